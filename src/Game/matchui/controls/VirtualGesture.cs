using Gainline.Engine;

namespace QuorinGameControls;

/// <summary>
/// A swipe or hold gesture of a panel, read off the swipe tracks: a swipe fires when its length, angle and speed fall in
/// range (a world-space swipe also becomes the hub's most recent swipe); the hold types fire when a finger rests still
/// and when it stops resting.
/// </summary>
public sealed class VirtualGesture : IInstantiateCopy
{
    public enum GestureType { Swipe = 0, StationaryHoldPressed = 1, StationaryHoldReleased = 2, WorldspaceSwipe = 3 }

    public string ActionIdentifier = "";
    public GestureType Type;
    /// <summary>Scaled units; the maximum applies only when above the minimum.</summary>
    public float MinimumLength = 5f;
    public float MaximumLength = 5f;
    /// <summary>Degrees, 0 up the screen; both bounds exclusive and a range never wraps across ±180.</summary>
    public float MinimumAngle;
    public float MaximumAngle;
    /// <summary>Scaled units per millisecond; the maximum applies only when above the minimum.</summary>
    public float MinimumSpeed;
    public float MaximumSpeed;
    public bool WaitForTouchEnd;

    private bool _stationaryHoldDetected;

    public bool IsGestureASwipe() => Type is GestureType.Swipe or GestureType.WorldspaceSwipe;

    public bool ProcessSwipe(TouchSwipe swipe, ActionButtonPanel buttonPanel, IControlAction actionHandler)
    {
        if (!swipe.InUse || swipe.HasBeenConsumed()) return false;
        bool fired = false;
        if (swipe.IsHeldTouch())
        {
            if (!_stationaryHoldDetected)
            {
                _stationaryHoldDetected = true;
                fired = Check(GestureType.StationaryHoldPressed, swipe, buttonPanel, actionHandler);
            }
        }
        else if (_stationaryHoldDetected)
        {
            _stationaryHoldDetected = false;
            fired = Check(GestureType.StationaryHoldReleased, swipe, buttonPanel, actionHandler);
        }
        if (WaitForTouchEnd && !swipe.HasEnded()) return fired;
        if (!Check(GestureType.Swipe, swipe, buttonPanel, actionHandler)) return fired;
        swipe.ConsumeSwipe(forceReset: false);
        return true;
    }

    public void ResetState(ActionButtonPanel buttonPanel, IControlAction? actionHandler)
    {
        if (!_stationaryHoldDetected) return;
        if (actionHandler != null && Type == GestureType.StationaryHoldReleased) actionHandler.RaiseAction(buttonPanel, ActionIdentifier);
        _stationaryHoldDetected = false;
    }

    private bool Check(GestureType type, TouchSwipe swipe, ActionButtonPanel panel, IControlAction handler)
    {
        if (IsHold(type) || IsHold(Type))
        {
            if (type != Type) return false;
            handler.RaiseAction(panel, ActionIdentifier);
            return true;
        }
        float length = swipe.GetCurrentScaledLength();
        if (length < MinimumLength || (MaximumLength > MinimumLength && length >= MaximumLength)) return false;
        float angle = swipe.GetAngle();
        if (!(Normalised(MinimumAngle) < angle && angle < Normalised(MaximumAngle))) return false;
        float speed = swipe.GetScaledSpeed();
        if (speed < MinimumSpeed || (MaximumSpeed > MinimumSpeed && speed >= MaximumSpeed)) return false;
        handler.RaiseAction(panel, ActionIdentifier);
        if (Type == GestureType.WorldspaceSwipe)
            handler.RaiseSwipeEvent(swipe.GetScreenStartPosition(), swipe.GetScreenEndPosition(), swipe.GetScreenDirectionVector(), speed);
        return true;
    }

    private static bool IsHold(GestureType type) => type is GestureType.StationaryHoldPressed or GestureType.StationaryHoldReleased;

    // x mod 360 keeping the sign, then into (-180, 180] from above only.
    private static float Normalised(float degrees)
    {
        float r = degrees % 360f;
        return r > 180f ? r - 360f : r;
    }

    object IInstantiateCopy.CopyForInstance() => MemberwiseClone();
}
