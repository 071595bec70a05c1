using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The forward and back portrait caches of the squad screens, dressed with the shipped player art.</summary>
public static class PlayerThumbnailsCaches
{
    // Far below the pitch, where no match camera looks.
    private static readonly Vector3 s_place = new(0f, -200f, 0f);

    /// <summary>
    /// A cache of each build under new root objects, unless caches of those names exist; returns those it made.
    /// <paramref name="storagePath"/> is the sub-folder of the cache folder both store under, each in its own.
    /// </summary>
    public static List<PlayerThumbnailsCache> EnsureCaches(string storagePath = "thumbnails")
    {
        var made = new List<PlayerThumbnailsCache>();
        PlayerSourceModel.RegisterLoader();
        foreach (var (name, model, offset) in new[]
                 {
                     (PlayerThumbnailsCache.kForwardCacheName, PlayerSourceModel.kForwardModelName, 0f),
                     (PlayerThumbnailsCache.kBackCacheName, PlayerSourceModel.kBackModelName, 10f),
                 })
        {
            if (PlayerThumbnailsCache.GetCache(name) != null) continue;
            var holder = new GameObject(name);
            holder.SetActive(false);
            holder.Transform.Position = s_place + new Vector3(offset, 0f, 0f);
            var cache = holder.AddComponent<PlayerThumbnailsCache>();
            Dress(cache, model);
            // Forward and back ids can coincide: each cache keeps its files apart.
            cache.StoragePath = Path.Combine(storagePath, name);
            holder.SetActive(true);
            made.Add(cache);
        }
        return made;
    }

    public static void Dress(PlayerThumbnailsCache cache, string modelPath)
    {
        cache.CompletePlayerPrefabPath = modelPath;
        cache.SkinMaterials = [Resources.Load<Material>(string.Format(PlayerModelAssets.kSkinMaterialFormat, 1)), Resources.Load<Material>(string.Format(PlayerModelAssets.kSkinMaterialFormat, 2))];
        cache.OverlaySkinTextures = PlayerModelAssets.LoadAppearanceOptions().SkinTones;
        var kitBase = Resources.Load<Material>(PlayerModelAssets.kKitBaseMaterial);
        cache.KitMaterial = kitBase;
        cache.ColourisedShader = kitBase?.Shader;
        cache.NonColourisedShader = Shader.Lit;
    }
}
