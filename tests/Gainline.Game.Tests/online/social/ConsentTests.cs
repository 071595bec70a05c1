/*
 * Steps a consent controller through headless frames and checks where its answer arrives: the
 * static change event, the stored record, the metrics switch and the extras of advert requests.
 * The user's location comes from a scripted lookup, a loopback cloud service or a forced debug
 * value. Controller() builds the object under test and, unless the test has already made one, the
 * store host, so Host can be used only after one of these. The lookup or service address goes in
 * before the controller is built. Event, lookup and address are static, so Dispose clears them
 * after each test.
 */
using DerirIvav;
using Gainline.Cloud;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Ads;
using Gainline.Platform.Native;
using Microsoft.AspNetCore.Builder;
using QuorinThreading;

namespace Gainline.Game.Tests.Online.Social;

/// <summary>A lookup that answers what the test says and counts the calls.</summary>
public sealed class ScriptedLookup : ICloudWeb
{
    /// <summary>
    /// The default is a successful answer that places the user outside the EU; a test that needs
    /// another assigns it before the controller runs.
    /// </summary>
    public (int Status, string Body) Reply = (200, """{"Success":true,"is_eu":false}""");
    public List<string> Asked { get; } = [];

    public Task<(int Status, string Body)> GetAsync(string pathAndQuery)
    {
        Asked.Add(pathAndQuery);
        return Task.FromResult(Reply);
    }
}

