/*
 * Drives the online screens without a window and reads back what their parts hold. The first class
 * tests the choice of table rows as a plain calculation. The second builds the front end with
 * FrontEndRig, starts the online mode, and feeds rows and reward blocks to the standings row and
 * the ended popup; frames advance only when a test calls RunFrames. A recorder stands in for the
 * pack opening screen, so the claim test can count the packs opened.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using QuorinPackages.RecurringLeaderboardsAndLeagues;

namespace Gainline.Game.Tests.Online.League;

public class OnlineStandingsWindowTests
{
    /// <summary>
    /// Passing -1 as the user marks no row as the local player's, which is the case of a user
    /// missing from the table.
    /// </summary>
    private static List<LeaderboardData.LeaderboardScoreData> Rows(int count, int user) =>
        Enumerable.Range(0, count).Select(i => new LeaderboardData.LeaderboardScoreData { TablePosition = i, Score = 100 - i, IsLocalPlayerScore = i == user }).ToList();

    /// <summary>
    /// Seven rows around index 20 start at 20 - 3 = 17. Near the ends the window is pushed inside:
    /// user 2 starts at 0, and user 39 at 40 - 7 = 33. A maximum of 8 draws 7, so the user has as
    /// many rows above as below. Maximums of 30 and 0 both give 24, which is more than the 12 rows,
    /// so the second number is a limit and not a count of rows. With no user the window starts at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(7, 40, 20, 17, 7)]
    [InlineData(7, 40, 2, 0, 7)]
    [InlineData(7, 40, 39, 33, 7)]
    [InlineData(8, 40, 20, 17, 7)]
    [InlineData(30, 12, 5, 0, 24)]
    [InlineData(0, 12, 5, 0, 24)]
    [InlineData(7, 40, -1, 0, 7)]
    public void TheTableShowsAnOddWindowAroundTheUser(int maximum, int count, int user, int start, int drawn)
    {
        Assert.Equal((start, drawn), OnlineStandingsTable.Window(Rows(count, user), maximum));
    }
}

/// <summary>The online screens as the front end builds them, on the headless host.</summary>
public sealed class OnlineScreensTests : IDisposable
{
    private readonly FrontEndRig _rig;
    private readonly FranchiseHub _hub;
    private readonly RecordedPackOpening _packs = new();

    public OnlineScreensTests()
    {
        // The expected texts, such as "Silver 2", are the English ones.
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        // Instance is static and may already be set, so a controller is added only when there is
        // none.
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        _hub = GameObject.Find("FrontEndCanvas/Hub")!.GetComponent<FranchiseHub>()!;
        var runner = _rig.Nav.GetComponent<TournamentRunner>()!;
        // The mode has to be running before any test, since the claim test gets it from this
        // runner and reads its SaveData.
        Assert.NotNull(runner.StartOnline());
        _hub.OnlineCompetitionEndedPopup!.PackOpeningScreen = _packs;
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(-2, "-2", false, true)]
    [InlineData(1, "+1", true, false)]
    [InlineData(0, null, false, false)]
    public void ATierChangeShowsItsNumberAndMarkFromTheSecondPlace(int change, string? text, bool promotion, bool relegation)
    {
        var template = _hub.OnlineStandingsMenu!.Transform.Find("Table/RowTemplate")!.GameObject;
        // Works on a copy beside the template, so the template itself stays as the scene built it.
        var copy = EngineObject.Instantiate(template, template.Transform.Parent);
        copy.SetActive(true);
        var row = copy.GetComponent<OnlineStandingsRow>()!;
        // Index 3 is shown as place 4 and the score 77.9 is cut to 77, not rounded. The markup in
        // the user's name must appear as typed, hence the check that rich text is off.
        row.SetRowData(new LeaderboardData.LeaderboardScoreData { GameUserName = "<b>Rivals</b>", TablePosition = 3, Score = 77.9 }, 3, change, null);

        Assert.Equal(("4", "77", "<b>Rivals</b>", false), (row.Position!.Value, row.Points!.Value, row.TeamName!.Value, row.TeamName.SupportRichText));
        Assert.Equal(text != null, row.PromotionTiers!.GameObject.ActiveSelf);
        if (text != null) Assert.Equal(text, row.PromotionTiers.Value);
        Assert.Equal((promotion, relegation), (row.PromotionIcon!.ActiveSelf, row.RelegationIcon!.ActiveSelf));

        // The same change is passed again, so the arrows must be hidden because of the first place
        // and not for want of a change. The row has no score, and its position reads "-".
        row.SetRowData(new LeaderboardData.LeaderboardScoreData { TablePosition = 0, Score = 0 }, 0, change, null);
        Assert.Equal(("-", false, false, true), (row.Position.Value, row.PromotionIcon.ActiveSelf, row.RelegationIcon.ActiveSelf, row.ChampionsIcon!.ActiveSelf));
    }

    /// <summary>
    /// The league update carries the new tier and the change, so the old tier is always 4: a change
    /// of 1 sends Value 5, and 5 - 1 = 4. The currency comes as two entries of one kind, 20 and 5,
    /// to show that they are added up.
    /// </summary>
    private static RewardData Block(int changeBy, bool currencies, bool pack) => new()
    {
        RewardGuid = "reward-1",
        CompetitionUniqueIdentifier = "league",
        RewardMessages =
        [
            new RewardData.RewardMessage
            {
                Type = RewardData.RewardMessageType.kLeaderboardReward,
                MesssageRewards = [
                    .. currencies ? new[]
                    {
                        new RewardData.Reward { Type = RewardData.RewardType.kCurrency, CurrencyOrItemName = "GoldenPucks", CurrencyOrItemAmount = 20 },
                        new RewardData.Reward { Type = RewardData.RewardType.kCurrency, CurrencyOrItemName = "GoldenPucks", CurrencyOrItemAmount = 5 },
                    } : [],
                    .. pack ? new[] { new RewardData.Reward { Type = RewardData.RewardType.kItem, CurrencyOrItemName = "SilverPackLocked", CurrencyOrItemAmount = 1 } } : [],
                ],
            },
            new RewardData.RewardMessage { Type = RewardData.RewardMessageType.kLeagueUpdate, Rank = 0, Value = 4 + changeBy, ValueChange = changeBy },
        ],
    };

    [Fact]
    public void APromotionShowsTheOldTierWithItsPlaceTheNewTierAndConfetti()
    {
        var popup = _hub.OnlineCompetitionEndedPopup!;
        popup.SetRewardData(Block(1, currencies: true, pack: true));

        // The old tier 4 reads "Silver 2" with sub-tier 2, and Rank 0 is shown as place 1. The new
        // tier 5 then reads "Silver 3".
        Assert.Equal(("Silver 2", "2", "1"), (popup.TournamentBadge.Name!.Value, popup.TournamentBadge.SubTier!.Value, popup.TournamentBadge.Rank!.Value));
        Assert.True(popup.PromotedBadge.Container!.ActiveSelf);
        Assert.Equal("Silver 3", popup.PromotedBadge.Name!.Value);
        Assert.True(popup.PromotionContainer!.ActiveSelf);
        Assert.True(popup.Confetti!.ActiveSelf);
        Assert.Equal((true, false), (popup.ClaimButton!.GameObject.ActiveSelf, popup.ContinueButton!.GameObject.ActiveSelf));
        var pucks = popup.RewardItems.Single(c => c.RewardType == OnlineCompetitionEndedPopup.RewardItemType.Pucks);
        Assert.Equal((true, "+25"), (pucks.Container!.ActiveSelf, pucks.Amount!.Value));
        Assert.Equal("x1", popup.RewardItems.Single(c => c.RewardType == OnlineCompetitionEndedPopup.RewardItemType.Item).Amount!.Value);

        // Reuses the same popup, so the promotion parts and the pucks cell switched on by the
        // first block must be switched off again.
        popup.SetRewardData(Block(0, currencies: false, pack: false));
        Assert.False(popup.PromotedBadge.Container.ActiveSelf);
        Assert.False(popup.PromotionContainer.ActiveSelf);
        Assert.False(pucks.Container.ActiveSelf);
        // An empty reward list still counts as rewards.
        Assert.Equal((true, true), (popup.ClaimButton.GameObject.ActiveSelf, popup.Confetti.ActiveSelf));
    }

    [Fact]
    public void APromotionPlaysAsThePopupOpensAndTheConfettiKeepsFalling()
    {
        var popup = _hub.OnlineCompetitionEndedPopup!;
        popup.SetRewardData(Block(1, currencies: true, pack: true));
        // Setting the data alone must not start the animation; it would be partly over by the time
        // the popup is shown.
        Assert.False(popup.PromotionAnimator!.IsPlaying);
        _rig.Nav.PopupShow(popup.GameObject);
        _rig.Host.RunFrames(3);
        Assert.True(popup.PromotionAnimator.IsInState(OnlineCompetitionEndedPopup.kPromotionState) && popup.PromotionAnimator.IsPlaying);
        Assert.True(popup.PromotedBadgeAnimator!.IsPlaying);
        Assert.True(popup.PromotedBadge.Container!.Transform.LocalScale.X < 0.9f);

        var bits = popup.Confetti!.GetComponentsInChildren<UIStateAnimator>().Where(a => a.HasState("Fall")).Select(a => a.GetComponent<RectTransform>()!).ToList();
        Assert.NotEmpty(bits);
        // ToList reads the positions now. A lazy query would read them after the frames have run,
        // and every bit would seem to have stood still.
        var before = bits.Select(b => b.AnchoredPosition).ToList();
        _rig.Host.RunFrames(90);
        // The move has settled at full size; every bit has moved on and is still falling.
        Assert.False(popup.PromotionAnimator.IsPlaying);
        Assert.Equal(1f, popup.PromotedBadge.Container.Transform.LocalScale.X, 3);
        Assert.All(bits.Zip(before), p => Assert.NotEqual(p.Second, p.First.AnchoredPosition));
        Assert.All(bits, b => Assert.True(b.GetComponent<UIStateAnimator>()!.IsPlaying));
    }

    /// <summary>
    /// The reward id is what guards against a double grant. The first claim opens one silver pack
    /// and stores "reward-1" in the mode's record; when the same block returns, the stored id keeps
    /// the pack from opening again.
    /// </summary>
    [Fact]
    public void ClaimOpensThePackWithTheCurrenciesToFollowAndAnIdCollectedBeforeOpensNothing()
    {
        var popup = _hub.OnlineCompetitionEndedPopup!;
        var mode = _rig.Nav.GetComponent<TournamentRunner>()!.GetOnline()!;
        _rig.Nav.PopupShow(popup.GameObject);
        popup.SetRewardData(Block(1, currencies: true, pack: true));
        popup.OnClaimPressed();
        _rig.Host.RunFrames(2);
        Assert.Equal([((int)PackType.Silver, (int)PackSource.Online)], _packs.Opened);
        Assert.Contains("reward-1", mode.SaveData.CollectedRewardIds!);
        Assert.False(popup.GameObject.ActiveSelf);

        // The same message again (its read mark was lost): no second pack.
        _rig.Nav.PopupShow(popup.GameObject);
        popup.SetRewardData(Block(1, currencies: true, pack: true));
        _rig.Flow.Key(KeyCode.Escape);
        _rig.Host.RunFrames(2);
        // The recorder keeps its list across both showings, so a single entry means that the
        // second one added nothing.
        Assert.Single(_packs.Opened);
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
