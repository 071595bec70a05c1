/*
 * Checks what the match HUD and its neighbouring overlays write, by driving a CanvasRig and
 * reading the widgets back. Most tests push a message through the match's Messenger or set match
 * state, then advance frames with Step or Run and compare the HUD's texts, panels and queues.
 * Status banners and substitutions sit in two separate queues, and the timing tests fix how these
 * take turns on screen. Other tests call a formatting or populating method directly, with no
 * frames run in between. Each rig is disposed at the end of its test.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Period = DerirIvav.Match.MatchPeriod;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>The HUD's texts and its two banner queues on game time.</summary>
public sealed class MatchCanvasHudTests
{
    /// <summary>
    /// Columns are message name, infringement type, whether the away team is awarded, then the
    /// expected status and reason. The reason lookup is exact: "KnockOn" gives "Knock-on", while
    /// "knockon", null and the 40/20 type fall back to "Infringement". The team suffix depends only
    /// on AwardedTeam, so the unawarded row keeps its reason but loses " AWA".
    /// </summary>
    [Theory]
    [InlineData("Penalty", "KnockOn", true, "Penalty AWA", "Knock-on")]
    [InlineData("Scrum", "ForwardPass", true, "Scrum AWA", "Forward pass")]
    [InlineData("Lineout", "KickIntoTouchIndirect40/20", true, "Line-out AWA", "Infringement")]
    [InlineData("Dropout", null, true, "Drop-out AWA", "Infringement")]
    [InlineData("Penalty", "knockon", true, "Penalty AWA", "Infringement")]
    // A restart nobody was awarded, or one that is no infringement message: the state alone.
    [InlineData("Penalty", "KnockOn", false, "Penalty", "Knock-on")]
    public void A_restart_queues_its_state_team_and_reason(string name, string? type, bool awarded, string status, string reason)
    {
        using var r = new CanvasRig();
        // No frame runs between this call and the asserts, so the banner has to be queued inside
        // the call itself. That is also why the entry still holds its full 5 seconds and is not
        // yet marked as shown.
        r.Match.Messenger!.InvokeMessage(new InfringementMessage { MessageName = name, InfringementType = type, AwardedTeam = awarded ? r.Away : null });
        var queued = Assert.Single(r.Hud.StatusMessages);
        Assert.Equal((status, reason, 5f, false), (queued.Status, queued.PenaltyReason, queued.DisplayTime, queued.Shown));
    }

    [Fact]
    public void A_plain_message_of_a_restart_name_shows_the_state_alone_and_other_names_nothing()
    {
        using var r = new CanvasRig();
        // A BaseMessage carries neither team nor infringement type, which leaves the bare state
        // and the fallback reason. Of the three messages only this one may queue: "ScoreTry" is no
        // restart, and "scrum" differs in case.
        r.Match.Messenger!.InvokeMessage(new BaseMessage { MessageName = "Scrum" });
        r.Match.Messenger.InvokeMessage(new BaseMessage { MessageName = "ScoreTry" });
        r.Match.Messenger.InvokeMessage(new BaseMessage { MessageName = "scrum" });
        var queued = Assert.Single(r.Hud.StatusMessages);
        Assert.Equal(("Scrum", "Infringement"), (queued.Status, queued.PenaltyReason));
    }

    [Theory]
    [InlineData(Period.FirstHalf, "Half time")]
    [InlineData(Period.SecondHalf, "Full time")]
    [InlineData(Period.SuddenDeath, "Sudden death")]
    [InlineData(Period.KickingCompetition, "")]
    public void End_of_period_shows_the_period_header_alone(Period period, string status)
    {
        using var r = new CanvasRig();
        r.Match.Clock!.TimekeepingData = new MatchTimekeepingData();
        // The message names no period, so the header has to come from the clock, and the period
        // must begin before the message is sent. The message does award the home team, yet the
        // expected text has no " HOM". KickingCompetition still queues one entry, with an empty
        // status.
        r.Match.Clock.BeginPeriod(period, 0);
        r.Match.Messenger!.InvokeMessage(new InfringementMessage { MessageName = "EndOfPeriod", AwardedTeam = r.Home });
        Assert.Equal(status, Assert.Single(r.Hud.StatusMessages).Status);
    }

    [Fact]
    public void Every_reason_number_but_05_has_a_term_and_every_term_the_hud_uses_is_in_the_english_table()
    {
        using var r = new CanvasRig();
        var reasons = GameMatchUIHud.ReasonTerms.ToList();
        // Numbers 1 to 24 without 5 make 23 terms, padded to two digits as in "PenaltyReason_01".
        // Both sides are sorted, so table order is free, but a missing, extra or repeated term
        // fails.
        Assert.Equal(Enumerable.Range(1, 24).Where(n => n != 5).Select(n => $"HUD/GameState_PenaltyReason_{n:00}").Order(), reasons.Order());
        // Gathers reason, restart, period and points terms, so that a term without English text
        // fails by name. OfType drops periods whose term is null, which lets a period go without a
        // header.
        var used = reasons
            .Concat(new[] { "Dropout", "Lineout", "Penalty", "Scrum" }.Select(n => GameMatchUIHud.RestartTerm(n)!))
            .Concat(Enum.GetValues<Period>().Select(MatchUIScreens.PeriodTerm).OfType<string>())
            .Concat(new[] { "ScoreTry", "ScoreConversion", "ScorePenalty", "ScoreDropGoal" }.Select(n => GameMatchUIPointsScored.PointsTerm(n)!));
        Assert.All(used, term => Assert.True(Localization.Has(term), $"no English text for \"{term}\""));
    }

    [Fact]
    public void Three_status_banners_take_five_seconds_each_and_a_substitution_waits_for_the_last()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Host.Step();
        var messenger = r.Match.Messenger!;
        // The banners are sent in the same frame, so only the queue can space them out, in the
        // order sent.
        foreach (var name in new[] { "Scrum", "Lineout", "Penalty" })
            messenger.InvokeMessage(new InfringementMessage { MessageName = name, AwardedTeam = r.Home, InfringementType = "KnockOn" });
        // The first argument is the player coming on and ReferencePlayer the one going off, hence
        // "sub Home C" below and "Home A" in the player-off text.
        messenger.InvokeMessage(r.Home.Players[2], new BaseMessage { MessageName = "SubstituteOn", ReferencePlayer = r.Home.Players[0], ReferenceTeam = r.Home });

        var shown = new List<(string Text, float At)>();
        float t = 0f;
        string last = "";
        // Three banners and one substitution at 5 seconds each need 20 seconds; the other 2 leave
        // room for the last one to clear before the queue is checked.
        while (t < 22f)
        {
            r.Host.Step();
            t += 1f / 60f;
            // A banner counts only while its panel is active and its queue holds something, so old
            // text in a hidden panel is not recorded. The status panel is asked first, so a
            // substitution showing at the same time would go unseen here.
            string now = r.Hud.StatusPanel!.ActiveSelf && r.Hud.StatusMessages.Count > 0 ? r.Hud.StatusText!.Value
                : r.Hud.SubsPanel!.ActiveSelf && r.Hud.SubstitutionMessages.Count > 0 ? "sub " + r.Hud.PlayerOnText!.Value : "";
            // Records only changes of text, so each entry holds the time a banner first appeared.
            // An empty frame resets last, and the same text coming back would be listed again.
            if (now != last && now.Length > 0) shown.Add((now, t));
            last = now;
        }
        Assert.Equal(["Scrum HOM", "Line-out HOM", "Penalty HOM", "sub Home C"], shown.Select(s => s.Text));
        // The gap between two starts is the time the earlier banner held the screen; 0.1 seconds
        // of slack is six frames at 60 per second.
        for (int i = 1; i < shown.Count; i++) Assert.InRange(shown[i].At - shown[i - 1].At, 4.9f, 5.1f);
        Assert.Equal(("HOM", "Home A"), (r.Hud.TeamNameText!.Value, r.Hud.PlayerOffText!.Value));
        Assert.Empty(r.Hud.SubstitutionMessages);
    }

    [Fact]
    public void A_status_banner_freezes_a_substitution_on_screen_which_then_finishes_its_time()
    {
        using var r = new CanvasRig();
        r.InPlay();
        var messenger = r.Match.Messenger!;
        messenger.InvokeMessage(r.Home.Players[2], new BaseMessage { MessageName = "SubstituteOn", ReferencePlayer = r.Home.Players[0], ReferenceTeam = r.Home });
        r.Run(2f);
        // Keeps the queue entry itself, so its remaining time can be read again while the status
        // banner covers it. After 2 of its 5 seconds about 3 are left.
        var sub = Assert.Single(r.Hud.SubstitutionMessages);
        Assert.InRange(sub.DisplayTime, 2.9f, 3.1f);
        messenger.InvokeMessage(new InfringementMessage { MessageName = "Scrum", AwardedTeam = r.Away });
        r.Run(4f);
        // Four seconds of status banner have passed without taking anything from the substitution,
        // which also stays marked as shown.
        Assert.InRange(sub.DisplayTime, 2.9f, 3.1f);
        Assert.True(sub.Shown);
        // Brings the banner to 5.2 seconds, just past its end, and the substitution starts
        // counting again with about 2.8 seconds left. The next 2.5 seconds leave about 0.3, so it
        // is still queued, and the last 0.6 finish it.
        r.Run(1.2f);
        Assert.Empty(r.Hud.StatusMessages);
        r.Run(2.5f);
        Assert.Single(r.Hud.SubstitutionMessages);
        r.Run(0.6f);
        Assert.Empty(r.Hud.SubstitutionMessages);
    }

    /// <summary>
    /// Counts below zero are raised to zero before the "T" goes in front, so -1 and 0 give the same
    /// text.
    /// </summary>
    [Theory]
    [InlineData(-1, "T0")]
    [InlineData(0, "T0")]
    [InlineData(3, "T3")]
    public void Tackle_count_is_written_with_a_t_and_never_negative(int count, string text) =>
        Assert.Equal(text, GameMatchUIHud.TackleCount(count));

    [Fact]
    public void The_hud_shows_clock_score_and_wind_and_hides_the_tackle_count_under_union_rules()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Credit(r.Away.Players[0], "ScoreDropGoal");
        // The score texts are read only after some frames, giving the HUD time to pick up the
        // credited drop goal, worth 3 to the away side.
        r.Run(0.2f);
        Assert.Equal(("0", "3"), (r.Hud.HomeScoreText!.Value, r.Hud.AwayScoreText!.Value));
        Assert.Equal("00:00", r.Hud.ClockText!.Value);
        // The tackle panel exists in the layout but is inactive, and it has no text bound. Code
        // that writes the tackle count must therefore cope with a null text.
        Assert.Null(r.Hud.TackleCountText);
        Assert.False(r.Hud.TackleCountPanel!.ActiveSelf);
    }

    [Fact]
    public void Advantage_slides_in_while_played_and_out_after()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Match.CurrentAdvantage = new Advantage { AdvantageTeam = r.Home };
        // One second is enough for the slide to settle in its state. The test sends no message for
        // the advantage; it only sets CurrentAdvantage and lets frames run.
        r.Run(1f);
        var animator = r.Hud.AdvantageAnimator!;
        Assert.True(animator.IsInState(GameMatchUIHud.kAdvantageIn));
        Assert.True(animator.Target!.ActiveSelf);
        r.Match.CurrentAdvantage = null;
        r.Run(1f);
        Assert.True(animator.IsInState(GameMatchUIHud.kAdvantageOut));
        // The target is switched off once the slide out is over, not merely moved away.
        Assert.False(animator.Target.ActiveSelf);
    }

    /// <summary>
    /// The text drops the fraction while the dial keeps it: 78.9 reads "78", where rounding would
    /// give "79", and fills 0.789 of the circle, compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(78.9f, "78", 0.789f)]
    [InlineData(100f, "100", 1f)]
    public void A_team_rating_shows_rounded_down_with_the_dial_at_the_exact_fraction(float rating, string text, float fill)
    {
        using var r = new CanvasRig();
        var lineup = r.Part<GameMatchUITeamLineup>();
        lineup.PopulateTeamRatings(rating, 0f);
        Assert.Equal(text, lineup.HomeTeamRatingText!.Value);
        Assert.Equal(fill, lineup.HomeTeamRatingRadial!.FillAmount, 4);
    }

    /// <summary>
    /// The 50.5 row tells the rounding modes apart: half to even gives 50, half away from zero
    /// would give 51. NaN, which 0/0 yields, must be caught before the conversion to a whole
    /// number.
    /// </summary>
    [Theory]
    [InlineData(50.5f, 50)]
    [InlineData(51.5f, 52)]
    [InlineData(float.NaN, 0)]
    public void Possession_rounds_halves_to_even_and_none_shows_zero(float percentage, int shown) =>
        Assert.Equal(shown, GameMatchUIInterval.PossessionShown(percentage));

    [Fact]
    public void Statistics_and_scorer_rows_fill_only_as_many_texts_as_there_are()
    {
        using var r = new CanvasRig();
        r.Credit(r.Home.Players[0], "ScoreTry", 2);
        r.Credit(r.Home.Players[2], "ScoreTry");
        r.Credit(r.Home.Players[1], "ScorePenalty");
        var full = r.Part<GameMatchUIFulltime>();
        var three = new[] { Label("a"), Label("b"), Label("c") };
        full.PopulateTeamStats(r.Home, three);
        // Names are joined with a comma, and a count follows in brackets only above one: two tries
        // give "Home A (2)", a single one just "Home C". The middle text belongs to a kind nobody
        // scored, so its old "b" is cleared.
        Assert.Equal(["Home A (2), Home C", "", "Home B"], three.Select(t => t.Value));
        var five = Enumerable.Range(0, 5).Select(i => Label("x")).ToArray();
        full.PopulateTeamStats(r.Away, five);
        // A team without scorers must blank the rows; the "x" they start with shows that they were
        // really written.
        Assert.All(five, t => Assert.Equal("", t.Value));

        var interval = r.Part<GameMatchUIInterval>();
        var stats = Enumerable.Range(0, 5).Select(i => Label("keep")).Append(Label("keep")).Take(5).ToArray();
        interval.PopulateTeamStats(r.Home.TeamStats, stats);
        // The 3 is the two tries of Home A plus the one of Home C, and the 1 is the penalty of
        // Home B.
        Assert.Equal(["3", "0", "0", "1", "0"], stats.Select(t => t.Value));

        var lineupTexts = new[] { Label("1"), Label("2"), Label("3"), Label("4"), Label("5") };
        GameMatchUITeamLineup.PopulatePlayerNamesForTeam(r.Home, lineupTexts);
        // The names run out after the third player, and the remaining texts keep what they had
        // instead of being blanked, unlike the scorer rows above.
        Assert.Equal(["Home A", "Home B", "Home C", "4", "5"], lineupTexts.Select(t => t.Value));
        // Fewer texts than players: the call passes by not throwing, so filling must stop at the
        // shorter of the two lists.
        GameMatchUITeamLineup.PopulatePlayerNamesForTeam(r.Home, lineupTexts[..2]);
    }

    /// <summary>
    /// The separator appears only when both parts have text, and null counts the same as empty.
    /// </summary>
    [Theory]
    [InlineData("Cup", "Final", "Cup - Final")]
    [InlineData("Cup", null, "Cup")]
    [InlineData("", "Final", "Final")]
    [InlineData(null, null, "")]
    public void The_fixture_line_joins_competition_and_match(string? tournament, string? match, string text)
    {
        using var r = new CanvasRig();
        var versus = r.Part<GameMatchUITeamVersus>();
        versus.PopulateTournamentName(tournament, match);
        Assert.Equal(text, versus.TournamentName!.Value);
    }

    [Fact]
    public void Golden_point_marker_shows_in_extra_time_only_when_the_match_plays_golden_point()
    {
        using var r = new CanvasRig();
        r.UI.MetricsObserver.RegisterDirectorListeners(r.Director);
        r.InPlay();
        r.Host.Step();
        r.Match.MatchData!.Progression!.ExtraTimeGoldenPoint = true;
        r.Hud.UpdatePeriod(Period.ExtraTimeFirstHalf);
        Assert.True(r.Hud.GoldenPointPanel!.ActiveSelf);
        // The golden point flag is still set here, so it is the period alone that hides the
        // marker.
        r.Hud.UpdatePeriod(Period.FirstHalf);
        Assert.False(r.Hud.GoldenPointPanel.ActiveSelf);
    }

    /// <summary>
    /// Builds a text on an object of its own, outside any canvas, with a known start value that
    /// shows whether a populate call wrote to it.
    /// </summary>
    private static Text Label(string value)
    {
        var text = new GameObject("Row").AddComponent<Text>();
        text.Value = value;
        return text;
    }
}
