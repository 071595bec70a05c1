using Gainline.Engine;
using QuorinPackages.RecurringLeaderboardsAndLeagues;
using LeaderboardType = QuorinPackages.RecurringLeaderboardsAndLeagues.LeaderboardData.LeaderboardType;

namespace DerirIvav;

/// <summary>
/// Decides which recurring competition the online league is about: the active one (its current period runs now) and
/// the pending one (a period still to end). Holds no state of its own; every answer is read from the client.
/// </summary>
public sealed class OnlineCompetitionController : Singleton<OnlineCompetitionController>
{
    /// <summary>When set, only the competition of this identifier is considered.</summary>
    public string CompetitionId = "";

    /// <summary>Whether the device has any way onto the internet.</summary>
    internal static Func<bool> Reachable = () => Nimbara.Networking.Reachability.IsReachable;

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Makes the controller when none is up, on an object of its own that survives scene loads.</summary>
    public static OnlineCompetitionController Ensure() => Instance ?? new GameObject("OnlineCompetitionController").AddComponent<OnlineCompetitionController>();

    private static RecurringLeaderboardsAndLeaguesApi? Api => RecurringLeaderboardsAndLeaguesApi.instance;

    public bool IsConnected() => Reachable();

    public bool IsReady() => Api?.hasRetrievedCompetitions() ?? false;

    public bool IsFullyReady()
    {
        if (!IsReady()) return false;
        var id = GetActiveCompetitionId();
        return id == null || (Api!.GetLeaderboard(id, LeaderboardType.kLeagueLeaderboard) != null && Api.GetNextLeagueOpponentReadyToBePlayed(id) != null);
    }

    private IEnumerable<CompetitionData> Considered()
    {
        if (Api is not { } api || !IsReady()) return [];
        return api.GetCompetitionList().Where(c => string.IsNullOrEmpty(CompetitionId) || c.CompetitionUniqueIdentifier == CompetitionId);
    }

    public CompetitionData? GetActiveCompetition()
    {
        long now = CompetitionClock.Now();
        return Considered().FirstOrDefault(c => c.CurrentPeriodStartTime <= now && now < c.CurrentPeriodEndTime);
    }

    public string? GetActiveCompetitionId() => GetActiveCompetition()?.CompetitionUniqueIdentifier;

    public bool IsCompetitionInProgress() => GetActiveCompetition() != null;

    public CompetitionData? GetPendingCompetition()
    {
        long now = CompetitionClock.Now();
        return Considered().FirstOrDefault(c => c.NextPeriodEndTime > now);
    }

    public string? GetPendingCompetitionId() => GetPendingCompetition()?.CompetitionUniqueIdentifier;

    public string? GetCompetitionId() => GetActiveCompetitionId() is { Length: > 0 } active ? active : GetPendingCompetitionId();

    public bool IsOptedIn() => (GetActiveCompetition() ?? GetPendingCompetition())?.OptInStatus
        is CompetitionData.OptInStatusValue.ReadyToParticipate or CompetitionData.OptInStatusValue.OptInPending;

    public void OptIn()
    {
        if (GetCompetitionId() is { Length: > 0 } id) Api?.OptIntoCompetition(id);
    }

    public bool HasLeaderboard() => GetCompetitionId() is { Length: > 0 } id && Api?.GetLeaderboard(id, LeaderboardType.kLeagueLeaderboard) != null;

    public bool HasPendingRewardMessages() => GetCompetitionId() is { Length: > 0 } id && (Api?.IsPendingRewardsForCompetition(id) ?? false);

    public RewardData? GetNextRewardMessage()
    {
        var list = Api?.GetPendingRewardsForCompetition(GetCompetitionId());
        if (list is not { Count: > 0 }) return null;
        Log.Info("There are " + list.Count + " reward blocks");
        return list[0];
    }
}
