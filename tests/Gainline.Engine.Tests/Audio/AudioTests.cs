/*
 * Checks audio playback, mixing, mixer snapshots and the loading of wave and mixer files without a
 * sound device. A HeadlessHost steps frames so that sources and transitions advance, while
 * AudioSystem.Mix and AudioMixer.Update are also called directly where exact numbers matter. Clips
 * of one constant value make the expected output a plain product of volumes.
 */
using Gainline.Engine.Audio;

namespace Gainline.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 1000 frames a second the frame count is the length in milliseconds. Every sample has the
    /// same value, so the result does not depend on the play position.
    /// </summary>
    static AudioClip Constant(float value, int frames, int channels = 1) =>
        AudioClip.Create("c", Enumerable.Repeat(value, frames * channels).ToArray(), channels, 1000);

    [Fact]
    public void Without_a_device_clips_end_and_loops_wrap_in_real_time()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var go = new GameObject("speaker");
        var once = go.AddComponent<AudioSource>();
        once.Clip = Constant(0.5f, 250); // 0.25 s
        var loop = go.AddComponent<AudioSource>();
        loop.Clip = Constant(0.5f, 1000); // 1 s
        loop.Loop = true;
        once.Play(); loop.Play();
        host.Step();
        Assert.True(once.IsPlaying && loop.IsPlaying);
        host.RunFrames(3);
        Assert.False(once.IsPlaying);
        // Twelve frames of 0.1 s make 1.2 s, so the 1 s loop should stand near 0.2 s. The range
        // allows for a frame or so either way.
        host.RunFrames(8);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Time, 0.05f, 0.35f);
    }

    [Fact]
    public void Mix_applies_volume_groups_listener_and_one_shots()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer("Main");
        var crowd = mixer.CreateGroup("Crowd");
        mixer.ExposeVolume("CrowdVolume", crowd);
        var go = new GameObject("speaker");
        var src = go.AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = Constant(0.5f, 100);
        src.Volume = 0.5f;
        src.OutputAudioMixerGroup = crowd;
        src.Play();
        mixer.SetFloat("CrowdVolume", -6.0206f); // half
        var buf = new float[20];
        // The buffer takes 10 frames of two channels, and the mono clip reaches both: 0.5 sample *
        // 0.5 source * 0.5 group = 0.125.
        AudioSystem.Mix(buf, 10, 1000);
        Assert.All(buf, s => Assert.Equal(0.125f, s, 3));

        AudioListener.Volume = 0.5f;
        src.PlayOneShot(Constant(0.4f, 5), 2f);
        AudioSystem.Mix(buf, 10, 1000);
        // The one-shot passes through the same source, group and listener volumes as the clip, on
        // top of its own scale of 2: it adds 0.1 to 0.0625. It lasts 5 of the 10 frames, so it is
        // heard at the start of the buffer only.
        Assert.Equal(0.0625f + 0.4f * 2 * 0.5f * 0.5f * 0.5f, buf[0], 3);
        Assert.Equal(0.0625f, buf[19], 3); // the one-shot has ended
        // The listener volume is static and would carry over into other tests.
        AudioListener.Volume = 1f;
    }

    [Fact]
    public void Snapshots_blend_over_real_time_and_an_override_wins_until_cleared()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);
        var loud = mixer.CreateSnapshot("Loud", new Dictionary<string, float> { ["MusicVolume"] = 0f });
        var quiet = mixer.CreateSnapshot("Quiet", new Dictionary<string, float> { ["MusicVolume"] = -80f });
        loud.TransitionTo(0);
        Assert.Equal(1f, music.Gain, 3);
        quiet.TransitionTo(2f);
        mixer.Update(1f);
        // Half way the gain is 0.5. Blending the decibels instead would give -40 dB, a gain of
        // 0.01.
        Assert.Equal(0.5f, music.Gain, 2); // gains blend linearly
        mixer.SetFloat("MusicVolume", 0f);
        mixer.Update(5f);
        Assert.Equal(1f, music.Gain, 3);
        Assert.False(mixer.InTransition);
        // The transition finished underneath the override, so clearing it uncovers the -80 dB of
        // the Quiet snapshot, which rounds to a gain of 0.
        mixer.ClearFloat("MusicVolume");
        Assert.Equal(0f, music.Gain, 3);
        Assert.False(mixer.SetFloat("Nope", 0f));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(8)]
    public void Wave_files_load_and_bad_ones_are_refused(int bits)
    {
        var data = new List<byte>();
        int bytes = bits / 8, frames = 4;
        void Str(string s) => data.AddRange(System.Text.Encoding.ASCII.GetBytes(s));
        void I32(int v) => data.AddRange(BitConverter.GetBytes(v));
        void I16(short v) => data.AddRange(BitConverter.GetBytes(v));
        // The RIFF size counts what follows it: 36 bytes of headers plus the sample data.
        Str("RIFF"); I32(36 + frames * bytes); Str("WAVE");
        Str("fmt "); I32(16); I16(1); I16(1); I32(8000); I32(8000 * bytes); I16((short)bytes); I16((short)bits);
        Str("data"); I32(frames * bytes);
        // Both values decode to 0.5: 16-bit samples are signed, 16384 / 32768, and 8-bit ones are
        // unsigned around 128, (192 - 128) / 128.
        for (int i = 0; i < frames; i++) { if (bits == 16) I16(16384); else data.Add(192); }
        var clip = AudioClip.LoadWav("w", data.ToArray());
        Assert.NotNull(clip);
        Assert.Equal(4, clip!.FrameCount);
        Assert.Equal(0.5f, clip.Samples[0], 2);
        Assert.Null(AudioClip.LoadWav("bad", [1, 2, 3, 4]));
    }
}

public class AudioMixerAssetTests
{
    [Fact]
    public void The_shipped_mixer_loads_and_moves_between_its_snapshots()
    {
        using var host = new HeadlessHost();
        var mixer = Resources.Load<AudioMixer>("audio/Main");
        Assert.NotNull(mixer);
        Assert.True(mixer!.GetFloat("CrowdVolume", out float crowd));
        Assert.Equal(-80f, crowd); // loading snapshot
        // Loading leaves the crowd at -80 dB, so reaching 0 shows that the transition really ran.
        mixer.FindSnapshot("Game")!.TransitionTo(1f);
        host.RunSeconds(1.1f); // the audio system advances transitions every frame
        Assert.True(mixer.GetFloat("CrowdVolume", out crowd));
        Assert.Equal(0f, crowd, 2);
    }

    /// <summary>
    /// References to undeclared names get a reason of their own, while a wrong value type and an
    /// unknown key both count as malformed.
    /// </summary>
    [Theory]
    [InlineData("{ \"groups\": [ { \"name\": \"A\", \"parent\": \"Nope\" } ] }", "unknown parent")]
    [InlineData("{ \"exposed\": { \"V\": \"Missing\" } }", "unknown group")]
    [InlineData("{ \"snapshots\": { \"S\": { \"V\": 0 } } }", "not exposed")]
    [InlineData("{ \"initial\": \"S\" }", "not defined")]
    [InlineData("{ \"groups\": 5 }", "malformed")]
    [InlineData("{ \"extra\": 1 }", "malformed")]
    public void Bad_mixer_files_are_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioMixerAsset.Parse("m", json));
        Assert.Contains(reason, e.Message);
    }
}
