using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The scrum and line-out poses hold until the task that began them lets go. A task cut short, by a new event or by the
/// match moving on (a half ending at a set piece), never does, and its player would stay bound in the pose, unable to
/// act, into the next phase: once the match leaves the set piece, whoever still holds one of its poses is let go.
/// </summary>
public static class SetPieceHolds
{
    public const string kScrumActionName = "Scrum";
    public const string kScrumStandActionName = "Scrum Stand";
    public const string kLineoutActionName = "Lineout";
    public const string kLineoutThrowActionName = "Lineout Throw";

    public static void ReleaseOnStateChange(Player? player, Match.MatchState state)
    {
        var manager = player.IsAlive() ? player.PlayerStateManager : null;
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
            End(manager, kLineoutThrowActionName);
        }
    }

    private static void End(PlayerAnimatorManager manager, string actionName)
    {
        if (manager.IsActingSpecific(actionName)) manager.GetAction<PlayerAction>(actionName)?.EndAction();
    }
}
