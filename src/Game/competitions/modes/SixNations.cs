using DerirIvav.Championship;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>Six national teams, each meeting each once over five rounds of three, on bonus-point rows with a grand slam bonus.</summary>
public class SixNations : RoundRobinChampionship<SixNationsLeagueTeam, SixNations.ProgressData>, IMatchEntryCompetition
{
    public MatchEntryMode EntryMode => MatchEntryMode.SixNations;
    public int EntryLeagueLevel => 0;

    public const int kNumberOfTeams = 6;
    public const int kFixturesPerRound = 3;
    public const int kTimesToPlay = 1;

    [SavedRecord(SavedRecordLibrary.Game, "SixNations+ProgressData")]
    public class ProgressData : RoundRobinProgress<SixNationsLeagueTeam>
    {
    }

    public SixNations(SixNationsDefinition definition) : base(definition, kNumberOfTeams, kTimesToPlay)
    {
    }

    /// <summary>The pack is due only to a user who won the table.</summary>
    protected override void OnChampionshipFinished()
    {
        if (!DidWin()) return;
        SaveData.RewardClaimed = false;
        RewardPackAwardsManager.Instance?.OnSixNationsWon();
    }

    public void UpdateTeamLeague(int first, int second, int round)
    {
    }
}

/// <summary>A six-nations row: the rugby bonuses and three more for winning all five.</summary>
[SavedRecord]
public class SixNationsLeagueTeam : BonusPointLeagueTeam
{
    public const int kGrandSlamBonus = 3;
    public const int kGrandSlamWins = 5;

    // Granted while the fifth result is applied, so once.
    public override void CalculateBonusPoints(FixtureResultTeam us, FixtureResultTeam them)
    {
        base.CalculateBonusPoints(us, them);
        if (Wins == kGrandSlamWins && Played == kGrandSlamWins) BonusPoints += kGrandSlamBonus;
    }
}

public class SixNationsDefinition : RugbyChampionshipData
{
    public override ChampionshipBase CreateChampionship() => new SixNations(this);
}
