/*
 * Wraps the native cloud entries as static members that can be called whether or not the module is
 * there. A member first checks Up; without the module, commands do nothing and reads give a
 * neutral value such as null, false, 0 or the first enum value. Arguments are turned into native
 * texts or 1 and 0 for the call, and results come back through BorrowedText, OwnedText or
 * BorrowedBlob, depending on who must release the handle. The static constructor requests set-up
 * of the module and clears the kept account descriptions after each one.
 */
using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud;

/// <summary>
/// The cloud service of the native module: account, synchronisation of saved game state, server choice,
/// days of use and the game-state sections. Every member crosses into the module afresh; only the three
/// account descriptions are kept once found.
/// </summary>
public static partial class CloudServices
{
    private const string kCaller = "CloudServices";

    /// <summary>
    /// Native status numbers are cast straight to this enum, here and in the status event, so the
    /// values must stay equal to the module's.
    /// </summary>
    public enum SyncStatus
    {
        Idle = 0,
        NetworkUnreachable = 1,
        ServiceFailed = 2,
        InstallClash = 3,
        AccountSwitchInProgress = 4,
        AccountSwitchedRestart = 5,
        Synchronising = 6,
        CloudDataAvailable = 7,
        Synchronised = 8,
        WaitingForPrimarySocial = 9,
        Startup = 10,
        AttemptReconnect = 11,
        Reconnecting = 12,
        ClientUpdateRequired = 13,
        Paused = 14,
        NonBlockingStartupMessage = 15,
        BlockingStartupMessage = 16,
    }

    /// <summary>
    /// Crosses the boundary as its number in both directions, through URL and GetURLPath;
    /// renumbering a member would select a different server.
    /// </summary>
    public enum CloudServicesUrl
    {
        Live = 0,
        AlternativeLive = 1,
        Stage = 2,
        AlternativeStage = 3,
        Debug = 4,
        AlternativeDebug = 5,
    }

    public enum SocialNetwork
    {
        None = 0,
        Facebook = 1,
    }

    static CloudServices()
    {
        // Account handles belong to one run of the module; a module set up anew hands out new ones.
        PluginInterface.SetUpCompleted += () => s_currentAccountInformation = s_newAccountInformation = s_orphanedAccountInformation = null;
        // Comes after the subscription, so that a set-up finishing within this call is also seen
        // by the handler above.
        PluginInterface.EnsureSetup();
    }

    /// <summary>
    /// Asked again on each use and not cached, since the module can be set up anew while the
    /// program runs.
    /// </summary>
    private static bool Up => PluginInterface.CheckAvailable(kCaller);

    public static void ServiceStart(bool withOrphanedAccount)
    {
        if (Up) NimbaraNative.cloudServices_serviceStart(withOrphanedAccount ? 1 : 0);
    }

    public static void ContinueFromStartupMessage()
    {
        if (Up) NimbaraNative.cloudServices_continueFromStartupMessage();
    }

    /// <summary>The answer to <see cref="Events.OnAccountSwitchRequired"/>: true switches, false keeps the current account.</summary>
    public static void SwitchAccount(bool doSwitch)
    {
        if (Up) NimbaraNative.cloudServices_switchAccount(doSwitch ? 1 : 0);
    }

    public static void ClearSummaryStatus()
    {
        if (Up) NimbaraNative.cloudServices_clearSummaryStatus();
    }

    public static void DebugEnableLocalCloudStorage()
    {
        if (Up) NimbaraNative.cloudServices_debugEnableLocalCloudStorage();
    }

    public static void SyncImmediately()
    {
        if (Up) NimbaraNative.cloudServices_syncImmediately();
    }

    /// <summary>
    /// False can mean that the module declined or that it is not available.
    /// </summary>
    public static bool UnreachableForceRetry() => Up && NimbaraNative.cloudServices_unreachableForceRetry() != 0;

    /// <summary>
    /// The native copy of the argument is freed when the method ends, after the call has used it.
    /// The result belongs to the caller, so OwnedText copies and releases it.
    /// </summary>
    public static string? ConvertDisplayUIDToUserID(string? displayUID)
    {
        if (!Up) return null;
        using var uid = new NativeUTF8String(displayUID);
        return OwnedText(NimbaraNative.cloudServices_convertDisplayUIDToUserIDR(uid));
    }

    public static bool WasActiveOnRetainedDay(int dayIndex) => Up && NimbaraNative.cloudServices_wasActiveOnRetainedDay(dayIndex) != 0;

