using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The breakdown around a carrier held up on his feet. While it waits as the match's potential breakdown it only
/// follows the ball; once active it is the possession team's, and it moves along the pitch at a speed the two packs'
/// relative force accelerates. The attackers' effect fades with time, so a maul eventually goes backwards.
/// </summary>
public class Maul : Breakdown
{
    // Stands in for a side with nobody pushing, so the relative force stays finite.
    public const float kMinimumPower = 0.001f;

    public bool IsPushingForward { get; private set; }

    public Maul(Match match) : base(match, BallPosition(match), reusable: true)
    {
    }

    /// <summary>A new potential maul at the ball, in this object: the match reuses one no one is following any more.</summary>
    internal void Restart()
    {
        Restart(BallPosition(_match));
        IsPushingForward = false;
    }

    public override bool WinningPreventsEntry => false;
    public override bool ReserveFixedPlayerEntryPoint => true;
    public override bool PreserveEntryOrder => false;

    public override EntryPoint[] PossessionEntryPoints =>
    [
        new(new Vector2(0f, 0f), new Vector2(0f, -1f)),
        new(new Vector2(0f, -0.9f), new Vector2(0f, 1f)),
        new(new Vector2(-0.4f, -0.5f), new Vector2(0f, 1f)),
        new(new Vector2(0.4f, -0.5f), new Vector2(0f, 1f)),
        new(new Vector2(0.8f, -0.9f), new Vector2(0f, 1f)),
    ];

    public override EntryPoint[] NonPossessionEntryPoints =>
    [
        new(new Vector2(0f, -0.5f), new Vector2(0f, 1f)),
        new(new Vector2(0f, -1f), new Vector2(0f, 1f)),
        new(new Vector2(-0.4f, -0.75f), new Vector2(0f, 1f)),
        new(new Vector2(0.4f, -0.75f), new Vector2(0f, 1f)),
    ];

    /// <summary>Only the attackers' binding counts: the maul is theirs.</summary>
    public override bool BreakdownEngaged => _possession.NearPlayerCount > 0;

    protected override void ResolveBreakdown(float deltaTime)
    {
        CheckPlayerDistances();
        if (!Active)
        {
            CurrentPosition = BallPosition(_match);
            return;
        }
        ImmediateWin = true;
        WinningTeam = _match.PossessionTeam;
        UpdateMaulSpeed(deltaTime, CalculateRelativeMaulForce());
        CurrentPosition += new Vector2(0f, CurrentSpeed * deltaTime);
    }

    /// <summary>Positive when the attackers push harder; twice the other side's power gives +1 (or -1).</summary>
    public float CalculateRelativeMaulForce()
    {
        var possessionLimits = LimitsOf(_possessionTeam);
        float p = _possession.FirstNearPlayer.IsAlive()
            ? _possession.TeamPower * possessionLimits.MaulPowerScale * possessionLimits.MaulEffectivenessDecayCurve.Evaluate(ElapsedTime)
            : kMinimumPower;
        float n = _nonPossession.FirstNearPlayer.IsAlive()
            ? _nonPossession.TeamPower * LimitsOf(_nonPossessionTeam).MaulPowerScale
            : kMinimumPower;
        p = MathF.Max(p, kMinimumPower);
        n = MathF.Max(n, kMinimumPower);
        return p > n ? (p - n) / n : -(n - p) / p;
    }

    private void UpdateMaulSpeed(float deltaTime, float relative)
    {
        float heading = WinningTeam.IsAlive() ? WinningTeam.TeamHeading.Y : 1f;
        if (_possession.FirstNearPlayer.IsAlive())
        {
            var limits = LimitsOf(_possessionTeam);
            CurrentSpeed = Math.Clamp(CurrentSpeed + heading * relative * limits.MaulForceMultiplier * deltaTime,
                -limits.MaximumMaulSpeed, limits.MaximumMaulSpeed);
        }
        IsPushingForward = CurrentSpeed * heading > 0f;
    }
}

/// <summary>A player in a maul, animated at the maul's speed.</summary>
public class MaulAction : PlayerAction
{
    public enum MaulBehaviour
    {
        Possession = 0,
        Supporting = 1,
        HalfBack = 2,
    }

    public MaulBehaviour Behaviour = MaulBehaviour.Supporting;
    public float SpeedFactor = 1f;

    public override void BeginAction()
    {
        ActionInt = Behaviour switch
        {
            MaulBehaviour.Possession => 0,
            MaulBehaviour.HalfBack => 2,
            _ => 1,
        };
        UpdateSpeedMultiplier();
        base.BeginAction();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        UpdateSpeedMultiplier();
        RefreshActionValues();
    }

    private void UpdateSpeedMultiplier()
    {
        var match = _player.IsAlive() && _player.Team.IsAlive() ? _player.Team.Match : null;
        Breakdown? breakdown = null;
        if (match.IsAlive()) breakdown = match.State.IsBreakdownState() ? match.CurrentBreakdown : match.PotentialFutureBreakdown;
        ActionSpeedMultiplier = breakdown is Maul maul ? maul.CurrentSpeed * _player!.Team!.TeamHeading.Y * SpeedFactor : 1f;
    }
}
