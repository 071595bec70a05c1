using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Which players a formation line takes and at what base cost.</summary>
public enum TeamLineType
{
    ForwardFront = 0,
    ForwardSupportOpenside = 1,
    ForwardSupportBlindside = 2,
    FullBack = 3,
    ScrumHalf = 4,
    BackOpenside = 5,
    BackBlindside = 6,
    ForwardAndBackOpenside = 7,
    ForwardAndBackBlindside = 8,
}

public static class TeamLineTypeExtensions
{
    /// <summary>
    /// The half-back line also takes the league stand-off: he is the league's fly-half, and the drop-goal kicker
    /// falls back to him as it does to the fly-half.
    /// </summary>
    public static bool IsHalfBackLinePosition(PlayerPosition.Position position) =>
        position is PlayerPosition.Position.ScrumHalf or PlayerPosition.Position.FlyHalf or PlayerPosition.Position.StandOff;

    public static bool IsPlayerValid(this TeamLineType type, Player? player)
    {
        if (player == null) return false;
        var position = player.PlayerPosition;
        return type switch
        {
            TeamLineType.ForwardFront or TeamLineType.ForwardSupportOpenside or TeamLineType.ForwardSupportBlindside =>
                position.IsForwardPosition(),
            TeamLineType.FullBack => position == PlayerPosition.Position.FullBack,
            TeamLineType.ScrumHalf => IsHalfBackLinePosition(position),
            TeamLineType.BackOpenside or TeamLineType.BackBlindside => position.IsBackPosition(),
            TeamLineType.ForwardAndBackOpenside or TeamLineType.ForwardAndBackBlindside => true,
            _ => false,
        };
    }

    public static float GetBaseCost(this TeamLineType type) => type switch
    {
        TeamLineType.ForwardFront => 1f,
        TeamLineType.ForwardSupportOpenside or TeamLineType.ForwardSupportBlindside => 5f,
        TeamLineType.FullBack or TeamLineType.ScrumHalf => 0f,
        TeamLineType.BackOpenside => 5f,
        TeamLineType.BackBlindside => 10f,
        TeamLineType.ForwardAndBackOpenside => 25f,
        TeamLineType.ForwardAndBackBlindside => 30f,
        _ => float.PositiveInfinity,
    };

    public static bool IsOpenside(this TeamLineType type) =>
        type is TeamLineType.ForwardSupportOpenside or TeamLineType.BackOpenside or TeamLineType.ForwardAndBackOpenside;

    public static bool IsBlindside(this TeamLineType type) =>
        type is TeamLineType.ForwardSupportBlindside or TeamLineType.BackBlindside or TeamLineType.ForwardAndBackBlindside;

    public static bool IsClassificationValid(this TeamLineType type, bool openside) =>
        type.IsOpenside() ? openside : type.IsBlindside() && !openside;

    /// <summary>Only lines of one group exchange players when lines are balanced.</summary>
    public static bool IsSimilar(this TeamLineType type, TeamLineType other) => Group(type) is { } group && group == Group(other);

    private static int? Group(TeamLineType type) => type switch
    {
        TeamLineType.ForwardSupportOpenside or TeamLineType.ForwardSupportBlindside => 1,
        TeamLineType.BackOpenside or TeamLineType.BackBlindside => 2,
        TeamLineType.ForwardAndBackOpenside or TeamLineType.ForwardAndBackBlindside => 3,
        _ => null,
    };
}

/// <summary>A support line's shape in one zone of the pitch.</summary>
public struct TeamLineZoneDefinition
{
    public const int kXDivisionCount = 3;
    public const int kYDivisionCount = 5;
    public const int kZoneCount = kXDivisionCount * kYDivisionCount;

    public float Length;
    public float Angle;
    public float SpacingAdjustment;
    public float BackOffsetAdjustment;

    public TeamLineZoneDefinition(float length, float angle, float spacingAdjustment = 0f, float backOffsetAdjustment = 0f)
    {
        Length = length;
        Angle = angle;
        SpacingAdjustment = spacingAdjustment;
        BackOffsetAdjustment = backOffsetAdjustment;
    }

    public readonly Vector2 LineDirection => GetLineDirection(Angle);

    public readonly Vector2 LineVector => LineDirection * Length;

