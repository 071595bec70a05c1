using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchFlow;

/// <summary>
/// Watches a whole match frame by frame and keeps what any whole-match test checks: the match clock never goes back,
/// each period begins once, and the replays seen.
/// </summary>
public sealed class MatchWatch
{
    private readonly Match _match;
    private readonly List<string> _faults = [];
    private float _lastClamped = float.NegativeInfinity;
    private float _lastRaw = float.NegativeInfinity;
    private Match.MatchPeriod? _period;
    private bool _inReplay;

    public MatchWatch(Match match) => _match = match;

    public List<Match.MatchPeriod> PeriodsBegun { get; } = [];
    public int Replays { get; private set; }
    public int Frames { get; private set; }
    /// <summary>Official seconds played over every period, the time past each period's end included.</summary>
    public float SecondsPlayed { get; private set; }
    public Dictionary<Match.MatchState, int> StatesEntered { get; } = [];
    private Match.MatchState? _state;

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Reads the match after a frame; <paramref name="inReplay"/> tells whether a replay plays now.</summary>
    public void Observe(bool inReplay = false)
    {
        Frames++;
        if (inReplay && !_inReplay) Replays++;
        _inReplay = inReplay;
        if (_match.State != _state)
        {
            _state = _match.State;
            StatesEntered[_match.State] = StatesEntered.GetValueOrDefault(_match.State) + 1;
        }
        var clock = _match.Clock;
        if (!clock.IsAlive() || !clock.IsPeriodActive) return;
        if (_period != clock.CurrentPeriod)
        {
            _period = clock.CurrentPeriod;
            PeriodsBegun.Add(clock.CurrentPeriod);
            _lastRaw = float.NegativeInfinity;
        }
        float clamped = clock.CurrentOfficialTimeClamped, raw = clock.CurrentOfficialTimeRaw;
        // Past the hooter the raw time runs on while the clamped one holds; a new period starts the raw time at its own start.
        if (clamped < _lastClamped - 1e-3f || raw < _lastRaw - 1e-3f)
            Fault($"the clock went back from {_lastRaw:0.0} s ({_lastClamped:0.0} s clamped) to {raw:0.0} s ({clamped:0.0} s) in {clock.CurrentPeriod} at frame {Frames}");
        else if (_lastRaw > float.NegativeInfinity) SecondsPlayed += raw - _lastRaw;
        _lastClamped = clamped;
        _lastRaw = raw;
    }

    private void Fault(string fault)
    {
        if (_faults.Count < 10) _faults.Add(fault);
    }

    /// <summary>Asserts what every whole match must show.</summary>
    public void AssertSound()
    {
        Assert.True(_faults.Count == 0, string.Join("; ", _faults));
        Assert.True(PeriodsBegun.Distinct().Count() == PeriodsBegun.Count, $"a period began twice: {string.Join(", ", PeriodsBegun)}");
    }
}
