using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>A row adding up a tie's legs: it counts every leg it plays in, played or not, and ranks on points and difference only.</summary>
public class AggregateTeam : LeagueTeam
{
    public override void ApplyFixtureResult(Fixture fixture) => ApplyScores(fixture);

    public override bool IsAboveTeam(LeagueTeam otherRow) =>
        TablePoints != otherRow.TablePoints ? TablePoints > otherRow.TablePoints : Difference > otherRow.Difference;
}

/// <summary>One knockout tie over several legs: a series (first to a majority of wins) or an aggregate.</summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.KnockoutPair")]
public class KnockoutPair : Stage
{
    private bool _isBestOf;
    private int _numberOfRounds;
    private int _currentRound = -1;
    [NotSaved]
    private int _winningTeamId = -1;
    [NotSaved]
    private int _losingTeamId = -1;
    private Fixture[] _fixtures = [];

    // The reader's constructor: the stored fields come from the record.
    private KnockoutPair()
    {
    }

    public KnockoutPair(ChampionshipData definition, int legs, bool bestOf)
    {
        _isBestOf = bestOf;
        _numberOfRounds = Math.Max(0, legs);
        _fixtures = new Fixture[_numberOfRounds];
        for (int i = 0; i < _fixtures.Length; i++) _fixtures[i] = definition.CreateFixture();
    }

    private bool IsAggregateOfLegs => !_isBestOf && _numberOfRounds > 1;

    public override int GetNumberOfRounds() => _numberOfRounds;
    public override int GetCurrentRound() => _currentRound;
    public override int GetFixturesForRound(int round) => 1;

    public void Begin() => _currentRound = 0;

    public override void Reset()
    {
        _winningTeamId = _losingTeamId = _currentRound = -1;
        foreach (var fixture in _fixtures) fixture?.Reset();
    }

    public override bool HasStarted() => _currentRound >= 0;

    /// <summary>A tie that has not begun has not ended.</summary>
    public override bool HasEnded() => _currentRound >= _numberOfRounds;

    /// <summary>Home and away swap leg by leg; a single leg or a series needs a winner, an aggregate asks its end condition.</summary>
    public override void SetStartingTeams(int[] teamIds)
    {
        if (teamIds.Length < 2) Log.Error($"Knockout tie: {teamIds.Length} starting teams; the missing side stays -1.");
        int a = teamIds.Length > 0 ? teamIds[0] : -1, b = teamIds.Length > 1 ? teamIds[1] : -1;
        for (int leg = 0; leg < _fixtures.Length; leg++)
        {
            var fixture = _fixtures[leg];
            (fixture.HomeTeamId, fixture.AwayTeamId) = leg % 2 == 0 ? (a, b) : (b, a);
            if (IsAggregateOfLegs) fixture.CanFixtureEndCallback = CanFixtureEnd;
            else fixture.SetWinnerRequired(true);
        }
    }

    private int TeamA => _fixtures.Length > 0 ? _fixtures[0].HomeTeamId : -1;
    private int TeamB => _fixtures.Length > 0 ? _fixtures[0].AwayTeamId : -1;

    /// <summary>The decided winner; undecided, the first leg's home team when forced, else -1.</summary>
    public int GetWinner(bool force) => _winningTeamId != -1 ? _winningTeamId : force ? TeamA : -1;

    /// <summary>The decided loser; undecided, the first leg's away team when forced, else -1.</summary>
    public int GetLoser(bool force) => _losingTeamId != -1 ? _losingTeamId : force ? TeamB : -1;

    public override int[] GetFinishingTeams() => [GetWinner(true)];

    public override Fixture? GetFixture(int round, int index) => round >= 0 && round < _fixtures.Length ? _fixtures[round] : null;

    public override bool IsTeamStillIn(int teamId)
    {
        if (!HasStarted()) return true;
        if (!HasEnded()) return _fixtures.Length > 0 && _fixtures[0].IsTeamPlaying(teamId);
        return GetWinner(true) == teamId;
    }

    /// <summary>Leg -1 is the current one.</summary>
    public override bool IsTeamInRound(int teamId, int round) =>
        GetFixture(round == -1 ? _currentRound : round, 0) is { } fixture && fixture.IsTeamPlaying(teamId);

    /// <summary>Plays the current leg; a decided series skips its remaining legs.</summary>
    public override void OnRoundComplete()
    {
        if (!HasStarted() || HasEnded()) return;
        OnFixturePlayed(_currentRound, 0);
        _currentRound++;
        if (EvaluateWinner() && _isBestOf)
        {
            for (int leg = _currentRound; leg < _fixtures.Length; leg++) _fixtures[leg].SetPreEmpted();
            _currentRound = _numberOfRounds;
        }
    }

    public void OnFixturePlayed(int round, int index)
    {
        if (GetFixture(round, index) is { } fixture && fixture.IsUnplayed()) fixture.Simulate();
    }

    public bool EvaluateWinner()
    {
        _winningTeamId = _losingTeamId = -1;
        if (_isBestOf) EvaluateSeriesWinner();
        else EvaluateAggregateWinner();
        return _winningTeamId != -1;
    }

    // The legs counted: 0 up to the current one, within the tie.
    private int LastCountedLeg => Math.Min(_currentRound, _fixtures.Length - 1);

    public void EvaluateSeriesWinner()
    {
        int need = (_numberOfRounds + 1) / 2;
        if (_currentRound < need - 1) return;
        int winsA = 0, winsB = 0;
        for (int leg = 0; leg <= LastCountedLeg; leg++)
        {
            var f = _fixtures[leg];
            bool homeWin = f.IsHomeWin(), awayWin = f.IsAwayWin();
            // Team A is at home in the even legs.
            if (leg % 2 == 0 ? homeWin : awayWin) winsA++;
            else if (leg % 2 == 0 ? awayWin : homeWin) winsB++;
        }
        if (winsA >= need) Decide(TeamA, TeamB);
        else if (winsB >= need) Decide(TeamB, TeamA);
    }

    public void EvaluateAggregateWinner()
    {
        if (_currentRound < _numberOfRounds - 1) return;
        var a = new AggregateTeam { TeamId = TeamA };
        var b = new AggregateTeam { TeamId = TeamB };
        for (int leg = 0; leg <= LastCountedLeg; leg++)
        {
            a.ApplyFixtureResult(_fixtures[leg]);
            b.ApplyFixtureResult(_fixtures[leg]);
        }
        if (a.IsAboveTeam(b)) Decide(TeamA, TeamB);
        else if (b.IsAboveTeam(a)) Decide(TeamB, TeamA);
    }

    private void Decide(int winner, int loser) => (_winningTeamId, _losingTeamId) = (winner, loser);

    /// <summary>The last leg of an aggregate may end only when it decides the tie; its scores count before it is marked played.</summary>
    public bool CanFixtureEnd(Fixture f)
    {
        if (_isBestOf || _numberOfRounds <= 1) return !f.IsDraw();
        if (_currentRound < _numberOfRounds - 1) return true;
        if (EvaluateWinner()) return true;
        Log.Warning("Fixture callback prevented match from ending.");
        return false;
    }

    /// <summary>The end conditions are not stored: an aggregate of several legs sets them again.</summary>
    public override void OnLoaded()
    {
        _winningTeamId = _losingTeamId = -1;
        if (!IsAggregateOfLegs) return;
        foreach (var fixture in _fixtures) fixture.CanFixtureEndCallback = CanFixtureEnd;
    }

    /// <summary>Its fixtures not marked played.</summary>
    public int GetNumberOfPreEmptedMatches() => _fixtures.Count(f => !f.IsPlayed());
}
