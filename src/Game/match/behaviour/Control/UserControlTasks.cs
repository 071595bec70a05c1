/*
 * Runs the user's side of a match as behaviour-tree tasks: steering the controlled player, passing
 * on button presses, and choosing which panels and joypads are lit. Movement, passing and display
 * share UserControlTask, which keeps the player and match from its start, fetches the hub at each
 * update and calls Run when all three are there; it keeps returning Running, so the tree has to
 * end it. Movement leaves its result in shared variables, passing fires events on the player's AI,
 * and display drives the hub. AutoSprint and ResetInputAxesToForward stand apart: they finish
 * within one update.
 */
using System.Numerics;
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Direction = DerirIvav.PassAction.Direction;
using PassLength = DerirIvav.PassAction.PassLength;

namespace DerirIvav;

/// <summary>
/// A task of the user's control tree: it takes its player and match when it starts, the hub at every update (the
/// director may switch hubs), and forgets them when it ends.
/// </summary>
public abstract class UserControlTask : ActionTask
{
    /// <summary>
    /// Both are read in OnStart, so a new value takes effect the next time the task starts.
    /// </summary>
    public SharedPlayer Player = new();
    public SharedMatch Match = new();

    protected Player? _player;
    protected Match? _match;
    protected GameControls? _controls;

    public override void OnStart()
    {
        // A dead object is stored as null, so that a missing one and a dead one are treated alike
        // later on.
        _player = Player.Value.IsAlive() ? Player.Value : null;
        _match = Match.Value.IsAlive() ? Match.Value : null;
    }

    public override TreeStatus OnUpdate()
    {
        _controls = ControlsTaskKit.ControlsOf(_match);
        // With something missing, Run is skipped but the task stays Running, so it picks up again
        // once the hub is back. A _player or _match that was null at the start stays null until
        // the next start.
        if (_player != null && _player.IsAlive() && _match != null && _controls != null) Run();
        return TreeStatus.Running;
    }

    public override void OnEnd()
    {
        _player = null;
        _match = null;
        _controls = null;
    }

    /// <summary>
    /// Called with _player alive and with _match and _controls not null; the ! operators in the
    /// overrides rest on this.
    /// </summary>
    protected abstract void Run();
}

/// <summary>
/// The controlled player's stick: the joypad steers him (up is always towards the opponents' line); a carrier left
/// alone runs on by himself, away from tacklers and touch.
/// </summary>
[TreeType]
public sealed class UserControlMovement : UserControlTask
{
    /// <summary>
    /// The first four take their values from ThreatScan, so a change there reaches this task too;
    /// the others tune this task alone.
    /// </summary>
    public const int kMaximumThreats = ThreatScan.kMaximumThreats;
    public const float kLookBehindDistance = ThreatScan.kLookBehindDistance;
    public const float kBehindAngleDegrees = ThreatScan.kBehindAngleDegrees;
    public const float kMaxRunAngleDegrees = ThreatScan.kMaxRunAngleDegrees;
    public const float kAvoidanceMultiplier = 4f;
    public const float kThreatsAheadArcAngle = 52f;
    public const float kThreatsLeftArcAngle = 22.5f;
    public const float kThreatsRightArcAngle = 22.5f;
    public const float kTouchLineAvoidanceIntensity = 6f;
    public const float kTouchLineAvoidanceLookaheadTime = 1f;
    public const float kTouchLineAvoidanceRange = 5f;
    public const float kMoveTowardsSpeed = 20f;
    /// <summary>
    /// Turns the length of the steering vector into intensity. The plain forward pull has length 2
    /// for a heading Y of 1, and 2 * 0.6 = 1.2 is clamped to 1, so an undisturbed run is at full
    /// intensity.
    /// </summary>
    public const float kInputIntensityScale = 0.6f;

