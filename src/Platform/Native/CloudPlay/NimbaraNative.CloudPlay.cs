/*
 * Turns calls made with integer handles and text pointers into work on the CloudPlay module or
 * reads of the objects behind the handles. Simple getters resolve the handle with Get and read a
 * property, while sending, answering, collecting, incrementing and leaderboard lookups go through
 * PlayOf. A module, handle or name that cannot be resolved generally ends in 0, or in the caller's
 * default for the scalar and string configuration getters. Truth values leave as integers through
 * Bool, and event phases are worked out from the framework clock at the moment of the call.
 */
using System.Text.Json;
using Gainline.Platform.Native.CloudPlay;
using Gainline.Platform.Native.CloudSocial;

namespace Gainline.Platform.Native;

/// <summary>cloudServices_ friend requests, gifts and live event types; kwCloudFriendRequest_, kwCloudGiftReceived_, kwCloudGiftSent_ and kwCloudLiveEvent*_ operations.</summary>
public static partial class NimbaraNative
{
    /// <summary>
    /// Null when RequireModule finds no module, hence the ?. and fallback at the call sites. The
    /// type is written CloudPlay.CloudPlay because the bare name binds to the namespace from here.
    /// </summary>
    private static CloudPlay.CloudPlay? PlayOf(string entry) => RequireModule(entry)?.CloudSocial.Play;

    /// <summary>
    /// An empty list becomes a null pointer with length 0, and no buffer is made for it.
    /// </summary>
    private static nint Array(nint[] handles, out int length)
    {
        length = handles.Length;
        return handles.Length == 0 ? 0 : UnmanagedBuffers.Handles(handles);
    }

    // --- friend requests ---

    public static int cloudServices_sendFriendRequest(nint userID) =>
        Bool(KWStringText(userID) is { } id && PlayOf(nameof(cloudServices_sendFriendRequest))?.SendRequest(id) == true);

    /// <summary>
    /// Comparing with true folds a missing module into false, so the caller sees the same 0 for
    /// that as for a failed removal.
    /// </summary>
    public static int cloudServices_removeFriend(nint socialFriend) => Bool(PlayOf(nameof(cloudServices_removeFriend))?.RemoveFriend(socialFriend) == true);

    public static int cloudServices_friendRequestsReceived() => Bool(PlayOf(nameof(cloudServices_friendRequestsReceived))?.AnyReceived() == true);

    /// <summary>
    /// The empty array stands in when there is no module, so Array still runs and sets the length
    /// to 0.
    /// </summary>
    public static nint cloudServices_friendRequestsReceivedR(out int arrayLength) =>
        Array(PlayOf(nameof(cloudServices_friendRequestsReceivedR))?.ReceivedRequests() ?? [], out arrayLength);

    public static nint cloudServices_friendRequestsSentR(out int arrayLength) =>
        Array(PlayOf(nameof(cloudServices_friendRequestsSentR))?.SentRequests() ?? [], out arrayLength);

    /// <summary>
    /// FriendArray builds the buffer and sets the length itself, so this does not go through Array.
    /// The length is set to 0 first because the ?. skips FriendArray, and its out assignment, when
    /// there is no module.
    /// </summary>
    public static nint cloudServices_friendList(out int arrayLength)
    {
        arrayLength = 0;
        return PlayOf(nameof(cloudServices_friendList))?.FriendArray(out arrayLength) ?? 0;
    }

    public static int cloudServices_getNumberFriendsInvited() => (int)(PlayOf(nameof(cloudServices_getNumberFriendsInvited))?.Counts.Invited ?? 0);

    public static int cloudServices_getNumberFriendsInvitesAccepted() => (int)(PlayOf(nameof(cloudServices_getNumberFriendsInvitesAccepted))?.Counts.Accepted ?? 0);

    public static int cloudServices_getNumberFriends() => (int)(PlayOf(nameof(cloudServices_getNumberFriends))?.Counts.Friends ?? 0);

    /// <summary>
    /// Accepting and declining share Answer, with the flag choosing between them. The handle is
    /// passed on without a Get here, so checking it is up to Answer.
    /// </summary>
    public static int kwCloudFriendRequest_accept(nint obj) => Bool(PlayOf(nameof(kwCloudFriendRequest_accept))?.Answer(obj, true) == true);

