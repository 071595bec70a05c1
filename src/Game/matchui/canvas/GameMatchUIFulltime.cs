/*
 * Fills and shows the full-time canvas from values its caller pushes in; nothing here polls the
 * match, so each text stays as it was last populated. Names, badges and scores go straight to
 * their widgets, while the two-team PopulateTeamStats calls the per-team overload, which asks
 * Scorers for the text of each row. The setters share no state and can run in any order, before or
 * after SetVisibility.
 */
using System.Text;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>Full time: the score and, for each team, who scored tries, conversions, penalties and drop goals, and who was carded.</summary>
public sealed class GameMatchUIFulltime : Component
{
    public Canvas? FulltimeCanvas;
    public Text? HomeTeamName, AwayTeamName, HomeScoreText, AwayScoreText;
    public Image? HomeTeamBadge, AwayTeamBadge;
    public Text[] HomeTeamStats = [];
    public Text[] AwayTeamStats = [];

    /// <summary>
    /// The order is the row order of both stats arrays: tries at 0, conversions at 1, penalties at
    /// 2, drop goals at 3, yellow cards at 4. Moving an entry sends its names to a different text.
    /// </summary>
    private readonly PlayerStatsEventType[] _playerStatEvents =
    [
        PlayerStatsEventType.ScoreTry, PlayerStatsEventType.ScoreConversion, PlayerStatsEventType.ScorePenalty,
        PlayerStatsEventType.ScoreDropGoal, PlayerStatsEventType.SentOffYellowCard,
    ];

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(FulltimeCanvas, visible);

    public void PopulateTeamNames(string homeTeamName, string awayTeamName)
    {
        MatchUIScreens.SetText(HomeTeamName, homeTeamName);
        MatchUIScreens.SetText(AwayTeamName, awayTeamName);
    }

    public void PopulateTeamBadges(TeamData? homeTeam, TeamData? awayTeam)
    {
        MatchUIScreens.MatchImage(homeTeam, HomeTeamBadge);
        MatchUIScreens.MatchImage(awayTeam, AwayTeamBadge);
    }

    public void SetTeamScores(string homeScore, string awayScore)
    {
        MatchUIScreens.SetText(HomeScoreText, homeScore);
        MatchUIScreens.SetText(AwayScoreText, awayScore);
    }

    public void PopulateTeamStats(Team? homeTeam, Team? awayTeam)
    {
        PopulateTeamStats(homeTeam, HomeTeamStats);
        PopulateTeamStats(awayTeam, AwayTeamStats);
    }

    public void PopulateTeamStats(Team? team, Text[]? statsTexts)
    {
        if (statsTexts == null || statsTexts.Length == 0) return;
        // Stops at the shorter list: with three texts only tries, conversions and penalties are
        // written, and a sixth text would keep its content.
        for (int row = 0; row < _playerStatEvents.Length && row < statsTexts.Length; row++)
            MatchUIScreens.SetText(statsTexts[row], Scorers(team, _playerStatEvents[row]));
    }

    /// <summary>The team's players with at least one such event in roster order: "Name", or "Name (n)" for more than one.</summary>
    public static string Scorers(Team? team, PlayerStatsEventType eventType)
    {
        // A missing team gives an empty string, so its rows are cleared rather than left with old
        // names.
        if (!team.IsAlive()) return "";
        var text = new StringBuilder();
        foreach (var player in team!.Players)
        {
            if (!player.IsAlive()) continue;
            // The player's own reference comes first, then a component lookup; with neither, the
            // count is 0 and the player is left out.
            var stats = player.PlayerStats.IsAlive() ? player.PlayerStats : player.GetComponent<PlayerStats>();
            int count = stats.IsAlive() ? stats!.GetEventCount(eventType) : 0;
            if (count <= 0) continue;
            if (text.Length > 0) text.Append(", ");
            // With one event for A and three for B the row reads "A, B (3)".
            text.Append(count == 1 ? player.ToString() : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})", player, count));
        }
        return text.ToString();
    }
}
