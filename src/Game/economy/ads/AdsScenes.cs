using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The long-lived advert and consent components the game starts with, and scenes that show an advert over the front
/// end on their own ("RewardedAd", "InterstitialAd") with the stand-in's fixture units.
/// </summary>
public static class AdsScenes
{
    public const string kRewardedScene = "RewardedAd";
    public const string kInterstitialScene = "InterstitialAd";
    public const string kConsentScene = "GDPRConsentPopup";
    public const string kTestSuiteScene = "MediationTestSuite";

    /// <summary>Makes the consent controller, the advert provider with the controller and its placements, and the usage metrics once; they survive scene loads.</summary>
    public static void Ensure(bool waitForConsent = true)
    {
        if (GDPRConsentController.instance == null) new GameObject("GDPRConsentController").AddComponent<GDPRConsentController>();
        if (ClientSideMetricsController.Instance == null) new GameObject("ClientSideMetricsController").AddComponent<ClientSideMetricsController>();
        if (AdProviderAdMob.Instance == null)
        {
            var holder = new GameObject("AdProvider");
            holder.SetActive(false);
            holder.AddComponent<AdProviderAdMob>().WaitForGdprBeforeInitialising = waitForConsent;
            // The controller finds the provider and the placements beside it when it wakes.
            AdPlacementSettings.AddPlacements(holder);
            holder.AddComponent<AdvertisementController>();
            holder.SetActive(true);
        }
        // The options popup shows the privacy entry in place of the statistics switch for EU users.
        SettingsPopup.ConsentInEU ??= () => GDPRConsentController.instance?.InEU == GDPRConsentController.InEUStatus.kInEU;
        SettingsPopup.ShowConsentPrompt ??= () => GDPRConsentController.instance?.ShowPromptForConsent();
    }

    public static void Register()
    {
        SceneManager.RegisterScene(kRewardedScene, _ => new GameObject("[AdsDemo]").AddComponent<AdsDemo>().Rewarded = true);
        SceneManager.RegisterScene(kInterstitialScene, _ => new GameObject("[AdsDemo]").AddComponent<AdsDemo>().Rewarded = false);
        SceneManager.RegisterScene(kConsentScene, _ => new GameObject("[AdsDemo]").AddComponent<AdsDemo>().Consent = true);
        SceneManager.RegisterScene(kTestSuiteScene, _ => new GameObject("[AdsDemo]").AddComponent<AdsDemo>().TestSuite = true);
    }
}

/// <summary>Opens the front end, then shows an advert (or the consent popup) over it as soon as one is loaded.</summary>
public sealed class AdsDemo : Component
{
    public bool Rewarded = true;
    public bool Consent;
    public bool TestSuite;
    private AdvertisementPlacement? _placement;
    private bool _shown;
    private Action<bool>? _completed;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        Nimbara.PluginInterface.EnsureSetup();
        InputScript.StartFromEnvironment();
        SceneManager.LoadScene(FrontEndScreens.kSceneName, LoadSceneMode.Additive);
        AdsScenes.Ensure(waitForConsent: false);
        _placement = GameObject.AddComponent<AdvertisementPlacement>();
        _placement.IsRewarded = Rewarded;
        // The scene's runs check the log for how the advert ended.
        _completed = ok => Log.Info($"AdsDemo: {(Rewarded ? "RewardedAdShowCompleted" : "InterstitialAdShowCompleted")}({ok})");
        if (Rewarded) AdProvider.RewardedAdShowCompleted += _completed;
        else AdProvider.InterstitialAdShowCompleted += _completed;
    }

    protected override void OnDestroy()
    {
        if (_completed == null) return;
        AdProvider.RewardedAdShowCompleted -= _completed;
        AdProvider.InterstitialAdShowCompleted -= _completed;
    }

    protected override void Update()
    {
        if (_shown) return;
        if (TestSuite)
        {
            AdsSdk.Current?.ShowMediationTestSuite(new AdRequest.Builder().AddExtra("npa", "1").Build());
            _shown = true;
            return;
        }
        if (Consent)
        {
            GDPRConsentController.instance?.ShowPromptForConsent();
            _shown = true;
            return;
        }
        _shown = _placement!.ShowAdvert(AdProviderAdMob.Instance, Rewarded ? "RewardedAdScene" : "InterstitialAdScene");
    }
}
