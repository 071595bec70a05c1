using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The line-out: two lines of three overlapping lifting groups, one per throw length. Each side decides on a length,
/// whose group jumps for real while the others fake; the throwers' side keeps the ball when its decision matches the
/// length actually thrown, otherwise the defenders win it.
/// </summary>
public class Lineout : Breakdown
{
    public enum Phase
    {
        Arrive = 0,
        PrepareThrow = 1,
        Throw = 2,
    }

    public enum Length
    {
        Short = 0,
        Medium = 1,
        Long = 2,
    }

    [Flags]
    public enum Role
    {
        FrontLift = 0,
        Catcher = 1,
        BackLift = 2,
        Thrower = 3,
        JobMask = 15,
        Real = 16,
        Fake = 32,
        SuccessMask = 240,
    }

    public const string kLineoutLosePossessionMessage = "LineoutLosePossession";
    public const int kEntryPointCount = 8;

    public Phase PossessionPhase { get; private set; } = Phase.Arrive;
    public Phase NonPossessionPhase { get; private set; } = Phase.Arrive;
    public Phase CurrentPhase { get; private set; } = Phase.Arrive;

    private Length? _possessionTacticalDecision;
    private Length? _nonPossessionTacticalDecision;
    private Length? _actualLength;

    public Lineout(Match match, Vector2 position) : base(match, position, reusable: true)
    {
    }

    /// <summary>Starts over as a new line-out at a position, with the match's possession as it is now: every value as the constructor leaves it.</summary>
    internal void StartOver(Vector2 position)
    {
        Restart(position);
        // The places depend on the touchline and the throwers' heading, not only on each side's heading.
        LayOut(_possession, true);
        LayOut(_nonPossession, false);
        PossessionPhase = NonPossessionPhase = CurrentPhase = Phase.Arrive;
        _possessionTacticalDecision = _nonPossessionTacticalDecision = _actualLength = null;
    }

    private void LayOut(BreakdownTeam side, bool possession)
    {
        float heading = side.HeadingY;
        for (int i = 0; i < kEntryPointCount; i++)
        {
            if (side.EntryPoints[i] is not LineoutEntryPoint entry) continue;
            Place(possession, i, out entry.Role, out var offset, out var facing);
            entry.Player = null;
            entry.DelayBeforeAction = 0f;
            entry.PositionOffset = offset * heading;
            entry.Facing = facing * heading;
        }
    }

    public override bool WinningPreventsEntry => false;
    public override bool ReserveFixedPlayerEntryPoint => false;
    public override bool PreserveEntryOrder => true;
    public override float FarDistance => 15f;
    public override float HalfBackHindLegOffset => 2f;
    public override EntryPoint[] PossessionEntryPoints => GenerateEntryPoints(true);
    public override EntryPoint[] NonPossessionEntryPoints => GenerateEntryPoints(false);

    /// <summary>+1 with the mark on the right-hand touchline (x = 0 counts as right), times the attackers' heading.</summary>
    private float TouchSign => Sign(CurrentPosition.X) * HeadingOf(_possessionTeam, 1f);

    public override Vector2? PossessionTeamNonPossessionHalfBackOffset => new Vector2(-10f * TouchSign, -3f);
    public override Vector2? NonPossessionTeamNonPossessionHalfBackOffset => new Vector2(10f * TouchSign, -3f);

    // From the touchline, 1.2 m apart.
    private static readonly float[] s_infieldDistances = [6f, 7.2f, 8.4f, 9.6f, 10.8f, 12f, 13.2f];

    private LineoutEntryPoint[] GenerateEntryPoints(bool possession)
    {
        var points = new LineoutEntryPoint[kEntryPointCount];
        for (int i = 0; i < kEntryPointCount; i++)
        {
            Place(possession, i, out var role, out var offset, out var facing);
            points[i] = new LineoutEntryPoint(role, offset, facing);
        }
        return points;
    }

