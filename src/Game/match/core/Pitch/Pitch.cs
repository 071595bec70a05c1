/*
 * Models the pitch as distances from its centre and answers questions about lines and areas from
 * them. On waking, Measure reduces the marker lists to four base offsets, and the other line
 * offsets and the area tests are computed from those on each call. Measuring must therefore come
 * first, unless the offsets are set directly. The pitch is symmetric, so one offset serves both
 * sides or both ends.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The stadium's pitch, measured from its marker objects when it wakes. Positions are 2D pitch positions
/// (x across, y along); every area test is strict.
/// </summary>
public class Pitch : Component
{
    public enum LineType
    {
        TouchLine = 0,
        TryLine = 1,
        FiveMeterTouchLine = 2,
        FiveMeterTryLine = 3,
        FifteenMeterLine = 4,
        TwentyTwoMeterLine = 5,
        TenMeterLine = 6,
        DeadLine = 7,
        CentreLine = 8,
    }

    /// <summary>
    /// Shrinks a goal area by this much on all four sides.
    /// </summary>
    public const float kGoalAreaTouchdownMargin = 1.0f;

    public List<Transform> TouchLineTransforms = [];
    public List<Transform> TryLineTransforms = [];
    public List<Transform> DeadLineTransforms = [];
    public List<Transform> GoalPostTransforms = [];
    public Transform? SubstitutionTransform;

    public float TouchLineOffset { get; set; }
    public float TryLineOffset { get; set; }
    public float DeadLineOffset { get; set; }
    public float GoalPostOffset { get; set; }

    /// <summary>
    /// Derived lines lie inwards from the touch or try line: with a try line offset of 50, the
    /// twenty-two is at 28 and the five-metre line at 45.
    /// </summary>
    public float FiveMeterTouchLineOffset => TouchLineOffset - 5f;
    public float FiveMeterTryLineOffset => TryLineOffset - 5f;
    public float FifteenMeterLineOffset => TouchLineOffset - 15f;
    public float TwentyTwoMeterLineOffset => TryLineOffset - 22f;
    /// <summary>
    /// Counted from the centre line, so it does not depend on the markers.
    /// </summary>
    public float TenMeterLineOffset => 10f;
    public float CentreLineOffset => 0f;

    protected override void Awake() => Measure();

    /// <summary>Reads the four offsets from the markers' local positions.</summary>
    public void Measure()
    {
        TouchLineOffset = LargestAbs(TouchLineTransforms, useX: true);
        TryLineOffset = LargestAbs(TryLineTransforms, useX: false);
        // Dead line markers are read as distances beyond the try line: 50 plus a marker at 10
        // gives 60.
        DeadLineOffset = TryLineOffset + LargestAbs(DeadLineTransforms, useX: false);
        GoalPostOffset = LargestAbs(GoalPostTransforms, useX: true);
    }

    /// <summary>
    /// CentreLine and undefined values fall to the default of 0.
    /// </summary>
    public float GetLineOffset(LineType line) => line switch
    {
        LineType.TouchLine => TouchLineOffset,
        LineType.TryLine => TryLineOffset,
        LineType.FiveMeterTouchLine => FiveMeterTouchLineOffset,
        LineType.FiveMeterTryLine => FiveMeterTryLineOffset,
        LineType.FifteenMeterLine => FifteenMeterLineOffset,
        LineType.TwentyTwoMeterLine => TwentyTwoMeterLineOffset,
        LineType.TenMeterLine => TenMeterLineOffset,
        LineType.DeadLine => DeadLineOffset,
        _ => 0f,
    };

    /// <summary>
    /// The touch and try lines map to 1 or -1, and in-goal positions go beyond that. Both offsets
    /// must be non-zero, or the division gives infinity or NaN.
    /// </summary>
    public Vector2 GetNormalisedPosition(Vector2 position) =>
        new(position.X / TouchLineOffset, position.Y / TryLineOffset);

    public bool IsInGoalArea(Vector2 relative) => IsInOpponentGoalArea(relative) || IsInOwnGoalArea(relative);

    /// <summary>
    /// Positive y points towards the opponent's end, so the caller must pass a position already
    /// turned to the team's direction. A point exactly on the try line is outside.
    /// </summary>
    public bool IsInOpponentGoalArea(Vector2 relative) =>
        WithinTouch(relative.X, 0f) && TryLineOffset < relative.Y && relative.Y < DeadLineOffset;

    public bool IsInOwnGoalArea(Vector2 relative) =>
        WithinTouch(relative.X, 0f) && -DeadLineOffset < relative.Y && relative.Y < -TryLineOffset;

    /// <summary>
    /// With try and dead lines at 50 and 60, y must lie between 51 and 59.
    /// </summary>
    public bool IsInOpponentGoalAreaIncludingTouchdownMargin(Vector2 relative) =>
        WithinTouch(relative.X, kGoalAreaTouchdownMargin)
        && TryLineOffset + kGoalAreaTouchdownMargin < relative.Y && relative.Y < DeadLineOffset - kGoalAreaTouchdownMargin;

    public bool IsInOwnGoalAreaIncludingTouchdownMargin(Vector2 relative) =>
        WithinTouch(relative.X, kGoalAreaTouchdownMargin)
        && kGoalAreaTouchdownMargin - DeadLineOffset < relative.Y && relative.Y < -kGoalAreaTouchdownMargin - TryLineOffset;

    /// <summary>
    /// Tests x alone, so it holds at any y and for both ends.
    /// </summary>
    public bool IsBetweenGoalPosts(Vector2 position) => -GoalPostOffset < position.X && position.X < GoalPostOffset;

    public Vector2 SubstitutionPoint
    {
        get
        {
            if (SubstitutionTransform.IsAlive())
            {
                var world = SubstitutionTransform!.Position;
                return new Vector2(world.X, world.Z);
            }
            // Without a live marker, the point is on the halfway line, 5 beyond the positive touch
            // line.
            return new Vector2(TouchLineOffset + 5f, 0f);
        }
    }

    private bool WithinTouch(float x, float margin) => margin - TouchLineOffset < x && x < TouchLineOffset - margin;

    /// <summary>
    /// Taking the largest absolute value lets markers stand on either side. Dead markers are
    /// skipped, and a null or empty list gives 0. The marker's z is the pitch's y.
    /// </summary>
    private static float LargestAbs(List<Transform>? markers, bool useX)
    {
        float largest = 0f;
        if (markers == null) return largest;
        foreach (var marker in markers)
        {
            if (!marker.IsAlive()) continue;
            var local = marker.LocalPosition;
            largest = MathF.Max(largest, MathF.Abs(useX ? local.X : local.Z));
        }
        return largest;
    }
}
