/*
 * Drives the advert cycle over an IAdsSdk. Awake keeps a single instance and starts from refused
 * consent; a consent status, or Start when no wait is wanted, leads to Initialise, which starts
 * the SDK once and fetches an advert of each kind. A fetch creates an advert object, wires its
 * callbacks and loads it. A show marks the state in the base and then starts the advert, whose
 * callbacks complete the show and fetch the next one. Availability checks retry missing loads at a
 * limited rate.
 */
using Gainline.Engine;
using QuorinThreading;

namespace DerirIvav;

/// <summary>
/// The provider over the advertising SDK. SDK callbacks arrive on the SDK's thread: there they only set their kind's
/// fetch interval, and hand everything else to the main thread through <see cref="ThreadSafeInvoker.SafeInvoke"/>.
/// </summary>
public sealed class AdProviderAdMob : AdProvider
{
    public const string kErrorReasonInternalError = "Internal error";
    public const string kErrorReasonInvalidRequest = "Invalid request";
    public const string kErrorReasonNetworkError = "Network error";
    public const string kErrorReasonNoFill = "No fill";

    public string AndroidAppID = "";
    public string IOSAppID = "";
    public string AndroidInterstitialLocation = "gainline-android-interstitial";
    public string AndroidRewardedLocation = "gainline-android-rewarded";
    public string IOSInterstitialLocation = "";
    public string IOSRewardedLocation = "";
    public int MinSecondsBetweenFetches = 2;
    public int MaxSecondsBetweenFetches = 15;
    public bool WaitForGdprBeforeInitialising = true;
    public bool ShowDebugMenu;
    public string TestDeviceID = "";
    public string FacebookTestDeviceID = "";

    private static AdProviderAdMob? s_instance;

    private float _timeLastRewardedFetchRequested;
    private float _timeLastInterstitialFetchRequested;
    /// <summary>
    /// Written by load callbacks on the SDK's thread and read on the main thread, hence the
    /// Volatile access.
    /// </summary>
    private float _currentSecondsBetweenRewardedFetches;
    private float _currentSecondsBetweenInterstitialFetches;
    private GDPRConsentController.ConsentStatus _consent = GDPRConsentController.ConsentStatus.kNotGiven;
    private IInterstitialAdvert? _interstitialAd;
    private IRewardedAdvert? _rewardedAd;
    private Action<GDPRConsentController.ConsentStatus>? _onConsent;

    public static AdProviderAdMob? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>The SDK in use; the executable's binding unless a test sets one.</summary>
    public IAdsSdk? Sdk;

    public float TimeLastRewardedFetchRequested => _timeLastRewardedFetchRequested;
    public float CurrentSecondsBetweenRewardedFetches => Volatile.Read(ref _currentSecondsBetweenRewardedFetches);
    public float CurrentSecondsBetweenInterstitialFetches => Volatile.Read(ref _currentSecondsBetweenInterstitialFetches);

    protected override void Awake()
    {
        // A second provider destroys its whole GameObject and leaves before touching the SDK or
        // subscribing; its OnDestroy then finds that it is not s_instance and leaves the first
        // one's registration alone.
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        DontDestroyOnLoad(GameObject);
        // A test has to set Sdk before Awake, since only a null is filled in here. While it is
        // null, Initialise returns early and no advert is offered.
        Sdk ??= AdsSdk.Current;
        ThreadSafeInvoker.Constructor();
        _currentSecondsBetweenRewardedFetches = MinSecondsBetweenFetches;
        _currentSecondsBetweenInterstitialFetches = MinSecondsBetweenFetches;
        // Until an answer is known both adapters are told there is no consent.
        // OnConsentStatusChanged may replace these settings further down, so they must come first.
        Sdk?.SetFirstAdapterConsentRequired(true);
        Sdk?.SetFirstAdapterConsent("0");
        Sdk?.SetSecondAdapterConsent(false);
        // Set before a known status is applied, because that call can move the state on to fully
        // initialised, which a later assignment would undo.
        _initialiseState = AdInitialiseState.kWaitingForGDPRConsent;
        if (WaitForGdprBeforeInitialising && GDPRConsentController.instance?.CurrentConsentStatus is { } known) OnConsentStatusChanged(known);
        _onConsent = OnConsentStatusChanged;
        GDPRConsentController.ConsentChangedEvent += _onConsent;
        // Off a phone there is no audience SDK to register with: the id is only noted.
        if (!string.IsNullOrEmpty(FacebookTestDeviceID)) Sdk?.AddAudienceTestDevice(FacebookTestDeviceID);
    }

    protected override void Start()
    {
        // Without the wait the SDK starts here, after Awake has chosen it and set the refusing
        // defaults.
        if (!WaitForGdprBeforeInitialising) Initialise();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        if (_onConsent != null) GDPRConsentController.ConsentChangedEvent -= _onConsent;
        s_instance = null;
    }

