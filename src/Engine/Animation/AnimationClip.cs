using System.Numerics;

namespace Gainline.Engine.Animation;

/// <summary>An event on a clip: at <see cref="Time"/> seconds into the clip the animator sends <see cref="Function"/>
/// to its object's components, with <see cref="Argument"/> (none, an int, a float or a string).</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument = null)
    {
        Time = time;
        Function = function;
        Argument = argument;
    }

    public float Time { get; }
    public string Function { get; }
    /// <summary>Boxed once when the clip is built, so firing never allocates.</summary>
    public object? Argument { get; }
}

/// <summary>A float keyed over normalised clip time; linear between keys, held beyond the ends.</summary>
public sealed class KeyedCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public KeyedCurve(float[] times, float[] values)
    {
        if (times.Length != values.Length) throw new ArgumentException("times and values differ in length");
        _times = times;
        _values = values;
    }

    public static KeyedCurve Constant(float value) => new([0f], [value]);

    public bool IsEmpty => _times.Length == 0;

    public float Evaluate(float t)
    {
        int n = _times.Length;
        if (n == 0) return 0f;
        if (t <= _times[0]) return _values[0];
        if (t >= _times[n - 1]) return _values[n - 1];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float f = span > 0f ? (t - _times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * f;
    }

    internal KeyedCurve Negated()
    {
        var v = new float[_values.Length];
        for (int i = 0; i < v.Length; i++) v[i] = -_values[i];
        return new KeyedCurve(_times, v);
    }
}

/// <summary>Keys of one bone (or of the root offset) over normalised time, eased between keys.</summary>
internal sealed class BoneTrack<T> where T : struct
{
    public readonly float[] Times;
    public readonly T[] Values;

    public BoneTrack(float[] times, T[] values)
    {
        Times = times;
        Values = values;
    }

    /// <summary>Finds the pair of keys around <paramref name="t"/> and the eased fraction between them.</summary>
    public void Locate(float t, bool loop, out int a, out int b, out float f)
    {
        int n = Times.Length;
        if (n == 1 || (!loop && t <= Times[0])) { a = b = 0; f = 0; return; }
        if (!loop && t >= Times[n - 1]) { a = b = n - 1; f = 0; return; }
        if (t < Times[0] || t >= Times[n - 1])
        {
            // Wrap from the last key round to the first one of the next cycle.
            a = n - 1;
            b = 0;
            float start = Times[n - 1];
            float span = Times[0] + 1f - start;
            float local = t >= start ? t - start : t + 1f - start;
            f = span > 0f ? local / span : 0f;
        }
        else
        {
            int i = 1;
            while (Times[i] <= t) i++;
            a = i - 1;
            b = i;
            float span = Times[b] - Times[a];
            f = span > 0f ? (t - Times[a]) / span : 0f;
        }
        f = f * f * (3f - 2f * f);
    }
}

/// <summary>
/// A logical clip: its duration, events and root-motion speed drive the game; its pose track only feeds the drawn
/// skeleton. Root motion curves are over normalised time: forward and sideways speeds in m/s, turn rate in deg/s.
/// </summary>
public sealed class AnimationClip
{
    private readonly BoneTrack<Quaternion>?[] _bones;
    private readonly BoneTrack<Vector3>? _rootOffset;

    internal AnimationClip(string name, float duration, bool loop, AnimationEvent[] events,
        KeyedCurve forward, KeyedCurve sideways, KeyedCurve turn,
        BoneTrack<Quaternion>?[] bones, BoneTrack<Vector3>? rootOffset)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
        Events = events;
        ForwardSpeed = forward;
        SidewaysSpeed = sideways;
        TurnRate = turn;
        _bones = bones;
        _rootOffset = rootOffset;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public float Duration { get; }
    public bool Loop { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }
    public KeyedCurve ForwardSpeed { get; }
    public KeyedCurve SidewaysSpeed { get; }
    public KeyedCurve TurnRate { get; }
    /// <summary>Whether the pose track keys this bone; layers above the base leave unkeyed bones to the layers below.</summary>
    public bool Animates(HumanBone bone) => _bones[(int)bone] is not null;
    public bool AnimatesRootOffset => _rootOffset is not null;

