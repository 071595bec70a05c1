/*
 * Drives the whole match canvas through the same inputs the game uses: overlay messages fired at
 * the director, changes of its high-level state, and messages on the match's messenger. Each test
 * builds its own CanvasRig, acts through it, and reads which parts are visible and what their
 * texts say. Showing maps an overlay name to the part it controls. Some effects are asserted right
 * after the message, while waits, out-animations and banner lifetimes need Run to let time pass
 * first.
 */
using DerirIvav;
using Gainline.Engine;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.MatchCanvas;

/// <summary>The canvas driven by director messages and states, as the presentation tree drives it.</summary>
public sealed class MatchCanvasFlowTests
{
    /// <summary>Whether the part an overlay name drives shows; null for names whose part the standard canvas lacks.</summary>
    private static bool? Showing(CanvasRig r, string overlay) => overlay switch
    {
        "introteamversus" => CanvasRig.Visible(r.Part<GameMatchUITeamVersus>().VersusCanvas),
        "introanthemhome" or "introanthemaway" => CanvasRig.Visible(r.Part<GameMatchUIAnthem>().AnthemCanvas),
        "introhakahome" or "introhakaaway" => CanvasRig.Visible(r.Part<GameMatchUIHaka>().HakaCanvas),
        "teamvteamscore" => r.Part<GameMatchUITeamVTeamScore>().IsVisible(),
        "pointsscored" => r.Part<GameMatchUIPointsScored>().IsVisible(),
        "teamlineup" => CanvasRig.Visible(r.Part<GameMatchUITeamLineup>().LineupCanvas),
        "halftime" => CanvasRig.Visible(r.Part<GameMatchUIInterval>().HalftimeCanvas),
        "fulltime" => CanvasRig.Visible(r.Part<GameMatchUIFulltime>().FulltimeCanvas),
        "pause" => r.Pause.IsVisible(),
        "oldteammanagement" => r.Part<GameMatchUITeamManagement>().IsVisible(),
        "teammanagement" => r.UI.TeamManagement!.IsVisible(),
        "tmplayerpopup" => r.UI.PlayerPopup!.IsVisible(),
        "tutorialintro" => r.Part<TutorialIntro>().GameObject.ActiveInHierarchy,
        "tutorialfade" => r.Part<TutorialFade>().GameObject.ActiveInHierarchy,
        _ => null,
    };

    /// <summary>
    /// A name whose part is missing gives null, which is not equal to true, so it drops out of the
    /// list and doesn't count as showing.
    /// </summary>
    private static List<string> ShowingAny(CanvasRig r) =>
        GameMatchUI.OverlayNames.Where(n => Showing(r, n) == true).ToList();

    /// <summary>
    /// Feeds the theory from the canvas's own list, so a new overlay name becomes a test case by
    /// itself. It also needs an arm in Showing; otherwise it gives null and takes the short branch
    /// meant for absent parts.
    /// </summary>
    public static TheoryData<string> OverlayNames() => new(GameMatchUI.OverlayNames);

    [Theory]
    [MemberData(nameof(OverlayNames))]
    public void Each_overlay_name_shows_and_hides_its_part(string overlay)
    {
        using var r = new CanvasRig();
        r.Show(overlay);
        // One second outlasts the half-second wait that some screens have before they appear; the
        // same run after the hide covers the line-up's out-animation.
        r.Run(1f);
        bool? shown = Showing(r, overlay);
        if (shown == null)
        {
            // "rewards": an optional part this canvas does not have.
            Assert.Empty(ShowingAny(r));
            return;
        }
        Assert.True(shown, $"\"{overlay}\" did not show its part");
        r.Hide(overlay);
        r.Run(1f);
        Assert.False(Showing(r, overlay), $"\"{overlay}\" did not hide its part");
    }