    /// <summary>One flag per day from start to end inclusive; an end of start - 1 gives none, a smaller end is an error.</summary>
    public static unsafe bool[] GetRetainedDayActivity(int startDayIndex, int endDayIndex)
    {
        // Compared as long because start - 1 would wrap around for the smallest int. With start 5,
        // end 4 passes and gives an empty array, while end 3 throws. The check comes before Up, so
        // a wrong range fails even without the module.
        if ((long)endDayIndex < (long)startDayIndex - 1)
            throw new ArgumentOutOfRangeException(nameof(endDayIndex), endDayIndex, $"The end day must be at least {(long)startDayIndex - 1}.");
        // Both ends count: days 3 to 5 give 5 - 3 + 1 = 3 flags, with the flag for day 3 at index
        // 0.
        int count = endDayIndex - startDayIndex + 1;
        if (!Up) return new bool[count];
        var days = NimbaraNative.cloudServices_getRetainedDayActivity(startDayIndex, endDayIndex);
        // No buffer reads as no activity: the array still has the requested length, all false, and
        // there is nothing to free.
        if (days == 0) return new bool[count];
        try
        {
            var result = new bool[count];
            // The span trusts count and cannot check the native buffer, which must hold at least
            // one byte per requested day. The flags are copied out because the buffer is freed
            // below.
            var bytes = new ReadOnlySpan<byte>((void*)days, count);
            for (int i = 0; i < count; i++) result[i] = bytes[i] != 0;
            return result;
        }
        finally
        {
            // In the finally block so that the module's array is given back even if allocating or
            // filling the result throws.
            PluginHelpers.FreeNativeObjectArray(days);
        }
    }

    /// <summary>
    /// 0 stands for no active days as well as for an unavailable module.
    /// </summary>
    public static int GetRetainedDayCount(int startDayIndex, int endDayIndex) =>
        Up ? NimbaraNative.cloudServices_getRetainedDayCount(startDayIndex, endDayIndex) : 0;

    /// <summary>The outcome arrives as <see cref="Events.OnEmailRegistered"/> or <see cref="Events.OnEmailRegisterFailed"/>.</summary>
    public static void RegisterEmailAddress(string? emailAddress, bool userAgreesAllowContact)
    {
        if (!Up) return;
        // The using declaration keeps the native text alive until the method returns, so the
        // pointer is valid throughout the call below.
        using var address = new NativeUTF8String(emailAddress);
        NimbaraNative.cloudServices_registerEmailAddress(address, userAgreesAllowContact ? 1 : 0);
    }

    /// <summary>The outcome arrives as <see cref="Events.OnEmailSent"/> or <see cref="Events.OnEmailSendFailed"/>.</summary>
    public static void SendEmailAsText(string? fromEmailAddress, string? subject, string? message)
    {
        if (!Up) return;
        using var from = new NativeUTF8String(fromEmailAddress);
        using var s = new NativeUTF8String(subject);
        using var m = new NativeUTF8String(message);
        NimbaraNative.cloudServices_sendEmailAsText(from, s, m);
    }

    // The module has no separate entry for HTML mail.
    public static void SendEmailAsHtml(string? fromEmailAddress, string? subject, string? message) =>
        SendEmailAsText(fromEmailAddress, subject, message);

    /// <summary>
    /// Both texts may be null here; what a null becomes is decided by NativeUTF8String. The network
    /// is passed as its enum number.
    /// </summary>
    public static void SetSocialNetworkIdentity(SocialNetwork socialNetwork, string? uniqueIdentifier, string? userName, bool isLoggedIn)
    {
        if (!Up) return;
        using var id = new NativeUTF8String(uniqueIdentifier);
        using var name = new NativeUTF8String(userName);
        NimbaraNative.cloudServices_setSocialNetworkIdentity((int)socialNetwork, id, name, isLoggedIn ? 1 : 0);
    }

    public static string? GetURLPath(CloudServicesUrl url) => Up ? BorrowedText(NimbaraNative.cloudServices_getUrlPath((int)url)) : null;

    public static bool Enabled => Up && NimbaraNative.cloudServices_getEnabled() != 0;

    /// <summary>
    /// Idle is also the answer without the module, so it does not prove that the service is
    /// running; Enabled tells more.
    /// </summary>
    public static SyncStatus SynchroniseStatus => Up ? (SyncStatus)NimbaraNative.cloudServices_getSynchroniseStatus() : SyncStatus.Idle;

    public static CloudServicesUrl URL
    {
        // Live is the fallback without the module, and a set in that state is dropped, so a read
        // after it still gives Live.
        get => Up ? (CloudServicesUrl)NimbaraNative.cloudServices_getUrl() : CloudServicesUrl.Live;
        set
        {
            if (Up) NimbaraNative.cloudServices_setUrl((int)value);
        }
    }

