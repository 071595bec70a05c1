/*
 * Clamps points to the pitch, reads line offsets into tree variables and tests which side of a
 * line a point lies on. The action tasks derive from PitchTask, whose OnUpdate finds the pitch and
 * hands it to Apply, so each finishes in the tick it runs. CompareAheadOfLine is a condition and
 * so does its own pitch lookup, but shares the static helpers that choose the axis and check the
 * line. Positions and offsets are centred on zero, with the two ends and sides mirrored by sign.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.PitchBehavior;

// The trees' reads of the pitch lines, through the match's director. No pitch: the task fails.

/// <summary>Base of the pitch tasks.</summary>
public abstract class PitchTask : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var pitch = Match.Value.IsAlive() ? Match.Value.Pitch : null;
        return pitch != null && Apply(pitch) ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool Apply(Pitch pitch);

    /// <summary>The lines measured across the pitch (on x); the others run across it and are measured on y.</summary>
    public static bool IsTouchLineKind(Pitch.LineType line) =>
        line is Pitch.LineType.TouchLine or Pitch.LineType.FiveMeterTouchLine or Pitch.LineType.FifteenMeterLine;

    /// <summary>
    /// Relies on the declared order of LineType: a kind placed outside TouchLine to CentreLine is
    /// refused by the tasks that check here.
    /// </summary>
    public static bool IsKnownLine(Pitch.LineType line) => line >= Pitch.LineType.TouchLine && line <= Pitch.LineType.CentreLine;

    /// <summary>
    /// Zero gives 1, where MathF.Sign would give 0 and wipe out the offset it multiplies.
    /// </summary>
    internal static float Sign(float v) => v < 0f ? -1f : 1f;
}

[TreeType]
public sealed class ClampPositionToPlayableArea : PitchTask
{
    public SharedVector2 Position = new();
    public SharedFloat OffsetFromTouchLine = new();
    public SharedFloat OffsetFromTryLine = new();

    protected override bool Apply(Pitch pitch)
    {
        var p = Position.Value;
        float x = pitch.TouchLineOffset - OffsetFromTouchLine.Value;
        float y = pitch.TryLineOffset - OffsetFromTryLine.Value;
        // Math.Clamp throws when its minimum exceeds its maximum. If the inset is larger than the
        // half-width, say x = -2, the range becomes 2 to 2 instead of 2 to -2.
        Position.Value = new Vector2(Math.Clamp(p.X, -x, MathF.Max(-x, x)), Math.Clamp(p.Y, -y, MathF.Max(-y, y)));
        return true;
    }
}

[TreeType]
public sealed class GetLineOffset : PitchTask
{
    public Pitch.LineType Line;
    public SharedFloat Value = new();

    protected override bool Apply(Pitch pitch)
    {
        Value.Value = pitch.GetLineOffset(Line);
        return true;
    }
}

/// <summary>The offset of the line on the reference point's side (zero counts as the + side).</summary>
[TreeType]
public sealed class GetNearestLineOffset : PitchTask
{
    public Pitch.LineType Line;
    public SharedVector2 ReferencePosition = new();
    public SharedFloat Value = new();

    protected override bool Apply(Pitch pitch)
    {
        if (!IsKnownLine(Line)) return false;
        var p = ReferencePosition.Value;
        // With a try line at 50, a reference point at y = -12 gives -50.
        float side = IsTouchLineKind(Line) ? Sign(p.X) : Sign(p.Y);
        Value.Value = pitch.GetLineOffset(Line) * side;
        return true;
    }
}

[TreeType]
public sealed class CompareAheadOfLine : ConditionalTask
{
    public SharedMatch Match = new();
    public Pitch.LineType Line;
    public SharedFloat LineOffset = new();
    public SharedVector2 Position = new();
    public bool PositiveSide = true;
    public SharedBool CompareAhead = new();

    public override TreeStatus OnUpdate()
    {
        var pitch = Match.Value.IsAlive() ? Match.Value.Pitch : null;
        if (pitch == null || !PitchTask.IsKnownLine(Line)) return TreeStatus.Failure;
        float a = PitchTask.IsTouchLineKind(Line) ? Position.Value.X : Position.Value.Y;
        float c = pitch.GetLineOffset(Line) + LineOffset.Value;
        // The line offset is mirrored too: a line at 50 with an offset of 5 gives 55 or -55. The
        // test stays "greater than" on both sides, so y = -40 is ahead of -55, and a point exactly
        // on the threshold is not ahead.
        float threshold = PositiveSide ? c : -c;
        return (a > threshold) == CompareAhead.Value ? TreeStatus.Success : TreeStatus.Failure;
    }
}
