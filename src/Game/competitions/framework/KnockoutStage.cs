/*
 * Runs a knockout competition as a flat sequence of rounds, where each phase owns one block of
 * rounds, one per leg. Callers give the entrants to SetStartingTeams and call Begin, then
 * OnRoundComplete drives everything else: it passes the finished leg to the phase's pairs and,
 * once all of them are decided, fills and begins the pairs of the following phase. _currentRound
 * is the only progress marker: -1 before the start, and _numberOfRounds or more at the end. The
 * phase and the leg are worked out from it by dividing by _timesToPlay.
 */
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>
/// A knockout of phases whose ties are played over several legs, with an optional third-place play-off played before
/// the final. Rounds run leg by leg through each phase.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.KnockoutStage")]
public class KnockoutStage : Stage
{
    public const int kRoundOf16Matches = 8;
    public const int kQuarterFinalMatches = 4;
    public const int kSemiFinalMatches = 2;
    public const int kThirdPlacePlayoffMatches = 1;
    public const int kFinalMatches = 1;

    private bool _hasThirdPlacePlayoff;
    private bool _bestOf;
    private int _timesToPlay = 1;
    private int _numberOfRounds = 3;
    private int _firstRoundMatches = kQuarterFinalMatches;
    private int _numberOfPhases = 3;
    private int _currentRound = -1;
    /// <summary>
    /// Indexed by phase, then by tie. With a third-place play-off the last two entries are the
    /// play-off and the final, in that order.
    /// </summary>
    private KnockoutPair[][] _pairs = [];

    // The reader's constructor: every field comes from the record.
    private KnockoutStage()
    {
    }

    public KnockoutStage(ChampionshipData definition) : this(definition, kQuarterFinalMatches, 1, false, false)
    {
    }

    public KnockoutStage(ChampionshipData definition, int numberOfMatchesAtStart, int legs, bool thirdPlacePlayoff, bool bestOf)
    {
        // The order matters: the phase count reads _hasThirdPlacePlayoff, the round count reads
        // _timesToPlay and the phase count, and the arrays are sized from all of these. At least
        // one leg is kept because rounds are divided by _timesToPlay.
        _firstRoundMatches = numberOfMatchesAtStart;
        _timesToPlay = Math.Max(1, legs);
        _hasThirdPlacePlayoff = thirdPlacePlayoff;
        _bestOf = bestOf;
        _numberOfPhases = CalculateNumberOfPhases(numberOfMatchesAtStart);
        _numberOfRounds = CalculateNumberOfRounds();
        CreateResultsArrays(definition);
    }

    public int CalculateNumberOfPhases(int numberOfPairs) =>
        SimpleKnockoutStage.CalculateNumberOfRounds(numberOfPairs) + (_hasThirdPlacePlayoff ? 1 : 0);

    public int CalculateNumberOfRounds() => _timesToPlay * _numberOfPhases;

    /// <summary>
    /// Halves the ties per phase and never drops below one, which gives the final its tie when a
    /// play-off sits before it: from 4 ties the phases hold 4, 2, 1 and 4 &gt;&gt; 3 = 0, raised to
    /// 1. The clamp is needed because C# uses only the low five bits of an int shift, so a shift by
    /// 32 would return the full count.
    /// </summary>
    public int GetNumberOfPairsForPhase(int phase) => Math.Max(1, _firstRoundMatches >> Math.Clamp(phase, 0, 31));

    /// <summary>
    /// Replaces every pair with a new one, so teams and results held so far are lost; _currentRound
    /// is left as it is.
    /// </summary>
    public void CreateResultsArrays(ChampionshipData factory)
    {
        _pairs = new KnockoutPair[_numberOfPhases][];
        for (int phase = 0; phase < _numberOfPhases; phase++)
        {
            _pairs[phase] = new KnockoutPair[GetNumberOfPairsForPhase(phase)];
            for (int k = 0; k < _pairs[phase].Length; k++) _pairs[phase][k] = new KnockoutPair(factory, _timesToPlay, _bestOf);
        }
    }

    public int GetNumberOfPhases() => _numberOfPhases;
    /// <summary>
    /// With two legs, rounds 2 and 3 both belong to phase 1.
    /// </summary>
    public int GetPhaseForRound(int round) => round / _timesToPlay;
    public int GetFirstRoundForPhase(int phase) => phase * _timesToPlay;
    public override int GetNumberOfRounds() => _numberOfRounds;
    public override int GetCurrentRound() => _currentRound;

    /// <summary>
    /// A phase outside the array reads as one without ties, so callers need no range check.
    /// </summary>
    private KnockoutPair[] Phase(int phase) => phase >= 0 && phase < _pairs.Length ? _pairs[phase] ?? [] : [];

    public KnockoutPair? GetPair(int phase, int index)
    {
        var pairs = Phase(phase);
        return index >= 0 && index < pairs.Length ? pairs[index] : null;
    }

    /// <summary>
    /// The negative check can't be left to Phase: integer division truncates towards zero, so round
    /// -1 with two legs would land in phase 0.
    /// </summary>
    public override int GetFixturesForRound(int round) => round < 0 ? 0 : Phase(GetPhaseForRound(round)).Length;

    /// <summary>Tie <paramref name="index"/> of the round's phase, its fixture of that leg.</summary>
    public override Fixture? GetFixture(int round, int index) =>
        round < 0 ? null : GetPair(GetPhaseForRound(round), index)?.GetFixture(round % _timesToPlay, 0);

    public bool IsThirdPlacePlayoff(int phase) => _hasThirdPlacePlayoff && phase == _numberOfPhases - 2;

