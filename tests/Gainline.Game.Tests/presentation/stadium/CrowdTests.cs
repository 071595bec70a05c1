/*
 * Exercises the crowd's mood and the sound that goes with it. The first class feeds Crowd a ball
 * position, an excitement or a mood and moves its changes on by hand with AdvanceChange and
 * AdvanceAnimation, so no frames are needed. The second class wires CrowdAudio to silent sources
 * and lets the host run time forward, then reads the ramps, which decide when each source starts,
 * holds and stops.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.Rendering;
using Level = DerirIvav.Crowd.ExcitementLevel;
using Ramp = DerirIvav.CrowdAudio.RampingAudioSources;

namespace Gainline.Game.Tests.Presentation;

public sealed class CrowdTests
{
    /// <summary>
    /// The position maps from -1..1 onto 0..1, so halfway gives 0.5, and 3, beyond the line, is
    /// clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, 0f)]
    [InlineData(1f, false, 1f)]
    [InlineData(0f, false, 0.5f)]
    // The away side carrying the ball onto the home try line: its opponents' line, halved.
    [InlineData(1f, true, 0.5f)]
    [InlineData(3f, false, 1f)]
    public void TheBallDrivesTheTarget(float along, bool away, float expected) => Assert.Equal(expected, Crowd.TargetFor(along, away), 4);

    /// <summary>
    /// Each threshold belongs to the mood above it: 0.29 is still Idle, while exactly 0.3 is
    /// Restless. The same holds for 0.6 and 0.999.
    /// </summary>
    [Theory]
    [InlineData(0.29f, Level.Idle)]
    [InlineData(0.3f, Level.Restless)]
    [InlineData(0.6f, Level.Excited)]
    [InlineData(0.999f, Level.Ecstatic)]
    public void ExcitementPicksTheMood(float excitement, Level expected)
    {
        using var host = new HeadlessHost();
        var crowd = new GameObject("Crowd").AddComponent<Crowd>();
        // The crowd starts in a mood other than the expected one, so that the excitement has to
        // cause a change. Starting Idle and expecting Idle would prove nothing.
        crowd.SetSequence(expected == Level.Idle ? Level.Ecstatic : Level.Idle, true, 0f);
        crowd.SetSequenceFromExcitement(excitement);
        Assert.Equal(expected, crowd.NextExcitement);
        EngineObject.Destroy(crowd.GameObject);
    }

    /// <summary>
    /// Only one change runs at a time. Ecstatic starts over 1 second, Excited waits behind it, and
    /// Idle then replaces Excited in the single waiting slot.
    /// </summary>
    [Fact]
    public void RequestsDuringAChangeStackTheLatestAndApplyItAfter()
    {
        using var host = new HeadlessHost();
        var crowd = new GameObject("Crowd").AddComponent<Crowd>();
        crowd.SetSequence(Level.Restless, true, 0f);
        crowd.SetSequence(Level.Ecstatic, false, 1f);
        crowd.SetSequence(Level.Excited, false, 3f);
        crowd.SetSequence(Level.Idle, false, 3f);
        Assert.Equal(Level.Idle, crowd.StackedExcitement);
        // Just over the 1 second of the running change completes it. In the same call the waiting
        // mood becomes the next one and its slot is emptied; that change then needs its own 3
        // seconds.
        crowd.AdvanceChange(1.01f);
        Assert.Equal(Level.Ecstatic, crowd.Excitement);
        Assert.Equal(Level.Idle, crowd.NextExcitement);
        Assert.Equal(Level.None, crowd.StackedExcitement);
        crowd.AdvanceChange(3.01f);
        Assert.Equal(Level.Idle, crowd.Excitement);
        EngineObject.Destroy(crowd.GameObject);
    }

    [Fact]
    public void TheAnimationWrapsItsThirtyTwoRows()
    {
        using var host = new HeadlessHost();
        var crowd = new GameObject("Crowd").AddComponent<Crowd>();
        crowd.AdvanceAnimation(1.25f);
        // W is the vertical offset in a texture's scale-and-offset vector, so the row shown is
        // read back as a multiple of the row height.
        Assert.Equal(5 * Crowd.kRowHeight, crowd.PropertyBlock.GetVector(ShaderProperty.MainTexST).W, 5);
        EngineObject.Destroy(crowd.GameObject);
    }

    [Fact]
    public void DressingWithoutAMatchIsRefusedAndLogged()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Only errors are kept, and the count below matches on the message text, so other log
        // output cannot upset it.
        Action<LogLevel, string> collect = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        Log.Message += collect;
        try
        {
            var crowd = new GameObject("Crowd").AddComponent<Crowd>();
            crowd.OnMatchCreated(null);
            new GameObject("Screens").AddComponent<Screens>().OnMatchCreated(null);
            new GameObject("Flags").AddComponent<StadiumFlagMaterialSetter>().OnMatchCreated(null);
            new GameObject("CameraMen").AddComponent<CameraMen>().OnMatchCreated(null);
            Assert.False(crowd.MatchConfigured);
            Assert.Equal(4, errors.Count(e => e.Contains("without a match")));
        }
        finally { Log.Message -= collect; }
    }
}

public sealed class CrowdAudioTests
{
    /// <summary>
    /// Automatic play is off, so a source that is playing was started by the code under test. The
    /// samples are all zero because the tests read state and volume, not sound.
    /// </summary>
    private static AudioSource Source(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Create("tone", new float[44100 * 2], 1);
        return source;
    }

    /// <summary>
    /// The sources are assigned before the caller's first host.Step, so the component has them when
    /// its first frame runs.
    /// </summary>
    private static CrowdAudio Make(GameObject go)
    {
        var audio = go.AddComponent<CrowdAudio>();
        audio.Ambient = Source(go);
        audio.AmbientLoud = Source(go);
        audio.AmbientLoudest = Source(go);
        audio.Cheer = Source(go);
        audio.CheerTry = Source(go);
        audio.TackleReaction = Source(go);
        audio.StadiumMusic = Source(go);
        audio.Jeer = Source(go);
        return audio;
    }

    /// <summary>
    /// Counting the single step after the request, the cheer is still on at 21.6 seconds and off by
    /// 22.8, so its whole ramp must end between the two.
    /// </summary>
    [Fact]
    public void AKickOffCheerPlaysAtHalfVolumeAndStopsAfterItsHold()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var audio = Make(new GameObject("Audio"));
        host.Step();
        audio.PlayKickoffExcitement();
        host.Step();
        Assert.True(audio.Cheer!.IsPlaying);
        Assert.Equal(0.5f, audio.Cheer.Volume);
        host.RunSeconds(21.5f);
        Assert.True(audio.Ramp(Ramp.Cheer).IsPlaying());
        host.RunSeconds(1.2f);
        Assert.False(audio.Ramp(Ramp.Cheer).IsPlaying());
        Assert.False(audio.Cheer.IsPlaying);
        // The base bed plays on through everything, StopAll included.
        audio.StopAll();
        host.Step();
        Assert.True(audio.Ambient!.IsPlaying);
    }

    [Fact]
    public void AGoalWhileTheTryCheerSoundsIsDroppedAndHomeBuildUpIsSilent()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var audio = Make(new GameObject("Audio"));
        host.Step();
        audio.PlayTryScored(isHomeTeam: false);
        host.Step();
        // The goal is requested while the try cheer is sounding. The volume staying at the away
        // try's 0.375 shows that the request did not restart or rescale it.
        audio.PlayGoalScored(isHomeTeam: true);
        host.Step();
        Assert.Equal(0.375f, audio.CheerTry!.Volume, 4);
        host.RunSeconds(10f);
        Assert.True(audio.Ramp(Ramp.CheerTry).IsPlaying());
        audio.PlayGoalKickBuildUp(isHomeTeam: true);
        Assert.False(audio.Ramp(Ramp.Jeer).IsPlaying());
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(10.1f, true)]
    public void TackleReactionsNeedTenSecondsBetweenThem(float gap, bool secondPlays)
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var audio = Make(new GameObject("Audio"));
        host.Step();
        audio.PlayTackleReaction(true);
        // The first reaction has to be over before the second is requested, or its own ramp would
        // pass for the second one. The next run takes off these 3.6 seconds, so the requests lie
        // exactly gap apart.
        host.RunSeconds(3.6f);
        Assert.False(audio.Ramp(Ramp.TackleReaction).IsPlaying());
        host.RunSeconds(gap - 3.6f);
        audio.PlayTackleReaction(true);
        Assert.Equal(secondPlays, audio.Ramp(Ramp.TackleReaction).IsPlaying());
    }

    /// <summary>
    /// One second at half a unit a second brings the level to 0.5, still short of the 0.625 fed in.
    /// The very excited level has not left 0, so the loudest source stays off.
    /// </summary>
    [Fact]
    public void TheLoudLayerFollowsTheExcitementAtHalfAUnitASecond()
    {
        using var host = new HeadlessHost(frameStep: 0.05f);
        var audio = Make(new GameObject("Audio"));
        host.Step();
        audio.UpdateCrowdExcitement(0.625f);
        host.RunSeconds(1f);
        Assert.Equal(0.5f, audio.CurrentExcitedLevel, 2);
        Assert.Equal(0f, audio.CurrentVeryExcitedLevel);
        Assert.True(audio.AmbientLoud!.IsPlaying);
        Assert.False(audio.AmbientLoudest!.IsPlaying);
    }

    [Fact]
    public void ARampWithoutRampTimesHoldsThenStopsItsSource()
    {
        using var host = new HeadlessHost();
        var source = Source(new GameObject("S"));
        var ramp = new CrowdAudioSourceRamp(source);
        ramp.Play(0f, 1f, 0f, 0.5f, playConstantly: false);
        // This second request comes while the ramp is busy and must be ignored. Had it been taken,
        // the volume would head for 1 and the ramp would never stop by itself.
        ramp.Play(1f, 9f, 1f, 1f, playConstantly: true);
        ramp.UpdateRamp(0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume);
        // The total of 1.1 seconds passes the hold of 1. Even with no ramp time each state takes
        // an update of its own: first RAMPING_DOWN, then OFF, and one more before the source is
        // checked.
        ramp.UpdateRamp(1f);
        Assert.Equal(CrowdAudioSourceRamp.RampState.RAMPING_DOWN, ramp.State);
        ramp.UpdateRamp(0.1f);
        Assert.Equal(CrowdAudioSourceRamp.RampState.OFF, ramp.State);
        ramp.UpdateRamp(0.1f);
        Assert.False(source.IsPlaying);
    }
}
