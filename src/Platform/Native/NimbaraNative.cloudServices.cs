/*
 * Exposes the cloud service of the running module as flat functions that take and return ints and
 * nint values. Most entries find the service through the Cloud helper, which logs the entry's name
 * and yields null when no module is set up; the entry then does nothing or returns a neutral value
 * such as 0. Incoming text is mostly read from UTF-8 pointers, while outgoing text is either a new
 * NativeString or one looked up by key in the service's Texts. Some outcomes are not returned but
 * raised as events, which reach their subscribers through the module's worker.
 */
namespace Gainline.Platform.Native;

/// <summary>
/// cloudServices_ and cloudAccountInfo_: the scripted cloud service, game-state sections and days of use.
/// Texts out are borrowed unless the entry ends in R.
/// </summary>
public static partial class NimbaraNative
{
    public static void cloudServices_serviceStart(int withOrphanedAccount) => Cloud(nameof(cloudServices_serviceStart))?.Start();

    /// <summary>
    /// Nothing to continue from, since cloudServices_getStartupMessage returns 0 in every state.
    /// </summary>
    public static void cloudServices_continueFromStartupMessage() { }

    // The local backend never asks for an account switch, so there is nothing to switch to.
    public static void cloudServices_switchAccount(int doSwitch) =>
        NativeModule.Debug(NativeModule.ErrorLevel.Info, "cloudServices_switchAccount: no account switch is pending.");

    public static void cloudServices_clearSummaryStatus() => Cloud(nameof(cloudServices_clearSummaryStatus))?.ClearSummaryStatus();

    // Sections always live on the device; this only stops talking to the service.
    public static void cloudServices_debugEnableLocalCloudStorage() => Cloud(nameof(cloudServices_debugEnableLocalCloudStorage))?.DisconnectToLocalStorage();

    public static void cloudServices_syncImmediately()
    {
        Cloud(nameof(cloudServices_syncImmediately))?.SyncImmediately();
        // Reached through null checks alone, so a module without the social part skips this step
        // and logs nothing for it.
        NativeModule.Current?.CloudSocialIfMade?.Play.FetchSoon();
    }

    public static int cloudServices_unreachableForceRetry() => Bool(Cloud(nameof(cloudServices_unreachableForceRetry))?.ForceRetry() ?? false);

    /// <summary>
    /// Uses only a static conversion, so it works without a running module. An id that cannot be
    /// converted gives 0; otherwise the caller receives a new string to release.
    /// </summary>
    public static nint cloudServices_convertDisplayUIDToUserIDR(nint displayUID) =>
        CloudService.FromDisplayUid(UnmanagedBuffers.ReadUtf8(displayUID)) is { } id ? NativeString.Create(id) : 0;

    public static int cloudServices_wasActiveOnRetainedDay(int dayIndex) => Bool(Cloud(nameof(cloudServices_wasActiveOnRetainedDay))?.WasActiveOn(dayIndex) ?? false);

