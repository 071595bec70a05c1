using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// How likely a tackle is to succeed: 0 hopeless, 1 certain, minus infinity not allowed at all. Shared by the dive and
/// the standing grab, which differ only in their reach, their contact moment and how much facing matters.
/// </summary>
public static class TackleQuality
{
    public const string kDodgeActionName = "Dodge";
    public const float kDodgeTurnAngle = 45f;

    // Half-way through the reach is not "above half", even where float rounding lands a hair over 0.5.
    private const float kHalfReach = 0.5f + 1e-5f;

    public readonly record struct Reach(float PerfectRange, float MaximumRange, float HeadingBound);

    /// <summary>A tackler offside or out of play, or a target not carrying, grounding, downed or missing.</summary>
    public static bool Refused(Player? tackler, Player? target, bool checkTeam)
    {
        if (!tackler.IsAlive() || tackler.Offside || !tackler.InPlay) return true;
        if (!target.IsAlive() || !target.PlayerInPossession()) return true;
        var manager = target.PlayerStateManager;
        if (manager.IsAlive() &&
            (manager.IsActingSpecific(TouchdownAction.kActionName) || manager.IsActingSpecific(TouchdownAction.kBreakdownTouchdownActionName)))
            return true;
        if (target.PlayerAI.IsAlive() && target.PlayerAI.IsDowned) return true;
        return checkTeam && ReferenceEquals(target.Team, tackler.Team);
    }

    public static Vector2 PitchVelocity(Player player) =>
        player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentPitchVelocity : Vector2.Zero;

    public static Vector2 Unit(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;

    /// <summary>The tackle quality of either kind; <paramref name="dodgeFactor"/> reads the target's own table.</summary>
    public static float Quality(Player? tackler, Player? target, bool calculateImmediate, Reach reach, float collisionTime,
        Func<Player, float> dodgeFactor)
    {
        if (Refused(tackler, target, checkTeam: true)) return float.NegativeInfinity;
        var facing = TouchdownCalculation.PitchFacing(tackler!);
        float dodge = DodgeScalar(facing, target!, dodgeFactor);

        var tacklerPosition = tackler!.PitchPosition;
        var targetPosition = target!.PitchPosition;
        float r = Vector2.Distance(tacklerPosition, targetPosition);
        float q, h;
        if (calculateImmediate || r < reach.PerfectRange)
        {
            q = Mathf.Clamp01(Mathf.InverseLerp(reach.MaximumRange, reach.PerfectRange, r));
            float c = Vector2.Dot(Unit(targetPosition - tacklerPosition), facing);
            h = q > kHalfReach && c >= 0f && c <= 1f ? 1f : Mathf.InverseLerp(0f, reach.HeadingBound, c);
        }
        else
        {
            var tacklerVelocity = PitchVelocity(tackler);
            var targetVelocity = PitchVelocity(target);
            MathfExtensions.GetMovingIntersectionPoint(targetPosition, targetVelocity, tacklerPosition, tacklerVelocity.Length(),
                out var chaserVelocity, out float meetingTime);
            float delta = meetingTime - collisionTime;
            if (delta >= 0f)
            {
                float later = Vector2.Distance(tacklerPosition + tacklerVelocity * delta, targetPosition + targetVelocity * delta);
                // A meeting more than a second after the contact moment falls below 0.
                q = (1f - delta) * Mathf.Clamp01(Mathf.InverseLerp(reach.MaximumRange, reach.PerfectRange, later));
                h = Mathf.InverseLerp(0f, reach.HeadingBound, Vector2.Dot(Unit(chaserVelocity), facing));
            }
            else q = h = 0f;
        }
        return dodge * h * q;
    }

    /// <summary>A dodging carrier spoils the tackle most when his turned facing runs against the tackler's.</summary>
    private static float DodgeScalar(Vector2 tacklerFacing, Player target, Func<Player, float> dodgeFactor)
    {
        var manager = target.PlayerStateManager;
        if (!manager.IsAlive() || !manager.IsActingSpecific(kDodgeActionName)) return 1f;
        var g = TouchdownCalculation.PitchFacing(target);
        var dodge = manager.GetAction<DodgeAction>(kDodgeActionName);
        if (dodge != null) g = g.Rotate(dodge.DodgeDirection == DodgeAction.Direction.Right ? kDodgeTurnAngle : -kDodgeTurnAngle);
        float t = Mathf.InverseLerp(-1f, 1f, Vector2.Dot(tacklerFacing, -g));
        return 1f - t * dodgeFactor(target);
    }
}

/// <summary>A tackler's action: the moment of contact in its animation and the quality of a tackle made with it.</summary>
public abstract class TacklerAction : PlayerAction
{
    public float CollisionTime { get; internal set; } = float.NaN;

