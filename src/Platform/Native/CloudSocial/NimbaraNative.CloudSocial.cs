/*
 * Exposes the cloud boards, friends, posting and invitations as static entry points that take and
 * return native handles, strings and numbers. An entry resolves its handle to a typed object, or
 * checks the kind of social service behind it, then reads a value from that object or goes through
 * CloudSocialOf to the module's CloudSocialService. A handle of the wrong type or an absent module
 * ends in 0, false or no action, while picture requests answer through a callback. Handles from
 * the lookup entries are what the getters take back.
 */
using Gainline.Platform.Native.CloudSocial;
using Gainline.Platform.Native.Social;

namespace Gainline.Platform.Native;

/// <summary>cloudServices_ leaderboards, kwCloudLeaderboard(Score)_, kwSocialFriend(s)_, kwSocialFriendMapping_, kwSocialPosting_ and kwSocialChallenge_ operations.</summary>
public static partial class NimbaraNative
{
    // --- cloud leaderboards ---

    public static nint cloudServices_getSingleLeaderboard(nint leaderboardName) =>
        UnmanagedBuffers.ReadUtf8(leaderboardName) is { } name && CloudSocialOf(nameof(cloudServices_getSingleLeaderboard)) is { } s ? s.Boards.Find(name, null) : 0;

    /// <summary>
    /// Both strings must be present: a null name or sub-name gives 0 before the module is looked
    /// up. The single-board entry passes null as the sub-name, and isSingle and isCollection tell
    /// the kinds apart by whether SubName is null.
    /// </summary>
    public static nint cloudServices_getCollectionLeaderboard(nint leaderboardName, nint subName) =>
        UnmanagedBuffers.ReadUtf8(leaderboardName) is { } name && UnmanagedBuffers.ReadUtf8(subName) is { } sub
        && CloudSocialOf(nameof(cloudServices_getCollectionLeaderboard)) is { } s ? s.Boards.Find(name, sub) : 0;

    /// <summary>
    /// The boolean given to Submit separates this entry from the next: false when the number is a
    /// score, true when it is an amount to add. The handle is not checked here but passed on as it
    /// is.
    /// </summary>
    public static void kwCloudLeaderboard_setScore(nint obj, double score, long context) =>
        CloudSocialOf(nameof(kwCloudLeaderboard_setScore))?.Boards.Submit(obj, false, score, context);

    public static void kwCloudLeaderboard_incrementScore(nint obj, double increment, long context) =>
        CloudSocialOf(nameof(kwCloudLeaderboard_incrementScore))?.Boards.Submit(obj, true, increment, context);

    public static nint kwCloudLeaderboard_getName(nint obj) => Get<NativeCloudBoard>(obj, nameof(kwCloudLeaderboard_getName))?.NameText ?? 0;

    public static nint kwCloudLeaderboard_getSubName(nint obj) => Get<NativeCloudBoard>(obj, nameof(kwCloudLeaderboard_getSubName))?.SubNameText ?? 0;

    /// <summary>
    /// A handle that is no board matches neither pattern, so this and isCollection both answer
    /// false; a false here does not by itself mean a collection.
    /// </summary>
    public static int kwCloudLeaderboard_isSingle(nint obj) => Bool(Get<NativeCloudBoard>(obj, nameof(kwCloudLeaderboard_isSingle)) is { SubName: null });

    public static int kwCloudLeaderboard_isCollection(nint obj) => Bool(Get<NativeCloudBoard>(obj, nameof(kwCloudLeaderboard_isCollection)) is { SubName: not null });

    public static int kwCloudLeaderboard_getGlobalTopScoreCount(nint obj) => Get<NativeCloudBoard>(obj, nameof(kwCloudLeaderboard_getGlobalTopScoreCount))?.Top ?? 0;

    public static int kwCloudLeaderboard_getGlobalScoreCountAboveAndBelow(nint obj) =>
        Get<NativeCloudBoard>(obj, nameof(kwCloudLeaderboard_getGlobalScoreCountAboveAndBelow))?.Around ?? 0;

    public static nint kwCloudLeaderboard_getMyGlobalScore(nint obj) => BoardRead(obj, nameof(kwCloudLeaderboard_getMyGlobalScore), b => b.MyGlobal);

