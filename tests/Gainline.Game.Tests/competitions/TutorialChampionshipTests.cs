/*
 * Covers the tutorial championship, a mode of two teams in which the user plays the home side.
 * SetUp() creates, sets up and saves it the way the tests need it, and puts it on a list that
 * Dispose() empties before the host goes. Completing its round counts a season, logs the match on
 * the franchise and saves that franchise. The tests therefore read a second Franchise back from
 * the store, to tell what was saved from what is merely in memory.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using FranchiseStatus = DerirIvav.TutorialChampionship.FranchiseStatus;

namespace Gainline.Game.Tests.Competitions;

public sealed class TutorialChampionshipTests : IDisposable
{
    private readonly CloudStoreHost _host = new();
    /// <summary>
    /// Championships made during a test, released in Dispose() whether or not the test passed.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        // The championships are disposed while the host they were saved through still exists.
        foreach (var owned in _owned) owned.Dispose();
        _host.Dispose();
    }

    private static TutorialDefinition Definition => ModeFixture.Definition<TutorialDefinition>("tutorial");

    /// <summary>As the runner makes it: created, set up, saved.</summary>
    private TutorialChampionship SetUp()
    {
        var tutorial = (TutorialChampionship)Definition.CreateChampionship();
        _owned.Add(tutorial);
        // The order matters: defaults first, then championship mode, then the set-up, which turns
        // the non-match stage into a playable one. The file check afterwards shows that the set-up
        // itself saves nothing.
        tutorial.SetDefaults();
        tutorial.SetChampMode(true);
        Assert.True(tutorial.IsNonMatchStage());
        tutorial.SetupChampionship();
        Assert.False(tutorial.FileExists(null));
        Assert.True(tutorial.Save(null));
        return tutorial;
    }

    /// <summary>
    /// Counts the entries instead of asking whether one exists, so an event logged twice would be
    /// noticed.
    /// </summary>
    private static int MatchPlayedEvents(DerirIvav.Franchise franchise) => franchise.Tutorials.EventLog.Count(e => e == TutorialConstants.kMatchPlayed);

    [Fact]
    public void BeforeSetUpThereAreNoTeamsAndAfterItTheUserIsHomeToTheSecondTeam()
    {
        var fresh = (TutorialChampionship)Definition.CreateChampionship();
        _owned.Add(fresh);
        fresh.SetDefaults();
        // Before the set-up the two user ids disagree: the save data already holds the franchise's
        // id while GetUserTeamId() gives -1. After it both are the first eligible team's id.
        Assert.Equal((0, -1, FranchiseTeamManager.kFranchiseTeamId), (fresh.GetNumberOfTeams(), fresh.GetUserTeamId(), fresh.SaveData.UserTeamId));

        var tutorial = SetUp();
        var fixture = tutorial.GetUserFixture()!;
        Assert.Equal(2, tutorial.GetNumberOfTeams());
        Assert.Equal(Definition.GetEligibleTeamId(0), tutorial.GetUserTeamId());
        Assert.Equal(tutorial.GetUserTeamId(), tutorial.SaveData.UserTeamId);
        Assert.Equal((Definition.GetEligibleTeamId(0), Definition.GetEligibleTeamId(1)), (fixture.HomeTeamId, fixture.AwayTeamId));
        Assert.Equal(ChampConstants.YourTeamInMatch.First, fixture.YourTeam);
        // Asking for index 3 still returns the user's fixture, so the index does not select
        // another one here.
        Assert.Same(fixture, tutorial.GetFixture(0, 3));
        Assert.Equal(FranchiseStatus.SeasonReady, tutorial.SaveData.Status);
        Assert.False(tutorial.IsNonMatchStage());
        Assert.Null(tutorial.GetLeague(0));
        Assert.Equal(fixture.AwayTeamId, tutorial.GetWinner());

        // The away side is the winner whatever the score.
        Assert.True(fixture.SetYourMatchResult(ModeFixture.UserScores(4)));
        Assert.Equal(fixture.AwayTeamId, tutorial.GetWinner());
        Assert.False(tutorial.DidWin());
    }

    [Fact]
    public void TheTutorialMatchOnTheEngineLogsMatchPlayedSavesTheFranchiseAndRestsEnded()
    {
        // File logging is off while the match runs on the engine and is switched back on in the
        // finally block, so a failed check cannot leave it off for later tests.
        Log.FileEnabled = false;
        try
        {
            // Made before the tutorial, which takes its deck and the user's team name from this
            // manager's franchise.
            var franchiseManager = FranchiseFixture.Manager();
            var franchise = franchiseManager.GetFranchise();
            var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
            var tutorial = SetUp();
            manager.SetActiveChampionship(tutorial);
            Assert.Same(franchise, tutorial.GetDeck());
            Assert.Equal(franchise.TeamInfo.TeamName, tutorial.GetTeamName(tutorial.GetUserTeamId()));
            Assert.Equal(RugbyConstants.Country.None, tutorial.GetTeamCountry(tutorial.GetUserTeamId()));

            var fixture = tutorial.GetUserFixture()!;
            var match = ModeFixture.Play(_host.Host, (TeamData)tutorial.GetTeamData(fixture.HomeTeamId)!,
                (TeamData)tutorial.GetTeamData(fixture.AwayTeamId)!, Definition.ZeroTackleOnRestartKick);
            // The match result goes into the fixture first; only then does the advance complete
            // the round and log the event.
            Assert.True(tutorial.OnUserMatchEnded(match, overtime: false));
            manager.AdvanceTournament();

            Assert.Equal(FranchiseStatus.SeasonEnded, tutorial.SaveData.Status);
            Assert.Equal(1, tutorial.SaveData.SeasonsPlayed);
            Assert.True(tutorial.IsNonMatchStage());
            // The tutorial rests at SeasonEnded, which is not reported as an ended championship.
            Assert.False(tutorial.HasChampionshipEnded());
            Assert.Equal(1, MatchPlayedEvents(franchise));
            // A separate object filled from the store, so the event found in it must have been
            // saved.
            using (var stored = new DerirIvav.Franchise())
            {
                Assert.True(stored.Load(null));
                Assert.Equal(1, MatchPlayedEvents(stored));
            }

            // After the restart a new championship gets its teams, status and score from Load()
            // alone, without SetDefaults() or a set-up.
            _host.Restart();
            var again = (TutorialChampionship)Definition.CreateChampionship();
            _owned.Add(again);
            Assert.True(again.Load(null));
            Assert.Equal((2, FranchiseStatus.SeasonEnded), (again.GetNumberOfTeams(), again.SaveData.Status));
            Assert.Equal(tutorial.GetUserTeamId(), again.GetUserTeamId());
            Assert.Equal(fixture.HomeTeam.Score, again.GetUserFixture()!.HomeTeam.Score);
            EngineObject.DestroyImmediate(manager.GameObject);
            EngineObject.DestroyImmediate(franchiseManager.GameObject);
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }

    [Fact]
    public void ASecondCompletionCountsASeasonAndSavesButLogsNoSecondEvent()
    {
        var franchiseManager = FranchiseFixture.Manager();
        var franchise = franchiseManager.GetFranchise();
        var tutorial = SetUp();
        // Completes the round directly, with no manager and no match result. This first completion
        // logs the event.
        tutorial.OnRoundComplete();
        // The new name marks the second save. No second event is logged, so finding this name in
        // the store is the proof that the second completion saved as well.
        franchise.TeamInfo.TeamName = "Renamed";
        tutorial.OnRoundComplete();

        Assert.Equal(2, tutorial.SaveData.SeasonsPlayed);
        Assert.Equal(1, MatchPlayedEvents(franchise));
        using var stored = new DerirIvav.Franchise();
        Assert.True(stored.Load(null));
        Assert.Equal("Renamed", stored.TeamInfo.TeamName);
        Assert.Equal(1, MatchPlayedEvents(stored));
        EngineObject.DestroyImmediate(franchiseManager.GameObject);
    }
}
