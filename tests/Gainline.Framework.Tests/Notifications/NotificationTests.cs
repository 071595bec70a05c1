/*
 * Tests the notification manager from scheduling to response: what is stored, when the banner
 * shows, what a click leaves behind and what is logged. xUnit builds the class anew for each test,
 * so each has its own SocialTestHost and its own clock, which stands still until the test adds
 * seconds to _now. A Tick after that lets the module act on what has fallen due. Press then clicks
 * the banner's button, and Pump is run before _heard is checked for what the listener was told.
 */
using System.Runtime.Serialization;
using Gainline.Engine;
using Gainline.Framework.Tests.Social;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Notifications;
using Nimbara.Notifications;
using Manager = Nimbara.Notifications.NotificationManager;

namespace Gainline.Framework.Tests.Notifications;

public sealed class Reminder
{
    /// <summary>
    /// Both defaults differ from what the types would give (0 and null), so a record decoded from
    /// "{}" shows whether the initialisers ran: it must come out as 3 and "none".
    /// </summary>
    public int Day = 3;
    public string Club = "none";
}

public sealed class NotificationTests : IDisposable
{
    private readonly SocialTestHost _host = new();
    /// <summary>
    /// Whole seconds on the scale the due column uses, counted from the start of 2001 in UTC. Only
    /// the tests move it, so no test has to wait for a delay to pass.
    /// </summary>
    private long _now = 800_000_000;
    private readonly List<string> _heard = new();
    private readonly Manager.Events.NotificationResponseEventDelegate _listener;

    public NotificationTests()
    {
        // The lambda reads the field at each call, so a later change to _now is seen without
        // setting the clock again.
        NimbaraNative.DeviceOverrides.Clock = () => _now;
        // The delegate is kept in a field because the event is static and Dispose must remove the
        // same one. Each entry reads identifier, raw user data or "null", and whether a response
        // object came with it.
        Manager.Events.OnNotificationResponse += _listener = (id, data, response) => _heard.Add($"{id}|{data ?? "null"}|{response != null}");
    }

    public void Dispose()
    {
        Manager.Events.OnNotificationResponse -= _listener;
        _host.Dispose();
    }

    /// <summary>
    /// Looked up at each use rather than kept, so after a restart it follows whichever module is
    /// current.
    /// </summary>
    private static NotificationStandIn StandIn => NativeModule.Current!.Notifications;

    /// <summary>
    /// Empty while there is no log file, so a check that something was not logged also works before
    /// the first entry is written.
    /// </summary>
    private string LogText => File.Exists(StandIn.LogPath) ? File.ReadAllText(StandIn.LogPath) : "";

