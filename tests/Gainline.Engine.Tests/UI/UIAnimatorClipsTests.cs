/*
 * Checks that UI animator states, loaded from clip files or built in code, call their event
 * functions at the right moments. UIStateAnimator finds the function by name on a component of its
 * own object, and Receiver records each call with its frame number. Other tests load clip files
 * directly, to see how failures are logged and where the final events lie.
 */
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

/// <summary>UI states read from clip files, and the events they raise part-way.</summary>
public class UIAnimatorClipsTests
{
    /// <summary>Notes when each event reached its object, by the state's own clock.</summary>
    public sealed class Receiver : Component
    {
        /// <summary>
        /// Whole frame numbers let event times be compared exactly, without float tolerance.
        /// </summary>
        public readonly List<(string Name, int Frame)> Calls = [];
        public void EventCardFlipOnEdge() => Calls.Add((nameof(EventCardFlipOnEdge), Time.FrameCount));
        public void EventCardRevealed() => Calls.Add((nameof(EventCardRevealed), Time.FrameCount));
        public void Tick() => Calls.Add((nameof(Tick), Time.FrameCount));
    }

    [Fact]
    public void A_shipped_clip_raises_its_events_once_each_at_their_authored_times()
    {
        using var host = new HeadlessHost();
        var card = new GameObject("Card");
        card.AddComponent<RectTransform>();
        var receiver = card.AddComponent<Receiver>();
        var animator = card.AddComponent<UIStateAnimator>();
        animator.Clips = "pack-card";
        Assert.Equal(0.5f, animator.StateLength("RevealFlip"));
        // Taken before Play, so the expected frames count from the moment the state starts.
        int start = Time.FrameCount;
        animator.Play("RevealFlip");
        // Sixty frames are twice the state's length, so an event raised again after the end would
        // show up as an extra call.
        host.RunFrames(60);
        // 0.25 s and 0.5 s at 60 frames a second.
        Assert.Equal([("EventCardFlipOnEdge", start + 15), ("EventCardRevealed", start + 30)], receiver.Calls);
    }

    [Fact]
    public void A_looping_state_raises_its_event_each_time_round()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Hint");
        holder.AddComponent<RectTransform>();
        var receiver = holder.AddComponent<Receiver>();
        var animator = holder.AddComponent<UIStateAnimator>();
        animator.States = [new UIAnimatorState { Name = "Point", Duration = 0.5f, Loop = true, Events = [new UIAnimatorEvent { Time = 0.25f, Function = "Tick" }] }];
        animator.Play("Point");
        // Ninety frames are 1.5 s, three rounds of 0.5 s, with the event due at 0.25, 0.75 and
        // 1.25 s.
        host.RunFrames(90);
        Assert.Equal(3, receiver.Calls.Count);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_file_is_logged_and_gives_no_states()
    {
        var lines = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) lines.Add(text); }
        Log.Message += OnLog;
        try
        {
            Assert.Empty(UIAnimatorClips.Load("no-such-clips"));
            Assert.Empty(UIAnimatorClips.Load("../texts/en"));
        }
        finally
        {
            // The log event is static, so the handler is removed even if an assertion throws.
            Log.Message -= OnLog;
        }
        Assert.Contains(lines, l => l.Contains("animators/ui/no-such-clips.json: UI clip file not found"));
        // Two failed loads, two errors: neither failure is silent.
        Assert.Equal(2, lines.Count);
    }

    [Theory]
    [InlineData("pack", "PackTear", "EventTearFinished")]
    [InlineData("pack", "PackSlideOff", "EventSlideFinished")]
    [InlineData("pack-card", "Legendary", "EventRarityAnimFinished")]
    public void Each_shipped_clip_raises_its_event_at_the_end_of_its_state(string file, string state, string function)
    {
        // Single also fails when the state is missing or its name appears twice.
        var found = UIAnimatorClips.Load(file).Single(s => s.Name == state);
        var e = Assert.Single(found.Events);
        Assert.Equal((function, found.Duration), (e.Function, e.Time));
    }
}
