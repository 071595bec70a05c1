/*
 * Keeps one boolean per kind of reward pack that is owed, all in a single record that is written
 * and read as a whole. Awake builds the store around that record and loads it, and OnDestroy
 * disposes of the store. The On... event methods go through Raise, which changes one flag and
 * saves at once, whereas the property setters change only the copy in memory. Code that clears a
 * flag through a property therefore has to call Save itself for the change to outlast the session.
 */
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// The packs the hub still owes the user: the competitions raise a flag when a match, season or tournament earns one
/// and the hub clears it once the pack is handed out. The flags are one saved record.
/// </summary>
public sealed class RewardPackAwardsManager : Singleton<RewardPackAwardsManager>
{
    public const string kDefaultFileName = "RewardPackAwards";

    /// <summary>
    /// Each flag says that a pack is due, not how many: two promotions before the flag is cleared
    /// still leave a single true. A new record starts with every flag false, so nothing is owed.
    /// </summary>
    [SavedRecord(SavedRecordLibrary.Game, "RewardPackAwardsManager+Data")]
    public class Data
    {
        public bool AwardPackDueForWinningMatch;
        public bool AwardPackDueForUserPromotion;
        public bool AwardPackDueForWinningTournament;
        public bool AwardPackDueForWinningSixNationsTournament;
        public bool AwardPackDueForWinningEnglishLeagueTournament;
        public bool AwardPackDueForHalfwayEnglishLeagueTournament;
        public bool AwardPackDueForFinishingEnglishLeagueTournament;
        public bool AwardPackDueForWinningAustralianLeagueTournament;
        public bool AwardPackDueForHalfwayAustralianLeagueTournament;
        public bool AwardPackDueForFinishingAustralianLeagueTournament;
    }

    /// <summary>
    /// Replaced as a whole when a record is loaded, so read it through this field each time; a
    /// reference kept from before a load would point at the old record.
    /// </summary>
    private Data _saveData = new();
    private ProgressRecordStore<Data>? _store;

    protected override void Awake()
    {
        // A duplicate leaves before it creates a store or loads, so it never works on the saved
        // record; its _store stays null.
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        // The callbacks read and assign the field when they are called, so a save after a load
        // writes the loaded record. The store has to exist before the Load below, which would
        // otherwise just return false.
        _store = new ProgressRecordStore<Data>(() => kDefaultFileName, () => _saveData, loaded => _saveData = loaded);
        Load(null);
    }

    protected override void OnDestroy()
    {
        // The null check matters for a duplicate, which is destroyed without ever having had a
        // store. Once the field is null, later loads and saves return false.
        _store?.Dispose();
        _store = null;
    }

    public bool AwardPackDueForWinningMatch { get => _saveData.AwardPackDueForWinningMatch; set => _saveData.AwardPackDueForWinningMatch = value; }
    public bool AwardPackDueForUserPromotion { get => _saveData.AwardPackDueForUserPromotion; set => _saveData.AwardPackDueForUserPromotion = value; }
    public bool AwardPackDueForWinningTournament { get => _saveData.AwardPackDueForWinningTournament; set => _saveData.AwardPackDueForWinningTournament = value; }

    public bool AwardPackDueForWinningSixNationsTournament
    {
        get => _saveData.AwardPackDueForWinningSixNationsTournament;
        set => _saveData.AwardPackDueForWinningSixNationsTournament = value;
    }

    public bool AwardPackDueForWinningEnglishLeagueTournament
    {
        get => _saveData.AwardPackDueForWinningEnglishLeagueTournament;
        set => _saveData.AwardPackDueForWinningEnglishLeagueTournament = value;
    }

    public bool AwardPackDueForHalfwayEnglishLeagueTournament
    {
        get => _saveData.AwardPackDueForHalfwayEnglishLeagueTournament;
        set => _saveData.AwardPackDueForHalfwayEnglishLeagueTournament = value;
    }

