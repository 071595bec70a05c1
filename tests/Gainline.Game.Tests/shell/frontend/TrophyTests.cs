/*
 * Drives the trophy room and two trophy popups through a front-end rig, which each test gets anew
 * because xUnit builds one instance of the class per test and disposes it afterwards. Screens are
 * looked up by object name under the front end's canvas, inactive ones included. The tests then
 * either call a screen directly with made-up statistics or press buttons and keys through the rig,
 * and read the labels and active flags that result. UserStats.Instance is shared between tests, so
 * the test that goes through the hub sets its counts first.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Competitions;

namespace Gainline.Game.Tests.FrontEnd;

/// <summary>The trophy room, the trophy popup's models and the tournament reward popup, on the shipped front end.</summary>
public sealed class TrophyTests : IDisposable
{
    private readonly FrontEndRig _rig = new(hubScene: true);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Single throws on no match as well as on several, so a lookup also proves the name is unique
    /// directly under the canvas. The parent check leaves out components of the same name deeper in
    /// the hierarchy.
    /// </summary>
    private static T Inactive<T>(string name) where T : Component =>
        GameObject.FindObjectsOfType<T>(includeInactive: true).Single(c => c.GameObject.Name == name && c.Transform.Parent?.GameObject.Name == FrontEndScreens.kCanvasName);

    private static UserStats.LeagueChampionship Title(UserStats.TrophyType type, int tier) => new() { Type = type, Tier = tier };

    [Fact]
    public void The_trophy_room_marks_every_tier_up_to_the_current_as_played_and_only_the_current_as_current()
    {
        var room = Inactive<TrophyRoom>("TrophyRoom");
        Assert.Equal(10, room.TrophyPanels.Count);
        // Six stored counts face ten panels, so tiers 6 to 9 have none. The title at tier 12 has
        // no panel at all, and Show has to get past it.
        var stats = new UserStats { Trophies = [2, 0, 1, 0, 0, 0], Titles = [Title(UserStats.TrophyType.Promotion, 0), Title(UserStats.TrophyType.Promotion, 0), Title(UserStats.TrophyType.Promotion, 2), Title(UserStats.TrophyType.Promotion, 12)] };
        room.Show(stats, 3);
        for (int i = 0; i < 10; i++)
        {
            var panel = room.TrophyPanels[i];
            Assert.Equal(i <= 3, panel.PlayedObject!.ActiveSelf);
            Assert.Equal(i == 3, panel.CurrentObject!.ActiveSelf);
        }
        // The first "2" is Trophies[0]; the second counts the two promotion titles at tier 0.
        Assert.Equal(("2", "2"), (room.TrophyPanels[0].WinCount!.Value, room.TrophyPanels[0].PromotionCount!.Value));
        Assert.True(room.TrophyPanels[0].WonImage!.GameObject.ActiveSelf);
        // Tier 1 has no win and no promotion title. Tier 2 has one title, so it gets the promoted
        // mark.
        Assert.False(room.TrophyPanels[1].WonImage!.GameObject.ActiveSelf);
        Assert.True(room.TrophyPanels[1].NotPromotedImage!.GameObject.ActiveSelf);
        Assert.True(room.TrophyPanels[2].PromotedImage!.GameObject.ActiveSelf);
        // Past the stored counts a tier shows no number and the not-won mark.
        Assert.Equal("", room.TrophyPanels[7].WinCount!.Value);
        Assert.True(room.TrophyPanels[7].NotWonImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hubs_trophies_button_opens_the_room_and_back_returns()
    {
        // The statistics are shared: earlier tests may have left other counts in memory.
        UserStats.Instance.Trophies = new int[6];
        UserStats.Instance.Titles = [];
        _rig.Flow.Press("FrontEndCanvas/Hub/TrophyRoom");
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("TrophyRoom"));
        var room = Inactive<TrophyRoom>("TrophyRoom");
        Assert.True(room.TrophyPanels[0].PlayedObject!.ActiveSelf && room.TrophyPanels[0].CurrentObject!.ActiveSelf);
        // A stored zero reads "0"; only a tier beyond the stored counts is left blank.
        Assert.Equal("0", room.TrophyPanels[0].WinCount!.Value);
        _rig.Flow.Key(KeyCode.Escape);
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("Hub"));
    }

    /// <summary>
    /// A null model means SetTrophy must return false. Champions stops at tier 9, so 10 gives none,
    /// while promotion 14 falls back to shield-0. A negative tier gives none for either type.
    /// </summary>
    [Theory]
    [InlineData(UserStats.TrophyType.Promotion, 3, "shield-3")]
    [InlineData(UserStats.TrophyType.Promotion, 14, "shield-0")]
    [InlineData(UserStats.TrophyType.Champions, 9, "cup-9")]
    [InlineData(UserStats.TrophyType.Champions, 10, null)]
    [InlineData(UserStats.TrophyType.Promotion, -1, null)]
    [InlineData(UserStats.TrophyType.Champions, -1, null)]
    public void A_title_places_its_tiers_model_a_promotion_past_the_last_shows_tier_0s_and_a_title_past_the_last_none(
        UserStats.TrophyType type, int tier, string? model)
    {
        var popup = Inactive<TrophyAwardedPopup>("TrophyAwardedPopup");
        _rig.Nav.PopupShow(popup.GameObject);
        Assert.Equal(model != null, popup.SetTrophy(Title(type, tier)));
        if (model == null) return;
        // Instantiated objects carry "(Clone)" after the prefab's name, so it is taken off before
        // comparing.
        Assert.Equal(model, popup.TrophyObject!.Name.Replace("(Clone)", ""));
        // The name alone would also pass for an empty object; the vertices prove that a mesh came
        // with it.
        Assert.True(popup.TrophyObject.GetComponent<Gainline.Engine.Rendering.MeshFilter>()!.SharedMesh!.VertexCount > 0);
        _rig.Host.RunFrames(2);
        _rig.Nav.PopupHideAll();
        // Hiding has to destroy the placed model, not just switch it off, and also turn off the
        // parent that held it.
        Assert.False(popup.TrophyObject.IsAlive());
        Assert.False(popup.TrophyParent!.ActiveSelf);
    }

    [Fact]
    public void The_won_popup_opens_its_pack_once_however_often_it_is_closed_and_six_nations_opens_none()
    {
        var popup = Inactive<WonTournamentPopup>("WonTournamentPopup");
        var opened = new List<(PackType, string, PackSource)>();
        // The replaced callback only notes each request, so the length of the list is the number
        // of packs asked for.
        popup.PackOpening = (type, country, source) => opened.Add((type, country, source));
        var league = ModeFixture.Started<EnglishLeague>(ModeFixture.Definition<EnglishLeagueDefinition>("english-league"), ChampConstants.kTeamIdRandom, 3);
        // No league is stored yet, so the save below is the first one.
        Assert.False(league.FileExists(null));
        Assert.True(league.Save(null));
        ChampionshipManager.Instance!.SetActiveChampionship(league);
        popup.TournamentRunner!.LoadTournaments();
        // The runner must hand out the very instance made active above, since the popup's claim is
        // later read from league.SaveData.
        Assert.Same(league, popup.TournamentRunner.GetEnglishLeague());

        popup.SetTournamentType(WonTournamentPopup.TournamentType.English, WonTournamentPopup.TournamentStage.Won);
        _rig.Nav.PopupShow(popup.GameObject);
        Assert.Equal(league.GetTeamName(league.GetUserTeamId()), popup.EnglishLeagueMode.TeamName!.Value);
        Assert.True(popup.EnglishLeagueMode.Container!.ActiveInHierarchy);
        // ActiveInHierarchy needs every parent to be active too, so this proves the label can
        // really be seen.
        Assert.True(popup.EnglishLeagueMode.TeamName!.GameObject.ActiveInHierarchy);
        Assert.False(popup.AustralianLeagueMode.Container!.ActiveSelf);
        popup.CloseButtonPressed();
        Assert.False(popup.GameObject.ActiveSelf);
        _rig.Nav.PopupShow(popup.GameObject);
        popup.CloseButtonPressed();
        // Two closes leave one entry. The country code follows the user's team, and the expected
        // source is WonSixNationsPopup for the English league as well.
        Assert.Equal([(PackType.NationalEngland, RugbyConstants.GetCountryCode(league.GetTeamCountry(league.GetUserTeamId())), PackSource.WonSixNationsPopup)], opened);
        Assert.True(league.SaveData.RewardClaimed);

        popup.SetTournamentType(WonTournamentPopup.TournamentType.SixNations, WonTournamentPopup.TournamentStage.Won);
        _rig.Nav.PopupShow(popup.GameObject);
        _rig.Flow.Key(KeyCode.Escape);
        Assert.False(popup.GameObject.ActiveSelf);
        // Escape closes the popup like the button does, and the only entry is still the English
        // league's.
        Assert.Single(opened);
    }
}
