/*
 * Adds the reward rules of two club leagues to RoundRobinChampionship, which runs the rounds, the
 * table and the saving. That base calls OnRoundPlayed after a round is sorted and
 * OnChampionshipFinished after the last one; both turn the user's table place into one of three
 * abstract reward calls. The concrete leagues supply the team count, two economy keys and those
 * calls, while their row classes leave out bonus points. CreateChampionship on a definition builds
 * the matching league.
 */
using DerirIvav.Championship;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// A double round-robin club league on 2-1-0 rows without bonus points, with packs for the user's place at the
/// halfway round and at the end; the English and Australian leagues differ only in size, keys and reward calls.
/// </summary>
public abstract class ClubLeague<TRow, TProgress> : RoundRobinChampionship<TRow, TProgress>
    where TRow : LeagueTeam, new()
    where TProgress : RoundRobinProgress<TRow>, new()
{
    public const int kTimesToPlay = 2;
    public const int kHalfwayDivision = 2;
    public const int kDefaultRewardPositions = 6;

    private readonly string _midpointKey;
    private readonly string _endKey;

    /// <summary>
    /// The base constructor runs before the two keys are stored, so nothing it calls may ask for
    /// the reward positions.
    /// </summary>
    protected ClubLeague(RugbyChampionshipData definition, int numberOfTeams, string midpointKey, string endKey)
        : base(definition, numberOfTeams, kTimesToPlay)
    {
        _midpointKey = midpointKey;
        _endKey = endKey;
    }

    /// <summary>How many places from the top earn the halfway pack.</summary>
    public int GetMidpointRewardPositions() => EconomyController.GetKeyValue(_midpointKey, kDefaultRewardPositions);

    /// <summary>How many places from the top earn a pack at the end.</summary>
    public int GetEndRewardPositions() => EconomyController.GetKeyValue(_endKey, kDefaultRewardPositions);

    public int GetRoundsToNextReward()
    {
        int round = GetRound(), rounds = GetNumberOfRounds();
        // Counts down to halfway first, then to the end. Of 22 rounds, round 4 gives 11 - 4 = 7,
        // and round 11 already gives 22 - 11 = 11.
        return round < rounds / kHalfwayDivision ? rounds / kHalfwayDivision - round : rounds - round;
    }

    public int GetNextRewardPositions()
    {
        int round = GetRound(), rounds = GetNumberOfRounds();
        Gainline.Engine.Log.Info("Round " + round + " of " + rounds);
        // Switches at the same round as GetRoundsToNextReward, so the two answers describe the
        // same reward; change both together.
        return round < rounds / kHalfwayDivision ? GetMidpointRewardPositions() : GetEndRewardPositions();
    }

    protected override void OnRoundPlayed(int stage)
    {
        // The stage counts from 1 and has not moved on yet, so 11 of 22 means eleven rounds are
        // complete. Testing for equality grants the pack at that one round instead of at each
        // later one.
        if (stage != GetNumberOfRounds() / kHalfwayDivision) return;
        int position = UserPosition();
        // Places count from 0: with 6 reward positions, 0 to 5 qualify. A user missing from the
        // table has -1 and gets nothing.
        if (position >= 0 && position < GetMidpointRewardPositions() && RewardPackAwardsManager.Instance is { } rewards) OnHalfway(rewards);
    }

    protected override void OnChampionshipFinished()
    {
        // Cleared before the checks below, so it is false even when the user earns no pack.
        SaveData.RewardClaimed = false;
        int position = UserPosition();
        // A user missing from the table has no place to reward.
        if (position < 0 || RewardPackAwardsManager.Instance is not { } rewards) return;
        // First place takes the winner's pack whatever the end key says, and the else keeps it
        // from also earning the placed one.
        if (position == 0) OnWon(rewards);
        else if (position < GetEndRewardPositions()) OnPlaced(rewards);
    }

    /// <summary>
    /// The callers have already checked the place and that the manager exists, so an implementation
    /// only has to grant the pack.
    /// </summary>
    protected abstract void OnHalfway(RewardPackAwardsManager rewards);
    protected abstract void OnWon(RewardPackAwardsManager rewards);
    protected abstract void OnPlaced(RewardPackAwardsManager rewards);
}

