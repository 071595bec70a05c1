/*
 * Checks how UIStateAnimator plays named states: tweening, ending, restarting, timing, easing,
 * ping-pong and speed. Most of these tests call Play, run frames on a headless host and read back
 * the animated transform or the animator's own progress. Make builds the two-state panel that
 * several of them share. The remaining tests cover copied buttons, which must not share listeners
 * with their template, and text terms resolved while a UI template is parsed.
 */
using System.Numerics;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

/// <summary>Named UI states, layouts' terms and widgets copied from templates.</summary>
public class UIStateAnimatorTests
{
    /// <summary>Counts the end events sent to its object.</summary>
    public sealed class EndListener : Component
    {
        public readonly List<int> Ended = [];
        /// <summary>
        /// Called by name through a state's EndEvent, with EndEventParameter as the argument.
        /// </summary>
        public void Closed(int param) => Ended.Add(param);
    }

    /// <summary>
    /// Animator and listener sit on the holder and only the panel is the target, so both stay
    /// active when a state switches the panel off. The panel rests at (10, 20) and starts inactive,
    /// which lets a test see the state turn it on.
    /// </summary>
    static (UIStateAnimator Animator, GameObject Panel, EndListener Listener) Make()
    {
        var holder = new GameObject("Holder");
        holder.AddComponent<RectTransform>();
        var panel = new GameObject("Panel", holder.Transform);
        panel.AddComponent<RectTransform>().AnchoredPosition = new Vector2(10, 20);
        panel.SetActive(false);
        var animator = holder.AddComponent<UIStateAnimator>();
        animator.Target = panel;
        animator.States =
        [
            new UIAnimatorState { Name = "In", Duration = 0.5f, ActivateTarget = true, FromPosition = new Vector2(0, 40), FromAlpha = 0 },
            new UIAnimatorState { Name = "Out", Duration = 0.5f, ToScale = new Vector2(0.5f, 0.5f), ToAlpha = 0, DeactivateTarget = true, EndEvent = "Closed", EndEventParameter = 4 },
        ];
        return (animator, panel, holder.AddComponent<EndListener>());
    }

    [Fact]
    public void A_state_tweens_from_its_start_to_its_end_switching_its_panel_on_and_off()
    {
        using var host = new HeadlessHost();
        var (animator, panel, listener) = Make();
        var ended = new List<string>();
        animator.OnStateEnded.AddListener(ended.Add);
        animator.Play("In");
        Assert.True(panel.ActiveSelf);
        // Play applies the start pose at once, before a frame runs. FromPosition is an offset from
        // the resting place: 20 + 40 = 60.
        Assert.Equal(new Vector2(10, 60), panel.GetComponent<RectTransform>()!.AnchoredPosition);
        // Make adds no CanvasGroup, so the animator must have supplied the one that carries the
        // alpha.
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.Alpha);
        // Fifteen frames are 0.25 s, half of the state; the wide range leaves room for easing.
        host.RunFrames(15);
        Assert.True(animator.IsPlaying);
        Assert.InRange(panel.GetComponent<CanvasGroup>()!.Alpha, 0.3f, 0.7f);
        // Thirty-five frames in total pass the 30 that the state lasts.
        host.RunFrames(20);
        Assert.False(animator.IsPlaying);
        Assert.True(animator.IsInState("In"), "an ended state stays current");
        Assert.Equal(new Vector2(10, 20), panel.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(["In"], ended);

        animator.Play("Out");
        host.RunFrames(40);
        Assert.False(panel.ActiveSelf);
        // The end pose stays after the state is over; scale is not put back when the panel is
        // switched off.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), panel.Transform.LocalScale);
        Assert.Equal([4], listener.Ended);
        Assert.Equal(["In", "Out"], ended);
    }