    protected abstract string CollisionStateName { get; }
    protected abstract TackleQuality.Reach Reach { get; }
    protected abstract float AbilityFactor { get; }

    /// <summary>How much the target's dodge can spoil this kind of tackle, from his own table (one shared delegate: the
    /// qualities run for every tackler every think).</summary>
    protected abstract Func<Player, float> DodgeFactor { get; }

    public override void OnEnable()
    {
        base.OnEnable();
        CollisionTime = GetAnimationTriggerEventTime(CollisionStateName);
    }

    protected float Quality(Player? target, bool calculateImmediate, bool displayLogs)
    {
        float quality = TackleQuality.Quality(_player, target, calculateImmediate, Reach, CollisionTime, DodgeFactor);
        if (displayLogs) Log.Info($"{_player}: {GetType().Name} quality {quality} on {target}");
        return quality;
    }
}

/// <summary>A dive at the ball carrier; its qualities decide whether, when and who dives.</summary>
public class DiveTackleAction : TacklerAction
{
    public const string kDiveStateName = "Dive Tackle Pre";

    protected override string CollisionStateName => kDiveStateName;

    // Declared so the statics below are made with the first action, as the players are built, not at the first dive.
    static DiveTackleAction() { }

    private static readonly DiveTackleLimits s_defaultLimits = new();

    private static DiveTackleLimits LimitsOf(Player? player) => player?.PlayerLimits.DiveTackling ?? s_defaultLimits;

    protected override TackleQuality.Reach Reach
    {
        get
        {
            var limits = LimitsOf(_player);
            return new TackleQuality.Reach(limits.MaximumPerfectRange, limits.MaximumRange, 0.7f);
        }
    }

    private static readonly Func<Player, float> s_dodgeFactor = target => LimitsOf(target).GetDodgeDirectionFactor(target.PlayerStats);

    protected override Func<Player, float> DodgeFactor => s_dodgeFactor;

    protected override float AbilityFactor => LimitsOf(_player).GetAbilityFactor(_player.IsAlive() ? _player.PlayerStats : null);

    public float GetTackleQuality(Player? targetPlayer, bool calculateImmediate, bool displayLogs = false) =>
        Quality(targetPlayer, calculateImmediate, displayLogs);

    public float GetTackleAbility(Player? targetPlayer, bool calculateImmediate) =>
        GetTackleQuality(targetPlayer, calculateImmediate) * AbilityFactor;

    /// <summary>
    /// How well placed this player is to chase the carrier down, for the choice of chaser rather than the dive itself;
    /// a full-back who is the last man back always chases.
    /// </summary>
    public float GetFarFutureTackleQuality(Player? targetPlayer, bool displayLogs = false)
    {
        float quality = FarFutureQuality(targetPlayer);
        if (displayLogs) Log.Info($"{_player}: far-future tackle quality {quality} on {targetPlayer}");
        return quality;
    }

