/*
 * Keeps the angle and force of a user's kick within bounds and fires the kick when the button is
 * released. UserControlAimLine works while the shared aim mode is anything but Inactive: it reads
 * the joypad, writes the shared angle and force, and lines up a chaser for the predicted kick.
 * AimMath holds the limits and the default kick choice it relies on, and the small tasks at the
 * end set, compare or clamp such shared values in a single update. Angles are in degrees on the
 * pitch plane, with 90 straight ahead for a side heading up the pitch and 270 for one heading
 * down.
 */
using System.Numerics;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>What the aim tasks share: kick limits and the pitch angles a side may aim in.</summary>
public static class AimMath
{
    public static float MaximumKickSpeed(Player player) =>
        player.PlayerLimits.Kicking.GetMaximumKickSpeed(player.PlayerStats, player.RelativePitchPosition.Y);

    /// <summary>Keeps an aim <paramref name="limit"/> degrees off the touch-line directions, in the half a side faces.</summary>
    public static float ClampAngle(float angle, Vector2 heading, float limit) =>
        heading.Y > 0f ? Math.Clamp(angle, limit, 180f - limit) : Math.Clamp(angle, limit + 180f, 360f - limit);

    public static bool IsKickOffLike(Match.MatchState state) => state is Match.MatchState.KickOff or Match.MatchState.Dropout;

    /// <summary>The rules' kick type and projectile angle for a kick of this speed in this state (a running kick without rules).</summary>
    public static (KickEvent.KickType Type, float ProjectileAngle) DefaultKick(MatchRules? rules, Match.MatchState state, float velocity)
    {
        var type = rules != null ? rules.GetDefaultKickType(state) : KickEvent.KickType.RunningHeld;
        return (type, rules != null ? rules.GetDefaultKickProjectileAngle(state, velocity) : Kick.GetDefaultKickProjectileAngle(type, velocity));
    }

    /// <summary>Ends an aim: the mode back to inactive and the clock back to speed.</summary>
    public static void EndAim(SharedAimlineMode mode)
    {
        mode.Value = MatchBehavior.Aimline.Mode.Inactive;
        // Also runs for aims that never slowed the clock, such as those UserControlStateBased
        // starts at a restart.
        TimescaleStack.UnsetTimescale(UserControlStateBased.kKickBulletTimescaleName);
    }
}

/// <summary>
/// The held-button kick aim: the joypad turns and lengthens it on real time (the clock runs slow meanwhile), the
/// team's chaser is lined up for the kick, and releasing the button kicks.
/// </summary>
[TreeType]
public sealed class UserControlAimLine : UserControlTask
{
    /// <summary>
    /// Degrees per second at full sideways tilt; kForceRate is likewise the change in force per
    /// second at full forward tilt.
    /// </summary>
    public const float kTurnRate = 30f;
    public const float kForceRate = 20f;
    public const float kKickOffAngleLimit = 45f;
    public const float kAngleLimit = 15f;

    public SharedAimlineMode AimlineMode = new();
    public SharedFloat AimingKickAngle = new();
    public SharedFloat AimingKickForce = new();

    protected override void Run()
    {
        if (AimlineMode.Value == MatchBehavior.Aimline.Mode.Inactive) return;
        var state = _match!.State;
        // A stopped match or a downed player cancels the aim, so the slowed clock is released too.
        if (state == DerirIvav.Match.MatchState.Stopped || _player!.PlayerAI is not { } ai || !ai.IsAlive() || ai.IsDowned)
        {
            AimMath.EndAim(AimlineMode);
            return;
        }
        // Kicks at goal are aimed by UserControlStateBased.KickToGoal, so the mode is left
        // untouched here rather than ended.
        if (state == DerirIvav.Match.MatchState.Conversion
            || (state == DerirIvav.Match.MatchState.Penalty && _match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToGoal))
            return;
        Aim(ai, state);
    }

    // A tree restarted for another player, or switched off mid-aim, must not leave the match crawling.
    public override void OnEnd()
    {
        if (AimlineMode.Value != MatchBehavior.Aimline.Mode.Inactive) AimMath.EndAim(AimlineMode);
        base.OnEnd();
    }

