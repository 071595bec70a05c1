/*
 * Moves a camera through timed poses and adds a noise-driven sway. A caller starts a
 * CameraMovementData directly or by name from a CameraMovementList; CameraDrone then advances its
 * clock each Update and rebuilds the whole pose from the elapsed fraction, so no error builds up
 * from frame to frame. HandHeldSway is a pure function of time, shared by the drone and by
 * HandHeldCameraSway, which sways a camera that has no moves.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>One scripted camera move: start and end poses, an optional path, an ease per channel and a duration.</summary>
public class CameraMovementData
{
    public string MovementName = "default";
    public Vector3 StartPosition;
    public Vector3 EndingPosition;
    /// <summary>
    /// When alive, this path replaces StartPosition and EndingPosition; the rotations still apply.
    /// </summary>
    public BezierCurvePath? BezierPostionPath;
    public CameraDrone.EaseType PositionEase = CameraDrone.EaseType.Linear;
    public KeyedCurve? PositionEaseCurve;
    public Vector3 StartRotation;
    public Vector3 EndingRotation;
    public CameraDrone.EaseType RotationEase = CameraDrone.EaseType.Linear;
    public KeyedCurve? RotationEaseCurve;
    public bool ApplyHandheldSway;
    public float MovementTime = 5f;
}

public class CameraMovementList : Component
{
    public List<CameraMovementData> MovementData = [];

    /// <summary>
    /// The match is exact and case-sensitive. Of two moves with the same name only the first can be
    /// found, and an unknown name gives null.
    /// </summary>
    public CameraMovementData? GetMovementDataByName(string name)
    {
        foreach (var data in MovementData)
            if (string.Equals(data.MovementName, name, StringComparison.Ordinal)) return data;
        return null;
    }
}

/// <summary>The sway of a hand-held camera, as pitch and yaw in degrees, from the game time.</summary>
public readonly record struct HandHeldSway(float SwaySpeed, float SwayHorizontalAmount, float SwayVerticalAmount)
{
    public Vector3 At(float time)
    {
        float x = time * SwaySpeed;
        // Samples 50 apart on the noise line keep the three values from moving in step.
        float a = PerlinNoise.Sample(0f, x), b = PerlinNoise.Sample(0f, x + 50f), c = PerlinNoise.Sample(0f, x + 100f);
        // One sample gives the direction and another scales it, so the strength of the sway varies
        // too. Pitch uses a for both: a = 0.8 gives 0.3 * 0.8 = 0.24 of the vertical amount, but a
        // = 0.2 gives only -0.06.
        return new Vector3((a - 0.5f) * a * SwayVerticalAmount, (c - 0.5f) * b * SwayHorizontalAmount, 0f);
    }

    public Quaternion RotationAt(float time)
    {
        var e = At(time);
        return Quat.Euler(e.X, e.Y, e.Z);
    }
}

/// <summary>Plays scripted moves on its camera; between moves it holds its rotation with a hand-held sway.</summary>
public class CameraDrone : Component
{
    public enum EaseType
    {
        Linear = 0,
        Quadratic = 1,
        Cubic = 2,
        AnimationCurve = 3,
    }

    /// <summary>
    /// Chooses parent space or world space for the resting rotation and for the poses of moves
    /// alike, so a move's numbers must be authored in the matching space.
    /// </summary>
    public bool LocalTransform;
    public CameraMovementList? PredefinedMovements;
    public float SwaySpeed = 0.8f;
    public float SwayHorizontalAmount = 2f;
    public float SwayVerticalAmount = 1f;
    /// <summary>
    /// Null only until the first move is played. A finished move stays here, and its end pose is
    /// written again each frame.
    /// </summary>
    private CameraMovementData? _activeMovement;
    private float _currentTime;
    private Quaternion _originalRotation = Quaternion.Identity;

    public CameraMovementData? ActiveMovement => _activeMovement;
    private HandHeldSway Sway => new(SwaySpeed, SwayHorizontalAmount, SwayVerticalAmount);

    protected override void Start() => _originalRotation = LocalTransform ? Transform.LocalRotation : Transform.Rotation;

    /// <summary>
    /// Replaces any running move and poses the camera at once, so no frame shows the new move from
    /// the old place.
    /// </summary>
    public bool PlayImmediateMovement(CameraMovementData movementData)
    {
        _activeMovement = movementData;
        _currentTime = 0f;
        ApplyPose();
        return true;
    }

    /// <summary>
    /// Returns false when the list is missing or has no such name; the current move then carries on
    /// untouched.
    /// </summary>
    public bool PlayPredefinedMovement(string movementName)
    {
        var data = PredefinedMovements.IsAlive() ? PredefinedMovements!.GetMovementDataByName(movementName) : null;
        return data != null && PlayImmediateMovement(data);
    }

    /// <summary>
    /// Rewinds the current move to its start and lets it play again; with no move it leaves the
    /// camera alone.
    /// </summary>
    public void Reset()
    {
        _currentTime = 0f;
        ApplyPose();
    }

    protected override void Update()
    {
        if (_activeMovement == null)
        {
            // Built from the rotation stored at Start, not the current one, or the sway would add
            // up frame after frame.
            SetRotation(_originalRotation * Sway.RotationAt(Time.Elapsed));
            return;
        }
        // Stopping the clock at MovementTime keeps the fraction from passing 1 and the camera from
        // overshooting its end pose.
        _currentTime = MathF.Min(_currentTime + Time.DeltaTime, _activeMovement.MovementTime);
        ApplyPose();
    }

    /// <summary>The fraction of the move done; a move of no length is already over.</summary>
    private float Fraction(CameraMovementData m) => m.MovementTime > 0f ? _currentTime / m.MovementTime : 1f;

    private void ApplyPose()
    {
        var m = _activeMovement;
        if (m == null) return;
        float f = Fraction(m);
        float u = GetEase(f, m.PositionEase, m.PositionEaseCurve);
        // On a path, u is the curve parameter and not a distance, so even a linear ease can change
        // speed where the control points are unevenly spaced.
        var position = m.BezierPostionPath.IsAlive()
            ? m.BezierPostionPath!.GetPositionAtTime(u)
            : Vector3.Lerp(m.StartPosition, m.EndingPosition, u);
        var start = Quat.Euler(m.StartRotation.X, m.StartRotation.Y, m.StartRotation.Z);
        var end = Quat.Euler(m.EndingRotation.X, m.EndingRotation.Y, m.EndingRotation.Z);
        var rotation = Quat.Slerp(start, end, GetEase(f, m.RotationEase, m.RotationEaseCurve));
        // Multiplied on the right, the sway turns about the camera's own axes, whichever way the
        // move points it.
        if (m.ApplyHandheldSway) rotation *= Sway.RotationAt(Time.Elapsed);
        if (LocalTransform) Transform.SetLocalPositionAndRotation(position, rotation);
        else Transform.SetPositionAndRotation(position, rotation);
    }

    private void SetRotation(Quaternion rotation)
    {
        if (LocalTransform) Transform.LocalRotation = rotation;
        else Transform.Rotation = rotation;
    }

    /// <summary>
    /// AnimationCurve without a curve, or with an empty one, falls back to linear, as does any
    /// value outside the enum.
    /// </summary>
    public static float GetEase(float interp, EaseType easeType, KeyedCurve? curve = null) => easeType switch
    {
        EaseType.Quadratic => Quadratic.InOut(interp),
        EaseType.Cubic => Cubic.InOut(interp),
        EaseType.AnimationCurve => curve is { IsEmpty: false } ? curve.Evaluate(interp) : interp,
        _ => interp,
    };
}

/// <summary>Gives a static camera the same gentle hand-held sway as the drone.</summary>
public class HandHeldCameraSway : Component
{
    public float SwaySpeed = 0.8f;
    public float SwayHorizontalAmount = 2f;
    public float SwayVerticalAmount = 1f;
    private Vector3 _originalRotation;

    protected override void Start() => _originalRotation = Transform.EulerAngles;

    protected override void Update()
    {
        var sway = new HandHeldSway(SwaySpeed, SwayHorizontalAmount, SwayVerticalAmount).At(Time.Elapsed);
        // Added to the angles stored at Start so the sway cannot accumulate; roll keeps its stored
        // value.
        Transform.EulerAngles = new Vector3(_originalRotation.X + sway.X, _originalRotation.Y + sway.Y, _originalRotation.Z);
    }
}
