using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Framework.Tests.Cloud;
using Gainline.Platform.Native;

namespace Gainline.Framework.Tests.Social;

/// <summary>The cloud test host plus a player's clicks and keys on the stand-ins' panels.</summary>
public sealed class SocialTestHost : IDisposable
{
    public readonly CloudTestHost Cloud = new();

    public HeadlessHost Host => Cloud.Framework.Host;

    public void Tick(int count = 1) => Cloud.Tick(count);

    public void Pump() => Cloud.Pump();

    /// <summary>Clicks the middle of the widget at the path (mouse over it, pressed a frame, released).</summary>
    public void Press(string path)
    {
        var widget = GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"expected an active object at \"{path}\", found none");
        Host.Input.MousePosition = widget.GetComponent<RectTransform>()!.WorldRect.Center;
        Host.Step();
        Host.Input.SetMouseButton(0, true);
        Host.Step();
        Host.Input.SetMouseButton(0, false);
        Host.Step();
    }

    public void Key(KeyCode key)
    {
        Host.Input.Tap(key);
        Host.Step();
        Host.Step();
    }

    public void Dispose()
    {
        SocialDiagnostics.Reset();
        Cloud.Dispose();
    }
}
