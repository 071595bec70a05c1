/*
 * Changes to the user's own picture go through SetCurrentUserProfilePicture, which updates the
 * shared table, writes or deletes the device PNG, then records the source and saves the record.
 * The per-frame checks restore, upload and refresh that picture; they start coroutines and rely on
 * entry flags, _profilePictureUploadInProgress and the timers in _persistentData to avoid starting
 * the same work twice. AwakeOwnPicture must run before those checks, since it loads the record
 * they read. A successful load replaces the _persistentData object, so read the field afresh after
 * a yield instead of keeping a reference.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Cloud.Rpc;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;
using Nimbara.Cloud;
using static DerirIvav.ProfilePictureCacheEntry;

namespace DerirIvav;

/// <summary>
/// The current user's own picture: its source, a copy on the device for a chosen picture, the restore at start once
/// the file server answers, the uploads to the user-file store and the social network's refresh every few hours.
/// </summary>
public sealed partial class ProfilePictureCache
{
    [SavedRecord]
    public enum ProfilePictureSource
    {
        kUndefined = 0,
        kFacebook = 1,
        kChosenGameImage = 2,
        kUserPhoto = 3,
    }

    public const string kPersistentDataFilename = "ProfilePictureCacheData";
    public const string kDeviceCopyPrefix = "profilepic_";

    private static readonly Regex s_safeUserId = new("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant);

    private readonly GameStateRecord<ProfilePictureCachePersistentData> _record =
        new(kPersistentDataFilename, GameStateGroup.C, "Failed to deserialize ProfilePictureCacheData.");
    private ProfilePictureCachePersistentData _persistentData = new();
    private bool _profilePictureUploadInProgress;
    /// <summary>
    /// The two delegates are kept in fields so that teardown removes the same ones that start-up
    /// added.
    /// </summary>
    private Action<FacebookManager.UserProfilePicture>? _onSocialPicture;
    private Action? _onSaveRetrieved;

    public ProfilePictureCachePersistentData PersistentData => _persistentData;
    public bool UploadInProgress => _profilePictureUploadInProgress;

    private void AwakeOwnPicture()
    {
        // A record that is missing, unreadable or null makes LoadData return false, and the user
        // starts from a freshly initialised one.
        if (!LoadData(kPersistentDataFilename))
        {
            _persistentData = new ProfilePictureCachePersistentData();
            _persistentData.Initialise();
        }
        _onSaveRetrieved = CloudDataUpdated;
        CloudServices.Events.OnSaveRetrieved += _onSaveRetrieved;
    }

    private void DestroyOwnPicture()
    {
        if (_onSaveRetrieved != null) CloudServices.Events.OnSaveRetrieved -= _onSaveRetrieved;
    }

    public bool LoadData(string key)
    {
        // The record in memory is replaced only by a loaded, non-null one. After a failed load the
        // present one stays, which is why CloudDataUpdated can ignore the result.
        if (_record.Load(out var stored) != GameStateLoadResult.Loaded || stored == null) return false;
        _persistentData = stored;
        return true;
    }

    public bool SaveData(string key) => _record.Save(_persistentData);

    public void CloudDataUpdated() => LoadData(kPersistentDataFilename);

    /// <summary>
    /// Translates the saved source into the one kept on cache entries; kUndefined and any value
    /// outside the enum become kUndefined.
    /// </summary>
    public static CachedProfilePictureSource SourceToCachedSource(ProfilePictureSource source) => source switch
    {
        ProfilePictureSource.kFacebook => CachedProfilePictureSource.kFacebookLogin,
        ProfilePictureSource.kChosenGameImage => CachedProfilePictureSource.kUserChosenGameImage,
        ProfilePictureSource.kUserPhoto => CachedProfilePictureSource.kPhonePhotos,
        _ => CachedProfilePictureSource.kUndefined,
    };

    /// <summary>
    /// True for the two sources the user picks personally. Besides the device copy, the answer
    /// decides which server location CheckRestore downloads from and, through the method below,
    /// whether UploadProfilePicture sends a second, persistent upload.
    /// </summary>
    public static bool ShouldSaveSourceToPersistentLocalStorage(ProfilePictureSource source) =>
        source is ProfilePictureSource.kChosenGameImage or ProfilePictureSource.kUserPhoto;

    public static bool ShouldUploadSourceToPersistentServerStorage(ProfilePictureSource source) => ShouldSaveSourceToPersistentLocalStorage(source);

    public void SetCurrentUserProfilePicture(Texture2D texture, ProfilePictureSource source)
    {
        string userID = CurrentUserID() ?? "";
        // The table must be updated first, because the save below encodes the texture held by the
        // entry. This call also raises ProfilePictureUpdatedEvent, so its handlers run while
        // MyProfilePictureSource still has the previous value.
        SetCacheEntryForUser(userID, texture, SourceToCachedSource(source));
        if (ShouldSaveSourceToPersistentLocalStorage(source)) SaveProfileImageToPersistentStorage(userID, GetProfilePictureCacheEntry(userID, true));
        else DeleteProfileImageFromPersistentStorage(userID);
        _persistentData.MyProfilePictureSource = source;
        _persistentData.ForceProfilePictureUpload();
        SaveData(kPersistentDataFilename);
    }

    private void OnFacebookProfilePictureUpdated(FacebookManager.UserProfilePicture picture)
    {
        // A picture the user chose wins over the social network's. From kUndefined, the first
        // social picture sets the source to kFacebook, and from then on CheckFacebookRefresh keeps
        // it up to date.
        if (_persistentData.MyProfilePictureSource is not (ProfilePictureSource.kUndefined or ProfilePictureSource.kFacebook)) return;
        if (picture.ProfilePictureTexture is { } texture) SetCurrentUserProfilePicture(texture, ProfilePictureSource.kFacebook);
    }

    // ---- the device copy ----

    /// <summary>
    /// The device copy's file inside the persistent data folder; none (logged) for a user id that is not plain
    /// letters, digits, "_" and "-", so an id can never point the file elsewhere.
    /// </summary>
    public static string? DeviceCopyPath(string? userID)
    {
        // Before the cloud account is known there is no user to keep a copy for.
        if (string.IsNullOrEmpty(userID)) return null;
        if (!s_safeUserId.IsMatch(userID))
        {
            Log.Error($"Profile picture: user id '{userID}' is not usable in a file name; no device copy.");
            return null;
        }
        return Path.Combine(Application.PersistentDataPath, kDeviceCopyPrefix + userID + ".png");
    }

    public bool SaveProfileImageToPersistentStorage(string userID, ProfilePictureCacheEntry? entry)
    {
        // Returns false for a missing entry, an id without a usable path, an entry without a
        // texture or a failed encoding. The old file is deleted before encoding, so a failure
        // leaves no copy at all instead of an outdated one.
        if (entry == null || DeviceCopyPath(userID) is not { } path) return false;
        DeleteProfileImageFromPersistentStorage(userID);
        entry.Touch();
        if (entry.Texture is not { } texture || EncodeTextureToPng(texture) is not { } png) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png);
        return true;
    }

    public bool LoadProfileImageFromPersistentStorage(string userID, ProfilePictureCacheEntry? entry)
    {
        if (entry == null || DeviceCopyPath(userID) is not { } path || !File.Exists(path)) return false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Profile picture: the device copy cannot be read: {e.Message}");
            return false;
        }
        // The signature is checked before a texture is created, so a file that is neither PNG nor
        // JPEG costs no decoding.
        if (!IsDataPngOrJpg(bytes)) return false;
        var texture = new Texture2D(2, 2) { Name = "Profile picture" };
        if (!texture.LoadImage(bytes))
        {
            // No cache entry has taken this texture yet, so it is destroyed here when decoding
            // fails.
            EngineObject.Destroy(texture);
            return false;
        }
        // Going through the table setter raises the update event, so listeners learn of the
        // restored picture as they do of a downloaded one.
        SetCacheEntryForUser(userID, texture, CachedProfilePictureSource.kLocalPersistentStorage);
        return true;
    }

    public bool DeleteProfileImageFromPersistentStorage(string userID)
    {
        // True means a file existed and was deleted; an unusable id or an absent file gives false.
        if (DeviceCopyPath(userID) is not { } path || !File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// PNG bytes of a texture, read back through a render target so a texture the game cannot read directly still
    /// encodes; none when no render target can be had.
    /// </summary>
    public static byte[]? EncodeTextureToPng(Texture2D texture)
    {
        RenderTexture target;
        try
        {
            target = new RenderTexture(texture.Width, texture.Height, 0);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A size the render target does not accept counts as "cannot encode", which callers
            // handle as null.
            return null;
        }
        if (!target.Create()) return null;
        // The active render target is shared state, so it is remembered here and put back in the
        // finally block even if reading or encoding throws.
        var previous = RenderTexture.Active;
        try
        {
            RenderBackend.Current.Copy(texture, target);
            // ReadPixels reads from the active target, so the target has to be made active after
            // the copy into it and before the read.
            RenderTexture.Active = target;
            var copy = new Texture2D(texture.Width, texture.Height, TextureFormat.ARGB32, false);
            copy.ReadPixels(new Rect(0, 0, texture.Width, texture.Height), 0, 0);
            copy.Apply();
            var png = copy.EncodeToPNG();
            EngineObject.Destroy(copy);
            return png;
        }
        finally
        {
            RenderTexture.Active = previous;
            target.Release();
        }
    }

    public static string CalculateMD5Texture(Texture2D? texture) => CalculateMD5ByteArray(texture == null ? null : EncodeTextureToPng(texture));

    public static string CalculateMD5ByteArray(byte[]? bytes) =>
        bytes == null || bytes.Length == 0 ? "<none>" : Convert.ToHexStringLower(MD5.HashData(bytes));

    // ---- per frame ----

    private void CheckRestore()
    {
        if (!RpcTransport.DownloadAccessible()) return;
        string userID = CurrentUserID() ?? "";
        if (userID.Length == 0) return;
        var entry = GetProfilePictureCacheEntry(userID, true)!;
        // One restore per entry: a valid picture or an earlier attempt ends the check. The mark
        // lives on the entry, so it is lost with the entry when LimitSize evicts it.
        if (entry.Valid || entry.RestoreProcessed) return;
        bool chosen = ShouldSaveSourceToPersistentLocalStorage(_persistentData.MyProfilePictureSource);
        // A chosen picture is first taken from the device, so it can be drawn while the download
        // below runs. That download uses the persistent location (chosen true passes false) and
        // replaces the device picture if it succeeds; otherwise the device picture stays.
        if (chosen) LoadProfileImageFromPersistentStorage(userID, entry);
        if (!entry.RequestInProgress)
        {
            // Set before the coroutine starts; DownloadUserProfilePicture clears it when it ends,
            // and until then CheckUpload leaves this entry alone.
            entry.RequestInProgress = true;
            StartCoroutine(DownloadUserProfilePicture(userID, !chosen));
        }
        entry.RestoreProcessed = true;
    }

    private void CheckUpload()
    {
        if (RpcTransport.Status() != CloudServices.SyncStatus.Synchronised || !RpcTransport.UploadAccessible() || _profilePictureUploadInProgress) return;
        string userID = CurrentUserID() ?? "";
        if (userID.Length == 0 || GetProfilePictureCacheEntry(userID, false) is not { Valid: true, RequestInProgress: false } entry) return;
        // Two intervals must both have passed. With the defaults, a failed upload is tried again
        // after 120 seconds, because the attempt time moves at each start, while a successful one
        // blocks the next for 43200 seconds, because the refresh time moves on success only.
        if (_persistentData.SecondsSinceLastProfilePictureUploadAttempt < 60f * MinutesBetweenProfilePictureUploadAttempts) return;
        if (_persistentData.SecondsSinceLastProfilePictureUploadRefresh < 60f * MinutesBetweenProfilePictureUploadRefreshes) return;
        _persistentData.SetUploadAttemptTime();
        _profilePictureUploadInProgress = true;
        entry.Touch();
        StartCoroutine(UploadProfilePicture(userID));
    }

    private void CheckFacebookRefresh()
    {
        if (_persistentData.MyProfilePictureSource != ProfilePictureSource.kFacebook) return;
        if (_persistentData.SecondsSinceLastProfilePictureFacebookRefresh < 60f * MinutesBetweenFacebookProfilePictureRefreshes) return;
        // The time is stored before the request, so an unanswered refresh also waits the full
        // interval, 14400 seconds by default. The picture arrives later through
        // OnFacebookProfilePictureUpdated.
        _persistentData.SetProfilePictureFacebookRefreshTime();
        SaveData(kPersistentDataFilename);
        FacebookManager.instance?.RefreshProfilePicture();
    }

    private IEnumerator UploadProfilePicture(string userID)
    {
        bool success = false;
        Log.Info("UPLOADING Profile Picture for " + userID + "...");
        _profilePictureUploadInProgress = true;
        try
        {
            byte[]? png = null;
            var entry = GetProfilePictureCacheEntry(userID, false);
            if (entry != null)
            {
                entry.Touch();
                if (entry.Texture is { } texture) png = EncodeTextureToPng(texture);
            }
            // Leaving here still runs the finally block, which clears the in-progress flag; the
            // refresh time stays put, so another attempt follows after the attempt interval.
            if (png == null) yield break;
            // The inner enumerator is stepped by hand, so its waits become this coroutine's waits
            // and the finally block below runs after both uploads.
            var upload = Upload(png, true);
            while (upload.MoveNext()) yield return upload.Current;
            // Read now, because the second Upload resets the shared result. Only the temporary
            // upload therefore decides whether the refresh time moves.
            success = _lastUploadSucceeded;
            // The persistent location gets a copy only of a picture the user chose, and not of one
            // that was just downloaded from there. The entry cannot be null here, since the PNG
            // came from it.
            if (entry!.ImageSource != CachedProfilePictureSource.kServerPersistent
                && ShouldUploadSourceToPersistentServerStorage(_persistentData.MyProfilePictureSource))
            {
                var persistent = Upload(png, false);
                while (persistent.MoveNext()) yield return persistent.Current;
            }
        }
        finally
        {
            _profilePictureUploadInProgress = false;
            if (success)
            {
                _persistentData.SetUploadRefreshTime();
                SaveData(kPersistentDataFilename);
            }
            Log.Info("Finished Uploading");
        }
    }

    /// <summary>
    /// Carries the outcome of Upload to its caller, since an iterator can neither return a value
    /// nor take an out parameter. It is valid until the next Upload starts.
    /// </summary>
    private bool _lastUploadSucceeded;

    private IEnumerator Upload(byte[] png, bool temporary)
    {
        _lastUploadSucceeded = false;
        IFileTransfer? upload = null;
        YieldInstruction? wait = null;
        try
        {
            upload = RpcTransport.CreateUpload(new RpcUserFileUploaderDataObject("ProfilePicture", kProfilePictureFilename, temporary, png));
            wait = upload.Connect();
        }
        catch (Exception e)
        {
            Log.Warning("Profile picture upload could not start: " + e.Message);
        }
        // The wait stands outside the try because C# allows no yield return in a try block that
        // has a catch clause.
        if (wait != null) yield return wait;
        if (wait == null || upload == null || upload.IsHTTPError) Log.Info("Uploader Errored!");
        else
        {
            Log.Info("Uploader Success!");
            _lastUploadSucceeded = true;
        }
        upload?.Dispose();
    }
}