    private void Aim(PlayerAI ai, Match.MatchState state)
    {
        var controls = _controls!;
        var player = _player!;
        var rules = _match!.Rules.IsAlive() ? _match.Rules : null;
        controls.EnsureJoypadFullyVisible(ControlNames.Joypads.DirectionalJoypad);
        Vector2 j = controls.ReadJoypad(ControlNames.Joypads.DirectionalJoypad);
        // The tilt length multiplies the axes again below, which makes small tilts finer: half
        // tilt sideways turns at 0.5 × 0.5 × 30 = 7.5 degrees a second.
        float m = Mathf.Clamp01(j.Length());

        if (controls.IsActionTriggered(ControlNames.Actions.KickLongEnd))
        {
            AimMath.EndAim(AimlineMode);
            // The kick uses the aim as earlier updates left it, since this update's joypad
            // movement is applied further down.
            float force = AimingKickForce.Value;
            var (type, projectile) = AimMath.DefaultKick(rules, state, force);
            var kick = UserEvents.New<KickEvent>(ai, "Kick");
            kick.Type = type;
            kick.ReferenceBall = _match.Ball.IsAlive() ? _match.Ball : null;
            kick.PitchAngle = AimingKickAngle.Value;
            kick.ProjectileAngle = projectile;
            kick.Velocity = force;
            ai.FireEvent(kick);
        }
        // An idle stick changes nothing and picks no new chaser. Written as a negation so that a
        // NaN length is turned away as well.
        if (!(m > float.Epsilon)) return;

        // With the clock at 0.02 of its speed, scaled time would cut a full-tilt turn from 30 to
        // 0.6 degrees per real second.
        float dt = Time.UnscaledDeltaTime;
        Vector2 heading = ControlsTaskKit.HeadingOf(player);
        float limit = AimMath.IsKickOffLike(state) ? kKickOffAngleLimit : kAngleLimit;
        // Pushing right lowers the angle: 0.1 s at full tilt takes 90 to 87. For a side heading up
        // the pitch the range is 15 to 165, or 45 to 135 at a kick-off or dropout; heading down,
        // it is 195 to 345 or 225 to 315.
        AimingKickAngle.Value = AimMath.ClampAngle(AimingKickAngle.Value + dt * (m * j.X * -kTurnRate), heading, limit);

        var range = rules?.GetDefaultKickForceRange(state);
        float maximum = AimMath.MaximumKickSpeed(player);
        float low = range?.MinimumValue ?? 0f, high = range != null ? MathF.Min(range.MaximumValue, maximum) : maximum;
        // Math.Clamp throws when its minimum exceeds its maximum, so the upper bound is never let
        // below the lower. A rules range of 20 to 40 for a player who can only reach 18 gives
        // exactly 20.
        AimingKickForce.Value = Math.Clamp(AimingKickForce.Value + dt * (m * j.Y * kForceRate), low, MathF.Max(low, high));

        LineUpChaser(player, state, rules);
    }

    /// <summary>
    /// Predicts who can best reach the kick as now aimed, records that for the team AI, and in open
    /// play sends him off. It runs on each update with the stick tilted, so the target follows the
    /// aim.
    /// </summary>
    private void LineUpChaser(Player player, Match.MatchState state, MatchRules? rules)
    {
        var teamAI = player.Team.IsAlive() ? player.Team.TeamAI : null;
        if (!teamAI.IsAlive()) return;
        float force = AimingKickForce.Value;
        var (type, projectile) = AimMath.DefaultKick(rules, state, force);
        var weather = _match!.Director.IsAlive() ? _match.Director!.WeatherController : null;
        Vector2 wind = weather.IsAlive() ? weather!.CurrentWindVelocity : Vector2.Zero;
        var best = Kick.GetBestPreRetrievePlayer(player, type, AimingKickAngle.Value, projectile, force, wind, out var target, out float time, out float quality);
        var record = teamAI!.RunOnKick;
        // Filled in before the restart check, so the team AI has the prediction at restarts too,
        // where no event is fired. RunOnPlayer may be null here.
        record.Kicker = player;
        record.RunOnPlayer = best;
        record.RoughTarget = target;
        record.Time = time;
        record.Quality = quality;

        // A play-the-ball is no restart here, whatever came before it.
        if (state.IsRestartOfPlayState(DerirIvav.Match.MatchState.OpenPlay) || !best.IsAlive() || best!.PlayerAI is not { } chaser || !chaser.IsAlive()) return;
        // While this event is active on a player, CanUserSteer refuses to let the user steer him.
        var retrieve = UserEvents.New<BaseEvent>(chaser, "PreRetrieveBall");
        retrieve.ReferencePlayer = player;
        retrieve.ReferenceBall = _match.Ball;
        retrieve.ReferencePosition = target;
        chaser.FireEvent(retrieve);
        teamAI.CurrentChaser = chaser;
    }
}

