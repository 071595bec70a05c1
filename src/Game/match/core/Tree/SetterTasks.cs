/*
 * Works out where play restarts, stores it, and sets the side in possession and the tackle shift.
 * Two abstract bases hold the common flow: one rewrites a reference position in place through
 * Clamp, the other computes a new one for a team through Spot. Both seal Apply, so subclasses
 * supply only the geometry, and both leave the position untouched when they return false. The task
 * that hands the position to the match reads it from a shared variable, so it has to run after
 * whichever task computes it.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.MatchBehavior;

// Where a restart is taken and who takes it. The clamps themselves live in MatchTaskExtensions.

/// <summary>Base of the clamps that move the reference position in place onto a legal spot.</summary>
public abstract class ClampPositionTask : MatchQueryTask
{
    public SharedVector2 ReferencePosition = new();
    /// <summary>
    /// Not every clamp uses both distances: the line-out one passes on only DistanceFromTryLine, so
    /// this value has no effect there.
    /// </summary>
    public float DistanceFromTouchLine;
    public float DistanceFromTryLine;

    protected sealed override bool Apply(Match match)
    {
        if (match.Pitch == null) return false;
        // Input and output are the same variable, so the unclamped position is gone afterwards for
        // other readers of it.
        ReferencePosition.Value = Clamp(match, ReferencePosition.Value);
        return true;
    }

    protected abstract Vector2 Clamp(Match match, Vector2 position);
}

[TreeType]
public sealed class ClampLineoutPosition : ClampPositionTask
{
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
    public SharedVector2 ReferencePosition = new();

    protected sealed override bool Apply(Match match)
    {
        var team = NextPossessionTeam.Value;
        if (!team.IsAlive() || match.Pitch == null) return false;
        var spot = Spot(match, team, match.Pitch);
        // A null spot is how a subclass declines; the previous position then stays in place and
        // the result is false.
        if (!spot.HasValue) return false;
        ReferencePosition.Value = spot.Value;
        return true;
    }

    /// <summary>
    /// Called only with a live team and a non-null pitch, so overrides need to check just what else
    /// they use, such as the ball or the rules.
    /// </summary>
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
        // The ball's current position serves as the touchdown point, so this has to run before the
        // ball is moved away from it.
        var p = match.Ball.EffectivePitchPosition;
        float line = pitch.TwentyTwoMeterLineOffset;
        // The heading chooses the end, and X is kept. If line were 30, a team heading towards
        // positive Y with the ball at Y 48 gets 30, while one at Y 12 stays at 12; heading the
        // other way, -48 becomes -30.
        return team.TeamHeading.Y > 0f ? new Vector2(p.X, MathF.Min(p.Y, line)) : new Vector2(p.X, MathF.Max(p.Y, -line));
    }
}

/// <summary>Sets up the current state's restart (breakdown or placed ball) at the position.</summary>
[TreeType]
public sealed class SetRestartOfPlayStatePosition : MatchActionTask
{
    public SharedVector2 ReferencePosition = new();

    /// <summary>
    /// The position is handed over as it stands, so any clamping has to be done by an earlier task.
    /// </summary>
    protected override void Apply(Match match) => match.SetRestartOfPlayStatePosition(ReferencePosition.Value);
}

[TreeType]
public sealed class SetPossessionTeam : MatchActionTask
{
    public SharedTeam Team = new();

    protected override void Apply(Match match) => match.PossessionTeam = Team.Value;
}

[TreeType]
public sealed class SetTacklePhaseShift : MatchQueryTask
{
    public SharedInt TacklePhaseShift = new();

    protected override bool Apply(Match match)
    {
        // The shift is stored on the rules object, so without live rules nothing is written and
        // the result is false.
        if (!match.Rules.IsAlive()) return false;
        match.Rules.TacklePhaseShift = TacklePhaseShift.Value;
        return true;
    }
}
