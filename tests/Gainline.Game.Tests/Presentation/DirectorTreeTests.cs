/*
 * Runs the shipped director tree and checks the order and timing of the match states it goes
 * through. One test starts a match from the test menu and plays it to the end with the ceremonies
 * skipped. The others use HakaMatch, which turns the ceremonies on and returns a timeline that
 * keeps filling while the caller steps the host. They check the time-outs and the skip from the
 * times recorded there.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.Presentation;

/// <summary>The shipped director tree, run over a whole match headless and through its ceremonies in a small fixture.</summary>
public sealed class DirectorTreeTests
{
    private static TreeAsset ShippedTree()
    {
        GameTreeTypes.Register();
        return TreeAssetLoader.LoadAsset(DirectorGenerator.kDefaultDirectorTreeName)!;
    }

    [Fact]
    public void HeadlessTheCeremoniesAreSkippedAndBothHalvesArePlayedToTheEnd()
    {
        using var host = new HeadlessHost();
        var logged = new List<string>();
        Log.Message += (_, text) => logged.Add(text);
        TestMenuScene.Register();
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        host.RunFrames(2);
        var loader = DerirIvav.TestLoader.Instance!;
        // The shortest match: two halves of 15 s.
        loader.MatchLengthSelector!.Value = DerirIvav.TestLoader.kMatchLengths.Length - 1;
        // A level score may end the match in normal time, so the expected states hold no extra
        // period whatever the result.
        loader.CanTieMatchNormalTimeSelector!.IsOn = true;
        Assert.True(loader.OnGoPressed());
        var root = RootGenerator.Instance!;
        Assert.True(host.RunUntil(() => root.CurrentDirector.IsAlive(), 3000), string.Join("; ", logged));

        var director = root.CurrentDirector!;
        var match = director.Match!;
        var states = new List<H>();
        var inControlAtKickOff = new List<bool>();
        var ends = new List<Director.EndCondition>();
        // Attached as soon as the director is alive, so that the intro, its first expected state,
        // is not missed.
        director.OnDirectorStateChanged.AddListener(states.Add);
        director.OnDirectorEnded.AddListener(ends.Add);
        float loadedAt = -1f;
        // The condition also records as it is polled, and the run stops once an end has been
        // reported.
        Assert.True(host.RunUntil(() =>
        {
            if (loadedAt < 0f && director.Loaded) loadedAt = Time.Elapsed;
            // Takes one reading for each entry into play: at the second kick-off the list of
            // states holds two entries but only one reading has been taken, so another is added.
            // Later polls in the same half add nothing.
            if (states.Count > 0 && states[^1] == H.MatchInPlay && inControlAtKickOff.Count < states.Count(s => s == H.MatchInPlay))
                inControlAtKickOff.Add(match.IsInControl);
            return ends.Count > 0;
        }, 60 * 120), $"states {string.Join(", ", states)}");

        Assert.Equal(H.PreMatchIntro, states[0]);
        int kickOff = states.IndexOf(H.MatchInPlay);
        // The order is exact from the first kick-off on. What comes between the intro and that
        // kick-off is left open here.
        Assert.Equal([H.MatchInPlay, H.HalfTime, H.HalfTimeRestart, H.MatchInPlay, H.FullTime, H.Finished], states[kickOff..]);
        Assert.Equal([true, true], inControlAtKickOff);
        Assert.Equal([Director.EndCondition.MatchFinish], ends);
        Assert.True(match.HasEnded());
        // Skipped ceremonies and intervals take a few frames each: the match lasts about its two halves.
        Assert.InRange(Time.Elapsed - loadedAt, 30f, 45f);
    }

    private static (DirectorFixture F, List<(H State, float At)> Timeline) HakaMatch()
    {
        // Team 9 performs the haka; the fixture's players never walk, so every ceremony runs to its time-out.
        var f = new DirectorFixture(homeTeamId: 9, tree: ShippedTree());
        var timeline = new List<(H, float)>();
        // The listener is added before RunReset so that the timeline begins with the first state.
        // Times are engine time, so differences between entries are seconds of play.
        f.Director.OnDirectorStateChanged.AddListener(s => timeline.Add((s, Time.Elapsed)));
        f.Director.SkipCeremonies = false;
        f.RunReset();
        return (f, timeline);
    }

    /// <summary>
    /// Gives the first entry into the state and throws if there is none, so callers wait for the
    /// state before asking.
    /// </summary>
    private static float At(List<(H State, float At)> timeline, H state) => timeline.First(e => e.State == state).At;

    [Fact]
    public void CeremoniesThatNeverCompleteTimeOutThroughTheHakaToTheKickOff()
    {
        var (f, timeline) = HakaMatch();
        using var _ = f;
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.PreMatchPerformHaka), 60 * 200));
        // One more frame after the state change lets the players take up their event before it is
        // read.
        f.F.Host.Step();
        // Only the home team performs.
        Assert.All(f.Home.ActivePlayerList, p => Assert.Equal("PerformHaka", p.PlayerAI!.GetCurrentEvent()));
        Assert.All(f.Away.ActivePlayerList, p => Assert.NotEqual("PerformHaka", p.PlayerAI!.GetCurrentEvent()));
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.MatchInPlay), 60 * 60));

        Assert.Equal([H.PreMatchIntro, H.PreMatchPlayersRunOut, H.NationalAnthem, H.PreMatchPreHaka, H.PreMatchPerformHaka, H.MatchInPlay],
            timeline.Select(e => e.State));
        // The walk to the haka gives up after 20 s, the haka itself after 25 s.
        Assert.InRange(At(timeline, H.PreMatchPerformHaka) - At(timeline, H.PreMatchPreHaka), 19f, 21f);
        Assert.InRange(At(timeline, H.MatchInPlay) - At(timeline, H.PreMatchPerformHaka), 24f, 26f);
        Assert.True(f.Match.IsInControl);
    }

    [Fact]
    public void ASkipPressedDuringTheHakaEndsItAtOnceAndOnlyOnce()
    {
        var (f, timeline) = HakaMatch();
        using var _ = f;
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.PreMatchPerformHaka), 60 * 200));
        // Five seconds in is far short of the 25 s time-out, so a kick-off within 0.2 s of the
        // press can only come from the skip.
        f.F.Host.RunSeconds(5f);
        f.Tree.SetVariableValue(Director.kSkipPressedVariableName, true);
        float pressedAt = Time.Elapsed;
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.MatchInPlay), 60 * 60));
        Assert.InRange(At(timeline, H.MatchInPlay) - pressedAt, 0f, 0.2f);
        // The tree has set the variable back, so one press cannot skip a later ceremony too.
        Assert.False(f.Tree.GetVariable<SharedBool>(Director.kSkipPressedVariableName)!.Value);
    }
}
