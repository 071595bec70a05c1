/*
 * Drives a FrameworkPump by hand and checks when its callbacks run and in what order. A test sets
 * the clock field or fills the queue, calls Pump once per simulated frame, then reads the two
 * lists the callbacks append to. xUnit builds a new instance for each test, so the clock starts at
 * 0 and the lists and queue start empty.
 */
using Gainline.Engine;
using Nimbara;

namespace Gainline.Framework.Tests.Core;

public sealed class PumpTests
{
    /// <summary>
    /// The pump reads this through a lambda, so assigning it moves the pump's clock.
    /// </summary>
    private float _now;
    private readonly List<float> _coreUpdates = new();
    private readonly List<string> _calls = new();
    private readonly MainThreadQueue _queue = new();
    private readonly FrameworkPump _pump;

    public PumpTests()
    {
        _pump = new FrameworkPump(() => _now, e => { _coreUpdates.Add(e); _calls.Add("core"); },
            () => _calls.Add("begin"), () => _calls.Add("end"), _queue);
    }

    [Fact]
    public void CoreUpdateRunsAboutEveryFourthFrameOfFiftyMilliseconds()
    {
        var coreFrames = new List<int>();
        for (int frame = 1; frame <= 40; frame++)
        {
            // Computed from the frame number rather than summed, so that rounding errors do not
            // build up over the 40 frames.
            _now = (float)(frame * 0.05);
            int before = _coreUpdates.Count;
            _pump.Pump();
            if (_coreUpdates.Count > before) coreFrames.Add(frame);
        }

        // Float time: an interval of exactly 0.2 s may round to just under it and wait one more frame.
        Assert.Equal(4, coreFrames[0]);
        Assert.All(coreFrames.Zip(coreFrames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 4, 5));
        // The run lasts 2 s: a core update on every fourth frame would give 10, on every fifth 8.
        Assert.InRange(coreFrames.Count, 8, 10);
        Assert.All(_coreUpdates, e => Assert.True(e >= FrameworkPump.kCoreRefreshTime, $"elapsed {e}"));
        Assert.Equal(40, _calls.Count(c => c == "begin"));
    }

    [Fact]
    public void EndUpdateFollowsOnlyABatchThatWasNotEmpty()
    {
        _pump.Pump();
        // No "core" here, because the clock stays at 0 and the refresh time never passes.
        Assert.Equal(["begin"], _calls);

        _calls.Clear();
        _queue.Enqueue(() => _calls.Add("a"));
        _queue.Enqueue(() => _calls.Add("b"));
        _pump.Pump();
        Assert.Equal(["begin", "a", "b", "end"], _calls);
    }

    [Fact]
    public void ActionQueuedDuringTheDrainRunsNextFrame()
    {
        _queue.Enqueue(() =>
        {
            _calls.Add("first");
            _queue.Enqueue(() => _calls.Add("second"));
        });

        _pump.Pump();
        Assert.Equal(["begin", "first", "end"], _calls);

        _calls.Clear();
        _pump.Pump();
        Assert.Equal(["begin", "second", "end"], _calls);
    }

    [Fact]
    public void FailingActionIsLoggedAndTheRestOfTheBatchStillRuns()
    {
        var errors = new List<string>();
        void OnMessage(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Log.Message += OnMessage;
        try
        {
            _queue.Enqueue(() => _calls.Add("a"));
            _queue.Enqueue(() => throw new InvalidOperationException("boom"));
            // A null action must not stop the batch either: "c" comes after it and still has to
            // run.
            _queue.Enqueue(null);
            _queue.Enqueue(() => _calls.Add("c"));
            _pump.Pump();
        }
        finally
        {
            Log.Message -= OnMessage;
        }

        Assert.Equal(["begin", "a", "c", "end"], _calls);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    [Fact]
    public void ClockRestartCountsFromTheNewStart()
    {
        _now = 10f;
        _pump.Pump();
        _now = 0.1f;
        _pump.Pump();
        _now = 0.25f;
        _pump.Pump();

        // After the clock falls from 10 to 0.1, elapsed time is measured from zero: 0.1 is too
        // short for an update, and at 0.25 the update reports 0.25, not the 0.15 since the
        // previous frame.
        Assert.Equal([10f, 0.25f], _coreUpdates);
    }
}