    public static int kwCloudFriendRequest_decline(nint obj) => Bool(PlayOf(nameof(kwCloudFriendRequest_decline))?.Answer(obj, false) == true);

    public static nint kwCloudFriendRequest_getUserID(nint obj) => Get<NativeFriendRequest>(obj, nameof(kwCloudFriendRequest_getUserID))?.UserIdText ?? 0;

    public static nint kwCloudFriendRequest_getUserName(nint obj) => Get<NativeFriendRequest>(obj, nameof(kwCloudFriendRequest_getUserName))?.UserNameText ?? 0;

    public static long kwCloudFriendRequest_getExpiryTime(nint obj) => Get<NativeFriendRequest>(obj, nameof(kwCloudFriendRequest_getExpiryTime))?.Expiry ?? 0;

    public static int kwCloudFriendRequest_isReceivedFromAnotherUser(nint obj) =>
        Bool(Get<NativeFriendRequest>(obj, nameof(kwCloudFriendRequest_isReceivedFromAnotherUser))?.Received == true);

    /// <summary>
    /// True for any state but "open". After an accept that sets "accepted", this gives 1,
    /// hasBeenAccepted 1 and hasBeenDeclined 0; an unresolved handle gives 0 for all three.
    /// </summary>
    public static int kwCloudFriendRequest_hasBeenActioned(nint obj) => Bool(Get<NativeFriendRequest>(obj, nameof(kwCloudFriendRequest_hasBeenActioned))?.Actioned == true);

    public static int kwCloudFriendRequest_hasBeenAccepted(nint obj) =>
        Bool(Get<NativeFriendRequest>(obj, nameof(kwCloudFriendRequest_hasBeenAccepted))?.State == "accepted");

    public static int kwCloudFriendRequest_hasBeenDeclined(nint obj) =>
        Bool(Get<NativeFriendRequest>(obj, nameof(kwCloudFriendRequest_hasBeenDeclined))?.State == "declined");

    // --- gifts ---

    public static int cloudServices_sendGift(nint userID, nint giftID, int giftAmount) =>
        Bool(KWStringText(userID) is { } id && PlayOf(nameof(cloudServices_sendGift))?.SendGift(id, UnmanagedBuffers.ReadUtf8(giftID), giftAmount) == true);

    public static int cloudServices_giftsUncollected() => Bool(PlayOf(nameof(cloudServices_giftsUncollected))?.AnyUncollected() == true);

    public static nint cloudServices_giftsReceivedR(out int arrayLength) => Array(PlayOf(nameof(cloudServices_giftsReceivedR))?.ReceivedGifts() ?? [], out arrayLength);

    public static nint cloudServices_giftsSentR(out int arrayLength) => Array(PlayOf(nameof(cloudServices_giftsSentR))?.SentGifts() ?? [], out arrayLength);

    /// <summary>
    /// Like the friend request answers, this hands the raw handle on, and Collect has to check it.
    /// </summary>
    public static int kwCloudGiftReceived_collect(nint obj) => Bool(PlayOf(nameof(kwCloudGiftReceived_collect))?.Collect(obj) == true);

