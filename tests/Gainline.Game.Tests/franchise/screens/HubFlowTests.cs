/*
 * Plays the franchise hub through its own buttons, keys and one-second refresh, over a league the
 * constructor waits for. Tests make something due by setting flags, stats or pack slots, call
 * NextRefresh, and check which popup, tile or slot panel shows. Others press a button and follow
 * the screen change, checking the active championship and that no match has started. The popups of
 * the hub form a chain in which one waits for another, so the order of refresh, close and frames
 * matters throughout. Statistics are shared static state, which Dispose resets.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>The franchise hub over the fixture franchise: its next-match buttons and the popups a match leaves due.</summary>
public sealed class HubFlowTests : IDisposable
{
    private readonly FrontEndRig _rig;
    private readonly TournamentRunner _runner;
    private readonly FranchiseHub _hub;

    public HubFlowTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        _runner = _rig.Nav.GetComponent<TournamentRunner>()!;
        _hub = GameObject.Find("FrontEndCanvas/Hub")!.GetComponent<FranchiseHub>()!;
        // The league loads over several frames, and the tests use it without a null check, so the
        // setup stops here if it never arrives.
        Assert.True(_rig.Flow.WaitFor(() => _runner.GetLeague() != null), "the franchise league never loaded");
        _rig.WaitForTransition();
        // The rig may already have a manager; one is added just when there is none, as the tests
        // set the award flags on its Instance.
        if (RewardPackAwardsManager.Instance == null) new GameObject("RewardPackAwardsManager").AddComponent<RewardPackAwardsManager>();
    }

    public void Dispose()
    {
        UserStats.ResetForTests();
        _rig.Dispose();
    }

    private static DerirIvav.Franchise Franchise => FranchiseTeamManager.CurrentFranchise!;

    private static bool Showing(string name) => FrontEndRig.Showing(name);

    // The hub refreshes each second; a second and a bit runs the popup chain once.
    private void NextRefresh() => _rig.Host.RunSeconds(1.1f);

    [Fact]
    public void A_new_title_shows_alone_and_closing_it_brings_the_due_popups_stacked_the_last_on_top()
    {
        var tooMany = _rig.AddPopup("TooManyPlayersPopup");
        // The popup needs a reason to stay due, so cards are added until the franchise counts as
        // over its limit. Each new card gets a player number one above the current count.
        _hub.TooManyPlayersPopup = tooMany;
        while (!Franchise.HasTooManyPlayers()) Franchise.Cards.Add(CardFixture.Card(PlayerPosition.Position.Prop, player: Franchise.Cards.Count + 1));
        // Now three things are due at one refresh: the new title, the full squad and the match
        // pack.
        UserStats.Instance.TrophyWon(UserStats.TrophyType.Champions, 1, 0, 0);
        RewardPackAwardsManager.Instance!.AwardPackDueForWinningMatch = true;
        NextRefresh();

        Assert.True(Showing("TrophyAwardedPopup"), "the new title's popup did not show");
        // The title holds the others back. The pack's flag must stay set meanwhile, or the award
        // would be lost.
        Assert.False(Showing("TooManyPlayersPopup"));
        Assert.False(Showing("CardPackAwardedPopup"));
        Assert.True(RewardPackAwardsManager.Instance.AwardPackDueForWinningMatch, "the pack waits for the title popup to close");

        _rig.Flow.Press("TrophyAwardedPopup/Panel/Continue");
        _rig.Host.RunFrames(2);
        // Closing the title releases both remaining popups: the pack comes out on top and the
        // squad warning waits in the stack below it.
        Assert.True(Showing("CardPackAwardedPopup"), $"the pack popup did not follow the title's: {_rig.Nav.GetCurrentPopupName()} trophy {Showing("TrophyAwardedPopup")} many {Showing("TooManyPlayersPopup")} stack {_rig.Nav.PopupStack.Count} due {RewardPackAwardsManager.Instance.AwardPackDueForWinningMatch} showing {_hub.ShowingPopup}");
        Assert.False(Showing("TooManyPlayersPopup"));
        Assert.Contains(tooMany, _rig.Nav.PopupStack);
        // Showing the pack uses up its flag and puts the pack in slot 0, locked.
        Assert.False(RewardPackAwardsManager.Instance.AwardPackDueForWinningMatch);
        Assert.True(RewardPackSlotsManager.ComputeSlotState(0, false) == RewardPackSlot.SlotState.Locked, "the pack was not put in a slot");
        Assert.True(UserStats.Instance.GetUnseenTrophy() == null, "the title was not marked seen");

        // Back walks down the stack to the first popup; its own close ends the stack and runs the chain again.
        _rig.Flow.Key(KeyCode.Escape);
        Assert.True(Showing("TooManyPlayersPopup"));
        Assert.False(Showing("CardPackAwardedPopup"));
        // Closing the last popup runs the chain again. The squad is still too large, so that
        // warning returns, but the pack's flag is spent and its popup does not.
        _rig.Nav.PopupNavigateBack(true);
        _rig.Host.RunFrames(2);
        Assert.True(Showing("TooManyPlayersPopup"), "the refresh after the last close did not run the chain again");
        Assert.False(Showing("CardPackAwardedPopup"));
    }

    [Fact]
    public void A_due_pack_without_a_free_slot_and_a_declining_popup_shows_nothing_and_clears_the_flags()
    {
        // Match packs fill slots 0, 1 and 2, and the gold pack goes to slot 3, so neither kind of
        // award finds room.
        for (int i = 0; i < 3; i++) Assert.Equal(i, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 0));
        Assert.Equal(3, RewardPackSlotsManager.AddPack(PackType.Gold, 0));
        RewardPackAwardsManager.Instance!.AwardPackDueForWinningMatch = true;
        RewardPackAwardsManager.Instance.AwardPackDueForUserPromotion = true;
        NextRefresh();
        Assert.False(Showing("CardPackAwardedPopup"));
        Assert.False(Showing("CardPackNotAwardedPopup"));
        // The flags are cleared although nothing was shown, so later refreshes do not find the
        // same awards due again.
        Assert.False(RewardPackAwardsManager.Instance.AwardPackDueForWinningMatch);
        Assert.False(RewardPackAwardsManager.Instance.AwardPackDueForUserPromotion);
        Assert.False(_hub.ShowingPopup);
    }

    [Fact]
    public void A_promotion_and_a_win_together_show_the_promotion_pack_and_put_the_match_pack_in_quietly()
    {
        // Coming up from tier 3 earns a silver promotion pack.
        Franchise.Data.PreviousTier = 3;
        RewardPackAwardsManager.Instance!.AwardPackDueForWinningMatch = true;
        RewardPackAwardsManager.Instance.AwardPackDueForUserPromotion = true;
        NextRefresh();
        Assert.True(Showing("CardPackAwardedPopup"));
        var popup = GameObject.Find("CardPackAwardedPopup")!.GetComponent<CardPackAwardedPopup>()!;
        // The popup is about the promotion pack, not the match pack, and names the first promotion
        // slot. That slot also remembers tier 3, checked next.
        Assert.Equal((false, PackType.Silver, RewardPackSlotsManager.kSeasonPromotionSlotStartIndex), (popup.MatchPack, popup.Pack, popup.Slot));
        Assert.Equal(3, RewardPackSlotsManager.GetSlotTier(RewardPackSlotsManager.kSeasonPromotionSlotStartIndex));
        // The match pack went into slot 0 in the same refresh, with no popup of its own shown or
        // stacked.
        Assert.Equal(RewardPackSlot.SlotState.Locked, RewardPackSlotsManager.ComputeSlotState(0, false));
        Assert.Empty(_rig.Nav.PopupStack);
    }

    private static string SlotText(int slot, string path) => FlowDriver.Find($"FrontEndCanvas/Hub/RewardPacks/Slot{slot}/Owned/{path}").GetComponent<Text>()!.Value;

    /// <summary>
    /// Looks at the whole hierarchy, so a panel under a hidden parent counts as not showing.
    /// </summary>
    private static bool SlotShows(int slot, string panel) => FlowDriver.Find($"FrontEndCanvas/Hub/RewardPacks/Slot{slot}/Owned/{panel}").ActiveInHierarchy;

    [Fact]
    public void A_won_match_puts_a_locked_pack_in_a_slot_that_unlocks_counts_down_and_opens_into_the_collection()
    {
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        // A pack is won by a played match: the hint to press play, which covers the slots' row, is gone by then.
        Franchise.Tutorials.AddEvent("playButton");
        GameObject.Find("FrontEndCanvas/Hub/PlayHint")?.SetActive(false);
        RewardPackAwardsManager.Instance!.AwardPackDueForWinningMatch = true;
        NextRefresh();
        Assert.True(Showing("CardPackAwardedPopup"));
        // The award popup is closed first, then a refresh lets the slot row redraw with the new
        // pack.
        _rig.Nav.PopupNavigateBack(true);
        NextRefresh();
        Assert.True(SlotShows(0, "Locked"), "the awarded pack does not show locked");
        string name = RewardPackSlotsManager.FindSlotVirtualItemPackName(0)!;
        // The wait belongs to a second virtual item, named after the pack with "PackTimer" added,
        // and its delivery time is how long the unlock takes.
        var unlock = Nimbara.Economy.VirtualItemInfoCollection.GetVirtualItemInfo(name + "PackTimer").DeliveryTime;
        Assert.True(unlock >= TimeSpan.FromHours(3));
        // While the slot is locked it shows the full wait, not a running countdown.
        Assert.Equal(unlock.GetCountdownString(), SlotText(0, "Locked/Time"));

        // Unlocking starts the timer, and the slot changes to the panel with the time left and the
        // price for skipping it.
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(0));
        NextRefresh();
        Assert.True(SlotShows(0, "RushBuy"));
        Assert.NotEqual("", SlotText(0, "RushBuy/Timer"));
        Assert.NotEqual("", SlotText(0, "RushBuy/Price"));

        // Ends the wait of three hours or more at once; the slot turns to its open panel at the
        // next refresh.
        RewardPackSlotsManager.FindTimerItem()!.ForceDelivery();
        NextRefresh();
        Assert.True(SlotShows(0, "Open"), "the delivered pack is not ready to open");
        int before = Franchise.Cards.Count;
        // Pressing a ready slot opens the pack: its players join the franchise's cards and the
        // slot becomes empty for another pack.
        _rig.Flow.Press("FrontEndCanvas/Hub/RewardPacks/Slot0");
        _rig.Host.RunFrames(2);
        Assert.True(Franchise.Cards.Count > before, "the opened pack's players are not in the collection");
        Assert.Equal(RewardPackSlot.SlotState.Empty, RewardPackSlotsManager.ComputeSlotState(0, false));
    }

    [Fact]
    public void The_keys_reach_a_ready_slot_from_play_and_enter_opens_it()
    {
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        Franchise.Tutorials.AddEvent("playButton");
        GameObject.Find("FrontEndCanvas/Hub/PlayHint")?.SetActive(false);
        // Sets up a ready pack directly, without a match or an award popup: add, unlock, deliver,
        // then refresh.
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 0));
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(0));
        RewardPackSlotsManager.FindTimerItem()!.ForceDelivery();
        NextRefresh();
        Assert.True(SlotShows(0, "Open"));

        // Starts from the play button, so one press to the right must land on the first slot.
        EventSystem.Current!.SetSelectedGameObject(FlowDriver.Find("FrontEndCanvas/Hub/Play"));
        _rig.Flow.Key(KeyCode.RightArrow);
        Assert.Equal("Slot0", EventSystem.Current.CurrentSelectedGameObject?.Name);
        int before = Franchise.Cards.Count;
        // A pack may hold currencies only: this draw holds a player.
        Gainline.Engine.Rng.InitState(1);
        // The seed is set right before this key, since a draw made in between would change what
        // the pack holds.
        _rig.Flow.Key(KeyCode.Return);
        _rig.Host.RunFrames(2);
        Assert.True(Franchise.Cards.Count > before, $"Enter did not open the pack: popup {_rig.Nav.GetCurrentPopupName()} selected {EventSystem.Current.CurrentSelectedGameObject?.Name}");
        Assert.Equal(RewardPackSlot.SlotState.Empty, RewardPackSlotsManager.ComputeSlotState(0, false));
    }

    [Fact]
    public void The_store_tutorial_is_offered_once_after_the_fifth_match()
    {
        // Four matches is the last count without the offer, and the fifth brings it.
        UserStats.Instance.MatchesCompleted = 4;
        NextRefresh();
        Assert.False(_hub.StoreTutorialActive);
        UserStats.Instance.MatchesCompleted = 5;
        UserStats.Save();
        NextRefresh();
        Assert.True(_hub.StoreTutorialActive);
        // The fired event is kept with the franchise's tutorials, which is how a later refresh can
        // tell the offer was made.
        Assert.True(Franchise.Tutorials.HasEventFired(TutorialConstants.kStoreReady));
    }

    [Theory]
    [InlineData(0, 0.5f, PackType.MatchBronze)]
    [InlineData(0, 0.8f, PackType.MatchSilver)]
    [InlineData(0, 0.95f, PackType.MatchGold)]
    [InlineData(4, 0.65f, PackType.MatchBronze)]
    [InlineData(4, 0.9f, PackType.MatchSilver)]
    public void The_match_pack_follows_the_shares_of_its_tier_band(int tier, float r, PackType pack) =>
        Assert.Equal(pack, FranchiseHub.MatchPackFor(tier, r));

    [Theory]
    [InlineData(2, PackType.Bronze)]
    [InlineData(3, PackType.Silver)]
    [InlineData(4, PackType.Silver)]
    [InlineData(5, PackType.Gold)]
    public void The_promotion_pack_follows_the_tier_come_up_from(int previous, PackType pack) =>
        Assert.Equal(pack, FranchiseHub.PromotionPackFor(previous));

    [Fact]
    public void The_next_match_button_opens_the_squad_screen_in_the_pre_match_flow()
    {
        _rig.Flow.Press("FrontEndCanvas/Hub/Play");
        _rig.WaitForTransition();
        Assert.True(Showing("FrontEndCanvas/TeamManagement"));
        Assert.Equal(MenuNavigation.FlowType.PreMatch, MenuNavigation.Flow);
        // The button must also make the franchise league the active championship, because the
        // squad screen and the match work on that.
        Assert.Same(_runner.GetLeague(), ChampionshipManager.Instance!.GetActiveChampionship());
        Assert.Empty(_rig.Matches);
    }

    [Fact]
    public void At_the_seasons_end_the_button_closes_the_season_and_sets_up_the_next_which_a_restart_reads_back()
    {
        var league = _runner.GetLeague()!;
        // Prepares and plays a round at a time until the league leaves its match stages. The bound
        // of 100 keeps a league that never ends from hanging the run; the status check after the
        // loop would then fail.
        for (int i = 0; i < 100 && !league.IsNonMatchStage(); i++)
        {
            league.MatchPrepare();
            StandingsScreens.PlayRounds(league, 1);
        }
        Assert.Equal(FranchiseLeague.FranchiseStatus.SeasonEnded, league.SaveData.Status);
        NextRefresh();
        var tile = GameObject.Find("FrontEndCanvas/Hub/NextMatch")!.GetComponent<PlayButton>()!;
        Assert.True(tile.EndOfSeasonContainer!.ActiveSelf, "the tile does not tell the season's end");
        // Taken before the press, as closing the season raises this count by one.
        int seasons = league.SaveData.SeasonsPlayed;

        // The season's promotion has its popup up: the button is pressed under it by its handler.
        _hub.OnNextMatchButtonPressed();
        _rig.Host.RunFrames(2);
        Assert.False(Showing("FrontEndCanvas/TeamManagement"));
        // One press both closes the old season and sets up the next: the count is up by one, the
        // league is back in a match stage and the user has a fixture.
        Assert.Equal(seasons + 1, league.SaveData.SeasonsPlayed);
        Assert.False(league.IsNonMatchStage());
        Assert.NotNull(league.GetUserFixture());

        // A second championship made from the same settings stands in for a restart. It shares no
        // state with the first, so what matches after Load came from the save.
        var again = (FranchiseLeague)league.GetSettings()!.CreateChampionship();
        Assert.True(again.Load(null));
        Assert.Equal(league.SaveData.SeasonsPlayed, again.SaveData.SeasonsPlayed);
        Assert.Equal(league.SaveData.Level, again.SaveData.Level);
        Assert.Equal(league.GetLeague(0)!.GetNumberOfRows(), again.GetLeague(0)!.GetNumberOfRows());
    }

    [Fact]
    public void The_australian_league_in_round_3_opens_the_standings_whose_next_goes_to_the_squad_screen()
    {
        // A club league starts from its team selection, whose play enters it from the hub: the squad screen, left by back.
        _rig.Flow.Press("FrontEndCanvas/Hub/AustralianLeague");
        _rig.WaitForTransition();
        _rig.Flow.Press("FrontEndCanvas/TeamSelect/ButtonPlay");
        _rig.WaitForTransition();
        Assert.True(Showing("FrontEndCanvas/TeamManagement"));
        // Leaving the squad screen by back returns to the hub with the league started but no match
        // played.
        _rig.Nav.NavigateBack();
        _rig.WaitForTransition();
        var australian = _runner.GetAustralianLeague();
        Assert.NotNull(australian);
        Assert.True(australian!.HasChampionshipStarted());
        // The rounds are played on the league object itself, so the hub stays on screen and the
        // next press meets a league in round 3.
        StandingsScreens.PlayRounds(australian, 3);
        Assert.Equal(3, australian.GetRound());
        Assert.True(Showing("FrontEndCanvas/Hub"));

        _rig.Flow.Press("FrontEndCanvas/Hub/AustralianLeague");
        _rig.WaitForTransition();
        // The same button that led to team selection before now leads to the standings, already in
        // the pre-match flow and with this league active.
        Assert.True(Showing("FrontEndCanvas/Standings"), "the standings did not open first");
        Assert.Equal(MenuNavigation.FlowType.PreMatch, MenuNavigation.Flow);
        Assert.Same(australian, ChampionshipManager.Instance!.GetActiveChampionship());
        Assert.NotEqual("", GameObject.Find("Standings/RewardCountdown")!.GetComponent<Text>()!.Value);

        _rig.Flow.Press("FrontEndCanvas/Standings/Next");
        _rig.WaitForTransition();
        Assert.True(Showing("FrontEndCanvas/TeamManagement"));
        // Going on from the standings reaches the squad screen, and still no match has been
        // started.
        Assert.Empty(_rig.Matches);
    }

    [Fact]
    public void The_standings_tile_shows_the_users_row_and_at_tier_9_no_next_trophy_and_tier_10_as_next()
    {
        NextRefresh();
        var tile = GameObject.Find("FrontEndCanvas/Hub/Standings")!.GetComponent<StandingsButton>()!;
        var league = _runner.GetLeague()!;
        var row = league.GetLeague(0)!.FindTeamById(league.GetUserTeamId())!;
        Assert.True(tile.Container!.ActiveSelf);
        // Formatted with the current culture, so the digits compare equal to the tile's text on
        // any machine.
        Assert.Equal(row.DisplayPosition.ToString(System.Globalization.CultureInfo.CurrentCulture), tile.LeaguePosition!.Value);
        Assert.True(tile.NextTrophy!.GameObject.ActiveSelf);
        Assert.False(tile.PreviousTrophy!.GameObject.ActiveSelf);

        // The tier is set by hand and the tile refreshed directly, with no wait for the hub. At
        // tier 9 the next trophy hides, the previous one appears, and both texts carry the
        // Tier10Name text.
        Franchise.Data.Tier = 9;
        tile.Refresh();
        Assert.False(tile.NextTrophy.GameObject.ActiveSelf);
        Assert.True(tile.PreviousTrophy.GameObject.ActiveSelf);
        Assert.Contains(Localization.GetOrEmpty("Standings/Tier10Name"), tile.ProgressToNextTierText!.Value);
        Assert.Contains(Localization.GetOrEmpty("Standings/Tier10Name"), tile.CurrentTierText!.Value);

        _rig.Flow.Press("FrontEndCanvas/Hub/Standings");
        _rig.WaitForTransition();
        Assert.True(Showing("FrontEndCanvas/Standings"));
        // Opening the standings from the tile also makes the franchise league the active one.
        Assert.Same(league, ChampionshipManager.Instance!.GetActiveChampionship());
    }

    [Fact]
    public void The_online_button_without_its_controller_stops_at_the_log()
    {
        // A precondition: with a controller present, the two calls below would take another path.
        Assert.Null(OnlineCompetitionController.Instance);
        _hub.OnNextMatchButtonPressedOnline();
        _hub.PlayOnlineMode(true);
        _rig.Host.RunFrames(2);
        // Neither handler may leave the hub or raise a popup when the controller is missing.
        Assert.True(Showing("FrontEndCanvas/Hub"));
        Assert.Equal("", _rig.Nav.GetCurrentPopupName());
    }

    [Fact]
    public void A_save_brought_by_the_cloud_says_so_and_its_button_closes_the_notice()
    {
        NimbaraCloudController.Ensure();
        // Raises the flag a retrieved save leaves; the hub finds it within the next frames, shows
        // the notice and clears it, so the notice comes once.
        Nimbara.Cloud.GameStateReload.NoteSaveRetrieved();
        _rig.Host.RunFrames(2);
        Assert.True(Showing("NewSaveDataPopup"), "the new save's notice did not show");
        Assert.False(NimbaraCloudController.SaveRetrieved, "the flag was not consumed");
        _rig.Flow.Press("NewSaveDataPopup/Panel/Close");
        _rig.Host.RunFrames(2);
        Assert.False(Showing("NewSaveDataPopup"));
        Assert.True(Showing("FrontEndCanvas/Hub"));
    }

    [Fact]
    public void The_scores_button_signs_in_first_and_then_opens_the_settings()
    {
        var scores = Nimbara.Social.SocialServices.PrimaryScoresService!;
        bool signedIn = scores.IsAuthenticated;
        // The test has to start signed out, and the earlier state is put back at its end because
        // the service is shared with other tests.
        if (signedIn) scores.Unauthenticate();
        NextRefresh();
        Assert.True(Showing("FrontEndCanvas/Hub/GooglePlay"), "the scores button is hidden though the platform has the service");
        _rig.Flow.Press("FrontEndCanvas/Hub/GooglePlay");
        // The platform asks the player first.
        Assert.True(_rig.Flow.WaitForScreen("SocialSignIn/Panel/SignIn", 60), "the press did not ask to sign in");
        _rig.Flow.Press("SocialSignIn/Panel/SignIn");
        Assert.True(_rig.Flow.WaitFor(() => scores.IsAuthenticated, 120), "the press did not sign in");
        // Signing in does not carry on to the settings; that takes a second press.
        Assert.False(Showing("SettingsPopup"));
        _rig.Flow.Press("FrontEndCanvas/Hub/GooglePlay");
        _rig.Host.RunFrames(2);
        Assert.True(Showing("SettingsPopup"), "signed in, the press did not open the settings");
        if (!signedIn) scores.Unauthenticate();
    }

    [Fact]
    public void The_team_tile_and_the_club_editor_show_the_users_picture()
    {
        // Uses the cache that is already there, and creates one just when there is none.
        var cache = ProfilePictureCache.instance ?? new GameObject("ProfilePictureCache").AddComponent<ProfilePictureCache>();
        NextRefresh();
        var picture = cache.GetMyProfilePicture();
        Assert.NotNull(picture);
        // Compares the sprite object itself, so the tile must show the cache's own picture and not
        // a look-alike; the club editor is held to the same below.
        Assert.Same(picture, _hub.PlayerProfileImage!.Sprite);
        _rig.Flow.Press("FrontEndCanvas/Hub/Team");
        _rig.WaitForTransition();
        Assert.Same(picture, GameObject.Find("FrontEndCanvas/EditTeamInfo/ProfilePicture")!.GetComponent<Image>()!.Sprite);
    }
}
