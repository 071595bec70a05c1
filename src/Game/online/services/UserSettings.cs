using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// The user's saved options; the one shared object is also the stored record. Nothing is written before the first
/// load of a run, so defaults never overwrite the cloud's copy. After an unreadable item (kept aside) only the
/// user's own change writes again.
/// </summary>
[SavedRecord]
public sealed class UserSettings
{
    public const string kFilename = "Settings";
    private const string kFailureText = "Failed to deserialize settings.";

    private static readonly SharedRecord<UserSettings> s_shared = new(kFilename, kFailureText, Load);

    // The fields below are the stored record, in its order; the unused ones keep their places for stored saves.
    public int MatchTime;
    public int Difficulty;
    public int DayNight = 2;
    public CameraHeight CameraHeight = CameraHeight.Medium;
    public bool PlayerNames = true;
    public GameplayOptions.AutoMode AutoPlaySettings = GameplayOptions.AutoMode.Sprint | GameplayOptions.AutoMode.Try;
    public bool SoundOn = true;
    public bool SendStats = true;
    public bool QuickCareer;
    public bool UsageGoalUser;
    public bool RegisteredForNotifications;
    public int SixNationsOfferDay = -1;
    public bool SeenFacebookPopup;
    public bool Startup = true;
    private bool _canSave;

    /// <summary>The settings, with the defaults until loaded; the first use also starts listening for save reloads.</summary>
    public static UserSettings Instance => s_shared.Instance;

    /// <summary>Stored with the record; true once this run has looked for the stored copy.</summary>
    public bool CanSave => _canSave;

    /// <summary>Reads "Settings" into <see cref="Instance"/>; a missing or unreadable item leaves the values in memory.</summary>
    public static void Load()
    {
        var settings = Instance;
        if (s_shared.Load() is { } stored) settings.CopyFrom(stored);
        settings._canSave = s_shared.CanSave;
    }

    /// <summary>
    /// Writes <see cref="Instance"/>; nothing before the first load. <paramref name="userChange"/>: the user changed
    /// an option, which may replace an item that could not be read.
    /// </summary>
    public static bool Save(bool userChange = false) => s_shared.Save(deliberate: userChange);

    /// <summary>The settings popup's sound switch: applied to the mixer and saved.</summary>
    public static void SetSoundOn(bool on)
    {
        if (Instance.SoundOn == on) return;
        Instance.SoundOn = on;
        if (MixerController.Instance is { } mixer) mixer.Muted = !on;
        Save(userChange: true);
    }

    /// <summary>The settings popup's statistics switch.</summary>
    public static void SetSendStats(bool on)
    {
        if (Instance.SendStats == on) return;
        Instance.SendStats = on;
        Save(userChange: true);
    }

    /// <summary>The in-match options the match starts with.</summary>
    public void ApplyTo(GameplayOptions options)
    {
        options.CameraHeight = CameraHeight;
        options.PlayerNames = PlayerNames;
        options.UserAutoplayOptions = AutoPlaySettings;
    }

    /// <summary>The in-match options as the user left them.</summary>
    public void TakeFrom(GameplayOptions options)
    {
        CameraHeight = options.CameraHeight;
        PlayerNames = options.PlayerNames;
        AutoPlaySettings = options.UserAutoplayOptions;
    }

    private void CopyFrom(UserSettings stored)
    {
        MatchTime = stored.MatchTime;
        Difficulty = stored.Difficulty;
        DayNight = stored.DayNight;
        CameraHeight = stored.CameraHeight;
        PlayerNames = stored.PlayerNames;
        AutoPlaySettings = stored.AutoPlaySettings;
        SoundOn = stored.SoundOn;
        SendStats = stored.SendStats;
        QuickCareer = stored.QuickCareer;
        UsageGoalUser = stored.UsageGoalUser;
        RegisteredForNotifications = stored.RegisteredForNotifications;
        SixNationsOfferDay = stored.SixNationsOfferDay;
        SeenFacebookPopup = stored.SeenFacebookPopup;
        // The stored value is never taken: every read starts a new session.
        Startup = true;
    }

    /// <summary>Forgets the shared object and its record, as a new run would (tests).</summary>
    internal static void ResetForTests() => s_shared.Reset();
}
