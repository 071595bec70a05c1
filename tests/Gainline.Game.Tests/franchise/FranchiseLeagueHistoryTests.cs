/*
 * Checks the stored log of finished league seasons: appending through separate history objects,
 * reloading in order, and recovery from a corrupt save. `Row` builds the club's table row to log,
 * and `Fields` flattens a stored season for comparison.
 */
using DerirIvav;
using Nimbara.Cloud;
using History = DerirIvav.FranchiseLeagueHistory;

namespace Gainline.Game.Tests.Franchise;

public class FranchiseLeagueHistoryTests
{
    /// <summary>
    /// The tries go into `TieBreak`, from which the log takes its try count: the 30 of the first
    /// row comes back as the eighth number of its text.
    /// </summary>
    private static ClubLeagueTeam Row(int position, int played, int wins, int tries, int scored, int conceded, int points) => new()
    {
        Position = position,
        Played = played,
        Wins = wins,
        TieBreak = tries,
        For = scored,
        Against = conceded,
        TablePoints = points,
    };

    private static string Fields(History.SeasonRecord r) =>
        $"{r.Season} {r.Level} {r.Tier} {r.Position} {r.TeamCount} {r.Played} {r.Won} {r.Tries} {r.For} {r.Against} {r.Points}";

    [Fact]
    public void SeasonsAreAppendedToTheStoredLogAndReloadInOrder()
    {
        using var store = new CloudStoreHost();
        using (var history = new History())
        {
            history.LogSeason(0, 0, 0, 6, Row(1, 10, 7, 30, 250, 120, 35));
            // A season without a club table: only the season, level and tier.
            history.LogSeason(1, 2, 1, 0, null);
        }
        using (var other = new History())
        {
            // This object has loaded nothing itself, so logging must read the two stored seasons
            // first or they would be overwritten.
            other.LogSeason(2, 4, 2, 8, Row(0, 14, 12, 50, 400, 150, 58));
        }
        store.Restart();
        using var reread = new History();
        Assert.True(reread.Load(null));
        Assert.Equal(["0 0 0 1 6 10 7 30 250 120 35", "1 2 1 0 0 0 0 0 0 0 0", "2 4 2 0 8 14 12 50 400 150 58"],
            reread.Data!.SeasonLog.Select(Fields));
    }

    [Fact]
    public void ACorruptHistoryIsCopiedAsideBeforeItIsRewritten()
    {
        using var store = new CloudStoreHost();
        byte[] garbage = [7, 7, 7, 7, 7, 7];
        CloudStoreHost.Put(History.kDefaultSaveDataName, garbage);
        using var history = new History();
        // Logging meets the unreadable save, copies its bytes to a backup name and only then
        // writes a new log. The old seasons can't be recovered, so the reread holds just this one.
        history.LogSeason(0, 0, 0, 6, null);

        Assert.Contains("Failed to deserialize save: fl_history", store.Texts(Gainline.Engine.LogLevel.Error));
        Assert.Equal(garbage, CloudStoreHost.Stored(History.kDefaultSaveDataName + GameStateRecord<History.SaveData>.kBackupSuffix,
            History.kDefaultSaveDataName));
        using var reread = new History();
        Assert.True(reread.Load(null));
        Assert.Equal(0, Assert.Single(reread.Data!.SeasonLog).Season);
    }
}
