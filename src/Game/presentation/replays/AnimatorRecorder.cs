/*
 * Moves one animator between recording and playback, and keeps the rigidbody, root motion and
 * listed components out of the way meanwhile. Recording starts only when the object is active, the
 * mode is Record, a buffer size is set and the animator is alive. These can come true in any
 * order, so OnEnable, Update and the BufferFrameCount setter all call ResetRecording, which checks
 * them together. EnterPlayback saves the flags it overrides and EnterRecording puts them back.
 */
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>Drives the animator's own recording and playback for replays. Sits on every player.</summary>
public class AnimatorRecorder : Component, IRecorder
{
    public List<Component> AdditionalBehaviours = [];
    private Animator? _animator;
    private Rigidbody? _rigidbody;
    private Mode _recordMode = Mode.Record;
    private int _bufferFrameCount;
    /// <summary>
    /// Null means playback saved nothing, so EnterRecording leaves the body's flag as it is.
    /// </summary>
    private bool? _wasKinematic;
    private bool? _wasRootMotion;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void OnEnable() => ResetRecording();

    // The animator arrives with the player's model, which may be built after the recorder.
    protected override void Update()
    {
        if (_animator.IsAlive()) return;
        _animator = GetComponent<Animator>();
        if (_animator.IsAlive()) ResetRecording();
    }

    protected override void OnDisable() => CloseRecording();

    protected override void OnDestroy() => CloseRecording();

    private void CloseRecording()
    {
        if (!_animator.IsAlive()) return;
        _animator!.StopRecording();
        _animator.StartPlayback();
        _animator.StopPlayback();
    }

    public void ResetRecording()
    {
        // A size of 0 means none has been set yet. During playback a new size is only stored; the
        // reset in EnterRecording applies it.
        if (_recordMode != Mode.Record || !GameObject.ActiveInHierarchy || _bufferFrameCount == 0 || !_animator.IsAlive()) return;
        _animator!.StopRecording();
        _animator.StartRecording(_bufferFrameCount);
    }

    public int BufferFrameCount
    {
        get => _bufferFrameCount;
        set
        {
            _bufferFrameCount = value;
            ResetRecording();
        }
    }

    public float Duration => _animator.IsAlive() ? _animator!.RecorderStopTime - _animator.RecorderStartTime : 0f;

    public Mode RecordMode
    {
        get => _recordMode;
        set
        {
            // An inactive object ignores the request and keeps its old mode, so read the property
            // back to know whether it changed.
            if (value == _recordMode || !GameObject.ActiveInHierarchy) return;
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
        if (_animator.IsAlive())
        {
            _wasRootMotion = _animator!.ApplyRootMotion;
            _animator.ApplyRootMotion = true;
            _animator.StopRecording();
            _animator.StartPlayback();
        }
        // Goes through the setter, which works only because _recordMode is already Play here.
        PlaybackTime = 0f;
    }

    private void EnterRecording()
    {
        if (_wasKinematic is { } wasKinematic)
        {
            if (_rigidbody.IsAlive()) _rigidbody!.IsKinematic = wasKinematic;
            _wasKinematic = null;
        }
        if (_animator.IsAlive())
        {
            if (_wasRootMotion is { } wasRootMotion) _animator!.ApplyRootMotion = wasRootMotion;
            _wasRootMotion = null;
            _animator!.StopPlayback();
        }
        // The mode is Record by now and playback has stopped, so the guard passes and a new, empty
        // recording begins.
        ResetRecording();
        RecorderManager.SetEnabled(AdditionalBehaviours, true);
    }

    public float PlaybackTime
    {
        get => _recordMode == Mode.Play && _animator.IsAlive() ? _animator!.PlaybackTime - _animator.RecorderStartTime : 0f;
        set
        {
            // Callers count from zero, the animator from its recorder's start: with a start of 12,
            // a value of 1.5 becomes 13.5.
            if (_recordMode == Mode.Play && _animator.IsAlive()) _animator!.PlaybackTime = _animator.RecorderStartTime + value;
        }
    }
}
