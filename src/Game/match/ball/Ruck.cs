/*
 * Runs the contest for a tackled ball and sets up the player actions that go with it.
 * ResolveBreakdown is the per-update step: it keeps the ruck on the ball, stops once a winner is
 * set, and otherwise tries the head-count outcomes before handing over to ResolveBreakdownByPower,
 * which then keeps control until its timer runs out. Both routes finish in WinForPossession or
 * Turnover, which set the winner and message the players. The object is reused, so Restart must
 * put back all the state a previous ruck left behind. RuckAction and RuckPickupBallAction turn a
 * role or a side into animation axes just before the action begins.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The breakdown over a tackled ball. The attackers win at once when no defender comes, the defenders turn it over
/// when only they are there for a while, two bound against at most one wins, and otherwise the packs struggle by
/// power against a timer whose threshold tightens for a team that keeps the ball through many rucks.
/// </summary>
public class Ruck : Breakdown
{
    /// <summary>
    /// Left, Center and Right double as the sideways animation axis: RuckAction casts them straight
    /// to ActionX, so their values -1, 0 and 1 must stay. FrontCenter is handled separately there,
    /// and its 2 never reaches the axis.
    /// </summary>
    public enum Role
    {
        Left = -1,
        Center = 0,
        Right = 1,
        FrontCenter = 2,
    }

    public const float kImmediateTurnoverDelay = 1.5f;
    public const string kRuckWinPlayerMessage = "RuckWinPlayer";
    public const string kRuckTurnoverPlayerMessage = "RuckTurnoverPlayer";
    public const string kRuckTurnoverMessage = "RuckTurnover";

    /// <summary>0 means the tuning's maximum duration applies.</summary>
    public float OverrideMaximumDuration { get; set; }

    /// <summary>
    /// Filled by the first player engaged at the front centre place and then kept, even if others
    /// engage there later, until Restart clears it.
    /// </summary>
    public Player? FirstFrontCenterEngaged { get; set; }

    /// <summary>
    /// Once set, this stays set until Restart: later updates skip the head-count rules, so a pack
    /// that grows or shrinks can then change the result through its power alone.
    /// </summary>
    private bool _resolveByPower;
    private float _resolveByPowerTime;
    private float _resolveByPowerScore;
    /// <summary>
    /// The score's rate of change, built up from the power difference. It carries over between
    /// updates, so a pack that becomes the stronger one must first unwind the rate before the score
    /// turns its way.
    /// </summary>
    private float _resolveByPowerSwingRate;
    /// <summary>
    /// Time spent on the head-count rules since the ruck began, not time the attackers have been
    /// missing.
    /// </summary>
    private float _immediateWinDelayTime;

    /// <summary>
    /// A ruck is active from construction, whereas a scrum waits until both packs are set.
    /// </summary>
    public Ruck(Match match) : base(match, BallPosition(match), reusable: true) => Active = true;

    /// <summary>A new ruck at the ball, in this object: the match reuses one that is over and held by no task.</summary>
    internal void Restart()
    {
        // The base state is restarted first, then the ruck's own. Any field added to this class
        // needs its reset here too, or a reused ruck would begin with the last one's value.
        Restart(BallPosition(_match));
        OverrideMaximumDuration = 0f;
        FirstFrontCenterEngaged = null;
        _resolveByPower = false;
        _resolveByPowerTime = 0f;
        _resolveByPowerScore = 0f;
        _resolveByPowerSwingRate = 0f;
        _immediateWinDelayTime = 0f;
        Active = true;
    }

    public override bool WinningPreventsEntry => true;
    public override bool ReserveFixedPlayerEntryPoint => false;
    public override bool PreserveEntryOrder => false;
    public override EntryPoint[] PossessionEntryPoints => Layout();
    public override EntryPoint[] NonPossessionEntryPoints => Layout();

    /// <summary>Positive favours the side in possession.</summary>
    public float ResolveByPowerScore => _resolveByPowerScore;

    public bool ResolvingByPower => _resolveByPower;

    /// <summary>
    /// Builds new entry points on each read, so two reads never share objects. Both sides get the
    /// same four places, with the front centre nearest the mark.
    /// </summary>
    private static EntryPoint[] Layout() =>
    [
        new RuckEntryPoint(Role.FrontCenter, new Vector2(0f, -0.55f)),
        new RuckEntryPoint(Role.Left, new Vector2(-0.4f, -0.75f)),
        new RuckEntryPoint(Role.Right, new Vector2(0.4f, -0.75f)),
        new RuckEntryPoint(Role.Center, new Vector2(0f, -1.25f)),
    ];

    public Vector2 GetPlayerPosition(Player? player, out Role role)
    {
        // A player with no ruck place is reported as Left, so the role alone does not show that he
        // is bound.
        role = GetEntryPoint(player) is RuckEntryPoint entry ? entry.Role : Role.Left;
        return GetPlayerPosition(player);
    }

    public override void EnsureEngagingPlayer(Player? player)
    {
        // The base call comes first because the role is then read from the player's entry point.
        base.EnsureEngagingPlayer(player);
        if (FirstFrontCenterEngaged == null && GetEntryPoint(player) is RuckEntryPoint { Role: Role.FrontCenter })
            FirstFrontCenterEngaged = player;
    }

    protected override void ResolveBreakdown(float deltaTime)
    {
        // Followed even after the ruck is won, since this precedes the winner check.
        CurrentPosition = BallPosition(_match);
        if (WinningTeam.IsAlive()) return;
        CheckPlayerDistances();
        if (_resolveByPower)
        {
            ResolveBreakdownByPower(deltaTime);
            return;
        }

        _immediateWinDelayTime += deltaTime;
        // Tested before the turnover rule and without a delay, so it takes precedence when both
        // would hold.
        if (_nonPossession.FarPlayerCount == 0 && _possession.NearPlayerCount > 0)
        {
            WinForPossession();
            ImmediateWin = true;
            return;
        }
        // The delay gives the attackers time to arrive. If 1.5 seconds have already passed
        // undecided, the turnover comes on the first update that meets the other two conditions.
        if (_possession.FarPlayerCount == 0 && _nonPossession.NearPlayerCount > 0 && _immediateWinDelayTime >= kImmediateTurnoverDelay)
        {
            Turnover();
            ImmediateWin = true;
            return;
        }

        int p = _possession.NearPlayerCount, n = _nonPossession.NearPlayerCount;
        // By bound players, attackers against defenders: 2 v 1 is won here, while 1 v 1, 1 v 2 and
        // 2 v 2 go to the power struggle from the next update. With 1 v 0 or 0 v 2 neither branch
        // applies and the ruck waits.
        if (p >= 2 && n <= 1) WinForPossession();
        else if (p >= 1 && n >= 1)
        {
            _resolveByPowerScore = 0f;
            _resolveByPower = true;
        }
    }

    private void ResolveBreakdownByPower(float deltaTime)
    {
        float t = _resolveByPowerTime += deltaTime;
        var limits = LimitsOf(_possessionTeam);
        float powerDifference = _possession.TeamPower - _nonPossession.TeamPower;
        _resolveByPowerSwingRate = Math.Clamp(_resolveByPowerSwingRate + powerDifference * limits.RuckPowerScale,
            -limits.RuckPowerSwingMaximum, limits.RuckPowerSwingMaximum);
        // The weight grows with the square of the elapsed time, so the same swing rate moves the
        // score faster late in the struggle than at its start.
        float timer = limits.RuckTimerMultiplierMininum + t * t * limits.RuckTimerMultiplier;
        _resolveByPowerScore = Math.Clamp(_resolveByPowerScore + timer * _resolveByPowerSwingRate * deltaTime, -1f, 1f);

        float duration = OverrideMaximumDuration != 0f ? OverrideMaximumDuration : limits.MaximumRuckDuration;
        // The score is judged only when time is up; reaching 1 or -1 earlier does not end the
        // ruck.
        if (t < duration) return;

        int consecutive = _possessionTeam.IsAlive() && _possessionTeam.TeamAI.IsAlive() ? _possessionTeam.TeamAI.ConsecutiveBreakdownCount : 0;
        // Each consecutive breakdown shifts the mark by one offset: with a start of 0 and an
        // offset of 0.1, a count of 3 asks for a score of 0.3. A score equal to the threshold
        // keeps the ball.
        float threshold = limits.PossessionInitialRuckWinThreshold + limits.ConsecutiveRuckThresholdOffset * consecutive;
        if (_resolveByPowerScore >= threshold) WinForPossession(setScore: false);
        else Turnover(setScore: false);
    }

    /// <summary>
    /// A win by head count shows a full score of 1; a win by power passes setScore false so that
    /// the score the struggle ended on remains readable.
    /// </summary>
    private void WinForPossession(bool setScore = true)
    {
        WinningTeam = _match.PossessionTeam;
        InvokeMessageOnPlayers(WinningTeam, kRuckWinPlayerMessage, includeHalfBack: false);
        if (setScore) _resolveByPowerScore = 1f;
    }

    /// <summary>
    /// The new side's players receive both the win and the turnover message, after the team itself
    /// has been told.
    /// </summary>
    private void Turnover(bool setScore = true)
    {
        WinningTeam = _match.NonPossessionTeam;
        if (WinningTeam.IsAlive()) WinningTeam.InvokeMessage(kRuckTurnoverMessage);
        InvokeMessageOnPlayers(WinningTeam, kRuckWinPlayerMessage, includeHalfBack: false);
        InvokeMessageOnPlayers(WinningTeam, kRuckTurnoverPlayerMessage, includeHalfBack: false);
        if (setScore) _resolveByPowerScore = -1f;
    }
}

public class RuckEntryPoint : EntryPoint
{
    public Ruck.Role Role;

    public RuckEntryPoint(Ruck.Role role, Vector2 offset) : base(offset, new Vector2(0f, 1f)) => Role = role;

    public override string ToString() => $"{base.ToString()}:{Role}";
}

/// <summary>A player binding into a ruck: his place's side, or whether he was first in at the front.</summary>
public class RuckAction : PlayerAction
{
    public Ruck.Role RuckRole = Ruck.Role.Left;
    public bool FirstFrontCenterIntoRuck;

    public void SetActionAxes()
    {
        // The first man in at the front gets (0, 1). A later front centre gets (0, 0), the same
        // axes as Center.
        if (RuckRole == Ruck.Role.FrontCenter)
        {
            ActionX = 0f;
            ActionY = FirstFrontCenterIntoRuck ? 1f : 0f;
        }
        else
        {
            ActionX = (int)RuckRole;
            ActionY = 0f;
        }
    }

    public override void BeginAction()
    {
        SetActionAxes();
        base.BeginAction();
    }
}

/// <summary>The half-back picking the ball out of a ruck to one side.</summary>
public class RuckPickupBallAction : PlayerAction
{
    public DodgeAction.Direction PickupDirection;

    /// <summary>
    /// Every direction other than Right counts as left.
    /// </summary>
    public void SetActionAxes() => ActionX = PickupDirection == DodgeAction.Direction.Right ? 1f : -1f;

    public override void BeginAction()
    {
        SetActionAxes();
        base.BeginAction();
    }
}
