using Gainline.Engine;
using Gainline.Platform.Native.Social;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Experience;

/// <summary>
/// The rate prompt on the desktop. Significant events count per install and version: the first version's threshold
/// for the first prompt, then its later one; a new version starts the count again with the update thresholds. At the
/// threshold the panel shows and the event answers true. "Not now" counts a dismissal, and enough of them disable the
/// prompt for good; "Rate it" and "Contact support" are logged, and after a rating nobody is asked again.
/// </summary>
internal sealed class AppRateStandIn : IDisposable
{
    private readonly NativeModule _module;
    private readonly object _lock = new();
    private AppRatePanel? _panel;

    public AppRateStandIn(NativeModule module)
    {
        _module = module;
        module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Cmd(c, tx, """
                CREATE TABLE IF NOT EXISTS app_rate (id INTEGER PRIMARY KEY CHECK (id = 1), version TEXT NOT NULL, updated INTEGER NOT NULL,
                    shown_this_version INTEGER NOT NULL, events INTEGER NOT NULL, dismissals INTEGER NOT NULL, shown_ever INTEGER NOT NULL,
                    disabled INTEGER NOT NULL);
                """);
            cmd.ExecuteNonQuery();
            return 0;
        });
    }

    public string SupportEmail { get; private set; } = "";
    public int DismissDisableCount { get; private set; } = 3;
    public int[] Thresholds { get; private set; } = [3, 3, 3, 3];

    public void Setup(string supportEmail, int dismissDisableCount, int installFirst, int install, int updateFirst, int update)
    {
        lock (_lock)
        {
            SupportEmail = supportEmail;
            DismissDisableCount = dismissDisableCount;
            Thresholds = [installFirst, install, updateFirst, update];
        }
    }

    internal AppRatePanel? Panel => _panel;

    public bool HasShownAtLeastOnce => Read().ShownEver;

    public int Dismissals => Read().Dismissals;

    public bool Disabled => Read().Disabled;

    /// <summary>Counts one event; true when it brings the count to the phase's threshold and the prompt shows.</summary>
    public bool RaiseSignificantEvent()
    {
        if (_panel is { } shown && shown.GameObject.IsDestroyed) _panel = null;
        var state = Read();
        if (state.Disabled || _panel != null) return false;
        int threshold;
        lock (_lock) threshold = Thresholds[(state.Updated ? 2 : 0) + (state.ShownThisVersion ? 1 : 0)];
        int events = state.Events + 1;
        bool show = events >= Math.Max(1, threshold);
        Write(state with { Events = show ? 0 : events, ShownThisVersion = state.ShownThisVersion || show, ShownEver = state.ShownEver || show });
        if (show) _panel = AppRatePanel.Open(Answer);
        return show;
    }

    private void Answer(AppRatePanel.Choice choice)
    {
        _panel = null;
        switch (choice)
        {
            case AppRatePanel.Choice.RateIt: ShowAppReviewPage(); break;
            case AppRatePanel.Choice.ContactSupport: ComposeSupportEmail(); break;
            default: Dismiss(); break;
        }
    }

    public void Dismiss()
    {
        if (_panel is { } panel)
        {
            _panel = null;
            panel.Dismiss();
        }
        var state = Read();
        int dismissals = state.Dismissals + 1;
        int limit;
        lock (_lock) limit = DismissDisableCount;
        Write(state with { Dismissals = dismissals, Disabled = state.Disabled || (limit > 0 && dismissals >= limit) });
    }

    public void ShowAppReviewPage()
    {
        var state = Read();
        Write(state with { Disabled = true });
        Log.Info($"App rating: the store's review page of {_module.Settings.AppBundleId} would open here.");
    }

    public void ComposeSupportEmail()
    {
        string address;
        lock (_lock) address = SupportEmail;
        Log.Info(string.IsNullOrEmpty(address) ? "App rating: there is no support address to write to." : $"App rating: an e-mail to {address} would open here.");
    }

    private sealed record State(bool Updated, bool ShownThisVersion, int Events, int Dismissals, bool ShownEver, bool Disabled);

    // The first read of a run meets either no row (a new install), a row of this version, or one of an older version (an update).
    private State Read() => _module.Store.InTransaction((c, tx) =>
    {
        var version = _module.Settings.AppVersion;
        using (var cmd = Cmd(c, tx, "SELECT version, updated, shown_this_version, events, dismissals, shown_ever, disabled FROM app_rate WHERE id = 1;"))
        using (var r = cmd.ExecuteReader())
            if (r.Read())
            {
                var state = new State(r.GetInt64(1) != 0, r.GetInt64(2) != 0, r.GetInt32(3), r.GetInt32(4), r.GetInt64(5) != 0, r.GetInt64(6) != 0);
                if (r.GetString(0) == version) return state;
                r.Close();
                state = state with { Updated = true, ShownThisVersion = false, Events = 0 };
                Store(c, tx, state);
                return state;
            }
        var fresh = new State(false, false, 0, 0, false, false);
        Store(c, tx, fresh);
        return fresh;
    });

    private void Write(State state) => _module.Store.InTransaction((c, tx) =>
    {
        Store(c, tx, state);
        return 0;
    });

    private void Store(SqliteConnection c, SqliteTransaction tx, State s)
    {
        using var cmd = Cmd(c, tx, """
            INSERT INTO app_rate (id, version, updated, shown_this_version, events, dismissals, shown_ever, disabled)
            VALUES (1, $version, $updated, $shown, $events, $dismissals, $ever, $disabled)
            ON CONFLICT (id) DO UPDATE SET version = excluded.version, updated = excluded.updated, shown_this_version = excluded.shown_this_version,
                events = excluded.events, dismissals = excluded.dismissals, shown_ever = excluded.shown_ever, disabled = excluded.disabled;
            """);
        cmd.Parameters.AddWithValue("$version", _module.Settings.AppVersion);
        cmd.Parameters.AddWithValue("$updated", s.Updated);
        cmd.Parameters.AddWithValue("$shown", s.ShownThisVersion);
        cmd.Parameters.AddWithValue("$events", s.Events);
        cmd.Parameters.AddWithValue("$dismissals", s.Dismissals);
        cmd.Parameters.AddWithValue("$ever", s.ShownEver);
        cmd.Parameters.AddWithValue("$disabled", s.Disabled);
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    public void Dispose()
    {
        _panel?.Dismiss();
        _panel = null;
    }
}

