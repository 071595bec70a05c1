using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The base of every rugby mode: team data, names, countries and ranks of the teams, the hand-over of the user's
/// finished match, and the deck the mode plays with.
/// </summary>
public abstract class RugbyChampionshipBase : ChampionshipBase
{
    public enum RoundType
    {
        Match = 0,
        ChampionshipWon = 1,
        ChampionshipLost = 2,
        KnockedOutGroup = 3,
        KnockedOutQuarterFinal = 4,
        KnockedOutSemiFinal = 5,
        KnockedOutFinal = 6,
        WonFinal = 7,
        SeasonEnded = 8,
        CareerContractOffers = 9,
        CareerInternationalCallup = 10,
        ChampionshipEnded = 11,
    }

    public enum StandingsType
    {
        League = 0,
        Group = 1,
        Knockout = 2,
        History = 3,
        None = 4,
    }

    public virtual RoundType GetCurrentRoundType() =>
        !HasChampionshipEnded() ? RoundType.Match : DidWin() ? RoundType.ChampionshipWon : RoundType.ChampionshipLost;

    public virtual StandingsType GetStandingsType() => StandingsType.League;

    /// <summary>The team of the definition's eligible list, whatever the mode makes of the user's team.</summary>
    public virtual ITeamData? GetOriginalTeamData(int teamId) =>
        (GetSettings() as RugbyChampionshipData)?.EligibleTeams?.FindTeamById(teamId) as ITeamData
        ?? ChampionshipManager.GetTeamDataById(teamId);

    public virtual ITeamData? GetTeamData(int teamId) => GetOriginalTeamData(teamId);

    public virtual string GetTeamName(int teamId) => GetTeamData(teamId)?.GetName() ?? ChampionshipManager.GetTeamName(teamId);

    public virtual RugbyConstants.Country GetTeamCountry(int teamId) =>
        GetOriginalTeamData(teamId) is RugbyTeamData team ? team.GetCountry() : RugbyConstants.Country.None;

    /// <summary>The team's strength for simulation; a lower rank is stronger.</summary>
    public virtual int GetRank(int teamId) => GetTeamData(teamId) is RugbyTeamData team ? team.Rank : FixtureResultTeam.kDefaultRank;

    /// <summary>
    /// Hands the finished match to the active competition's user fixture, after the deck has updated its cards; false
    /// without a match or without a side that is the user's. The computer may play both sides (a headless match): the
    /// side of the user's team id then stands in for the user.
    /// </summary>
    public virtual bool OnUserMatchEnded(Match? match, bool overtime)
    {
        if (!match.IsAlive()) return false;
        int userTeamId = GetUserTeamId();
        var user = match.UserTeam;
        var other = match.AITeam;
        if (!user.IsAlive())
        {
            user = SideOfTeam(match, userTeamId);
            if (user == null)
            {
                Log.Warning($"Competition: neither side of the match is the user's team {userTeamId}; the result is not recorded.");
                return false;
            }
            other = match.GetOpposingTeam(user);
        }
        if (user.TeamData?.TeamId == userTeamId && GetDeck() is { } deck) deck.OnMatchEnded(match);

        var result = new RugbyMatchUserResult();
        FillResultSide(result.UserTeam, user, other, match.Rules);
        FillResultSide(result.AITeam, other, user, match.Rules);
        var fixture = ChampionshipManager.Instance?.GetActiveChampionship()?.GetUserFixture();
        return fixture == null || fixture.SetYourMatchResult(result);
    }

    private static Team? SideOfTeam(Match match, int teamId)
    {
        foreach (var team in (ReadOnlySpan<Team?>)[match.HomeTeam, match.AwayTeam])
        {
            if (team.IsAlive() && team.TeamData?.TeamId == teamId) return team;
        }
        return null;
    }

    /// <summary>The side's counts from its statistics; the penalties it conceded are the kicks its opponent took.</summary>
    private static void FillResultSide(UserResultTeam side, Team? team, Team? opponent, MatchRules? rules)
    {
        var stats = team.IsAlive() ? team.TeamStats : null;
        if (!stats.IsAlive()) return;
        side.Score = rules.IsAlive() ? rules.GetScore(team) : 0;
        side.Tries = stats.GetEventCount(PlayerStatsEventType.ScoreTry);
        side.Conversions = stats.GetEventCount(PlayerStatsEventType.ScoreConversion);
        side.PenaltyGoals = stats.GetEventCount(PlayerStatsEventType.ScorePenalty);
        side.DropGoals = stats.GetEventCount(PlayerStatsEventType.ScoreDropGoal);
        float possession = stats.PossessionPercentage;
        side.Possession = float.IsFinite(possession) ? (int)MathF.Round(possession, MidpointRounding.ToEven) : 0;
        side.Turnovers = stats.GetEventCount(PlayerStatsEventType.RuckTurnoverPlayer);
        side.LineoutsWon = stats.GetEventCount(PlayerStatsEventType.LineoutSuccessfulCatch);
        var opponentStats = opponent.IsAlive() ? opponent.TeamStats : null;
        side.Penalties = opponentStats.IsAlive() ? opponentStats.GetEventCount(PlayerStatsEventType.TakePenaltyKick) : 0;
    }

    /// <summary>Readies a fixture for play: the user's side, round, speed, and both sides' ids and ranks.</summary>
    protected void PreMatch(Fixture fixture, int round, ChampConstants.MatchSpeed speed)
    {
        int home = GetChampionshipTeamById(fixture.HomeTeamId)?.TeamId ?? fixture.HomeTeamId;
        int away = GetChampionshipTeamById(fixture.AwayTeamId)?.TeamId ?? fixture.AwayTeamId;
        int user = GetUserTeamId();
        fixture.YourTeam = home == user ? ChampConstants.YourTeamInMatch.First
            : away == user ? ChampConstants.YourTeamInMatch.Second
            : ChampConstants.YourTeamInMatch.None;
        fixture.Round = round;
        fixture.Speed = speed;
        fixture.HomeTeam.TeamId = home;
        fixture.HomeTeam.Rank = GetRank(home);
        fixture.AwayTeam.TeamId = away;
        fixture.AwayTeam.Rank = GetRank(away);
    }

    /// <summary>The deck the competition plays with.</summary>
    public abstract Deck? GetDeck();

    /// <summary>The deck is saved with the competition's progress; false when the save was refused or failed (logged).</summary>
    public virtual bool SaveDeck() => Save(null);

    public virtual bool UsesContracts() => false;

    public virtual bool UsesInjuries() => true;
}
