using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>Constants and enumerations every competition shares; the texts are term keys of round names.</summary>
public static class ChampConstants
{
    public const int kVersion = 3;
    public const string kRoundFormatKey = "FixturesResults/GameRound_Number";
    public const string kRoundKey = "FixturesResults/Round";
    public const string kQuarterFinalKey = "FixturesResults/QuarterFinal";
    public const string kSemiFinalKey = "FixturesResults/SemiFinal";
    public const string kFinalKey = "FixturesResults/Final";
    public const int kUserMatchResult = -1;
    /// <summary>The user's team is entry 0 of a competition's team list.</summary>
    public const int kUserTeamIndex = 0;
    /// <summary>No team chosen yet (one is drawn at set-up); also the answer for an eligible index out of range.</summary>
    public const int kTeamIdRandom = 999;

    [SavedRecord(SavedRecordLibrary.Game, "Championship.ChampConstants+ChampionshipStatus")]
    public enum ChampionshipStatus
    {
        NoneSelected = -2,
        Finished = -1,
        NotStarted = 0,
        PlayRound1 = 1,
        PlayRound2 = 2,
        PlayRound3 = 3,
        PlayRound4 = 4,
        PlayRound5 = 5,
        PlayRound6 = 6,
        PlayRound7 = 7,
        PlayRound8 = 8,
        PlayRound9 = 9,
    }

    [SavedRecord(SavedRecordLibrary.Game, "Championship.ChampConstants+KnockoutRoundType")]
    public enum KnockoutRoundType
    {
        QuarterFinal = 0,
        SemiFinal = 1,
        Final = 2,
        RoundOf16 = 3,
        PlayOff = 4,
        None = 5,
    }

    [SavedRecord(SavedRecordLibrary.Game, "Championship.ChampConstants+MatchSpeed")]
    public enum MatchSpeed
    {
        MatchSpeed1 = 0,
        MatchSpeed2 = 1,
        MatchSpeed3 = 2,
    }

    /// <summary>Which side of a fixture is the user's.</summary>
    [SavedRecord(SavedRecordLibrary.Game, "Championship.ChampConstants+YourTeamInMatch")]
    public enum YourTeamInMatch
    {
        None = 0,
        First = 1,
        Second = 2,
    }

    /// <summary>The two sides of a user match result.</summary>
    public enum UserResultTeams
    {
        User = 0,
        Other = 1,
        Count = 2,
    }
}
