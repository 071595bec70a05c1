/*
 * Drives the reward pack popups through the hub's real screens and checks what the player sees and
 * pays. The constructor builds a front-end rig with the hub scene, makes sure an EconomyController
 * exists and finds the popup bound to the rig's navigation. The tests then fill reward slots
 * through RewardPackSlotsManager, show a popup, press its buttons by scene path and read back
 * texts, balances, slot states and cards. Slots, currencies and the franchise are reached through
 * static managers, so a test's steps build on each other and their order matters. Dispose tears
 * the rig down after each test.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy;

/// <summary>The pack popup and the two award popups as the hub places them, over the shipped catalogue and the fixture franchise.</summary>
public sealed class CardPackPopupTests : IDisposable
{
    private readonly FrontEndRig _rig;
    private readonly CardPackPopup _popup;
    private readonly FranchiseHub _hub;

    /// <summary>
    /// The language is set before the rig is built because the tests compare English texts. The two
    /// frames let the hub scene come up before its objects are looked up by path.
    /// </summary>
    public CardPackPopupTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        // Created only when the rig has not brought one up, so there are not two controllers
        // competing for Instance.
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        _rig.Host.RunFrames(2);
        _hub = GameObject.Find("FrontEndCanvas/Hub")!.GetComponent<FranchiseHub>()!;
        // Inactive objects are included because the popup is hidden until it is shown. The filter
        // on MenuNavigation picks the one belonging to this rig, and Single fails the test if
        // there is none or more than one.
        _popup = GameObject.FindObjectsOfType<CardPackPopup>(includeInactive: true).Single(p => p.MenuNavigation == _rig.Nav);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The slot is set before the popup is shown, so it opens on the right pack. The two frames let
    /// it lay itself out before a test reads it.
    /// </summary>
    private void ShowSlot(int slot)
    {
        _popup.SetPackSlot(slot);
        _rig.Nav.PopupShow(_popup.GameObject);
        _rig.Host.RunFrames(2);
    }

    /// <summary>
    /// False both when the part does not exist and when it or a parent is inactive, so a misspelt
    /// part name also reads as not showing.
    /// </summary>
    private static bool Shows(string part) => GameObject.Find("CardPackPopup/Panel/" + part) is { ActiveInHierarchy: true };

    private static string TextOf(string part) => FlowDriver.Find("CardPackPopup/Panel/" + part).GetComponent<Text>()!.Value;

    /// <summary>
    /// A store entry that counts presses instead of selling, so a test can tell that the Buy button
    /// reached it exactly once and that the popup left the charging to the entry.
    /// </summary>
    private sealed class StorePack : ICardPackStoreEntry
    {
        public int Bought;
        public PackType PackType => PackType.Gold;
        public Currency.CurrencyPair? Price => new(EconomyController.Instance!.GetPucksCurrency(), 1200);
        public void BuyPressed() => Bought++;
    }

    /// <summary>
    /// With three cards and one guaranteed Bronze, two draws stay undecided, and the text is the
    /// chance that at least one of them gives the kind. A weight of 0.5 gives 1 - 0.5 * 0.5 = 75%,
    /// and 0.1 gives 1 - 0.9 * 0.9 = 19%. A weight of zero hides the icon, so its text is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1, "75%", "75%")]
    [InlineData(0.1f, 0f, 1, "19%", "")]
    public void The_chance_panel_shows_each_kind_by_its_weight_over_the_undecided_draws(float common, float bronze, int guaranteedBronze, string commonText, string bronzeText)
    {
        // The expected percentages hold only for a pack of three, so a changed pack size fails
        // here rather than as a puzzling percentage below.
        Assert.Equal(3, FranchiseTeamManager.Instance!.GetEconomyPackSettings().PackSize);
        var row = new PackSpecification.PackRow { Type = PackType.Bronze, CommonChance = common, BronzeChance = bronze, BronzeLower = guaranteedBronze };
        var panel = _popup.ContentsIconsChance;
        panel.RefreshChance(row);
        Assert.Equal(commonText, panel.PackCardText[0]!.Value);
        Assert.Equal(bronze > 0f, panel.PackCardIconPanel[1]!.ActiveSelf);
        if (bronze > 0f) Assert.Equal(bronzeText, panel.PackCardText[1]!.Value);
        Assert.False(panel.PackCardIconPanel[(int)PackCard.Cash]!.ActiveSelf);

        // The same row read for its guarantees: only BronzeLower is set, so the Bronze entry has a
        // text and the common one at index 0 stays hidden.
        var guaranteed = _popup.ContentsIconsGuaranteed;
        guaranteed.RefreshGuaranteed(row);
        Assert.Equal("1 Bronze player or better", guaranteed.PackCardText[1]!.Value);
        Assert.False(guaranteed.PackCardIconPanel[0]!.ActiveSelf);
        Assert.Equal("3 cards in the pack", guaranteed.GuaranteedMinimumCardsText!.Value);
    }

    /// <summary>
    /// Covers the state where slot 0 is counting down and slot 1 is locked. The description must
    /// name the pack being unlocked, while the title keeps the pack that was tapped.
    /// </summary>
    [Fact]
    public void A_locked_slot_while_another_unlocks_offers_to_open_that_one_and_a_store_pack_never_does()
    {
        // AddPack returns the index of the slot it filled, so these lines also fix which pack sits
        // in which slot for the rest of the test.
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchGold, 1));
        Assert.Equal(1, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 1));
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(0));
        ShowSlot(1);
        Assert.True(Shows("OtherPack"));
        Assert.False(Shows("Unlock"));
        Assert.Contains("GOLD MATCH PACK", TextOf("OtherPack/Description"));
        Assert.Equal("BRONZE MATCH PACK", TextOf("PackName"));
        _rig.Nav.PopupHideAll();

        var store = new StorePack();
        _popup.SetStorePack(store);
        _rig.Nav.PopupShow(_popup.GameObject);
        // Runs past a full second so that the open popup's timed refresh also happens. Slot 0 is
        // still unlocking, and the refresh must not replace the store pack's Buy with the offer to
        // open the other pack.
        _rig.Host.RunSeconds(1.1f);
        Assert.False(Shows("OtherPack"));
        Assert.True(Shows("Buy"));
        Assert.Equal("1,200", TextOf("Buy/Button/Price"));
        _rig.Flow.Press("CardPackPopup/Panel/Buy/Button");
        Assert.Equal(1, store.Bought);
        Assert.False(FrontEndRig.Showing("CardPackPopup"));
    }

    /// <summary>
    /// Walks one slot through locked, unlocking and delivered, with the popup's button changing
    /// from Unlock to RushBuy to Open.
    /// </summary>
    [Fact]
    public void An_unlock_that_runs_out_while_the_popup_is_open_turns_the_rush_into_open_within_a_second()
    {
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchSilver, 1));
        ShowSlot(0);
        Assert.True(Shows("Unlock"));
        _rig.Flow.Press("CardPackPopup/Panel/Unlock/Button");
        Assert.False(FrontEndRig.Showing("CardPackPopup"));
        ShowSlot(0);
        Assert.True(Shows("RushBuy"));
        Assert.NotEqual("", TextOf("RushBuy/Timer"));
        // Ends the unlock while the popup stays open. It is not shown again, so the change to Open
        // has to come from the popup's own refresh.
        RewardPackSlotsManager.FindTimerItem()!.ForceDelivery();
        _rig.Host.RunSeconds(1f);
        Assert.True(Shows("Open"));
        Assert.False(Shows("RushBuy"));
        // Counted before the press because opening the pack adds its cards to the franchise at
        // once, not when the opening screen closes.
        int before = FranchiseTeamManager.CurrentFranchise!.Cards.Count;
        _rig.Flow.Press("CardPackPopup/Panel/Open/Button");
        Assert.True(FrontEndRig.Showing("PackOpening"));
        Assert.True(FranchiseTeamManager.CurrentFranchise!.Cards.Count > before);
    }

    [Fact]
    public void Rushing_charges_the_rush_price_and_opens_the_pack_or_asks_for_the_currency_that_is_short()
    {
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 1));
        Assert.True(RewardPackSlotsManager.UnlockItemInSlot(0));
        var pucks = EconomyController.Instance!.GetPucksCurrency()!;
        // Empties the balance so that any rush price is out of reach. The refused press must leave
        // the slot rushable, with the pack still in it.
        pucks.DeductCurrency(pucks.Balance);
        ShowSlot(0);
        _rig.Flow.Press("CardPackPopup/Panel/RushBuy/Button");
        Assert.True(FrontEndRig.Showing("CannotAffordPurchasePopup"));
        Assert.Equal(RewardPackSlot.SlotState.RushBuyable, RewardPackSlotsManager.ComputeSlotState(0, false));
        _rig.Nav.PopupHideAll();

        pucks.AwardCurrency(100_000, false);
        // Read before the press, since the timer item leaves the slot once the rush succeeds.
        long price = RewardPackSlotsManager.FindTimerItem()!.RushCurrency!.Amount;
        ShowSlot(0);
        _rig.Flow.Press("CardPackPopup/Panel/RushBuy/Button");
        Assert.True(FrontEndRig.Showing("PackOpening"));
        // The balance was zero before the award, so 100,000 minus what is left is the charge. One
        // puck either way is allowed between the price read above and the one charged.
        Assert.InRange(100_000 - pucks.Balance, price - 1, price + 1);
        Assert.Equal(RewardPackSlot.SlotState.Empty, RewardPackSlotsManager.ComputeSlotState(0, false));
    }

    [Fact]
    public void The_awarded_popup_starts_the_unlock_and_hides_its_unlock_while_another_runs()
    {
        Assert.Equal(0, RewardPackSlotsManager.AddPack(PackType.MatchBronze, 1));
        var awarded = _hub.CardPackAwardedPopup!;
        awarded.SetPackDetails(true, 0, PackType.MatchBronze);
        _rig.Nav.PopupShow(awarded.GameObject);
        _rig.Host.RunFrames(1);
        Assert.Equal("You won a Bronze Match Pack in the match. It is waiting in a reward slot.", FlowDriver.Find("CardPackAwardedPopup/Panel/Message").GetComponent<Text>()!.Value);
        _rig.Flow.Press("CardPackAwardedPopup/Panel/UnlockNow/Button");
        Assert.False(FrontEndRig.Showing("CardPackAwardedPopup"));
        Assert.True(RewardPackSlotsManager.IsActiveTimerSlot(0));

        // Slot 0 is still unlocking from the first half, which is what takes UnlockNow away for
        // this second pack and leaves only Close.
        Assert.Equal(1, RewardPackSlotsManager.AddPack(PackType.MatchSilver, 1));
        awarded.SetPackDetails(true, 1, PackType.MatchSilver);
        _rig.Nav.PopupShow(awarded.GameObject);
        _rig.Host.RunFrames(1);
        Assert.False(FrontEndRig.Showing("CardPackAwardedPopup/Panel/UnlockNow"));
        Assert.True(FrontEndRig.Showing("CardPackAwardedPopup/Panel/Close"));
    }

    /// <summary>
    /// The pack must be made before the money is taken: first with no pack rows, where the press
    /// logs an error and the balance stays put, then with the rows back, where exactly the price is
    /// charged.
    /// </summary>
    [Fact]
    public void The_not_awarded_popup_charges_only_once_a_pack_was_made_and_then_shows_it()
    {
        var popup = _hub.CardPackNotAwardedPopup!;
        var pucks = EconomyController.Instance!.GetPucksCurrency()!;
        pucks.AwardCurrency(100_000, false);
        Assert.True(popup.SetPackDetails(true, PackType.MatchGold, 2));
        Assert.True(popup.Price > 0);
        long before = pucks.Balance;

        // No row for the pack: nothing is made, so nothing is taken.
        var manager = FranchiseTeamManager.Instance!;
        var rows = manager.PackDefinitions;
        manager.PackDefinitions = new PackSpecification();
        _rig.Nav.PopupShow(popup.GameObject);
        var logged = CardFixture.Logged(LogLevel.Error, () => _rig.Flow.Press("CardPackNotAwardedPopup/Panel/Buy"));
        Assert.Contains(logged, l => l.Contains("nothing was charged"));
        Assert.Equal(before, pucks.Balance);
        Assert.False(FrontEndRig.Showing("PackOpening"));

        // With the rows back, the same popup is pressed again without being shown anew, so the
        // failed attempt must have left it open and usable.
        manager.PackDefinitions = rows;
        int cards = FranchiseTeamManager.CurrentFranchise!.Cards.Count;
        _rig.Flow.Press("CardPackNotAwardedPopup/Panel/Buy");
        Assert.Equal(before - popup.Price, pucks.Balance);
        Assert.True(FrontEndRig.Showing("PackOpening"));
        Assert.False(FrontEndRig.Showing("CardPackNotAwardedPopup"));
        Assert.True(FranchiseTeamManager.CurrentFranchise!.Cards.Count > cards);
    }

    /// <summary>
    /// SetPackDetails answers whether the popup may be offered. The balance is filled before the
    /// Special pack is tried, so the second refusal cannot be down to the price.
    /// </summary>
    [Fact]
    public void The_not_awarded_popup_is_not_offered_without_the_price_or_a_timer_item()
    {
        var popup = _hub.CardPackNotAwardedPopup!;
        var pucks = EconomyController.Instance!.GetPucksCurrency()!;
        pucks.DeductCurrency(pucks.Balance);
        Assert.False(popup.SetPackDetails(true, PackType.MatchGold, 2));
        pucks.AwardCurrency(100_000, false);
        Assert.False(popup.SetPackDetails(true, PackType.Special, 2));
    }
}