    /// <summary>
    /// InputAxes, InputSprint and Intensity are the steering result. LookaheadTime and Range go the
    /// other way: the scan reads them and this task does not set them.
    /// </summary>
    public SharedVector2 InputAxes = new();
    public SharedFloat InputSprint = new();
    public SharedFloat Intensity = new();
    public SharedVector2 AvoidanceVector = new();
    public SharedFloat Threat = new();
    public SharedFloat AnyThreat = new();
    public SharedFloat ThreatLefthandSide = new();
    public SharedFloat ThreatRighthandSide = new();
    public SharedFloat ThreatDirectlyAhead = new();
    public SharedFloat LookaheadTime = new();
    public SharedFloat Range = new();
    /// <summary>
    /// Kept from one update to the next, because each step of the automatic run moves on from the
    /// last. OnStart does not clear it, so a restarted task goes on from the vector found here.
    /// </summary>
    public SharedVector2 InterpolatedInputAxes = new();

    private readonly ThreatScan _scan = new();
    private GameplayOptions? _options;
    private float _lastMovementTime;

    public ThreatScan.ThreatRecord[] CurrentThreats => _scan.Threats;

    public override void OnStart()
    {
        base.OnStart();
        // Needs the _match that base.OnStart has just filled in. Without a match, director or data
        // the options stay null, which Manual takes as auto sprint off.
        _options = _match?.Director.IsAlive() == true ? _match.Director!.DirectorData?.GameplayOptions : null;
        _lastMovementTime = 0f;
        AvoidanceVector.Value = Vector2.Zero;
        Threat.Value = 0f;
        AnyThreat.Value = 0f;
    }

    protected override void Run()
    {
        // A try or dive on offer: keep running the line that offers it.
        var player = _player!;
        var touchdown = player.PlayerPossession.IsAlive() ? player.PlayerPossession.TouchdownCalculation : null;
        // Returning here writes nothing: InputAxes and Intensity keep the values of the previous
        // update, and the joypad is not read. It applies when the calculation is possible as a
        // whole but its Touchdown entry is not.
        if (touchdown != null && touchdown.IsPossible && !touchdown[TouchdownAction.Type.Touchdown].IsPossible) return;

        Vector2 j = _controls!.ReadJoypad(ControlNames.Joypads.DirectionalJoypad);
        // An idle stick starts the automatic run just for the player in possession. Anyone else
        // goes to Manual, where a zero vector gives zero intensity, so he is not sent running by
        // himself.
        if (j.Length() != 0f || !player.PlayerInPossession()) Manual(j);
        else Automatic();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        _options = null;
    }

    private void Manual(Vector2 j)
    {
        var player = _player!;
        // Both axes are multiplied, not just Y, so that left and right turn round together with up
        // and down. With a heading Y of -1, a stick at (0.3, 1) becomes (-0.3, -1).
        InputAxes.Value = j * ControlsTaskKit.HeadingOf(player).Y;
        bool autoSprint = _options != null && (_options.UserAutoplayOptions & GameplayOptions.AutoMode.Sprint) != 0;
        bool sprint = autoSprint ? player.ShouldAutoSprint() : _controls!.ReadJoypadSprint(ControlNames.Joypads.DirectionalJoypad) > 0f;
        InputSprint.Value = sprint ? 1f : 0.5f;
        // The length is clamped so that a diagonal push cannot exceed full intensity. A stick at
        // 0.8 gives 0.4 without sprint and 0.8 with it.
        Intensity.Value = Math.Clamp(InputAxes.Value.Length(), 0f, 1f) * InputSprint.Value;
    }

    private void Automatic()
    {
        var player = _player!;
        float now = Time.Elapsed;
        var limits = player.PlayerLimits.AI;
        float think = limits != null && player.PlayerStats.IsAlive() ? limits.GetMovementThinkDuration(player.PlayerStats) : 0.1f;
        // Scans are spaced by the AI's thinking time, or 0.1 when its limits or stats are missing.
        // In between, steering still moves at each update, using the AvoidanceVector of the last
        // scan.
        if (now - _lastMovementTime >= think) ScanThreats(player, now);

        Vector2 heading = ControlsTaskKit.HeadingOf(player);
        // Adds up three pulls: straight ahead with strength 2, away from threats as last scanned,
        // and away from touch as worked out afresh at each update.
        Vector2 target = new Vector2(0f, 2f * heading.Y) + AvoidanceVector.Value
            + TaskExtensions.GetTouchAvoidanceVector(player, kTouchLineAvoidanceIntensity, kTouchLineAvoidanceLookaheadTime, kTouchLineAvoidanceRange);
        // Limits the change to 20 units per second, so the run bends instead of jumping. At a
        // frame time of 0.02 a step is at most 0.4, and going from zero to a target of length 2
        // takes five updates.
        InterpolatedInputAxes.Value = OpenPlayPossessionMovementAI.MoveTowards(InterpolatedInputAxes.Value, target, kMoveTowardsSpeed * Time.DeltaTime);
        // The length has to be read before normalising, since InputAxes then holds just the
        // direction. InputSprint is not written on this path.
        Intensity.Value = Mathf.Clamp01(InterpolatedInputAxes.Value.Length() * kInputIntensityScale);
        InputAxes.Value = ThreatScan.Normalised(InterpolatedInputAxes.Value);
    }