    public static nint kwCloudLeaderboard_getMyFriendsScore(nint obj) => BoardRead(obj, nameof(kwCloudLeaderboard_getMyFriendsScore), b => b.MyFriends);

    public static nint kwCloudLeaderboard_getGlobalScoresR(nint obj, out int length) => ScoreArray(obj, nameof(kwCloudLeaderboard_getGlobalScoresR), false, out length);

    public static nint kwCloudLeaderboard_getFriendsScoresR(nint obj, out int length) => ScoreArray(obj, nameof(kwCloudLeaderboard_getFriendsScoresR), true, out length);

    /// <summary>
    /// Shared by the two getters that return one score. Touch is called on the board before the
    /// read; the name and count getters do not do this, so among the board getters only those for
    /// scores touch it.
    /// </summary>
    private static nint BoardRead(nint obj, string entry, Func<NativeCloudBoard, nint> read)
    {
        if (Get<NativeCloudBoard>(obj, entry) is not { } board || CloudSocialOf(entry) is not { } s) return 0;
        s.Boards.Touch(obj);
        return read(board);
    }

    // The array is the caller's to free; the rows stay the module's.
    private static nint ScoreArray(nint obj, string entry, bool friends, out int length)
    {
        // Set before the early return so that a failed call hands back length 0 along with the 0
        // pointer.
        length = 0;
        if (Get<NativeCloudBoard>(obj, entry) is null || CloudSocialOf(entry) is not { } s) return 0;
        s.Boards.Touch(obj);
        var rows = friends ? s.Boards.FriendRows(obj) : s.Boards.GlobalRows(obj);
        length = rows.Length;
        return UnmanagedBuffers.Handles(rows);
    }

    /// <summary>
    /// Zero can also be a real score, so a 0 does not show whether the handle was good. The same
    /// holds for the context.
    /// </summary>
    public static double kwCloudLeaderboardScore_getScore(nint obj) => Get<NativeBoardScore>(obj, nameof(kwCloudLeaderboardScore_getScore))?.Score ?? 0;

    public static long kwCloudLeaderboardScore_getRank(nint obj) => Get<NativeBoardScore>(obj, nameof(kwCloudLeaderboardScore_getRank))?.Rank ?? 0;

    public static long kwCloudLeaderboardScore_getContext(nint obj) => Get<NativeBoardScore>(obj, nameof(kwCloudLeaderboardScore_getContext))?.Context ?? 0;

    public static nint kwCloudLeaderboardScore_getUserID(nint obj) => Get<NativeBoardScore>(obj, nameof(kwCloudLeaderboardScore_getUserID))?.UserIdText ?? 0;

    public static nint kwCloudLeaderboardScore_getUserName(nint obj) => Get<NativeBoardScore>(obj, nameof(kwCloudLeaderboardScore_getUserName))?.UserNameText ?? 0;

    public static int kwCloudLeaderboardScore_isCurrentUserScore(nint obj) =>
        Bool(Get<NativeBoardScore>(obj, nameof(kwCloudLeaderboardScore_isCurrentUserScore))?.IsCurrentUser == true);

    public static int kwCloudLeaderboardScore_isSentToServer(nint obj) =>
        Bool(Get<NativeBoardScore>(obj, nameof(kwCloudLeaderboardScore_isSentToServer))?.IsSent == true);

    // --- platform friends (the local service's are the cloud friends) ---

    public static int kwSocialFriends_getBaseFriendCount() => CloudSocialOf(nameof(kwSocialFriends_getBaseFriendCount))?.Friends.Count ?? 0;

    /// <summary>
    /// Takes no service handle, so there is no kind check, but it asks the same Friends.At as
    /// getFriend: index 2 means the same entry through either. The range of the index is left to
    /// Friends.At.
    /// </summary>
    public static nint kwSocialFriends_getBaseFriend(int friendIndex) => CloudSocialOf(nameof(kwSocialFriends_getBaseFriend))?.Friends.At(friendIndex) ?? 0;

    public static int kwSocialFriends_getFriendCount(nint obj) =>
        FriendsService(obj, nameof(kwSocialFriends_getFriendCount)) ? CloudSocialOf(nameof(kwSocialFriends_getFriendCount))?.Friends.Count ?? 0 : 0;

