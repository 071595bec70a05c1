/*
 * Answers yes or no to an interstitial from its settings, server values and the player's metrics.
 * EvaluateAvailability and ShouldShowAd both lead to EvaluateInterstitialConditions, which
 * refreshes the server values, then makes the checks that need no metrics, then those that read
 * ClientSideMetricsController. Debug output adds log lines and does not change the answer.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Whether an interstitial may show now: a server switch, no purchase, enough progress, and enough game time and core
/// loops since the last adverts, under a daily target of weighted impressions. It keeps no state of its own.
/// </summary>
public sealed class AdWatchLimiterInterstitial : Component
{
    public const int kSecondsPerMinute = 60;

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

    public bool EvaluateAvailability(float progressMeasure) => ShouldShowAd(progressMeasure);

    public bool ShouldShowAd(float progressMeasure)
    {
        if (DebugOutputEnabled)
            Log.Info("Evaluating Whether to show Interstitial (GT:" + (ClientSideMetricsController.Instance?.GameUsageTime ?? 0) + ")");
        bool show = EvaluateInterstitialConditions(progressMeasure);
        if (show && DebugOutputEnabled) Log.Info("Should show interstitial");
        return show;
    }

    /// <summary>
    /// The daily target is tested in EvaluateInterstitialConditions, so no limit is reported here.
    /// </summary>
    public bool HasReachedWatchLimit() => false;

    /// <summary>
    /// Nothing to record, because the counts and times are read from ClientSideMetricsController at
    /// each evaluation.
    /// </summary>
    public void AdWatched()
    {
    }

    public bool EvaluateInterstitialConditions(float progressMeasure)
    {
        bool enabled = true;
        // The server switch is read only when RemoteSettingsDisableInterstitials is set. Its
        // fallback is 1, which leaves interstitials on; a value other than 1 turns them off.
        if (RemoteSettingsDisableInterstitials) enabled = AdLimiterServices.KeyValue("showInterstitialAdsGoogle", 1, out _) == 1;
        // The server value is in seconds and the field in whole minutes, so the field goes out
        // times 60 and the answer is divided by 60 with the rest dropped: 200 s gives 3. The
        // result overwrites the field and becomes the fallback of the next call.
        MinMinutesBetweenInterstitials = AdLimiterServices.KeyValue("minSecsInterstitals", MinMinutesBetweenInterstitials * kSecondsPerMinute, out _) / kSecondsPerMinute;
        MinMinutesBetweenRewardedAndInterstitial =
            AdLimiterServices.KeyValue("minSecsRewardNInterstitals", MinMinutesBetweenRewardedAndInterstitial * kSecondsPerMinute, out _) / kSecondsPerMinute;
        bool purchased = AdLimiterServices.HasCompletedAnyPurchase();
        var metrics = ClientSideMetricsController.Instance;
        bool enoughProgress = progressMeasure >= MinProgressBeforeEnabling;
        if (DebugOutputEnabled) LogConditions(enabled, purchased, enoughProgress, progressMeasure, metrics);

        // These checks need no metrics and come first, so they refuse even when the metrics are
        // missing.
        if (!enabled || (IapDisablesInterstitial && purchased) || !enoughProgress) return false;
        // Without metrics the loop, time and daily checks below cannot be made, and the
        // interstitial is allowed.
        if (metrics == null)
        {
            Log.Error("ERROR: Client Side Metrics are not initialised!");
            return true;
        }
        // With a minimum of 3, a total of 12 loops and the last interstitial at loop 10, 12 - 10 =
        // 2 is too few.
        if (ApplyMinCoreLoopsBetweenInterstitials && metrics.CoreLoopsTotal() - metrics.InterstitialAdCoreLoopsLastWatched < MinCoreLoopsBetweenInterstitials)
            return false;
        // Measured in game usage time, and the gap must be exceeded: with 3 minutes, exactly 180 s
        // is still refused.
        if (!(metrics.GameUsageTime - metrics.InterstitialAdGameTimeLastWatched > MinMinutesBetweenInterstitials * kSecondsPerMinute)) return false;
        if (!(metrics.GameUsageTime - metrics.RewardedAdGameTimeLastWatched > MinMinutesBetweenRewardedAndInterstitial * kSecondsPerMinute)) return false;
        return WeightedImpressions(metrics) < TargetImpressionsPerDay;
    }

    /// <summary>
    /// With the initial weight of 1.5, one advert of each kind gives 1.5 + 1 = 2.5, under the
    /// target of 3, so another may show; two rewarded ones give 3.0, which is not under it.
    /// </summary>
    private float WeightedImpressions(ClientSideMetricsController metrics) =>
        RelativeValueOfRewarded * metrics.RewardedAdWatchesInLast24Hours + metrics.InterstitialAdWatchesInLast24Hours;

    /// <summary>
    /// Repeats the tests of EvaluateInterstitialConditions and logs each one that fails, where the
    /// evaluation stops at the first, so a condition changed there has to change here too. It runs
    /// after the server values are read and so uses the same minutes.
    /// </summary>
    private void LogConditions(bool enabled, bool purchased, bool enoughProgress, float progress, ClientSideMetricsController? metrics)
    {
        if (IapDisablesInterstitial && purchased) Log.Info("No Interstitials: User bought IAP");
        if (!enabled) Log.Info("No Interstitials: Not enabled for platform via Economy values");
        if (!enoughProgress) Log.Info("No Interstitials: User not make enough progress. Progress=" + progress);
        if (metrics == null)
        {
            Log.Info("No Interstitials: Client side metrics instance is NULL");
            return;
        }
        int rewarded = metrics.RewardedAdWatchesInLast24Hours, interstitial = metrics.InterstitialAdWatchesInLast24Hours;
        int loopsSince = metrics.CoreLoopsTotal() - metrics.InterstitialAdCoreLoopsLastWatched;
        Log.Info("Rewarded Watched last 24 hours: " + rewarded);
        Log.Info("Interstitials Watched last 24 hours: " + interstitial);
        Log.Info("Core Loops since at Last Interstitial Watch: " + loopsSince);
        if (ApplyMinCoreLoopsBetweenInterstitials && loopsSince < MinCoreLoopsBetweenInterstitials)
            Log.Info("No Interstitials: Not enough Core Loops between interstitials");
        if (!(metrics.GameUsageTime - metrics.InterstitialAdGameTimeLastWatched > MinMinutesBetweenInterstitials * kSecondsPerMinute))
            Log.Info("No Interstitials: Not enought time between interstitials");
        if (!(metrics.GameUsageTime - metrics.RewardedAdGameTimeLastWatched > MinMinutesBetweenRewardedAndInterstitial * kSecondsPerMinute))
            Log.Info("No Interstitials: Not enought time between rewarded and interstitials");
        if (WeightedImpressions(metrics) >= TargetImpressionsPerDay)
            Log.Info("No Interstitials: Watched sufficient ads in last 24 hours. Rewarded Impressions=" + rewarded + " Interstitial Impression=" + interstitial);
    }
}
