using System.Numerics;

namespace Gainline.Engine.Animation;

/// <summary>What a state plays: one clip, or a blend tree whose leaves are clips played in sync.</summary>
internal abstract class Motion
{
    /// <summary>Clips reachable from this motion, in a fixed order; weights are computed per leaf.</summary>
    public abstract void CollectLeaves(List<AnimationClip> leaves);

    /// <summary>Writes the weight of each leaf (in <see cref="CollectLeaves"/> order) scaled by <paramref name="scale"/>.</summary>
    public abstract int ComputeWeights(ReadOnlySpan<float> parameters, float scale, Span<float> weights);
}

internal sealed class ClipMotion(AnimationClip clip) : Motion
{
    public AnimationClip Clip { get; } = clip;
    public override void CollectLeaves(List<AnimationClip> leaves) => leaves.Add(Clip);

    public override int ComputeWeights(ReadOnlySpan<float> parameters, float scale, Span<float> weights)
    {
        weights[0] = scale;
        return 1;
    }
}

/// <summary>
/// 1D: linear between the two neighbouring thresholds. 2D: gradient-band interpolation over the child positions,
/// which reproduces a child exactly at its own position and blends smoothly between.
/// </summary>
internal sealed class BlendTree : Motion
{
    private readonly int _parameterX;
    private readonly int _parameterY;
    private readonly Motion[] _children;
    private readonly Vector2[] _positions;
    private readonly int[] _leafCounts;

    public BlendTree(int parameterX, int parameterY, Motion[] children, Vector2[] positions)
    {
        _parameterX = parameterX;
        _parameterY = parameterY;
        _children = children;
        _positions = positions;
        _leafCounts = new int[children.Length];
        var scratch = new List<AnimationClip>();
        for (int i = 0; i < children.Length; i++)
        {
            scratch.Clear();
            children[i].CollectLeaves(scratch);
            _leafCounts[i] = scratch.Count;
        }
    }

    public override void CollectLeaves(List<AnimationClip> leaves)
    {
        foreach (var c in _children) c.CollectLeaves(leaves);
    }

    public override int ComputeWeights(ReadOnlySpan<float> parameters, float scale, Span<float> weights)
    {
        Span<float> own = stackalloc float[_children.Length];
        if (_parameterY < 0) Weights1D(parameters[_parameterX], own);
        else Weights2D(new Vector2(parameters[_parameterX], parameters[_parameterY]), own);
        int offset = 0;
        for (int i = 0; i < _children.Length; i++)
        {
            var slice = weights.Slice(offset, _leafCounts[i]);
            if (own[i] > 0f) _children[i].ComputeWeights(parameters, scale * own[i], slice);
            else slice.Clear();
            offset += _leafCounts[i];
        }
        return offset;
    }

    // Thresholds are sorted when the tree is built.
    private void Weights1D(float v, Span<float> w)
    {
        w.Clear();
        int n = _children.Length;
        if (n == 1 || v <= _positions[0].X) { w[0] = 1f; return; }
        if (v >= _positions[n - 1].X) { w[n - 1] = 1f; return; }
        int i = 1;
        while (_positions[i].X < v) i++;
        float span = _positions[i].X - _positions[i - 1].X;
        float f = span > 0f ? (v - _positions[i - 1].X) / span : 1f;
        w[i - 1] = 1f - f;
        w[i] = f;
    }

    private void Weights2D(Vector2 p, Span<float> w)
    {
        float total = 0f;
        for (int i = 0; i < _positions.Length; i++)
        {
            float wi = 1f;
            var pi = _positions[i];
            for (int j = 0; j < _positions.Length && wi > 0f; j++)
            {
                if (j == i) continue;
                var d = _positions[j] - pi;
                float len2 = d.LengthSquared();
                if (len2 <= 0f) continue;
                wi = MathF.Min(wi, 1f - Vector2.Dot(p - pi, d) / len2);
            }
            w[i] = MathF.Max(wi, 0f);
            total += w[i];
        }
        if (total > 0f)
        {
            for (int i = 0; i < w.Length; i++) w[i] /= total;
            return;
        }
        int nearest = 0;
        for (int i = 1; i < _positions.Length; i++)
            if (Vector2.DistanceSquared(p, _positions[i]) < Vector2.DistanceSquared(p, _positions[nearest])) nearest = i;
        w.Clear();
        w[nearest] = 1f;
    }
}

/// <summary>Baked times of animation events, keyed by the hash of "State/Function" (seconds from the state's start).</summary>
public sealed class AnimationEventTimes
{
    public static readonly AnimationEventTimes Empty = new([]);

    public AnimationEventTimes(AnimationEventKey[] keys) => Keys = keys;

    public IReadOnlyList<AnimationEventKey> Keys { get; }

    public static int EventHash(string stateName, string functionName) =>
        Animator.StringToHash(string.Format(null, "{0}/{1}", stateName, functionName));

    /// <summary>The time of the first key with this hash; NaN when there is none.</summary>
    public float GetTime(int hash)
    {
        for (int i = 0; i < Keys.Count; i++)
            if (Keys[i].Hash == hash) return Keys[i].Time;
        return float.NaN;
    }

    public float GetTime(string stateName, string functionName) => GetTime(EventHash(stateName, functionName));
}

public readonly record struct AnimationEventKey(int Hash, float Time);