    [Fact]
    public void Overlay_count_is_seventeen_and_other_names_are_ignored()
    {
        Assert.Equal(17, GameMatchUI.OverlayNames.Count);
        using var r = new CanvasRig();
        r.Show("nosuchoverlay");
        // Overlay names are matched by case: "pause" is a valid one and this is not.
        r.Show("PAUSE");
        // A message name that merely resembles the real one, then a null one, each with a valid
        // overlay, so it is the message name that gets them ignored.
        r.Director.FireDirectorMessage(new DirectorBaseMessage("showoverlays", "pause"));
        r.Director.FireDirectorMessage(new DirectorBaseMessage(null!, "pause"));
        r.UI.ShowHideOverlay(null, true);
        // Time has to pass before the check, or a screen that was wrongly started could still be
        // in its wait.
        r.Run(1f);
        Assert.Empty(ShowingAny(r));
    }

    [Fact]
    public void Shown_overlays_are_filled_from_the_match()
    {
        using var r = new CanvasRig();
        // Under union scoring two tries and a conversion make 2 x 5 + 2 = 12 for the home side,
        // and a penalty makes 3 for the away side. The texts below are built from these credits,
        // which go straight to the players' statistics and not through the match's messenger.
        r.Credit(r.Home.Players[0], "ScoreTry", 2);
        r.Credit(r.Home.Players[1], "ScoreConversion");
        r.Credit(r.Away.Players[2], "ScorePenalty");

        r.Show("introteamversus");
        var versus = r.Part<GameMatchUITeamVersus>();
        Assert.Equal("Test Cup - Final", CanvasRig.Text(versus.TournamentName));
        Assert.Equal(("Home RFC", "Away RFC"), (CanvasRig.Text(versus.HomeTeamName), CanvasRig.Text(versus.AwayTeamName)));

        r.Show("introanthemaway");
        Assert.Equal("Away RFC", CanvasRig.Text(r.Part<GameMatchUIAnthem>().TeamName));
        // Shown over the away anthem with no hide between, so the one shared part has to be
        // refilled for the other team.
        r.Show("introanthemhome");
        Assert.Equal("Home RFC", CanvasRig.Text(r.Part<GameMatchUIAnthem>().TeamName));
        r.Show("introhakahome");
        Assert.Equal("Home RFC - HAKA", CanvasRig.Text(r.Part<GameMatchUIHaka>().TeamName));

        r.Show("teamvteamscore");
        var tvt = r.Part<GameMatchUITeamVTeamScore>();
        // The tournament caption carries the stage of the match here, not the "Test Cup" of the
        // match data.
        Assert.Equal(("Half time", "12", "3"), (CanvasRig.Text(tvt.TournamentNameText), CanvasRig.Text(tvt.HomeScoreText), CanvasRig.Text(tvt.AwayScoreText)));

        r.Show("halftime");
        var interval = r.Part<GameMatchUIInterval>();
        // The rows count scoring events, not points: tries come first, conversions second, and the
        // penalty lands in the fourth row.
        Assert.Equal(["2", "1", "0", "0", "0", "0", "0"], interval.HomeTeamStats.Select(t => t.Value));
        Assert.Equal(["0", "0", "0", "1", "0", "0", "0"], interval.AwayTeamStats.Select(t => t.Value));

        r.Show("fulltime");
        var full = r.Part<GameMatchUIFulltime>();
        // Rows name the scorers by kind: tries, conversions, then penalties, which sit in the
        // third row here. A count in brackets follows the name only for the player who scored
        // twice; single scorers have none.
        Assert.Equal(["Home A (2)", "Home B", "", "", ""], full.HomeTeamStats.Select(t => t.Value));
        Assert.Equal(["", "", "Away C", "", ""], full.AwayTeamStats.Select(t => t.Value));
        Assert.Equal(("12", "3"), (CanvasRig.Text(full.HomeScoreText), CanvasRig.Text(full.AwayScoreText)));

        r.Show("teamlineup");
        var lineup = r.Part<GameMatchUITeamLineup>();
        Assert.Equal(["Home A", "Home B", "Home C"], lineup.HomeTeamPlayerNames.Take(3).Select(t => t.Value));
        // The rig's squads have three players, so the fourth slot has to be blanked and not left
        // with its template text.
        Assert.Equal("", lineup.HomeTeamPlayerNames[3].Value);
    }

