using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The kick vocabulary: traits of each kick type, where kicker and ball stand for set kicks, default launch angles,
/// and the rough landing point of an aimed kick.
/// </summary>
public static class Kick
{
    public const float kKickAngleConstantZone = 20f;
    public const float kKickAngleMaxForce = 30f;
    public const float kGrubberAngle = 5f;
    public const float kGrubberMinVelocity = 15f;
    public const float kGrubberMaxVelocity = 25f;
    public const float kWindScale = 0.5f;
    public const float kCrudeStartingVelocityCorrection = 13f;

    /// <summary>Speed correction of the drag-free rough target, one entry per whole m/s from 13 to 35.</summary>
    public static readonly float[] kCrudeVelocityCorrectionLookup =
    [
        0.95f, 0.935f, 0.92f, 0.906f, 0.892f, 0.878f, 0.864f, 0.85f, 0.838f, 0.826f, 0.814f, 0.802f, 0.79f, 0.7771f,
        0.7642f, 0.7513f, 0.7384f, 0.7255f, 0.7155f, 0.7055f, 0.6955f, 0.6855f, 0.6755f,
    ];

    /// <summary>Where the kicker and the ball stand for a set kick, in the frame that looks along the kick.</summary>
    public struct KickPositioning
    {
        public Vector3 PlayerReadyPosition;
        public float PlayerReadyRotation;
        public Vector3 BallReadyPosition;
        public Quaternion BallReadyOrientation;

        public KickPositioning(Vector3 playerReadyPosition, float playerReadyRotation, Vector3 ballReadyPosition,
            Quaternion ballReadyOrientation)
        {
            PlayerReadyPosition = playerReadyPosition;
            PlayerReadyRotation = playerReadyRotation;
            BallReadyPosition = ballReadyPosition;
            BallReadyOrientation = ballReadyOrientation;
        }

        private static Vector3 Direction(Vector2 pitchDirection) => Vec3.Normalized(new Vector3(pitchDirection.X, 0f, pitchDirection.Y));

        private static Quaternion Frame(Vector3 direction) =>
            direction.LengthSquared() > 0f ? Quat.LookRotation(direction) : Quaternion.Identity;

        private static Vector3 Ground(Vector2 target) => new(target.X, 0f, target.Y);

        // The ball's rest offset carries its tee height; the kicker still stands on the ground.
        private static Vector3 OnGround(Vector3 position) => position with { Y = 0f };

        public readonly void GetPlayerInitialPosition(Vector2 ballTargetPitchPosition, Vector2 ballTargetPitchDirection,
            out Vector3 position, out Vector3 direction)
        {
            direction = Direction(ballTargetPitchDirection);
            position = OnGround(Ground(ballTargetPitchPosition) - Frame(direction).Rotate(BallReadyPosition));
        }

        public readonly void GetBallReadyPosition(Vector2 ballTargetPitchPosition, Vector2 ballTargetPitchDirection,
            out Vector3 position, out Quaternion orientation)
        {
            position = new Vector3(ballTargetPitchPosition.X, BallReadyPosition.Y, ballTargetPitchPosition.Y);
            orientation = Frame(Direction(ballTargetPitchDirection)) * BallReadyOrientation;
        }

        public readonly void GetPlayerReadyPosition(Vector2 ballTargetPitchPosition, Vector2 ballTargetPitchDirection,
            out Vector3 position, out Vector3 direction)
        {
            var kickDirection = Direction(ballTargetPitchDirection);
            var frame = Frame(kickDirection);
            position = OnGround(Ground(ballTargetPitchPosition) + frame.Rotate(PlayerReadyPosition) - frame.Rotate(BallReadyPosition));
            direction = Quat.AngleAxis(PlayerReadyRotation, Vec3.Up).Rotate(kickDirection);
        }
    }

    private static readonly KickPositioning[] s_placedKickPositionings =
    [
        new(new Vector3(-2.018565f, 0f, -1.052454f), 52.387f, new Vector3(-0.03554031f, 0.1741198f, 0.6903861f),
            Quat.Euler(-64.14201f, -2.806f, -2.039f)),
        new(new Vector3(-1.975906f, 0f, -0.9841307f), 52.166f, new Vector3(0.06018469f, 0.1642709f, 0.7781559f),
            Quat.Euler(-58.866f, -15.422f, 16.857f)),
        new(new Vector3(-2.567202f, 0f, -0.9057753f), 108.244f, new Vector3(0.0221839f, 0.1637082f, 0.9588187f),
            Quat.Euler(-57.91f, -2.198f, 3.576f)),
    ];

    private static readonly KickPositioning s_standingHeldKickPositioning =
        new(new Vector3(0f, 0f, -0.4f), 0f, Vector3.Zero, default);

    private static readonly KickPositioning s_defaultKickPositioning = default;

    public static bool IsHeldKick(KickEvent.KickType type) => type != KickEvent.KickType.Placed;

    public static bool IsRootMotionKick(KickEvent.KickType type) =>
        type is KickEvent.KickType.StandingHeld or KickEvent.KickType.Tap or KickEvent.KickType.Box or KickEvent.KickType.Placed;

