namespace DerirIvav;

/// <summary>The director's high-level presentation state and the one before it.</summary>
public sealed class DirectorState
{
    public enum HighLevelState
    {
        Uninitialised = 0,
        PreMatchIntro = 1,
        PreMatchPlayersRunOut = 2,
        NationalAnthem = 3,
        PreMatchPreHaka = 4,
        PreMatchPerformHaka = 5,
        MatchInPlay = 6,
        HalfTime = 7,
        HalfTimeRestart = 8,
        FullTime = 9,
        Finished = 10,
        Replay = 11,
        DirectorEnded = 12,
    }

    private HighLevelState _current = HighLevelState.Uninitialised;

    public HighLevelState PreviousHighLevelState { get; private set; } = HighLevelState.Uninitialised;

    /// <summary>Assigning another state moves the current one into the previous; the same state changes neither.</summary>
    public HighLevelState CurrentHighLevelState
    {
        get => _current;
        set
        {
            if (value == _current) return;
            PreviousHighLevelState = _current;
            _current = value;
        }
    }
}
