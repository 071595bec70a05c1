/*
 * Drives the player details page through the real front end, with presses, drags, keys and typed
 * text, and checks the result on screen, in the live card and after a reload of the franchise. The
 * constructor opens the squad screen, presses the first starter, follows the popup's Details
 * button and leaves the page open on that player, so each test begins there. The shown card, the
 * page and a counter of squad changes are shared by the tests through fields. Tests that check
 * persistence call Franchise.Load first and then look the card up by its id.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>
/// The player details page over the franchise league, reached from the squad screen's player popup: compare by a
/// dragged strip card, swap, captain, heal, training and rename, each read back from the stored franchise.
/// </summary>
public sealed class PlayerDetailsFlowTests : IDisposable
{
    private const string kRoot = "PlayerDetails";
    private readonly FrontEndRig _rig;
    private readonly PlayerDetails _details;
    private readonly PlayerCard _shown;
    /// <summary>
    /// Counts OnSquadChanged from the moment the page is open; the handler is added at the end of
    /// the constructor, so a test's own first change brings it to 1.
    /// </summary>
    private int _squadChanged;

    public PlayerDetailsFlowTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        var runner = _rig.Nav.GetComponent<TournamentRunner>()!;
        Assert.True(_rig.Flow.WaitFor(() => runner.GetLeague() != null), "the franchise league never loaded");
        // The active championship is set before any screen is opened, from the league the wait
        // above has shown to be loaded.
        ChampionshipManager.Instance!.SetActiveChampionship(runner.GetLeague());
        if (EconomyController.Instance == null) CardFixture.Economy();
        _rig.WaitForTransition();
        var canvas = GameObject.Find(FrontEndScreens.kCanvasName)!.Transform;
        _rig.Nav.NavigateForward(canvas.Find("TeamManagement")!.GameObject);
        _rig.WaitForTransition();
        var starter = canvas.Find("TeamManagement")!.GameObject.GetComponent<DerirIvav.TeamManagement>()!.LineContainers[0];
        // The card is taken from the container before the press, so tests can check by reference
        // that the page shows this very player.
        _shown = starter.GetPlayerCard()!;
        _rig.Flow.Press(starter.GameObject);
        _rig.Host.RunFrames(2);
        _rig.Flow.Press("PlayerInfoPopup/Panel/Details");
        _rig.WaitForTransition();
        _details = canvas.Find(kRoot)!.GameObject.GetComponent<PlayerDetails>()!;
        _rig.Nav.OnSquadChanged += () => _squadChanged++;
        _rig.Host.RunFrames(2);
    }

    public void Dispose() => _rig.Dispose();

    private static DerirIvav.Franchise Franchise => FranchiseTeamManager.CurrentFranchise!;

    /// <summary>
    /// Looks through the squad first, then the other cards, and matches on ModifiedPlayerId instead
    /// of the reference, so a card held from before a reload still finds its stored counterpart.
    /// First throws when neither list has the id, which fails the test.
    /// </summary>
    private static PlayerCard Stored(PlayerCard card) => Franchise.Squad.OfType<PlayerCard>().Concat(Franchise.Cards).First(c => c.ModifiedPlayerId == card.ModifiedPlayerId);

    private static string TextAt(string path) => GameObject.Find(path)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Replaces the field's content: it is cleared first, then pressed to take the focus, since the
    /// queued text goes to the focused field. The two frames let the field consume the queue.
    /// </summary>
    private void Type(InputField field, string text)
    {
        field.Text = "";
        _rig.Flow.Press(field.GameObject);
        TextInput.Enqueue(text);
        _rig.Host.RunFrames(2);
    }

    /// <summary>
    /// Moves in whole frames as a pointer would: press at the centre of the source, hold for 0.4
    /// seconds, travel in ten equal steps, release over the target. The hold comes before any
    /// movement, and at i = 10 the pointer is exactly on the target's centre when the button goes
    /// up.
    /// </summary>
    private void Drag(GameObject from, GameObject to)
    {
        var input = _rig.Host.Input;
        var a = FlowDriver.Centre(from);
        var b = FlowDriver.Centre(to);
        input.MousePosition = a;
        _rig.Host.Step();
        input.SetMouseButton(0, true);
        _rig.Host.RunSeconds(0.4f);
        for (int i = 1; i <= 10; i++)
        {
            input.MousePosition = a + (b - a) * (i / 10f);
            _rig.Host.Step();
        }
        input.SetMouseButton(0, false);
        _rig.Host.Step();
    }

    [Fact]
    public void A_strip_card_dropped_on_the_compare_area_colours_the_statistics_and_swap_shows_it_alone()
    {
        Assert.True(FrontEndRig.Showing(kRoot));
        Assert.Same(_shown, _details.DetailsPlayer);
        // Strip slots may be inactive, so the first active one is taken; the assertion below it
        // also shows that the player on the page is left out of his own strip.
        var slot = _details.Strip.First(s => s.GameObject.ActiveSelf);
        var other = slot.GetPlayerCard()!;
        Assert.DoesNotContain(_details.Strip, s => s.GameObject.ActiveSelf && ReferenceEquals(s.GetPlayerCard(), _shown));
        // Chosen to cover rounding and each colour: 7 of 9 penalties is 77.8 percent, shown
        // truncated as 77%, and 152.5 metres shows as 153m. Against the other card, 12 matches
        // beat 10, a rate without attempts is worse than 77%, and tackles are 0 on both sides,
        // hence neutral.
        _shown.Stats = new PlayerCard.PlayerStatistics { Played = 10, Penalties = 7, PenaltyAttempts = 9, DistanceCarried = 152.5f };
        other.Stats = new PlayerCard.PlayerStatistics { Played = 12, Tackles = 0 };
        _details.RefreshPlayer();
        Assert.Equal(("10", "77%", "153m"), (TextAt(kRoot + "/Statistics/MatchesPlayedBackground/Value"), TextAt(kRoot + "/Statistics/PenaltySuccessBackground/Value"),
            TextAt(kRoot + "/Statistics/BallCarriedBackground/Value")));

        Drag(slot.GameObject, GameObject.Find(kRoot + "/CompareArea/Slot")!);
        Assert.Same(other, _details.ComparePlayer);
        Assert.Equal("12", TextAt(kRoot + "/Statistics/MatchesPlayedBackground/Value"));
        Assert.Equal(_details.BetterColour, _details.MatchesPlayedBackground!.Color);
        Assert.Equal(_details.WorseColour, _details.PenaltySuccessBackground!.Color);
        Assert.Equal(_details.NeutralColour, _details.TacklesBackground!.Color);
        Assert.True(FrontEndRig.Showing(kRoot + "/Actions/Swap"));
        // The compare bars stand where the large card's attribute rows were.
        Assert.True(FrontEndRig.Showing(kRoot + "/Compare"));
        Assert.False(FrontEndRig.Showing(kRoot + "/DetailsCardParent/Card/Row_Speed"));
        // The difference is the compared player minus the shown one, always signed: the format
        // gives +5, -5, and +0 for equal speeds, because zero uses the first section.
        Assert.Equal((other.Speed - _shown.Speed).ToString("+0;-0", System.Globalization.CultureInfo.InvariantCulture), TextAt(kRoot + "/Compare/Speed/Difference"));
        Assert.Equal(other.Speed * 0.01f, GameObject.Find(kRoot + "/Compare/Speed/Track/BetterBar")!.GetComponent<Image>()!.FillAmount, 4);

        // Both slots are read before the swap, as afterwards they would already give the exchanged
        // places. After the reload each slot must hold the other player's id.
        int slotOfShown = Franchise.Squad.SlotOf(_shown), slotOfOther = Franchise.Squad.SlotOf(other);
        _rig.Flow.Press(kRoot + "/Actions/Swap");
        Assert.Same(other, _details.DetailsPlayer);
        Assert.Null(_details.ComparePlayer);
        Assert.False(FrontEndRig.Showing(kRoot + "/Actions/Swap"));
        Assert.False(FrontEndRig.Showing(kRoot + "/Compare"));
        Assert.True(FrontEndRig.Showing(kRoot + "/DetailsCardParent/Card/Row_Speed"));
        Assert.False(_details.CompareCardArea!.ComparePlayer!.GameObject.ActiveSelf);
        // A swap moves two players but is announced once.
        Assert.Equal(1, _squadChanged);
        Assert.True(Franchise.Load());
        Assert.Equal((other.ModifiedPlayerId, _shown.ModifiedPlayerId), (Franchise.Squad[slotOfShown]!.ModifiedPlayerId, Franchise.Squad[slotOfOther]!.ModifiedPlayerId));
    }

    [Fact]
    public void A_strip_card_pressed_by_tap_or_chosen_by_keys_is_compared()
    {
        var tapped = _details.Strip.First(s => s.GameObject.ActiveSelf);
        _rig.Flow.Press(tapped.GameObject);
        Assert.Same(tapped.GetPlayerCard(), _details.ComparePlayer);
        Assert.False(FrontEndRig.Showing("PlayerInfoPopup"), "a strip card opened the player popup");

        // From the top of the screen, down reaches the strip and right walks along it.
        EventSystem.Current!.SetSelectedGameObject(GameObject.Find(kRoot + "/Back"));
        _rig.Host.RunFrames(2);
        // Gives the selected strip container, or null when nothing is selected or the selection
        // lies elsewhere; a container outside this page's strip does not count.
        DragDropPlayerContainer? OnStrip() => EventSystem.Current!.CurrentSelectedGameObject?.GetComponent<DragDropPlayerContainer>() is { } s && _details.Strip.Contains(s) ? s : null;
        // Bounded to ten presses so that broken navigation fails at the assertion below instead of
        // looping for ever.
        for (int i = 0; i < 10 && OnStrip() == null; i++) _rig.Flow.Key(KeyCode.DownArrow);
        var first = OnStrip();
        Assert.NotNull(first);
        _rig.Flow.Key(KeyCode.RightArrow);
        var chosen = OnStrip();
        Assert.NotNull(chosen);
        Assert.NotSame(first, chosen);
        // Return on the selected card has to replace the comparison left by the tap above; the
        // second card chosen by keys is not the one the walk started on.
        _rig.Flow.Key(KeyCode.Return);
        Assert.Same(chosen!.GetPlayerCard(), _details.ComparePlayer);
        Assert.True(FrontEndRig.Showing(kRoot + "/Compare"));
    }

    [Fact]
    public void Captain_is_given_once_and_stored()
    {
        _rig.Flow.Press(kRoot + "/Actions/Captain");
        Assert.Same(_shown, Franchise.GetPlayerForRole(RugbyConstants.SquadRole.Captain));
        Assert.Equal(1, _squadChanged);
        _rig.Flow.Press(kRoot + "/Actions/Captain");
        // Pressing again for the player who is already captain raises no second change, so the
        // count stays at 1.
        Assert.Equal(1, _squadChanged);
        Assert.True(Franchise.Load());
        Assert.Equal(_shown.ModifiedPlayerId, Franchise.GetPlayerForRole(RugbyConstants.SquadRole.Captain)!.ModifiedPlayerId);
    }

    [Fact]
    public void Heal_pays_the_medical_offer_and_the_stored_card_is_fit()
    {
        _shown.InjuredMatches = 2;
        _details.RefreshPlayer();
        Assert.True(FrontEndRig.Showing(kRoot + "/Heal"));
        Assert.Equal("Injured for 2 games", TextAt(kRoot + "/Heal/Injured"));
        // The price follows the injury: two matches out cost two medical, and the balance below
        // must fall by that same 2.
        Assert.Equal("2", TextAt(kRoot + "/Heal/HealButton/Cost"));
        long medical = EconomyController.Instance!.GetCurrency(CurrencyType.Medical)!.Balance;
        _rig.Flow.Press(kRoot + "/Heal/HealButton");
        Assert.Equal(0, _shown.InjuredMatches);
        Assert.Equal(medical - 2, EconomyController.Instance.GetCurrency(CurrencyType.Medical)!.Balance);
        Assert.False(FrontEndRig.Showing(kRoot + "/Heal"));
        Assert.True(Franchise.Load());
        Assert.Equal(0, Stored(_shown).InjuredMatches);
    }

    [Fact]
    public void A_heal_without_the_medical_it_costs_opens_cannot_afford_on_medical_and_leads_to_its_tab()
    {
        _shown.InjuredMatches = 2;
        _details.RefreshPlayer();
        var medical = EconomyController.Instance!.GetCurrency(CurrencyType.Medical)!;
        // Deducting the whole balance leaves 0, less than the 2 the heal costs, whatever the
        // economy started with.
        medical.DeductCurrency(medical.Balance);
        _rig.Flow.Press(kRoot + "/Heal/HealButton");
        _rig.Host.RunFrames(2);
        // The refused purchase must leave the injury as it was, and the popup must hold the
        // medical currency itself, since its store button picks the tab from there.
        Assert.Equal(2, _shown.InjuredMatches);
        var popup = GameObject.Find("CannotAffordPurchasePopup")!.GetComponent<CannotAffordPurchasePopup>()!;
        Assert.Equal(popup.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        Assert.Same(medical, popup.TakenCurrency);
        _rig.Flow.Press("CannotAffordPurchasePopup/Panel/GoToStore");
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("Store/ScrollViewMedical"));
    }

    [Fact]
    public void Points_bought_at_attribute_60_raise_it_a_level_per_full_cost_and_bank_the_rest()
    {
        foreach (var card in new[] { _shown })
        {
            // Every attribute is set by hand, with no banked points and a potential of 99, so the
            // figures below do not depend on the generated card and the potential does not stop
            // the levels.
            card.TackleSkill = card.Stamina = card.Technique = card.Kicking = card.Power = card.Mental = 45;
            card.Speed = 60;
            card.Training = new PlayerCard.TrainingPoints();
            card.Potential = 99;
        }
        _details.RefreshPlayer();
        var training = EconomyController.Instance!.GetTrainingCurrency()!;
        // Awards the difference to 200, so the balance is exactly 200 whatever it was before.
        training.AwardCurrency(200 - training.Balance, false);
        const string row = kRoot + "/DetailsCardParent/Card/Row_Speed";
        Assert.Equal("30", TextAt(row + "/Points"));
        _rig.Flow.Press(row + "/Train");
        var view = Assert.IsType<TrainingPlayerView>(_details.DetailsCard);
        Assert.NotNull(view.PointsPopup);
        Assert.Equal("30", TextAt(row + "/PopupContainer/PointsPopup/Buy/Cost"));

        view.TrainingPointsClicked(100, true);
        // Of the 100 points bought, 30 pay for level 61 and 61 more for levels 62 and 63; the 9
        // left over are banked on the card. Level 64 costs 31, so the row then asks for 31 - 9 =
        // 22.
        Assert.Equal((63, 9), (_shown.Speed, _shown.Training!.Speed));
        Assert.Equal(100, training.Balance);
        Assert.Equal("22", TextAt(row + "/Points"));
        // The popup is set up again for what the next level still needs; buying it levels once more.
        _rig.Flow.Press(row + "/PopupContainer/PointsPopup/Buy");
        Assert.Equal((64, 0), (_shown.Speed, _shown.Training.Speed));
        // Only the missing 22 are charged, 100 - 22 = 78, and the bank is emptied by the level it
        // helped to pay for.
        Assert.Equal(78, training.Balance);
        Assert.True(Franchise.Load());
        Assert.Equal((64, 0), (Stored(_shown).Speed, Stored(_shown).Training!.Speed));
    }

    [Fact]
    public void A_rename_whose_save_is_refused_is_kept_shown_and_written_by_the_next_save()
    {
        _rig.Flow.Press(kRoot + "/Actions/Rename");
        Assert.True(FrontEndRig.Showing("RenamePlayerPopup"));
        var initial = GameObject.Find("RenamePlayerPopup/Panel/Initial")!.GetComponent<InputField>()!;
        var surname = GameObject.Find("RenamePlayerPopup/Panel/Surname")!.GetComponent<InputField>()!;
        // Renaming is not offered while nothing has been typed.
        Assert.False(GameObject.Find("RenamePlayerPopup/Panel/Rename")!.GetComponent<Button>()!.Interactable);
        Type(initial, "j");
        Type(surname, "Smith");
        // Another card too large for the device's store: this save is refused.
        var other = Franchise.Cards.FirstOrDefault() ?? Franchise.Squad.OfType<PlayerCard>().First(c => !ReferenceEquals(c, _shown));
        string kept = other.OriginalTeamName ?? "";
        // The team name alone has as many characters as one stored item may have bytes, so the
        // franchise around it takes the save over the limit. It is put on another card so that the
        // renamed one holds nothing unusual.
        other.OriginalTeamName = new string('x', (int)Gainline.Platform.Native.ModuleStore.MaxItemBytes);
        _rig.Flow.Press("RenamePlayerPopup/Panel/Rename");
        _rig.Host.RunFrames(2);
        // The new names stay on the card in memory although the save failed, with the capitals and
        // full stop added.
        Assert.Equal(("J.", "SMITH"), (_shown.FirstName, _shown.LastName));
        Assert.Equal(_rig.Nav.GenericErrorPopup!.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        Assert.Equal("Not saved yet", _rig.Nav.GenericErrorPopup.Header!.Value);

        // With the old team name back the data fits again, and an ordinary save, without a second
        // rename, carries the names that were kept.
        other.OriginalTeamName = kept;
        Assert.True(Deck.SaveActiveDeck());
        Assert.True(Franchise.Load());
        Assert.Equal(("J.", "SMITH"), (Stored(_shown).FirstName, Stored(_shown).LastName));
    }

    [Fact]
    public void A_rename_the_user_cannot_pay_names_the_missing_currency_and_keeps_the_names()
    {
        // The currency is taken from the card's own rename offer, so the test holds whichever
        // currency that offer is priced in.
        var currency = _shown.GetRenameInfo().VItem!.PurchaseCurrency.Currency!;
        currency.DeductCurrency(currency.Balance);
        Assert.Equal(0, currency.Balance);
        string first = _shown.FirstName ?? "", last = _shown.LastName ?? "";
        _rig.Flow.Press(kRoot + "/Actions/Rename");
        Type(GameObject.Find("RenamePlayerPopup/Panel/Surname")!.GetComponent<InputField>()!, "Smith");
        _rig.Flow.Press("RenamePlayerPopup/Panel/Rename");
        _rig.Host.RunFrames(2);
        var popup = GameObject.Find("CannotAffordPurchasePopup")!.GetComponent<CannotAffordPurchasePopup>()!;
        Assert.Equal(popup.GameObject.Name, _rig.Nav.GetCurrentPopupName());
        Assert.Same(currency, popup.TakenCurrency);
        string name = Localization.GetOrEmpty(EconomyController.Instance!.GetCurrencyI2Term(currency));
        Assert.False(string.IsNullOrEmpty(name));
        Assert.Contains(name, popup.MessageText!.Value, StringComparison.Ordinal);
        // Compared as empty strings when null, as both names are optional on a card.
        Assert.Equal((first, last), (_shown.FirstName ?? "", _shown.LastName ?? ""));
        // Back returns to the rename with what was typed.
        _rig.Flow.Press("CannotAffordPurchasePopup/Panel/OK");
        _rig.Host.RunFrames(2);
        Assert.Equal("RenamePlayerPopup", _rig.Nav.GetCurrentPopupName());
        // The field gives back capitals although "Smith" was typed.
        Assert.Equal("SMITH", GameObject.Find("RenamePlayerPopup/Panel/Surname")!.GetComponent<InputField>()!.Text);
    }

    /// <summary>
    /// The full stop is added only to an initial that remains after cleaning: J becomes J., while
    /// an empty one stays empty. In the last row the angle bracket and the control character are
    /// dropped, the apostrophe is kept, and the initial ends up empty without a stop.
    /// </summary>
    [Theory]
    [InlineData("J", "SMITH", "J.", "SMITH")]
    [InlineData("", "SMITH", "", "SMITH")]
    [InlineData("<", "O'NEIL\u0007", "", "O'NEIL")]
    public void A_rename_stores_the_initial_with_a_full_stop(string initial, string surname, string first, string last) =>
        Assert.Equal((first, last), RenamePlayerPopup.RenamedNames(initial, surname));
}
