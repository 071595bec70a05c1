using DerirIvav;
using Gainline.Engine;
using Gainline.Platform.Native;
using Gainline.Platform.Social;
using Nimbara.Cloud;

namespace Gainline.Game.Tests.Online.Social;

/// <summary>The social login over the SDK stand-in: permissions, the profile and picture, logout and activations.</summary>
public sealed class SocialLoginTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the host and the folder are not
    /// shared between tests.
    /// </summary>
    private readonly CloudStoreHost _host = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("gainline-social-").FullName;
    private SocialSdkStandIn? _sdk;

    public void Dispose()
    {
        _sdk?.Dispose();
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private SocialSdkStandIn Profile(bool middleName = false)
    {
        var fields = new Dictionary<string, string> { ["id"] = "10077", ["first_name"] = "Ana", ["last_name"] = "Eclair", ["name"] = "Ana Eclair", ["short_name"] = "Ana", ["name_format"] = "{first} {last}" };
        if (middleName) fields["middle_name"] = "B";
        return _sdk = new SocialSdkStandIn(fields, ProfilePictureTests.Png(32, 120));
    }

    /// <summary>
    /// The object stays inactive until the SDK and the caller's settings are in place, so whatever
    /// the component does on activation already sees them.
    /// </summary>
    private FacebookManager Manager(ISocialSdk sdk, Action<FacebookManager>? set = null)
    {
        var holder = new GameObject("Facebook");
        holder.SetActive(false);
        var manager = holder.AddComponent<FacebookManager>();
        manager.Sdk = sdk;
        set?.Invoke(manager);
        holder.SetActive(true);
        return manager;
    }

    [Fact]
    public void WithoutAProfileTheLoginEndsCancelled()
    {
        var sdk = _sdk = new SocialSdkStandIn();
        var manager = Manager(sdk);
        Assert.True(manager.ShouldAllowLogin);
        Assert.True(manager.LoginDefaultPermissions());
        Assert.False(manager.IsLoggedIn);
        Assert.Contains("User cancelled login", _host.Texts(LogLevel.Info));
        Assert.Equal(["public_profile"], sdk.Logins.Single());
    }

    [Fact]
    public void TheFullLoginAsksForThePublicProfileThenEachSwitchInOrder()
    {
        var sdk = Profile();
        var manager = Manager(sdk);
        Assert.Equal(["public_profile"], manager.FullPermissions());
        // The switches are set in another order than the expected list, so the result shows the
        // manager's own order and not the order of assignment.
        manager.PermissionRequestHometown = manager.PermissionRequestFriends = manager.PermissionRequestGender = manager.PermissionRequestEmail = true;
        manager.PermissionRequestLocation = manager.PermissionRequestAgeRange = manager.PermissionRequestBirthday = true;
        Assert.Equal(["public_profile", "user_friends", "email", "user_age_range", "user_birthday", "user_gender", "user_location", "user_hometown"], manager.FullPermissions());
    }

    [Fact]
    public void ALoginReadsTheProfileAndThePictureAndALogoutTellsTheCloud()
    {
        // The cloud service is started and ticked before the login, so there is an account to
        // receive the social ID.
        CloudServices.ServiceStart(false);
        _host.Tick(3);
        var sdk = Profile();
        var manager = Manager(sdk);
        var pictures = new List<FacebookManager.UserProfilePicture>();
        Action<FacebookManager.UserProfilePicture> heard = pictures.Add;
        // The event is static, so a handler left on it would outlive this test. The finally block
        // takes it off even when an assertion fails.
        FacebookManager.UserProfilePictureUpdatedEvent += heard;
        try
        {
            Assert.True(manager.LoginDefaultPermissions());
            Assert.True(manager.IsLoggedIn);
            Assert.True(manager.UserInfoValid);
            Assert.Equal(("10077", "Ana", "", "Ana Eclair"), (manager.UserInfo.UserID, manager.UserInfo.FirstName, manager.UserInfo.MiddleName, manager.UserInfo.FullName));
            Assert.Equal("10077", CloudServices.CurrentAccountInformation?.UserSocialID);
            // The picture arrives some frames after the login. The loop stops at the first one, or
            // gives up after 500 steps with at least a second of sleeping, and the Single below
            // then reports the missing picture.
            for (int i = 0; i < 500 && pictures.Count == 0; i++)
            {
                _host.Host.Step();
                Thread.Sleep(2);
            }
            Assert.Equal(32, Assert.Single(pictures).ProfilePictureTexture!.Width);
            // Index 1 makes the picture the second Graph query of the login. StartsWith leaves
            // room for further parameters after the size.
            Assert.StartsWith("/me/picture?redirect=false&width=128&height=128", sdk.Queries[1]);

            // Logged in, a second login sends nothing.
            Assert.False(manager.LoginDefaultPermissions());
            Assert.Single(sdk.Logins);

            // A logout clears the social ID in the cloud but leaves the user info that was read
            // valid. With nobody logged in, the second call returns false.
            Assert.True(manager.Logout());
            Assert.False(manager.IsLoggedIn);
            Assert.Null(CloudServices.CurrentAccountInformation?.UserSocialID);
            Assert.True(manager.UserInfoValid);
            Assert.False(manager.Logout());
        }
        finally
        {
            FacebookManager.UserProfilePictureUpdatedEvent -= heard;
        }
    }

    [Fact]
    public void APictureAddressOtherThanHttpsIsNotFetchedWithoutTheDevelopmentProfile()
    {
        var sdk = new PlainHttpSdk();
        var manager = Manager(sdk);
        manager.LoginDefaultPermissions();
        _host.Host.RunFrames(5);
        Assert.False(manager.UserPictureValid);
        Assert.Contains(_host.Texts(LogLevel.Error), t => t.StartsWith("Profile picture address refused", StringComparison.Ordinal));
    }

    [Fact]
    public void EachReturnToTheForegroundReportsOneActivation()
    {
        var sdk = _sdk = new SocialSdkStandIn();
        // Input.Source is shared by the whole process, so the old source is put back in the
        // finally block.
        var before = Input.Source;
        var input = new ScriptedInput();
        Input.Source = input;
        try
        {
            var holder = new GameObject("Tracking");
            holder.SetActive(false);
            holder.AddComponent<FacebookInstallTracking>().Sdk = sdk;
            holder.SetActive(true);
            Assert.Equal(1, sdk.ActivationCount);
            // Each change of focus gets its own frame, so the loss is seen before the return.
            // Activating the object counted 1 and the two returns add 2, which gives 3.
            for (int i = 0; i < 2; i++)
            {
                input.HasFocus = false;
                _host.Host.Step();
                input.HasFocus = true;
                _host.Host.Step();
            }
            Assert.Equal(3, sdk.ActivationCount);
        }
        finally
        {
            Input.Source = before;
        }
    }

    [Fact]
    public async Task AProfileFileLogsInAndServesItsPictureOnTheLoopbackOnly()
    {
        // The profile names its picture by file name alone, and both files lie in the same folder.
        File.WriteAllBytes(Path.Combine(_folder, "ana.png"), ProfilePictureTests.Png(16, 9));
        File.WriteAllText(Path.Combine(_folder, "ana.json"), """{"id":"501","name":"Ana","picture":"ana.png"}""");
        var sdk = _sdk = SocialSdkStandIn.Load(Path.Combine(_folder, "ana.json"))!;
        Assert.True(sdk.ServesLoopbackPictures);
        sdk.Init(() => { }, _ => { });
        sdk.LogInWithReadPermissions(["public_profile"], _ => { });
        string? url = null;
        sdk.GraphGet("/me/picture?redirect=false&width=128&height=128", r => url = r.Result?["data"]?["url"]?.GetValue<string>());
        var address = new Uri(url!);
        Assert.True(address.IsLoopback);
        using var http = new HttpClient();
        Assert.Equal(File.ReadAllBytes(Path.Combine(_folder, "ana.png")), await http.GetByteArrayAsync(address));
        Assert.Null(SocialSdkStandIn.Load(Path.Combine(_folder, "missing.json")));
    }

    /// <summary>An SDK whose Graph gives a plain http picture address elsewhere.</summary>
    private sealed class PlainHttpSdk : ISocialSdk
    {
        public bool IsInitialized => true;
        public bool IsLoggedIn { get; private set; }
        /// <summary>
        /// False here means that even the loopback http address given by GraphGet has to be
        /// refused.
        /// </summary>
        public bool ServesLoopbackPictures => false;
        public string? AccessTokenUserId => "9";
        public void Init(Action onInitComplete, Action<bool> onHideUnity) => onInitComplete();
        public void ActivateApp() { }
        public void SetShareDialogModeNative() { }
        /// <summary>
        /// The flag is set before the callback, so a caller that checks IsLoggedIn inside it finds
        /// the login done.
        /// </summary>
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
        {
            IsLoggedIn = true;
            callback(new SocialLoginResult(null, false));
        }
        public void LogOut() => IsLoggedIn = false;
        public void GraphGet(string query, Action<SocialGraphResult> callback) =>
            callback(new SocialGraphResult(null, false, System.Text.Json.Nodes.JsonNode.Parse("""{"data":{"url":"http://127.0.0.1:9/p.png"}}""")!.AsObject()));
    }
}
