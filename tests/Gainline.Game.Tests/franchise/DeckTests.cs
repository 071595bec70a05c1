/*
 * Checks how a franchise deck moves cards between its 17-slot squad and its collection: swaps,
 * roles, automatic arrangement, replacement by better cards, shirt numbers, line averages and
 * boosts, and drawing a whole squad. Slots 0 to 6 are the backs, with the kicker in slot 6, slots
 * 7 to 12 the forwards, and 13 to 16 the bench. Most decks come from CardFixture.Deck, whose
 * overalls fall from about 60 in slot 0 to 44 in slot 16, so the weakest card of a line sits in
 * its last slot. Refusals are checked by the result and, in places, by the logged text, so
 * rewording those messages breaks tests.
 */
using DerirIvav;
using Gainline.Engine;
using P = DerirIvav.PlayerPosition.Position;
using Role = DerirIvav.RugbyConstants.SquadRole;

namespace Gainline.Game.Tests.Franchise;

public class DeckTests
{
    [Fact]
    public void StartersSwapEvenWhenProvisionalButAProvisionalCardStaysOutOfTheLineup()
    {
        var outsider = CardFixture.Card(P.Wing, overall: 70, shirt: 40, player: 1);
        var provisional = CardFixture.Card(P.Wing, overall: 70, shirt: 41, player: 2);
        provisional.Provisional = true;
        var deck = CardFixture.Deck(outsider, provisional);
        var (a, b) = (deck.Squad[1]!, deck.Squad[4]!);
        a.Provisional = true;

        // Both cards are already in the squad, so the provisional mark on one of them does not
        // block the swap.
        Assert.True(deck.CanSwapPlayers(a, b));
        Assert.True(deck.SwapPlayers(a, b));
        Assert.Same(a, deck.Squad[4]);
        Assert.Same(b, deck.Squad[1]);

        // After the first swap b stands in slot 1; the refused swap has to leave it there.
        Assert.Contains("Can't put provisional players in the lineup", CardFixture.Logged(LogLevel.Info, () => Assert.False(deck.SwapPlayers(b, provisional))));
        Assert.False(deck.CanSwapPlayers(provisional, b));
        Assert.Same(b, deck.Squad[1]);

        // Further refusals: a card with itself, two collection cards with no squad card between
        // them, and a missing card.
        Assert.False(deck.SwapPlayers(a, a));
        Assert.False(deck.SwapPlayers(outsider, provisional));
        Assert.False(deck.SwapPlayers(null, a));
        // A card in neither list cannot come in.
        Assert.False(deck.SwapPlayers(b, CardFixture.Card(P.Wing)));
    }

    [Fact]
    public void SwappingTheCaptainOutLeavesTheSquadWithoutOne()
    {
        var outsider = CardFixture.Card(P.Centre, overall: 70, shirt: 40);
        var deck = CardFixture.Deck(outsider);
        Assert.True(deck.SetPlayerRole(Role.Captain, deck.Squad[2]));
        // Naming a second captain takes the role from the first, so the squad holds one captain at
        // a time.
        Assert.True(deck.SetPlayerRole(Role.Captain, deck.Squad[3]));
        Assert.Equal(Role.None, deck.Squad[2]!.Role);
        var captain = deck.GetPlayerForRole(Role.Captain)!;
        Assert.Same(deck.Squad[3], captain);
        Assert.Equal(Role.Captain, captain.GetSquadRole(deck));
        // None is not a role to look up: the card in slot 2 holds it, yet the answer is null.
        Assert.Null(deck.GetPlayerForRole(Role.None));

        Assert.True(deck.SwapPlayers(outsider, captain));
        Assert.Same(outsider, deck.Squad[3]);
        // The swap is one for one: the captain takes index 0 of the collection, the place the
        // outsider left.
        Assert.Same(captain, deck.Cards[0]);
        // The role does not pass to the incoming card. It is cleared, and both ways of asking for
        // a captain then give null.
        Assert.Equal(Role.None, captain.Role);
        Assert.Null(deck.GetPlayerForRole(Role.Captain));
        Assert.Null(deck.Squad.Captain);
        Assert.False(deck.SetPlayerRole(Role.Captain, null));
    }

