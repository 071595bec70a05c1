/*
 * Runs a set scrum from the packs' arrival to the moving contest, and feeds its motion to the
 * players' animation. SignalTeamReady brings the two sides through the phases, and
 * ResolveBreakdown activates the scrum once it reaches Set. Push fills a side's meter, and a full
 * one sets a target speed and a slow-down, which ResolveBreakdown turns into movement along the
 * pitch. The winner is fixed by the first full meter, but later ones still drive the scrum.
 * UncontestedScrum uses the same machinery with the winner named beforehand, and ScrumAction reads
 * the place and speed back for each player.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The contested set scrum. The packs signal arrive, bind and set; once set it is active and the sides push. A full
/// push meter drives the scrum towards the other side, decides the winner the first time and empties both meters.
/// </summary>
public class Scrum : Breakdown
{
    public enum Phase
    {
        Arrive = 0,
        Bind = 1,
        Set = 2,
        Collapse = 3,
        Stand = 4,
    }

    public const string kScrumWinPlayerMessage = "ScrumWinPlayer";
    public const string kScrumTurnoverPlayerMessage = "ScrumTurnoverPlayer";
    public const string kScrumTurnoverMessage = "ScrumTurnover";
    public const float kMaximumAcceleration = 5f;

    // Keeps the push's slow-down finite when a side has nobody bound.
    private const float kMinimumPower = 1e-3f;

    /// <summary>
    /// The phase the scrum as a whole has reached; the two private phases below hold what each side
    /// last signalled.
    /// </summary>
    public Phase CurrentPhase { get; private set; } = Phase.Arrive;
    /// <summary>
    /// Both meters run from 0 to 1 and are emptied together when either fills.
    /// </summary>
    public float PossessionPush { get; private set; }
    public float NonPossessionPush { get; private set; }
    public int PushCount { get; private set; }

    private Phase _possessionPhase = Phase.Arrive;
    private Phase _nonPossessionPhase = Phase.Arrive;
    /// <summary>
    /// Signed speed along the pitch's length that CurrentSpeed is steered towards; the sign follows
    /// the heading of the side that last filled its meter.
    /// </summary>
    private float _targetSpeed;
    private float _currentDeceleration;

    public Scrum(Match match, Vector2 position) : base(match, position, reusable: true)
    {
    }

    /// <summary>Starts over as a new scrum at a position, with the match's possession as it is now: every value as the constructor leaves it.</summary>
    internal virtual void StartOver(Vector2 position)
    {
        // Restart comes first, then the values this class adds. A new field needs its reset here,
        // or it would carry over into the next scrum.
        Restart(position);
        CurrentPhase = _possessionPhase = _nonPossessionPhase = Phase.Arrive;
        PossessionPush = NonPossessionPush = 0f;
        PushCount = 0;
        _targetSpeed = _currentDeceleration = 0f;
    }

    public override bool WinningPreventsEntry => false;
    public override bool ReserveFixedPlayerEntryPoint => false;
    public override bool PreserveEntryOrder => true;
    public override float HalfBackHindLegOffset => 1.5f;
    public override EntryPoint[] PossessionEntryPoints => Layout(s_places);
    public override EntryPoint[] NonPossessionEntryPoints => Layout(s_places);

    private static readonly Vector2[] s_places =
    [
        new(-0.48f, -0.4f), new(0f, -0.4f), new(0.48f, -0.4f), new(-0.28f, -1.08f),
        new(0.28f, -1.08f), new(-0.72f, -0.8f), new(0.72f, -0.8f), new(0f, -1.86f),
    ];

    /// <summary>
    /// Makes fresh entry points from a shared table, so the static positions are never handed out
    /// themselves.
    /// </summary>
    protected static EntryPoint[] Layout(Vector2[] places)
    {
        var points = new EntryPoint[places.Length];
        for (int i = 0; i < places.Length; i++) points[i] = new EntryPoint(places[i], new Vector2(0f, 1f));
        return points;
    }

    /// <summary>One metre behind the mark on the side putting in.</summary>
    public override Vector2 BallOffset => _possessionTeam.IsAlive() ? -_possessionTeam.TeamHeading : Vector2.Zero;

    private bool EarlyPhase => CurrentPhase is Phase.Arrive or Phase.Bind;

    /// <summary>
    /// The half-back keeps this place until the packs are set, and after that only while he holds
    /// the ball. Null means there is no fixed place for him.
    /// </summary>
    public override Vector2? PossessionHalfBackOffset =>
        EarlyPhase || (CurrentPhase == Phase.Set && HalfBackHoldsBall(_possession)) ? new Vector2(-2f, -0.3f) : null;

    /// <summary>
    /// After Set, the opposing half-back keeps his place until his own side has won the scrum.
    /// </summary>
    public override Vector2? NonPossessionTeamNonPossessionHalfBackOffset =>
        EarlyPhase || (CurrentPhase == Phase.Set && !ReferenceEquals(WinningTeam, _nonPossessionTeam))
            ? new Vector2(2f, -0.6f) : null;

    private static bool HalfBackHoldsBall(BreakdownTeam side) => side.AllocatedHalfBack is { } h && h.IsAlive() && h.PlayerInPossession();

    public void SignalTeamReady(Team? team, Phase phase)
    {
        if (team == null) return;
        // A team that is not the side in possession is recorded as the other side.
        if (IsPossessionSide(team)) _possessionPhase = phase;
        else _nonPossessionPhase = phase;
        // Arrive, Bind and Set need both sides: if one signals Bind while the other is still at
        // Arrive, the scrum stays at Arrive until the second Bind. Collapse and Stand take effect
        // on one side's signal.
        if (phase is Phase.Collapse or Phase.Stand || _possessionPhase == _nonPossessionPhase) CurrentPhase = phase;
    }

    protected bool IsPossessionSide(Team? team) => team != null && ReferenceEquals(team, _possessionTeam);

    /// <summary>A push by nobody (no team) moves no meter.</summary>
    public void Push(Team? team, float amount, bool scaleByPushFactor)
    {
        if (team == null) return;
        var lp = LimitsOf(_possessionTeam);
        var ln = LimitsOf(_nonPossessionTeam);
        // The factor comes from the limits of the side in possession, whichever side is pushing.
        if (scaleByPushFactor) amount *= lp.ScrumPushFactor;
        bool possession = IsPossessionSide(team);
        float meter = Mathf.Clamp01((possession ? PossessionPush : NonPossessionPush) + amount);
        if (possession) PossessionPush = meter;
        else NonPossessionPush = meter;
        // The exact comparison works because the clamp yields exactly 1 for any sum of 1 or more.
        // A push that falls short ends here and leaves speed and winner alone.
        if (meter != 1f) return;

        float heading = HeadingOf(team, 1f);
        float p = _possession.TeamPower, n = _nonPossession.TeamPower;
        if (possession)
        {
            _targetSpeed = heading * lp.ScrumPushImpulse;
            // The slow-down is half the opponents' impulse when they are no stronger, rising to
            // all of it at twice the pushers' power. With p = 4 and n = 6 the ratio is 0.5, giving
            // (0.5 + 1) * 0.5 = 0.75 of ln.ScrumPushImpulse.
            _currentDeceleration = (Mathf.Clamp01((n - p) / MathF.Max(p, kMinimumPower)) + 1f) * ln.ScrumPushImpulse * 0.5f;
            // A winner already set is kept and no message is sent again, though the scrum still
            // moves.
            if (!WinningTeam.IsAlive())
            {
                WinningTeam = team;
                InvokeMessageOnPlayers(team, kScrumWinPlayerMessage, includeHalfBack: false);
            }
        }
        else
        {
            _targetSpeed = heading * ln.ScrumPushImpulse;
            // The mirror of the case above: the powers swap places and the impulse is that of the
            // side in possession.
            _currentDeceleration = (Mathf.Clamp01((p - n) / MathF.Max(n, kMinimumPower)) + 1f) * lp.ScrumPushImpulse * 0.5f;
            if (!WinningTeam.IsAlive())
            {
                WinningTeam = team;
                team?.InvokeMessage(kScrumTurnoverMessage);
                InvokeMessageOnPlayers(team, kScrumTurnoverPlayerMessage, includeHalfBack: false);
                InvokeMessageOnPlayers(team, kScrumWinPlayerMessage, includeHalfBack: false);
            }
        }
        // The side that lost the race forfeits its partial meter as well, so both start the next
        // push from nothing.
        PossessionPush = NonPossessionPush = 0f;
        PushCount++;
    }

    /// <summary>Five metres behind the hindmost bound player.</summary>
    public override float GetOffsideLine(Team? team)
    {
        // Backwards depends on the team's heading: a base line of 10 becomes 5 for a team heading
        // towards positive Y and 15 for one heading the other way, before the clamp to the try
        // lines.
        return ClampToTryLines(base.GetOffsideLine(team) - 5f * HeadingOf(team, 1f));
    }

    protected override void ResolveBreakdown(float deltaTime)
    {
        CheckPlayerDistances();
        // Switched on at Set and not switched off here, so a later phase does not by itself stop
        // the movement.
        if (!Active && CurrentPhase == Phase.Set) Active = true;
        if (!Active) return;
        _targetSpeed -= _currentDeceleration * Sign(CurrentSpeed) * deltaTime;
        float step = kMaximumAcceleration * deltaTime;
        // Speed approaches the target by at most 5 metres per second each second: an update of
        // 0.02 seconds changes it by no more than 0.1, so a full meter accelerates the scrum
        // gradually.
        CurrentSpeed = Math.Clamp(_targetSpeed, CurrentSpeed - step, CurrentSpeed + step);
        CurrentPosition += new Vector2(0f, CurrentSpeed * deltaTime);
    }
}

/// <summary>The league scrum: won by the side putting in as soon as it forms.</summary>
public class UncontestedScrum : Scrum
{
    /// <summary>
    /// The base constructor has run by then, so the side in possession is known when it is named
    /// winner.
    /// </summary>
    public UncontestedScrum(Match match, Vector2 position) : base(match, position) => WinBeforeForming();

    internal override void StartOver(Vector2 position)
    {
        base.StartOver(position);
        // Must follow the base call, so that the winner is the side in possession of the new scrum
        // and not of the last one.
        WinBeforeForming();
    }

    /// <summary>
    /// With a live winner in place, Push can still move the scrum but can neither change the result
    /// nor send its win and turnover messages.
    /// </summary>
    private void WinBeforeForming()
    {
        WinningTeam = _possessionTeam;
        ImmediateWin = true;
    }

    public override float HalfBackHindLegOffset => 0.5f;
    public override EntryPoint[] PossessionEntryPoints => Layout(s_uncontestedPlaces);
    public override EntryPoint[] NonPossessionEntryPoints => Layout(s_uncontestedPlaces);

    /// <summary>
    /// Six places where the contested scrum has eight.
    /// </summary>
    private static readonly Vector2[] s_uncontestedPlaces =
    [
        new(-0.48f, -0.4f), new(0f, -0.4f), new(0.48f, -0.4f), new(-0.28f, -0.8f), new(0.28f, -0.8f), new(0f, -1.2f),
    ];
}

/// <summary>A player in a scrum, animated for his place and at the scrum's speed.</summary>
public class ScrumAction : PlayerAction
{
    public float SpeedFactor = 1f;
    private Scrum? _scrum;

    public override void BeginAction()
    {
        // Looked up anew at each start, so an action used again does not keep the scrum of its
        // previous run.
        _scrum = CurrentScrum();
        ApplyScrumValues();
        base.BeginAction();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Searches again only while no scrum has been found; one already found is kept until the
        // next start.
        _scrum ??= CurrentScrum();
        ApplyScrumValues();
        base.OnStateUpdate(animator, stateInfo, layerIndex);
    }

    private Scrum? CurrentScrum()
    {
        var match = _player.IsAlive() && _player.Team.IsAlive() ? _player.Team.Match : null;
        // Null as well when the current breakdown is of another kind, such as a ruck.
        return match.IsAlive() ? match.CurrentBreakdown as Scrum : null;
    }

    private void ApplyScrumValues()
    {
        if (_scrum != null && _player.IsAlive())
        {
            ActionInt = _scrum.GetPlayerIndex(_player);
            // Multiplying by the heading makes the value positive when the scrum moves the
            // player's way: a speed of -0.5 and a heading of -1 give 0.5, and his opponents get
            // -0.5. A scrum at rest gives 0.
            ActionSpeedMultiplier = _scrum.CurrentSpeed * (_player.Team.IsAlive() ? _player.Team.TeamHeading.Y : 1f) * SpeedFactor;
        }
        else
        {
            // Without a scrum or a live player the animation falls back to the first place at
            // normal speed.
            ActionInt = 0;
            ActionSpeedMultiplier = 1f;
        }
    }
}