/// <summary>The consent controller: the region lookup, the popup, the stored answer and what listeners and adverts hear.</summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// Stays null until Controller() or the test itself creates it, which is why Dispose tolerates
    /// null.
    /// </summary>
    private CloudStoreHost? _store;
    private readonly List<GDPRConsentController.ConsentStatus> _heard = [];
    /// <summary>
    /// Kept in a field so that Dispose unsubscribes the very delegate the constructor added; the
    /// static event would otherwise keep this instance alive and feed it later tests' answers.
    /// </summary>
    private readonly Action<GDPRConsentController.ConsentStatus> _listener;
    private WebApplication? _service;

    public ConsentTests()
    {
        _listener = s => _heard.Add(s);
        GDPRConsentController.ConsentChangedEvent += _listener;
    }

    /// <summary>
    /// Client side goes first and the web service last, so nothing of the test still points at the
    /// service while it stops. The service exists only in the test that started one, hence the null
    /// checks.
    /// </summary>
    public void Dispose()
    {
        GDPRConsentController.ConsentChangedEvent -= _listener;
        CloudWeb.Current = null;
        _store?.Dispose();
        CloudEndpoint.Address = null;
        _service?.StopAsync().GetAwaiter().GetResult();
        _service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private HeadlessHost Host => _store!.Host;

    /// <summary>
    /// The component is added to an inactive object so that the callback can change its settings
    /// before activation. An existing store host is reused, which lets a test bind a cloud address
    /// first or build a second controller for a second run.
    /// </summary>
    private GDPRConsentController Controller(Action<GDPRConsentController>? set = null)
    {
        _store ??= new CloudStoreHost();
        ThreadSafeInvoker.Constructor();
        var holder = new GameObject("GDPR");
        holder.SetActive(false);
        var controller = holder.AddComponent<GDPRConsentController>();
        set?.Invoke(controller);
        holder.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Gives null when nothing has been stored under the controller's file name, otherwise the
    /// record unpacked from the stored bytes.
    /// </summary>
    private static GDPRData? Stored() =>
        CloudStoreHost.Stored(GDPRConsentController.kPersistentFileName) is { } bytes ? SavedRecordItem.Unpack<GDPRData>(bytes).Record : null;

    // Real HTTP answers on its own time: frames run until the condition holds.
    private bool RunUntil(Func<bool> condition)
    {
        // Up to 2000 frames with a 2 ms sleep after each give the service at least 4 seconds of
        // real time. The check after the loop covers a condition that became true in the last
        // frame.
        for (int i = 0; i < 2000; i++)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    // The game's frame loop is synchronous: the service is started before it, outside any test body.
    private static (WebApplication App, Uri Address) StartService(string database, CloudSettings settings) =>
        CloudHost.StartLoopbackAsync(database, settings).GetAwaiter().GetResult();

    [Fact]
    public void In_the_EU_the_popup_shows_and_accepting_is_stored_heard_at_once_and_personalises_requests()
    {
        var folder = Directory.CreateTempSubdirectory("gainline-consent-").FullName;
        (_service, var address) = StartService(Path.Combine(folder, "cloud.db"),
            new CloudSettings { Location = new LocationLookupSettings { IsEU = true } });
        CloudEndpoint.Address = address;
        _store = new CloudStoreHost();
        CloudWebRequests.Bind();
        using var sdk = new AdsStandIn { FetchDelaySeconds = 0 };
        var controller = Controller();
        controller.SetGDPRPromptAllowed(true);
        var ads = new GameObject("Ads");
        ads.SetActive(false);
        var provider = ads.AddComponent<AdProviderAdMob>();
        provider.Sdk = sdk;
        ads.SetActive(true);

        Assert.True(RunUntil(controller.IsPromptActive), "the lookup never placed the user in the EU");
        Assert.Equal(GDPRConsentController.InEUStatus.kInEU, controller.InEU);
        // Being placed in the EU opens the popup but is no answer: until the player chooses, no
        // event is raised, metrics stay off and the advert SDK stays uninitialised.
        Assert.Empty(_heard);
        Assert.False(Metrics.SendingAllowed);
        Assert.False(sdk.Initialised);

        new FlowDriver(Host).Press("GDPRConsentPopup/" + GDPRConsentPopup.kAccept);
        Assert.Equal([GDPRConsentController.ConsentStatus.kGiven], _heard);
        Assert.Equal(GDPRData.GDPRConsentStatus.kConsentGiven, Stored()!.ConsentStatus);
        Assert.Equal(GDPRData.GDPRInEUStatus.kInEU, Stored()!.EverInEU);
        Assert.Null(GameObject.Find("GDPRConsentPopup"));
        // A personalised request is recognised by the absence of the "npa" extra; after a refusal
        // the same extra is "1". Only the latest request is examined.
        Assert.False(sdk.Requests[^1].Extras.ContainsKey("npa"));
        Assert.True(Metrics.SendingAllowed);
        // Further frames show that the answer raised in the button press is not announced a second
        // time.
        Host.RunFrames(3);
        Assert.Single(_heard);
    }

    [Fact]
    public void Outside_the_EU_the_answer_becomes_not_required_on_the_next_frame_and_each_run_announces_it_once()
    {
        var lookup = new ScriptedLookup();
        CloudWeb.Current = lookup;
        var controller = Controller();
        Host.RunFrames(3);
        Assert.Single(lookup.Asked);
        // Only the start and end of the query are compared, so the test does not depend on the
        // access key between them.
        Assert.StartsWith("csuserlocation?access_key=", lookup.Asked[0]);
        Assert.EndsWith("&data=is_eu", lookup.Asked[0]);
        Assert.Equal([GDPRConsentController.ConsentStatus.kNotRequired], _heard);
        Assert.Equal(GDPRData.GDPRConsentStatus.kConsentNotRequired, Stored()!.ConsentStatus);

        // The first controller is removed at once, before the restart, so that it cannot answer
        // alongside the second. The listener stays subscribed, so the final list holds one
        // announcement from each run.
        EngineObject.DestroyImmediate(controller.GameObject);
        _store!.Restart();
        Controller(c => c.DebugForceLocation = true);
        Host.RunFrames(3);
        Assert.Equal([GDPRConsentController.ConsentStatus.kNotRequired, GDPRConsentController.ConsentStatus.kNotRequired], _heard);
    }

    /// <summary>
    /// Three kinds of failure: a well-formed body whose Success is false, where is_eu must be
    /// ignored although it is true; status 0 with no body; and status 200 with a body that cannot
    /// be parsed.
    /// </summary>
    [Theory]
    [InlineData(200, """{"Success":false,"is_eu":true}""")]
    [InlineData(0, "")]
    [InlineData(200, "not json")]
    public void A_failed_lookup_changes_nothing_and_is_retried_after_the_attempt_interval(int status, string body)
    {
        var lookup = new ScriptedLookup { Reply = (status, body) };
        CloudWeb.Current = lookup;
        var controller = Controller(c => c.SecondsBetweenEuAttempts = 10);
        // With an interval of 10 the first lookup is still the only one at 9.5 seconds; one more
        // second brings the total to 10.5 and the second lookup.
        Host.RunSeconds(9.5f);
        Assert.Single(lookup.Asked);
        Assert.Equal(GDPRConsentController.InEUStatus.kUnknown, controller.InEU);
        Assert.Empty(_heard);
        Host.RunSeconds(1f);
        Assert.Equal(2, lookup.Asked.Count);
    }

    [Theory]
    [InlineData(GDPRConsentController.DebugLocation.InEurope, GDPRConsentController.InEUStatus.kInEU)]
    [InlineData(GDPRConsentController.DebugLocation.NotInEurope, GDPRConsentController.InEUStatus.kNotInEU)]
    public void A_forced_location_makes_no_lookup(GDPRConsentController.DebugLocation forced, GDPRConsentController.InEUStatus expected)
    {
        var lookup = new ScriptedLookup();
        CloudWeb.Current = lookup;
        var controller = Controller(c =>
        {
            c.DebugForceLocation = true;
            c.DebugForceLocationValue = forced;
        });
        Host.RunFrames(5);
        Assert.Empty(lookup.Asked);
        Assert.Equal(expected, controller.InEU);
    }

    [Fact]
    public void A_second_prompt_with_an_advert_is_refused_and_the_first_advert_is_kept()
    {
        using var sdk = new AdsStandIn { FetchDelaySeconds = 0 };
        var controller = Controller(c => c.DebugForceLocation = true);
        var ads = new GameObject("Ads");
        ads.SetActive(false);
        var provider = ads.AddComponent<AdProviderAdMob>();
        provider.Sdk = sdk;
        // Lets the SDK initialise before any consent answer, so that an advert can be fetched
        // before the prompt opens.
        provider.WaitForGdprBeforeInitialising = false;
        ads.SetActive(true);
        Host.RunFrames(2);
        Assert.True(sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        Host.Step();
        var first = new GameObject("First").AddComponent<AdvertisementPlacement>();
        var second = new GameObject("Second").AddComponent<AdvertisementPlacement>();
        Assert.True(controller.ShowPromptForConsentThenWatchAd(provider, first, "first"));
        // The refused call must leave the first placement in place; the check after the advert
        // opens proves it by identity.
        Assert.False(controller.ShowPromptForConsentThenWatchAd(provider, second, "second"));
        // Asking for the plain prompt while one is open must neither drop the waiting advert nor
        // add a second answer: one press on cancel gives one event.
        controller.ShowPromptForConsent();
        new FlowDriver(Host).Press("GDPRConsentPopup/" + GDPRConsentPopup.kCancel);
        Assert.Equal([GDPRConsentController.ConsentStatus.kNotGiven], _heard);
        Assert.False(Metrics.SendingAllowed);
        // The answer refetches the advert off the main thread; headless time runs ahead of it on a loaded machine.
        Host.Step();
        Assert.True(sdk.WaitIdle(TimeSpan.FromSeconds(10)));
        // The advert follows the answer after a delay: it is still closed after 1.9 more seconds
        // and open after 2.1.
        Host.RunSeconds(1.9f);
        Assert.False(provider.IsAdShowing());
        Host.RunSeconds(0.2f);
        Assert.True(provider.IsRewardedAdShowing());
        Assert.Same(first, provider.PlacementBeingWatched);
        Assert.Equal("1", sdk.Requests[^1].Extras["npa"]);
    }

    [Fact]
    public void Hiding_without_an_open_popup_changes_nothing()
    {
        var controller = Controller(c => c.DebugForceLocation = true);
        controller.HidePromptForConsent(true);
        Host.RunFrames(2);
        // Hiding is not an answer: the status stays null, not refused, and listeners hear nothing.
        Assert.Null(controller.CurrentConsentStatus);
        Assert.Empty(_heard);
    }
}
