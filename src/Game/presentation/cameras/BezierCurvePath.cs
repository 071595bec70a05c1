/*
 * Evaluates a cubic Bezier curve whose four points are scene transforms, and measures distance
 * along it. Start integrates the arc length once and, when precalcDistanceDelta is above zero,
 * fills a table of points that far apart by turning each distance into a curve parameter. The
 * evaluation methods read the transforms on each call, so moving a point after Start bends the
 * curve but leaves the stored length and table as they were.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Marks the point objects of a path.</summary>
public class BezierCurvePoint : Component
{
}

/// <summary>A cubic Bezier path through four scene points, with its arc length and an equal-distance table taken at start.</summary>
public class BezierCurvePath : Component
{
    private const int kSimpsonIntervals = 20;
    private const int kPolylineSegments = 50;
    private const int kMaximumNewtonSteps = 1001;

    public bool draw = true;
    public bool drawDistanceDeltas;
    public Transform? startPoint;
    public Transform? endPoint;
    public Transform? controlPointStart;
    public Transform? controlPointEnd;
    public float precalcDistanceDelta;
    private float _totalLength;
    private List<Vector3> _distancePositions = [];

    public float TotalLength => _totalLength;
    public IReadOnlyList<Vector3> DistancePositions => _distancePositions;

    private static Vector3 At(Transform? t) => t.IsAlive() ? t!.Position : Vector3.Zero;

    protected override void Start()
    {
        _totalLength = GetLengthSimpsons(0f, 1f);
        _distancePositions = [];
        if (precalcDistanceDelta <= 0f) return;
        // The table starts at distance 0 and stops short of the end: a length of 10 with a spacing
        // of 3 gives entries at 0, 3, 6 and 9.
        for (float a = 0f; a < _totalLength; a += precalcDistanceDelta)
            _distancePositions.Add(DeCasteljausAlgorithm(FindTValue(a, _totalLength)));
    }

    public Vector3 DeCasteljausAlgorithm(float t)
    {
        Vector3 p0 = At(startPoint), p1 = At(controlPointStart), p2 = At(controlPointEnd), p3 = At(endPoint);
        Vector3 a = Vector3.Lerp(p0, p1, t), b = Vector3.Lerp(p1, p2, t), c = Vector3.Lerp(p2, p3, t);
        Vector3 d = Vector3.Lerp(a, b, t), e = Vector3.Lerp(b, c, t);
        return Vector3.Lerp(d, e, t);
    }

    public Vector3 DeCasteljausAlgorithmDerivative(float t)
    {
        Vector3 p0 = At(startPoint), p1 = At(controlPointStart), p2 = At(controlPointEnd), p3 = At(endPoint);
        return 3f * (p1 - p0) + 6f * t * (p0 - 2f * p1 + p2) + 3f * t * t * (-p0 + 3f * p1 - 3f * p2 + p3);
    }

    public float GetArcLengthIntegrand(float t) => DeCasteljausAlgorithmDerivative(t).Length();

    /// <summary>
    /// Simpson's rule over the curve's speed, with weights 1, 4, 2, ..., 4, 1. The rule needs an
    /// even number of intervals, so kSimpsonIntervals must stay even.
    /// </summary>
    public float GetLengthSimpsons(float tStart, float tEnd)
    {
        float h = (tEnd - tStart) / kSimpsonIntervals;
        float odd = 0f, even = 0f;
        for (int i = 1; i < kSimpsonIntervals; i++)
        {
            float f = GetArcLengthIntegrand(tStart + i * h);
            if ((i & 1) == 1) odd += f;
            else even += f;
        }
        return h / 3f * (GetArcLengthIntegrand(tStart) + GetArcLengthIntegrand(tEnd) + 4f * odd + 2f * even);
    }

    /// <summary>
    /// Newton's method on "length up to t, minus d", whose slope is the speed at t. The first guess
    /// treats the speed as constant; a speed of zero ends the search, since the step would divide
    /// by it.
    /// </summary>
    public float FindTValue(float d, float totalLength)
    {
        float t = totalLength > 0f ? d / totalLength : 0f;
        float next = t;
        for (int i = 0; i < kMaximumNewtonSteps; i++)
        {
            float slope = GetArcLengthIntegrand(t);
            if (slope <= 0f) return t;
            next = t - (GetLengthSimpsons(0f, t) - d) / slope;
            if (MathF.Abs(next - t) < 0.0001f) return t;
            t = next;
        }
        return next;
    }

    /// <summary>A 50-segment polyline lookup by curve parameter; cheap enough for every frame.</summary>
    public Vector3 GetPositionAtTime(float t)
    {
        if (t >= 1f) return DeCasteljausAlgorithm(t);
        // For t = 0.37 the segment runs from 0.36 to 0.38 and the blend is 0.5.
        float b = MathF.Floor(kPolylineSegments * t) / kPolylineSegments;
        float a = b + 1f / kPolylineSegments;
        return Vector3.Lerp(DeCasteljausAlgorithm(b), DeCasteljausAlgorithm(a), (t - b) / (a - b));
    }

    public bool IsDistanceWithinCurve(float distance) => distance < _totalLength;

    /// <summary>
    /// Taken from the last two table entries, so it is zero until Start has stored at least two.
    /// </summary>
    public Vector3 GetCurveEndNormalisedDirection()
    {
        int n = _distancePositions.Count;
        return n < 2 ? Vector3.Zero : Vec3.Normalized(_distancePositions[n - 1] - _distancePositions[n - 2]);
    }
}
