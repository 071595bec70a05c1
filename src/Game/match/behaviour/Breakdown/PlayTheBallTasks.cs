using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// Waits for the player at the play-the-ball to roll the ball back before passing it on. The wait is bounded:
/// a roll that never comes (no carrier, no "PlayTheBall" event) starts the pass anyway after
/// <see cref="kWaitTimeout"/> seconds instead of holding the half-back for ever.
/// </summary>
public sealed class PlayTheBallWait
{
    public const string kPlayTheBallEventName = "PlayTheBall";
    public const string kPlayTheBallRollEventName = "PlayTheBallRoll";
    public const string kPlayTheBallRollActionName = "Play The Ball Roll";
    public const float kWaitTimeout = 5f;

    private Player? _playTheBallPlayer;
    private bool _rollFired;
    private float _waited;
    private readonly BaseEvent _rollEvent = new() { EventName = kPlayTheBallRollEventName };

    public bool Ended { get; private set; }

    public void Start(Player? passer)
    {
        _playTheBallPlayer = passer.IsAlive() && passer.Team.IsAlive() ? passer.Team.PossessionPlayer : null;
        _rollFired = false;
        _waited = 0f;
        Ended = false;
    }

    /// <summary>True on the tick the pass should begin.</summary>
    public bool Tick(bool startWithoutEvent)
    {
        if (Ended) return false;
        var ai = _playTheBallPlayer.IsAlive() ? _playTheBallPlayer.PlayerAI : null;
        if (!ai.IsAlive() || (startWithoutEvent && ai.GetCurrentEventData() == null)) return End();
        if (!_rollFired && ai.GetCurrentEvent() == kPlayTheBallEventName)
        {
            ai.FireEvent(ai.CopyOf(_rollEvent));
            _rollFired = true;
        }
        else if (_rollFired && _playTheBallPlayer!.PlayerStateManager.IsAlive()
            && _playTheBallPlayer.PlayerStateManager.IsActingSpecific(kPlayTheBallRollActionName))
            return End();
        _waited += Time.DeltaTime;
        return _waited >= kWaitTimeout && End();
    }

    private bool End()
    {
        Ended = true;
        return true;
    }
}

/// <summary>The tackled carrier readies himself to play the ball; done at the animation's moment.</summary>
[TreeType]
public class PlayTheBallPrepareTask : BeginActionTask<PlayerAction>
{
    public override string ActionName => "Play The Ball";

    public override bool OnAnimationTrigger()
    {
        Action?.EndAction();
        return true;
    }
}

/// <summary>The carrier rolls the ball back with his foot, announcing the play-the-ball as he starts and as it leaves him.</summary>
[TreeType]
public class PlayTheBallRollTask : BeginActionTask<PlayerAction>
{
    public float RollAngularSpeed;

    public override string ActionName => PlayTheBallWait.kPlayTheBallRollActionName;

    protected override void SetValues(PlayerAction action) => Player.Value?.InvokeMessage(PlayTheBallWait.kPlayTheBallEventName);

    /// <summary>Straight back towards the player's own goal line at 1 m/s.</summary>
    public static Vector3 RollVelocity(Vector2 teamHeading) => -new Vector3(teamHeading.X, 0f, teamHeading.Y);

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        var ball = TackleTaskKit.HeldBall(player);
        if (!ball.IsAlive()) return true;
        player!.InvokeMessage(PlayTheBallWait.kPlayTheBallEventName);
        player.PlayerPossession!.DepossessBall();
        ball.RollBall(RollVelocity(player.Team.IsAlive() ? player.Team.TeamHeading : new Vector2(0f, 1f)), RollAngularSpeed);
        return true;
    }
}

/// <summary>The dummy-half takes his place: his pass table is read afresh.</summary>
[TreeType]
public class PlayTheBallEngageHalfBackTask : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();

    public override void OnStart() => BreakdownTaskKit.UnlockPassCalculation(Player.Value);

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}

