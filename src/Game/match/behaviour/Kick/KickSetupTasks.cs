/*
 * Puts the kicker and the ball in place before a kick is struck. The placement helpers find the
 * kick's spot and its vector to goal, which Kick.KickPositioning turns into marks for player and
 * ball. KickSetupTask resets the player to the start of an animated approach and reacts to its
 * triggers, while KickQuickSetup walks him to the mark. Both work out spot, vector and positioning
 * in OnStart and keep them for later callbacks, so the marks stay put when the ball or player
 * moves.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Where a kick is taken from and how the kicker and ball are placed for it.</summary>
public static class KickSetupPlacement
{
    /// <summary>The event's spot, the restart's origin, the carrier's place or the ball's, in that order.</summary>
    public static Vector2 GetBallRootPosition(KickEvent? kickEvent, Player player, Match? match)
    {
        if (kickEvent?.InitialPosition is { } initial) return initial;
        // A restart outranks possession, so a kicker who has picked the ball up elsewhere is still
        // sent to the restart's origin.
        if (match.IsAlive() && match.State.IsRestartOfPlayState(Match.MatchState.OpenPlay)) return match.LastRestartOfPlayOrigin;
        if (player.PlayerInPossession()) return player.PitchPosition;
        var ball = match.IsAlive() ? match.Ball : null;
        // With no live ball the player's own place serves, so the caller gets a spot in every
        // case.
        return ball.IsAlive() ? ball.PitchPosition : player.PitchPosition;
    }

    /// <summary>
    /// Points from the spot to the middle of the try line the team attacks. With that line at 50
    /// and a heading of 1, a root of (10, 20) gives (-10, 30). Without a pitch the line counts as
    /// 0, and without a team the heading counts as 1.
    /// </summary>
    public static Vector2 GetVectorToGoal(Vector2 root, Player player, Match? match)
    {
        float tryLine = match.IsAlive() && match.Pitch != null ? match.Pitch.TryLineOffset : 0f;
        float heading = player.Team.IsAlive() ? player.Team.TeamHeading.Y : 1f;
        return new Vector2(0f, tryLine * heading) - root;
    }

    /// <summary>A held kick is taken from the hands; a placed one sits still on its tee.</summary>
    public static void SetBall(Player player, Ball? ball, KickEvent.KickType type, in Kick.KickPositioning positioning, Vector2 root,
        Vector2 toGoal)
    {
        if (!ball.IsAlive()) return;
        if (Kick.IsHeldKick(type))
        {
            // Possession is taken only when he does not hold this very ball, so calling this again
            // for a held kick changes nothing.
            if (!ReferenceEquals(player.PlayerPossession?.PossessionBall, ball)) player.PlayerPossession?.PossessBall(ball);
            return;
        }
        // He must let go before the ball is placed, or it would be on the tee and in his hands at
        // once.
        if (player.PlayerInPossession()) player.PlayerPossession!.DepossessBall();
        positioning.GetBallReadyPosition(root, toGoal, out var position, out var orientation);
        ball.Position = position;
        ball.Rotation = orientation;
        ball.SetBallMode(Ball.Mode.Frozen);
    }

    /// <summary>
    /// Drops the height: world X and Z become pitch X and Y. The facing is not normalised and may
    /// be zero, so check its length before normalising it.
    /// </summary>
    public static void GetReady(in Kick.KickPositioning positioning, Vector2 root, Vector2 toGoal, out Vector2 position, out Vector2 facing)
    {
        positioning.GetPlayerReadyPosition(root, toGoal, out var p, out var d);
        position = new Vector2(p.X, p.Z);
        facing = new Vector2(d.X, d.Z);
    }

    public static Ball? MatchBall(Player player) => player.Team.IsAlive() && player.Team.Match.IsAlive() ? player.Team.Match.Ball : null;
}

/// <summary>Walks the kicker through the set-up animation to the ball; the first trigger readies the ball, the second ends it.</summary>
[TreeType]
public class KickSetupTask : PlayerTask<KickSetupAction>
{
    public SharedPlayerMovementController MovementController = new();
    public SharedMatch Match = new();
    public SharedBool Skipped = new();

    private KickEvent.KickType _kickType;
    private int _kickVariant;
    private Vector2 _ballRootPosition;
    private Vector2 _vectorToGoal;
    private Kick.KickPositioning _positioning;
    /// <summary>
    /// False until the first trigger has readied the ball; it tells OnAnimationTrigger which of the
    /// two triggers has come.
    /// </summary>
    private bool _waitForEndTrigger;
    /// <summary>
    /// Set by the second trigger, or earlier when readying the ball leaves it in the kicker's
    /// hands.
    /// </summary>
    private bool _canFinish;

    public override string ActionName => "Kick Setup";

    public override void OnStart()
    {
        base.OnStart();
        var player = Player.Value;
        var kickEvent = Event.Value as KickEvent;
        // Cleared before the early return, as the task can be entered again and a leftover
        // _canFinish would end the new set-up at once.
        _waitForEndTrigger = _canFinish = false;
        if (!player.IsAlive() || kickEvent == null) return;
        _kickType = kickEvent.Type;
        _kickVariant = kickEvent.Variant;
        var ball = KickSetupPlacement.MatchBall(player);
        // Done before the root is worked out: with no spot in the event and no restart, possession
        // makes the root the kicker's own place. SetBall later takes the ball from him to put it
        // down.
        if (_kickType == KickEvent.KickType.Placed && ball.IsAlive() && !player.PlayerInPossession()) player.PlayerPossession?.PossessBall(ball);
        var match = Match.Value;
        _ballRootPosition = KickSetupPlacement.GetBallRootPosition(kickEvent, player, match);
        _vectorToGoal = KickSetupPlacement.GetVectorToGoal(_ballRootPosition, player, match);
        _positioning = Kick.GetKickPositioning(_kickType, _kickVariant);
        _positioning.GetPlayerInitialPosition(_ballRootPosition, _vectorToGoal, out var position, out var direction);
        // This is the approach's starting mark, not the ready mark; the animation covers the
        // distance between them.
        player.FullReset(new Vector2(position.X, position.Z), new Vector2(direction.X, direction.Z));
        if (player.PlayerMotion.IsAlive()) player.PlayerMotion.SkipNavigationUpdate = true;
        if (ball.IsAlive())
        {
            // Only the tee is positioned here. The ball itself waits for SetBall at the first
            // trigger or on a skip.
            _positioning.GetBallReadyPosition(_ballRootPosition, _vectorToGoal, out var ready, out _);
            ball.KickingTeePosition = new Vector2(ready.X, ready.Z);
        }
        if (Action != null)
        {
            // Type and variant go in first because BeginAction takes neither as an argument.
            Action.KickType = _kickType;
            Action.KickVariant = _kickVariant;
            Action.BeginAction();
        }
        if (player.Team.IsAlive()) player.Team.UnsetPlayerSkipPosition(player);
    }

    private void SetBall()
    {
        var player = Player.Value;
        if (!player.IsAlive()) return;
        KickSetupPlacement.SetBall(player, KickSetupPlacement.MatchBall(player), _kickType, _positioning, _ballRootPosition, _vectorToGoal);
        // With the ball in hand there is nothing left to wait for, so a held kick finishes at the
        // first trigger. A placed ball has been released by now and needs the second.
        if (player.PlayerInPossession()) _canFinish = true;
    }

    public override bool OnAnimationTrigger()
    {
        if (!_waitForEndTrigger)
        {
            SetBall();
            _waitForEndTrigger = true;
        }
        else _canFinish = true;
        return true;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        // A skip jumps to the end state whatever stage the animation has reached. SetBall may
        // already have run, but repeating it places the ball from the same stored values.
        if (Skipped.Value && player.IsAlive())
        {
            SetBall();
            KickSetupPlacement.GetReady(_positioning, _ballRootPosition, _vectorToGoal, out var position, out var facing);
            // Only the position on the pitch changes; the player's height is kept.
            player.Transform.LocalPosition = new Vector3(position.X, player.Transform.LocalPosition.Y, position.Y);
            // Normalising a zero facing would give NaN, so in that case he keeps the facing he
            // has.
            if (player.PlayerMotion.IsAlive() && facing.LengthSquared() > 0f) player.PlayerMotion.CurrentFacing = Vector2.Normalize(facing);
            Action?.Skip();
            return TreeStatus.Success;
        }
        return _canFinish ? TreeStatus.Success : base.OnUpdate();
    }
}

/// <summary>Set-up without an animation: the ball is readied at once and the kicker walks to his mark.</summary>
[TreeType]
public class KickQuickSetup : ActionTask
{
    public SharedPlayer Player = new();
    public SharedPlayerMovementController MovementController = new();
    public SharedBaseEvent Event = new();
    public SharedMatch Match = new();
    public SharedFloat Urgency = 0.8f;
    public SharedFloat SlowFactor = 4f;
    public SharedFloat FinishRange = 0.1f;
    /// <summary>
    /// True uses the facing that belongs to the kick's positioning; false turns him along his
    /// team's heading.
    /// </summary>
    public SharedBool FacingGoal = true;

    private Vector2 _ballRootPosition;
    private Vector2 _vectorToGoal;
    private Kick.KickPositioning _positioning;
    private KickEvent.KickType _kickType;
    /// <summary>
    /// True while the ball still lies on the ground for a held kick and must be picked up on
    /// arrival.
    /// </summary>
    private bool _pickUpAtMark;
    /// <summary>
    /// Where the ball lay when the walk began; BallStillLies compares against it.
    /// </summary>
    private Vector2 _ballLies;

    public override void OnStart()
    {
        var player = Player.Value;
        var kickEvent = Event.Value as KickEvent;
        // Reset ahead of the early return so that a pick-up left from an earlier run is not acted
        // on.
        _pickUpAtMark = false;
        if (!player.IsAlive() || kickEvent == null) return;
        var match = Match.Value;
        _kickType = kickEvent.Type;
        _ballRootPosition = KickSetupPlacement.GetBallRootPosition(kickEvent, player, match);
        _vectorToGoal = KickSetupPlacement.GetVectorToGoal(_ballRootPosition, player, match);
        _positioning = Kick.GetKickPositioning(_kickType, kickEvent.Variant);
        var ball = KickSetupPlacement.MatchBall(player);
        if (ball.IsAlive()) ball.KickingTeePosition = _ballRootPosition;
        // A dead ball on the spot stays there until the kicker has walked up to it, or it would fly into his hands.
        _pickUpAtMark = Kick.IsHeldKick(_kickType) && ball.IsAlive() && ball.BallMode == DerirIvav.Ball.Mode.Frozen &&
            !player.PlayerInPossession();
        if (_pickUpAtMark) _ballLies = ball!.PitchPosition;
        else KickSetupPlacement.SetBall(player, ball, _kickType, _positioning, _ballRootPosition, _vectorToGoal);
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!player.IsAlive() || !controller.IsAlive()) return TreeStatus.Failure;
        // Someone else kicked or took the ball while he walked: he has no kick left to take.
        if (_pickUpAtMark && !BallStillLies(KickSetupPlacement.MatchBall(player))) return TreeStatus.Failure;
        // The mark comes from values fixed in OnStart, so it does not drift while he walks.
        KickSetupPlacement.GetReady(_positioning, _ballRootPosition, _vectorToGoal, out var position, out var facing);
        Vector2 finalFacing = FacingGoal.Value || !player.Team.IsAlive() ? facing : player.Team.TeamHeading;
        controller.GoToTargetExactWithFinalFacing(position, finalFacing, Urgency.Value, true, SlowFactor.Value);
        if (Vector2.Distance(player.PitchPosition, position) <= FinishRange.Value)
        {
            if (_pickUpAtMark)
            {
                // Picking up happens once, on arrival, and only after the check above has found
                // the ball still there in this same update.
                _pickUpAtMark = false;
                KickSetupPlacement.SetBall(player, KickSetupPlacement.MatchBall(player), _kickType, _positioning, _ballRootPosition,
                    _vectorToGoal);
            }
            return TreeStatus.Success;
        }
        // Renewed on each update of the walk, so the team holds his mark and final facing until he
        // arrives.
        if (player.Team.IsAlive()) player.Team.SetPlayerSkipPosition(player, position, finalFacing);
        return TreeStatus.Running;
    }

    // The restart may bring the ball to its spot meanwhile; anywhere else, or in play, it is no longer his to kick.
    private bool BallStillLies(Ball? ball) =>
        ball.IsAlive() && ball.BallMode == DerirIvav.Ball.Mode.Frozen &&
        (Vector2.DistanceSquared(ball.PitchPosition, _ballLies) < kMovedSquared ||
            Vector2.DistanceSquared(ball.PitchPosition, _ballRootPosition) < kMovedSquared);

    /// <summary>
    /// Squared distance, so half a metre: a ball 0.4 away (0.16) still counts as lying there, one
    /// 0.6 away (0.36) does not.
    /// </summary>
    private const float kMovedSquared = 0.25f;
}
