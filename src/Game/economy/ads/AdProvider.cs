/*
 * Keeps the state of advert fetching and showing that screens and a concrete provider share. A
 * show call records the kind, start time and placement through SetShowing; the provider later
 * reports the outcome through the Trigger methods, which clear the state, tell the placement and
 * then raise the static events. Update ends what has run past its time-out. The showing and
 * fetching fields have no lock and belong to the main thread, while event subscription may come
 * from another.
 */
using Gainline.Engine;
using Nimbara.Analytics;

namespace DerirIvav;

/// <summary>
/// The one door to the advertising SDK: at most one loaded advert of each kind, the showing and fetching states with
/// their time-outs, and main-thread notices (the placement's completion, the static completion and audio events).
/// The base does nothing useful itself; <see cref="AdProviderAdMob"/> is the provider over the SDK.
/// </summary>
public class AdProvider : Component
{
    public enum FetchReason
    {
        Success = 0,
        InternalError = 1,
        NoFill = 2,
        InvalidRequest = 3,
        NetworkError = 4,
        Unknown = 5,
    }

    public enum AdShowingState
    {
        kNoAdShowing = 0,
        kRewardedAdShowing = 1,
        kInterstitialAdShowing = 2,
    }

    public enum AdInitialiseState
    {
        kNotInitialised = 0,
        kWaitingForGDPRConsent = 1,
        kFullyInitialised = 2,
    }

    public const float kAdvertShowStateTimeout = 60.0f;
    public const float kAdvertFetchStateTimeout = 10.0f;

    /// <summary>
    /// Static, so handlers stay subscribed when a provider is destroyed; a subscriber with a
    /// shorter life must remove itself, or it is kept alive and still called.
    /// </summary>
    private static Action? s_adAudioStarting;
    private static Action? s_adAudioFinishing;
    private static Action<bool>? s_rewardedAdShowCompleted;
    private static Action<bool>? s_interstitialAdShowCompleted;
    private static Action<bool>? s_adShowCompleted;

