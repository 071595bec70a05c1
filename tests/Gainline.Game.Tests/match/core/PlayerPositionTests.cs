/*
 * Pins the value semantics of PlayerPosition and the helper methods on its Position enum.
 * Instances are built from a position and a side, then compared, hashed and used as dictionary
 * keys. The theories feed single enum values to the extension methods, so the tests share no state
 * and need no order.
 */
using DerirIvav;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.MatchCore;

public class PlayerPositionTests
{
    [Fact]
    public void EqualPositionsHashAlikeAndPropsOfBothSidesStayDistinctKeys()
    {
        Assert.True(new PlayerPosition(P.Wing, S.Left) == new PlayerPosition(P.Wing, S.Left));
        Assert.Equal(new PlayerPosition(P.Wing, S.Left).GetHashCode(), new PlayerPosition(P.Wing, S.Left).GetHashCode());

        var left = new PlayerPosition(P.Prop, S.Left);
        var right = new PlayerPosition(P.Prop, S.Right);
        // Both props hash to 0, so the dictionary below finds the right entry only if Equals also
        // compares the side.
        Assert.Equal(0, left.GetHashCode());
        Assert.Equal(0, right.GetHashCode());
        Assert.NotEqual(left, right);
        var map = new Dictionary<PlayerPosition, int> { [left] = 1, [right] = 2 };
        Assert.Equal(1, map[new PlayerPosition(P.Prop, S.Left)]);
        Assert.Equal(2, map[new PlayerPosition(P.Prop, S.Right)]);

        Assert.False(left.Equals((object?)null));
        Assert.False(left.Equals("Prop Left"));
        Assert.Equal("Wing Left", new PlayerPosition(P.Wing, S.Left).ToString());
    }

    /// <summary>
    /// With a stride of 13, 34 splits into 2 * 13 + 8 and 25 into 1 * 13 + 12.
    /// </summary>
    [Theory]
    [InlineData(P.Centre, S.Right, 34)]
    [InlineData(P.Prop, S.Left, 0)]
    [InlineData(P.StandOff, S.Middle, 25)]
    public void PositionIndexStridesByThirteenPerSide(P position, S side, int expected) =>
        Assert.Equal(expected, PlayerPositionExtensions.GetPositionIndex(position, side));

    [Theory]
    [InlineData(P.Prop, true)]
    [InlineData(P.SecondRow, true)]
    [InlineData(P.LooseForward, true)]
    [InlineData(P.ScrumHalf, false)]
    [InlineData(P.StandOff, false)]
    [InlineData(P.None, false)]
    public void ForwardsAndBacksSplitTheEnumeration(P position, bool forward)
    {
        // The two predicates must be exact opposites, so None, which is no forward, counts as a
        // back.
        Assert.Equal(forward, position.IsForwardPosition());
        Assert.Equal(!forward, position.IsBackPosition());
    }
}
