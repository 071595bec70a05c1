/*
 * Checks when a panel's tutorial overlays appear and what they do while they are up. The rig
 * builds three panels from one JSON layout, each arranged for one test: Kicks for pausing and
 * timing, Cues for choosing by trigger, and Limited for overlays that must stay hidden. Overlays
 * are brought up by enabling a panel or by sending a trigger, and the tests then look at the
 * overlay, the time scale and the probe's actions.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Controls;

/// <summary>Panel overlays: when they show, what they do to the game clock and to the panel's input, and when they hide.</summary>
public class PanelTutorialTests
{
    /// <summary>
    /// Kicks starts inactive so that enabling it counts as its first use, which is the single use
    /// its overlay accepts (minimum 1, maximum 1). The high maximum of 99 on the other panels keeps
    /// the use count from deciding their tests.
    /// </summary>
    private const string kLayout = """
        { "root": { "name": "Hub", "kind": "canvas", "referenceResolution": [1280, 720], "components": { "GameControls": {} },
          "children": [
            { "name": "Kicks", "kind": "canvas", "stretch": 0, "active": false,
              "components": { "ActionButtonPanel": { "VirtualButtons": ["K"], "TutorialCanvases": ["Explain"] } },
              "children": [
                { "name": "K", "kind": "image", "anchor": [0, 0], "position": [600, 200], "size": [100, 100],
                  "components": { "VirtualButton": { "ButtonActions": [ { "ActionIdentifier": "KDown", "ActionTrigger": "ButtonDown" } ] } } },
                { "name": "Explain", "kind": "panel", "components": { "ActionButtonPanelTutorial": {
                    "ShouldDisplay": true, "MinUsesToTrigger": 1, "MaxUsesToTrigger": 1, "PauseWhenDisplayed": true,
                    "DisplayTime": 1, "DelayButtonsActive": 0.5, "ShouldHideOnInput": false } } } ] },
            { "name": "Cues", "kind": "canvas", "stretch": 0,
              "components": { "ActionButtonPanel": { "TutorialCanvases": ["OnCue", "Anything"] } },
              "children": [
                { "name": "OnCue", "kind": "panel", "components": { "ActionButtonPanelTutorial": {
                    "ShouldDisplay": true, "TriggerEvent": "Cue", "MaxUsesToTrigger": 99 } } },
                { "name": "Anything", "kind": "panel", "components": { "ActionButtonPanelTutorial": {
                    "ShouldDisplay": true, "MaxUsesToTrigger": 99 } } } ] },
            { "name": "Limited", "kind": "canvas", "stretch": 0,
              "components": { "ActionButtonPanel": { "TutorialCanvases": ["Seen", "Guarded"] } },
              "children": [
                { "name": "Seen", "kind": "panel", "components": { "ActionButtonPanelTutorial": {
                    "ShouldDisplay": true, "MaxUsesToTrigger": 99, "MaxTimesToShow": 1 } } },
                { "name": "Guarded", "kind": "panel", "components": { "ActionButtonPanelTutorial": {
                    "ShouldDisplay": true, "MaxUsesToTrigger": 99, "CanBeDisabled": true } } } ] } ] } }
        """;

    [Fact]
    public void A_pausing_overlay_stops_the_game_clock_while_the_cycle_runs_on_and_hides_after_its_display_time()
    {
        using var rig = new ControlsRig(kLayout);
        // The probe has to be told to watch KDown, an action that belongs to this layout.
        rig.Probe.Names = ["KDown"];
        rig.Hub.EnableButtonPanel("Kicks");
        var explain = rig.Panel("Kicks").TutorialCanvases[0];
        Assert.True(explain.IsActivated());
        Assert.Equal(0f, Time.TimeScale);
        // Game time is noted while the scale is 0. The overlay's delay and display time still have
        // to run out, so they cannot depend on this clock.
        float gameTime = Time.Elapsed;

        rig.Down(new Vector2(600, 200)); // within the overlay's half second: not taken
        rig.Up();
        rig.Host.RunSeconds(0.5f);
        rig.Down(new Vector2(600, 200));
        rig.Up();
        rig.Host.Step();
        // Two taps were made but one KDown is expected: the first fell within the 0.5 second delay
        // and the second came after it.
        Assert.Single(rig.Probe.FramesOf("KDown"));
        // The accepted tap leaves the overlay up because ShouldHideOnInput is false; only the
        // display time may end it.
        Assert.True(explain.IsActivated());
        Assert.Equal(gameTime, Time.Elapsed);

        // With the earlier half second and the taps, this passes the display time of 1 second, so
        // the overlay hides and the time scale returns to 1.
        rig.Host.RunSeconds(0.5f);
        Assert.False(explain.IsActivated());
        Assert.False(explain.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, explain.ShownCount);
        // The time scale stack is static, so it is reset to keep this test's pause from reaching
        // later ones.
        TimescaleStack.ResetStack();
    }

    [Theory]
    [InlineData("Cue", "OnCue")]
    [InlineData("Anything else", "Anything")]
    public void An_overlay_without_a_trigger_also_shows_on_any_named_trigger(string trigger, string shown)
    {
        using var rig = new ControlsRig(kLayout);
        // Cue fits both overlays, and the one that names it, listed first, is shown. Any other
        // name fails OnCue and leaves Anything, which has no trigger of its own.
        Assert.Equal(shown, rig.Hub.RecieveTutorialTriggerEvent(trigger)?.Name);
        Assert.Null(rig.Panel("Cues").CheckTriggeringOfTutorials(true, "Cue")); // none while one is up
    }

    [Fact]
    public void An_overlay_shown_in_an_earlier_match_or_kept_for_matches_with_a_director_stays_hidden()
    {
        using var rig = new ControlsRig(kLayout);
        var limited = rig.Panel("Limited");
        // Setting the count to 1 stands for a showing in an earlier match and uses up the
        // MaxTimesToShow of 1.
        limited.TutorialCanvases[0].ShownCount = 1;
        Assert.Null(limited.CheckTriggeringOfTutorials(true, "Cue"));
        // Guarded has CanBeDisabled set and no showing limit in the layout, so the missing
        // director is what keeps it hidden. This line makes sure that condition holds.
        Assert.Null(PresentationDirector.GetPresentationDirectorInstance());
        Assert.False(limited.TutorialCanvases[1].IsActivated());
    }
}
