/*
 * Tells the trees which team defends a point, whether a team has the ball or is entering a zone,
 * and whether its game object is active, which SetTeamActive can change. Each condition works out
 * a bool and compares it with Compare, so a false Compare asks the opposite question. A missing
 * match, or a missing team in most of them, fails whichever way Compare is set; CompareUnionEntry
 * treats a missing team differently. The two active-state tasks find their team through
 * MatchTeamSelection.
 */
using DerirIvav.MatchBehavior;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

// Which team defends where, possession tests, and whether a team is active.

/// <summary>The team defending the half that holds the point; the halfway line belongs to the half the +y team attacks from.</summary>
[TreeType]
public sealed class GetDefensiveTeamFromPosition : ActionTask
{
    public SharedMatch Match = new();
    public SharedVector2 Position = new();
    public SharedBool ReturnOppositionTeam = new();
    public SharedTeam TargetVariable = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        if (!match.IsAlive()) return TreeStatus.Failure;
        // A team defends the half behind its heading: a point at y = 12 wants heading -1, while y
        // = -12 or exactly 0 wants +1.
        float wantedSign = Position.Value.Y > 0f ? -1f : 1f;
        Team? defending = null;
        if (Defends(match!.HomeTeam, wantedSign)) defending = match.HomeTeam;
        // Tested second, so the away team wins if both headings match.
        if (Defends(match.AwayTeam, wantedSign)) defending = match.AwayTeam;
        if (!defending.IsAlive()) return TreeStatus.Failure;
        // The opposing team is stored unchecked, so the task can succeed with an empty target.
        TargetVariable.Value = ReturnOppositionTeam.Value ? defending!.OpposingTeam : defending;
        return TreeStatus.Success;
    }

    /// <summary>
    /// Exact comparison: a heading whose Y is not precisely 1 or -1 defends neither half.
    /// </summary>
    private static bool Defends(Team? team, float sign) => team.IsAlive() && team!.TeamHeading.Y == sign;
}

/// <summary>A team test against <see cref="Compare"/>; no team fails.</summary>
public abstract class TeamFlagCondition : ConditionalTask
{
    public SharedTeam Team = new();
    public SharedBool Compare = new();

    public override TreeStatus OnUpdate()
    {
        if (!Team.Value.IsAlive()) return TreeStatus.Failure;
        // The result must equal Compare, so with Compare false a team lacking the property
        // succeeds.
        return Test(Team.Value!) == Compare.Value ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract bool Test(Team team);
}

[TreeType]
public sealed class ComparePossession : TeamFlagCondition
{
    protected override bool Test(Team team) => team.HasPossession;
}

/// <summary>Union only: a league match has no such state, so the test fails whatever is compared.</summary>
public abstract class CompareUnionEntry : ConditionalTask
{
    public SharedMatch Match = new();
    public SharedTeam Team = new();
    public SharedBool Compare = new();

    public override TreeStatus OnUpdate()
    {
        if (!Match.Value.IsAlive() || Match.Value!.Rules is not MatchUnionRules union) return TreeStatus.Failure;
        // A missing team counts as not entering, so it succeeds when Compare is false. The IsAlive
        // check also stops a null team from matching a null entering team.
        bool entering = Team.Value.IsAlive() && ReferenceEquals(Entering(union), Team.Value);
        return entering == Compare.Value ? TreeStatus.Success : TreeStatus.Failure;
    }

    protected abstract Team? Entering(MatchUnionRules rules);
}

[TreeType]
public sealed class ComparePossessionEntering22 : CompareUnionEntry
{
    protected override Team? Entering(MatchUnionRules rules) => rules.PossessionTeamEntering22;
}

[TreeType]
public sealed class ComparePossessionEnteringInGoal : CompareUnionEntry
{
    protected override Team? Entering(MatchUnionRules rules) => rules.PossessionTeamEnteringInGoal;
}

[TreeType]
public sealed class IsTeamActive : ConditionalTask
{
    /// <summary>
    /// The numbers matter because the value is cast to int for MatchTeamSelection.Select; keep them
    /// in step with the same enum in SetTeamActive.
    /// </summary>
    public enum SelectedTeam
    {
        HomeTeam = 0,
        AwayTeam = 1,
        UserTeam = 2,
        AITeam = 3,
    }

    public SharedMatch Match = new();
    public SelectedTeam TeamToCheck;
    public SharedBool Compare = new();

    public override TreeStatus OnUpdate()
    {
        var team = Match.Value.IsAlive() ? MatchTeamSelection.Select(Match.Value!, (int)TeamToCheck) : null;
        // A team that cannot be found is a failure, not an inactive team, even when Compare is
        // false.
        if (!team.IsAlive()) return TreeStatus.Failure;
        return team!.GameObject.ActiveInHierarchy == Compare.Value ? TreeStatus.Success : TreeStatus.Failure;
    }
}

[TreeType]
public sealed class SetTeamActive : ActionTask
{
    public enum SelectedTeam
    {
        HomeTeam = 0,
        AwayTeam = 1,
        UserTeam = 2,
        AITeam = 3,
    }

    public SharedMatch Match = new();
    public SelectedTeam TeamToSet;
    public bool Active;

    public override TreeStatus OnUpdate()
    {
        var team = Match.Value.IsAlive() ? MatchTeamSelection.Select(Match.Value!, (int)TeamToSet) : null;
        if (!team.IsAlive()) return TreeStatus.Failure;
        team!.GameObject.SetActive(Active);
        return TreeStatus.Success;
    }
}
