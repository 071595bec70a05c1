/*
 * Wraps a native live event type and exposes its events as four indexed lists, next to lookups by
 * ID and type-wide results. The lists share one collection class and differ in the native count
 * and get functions they are given and in an optional condition. Reading an index first drops
 * stale cache entries, then checks the range, then takes the event from the list's cache or asks
 * the module for its handle. Handles become objects through LiveEvent's static cache, so an event
 * found in two lists, or by ID, is the same object.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara.Cloud.Scores;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Cloud.LiveEvents;

/// <summary>A live event type: its events in four lists, its groups, global results and board.</summary>
public class LiveEventType : KWObject
{
    public delegate int LiveEventCountDelegate(nint type);
    public delegate nint LiveEventGetDelegate(nint type, int index);

    private int? _id;
    private string? _name;
    private Leaderboard? _leaderboard;

    /// <summary>
    /// Only the handle and delegates are passed on to the lists here, and none of the delegates is
    /// called. Keep it so: LiveEventManager constructs the type before it tests the handle for 0.
    /// </summary>
    public LiveEventType(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize)
    {
        AllEvents = new LiveEventCollection(ptr, NimbaraNative.kwCloudLiveEventType_getLiveEventCount, NimbaraNative.kwCloudLiveEventType_getLiveEventByIndex, null);
        ActiveEvents = new LiveEventCollection(ptr, NimbaraNative.kwCloudLiveEventType_getActiveLiveEventCount,
            NimbaraNative.kwCloudLiveEventType_getActiveLiveEventByIndex, e => e.IsActiveEvent);
        FutureEvents = new LiveEventCollection(ptr, NimbaraNative.kwCloudLiveEventType_getFutureLiveEventCount,
            NimbaraNative.kwCloudLiveEventType_getFutureLiveEventByIndex, e => e.IsFutureEvent);
        PastEvents = new LiveEventCollection(ptr, NimbaraNative.kwCloudLiveEventType_getPastLiveEventCount, NimbaraNative.kwCloudLiveEventType_getPastLiveEventByIndex, null);
    }

    public int ID => FieldCache.GetSetValue(ref _id, () => NimbaraNative.kwCloudLiveEventType_getTypeID(Ptr));

    public string? Name => FieldCache.GetSetValue(ref _name, () => TrackedList.Text(NimbaraNative.kwCloudLiveEventType_getTypeName(Ptr)));

    public LiveEventCollection AllEvents { get; }
    public LiveEventCollection ActiveEvents { get; }
    public LiveEventCollection FutureEvents { get; }
    public LiveEventCollection PastEvents { get; }

    /// <summary>
    /// Takes the event's own ID, not a list position, and bypasses the four lists and their caches.
    /// Handle 0 from the module gives null.
    /// </summary>
    public LiveEvent? GetLiveEvent(int eventID) => LiveEvent.GetOrAddLiveEvent(NimbaraNative.kwCloudLiveEventType_getLiveEventByEventID(Ptr, eventID));

    public LiveEventGroup? GetLiveEventGroup(int groupID) =>
        LiveEventGroup.GetOrAddLiveEventGroup(NimbaraNative.kwCloudLiveEventType_getLiveEventGroupByGroupID(Ptr, groupID));

    public bool IsResultAttributeValid(string attributeName) =>
        LiveEvent.WithName(attributeName, n => NimbaraNative.kwCloudLiveEventType_isGlobalResultAttributeValid(Ptr, n) != 0);

    public bool IncrementResultAttribute(string attributeName, double incrementAmount) =>
        LiveEvent.WithName(attributeName, n => NimbaraNative.kwCloudLiveEventType_incrementGlobalResultAttribute(Ptr, n, incrementAmount) != 0);

    public double GetResultAttributeValue(string attributeName) =>
        LiveEvent.WithName(attributeName, n => NimbaraNative.kwCloudLiveEventType_getGlobalResultAttributeValue(Ptr, n));

    public Leaderboard? Leaderboard => FieldCache.GetSetValue(ref _leaderboard, () => Leaderboard.GetOrAddLeaderboard(NimbaraNative.kwCloudLiveEventType_getGlobalLeaderboard(Ptr)));

    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID), new ParamPair("Name", Name));

    /// <summary>
    /// One of a type's lists, cached by index. Active and future drop, once a frame at most, the cached events whose
    /// flag has turned false; all and past keep an index's event for the type's life.
    /// </summary>
    public sealed class LiveEventCollection : IEnumerable<LiveEvent?>
    {
        public readonly ObjectListCache<LiveEvent> ListCache = new();
        /// <summary>
        /// A copy of the type's handle, which the collection neither retains nor releases; it is
        /// usable only as long as the type's handle is.
        /// </summary>
        public readonly nint Ptr;
        public readonly LiveEventCountDelegate CountDelegate;
        public readonly LiveEventGetDelegate GetDelegate;
        /// <summary>
        /// True means a cached event still belongs in the list. Null switches the dropping of
        /// cached events off.
        /// </summary>
        public readonly Predicate<LiveEvent>? Condition;
        private int _lastUpdateFrame;

        internal LiveEventCollection(nint ptr, LiveEventCountDelegate count, LiveEventGetDelegate get, Predicate<LiveEvent>? condition)
        {
            Ptr = ptr;
            CountDelegate = count;
            GetDelegate = get;
            Condition = condition;
        }

        public int EventCount => CountDelegate(Ptr);

        public LiveEvent? this[int index]
        {
            get
            {
                // GetEvent makes this call as well; within the same frame the second one returns
                // at its first check.
                UpdateCollection();
                return GetEvent(index);
            }
        }

        public LiveEvent? GetEvent(int index)
        {
            UpdateCollection();
            // The count is read from the module on each access. Four events give bounds 0 and 3,
            // and an empty list gives 0 and 0, since Math.Max stops the upper bound at 0.
            Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, EventCount - 1));
            // The cache is keyed by position, not by event. The module is asked for a handle only
            // when the position has no cached object.
            return ListCache.GetOrSetCachedObject(index, i => LiveEvent.GetOrAddLiveEvent(GetDelegate(Ptr, i)));
        }

        internal void UpdateCollection()
        {
            // Two reads in frame 120 scan once: the first stores 120 and the second returns here.
            // An event whose flag turns false later in that frame stays cached until the first
            // access in another frame.
            if (_lastUpdateFrame == Time.FrameCount || Condition == null) return;
            // Going from the end down means a removal cannot shift the entries still to be
            // visited. Empty slots are skipped by the pattern, so Condition never receives null.
            for (int i = ListCache.Count - 1; i >= 0; i--)
                if (ListCache[i] is { } e && !Condition(e)) ListCache.RemoveCachedObject(i, true);
            _lastUpdateFrame = Time.FrameCount;
        }

        public IEnumerator<LiveEvent?> GetEnumerator()
        {
            UpdateCollection();
            // The count is fixed when enumeration starts, yet GetEvent updates the cache and
            // checks the range again for each item. A loop spread over several frames can
            // therefore see entries looked up anew along the way.
            int count = EventCount;
            for (int i = 0; i < count; i++) yield return GetEvent(i);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