    private void ScanThreats(Player player, float now)
    {
        // Cleared and time-stamped before the early return. Without an opposing blackboard the
        // carrier therefore drops the old avoidance, and the next attempt still waits for the
        // thinking time.
        AvoidanceVector.Value = Vector2.Zero;
        Threat.Value = 0f;
        AnyThreat.Value = 0f;
        _lastMovementTime = now;
        var team = player.Team.IsAlive() ? player.Team : null;
        var blackboard = team != null && team.OpposingTeam.IsAlive() ? team.OpposingTeam!.ActiveBlackboard : null;
        if (team == null || blackboard == null) return;
        Vector2 heading = team.TeamHeading;
        // Has to come before the arc, best-angle and threat reads below, which take their results
        // from this scan.
        _scan.Scan(player, heading, blackboard, LookaheadTime.Value, Range.Value, rootLevels: true);
        Vector2 ahead = ThreatScan.AheadVector(player);
        ThreatDirectlyAhead.Value = _scan.ArcThreat(ahead, kThreatsAheadArcAngle);
        // Each side arc is aimed half its own width off the ahead vector, 22.5 * 0.5 = 11.25, with
        // opposite signs for left and right.
        ThreatLefthandSide.Value = _scan.ArcThreat(ahead.Rotate(kThreatsLeftArcAngle * 0.5f), kThreatsLeftArcAngle);
        ThreatRighthandSide.Value = _scan.ArcThreat(ahead.Rotate(-kThreatsRightArcAngle * 0.5f), kThreatsRightArcAngle);
        AvoidanceVector.Value = ThreatScan.RunDirection(_scan.FindBestAngle(heading.Y), heading.Y) * kAvoidanceMultiplier;
        Threat.Value = _scan.Threat;
        AnyThreat.Value = _scan.AnyThreat;
    }
}

/// <summary>Passes and offloads on the pass buttons, to the side pressed, when someone is there to take it.</summary>
[TreeType]
public sealed class UserControlPassing : UserControlTask
{
    public readonly record struct PassOption(string ActionName, Direction Direction, PassLength Length);

    /// <summary>
    /// The order is the priority when several buttons trigger in the same update: short before
    /// long, and left before right within each length.
    /// </summary>
    public static readonly PassOption[] kPassOptions =
    [
        new(ControlNames.Actions.PassLeftShort, Direction.Left, PassLength.Short),
        new(ControlNames.Actions.PassRightShort, Direction.Right, PassLength.Short),
        new(ControlNames.Actions.PassLeftLong, Direction.Left, PassLength.Long),
        new(ControlNames.Actions.PassRightLong, Direction.Right, PassLength.Long),
    ];

    // The offload uses the short-pass buttons.
    public static readonly PassOption[] kOffloadOptions =
    [
        new(ControlNames.Actions.PassLeftShort, Direction.Left, PassLength.Offload),
        new(ControlNames.Actions.PassRightShort, Direction.Right, PassLength.Offload),
    ];

    public SharedAimlineMode AimlineMode = new();