    public static bool IsAngleAdjustableKick(KickEvent.KickType type) => type == KickEvent.KickType.StandingHeld;

    public static KickPositioning GetKickPositioning(KickEvent.KickType type, int variant) => type switch
    {
        KickEvent.KickType.Placed => s_placedKickPositionings[PositiveModulo(variant, s_placedKickPositionings.Length)],
        KickEvent.KickType.StandingHeld => s_standingHeldKickPositioning,
        _ => s_defaultKickPositioning,
    };

    private static int PositiveModulo(int value, int count) => ((value % count) + count) % count;

    public static float GetDefaultKickProjectileAngleFixed(KickEvent.KickType type) =>
        type == KickEvent.KickType.Box ? 60f : 45f;

    /// <summary>75 degrees up to the constant zone, falling to 45 (box) or 40 at the maximum force.</summary>
    public static float GetDefaultKickProjectileAngle(KickEvent.KickType type, float force) =>
        Mathf.Lerp(75f, type == KickEvent.KickType.Box ? 45f : 40f,
            (force - kKickAngleConstantZone) / (kKickAngleMaxForce - kKickAngleConstantZone));

    /// <summary>
    /// How much slower a drag-free flight must start to land about where the real one does. Below the table the
    /// fraction of the speed still blends the first two entries; from its end on it is the last entry.
    /// </summary>
    public static float GetAimedCrudeCorrectionMultiplier(float velocity)
    {
        var table = kCrudeVelocityCorrectionLookup;
        int last = table.Length - 1;
        if (!float.IsFinite(velocity)) return float.IsPositiveInfinity(velocity) ? table[last] : table[0];
        float whole = MathF.Truncate(velocity);
        int n = (int)Math.Clamp(whole, int.MinValue / 2, int.MaxValue / 2);
        int i = Math.Clamp(n - (int)kCrudeStartingVelocityCorrection, 0, last);
        int j = Math.Clamp(i + 1, 0, last);
        return table[i] + (velocity - whole) * (table[j] - table[i]);
    }

    // --- execution ---

    private static KickLimits LimitsOf(Player player) => player.PlayerLimits.Kicking;

    private static float MaximumKickSpeed(Player player) =>
        LimitsOf(player).GetMaximumKickSpeed(player.PlayerStats, player.RelativePitchPosition.Y);

    private static Ball? HeldBall(Player player) =>
        player.PlayerPossession.IsAlive() && player.PlayerPossession.HasPossession ? player.PlayerPossession.PossessionBall : null;

    /// <summary>
    /// Along the facing, 5 degrees up, fast enough to reach the try line in about a second, between 15 and 25 m/s
    /// (or the kicker's lower cap). A facing square across the pitch has no distance to go and kicks at the lowest speed.
    /// </summary>
    public static Vector3 GetGrubberVelocityVector(Player player)
    {
        var facing = player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentFacing : new Vector2(0f, 1f);
        var d = ProjectileHelpers.GetProjectileDirection(facing, kGrubberAngle);
        var match = player.Team.IsAlive() ? player.Team.Match : null;
        float tryLine = match.IsAlive() && match.Pitch.IsAlive() ? match.Pitch.TryLineOffset : 0f;
        float y = player.RelativePitchPosition.Y;
        var v = MathF.Abs(d.Z) > 1e-4f ? d * MathF.Abs((tryLine - y) / d.Z) : d * kGrubberMinVelocity;
        float cap = MathF.Min(kGrubberMaxVelocity, MaximumKickSpeed(player));
        float length = v.Length();
        float s = Mathf.Clamp(length, kGrubberMinVelocity, cap);
        if (length == s) return v;
        return length > 0f ? v / length * s : Vector3.Zero;
    }

    public static void ExecuteGrubber(Player player)
    {
        var ball = HeldBall(player);
        if (!ball.IsAlive()) return;
        var velocity = GetGrubberVelocityVector(player);
        player.PlayerPossession!.DepossessBall();
        ball.KickBallWithVelocity(KickEvent.KickType.Grubber, velocity, Vector3.Zero);
        PostKick(player, ball, "Kick");
    }

    public static Vector3 GetAimedVelocityVector(Player player, float pitchAngle, float projectileAngle, float velocity)
    {
        float cap = MaximumKickSpeed(player);
        return ProjectileHelpers.GetProjectileDirection(pitchAngle, projectileAngle) * (cap < velocity ? cap : velocity);
    }

    /// <summary>The held ball, or the match's ball when the kicker holds none (a ball on the tee).</summary>
    private static Ball? KickedBall(Player player)
    {
        var held = HeldBall(player);
        if (held.IsAlive()) return held;
        var match = player.Team.IsAlive() ? player.Team.Match : null;
        return match.IsAlive() ? match.Ball : null;
    }

