/*
 * Keeps the latest animator frames in a ring buffer and shows them again on request. While
 * recording, RecordFrame advances a clock and copies parameters, layer states, pose and root
 * placement into the slot Append hands out. In playback, setting PlaybackTime makes
 * ShowRecordedFrame find the two frames around that time and write their blend to the playback
 * arrays, the pose and the root. Stopping either mode keeps the buffer, so it can be played again
 * until a new recording or the component's destruction clears it.
 */
using System.Numerics;

namespace Gainline.Engine.Animation;

/// <summary>Ring buffer of animator frames: parameters, layer states, pose and the object's root placement.</summary>
internal sealed class AnimatorRecording
{
    public readonly int Capacity;
    public readonly int ParamCount;
    public readonly int LayerCount;
    public int Count;
    /// <summary>
    /// Slot of the oldest frame; it stays 0 until the buffer is full.
    /// </summary>
    public int Head;

    public readonly float[] Times;
    /// <summary>
    /// Flat array, one run of ParamCount values per slot: with 3 parameters, parameter 1 of slot 2
    /// is at 2 * 3 + 1 = 7. The layer and bone arrays are laid out the same way.
    /// </summary>
    public readonly float[] Params;
    public readonly int[] States;
    public readonly float[] StateTimes;
    /// <summary>
    /// Index of the state being blended to, or -1 when the layer has none.
    /// </summary>
    public readonly int[] Next;
    public readonly float[] NextTimes;
    public readonly Quaternion[] Bones;
    public readonly Vector3[] RootOffsets;
    public readonly Vector3[] Positions;
    public readonly Quaternion[] Rotations;

    // The frame shown during playback.
    public readonly float[] PlaybackParams;
    public readonly int[] PlaybackStates;
    public readonly float[] PlaybackTimes;
    public readonly int[] PlaybackNext;
    public readonly float[] PlaybackNextTimes;

    public AnimatorRecording(int capacity, int paramCount, int layerCount)
    {
        Capacity = capacity;
        ParamCount = paramCount;
        LayerCount = layerCount;
        Times = new float[capacity];
        Params = new float[capacity * paramCount];
        States = new int[capacity * layerCount];
        StateTimes = new float[capacity * layerCount];
        Next = new int[capacity * layerCount];
        NextTimes = new float[capacity * layerCount];
        Bones = new Quaternion[capacity * HumanoidSkeleton.BoneCount];
        RootOffsets = new Vector3[capacity];
        Positions = new Vector3[capacity];
        Rotations = new Quaternion[capacity];
        PlaybackParams = new float[paramCount];
        PlaybackStates = new int[layerCount];
        PlaybackTimes = new float[layerCount];
        PlaybackNext = new int[layerCount];
        PlaybackNextTimes = new float[layerCount];
    }

    /// <summary>
    /// Turns an age (0 = oldest) into an array slot: with Capacity 4 and Head 3, frame 2 is in slot
    /// 5 % 4 = 1.
    /// </summary>
    public int Slot(int i) => (Head + i) % Capacity;

    /// <summary>
    /// A full buffer gives up its oldest slot and moves Head on, which makes that slot the newest.
    /// The slot still holds the old frame's data, so the caller must overwrite every array.
    /// </summary>
    public int Append()
    {
        if (Count < Capacity) return Slot(Count++);
        int slot = Head;
        Head = (Head + 1) % Capacity;
        return slot;
    }

    public float StartTime => Count == 0 ? -1f : Times[Slot(0)];
    public float StopTime => Count == 0 ? -1f : Times[Slot(Count - 1)];

