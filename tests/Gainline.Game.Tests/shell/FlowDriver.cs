using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Shell;

/// <summary>
/// Drives screens the way a player does, headless: clicks a widget by its object path (the mouse moved over its rect,
/// pressed for a frame and released), taps keys and pad buttons, and waits for a screen to show.
/// </summary>
public sealed class FlowDriver(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;

    /// <summary>The active object at the path ("Parent/Child", matched from its end), or a failed assertion naming it.</summary>
    public static GameObject Find(string path) =>
        GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"expected an active object at \"{path}\", found none");

    /// <summary>Clicks the middle of the widget at the path and returns after the release frame.</summary>
    public void Press(string path) => Press(Find(path));

    public void Press(GameObject widget)
    {
        var rect = widget.GetComponent<RectTransform>()?.WorldRect
            ?? throw new Xunit.Sdk.XunitException($"\"{widget.Name}\" has no rect to click");
        Host.Input.MousePosition = rect.Center;
        Host.Step();
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        Host.Input.SetMouseButton(0, false);
        Host.Step();
    }

    /// <summary>The key down for one frame (the frame stepped here), up on the next.</summary>
    public void Key(KeyCode key)
    {
        Host.Input.Tap(key);
        Host.Step();
        Host.Step();
    }

    /// <summary>A pad button down for one frame, up on the next.</summary>
    public void PadButton(int pad, int button)
    {
        Host.Input.SetGamepadButton(pad, button, true);
        Host.Step();
        Host.Input.SetGamepadButton(pad, button, false);
        Host.Step();
    }

    /// <summary>Steps until the condition holds; false after <paramref name="frames"/> frames.</summary>
    public bool WaitFor(Func<bool> condition, int frames = 600) => Host.RunUntil(condition, frames);

    /// <summary>Steps until an active object is at the path.</summary>
    public bool WaitForScreen(string path, int frames = 600) => WaitFor(() => GameObject.Find(path) != null, frames);

    public static Vector2 Centre(GameObject widget) => widget.GetComponent<RectTransform>()!.WorldRect.Center;
}
