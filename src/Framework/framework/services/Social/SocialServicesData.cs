using Nimbara.PlatformData;

namespace Nimbara.Social;

/// <summary>The leaderboards and achievements of the game and their IDs on each service, read from assets/SocialServicesData.json.</summary>
public sealed class SocialServicesData : PlatformDataAsset<SocialServicesData>
{
    public const string AssetName = "SocialServicesData";
    private static SocialServicesData? s_instance;

    /// <summary>Loads on first use; a missing or unreadable asset reads as null and is asked for again next time.</summary>
    public static SocialServicesData? Instance => TestSource != null ? TestSource() : s_instance ??= Load(AssetName);

    public List<LeaderboardData> Leaderboards = new();
    public List<AchievementData> Achievements = new();

    public sealed class LeaderboardData
    {
        public string Name = "";
        public List<LeaderboardPlatformMapping> Platforms = new();

        public sealed class LeaderboardPlatformMapping
        {
            public SocialService.ServiceType ServiceType;
            public string ID = "";
        }
    }

    public sealed class AchievementData
    {
        public string Name = "";
        public List<AchievementDataPlatformMapping> Platforms = new();

        public sealed class AchievementDataPlatformMapping
        {
            public SocialService.ServiceType ServiceType;
            public string ID = "";
        }
    }

    /// <summary>The asset tests hand over instead of the file (null from it: no asset).</summary>
    internal static Func<SocialServicesData?>? TestSource;
}