    /// <summary>
    /// Begins the first phase only; later pairs begin in OnRoundComplete, when their teams are
    /// known.
    /// </summary>
    public void Begin()
    {
        _currentRound = 0;
        foreach (var pair in Phase(0)) pair.Begin();
    }

    public override void Reset()
    {
        _currentRound = -1;
        foreach (var phase in _pairs)
        {
            foreach (var pair in phase ?? []) pair?.Reset();
        }
    }

    public override bool HasStarted() => _currentRound >= 0;
    /// <summary>
    /// A stage that has not begun also counts as ended, so HasStarted is needed to tell the two
    /// apart.
    /// </summary>
    public override bool HasEnded() => _currentRound < 0 || _currentRound >= _numberOfRounds;

    /// <summary>First-phase tie k takes entries 2k and 2k + 1; a short list leaves the missing sides at -1.</summary>
    public override void SetStartingTeams(int[] teamIds)
    {
        var pairs = Phase(0);
        // A short list is logged but still used, and ids beyond two per tie are ignored.
        if (teamIds.Length < 2 * pairs.Length)
            Log.Error($"Knockout stage: {teamIds.Length} teams for {pairs.Length} ties; the missing sides stay -1.");
        for (int k = 0; k < pairs.Length; k++)
            pairs[k].SetStartingTeams([2 * k < teamIds.Length ? teamIds[2 * k] : -1, 2 * k + 1 < teamIds.Length ? teamIds[2 * k + 1] : -1]);
    }

    public int[] GetPhaseWinners(int phase) => Phase(phase).Select(pair => pair.GetWinner(true)).ToArray();

    public override int[] GetFinishingTeams() => GetPhaseWinners(_numberOfPhases - 1);

    /// <summary>
    /// True also for a phase without ties, since All holds on an empty sequence.
    /// </summary>
    public bool HasPhaseEnded(int phase) => Phase(phase).All(pair => pair.HasEnded());

    public override void OnRoundComplete()
    {
        Log.Info("Stage round " + _currentRound);
        if (!HasStarted() || HasEnded()) return;
        int phase = GetPhaseForRound(_currentRound);
        foreach (var pair in Phase(phase)) pair.OnRoundComplete();
        // Some tie still needs another leg, so the stage stays in this phase.
        if (!HasPhaseEnded(phase))
        {
            _currentRound++;
            return;
        }
        int next = phase + 1;
        // The play-off feeds nobody: the final was already filled when the phase before it ended,
        // so after a play-off only the round moves on.
        if (!IsThirdPlacePlayoff(phase) && next < _numberOfPhases)
        {
            var ended = Phase(phase);
            int fill = next;
            // The two losers go to the play-off and the winners skip over it, so both phases are
            // filled in the same step.
            if (IsThirdPlacePlayoff(next))
            {
                var playoff = Phase(next)[0];
                playoff.SetStartingTeams([LoserOf(ended, 0), LoserOf(ended, 1)]);
                playoff.Begin();
                fill = phase + 2;
            }
            var pairs = Phase(fill);
            for (int k = 0; k < pairs.Length; k++)
            {
                // Tie k takes the winners of ties 2k and 2k + 1, so tie 1 is fed by ties 2 and 3.
                pairs[k].SetStartingTeams([WinnerOf(ended, 2 * k), WinnerOf(ended, 2 * k + 1)]);
                pairs[k].Begin();
            }
        }
        // Jumps to the next phase's first leg, passing over legs left unused when every tie was
        // decided early. After the final this equals _numberOfRounds, which ends the stage: 4
        // phases of 2 legs give 4 * 2 = 8.
        _currentRound = next * _timesToPlay;
    }

    private static int WinnerOf(KnockoutPair[] pairs, int index) => index < pairs.Length ? pairs[index].GetWinner(true) : -1;
    private static int LoserOf(KnockoutPair[] pairs, int index) => index < pairs.Length ? pairs[index].GetLoser(true) : -1;

    public void OnFixturePlayed(int round, int index)
    {
        // A missing fixture or one that already has a result is left alone, and the round does not
        // advance here.
        if (GetFixture(round, index) is { } fixture && fixture.IsUnplayed()) fixture.Simulate();
    }

    public override void OnLoaded()
    {
        foreach (var phase in _pairs)
        {
            foreach (var pair in phase ?? []) pair?.OnLoaded();
        }
    }

    /// <summary>While running: a fixture in the current round, or in the final's first leg during the play-off.</summary>
    public override bool IsTeamStillIn(int teamId)
    {
        // Outside a running stage only the winner of the last phase counts as still in.
        if (!HasStarted() || HasEnded()) return Array.IndexOf(GetFinishingTeams(), teamId) >= 0;
        if (IsTeamInRound(teamId, -1)) return true;
        return IsThirdPlacePlayoff(GetPhaseForRound(_currentRound))
            && Phase(_numberOfPhases - 1).Any(pair => pair.GetFixture(0, 0)?.IsTeamPlaying(teamId) == true);
    }

    /// <summary>Round -1 is the current one; a pre-empted fixture does not count.</summary>
    public override bool IsTeamInRound(int teamId, int round)
    {
        if (round == -1) round = _currentRound;
        // A finished stage has _currentRound equal to _numberOfRounds, so asking for the current
        // round then gives false.
        if (round < 0 || round >= _numberOfRounds) return false;
        for (int i = 0; i < GetFixturesForRound(round); i++)
        {
            if (GetFixture(round, i) is { } fixture && fixture.IsTeamPlaying(teamId) && !fixture.IsPreEmpted()) return true;
        }
        return false;
    }
}
