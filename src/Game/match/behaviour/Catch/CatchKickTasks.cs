using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Chasing a kicked ball and catching it out of the air.

/// <summary>A player who is gone counts as the potential chaser, so a tree waiting on him moves on.</summary>
[TreeType]
public class PlayerIsPotentialChaser : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds()
    {
        var player = Live(Player);
        if (player == null) return true;
        var teamAI = player.Team.IsAlive() ? player.Team.TeamAI : null;
        return teamAI.IsAlive() && player.PlayerAI.IsAlive() && ReferenceEquals(teamAI.PotentialChaser, player.PlayerAI);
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

/// <summary>The catch of a kicked ball in the air, started only when the ball will come down within reach in time.</summary>
[TreeType]
public class CatchKickTask : PlayerTask<CatchKickAction>
{
    public const float kTooLateFraction = 0.1f;

    public SharedFloat AttemptCatchRadiusPerSecond = 6f;

    private Ball? _ball;
    private bool _catchStarted;
    private float _catchDuration;

    public override string ActionName => "Catch Kick";

    public bool CatchStarted => _catchStarted;

    private Match? MatchOf(Player? player) => player.IsAlive() && player.Team.IsAlive() ? player.Team.Match : null;

    public override void OnStart()
    {
        base.OnStart();
        _ball = Event.Value?.ReferenceBall;
        _catchStarted = false;
        if (!_ball.IsAlive()) return;
        _catchDuration = Action?.CatchTime ?? float.NaN;
        PickupBallTask.JoinCompetition(MatchOf(Player.Value), Player.Value);
        TryStartCatch();
    }

    public enum CatchStart
    {
        Wait,
        Now,
        TooLate,
    }

    /// <summary>
    /// Whether to jump for the ball now: too late once it reaches catch height within a tenth of the catch
    /// animation, now when it arrives within the animation and lands close enough to run to, else wait.
    /// </summary>
    public static CatchStart GetCatchStart(float timeToCatchHeight, float catchDuration, float distanceToBounce, float radiusPerSecond)
    {
        float t = timeToCatchHeight;
        if (float.IsNaN(t) || t <= kTooLateFraction * catchDuration) return CatchStart.TooLate;
        return t <= catchDuration && distanceToBounce < t * radiusPerSecond ? CatchStart.Now : CatchStart.Wait;
    }

    /// <summary>False when the catch can no longer be made; true once it has begun or while it may still.</summary>
    private bool TryStartCatch()
    {
        var player = Player.Value;
        if (!player.IsAlive() || !_ball.IsAlive() || Action == null) return false;
        float t = _ball.TimeToProjectileJumpingCatchHeight;
        var bounce = PitchExtensions.GetAbsolutePitchPosition(_ball.GetFutureProjectilePosition(_ball.TimeToProjectileBounce));
        float d = Vector2.Distance(player.PitchPosition, bounce);
        var start = GetCatchStart(t, _catchDuration, d, AttemptCatchRadiusPerSecond.Value);
        if (start == CatchStart.TooLate) return false;
        if (start == CatchStart.Now)
        {
            Action.CatchSpeed = _catchDuration / t;
            Action.BeginAction();
            _catchStarted = true;
            player.GameObject.Layer = PlayerPossession.kBallCarrierLayer;
        }
        return true;
    }

    public override TreeStatus OnUpdate()
    {
        if (!_ball.IsAlive() || _ball.PossessionPlayer.IsAlive()) return TreeStatus.Success;
        if (_catchStarted) return base.OnUpdate();
        if (!TryStartCatch()) return TreeStatus.Success;
        return _catchStarted ? base.OnUpdate() : TreeStatus.Running;
    }

    public override bool OnAnimationTrigger()
    {
        var player = Player.Value;
        var match = MatchOf(player);
        if (player.IsAlive())
        {
            player.GameObject.Layer = PlayerPossession.kPlayerLayer;
            if (match.IsAlive() && _ball.IsAlive() && PickupBallTask.WinsCompetition(match, player))
            {
                player.PlayerPossession?.PossessBall(_ball);
                player.InvokeMessage(MessageNames.SuccessfulCatchKick);
                CatchPassTask.SettleCatcher(player, false);
            }
        }
        Action?.EndAction();
        return true;
    }
}