    [Fact]
    public void The_older_team_management_shows_the_side_by_its_own_name()
    {
        using var r = new CanvasRig();
        var screen = r.Part<GameMatchUITeamManagement>();
        // The side needs its line-up, and the screen its team, before the overlay is shown,
        // because the texts are read straight after the show with no frame between.
        Gainline.Game.Tests.TeamManagement.OlderTeamManagementTests.Lineup(r.Home);
        screen.Team = r.Home;
        r.Show("oldteammanagement");
        Assert.True(screen.IsVisible());
        Assert.Equal("Home RFC", screen.TeamNameText!.Value);
        Assert.Equal(["1  Home A", "2  Home B", "3  Home C", ""], screen.PlayerNames.Take(4).Select(t => t.Value));
    }

    [Fact]
    public void Hiding_the_lineup_by_name_plays_its_way_out_while_hide_all_closes_it_at_once()
    {
        using var r = new CanvasRig();
        var lineup = r.Part<GameMatchUITeamLineup>();
        r.Show("teamlineup");
        r.Hide("teamlineup");
        r.Host.Step();
        // One frame after the hide the canvas must still be up, since closing waits for the
        // animation to finish.
        Assert.True(CanvasRig.Visible(lineup.LineupCanvas), "the line-up closed before its out-animation");
        r.Run(0.5f);
        Assert.False(CanvasRig.Visible(lineup.LineupCanvas), "the out-animation's end did not close the line-up");

        r.Show("teamlineup");
        r.Director.FireDirectorMessage(new DirectorBaseMessage(DirectorBaseMessage.kHideAllOverlays, null));
        // No frame is stepped after the message, so this passes only if hide-all closes the canvas
        // within the call and skips the animation.
        Assert.False(CanvasRig.Visible(lineup.LineupCanvas));
    }

    [Fact]
    public void Screens_with_a_wait_appear_half_a_second_later_and_a_hide_first_cancels_them()
    {
        using var r = new CanvasRig();
        var versus = r.Part<GameMatchUITeamVersus>();
        r.Show("introteamversus");
        r.Run(0.3f);
        // During the wait the object is already active and only its canvas is disabled, so a test
        // of visibility has to look at the canvas.
        Assert.True(versus.VersusCanvas!.GameObject.ActiveSelf);
        Assert.False(versus.VersusCanvas.Enabled);
        // Brings the total to 0.6 s, just past the half-second wait.
        r.Run(0.3f);
        Assert.True(CanvasRig.Visible(versus.VersusCanvas));
        r.Hide("introteamversus");
        r.Show("introteamversus");
        // Hidden again in the same frame, while the wait is still pending. The second that follows
        // is long enough for a wait that was not cancelled to bring the screen up.
        r.Hide("introteamversus");
        r.Run(1f);
        Assert.False(CanvasRig.Visible(versus.VersusCanvas));
    }

    [Fact]
    public void Entering_play_closes_open_overlays_and_shows_the_hud_which_the_tree_clearing_keeps()
    {
        using var r = new CanvasRig();
        r.Show("teamvteamscore");
        r.Show("pointsscored");
        r.Show("halftime");
        Assert.False(r.Hud.IsVisible());
        // The state changes before the clear message arrives, so the HUD is already up when
        // everything else is hidden and has to survive it.
        r.InPlay();
        // The presentation tree clears the overlays as it enters play.
        r.Director.FireDirectorMessage(new DirectorBaseMessage(DirectorBaseMessage.kHideAllOverlays, null));
        r.Host.Step();
        Assert.Empty(ShowingAny(r));
        Assert.True(r.Hud.IsVisible());
        // These are the short team names, which the rig makes from the first three letters in
        // capitals.
        Assert.Equal(("HOM", "AWA"), (CanvasRig.Text(r.Hud.HomeTeamText), CanvasRig.Text(r.Hud.AwayTeamText)));
    }

