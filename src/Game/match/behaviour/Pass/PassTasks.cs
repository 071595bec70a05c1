using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>Angles on the pitch plane as seen from above: positive turns to the player's right.</summary>
public static class PitchTurns
{
    public static float SignedAngleAboutUp(Vector2 from, Vector2 to) =>
        VectorExtensions.SignedAngle(new Vector3(from.X, 0f, from.Y), new Vector3(to.X, 0f, to.Y), Vector3.UnitY);

    public static Vector2 TurnAboutUp(Vector2 direction, float degrees) => direction.Rotate(-degrees);

    public static Vector2 ForwardOf(Player player) =>
        player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentFacing : new Vector2(0f, 1f);

    public static Vector2 VelocityOf(Player player) =>
        player.PlayerMotion.IsAlive() ? player.PlayerMotion.CurrentPitchVelocity : Vector2.Zero;

    public static float MaximumForwardSpeed(Player player) =>
        player.PlayerMotion.IsAlive() ? player.PlayerMotion.MaximumVelocity.Y : 0f;

    /// <summary>
    /// The forward pitch speed a runner averages over the next <paramref name="time"/> seconds from his present forward
    /// speed, speeding up as his speed profile allows up to his top speed.
    /// </summary>
    public static float AverageForwardSpeed(Player player, float forwardSpeed, float time)
    {
        var motion = player.PlayerMotion;
        if (!motion.IsAlive() || !(time > 0f)) return forwardSpeed;
        const int kSteps = 8;
        float top = MaximumForwardSpeed(player), dt = time / kSteps, v = forwardSpeed, covered = 0f;
        var profile = motion.SpeedProfile;
        for (int i = 0; i < kSteps; i++)
        {
            float next = MathF.Min(top, v + profile.GetForwardAcceleration(player.PlayerStats, MathF.Abs(v)) * dt);
            covered += 0.5f * (v + MathF.Max(next, v)) * dt;
            v = MathF.Max(next, v);
        }
        return covered / time;
    }

    /// <summary>Where a ball at speed from <paramref name="from"/> meets a runner; his present place when it never does.</summary>
    public static Vector2 MeetingPoint(Vector2 runner, Vector2 runnerVelocity, Vector2 from, float speed, out float time)
    {
        var p = MathfExtensions.GetMovingIntersectionPoint(runner, runnerVelocity, from, speed, out _, out time);
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(time)) return p;
        time = speed > 0f ? Vector2.Distance(runner, from) / speed : 0f;
        return runner;
    }
}

/// <summary>A pass to a chosen receiver: the ball leaves the hands at the pass animation's trigger.</summary>
[TreeType]
public class PassToPlayerTask : PlayerTask<PassAction>
{
    private readonly CatchPassEvent _catchEvent = new();

    public const float kTargetPassCatchHeight = 1.3f;
    public const string kPassActionName = "Pass";
    public const float kMaximumForwardDrift = 0.5f;

    protected Ball? _ball;
    protected float _passQuality;
    protected bool _dropGoalPass;
    // A passer who had the ball as the pass began and lost it before the release (the referee took it dead, a
    // second trigger after the release) must not gather it back from wherever it is now.
    protected bool _heldAtEntry;

    public override string ActionName => kPassActionName;

    /// <summary>Set by the play-the-ball variants, which hold the pass until the ball is rolled back.</summary>
    protected virtual PlayTheBallWait? Wait => null;

    /// <summary>Whether a play-the-ball player without any event lets the pass start at once.</summary>
    protected virtual bool StartWithoutEvent => false;

    public override void OnStart()
    {
        base.OnStart();
        if (Wait is { } wait) wait.Start(Player.Value);
        else EnterPass();
    }

    public override TreeStatus OnUpdate()
    {
        if (Wait is not { } wait) return base.OnUpdate();
        if (wait.Tick(StartWithoutEvent)) EnterPass();
        return wait.Ended ? base.OnUpdate() : TreeStatus.Running;
    }

    /// <summary>The normal entry after the base start: take the ball from the event and begin the pass.</summary>
    protected void EnterPass()
    {
        _ball = Event.Value?.ReferenceBall;
        _heldAtEntry = Player.Value?.PlayerInPossession() ?? false;
        StartAction();
    }

    public virtual void StartAction()
    {
        if (Action == null) return;
        var target = Event.Value?.ReferencePlayer;
        if (target.IsAlive()) PassToPlayer(target, 1f);
        Action.BeginAction();
    }

