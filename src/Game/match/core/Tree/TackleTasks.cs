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

/// <summary>
/// Whether <see cref="InfringementTeam"/> gives a penalty away on this occasion, by its own tuning table: the chance
/// rises near its own line, with fatigue and when behind, and falls with its players' composure. On success the
/// infringement's name is left in <see cref="InfringementType"/>.
/// </summary>
[TreeType]
public sealed class IsInfringement : ConditionalTask
{
    public SharedMatch Match = new();
    public SharedTeam InfringementTeam = new();
    public InfringementLimits.Occasion Occasion;
    public SharedString InfringementType = new();
    /// <summary>The code's own measure on the table's chances: league referees blow less than union's.</summary>
    public SharedFloat Scale = 1f;

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var team = InfringementTeam.Value;
        if (!match.IsAlive() || !team.IsAlive()) return TreeStatus.Failure;
        var limits = team.PlayerLimits.Infringements;
        var row = limits.For(Occasion);
        if (row.Chance <= 0f || row.Types.Length == 0) return TreeStatus.Failure;
        Averages(team, out float condition, out float mental);
        float chance = limits.GetChance(Occasion, MetresFromOwnLine(match, team), condition, Score(match, team), (byte)mental)
            * Scale.Value;
        if (!Drawn(chance, Rng.Range(0f, 1f))) return TreeStatus.Failure;
        InfringementType.Value = row.Types[row.Types.Length == 1 ? 0 : Rng.Range(0, row.Types.Length)];
        return TreeStatus.Success;
    }

    /// <summary>A chance of 0 never infringes and 1 always does, whatever the roll in [0, 1].</summary>
    public static bool Drawn(float chance, float unitRoll) => chance >= 1f || unitRoll < chance;

    private static float MetresFromOwnLine(Match match, Team team)
    {
        var pitch = match.Pitch;
        if (pitch == null || !match.Ball.IsAlive()) return 50f;
        return pitch.TryLineOffset + match.Ball.EffectivePitchPosition.Y * team.TeamHeading.Y;
    }

    private static int Score(Match match, Team team) =>
        match.Rules.IsAlive() && team.OpposingTeam.IsAlive() ? match.Rules.GetScore(team) - match.Rules.GetScore(team.OpposingTeam) : 0;

    // The side's average condition and mental attribute; a plain loop, so the first infringement of a match makes nothing.
    private static void Averages(Team team, out float condition, out float mental)
    {
        float conditionSum = 0f, mentalSum = 0f;
        int n = 0;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive() || !player.PlayerStats.IsAlive()) continue;
            conditionSum += player.PlayerStats.Condition;
            mentalSum += player.PlayerStats.CurrentMental;
            n++;
        }
        condition = n == 0 ? 100f : conditionSum / n;
        mental = n == 0 ? 100f : mentalSum / n;
    }
}
