/*
 * Connects a managed callback to a numbered event of the native module. Each RegisterEvent
 * overload stores its action through DelegateWrapper, which returns an id, then Register hands the
 * event number and that id to eventManager_registerEvent. When the module calls back with the id,
 * an entry point in NativeDelegateTypes finds the action and queues it. The action's parameter
 * types must match the ones the event is delivered with, since the lookup searches only that
 * signature's table and drops the event if the id is not there.
 */
namespace Nimbara.Helpers;

/// <summary>Subscribes managed callbacks to the module's numbered events; they run on the main thread in the next pumped frame.</summary>
public static class EventManager
{
    /// <summary>
    /// The numbers go to the module as plain ints, so they must not shift when members are added or
    /// sorted.
    /// </summary>
    public enum EventID
    {
        Cloud_OnSyncStateChange = 0,
        Cloud_OnStartupMessage = 1,
        Cloud_OnActivityFeedStringChange = 2,
        Cloud_OnAccountSwitchRequired = 3,
        Cloud_OnSaveRetrieved = 4,
        Cloud_OnSaveCompleted = 5,
        Cloud_OnUserIDChange = 6,
        Cloud_OnEmailRegistered = 7,
        Cloud_OnEmailRegisterFailed = 8,
        Cloud_OnEmailSent = 9,
        Cloud_OnEmailSendFailed = 10,
        Cloud_OnError = 11,
        Cloud_OnUserMessageReceived = 12,
        Cloud_OnLiveEventStart = 13,
        Cloud_OnLiveEventEnd = 14,
        Cloud_OnFriendRequestReceived = 15,
        Cloud_OnFriendRequestActioned = 16,
        Cloud_OnFriendRequestAccepted = 17,
        Cloud_OnFriendRequestDeclined = 18,
        Cloud_OnFriendRequestSent = 19,
        Cloud_OnGiftReceived = 20,
        Cloud_OnGiftActioned = 21,
        Cloud_OnGiftCollected = 22,
        Cloud_OnGiftSent = 23,
        Cloud_OnLeaderboardUpdated = 24,
        Economy_OnCurrencyBalanceChange = 25,
        Economy_OnCurrencyRegenerate = 26,
        Economy_OnVirtualItemGranted = 27,
        Economy_OnVirtualItemEquip = 28,
        Economy_OnVirtualItemUnequip = 29,
        Economy_OnVirtualItemBurn = 30,
        Economy_OnVirtualItemDelivered = 31,
        Economy_OnVirtualItemConsume = 32,
        Economy_OnInventoryConsume = 33,
        Economy_OnIAPBuySuccess = 34,
        Economy_OnIAPBuyFailure = 35,
        Economy_OnCurrencyIAPBuySuccess = 36,
        Economy_OnVirtualItemIAPBuySuccess = 37,
        /// <summary>
        /// The sequence goes from 37 to 39; without the explicit value this member would become 38
        /// and register for a different number.
        /// </summary>
        Economy_OnCustomIAPBuySuccess = 39,
        Economy_OnXPChange = 40,
        Economy_OnLevelChange = 41,
        Notifications_OnNotificationResponse = 42,
        Social_OnSocialServiceAuthChange = 43,
        Social_OnAchievementProgress = 44,
        Social_OnAchievementComplete = 45,
        Social_OnFriendsListChange = 46,
    }

    /// <summary>
    /// An explicit static constructor runs just before the first use of a static method here, so
    /// EnsureSetup has been called before a registration reaches the module.
    /// </summary>
    static EventManager() => PluginInterface.EnsureSetup();

    /// <summary>
    /// The action is cached before Register runs, so an event that fires right after registration
    /// already finds it. Passing false for oneShot keeps the entry after a delivery, which lets the
    /// event fire repeatedly.
    /// </summary>
    public static void RegisterEvent(EventID eventID, Action action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<int> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<nint> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<int, int> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<int, nint> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<nint, bool> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<nint, int> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<nint, long> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<nint, nint> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<int, nint, int> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<nint, long, long> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));
    public static void RegisterEvent(EventID eventID, Action<nint, nint, nint> action) => Register(eventID, DelegateWrapper.CacheDelegate(action, false));

    private static void Register(EventID eventID, int callbackID)
    {
        // The native call is skipped when CheckAvailable returns false; the text names the call
        // and the event, for example EventManager.RegisterEvent(Cloud_OnError).
        if (PluginInterface.CheckAvailable($"EventManager.RegisterEvent({eventID})"))
            Gainline.Platform.Native.NimbaraNative.eventManager_registerEvent((int)eventID, callbackID);
    }
}
