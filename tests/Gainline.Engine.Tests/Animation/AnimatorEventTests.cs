/*
 * Checks when animation events fire and how their baked times are looked up. Animators come from
 * AnimatorFixture without a GameObject, and Capture hooks EventObserver to collect the events as
 * text while the test steps time by hand. The expected counts and moments follow from the
 * fixture's Step clip (events at 0 and 0.25 s in a 0.5 s loop) and Throw clip (one at 0.4 s in 0.8
 * s).
 */
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class AnimatorEventTests
{
    /// <summary>
    /// An event without an argument is listed by its bare name; one with an argument reads like
    /// "Push(7)".
    /// </summary>
    private static List<string> Capture(Animator a)
    {
        var fired = new List<string>();
        a.EventObserver = e => fired.Add(e.Argument is null ? e.Function : $"{e.Function}({e.Argument})");
        return fired;
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.07f, 1f)]
    [InlineData(0.3f, 1f)]   // longer than the gap between the two events
    [InlineData(1f / 60f, -1f)] // played backwards
    public void EventOnALoopingClipFiresOncePerLoop(float dt, float speed)
    {
        var a = AnimatorFixture.Animator();
        a.SetFloat("ActionSpeedMultiplier", speed);
        // Backwards play starts at loop 4, and since less than 4 loops are covered it never runs
        // below 0.
        a.Play("Steps", 0, speed > 0 ? 0f : 4f);
        var fired = Capture(a);
        int frames = (int)MathF.Floor(1.97f / dt);
        for (int i = 0; i < frames; i++) a.Update(dt);
        // Loops covered: with dt 0.3 there are 6 frames, 1.8 s, so 3.6 loops.
        float covered = frames * dt / 0.5f;

        // Forwards [0, covered) holds loop starts 0,1,2,3 and the mid-loop events 0.5..3.5; backwards (4-covered, 4].
        int loops = speed > 0 ? (int)MathF.Ceiling(covered) : (int)MathF.Floor(covered) + 1;
        // Mid-loop events sit at k + 0.5, so 3.6 loops give floor(4.1) = 4 of them. The range
        // backwards from 4 is symmetrical and gives the same count.
        int mids = speed > 0 ? (int)MathF.Floor(covered + 0.5f) : (int)MathF.Floor(covered + 0.5f);
        Assert.Equal(loops, fired.Count(f => f == "Plant"));
        Assert.Equal(mids, fired.Count(f => f == "Push(7)"));
    }

    [Fact]
    public void EventOnAOnceOnlyClipFiresOnceEvenWhileTheStateLingers()
    {
        var a = AnimatorFixture.Animator();
        var fired = Capture(a);
        a.Play("Base.Pass.Throw");
        // Past the clip's end at 0.8 s but before the exit at 1.2 s, so the state is still current
        // while the clip has finished.
        a.Run(1.1f);
        Assert.Equal(["OnAnimationTrigger"], fired);
        Assert.Equal("Throw", a.StateName());
    }

    [Fact]
    public void SpeedMultiplierScalesEventTiming()
    {
        var a = AnimatorFixture.Animator();
        var fired = Capture(a);
        a.SetFloat("ActionSpeedMultiplier", 2f);
        a.Play("Base.Pass.Throw");
        // At double speed 0.19 s reaches 0.38 s of the clip, just before the event at 0.4; the
        // next 0.02 s reaches 0.42.
        a.Run(0.19f, 0.01f);
        Assert.Empty(fired);
        a.Run(0.02f, 0.01f);
        Assert.Equal(["OnAnimationTrigger"], fired);
    }

    [Fact]
    public void BakedEventTimesAreFoundByStateAndFunction()
    {
        var a = AnimatorFixture.Animator();
        var controller = a.Controller!;
        // Baked times are in clip seconds, not fractions: 0.4 in a clip of 0.8 s.
        Assert.Equal(0.4f, controller.EventTimes.GetTime("Throw", "OnAnimationTrigger"));
        Assert.Equal(0.4f, controller.EventTimes.GetTime(AnimationEventTimes.EventHash("Swing", "OnAnimationTrigger")));
        Assert.Equal(0.25f, controller.EventTimes.GetTime("Steps", "Push"));

        var pass = a.Probe("pass");
        Assert.Equal(0.4f, pass.EventTimes.GetTime("Throw", "OnAnimationTrigger"));
        // A behaviour sees only the events of the machine it is attached to, and a miss gives NaN;
        // Swing belongs to Kick.
        Assert.True(float.IsNaN(pass.EventTimes.GetTime("Swing", "OnAnimationTrigger")), "another machine's state");
        Assert.True(float.IsNaN(pass.EventTimes.GetTime("Throw", "Plant")), "another function");
        Assert.Equal(Animator.StringToHash("Throw/OnAnimationTrigger"), pass.EventTimes.Keys[0].Hash);
    }
}