    [Fact]
    public void In_a_replay_the_hud_hides_and_its_banners_wait_for_play()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Host.Step();
        r.Director.HighLevelState = H.Replay;
        // Asserted without a step: setting the director's state hides the HUD at once.
        Assert.False(r.Hud.IsVisible());
        r.Match.Messenger!.InvokeMessage(new InfringementMessage { MessageName = "Scrum", InfringementType = "KnockOn", AwardedTeam = r.Away });
        // Eight seconds is longer than the banner lasts in play, so finding it still queued and
        // unshown proves that its time does not run during the replay.
        r.Run(8f);
        Assert.Single(r.Hud.StatusMessages);
        Assert.False(r.Hud.StatusMessages[0].Shown);
        r.InPlay();
        r.Run(1f);
        Assert.True(r.Hud.StatusMessages[0].Shown);
        // The banner joins the message's name to the short name of the team awarded the scrum.
        Assert.Equal("Scrum AWA", CanvasRig.Text(r.Hud.StatusText));
        Assert.True(r.Hud.StatusPanel!.ActiveInHierarchy);
        // Six seconds of play in all, by which time the banner has run out and left the queue.
        r.Run(5f);
        Assert.Empty(r.Hud.StatusMessages);
    }

    [Fact]
    public void Turnover_and_forty_twenty_banners_show_on_their_messages_and_close_themselves()
    {
        using var r = new CanvasRig();
        r.InPlay();
        var turnover = r.Part<GameMatchUITurnover>();
        var fortyTwenty = r.Part<GameMatchUI4020>();
        // A restart kick with no infringement type is an ordinary one. The 40/20 popup needs the
        // type sent in the next message as well.
        r.Match.Messenger!.InvokeMessage(new InfringementMessage { MessageName = "RestartKick" });
        Assert.False(CanvasRig.Visible(fortyTwenty.PopupCanvas));
        r.Match.Messenger.InvokeMessage(new InfringementMessage { MessageName = "RestartKick", InfringementType = "KickIntoTouchIndirect40/20" });
        r.Match.Messenger.InvokeMessage(new BaseMessage { MessageName = "PlayTheBallTurnover" });
        Assert.True(CanvasRig.Visible(fortyTwenty.PopupCanvas));
        Assert.True(CanvasRig.Visible(turnover.TurnoverCanvas));
        r.Run(2f);
        // A second turnover restarts the banner.
        r.Match.Messenger.InvokeMessage(new BaseMessage { MessageName = "PlayTheBallTurnover" });
        // Four seconds after the first turnover but two after the second. The banner is still up
        // only because the second message restarted its time, while the 40/20 popup, sent once,
        // has closed.
        r.Run(2f);
        Assert.True(CanvasRig.Visible(turnover.TurnoverCanvas));
        Assert.False(CanvasRig.Visible(fortyTwenty.PopupCanvas));
        // Three seconds after the second turnover, the restarted banner has closed too.
        r.Run(1f);
        Assert.False(CanvasRig.Visible(turnover.TurnoverCanvas));
    }

    [Fact]
    public void A_score_fills_the_points_caption_and_shows_it_until_its_countdown_ends()
    {
        using var r = new CanvasRig();
        var scorer = r.Home.Players[1];
        // The scorer is the second home player, so the caption reads shirt 2 and "Home B". A match
        // time of 125 s is 2 min 5 s, which falls in the third minute and is written 03'.
        r.Match.Messenger!.InvokeMessage(scorer, new BaseMessage { MessageName = "ScoreTry", ReferenceTeam = r.Home, MatchTime = 125f });
        var caption = r.Part<GameMatchUIPointsScored>();
        Assert.True(caption.IsVisible());
        Assert.Equal(("HOM", "2", "Home B", "TRY", "03'"),
            (caption.ShortTeamNameText!.Value, caption.PlayerNumberText!.Value, caption.PlayerNameText!.Value, caption.PointsText!.Value, caption.TimeText!.Value));
        // Paused, the countdown waits.
        TimescaleStack.SetTimescale(GameMatchUI.kPauseTimescale, 0f);
        // Six seconds would outlast the whole countdown if it ran on real time.
        r.Run(6f);
        Assert.True(caption.IsVisible());
        TimescaleStack.UnsetTimescale(GameMatchUI.kPauseTimescale);
        // The pause used up none of the countdown: the caption is still up after 4.9 s of running
        // time and gone after 5.1 s.
        r.Run(4.9f);
        Assert.True(caption.IsVisible());
        r.Run(0.2f);
        Assert.False(caption.IsVisible());
    }
}
