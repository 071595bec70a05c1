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
    public const float kBallPositionCancelOffset = 2.0f;
    public const int kCatchInterpolateSteps = 16;
    public const string kFumbleChanceStartCloseKey = "fumbleChanceStartClose";
    public const int kFumbleChanceStartCloseDefault = 20;
    public const string kFumbleChanceStartWinningLotsKey = "fumbleChanceStartWinningLots";
    public const int kFumbleChanceStartWinningLotsDefault = 5;
    public const string kFumbleChancePerMinKey = "fumbleChancePerMin";
    public const int kFumbleChancePerMinDefault = 5;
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
            _failed = true;
            return;
        }
        var limits = player.PlayerLimits ?? new PlayerLimits();
        Action.Ball = ball;
        _expectedFinalPosition = _event.ReferencePosition ?? ball.PitchPosition;
        _caught = false;
        _passQuality = (_event.PassQuality + limits.Catching.GetAbilityFactor(player.PlayerStats)) * 0.5f;
        _startPosition = new Vector2(ball.Position.X, ball.Position.Z);

        Action.CatchDirection = CatchDirection(player, ball, limits);
        Action.Duration = _event.ReferenceTime ?? 0f;
        _delay = Action.Delay;
        _elapsed = 0f;
        var controller = player.GetComponent<PlayerMovementController>();
        if (controller.IsAlive()) controller.GoToTargetExact(_expectedFinalPosition, 1f, false, 0f);

        _willCatch = QualityRoll(_passQuality, limits.Passing.LowQuality, limits.Passing.LowQualitySuccess, Rng.Range(0f, 1f));
        _willFumble = false;
        _finished = false;
        _hangBack = _event.HangBack;
        DecideFumble(player, limits);
        if (_delay <= 0f) StartCatchAnimation();
        _previousBallPosition = ball.EffectivePitchPosition;
        _previousPlayerPosition = player.PitchPosition;
    }

    private static PassAction.Direction CatchDirection(Player player, Ball ball, PlayerLimits limits)
    {
        Vector2 toBall = ball.PitchPosition - player.PitchPosition;
        float angle = PitchTurns.SignedAngleAboutUp(PitchTurns.ForwardOf(player), toBall);
        if (MathF.Abs(angle) < limits.Catching.MaximumForwardAngle) return PassAction.Direction.Forward;
        if (MathF.Abs(angle) < limits.Passing.MaximumAngle && angle > 0f) return PassAction.Direction.Right;
        return PassAction.Direction.Left;
    }

    /// <summary>A good enough pass is always caught; a poorer one is caught when a roll over its share of the bar clears the success mark.</summary>
    public static bool QualityRoll(float passQuality, float lowQuality, float lowQualitySuccess, float unitRandom)
    {
        if (passQuality >= lowQuality) return true;
        float ceiling = lowQuality > 0f ? passQuality / lowQuality : 0f;
        return unitRandom * ceiling >= lowQualitySuccess;
    }

    /// <summary>
    /// The fumble chance once a period has run on past its time: from a threshold of official minutes (lower
    /// when the score gap is large) it grows by a per-minute percentage. Zero extra before the threshold.
    /// </summary>
    /// <summary>The first read of the catalogue starts the economy module: done while the match is built, not at the first catch.</summary>
    public static void StartKeyValues() => KeyValues.GetKeyValue(kFumbleChanceStartCloseKey, kFumbleChanceStartCloseDefault);

    public static float GetOvertimeFumbleChance(float baseChance, float overtimeSeconds, int scoreGap, out bool inflated)
    {
        int threshold = Math.Abs(scoreGap) > kWinningLotsScoreGap
            ? KeyValues.GetKeyValue(kFumbleChanceStartWinningLotsKey, kFumbleChanceStartWinningLotsDefault)
            : KeyValues.GetKeyValue(kFumbleChanceStartCloseKey, kFumbleChanceStartCloseDefault);
        inflated = overtimeSeconds > threshold * 60f;
        if (!inflated) return baseChance;
        int perMinute = KeyValues.GetKeyValue(kFumbleChancePerMinKey, kFumbleChancePerMinDefault);
        return baseChance + (overtimeSeconds - threshold * 60f) / 60f * perMinute * 0.01f;
    }

    private void DecideFumble(Player player, PlayerLimits limits)
    {
        float baseChance = limits.Catching.GetFumbleChance(player.PlayerStats);
        var match = player.Team.IsAlive() ? player.Team.Match : null;
        var clock = match.IsAlive() ? match.Clock : null;
        float overtime = clock.IsAlive() ? clock.CurrentOfficialTimeRaw - clock.CurrentOfficialTimeClamped : 0f;
        int gap = match.IsAlive() && match.Rules.IsAlive() ? match.Rules.GetScore(player.Team) - match.Rules.GetScore(player.Team!.OpposingTeam) : 0;
        float chance = GetOvertimeFumbleChance(baseChance, overtime, gap, out bool inflated);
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
        if ((_willCatch || _willFumble) && Player.Value.IsAlive()) Player.Value.GameObject.Layer = PlayerPossession.kBallCarrierLayer;
    }

    private void Abandon()
    {
        if (Player.Value.IsAlive()) Player.Value.GameObject.Layer = PlayerPossession.kPlayerLayer;
    }

    public override TreeStatus OnUpdate()
    {
        if (_failed) return TreeStatus.Success;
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
        var limits = player.PlayerLimits ?? new PlayerLimits();
        bool reachable = IsReachable(_previousBallPosition, ball.EffectivePitchPosition, _previousPlayerPosition, player.PitchPosition,
            limits.Catching.MaximumRange);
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
        if (facing.LengthSquared() > 0f) motion.CurrentFacing = Vector2.Normalize(facing);
        motion.CurrentPitchVelocity = hangBack ? Vector2.Zero : Vector2.Lerp(motion.CurrentPitchVelocity, desiredVelocity, 0.5f);
    }

    private static void Fumble(Player player, Ball ball)
    {
        var velocity = GetFumbleVelocity(ball.EffectiveVelocity, player);
        ball.FumbleBall(velocity);
        player.InvokeMessage("FumbleBall");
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
        float speed = motion.IsAlive() ? 1.2f * motion.CurrentPitchVelocity.Length() : 0f;
        Vector3 flight = ballVelocity.LengthSquared() > 0f ? Vector3.Normalize(ballVelocity) : Vector3.Zero;
        Vector3 sum = flight + new Vector3(facing.X, 0f, facing.Y);
        return (sum.LengthSquared() > 0f ? Vector3.Normalize(sum) : Vector3.Zero) * speed;
    }

    /// <summary>Forward for the team is a knock-on; a ball spilled exactly square is neither team's knock-on.</summary>
    public static bool IsKnockOn(float forwardComponent, float headingY) =>
        forwardComponent != 0f && MathF.Sign(forwardComponent) == (headingY >= 0f ? 1 : -1);
}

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
    public SharedFloat MinimumPickupSpeed = 1f;
    public SharedFloat MaximumPickupSpeed = 2.5f;

    public override string ActionName => kPickupBallActionName;

    private Ball? _ball;
    private bool _pickupStarted;
    private float _pickupDuration;
    private float _endDelay = float.NaN;

    public bool PickupStarted => _pickupStarted;

    public override void OnStart()
    {
        base.OnStart();
        var e = Event.Value;
        if (e == null)
        {
            _ball = null;
            return;
        }
        _ball = e.ReferenceBall;
        _pickupDuration = Action?.PickupTime ?? float.NaN;
        _pickupStarted = false;
        _endDelay = float.NaN;
        JoinCompetition(Match.Value, Player.Value);
        TryStartPickup();
    }

    private bool TryStartPickup()
    {
        var player = Player.Value;
        if (!_ball.IsAlive() || !player.IsAlive() || Action == null) return false;
        if (_ball.EffectivePosition.Y > kMaximumPickupHeight) return false;
        var knockOn = Match.Value.IsAlive() ? Match.Value.CurrentKnockOn : null;
        if (knockOn != null && Time.Elapsed < knockOn.MatchRealTime + KnockOnIgnoreTime.Value) return false;
        var motion = player.PlayerMotion;
        float speed = motion.IsAlive() ? motion.MaximumVelocity.Y : 0f;
        MathfExtensions.GetMovingIntersectionPoint(_ball.PitchPosition, _ball.EffectivePitchVelocity, player.PitchPosition, speed,
            out Vector2 velocity, out float t);
        float slowest = _pickupDuration / MinimumPickupSpeed.Value;
        if (float.IsNaN(t) || t > slowest) return false;
        if (motion.IsAlive()) motion.CurrentPitchVelocity = velocity;
        // Speeds set the wrong way round in a tree still give a range to clamp into.
        float fastest = _pickupDuration / MaximumPickupSpeed.Value;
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
        if (holder.IsAlive() && !(holder.PlayerAI.IsAlive() && holder.PlayerAI.IsDowned)) return TreeStatus.Success;
        if (!_pickupStarted && !TryStartPickup()) return TreeStatus.Running;
        if (!float.IsNaN(_endDelay))
        {
            _endDelay -= Time.DeltaTime;
            if (_endDelay <= 0f) Action?.EndAction();
        }
        return base.OnUpdate();
    }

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
        if (match.State != DerirIvav.Match.MatchState.OpenPlay)
        {
            float range = (player.PlayerLimits ?? new PlayerLimits()).Other.MaximumBallRetrieveRange;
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
        match.CurrentBallCompetition ??= match.NewBallCompetition();
        match.CurrentBallCompetition.AddPlayerToCompetition(player);
    }
}

