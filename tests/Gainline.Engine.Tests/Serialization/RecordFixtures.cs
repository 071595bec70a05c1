/*
 * Declares the records that the serialization tests write and read, with little behaviour beyond
 * initial values. The SavedRecord attribute gives the library and class name put in the stream,
 * which may differ from the C# name, while members go by their field names. The tests compare
 * exact bytes, so renaming, reordering or retyping a field here changes what they expect. Initial
 * values matter too, because a member missing from a stream keeps them.
 */
using Gainline.Engine.Serialization;

// Small records in the shapes the game's saves use: nested classes and enums, base-class fields, auto-properties,
// lists and list-derived collections, value records, nullables, flags, jagged and two-dimensional arrays, generics.
namespace Gainline.Engine.Tests.Serialization;

internal static class Lib
{
    /// <summary>
    /// Its length of 77 bytes is written out as 0x4D in the exact-layout test, so the two must
    /// change together.
    /// </summary>
    public const string Name = "Gainline.Tests.Records, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
}

/// <summary>
/// Stored under a nested-looking name although the type is not nested: the attribute decides, not
/// the C# declaration.
/// </summary>
[SavedRecord(Lib.Name, "Example+Settings")]
public sealed class SmallRecord
{
    public bool TestBool;
    public int TestInt;
    public float TestFloat;
}

[SavedRecord(Lib.Name, "TeamInfo")]
public sealed class TeamInfo
{
    /// <summary>
    /// This default differs from null and from the values used in the tests, which shows whether an
    /// absent name was left alone when reading.
    /// </summary>
    public string? TeamName = "ALL-STARS";
    public string? Abbreviation = "ALL";
    public Region HomeRegion;
    public int KitSelection;
    public int PrimaryColourIndex;
    public int SecondaryColourIndex = 1;

    /// <summary>
    /// Stored as a small record with one value__ number. Reading accepts only numbers that fit the
    /// type; 99 is refused with an error that names HomeRegion.
    /// </summary>
    [SavedRecord(Lib.Name, "TeamInfo+Region")]
    public enum Region
    {
        Europe = 0,
        Pacific = 1,
        Americas = 2,
        RestOfWorld = 3,
    }
}

[SavedRecord(Lib.Name, "Card")]
public abstract class Card
{
    /// <summary>
    /// Private fields of a base class are stored with its name in front, as Card+_type and
    /// Card+_rarity, so they cannot clash with fields of the derived card.
    /// </summary>
    private CardType _type;
    private Rarity _rarity;

    protected Card(CardType type, Rarity rarity)
    {
        _type = type;
        _rarity = rarity;
    }

    /// <summary>
    /// Computed from the fields above, so the two properties have no backing field and add nothing
    /// to the stream.
    /// </summary>
    public CardType Type => _type;
    public Rarity RarityType => _rarity;

    [SavedRecord(Lib.Name, "Card+CardType")]
    public enum CardType
    {
        Player = 0,
        Currency = 1,
    }

    [SavedRecord(Lib.Name, "Card+Rarity")]
    public enum Rarity
    {
        Initial = 0,
        Common = 1,
        /// <summary>
        /// The number is what gets stored, so the gap before 4 must stay; closing it would change
        /// the meaning of existing data.
        /// </summary>
        Gold = 4,
    }
}

[SavedRecord(Lib.Name, "PlayerCard")]
public sealed class PlayerCard : Card
{
    public int OriginalPlayerId;
    public string? FirstName;
    public string? LastName;
    public float Weight = 100;
    public Statistics Stats = new();
    public bool Provisional;

    public PlayerCard() : base(CardType.Player, Rarity.Common)
    {
    }

    public PlayerCard(Rarity rarity) : base(CardType.Player, rarity)
    {
    }

    [SavedRecord(Lib.Name, "PlayerCard+Statistics")]
    public sealed class Statistics
    {
        public int Played;
        public int Tries;
        public float DistanceCarried;
    }
}

/// <summary>
/// A struct, so each list slot gets its own copy even when many slots in a stream refer to one
/// stored record.
/// </summary>
[SavedRecord(Lib.Name, "TeamAverages")]
public struct TeamAverages
{
    public float Forwards;
    public float Backs;
    public float PackWeight;
}

