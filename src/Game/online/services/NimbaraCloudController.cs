using Gainline.Engine;
using Nimbara.Cloud;
using Nimbara.Social;

namespace DerirIvav;

/// <summary>
/// The game's cloud controller, one for the application's life: starts the cloud service when it wakes, turns the
/// service's events into flags the front end polls, runs the save reload after a cloud save was retrieved, and
/// switches the debug console on. The reload listener list is the framework's <see cref="GameStateReload"/>.
/// </summary>
public sealed class NimbaraCloudController : Singleton<NimbaraCloudController>
{
    /// <summary>What <see cref="PollFrontEndFlags"/> acted on this frame.</summary>
    public enum FrontEndFlag
    {
        None,
        SaveRetrieved,
        UpdateRequired,
        InstallClash,
        AccountSwitchRequired,
    }

    public bool UseLiveServer;

    /// <summary>The console waits for the account's debug access; off, a development build has it at once.</summary>
    public bool OnlyEnableDebuggerIfCloudGrantsDebugAccess = true;

    /// <summary>Opened by <see cref="GoStorePage"/>.</summary>
    public string StoreURL = "https://gainline.example/games";

    /// <summary>Whether the account has debug access; the cloud service's answer unless a test says otherwise.</summary>
    internal static Func<bool> DebugAccess = () => CloudServices.HasDebugAccess;

    private CloudServices.SynchroniseStatusEventDelegate? _onStatus;
    private Action? _onSaveRetrieved;
    private Action? _onAccountSwitchRequired;
    private bool _subscribed;

    /// <summary>Raised once, when the debug console comes on.</summary>
    public static event Action? DebugEnabledEvent;

    /// <summary>Raised after an account switch has restarted the cloud service.</summary>
    public static event Action? OnAccountSwitched;

    /// <summary>The debug console has been switched on; never cleared.</summary>
    public static bool DebuggerEnabled { get; private set; }

    /// <summary>A cloud save arrived that the records have not reloaded yet.</summary>
    public static bool SaveRetrieved => GameStateReload.SaveRetrieved;

    public bool InstallClash { get; set; }
    public bool AccountSwitchRequired { get; set; }
    public bool UpdateRequired { get; set; }

    public static int ReloadListenerCount => GameStateReload.ListenerCount;

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        StartCloudServices();
    }

    private void StartCloudServices()
    {
        _onStatus = CheckCloudServicesState;
        _onSaveRetrieved = OnSaveRetrieved;
        _onAccountSwitchRequired = OnAccountSwitchRequired;
        CloudServices.Events.OnSynchroniseStatusChange += _onStatus;
        CloudServices.Events.OnSaveRetrieved += _onSaveRetrieved;
        CloudServices.Events.OnAccountSwitchRequired += _onAccountSwitchRequired;
        _subscribed = true;
        CloudServices.URL = UseLiveServer ? CloudServices.CloudServicesUrl.Live : CloudServices.CloudServicesUrl.Stage;
        CloudServices.ServiceStart(false);
        if (SocialServices.PrimaryScoresService is { IsAuthenticated: false } scores) scores.Authenticate(false);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        CloudServices.Events.OnSynchroniseStatusChange -= _onStatus!;
        CloudServices.Events.OnSaveRetrieved -= _onSaveRetrieved!;
        CloudServices.Events.OnAccountSwitchRequired -= _onAccountSwitchRequired!;
    }

    /// <summary>The cloud service's new synchronisation status.</summary>
    public void CheckCloudServicesState(CloudServices.SyncStatus status)
    {
        switch (status)
        {
            case CloudServices.SyncStatus.InstallClash:
                InstallClash = true;
                break;
            case CloudServices.SyncStatus.AccountSwitchedRestart:
                CloudServices.ServiceStart(false);
                OnAccountSwitched?.Invoke();
                break;
            case CloudServices.SyncStatus.CloudDataAvailable:
                GameStateReload.AcceptDownload();
                break;
            case CloudServices.SyncStatus.ClientUpdateRequired:
                UpdateRequired = true;
                break;
        }
    }

    private void OnSaveRetrieved() => GameStateReload.NoteSaveRetrieved();

    private void OnAccountSwitchRequired() => AccountSwitchRequired = true;

    protected override void Update()
    {
        // A player's build never has the console, whatever the account may do.
        if (!IsInstance || DebuggerEnabled || !Application.IsDevelopmentBuild) return;
        if (OnlyEnableDebuggerIfCloudGrantsDebugAccess && !DebugAccess()) return;
        if (!DebugConsole.Initialise()) return;
        DebuggerEnabled = true;
        DebugEnabledEvent?.Invoke();
    }

    public static void AddReloadListener(Action listener) => GameStateReload.AddListener(listener);

    public static void RemoveReloadListener(Action listener) => GameStateReload.RemoveListener(listener);

    /// <summary>Every listener reloads its record in the order added, then saving is unlocked and the retrieval cleared.</summary>
    public static void TriggerSaveReload() => GameStateReload.TriggerSaveReload();

    /// <summary>The answer to the service's account-switch question.</summary>
    public void SwitchAccount(bool doSwitch) => CloudServices.SwitchAccount(doSwitch);

    /// <summary>Carries on after an install clash: the service starts again.</summary>
    public void InstallClashContinue() => CloudServices.ServiceStart(false);

    public void GoStorePage() => Application.OpenURL(StoreURL);

    /// <summary>
    /// The front-end hub's step, once a frame: acts on at most one flag, in this order. A retrieved save is
    /// reloaded (then <paramref name="saveReloaded"/> runs); each of the other three is written back false and
    /// opens its popup.
    /// </summary>
    public FrontEndFlag PollFrontEndFlags(Action<FrontEndFlag> openPopup, Action? saveReloaded = null)
    {
        if (SaveRetrieved)
        {
            TriggerSaveReload();
            saveReloaded?.Invoke();
            return FrontEndFlag.SaveRetrieved;
        }
        FrontEndFlag flag;
        if (UpdateRequired)
        {
            UpdateRequired = false;
            flag = FrontEndFlag.UpdateRequired;
        }
        else if (InstallClash)
        {
            InstallClash = false;
            flag = FrontEndFlag.InstallClash;
        }
        else if (AccountSwitchRequired)
        {
            AccountSwitchRequired = false;
            flag = FrontEndFlag.AccountSwitchRequired;
        }
        else return FrontEndFlag.None;
        openPopup(flag);
        return flag;
    }

    /// <summary>Makes the controller when none is up, on an object of its own that survives scene loads.</summary>
    public static NimbaraCloudController Ensure()
    {
        if (Instance is { } existing) return existing;
        return new GameObject("NimbaraCloudController").AddComponent<NimbaraCloudController>();
    }

    internal static void ResetForTests()
    {
        DebuggerEnabled = false;
        DebugEnabledEvent = null;
        OnAccountSwitched = null;
        DebugAccess = () => CloudServices.HasDebugAccess;
    }
}
