using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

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
    private bool _touchdownStopPlayer;

    public override string ActionName => TouchdownAction.kActionName;

    public TouchdownAction.Type TouchdownType => _touchdownType;

    public static bool IsDive(TouchdownAction.Type type) => type is TouchdownAction.Type.TryDiveFlamboyant or TouchdownAction.Type.TryDive;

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
        _touchdownStopPlayer = true;
        return true;
    }
}

/// <summary>Picks the ceremonies' animation variants.</summary>
public static class CeremonyChoice
{
    public static T Pick<T>(IReadOnlyList<T>? choices, T fallback) =>
        choices is { Count: > 0 } ? choices[Rng.Range(0, choices.Count)] : fallback;
}

[TreeType]
public class HakaTask : BeginActionTask<HakaAction>
{
    public enum HakaAnimation
    {
        Lead = 0,
        Follow = 1,
    }

    public HakaAnimation Animation;

    public override string ActionName => "Haka";

    protected override void SetValues(HakaAction action) => action.SetActionValues((int)Animation);

    public override void OnEnd()
    {
        base.OnEnd();
        Action?.EndHaka();
    }
}

[TreeType]
public class NationalAnthemTask : BeginActionTask<NationalAnthemAction>
{
    public enum NationalAnthemAnimations
    {
        ArmsBySide = 0,
        ArmsBehindBack = 1,
    }

    public List<NationalAnthemAnimations> RandomAnimationList = [NationalAnthemAnimations.ArmsBySide, NationalAnthemAnimations.ArmsBehindBack];

    public override string ActionName => "NationalAnthem";

    protected override void SetValues(NationalAnthemAction action) =>
        action.SetActionValues((int)CeremonyChoice.Pick(RandomAnimationList, NationalAnthemAnimations.ArmsBySide));

    public override void OnEnd()
    {
        base.OnEnd();
        Action?.EndNationalAnthem();
    }
}

/// <summary>A warm-up routine held for a random time, then told to finish.</summary>
[TreeType]
public class WarmupTask : BeginActionTask<WarmupAction>
{
    public enum WarmupAnimations
    {
        KneesUp = 0,
        SwingArmsBentOver = 1,
        SwingArmsUpright = 2,
        AnkleToArse = 3,
        TouchToes = 4,
        RollShoulders = 5,
        SideSkip = 6,
        PowerJog = 7,
    }

    public float RandomDurationSecsMin = 1f;
    public float RandomDurationSecsMax = 2f;
    public List<WarmupAnimations> RandomAnimationList = [WarmupAnimations.KneesUp];

    private float _timeElapsed;
    private float _randomisedDuration;

    public override string ActionName => "Warmup";

    public float RandomisedDuration => _randomisedDuration;

    protected override void SetValues(WarmupAction action)
    {
        // Each warm-up runs its own clock: a task entered again must not end at its first update.
        _timeElapsed = 0f;
        _randomisedDuration = Rng.Range(RandomDurationSecsMin, RandomDurationSecsMax);
        action.SetActionValues((int)CeremonyChoice.Pick(RandomAnimationList, WarmupAnimations.KneesUp));
    }

    public override TreeStatus OnUpdate()
    {
        _timeElapsed += Time.DeltaTime;
        if (_timeElapsed > _randomisedDuration) Action?.EndWarmup();
        return base.OnUpdate();
    }

    // A warm-up cut short by the next order would loop on and hold the player where he stands.
    public override void OnEnd()
    {
        base.OnEnd();
        if (BaseActionActive) Action!.EndWarmup();
    }
}

[TreeType]
public class CelebrateTask : BeginActionTask<CelebrateAction>
{
    public override string ActionName => "Celebrate";
}

[TreeType]
public class DejectTask : BeginActionTask<DejectAction>
{
    public override string ActionName => "Deject";
}
