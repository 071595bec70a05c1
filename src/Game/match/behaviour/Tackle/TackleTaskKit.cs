using Gainline.Engine;

namespace DerirIvav;

/// <summary>What the tackle tasks of both sides share: firing at the other player, posting the tackle messages, the roll.</summary>
public static class TackleTaskKit
{
    public const string kStandingTackled = "StandingTackled";
    public const string kDiveTackled = "DiveTackled";
    public const string kStandingTackleSuccess = "StandingTackleSuccess";
    public const string kStandingTackleFail = "StandingTackleFail";
    public const string kStandingTackleAttempt = "StandingTackleAttempt";
    public const string kDiveTackleAttempt = "DiveTackleAttempt";
    public const string kDiveTackleSuccess = "DiveTackleSuccess";
    // A tackler who reached the carrier and did not stop him: the roll failed, or the carrier broke his hold.
    public const string kStandingTackleMiss = "StandingTackleMiss";
    public const string kDiveTackleMiss = "DiveTackleMiss";
    public const string kTackleBreakaway = "TackleBreakaway";

    public static Match? MatchOf(Player? player) => player.IsAlive() && player.Team.IsAlive() ? player.Team.Match : null;

    public static Ball? HeldBall(Player? player) =>
        player.IsAlive() && player.PlayerPossession.IsAlive() ? player.PlayerPossession.PossessionBall : null;

    public static bool IsDowned(Player? player) => player.IsAlive() && player.PlayerAI.IsAlive() && player.PlayerAI.IsDowned;

    public static bool SecondTacklerOf(BaseEvent? tackleEvent) => tackleEvent is TackleEvent { SecondTackler: true };

    /// <summary>A tackle holds only when the ability beats the roll: an equal roll and an impossible tackle both fail.</summary>
    public static bool Holds(float ability, float unitRoll) => ability > unitRoll;

    public static void Fire(Player? target, BaseEvent playerEvent)
    {
        if (target.IsAlive() && target.PlayerAI.IsAlive()) target.PlayerAI.FireEvent(playerEvent);
    }

    public static void FireTackled(Player? carrier, string name, Player tackler, bool fromSecondTackler)
    {
        if (carrier.IsAlive() && carrier.PlayerAI.IsAlive())
            carrier.PlayerAI.FireEvent(carrier.PlayerAI.TackledEvent(name, tackler, fromSecondTackler));
    }

    /// <summary>A copy of the template, one of the target's own, fired on him.</summary>
    public static void FireCopy(Player? target, BaseEvent template)
    {
        if (target.IsAlive() && target.PlayerAI.IsAlive()) target.PlayerAI.FireEvent(target.PlayerAI.CopyOf(template));
    }

    public static void FireNamed(Player? target, string name, Player? referencePlayer)
    {
        if (!target.IsAlive() || !target.PlayerAI.IsAlive()) return;
        var named = target.PlayerAI.EmptyEventCopy();
        named.EventName = name;
        named.ReferencePlayer = referencePlayer;
        target.PlayerAI.FireEvent(named);
    }

    public static void Post(Player? poster, string name, Player? carrier, Ball? ball, bool secondTackler)
    {
        if (!poster.IsAlive()) return;
        var message = poster.NewTackleMessage();
        message.MessageName = name;
        message.ReferencePlayer = carrier;
        message.ReferenceTeam = poster.Team;
        message.ReferenceBall = ball;
        message.SecondTackler = secondTackler;
        poster.InvokeMessage(message);
    }

    /// <summary>A tackler whose side won the play-the-ball takes the ball when his tackle task ends.</summary>
    public static void TakeBallIfPlayTheBallWon(Player? tackler)
    {
        var match = MatchOf(tackler);
        if (match == null || match.State != Match.MatchState.PlayTheBall) return;
        var breakdown = match.CurrentBreakdown;
        if (breakdown == null || !ReferenceEquals(breakdown.WinningTeam, tackler!.Team)) return;
        if (tackler.PlayerPossession.IsAlive() && match.Ball.IsAlive()) tackler.PlayerPossession.PossessBall(match.Ball);
    }

    /// <summary>
    /// Lets go of a grab its task left running: the hold loops until its index is cleared, so a tackle cut off by an
    /// event that does not carry it on (a stoppage's call, say) would leave the tackler bound in place into the next
    /// phase. Its own outcomes and a maul forming take the hold over, and keep it.
    /// </summary>
    public static void ReleaseCutOffGrab(PlayerAction? grab, BaseEvent? eventNow)
    {
        if (eventNow?.EventName is kStandingTackleSuccess or kStandingTackleFail or MaulEngageTask.kEnterMaulEventName) return;
        grab?.EndAction();
    }

    public static bool InBreakdownState(Player? player) => MatchOf(player) is { } match && match.State.IsBreakdownState();

    /// <summary>Weight of the failing branch: sure against a downed carrier, never when the tackle is impossible.</summary>
    public static float FailWeight(float ability, bool carrierDowned)
    {
        if (carrierDowned) return 1f;
        if (float.IsNegativeInfinity(ability)) return 0f;
        return 1f - ability;
    }
}
