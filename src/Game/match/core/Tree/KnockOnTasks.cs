/*
 * Keeps a knock-on, and the advantage that may follow it, as two records on the match.
 * StartKnockOn writes the first from a message; EndKnockOn clears it and can open the second at
 * the same spot. IsAdvantageOver only measures the gain, so the advantage stays recorded until
 * EndAdvantage or another write replaces it. The remaining tasks test or read these records
 * without changing them.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// The knock-on and advantage records the rules tree keeps on the match.

/// <summary>Records the knock-on of a knock-on message; any other kind of message is refused.</summary>
[TreeType]
public sealed class StartKnockOn : MatchQueryTask
{
    public SharedBaseMessage Message = new();

    protected override bool Apply(Match match)
    {
        // A null message is refused here too, and a refusal leaves the current record as it was.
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
        // With nothing to end, no advantage is opened, yet the task still succeeds because its
        // base does so whenever there is a match.
        if (knockOn == null) return;
        if (StartAdvantageToOpposingTeam.Value)
        {
            var knocker = knockOn.KnockOnPlayer;
            // Must run before the record is cleared, as the position comes from it. The time
            // passed is that of this call, not the knock-on's own.
            match.RecordAdvantage(match.GetOpposingTeam(knocker.IsAlive() ? knocker.Team : null), knockOn.KnockOnPosition, Time.Elapsed);
        }
        match.CurrentKnockOn = null;
    }
}

[TreeType]
public sealed class CompareKnockOnActive : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match) => (match.CurrentKnockOn != null) == Compare.Value;
}

[TreeType]
public sealed class CompareKnockOnTeam : MatchCondition
{
    public SharedPlayer Player = new();

    protected override bool? Test(Match match)
    {
        var knockOn = match.CurrentKnockOn;
        // Null here and false for a knocker who is gone both end as failure in the base, so
        // failure does not prove that the other team knocked on.
        if (!Player.Value.IsAlive() || knockOn == null) return null;
        var knocker = knockOn.KnockOnPlayer;
        return knocker.IsAlive() && ReferenceEquals(Player.Value.Team, knocker.Team);
    }
}

[TreeType]
public sealed class GetKnockOnPosition : MatchPositionQuery
{
    /// <summary>
    /// With no knock-on the null makes the base fail and keep the old Position.
    /// </summary>
    protected override Vector2? Read(Match match) => match.CurrentKnockOn?.KnockOnPosition;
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
        // Multiplying by the heading makes forward positive for either direction; sideways
        // movement does not count. With heading Y -1, an advantage at Y 10 and the ball at Y 4,
        // the gain is -4 + 10 = 6, which meets the default of 5. A gain of exactly 5 also passes.
        float gain = match.Ball.EffectivePitchPosition.Y * h - advantage.AdvantagePosition.Y * h;
        return gain >= PitchGainToComplete.Value;
    }
}

[TreeType]
public sealed class CompareAdvantageTeam : MatchCondition
{
    public SharedPlayer Player = new();

    /// <summary>
    /// With no advantage open this fails for players of both teams.
    /// </summary>
    protected override bool? Test(Match match) =>
        Player.Value.IsAlive() && match.CurrentAdvantage != null
            ? ReferenceEquals(Player.Value.Team, match.CurrentAdvantage.AdvantageTeam)
            : null;
}

[TreeType]
public sealed class GetAdvantagePosition : MatchPositionQuery
{
    protected override Vector2? Read(Match match) => match.CurrentAdvantage?.AdvantagePosition;
}