    protected override void Run()
    {
        // The pass buttons are ignored while the Kick event is active or the aimline is in any
        // mode but Inactive.
        if (_player!.PlayerAI is not { } ai || !ai.IsAlive() || ai.IsEventActive("Kick") || AimlineMode.Value != MatchBehavior.Aimline.Mode.Inactive) return;
        var ball = _match!.Ball.IsAlive() ? _match.Ball : null;

        // While PickAndGo is active this branch is closed even if a pass is available, and the
        // short-pass buttons then count as offloads if the player may offload.
        if (_player.IsActionAvailable(DerirIvav.Player.InputActions.Pass) && !ai.IsEventActive("PickAndGo"))
        {
            foreach (var option in kPassOptions)
            {
                // A button without a receiver is passed over, not treated as the choice. If
                // PassLeftShort and PassRightLong trigger together and nobody is on the left, the
                // long pass to the right is fired.
                if (!_controls!.IsActionTriggered(option.ActionName) || !IsPassTargetAvailable(_player, option.Direction, option.Length)) continue;
                ai.FireEvent(PassOf(ai, "PassDirection", option, ball));
                break;
            }
        }
        else if (_player.IsActionAvailable(DerirIvav.Player.InputActions.Offload))
        {
            foreach (var option in kOffloadOptions)
            {
                if (!_controls!.IsActionTriggered(option.ActionName) || !IsPassTargetAvailable(_player, option.Direction, option.Length)) continue;
                ai.FireSubEvent(PassOf(ai, "Offload", option, ball));
                break;
            }
        }
    }

    private static PassToDirectionEvent PassOf(PlayerAI ai, string name, in PassOption option, Ball? ball)
    {
        var pass = UserEvents.New<PassToDirectionEvent>(ai, name);
        pass.Direction = option.Direction;
        pass.Length = option.Length;
        // May be null when the match has no live ball; the event is fired all the same.
        pass.ReferenceBall = ball;
        return pass;
    }

    /// <summary>Someone to pass to on that side: a long pass may go to the short receiver and the reverse; an offload has no fallback.</summary>
    public static bool IsPassTargetAvailable(Player player, Direction direction, PassLength length)
    {
        // Comes before the calculation is looked at, so with this limit set a pass goes out even
        // when there is no possession or calculation.
        if (player.PlayerLimits.Passing.ThrowBallEvenIfNoPassTarget) return true;
        var calculation = player.PlayerPossession.IsAlive() ? player.PlayerPossession.PassCalculation : null;
        if (calculation == null) return false;
        if (calculation[direction, length].Player.IsAlive()) return true;
        // The answer is a plain yes or no and does not change the request. A long pass left with
        // just a short receiver there returns true, and the event still says Long.
        return length switch
        {
            PassLength.Long => calculation[direction, PassLength.Short].Player.IsAlive(),
            PassLength.Short => calculation[direction, PassLength.Long].Player.IsAlive(),
            _ => false,
        };
    }
}

/// <summary>Lights the panels and joypad the user needs for the match state, and their properties.</summary>
[TreeType]
public sealed class UserControlDisplay : UserControlTask
{
    public const float kTutorialPossessionTime = 1f;
    public const float kTutorialSpeed = 2f;

    private Ball? _ball;

    public override void OnStart()
    {
        base.OnStart();
        // Taken once per start and needs _match from base.OnStart. OpenPlay checks again that the
        // ball is alive before using it.
        _ball = _match != null && _match.Ball.IsAlive() ? _match.Ball : null;
    }

    protected override void Run()
    {
        var director = _match!.Director;
        if (!director.IsAlive() || !director!.Loaded || !_match.IsInControl)
        {
            _controls!.DisableAll();
            return;
        }
        // While paused, this task leaves the panels and properties as they are.
        if (_controls!.Paused) return;
        Layout();
        _controls.SetPropertyValue(ControlNames.Properties.BoxKick, _player!.IsActionAvailable(DerirIvav.Player.InputActions.BoxKick));
        _controls.SetPropertyValue(ControlNames.Properties.DropGoal, _player.IsActionAvailable(DerirIvav.Player.InputActions.DropGoal));
    }

    public override void OnEnd()
    {
        base.OnEnd();
        _ball = null;
    }

