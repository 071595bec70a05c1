/*
 * Checks the static CloudServices facade over a running module: startup and its events, account
 * and ids, days of use, mail, and who owns the texts that events carry. xUnit builds a new
 * instance for each test, so each one starts with its own CloudTestHost. A test subscribes, calls
 * the facade, lets _host.Tick or _host.Pump deliver the callbacks, and then compares what the
 * listeners noted with what the facade now returns. The events and the clock override are static
 * and outlive an instance, so tests that set them must take them off again.
 */
using Gainline.Platform.Native;
using Nimbara;
using Nimbara.Cloud;
using Status = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Gainline.Framework.Tests.Cloud;

public sealed class CloudServicesTests : IDisposable
{
    private readonly CloudTestHost _host = new();

    public void Dispose()
    {
        // The clock override is static: left in place, the next test would run on this test's
        // time.
        NimbaraNative.DeviceOverrides.Reset();
        _host.Dispose();
    }

    [Fact]
    public void StartWalksStartupSynchronisingSynchronisedOnTheMainThread()
    {
        var seen = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        // Kept in a local because the same delegate must be passed to -= later. It notes the
        // thread as well as the status, which lets the test prove where callbacks run.
        CloudServices.SynchroniseStatusEventDelegate onStatus = s => { seen.Add(s.ToString()); threads.Add(Environment.CurrentManagedThreadId); };
        CloudServices.UserIDEventDelegate onUser = id => seen.Add("user " + id);
        Action onCompleted = () => seen.Add("save completed");
        CloudServices.Events.OnSynchroniseStatusChange += onStatus;
        CloudServices.Events.OnUserIDChange += onUser;
        CloudServices.Events.OnSaveCompleted += onCompleted;
        try
        {
            // Before ServiceStart there is no user yet, so the account is null, not an empty
            // object.
            Assert.Equal(Status.Idle, CloudServices.SynchroniseStatus);
            Assert.Null(CloudServices.CurrentAccountInformation);

            CloudServices.URL = CloudServices.CloudServicesUrl.Stage;
            CloudServices.ServiceStart(false);
            // The status reads Startup as soon as ServiceStart returns, before any core update or
            // frame has run.
            Assert.Equal(Status.Startup, CloudServices.SynchroniseStatus);
            Assert.True(CloudServices.IsInStartupProcess);
            // The pump delivers what the start itself called back; the three core updates then
            // carry the synchronisation to its end.
            _host.Pump();
            _host.Tick(3);

            var userId = CloudServices.CurrentAccountInformation!.UserID;
            Assert.Matches("^[0-9a-f]{16}$", userId);
            // The order is the contract: the user id is known before synchronising begins, and the
            // save completes after the status has turned to Synchronised.
            Assert.Equal(["Startup", "user " + userId, "Synchronising", "Synchronised", "save completed"], seen);
            // A set with just the test's own thread id in it means that no status callback ran on
            // the module's worker.
            Assert.Equal([mainThread], threads);
            Assert.Equal(Status.Synchronised, CloudServices.SynchroniseStatus);
            Assert.False(CloudServices.IsInStartupProcess);
            Assert.Equal("Stage", CloudServices.URLName);
            Assert.Equal("local://stage/", CloudServices.GetURLPath(CloudServices.URL));
        }
        finally
        {
            // Unsubscribing sits in finally because the events are static: after a failed
            // assertion the handlers would otherwise go on filling this test's list.
            CloudServices.Events.OnSynchroniseStatusChange -= onStatus;
            CloudServices.Events.OnUserIDChange -= onUser;
            CloudServices.Events.OnSaveCompleted -= onCompleted;
        }

        // No replay for a late listener: the current status is read instead.
        var late = new List<Status>();
        CloudServices.SynchroniseStatusEventDelegate onLate = late.Add;
        CloudServices.Events.OnSynchroniseStatusChange += onLate;
        _host.Tick(2);
        CloudServices.Events.OnSynchroniseStatusChange -= onLate;
        Assert.Empty(late);
    }

    [Fact]
    public void AccountDescriptionIsKeptOnceFoundAndReadsTheModuleAgain()
    {
        CloudServices.ServiceStart(false);
        var account = CloudServices.CurrentAccountInformation!;
        // The same object comes back on a second read, yet its properties follow later changes:
        // below, the name and social id change through an instance fetched before them.
        Assert.Same(account, CloudServices.CurrentAccountInformation);
        Assert.Null(CloudServices.NewAccountInformation);
        Assert.Null(CloudServices.OrphanedAccountInformation);

        CloudServices.GamerName = "Harbour Hawks";
        Assert.Equal("Harbour Hawks", account.UserName);
        CloudServices.GamerName = null;
        // A name set to null reads back as an empty string, while a social id that was never set
        // reads as null.
        Assert.Equal("", CloudServices.GamerName);
        Assert.Equal("", account.UserName);
        Assert.Null(account.UserSocialID);
        CloudServices.SetSocialNetworkIdentity(CloudServices.SocialNetwork.Facebook, "fb-1", "Ana", true);
        Assert.Equal("fb-1", account.UserSocialID);
        // The identity call also set the user name: it was empty a moment ago and is now Ana.
        Assert.EndsWith($"[UserID={account.UserID}, UserName=Ana, UserSocialID=fb-1]", account.ToString());
        Assert.StartsWith("CloudAccountInfo<0x", account.ToString());
        Assert.NotNull(account.SummaryStatus);

        Assert.NotNull(CloudServices.SummaryStatus);
        // Null is a value the summary can hold. ClearSummaryStatus does something else: it leaves
        // a summary object with no items.
        CloudServices.SummaryStatus = null;
        Assert.Null(CloudServices.SummaryStatus);
        CloudServices.ClearSummaryStatus();
        Assert.Equal(0, CloudServices.SummaryStatus!.ItemCount);
    }

