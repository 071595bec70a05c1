/*
 * Holds one user's picture as a texture and a sprite over it, with the source and clock readings
 * that decide when it is due for another fetch. An entry starts either empty and due at once, or
 * filled and fresh. The owner polls ShouldRefresh, sets RequestInProgress around its request and
 * hands the result to UpdateTexture, which may turn it down by source. Nothing here starts a
 * request or destroys a texture.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>One user's picture in the cache, with where it came from and when it was set, used and asked for.</summary>
public sealed class ProfilePictureCacheEntry
{
    /// <summary>
    /// Ranking goes by s_sourcePrecedence, not by these numbers; a member added without a row there
    /// is refused as a new source.
    /// </summary>
    public enum CachedProfilePictureSource
    {
        kUndefined = 0,
        kDefaultGameImage = 1,
        kServerTemporary = 2,
        kLocalPersistentStorage = 3,
        kServerPersistent = 4,
        kFacebookLogin = 5,
        kUserChosenGameImage = 6,
        kPhonePhotos = 7,
    }

    /// <summary>
    /// 24 hours, counted on the Now clock from the last accepted picture.
    /// </summary>
    public const float kRefreshProfileAfterSeconds = 86400f;
    /// <summary>
    /// Applies only while the entry has no valid picture; see ShouldRefresh.
    /// </summary>
    public const float kMinSecondsBetweenRequests = 120f;

    /// <summary>A new picture replaces the current one only at equal or higher precedence.</summary>
    private static readonly Dictionary<CachedProfilePictureSource, int> s_sourcePrecedence = new()
    {
        [CachedProfilePictureSource.kUndefined] = 0,
        [CachedProfilePictureSource.kDefaultGameImage] = 10,
        [CachedProfilePictureSource.kServerTemporary] = 20,
        [CachedProfilePictureSource.kLocalPersistentStorage] = 30,
        [CachedProfilePictureSource.kServerPersistent] = 40,
        [CachedProfilePictureSource.kFacebookLogin] = 50,
        [CachedProfilePictureSource.kUserChosenGameImage] = 60,
        [CachedProfilePictureSource.kPhonePhotos] = 70,
    };

    /// <summary>Real seconds since the application started; tests give their own.</summary>
    internal static Func<float> Now = () => Time.RealtimeSinceStartup;

    private readonly string _userID;
    private bool _valid;
    private bool _requestInProgress;
    private CachedProfilePictureSource _imageSource;
    private Texture2D? _profilePictureTexture;
    private Sprite? _profilePictureSprite;
    private float _refreshedTime;
    private float _accessedTime;
    private float _requestedTime;

    /// <summary>
    /// Back-dates the times so that an empty entry is due at once: created at 5 s, _requestedTime
    /// is -115, which already makes the 120 s wait.
    /// </summary>
    public ProfilePictureCacheEntry(string userID)
    {
        float now = Now();
        _userID = userID;
        _imageSource = CachedProfilePictureSource.kUndefined;
        _refreshedTime = now - kRefreshProfileAfterSeconds;
        _accessedTime = now;
        _requestedTime = now - kMinSecondsBetweenRequests;
    }

    public ProfilePictureCacheEntry(string userID, Texture2D texture, CachedProfilePictureSource source)
    {
        float now = Now();
        _userID = userID;
        _valid = true;
        _imageSource = source;
        _profilePictureTexture = texture;
        _profilePictureSprite = MakeSprite(texture);
        _refreshedTime = _accessedTime = _requestedTime = now;
    }

    public bool Valid => _valid;
    public string UserID => _userID;
    public CachedProfilePictureSource ImageSource => _imageSource;
    public bool RestoreProcessed { get; set; }

    /// <summary>
    /// Setting true stamps the start of the request; setting false keeps that stamp, so the wait
    /// runs from the start, not the end. ShouldRefresh stays false until this is cleared, after a
    /// failure too.
    /// </summary>
    public bool RequestInProgress
    {
        get => _requestInProgress;
        set
        {
            _requestInProgress = value;
            if (value) _requestedTime = Now();
        }
    }

    /// <summary>
    /// Reading counts as use and restarts SecondsSinceAccessed; check Valid instead to look without
    /// touching. Null until a picture is set.
    /// </summary>
    public Sprite? Sprite
    {
        get
        {
            Touch();
            return _profilePictureSprite;
        }
    }

    public Texture2D? Texture
    {
        get
        {
            Touch();
            return _profilePictureTexture;
        }
    }

    public void Touch() => _accessedTime = Now();

    public float SecondsSinceAccessed => Now() - _accessedTime;
    public float SecondsSinceRefresh => Now() - _refreshedTime;
    public float SecondsSinceRequested => Now() - _requestedTime;

    public bool ShouldRefresh =>
        !_requestInProgress && (_valid ? SecondsSinceRefresh >= kRefreshProfileAfterSeconds : SecondsSinceRequested >= kMinSecondsBetweenRequests);

    /// <summary>
    /// A refused picture changes nothing, not even the refresh time, so an entry that was due stays
    /// due. RequestInProgress is left for the caller to clear.
    /// </summary>
    public void UpdateTexture(Texture2D texture, CachedProfilePictureSource source)
    {
        if (!IsNewSourcePrecedentHigher(source)) return;
        _imageSource = source;
        _valid = true;
        _profilePictureTexture = texture;
        _profilePictureSprite = MakeSprite(texture);
        _refreshedTime = Now();
    }

    public bool IsNewSourcePrecedentHigher(CachedProfilePictureSource newSource)
    {
        bool knowsCurrent = s_sourcePrecedence.TryGetValue(_imageSource, out int current);
        bool knowsNew = s_sourcePrecedence.TryGetValue(newSource, out int next);
        // A ranked source replaces an unranked one, but an unranked source replaces nothing.
        // Otherwise equal rank passes, so a source can renew its own picture: 50 over 40 is
        // accepted, 40 over 50 is not.
        if (!knowsCurrent || !knowsNew) return knowsNew;
        return next >= current;
    }

    /// <summary>A sprite over the whole texture, its pivot at the lower-left corner.</summary>
    public static Sprite MakeSprite(Texture2D texture) => Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);
}
