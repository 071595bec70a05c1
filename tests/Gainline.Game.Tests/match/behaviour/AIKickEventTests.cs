/*
 * Checks where the computer-controlled kick events aim and what speed and angles they write into
 * the KickEvent they fire. The first tests only read TargetPosition, which is worked out in the
 * kicker's relative frame, where his side attacks +y, and mirrored back for the away side. The
 * later ones call OnStart, which fills EventValues, and then OnUpdate, which publishes the result
 * in ResultEvent. The last test samples repeatedly because the kick error and the wind
 * pre-correction are random.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class AIKickEventTests
{
    /// <summary>
    /// Pitch x and y become world x and z, with the player at height zero.
    /// </summary>
    private static void Place(Player player, float x, float y) => player.Transform.LocalPosition = new Vector3(x, 0f, y);

    [Theory]
    [InlineData(true, -30f)]
    [InlineData(false, 30f)]
    public void ACornerKickFromTheMiddleCountsAsThePositiveSide(bool cross, float expectedX)
    {
        // At x = 0 neither side is nearer, so the expected signs show the tie going to positive x:
        // the plain kick lands at +30 and the cross kick at -30.
        using var f = new MatchFixture(playersPerTeam: 1);
        Place(f.HomePlayer(), 0f, 0f);
        // Equal minimum and maximum offsets leave nothing to chance. The target is 5 m in from the
        // touchline at 35 and 3 m short of the try line at 50, giving 30 and 47.
        var task = new FireAIKickToCornerEvent
        {
            Match = f.Match,
            Player = f.HomePlayer(),
            Ball = f.Ball,
            CrossCorner = cross,
            MinimumOffset = new Vector2(5f, 3f),
            MaximumOffset = new Vector2(5f, 3f),
        };
        Assert.Equal(new Vector2(expectedX, 47f), task.TargetPosition);
    }

    [Fact]
    public void ATouchKickNearTheDeadBallLineIsClampedToTheTryLineAndTheAwaySideMirrors()
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        // The kick asks for y = 45 + 20 = 65, which is cut back to 50. Its x stays on the kicker's
        // own side, 3.5 m beyond the touchline.
        Place(f.HomePlayer(), -10f, 45f);
        var home = new FireAIKickToTouchEvent { Match = f.Match, Player = f.HomePlayer(), Ball = f.Ball, YFromPlayer = 20f };
        Assert.Equal(-38.5f, home.TargetPosition.X, 4);
        Assert.Equal(50f, home.TargetPosition.Y);

        // This is the home case seen from the other end: relative (-10, 45) again, so the result
        // is the same point with both signs turned.
        Place(f.AwayPlayer(), 10f, -45f);
        var away = new FireAIKickToTouchEvent { Match = f.Match, Player = f.AwayPlayer(), Ball = f.Ball, YFromPlayer = 20f };
        Assert.Equal(new Vector2(38.5f, -50f), away.TargetPosition);
    }

    [Fact]
    public void AnAreaOfZerosWithoutOffsetsIsTheCentreSpotAndOffsetsFollowTheirModes()
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        Place(f.AwayPlayer(), 4f, -10f); // relative (-4, 10)
        var centre = new FireAIKickToAreaEvent { Match = f.Match, Player = f.AwayPlayer(), Ball = f.Ball };
        Assert.Equal(Vector2.Zero, centre.TargetPosition);
        // PlayerOffset counts from the kicker, so x is -4 + 1 = -3. PitchLineOffset counts from
        // the try line, so y is 50 - 5 = 45.
        var offset = new FireAIKickToAreaEvent
        {
            Match = f.Match,
            Player = f.AwayPlayer(),
            Ball = f.Ball,
            MinimumX = 1f,
            MaximumX = 1f,
            MinimumXMode = FireAIKickToAreaEvent.OffsetMode.PlayerOffset,
            MaximumXMode = FireAIKickToAreaEvent.OffsetMode.PlayerOffset,
            MinimumY = -5f,
            MaximumY = -5f,
            MinimumYMode = FireAIKickToAreaEvent.OffsetMode.PitchLineOffset,
            MaximumYMode = FireAIKickToAreaEvent.OffsetMode.PitchLineOffset,
        };
        // Relative (-3, 45), mirrored for the team heading down the pitch.
        Assert.Equal(new Vector2(3f, -45f), offset.TargetPosition);
    }

    [Fact]
    public void WithoutWindCorrectionAKickBeyondRangeIsNotCappedButAConversionAlwaysIs()
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        var kicker = f.HomePlayer();
        Place(kicker, 0f, -45f);
        f.PlaceBall(new Vector2(0f, -45f));
        // The limit depends on the kicker's stats and on how far up the pitch he stands, so it is
        // read after he has been placed.
        float vMax = kicker.PlayerLimits!.Kicking.GetMaximumKickSpeed(kicker.PlayerStats, kicker.RelativePitchPosition.Y);

        // The target is 135 m away, chosen to need more speed than the kicker has.
        var far = new FireAIKickEvent
        {
            Player = kicker,
            Ball = f.Ball,
            CorrectForWind = false,
            TargetPosition = new Vector2(0f, 90f),
            ProjectileAngle = 40f,
        };
        far.OnStart();
        Assert.True(far.EventValues.Velocity.Value > vMax);
        Assert.Equal(90f, far.EventValues.PitchAngle.Value, 3);
        // The reference point lies one metre from the ball along the line of the kick.
        Assert.Equal(new Vector2(0f, -44f), far.EventValues.ReferencePosition);

        var conversion = new FireAIKickToGoalEvent
        {
            Match = f.Match,
            Player = kicker,
            Ball = f.Ball,
            ProjectileAngle = 30f,
            KickToExecute = FireAIBaseKickEvent.KickType.ConversionKick,
        };
        conversion.OnStart();
        Assert.Equal(vMax, conversion.EventValues.Velocity.Value);
        Assert.Equal(30f, conversion.EventValues.ProjectileAngle.Value);
        // Each entry writes the template afresh, and an event fired before keeps its own values.
        conversion.OnUpdate();
        var fired = Assert.IsType<KickEvent>(conversion.ResultEvent.Value);
        conversion.ProjectileAngle = 20f;
        // Starting again must create new value objects. If the fired event shared them, its angle
        // would change from 30 to 20 as well.
        conversion.OnStart();
        Assert.Equal(20f, conversion.EventValues.ProjectileAngle.Value);
        Assert.Equal(30f, fired.ProjectileAngle.Value);
        Assert.NotSame(fired.ProjectileAngle, conversion.EventValues.ProjectileAngle);
    }

    // The wind pre-correction scales the two ground axes by separate random factors, so it turns a kick from out wide
    // well off line whoever kicks; without it the only aim error is the kicker's own, a couple of degrees.
    [Fact]
    public void AWideConversionWithoutTheWindPreCorrectionIsAimedAtThePostsToWithinTheKickersError()
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        var kicker = f.HomePlayer();
        Place(kicker, 21f, 28f);
        f.PlaceBall(new Vector2(21f, 28f));
        // From (21, 28) to the middle of the posts at (0, 50) is (-21, 22), a bearing of about
        // 133.7 degrees, where 90 is straight up the pitch.
        float straight = VectorExtensions.AngleFromVector2(new Vector2(0f, 50f) - new Vector2(21f, 28f));
        var limits = kicker.PlayerLimits!.Kicking;
        // The widest error is the largest skill factor times the angle variance. The extra 0.01
        // allows for rounding.
        float bound = limits.InaccurateKickErrorSkillFactor.MaximumValue * limits.InaccurateKickAngleVariance + 0.01f;
        var kick = new FireAIKickToGoalEvent
        {
            Match = f.Match,
            Player = kicker,
            Ball = f.Ball,
            ProjectileAngle = 31f,
            Inaccurate = true,
            CorrectForWind = false,
            KickToExecute = FireAIBaseKickEvent.KickType.ConversionKick,
        };
        var drag = new BallFluidForce();
        float worstAimed = 0f, worstCorrected = 0f;
        // Each pass draws new random values, so the worst of forty is kept for both measures. The
        // kick must stay within its bound every time, while the correction needs to stray only
        // once.
        for (int i = 0; i < 40; i++)
        {
            kick.OnStart();
            worstAimed = MathF.Max(worstAimed, MathF.Abs(kick.EventValues.PitchAngle.Value - straight));
            // The ground part of this velocity points exactly along the line to the posts, so any
            // change of bearing comes from the correction, which alters the vector in place.
            var w = new Vector3(-21f, 12f, 22f);
            drag.ApplyCrudeVelocityCorrection(ref w);
            float corrected = VectorExtensions.AngleFromVector2(new Vector2(w.X, w.Z));
            worstCorrected = MathF.Max(worstCorrected, MathF.Abs(corrected - straight));
        }
        Assert.InRange(worstAimed, 0f, bound);
        Assert.True(worstCorrected > 5f, $"the pre-correction turned the kick at most {worstCorrected} degrees");
    }
}