    [Fact]
    public void DisplayIdGoesBackToTheUserId()
    {
        CloudServices.ServiceStart(false);
        var display = CloudServices.DisplayUID!;
        // Four groups of four upper-case hex digits make 16 digits, as many as the user id has, so
        // the conversion back can be exact. Text of another shape gives null, not an exception.
        Assert.Matches("^[0-9A-F]{4}(-[0-9A-F]{4}){3}$", display);
        Assert.Equal(CloudServices.CurrentAccountInformation!.UserID, CloudServices.ConvertDisplayUIDToUserID(display));
        Assert.Null(CloudServices.ConvertDisplayUIDToUserID("not an id"));
        Assert.Equal("gainline-local", CloudServices.AppID);
    }

    [Fact]
    public void EachDataFolderIsItsOwnUserAndKeepsItAcrossStarts()
    {
        CloudServices.ServiceStart(false);
        var first = CloudServices.CurrentAccountInformation!.UserID;
        CloudServices.SaveGamePriority = 12;

        _host.Restart();
        CloudServices.ServiceStart(false);
        // The id and the priority must come from the data folder, since Restart puts a fresh
        // module over the same one.
        Assert.Equal(first, CloudServices.CurrentAccountInformation!.UserID);
        Assert.Equal(12, CloudServices.SaveGamePriority);

        // A second host makes its own module the current one, so the static facade now answers for
        // the other folder. The store path is checked first to prove that the switch took place.
        using var other = new CloudTestHost();
        Assert.StartsWith(other.Framework.DataFolder, CloudTestHost.Module.Store.Path);
        CloudServices.ServiceStart(false);
        Assert.NotEqual(first, CloudServices.CurrentAccountInformation!.UserID);
        // Zero shows that the 12 set above stayed with the first folder and was not held in a
        // static.
        Assert.Equal(0, CloudServices.SaveGamePriority);
    }

    [Fact]
    public void DaysOfUseCountFromTheInstallDay()
    {
        long now = 800_000_000;
        // The lambda captures the variable, not its value, so adding to now moves the module's
        // clock.
        NimbaraNative.DeviceOverrides.Clock = () => now;
        CloudServices.ServiceStart(false);
        // Two days and five seconds after the install is day 2. Day 1 passes without a core update
        // and so stays inactive; the next step of 86400 seconds reaches day 3.
        now += 2 * 86400 + 5;
        _host.Tick();
        now += 86400;
        _host.Tick();

        Assert.Equal(3, CloudServices.DaysSinceInstall);
        // One flag per day from 0 to 3: the install day was active, day 1 was not, days 2 and 3
        // were.
        Assert.Equal([true, false, true, true], CloudServices.GetRetainedDayActivity(0, 3));
        Assert.Equal(3, CloudServices.GetRetainedDayCount(0, 1000));
        // The range count above finds days 0, 2 and 3, but this total leaves out the install day
        // and gives 2. The run of consecutive days is also 2, days 2 and 3.
        Assert.Equal(2, CloudServices.TotalRetainedDays);
        Assert.Equal(2, CloudServices.ConsecutiveDaysOfUse);
        Assert.True(CloudServices.WasActiveOnRetainedDay(2));
        Assert.False(CloudServices.WasActiveOnRetainedDay(1));
    }

    /// <summary>
    /// Both ends are included, so the length is end - start + 1: 5 to 5 gives one flag, 0 to 1000
    /// gives 1001. An end just one below the start is a valid empty range.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1)]
    [InlineData(5, 4, 0)]
    [InlineData(0, 1000, 1001)]
    public void RetainedDayActivityHasOneFlagPerDay(int start, int end, int length)
    {
        // The module's worker thread allocates event texts of its own at any moment, so one call's buffer is
        // told apart from that noise by calling many times: a buffer kept per call would show as many.
        const int calls = 64;
        int before = UnmanagedBuffers.LiveCount;
        for (int i = 0; i < calls; i++)
            Assert.Equal(length, CloudServices.GetRetainedDayActivity(start, end).Length);
        // Callbacks still waiting are run before the second count is taken.
        _host.Pump();
        Assert.True(UnmanagedBuffers.LiveCount - before < calls / 2,
            $"live module buffers went from {before} to {UnmanagedBuffers.LiveCount} over {calls} calls");
    }