[SavedRecord(Lib.Name, "CardCollection")]
public sealed class CardCollection : List<PlayerCard>
{
}

/// <summary>
/// Has a field besides its items. In the stream that field comes first and the list's own fields
/// follow under the base class name.
/// </summary>
[SavedRecord(Lib.Name, "FranchiseSquad")]
public sealed class FranchiseSquad : List<PlayerCard>
{
    public TeamAverages TeamAttributes;
}

[SavedRecord(Lib.Name, "TutorialProgressData")]
public sealed class TutorialProgressData
{
    public List<string> EventLog = new();
}

[SavedRecord(Lib.Name, "Franchise+SaveData")]
public sealed class FranchiseSave
{
    public TeamInfo TeamInfo = new();
    public CardCollection Cards = new();
    public FranchiseSquad Squad = new();
    public int Tier;
    public TutorialProgressData Tutorials = new();
    public bool GoldCardPacksUnlocked;
}

[SavedRecord(Lib.Name, "FixtureResultTeam")]
public class FixtureResultTeam
{
    public int TeamId = -1;
    public int Rank = 5;
    public int Tries;

    /// <summary>
    /// Stored through its compiler-made field, under the name &lt;Score&gt;k__BackingField. In a
    /// derived record the name also gets the prefix FixtureResultTeam+.
    /// </summary>
    public int Score { get; set; }
}

[SavedRecord(Lib.Name, "RugbyResultTeam")]
public sealed class RugbyResultTeam : FixtureResultTeam
{
}

[SavedRecord(Lib.Name, "Fixture")]
public class Fixture
{
    public int Status;
    public MatchSpeed Speed;
    public bool ResultRequired;
    /// <summary>
    /// Declared with the base class, so the slots can hold derived teams or null, and the stream
    /// has to record the actual class of each item.
    /// </summary>
    public FixtureResultTeam?[] Teams = new FixtureResultTeam?[2];

    /// <summary>
    /// Left out of the stream: a delegate refers to code and has no stored form here.
    /// </summary>
    [NotSaved]
    public Func<Fixture, bool>? CanFixtureEndCallback;
}

[SavedRecord(Lib.Name, "RugbyFixture")]
public sealed class RugbyFixture : Fixture
{
    public bool Overtime;

    public RugbyFixture()
    {
        // The base class initialiser has already made an array of two nulls; this replaces it with
        // two teams of the derived class.
        Teams = [new RugbyResultTeam(), new RugbyResultTeam()];
    }
}

[SavedRecord(Lib.Name, "ChampConstants+MatchSpeed")]
public enum MatchSpeed
{
    MatchSpeed1 = 0,
    /// <summary>
    /// Names count from 1 but stored numbers from 0, so MatchSpeed2 is written as 1.
    /// </summary>
    MatchSpeed2 = 1,
    MatchSpeed3 = 2,
}

[SavedRecord(Lib.Name, "ChampionshipPlayer")]
public struct ChampionshipPlayer
{
    public int PlayerId;
    public float Fatigue;
    public int InjuredGamesCount;
}

[SavedRecord(Lib.Name, "ChampionshipTeam")]
public sealed class ChampionshipTeam
{
    public int TeamId;
    /// <summary>
    /// The items are structs, so a new team has 30 zeroed players and no nulls.
    /// </summary>
    public ChampionshipPlayer[] Players = new ChampionshipPlayer[30];
    public int[] Lineup = new int[30];
}

/// <summary>
/// Empty because it serves as the type argument of LeagueStage, where its name becomes part of the
/// stored class name.
/// </summary>
[SavedRecord(Lib.Name, "ClubLeagueTeam")]
public sealed class ClubLeagueTeam
{
}

[SavedRecord(Lib.Name, "Championship.LeagueStage`1")]
public sealed class LeagueStage<T>
{
    /// <summary>
    /// The private fields are what is stored, under their own names; the properties below only give
    /// tests access to them.
    /// </summary>
    private int _rowCount = 8;
    private int _currentRound = -1;
    private int[]? _teamIds;
    private Fixture?[,]? _fixtures;

    /// <summary>
    /// Not stored, so T leaves its mark only in the class name and not in the members.
    /// </summary>
    [NotSaved]
    public List<T> LeagueTable = new();

