/*
 * Serves a picture at once from a table and fills that table in the background. GetProfilePicture
 * returns the entry's sprite or the default and may start a download; the result enters through
 * SetCacheEntryForUser, which raises ProfilePictureUpdatedEvent so that screens can ask again.
 * Awake claims the single instance, loads the defaults and subscribes; Update then runs the
 * restore, upload, refresh and lobby checks and trims the table last. Lobby pictures live in lists
 * of their own, outside the table and its size limit. Coroutines must look entries up again after
 * a wait, because trimming may have removed them.
 */
using System.Collections;
using Cloud.Rpc;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Cloud;
using static DerirIvav.ProfilePictureCacheEntry;

namespace DerirIvav;

/// <summary>
/// Profile pictures of users by cloud user id, ready to draw: a default until a user's "profilepic/picture.png" has
/// been fetched from the user-file store, refreshed daily, the table kept to <see cref="MaxCacheSize"/> entries by
/// evicting the least recently used. Also a short list of random players' pictures for a lobby (off while
/// <see cref="NumSearchLobbyPictures"/> is 0). The own picture's half is in the other part of this class.
/// </summary>
public sealed partial class ProfilePictureCache : Component
{
    public const string kProfilePictureFilename = "profilepic/picture.png";
    public const string kLobbySearchUserID = "U-0000000000";
    public const string kLobbySearchPathFilter = @"profilepic/picture(?:\.png|\.jpg)";
    public const string kDefaultPictureFile = "online/profile-default.png";
    public const string kLobbyPictureFile = "online/profile-lobby-{0}.png";
    public const int kLobbyPictureFiles = 4;

    public int MaxCacheSize = 16;
    public int NumSearchLobbyPictures;
    public Texture2D? DefaultProfilePicture;
    public Texture2D[] DefaultLobbySearchProfilePictures = [];
    public int MinutesBetweenLobbySearchAttempts = 2;
    public int MinutesBetweenLobbySearchRefreshes = 30;
    public int MinutesBetweenProfilePictureUploadAttempts = 2;
    public int MinutesBetweenProfilePictureUploadRefreshes = 720;
    public int MinutesBetweenFacebookProfilePictureRefreshes = 240;

    /// <summary>The current cloud account's user id; tests give their own.</summary>
    internal static Func<string?> CurrentUserID = () => CloudServices.CurrentAccountInformation?.UserID;

    private static ProfilePictureCache? s_instance;
    private static Action<string, bool>? s_pictureUpdated;
    private static Action? s_lobbyUpdated;

    private Sprite? _defaultProfilePictureSprite;
    /// <summary>
    /// Keys are compared ordinally, so ids that differ only in case are different users.
    /// </summary>
    private readonly Dictionary<string, ProfilePictureCacheEntry> _cacheEntries = new(StringComparer.Ordinal);
    private List<ProfilePictureCacheEntry> _defaultLobbySearchProfilePictures = [];
    /// <summary>
    /// Replaced as a whole when a download round ends, never filled in place, so a reader indexing
    /// it between frames does not meet a half-built list.
    /// </summary>
    private List<ProfilePictureCacheEntry> _lobbySearchProfilePictures = [];
    private float _lobbySearchProfilePictureRefreshAttemptTime;
    private float _lobbySearchProfilePictureRefreshSuccessTime;
    private bool _lobbySearchRefreshInProgress;

    /// <summary>
    /// Gives null once the component is no longer alive, even while the static field still refers
    /// to it.
    /// </summary>
    public static ProfilePictureCache? instance => s_instance.IsAlive() ? s_instance : null;

    public static event Action<string, bool> ProfilePictureUpdatedEvent
    {
        add => SafeEvent.Add(ref s_pictureUpdated, value);
        remove => SafeEvent.Remove(ref s_pictureUpdated, value);
    }

    public static event Action LobbySearchProfilePicturesUpdatedEvent
    {
        add => SafeEvent.Add(ref s_lobbyUpdated, value);
        remove => SafeEvent.Remove(ref s_lobbyUpdated, value);
    }

    /// <summary>The entries in the table (for the debug console and tests).</summary>
    public int EntryCount => _cacheEntries.Count;

    public Sprite? DefaultSprite => _defaultProfilePictureSprite;

