using Gainline.Engine;

namespace DerirIvav;

/// <summary>How long a match has held its state, in game time while it plays.</summary>
public sealed class StateHoldTimer
{
    private Match.MatchState? _state;

    public float Seconds { get; private set; }

    /// <summary>Counts <paramref name="seconds"/> more in the match's state, starting again when the state changed.</summary>
    public float Advance(Match match, float seconds)
    {
        if (match.State != _state)
        {
            _state = match.State;
            Seconds = 0f;
        }
        else Seconds += seconds;
        return Seconds;
    }

    public void Restart() => Seconds = 0f;

    /// <summary>The clock and where the ball is and who has it: what a held state is usually waiting for.</summary>
    public static string Describe(Match match)
    {
        string clock = match.Clock.IsAlive()
            ? $"{MatchClock.GetDisplayTimeMMSS(match.Clock.CurrentOfficialTimeRaw)} ({match.Clock.CurrentPeriod})" : "(no clock)";
        var ball = match.Ball;
        if (!ball.IsAlive()) return $"official {clock}, no ball";
        var holder = ball.PossessionPlayer;
        var at = ball.EffectivePitchPosition;
        return $"official {clock}, ball {ball.BallMode} at ({at.X:0.0}, {at.Y:0.0})" + (holder.IsAlive() ? $" held by {holder.GameObject.Name}" : "");
    }
}

/// <summary>
/// Keeps a played match from hanging: a state held for <see cref="StuckStateSeconds"/> of game time is logged, and from
/// then on both sides' AI make every choice the user would, so play goes on by the AI's choice.
/// </summary>
public class StuckStateGuard : Component
{
    public float StuckStateSeconds = 60f;
    public Match? Match;

    private readonly StateHoldTimer _timer = new();

    protected override void Awake()
    {
        if (!Match.IsAlive()) Match = GetComponent<Match>();
    }

    protected override void Update()
    {
        // A replay holds the match still: that time is not the match's.
        if (!Match.IsAlive() || !Match!.IsActiveAndEnabled) return;
        if (_timer.Advance(Match, Time.DeltaTime) <= StuckStateSeconds) return;
        Log.Warning($"Match: stuck in {Match.State} for {_timer.Seconds:0.0} s at {StateHoldTimer.Describe(Match)}; the AI makes every choice from now on.");
        _timer.Restart();
        foreach (var team in (ReadOnlySpan<Team?>)[Match.HomeTeam, Match.AwayTeam])
        {
            if (TeamBehavior.TeamTask.ControlOf(team) is { } control) control.UserInputConnected = false;
        }
    }
}