    [Fact]
    public void AutoArrangeFillsTheLinesByOverallWithInjuredCardsLast()
    {
        var deck = CardFixture.Deck(CardFixture.Card(P.Prop, overall: 80, shirt: 40), CardFixture.Card(P.FullBack, overall: 30, shirt: 41));
        foreach (var card in deck.Squad.Concat(deck.Cards)) card!.InjuredMatches = 1;
        // The full back at overall 30 is the weakest card of all 19. Being the one fit card, it
        // must still sort ahead of the injured prop at 80.
        var fit = deck.Cards[1];
        fit.InjuredMatches = 0;

        Assert.True(deck.AutoArrange(false));
        Assert.Equal(17, deck.Squad.Count);
        Assert.Equal(2, deck.Cards.Count);
        // The one fit card is the best of the sort: captain, and a back of the line-up.
        Assert.Same(fit, deck.Squad.Captain);
        Assert.InRange(deck.Squad.SlotOf(fit), 0, 6);
        // The best thirteen are the full back, the prop and the old slots 0 to 10. That makes 8
        // backs and 5 forwards, so one back is left over for the pack.
        Assert.All(Enumerable.Range(0, 7), i => Assert.False(deck.Squad[i]!.Position.IsForwardPosition()));
        // Five forwards among the best thirteen: the weakest back of them completes the pack.
        Assert.Equal(5, Enumerable.Range(7, 6).Count(i => deck.Squad[i]!.Position.IsForwardPosition()));
        Assert.True(deck.Squad.TeamAttributes!.Backs > 0);
    }

    [Fact]
    public void AutoArrangeRefusesTwelveCardsAndChangesNothing()
    {
        var deck = CardFixture.Deck();
        // Removes slots 12 to 16 and leaves 12 cards, one short of the thirteen that backs and
        // forwards need.
        deck.Squad.RemoveRange(12, 5);
        // A copy is needed, since comparing the squad with itself would pass whatever the sort
        // did.
        var before = deck.Squad.ToList();
        Assert.Contains("There don't seem to be enough players in the team. Aborting sort.",
            CardFixture.Logged(LogLevel.Info, () => Assert.False(deck.AutoArrange(false))));
        Assert.Equal(before, deck.Squad);
    }

    [Fact]
    public void WithFourForwardsTheWeakestBacksOfTheBestThirteenJoinThem()
    {
        var deck = new TeamDeck();
        var backs = Enumerable.Range(0, 9).Select(i => CardFixture.Card(P.Centre, overall: 90 - 2 * i, shirt: 10 + i)).ToList();
        var forwards = Enumerable.Range(0, 4).Select(i => CardFixture.Card(P.Prop, overall: 85 - 2 * i, shirt: 30 + i)).ToList();
        var bench = Enumerable.Range(0, 4).Select(i => CardFixture.Card(P.Hooker, overall: 40 - i, shirt: 50 + i)).ToList();
        // The cards go in with the bench first and the backs last, so the expected line-up cannot
        // come from leaving the order alone.
        deck.Squad.AddRange(bench.Concat(forwards).Concat(backs));

        var logged = CardFixture.Logged(LogLevel.Info, () => Assert.True(deck.AutoArrange(false)));

        Assert.Contains("We have 4 forwards", logged);
        // Backs rated 90 down to 78 stay in their line; those at 76 and 74 fill the two pack
        // places that four forwards leave open. Sets are compared because the order within a line
        // is not the point here.
        Assert.Equal(backs.Take(7).ToHashSet(), deck.Squad.Take(7).ToHashSet());
        Assert.Equal(forwards.Concat(backs.Skip(7)).ToHashSet(), deck.Squad.Skip(7).Take(6).ToHashSet());
        Assert.Equal(bench, deck.Squad.Skip(13));
    }

    [Fact]
    public void TheBestKickerOfTheBacksTakesTheKickersSlotAndATieKeepsTheEarlier()
    {
        // Thirteen cards and no bench are enough to arrange. Overalls fall from 80 to 74 across
        // the backs, so before the kicker is chosen shirts 1 to 7 stand in slots 0 to 6.
        TeamDeck Arranged(int[] kicking)
        {
            var deck = new TeamDeck();
            for (int i = 0; i < 7; i++) deck.Squad.Add(CardFixture.Card(P.Wing, overall: 80 - i, kicking: kicking[i], shirt: i + 1));
            for (int i = 0; i < 6; i++) deck.Squad.Add(CardFixture.Card(P.Prop, overall: 70 - i, shirt: 20 + i));
            Assert.True(deck.AutoArrange(false));
            return deck;
        }

        var tie = Arranged([40, 60, 60, 40, 40, 40, 40]);
        Assert.Equal(60, tie.Squad[6]!.Kicking);
        Assert.Equal(2, tie.Squad[6]!.ShirtNumber);
        // Shirts 2 and 3 both kick 60 and the earlier one wins. It trades places with the card in
        // slot 6, so shirt 7 ends in slot 1 and the others stay put.
        Assert.Equal(7, tie.Squad[1]!.ShirtNumber);

        // The best kicker already stands in slot 6, so nothing moves.
        var already = Arranged([40, 40, 40, 40, 40, 40, 70]);
        Assert.Equal(Enumerable.Range(1, 7), already.Squad.Take(7).Select(c => c!.ShirtNumber));
    }