    protected override void Awake()
    {
        // A second instance destroys itself and returns before it loads or subscribes to anything.
        if (!SingletonSlot.Claim(ref s_instance, this))
        {
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject);
        // Pictures assigned beforehand win over the files on disk, here and for the lobby set
        // below.
        DefaultProfilePicture ??= LoadAsset(kDefaultPictureFile);
        // Files 1 to 4 are tried and missing ones drop out, so if only number 3 is absent the
        // array holds three textures.
        if (DefaultLobbySearchProfilePictures.Length == 0)
            DefaultLobbySearchProfilePictures = Enumerable.Range(1, kLobbyPictureFiles)
                .Select(i => LoadAsset(string.Format(System.Globalization.CultureInfo.InvariantCulture, kLobbyPictureFile, i)))
                .OfType<Texture2D>().ToArray();
        _cacheEntries.Clear();
        // Without a default picture this sprite stays null, and the lookups can then return null.
        if (DefaultProfilePicture != null) _defaultProfilePictureSprite = MakeSprite(DefaultProfilePicture);
        BuildLobbyLists();
        _lobbySearchRefreshInProgress = false;
        _profilePictureUploadInProgress = false;
        // Both times are set back by a full interval, -120 and -1800 seconds with the defaults, so
        // the first lobby search need not wait: both checks pass as soon as Now() is above 0.
        _lobbySearchProfilePictureRefreshAttemptTime = -60f * MinutesBetweenLobbySearchAttempts;
        _lobbySearchProfilePictureRefreshSuccessTime = -60f * MinutesBetweenLobbySearchRefreshes;
        _onSocialPicture = OnFacebookProfilePictureUpdated;
        FacebookManager.UserProfilePictureUpdatedEvent += _onSocialPicture;
        AwakeOwnPicture();
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also gets here; it subscribed to nothing and must not clear the
        // slot of the live instance.
        if (!ReferenceEquals(s_instance, this)) return;
        if (_onSocialPicture != null) FacebookManager.UserProfilePictureUpdatedEvent -= _onSocialPicture;
        DestroyOwnPicture();
        s_instance = null;
    }

    private static Texture2D? LoadAsset(string file)
    {
        var path = Path.Combine(Application.AssetsPath, file);
        return File.Exists(path) ? Texture2D.LoadFromFile(path) : null;
    }

    private void BuildLobbyLists()
    {
        _defaultLobbySearchProfilePictures = [];
        int n = DefaultLobbySearchProfilePictures.Length;
        for (int i = 0; i < NumSearchLobbyPictures; i++)
        {
            // The defaults repeat to fill the wanted count: 6 pictures from 4 textures use indices
            // 0, 1, 2, 3, 0, 1. With no lobby textures the general default is used, and without
            // that either the list stays empty, which also leaves no slots for downloaded
            // pictures.
            var picture = n > 0 ? DefaultLobbySearchProfilePictures[i % n] : DefaultProfilePicture;
            if (picture != null) _defaultLobbySearchProfilePictures.Add(new ProfilePictureCacheEntry(kLobbySearchUserID, picture, CachedProfilePictureSource.kDefaultGameImage));
        }
        _lobbySearchProfilePictures = [.. _defaultLobbySearchProfilePictures];
    }

    protected override void Update()
    {
        CheckRestore();
        CheckUpload();
        CheckFacebookRefresh();
        CheckLobbySearch();
        // Runs last so that entries added by the checks above are counted. Lookups made elsewhere
        // can push the table over its limit until the next Update.
        LimitSize();
    }

    // ---- lookups ----

    public Sprite? GetMyProfilePicture() => GetProfilePicture(CurrentUserID() ?? "");

    public Sprite? GetProfilePicture(string userID)
    {
        // Asking for an unknown user creates an empty entry, so the result is not null here and
        // later requests share it.
        var entry = GetProfilePictureCacheEntry(userID, true)!;
        // The download runs in the background from the temporary location. Meanwhile the line
        // below keeps returning the present picture, or the default when the entry has none.
        if (entry.ShouldRefresh && RpcTransport.DownloadAccessible()) StartCoroutine(DownloadUserProfilePicture(userID, true));
        return entry.Valid ? entry.Sprite : _defaultProfilePictureSprite;
    }

    public ProfilePictureCacheEntry? GetProfilePictureCacheEntry(string userID, bool createIfNotExisting)
    {
        if (_cacheEntries.TryGetValue(userID, out var entry)) return entry;
        // The only way to get null: no entry exists and the caller did not want one made.
        if (!createIfNotExisting) return null;
        entry = new ProfilePictureCacheEntry(userID);
        _cacheEntries[userID] = entry;
        return entry;
    }

    public void SetCacheEntryForUser(string userID, Texture2D texture, CachedProfilePictureSource source)
    {
        // An existing entry is updated in place, so its request and restore flags belong to the
        // same object before and after. A user evicted while a download ran gets a new entry.
        if (_cacheEntries.TryGetValue(userID, out var entry)) entry.UpdateTexture(texture, source);
        else _cacheEntries[userID] = new ProfilePictureCacheEntry(userID, texture, source);
        // Raised after the table has changed, so a handler that asks for the picture gets the new
        // one. The second argument is true when the picture belongs to the current account.
        Volatile.Read(ref s_pictureUpdated)?.Invoke(userID, userID == CurrentUserID());
    }

