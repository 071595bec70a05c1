using DerirIvav;
using Gainline.Engine;
using Gainline.Platform.Ads;
using Nimbara.Economy;
using QuorinThreading;

namespace Gainline.Game.Tests.Economy.Ads;

/// <summary>Placements and the controller: what a completed advert pays, overrides, and showing with and without a loaded advert.</summary>
public sealed class AdPlacementTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    private readonly AdsStandIn _sdk = new() { FetchDelaySeconds = 0 };
    private readonly List<string> _heard = [];
    /// <summary>
    /// Kept in fields because unsubscribing needs an equal delegate; the same lambda written out
    /// again would not match.
    /// </summary>
    private readonly Action<AdvertisementPlacement, string, bool> _attempted;
    private readonly Action<AdvertisementPlacement, AdvertisementPlacement.AdRewardType, string?, int> _given;

    public AdPlacementTests()
    {
        _attempted = (p, at, started) => _heard.Add($"attempt {p.PlacementName} {at} {started}");
        _given = (p, type, id, amount) => _heard.Add($"given {p.PlacementName} {type} {id} {amount}");
        AdvertisementPlacement.AttemptedStartAdvertEvent += _attempted;
        AdvertisementPlacement.RewardGivenEvent += _given;
    }

    public void Dispose()
    {
        AdvertisementPlacement.AttemptedStartAdvertEvent -= _attempted;
        AdvertisementPlacement.RewardGivenEvent -= _given;
        _sdk.Dispose();
        _store.Dispose();
    }

    /// <summary>
    /// Tests compare against a balance read at their start, so they do not depend on what a new
    /// player is given.
    /// </summary>
    private static long Balance(string id) => CurrencyCollection.GetCurrency(id).Balance;

    private (AdvertisementController Controller, AdProviderAdMob Provider) Controller(params AdPlacementSettings.PlacementRecord[] placements)
    {
        ThreadSafeInvoker.Constructor();
        var holder = new GameObject("Ads");
        holder.SetActive(false);
        var provider = holder.AddComponent<AdProviderAdMob>();
        provider.Sdk = _sdk;
        provider.WaitForGdprBeforeInitialising = false;
        foreach (var p in placements) AdPlacementSettings.AddPlacement(holder, p);
        var controller = holder.AddComponent<AdvertisementController>();
        holder.SetActive(true);
        _store.Host.Step();
        return (controller, provider);
    }

    private static AdPlacementSettings.PlacementRecord Cash(int amount) =>
        new() { PlacementName = "Double", RewardType = AdvertisementPlacement.AdRewardType.EconomyCurrency, RewardIdentifier = "Cash", RewardAmount = amount };

    /// <summary>
    /// An override lasts for one completion, successful or not. The first pays 120, the next falls
    /// back to the configured 50 for 170 in total, and the failed one drops the 999 without paying
    /// or raising RewardGivenEvent.
    /// </summary>
    [Fact]
    public void An_amount_override_pays_once_and_a_failed_advert_clears_it_without_paying()
    {
        var (ads, _) = Controller(Cash(50));
        var placement = ads.GetPlacement("Double")!;
        long start = Balance("Cash");
        ads.OverrideRewardAmountNextWatch("Double", 120);
        placement.AdShowCompleted(true);
        Assert.Equal(start + 120, Balance("Cash"));
        placement.AdShowCompleted(true);
        Assert.Equal(start + 170, Balance("Cash"));

        ads.OverrideRewardAmountNextWatch("Double", 999);
        placement.AdShowCompleted(false);
        Assert.Equal(start + 170, Balance("Cash"));
        Assert.Equal(50, placement.CurrentRewardAmount);
        Assert.Equal(["given Double EconomyCurrency Cash 120", "given Double EconomyCurrency Cash 50"], _heard);
    }

    /// <summary>
    /// RewardAmount counts for items that may be owned several times: 3 gifts three and 0 gifts
    /// none. A single-ownership item ends at one copy even with an amount of 3.
    /// </summary>
    [Theory]
    [InlineData("fastfood_01", 3, 1)]
    [InlineData("UnlimitedEnergyShort", 3, 3)]
    [InlineData("UnlimitedEnergyShort", 0, 0)]
    public void An_item_reward_gifts_one_copy_unless_several_may_be_owned(string item, int amount, int gifted)
    {
        var (ads, _) = Controller(new AdPlacementSettings.PlacementRecord
        {
            PlacementName = "Item",
            RewardType = AdvertisementPlacement.AdRewardType.EconomyItem,
            RewardIdentifier = item,
            RewardAmount = amount,
        });
        var info = VirtualItemInfoCollection.TryGetVirtualItemInfo(item)!;
        // Read before the reward, because a multiple-ownership item adds to whatever the player
        // already holds.
        int before = InventoryCollection.Root!.Items.GetVirtualItemCount(item);
        ads.GetPlacement("Item")!.AdShowCompleted(true);
        // One copy of a single-ownership item replaces the one held.
        int expected = info.IsMultipleOwnershipAllowed ? before + gifted : 1;
        Assert.Equal(expected, InventoryCollection.Root!.Items.GetVirtualItemCount(item));
    }

    /// <summary>
    /// An unknown placement is refused before any attempt is announced, so _heard stays empty. The
    /// interstitial placement is set up without a limiter and reports a wait of 0.
    /// </summary>
    [Fact]
    public void Unknown_names_change_nothing_and_an_interstitial_has_no_wait()
    {
        var (ads, _) = Controller(new AdPlacementSettings.PlacementRecord { PlacementName = "Inter", IsRewarded = false });
        Assert.False(ads.ShowAd("Nope", "here", gdprPromptAllowed: true));
        Assert.False(ads.ShouldShowAd("Nope", 0, gdprPromptAllowed: true));
        Assert.Equal(0f, ads.SecondsUntilAdCanBeShown("Inter"));
        Assert.Empty(_heard);
    }

    [Fact]
    public void Showing_with_no_advert_loaded_fails_and_asks_for_one_and_a_shown_advert_counts_the_watch()
    {
        // Set before Controller runs, because the provider asks for its first advert while
        // starting and that request must come back empty.
        _sdk.Mode = AdsMode.NoFill;
        var record = Cash(10);
        record.RewardedLimiter = new AdPlacementSettings.RewardedLimiterRecord { Identifier = "DoubleTest", DailyWatchLimit = 4 };
        var (ads, provider) = Controller(record);
        var metrics = new GameObject("Metrics").AddComponent<ClientSideMetricsController>();
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        _store.Host.Step();
        // A refused show still raises the attempt event, with False as its last part, so listeners
        // can count missed chances.
        Assert.False(ads.ShowAd("Double", "here", gdprPromptAllowed: false));
        Assert.Equal(["attempt Double here False"], _heard);
        Assert.True(provider.IsRewardedAdBeingFetched() || provider.TimeLastRewardedFetchRequested > 0);

        _sdk.Mode = AdsMode.Fill;
        // The forced fetch skips the waiting interval that the failed load has just widened. The
        // idle wait and the step that follow bring the loaded advert to the main thread.
        provider.FetchRewardedAdvert(true);
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        _store.Host.Step();
        Assert.True(ads.ShouldShowAd("Double", 0, gdprPromptAllowed: false));
        // A null location is reported as "unknown".
        Assert.True(ads.ShowAd("Double", null, gdprPromptAllowed: false));
        Assert.Equal("attempt Double unknown True", _heard[^1]);
        var limiter = ads.GetPlacement("Double")!.RewardedAdWatchLimiter!;
        // The watch is counted when the advert starts: nothing has closed the card yet, but one
        // share of 10000 / 4 = 2500 is spent and the metrics total is 1.
        Assert.Equal(2500, limiter.Data!.WatchAccumulator);
        Assert.Equal(1, metrics.RewardedAdWatchesInTotal);
    }

    /// <summary>
    /// Guards the shipped placement data. The holder stays inactive, so the components are
    /// inspected as configured and never started.
    /// </summary>
    [Fact]
    public void The_shipped_placements_load_each_rewarded_one_with_a_limiter()
    {
        var holder = new GameObject("Shipped");
        holder.SetActive(false);
        Assert.Equal(11, AdPlacementSettings.AddPlacements(holder));
        // ToDictionary throws on a repeated key, so this also proves that the placement names are
        // unique.
        var placements = holder.GetComponents<AdvertisementPlacement>().ToDictionary(p => p.PlacementName!);
        string[] names = ["PostMatchDoubleRewards", "Interstitial", "PlayerStoreDaily", "FreeReward0", "FreeReward1", "FreeReward2", "FreeReward3",
            "FreeReward4", "FreeRewardShortTerm", "EnergyRefill", "DailySpecialPack"];
        // Both sides are sorted, so the order in which placements are added does not matter. A
        // placement added to the shipped data needs its name here and the count above raised.
        Assert.Equal(names.Order(), placements.Keys.Order());
        Assert.False(placements["Interstitial"].IsRewarded);
        Assert.NotNull(placements["Interstitial"].InterstitialAdWatchLimiter);
        Assert.Equal(("Energy", 3), (placements["EnergyRefill"].RewardIdentifier, placements["EnergyRefill"].RewardAmount));
        Assert.Equal("SpecialDaily", placements["DailySpecialPack"].RewardIdentifier);
        foreach (var p in placements.Values.Where(p => p.IsRewarded))
        {
            var limiter = p.RewardedAdWatchLimiter!;
            // Both ends of the range are allowed, so a limit of 3 or 6 and a gap of 60 s or 600 s
            // pass.
            Assert.InRange(limiter.DailyWatchLimit, 3, 6);
            Assert.InRange(limiter.MinSecondsBetweenWatches, 60f, 600f);
            Assert.False(string.IsNullOrEmpty(limiter.Identifier));
        }
    }

    /// <summary>
    /// With consent outstanding, a true from ShouldShowAd or ShowAd can mean that the consent
    /// prompt will take the advert's place. If the caller does not allow the prompt, both answer
    /// false.
    /// </summary>
    [Fact]
    public void While_consent_is_due_the_prompt_comes_first_where_the_caller_allows_it()
    {
        var consentHolder = new GameObject("Consent");
        consentHolder.SetActive(false);
        var consent = consentHolder.AddComponent<GDPRConsentController>();
        // Forcing a European location while the object is inactive makes consent due from the
        // controller's start, wherever the test runs.
        consent.DebugForceLocation = true;
        consent.DebugForceLocationValue = GDPRConsentController.DebugLocation.InEurope;
        consentHolder.SetActive(true);
        ThreadSafeInvoker.Constructor();
        var holder = new GameObject("Ads");
        holder.SetActive(false);
        var provider = holder.AddComponent<AdProviderAdMob>();
        provider.Sdk = _sdk;
        // Unlike in Controller, WaitForGdprBeforeInitialising is left at its default, and the
        // provider is found waiting for consent below.
        AdPlacementSettings.AddPlacement(holder, Cash(10));
        var ads = holder.AddComponent<AdvertisementController>();
        holder.SetActive(true);
        _store.Host.RunFrames(3);
        Assert.True(provider.IsWaitingForGDPRConsent);
        Assert.True(consent.NeedToPromptForConsent());

        Assert.True(ads.ShouldShowAd("Double", 0, gdprPromptAllowed: true));
        Assert.False(ads.ShouldShowAd("Double", 0, gdprPromptAllowed: false));
        // The refusal is checked first, because the allowed call after it opens the prompt and
        // changes the state.
        Assert.False(ads.ShowAd("Double", "here", gdprPromptAllowed: false));
        Assert.True(ads.ShowAd("Double", "here", gdprPromptAllowed: true));
        Assert.True(consent.IsPromptActive());
    }
}
