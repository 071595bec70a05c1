/*
 * Plays real matches through UserMenuMatch with olderCanvas set and reads the live components
 * back, so canvas, rules and substitution queue are tested together. A league match gives
 * MatchUILeague with one active and one bench list, a union match gives the plain MatchUI with
 * both lists split into forwards and backs. Tests step the host before they touch the canvas, then
 * drive it by direct calls or by keys. The substitution screens record (off, on) pairs in the user
 * side's PreparedSubstitutions, which is what the swap checks compare. The time scale and the
 * non-touch override are static, so they are restored after each test.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.MatchUI;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>The older canvas in a test-menu match: its HUD, the line of event texts and the two substitution screens.</summary>
public sealed class OlderMatchCanvasTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, on failure too. A test
    /// that stops while a substitution screen is open could otherwise leave the clock held at zero
    /// for the next one.
    /// </summary>
    public void Dispose()
    {
        TimescaleStack.ResetStack();
        // Keys_open_the_screen_move_its_focus_frame_pick_and_close_it sets this to true; clearing
        // it keeps that choice out of later tests.
        NonTouchHelper.s_nonTouchOverride = null;
    }

    /// <summary>
    /// Rounds up to whole frames, so no less than the asked time is stepped: with a step of 0.02,
    /// 0.61 seconds is 30.5 frames and runs 31. Zero seconds runs none.
    /// </summary>
    private static void RunSeconds(UserMenuMatch m, float seconds)
    {
        for (int i = (int)MathF.Ceiling(seconds / m.Host.FrameStep); i > 0; i--) m.Host.Step();
    }

    /// <summary>
    /// Collects the toggles anew at each call. Closing a screen removes its toggles, so a list
    /// taken before that must not be used after reopening.
    /// </summary>
    private static List<Toggle> TogglesOf(ToggleGroup? group) => group!.GetComponentsInChildren<Toggle>().ToList();

    [Fact]
    public void League_canvas_counts_tackles_queues_event_texts_and_clears_them_on_open_play()
    {
        using var m = new UserMenuMatch(league: true, olderCanvas: true);
        // With olderCanvas set, the standard canvas must not be among the match's responders.
        Assert.Null(MatchResponder.Of<GameMatchUI>(m.Match));
        var canvas = m.Live<MatchUILeague>();
        m.Host.Step();
        Assert.True(canvas.Hud!.IsVisible());
        // The count is written as the rules have it, a negative one with its sign.
        m.Match.Rules!.TacklePhaseShift = -5 - m.Match.Rules.TacklePhase + m.Match.Rules.TacklePhaseShift;
        // If TacklePhase is a base count plus the shift, the assignment above makes it -5. Base 2
        // and shift 1 give phase 3; the new shift is -5 - 3 + 1 = -7, and 2 - 7 = -5. The step
        // lets the HUD rewrite its text.
        m.Host.Step();
        var tackles = canvas.GetComponent<MatchUIHUDLeague>()!.TackleCountText!;
        // Compared with the live value, not with a literal -5, so a tackle counted during the step
        // does not break the check.
        Assert.Equal($"Tackle {m.Match.Rules.TacklePhase}", tackles.Value);

        // The intro waits half a second of game time with its canvas off; half time is headed in fixed English.
        canvas.OnDirectorMessage(new DirectorBaseMessage(DirectorBaseMessage.kShowOverlay, DerirIvav.MatchUI.kIntroTeamVersus));
        var versus = canvas.GetComponent<MatchUIIntroTeamVersus>()!.VersusCanvas!;
        Assert.False(versus.GameObject.ActiveSelf);
        RunSeconds(m, 0.6f);
        Assert.True(versus.GameObject.ActiveSelf && versus.Enabled);
        canvas.ShowHideOverlay(DerirIvav.MatchUI.kHalfTime, true);
        var interval = canvas.GetComponent<MatchUIInterval>()!;
        Assert.Equal("Half-Time", interval.Header!.Value);
        // HeaderOf is static, so the second half's title can be checked without playing on to it.
        Assert.Equal("Second Half", MatchUIInterval.HeaderOf(Match.MatchPeriod.SecondHalf));
        // One overlay was opened by a director message and the other by a direct call; this has to
        // take down both.
        canvas.HideAllOverlays();
        Assert.False(versus.GameObject.ActiveSelf || interval.HalftimeCanvas!.GameObject.ActiveSelf);

        // A line of its own, which the running match's state changes do not clear.
        var holder = new GameObject("Line");
        var line = holder.AddComponent<MatchUIMessage>();
        line.MessageText = new GameObject("Text", holder.Transform).AddComponent<Text>();
        // Starts inactive so that the ActiveSelf check below proves the message turned it on.
        line.MessageText.GameObject.SetActive(false);
        var scorer = m.User.ActivePlayerList[0];
        // MatchTime is in seconds: 125 is 2 minutes and 5 seconds, written [02:05], and the
        // conversion's 130 becomes [02:10]. The try is shown at once and the later messages queue
        // behind it.
        line.OnMatchMessage(m.Match, new BaseMessage { MessageName = MessageNames.ScoreTry, ReferencePlayer = scorer, MatchTime = 125f });
        line.OnMatchMessage(m.Match, new BaseMessage { MessageName = MessageNames.ScoreConversion, ReferencePlayer = scorer, MatchTime = 130f });
        line.OnMatchMessage(m.Match, new BaseMessage { MessageName = MessageNames.PlayTheBallTurnover });
        // An unknown name has to add nothing. Were it queued, the line would still be showing
        // after the turnover has run out.
        line.OnMatchMessage(m.Match, new BaseMessage { MessageName = "NotShown" });
        var text = line.MessageText!;
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal($"[02:05] Try scored by {scorer.PlayerData!.FullName} for {m.Match.Rules.TryPoints} points!", text.Value);
        // The checks fall about 5.1, 10.1 and 13.1 seconds after the first message. Between them
        // the queue moves on by one text each time, and by the last it has run dry; the extra
        // tenth puts the checks just past a change.
        RunSeconds(m, 5.1f);
        Assert.StartsWith("[02:10] Conversion scored by", text.Value);
        RunSeconds(m, 5f);
        Assert.Equal("Turnover!", text.Value);
        RunSeconds(m, 3f);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.False(line.Showing);

        // Open play takes an infringement off at once and drops what was queued.
        line.OnMatchMessage(m.Match, new InfringementMessage { MessageName = MessageNames.Scrum, InfringementType = "KnockOn", ReferenceTeam = m.User });
        line.OnMatchMessage(m.Match, new InfringementMessage { MessageName = MessageNames.RestartKick, InfringementType = "KickIntoTouchIndirect40/20" });
        Assert.Equal($"Infringement by {m.User.TeamData.GetFullTeamName()} (KnockOn): Scrum Awarded", text.Value);
        line.OnMatchStateChanged(m.Match, Match.MatchState.OpenPlay);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.Equal(0, line.QueuedCount);
        // The same message that was just dropped is now shown at once, which proves the line is
        // idle again. This infringement type has a text of its own and needs no ReferenceTeam.
        line.OnMatchMessage(m.Match, new InfringementMessage { MessageName = MessageNames.RestartKick, InfringementType = "KickIntoTouchIndirect40/20" });
        Assert.Equal("40/20 Kick!", text.Value);
        var (on, off) = (m.User.ActivePlayerList[1], m.User.ActivePlayerList[2]);
        // Hiding has to end the 40/20 text, or the substitution below would queue behind it and
        // not be readable straight away.
        line.SetVisibility(false);
        // The player who receives the message comes on and the ReferencePlayer goes off. Both are
        // already on the field, which will do here because only the wording is checked.
        line.OnPlayerMessage(on, new BaseMessage { MessageName = MessageNames.SubstituteOn, ReferencePlayer = off });
        Assert.Equal($"Player {on.PlayerData!.FullName} substitutes for {off.PlayerData!.FullName}", text.Value);
    }

    [Fact]
    public void League_screen_pauses_swaps_one_pair_and_the_rules_tree_brings_the_player_on()
    {
        using var m = new UserMenuMatch(league: true, olderCanvas: true);
        var canvas = m.Live<MatchUILeague>();
        m.Host.Step();
        canvas.ShowSubstitutions();
        var screen = Assert.IsType<MatchUILeagueSubstitutions>(canvas.Substitutions);
        Assert.True(screen.IsVisible());
        // The clock stops inside ShowSubstitutions itself; no frame has run since the call.
        Assert.Equal(0f, Time.TimeScale);
        var active = TogglesOf(screen.ActivePlayers);
        var bench = TogglesOf(screen.SubPlayers);
        Assert.Equal(m.User.ActivePlayerList.Count, active.Count);
        Assert.Equal(m.User.SubPlayers.Count, bench.Count);
        int remaining = m.User.RemainingSubstitutionCount;
        Assert.Equal($"{remaining} substitution(s) remaining", screen.RemainingSubtitutionText!.Value);

        // One side picked only: nothing recorded, the pick is undone.
        active[0].IsOn = true;
        screen.Swap();
        Assert.Empty(m.User.PreparedSubstitutions);
        Assert.False(active[0].IsOn);

        // The players are kept as well as the toggles, because the pair must be found again on new
        // toggles after the screen is reopened.
        var (off, on) = (screen.ToggleLookup[active[0]], screen.ToggleLookup[bench[0]]);
        active[0].IsOn = true;
        bench[0].IsOn = true;
        screen.Swap();
        Assert.Equal([(off, on)], m.User.PreparedSubstitutions);
        // The label runs ahead of the team: the pair is only recorded so far, and ActivePlayerList
        // changes later, when the rules carry it out.
        Assert.Equal(on.PlayerData!.FullName, active[0].GetComponentInChildren<Text>()!.Value);
        Assert.False(active[0].Interactable || bench[0].Interactable || active[0].IsOn || bench[0].IsOn);
        Assert.Equal($"{remaining - 1} substitution(s) remaining", screen.RemainingSubtitutionText.Value);

        // Closed: its toggles and its hold on the clock go; reopened, the pair shows the other way round.
        screen.Close();
        // Runs a frame so that removals put off until its end have happened before the toggles are
        // counted.
        m.Host.Step();
        Assert.Empty(TogglesOf(screen.ActivePlayers));
        Assert.Equal(1f, Time.TimeScale);
        canvas.ShowSubstitutions();
        // Single fails unless exactly one toggle matches, so this also proves that neither player
        // is listed twice on the side he has moved to.
        var offToggle = TogglesOf(screen.SubPlayers).Single(t => ReferenceEquals(screen.ToggleLookup[t], off));
        var onToggle = TogglesOf(screen.ActivePlayers).Single(t => ReferenceEquals(screen.ToggleLookup[t], on));
        Assert.False(offToggle.Interactable || onToggle.Interactable);
        // The match has to be running again before the wait below; with the time scale at zero it
        // would not reach a stoppage.
        screen.Close();

        // The rules tree carries the pair out at the next stoppage.
        Assert.True(m.Host.RunUntil(() => m.User.ActivePlayerList.Contains(on), 20000), "the bench player did not come on");
        Assert.DoesNotContain(off, m.User.ActivePlayerList);
        // A pair leaves the queue once carried out, so it is not applied again at a later
        // stoppage.
        Assert.Empty(m.User.PreparedSubstitutions);
    }

    [Fact]
    public void League_screen_with_none_remaining_shows_zero_and_takes_no_pick()
    {
        using var m = new UserMenuMatch(league: true, olderCanvas: true);
        var canvas = m.Live<MatchUILeague>();
        m.Host.Step();
        // Pairs already queued use up the side's allowance.
        var starter = m.User.ActivePlayerList[0];
        // The same pair is queued repeatedly by the loop below. It ends only because queued pairs
        // lower RemainingSubstitutionCount, whoever they name.
        var sub = m.User.SubPlayers.First();
        while (m.User.RemainingSubstitutionCount > 0) m.User.PreparedSubstitutions.Add((starter, sub));
        canvas.ShowSubstitutions();
        var screen = (MatchUILeagueSubstitutions)canvas.Substitutions!;
        Assert.Equal("0 substitution(s) remaining", screen.RemainingSubtitutionText!.Value);
        Assert.False(screen.ActivePlayers!.Enabled || screen.SubPlayers!.Enabled);
        // Interactable is the toggle's own flag, which is off for a player already queued, so this
        // finds one who is not. IsInteractable() must still refuse him while the groups are
        // disabled.
        var pick = TogglesOf(screen.ActivePlayers).First(t => t.Interactable);
        Assert.False(pick.IsInteractable());
        int queued = m.User.PreparedSubstitutions.Count;
        // Setting IsOn from code goes past the check a click would meet. Even with a pick tried on
        // both sides, Swap must record nothing.
        pick.IsOn = true;
        TogglesOf(screen.SubPlayers).First(t => t.Interactable).IsOn = true;
        screen.Swap();
        Assert.Equal(queued, m.User.PreparedSubstitutions.Count);
        m.User.PreparedSubstitutions.Clear();
    }

    [Fact]
    public void Union_screen_splits_forwards_and_backs_and_one_swap_records_both_forwards_first()
    {
        using var m = new UserMenuMatch(league: false, olderCanvas: true);
        var canvas = m.Live<DerirIvav.MatchUI>();
        // Live was asked only for MatchUI, so the league canvas is ruled out separately.
        Assert.IsNotType<MatchUILeague>(canvas);
        m.Host.Step();
        canvas.ShowSubstitutions();
        var screen = Assert.IsType<MatchUIUnionSubstitutions>(canvas.Substitutions);
        var forwards = TogglesOf(screen.ActiveForwards);
        var backs = TogglesOf(screen.ActiveBacks);
        // Assert.All passes on an empty list; the sum of the counts below and the indexing further
        // down make sure that there are players to check.
        Assert.All(forwards, t => Assert.True(screen.ToggleLookup[t].PlayerPosition.IsForwardPosition()));
        Assert.All(backs, t => Assert.False(screen.ToggleLookup[t].PlayerPosition.IsForwardPosition()));
        Assert.Equal(m.User.ActivePlayerList.Count, forwards.Count + backs.Count);
        var forwardBench = TogglesOf(screen.SubForwards);
        var backBench = TogglesOf(screen.SubBacks);
        // Substitutes are sorted by their preferred position, whereas the active players above are
        // sorted by the position they are playing.
        Assert.All(forwardBench, t => Assert.True(screen.ToggleLookup[t].PlayerData!.PreferredPosition.IsForwardPosition()));

        // The backs are picked before the forwards on purpose: the forwards-first order expected
        // below must come from Swap, not from the order of picking.
        backs[0].IsOn = true;
        backBench[0].IsOn = true;
        forwards[0].IsOn = true;
        forwardBench[0].IsOn = true;
        screen.Swap();
        Assert.Equal(
            [(screen.ToggleLookup[forwards[0]], screen.ToggleLookup[forwardBench[0]]), (screen.ToggleLookup[backs[0]], screen.ToggleLookup[backBench[0]])],
            m.User.PreparedSubstitutions);
        Assert.DoesNotContain(TogglesOf(screen.ActiveForwards).Concat(TogglesOf(screen.SubBacks)), t => t.IsOn);
        screen.Close();
        m.User.PreparedSubstitutions.Clear();
    }

    [Fact]
    public void Keys_open_the_screen_move_its_focus_frame_pick_and_close_it()
    {
        using var m = new UserMenuMatch(league: false, olderCanvas: true);
        // Forced so that the focus checks do not depend on what input the machine running the test
        // has.
        NonTouchHelper.s_nonTouchOverride = true;
        var canvas = m.Live<DerirIvav.MatchUI>();
        // Gives the press a frame of its own and the release another, so the next call with the
        // same key counts as a new press.
        void Key(KeyCode key)
        {
            m.Host.Input.Press(key);
            m.Host.Step();
            m.Host.Input.Release(key);
            m.Host.Step();
        }
        m.Host.Step();
        Key(KeyCode.Escape);
        var screen = (MatchUIUnionSubstitutions)canvas.Substitutions!;
        Assert.True(screen.IsVisible());
        var first = TogglesOf(screen.ActiveForwards)[0];
        // Opening the screen selects the first forward by itself, before any arrow key is pressed.
        Assert.Same(first.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(first.Transform.Find("Focus")!.GameObject.ActiveSelf);
        Key(KeyCode.DownArrow);
        var second = TogglesOf(screen.ActiveForwards)[1];
        Assert.Same(second.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        // The frame has to follow the selection: off on the toggle that was left, on at the new
        // one.
        Assert.False(first.Transform.Find("Focus")!.GameObject.ActiveSelf);
        Assert.True(second.Transform.Find("Focus")!.GameObject.ActiveSelf);
        Key(KeyCode.Return);
        Assert.True(second.IsOn);
        // The key that opened the screen also closes it and lets the clock run again.
        Key(KeyCode.Escape);
        Assert.False(screen.IsVisible());
        Assert.Equal(1f, Time.TimeScale);
    }
}
