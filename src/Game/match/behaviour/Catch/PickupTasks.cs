/*
 * Times a player's pick-up animation to meet a moving loose ball, and walks a player to the ball
 * at a penalty. PickupBallTask enters the player in the match's shared ball competition when it
 * starts, then tries to begin the pick-up on each update until the ball is low enough and can be
 * met in time. Who gets the ball is settled later, at the animation trigger, not when the pick-up
 * begins. PenaltyPickupEventHandler works on its own: a far approach, a near approach, then a
 * timed wait.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Picking up a loose ball, and walking to the ball at a penalty.

/// <summary>Picks up a loose ball: waits for it to be low and the knock-on settled, then times the pick-up to meet it.</summary>
[TreeType]
public class PickupBallTask : PlayerTask<PickupBallAction>
{
    public const string kPickupBallActionName = "Pickup Ball";
    public const float kMaximumPickupHeight = 2.0f;
    public const float kCompetitionStaleTime = 0.5f;

    public SharedMatch Match = new();
    public SharedFloat KnockOnIgnoreTime = new();
    public SharedBool Possession = new();
    public SharedFloat EndDelay = new();
    /// <summary>
    /// Both speeds divide the action's pick-up time, so the higher speed gives the shorter
    /// duration. A pick-up time of 1 s with speeds 1 and 2.5 may last from 1 s down to 0.4 s.
    /// </summary>
    public SharedFloat MinimumPickupSpeed = 1f;
    public SharedFloat MaximumPickupSpeed = 2.5f;

    public override string ActionName => kPickupBallActionName;

    private Ball? _ball;
    private bool _pickupStarted;
    private float _pickupDuration;
    /// <summary>
    /// NaN means no end countdown is running; OnAnimationTrigger starts one.
    /// </summary>
    private float _endDelay = float.NaN;

    public bool PickupStarted => _pickupStarted;

    public override void OnStart()
    {
        base.OnStart();
        var e = Event.Value;
        if (e == null)
        {
            // With no ball, the first check in OnUpdate ends the task with Success.
            _ball = null;
            return;
        }
        _ball = e.ReferenceBall;
        _pickupDuration = Action?.PickupTime ?? float.NaN;
        _pickupStarted = false;
        _endDelay = float.NaN;
        JoinCompetition(Match.Value, Player.Value);
        // The result can be ignored because OnUpdate tries again for as long as _pickupStarted is
        // false.
        TryStartPickup();
    }

    private bool TryStartPickup()
    {
        var player = Player.Value;
        if (!_ball.IsAlive() || !player.IsAlive() || Action == null) return false;
        if (_ball.EffectivePosition.Y > kMaximumPickupHeight) return false;
        var knockOn = Match.Value.IsAlive() ? Match.Value.CurrentKnockOn : null;
        // A knock-on at 10 s with an ignore time of 0.5 s holds the pick-up back until 10.5 s.
        if (knockOn != null && Time.Elapsed < knockOn.MatchRealTime + KnockOnIgnoreTime.Value) return false;
        var motion = player.PlayerMotion;
        float speed = motion.IsAlive() ? motion.MaximumVelocity.Y : 0f;
        MathfExtensions.GetMovingIntersectionPoint(_ball.PitchPosition, _ball.EffectivePitchVelocity, player.PitchPosition, speed,
            out Vector2 velocity, out float t);
        float slowest = _pickupDuration / MinimumPickupSpeed.Value;
        // NaN is taken as no meeting point. A ball further off in time than the slowest pick-up is
        // refused and tried again next update: with a limit of 1 s, a meeting in 1.4 s has to
        // wait.
        if (float.IsNaN(t) || t > slowest) return false;
        // Set only after every refusal has passed, so a failed try leaves the player's movement
        // alone.
        if (motion.IsAlive()) motion.CurrentPitchVelocity = velocity;
        // Speeds set the wrong way round in a tree still give a range to clamp into.
        float fastest = _pickupDuration / MaximumPickupSpeed.Value;
        // With a range of 0.4 to 1 s, a meeting in 0.2 s gives 0.4 and one in 0.7 s stays 0.7. A
        // speed of zero makes a bound infinite, and then the meeting time is used unclamped.
        Action.Duration = float.IsFinite(fastest) && float.IsFinite(slowest)
            ? Math.Clamp(t, MathF.Min(fastest, slowest), MathF.Max(fastest, slowest)) : t;
        Action.BeginAction();
        _pickupStarted = true;
        return true;
    }

    public override TreeStatus OnUpdate()
    {
        if (!_ball.IsAlive()) return TreeStatus.Success;
        var holder = _ball.PossessionPlayer;
        // A holder on his feet ends the task, whoever he is; a downed holder does not, so the
        // pick-up goes on.
        if (holder.IsAlive() && !(holder.PlayerAI.IsAlive() && holder.PlayerAI.IsDowned)) return TreeStatus.Success;
        if (!_pickupStarted && !TryStartPickup()) return TreeStatus.Running;
        if (!float.IsNaN(_endDelay))
        {
            // A delay of 0.25 s at 0.1 s a frame runs out on the third update.
            _endDelay -= Time.DeltaTime;
            if (_endDelay <= 0f) Action?.EndAction();
        }
        return base.OnUpdate();
    }

    /// <summary>
    /// Gives the ball to this player only if he wins it, but starts the end countdown for winner
    /// and loser alike.
    /// </summary>
    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        var match = Match.Value;
        if (player.IsAlive() && _ball.IsAlive() && match.IsAlive() && WinsPickup(player, match))
        {
            Possession.Value = true;
            player.PlayerPossession?.PossessBall(_ball);
            player.InvokeMessage("SuccessfulPickupBall");
        }
        _endDelay = EndDelay.Value;
        return true;
    }

    private bool WinsPickup(Player player, Match match)
    {
        // Outside open play there is no contest to settle: being nearer than the retrieve range is
        // enough.
        if (match.State != DerirIvav.Match.MatchState.OpenPlay)
        {
            float range = player.PlayerLimits.Other.MaximumBallRetrieveRange;
            return Vector2.Distance(player.PitchPosition, _ball!.PitchPosition) < range;
        }
        return WinsCompetition(match, player);
    }

    /// <summary>
    /// Settles the ball between the players who went for it. A contest settled more than half a second ago is
    /// history: the player starts a fresh one on his own.
    /// </summary>
    public static bool WinsCompetition(Match match, Player player)
    {
        var competition = match.CurrentBallCompetition;
        if (competition == null || (competition.Resolved && competition.ElapsedTime > kCompetitionStaleTime))
        {
            competition = match.NewBallCompetition();
            competition.AddPlayerToCompetition(player);
            match.CurrentBallCompetition = competition;
        }
        competition.ResolveCompetition(false);
        return ReferenceEquals(competition.WinningPlayer, player);
    }

    /// <summary>Makes sure the match has a contest for the loose ball and enters the player in it.</summary>
    public static void JoinCompetition(Match? match, Player? player)
    {
        if (!match.IsAlive()) return;
        // An existing contest is kept even when it is already resolved; WinsCompetition is where a
        // stale one is replaced.
        match.CurrentBallCompetition ??= match.NewBallCompetition();
        match.CurrentBallCompetition.AddPlayerToCompetition(player);
    }
}

/// <summary>Walks to the ball at a penalty and lingers a while once the decision has moved on.</summary>
[TreeType]
public class PenaltyPickupEventHandler : ActionTask
{
    public SharedBaseEvent Event = new();
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public float FarBallUrgency;
    public float NearBallUrgency;
    public float NearDistance;
    public float WaitTime;
    public SharedString PenaltyPickupEventName = new();

    /// <summary>
    /// Latches once the player is near, so he does not fall back to the far approach if the ball
    /// moves away.
    /// </summary>
    private bool _inRange;
    private float? _finishTime;

    public override void OnStart()
    {
        _inRange = false;
        _finishTime = null;
    }

    public override void OnEnd() => _finishTime = null;

    public override TreeStatus OnUpdate()
    {
        var e = Event.Value;
        var ball = e?.ReferenceBall;
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!ball.IsAlive() || !player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        if (!_inRange)
        {
            if (TaskExtensions.GoToBall(player, controller, ball, true, false, FarBallUrgency, true) < NearDistance) _inRange = true;
            return TreeStatus.Running;
        }
        TaskExtensions.GoToBall(player, controller, ball, false, true, NearBallUrgency, true);
        if (_finishTime is { } finish) return Time.Elapsed >= finish ? TreeStatus.Success : TreeStatus.Running;
        // Without an AI the task's own event name stands in; the event cannot be null here, since
        // the ball came from it.
        string? current = player.PlayerAI.IsAlive() ? player.PlayerAI.GetCurrentEvent() : e!.EventName;
        // Set once, because later updates return at the finish check above. A change seen at 30 s
        // with a wait of 2 s succeeds from 32 s on.
        if (current != PenaltyPickupEventName.Value) _finishTime = Time.Elapsed + WaitTime;
        return TreeStatus.Running;
    }
}