    /// <summary>One byte per day from start to end (caller frees it); an end below start - 1 is refused with a null pointer.</summary>
    public static unsafe nint cloudServices_getRetainedDayActivity(int startDayIndex, int endDayIndex)
    {
        // Widened to long because int.MinValue - 1 would wrap to int.MaxValue and refuse nearly
        // any end. With start 5, an end of 4 passes as an empty range and an end of 3 is refused.
        if ((long)endDayIndex < (long)startDayIndex - 1)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloudServices_getRetainedDayActivity: the range {startDayIndex} to {endDayIndex} is reversed.");
            return 0;
        }
        // Both ends count, so days 10 to 12 give three entries. Without a module the array has the
        // same length and is all false, so the caller can still read one byte per requested day.
        var days = Cloud(nameof(cloudServices_getRetainedDayActivity))?.ActiveDays(startDayIndex, endDayIndex)
            ?? new bool[endDayIndex - startDayIndex + 1];
        var p = UnmanagedBuffers.Allocate(days.Length);
        // Written out as 1 or 0 by hand, so the caller gets plain bytes that do not depend on how
        // a managed bool is stored.
        for (int i = 0; i < days.Length; i++) ((byte*)p)[i] = days[i] ? (byte)1 : (byte)0;
        return p;
    }

    public static int cloudServices_getRetainedDayCount(int startDayIndex, int endDayIndex) =>
        Cloud(nameof(cloudServices_getRetainedDayCount))?.CountActiveDays(startDayIndex, endDayIndex) ?? 0;

    // The local backend keeps no addresses: only the outcome comes back, as an event. Addresses are never logged.
    public static void cloudServices_registerEmailAddress(nint emailAddress, int userAgreesAllowContact)
    {
        // Asked for first, so without a module the address is not even read and no event is
        // raised.
        var cloud = Cloud(nameof(cloudServices_registerEmailAddress));
        if (cloud == null) return;
        var address = UnmanagedBuffers.ReadUtf8(emailAddress);
        bool plausible = address != null && address.IndexOf('@') > 0 && address.IndexOf('@') < address.Length - 1;
        // Event 7 stands for a plausible address and 8 for a refused one. Raise queues the
        // callbacks on the worker, so the outcome arrives separately from this call's return.
        NativeModule.Current?.Raise(plausible ? 7 : 8);
    }

    // The local backend has no mail service: a send is reported as failed, never as sent.
    public static void cloudServices_sendEmailAsText(nint fromEmailAddress, nint subject, nint message)
    {
        var cloud = Cloud(nameof(cloudServices_sendEmailAsText));
        if (cloud == null) return;
        // Reported before event 10 is raised, so the service already has the code and text when a
        // listener hears of the failure.
        cloud.ReportFailure(503, "E-mail cannot be sent: the local backend has no mail service.");
        NativeModule.Current?.Raise(10);
    }

    /// <summary>
    /// The two texts are read only when the service exists, and a null text is passed on as null.
    /// Any non-zero isLoggedIn counts as logged in.
    /// </summary>
    public static void cloudServices_setSocialNetworkIdentity(int socialNetwork, nint uniqueIdentifier, nint userName, int isLoggedIn) =>
        Cloud(nameof(cloudServices_setSocialNetworkIdentity))?.SetSocialIdentity(socialNetwork,
            UnmanagedBuffers.ReadUtf8(uniqueIdentifier), UnmanagedBuffers.ReadUtf8(userName), isLoggedIn != 0);

    /// <summary>
    /// The key contains the url number, "url-path-2" for 2, so paths of different urls do not share
    /// one entry in Texts.
    /// </summary>
    public static nint cloudServices_getUrlPath(int url) => Cloud(nameof(cloudServices_getUrlPath))?.Texts.KWString("url-path-" + url, CloudService.UrlPath(url)) ?? 0;

    /// <summary>
    /// Reads Current directly instead of going through Cloud, so asking before setup or after
    /// shutdown logs no error.
    /// </summary>
    public static int cloudServices_getEnabled() => Bool(NativeModule.Current != null);

    /// <summary>
    /// Without a module the answer is Idle, the same value an idle service gives; only the logged
    /// error tells them apart.
    /// </summary>
    public static int cloudServices_getSynchroniseStatus() => (int)(Cloud(nameof(cloudServices_getSynchroniseStatus))?.Status ?? CloudStatus.Idle);

    public static int cloudServices_getUrl() => Cloud(nameof(cloudServices_getUrl))?.Url ?? 0;

    public static void cloudServices_setUrl(int url)
    {
        // A number without a server name is refused before the service is touched, so the previous
        // url stays in force.
        if (CloudService.UrlName(url) == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloudServices_setUrl: {url} is not a server.");
            return;
        }
        if (Cloud(nameof(cloudServices_setUrl)) is { } cloud) cloud.Url = url;
    }

    public static nint cloudServices_getUrlName() =>
        Cloud(nameof(cloudServices_getUrlName)) is { } cloud ? cloud.Texts.KWString("url-name", CloudService.UrlName(cloud.Url)) : 0;

    public static int cloudServices_getIsInStartupProcess() => Bool(Cloud(nameof(cloudServices_getIsInStartupProcess))?.IsInStartupProcess ?? false);

    public static nint cloudServices_getStartupMessage() => 0;

    public static int cloudServices_getAccountSwitchRequired() => 0;

    public static nint cloudServices_getSummaryStatus() => Cloud(nameof(cloudServices_getSummaryStatus))?.SummaryStatus ?? 0;

    public static void cloudServices_setSummaryStatus(nint summaryStatus)
    {
        if (Cloud(nameof(cloudServices_setSummaryStatus)) is { } cloud) cloud.SummaryStatus = summaryStatus;
    }

    public static nint cloudServices_getGamerName() =>
        Cloud(nameof(cloudServices_getGamerName)) is { } cloud ? cloud.Texts.KWString("gamer-name", cloud.GamerName) : 0;

    public static void cloudServices_setGamerName(nint gamerName)
    {
        // Takes the handle of a NativeString, not a UTF-8 pointer as most text parameters here do.
        // Only a null result is dropped, leaving the name as it was; an empty string is passed on.
        var text = Get<NativeString>(gamerName, nameof(cloudServices_setGamerName))?.Text;
        if (text != null) Cloud(nameof(cloudServices_setGamerName))?.SetGamerName(text);
    }

    public static int cloudServices_getSaveGamePriority() => Cloud(nameof(cloudServices_getSaveGamePriority))?.SaveGamePriority ?? 0;
    public static void cloudServices_setSaveGamePriority(int priority) => Cloud(nameof(cloudServices_setSaveGamePriority))?.SetSaveGamePriority(priority);

    public static int cloudServices_getConsecutiveDaysOfUse() => Cloud(nameof(cloudServices_getConsecutiveDaysOfUse))?.ConsecutiveDaysOfUse ?? 0;
    public static int cloudServices_getDaysSinceInstall() => Cloud(nameof(cloudServices_getDaysSinceInstall))?.DaysSinceInstall ?? 0;
    public static int cloudServices_getTotalRetainedDays() => Cloud(nameof(cloudServices_getTotalRetainedDays))?.TotalRetainedDays ?? 0;
    public static int cloudServices_getNextGameStateVersion() => Cloud(nameof(cloudServices_getNextGameStateVersion))?.NextGameStateVersion ?? 0;

    /// <summary>
    /// Made with Texts.Utf8, like the last failure text, whereas the gamer name and url name use
    /// Texts.KWString. Callers depend on which kind an entry returns, so the two must not be
    /// swapped.
    /// </summary>
    public static nint cloudServices_getAppID() => Cloud(nameof(cloudServices_getAppID))?.Texts.Utf8("app-id", CloudService.AppId) ?? 0;

    /// <summary>
    /// Each call creates a new string, and the caller has to release each one.
    /// </summary>
    public static nint cloudServices_getDisplayUIDR() => Cloud(nameof(cloudServices_getDisplayUIDR)) is { } cloud ? NativeString.Create(cloud.DisplayUid) : 0;

    public static int cloudServices_getUnreachableRetryCountdown() => Cloud(nameof(cloudServices_getUnreachableRetryCountdown))?.RetryCountdown ?? 0;

    public static nint cloudServices_getActivityFeedString() => 0;

    public static int cloudServices_getLastFailureErrorCode() => Cloud(nameof(cloudServices_getLastFailureErrorCode))?.LastFailureCode ?? 0;

    public static nint cloudServices_getLastFailureErrorString() =>
        Cloud(nameof(cloudServices_getLastFailureErrorString)) is { } cloud ? cloud.Texts.Utf8("last-failure", cloud.LastFailureText) : 0;

    public static int cloudServices_hasDebugAccess() => 0;

    /// <summary>The named game-state section, borrowed; the name is data only (a key in the store, never a path or SQL).</summary>
    public static nint cloudServices_accessGameStateData(nint identifier)
    {
        var name = UnmanagedBuffers.ReadUtf8(identifier);
        // Names are refused if they hold a character from U+0000 to U+001F or U+007F to U+009F, so
        // a tab fails and a space passes. The length limit counts UTF-16 units and is inclusive.
        if (string.IsNullOrEmpty(name) || name.Length > kMaxFileNameLength || name.AsSpan().ContainsAnyInRange('\u0000', '\u001f') || name.AsSpan().ContainsAnyInRange('\u007f', '\u009f'))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "cloudServices_accessGameStateData: the section name is empty, too long or has control characters.");
            return 0;
        }
        // Sections belong to the module, not the cloud service, hence RequireModule. The module
        // holds the reference behind this handle and releases it in Dispose, so a caller that
        // releases it would take that reference away.
        return RequireModule(nameof(cloudServices_accessGameStateData))?.AccessSection(name) ?? 0;
    }

    public static void cloudServices_acceptDownloadedCloudData(int lockSavingGameStateData) =>
        Cloud(nameof(cloudServices_acceptDownloadedCloudData))?.AcceptDownloadedData(lockSavingGameStateData != 0);

    /// <summary>Debug switch: the cloud sends back the sections as stored, so the download and reload path runs.</summary>
    public static void cloudServices_debugOfferStoredGameStateData() =>
        Cloud(nameof(cloudServices_debugOfferStoredGameStateData))?.OfferStoredSections();

    public static void cloudServices_unlockSavingGameStateData() => Cloud(nameof(cloudServices_unlockSavingGameStateData))?.UnlockSaving();

    /// <summary>Whether saves of game state wait for the reload of adopted cloud data.</summary>
    public static int cloudServices_getSavingGameStateDataLocked() => Bool(NativeModule.Current?.Cloud.SavingLocked ?? false);

    public static nint cloudServices_getCurrentAccountInformation() => Cloud(nameof(cloudServices_getCurrentAccountInformation))?.CurrentAccount ?? 0;

    // The local backend has one account per data folder: no new or orphaned account exists.
    public static nint cloudServices_getNewAccountInformation() => 0;
    public static nint cloudServices_getOrphanedAccountInformation() => 0;

    public static nint cloudAccountInfo_getUserID(nint accountInfo) => Account(accountInfo)?.UserIdText ?? 0;
    public static nint cloudAccountInfo_getUserName(nint accountInfo) => Account(accountInfo)?.UserNameText ?? 0;
    public static nint cloudAccountInfo_getUserSocialID(nint accountInfo) => Account(accountInfo)?.UserSocialIdText ?? 0;
    public static nint cloudAccountInfo_getSummaryStatus(nint accountInfo) => Account(accountInfo)?.SummaryStatus ?? 0;

    /// <summary>
    /// The four account getters share this one label, so it cannot show which of them was given a
    /// bad handle. A null result becomes 0 in each.
    /// </summary>
    private static NativeAccountInfo? Account(nint handle) => Get<NativeAccountInfo>(handle, "cloudAccountInfo");

    /// <summary>
    /// Pass the public entry's own name: RequireModule puts it in the error logged when no module
    /// is running. Callers must handle the null that follows.
    /// </summary>
    private static CloudService? Cloud(string entry) => RequireModule(entry)?.Cloud;
}
