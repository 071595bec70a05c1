/*
 * Replays by blending timestamped world poses instead of simulating the motion again. In Record
 * mode LateUpdate adds one sample a frame; in Play mode each write to PlaybackTime finds the
 * samples around that moment and moves the object between them. Nothing is recorded until
 * BufferFrameCount has created the buffer. Entering playback detaches the object and makes its
 * rigidbody kinematic; going back to Record undoes this and clears the buffer, so a recording
 * lasts for one playback session only.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>
/// Records its object's world pose every frame into a ring buffer and puts the object back on the recorded path
/// during playback. Sits on the ball.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public class TransformRecorder : Component, IRecorder
{
    /// <summary>
    /// Used in two ways: as a world-space sample in the buffer, and in _localTransform as the saved
    /// local pose, where Time stays unset.
    /// </summary>
    public struct ReplayTransform
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float Time;
    }

    public List<Component> AdditionalBehaviours = [];
    private Transform? _parentTransform;
    private Rigidbody? _rigidbody;
    private ReplayTransform _localTransform;
    private Mode _recordMode = Mode.Record;
    private CyclicalArray<ReplayTransform>? _replayBuffer;
    private float _playbackTime;
    private bool? _wasKinematic;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        ResetRecording();
    }

    protected override void OnEnable() => ResetRecording();

    // Late and last, so a sample holds the pose the frame ends with.
    protected override void LateUpdate()
    {
        if (_recordMode == Mode.Record && _replayBuffer != null) Sample();
    }

    private void Sample() => _replayBuffer!.Add(new ReplayTransform
    {
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        Time = Time.Elapsed,
    });

    public void ResetRecording()
    {
        // Awake and OnEnable can come here before a buffer size has been set.
        if (_replayBuffer == null) return;
        _replayBuffer.Clear();
        // One sample is taken at once, so the buffer is not left empty; Duration is 0 until the
        // next one.
        Sample();
    }

    /// <summary>0 keeps the old buffer; any other size starts a new, empty one.</summary>
    public int BufferFrameCount
    {
        get => _replayBuffer?.Capacity ?? 0;
        set
        {
            if (value == 0) return;
            if (value < 0)
            {
                Log.Error($"TransformRecorder '{GameObject.Name}': a buffer of {value} frames is refused.");
                return;
            }
            _replayBuffer = new CyclicalArray<ReplayTransform>(value);
            ResetRecording();
        }
    }

    public float Duration => _replayBuffer is { Count: > 0 } b ? b.Last.Time - b.First.Time : 0f;

    public Mode RecordMode
    {
        get => _recordMode;
        set
        {
            if (value == _recordMode) return;
            _recordMode = value;
            if (value == Mode.Play) EnterPlayback();
            else EnterRecording();
        }
    }

    private void EnterPlayback()
    {
        RecorderManager.SetEnabled(AdditionalBehaviours, false);
        if (_rigidbody.IsAlive())
        {
            _wasKinematic = _rigidbody!.IsKinematic;
            _rigidbody.IsKinematic = true;
        }
        _parentTransform = Transform.Parent;
        _localTransform = new ReplayTransform { Position = Transform.LocalPosition, Rotation = Transform.LocalRotation };
        // World poses are written during playback, so the object is detached to keep a moving
        // parent from carrying it along.
        Transform.SetParent(null, worldPositionStays: true);
        _playbackTime = 0f;
    }

    private void EnterRecording()
    {
        if (_parentTransform != null)
        {
            if (_parentTransform.IsAlive()) Transform.SetParent(_parentTransform, worldPositionStays: true);
            // Overrides the world pose that reparenting kept, so the object returns to its place
            // from before playback, not to the last replayed one.
            Transform.SetLocalPositionAndRotation(_localTransform.Position, _localTransform.Rotation);
            _parentTransform = null;
        }
        if (_wasKinematic is { } wasKinematic)
        {
            if (_rigidbody.IsAlive()) _rigidbody!.IsKinematic = wasKinematic;
            _wasKinematic = null;
        }
        // Comes after the pose is restored, so the first new sample holds the restored pose and
        // not a replayed one.
        ResetRecording();
        RecorderManager.SetEnabled(AdditionalBehaviours, true);
    }

    public float PlaybackTime
    {
        get => _recordMode == Mode.Play ? _playbackTime : 0f;
        set
        {
            if (_recordMode != Mode.Play) return;
            float duration = Duration;
            if (duration >= float.Epsilon && _replayBuffer != null) ShowAt(_replayBuffer, value, duration);
            // Stored unclamped: after writing 20 on a recording of 4 seconds this reads 20, while
            // the object rests at the last sample.
            _playbackTime = value;
        }
    }

    private void ShowAt(CyclicalArray<ReplayTransform> buffer, float value, float duration)
    {
        int count = buffer.Count;
        float target = buffer.First.Time + value;
        // Guesses the index as if samples were evenly spaced, then the loops walk to the right
        // pair, since frame times vary. With sample times 0, 0.1, 0.2, 0.3 and 1.0 and a value of
        // 0.25, the guess is 1, the second loop moves to 2, and the blend factor is 0.5.
        int i = (int)MathF.Floor(Mathf.Clamp01(value / duration) * (count - 1));
        while (i > 0 && target < buffer[i].Time) i--;
        while (i < count - 1 && buffer[i + 1].Time < target) i++;
        if (i < count - 1)
        {
            var a = buffer[i];
            var b = buffer[i + 1];
            // The clamp holds the first pose when the value is negative.
            float f = Mathf.Clamp01(Mathf.InverseLerp(a.Time, b.Time, target));
            // Normalised linear blending, as the engine's own pose blending does; the samples lie a frame apart.
            Transform.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, f), Quaternion.Lerp(a.Rotation, b.Rotation, f));
        }
        else
        {
            var last = buffer[i];
            Transform.SetPositionAndRotation(last.Position, last.Rotation);
        }
    }
}