    private float FarFutureQuality(Player? target)
    {
        var tackler = _player;
        if (TackleQuality.Refused(tackler, target, checkTeam: false)) return float.NegativeInfinity;
        var team = tackler!.Team;
        float heading = team.IsAlive() ? team.TeamHeading.Y : 1f;
        var tacklerPosition = tackler.PitchPosition;
        var targetPosition = target!.PitchPosition;
        float r = Vector2.Distance(tacklerPosition, targetPosition);

        if (tackler.PlayerPosition == PlayerPosition.Position.FullBack && team.IsAlive())
        {
            var ball = team.Match.IsAlive() && team.Match.Ball.IsAlive() ? team.Match.Ball.EffectivePitchPosition : targetPosition;
            float behindBall = ball.Y * heading + 0.5f;
            if (tackler.RelativePitchPosition.Y < behindBall)
            {
                if (!HasCoverBehind(team, tackler, behindBall)) return 1000f;
                return r < 4f ? 0.75f + 0.25f * CalculateFarFutureTackleQualityBasedOnInterceptAndHeading(target) : float.NegativeInfinity;
            }
        }
        if (r < 2.5f) return 0.75f + 0.25f * CalculateFarFutureTackleQualityBasedOnInterceptAndHeading(target);

        var teamHeading = team.IsAlive() ? team.TeamHeading : new Vector2(0f, 1f);
        float c = Vector2.Dot(TackleQuality.Unit(targetPosition - tacklerPosition), teamHeading);
        if (c >= 0.3f)
        {
            float vx = TackleQuality.PitchVelocity(target).X;
            var q = targetPosition + new Vector2(vx * 0.5f, 0f) - tacklerPosition;
            if (MathF.Abs(q.X) < 8f)
                return 0.4f + 0.35f * (0.65f * Mathf.Clamp01(Mathf.InverseLerp(8f, 0f, MathF.Abs(q.X))) +
                                       0.35f * Mathf.Clamp01(Mathf.InverseLerp(15f, 0.5f, q.Y * heading)));
        }
        return 0.4f * CalculateFarFutureTackleQualityBasedOnInterceptAndHeading(target);
    }

    // A plain loop: the chaser choice asks this of every player every frame.
    private static bool HasCoverBehind(Team team, Player tackler, float behindBall)
    {
        foreach (var p in team.ActivePlayerList)
        {
            if (p.IsAlive() && !ReferenceEquals(p, tackler) && p.RelativePitchPosition.Y <= behindBall) return true;
        }
        return false;
    }

    public float GetFarFutureTackleAbility(Player? targetPlayer) => GetFarFutureTackleQuality(targetPlayer) * AbilityFactor;

    /// <summary>Assumes the carrier runs at the chaser's pace, keeping most of his sideways line and heading for the try line.</summary>
    public void GetFarFutureTackleIntersection(Player? targetPlayer, out Vector2 expectedVelocity, out float intersectionTime)
    {
        expectedVelocity = Vector2.Zero;
        intersectionTime = float.NaN;
        if (!_player.IsAlive() || !targetPlayer.IsAlive()) return;
        float speed = 0.8f * (_player.PlayerMotion.IsAlive() ? _player.PlayerMotion.MaximumVelocity.Y : 0f);
        var u = TackleQuality.Unit(TackleQuality.PitchVelocity(targetPlayer));
        var attack = targetPlayer.Team.IsAlive() ? targetPlayer.Team.TeamHeading : Vector2.Zero;
        var direction = TackleQuality.Unit(new Vector2(0.9f * u.X, 0f) + attack);
        MathfExtensions.GetMovingIntersectionPoint(targetPlayer.PitchPosition, direction * speed, _player.PitchPosition, speed,
            out expectedVelocity, out intersectionTime);
    }

