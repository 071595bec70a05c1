using Gainline.Platform.Native;
using Nimbara.Economy;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;
using EventID = Nimbara.Helpers.EventManager.EventID;

namespace Nimbara.Cloud.UserMessaging;

/// <summary>
/// One message the cloud delivered to the user. Borrowed: the module keeps the message for the life of the process,
/// and the values read once stay as first read.
/// </summary>
public sealed class UserMessage : KWObject
{
    private string? _id;
    private string? _type;
    private string? _payload;
    private Bundle? _rewardBundle;
    private DateTime? _expiryTime;
    private DateTime? _sentTime;
    private string? _sendingUserID;
    private string? _sendingUserName;

    public delegate void UserMessageEventDelegate(UserMessage userMessage);

    public UserMessage(nint ptr) : base(ptr, false) { }

    public string? ID => FieldCache.GetSetValue(ref _id, () => CloudServices.BorrowedText(NimbaraNative.kwCloudUserMessage_getID(Ptr)));
    public string? Type => FieldCache.GetSetValue(ref _type, () => CloudServices.BorrowedText(NimbaraNative.kwCloudUserMessage_getType(Ptr)));
    public string? Payload => FieldCache.GetSetValue(ref _payload, () => CloudServices.OwnedText(NimbaraNative.kwCloudUserMessage_getPayloadR(Ptr)));
    public string? SendingUserID => FieldCache.GetSetValue(ref _sendingUserID, () => CloudServices.BorrowedText(NimbaraNative.kwCloudUserMessage_getSendingUserID(Ptr)));
    public string? SendingUserName => FieldCache.GetSetValue(ref _sendingUserName, () => CloudServices.BorrowedText(NimbaraNative.kwCloudUserMessage_getSendingUserName(Ptr)));

    /// <summary>
    /// The reward the message carries, one wrapper borrowing the message's bundle. Never null: a message without a
    /// reward answers a bundle on a null handle, which has no entries.
    /// </summary>
    public Bundle RewardBundle => _rewardBundle ??= new Bundle(NimbaraNative.kwCloudUserMessage_getRewardBundle(Ptr), false);

    public DateTime ExpiryTime => FieldCache.GetSetValue(ref _expiryTime, () => PluginHelpers.MarshalFromSecondsSinceEpoch(NimbaraNative.kwCloudUserMessage_getExpiryTime(Ptr)));
    public DateTime SentTime => FieldCache.GetSetValue(ref _sentTime, () => PluginHelpers.MarshalFromSecondsSinceEpoch(NimbaraNative.kwCloudUserMessage_getSentTime(Ptr)));

    public bool MarkedForDelete => NimbaraNative.kwCloudUserMessage_isMarkedForDelete(Ptr) != 0;
    public bool MarkedAsRead => NimbaraNative.kwCloudUserMessage_isMarkedAsRead(Ptr) != 0;

    /// <summary>Asks the cloud to delete the message.</summary>
    public bool RemoveMessage() => NimbaraNative.kwCloudUserMessage_removeMessage(Ptr) != 0;

    /// <summary>Marks the message read; the first read mark grants its reward.</summary>
    public bool ReadMessage() => NimbaraNative.kwCloudUserMessage_markMessageAsRead(Ptr) != 0;

    /// <summary>The payload read into the record type; a message without a payload is an invalid argument, bad JSON the reader's error.</summary>
    public T? GetPayload<T>() => DataContractJson.Read<T>(Payload ?? throw new ArgumentException("The message has no payload."));

    /// <summary>As <see cref="GetPayload{T}"/>, but a missing or unreadable payload (outside data) answers false.</summary>
    public bool TryGetPayload<T>(out T? payload) => DataContractJson.TryRead(Payload, out payload);

    public override string ToString() => this.ToStringParams(
        new ParamPair("ID", ID), new ParamPair("Type", Type), new ParamPair("ExpiryTime", ExpiryTime), new ParamPair("SentTime", SentTime),
        new ParamPair("SendingUserID", SendingUserID), new ParamPair("SendingUserName", SendingUserName),
        new ParamPair("MarkedForDelete", MarkedForDelete), new ParamPair("Payload", Payload));

