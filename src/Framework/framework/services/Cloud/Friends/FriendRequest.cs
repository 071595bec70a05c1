/*
 * Wraps one native friend request handle and passes the module's friend request events on to
 * managed listeners. Identity, expiry and direction are read through FieldCache into fields of the
 * wrapper, while the answered, accepted and declined states are asked of the module on each read.
 * Accept and Decline only send the answer; word of it arrives separately as a native event, which
 * Events.Register turns into a wrapper through the caches of FriendsManager and hands to the
 * listeners.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud.Friends;

/// <summary>A friend request, sent or received. Only a received one may be answered here.</summary>
public class FriendRequest : KWObject
{
    private string? _userID;
    private string? _userName;
    /// <summary>
    /// Nullable, like the flag below, so that null can stand for "not read yet" and stay distinct
    /// from a real value such as false.
    /// </summary>
    private DateTime? _expiryTime;
    private bool? _isReceivedFromAnotherUser;

    public FriendRequest(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public event Action? OnRequestActioned;
    public event Action? OnRequestAccepted;
    public event Action? OnRequestDeclined;

    public string? UserID => FieldCache.GetSetValue(ref _userID, () => TrackedList.Text(NimbaraNative.kwCloudFriendRequest_getUserID(Ptr)));

    public string? UserName => FieldCache.GetSetValue(ref _userName, () => TrackedList.Text(NimbaraNative.kwCloudFriendRequest_getUserName(Ptr)));

    public DateTime ExpiryTime =>
        FieldCache.GetSetValue(ref _expiryTime, () => PluginHelpers.MarshalFromSecondsSinceEpoch(NimbaraNative.kwCloudFriendRequest_getExpiryTime(Ptr)));

    public bool IsReceivedFromAnotherUser =>
        FieldCache.GetSetValue(ref _isReceivedFromAnotherUser, () => NimbaraNative.kwCloudFriendRequest_isReceivedFromAnotherUser(Ptr) != 0);

    /// <summary>
    /// Not cached, unlike the properties above: this and the next two states can change during the
    /// wrapper's life, when the request is answered.
    /// </summary>
    public bool HasBeenActioned => NimbaraNative.kwCloudFriendRequest_hasBeenActioned(Ptr) != 0;

    public bool HasBeenAccepted => NimbaraNative.kwCloudFriendRequest_hasBeenAccepted(Ptr) != 0;

    public bool HasBeenDeclined => NimbaraNative.kwCloudFriendRequest_hasBeenDeclined(Ptr) != 0;

    public bool Accept()
    {
        // The direction is checked before the native call, so a sent request throws and no answer
        // reaches the module. A false return is different: the module was asked and gave zero.
        if (!IsReceivedFromAnotherUser) throw new InvalidOperationException("Cannot accept a friend request that was sent from this user!");
        return NimbaraNative.kwCloudFriendRequest_accept(Ptr) != 0;
    }

    public bool Decline()
    {
        if (!IsReceivedFromAnotherUser) throw new InvalidOperationException("Cannot decline a friend request that was sent from this user!");
        return NimbaraNative.kwCloudFriendRequest_decline(Ptr) != 0;
    }

    public override string ToString() => this.ToStringParams(new ParamPair("UserID", UserID), new ParamPair("UserName", UserName),
        new ParamPair("ExpiryTime", ExpiryTime), new ParamPair("IsReceivedFromAnotherUser", IsReceivedFromAnotherUser),
        new ParamPair("HasBeenActioned", HasBeenActioned), new ParamPair("HasBeenAccepted", HasBeenAccepted), new ParamPair("HasBeenDeclined", HasBeenDeclined));

    /// <summary>
    /// The request events 15 to 19, subscribed on first use. A request's own listeners hear an answer before these.
    /// A sent request (19) is resolved through the sent-request cache, so it is the object <see cref="FriendsManager.SentRequests"/> yields.
    /// </summary>
    public static class Events
    {
        public delegate void FriendRequestEventDelegate(FriendRequest friendRequest);

        private static readonly ListenerList<FriendRequestEventDelegate> s_onRequestReceived = new();
        private static readonly ListenerList<FriendRequestEventDelegate> s_onRequestActioned = new();
        private static readonly ListenerList<FriendRequestEventDelegate> s_onRequestAccepted = new();
        private static readonly ListenerList<FriendRequestEventDelegate> s_onRequestDeclined = new();
        private static readonly ListenerList<FriendRequestEventDelegate> s_onRequestSent = new();

        /// <summary>
        /// Field initialisers run before this body, so the lists exist when the forwarders are
        /// added. The forwarders go in before outside code can subscribe, which puts them ahead of
        /// other listeners. The instance events are raised only from here, so they stay silent
        /// until a first use of a static member of Events runs this constructor.
        /// </summary>
        static Events()
        {
            s_onRequestActioned.Add(r => r?.OnRequestActioned?.Invoke());
            s_onRequestAccepted.Add(r => r?.OnRequestAccepted?.Invoke());
            s_onRequestDeclined.Add(r => r?.OnRequestDeclined?.Invoke());
            // The lists are static and keep their listeners, while the native registration is made
            // again at each set-up.
            ModuleEvents.OnEverySetUp(() =>
            {
                Register(EventManager.EventID.Cloud_OnFriendRequestReceived, s_onRequestReceived, FriendsManager.GetOrSetReceivedFriendRequest);
                // The three answers are resolved through the received cache, so they are raised on
                // the wrapper that ReceivedRequests yields for that handle.
                Register(EventManager.EventID.Cloud_OnFriendRequestActioned, s_onRequestActioned, FriendsManager.GetOrSetReceivedFriendRequest);
                Register(EventManager.EventID.Cloud_OnFriendRequestAccepted, s_onRequestAccepted, FriendsManager.GetOrSetReceivedFriendRequest);
                Register(EventManager.EventID.Cloud_OnFriendRequestDeclined, s_onRequestDeclined, FriendsManager.GetOrSetReceivedFriendRequest);
                Register(EventManager.EventID.Cloud_OnFriendRequestSent, s_onRequestSent, FriendsManager.GetOrSetSentFriendRequest);
            });
        }

        private static void Register(EventManager.EventID id, ListenerList<FriendRequestEventDelegate> list, Func<nint, FriendRequest> resolve) =>
            EventManager.RegisterEvent(id, (Action<nint>)(handle =>
            {
                var listeners = list.Snapshot;
                // With no listeners the handle is not resolved and no wrapper is made. Only the
                // received and sent lists can be empty, since the other three hold their forwarder
                // from the start.
                if (listeners.Length == 0) return;
                var request = resolve(handle);
                foreach (var l in listeners) l(request);
            }));

        public static event FriendRequestEventDelegate? OnRequestReceived { add => s_onRequestReceived.Add(value); remove => s_onRequestReceived.Remove(value); }
        public static event FriendRequestEventDelegate? OnRequestActioned { add => s_onRequestActioned.Add(value); remove => s_onRequestActioned.Remove(value); }
        public static event FriendRequestEventDelegate? OnRequestAccepted { add => s_onRequestAccepted.Add(value); remove => s_onRequestAccepted.Remove(value); }
        public static event FriendRequestEventDelegate? OnRequestDeclined { add => s_onRequestDeclined.Add(value); remove => s_onRequestDeclined.Remove(value); }
        public static event FriendRequestEventDelegate? OnRequestSent { add => s_onRequestSent.Add(value); remove => s_onRequestSent.Remove(value); }
    }
}