    public void OnConsentStatusChanged(GDPRConsentController.ConsentStatus status)
    {
        _consent = status;
        switch (status)
        {
            case GDPRConsentController.ConsentStatus.kNotRequired:
                Sdk?.SetFirstAdapterConsentRequired(false);
                Sdk?.SetSecondAdapterConsent(true);
                break;
            case GDPRConsentController.ConsentStatus.kGiven:
                Sdk?.SetFirstAdapterConsentRequired(true);
                Sdk?.SetFirstAdapterConsent("1");
                Sdk?.SetSecondAdapterConsent(true);
                break;
            default:
                Sdk?.SetFirstAdapterConsentRequired(true);
                Sdk?.SetFirstAdapterConsent("0");
                Sdk?.SetSecondAdapterConsent(false);
                break;
        }
        // Comes after the adapter settings, so that the SDK starts with them in place. On a later
        // change the SDK is not started again, but adverts are fetched anew with the new consent,
        // unless a fetch of that kind or a show is in progress.
        Initialise();
    }

    private void Initialise()
    {
        if (Sdk == null) return;
        if (_initialiseState != AdInitialiseState.kFullyInitialised)
        {
            Sdk.Initialize(null);
            _initialiseState = AdInitialiseState.kFullyInitialised;
            if (ShowDebugMenu) Sdk.ShowMediationTestSuite(BuildAdRequest());
        }
        TriggerInitialFetchStarted();
        FetchRewardedAdvert(true);
        FetchInterstitialAdvert(true);
    }

    /// <summary>Non-personalised ("npa") unless consent is given or not required, which is also the case before any answer.</summary>
    public AdRequest BuildAdRequest()
    {
        // Built anew for each load, so a changed consent reaches the next advert requested, not
        // one already loaded.
        var builder = new AdRequest.Builder();
        if (_consent == GDPRConsentController.ConsentStatus.kNotGiven) builder.AddExtra("npa", "1");
        if (!string.IsNullOrEmpty(TestDeviceID)) builder.AddTestDevice(TestDeviceID);
        return builder.Build();
    }

    /// <summary>
    /// Asking has a side effect: if the advert is not loaded, an unforced fetch is tried, so
    /// callers that poll drive the retries. Before the first fetch, or while an advert of either
    /// kind shows, it only answers false.
    /// </summary>
    public override bool IsRewardedAdAvailable()
    {
        if (_initialiseState != AdInitialiseState.kFullyInitialised || _rewardedAd == null || IsAdShowing()) return false;
        if (_rewardedAd.IsLoaded()) return true;
        FetchRewardedAdvert(false);
        return false;
    }

    public override bool IsInterstitialAdAvailable()
    {
        if (_initialiseState != AdInitialiseState.kFullyInitialised || _interstitialAd == null || IsAdShowing()) return false;
        if (_interstitialAd.IsLoaded()) return true;
        FetchInterstitialAdvert(false);
        return false;
    }

    public override void FetchRewardedAdvert(bool forceFetch)
    {
        if (_initialiseState != AdInitialiseState.kFullyInitialised || Sdk == null) return;
        // A forced fetch skips this gap only; the showing and already-fetching checks below still
        // apply. The gap must be exceeded: with 2 s and a last request at 10.0 s, 12.0 s is still
        // too early.
        if (!forceFetch && !(Now - _timeLastRewardedFetchRequested > CurrentSecondsBetweenRewardedFetches)) return;
        if (IsAdShowing() || IsRewardedAdBeingFetched()) return;
        _timeLastRewardedFetchRequested = Now;
        TriggerRewardedFetchStarted();
        var advert = Sdk.CreateRewarded(AndroidRewardedLocation);
        // The callbacks are attached before LoadAd, so that no result is missed.
        advert.OnAdLoaded += () =>
        {
            Volatile.Write(ref _currentSecondsBetweenRewardedFetches, MinSecondsBetweenFetches);
            ThreadSafeInvoker.SafeInvoke(() => TriggerRewardedFetchCompleted(FetchReason.Success));
        };
        advert.OnAdFailedToLoad += message =>
        {
            // With the initial values this is min(2 * 2, 15) = 4 seconds. A further failure gives
            // 4 again, and a successful load returns to 2.
            Volatile.Write(ref _currentSecondsBetweenRewardedFetches, Math.Min(2 * MinSecondsBetweenFetches, MaxSecondsBetweenFetches));
            var reason = ConvertToFetchReason(message);
            ThreadSafeInvoker.SafeInvoke(() => TriggerRewardedFetchCompleted(reason));
        };
        advert.OnAdFailedToShow += () => ThreadSafeInvoker.SafeInvoke(() =>
        {
            // Completion comes before the fetch, because FetchRewardedAdvert returns at once while
            // an advert counts as showing.
            TriggerRewardedAdShownCompleted(_placementBeingWatched, false);
            FetchRewardedAdvert(true);
        });
        advert.OnAdOpening += () => ThreadSafeInvoker.SafeInvoke(TriggerAdAudioStarting);
        // If the reward comes first, it completes the show and the close that follows only ends
        // the audio. If the close comes first, the show is completed there as failed, and a later
        // reward can at most start a fetch.
        advert.OnUserEarnedReward += () => ThreadSafeInvoker.SafeInvoke(() =>
        {
            // After the time-out has completed it as failed, a late reward does not complete it a second time.
            if (IsRewardedAdShowing()) TriggerRewardedAdShownCompleted(_placementBeingWatched, true);
            FetchRewardedAdvert(true);
        });
        advert.OnAdClosed += () => ThreadSafeInvoker.SafeInvoke(() =>
        {
            TriggerAdAudioFinishing();
            // Closed before the reward: the screen learns it now instead of waiting out the time-out.
            if (IsRewardedAdShowing())
            {
                TriggerRewardedAdShownCompleted(_placementBeingWatched, false);
                FetchRewardedAdvert(true);
            }
        });
        advert.LoadAd(BuildAdRequest());
        _rewardedAd = advert;
    }

