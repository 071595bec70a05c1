using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>The grounding animation of a try or a defensive touchdown, with each grounding's timing and ball offset.</summary>
public class TouchdownAction : PlayerAction
{
    public enum Type
    {
        None = 0,
        TryDiveFlamboyant = 1,
        TryTouchdown = 2,
        TryDive = 3,
        Touchdown = 4,
    }

    public const string kActionName = "Touchdown";
    public const string kBreakdownTouchdownActionName = "Breakdown Touchdown";
    public static readonly int kTypeCount = Enum.GetValues<Type>().Length;

    public Type TouchdownType;
    public Vector2 TargetPosition;

    // Per type, when the ball touches down in its animation; None keeps 0.
    private readonly float[] _animationTriggerTimes = new float[kTypeCount];

    public override void Initialise(Player? player, Animator? animator)
    {
        base.Initialise(player, animator);
        for (int i = 1; i < kTypeCount; i++) _animationTriggerTimes[i] = GetAnimationTriggerEventTime(((Type)i).ToString());
    }

    public float GetGroundBallTime(Type type) => (uint)type < (uint)kTypeCount ? _animationTriggerTimes[(int)type] : float.NaN;

    /// <summary>The ball relative to the player at grounding: +y along his run, +x to its right.</summary>
    public static Vector2 GetGroundBallOffset(Type type)
    {
        switch (type)
        {
            case Type.TryDiveFlamboyant: return new Vector2(0.26f, 0.95f);
            case Type.TryTouchdown: return new Vector2(-0.2f, 0.24f);
            case Type.TryDive: return new Vector2(0.18f, 0.99f);
            case Type.Touchdown: return new Vector2(-0.08f, 0.36f);
            default:
                Log.Warning("Requesting GetGroundBallDistanceAhead for undefined anim: " + type);
                return Vector2.Zero;
        }
    }

    public void SetActionValues()
    {
        ActionInt = (int)TouchdownType;
        ActionX = TargetPosition.X;
        ActionY = TargetPosition.Y;
    }

    public override void BeginAction()
    {
        SetActionValues();
        base.BeginAction();
    }
}

public static class TouchdownActionTypeExtensions
{
    public static bool ForTryScore(this TouchdownAction.Type type) =>
        type is TouchdownAction.Type.TryDiveFlamboyant or TouchdownAction.Type.TryTouchdown or TouchdownAction.Type.TryDive;

    public static bool ForDefenseTouchdown(this TouchdownAction.Type type) => type == TouchdownAction.Type.Touchdown;
}

/// <summary>
/// For a carrier near a try line, where he and the ball would be at the moment of each grounding and whether that
/// falls inside the in-goal area it needs. The straight run is tried first, then runs turned 45 degrees either way.
/// </summary>
public class TouchdownCalculation : Calculation<TouchdownCalculation.OutcomeData[]>
{
    public struct OutcomeData
    {
        public bool IsPossible;
        public Vector2 PlayerPosition;
        public Vector2 BallPosition;
        public TouchdownAction.Type TouchdownType;
    }

    public const float kMinimumSpeed = 2.5f;
    public const float kAlternativeAngle = 45f;
    public const float kPressureDistance = 5f;

    // Straight on first, then turned either way: constant data, not an array made at the first calculation in play.
    private static ReadOnlySpan<float> Angles => [0f, kAlternativeAngle, -kAlternativeAngle];

    // Farther than this from both try lines nothing is worth predicting.
    private const float kTryLineReach = 12f;

    private Team? _team;
    private Team? _opposingTeam;
    private Pitch? _pitch;
    private readonly Player _possessionPlayer;
    private TouchdownAction? _touchdownAction;
    private float _angleAdjust;

    /// <summary>Made with the player, before he has a team or a pitch: <see cref="Bind"/> reads those.</summary>
    public TouchdownCalculation(Player player)
    {
        _possessionPlayer = player;
        _results = new OutcomeData[TouchdownAction.kTypeCount];
        for (int i = 0; i < _results.Length; i++) _results[i].TouchdownType = (TouchdownAction.Type)i;
    }

    public Player PossessionPlayer => _possessionPlayer;

    /// <summary>Takes the player's team, their opponents and the pitch as they are now, for every later calculation.</summary>
    public TouchdownCalculation Bind()
    {
        _team = _possessionPlayer.Team;
        _opposingTeam = _team.IsAlive() ? _team.OpposingTeam : null;
        _pitch = _team.IsAlive() && _team.Match.IsAlive() ? _team.Match.Pitch : null;
        return this;
    }

