/*
 * Behaviour-tree tasks that send commands to a match's GameControls, ask it questions, or copy its
 * input into shared tree variables. ControlsAction and ControlsCondition find the hub in OnUpdate
 * and hand it to Run or Holds, which the concrete tasks override. The swipe tasks first check that
 * the latest swipe belongs to the current match state, then leave the geometry to
 * ControlsSwipeHelper. ShouldShowDodgeTutorial stands apart from both bases, because it reads only
 * the player.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;

namespace QuorinGameControls;

// The trees' way into the controls hub: each task works on the hub its match's director uses now.

public static class ControlsTaskKit
{
    /// <summary>
    /// Tests each link with IsAlive, since an engine object can be destroyed while references to it
    /// remain. A dead hub comes back as null, so callers need only a plain null check.
    /// </summary>
    public static GameControls? ControlsOf(Match? match)
    {
        var director = match.IsAlive() ? match.Director : null;
        var controls = director.IsAlive() ? director.GameControls : null;
        return controls.IsAlive() ? controls : null;
    }

    public static Camera? CameraOf(Match? match)
    {
        var director = match.IsAlive() ? match.Director : null;
        return director.IsAlive() ? director.GetActiveCamera() : null;
    }

    /// <summary>
    /// Without a live player and team the heading falls back to (0, 1), so the angle calculations
    /// still receive a direction of length one.
    /// </summary>
    public static Vector2 HeadingOf(Player? player) =>
        player.IsAlive() && player.Team.IsAlive() ? player.Team.TeamHeading : new Vector2(0f, 1f);
}

/// <summary>A command to the hub; it succeeds whether or not there is a hub to take it.</summary>
public abstract class ControlsAction : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        // Looked up on each update and not stored, so a change of director or hub is picked up by
        // the next one.
        var controls = ControlsTaskKit.ControlsOf(Match.Value);
        // With no hub Run is skipped, so a task that writes shared variables leaves their previous
        // values standing.
        if (controls != null) Run(controls);
        return TreeStatus.Success;
    }

    /// <summary>
    /// Called only with a live hub, so overrides need no check of their own.
    /// </summary>
    protected abstract void Run(GameControls controls);
}

/// <summary>A question to the hub; without a hub it fails.</summary>
public abstract class ControlsCondition : ConditionalTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var controls = ControlsTaskKit.ControlsOf(Match.Value);
        // Failure can mean either that the answer is no or that there is no hub; the tree cannot
        // tell the two apart.
        return controls != null && Holds(controls) ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool Holds(GameControls controls);
}

[TreeType]
public sealed class ClearAnyTutorials : ControlsAction
{
    protected override void Run(GameControls controls) => controls.ClearAnyTutorials();
}

[TreeType]
public sealed class EnableActionsPanel : ControlsAction
{
    public SharedString PanelIdentifier = new();

    protected override void Run(GameControls controls) => controls.EnableButtonPanel(PanelIdentifier.Value);
}

[TreeType]
public sealed class DisableActionsPanel : ControlsAction
{
    public SharedString PanelIdentifier = new();

    protected override void Run(GameControls controls) => controls.DisableButtonPanel(PanelIdentifier.Value);
}

[TreeType]
public sealed class DisableAllActionsPanels : ControlsAction
{
    protected override void Run(GameControls controls) => controls.DisableAllButtonPanels();
}

[TreeType]
public sealed class EnableJoypad : ControlsAction
{
    public SharedString JoypadIdentifier = new();

    protected override void Run(GameControls controls) => controls.EnableJoypad(JoypadIdentifier.Value);
}

[TreeType]
public sealed class DisableAllJoypads : ControlsAction
{
    protected override void Run(GameControls controls) => controls.DisableAllJoypads();
}

[TreeType]
public sealed class EnsureJoypadVisible : ControlsAction
{
    public SharedString JoypadIdentifier = new();

    protected override void Run(GameControls controls) => controls.EnsureJoypadFullyVisible(JoypadIdentifier.Value);
}

/// <summary>The last direction pushed, always a unit vector, and how far the stick is pushed now.</summary>
[TreeType]
public sealed class ReadJoypad : ControlsAction
{
    public SharedString JoypadIdentifier = new();
    public SharedVector2 Result = new();
    public SharedFloat Intensity = new();

    /// <summary>
    /// Kept between updates so that a released stick still yields the last direction; before the
    /// first push it is (0, 1).
    /// </summary>
    private Vector2 _direction = new(0f, 1f);

    protected override void Run(GameControls controls)
    {
        var v = controls.ReadJoypad(JoypadIdentifier.Value);
        float length = v.Length();
        Intensity.Value = Math.Clamp(length, 0f, 1f);
        // The test keeps a centred stick from dividing by zero. A reading of (3, 4) has length 5,
        // giving intensity 1 and direction (0.6, 0.8); a following (0, 0) gives intensity 0 and
        // leaves the direction at (0.6, 0.8).
        if (Intensity.Value > 0f) _direction = v / length;
        Result.Value = _direction;
    }
}

[TreeType]
public sealed class ReadJoypadSprint : ControlsAction
{
    public SharedString JoypadIdentifier = new();
    public SharedFloat Multiplier = new();
    public SharedFloat StoreResult = new();

    /// <summary>
    /// The product is not clamped: a reading of 1 with a multiplier of 1.5 stores 1.5, and a
    /// multiplier of 0 stores 0 whatever the reading.
    /// </summary>
    protected override void Run(GameControls controls) => StoreResult.Value = controls.ReadJoypadSprint(JoypadIdentifier.Value) * Multiplier.Value;
}

/// <summary>
/// Selects the angle method and minimum force in ReadSwipeAsKick and the test in IsSwipeValidKick.
/// A tree that checks a swipe with one and reads it with the other needs the same value on both, or
/// the swipe is judged by one rule and kicked by another.
/// </summary>
public enum SwipeKickType
{
    Conversion = 0,
    Running = 1,
}

/// <summary>The last swipe of this state as a kick; with none, straight at the goal at the running minimum.</summary>
[TreeType]
public sealed class ReadSwipeAsKick : ControlsAction
{
    public const float kMinimumConversionKickForce = 15f;
    /// <summary>
    /// Serves both as the minimum for running kicks and as the force written when there is no
    /// current swipe, even if Type is Conversion.
    /// </summary>
    public const float kMinimumRunningKickForce = 10f;

    public SharedPlayer Player = new();
    public SharedFloat KickAngle = new();
    public SharedFloat KickForce = new();
    public SwipeKickType Type;

    protected override void Run(GameControls controls)
    {
        var match = Match.Value;
        var player = Player.Value;
        var heading = ControlsTaskKit.HeadingOf(player);
        var swipe = controls.GetMostRecetSwipeEvent();
        // The hub goes on returning its latest swipe, so one made in an earlier state has to be
        // turned away before its angle or force is used.
        if (!ControlsSwipeHelper.IsSwipeOfCurrentState(swipe, match))
        {
            KickAngle.Value = ControlsSwipeHelper.GetAngleToGoal(match, heading);
            KickForce.Value = kMinimumRunningKickForce;
            return;
        }
        var camera = ControlsTaskKit.CameraOf(match);
        if (Type == SwipeKickType.Running)
        {
            KickAngle.Value = ControlsSwipeHelper.GetRunningKickAngleFromSwipe(swipe, camera, match, heading);
            KickForce.Value = ControlsSwipeHelper.GetKickForceFromSwipe(swipe, player, kMinimumRunningKickForce);
        }
        else
        {
            KickAngle.Value = ControlsSwipeHelper.GetRestartKickAngleFromSwipe(swipe, camera, match, heading);
            KickForce.Value = ControlsSwipeHelper.GetKickForceFromSwipe(swipe, player, kMinimumConversionKickForce);
        }
    }
}

/// <summary>Each new swipe of the state pushes once; otherwise nothing.</summary>
[TreeType]
public sealed class ReadSwipeAsScrumPush : ControlsAction
{
    public SharedFloat PushAmount = new();

    /// <summary>
    /// Sequence number of the last swipe turned into a push. The same swipe is returned on later
    /// updates, and this keeps it from pushing again.
    /// </summary>
    private int _lastSequence;

    protected override void Run(GameControls controls)
    {
        var swipe = controls.GetMostRecetSwipeEvent();
        // With _lastSequence at 3, swipe 4 pushes and is recorded; on the next update 4 > 4 is
        // false and the amount goes to 0. A swipe from another state fails the first test and is
        // not recorded.
        if (ControlsSwipeHelper.IsSwipeOfCurrentState(swipe, Match.Value) && swipe.Sequence > _lastSequence)
        {
            _lastSequence = swipe.Sequence;
            PushAmount.Value = ControlsSwipeHelper.GetScrumPushForceFromSwipe(swipe);
        }
        else
        {
            // The zero has to be written, because the shared variable would otherwise keep the
            // last push and apply it on each update.
            PushAmount.Value = 0f;
        }
    }
}

[TreeType]
public sealed class SendTutorialTrigger : ControlsAction
{
    public SharedString TriggerName = new();

    protected override void Run(GameControls controls) => controls.RecieveTutorialTriggerEvent(TriggerName.Value);
}

[TreeType]
public sealed class ShowMiscellaneousObject : ControlsAction
{
    public SharedString ObjectName = new();
    public SharedBool Show = new();

    protected override void Run(GameControls controls) => controls.ShowMiscellaneousObject(ObjectName.Value, Show.Value);
}

[TreeType]
public sealed class HoldActionActive : ControlsCondition
{
    public SharedString HoldActionIdentifier = new();

    protected override bool Holds(GameControls controls) => controls.IsHoldActionActive(HoldActionIdentifier.Value);
}

[TreeType]
public sealed class IsTouchScreenDevice : ControlsCondition
{
    protected override bool Holds(GameControls controls) => controls.IsDeviceTouchScreen();
}

[TreeType]
public sealed class JoypadHasInput : ControlsCondition
{
    public SharedString JoypadIdentifier = new();

    /// <summary>
    /// Compared with exact zero, so the slightest non-zero reading counts as input; no dead zone is
    /// applied here.
    /// </summary>
    protected override bool Holds(GameControls controls) => controls.ReadJoypad(JoypadIdentifier.Value) != Vector2.Zero;
}

[TreeType]
public sealed class IsSwipeValidKick : ControlsCondition
{
    public SharedPlayer Player = new();
    public SwipeKickType Type;

    protected override bool Holds(GameControls controls)
    {
        var match = Match.Value;
        var swipe = controls.GetMostRecetSwipeEvent();
        if (!ControlsSwipeHelper.IsSwipeOfCurrentState(swipe, match)) return false;
        // A running kick needs only a positive screen Y, so a swipe that is exactly sideways, with
        // Y at 0, fails. Its length and the camera play no part.
        if (Type == SwipeKickType.Running) return swipe.ScreenDirection.Y > 0f;
        return ControlsSwipeHelper.IsSwipeValidRestartKick(swipe, ControlsTaskKit.CameraOf(match), match, ControlsTaskKit.HeadingOf(Player.Value));
    }
}

/// <summary>The carrier has had the ball long enough and runs fast enough for the side-step lesson.</summary>
[TreeType]
public sealed class ShouldShowDodgeTutorial : ConditionalTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();
    public float PossessionTimeRequired;
    public float SpeedRequired;

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        // The order of the tests matters: PlayerPossession is read only after PlayerInPossession
        // has held, and PlayerMotion only after its own check. Both limits are strict, so a
        // required time of 2 is not met at exactly 2. Speed is the length of the velocity, so the
        // running direction is irrelevant.
        bool holds = player.IsAlive() && player.PlayerInPossession()
            && player!.PlayerPossession!.PossessionDuration > PossessionTimeRequired
            && player.PlayerMotion.IsAlive() && player.PlayerMotion!.CurrentPitchVelocity.Length() > SpeedRequired;
        return holds ? TreeStatus.Success : TreeStatus.Failure;
    }
}