    public float CalculateFarFutureTackleQualityBasedOnInterceptAndHeading(Player? targetPlayer)
    {
        GetFarFutureTackleIntersection(targetPlayer, out var expected, out float time);
        if (!(time >= 0f) || !_player.IsAlive()) return 0f;
        float heading = Mathf.InverseLerp(0f, 0.7f, Vector2.Dot(TackleQuality.Unit(expected), TouchdownCalculation.PitchFacing(_player)));
        return Mathf.Clamp01((4f - time) * 0.25f) * Mathf.Lerp(0.8f, 1f, heading);
    }
}

/// <summary>The carrier hit by a dive, falling the way he was running.</summary>
public class DiveTackledAction : PlayerAction
{
    public override void BeginAction()
    {
        var motion = _player.IsAlive() ? _player.PlayerMotion : null;
        var own = motion.IsAlive() ? TackleQuality.Unit(motion.CurrentVelocity) : Vector2.Zero;
        ActionX = own.X;
        ActionY = own.Y;
        base.BeginAction();
    }
}

/// <summary>A standing grab of the carrier, from the front or from behind.</summary>
public class StandingTackleGrabAction : TacklerAction
{
    public const string kGrabStateName = "Standing Tackle Front Grab";

    public Player? TargetPlayer;

    protected override string CollisionStateName => kGrabStateName;

    // Declared so the statics below are made with the first action, as the players are built, not at the first grab.
    static StandingTackleGrabAction() { }

    private static readonly StandingTackleLimits s_defaultLimits = new();

    private static StandingTackleLimits LimitsOf(Player? player) => player?.PlayerLimits.StandingTackling ?? s_defaultLimits;

    // Facing matters more standing than diving: the heading terms reach 1 at a dot product of 0.5.
    protected override TackleQuality.Reach Reach
    {
        get
        {
            var limits = LimitsOf(_player);
            return new TackleQuality.Reach(limits.MaximumPerfectGrabRange, limits.MaximumGrabRange, 0.5f);
        }
    }

    private static readonly Func<Player, float> s_dodgeFactor = target => LimitsOf(target).GetDodgeDirectionFactor(target.PlayerStats);

    protected override Func<Player, float> DodgeFactor => s_dodgeFactor;

    protected override float AbilityFactor => LimitsOf(_player).GetAbilityFactor(_player.IsAlive() ? _player.PlayerStats : null);

    public float GetGrabQuality(Player? targetPlayer, bool calculateImmediate, bool displayLogs = false) =>
        Quality(targetPlayer, calculateImmediate, displayLogs);

    public float GetGrabAbility(Player? targetPlayer, bool calculateImmediate) =>
        GetGrabQuality(targetPlayer, calculateImmediate) * AbilityFactor;

    public override void BeginAction()
    {
        if (TargetPlayer.IsAlive() && _player.IsAlive())
        {
            ActionX = 0f;
            ActionY = GrabSide.Facing(TargetPlayer, _player);
        }
        base.BeginAction();
    }
}

/// <summary>The carrier held standing by one or more tacklers.</summary>
public class StandingTackledGrabbedAction : PlayerAction
{
    // Room for the grabbers who bring a carrier down (two by default), made with the action and not as they grab.
    public List<Player> GrabbingPlayers = new(4);

    public override void BeginAction()
    {
        if (GrabbingPlayers.Count > 0 && _player.IsAlive() && GrabbingPlayers[0].IsAlive())
        {
            ActionX = 0f;
            ActionY = GrabSide.Facing(_player, GrabbingPlayers[0]);
        }
        base.BeginAction();
    }
}

internal static class GrabSide
{
    /// <summary>1 when <paramref name="other"/> is straight ahead of <paramref name="player"/>, -1 straight behind.</summary>
    public static float Facing(Player player, Player other)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, player.Transform.Rotation);
        var towards = other.Transform.Position - player.Transform.Position;
        if (forward.LengthSquared() < 1e-12f || towards.LengthSquared() < 1e-12f) return 0f;
        return Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(towards));
    }
}

/// <summary>Getting up after a tackle, struggling or not.</summary>
public class TackleGetUpAction : PlayerAction
{
    public bool Struggle;

    public void SetActionAxes() => ActionInt = Struggle ? 1 : 0;

    public override void BeginAction()
    {
        SetActionAxes();
        base.BeginAction();
    }
}