    // The i-th place of a side, in the side's own frame: the thrower first, then the line from the touchline in.
    private void Place(bool possession, int i, out Role role, out Vector2 offset, out Vector2 facing)
    {
        float s = possession ? TouchSign : -TouchSign;
        if (i == 0)
        {
            role = Role.Thrower;
            offset = possession ? Vector2.Zero : new Vector2(-3f * s, -3f);
            facing = possession ? new Vector2(-s, 0f) : new Vector2(s, 1f);
            return;
        }
        var job = i == kEntryPointCount - 1 ? Role.BackLift : i % 2 == 0 ? Role.Catcher : Role.FrontLift;
        role = Role.Fake | job;
        offset = new Vector2(-s_infieldDistances[i - 1] * s, -0.5f);
        facing = new Vector2(s, 0f);
    }

    public void SignalTeamReady(Team? team, Phase phase)
    {
        if (team == null) return;
        if (IsPossession(team)) PossessionPhase = phase;
        else NonPossessionPhase = phase;
        if (phase == Phase.Throw || PossessionPhase == NonPossessionPhase) CurrentPhase = phase;
    }

    private bool IsPossession(Team? team) => team != null && ReferenceEquals(team, _possessionTeam);

    public void SignalTacticalDecision(Team? team, Length length)
    {
        if (team == null) return;
        if (IsPossession(team)) _possessionTacticalDecision = length;
        else _nonPossessionTacticalDecision = length;
        var side = GetBreakdownTeam(team);
        if (side != null) ReassignRoles(side, LimitsOf(team), length);
        ResolveWinner();
    }

    public Length? GetTacticalDecision(Team? team) => IsPossession(team) ? _possessionTacticalDecision : _nonPossessionTacticalDecision;

    public Length? ActualLength
    {
        get => _actualLength;
        set
        {
            _actualLength = value;
            ResolveWinner();
        }
    }

    public LineoutEntryPoint? ThrowerEntryPoint => _possession.GetEntryPoint(0) as LineoutEntryPoint;

    // Made once: roles are handed out at every line-out decision.
    private static readonly Length[] s_lengths = Enum.GetValues<Length>();
    private static readonly Role[] s_groupJobs = [Role.FrontLift, Role.Catcher, Role.BackLift];

    private static void ReassignRoles(BreakdownTeam side, BreakdownLimits limits, Length chosen)
    {
        foreach (var length in s_lengths)
            if (length != chosen) AssignGroup(side, length, Role.Fake, limits.LineoutFakeJumpTimeRange.PickRandom());
        // Written last, so a lifter shared with a faking group lifts for real.
        AssignGroup(side, chosen, Role.Real, limits.LineoutRealJumpTimeRange.PickRandom());
    }

    private static void AssignGroup(BreakdownTeam side, Length length, Role success, float delay)
    {
        var jobs = s_groupJobs;
        for (int j = 0; j < jobs.Length; j++)
        {
            if (side.GetEntryPoint(2 * (int)length + 1 + j) is not LineoutEntryPoint entry) continue;
            entry.Role = success | jobs[j];
            entry.DelayBeforeAction = delay;
        }
    }

    /// <summary>Once every decision and the thrown length are known; the winner, once set, stands.</summary>
    private void ResolveWinner()
    {
        if (WinningTeam.IsAlive() || !_possessionTacticalDecision.HasValue || !_nonPossessionTacticalDecision.HasValue ||
            !_actualLength.HasValue) return;
        if (_possessionTacticalDecision == _actualLength)
        {
            WinningTeam = _possessionTeam;
            return;
        }
        WinningTeam = _nonPossessionTeam;
        _possessionTeam?.InvokeMessage(kLineoutLosePossessionMessage);
    }

    private BreakdownTeam WinningSide => WinningTeam.IsAlive() && ReferenceEquals(WinningTeam, _possessionTeam) ? _possession : _nonPossession;
    private BreakdownTeam LosingSide => ReferenceEquals(WinningSide, _possession) ? _nonPossession : _possession;

    public void GetWinningCatcherGroupEntryPoints(out LineoutEntryPoint? frontLift, out LineoutEntryPoint? catcher, out LineoutEntryPoint? backLift) =>
        GetGroup(WinningSide, out frontLift, out catcher, out backLift);