    public bool AwardPackDueForFinishingEnglishLeagueTournament
    {
        get => _saveData.AwardPackDueForFinishingEnglishLeagueTournament;
        set => _saveData.AwardPackDueForFinishingEnglishLeagueTournament = value;
    }

    public bool AwardPackDueForWinningAustralianLeagueTournament
    {
        get => _saveData.AwardPackDueForWinningAustralianLeagueTournament;
        set => _saveData.AwardPackDueForWinningAustralianLeagueTournament = value;
    }

    public bool AwardPackDueForHalfwayAustralianLeagueTournament
    {
        get => _saveData.AwardPackDueForHalfwayAustralianLeagueTournament;
        set => _saveData.AwardPackDueForHalfwayAustralianLeagueTournament = value;
    }

    public bool AwardPackDueForFinishingAustralianLeagueTournament
    {
        get => _saveData.AwardPackDueForFinishingAustralianLeagueTournament;
        set => _saveData.AwardPackDueForFinishingAustralianLeagueTournament = value;
    }

    /// <summary>
    /// A franchise match ended: a pack is due when the user's team outscored the other; a draw or loss clears it.
    /// Saved at once, so quitting before the hub hands the pack out does not lose it.
    /// </summary>
    public void OnMatchEnded(Match? match)
    {
        // Without a live match or its rules the flag keeps its earlier value and nothing is saved.
        if (!match.IsAlive() || match.Rules is not { } rules) return;
        // The comparison is strict: 24 to 17 gives true, 20 to 20 gives false. A missing team also
        // counts as not won, and that false overwrites a win still waiting.
        bool won = match.UserTeam.IsAlive() && match.AITeam.IsAlive() && rules.GetScore(match.UserTeam) > rules.GetScore(match.AITeam);
        Raise(d => d.AwardPackDueForWinningMatch = won);
    }

    /// <summary>The club went up a level: the hub awards the promotion pack.</summary>
    public void OnUserPromoted() => Raise(d => d.AwardPackDueForUserPromotion = true);

    /// <summary>
    /// Unlike the match result, these events only ever set their flag, so repeating one changes
    /// nothing. Winning, halfway and placing have separate flags, and several can be due together.
    /// </summary>
    public void OnTournamentWon() => Raise(d => d.AwardPackDueForWinningTournament = true);
    public void OnSixNationsWon() => Raise(d => d.AwardPackDueForWinningSixNationsTournament = true);
    public void OnEnglishLeagueWon() => Raise(d => d.AwardPackDueForWinningEnglishLeagueTournament = true);
    public void OnEnglishLeagueHalfway() => Raise(d => d.AwardPackDueForHalfwayEnglishLeagueTournament = true);
    public void OnEnglishLeaguePlaced() => Raise(d => d.AwardPackDueForFinishingEnglishLeagueTournament = true);
    public void OnAustralianLeagueWon() => Raise(d => d.AwardPackDueForWinningAustralianLeagueTournament = true);
    public void OnAustralianLeagueHalfway() => Raise(d => d.AwardPackDueForHalfwayAustralianLeagueTournament = true);
    public void OnAustralianLeaguePlaced() => Raise(d => d.AwardPackDueForFinishingAustralianLeagueTournament = true);

    /// <summary>
    /// The flag is changed before the save so that the record written already holds it. The save's
    /// result is dropped: if it fails, the flag still stands in memory.
    /// </summary>
    private void Raise(Action<Data> flag)
    {
        flag(_saveData);
        Save(null);
    }

    public bool Load(string? filename) => _store?.Load(filename) ?? false;

    public bool Save(string? filename = null) => _store?.Save(filename) ?? false;

    public bool FileExists(string? filename) => _store?.FileExists(filename) ?? false;

    public bool Delete(string? filename) => _store?.Delete(filename) ?? false;

    /// <summary>
    /// A loaded record takes the place of the whole current one, so flags changed through the
    /// properties and not yet saved are not merged into it.
    /// </summary>
    public void OnReloadCloudSaveRequired() => Load(null);
}