    private void Layout()
    {
        var c = _controls!;
        // A state without a case, or a penalty option other than the two below, changes nothing
        // here, so this task leaves the previous layout in place.
        switch (_match!.State)
        {
            case DerirIvav.Match.MatchState.OpenPlay:
                OpenPlay();
                break;
            case DerirIvav.Match.MatchState.Ruck:
            case DerirIvav.Match.MatchState.Maul:
            case DerirIvav.Match.MatchState.PlayTheBall:
                Breakdown();
                break;
            case DerirIvav.Match.MatchState.Scrum:
                Scrum();
                break;
            case DerirIvav.Match.MatchState.Lineout:
                if (_player!.IsActionAvailable(DerirIvav.Player.InputActions.Pass)) c.EnableButtonPanel(ControlNames.Panels.LineoutWithPassing);
                c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
                break;
            case DerirIvav.Match.MatchState.Stopped:
                c.DisableAll();
                break;
            case DerirIvav.Match.MatchState.Penalty:
                if (_match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToTouch) RestartKick();
                else if (_match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToGoal) KickToGoal();
                break;
            case DerirIvav.Match.MatchState.Conversion:
                KickToGoal();
                break;
            case DerirIvav.Match.MatchState.KickOff:
            case DerirIvav.Match.MatchState.Dropout:
            case DerirIvav.Match.MatchState.RestartKick:
                RestartKick();
                break;
        }
    }

    private bool Tutorial => _match!.Director.IsAlive() && _match.Director!.DirectorData?.GameplayOptions is { TutorialMode: true };

    private bool Available(Player.InputActions action) => _player!.IsActionAvailable(action);

    private void OpenPlay()
    {
        var c = _controls!;
        c.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
        if (OpenPlayTutorial()) return;
        var team = _player!.Team;
        // Without a live ball the mode counts as Frozen, which leads to the defence panel below.
        var mode = _ball.IsAlive() ? _ball!.BallMode : Ball.Mode.Frozen;
        // The "or" belongs to the pattern, so possession is required for Thrown as well as for
        // Held. A ball held by the other side falls through to the defence panel.
        if (team.IsAlive() && team.HasPossession && mode is Ball.Mode.Held or Ball.Mode.Thrown)
        {
            c.EnableButtonPanel(ControlNames.Panels.OpenPlayAttack);
            RaisePassTutorials();
        }
        else if (mode == Ball.Mode.Kicked)
        {
            // Leaves before the tactics line at the end, which would light a panel again.
            c.DisableAllButtonPanels();
            return;
        }
        else
        {
            c.EnableButtonPanel(ControlNames.Panels.OpenPlayDefense);
        }
        c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
    }

    private void RaisePassTutorials()
    {
        var player = _player!;
        var possession = player.PlayerPossession;
        // Both tips wait until the carrier has had the ball for 1 and is moving faster than 2.
        // This runs at each update without remembering what was raised, so the hub receives the
        // events repeatedly while that holds.
        if (!player.PlayerInPossession() || !possession.IsAlive() || possession.PossessionDuration < kTutorialPossessionTime) return;
        if (!player.PlayerMotion.IsAlive() || !(player.PlayerMotion.CurrentPitchVelocity.Length() > kTutorialSpeed)) return;
        var best = possession.PassCalculation?.BestScoreResult;
        // The pass tip also needs a live receiver with a score above zero; the dodge tip below
        // does not.
        if (best is { } result && result.Player.IsAlive() && result.Score > 0f) _controls!.RecieveTutorialTriggerEvent(ControlNames.TutorialTriggers.TutorialPassSwipe);
        _controls!.RecieveTutorialTriggerEvent(ControlNames.TutorialTriggers.TutorialDodge);
    }

