/*
 * Checks the pitch measurements and the position helpers built on them. BuildPitch places marker
 * transforms under an inactive pitch and then activates it, which is when the offsets are read.
 * The tests use those offsets to check line distances, in-goal areas and goal posts, while the
 * last one calls the PitchExtensions conversions, which need no pitch at all.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchCore;

public class PitchTests
{
    private static Transform Marker(Transform parent, float x, float z)
    {
        var marker = new GameObject("marker", parent).Transform;
        marker.LocalPosition = new Vector3(x, 0f, z);
        return marker;
    }

    /// <summary>A pitch measured from markers: touch lines at 35 and -34.5, try lines at +-50, dead lines 10 beyond.</summary>
    private static Pitch BuildPitch()
    {
        var root = new GameObject("stadium");
        var pitchObject = new GameObject("pitch", root.Transform);
        // The markers must be assigned before the pitch wakes, because the offsets are measured at
        // that moment; hence it is switched off here and on again only at the end.
        pitchObject.SetActive(false);
        var pitch = pitchObject.AddComponent<Pitch>();
        var t = pitchObject.Transform;
        pitch.TouchLineTransforms = [Marker(t, 35f, 0f), Marker(t, -34.5f, 0f)];
        pitch.TryLineTransforms = [Marker(t, 0f, 50f), Marker(t, 0f, -50f)];
        // The dead line is placed relative to the try line, not the centre: 50 + 10 gives the
        // offset of 60.
        pitch.DeadLineTransforms = [Marker(t, 0f, 10f)];
        pitch.GoalPostTransforms = [Marker(t, 2.8f, 50f), Marker(t, -2.8f, 50f)];
        pitchObject.SetActive(true);
        return pitch;
    }

    /// <summary>
    /// The uneven touch markers give 35, not their average of 34.75. Other lines are derived: 50 -
    /// 22 = 28, 35 - 15 = 20 and 50 - 5 = 45. An undefined line type gives 0 instead of throwing.
    /// Without a marker, the substitution point lies 5 beyond the touch line.
    /// </summary>
    [Fact]
    public void OffsetsAreMeasuredFromTheMarkersWhenThePitchWakes()
    {
        using var host = new HeadlessHost();
        var pitch = BuildPitch();
        Assert.Equal(35f, pitch.TouchLineOffset);
        Assert.Equal(50f, pitch.TryLineOffset);
        Assert.Equal(60f, pitch.DeadLineOffset);
        Assert.Equal(2.8f, pitch.GoalPostOffset, 4);
        Assert.Equal(28f, pitch.GetLineOffset(Pitch.LineType.TwentyTwoMeterLine));
        Assert.Equal(20f, pitch.GetLineOffset(Pitch.LineType.FifteenMeterLine));
        Assert.Equal(45f, pitch.GetLineOffset(Pitch.LineType.FiveMeterTryLine));
        Assert.Equal(0f, pitch.GetLineOffset(Pitch.LineType.CentreLine));
        Assert.Equal(0f, pitch.GetLineOffset((Pitch.LineType)42));
        Assert.Equal(new Vector2(40f, 0f), pitch.SubstitutionPoint);
        Assert.Equal(new Vector2(0.5f, -0.5f), pitch.GetNormalisedPosition(new Vector2(17.5f, -25f)));
    }

    /// <summary>
    /// Points exactly on a try, dead or touch line are outside. With the margin, 0.5 inside a line
    /// isn't enough, but 1.5 past the try line is. Negating the point tests the own goal area,
    /// which mirrors the opponent's.
    /// </summary>
    [Theory]
    [InlineData(0f, 50.5f, true, false)]
    [InlineData(0f, 51.5f, true, true)]
    [InlineData(34.5f, 55f, true, false)]
    [InlineData(0f, 50f, false, false)]
    [InlineData(0f, 60f, false, false)]
    [InlineData(35f, 55f, false, false)]
    public void OpponentInGoalWithAndWithoutTheTouchdownMargin(float x, float y, bool inArea, bool withMargin)
    {
        using var host = new HeadlessHost();
        var pitch = BuildPitch();
        var r = new Vector2(x, y);
        Assert.Equal(inArea, pitch.IsInOpponentGoalArea(r));
        Assert.Equal(withMargin, pitch.IsInOpponentGoalAreaIncludingTouchdownMargin(r));
        Assert.Equal(inArea, pitch.IsInGoalArea(r));
        Assert.Equal(inArea, pitch.IsInOwnGoalArea(-r));
        Assert.Equal(withMargin, pitch.IsInOwnGoalAreaIncludingTouchdownMargin(-r));
    }

    /// <summary>
    /// A ball exactly level with a post is not between the posts, and the distance along the pitch
    /// is ignored, as y = 99 shows. A substitution marker replaces the derived point, using its x
    /// and z and dropping the height.
    /// </summary>
    [Fact]
    public void PostsAreStrictAndASubstitutionMarkerWins()
    {
        using var host = new HeadlessHost();
        var pitch = BuildPitch();
        Assert.True(pitch.IsBetweenGoalPosts(new Vector2(2.7f, 99f)));
        Assert.False(pitch.IsBetweenGoalPosts(new Vector2(pitch.GoalPostOffset, 0f)));
        Assert.False(pitch.IsBetweenGoalPosts(new Vector2(-pitch.GoalPostOffset, 0f)));

        var bench = new GameObject("bench").Transform;
        bench.Position = new Vector3(-38f, 0.5f, 3f);
        pitch.SubstitutionTransform = bench;
        Assert.Equal(new Vector2(-38f, 3f), pitch.SubstitutionPoint);
    }

    /// <summary>
    /// The openside is the wider side: from x = -3 it points to +x, and dead centre counts as -1.
    /// The second argument is the reference point, so -10 seen from 5 is openside and 20 is
    /// blindside. A point level with the reference counts as openside.
    /// </summary>
    [Fact]
    public void SidesAndTeamRelativeConversions()
    {
        Assert.Equal(-1f, PitchExtensions.GetOpensideX(Vector2.Zero));
        Assert.Equal(1f, PitchExtensions.GetBlindsideX(Vector2.Zero));
        Assert.Equal(new Vector3(1f, 0f, 0f), PitchExtensions.GetOpensideDirection(new Vector3(-3f, 0f, 9f)));
        Assert.True(PitchExtensions.IsOpenside(new Vector2(5f, 0f), new Vector2(5f, 7f)));
        Assert.True(PitchExtensions.IsOpenside(new Vector2(-10f, 0f), new Vector2(5f, 0f)));
        Assert.True(PitchExtensions.IsBlindside(new Vector2(20f, 0f), new Vector2(5f, 0f)));

        using var host = new HeadlessHost();
        var player = new GameObject("player").Transform;
        // A heading of -1 flips both axes, so (3, 10) is stored as (-3, -10), and reading it back
        // with the same heading restores it. At x = -3 the openside is +1 in absolute terms, hence
        // -1 relative to this heading.
        player.SetRelativePitchPosition(new Vector2(3f, 10f), -1f, 0.5f);
        Assert.Equal(new Vector3(-3f, 0.5f, -10f), player.LocalPosition);
        Assert.Equal(new Vector2(-3f, -10f), player.GetAbsolutePitchPosition());
        Assert.Equal(new Vector2(3f, 10f), player.GetRelativePitchPosition(new Vector2(0f, -1f)));
        Assert.Equal(new Vector2(-1f, 0f), player.GetRelativePitchOpensideDirection(-1f));
    }
}
