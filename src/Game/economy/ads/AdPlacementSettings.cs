/*
 * Turns the ad placement file into components on one game object. AddPlacements reads the file
 * into the record classes and passes each named record to AddPlacement, which adds an
 * AdvertisementPlacement and, where the record carries one of the matching kind, a limiter that it
 * links to the placement. The records are not used afterwards, because their values are copied
 * into the components.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The authored placements (assets/economy/ad-placements.json), added as components with their limiters.</summary>
public static class AdPlacementSettings
{
    public const string kFile = "economy/ad-placements.json";

    /// <summary>
    /// The initial values here are what a limiter gets when the file leaves a setting out, because
    /// AddPlacement copies every field and so overwrites the limiter's own initial values. A
    /// setting added here has no effect until AddPlacement copies it too.
    /// </summary>
    public sealed class RewardedLimiterRecord
    {
        public string? Identifier;
        public float MinSecondsBetweenWatches;
        public int DailyWatchLimit = 4;
        public int DailyWatchLimitForPayers = 4;
        public bool DiminishLimitOverTime;
        public float DiminishAmountPerRetainedDay;
        public int MinDiminishedLimit;
        public bool WatchLimitPerCoreLoop;
        public int PerCoreLoopWatchLimit = 1;
        public bool RandomAvailability;
        public float AvailabilityProbability = 1f;
        public int ReallowAfterSeconds;
        public bool ReevaluateAfterAdWatch;
    }

    /// <summary>
    /// Holds the same initial values as AdWatchLimiterInterstitial declares for itself. Since the
    /// copy in AddPlacement replaces the limiter's, a default changed only there would not reach
    /// placements made from the file.
    /// </summary>
    public sealed class InterstitialLimiterRecord
    {
        public string? Identifier;
        public bool IapDisablesInterstitial = true;
        public bool RemoteSettingsDisableInterstitials = true;
        public float MinProgressBeforeEnabling = 14f;
        public int MinMinutesBetweenInterstitials = 3;
        public int MinMinutesBetweenRewardedAndInterstitial = 5;
        public bool ApplyMinCoreLoopsBetweenInterstitials;
        public int MinCoreLoopsBetweenInterstitials;
        public float RelativeValueOfRewarded = 1.5f;
        public int TargetImpressionsPerDay = 3;
        public bool DebugOutputEnabled;
    }

    public sealed class PlacementRecord
    {
        public string? PlacementName;
        /// <summary>
        /// True unless the file says otherwise, so an interstitial record must set it to false;
        /// with only InterstitialLimiter filled in, the placement would count as rewarded and get
        /// no limiter.
        /// </summary>
        public bool IsRewarded = true;
        public AdvertisementPlacement.AdRewardType RewardType;
        public string? RewardIdentifier;
        public int RewardAmount;
        public RewardedLimiterRecord? RewardedLimiter;
        public InterstitialLimiterRecord? InterstitialLimiter;
    }

    public sealed class FileRecord
    {
        public string? Description { get; set; }
        /// <summary>
        /// Starts as an empty list, so that a file without this entry simply adds no placements.
        /// </summary>
        public List<PlacementRecord> Placements = [];
    }

    /// <summary>
    /// Adds every placement of the file to <paramref name="holder"/> (inactive, so that the limiters wake with their
    /// identifiers); a file that cannot be read is logged and adds none, so that no advert is offered.
    /// </summary>
    public static int AddPlacements(GameObject holder, Func<string, string?>? readText = null)
    {
        var file = new AssetJson([]).Read<FileRecord>(readText ?? Resources.LoadText, kFile);
        if (file == null) return 0;
        int added = 0;
        foreach (var record in file.Placements)
        {
            // One bad entry costs only itself: of three records where the second has an empty
            // name, the other two are added and the result is 2.
            if (record == null || string.IsNullOrEmpty(record.PlacementName))
            {
                Log.Error($"{kFile}: a placement has no name; it is left out.");
                continue;
            }
            AddPlacement(holder, record);
            added++;
        }
        return added;
    }

    /// <summary>
    /// The settings are assigned after AddComponent, so the holder must still be inactive here too;
    /// on an active one the limiter would wake before its Identifier is set.
    /// </summary>
    public static AdvertisementPlacement AddPlacement(GameObject holder, PlacementRecord record)
    {
        var placement = holder.AddComponent<AdvertisementPlacement>();
        placement.PlacementName = record.PlacementName;
        placement.IsRewarded = record.IsRewarded;
        placement.RewardType = record.RewardType;
        placement.RewardIdentifier = record.RewardIdentifier;
        placement.RewardAmount = record.RewardAmount;
        // A limiter is made only when its kind agrees with IsRewarded; a limiter record of the
        // other kind is ignored, and the placement is then added without one.
        if (record.IsRewarded && record.RewardedLimiter is { } r)
        {
            var limiter = holder.AddComponent<AdWatchLimiterRewarded>();
            limiter.Identifier = r.Identifier;
            limiter.MinSecondsBetweenWatches = r.MinSecondsBetweenWatches;
            limiter.DailyWatchLimit = r.DailyWatchLimit;
            limiter.DailyWatchLimitForPayers = r.DailyWatchLimitForPayers;
            limiter.DiminishLimitOverTime = r.DiminishLimitOverTime;
            limiter.DiminishAmountPerRetainedDay = r.DiminishAmountPerRetainedDay;
            limiter.MinDiminishedLimit = r.MinDiminishedLimit;
            limiter.WatchLimitPerCoreLoop = r.WatchLimitPerCoreLoop;
            limiter.PerCoreLoopWatchLimit = r.PerCoreLoopWatchLimit;
            limiter.RandomAvailability = r.RandomAvailability;
            limiter.AvailabilityProbability = r.AvailabilityProbability;
            limiter.ReallowAfterSeconds = r.ReallowAfterSeconds;
            limiter.ReevaluateAfterAdWatch = r.ReevaluateAfterAdWatch;
            placement.RewardedAdWatchLimiter = limiter;
        }
        else if (!record.IsRewarded && record.InterstitialLimiter is { } i)
        {
            var limiter = holder.AddComponent<AdWatchLimiterInterstitial>();
            limiter.Identifier = i.Identifier;
            limiter.IapDisablesInterstitial = i.IapDisablesInterstitial;
            limiter.RemoteSettingsDisableInterstitials = i.RemoteSettingsDisableInterstitials;
            limiter.MinProgressBeforeEnabling = i.MinProgressBeforeEnabling;
            limiter.MinMinutesBetweenInterstitials = i.MinMinutesBetweenInterstitials;
            limiter.MinMinutesBetweenRewardedAndInterstitial = i.MinMinutesBetweenRewardedAndInterstitial;
            limiter.ApplyMinCoreLoopsBetweenInterstitials = i.ApplyMinCoreLoopsBetweenInterstitials;
            limiter.MinCoreLoopsBetweenInterstitials = i.MinCoreLoopsBetweenInterstitials;
            limiter.RelativeValueOfRewarded = i.RelativeValueOfRewarded;
            limiter.TargetImpressionsPerDay = i.TargetImpressionsPerDay;
            limiter.DebugOutputEnabled = i.DebugOutputEnabled;
            placement.InterstitialAdWatchLimiter = limiter;
        }
        return placement;
    }
}