    // Steps 1 to 11 of the tutorial lay out open play by themselves.
    private bool OpenPlayTutorial()
    {
        if (!Tutorial) return false;
        var step = _match!.CurrentTutorialState;
        // Returning false hands over to the normal open-play layout; true tells OpenPlay to stop
        // there.
        if ((int)step < 1 || (int)step > 11) return false;
        var c = _controls!;
        switch (step)
        {
            case DerirIvav.Match.TutorialState.Passing: c.EnableButtonPanel(ControlNames.Panels.TutorialPass); break;
            case DerirIvav.Match.TutorialState.Kicking: c.EnableButtonPanel(ControlNames.Panels.OpenPlayAttack); break;
            case DerirIvav.Match.TutorialState.StandingTackle: c.EnableButtonPanel(ControlNames.Panels.TutorialTackle); break;
            case DerirIvav.Match.TutorialState.DivingTackle: c.EnableButtonPanel(ControlNames.Panels.TutorialDive); break;
            // The other steps in the range show no buttons, but keep the joypad that OpenPlay
            // enabled before calling.
            default: c.DisableAllButtonPanels(); break;
        }
        return true;
    }

    private void Breakdown()
    {
        var c = _controls!;
        // The tutorial leaves before the joypad is enabled and before the pick-and-go tip is
        // raised.
        if (Tutorial)
        {
            if (_match!.CurrentTutorialState == DerirIvav.Match.TutorialState.PlayTheBall) c.EnableButtonPanel(ControlNames.Panels.RuckMaulNoPassing);
            else c.DisableAllButtonPanels();
            return;
        }
        c.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
        if (Available(DerirIvav.Player.InputActions.Pass) || Available(DerirIvav.Player.InputActions.Offload))
        {
            // Reached when either a pass or an offload is available; BoxKick then decides which of
            // the two panels is shown.
            c.EnableButtonPanel(Available(DerirIvav.Player.InputActions.BoxKick) ? ControlNames.Panels.RuckMaulWithBoxKick : ControlNames.Panels.RuckMaulWithPassing);
            TacticsPanel(_match!.CurrentBreakdown);
        }
        else
        {
            c.EnableButtonPanel(ControlNames.Panels.RuckMaulNoPassing);
            c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
        }
        if (_player!.PlayerAI is { } ai && ai.IsAlive() && !ai.IsDowned) c.RecieveTutorialTriggerEvent(ControlNames.TutorialTriggers.TutorialPickGo);
    }

    private void TacticsPanel(Breakdown? breakdown)
    {
        var c = _controls!;
        // Tactics are offered to the side that won the breakdown. A missing breakdown gets the
        // panel without tactics.
        if (breakdown != null && ReferenceEquals(breakdown.WinningTeam, _player!.Team))
            c.EnableButtonPanel(IsDropGoalPossible(_player) ? ControlNames.Panels.TacticsOptionsDropGoal : ControlNames.Panels.TacticsOptions);
        else
            c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
    }

    private void Scrum()
    {
        var c = _controls!;
        if (_match!.CurrentBreakdown is not DerirIvav.Scrum scrum)
        {
            c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
            c.DisableAllJoypads();
            return;
        }
        switch (scrum.CurrentPhase)
        {
            case DerirIvav.Scrum.Phase.Arrive:
                c.DisableAllJoypads();
                break;
            // The guarded case has to stand before the plain Set case, which takes the players who
            // cannot pass.
            case DerirIvav.Scrum.Phase.Set when Available(DerirIvav.Player.InputActions.Pass):
                if (Available(DerirIvav.Player.InputActions.BoxKick))
                {
                    c.EnableButtonPanel(ControlNames.Panels.ScrumWithBoxKick);
                    // The joypad comes on in the update in which the long kick is started. This
                    // branch does not turn it off, so it stays available on later updates, when
                    // the action no longer triggers.
                    if (c.IsActionTriggered(ControlNames.Actions.KickLongStart)) c.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
                }
                else
                {
                    c.EnableButtonPanel(ControlNames.Panels.ScrumWithPassing);
                    c.DisableAllJoypads();
                }
                TacticsPanel(scrum);
                break;
            case DerirIvav.Scrum.Phase.Set:
                c.EnableButtonPanel(ControlNames.Panels.Scrum);
                c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
                c.DisableAllJoypads();
                break;
            default:
                c.DisableButtonPanel(ControlNames.Panels.GenericTapScreenToSkip);
                c.DisableAllJoypads();
                break;
        }
        c.SetPropertyValue(ControlNames.Properties.ScrumWin, ReferenceEquals(scrum.WinningTeam, _player!.Team));
    }

