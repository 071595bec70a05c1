/*
 * Drives a team's formation through its AI: fixed shapes are set or stopped there, and other tasks
 * choose a formation name into a shared variable for later nodes. IsAtFormationPositions then
 * holds the tree until the controller reports the players in place. ResetPlayers and
 * UpdateTeamSkipPositions place players directly, turning team-relative formation positions into
 * pitch ones with the Y of the team heading. The skip tasks only record or clear positions on the
 * team.
 */
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Moving a team between its fixed and dynamic formations, and where its players go when the user skips ahead.

[TreeType]
public sealed class MoveToFixedFormationPositions : TeamTask
{
    public SharedMatch Match = new();
    public SharedString FormationNamePossession = new();
    public SharedString FormationNameNonPossession = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var match = Match.Value;
        var ai = AIOf(team);
        if (!match.IsAlive() || ai == null) return TreeStatus.Failure;
        // Which of the two names applies depends on who has the ball, so the task waits until a
        // side has possession.
        if (!match.PossessionTeam.IsAlive()) return TreeStatus.Running;
        bool possession = ReferenceEquals(match.PossessionTeam, team);
        string? name = possession ? FormationNamePossession.Value : FormationNameNonPossession.Value;
        // An empty name leaves the present formation alone and still counts as success.
        if (!string.IsNullOrEmpty(name)) ai.SetFixedFormation(name, possession);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class StopFixedFormationPositions : TeamTask
{
    protected override TreeStatus OnUpdate(Team team)
    {
        if (AIOf(team) is not { } ai) return TreeStatus.Failure;
        ai.StopFixedFormation();
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class SetKickOffFormationForIntro : TeamTask
{
    public SharedString FormationNamePossession = new();
    public SharedString FormationNameNonPossession = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        team.SetIntroKickOffFormation(FormationNamePossession.Value, FormationNameNonPossession.Value);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class GetRandomFormation : ActionTask
{
    public string[] SourceFormations = [];
    public SharedString TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        // An empty list has nothing to pick from, so the task fails and leaves the target as it
        // was.
        if (SourceFormations.Length == 0) return TreeStatus.Failure;
        TargetVariable.Value = SourceFormations.RandomPick();
        return TreeStatus.Success;
    }
}

/// <summary>Picks the defence against a kick at goal by how far the ball is from the try line under attack.</summary>
[TreeType]
public sealed class GetKickToGoalDefendFormation : ActionTask
{
    public SharedMatch Match = new();
    public SharedBall Ball = new();
    public SharedFloat CloseDistance = new();
    public SharedFloat MediumDistance = new();
    public SharedString SourceFormationClose = new();
    public SharedString SourceFormationMedium = new();
    public SharedString SourceFormationFar = new();
    public SharedString TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (!match.IsAlive() || match!.Pitch is not { } pitch || !match.PossessionTeam.IsAlive() || !Ball.Value.IsAlive())
            return TreeStatus.Failure;
        float t = pitch.TryLineOffset;
        // The heading is that of the side in possession, the one kicking, so its sign tells which
        // try line is under attack.
        float h = match.PossessionTeam!.TeamHeading.Y;
        float z = Ball.Value!.Transform.LocalPosition.Z;
        // Both branches measure along the pitch to the line at t * h. With t = 50, a ball at z =
        // 40 and h = 1 gives 50 - 40 = 10; at z = -40 and h = -1 it gives -40 + 50 = 10. A ball
        // past the line gives a negative distance, which counts as close when CloseDistance is
        // zero or more.
        float distance = h > 0f ? t * h - z : z - t * h;
        // The limits are exclusive, so a ball exactly at CloseDistance takes the medium formation.
        // CloseDistance has to be below MediumDistance, or medium is never chosen.
        TargetVariable.Value = distance < CloseDistance.Value ? SourceFormationClose.Value
            : distance < MediumDistance.Value ? SourceFormationMedium.Value
            : SourceFormationFar.Value;
        return TreeStatus.Success;
    }
}

/// <summary>Waits until the team has lined up; an inactive team passes unless it must be active.</summary>
[TreeType]
public sealed class IsAtFormationPositions : TeamTask
{
    public SharedBool TeamMustBeActive = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (!team.GameObject.ActiveInHierarchy) return TeamMustBeActive.Value ? TreeStatus.Failure : TreeStatus.Success;
        var controller = AIOf(team)?.FormationController;
        if (!controller.IsAlive()) return TreeStatus.Failure;
        // Running keeps the tree waiting here; there is no time limit in this task.
        return controller.IsAtFormationPositions() ? TreeStatus.Success : TreeStatus.Running;
    }
}

[TreeType]
public sealed class ResetPlayers : TeamTask
{
    public SharedBall Ball = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        if (AIOf(team) is not { } ai) return TreeStatus.Failure;
        // The formation is reset before the loop reads each FormationPosition.
        ai.ResetFormation();
        float h = team.TeamHeading.Y;
        // The loop walks a copy, so a reset that changes the active list cannot break the
        // enumeration.
        foreach (var player in team.ActivePlayerList.ToArray())
        {
            if (!player.IsAlive()) continue;
            player.Reset();
            // Multiplying by h flips both axes for a side heading the other way: (10, -20) becomes
            // (-10, 20) when h is -1. A player without a living AI gets only the plain reset
            // above.
            if (player.PlayerAI.IsAlive()) player.FullReset(player.PlayerAI!.FormationPosition * h, team.TeamHeading);
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class UpdateTeamSkipPositions : TeamTask
{
    /// <summary>
    /// Compared with the AI's current event name, so it must match the name that event is given.
    /// </summary>
    public const string kPenaltyPickupEventName = "PenaltyPickup";

    public SharedMatch Match = new();

    protected override TreeStatus OnUpdate(Team team)
    {
        var match = Match.Value;
        if (!match.IsAlive()) return TreeStatus.Failure;
        // CurrentBreakdown counts only while the match is in a breakdown state; otherwise the
        // players fall through to the later cases.
        var breakdown = match.State.IsBreakdownState() ? match.CurrentBreakdown : null;
        float h = team.TeamHeading.Y;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive()) continue;
            var ai = player.PlayerAI;
            // The first case that fits wins: a place in the breakdown, then the formation, then
            // the ball for the player picking it up at a penalty. Anyone else has his entry unset,
            // so a position from an earlier update does not linger.
            if (breakdown != null && breakdown.IsPlayerInvolvedInBreakdown(player))
                team.SetPlayerSkipPosition(player, breakdown.GetPlayerPosition(player), breakdown.GetPlayerFacing(player));
            else if (ai.IsAlive() && ai!.InFormation)
                team.SetPlayerSkipPosition(player, ai.FormationPosition * h, team.TeamHeading);
            else if (match.State == DerirIvav.Match.MatchState.Penalty && ai.IsAlive() && ai!.GetCurrentEvent() == kPenaltyPickupEventName
                     && match.Ball.IsAlive())
                team.SetPlayerSkipPosition(player, match.Ball!.Transform.GetAbsolutePitchPosition(), team.TeamHeading);
            else
                team.UnsetPlayerSkipPosition(player);
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class ClearTeamSkipPositions : TeamTask
{
    protected override TreeStatus OnUpdate(Team team)
    {
        team.ClearSkipPositions();
        return TreeStatus.Success;
    }
}