    public static nint kwSocialFriends_getFriend(nint obj, int friendIndex) =>
        FriendsService(obj, nameof(kwSocialFriends_getFriend)) ? CloudSocialOf(nameof(kwSocialFriends_getFriend))?.Friends.At(friendIndex) ?? 0 : 0;

    /// <summary>
    /// The requested size is not used. A wrong handle or a missing user id becomes a null owner,
    /// which RequestPicture answers with 0 through the callback, so a refusal here does not leave
    /// the caller waiting.
    /// </summary>
    public static void kwSocialFriends_requestMyProfileImage(nint obj, int requestedWidth, int requestedHeight, int callbackID) =>
        RequestPicture(FriendsService(obj, nameof(kwSocialFriends_requestMyProfileImage)) ? OwnUserId() : null, callbackID);

    public static nint kwSocialFriends_getMyProfileImageR(nint obj, int requestedWidth, int requestedHeight) =>
        FriendsService(obj, nameof(kwSocialFriends_getMyProfileImageR)) && OwnUserId() is { } me
        && CloudSocialOf(nameof(kwSocialFriends_getMyProfileImageR)) is { } s ? s.Friends.PictureAtHand(me) : 0;

    /// <summary>
    /// A friend has one mapping, for the local service. This lookup, the one by index and
    /// getMappingCount must agree: type kLocal or index 0 gives the mapping, the count is 1, and
    /// other types or indexes give 0.
    /// </summary>
    public static nint kwSocialFriend_getFriendMappingByService(nint obj, int serviceType) =>
        Get<NativeFriend>(obj, nameof(kwSocialFriend_getFriendMappingByService)) is { } f && serviceType == SocialStandIn.kLocal ? f.Mapping : 0;

    public static nint kwSocialFriend_getFriendMappingByIndex(nint obj, int mappingIndex) =>
        Get<NativeFriend>(obj, nameof(kwSocialFriend_getFriendMappingByIndex)) is { } f && mappingIndex == 0 ? f.Mapping : 0;

    public static nint kwSocialFriend_getUserID(nint obj) => Get<NativeFriend>(obj, nameof(kwSocialFriend_getUserID))?.UserIdText ?? 0;

    public static nint kwSocialFriend_getUserName(nint obj) => Get<NativeFriend>(obj, nameof(kwSocialFriend_getUserName))?.UserNameText ?? 0;

    public static nint kwSocialFriend_getSummaryStatus(nint obj) => Get<NativeFriend>(obj, nameof(kwSocialFriend_getSummaryStatus))?.SummaryStatus ?? 0;

    /// <summary>
    /// No field stands behind this: a handle that resolves to a friend is a game friend.
    /// </summary>
    public static int kwSocialFriend_isGameFriend(nint obj) => Bool(Get<NativeFriend>(obj, nameof(kwSocialFriend_isGameFriend)) != null);

    public static int kwSocialFriend_getMappingCount(nint obj) => Get<NativeFriend>(obj, nameof(kwSocialFriend_getMappingCount)) != null ? 1 : 0;

    /// <summary>
    /// The handle is resolved as a friend mapping, not as a friend, despite the prefix, and the
    /// user id comes from that mapping. If it does not resolve, the callback gets 0.
    /// </summary>
    public static void kwSocialFriend_requestProfileImage(nint obj, int requestedWidth, int requestedHeight, int callbackID) =>
        RequestPicture(Get<NativeFriendMapping>(obj, nameof(kwSocialFriend_requestProfileImage))?.UserId, callbackID);

    public static nint kwSocialFriend_getProfileImageR(nint obj, int requestedWidth, int requestedHeight) =>
        Get<NativeFriendMapping>(obj, nameof(kwSocialFriend_getProfileImageR)) is { } m && CloudSocialOf(nameof(kwSocialFriend_getProfileImageR)) is { } s
            ? s.Friends.PictureAtHand(m.UserId) : 0;

    public static int kwSocialFriendMapping_getServiceType(nint obj) =>
        Get<NativeFriendMapping>(obj, nameof(kwSocialFriendMapping_getServiceType)) != null ? SocialStandIn.kLocal : 0;

