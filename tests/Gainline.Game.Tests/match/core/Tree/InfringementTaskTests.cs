using DerirIvav;
using DerirIvav.MatchBehavior;
using DerirIvav.TeamBehavior;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

public class InfringementTaskTests
{
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(0.3f, 0.29f, true)]
    [InlineData(0.3f, 0.3f, false)]
    public void A_chance_of_0_never_infringes_and_1_always_does(float chance, float roll, bool drawn) =>
        Assert.Equal(drawn, IsInfringement.Drawn(chance, roll));

    [Fact]
    public void The_chance_rises_near_the_own_line_when_tired_and_behind_and_falls_with_composure()
    {
        var limits = new InfringementLimits
        {
            Breakdown = new InfringementChance { Chance = 0.1f, Types = ["Offside"] },
            Pressure = new KeyedCurve([0f, 50f], [2f, 1f]),
            Fatigue = new KeyedCurve([40f, 100f], [1.5f, 1f]),
            Score = new KeyedCurve([-20f, 0f], [1.5f, 1f]),
            Discipline = new MinMaxRangeFloat(2f, 1f),
        };
        Assert.Equal(0.1f, limits.GetChance(InfringementLimits.Occasion.Breakdown, 50f, 100f, 0, 100), 5);
        Assert.Equal(0.2f, limits.GetChance(InfringementLimits.Occasion.Breakdown, 0f, 100f, 0, 100), 5);
        Assert.Equal(0.15f, limits.GetChance(InfringementLimits.Occasion.Breakdown, 50f, 40f, 0, 100), 5);
        Assert.Equal(0.15f, limits.GetChance(InfringementLimits.Occasion.Breakdown, 50f, 100f, -20, 100), 5);
        Assert.Equal(0.2f, limits.GetChance(InfringementLimits.Occasion.Breakdown, 50f, 100f, 0, 0), 5);
        // Every factor at its worst stays a chance.
        limits.Breakdown.Chance = 0.9f;
        Assert.Equal(1f, limits.GetChance(InfringementLimits.Occasion.Breakdown, 0f, 40f, -20, 0));
        // An occasion the table leaves out never infringes.
        Assert.Equal(0f, limits.GetChance(InfringementLimits.Occasion.Tackle, 0f, 40f, -20, 0));
    }

    [Fact]
    public void The_task_names_one_of_the_occasions_infringements_and_never_draws_without_a_chance()
    {
        using var f = new MatchFixture();
        var type = new SharedString();
        var task = new IsInfringement { Match = f.Match, InfringementTeam = f.Home, Occasion = InfringementLimits.Occasion.Holding, InfringementType = type };
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());

        f.Home.PlayerLimits.Infringements.Holding = new InfringementChance { Chance = 1f, Types = ["NotReleasing", "NotUsed"] };
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        Assert.Contains(type.Value, new[] { "NotReleasing", "NotUsed" });
        task.Scale = 0f;
        Assert.Equal(TreeStatus.Failure, task.OnUpdate());
    }

    [Theory]
    // In range of the posts: at goal, behind late or not.
    [InlineData(30f, 5f, 0, 0.5f, Match.PenaltyOption.KickToGoal, Match.PenaltyOption.KickToGoal)]
    [InlineData(30f, 5f, -5, 0.1f, Match.PenaltyOption.KickToGoal, Match.PenaltyOption.KickToGoal)]
    // Out of range, or too near touch: for touch.
    [InlineData(55f, 0f, 0, 0.5f, Match.PenaltyOption.KickToTouch, Match.PenaltyOption.KickToTouch)]
    [InlineData(20f, 32f, 0, 0.5f, Match.PenaltyOption.KickToTouch, Match.PenaltyOption.KickToTouch)]
    // Deep in the other 22 and more than 7 behind: the scrum for the try where the code offers it, else touch.
    [InlineData(10f, 5f, -10, 0.2f, Match.PenaltyOption.Scrum, Match.PenaltyOption.KickToTouch)]
    [InlineData(15f, 5f, -7, 0.2f, Match.PenaltyOption.KickToGoal, Match.PenaltyOption.KickToGoal)]
    // A few metres out and not well ahead: the scrum where offered, else the points; well ahead: the points.
    [InlineData(6f, 5f, 0, 0.8f, Match.PenaltyOption.Scrum, Match.PenaltyOption.KickToGoal)]
    [InlineData(6f, 5f, 8, 0.8f, Match.PenaltyOption.KickToGoal, Match.PenaltyOption.KickToGoal)]
    public void The_penalty_option_follows_the_spot_the_score_and_the_time(float toTryLine, float across, int difference, float left,
        Match.PenaltyOption withScrum, Match.PenaltyOption withoutScrum)
    {
        var choice = new ChoosePenaltyOption { OfferScrum = true };
        Assert.Equal(withScrum, choice.Choose(toTryLine, across, 35f, difference, left));
        choice.OfferScrum = false;
        Assert.Equal(withoutScrum, choice.Choose(toTryLine, across, 35f, difference, left));
    }

    [Theory]
    // Within the tap's depth and going for the try: a quick tap, scrum offered or not.
    [InlineData(6f, 0, 0.8f, Match.PenaltyOption.TapAndGo, Match.PenaltyOption.TapAndGo)]
    [InlineData(10f, -10, 0.2f, Match.PenaltyOption.TapAndGo, Match.PenaltyOption.TapAndGo)]
    // Beyond it, chasing: the scrum where offered, else touch; well ahead near the line: still the points.
    [InlineData(15f, -10, 0.2f, Match.PenaltyOption.Scrum, Match.PenaltyOption.KickToTouch)]
    [InlineData(6f, 8, 0.8f, Match.PenaltyOption.KickToGoal, Match.PenaltyOption.KickToGoal)]
    public void A_side_going_for_the_try_near_the_line_taps(float toTryLine, int difference, float left,
        Match.PenaltyOption withScrum, Match.PenaltyOption withoutScrum)
    {
        var choice = new ChoosePenaltyOption { OfferScrum = true, TapDepth = 10f };
        Assert.Equal(withScrum, choice.Choose(toTryLine, 5f, 35f, difference, left));
        choice.OfferScrum = false;
        Assert.Equal(withoutScrum, choice.Choose(toTryLine, 5f, 35f, difference, left));
    }

    [Theory]
    // Within the corner's depth and not well ahead: touch for the line-out over the points, and over the scrum beyond
    // the scrum's depth or off a wide mark; a central mark a few metres out still takes the scrum.
    [InlineData(20f, 5f, 0, 0.5f, Match.PenaltyOption.KickToTouch)]
    [InlineData(20f, 5f, -10, 0.2f, Match.PenaltyOption.KickToTouch)]
    [InlineData(6f, 25f, 0, 0.5f, Match.PenaltyOption.KickToTouch)]
    [InlineData(6f, 5f, 0, 0.5f, Match.PenaltyOption.Scrum)]
    // Well ahead, or beyond the depth: the points.
    [InlineData(20f, 5f, 8, 0.5f, Match.PenaltyOption.KickToGoal)]
    [InlineData(30f, 5f, 0, 0.5f, Match.PenaltyOption.KickToGoal)]
    // In the last minutes three points that draw or win come first; out of range it is still the corner.
    [InlineData(20f, 5f, -3, 0.05f, Match.PenaltyOption.KickToGoal)]
    [InlineData(20f, 5f, 0, 0.05f, Match.PenaltyOption.KickToGoal)]
    [InlineData(20f, 5f, -4, 0.05f, Match.PenaltyOption.KickToTouch)]
    [InlineData(20f, 32f, -3, 0.05f, Match.PenaltyOption.KickToTouch)]
    public void A_side_near_the_line_kicks_for_the_corner(float toTryLine, float across, int difference, float left,
        Match.PenaltyOption expected)
    {
        var choice = new ChoosePenaltyOption { OfferScrum = true, CornerDepth = 22f, ScrumWidth = 20f };
        Assert.Equal(expected, choice.Choose(toTryLine, across, 35f, difference, left));
    }

    // Held up and penalised again at the mark, a side that has just tapped takes the scrum or the points instead.
    [Fact]
    public void A_side_does_not_tap_two_penalties_running()
    {
        var choice = new ChoosePenaltyOption { OfferScrum = true, TapDepth = 10f };
        Assert.Equal(Match.PenaltyOption.Scrum, choice.Choose(6f, 5f, 35f, 0, 0.1f, tappedLast: true));
        choice.OfferScrum = false;
        Assert.Equal(Match.PenaltyOption.KickToGoal, choice.Choose(6f, 5f, 35f, 0, 0.1f, tappedLast: true));
    }
}