    public bool HasRootMotion => !(ForwardSpeed.IsEmpty && SidewaysSpeed.IsEmpty && TurnRate.IsEmpty);

    /// <summary>Clip phase for a (cumulative) normalised state time: wraps when looping, clamps otherwise.</summary>
    public float Phase(float normalizedTime) =>
        Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);

    public void SamplePose(float normalizedTime, Pose into) => SamplePose(normalizedTime, into, Pose.AllBones);

    /// <summary>Samples only the bones whose bits are set (and the root offset); the others are left as they are.</summary>
    internal void SamplePose(float normalizedTime, Pose into, uint bones)
    {
        float t = Phase(normalizedTime);
        // Tracks made from whole-pose keys share one array of times: the keys around t are found once for them all.
        float[]? located = null;
        int a = 0, b = 0;
        float f = 0f;
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            if ((bones & (1u << i)) == 0) continue;
            var track = _bones[i];
            if (track is null) { into.LocalRotations[i] = Quaternion.Identity; continue; }
            if (!ReferenceEquals(track.Times, located))
            {
                track.Locate(t, Loop, out a, out b, out f);
                located = track.Times;
            }
            into.LocalRotations[i] = a == b ? track.Values[a] : Quaternion.Lerp(track.Values[a], track.Values[b], f);
        }
        if (_rootOffset is null) into.RootOffset = Vector3.Zero;
        else
        {
            if (!ReferenceEquals(_rootOffset.Times, located)) _rootOffset.Locate(t, Loop, out a, out b, out f);
            into.RootOffset = Vector3.Lerp(_rootOffset.Values[a], _rootOffset.Values[b], f);
        }
    }

    /// <summary>Local velocity (x sideways, z forward) in m/s and turn rate in deg/s at a normalised time.</summary>
    public void SampleRootMotion(float normalizedTime, out Vector3 velocity, out float turnRate)
    {
        float t = Phase(normalizedTime);
        velocity = new Vector3(SidewaysSpeed.Evaluate(t), 0f, ForwardSpeed.Evaluate(t));
        turnRate = TurnRate.Evaluate(t);
    }

    /// <summary>The left/right mirror image: bones swapped and reflected, sideways speed and turn negated.</summary>
    public AnimationClip Mirrored(string name)
    {
        var bones = new BoneTrack<Quaternion>?[HumanoidSkeleton.BoneCount];
        for (int i = 0; i < bones.Length; i++)
        {
            var src = _bones[i];
            if (src is null) continue;
            var values = new Quaternion[src.Values.Length];
            for (int k = 0; k < values.Length; k++) values[k] = HumanoidSkeleton.MirrorRotation(src.Values[k]);
            bones[(int)HumanoidSkeleton.Mirror((HumanBone)i)] = new BoneTrack<Quaternion>(src.Times, values);
        }
        BoneTrack<Vector3>? root = null;
        if (_rootOffset is not null)
        {
            var values = new Vector3[_rootOffset.Values.Length];
            for (int k = 0; k < values.Length; k++) values[k] = HumanoidSkeleton.MirrorVector(_rootOffset.Values[k]);
            root = new BoneTrack<Vector3>(_rootOffset.Times, values);
        }
        return new AnimationClip(name, Duration, Loop, (AnimationEvent[])Events, ForwardSpeed, SidewaysSpeed.Negated(),
            TurnRate.Negated(), bones, root);
    }

    /// <summary>A clip with no pose keys and no events, e.g. for tests and placeholder states.</summary>
    public static AnimationClip Logical(string name, float duration, bool loop, params AnimationEvent[] events) =>
        new(name, duration, loop, events.OrderBy(e => e.Time).ToArray(), new KeyedCurve([], []), new KeyedCurve([], []),
            new KeyedCurve([], []), new BoneTrack<Quaternion>?[HumanoidSkeleton.BoneCount], null);
}
