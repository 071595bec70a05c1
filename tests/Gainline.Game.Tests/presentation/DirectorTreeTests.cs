/*
 * Runs the shipped director tree from the intro to the end of a match. One test plays a complete
 * headless match through RootGenerator, and one starts from the test menu to watch the teams walk
 * out. The others put the tree into DirectorFixture, where the players stand still and ceremonies
 * end only by time-out or skip. They record state changes through OnDirectorStateChanged and
 * compare the order and, where it matters, the time between them. SkipCeremonies must be turned
 * off before the reset or the intro wherever ceremonies are to be seen.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.Presentation;

/// <summary>The shipped director tree, run over a whole match headless and through its ceremonies in a small fixture.</summary>
public sealed class DirectorTreeTests
{
    /// <summary>
    /// The game's task and variable types have to be registered before the asset is loaded, as the
    /// tree names them.
    /// </summary>
    private static TreeAsset ShippedTree()
    {
        GameTreeTypes.Register();
        return TreeAssetLoader.LoadAsset(DirectorGenerator.kDefaultDirectorTreeName)!;
    }

    // Periods that end on the clock alone, whatever the play: the director's half time and full time do not wait for open play.
    private const string kClockRules = """
        { "variables": [
            { "name": "Match", "type": "DerirIvav.SharedMatch" },
            { "name": "Ball", "type": "DerirIvav.SharedBall" },
            { "name": "HomeTeam", "type": "DerirIvav.SharedTeam" },
            { "name": "AwayTeam", "type": "DerirIvav.SharedTeam" },
            { "name": "Period", "type": "DerirIvav.SharedMatchPeriod" },
            { "name": "InitialPeriod", "type": "Gainline.Engine.BehaviourTrees.SharedBool", "value": true } ],
          "root": { "task": "Gainline.Engine.BehaviourTrees.UntilSuccess", "children": [ { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
            { "task": "Gainline.Engine.BehaviourTrees.Parallel", "children": [
              { "task": "DerirIvav.MatchBehavior.PlayPeriod", "params": { "Match": "{Match}", "PeriodToPlay": "{Period}", "InitialPeriod": "{InitialPeriod}" } },
              { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
                { "task": "DerirIvav.MatchBehavior.ResumeClock", "params": { "Match": "{Match}" } },
                { "task": "Gainline.Engine.BehaviourTrees.UntilSuccess", "children": [
                  { "task": "DerirIvav.MatchBehavior.ComparePeriodTimeEnded", "params": { "Match": "{Match}", "Compare": true } } ] },
                { "task": "DerirIvav.MatchBehavior.PauseClock", "params": { "Match": "{Match}" } },
                { "task": "DerirIvav.MatchBehavior.EndPeriod", "params": { "Match": "{Match}" } } ] } ] },
            { "task": "Gainline.Engine.BehaviourTrees.Selector", "children": [
              { "task": "DerirIvav.MatchBehavior.IsMatchOver", "params": { "Match": "{Match}" } },
              { "task": "Gainline.Engine.BehaviourTrees.ReturnFailure", "children": [ { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
                { "task": "DerirIvav.MatchBehavior.ChangeEnds", "params": { "Match": "{Match}" } },
                { "task": "DerirIvav.MatchBehavior.AdvancePeriod", "params": { "Period": "{Period}" } },
                { "task": "DerirIvav.MatchBehavior.FlipKickoffTeam", "params": { "Match": "{Match}" } } ] } ] } ] } ] } ] } }
        """;

    /// <summary>
    /// An empty component whose only use is to run a coroutine on an object outside the director.
    /// </summary>
    private sealed class Entry : Component
    {
    }

    [Fact]
    public void HeadlessTheCeremoniesAreSkippedAndBothHalvesArePlayedToTheEnd()
    {
        using var f = new MatchAssembly.AssemblyFixture();
        // Swaps the rules before the match is built from the prefab. In the clock tree a period
        // runs until its time is up and is then ended. If the match is not over, the teams change
        // ends, the period advances and the kick-off flips; that branch reports failure on
        // purpose, so that the outer UntilSuccess goes round again for the next half.
        f.Assembly.MatchGenerator.MatchPrefab!.NormalRules = TreeAssetLoader.Parse(kClockRules, "rules/clock");
        var rootObject = new GameObject("Root");
        rootObject.AddComponent<StadiumLoader>();
        var directors = rootObject.AddComponent<DirectorGenerator>();
        directors.MatchGenerator = f.Assembly.MatchGenerator;
        var root = rootObject.AddComponent<RootGenerator>();
        var data = MatchAssembly.AssemblyFixture.Data(MatchData.UserTeamSelection.Neither);
        // Two halves of 15 s; a draw stands.
        data.Timekeeping!.NormalRealtimeDurationSeconds = 30;
        data.Progression = new MatchProgressionData { CanTieEndOfNormalTime = true };
        // No director tree is set in the data, so the generator uses its default one.
        root.LoadMatch(new DirectorData { Match = data, SceneOptions = new SceneOptions { StadiumSceneName = "Stadium_Club_night" } });
        Assert.True(f.Host.RunUntil(() => root.CurrentDirector.IsAlive(), 600), string.Join("; ", f.Logged));

        var director = root.CurrentDirector!;
        var match = director.Match!;
        var states = new List<H>();
        var inControlAtKickOff = new List<bool>();
        var ends = new List<Director.EndCondition>();
        // Attached before the reset, so that the first state the tree sets is not missed.
        director.OnDirectorStateChanged.AddListener(states.Add);
        director.OnDirectorEnded.AddListener(ends.Add);
        bool reset = false;
        new GameObject("Entry").AddComponent<Entry>().StartCoroutine(RunToEnd(director.DirectorReset(), () => reset = true));
        Assert.True(f.Host.RunUntil(() => reset, 100));
        director.SignalLoaded();
        // Measured from the loaded signal, which keeps building and resetting out of the time
        // check at the end.
        float loadedAt = Time.Elapsed;
        Assert.True(f.Host.RunUntil(() =>
        {
            // The condition is polled while the host runs, so this takes one sample per kick-off:
            // at the second one the list holds two MatchInPlay states but one sample, and another
            // is added. Later polls find the counts equal and add nothing.
            if (states.Count > 0 && states[^1] == H.MatchInPlay && inControlAtKickOff.Count < states.Count(s => s == H.MatchInPlay))
                inControlAtKickOff.Add(match.IsInControl);
            // The run stops at the first end signal; the limit of 60 * 120 frames is two minutes
            // of match time.
            return ends.Count > 0;
        }, 60 * 120), $"states {string.Join(", ", states)}");

        Assert.Equal(H.PreMatchIntro, states[0]);
        // What comes between the intro and the first kick-off is left open; from there on the
        // sequence must match exactly.
        int kickOff = states.IndexOf(H.MatchInPlay);
        Assert.Equal([H.MatchInPlay, H.HalfTime, H.HalfTimeRestart, H.MatchInPlay, H.FullTime, H.Finished], states[kickOff..]);
        Assert.Equal([true, true], inControlAtKickOff);
        Assert.Equal([Director.EndCondition.MatchFinish], ends);
        Assert.True(match.HasEnded());
        // Skipped ceremonies and intervals take a few frames each, and each half starts on a fresh clock.
        Assert.InRange(Time.Elapsed - loadedAt, 30f, 34f);
    }

    /// <summary>
    /// Forwards the routine's values and calls back once it has run out, so the test knows when the
    /// reset is complete.
    /// </summary>
    private static System.Collections.IEnumerator RunToEnd(System.Collections.IEnumerator routine, Action done)
    {
        while (routine.MoveNext()) yield return routine.Current;
        done();
    }

    [Fact]
    public void TheTeamsWalkOutAndLineUpForTheAnthemsWhileTheKickOffWaits()
    {
        using var host = new HeadlessHost();
        // Goes in through the menu as a user would: register and load the scene, give it two
        // frames to come up, then press go. The root generator exists only as a result of that
        // path, so its instance is read last.
        TestMenuScene.Register();
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        host.RunFrames(2);
        Assert.True(DerirIvav.TestLoader.Instance!.OnGoPressed());
        var root = RootGenerator.Instance!;
        Assert.True(host.RunUntil(() => root.CurrentDirector.IsAlive(), 3000));
        var director = root.CurrentDirector!;
        // Set as soon as the director exists, before its tree reaches the first ceremony.
        director.SkipCeremonies = false;
        var match = director.Match!;
        var players = new List<Player>();
        Assert.True(host.RunUntil(() => director.HighLevelState == H.NationalAnthem, 60 * 80), $"still {director.HighLevelState}");
        // Collected once the anthem state has come, so the list holds the players who are on the
        // field by then.
        players.AddRange(match.HomeTeam!.ActivePlayerList.Concat(match.AwayTeam!.ActivePlayerList));
        // Every player got to his waiting spot before the line-up was called, none of them by a time-out's jump.
        Assert.InRange(Time.Elapsed, 0f, 50f);
        Assert.True(host.RunUntil(() => director.AllPlayersReachedDestination(DirectorPlayerDestination.AnthemLineup), 60 * 15));

        // Five more seconds with everyone in place: the ceremony must hold the state, the
        // kick-off, the ball and the players' orders as they are.
        host.RunSeconds(5f);
        Assert.Equal(H.NationalAnthem, director.HighLevelState);
        Assert.Equal(Match.MatchState.KickOff, match.State);
        Assert.False(match.IsInControl);
        Assert.Null(match.Ball!.PossessionPlayer);
        Assert.All(players, p => Assert.Equal("LineupForAnthem", p.PlayerAI!.GetCurrentEvent()));
    }

    [Fact]
    public void ATutorialGoesStraightToPlayWithTheMatchInControl()
    {
        using var f = new DirectorFixture(tree: ShippedTree());
        // Both settings go in before the reset starts the tree. Ceremonies are allowed here, so
        // their absence comes from tutorial mode alone.
        f.Director.DirectorData!.GameplayOptions.TutorialMode = true;
        f.Director.SkipCeremonies = false;
        f.RunReset();
        Assert.True(f.F.Host.RunUntil(() => f.Director.HighLevelState == H.MatchInPlay, 60));
        f.F.Host.RunSeconds(5f);
        // One entry only: no ceremony state came first, and play did not change state in the
        // following five seconds.
        Assert.Equal([H.MatchInPlay], f.States);
        // The tutorial's steps wait on the user, who needs the match in control.
        Assert.True(f.Match.IsInControl);
    }

    /// <summary>
    /// Returns the fixture together with the time of each state change, after the reset has run.
    /// The caller owns the fixture and has to dispose of it.
    /// </summary>
    private static (DirectorFixture F, List<(H State, float At)> Timeline) HakaMatch()
    {
        // Team 9 performs the haka; the fixture's players never walk, so every ceremony runs to its time-out.
        var f = new DirectorFixture(homeTeamId: 9, tree: ShippedTree());
        var timeline = new List<(H, float)>();
        f.Director.OnDirectorStateChanged.AddListener(s => timeline.Add((s, Time.Elapsed)));
        f.Director.SkipCeremonies = false;
        f.RunReset();
        return (f, timeline);
    }

    /// <summary>
    /// Takes the first entry of a state and throws if it did not occur, so wait for the state
    /// before asking.
    /// </summary>
    private static float At(List<(H State, float At)> timeline, H state) => timeline.First(e => e.State == state).At;

    [Fact]
    public void TheIntroShowsThePlayersInTheTunnelNotInTheirKickOffPlaces()
    {
        var (f, timeline) = HakaMatch();
        // Binds the fixture from the tuple to the scope of the test, so that it is disposed of
        // even when an assertion fails.
        using var _ = f;
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.PreMatchIntro), 60));
        // The listener hears the state as it is set; one more frame lets the placing of the
        // players take effect.
        f.F.Host.Step();
        var tunnel = f.Director.TunnelController!;
        foreach (var team in new[] { f.Home, f.Away })
            for (int i = 0; i < team.Players.Length; i++)
            {
                // A roster slot without a living player has no position to check.
                if (!team.Players[i].IsAlive()) continue;
                var at = team.Players[i].Transform.Position;
                // The heading tells the method which team's row is meant: 1 for home, -1 for away.
                var lineup = tunnel.GetPlayerStartingPosition(i, team.TeamHeading.Y);
                // Line-up places are flat, so X and Z of the world position are compared with them
                // and height is ignored.
                Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), lineup) < 0.5f,
                    $"during the intro {team.Players[i].GameObject.Name} stands at {at}, not in the tunnel at {lineup}");
            }
    }

    [Fact]
    public void CeremoniesThatNeverCompleteTimeOutThroughTheHakaToTheKickOff()
    {
        var (f, timeline) = HakaMatch();
        using var _ = f;
        // The limit is 200 s, because the ceremonies before the haka may each run to their
        // time-out.
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.PreMatchPerformHaka), 60 * 200));
        f.F.Host.Step();
        // Only the home team performs.
        Assert.All(f.Home.ActivePlayerList, p => Assert.Equal("PerformHaka", p.PlayerAI!.GetCurrentEvent()));
        // The away players may have another order at this point, so only the haka itself is ruled
        // out.
        Assert.All(f.Away.ActivePlayerList, p => Assert.NotEqual("PerformHaka", p.PlayerAI!.GetCurrentEvent()));
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.MatchInPlay), 60 * 60));

        // An exact list: no state may be left out, repeated or reordered on the way to play.
        Assert.Equal([H.PreMatchIntro, H.PreMatchPlayersRunOut, H.NationalAnthem, H.PreMatchPreHaka, H.PreMatchPerformHaka, H.MatchInPlay],
            timeline.Select(e => e.State));
        // The walk to the haka gives up after 20 s, and so does the haka itself.
        Assert.InRange(At(timeline, H.PreMatchPerformHaka) - At(timeline, H.PreMatchPreHaka), 19f, 21f);
        Assert.InRange(At(timeline, H.MatchInPlay) - At(timeline, H.PreMatchPerformHaka), 19f, 21f);
        Assert.True(f.Match.IsInControl);
        // With no kick-off spots to jump to, play still starts free of the ceremony's orders.
        Assert.All(f.ActivePlayers, p => Assert.Null(p.PlayerAI!.GetCurrentEvent()));
    }

    [Fact]
    public void ASkipPressedDuringTheHakaEndsItAtOnceAndOnlyOnce()
    {
        var (f, timeline) = HakaMatch();
        using var _ = f;
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.PreMatchPerformHaka), 60 * 200));
        // Five seconds into a haka that would give up after 20, so about 15 s remain and an early
        // end can only come from the skip.
        f.F.Host.RunSeconds(5f);
        // Sets the variable the tree reads for a skip, without going through any input.
        f.Tree.SetVariableValue(Director.kSkipPressedVariableName, true);
        float pressedAt = Time.Elapsed;
        Assert.True(f.F.Host.RunUntil(() => timeline.Any(e => e.State == H.MatchInPlay), 60 * 60));
        // 0.2 s is 12 frames at 60 a second, room for the tree to react but far less than the
        // time-out.
        Assert.InRange(At(timeline, H.MatchInPlay) - pressedAt, 0f, 0.2f);
        // The tree must take the press back, or the same press would also skip whatever asks for
        // it next.
        Assert.False(f.Tree.GetVariable<SharedBool>(Director.kSkipPressedVariableName)!.Value);
    }
}
