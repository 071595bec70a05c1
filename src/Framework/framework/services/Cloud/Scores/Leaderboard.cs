/*
 * Wraps cloud leaderboards, with one managed object per native handle shared by ScoresManager,
 * live events, groups and types. Scores are sent straight to the module, and names and kind go
 * through FieldCache. Rows come from a native array that is requested per enumeration and freed at
 * its end. When the module reports an update, the nested Events class finds the board for the
 * handle, raises that board's own event and then calls the static subscribers.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud.Scores;

/// <summary>A cloud board: the user's score set or added to with a context, and the global and friends' rows. One object per handle for the process.</summary>
public class Leaderboard : KWObject
{
    public static readonly ObjectFlatCache<Leaderboard> FlatCache = new(false);

    private string? _name;
    private string? _subName;
    private bool? _isSingle;
    private bool? _isCollection;

    protected Leaderboard(nint ptr) : base(ptr, false) { }

    public event Action? OnUpdated;

    /// <summary>The shared object of the handle, made on first sight; null for handle 0.</summary>
    public static Leaderboard? GetOrAddLeaderboard(nint handle) =>
        handle == 0 ? null : FlatCache.GetOrAddCachedObject(handle, h => new Leaderboard(h));

    public void SetScore(double score, long context) => NimbaraNative.kwCloudLeaderboard_setScore(Ptr, score, context);

    public void IncrementScore(double increment, long context) => NimbaraNative.kwCloudLeaderboard_incrementScore(Ptr, increment, context);

    /// <summary>
    /// Passing false leaves the native string unreleased here, in contrast to LiveEvent's string
    /// attributes, which pass true and call ReleaseNow.
    /// </summary>
    public string? Name => FieldCache.GetSetValue(ref _name, () => new KWString(NimbaraNative.kwCloudLeaderboard_getName(Ptr), false).Value);

    public string? SubName => FieldCache.GetSetValue(ref _subName, () => new KWString(NimbaraNative.kwCloudLeaderboard_getSubName(Ptr), false).Value);

    public bool IsSingle => FieldCache.GetSetValue(ref _isSingle, () => NimbaraNative.kwCloudLeaderboard_isSingle(Ptr) != 0);

    public bool IsCollection => FieldCache.GetSetValue(ref _isCollection, () => NimbaraNative.kwCloudLeaderboard_isCollection(Ptr) != 0);

    public int GlobalTopScoreCount => NimbaraNative.kwCloudLeaderboard_getGlobalTopScoreCount(Ptr);

    public int GlobalScoreCountAboveAndBelow => NimbaraNative.kwCloudLeaderboard_getGlobalScoreCountAboveAndBelow(Ptr);

    /// <summary>
    /// Asked of the module on each read, so the row object may differ between reads; null when the
    /// module returns handle 0.
    /// </summary>
    public LeaderboardScore? MyGlobalScore => LeaderboardScore.GetOrAddLeaderboardScore(NimbaraNative.kwCloudLeaderboard_getMyGlobalScore(Ptr));

    public LeaderboardScore? MyFriendsScore => LeaderboardScore.GetOrAddLeaderboardScore(NimbaraNative.kwCloudLeaderboard_getMyFriendsScore(Ptr));

    /// <summary>The global rows; each enumeration asks for a fresh array and frees it once, also when abandoned.</summary>
    public IEnumerable<LeaderboardScore?> GlobalScores => Scores(false);

    public IEnumerable<LeaderboardScore?> FriendsScores => Scores(true);

    /// <summary>
    /// As an iterator, this makes no native call until the first step, and enumerating the same
    /// result twice requests two arrays.
    /// </summary>
    private IEnumerable<LeaderboardScore?> Scores(bool friends)
    {
        int length = 0;
        nint array = friends ? NimbaraNative.kwCloudLeaderboard_getFriendsScoresR(Ptr, out length) : NimbaraNative.kwCloudLeaderboard_getGlobalScoresR(Ptr, out length);
        try
        {
            // The caller's loop body runs while the native array is still held. Each item is the
            // cached object for its handle, or null for handle 0, so it does not point into the
            // array.
            foreach (var handle in PluginHelpers.EnumerateNativeObjectArray(array, length)) yield return LeaderboardScore.GetOrAddLeaderboardScore(handle);
        }
        finally
        {
            // Runs when the rows end or the enumerator is disposed, which foreach does even on
            // break. Code that steps the enumerator by hand must dispose it, or the array stays
            // allocated. A zero array is not passed to the free call.
            if (array != 0) PluginHelpers.FreeNativeObjectArray(array);
        }
    }

    /// <summary>
    /// Reached through the entry that Events puts first in its list, thus on the native update
    /// event; SetScore and IncrementScore do not raise it themselves.
    /// </summary>
    private void RaiseUpdated() => OnUpdated?.Invoke();

    public override string ToString() => this.ToStringParams(new ParamPair("Name", Name), new ParamPair("SubName", SubName),
        new ParamPair("IsSingle", IsSingle), new ParamPair("IsCollection", IsCollection), new ParamPair("GlobalTopScoreCount", GlobalTopScoreCount),
        new ParamPair("GlobalScoreCountAboveAndBelow", GlobalScoreCountAboveAndBelow));

    /// <summary>Updates of every board (event 24), subscribed on first use; a board's own listeners hear first.</summary>
    public static class Events
    {
        public delegate void LeaderboardEventDelegate(Leaderboard leaderboard);

        private static readonly ListenerList<LeaderboardEventDelegate> s_onUpdated = new();

        static Events()
        {
            // Added before the native handler is registered and before outside subscribers can
            // join, which keeps the board's own listeners first.
            s_onUpdated.Add(l => l?.RaiseUpdated());
            ModuleEvents.OnEverySetUp(() => EventManager.RegisterEvent(EventManager.EventID.Cloud_OnLeaderboardUpdated, (Action<nint>)OnNative));
        }

        public static event LeaderboardEventDelegate? OnUpdated
        {
            add => s_onUpdated.Add(value);
            remove => s_onUpdated.Remove(value);
        }

        private static void OnNative(nint handle)
        {
            // Handle 0 ends the raise here, so subscribers get a non-null board, unlike the live
            // event delegates, which may receive null.
            if (GetOrAddLeaderboard(handle) is not { } board) return;
            foreach (var l in s_onUpdated.Snapshot) l(board);
        }
    }
}
