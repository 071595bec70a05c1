/*
 * Loads the UI gallery scene in a headless host and works it with simulated touches, reading
 * labels to see that the button, the rules control and the drop target responded. The steps run in
 * sequence on one live scene, so each starts from the state the last one left.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Engine.Tests.UI;

public class GalleryTests
{
    static Vector2 Centre(string path) => GameObject.Find(path)!.GetComponent<RectTransform>()!.WorldRect.Center;

    [Fact]
    public void Gallery_scene_builds_and_its_widgets_answer_the_pointer()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(1280, 720);
        UIGallery.Register();
        SceneManager.LoadScene(UIGallery.SceneName);
        host.RunFrames(3);
        Assert.True(UISystem.DrawItems.Count > 40, $"draw items: {UISystem.DrawItems.Count}");
        Assert.Equal(["Gallery", "Overlay"], UISystem.SortedCanvases.Select(c => c.Name));

        // Press and release get a step each, so the UI handles them in separate frames.
        void Tap(Vector2 p) { host.Input.TouchDown(0, p); host.Step(); host.Input.TouchUp(0); host.Step(); }
        Tap(Centre("Controls/Play"));
        Assert.Equal("Clicks: 1", GameObject.Find("Controls/Clicks")!.GetComponent<Text>()!.Value);
        Tap(Centre("Controls/League"));
        Assert.Equal("Rules: League", GameObject.Find("Controls/RulesLabel")!.GetComponent<Text>()!.Value);

        // Carry the chip onto the drop target.
        var from = Centre("Chip");
        var to = Centre("DropTarget");
        host.Input.TouchDown(0, from); host.Step();
        // Moves by sixths; the last, at 6/6, puts the finger on the target's centre before
        // release.
        for (int i = 1; i <= 6; i++) { host.Input.TouchMove(0, Vector2.Lerp(from, to, i / 6f)); host.Step(); }
        host.Input.TouchUp(0); host.Step();
        Assert.Equal("Dropped: Chip", GameObject.Find("DropTarget/Label")!.GetComponent<Text>()!.Value);
    }
}
