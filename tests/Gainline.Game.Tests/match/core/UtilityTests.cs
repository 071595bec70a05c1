/*
 * Checks the small helpers that match code builds on: a ring buffer, angle and range maths,
 * interception, per-frame calculations, the resource cache, events, and template copying with
 * pools. Plain maths is called directly, while tests that need logging, random numbers, frames or
 * game objects open a HeadlessHost first and dispose it at the end. The private nested classes
 * give the generic base classes something concrete to run on.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchCore;

public class UtilityTests
{
    [Fact]
    public void CyclicalArrayOverwritesTheOldest()
    {
        // The fourth add into a capacity of 3 drops "a". Index 1 counts from the oldest remaining
        // entry, so it is "c". Clear empties the ring but keeps its capacity.
        var ring = new CyclicalArray<string>(3);
        foreach (var s in new[] { "a", "b", "c", "d" }) ring.Add(s);
        Assert.Equal(("b", "d", 3), (ring.First, ring.Last, ring.Count));
        Assert.Equal("c", ring[1]);
        ring.Clear();
        ring.Add("e");
        Assert.Equal(("e", "e", 1, 3), (ring.First, ring.Last, ring.Count, ring.Capacity));
    }

    /// <summary>
    /// The result range includes both ends: 180 and -180 are the same direction but are returned as
    /// given, so neither is turned into the other. Outside the range a full turn is added or taken
    /// off: 540 - 360 = 180 and -190 + 360 = 170.
    /// </summary>
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    public void WrapAngleKeepsBothHalfTurns(float angle, float expected) =>
        Assert.Equal(expected, MathfExtensions.WrapAngle(angle));

    /// <summary>
    /// At 3e30 a float is too coarse for 360 to change it, so wrapping by repeated subtraction
    /// would loop forever.
    /// </summary>
    [Fact]
    public void WrapAngleOfAHugeAngleEnds() => Assert.InRange(MathfExtensions.WrapAngle(3e30f), -180f, 180f);

    [Fact]
    public void WrapAngleWarnsAboutNaN()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        void OnMessage(LogLevel level, string text) { if (level == LogLevel.Warning) lines.Add(text); }
        // Log.Message outlives this test, so the handler is removed in the finally block even when
        // an assert fails.
        Log.Message += OnMessage;
        try
        {
            // NaN and infinity come back unchanged with one warning each, which makes the two
            // lines counted at the end.
            Assert.True(float.IsNaN(MathfExtensions.WrapAngle(float.NaN)));
            Assert.Equal(float.PositiveInfinity, MathfExtensions.WrapAngle(float.PositiveInfinity));
        }
        finally
        {
            Log.Message -= OnMessage;
        }
        Assert.Equal(2, lines.Count(l => l.Contains("Cannot wrap an angle that is NaN or infinity!")));
    }

    /// <summary>
    /// Rises from 0 at the ends of the range to 1 in its middle: 2.5 is half-way from 0 to 5 and
    /// gives 0.5. Values outside the range, such as 12, give 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(12f, 0f)]
    public void MirroredCentreIsOneInTheMiddle(float value, float expected) =>
        Assert.Equal(expected, MathfExtensions.InverseLerpMirroredCentre(0f, 10f, value), 4);

    [Fact]
    public void RangesClampLerpAndPick()
    {
        var f = new MinMaxRangeFloat(0f, 10f);
        Assert.Equal(10f, f.Lerp(1.5f));
        Assert.Equal(0f, f.InverseLerp(-5f));
        // A range of zero width must give 0, where a plain division would be 0 / 0 and give NaN.
        Assert.Equal(0f, new MinMaxRangeFloat(3f, 3f).InverseLerp(3f));
        // 3 * 0.25^2 - 2 * 0.25^3 = 0.15625, scaled by the range of 10.
        Assert.Equal(1.5625f, f.SmoothStep(0.25f), 4);
        Assert.Equal(10f, f.ClampValue(12f));

        // The fixed seed makes the draws repeatable, and 400 of them are plenty to hit each of two
        // or three values.
        using var host = new HeadlessHost(new EngineOptions { Seed = 7 });
        var ints = new MinMaxRangeInt(2, 4);
        var exclusive = Enumerable.Range(0, 400).Select(_ => ints.PickRandomInclusiveExclusive()).ToHashSet();
        var inclusive = Enumerable.Range(0, 400).Select(_ => ints.PickRandomInclusiveInclusive()).ToHashSet();
        Assert.Equal([2, 3], exclusive.Order());
        Assert.Equal([2, 3, 4], inclusive.Order());
        // Excluding the upper end of 5 to 5 leaves nothing to pick, so the lower end is returned.
        Assert.Equal(5, new MinMaxRangeInt(5, 5).PickRandomInclusiveExclusive());
    }

    /// <summary>
    /// The target starts at the origin and moves along x at speed 1; the chaser starts at (0, 10)
    /// with speed 2. They meet when 100 + t^2 = 4t^2, so t = 10 / sqrt(3), about 5.77, at x = t and
    /// y = 0. The velocity returned for the chaser has its full speed of 2.
    /// </summary>
    [Fact]
    public void InterceptionMeetsAMovingTarget()
    {
        var point = MathfExtensions.GetMovingIntersectionPoint(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 10f), 2f,
            out var chaser, out float t);
        Assert.Equal(10f / MathF.Sqrt(3f), t, 4);
        Assert.Equal(10f / MathF.Sqrt(3f), point.X, 3);
        Assert.Equal(0f, point.Y, 4);
        Assert.Equal(2f, chaser.Length(), 4);
    }

    /// <summary>
    /// At equal speeds the t^2 terms cancel, and dividing by their coefficient would fail. What is
    /// left here is 100 - 20t = 0, so t = 5. When no meeting exists the time is NaN and the
    /// velocity zero, so callers have to test the time before using it.
    /// </summary>
    [Fact]
    public void InterceptionAtEqualSpeedsSolvesTheLinearCase()
    {
        // A target running straight at the chaser at the chaser's own speed: they meet half-way.
        var point = MathfExtensions.GetMovingIntersectionPoint(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 10f), 1f,
            out _, out float t);
        Assert.Equal(5f, t, 4);
        Assert.Equal(5f, point.Y, 4);

        // Running away at the same speed: never caught.
        MathfExtensions.GetMovingIntersectionPoint(Vector2.Zero, new Vector2(0f, -1f), new Vector2(0f, 10f), 1f,
            out var velocity, out float never);
        Assert.True(float.IsNaN(never));
        Assert.Equal(Vector2.Zero, velocity);
    }

    /// <summary>
    /// Counts how often the base class really runs Calculate, which is what the test below
    /// observes.
    /// </summary>
    private sealed class CountingTable : Calculation<int>
    {
        public int Calculations;
        protected override void ResetResults() => _results = 0;
        protected override void Calculate() => Calculations++;
    }

    [Fact]
    public void CalculationRunsOncePerFrameAndLockFreezesIt()
    {
        using var host = new HeadlessHost();
        host.Step();
        var table = new CountingTable();
        table.LazyRecalculate();
        table.LazyRecalculate();
        Assert.Equal(1, table.Calculations);

        // Locking a table already calculated in this frame does not calculate again, and neither
        // does locking it twice.
        table.Lock = true;
        table.Lock = true;
        Assert.Equal(1, table.Calculations);
        host.Step();
        // A new frame would normally allow another run, but the lock holds the old results.
        table.LazyRecalculate();
        Assert.Equal(1, table.Calculations);

        // Assigning false recalculates at once, without a call to LazyRecalculate. It does so even
        // when the table is already unlocked, hence the third run.
        table.Lock = false;
        Assert.Equal(2, table.Calculations);
        table.Lock = false;
        Assert.Equal(3, table.Calculations);
    }

    private sealed class Probe
    {
    }

    /// <summary>
    /// A null result is remembered like a hit, so the second Load does not reach the loader. The
    /// random path makes sure that no earlier entry can answer, and the private Probe type keeps
    /// the loader apart from those of other types.
    /// </summary>
    [Fact]
    public void ResourceCacheKeepsAMissUntilUncached()
    {
        using var host = new HeadlessHost();
        int loads = 0;
        Resources.RegisterLoader<Probe>(_ =>
        {
            loads++;
            return null;
        });
        string path = "nothing/here-" + Guid.NewGuid().ToString("N");
        Assert.Null(ResourceCache<Probe>.Load(path));
        Assert.Null(ResourceCache<Probe>.Load(path));
        Assert.Equal(1, loads);
    }

    [Fact]
    public void AddListenerIfNotPresentRegistersOnce()
    {
        var e = new PitchLocationEvent();
        int calls = 0;
        void Listener(PitchLocation _) => calls++;
        e.AddListenerIfNotPresent(Listener);
        // Passing the same method again creates a new delegate, but delegates with equal target
        // and method compare equal, so the duplicate is recognised.
        e.AddListenerIfNotPresent(Listener);
        e.Invoke(PitchLocation.Touch);
        Assert.Equal(1, calls);
        Assert.Equal(36f, UnitConversion.MetresPerSecondToKPH(10f), 4);
    }

    private sealed class TestResponder : Responder<Match>
    {
    }

    private sealed class TestGenerator : Generator<Match>
    {
    }

    private sealed class TestPool : ObjectPool<TestResponder>
    {
    }

    [Fact]
    public void GeneratorsCopyTemplatesAndBindResponders()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("responder template");
        template.SetActive(false);
        var responderTemplate = template.AddComponent<TestResponder>();
        var match = new GameObject("match").AddComponent<Match>();

        var responder = TestGenerator.InstantiateResponder(responderTemplate, match);
        Assert.NotSame(responderTemplate, responder);
        Assert.Same(match, responder.Object);
        // Only the copy is bound to the match; the template stays unbound and can be used for
        // further copies.
        Assert.Null(responderTemplate.Object);

        var pool = new GameObject("pool").AddComponent<TestPool>();
        pool.ObjectToInstance = responderTemplate;
        // Neither object is given back between the two calls, so the pool has to supply two
        // instances, each on its own game object.
        var a = pool.TakeObject();
        var b = pool.TakeObject();
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.NotSame(a!.GameObject, b!.GameObject);
    }
}
