/*
 * Ties one advert offer to its settings, its limiter and its payout. ShouldShowAd asks the
 * provider for a loaded advert and then the limiter for permission. ShowAdvert starts the advert,
 * records the view and raises AttemptedStartAdvertEvent; the provider later reports to
 * AdShowCompleted, which pays and raises RewardGivenEvent. Reward overrides set beforehand stay in
 * force through that whole path and are dropped only at the report.
 */
using Gainline.Engine;
using Nimbara.Analytics;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A named place in the game that offers an advert: rewarded or interstitial, what it pays and its watch limiter.
/// The watch is counted when the advert is shown; the reward is paid when the provider reports it completed.
/// </summary>
public sealed class AdvertisementPlacement : Component
{
    public enum AdRewardType
    {
        EconomyCurrency = 0,
        EconomyItem = 1,
        GameCustom = 2,
    }

    public string? PlacementName;
    public bool IsRewarded = true;
    public AdRewardType RewardType;
    public string? RewardIdentifier;
    public int RewardAmount;
    public AdWatchLimiterInterstitial? InterstitialAdWatchLimiter;
    public AdWatchLimiterRewarded? RewardedAdWatchLimiter;

    /// <summary>
    /// A separate flag marks each override, so a null identifier or an amount of 0 can itself be
    /// the overriding value.
    /// </summary>
    private bool _overrideRewardIdentifier;
    private string? _overriddenRewardIdentifier;
    private bool _overrideRewardAmount;
    private int _overriddenRewardAmount;

    private static Action<AdvertisementPlacement, string, bool>? s_attemptedStartAdvert;
    private static Action<AdvertisementPlacement, AdRewardType, string?, int>? s_rewardGiven;

    /// <summary>A show was asked for at a location: whether the advert started.</summary>
    public static event Action<AdvertisementPlacement, string, bool> AttemptedStartAdvertEvent
    {
        add => AdProvider.AddHandler(ref s_attemptedStartAdvert, value);
        remove => AdProvider.RemoveHandler(ref s_attemptedStartAdvert, value);
    }

    /// <summary>A rewarded advert completed and its reward was given (or, for a game reward, is the listener's to pay).</summary>
    public static event Action<AdvertisementPlacement, AdRewardType, string?, int> RewardGivenEvent
    {
        add => AdProvider.AddHandler(ref s_rewardGiven, value);
        remove => AdProvider.RemoveHandler(ref s_rewardGiven, value);
    }

    public AdWatchLimiterRewarded? RewardedAdWatchLimier => RewardedAdWatchLimiter;

    public string? CurrentRewardIdentifier => _overrideRewardIdentifier ? _overriddenRewardIdentifier : RewardIdentifier;
    public int CurrentRewardAmount => _overrideRewardAmount ? _overriddenRewardAmount : RewardAmount;

    /// <summary>How the last advert of this placement ended; null before any.</summary>
    public bool? LastResult { get; private set; }

    public bool IsRewardedAd() => IsRewarded;
    public bool IsInterstitialAd() => !IsRewarded;

    /// <summary>
    /// Holds until the next AdShowCompleted, successful or not. A ShowAdvert that finds nothing
    /// loaded leaves it in place for the next try.
    /// </summary>
    public void OverrideRewardIdentifierNextWatch(string? id)
    {
        _overrideRewardIdentifier = true;
        _overriddenRewardIdentifier = id;
    }

    public void OverrideRewardAmountNextWatch(int amount)
    {
        _overrideRewardAmount = true;
        _overriddenRewardAmount = amount;
    }

    /// <summary>
    /// For a rewarded placement this stores a fresh verdict in the limiter, which ShouldShowAd
    /// needs when availability is random; the progress is not used. For an interstitial one the
    /// limiter is asked with the progress and its answer is dropped.
    /// </summary>
    public void EvaluateAdAvailability(float progressMeasure)
    {
        if (IsRewarded)
        {
            if (RewardedAdWatchLimiter.IsAlive()) RewardedAdWatchLimiter!.EvaluateAvailability();
        }
        else if (InterstitialAdWatchLimiter.IsAlive())
        {
            InterstitialAdWatchLimiter!.ShouldShowAd(progressMeasure);
        }
    }

    /// <summary>
    /// False for interstitial placements and for rewarded ones without a live limiter or loaded
    /// counters.
    /// </summary>
    public bool HasReachedAdWatchLimit() =>
        IsRewarded && RewardedAdWatchLimiter.IsAlive() && RewardedAdWatchLimiter!.Data is { } data
        && data.WatchAccumulator >= AdWatchLimiterRewarded.kDisallowWatchThreshhold;

    /// <summary>
    /// A loaded advert is required first; a placement without a live limiter is then unrestricted.
    /// </summary>
    public bool ShouldShowAd(AdProvider? provider, float progressMeasure)
    {
        if (!provider.IsAlive()) return false;
        if (!IsRewarded)
        {
            if (!provider!.IsInterstitialAdAvailable()) return false;
            return !InterstitialAdWatchLimiter.IsAlive() || InterstitialAdWatchLimiter!.ShouldShowAd(progressMeasure);
        }
        if (!provider!.IsRewardedAdAvailable()) return false;
        if (!RewardedAdWatchLimiter.IsAlive()) return true;
        var limiter = RewardedAdWatchLimiter!;
        // With random availability only the stored verdict is read, so EvaluateAdAvailability must
        // have run since the last watch unless the limiter re-evaluates by itself. Evaluating here
        // would draw again on each query.
        return limiter.RandomAvailability
            ? limiter.LastEvaluatedAvailability == AdWatchLimiterRewarded.EvaluatedAvailability.kEvaluatedAvailable
            : limiter.EvaluateAvailability();
    }