    public static nint kwSocialFriendMapping_getSocialID(nint obj) => Get<NativeFriendMapping>(obj, nameof(kwSocialFriendMapping_getSocialID))?.SocialIdText ?? 0;

    public static nint kwSocialFriendMapping_getName(nint obj) => Get<NativeFriendMapping>(obj, nameof(kwSocialFriendMapping_getName))?.NameText ?? 0;

    public static nint kwSocialFriendMapping_getSocialHash(nint obj) =>
        Get<NativeFriendMapping>(obj, nameof(kwSocialFriendMapping_getSocialHash))?.SocialHashText ?? 0;

    private static bool FriendsService(nint obj, string entry)
    {
        if (HandleTable.Get<NativeSocialService>(obj) is { Kind: SocialKind.Friends }) return true;
        // A zero handle is refused without a log line, another wrong handle with one. Posting,
        // further down, logs both.
        if (obj != 0) NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry}: not a friends service.");
        return false;
    }

    private static string? OwnUserId() => NativeModule.Current?.CloudIfMade?.Connection?.UserId;

    private static void RequestPicture(string? owner, int callbackID)
    {
        // With no module there is nothing to post through, so this is the one path that returns
        // without answering or handing on the callback.
        var module = RequireModule(nameof(RequestPicture));
        if (module == null) return;
        if (owner == null || module.Cloud.Connection == null)
        {
            // The caller waits on callbackID, so a request that cannot be made is answered with a
            // 0 picture rather than dropped.
            module.Post(new ReverseCall(ReverseSignature.P, callbackID, 0));
            return;
        }
        module.CloudSocial.Friends.RequestPicture(owner, callbackID);
    }

    // --- posting and invitations ---

    public static void kwSocialPosting_publish(nint obj, nint name, nint link, nint caption, nint pictureURL, nint description)
    {
        if (Posting(obj, nameof(kwSocialPosting_publish)) is { } s)
            s.Publish(UnmanagedBuffers.ReadUtf8(name), UnmanagedBuffers.ReadUtf8(link), UnmanagedBuffers.ReadUtf8(caption),
                UnmanagedBuffers.ReadUtf8(pictureURL), UnmanagedBuffers.ReadUtf8(description));
    }

    /// <summary>
    /// The returned path is dropped because CloudSocialService keeps it for publishScreenshot, so
    /// the capture must come first for the post to name it.
    /// </summary>
    public static void kwSocialPosting_captureScreenshot(nint obj) => Posting(obj, nameof(kwSocialPosting_captureScreenshot))?.CaptureScreenshot();

    public static void kwSocialPosting_publishScreenshot(nint obj, nint comment) =>
        Posting(obj, nameof(kwSocialPosting_publishScreenshot))?.PublishScreenshot(UnmanagedBuffers.ReadUtf8(comment));

    public static int kwSocialPosting_canTakeScreenshots(nint obj) => Bool(Posting(obj, nameof(kwSocialPosting_canTakeScreenshots))?.CanTakeScreenshots == true);

    public static void kwSocialChallenge_sendInviteToFriends(nint obj, nint message, nint title)
    {
        // The kind check comes first, so nothing is queued for a handle of another kind.
        // SendInvite only queues, so returning from this entry says nothing about delivery.
        if (HandleTable.Get<NativeSocialService>(obj) is not { Kind: SocialKind.Challenge })
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{nameof(kwSocialChallenge_sendInviteToFriends)}: not a challenge service.");
            return;
        }
        CloudSocialOf(nameof(kwSocialChallenge_sendInviteToFriends))?.SendInvite(UnmanagedBuffers.ReadUtf8(message), UnmanagedBuffers.ReadUtf8(title));
    }

    private static CloudSocialService? Posting(nint obj, string entry)
    {
        if (HandleTable.Get<NativeSocialService>(obj) is { Kind: SocialKind.Posting }) return CloudSocialOf(entry);
        NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry}: not a posting service.");
        return null;
    }

    /// <summary>
    /// The entry's name is handed on to RequireModule, and a null from there passes through to the
    /// callers, whose null checks turn it into 0, false or no action.
    /// </summary>
    private static CloudSocialService? CloudSocialOf(string entry) => RequireModule(entry)?.CloudSocial;
}
