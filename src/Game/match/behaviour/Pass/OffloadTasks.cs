/*
 * Resolves and carries out an offload within a single tick. OnUpdate first has
 * PassInLateralDirection pick the outcome, which leaves _targetPlayer set for a pass that came off
 * and null for one that failed, then calls the release that matches. Both releases take the ball
 * out of the passer's possession, throw it and send the Offload message. The chosen receiver, pass
 * quality and throw direction travel between the methods in private fields, so a release must
 * follow the choice made in the same tick.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>The pass in contact: no animation of its own, the ball goes at once, to a receiver only as often as the passer's offload succeeds.</summary>
[TreeType]
public class OffloadTask : ActionTask
{
    private readonly CatchPassEvent _catchEvent = new();

    public const float kTargetOffloadCatchHeight = 1.3f;

    public SharedBaseEvent Event = new();
    public SharedPlayer Player = new();

    private float _passQuality;
    private Player? _targetPlayer;
    private PassAction.Direction _throwDirection;

    public Player? TargetPlayer => _targetPlayer;

    public override TreeStatus OnUpdate()
    {
        PassInLateralDirection(Event.Value as PassToDirectionEvent);
        if (_targetPlayer.IsAlive()) ReleaseBall();
        else ReleaseBallUntargeted();
        return TreeStatus.Success;
    }

    public void PassInLateralDirection(PassToDirectionEvent? passEvent)
    {
        // Cleared first because the field outlives the tick: every early exit below must leave it
        // null, or OnUpdate would throw to the receiver of an earlier offload.
        _targetPlayer = null;
        var passer = Player.Value;
        if (passEvent == null || !passer.IsAlive()) return;
        var table = passer.PlayerPossession?.PassCalculation;
        if (table != null) table.Lock = true;
        // Only the exact direction and length asked for is read; unlike PassTaskTables.Receiver
        // there is no swap between short and long.
        var cell = table != null ? table[passEvent.Direction, passEvent.Length] : default;
        var holder = HoldingTackler(passer);
        float chance = passer.PlayerLimits.Offloading.GetSuccessChance(passer.PlayerStats, holder.IsAlive() ? holder.PlayerStats : null);
        // With a chance of 0.7, a roll of 0.75 sends the ball loose and a roll of 0.4 finds the
        // receiver, provided the cell holds a live one.
        if (Rng.Range(0f, 1f) > chance || !cell.Player.IsAlive())
        {
            _throwDirection = passEvent.Direction;
            return;
        }
        PassToPlayer(cell.Player, cell.Quality);
    }

    /// <summary>A tackler who holds the passer in a standing tackle as he offloads; none in open play.</summary>
    public static Player? HoldingTackler(Player passer)
    {
        var grabbed = passer.PlayerStateManager.IsAlive()
            ? passer.PlayerStateManager.GetAction<StandingTackledGrabbedAction>(StandingTackledGrabbedTask.kActionName)
            : null;
        if (grabbed == null) return null;
        foreach (var grabber in grabbed.GrabbingPlayers)
        {
            // Being in the grabbing list is not enough: the man's current event must be a tackle
            // on this very passer. The first match is returned.
            if (grabber.IsAlive() && grabber.PlayerAI.IsAlive() && grabber.PlayerAI.GetCurrentEventData() is TackleEvent tackle
                && ReferenceEquals(tackle.ReferencePlayer, passer))
                return grabber;
        }
        return null;
    }

    public void PassToPlayer(Player? targetPlayer, float passQuality)
    {
        var passer = Player.Value;
        _targetPlayer = targetPlayer;
        _passQuality = passQuality;
        if (!targetPlayer.IsAlive() || !passer.IsAlive()) return;
        float angle = PitchTurns.SignedAngleAboutUp(PitchTurns.ForwardOf(passer), targetPlayer.PitchPosition - passer.PitchPosition);
        _throwDirection = PassCalculation.GetPlayerDirectionFromSignedAngle(passer, angle) ?? PassAction.Direction.Left;
    }

    public void ReleaseBall()
    {
        var passer = Player.Value;
        if (!passer.IsAlive() || !passer.PlayerInPossession() || !_targetPlayer.IsAlive()) return;
        var ball = passer.PlayerPossession!.PossessionBall!;
        passer.PlayerPossession.DepossessBall();
        var limits = passer.PlayerLimits.Offloading;
        float lateral = limits.GetPitchLateralSpeed(passer.PlayerStats), maximum = limits.GetSpeed(passer.PlayerStats);
        // The aim is where the receiver will be at his present velocity, or his present place if
        // ball and runner never meet; t is the flight time he is told to expect.
        Vector2 p = PitchTurns.MeetingPoint(_targetPlayer.PitchPosition, PitchTurns.VelocityOf(_targetPlayer), passer.PitchPosition, lateral,
            out float t);
        ball.ThrowBallToTarget(new Vector3(p.X, kTargetOffloadCatchHeight, p.Y), lateral, maximum, true);
        CatchPassEvents.Fire(_targetPlayer, CatchPassEvents.Fill(_catchEvent, "CatchPass", passer, ball, t, p, _passQuality, fromOffload: true));
        passer.InvokeMessage(passer.Message(MessageNames.Offload, passer, ball));
    }

    public void ReleaseBallUntargeted()
    {
        var passer = Player.Value;
        if (!passer.IsAlive() || !passer.PlayerInPossession()) return;
        var ball = passer.PlayerPossession!.PossessionBall!;
        passer.PlayerPossession.DepossessBall();
        Vector2 heading = passer.Team.IsAlive() ? passer.Team.TeamHeading : new Vector2(0f, 1f);
        // Degrees from the team heading, positive to the right: right gives 80 to 120, left -80 to
        // -120, anything else -160 to -120, which is backwards and to the left.
        float angle = _throwDirection switch
        {
            PassAction.Direction.Right => 80f + Rng.Range(0f, 40f),
            PassAction.Direction.Left => -80f - Rng.Range(0f, 40f),
            _ => Rng.Range(0f, 40f) - 160f,
        };
        // The loose ball lands only 1 to 3 units from the passer, aimed at height 0 instead of
        // catching height.
        Vector2 target = passer.PitchPosition + PitchTurns.TurnAboutUp(heading, angle) * Rng.Range(1f, 3f);
        var limits = passer.PlayerLimits.Offloading;
        ball.ThrowBallToTarget(new Vector3(target.X, 0f, target.Y), limits.GetPitchLateralSpeed(passer.PlayerStats),
            limits.GetSpeed(passer.PlayerStats), false);
        passer.InvokeMessage(passer.Message(MessageNames.Offload, null, ball));
    }
}