    [Fact]
    public void ABetterCardReplacesTheWeakestOfItsLineButNeverAWeakerOne()
    {
        var weak = CardFixture.Card(P.Wing, overall: 20, shirt: 60);
        var deck = CardFixture.Deck(weak);
        var lines = CardFixture.Logged(LogLevel.Info, () => Assert.False(deck.AddPlayerToSquadIfBetter(weak, false, true)));
        Assert.DoesNotContain(lines, l => l.StartsWith("Replacing", StringComparison.Ordinal));
        Assert.False(deck.Squad.IsPlayerGoodEnoughForSquad(weak, true, false));

        var strong = CardFixture.Card(P.Prop, overall: 55, shirt: 61);
        deck.Cards.Add(strong);
        Assert.True(deck.Squad.IsPlayerGoodEnoughForSquad(strong, false, true));
        // The forwards run from 53 in slot 7 to 48 in slot 12, so the prop at 55 displaces slot
        // 12. The bench cards are weaker still but are left alone.
        var weakestForward = deck.Squad[12];
        Assert.True(deck.AddPlayerToSquadIfBetter(strong, false, true));
        Assert.Same(strong, deck.Squad[12]);
        Assert.Contains(weakestForward!, deck.Cards);
    }

    [Fact]
    public void ThePrimaryKickerIsReplacedOnlyByACardThatKicksAsWell()
    {
        var deck = new TeamDeck();
        for (int i = 0; i < 13; i++) deck.Squad.Add(CardFixture.Card(FranchiseSquad.SlotPositions[i].PositionValue, overall: i == 6 ? 40 : 60, kicking: i == 6 ? 80 : 50, shirt: i + 1));
        var back = CardFixture.Card(P.Centre, overall: 61, kicking: 20, shirt: 70);
        deck.Cards.Add(back);
        // Overall 50 beats the kicker's 40 but not the other backs' 60, and with kicking 20
        // against 80 the kicker's slot is closed to this card.
        Assert.False(deck.Squad.IsPlayerGoodEnoughForSquad(CardFixture.Card(P.Centre, overall: 50, kicking: 20, shirt: 71), false, true));
        var lines = CardFixture.Logged(LogLevel.Info, () => Assert.True(deck.AddPlayerToSquadIfBetter(back, false, true)));
        Assert.Contains(lines, l => l.StartsWith("Would Replace primary kicker", StringComparison.Ordinal));
        Assert.Equal(80, deck.Squad[6]!.Kicking);
        // The kicker is the weakest back but is passed over. The search goes on to the backs at
        // 60, and the first of these equals, slot 0, gives way to the 61.
        Assert.Same(back, deck.Squad[0]);
    }

    [Fact]
    public void ShirtNumbersAreUniqueAndAProvisionalCardHoldsNone()
    {
        var provisional = CardFixture.Card(P.Wing, shirt: 30);
        provisional.Provisional = true;
        var deck = CardFixture.Deck(provisional, CardFixture.Card(P.Wing, shirt: 31));
        // Shirt 30 belongs to the provisional card and still counts as free; 18 is free because
        // the squad wears 1 to 17.
        Assert.Equal(30, deck.AssignShirtNumber(30));
        Assert.Equal(18, deck.AssignShirtNumber(18));
        Rng.InitState(5);
        for (int i = 0; i < 50; i++)
        {
            // Shirt 7 is worn in the squad, so a free number is drawn instead. The draw is random,
            // hence the repeats.
            int number = deck.AssignShirtNumber(7);
            Assert.InRange(number, 2, 99);
            Assert.DoesNotContain(number, deck.Squad.Select(c => c!.ShirtNumber).Append(31));
        }
    }

    [Fact]
    public void TheLastFreeShirtIsFoundAndNoneIsLeftAfterIt()
    {
        // 97 of 2..99 taken, a repeated number among them: the one left is drawn every time.
        var taken = Enumerable.Range(2, 98).Where(n => n != 57).Append(5).ToList();
        Rng.InitState(1);
        // With the repeated 5 the list has 98 entries, as many as there are numbers from 2 to 99.
        // Counting entries instead of distinct numbers would find no shirt free.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(57, Deck.GetRandomAvailableShirtNumber(taken)));
        Assert.Equal(-1, Deck.GetRandomAvailableShirtNumber(Enumerable.Range(0, 100).ToList()));
    }