    /// <summary>Shows this placement's advert through the provider; false (and a fetch asked for) when none is loaded.</summary>
    public bool ShowAdvert(AdProvider? provider, string? location)
    {
        // From here on only the provider's loaded advert matters. The limiter is not asked for
        // permission, so a caller that wants the budget respected checks ShouldShowAd first.
        location ??= "unknown";
        if (IsRewarded && provider.IsAlive() && provider!.IsRewardedAdAvailable())
        {
            provider.ShowRewardedAd(this);
            // Charged as soon as the advert is started, so one that is closed early and pays
            // nothing still uses up budget and restarts the gap.
            if (RewardedAdWatchLimiter.IsAlive()) RewardedAdWatchLimiter!.AdWatched();
            if (ClientSideMetricsController.Instance is { } metrics) metrics.RewardedAdWatched();
            else Log.Error("ERROR: Client Side Metrics are not initialised!");
            LogViewed(Tallyhouse.AdvertType.Rewarded, location);
            Volatile.Read(ref s_attemptedStartAdvert)?.Invoke(this, location, true);
            return true;
        }
        if (!IsRewarded && provider.IsAlive() && provider!.IsInterstitialAdAvailable())
        {
            provider.ShowInterstitialAd(this);
            if (ClientSideMetricsController.Instance is { } metrics) metrics.InterstitialAdWatched();
            else Log.Error("ERROR: Client Side Metrics are not initialised!");
            LogViewed(Tallyhouse.AdvertType.Interstitial, location);
            Volatile.Read(ref s_attemptedStartAdvert)?.Invoke(this, location, true);
            return true;
        }
        // Reached when there is no live provider or no loaded advert of the right kind. Listeners
        // hear of the failure before the fetch is requested, and the fetch serves a later call,
        // since this one returns false either way.
        Volatile.Read(ref s_attemptedStartAdvert)?.Invoke(this, location, false);
        if (provider.IsAlive())
        {
            if (IsRewarded) provider!.FetchRewardedAdvert(false);
            else provider!.FetchInterstitialAdvert(false);
        }
        return false;
    }

    private void LogViewed(Tallyhouse.AdvertType type, string location)
    {
        Log.Info($"AdvertisementPlacement({PlacementName}): {type} advert viewed at {location}.");
        // The log line above is written in any case; the analytics call waits for the plugin and
        // carries a null currency when the reward is not a currency.
        if (Nimbara.PluginInterface.IsSetUp) Tallyhouse.LogMonetisationAdvertViewed(type, location, GetCurrencyGiven());
    }

    /// <summary>
    /// Looks up the identifier in force, override included. Null covers interstitials, other reward
    /// types, a plugin that is not set up and a lookup that finds nothing, so callers must test for
    /// it.
    /// </summary>
    public Currency? GetCurrencyGiven() =>
        IsRewarded && RewardType == AdRewardType.EconomyCurrency && Nimbara.PluginInterface.IsSetUp
            ? CurrencyCollection.TryGetCurrency(CurrentRewardIdentifier)
            : null;

    public VirtualItemInfo? GetItemGiven() =>
        IsRewarded && RewardType == AdRewardType.EconomyItem && Nimbara.PluginInterface.IsSetUp
            ? VirtualItemInfoCollection.TryGetVirtualItemInfo(CurrentRewardIdentifier)
            : null;

    /// <summary>The provider's report, on the main thread: pays a completed rewarded advert, then clears the overrides.</summary>
    public void AdShowCompleted(bool success)
    {
        // Set before any payout or event, so a RewardGivenEvent listener already sees the new
        // result.
        LastResult = success;
        if (success && IsRewarded)
        {
            int amount = CurrentRewardAmount;
            switch (RewardType)
            {
                case AdRewardType.EconomyItem:
                    // Nothing is gifted unless the item is found, the amount is positive and a
                    // root inventory exists.
                    if (GetItemGiven() is { } item && amount > 0 && InventoryCollection.Root is { } root)
                    {
                        // An item that can be owned only once is gifted a single time whatever the
                        // amount: 3 gives three copies of a multiple-ownership item but one of any
                        // other.
                        int copies = item.IsMultipleOwnershipAllowed ? amount : 1;
                        for (int i = 0; i < copies; i++) item.Gift(root, overwrite: true, autoEquip: true, overrideDependency: false);
                    }
                    break;
                case AdRewardType.EconomyCurrency:
                    if (GetCurrencyGiven() is { } currency) currency.AwardCurrency(amount, false);
                    break;
            }
            // GameCustom has no case above, so this event is the only thing that happens for it.
            // Listeners get the amount in force, not the number of copies, and it is raised before
            // the overrides are cleared so that the identifier is still the one used for the
            // payout.
            Volatile.Read(ref s_rewardGiven)?.Invoke(this, RewardType, CurrentRewardIdentifier, amount);
        }
        // Runs after a failed advert and after an interstitial too, so an override does not leak
        // into a later watch.
        _overrideRewardIdentifier = false;
        _overriddenRewardIdentifier = null;
        _overrideRewardAmount = false;
        _overriddenRewardAmount = 0;
    }
}
