/*
 * Checks the post-match payout without playing a match. The first tests call the row and online
 * point calculations directly with made-up results. The others build the screen from its layout
 * through the Screen helper, give it a fixed result, step frames through its states and check cash
 * and the director's ending. A last class does the same on the full match canvas, driven by pad
 * and keyboard.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.MatchCanvas;
using Nimbara.Economy;
using R = DerirIvav.MatchHUDPostMatchRewards;
using T = DerirIvav.MatchHUDPostMatchRewards.RewardType;

namespace Gainline.Game.Tests.Economy;

/// <summary>The payout rows and online points with the shipped key values, and the screen's payments and ending on its own.</summary>
public sealed class PostMatchRewardsTests : IDisposable
{
    private readonly CloudStoreHost _store = new();

    public void Dispose()
    {
        TimescaleStack.ResetStack();
        _store.Dispose();
    }

    /// <summary>
    /// Calculates the amounts in the order of the enum, which is the order of the expected arrays.
    /// The function returning 50 stands for the home income, and away results leave it out.
    /// </summary>
    private static int[] Rows(R.MatchResult result) => Enum.GetValues<T>().Select(t => R.Amount(t, result, () => 50)).ToArray();

    /// <summary>
    /// Possession pays half its percentage, a scored point 10, a conceded one -10 and a penalty -5.
    /// For the away 0-60 case that is 10 + 15 - 600 - 15 = -590, which becomes a total of 0.
    /// </summary>
    [Theory]
    // Away 0-0, 40 %: played, possession and shut-out only.
    [InlineData(false, 0, 0, 40f, 0, new[] { 0, 10, 20, 0, 0, 0, 10, 0 }, 40)]
    // Home 24-0, 60 %, two penalties: income + 10 + 30 + 20 + 240 + 10 - 10.
    [InlineData(true, 24, 0, 60f, 2, new[] { 50, 10, 30, 20, 240, 0, 10, -10 }, 350)]
    // Many points conceded: the rows still count, the total is 0.
    [InlineData(false, 0, 60, 30f, 3, new[] { 0, 10, 15, 0, 0, -600, 0, -15 }, 0)]
    // No time counted: possession pays nothing.
    [InlineData(false, 3, 0, float.NaN, 0, new[] { 0, 10, 0, 20, 30, 0, 10, 0 }, 70)]
    // Half a per cent rounds to even.
    [InlineData(false, 0, 5, 50.5f, 0, new[] { 0, 10, 25, 0, 0, -50, 0, 0 }, 0)]
    public void The_rows_follow_the_result(bool home, int user, int opponent, float possession, int penalties, int[] expected, int total)
    {
        var result = new R.MatchResult(home, user, opponent, possession, penalties, 70f, 70f);
        var rows = Rows(result);
        Assert.Equal(expected, rows);
        // The floor applies to the sum and not to single rows, so a negative row still reduces
        // what the others earn.
        Assert.Equal(total, Math.Max(0, rows.Sum()));
    }

    /// <summary>
    /// A draw adds 2 and a loss 1 to the points scored: 10 + 2 = 12 and 7 + 1 = 8. The win over a
    /// stronger side adds that side's overall and the gap between the two: 74 + 6 + 20 = 100.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 70f, 70f, new[] { 0, 0, 0, 10, 2 }, 12)]
    [InlineData(7, 20, 70f, 70f, new[] { 1, 0, 0, 7, 0 }, 8)]
    [InlineData(20, 7, 68.4f, 74.5f, new[] { 0, 74, 6, 20, 0 }, 100)]
    public void Online_points_follow_the_result(int user, int opponent, float userOverall, float opponentOverall, int[] expected, int total)
    {
        var result = new R.MatchResult(true, user, opponent, 50f, 0, userOverall, opponentOverall);
        // The five parts have the enum values 0 to 4; the total is asked for separately, so it is
        // checked against the parts and not included in them.
        var rows = Enumerable.Range(0, 5).Select(i => R.OnlinePoints((R.OnlinePointsRewardType)i, result)).ToArray();
        Assert.Equal(expected, rows);
        Assert.Equal(total, R.OnlinePoints(R.OnlinePointsRewardType.OnlineTotal, result));
    }

    /// <summary>
    /// Builds the overlay with a bare director and no match. FixtureResult supplies the score a
    /// match would have given, and the list records how often the director is told to end. Layout
    /// types must be registered before the template is loaded.
    /// </summary>
    private (R Screen, Director Director, List<Director.EndCondition> Ends) Screen(R.MatchResult result)
    {
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        MatchCanvasLayouts.RegisterTypes();
        var template = UITemplate.Load(MatchCanvasLayouts.kRewardsLayout)!;
        var root = template.Instantiate();
        root.SetActive(true);
        var screen = root.GetComponent<R>()!;
        var director = new GameObject("Director").AddComponent<Director>();
        var ends = new List<Director.EndCondition>();
        director.OnDirectorEnded.AddListener(ends.Add);
        screen.Director = director;
        screen.Setup(null);
        screen.FixtureResult = result;
        _store.Host.Step();
        return (screen, director, ends);
    }

    private static long Cash() => CurrencyCollection.GetCurrency("Cash").Balance;

    /// <summary>
    /// Closing the overlay during the count must not cost the player the reward. The result is the
    /// home 24-0 case from the table, worth 350, and hiding twice shows that it is paid once only.
    /// </summary>
    [Fact]
    public void Hidden_before_any_input_the_screen_pays_its_total_once()
    {
        var (screen, _, _) = Screen(new R.MatchResult(true, 24, 0, 60f, 2, 70f, 70f));
        long before = Cash();
        screen.SetVisibility(true);
        _store.Host.RunFrames(3);
        // Confirms that the count is still running, so the payment below comes from hiding the
        // screen and not from a finished count.
        Assert.Equal(R.State.RevealRow, screen.CurrentState);
        screen.SetVisibility(false);
        screen.SetVisibility(false);
        Assert.Equal(before + 350, Cash());
    }

    [Fact]
    public void Skip_finishes_the_count_at_once_and_continue_without_adverts_ends_the_match()
    {
        var (screen, _, ends) = Screen(new R.MatchResult(false, 0, 0, 40f, 0, 70f, 70f));
        screen.SetVisibility(true);
        screen.OnButtonSkip();
        // One frame a state: three rows revealed and counted, then the total.
        _store.Host.RunFrames(8);
        Assert.Equal(R.State.WaitForUserInput, screen.CurrentState);
        // Only rows with an amount are revealed: played, possession and shut-out, which make 40
        // together.
        Assert.Equal(["10", "20", "10"], screen.Rewards.Where(r => r.Panel!.ActiveSelf).Select(r => r.ValueText!.Value));
        Assert.False(screen.DoubleRewardsButton!.GameObject.ActiveSelf);
        screen.OnButtonContinue();
        // The second press must do nothing, as the list may hold only one ending.
        screen.OnButtonContinue();
        Assert.Equal([Director.EndCondition.MatchFinish], ends);
    }

    /// <summary>
    /// A home 0-0 with half the possession pays 50 + 10 + 25 + 10 = 95. With no advert to wait for,
    /// the button completes in the same call and pays that sum undoubled.
    /// </summary>
    [Fact]
    public void Double_with_no_controller_pays_the_base_total_at_once()
    {
        var (screen, _, _) = Screen(new R.MatchResult(true, 0, 0, 50f, 0, 70f, 70f));
        long before = Cash();
        screen.SetVisibility(true);
        screen.OnButtonSkip();
        // Four rows pay here instead of three, so the skipped count needs more frames than in the
        // test above.
        _store.Host.RunFrames(12);
        screen.OnButtonDoubleReward();
        Assert.Equal(R.State.Complete, screen.CurrentState);
        Assert.Equal(before + 95, Cash());
    }

    // An interstitial always loaded whose end never comes: no time-out of its own either.
    private sealed class SilentProvider : AdProvider
    {
        public override bool IsInterstitialAdAvailable() => true;

        protected override void Update()
        {
        }
    }

    [Fact]
    public void A_shown_interstitial_that_never_reports_back_ends_the_match_after_its_wait()
    {
        var (screen, _, ends) = Screen(new R.MatchResult(false, 0, 0, 40f, 0, 70f, 70f));
        var holder = new GameObject("Ads");
        // The object stays inactive until provider, placement and controller are all on it, so
        // they start together and the controller finds the others in place.
        holder.SetActive(false);
        var provider = holder.AddComponent<SilentProvider>();
        AdPlacementSettings.AddPlacement(holder, new AdPlacementSettings.PlacementRecord { PlacementName = R.kInterstitialPlacementName, IsRewarded = false });
        holder.AddComponent<AdvertisementController>();
        holder.SetActive(true);
        screen.SetVisibility(true);
        screen.OnButtonSkip();
        _store.Host.RunFrames(8);
        screen.OnButtonContinue();
        Assert.True(provider.IsInterstitialAdShowing());
        _store.Host.RunSeconds(60f);
        // Still waiting after 60 seconds and ended after 66: the screen's own wait lies between
        // the two. Without it, an advert that never reports its end would hold the player here for
        // good.
        Assert.Empty(ends);
        _store.Host.RunSeconds(6f);
        Assert.Equal([Director.EndCondition.MatchFinish], ends);
    }
}

/// <summary>The overlay on the match canvas by keys and pad.</summary>
public sealed class PostMatchRewardsKeysTests
{
    [Fact]
    public void On_the_canvas_keys_focus_continue_and_enter_ends_the_match_and_a_pad_x_skips()
    {
        // A static switch that other tests would inherit, hence the finally. The rig is declared
        // inside the try, so it is disposed while the override still holds.
        NonTouchHelper.s_nonTouchOverride = true;
        try
        {
            using var rig = new CanvasRig();
            var ends = new List<Director.EndCondition>();
            rig.Director.OnDirectorEnded.AddListener(ends.Add);
            int pad = rig.Host.Input.AddGamepad("Xbox 360 Controller");
            rig.Host.Step();
            var screen = rig.UI.Rewards!;
            screen.FixtureResult = new R.MatchResult(false, 0, 0, 40f, 0, 70f, 70f);
            rig.UI.ShowHideOverlay(GameMatchUI.kRewards, true);
            rig.Flow.PadButton(pad, (int)ScriptableControllerMap.ControllerButton.X);
            Assert.True(rig.Flow.WaitFor(() => screen.CurrentState == R.State.WaitForUserInput, 12), $"skipped to {screen.CurrentState}");
            // One more frame lets the focus move to the button after the state has changed; Return
            // then acts on whatever is selected.
            rig.Host.Step();
            Assert.Equal("ContinueButton", EventSystem.Current!.CurrentSelectedGameObject?.Name);
            rig.Flow.Key(KeyCode.Return);
            Assert.Equal([Director.EndCondition.MatchFinish], ends);
        }
        finally
        {
            NonTouchHelper.s_nonTouchOverride = null;
        }
    }
}