    /// <summary>
    /// The text is lent by the gift and disposed with it, so the returned handle must not be used
    /// after the gift is freed. The same holds for the other text getters on these objects.
    /// </summary>
    public static nint kwCloudGiftReceived_getID(nint obj) => Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_getID))?.IdText ?? 0;

    public static nint kwCloudGiftReceived_getSendingUserID(nint obj) => Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_getSendingUserID))?.SenderIdText ?? 0;

    public static nint kwCloudGiftReceived_getSendingUserName(nint obj) =>
        Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_getSendingUserName))?.SenderNameText ?? 0;

    public static nint kwCloudGiftReceived_getTransactionID(nint obj) =>
        Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_getTransactionID))?.TransactionText ?? 0;

    public static nint kwCloudGiftReceived_getRewardIdentifier(nint obj) =>
        Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_getRewardIdentifier))?.RewardText ?? 0;

    public static int kwCloudGiftReceived_getRewardAmount(nint obj) => Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_getRewardAmount))?.Amount ?? 0;

    public static int kwCloudGiftReceived_hasBeenActioned(nint obj) => Bool(Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_hasBeenActioned))?.Actioned == true);

    /// <summary>
    /// Reads a flag of its own, so hasBeenActioned cannot be used in its place.
    /// </summary>
    public static int kwCloudGiftReceived_hasBeenCollected(nint obj) => Bool(Get<NativeGiftReceived>(obj, nameof(kwCloudGiftReceived_hasBeenCollected))?.Collected == true);

    public static nint kwCloudGiftSent_getReceivingUserID(nint obj) => Get<NativeGiftSent>(obj, nameof(kwCloudGiftSent_getReceivingUserID))?.ReceiverText ?? 0;

    /// <summary>
    /// The time is given at construction, while Sent starts false, so a gift can report a time here
    /// before hasBeenSent turns 1.
    /// </summary>
    public static long kwCloudGiftSent_getSentTime(nint obj) => Get<NativeGiftSent>(obj, nameof(kwCloudGiftSent_getSentTime))?.SentTime ?? 0;

    public static int kwCloudGiftSent_hasBeenSent(nint obj) => Bool(Get<NativeGiftSent>(obj, nameof(kwCloudGiftSent_hasBeenSent))?.Sent == true);

    // --- live event types ---

    public static nint cloudServices_getLiveEventType(nint typeName) =>
        UnmanagedBuffers.ReadUtf8(typeName) is { } name ? PlayOf(nameof(cloudServices_getLiveEventType))?.Type(name) ?? 0 : 0;

    public static int kwCloudLiveEventType_getTypeID(nint obj) => Get<NativeLiveEventType>(obj, nameof(kwCloudLiveEventType_getTypeID))?.Id ?? 0;

    public static nint kwCloudLiveEventType_getTypeName(nint obj) => Get<NativeLiveEventType>(obj, nameof(kwCloudLiveEventType_getTypeName))?.NameText ?? 0;

    /// <summary>
    /// An unknown id gives 0 through GetValueOrDefault, and an unresolved type gives 0 through the
    /// fallback; the caller cannot tell the two apart.
    /// </summary>
    public static nint kwCloudLiveEventType_getLiveEventByEventID(nint obj, int eventID) =>
        Get<NativeLiveEventType>(obj, nameof(kwCloudLiveEventType_getLiveEventByEventID))?.Events.GetValueOrDefault(eventID) ?? 0;

    public static nint kwCloudLiveEventType_getLiveEventGroupByGroupID(nint obj, int groupID) =>
        Get<NativeLiveEventType>(obj, nameof(kwCloudLiveEventType_getLiveEventGroupByGroupID))?.Groups.GetValueOrDefault(groupID) ?? 0;

    /// <summary>
    /// Tests the permitted names, not the stored values: a valid name may have no value yet, and
    /// then reads as 0.
    /// </summary>
    public static int kwCloudLiveEventType_isGlobalResultAttributeValid(nint obj, nint attributeName) =>
        Bool(Get<NativeLiveEventType>(obj, nameof(kwCloudLiveEventType_isGlobalResultAttributeValid)) is { } t && UnmanagedBuffers.ReadUtf8(attributeName) is { } n && t.Global.Names.Contains(n));

    public static int kwCloudLiveEventType_incrementGlobalResultAttribute(nint obj, nint attributeName, double incrementAmount) =>
        IncrementResult<NativeLiveEventType>(obj, attributeName, incrementAmount, nameof(kwCloudLiveEventType_incrementGlobalResultAttribute));

    public static double kwCloudLiveEventType_getGlobalResultAttributeValue(nint obj, nint attributeName) =>
        Get<NativeLiveEventType>(obj, nameof(kwCloudLiveEventType_getGlobalResultAttributeValue))?.Global.Get(UnmanagedBuffers.ReadUtf8(attributeName)) ?? 0;

    public static int kwCloudLiveEventType_getLiveEventCount(nint obj) => EventCount(obj, t => t.All);

    public static int kwCloudLiveEventType_getActiveLiveEventCount(nint obj) => EventCount(obj, t => t.Active);

    public static int kwCloudLiveEventType_getFutureLiveEventCount(nint obj) => EventCount(obj, t => t.Future);

    public static int kwCloudLiveEventType_getPastLiveEventCount(nint obj) => EventCount(obj, t => t.Past);

    /// <summary>
    /// The index goes on unchecked, so its bounds are the business of CloudPlay.At.
    /// </summary>
    public static nint kwCloudLiveEventType_getLiveEventByIndex(nint obj, int index) => EventAt(obj, t => t.All, index);

    public static nint kwCloudLiveEventType_getActiveLiveEventByIndex(nint obj, int index) => EventAt(obj, t => t.Active, index);

    public static nint kwCloudLiveEventType_getFutureLiveEventByIndex(nint obj, int index) => EventAt(obj, t => t.Future, index);

    public static nint kwCloudLiveEventType_getPastLiveEventByIndex(nint obj, int index) => EventAt(obj, t => t.Past, index);

    /// <summary>
    /// The second argument to Board tells apart the leaderboards that share a type's Board value:
    /// "type" here, "group-7" for group 7 and "event-7" for event 7.
    /// </summary>
    public static nint kwCloudLiveEventType_getGlobalLeaderboard(nint obj) =>
        Get<NativeLiveEventType>(obj, nameof(kwCloudLiveEventType_getGlobalLeaderboard)) is { } t ? PlayOf(nameof(kwCloudLiveEventType_getGlobalLeaderboard))?.Board(t.Board, "type") ?? 0 : 0;

    /// <summary>
    /// Get serves just to check the handle. CloudPlay receives the handle and the selector rather
    /// than a list, so the list is picked inside Count. The name with the asterisk covers the four
    /// count entries, which share this method.
    /// </summary>
    private static int EventCount(nint obj, Func<NativeLiveEventType, List<nint>> list) =>
        Get<NativeLiveEventType>(obj, "kwCloudLiveEventType_get*LiveEventCount") != null ? PlayOf("kwCloudLiveEventType_get*LiveEventCount")?.Count(obj, list) ?? 0 : 0;

    /// <summary>
    /// Follows the same path as EventCount, with the index added; an unresolved type or missing
    /// module gives the null handle.
    /// </summary>
    private static nint EventAt(nint obj, Func<NativeLiveEventType, List<nint>> list, int index) =>
        Get<NativeLiveEventType>(obj, "kwCloudLiveEventType_get*LiveEventByIndex") != null ? PlayOf("kwCloudLiveEventType_get*LiveEventByIndex")?.At(obj, list, index) ?? 0 : 0;

    /// <summary>
    /// Increment takes a bare handle, so the entry's expected kind of object, T, has to be checked
    /// here. A null attribute name is not stopped on this side and reaches Increment.
    /// </summary>
    private static int IncrementResult<T>(nint obj, nint attributeName, double amount, string entry) where T : NativeObject =>
        Bool(Get<T>(obj, entry) != null && PlayOf(entry)?.Increment(obj, UnmanagedBuffers.ReadUtf8(attributeName), amount) == true);

    // --- groups ---

    public static int kwCloudLiveEventGroup_getGroupID(nint obj) => Get<NativeLiveEventGroup>(obj, nameof(kwCloudLiveEventGroup_getGroupID))?.Id ?? 0;

    public static nint kwCloudLiveEventGroup_getGroupName(nint obj) => Get<NativeLiveEventGroup>(obj, nameof(kwCloudLiveEventGroup_getGroupName))?.NameText ?? 0;

    /// <summary>
    /// The group holds no board itself: its Type handle is resolved through TypeOf and that type's
    /// Board is used. If the type no longer resolves, the result is 0 even though the group does.
    /// </summary>
    public static nint kwCloudLiveEventGroup_getGroupLeaderboard(nint obj) =>
        Get<NativeLiveEventGroup>(obj, nameof(kwCloudLiveEventGroup_getGroupLeaderboard)) is { } g && CloudPlay.CloudPlay.TypeOf(g.Type) is { } t
            ? PlayOf(nameof(kwCloudLiveEventGroup_getGroupLeaderboard))?.Board(t.Board, $"group-{g.Id}") ?? 0 : 0;

    public static int kwCloudLiveEventGroup_isGroupResultAttributeValid(nint obj, nint attributeName) =>
        Bool(Get<NativeLiveEventGroup>(obj, nameof(kwCloudLiveEventGroup_isGroupResultAttributeValid)) is { } g && UnmanagedBuffers.ReadUtf8(attributeName) is { } n && g.Results.Names.Contains(n));

    public static int kwCloudLiveEventGroup_incrementGroupResultAttribute(nint obj, nint attributeName, double incrementAmount) =>
        IncrementResult<NativeLiveEventGroup>(obj, attributeName, incrementAmount, nameof(kwCloudLiveEventGroup_incrementGroupResultAttribute));

    public static double kwCloudLiveEventGroup_getGroupResultAttributeValue(nint obj, nint attributeName) =>
        Get<NativeLiveEventGroup>(obj, nameof(kwCloudLiveEventGroup_getGroupResultAttributeValue))?.Results.Get(UnmanagedBuffers.ReadUtf8(attributeName)) ?? 0;

    // --- events ---

    public static int kwCloudLiveEvent_getEventID(nint obj) => Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getEventID))?.Id ?? 0;

    /// <summary>
    /// The three phase queries each read the clock anew, so a pair of calls can straddle a
    /// boundary. With Start 100, asking isActiveEvent at 99 and isFutureEvent at 100 gives 0 both
    /// times.
    /// </summary>
    public static int kwCloudLiveEvent_isActiveEvent(nint obj) => Bool(Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_isActiveEvent))?.At(timing_getCurrentTime()) == NativeLiveEvent.Phase.Active);

    /// <summary>
    /// Future is the enum's zero value, but an unresolved handle yields null, which does not equal
    /// it, so the answer is still 0.
    /// </summary>
    public static int kwCloudLiveEvent_isFutureEvent(nint obj) => Bool(Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_isFutureEvent))?.At(timing_getCurrentTime()) == NativeLiveEvent.Phase.Future);

    public static int kwCloudLiveEvent_isPastEvent(nint obj) => Bool(Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_isPastEvent))?.At(timing_getCurrentTime()) == NativeLiveEvent.Phase.Past);

    /// <summary>
    /// Counts to the end even before the event starts. With Start 100 and End 200, time 50 gives
    /// 150 and time 250 gives 0.
    /// </summary>
    public static int kwCloudLiveEvent_getSecondsRemaining(nint obj) =>
        Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getSecondsRemaining)) is { } e ? Seconds(e.End - timing_getCurrentTime()) : 0;

    /// <summary>
    /// Gives 0 once the event has started, and also for an unresolved handle.
    /// </summary>
    public static int kwCloudLiveEvent_getSecondsUntilStart(nint obj) =>
        Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getSecondsUntilStart)) is { } e ? Seconds(e.Start - timing_getCurrentTime()) : 0;

    /// <summary>
    /// The clamp must come before the cast. A span of 3000000000 becomes 2147483647, where a plain
    /// cast would wrap to a negative number; spans already over become 0.
    /// </summary>
    private static int Seconds(long s) => (int)Math.Clamp(s, 0, int.MaxValue);

    /// <summary>
    /// Also 0 when the event has had no group assigned.
    /// </summary>
    public static nint kwCloudLiveEvent_getLiveEventGroup(nint obj) => Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getLiveEventGroup))?.Group ?? 0;

    /// <summary>
    /// Presence is enough: an attribute holding JSON null is valid here, yet the typed getters fall
    /// back for it.
    /// </summary>
    public static int kwCloudLiveEvent_isConfigAttributeValid(nint obj, nint attributeName) =>
        Bool(Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_isConfigAttributeValid)) is { } e && e.TryConfig(UnmanagedBuffers.ReadUtf8(attributeName), out _));

    /// <summary>
    /// Looks at the kind alone, not the elements, so a 1 here does not promise that the integer
    /// array getter will succeed.
    /// </summary>
    public static int kwCloudLiveEvent_isConfigAttributeAnArray(nint obj, nint attributeName) =>
        Bool(Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_isConfigAttributeAnArray)) is { } e && e.TryConfig(UnmanagedBuffers.ReadUtf8(attributeName), out var v)
            && v.ValueKind == JsonValueKind.Array);

    /// <summary>
    /// The kind test guards TryGetInt32, which throws on anything but a number. A fraction such as
    /// 2.5, or 3000000000, which does not fit an int, gives the default rather than a rounded or
    /// wrapped value.
    /// </summary>
    public static int kwCloudLiveEvent_getConfigAttributeAsInteger(nint obj, nint attributeName, int defaultValue) =>
        Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getConfigAttributeAsInteger)) is { } e && e.TryConfig(UnmanagedBuffers.ReadUtf8(attributeName), out var v)
            && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    /// <summary>
    /// Whole numbers are accepted too, so 3 reads as 3.0. GetSingle throws on other kinds, hence
    /// the test before it.
    /// </summary>
    public static float kwCloudLiveEvent_getConfigAttributeAsFloat(nint obj, nint attributeName, float defaultValue) =>
        Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getConfigAttributeAsFloat)) is { } e && e.TryConfig(UnmanagedBuffers.ReadUtf8(attributeName), out var v)
            && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public static nint kwCloudLiveEvent_getConfigAttributeAsStringR(nint obj, nint attributeName, nint defaultValue)
    {
        // A missing or non-string attribute takes the text of the default. That text goes through
        // Create as a configured one does, so the caller's own handle is not what comes back.
        var text = Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getConfigAttributeAsStringR)) is { } e && e.TryConfig(UnmanagedBuffers.ReadUtf8(attributeName), out var v)
            && v.ValueKind == JsonValueKind.String ? v.GetString() : KWStringText(defaultValue);
        // Null arises when the default is needed but its handle has no string behind it. An empty
        // string is not null and still gets an object.
        return text == null ? 0 : NativeString.Create(text);
    }

    public static nint kwCloudLiveEvent_getConfigAttributeAsIntegerArrayR(nint obj, nint attributeName)
    {
        if (Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getConfigAttributeAsIntegerArrayR)) is not { } e
            || !e.TryConfig(UnmanagedBuffers.ReadUtf8(attributeName), out var v) || v.ValueKind != JsonValueKind.Array) return 0;
        var values = new List<int>();
        foreach (var item in v.EnumerateArray())
        {
            // One unfit element rejects the whole array, so the caller is not given a shortened
            // list with shifted positions: [1, 2, 3] gives three values, while [1, "x"] and [1,
            // 2.5] give 0.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var i)) return 0;
            values.Add(i);
        }
        // An empty JSON array still gets an object with no elements, which keeps it distinct from
        // the 0 for a missing or unsuitable attribute.
        return HandleTable.Add(new NativeIntArray(values.ToArray()));
    }

    public static int kwCloudLiveEvent_isResultAttributeValid(nint obj, nint attributeName) =>
        Bool(Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_isResultAttributeValid)) is { } e && UnmanagedBuffers.ReadUtf8(attributeName) is { } n && e.Results.Names.Contains(n));

    /// <summary>
    /// The type argument is what holds this entry to event handles, since all three increment
    /// entries end in the same Increment call.
    /// </summary>
    public static int kwCloudLiveEvent_incrementResultAttribute(nint obj, nint attributeName, double incrementAmount) =>
        IncrementResult<NativeLiveEvent>(obj, attributeName, incrementAmount, nameof(kwCloudLiveEvent_incrementResultAttribute));

    public static double kwCloudLiveEvent_getResultAttributeValue(nint obj, nint attributeName) =>
        Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getResultAttributeValue))?.Results.Get(UnmanagedBuffers.ReadUtf8(attributeName)) ?? 0;

    /// <summary>
    /// Derived from the lookup at index 0, so count and lookup follow the same rule: at most one
    /// leaderboard, and none when Board or the event's type gives nothing.
    /// </summary>
    public static int kwCloudLiveEvent_getLeaderboardCount(nint obj) => kwCloudLiveEvent_getLeaderboardByIndex(obj, 0) != 0 ? 1 : 0;

    /// <summary>
    /// Any index but 0 returns 0 before the handle is looked at. Event 12 asks its type's board for
    /// "event-12".
    /// </summary>
    public static nint kwCloudLiveEvent_getLeaderboardByIndex(nint obj, int index) =>
        index == 0 && Get<NativeLiveEvent>(obj, nameof(kwCloudLiveEvent_getLeaderboardByIndex)) is { } e && CloudPlay.CloudPlay.TypeOf(e.Type) is { } t
            ? PlayOf(nameof(kwCloudLiveEvent_getLeaderboardByIndex))?.Board(t.Board, $"event-{e.Id}") ?? 0 : 0;

    /// <summary>
    /// Expects the handle of a string object, not a pointer to characters, which ReadUtf8 takes.
    /// The two are mixed in one signature: sendGift reads userID this way but giftID as UTF-8, so
    /// the arguments are not interchangeable.
    /// </summary>
    private static string? KWStringText(nint handle) => HandleTable.Get<NativeString>(handle)?.Text;
}
