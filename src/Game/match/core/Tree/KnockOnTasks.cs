using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The knock-on and advantage records the rules tree keeps on the match, and the dangerous-tackle draw.

/// <summary>Records the knock-on of a knock-on message; any other kind of message is refused.</summary>
[TreeType]
public sealed class StartKnockOn : MatchQueryTask
{
    public SharedBaseMessage Message = new();

    protected override bool Apply(Match match)
    {
        if (Message.Value is not KnockOnMessage message) return false;
        match.RecordKnockOn(message.ReferencePlayer, message.KnockOnPosition, message.KnockOnRealTime);
        return true;
    }
}

/// <summary>Ends the knock-on, optionally opening an advantage for the other team where it happened.</summary>
[TreeType]
public sealed class EndKnockOn : MatchActionTask
{
    public SharedBool StartAdvantageToOpposingTeam = new();

    protected override void Apply(Match match)
    {
        var knockOn = match.CurrentKnockOn;
        if (knockOn == null) return;
        if (StartAdvantageToOpposingTeam.Value)
        {
            var knocker = knockOn.KnockOnPlayer;
            match.RecordAdvantage(match.GetOpposingTeam(knocker.IsAlive() ? knocker.Team : null), knockOn.KnockOnPosition, Time.Elapsed);
        }
        match.CurrentKnockOn = null;
    }
}

[TreeType]
public sealed class EndAdvantage : MatchActionTask
{
    protected override void Apply(Match match) => match.CurrentAdvantage = null;
}

/// <summary>The advantaged team has taken the ball the given metres on towards the line it attacks.</summary>
[TreeType]
public sealed class IsAdvantageOver : MatchCondition
{
    public SharedFloat PitchGainToComplete = 5f;

    protected override bool? Test(Match match)
    {
        var advantage = match.CurrentAdvantage;
        if (advantage == null || !advantage.AdvantageTeam.IsAlive() || !match.Ball.IsAlive()) return null;
        float h = advantage.AdvantageTeam.TeamHeading.Y;
        float gain = match.Ball.EffectivePitchPosition.Y * h - advantage.AdvantagePosition.Y * h;
        return gain >= PitchGainToComplete.Value;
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
