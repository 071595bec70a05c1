using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Ads;
using Nimbara.Economy;
using R = DerirIvav.MatchHUDPostMatchRewards;

namespace Gainline.Game.Tests.Economy;

/// <summary>
/// A short match from the test menu to full time: the rewards overlay counts its rows, pays its total into cash,
/// doubles it through the advert stand-in, and its Continue ends the match and returns to the menu.
/// </summary>
public sealed class PostMatchRewardsFlowTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    private readonly AdsStandIn _sdk = new() { FetchDelaySeconds = 0 };
    private HeadlessHost Host => _store.Host;

    public PostMatchRewardsFlowTests()
    {
        AdsSdk.Current = _sdk;
        TestMenuScene.Register();
        Screen.SetSize(1280, 720);
    }

    public void Dispose()
    {
        TimescaleStack.ResetStack();
        AdsSdk.Current = null;
        _sdk.Dispose();
        _store.Dispose();
    }

    /// <summary>
    /// The last ten errors, used as the failure text of waits. C# evaluates it after the wait has
    /// ended, so errors logged during the wait are included.
    /// </summary>
    private string Logged => string.Join("; ", _store.Texts(LogLevel.Error).TakeLast(10));

    private static long Cash() => CurrencyCollection.GetCurrency("Cash").Balance;

    private (Director Director, R Screen) PlayToFullTime(FlowDriver flow)
    {
        // The match draws from the shared generator: seeded, it plays the same whatever ran before.
        Rng.InitState(3);
        AdsScenes.Ensure(waitForConsent: false);
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        Host.RunFrames(2);
        var loader = DerirIvav.TestLoader.Instance!;
        loader.UserHomeSelector!.IsOn = true;
        // The selector holds an index into kMatchLengths, not a length, so the entry for 30 has to
        // be looked up.
        loader.MatchLengthSelector!.Value = Array.IndexOf(DerirIvav.TestLoader.kMatchLengths, 30);
        flow.Press("Menu/Go");
        var root = RootGenerator.Instance!;
        // The director exists before it is usable, so the wait asks for Loaded as well and copes
        // with a director that is still null.
        Assert.True(flow.WaitFor(() => root.CurrentDirector is { Loaded: true }, 4000), Logged);
        var director = root.CurrentDirector!;
        var canvas = GameObject.FindObjectOfType<GameMatchUI>()!;
        var screen = canvas.Rewards!;
        // A whole match has to run inside this wait, which is why its limit is 14,400 against the
        // 4,000 allowed for loading.
        Assert.True(flow.WaitFor(() => screen.IsVisible(), 60 * 60 * 4), $"no rewards at full time; {director.HighLevelState}; {Logged}");
        Assert.Equal(DirectorState.HighLevelState.Finished, director.HighLevelState);
        return (director, screen);
    }

    /// <summary>
    /// The modes differ in what doubling pays: with a total of 60, a filled advert gives 120 and
    /// one that does not show still gives 60. The third case never presses Double, so the payment
    /// has to come from Continue.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Fill, true)]
    [InlineData(AdsMode.NoShow, true)]
    [InlineData(AdsMode.Fill, false)]
    public void Full_time_counts_the_rows_pays_the_total_and_continue_ends_the_match(AdsMode mode, bool doubleIt)
    {
        _sdk.Mode = mode;
        var flow = new FlowDriver(Host);
        var (director, screen) = PlayToFullTime(flow);
        var ends = new List<Director.EndCondition>();
        director.OnDirectorEnded.AddListener(ends.Add);
        long before = Cash();
        int total = screen.Total;
        // With a total of 0 the cash checks below would pass without any payment.
        Assert.True(total > 0, "a home match pays at least its income");
        int shown = 0;
        Assert.True(flow.WaitFor(() =>
        {
            // The condition runs again at each poll, so it also records the largest number of row
            // panels seen at once. That number must equal the count of rows with a non-zero
            // amount.
            shown = Math.Max(shown, screen.Rewards.Count(r => r.Panel!.ActiveInHierarchy));
            return screen.CurrentState == R.State.WaitForUserInput;
        }, 900), $"stuck in {screen.CurrentState}");
        Assert.Equal(screen.Rewards.Count(r => r.GetAmount() != 0), shown);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.TotalText!.Value);
        Assert.Empty(ends);

        if (doubleIt)
        {
            Assert.True(screen.DoubleRewardsButton!.GameObject.ActiveInHierarchy, "no Double button with an advert loaded");
            flow.Press(screen.DoubleRewardsButton.GameObject);
            Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
            Host.Step();
            if (mode == AdsMode.Fill)
            {
                Host.RunSeconds(5.1f);
                flow.Press(AdCard.kObjectName + "/" + AdCard.kCloseButton);
                Assert.True(_sdk.WaitIdle(TimeSpan.FromSeconds(10)));
            }
            Assert.True(flow.WaitFor(() => screen.CurrentState == R.State.Complete, 300), $"stuck in {screen.CurrentState}");
            // The payment is complete before Continue is pressed, which lets the later checks
            // notice a second one.
            Assert.Equal(before + (mode == AdsMode.Fill ? 2 * total : total), Cash());
        }

        flow.Press(screen.ContinueButton!.GameObject);
        Assert.Equal([Director.EndCondition.MatchFinish], ends);
        // Cash is compared here and again once the menu is back, because neither Continue nor
        // leaving the match scene may pay a total twice.
        Assert.Equal(before + (doubleIt && mode == AdsMode.Fill ? 2 * total : total), Cash());
        Assert.True(flow.WaitFor(() => DerirIvav.TestLoader.Instance is { } l && l.MenuRoot!.ActiveInHierarchy, 900), Logged);
        Assert.Equal(before + (doubleIt && mode == AdsMode.Fill ? 2 * total : total), Cash());
    }

}
