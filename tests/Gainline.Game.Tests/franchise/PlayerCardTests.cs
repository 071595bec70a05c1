/*
 * Checks the rules of a player card: ratings worked out from attributes, prices, promotion,
 * contracts, identity, copying and the saved byte layout. Tests build a card directly or through
 * CardFixture, call its methods and compare the results with numbers worked out by hand. Settings
 * reach the card in two ways: the static PlayerCard.ManagerPackSettings, which a test sets and
 * must put back to null, and an economy object from CardFixture.Economy, created while a
 * HeadlessHost is alive. Several tests call the same method before and after that setup, so the
 * order of their lines is part of what they check.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;
using P = DerirIvav.PlayerPosition.Position;
using R = DerirIvav.Card.Rarity;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.Franchise;

public class PlayerCardTests
{
    /// <summary>
    /// A rating is a weighted sum of attributes over the sum of the weights. The expected values
    /// are written as sum over 4.5 so that the float comparison is exact, and a change to any
    /// weight shows up here.
    /// </summary>
    [Fact]
    public void RatingsFollowTheirFormulasWithQuartersInIntegers()
    {
        var card = CardFixture.Attributes(stamina: 80, technique: 70, speed: 60, power: 50, kicking: 40, tackle: 30);
        Assert.Equal(267.5f / 4.5f, card.Overall);
        Assert.Equal(59.444f, card.Overall, 0.001f);
        Assert.Equal(card.Overall, card.GetSortValue());
        // 59.44 lies under the 60 at which the Common band ends, so the card is still Common.
        Assert.Equal(R.Common, new EconomyPackSettings().GetRarityForOverall(card.Overall));

        // These attributes give the position ratings something to differ by, so that
        // PositionRating can be matched with the formula it must pick for each position: forward,
        // back, winger or kicker.
        var forward = CardFixture.Attributes(stamina: 60, technique: 50, speed: 61, power: 80, kicking: 43, tackle: 70);
        Assert.Equal(285f / 4.5f, forward.ForwardRating());
        Assert.Equal(forward.ForwardRating(), forward.PositionRating(P.LooseForward));
        Assert.Equal(forward.BackRating(), forward.PositionRating(P.Centre));
        Assert.Equal(forward.WingerRating(), forward.PositionRating(P.Wing));
        Assert.Equal(forward.KickerRating(), forward.PositionRating(P.FullBack));

        // With every attribute at 100, a rating comes to exactly 100 only if its divisor equals
        // the sum of its weights. A weight changed without its divisor fails here.
        var best = CardFixture.Attributes(100, 100, 100, 100, 100, 100);
        Assert.All([best.BackRating(), best.ForwardRating(), best.WingerRating(), best.KickerRating()], r => Assert.Equal(100f, r));
    }

    /// <summary>
    /// The slot needs both the position and the side: a right prop is 7, a left prop 9, and a prop
    /// in the middle has no slot and gives -1. StandOff and FlyHalf share slot 5, while the
    /// flankers and Number8 give -1 whatever side is listed.
    /// </summary>
    [Theory]
    [InlineData(P.FullBack, S.Middle, 0)]
    [InlineData(P.Wing, S.Right, 1)]
    [InlineData(P.Centre, S.Left, 3)]
    [InlineData(P.StandOff, S.Middle, 5)]
    [InlineData(P.FlyHalf, S.Middle, 5)]
    [InlineData(P.ScrumHalf, S.Middle, 6)]
    [InlineData(P.Prop, S.Right, 7)]
    [InlineData(P.Prop, S.Left, 9)]
    [InlineData(P.Lock, S.Right, 10)]
    [InlineData(P.SecondRow, S.Left, 11)]
    [InlineData(P.LooseForward, S.Middle, 12)]
    [InlineData(P.Prop, S.Middle, -1)]
    [InlineData(P.Flanker, S.Left, -1)]
    [InlineData(P.Flanker, S.Middle, -1)]
    [InlineData(P.Number8, S.Middle, -1)]
    [InlineData(P.None, S.Middle, -1)]
    public void ARosterIndexIsTheSlotOfAPositionAndSide(P position, S side, int slot) =>
        Assert.Equal(slot, PlayerDataExtensions.GetRosterIndex(position, side));

    /// <summary>
    /// The index is looked up in both directions, slot to position and back to slot, so the two
    /// tables must be changed together. Indexes 17 and -1 lie outside the squad's slots and give
    /// null instead of throwing.
    /// </summary>
    [Fact]
    public void TheRosterIndexTableAgreesWithTheSquadSlots()
    {
        for (int i = 0; i < FranchiseSquad.kLineupSize; i++)
        {
            var slot = FranchiseSquad.GetPositionForPlayerIndex(i)!;
            Assert.Equal(i, PlayerDataExtensions.GetRosterIndex(slot.PositionValue, slot.SideValue));
        }
        Assert.Null(FranchiseSquad.GetPositionForPlayerIndex(17));
        Assert.Null(FranchiseSquad.GetPositionForPlayerIndex(-1));
    }

    /// <summary>
    /// The five flags in the rows vary with the position. Stamina is a key attribute and mental is
    /// not in each of these rows, which is why those two are constants in the expected tuple.
    /// </summary>
    [Theory]
    [InlineData(P.Centre, true, true, true, false, false)]
    [InlineData(P.Wing, true, true, false, false, true)]
    [InlineData(P.FullBack, false, true, false, true, true)]
    [InlineData(P.Flanker, true, true, true, false, false)]
    [InlineData(P.StandOff, false, true, false, false, true)]
    public void KeyAttributesFollowThePosition(P position, bool power, bool technique, bool tackle, bool kicking, bool speed)
    {
        Assert.Equal(
            (power, technique, tackle, kicking, speed, true, false),
            (PlayerDataExtensions.IsPowerKey(position), PlayerDataExtensions.IsTechniqueKey(position), PlayerDataExtensions.IsTackleSkillKey(position),
                PlayerDataExtensions.IsKickingKey(position), PlayerDataExtensions.IsSpeedKey(position), PlayerDataExtensions.IsStaminaKey(position),
                PlayerDataExtensions.IsMentalKey(position)));
    }

    /// <summary>
    /// The cost is the attribute times the cost per level over 100, with the fraction dropped: 99 *
    /// 50 / 100 = 49.5 gives 49. An attribute of 100 is a case of its own and costs 100, not the 50
    /// that the formula would give.
    /// </summary>
    [Fact]
    public void TrainingCostsScaleWithTheAttributeAndFallBackToFiftyWithAWarning()
    {
        using var host = new HeadlessHost();
        Assert.Equal(100, PlayerCard.GetTrainingPointsRequired(100));
        // No economy object exists yet, so the cost per level falls back to 50 and a warning is
        // logged. The call runs inside Logged so that both its value and its message can be
        // checked.
        var warnings = CardFixture.Logged(LogLevel.Warning, () => Assert.Equal(49, PlayerCard.GetTrainingPointsRequired(99)));
        Assert.Contains("Can't find key-value pair for training cost, assuming 50", warnings);

        // From here on the static method finds this economy object and its training cost. The
        // result for 99 is the same 49, so the empty warning list is what proves that the fallback
        // was not used.
        var economy = CardFixture.Economy();
        Assert.Equal(0, PlayerCard.GetTrainingPointsRequired(0));
        Assert.Empty(CardFixture.Logged(LogLevel.Warning, () => Assert.Equal(49, PlayerCard.GetTrainingPointsRequired(99))));
        Assert.Equal(100, PlayerCard.GetTrainingPointsRequired(100));

        // Renaming the key on the live object takes effect at the next call. A key that cannot be
        // found leads to the same warning and to 50 per level: 50 * 50 / 100 = 25.
        economy.TrainingCostPerLevelName = "noSuchTrainingKey";
        Assert.Contains("Can't find key-value pair for training cost, assuming 50",
            CardFixture.Logged(LogLevel.Warning, () => Assert.Equal(25, PlayerCard.GetTrainingPointsRequired(50))));
    }

    [Fact]
    public void TheSalePriceIsTheFactorTimesTheWholeOverall()
    {
        using var host = new HeadlessHost();
        var card = CardFixture.Attributes(stamina: 80, technique: 70, speed: 60, power: 50, kicking: 40, tackle: 30);
        // Without an economy object there is no sale factor, and the price is 0. This line must
        // stay ahead of the Economy call below.
        Assert.Equal(0, card.GetSalePrice());
        CardFixture.Economy();
        // The overall of 59.44 is cut to 59 before it is multiplied by the factor of 10, giving
        // 590 and not 594.
        Assert.Equal(59 * 10, card.GetSalePrice());
        var first = CardFixture.Attributes(80, 70, 60, 50, 40, 30);
        // The fixture call takes no rarity, so it is set by reflection on the finished card. An
        // Initial card sells for 0 even though its attributes match the card priced above.
        typeof(Card).GetProperty(nameof(Card.RarityType))!.SetValue(first, R.Initial);
        Assert.Equal(0, first.GetSalePrice());
    }

    /// <summary>
    /// Promotion moves a card one rarity up and returns the new rarity. The two ends stay where
    /// they are: Initial is not promoted and Legendary has nothing above it.
    /// </summary>
    [Fact]
    public void PromotionRaisesOneStepAndBronzeTakesItsStartingContracts()
    {
        // The list is indexed by rarity, from Initial to Legendary. Bronze is the third entry and
        // starts with 4 contracts, and -1 stands for contracts without end.
        var settings = new EconomyPackSettings { StartingContracts = [-1, -1, 4, 5, 6, 7] };
        PlayerCard.ManagerPackSettings = settings;
        try
        {
            Assert.Equal(R.Initial, new PlayerCard(R.Initial, false).Promote(false));
            Assert.Equal(R.Legendary, new PlayerCard(R.Legendary, false).Promote(false));

            var common = new PlayerCard(R.Common, false);
            Assert.Equal(R.Bronze, common.Promote(true));
            Assert.Equal(4, common.Contracts);

            // One contract is set so that a refill would be noticed. The step to Silver keeps the
            // 1, although Silver's entry in the list is 5.
            common.Contracts = 1;
            Assert.Equal(R.Silver, common.Promote(false));
            Assert.Equal(1, common.Contracts);
        }
        finally
        {
            // The settings are static and would leak into later tests, so they are cleared even
            // when an assertion throws.
            PlayerCard.ManagerPackSettings = null;
        }
        // With the settings gone the promotion still works, but there is no list to take contracts
        // from and the card keeps its 3.
        var alone = new PlayerCard(R.Common, false) { Contracts = 3 };
        Assert.Equal(R.Bronze, alone.Promote(false));
        Assert.Equal(3, alone.Contracts);
    }

    [Fact]
    public void PotentialAndThresholdsFallBackWithoutAFranchise()
    {
        // Every rated attribute 55 but tackling 53: 246.5 / 4.5 = 54.78.
        var card = CardFixture.Attributes(55, 55, 55, 55, 55, 53);
        Assert.Equal(54.78f, card.Overall, 0.01f);
        Assert.False(card.HasReachedPotential());
        Assert.Equal(64, card.Potential);

        // Null settings count as reached. The default settings put Bronze at 60, above this card's
        // 54.78, and the third call lowers that entry to 50, which the card passes.
        Assert.True(card.HasReachedThreshold(null));
        Assert.False(card.HasReachedThreshold(new EconomyPackSettings()));
        Assert.True(card.HasReachedThreshold(new EconomyPackSettings { RarityThreshold = [0, 0, 50, 70, 80, 90] }));
        // Without pack settings the current potential is the card's own 64. With them it is held
        // to the top of the card's rarity band, so 64 becomes 60.
        Assert.Equal(64, card.CurrentPotential);
        PlayerCard.ManagerPackSettings = new EconomyPackSettings();
        try
        {
            Assert.Equal(60, card.CurrentPotential);
        }
        finally
        {
            PlayerCard.ManagerPackSettings = null;
        }
        Assert.True(PlayerCard.IsAttributeMaxed(100));
        Assert.False(PlayerCard.IsAttributeMaxed(99));
    }

    /// <summary>
    /// A card is out of contract when its rarity uses contracts, its count is exactly 0 and the
    /// mode uses contracts. Initial and Common never run out, and a negative count means unlimited.
    /// The last row differs from the third only in the mode.
    /// </summary>
    [Theory]
    [InlineData(R.Common, 0, true, false)]
    [InlineData(R.Initial, 0, true, false)]
    [InlineData(R.Bronze, 0, true, true)]
    [InlineData(R.Bronze, -1, true, false)]
    [InlineData(R.Gold, 2, true, false)]
    [InlineData(R.Bronze, 0, false, false)]
    public void ContractsRunOutOnlyForRaritiesAndModesThatUseThem(R rarity, int contracts, bool modeUsesContracts, bool outOfContract)
    {
        using var host = new HeadlessHost();
        // With no championship manager in the scene contracts apply. An active test league is the
        // mode that does not use them.
        if (!modeUsesContracts)
        {
            var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
            manager.SetActiveChampionship(Gainline.Game.Tests.Competitions.TestLeagueDefinition.MadeUp(2).CreateChampionship());
        }
        var card = new PlayerCard(rarity, false) { Contracts = contracts, InjuredMatches = 2 };
        Assert.Equal(outOfContract, card.IsOutOfContract(false));
        Assert.Equal(rarity is R.Initial or R.Common || contracts < 0, card.HasInfiniteContracts());
        Assert.True(card.IsInjured(false));
        // Passing true leaves the mode out of the question. In the last row, Bronze with 0
        // contracts, the call with false says the card may play and this one says it is out of
        // contract.
        Assert.Equal(!card.HasInfiniteContracts() && contracts <= 0, card.IsOutOfContract(true));
    }

    /// <summary>
    /// The player id is shifted past the shirt number, 3 * 256 + 7 = 775, so two cards of one
    /// player differ by their shirts. This holds for shirts 0 to 255; 256 would give the same
    /// number as the next player with shirt 0.
    /// </summary>
    [Fact]
    public void TheIdentityIsThePlayerTimes256PlusTheShirt()
    {
        var a = new PlayerCard(R.Common, false) { OriginalPlayerId = 3, ShirtNumber = 7 };
        Assert.Equal(775, a.ModifiedPlayerId);
        var b = new PlayerCard(R.Common, false) { OriginalPlayerId = 3, ShirtNumber = 23 };
        Assert.Equal(3 * 256 + 23, b.ModifiedPlayerId);
        Assert.NotEqual(a.ModifiedPlayerId, b.ModifiedPlayerId);
        // A missing first or last name must leave no stray space in the full name.
        Assert.Equal("Smith", new PlayerCard(R.Common, false) { LastName = "Smith" }.FullName);
        Assert.Equal("Jo", new PlayerCard(R.Common, false) { FirstName = "Jo" }.FullName);
        Assert.Equal("Jo Smith", new PlayerCard(R.Common, false) { FirstName = "Jo", LastName = "Smith" }.FullName);
    }

    /// <summary>
    /// InitializeCard finds the database player by OriginalPlayerId and OriginalTeamId, so both
    /// must be set before the call. The card type comes from the kind of team: 100 is a club, 30 a
    /// six-nations side.
    /// </summary>
    [Fact]
    public void ACardCopiesItsDatabasePlayerAndItsTeamsKind()
    {
        var teams = CardFixture.AllTeams();
        var club = (RugbyTeamData)teams.FindTeamById(100)!;
        var player = (RugbyPlayerData)club.Roster![3]!;
        var card = new PlayerCard(R.Common, false) { OriginalPlayerId = player.PlayerId, OriginalTeamId = 100 };
        card.InitializeCard(teams);
        Assert.True(card.Initialized);
        Assert.Equal((player.FirstName, player.LastName, player.ShirtNumber, (int)player.Kicking, player.Potential, player.HomeCountry),
            (card.FirstName, card.LastName, card.ShirtNumber, card.Kicking, card.Potential, card.HomeCountry));
        Assert.Equal(PlayerCard.PlayerCardType.Club, card.PlayerType);
        Assert.Equal(club.GetFullTeamName(), card.OriginalTeamName);

        var national = new PlayerCard(R.Common, false) { OriginalPlayerId = 3001, OriginalTeamId = 30 };
        national.InitializeCard(teams);
        Assert.Equal(PlayerCard.PlayerCardType.SixNations, national.PlayerType);

        // A player id that the team does not have is logged as an error and leaves the card
        // uninitialised, without an exception.
        var missing = new PlayerCard(R.Common, false) { OriginalPlayerId = 4242, OriginalTeamId = 100 };
        Assert.Contains("PlayerID Null: 4242", CardFixture.Logged(LogLevel.Error, () => missing.InitializeCard(teams)));
        Assert.False(missing.Initialized);

        // FixCard fills in the potential and weight of a card that lacks them and returns true
        // when it did so. The second call finds nothing to repair and returns false, so calling it
        // again does no harm.
        var old = new PlayerCard(R.Common, false) { OriginalPlayerId = player.PlayerId, OriginalTeamId = 100, Weight = 0 };
        Assert.True(old.FixCard(teams));
        Assert.Equal((player.Potential, player.Weight), (old.Potential, old.Weight));
        Assert.False(old.FixCard(teams));
    }

    [Fact]
    public void RaritiesHaveTheirColoursAndTerms()
    {
        Assert.Equal(new Color(0, 0, 1), Card.GetRarityUIColour(R.Initial));
        Assert.Equal(new Color(205 / 255f, 127 / 255f, 50 / 255f), Card.GetRarityUIColour(R.Bronze));
        Assert.Equal(Color.White, Card.GetRarityUIContrastColour(R.Gold));
        // A value outside the enum gets grey from both colour methods instead of an exception.
        Assert.Equal(Color.Grey, Card.GetRarityUIColour((R)9));
        Assert.Equal(Color.Grey, Card.GetRarityUIContrastColour((R)9));
        Assert.Equal("PlayerQuality/Common", Card.GetRarityTerm(R.Initial));
        Assert.Equal("PlayerQuality/Legend", Card.GetRarityTerm(R.Legendary));
        // A rarity added to the enum without a text in the localization table fails here, and the
        // message names it.
        foreach (var rarity in Enum.GetValues<R>()) Assert.True(Localization.Has(Card.GetRarityTerm(rarity)), rarity.ToString());
    }

    [Fact]
    public void WithoutCatalogueItemsTheOffersAreEmptyAndAnOversizedMedicalCostIsRefused()
    {
        using var host = new HeadlessHost();
        var economy = CardFixture.Economy();
        // All four names point at an item that is not in the catalogue. Each offer then comes back
        // as an object with a null item and, where checked, a cost of 0, so callers test the item
        // and not the offer.
        economy.ContractsBronzeKey = economy.MedicalItemName = economy.PromoteToSilverName = economy.RenameItemName = "noSuchItem";
        var card = new PlayerCard(R.Bronze, false) { InjuredMatches = 3 };
        var renewal = card.GetContractRenewalInfo();
        Assert.Equal((null, 0L, 0), (renewal.VItem, renewal.Cost, renewal.Seasons));
        var medical = card.GetMedicalItem();
        Assert.Equal((null, 0L), (medical.VItem, medical.Cost));
        Assert.False(medical.CanBuy());
        Assert.False(medical.Buy());
        Assert.Null(card.GetQualityUpgradeInfo().VItem);
        Assert.Null(card.GetRenameInfo().VItem);

        // The cast comes before the addition so that the sum is made in 64 bits. The result,
        // 2147483648, is one more than an int can hold, and Buy must refuse it and log the amount
        // instead of cutting it down.
        medical.Cost = (long)int.MaxValue + 1;
        var errors = CardFixture.Logged(LogLevel.Error, () => Assert.False(medical.Buy()));
        Assert.Contains(errors, e => e.Contains("2147483648"));
    }

    /// <summary>
    /// Guards the saved format: a deck is packed, read back, compared field by field and packed
    /// again. Renaming or reordering a stored field breaks this test, and with it the reading of
    /// existing saves.
    /// </summary>
    [Fact]
    public void ADeckOf90CardsReadsBackEqualToItsCloneInTheStoredLayout()
    {
        var rows = CardFixture.Database.Value.PlayerSearchList.Players;
        var teams = CardFixture.AllTeams();
        var deck = new TeamDeck();
        Rng.InitState(44);
        for (int i = 0; i < 90; i++)
        {
            // Steps of seven, wrapped at the end of the list, spread the cards over many teams.
            var row = rows[i * 7 % rows.Length];
            var card = new PlayerCard((R)(i % Card.kRarityLevels), false) { OriginalPlayerId = row.PlayerId, OriginalTeamId = row.TeamId };
            card.InitializeCard(teams);
            // The values set from here on vary with the index, so a field that is lost or swapped
            // shows up. Contracts run from -1 to 3, which covers unlimited and none. They come
            // after InitializeCard because that call writes the shirt number itself.
            card.ShirtNumber = i;
            card.Contracts = i % 5 - 1;
            card.InjuredMatches = i % 3;
            card.Role = i == 4 ? RugbyConstants.SquadRole.Captain : RugbyConstants.SquadRole.None;
            card.Stats!.Tries = i;
            card.Stats.DistanceCarried = i * 1.5f;
            card.Training!.Kicking = i * 2;
            card.Provisional = i % 2 == 0;
            card.JustAdded = i % 3 == 0;
            // The first 17 cards form the squad and the other 73 the collection, so both lists of
            // the deck are stored with content.
            if (i < 17) deck.Squad.Add(card);
            else deck.Cards.Add(card);
        }
        // The averages are stored with the squad and compared below, so they must be worked out
        // once the squad is full and before packing.
        deck.Squad.RecalculateAverages();

        byte[] bytes = SavedRecordItem.Pack(deck);
        var read = SavedRecordItem.Unpack<TeamDeck>(bytes).Record!;

        Assert.Equal((17, 73), (read.Squad.Count, read.Cards.Count));
        var originals = deck.Squad.Concat(deck.Cards).ToList();
        var copies = read.Squad.Concat(read.Cards).ToList();
        for (int i = 0; i < originals.Count; i++) Assert.Equal(CardFixture.Fields(originals[i]!.Clone()), CardFixture.Fields(copies[i]));
        Assert.Equal(deck.Squad.TeamAttributes!.Forwards, read.Squad.TeamAttributes!.Forwards);
        // Packing the copy must give the same bytes, which also catches differences that the field
        // comparison does not look at.
        Assert.Equal(bytes, SavedRecordItem.Pack(read));

        // The bytes are binary, but type and field names are stored as plain text and survive the
        // decoding, so they can be searched for. A plus sign joins an outer type to its nested
        // type.
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        foreach (string name in (string[])["TeamDeck", "_squad", "_collection", "FranchiseSquad", "CardCollection", "TeamData+TeamAverages",
            "PlayerCard+PlayerStatistics", "PlayerCard+TrainingPoints", "RugbyConstants+Country", "PlayerPosition+Position",
            "RugbyConstants+SquadRole", "PlayerCard+PlayerCardType", "Card+Rarity", "Card+CardType"])
            Assert.Contains(name, text);
        // The card's own fields in their order, then the base's two.
        string[] order = ["OriginalPlayerId", "OriginalTeamId", "Initialized", "FirstName", "OriginalTeamName", "HomeCountry", "ShirtNumber",
            "Mental", "InjuredMatches", "PlayerType", "Stats", "Training", "Potential", "Provisional", "JustAdded", "Card+_type", "Card+_rarity"];
        int at = text.IndexOf("PlayerCard", StringComparison.Ordinal);
        foreach (string name in order)
        {
            int next = text.IndexOf(name, at, StringComparison.Ordinal);
            // Each search starts at the previous hit, so the names must follow one another. A
            // missing name gives -1, which fails the same check.
            Assert.True(next > at, $"{name} is not after the field before it");
            at = next;
        }
    }

    /// <summary>
    /// Stats and Training are objects of their own. A clone that shared them would let a change to
    /// the copy reach the card, so the card must still show 2 tries and 0 speed points.
    /// </summary>
    [Fact]
    public void ACloneIsDeep()
    {
        var card = CardFixture.Card(P.Wing);
        card.Stats!.Tries = 2;
        var copy = card.Clone();
        copy.Stats!.Tries = 5;
        copy.Training!.Speed = 9;
        Assert.Equal(2, card.Stats.Tries);
        Assert.Equal(0, card.Training!.Speed);
        Assert.Equal(CardFixture.Fields(card), CardFixture.Fields(card.Clone()));
    }
}
