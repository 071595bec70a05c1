/*
 * Carries out the grounding of the ball and answers whether one is possible. TouchdownTask copies
 * the best grounding from the player's touchdown calculation into its action, steers along a
 * direction fixed at the start, and on the animation trigger switches to braking, letting go of
 * the ball unless the grounding is the defensive kind. TouchdownReading is the null-tolerant way
 * into the same calculation; the two conditions at the end use it and read the Touchdown entry to
 * tell a defensive grounding from a try.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Grounding the ball, and the tests of the carrier's grounding options.

/// <summary>Grounds the ball: runs on into the grounding, lets go of it at the grounding moment for a try, then brakes.</summary>
[TreeType]
public class TouchdownTask : PlayerTask<TouchdownAction>
{
    public const float kSlowPlayerScaleTryDiveFlamboyant = 24f;
    public const float kSlowPlayerScaleTryTouchdown = 0.6f;
    public const float kSlowPlayerScaleTryDive = 24f;
    public const float kSlowPlayerScaleGroundBall = 0.6f;
    public const float kMaintainVelocitySpeed = 2.5f;
    public const float kRunInUrgency = 0.5f;

    public SharedPlayerMovementController MovementController = new();

    private Vector2 _touchdownPlayerPosition;
    private Vector2 _touchdownFacingDirection;
    private TouchdownAction.Type _touchdownType;
    /// <summary>
    /// False during the run-in, true from the animation trigger on; OnUpdate picks steering or
    /// braking by it, and OnStart clears it for the next run.
    /// </summary>
    private bool _touchdownStopPlayer;

    public override string ActionName => TouchdownAction.kActionName;

    public TouchdownAction.Type TouchdownType => _touchdownType;

    public static bool IsDive(TouchdownAction.Type type) => type is TouchdownAction.Type.TryDiveFlamboyant or TouchdownAction.Type.TryDive;

    /// <summary>
    /// Share of the velocity that Brake takes off per second. In a frame of 1/60 s a scale of 24
    /// removes 0.4 of the speed and a scale of 0.6 removes 0.01; the 0 for other types leaves the
    /// velocity as it is.
    /// </summary>
    public static float SlowPlayerScale(TouchdownAction.Type type) => type switch
    {
        TouchdownAction.Type.TryDiveFlamboyant => kSlowPlayerScaleTryDiveFlamboyant,
        TouchdownAction.Type.TryTouchdown => kSlowPlayerScaleTryTouchdown,
        TouchdownAction.Type.TryDive => kSlowPlayerScaleTryDive,
        TouchdownAction.Type.Touchdown => kSlowPlayerScaleGroundBall,
        _ => 0f,
    };

    /// <summary>One frame of braking: the velocity loses its scale's share per second.</summary>
    public static Vector2 Brake(Vector2 velocity, TouchdownAction.Type type, float deltaTime) =>
        velocity - velocity * SlowPlayerScale(type) * deltaTime;

    public override void OnStart()
    {
        base.OnStart();
        _touchdownStopPlayer = false;
        var player = Player.Value;
        if (Action == null || !player.IsAlive()) return;
        var calculation = player.PlayerPossession.IsAlive() ? player.PlayerPossession.TouchdownCalculation : null;
        // The action is filled in before BeginAction, because the type and position are read back
        // from it afterwards. With no best result it begins with whatever it already holds.
        if (calculation?.BestResult is { } best)
        {
            Action.TouchdownType = best.TouchdownType;
            Action.TargetPosition = best.PlayerPosition;
        }
        Action.BeginAction();
        _touchdownType = (TouchdownAction.Type)Action.ActionInt;
        if (_touchdownType == TouchdownAction.Type.None) return;
        _touchdownPlayerPosition = new Vector2(Action.ActionX, Action.ActionY);
        var towards = _touchdownPlayerPosition - player.PitchPosition;
        // Within a millionth of a unit of the spot there is no usable direction, and normalizing a
        // zero vector would give NaN, so the direction becomes zero.
        _touchdownFacingDirection = towards.LengthSquared() > 1e-12f ? Vector2.Normalize(towards) : Vector2.Zero;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var motion = player.IsAlive() ? player.PlayerMotion : null;
        if (!_touchdownStopPlayer)
        {
            var controller = MovementController.Value;
            if (controller.IsAlive())
            {
                controller.GoInDirection(_touchdownFacingDirection, kRunInUrgency);
                // Only a player already faster than 2.5 is told to keep his velocity; a slower one
                // gets just the direction and the 0.5 urgency.
                if (motion.IsAlive() && motion.CurrentPitchVelocity.Length() > kMaintainVelocitySpeed) controller.MaintainCurrentVelocity = true;
            }
        }
        else if (motion.IsAlive())
        {
            motion.CurrentVelocity = Brake(motion.CurrentVelocity, _touchdownType, Time.DeltaTime);
        }
        return base.OnUpdate();
    }

    // The grounding moment: a try is grounded over the line; a defensive touchdown keeps the ball in hand.
    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        if (_touchdownType != TouchdownAction.Type.Touchdown && player.IsAlive() && player.PlayerPossession.IsAlive()
            && player.PlayerPossession.HasPossession)
            player.PlayerPossession.DepossessBall();
        // Set even when no ball was released, so OnUpdate moves to its braking branch whatever the
        // type.
        _touchdownStopPlayer = true;
        return true;
    }
}

internal static class TouchdownReading
{
    public static TouchdownCalculation? Of(Player? player) =>
        player != null && player.PlayerPossession.IsAlive() ? player.PlayerPossession.TouchdownCalculation : null;

    /// <summary>The best grounding's type when any grounding is possible.</summary>
    public static TouchdownAction.Type? BestType(Player? player)
    {
        // Null stands for no calculation, no possible grounding or no best result; Matches turns
        // that null into false for both kinds.
        var calculation = Of(player);
        if (calculation == null || !calculation.IsPossible) return null;
        return calculation.BestResult?.TouchdownType;
    }

    public static bool Matches(TouchdownAction.Type? type, bool scoreTry) =>
        type is { } t && (scoreTry ? t.ForTryScore() : t.ForDefenseTouchdown());
}

/// <summary>The player may ground the ball defensively beyond a try line (and, to avoid a 5 m scrum, only from an opponent's kick).</summary>
[TreeType]
public class IsGroundBallPossible : PlayerTreeCondition
{
    public SharedPlayer Player = new();
    public SharedBool Prevent5mScrum = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        var calculation = TouchdownReading.Of(player);
        var pitch = MatchOf(player)?.Pitch;
        if (calculation == null || pitch == null || !calculation[TouchdownAction.Type.Touchdown].IsPossible) return false;
        // Strictly beyond the line, at either end: with an offset of 50, a Y of 50 fails and -50.5
        // passes.
        if (MathF.Abs(player!.PitchPosition.Y) <= pitch.TryLineOffset) return false;
        if (!Prevent5mScrum.Value) return true;
        // PlayerPossession cannot be null here, because the calculation was read through it. The
        // match's ball stands in when PossessionBall is null.
        var ball = player.PlayerPossession!.PossessionBall ?? MatchOf(player)?.Ball;
        var previous = ball.IsAlive() ? ball.PreviousPossessionPlayer : null;
        return previous.IsAlive() && previous.Team.IsAlive() && !ReferenceEquals(previous.Team, player.Team);
    }
}

/// <summary>A grounding is possible and it is not the defensive one (not in the player's own in-goal).</summary>
[TreeType]
public class IsTryPossible : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds()
    {
        var calculation = TouchdownReading.Of(Live(Player));
        return calculation != null && calculation.IsPossible && !calculation[TouchdownAction.Type.Touchdown].IsPossible;
    }
}