/// <summary>
/// Changes the mode alone; unlike AimMath.EndAim it leaves the timescale as it is.
/// </summary>
[TreeType]
public sealed class SetAimlineMode : ActionTask
{
    public SharedAimlineMode AimlineMode = new();
    public MatchBehavior.Aimline.Mode Mode;

    public override TreeStatus OnUpdate()
    {
        AimlineMode.Value = Mode;
        return TreeStatus.Success;
    }
}

/// <summary>
/// Equal turns the test round: when false, the task succeeds only if the two modes differ.
/// </summary>
[TreeType]
public sealed class CompareSharedAimlineMode : ConditionalTask
{
    public SharedAimlineMode Variable = new();
    public SharedAimlineMode Value = new();
    public SharedBool Equal = true;

    public override TreeStatus OnUpdate() => (Variable.Value == Value.Value) == Equal.Value ? TreeStatus.Success : TreeStatus.Failure;
}

[TreeType]
public sealed class InitialiseAimlineAngle : ActionTask
{
    public SharedTeam Team = new();
    public SharedFloat AimlineAngle = new();

    public override TreeStatus OnUpdate()
    {
        // Compared with exactly 1, so any other heading, or no live team, gives 270.
        AimlineAngle.Value = Team.Value.IsAlive() && Team.Value.TeamHeading.Y == 1f ? 90f : 270f;
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class ClampAimlineAngle : ActionTask
{
    public SharedTeam Team = new();
    public SharedFloat ClampLimit = new();
    public SharedFloat ClampLimitKickOff = new();
    public SharedFloat AimlineAngle = new();

    public override TreeStatus OnUpdate()
    {
        // Without a live team the angle is left as it was.
        var team = Team.Value.IsAlive() ? Team.Value : null;
        if (team == null) return TreeStatus.Success;
        bool kickOff = team.Match.IsAlive() && AimMath.IsKickOffLike(team.Match!.State);
        float limit = kickOff ? ClampLimitKickOff.Value : ClampLimit.Value;
        // Takes its limits from the tree, not from the constants above. With a limit of 20 and a
        // team heading up the pitch, 10 becomes 20 and 170 becomes 160.
        var heading = team.TeamHeading.Y == 1f ? new Vector2(0f, 1f) : new Vector2(0f, -1f);
        AimlineAngle.Value = AimMath.ClampAngle(AimlineAngle.Value, heading, limit);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class ClampAimlineForce : ActionTask
{
    public SharedMatch SharedMatch = new();
    public SharedPlayer Player = new();
    public SharedFloat ClampForceMin = new();
    public SharedFloat ClampForceMinKickOff = new();
    public SharedFloat AimlineForce = new();

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value.IsAlive() ? Player.Value : null;
        if (player == null) return TreeStatus.Success;
        bool kickOff = SharedMatch.Value.IsAlive() && AimMath.IsKickOffLike(SharedMatch.Value.State);
        float minimum = kickOff ? ClampForceMinKickOff.Value : ClampForceMin.Value;
        // The minimum wins over the player's own limit: with a minimum of 15 and a maximum speed
        // of 12, the force is 15.
        AimlineForce.Value = Math.Clamp(AimlineForce.Value, minimum, MathF.Max(minimum, AimMath.MaximumKickSpeed(player)));
        return TreeStatus.Success;
    }
}
