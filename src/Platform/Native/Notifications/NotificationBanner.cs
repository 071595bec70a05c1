/*
 * Shows one notification as a clickable band built from a UI layout. Open creates it and wires the
 * button; a click, the time limit in Update or the owner then ends it through Dismiss.
 */
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Platform.Native.Notifications;

/// <summary>A notification's band atop the window for eight seconds; a click opens it.</summary>
public sealed class NotificationBanner : Component
{
    public const string kLayout = "ui/notification-banner";
    public const string kName = "NotificationBanner";
    public const string kButton = "Banner";
    public const float kSeconds = 8f;

    private Action? _opened;
    private float _shown;

    internal static NotificationBanner? Open(string body, Action opened)
    {
        var template = UITemplate.Load(kLayout);
        if (template == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Notifications: the banner layout {kLayout} cannot be read; the notification is only logged.");
            return null;
        }
        // The click needs an event system even where no screen has made one yet.
        UIBuild.EventSystem();
        var go = template.Instantiate();
        go.Name = kName;
        EngineObject.DontDestroyOnLoad(go);
        var banner = go.AddComponent<NotificationBanner>();
        // The start time must be set before the first Update. Left at 0, a banner opened 100
        // seconds into the run would be dismissed at once.
        banner._opened = opened;
        banner._shown = Time.UnscaledElapsed;
        // The layout must contain Banner/Body with a Text and Banner with a Button; a missing one
        // throws here.
        go.Transform.Find("Banner/Body")!.GameObject.GetComponent<Text>()!.Value = body;
        go.Transform.Find(kButton)!.GameObject.GetComponent<Button>()!.OnClick.AddListener(banner.Click);
        return banner;
    }

    private void Click()
    {
        // Dismiss clears the callback, so it is copied first. It then runs with the banner already
        // dismissed, and a second click finds nothing to call.
        var opened = _opened;
        Dismiss();
        opened?.Invoke();
    }

    protected override void Update()
    {
        if (Time.UnscaledElapsed - _shown >= kSeconds) Dismiss();
    }

    /// <summary>
    /// May be called again after the banner has gone, as the owner keeps its reference past the
    /// time limit.
    /// </summary>
    internal void Dismiss()
    {
        _opened = null;
        if (!GameObject.IsDestroyed) EngineObject.Destroy(GameObject);
    }
}