    public void PassToPlayer(Player? targetPlayer, float passQuality)
    {
        var passer = Player.Value;
        if (Action == null || !passer.IsAlive()) return;
        Action.TargetPlayer = targetPlayer;
        _passQuality = passQuality;
        if (!targetPlayer.IsAlive()) return;
        float angle = PitchTurns.SignedAngleAboutUp(PitchTurns.ForwardOf(passer), targetPlayer.PitchPosition - passer.PitchPosition);
        Action.ThrowDirection = PassCalculation.GetPlayerDirectionFromSignedAngle(passer, angle) ?? PassAction.Direction.Left;
        float distance = Vector3.Distance(passer.Transform.LocalPosition, targetPlayer.Transform.LocalPosition);
        Action.ThrowPassLength = PassCalculation.GetPassLengthFromDistance(passer, distance) ?? PassAction.PassLength.Long;
        _dropGoalPass = passer.IsActionAvailable(DerirIvav.Player.InputActions.DropGoal);
        if (_dropGoalPass) return;
        CatchPassEvents.Fire(targetPlayer, CatchPassEvents.Fill(_catchEvent, "PreCatchPass", passer, passer.PlayerPossession?.PossessionBall,
            1f, new Vector2(targetPlayer.PitchPosition.X, passer.PitchPosition.Y), passQuality, fromOffload: false));
    }

    public override bool OnAnimationTrigger()
    {
        var passer = Player.Value;
        if (!passer.IsAlive()) return true;
        if (passer.PlayerInPossession()) ReleaseHeldBall();
        else if (!_heldAtEntry) passer.PlayerPossession?.PossessBall(_ball);
        return true;
    }

    protected virtual void ReleaseHeldBall() => ReleaseBall();

    public void ReleaseBall()
    {
        var passer = Player.Value;
        var target = Action?.TargetPlayer;
        if (!target.IsAlive() || !passer.IsAlive() || !passer.PlayerInPossession()) return;
        var ball = passer.PlayerPossession!.PossessionBall!;
        passer.PlayerPossession.DepossessBall();
        var limits = passer.PlayerLimits.Passing;
        Vector2 q = target.PitchPosition, b = ball.PitchPosition;
        float d = Vector2.Distance(q, b);
        float lateral = limits.GetPitchLateralSpeed(d, passer.PlayerStats);
        float maximum = limits.GetSpeed(d, passer.PlayerStats);
        var e = CatchPassEvents.Fill(_catchEvent, "CatchPass", passer, ball, null, null, _passQuality, fromOffload: false);
        if (_dropGoalPass)
        {
            ball.ThrowBallToTarget(new Vector3(q.X, kTargetPassCatchHeight, q.Y), lateral, maximum, true);
            e.ReferenceTime = maximum > 0f ? d / maximum : 0f;
            e.ReferencePosition = q;
            e.HangBack = true;
        }
        else
        {
            float h = passer.Team.IsAlive() ? passer.Team.TeamHeading.Y : 1f;
            var runner = new Vector2(0f, Mathf.Lerp(PitchTurns.VelocityOf(target).Y, h * PitchTurns.MaximumForwardSpeed(target), 0.9f));
            Vector2 p = PitchTurns.MeetingPoint(q, runner, b, lateral, out float t);
            // Top speed at once is more than a receiver jogging onto the pass can make: aimed there, the ball is in front of him.
            float forward = h * PitchTurns.VelocityOf(target).Y;
            float average = PitchTurns.AverageForwardSpeed(target, forward, t);
            if (average < h * runner.Y)
            {
                runner = new Vector2(0f, h * average);
                p = PitchTurns.MeetingPoint(q, runner, b, lateral, out t);
            }
            // The passer's run carries the ball on, but no further than a referee lets pass: he calls it forward at a metre.
            float drift = MathF.Min(h * t * 0.5f * PitchTurns.VelocityOf(passer).Y, kMaximumForwardDrift);
            float limitY = h * MathF.Min(h * p.Y, h * b.Y + drift);
            var c = new Vector2(p.X, limitY);
            float toMeet = Vector2.Distance(p, b);
            // A receiver met where the ball already is leaves no distance to scale by.
            float scale = toMeet > 0f ? Vector2.Distance(c, b) / toMeet : 1f;
            // Held back to c, the ball still takes t to get there: the catch is timed for t, and a ball there sooner is past him.
            ball.ThrowBallToTarget(new Vector3(c.X, kTargetPassCatchHeight, c.Y), lateral * scale, maximum * scale, true);
            e.ReferenceTime = t;
            e.ReferencePosition = c;
        }
        CatchPassEvents.Fire(target, e);
        passer.InvokeMessage(passer.Message(MessageNames.Pass, passer, ball));
    }
}

