using System.Text.Json;
using Gainline.Engine;

namespace Nimbara.PlatformData;

/// <summary>A per-platform settings asset: a JSON file of the same name in the assets folder.</summary>
public abstract class PlatformDataAsset<T> where T : PlatformDataAsset<T>
{
    private static bool _loaderRegistered;

    protected static T? Load(string assetName)
    {
        if (!_loaderRegistered)
        {
            Resources.RegisterLoader<T>(ReadJson);
            _loaderRegistered = true;
        }
        return Resources.Load<T>(assetName);
    }

    private static T? ReadJson(string pathWithoutExtension)
    {
        var path = pathWithoutExtension + ".json";
        if (!File.Exists(path)) return null;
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
    private static GooglePlayPlatformData? _instance;
    public static GooglePlayPlatformData? Instance => _instance ??= Load(AssetName);

    public string appFullName = "";
    public string gamesAppID = "";
    public string smallNotificationIcon = "";
    public string largeNotificationIcon = "";
    public string googleCloudMessagingSenderID = "";
}

public sealed class IOSPlatformData : PlatformDataAsset<IOSPlatformData>
{
    public const string AssetName = "IOSPlatformData";
    private static IOSPlatformData? _instance;
    public static IOSPlatformData? Instance => _instance ??= Load(AssetName);

    public string appleStoreID = "";
}

public sealed class PCPlatformData : PlatformDataAsset<PCPlatformData>
{
    public const string AssetName = "PCPlatformData";
    private static PCPlatformData? _instance;
    public static PCPlatformData? Instance => _instance ??= Load(AssetName);

    public string bundleID = "com.nimbara.";
}

public sealed class TVOSPlatformData : PlatformDataAsset<TVOSPlatformData>
{
    public const string AssetName = "TVOSPlatformData";
    private static TVOSPlatformData? _instance;
    public static TVOSPlatformData? Instance => _instance ??= Load(AssetName);

    public string appleStoreLink = "";
}