    /// <summary>
    /// Follows FetchRewardedAdvert with its own timer, flag and advert, so the two kinds load
    /// independently of each other.
    /// </summary>
    public override void FetchInterstitialAdvert(bool forceFetch)
    {
        if (_initialiseState != AdInitialiseState.kFullyInitialised || Sdk == null) return;
        if (!forceFetch && !(Now - _timeLastInterstitialFetchRequested > CurrentSecondsBetweenInterstitialFetches)) return;
        if (IsAdShowing() || IsInterstitialAdBeingFetched()) return;
        _timeLastInterstitialFetchRequested = Now;
        TriggerInterstitialFetchStarted();
        var advert = Sdk.CreateInterstitial(AndroidInterstitialLocation);
        advert.OnAdLoaded += () =>
        {
            Volatile.Write(ref _currentSecondsBetweenInterstitialFetches, MinSecondsBetweenFetches);
            ThreadSafeInvoker.SafeInvoke(() => TriggerInterstitialFetchCompleted(FetchReason.Success));
        };
        advert.OnAdFailedToLoad += message =>
        {
            Volatile.Write(ref _currentSecondsBetweenInterstitialFetches, MinSecondsBetweenFetches);
            var reason = ConvertToFetchReason(message);
            ThreadSafeInvoker.SafeInvoke(() => TriggerInterstitialFetchCompleted(reason));
        };
        advert.OnAdFailedToShow += () => ThreadSafeInvoker.SafeInvoke(() =>
        {
            TriggerIntersitialAdShownCompleted(_placementBeingWatched, false);
            FetchInterstitialAdvert(true);
        });
        advert.OnAdOpening += () => ThreadSafeInvoker.SafeInvoke(TriggerAdAudioStarting);
        advert.OnAdLeavingApplication += () => { };
        advert.OnAdClosed += () => ThreadSafeInvoker.SafeInvoke(() =>
        {
            TriggerAdAudioFinishing();
            // Closing is the normal end of an interstitial, with no reward to wait for, so it
            // counts as success. If the time-out has already completed the show, only the audio
            // notice and the fetch remain.
            if (IsInterstitialAdShowing()) TriggerIntersitialAdShownCompleted(_placementBeingWatched, true);
            FetchInterstitialAdvert(true);
        });
        advert.LoadAd(BuildAdRequest());
        _interstitialAd = advert;
    }

    public override void ShowRewardedAd(AdvertisementPlacement? placement)
    {
        // A refused show returns without any completion notice, so a caller should check
        // IsRewardedAdAvailable first rather than wait for an answer that does not come.
        if (_initialiseState != AdInitialiseState.kFullyInitialised || _rewardedAd == null || IsAdShowing()) return;
        // The state is set first, so that callbacks caused by Show find the showing kind and its
        // placement.
        base.ShowRewardedAd(placement);
        _rewardedAd.Show();
    }

    public override void ShowInterstitialAd(AdvertisementPlacement? placement)
    {
        // IsAdShowing covers both kinds, so a rewarded advert on screen blocks an interstitial,
        // and the reverse.
        if (_initialiseState != AdInitialiseState.kFullyInitialised || _interstitialAd == null || IsAdShowing()) return;
        base.ShowInterstitialAd(placement);
        _interstitialAd.Show();
    }

    /// <summary>
    /// Matches the whole text, including case: "No fill" gives NoFill, while "no fill" or null
    /// gives Unknown, which LogUnavailable then reports.
    /// </summary>
    public static FetchReason ConvertToFetchReason(string? message) => message switch
    {
        kErrorReasonInternalError => FetchReason.InternalError,
        kErrorReasonInvalidRequest => FetchReason.InvalidRequest,
        kErrorReasonNetworkError => FetchReason.NetworkError,
        kErrorReasonNoFill => FetchReason.NoFill,
        _ => FetchReason.Unknown,
    };
}
