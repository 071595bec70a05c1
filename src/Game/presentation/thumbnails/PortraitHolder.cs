using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// One view's portrait: at most one held handle, shown in its image (or the default picture), released when replaced.
/// An answer that comes after a newer request, or after the view let go, is released at once.
/// </summary>
public sealed class PortraitHolder : IInstantiateCopy
{
    private PlayerThumbnailsCache.PlayerThumbnail? _held;
    private int _request;

    public PlayerThumbnailsCache.PlayerThumbnail? Held => _held;

    // A copied view holds nothing of its template's.
    public object CopyForInstance() => new PortraitHolder();

    /// <summary>Holds that handle (releasing the one before) and shows it in the image, else the default picture.</summary>
    public void Hold(PlayerThumbnailsCache.PlayerThumbnail? handle, Image? face, Sprite? fallback)
    {
        if (ReferenceEquals(_held, handle)) return;
        _held?.Dispose();
        _held = handle;
        if (face == null || face.IsDestroyed) return;
        face.Type = ImageType.Simple;
        face.PreserveAspect = true;
        face.Sprite = handle?.Sprite ?? fallback;
        if (face.Sprite != null) face.Color = Color.White;
    }

    /// <summary>Asks the cache; the answer is held only while <paramref name="stillWanted"/> says so and no newer ask was made.</summary>
    public void Ask(PlayerThumbnailsCache cache, PlayerData player, KitData? kit, int width, int height, Func<bool> stillWanted,
        Action<PlayerThumbnailsCache.PlayerThumbnail?> take)
    {
        int request = ++_request;
        cache.GetThumbnail(player, kit, width, height, handle =>
        {
            if (request != _request || !stillWanted())
            {
                handle?.Dispose();
                return;
            }
            take(handle);
        });
    }

    /// <summary>Drops any answer still to come and releases the held handle.</summary>
    public void Release(Image? face, Sprite? fallback)
    {
        _request++;
        Hold(null, face, fallback);
    }
}
