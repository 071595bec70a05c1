/*
 * Tests the user's kicks from input to fired event in a fully loaded match. UserMatch builds the
 * stadium, director and match and waits until play is on; RestartWith then puts the match into the
 * state under test. Each test waits for the kicker's KickReady event, adds a KickProbe, and drives
 * the kick by mouse, keys or hub actions. The checks compare the probe's recorded event with the
 * aim variables in the user's behaviour tree. PanelCalls answers penalties and line-outs
 * meanwhile, so play does not stall on them.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Game.Tests.MatchAssembly;
using Aimline = DerirIvav.MatchBehavior.Aimline;
using H = DerirIvav.DirectorState.HighLevelState;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.ControlsTasks;

/// <summary>
/// A seeded match in a stadium, the user's side at home with input connected, played with scripted mouse and
/// controls presses; the panels are switched on by the test, as the display task will.
/// </summary>
public sealed class UserMatchTests
{
    /// <summary>
    /// Owns the whole loaded match for one test. When the constructor returns, the director is in
    /// MatchInPlay and the user's side has its input connected.
    /// </summary>
    private sealed class UserMatch : IDisposable
    {
        public readonly AssemblyFixture A;
        public readonly Director Director;
        public Match Match => Director.Match!;
        public Team User => Match.HomeTeam!;
        public GameControls Hub => Director.GameControls!;
        public HeadlessHost Host => A.Host;

        public UserMatch(bool league)
        {
            A = new AssemblyFixture(league);
            // Seeded before the match is loaded, so loading and play draw from the same random
            // sequence in each test.
            Rng.InitState(7);
            var rootObject = new GameObject("Root");
            rootObject.AddComponent<StadiumLoader>();
            var directors = rootObject.AddComponent<DirectorGenerator>();
            // The generators are handed over before LoadMatch below, which needs them in place to
            // build the director and its match.
            directors.MatchGenerator = A.Assembly.MatchGenerator;
            directors.GameControlsGenerator = rootObject.AddComponent<ControlsGenerator>();
            directors.StadiumWeatherControllerGenerator = rootObject.AddComponent<StadiumWeatherControllerGenerator>();
            // The presentation puts up the cameras that swipes are read through.
            directors.ResponderPrefabs = [PresentationTemplate.Build(parent: rootObject.Transform)];
            // Line-outs and penalties wait for the user's call: the panels are there and a stand-in answers them.
            MatchResponderTemplates.RegisterTypes();
            A.Assembly.MatchGenerator.ResponderPrefabs =
            [
                MatchResponderTemplates.FromLayout<PenaltyUI>(MatchResponderTemplates.kPenaltyLayout, rootObject.Transform)!,
                MatchResponderTemplates.FromLayout<LineoutUI>(MatchResponderTemplates.kLineoutLayout, rootObject.Transform)!,
            ];
            new GameObject("Calls").AddComponent<PanelCalls>();
            var root = rootObject.AddComponent<RootGenerator>();
            root.LoadMatch(new DirectorData
            {
                Match = AssemblyFixture.Data(MatchData.UserTeamSelection.Home),
                SceneOptions = new SceneOptions { StadiumSceneName = "Stadium_Club_night", IsNight = true, AdBoardTextureName = "boards" },
            });
            // Loading takes several frames, so the director is awaited for up to 600 of them. The
            // logged messages become the failure text if it never appears.
            Assert.True(Host.RunUntil(() => root.CurrentDirector.IsAlive(), 600), string.Join("; ", A.Logged));
            Director = root.CurrentDirector!;
            // The kick-off team and the input connection are set before the reset and the loaded
            // signal, so play begins with both in force.
            Match.PeriodKickoffTeam = User;
            User.TeamAI!.PlayerControl!.UserInputConnected = true;
            var entry = new GameObject("Entry").AddComponent<Entry>();
            bool reset = false;
            // DirectorReset is a coroutine and needs a component to run it. The wrapper sets the
            // flag once the routine has finished, and SignalLoaded is held back until then.
            entry.StartCoroutine(RunToEnd(Director.DirectorReset(), () => reset = true));
            Assert.True(Host.RunUntil(() => reset, 100));
            Director.SignalLoaded();
            Assert.True(Host.RunUntil(() => Director.HighLevelState == H.MatchInPlay, 600));
        }

        /// <summary>Once play is open and the ball in hand, the match restarts from the centre with the user's side to kick.</summary>
        public void RestartWith(State state, Vector2 at = default)
        {
            // Waits for a settled moment, open play with the ball held, so the restart does not
            // cut into another restart or a breakdown. The long message describes the line-out in
            // progress, in case play is stuck there.
            Assert.True(Host.RunUntil(() => Match.State == State.OpenPlay && Match.Ball!.BallMode == Ball.Mode.Held, 3000), $"{Match.State} {(Match.CurrentBreakdown as Lineout)?.CurrentPhase} {(Match.CurrentBreakdown as Lineout)?.PossessionPhase} {(Match.CurrentBreakdown as Lineout)?.NonPossessionPhase} {(Match.CurrentBreakdown as Lineout)?.GetTacticalDecision(User)} {(Match.CurrentBreakdown as Lineout)?.GetTacticalDecision(User.OpposingTeam)} {(Match.CurrentBreakdown as Lineout)?.ActualLength} ui:{string.Join(",", GameObject.FindObjectsOfType<LineoutUI>(true).Select(l => $"{l.Phase}/{l.GameObject.ActiveSelf}/{l.Object != null}"))} user has ball {User.HasPossession} {string.Join("; ", A.Logged.Where(l => l.Contains("ui/")).Take(5))}");
            Match.SetupRestartOfPlayState(state, at, User, false);
        }

        public Player? Controlled => User.TeamAI!.PlayerControl!.ControlledPlayer?.Player;

        /// <summary>
        /// False also when no player is controlled, so it can be polled while control changes
        /// hands.
        /// </summary>
        public bool ControlledHas(string eventName) => Controlled is { } p && p.PlayerAI!.IsEventActive(eventName);

        /// <summary>A finger drawn up the screen over a few frames and lifted.</summary>
        public void SwipeUp(Vector2 from, float length, int frames = 4)
        {
            // The pointer is placed before the button goes down, so the swipe starts exactly at
            // the given point and not with a jump from the old position.
            Host.Input.MousePosition = from;
            Host.Input.SetMouseButton(0, true);
            Host.Step();
            for (int i = 1; i <= frames; i++)
            {
                // Moves in equal parts, one per frame. A length of 320 from y = 160 over 4 frames
                // passes 240, 320, 400 and 480.
                Host.Input.MousePosition = from + new Vector2(0, length * i / frames);
                Host.Step();
            }
            // Lifted in a frame of its own after the last move, so the end point is seen while the
            // button is still down.
            Host.Input.SetMouseButton(0, false);
            Host.Step();
        }

        public void Dispose() => A.Dispose();
    }

    /// <summary>
    /// Has no behaviour of its own; it exists to give the reset coroutine a component to run on.
    /// </summary>
    private sealed class Entry : Component
    {
    }

    /// <summary>Answers the penalty and line-out panels at once: touch, a medium call, a throw on the call.</summary>
    private sealed class PanelCalls : Component
    {
        protected override void Update()
        {
            // Only a penalty with no option chosen yet is answered, so the choice is not made
            // again every frame.
            foreach (var penalty in GameObject.FindObjectsOfType<PenaltyUI>())
                if (penalty.Object?.SelectedPenaltyOption == null) penalty.SelectPenalty(Match.PenaltyOption.KickToTouch);
            foreach (var lineout in GameObject.FindObjectsOfType<LineoutUI>())
            {
                if (lineout.Phase == LineoutUI.UIPhase.Length) lineout.SelectLength(Lineout.Length.Medium);
                // Phase is read again instead of using an else, so if choosing the length brings
                // up the aim at once, both are answered in the same Update.
                if (lineout.Phase == LineoutUI.UIPhase.Aim)
                {
                    // The aim is set to the medium distance before the bar is stopped, so the
                    // throw matches the call wherever the bar had got to.
                    lineout.SetAimValue(lineout.GetDistance(Lineout.Length.Medium));
                    lineout.StopAimBar();
                }
            }
        }
    }

    /// <summary>
    /// Passes each yielded value on, so the inner routine's waits still reach whoever runs it, and
    /// calls done only after its last step.
    /// </summary>
    private static System.Collections.IEnumerator RunToEnd(System.Collections.IEnumerator routine, Action done)
    {
        while (routine.MoveNext()) yield return routine.Current;
        done();
    }

    /// <summary>Records every kick event fired on the user's players.</summary>
    private sealed class KickProbe : Component
    {
        /// <summary>
        /// Assigned after the component is added; until then Update records nothing.
        /// </summary>
        public UserMatch? M;
        public readonly List<KickEvent> Kicks = [];

        protected override void Update()
        {
            if (M?.Controlled is not { } p) return;
            // Samples the controlled player's current event once per Update. An event can stay
            // current for several frames, and the Contains check keeps it from being listed twice.
            // Other event names, such as KickReady, are ignored.
            if (p.PlayerAI!.GetCurrentEventData() is KickEvent { EventName: "Kick" or "ConversionKick" } kick && !Kicks.Contains(kick)) Kicks.Add(kick);
        }
    }

    [Fact]
    public void A_mouse_swipe_up_the_screen_kicks_off_and_the_ball_leaves_the_tee()
    {
        using var m = new UserMatch(league: false);
        m.RestartWith(State.KickOff);
        Assert.True(m.Host.RunUntil(() => m.ControlledHas("KickReady"), 3000), $"{m.Match.State}: {m.Controlled?.PlayerAI?.GetCurrentEvent()}");
        // The probe is in place before the swipe, since it sees only events that are current while
        // it updates.
        var probe = new GameObject("Probe").AddComponent<KickProbe>();
        probe.M = m;
        m.Hub.EnableButtonPanel(ControlNames.Panels.RestartKickPossession);
        // One frame with the panel on comes before the finger goes down.
        m.Host.Step();
        m.SwipeUp(new Vector2(640, 160), 320);
        // The swipe and the camera are fetched only for the failure message, which shows at which
        // check the swipe was turned down.
        var sw = m.Hub.GetMostRecetSwipeEvent();
        var cam = ControlsTaskKit.CameraOf(m.Match);
        Assert.True(m.Host.RunUntil(() => probe.Kicks.Count > 0, 30), $"no kick was fired: valid {sw.Valid} seq {sw.Sequence} current {ControlsSwipeHelper.IsSwipeOfCurrentState(sw, m.Match)} restart {ControlsSwipeHelper.IsSwipeValidRestartKick(sw, cam, m.Match, m.User.TeamHeading)} touch {m.Hub.IsDeviceTouchScreen()} cam {cam?.GameObject.Name} {sw.ScreenStartPosition} {sw.ScreenEndPosition} {m.Match.State} {m.Controlled?.PlayerAI?.GetCurrentEvent()}");
        var kick = probe.Kicks[0];
        // Angles run anticlockwise from the pitch's x axis, so up the pitch is 90 and down it is
        // -90.
        float forward = m.User.TeamHeading.Y > 0f ? 90f : -90f;
        // DeltaAngle takes the shorter way round, so 270 and -90 count as the same direction. Up
        // to 45 degrees to either side of straight ahead is accepted.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(kick.PitchAngle.Value, forward)), 0f, 45f);
        var tree = m.User.TeamAI!.PlayerControl!.BehaviorTree!;
        Assert.True(kick.Velocity.Value is >= 15f and <= 40f,
            $"{kick.Type} {kick.PitchAngle.Value}/{kick.ProjectileAngle.Value} at {kick.Velocity.Value}: in charge {m.User.TeamAI.PlayerControl.IsUserInCharge}, "
            + $"aim {tree.GetVariable<SharedAimlineMode>("AimlineMode")!.Value} {tree.GetVariable<Gainline.Engine.BehaviourTrees.SharedFloat>("AimingKickForce")!.Value}, "
            + $"touch {m.Hub.IsDeviceTouchScreen()}, frame {Time.FrameCount}, kicks {probe.Kicks.Count}");
        // Open play is accepted as well as the Kicked mode, since either one shows that the kick
        // was taken.
        Assert.True(m.Host.RunUntil(() => m.Match.Ball!.BallMode == Ball.Mode.Kicked || m.Match.State == State.OpenPlay, 600), "the ball stayed on the tee");
    }

    [Fact]
    public void Keys_sweep_a_conversion_and_two_presses_kick_it_with_the_swept_angle_and_force()
    {
        using var m = new UserMatch(league: false);
        // Multiplying by the heading puts the mark in the half the user attacks: 10 m to one side
        // and 40 m up or down the pitch. Being off centre, it makes the angle to goal differ from
        // straight ahead.
        m.RestartWith(State.Conversion, new Vector2(10f, 40f * m.User.TeamHeading.Y));
        var kicker = m.User.Players[0]!;
        Assert.True(m.Host.RunUntil(() => kicker.PlayerAI!.IsEventActive("KickReady"), 3000), $"{m.Match.State}");
        // The conversion hands its kicker to the user.
        Assert.Same(kicker, m.Controlled);
        var tree = m.User.TeamAI.PlayerControl.BehaviorTree!;
        var mode = tree.GetVariable<SharedAimlineMode>("AimlineMode")!;
        var angle = tree.GetVariable<Gainline.Engine.BehaviourTrees.SharedFloat>("AimingKickAngle")!;
        var force = tree.GetVariable<Gainline.Engine.BehaviourTrees.SharedFloat>("AimingKickForce")!;
        // Added while the kicker is waiting, so the first kick it lists is the one made by the
        // presses below.
        var probe = new GameObject("Probe").AddComponent<KickProbe>();
        probe.M = m;

        m.Host.Input.Press(KeyCode.Space);
        m.Hub.EnableButtonPanel(ControlNames.Panels.ConversionKick);
        Assert.True(m.Host.RunUntil(() => mode.Value == Aimline.Mode.Angle, 60));
        // Both expected starting values are worked out from the match and the kicker's stats,
        // because they depend on where the kick is taken and who takes it.
        float goal = ControlsSwipeHelper.GetAngleToGoal(m.Match, m.User.TeamHeading);
        float maximum = kicker.PlayerLimits.Kicking.GetMaximumKickSpeed(kicker.PlayerStats, kicker.RelativePitchPosition.Y);
        // The angle sweep starts 35 degrees below the line to goal: with the goal at 100 it starts
        // at 65.
        Assert.Equal(goal - 35f, angle.Value, 3);
        // The force starts halfway between 5 and the kicker's maximum: a maximum of 35 gives 20.
        Assert.Equal((maximum + 5f) / 2f, force.Value, 3);
        // Lets the angle sweep for 20 frames before the first press stops it.
        m.Host.RunFrames(20);
        m.Hub.RaiseAction(null, ControlNames.Actions.KickConversion);
        m.Host.Step();
        Assert.Equal(Aimline.Mode.Force, mode.Value);
        // Kept after the first press has stopped the angle. The fired kick must carry exactly this
        // value, so the 20 frames of force sweeping may not move it.
        float swept = angle.Value;
        m.Host.RunFrames(20);
        m.Hub.RaiseAction(null, ControlNames.Actions.KickConversion);
        m.Host.Step();
        Assert.True(m.Host.RunUntil(() => probe.Kicks.Count > 0, 5), "no kick was fired");
        // Compared without tolerance: the kick takes over the aim values as they stand and does
        // not work them out again.
        Assert.Equal((swept, force.Value), (probe.Kicks[0].PitchAngle.Value, probe.Kicks[0].Velocity.Value));
        var kick = probe.Kicks[0];
        Assert.Equal(("ConversionKick", KickEvent.KickType.Placed, 31f), (kick.EventName, kick.Type, kick.ProjectileAngle.Value));
        Assert.Equal(Aimline.Mode.Inactive, mode.Value);
        // The fired event alone is not enough; the match must also leave the conversion state,
        // within 1200 frames.
        Assert.True(m.Host.RunUntil(() => m.Match.State != State.Conversion, 1200), "the conversion was never kicked");
    }

    [Fact]
    public void An_aim_cut_short_by_the_tree_ending_gives_the_clock_its_speed_back_and_kicks_nothing()
    {
        using var m = new UserMatch(league: false);
        m.RestartWith(State.KickOff);
        Assert.True(m.Host.RunUntil(() => m.ControlledHas("KickReady"), 3000), $"{m.Match.State}");
        var control = m.User.TeamAI!.PlayerControl!;
        var mode = control.BehaviorTree!.GetVariable<SharedAimlineMode>("AimlineMode")!;
        var probe = new GameObject("Probe").AddComponent<KickProbe>();
        probe.M = m;
        // The aim mode and the slowed clock are both set by hand, which gives a half-finished aim
        // without any press that could also fire a kick.
        mode.Value = Aimline.Mode.Angle;
        TimescaleStack.SetTimescale(UserControlStateBased.kKickBulletTimescaleName, UserControlStateBased.kKickBulletTimescale);
        // The tree gets one frame with the aim active before it is switched off, so there is a
        // running aim to cut short.
        m.Host.Step();
        control.BehaviorTree.DisableBehaviour();
        m.Host.Step();
        // Checks the three traces an abandoned aim could leave: a mode still active, a clock still
        // slow, and a kick nobody asked for.
        Assert.Equal((Aimline.Mode.Inactive, 1f, 0), (mode.Value, Time.TimeScale, probe.Kicks.Count));
    }

    [Fact]
    public void A_held_kick_is_turned_by_the_stick_within_its_limits_and_kicked_on_release()
    {
        using var m = new UserMatch(league: false);
        m.RestartWith(State.KickOff);
        Assert.True(m.Host.RunUntil(() => m.ControlledHas("KickReady"), 3000), $"{m.Match.State}");
        var tree = m.User.TeamAI!.PlayerControl!.BehaviorTree!;
        var mode = tree.GetVariable<SharedAimlineMode>("AimlineMode")!;
        var angle = tree.GetVariable<Gainline.Engine.BehaviourTrees.SharedFloat>("AimingKickAngle")!;
        var probe = new GameObject("Probe").AddComponent<KickProbe>();
        probe.M = m;
        // The panel and the joypad are both enabled before the kick button's action is raised: one
        // belongs to the button, the other lets the stick turn the aim.
        m.Hub.EnableButtonPanel(ControlNames.Panels.RestartKickPossession);
        m.Hub.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
        m.Hub.RaiseAction(null, ControlNames.Actions.KickLongStart);
        m.Host.Step();
        // Starting the aim must not take the kick; the match is still in its kick-off.
        Assert.Equal((Aimline.Mode.Angle, State.KickOff), (mode.Value, m.Match.State));
        // Where the aim stood before the stick is touched, to prove that it turned and in which
        // direction.
        float start = angle.Value;

        // Right on the stick turns the aim clockwise for as long as it is held, but never nearer touch than 45 degrees.
        m.Host.Input.Press(KeyCode.RightArrow);
        // 180 frames are enough to carry the aim to its stop, so the check below reads the limit
        // itself and not a point on the way.
        m.Host.RunFrames(180);
        m.Host.Input.Release(KeyCode.RightArrow);
        m.Host.Step();
        // Clockwise lowers the angle, so the limit is 45 below straight ahead: 90 - 45 = 45 going
        // up the pitch and 270 - 45 = 225 going down it.
        float limit = m.User.TeamHeading.Y > 0f ? 45f : 225f;
        Assert.True(angle.Value < start, $"{start} -> {angle.Value} in {m.Match.State}");
        Assert.Equal(limit, angle.Value, 3);

        // Letting go is what fires the kick, and the event must carry the angle at the limit,
        // unchanged.
        m.Hub.RaiseAction(null, ControlNames.Actions.KickLongEnd);
        m.Host.Step();
        Assert.True(m.Host.RunUntil(() => probe.Kicks.Count > 0, 5), "no kick was fired");
        Assert.Equal((Aimline.Mode.Inactive, limit), (mode.Value, probe.Kicks[0].PitchAngle.Value));
        // The clock has to be back at full speed once the kick has gone.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(m.Host.RunUntil(() => m.Match.State == State.OpenPlay, 600), "the kick-off was never kicked");
    }
}
