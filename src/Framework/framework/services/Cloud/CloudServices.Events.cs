using Nimbara.Helpers;
using Nimbara.Native;
using EventID = Nimbara.Helpers.EventManager.EventID;

namespace Nimbara.Cloud;

public static partial class CloudServices
{
    public delegate void SynchroniseStatusEventDelegate(SyncStatus synchroniseStatus);
    public delegate void StartupMessageEventDelegate(string? startupMessage, bool blocking);
    public delegate void UserIDEventDelegate(string? userID);
    public delegate void ActivityFeedEventDelegate(string? activityFeedString);
    public delegate void ErrorEventDelegate(int errorCode, string? errorString);

    /// <summary>
    /// The cloud events of the module as listener lists. The first use registers the module handlers (and
    /// again whenever the module is set up anew); listeners run on the main thread in subscription order.
    /// </summary>
    public static class Events
    {
        private static readonly ListenerList<SynchroniseStatusEventDelegate> _syncStatus = new();
        private static readonly ListenerList<StartupMessageEventDelegate> _startupMessage = new();
        private static readonly ListenerList<Action> _accountSwitchRequired = new();
        private static readonly ListenerList<Action> _saveRetrieved = new();
        private static readonly ListenerList<Action> _saveCompleted = new();
        private static readonly ListenerList<UserIDEventDelegate> _userId = new();
        private static readonly ListenerList<Action> _emailRegistered = new();
        private static readonly ListenerList<Action> _emailRegisterFailed = new();
        private static readonly ListenerList<Action> _emailSent = new();
        private static readonly ListenerList<Action> _emailSendFailed = new();
        private static readonly ListenerList<ActivityFeedEventDelegate> _activityFeed = new();
        private static readonly ListenerList<ErrorEventDelegate> _error = new();

        static Events()
        {
            // Each set-up of the module registers the handlers with it, the first one included.
            PluginInterface.SetUpCompleted += RegisterHandlers;
            if (PluginInterface.IsSetUp) RegisterHandlers();
            else PluginInterface.EnsureSetup();
        }

        private static void RegisterHandlers()
        {
            EventManager.RegisterEvent(EventID.Cloud_OnSyncStateChange, (int status) => Raise(_syncStatus, l => l((SyncStatus)status)));
            EventManager.RegisterEvent(EventID.Cloud_OnStartupMessage, (nint text, bool blocking) =>
                Raise(_startupMessage, BorrowedText(text), (l, t) => l(t, blocking)));
            EventManager.RegisterEvent(EventID.Cloud_OnAccountSwitchRequired, () => Raise(_accountSwitchRequired, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnSaveRetrieved, () => Raise(_saveRetrieved, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnSaveCompleted, () => Raise(_saveCompleted, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnUserIDChange, (nint id) =>
                Raise(_userId, () => PluginHelpers.MarshalFromUTF8Bytes(id), (l, t) => l(t)));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailRegistered, () => Raise(_emailRegistered, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailRegisterFailed, () => Raise(_emailRegisterFailed, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailSent, () => Raise(_emailSent, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailSendFailed, () => Raise(_emailSendFailed, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnActivityFeedStringChange, (nint text) =>
                Raise(_activityFeed, BorrowedText(text), (l, t) => l(t)));
            EventManager.RegisterEvent(EventID.Cloud_OnError, (int code, nint text) =>
                Raise(_error, () => PluginHelpers.MarshalFromUTF8Bytes(text), (l, t) => l(code, t)));
        }

        private static Func<string?> BorrowedText(nint handle) => () => CloudServices.BorrowedText(handle);

        // An empty list ends the raise before the payload is read. A failing listener stops the rest of that raise.
        private static void Raise<T>(ListenerList<T> list, Action<T> call) where T : Delegate
        {
            foreach (var listener in list.Snapshot) call(listener);
        }

        private static void Raise<T>(ListenerList<T> list, Func<string?> payload, Action<T, string?> call) where T : Delegate
        {
            var listeners = list.Snapshot;
            if (listeners.Length == 0) return;
            var text = payload();
            foreach (var listener in listeners) call(listener, text);
        }

        public static event SynchroniseStatusEventDelegate OnSynchroniseStatusChange { add => _syncStatus.Add(value); remove => _syncStatus.Remove(value); }
        public static event StartupMessageEventDelegate OnStartupMessage { add => _startupMessage.Add(value); remove => _startupMessage.Remove(value); }
        public static event Action OnAccountSwitchRequired { add => _accountSwitchRequired.Add(value); remove => _accountSwitchRequired.Remove(value); }
        public static event Action OnSaveRetrieved { add => _saveRetrieved.Add(value); remove => _saveRetrieved.Remove(value); }
        public static event Action OnSaveCompleted { add => _saveCompleted.Add(value); remove => _saveCompleted.Remove(value); }
        public static event UserIDEventDelegate OnUserIDChange { add => _userId.Add(value); remove => _userId.Remove(value); }
        public static event Action OnEmailRegistered { add => _emailRegistered.Add(value); remove => _emailRegistered.Remove(value); }
        public static event Action OnEmailRegisterFailed { add => _emailRegisterFailed.Add(value); remove => _emailRegisterFailed.Remove(value); }
        public static event Action OnEmailSent { add => _emailSent.Add(value); remove => _emailSent.Remove(value); }
        public static event Action OnEmailSendFailed { add => _emailSendFailed.Add(value); remove => _emailSendFailed.Remove(value); }
        public static event ActivityFeedEventDelegate OnActivityFeedStringChange { add => _activityFeed.Add(value); remove => _activityFeed.Remove(value); }
        public static event ErrorEventDelegate OnError { add => _error.Add(value); remove => _error.Remove(value); }
    }
}
