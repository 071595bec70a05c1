/*
 * Tests a profile picture cache against an in-memory file store and two clocks that move only when
 * a test adds to them. FakeFileStore.Install replaces the static transport hooks and the current
 * user; the test constructor replaces the clocks and listens to the update event, and Dispose
 * undoes all of it. A typical test builds a cache, puts files in the store, asks for a picture,
 * steps frames so that the transfers finish, then checks entries, events and the recorded
 * transfers. A few tests call the size, address and path checks directly, without a cache.
 */
using System.Buffers.Binary;
using Cloud.Rpc;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Cloud;
using static DerirIvav.ProfilePictureCacheEntry;

namespace Gainline.Game.Tests.Online.Social;

/// <summary>A user-file store in memory: files by user and location, every transfer counted.</summary>
public sealed class FakeFileStore
{
    /// <summary>
    /// The location flag is part of the key, so one user's picture can exist in the temporary and
    /// the persistent location independently.
    /// </summary>
    public readonly Dictionary<(string User, string Path, bool Temporary), byte[]> Files = [];
    public readonly List<(string User, bool Temporary)> Downloads = [];
    public readonly List<(string Path, bool Temporary)> Uploads = [];
    /// <summary>
    /// Serves both as the signed-in user and as the owner under whom uploads are filed.
    /// </summary>
    public string CurrentUser = "U-1000000001";
    public bool Accessible = true;

    /// <summary>
    /// The wait is already satisfied and the outcome fixed at creation, so a file added to the
    /// store afterwards is not seen by a transfer that has begun.
    /// </summary>
    private sealed class Transfer(byte[]? received, bool error) : IFileTransfer
    {
        public YieldInstruction Connect() => new WaitUntil(() => true);
        public bool IsHTTPError => error;
        public byte[]? ReceivedData => received;
        public void Dispose() { }
    }

    /// <summary>
    /// The hooks read the fields at each call, so a test can switch Accessible or CurrentUser after
    /// installing.
    /// </summary>
    public void Install()
    {
        RpcTransport.Status = () => CloudServices.SyncStatus.Synchronised;
        RpcTransport.DownloadAccessible = () => Accessible;
        RpcTransport.UploadAccessible = () => Accessible;
        RpcTransport.RpcAccessible = () => Accessible;
        RpcTransport.CreateDownload = d =>
        {
            Downloads.Add((d.UserID, d.UseTemporaryLocation));
            // A file that is not in the store is reported as an HTTP error with null data; the
            // attempt is still counted.
            bool found = Files.TryGetValue((d.UserID, d.Filename, d.UseTemporaryLocation), out var bytes);
            return new Transfer(bytes, !found);
        };
        RpcTransport.CreateUpload = u =>
        {
            Uploads.Add((u.Filename, u.UseTemporaryLocation));
            Files[(CurrentUser, u.Filename, u.UseTemporaryLocation)] = u.FileByteArray!;
            return new Transfer(null, false);
        };
        ProfilePictureCache.CurrentUserID = () => CurrentUser;
    }
}

/// <summary>The picture cache and the own picture over an in-memory file store, on a clock the tests move.</summary>
public sealed class ProfilePictureTests : IDisposable
{
    private readonly CloudStoreHost _host = new();
    private readonly FakeFileStore _files = new();
    /// <summary>
    /// Seconds used for the age of cache entries: refresh intervals and eviction order.
    /// </summary>
    private float _now = 1000f;
    /// <summary>
    /// A separate clock in seconds for the persistent data, which decides when the next upload is
    /// due.
    /// </summary>
    private double _frameworkNow = 800_000_000;
    private readonly List<(string User, bool Current)> _events = [];
    private readonly Action<string, bool> _onEvent;

    public ProfilePictureTests()
    {
        ProfilePictureCacheEntry.Now = () => _now;
        ProfilePictureCachePersistentData.Clock = () => _frameworkNow;
        _files.Install();
        _onEvent = (u, c) => _events.Add((u, c));
        ProfilePictureCache.ProfilePictureUpdatedEvent += _onEvent;
    }

