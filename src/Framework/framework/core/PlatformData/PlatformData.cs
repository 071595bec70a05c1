/*
 * Loads per-platform settings from JSON files and keeps them for later use. Each sealed class
 * names its asset; reading its Instance calls the base Load, which registers ReadJson as the
 * loader for that type once and then asks Resources for the asset. A missing file or invalid JSON
 * makes ReadJson return null.
 */
using System.Text.Json;
using Gainline.Engine;

namespace Nimbara.PlatformData;

/// <summary>A per-platform settings asset: a JSON file of the same name in the assets folder.</summary>
public abstract class PlatformDataAsset<T> where T : PlatformDataAsset<T>
{
    /// <summary>
    /// Exists once per T, so registering the loader for one asset type does not mark it done for
    /// the others.
    /// </summary>
    private static bool s_loaderRegistered;

    protected static T? Load(string assetName)
    {
        if (!s_loaderRegistered)
        {
            Resources.RegisterLoader<T>(ReadJson);
            s_loaderRegistered = true;
        }
        return Resources.Load<T>(assetName);
    }

    private static T? ReadJson(string pathWithoutExtension)
    {
        var path = pathWithoutExtension + ".json";
        if (!File.Exists(path)) return null;
        // Bad JSON and IO errors are logged and become null; other exceptions, such as
        // UnauthorizedAccessException, pass out of this method.
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), AssetJson.Options);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"{path}: not a valid {typeof(T).Name}: {e.Message}");
            return null;
        }
    }
}

public sealed class GooglePlayPlatformData : PlatformDataAsset<GooglePlayPlatformData>
{
    public const string AssetName = "GooglePlayPlatformData";
    private static GooglePlayPlatformData? s_instance;
    /// <summary>
    /// Only a non-null result is kept; after a failed load the next access calls Load again.
    /// </summary>
    public static GooglePlayPlatformData? Instance => s_instance ??= Load(AssetName);

    public string appFullName = "";
    public string gamesAppID = "";
    public string smallNotificationIcon = "";
    public string largeNotificationIcon = "";
    public string googleCloudMessagingSenderID = "";
}

public sealed class IOSPlatformData : PlatformDataAsset<IOSPlatformData>
{
    public const string AssetName = "IOSPlatformData";
    private static IOSPlatformData? s_instance;
    public static IOSPlatformData? Instance => s_instance ??= Load(AssetName);

    public string appleStoreID = "";
}

public sealed class PCPlatformData : PlatformDataAsset<PCPlatformData>
{
    public const string AssetName = "PCPlatformData";
    private static PCPlatformData? s_instance;
    public static PCPlatformData? Instance => s_instance ??= Load(AssetName);

    /// <summary>
    /// This value stays when the JSON has no bundleID entry.
    /// </summary>
    public string bundleID = "com.nimbara.";
}

public sealed class TVOSPlatformData : PlatformDataAsset<TVOSPlatformData>
{
    public const string AssetName = "TVOSPlatformData";
    private static TVOSPlatformData? s_instance;
    public static TVOSPlatformData? Instance => s_instance ??= Load(AssetName);

    public string appleStoreLink = "";
}
