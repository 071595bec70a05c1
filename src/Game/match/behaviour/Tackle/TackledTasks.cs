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

    private StandingTackleLimits Limits => Player.Value?.PlayerLimits.StandingTackling ?? s_defaultLimits;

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
        foreach (var grabber in Grabbers())
        {
            Post(grabber, kStandingTackleMiss, carrier, null, false);
            FireNamed(grabber, kStandingTackleFail, carrier);
        }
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
