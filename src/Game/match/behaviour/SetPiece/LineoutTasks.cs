using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

internal static class LineoutTaskKit
{
    public const string kPrepareLineout = "PrepareLineout";
    public const string kBeginLineout = "BeginLineout";

    public static Lineout? LineoutOf(SharedMatch? match) => match?.Value?.CurrentBreakdown as Lineout;

    public static LineoutEntryPoint? EntryOf(Lineout lineout, Player? player) => lineout.GetEntryPoint(player) as LineoutEntryPoint;

    public static float Side(Lineout lineout) => lineout.CurrentPosition.X >= 0f ? 1f : -1f;
}

/// <summary>The thrower readies the throw and tells everyone in the line-out to get ready.</summary>
[TreeType]
public class LineoutPrepareThrowTask : PlayerTask
{
    public SharedMatch Match = new();

    public const string kActionName = "Lineout Throw";

    private Lineout? _lineout;
    // Only copied from: each engager gets a copy of his own.
    private readonly BaseEvent _prepareEvent = new() { EventName = LineoutTaskKit.kPrepareLineout };

    public override string ActionName => kActionName;

    public override void OnStart()
    {
        base.OnStart();
        _lineout = LineoutTaskKit.LineoutOf(Match);
        if (_lineout == null) return;
        _lineout.FireEventOnEngagers(_prepareEvent);
        BaseAction?.BeginAction();
    }
}

/// <summary>Aims at the winning group's catcher, times everyone's jump against the throw and throws at the release moment.</summary>
[TreeType]
public class LineoutThrowTask : PlayerTask<LineoutThrowAction>
{
    public const float kCatchHeight = 3.5f;
    public const float kCatchForward = 1.0f;
    public const string kJumpActionName = "Lineout Jump";

    public SharedMatch Match = new();

    private Lineout? _lineout;
    private LineoutEntryPoint? _entryPoint;
    private float _delay;
    private Vector2 _target;
    private readonly BaseEvent _beginEvent = new() { EventName = LineoutTaskKit.kBeginLineout };

    public override string ActionName => "Lineout Release";

    public Vector2 Target => _target;

    /// <summary>A metre beyond the catcher, away from the centre line, level with the thrower.</summary>
    public static Vector2 ThrowTarget(Vector2 catcher, Vector2 thrower) =>
        new(catcher.X + (catcher.X >= 0f ? 1f : -1f) * kCatchForward, thrower.Y);

    private static float ThrowSpeed(Player player) => player.PlayerLimits.Breakdowns.LineoutThrowSpeed;

    public override void OnStart()
    {
        base.OnStart();
        _lineout = LineoutTaskKit.LineoutOf(Match);
        _delay = 0f;
        var player = Player.Value;
        if (_lineout == null || !player.IsAlive()) return;
        _lineout.GetWinningCatcherGroupEntryPoints(out _, out var catcher, out _);
        if (catcher?.Player is { } catcherPlayer && catcherPlayer.IsAlive())
        {
            _target = ThrowTarget(catcherPlayer.PitchPosition, player.PitchPosition);
            float air = Vector2.Distance(player.PitchPosition, _target) / ThrowSpeed(player);
            float throwTime = Action?.ThrowTime ?? 0f;
            float catchTime = GetPlayerAction<LineoutGroupAction>(kJumpActionName)?.CatchTime ?? 0f;
            _lineout.AdjustDelays(Finite(throwTime), air, Finite(catchTime));
        }
        _lineout.FireEventOnEngagers(_beginEvent);
        _entryPoint = LineoutTaskKit.EntryOf(_lineout, player);
        _delay = _entryPoint?.DelayBeforeAction ?? 0f;
        if (_delay <= 0f) Action?.BeginAction();
    }

    // An action whose clip has no release moment counts it at the start.
    private static float Finite(float t) => float.IsFinite(t) ? t : 0f;

    public override TreeStatus OnUpdate()
    {
        if (_delay > 0f)
        {
            if (AnimationTrigger.Value && OnAnimationTrigger()) AnimationTrigger.Value = false;
            _delay -= Time.DeltaTime;
            if (_delay <= 0f) Action?.BeginAction();
            return TreeStatus.Running;
        }
        return base.OnUpdate();
    }

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        var ball = TackleTaskKit.HeldBall(player);
        if (!ball.IsAlive()) return true;
        player!.InvokeMessage("LineoutThrow");
        player.PlayerPossession!.DepossessBall();
        ball.ThrowBallToTarget(new Vector3(_target.X, kCatchHeight, _target.Y), ThrowSpeed(player), float.PositiveInfinity, true);
        return true;
    }
}

/// <summary>
/// A line-out group member: plays his group animation after his own delay, catches the ball at its catch moment and,
/// told to pass, feeds his half-back.
/// </summary>
[TreeType]
public class LineoutTask : PlayerTask
{
    private readonly CatchPassEvent _catchEvent = new();

    public const float kPassEnableDelay = 2f;
    public const float kPassHeight = 1.3f;

    public SharedMatch Match = new();
    public bool Prepare;
    public List<string> PassEventNames = [];

    private Lineout? _lineout;
    private LineoutEntryPoint? _entryPoint;
    private float _delay;
    private float _passEnableDelay = kPassEnableDelay;

    public override string ActionName => Prepare ? "Lineout" : LineoutThrowTask.kJumpActionName;

