using Gainline.Engine;
using Nimbara.Notifications;

namespace DerirIvav;

/// <summary>Would ask the user to allow notifications; it is never offered (<see cref="ShouldShow"/> is false).</summary>
public sealed class NotificationRequestPopup : Component
{
    public const string kNotificationRequestShown = "notificationRequest";

    public MenuNavigation? MenuNavigation;

    public static bool ShouldShow() => false;

    protected override void OnEnable()
    {
        Prefs.SetInt(kNotificationRequestShown, 1);
        Prefs.Save();
    }

    public void OnNotificationsWanted()
    {
        MenuNavigation?.PopupHideAll();
        NotificationManager.RegisterForRemoteNotifications(null, false);
    }

    public void OnNotificationsNotWanted() => MenuNavigation?.PopupHideAll();
}
