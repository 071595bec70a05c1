/*
 * Turns callbacks of the native module into C# events. The static constructor hooks
 * RegisterHandlers to the module's set-up, and RegisterHandlers ties one EventManager handler to
 * each listener list. When the module calls, the handler passes its list to Raise, which decodes a
 * text payload if there is one and calls the listeners. The lists are static and outlive a set-up,
 * so subscribers stay subscribed when the handlers are registered again.
 */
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
        /// <summary>
        /// Field initialisers run before the body of the static constructor, so the lists exist by
        /// the time a handler can be registered and raise into them.
        /// </summary>
        private static readonly ListenerList<SynchroniseStatusEventDelegate> s_syncStatus = new();
        private static readonly ListenerList<StartupMessageEventDelegate> s_startupMessage = new();
        private static readonly ListenerList<Action> s_accountSwitchRequired = new();
        private static readonly ListenerList<Action> s_saveRetrieved = new();
        private static readonly ListenerList<Action> s_saveCompleted = new();
        private static readonly ListenerList<UserIDEventDelegate> s_userId = new();
        private static readonly ListenerList<Action> s_emailRegistered = new();
        private static readonly ListenerList<Action> s_emailRegisterFailed = new();
        private static readonly ListenerList<Action> s_emailSent = new();
        private static readonly ListenerList<Action> s_emailSendFailed = new();
        private static readonly ListenerList<ActivityFeedEventDelegate> s_activityFeed = new();
        private static readonly ListenerList<ErrorEventDelegate> s_error = new();

        /// <summary>
        /// Runs at the first access to a member of Events, not of CloudServices, so a program that
        /// never touches these events registers no handlers here.
        /// </summary>
        static Events()
        {
            // Each set-up of the module registers the handlers with it, the first one included.
            PluginInterface.SetUpCompleted += RegisterHandlers;
            // A module already set up has sent its completion signal, so the handlers are
            // registered directly. Otherwise set-up is requested and SetUpCompleted does the
            // registering; the subscription above has to come first, or a set-up that completes
            // within EnsureSetup would be missed.
            if (PluginInterface.IsSetUp) RegisterHandlers();
            else PluginInterface.EnsureSetup();
        }

        private static void RegisterHandlers()
        {
            // The cast does not check the number: a status without a name in SyncStatus reaches
            // the listeners as a bare value, so a switch over it needs a default case.
            EventManager.RegisterEvent(EventID.Cloud_OnSyncStateChange, (int status) => Raise(s_syncStatus, l => l((SyncStatus)status)));
            // The text goes through the deferred payload, while the blocking flag is a plain value
            // that the lambda captures and hands to each listener.
            EventManager.RegisterEvent(EventID.Cloud_OnStartupMessage, (nint text, bool blocking) =>
                Raise(s_startupMessage, BorrowedText(text), (l, t) => l(t, blocking)));
            EventManager.RegisterEvent(EventID.Cloud_OnAccountSwitchRequired, () => Raise(s_accountSwitchRequired, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnSaveRetrieved, () => Raise(s_saveRetrieved, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnSaveCompleted, () => Raise(s_saveCompleted, l => l()));
            // The id arrives as a pointer to UTF-8 bytes and not as a string object, hence the
            // marshalling call instead of BorrowedText. The error text below is of the same kind.
            EventManager.RegisterEvent(EventID.Cloud_OnUserIDChange, (nint id) =>
                Raise(s_userId, () => PluginHelpers.MarshalFromUTF8Bytes(id), (l, t) => l(t)));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailRegistered, () => Raise(s_emailRegistered, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailRegisterFailed, () => Raise(s_emailRegisterFailed, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailSent, () => Raise(s_emailSent, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnEmailSendFailed, () => Raise(s_emailSendFailed, l => l()));
            EventManager.RegisterEvent(EventID.Cloud_OnActivityFeedStringChange, (nint text) =>
                Raise(s_activityFeed, BorrowedText(text), (l, t) => l(t)));
            EventManager.RegisterEvent(EventID.Cloud_OnError, (int code, nint text) =>
                Raise(s_error, () => PluginHelpers.MarshalFromUTF8Bytes(text), (l, t) => l(code, t)));
        }

        /// <summary>
        /// Wraps the handle without reading it; Raise does the reading, inside the module's
        /// callback, while the borrowed string is still lent. A zero handle gives the listeners
        /// null.
        /// </summary>
        private static Func<string?> BorrowedText(nint handle) => () => CloudServices.BorrowedText(handle);

        // An empty list ends the raise before the payload is read. A failing listener stops the rest of that raise.
        private static void Raise<T>(ListenerList<T> list, Action<T> call) where T : Delegate
        {
            // The loop fetches Snapshot once, before the first listener is called.
            foreach (var listener in list.Snapshot) call(listener);
        }

        /// <summary>
        /// Decodes the payload at most once per raise: with three listeners the text is read once
        /// and all three get the same string, with none it is not read at all.
        /// </summary>
        private static void Raise<T>(ListenerList<T> list, Func<string?> payload, Action<T, string?> call) where T : Delegate
        {
            var listeners = list.Snapshot;
            if (listeners.Length == 0) return;
            var text = payload();
            foreach (var listener in listeners) call(listener, text);
        }

        /// <summary>
        /// The events keep no delegate field of their own; add and remove go straight to the list
        /// that Raise walks. The first subscription also triggers the static constructor, and with
        /// it the registration of the handlers.
        /// </summary>
        public static event SynchroniseStatusEventDelegate OnSynchroniseStatusChange { add => s_syncStatus.Add(value); remove => s_syncStatus.Remove(value); }
        public static event StartupMessageEventDelegate OnStartupMessage { add => s_startupMessage.Add(value); remove => s_startupMessage.Remove(value); }
        public static event Action OnAccountSwitchRequired { add => s_accountSwitchRequired.Add(value); remove => s_accountSwitchRequired.Remove(value); }
        public static event Action OnSaveRetrieved { add => s_saveRetrieved.Add(value); remove => s_saveRetrieved.Remove(value); }
        public static event Action OnSaveCompleted { add => s_saveCompleted.Add(value); remove => s_saveCompleted.Remove(value); }
        public static event UserIDEventDelegate OnUserIDChange { add => s_userId.Add(value); remove => s_userId.Remove(value); }
        public static event Action OnEmailRegistered { add => s_emailRegistered.Add(value); remove => s_emailRegistered.Remove(value); }
        public static event Action OnEmailRegisterFailed { add => s_emailRegisterFailed.Add(value); remove => s_emailRegisterFailed.Remove(value); }
        public static event Action OnEmailSent { add => s_emailSent.Add(value); remove => s_emailSent.Remove(value); }
        public static event Action OnEmailSendFailed { add => s_emailSendFailed.Add(value); remove => s_emailSendFailed.Remove(value); }
        public static event ActivityFeedEventDelegate OnActivityFeedStringChange { add => s_activityFeed.Add(value); remove => s_activityFeed.Remove(value); }
        public static event ErrorEventDelegate OnError { add => s_error.Add(value); remove => s_error.Remove(value); }
    }
}