    public override void OnStart()
    {
        base.OnStart();
        _lineout?.Release();
        _lineout = LineoutTaskKit.LineoutOf(Match);
        // Read all through the task: the match must not start it over as another line-out meanwhile.
        _lineout?.Hold();
        _entryPoint = null;
        _delay = 0f;
        if (_lineout == null) return;
        _entryPoint = LineoutTaskKit.EntryOf(_lineout, Player.Value);
        _delay = _entryPoint?.DelayBeforeAction ?? 0f;
        _passEnableDelay = kPassEnableDelay;
        if (Prepare || _delay <= 0f) BeginGroupAction();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        _lineout?.Release();
        _lineout = null;
    }

    private void BeginGroupAction()
    {
        var player = Player.Value;
        if (BaseAction is LineoutGroupAction group && _lineout != null)
        {
            if (_entryPoint != null) group.LineoutRole = _entryPoint.Role;
            group.LineoutSide = LineoutTaskKit.Side(_lineout);
            group.Winner = player.IsAlive() && player.Team.IsAlive() && ReferenceEquals(_lineout.WinningTeam, player.Team);
        }
        BaseAction?.BeginAction();
    }

    public override TreeStatus OnUpdate()
    {
        if (!Prepare && _lineout != null && _entryPoint != null)
        {
            if (AnimationTrigger.Value && OnAnimationTrigger()) AnimationTrigger.Value = false;
            if (_delay <= 0f)
            {
                _passEnableDelay -= Time.DeltaTime;
                if (_passEnableDelay <= 0f && Player.Value.IsAlive()) Player.Value!.SetActionAvailable(DerirIvav.Player.InputActions.Pass);
            }
            if (_delay > 0f)
            {
                _delay -= Time.DeltaTime;
                if (_delay <= 0f) BeginGroupAction();
                return TreeStatus.Running;
            }
        }
        _delay -= Time.DeltaTime;
        return base.OnUpdate();
    }

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        if (!player.IsAlive() || !player.PlayerPossession.IsAlive()) return true;
        if (!player.PlayerPossession.HasPossession)
        {
            // Every lifter and jumper of both lines has this moment; only the winning catcher takes the ball, and
            // only once it has left the thrower's hands, in an earlier frame: a throw caught the frame it was let go
            // (a thrower who never reached his mark, throwing from beside his catcher) is never seen in the air by
            // the rules, and the line-out never ends.
            if (IsWinningCatcher(player) && Match.Value?.Ball is { } ball && ball.IsAlive() && ball.BallMode == Ball.Mode.Thrown
                && ball.BallModeStartTime < Time.Elapsed)
                Collect(player);
            return true;
        }
        string? name = Event.Value?.EventName;
        if (name != null && PassEventNames != null && PassEventNames.Contains(name)) ReleaseToHalfBack(player);
        return true;
    }

    private bool IsWinningCatcher(Player player)
    {
        if (_lineout == null) return false;
        _lineout.GetWinningCatcherGroupEntryPoints(out _, out var catcher, out _);
        return catcher?.Player != null && ReferenceEquals(catcher.Player, player);
    }

    private void Collect(Player player)
    {
        var match = Match.Value;
        var ball = match.IsAlive() ? match.Ball : null;
        player.PlayerPossession!.PossessBall(ball);
        player.InvokeMessage("LineoutSuccessfulCatch");
        var thrower = _lineout?.ThrowerEntryPoint?.Player;
        if (thrower.IsAlive() && ReferenceEquals(thrower.Team, player.Team)) thrower.InvokeMessage("LineoutSuccessfulThrow");
    }

    private void ReleaseToHalfBack(Player player)
    {
        var halfBack = _lineout?.GetAllocatedHalfBack(player.Team);
        var ball = TackleTaskKit.HeldBall(player);
        if (!halfBack.IsAlive() || !ball.IsAlive()) return;
        player.PlayerPossession!.DepossessBall();
        var limits = player.PlayerLimits.Passing;
        float d = Vector2.Distance(halfBack.PitchPosition, player.PitchPosition);
        float lateral = limits.GetPitchLateralSpeed(d, player.PlayerStats);
        float maximum = limits.GetSpeed(d, player.PlayerStats);
        var halfBackVelocity = halfBack.PlayerMotion.IsAlive() ? halfBack.PlayerMotion.CurrentPitchVelocity : Vector2.Zero;
        var meet = MathfExtensions.GetMovingIntersectionPoint(halfBack.PitchPosition, halfBackVelocity, player.PitchPosition, lateral,
            out _, out float t);
        if (!float.IsFinite(meet.X) || !float.IsFinite(meet.Y) || !float.IsFinite(t))
        {
            // Never met (a half-back running away faster than the pass): aim where he stands now.
            meet = halfBack.PitchPosition;
            t = lateral > 0f ? d / lateral : 0f;
        }
        ball.ThrowBallToTarget(new Vector3(meet.X, kPassHeight, meet.Y), lateral, maximum, true);
        TackleTaskKit.FireCopy(halfBack, CatchPassEvents.Fill(_catchEvent, "CatchPass", player, ball, t, meet, 1f, fromOffload: false));
    }
}

[TreeType]
public class CompareSharedLineoutLength : PlayerTreeCondition
{
    public SharedLineoutLength Value = new();
    public SharedLineoutLength Variable = new();

    protected override bool Holds() => Value.Value == Variable.Value;
}