/// <summary>The twelve-club English league over 22 rounds.</summary>
public class EnglishLeague : ClubLeague<EnglishLeagueTeam, EnglishLeague.ProgressData>, IMatchEntryCompetition
{
    public MatchEntryMode EntryMode => MatchEntryMode.EnglishLeague;
    public int EntryLeagueLevel => 0;

    /// <summary>
    /// RoundRobin.NumberOfRounds turns 12 teams playing twice into 2 * 66 / 6 = 22 rounds, which
    /// puts halfway at 11.
    /// </summary>
    public const int kNumberOfTeams = 12;
    public const int kFixturesPerRound = 6;

    [SavedRecord(SavedRecordLibrary.Game, "EnglishLeague+ProgressData")]
    public class ProgressData : RoundRobinProgress<EnglishLeagueTeam>
    {
    }

    public EnglishLeague(EnglishLeagueDefinition definition) : base(definition, kNumberOfTeams, "EngPackAwardPosMid", "EngPackAwardPosEnd")
    {
    }

    protected override void OnHalfway(RewardPackAwardsManager rewards) => rewards.OnEnglishLeagueHalfway();
    protected override void OnWon(RewardPackAwardsManager rewards) => rewards.OnEnglishLeagueWon();
    protected override void OnPlaced(RewardPackAwardsManager rewards) => rewards.OnEnglishLeaguePlaced();
}

/// <summary>The sixteen-club Australian league over 30 rounds.</summary>
public class AustralianLeague : ClubLeague<AustralianLeagueTeam, AustralianLeague.ProgressData>, IMatchEntryCompetition
{
    public MatchEntryMode EntryMode => MatchEntryMode.AustralianLeague;
    public int EntryLeagueLevel => 0;

    /// <summary>
    /// Sixteen teams playing twice make 2 * 120 / 8 = 30 rounds, with halfway at 15.
    /// </summary>
    public const int kNumberOfTeams = 16;
    public const int kFixturesPerRound = 8;

    [SavedRecord(SavedRecordLibrary.Game, "AustralianLeague+ProgressData")]
    public class ProgressData : RoundRobinProgress<AustralianLeagueTeam>
    {
    }

    public AustralianLeague(AustralianLeagueDefinition definition) : base(definition, kNumberOfTeams, "AusPackAwardPosMid", "AusPackAwardPosEnd")
    {
    }

    protected override void OnHalfway(RewardPackAwardsManager rewards) => rewards.OnAustralianLeagueHalfway();
    protected override void OnWon(RewardPackAwardsManager rewards) => rewards.OnAustralianLeagueWon();
    protected override void OnPlaced(RewardPackAwardsManager rewards) => rewards.OnAustralianLeaguePlaced();
}

/// <summary>An English league row: 2-1-0, no bonus points.</summary>
[SavedRecord]
public class EnglishLeagueTeam : BonusPointLeagueTeam
{
    /// <summary>
    /// The empty body replaces the inherited calculation, which SixNationsLeagueTeam still calls
    /// through base; removing this override would bring it back.
    /// </summary>
    public override void CalculateBonusPoints(FixtureResultTeam us, FixtureResultTeam them)
    {
    }
}

/// <summary>An Australian league row: 2-1-0, no bonus points.</summary>
[SavedRecord]
public class AustralianLeagueTeam : BonusPointLeagueTeam
{
    public override void CalculateBonusPoints(FixtureResultTeam us, FixtureResultTeam them)
    {
    }
}

public class EnglishLeagueDefinition : RugbyChampionshipData
{
    /// <summary>
    /// Each call builds a separate league with new progress, and this definition supplies its
    /// eligible teams and save file name.
    /// </summary>
    public override ChampionshipBase CreateChampionship() => new EnglishLeague(this);
}

public class AustralianLeagueDefinition : RugbyChampionshipData
{
    public override ChampionshipBase CreateChampionship() => new AustralianLeague(this);
}
