/*
 * Builds the names of lightmap and sprite-atlas bundles and applies their contents to the running
 * game. AssetBundleHelpers holds the naming rules and the platform switches, all resolved against
 * kBuildPlatform. AssetBundleSetSceneLightmaps uses the asset names to check a bundle and then
 * replace the array in SceneLightmaps, which is static and so shared by the whole game.
 * AssetBundleSpriteAtlasManager is a single surviving component that answers atlas requests,
 * turning to the built-in resources when no bundle supplies the atlas.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace QuorinAssetBundles;

/// <summary>
/// Names of the platform-specific bundles (scene lightmaps, sprite atlases) in their texture-format variants, and
/// what each platform supports. This build's platform supports neither bundle kind: atlases come from the built-in
/// resources and no lightmap bundle is loaded.
/// </summary>
public static class AssetBundleHelpers
{
    public enum Platform { kiOS = 0, kAndroid = 1, kWindows = 2, kMac = 3 }

    public enum PlatformTextureFormat { kPlatformTextureUnknown = 0, kPlatformTexturePVR = 1, kPlatformTextureASTC = 2, kPlatformTextureETC = 3, kPlatformTextureETC2 = 4 }

    public enum TextureQuality { kQualityLow = 0, kQualityAverage = 1, kQualityHigh = 2 }

    public const string kLightmapPostfix = "_comp_light";
    public const string kDirectionPostfix = "_comp_dir";

    /// <summary>The build's platform, whose bundles these are.</summary>
    public const Platform kBuildPlatform = Platform.kAndroid;

    /// <summary>
    /// True for iOS alone, so with Android as the build platform
    /// PlatformSupportsLightmapAssetBundles is false.
    /// </summary>
    public static bool GetPlatformSupportsLightmapAssetBundles(Platform platform) => platform == Platform.kiOS;

    public static bool GetPlatformSupportsSpriteAtlasAssetBundles(Platform platform) => false;

    /// <summary>
    /// Only the two mobile platforms have a format; Windows and Mac get the unknown one, whose
    /// variant name is "unknown".
    /// </summary>
    public static PlatformTextureFormat GetPlatformHighQualityTextureFormat(Platform platform) => platform switch
    {
        Platform.kiOS => PlatformTextureFormat.kPlatformTextureASTC,
        Platform.kAndroid => PlatformTextureFormat.kPlatformTextureETC2,
        _ => PlatformTextureFormat.kPlatformTextureUnknown,
    };

    public static PlatformTextureFormat GetPlatformLowQualityTextureFormat(Platform platform) => platform switch
    {
        Platform.kiOS => PlatformTextureFormat.kPlatformTexturePVR,
        Platform.kAndroid => PlatformTextureFormat.kPlatformTextureETC,
        _ => PlatformTextureFormat.kPlatformTextureUnknown,
    };

    public static bool PlatformSupportsLightmapAssetBundles => GetPlatformSupportsLightmapAssetBundles(kBuildPlatform);
    public static bool PlatformSupportsSpriteAtlasAssetBundles => GetPlatformSupportsSpriteAtlasAssetBundles(kBuildPlatform);
    /// <summary>
    /// A fixed answer that does not look at the format: PlatformHighQualityTextureFormat still
    /// gives ETC2 for Android, and the name builders below use that without asking here.
    /// </summary>
    public static bool PlatformSupportsHighQualityTextureFormat => false;
    public static PlatformTextureFormat PlatformHighQualityTextureFormat => GetPlatformHighQualityTextureFormat(kBuildPlatform);
    public static PlatformTextureFormat PlatformLowQualityTextureFormat => GetPlatformLowQualityTextureFormat(kBuildPlatform);

    public static string GetPlatformTextureVariantName(PlatformTextureFormat format) => format switch
    {
        PlatformTextureFormat.kPlatformTexturePVR => "fmt_pvr",
        PlatformTextureFormat.kPlatformTextureASTC => "fmt_astc",
        PlatformTextureFormat.kPlatformTextureETC => "fmt_etc",
        PlatformTextureFormat.kPlatformTextureETC2 => "fmt_etc2",
        _ => "unknown",
    };

    public static string GetPlatformTextureVariantFileExtension(PlatformTextureFormat format) => "." + GetPlatformTextureVariantName(format);

    public static string GetLightmapAssetBundleNamePrefix() => "platform_lightmaps_";

    /// <summary>
    /// Lower-cased by the invariant culture, so the name is the same whatever the device's
    /// language: "Arena" gives "platform_lightmaps_arena".
    /// </summary>
    public static string GetLightmapAssetBundleName(string sceneName) => GetLightmapAssetBundleNamePrefix() + sceneName.ToLowerInvariant();

    /// <summary>
    /// Takes the high-quality format in every case; on the Android build "Arena" gives
    /// "platform_lightmaps_arena.fmt_etc2".
    /// </summary>
    public static string GetLightmapAssetBundleAndVariantName(string sceneName) =>
        GetLightmapAssetBundleName(sceneName) + GetPlatformTextureVariantFileExtension(PlatformHighQualityTextureFormat);

    public static string GetSpriteAtlasesAssetBundleName() => "platform_spriteatlas";

    /// <summary>
    /// On the Android build true gives "platform_spriteatlas.fmt_etc2" and false
    /// "platform_spriteatlas.fmt_etc".
    /// </summary>
    public static string GetSpriteAtlasesAssetBundleAndVariantName(bool forceHightQuality) =>
        GetSpriteAtlasesAssetBundleName() + GetPlatformTextureVariantFileExtension(forceHightQuality ? PlatformHighQualityTextureFormat : PlatformLowQualityTextureFormat);

    /// <summary>
    /// Invariant formatting keeps the index free of the current culture's number style, so it
    /// matches the name inside the bundle.
    /// </summary>
    public static string GetLightmapAssetName(string sceneName, int lightmapIndex, string? postfix = null) =>
        GetLightmapAssetName(sceneName, lightmapIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), postfix);

    /// <summary>
    /// Unlike the bundle's name, the scene name keeps its case here: "Arena" with index 0 gives
    /// "Arena-lightmap-0_comp_light". A null or empty postfix means the colour map, so a direction
    /// map must be asked for with kDirectionPostfix.
    /// </summary>
    public static string GetLightmapAssetName(string sceneName, string lightmapIndex, string? postfix = null) =>
        sceneName + "-lightmap-" + lightmapIndex + (string.IsNullOrEmpty(postfix) ? kLightmapPostfix : postfix);
}

/// <summary>A loaded bundle of named assets.</summary>
public interface IAssetBundle
{
    bool Contains(string name);
    T? LoadAsset<T>(string name) where T : class;
    void Unload(bool unloadAllLoadedObjects);
}

/// <summary>The active scene's baked lightmaps: a colour and (in combined-directional mode) a direction map each.</summary>
public static class SceneLightmaps
{
    public sealed record Lightmap(Texture2D? Color, Texture2D? Direction);

    /// <summary>
    /// A map's position in this array is the index in its asset names, so the order must be kept.
    /// </summary>
    public static Lightmap[]? Lightmaps { get; set; }
    public static bool CombinedDirectional { get; set; }
}

/// <summary>Installs the active scene's lightmaps from a bundle; the bundle it loaded goes with it.</summary>
public sealed class AssetBundleSetSceneLightmaps : Component
{
    public bool ForceHighQualityLightmaps;
    private IAssetBundle? _loadedAssetBundle;

    protected override void Awake()
    {
        // Overwrites whatever the field held before Awake, so a caller that wants true must set it
        // afterwards.
        ForceHighQualityLightmaps = false;
        _loadedAssetBundle = null;
    }

    /// <summary>
    /// Only asks for names and changes nothing. Each map needs its colour asset and, in
    /// combined-directional mode, its direction asset too, so two maps then take up to four
    /// lookups. A null bundle or null array gives false, but an empty array gives true because the
    /// loop has nothing to refuse.
    /// </summary>
    public bool CheckAllLightmapsInAssetBundle(IAssetBundle? assetBundle)
    {
        if (assetBundle == null || SceneLightmaps.Lightmaps is not { } maps) return false;
        string scene = SceneManager.GetActiveScene().Name;
        for (int i = 0; i < maps.Length; i++)
        {
            if (!assetBundle.Contains(AssetBundleHelpers.GetLightmapAssetName(scene, i, AssetBundleHelpers.kLightmapPostfix))) return false;
            if (SceneLightmaps.CombinedDirectional && !assetBundle.Contains(AssetBundleHelpers.GetLightmapAssetName(scene, i, AssetBundleHelpers.kDirectionPostfix))) return false;
        }
        return true;
    }

    /// <summary>
    /// Does not repeat the check above: an asset that loads as null is installed as null, so call
    /// CheckAllLightmapsInAssetBundle first.
    /// </summary>
    public void SetLightmapsInAssetBundle(IAssetBundle assetBundle)
    {
        if (SceneLightmaps.Lightmaps is not { } maps) return;
        string scene = SceneManager.GetActiveScene().Name;
        // Only the length of the current array is carried over. The new one is put in place after
        // the loop, so an exception during loading leaves the old lightmaps installed.
        var replaced = new SceneLightmaps.Lightmap[maps.Length];
        for (int i = 0; i < maps.Length; i++)
        {
            var color = assetBundle.LoadAsset<Texture2D>(AssetBundleHelpers.GetLightmapAssetName(scene, i, AssetBundleHelpers.kLightmapPostfix));
            var direction = SceneLightmaps.CombinedDirectional ? assetBundle.LoadAsset<Texture2D>(AssetBundleHelpers.GetLightmapAssetName(scene, i, AssetBundleHelpers.kDirectionPostfix)) : null;
            replaced[i] = new SceneLightmaps.Lightmap(color, direction);
        }
        SceneLightmaps.Lightmaps = replaced;
    }

    protected override void OnDestroy()
    {
        _loadedAssetBundle?.Unload(true);
        _loadedAssetBundle = null;
    }
}

/// <summary>
/// Answers requests for sprite atlases. This platform has no atlas bundles, so every atlas comes from the built-in
/// resources by its tag.
/// </summary>
public sealed class AssetBundleSpriteAtlasManager : Component
{
    public bool ForceHighQualitySpriteAtlases;
    private static AssetBundleSpriteAtlasManager? s_instance;
    private IAssetBundle? _loadedSpriteAtlasBundle;

    /// <summary>
    /// Goes through IsAlive so that a destroyed manager still held in the static field reads as
    /// null.
    /// </summary>
    public static AssetBundleSpriteAtlasManager? instance => s_instance.IsAlive() ? s_instance : null;

    protected override void Awake()
    {
        ForceHighQualitySpriteAtlases = false;
        // A second manager removes its whole GameObject and returns before touching s_instance, so
        // the first stays in charge.
        if (instance != null && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        _loadedSpriteAtlasBundle = null;
        LoadPlatformSpecificTextureAssetBundles();
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>On this platform there is no bundle to load: a bundle that may be loaded is let go.</summary>
    public void LoadPlatformSpecificTextureAssetBundles()
    {
        // The support test is false for every platform, so this call unloads and never loads.
        if (!AssetBundleHelpers.PlatformSupportsSpriteAtlasAssetBundles) ForceUnloadAtlases();
    }

    public void RequestAtlas(string atlasTag, Action<Texture2D?>? callback)
    {
        if (_loadedSpriteAtlasBundle == null) LoadPlatformSpecificTextureAssetBundles();
        Texture2D? atlas = null;
        if (_loadedSpriteAtlasBundle != null && _loadedSpriteAtlasBundle.Contains(atlasTag))
        {
            Log.Info("Loading sprite atlas " + atlasTag + " from asset bundle");
            atlas = _loadedSpriteAtlasBundle.LoadAsset<Texture2D>(atlasTag);
        }
        // Covers both a missing bundle or tag and a bundle load that returned null.
        atlas ??= Resources.Load<Texture2D>(atlasTag);
        // Runs before RequestAtlas returns, and receives null when no source had the atlas.
        callback?.Invoke(atlas);
    }

    /// <summary>
    /// Can be called repeatedly: the field is cleared after the unload, so a second call does
    /// nothing.
    /// </summary>
    public void ForceUnloadAtlases()
    {
        _loadedSpriteAtlasBundle?.Unload(true);
        _loadedSpriteAtlasBundle = null;
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also ends up here, and must not clear the registration of
        // the manager that stayed.
        if (s_instance != this) return;
        ForceUnloadAtlases();
        s_instance = null;
    }
}