    private void KickToGoal()
    {
        var c = _controls!;
        c.DisableAllJoypads();
        c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
        var ai = _player!.PlayerAI;
        if (!ai.IsAlive()) return;
        // The swipe panel needs a touch screen with no controller connected; every other
        // combination gets the button panel.
        if (ai!.IsEventActive("KickReady"))
            c.EnableButtonPanel(!c.IsDeviceTouchScreen() || PhysicalControllerRemapper.ControllerConnected
                ? ControlNames.Panels.ConversionKick : ControlNames.Panels.ConversionKickSwipe);
        else if (ai.IsEventActive("ConversionKick"))
            c.DisableAllButtonPanels();
    }

    private void RestartKick()
    {
        var c = _controls!;
        var ai = _player!.PlayerAI;
        if (ai.IsAlive() && ai!.IsEventActive("KickReady"))
        {
            c.EnableJoypad(ControlNames.Joypads.DirectionalJoypad);
            c.EnableButtonPanel(ControlNames.Panels.RestartKickPossession);
            c.EnableButtonPanel(ControlNames.Panels.NoTacticsOptions);
            c.RecieveTutorialTriggerEvent(ControlNames.TutorialTriggers.TutorialKick);
        }
        else
        {
            // Covers a missing or dead AI as well as a player who is not ready to kick.
            c.DisableAllJoypads();
            c.DisableAllButtonPanels();
        }
    }

    /// <summary>A drop goal is on from the 22 m line less 5 m on, between the 15 m lines, with someone to pass it back for it.</summary>
    public static bool IsDropGoalPossible(Player player)
    {
        var calculation = player.PlayerPossession.IsAlive() ? player.PlayerPossession.PassCalculation : null;
        var pitch = player.Team.IsAlive() && player.Team.Match.IsAlive() ? player.Team.Match!.Pitch : null;
        if (calculation == null || !pitch.IsAlive() || !calculation.CanPassForDropGoal) return false;
        var relative = player.RelativePitchPosition;
        // Both limits are inclusive. With a 22 m line offset of 28, for example, a Y of 23 passes
        // and 22.9 does not; X may lie on either side of the middle.
        return relative.Y >= pitch!.TwentyTwoMeterLineOffset - 5f && MathF.Abs(relative.X) <= pitch.FifteenMeterLineOffset;
    }
}

/// <summary>With the user's auto sprint on, a carrier sprints by himself.</summary>
[TreeType]
public sealed class AutoSprint : ActionTask
{
    public SharedPlayer Player = new();
    public SharedFloat Multiplier = 1f;
    public SharedFloat SprintInput = new();

    private GameplayOptions? _options;

    public override void OnStart()
    {
        var player = Player.Value.IsAlive() ? Player.Value : null;
        var match = player != null && player.Team.IsAlive() ? player.Team.Match : null;
        // The options object is fetched once per start, but its sprint flag is read at each
        // update, so switching the flag on that object takes effect without a restart.
        _options = match.IsAlive() && match!.Director.IsAlive() ? match.Director!.DirectorData?.GameplayOptions : null;
    }

    public override TreeStatus OnUpdate()
    {
        // Fails without touching SprintInput, so whatever value it held stays.
        if (_options == null || (_options.UserAutoplayOptions & GameplayOptions.AutoMode.Sprint) == 0) return TreeStatus.Failure;
        var player = Player.Value;
        // Gives either 0 or the multiplier. Not sprinting still counts as success, so the status
        // tells whether auto sprint is switched on, not whether the player sprints.
        SprintInput.Value = (player.IsAlive() && player.ShouldAutoSprint() ? 1f : 0f) * Multiplier.Value;
        return TreeStatus.Success;
    }
}

/// <summary>
/// Points the input axes along the player's heading and succeeds within the same update, so the
/// direction stays until another task writes to InputAxes.
/// </summary>
[TreeType]
public sealed class ResetInputAxesToForward : ActionTask
{
    public SharedPlayer Player = new();
    public SharedVector2 InputAxes = new();

    public override TreeStatus OnUpdate()
    {
        InputAxes.Value = ControlsTaskKit.HeadingOf(Player.Value);
        return TreeStatus.Success;
    }
}
