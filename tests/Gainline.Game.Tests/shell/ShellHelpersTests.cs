/*
 * Drives the shell's helpers on a headless host: actions handed to ThreadSafeInvoker, the tip
 * LoadingTips picks on each activation, and the splash and loading layouts, which must load
 * without a logged error. In the first class a frame passes when a test calls Step, so an
 * assertion placed before a Step sees the state before that frame. The layout class makes its own
 * host per case and listens to the static log while the layout loads.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinThreading;

namespace Gainline.Game.Tests.Shell;

public sealed class ShellHelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorkerActionsRunNextFrameOnTheMainThreadInOrderAndAThrowStopsNone()
    {
        // Constructor alone is not enough: the invoker also needs the Step below, its first frame,
        // before the worker posts to it.
        ThreadSafeInvoker.Constructor();
        _host.Step();
        var main = Thread.CurrentThread;
        var ran = new List<(int, Thread)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                // A for loop shares one variable between its closures, so without this copy the
                // actions would see i after the loop, which is 5.
                int n = i;
                ThreadSafeInvoker.SafeInvoke(() =>
                {
                    ran.Add((n, Thread.CurrentThread));
                    if (n == 1) throw new InvalidOperationException("boom");
                });
            }
        });
        worker.Start();
        worker.Join();
        // Join has already ended the worker, so an empty list means the actions are waiting for a
        // frame, not that the thread is slow.
        Assert.Empty(ran);
        _host.Step();
        // Action 1 throws after adding itself, so finding 2, 3 and 4 here shows the throw was
        // contained to that one action.
        Assert.Equal([0, 1, 2, 3, 4], ran.Select(r => r.Item1));
        Assert.All(ran, r => Assert.Same(main, r.Item2));
        Assert.Equal(0, ThreadSafeInvoker.PendingCount);
    }

    [Fact]
    public void OnTheMainThreadBeforeTheInvokerStartsTheActionWaitsForItsFirstFrame()
    {
        ThreadSafeInvoker.Constructor();
        int calls = 0;
        ThreadSafeInvoker.SafeInvoke(() => calls++);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
        // The first frame has passed, so a call from the main thread now runs at once, with no
        // Step.
        ThreadSafeInvoker.SafeInvoke(() => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ASecondLoadingScreenNeverRepeatsTheTip()
    {
        var screen = new GameObject("Loading");
        // Kept inactive so the text and terms are in place before the first activation picks a
        // tip.
        screen.SetActive(false);
        var tips = screen.AddComponent<LoadingTips>();
        tips.TipText = new GameObject("Tip", screen.Transform).AddComponent<Text>();
        tips.TipTerm = ["Tips/Energy", "Tips/Squad"];
        var shown = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            screen.SetActive(true);
            shown.Add(tips.TipText.Value);
            screen.SetActive(false);
        }
        Assert.All(shown, t => Assert.NotEqual("", t));
        // With two terms, a pick that ignored the last tip would pass these five comparisons by
        // luck about once in 32 runs.
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);

        tips.TipTerm = ["Tips/Energy"];
        screen.SetActive(true);
        screen.SetActive(false);
        screen.SetActive(true);
        // A single term leaves nothing else to pick, so here the repeat is allowed and the text
        // must not be left blank.
        Assert.Equal(Localization.Get("Tips/Energy"), tips.TipText.Value);
    }
}

public sealed class ShellLayoutTests
{
    [Theory]
    [InlineData(ShellScenes.kSplashLayout)]
    [InlineData(ShellScenes.kLoadingLayout)]
    public void TheShellsLayoutsLoad(string layout)
    {
        using var host = new HeadlessHost();
        ShellScenes.RegisterTypes();
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) errors.Add(text);
        }
        // The event is static, so the finally below takes the handler off even when the load
        // fails; otherwise it would go on hearing later tests.
        Log.Message += OnLog;
        try
        {
            Assert.NotNull(UITemplate.Load(layout));
        }
        finally
        {
            Log.Message -= OnLog;
        }
        Assert.Empty(errors);
    }
}