/// <summary>Keeps the chaser of a kick on it while the ball is still his to retrieve.</summary>
[TreeType]
public class PreRetrieveBall : ActionTask
{
    public SharedPlayer Player = new();
    public SharedBaseEvent Event = new();

    private Match? _match;
    private TeamAI? _teamAI;
    private Ball? _ball;
    private Player? _initialPossessionPlayer;

    public override void OnStart()
    {
        _ball = Event.Value?.ReferenceBall;
        _match = _ball.IsAlive() ? _ball.Match : null;
        var player = Player.Value;
        _teamAI = player.IsAlive() && player.Team.IsAlive() ? player.Team.TeamAI : null;
        _initialPossessionPlayer = Event.Value?.ReferencePlayer;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        if (!_ball.IsAlive() || !_match.IsAlive() || !_teamAI.IsAlive() || !player.IsAlive()) return TreeStatus.Success;
        var holder = _ball.PossessionPlayer;
        if (holder.IsAlive() && !ReferenceEquals(holder, _initialPossessionPlayer)) return TreeStatus.Success;
        var state = _match.State;
        if (state.IsBreakdownState() || state.IsRestartOfPlayState(DerirIvav.Match.MatchState.OpenPlay)) return TreeStatus.Success;
        if (!ReferenceEquals(_teamAI.CurrentChaser, player.PlayerAI)) return TreeStatus.Success;
        return ReferenceEquals(_teamAI.RunOnKick.RunOnPlayer, player) ? TreeStatus.Running : TreeStatus.Success;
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
        string? current = player.PlayerAI.IsAlive() ? player.PlayerAI.GetCurrentEvent() : e!.EventName;
        if (current != PenaltyPickupEventName.Value) _finishTime = Time.Elapsed + WaitTime;
        return TreeStatus.Running;
    }
}
