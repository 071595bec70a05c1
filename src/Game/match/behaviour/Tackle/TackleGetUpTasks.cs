using System.Collections;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using static DerirIvav.TackleTaskKit;

namespace DerirIvav;

/// <summary>
/// A downed player waiting to get up: on the get-up event, or by himself once clear of a ruck or maul. In a
/// play-the-ball he is sent a fast get-up instead.
/// </summary>
public abstract class TackledGetUpWaitTask : ActionTask
{
    public const float kBreakdownRecheckSeconds = 1f;
    public const float kGetUpDelaySeconds = 0.2f;

    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedString TackledGetUpEventName = "";
    public SharedFloat TackleGetUpBreakdownRange = 0f;

    protected bool _autoGetUp;

    public bool AutoGetUp => _autoGetUp;

    public override void OnAwake()
    {
        _autoGetUp = false;
        _autoGetUpSteps = new AutoGetUpSteps(this);
        _autoGetUpRoutine = Coroutine.MakeAhead();
    }

    // The routine's handle and steps are made once per task, when its tree is built, and restarted at each start:
    // the task's routines are stopped whenever it ends, so neither is still running then.
    private Coroutine? _autoGetUpRoutine;
    private AutoGetUpSteps? _autoGetUpSteps;

    protected void StartAutoGetUp(float initialDelay, Player? getUpReference)
    {
        _autoGetUp = false;
        var routine = StartRoutine(AutoGetUpRoutine(initialDelay, getUpReference), _autoGetUpRoutine);
        if (routine != null) _autoGetUpRoutine = routine;
    }

    // A wait is read when it is yielded, so every routine can yield the same one.
    private static readonly WaitForSeconds s_breakdownRecheckWait = new(kBreakdownRecheckSeconds);
    private static readonly WaitForSeconds s_getUpDelayWait = new(kGetUpDelaySeconds);

    /// <summary>
    /// After the initial delay: while a ruck or maul is on, rechecks once a second and goes on once clear of it; in a
    /// play-the-ball sends the player a fast get-up instead; then gets up by himself after a short delay.
    /// </summary>
    public IEnumerator AutoGetUpRoutine(float initialDelay, Player? getUpReference) =>
        (_autoGetUpSteps ??= new AutoGetUpSteps(this)).Begin(initialDelay, getUpReference);

    // One wait per initial delay (each kind of downed player has its own), shared by every routine; the handlers'
    // own delays are made with the type, not at the first tackle in play.
    private static readonly List<WaitForSeconds> s_delayWaits = new(4)
    {
        new WaitForSeconds(StandingTackledDownEventHandler.kInitialDelaySeconds),
        new WaitForSeconds(DiveTackledEventHandler.kInitialDelaySeconds),
    };

    private static WaitForSeconds DelayWait(float seconds)
    {
        foreach (var wait in s_delayWaits)
        {
            if (wait.Seconds == seconds) return wait;
        }
        var made = new WaitForSeconds(seconds);
        s_delayWaits.Add(made);
        return made;
    }

    private sealed class AutoGetUpSteps(TackledGetUpWaitTask task) : IEnumerator
    {
        private const int kStart = 0, kAfterDelay = 1, kAfterRecheck = 2, kAfterGetUpDelay = 3, kOver = 4;

        private int _step;
        private float _initialDelay;
        private Player? _getUpReference;
        private DerirIvav.Match? _match;
        private Player? _player;

        public object? Current { get; private set; }

        public AutoGetUpSteps Begin(float initialDelay, Player? getUpReference)
        {
            _step = kStart;
            _initialDelay = initialDelay;
            _getUpReference = getUpReference;
            _match = null;
            _player = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case kStart:
                    if (_initialDelay > 0f)
                    {
                        return Yield(kAfterDelay, DelayWait(_initialDelay));
                    }
                    goto case kAfterDelay;
                case kAfterDelay:
                    _match = task.Match.Value;
                    _player = task.Player.Value;
                    return Check();
                case kAfterRecheck:
                    if (!TaskExtensions.IsPlayerInBreakdownRange(_player!, _match!, task.TackleGetUpBreakdownRange.Value))
                        return Yield(kAfterGetUpDelay, s_getUpDelayWait);
                    return Check();
                case kAfterGetUpDelay:
                    task._autoGetUp = true;
                    return End();
                default:
                    return false;
            }
        }

        private bool Check()
        {
            var match = _match;
            if (match.IsAlive())
            {
                var state = match.State;
                if (state is DerirIvav.Match.MatchState.Ruck or DerirIvav.Match.MatchState.Maul)
                    return Yield(kAfterRecheck, s_breakdownRecheckWait);
                if (state == DerirIvav.Match.MatchState.PlayTheBall)
                {
                    var player = _player;
                    if (player.IsAlive() && player.PlayerAI.IsAlive())
                        player.PlayerAI.FireEvent(player.PlayerAI.GetUpEvent(task.TackledGetUpEventName.Value, true, _getUpReference));
                    return End();
                }
            }
            return Yield(kAfterGetUpDelay, s_getUpDelayWait);
        }

        private bool Yield(int next, object wait)
        {
            _step = next;
            Current = wait;
            return true;
        }

