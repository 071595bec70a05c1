namespace Gainline.Engine.Audio;

/// <summary>A mixer channel; its volume (in decibels) multiplies every source routed to it and to its children.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent) { Mixer = mixer; Name = name; Parent = parent; }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>Volume in dB (0 = unchanged, -80 = silent).</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>Linear gain of this group and its parents.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent) g *= AudioMixer.DbToGain(x.VolumeDb);
            return g;
        }
    }
}

/// <summary>A saved set of exposed-parameter values the mixer can blend to over time.</summary>
public sealed class AudioMixerSnapshot
{
    internal AudioMixerSnapshot(AudioMixer mixer, string name, IReadOnlyDictionary<string, float> values)
    {
        Mixer = mixer; Name = name; Values = new Dictionary<string, float>(values, StringComparer.Ordinal);
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public IReadOnlyDictionary<string, float> Values { get; }

    /// <summary>Blends the mixer from its current values to this snapshot over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionToSnapshots([this], [1f], seconds);
}

/// <summary>
/// Groups, exposed parameters (each a group's volume in dB) and snapshots with timed transitions. A value set with
/// <see cref="SetFloat"/> overrides snapshots until <see cref="ClearFloat"/>. Transitions run on unscaled time, so they
/// still finish while the game is paused.
/// </summary>
public sealed class AudioMixer
{
    readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _snapshotValue = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _override = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioMixerSnapshot> _snapshots = new(StringComparer.Ordinal);
    Dictionary<string, float>? _from, _to;
    float _transitionTime, _transitionLength;

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups["Master"] = Master;
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyCollection<AudioMixerGroup> Groups => _groups.Values;
    public bool InTransition => _to != null;

    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => gain <= 1e-4f ? -80f : 20f * MathF.Log10(gain);

    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (_groups.TryGetValue(name, out var g)) return g;
        g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups[name] = g;
        return g;
    }

    /// <summary>Groups whose path ("Master/Ambience") or name matches.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var last = subPath.Split('/')[^1];
        return _groups.Values.Where(g => g.Name == last).ToArray();
    }

    /// <summary>Makes the group's volume settable by <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        _exposed[parameter] = group;
        _snapshotValue[parameter] = group.VolumeDb;
    }

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>False (and one logged error) for a parameter that is not exposed.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.ContainsKey(parameter)) { Log.Error($"Mixer '{Name}' has no exposed parameter \"{parameter}\""); return false; }
        _override[parameter] = Math.Clamp(value, -80f, 20f);
        Apply();
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) { value = 0; return false; }
        value = g.VolumeDb;
        return true;
    }

    /// <summary>Hands the parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameter)
    {
        bool had = _override.Remove(parameter);
        Apply();
        return had;
    }

    public AudioMixerSnapshot CreateSnapshot(string name, IReadOnlyDictionary<string, float> values)
    {
        foreach (var k in values.Keys)
            if (!_exposed.ContainsKey(k)) throw new ArgumentException($"snapshot '{name}' sets \"{k}\", which is not exposed");
        var s = new AudioMixerSnapshot(this, name, values);
        _snapshots[name] = s;
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name) => _snapshots.GetValueOrDefault(name);

    /// <summary>Blends toward the weighted mix of snapshots (weights are normalised) over real seconds; 0 applies at once.</summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshots, float[] weights, float seconds)
    {
        var target = new Dictionary<string, float>(_snapshotValue, StringComparer.Ordinal);
        float total = 0;
        for (int i = 0; i < snapshots.Length && i < weights.Length; i++) total += MathF.Max(0, weights[i]);
        if (total <= 0) return;
        foreach (var p in _exposed.Keys)
        {
            float sum = 0, w = 0;
            for (int i = 0; i < snapshots.Length && i < weights.Length; i++)
            {
                if (weights[i] <= 0 || !snapshots[i].Values.TryGetValue(p, out float v)) continue;
                // Blend gains, not decibels, so a half-way mix with silence is half as loud rather than -40 dB.
                sum += DbToGain(v) * weights[i]; w += weights[i];
            }
            if (w > 0) target[p] = GainToDb(sum / w);
        }
        _from = new Dictionary<string, float>(_snapshotValue, StringComparer.Ordinal);
        _to = target;
        _transitionLength = MathF.Max(0, seconds);
        _transitionTime = 0;
        Update(0);
    }

    /// <summary>Advances a running transition; the audio system calls it every frame with unscaled time.</summary>
    public void Update(float unscaledDelta)
    {
        if (_to == null || _from == null) return;
        _transitionTime += MathF.Max(0, unscaledDelta);
        float t = _transitionLength <= 0 ? 1f : Math.Clamp(_transitionTime / _transitionLength, 0f, 1f);
        foreach (var (p, to) in _to)
        {
            float from = _from.GetValueOrDefault(p, to);
            _snapshotValue[p] = GainToDb(DbToGain(from) + (DbToGain(to) - DbToGain(from)) * t);
        }
        if (t >= 1f) { foreach (var (p, to) in _to) _snapshotValue[p] = to; _to = null; _from = null; }
        Apply();
    }

    void Apply()
    {
        foreach (var (p, g) in _exposed)
            g.VolumeDb = _override.TryGetValue(p, out float o) ? o : _snapshotValue.GetValueOrDefault(p);
    }
}