    /// <summary>
    /// The replaced hooks are static and would leak into later tests, so each gets its live source
    /// back before the host is disposed.
    /// </summary>
    public void Dispose()
    {
        ProfilePictureCache.ProfilePictureUpdatedEvent -= _onEvent;
        ProfilePictureCacheEntry.Now = () => Time.RealtimeSinceStartup;
        ProfilePictureCachePersistentData.Clock = () => Nimbara.Device.Timing.SecondsSince2001Epoch;
        ProfilePictureCache.CurrentUserID = () => CloudServices.CurrentAccountInformation?.UserID;
        RpcTransport.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Makes a square PNG of one colour. The side length tells pictures apart after a download, and
    /// the shade gives them different bytes.
    /// </summary>
    public static byte[] Png(int side, byte shade)
    {
        var t = new Texture2D(side, side);
        var px = t.GetPixels32();
        Array.Fill(px, new Color32(shade, 40, 90, 255));
        t.SetPixels32(px);
        return t.EncodeToPNG();
    }

    private static Texture2D Texture(byte shade)
    {
        var t = new Texture2D(4, 4);
        Assert.True(t.LoadImage(Png(4, shade)));
        return t;
    }

    /// <summary>
    /// The object stays inactive until the callback has run, so limits such as the cache size are
    /// set before the cache becomes active.
    /// </summary>
    private ProfilePictureCache Cache(Action<ProfilePictureCache>? set = null)
    {
        var holder = new GameObject("Pictures");
        holder.SetActive(false);
        var cache = holder.AddComponent<ProfilePictureCache>();
        set?.Invoke(cache);
        holder.SetActive(true);
        return cache;
    }

    private void Frames(int n = 3)
    {
        for (int i = 0; i < n; i++) _host.Host.Step();
    }

    [Fact]
    public void AStrangerGetsTheDefaultThenOneDownloadAndNoSecondWithinTwoMinutes()
    {
        var cache = Cache();
        _files.Files[("U-stranger", ProfilePictureCache.kProfilePictureFilename, true)] = Png(8, 200);
        _files.Accessible = false;
        Frames();
        _files.Accessible = true;
        Assert.Same(cache.DefaultSprite, cache.GetProfilePicture("U-stranger"));
        Assert.NotNull(cache.DefaultSprite);
        Assert.Equal(128, cache.DefaultSprite!.Texture.Width);
        // Counted before any frame has run: the request goes out within the call that returned the
        // default sprite.
        Assert.Single(_files.Downloads, d => d.User == "U-stranger");
        Assert.Same(cache.DefaultSprite, cache.GetProfilePicture("U-stranger"));
        Frames();
        // A width of 8 can only be the downloaded file, as the default sprite is 128 wide.
        Assert.Equal(8, cache.GetProfilePicture("U-stranger")!.Texture.Width);
        Assert.Contains(_events, e => e == ("U-stranger", false));

        // A missing picture is asked for again only after 120 s, and only while someone asks.
        _files.Downloads.Clear();
        cache.GetProfilePicture("U-nobody");
        Frames();
        _now += 119;
        cache.GetProfilePicture("U-nobody");
        Frames();
        Assert.Single(_files.Downloads, d => d.User == "U-nobody");
        // 119 seconds were too few; this one makes exactly 120, which is already enough.
        _now += 1;
        cache.GetProfilePicture("U-nobody");
        Assert.Equal(2, _files.Downloads.Count(d => d.User == "U-nobody"));
    }

    /// <summary>
    /// Temporary server pictures lose to the three other sources tried against them, a game image
    /// loses to a phone photo, and an equal source replaces. Two events are expected in each case,
    /// so a listener cannot take an event as proof that the picture changed.
    /// </summary>
    [Theory]
    [InlineData(CachedProfilePictureSource.kLocalPersistentStorage, CachedProfilePictureSource.kServerTemporary, false)]
    [InlineData(CachedProfilePictureSource.kServerPersistent, CachedProfilePictureSource.kServerTemporary, false)]
    [InlineData(CachedProfilePictureSource.kFacebookLogin, CachedProfilePictureSource.kServerTemporary, false)]
    [InlineData(CachedProfilePictureSource.kPhonePhotos, CachedProfilePictureSource.kUserChosenGameImage, false)]
    [InlineData(CachedProfilePictureSource.kServerTemporary, CachedProfilePictureSource.kServerTemporary, true)]
    [InlineData(CachedProfilePictureSource.kServerTemporary, CachedProfilePictureSource.kFacebookLogin, true)]
    public void APictureReplacesAnotherOnlyAtEqualOrHigherPrecedenceAndTheEventIsRaisedEitherWay(
        CachedProfilePictureSource first, CachedProfilePictureSource second, bool replaces)
    {
        var cache = Cache();
        var a = Texture(10);
        var b = Texture(20);
        cache.SetCacheEntryForUser("U-7", a, first);
        cache.SetCacheEntryForUser("U-7", b, second);
        var entry = cache.GetProfilePictureCacheEntry("U-7", false)!;
        Assert.Same(replaces ? b : a, entry.Texture);
        Assert.Equal(replaces ? second : first, entry.ImageSource);
        Assert.Equal(2, _events.Count(e => e.User == "U-7"));
    }

    [Fact]
    public void TheSeventeenthEntryEvictsTheOneUsedLongestAgo()
    {
        var cache = Cache(c => c.MaxCacheSize = 16);
        var picture = Texture(1);
        // The clock starts at 1000, so U-0 is set at 1000, U-1 at 1001 and U-15 at 1015. U-0 is
        // then touched at 1016 and U-16 added at 1017, which leaves U-1 as the oldest.
        for (int i = 0; i < 16; i++)
        {
            cache.SetCacheEntryForUser("U-" + i, picture, CachedProfilePictureSource.kServerTemporary);
            _now += 1;
        }
        // The oldest is read again, so the second oldest goes.
        cache.GetProfilePictureCacheEntry("U-0", false)!.Touch();
        _now += 1;
        cache.SetCacheEntryForUser("U-16", picture, CachedProfilePictureSource.kServerTemporary);
        // Adding goes over the limit for a moment; the surplus entry is removed in the next frame,
        // not in the call.
        Assert.Equal(17, cache.EntryCount);
        Frames(1);
        Assert.Equal(16, cache.EntryCount);
        Assert.Null(cache.GetProfilePictureCacheEntry("U-1", false));
        Assert.NotNull(cache.GetProfilePictureCacheEntry("U-0", false));
    }

    /// <summary>
    /// Each case breaks one property: total size, minimum length, signature or declared dimensions.
    /// A name that matches no case label gets the oversized header.
    /// </summary>
    private static byte[] Hostile(string what)
    {
        switch (what)
        {
            case "20 MB":
                var huge = new byte[20 * 1024 * 1024];
                // The data starts with a valid picture, so its signature and dimensions pass and
                // only the length is wrong.
                Png(4, 1).CopyTo(huge, 0);
                return huge;
            case "2 bytes":
                return [0x89, 0x50];
            case "another signature":
                return "GIF89a\x01\x00\x01\x00"u8.ToArray();
            default:
                var wide = Png(4, 1);
                // In a PNG the width lies at byte 16 and the height at byte 20, both big-endian.
                // The file stays tiny, but at four bytes a pixel 100,000 by 100,000 would need 40
                // GB once decoded.
                BinaryPrimitives.WriteUInt32BigEndian(wide.AsSpan(16), 100_000);
                BinaryPrimitives.WriteUInt32BigEndian(wide.AsSpan(20), 100_000);
                return wide;
        }
    }

    [Theory]
    [InlineData("20 MB")]
    [InlineData("2 bytes")]
    [InlineData("another signature")]
    [InlineData("100000x100000 header")]
    public void HostilePicturesAreRefusedBeforeDecodingAndLeaveTheEntryAsItWas(string what)
    {
        var bytes = Hostile(what);
        var cache = Cache();
        var before = Texture(33);
        cache.SetCacheEntryForUser("U-hostile", before, CachedProfilePictureSource.kServerTemporary);
        // Makes the existing entry due for a refresh; without this the valid picture would be
        // served and the bad file never requested.
        _now += ProfilePictureCacheEntry.kRefreshProfileAfterSeconds;
        _files.Files[("U-hostile", ProfilePictureCache.kProfilePictureFilename, true)] = bytes;
        // Drops messages from the setup, so the log checks below see only the refresh.
        _host.Logged.Clear();
        cache.GetProfilePicture("U-hostile");
        Frames();
        var entry = cache.GetProfilePictureCacheEntry("U-hostile", false)!;
        Assert.Same(before, entry.Texture);
        // The request must also be closed after a refusal, or the entry would look busy.
        Assert.False(entry.RequestInProgress);
        // Never reached the decoder: no decoder error, but a refusal or the undecodable notice.
        Assert.DoesNotContain(_host.Texts(LogLevel.Error), t => t.Contains("cannot read image", StringComparison.Ordinal));
        Assert.Contains(_host.Logged, l => l.Text.Contains("refused before decoding", StringComparison.Ordinal)
            || l.Text == "Download returned data that could not be loaded as an image");
    }

    /// <summary>
    /// HTTPS passes in either mode. Plain HTTP passes only for a loopback host and only with the
    /// flag set; the flag does not open other hosts or the file scheme.
    /// </summary>
    [Theory]
    [InlineData("https://graph.example/pic.png", false, true)]
    [InlineData("http://graph.example/pic.png", false, false)]
    [InlineData("http://127.0.0.1:4000/picture.png", false, false)]
    [InlineData("http://127.0.0.1:4000/picture.png", true, true)]
    [InlineData("http://graph.example/pic.png", true, false)]
    [InlineData("file:///etc/passwd", true, false)]
    public void PictureAddressesMustBeHttpsOrTheDevelopmentProfilesLoopback(string address, bool loopbackServed, bool allowed) =>
        Assert.Equal(allowed, ProfilePictureLimits.AddressAllowed(new Uri(address), loopbackServed));

    [Fact]
    public void AJpegHeaderGivesItsSize()
    {
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x0B, 0xB8, 0x00, 0x64, 0x01, 0x01, 0x11, 0x00];
        Assert.True(ProfilePictureLimits.TryReadSize(jpeg, out int w, out int h));
        // Only the height is above 2048, so one side over the limit is enough for a refusal.
        Assert.Equal((100, 3000), (w, h));
        Assert.Contains("more than 2048x2048", ProfilePictureLimits.Refusal(jpeg));
    }

