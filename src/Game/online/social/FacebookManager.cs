/*
 * Runs the social login from SDK start to profile picture, as a chain of callbacks. Awake claims
 * the static slot and starts the SDK; a session found by the init callback, or a successful login
 * request, leads to OnLoggedIn, which raises the login event and sends the profile and picture
 * queries. OnProfile stores the profile and passes the identity to the cloud, while OnPicture
 * starts a coroutine that checks the address, downloads and decodes. The replies can arrive in
 * either order, so callers should test UserInfoValid and UserPictureValid or wait for the events.
 * A failed reply leaves the last stored values.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Cloud;

namespace DerirIvav;

/// <summary>
/// The social network login, one for the run: starts the SDK, logs in with read permissions, reads the profile and
/// the profile picture through the Graph queries, tells the cloud account the social identity (logged in, and
/// logged out again on logout) and publishes what it read as static events.
/// </summary>
public sealed class FacebookManager : Component
{
    public const string kProfileQuery = "/me?fields=id,first_name,last_name,middle_name,name,name_format,short_name";
    /// <summary>
    /// With redirect=false the reply is JSON whose data.url OnPicture reads, not the image itself.
    /// RequestPicture fills in the size, so 128 by 128 gives width=128&amp;height=128.
    /// </summary>
    public const string kPictureQuery = "/me/picture?redirect=false&width={0}&height={1}";
    public const string kPublicProfile = "public_profile";
    public const string kHometownPermission = "user_hometown";

    public struct UserProfileInfo
    {
        public bool IsValid;
        public string UserID;
        public string FirstName;
        public string MiddleName;
        public string LastName;
        public string FullName;
        public string ShortName;
        public string NameFormat;
    }

    public struct UserProfilePicture
    {
        public bool IsValid;
        public Texture2D? ProfilePictureTexture;
        public Sprite? ProfilePictureSprite;
    }

    public int ProfilePictureWidth = 128;
    public int ProfilePictureHeight = 128;
    public bool PermissionRequestFriends;
    public bool PermissionRequestEmail;
    public bool PermissionRequestAgeRange;
    public bool PermissionRequestBirthday;
    public bool PermissionRequestLocation;
    public bool PermissionRequestHometown;
    public bool PermissionRequestGender;

    /// <summary>The SDK in use; the executable's unless a test gives another.</summary>
    public ISocialSdk? Sdk;

    private static FacebookManager? s_instance;
    private static Action<string>? s_loginSucceeded;
    private static Action<UserProfileInfo>? s_profileUpdated;
    private static Action<UserProfilePicture>? s_pictureUpdated;
    /// <summary>
    /// Redirects are off so that the address checked in DownloadPicture is the one fetched; a 3xx
    /// reply fails the status test in Fetch. A timeout surfaces there as TaskCanceledException.
    /// </summary>
    private static readonly HttpClient s_http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };

    private UserProfileInfo _userProfile;
    private UserProfilePicture _userProfilePicture;

    /// <summary>
    /// A destroyed manager still in the slot reads as null, so callers need only a null test.
    /// </summary>
    public static FacebookManager? instance => s_instance.IsAlive() ? s_instance : null;

    public static event Action<string> LoginSucceededEvent
    {
        add => SafeEvent.Add(ref s_loginSucceeded, value);
        remove => SafeEvent.Remove(ref s_loginSucceeded, value);
    }

    public static event Action<UserProfileInfo> UserProfileInfoUpdatedEvent
    {
        add => SafeEvent.Add(ref s_profileUpdated, value);
        remove => SafeEvent.Remove(ref s_profileUpdated, value);
    }

    public static event Action<UserProfilePicture> UserProfilePictureUpdatedEvent
    {
        add => SafeEvent.Add(ref s_pictureUpdated, value);
        remove => SafeEvent.Remove(ref s_pictureUpdated, value);
    }

    public bool IsInitialised => Sdk?.IsInitialized == true;
    public bool IsLoggedIn => Sdk?.IsLoggedIn == true;
    /// <summary>
    /// False without an SDK and until its start has finished, so the login methods below can use
    /// Sdk without a null test.
    /// </summary>
    public bool ShouldAllowLogin => IsInitialised && !IsLoggedIn;
    public bool UserInfoValid => _userProfile.IsValid;
    public bool UserPictureValid => _userProfilePicture.IsValid;
    public string UserID => _userProfile.UserID ?? "";
    public UserProfileInfo UserInfo => _userProfile;
    public UserProfilePicture UserPicture => _userProfilePicture;

    protected override void Awake()
    {
        // A second manager removes only its own component and leaves its object; OnDestroy then
        // finds another owner in the slot and leaves it alone.
        if (!SingletonSlot.Claim(ref s_instance, this))
        {
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject);
        _userProfile = default;
        _userProfilePicture = default;
        Sdk ??= SocialSdk.Current;
        Initialise();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void Initialise()
    {
        // A platform without a social network: never initialised, so login is not offered.
        if (Sdk == null) return;
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            Sdk.SetShareDialogModeNative();
            return;
        }
        Sdk.Init(OnInitComplete, _ => { });
    }

    private void OnInitComplete()
    {
        if (Sdk is not { IsInitialized: true } sdk)
        {
            Log.Error("Failed to Initialize the Facebook SDK");
            return;
        }
        sdk.ActivateApp();
        sdk.SetShareDialogModeNative();
        // A session the SDK already holds skips the login dialog, yet it needs the same event,
        // profile and picture as a fresh login.
        if (sdk.IsLoggedIn) OnLoggedIn();
    }

    /// <summary>
    /// True means that the login request was sent, not that the user logged in; success is known
    /// only when LoginSucceededEvent is raised.
    /// </summary>
    public bool LoginDefaultPermissions()
    {
        if (!ShouldAllowLogin) return false;
        FacebookLoginDefaultPermissions();
        return true;
    }

    public bool LoginWithFullPermissions()
    {
        if (!ShouldAllowLogin) return false;
        FacebookLoginWithFullPermissions();
        return true;
    }

    private void FacebookLoginDefaultPermissions() => Sdk!.LogInWithReadPermissions([kPublicProfile], OnLoginResult);

    private void FacebookLoginWithFullPermissions() => Sdk!.LogInWithReadPermissions(FullPermissions(), OnLoginResult);

    /// <summary>The full login's permissions: the public profile, then each switched on, in a fixed order.</summary>
    public List<string> FullPermissions()
    {
        var permissions = new List<string> { kPublicProfile };
        if (PermissionRequestFriends) permissions.Add("user_friends");
        if (PermissionRequestEmail) permissions.Add("email");
        if (PermissionRequestAgeRange) permissions.Add("user_age_range");
        if (PermissionRequestBirthday) permissions.Add("user_birthday");
        if (PermissionRequestGender) permissions.Add("user_gender");
        if (PermissionRequestLocation) permissions.Add("user_location");
        if (PermissionRequestHometown) permissions.Add(kHometownPermission);
        return permissions;
    }

    /// <summary>
    /// The result itself is not read: the SDK's own login state decides, so a cancel and an error
    /// both end in the log line.
    /// </summary>
    private void OnLoginResult(SocialLoginResult result)
    {
        if (IsLoggedIn) OnLoggedIn();
        else Log.Info("User cancelled login");
    }

    /// <summary>
    /// Logs out through the SDK and tells the cloud account the identity is logged out, so the cloud does not go on
    /// treating the user as signed in to the network. The stored profile and picture stay.
    /// </summary>
    public bool Logout()
    {
        if (!IsLoggedIn) return false;
        Sdk!.LogOut();
        // The cloud is told the identity only once a profile has arrived, so without one there is
        // nothing to take back.
        if (_userProfile.IsValid) CloudServices.SetSocialNetworkIdentity(CloudServices.SocialNetwork.Facebook, _userProfile.UserID, _userProfile.FullName, false);
        return true;
    }

    public void RefreshProfilePicture()
    {
        if (IsLoggedIn) RequestPicture();
    }

    private void OnLoggedIn()
    {
        // Raised before the queries are sent, so listeners get the id from the access token and
        // must not expect the new profile yet. Reading the delegate once keeps the null test and
        // the call on the same list.
        Volatile.Read(ref s_loginSucceeded)?.Invoke(Sdk?.AccessTokenUserId ?? "");
        Sdk!.GraphGet(kProfileQuery, OnProfile);
        RequestPicture();
    }

    private void OnProfile(SocialGraphResult result)
    {
        // An error, a cancel or an empty reply keeps the earlier profile, and neither the cloud
        // nor the listeners are told.
        if (!string.IsNullOrEmpty(result.Error) || result.Cancelled || result.Result is not { } reply) return;
        _userProfile = new UserProfileInfo
        {
            IsValid = true,
            UserID = Field(reply, "id"),
            FirstName = Field(reply, "first_name"),
            MiddleName = Field(reply, "middle_name"),
            LastName = Field(reply, "last_name"),
            FullName = Field(reply, "name"),
            ShortName = Field(reply, "short_name"),
            NameFormat = Field(reply, "name_format"),
        };
        CloudServices.SetSocialNetworkIdentity(CloudServices.SocialNetwork.Facebook, _userProfile.UserID, _userProfile.FullName, true);
        Volatile.Read(ref s_profileUpdated)?.Invoke(_userProfile);
    }

    /// <summary>
    /// A string is returned as it is and another plain value as its JSON text, so an id sent as the
    /// number 42 gives "42". A missing name, a null, an object or an array gives an empty string.
    /// </summary>
    private static string Field(JsonObject reply, string name) =>
        reply[name] is JsonValue v ? (v.TryGetValue(out string? s) ? s ?? "" : v.ToJsonString()) : "";

    private void RequestPicture() =>
        Sdk!.GraphGet(string.Format(System.Globalization.CultureInfo.InvariantCulture, kPictureQuery, ProfilePictureWidth, ProfilePictureHeight), OnPicture);

    private void OnPicture(SocialGraphResult result)
    {
        if (!string.IsNullOrEmpty(result.Error) || result.Cancelled || result.Result?["data"]?["url"] is not JsonValue url
            || !url.TryGetValue(out string? address))
            return;
        StartCoroutine(DownloadPicture(address));
    }

    private IEnumerator DownloadPicture(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !ProfilePictureLimits.AddressAllowed(uri, Sdk?.ServesLoopbackPictures == true))
        {
            Log.Error($"Profile picture address refused (https only): '{address}'");
            yield break;
        }
        // The download runs as a task and the coroutine waits for it frame by frame, so the game
        // goes on; the texture and sprite are made here after the wait, not in the task.
        var fetch = Fetch(uri);
        yield return new WaitUntil(() => fetch.IsCompleted);
        var (bytes, error) = fetch.Result;
        if (error != null)
        {
            Log.Error(error);
            yield break;
        }
        if (ProfilePictureLimits.Decode(bytes, "Social profile picture") is not { } texture) yield break;
        _userProfilePicture = new UserProfilePicture
        {
            IsValid = true,
            ProfilePictureTexture = texture,
            ProfilePictureSprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero),
        };
        Volatile.Read(ref s_pictureUpdated)?.Invoke(_userProfilePicture);
    }

    /// <summary>A GET that reads at most one byte more than a picture may have, so a huge reply is cut short.</summary>
    private static async Task<(byte[]? Bytes, string? Error)> Fetch(Uri uri)
    {
        try
        {
            using var response = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            // A reply without a length gives null, which compares as false; the capped read below
            // then sets the bound.
            if (response.Content.Headers.ContentLength > ProfilePictureLimits.kMaxBytes)
                return (null, $"Social profile picture: picture refused before decoding ({response.Content.Headers.ContentLength} bytes, more than {ProfilePictureLimits.kMaxBytes}).");
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            // The extra byte makes an overlong body recognisable: if the limit were 100, a
            // 500-byte body would stop at 101 bytes and a 100-byte body would stay at 100. One
            // read may bring only part of the body, hence the loop, which ends at 0 or a full
            // buffer.
            var buffer = new byte[ProfilePictureLimits.kMaxBytes + 1];
            int read = 0, n;
            while (read < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(read)).ConfigureAwait(false)) > 0) read += n;
            return (buffer[..read], null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e.Message);
        }
    }
}
