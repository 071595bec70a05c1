using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Notifications;

/// <summary>
/// The device's local notifications: schedule, cancel, register for remote ones, and the responses of the user,
/// pending in the module and raised as <see cref="Events.OnNotificationResponse"/>. Typed user data travels as data-contract JSON.
/// </summary>
public static class NotificationManager
{
    public delegate void RemoteNotificationRegisterResultDelegate(bool success);

    static NotificationManager() => PluginInterface.EnsureSetup();

    public static void ShowNotificationNow(string identifier, string body) => ShowNotificationNow(identifier, body, null, (string?)null);

    public static void ShowNotificationNow(string identifier, string body, string? action) => ShowNotificationNow(identifier, body, action, (string?)null);

    public static void ShowNotificationNow(string identifier, string body, string? action, string? userData) =>
        Call(identifier, body, action, userData, (i, b, a, d) => NimbaraNative.kvNotifications_showNotificationNow(i, b, a, d));

    public static void ShowNotificationNow<T>(string identifier, string body, string? action, T userData) =>
        ShowNotificationNow(identifier, body, action, EncodeToJSON(userData));

    public static void ShowNotificationAtTime(string identifier, DateTime timeToShow, string body) =>
        ShowNotificationAtTime(identifier, timeToShow, body, null, (string?)null);

    public static void ShowNotificationAtTime(string identifier, DateTime timeToShow, string body, string? action) =>
        ShowNotificationAtTime(identifier, timeToShow, body, action, (string?)null);

    /// <summary>A local time is converted to UTC first, so it is not moved by the UTC offset.</summary>
    public static void ShowNotificationAtTime(string identifier, DateTime timeToShow, string body, string? action, string? userData)
    {
        int seconds = Truncate(PluginHelpers.MarshalToSecondsSinceEpoch(timeToShow));
        Call(identifier, body, action, userData, (i, b, a, d) => NimbaraNative.kvNotifications_showNotificationAtTime(i, seconds, b, a, d));
    }

    public static void ShowNotificationAtTime<T>(string identifier, DateTime timeToShow, string body, string? action, T userData) =>
        ShowNotificationAtTime(identifier, timeToShow, body, action, EncodeToJSON(userData));

    public static void ShowNotificationDelayed(string identifier, TimeSpan delayDuration, string body) =>
        ShowNotificationDelayed(identifier, delayDuration, body, null, (string?)null);

    public static void ShowNotificationDelayed(string identifier, TimeSpan delayDuration, string body, string? action) =>
        ShowNotificationDelayed(identifier, delayDuration, body, action, (string?)null);

    public static void ShowNotificationDelayed(string identifier, TimeSpan delayDuration, string body, string? action, string? userData)
    {
        int seconds = Truncate(delayDuration.TotalSeconds);
        Call(identifier, body, action, userData, (i, b, a, d) => NimbaraNative.kvNotifications_showNotificationDelayed(i, seconds, b, a, d));
    }

    public static void ShowNotificationDelayed<T>(string identifier, TimeSpan delayDuration, string body, string? action, T userData) =>
        ShowNotificationDelayed(identifier, delayDuration, body, action, EncodeToJSON(userData));

    public static void CancelNotification(string identifier)
    {
        using var id = new NativeUTF8String(identifier);
        NimbaraNative.kvNotifications_cancelNotification(id);
    }

    public static void CancelAllNotifications() => NimbaraNative.kvNotifications_cancelAllNotifications();

    public static int NotificationResponseCount => NimbaraNative.kvNotifications_getNotificationResponseCount();

    /// <summary>The pending response at the index (a new wrapper each call); with none pending, index 0 gives null.</summary>
    public static NotificationResponse? GetNotificationResponse(int responseIndex)
    {
        Exceptions.CheckForValidRange("responseIndex", responseIndex, 0, Math.Max(0, NotificationResponseCount - 1));
        return new NotificationResponse(NimbaraNative.kvNotifications_getNotificationResponse(responseIndex)).SafeNull();
    }

    /// <summary>The pending responses from the last to the first; each enumeration reads the count afresh.</summary>
    public static IEnumerable<NotificationResponse?> NotificationResponses
    {
        get
        {
            int count = NotificationResponseCount;
            for (int i = count - 1; i >= 0; i--) yield return GetNotificationResponse(i);
        }
    }