    public static string? URLName => Up ? BorrowedText(NimbaraNative.cloudServices_getUrlName()) : null;

    public static bool IsInStartupProcess => Up && NimbaraNative.cloudServices_getIsInStartupProcess() != 0;

    public static string? StartupMessage => Up ? BorrowedText(NimbaraNative.cloudServices_getStartupMessage()) : null;

    public static bool AccountSwitchRequired => Up && NimbaraNative.cloudServices_getAccountSwitchRequired() != 0;

    /// <summary>
    /// The getter makes a new borrowed wrapper on each read, or null for a zero handle. Setting
    /// null passes a zero handle on to the module.
    /// </summary>
    public static KWKeyedDataBlob? SummaryStatus
    {
        get => Up ? BorrowedBlob(NimbaraNative.cloudServices_getSummaryStatus()) : null;
        set
        {
            if (Up) NimbaraNative.cloudServices_setSummaryStatus(value?.Ptr ?? 0);
        }
    }

    public static string? GamerName
    {
        get => Up ? BorrowedText(NimbaraNative.cloudServices_getGamerName()) : null;
        set
        {
            if (!Up) return;
            // This entry takes a native string object and not UTF-8 bytes, so one is created for
            // the call. Null is stored as an empty name.
            var text = new KWString(value ?? "");
            try
            {
                NimbaraNative.cloudServices_setGamerName(text.Ptr);
            }
            finally
            {
                // Released at once, even when the call throws, instead of leaving the native
                // string to a later clean-up.
                text.ReleaseNow();
            }
        }
    }

    public static int SaveGamePriority
    {
        get => Up ? NimbaraNative.cloudServices_getSaveGamePriority() : 0;
        set
        {
            if (Up) NimbaraNative.cloudServices_setSaveGamePriority(value);
        }
    }

    public static int ConsecutiveDaysOfUse => Up ? NimbaraNative.cloudServices_getConsecutiveDaysOfUse() : 0;

    /// <summary>Today's day number, counted from the install day (0).</summary>
    public static int DaysSinceInstall => Up ? NimbaraNative.cloudServices_getDaysSinceInstall() : 0;

    public static int TotalRetainedDays => Up ? NimbaraNative.cloudServices_getTotalRetainedDays() : 0;

    public static int NextGameStateVersion => Up ? NimbaraNative.cloudServices_getNextGameStateVersion() : 0;

    /// <summary>
    /// The entry returns a pointer to UTF-8 bytes, not a string object; BorrowedText would take
    /// that pointer for an object handle. LastFailureErrorString follows the same rule.
    /// </summary>
    public static string? AppID => Up ? PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.cloudServices_getAppID()) : null;

    /// <summary>The user id in the form shown to the user.</summary>
    public static string? DisplayUID => Up ? OwnedText(NimbaraNative.cloudServices_getDisplayUIDR()) : null;

    public static int UnreachableRetryCountdown => Up ? NimbaraNative.cloudServices_getUnreachableRetryCountdown() : 0;

    public static string? ActivityFeedString => Up ? BorrowedText(NimbaraNative.cloudServices_getActivityFeedString()) : null;

    public static int LastFailureErrorCode => Up ? NimbaraNative.cloudServices_getLastFailureErrorCode() : 0;

    public static string? LastFailureErrorString => Up ? PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.cloudServices_getLastFailureErrorString()) : null;

    public static bool HasDebugAccess => Up && NimbaraNative.cloudServices_hasDebugAccess() != 0;

    // Rules for texts and blobs coming out of the module.
    internal static string? BorrowedText(nint handle) => handle == 0 ? null : new KWString(handle, false).Value;

    /// <summary>
    /// For entries that hand over ownership, as those ending in R do here. Using BorrowedText on
    /// such a handle would leak it, and using this on a borrowed one would release an object the
    /// module still holds.
    /// </summary>
    internal static string? OwnedText(nint handle)
    {
        if (handle == 0) return null;
        var text = new KWString(handle, true);
        // The text must be read before the release, since the handle may no longer be valid after
        // it.
        var value = text.Value;
        text.ReleaseNow();
        return value;
    }

    /// <summary>
    /// A zero handle becomes null here, unlike in AccessGameStateData, which returns a wrapper
    /// around the zero handle.
    /// </summary>
    internal static KWKeyedDataBlob? BorrowedBlob(nint handle) => handle == 0 ? null : new KWKeyedDataBlob(handle, false);
}
