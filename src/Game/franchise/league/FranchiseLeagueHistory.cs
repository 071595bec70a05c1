using DerirIvav.Championship;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// One record per finished franchise league season, saved in its own item. A record is always appended to the
/// stored log, read first; a stored log that cannot be read is copied aside before it is rewritten.
/// </summary>
public sealed class FranchiseLeagueHistory : IDisposable
{
    public const string kDefaultSaveDataName = "fl_history";

    [SavedRecord(SavedRecordLibrary.Game, "FranchiseLeagueHistory+SaveData")]
    public class SaveData
    {
        public List<SeasonRecord> SeasonLog = [];
    }

    [SavedRecord(SavedRecordLibrary.Game, "FranchiseLeagueHistory+SeasonRecord")]
    public class SeasonRecord
    {
        public int Season;
        public int Level;
        public int Tier;
        public int Position;
        public int TeamCount;
        public int Played;
        public int Won;
        public int Tries;
        public int For;
        public int Against;
        public int Points;
    }

    private readonly ProgressRecordStore<SaveData> _store;

    public SaveData? Data = new();

    public FranchiseLeagueHistory()
    {
        _store = new ProgressRecordStore<SaveData>(() => kDefaultSaveDataName, () => Data ??= new SaveData(), loaded => Data = loaded);
    }

    public void OnReloadCloudSaveRequired() => Load(null);

    /// <summary>Appends the season to the stored log: the club's row of the final table, zeros without one.</summary>
    public void LogSeason(int seasonNumber, int level, int tier, int numTeams, ClubLeagueTeam? leagueRow)
    {
        Load(null);
        var record = new SeasonRecord { Season = seasonNumber, Level = level, Tier = tier, TeamCount = numTeams };
        if (leagueRow != null)
        {
            record.Position = leagueRow.Position;
            record.Played = leagueRow.Played;
            record.Won = leagueRow.Wins;
            record.Tries = leagueRow.TieBreak;
            record.For = leagueRow.For;
            record.Against = leagueRow.Against;
            record.Points = leagueRow.TablePoints;
        }
        Data ??= new SaveData();
        (Data.SeasonLog ??= []).Add(record);
        Save(null);
    }

    public bool FileExists(string? filename) => _store.FileExists(filename);

    public bool Load(string? filename) => _store.Load(filename);

    public bool Save(string? filename) => _store.Save(filename);

    public bool Delete(string? filename) => _store.Delete(filename);

    public void Dispose() => _store.Dispose();
}
