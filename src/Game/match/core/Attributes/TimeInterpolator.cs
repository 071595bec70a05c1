using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Moves a value from a start to an end over a duration, advanced by the caller's time steps.</summary>
public class TimeInterpolator
{
    public enum Interpolation
    {
        Linear = 0,
        Smoothstep = 1,
        LinearAngle = 2,
        SmoothstepAngle = 3,
    }

    public Interpolation InterpolationMode = Interpolation.Linear;
    private float _startValue;
    private float _endValue;
    private float _delta;
    private float _duration = float.PositiveInfinity;

    public void StartVariance(float startValue, float endValue, float duration)
    {
        _startValue = startValue;
        _endValue = endValue;
        _duration = duration;
        _delta = 0f;
    }

    /// <summary>Advances the movement; true once the end is reached (and on every later call).</summary>
    public bool Update(float delta)
    {
        _delta = Math.Clamp(_delta + delta, 0f, Math.Max(_duration, 0f));
        return _delta >= _duration;
    }

    public float CurrentValue
    {
        get
        {
            // A movement of no length is already at its end (rather than 0/0).
            float f = _duration <= 0f ? 1f : Mathf.Clamp01(_delta / _duration);
            return InterpolationMode switch
            {
                Interpolation.Linear => Mathf.Lerp(_startValue, _endValue, f),
                Interpolation.Smoothstep => Mathf.Lerp(_startValue, _endValue, MathfExtensions.SmoothStepFactor(f)),
                Interpolation.LinearAngle => Mathf.LerpAngle(_startValue, _endValue, f),
                Interpolation.SmoothstepAngle => Mathf.LerpAngle(_startValue, _endValue, MathfExtensions.SmoothStepFactor(f)),
                _ => _startValue,
            };
        }
    }
}

/// <summary>Marks a tuning field for the curve views of the authoring tools; no effect in the game.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CurveAttribute : Attribute
{
    public Color Color { get; }
    public Rect Range { get; }
    public float Height { get; }

    public CurveAttribute(float red, float green, float blue, float minRange, float minValue, float maxRange, float maxValue,
        float height)
    {
        Color = new Color(red, green, blue, 1f);
        Range = new Rect(minRange, minValue, maxRange - minRange, maxValue - minValue);
        Height = height;
    }

    public CurveAttribute(float red, float green, float blue, float minRange, float minValue, float maxRange, float maxValue)
        : this(red, green, blue, minRange, minValue, maxRange, maxValue, 0f)
    {
    }
}
