/*
 * Turns animation JSON into ready-to-sample poses and clips, looked up by name. LoadDirectory
 * feeds all pose files through AddPoses before any clip file goes through AddClips, because
 * BuildClip resolves pose names as it reads. A reference to another pose or clip finds only what
 * is already stored, so the order of files and of entries within a file matters. Malformed content
 * stops the load with an AnimationAssetException that names the file and the node, and entries
 * stored before the fault stay in the library. The DTO classes at the end mirror the JSON; Parse
 * fills them and the build methods check them.
 */
using System.Numerics;
using System.Text.Json;

namespace Gainline.Engine.Animation;

/// <summary>A malformed animation asset: names the file and the node at fault.</summary>
public sealed class AnimationAssetException(string asset, string node, string message)
    : Exception($"{asset}: {node}: {message}")
{
    public string Asset { get; } = asset;
    public string Node { get; } = node;
}

/// <summary>
/// Named poses and clips. Poses are written as Euler angles per bone (degrees, applied Z, then X, then Y); a pose may
/// start from another ("base"), be the mirror of another ("mirrorOf") or name left bones only ("symmetric"). Clips key whole poses at normalised times,
/// optionally mirrored, and may override single bones with their own keys; "mirrorOf" makes a clip's left/right twin.
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>
    /// Both maps compare names ordinally, so case matters. A pose is added only after it is
    /// complete, which is why a pose can't name itself or a later one as its base.
    /// </summary>
    private readonly Dictionary<string, Pose> _poses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public IEnumerable<string> PoseNames => _poses.Keys;
    public IEnumerable<string> ClipNames => _clips.Keys;

    /// <summary>
    /// Hands out the stored Pose itself, not a copy. BuildClip copies it before changing anything,
    /// since a change would reach later users of that name.
    /// </summary>
    public Pose? GetPose(string name) => _poses.GetValueOrDefault(name);
    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// Replaces a clip of the same name without complaint; the duplicate check sits in BuildClip
    /// and so covers only clips read from JSON.
    /// </summary>
    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    /// <summary>Reads every pose file in animators/poses, then every clip file in animators/clips, in name order.</summary>
    public static AnimationLibrary LoadDirectory(string animatorsDirectory)
    {
        var lib = new AnimationLibrary();
        // Poses go first: a clip key that names a pose not yet loaded would throw.
        foreach (var file in JsonFiles(Path.Combine(animatorsDirectory, "poses")))
            lib.AddPoses(File.ReadAllText(file), Path.GetFileName(file));
        foreach (var file in JsonFiles(Path.Combine(animatorsDirectory, "clips")))
            lib.AddClips(File.ReadAllText(file), Path.GetFileName(file));
        return lib;
    }

    /// <summary>
    /// A missing directory counts as empty. The ordinal sort gives the same file order on every
    /// machine, so references between files resolve alike everywhere.
    /// </summary>
    private static IEnumerable<string> JsonFiles(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal) : [];

    internal static T Parse<T>(string json, string source) where T : class
    {
        try
        {
            // A null result, as the JSON literal null gives, is reported like other faults instead
            // of reaching the callers.
            return AssetJson.Deserialize<T>(json) ?? throw new AnimationAssetException(source, "(root)", "empty document");
        }
        catch (JsonException e)
        {
            throw new AnimationAssetException(source, e.Path ?? "(root)", e.Message);
        }
    }

    public void AddPoses(string json, string source)
    {
        var file = Parse<PoseFileDto>(json, source);
        foreach (var dto in file.Poses ?? [])
        {
            string node = $"pose '{dto.Name}'";
            if (string.IsNullOrWhiteSpace(dto.Name)) throw new AnimationAssetException(source, "poses", "a pose has no name");
            if (_poses.ContainsKey(dto.Name)) throw new AnimationAssetException(source, node, "defined twice");
            var pose = new Pose();
            // mirrorOf wins when an entry gives both it and base. Either one only sets the
            // starting point: the root offset and bones below are then written over it.
            if (dto.MirrorOf is { } m)
                pose.SetMirrorOf(GetPose(m) ?? throw new AnimationAssetException(source, node, $"unknown pose '{m}' to mirror"));
            else if (dto.Base is { } b)
                pose.CopyFrom(GetPose(b) ?? throw new AnimationAssetException(source, node, $"unknown base pose '{b}'"));
            if (dto.RootOffset is { } ro) pose.RootOffset = Vec3(ro, source, node + " rootOffset");
            foreach (var (boneName, euler) in dto.Bones ?? [])
            {
                var bone = ParseBone(boneName, source, node);
                var q = Euler(Vec3(euler, source, $"{node} {boneName}"));
                pose[bone] = q;
                // Symmetric poses are written for the left side and the centre; the right side is their mirror.
                if (dto.Symmetric && HumanoidSkeleton.Mirror(bone) is var other && other != bone)
                {
                    // Centre bones are their own mirror and never get here. A right bone is
                    // refused because its value and the mirror of its left twin would overwrite
                    // each other, with the result hanging on key order.
                    if (bone.ToString().StartsWith("Right", StringComparison.Ordinal))
                        throw new AnimationAssetException(source, node, $"a symmetric pose names left bones only ({boneName})");
                    pose[other] = HumanoidSkeleton.MirrorRotation(q);
                }
            }
            _poses.Add(dto.Name, pose);
        }
    }

    public void AddClips(string json, string source)
    {
        var file = Parse<ClipFileDto>(json, source);
        // Each clip is stored before the next is built, so a clip may mirror one written earlier
        // in the same file.
        foreach (var dto in file.Clips ?? []) AddClip(BuildClip(dto, source));
    }

    private AnimationClip BuildClip(ClipDto dto, string source)
    {
        string node = $"clip '{dto.Name}'";
        if (string.IsNullOrWhiteSpace(dto.Name)) throw new AnimationAssetException(source, "clips", "a clip has no name");
        if (_clips.ContainsKey(dto.Name)) throw new AnimationAssetException(source, node, "defined twice");
        // A mirrored clip returns here, so duration, events, keys and everything else in its own
        // entry are not read; they come from the source clip.
        if (dto.MirrorOf is { } m)
            return (GetClip(m) ?? throw new AnimationAssetException(source, node, $"unknown clip '{m}' to mirror")).Mirrored(dto.Name);
        // Written as a negated comparison so that NaN fails as well; infinity needs the separate
        // test. Event times are later divided by this value.
        if (!(dto.Duration > 0f) || !float.IsFinite(dto.Duration))
            throw new AnimationAssetException(source, node, "duration must be a positive number of seconds");

        var events = new List<AnimationEvent>();
        foreach (var e in dto.Events ?? [])
        {
            if (string.IsNullOrWhiteSpace(e.Function)) throw new AnimationAssetException(source, node, "an event has no function");
            // Event times are in seconds, unlike key times, and both ends are allowed: in a 1.2 s
            // clip, 0 and 1.2 pass and 1.3 throws.
            if (!(e.Time >= 0f && e.Time <= dto.Duration))
                throw new AnimationAssetException(source, $"{node} event '{e.Function}'", $"time {e.Time} is outside 0..{dto.Duration}");
            int argCount = (e.Int.HasValue ? 1 : 0) + (e.Float.HasValue ? 1 : 0) + (e.String is null ? 0 : 1);
            if (argCount > 1) throw new AnimationAssetException(source, $"{node} event '{e.Function}'", "takes at most one argument");
            // The target type is object, so each branch is boxed as its own type and an int isn't
            // widened to float. With no argument the result is null.
            object? arg = e.Int.HasValue ? e.Int.Value : e.Float.HasValue ? e.Float.Value : e.String;
            events.Add(new AnimationEvent(e.Time, e.Function, arg));
        }
        // The animator walks this list by index to send events in playing order, so it must be
        // sorted by time.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));

        var bones = new BoneTrack<Quaternion>?[HumanoidSkeleton.BoneCount];
        BoneTrack<Vector3>? root = null;
        if (dto.Keys is { Count: > 0 } keys)
        {
            // All tracks built from these keys share this one array. SamplePose recognises it by
            // reference and searches for the surrounding keys only once.
            var times = new float[keys.Count];
            var poses = new Pose[keys.Count];
            for (int k = 0; k < keys.Count; k++)
            {
                var key = keys[k];
                times[k] = CheckTime(key.Time, source, node, k == 0 ? float.NegativeInfinity : times[k - 1]);
                var pose = GetPose(key.Pose ?? "") ?? throw new AnimationAssetException(source, $"{node} key {k}", $"unknown pose '{key.Pose}'");
                // Works on a private copy, so that an offset given on the key doesn't alter the
                // library's pose.
                var p = new Pose();
                if (key.Mirror) p.SetMirrorOf(pose); else p.CopyFrom(pose);
                // Set after mirroring, so an offset written on a mirrored key is taken as it
                // stands and is not reflected.
                if (key.RootOffset is { } ro) p.RootOffset = Vec3(ro, source, $"{node} key {k} rootOffset");
                poses[k] = p;
            }
            for (int b = 0; b < bones.Length; b++)
            {
                var values = new Quaternion[keys.Count];
                bool any = false;
                for (int k = 0; k < values.Length; k++)
                {
                    values[k] = poses[k].LocalRotations[b];
                    // A bone that is identity in every key gets no track and counts as not
                    // animated, leaving it to lower layers. To key a bone at identity on purpose,
                    // list it under the clip's own bones.
                    any |= !values[k].IsIdentity;
                }
                if (any) bones[b] = new BoneTrack<Quaternion>(times, values);
            }
            if (poses.Any(p => p.RootOffset != Vector3.Zero))
                root = new BoneTrack<Vector3>(times, poses.Select(p => p.RootOffset).ToArray());
        }
        // Replaces whatever track the pose keys gave this bone. The rows bring their own times,
        // which need not match the pose keys.
        foreach (var (boneName, rows) in dto.Bones ?? [])
        {
            var bone = ParseBone(boneName, source, node);
            // Rows strips the time from each row, so v[0] to v[2] are the three angles.
            var (times, values) = Rows(rows, 4, source, $"{node} bone {boneName}");
            bones[(int)bone] = new BoneTrack<Quaternion>(times, values.Select(v => Euler(new Vector3(v[0], v[1], v[2]))).ToArray());
        }
        if (dto.RootOffset is { } rootRows)
        {
            var (times, values) = Rows(rootRows, 4, source, $"{node} rootOffset");
            root = new BoneTrack<Vector3>(times, values.Select(v => new Vector3(v[0], v[1], v[2])).ToArray());
        }

        var rm = dto.RootMotion;
        return new AnimationClip(dto.Name, dto.Duration, dto.Loop, events.ToArray(),
            Curve(rm?.Forward, source, $"{node} rootMotion.forward"),
            Curve(rm?.Sideways, source, $"{node} rootMotion.sideways"),
            Curve(rm?.Turn, source, $"{node} rootMotion.turn"), bones, root);
    }

    /// <summary>
    /// Returns the time unchanged if it lies in 0..1 and is above the previous one. Times 0, 0.5,
    /// 0.5 throw at the third key. Strict growth keeps every span between neighbouring keys
    /// positive.
    /// </summary>
    private static float CheckTime(float t, string source, string node, float previous)
    {
        if (!(t >= 0f && t <= 1f)) throw new AnimationAssetException(source, node, $"key time {t} is outside normalised 0..1");
        if (t <= previous) throw new AnimationAssetException(source, node, "key times must increase");
        return t;
    }

    /// <summary>
    /// Splits rows of [time, ...] into times and the remaining numbers. Width counts the time too:
    /// 4 for a vector, 2 for a single value.
    /// </summary>
    private static (float[] times, float[][] values) Rows(List<float[]> rows, int width, string source, string node)
    {
        if (rows.Count == 0) throw new AnimationAssetException(source, node, "has no keys");
        var times = new float[rows.Count];
        var values = new float[rows.Count][];
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Length != width)
                throw new AnimationAssetException(source, node, $"each key is [time{(width == 2 ? ", value" : ", x, y, z")}]");
            // The first key is compared with negative infinity, so that a time of 0 passes.
            times[i] = CheckTime(rows[i][0], source, node, i == 0 ? float.NegativeInfinity : times[i - 1]);
            values[i] = rows[i][1..];
        }
        return (times, values);
    }

    private static KeyedCurve Curve(List<float[]>? rows, string source, string node)
    {
        // An absent curve is empty and evaluates to 0, whereas a list that is present but has no
        // rows throws in Rows.
        if (rows is null) return new KeyedCurve([], []);
        var (times, values) = Rows(rows, 2, source, node);
        return new KeyedCurve(times, values.Select(v => v[0]).ToArray());
    }

    private static Vector3 Vec3(float[] v, string source, string node) =>
        v.Length == 3 ? new Vector3(v[0], v[1], v[2]) : throw new AnimationAssetException(source, node, "needs [x, y, z]");

    /// <summary>
    /// TryParse also accepts numbers written as text; IsDefined turns down those that match no
    /// bone, which would otherwise index outside the track array.
    /// </summary>
    internal static HumanBone ParseBone(string name, string source, string node) =>
        Enum.TryParse<HumanBone>(name, ignoreCase: false, out var bone) && Enum.IsDefined(bone)
            ? bone
            : throw new AnimationAssetException(source, node, $"unknown bone '{name}'");

    /// <summary>Degrees, applied Z first, then X, then Y.</summary>
    internal static Quaternion Euler(Vector3 deg)
    {
        const float toRad = MathF.PI / 180f;
        // The call takes yaw, pitch, roll, hence the order Y, X, Z.
        return Quaternion.CreateFromYawPitchRoll(deg.Y * toRad, deg.X * toRad, deg.Z * toRad);
    }

    internal sealed class PoseFileDto
    {
        public List<PoseDto>? Poses { get; set; }
    }

    internal sealed class PoseDto
    {
        /// <summary>
        /// Starts as an empty string so that an entry without a name reaches the name check.
        /// </summary>
        public string Name { get; set; } = "";
        public string? Base { get; set; }
        public string? MirrorOf { get; set; }
        public bool Symmetric { get; set; }
        public float[]? RootOffset { get; set; }
        public Dictionary<string, float[]>? Bones { get; set; }
    }

    internal sealed class ClipFileDto
    {
        public List<ClipDto>? Clips { get; set; }
    }

    internal sealed class ClipDto
    {
        public string Name { get; set; } = "";
        public float Duration { get; set; }
        public bool Loop { get; set; }
        public string? MirrorOf { get; set; }
        public List<EventDto>? Events { get; set; }
        public RootMotionDto? RootMotion { get; set; }
        public List<KeyDto>? Keys { get; set; }
        public Dictionary<string, List<float[]>>? Bones { get; set; }
        public List<float[]>? RootOffset { get; set; }
    }

    internal sealed class EventDto
    {
        public float Time { get; set; }
        public string Function { get; set; } = "";
        /// <summary>
        /// The three arguments are nullable so that a written 0 differs from no argument at all.
        /// </summary>
        public int? Int { get; set; }
        public float? Float { get; set; }
        public string? String { get; set; }
    }

    internal sealed class RootMotionDto
    {
        public List<float[]>? Forward { get; set; }
        public List<float[]>? Sideways { get; set; }
        public List<float[]>? Turn { get; set; }
    }

    internal sealed class KeyDto
    {
        public float Time { get; set; }
        public string? Pose { get; set; }
        public bool Mirror { get; set; }
        public float[]? RootOffset { get; set; }
    }
}
