/*
 * Wraps native live events, keeping one managed object per handle in a static cache that is
 * emptied whenever the module completes a set-up. Times and state flags are native calls on each
 * read, while the ID and group go through FieldCache. Attribute access by name runs through
 * WithName, which the group and type classes also use. For start and end, the nested Events class
 * registers native handlers that turn the handle into the cached object, raise that object's own
 * event and then call the static subscribers.
 */
using Gainline.Platform.Native;
using Nimbara.Cloud.Scores;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Cloud.LiveEvents;

/// <summary>One live event: its state read off the module each time, its config and results by name, its boards.</summary>
public class LiveEvent : KWObject
{
    public static readonly ObjectFlatCache<LiveEvent> FlatCache = new(false);

    private int? _id;
    private LiveEventGroup? _liveEventGroup;

    /// <summary>
    /// Wrappers are keyed by native handle, so those from before a set-up must not be found again
    /// afterwards. This only subscribes; unlike ModuleEvents.OnEverySetUp it neither clears at once
    /// nor starts the set-up.
    /// </summary>
    static LiveEvent() => PluginInterface.SetUpCompleted += FlatCache.ClearCache;

    protected LiveEvent(nint ptr) : base(ptr, false) { }

    public event Action? OnStart;
    public event Action? OnEnd;

    /// <summary>
    /// Instance listeners depend on this mapping: OnStart and OnEnd subscribers sit on the wrapper,
    /// and a native event reaches them only because the same handle yields the same object. After
    /// the cache is cleared, a handle gets a new wrapper with no listeners.
    /// </summary>
    internal static LiveEvent? GetOrAddLiveEvent(nint handle) => handle == 0 ? null : FlatCache.GetOrAddCachedObject(handle, h => new LiveEvent(h).SafeNull());

    public int ID => FieldCache.GetSetValue(ref _id, () => NimbaraNative.kwCloudLiveEvent_getEventID(Ptr));

    public bool IsActiveEvent => NimbaraNative.kwCloudLiveEvent_isActiveEvent(Ptr) != 0;

    public bool IsFutureEvent => NimbaraNative.kwCloudLiveEvent_isFutureEvent(Ptr) != 0;

    public bool IsPastEvent => NimbaraNative.kwCloudLiveEvent_isPastEvent(Ptr) != 0;

    /// <summary>
    /// A native value of 90 becomes 00:01:30. It is asked again on each read, so two reads in one
    /// method can differ.
    /// </summary>
    public TimeSpan RemainingTime => TimeSpan.FromSeconds(NimbaraNative.kwCloudLiveEvent_getSecondsRemaining(Ptr));

    public TimeSpan TimeUntilStart => TimeSpan.FromSeconds(NimbaraNative.kwCloudLiveEvent_getSecondsUntilStart(Ptr));

    /// <summary>
    /// The property has the same name as its type; the static call in the lambda still binds to the
    /// type. Handle 0 from the module becomes null.
    /// </summary>
    public LiveEventGroup? LiveEventGroup =>
        FieldCache.GetSetValue(ref _liveEventGroup, () => LiveEventGroup.GetOrAddLiveEventGroup(NimbaraNative.kwCloudLiveEvent_getLiveEventGroup(Ptr)));

    public bool IsConfigAttributeValid(string attributeName) => WithName(attributeName, n => NimbaraNative.kwCloudLiveEvent_isConfigAttributeValid(Ptr, n) != 0);

    public bool IsConfigAttributeAnArray(string attributeName) => WithName(attributeName, n => NimbaraNative.kwCloudLiveEvent_isConfigAttributeAnArray(Ptr, n) != 0);

    /// <summary>
    /// The type of the default picks the overload and with it the native getter: 1 reads an
    /// integer, 1f a float, "1" a string, and no default at all reads an integer array.
    /// </summary>
    public int GetConfigAttribute(string attributeName, int defaultValue) =>
        WithName(attributeName, n => NimbaraNative.kwCloudLiveEvent_getConfigAttributeAsInteger(Ptr, n, defaultValue));

    public float GetConfigAttribute(string attributeName, float defaultValue) =>
        WithName(attributeName, n => NimbaraNative.kwCloudLiveEvent_getConfigAttributeAsFloat(Ptr, n, defaultValue));

    public string? GetConfigAttribute(string attributeName, string defaultValue) => WithName(attributeName, n =>
    {
        // This check runs inside the WithName lambda, so the name copy already exists when it
        // throws; the using in WithName still frees it.
        ArgumentNullException.ThrowIfNull(defaultValue);
        var fallback = new KWString(defaultValue);
        try
        {
            // The native call returns a string that is released here, after Value has been read.
            // The nested finally blocks keep the fallback alive until the result has been read and
            // released, and release both when reading throws.
            var owned = new KWString(NimbaraNative.kwCloudLiveEvent_getConfigAttributeAsStringR(Ptr, n, fallback.Ptr), true);
            try
            {
                return owned.Value;
            }
            finally
            {
                owned.ReleaseNow();
            }
        }
        finally
        {
            fallback.ReleaseNow();
        }
    });

