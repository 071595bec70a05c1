/*
 * Passes notification calls from the game to the module's NotificationStandIn, turning text
 * pointers into strings on the way. The game schedules by identifier, later finds clicked
 * notifications by count and index, reads their texts by handle, and ends with markAsFinished,
 * which drops the response.
 */
using Gainline.Platform.Native.Notifications;

namespace Gainline.Platform.Native;

/// <summary>kvNotifications_ and kvNotificationResponse_: local notifications and the responses to them.</summary>
public static partial class NimbaraNative
{
    /// <summary>
    /// A delay of zero, so the notification is stored as due now and shown by a later tick, not
    /// inside this call.
    /// </summary>
    public static void kvNotifications_showNotificationNow(nint identifier, nint body, nint action, nint userData) =>
        Schedule(nameof(kvNotifications_showNotificationNow), identifier, body, action, userData, n => n.ScheduleDelayed, 0);

    /// <summary>
    /// The lambda is needed because Schedule takes a long due time and the delegate an int, which a
    /// method group cannot bridge. A time already past is shown on the next tick.
    /// </summary>
    public static void kvNotifications_showNotificationAtTime(nint identifier, int timeToShow, nint body, nint action, nint userData) =>
        Schedule(nameof(kvNotifications_showNotificationAtTime), identifier, body, action, userData, n => (i, b, a, d, t) => n.Schedule(i, b, a, d, t), timeToShow);

    public static void kvNotifications_showNotificationDelayed(nint identifier, int delayDuration, nint body, nint action, nint userData) =>
        Schedule(nameof(kvNotifications_showNotificationDelayed), identifier, body, action, userData, n => n.ScheduleDelayed, delayDuration);

    public static void kvNotifications_cancelNotification(nint identifier)
    {
        // The null check matters: Cancel(null) deletes every scheduled notification.
        if (UnmanagedBuffers.ReadUtf8(identifier) is { } id) Notifications(nameof(kvNotifications_cancelNotification))?.Cancel(id);
    }

    public static void kvNotifications_cancelAllNotifications() => Notifications(nameof(kvNotifications_cancelAllNotifications))?.Cancel(null);

    public static int kvNotifications_getNotificationResponseCount() =>
        Notifications(nameof(kvNotifications_getNotificationResponseCount))?.ResponseCount ?? 0;

    /// <summary>
    /// Valid indexes run from 0 to the count minus one, and finishing a response shifts the later
    /// ones down. After index 0 is finished, the former index 1 is found at 0.
    /// </summary>
    public static nint kvNotifications_getNotificationResponse(int responseIndex) =>
        Notifications(nameof(kvNotifications_getNotificationResponse))?.Response(responseIndex) ?? 0;

    public static void kvNotifications_registerForRemoteNotifications(int callbackID, int sandbox) =>
        Notifications(nameof(kvNotifications_registerForRemoteNotifications))?.RegisterForRemote(callbackID);

    public static void kvNotificationResponse_markAsFinished(nint obj)
    {
        // The kind is checked first, so handles of other objects go no further. The lookup uses
        // the table directly, so a stale handle is ignored without a log line.
        if (HandleTable.Get<NativeNotificationResponse>(obj) != null) Notifications(nameof(kvNotificationResponse_markAsFinished))?.MarkAsFinished(obj);
    }

    /// <summary>
    /// The text belongs to the response, so read or copy it before markAsFinished.
    /// </summary>
    public static nint kvNotificationResponse_getIdentifier(nint obj) => HandleTable.Get<NativeNotificationResponse>(obj)?.IdentifierText ?? 0;

    public static nint kvNotificationResponse_getUserData(nint obj) => HandleTable.Get<NativeNotificationResponse>(obj)?.UserDataText ?? 0;

    private static void Schedule(string entry, nint identifier, nint body, nint action, nint userData,
        Func<NotificationStandIn, Action<string, string?, string?, string?, int>> schedule, int when)
    {
        var id = UnmanagedBuffers.ReadUtf8(identifier);
        if (string.IsNullOrEmpty(id))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry}: a notification needs an identifier; not scheduled.");
            return;
        }
        // The first call picks the method on the service found here; the second runs it with the
        // decoded texts.
        if (Notifications(entry) is { } n)
            schedule(n)(id, UnmanagedBuffers.ReadUtf8(body), UnmanagedBuffers.ReadUtf8(action), UnmanagedBuffers.ReadUtf8(userData), when);
    }

    private static NotificationStandIn? Notifications(string entry) => RequireModule(entry)?.Notifications;
}
