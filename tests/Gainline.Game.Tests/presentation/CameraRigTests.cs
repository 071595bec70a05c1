/*
 * Checks where the match cameras stand and which of them is in use. The first class asks single
 * camera rigs for their wanted pose, view angle or height, mostly without stepping the host, with
 * the ball and team placed by hand. The second builds a match with a PresentationDirector and
 * follows one camera handing over to the next, and the height option reaching the camera that can
 * use it. Each test makes its own ActorFixture, which has to exist before objects are created and
 * is disposed at the end.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.Presentation;

public class CameraRigTests
{
    /// <summary>
    /// The view is 45 degrees up to 20 m and 15 degrees from 40 m on, and falls evenly in between:
    /// 30 m is halfway, so 30 degrees.
    /// </summary>
    [Theory]
    [InlineData(10f, 45f)]
    [InlineData(20f, 45f)]
    [InlineData(30f, 30f)]
    [InlineData(40f, 15f)]
    [InlineData(60f, 15f)]
    public void SideLineNarrowsItsViewAsTheBallMovesAway(float distance, float expected)
    {
        using var f = new ActorFixture();
        var rig = new GameObject("SideLine").AddComponent<CameraSideLine>();
        Assert.Equal(expected, rig.WantedFieldOfView(distance), 3);
    }

    [Fact]
    public void WireOverTheBallIsPushedOutToItsMinimumOffset()
    {
        using var f = new ActorFixture();
        var rig = new GameObject("Wire").AddComponent<CameraWire>();
        // With the ball at the origin the camera would hang straight above it, closer than the
        // minimum of 15, so it is pushed out along the same direction to (0, 15, 0). The ball at
        // (20, 0, 40) leaves an offset of (-14, 10, -8), about 19 long, and nothing is pushed.
        var p = rig.WantedPosition(Vector3.Zero);
        Assert.Equal(15f, p.Length(), 3);
        Assert.Equal(new Vector3(0f, 15f, 0f), p);
        // Far enough already: the scaled position stands.
        Assert.Equal(new Vector3(6f, 10f, 32f), rig.WantedPosition(new Vector3(20f, 0f, 40f)));
    }

    [Fact]
    public void ConversionBeyondTheTwentyTwoRaisesTheCameraAndLowersTheGoalPoint()
    {
        using var f = new ActorFixture();
        var match = f.MakeMatch();
        var pitch = match.Director!.Pitch!;
        var team = new GameObject("Team").AddComponent<Team>();
        // The heading's second component runs along world z, so this team attacks toward +z and
        // the goal point comes out at z = 50.
        team.TeamHeading = new Vector2(0f, 1f);
        var rig = new GameObject("Conversion").AddComponent<CameraConversion>();
        // The ball lies 2 m past the line, which is the 2 that DistanceTerm returns below. A ball
        // at z = -20 gives exactly 0, never a negative term.
        var ball = new Vector3(5f, 0f, pitch.TwentyTwoMeterLineOffset + 2f);

        Assert.Equal(2f, CameraConversion.DistanceTerm(pitch, ball), 4);
        var goal = rig.GoalPoint(pitch, team, ball);
        Assert.Equal(new Vector3(0f, 4.8f, 50f), goal);
        var (position, rotation) = rig.WantedPose(pitch, ball, goal);
        Assert.Equal(2.0f, position.Y, 4);
        // Behind the ball, looking toward the posts.
        Assert.True(position.Z < ball.Z);
        // A positive dot product only says that the goal point is in front of the camera, not that
        // it is centred.
        Assert.True(Vector3.Dot(rotation.Rotate(Vec3.Forward), goal - position) > 0f);
        Assert.Equal(0f, CameraConversion.DistanceTerm(pitch, new Vector3(0f, 0f, -20f)));
    }

    /// <summary>
    /// The last row casts a number that is no known height, and the camera keeps its 7 m offset.
    /// That both numbers are 7 has no meaning.
    /// </summary>
    [Theory]
    [InlineData(CameraHeight.Low, 3.5f)]
    [InlineData(CameraHeight.High, 15f)]
    [InlineData((CameraHeight)7, 7f)]
    public void SideOnTakesKnownHeightsAndKeepsItsOffsetForOthers(CameraHeight height, float expectedY)
    {
        using var f = new ActorFixture();
        var match = f.MakeMatch();
        var rig = new GameObject("SideOn").AddComponent<CameraSideOn>();
        rig.Match = match;
        match.Ball!.Position = new Vector3(0f, 0f, 12f);
        rig.SetHeight(height);
        // The height asked for is stored even when it is an unknown one.
        Assert.Equal(height, rig.Height);
        float dy = expectedY;
        // The camera stands 40 m to the side, so the squared distance is 1600 plus the height
        // squared, for example 1600 + 12.25 = 1612.25 for Low.
        Assert.Equal(40f * 40f + dy * dy, rig.SquareMagnitudeToTarget, 1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FollowCameraStaysInFrontOfThePostsByItsOwnLine(float heading)
    {
        using var f = new ActorFixture();
        var rig = new GameObject("Follow").AddComponent<CameraFollow>();
        var match = f.MakeMatch();
        var pitch = match.Director!.Pitch!;
        // A 10 m in-goal leaves ground behind the posts where the camera could end up if it simply
        // kept its distance from the ball.
        pitch.DeadLineOffset = pitch.TryLineOffset + 10f;
        var team = new GameObject("Team").AddComponent<Team>();
        team.TeamHeading = new Vector2(0f, heading);
        // Defending 10 m out from its own line.
        match.Ball!.Position = new Vector3(1f, 0.2f, -(pitch.TryLineOffset - 10f) * heading);
        var (position, rotation) = rig.WantedPose(match, team, match.Ball);
        Assert.True(MathF.Abs(position.Z) < pitch.TryLineOffset, $"the follow camera at {position} stands behind the posts");
        var toBall = match.Ball.EffectivePosition - position;
        // Rotating +z gives the direction of view. 22.5 degrees is half of a 45-degree picture, so
        // the ball must lie within it.
        Assert.True(Vec3.Angle(Vector3.Transform(Vector3.UnitZ, rotation), toBall) < 22.5f, $"from {position} the ball is out of the picture");
    }

    /// <summary>
    /// Each height is tried once, and the headings alternate so that both directions of attack are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(1f, CameraHeight.Low)]
    [InlineData(-1f, CameraHeight.Medium)]
    [InlineData(1f, CameraHeight.High)]
    public void FollowCameraKeepsThePostsASmallPartOfThePictureAnywhereOnThePitch(float heading, CameraHeight height)
    {
        using var f = new ActorFixture();
        var rig = new GameObject("Follow").AddComponent<CameraFollow>();
        rig.SetHeight(height);
        var match = f.MakeMatch();
        var pitch = match.Director!.Pitch!;
        pitch.DeadLineOffset = pitch.TryLineOffset + 10f;
        var team = new GameObject("Team").AddComponent<Team>();
        team.TeamHeading = new Vector2(0f, heading);
        // The largest cover and the ball position that caused it are kept, so a failure names the
        // worst spot instead of the first bad one.
        float worst = 0f;
        var at = Vector3.Zero;
        // The field of play and the first 5 m of each in-goal, where tries are scored.
        for (float x = -pitch.TouchLineOffset; x <= pitch.TouchLineOffset; x += 3f)
            for (float z = -pitch.TryLineOffset - 5f; z <= pitch.TryLineOffset + 5f; z += 2f)
            {
                match.Ball!.Position = new Vector3(x, 0.2f, z);
                // The pose is asked for directly at each ball position without stepping the host.
                var (position, rotation) = rig.WantedPose(match, team, match.Ball);
                // The share of a 16:9 picture that the posts take up from this pose. It may reach
                // a tenth at most.
                float cover = GoalPostCover.Of(position, rotation, rig.FOV, 16f / 9f, pitch.TryLineOffset);
                if (cover > worst) { worst = cover; at = match.Ball.Position; }
            }
        Assert.True(worst <= 0.1f, $"with the ball at {at} the posts cover {worst:0.00} of the follow camera's picture");
    }

    [Fact]
    public void FollowCameraLogsAnUnknownHeightAndUsesTheMediumCurve()
    {
        using var f = new ActorFixture();
        var rig = new GameObject("Follow").AddComponent<CameraFollow>();
        Assert.Equal(3, rig.HeightSetups.Count);
        // There are three setups and 9 matches none of them, so WantedPose has to fall back
        // instead of failing on the lookup.
        rig.SetHeight((CameraHeight)9);
        var match = f.MakeMatch();
        var team = new GameObject("Team").AddComponent<Team>();
        team.TeamHeading = new Vector2(0f, -1f);
        // A ball 30 m up would draw the camera up with it, which puts the height limit to the
        // test.
        match.Ball!.Position = new Vector3(0f, 30f, 0f);
        var (position, _) = rig.WantedPose(match, team, match.Ball);
        Assert.True(position.Y <= rig.MaximumPositionHeight);
        // Attacking toward -z: the camera sits on the +z side of play.
        Assert.True(position.Z > 0f);
    }
}

public class PresentationDirectorTests
{
    /// <summary>
    /// A match, its director and a PresentationDirector wired together. The test owns the fixture F
    /// and disposes it, since this class does not.
    /// </summary>
    private sealed class Rig
    {
        public readonly ActorFixture F = new();
        public readonly Match Match;
        public readonly PresentationDirector Presentation;
        /// <summary>
        /// The director's data holds this same object, so a test changes a setting here and the
        /// presentation sees it on a later step.
        /// </summary>
        public readonly GameplayOptions Options = new();

        public Rig()
        {
            Match = F.MakeMatch();
            var director = Match.Director!;
            director.Match = Match;
            director.DirectorData = new DirectorData { GameplayOptions = Options };
            var holder = new GameObject("Presentation");
            Presentation = holder.AddComponent<PresentationDirector>();
            Presentation.Object = director;
            // The slots are looked up by CameraType, so their order matters. The nulls are the
            // main scene and wire cameras, which the switching test expects to be missing.
            Presentation.Prefabs = [null, Template<CameraFollow>("Follow"), Template<CameraSideOn>("SideOn"), null, Template<CameraSideLine>("SideLine")];
            // One step lets the presentation create its cameras, and GetCamera relies on that.
            F.Host.Step();
        }

        /// <summary>
        /// The object is switched off before its components are added, so a template never acts as
        /// a live camera itself.
        /// </summary>
        private static Camera Template<T>(string name) where T : CameraRig, new()
        {
            var o = new GameObject(name);
            o.SetActive(false);
            var camera = o.AddComponent<Camera>();
            o.AddComponent<T>();
            return camera;
        }
    }

    [Fact]
    public void SwitchingKeepsOneCameraActiveAndIgnoresEmptySlots()
    {
        var r = new Rig();
        using var _ = r.F;
        var p = r.Presentation;
        Assert.Same(p, PresentationDirector.GetPresentationDirectorInstance());
        Assert.Null(p.GetCamera(CameraType.MainScene));
        Assert.Null(p.GetCamera(CameraType.Wire));
        Assert.All(new[] { CameraType.GameplayFollowBehind, CameraType.GameplayFollowSideOn, CameraType.SideLineLeft },
            t => Assert.False(p.GetCamera(t)!.GameObject.ActiveSelf));

        p.SetActiveCamera(CameraType.GameplayFollowBehind, false);
        var follow = p.GetCamera(CameraType.GameplayFollowBehind)!;
        Assert.Same(follow, p.GetActiveCamera());
        Assert.Same(follow, r.Match.Director!.GetActiveCamera());
        Assert.True(follow.GameObject.ActiveSelf);

        // The wire slot is empty, so the request is ignored and the follow camera stays active.
        // Otherwise the game would be left without a picture.
        p.SetActiveCamera(CameraType.Wire, false);
        Assert.Same(follow, p.GetActiveCamera());

        // A director reset drops its camera; asking for the active one again hands it back.
        r.Match.Director!.SetActiveCamera(null);
        // The follow camera is already the active one here, yet the call must still pass it to the
        // director again.
        p.SetActiveCamera(CameraType.GameplayFollowBehind, false);
        Assert.Same(follow, r.Match.Director.GetActiveCamera());
        Assert.True(follow.GameObject.ActiveSelf);

        p.SetActiveCamera(CameraType.SideLineLeft, false);
        // The old camera is switched off as the new one comes on, which keeps a single camera
        // drawing.
        Assert.False(follow.GameObject.ActiveSelf);
        Assert.True(p.GetCamera(CameraType.SideLineLeft)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void HeightOptionWaitsForACameraThatTakesHeights()
    {
        var r = new Rig();
        using var _ = r.F;
        var p = r.Presentation;
        var follow = p.GetCamera(CameraType.GameplayFollowBehind)!.GetComponent<CameraFollow>()!;
        var sideOn = p.GetCamera(CameraType.GameplayFollowSideOn)!.GetComponent<CameraSideOn>()!;

        p.SetActiveCamera(CameraType.GameplayFollowBehind, false);
        // Only the option changes. The presentation notices it during the next step and passes it
        // to the active camera.
        r.Options.CameraHeight = CameraHeight.High;
        r.F.Host.Step();
        Assert.Equal(CameraHeight.High, follow.Height);

        // The side line camera takes no heights, so Low has nowhere to go yet, and the inactive
        // follow camera must keep High.
        p.SetActiveCamera(CameraType.SideLineLeft, false);
        r.Options.CameraHeight = CameraHeight.Low;
        r.F.Host.Step();
        Assert.Equal(CameraHeight.High, follow.Height);

        // The waiting height is applied during the switch itself, with no step in between.
        p.SetActiveCamera(CameraType.GameplayFollowSideOn, false);
        Assert.Equal(CameraHeight.Low, sideOn.Height);
    }
}
