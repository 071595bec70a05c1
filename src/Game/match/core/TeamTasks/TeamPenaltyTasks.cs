using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

/// <summary>
/// The awarded side's penalty option, by the spot, the score and the time left: a side well behind deep in the other
/// 22, or not well ahead a few metres out, goes for the try (a scrum where the code offers one, else touch near the
/// line); a code that sets a corner depth kicks for touch within it, for the line-out drive, unless well ahead or the
/// three points draw or win late; within range of the posts it kicks at goal; elsewhere it kicks for touch. How far in
/// from touch a kick at goal may be taken, the tap's depth, the corner's and the scrum's width are tree variables, so that
/// each code's team tree can set its own.
/// </summary>
[TreeType]
public sealed class ChoosePenaltyOption : TeamTask
{
    public SharedMatch Match = new();
    /// <summary>Metres from the spot to the middle of the posts within which the side kicks at goal.</summary>
    public float GoalRange = 40f;
    /// <summary>How far in from touch a kick at goal may be taken: a wider angle goes to touch.</summary>
    public SharedFloat MinimumFromTouch = 10f;
    /// <summary>Metres from the try line within which a side behind by more than <see cref="ChaseMargin"/> goes for the try.</summary>
    public float AttackDepth = 22f;
    public int ChaseMargin = 7;
    /// <summary>Metres from the try line within which a side not well ahead takes the scrum for the try, where offered.</summary>
    public float ScrumDepth = 10f;
    /// <summary>How far ahead a side may be and still go for the try from <see cref="ScrumDepth"/>.</summary>
    public int ScrumLeadMargin = 7;
    /// <summary>Only in this last share of the match does the score send a side past the posts.</summary>
    public float LateShare = 1f;
    /// <summary>Whether the code lets the side take a scrum instead.</summary>
    public SharedBool OfferScrum = new();
    /// <summary>Metres from the try line within which a side going for the try taps and runs rather than scrums.</summary>
    public SharedFloat TapDepth = new();
    /// <summary>Metres from the try line within which a side not well ahead kicks for the corner, for the line-out and
    /// its maul, rather than at goal; 0 never does. Late on, three points that draw or win the match are still taken.</summary>
    public SharedFloat CornerDepth = new();
    /// <summary>How far off the middle a mark may lie for the scrum to come before the corner: a wider one's line-out
    /// is thrown near it.</summary>
    public SharedFloat ScrumWidth = new() { Value = float.MaxValue };
    /// <summary>The last share of the match in which those three points come first.</summary>
    public float CornerLateShare = 0.1f;

    private bool _tapped;

    protected override TreeStatus OnUpdate(Team team)
    {
        var match = Match.Value;
        var pitch = match.IsAlive() ? match.Pitch : null;
        if (!match.IsAlive() || pitch == null || !match.Ball.IsAlive() || !match.Rules.IsAlive()) return TreeStatus.Failure;
        var spot = match.Ball.PitchPosition * team.TeamHeading.Y;
        var clock = match.Clock;
        float left = clock.IsAlive() && clock.NormalTimeLengthSeconds > 0 ? clock.RemainingOfficialTime / clock.NormalTimeLengthSeconds : 1f;
        int difference = match.Rules.GetScore(team) - (team.OpposingTeam.IsAlive() ? match.Rules.GetScore(team.OpposingTeam) : 0);
        var option = Choose(pitch.TryLineOffset - spot.Y, MathF.Abs(spot.X), pitch.TouchLineOffset, difference, left, _tapped);
        _tapped = option == DerirIvav.Match.PenaltyOption.TapAndGo;
        return match.RequestPenaltyOption(team, option) || match.RequestPenaltyOption(team, DerirIvav.Match.PenaltyOption.KickToTouch)
            ? TreeStatus.Success : TreeStatus.Failure;
    }

    /// <summary>The option for a spot <paramref name="toTryLine"/> metres out and <paramref name="across"/> off the middle.</summary>
    /// <remarks>A side that tapped its last penalty does not tap again: held up at the mark and penalised again, it tapped
    /// on for ever once the hooter had gone.</remarks>
    public Match.PenaltyOption Choose(float toTryLine, float across, float touchLine, int scoreDifference, float shareLeft,
        bool tappedLast = false)
    {
        bool chasing = scoreDifference < -ChaseMargin && shareLeft <= LateShare;
        bool forTheTry = (chasing && toTryLine <= AttackDepth) || (toTryLine <= ScrumDepth && scoreDifference <= ScrumLeadMargin);
        if (forTheTry && toTryLine <= TapDepth.Value && !tappedLast) return DerirIvav.Match.PenaltyOption.TapAndGo;
        bool goalLevelsLate = shareLeft <= CornerLateShare && scoreDifference is >= -3 and <= 0;
        bool inRange = new Vector2(across, toTryLine).Length() <= GoalRange && touchLine - across >= MinimumFromTouch.Value;
        bool corner = toTryLine <= CornerDepth.Value && scoreDifference <= ScrumLeadMargin && !(goalLevelsLate && inRange);
        bool scrumOverCorner = toTryLine <= ScrumDepth && across <= ScrumWidth.Value;
        if (forTheTry && OfferScrum.Value && (!corner || scrumOverCorner)) return DerirIvav.Match.PenaltyOption.Scrum;
        if (corner) return DerirIvav.Match.PenaltyOption.KickToTouch;
        if (inRange && !(chasing && toTryLine <= AttackDepth)) return DerirIvav.Match.PenaltyOption.KickToGoal;
        return DerirIvav.Match.PenaltyOption.KickToTouch;
    }
}
