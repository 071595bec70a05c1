/*
 * Wraps the native handle of a leaderboard row, cached so that a row met again through the same
 * handle is the same object. Leaderboard obtains rows here for the user's own scores and for each
 * item of the global and friends' lists. No values are stored, so two reads of a member can differ
 * if the module has changed the row.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Cloud.Scores;

/// <summary>A row of a cloud board; every member reads the module. One object per handle for the process.</summary>
public class LeaderboardScore : KWObject
{
    public static readonly ObjectFlatCache<LeaderboardScore> FlatCache = new(false);

    protected LeaderboardScore(nint ptr) : base(ptr, false) { }

    /// <summary>
    /// Handle 0 never enters the cache; callers get null for it, which is why Leaderboard's score
    /// properties and rows are nullable.
    /// </summary>
    public static LeaderboardScore? GetOrAddLeaderboardScore(nint handle) =>
        handle == 0 ? null : FlatCache.GetOrAddCachedObject(handle, h => new LeaderboardScore(h));

    public double Score => NimbaraNative.kwCloudLeaderboardScore_getScore(Ptr);

    public long Rank => NimbaraNative.kwCloudLeaderboardScore_getRank(Ptr);

    public long Context => NimbaraNative.kwCloudLeaderboardScore_getContext(Ptr);

    /// <summary>
    /// With Ptr at 0 this returns null without calling the module. The native string is wrapped
    /// with false and not released here.
    /// </summary>
    public string? UserID => Ptr == 0 ? null : new KWString(NimbaraNative.kwCloudLeaderboardScore_getUserID(Ptr), false).Value;

    public string? UserName => Ptr == 0 ? null : new KWString(NimbaraNative.kwCloudLeaderboardScore_getUserName(Ptr), false).Value;

    public bool IsCurrentUserScore => NimbaraNative.kwCloudLeaderboardScore_isCurrentUserScore(Ptr) != 0;

    public bool IsSentToServer => NimbaraNative.kwCloudLeaderboardScore_isSentToServer(Ptr) != 0;

    public override string ToString() => this.ToStringParams(new ParamPair("Score", Score), new ParamPair("Rank", Rank), new ParamPair("Context", Context),
        new ParamPair("UserID", UserID), new ParamPair("UserName", UserName), new ParamPair("IsCurrentUserScore", IsCurrentUserScore),
        new ParamPair("IsSentToServer", IsSentToServer));
}
