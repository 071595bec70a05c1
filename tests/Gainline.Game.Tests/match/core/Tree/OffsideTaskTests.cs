/*
 * Checks how the union and league offside tasks keep each player's Onside and InPlay flags during
 * open play, at a breakdown and once play has stopped. A shared set-up puts five players a side on
 * the pitch with Home's third as carrier, and Make starts the task for the chosen rules. Tests
 * then change positions, possession or match state and call OnUpdate again, since the task judges
 * the situation afresh at each update. Union also reacts to a pass message between updates, for as
 * long as the task lies between OnStart and OnEnd.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.RulesTasks;

public class OffsideTaskTests
{
    /// <summary>
    /// A pitch position (x, y) becomes x and z in the world, with height left at 0.
    /// </summary>
    private static void Stand(Player player, float x, float y) => player.Transform.LocalPosition = new Vector3(x, 0f, y);

    // Home attacks +y: players 0 and 1 ahead of the carrier (2), players 3 and 4 behind him.
    private static MatchFixture OpenPlayWithCarrierThird(bool league)
    {
        var f = new MatchFixture(league: league, playersPerTeam: 5);
        for (int i = 0; i < 5; i++)
        {
            // Home stands at y 20, 15, 10, 5 and 0 for players 0 to 4, so the carrier, player 2,
            // is at 10 with two team mates on each side of him.
            Stand(f.HomePlayer(i), 0f, 20f - 5f * i);
            Stand(f.AwayPlayer(i), 2f, 0f);
        }
        f.GiveBall(f.HomePlayer(2));
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        return f;
    }

    private static UpdateOffside Make(bool league, Match match)
    {
        UpdateOffside task = league ? new UpdateLeagueOffside() : new UpdateUnionOffside();
        // Match has to be set before OnStart, because that is where the union task begins to
        // listen for the players' messages.
        task.Match = match;
        task.OnStart();
        return task;
    }

    private static bool[] Onside(Team team) => team.Players.Select(p => p.Onside).ToArray();

    [Theory]
    [InlineData(false, new[] { true, true, true, true, true })]
    [InlineData(true, new[] { false, false, true, true, true })]
    public void Team_mates_ahead_of_the_carrier_are_offside_until_an_onside_one_overtakes_them_in_union(bool league, bool[] afterKick)
    {
        using var f = OpenPlayWithCarrierThird(league);
        var task = Make(league, f.Match);
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.Equal([false, false, true, true, true], Onside(f.Home));

        // The carrier kicks and the player behind him runs past the two offside ones.
        f.HomePlayer(2).PlayerPossession!.DepossessBall();
        // The kicker is recorded as last holder explicitly, so the test does not depend on
        // DepossessBall doing it.
        f.Home.PreviousPossessionPlayer = f.HomePlayer(2);
        // At 25 player 3 is ahead of both offside players, at 20 and 15. Under union rules that
        // puts them onside; under league rules they stay offside.
        Stand(f.HomePlayer(3), 0f, 25f);
        task.OnUpdate();
        Assert.Equal(afterKick.Select((v, i) => i == 3 || v).ToArray(), Onside(f.Home));
        task.OnEnd();
    }

    /// <summary>
    /// Union needs a run of 5 and gives back both flags. League needs 10 and puts the opponents
    /// onside without returning them to play.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, true, true)]
    [InlineData(false, 4.9f, false, false)]
    [InlineData(true, 10f, true, false)]
    [InlineData(true, 9.9f, false, false)]
    public void A_carriers_run_puts_the_opponents_onside(bool league, float run, bool onside, bool backInPlay)
    {
        using var f = OpenPlayWithCarrierThird(league);
        // Both flags are cleared first, so a true afterwards can only have come from the task.
        foreach (var p in f.Away.Players) (p.Onside, p.InPlay) = (false, false);
        f.HomePlayer(2).PlayerPossession!.PossessionDistance = run;
        // The away players stand ahead of the ball in their own attack, so none comes back on his own.
        var task = Make(league, f.Match);
        task.OnUpdate();
        Assert.All(f.Away.Players, p => Assert.Equal(onside, p.Onside));
        Assert.All(f.Away.Players, p => Assert.Equal(backInPlay, p.InPlay));
        task.OnEnd();
    }

    [Fact]
    public void A_pass_puts_every_union_opponent_onside_and_in_play()
    {
        using var f = OpenPlayWithCarrierThird(league: false);
        var task = Make(false, f.Match);
        foreach (var p in f.Away.Players) (p.Onside, p.InPlay) = (false, false);
        // No update runs between the message and the check, so the flags must change as the pass
        // is announced.
        f.HomePlayer(2).InvokeMessage("Pass");
        Assert.All(f.Away.Players, p => Assert.True(p.Onside && p.InPlay));
        task.OnEnd();
        foreach (var p in f.Away.Players) p.Onside = false;
        // After OnEnd the same message must change nothing; a listener left behind would turn the
        // flags true again.
        f.HomePlayer(2).InvokeMessage("Pass");
        Assert.All(f.Away.Players, p => Assert.False(p.Onside));
    }

    [Fact]
    public void A_union_offside_run_again_hears_passes_again()
    {
        using var f = OpenPlayWithCarrierThird(league: false);
        var task = Make(false, f.Match);
        task.OnEnd();
        // Starting again has to restore the listening that OnEnd removed, since a tree may run the
        // same task more than once.
        task.OnStart();
        foreach (var p in f.Away.Players) p.Onside = false;
        f.HomePlayer(2).InvokeMessage("Pass");
        Assert.All(f.Away.Players, p => Assert.True(p.Onside));
        task.OnEnd();
    }

    [Fact]
    public void At_a_league_play_the_ball_a_defender_ahead_of_the_line_is_out_of_play_until_he_retires()
    {
        using var f = OpenPlayWithCarrierThird(league: true);
        f.Match.TransitionToState(Match.MatchState.PlayTheBall, false);
        var ptb = f.Match.CurrentBreakdown!;
        // Away attacks -y; its line at the play-the-ball is behind the ball in its own frame.
        float line = ptb.GetOffsideLine(f.Away) * f.Away.TeamHeading.Y;
        var defender = f.AwayPlayer(0);
        Stand(defender, 0f, (line + 2f) * f.Away.TeamHeading.Y);
        var task = Make(true, f.Match);
        task.OnUpdate();
        Assert.False(defender.Onside);
        Assert.False(defender.InPlay);

        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        // Open play alone is not what frees him here: he is also moved 3 metres behind the line he
        // was caught in front of.
        Stand(defender, 0f, (line - 3f) * f.Away.TeamHeading.Y);
        task.OnUpdate();
        Assert.True(defender.Onside);
        Assert.True(defender.InPlay);
    }

    [Theory]
    [InlineData(false, Match.MatchState.Penalty)]
    [InlineData(true, Match.MatchState.Stopped)]
    public void Outside_play_and_the_breakdowns_every_player_is_reset(bool league, Match.MatchState state)
    {
        using var f = OpenPlayWithCarrierThird(league);
        var task = Make(league, f.Match);
        // One update in open play comes first, so the reset is shown on a task already running
        // when the state changes.
        task.OnUpdate();
        foreach (var p in f.Home.Players.Concat(f.Away.Players)) (p.Onside, p.InPlay) = (false, false);
        f.Match.TransitionToState(state, forceTransition: true);
        task.OnUpdate();
        Assert.All(f.Home.Players.Concat(f.Away.Players), p => Assert.True(p.Onside && p.InPlay));
        task.OnEnd();
    }
}
