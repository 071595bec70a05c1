/*
 * Runs a whole match with its stadium dressing and checks that crowd, screens, boards, camera
 * crew, flames and sound follow it. The order is fixed: load, wait for the director, run its reset
 * to the end, hand the match to the dressing, signal loaded, then play. After that a try and the
 * end of a period are injected as messages, and unloading must clear the crowd's singleton.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.MatchAssembly;
using H = DerirIvav.DirectorState.HighLevelState;
using Ramp = DerirIvav.CrowdAudio.RampingAudioSources;

namespace Gainline.Game.Tests.Presentation;

public sealed class DressedMatchTests
{
    /// <summary>
    /// An empty component, needed only because a coroutine has to run on one.
    /// </summary>
    private sealed class Entry : Component
    {
    }

    [Fact]
    public void TheDressingFollowsASeededMatch()
    {
        using var f = new AssemblyFixture();
        var root = StadiumMatchTests.Root(f);
        var data = AssemblyFixture.Data(MatchData.UserTeamSelection.Neither);
        // Each option set here is checked once below: the tournament picks the screen texture, the
        // scene options the board texture, and snow switches on the cameras' wet weather parts.
        data.TournamentName = Screens.kWorldCupTournament;
        root.LoadMatch(new DirectorData
        {
            Match = data,
            SceneOptions = new SceneOptions { StadiumSceneName = "Stadium_National", AdBoardTextureName = "screen_six_nations" },
            WeatherProfile = new StadiumWeatherProfile { PrecipitationType = StadiumWeatherProfile.ParticleType.Snow },
        });
        // The fixture's log is the failure message, so a load that stalls shows what was logged on
        // the way.
        Assert.True(f.Host.RunUntil(() => root.CurrentDirector.IsAlive(), 600), string.Join("; ", f.Logged));
        var director = root.CurrentDirector!;
        bool reset = false;
        new GameObject("Entry").AddComponent<Entry>().StartCoroutine(StadiumMatchTests.RunToEnd(director.DirectorReset(), () => reset = true));
        // The match is read only after the reset has finished, and the flag is the sole sign of
        // that.
        Assert.True(f.Host.RunUntil(() => reset, 100));
        var match = director.Match!;
        // The dressing gets its match before SignalLoaded lets the director go on, so colours and
        // textures are in place when play begins.
        StadiumDressingBuilder.OnMatchCreated(match);
        director.SignalLoaded();

        var crowd = Crowd.Instance!;
        Assert.True(crowd.MatchConfigured);
        Assert.Equal(match.HomeTeam!.TeamData!.HomeColour.ToVector4(), crowd.PropertyBlock.GetVector(ShaderProperty.HomeColour));
        Assert.Equal("screen_world_cup", Screens.Instance!.ScreenMaterial!.MainTexture!.Name);
        Assert.All(CameraMen.Instance!.Cameras, c => Assert.True(c.WetWeatherComponents[0].ActiveSelf));
        var boards = StadiumPhysicsRoot.Instance!.GetComponentInChildren<AdBoardTextureSwap>()!;
        Assert.Equal("screen_six_nations", boards.ScrollingAdBoards[0].SharedMaterial!.MainTexture!.Name);
        var flames = StadiumPhysicsRoot.Instance.GetComponentInChildren<PyrotechnicsManager>()!;

        Assert.True(f.Host.RunUntil(() => director.HighLevelState == H.MatchInPlay, 600));
        f.Host.RunSeconds(2f);
        Assert.True(crowd.PastIntro);
        Assert.True(flames.IntroOver);
        // The crowd has slewed toward the ball-driven target, and the sound's layers follow it.
        Assert.InRange(crowd.CurrentCrowdExcitement, 0f, 1f);
        // Exact equality is meant: the sound is handed the crowd's own value and does not smooth a
        // copy.
        Assert.Equal(crowd.CurrentCrowdExcitement, crowd.AudioSystem!.CrowdExcitement);
        Assert.True(crowd.AudioSystem.IsAmbientPlaying());
        // The mood depends on where the ball went, so the expected flash rate is looked up from
        // the current mood and not fixed in advance.
        float rate = crowd.Excitement switch
        {
            Crowd.ExcitementLevel.Idle => crowd.IdleEmissionRate,
            Crowd.ExcitementLevel.Restless => crowd.RestlessEmissionRate,
            Crowd.ExcitementLevel.Excited => crowd.ExcitedEmissionRate,
            _ => crowd.EcstaticEmissionRate,
        };
        Assert.All(crowd.CameraFlashParticleSystems, p => Assert.Equal(rate, p.RateOverTime));

        // A home try: the stands erupt at once, then fall back at one unit a second, and cheer.
        var scorer = match.HomeTeam.Players[0];
        match.Messenger!.InvokeMessage(new BaseMessage { MessageName = "ScoreTry", ReferencePlayer = scorer });
        // No frame has run since the message, so the jump to 1 must happen inside the message call
        // itself.
        Assert.Equal(1f, crowd.CurrentCrowdExcitement);
        f.Host.Step();
        Assert.True(crowd.AudioSystem.Ramp(Ramp.CheerTry).IsPlaying());
        // One step later the excitement has begun to fall, unless the ball alone already holds the
        // target at 1.
        Assert.True(crowd.CurrentCrowdExcitement < 1f || crowd.TargetCrowdExcitement == 1f);
        f.Host.RunSeconds(0.5f);
        // The same try message also reached the screens, whose slide of half a texture is finished
        // or one frame short of it.
        Assert.InRange(Screens.Instance.CurrentOffset.X, 0.49f, 0.5f);

        // The period's hooter sounds, and a crowd without its audio lets the period end quietly.
        match.Clock!.OnPeriodTimeEnded.Invoke(match.Clock.CurrentPeriod, match.Clock);
        Assert.True(crowd.AudioSystem.PeriodHooter!.IsPlaying);
        crowd.AudioSystem = null;
        // Nothing is asserted here; the call passes if no exception comes out of it.
        match.Clock.OnPeriodTimeEnded.Invoke(match.Clock.CurrentPeriod, match.Clock);

        root.UnloadMatch();
        Assert.True(f.Host.RunUntil(() => root.CurrentDirector == null, 300));
        // A singleton left set would hand the next match a crowd from an unloaded stadium.
        Assert.Null(Crowd.Instance);
    }
}
