/*
 * Runs a bracket as a jagged array of fixtures, one row per round, created up front by the
 * constructor. SetStartingTeams fills the first row and Begin opens play; each OnRoundComplete
 * then simulates what is unplayed, writes the winners into the next row and moves _currentRound
 * on. HasStarted and HasEnded are read from that one counter, and GetFinishingTeams works from the
 * last row's scores.
 */
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>A single-match bracket: the winners of fixtures 2k and 2k + 1 meet in fixture k of the next round.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.SimpleKnockoutStage")]
public class SimpleKnockoutStage : Stage
{
    public const int kRoundOf16 = 8;
    public const int kQuarterFinals = 4;
    public const int kSemiFinals = 2;
    public const int kThirdPlacePlayoff = 1;
    public const int kFinal = 1;

    private int _numberOfRounds = 3;
    private int _firstRoundMatches = kQuarterFinals;
    /// <summary>
    /// -1 before Begin, 0 to _numberOfRounds - 1 during play, and _numberOfRounds once the last
    /// round is complete.
    /// </summary>
    private int _currentRound = -1;
    private Fixture[][] _results = [];

    // The reader's constructor: every field comes from the record.
    private SimpleKnockoutStage()
    {
    }

    public SimpleKnockoutStage(ChampionshipData definition) : this(definition, kQuarterFinals)
    {
    }

    public SimpleKnockoutStage(ChampionshipData definition, int numberOfMatchesAtStart)
    {
        _firstRoundMatches = numberOfMatchesAtStart;
        _numberOfRounds = CalculateNumberOfRounds(numberOfMatchesAtStart);
        // Both sizes above must be set first, because the arrays are measured from them.
        CreateResultsArrays(definition);
    }

    /// <summary>1 and one more for every halving down to one match: 4 → 3, 8 → 4, 2 → 2, 1 → 1.</summary>
    public static int CalculateNumberOfRounds(int numberOfMatchesInRound1)
    {
        int rounds = 1;
        for (int n = numberOfMatchesInRound1; n > 1; n /= 2) rounds++;
        return rounds;
    }

    public override int GetNumberOfRounds() => _numberOfRounds;
    public override int GetCurrentRound() => _currentRound;

    /// <summary>
    /// Four first-round matches give 4, 2, 1. C# uses only the low five bits of an int shift count,
    /// so without the clamp a shift by 32 would return the full first round. Rounds past the last
    /// still answer 1, though no fixture is stored for them.
    /// </summary>
    public override int GetFixturesForRound(int round) => Math.Max(1, _firstRoundMatches >> Math.Clamp(round, 0, 31));

    public void CreateResultsArrays(ChampionshipData factory)
    {
        _results = new Fixture[_numberOfRounds][];
        for (int round = 0; round < _numberOfRounds; round++)
        {
            _results[round] = new Fixture[GetFixturesForRound(round)];
            for (int i = 0; i < _results[round].Length; i++) _results[round][i] = factory.CreateFixture();
        }
    }

    public void Begin() => _currentRound = 0;

    public override void Reset()
    {
        _currentRound = -1;
        foreach (var round in _results)
        {
            foreach (var fixture in round ?? []) fixture?.Reset();
        }
    }

    public override bool HasStarted() => _currentRound >= 0;
    /// <summary>
    /// Also true before Begin, so a caller that means finished must check HasStarted as well.
    /// </summary>
    public override bool HasEnded() => _currentRound < 0 || _currentRound >= _numberOfRounds;

    public override void SetStartingTeams(int[] teamIds) => FillRound(0, teamIds);

    // Fixture k of the round takes entries 2k and 2k + 1 and must have a winner.
    private void FillRound(int round, int[] teamIds)
    {
        var fixtures = RoundFixtures(round);
        if (teamIds.Length < 2 * fixtures.Length)
            Log.Error($"Knockout stage: {teamIds.Length} teams for the {fixtures.Length} fixtures of round {round}; the missing sides stay -1.");
        // Ids beyond two per fixture are ignored. With ids 7, 3, 9, 5, fixture 0 gets 7 against 3
        // and fixture 1 gets 9 against 5.
        for (int k = 0; k < fixtures.Length; k++)
        {
            fixtures[k].HomeTeamId = 2 * k < teamIds.Length ? teamIds[2 * k] : -1;
            fixtures[k].AwayTeamId = 2 * k + 1 < teamIds.Length ? teamIds[2 * k + 1] : -1;
            fixtures[k].SetWinnerRequired(true);
        }
    }

    private Fixture[] RoundFixtures(int round) => round >= 0 && round < _results.Length ? _results[round] ?? [] : [];

    /// <summary>Each fixture's winner, -1 for a level one.</summary>
    public int[] GetRoundWinners(int round)
    {
        var fixtures = RoundFixtures(round);
        var winners = new int[fixtures.Length];
        for (int i = 0; i < fixtures.Length; i++)
        {
            var f = fixtures[i];
            // The -1 of a level score travels on: FillRound writes it into the next round as a
            // team id.
            winners[i] = f.HomeTeam.Score > f.AwayTeam.Score ? f.HomeTeamId : f.AwayTeam.Score > f.HomeTeam.Score ? f.AwayTeamId : -1;
        }
        return winners;
    }

    public override int[] GetFinishingTeams() => GetRoundWinners(_numberOfRounds - 1);

    public override Fixture? GetFixture(int round, int index)
    {
        var fixtures = RoundFixtures(round);
        return index >= 0 && index < fixtures.Length ? fixtures[index] : null;
    }

    public override void OnRoundComplete()
    {
        if (!HasStarted() || HasEnded()) return;
        // Unplayed fixtures need scores before the winners are read, and the next round is filled
        // while _currentRound still names the finished one. After the last round nothing is
        // filled, and the increment makes HasEnded true.
        for (int i = 0; i < RoundFixtures(_currentRound).Length; i++) OnFixturePlayed(_currentRound, i);
        if (_currentRound + 1 < _numberOfRounds) FillRound(_currentRound + 1, GetRoundWinners(_currentRound));
        _currentRound++;
    }

    public void OnFixturePlayed(int round, int index)
    {
        if (GetFixture(round, index) is { } fixture && fixture.IsUnplayed()) fixture.Simulate();
    }

    /// <summary>Everything is stored.</summary>
    public override void OnLoaded()
    {
    }

    /// <summary>
    /// During play a team is in when the current round's fixtures include it; otherwise it must be
    /// among the last round's winners.
    /// </summary>
    public override bool IsTeamStillIn(int teamId) =>
        HasStarted() && !HasEnded() ? IsTeamInRound(teamId, -1) : Array.IndexOf(GetFinishingTeams(), teamId) >= 0;

    /// <summary>Round -1 is the current one.</summary>
    public override bool IsTeamInRound(int teamId, int round)
    {
        // Before Begin, -1 resolves to -1 again, RoundFixtures returns nothing and the answer is
        // false.
        foreach (var fixture in RoundFixtures(round == -1 ? _currentRound : round))
        {
            if (fixture.IsTeamPlaying(teamId)) return true;
        }
        return false;
    }
}