    public int GetNumberLobbySearchProfilePictures() => _lobbySearchProfilePictures.Count;

    public Sprite? GetLobbySearchProfilePicture(int index) =>
        index < 0 || index >= _lobbySearchProfilePictures.Count ? _defaultProfilePictureSprite : _lobbySearchProfilePictures[index].Sprite;

    /// <summary>PNG or JPEG by their first three bytes; two bytes or fewer are neither.</summary>
    public static bool IsDataPngOrJpg(byte[]? bytes) =>
        bytes is { Length: > 2 } && (bytes[0] == 0x89 && bytes[1] == 0x50 && bytes[2] == 0x4E || bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF);

    /// <summary>Another user's bytes as a picture: the signature, then the size limits, then the decoder.</summary>
    internal static Texture2D? DecodeUserPicture(byte[]? bytes, string what) =>
        IsDataPngOrJpg(bytes) ? ProfilePictureLimits.Decode(bytes, what) : null;

    // ---- downloads ----

    private IEnumerator DownloadUserProfilePicture(string userID, bool fromTemporaryServerStorage)
    {
        Log.Info("Downloading Profile Picture for " + userID + "...");
        // Marks the request for callers that have not done so themselves, as GetProfilePicture has
        // not; CheckRestore has already set it.
        if (GetProfilePictureCacheEntry(userID, false) is { } entry) entry.RequestInProgress = true;
        IFileTransfer? download = null;
        YieldInstruction? wait = null;
        try
        {
            download = RpcTransport.CreateDownload(new RpcUserFileDownloadDataObject("ProfilePicture", userID, kProfilePictureFilename, fromTemporaryServerStorage));
            wait = download.Connect();
        }
        catch (Exception e)
        {
            Log.Warning("Profile picture download could not start: " + e.Message);
        }
        // A null wait means the transfer could not start. The coroutine then goes straight on to
        // the block below, so the flag is cleared and the transfer disposed on that path too.
        if (wait != null) yield return wait;
        try
        {
            if (wait == null || download == null || download.IsHTTPError) Log.Info("Download Errored!");
            else if (DecodeUserPicture(download.ReceivedData, "Profile picture of " + userID) is { } texture)
                SetCacheEntryForUser(userID, texture, fromTemporaryServerStorage ? CachedProfilePictureSource.kServerTemporary : CachedProfilePictureSource.kServerPersistent);
            else Log.Info("Download returned data that could not be loaded as an image");
        }
        finally
        {
            // Looked up again because the entry may have been evicted during the wait, or created
            // anew by the setter above. Clearing the flag in a finally block keeps a failed decode
            // from leaving the entry marked as busy.
            if (GetProfilePictureCacheEntry(userID, false) is { } after) after.RequestInProgress = false;
            download?.Dispose();
            Log.Info("Finished Downloading");
        }
    }

    // ---- size limit ----

    private void LimitSize()
    {
        // Each pass removes the one entry that has gone longest without access: with ages of 5, 90
        // and 30 seconds and a limit of 2, the 90 goes. A limit of 0 empties the table every
        // frame, and a negative limit turns trimming off.
        while (_cacheEntries.Count > MaxCacheSize && MaxCacheSize >= 0)
        {
            string? oldest = null;
            float age = float.NegativeInfinity;
            foreach (var (id, entry) in _cacheEntries)
            {
                float seconds = entry.SecondsSinceAccessed;
                // The strict comparison keeps the first entry met when two ages are equal.
                if (seconds > age)
                {
                    age = seconds;
                    oldest = id;
                }
            }
            // Ends the loop if no entry could be picked, since the count would otherwise never
            // fall.
            if (oldest == null) break;
            _cacheEntries.Remove(oldest);
        }
    }

    // ---- lobby search ----

    private void CheckLobbySearch()
    {
        if (NumSearchLobbyPictures == 0 || _lobbySearchRefreshInProgress) return;
        float now = ProfilePictureCacheEntry.Now();
        // With the defaults, a new search needs more than 120 seconds since the last one started
        // and more than 1800 since the last one succeeded. After a failed round only the shorter
        // wait matters, because the success time has not moved.
        if (now - _lobbySearchProfilePictureRefreshAttemptTime <= 60f * MinutesBetweenLobbySearchAttempts) return;
        if (now - _lobbySearchProfilePictureRefreshSuccessTime <= 60f * MinutesBetweenLobbySearchRefreshes) return;
        // Tested before the attempt time is set, so a spell without server access does not use up
        // an attempt.
        if (!RpcTransport.RpcAccessible()) return;
        _lobbySearchRefreshInProgress = true;
        _lobbySearchProfilePictureRefreshAttemptTime = now;
        StartCoroutine(DownloadLobbySearchList());
    }