    public void GetLosingCatcherGroupEntryPoints(out LineoutEntryPoint? frontLift, out LineoutEntryPoint? catcher, out LineoutEntryPoint? backLift) =>
        GetGroup(LosingSide, out frontLift, out catcher, out backLift);

    private void GetGroup(BreakdownTeam side, out LineoutEntryPoint? frontLift, out LineoutEntryPoint? catcher, out LineoutEntryPoint? backLift)
    {
        frontLift = catcher = backLift = null;
        if (_actualLength is not { } length) return;
        int first = 2 * (int)length + 1;
        frontLift = side.GetEntryPoint(first) as LineoutEntryPoint;
        catcher = side.GetEntryPoint(first + 1) as LineoutEntryPoint;
        backLift = side.GetEntryPoint(first + 2) as LineoutEntryPoint;
    }

    /// <summary>
    /// Times the jumps against the throw: when the ball would arrive after the catcher's hands reach the top, every
    /// bound jumper waits longer; otherwise the thrower waits before throwing.
    /// </summary>
    public void AdjustDelays(float throwDuration, float ballAirDuration, float catchDuration)
    {
        GetWinningCatcherGroupEntryPoints(out _, out var catcher, out _);
        if (catcher == null) return;
        float x = catcher.DelayBeforeAction + catchDuration - (throwDuration + ballAirDuration);
        if (x < 0f)
        {
            Delay(_possession, 1, -x);
            Delay(_nonPossession, 0, -x);
        }
        else if (ThrowerEntryPoint is { } thrower) thrower.DelayBeforeAction = x;
    }

    private static void Delay(BreakdownTeam side, int first, float extra)
    {
        int end = Math.Min(side.NearPlayerCount, side.EntryPoints.Count);
        for (int i = first; i < end; i++)
            if (side.EntryPoints[i] is LineoutEntryPoint entry) entry.DelayBeforeAction += extra;
    }

    /// <summary>Ten metres back from the line of touch.</summary>
    public override float GetOffsideLine(Team? team) => LineBehind(team, 10f);

    protected override void ResolveBreakdown(float deltaTime)
    {
        CheckPlayerDistances();
        if (!Active && CurrentPhase == Phase.Throw) Active = true;
    }
}

public class LineoutEntryPoint : EntryPoint
{
    public Lineout.Role Role = Lineout.Role.Fake | Lineout.Role.Catcher;

    /// <summary>Seconds the player waits before lifting, jumping or throwing.</summary>
    public float DelayBeforeAction;

    public LineoutEntryPoint(Lineout.Role role, Vector2 offset, Vector2 facing) : base(offset, facing) => Role = role;

    public override string ToString() => $"{base.ToString()}:{Role}";
}

/// <summary>A lifter or jumper in a line-out: his job, which way the line faces and whether his side wins.</summary>
public class LineoutGroupAction : PlayerAction
{
    public const string kCatchStateName = "Catch Left Real";

    public Lineout.Role LineoutRole = Lineout.Role.Fake | Lineout.Role.Catcher;
    public float LineoutSide = 1f;
    public bool Winner;

    public float CatchTime { get; private set; } = float.NaN;

    public override void OnEnable()
    {
        base.OnEnable();
        CatchTime = GetAnimationTriggerEventTime(kCatchStateName);
    }

    public override void BeginAction()
    {
        SetActionAxes();
        base.BeginAction();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        SetActionAxes();
        base.OnStateUpdate(animator, stateInfo, layerIndex);
    }

    private void SetActionAxes()
    {
        ActionInt = (int)LineoutRole;
        ActionX = (_player.IsAlive() && _player.Team.IsAlive() ? _player.Team.TeamHeading.Y : 1f) * LineoutSide;
        ActionY = Winner ? 1f : -1f;
    }
}

/// <summary>The line-out throw; its release time lets the jumpers be timed against it.</summary>
public class LineoutThrowAction : PlayerAction
{
    public const string kReleaseStateName = "Release";

    public float ThrowTime { get; private set; } = float.NaN;

    public override void OnEnable()
    {
        base.OnEnable();
        ThrowTime = GetAnimationTriggerEventTime(kReleaseStateName);
    }
}
