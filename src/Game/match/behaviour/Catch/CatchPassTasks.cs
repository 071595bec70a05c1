/*
 * Runs a receiver's part in a pass as a behaviour tree task, with the result settled at the start
 * and played out when the catch animation fires its trigger. OnStart reads the pass event, sends
 * the player to the catch point and rolls for catch, fumble or miss. OnUpdate handles the trigger,
 * drops the attempt if the ball strays from its expected line, and counts down the delay before
 * the animation begins. OnLateUpdate stores the ball and player positions that the trigger's reach
 * test sweeps from. The static helpers hold the rolls and the movement maths, and SettleCatcher
 * also serves the catching of kicks.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// The receiver's side of a pass: decides the outcome up front, runs to the catch point and times the catch
/// animation so its catch moment meets the ball, then sweeps the reach between frames at that moment.
/// </summary>
[TreeType]
public class CatchPassTask : PlayerTask<CatchPassAction>
{
    public const string kCatchPassActionName = "Catch Pass";
    /// <summary>
    /// How far the ball may stray from the straight line between its start and the catch point
    /// before the attempt is dropped.
    /// </summary>
    public const float kBallPositionCancelOffset = 2.0f;
    /// <summary>
    /// Sixteen steps give seventeen samples, since both ends of the sweep are tested.
    /// </summary>
    public const int kCatchInterpolateSteps = 16;
    public const string kFumbleChanceStartCloseKey = "fumbleChanceStartClose";
    public const int kFumbleChanceStartCloseDefault = 20;
    public const string kFumbleChanceStartWinningLotsKey = "fumbleChanceStartWinningLots";
    public const int kFumbleChanceStartWinningLotsDefault = 5;
    public const string kFumbleChancePerMinKey = "fumbleChancePerMin";
    public const int kFumbleChancePerMinDefault = 5;
    /// <summary>
    /// The lead must exceed this: a gap of 7 still counts as close, 8 does not.
    /// </summary>
    private const int kWinningLotsScoreGap = 7;

    public override string ActionName => kCatchPassActionName;

    private Vector2 _startPosition;
    private Vector2 _expectedFinalPosition;
    private float _elapsed;
    private float _delay;
    private float _passQuality;
    private bool _willCatch, _willFumble;
    private bool _caught, _finished, _failed, _hangBack;
    private Vector2 _previousBallPosition, _previousPlayerPosition;
    private CatchPassEvent? _event;
    // Read once: the event in the slot may be replaced while the catch runs.
    private Player? _passer;
    private bool _fromOffload;

    public bool WillCatch => _willCatch;
    public bool WillFumble => _willFumble;

    public override void OnStart()
    {
        base.OnStart();
        _failed = false;
        _event = Event.Value as CatchPassEvent;
        _passer = _event?.ReferencePlayer;
        _fromOffload = _event?.FromOffload ?? false;
        var player = Player.Value;
        var ball = _event?.ReferenceBall;
        if (_event == null || Action == null || !player.IsAlive() || !ball.IsAlive())
        {
            // Makes OnUpdate return Success at once and keeps OnLateUpdate from reporting the
            // missing references.
            _failed = true;
            return;
        }
        var limits = player.PlayerLimits;
        Action.Ball = ball;
        // Without a position in the event, the ball's present place is both start and end of the
        // expected line.
        _expectedFinalPosition = _event.ReferencePosition ?? ball.PitchPosition;
        _caught = false;
        // Plain average of the pass and the catcher's ability: 0.8 and 0.4 give 0.6.
        _passQuality = (_event.PassQuality + limits.Catching.GetAbilityFactor(player.PlayerStats)) * 0.5f;
        _startPosition = new Vector2(ball.Position.X, ball.Position.Z);

        Action.CatchDirection = CatchDirection(player, ball, limits);
        Action.Duration = _event.ReferenceTime ?? 0f;
        _delay = Action.Delay;
        _elapsed = 0f;
        var controller = player.GetComponent<PlayerMovementController>();
        if (controller.IsAlive()) controller.GoToTargetExact(_expectedFinalPosition, 1f, false, 0f);

        // The order matters from here: DecideFumble reads and may overturn this roll, and
        // StartCatchAnimation chooses the player's layer from both results.
        _willCatch = QualityRoll(_passQuality, limits.Passing.LowQuality, limits.Passing.LowQualitySuccess, Rng.Range(0f, 1f));
        _willFumble = false;
        _finished = false;
        _hangBack = _event.HangBack;
        DecideFumble(player, limits);
        if (_delay <= 0f) StartCatchAnimation();
        // Seeds the sweep, so a trigger that comes before the first OnLateUpdate does not measure
        // from positions left by an earlier run.
        _previousBallPosition = ball.EffectivePitchPosition;
        _previousPlayerPosition = player.PitchPosition;
    }

    private static PassAction.Direction CatchDirection(Player player, Ball ball, PlayerLimits limits)
    {
        Vector2 toBall = ball.PitchPosition - player.PitchPosition;
        float angle = PitchTurns.SignedAngleAboutUp(PitchTurns.ForwardOf(player), toBall);
        // The forward cone is tested first. Left is the fallback, so it also takes a positive
        // angle at or beyond Passing.MaximumAngle.
        if (MathF.Abs(angle) < limits.Catching.MaximumForwardAngle) return PassAction.Direction.Forward;
        if (MathF.Abs(angle) < limits.Passing.MaximumAngle && angle > 0f) return PassAction.Direction.Right;
        return PassAction.Direction.Left;
    }

    /// <summary>A good enough pass is always caught; a poorer one is caught when a roll over its share of the bar clears the success mark.</summary>
    public static bool QualityRoll(float passQuality, float lowQuality, float lowQualitySuccess, float unitRandom)
    {
        if (passQuality >= lowQuality) return true;
        // Scales the roll down as the pass gets worse. With quality 0.3, bar 0.6 and success mark
        // 0.4 the share is 0.5: a roll of 0.9 gives 0.45 and is caught, 0.7 gives 0.35 and is not.
        // A share below the success mark can't be caught, whatever the roll.
        float ceiling = lowQuality > 0f ? passQuality / lowQuality : 0f;
        return unitRandom * ceiling >= lowQualitySuccess;
    }

    /// <summary>
    /// The fumble chance once a period has run on past its time: from a threshold of official minutes (lower
    /// when the score gap is large) it grows by a per-minute percentage. Zero extra before the threshold.
    /// </summary>
    /// <summary>The first read of the catalogue starts the economy module: done while the match is built, not at the first catch.</summary>
    public static void StartKeyValues() => MatchKeyValues.Get(kFumbleChanceStartCloseKey, kFumbleChanceStartCloseDefault);

    /// <summary>
    /// With the default values and a level score, 22 minutes over is 2 past the threshold of 20 and
    /// adds 0.10 to the base chance. With a gap of 10 the threshold is 5, so the same time adds
    /// 0.85. The sum is not capped; a chance above 1 just makes the fumble certain.
    /// </summary>
    public static float GetOvertimeFumbleChance(float baseChance, float overtimeSeconds, int scoreGap, out bool inflated)
    {
        int threshold = Math.Abs(scoreGap) > kWinningLotsScoreGap
            ? MatchKeyValues.Get(kFumbleChanceStartWinningLotsKey, kFumbleChanceStartWinningLotsDefault)
            : MatchKeyValues.Get(kFumbleChanceStartCloseKey, kFumbleChanceStartCloseDefault);
        inflated = overtimeSeconds > threshold * 60f;
        if (!inflated) return baseChance;
        int perMinute = MatchKeyValues.Get(kFumbleChancePerMinKey, kFumbleChancePerMinDefault);
        return baseChance + (overtimeSeconds - threshold * 60f) / 60f * perMinute * 0.01f;
    }

    private void DecideFumble(Player player, PlayerLimits limits)
    {
        float baseChance = limits.Catching.GetFumbleChance(player.PlayerStats);
        var match = player.Team.IsAlive() ? player.Team.Match : null;
        var clock = match.IsAlive() ? match.Clock : null;
        // The raw clock runs past the end of the period while the clamped one stops, so the
        // difference is the time run over, in seconds. No clock counts as none.
        float overtime = clock.IsAlive() ? clock.CurrentOfficialTimeRaw - clock.CurrentOfficialTimeClamped : 0f;
        int gap = match.IsAlive() && match.Rules.IsAlive() ? match.Rules.GetScore(player.Team) - match.Rules.GetScore(player.Team!.OpposingTeam) : 0;
        float chance = GetOvertimeFumbleChance(baseChance, overtime, gap, out bool inflated);
        // Past the threshold even a pass that would have been caught can be fumbled. Before it,
        // only a pass already missed is rolled, and failing that roll too leaves both flags false,
        // so the ball goes by untouched.
        if (inflated)
        {
            _willFumble = Rng.Range(0f, 1f) < chance;
            if (_willFumble) _willCatch = false;
        }
        else if (!_willCatch) _willFumble = Rng.Range(0f, 1f) < chance;
    }

    private void StartCatchAnimation()
    {
        Action?.BeginAction();
        // The layer changes only when the player is due to touch the ball; Abandon puts it back.
        if ((_willCatch || _willFumble) && Player.Value.IsAlive()) Player.Value.GameObject.Layer = PlayerPossession.kBallCarrierLayer;
    }

    private void Abandon()
    {
        if (Player.Value.IsAlive()) Player.Value.GameObject.Layer = PlayerPossession.kPlayerLayer;
    }

    public override TreeStatus OnUpdate()
    {
        if (_failed) return TreeStatus.Success;
        // Handled before the stray check, so a catch made this frame sets _caught and the carried
        // ball is no longer held to its flight line. Clearing the trigger keeps it from firing
        // again next frame.
        if (AnimationTrigger.Value)
        {
            OnAnimationTrigger();
            AnimationTrigger.Value = false;
        }
        var ball = Action?.Ball;
        if (!ball.IsAlive()) return TreeStatus.Success;
        float dt = Time.DeltaTime;
        if (!_caught)
        {
            _elapsed += dt;
            float duration = Action!.Duration;
            // Halfway through the duration the ball is expected halfway along the line. A zero
            // duration expects it at the catch point at once.
            float blend = duration > 0f ? Mathf.Clamp01(_elapsed / duration) : 1f;
            Vector2 expected = Vector2.Lerp(_startPosition, _expectedFinalPosition, blend);
            if (Vector2.Distance(expected, ball.PitchPosition) >= kBallPositionCancelOffset)
            {
                Abandon();
                if (Action.IsActionActive) Action.EndAction();
                return TreeStatus.Success;
            }
        }
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay <= 0f) StartCatchAnimation();
        }
        else _finished = !Action!.IsActionActive;
        if (!_finished) return TreeStatus.Running;
        // The status tells the tree which way to go: Success for a catcher told to hang back,
        // Failure for one who runs on. Attempts dropped earlier return Success as well.
        return _hangBack ? TreeStatus.Success : TreeStatus.Failure;
    }

    public override void OnLateUpdate()
    {
        var variable = Player;
        var player = variable?.Value;
        var ball = Action?.Ball;
        if (variable == null || !player.IsAlive() || Action == null || !ball.IsAlive())
        {
            // Nothing to report for a task that quietly gave up at its start.
            if (_failed) return;
            Metrics.GenericTreeException(string.Format("CatchPassTask p:{0}, pv:{1}, ac:{2}, acb:{3}",
                variable == null, !player.IsAlive(), Action == null, !ball.IsAlive()));
            return;
        }
        _previousBallPosition = ball.EffectivePitchPosition;
        _previousPlayerPosition = player.PitchPosition;
    }

    /// <summary>Whether the ball came within reach at any of the samples between the last frame and this one.</summary>
    public static bool IsReachable(Vector2 previousBall, Vector2 currentBall, Vector2 previousPlayer, Vector2 currentPlayer, float range)
    {
        for (int k = 0; k <= kCatchInterpolateSteps; k++)
        {
            float t = k / (float)kCatchInterpolateSteps;
            // Ball and player are compared at the same moment. With a range of 1, a ball going
            // from 2 in front of a standing player to 2 behind is out of reach at both ends but at
            // distance 0 on the middle sample.
            if (Vector2.Distance(Vector2.Lerp(previousBall, currentBall, t), Vector2.Lerp(previousPlayer, currentPlayer, t)) <= range)
                return true;
        }
        return false;
    }

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        var ball = Action?.Ball;
        if (!player.IsAlive() || !ball.IsAlive()) return true;
        var limits = player.PlayerLimits;
        bool reachable = IsReachable(_previousBallPosition, ball.EffectivePitchPosition, _previousPlayerPosition, player.PitchPosition,
            limits.Catching.MaximumRange);
        // Reach is needed for a fumble as well as a catch. The action is ended in all three
        // outcomes, which lets OnUpdate finish.
        if (reachable && _willCatch) Catch(player, ball);
        else if (reachable && _willFumble) Fumble(player, ball);
        else Abandon();
        Action!.EndAction();
        return true;
    }

    private void Catch(Player player, Ball ball)
    {
        player.PlayerPossession?.PossessBall(ball);
        player.InvokeMessage("SuccessfulCatch");
        var passer = _passer;
        if (passer.IsAlive()) passer.InvokeMessage(_fromOffload ? "SuccessfulOffload" : "SuccessfulPass");
        SettleCatcher(player, _hangBack);
        _caught = true;
    }

    /// <summary>A catcher turns upfield and runs on at full speed, half of it at once; one told to hang back stops.</summary>
    public static void SettleCatcher(Player player, bool hangBack)
    {
        var motion = player.PlayerMotion;
        if (!motion.IsAlive() || !player.Team.IsAlive()) return;
        Vector2 heading = player.Team.TeamHeading;
        motion.DesiredFacing = heading;
        Vector2 desiredVelocity = hangBack ? Vector2.Zero : heading * motion.MaximumVelocity.Y;
        motion.DesiredPitchVelocity = desiredVelocity;
        Vector2 facing = Vector2.Lerp(motion.CurrentFacing, heading, 0.5f);
        // A catcher facing exactly away from the heading blends to zero, which can't be
        // normalised, so his current facing is kept and only the desired one turns him.
        if (facing.LengthSquared() > 0f) motion.CurrentFacing = Vector2.Normalize(facing);
        motion.CurrentPitchVelocity = hangBack ? Vector2.Zero : Vector2.Lerp(motion.CurrentPitchVelocity, desiredVelocity, 0.5f);
    }

    private static void Fumble(Player player, Ball ball)
    {
        var velocity = GetFumbleVelocity(ball.EffectiveVelocity, player);
        ball.FumbleBall(velocity);
        player.InvokeMessage("FumbleBall");
        // Z of the velocity and Y of the heading both run along the length of the pitch, so
        // matching signs mean the ball went forward.
        if (player.Team.IsAlive() && IsKnockOn(velocity.Z, player.Team.TeamHeading.Y))
        {
            var knockOn = player.NewKnockOnMessage();
            knockOn.MessageName = MessageNames.KnockOn;
            knockOn.ReferencePlayer = player;
            knockOn.KnockOnRealTime = Time.Elapsed;
            knockOn.KnockOnPosition = ball.EffectivePitchPosition;
            player.InvokeMessage(knockOn);
        }
    }

    /// <summary>The ball spills along its flight and the catcher's facing, as fast as the catcher was moving.</summary>
    public static Vector3 GetFumbleVelocity(Vector3 ballVelocity, Player player)
    {
        var motion = player.PlayerMotion;
        Vector2 facing = motion.IsAlive() ? motion.CurrentFacing : new Vector2(0f, 1f);
        // A catcher moving at 5 spills the ball at 6. One standing still gives zero velocity,
        // which IsKnockOn treats as no knock-on.
        float speed = motion.IsAlive() ? 1.2f * motion.CurrentPitchVelocity.Length() : 0f;
        Vector3 flight = ballVelocity.LengthSquared() > 0f ? Vector3.Normalize(ballVelocity) : Vector3.Zero;
        // Both directions are unit length and weigh the same, however fast the pass. If they
        // cancel out, the result is zero.
        Vector3 sum = flight + new Vector3(facing.X, 0f, facing.Y);
        return (sum.LengthSquared() > 0f ? Vector3.Normalize(sum) : Vector3.Zero) * speed;
    }

    /// <summary>Forward for the team is a knock-on; a ball spilled exactly square is neither team's knock-on.</summary>
    public static bool IsKnockOn(float forwardComponent, float headingY) =>
        forwardComponent != 0f && MathF.Sign(forwardComponent) == (headingY >= 0f ? 1 : -1);
}
