using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Ads;
using QuorinThreading;

namespace Gainline.Game.Tests.Economy.Ads;

/// <summary>The advert provider over the SDK stand-in: its worker-thread callbacks, the card and the consent in requests.</summary>
public sealed class AdProviderTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    private readonly AdsStandIn _sdk = new() { FetchDelaySeconds = 0 };
    private readonly List<string> _heard = [];
    /// <summary>
    /// Held in fields so that Dispose can remove the same delegates from the static events.
    /// </summary>
    private readonly Action<bool> _rewarded, _interstitial, _any;
    private readonly Action _audioOn, _audioOff;

    public AdProviderTests()
    {
        // Records the thread as well, because the SDK calls back on its worker while game code
        // expects the main thread.
        _rewarded = ok => _heard.Add($"rewarded {ok} main={ThreadSafeInvoker.IsMainThread}");
        _interstitial = ok => _heard.Add($"interstitial {ok}");
        _any = ok => _heard.Add($"any {ok}");
        _audioOn = () => _heard.Add("audio on");
        _audioOff = () => _heard.Add("audio off");
        AdProvider.RewardedAdShowCompleted += _rewarded;
        AdProvider.InterstitialAdShowCompleted += _interstitial;
        AdProvider.AdShowCompleted += _any;
        AdProvider.AdAudioStarting += _audioOn;
        AdProvider.AdAudioFinishing += _audioOff;
    }

    public void Dispose()
    {
        AdProvider.RewardedAdShowCompleted -= _rewarded;
        AdProvider.InterstitialAdShowCompleted -= _interstitial;
        AdProvider.AdShowCompleted -= _any;
        AdProvider.AdAudioStarting -= _audioOn;
        AdProvider.AdAudioFinishing -= _audioOff;
        _sdk.Dispose();
        _store.Dispose();
    }

    private HeadlessHost Host => _store.Host;

    private AdProviderAdMob Provider(bool waitForConsent = false, bool debugMenu = false)
    {
        ThreadSafeInvoker.Constructor();
        var holder = new GameObject("AdProvider");
        holder.SetActive(false);
        var provider = holder.AddComponent<AdProviderAdMob>();
        provider.Sdk = _sdk;
        provider.WaitForGdprBeforeInitialising = waitForConsent;
        provider.ShowDebugMenu = debugMenu;
        holder.SetActive(true);
        Host.Step();
        return provider;
    }

    // The worker answers, then the next frame delivers on the main thread.
    private void Pump()
    {
        // Both halves matter: a step taken before the worker is idle could miss the answer, and an
        // idle worker alone leaves the answer queued.
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        Host.Step();
    }

    /// <summary>
    /// The var pattern names the new component so that one expression can set IsRewarded and return
    /// it. The comparison holds and both branches give the same p; the assignment is what counts.
    /// </summary>
    private AdvertisementPlacement Placement(bool rewarded) =>
        new GameObject("Placement").AddComponent<AdvertisementPlacement>() is var p && (p.IsRewarded = rewarded) == rewarded ? p : p;

    [Fact]
    public void Callbacks_come_from_the_worker_and_reach_the_game_next_frame_in_order()
    {
        var provider = Provider();
        Pump();
        Assert.False(provider.IsRewardedAdBeingFetched());
        // Forced, because the first load has already finished and an unforced fetch would be
        // subject to the interval.
        provider.FetchRewardedAdvert(true);
        Assert.True(provider.IsRewardedAdBeingFetched());
        // Loaded on the worker: nothing reaches the main thread until the invoker's frame.
        Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.True(provider.IsRewardedAdBeingFetched());
        Host.Step();
        Assert.False(provider.IsRewardedAdBeingFetched());

        var placement = Placement(rewarded: true);
        Assert.True(placement.ShowAdvert(provider, "test"));
        Assert.NotNull(_sdk.ShownCard);
        Pump();
        Assert.Equal(["audio on"], _heard);
        var flow = new FlowDriver(Host);
        // The card grants its reward somewhere after 1 s, where the early-close test still gets
        // false, and by 5.1 s, where closing gives true.
        Host.RunSeconds(5.1f);
        flow.Press(AdCard.kObjectName + "/" + AdCard.kCloseButton);
        Assert.Null(_sdk.ShownCard);
        // The card goes at once, but its results come through the worker and need another Pump.
        // Here the reward arrives before the closing, so "audio off" is last.
        Pump();
        Assert.Equal(["audio on", "rewarded True main=True", "any True", "audio off"], _heard);
        Assert.True(placement.LastResult);
        Assert.False(provider.IsAdShowing());
    }

    /// <summary>
    /// Closing after 1 s earns nothing, by the Escape key or, where key is null, by the close
    /// button. No reward arrives, so the closing itself completes the advert: "audio off" comes
    /// first and the false results follow, the reverse of the earned case.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(null)]
    public void A_rewarded_card_closed_early_completes_with_false_at_once(KeyCode? key)
    {
        var provider = Provider();
        Pump();
        var placement = Placement(rewarded: true);
        Assert.True(placement.ShowAdvert(provider, "test"));
        Pump();
        Host.RunSeconds(1f);
        var flow = new FlowDriver(Host);
        if (key is { } k) flow.Key(k);
        else flow.Press(AdCard.kObjectName + "/" + AdCard.kCloseButton);
        Pump();
        Assert.Equal(["audio on", "audio off", "rewarded False main=True", "any False"], _heard);
        Assert.False(placement.LastResult);
        Assert.False(provider.IsAdShowing());
    }

    [Theory]
    [InlineData(AdsMode.NoFill, AdProvider.FetchReason.NoFill)]
    [InlineData(AdsMode.Fail, AdProvider.FetchReason.NetworkError)]
    public void A_failed_load_widens_the_rewarded_interval_and_is_no_advert(AdsMode mode, AdProvider.FetchReason expected)
    {
        // The mode must be set before Provider, whose first fetch is the load that has to fail.
        _sdk.Mode = mode;
        var provider = Provider();
        Pump();
        Assert.Equal(expected, AdProviderAdMob.ConvertToFetchReason(mode == AdsMode.NoFill ? AdsStandIn.kNoFill : AdsStandIn.kNetworkError));
        // One failed load leaves the rewarded interval at 4 s against 2 s for interstitials. The
        // fetch is over as well, so the provider is free to ask again.
        Assert.Equal(4f, provider.CurrentSecondsBetweenRewardedFetches);
        Assert.Equal(2f, provider.CurrentSecondsBetweenInterstitialFetches);
        Assert.False(provider.IsRewardedAdAvailable());
        Assert.False(provider.IsRewardedAdBeingFetched());
    }

    [Fact]
    public void A_failed_show_completes_either_kind_with_false()
    {
        var provider = Provider();
        Pump();
        // Switched after loading, so an advert is available and only the showing fails. ShowAdvert
        // still returns true because the show was begun; the failure arrives later as a completion
        // with false, with no card and no audio events.
        _sdk.Mode = AdsMode.NoShow;
        Assert.True(Placement(rewarded: false).ShowAdvert(provider, "test"));
        Pump();
        Assert.Equal(["interstitial False", "any False"], _heard);
        Assert.Null(_sdk.ShownCard);
    }

    /// <summary>
    /// At 61 s the 60 s time-out has already completed the advert with false, though the card is
    /// still open. Closing it then sends a late reward, which must not pay or complete again, so
    /// "audio off" is all that is heard.
    /// </summary>
    [Fact]
    public void A_reward_earned_after_the_time_out_completes_nothing_a_second_time()
    {
        var provider = Provider();
        Pump();
        var placement = Placement(rewarded: true);
        Assert.True(placement.ShowAdvert(provider, "test"));
        Pump();
        Host.RunSeconds(61f);
        Assert.False(placement.LastResult);
        _heard.Clear();
        new FlowDriver(Host).Press(AdCard.kObjectName + "/" + AdCard.kCloseButton);
        Pump();
        Assert.Equal(["audio off"], _heard);
        Assert.False(placement.LastResult);
    }

    [Fact]
    public void An_advert_that_never_finishes_completes_with_false_after_sixty_seconds()
    {
        var provider = Provider();
        Pump();
        provider.ShowInterstitialAd(null);
        // Clears what was heard while showing, so the completion checked below comes from the
        // time-out. At 59 s the advert still counts as showing, and at 60.5 s it does not.
        _heard.Clear();
        Host.RunSeconds(59f);
        Assert.True(provider.IsAdShowing());
        Host.RunSeconds(1.5f);
        Assert.False(provider.IsAdShowing());
        Assert.Contains("interstitial False", _heard);
    }

    /// <summary>
    /// The interval must be exceeded before an unforced fetch runs. One failed load makes it 4 s,
    /// so a call between 3.98 s and 4 s sends nothing, and a call about 0.2 s later does.
    /// </summary>
    [Fact]
    public void An_unforced_fetch_at_the_interval_exactly_does_not_run_and_past_it_does()
    {
        _sdk.Mode = AdsMode.NoFill;
        var provider = Provider();
        Pump();
        int loads = _sdk.Requests.Count;
        // The rewarded interval is now 4 s from the forced fetch at start.
        float started = provider.TimeLastRewardedFetchRequested;
        Host.RunUntil(() => Time.RealtimeSinceStartup - started >= 3.98f, 10000);
        // Confirms that the frame step did not overshoot; past 4 s the refusal checked next would
        // no longer be due.
        Assert.True(Time.RealtimeSinceStartup - started <= 4f);
        provider.FetchRewardedAdvert(false);
        Assert.Equal(loads, _sdk.Requests.Count);
        Host.RunSeconds(0.2f);
        provider.FetchRewardedAdvert(false);
        // The second call adds no request, because the first has just restarted the interval. The
        // count therefore rises by one, not two.
        provider.FetchRewardedAdvert(false);
        Assert.Equal(loads + 1, _sdk.Requests.Count);
    }

    /// <summary>
    /// The panel is there after the one step inside Provider, and Escape closes it.
    /// </summary>
    [Fact]
    public void The_debug_menu_opens_the_mediation_test_panel_once_after_initialising()
    {
        Provider(debugMenu: true);
        Assert.NotNull(GameObject.Find(MediationTestPanel.kObjectName + "/Panel/Row0"));
        new FlowDriver(Host).Key(KeyCode.Escape);
        Assert.Null(GameObject.Find(MediationTestPanel.kObjectName));
    }

    /// <summary>
    /// With nobody to report a consent status, the provider keeps waiting: after ten frames the SDK
    /// is untouched and no advert is available.
    /// </summary>
    [Fact]
    public void Without_a_consent_controller_a_waiting_provider_never_starts_the_sdk()
    {
        var provider = Provider(waitForConsent: true);
        Host.RunFrames(10);
        Assert.False(_sdk.Initialised);
        Assert.False(provider.IsRewardedAdAvailable());
        Assert.True(provider.IsWaitingForGDPRConsent);
    }

    [Fact]
    public void Requests_are_non_personalised_until_consent_is_given_or_not_required()
    {
        var provider = Provider(waitForConsent: true);
        // The status report is what ends the wait. It starts the SDK and sends a request in the
        // same call, so the request can be read before any Pump.
        provider.OnConsentStatusChanged(GDPRConsentController.ConsentStatus.kNotGiven);
        Assert.Equal("1", _sdk.Requests[^1].Extras["npa"]);
        Assert.Equal(("0", false), (_sdk.FirstAdapterConsent, _sdk.SecondAdapterConsent));
        // Lets the first load finish before the status changes, so that the next status can send a
        // fresh request.
        Pump();
        provider.OnConsentStatusChanged(GDPRConsentController.ConsentStatus.kGiven);
        // Consent removes the "npa" extra altogether instead of setting it to "0", and both
        // adapters are told.
        Assert.Empty(_sdk.Requests[^1].Extras);
        Assert.Equal(("1", true, true), (_sdk.FirstAdapterConsent, _sdk.FirstAdapterConsentRequired, _sdk.SecondAdapterConsent));
        // A later status change updates consent and requests again but does not start the SDK a
        // second time.
        Assert.Equal(1, _sdk.InitialiseCount);
    }
}