/// <summary>"Enjoying Gainline?" with "Contact support", "Not now" and the primary "Rate it" (focused); Escape or pad B is "Not now".</summary>
public sealed class AppRatePanel : ServicePanel
{
    public enum Choice { RateIt, NotNow, ContactSupport }

    public const string kLayout = "ui/app-rate";
    public const string kName = "AppRate";
    public const string kRateIt = "Panel/RateIt";
    public const string kNotNow = "Panel/NotNow";
    public const string kContactSupport = "Panel/ContactSupport";

    private Action<Choice>? _answer;

    internal static AppRatePanel? Open(Action<Choice> answer)
    {
        var panel = Open<AppRatePanel>(kLayout, kName);
        if (panel == null) return null;
        panel._answer = answer;
        panel.BindButtons(2, (kContactSupport, () => panel.Close(Choice.ContactSupport)), (kNotNow, () => panel.Close(Choice.NotNow)),
            (kRateIt, () => panel.Close(Choice.RateIt)));
        return panel;
    }

    protected override bool Answered => _answer == null;

    protected override void Back() => Close(Choice.NotNow);

    private void Close(Choice choice)
    {
        var answer = _answer;
        if (answer == null) return;
        _answer = null;
        Remove();
        answer(choice);
    }

    /// <summary>Taken away by the module (a dismissal it was told of, or the module going): no answer.</summary>
    internal void Dismiss()
    {
        _answer = null;
        Remove();
    }
}
