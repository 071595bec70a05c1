/*
 * Takes one headless match through its whole life in a shipped stadium: load, reset, play, replay
 * and unload. Root wires the generators, LoadMatch starts the build, and the director then appears
 * after some frames. Loading, the reset, the start of play and the unload each spread over frames,
 * so the test waits for each with RunUntil before it goes on.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchAssembly;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.Presentation;

public sealed class StadiumMatchTests
{
    /// <summary>
    /// Does nothing itself; a coroutine needs a live component to run on.
    /// </summary>
    private sealed class Entry : Component
    {
    }

    [Fact]
    public void AMatchIsPresentedInAShippedStadiumFromLoadToReplayToUnload()
    {
        using var f = new AssemblyFixture();
        var root = Root(f);

        root.LoadMatch(new DirectorData
        {
            Match = AssemblyFixture.Data(MatchData.UserTeamSelection.Neither),
            SceneOptions = new SceneOptions { StadiumSceneName = "Stadium_Club_night", IsNight = true, AdBoardTextureName = "boards" },
        });
        Assert.True(f.Host.RunUntil(() => root.CurrentDirector.IsAlive(), 600), string.Join("; ", f.Logged));

        var director = root.CurrentDirector!;
        var stadium = StadiumPhysicsRoot.Instance!;
        Assert.Same(stadium.Transform, director.Transform.Parent);
        // Stadium, director and match must share one pitch object, or they could disagree about
        // where the lines are.
        Assert.Same(stadium.Pitch, director.Pitch);
        Assert.Same(stadium.Pitch, director.Match!.Pitch);
        Assert.Equal(34f, director.Pitch!.TouchLineOffset);
        Assert.Equal(58f, director.Pitch.DeadLineOffset);
        var home = director.Match.HomeTeam!.TeamData!.ActiveKit!;
        Assert.Equal(home.BaseColour, stadium.GetComponent<StadiumRecoloring>()!.PrimaryColor);
        // One recorder for each player of both teams and one more for the ball: 15 a side would
        // make 31.
        Assert.Equal(2 * director.Match.HomeTeam.Players.Length + 1, director.RecorderManager!.Recorders.Count);

        bool reset = false;
        var entry = new GameObject("Entry").AddComponent<Entry>();
        // DirectorReset does nothing until it is stepped, so it runs as a coroutine that sets the
        // flag when it finishes.
        entry.StartCoroutine(RunToEnd(director.DirectorReset(), () => reset = true));
        Assert.True(f.Host.RunUntil(() => reset, 100));
        director.SignalLoaded();
        Assert.Same(director.GameControlsNormal, director.GameControls);
        Assert.True(director.GameControls!.GameObject.ActiveSelf);
        Assert.Same(stadium.GetComponentInChildren<TunnelController>(), director.TunnelController);

        // The director tree skips the ceremonies of a headless match and puts it in play.
        Assert.True(f.Host.RunUntil(() => director.HighLevelState == H.MatchInPlay, 600));
        // Gives the recorders some play to show before the replay starts.
        f.Host.RunSeconds(2.5f);
        director.StartReplay();
        Assert.Equal(H.Replay, director.HighLevelState);
        f.Host.RunSeconds(1f);
        director.EndReplay();
        f.Host.RunFrames(3);
        Assert.Equal(H.MatchInPlay, director.HighLevelState);
        Assert.Equal(Mode.Record, director.RecorderManager.RecordMode);

        // Problems of these kinds are looked for in the log, since the steps above may pass in
        // spite of them.
        Assert.DoesNotContain(f.Logged, l => l.Contains("carries no") || l.StartsWith("StadiumLoader"));
        root.UnloadMatch();
        Assert.True(f.Host.RunUntil(() => root.CurrentDirector == null, 300));
        Assert.Null(SceneManager.GetSceneByName("Stadium_Club_night"));
        // The reference held since loading shows that the director was destroyed and not merely
        // let go by the root.
        Assert.True(director.IsDestroyed);
    }

    /// <summary>A root generator over the fixture's assembly, as the test menu wires one.</summary>
    internal static RootGenerator Root(AssemblyFixture f)
    {
        var rootObject = new GameObject("Root");
        rootObject.AddComponent<StadiumLoader>();
        var directors = rootObject.AddComponent<DirectorGenerator>();
        directors.MatchGenerator = f.Assembly.MatchGenerator;
        directors.GameControlsGenerator = rootObject.AddComponent<ControlsGenerator>();
        directors.StadiumWeatherControllerGenerator = rootObject.AddComponent<StadiumWeatherControllerGenerator>();
        return rootObject.AddComponent<RootGenerator>();
    }

    /// <summary>
    /// Hands on each yielded value, so the host waits as it would for the routine itself. The
    /// callback runs only after the last step; a routine that throws never reaches it.
    /// </summary>
    internal static System.Collections.IEnumerator RunToEnd(System.Collections.IEnumerator routine, Action done)
    {
        while (routine.MoveNext()) yield return routine.Current;
        done();
    }
}
