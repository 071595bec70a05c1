using System.Numerics;
using System.Text.Json;

namespace Gainline.Engine.UI;

/// <summary>A method called on the animator's object when its state reaches <see cref="Time"/> seconds (an animation event).</summary>
public sealed class UIAnimatorEvent
{
    public float Time;
    public string Function = "";
}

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
    /// <summary>Events raised part-way, each once per play (once per loop when looping).</summary>
    public List<UIAnimatorEvent> Events = new();
    /// <summary>Starts over at its end until another state is played (a hint that keeps pointing).</summary>
    public bool Loop;
    /// <summary>An even pace throughout instead of easing in and out (something falling past, looped).</summary>
    public bool Linear;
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
    /// <summary>A clip file under assets/animators/ui/ (without ".json") whose states join <see cref="States"/>.</summary>
    public string? Clips;

    /// <summary>Raised with the state's name when a state reaches its end.</summary>
    public UIEvent<string> OnStateEnded { get; } = new();

    UIAnimatorState? _current;
    float _time;
    bool _running;
    bool _restCaptured;
    bool _clipsRead;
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
        RaiseEvents(state, -1f, _time);
        if (_current == state && _running && (state.Duration <= 0f || _time >= state.Duration)) Finish();
    }

    /// <summary>The length of the named state in seconds at this animator's speed; 0 when it has none.</summary>
    public float StateLength(string name) => Find(name) is { } s && Speed > 0f ? s.Duration / Speed : 0f;

    /// <summary>Plays the state unless it is already the current one (a state asked for every frame keeps running).</summary>
    public void Request(string name)
    {
        if (!IsInState(name)) Play(name);
    }

    /// <summary>Jumps the current state to its end at once (its switch-off and end event included).</summary>
    public void Complete()
    {
        if (!_running || _current == null) return;
        var state = _current;
        float from = _time;
        _time = state.Duration;
        Apply(1f);
        RaiseEvents(state, from, _time);
        if (_current == state && _running) Finish();
    }

    protected override void Update()
    {
        if (!_running || _current == null) return;
        var state = _current;
        float from = _time;
        _time += (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (state.Loop && state.Duration > 0f && _time >= state.Duration)
        {
            RaiseEvents(state, from, state.Duration);
            if (_current != state) return;
            _time %= state.Duration;
            from = -1f;
        }
        Apply(NormalizedTime);
        RaiseEvents(state, from, _time);
        if (_current == state && _running && !state.Loop && NormalizedTime >= 1f) Finish();
    }

    // The events in (from, to]; an event may play another state, which ends this pass.
    void RaiseEvents(UIAnimatorState state, float from, float to)
    {
        foreach (var e in state.Events)
        {
            if (e.Time <= from || e.Time > to || string.IsNullOrEmpty(e.Function)) continue;
            GameObject.SendMessage(e.Function, null, requireReceiver: true);
            if (_current != state) return;
        }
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
        float e = state.Linear ? t : t * t * (3f - 2f * t);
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
        if (!_clipsRead && !string.IsNullOrEmpty(Clips))
        {
            _clipsRead = true;
            States.AddRange(UIAnimatorClips.Load(Clips!));
        }
        foreach (var s in States)
            if (s != null && s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// Clip files of UI states: assets/animators/ui/&lt;name&gt;.json, <c>{ "states": [ { "name", "duration", "fromPosition",
/// "toPosition", "fromScale", "toScale", "fromAlpha", "toAlpha", "activateTarget", "deactivateTarget", "pingPong", "loop", "linear",
/// "endEvent", "events": [ { "time", "function" } ] } ] }</c>, read once. A fault is logged naming the file and the state,
/// and the file gives no states.
/// </summary>
public static class UIAnimatorClips
{
    public const string kFolder = "animators/ui";
    static readonly Dictionary<string, List<UIAnimatorState>> s_cache = new(StringComparer.Ordinal);
    static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Copies of the file's states (each animator moves its own).</summary>
    public static List<UIAnimatorState> Load(string name)
    {
        List<UIAnimatorState>? states;
        lock (s_cache)
            if (!s_cache.TryGetValue(name, out states)) s_cache[name] = states = Read(name);
        return states.Select(Copy).ToList();
    }

    static UIAnimatorState Copy(UIAnimatorState s) => new()
    {
        Name = s.Name,
        Duration = s.Duration,
        FromPosition = s.FromPosition,
        ToPosition = s.ToPosition,
        FromScale = s.FromScale,
        ToScale = s.ToScale,
        FromAlpha = s.FromAlpha,
        ToAlpha = s.ToAlpha,
        ActivateTarget = s.ActivateTarget,
        DeactivateTarget = s.DeactivateTarget,
        PingPong = s.PingPong,
        EndEvent = s.EndEvent,
        EndEventParameter = s.EndEventParameter,
        Loop = s.Loop,
        Linear = s.Linear,
        Events = s.Events.Select(e => new UIAnimatorEvent { Time = e.Time, Function = e.Function }).ToList(),
    };

    static List<UIAnimatorState> Read(string name)
    {
        string file = kFolder + "/" + name + ".json";
        string path = Path.Combine(Resources.AssetsRoot, kFolder, name + ".json");
        var states = new List<UIAnimatorState>();
        if (name.Contains("..", StringComparison.Ordinal) || !File.Exists(path))
        {
            Log.Error($"{file}: UI clip file not found");
            return states;
        }
        string where = file;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), s_options);
            foreach (var top in doc.RootElement.EnumerateObject())
                if (top.Name != "states") throw new FormatException($"unknown property \"{top.Name}\"");
            foreach (var node in doc.RootElement.GetProperty("states").EnumerateArray())
            {
                var state = new UIAnimatorState();
                where = file + ": state " + states.Count;
                foreach (var p in node.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "name": state.Name = p.Value.GetString() ?? ""; where = file + ": state \"" + state.Name + "\""; break;
                        case "duration": state.Duration = p.Value.GetSingle(); break;
                        case "fromPosition": state.FromPosition = Vector(p.Value); break;
                        case "toPosition": state.ToPosition = Vector(p.Value); break;
                        case "fromScale": state.FromScale = Vector(p.Value); break;
                        case "toScale": state.ToScale = Vector(p.Value); break;
                        case "fromAlpha": state.FromAlpha = p.Value.GetSingle(); break;
                        case "toAlpha": state.ToAlpha = p.Value.GetSingle(); break;
                        case "activateTarget": state.ActivateTarget = p.Value.GetBoolean(); break;
                        case "deactivateTarget": state.DeactivateTarget = p.Value.GetBoolean(); break;
                        case "pingPong": state.PingPong = p.Value.GetBoolean(); break;
                        case "loop": state.Loop = p.Value.GetBoolean(); break;
                        case "linear": state.Linear = p.Value.GetBoolean(); break;
                        case "endEvent": state.EndEvent = p.Value.GetString(); break;
                        case "events":
                            foreach (var e in p.Value.EnumerateArray())
                            {
                                var ev = new UIAnimatorEvent();
                                foreach (var q in e.EnumerateObject())
                                {
                                    if (q.Name == "time") ev.Time = q.Value.GetSingle();
                                    else if (q.Name == "function") ev.Function = q.Value.GetString() ?? "";
                                    else throw new FormatException($"unknown event property \"{q.Name}\"");
                                }
                                if (ev.Function.Length == 0 || ev.Time < 0f || ev.Time > state.Duration)
                                    throw new FormatException($"event \"{ev.Function}\" at {ev.Time} s is not a named call within the state's {state.Duration} s");
                                state.Events.Add(ev);
                            }
                            break;
                        default: throw new FormatException($"unknown property \"{p.Name}\"");
                    }
                }
                if (state.Name.Length == 0 || state.Duration < 0f) throw new FormatException("a state needs a name and a duration of 0 or more");
                state.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
                states.Add(state);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"{where}: {e.Message}");
            states.Clear();
        }
        return states;
    }

    static Vector2 Vector(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2) throw new FormatException("a vector is [x, y]");
        return new Vector2(value[0].GetSingle(), value[1].GetSingle());
    }
}