    [Fact]
    public void ReversedRetainedDayRangeIsTheCallersError()
    {
        // Here end - start + 1 is -1, which no array can have; compare 5 to 4, which is empty and
        // allowed.
        Assert.Throws<ArgumentOutOfRangeException>(() => CloudServices.GetRetainedDayActivity(5, 3));
    }

    [Fact]
    public void MailIsReportedFailedWithoutAMailServiceAndHtmlSendsAsText()
    {
        int failed = 0, sent = 0, registered = 0;
        string? error = null;
        Action onFailed = () => failed++, onSent = () => sent++, onRegistered = () => registered++;
        CloudServices.ErrorEventDelegate onError = (_, text) => error = text;
        CloudServices.Events.OnEmailSendFailed += onFailed;
        CloudServices.Events.OnEmailSent += onSent;
        CloudServices.Events.OnEmailRegistered += onRegistered;
        CloudServices.Events.OnError += onError;
        try
        {
            CloudServices.SendEmailAsText("a@b.nz", "s", "m");
            CloudServices.SendEmailAsHtml("a@b.nz", "s", "<p>m</p>");
            CloudServices.RegisterEmailAddress("player@example.org", true);
            _host.Pump();
            // Two sends give two failures, so the HTML mail takes the same path as the plain one.
            // Registering an address succeeds even without a mail service.
            Assert.Equal((2, 0, 1), (failed, sent, registered));
            Assert.Equal(CloudServices.LastFailureErrorString, error);
            Assert.Equal(503, CloudServices.LastFailureErrorCode);
            // The player's address must not reach the log, at any level.
            Assert.DoesNotContain(_host.Logged, l => l.Text.Contains("player@example.org"));
        }
        finally
        {
            CloudServices.Events.OnEmailSendFailed -= onFailed;
            CloudServices.Events.OnEmailSent -= onSent;
            CloudServices.Events.OnEmailRegistered -= onRegistered;
            CloudServices.Events.OnError -= onError;
        }
    }

    [Fact]
    public void EventTextsAreCopiedAndTheModuleKeepsItsOwn()
    {
        var seen = new List<string?>();
        CloudServices.StartupMessageEventDelegate onStartup = (text, blocking) => seen.Add($"{text} {blocking}");
        CloudServices.ActivityFeedEventDelegate onFeed = seen.Add;
        CloudServices.ErrorEventDelegate onError = (code, text) => seen.Add($"{code} {text}");
        CloudServices.Events.OnStartupMessage += onStartup;
        CloudServices.Events.OnActivityFeedStringChange += onFeed;
        CloudServices.Events.OnError += onError;
        // The test holds the one reference to each of these two strings and releases it in
        // finally. The error text is a plain UTF-8 buffer without a reference count.
        var message = NativeString.Create("Maintenance at noon");
        var feed = NativeString.Create("Ana won a pack");
        var error = UnmanagedBuffers.Utf8("Server said no");
        try
        {
            var module = CloudTestHost.Module;
            // Raised straight on the module, as its own events are. The last argument, 1, arrives
            // at the listener as blocking = True.
            module.Raise(1, message, 1);
            module.Raise(2, feed);
            module.Raise(11, 42, error);
            // The second frame gives a text that was wrongly released late the chance to show up
            // in the checks below.
            _host.Pump();
            _host.Pump();

            Assert.Equal(["Maintenance at noon True", "Ana won a pack", "42 Server said no"], seen);
            // A count of 1 is the test's own reference: whatever the facade took while copying, it
            // gave back, and no more than that.
            Assert.Equal(1, HandleTable.ReferenceCount(message));
            Assert.Equal(1, HandleTable.ReferenceCount(feed));
            // Free answers true just for a buffer that is still live, so this both checks the loan
            // and ends it.
            Assert.True(UnmanagedBuffers.Free(error), "the facade freed a text the module lent");
        }
        finally
        {
            CloudServices.Events.OnStartupMessage -= onStartup;
            CloudServices.Events.OnActivityFeedStringChange -= onFeed;
            CloudServices.Events.OnError -= onError;
            HandleTable.Release(message);
            HandleTable.Release(feed);
        }
    }

    [Fact]
    public void FacadeRefusesQuietlyWhileTheFrameworkIsDown()
    {
        // With the module gone the facade must answer with neutral values instead of throwing.
        PluginInterface.EnsureDestroy();
        Assert.Equal(Status.Idle, CloudServices.SynchroniseStatus);
        Assert.False(CloudServices.AccessGameStateData("franchise").IsValid);
        var record = new GameStateRecord<TestProgress>("franchise", GameStateGroup.A);
        // Unavailable is kept apart from Missing: Missing would open the record for saving, while
        // here CanSave stays false.
        Assert.Equal(GameStateLoadResult.Unavailable, record.Load(out _));
        Assert.False(record.Exists());
        Assert.False(record.CanSave);
    }
}