    public int[]? GetConfigAttribute(string attributeName) => WithName(attributeName, n =>
    {
        var owned = new KWIntArray(NimbaraNative.kwCloudLiveEvent_getConfigAttributeAsIntegerArrayR(Ptr, n), true);
        try
        {
            // The managed array is taken before the finally block releases the native one, so the
            // caller has nothing to release.
            return owned.Value;
        }
        finally
        {
            owned.ReleaseNow();
        }
    });

    public bool IsResultAttributeValid(string attributeName) => WithName(attributeName, n => NimbaraNative.kwCloudLiveEvent_isResultAttributeValid(Ptr, n) != 0);

    public bool IncrementResultAttribute(string attributeName, double incrementAmount) =>
        WithName(attributeName, n => NimbaraNative.kwCloudLiveEvent_incrementResultAttribute(Ptr, n, incrementAmount) != 0);

    public double GetResultAttributeValue(string attributeName) => WithName(attributeName, n => NimbaraNative.kwCloudLiveEvent_getResultAttributeValue(Ptr, n));

    public int LeaderboardCount => NimbaraNative.kwCloudLiveEvent_getLeaderboardCount(Ptr);

    public Leaderboard? GetLeaderboard(int index)
    {
        // With three boards the bounds passed are 0 and 2. With none, Math.Max keeps the upper
        // bound at 0 instead of -1.
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, LeaderboardCount - 1));
        return Leaderboard.GetOrAddLeaderboard(NimbaraNative.kwCloudLiveEvent_getLeaderboardByIndex(Ptr, index));
    }

    public IEnumerable<Leaderboard?> Leaderboards
    {
        get
        {
            // Nothing runs until enumeration starts. The count is then fixed for the loop, but
            // GetLeaderboard reads it again for its range check, so a list that shrinks midway is
            // checked against the smaller count.
            int count = LeaderboardCount;
            for (int i = 0; i < count; i++) yield return GetLeaderboard(i);
        }
    }

    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID), new ParamPair("IsActiveEvent", IsActiveEvent),
        new ParamPair("IsFutureEvent", IsFutureEvent), new ParamPair("IsPastEvent", IsPastEvent), new ParamPair("RemainingTime", RemainingTime),
        new ParamPair("TimeUntilStart", TimeUntilStart), new ParamPair("LeaderboardCount", LeaderboardCount));

    /// <summary>Calls the module with a UTF-8 copy of the name, freed afterwards whatever happens.</summary>
    internal static T WithName<T>(string? name, Func<nint, T> call)
    {
        // The pointer is valid only until call returns, so the lambda must finish with it there
        // and return a result that does not refer to it.
        using var copy = new NativeUTF8String(name);
        return call(copy);
    }

    /// <summary>Start (13) and end (14) of every event, subscribed on first use; an event's own listeners hear first.</summary>
    public static class Events
    {
        /// <summary>
        /// The argument is null when the module raises the event with handle 0, so subscribers must
        /// check it.
        /// </summary>
        public delegate void LiveEventEventDelegate(LiveEvent? liveEvent);

        private static readonly ListenerList<LiveEventEventDelegate> s_onStart = new();
        private static readonly ListenerList<LiveEventEventDelegate> s_onEnd = new();

        static Events()
        {
            // These go in before OnEverySetUp, which may register the native handlers at once, and
            // before an outside subscriber can be added. That order puts an event's own listeners
            // first in the list.
            s_onStart.Add(e => e?.OnStart?.Invoke());
            s_onEnd.Add(e => e?.OnEnd?.Invoke());
            ModuleEvents.OnEverySetUp(() =>
            {
                Register(EventManager.EventID.Cloud_OnLiveEventStart, s_onStart);
                Register(EventManager.EventID.Cloud_OnLiveEventEnd, s_onEnd);
            });
        }

        private static void Register(EventManager.EventID id, ListenerList<LiveEventEventDelegate> list) =>
            EventManager.RegisterEvent(id, (Action<nint>)(handle =>
            {
                var listeners = list.Snapshot;
                if (listeners.Length == 0) return;
                var liveEvent = GetOrAddLiveEvent(handle);
                foreach (var l in listeners) l(liveEvent);
            }));

        public static event LiveEventEventDelegate? OnStart { add => s_onStart.Add(value); remove => s_onStart.Remove(value); }
        public static event LiveEventEventDelegate? OnEnd { add => s_onEnd.Add(value); remove => s_onEnd.Remove(value); }
    }
}
