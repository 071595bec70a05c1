using System.Numerics;

namespace Gainline.Engine.UI;

/// <summary>
/// One named state of a <see cref="UIStateAnimator"/>: over <see cref="Duration"/> seconds its target moves from one
/// offset of its resting place to another, scales and fades; it may switch the target on as it begins and off as it
/// ends, and name a method to call on the animator's object when it ends (an animation event).
/// </summary>
public sealed class UIAnimatorState
{
    public string Name = "";
    public float Duration = 0.25f;
    public Vector2 FromPosition, ToPosition;
    public Vector2 FromScale = Vector2.One, ToScale = Vector2.One;
    public float FromAlpha = 1f, ToAlpha = 1f;
    public bool ActivateTarget;
    public bool DeactivateTarget;
    /// <summary>Goes from the start to the end over the first half and back over the second (a card turning through edge-on).</summary>
    public bool PingPong;
    /// <summary>A method of a component on the animator's object, called with <see cref="EndEventParameter"/> at the end.</summary>
    public string? EndEvent;
    public int EndEventParameter;
}

/// <summary>
/// Plays named states on a panel: position, scale and alpha tweens with switch-on, switch-off and end events. One layer
/// (layer 0): playing a state replaces the current one; the last state played stays current after it ends.
/// </summary>
public sealed class UIStateAnimator : Component
{
    public List<UIAnimatorState> States = new();
    /// <summary>The object moved, scaled and faded; the animator's own object when unset.</summary>
    public GameObject? Target;
    /// <summary>Real time instead of the game clock (menus that run while the game is paused).</summary>
    public bool UnscaledTime;
    /// <summary>A state played each time the animator's object is switched on.</summary>
    public string? PlayOnEnable;
    /// <summary>How fast states play: 1 is their own duration.</summary>
    public float Speed = 1f;

    /// <summary>Raised with the state's name when a state reaches its end.</summary>
    public UIEvent<string> OnStateEnded { get; } = new();

    UIAnimatorState? _current;
    float _time;
    bool _running;
    bool _restCaptured;
    Vector2 _restPosition;
    Vector3 _restScale = Vector3.One;

    /// <summary>The state on layer 0, playing or ended; null before any was played.</summary>
    public string? CurrentStateName => _current?.Name;
    public bool IsPlaying => _running;
    /// <summary>How far the current state is, 0 to 1.</summary>
    public float NormalizedTime => _current == null ? 0f : _current.Duration <= 0f ? 1f : Math.Clamp(_time / _current.Duration, 0f, 1f);

    public bool IsInState(string name, int layer = 0) => layer == 0 && _current != null && _current.Name == name;

    public bool HasState(string name) => Find(name) != null;

    GameObject TargetObject => Target.IsAlive() ? Target! : GameObject;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(PlayOnEnable)) Play(PlayOnEnable!);
    }

    /// <summary>Starts the named state from its beginning; an unknown name is logged and changes nothing.</summary>
    public void Play(string name) => Play(name, 0f);

    /// <summary>Starts the named state at that normalised time (0 to 1); at 1 it ends at once.</summary>
    public void Play(string name, float normalizedTime)
    {
        var state = Find(name);
        if (state == null)
        {
            Log.Error($"UIStateAnimator on '{GameObject.Name}': no state \"{name}\".");
            return;
        }
        CaptureRest();
        _current = state;
        _time = Math.Clamp(normalizedTime, 0f, 1f) * state.Duration;
        _running = true;
        if (state.ActivateTarget && !TargetObject.ActiveSelf) TargetObject.SetActive(true);
        Apply(NormalizedTime);
        if (state.Duration <= 0f || _time >= state.Duration) Finish();
    }

    /// <summary>Plays the state unless it is already the current one (a state asked for every frame keeps running).</summary>
    public void Request(string name)
    {
        if (!IsInState(name)) Play(name);
    }

    /// <summary>Jumps the current state to its end at once (its switch-off and end event included).</summary>
    public void Complete()
    {
        if (!_running || _current == null) return;
        _time = _current.Duration;
        Apply(1f);
        Finish();
    }

    protected override void Update()
    {
        if (!_running || _current == null) return;
        _time += (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        float t = NormalizedTime;
        Apply(t);
        if (t >= 1f) Finish();
    }

    void Finish()
    {
        var state = _current!;
        _running = false;
        if (state.DeactivateTarget && TargetObject.ActiveSelf) TargetObject.SetActive(false);
        OnStateEnded.Invoke(state.Name);
        if (!string.IsNullOrEmpty(state.EndEvent)) GameObject.SendMessage(state.EndEvent!, state.EndEventParameter, requireReceiver: true);
    }

    void CaptureRest()
    {
        if (_restCaptured) return;
        _restCaptured = true;
        var target = TargetObject;
        if (target.GetComponent<RectTransform>() is { } rt) _restPosition = rt.AnchoredPosition;
        _restScale = target.Transform.LocalScale;
    }

    void Apply(float t)
    {
        var state = _current!;
        if (state.PingPong) t = t < 0.5f ? t * 2f : 2f - t * 2f;
        float e = t * t * (3f - 2f * t);
        var target = TargetObject;
        if (target.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = _restPosition + Vector2.Lerp(state.FromPosition, state.ToPosition, e);
        var scale = Vector2.Lerp(state.FromScale, state.ToScale, e);
        target.Transform.LocalScale = new Vector3(_restScale.X * scale.X, _restScale.Y * scale.Y, _restScale.Z);
        if (state.FromAlpha < 1f || state.ToAlpha < 1f || target.GetComponent<CanvasGroup>() != null)
        {
            var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
            group.Alpha = float.Lerp(state.FromAlpha, state.ToAlpha, e);
        }
    }

    UIAnimatorState? Find(string name)
    {
        foreach (var s in States)
            if (s != null && s.Name == name) return s;
        return null;
    }
}