/// <summary>A pass in the direction and length asked for, to whoever the option table holds there, or loose.</summary>
[TreeType]
public class PassToDirectionTask : PassToPlayerTask
{
    public override void StartAction()
    {
        if (Action == null) return;
        PassInLateralDirection(Event.Value as PassToDirectionEvent);
        Action.BeginAction();
    }

    public void PassInLateralDirection(PassToDirectionEvent? passEvent)
    {
        var passer = Player.Value;
        if (passEvent == null || Action == null || !passer.IsAlive()) return;
        var table = passer.PlayerPossession?.PassCalculation;
        var cell = PassTaskTables.Receiver(table, passEvent.Direction, passEvent.Length);
        if (cell.Player.IsAlive())
        {
            PassToPlayer(cell.Player, cell.Quality);
            return;
        }
        Vector2 heading = passer.Team.IsAlive() ? passer.Team.TeamHeading : new Vector2(0f, 1f);
        Vector2 aim = passEvent.Direction switch
        {
            PassAction.Direction.Right => PitchTurns.TurnAboutUp(heading, 90f),
            PassAction.Direction.Left => PitchTurns.TurnAboutUp(heading, -90f),
            _ => heading,
        };
        float angle = PitchTurns.SignedAngleAboutUp(PitchTurns.ForwardOf(passer), aim);
        Action.ThrowDirection = PassCalculation.GetPlayerDirectionFromSignedAngle(passer, angle) ?? PassAction.Direction.Left;
        Action.ThrowPassLength = passEvent.Length;
        Action.TargetPlayer = null;
    }

    protected override void ReleaseHeldBall()
    {
        if (Action?.TargetPlayer.IsAlive() == true) ReleaseBall();
        else ReleaseBallUntargeted();
    }

    public void ReleaseBallUntargeted()
    {
        var passer = Player.Value;
        if (!passer.IsAlive() || !passer.PlayerInPossession()) return;
        var ball = passer.PlayerPossession!.PossessionBall!;
        passer.PlayerPossession.DepossessBall();
        Vector2 heading = passer.Team.IsAlive() ? passer.Team.TeamHeading : new Vector2(0f, 1f);
        var direction = (Action?.ThrowDirection ?? PassAction.Direction.Left) switch
        {
            PassAction.Direction.Right => PitchTurns.TurnAboutUp(heading, 80f + Rng.Range(0f, 30f)),
            PassAction.Direction.Left => PitchTurns.TurnAboutUp(heading, -80f - Rng.Range(0f, 30f)),
            _ => PitchTurns.TurnAboutUp(-heading, Rng.Range(0f, 30f)),
        };
        float distance = Rng.Range(2f, 10f);
        Vector2 target = ball.PitchPosition + direction * distance;
        var limits = passer.PlayerLimits.Passing;
        ball.ThrowBallToTarget(new Vector3(target.X, ball.Position.Y, target.Y), limits.GetPitchLateralSpeed(distance, passer.PlayerStats),
            limits.GetSpeed(distance, passer.PlayerStats), false);
        passer.InvokeMessage(passer.Message(MessageNames.Pass, null, ball));
    }
}

/// <summary>The option-table lookups the pass and offload tasks share.</summary>
public static class PassTaskTables
{
    /// <summary>Locks the table for the pass and reads the cell, falling back between short and long; an offload has no fallback.</summary>
    public static PassCalculation.PassResult Receiver(PassCalculation? table, PassAction.Direction direction, PassAction.PassLength length)
    {
        if (table == null) return default;
        table.Lock = true;
        var cell = table[direction, length];
        if (cell.Player.IsAlive()) return cell;
        return length switch
        {
            PassAction.PassLength.Long => table[direction, PassAction.PassLength.Short],
            PassAction.PassLength.Short => table[direction, PassAction.PassLength.Long],
            _ => cell,
        };
    }
}

/// <summary>
/// A passing task fills its own template, emptied first so it holds only what it sets, and the receiver gets a copy
/// that is one of his own events.
/// </summary>
internal static class CatchPassEvents
{

    public static CatchPassEvent Fill(CatchPassEvent template, string name, Player? passer, Ball? ball, float? time, Vector2? position,
        float quality, bool fromOffload)
    {
        CatchPassEvent.Empty.CloneMembers(template);
        template.EventName = name;
        template.ReferencePlayer = passer;
        template.ReferenceBall = ball;
        template.ReferenceTime = time;
        template.ReferencePosition = position;
        template.PassQuality = quality;
        template.FromOffload = fromOffload;
        return template;
    }

    public static void Fire(Player? target, CatchPassEvent template)
    {
        var ai = target?.PlayerAI;
        ai?.FireEvent(ai.CopyOf(template));
    }
}
