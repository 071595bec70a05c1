using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Social.Services;
using Nimbara.Types;
using static Nimbara.Social.SocialService;

namespace Nimbara.Social;

/// <summary>
/// The platform's social services: one object per kind and service type, the primary service of each kind, and on
/// first use the leaderboards and achievements of <see cref="SocialServicesData"/> handed to the module.
/// </summary>
public static class SocialServices
{
    private static ChallengeService? s_primaryChallengeService;
    private static DemographicsService? s_primaryDemographicsService;
    private static FriendsService? s_primaryFriendsService;
    private static PostingService? s_primaryPostingService;
    private static ScoresService? s_primaryScoresService;
    private static VoiceChatService? s_primaryVoiceChatService;

    public static readonly ObjectListCache<ChallengeService> ChallengeServiceCache = new();
    public static readonly ObjectListCache<DemographicsService> DemographicsServiceCache = new();
    public static readonly ObjectListCache<FriendsService> FriendsServiceCache = new();
    public static readonly ObjectListCache<PostingService> PostingServiceCache = new();
    public static readonly ObjectListCache<ScoresService> ScoresServiceCache = new();
    public static readonly ObjectListCache<VoiceChatService> VoiceChatServiceCache = new();

    // A module set up anew (tests, a restart) has new handles and knows no names yet, so the registry starts over with it.
    static SocialServices() => Cloud.ModuleEvents.OnEverySetUp(SetUp);

    private static void SetUp()
    {
        s_primaryChallengeService = null;
        s_primaryDemographicsService = null;
        s_primaryFriendsService = null;
        s_primaryPostingService = null;
        s_primaryScoresService = null;
        s_primaryVoiceChatService = null;
        ChallengeServiceCache.ClearCache();
        DemographicsServiceCache.ClearCache();
        FriendsServiceCache.ClearCache();
        PostingServiceCache.ClearCache();
        ScoresServiceCache.ClearCache();
        VoiceChatServiceCache.ClearCache();
        SetupLeaderboards();
        SetupAchievements();
        NimbaraNative.kvSocialServices_initialise();
    }

    internal static void SetupLeaderboards()
    {
        if (SocialServicesData.Instance is not { } data) return;
        Hand(data.Leaderboards.Select(l => (l.Name, l.Platforms.Select(p => (p.ServiceType, p.ID)))).ToList(),
            NimbaraNative.kvSocialServices_setupLeaderboards);
    }

    internal static void SetupAchievements()
    {
        if (SocialServicesData.Instance is not { } data) return;
        Hand(data.Achievements.Select(a => (a.Name, a.Platforms.Select(p => (p.ServiceType, p.ID)))).ToList(),
            NimbaraNative.kvSocialServices_setupAchievements);
    }

    /// <summary>
    /// Names in list order and IDs grouped by service type: the ID of entry i on type t is slot i + count × t; a slot
    /// without one is a null pointer. Every copy is freed when the call returns.
    /// </summary>
    private static unsafe void Hand(List<(string Name, IEnumerable<(ServiceType Type, string ID)> Ids)> entries, Action<int, nint, nint> setup)
    {
        int count = entries.Count;
        var names = new nint[count];
        var ids = new nint[count * kServiceTypeCount];
        try
        {
            for (int i = 0; i < count; i++)
            {
                names[i] = Native.PluginHelpers.MarshalToUTF8Bytes(entries[i].Name);
                foreach (var (type, id) in entries[i].Ids)
                {
                    if ((int)type < 0 || (int)type >= kServiceTypeCount) continue;
                    ref var slot = ref ids[i + count * (int)type];
                    Native.PluginHelpers.FreeUTF8Bytes(slot);
                    slot = Native.PluginHelpers.MarshalToUTF8Bytes(id);
                }
            }
            fixed (nint* n = names, d = ids) setup(count, (nint)n, (nint)d);
        }
        finally
        {
            foreach (var p in names) Native.PluginHelpers.FreeUTF8Bytes(p);
            foreach (var p in ids) Native.PluginHelpers.FreeUTF8Bytes(p);
        }
    }

    public static ChallengeService? GetChallengeService(ServiceType serviceType) =>
        LookUp(ChallengeServiceCache, serviceType, t => Made(NimbaraNative.kwSocialChallenge_getSocialChallenge((int)t), h => new ChallengeService(t, h)));

    /// <summary>Never exists: the kind has no native object.</summary>
    public static DemographicsService? GetDemographicsService(ServiceType serviceType) =>
        LookUp(DemographicsServiceCache, serviceType, t => Made(0, h => new DemographicsService(t, h)));

    public static FriendsService? GetFriendsService(ServiceType serviceType) =>
        LookUp(FriendsServiceCache, serviceType, t => Made(NimbaraNative.kwSocialFriends_getSocialFriends((int)t), h => new FriendsService(t, h)));

    public static PostingService? GetPostingService(ServiceType serviceType) =>
        LookUp(PostingServiceCache, serviceType, t => Made(NimbaraNative.kwSocialPosting_getSocialPosting((int)t), h => new PostingService(t, h)));

    public static ScoresService? GetScoresService(ServiceType serviceType) =>
        LookUp(ScoresServiceCache, serviceType, t => Made(NimbaraNative.kwSocialScores_getSocialScores((int)t), h => new ScoresService(t, h)));

    /// <summary>Never exists: the kind has no native object.</summary>
    public static VoiceChatService? GetVoiceChatService(ServiceType serviceType) =>
        LookUp(VoiceChatServiceCache, serviceType, t => Made(0, h => new VoiceChatService(t, h)));

    public static ChallengeService? PrimaryChallengeService =>
        FieldCache.GetSetValue(ref s_primaryChallengeService, () => GetChallengeService((ServiceType)NimbaraNative.kvSocialServices_getPrimaryChallengeService()));

    public static DemographicsService? PrimaryDemographicsService =>
        FieldCache.GetSetValue(ref s_primaryDemographicsService, () => GetDemographicsService((ServiceType)NimbaraNative.kvSocialServices_getPrimaryDemographicsService()));

    public static FriendsService? PrimaryFriendsService =>
        FieldCache.GetSetValue(ref s_primaryFriendsService, () => GetFriendsService((ServiceType)NimbaraNative.kvSocialServices_getPrimaryFriendsService()));

    public static PostingService? PrimaryPostingService =>
        FieldCache.GetSetValue(ref s_primaryPostingService, () => GetPostingService((ServiceType)NimbaraNative.kvSocialServices_getPrimaryPostingService()));

    /// <summary>The platform's primary scores service; kept once found, asked again while there is none.</summary>
    public static ScoresService? PrimaryScoresService =>
        FieldCache.GetSetValue(ref s_primaryScoresService, () => GetScoresService((ServiceType)NimbaraNative.kvSocialServices_getPrimaryScoresService()));

    public static VoiceChatService? PrimaryVoiceChatService =>
        FieldCache.GetSetValue(ref s_primaryVoiceChatService, () => GetVoiceChatService((ServiceType)NimbaraNative.kvSocialServices_getPrimaryVoiceChatService()));

    // Null and negative types have no object and are never asked about; a type without one is asked again next time.
    private static T? LookUp<T>(ObjectListCache<T> cache, ServiceType serviceType, Func<ServiceType, T?> make) where T : SocialService =>
        (int)serviceType <= 0 || !PluginInterface.CheckAvailable("SocialServices") ? null
            : cache.GetOrSetCachedObject((int)serviceType, i => make((ServiceType)i));

    private static T? Made<T>(nint handle, Func<nint, T> make) where T : KWObject => handle == 0 ? null : make(handle);
}
