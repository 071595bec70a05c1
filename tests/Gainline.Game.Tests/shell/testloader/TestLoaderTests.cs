/*
 * Drives the test menu on a headless host, from opening its scene through a played match and back
 * to the menu. The constructor listens to the static log and registers the menu scene; tests then
 * open the menu, set its selectors, press go and step frames until a condition holds. What is
 * logged lands in two lists, which the assertions read and which also serve as failure messages.
 * Dispose has to detach the log handler, or the static event would go on holding this instance.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.TestLoader;

public sealed class TestLoaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _logged = [];
    private readonly List<string> _errors = [];

    public TestLoaderTests()
    {
        Log.Message += OnLog;
        TestMenuScene.Register();
    }

    /// <summary>
    /// An error goes into both lists, so _logged shows the full order of events while _errors can
    /// simply be asserted empty.
    /// </summary>
    private void OnLog(LogLevel level, string text)
    {
        _logged.Add(text);
        if (level == LogLevel.Error) _errors.Add(text);
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        _host.Dispose();
    }

    /// <summary>
    /// The type is written with its namespace because the enclosing test namespace also ends in
    /// TestLoader, and that name would win the lookup. The frames are stepped before Instance is
    /// read, since loading the scene is only requested here.
    /// </summary>
    private DerirIvav.TestLoader OpenMenu()
    {
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        _host.RunFrames(2);
        return DerirIvav.TestLoader.Instance!;
    }

    [Fact]
    public void TheMenuPlaysAMatchAndComesBackWithTheMatchUnloaded()
    {
        var loader = OpenMenu();
        // Selector values are indices: 1 is the second entry of Teams, as the selected text
        // confirms.
        Assert.Equal(1, loader.AwaySelector!.Value);
        Assert.Equal(loader.Teams[1].FullTeamName, loader.AwaySelector.SelectedText);
        Assert.Equal(1, loader.CameraTypeSelector!.Value);
        // With the home toggle off the user plays the away side. The stadium is chosen by its
        // index in the options list, and its name contains "night", which is what later makes
        // IsNight true.
        loader.UserHomeSelector!.IsOn = false;
        loader.StadiumSelector!.Value = Array.IndexOf(TestMenuScene.kStadiumOptions, "Stadium_Club_night");
        loader.MatchLengthSelector!.Value = 4;
        loader.SuddenDeathLengthSelector!.Value = 0;
        loader.AutoTrySelector!.Value = 0;

        Assert.True(loader.OnGoPressed());
        // The setup is read with no frame stepped in between, so OnGoPressed must have copied the
        // selectors into it before returning. Length index 4 gives 30 seconds and sudden death
        // index 0 gives int.MaxValue.
        var setup = loader.DirectorSetup!;
        Assert.Equal(MatchData.UserTeamSelection.Away, setup.Match!.UserTeam);
        Assert.True(setup.SceneOptions!.IsNight);
        Assert.Contains("Use night shadows", _logged);
        Assert.Equal(30, setup.Match.Timekeeping!.NormalRealtimeDurationSeconds);
        Assert.Equal(int.MaxValue, setup.Match.Timekeeping.SuddenDeathRealtimeDurationSeconds);
        // The durations checked above sit on the loader's own first timekeeping asset, not on a
        // copy of it.
        Assert.Same(loader.TimekeepingData[0], setup.Match.Timekeeping);
        Assert.Equal(GameplayOptions.AutoMode.Sprint | GameplayOptions.AutoMode.Ground, setup.GameplayOptions.UserAutoplayOptions);
        Assert.False(loader.MenuRoot!.ActiveSelf);

        var root = RootGenerator.Instance!;
        // The label covers the load until the match's camera has drawn a frame, and no longer.
        var loading = loader.LoadingRoot!;
        // A missing director, a missing camera and a disabled camera all make the pattern fail, so
        // the load counts as unfinished in each of those cases.
        bool MatchOnCamera() => root.CurrentDirector?.GetActiveCamera() is { IsActiveAndEnabled: true };
        for (int frame = 0; frame < 3000 && !MatchOnCamera(); frame++)
        {
            Assert.True(loading.ActiveSelf, $"the loading label went at frame {frame}, before the match was on camera");
            _host.Step();
        }
        // The loop ends as soon as the camera is active; this further step lets it draw a frame,
        // after which the label must be gone.
        _host.Step();
        Assert.False(loading.ActiveSelf, "the loading label stayed over the match's first frame");
        Assert.True(_host.RunUntil(() => root.CurrentDirector is { Loaded: true }, 3000), string.Join("; ", _logged));
        var director = root.CurrentDirector!;
        Assert.Same(setup.Match.HomeTeam, director.Match!.HomeTeam!.TeamData);

        director.EndDirector(Director.EndCondition.ManualExit);
        // The return to the menu shows as a new TestLoader instance. Comparing it with the old one
        // matters, because Instance being set would not by itself prove that the scene was loaded
        // again.
        Assert.True(_host.RunUntil(() => DerirIvav.TestLoader.Instance is { } l && !ReferenceEquals(l, loader), 600), string.Join("; ", _logged));
        Assert.Same(root, RootGenerator.Instance);
        Assert.Null(root.CurrentDirector);
        Assert.True(director.IsDestroyed);
        Assert.Null(SceneManager.GetSceneByName("Stadium_Club_night"));
        Assert.Equal(DerirIvav.TestLoader.kMenuSceneName, SceneManager.GetActiveScene().Name);
        Assert.DoesNotContain(_logged, l => l.Contains("no match to unload") || l.Contains(RootGenerator.kMultipleInstancesError));
        _host.RunFrames(2);
        Assert.True(loader.IsDestroyed);
    }

    // The spots are checked as play begins: the players walk on to their kick-off formation from there.
    [Fact]
    public void GoSetsBothFifteensOnTheirKickOffSpotsAndThePlayInKickOff()
    {
        Assert.True(OpenMenu().OnGoPressed());
        var root = RootGenerator.Instance!;
        Assert.True(_host.RunUntil(() => root.CurrentDirector is { Loaded: true }, 3000), string.Join("; ", _logged));
        Assert.True(_host.RunUntil(() => root.CurrentDirector!.HighLevelState == DirectorState.HighLevelState.MatchInPlay, 600));

        var director = root.CurrentDirector!;
        var match = director.Match!;
        Assert.Equal(DirectorState.HighLevelState.MatchInPlay, director.HighLevelState);
        Assert.Equal(Match.MatchState.KickOff, match.State);
        Assert.DoesNotContain(_logged, l => l.Contains("no fixed formation") || l.Contains("no predefined position set"));
        Assert.Empty(_errors);

        // Declared outside the team loop, so a spot shared by players of opposite teams is caught
        // too: Add returns false for a position already in the set.
        var spots = new HashSet<Vector2>();
        foreach (var team in new[] { match.HomeTeam!, match.AwayTeam! })
        {
            Assert.Equal(15, team.ActivePlayerList.Count);
            // Spots are given in the team's own frame and matched to players by index. Multiplying
            // by the heading's Y turns them into world positions: with heading -1, a spot of (3,
            // -10) becomes (-3, 10).
            var kickOff = team.PlayerPositionsFromPredefinedPositionData(team.GetKickOffPredefinedPosition)!;
            for (int i = 0; i < team.ActivePlayerList.Count; i++)
            {
                var player = team.ActivePlayerList[i];
                var p = player.Transform.Position;
                Assert.True(player.GameObject.ActiveInHierarchy, $"{player.GameObject.Name} is not active");
                // A frame or two of walking towards the formation may have passed.
                float off = Vector2.Distance(kickOff[i] * team.TeamHeading.Y, new Vector2(p.X, p.Z));
                Assert.True(off < 1f, $"{player.GameObject.Name} stands {off} m off his kick-off spot");
                // Behind halfway along the team's heading.
                Assert.True(p.Z * team.TeamHeading.Y <= 0f, $"{player.GameObject.Name} stands at {p}, in the other half");
                Assert.True(spots.Add(new Vector2(p.X, p.Z)), $"{player.GameObject.Name} shares his spot at {p}");
            }
        }
    }

    /// <summary>
    /// The search is case-sensitive and finds "night" anywhere in the name, so "nightclub" counts
    /// while "Stadium_Club_Night" does not.
    /// </summary>
    [Theory]
    [InlineData("Stadium_Club_night", true)]
    [InlineData("nightclub", true)]
    [InlineData("Stadium_Club_Night", false)]
    [InlineData("Stadium_Club", false)]
    public void OnlyALowerCaseNightIsANightStadium(string name, bool night) =>
        Assert.Equal(night, DerirIvav.TestLoader.IsNightStadium(name));

    [Fact]
    public void LengthIndicesAreClampedAndAMissingSelectorTakesTheFirstEntry()
    {
        // An index of 99 must end on an entry of the table, here 30, instead of throwing. The
        // names and lengths are parallel arrays, so their sizes have to agree for a label to stand
        // for its length.
        var selector = new GameObject("Lengths").AddComponent<TestDropdown>();
        selector.SetOptions(DerirIvav.TestLoader.kExtraTimeLengthNames);
        selector.Value = 99;
        Assert.Equal(30, DerirIvav.TestLoader.Pick(DerirIvav.TestLoader.kExtraTimeLengths, selector));
        Assert.Equal(int.MaxValue, DerirIvav.TestLoader.Pick(DerirIvav.TestLoader.kSuddenDeathLengths, null));
        Assert.Equal(DerirIvav.TestLoader.kSuddenDeathLengths.Length, DerirIvav.TestLoader.kSuddenDeathLengthNames.Length);
    }

    [Fact]
    public void GoIsRefusedWithoutATimekeepingAssetOrWithATeamOutsideTheList()
    {
        var loader = OpenMenu();
        loader.DirectorSetup!.Match!.Timekeeping = null;
        Assert.False(loader.OnGoPressed());
        Assert.Contains(_logged, l => l.Contains("no timekeeping asset"));
        Assert.True(loader.MenuRoot!.ActiveSelf);

        // The asset is put back so that the second press gets past the first check. Cutting Teams
        // to one entry then leaves the away selector's index of 1 outside the list.
        loader.DirectorSetup.Match.Timekeeping = new MatchTimekeepingData();
        loader.Teams = loader.Teams[..1];
        Assert.False(loader.OnGoPressed());
        Assert.Contains(_logged, l => l.Contains("not in the team list"));
        Assert.Null(RootGenerator.Instance!.CurrentDirector);
    }
}
