/*
 * Opens the pause menu, presses one of its buttons and checks that the burst appears at that
 * button and gains particles although Time.TimeScale is zero.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCanvas;

namespace Gainline.Game.Tests.MatchUI;

public sealed class PauseMenuParticleTests
{
    [Fact]
    public void APauseMenuButtonBurstsParticlesAtItselfWhileTheMatchStandsStill()
    {
        using var r = new CanvasRig();
        r.InPlay();
        r.Flow.Key(KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        var canvas = r.Pause.GetComponentInChildren<ParticleCanvas>(includeInactive: true)!;
        // These frames let the canvas fill its ring, so the first press afterwards uses instance
        // 0.
        r.Flow.Host.RunFrames(2);
        Assert.Equal(canvas.ParticleSystemInstanceCount, canvas.Instances.Count);

        var button = GameObject.Find("PauseCanvas/Panel/MainSettingsCanvas/ViewControlsButton")!;
        var centre = button.GetComponent<Gainline.Engine.UI.RectTransform>()!.GetRectTransformWorldPoint();
        r.Flow.Press(button);
        r.Flow.Host.RunFrames(3);
        var burst = canvas.Instances[0];
        Assert.True(burst.Instance.ActiveInHierarchy);
        Assert.True(burst.ParticleSystem!.ParticleCount > 0, "the paused game clock held the burst back");
        // World positions are compared to one decimal place, which allows for small rounding
        // differences.
        Assert.Equal(centre.X, burst.Instance.Transform.Position.X, 1);
        Assert.Equal(centre.Y, burst.Instance.Transform.Position.Y, 1);
        Assert.True(burst.ParticleRenderer!.GetMesh().Count > 0);
    }
}
