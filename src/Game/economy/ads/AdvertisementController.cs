/*
 * Routes requests made by placement name to the placement, the provider and the consent
 * controller. AdvertisementController claims the single slot in Awake and then collects the
 * components on its own object, so the provider and the placements must be there before it wakes.
 * ShouldShowAd and ShowAd both look up the placement, then test whether consent has to be asked
 * for, and only then turn to the placement itself. AdvertisementControllerBase holds that logic in
 * virtual members, and the sealed class adds the lifetime.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Screens name a placement and this decides, tests and shows its advert: the placement's limiter decides, the
/// consent popup comes first while an EU user has not answered, and the provider beside it shows the advert.
/// A name that is not one of the placements on this object gives false or 0 and changes nothing.
/// </summary>
public class AdvertisementControllerBase : Component
{
    protected AdProvider? _adProvider;
    /// <summary>
    /// Names are compared ordinally, so "Shop" and "shop" are two placements.
    /// </summary>
    protected readonly Dictionary<string, AdvertisementPlacement> _adPlacementList = new(StringComparer.Ordinal);

    public AdProvider? Provider => _adProvider;
    public IReadOnlyDictionary<string, AdvertisementPlacement> Placements => _adPlacementList;

    /// <summary>Finds the provider and every placement on this object.</summary>
    protected void FindComponents()
    {
        // Placements are gathered once, at this call; one that is added or renamed later is not
        // found under its new name. Those with a blank name are left out.
        _adProvider = GetComponent<AdProvider>();
        _adPlacementList.Clear();
        foreach (var placement in GetComponents<AdvertisementPlacement>())
        {
            if (string.IsNullOrEmpty(placement.PlacementName)) continue;
            if (!_adPlacementList.TryAdd(placement.PlacementName, placement))
                Log.Error($"AdvertisementController: a second placement is named \"{placement.PlacementName}\"; the first is kept.");
        }
    }

    /// <summary>
    /// The other members reach placements through this lookup. A placement that was destroyed after
    /// being collected is still in the dictionary, so its life is checked before it is handed out.
    /// </summary>
    public AdvertisementPlacement? GetPlacement(string? placementName) =>
        placementName != null && _adPlacementList.TryGetValue(placementName, out var placement) && placement.IsAlive() ? placement : null;

    /// <summary>
    /// This and the four properties below read as false when there is no live provider.
    /// </summary>
    public virtual bool IsAdShowing => _adProvider.IsAlive() && _adProvider!.IsAdShowing();
    public virtual bool IsPerformingInitialFetch => _adProvider.IsAlive() && _adProvider!.IsPerformingInitialFetch();
    public virtual bool IsFetchingRewardedAd => _adProvider.IsAlive() && _adProvider!.IsRewardedAdBeingFetched();
    public virtual bool IsFetchingInterstitialAd => _adProvider.IsAlive() && _adProvider!.IsInterstitialAdBeingFetched();
    public virtual bool WatchingInterstitialAd => _adProvider.IsAlive() && _adProvider!.IsInterstitialAdShowing();

    public virtual void OverrideRewardIdentifierNextWatch(string? placementName, string? newRewardIdentifier) =>
        GetPlacement(placementName)?.OverrideRewardIdentifierNextWatch(newRewardIdentifier);

    public virtual void OverrideRewardAmountNextWatch(string? placementName, int newRewardAmount) =>
        GetPlacement(placementName)?.OverrideRewardAmountNextWatch(newRewardAmount);

    public virtual void EvaluateAdAvailable(string? placementName, float progressMeasure) =>
        GetPlacement(placementName)?.EvaluateAdAvailability(progressMeasure);

    public virtual bool HasReachedAdWatchLimit(string? placementName) => GetPlacement(placementName)?.HasReachedAdWatchLimit() ?? false;

    /// <summary>
    /// A due consent prompt gives true before the limiter or the loaded adverts are looked at,
    /// because ShowAd would then have the prompt to show. Pass both methods the same
    /// gdprPromptAllowed, or the answer here may not match what ShowAd does.
    /// </summary>
    public virtual bool ShouldShowAd(string? placementName, float progressMeasure, bool gdprPromptAllowed)
    {
        if (GetPlacement(placementName) is not { } placement) return false;
        if (ConsentPromptDue(gdprPromptAllowed)) return true;
        return placement.ShouldShowAd(_adProvider, progressMeasure);
    }

    public virtual bool ShowAd(string? placementName, string? location, bool gdprPromptAllowed)
    {
        if (GetPlacement(placementName) is not { } placement) return false;
        // The consent controller receives the provider, the placement and the location, and its
        // answer is returned as the result.
        if (ConsentPromptDue(gdprPromptAllowed))
            return GDPRConsentController.instance!.ShowPromptForConsentThenWatchAd(_adProvider, placement, location);
        return placement.ShowAdvert(_adProvider, location);
    }

    /// <summary>
    /// Gives 0 for an unknown name, an interstitial placement or a missing limiter as well as for a
    /// gap that has passed, so 0 does not mean that an advert is ready.
    /// </summary>
    public float SecondsUntilAdCanBeShown(string? placementName) =>
        GetPlacement(placementName) is { IsRewarded: true, RewardedAdWatchLimiter: { } limiter } && limiter.IsAlive() ? limiter.SecondsUntilAdCanBeShown() : 0f;

    /// <summary>
    /// True only when the caller allows a prompt, a live provider is waiting for consent and the
    /// consent controller says it needs to ask; that controller is consulted last.
    /// </summary>
    private bool ConsentPromptDue(bool gdprPromptAllowed) =>
        gdprPromptAllowed && _adProvider.IsAlive() && _adProvider!.IsWaitingForGDPRConsent
        && GDPRConsentController.instance is { } consent && consent.NeedToPromptForConsent();
}

/// <summary>The game's one advert controller; it lives for the whole run.</summary>
public sealed class AdvertisementController : AdvertisementControllerBase
{
    private static AdvertisementController? s_instance;

    public static AdvertisementController? Instance => s_instance.IsAlive() ? s_instance : null;

    protected override void Awake()
    {
        // A second controller removes its whole object, with any provider and placements on it,
        // before it has collected anything.
        if (!SingletonSlot.Claim(ref s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        FindComponents();
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the slot; otherwise destroying a rejected duplicate would drop
        // the reference to the controller still in use.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>The map menu makes no difference here.</summary>
    public bool ShowAd(string? placementName, bool onMapMenu, string? location, bool gdprPromptAllowed) =>
        base.ShowAd(placementName, location, gdprPromptAllowed);
}