    /// <summary>Angle 0 points across the pitch towards +x, 90 straight back (-y).</summary>
    public static Vector2 GetLineDirection(float angle)
    {
        float a = angle * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(a), -MathF.Sin(a));
    }

    public static void GetBlendedLineDefinition(TeamLineZoneDefinition[]? lineZones, Vector2 normalisedPosition, out float length,
        out float angle) =>
        GetBlendedLineDefinition(lineZones, normalisedPosition, out length, out angle, out _, out _);

    public static void GetBlendedLineDefinition(TeamLineZoneDefinition[]? lineZones, Vector2 normalisedPosition, out float length,
        out float angle, out float spacingAdjustment) =>
        GetBlendedLineDefinition(lineZones, normalisedPosition, out length, out angle, out spacingAdjustment, out _);

    /// <summary>
    /// Bilinear blend of the 3 x 5 zone samples: columns at |x| = 0, 0.5, 1 (both halves share them), rows from the
    /// own try line to the opponents'. Positions beyond the lines clamp to the outermost zones.
    /// </summary>
    public static void GetBlendedLineDefinition(TeamLineZoneDefinition[]? lineZones, Vector2 normalisedPosition, out float length,
        out float angle, out float spacingAdjustment, out float backOffsetAdjustment)
    {
        length = angle = spacingAdjustment = backOffsetAdjustment = 0f;
        if (lineZones == null || lineZones.Length < kZoneCount) return;

        float u = Mathf.Clamp(MathF.Abs(normalisedPosition.X), 0f, 0.9999f);
        float v = Mathf.Clamp((normalisedPosition.Y + 1f) * 0.5f, 0f, 0.9999f);
        int c0 = (int)MathF.Floor(u * 2f);
        int c1 = Math.Min(c0 + 1, kXDivisionCount - 1);
        float tc = Mathf.InverseLerp(c0 * 0.5f, (c0 + 1) * 0.5f, u);
        int r0 = (int)MathF.Floor(v * 4f);
        int r1 = Math.Min(r0 + 1, kYDivisionCount - 1);
        float tr = Mathf.InverseLerp(r0 * 0.25f, (r0 + 1) * 0.25f, v);

        ref readonly var z00 = ref lineZones[c0 + kXDivisionCount * r0];
        ref readonly var z10 = ref lineZones[c1 + kXDivisionCount * r0];
        ref readonly var z01 = ref lineZones[c0 + kXDivisionCount * r1];
        ref readonly var z11 = ref lineZones[c1 + kXDivisionCount * r1];

        length = Blend(z00.Length, z10.Length, z01.Length, z11.Length, tc, tr);
        spacingAdjustment = Blend(z00.SpacingAdjustment, z10.SpacingAdjustment, z01.SpacingAdjustment, z11.SpacingAdjustment, tc, tr);
        backOffsetAdjustment = Blend(z00.BackOffsetAdjustment, z10.BackOffsetAdjustment, z01.BackOffsetAdjustment,
            z11.BackOffsetAdjustment, tc, tr);
        angle = Mathf.LerpAngle(Mathf.LerpAngle(z00.Angle, z10.Angle, tc), Mathf.LerpAngle(z01.Angle, z11.Angle, tc), tr);
    }

    private static float Blend(float a00, float a10, float a01, float a11, float tc, float tr) =>
        Mathf.Lerp(Mathf.Lerp(a00, a10, tc), Mathf.Lerp(a01, a11, tc), tr);
}

/// <summary>
/// A row of formation slots whose count and geometry follow from where the formation root lies. Offsets are
/// team-relative and added to the root; negative y lies behind it.
/// </summary>
public abstract class TeamLine
{
    public TeamLineType LineType;
    // Room for a whole side, so a rebuild in play never grows them.
    private const int kSlotCapacity = 16;

    public readonly List<TeamFormationController.Slot> Slots = new(kSlotCapacity);
    public readonly List<TeamFormationController.Slot> AllocatedSlots = new(kSlotCapacity);

    private int _virtualSlotCount;
    private Vector2 _queryNormalisedPosition = new(float.PositiveInfinity, float.PositiveInfinity);

    // The formation controller's slot counts of this line, held here for the one controller that took the line first
    // rather than looked up in its tables several times a frame. The current count holds while the epoch is its own.
    internal object? _countsOwner;
    internal int _previousSlotCount, _currentSlotCount, _currentSlotEpoch;

    public int VirtualSlotCount
    {
        get => _virtualSlotCount;
        private set => _virtualSlotCount = value;
    }

    /// <summary>Every caller sets this before reading the count or offsets; the shape is worked out once per position.</summary>
    public Vector2 QueryNormalisedPosition
    {
        get => _queryNormalisedPosition;
        set
        {
            if (value.X == _queryNormalisedPosition.X && value.Y == _queryNormalisedPosition.Y) return;
            _queryNormalisedPosition = value;
            VirtualSlotCount = CalculateLineProperties(value);
        }
    }

    public int AllocatedSlotCount => AllocatedSlots.Count;

    public abstract Vector2 GetVirtualSlotOffset(int slotIndex);

    /// <summary>The place of the slotIndex-th occupied slot: the players the line holds spread over the whole line.</summary>
    public abstract Vector2 GetSpacedSlotOffset(int slotIndex);

    public abstract int CalculateLineProperties(Vector2 normalisedPosition);

