using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Moving a team between its fixed and dynamic formations, and where its players go when the user skips ahead.

[TreeType]
public sealed class MoveToFixedFormationPositions : ActionTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedString FormationNamePossession = new();
    public SharedString FormationNameNonPossession = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var team = Team.Value;
        if (!match.IsAlive() || !team.IsAlive() || !team!.TeamAI.IsAlive()) return TreeStatus.Failure;
        if (!match!.PossessionTeam.IsAlive()) return TreeStatus.Running;
        bool possession = ReferenceEquals(match.PossessionTeam, team);
        string? name = possession ? FormationNamePossession.Value : FormationNameNonPossession.Value;
        if (!string.IsNullOrEmpty(name)) team.TeamAI!.SetFixedFormation(name, possession);
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class StopFixedFormationPositions : ActionTask
{
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive() || !Team.Value!.TeamAI.IsAlive()) return TreeStatus.Failure;
        Team.Value.TeamAI!.StopFixedFormation();
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class SetKickOffFormationForIntro : ActionTask
{
    public SharedTeam Team = new();
    public SharedString FormationNamePossession = new();
    public SharedString FormationNameNonPossession = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        Team.Value!.SetIntroKickOffFormation(FormationNamePossession.Value, FormationNameNonPossession.Value);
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
        float h = match.PossessionTeam!.TeamHeading.Y;
        float z = Ball.Value!.Transform.LocalPosition.Z;
        float distance = h > 0f ? t * h - z : z - t * h;
        TargetVariable.Value = distance < CloseDistance.Value ? SourceFormationClose.Value
            : distance < MediumDistance.Value ? SourceFormationMedium.Value
            : SourceFormationFar.Value;
        return TreeStatus.Success;
    }
}

/// <summary>Waits until the team has lined up; an inactive team passes unless it must be active.</summary>
[TreeType]
public sealed class IsAtFormationPositions : ActionTask
{
    public SharedTeam Team = new();
    public SharedBool TeamMustBeActive = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        if (!team.IsAlive()) return TreeStatus.Failure;
        if (!team!.GameObject.ActiveInHierarchy) return TeamMustBeActive.Value ? TreeStatus.Failure : TreeStatus.Success;
        var controller = team.TeamAI.IsAlive() ? team.TeamAI!.FormationController : null;
        if (!controller.IsAlive()) return TreeStatus.Failure;
        return controller!.IsAtFormationPositions() ? TreeStatus.Success : TreeStatus.Running;
    }
}

[TreeType]
public sealed class ResetPlayers : ActionTask
{
    public SharedTeam Team = new();
    public SharedBall Ball = new();

    public override TreeStatus OnUpdate()
    {
        var team = Team.Value;
        if (!team.IsAlive() || !team!.TeamAI.IsAlive()) return TreeStatus.Failure;
        team.TeamAI!.ResetFormation();
        float h = team.TeamHeading.Y;
        foreach (var player in team.ActivePlayerList.ToArray())
        {
            if (!player.IsAlive()) continue;
            player.Reset();
            if (player.PlayerAI.IsAlive()) player.FullReset(player.PlayerAI!.FormationPosition * h, team.TeamHeading);
        }
        return TreeStatus.Success;
    }
}

[TreeType]
public sealed class UpdateTeamSkipPositions : ActionTask
{
    public const string kPenaltyPickupEventName = "PenaltyPickup";

    public SharedMatch Match = new();
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var team = Team.Value;
        if (!match.IsAlive() || !team.IsAlive()) return TreeStatus.Failure;
        var breakdown = match!.State.IsBreakdownState() ? match.CurrentBreakdown : null;
        float h = team!.TeamHeading.Y;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive()) continue;
            var ai = player.PlayerAI;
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
public sealed class ClearTeamSkipPositions : ActionTask
{
    public SharedTeam Team = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        Team.Value!.ClearSkipPositions();
        return TreeStatus.Success;
    }
}
