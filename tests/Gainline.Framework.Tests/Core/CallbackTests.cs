/*
 * Follows native events and answers on their way to managed code: the module raises or posts them,
 * its worker thread takes them up, and the next frame step runs the registered delegates on the
 * main thread. The tests also cover the id tables that hold those delegates, and the setup,
 * failure and teardown of the framework around them. Setup has to succeed before the current
 * module is used. Delivery tests then raise, wait for the worker and step the host, in that order,
 * since a callback cannot be expected before the step.
 */
using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara;
using Nimbara.Helpers;

namespace Gainline.Framework.Tests.Core;

public sealed class CallbackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host, and
    /// Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly FrameworkTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorkerThreadCallbacksRunOnTheMainThreadInTheNextPumpInOrderOnce()
    {
        Assert.True(PluginInterface.EnsureSetup());
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        var threads = new HashSet<int>();
        EventManager.RegisterEvent(EventManager.EventID.Economy_OnXPChange, (int oldXp, int newXp) =>
        {
            seen.Add($"xp {oldXp}->{newXp}");
            threads.Add(Environment.CurrentManagedThreadId);
        });
        // The returned id is what the module sends back with its answer; being one-shot, it is
        // good for a single delivery.
        int oneShot = DelegateWrapper.CacheDelegate((bool granted) =>
        {
            seen.Add($"granted {granted}");
            threads.Add(Environment.CurrentManagedThreadId);
        }, oneShot: true);
        var module = NativeModule.Current!;
        // Guards the premise of the test: if the worker were the main thread, the later thread
        // check would prove nothing.
        Assert.NotEqual(mainThread, module.Worker.ThreadId);

        module.Raise(40, 1, 2);
        // The last argument, 0, arrives as false. The second post carries 1, so "granted True"
        // would appear if the one-shot survived its first use.
        module.Post(new ReverseCall(ReverseSignature.B, oneShot, 0));
        module.Post(new ReverseCall(ReverseSignature.B, oneShot, 1)); // second answer: the one-shot is gone
        var other = new Thread(() => module.Raise(40, 2, 3));
        other.Start();
        // Joining the thread ensures its event is raised after the two above, which fixes the
        // expected order.
        other.Join();
        FrameworkTestHost.WaitForWorker();
        // The worker has finished by now, so an empty list means the callbacks are waiting for the
        // pump and are not merely late.
        Assert.Empty(seen);

        _host.Host.Step();
        Assert.Equal(["xp 1->2", "granted False", "xp 2->3"], seen);
        Assert.Equal([mainThread], threads);

        // A second step adds nothing, so delivered callbacks have left the queue.
        _host.Host.Step();
        Assert.Equal(3, seen.Count);
        Assert.True(NativeDiagnostics.EndUpdateCalls >= 1);
    }

    [Fact]
    public void HandleInAnEventStaysValidUntilItsCallbackHasRun()
    {
        Assert.True(PluginInterface.EnsureSetup());
        string? seen = null;
        // The wrapper is made with false and so takes no reference over; it only reads the text
        // while the handle is still held for the callback.
        EventManager.RegisterEvent(EventManager.EventID.Cloud_OnUserIDChange, (nint userId) =>
            seen = new Nimbara.Types.KWString(userId, false).Value);
        var module = NativeModule.Current!;
        var handle = NativeString.Create("user-42");

        module.Raise(6, handle);
        // From here only references held for the pending callbacks keep the handle alive. Without
        // them the text would be gone before the step reads it.
        HandleTable.Release(handle); // the module drops its own reference straight away
        FrameworkTestHost.WaitForWorker();
        // One reference per listening callback (the cloud facade may listen too).
        Assert.NotEqual(0, HandleTable.ReferenceCount(handle));

        _host.Host.Step();
        Assert.Equal("user-42", seen);
        // The references taken for the callbacks are given back after they run, so none leaks.
        Assert.Equal(0, HandleTable.ReferenceCount(handle));
    }

    [Fact]
    public void EventWithoutSubscriberReachesNothing()
    {
        Assert.True(PluginInterface.EnsureSetup());
        // Compares against a starting value, because setup or earlier activity may already have
        // moved the counter.
        int before = NativeDiagnostics.EndUpdateCalls;
        NativeModule.Current!.Raise(46);
        // No facade listens to the gift events (the economy's and the social services' have listeners once used).
        NativeModule.Current!.Raise(20, 0);
        FrameworkTestHost.WaitForWorker();

        _host.Host.RunFrames(2);

        // Deliveries raise this counter, as the worker thread test shows, so no change over two
        // frames means that nothing was delivered.
        Assert.Equal(before, NativeDiagnostics.EndUpdateCalls);
    }

    [Fact]
    public void RegistrationsGetDistinctIdsAndOneShotsGoOnFirstLookup()
    {
        Action first = () => { }, second = () => { };
        int a = DelegateWrapper.CacheDelegate(first, false);
        int b = DelegateWrapper.CacheDelegate(second, false);
        // The same delegate is registered again, this time as one-shot, to show that the flag
        // belongs to the registration and not to the delegate.
        int c = DelegateWrapper.CacheDelegate(first, true);

        Assert.NotEqual(a, b);
        Assert.Same(first, DelegateCache<Action>.GetCachedDelegate(a, false));
        Assert.Same(first, DelegateCache<Action>.GetCachedDelegate(a, false));
        // Either flag is enough to remove an entry: c goes because it was registered as one-shot,
        // although the lookup passes false, and b goes below because its lookup passes true.
        Assert.Same(first, DelegateCache<Action>.GetCachedDelegate(c, false));
        Assert.Null(DelegateCache<Action>.GetCachedDelegate(c, false));
        Assert.Same(second, DelegateCache<Action>.GetCachedDelegate(b, true));
        Assert.Null(DelegateCache<Action>.GetCachedDelegate(b, false));
        Assert.Null(DelegateCache<Action<int>>.GetCachedDelegate(a, false)); // another signature's table
    }

    [Fact]
    public void IdsWrapToZeroAfterTheLargestInt()
    {
        // The counter is static and shared with other tests, so it is put back in the finally
        // block.
        int saved = DelegateIDHelper.NextID;
        try
        {
            DelegateIDHelper.NextID = int.MaxValue;
            Assert.Equal(int.MaxValue, DelegateIDHelper.GenerateID());
            // After int.MaxValue the next id is 0, not a negative number.
            Assert.Equal(0, DelegateIDHelper.GenerateID());
            Assert.Equal(1, DelegateIDHelper.GenerateID());
        }
        finally
        {
            // The test has just handed out 0 and 1, so the counter must not fall below 2. A saved
            // value of 0 becomes 2, while a saved 40 stays 40.
            DelegateIDHelper.NextID = Math.Max(saved, 2);
        }
    }

    [Fact]
    public void SetupRunsOnceDespiteReentryAndRepeatedCalls()
    {
        Assert.True(PluginInterface.EnsureSetup());
        Assert.True(PluginInterface.EnsureSetup());
        // Running frames between the calls shows that the pump does not trigger another setup
        // either.
        _host.Host.RunFrames(3);
        Assert.True(PluginInterface.EnsureSetup());

        Assert.Equal(1, NativeDiagnostics.SetupPluginCalls);
        Assert.Equal(1, NativeDiagnostics.SetupDelegatesCalls);
        var helper = GameObject.Find(ThreadHelperObject.kObjectName);
        Assert.NotNull(helper);
        Assert.Same(ThreadHelperObject.Instance, helper.GetComponent<ThreadHelperObject>());
        Assert.True(NativeDiagnostics.BeginUpdateCalls >= 3);
        var settings = NativeDiagnostics.LastSettings!;
        // Together the two checks demand exactly one trailing slash.
        Assert.EndsWith("/", settings.PersistentDataPath);
        Assert.False(settings.PersistentDataPath.EndsWith("//"));
        Assert.Equal(EngineInfo.ProductName, settings.AppName);
    }

    [Fact]
    public void SecondHelperDestroysItselfAndTheFirstKeepsPumping()
    {
        Assert.True(PluginInterface.EnsureSetup());
        var first = ThreadHelperObject.Instance;
        var extra = new GameObject("extra");
        extra.AddComponent<ThreadHelperObject>();

        // The extra component is already gone when AddComponent returns, without a frame in
        // between.
        Assert.Null(extra.GetComponent<ThreadHelperObject>());
        Assert.Same(first, ThreadHelperObject.Instance);
        int before = NativeDiagnostics.BeginUpdateCalls;
        _host.Host.RunFrames(2);
        // Exactly one pump per frame; a second live helper would have made it four over two
        // frames.
        Assert.Equal(before + 2, NativeDiagnostics.BeginUpdateCalls);
    }

    [Fact]
    public void TearDownRunsOnceAndStopsThePump()
    {
        Assert.True(PluginInterface.EnsureSetup());
        PluginInterface.EnsureDestroy();
        // The repeated call must do nothing, as the single plugin teardown counted below confirms.
        PluginInterface.EnsureDestroy();
        int before = NativeDiagnostics.BeginUpdateCalls;
        _host.Host.RunFrames(2);

        Assert.Equal(1, NativeDiagnostics.DestroyPluginCalls);
        Assert.Equal(before, NativeDiagnostics.BeginUpdateCalls);
        Assert.False(PluginInterface.IsSetUp);
    }

    [Fact]
    public void QuittingTearsTheFrameworkDown()
    {
        Assert.True(PluginInterface.EnsureSetup());
        _host.Host.Step();
        Application.Quit();

        // No step follows the quit, so the teardown has to happen within the Quit call itself.
        Assert.Equal(1, NativeDiagnostics.DestroyPluginCalls);
    }

    [Fact]
    public void FailedSetupIsRecordedFacadesRefuseAndALaterSetupRetries()
    {
        // A plain file with the folder's name stops the module from creating its folder, which
        // makes setup fail for real.
        var blocker = Path.Combine(Application.PersistentDataPath, ModuleStore.FolderName);
        File.WriteAllText(blocker, "a file where the module's folder should be");

        Assert.False(PluginInterface.EnsureSetup());
        Assert.True(PluginInterface.SetupFailed);
        Assert.False(PluginInterface.IsSetUp);
        // After a failed setup the facade does not throw: it answers 0 and logs that it refused.
        Assert.Equal(0L, Nimbara.Device.Timing.SecondsSince2001Epoch);
        Assert.Contains(_host.Errors, e => e.Contains("Timing") && e.Contains("refused"));
        _host.Host.Step();
        Assert.Equal(0, NativeDiagnostics.BeginUpdateCalls);

        File.Delete(blocker);
        // The failure is not permanent: once the file is gone, the next call succeeds and clears
        // the failed flag.
        Assert.True(PluginInterface.EnsureSetup());
        Assert.False(PluginInterface.SetupFailed);
        Assert.True(PluginInterface.IsSetUp);
    }

    /// <summary>
    /// Levels 0 and 1 map to Info and Warning; 2 and the higher values tried here all become Error.
    /// </summary>
    [Theory]
    [InlineData(0, LogLevel.Info)]
    [InlineData(1, LogLevel.Warning)]
    [InlineData(2, LogLevel.Error)]
    [InlineData(3, LogLevel.Error)]
    [InlineData(9, LogLevel.Error)]
    public void DebugTextsGoToTheLogByLevel(int errorLevel, LogLevel expected)
    {
        var seen = new List<(LogLevel, string)>();
        void OnMessage(LogLevel level, string message) => seen.Add((level, message));
        // Log.Message is static, so the handler is a named local function that the finally block
        // can remove again.
        Log.Message += OnMessage;
        try
        {
            PluginInterface.DebugOutput(errorLevel, "native says hi");
        }
        finally
        {
            Log.Message -= OnMessage;
        }
        Assert.Equal([(expected, "native says hi")], seen);
    }

    /// <summary>
    /// Surplus slashes are cut to one and a missing slash is added; null and empty text both become
    /// the root "/".
    /// </summary>
    [Theory]
    [InlineData("a//", "a/")]
    [InlineData("", "/")]
    [InlineData(null, "/")]
    [InlineData("/data/x", "/data/x/")]
    public void FolderPathsEndInExactlyOneSlash(string? path, string expected) =>
        Assert.Equal(expected, PluginInterface.NormaliseFolderPath(path));
}
