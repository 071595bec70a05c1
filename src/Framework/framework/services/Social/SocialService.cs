using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Social;

/// <summary>
/// A kind of platform social service on one service type. Authentication belongs to the service type, so every kind
/// of one type shares it: each call passes <see cref="Service"/>, never the handle. The handle is borrowed.
/// </summary>
public abstract class SocialService : KWObject
{
    public enum ServiceType
    {
        Null = 0,
        GameCenter = 1,
        GooglePlayServices = 2,
        Gree = 3,
        AmazonGameCircle = 4,
        Facebook = 5,
        Twitter = 6,
        Local = 7,
    }

    public const int kServiceTypeCount = 8;

    public enum AuthenticationStatus
    {
        NotAuthenticated = 0,
        Authenticating = 1,
        Authenticated = 2,
    }

    public delegate void AuthenticationStatusEventDelegate(AuthenticationStatus authenticationStatus);

    public readonly ServiceType Service;

    protected SocialService(ServiceType serviceType, nint ptr) : base(ptr, false) => Service = serviceType;

    public event AuthenticationStatusEventDelegate? OnAuthenticationStatusChange;

    /// <summary>Starts a sign-in; <paramref name="userInitiated"/> when the user asked for it. The outcome arrives as a status change.</summary>
    public void Authenticate(bool userInitiated) => NimbaraNative.kvSocialServices_authenticateForService((int)Service, userInitiated ? 1 : 0);

    public void Unauthenticate() => NimbaraNative.kvSocialServices_unauthenticateForService((int)Service);

    public AuthenticationStatus AuthenticationState => (AuthenticationStatus)NimbaraNative.kvSocialServices_getAuthenticationState((int)Service);

    public bool IsAuthenticated => AuthenticationState == AuthenticationStatus.Authenticated;

    public string? HashedUserID => OwnedText(NimbaraNative.kvSocialServices_getHashedUserIDR((int)Service));

    public string? DisplayName => OwnedText(NimbaraNative.kvSocialServices_getDisplayNameR((int)Service));

    private static string? OwnedText(nint handle)
    {
        if (handle == 0) return null;
        var text = new KWString(handle, true);
        var value = text.Value;
        text.ReleaseNow();
        return value;
    }

    private void RaiseAuthenticationStatusChange(AuthenticationStatus status) => OnAuthenticationStatusChange?.Invoke(status);

    /// <summary>The authentication changes of every service object; subscribes the module's event on first use.</summary>
    public static class Events
    {
        public delegate void SocialServiceAuthenticationStatusEventDelegate(SocialService socialService, AuthenticationStatus authenticationStatus);

        private static readonly ListenerList<SocialServiceAuthenticationStatusEventDelegate> s_onAuthenticationStatusChange = new();

        static Events()
        {
            // The built-in forwarder comes first, so an object's own listeners hear of a change before the others.
            s_onAuthenticationStatusChange.Add(Forward);
            ModuleEvents.OnEverySetUp(() =>
                EventManager.RegisterEvent(EventManager.EventID.Social_OnSocialServiceAuthChange, (Action<int, int>)OnNative));
        }

        public static event SocialServiceAuthenticationStatusEventDelegate? OnAuthenticationStatusChange
        {
            add => s_onAuthenticationStatusChange.Add(value);
            remove => s_onAuthenticationStatusChange.Remove(value);
        }

        public static void AuthenticationStateChange(SocialService? socialService, AuthenticationStatus authenticationStatus)
        {
            if (socialService == null) return;
            foreach (var listener in s_onAuthenticationStatusChange.Snapshot) listener(socialService, authenticationStatus);
        }

        private static void Forward(SocialService socialService, AuthenticationStatus status) => socialService.RaiseAuthenticationStatusChange(status);

        private static void OnNative(int serviceType, int authenticationState)
        {
            var type = (ServiceType)serviceType;
            var status = (AuthenticationStatus)authenticationState;
            AuthenticationStateChange(SocialServices.GetChallengeService(type), status);
            AuthenticationStateChange(SocialServices.GetDemographicsService(type), status);
            AuthenticationStateChange(SocialServices.GetFriendsService(type), status);
            AuthenticationStateChange(SocialServices.GetPostingService(type), status);
            AuthenticationStateChange(SocialServices.GetScoresService(type), status);
            AuthenticationStateChange(SocialServices.GetVoiceChatService(type), status);
        }
    }
}