/// <summary>
/// The dummy-half's pick-up: once the carrier is playing the ball he is told to roll it, and the pick-up begins in
/// the first frame his roll is actually running. He gives up once the play-the-ball is over or the ball is in other
/// hands: left waiting, he would stand frozen while play moves on.
/// </summary>
[TreeType]
public class PlayTheBallPickupBallTask : PlayerTask<RuckPickupBallAction>
{
    public SharedBool Possession = new();

    private Ball? _ball;
    private Player? _playTheBallPlayer;
    private Match? _match;
    private Coroutine? _waitRoutine;
    // The wait's handle and steps are made once per task, when its tree is built, and restarted at each pick-up:
    // the task's routines are stopped whenever it ends, so neither is still running then.
    private Coroutine? _waitHandle;
    private RollWait? _rollWait;
    private bool _waitStarted;
    private bool _ended;

    public override string ActionName => "Ruck Pickup Ball";

    public bool PickupStarted => _ended;

    public override void OnAwake()
    {
        base.OnAwake();
        _rollWait = new RollWait(this);
        _waitHandle = Coroutine.MakeAhead();
    }

    public override void OnStart()
    {
        base.OnStart();
        var player = Player.Value;
        _playTheBallPlayer = player.IsAlive() && player.Team.IsAlive() ? player.Team.PossessionPlayer : null;
        _ball = Event.Value?.ReferenceBall;
        _match = TackleTaskKit.MatchOf(player);
        _waitRoutine = null;
        _waitStarted = false;
        _ended = false;
    }

    public override TreeStatus OnUpdate()
    {
        if (!CanStillPickUp()) return TreeStatus.Failure;
        if (!_waitStarted && _playTheBallPlayer.IsAlive() && _playTheBallPlayer.PlayerAI.IsAlive()
            && _playTheBallPlayer.PlayerAI.GetCurrentEvent() == PlayTheBallWait.kPlayTheBallEventName)
        {
            _waitStarted = true;
            _waitRoutine = StartRoutine(WaitForRoll(), _waitHandle);
            if (_waitRoutine != null) _waitHandle = _waitRoutine;
        }
        return _ended ? base.OnUpdate() : TreeStatus.Running;
    }

    // Until his pick-up begins he needs the play-the-ball still on; after that only a ball nobody else has taken.
    private bool CanStillPickUp()
    {
        var ball = _ball.IsAlive() ? _ball : _match.IsAlive() ? _match.Ball : null;
        var holder = ball.IsAlive() ? ball.PossessionPlayer : null;
        if (holder.IsAlive() && !ReferenceEquals(holder, Player.Value) && !ReferenceEquals(holder, _playTheBallPlayer)) return false;
        return _ended || !_match.IsAlive() || _match.State == Match.MatchState.PlayTheBall;
    }

    /// <summary>Tells the carrier to roll the ball, then waits frame by frame until his roll runs and begins the pick-up.</summary>
    public IEnumerator WaitForRoll() => (_rollWait ??= new RollWait(this)).Begin();

    private sealed class RollWait(PlayTheBallPickupBallTask task) : IEnumerator
    {
        private bool _signalled, _over;
        private Player? _carrier;

        public object? Current => null;

        public RollWait Begin()
        {
            _signalled = _over = false;
            _carrier = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_over) return false;
            if (!_signalled)
            {
                _signalled = true;
                _carrier = task._playTheBallPlayer;
                TackleTaskKit.FireNamed(_carrier, PlayTheBallWait.kPlayTheBallRollEventName, null);
            }
            var manager = _carrier.IsAlive() ? _carrier.PlayerStateManager : null;
            if (!manager.IsAlive() || !manager.IsActingSpecific(PlayTheBallWait.kPlayTheBallRollActionName)) return true;
            task.Action?.BeginAction();
            task._ended = true;
            task._waitRoutine = null;
            _over = true;
            _carrier = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public override bool OnAnimationTrigger()
    {
        BreakdownTaskKit.TakeBall(Player.Value, _ball, Possession, Action);
        return true;
    }
}
