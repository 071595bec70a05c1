using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// What a breakdown leaves on its players once the match has moved on from it. The scrum and line-out poses hold until
/// the task that began them lets go; a task cut short, by a new event or by the match moving on (a half ending at a set
/// piece), never does, and its player would stay bound in the pose, unable to act, into the next phase. The calls to
/// join a breakdown wait in a busy player's next-event slot; taken up after the breakdown is over they end at once, but
/// still break into what he does next. A set piece's own calls end only once the match is out of every breakdown, so
/// when play goes from one set piece straight to another within a frame they would hold on into the new one and keep
/// its calls waiting behind them.
/// </summary>
public static class BreakdownLeftovers
{
    public const string kScrumActionName = "Scrum";
    public const string kScrumStandActionName = "Scrum Stand";
    public const string kLineoutActionName = "Lineout";

    // The calls the team tactics queue on the players of each breakdown.
    private static readonly (Match.MatchState State, string[] Events)[] s_queuedCalls =
    [
        (Match.MatchState.Ruck, ["JoinRuck", "RuckHalfBack"]),
        (Match.MatchState.Maul, ["JoinMaul", "MaulHalfBack"]),
        (Match.MatchState.Scrum, ["JoinScrum", "ScrumHalfBack"]),
        (Match.MatchState.Lineout, ["BeginLineout", "LineoutHalfBack"]),
        (Match.MatchState.PlayTheBall, ["JoinPlayTheBall", "DummyHalf"]),
    ];

    // The set pieces' calls that run while their player is in the current breakdown, whichever breakdown that is.
    private static readonly (Match.MatchState State, string[] Events)[] s_setPieceCalls =
    [
        (Match.MatchState.Scrum, ["JoinScrum", "BindScrum", "ScrumHalfBack", "PutInScrum", "TrackScrum", "CollectScrum"]),
        (Match.MatchState.Lineout, ["PrepareLineout", "BeginLineout", "LineoutHalfBack"]),
        (Match.MatchState.PlayTheBall, ["JoinPlayTheBall", "DummyHalf"]),
    ];

    /// <summary>The match has just entered <paramref name="state"/>: clears what the breakdowns it left behind still hold on the player.</summary>
    public static void ClearOnStateChange(Player? player, Match.MatchState state)
    {
        if (!player.IsAlive()) return;
        ReleaseHolds(player, state);
        ForgetQueuedCalls(player, state);
        EndOtherSetPieceCalls(player, state);
    }

    private static void ReleaseHolds(Player player, Match.MatchState state)
    {
        var manager = player.PlayerStateManager;
        if (!manager.IsAlive() || !manager.IsActing) return;
        if (state != Match.MatchState.Scrum)
        {
            // A bound forward stands up as the scrum branch's own ending has him do.
            if (manager.IsActingSpecific(kScrumActionName))
            {
                if (manager.GetAction<PlayerAction>(kScrumStandActionName) is { } stand) stand.BeginAction();
                else End(manager, kScrumActionName);
            }
            End(manager, ScrumPutInTask.kActionName);
        }
        if (state != Match.MatchState.Lineout)
        {
            End(manager, kLineoutActionName);
            End(manager, LineoutPrepareThrowTask.kActionName);
        }
    }

    private static void End(PlayerAnimatorManager manager, string actionName)
    {
        if (manager.IsActingSpecific(actionName)) manager.GetAction<PlayerAction>(actionName)?.EndAction();
    }

    private static void ForgetQueuedCalls(Player player, Match.MatchState state)
    {
        var ai = player.PlayerAI;
        if (!ai.IsAlive()) return;
        foreach (var (left, events) in s_queuedCalls)
        {
            if (left == state) continue;
            foreach (var name in events) ai.ClearNextEvent(name);
        }
    }

    // Only on entering a set piece: a line-out's calls carry on into the maul or open play that follows it.
    private static void EndOtherSetPieceCalls(Player player, Match.MatchState state)
    {
        var ai = player.PlayerAI;
        if (!ai.IsAlive() || !IsSetPiece(state)) return;
        foreach (var (left, events) in s_setPieceCalls)
        {
            if (left == state) continue;
            foreach (var name in events) ai.ClearEvent(name);
        }
    }

    private static bool IsSetPiece(Match.MatchState state)
    {
        foreach (var (setPiece, _) in s_setPieceCalls)
            if (setPiece == state) return true;
        return false;
    }
}
