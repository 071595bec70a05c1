/*
 * Turns opponents, touch lines, the try line, a heat map and the stick into steering vectors and
 * numbers, which behaviour tree tasks write to shared variables. ThreatScan does the work for
 * GetPlayerAvoidanceVector: Scan must run first, because FindBestAngle, ArcThreat and HighestLevel
 * read the records and Count it leaves behind. OpenPlayPossessionMovementAI adds a shared
 * avoidance vector to the team heading and a touch line push, then eases the input axes towards
 * that sum. The updates report Success even when the player is missing, so a shared result may be
 * left over from an earlier update.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// The opponents near the ball that threaten a carrier, and the run angle that best avoids them: scans the opponents
/// near the ball, then tries angles either side of straight ahead, cheapest first by threat faced.
/// </summary>
public sealed class ThreatScan
{
    public const int kMaximumThreats = 15;
    public const float kLookBehindDistance = 0.7f;
    public const float kBehindAngleDegrees = 80f;
    public const float kMaxRunAngleDegrees = 70f;
    /// <summary>
    /// Angles grow with the square of the step, so candidates lie densest near straight ahead: step
    /// 16 gives 0.25 * 70 = 17.5 degrees, step 32 the full 70.
    /// </summary>
    private const int kSearchSteps = 32;

    public struct ThreatRecord
    {
        public Vector2 PlayerVector;
        public float ThreatLevel;
    }

    /// <summary>
    /// Reused by each scan without being cleared, so entries from Count onwards are leftovers and
    /// must not be read.
    /// </summary>
    public readonly ThreatRecord[] Threats = new ThreatRecord[kMaximumThreats];
    public int Count { get; private set; }
    /// <summary>
    /// Sum of plain proximities, ahead or very close; it is neither rooted nor capped at
    /// kMaximumThreats, unlike the records.
    /// </summary>
    public float Threat { get; private set; }
    /// <summary>
    /// Also takes in opponents behind the player, who are left out of Threat and the records.
    /// </summary>
    public float AnyThreat { get; private set; }

    /// <summary>
    /// Scans the opponents by ball distance within <paramref name="range"/>; a threat's level is its proximity, or the
    /// root of it with <paramref name="rootLevels"/>. The AI skips proximities that are not numbers; the user's run does not.
    /// </summary>
    public void Scan(Player player, Vector2 heading, TeamBlackboard blackboard, float lookahead, float range, bool rootLevels)
    {
        float rangeSquared = range * range;
        Vector2 p = TaskExtensions.GetPlayerLookaheadPosition(player, lookahead);
        float threat = 0f, anyThreat = 0f;
        Count = 0;
        for (int i = 0; i < blackboard.BallDistancePlayerCount; i++)
        {
            var opponent = blackboard.GetPlayerByBallDistanceOrder(i);
            if (!opponent.IsAlive()) continue;
            // Stopping here instead of skipping relies on the blackboard handing out opponents
            // nearest to the ball first.
            if (DistanceToBall(opponent) >= range) break;
            if (opponent.PlayerAI.IsAlive() && opponent.PlayerAI.IsDowned) continue;
            Vector2 d = TaskExtensions.GetPlayerLookaheadPosition(opponent, lookahead) - p;
            // Proximity falls with the squared distance to the player, not to the ball: with a
            // range of 10, an opponent 5 away scores (100 - 25) / 100 = 0.75, and one at 10 or
            // beyond scores 0.
            float q = Mathf.Clamp01((rangeSquared - d.LengthSquared()) / rangeSquared);
            if (float.IsNaN(q) && !rootLevels) continue;
            anyThreat += q;
            float angle = MathF.Abs(VectorExtensions.SignedAngle(heading, d));
            // An opponent behind counts only when almost touching; the distance test also admits
            // one at the very same spot, where the angle means nothing.
            if (angle < kBehindAngleDegrees || d.LengthSquared() < kLookBehindDistance * kLookBehindDistance)
            {
                threat += q;
                // Past the cap, opponents still add to the totals above but no longer influence
                // the run angle or the arc sums.
                if (Count < kMaximumThreats)
                    Threats[Count++] = new ThreatRecord { PlayerVector = Normalised(d), ThreatLevel = rootLevels ? MathF.Sqrt(q) : q };
            }
        }
        Threat = threat;
        AnyThreat = anyThreat;
    }

    /// <summary>The cheapest run angle in degrees; a later candidate wins only when strictly cheaper.</summary>
    public float FindBestAngle(float headingY)
    {
        // With no threats every candidate costs 0, and the strict comparison below keeps the first
        // one tried, straight ahead.
        float bestCost = float.MaxValue, bestAngle = 0f;
        for (int step = 0; step <= kSearchSteps; step++)
        {
            float s = step / (float)kSearchSteps;
            float angle = s * s * kMaxRunAngleDegrees;
            for (int side = 0; side < 2; side++)
            {
                float candidate = side == 0 ? angle : -angle;
                float radians = candidate * Mathf.Deg2Rad;
                // Same formula as RunDirection, so the angle returned can be turned back into the
                // direction that was costed. A heading of -1 flips both components, which keeps a
                // positive angle on the same hand of the runner.
                Vector2 c = new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * headingY;
                float sum = 0f;
                // A threat weighs in by how squarely the candidate runs at it: level 0.75 at 60
                // degrees off adds 0.375, and at 90 degrees or more it adds nothing.
                for (int i = 0; i < Count; i++)
                    sum += Mathf.Clamp01(Vector2.Dot(Threats[i].PlayerVector, c)) * Threats[i].ThreatLevel;
                // Straight ahead is discounted by a tenth and the widest angle not at all, so
                // between equally threatened angles the smaller turn wins.
                float cost = Mathf.Lerp(0.9f, 1f, s) * sum;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAngle = candidate;
                }
            }
        }
        return bestAngle;
    }

    /// <summary>The unit direction of a run angle for a side heading up (1) or down (-1) the pitch.</summary>
    public static Vector2 RunDirection(float degrees, float headingY)
    {
        float radians = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * headingY;
    }

    /// <summary>
    /// Sums squared levels within arc degrees on either side of the reference, so the sector is
    /// twice arc wide. Squaring undoes rooted levels; an unrooted 0.75 counts as 0.5625.
    /// </summary>
    public float ArcThreat(Vector2 reference, float arc)
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            if (MathF.Abs(VectorExtensions.SignedAngle(reference, Threats[i].PlayerVector)) <= arc)
                sum += Threats[i].ThreatLevel * Threats[i].ThreatLevel;
        }
        return sum;
    }

    /// <summary>
    /// Zero when the last scan recorded nobody.
    /// </summary>
    public float HighestLevel()
    {
        float highest = 0f;
        for (int i = 0; i < Count; i++) highest = MathF.Max(highest, Threats[i].ThreatLevel);
        return highest;
    }

    /// <summary>
    /// Direction of travel as a unit vector; a standing player falls back to his facing, since a
    /// zero velocity cannot be normalised, and one without motion to up the pitch.
    /// </summary>
    public static Vector2 AheadVector(Player player)
    {
        var motion = player.PlayerMotion;
        if (!motion.IsAlive()) return new Vector2(0f, 1f);
        var velocity = motion.CurrentPitchVelocity;
        return velocity.LengthSquared() > 0f ? Vector2.Normalize(velocity) : motion.CurrentFacing;
    }

    /// <summary>
    /// Prefers the distance already held on the player's blackboard. Without a living ball the
    /// fallback is infinity, which ends the scan at that opponent.
    /// </summary>
    private static float DistanceToBall(Player player)
    {
        if (player.PlayerBlackboard != null) return player.PlayerBlackboard.DistanceToBall;
        var ball = player.Team.IsAlive() && player.Team.Match.IsAlive() ? player.Team.Match.Ball : null;
        return ball.IsAlive() ? Vector2.Distance(player.PitchPosition, ball.EffectivePitchPosition) : float.PositiveInfinity;
    }

    /// <summary>
    /// Gives zero for a zero vector, where Vector2.Normalize would divide by zero and spread NaN
    /// into the steering.
    /// </summary>
    public static Vector2 Normalised(Vector2 v)
    {
        float length = v.Length();
        return length > 0f ? v / length : Vector2.Zero;
    }
}

/// <summary>The AI carrier's threat scan and the avoiding run direction it chooses.</summary>
[TreeType]
public class GetPlayerAvoidanceVector : ActionTask
{
    public const int kMaximumThreats = ThreatScan.kMaximumThreats;
    public const float kLookBehindDistance = ThreatScan.kLookBehindDistance;
    public const float kBehindAngleDegrees = ThreatScan.kBehindAngleDegrees;
    public const float kMaxRunAngleDegrees = ThreatScan.kMaxRunAngleDegrees;
    public const float kAvoidanceMultiplier = 4f;
    public const float kThreatsAheadArcAngle = 52f;
    public const float kThreatsLeftArcAngle = 22.5f;
    public const float kThreatsRightArcAngle = 22.5f;

    public SharedPlayer Player = new();
    public SharedFloat Threat = new();
    public SharedFloat AnyThreat = new();
    public SharedFloat ThreatLefthandSide = new();
    public SharedFloat ThreatRighthandSide = new();
    public SharedFloat ThreatDirectlyAhead = new();
    public SharedFloat ThreatHighestIndividual = new();
    public SharedVector2 AvoidanceVector = new();
    public SharedFloat Intensity = new();
    public SharedFloat LookaheadTime = new();
    public SharedFloat Range = new();

    private readonly ThreatScan _scan = new();
    private Team? _team;
    private Team? _opposingTeam;

    /// <summary>
    /// The live buffer of the scan, not a copy: the next update overwrites it, and only the first
    /// ThreatCount entries are valid.
    /// </summary>
    public ThreatScan.ThreatRecord[] CurrentThreats => _scan.Threats;
    public int ThreatCount => _scan.Count;

    /// <summary>
    /// Teams are looked up once per start, while OnUpdate reads the player afresh, so a player
    /// swapped in mid-run is still scanned against the team found here.
    /// </summary>
    public override void OnStart()
    {
        var player = Player.Value;
        _team = player.IsAlive() ? player.Team : null;
        _opposingTeam = _team.IsAlive() ? _team.OpposingTeam : null;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var blackboard = _opposingTeam.IsAlive() ? _opposingTeam.ActiveBlackboard : null;
        if (blackboard == null || !player.IsAlive() || !_team.IsAlive()) return TreeStatus.Success;

        Vector2 heading = _team.TeamHeading;
        _scan.Scan(player, heading, blackboard, LookaheadTime.Value, Range.Value, rootLevels: false);
        float best = _scan.FindBestAngle(heading.Y);
        Vector2 ahead = ThreatScan.AheadVector(player);
        ThreatDirectlyAhead.Value = _scan.ArcThreat(ahead, kThreatsAheadArcAngle);
        // The reference is turned by half the arc while the full arc is allowed on both sides of
        // it, so the left and right sectors overlap around straight ahead.
        ThreatLefthandSide.Value = _scan.ArcThreat(ahead.Rotate(kThreatsLeftArcAngle * 0.5f), kThreatsLeftArcAngle);
        ThreatRighthandSide.Value = _scan.ArcThreat(ahead.Rotate(-kThreatsRightArcAngle * 0.5f), kThreatsRightArcAngle);
        ThreatHighestIndividual.Value = _scan.HighestLevel();
        // Never fades out for lack of threats: with an intensity of 1 and a heading of 1 or -1 the
        // vector is 4 long, pointing straight ahead when nobody is near.
        AvoidanceVector.Value = ThreatScan.RunDirection(best, heading.Y) * kAvoidanceMultiplier * Intensity.Value;
        Threat.Value = _scan.Threat;
        AnyThreat.Value = _scan.AnyThreat;
        return TreeStatus.Success;
    }

    /// <summary>The cheapest run angle in degrees for the threats of the last scan.</summary>
    public float FindBestAngle(float headingY) => _scan.FindBestAngle(headingY);

    internal static Vector2 Normalised(Vector2 v) => ThreatScan.Normalised(v);
}

[TreeType]
public class GetTouchAvoidanceVector : ActionTask
{
    public SharedPlayer Player = new();
    public SharedVector2 Result = new();
    public SharedFloat Intensity = new();
    public SharedFloat LookaheadTime = new();
    public SharedFloat Range = new();

    public override TreeStatus OnUpdate()
    {
        // The helper returns zero when there is no pitch or the range is not positive; a missing
        // player instead leaves Result untouched.
        if (Player.Value.IsAlive())
            Result.Value = TaskExtensions.GetTouchAvoidanceVector(Player.Value, Intensity.Value, LookaheadTime.Value, Range.Value);
        return TreeStatus.Success;
    }
}

/// <summary>The way to the try line: straight down the pitch, or to the middle of the in-goal once inside it.</summary>
[TreeType]
public class GetTryVector : ActionTask
{
    public SharedPlayer Player = new();
    public SharedVector2 Result = new();
    private Vector2 _target = Vector2.Zero;

    /// <summary>
    /// Fixes the target for the whole run of the task, so crossing into the in-goal changes it only
    /// at the next start. The early returns keep the previous target, at first the pitch origin.
    /// </summary>
    public override void OnStart()
    {
        var player = Player.Value;
        if (!player.IsAlive() || !player.Team.IsAlive()) return;
        var pitch = player.Team.Match.IsAlive() ? player.Team.Match.Pitch : null;
        if (pitch == null) return;
        float headingY = player.Team.TeamHeading.Y;
        bool inGoal = player.PitchAreaTriggers.IsAlive() && (player.PitchAreaTriggers.CurrentLocation & PitchLocation.InGoal) != 0;
        // With lines at 50 and 60 and a heading of -1, the in-goal target is (0, -55); otherwise
        // it is the dead ball line at the player's own X.
        _target = inGoal
            ? new Vector2(0f, headingY * (pitch.TryLineOffset + pitch.DeadLineOffset) * 0.5f)
            : new Vector2(player.PitchPosition.X, pitch.DeadLineOffset * headingY);
    }

    public override TreeStatus OnUpdate()
    {
        // Not normalised: its length is the distance left, so it shrinks as the player closes in.
        if (Player.Value.IsAlive()) Result.Value = _target - Player.Value.PitchPosition;
        return TreeStatus.Success;
    }
}

[TreeType]
public class GetHeatmapVector : ActionTask
{
    public SharedPlayer Player = new();
    public SharedVector2 Result = new();
    public SharedFloat Intensity = new();

    public override TreeStatus OnUpdate()
    {
        if (Player.Value.IsAlive()) Result.Value = TaskExtensions.GetHeatMapVector(Player.Value, Intensity.Value);
        return TreeStatus.Success;
    }
}

/// <summary>The stick as a direction: the last non-zero direction is kept so letting go does not turn the player.</summary>
[TreeType]
public class GetHorizontalVerticalAxes : ActionTask
{
    public SharedVector2 Result = new();
    public SharedFloat Intensity = new();
    /// <summary>
    /// Not reset when the task starts, so the direction outlives a restart; up the pitch holds
    /// until the stick is first moved.
    /// </summary>
    private Vector2 _previous = new(0f, 1f);

    public override TreeStatus OnUpdate()
    {
        var v = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        // A diagonal of (1, 1) has length 1.41, hence the clamp.
        Intensity.Value = Math.Clamp(v.Length(), 0f, 1f);
        if (Intensity.Value > 0f) _previous = Vector2.Normalize(v);
        Result.Value = _previous;
        return TreeStatus.Success;
    }
}

[TreeType]
public class GetAngleToFormationPositionAsFacingUrgency : ActionTask
{
    public SharedPlayer Player = new();
    public SharedFloat Urgency = new();
    public SharedFloat CloseDistance = new();

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (!player.IsAlive() || !player.PlayerAI.IsAlive() || !player.Team.IsAlive()) return TreeStatus.Success;
        Vector2 d = player.PlayerAI.FormationPosition - player.RelativePitchPosition;
        // Within the close distance the angle is taken as 0, giving full urgency. Otherwise
        // urgency falls linearly: 35 degrees off the heading gives 0.5, 70 or more gives 0.
        float angle = d.Length() < CloseDistance.Value ? 0f
            : MathF.Abs(VectorExtensions.SignedAngle(player.Team.TeamHeading, GetPlayerAvoidanceVector.Normalised(d)));
        Urgency.Value = Math.Clamp(1f - angle / GetPlayerAvoidanceVector.kMaxRunAngleDegrees, 0f, 1f);
        return TreeStatus.Success;
    }
}

/// <summary>The AI carrier's stick: rethinks its aim every so often and eases the axes towards it.</summary>
[TreeType]
public class OpenPlayPossessionMovementAI : ActionTask
{
    public const float kTouchLineAvoidanceIntensity = 4f;
    public const float kTouchLineAvoidanceLookaheadTime = 0.5f;
    public const float kTouchLineAvoidanceRange = 5f;
    public const float kMoveTowardsSpeed = 20f;
    public const float kInputIntensityScale = 0.6f;

    public SharedPlayer ControlledPlayer = new();
    public SharedVector2 Avoidance = new();
    public SharedVector2 TargetInputAxes = new();
    public SharedVector2 InputAxes = new();
    public SharedVector2 OldInputAxes = new();
    public SharedVector2 InterpolatedInputAxes = new();
    public SharedFloat InputIntensity = new();
    public SharedFloat ThinkTime = new();

    private float _timeUntilThink;

    /// <summary>
    /// An expired timer makes the first update think at once instead of steering by an old target.
    /// </summary>
    public override void OnStart() => _timeUntilThink = 0f;

    public override TreeStatus OnUpdate()
    {
        float dt = Time.DeltaTime;
        var player = ControlledPlayer.Value;
        _timeUntilThink -= dt;
        if (_timeUntilThink <= 0f && player.IsAlive() && player.Team.IsAlive())
        {
            // With a heading of length 1 the forward pull is 2, against a touch line push of up to
            // 4: at 2 from the line the push is 4 * (25 - 4) / 25 = 3.36.
            TargetInputAxes.Value = player.Team.TeamHeading * 2f + Avoidance.Value + TaskExtensions.GetTouchAvoidanceVector(player,
                kTouchLineAvoidanceIntensity, kTouchLineAvoidanceLookaheadTime, kTouchLineAvoidanceRange);
            _timeUntilThink = ThinkTime.Value;
        }
        // Must come before InputAxes is overwritten below, or the previous frame's axes are lost.
        OldInputAxes.Value = InputAxes.Value;
        // Runs each frame, between thinks too: at a frame time of 0.02 the axes move by up to 0.4,
        // so reaching a length of 2 from rest takes five frames.
        InterpolatedInputAxes.Value = MoveTowards(InterpolatedInputAxes.Value, TargetInputAxes.Value, kMoveTowardsSpeed * dt);
        // Taken from the eased vector before it is normalised: length 1 gives 0.6, and about 1.67
        // or more gives full intensity.
        InputIntensity.Value = Mathf.Clamp01(InterpolatedInputAxes.Value.Length() * kInputIntensityScale);
        InputAxes.Value = GetPlayerAvoidanceVector.Normalised(InterpolatedInputAxes.Value);
        return TreeStatus.Success;
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, so the axes neither overshoot nor
    /// jitter around it.
    /// </summary>
    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float maximumStep)
    {
        Vector2 d = to - from;
        float length = d.Length();
        return length <= maximumStep || length == 0f ? to : from + d / length * maximumStep;
    }
}
