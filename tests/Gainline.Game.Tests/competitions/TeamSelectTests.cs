/*
 * Opens team selection by pressing the hub's league tiles, then checks paging, the layout shown
 * and the league that Play starts. Open does the pressing and returns the screen's component,
 * whose ShownTeam and TeamIndex the tests compare with the championship data. The constructor also
 * listens to the log for the last test, which calls the kit check directly and looks for its
 * warning.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;

namespace Gainline.Game.Tests.Competitions;

/// <summary>Team selection opened by the hub's club-league tiles on fresh data: paging, the two layouts, Play.</summary>
public sealed class TeamSelectTests : IDisposable
{
    private readonly FrontEndRig _rig = new(hubScene: true);
    private readonly List<string> _warnings = [];

    public TeamSelectTests()
    {
        Localization.SetLanguage("en");
        Log.Message += OnLog;
        _rig.WaitForTransition();
    }

    public void Dispose()
    {
        // The event is static, so a handler left attached would go on feeding messages to a
        // finished test and keep it in memory.
        Log.Message -= OnLog;
        _rig.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        // The last test takes the same lock to read, so a message logged from another thread
        // cannot change the list while it is searched.
        if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(text);
    }

    private TeamSelectTournament Open(string tile)
    {
        _rig.Flow.Press("FrontEndCanvas/Hub/" + tile);
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/TeamSelect"), "the league tile did not open team selection");
        return GameObject.Find("FrontEndCanvas/TeamSelect")!.GetComponent<TeamSelectTournament>()!;
    }

    /// <summary>
    /// Reads the name actually drawn on the bar, which could differ from ShownTeam if paging failed
    /// to redraw.
    /// </summary>
    private static string BarName(string layout) => GameObject.Find($"FrontEndCanvas/TeamSelect/{layout}/TeamBar_Home/Name")!.GetComponent<Text>()!.Value;

    [Fact]
    public void Paging_wraps_both_ways_and_every_showing_starts_at_the_first_team()
    {
        var screen = Open("EnglishLeague");
        var teams = ((RugbyChampionshipData)_rig.Nav.GetComponent<TournamentRunner>()!.EnglishLeagueMode.TournamentData!).EligibleTeams!.Teams;
        Assert.Equal(teams[0].GetFullTeamName(), BarName("Default"));
        // From the first team, Previous wraps to the last, and Next then wraps back.
        _rig.Flow.Press("FrontEndCanvas/TeamSelect/Default/Previous");
        Assert.Same(teams[^1], screen.ShownTeam);
        Assert.Equal(teams[^1].GetFullTeamName(), BarName("Default"));
        _rig.Flow.Press("FrontEndCanvas/TeamSelect/Default/Next");
        Assert.Same(teams[0], screen.ShownTeam);
        // Keys on the team bar page; Enter moves to Play.
        var bar = GameObject.Find("FrontEndCanvas/TeamSelect/Default/TeamBar_Home")!.GetComponent<Button>()!;
        screen.OnNonTouchKeyPressed(bar, NonTouchKeyDirection.NonTouchKeyRight);
        Assert.Same(teams[1], screen.ShownTeam);
        // A left swipe pages backwards, from team 1 to team 0.
        screen.SwipeObjectLeft(bar.GameObject);
        Assert.Same(teams[0], screen.ShownTeam);
        // The same key that paged on the team bar must leave the team alone when the Play button
        // has the focus.
        screen.OnNonTouchKeyPressed(GameObject.Find("FrontEndCanvas/TeamSelect/ButtonPlay")!.GetComponent<Button>()!, NonTouchKeyDirection.NonTouchKeyRight);
        Assert.Same(teams[0], screen.ShownTeam);
        // Leaves the screen on team 1, so the index of 0 after reopening proves a reset.
        screen.ShowNextTeam();
        _rig.Flow.Press("FrontEndCanvas/TeamSelect/Back");
        _rig.WaitForTransition();
        Open("EnglishLeague");
        Assert.Equal(0, screen.TeamIndex);
        Assert.False(FrontEndRig.Showing("FrontEndCanvas/TeamSelect/Australian"));
        Assert.Contains("ENGLAND", GameObject.Find("FrontEndCanvas/TeamSelect/RewardsDefault/Text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Play_sets_the_shown_team_up_and_enters_the_league_from_the_hub()
    {
        var screen = Open("AustralianLeague");
        Assert.True(screen.IsAustralianLeague);
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/TeamSelect/Australian/TeamBar_Home"));
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/TeamSelect/RewardsAustralian"));
        Assert.False(FrontEndRig.Showing("FrontEndCanvas/TeamSelect/RewardsDefault"));
        // Moves off the default team, so that a Play which ignored the choice would be caught by
        // the id check.
        screen.ShowNextTeam();
        var chosen = screen.ShownTeam!;
        _rig.Flow.Press("FrontEndCanvas/TeamSelect/ButtonPlay");
        var league = Assert.IsType<AustralianLeague>(ChampionshipManager.Instance!.GetActiveChampionship());
        Assert.Equal(chosen.TeamId, league.GetUserTeamId());
        Assert.True(league.HasChampionshipStarted());
        // Entered from the hub: back leads there, and the tile no longer asks for a team.
        Assert.Equal("Hub", Assert.Single(_rig.Nav.MenuStack).Name);
        _rig.Nav.NavigateBack();
        _rig.WaitForTransition();
        _rig.Flow.Press("FrontEndCanvas/Hub/AustralianLeague");
        _rig.WaitForTransition();
        Assert.False(FrontEndRig.Showing("FrontEndCanvas/TeamSelect"));
        // Pressing the tile again must resume the same league object, not set up another.
        Assert.Same(league, ChampionshipManager.Instance!.GetActiveChampionship());
    }

    [Fact]
    public void A_kit_without_a_shipped_texture_is_logged_and_left_empty()
    {
        // The name matches no texture, so the check has to return null and log a warning instead
        // of throwing.
        Assert.Null(TeamSelectTournament.CheckKitTexture(new KitData { KitTextureName = "no_such_kit" }, retry: true));
        lock (_warnings) Assert.Contains("TeamSelectTournament mainTexture is null", _warnings);
    }
}
