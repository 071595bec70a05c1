/*
 * Wraps one native handle of a received gift and passes the module's gift events on to managed
 * listeners. The descriptive values are read through FieldCache into fields of the wrapper, while
 * the actioned and collected states are asked of the module on each read. Collect starts the
 * collection; the result shows later in HasBeenCollected and in the events, whose handles
 * Events.Register resolves through GiftManager so that listeners get the cached wrapper.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Cloud.Gifts;

/// <summary>A gift another user sent; <see cref="Collect"/> asks the module, which grants it once the service confirms.</summary>
public class GiftReceived : KWObject
{
    private string? _id;
    private string? _sendingUserID;
    private string? _sendingUserName;
    private string? _transactionID;
    private string? _rewardID;
    /// <summary>
    /// Nullable so that an amount of 0 can be told from one not read yet.
    /// </summary>
    private int? _rewardAmount;

    public GiftReceived(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public event Action? OnActioned;
    public event Action? OnAccepted;

    public string? ID => FieldCache.GetSetValue(ref _id, () => TrackedList.Text(NimbaraNative.kwCloudGiftReceived_getID(Ptr)));

    public string? SendingUserID => FieldCache.GetSetValue(ref _sendingUserID, () => TrackedList.Text(NimbaraNative.kwCloudGiftReceived_getSendingUserID(Ptr)));

    public string? SendingUserName => FieldCache.GetSetValue(ref _sendingUserName, () => TrackedList.Text(NimbaraNative.kwCloudGiftReceived_getSendingUserName(Ptr)));

    public string? TransactionID => FieldCache.GetSetValue(ref _transactionID, () => TrackedList.Text(NimbaraNative.kwCloudGiftReceived_getTransactionID(Ptr)));

    public string? RewardID => FieldCache.GetSetValue(ref _rewardID, () => TrackedList.Text(NimbaraNative.kwCloudGiftReceived_getRewardIdentifier(Ptr)));

    public int RewardAmount => FieldCache.GetSetValue(ref _rewardAmount, () => NimbaraNative.kwCloudGiftReceived_getRewardAmount(Ptr));

    /// <summary>
    /// Read afresh each time, as is HasBeenCollected, because both can change after the wrapper is
    /// made.
    /// </summary>
    public bool HasBeenActioned => NimbaraNative.kwCloudGiftReceived_hasBeenActioned(Ptr) != 0;

    public bool HasBeenCollected => NimbaraNative.kwCloudGiftReceived_hasBeenCollected(Ptr) != 0;

    /// <summary>
    /// True means only that the module returned non-zero for the request, not that the reward was
    /// granted.
    /// </summary>
    public bool Collect() => NimbaraNative.kwCloudGiftReceived_collect(Ptr) != 0;

    /// <summary>
    /// Reads every property, so it calls the module and needs a live handle; the last two values
    /// may differ between two calls on one gift.
    /// </summary>
    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID), new ParamPair("SendingUserID", SendingUserID),
        new ParamPair("SendingUserName", SendingUserName), new ParamPair("TransactionID", TransactionID), new ParamPair("RewardID", RewardID),
        new ParamPair("RewardAmount", RewardAmount), new ParamPair("HasBeenActioned", HasBeenActioned), new ParamPair("HasBeenCollected", HasBeenCollected));

    /// <summary>Gift events 20 to 22, subscribed on first use; a gift's own listeners hear 21 and 22 first.</summary>
    public static class Events
    {
        public delegate void GiftReceivedEventDelegate(GiftReceived gift);

        private static readonly ListenerList<GiftReceivedEventDelegate> s_onReceived = new();
        private static readonly ListenerList<GiftReceivedEventDelegate> s_onActioned = new();
        private static readonly ListenerList<GiftReceivedEventDelegate> s_onAccepted = new();

        static Events()
        {
            // Added before outside code can subscribe, so each gift's own events come first. The
            // null checks let a handle that resolves to no wrapper pass quietly.
            s_onActioned.Add(g => g?.OnActioned?.Invoke());
            s_onAccepted.Add(g => g?.OnAccepted?.Invoke());
            ModuleEvents.OnEverySetUp(() =>
            {
                Register(EventManager.EventID.Cloud_OnGiftReceived, s_onReceived);
                Register(EventManager.EventID.Cloud_OnGiftActioned, s_onActioned);
                // The module's "collected" event is the one published as OnAccepted, both here and
                // on the gift itself.
                Register(EventManager.EventID.Cloud_OnGiftCollected, s_onAccepted);
            });
        }

        private static void Register(EventManager.EventID id, ListenerList<GiftReceivedEventDelegate> list) =>
            EventManager.RegisterEvent(id, (Action<nint>)(handle =>
            {
                var listeners = list.Snapshot;
                // Only the received list can be empty, as the other two hold a forwarder from the
                // start; a new gift nobody listens for therefore gets no wrapper here.
                if (listeners.Length == 0) return;
                var gift = GiftManager.GetOrSetReceivedGift(handle);
                foreach (var l in listeners) l(gift);
            }));

        public static event GiftReceivedEventDelegate? OnReceived { add => s_onReceived.Add(value); remove => s_onReceived.Remove(value); }
        public static event GiftReceivedEventDelegate? OnActioned { add => s_onActioned.Add(value); remove => s_onActioned.Remove(value); }
        public static event GiftReceivedEventDelegate? OnAccepted { add => s_onAccepted.Add(value); remove => s_onAccepted.Remove(value); }
    }
}