        private bool End()
        {
            _step = kOver;
            Current = null;
            _match = null;
            _player = null;
            _getUpReference = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    protected bool ReadyToGetUp()
    {
        string? getUp = TackledGetUpEventName.Value;
        return _autoGetUp || (!string.IsNullOrEmpty(getUp) && Event.Value?.EventName == getUp);
    }
}

/// <summary>The carrier gone down from a standing tackle: fires the tree's down event and waits to get up.</summary>
[TreeType]
public class StandingTackledDownEventHandler : TackledGetUpWaitTask
{
    public const float kInitialDelaySeconds = 0.5f;

    public BaseEvent DownEvent = new();

    public override void OnStart()
    {
        var carrier = Player.Value;
        if (DownEvent != null) FireCopy(carrier, DownEvent);
        TackledActions.RenewPotentialMaul(Match.Value);
        StartAutoGetUp(kInitialDelaySeconds, null);
    }

    public override TreeStatus OnUpdate()
    {
        TackledActions.NoOffloadInEngagedBreakdown(Player.Value, Match.Value);
        return ReadyToGetUp() ? TreeStatus.Success : TreeStatus.Running;
    }

    public override void OnEnd()
    {
        TaskExtensions.EndHookOntoPlayer(Player.Value);
        TackledActions.NoOffload(Player.Value);
    }
}

/// <summary>The carrier brought down by a dive: rides the tackler to the ground, offload only, and waits to get up.</summary>
[TreeType]
public class DiveTackledEventHandler : TackledGetUpWaitTask
{
    public const float kInitialDelaySeconds = 0.5f;

    private Player? _referencePlayer;

    public override void OnAwake()
    {
        base.OnAwake();
        _referencePlayer = null;
    }

    public override void OnStart()
    {
        var carrier = Player.Value;
        _referencePlayer = Event.Value?.ReferencePlayer;
        TackledActions.HeldOffloadOnly(carrier);
        TaskExtensions.StartHookOntoPlayer(carrier, _referencePlayer, out _);
        StartAutoGetUp(kInitialDelaySeconds, null);
    }

    public override TreeStatus OnUpdate()
    {
        TaskExtensions.UpdateHookOntoPlayer(Player.Value, _referencePlayer, null);
        TackledActions.NoOffloadInEngagedBreakdown(Player.Value, Match.Value);
        return ReadyToGetUp() ? TreeStatus.Success : TreeStatus.Running;
    }

    public override void OnEnd()
    {
        TaskExtensions.EndHookOntoPlayer(Player.Value);
        TackledActions.NoOffload(Player.Value);
    }
}

/// <summary>Any downed player waiting for his get-up event or to be clear of the breakdown.</summary>
[TreeType]
public class TackleGetUpEventHandler : TackledGetUpWaitTask
{
    public override void OnStart() => StartAutoGetUp(0f, Event.Value?.ReferencePlayer);

    public override TreeStatus OnUpdate() => ReadyToGetUp() ? TreeStatus.Success : TreeStatus.Running;
}

/// <summary>Getting up, fast when told to, struggling when a downed opponent lies close by.</summary>
[TreeType]
public class TackleGetUpTask : PlayerTask<TackleGetUpAction>
{
    public string NormalActionName = "";
    public string FastActionName = "";
    public float FastStruggleRange = 1.5f;

    private string _actionName = "";

    public override string ActionName => _actionName;

    public override bool CanFinishOnAbruptExit => true;

    public override void OnStart()
    {
        // Normal and fast are different actions, so the binding is made afresh each time.
        Action = null;
        BaseAction = null;
        _actionName = (Event.Value is TackleGetUpEvent { Fast: true } ? FastActionName : NormalActionName) ?? "";
        base.OnStart();
        if (Action == null) return;
        Action.Struggle = NearestDownedOpponentSquared(Player.Value) < FastStruggleRange;
        Action.BeginAction();
        StandStill(Player.Value);
    }

    // A player getting up off the ground has no run in him, whatever order he last had: a try scorer's run-in kept
    // him gathering speed through the get-up and sent him drifting off at a sprint once up.
    private static void StandStill(Player? player)
    {
        var motion = player.IsAlive() ? player.PlayerMotion : null;
        if (!motion.IsAlive()) return;
        motion.CurrentVelocity = System.Numerics.Vector2.Zero;
        motion.DesiredVelocity = System.Numerics.Vector2.Zero;
        // Stand on the spot as he lies: an order like any other, so whatever steers him next starts from it.
        var controller = player!.GetComponent<PlayerMovementController>();
        if (controller.IsAlive()) controller.GoToTargetExactWithFinalFacing(player.PitchPosition, motion.CurrentFacing, 0f, true, 1f);
    }

    /// <summary>The squared pitch distance to the nearest downed active opponent; infinite when there is none.</summary>
    public static float NearestDownedOpponentSquared(Player? player)
    {
        float best = float.PositiveInfinity;
        var opponents = player.IsAlive() && player.Team.IsAlive() && player.Team.OpposingTeam.IsAlive() ? player.Team.OpposingTeam : null;
        if (opponents == null) return best;
        foreach (var other in opponents.ActivePlayerList)
        {
            if (!IsDowned(other)) continue;
            best = MathF.Min(best, System.Numerics.Vector2.DistanceSquared(player!.PitchPosition, other.PitchPosition));
        }
        return best;
    }
}