    /// <summary>
    /// The accepted ids hold only letters, digits, hyphens and underscores. A slash, a dot or an
    /// empty id gives null instead of a path.
    /// </summary>
    [Theory]
    [InlineData("U-1000000001", true)]
    [InlineData("abc_DEF-9", true)]
    [InlineData("../../etc/x", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    [InlineData("id.png", false)]
    public void TheDeviceCopyLiesInsideTheDataFolderAndOnlyForPlainIds(string id, bool usable)
    {
        var path = ProfilePictureCache.DeviceCopyPath(id);
        Assert.Equal(usable, path != null);
        if (path == null) return;
        // Compares the whole parent folder, so a path in a subfolder would fail as well as one
        // outside.
        Assert.Equal(Path.GetFullPath(Application.PersistentDataPath), Path.GetDirectoryName(path));
        Assert.Equal("profilepic_" + id + ".png", Path.GetFileName(path));
    }

    [Fact]
    public void WhileTheFileServerIsUnreachableNotEvenTheDeviceCopyIsRestored()
    {
        var first = Cache();
        first.SetCurrentUserProfilePicture(Texture(77), ProfilePictureCache.ProfilePictureSource.kChosenGameImage);
        // Proves the copy is on disk, so the missing picture later is due to the unreachable
        // server and not to a missing file.
        Assert.True(File.Exists(ProfilePictureCache.DeviceCopyPath(_files.CurrentUser)));
        var source = first.PersistentData.MyProfilePictureSource;
        EngineObject.Destroy(first.GameObject);
        // Destroy gets a frame to take effect, so the first cache is gone before the second is
        // built.
        Frames(1);

        _files.Accessible = false;
        var cache = Cache(c => { });
        // Set before the first frame, so that the restore already knows the picture was a chosen
        // one.
        cache.PersistentData.MyProfilePictureSource = source;
        Frames(5);
        Assert.False(cache.GetProfilePictureCacheEntry(_files.CurrentUser, true)!.Valid);
        Assert.Empty(_files.Downloads);

        _files.Accessible = true;
        Frames(3);
        var entry = cache.GetProfilePictureCacheEntry(_files.CurrentUser, false)!;
        Assert.True(entry.Valid);
        // The download also happened, yet the entry still names the device copy as its source.
        Assert.Equal(CachedProfilePictureSource.kLocalPersistentStorage, entry.ImageSource);
        // A chosen picture is fetched from the persistent location.
        Assert.Equal([(_files.CurrentUser, false)], _files.Downloads);
    }

    [Fact]
    public void TheSocialPictureDeletesTheDeviceCopyAndAChosenImageReplacesIt()
    {
        var cache = Cache();
        string path = ProfilePictureCache.DeviceCopyPath(_files.CurrentUser)!;
        cache.SetCurrentUserProfilePicture(Texture(10), ProfilePictureCache.ProfilePictureSource.kChosenGameImage);
        var firstBytes = File.ReadAllBytes(path);
        cache.SetCurrentUserProfilePicture(Texture(90), ProfilePictureCache.ProfilePictureSource.kUserPhoto);
        // The second image must overwrite the same file, because the path depends on the user id
        // alone.
        Assert.NotEqual(firstBytes, File.ReadAllBytes(path));
        cache.SetCurrentUserProfilePicture(Texture(50), ProfilePictureCache.ProfilePictureSource.kFacebook);
        Assert.False(File.Exists(path));
        Assert.Equal(ProfilePictureCache.ProfilePictureSource.kFacebook, cache.PersistentData.MyProfilePictureSource);
    }

    [Fact]
    public void AChosenPictureUploadsToBothLocationsOneFromThePersistentLocationOnlyToTheTemporary()
    {
        var cache = Cache();
        cache.SetCurrentUserProfilePicture(Texture(10), ProfilePictureCache.ProfilePictureSource.kChosenGameImage);
        Frames(5);
        // The order counts too: the temporary location comes first, then the persistent one.
        Assert.Equal([(ProfilePictureCache.kProfilePictureFilename, true), (ProfilePictureCache.kProfilePictureFilename, false)], _files.Uploads);
        // Uploaded: the next one is due 720 minutes later.
        Frames(5);
        Assert.Equal(2, _files.Uploads.Count);
        Assert.False(cache.UploadInProgress);

        // Next run: no device copy, so the restore fetches the picture from the persistent location.
        File.Delete(ProfilePictureCache.DeviceCopyPath(_files.CurrentUser)!);
        EngineObject.Destroy(cache.GameObject);
        Frames(1);
        _files.Uploads.Clear();
        // 721 minutes are 43,260 seconds, one minute past the 720-minute interval, so the next run
        // owes an upload.
        _frameworkNow += 721 * 60;
        var next = Cache();
        next.PersistentData.MyProfilePictureSource = ProfilePictureCache.ProfilePictureSource.kChosenGameImage;
        Frames(5);
        Assert.Equal(CachedProfilePictureSource.kServerPersistent, next.GetProfilePictureCacheEntry(_files.CurrentUser, false)!.ImageSource);
        // The picture came from the persistent location, so sending it back there would be
        // pointless; only the temporary copy is renewed.
        Assert.Equal([(ProfilePictureCache.kProfilePictureFilename, true)], _files.Uploads);
    }

    [Fact]
    public void TheLobbySearchIsOffAtZeroAndKeepsPlaceholdersBeyondTheFilesFound()
    {
        int calls = 0;
        // Answers each call with one file and one user, and counts the calls to show whether a
        // search was made.
        RpcTransport.CreateCall = (c, m, data) => { calls++; return new ScriptedCall("""{"Success":true,"FileList":["profilepic/picture.png"],"UserList":["U-lobby"]}"""); };
        var off = Cache();
        Frames(3);
        Assert.Equal(0, calls);
        Assert.Equal(0, off.GetNumberLobbySearchProfilePictures());
        EngineObject.Destroy(off.GameObject);
        Frames(1);

        _files.Files[("U-lobby", ProfilePictureCache.kProfilePictureFilename, true)] = Png(16, 5);
        var cache = Cache(c => c.NumSearchLobbyPictures = 3);
        // Gives the search and the download that follows it time to finish; one call is expected
        // over the whole span.
        _host.Host.RunSeconds(2.5f);
        Assert.Equal(1, calls);
        Assert.Equal(3, cache.GetNumberLobbySearchProfilePictures());
        // Three slots but one file found: slot 0 has the 16-pixel download, slot 1 keeps the
        // 128-pixel placeholder, and index 7, beyond the slots, gives the default sprite instead
        // of throwing.
        Assert.Equal(16, cache.GetLobbySearchProfilePicture(0)!.Texture.Width);
        Assert.Equal(128, cache.GetLobbySearchProfilePicture(1)!.Texture.Width);
        Assert.Same(cache.DefaultSprite, cache.GetLobbySearchProfilePicture(7));
    }

    /// <summary>
    /// A call that is complete at once and reports no error, so only the reply text decides what
    /// the cache does.
    /// </summary>
    private sealed class ScriptedCall(string reply) : IRpcCall
    {
        public YieldInstruction Connect() => new WaitUntil(() => true);
        public bool IsAnyError => false;
        public bool IsHTTPError => false;
        public bool IsError => false;
        public string? ErrorMessage => null;
        public string? JSONResponse => reply;
        public void Dispose() { }
    }
}
