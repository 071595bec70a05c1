/*
 * Holds the rate prompt's counters and times in memory, loaded once by the constructor and written
 * back as a whole by Save after each recorded event. RateAndShareManager creates the object, calls
 * NewSession once and FrameUpdate every frame, then asks CriteriaMet whether a prompt is due. The
 * session start and last frame times live only in memory; the other figures outlast the run.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The rate prompt's figures in the device's local preferences ("kq_…"). A 64-bit value is two int preferences:
/// key + "_l" the low 32 bits, key + "_h" the high 32 bits. Times are whole seconds since 2001-01-01 UTC by the
/// device's clock.
/// </summary>
public sealed class RateAndShareStats
{
    public const string kSessionCount = "kq_sessioncount";
    public const string kUpdateCount = "kq_updatecount";
    public const string kCustomEventCount = "kq_customeventcount";
    public const string kInstallTimestamp = "kq_installtimestamp";
    public const string kUpdateTimestamp = "kq_updatetimestamp";
    public const string kVersionNumber = "kq_versionnumber";
    public const string kPromptShownTimestamp = "kq_promptshowntimestamp";
    public const string kPromptCount = "kq_promptcount";
    public const string kRatedThisVersion = "kq_ratedthisversion";
    public const long kMinTimeBetweenSessionsSeconds = 300;

    private static readonly DateTime s_epoch = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The device's UTC clock in whole seconds since 2001; tests give their own.</summary>
    internal static Func<long> Clock = () => (long)(DateTime.UtcNow - s_epoch).TotalSeconds;
    /// <summary>The app's version; tests give their own.</summary>
    internal static Func<string> AppVersion = () => Application.Version;

    internal long _sessionCount;
    internal long _updateCount;
    internal long _customEventCount;
    internal long _installTimestamp;
    internal long _updateTimestamp;
    internal string _lastSavedVersionNumber = "";
    internal long _promptLastShownTimestamp;
    internal int _promptedCount;
    /// <summary>
    /// 1 once the user has rated, otherwise 0; an int because it is stored as an int preference.
    /// </summary>
    internal int _ratedThisVersion;
    internal long _sessionStartTimestamp;
    internal long _lastFrameUpdateTimestamp;

    public static long Now => Clock();

    public long SessionCount => _sessionCount;
    public long CustomEventCount => _customEventCount;
    public int PromptedCount => _promptedCount;
    public bool RatedThisVersion => _ratedThisVersion == 1;

    public RateAndShareStats()
    {
        long now = Now;
        _sessionCount = GetLong(kSessionCount, 0);
        _updateCount = GetLong(kUpdateCount, 0);
        _customEventCount = GetLong(kCustomEventCount, 0);
        // On a first run the install time becomes now, and it stays fixed once Save has stored it.
        _installTimestamp = GetLong(kInstallTimestamp, now);
        _updateTimestamp = GetLong(kUpdateTimestamp, now);
        // Defaulting to the running version keeps a first run from being counted as an update.
        _lastSavedVersionNumber = Prefs.GetString(kVersionNumber, AppVersion());
        // A default of 0 lies so far back that the wait between prompts does not hold up the first
        // one.
        _promptLastShownTimestamp = GetLong(kPromptShownTimestamp, 0);
        _promptedCount = Prefs.GetInt(kPromptCount, 0);
        _ratedThisVersion = Prefs.GetInt(kRatedThisVersion, 0);
        _sessionStartTimestamp = _lastFrameUpdateTimestamp = now;
    }

    public static long GetLong(string key, long defaultValue)
    {
        // The low half alone decides whether a value exists; SetLong writes both.
        if (!Prefs.HasKey(key + "_l")) return defaultValue;
        long high = Prefs.GetInt(key + "_h", 0);
        // The cast to uint prevents sign extension. 3,000,000,000 is stored as a low half of
        // -1,294,967,296; joined as a signed int it would overwrite the high half with ones.
        uint low = unchecked((uint)Prefs.GetInt(key + "_l", 0));
        return (high << 32) | low;
    }

    public static void SetLong(string key, long value)
    {
        Prefs.SetInt(key + "_l", unchecked((int)(value & 0xFFFFFFFF)));
        // The shift keeps the sign and its result fits an int, so negative values survive too: -1
        // is stored as -1 in both halves.
        Prefs.SetInt(key + "_h", (int)(value >> 32));
    }

    public void NewSession()
    {
        _sessionCount++;
        string version = AppVersion();
        // Must be compared before Save, which overwrites the saved version. A new version clears
        // the prompt count and the rating, but not the last prompt time, so the wait between
        // prompts still applies after an update.
        if (version != _lastSavedVersionNumber)
        {
            _updateCount++;
            _updateTimestamp = Now;
            _promptedCount = 0;
            _ratedThisVersion = 0;
        }
        Save();
    }

    public void Save()
    {
        _lastSavedVersionNumber = AppVersion();
        SetLong(kSessionCount, _sessionCount);
        SetLong(kUpdateCount, _updateCount);
        SetLong(kCustomEventCount, _customEventCount);
        SetLong(kInstallTimestamp, _installTimestamp);
        SetLong(kUpdateTimestamp, _updateTimestamp);
        Prefs.SetString(kVersionNumber, _lastSavedVersionNumber);
        SetLong(kPromptShownTimestamp, _promptLastShownTimestamp);
        Prefs.SetInt(kPromptCount, _promptedCount);
        Prefs.SetInt(kRatedThisVersion, _ratedThisVersion);
        Prefs.Save();
    }

    /// <summary>Once a frame: an absence of more than five minutes counts a new session.</summary>
    public void FrameUpdate()
    {
        long now = Now;
        // The gap is measured between frames, so it grows only while no frames run: 300 seconds
        // count nothing, 301 count a session. The stamp must move after this test, or the gap
        // would be zero.
        if (now - _lastFrameUpdateTimestamp > kMinTimeBetweenSessionsSeconds) NewSession();
        _lastFrameUpdateTimestamp = now;
    }

    public void IncrementCustomEvent()
    {
        _customEventCount++;
        Save();
    }

    public void PromptShown()
    {
        _promptedCount++;
        _promptLastShownTimestamp = Now;
        Save();
    }

    public void Rated()
    {
        // Blocks further prompts by criteria until NewSession sees another version.
        _ratedThisVersion = 1;
        _promptLastShownTimestamp = Now;
        Save();
    }

    /// <summary>
    /// All conditions must hold; the manager's forced display does not ask here. Minutes become
    /// seconds in 64-bit arithmetic: 1080 minutes between prompts are 64,800 seconds. If the clock
    /// was set back behind a stored time, the difference is negative and no prompt is due.
    /// </summary>
    public bool CriteriaMet(RateAndShareManager settings)
    {
        long now = Now;
        if (_ratedThisVersion == 1) return false;
        if (now - _promptLastShownTimestamp < settings.MinMinutesBetweenPrompts * 60L) return false;
        // With a maximum of 3, the third prompt is still allowed and a fourth is not.
        if (_promptedCount >= settings.MaxPromptsPerVersion) return false;
        if (now - _installTimestamp < settings.MinMinutesSinceInstall * 60L) return false;
        return now - _sessionStartTimestamp >= settings.MinMinutesSinceSessionStart * 60L
            && _sessionCount >= settings.MinSessionCount && _customEventCount >= settings.MinCustomEventCount;
    }
}
