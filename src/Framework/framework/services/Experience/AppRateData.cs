using Nimbara.PlatformData;

namespace Nimbara.Experience;

/// <summary>The rate prompt's support address and thresholds, read from assets/AppRateData.json.</summary>
public sealed class AppRateData : PlatformDataAsset<AppRateData>
{
    public const string AssetName = "AppRateData";
    public const string kDefaultSupportEmail = "support@gainline.example";
    private static AppRateData? s_instance;

    /// <summary>Loads on first use; a missing or unreadable asset reads as null and is asked for again next time.</summary>
    public static AppRateData? Instance => TestSource != null ? TestSource() : s_instance ??= Load(AssetName);

    public string? SupportEmail = kDefaultSupportEmail;
    public int DismissDisableCount = 3;
    public int SignificantEventCountInitialInstallFirstTime = 3;
    public int SignificantEventCountInitialInstall = 3;
    public int SignificantEventCountUpdateFirstTime = 3;
    public int SignificantEventCountUpdate = 3;

    /// <summary>The asset tests hand over instead of the file (null from it: no asset).</summary>
    internal static Func<AppRateData?>? TestSource;
}
