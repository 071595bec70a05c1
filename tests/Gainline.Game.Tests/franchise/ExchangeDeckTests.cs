/*
 * Checks the squad a player puts online, from the live franchise to bytes and back. An
 * `OnlineDeck` holds player ids over the franchise's cards and repairs itself when its squad is
 * read; a `TransferableDeck` is made from it, written, and read back on the other side, where a
 * broken deck is refused with a logged reason. `ExchangeDeckTests` builds a new franchise for each
 * test and reaches the exchanged form through `Uploaded`. Two smaller classes pin down the packing
 * of kit colours into integers and the names stored in the bytes, since a change in either would
 * alter data that is already written.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;

namespace Gainline.Game.Tests.Franchise;

using Franchise = DerirIvav.Franchise;
using Position = PlayerPosition.Position;

public class KitColourPackingTests
{
    /// <summary>
    /// Red takes the top byte and alpha the lowest. The half-green channel is 0.5 x 255 = 127.5,
    /// stored as 7F because the fraction is cut, not rounded. White fills all 32 bits, which a
    /// signed int reads as -1. In the last case NaN packs as zero, like the negative channel.
    /// </summary>
    [Fact]
    public void ChannelsPackRedHighestAndOpaqueWhiteIsMinusOne()
    {
        // The literal is larger than the highest int, so the constant cast compiles only inside
        // `unchecked`.
        Assert.Equal(unchecked((int)0xFF7F00FF), TransferableTeamInfo.ColorToInt(new Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal(-1, TransferableTeamInfo.ColorToInt(Color.White));
        Assert.Equal(Color.White, TransferableTeamInfo.IntToColor(-1));
        // Out of range channels are clamped before packing.
        Assert.Equal(unchecked((int)0xFF0000FF), TransferableTeamInfo.ColorToInt(new Color(3f, -1f, float.NaN, 2f)));
    }

    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f, 1f)]
    [InlineData(0.999f, 0.001f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void PackingLosesAtMostOneStepPerChannel(float r, float g, float b, float a)
    {
        // The lower bound of zero in the loop shows that packing may only round down. For 0.1 the
        // byte is 25 (25.5 cut), which comes back as about 0.098, a loss of half a step; the small
        // extra margin covers float error.
        var back = TransferableTeamInfo.IntToColor(TransferableTeamInfo.ColorToInt(new Color(r, g, b, a)));
        foreach (var (was, now) in new[] { (r, back.R), (g, back.G), (b, back.B), (a, back.A) })
            Assert.InRange(was - now, 0f, 1f / 255f + 1e-6f);
    }
}

/// <summary>The online deck over a franchise of the real manager, and the exchanged deck made from it.</summary>
public class ExchangeDeckTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the store host exists by the time the
    /// manager is built.
    /// </summary>
    private readonly CloudStoreHost _store = new();
    private readonly FranchiseTeamManager _manager;
    private readonly Franchise _franchise;

    /// <summary>
    /// xUnit constructs the class anew for each test, so changes to the franchise don't carry over.
    /// The seed is set before anything is generated, to make the generated squad repeatable.
    /// </summary>
    public ExchangeDeckTests()
    {
        Log.FileEnabled = false;
        Rng.InitState(17);
        CardFixture.Economy();
        _manager = FranchiseFixture.Manager(FranchiseFixture.Options());
        _franchise = _manager.GetFranchise();
    }

    /// <summary>
    /// The manager goes first, while the store host still exists. The log switch is static and
    /// would otherwise stay off for tests that run later.
    /// </summary>
    public void Dispose()
    {
        EngineObject.DestroyImmediate(_manager.GameObject);
        Log.FileEnabled = true;
        _store.Dispose();
    }

    private static PlayerCard Card(Position position, float overall, int player, int kicking = 50) =>
        CardFixture.Card(position, overall, kicking, shirt: 1, player: player);

    /// <summary>
    /// An empty slot becomes 0 instead of being dropped, so two lists compare slot by slot.
    /// </summary>
    private static int[] Ids(IEnumerable<PlayerCard?> cards) => cards.Select(c => c?.ModifiedPlayerId ?? 0).ToArray();

    [Fact]
    public void AnOnlineDeckWithoutIdsCreatesThemFromTheFranchiseWhenItsSquadIsRead()
    {
        var deck = new OnlineDeck();
        FranchiseSquad squad = null!;
        // Reading `Squad` is the act under test: the getter finds no ids, creates them from the
        // franchise and logs both steps, so it has to run inside the capture.
        var infos = CardFixture.Logged(LogLevel.Info, () => squad = deck.Squad);
        Assert.Contains("Updating OnlineDeck since squad player is missing from franchise.", infos);
        Assert.Contains("SquadPlayerIds is null: Creating Online deck from Franchise.", infos);
        Assert.Equal(Ids(_franchise.Squad), Ids(squad));
        Assert.All(squad, c => Assert.Contains(c, _franchise.Squad));
        Assert.Equal(_franchise.Squad.Captain!.ModifiedPlayerId, deck.CaptainId);
        // The same object is expected, not an equal copy: the online deck resolves its ids to the
        // franchise's own cards.
        Assert.Same(_franchise.Squad.Captain, deck.GetPlayerForRole(RugbyConstants.SquadRole.Captain));
        Assert.Empty(deck.Cards);
    }

    [Fact]
    public void ACardThatLeavesTheFranchiseIsReplacedByTheBestOfItsLineAndTheBenchByForwards()
    {
        // The ratings decide the outcome. The centre at 90 should win the back's slot, while the
        // hooker at 68 should beat the prop at 65 for the bench, even though the centre is rated
        // above both.
        var back = Card(Position.Wing, 70, 9001);
        var newBack = Card(Position.Centre, 90, 9002);
        var forward = Card(Position.Prop, 65, 9003);
        var betterForward = Card(Position.Hooker, 68, 9004);
        _franchise.Cards.AddRange([back, newBack, forward, betterForward]);
        var deck = new OnlineDeck();
        deck.CreateFromFranchise(_franchise);

        // The wing goes to the online bench only, then is sold; a starting back leaves the franchise for a new one.
        var benchCard = deck.Squad[14]!;
        // The swap changes only the online deck. The franchise still keeps the wing among its
        // spare cards, which is why the next steps remove it from there.
        Assert.True(deck.SwapPlayers(benchCard, back));
        Assert.Equal(back.ModifiedPlayerId, deck.SquadPlayerIds![14]);
        Assert.Contains(benchCard, deck.Cards);
        _franchise.Cards.Remove(back);
        // Overwriting slot 2 drops its old card from the franchise altogether. The new back then
        // leaves the spare cards, so that it is owned once and not twice.
        _franchise.Squad[2] = newBack;
        _franchise.Cards.Remove(newBack);

        // This read triggers the repair. Slots 2 and 14 both hold ids the franchise no longer has,
        // and each is filled by its own rule.
        var squad = deck.Squad;
        Assert.Same(newBack, squad[2]);
        Assert.Same(betterForward, squad[14]);
        Assert.Equal(RugbyConstants.kTeamPlayerCount, squad.Count);
    }

    [Fact]
    public void ArrangingWithTooFewForwardsChangesNothingNotEvenTheCaptain()
    {
        var deck = new OnlineDeck();
        deck.CreateFromFranchise(_franchise);
        // Five forwards are left, too few to arrange. `ToList` is needed because the loop removes
        // cards from the squad the query runs over.
        foreach (var card in _franchise.Squad.Where(c => c!.Position.IsForwardPosition()).Skip(5).ToList()) _franchise.Squad.Remove(card);
        int captain = deck.CaptainId;
        // A clone, because an arrange that wrote into the same array would otherwise change the
        // expected values too.
        int[] ids = (int[])deck.SquadPlayerIds!.Clone();
        // A full back at 99 is an obvious pick, so an arrange that started placing backs before
        // counting forwards would show up in the ids.
        _franchise.Cards.Add(Card(Position.FullBack, 99, 9100));

        var infos = CardFixture.Logged(LogLevel.Info, () => Assert.False(deck.AutoArrange(false)));

        Assert.Contains("There don't seem to be enough players in the team. Aborting sort.", infos);
        Assert.Equal(captain, deck.CaptainId);
        Assert.Equal(ids, deck.SquadPlayerIds);
    }

    [Fact]
    public void ArrangingPutsTheBestInTheLinesTheBestCaptainAndTheBestKickerAtScrumHalf()
    {
        // Each new card is made to win one choice: the prop at 99 the captaincy, the wing with
        // kicking 100 the kicker's slot. The wing's overall of 98 stays below the prop's, which
        // keeps the two choices apart.
        var star = Card(Position.Prop, 99, 9200);
        var kicker = Card(Position.Wing, 98, 9201, kicking: 100);
        _franchise.Cards.AddRange([star, kicker]);
        var deck = new OnlineDeck();
        deck.CreateFromFranchise(_franchise);

        Assert.True(deck.AutoArrange(true));

        var squad = deck.Squad;
        Assert.Equal(star.ModifiedPlayerId, deck.CaptainId);
        Assert.Same(kicker, squad[FranchiseSquad.kPrimaryKickerIndex]);
        Assert.Contains(star, squad.Skip(FranchiseSquad.kForwardsStart).Take(FranchiseSquad.kForwardsCount));
        Assert.All(squad.Take(FranchiseSquad.kBacksCount), c => Assert.True(c!.Position.IsBackPosition()));
        Assert.Equal(RugbyConstants.kTeamPlayerCount, Ids(squad).Distinct().Count());
        // Squad and spare cards together are all the franchise owns; less the seventeen placed
        // online, the rest must be listed as the online deck's spares.
        Assert.Equal(_franchise.Squad.Count + _franchise.Cards.Count - 17, deck.Cards.Count);
    }

    /// <summary>
    /// Runs the whole upload path: franchise to online deck to exchanged deck. The result holds its
    /// own cards, so a test can damage it without touching the franchise. Team settings have to be
    /// changed before the call, as they are taken over here.
    /// </summary>
    private TransferableDeck Uploaded()
    {
        var online = new OnlineDeck();
        online.UpdateFromFranchise(_franchise);
        var deck = new TransferableDeck();
        deck.CreateFromOnlineDeck(online);
        return deck;
    }

    [Fact]
    public void AnExchangedDeckReadsBackEqualAndPlaysAHeadlessMatch()
    {
        _franchise.TeamInfo.TeamName = "Harbour Town";
        _franchise.TeamInfo.PrimaryColourIndex = 1;
        var deck = Uploaded();
        Assert.Equal("Harbour Town", deck.TeamInfo.TeamName);
        Assert.Equal(TransferableTeamInfo.ColorToInt(_manager.GetColour(1)), deck.TeamInfo.HomeKit!.Colour1);
        Assert.Equal("Stadium_Community", deck.TeamInfo.StadiumSceneName);
        byte[] bytes = deck.Write();

        var read = TransferableDeck.Read(bytes)!;
        Assert.NotNull(read);
        // Comparing the rewritten bytes covers all stored fields at once, including those this
        // test doesn't name.
        Assert.Equal(bytes, read.Write());
        Assert.NotSame(deck.Squad[0], _franchise.Squad[0]);

        var team = read.GetTeamData(_manager.BaseTeam!, _manager.TeamSource);
        team.TeamId = 99987;
        Assert.Equal(Ids(_franchise.Squad), team.Roster!.Select(p => p!.PlayerId));
        // The colour went through one byte per channel, so it may come back up to 1/255 lower and
        // exact equality would be too strict.
        Assert.Equal(_manager.GetColour(1), team.Kits[0]!.BaseColour, new ColourWithin());
        var match = FranchiseFixture.PlayHeadless(_store.Host, CardFixture.Database.Value.FindTeamById(1005), team);
        // Shows that the match fielded the exchanged squad itself, by id, and not the base team's
        // players.
        Assert.All(match.AwayTeam!.Players, p => Assert.Contains(p.PlayerData!.PlayerId, Ids(read.Squad)));
    }

    /// <summary>
    /// Treats two colours as equal when no channel differs by more than 1/255, the most that
    /// packing can lose.
    /// </summary>
    private sealed class ColourWithin : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) <= 1f / 255f && MathF.Abs(a.G - b.G) <= 1f / 255f && MathF.Abs(a.B - b.B) <= 1f / 255f && MathF.Abs(a.A - b.A) <= 1f / 255f;

        /// <summary>
        /// Colours that count as equal can have different channel values, so a hash of the channels
        /// would break the rule that equal items hash alike. A constant keeps it.
        /// </summary>
        public int GetHashCode(Color colour) => 0;
    }

    [Fact]
    public void AnAwayKitStyleOutsideTheTableUploadsTheHomeStyleInWhite()
    {
        // No kit style has index 500, so the away kit borrows the home texture. It is told apart
        // by colour: white first, the home kit's first colour second, with the clash group still
        // taken from the alternative primary colour.
        _franchise.TeamInfo.AlternativeKitSelection = 500;
        var info = Uploaded().TeamInfo;
        Assert.Equal(info.HomeKit!.TextureName, info.AwayKit!.TextureName);
        Assert.Equal(-1, info.AwayKit.Colour1);
        Assert.Equal(info.HomeKit.Colour1, info.AwayKit.Colour2);
        Assert.Equal(_manager.GetClashGroup(_franchise.TeamInfo.AlternativePrimaryColourIndex), info.AwayKit.ClashGroup);
    }

    [Fact]
    public void ACardTheDatabaseLacksPlaysOnTheBaseTeamsPlayerOfItsSlot()
    {
        var deck = Uploaded();
        // No database team has this id, so the card's source player can't be found. Name and id
        // must still come from the card, while the preferred position comes from the base team's
        // player in slot 4.
        deck.Squad[4]!.OriginalTeamId = 424242;
        deck.Squad[4]!.LastName = "Faraway";
        var read = TransferableDeck.Read(deck.Write())!;
        var team = read.GetTeamData(_manager.BaseTeam!, _manager.TeamSource);
        Assert.Equal(17, team.Roster!.Count(p => p != null));
        Assert.Equal(("Faraway", read.Squad[4]?.ModifiedPlayerId), (team.Roster![4]?.LastName, team.Roster[4]?.PlayerId));
        Assert.Equal(_manager.BaseTeam!.Roster![4]!.PreferredPosition, team.Roster[4]!.PreferredPosition);
    }

    /// <summary>
    /// The first value selects a case in the test's switch, the second is a part of the expected
    /// log message. A row without a matching case would leave the deck valid, and the test would
    /// fail because the read succeeds.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "eighteen", "the squad holds 18 cards, not 17" },
        { "sixteen", "the squad holds 16 cards, not 17" },
        { "twice", "is in the squad twice" },
        { "attribute", "speed 101 is outside 0..100" },
        { "potential", "potential -1 is outside 0..100" },
        { "enum", "is not a value of" },
        { "long name", "more than 64" },
        { "captain", "is not in the squad" },
        { "scene", "is not one the game ships" },
        { "texture", "is not one the game ships" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ADeckThatBreaksARuleIsRefusedWithItsReasonLogged(string fault, string reason)
    {
        var deck = Uploaded();
        var squad = deck.Squad;
        // Each case breaks one rule and keeps the others. The repeated card replaces the last one,
        // so the count stays at seventeen, and the speed of 101 and the name of 65 letters are
        // just one past their limits.
        switch (fault)
        {
            case "eighteen": squad.Add(Card(Position.Prop, 50, 9300)); break;
            case "sixteen": squad.RemoveAt(16); break;
            case "twice": squad[16] = squad[0]!.Clone(); break;
            case "attribute": squad[3]!.Speed = 101; break;
            case "potential": squad[3]!.Potential = -1; break;
            case "enum": squad[3]!.Position = (Position)77; break;
            case "long name": squad[3]!.LastName = new string('x', 65); break;
            case "captain": deck.CaptainId = 12345; break;
            case "scene": deck.TeamInfo.StadiumSceneName = "../../etc/passwd"; break;
            case "texture": deck.TeamInfo.AwayKit!.TextureName = "NoSuchKit"; break;
        }
        TransferableDeck? read = null;
        // Writing accepts the faulty deck; the rules are applied on reading, by the client that
        // receives it.
        var errors = CardFixture.Logged(LogLevel.Error, () => read = TransferableDeck.Read(deck.Write()));
        Assert.Null(read);
        Assert.Contains(errors, e => e.StartsWith("Downloaded squad refused: ") && e.Contains(reason));
    }

    [Fact]
    public void BytesThatAreNoDeckAreRefusedAndControlCharactersLeaveNames()
    {
        var deck = Uploaded();
        // The bell, line feed and escape characters are dropped on reading, whereas the angle
        // brackets of a tag are ordinary text and stay.
        deck.Squad[0]!.FirstName = "Al\u0007an\n";
        deck.TeamInfo.TeamName = "<b>Big</b>\u001b";
        var read = TransferableDeck.Read(deck.Write())!;
        Assert.Equal("Alan", read.Squad[0]!.FirstName);
        Assert.Equal("<b>Big</b>", read.TeamInfo.TeamName);

        byte[] bytes = deck.Write();
        // Four kinds of bad input: a deck cut in half, 300 KiB of zero bytes, a well-formed record
        // of another type, and no data. Each gives null and exactly one refusal, without an
        // exception.
        foreach (var bad in new byte[]?[] { bytes[..(bytes.Length / 2)], new byte[300 * 1024], SavedRecordCodec.Serialize(new TeamDeck()), null })
        {
            var errors = CardFixture.Logged(LogLevel.Error, () => Assert.Null(TransferableDeck.Read(bad)));
            Assert.Single(errors, e => e.StartsWith("Downloaded squad refused: "));
        }
    }
}

public class ExchangeRecordLayoutTests
{
    // Class and field names in the order the bytes carry them: the layout other clients and stored saves read.
    private static void AssertInOrder(byte[] bytes, params string[] names)
    {
        // Latin-1 turns each byte into one character, so binary values between the names can't
        // shift or spoil the text.
        string text = System.Text.Encoding.Latin1.GetString(bytes);
        int at = 0;
        foreach (string name in names)
        {
            // The search starts behind the previous match, which is what tests the order. After
            // `_squad` is found the position moves on six characters, so a `_collection` stored
            // earlier would be missed.
            int found = text.IndexOf(name, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{name}\" is not stored after position {at}");
            at = found + name.Length;
        }
    }

    [Fact]
    public void TheExchangedDeckAndTheLeagueProgressKeepTheirStoredNames()
    {
        // An empty deck is enough, because the names are stored whatever the values. Renaming or
        // moving a listed field or class in the game fails here. Nested types appear with a plus
        // sign, as .NET names them.
        var deck = new TransferableDeck();
        AssertInOrder(deck.Write(), "TransferableDeck", "_squad", "_collection", "TeamInfo", "CaptainId", "FranchiseSquad",
            "TransferableTeamInfo", "TeamName", "Abbreviation", "HomeKit", "AwayKit", "StadiumSceneName", "BackgroundSceneName",
            "TransferableTeamInfo+KitInfo", "TextureName", "Colour1", "Colour2", "ClashGroup", "NumberType", "KitClash+ColorGroup",
            "TransferableTeamInfo+NumberTextureType");
        AssertInOrder(SavedRecordCodec.Serialize(new OnlineDeck { SquadPlayerIds = new int[17] }), "OnlineDeck", "SquadPlayerIds", "CaptainId");
        AssertInOrder(SavedRecordCodec.Serialize(new FranchiseLeague.ProgressData()), "FranchiseLeague+ProgressData", "UserTeamId", "Level",
            "Teams", "League", "Status", "SeasonsPlayed", "Difficulty", "MatchSpeed", "FranchiseLeague+FranchiseStatus");
    }
}