    /// <summary>The carrier's grounding action, looked up the first time it is needed.</summary>
    public TouchdownAction? TouchdownAction
    {
        get
        {
            if (_touchdownAction == null && _possessionPlayer.IsAlive() && _possessionPlayer.PlayerStateManager.IsAlive())
                _touchdownAction = _possessionPlayer.PlayerStateManager.GetAction<TouchdownAction>(TouchdownAction.kActionName);
            return _touchdownAction;
        }
        internal set => _touchdownAction = value;
    }

    public OutcomeData this[TouchdownAction.Type type]
    {
        get
        {
            LazyRecalculate();
            return _results![(int)type];
        }
    }

    public bool IsPossible
    {
        get
        {
            LazyRecalculate();
            foreach (var outcome in _results!)
                if (outcome.IsPossible) return true;
            return false;
        }
    }

    /// <summary>The first possible grounding in type order: the flamboyant dive before the plain touchdown.</summary>
    public OutcomeData? BestResult
    {
        get
        {
            LazyRecalculate();
            for (int i = 1; i < _results!.Length; i++)
                if (_results[i].IsPossible) return _results[i];
            return null;
        }
    }

    protected override void ResetResults()
    {
        for (int i = 0; i < _results!.Length; i++)
        {
            _results[i].TouchdownType = (TouchdownAction.Type)i;
            _results[i].IsPossible = false;
        }
    }

    protected override void Calculate()
    {
        var player = _possessionPlayer;
        if (!player.IsAlive() || !player.PlayerInPossession() || !player.PlayerAI.IsAlive() || !player.PlayerAI.Enabled) return;
        foreach (float angle in Angles)
        {
            _angleAdjust = angle;
            bool any = false;
            for (int i = 0; i < _results!.Length; i++) any |= Evaluate(ref _results[i]);
            if (any) return;
        }
    }

    private Vector2 PredictedVelocity()
    {
        var player = _possessionPlayer;
        var velocity = player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentPitchVelocity : Vector2.Zero;
        var direction = velocity.LengthSquared() > 0f ? Vector2.Normalize(velocity) : PitchFacing(player);
        return (direction * kMinimumSpeed).Rotate(_angleAdjust);
    }

    /// <summary>The player's forward direction on the pitch.</summary>
    public static Vector2 PitchFacing(Player player)
    {
        if (player.PlayerMotion.IsAlive()) return player.PlayerMotion.CurrentFacing;
        var forward = Vector3.Transform(Vector3.UnitZ, player.Transform.LocalRotation);
        var facing = new Vector2(forward.X, forward.Z);
        return facing.LengthSquared() > 1e-12f ? Vector2.Normalize(facing) : new Vector2(0f, 1f);
    }

    private bool Evaluate(ref OutcomeData outcome)
    {
        outcome.IsPossible = false;
        var type = outcome.TouchdownType;
        var pitch = _pitch;
        var carrier = _possessionPlayer;
        if (type == TouchdownAction.Type.None || !pitch.IsAlive()) return false;
        var position = carrier.PitchPosition;
        if (MathF.Abs(position.Y) < pitch.TryLineOffset - kTryLineReach) return false;

        var velocity = PredictedVelocity();
        float groundTime = TouchdownAction?.GetGroundBallTime(type) ?? float.NaN;
        outcome.PlayerPosition = position + velocity * groundTime;
        float turn = -(90f - VectorExtensions.AngleFromVector2(velocity));
        outcome.BallPosition = outcome.PlayerPosition + TouchdownAction.GetGroundBallOffset(type).Rotate(turn);

        float heading = _team.IsAlive() ? _team.TeamHeading.Y : 1f;
        var relative = outcome.BallPosition * heading;
        bool inArea = type.ForDefenseTouchdown()
            ? pitch.IsInOwnGoalAreaIncludingTouchdownMargin(relative)
            : pitch.IsInOpponentGoalAreaIncludingTouchdownMargin(relative);
        if (!inArea) return false;
        outcome.IsPossible = type switch
        {
            TouchdownAction.Type.TryDiveFlamboyant => !IsUnderPressure() && pitch.IsBetweenGoalPosts(position),
            TouchdownAction.Type.TryTouchdown => !IsUnderPressure(),
            _ => true,
        };
        return outcome.IsPossible;
    }

    private bool IsUnderPressure()
    {
        var nearest = _opposingTeam.IsAlive() ? _opposingTeam.ActiveBlackboard?.GetPlayerByBallDistanceOrder(0) : null;
        return nearest.IsAlive() && Vector2.Distance(nearest.PitchPosition, _possessionPlayer.PitchPosition) < kPressureDistance;
    }
}
