using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The streak behind a ball in flight: the last few positions of its parent drawn as a line. Hidden, it
/// records nothing; the ball clears it before showing it again so an old flight never joins the new one.
/// </summary>
public class BallTrail : Component
{
    public const int kMaximumPoints = 24;

    private readonly Vector3[] _points = new Vector3[kMaximumPoints];
    private int _count;
    private bool _emitting;
    private LineRenderer? _line;

    public int PointCount => _count;

    public bool Emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            if (_line.IsAlive()) _line.Enabled = value;
        }
    }

    protected override void Awake()
    {
        _line = GetComponent<LineRenderer>();
        if (_line.IsAlive()) _line.Enabled = _emitting;
    }

    public void Clear()
    {
        _count = 0;
        if (_line.IsAlive()) _line.PositionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (!_emitting) return;
        var position = Transform.Parent != null ? Transform.Parent.Position : Transform.Position;
        if (_count == kMaximumPoints)
        {
            Array.Copy(_points, 1, _points, 0, kMaximumPoints - 1);
            _count--;
        }
        _points[_count++] = position;
        if (_line.IsAlive()) _line.SetPositions(_points.AsSpan(0, _count));
    }
}
