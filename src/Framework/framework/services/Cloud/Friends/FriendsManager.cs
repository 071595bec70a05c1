/*
 * Sends friend requests, removes friends and turns the module's handles into managed wrappers,
 * with one static cache each for received requests, sent requests and friends. The list properties
 * and the native events of FriendRequest.Events go through the same GetOrSet methods, so both give
 * the same object for a handle until the next set-up clears the caches. The counters are asked of
 * the module on each read.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Social.Services;
using Nimbara.Types;

namespace Nimbara.Cloud.Friends;

/// <summary>Cloud friends: requests sent and answered, the friend list and its counters. The module keeps all of it.</summary>
public static class FriendsManager
{
    public static readonly ObjectFlatCache<FriendRequest> ReceivedRequestCache = new(true);
    public static readonly ObjectFlatCache<FriendRequest> SentRequestCache = new(true);
    public static readonly ObjectFlatCache<FriendsService.Friend> FriendsCache = new(true);

    // A new module hands out new handles, so the wrappers of the last one go.
    static FriendsManager() => ModuleEvents.OnEverySetUp(() =>
    {
        ReceivedRequestCache.ClearCache();
        SentRequestCache.ClearCache();
        FriendsCache.ClearCache();
    });

    public static bool SendFriendRequest(string userID)
    {
        ArgumentNullException.ThrowIfNull(userID);
        var id = new KWString(userID);
        try
        {
            return NimbaraNative.cloudServices_sendFriendRequest(id.Ptr) != 0;
        }
        finally
        {
            // Released in finally, so the native string goes even when the call throws, and not
            // before the call has finished with its pointer.
            id.ReleaseNow();
        }
    }

    public static bool RemoveFriend(FriendsService.Friend friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        // Only the module is told; FriendsCache is not touched here.
        return NimbaraNative.cloudServices_removeFriend(friend.Ptr) != 0;
    }

    public static bool AnyFriendRequestsReceived => NimbaraNative.cloudServices_friendRequestsReceived() != 0;

    /// <summary>
    /// The last argument is true for both request lists but false for Friends, whose array is only
    /// lent; keep each flag matched to its native call.
    /// </summary>
    public static IEnumerable<FriendRequest> ReceivedRequests =>
        TrackedList.Walk(ReceivedRequestCache, NimbaraNative.cloudServices_friendRequestsReceivedR, GetOrSetReceivedFriendRequest, true);

    public static IEnumerable<FriendRequest> SentRequests =>
        TrackedList.Walk(SentRequestCache, NimbaraNative.cloudServices_friendRequestsSentR, GetOrSetSentFriendRequest, true);

    /// <summary>The friends, as this manager's own wrappers; the module lends the array.</summary>
    public static IEnumerable<FriendsService.Friend> Friends => TrackedList.Walk(FriendsCache, NimbaraNative.cloudServices_friendList, GetOrSetFriend, false);

    public static int NumberOfFriendsInvited => NimbaraNative.cloudServices_getNumberFriendsInvited();

    public static int NumberOfFriendInvitesAccepted => NimbaraNative.cloudServices_getNumberFriendsInvitesAccepted();

    public static int NumberOfFriends => NimbaraNative.cloudServices_getNumberFriends();

    /// <summary>
    /// The factory runs only when the handle has no wrapper yet. It passes false for
    /// releaseOnFinalize, so the wrapper does not take over the release of the handle.
    /// </summary>
    internal static FriendRequest GetOrSetReceivedFriendRequest(nint obj) => ReceivedRequestCache.GetOrAddCachedObject(obj, h => new FriendRequest(h, false))!;

    internal static FriendRequest GetOrSetSentFriendRequest(nint obj) => SentRequestCache.GetOrAddCachedObject(obj, h => new FriendRequest(h, false))!;

    internal static FriendsService.Friend GetOrSetFriend(nint obj) => FriendsCache.GetOrAddCachedObject(obj, h => new FriendsService.Friend(h))!;
}