    public static void ExecuteAimed(Player player, KickEvent.KickType type, float pitchAngle, float projectileAngle, float velocity)
    {
        var ball = KickedBall(player);
        if (!ball.IsAlive()) return;
        var kickVelocity = GetAimedVelocityVector(player, pitchAngle, projectileAngle, velocity);
        if (HeldBall(player).IsAlive()) player.PlayerPossession!.DepossessBall();
        ball.KickBallWithVelocity(type, kickVelocity, Vector3.Zero);
        PostKick(player, ball, "Kick");
        if (type == KickEvent.KickType.Box) PostKick(player, ball, "TakeBoxKick");
    }

    private static void PostKick(Player player, Ball ball, string messageName) =>
        player.InvokeMessage(player.Message(messageName, player, ball, player.Team));

    // --- landing prediction ---

    /// <summary>Where a drag-free flight launched a little slower comes down: about where the real flight does.</summary>
    public static Vector2 GetInitialRoughAimedTarget(Player player, float pitchAngle, float projectileAngle, float velocity,
        out float time)
    {
        time = float.NaN;
        var ball = KickedBall(player);
        var v = GetAimedVelocityVector(player, pitchAngle, projectileAngle, velocity * GetAimedCrudeCorrectionMultiplier(velocity));
        var start = ball.IsAlive() ? ball.Position : player.Transform.LocalPosition;
        start.Y = 0f;
        time = ProjectileHelpers.GetFutureYInterceptTime(start, v, 0f);
        var landing = ProjectileHelpers.GetFuturePosition(start, v, time);
        return new Vector2(landing.X, landing.Z);
    }

    /// <summary>Where a grubber is a second after the kick; NaN without a ball to kick.</summary>
    public static Vector2 GetInitialRoughGrubberTarget(Player player, out float time)
    {
        time = float.NaN;
        var ball = HeldBall(player);
        if (!ball.IsAlive()) return new Vector2(float.NaN, float.NaN);
        time = 1f;
        var v = GetGrubberVelocityVector(player);
        return ball.PitchPosition + new Vector2(v.X, v.Z);
    }

    /// <summary>The team-mate who can get to where the kick comes down first, and how well he makes it in time.</summary>
    public static Player? GetBestPreRetrievePlayer(Player kickingPlayer, KickEvent.KickType type, float pitchAngle,
        float projectileAngle, float velocity, Vector2 windVelocity, out Vector2 roughTarget, out float time, out float quality)
    {
        time = 0f;
        quality = 0f;
        roughTarget = type == KickEvent.KickType.Grubber
            ? GetInitialRoughGrubberTarget(kickingPlayer, out time)
            : GetInitialRoughAimedTarget(kickingPlayer, pitchAngle, projectileAngle, velocity, out time);
        var target = roughTarget + windVelocity * time * kWindScale;

        bool kickerMayChase = type is KickEvent.KickType.RunningHeld or KickEvent.KickType.Grubber;
        Player? best = null;
        float bestTime = float.MaxValue;
        var team = kickingPlayer.Team;
        if (team.IsAlive())
        {
            foreach (var player in team.ActivePlayerList)
            {
                if (!player.IsAlive()) continue;
                if (ReferenceEquals(player, kickingPlayer) && !kickerMayChase) continue;
                var ai = player.PlayerAI;
                if (ai.IsAlive() && !ai.CanAct && ai.GetCurrentEvent() != kPreRetrieveBallEventName) continue;
                if (player.Offside) continue;
                float speed = player.PlayerMotion.IsAlive() ? 0.8f * player.PlayerMotion.MaximumVelocity.Y : 0f;
                float arrival = Vector2.Distance(player.PitchPosition, target) / speed;
                if (!(arrival < bestTime)) continue;
                bestTime = arrival;
                best = player;
            }
        }
        quality = 1f - MathF.Max(bestTime - time, 0f) / time;
        return best;
    }

    public const string kPreRetrieveBallEventName = "PreRetrieveBall";

    /// <summary>The centre of the try line the player's team attacks, as an absolute pitch position.</summary>
    public static Vector2 GetGoalPosition(Match match, Player player) => GetGoalPosition(match, HeadingOf(player));

    /// <summary>The centre of the try line a side with this heading attacks.</summary>
    public static Vector2 GetGoalPosition(Match? match, Vector2 teamHeading)
    {
        var pitch = match.IsAlive() ? match.Pitch : null;
        float tryLine = pitch.IsAlive() ? pitch.TryLineOffset : 0f;
        return new Vector2(0f, tryLine * teamHeading.Y);
    }

    /// <summary>The pitch angle from the ball to the goal the player's team attacks.</summary>
    public static float GetAngleToGoal(Match match, Player player) => GetAngleToGoal(match, HeadingOf(player));

    public static float GetAngleToGoal(Match? match, Vector2 teamHeading)
    {
        Vector2 ball = match.IsAlive() && match.Ball.IsAlive() ? match.Ball.EffectivePitchPosition : Vector2.Zero;
        return VectorExtensions.AngleFromVector2(GetGoalPosition(match, teamHeading) - ball);
    }

    private static Vector2 HeadingOf(Player player) =>
        new(0f, player.IsAlive() && player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f);
}
