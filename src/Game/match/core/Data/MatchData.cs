namespace DerirIvav;

/// <summary>Everything a match needs before it exists: the teams, who controls them, timing and scaling.</summary>
public class MatchData
{
    public enum UserTeamSelection
    {
        Home = 0,
        Away = 1,
        Neither = 2,
    }

    public string? TournamentName;
    public string? MatchName;
    public TeamData? HomeTeam;
    public TeamData? AwayTeam;
    public UserTeamSelection UserTeam = UserTeamSelection.Home;
    /// <summary>The tuning level, 0 (easiest for the user) to 4: the user's side takes its user table, a computer side its AI table.</summary>
    public int Difficulty = PlayerLimitsLibrary.kDefaultLevel;
    public MatchTimekeepingData? Timekeeping;
    public MatchProgressionData? Progression;
    public MatchInitialState? InitialState;
    public MatchPlayerStatsSetup PlayerStatsSetup = new();

    /// <summary>The shared team type of both sides, or -1 when they differ (or a side is missing).</summary>
    public int MatchType =>
        HomeTeam != null && AwayTeam != null && HomeTeam.TeamType == AwayTeam.TeamType ? HomeTeam.TeamType : -1;
}

/// <summary>A competition fixture's match; only this kind can switch on the league's zero-tackle restart rule.</summary>
public class MatchLeagueData : MatchData
{
    public bool ZeroTackleOnRestartKick;
}

public class MatchProgressionData
{
    public bool CanTieEndOfNormalTime = true;
    public bool CanTieEndOfExtraTime = true;
    public bool ExtraTimeGoldenPoint;
}

public struct TeamInitialState
{
    public int TryCount;
    public int PenaltyGoalCount;
    public int ConversionCount;
    public int DropGoalCount;
}

/// <summary>A situation to start from instead of a kick-off.</summary>
public class MatchInitialState
{
    public Match.MatchState State;
    public System.Numerics.Vector2 NormalisedPitchPosition;
    public bool HomeTeamPossession;
    public TeamInitialState HomeTeamInitialState;
    public TeamInitialState AwayTeamInitialState;
}

public class MatchPlayerStatsSetup
{
    public float DynamicDifficultyScalingFactor = 1f;
    public float HomeTeamAdvantage;
    public bool ShouldApplyScoreBasedAdjustment;
    public float ScoreAdjustMultiplier = 1f;
}

public class SceneOptions
{
    public string? StadiumSceneName;
    public string? StadiumHumanName;
    public string? BackgroundSceneName;
    public bool IsNight;
    public string? AdBoardTextureName;
}