    // Subscribed from any thread: the handler list is swapped in with compare-and-exchange, never under a lock.
    internal static void AddHandler<T>(ref T? field, T value) where T : Delegate
    {
        // CompareExchange stores the combined list only if the field still holds the list in
        // before, and returns what it found. If another thread subscribed in between, the two
        // references differ and the loop combines again on the newer list, so neither handler is
        // lost.
        T? seen = Volatile.Read(ref field), before;
        do
        {
            before = seen;
            seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Combine(before, value), before);
        } while (!ReferenceEquals(seen, before));
    }

    /// <summary>
    /// Works like AddHandler. Removing the last handler leaves null, which is why the raising
    /// methods use a null-conditional call.
    /// </summary>
    internal static void RemoveHandler<T>(ref T? field, T value) where T : Delegate
    {
        T? seen = Volatile.Read(ref field), before;
        do
        {
            before = seen;
            seen = Interlocked.CompareExchange(ref field, (T?)Delegate.Remove(before, value), before);
        } while (!ReferenceEquals(seen, before));
    }

    public static event Action AdAudioStarting { add => AddHandler(ref s_adAudioStarting, value); remove => RemoveHandler(ref s_adAudioStarting, value); }
    public static event Action AdAudioFinishing { add => AddHandler(ref s_adAudioFinishing, value); remove => RemoveHandler(ref s_adAudioFinishing, value); }
    public static event Action<bool> RewardedAdShowCompleted { add => AddHandler(ref s_rewardedAdShowCompleted, value); remove => RemoveHandler(ref s_rewardedAdShowCompleted, value); }
    public static event Action<bool> InterstitialAdShowCompleted { add => AddHandler(ref s_interstitialAdShowCompleted, value); remove => RemoveHandler(ref s_interstitialAdShowCompleted, value); }
    public static event Action<bool> AdShowCompleted { add => AddHandler(ref s_adShowCompleted, value); remove => RemoveHandler(ref s_adShowCompleted, value); }

    /// <summary>
    /// Still refers to the last placement after the show is over, since completion clears only
    /// _currentShowingState; ask IsAdShowing before relying on it.
    /// </summary>
    protected AdvertisementPlacement? _placementBeingWatched;
    protected AdShowingState _currentShowingState;
    protected float _timeSetAdShowing;
    /// <summary>
    /// Shared by both kinds: the first fetch of either kind to complete clears it, whatever its
    /// result.
    /// </summary>
    protected bool _isPerformingInitialFetch;
    protected float _timeInitialFetchStarted;
    protected bool _isFetchingRewardedAd;
    protected float _timeFetchRewardedStarted;
    protected bool _isFetchingInterstitialAd;
    protected float _timeFetchInterstitialStarted;
    protected AdInitialiseState _initialiseState;

    protected static float Now => Time.RealtimeSinceStartup;

    public AdInitialiseState InitialiseState => _initialiseState;
    public AdShowingState CurrentShowingState => _currentShowingState;
    public AdvertisementPlacement? PlacementBeingWatched => _placementBeingWatched;

    public virtual bool IsRewardedAdAvailable() => false;
    public virtual bool IsInterstitialAdAvailable() => false;
    public virtual void FetchRewardedAdvert(bool forceFetch) { }
    public virtual void FetchInterstitialAdvert(bool forceFetch) { }

    /// <summary>
    /// Only records the show. If nothing reports an end, Update completes it as failed after 60
    /// seconds; an override calls this before showing the real advert, so that the time-out covers
    /// it.
    /// </summary>
    public virtual void ShowRewardedAd(AdvertisementPlacement? placement) => SetShowing(AdShowingState.kRewardedAdShowing, placement);

    public virtual void ShowInterstitialAd(AdvertisementPlacement? placement) => SetShowing(AdShowingState.kInterstitialAdShowing, placement);

    protected void SetShowing(AdShowingState state, AdvertisementPlacement? placement)
    {
        _currentShowingState = state;
        _timeSetAdShowing = Now;
        _placementBeingWatched = placement;
    }

    public bool IsAdShowing() => _currentShowingState != AdShowingState.kNoAdShowing;
    public bool IsWaitingForGDPRConsent => _initialiseState == AdInitialiseState.kWaitingForGDPRConsent;
    public bool IsPerformingInitialFetch() => _isPerformingInitialFetch;
    public bool IsRewardedAdBeingFetched() => _isFetchingRewardedAd;
    public bool IsInterstitialAdBeingFetched() => _isFetchingInterstitialAd;
    public bool IsRewardedAdShowing() => _currentShowingState == AdShowingState.kRewardedAdShowing;
    public bool IsInterstitialAdShowing() => _currentShowingState == AdShowingState.kInterstitialAdShowing;

    /// <summary>
    /// The time-outs are polled here, so an override has to call the base. An advert shown at 100.0
    /// s is completed as failed by the first Update at 160.0 s or later.
    /// </summary>
    protected override void Update()
    {
        float now = Now;
        // An advert the SDK never finished is over after the time-out: its screen learns it failed rather than waiting on.
        if (IsAdShowing() && now - _timeSetAdShowing >= kAdvertShowStateTimeout)
        {
            Log.Warning($"{GetType().Name}: the advert showing since {_timeSetAdShowing:0.0} s never finished; completed as failed.");
            if (IsRewardedAdShowing()) TriggerRewardedAdShownCompleted(_placementBeingWatched, false);
            else TriggerIntersitialAdShownCompleted(_placementBeingWatched, false);
        }
        // An expired fetch only loses its flag, which lets a new one start; the pending load is
        // not cancelled and may still report its completion.
        if (_isPerformingInitialFetch && now - _timeInitialFetchStarted >= kAdvertFetchStateTimeout) _isPerformingInitialFetch = false;
        if (_isFetchingRewardedAd && now - _timeFetchRewardedStarted >= kAdvertFetchStateTimeout) _isFetchingRewardedAd = false;
        if (_isFetchingInterstitialAd && now - _timeFetchInterstitialStarted >= kAdvertFetchStateTimeout) _isFetchingInterstitialAd = false;
    }

    public void TriggerInitialFetchStarted()
    {
        // A repeated start keeps the first start time, so calling again cannot push the time-out
        // back.
        if (_isPerformingInitialFetch) return;
        _isPerformingInitialFetch = true;
        _timeInitialFetchStarted = Now;
    }

    public void TriggerRewardedFetchStarted()
    {
        if (_isFetchingRewardedAd) return;
        _isFetchingRewardedAd = true;
        _timeFetchRewardedStarted = Now;
    }

    public void TriggerInterstitialFetchStarted()
    {
        if (_isFetchingInterstitialAd) return;
        _isFetchingInterstitialAd = true;
        _timeFetchInterstitialStarted = Now;
    }

    public void TriggerRewardedFetchCompleted(FetchReason reason)
    {
        _isFetchingRewardedAd = false;
        _isPerformingInitialFetch = false;
        LogUnavailable(Tallyhouse.AdvertType.Rewarded, reason);
    }

    public void TriggerInterstitialFetchCompleted(FetchReason reason)
    {
        _isFetchingInterstitialAd = false;
        _isPerformingInitialFetch = false;
        LogUnavailable(Tallyhouse.AdvertType.Interstitial, reason);
    }

    /// <summary>
    /// Successes and network errors are not reported. The other reasons are sent, if analytics is
    /// set up, as type name and enum name, such as AdProviderAdMob_NoFill, so renaming either
    /// changes the logged data.
    /// </summary>
    private void LogUnavailable(Tallyhouse.AdvertType type, FetchReason reason)
    {
        if (reason is FetchReason.Success or FetchReason.NetworkError) return;
        if (Nimbara.PluginInterface.IsSetUp) Tallyhouse.LogMonetisationAdvertUnavailable(type, $"{GetType().Name}_{reason}", null);
    }

    /// <summary>
    /// Delegates are immutable, so a handler added or removed during the call affects only the next
    /// raise.
    /// </summary>
    public void TriggerAdAudioStarting() => Volatile.Read(ref s_adAudioStarting)?.Invoke();

    public void TriggerAdAudioFinishing() => Volatile.Read(ref s_adAudioFinishing)?.Invoke();

    public void TriggerRewardedAdShownCompleted(AdvertisementPlacement? placement, bool success)
    {
        // Cleared before anyone is told, so that a handler that asks IsAdShowing gets false and
        // can start the next advert or fetch.
        _currentShowingState = AdShowingState.kNoAdShowing;
        // The placement may be null or destroyed by the time the advert ends; it is skipped then,
        // while the static events are still raised.
        if (placement.IsAlive()) placement!.AdShowCompleted(success);
        Volatile.Read(ref s_rewardedAdShowCompleted)?.Invoke(success);
        Volatile.Read(ref s_adShowCompleted)?.Invoke(success);
    }

    public void TriggerIntersitialAdShownCompleted(AdvertisementPlacement? placement, bool success)
    {
        _currentShowingState = AdShowingState.kNoAdShowing;
        if (placement.IsAlive()) placement!.AdShowCompleted(success);
        Volatile.Read(ref s_interstitialAdShowCompleted)?.Invoke(success);
        Volatile.Read(ref s_adShowCompleted)?.Invoke(success);
    }
}
