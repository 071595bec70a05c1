using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>Holds the one active competition across scenes and advances it a round after each user match.</summary>
public sealed class ChampionshipManager : Singleton<ChampionshipManager>
{
    public const string kUnknownTeamNameKey = "ClubTeam/TBD";

    /// <summary>A mode's chosen team and match speed, kept in its progress record.</summary>
    [SavedRecord(SavedRecordLibrary.Game, "Championship.ChampionshipManager+SelectionOneTeam")]
    public struct SelectionOneTeam
    {
        public int SelectedTeamId;
        public ChampConstants.MatchSpeed Speed;
    }

    private ChampionshipBase? _activeChampionship;

    public ChampionshipBase? ActiveChampionship
    {
        get => _activeChampionship;
        set => _activeChampionship = value;
    }

    protected override void Awake()
    {
        if (IsInstance) DontDestroyOnLoad(GameObject);
        else Destroy(GameObject);
    }

    public ChampionshipBase? SetActiveChampionship(ChampionshipBase? championship) => _activeChampionship = championship;

    public ChampionshipBase? GetActiveChampionship() => _activeChampionship;

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int GetGlobalRandom(int min, int max) => max <= min ? min : Rng.Range(min, max + 1);

    /// <summary>The active competition's name of the team, else the term for an unknown team, else "-".</summary>
    public static string GetTeamName(int id)
    {
        if (Instance?.GetActiveChampionship()?.GetEligibleTeamById(id) is { } team) return team.GetName();
        string unknown = Localization.GetOrEmpty(kUnknownTeamNameKey);
        return unknown.Length > 0 ? unknown : "-";
    }

    public static ITeamData? GetTeamDataById(int teamId) => null;

    /// <summary>Completes the round, saves and prepares the next match; nothing once the competition has ended.</summary>
    public void AdvanceTournament()
    {
        var championship = _activeChampionship;
        if (championship == null)
        {
            Log.Error("ChampionshipManager: no active competition to advance.");
            return;
        }
        if (championship.HasChampionshipEnded()) return;
        championship.OnRoundComplete();
        Log.Info("Save after match.");
        championship.Save(null);
        championship.MatchPrepare();
    }
}
