using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The league's tackle count and the dangerous-tackle draw.

[TreeType]
public sealed class GetTacklePhase : MatchQueryTask
{
    public SharedInt Phase = new();

    protected override bool Apply(Match match)
    {
        if (!match.Rules.IsAlive()) return false;
        Phase.Value = match.Rules.TacklePhase;
        return true;
    }
}

/// <summary>-1 under a zero-tackle restart so the first tackle after the kick counts as the zero tackle.</summary>
[TreeType]
public sealed class GetTacklePhaseShiftForRestart : MatchQueryTask
{
    public SharedInt TacklePhaseShift = new();

    protected override bool Apply(Match match)
    {
        if (match.Rules is not MatchLeagueRules league || !league.IsAlive()) return false;
        TacklePhaseShift.Value = league.ZeroTackleFromRestartKick ? -1 : 0;
        return true;
    }
}

[TreeType]
public sealed class SetTacklePhaseShift : MatchQueryTask
{
    public SharedInt TacklePhaseShift = new();

    protected override bool Apply(Match match)
    {
        if (!match.Rules.IsAlive()) return false;
        match.Rules.TacklePhaseShift = TacklePhaseShift.Value;
        return true;
    }
}

/// <summary>A dive tackle judged dangerous by chance, at most once per team and match.</summary>
[TreeType]
public sealed class IsDangerousTackle : ConditionalTask
{
    public const string kDiveTackledEvent = "DiveTackled";

    public SharedMatch Match = new();
    public float DangerousChance = 2f;
    public SharedTeam InfringementTeam = new();
    public SharedPlayer PossessionPlayer = new();
    public SharedBool HappenedThisMatchHome = new();
    public SharedBool HappenedThisMatchAway = new();

    public override TreeStatus OnUpdate()
    {
        var carrier = PossessionPlayer.Value;
        if (!carrier.IsAlive() || !carrier.PlayerAI.IsAlive()) return TreeStatus.Failure;
        if (carrier.PlayerAI.GetCurrentEventData()?.EventName != kDiveTackledEvent) return TreeStatus.Failure;
        var team = InfringementTeam.Value;
        if (!team.IsAlive()) return TreeStatus.Failure;
        var flag = team.IsHomeTeam ? HappenedThisMatchHome : team.IsAwayTeam ? HappenedThisMatchAway : null;
        if (flag == null || flag.Value) return TreeStatus.Failure;
        if (Rng.Range(0f, 100f) >= DangerousChance) return TreeStatus.Failure;
        flag.Value = true;
        return TreeStatus.Success;
    }
}
