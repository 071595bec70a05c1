/*
 * Covers the sounds around a match: menu music and muting through MixerController, one voice per
 * character through PlayerAudio, the generated stadium clips, and the animation state action that
 * plays a grunt. Most tests build a small scene under a headless host, call the public methods and
 * read the audio sources afterwards. Time matters in the mute test, and the state action measures
 * its delay in frames of a set length.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Audio;

namespace Gainline.Game.Tests.Presentation;

public sealed class MatchAudioTests
{
    private static MixerController Mixer(out AudioSource[] music)
    {
        var go = new GameObject("Mixer");
        // The sources are never passed to the mixer. They sit on its own object and are added
        // before it, so it can find them there.
        music = [go.AddComponent<AudioSource>(), go.AddComponent<AudioSource>()];
        foreach (var source in music)
        {
            source.PlayOnAwake = false;
            source.Loop = true;
            source.Clip = AudioClip.Create("music", new float[4410], 1);
        }
        var mixer = go.AddComponent<MixerController>();
        // The mixer layout is read from the assets folder, so these tests fail if that file is
        // absent or cannot be parsed.
        mixer.UseMixer(AudioMixerAsset.Parse("Main", File.ReadAllText(Path.Combine(Application.AssetsPath, "audio", "Main.json"))));
        return mixer;
    }

    [Fact]
    public void EachReturnToTheMenuSwitchesTheMusicSource()
    {
        using var host = new HeadlessHost();
        var mixer = Mixer(out var music);
        host.Step();
        var playing = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            mixer.SetInMenu(false);
            // FindIndex gives the lowest playing index, or -1 for silence. If the old source were
            // left running beside the new one, the list would show 0 where 1 is expected.
            playing.Add(Array.FindIndex(music, m => m.IsPlaying));
        }
        Assert.Equal([1, 0, 1], playing);
        // An advertisement's sound ending during a match leaves the menu music off.
        mixer.SetInGame();
        var provider = new GameObject("ads").AddComponent<AdProvider>();
        provider.TriggerAdAudioStarting();
        provider.TriggerAdAudioFinishing();
        EngineObject.Destroy(provider.GameObject);
        // A paused source may still report that it is playing, so both flags are needed to tell
        // whether music is heard.
        Assert.DoesNotContain(music, m => m.IsPlaying && !m.IsPaused);
        EngineObject.Destroy(mixer.GameObject);
    }

    /// <summary>
    /// Muting takes effect over time, so the unmute 0.05 seconds later must cancel what is still
    /// pending. Half a second is then ample for either direction to settle.
    /// </summary>
    [Fact]
    public void AnUnmuteSoonAfterAMuteIsNotSilencedByIt()
    {
        using var host = new HeadlessHost();
        var mixer = Mixer(out _);
        host.Step();
        mixer.Muted = true;
        host.RunSeconds(0.05f);
        mixer.Muted = false;
        host.RunSeconds(0.5f);
        Assert.Equal(1f, AudioListener.Volume);
        mixer.Muted = true;
        host.RunSeconds(0.5f);
        Assert.Equal(0f, AudioListener.Volume);
        EngineObject.Destroy(mixer.GameObject);
    }

    [Fact]
    public void RefereeAndPlayerSoundsPlayThroughTheirVoice()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Referee");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var voice = go.AddComponent<PlayerAudio>();
        voice.PlayOneShot(StadiumSounds.Get("whistle_short"), 0.8f);
        // A one-shot is not the source's own clip, hence IsSounding here; Play does assign the
        // clip and volume, which the next checks read.
        Assert.True(source.IsSounding);
        voice.Play(StadiumSounds.Get("whistle_long"), 0.5f);
        Assert.Equal("whistle_long", source.Clip!.Name);
        Assert.Equal(0.5f, source.Volume);
        voice.Stop();
        Assert.False(source.IsPlaying);
        Assert.Null(StadiumSounds.Get("no_such_clip"));
    }

    [Fact]
    public void EveryRecipeMakesASound()
    {
        // The name is the failure message, so a bad recipe identifies itself. The peak must reach
        // 0.2 to be audible and stay within 1 to avoid clipping.
        foreach (var (name, _) in StadiumSounds.Parameters)
        {
            var clip = StadiumSounds.Get(name);
            Assert.True(clip != null && clip.Length > 0.05f, name);
            Assert.InRange(clip!.Samples.Max(MathF.Abs), 0.2f, 1f);
        }
    }
}

public sealed class PlayerAudioActionTests
{
    /// <summary>
    /// Two updates at a frame step of 0.1 reach at most 0.2 seconds, short of the 0.3 delay, so the
    /// second row stays silent. The last row has no delay but an empty clip pool, which must be
    /// tolerated without an exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, true)]
    [InlineData(0.3f, 1, false)]
    [InlineData(0f, 0, false)]
    public void AStateShorterThanItsDelayOrWithAnEmptyPoolIsSilent(float delay, int clips, bool sounds)
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var go = new GameObject("Player");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        go.AddComponent<PlayerAudio>();
        var player = go.AddComponent<Player>();
        host.Step();
        var action = new PlayerAudioAction
        {
            AudioClipPool = Enumerable.Repeat("grunt_low", clips).ToArray(),
            AudioDelay = delay,
            StopOnEnd = true,
        };
        // Initialise ties the action to its player, so it has to precede the state callbacks.
        // Those are called by hand, with null and default for the animator arguments.
        action.Initialise(player);
        action.OnStateEnter(null!, default, 0);
        action.OnStateUpdate(null!, default, 0);
        action.OnStateUpdate(null!, default, 0);
        Assert.Equal(sounds, source.IsPlaying);
        // With StopOnEnd set, leaving the state cuts the sound that the first row started.
        action.OnStateExit(null!, default, 0);
        Assert.False(source.IsPlaying);
    }
}
