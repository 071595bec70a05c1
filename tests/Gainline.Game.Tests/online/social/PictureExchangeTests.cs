/*
 * Runs two devices in turn against one cloud service, each with its own data folder, so the
 * picture can reach the second device only through the service. The first device uploads and is
 * disposed before the second starts. The second asks for the first user's picture, gets the
 * default sprite, and pumps frames until the download has filled its cache entry.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.Online.League;

namespace Gainline.Game.Tests.Online.Social;

/// <summary>Two accounts on one cloud service: one sets a picture, the other sees it after the download.</summary>
public sealed class PictureExchangeTests : IDisposable
{
    private readonly LeagueServiceHost _service = new();
    private readonly string _folderA = Directory.CreateTempSubdirectory("gainline-picture-a-").FullName;
    private readonly string _folderB = Directory.CreateTempSubdirectory("gainline-picture-b-").FullName;

    public void Dispose()
    {
        _service.Dispose();
        // The service is closed before its clients' folders go. Each folder has its own try, so
        // one that is still locked neither fails the test nor keeps the other.
        foreach (var folder in new[] { _folderA, _folderB })
            try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void APictureSetByOneAccountReachesTheOtherAfterTheDefault()
    {
        var picture = new Texture2D(24, 24);
        var px = picture.GetPixels32();
        Array.Fill(px, new Color32(200, 30, 60, 255));
        picture.SetPixels32(px);
        picture.Apply();

        string a;
        using (var device = new LeagueDevice(_folderA))
        {
            // Read while the first device is live, since the second signs in as another account.
            a = LeagueDevice.UserId;
            var cache = new GameObject("Pictures").AddComponent<ProfilePictureCache>();
            cache.SetCurrentUserProfilePicture(picture, ProfilePictureCache.ProfilePictureSource.kChosenGameImage);
            device.PumpUntil(() => cache.PersistentData.MyProfilePictureLastUploadTime > 0, "the picture's upload");
        }
        using (var device = new LeagueDevice(_folderB))
        {
            var cache = new GameObject("Pictures").AddComponent<ProfilePictureCache>();
            var first = cache.GetProfilePicture(a);
            Assert.Same(cache.DefaultSprite, first);
            // The entry may be absent or not yet valid; both count as still waiting.
            device.PumpUntil(() => cache.GetProfilePictureCacheEntry(a, false)?.Valid == true, "the other account's picture");
            var seen = cache.GetProfilePicture(a)!.Texture;
            Assert.Equal((24, 24), (seen.Width, seen.Height));
            Assert.Equal(new Color32(200, 30, 60, 255), seen.GetPixels32()[0]);
            Assert.Equal(ProfilePictureCacheEntry.CachedProfilePictureSource.kServerTemporary, cache.GetProfilePictureCacheEntry(a, false)!.ImageSource);
        }
    }
}
