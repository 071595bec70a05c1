using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// The own picture's saved record ("ProfilePictureCacheData"): its source and the times of the last social refresh,
/// upload and upload attempt, in framework-clock seconds held as 32-bit floats. The properties are stored under
/// their backing fields.
/// </summary>
[SavedRecord]
public sealed class ProfilePictureCachePersistentData
{
    public static readonly DateTime Epoch = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The framework clock's seconds; tests give their own.</summary>
    internal static Func<double> Clock = () => Nimbara.Device.Timing.SecondsSince2001Epoch;

    public ProfilePictureCache.ProfilePictureSource MyProfilePictureSource { get; set; }
    public float MyProfilePictureLastFacebookRefreshTime { get; set; }
    public float MyProfilePictureLastUploadTime { get; set; }
    public float MyProfilePictureLastUploadAttemptTime { get; set; }

    public void Initialise()
    {
        MyProfilePictureSource = ProfilePictureCache.ProfilePictureSource.kUndefined;
        MyProfilePictureLastFacebookRefreshTime = 0;
        MyProfilePictureLastUploadTime = 0;
        MyProfilePictureLastUploadAttemptTime = 0;
    }

    public static float SecondsSinceEpoch => (float)Clock();

    public float SecondsSinceLastProfilePictureFacebookRefresh => SecondsSinceEpoch - MyProfilePictureLastFacebookRefreshTime;
    public float SecondsSinceLastProfilePictureUploadAttempt => SecondsSinceEpoch - MyProfilePictureLastUploadAttemptTime;
    public float SecondsSinceLastProfilePictureUploadRefresh => SecondsSinceEpoch - MyProfilePictureLastUploadTime;

    public void SetProfilePictureFacebookRefreshTime() => MyProfilePictureLastFacebookRefreshTime = SecondsSinceEpoch;
    public void SetUploadAttemptTime() => MyProfilePictureLastUploadAttemptTime = SecondsSinceEpoch;
    public void SetUploadRefreshTime() => MyProfilePictureLastUploadTime = SecondsSinceEpoch;

    public void ForceProfilePictureUpload()
    {
        MyProfilePictureLastUploadTime = 0;
        MyProfilePictureLastUploadAttemptTime = 0;
    }
}
