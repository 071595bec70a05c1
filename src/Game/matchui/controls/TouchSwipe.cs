/*
 * Records a finger's path in a fixed array and answers length, speed, angle and hold questions
 * from it, while a LineRenderer shows the path as a trail. ProcessTouchNewSwipe claims a free
 * track, ProcessTouch adds moves and the lift, and UpdateSwipe runs once a cycle to release
 * finished tracks and fade the line. The flags _inUse, _completed and _consumed hold the stage:
 * free, followed, lifted, or used by a gesture. The trail has its own lifetime and can outlast the
 * track it came from.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using QuorinTouch;

namespace QuorinGameControls;

/// <summary>
/// One swipe track: follows a finger from down to lift, keeps up to 100 points of its path, draws a fading trail in the
/// scene and answers what gestures ask of it. Positions are compared in scaled units (each screen axis spans the
/// scaled width); times of points are the touch records' milliseconds.
/// </summary>
public sealed class TouchSwipe
{
    public struct SwipePoint
    {
        public long Time;
        public Vector2 ScreenPosition;
        public Vector2 ScaledPosition;
    }

    public const int kMaxNumberPointsInSwipe = 100;
    public const float kSwipeMinMoveDistance = 10f;
    public const float kHoldScreenDetectMinTime = 1f / 15f;
    public const string kLineName = "SwipeLine";
    const float kLineDepth = 15f;
    const float kFadeStart = 0.1f, kFadeEnd = 0.4f;
    const int kAutoConsumeCycles = 2;

    static readonly Color s_startColor = new(0, 1, 1);
    static readonly Color s_endColor = new(0, 0, 1);
    /// <summary>
    /// Static initialisers run from top to bottom, so the faded colours have to stay below the
    /// colours they copy.
    /// </summary>
    static readonly Color s_fadedStartColor = s_startColor with { A = 0 };
    static readonly Color s_fadedEndColor = s_endColor with { A = 0 };

    private readonly float _scaledWidth;
    private Camera? _camera;
    private bool _inUse, _completed, _consumed;
    private int _touchId = -1;
    private int _pointCount;
    private int _autoConsumeCountdown = kAutoConsumeCycles;
    private float _totalLength;
    private float _firstPointTime, _lastPointTime;
    private bool _swipesAllowed = true;
    private readonly SwipePoint[] _points = new SwipePoint[kMaxNumberPointsInSwipe];
    private readonly LineRenderer _line;

    public TouchSwipe(float scaledWidth, Material? lineMaterial, Transform parent)
    {
        _scaledWidth = scaledWidth;
        _camera = Camera.Main;
        var go = new GameObject(kLineName, parent);
        _line = go.AddComponent<LineRenderer>();
        _line.UseWorldSpace = true;
        if (lineMaterial != null) _line.SharedMaterial = lineMaterial;
        _line.ShadowCastingMode = ShadowCastingMode.Off;
        _line.ReceiveShadows = false;
        _line.StartWidth = 0.2f;
        _line.EndWidth = 0f;
        _line.StartColor = s_startColor;
        _line.EndColor = s_endColor;
        // Room for a whole swipe up front, so a trail never grows while a finger moves.
        _line.PositionCount = kMaxNumberPointsInSwipe;
        _line.PositionCount = 0;
    }

    public LineRenderer Line => _line;
    public bool InUse => _inUse;
    public int PointCount => _pointCount;
    /// <summary>
    /// Meaningful from 0 to PointCount - 1. The index is checked only against the array, and slots
    /// past the count can still hold points of an earlier swipe.
    /// </summary>
    public SwipePoint GetPoint(int index) => _points[index];

    public void SetActiveCamera(Camera? camera) => _camera = camera;

    public bool IsUsingTouch(in TouchUpdate touch) => _inUse && _touchId == touch.PointerID;
    public bool HasBeenConsumed() => !_inUse || _consumed;
    public bool CanBeConsumed() => _inUse && !_consumed;
    public bool HasEnded() => _inUse && _completed;

    public void ConsumeSwipe(bool forceReset)
    {
        // With the finger still down the track is only marked, so that later moves stay claimed
        // here; the lift then frees it in ProcessTouch.
        if (_completed || forceReset) ResetSwipe();
        else _consumed = true;
    }

    /// <summary>Frees the track; the trail fades and clears on its own.</summary>
    public void ResetSwipe()
    {
        // The line and the two point times are left alone, because UpdateSwipe still needs them to
        // fade the trail.
        _inUse = _completed = _consumed = false;
        _touchId = -1;
        _pointCount = 0;
        _autoConsumeCountdown = kAutoConsumeCycles;
        _totalLength = 0;
        _swipesAllowed = true;
    }

    public bool ProcessTouchNewSwipe(in TouchUpdate touch, bool swipesAllowed)
    {
        if (_inUse || touch.Phase != TouchManager.kTouchDown) return false;
        _consumed = false;
        _inUse = true;
        _completed = false;
        _pointCount = 0;
        _firstPointTime = _lastPointTime = Time.RealtimeSinceStartup;
        _totalLength = 0;
        _swipesAllowed = swipesAllowed;
        _touchId = touch.PointerID;
        _line.StartColor = s_startColor;
        _line.EndColor = s_endColor;
        if (_camera.IsAlive())
        {
            _line.PositionCount = 1;
            _line.SetPosition(0, TrailPoint(touch));
        }
        AddPoint(touch);
        return true;
    }

    public bool ProcessTouch(in TouchUpdate touch)
    {
        switch (touch.Phase)
        {
            case TouchManager.kTouchDown:
            case TouchManager.kTouchStationary:
                return false;
            case TouchManager.kTouchMove:
                {
                    if (!IsUsingTouch(touch)) return false;
                    // Refreshed even by a move that adds no point, so the newest end of the trail
                    // starts fading only after the finger rests.
                    _lastPointTime = Time.RealtimeSinceStartup;
                    if (!_swipesAllowed) return true;
                    var rounded = Rounded(touch);
                    // The second point has to lie at least 10 scaled units from the first, so a
                    // trembling finger stays a single point and IsHeldTouch can report a hold.
                    // With a scaled width of 1000 on a screen 2000 pixels wide, that is 20 pixels.
                    if (_pointCount == 1 && Vector2.Distance(rounded, _points[0].ScreenPosition) * _scaledWidth / Screen.Width < kSwipeMinMoveDistance)
                        return true;
                    // No step to a new pixel: only the time moves on, which saves a slot and lets
                    // a pause lower the speed.
                    if (_pointCount > 0 && rounded == _points[_pointCount - 1].ScreenPosition)
                    {
                        _points[_pointCount - 1].Time = touch.Time;
                        return true;
                    }
                    // Moves off the screen or past the hundredth point are still claimed but leave
                    // the path as it is.
                    if (OnScreen(touch) && _pointCount < kMaxNumberPointsInSwipe)
                    {
                        if (_camera.IsAlive() && _line.PositionCount < kMaxNumberPointsInSwipe)
                        {
                            _line.PositionCount++;
                            _line.SetPosition(_line.PositionCount - 1, TrailPoint(touch));
                        }
                        AddPoint(touch);
                    }
                    return true;
                }
            default:
                {
                    if (!IsUsingTouch(touch)) return false;
                    // The lift has no minimum distance, so a plain tap can end with two points,
                    // even two equal ones.
                    if (OnScreen(touch) && _pointCount is >= 1 and < kMaxNumberPointsInSwipe) AddPoint(touch);
                    _completed = true;
                    if (_consumed) ResetSwipe();
                    return true;
                }
        }
    }

    /// <summary>Once a cycle, after the gestures: frees a finished swipe nobody used and fades the trail.</summary>
    public void UpdateSwipe()
    {
        // The countdown goes 2, 1, 0: a finished swipe survives the first call after the lift and
        // is freed by the second, unless a gesture consumes it before.
        if (_completed && !_consumed && --_autoConsumeCountdown <= 0) ResetSwipe();
        if (_line.PositionCount == 0) return;
        float now = Time.RealtimeSinceStartup;
        float sinceFirst = now - _firstPointTime;
        if (sinceFirst > kFadeStart && sinceFirst < kFadeEnd)
            _line.StartColor = Color.Lerp(s_startColor, s_fadedStartColor, (sinceFirst - kFadeStart) / (kFadeEnd - kFadeStart));
        float sinceLast = now - _lastPointTime;
        if (sinceLast <= kFadeStart) return;
        if (sinceLast < kFadeEnd) _line.EndColor = Color.Lerp(s_endColor, s_fadedEndColor, (sinceLast - kFadeStart) / (kFadeEnd - kFadeStart));
        else if (!_inUse || _completed) _line.PositionCount = 0;
    }

    public float GetCurrentScaledLength() => _inUse ? _totalLength : 0f;

    /// <summary>Scaled units per millisecond over the second half of the path.</summary>
    public float GetScaledSpeed()
    {
        if (_pointCount < 2) return 0f;
        // For 200 units covered evenly in 100 ms, the halfway point lies at 100 units and 50 ms,
        // so the result is 100 / 50 = 2. The distance is the straight line from that point to the
        // last, not the path between.
        float halfway = GetSwipePointTimeAtNormalisedDistance(0.5f, out var position);
        var last = _points[_pointCount - 1];
        float dt = last.Time - halfway;
        if (dt == 0) dt = float.Epsilon;
        // Points that share a time give a speed too large to matter, never an infinity.
        return MathF.Min(Vector2.Distance(position, last.ScaledPosition) / dt, float.MaxValue);
    }

    /// <summary>The time (ms) and scaled position at a fraction of the path's length; the first point's otherwise.</summary>
    public float GetSwipePointTimeAtNormalisedDistance(float normalisedDistance, out Vector2 scaledPosition)
    {
        if (normalisedDistance is >= 0f and <= 1f && _pointCount >= 2)
        {
            float target = _totalLength * normalisedDistance;
            float walked = 0;
            for (int i = 0; i < _pointCount - 1; i++)
            {
                var a = _points[i];
                var b = _points[i + 1];
                float m = Vector2.Distance(a.ScaledPosition, b.ScaledPosition);
                // Segments without length are skipped, as t would divide by zero. With segments of
                // 30 and 50 and a fraction of 0.5 the target is 40: the first ends at 30, so the
                // answer lies (40 - 30) / 50 = 0.2 into the second.
                if (m > 0 && target <= walked + m)
                {
                    float t = (target - walked) / m;
                    scaledPosition = a.ScaledPosition + (b.ScaledPosition - a.ScaledPosition) * t;
                    return a.Time + t * (b.Time - a.Time);
                }
                walked += m;
            }
        }
        scaledPosition = _points[0].ScaledPosition;
        return _points[0].Time;
    }

    /// <summary>Degrees from the first point to the last: 0 up the screen, 90 right, -90 left, ±180 down.</summary>
    public float GetAngle()
    {
        if (_pointCount < 2) return 0f;
        var d = _points[_pointCount - 1].ScreenPosition - _points[0].ScreenPosition;
        // X comes before Y to measure clockwise from the vertical: a move of (10, 0) gives
        // Atan2(10, 0), which is 90 degrees.
        return MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
    }

    public Vector2 GetScreenStartPosition() => _pointCount > 0 ? _points[0].ScreenPosition : Vector2.Zero;

    public Vector2 GetScreenEndPosition() => _pointCount > 0 ? _points[_pointCount - 1].ScreenPosition : Vector2.Zero;

    public Vector2 GetScreenDirectionVector()
    {
        if (_pointCount < 2) return Vector2.Zero;
        var d = _points[_pointCount - 1].ScreenPosition - _points[0].ScreenPosition;
        // Normalising a zero vector would give NaN.
        return d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
    }

    public bool IsHeldTouch() =>
        _inUse && !_completed && !_consumed && _pointCount == 1 && Time.RealtimeSinceStartup - _firstPointTime > kHoldScreenDetectMinTime;

    private void AddPoint(in TouchUpdate touch)
    {
        var screen = Rounded(touch);
        var scaled = new Vector2(screen.X * _scaledWidth / Screen.Width, screen.Y * _scaledWidth / Screen.Height);
        // Done before the new point is stored, while _pointCount - 1 still names the previous one.
        // Callers make sure there is room in the array.
        if (_pointCount > 0) _totalLength += Vector2.Distance(_points[_pointCount - 1].ScaledPosition, scaled);
        _points[_pointCount++] = new SwipePoint { Time = touch.Time, ScreenPosition = screen, ScaledPosition = scaled };
    }

    /// <summary>
    /// Whole pixels make the equality test in ProcessTouch dependable.
    /// </summary>
    private static Vector2 Rounded(in TouchUpdate touch) => new(MathF.Floor(touch.X), MathF.Floor(touch.Y));

    private static bool OnScreen(in TouchUpdate touch) => touch.X >= 0 && touch.X < Screen.Width && touch.Y >= 0 && touch.Y < Screen.Height;

    /// <summary>
    /// Callers check that the camera is alive first.
    /// </summary>
    private Vector3 TrailPoint(in TouchUpdate touch) => _camera!.ScreenToWorldPoint(new Vector3(touch.X, touch.Y, kLineDepth));
}
