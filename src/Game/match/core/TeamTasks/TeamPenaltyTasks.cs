using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav.TeamBehavior;

/// <summary>
/// The awarded side's penalty option, by the spot, the score and the time left: a side well behind deep in the other
/// 22, or not well ahead a few metres out, goes for the try (a scrum where the code offers one, else touch near the
/// line); within range of the posts it kicks at goal; elsewhere it kicks for touch. How far in from touch a kick at goal
/// may be taken and the tap's depth are tree variables, so that each code's team tree can set its own.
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
        if (forTheTry && OfferScrum.Value) return DerirIvav.Match.PenaltyOption.Scrum;
        bool inRange = new Vector2(across, toTryLine).Length() <= GoalRange && touchLine - across >= MinimumFromTouch.Value;
        if (inRange && !(chasing && toTryLine <= AttackDepth)) return DerirIvav.Match.PenaltyOption.KickToGoal;
        return DerirIvav.Match.PenaltyOption.KickToTouch;
    }
}
