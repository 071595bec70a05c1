using System.Collections;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using static DerirIvav.TackleTaskKit;

namespace DerirIvav;

/// <summary>Ball actions a tackled carrier keeps: only the offload, and that only while he still holds the ball.</summary>
public static class TackledActions
{
    private const Player.InputActions kNotWhileHeld = Player.InputActions.Pass | Player.InputActions.BoxKick | Player.InputActions.DropGoal;

    public static void HeldOffloadOnly(Player? player)
    {
        if (!player.IsAlive()) return;
        if (HeldBall(player).IsAlive()) player.SetActionAvailable(Player.InputActions.Offload);
        player.SetActionUnavailable(kNotWhileHeld);
    }

    public static void NoOffload(Player? player)
    {
        if (player.IsAlive()) player.SetActionUnavailable(Player.InputActions.Offload);
    }

    /// <summary>A tackle that broke up or went to ground starts the potential maul afresh, at the ball.</summary>
    public static void RenewPotentialMaul(Match? match)
    {
        if (match.IsAlive() && match.Rules.IsAlive() && match.Rules.CanMaul && match.PotentialFutureBreakdown is Maul)
            match.RenewPotentialMaul();
    }

    /// <summary>Once a ruck, maul or play-the-ball is engaged the downed carrier can no longer offload.</summary>
    public static void NoOffloadInEngagedBreakdown(Player? player, Match? match)
    {
        if (!match.IsAlive() || match.State is not (Match.MatchState.Ruck or Match.MatchState.Maul or Match.MatchState.PlayTheBall)) return;
        if (match.CurrentBreakdown is { BreakdownEngaged: true }) NoOffload(player);
    }
}

/// <summary>Holds the grabbed carrier in place, offload only, until the tackle becomes a maul.</summary>
[TreeType]
public class StandingTackledEventHandler : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedString EnterMaulEventName = "";

    public override void OnStart() => TackledActions.HeldOffloadOnly(Player.Value);

    public override TreeStatus OnUpdate()
    {
        var controller = MovementController.Value;
        if (controller.IsAlive()) controller.GoToIdle(1f);
        string? maul = EnterMaulEventName.Value;
        return !string.IsNullOrEmpty(maul) && Event.Value?.EventName == maul ? TreeStatus.Success : TreeStatus.Running;
    }
}

/// <summary>The carrier's held animation, for as long as the branch runs.</summary>
[TreeType]
public class StandingTackledGrabbedTask : BeginActionTask<StandingTackledGrabbedAction>
{
    public const string kActionName = "Standing Tackled Grabbed";

    public override string ActionName => kActionName;

    public override TreeStatus OnUpdate()
    {
        base.OnUpdate();
        return TreeStatus.Running;
    }

    public override void OnEnd() => Action?.EndAction();
}

/// <summary>
/// The held carrier's struggle: collects the tacklers who join, goes down at once under enough of them, else after a
/// random wait breaks away (Success) or goes down (Failure) by the weight powers.
/// </summary>
[TreeType]
public class StandingTackledStruggleTask : PlayerTask
{
    public float SecondTacklerBreakawaySuccessIncrease = 0.1f;

    private float _waitDuration;
    private Player? _previousGrabbingPlayer;
    private StandingTackledGrabbedAction? _grabbedAction;

    public override string ActionName => StandingTackledGrabbedTask.kActionName;

    public IReadOnlyList<Player> GrabbingPlayers => _grabbedAction?.GrabbingPlayers ?? (IReadOnlyList<Player>)Array.Empty<Player>();

    private static readonly StandingTackleLimits s_defaultLimits = new();

    private StandingTackleLimits Limits => Player.Value?.PlayerLimits?.StandingTackling ?? s_defaultLimits;

    public override void OnStart()
    {
        base.OnStart();
        _grabbedAction ??= GetPlayerAction<StandingTackledGrabbedAction>(ActionName);
        var range = Limits.StruggleRange;
        _waitDuration = Rng.Range(range.MinimumValue, range.MaximumValue);
        _previousGrabbingPlayer = null;
        _grabbedAction?.GrabbingPlayers.Clear();
        AddGrabbingPlayer(Event.Value?.ReferencePlayer);
    }

    private void AddGrabbingPlayer(Player? grabber)
    {
        var carrier = Player.Value;
        if (!grabber.IsAlive() || _grabbedAction == null || ReferenceEquals(grabber, carrier)) return;
        if (carrier.IsAlive() && ReferenceEquals(grabber.Team, carrier.Team)) return;
        _grabbedAction.GrabbingPlayers.Add(grabber);
        _previousGrabbingPlayer = grabber;
    }

