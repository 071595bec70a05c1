using Nimbara.PlatformData;

namespace Nimbara.Analytics;

/// <summary>The usage goals, dashboard lights, funnels and snapshot entries the analytics service knows, read from assets/TallyhouseData.json.</summary>
public sealed class TallyhouseData : PlatformDataAsset<TallyhouseData>
{
    public const string AssetName = "TallyhouseData";
    private static TallyhouseData? s_instance;

    public enum PortalPage
    {
        Acquisition = 0,
        Retention = 1,
        Engagement = 2,
        Revenue = 3,
        Other = 4,
    }

    /// <summary>Loads on first use; a missing or unreadable asset reads as null and is asked for again next time.</summary>
    public static TallyhouseData? Instance => TestSource != null ? TestSource() : s_instance ??= Load(AssetName);

    public List<UsageGoalData> UsageGoals = new();
    public List<DashboardLightData> DashboardLights = new();
    public List<FunnelData> Funnels = new();
    public List<SnapshotEntryData> SnapshotEntries = new();

    public sealed class UsageGoalData
    {
        public string Name = "";
        public int Index;
    }

    public sealed class DashboardLightData
    {
        public string Name = "";
        public int Index;
        public PortalPage Page = PortalPage.Other;
    }

    public sealed class FunnelData
    {
        public string Name = "";
        public int Index;
        public PortalPage Page = PortalPage.Other;
    }

    public sealed class SnapshotEntryData
    {
        public string Name = "";
        public int Index;
    }

    /// <summary>The asset tests hand over instead of the file (null from it: no asset).</summary>
    internal static Func<TallyhouseData?>? TestSource;
}