    /// <summary>
    /// Reads the scheduled row straight from the store, past the manager, and fails the test if
    /// there is none. DBNull becomes null, which lets a test tell an omitted action from an empty
    /// one. It must be called before a Tick shows the notification.
    /// </summary>
    private (string? Action, string? UserData, long Due) Stored(string identifier) => NativeModule.Current!.Store.InTransaction((c, tx) =>
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT action, user_data, due FROM notification WHERE identifier = $id;";
        cmd.Parameters.AddWithValue("$id", identifier);
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), $"expected '{identifier}' to be scheduled");
        return (r.IsDBNull(0) ? null : r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2));
    });

    /// <summary>
    /// The delay is cut to whole seconds: 59.9 becomes 59, so nothing shows at 58 and the banner is
    /// there at 59. The user data arrives as JSON with Club before Day, although Reminder declares
    /// them the other way round. A response stays pending until MarkAsFinished; with none left,
    /// index 0 gives null instead of throwing.
    /// </summary>
    [Fact]
    public void ADelayOf59Point9SecondsShowsAfter59AndAClickReachesTheListener()
    {
        Manager.ShowNotificationDelayed("energy", TimeSpan.FromSeconds(59.9), "Your squad is rested", "Play", new Reminder { Day = 5, Club = "Hawks" });
        _now += 58;
        _host.Tick();
        Assert.Null(GameObject.Find(NotificationBanner.kName));
        _now += 1;
        _host.Tick();
        Assert.Equal("Your squad is rested", GameObject.Find("NotificationBanner/Banner/Body")!.GetComponent<Gainline.Engine.UI.Text>()!.Value);
        Assert.Contains("shown energy: Your squad is rested", LogText);

        _host.Press(NotificationBanner.kName + "/" + NotificationBanner.kButton);
        _host.Pump();
        Assert.Equal(["energy|{\"Club\":\"Hawks\",\"Day\":5}|True"], _heard);
        var response = Manager.GetNotificationResponse(0)!;
        Assert.Equal("energy", response.Identifier);
        Assert.Equal(("Hawks", 5), (response.ConvertUserData<Reminder>()!.Club, response.ConvertUserData<Reminder>()!.Day));
        response.MarkAsFinished();
        Assert.Equal(0, Manager.NotificationResponseCount);
        Assert.Null(Manager.GetNotificationResponse(0));
    }

    [Fact]
    public void TheBannerGoesAfterEightSecondsAndCancellingDeliversNothing()
    {
        Manager.ShowNotificationNow("now", "Hello");
        _host.Tick();
        Assert.NotNull(GameObject.Find(NotificationBanner.kName));
        // The banner's life is counted in frames, at 60 to the second, and not by _now, which
        // stays put here. The two extra frames carry the run past the last one.
        _host.Host.RunFrames((int)(NotificationBanner.kSeconds * 60) + 2);
        Assert.Null(GameObject.Find(NotificationBanner.kName));

        // What the game does on pause and resume.
        Manager.ShowNotificationDelayed("a", TimeSpan.FromSeconds(10), "A");
        Manager.ShowNotificationDelayed("b", TimeSpan.FromSeconds(20), "B");
        Manager.ShowNotificationDelayed("c", TimeSpan.FromSeconds(20), "C");
        // Cancelling one of three leaves two. The clock then passes both remaining due times, 10
        // and 20, so a banner or log entry could only come from one that outlived
        // CancelAllNotifications.
        Manager.CancelNotification("c");
        Assert.Equal(2, StandIn.ScheduledCount);
        Manager.CancelAllNotifications();
        _now += 100;
        _host.Tick();
        Assert.Null(GameObject.Find(NotificationBanner.kName));
        Assert.DoesNotContain("shown a", LogText);
        Assert.Empty(_heard);
    }

    /// <summary>
    /// Due times from the start are late 30, early 10 and moved 50. Scheduling "moved" again under
    /// the same identifier replaces its first time of 5, so it is still silent at 10 and 30, and
    /// shows at 50.
    /// </summary>
    [Fact]
    public void EachShowsAtItsOwnTimeWhateverTheOrderTheyWereScheduledIn()
    {
        Manager.ShowNotificationDelayed("late", TimeSpan.FromSeconds(30), "Late");
        // Ticks while "late" is the only one waiting, so a next due time of 30 worked out here
        // would have to give way to "early" at 10.
        _host.Tick();
        Manager.ShowNotificationDelayed("early", TimeSpan.FromSeconds(10), "Early");
        Manager.ShowNotificationDelayed("moved", TimeSpan.FromSeconds(5), "Moved");
        Manager.ShowNotificationDelayed("moved", TimeSpan.FromSeconds(50), "Moved");
        _now += 10;
        _host.Tick();
        Assert.Contains("shown early: Early", LogText);
        Assert.DoesNotContain("shown late", LogText);
        _now += 20;
        _host.Tick();
        Assert.Contains("shown late: Late", LogText);
        Assert.DoesNotContain("shown moved", LogText);
        _now += 20;
        _host.Tick();
        Assert.Contains("shown moved: Moved", LogText);
        Assert.Equal(0, StandIn.ScheduledCount);
    }

    [Fact]
    public void OmittedActionAndUserDataAreNullAndALocalTimeIsConvertedToUtc()
    {
        Manager.ShowNotificationNow("plain", "Body");
        Assert.Equal((null, null), (Stored("plain").Action, Stored("plain").UserData));

        var utc = new DateTime(2027, 3, 1, 18, 30, 0, DateTimeKind.Utc);
        Manager.ShowNotificationAtTime("utc", utc, "Body");
        Manager.ShowNotificationAtTime("local", utc.ToLocalTime(), "Body", "Open", "text");
        // 9,555 days and 18.5 hours after the start of 2001, which is 825,618,600. That lies
        // beyond _now, and the local form of the same moment must be stored as the same number.
        long expected = (long)(utc - new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
        Assert.Equal(expected, Stored("utc").Due);
        Assert.Equal(expected, Stored("local").Due);
        Assert.Equal(("Open", "text"), (Stored("local").Action, Stored("local").UserData));
    }

    [Fact]
    public void PendingResponsesEnumerateFromTheLastAndTheIndexIsChecked()
    {
        // The upper bound is the count less one, but not below 0, so the message reads "0 - 0"
        // both with no response and with one.
        var empty = Assert.Throws<ArgumentOutOfRangeException>(() => Manager.GetNotificationResponse(1));
        Assert.Contains("Value should be in the range 0 - 0 inclusive.", empty.Message);
        Assert.Equal("responseIndex", empty.ParamName);

        Manager.ShowNotificationNow("first", "1");
        _host.Tick();
        _host.Press(NotificationBanner.kName + "/" + NotificationBanner.kButton);
        var one = Assert.Throws<ArgumentOutOfRangeException>(() => Manager.GetNotificationResponse(1));
        Assert.Contains("0 - 0", one.Message);

        Manager.ShowNotificationNow("second", "2");
        _host.Tick();
        _host.Press(NotificationBanner.kName + "/" + NotificationBanner.kButton);
        _host.Pump();
        // The enumeration runs from the newest back, while the listener hears them in the order
        // they were clicked.
        Assert.Equal(["second", "first"], Manager.NotificationResponses.Select(r => r!.Identifier));
        Assert.Equal(["first|null|True", "second|null|True"], _heard);
    }

    [Fact]
    public void TypedHandlersDecodeTheirRecordAndSkipBadOutsideData()
    {
        var decoded = new List<Reminder?>();
        var typed = Manager.Events.CreateJSONDecoderEventDelegate<Reminder>((id, data, _) => decoded.Add(data));
        Manager.Events.OnNotificationResponse += typed;
        try
        {
            Manager.ShowNotificationNow("empty", "Body", null, "{}");
            _host.Tick();
            _host.Press(NotificationBanner.kName + "/" + NotificationBanner.kButton);
            _host.Pump();
            Assert.Equal((3, "none"), (decoded.Single()!.Day, decoded.Single()!.Club));

            // Cut short and with text where a number belongs. The typed handler is skipped and an
            // error names the identifier and the record type, but the plain listener still gets
            // the raw text.
            Manager.ShowNotificationNow("bad", "Body", null, "{\"Day\":\"x\"");
            _host.Tick();
            _host.Press(NotificationBanner.kName + "/" + NotificationBanner.kButton);
            _host.Pump();
            Assert.Single(decoded);
            Assert.Contains(_host.Cloud.Texts(LogLevel.Error), t => t.Contains("'bad'") && t.Contains(nameof(Reminder)));
            Assert.Contains("bad|{\"Day\":\"x\"|True", _heard);
            // Index 1 is the bad one: indexes count from the oldest, and "empty" was never marked
            // as finished, so it still holds index 0.
            Assert.False(Manager.GetNotificationResponse(1)!.TryConvertUserData<Reminder>(out _));
            Assert.ThrowsAny<Exception>(() => Manager.GetNotificationResponse(1)!.ConvertUserData<Reminder>());
        }
        finally
        {
            Manager.Events.OnNotificationResponse -= typed;
        }
    }

    /// <summary>
    /// The first restart comes before the due time and keeps the schedule. The second comes 3,600
    /// seconds on, well past the 300 of the delay, so the notification is logged as missed and
    /// removed, with no banner and no response.
    /// </summary>
    [Fact]
    public void OneDueWhileClosedIsOnlyLoggedAtTheNextStart()
    {
        Manager.ShowNotificationDelayed("later", TimeSpan.FromMinutes(5), "Come back");
        _host.Cloud.Restart();
        Assert.Equal(1, StandIn.ScheduledCount);
        _now += 3600;
        _host.Cloud.Restart();
        Assert.Contains("missed while closed later: Come back", LogText);
        Assert.Equal(0, StandIn.ScheduledCount);
        _host.Tick();
        Assert.Null(GameObject.Find(NotificationBanner.kName));
        Assert.Empty(_heard);
    }

    [Fact]
    public void RemoteRegistrationAnswersFalseOnceOnTheMainThread()
    {
        var answers = new List<(bool, int)>();
        Manager.RegisterForRemoteNotifications(ok => answers.Add((ok, Environment.CurrentManagedThreadId)), true);
        Manager.RegisterForRemoteNotifications(null, false);
        // The second Pump would bring out a repeated answer. The call with a null callback must
        // add nothing and must not throw.
        _host.Pump();
        _host.Pump();
        Assert.Equal([(false, Environment.CurrentManagedThreadId)], answers);
    }
}
