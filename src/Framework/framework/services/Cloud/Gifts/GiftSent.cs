/*
 * Wraps the native handle of a sent gift and turns the module's sent-gift event into a managed
 * one. Recipient and time go through FieldCache with a backing field, while the sent flag is asked
 * of the module on each read, so it can change during the object's life. The nested class
 * registers a native handler that takes a snapshot of the listeners, gets the gift object from
 * GiftManager and calls them in order.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud.Gifts;

/// <summary>A gift this user sent; <see cref="HasBeenSent"/> turns true once the service took it.</summary>
public class GiftSent : KWObject
{
    private string? _receivingUserID;
    private DateTime? _sentTime;

    public GiftSent(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public string? ReceivingUserID => FieldCache.GetSetValue(ref _receivingUserID, () => TrackedList.Text(NimbaraNative.kwCloudGiftSent_getReceivingUserID(Ptr)));

    public DateTime SentTime => FieldCache.GetSetValue(ref _sentTime, () => PluginHelpers.MarshalFromSecondsSinceEpoch(NimbaraNative.kwCloudGiftSent_getSentTime(Ptr)));

    public bool HasBeenSent => NimbaraNative.kwCloudGiftSent_hasBeenSent(Ptr) != 0;

    public override string ToString() =>
        this.ToStringParams(new ParamPair("ReceivingUserID", ReceivingUserID), new ParamPair("SentTime", SentTime), new ParamPair("HasBeenSent", HasBeenSent));

    /// <summary>Event 23, subscribed on first use.</summary>
    public static class Events
    {
        public delegate void GiftSentEventDelegate(GiftSent gift);

        private static readonly ListenerList<GiftSentEventDelegate> s_onSent = new();

        static Events() => ModuleEvents.OnEverySetUp(() => EventManager.RegisterEvent(EventManager.EventID.Cloud_OnGiftSent, (Action<nint>)(handle =>
        {
            // The snapshot is fixed for this raise: a listener that adds or removes another one
            // during the loop changes only the next raise.
            var listeners = s_onSent.Snapshot;
            if (listeners.Length == 0) return;
            var gift = GiftManager.GetOrSetSentGift(handle);
            foreach (var l in listeners) l(gift);
        })));

        public static event GiftSentEventDelegate? OnSent { add => s_onSent.Add(value); remove => s_onSent.Remove(value); }
    }
}
