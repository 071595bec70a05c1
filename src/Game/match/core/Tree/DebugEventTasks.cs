/*
 * Turns a named debug request into a restart on the running match. Each tick the task looks at the
 * shared name and, when one is set, Stage blanks it, splits it into side and restart, picks a
 * state and a position, and hands them to the match. The shared string is the only channel in, and
 * a request that cannot be staged is dropped while the task keeps running.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

/// <summary>
/// Beside the referee for the whole period: stages each restart the debug canvas asks for ("HomeScrum",
/// "AwayGLDropout" ...) for the team it names, then clears the request. It never ends.
/// </summary>
[TreeType]
public sealed class StageDebugEvents : ActionTask
{
    public SharedMatch Match = new();
    public SharedString DebugEventName = new();

    public override TreeStatus OnUpdate()
    {
        // Without a match the name stays in place, so a request made early is staged once a match
        // is bound.
        if (Match.Value is { } match && !string.IsNullOrEmpty(DebugEventName.Value)) Stage(match);
        return TreeStatus.Running;
    }

    // The league's 20 m drop-out and tap restart are taken on the team's own 20 m line.
    private const float kTwentyMetres = 20f;

    private bool Stage(DerirIvav.Match match)
    {
        string name = DebugEventName.Value ?? "";
        // Cleared before any step can refuse, so a bad name warns once and not on every tick.
        DebugEventName.Value = "";
        if (!TryParse(name, out bool home, out string restart))
        {
            Log.Warning($"StageDebugEvent: \"{name}\" names no team and restart; nothing is staged.");
            return false;
        }
        var team = home ? match.HomeTeam : match.AwayTeam;
        if (!team.IsAlive()) return false;
        // Scrum, line-out and penalty are placed from the ball; without a live ball they are
        // placed from the pitch origin, where the kick-off is staged.
        var ball = match.Ball.IsAlive() ? match.Ball!.EffectivePitchPosition : Vector2.Zero;
        (DerirIvav.Match.MatchState State, Vector2 Position)? staged = restart switch
        {
            "Scrum" => (DerirIvav.Match.MatchState.Scrum, MatchTaskExtensions.ClampScrumPosition(match, ball, 5f, 5f)),
            "Lineout" => (DerirIvav.Match.MatchState.Lineout, MatchTaskExtensions.ClampLineoutPosition(match, ball, 5f)),
            "Kickoff" => (DerirIvav.Match.MatchState.KickOff, Vector2.Zero),
            "Dropout" or "GLDropout" => (DerirIvav.Match.MatchState.Dropout, MatchTaskExtensions.GetDropoutPosition(match, team, 0f)),
            "20mDropout" => (DerirIvav.Match.MatchState.Dropout, MatchTaskExtensions.GetCenteredRestartKickPosition(match, team, kTwentyMetres)),
            "20mRestart" => (DerirIvav.Match.MatchState.RestartKick, MatchTaskExtensions.GetCenteredRestartKickPosition(match, team, kTwentyMetres)),
            "Penalty" => (DerirIvav.Match.MatchState.Penalty, MatchTaskExtensions.ClampPenaltyPosition(match, ball, 5f, 5f)),
            _ => null,
        };
        if (staged is not { } s)
        {
            Log.Warning($"StageDebugEvent: no restart \"{restart}\"; nothing is staged.");
            return false;
        }
        match.SetupRestartOfPlayState(s.State, s.Position, team, forceTransition: false);
        return true;
    }

    /// <summary>
    /// Case matters: "AwayGLDropout" gives home false and "GLDropout", while "Home" alone leaves an
    /// empty restart and fails. After a failure, home false does not mean the away team.
    /// </summary>
    public static bool TryParse(string name, out bool home, out string restart)
    {
        home = name.StartsWith("Home", StringComparison.Ordinal);
        bool away = name.StartsWith("Away", StringComparison.Ordinal);
        restart = home || away ? name[4..] : "";
        return restart.Length > 0;
    }
}