    [Fact]
    public void Asking_for_the_current_state_keeps_it_running_while_play_restarts_it_and_unknown_names_change_nothing()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = Make();
        animator.Play("In");
        host.RunFrames(15);
        float t = animator.NormalizedTime;
        // Request leaves a state that is already current alone, while Play below starts the same
        // one from zero.
        animator.Request("In");
        Assert.Equal(t, animator.NormalizedTime);
        animator.Play("In");
        Assert.Equal(0f, animator.NormalizedTime);
        animator.Play("Sideways");
        Assert.True(animator.IsInState("In"));
        // Ends the state at once, with no frames run.
        animator.Complete();
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_state_on_game_time_freezes_with_the_clock_and_one_on_real_time_runs_on()
    {
        using var host = new HeadlessHost();
        var (animator, _, _) = Make();
        Time.TimeScale = 0f;
        animator.Play("In");
        host.RunFrames(60);
        Assert.True(animator.IsPlaying);
        // Changed while the state is stuck part-way: with the clock still stopped, the next 60
        // frames of real time carry it past its 0.5 s.
        animator.UnscaledTime = true;
        host.RunFrames(60);
        Assert.False(animator.IsPlaying);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_copied_widget_starts_with_no_listeners_of_its_template()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Template");
        template.SetActive(false);
        var button = template.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The copy must get an event object of its own. If it shared the template's, invoking it
        // would raise clicks to 1.
        var copy = EngineObject.Instantiate(template).GetComponent<Button>()!;
        Assert.NotSame(button.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        copy.OnClick.Invoke();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_text_node_takes_its_term_in_the_language_in_use_and_an_unknown_term_is_an_error()
    {
        using var host = new HeadlessHost();
        var layout = UITemplate.Parse("""{ "root": { "name": "T", "kind": "text", "term": "Pause/Resume" } }""", "test/term.json");
        Assert.Equal("Resume", layout.Template.GetComponent<Text>()!.Value);
        // Parse gathers its errors instead of stopping at the first, so one exception reports both
        // nodes, each by its path from the root.
        var errors = Assert.Throws<UITemplateException>(() =>
            UITemplate.Parse("""{ "root": { "name": "T", "kind": "text", "term": "No/SuchTerm", "children": [ { "name": "U", "kind": "text", "text": "a", "term": "Pause/Back" } ] } }""", "test/term.json")).Errors;
        Assert.Contains(errors, e => e.Contains("T: \"term\": no term \"No/SuchTerm\""));
        Assert.Contains(errors, e => e.Contains("T/U: give \"text\" or \"term\", not both"));
    }

    /// <summary>
    /// The eased value fits 3t² - 2t³: at 0.1 that is 0.03 - 0.002 = 0.028, or 28 units of the
    /// 1000, where the linear state has moved 100.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 0.028f)]
    [InlineData(true, 0.1f, 0.1f)]
    [InlineData(true, 0.75f, 0.75f)]
    public void A_linear_state_keeps_an_even_pace_where_an_eased_one_starts_slow(bool linear, float at, float expected)
    {
        using var host = new HeadlessHost();
        var bit = new GameObject("Bit");
        bit.AddComponent<RectTransform>();
        var animator = bit.AddComponent<UIStateAnimator>();
        animator.States = [new UIAnimatorState { Name = "Fall", Duration = 2f, ToPosition = new Vector2(0, -1000), Loop = true, Linear = linear }];
        // The second argument is a fraction of the state, not seconds, and the pose there is
        // applied at once.
        animator.Play("Fall", at);
        Assert.Equal(-1000f * expected, bit.GetComponent<RectTransform>()!.AnchoredPosition.Y, 0);
    }

    [Fact]
    public void A_ping_pong_state_reaches_its_end_at_the_middle_and_comes_back_and_speed_and_start_time_are_kept()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Card");
        holder.AddComponent<RectTransform>();
        var animator = holder.AddComponent<UIStateAnimator>();
        animator.States = [new UIAnimatorState { Name = "Turn", Duration = 1f, ToScale = new Vector2(0f, 1f), PingPong = true }];
        animator.Play("Turn", 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime);
        // Half-way through, a ping-pong state is at its far end, so the X scale has reached 0.
        Assert.Equal(0f, holder.Transform.LocalScale.X, 3);
        animator.Play("Turn", 0.25f);
        // A quarter of the state is half of the way out, where the scale is about 0.5.
        Assert.InRange(holder.Transform.LocalScale.X, 0.4f, 0.6f);
        // Twice as fast: a fifth of the state in a tenth of its duration.
        animator.Speed = 2f;
        animator.Play("Turn", 0f);
        // Takes the frame count from the host's step, so the test holds at other frame rates. 0.1
        // s at double speed is 0.2 of the one-second state.
        host.RunFrames((int)MathF.Round(0.1f / host.FrameStep));
        Assert.InRange(animator.NormalizedTime, 0.19f, 0.21f);
        // Another 0.5 s adds 1.0 to the 0.2 already played, past the end, and the return half has
        // brought the scale back to 1.
        host.RunSeconds(0.5f);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, holder.Transform.LocalScale.X, 3);
        // From the end it is over at once.
        animator.Play("Turn", 1f);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, animator.NormalizedTime);
    }
}
