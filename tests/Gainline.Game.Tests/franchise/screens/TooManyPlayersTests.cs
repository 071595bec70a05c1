/*
 * Checks the popup that makes an overfull club sell players before carrying on. The constructor
 * waits until the franchise league has loaded, since the other helpers work on its franchise. Each
 * test fills the collection to 76 cards and then opens the popup, in that order, so the popup sees
 * the surplus when it appears.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.FrontEnd;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>The too-many-players popup over the hub: what it lists, the count to sell, the closing sale and the competition it lends.</summary>
public sealed class TooManyPlayersTests : IDisposable
{
    private readonly FrontEndRig _rig;
    private readonly TournamentRunner _runner;

    public TooManyPlayersTests()
    {
        Localization.SetLanguage("en");
        _rig = new FrontEndRig(hubScene: true);
        _runner = _rig.Nav.GetComponent<TournamentRunner>()!;
        // The league is not there as soon as the rig is built, so the test waits for it; the
        // collection filled later belongs to its franchise.
        Assert.True(_rig.Flow.WaitFor(() => _runner.GetLeague() != null), "the franchise league never loaded");
        if (EconomyController.Instance == null) CardFixture.Economy();
        _rig.WaitForTransition();
    }

    public void Dispose() => _rig.Dispose();

    private static DerirIvav.Franchise Franchise => FranchiseTeamManager.CurrentFranchise!;

    // Fills the collection to 76: cards of overall 50 + i, the last two from a pack.
    private static void Fill()
    {
        int i = 0;
        while (Franchise.Cards.Count < 76)
        {
            var card = CardFixture.Card(PlayerPosition.Position.Wing, overall: 50f + i, rarity: DerirIvav.Card.Rarity.Bronze, player: 9100 + i, shirt: 30 + i);
            // Count is read before the card is added, so the cards added at 74 and 75 are marked,
            // which makes them the last two of the 76.
            card.Provisional = Franchise.Cards.Count >= 74;
            Franchise.Cards.Add(card);
            i++;
        }
    }

    private TooManyPlayersPopup Open()
    {
        var root = GameObject.Find(FrontEndScreens.kCanvasName)!.Transform.Find(SquadScreens.kTooManyName)!.GameObject;
        _rig.Nav.PopupShow(root);
        _rig.Host.RunFrames(2);
        return root.GetComponent<TooManyPlayersPopup>()!;
    }

    [Fact]
    public void Seventy_six_cards_ask_for_three_sales_and_the_third_closes_the_popup()
    {
        Fill();
        var popup = Open();
        // The limit works out at 76 - 3 = 73, and the two pack cards count towards the total
        // although they cannot be sold here.
        Assert.Equal("Your club has more players than it can keep. Sell 3 more to carry on.", popup.SellPlayersMessage!.Value);
        Assert.All(popup.SellablePlayers, c => Assert.False(c.Provisional || c.RarityType == DerirIvav.Card.Rarity.Initial));
        Assert.Equal(popup.SellablePlayers.OrderBy(c => c.Overall), popup.SellablePlayers);
        Assert.Equal(2, popup.PackPlayers.Count);
        Assert.Equal(popup.SellablePlayers.Count, popup.CollectionParent!.GetComponentsInChildren<DragDropPlayerContainer>().Length);
        var area = popup.TradePlayerArea!;
        for (int sale = 0; sale < 3; sale++)
        {
            Assert.True(FrontEndRig.Showing(SquadScreens.kTooManyName));
            // The list runs from lowest to highest overall, so the first sale takes the last and
            // best card, the next the second from the end, then the third.
            var card = popup.SellablePlayers[^(sale + 1)];
            area.SetPlayer(card);
            _rig.Flow.Press(SquadScreens.kTooManyName + "/Panel/Trade/Sell");
            _rig.Host.RunFrames(2);
            Assert.DoesNotContain(card, Franchise.Cards);
            // The message counts down to 2 and then 1. The third sale closes the popup, so no text
            // is checked for it.
            if (sale < 2) Assert.Contains($"Sell {2 - sale} more", popup.SellPlayersMessage.Value);
        }
        Assert.False(FrontEndRig.Showing(SquadScreens.kTooManyName), "the popup did not close once the collection fitted");
        Assert.Equal(DerirIvav.Franchise.kMaximumCollectionPlayers, Franchise.Cards.Count);
    }

    [Fact]
    public void With_a_tournament_active_it_sells_from_the_franchise_and_gives_the_tournament_back()
    {
        Fill();
        var tournament = Gainline.Game.Tests.Competitions.TestLeagueDefinition.SixClubs(TeamDatabase.LoadFromAssets()).CreateChampionship();
        ChampionshipManager.Instance!.SetActiveChampionship(tournament);
        var popup = Open();
        // While the popup is open the franchise league stands in as the active championship, so
        // sales reach the franchise's cards. Closing it must restore the same tournament object
        // and clear the static drag container.
        Assert.Same(_runner.GetLeague(), ChampionshipManager.Instance.GetActiveChampionship());
        Assert.Same(Franchise, Deck.GetActiveDeck());
        _rig.Nav.PopupNavigateBack(true);
        _rig.Host.RunFrames(2);
        Assert.Same(tournament, ChampionshipManager.Instance.GetActiveChampionship());
        Assert.Null(DragDropPlayerContainer.DragContainer);
    }
}