    private IEnumerator DownloadLobbySearchList()
    {
        _lobbySearchRefreshInProgress = true;
        Log.Info("Download of lobby search profile pictures Starting");
        var request = new CSUserFiles.RpcRequestListFilesForAllUsers { MaxFiles = NumSearchLobbyPictures, UseFileCache = true, UseTemporaryLocation = true };
        // Limits the listing to paths that match the picture pattern, either .png or .jpg.
        request.FileFilter.SetPathFilter(kLobbySearchPathFilter);
        IRpcCall? call = null;
        YieldInstruction? wait = null;
        try
        {
            call = RpcTransport.CreateCall(CSUserFiles.kRpcClassName, CSUserFiles.kRpcMethodListFilesForAllUsers, request);
            wait = call.Connect();
        }
        catch (Exception e)
        {
            Log.Warning("Lobby search could not start: " + e.Message);
        }
        if (wait != null) yield return wait;
        try
        {
            if (wait == null || call == null || call.IsAnyError)
            {
                // The in-progress flag is cleared here only when the round ends early, by an error
                // or an unreadable reply. Otherwise it stays set and DownloadLobbySearchPictures
                // clears it, so no second search can start between the two coroutines.
                _lobbySearchRefreshInProgress = false;
                Log.Info("Download of lobby search profile pictures Errored!");
            }
            else
            {
                Log.Info("Download of lobby search profile pictures Response = " + call.JSONResponse);
                CSUserFiles.RpcResponseListFilesForAllUsers? reply = null;
                try
                {
                    if (call.JSONResponse != null) reply = DataContractJson.Read<CSUserFiles.RpcResponseListFilesForAllUsers>(call.JSONResponse);
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
                {
                    Log.Error("Lobby search reply cannot be read: " + e.Message);
                }
                if (reply == null) _lobbySearchRefreshInProgress = false;
                else
                {
                    // A missing list counts as empty. The picture coroutine then downloads
                    // nothing, yet the round counts as a success and the defaults are shown until
                    // the next refresh.
                    var files = reply.FileList ?? [];
                    Log.Info("Download of lobby search profile pictures File List Length = " + files.Length);
                    StartCoroutine(DownloadLobbySearchPictures(files, reply.UserList ?? []));
                }
            }
        }
        finally
        {
            call?.Dispose();
            Log.Info("Download of lobby search profile pictures Finished");
        }
    }

    private IEnumerator DownloadLobbySearchPictures(string[] files, string[] users)
    {
        bool success = true;
        // Starts as a copy of the defaults, so slots that no download fills still have a picture
        // and the default list itself stays unchanged.
        var list = new List<ProfilePictureCacheEntry>(_defaultLobbySearchProfilePictures);
        int slot = 0;
        // files[i] and users[i] belong together, so the shorter array sets the end. slot advances
        // only on a decoded picture: with three slots and three files of which the second cannot
        // be decoded, files 0 and 2 fill slots 0 and 1, and slot 2 keeps its default.
        for (int i = 0; i < files.Length && i < users.Length && slot < list.Count; i++)
        {
            if (!RpcTransport.DownloadAccessible())
            {
                // Losing access stops the round, but the pictures fetched so far are still
                // published below.
                success = false;
                break;
            }
            IFileTransfer? download = null;
            YieldInstruction? wait = null;
            try
            {
                download = RpcTransport.CreateDownload(new RpcUserFileDownloadDataObject("LobbyPicture", users[i], files[i], true));
                wait = download.Connect();
            }
            catch (Exception e)
            {
                Log.Warning("Lobby picture download could not start: " + e.Message);
            }
            if (wait != null) yield return wait;
            if (wait == null || download == null || download.IsHTTPError)
            {
                // A failed transfer marks the round as unsuccessful but does not stop it. Bytes
                // that cannot be decoded are merely skipped and do not affect success.
                success = false;
                Log.Info("Lobby Search Profile Picture Download Errored!");
            }
            else
            {
                Log.Info("Image: " + i + " Data Length: " + (download.ReceivedData?.Length ?? 0));
                if (DecodeUserPicture(download.ReceivedData, "Lobby picture of " + users[i]) is { } texture)
                    list[slot++] = new ProfilePictureCacheEntry(users[i], texture, CachedProfilePictureSource.kServerTemporary);
            }
            download?.Dispose();
            // Spaces the downloads by a second of real time each; the wait also follows a failed
            // transfer and the last picture.
            yield return new WaitForSecondsRealtime(1f);
        }
        if (success) _lobbySearchProfilePictureRefreshSuccessTime = ProfilePictureCacheEntry.Now();
        // The new list and the cleared flag are in place before the event is raised, so handlers
        // already read the new pictures.
        _lobbySearchProfilePictures = list;
        _lobbySearchRefreshInProgress = false;
        Volatile.Read(ref s_lobbyUpdated)?.Invoke();
    }
}