    /// <summary>Asks for remote notifications; the result reaches the delegate once (a null delegate drops it).</summary>
    public static void RegisterForRemoteNotifications(RemoteNotificationRegisterResultDelegate? resultDelegate, bool sandbox)
    {
        int id = DelegateWrapper.CacheDelegate((bool success) => resultDelegate?.Invoke(success), true);
        NimbaraNative.kvNotifications_registerForRemoteNotifications(id, sandbox ? 1 : 0);
    }

    public static string EncodeToJSON<T>(T value) => DataContractJson.Write(value);

    private static int Truncate(double seconds) => (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);

    private static void Call(string identifier, string body, string? action, string? userData, Action<nint, nint, nint, nint> entry)
    {
        using var i = new NativeUTF8String(identifier);
        using var b = new NativeUTF8String(body);
        using var a = new NativeUTF8String(action);
        using var d = new NativeUTF8String(userData);
        entry(i, b, a, d);
    }

    /// <summary>Responses of the user, on the main thread; subscribing registers the module's event on first use.</summary>
    public static class Events
    {
        public delegate void NotificationResponseEventDelegate(string? identifier, string? userData, NotificationResponse? response);
        public delegate void NotificationJSONResponseEventDelegate<T>(string? identifier, T? userData, NotificationResponse? response);

        private static readonly ListenerList<NotificationResponseEventDelegate> s_onResponse = new();

        static Events() => ModuleEvents.OnEverySetUp(() =>
            EventManager.RegisterEvent(EventManager.EventID.Notifications_OnNotificationResponse, (Action<nint, nint, nint>)OnNative));

        public static event NotificationResponseEventDelegate? OnNotificationResponse
        {
            add => s_onResponse.Add(value);
            remove => s_onResponse.Remove(value);
        }

        private static void OnNative(nint identifier, nint userData, nint response)
        {
            var listeners = s_onResponse.Snapshot;
            if (listeners.Length == 0) return;
            var id = PluginHelpers.MarshalFromUTF8Bytes(identifier);
            var data = PluginHelpers.MarshalFromUTF8Bytes(userData);
            var wrapped = new NotificationResponse(response).SafeNull();
            foreach (var l in listeners) l(id, data, wrapped);
        }

        /// <summary>
        /// A plain handler that decodes the user data as T. User data that does not decode comes from outside: it is
        /// logged with the identifier and that call is skipped, so the raise goes on to the other listeners.
        /// </summary>
        public static NotificationResponseEventDelegate CreateJSONDecoderEventDelegate<T>(NotificationJSONResponseEventDelegate<T>? jsonResponseDelegate) =>
            (identifier, _, response) =>
            {
                if (jsonResponseDelegate == null) return;
                T? value;
                if (response == null) value = default;
                else if (!response.TryConvertUserData(out value))
                {
                    Log.Error($"Notification '{identifier}': its user data is not a {typeof(T).Name}; the response is not handed on.");
                    return;
                }
                jsonResponseDelegate(identifier, value, response);
            };
    }
}

/// <summary>A notification the user responded to; the module keeps it pending until it is marked finished.</summary>
public sealed class NotificationResponse : KWObject
{
    internal NotificationResponse(nint ptr) : base(ptr, false) { }

    public string? Identifier => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kvNotificationResponse_getIdentifier(Ptr));

    public string? UserData => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kvNotificationResponse_getUserData(Ptr));

    public void MarkAsFinished() => NimbaraNative.kvNotificationResponse_markAsFinished(Ptr);

    /// <summary>The user data decoded as T; a JSON null gives null, and bad JSON fails in the reader.</summary>
    public T? ConvertUserData<T>()
    {
        var text = UserData;
        return text == null ? default : DataContractJson.Read<T>(text);
    }

    /// <summary>As <see cref="ConvertUserData{T}"/>, but user data that is not a T answers false.</summary>
    public bool TryConvertUserData<T>(out T? value)
    {
        value = default;
        var text = UserData;
        if (text == null) return true;
        try
        {
            value = DataContractJson.Read<T>(text);
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or InvalidCastException)
        {
            return false;
        }
    }
}