    [Fact]
    public void AveragesUseFixedDivisorsAndThreeForwardsOfOneClubEarnTwoClubBoosts()
    {
        using var host = new HeadlessHost();
        var deck = CardFixture.Deck();
        deck.Squad[12] = null;
        deck.Squad.RecalculateAverages();
        var forwards = deck.Squad.Skip(7).Take(5).ToList();
        // Five forwards are still divided by 6, so an empty slot lowers the average. The pack
        // weight is a plain sum.
        Assert.Equal(forwards.Sum(c => c!.Overall) / 6f, deck.Squad.TeamAttributes!.Forwards, 0.001f);
        Assert.Equal(forwards.Sum(c => c!.Weight), deck.Squad.TeamAttributes.PackWeight);
        Assert.Equal(deck.Squad.Take(7).Sum(c => c!.Overall) / 7f, deck.Squad.TeamAttributes.Backs, 0.001f);

        // No economy controller exists yet, so there are no boost settings and the result is 0.
        Assert.Equal(0f, deck.Squad.GetForwardsBoost(deck));
        CardFixture.Economy();
        int country = 1;
        deck.Squad[12] = CardFixture.Card(P.LooseForward, shirt: 13);
        // Gives each card its own club and country, so that the boosts below come just from the
        // matches set up by hand.
        foreach (var card in deck.Squad)
        {
            card!.OriginalTeamId = card.ShirtNumber;
            card.HomeCountry = (RugbyConstants.Country)country++;
        }
        foreach (int slot in (int[])[7, 8, 9]) deck.Squad[slot]!.OriginalTeamId = 500;
        // Three cards of one club earn the club boost of 1 twice, not three times: the first card
        // of a group adds nothing.
        Assert.Equal(2 * 1f, deck.Squad.GetForwardsBoost(deck), 0.0001f);
        deck.SetPlayerRole(Role.Captain, deck.Squad[8]);
        deck.Squad[10]!.HomeCountry = deck.Squad[7]!.HomeCountry;
        // Club 2, captain 2 and one shared nationality 1 make 5. All of it lies in the pack, so
        // the backs get 0.
        Assert.Equal(2 * 1f + 2f + 1f, deck.Squad.GetForwardsBoost(deck), 0.0001f);
        Assert.Equal(0f, deck.Squad.GetBacksBoost(deck));
    }

    [Fact]
    public void ASquadCardIsFoundBeforeACollectionCardOfTheSameIdentity()
    {
        var deck = CardFixture.Deck();
        var twin = deck.Squad[5]!.Clone();
        deck.Cards.Add(twin);
        Assert.Same(deck.Squad[5], deck.FindPlayerByModifiedId(twin.ModifiedPlayerId));
        deck.Squad[5]!.JustAdded = true;
        // The first call reports a change and clears the mark, so the second has nothing left to
        // report.
        Assert.True(deck.MarkPlayersAsSeen());
        Assert.False(deck.MarkPlayersAsSeen());
        Assert.Null(deck.FindPlayerByModifiedId(-5));
    }

    [Fact]
    public void ASquadForAnOverallBandIsDrawnFromItsPositions()
    {
        var database = CardFixture.Database.Value;
        var deck = new TeamDeck();
        Rng.InitState(9);
        deck.GenerateSquadForOverall(database.PlayerSearchList, CardFixture.AllTeams(), 60, 75, new EconomyPackSettings());
        Assert.Equal(17, deck.Squad.Count);
        for (int i = 0; i < 17; i++)
        {
            var card = deck.Squad[i]!;
            Assert.True(card.Initialized);
            Assert.InRange(card.Overall, 60f, 75f);
            Assert.Equal(FranchiseSquad.SlotPositions[i].PositionValue, card.Position);
            Assert.Equal(-1, card.Contracts);
        }
        Assert.Equal(17, deck.Squad.Select(c => c!.OriginalPlayerId).Distinct().Count());
        Assert.Equal(17, deck.Squad.Select(c => c!.ShirtNumber).Distinct().Count());
        // The sort is stable, so if two cards tie for the best overall, the one in the lower slot
        // is expected as captain.
        Assert.Same(deck.Squad.OrderByDescending(c => c!.Overall).First(), deck.Squad.Captain);
        Assert.Single(deck.Squad, c => c!.Role == Role.Captain);
    }
}