    /// <summary>Index (oldest = 0) of the last frame at or before <paramref name="time"/>.</summary>
    public int FrameAtOrBefore(float time)
    {
        // Binary search, relying on times that never decrease from oldest to newest. Rounding mid
        // up keeps lo = mid from looping forever when two frames are left. For times 0, 0.1, 0.2
        // and a request of 0.15, mid 1 raises lo to 1, then mid 2 lowers hi to 1. A time before
        // the oldest frame gives 0.
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Times[Slot(mid)] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

public sealed partial class Animator
{
    private AnimatorRecording? _recording;
    private AnimatorRecorderMode _recorderMode;
    private float _recordClock;
    private float _playbackTime;

    public AnimatorRecorderMode RecorderMode => _recorderMode;
    /// <summary>Time of the oldest recorded frame; -1 when nothing is recorded.</summary>
    public float RecorderStartTime => _recording?.StartTime ?? -1f;
    /// <summary>Time of the newest recorded frame; -1 when nothing is recorded.</summary>
    public float RecorderStopTime => _recording?.StopTime ?? -1f;

    /// <summary>Starts a new recording keeping the last <paramref name="frameCount"/> frames (the buffer is reused when the size is unchanged).</summary>
    public void StartRecording(int frameCount)
    {
        if (_controller is null || frameCount <= 0) return;
        if (_recorderMode == AnimatorRecorderMode.Playback) StopPlayback();
        // The arrays are sized from these counts, so a change in any of them needs a new buffer.
        if (_recording is null || _recording.Capacity != frameCount || _recording.ParamCount != _params.Length || _recording.LayerCount != _layers.Length)
            _recording = new AnimatorRecording(frameCount, _params.Length, _layers.Length);
        _recording.Count = 0;
        _recording.Head = 0;
        _recordClock = 0f;
        _recorderMode = AnimatorRecorderMode.Record;
        // A frame at time 0 is stored at once, so playback has something to show before the next
        // update.
        RecordFrame(0f);
    }

    public void StopRecording()
    {
        if (_recorderMode == AnimatorRecorderMode.Record) _recorderMode = AnimatorRecorderMode.Offline;
    }

    /// <summary>Shows recorded frames instead of running the state machines; starts at the oldest frame.</summary>
    public void StartPlayback()
    {
        if (_recording is not { Count: > 0 }) return;
        // The mode must change first, because the PlaybackTime setter ignores calls outside
        // playback.
        _recorderMode = AnimatorRecorderMode.Playback;
        PlaybackTime = _recording.StartTime;
    }

    /// <summary>Returns to live animation; the state machines resume where they were when playback began.</summary>
    public void StopPlayback()
    {
        if (_recorderMode != AnimatorRecorderMode.Playback) return;
        _recorderMode = AnimatorRecorderMode.Offline;
        _paramVersion++;
        Evaluate(0f);
    }

    /// <summary>In playback, the shown time, clamped to the recorder's start and stop times.</summary>
    public float PlaybackTime
    {
        get => _recorderMode == AnimatorRecorderMode.Playback ? _playbackTime : -1f;
        set
        {
            if (_recorderMode != AnimatorRecorderMode.Playback || _recording is null) return;
            // Clamp would let NaN through, so non-finite values go to the start. For a recording
            // from 2 to 5, 7 gives 5 and infinity gives 2.
            _playbackTime = float.IsFinite(value) ? Math.Clamp(value, _recording.StartTime, _recording.StopTime) : _recording.StartTime;
            ShowRecordedFrame(_playbackTime);
        }
    }

    private void StopRecordingAndPlayback()
    {
        // Sets the mode directly instead of calling StopPlayback, so no pose is evaluated while
        // the component is being destroyed.
        _recorderMode = AnimatorRecorderMode.Offline;
        _recording = null;
    }

    private void RecordFrame(float dt)
    {
        var r = _recording!;
        _recordClock += dt;
        int slot = r.Append();
        r.Times[slot] = _recordClock;
        Array.Copy(_params, 0, r.Params, slot * r.ParamCount, r.ParamCount);
        for (int i = 0; i < r.LayerCount; i++)
        {
            var L = _layers[i];
            int k = slot * r.LayerCount + i;
            r.States[k] = L.State.Index;
            r.StateTimes[k] = L.Time;
            r.Next[k] = L.Next?.Index ?? -1;
            r.NextTimes[k] = L.NextTime;
        }
        // The pose may be stale at this point and has to be brought up to date before it is
        // copied.
        EnsurePose();
        Array.Copy(_pose.LocalRotations, 0, r.Bones, slot * HumanoidSkeleton.BoneCount, HumanoidSkeleton.BoneCount);
        r.RootOffsets[slot] = _pose.RootOffset;
        // These defaults are what gets recorded when the animator has no live object, since
        // CaptureRoot then leaves them untouched.
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        CaptureRoot(ref pos, ref rot);
        r.Positions[slot] = pos;
        r.Rotations[slot] = rot;
    }

    private void ShowRecordedFrame(float time)
    {
        var r = _recording!;
        int i = r.FrameAtOrBefore(time);
        int a = r.Slot(i);
        // The newest frame has no successor and pairs with itself; span is then 0 and f stays 0,
        // avoiding a division by zero.
        int b = i + 1 < r.Count ? r.Slot(i + 1) : a;
        float span = r.Times[b] - r.Times[a];
        // For frames at 1.0 and 1.2, time 1.05 gives f = 0.25: a float going from 2 to 4 shows
        // 2.5, while an int keeps the earlier frame's value.
        float f = span > 0f ? Math.Clamp((time - r.Times[a]) / span, 0f, 1f) : 0f;

        _paramVersion++;
        // Floats interpolate; states, ints and bools come from the nearer frame.
        int near = f < 0.5f ? a : b;
        for (int p = 0; p < r.ParamCount; p++)
        {
            float va = r.Params[a * r.ParamCount + p], vb = r.Params[b * r.ParamCount + p];
            r.PlaybackParams[p] = _controller!.ParameterList[p].Type == AnimatorParameterType.Float
                ? va + (vb - va) * f
                : r.Params[near * r.ParamCount + p];
        }
        // State indices and their times come from the same frame, so each time belongs to the
        // state stored with it.
        for (int l = 0; l < r.LayerCount; l++)
        {
            int k = near * r.LayerCount + l;
            r.PlaybackStates[l] = r.States[k];
            r.PlaybackTimes[l] = r.StateTimes[k];
            r.PlaybackNext[l] = r.Next[k];
            r.PlaybackNextTimes[l] = r.NextTimes[k];
        }
        _poseStale = false;
        for (int bone = 0; bone < HumanoidSkeleton.BoneCount; bone++)
            _pose.LocalRotations[bone] = Quaternion.Slerp(r.Bones[a * HumanoidSkeleton.BoneCount + bone], r.Bones[b * HumanoidSkeleton.BoneCount + bone], f);
        _pose.RootOffset = Vector3.Lerp(r.RootOffsets[a], r.RootOffsets[b], f);
        // Makes BoneToModel recompute its matrices from this pose on the next read.
        _poseVersion++;
        _playbackPosition = Vector3.Lerp(r.Positions[a], r.Positions[b], f);
        _playbackRotation = Quaternion.Slerp(r.Rotations[a], r.Rotations[b], f);
        // Playback places the root absolutely, so no movement may be left for MoveRoot to add.
        DeltaPosition = Vector3.Zero;
        DeltaYaw = 0f;
        ApplyPlaybackFrame();
    }

    private Vector3 _playbackPosition;
    private Quaternion _playbackRotation = Quaternion.Identity;

    private void ApplyPlaybackFrame()
    {
        if (ApplyRootMotion) PlaceRoot(_playbackPosition, _playbackRotation);
    }
}
