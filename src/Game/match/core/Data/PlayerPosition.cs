using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>A place in a line-up: the rugby position plus the side it is played on.</summary>
public sealed class PlayerPosition : IEquatable<PlayerPosition>
{
    [SavedRecord(SavedRecordLibrary.Game, "PlayerPosition+Position")]
    public enum Position
    {
        None = -1,
        Prop = 0,
        Hooker = 1,
        Lock = 2,
        Flanker = 3,
        Number8 = 4,
        ScrumHalf = 5,
        FlyHalf = 6,
        Wing = 7,
        Centre = 8,
        FullBack = 9,
        SecondRow = 10,
        LooseForward = 11,
        StandOff = 12,
    }

    public enum Side
    {
        Left = 0,
        Middle = 1,
        Right = 2,
    }

    public Position PositionValue = Position.Prop;
    public Side SideValue = Side.Middle;

    public PlayerPosition()
    {
    }

    public PlayerPosition(Position position, Side side)
    {
        PositionValue = position;
        SideValue = side;
    }

    public bool Equals(PlayerPosition? other) =>
        other is not null && PositionValue == other.PositionValue && SideValue == other.SideValue;

    public override bool Equals(object? obj) => obj is PlayerPosition other && Equals(other);

    // Many positions share a hash (every prop hashes to 0); dictionaries fall back on Equals.
    public override int GetHashCode() => unchecked((int)PositionValue * ((int)SideValue + 1));

    public static bool operator ==(PlayerPosition? a, PlayerPosition? b) =>
        a is null ? b is null : a.Equals(b);

    public static bool operator !=(PlayerPosition? a, PlayerPosition? b) => !(a == b);

    public override string ToString() => $"{PositionValue} {SideValue}";
}

public static class PlayerPositionExtensions
{
    /// <summary>Number of real positions (the enumerators without None); the stride of the flat slot index.</summary>
    public static readonly int kPositionsLength = Enum.GetValues<PlayerPosition.Position>().Length - 1;

    public static bool IsForwardPosition(this PlayerPosition.Position position) => position switch
    {
        PlayerPosition.Position.Prop or PlayerPosition.Position.Hooker or PlayerPosition.Position.Lock
            or PlayerPosition.Position.Flanker or PlayerPosition.Position.Number8
            or PlayerPosition.Position.SecondRow or PlayerPosition.Position.LooseForward => true,
        _ => false,
    };

    // Anything that is not one of the seven forward positions counts as a back, None and StandOff included.
    public static bool IsBackPosition(this PlayerPosition.Position position) => !position.IsForwardPosition();

    public static int GetPositionIndex(PlayerPosition.Position position, PlayerPosition.Side side) =>
        (int)position + (int)side * kPositionsLength;
}
