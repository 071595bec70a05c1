using DerirIvav;

namespace Gainline.Game.Tests.Presentation;

public class MatchSoundTests
{
    [Fact]
    public void Synthesised_clips_have_sound_and_loop_cleanly()
    {
        foreach (var clip in new[] { MatchSounds.CrowdNoise(2f), MatchSounds.Whistle(), MatchSounds.KickThud() })
        {
            Assert.True(clip.Length > 0.1f);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
        }
        var crowd = MatchSounds.CrowdNoise(2f);
        // The loop seam: the last and first frames are close, so a loop does not click.
        Assert.True(MathF.Abs(crowd.Samples[^2] - crowd.Samples[0]) < 0.2f);
        Assert.Equal(crowd.Samples, MatchSounds.CrowdNoise(2f).Samples); // same seed, same sound
    }
}
