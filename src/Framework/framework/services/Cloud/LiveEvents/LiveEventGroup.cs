/*
 * Wraps the native handle of a live event group and gives access to its results and leaderboard.
 * LiveEvent and LiveEventType obtain groups through the handle lookup here, so both get the same
 * object for the same handle. ID, name and board go through FieldCache, while result attributes
 * are native calls each time, made with a temporary UTF-8 name from LiveEvent.WithName.
 */
using Gainline.Platform.Native;
using Nimbara.Cloud.Scores;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Cloud.LiveEvents;

/// <summary>A group of a type's events, with its own results and board; one object per group for the process.</summary>
public class LiveEventGroup : KWObject
{
    public static readonly ObjectFlatCache<LiveEventGroup> FlatCache = new(false);

    private int? _id;
    private string? _name;
    private Leaderboard? _leaderboard;

    /// <summary>
    /// The cache is emptied at each completed set-up, so the promise of one object per group holds
    /// between set-ups, not across them.
    /// </summary>
    static LiveEventGroup() => PluginInterface.SetUpCompleted += FlatCache.ClearCache;

    protected LiveEventGroup(nint ptr) : base(ptr, false) { }

    internal static LiveEventGroup? GetOrAddLiveEventGroup(nint handle) =>
        handle == 0 ? null : FlatCache.GetOrAddCachedObject(handle, h => new LiveEventGroup(h).SafeNull());

    public int ID => FieldCache.GetSetValue(ref _id, () => NimbaraNative.kwCloudLiveEventGroup_getGroupID(Ptr));

    public string? Name => FieldCache.GetSetValue(ref _name, () => TrackedList.Text(NimbaraNative.kwCloudLiveEventGroup_getGroupName(Ptr)));

    public Leaderboard? Leaderboard => FieldCache.GetSetValue(ref _leaderboard, () => Leaderboard.GetOrAddLeaderboard(NimbaraNative.kwCloudLiveEventGroup_getGroupLeaderboard(Ptr)));

    public bool IsResultAttributeValid(string attributeName) =>
        LiveEvent.WithName(attributeName, n => NimbaraNative.kwCloudLiveEventGroup_isGroupResultAttributeValid(Ptr, n) != 0);

    /// <summary>
    /// The bool is the module's non-zero answer, and the new value is not returned;
    /// GetResultAttributeValue asks for it separately.
    /// </summary>
    public bool IncrementResultAttribute(string attributeName, double incrementAmount) =>
        LiveEvent.WithName(attributeName, n => NimbaraNative.kwCloudLiveEventGroup_incrementGroupResultAttribute(Ptr, n, incrementAmount) != 0);

    public double GetResultAttributeValue(string attributeName) =>
        LiveEvent.WithName(attributeName, n => NimbaraNative.kwCloudLiveEventGroup_getGroupResultAttributeValue(Ptr, n));

    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID), new ParamPair("Name", Name));
}
