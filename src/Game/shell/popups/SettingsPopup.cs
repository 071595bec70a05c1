using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The user's stored sound and statistics choices, as the settings popup reads and writes them.</summary>
public interface IUserSettingsStore
{
    bool SoundOn { get; set; }
    bool SendStats { get; set; }
    void Load();
    void Save();
}

/// <summary>Sound and statistics kept in the preferences file, mirrored into <see cref="UserSettings"/> for the mixer and the analytics.</summary>
public sealed class PrefsUserSettingsStore : IUserSettingsStore
{
    public const string kSoundPref = "Settings/SoundOn";
    public const string kSendStatsPref = "Settings/SendStats";

    public bool SoundOn { get => UserSettings.Instance.SoundOn; set => UserSettings.Instance.SoundOn = value; }
    public bool SendStats { get => UserSettings.Instance.SendStats; set => UserSettings.Instance.SendStats = value; }

    public void Load()
    {
        UserSettings.Instance.SoundOn = Prefs.GetInt(kSoundPref, 1) != 0;
        UserSettings.Instance.SendStats = Prefs.GetInt(kSendStatsPref, 1) != 0;
    }

    public void Save()
    {
        Prefs.SetInt(kSoundPref, SoundOn ? 1 : 0);
        Prefs.SetInt(kSendStatsPref, SendStats ? 1 : 0);
        Prefs.Save();
    }
}

/// <summary>The platform's primary scores service as the settings popup uses it.</summary>
public interface ISignInService
{
    bool IsAuthenticated { get; }
    void Authenticate(bool userInitiated);
    void SignOut();
    void ShowAchievements();
    void ShowLeaderboards();
}

/// <summary>
/// The options popup: language, sound, statistics consent or the privacy policy by region, sign-in with the platform's
/// scores service and the social network, achievements, leaderboards, more games and the credits. A service that
/// the platform does not have is skipped.
/// </summary>
public sealed class SettingsPopup : Component
{
    public MenuNavigation? MenuNavigation;
    public Text? UserId;
    public Text? Credits;
    public SimpleToggle? SendStats;
    public SimpleToggle? Sound;
    public Button? MoreGames;
    public Button? Achievements;
    public Button? Leaderboards;
    public GameObject? PrivacyPolicyContainer;
    public GameObject? SendStatsContainer;
    public GameObject? GooglePlayButton;
    public GameObject? FacebookLogInButton;
    public GameObject? FacebookLogOutButton;
    public Text? GooglePlayText;
    public List<SimpleToggle> Tabs = [];
    public List<SimpleToggle> LanguageToggles = [];
    public List<string> LanguageNames = [];
    public string MoreGamesUrl = "";

    private string _currentLanguage = "";

    public static IUserSettingsStore Store = new PrefsUserSettingsStore();
    /// <summary>None on a platform without a primary scores service.</summary>
    public static ISignInService? ScoresService;
    /// <summary>Whether the consent controller places the user in the EU; none without a consent controller.</summary>
    public static Func<bool>? ConsentInEU;
    public static Action? ShowConsentPrompt;
    /// <summary>Whether the social network reports a logged-in user; none without a social-network manager.</summary>
    public static Func<bool>? SocialLoggedIn;

    public string CurrentLanguage => _currentLanguage;

    protected override void OnEnable()
    {
        Store.Load();
        ShowLanguage();
        bool inEU = ConsentInEU?.Invoke() ?? false;
        if (PrivacyPolicyContainer != null && SendStatsContainer != null)
        {
            PrivacyPolicyContainer.SetActive(ConsentInEU != null && inEU);
            SendStatsContainer.SetActive(!(ConsentInEU != null && inEU));
        }
        string uid = Nimbara.Cloud.CloudServices.DisplayUID ?? "";
        if (Credits != null)
            Credits.Value = Localization.Get("Settings/CreditList").Replace("{UserID}", uid, StringComparison.Ordinal)
                .Replace("{VersionNumber}", Application.Version, StringComparison.Ordinal);
        if (UserId != null) UserId.Value = Localization.Get("Settings/UserID").Replace("{UserID}", uid, StringComparison.Ordinal);
        SendStats?.Set(Store.SendStats, true);
        Sound?.Set(Store.SoundOn, true);
        UpdateSocialButtons();
    }

    protected override void Update() => UpdateSocialButtons();

    private void ShowLanguage()
    {
        _currentLanguage = Localization.Language;
        if (LanguageToggles.Count == 0 || LanguageNames.Count == 0) return;
        int index = LanguageNames.IndexOf(_currentLanguage);
        if (index >= 0 && index < LanguageToggles.Count) LanguageToggles[index].Set(true, true);
        else
            foreach (var toggle in LanguageToggles)
            {
                if (toggle.Group is { } group) group.SetAllTogglesOff();
                else toggle.Set(false, true);
            }
    }

    private void UpdateSocialButtons()
    {
        if (SocialLoggedIn != null)
        {
            bool loggedIn = SocialLoggedIn();
            FacebookLogInButton?.SetActive(!loggedIn);
            FacebookLogOutButton?.SetActive(loggedIn);
        }
        if (ScoresService != null && GooglePlayButton != null)
        {
            GooglePlayButton.SetActive(true);
            if (GooglePlayText != null) GooglePlayText.Value = Localization.Get(ScoresService.IsAuthenticated ? "Generic/SignOut" : "Generic/SignIn");
        }
    }

    public void OnCloseButton() => MenuNavigation?.PopupNavigateBack(true);

    public void OnSendStats(bool value)
    {
        if (value == Store.SendStats) return;
        Store.SendStats = value;
        Store.Save();
    }

    public void OnEnableSound(bool value)
    {
        if (value == Store.SoundOn) return;
        Store.SoundOn = value;
        Store.Save();
        if (MixerController.Instance is { } mixer) mixer.Muted = !value;
    }

    public void ToggleLanguage(int index)
    {
        if (index < 0 || index >= LanguageNames.Count || LanguageNames[index] == _currentLanguage) return;
        Localization.ChooseLanguage(LanguageNames[index]);
        _currentLanguage = Localization.Language;
    }

    public void OnPrivacyPolicyPressed() => ShowConsentPrompt?.Invoke();

    public void OnLogInOut()
    {
        if (ScoresService == null) return;
        if (ScoresService.IsAuthenticated) ScoresService.SignOut();
        else ScoresService.Authenticate(true);
    }

    public void GoToAchievements()
    {
        if (ScoresService == null) return;
        if (!ScoresService.IsAuthenticated) ScoresService.Authenticate(true);
        ScoresService.ShowAchievements();
    }

    public void GoToLeaderboards()
    {
        if (ScoresService == null) return;
        if (!ScoresService.IsAuthenticated) ScoresService.Authenticate(true);
        ScoresService.ShowLeaderboards();
    }

    public void GoToMoreGames() => WebLink.Open(MoreGamesUrl);
}

/// <summary>Asks before the application closes; its yes button calls <see cref="MenuNavigation.CloseApp"/>.</summary>
public sealed class ExitAppPopup : NonTouchScreen
{
}