    /// <summary>A near-zero spacing would ask the slot pool for billions of slots: such a line offers none.</summary>
    protected static int SlotCount(float quotient)
    {
        float n = MathF.Floor(quotient);
        return n >= 0f && n <= kMaximumSlotCount ? (int)n : 0;
    }

    public const int kMaximumSlotCount = 1000;

    /// <summary>A fresh line with the same authored shape and no run-time state.</summary>
    public abstract TeamLine CloneShape();

    public override string ToString() => LineType.ToString();
}

/// <summary>A straight line across the pitch, centred on the root.</summary>
public sealed class TeamFrontLine : TeamLine
{
    public float Length;
    public float BackOffset;
    public float Spacing;

    public override int CalculateLineProperties(Vector2 normalisedPosition) =>
        Spacing < float.Epsilon ? 0 : SlotCount(Length / Spacing);

    public override Vector2 GetVirtualSlotOffset(int slotIndex) => Offset(slotIndex, VirtualSlotCount);

    public override Vector2 GetSpacedSlotOffset(int slotIndex) => Offset(slotIndex, AllocatedSlotCount);

    private Vector2 Offset(int index, int count)
    {
        float x = count != 1 ? ((float)index / (count - 1) - 0.5f) * Length : 0f;
        return new Vector2(x, -BackOffset);
    }

    public override TeamLine CloneShape() =>
        new TeamFrontLine { LineType = LineType, Length = Length, BackOffset = BackOffset, Spacing = Spacing };

    public override string ToString() => string.Format("Front Line: {0}", LineType);
}

/// <summary>A support line from near the root outwards, shaped per pitch zone and mirrored across the long axis.</summary>
public sealed class TeamArcLine : TeamLine
{
    public TeamLineZoneDefinition[] LineZones = [];
    public float BackOffset;
    public float StartRadius;
    public float Spacing;
    public float Power = 2f;

    private float _length;
    private float _angle;
    private float _spacingAdjustment;
    private float _backOffsetAdjustment;
    private Vector2 _direction;

    public float CurrentLength => _length;
    public float CurrentAngle => _angle;
    public Vector2 CurrentDirection => _direction;

    public override int CalculateLineProperties(Vector2 normalisedPosition)
    {
        TeamLineZoneDefinition.GetBlendedLineDefinition(LineZones, normalisedPosition, out _length, out _angle,
            out _spacingAdjustment, out _backOffsetAdjustment);
        _direction = TeamLineZoneDefinition.GetLineDirection(_angle);
        if (normalisedPosition.X < 0f) _direction.X = -_direction.X;
        float spacing = Spacing + _spacingAdjustment;
        if (spacing <= 0.01f) return 0;
        return SlotCount(MathF.Pow(_length, 1f / Power) / spacing);
    }

    public override Vector2 GetVirtualSlotOffset(int slotIndex)
    {
        int n = VirtualSlotCount;
        float t = n >= 2 ? (float)slotIndex / (n - 1) : 0f;
        return OffsetAt(t);
    }

    public override Vector2 GetSpacedSlotOffset(int slotIndex)
    {
        int n = AllocatedSlotCount;
        float a = Mathf.Clamp01(0.5f - 0.25f * (n - 1));
        float b = Mathf.Clamp01(0.5f + 0.15f * (n - 1));
        float t = n > 1 ? Mathf.Lerp(a, b, (float)slotIndex / (n - 1)) : a;
        return OffsetAt(t);
    }

    private Vector2 OffsetAt(float t)
    {
        var offset = _direction * (StartRadius + MathF.Pow(t, Power) * _length);
        offset.Y -= BackOffset + _backOffsetAdjustment;
        return offset;
    }

    public override TeamLine CloneShape() => new TeamArcLine
    {
        LineType = LineType,
        LineZones = (TeamLineZoneDefinition[])LineZones.Clone(),
        BackOffset = BackOffset,
        StartRadius = StartRadius,
        Spacing = Spacing,
        Power = Power,
    };

    public override string ToString() => string.Format("Arc Line: {0}", LineType);
}

/// <summary>A team's shape: one front line and the support lines in the order slots are built, balanced and gathered.</summary>
public sealed class TeamFormation
{
    public string Name = "";
    public TeamFrontLine FrontLine = new();
    public TeamArcLine[] SupportLines = [];
    public bool IsDefensive;

    /// <summary>
    /// Lines keep per-team slot state, so every team works on its own copy of a shared asset.
    /// </summary>
    public TeamFormation Clone() => new()
    {
        Name = Name,
        FrontLine = (TeamFrontLine)FrontLine.CloneShape(),
        SupportLines = Array.ConvertAll(SupportLines, l => (TeamArcLine)l.CloneShape()),
        IsDefensive = IsDefensive,
    };

    public override string ToString() => Name;
}
