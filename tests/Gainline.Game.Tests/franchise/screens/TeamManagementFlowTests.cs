/*
 * Drives the squad screen, its popups and the kit selection screen with simulated touch, keys and
 * pad, then checks what is showing against what the franchise holds and has saved. The constructor
 * opens the screen inside the pre-match flow and starts counting squad changes, and the tests work
 * on that one rig. Shared helpers carry the long paths: one finishes a swap in the player popup,
 * one continues with a single injured card, and one continues to kit selection with match entry
 * replaced by a recorder. Several tests load the franchise again at the end, so that a result held
 * only in memory does not pass.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>The squad screen over the franchise league in the pre-match flow: a bench card swapped onto a starter by touch, keys and pad.</summary>
public sealed class TeamManagementFlowTests : IDisposable
{
    /// <summary>
    /// Button index that the pad case sends through PadButton; Space does the same job in the keys
    /// case.
    /// </summary>
    private const int kPadX = 2;
    private readonly FrontEndRig _rig;
    private readonly DerirIvav.TeamManagement _screen;
    /// <summary>
    /// Counts OnSquadChanged for one test. xUnit builds a new instance for each test case, so it
    /// starts at 0 and exact values can be asserted.
    /// </summary>
    private int _squadChanged;

    public TeamManagementFlowTests()
    {
        // The language is fixed first because later checks compare shown text. The league and the
        // pre-match flow are set before navigating, so the screen opens on the franchise squad
        // with its Continue button showing.
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        _rig.ActivateFranchiseLeague();
        _rig.Nav.BeginPreMatchFlow();
        var menu = GameObject.Find(FrontEndScreens.kCanvasName)!.Transform.Find("TeamManagement")!.GameObject;
        _rig.Nav.NavigateForward(menu);
        _rig.WaitForTransition();
        _screen = menu.GetComponent<DerirIvav.TeamManagement>()!;
        // Subscribed only after the screen has opened, so changes raised while it was being set up
        // are not counted.
        _rig.Nav.OnSquadChanged += () => _squadChanged++;
        _rig.Host.RunFrames(2);
    }

    public void Dispose()
    {
        // The override is static and would outlive this instance. Without the reset, a keys or pad
        // test would leave later tests in non-touch mode.
        NonTouchHelper.s_nonTouchOverride = null;
        _rig.Dispose();
    }

    private static DerirIvav.Franchise Franchise => FranchiseTeamManager.CurrentFranchise!;

    /// <summary>
    /// Takes the first bench slot in the collection list; First throws if there is none. Callers
    /// also need that slot to hold a card.
    /// </summary>
    private DragDropPlayerContainer BenchSlot() => _screen.CollectionContainers.First(s => s.Kind == DragDropPlayerContainer.SlotType.Bench);

    private static bool PopupShowing => FrontEndRig.Showing("PlayerInfoPopup");

    // The popup shows the two, Swap saves and raises the squad change once, and both slots show their new cards.
    private void SwapInPopup(DragDropPlayerContainer starter, PlayerCard on, PlayerCard off)
    {
        Assert.True(PopupShowing, "the player popup did not open");
        var popup = GameObject.Find("PlayerInfoPopup")!.GetComponent<PlayerInfoPopup>()!;
        // The incoming card is expected as the second player and the outgoing one as the first.
        // Same compares references, so the popup must hold the very objects the slots gave.
        Assert.Same(on, popup.SecondPlayerInfo!.GetPlayerCard());
        Assert.Same(off, popup.PlayerInfo!.GetPlayerCard());
        // Read before Swap is pressed, while the outgoing card still has its old place. The
        // incoming card must turn up at this index, both now and after the reload.
        int slot = Franchise.Squad.SlotOf(off);
        _rig.Flow.Press("PlayerInfoPopup/Panel/Swap");
        _rig.Host.RunFrames(2);
        Assert.False(PopupShowing);
        // The count was 0 when the popup opened, so a swap that raised the event twice would give
        // 2 and fail here.
        Assert.Equal(1, _squadChanged);
        Assert.Equal(slot, Franchise.Squad.SlotOf(on));
        Assert.Same(on, starter.GetPlayerCard());
        Assert.Equal(on.FullName, starter.Card!.PlayerName[0].Value);
        // The outgoing card may land in any collection slot, so the whole list is searched for it.
        Assert.Contains(_screen.CollectionContainers, s => ReferenceEquals(s.GetPlayerCard(), off));
        // A restart reads the swap back.
        Assert.True(Franchise.Load());
        // Compared by id rather than by reference, so the check holds even if loading builds new
        // card objects.
        Assert.Equal(on.ModifiedPlayerId, Franchise.Squad[slot]!.ModifiedPlayerId);
    }

    [Fact]
    public void A_bench_card_held_and_dragged_onto_a_starter_opens_the_popup_and_swap_saves()
    {
        Assert.True(_screen.ContinueButton!.GameObject.ActiveSelf, "continue is the pre-match flow's");
        Assert.Equal(6, _screen.LineContainers.Count);
        var bench = BenchSlot();
        var starter = _screen.LineContainers[1];
        // Both cards are taken before the drag, because the swap changes what the two slots
        // return.
        PlayerCard on = bench.GetPlayerCard()!, off = starter.GetPlayerCard()!;
        var input = _rig.Host.Input;
        var from = FlowDriver.Centre(bench.GameObject);
        var to = FlowDriver.Centre(starter.GameObject);
        // The pointer rests over the card for one step before the button goes down, so the press
        // starts on the bench slot.
        input.MousePosition = from;
        _rig.Host.Step();
        input.SetMouseButton(0, true);
        // The two waits sit either side of the 0.3 s hold: after 0.2 s the card must still be
        // down, after 0.4 s in total it must be up.
        _rig.Host.RunSeconds(0.2f);
        Assert.False(DragDropPlayerContainer.DragContainer!.GameObject.ActiveSelf, "picked up before the delay");
        _rig.Host.RunSeconds(0.2f);
        Assert.True(DragDropPlayerContainer.DragContainer.GameObject.ActiveSelf, "holding 0.3 s did not pick the card up");
        // Moves a tenth of the way per step. With i running from 1 to 10 the last step has the
        // factor 1 and ends exactly on the starter's centre, where the button is released.
        for (int i = 1; i <= 10; i++)
        {
            input.MousePosition = from + (to - from) * (i / 10f);
            _rig.Host.Step();
        }
        input.SetMouseButton(0, false);
        _rig.Host.Step();
        Assert.False(DragDropPlayerContainer.DragContainer.GameObject.ActiveSelf);
        SwapInPopup(starter, on, off);
    }

    [Fact]
    public void A_tap_opens_the_popup_with_the_one_card()
    {
        var starter = _screen.LineContainers[0];
        // Press goes without the long hold of the drag test, so the slot treats it as a tap and no
        // second card is involved.
        _rig.Flow.Press(starter.GameObject);
        _rig.Host.RunFrames(2);
        Assert.True(PopupShowing);
        var popup = GameObject.Find("PlayerInfoPopup")!.GetComponent<PlayerInfoPopup>()!;
        Assert.Same(starter.GetPlayerCard(), popup.PlayerInfo!.GetPlayerCard());
        // With only one card in the popup there is nothing to swap it with, so the button is
        // hidden and the change count stays at 0.
        Assert.False(FrontEndRig.Showing("PlayerInfoPopup/Panel/Swap"));
        Assert.Equal(0, _squadChanged);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void By_keys_or_pad_a_bench_card_picked_up_and_dropped_on_a_starter_asks_the_same_swap(bool pad)
    {
        // Switched on before the two frames run, so the screen has already stepped in non-touch
        // mode when the first button arrives.
        NonTouchHelper.s_nonTouchOverride = true;
        // The 0 is only a filler for the keys case: PickOrDrop reads the index only when pad is
        // true.
        int padIndex = pad ? _rig.Host.Input.AddGamepad("Xbox 360 Controller") : 0;
        _rig.Host.RunFrames(2);
        var events = EventSystem.Current!;
        var bench = BenchSlot();
        var starter = _screen.LineContainers[2];
        PlayerCard on = bench.GetPlayerCard()!, off = starter.GetPlayerCard()!;
        // One button does both jobs: the first call picks the selected card up, the second drops
        // it on whatever is selected by then.
        void PickOrDrop()
        {
            if (pad) _rig.Flow.PadButton(padIndex, kPadX);
            else _rig.Flow.Key(KeyCode.Space);
        }
        // The button acts on the selected object, so the selection is set, stepped and checked
        // before anything is pressed.
        events.SetSelectedGameObject(bench.GameObject);
        _rig.Host.Step();
        Assert.Same(bench.GameObject, events.CurrentSelectedGameObject);
        PickOrDrop();
        Assert.False(PopupShowing, "popup");
        // Picking up only marks the slot as held. The popup must wait for the drop, which clears
        // the mark again.
        Assert.Same(bench, _screen.HeldByKeys);
        events.SetSelectedGameObject(starter.GameObject);
        PickOrDrop();
        Assert.Null(_screen.HeldByKeys);
        SwapInPopup(starter, on, off);
    }

    [Fact]
    public void Picked_up_by_keys_and_put_down_on_itself_asks_nothing()
    {
        NonTouchHelper.s_nonTouchOverride = true;
        _rig.Host.RunFrames(2);
        var bench = BenchSlot();
        // The selection does not move between the two presses, so the second one drops the card on
        // the slot it came from. That must clear the hold and open no popup.
        EventSystem.Current!.SetSelectedGameObject(bench.GameObject);
        _rig.Flow.Key(KeyCode.Space);
        _rig.Flow.Key(KeyCode.Space);
        Assert.Null(_screen.HeldByKeys);
        Assert.False(PopupShowing);
        Assert.False(DragDropPlayerContainer.DragContainer!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Leaves the squad with exactly one injured card, presses Continue and returns that card's row
    /// in the ineligible-players popup. The caller gets the same card object that sits in the
    /// squad, so a heal shows on it directly.
    /// </summary>
    private InjuredRow ContinueWithAnInjuredBenchCard(out PlayerCard injured)
    {
        // Built only when no economy exists yet, so one that is already there stays in use.
        if (EconomyController.Instance == null) CardFixture.Economy();
        _rig.Host.RunFrames(2);
        // Clears other injuries first, since Assert.Single below needs one row. OfType also skips
        // empty squad slots, which are null.
        foreach (var card in Franchise.Squad.OfType<PlayerCard>()) card.InjuredMatches = 0;
        injured = Franchise.Squad[FranchiseSquad.kReservesStart]!;
        injured.InjuredMatches = 2;
        // Saved with 2 matches still to miss, so storage holds the injury. The refused-save test
        // later reads this 2 back to show that the heal was not written.
        Assert.True(Franchise.Save());
        _rig.Flow.Press("TeamManagement/Continue");
        _rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing("IneligiblePlayersPopup"), "the ineligible-players popup did not open");
        var table = GameObject.Find("IneligiblePlayersPopup/Panel/Injured")!.GetComponent<IneligiblePlayerTable>()!;
        var row = Assert.Single(table.Rows);
        Assert.Same(injured, row.Card);
        Assert.Equal(injured.FullName, row.PlayerName!.Value);
        Assert.False(row.PlayerName.SupportRichText);
        // The popup has a second table for contracts; it must stay empty so that the injury alone
        // is what holds the flow up.
        Assert.Empty(GameObject.Find("IneligiblePlayersPopup/Panel/OutOfContract")!.GetComponent<IneligiblePlayerTable>()!.Rows);
        return row;
    }

    [Fact]
    public void Continue_with_an_injured_bench_card_opens_the_popup_and_healing_with_the_shipped_economy_closes_it()
    {
        var row = ContinueWithAnInjuredBenchCard(out var injured);
        var medical = EconomyController.Instance!.GetMedicalCurrency()!;
        // Taken before the purchase. The row asks 2, so the balance must end exactly 2 lower; a
        // double charge would make it 4.
        long before = medical.Balance;
        Assert.Equal(2L, row.GetCost());
        _rig.Flow.Press(row.FixButton!.GameObject);
        _rig.Host.RunFrames(2);
        Assert.True(row.IsFixed(), "the treatment was not bought");
        Assert.Equal(0, injured.InjuredMatches);
        Assert.Equal(before - 2, medical.Balance);
        Assert.False(FrontEndRig.Showing("IneligiblePlayersPopup"), "healing the one card did not close the popup");
        Assert.Equal(1, _squadChanged);
        // A restart reads the heal back.
        Assert.True(Franchise.Load());
        Assert.Equal(0, Franchise.Squad[FranchiseSquad.kReservesStart]!.InjuredMatches);
    }

    [Fact]
    public void A_heal_whose_save_is_refused_is_kept_reported_and_written_by_the_next_save()
    {
        var row = ContinueWithAnInjuredBenchCard(out var injured);
        var errors = new List<string>();
        // A named local function, so the same handler can be removed again afterwards. The lock
        // guards the list should a message arrive from another thread.
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) lock (errors) errors.Add(text);
        }
        Log.Message += OnLog;
        var cloud = Gainline.Platform.Native.NativeModule.Current!.Cloud;
        // Downloaded cloud data waiting to be reloaded refuses every save until it is dealt with.
        typeof(Gainline.Platform.Native.CloudService).GetProperty("SavingLocked")!.SetValue(cloud, true);
        try
        {
            // Saving is locked by now, so the purchase itself goes through while the save that
            // follows it is refused.
            _rig.Flow.Press(row.FixButton!.GameObject);
            _rig.Host.RunFrames(2);
        }
        finally
        {
            // Both undone in finally, because the log event and the cloud service are shared
            // beyond this press. Saving must also be open again for SaveActiveDeck below.
            cloud.UnlockSaving();
            Log.Message -= OnLog;
        }
        // The refused save does not roll the heal back: in memory the row is fixed and the card is
        // fit.
        Assert.True(row.IsFixed());
        Assert.Equal(0, injured.InjuredMatches);
        Assert.Contains(errors, t => t.StartsWith("The squad could not be saved after a purchase", StringComparison.Ordinal));
        var generic = _rig.Nav.GenericErrorPopup!;
        Assert.True(FrontEndRig.Showing(generic.GameObject.Name), "the refused save was not shown");
        Assert.Contains(generic.GetComponentsInChildren<Text>(), t => t.Value == Localization.GetOrEmpty(Deck.kSaveFailedMessageKey));
        // A second franchise object reads storage on its own. Calling Load on the current one
        // would replace the unsaved heal with the stored injury, and the last step would have
        // nothing to write.
        using var reread = new DerirIvav.Franchise();
        Assert.True(reread.Load());
        Assert.Equal(2, reread.Squad[FranchiseSquad.kReservesStart]!.InjuredMatches);
        // The next save writes the kept heal.
        Assert.True(Deck.SaveActiveDeck());
        Assert.True(reread.Load());
        Assert.Equal(0, reread.Squad[FranchiseSquad.kReservesStart]!.InjuredMatches);
    }

    [Fact]
    public void The_first_continue_with_a_sound_squad_logs_play_pressed_once_and_without_a_kit_screen_ends_the_flow()
    {
        // With no injuries left, the ineligible-players popup has no reason to stop Continue.
        foreach (var card in Franchise.Squad.OfType<PlayerCard>()) card.InjuredMatches = 0;
        // Without a kit screen to go to, Continue has to end the pre-match flow itself, which the
        // flow check below confirms.
        _screen.KitSelectionScreen = null;
        Assert.False(Franchise.Tutorials.HasEventFired(TutorialConstants.kPlayPressed));
        _rig.Flow.Press("TeamManagement/Continue");
        _rig.Host.RunFrames(2);
        Assert.False(FrontEndRig.Showing("IneligiblePlayersPopup"));
        Assert.True(Franchise.Tutorials.HasEventFired(TutorialConstants.kPlayPressed));
        Assert.NotEqual(MenuNavigation.FlowType.PreMatch, MenuNavigation.Flow);
        // The goal and the event are the first continue's only.
        int events = Franchise.Tutorials.EventLog!.Count;
        // The first Continue ended the flow, so it is begun again before the handler is called a
        // second time. An unchanged log count then shows that nothing further was recorded.
        _rig.Nav.BeginPreMatchFlow();
        _screen.OnContinueButtonPressed();
        Assert.Equal(events, Franchise.Tutorials.EventLog!.Count);
    }

    [Fact]
    public void Quit_does_nothing_in_the_franchise_league()
    {
        // The franchise cannot be quit: the button is not even shown.
        Assert.False(FrontEndRig.Showing("TeamManagement/Quit"));
        // The hidden button cannot be pressed, so its handler is called directly to show that the
        // refusal does not rest on hiding it.
        _screen.OnQuitButtonPressed();
        _rig.Host.RunFrames(2);
        Assert.False(FrontEndRig.Showing("TeamManagement/QuitConfirm"));
        Assert.True(FrontEndRig.Showing("TeamManagement"));
    }

    [Fact]
    public void The_sell_area_refuses_a_starter_and_sells_a_reserve_whose_slot_goes_with_it()
    {
        _rig.Flow.Press("TeamManagement/TabReserves");
        _rig.Host.RunFrames(2);
        Assert.Equal(DerirIvav.TeamManagement.PlayerList.Reserves, _screen.SelectedTab);
        Assert.True(FrontEndRig.Showing("TeamManagement/Trade"), "selling is offered on the franchise's reserves");
        var area = _screen.TradePlayerArea!;
        var generic = _rig.Nav.GenericErrorPopup!;
        // Offers a card, presses Sell and expects the generic error popup with the text for the
        // given key. It closes the popup again, so the next refusal is not mistaken for this one
        // still showing.
        void Refused(PlayerCard card, string key)
        {
            area.SetPlayer(card);
            _rig.Flow.Press("TeamManagement/Trade/Sell");
            Assert.True(FrontEndRig.Showing(generic.GameObject.Name), "the sale was not refused");
            Assert.Equal(Localization.GetOrEmpty(key), generic.GetComponentsInChildren<Text>().First(t => t.Name == "Message").Value);
            _rig.Nav.PopupNavigateBack(true);
            _rig.Host.RunFrames(2);
        }
        // A new club's starters are its starting cards: that refusal comes before the squad's.
        Assert.Equal(DerirIvav.Card.Rarity.Initial, Franchise.Squad[0]!.RarityType);
        Refused(Franchise.Squad[0]!, SellPlayerArea.kInitialKey);
        // A starting card of the club shows no price and is never sold.
        var initial = CardFixture.Card(PlayerPosition.Position.Wing, rarity: DerirIvav.Card.Rarity.Initial, player: 9002);
        Franchise.Cards.Add(initial);
        // Counted after the card was added, so an equal count after the attempt means that it is
        // still in the collection.
        int withInitial = Franchise.Cards.Count;
        Refused(initial, SellPlayerArea.kInitialKey);
        Assert.Equal("0", area.SellingPrice!.Value);
        Assert.Equal(withInitial, Franchise.Cards.Count);
        // Taken out again so that the sale below starts from a collection without it.
        Franchise.Cards.Remove(initial);

        if (EconomyController.Instance == null) CardFixture.Economy();
        var reserve = CardFixture.Card(PlayerPosition.Position.Wing, rarity: DerirIvav.Card.Rarity.Bronze, player: 9001);
        Franchise.Cards.Add(reserve);
        // The card was added to the collection behind the screen's back. Selecting the tab again
        // lays the slots out anew, and the next check finds the reserve in one of them.
        _screen.SelectTab(DerirIvav.TeamManagement.PlayerList.Reserves);
        _rig.Host.RunFrames(2);
        Assert.Contains(_screen.LineContainers, s => ReferenceEquals(s.GetPlayerCard(), reserve));
        int count = Franchise.Cards.Count;
        area.SetPlayer(reserve);
        _rig.Flow.Press("TeamManagement/Trade/Sell");
        _rig.Host.RunFrames(2);
        // The sale must remove one card from the collection and also empty the sell area, so the
        // sold card cannot be offered again.
        Assert.Equal(count - 1, Franchise.Cards.Count);
        Assert.Null(area.Card);
        _rig.Host.RunFrames(2);
        // Slots already destroyed may still be in the list, so only live ones are checked for the
        // sold card.
        Assert.DoesNotContain(_screen.LineContainers.Where(s => s.IsAlive()), s => ReferenceEquals(s.GetPlayerCard(), reserve));
        Assert.True(Franchise.Load());
        Assert.Equal(count - 1, Franchise.Cards.Count);
    }

    /// <summary>
    /// Continues with a fit squad and returns the kit screen. EnterMatch is replaced by a recorder
    /// that adds the options to the caller's list and reports success, so Play can be tested
    /// without starting a match.
    /// </summary>
    private KitSelectTournament ContinueToKitSelect(List<MatchOptions> entered)
    {
        foreach (var card in Franchise.Squad.OfType<PlayerCard>()) card.InjuredMatches = 0;
        _rig.Flow.Press("TeamManagement/Continue");
        _rig.WaitForTransition();
        _rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing(SquadScreens.kKitSelectName), "continue did not open the kit screen");
        var kits = GameObject.Find(SquadScreens.kKitSelectName)!.GetComponent<KitSelectTournament>()!;
        kits.EnterMatch = o =>
        {
            entered.Add(o);
            return true;
        };
        return kits;
    }

    /// <summary>
    /// Index 0 is the home shirt and 1 the away shirt, the same numbering that the match options
    /// use for their kit indexes.
    /// </summary>
    private static KitData Worn(TeamData team, bool away) => team.Kits[away ? 1 : 0]!;

    [Fact]
    public void Continue_opens_kit_selection_with_a_clash_free_proposal_and_play_enters_with_those_kits_charging_energy_once()
    {
        if (EconomyController.Instance == null) CardFixture.Economy();
        // Created before the kit screen opens, so there is a balance for Play to check and charge.
        var energy = new GameObject("Energy").AddComponent<EnergyController>();
        var entered = new List<MatchOptions>();
        var kits = ContinueToKitSelect(entered);
        RugbyTeamData home = kits.HomeTeam!, away = kits.AwayTeam!;
        var homeKit = Worn(home, kits.HomeKitAway);
        var awayKit = Worn(away, kits.AwayKitAway);
        Assert.False(KitClash.Clashes(homeKit.ClashGroup, awayKit.ClashGroup));
        Assert.Same(homeKit, home.ActiveKit);
        Assert.Same(awayKit, away.ActiveKit);
        Assert.Equal(home.GetFullTeamName(), kits.HomeTeamName!.Value);
        // The two toggles must mirror the flag: with HomeKitAway false the home shirt's toggle is
        // on and the away shirt's is off, and the other way round when it is true.
        Assert.True(kits.HomeHomeShirtToggle!.isOn != kits.HomeKitAway && kits.HomeAwayShirtToggle!.isOn == kits.HomeKitAway);

        // The away side's other shirt by touch; the home side's kit flipped twice by the pad's toggle comes back.
        bool awayStart = kits.AwayKitAway;
        // Presses whichever toggle is off. The proposal may start with either shirt, so the
        // expected values are worked out from the starting flags.
        _rig.Flow.Press((awayStart ? kits.AwayHomeShirtToggle! : kits.AwayAwayShirtToggle!).GameObject);
        Assert.Equal(!awayStart, kits.AwayKitAway);
        Assert.Same(Worn(away, !awayStart), away.ActiveKit);
        bool homeStart = kits.HomeKitAway;
        var flip = GameObject.Find("KitSelect/Home/" + KitSelectTournament.kHomeToggleButton)!.GetComponent<Button>()!;
        kits.OnNonTouchTogglePressed(flip);
        Assert.Equal(!homeStart, kits.HomeKitAway);
        Assert.Equal(!homeStart, kits.HomeAwayShirtToggle!.isOn);
        // The second flip brings back the shirt from before the first, so the home side enters
        // with its proposed kit.
        kits.OnNonTouchTogglePressed(flip);
        Assert.Equal(homeStart, kits.HomeKitAway);
        Assert.Same(homeKit, home.ActiveKit);

        int before = energy.CurrentBalance;
        Assert.True(before >= energy.CostToPlay);
        _rig.Flow.Press("KitSelect/Play");
        var options = Assert.Single(entered);
        // The home flag is back at its start and the away flag is reversed. If both began false,
        // the expected pair is (0, 1).
        Assert.Equal((homeStart ? 1 : 0, awayStart ? 0 : 1), (options.HomeKitIndex, options.AwayKitIndex));
        Assert.Equal(before - energy.CostToPlay, energy.CurrentBalance);
        Assert.NotEqual(MenuNavigation.FlowType.PreMatch, MenuNavigation.Flow);
    }

    [Fact]
    public void Play_with_too_little_energy_enters_nothing_and_charges_nothing()
    {
        if (EconomyController.Instance == null) CardFixture.Economy();
        var energy = new GameObject("Energy").AddComponent<EnergyController>();
        var entered = new List<MatchOptions>();
        ContinueToKitSelect(entered);
        // Takes the whole balance away, so any cost above zero is out of reach. Play must then
        // leave the recorder empty, the balance at 0 and the flow still running on the kit screen.
        energy.Currency!.DeductCurrency(energy.CurrentBalance);
        _rig.Flow.Press("KitSelect/Play");
        Assert.Empty(entered);
        Assert.Equal(0, energy.CurrentBalance);
        Assert.Equal(MenuNavigation.FlowType.PreMatch, MenuNavigation.Flow);
        Assert.True(FrontEndRig.Showing(SquadScreens.kKitSelectName));
    }

    [Fact]
    public void A_shown_card_holds_its_portrait_in_its_rarity_frame_and_lets_it_go_when_hidden()
    {
        var view = _screen.LineContainers[0].Card!;
        // The portrait does not have to be there at once, so the test waits for it before
        // comparing sprites.
        Assert.True(_rig.Flow.WaitFor(() => view.Thumbnail != null, 120), "no portrait came");
        Assert.Same(view.Thumbnail!.Sprite, view.PlayerFace!.Sprite);
        // MaskSource is indexed by the numeric value of the rarity, so its order must follow the
        // Rarity enum or cards get the wrong frame.
        Assert.Same(view.MaskSource[(int)view.GetPlayerCard()!.RarityType], view.FaceMask!.Sprite);
        view.GameObject.SetActive(false);
        // Checked without running a frame: hiding the card must release the portrait immediately.
        Assert.Null(view.Thumbnail);
        // A card whose player the database lacks gets none.
        var stranger = CardFixture.Card(PlayerPosition.Position.Wing, player: 987654);
        view.GameObject.SetActive(true);
        view.SetPlayer(stranger, PlayerCardView.InitialFacing.None, false);
        _rig.Host.RunFrames(3);
        Assert.Null(view.Thumbnail);
    }

    /// <summary>
    /// With no season played and nothing bought, training stays unready. One played season or a
    /// bought training makes it ready, but a waiting strategy intro holds it back even after a
    /// season.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, false, false, true)]
    [InlineData(0, true, false, true)]
    [InlineData(1, false, true, false)]
    public void Training_is_made_ready_when_the_screen_comes_back_after_the_first_continue(int seasons, bool trained, bool strategyWaiting, bool ready)
    {
        var league = (FranchiseLeague)ChampionshipManager.Instance!.GetActiveChampionship()!;
        // The season count and events are set before Continue, because readiness is decided when
        // the screen comes back.
        league.SaveData.SeasonsPlayed = seasons;
        if (trained) Franchise.Tutorials.AddEvent(TutorialConstants.kTrainingBought);
        if (strategyWaiting) Franchise.Tutorials.AddEvent(TutorialConstants.kStrategyIntroReady);
        Assert.False(Franchise.Tutorials.HasEventFired(TutorialConstants.kTrainingReady), "ready before any match was entered");
        ContinueToKitSelect([]);
        Assert.True(Franchise.Tutorials.HasEventFired(TutorialConstants.kPlayPressed));
        Assert.False(Franchise.Tutorials.HasEventFired(TutorialConstants.kTrainingReady), "continue itself made training ready");
        // Going back is the step under test: training was still unready on the kit screen, so only
        // the return can have changed it.
        _rig.Flow.Press("KitSelect/Back");
        _rig.WaitForTransition();
        _rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing("TeamManagement"));
        Assert.Equal(ready, Franchise.Tutorials.HasEventFired(TutorialConstants.kTrainingReady));
        // A restart reads it back.
        Assert.True(Franchise.Load());
        Assert.Equal(ready, Franchise.Tutorials.HasEventFired(TutorialConstants.kTrainingReady));
    }

    [Fact]
    public void Turn_cards_turns_every_shown_card_to_its_attributes_and_back()
    {
        // Covers the line and the collection, and ToList fixes the set so that the same views are
        // checked before and after each turn.
        var views = _screen.LineContainers.Concat(_screen.CollectionContainers).Select(s => s.Card!).ToList();
        Assert.All(views, v => Assert.True(v.FaceSide!.ActiveSelf && !v.AttributeSide!.ActiveSelf));
        _rig.Flow.Press("TeamManagement/Turn");
        // Gives the turn a full second to finish; checked too early, a card could still show its
        // old side.
        _rig.Host.RunSeconds(1f);
        Assert.All(views, v => Assert.True(v.ShowingAttributes && v.AttributeSide!.ActiveSelf && !v.FaceSide!.ActiveSelf));
        var first = views[0];
        Assert.Equal(first.GetPlayerCard()!.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture), first.Speed!.Value);
        Assert.Equal(first.GetPlayerCard()!.LastName, first.LastName!.Value);
        // The card must come out of the turn at its normal width, to three decimals, and not
        // squeezed or mirrored.
        Assert.Equal(1f, first.Transform.LocalScale.X, 3);
        _rig.Flow.Press("TeamManagement/Turn");
        _rig.Host.RunSeconds(1f);
        Assert.All(views, v => Assert.True(!v.ShowingAttributes && v.FaceSide!.ActiveSelf));
    }

    [Fact]
    public void In_a_tournament_the_reserves_tab_gives_way_to_the_team_and_quit_asks_first()
    {
        // Starts on the reserves tab on purpose, so that ending on the team tab proves the screen
        // changed it.
        _screen.SelectTab(DerirIvav.TeamManagement.PlayerList.Reserves);
        var tournament = Gainline.Game.Tests.Competitions.TestLeagueDefinition.SixClubs(TeamDatabase.LoadFromAssets()).CreateChampionship();
        // The screen is off while the championship changes and on again after, so it sets itself
        // up afresh for the tournament.
        _screen.GameObject.SetActive(false);
        ChampionshipManager.Instance!.SetActiveChampionship(tournament);
        _screen.GameObject.SetActive(true);
        _rig.Host.RunFrames(2);
        Assert.Equal(DerirIvav.TeamManagement.PlayerList.Team, _screen.SelectedTab);
        Assert.False(FrontEndRig.Showing("TeamManagement/TabReserves"), "tournaments have no reserves");
        Assert.False(FrontEndRig.Showing("TeamManagement/Auto"));
        Assert.True(FrontEndRig.Showing("TeamManagement/Quit"));
        _rig.Flow.Press("TeamManagement/Quit");
        _rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing("TeamManagement/QuitConfirm"), "quit did not ask first");
        // Pressing Quit only raises the question. The tournament must still be active here, and
        // again after the answer No.
        Assert.Same(tournament, ChampionshipManager.Instance.GetActiveChampionship());
        _rig.Flow.Press("TeamManagement/QuitConfirm/Panel/No");
        _rig.Host.RunFrames(2);
        Assert.False(FrontEndRig.Showing("TeamManagement/QuitConfirm"), "keep playing did not close the question");
        Assert.True(FrontEndRig.Showing("TeamManagement"));
        Assert.Same(tournament, ChampionshipManager.Instance.GetActiveChampionship());
    }
}
