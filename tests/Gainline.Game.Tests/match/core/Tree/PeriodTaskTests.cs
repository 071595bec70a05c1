/*
 * Checks the behaviour-tree tasks that run a match's periods, clock, kick-off team, possession and
 * tutorial state, with a fresh MatchFixture for each test. Most tests build a task around the
 * fixture's match, push it through Run, and read the outcome from the match, its clock or the
 * task's own shared variables. Tasks that depend on one another, such as EndPeriod, AdvancePeriod,
 * FlipKickoffTeam and PlayPeriod, are run by hand in the order the test needs, and one shared
 * period variable carries the result between them.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.MatchBehavior;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using MatchCommandTask = DerirIvav.MatchBehavior.MatchCommand;

namespace Gainline.Game.Tests.RulesTasks;

// The tasks are driven directly, as the tree would on entering and ticking them.
public class PeriodTaskTests
{
    /// <summary>
    /// Enters the task and ticks it once but does not call OnEnd, so a task that answers Running
    /// stays entered and a test may keep calling OnUpdate on it.
    /// </summary>
    private static TreeStatus Run(TreeTask task)
    {
        task.OnStart();
        return task.OnUpdate();
    }

    /// <summary>
    /// A start at minute 0 opens the first half. A start at minute 50 opens the second half with
    /// the clock already at 50 * 60 = 3000 seconds, not at that half's own first minute.
    /// </summary>
    [Theory]
    [InlineData(0, Match.MatchPeriod.FirstHalf, false, 0f)]
    [InlineData(50, Match.MatchPeriod.SecondHalf, true, 50 * 60f)]
    public void The_first_period_begins_at_the_start_minute_with_the_periods_own_kicker_when_none_is_set(int startMinute,
        Match.MatchPeriod period, bool homeKicks, float seconds)
    {
        var data = new MatchData { Timekeeping = new MatchTimekeepingData { MatchStartTimeMinutes = startMinute } };
        using var f = new MatchFixture(data: data);
        // With no kicker on the match, PlayPeriod falls back on the one that belongs to the
        // period: away for the first half, home for the second.
        f.Match.PeriodKickoffTeam = null;
        var task = new PlayPeriod { Match = f.Match, InitialPeriod = true };

        Assert.Equal(TreeStatus.Running, Run(task));

        var kicker = homeKicks ? f.Home : f.Away;
        Assert.Equal(period, task.PeriodToPlay.Value);
        // The task clears its own flag once the opening period has begun, so entering the same
        // task again is no longer treated as the start of the match.
        Assert.False(task.InitialPeriod.Value);
        Assert.Same(kicker, f.Match.PeriodKickoffTeam);
        Assert.Same(kicker, f.Match.PossessionTeam);
        Assert.Equal(Match.MatchState.KickOff, f.Match.State);
        Assert.Equal(Vector2.Zero, f.Match.LastRestartOfPlayOrigin);
        var clock = f.Match.Clock!;
        Assert.Equal(period, clock.CurrentPeriod);
        Assert.Equal(seconds, clock.CurrentOfficialTimeClamped);
        // PlayPeriod sets the clock's time but leaves it stopped; starting it is a separate step,
        // which ResumeClock can do.
        Assert.False(clock.IsClockActive);
    }

    [Fact]
    public void A_set_kicker_opens_the_match_and_a_later_period_kicks_off_by_the_match_kicker_from_its_first_minute()
    {
        using var f = new MatchFixture();
        f.Match.PeriodKickoffTeam = f.Away;
        // The same variable goes to both PlayPeriod tasks and to AdvancePeriod, so the step made
        // between the halves is what the second PlayPeriod reads.
        var period = new SharedMatchPeriod { Value = Match.MatchPeriod.FirstHalf };
        Run(new PlayPeriod { Match = f.Match, InitialPeriod = true, PeriodToPlay = period });
        Assert.Same(f.Away, f.Match.PossessionTeam);
        // Leaving the first kick-off for open play makes the KickOff state asserted at the end the
        // work of the second PlayPeriod.
        Run(new TransitionMatchState { Match = f.Match, State = Match.MatchState.OpenPlay });

        Assert.Equal(TreeStatus.Success, Run(new EndPeriod { Match = f.Match }));
        Run(new AdvancePeriod { Period = period });
        // The flip has to come before the next PlayPeriod, which takes the kicker it finds on the
        // match: away opened, so home kicks off now.
        Run(new FlipKickoffTeam { Match = f.Match });
        Assert.Equal(TreeStatus.Running, Run(new PlayPeriod { Match = f.Match, PeriodToPlay = period }));

        Assert.Same(f.Home, f.Match.PossessionTeam);
        Assert.Same(f.Home, f.Match.PeriodKickoffTeam);
        Assert.Equal(Match.MatchPeriod.SecondHalf, f.Match.Clock!.CurrentPeriod);
        // The second half starts at minute 40, or 2400 seconds, even though the first half was
        // ended without its time being played.
        Assert.Equal(40 * 60f, f.Match.Clock.CurrentOfficialTimeClamped);
        Assert.Equal(Match.MatchState.KickOff, f.Match.State);
    }

    [Fact]
    public void PlayPeriod_runs_while_the_match_is_in_control_and_succeeds_on_the_first_tick_after_EndPeriod()
    {
        using var f = new MatchFixture();
        var task = new PlayPeriod { Match = f.Match, InitialPeriod = true };
        Assert.Equal(TreeStatus.Running, Run(task));
        // Only OnUpdate is called from here on, because Run would enter the task again and begin
        // the period anew.
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Run(new EndPeriod { Match = f.Match });
        Assert.False(f.Match.IsInControl);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
    }

    [Fact]
    public void Flipping_the_kicker_twice_returns_it_and_from_none_one_flip_gives_the_home_team()
    {
        using var f = new MatchFixture();
        var flip = new FlipKickoffTeam { Match = f.Match };
        // From no kicker the flips give home, away, home: away comes up only when home was the
        // kicker before.
        f.Match.PeriodKickoffTeam = null;
        Run(flip);
        Assert.Same(f.Home, f.Match.PeriodKickoffTeam);
        Run(flip);
        Assert.Same(f.Away, f.Match.PeriodKickoffTeam);
        Run(flip);
        Assert.Same(f.Home, f.Match.PeriodKickoffTeam);
    }

    /// <summary>
    /// With the user on the away side, UserTeam resolves to away and AITeam to home. With no user
    /// side, UserTeam resolves to no team at all.
    /// </summary>
    [Theory]
    [InlineData(SetKickoffTeam.KickOffTeam.HomeTeam, MatchData.UserTeamSelection.Neither, "home")]
    [InlineData(SetKickoffTeam.KickOffTeam.AwayTeam, MatchData.UserTeamSelection.Neither, "away")]
    [InlineData(SetKickoffTeam.KickOffTeam.UserTeam, MatchData.UserTeamSelection.Away, "away")]
    [InlineData(SetKickoffTeam.KickOffTeam.AITeam, MatchData.UserTeamSelection.Away, "home")]
    [InlineData(SetKickoffTeam.KickOffTeam.UserTeam, MatchData.UserTeamSelection.Neither, "none")]
    public void The_kicker_and_the_possession_team_are_chosen_by_side_or_by_control(SetKickoffTeam.KickOffTeam choice,
        MatchData.UserTeamSelection user, string expected)
    {
        using var f = new MatchFixture(user: user);
        var team = expected switch { "home" => f.Home, "away" => f.Away, _ => null };

        Run(new SetKickoffTeam { Match = f.Match, TeamToKickOff = choice });
        Assert.Same(team, f.Match.PeriodKickoffTeam);

        // The cast goes by number, so it holds only while both enums give the same values to the
        // home, away, user and AI choices.
        var select = new SetPossessionTeamSelect { Match = f.Match, TeamToSet = (SetPossessionTeamSelect.SelectedTeam)(int)choice };
        Assert.Equal(TreeStatus.Success, Run(select));
        Assert.Same(team, f.Match.PossessionTeam);
        Assert.Same(team, select.PossessionTeam.Value);
    }

    [Fact]
    public void SkipToPeriod_without_a_state_moves_the_clock_only()
    {
        using var f = new MatchFixture();
        // Open play, a carried ball and a possession team are set up first, so that a skip that
        // reset any of them would show.
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.GiveBall(f.HomePlayer());
        f.Match.PossessionTeam = f.Home;
        var ballAt = f.Ball.Position;

        var task = new SkipToPeriod
        {
            Match = f.Match,
            PeriodToPlay = Match.MatchPeriod.SecondHalf,
            MinutesIntoPeriod = 12,
            ApplyMatchState = false,
        };
        Assert.Equal(TreeStatus.Success, Run(task));

        Assert.Equal(Match.MatchState.OpenPlay, f.Match.State);
        Assert.Same(f.Home, f.Match.PossessionTeam);
        Assert.True(f.HomePlayer().PlayerInPossession());
        Assert.Equal(ballAt, f.Ball.Position);
        // The second half begins at minute 40, so 12 minutes into it is minute 52, or 3120
        // seconds.
        Assert.Equal(52 * 60f, f.Match.Clock!.CurrentOfficialTimeClamped);

        // The same skip with the flag on also goes to the kick-off, which takes the ball from its
        // carrier.
        task.ApplyMatchState = true;
        Run(task);
        Assert.Equal(Match.MatchState.KickOff, f.Match.State);
        Assert.False(f.HomePlayer().PlayerInPossession());
    }

    [Fact]
    public void Advancing_past_the_last_period_leaves_the_enumeration_and_the_clock_gives_it_no_length()
    {
        using var f = new MatchFixture();
        // The task simply adds one: KickingCompetition becomes 6, a value without a name, and the
        // clock answers it with a length of 0 instead of throwing.
        var period = new SharedMatchPeriod { Value = Match.MatchPeriod.KickingCompetition };
        Run(new AdvancePeriod { Period = period });
        Assert.Equal((Match.MatchPeriod)6, period.Value);
        Assert.Equal(0, f.Match.Clock!.GetPeriodLengthMinutes(period.Value));
    }

    [Fact]
    public void Match_conditions_compare_with_their_flag_and_commands_refuse_unknown_values()
    {
        using var f = new MatchFixture();
        f.Match.IsInControl = true; // the director takes control away when it starts
        Assert.Equal(TreeStatus.Success, Run(new IsMatchOver { Match = f.Match, IsOver = false }));
        // Left at its default, IsOver asks for a finished match, so the match that passed the
        // check above fails this one.
        Assert.Equal(TreeStatus.Failure, Run(new IsMatchOver { Match = f.Match }));
        Assert.Equal(TreeStatus.Success, Run(new IsMatchInControl { Match = f.Match }));
        Assert.Equal(TreeStatus.Failure, Run(new IsMatchInControl { Match = f.Match, InControl = false }));
        // Without a match the condition fails, even with the flag value that succeeded above.
        Assert.Equal(TreeStatus.Failure, Run(new IsMatchOver { IsOver = false }));

        Assert.Equal(TreeStatus.Success, Run(new MatchCommandTask { Match = f.Match, Command = MatchCommandTask.CommandType.ChangeEnds }));
        Assert.Equal(-1f, f.Home.TeamHeading.Y);
        Assert.Equal(TreeStatus.Failure, Run(new MatchCommandTask { Match = f.Match, Command = (MatchCommandTask.CommandType)7 }));

        // The clock is resumed before it is paused, since pausing one that already stood still
        // would prove nothing.
        Run(new ResumeClock { Match = f.Match });
        Assert.True(f.Match.Clock!.IsClockActive);
        Run(new SetClockTimescale { Match = f.Match, Timescale = 3f });
        Assert.Equal(3f, f.Match.Clock.Timescale);
        Run(new PauseClock { Match = f.Match });
        Assert.False(f.Match.Clock.IsClockActive);
    }

    [Fact]
    public void Only_the_four_skill_steps_of_the_tutorial_are_reported_as_usage_goals()
    {
        using var f = new MatchFixture();
        // The log is read as a whole at the end, so goals left over from an earlier run would be
        // counted with this one's.
        if (File.Exists(Metrics.AnalyticsLogPath)) File.Delete(Metrics.AnalyticsLogPath);
        // The module of an earlier test may log into its own data folder: this one starts its own over the fixture's.
        Nimbara.PluginInterface.EnsureDestroy();
        Assert.True(Nimbara.PluginInterface.EnsureSetup());
        Nimbara.Analytics.Tallyhouse.ImmediateUrgencyLevel = Nimbara.Analytics.Tallyhouse.ImmediateSendUrgencyLevel.All;
        // The states are visited in the order of their values, which also fixes the order in which
        // the goals reach the log.
        foreach (var state in Enum.GetValues<Match.TutorialState>())
        {
            Run(new SetSharedTutorialState { Match = f.Match, TargetValue = state });
            Assert.Equal(state, f.Match.CurrentTutorialState);
        }

        // Quitting sends whatever is still queued.
        Nimbara.PluginInterface.EnsureDestroy();
        // Each line is one JSON record. Other kinds are dropped and the names compared in file
        // order, so a missing, extra or repeated goal fails the test.
        var goals = File.ReadAllLines(Metrics.AnalyticsLogPath).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("kind").GetString() == "usage_goal").Select(r => r.GetProperty("name").GetString());
        Assert.Equal(["TutorialPassing", "TutorialKicking", "TutorialTackling", "TutorialPlayTheBall"], goals);
    }

    [Fact]
    public void No_action_is_triggered_before_the_controls_raise_any()
    {
        using var f = new MatchFixture();
        var task = new ActionTriggered { ActionIdentifier = "Pass" };
        Assert.Equal(TreeStatus.Failure, Run(task));
        // The task is tried both before the test gives the director its controls and with fresh
        // ones that have raised nothing.
        f.Director.GameControls = f.Director.GameObject.AddComponent<GameControls>();
        Assert.Equal(TreeStatus.Failure, Run(task));
    }
}
