/*
 * Runs the presentation and director trees on a headless match and checks which camera is active,
 * what it frames and which messages the director sends. Most tests build a Watched, set the
 * director's HighLevelState or restart play, run some frames and then compare the active camera
 * with the slot of the expected CameraType. The frames in between are essential, because a tree
 * reacts only while the host steps. RigTimingTests gives the presentation a tree that only waits
 * and switches cameras itself. The time scale is shared by all tests, so whatever changes it has
 * to reset it.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Presentation;

public class PresentationTemplateTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds Gainline.slnx and loads the tree from
    /// its assets. The game assembly is registered first because tree files name their tasks by
    /// type. If no parent folder holds the file, the path becomes null and Path.Combine throws, so
    /// the loop can't run for ever.
    /// </summary>
    private static TreeAsset PresentationTree()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(PresentationDirector).Assembly);
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Gainline.slnx"))) dir = Path.GetDirectoryName(dir)!;
        return TreeAssetLoader.Load(Path.Combine(dir, "assets", "trees"), PresentationTemplate.kPresentationTreeName, registry);
    }

    /// <summary>
    /// A cone test around the camera's forward axis: with a field of view of 60, a point less than
    /// 30 off the axis passes, whatever the shape of the screen. Central is the stricter check,
    /// made on the projected position.
    /// </summary>
    private static bool InView(Camera camera, Vector3 point)
    {
        var toPoint = point - camera.Transform.Position;
        return Vec3.Angle(camera.Transform.Forward, toPoint) < camera.FieldOfView * 0.5f;
    }

    /// <summary>The authored tree on a director whose home team the user controls, with the director messages it sent.</summary>
    private sealed class Watched : IDisposable
    {
        public readonly DirectorFixture D;
        public readonly PresentationDirector Presentation;
        /// <summary>
        /// Name and context joined by a space. A message without context therefore ends in a space,
        /// which is why the tests look for "hidealloverlays " with one.
        /// </summary>
        public readonly List<string> Messages = [];

        public Watched(int homeId = 1, int awayId = 2)
        {
            D = new DirectorFixture(homeId, awayId);
            // The team may not have its TeamAI set yet, so the component is looked up and stored,
            // and the player control below lands on the one the team uses.
            var ai = D.Home.TeamAI.IsAlive() ? D.Home.TeamAI! : D.Home.GetComponent<TeamAI>()!;
            D.Home.TeamAI = ai;
            ai.PlayerControl = D.Home.GameObject.AddComponent<TeamPlayerControl>();
            // User control is what makes the home team the match's UserTeam, which the first test
            // asserts before anything else.
            ai.PlayerControl.ControlMode = PlayerAI.ControlMode.UserControl;
            Presentation = EngineObject.Instantiate(PresentationTemplate.Build(PresentationTree()));
            // The director is assigned while the presentation is still to be activated, so
            // whatever starts on activation finds it.
            Presentation.Object = D.Director;
            Presentation.GameObject.SetActive(true);
            // Listening starts after activation, so messages sent during SetActive are not in the
            // list.
            D.Director.OnDirectorMessage.AddListener(m => Messages.Add(m.MessageName + " " + m.ContextString));
            // A known spot off the centre line; the first test measures the follow camera against
            // its z of 20.
            D.Match.Ball!.Position = new Vector3(10f, 0.2f, 20f);
        }

        public Camera Slot(CameraType type) => Presentation.GetCamera(type)!;
        public Camera? Active => Presentation.GetActiveCamera();

        public void Dispose()
        {
            // A test may end in slow motion, and the static stack would carry that into the next
            // test.
            TimescaleStack.ResetStack();
            D.Dispose();
        }
    }

    [Fact]
    public void TheTreeFollowsPlayWithTheGameplayCameraAndCutsToReplayCameras()
    {
        using var w = new Watched();
        var d = w.D;
        var presentation = w.Presentation;
        Assert.Same(d.Home, d.Match.UserTeam);
        d.F.Host.RunFrames(3);

        var follow = presentation.GetCamera(CameraType.GameplayFollowBehind)!;
        Assert.Same(follow, presentation.GetActiveCamera());
        // The director has to report the same camera as the presentation, or code that asks the
        // director would work from another view.
        Assert.Same(follow, d.Director.GetActiveCamera());
        Assert.True(follow.GameObject.ActiveSelf);
        Assert.True(InView(follow, d.Match.Ball!.EffectivePosition), $"camera at {follow.Transform.Position} looking {follow.Transform.Forward}");
        // Attacking +z, the camera sits behind and above the ball.
        Assert.True(follow.Transform.Position.Z < 20f && follow.Transform.Position.Y > 3f);

        // Nothing recorded, so no replay: straight to the place-kick camera.
        d.Match.SetupRestartOfPlayState(Match.MatchState.Conversion, new Vector2(10f, 20f), d.Home, true);
        d.F.Host.RunFrames(30);
        Assert.Equal(Match.MatchState.Conversion, d.Match.State);
        Assert.Same(presentation.GetCamera(CameraType.Conversion), presentation.GetActiveCamera());
        d.Match.SetupRestartOfPlayState(Match.MatchState.KickOff, Vector2.Zero, d.Home, true);
        d.F.Host.RunFrames(3);
        Assert.Same(follow, presentation.GetActiveCamera());

        // The state is set directly rather than through StartReplay, so this checks only how the
        // tree answers the state.
        d.Director.HighLevelState = DirectorState.HighLevelState.Replay;
        d.F.Host.RunFrames(3);
        var active = presentation.GetActiveCamera()!;
        Assert.NotSame(follow, active);
        // Which replay camera gets picked is left open: one that carries an IReplayCamera and sees
        // the ball will do.
        Assert.NotNull(active.GetComponent<IReplayCamera>());
        Assert.True(InView(active, d.Match.Ball.EffectivePosition));
    }

    /// <summary>
    /// Each row gives a state, the camera slot expected for it and the overlay's context string. A
    /// null overlay means that no overlay is looked for, not that showing one would fail.
    /// </summary>
    [Theory]
    [InlineData(DirectorState.HighLevelState.PreMatchIntro, CameraType.DroneCamera, "introteamversus")]
    [InlineData(DirectorState.HighLevelState.PreMatchPlayersRunOut, CameraType.Tunnel, null)]
    [InlineData(DirectorState.HighLevelState.NationalAnthem, CameraType.DroneCamera, "introanthemhome")]
    [InlineData(DirectorState.HighLevelState.PreMatchPreHaka, CameraType.DroneCamera, null)]
    [InlineData(DirectorState.HighLevelState.HalfTime, CameraType.DroneCamera, "halftime")]
    [InlineData(DirectorState.HighLevelState.FullTime, CameraType.DroneCamera, "fulltime")]
    public void EachCeremonyGetsItsShotAndOverlayAndPlayClearsThem(DirectorState.HighLevelState state, CameraType shot, string? overlay)
    {
        using var w = new Watched();
        w.D.Director.HighLevelState = state;
        w.D.F.Host.RunFrames(3);
        Assert.Same(w.Slot(shot), w.Active);
        // Every row's camera, Tunnel included, needs a CameraDrone with a movement under way; a
        // correct but motionless shot fails.
        Assert.NotNull(w.Active!.GetComponent<CameraDrone>()!.ActiveMovement);
        Assert.Contains("hidealloverlays ", w.Messages);
        if (overlay != null) Assert.Contains("showoverlay " + overlay, w.Messages);

        // Forget the ceremony's messages, so that the exact comparison below sees only what the
        // change to play sends.
        w.Messages.Clear();
        w.D.Director.HighLevelState = DirectorState.HighLevelState.MatchInPlay;
        w.D.F.Host.RunFrames(3);
        Assert.Same(w.Slot(CameraType.GameplayFollowBehind), w.Active);
        // Exactly one message: a tree that hid the overlays again on each frame would fail here.
        Assert.Equal(["hidealloverlays "], w.Messages);
    }

    /// <summary>Inside the middle 60% of the view, in front of the camera.</summary>
    private static bool Central(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        // The depth test comes first because a point behind the camera can still project to x and
        // y inside the range.
        return v.Z > 0f && v.X is >= 0.2f and <= 0.8f && v.Y is >= 0.2f and <= 0.8f;
    }

    /// <summary>
    /// Each row gives the restart and the ball's x and z. Scrums and lineouts are tried on both
    /// sides of the pitch and towards both ends; the conversion and kick-off rows check the framing
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(Match.MatchState.Scrum, -20f, 0f)]
    [InlineData(Match.MatchState.Scrum, 20f, 45f)]
    [InlineData(Match.MatchState.Scrum, 5f, -45f)]
    [InlineData(Match.MatchState.Lineout, -30f, 10f)]
    [InlineData(Match.MatchState.Lineout, 30f, -40f)]
    [InlineData(Match.MatchState.Conversion, 15f, 45f)]
    [InlineData(Match.MatchState.KickOff, 0f, 0f)]
    public void ACutFramesItsSubjectFromTheMainTouchLine(Match.MatchState state, float x, float z)
    {
        using var w = new Watched();
        var d = w.D;
        d.Director.HighLevelState = DirectorState.HighLevelState.MatchInPlay;
        d.F.Host.RunFrames(2);
        // Read before the restart, as the reference for which side of the pitch the broadcast is
        // filmed from.
        var main = w.Slot(CameraType.MainScene).Transform.Position;
        d.Match.Ball!.Position = new Vector3(x, 0.2f, z);
        d.Match.SetupRestartOfPlayState(state, new Vector2(x, z), d.Home, true);
        // Kept to two frames on purpose: the shot must be framed as soon as it cuts, with no time
        // to ease towards the ball.
        d.F.Host.RunFrames(2);
        Assert.Equal(state, d.Match.State);
        var camera = w.Active!;
        var subject = d.Match.Ball.EffectivePosition;
        Assert.True(Central(camera, subject),
            $"{camera.GameObject.Name} at {camera.Transform.Position} puts the {state} at {camera.WorldToViewportPoint(subject)} on its first frame");
        // The touch lines run along z, so the sign of x tells which side a camera is on. The 0.01
        // on the z limit absorbs float rounding.
        if (state is Match.MatchState.Scrum or Match.MatchState.Lineout)
        {
            // One side of the pitch for the broadcast, and not level with a try line.
            Assert.True(MathF.Sign(camera.Transform.Position.X) == MathF.Sign(main.X),
                $"{camera.GameObject.Name} stands at {camera.Transform.Position}, across the pitch from the main camera at {main}");
            Assert.True(MathF.Abs(camera.Transform.Position.Z) <= PresentationTemplate.kTVMaximumZ + 0.01f,
                $"{camera.GameObject.Name} stands at {camera.Transform.Position}, by the try line");
        }
    }

    [Theory]
    [InlineData(true, DirectorState.HighLevelState.PreMatchPreHaka)]
    [InlineData(true, DirectorState.HighLevelState.PreMatchPerformHaka)]
    [InlineData(false, DirectorState.HighLevelState.PreMatchPerformHaka)]
    public void TheHakaShotFramesTheTeamPerformingIt(bool home, DirectorState.HighLevelState state)
    {
        // The flag decides which side gets the haka team's id; the other side gets an ordinary
        // one, so the shot has to follow the team and not always the home side.
        using var w = new Watched(home ? TeamData.kHakaTeamId : 1, home ? 2 : TeamData.kHakaTeamId);
        w.D.Director.HighLevelState = state;
        w.D.F.Host.RunFrames(3);
        var camera = w.Slot(CameraType.DroneCamera);
        // TeamHeading.Y is the attacking direction along z: a heading of 1 puts the wedge at z =
        // -11 and a heading of -1 puts it at z = 11.
        var performing = home ? w.D.Home : w.D.Away;
        // The wedge's middle, in the performing team's own half before kick-off.
        var wedge = new Vector3(0f, 1.2f, -11f * performing.TeamHeading.Y);
        // Five checks, at 0, 3, 6, 9 and 12 seconds, with 180 frames at 60 a second between them.
        // The drone keeps moving, so a good first frame alone proves little.
        for (int second = 0; second <= 12; second += 3)
        {
            Assert.True(Central(camera, wedge), $"at {second} s the haka shot from {camera.Transform.Position} puts the wedge at {camera.WorldToViewportPoint(wedge)}");
            Assert.True(Vector3.Distance(camera.Transform.Position, wedge) < 25f, $"at {second} s the haka shot stands {Vector3.Distance(camera.Transform.Position, wedge):0} m from the team");
            w.D.F.Host.RunFrames(180);
        }
    }

    [Fact]
    public void AttackArrowsShowTheUsersAttackAtKickOffOnly()
    {
        using var w = new Watched();
        var d = w.D;
        d.Match.SetupRestartOfPlayState(Match.MatchState.KickOff, Vector2.Zero, d.Home, true);
        d.F.Host.RunFrames(3);
        var arrows = d.Match.AttackArrows!;
        Assert.True(arrows.ActiveSelf);
        // Turning the z axis by the arrows' rotation gives the way they point; its z must match
        // the home team's heading.
        var along = Vector3.Transform(Vector3.UnitZ, arrows.Transform.Rotation);
        Assert.Equal(d.Home.TeamHeading.Y, along.Z, 3);

        // A scrum goes through the same restart call, so this shows that the arrows depend on the
        // kind of restart.
        d.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, Vector2.Zero, d.Home, true);
        d.F.Host.RunFrames(3);
        Assert.False(arrows.ActiveSelf);
    }

    [Fact]
    public void ATryIsReplayedSlowedTowardItsEndThenTheConversionIsWatchedFromBehindTheKicker()
    {
        using var w = new Watched();
        var d = w.D;
        d.Director.HighLevelState = DirectorState.HighLevelState.MatchInPlay;
        // Gives the replay a length. With nothing recorded the tree skips it and goes straight to
        // the place kick, as the first test shows.
        d.Recorder.Duration = 10f;
        d.F.Host.RunFrames(2);
        d.Match.SetupRestartOfPlayState(Match.MatchState.Conversion, new Vector2(10f, 20f), d.Home, true);
        Assert.True(d.F.Host.RunUntil(() => d.Director.HighLevelState == DirectorState.HighLevelState.Replay, 30));
        d.F.Host.RunFrames(20);
        Assert.Contains("showoverlay pointsscored", w.Messages);
        Assert.NotNull(w.Active!.GetComponent<IReplayCamera>());

        // Sampled inside the wait condition because the slow motion comes and goes during the
        // replay; a reading after it ended would miss it. It starts from 1, normal speed.
        float slowest = 1f;
        bool ended = d.F.Host.RunUntil(() =>
        {
            slowest = MathF.Min(slowest, Time.TimeScale);
            return d.Director.HighLevelState == DirectorState.HighLevelState.MatchInPlay;
        }, 60 * 30);
        Assert.True(ended, $"the replay never ended; the director is in {d.Director.HighLevelState}");
        Assert.True(slowest < 0.5f, $"expected slow motion during the replay, the slowest time scale was {slowest}");
        d.F.Host.RunFrames(3);
        Assert.Same(w.Slot(CameraType.Conversion), w.Active);
        Assert.Contains("hideoverlay pointsscored", w.Messages);
        // The match is still at the conversion when the replay ends, so this catches a tree that
        // would start the same replay again.
        Assert.Equal(1, d.States.Count(s => s == DirectorState.HighLevelState.Replay));
    }
}

public class RigTimingTests
{
    [Fact]
    public void FollowKeepsPaceWhileTheClockIsStoppedAndOtherRigsWait()
    {
        using var d = new DirectorFixture();
        var ai = d.Home.TeamAI.IsAlive() ? d.Home.TeamAI! : d.Home.GetComponent<TeamAI>()!;
        d.Home.TeamAI = ai;
        ai.PlayerControl = d.Home.GameObject.AddComponent<TeamPlayerControl>();
        ai.PlayerControl.ControlMode = PlayerAI.ControlMode.UserControl;
        // The tree sits in one very long Wait, so no camera changes unless the test asks for it.
        var presentation = EngineObject.Instantiate(PresentationTemplate.Build(TreeAssetLoader.Parse(
            """{ "root": { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } } }""", "idle")));
        presentation.Object = d.Director;
        presentation.GameObject.SetActive(true);
        d.F.Host.Step();
        presentation.SetActiveCamera(CameraType.GameplayFollowBehind, false);
        var follow = presentation.GetCamera(CameraType.GameplayFollowBehind)!;
        d.F.Host.Step();
        // Taken one step after activation, once the rig has had a frame to place itself at the
        // ball.
        var before = follow.Transform.Position;

        TimescaleStack.ResetStack();
        // A scale of 0 stops scaled time, so a rig that moved by it would stand still. The follow
        // camera must still gain more than 10 m in the next 30 frames.
        TimescaleStack.SetTimescale("test", 0f);
        d.Match.Ball!.Position = new Vector3(0f, 0.2f, 30f);
        d.F.Host.RunFrames(30);
        Assert.True(follow.Transform.Position.Z > before.Z + 10f, $"the follow camera stayed at {follow.Transform.Position}");

        presentation.SetActiveCamera(CameraType.SideLineLeft, false);
        var side = presentation.GetCamera(CameraType.SideLineLeft)!;
        d.F.Host.Step();
        // The snap on activation ignores the clock; after it the rig waits for the clock.
        Assert.Equal(30f, side.Transform.Position.Z, 2);
        // The ball jumps 60 m to the other end, so a side camera that ignored the stopped clock
        // would visibly leave z = 30.
        d.Match.Ball.Position = new Vector3(0f, 0.2f, -30f);
        d.F.Host.RunFrames(10);
        Assert.Equal(30f, side.Transform.Position.Z, 2);
        TimescaleStack.ResetStack();
    }
}

/// <summary>
/// Lets the director tree itself bring the match into play, where the tests above set
/// HighLevelState by hand.
/// </summary>
public class AuthoredDirectorTreeTests
{
    [Fact]
    public void TheDirectorTreePutsTheMatchInPlay()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(Director).Assembly);
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Gainline.slnx"))) dir = Path.GetDirectoryName(dir)!;
        var tree = TreeAssetLoader.Load(Path.Combine(dir, "assets", "trees"), DirectorGenerator.kDefaultDirectorTreeName, registry);
        using var d = new DirectorFixture(tree: tree);
        // The reset is run first; only then is the tree given up to 60 frames to reach play.
        d.RunReset();
        // Headless, every ceremony is skipped, one frame or two each.
        Assert.True(d.F.Host.RunUntil(() => d.Director.HighLevelState == DirectorState.HighLevelState.MatchInPlay, 60));
        Assert.Empty(d.Ends);
    }
}
