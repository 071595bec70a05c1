using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using QuorinGameControls;

namespace Gainline.Game.Tests.Controls;

public class JoypadTutorialTests
{
    /// <summary>
    /// The tutorial match of the test menu at its movement step: the joypad's hint stops the clock until the joypad is
    /// touched and stays up its full display time.
    /// </summary>
    [Fact]
    public void InTheTutorialMatchTheJoypadHintStopsTheClockUntilTheJoypadIsTouched()
    {
        using var host = new HeadlessHost();
        Rng.InitState(11);
        TestMenuScene.Register();
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        host.RunFrames(2);
        DerirIvav.TestLoader.Instance!.DirectorSetup!.GameplayOptions.TutorialMode = true;
        Assert.True(DerirIvav.TestLoader.Instance.OnGoPressed());
        var root = RootGenerator.Instance!;
        Assert.True(host.RunUntil(() => root.CurrentDirector.IsAlive() && root.CurrentDirector!.Match.IsAlive(), 3000));
        var match = root.CurrentDirector!.Match!;
        Assert.True(host.RunUntil(() => root.CurrentDirector!.HighLevelState == DirectorState.HighLevelState.MatchInPlay && match.IsInControl, 60 * 60));
        var hint = GameObject.FindObjectOfType<JoypadPanelTutorial>(includeInactive: true)!;
        host.RunFrames(30);
        Assert.False(hint.IsActivated());

        // The rules tree's movement step: the tutorial is at it and the user's player is let loose in open play.
        match.CurrentTutorialState = Match.TutorialState.Movement;
        match.TransitionToState(Match.MatchState.OpenPlay, forceTransition: true);
        Assert.True(host.RunUntil(hint.IsActivated, 60), $"the hint never showed; the match is in {match.State}");

        Assert.Equal(Match.TutorialState.Movement, match.CurrentTutorialState);
        Assert.True(hint!.TutorialPanel!.ActiveInHierarchy);
        Assert.True(hint.DPadHighlight!.ActiveSelf);
        Assert.Equal(hint.HighlightColour, hint.NupseeImage!.Color);
        float shownAt = Time.RealtimeSinceStartup;
        float clock = match.Clock!.CurrentOfficialTimeRaw;
        float gameTime = Time.Elapsed;
        host.RunSeconds(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.Elapsed);
        Assert.Equal(clock, match.Clock.CurrentOfficialTimeRaw);
        Assert.True(hint.IsActivated());

        // A finger down on the left half and a drag: the game runs again at once, the hint stays up.
        host.Input.TouchDown(0, new Vector2(200f, 200f));
        host.Step();
        host.Input.TouchMove(0, new Vector2(260f, 230f));
        host.RunFrames(3);
        Assert.False(hint.IsActivated());
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotEqual(hint.HighlightColour, hint.NupseeImage.Color);
        Assert.False(hint.DPadHighlight.ActiveSelf);
        Assert.True(hint.TutorialPanel.ActiveSelf);
        host.Input.TouchUp(0);
        Assert.True(host.RunUntil(() => !hint.TutorialPanel.ActiveSelf, 60 * 10));
        Assert.InRange(Time.RealtimeSinceStartup - shownAt, hint.DisplayTime - 0.1f, hint.DisplayTime + 0.1f);
        Assert.True(Time.Elapsed > gameTime);
        Assert.Equal(1, hint.ShownCount);

        // Once shown, it does not come back within the same step.
        host.RunSeconds(1f);
        Assert.False(hint.IsActivated());
        Assert.False(hint.ShouldActivateNow(0, ""));

        // Without a trigger of its own any event, or none, may show it; with one, only that one; and only at its step.
        hint.ShownCount = 0;
        Assert.True(hint.ShouldActivateNow(0, "TutorialDodge") && hint.ShouldActivateNow(0, null) && hint.ShouldActivateNow(0, ""));
        hint.TriggerEvent = "Cue";
        Assert.False(hint.ShouldActivateNow(0, "TutorialDodge") || hint.ShouldActivateNow(0, ""));
        Assert.True(hint.ShouldActivateNow(0, "Cue"));
        match.CurrentTutorialState = Match.TutorialState.Passing;
        Assert.False(hint.ShouldActivateNow(0, "Cue"));
    }
}
