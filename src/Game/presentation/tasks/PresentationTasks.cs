/*
 * Tasks with which a behaviour tree runs the presentation of a match: cutting between cameras,
 * flying drone moves, showing overlays, starting and ending replays, and changing the time scale.
 * Most reach the match director through the shared presentation director by way of DirectorOf,
 * while others start from a shared match. Drone tasks hand their move to PlayOnDrone, which finds
 * the camera, starts the move and makes the cut. Overlay tasks supply only a message, which their
 * base sends through the director. Tasks here finish in the tick that runs them, so camera moves,
 * fades and the time-scale reset play on after the task has reported its status.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.PresentationBehavior;

// The presentation tree's tasks: camera choice, overlays, replays, slow motion and the attack arrows.

[TreeType]
public sealed class SharedPresentationDirector : SharedVariable<PresentationDirector?>
{
    /// <summary>
    /// Wraps the value in a new variable. Assigning a director to a task's field this way therefore
    /// replaces that field's variable, and tasks that share the old one do not see the change; to
    /// share a value, set Value instead.
    /// </summary>
    public static implicit operator SharedPresentationDirector(PresentationDirector? value) => new() { Value = value };
}

[TreeType]
public sealed class SharedCameraMovementData : SharedVariable<CameraMovementData?>
{
    public static implicit operator SharedCameraMovementData(CameraMovementData? value) => new() { Value = value };
}

internal static class PresentationTaskExtensions
{
    /// <summary>
    /// Turns a destroyed presentation director or director into a plain null, which lets callers
    /// rely on ?., ?? and null checks that would not notice a destroyed object.
    /// </summary>
    public static Director? DirectorOf(this SharedPresentationDirector presentation) =>
        presentation.Value.IsAlive() && presentation.Value!.Director.IsAlive() ? presentation.Value.Director : null;

    public static TreeStatus Of(bool success) => success ? TreeStatus.Success : TreeStatus.Failure;

    /// <summary>Starts a move on the drone of a slot and cuts to it; a slot without a drone fails.</summary>
    public static TreeStatus PlayOnDrone(PresentationDirector? presentation, CameraType slot, Action<CameraDrone> play)
    {
        if (!presentation.IsAlive()) return TreeStatus.Failure;
        var camera = presentation!.GetCamera(slot);
        var drone = camera.IsAlive() ? camera!.GetComponent<CameraDrone>() : null;
        if (!drone.IsAlive()) return TreeStatus.Failure;
        // The move starts before the cut, and every failure returns before this point, so a slot
        // without a drone leaves the active camera as it was.
        play(drone!);
        presentation.SetActiveCamera(slot, true);
        return TreeStatus.Success;
    }
}

public abstract class PresentationAction : ActionTask
{
    public SharedPresentationDirector PresentationDirectorInstance = new();
}

[TreeType]
public sealed class CheckMatchDirectorState : ConditionalTask
{
    public SharedPresentationDirector PresentationDirectorInstance = new();
    public SharedDirector Director = new();
    public DirectorState.HighLevelState HighLevelStateToCompare;

    public override TreeStatus OnUpdate()
    {
        var director = PresentationDirectorInstance.DirectorOf();
        // A match here is enough, but a mismatch does not fail yet: the task's own Director
        // variable is asked next. Success therefore means that at least one of the two is in the
        // state.
        if (director != null && director.HighLevelState == HighLevelStateToCompare) return TreeStatus.Success;
        var own = Director.Value;
        return PresentationTaskExtensions.Of(own.IsAlive() && own!.HighLevelState == HighLevelStateToCompare);
    }
}

[TreeType]
public sealed class CompareReplayPlaying : ConditionalTask
{
    public SharedMatch Match = new();
    public SharedBool Compare = new();

    public override TreeStatus OnUpdate()
    {
        var director = Match.Value.IsAlive() ? Match.Value!.Director : null;
        if (!director.IsAlive()) return TreeStatus.Failure;
        // Compare picks the wanted answer: with false, the task succeeds while no replay is
        // playing. A missing director fails for both values, so it is not read as "not playing".
        return PresentationTaskExtensions.Of((director!.HighLevelState == DirectorState.HighLevelState.Replay) == Compare.Value);
    }
}

[TreeType]
public sealed class CompareReplayRestart : ConditionalTask
{
    public SharedPresentationDirector PresentationDirectorInstance = new();
    public SharedBool Compare = new();

    public override TreeStatus OnUpdate()
    {
        var director = PresentationDirectorInstance.DirectorOf();
        // Succeeds when the flag equals Compare, so false asks for no restart; without a director
        // both settings fail.
        return PresentationTaskExtensions.Of(director != null && director.ReplayRestart == Compare.Value);
    }
}

[TreeType]
public sealed class WillTeamPerformHaka : ConditionalTask
{
    public SharedPresentationDirector PresentationDirector = new();
    public DirectorBehavior.WillTeamPerformHaka.HakaTeam TeamToCheck = DirectorBehavior.WillTeamPerformHaka.HakaTeam.EitherTeam;

    public override TreeStatus OnUpdate() =>
        PresentationTaskExtensions.Of(DirectorBehavior.DirectorTaskStatus.WillPerformHaka(PresentationDirector.DirectorOf(), TeamToCheck));
}

/// <summary>Sets the director's state from whichever of the presentation director, the director or the match is bound.</summary>
[TreeType]
public sealed class SetTutorialMatchDirectorState : ActionTask
{
    public SharedPresentationDirector PresentationDirectorInstance = new();
    public SharedDirector Director = new();
    public SharedMatch Match = new();
    public DirectorState.HighLevelState HighLevelStateToSet;

    public override TreeStatus OnUpdate()
    {
        // The first live director wins, in the order presentation director, own variable, match.
        // Only that one is changed, even when the others point elsewhere.
        var director = PresentationDirectorInstance.DirectorOf()
                       ?? (Director.Value.IsAlive() ? Director.Value : null)
                       ?? (Match.Value.IsAlive() && Match.Value!.Director.IsAlive() ? Match.Value.Director : null);
        if (director == null) return TreeStatus.Failure;
        director.HighLevelState = HighLevelStateToSet;
        return TreeStatus.Success;
    }
}

public abstract class OverlayMessageAction : PresentationAction
{
    /// <summary>
    /// Read during the tick, after the director check, so each send builds a new message from the
    /// overlay name the shared variable holds at that moment.
    /// </summary>
    protected abstract DirectorBaseMessage Message { get; }

    public override TreeStatus OnUpdate()
    {
        var director = PresentationDirectorInstance.DirectorOf();
        if (director == null) return TreeStatus.Failure;
        director.FireDirectorMessage(Message);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class ShowUIOverlay : OverlayMessageAction
{
    public SharedString OverlayToShow = new();
    protected override DirectorBaseMessage Message => new(DirectorBaseMessage.kShowOverlay, OverlayToShow.Value);
}

[TreeType]
public sealed class HideUIOverlay : OverlayMessageAction
{
    public SharedString OverlayToShow = new();
    protected override DirectorBaseMessage Message => new(DirectorBaseMessage.kHideOverlay, OverlayToShow.Value);
}

[TreeType]
public sealed class HideAllUIOverlays : OverlayMessageAction
{
    protected override DirectorBaseMessage Message => new(DirectorBaseMessage.kHideAllOverlays, null);
}

/// <summary>Starts one replay per run of the task, however often it is ticked.</summary>
[TreeType]
public sealed class StartReplay : ActionTask
{
    public SharedMatch Match = new();
    /// <summary>
    /// Guards against a second StartReplay when the task is ticked again in the same run. Both
    /// OnStart and OnEnd clear it, so the next run can start a replay again.
    /// </summary>
    private bool _started;

    public override void OnStart() => _started = false;
    public override void OnEnd() => _started = false;

    public override TreeStatus OnUpdate()
    {
        if (!_started)
        {
            var director = Match.Value.IsAlive() ? Match.Value!.Director : null;
            if (director.IsAlive()) director!.StartReplay();
            // Set even when no live director was found: the run does not try again later, and the
            // task still succeeds.
            _started = true;
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class EndReplay : ActionTask
{
    public SharedMatch Match = new();

    /// <summary>
    /// Unlike StartReplay, this fails without a live director and has no once-per-run guard, so
    /// each tick calls EndReplay.
    /// </summary>
    public override TreeStatus OnUpdate()
    {
        var director = Match.Value.IsAlive() ? Match.Value!.Director : null;
        if (!director.IsAlive()) return TreeStatus.Failure;
        director!.EndReplay();
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class SwitchToCamera : PresentationAction
{
    public CameraType CameraToSwitchTo;

    public override TreeStatus OnUpdate()
    {
        if (!PresentationDirectorInstance.Value.IsAlive()) return TreeStatus.Failure;
        PresentationDirectorInstance.Value!.SetActiveCamera(CameraToSwitchTo, true);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class SwitchToGameplayCamera : PresentationAction
{
    public bool ForceReset;
    /// <summary>
    /// Kept once found, so the path through the director is walked again only while this is null.
    /// Until options are found, OnUpdate uses the GameplayFollowBehind camera.
    /// </summary>
    private GameplayOptions? _gameplayOptions;

    public override void OnAwake() => _gameplayOptions = PresentationDirectorInstance.DirectorOf()?.DirectorData?.GameplayOptions;

    public override TreeStatus OnUpdate()
    {
        var presentation = PresentationDirectorInstance.Value;
        if (!presentation.IsAlive()) return TreeStatus.Failure;
        // The variable may be bound after the tree woke.
        _gameplayOptions ??= PresentationDirectorInstance.DirectorOf()?.DirectorData?.GameplayOptions;
        presentation!.SetActiveCamera(_gameplayOptions?.GameplayCameraType ?? CameraType.GameplayFollowBehind, ForceReset);
        return TreeStatus.Success;
    }
}

/// <summary>Cuts to the listed replay camera nearest the ball, or to the one the viewer picked.</summary>
[TreeType]
public sealed class SwitchToReplayCamera : PresentationAction
{
    public List<CameraType> CamerasToSwitchTo = [];
    public SharedBool ForceReset = new();
    public SharedBool ManualSelect = new();
    public SharedInt ManualCameraIndex = new();
    /// <summary>
    /// The listed cameras that exist and carry an IReplayCamera, in list order. Built once, so a
    /// later change to CamerasToSwitchTo affects the manual choice and the fallback but not this
    /// list.
    /// </summary>
    private readonly List<(CameraType Type, IReplayCamera Camera)> _candidates = [];
    private bool _built;

    public override void OnAwake() => BuildCandidates();

    private void BuildCandidates()
    {
        _candidates.Clear();
        var presentation = PresentationDirectorInstance.Value;
        // Records that a live presentation director was there to ask, not that any camera was
        // found. If there was none, OnUpdate builds the list on its first tick that has one; an
        // empty result is not rebuilt.
        _built = presentation.IsAlive();
        if (!_built) return;
        foreach (var type in CamerasToSwitchTo)
        {
            var camera = presentation!.GetCamera(type);
            var replay = camera.IsAlive() ? camera!.GetComponent<IReplayCamera>() : null;
            if (replay != null) _candidates.Add((type, replay));
        }
    }

    public override TreeStatus OnUpdate()
    {
        var presentation = PresentationDirectorInstance.Value;
        if (!presentation.IsAlive() || CamerasToSwitchTo.Count == 0) return TreeStatus.Failure;
        if (!_built) BuildCandidates();
        presentation!.SetActiveCamera(Choose(), ForceReset.Value);
        return TreeStatus.Success;
    }

    /// <summary>
    /// Needs at least one entry in CamerasToSwitchTo, which OnUpdate checks before calling; an
    /// empty list would throw here.
    /// </summary>
    public CameraType Choose()
    {
        if (ManualSelect.Value)
        {
            // An index outside the list is written back as 0 to the shared variable, so other
            // tasks see the correction too. With three cameras, stepping from 2 to 3 returns to
            // the first, and so does -1.
            if (ManualCameraIndex.Value < 0 || ManualCameraIndex.Value >= CamerasToSwitchTo.Count) ManualCameraIndex.Value = 0;
            return CamerasToSwitchTo[ManualCameraIndex.Value];
        }
        // The first listed camera stands when there are no candidates to compare.
        var choice = CamerasToSwitchTo[0];
        float best = float.PositiveInfinity;
        foreach (var (type, camera) in _candidates)
        {
            float d = camera.SquareMagnitudeToTarget;
            // Squared distances order the same way as distances, so no root is needed. With 25, 9
            // and 9 the second camera is chosen: the strict comparison lets the earlier one keep a
            // tie.
            if (d < best)
            {
                best = d;
                choice = type;
            }
        }
        return choice;
    }
}

[TreeType]
public sealed class DroneCameraMovement : PresentationAction
{
    public CameraMovementData CameraMovement = new();

    public override TreeStatus OnUpdate() =>
        PresentationTaskExtensions.PlayOnDrone(PresentationDirectorInstance.Value, CameraType.DroneCamera,
            drone => drone.PlayImmediateMovement(CameraMovement));
}

[TreeType]
public sealed class DroneCameraPredefinedMovement : PresentationAction
{
    public string MovementName = "";

    public override TreeStatus OnUpdate() =>
        PresentationTaskExtensions.PlayOnDrone(PresentationDirectorInstance.Value, CameraType.DroneCamera,
            drone => drone.PlayPredefinedMovement(MovementName));
}

[TreeType]
public sealed class TunnelCameraPredefinedMovement : PresentationAction
{
    public string MovementName = "";

    /// <summary>
    /// Plays on the drone in the Tunnel slot, so that camera needs a CameraDrone component of its
    /// own; without one the task fails and no cut is made.
    /// </summary>
    public override TreeStatus OnUpdate() =>
        PresentationTaskExtensions.PlayOnDrone(PresentationDirectorInstance.Value, CameraType.Tunnel,
            drone => drone.PlayPredefinedMovement(MovementName));
}

/// <summary>A pan along the anthem line-up.</summary>
[TreeType]
public sealed class DroneCameraShowAnthem : PresentationAction
{
    public SharedFloat MovementTime = new();
    public SharedFloat CameraDistance = new();
    public SharedFloat CameraHeight = new();

    public override TreeStatus OnUpdate()
    {
        var anthem = PresentationDirectorInstance.DirectorOf()?.AnthemController;
        if (!anthem.IsAlive()) return TreeStatus.Failure;
        // One rotation serves both ends of the move, so the camera slides along the line without
        // turning.
        var rotation = anthem!.GetAnthemCameraRotation();
        var movement = new CameraMovementData
        {
            StartPosition = anthem.GetAnthemCameraStartPosition(CameraDistance.Value, CameraHeight.Value),
            EndingPosition = anthem.GetAnthemCameraEndPosition(CameraDistance.Value, CameraHeight.Value),
            StartRotation = rotation,
            EndingRotation = rotation,
            MovementTime = MovementTime.Value,
            PositionEase = CameraDrone.EaseType.Quadratic,
            RotationEase = CameraDrone.EaseType.Quadratic,
        };
        return PresentationTaskExtensions.PlayOnDrone(PresentationDirectorInstance.Value, CameraType.DroneCamera,
            drone => drone.PlayImmediateMovement(movement));
    }
}

/// <summary>Slows (or speeds) the game for a while; the reset waits in real time, so slow motion cannot stretch it.</summary>
[TreeType]
public sealed class SetBehaviourTimescaleStack : ActionTask
{
    public string Name = "";
    public float Timescale = 1f;
    public float ResetAfter;

    public override TreeStatus OnUpdate()
    {
        // The reset must outlive the task, so it runs on the tree's owner rather than as a task routine.
        if (Owner.IsAlive()) Owner.StartCoroutine(ResetLater(Name, ResetAfter));
        // Name is the key under which the scale is set. ResetLater writes 1 to the same name after
        // the wait, which ends this change without addressing other names.
        TimescaleStack.SetTimescale(Name, Timescale);
        return TreeStatus.Success;
    }

    /// <summary>
    /// Takes the name and delay as arguments, so changing the task's fields while the reset is
    /// pending does not redirect or reschedule it.
    /// </summary>
    private static IEnumerator ResetLater(string name, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        TimescaleStack.SetTimescale(name, 1f);
    }
}

[TreeType]
public sealed class SetAttackArrowVisibility : ActionTask
{
    public SharedMatch Match = new();
    public bool Active;

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var arrows = match.IsAlive() ? match!.AttackArrows : null;
        // Missing arrows or a missing zone count as success, so a match without them does not hold
        // up the tree.
        if (!arrows.IsAlive()) return TreeStatus.Success;
        bool wasActive = arrows!.ActiveSelf;
        arrows.SetActive(Active);
        // Fades only on a real change: asking for visible arrows that are already visible returns
        // here, so FadeIn does not start over on repeated ticks. The old state must be read before
        // SetActive overwrites it.
        if (wasActive == Active) return TreeStatus.Success;
        var zone = match!.AttackZone;
        if (!zone.IsAlive()) return TreeStatus.Success;
        // The zone is switched on before its animator is asked to play FadeIn. When hiding, it is
        // not switched off here, which leaves it in place for FadeOut to be seen.
        if (Active) zone!.SetActive(true);
        var animator = zone!.GetComponent<Animator>();
        if (animator.IsAlive()) animator!.Play(Active ? "FadeIn" : "FadeOut", -1, 0f);
        return TreeStatus.Success;
    }
}