    public int RowCount { get => _rowCount; set => _rowCount = value; }
    public int CurrentRound { get => _currentRound; set => _currentRound = value; }
    public int[]? TeamIds { get => _teamIds; set => _teamIds = value; }
    public Fixture?[,]? Fixtures { get => _fixtures; set => _fixtures = value; }
}

[SavedRecord(Lib.Name, "KnockoutStage")]
public sealed class KnockoutStage
{
    public int CurrentRound = -1;
    /// <summary>
    /// An array of arrays whose rows may be null. A stream that stores the outer array with Fixture
    /// items in place of rows is refused.
    /// </summary>
    public Fixture[]?[]? Results;
}

[SavedRecord(Lib.Name, "FranchiseLeague+FranchiseStatus")]
public enum FranchiseStatus
{
    None = 0,
    Created = 1,
    SeasonEnded = 5,
}

[SavedRecord(Lib.Name, "GameplayOptions+AutoMode")]
[Flags]
public enum AutoMode
{
    None = 0,
    Sprint = 1,
    Try = 2,
    Ground = 4,
}

[SavedRecord(Lib.Name, "FranchiseLeague+ProgressData")]
public sealed class LeagueProgress
{
    public int UserTeamId = 99997;
    public ChampionshipTeam[]? Teams;
    public LeagueStage<ClubLeagueTeam>? League;
    public FranchiseStatus Status;
    public KnockoutStage? Knockout;
    public MatchSpeed MatchSpeed;
}

[SavedRecord(Lib.Name, "FreeRewardsController+ProgressData")]
public sealed class FreeRewardsProgress
{
    public int? CurrentCompletedRow;
    public int[]? RandomEntryIndices;
    /// <summary>
    /// The default combines 1 and 2 into 3, a number with no named member, so a check for a valid
    /// enum value must allow combined flags.
    /// </summary>
    public AutoMode Flags = AutoMode.Sprint | AutoMode.Try;
    public MatchSpeed? OptionalSpeed;
    public string? ShortTermRewardName;
    public double OfferTriggeredTime;
    public long CreatedTimeStamp;
    public List<int> ClientSideOffersShown = new();
    public List<string>? CompletedOfferIds = new();
    public string?[]? Names;
    public DateTime When;
    public decimal Price;
    public char Initial = 'x';
    public List<MatchSpeed> Speeds = new() { MatchSpeed.MatchSpeed3, MatchSpeed.MatchSpeed1 };
    public ChampionshipPlayer? Captain;
    /// <summary>
    /// Both the array and its items may be null, which is a different case from the plain int array
    /// above.
    /// </summary>
    public int?[]? Optional;
    public List<TeamAverages> Averages = new();
}

[SavedRecord(Lib.Name, "AdvertisementWatchLimiterData")]
public sealed class LimiterData
{
    public int CurrentDayNumber { get; set; }
    public double TimeLastAdWatched { get; set; }
    public List<Event> Events { get; set; } = new();

    [SavedRecord(Lib.Name, "ClientSideMetricsEventData")]
    public sealed class Event
    {
        /// <summary>
        /// Declared in the record's own class, so the stored name is
        /// &lt;EventName&gt;k__BackingField without a class prefix.
        /// </summary>
        public string? EventName { get; set; }
        public double RealTime { get; set; }
    }
}

/// <summary>
/// Links to its own type, so tests can build a chain past the depth limit or a cycle.
/// </summary>
[SavedRecord(Lib.Name, "Node")]
public sealed class Node
{
    public int Value;
    public Node? Next;
}

public static class DefaultNamed
{
    /// <summary>
    /// Without arguments the name comes from the type itself, DefaultNamed+Inner, and the library
    /// is SavedRecordLibrary.Game.
    /// </summary>
    [SavedRecord]
    public sealed class Inner
    {
        public int Value;
    }

    [SavedRecord]
    public sealed class Box<T>
    {
        public List<T> Items = new();
    }
}

[SavedRecord(Lib.Name, "Misdeclared")]
public sealed class Misdeclared
{
    public int Fine;
    /// <summary>
    /// A dictionary is a type the format cannot store. Fine is storable, so an error has to name
    /// Misdeclared.Lookup to point at the right member.
    /// </summary>
    public Dictionary<string, int> Lookup = new();
}