    /// <summary>The received event; its first use registers the module handler.</summary>
    public static class Events
    {
        private static readonly ListenerList<UserMessageEventDelegate> s_received = new();

        static Events()
        {
            PluginInterface.SetUpCompleted += Register;
            if (PluginInterface.IsSetUp) Register();
            else PluginInterface.EnsureSetup();
        }

        private static void Register() => EventManager.RegisterEvent(EventID.Cloud_OnUserMessageReceived, (nint handle) =>
        {
            var listeners = s_received.Snapshot;
            if (listeners.Length == 0) return;
            var message = UserMessagingManager.Wrap(handle);
            if (message == null) return;
            foreach (var l in listeners) l(message);
        });

        public static event UserMessageEventDelegate OnReceived { add => s_received.Add(value); remove => s_received.Remove(value); }
    }
}

/// <summary>The user's waiting messages and the sending of new ones.</summary>
public static class UserMessagingManager
{
    private const string kCaller = "UserMessagingManager";

    /// <summary>One wrapper per native message for the life of the process.</summary>
    internal static readonly ObjectFlatCache<UserMessage> UserMessageCache = new(false);

    static UserMessagingManager() => PluginInterface.EnsureSetup();

    private static bool Up => PluginInterface.CheckAvailable(kCaller);

    internal static UserMessage? Wrap(nint handle) => handle == 0 ? null : UserMessageCache.GetOrAddCachedObject(handle, h => new UserMessage(h));

    public static bool HasPendingUserMessages(string? ofType)
    {
        if (!Up) return false;
        if (ofType == null) return NimbaraNative.cloudServices_hasPendingUserMessages() != 0;
        using var type = new NativeUTF8String(ofType);
        return NimbaraNative.cloudServices_hasPendingUserMessagesOfType(type) != 0;
    }

    /// <summary>A lazy sequence: each enumeration fetches the list anew and frees the native array when it ends.</summary>
    public static IEnumerable<UserMessage> GetMessages(string? ofType)
    {
        if (!Up) yield break;
        nint array;
        int count;
        if (ofType == null) array = NimbaraNative.cloudServices_getMessagesR(out count);
        else
        {
            using var type = new NativeUTF8String(ofType);
            array = NimbaraNative.cloudServices_getMessagesOfTypeR(type, out count);
        }
        if (array == 0) yield break;
        try
        {
            foreach (var handle in PluginHelpers.EnumerateNativeObjectArray(array, count))
                if (Wrap(handle) is { } message) yield return message;
        }
        finally
        {
            PluginHelpers.FreeNativeObjectArray(array);
        }
    }

    public static void SendMessageToUser<T>(string? userID, string? messageType, T? payload, TimeSpan lifetime, string? pushMessageID, bool overwriteIfExists)
    {
        var json = DataContractJson.Write(payload);
        if (!Up) return;
        var to = new KWString(userID ?? "");
        try
        {
            using var type = new NativeUTF8String(messageType);
            using var text = new NativeUTF8String(json);
            using var push = new NativeUTF8String(pushMessageID);
            NimbaraNative.cloudServices_sendMessageToUser(to.Ptr, type, text, LifetimeSeconds(lifetime), push, overwriteIfExists ? 1 : 0);
        }
        finally
        {
            to.ReleaseNow();
        }
    }

    public static void SendMessageToFriends<T>(string? messageType, T? payload, TimeSpan lifetime, string? pushMessageID, bool overwriteIfExists)
    {
        var json = DataContractJson.Write(payload);
        if (!Up) return;
        using var type = new NativeUTF8String(messageType);
        using var text = new NativeUTF8String(json);
        using var push = new NativeUTF8String(pushMessageID);
        NimbaraNative.cloudServices_sendMessageToFriends(type, text, LifetimeSeconds(lifetime), push, overwriteIfExists ? 1 : 0);
    }

    /// <summary>Whole seconds toward zero, clamped to the 32-bit range, then widened.</summary>
    internal static long LifetimeSeconds(TimeSpan lifetime) => (long)Math.Clamp(Math.Truncate(lifetime.TotalSeconds), int.MinValue, int.MaxValue);
}