    public override TreeStatus OnUpdate()
    {
        var ev = Event.Value;
        var tackler = ev?.ReferencePlayer;
        if (!ReferenceEquals(tackler, _previousGrabbingPlayer)) AddGrabbingPlayer(tackler);
        var limits = Limits;
        if (GrabbingPlayers.Count >= limits.ImmediateDownPlayerCount) return TreeStatus.Failure;
        _waitDuration -= Time.DeltaTime;
        if (_waitDuration > 0f) return TreeStatus.Running;
        if (!tackler.IsAlive()) return TreeStatus.Success;
        bool second = ev is TackledEvent { FromSecondTackler: true };
        bool breakaway = BreaksAway(Power(Player.Value), Power(tackler), second, limits, SecondTacklerBreakawaySuccessIncrease, Rng.Value);
        return breakaway ? TreeStatus.Success : TreeStatus.Failure;
    }

    private static float Power(Player? player) =>
        player.IsAlive() && player.PlayerStats.IsAlive() ? player.PlayerStats.CurrentWeightPower : 0f;

    /// <summary>Clear weight-power gaps decide the struggle outright; between them the breakaway chance is rolled.</summary>
    public static bool BreaksAway(float carrierPower, float tacklerPower, bool fromSecondTackler, StandingTackleLimits limits,
        float secondTacklerIncrease, float unitRoll)
    {
        float guaranteedBreakaway = fromSecondTackler
            ? limits.GuaranteedBreakawaySecondTacklerWeightPowerDifference : limits.GuaranteedBreakawayWeightPowerDifference;
        float guaranteedDown = fromSecondTackler
            ? limits.GuaranteedDownSecondTacklerWeightPowerDifference : limits.GuaranteedDownWeightPowerDifference;
        if (carrierPower >= tacklerPower + guaranteedBreakaway) return true;
        if (carrierPower <= tacklerPower + guaranteedDown) return false;
        float chance = limits.StruggleBreakawaySuccess + (fromSecondTackler ? secondTacklerIncrease : 0f);
        return unitRoll <= chance;
    }
}

/// <summary>The struggle won: no more offload, a fresh potential maul, and the tree's breakaway event on the carrier.</summary>
[TreeType]
public class StandingTackledBreakawayEventHandler : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public BaseEvent BreakawayEvent = new();

    public override void OnStart()
    {
        var carrier = Player.Value;
        TackledActions.NoOffload(carrier);
        TackledActions.RenewPotentialMaul(Match.Value);
        if (BreakawayEvent != null) FireCopy(carrier, BreakawayEvent);
    }

    public override TreeStatus OnUpdate() => TreeStatus.Success;
}

/// <summary>Base of the carrier's outcome animations: tells every player who held him how it ended.</summary>
public abstract class StandingTackledOutcomeTask : SimplePlayerTask
{
    protected StandingTackledGrabbedAction? _grabbedAction;

    protected GrabberWalk Grabbers()
    {
        _grabbedAction ??= GetPlayerAction<StandingTackledGrabbedAction>(StandingTackledGrabbedTask.kActionName);
        return new GrabberWalk(_grabbedAction?.GrabbingPlayers);
    }

    /// <summary>The live grabbers, walked over the action's own list as it is at each step, with nothing allocated.</summary>
    protected readonly struct GrabberWalk(List<Player>? players)
    {
        public Enumerator GetEnumerator() => new(players);

        public struct Enumerator
        {
            private List<Player>.Enumerator _players;
            private readonly bool _any;

            public Enumerator(List<Player>? players)
            {
                _any = players != null;
                _players = _any ? players!.GetEnumerator() : default;
                Current = null!;
            }

            public Player Current { get; private set; }

            public bool MoveNext()
            {
                if (!_any) return false;
                while (_players.MoveNext())
                {
                    var grabber = _players.Current;
                    if (!grabber.IsAlive()) continue;
                    Current = grabber;
                    return true;
                }
                return false;
            }
        }
    }
}

/// <summary>The breakaway animation; the carrier starts a fresh carry and his tacklers are told they failed.</summary>
[TreeType]
public class StandingTackledBreakawayTask : StandingTackledOutcomeTask
{
    public override void OnStart()
    {
        base.OnStart();
        var carrier = Player.Value;
        if (!carrier.IsAlive()) return;
        carrier.InvokeMessage(kTackleBreakaway);
        if (carrier.PlayerPossession.IsAlive()) carrier.PlayerPossession.ResetPossessionTracking();
        foreach (var grabber in Grabbers()) FireNamed(grabber, kStandingTackleFail, carrier);
    }
}

/// <summary>The down animation; every tackler who held him is told of the success, and a tackler on a tackle branch reports it.</summary>
[TreeType]
public class StandingTackledDownTask : StandingTackledOutcomeTask
{
    public const string kEnterMaulEventName = "EnterMaul";

    public override void OnStart()
    {
        if (Event.Value?.EventName == kEnterMaulEventName) return;
        base.OnStart();
        var carrier = Player.Value;
        if (!carrier.IsAlive()) return;
        foreach (var grabber in Grabbers())
        {
            if (grabber.PlayerAI.IsAlive() && grabber.PlayerAI.GetCurrentEventData() is TackleEvent tackle)
                Post(grabber, kStandingTackleSuccess, carrier, null, tackle.SecondTackler);
            FireNamed(grabber, kStandingTackleSuccess, carrier);
        }
    }
}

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
