/*
 * Prepares restarts of play: it works out or clamps the spot, handles the penalty choice and
 * passes the result to the match. Tasks share a reference position through tree variables, so a
 * typical path is to write a spot, clamp it in place and then hand it to SetupRestartOfPlayState
 * or SetRestartOfPlayStatePosition. ClampPositionTask and RestartSpotTask hold the checks and the
 * write-back, leaving their subclasses to return a position. The conditions return null where the
 * match cannot answer, and otherwise compare its answer with the expected one.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// Restarts of play: setting one up, the penalty option, where it is taken and who takes it. The clamps
// themselves live in MatchTaskExtensions.

[TreeType]
public sealed class SetupRestartOfPlayState : MatchActionTask
{
    public SharedMatchState State = new();
    public SharedVector2 ReferencePosition = new();
    public SharedTeam PossessionTeam = new();
    public SharedBool ForceTransition = new();

    /// <summary>
    /// The four variables are read together when the task runs. Nothing here clamps the position,
    /// so a tree that wants it clamped must run the clamp task first.
    /// </summary>
    protected override void Apply(Match match) =>
        match.SetupRestartOfPlayState(State.Value, ReferencePosition.Value, PossessionTeam.Value, ForceTransition.Value);
}

/// <summary>Sets up the current state's restart (breakdown or placed ball) at the position.</summary>
[TreeType]
public sealed class SetRestartOfPlayStatePosition : MatchActionTask
{
    public SharedVector2 ReferencePosition = new();

    /// <summary>
    /// Changes only the position: the state is the one the match is already in, so that state must
    /// be set beforehand.
    /// </summary>
    protected override void Apply(Match match) => match.SetRestartOfPlayStatePosition(ReferencePosition.Value);
}

[TreeType]
public sealed class GetLastRestartOfPlayOrigin : MatchPositionQuery
{
    protected override Vector2? Read(Match match) => match.LastRestartOfPlayOrigin;
}

/// <summary>Whether the last restart was taken from a try line (a goal-line drop-out).</summary>
[TreeType]
public sealed class CompareGoalLineRestart : MatchCondition
{
    public SharedBool Compare = new();

    protected override bool? Test(Match match)
    {
        var pitch = match.Pitch;
        // Null and not false, so that a missing pitch is not taken for a restart that failed to
        // match Compare.
        if (pitch == null) return null;
        // Abs lets either end's try line count: y = -50 matches an offset of 50. The tolerance at
        // 50 is only 0.00005, so an origin 0.001 off the line is not a goal-line restart. With
        // Compare false the result is inverted.
        return ApproximatelyEqual(MathF.Abs(match.LastRestartOfPlayOrigin.Y), pitch.TryLineOffset) == Compare.Value;
    }

    /// <summary>Relative to the larger value, with a floor a few steps above zero.</summary>
    public static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

[TreeType]
public sealed class GetKickType : MatchQueryTask
{
    public SharedKickType KickType = new();

    protected override bool Apply(Match match)
    {
        if (!match.Rules.IsAlive()) return false;
        KickType.Value = match.Rules.GetDefaultKickType(match.State);
        return true;
    }
}

[TreeType]
public sealed class CompareKickCaughtInDefensiveInGoal : MatchCondition
{
    public SharedBool Compare = new();

    /// <summary>
    /// The flag exists only on league rules; under other rules the answer is null, whichever value
    /// Compare holds.
    /// </summary>
    protected override bool? Test(Match match) =>
        match.Rules is MatchLeagueRules league && league.IsAlive() ? league.KickCaughtInDefensiveInGoal == Compare.Value : null;
}

[TreeType]
public sealed class RequestPenaltyOption : MatchQueryTask
{
    public SharedTeam Team = new();
    public Match.PenaltyOption PenaltyOption = DerirIvav.Match.PenaltyOption.TapAndGo;

    /// <summary>
    /// The match decides: if it returns false for the request, the task fails. The team is passed
    /// on without a check here.
    /// </summary>
    protected override bool Apply(Match match) => match.RequestPenaltyOption(Team.Value, PenaltyOption);
}

[TreeType]
public sealed class ComparePenaltyOption : MatchCondition
{
    public Match.PenaltyOption PenaltyOption = DerirIvav.Match.PenaltyOption.TapAndGo;

    /// <summary>
    /// Null until an option has been selected, so an unmade choice is not reported as a different
    /// one. ComparePenaltyOptionDefined tests for that case.
    /// </summary>
    protected override bool? Test(Match match) => match.SelectedPenaltyOption.HasValue ? match.SelectedPenaltyOption == PenaltyOption : null;
}

[TreeType]
public sealed class ComparePenaltyOptionDefined : MatchCondition
{
    public SharedBool Compare = new();

    /// <summary>
    /// An unmade choice is a real answer here, so this never returns null.
    /// </summary>
    protected override bool? Test(Match match) => match.SelectedPenaltyOption.HasValue == Compare.Value;
}

/// <summary>Base of the clamps that move the reference position in place onto a legal spot.</summary>
public abstract class ClampPositionTask : MatchQueryTask
{
    /// <summary>
    /// Both input and output: the clamped point replaces the one read, so clamps run one after
    /// another build on each other's result.
    /// </summary>
    public SharedVector2 ReferencePosition = new();
    public float DistanceFromTouchLine;
    public float DistanceFromTryLine;

    protected sealed override bool Apply(Match match)
    {
        // Checked before Clamp is called, so the subclasses can count on the match having a pitch.
        if (match.Pitch == null) return false;
        ReferencePosition.Value = Clamp(match, ReferencePosition.Value);
        return true;
    }

    protected abstract Vector2 Clamp(Match match, Vector2 position);
}

[TreeType]
public sealed class ClampLineoutPosition : ClampPositionTask
{
    /// <summary>
    /// Only the try-line distance is passed on; setting DistanceFromTouchLine on this task changes
    /// nothing.
    /// </summary>
    protected override Vector2 Clamp(Match match, Vector2 position) =>
        MatchTaskExtensions.ClampLineoutPosition(match, position, DistanceFromTryLine);
}

[TreeType]
public sealed class ClampPenaltyPosition : ClampPositionTask
{
    protected override Vector2 Clamp(Match match, Vector2 position) =>
        MatchTaskExtensions.ClampPenaltyPosition(match, position, DistanceFromTouchLine, DistanceFromTryLine);
}

[TreeType]
public sealed class ClampPlayTheBallPosition : ClampPositionTask
{
    protected override Vector2 Clamp(Match match, Vector2 position) =>
        MatchTaskExtensions.ClampPlayTheBallPosition(match, position, DistanceFromTouchLine, DistanceFromTryLine);
}

[TreeType]
public sealed class ClampRestartKickPosition : ClampPositionTask
{
    protected override Vector2 Clamp(Match match, Vector2 position) =>
        MatchTaskExtensions.ClampRestartKickPosition(match, position, DistanceFromTouchLine, DistanceFromTryLine);
}

[TreeType]
public sealed class ClampScrumPosition : ClampPositionTask
{
    protected override Vector2 Clamp(Match match, Vector2 position) =>
        MatchTaskExtensions.ClampScrumPosition(match, position, DistanceFromTouchLine, DistanceFromTryLine);
}

/// <summary>Base of the spots worked out for the team that takes the restart.</summary>
public abstract class RestartSpotTask : MatchQueryTask
{
    public SharedTeam NextPossessionTeam = new();
    /// <summary>
    /// Output only: the old value is not read, and it stays in place when the task fails.
    /// </summary>
    public SharedVector2 ReferencePosition = new();

    protected sealed override bool Apply(Match match)
    {
        var team = NextPossessionTeam.Value;
        // Spot can therefore rely on a live team and a pitch. Anything else it needs, such as the
        // ball or the rules, it must check itself and return null if missing.
        if (!team.IsAlive() || match.Pitch == null) return false;
        var spot = Spot(match, team, match.Pitch);
        if (!spot.HasValue) return false;
        ReferencePosition.Value = spot.Value;
        return true;
    }

    protected abstract Vector2? Spot(Match match, Team team, Pitch pitch);
}

[TreeType]
public sealed class SetCenteredRestartKickPosition : RestartSpotTask
{
    public SharedFloat Offset = new();

    protected override Vector2? Spot(Match match, Team team, Pitch pitch) =>
        MatchTaskExtensions.GetCenteredRestartKickPosition(match, team, Offset.Value);
}

[TreeType]
public sealed class SetDropoutPosition : RestartSpotTask
{
    public SharedFloat Offset = new();

    /// <summary>
    /// The base does not check the rules, so this does. Null makes the task fail and keeps the
    /// earlier reference position.
    /// </summary>
    protected override Vector2? Spot(Match match, Team team, Pitch pitch) =>
        match.Rules.IsAlive() ? MatchTaskExtensions.GetDropoutPosition(match, team, Offset.Value) : null;
}

/// <summary>In line with the touchdown, no nearer the try line than the 22 m line of the attacked end.</summary>
[TreeType]
public sealed class SetConversionPosition : RestartSpotTask
{
    protected override Vector2? Spot(Match match, Team team, Pitch pitch)
    {
        if (!match.Ball.IsAlive()) return null;
        // Reads where the ball is now, not a stored touchdown, so this must run before the ball is
        // moved from the spot where it was grounded.
        var p = match.Ball.EffectivePitchPosition;
        float line = pitch.TwentyTwoMeterLineOffset;
        // The heading tells which end was attacked. With the line at 28, a touchdown at y = 52 by
        // a team heading up the pitch gives 28, and one at -52 by a team heading down gives -28. A
        // ball already nearer halfway than the line keeps its y, and x is kept in both cases.
        return team.TeamHeading.Y > 0f ? new Vector2(p.X, MathF.Min(p.Y, line)) : new Vector2(p.X, MathF.Max(p.Y, -line));
    }
}
