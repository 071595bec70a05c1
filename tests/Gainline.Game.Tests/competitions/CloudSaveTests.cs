/*
 * Saves, loads, deletes and corrupts a competition's cloud record through the store that
 * CloudStoreHost sets up. Mode creates a new owner of the same record on each call, so one object
 * can write and another read, as after a restart. Started plays a few rounds and saves. A save
 * needs an earlier FileExists or Load on the same object, and the tests rely on that order. Table
 * turns the standings into text for comparison.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace Gainline.Game.Tests.Competitions;

/// <summary>A competition's progress through the real game-state store of the native module stand-in.</summary>
public sealed class CloudSaveTests : IDisposable
{
    private const string kKey = "test_league";
    private readonly CloudStoreHost _host = new();
    private readonly List<TestLeagueMode> _modes = [];

    public void Dispose()
    {
        // Modes go before the host because they listen for cloud reloads, and that subscription
        // must end while the store is still up.
        foreach (var mode in _modes) mode.Dispose();
        _host.Dispose();
    }

    private TestLeagueMode Mode()
    {
        var definition = TestLeagueDefinition.MadeUp(6);
        definition.Cloud = true;
        var mode = (TestLeagueMode)definition.CreateChampionship();
        _modes.Add(mode);
        return mode;
    }

    private TestLeagueMode Started(int rounds)
    {
        Rng.InitState(14);
        var mode = Mode();
        // More than a check that nothing is stored: without this lookup the Save below would be
        // refused.
        Assert.False(mode.FileExists(null));
        mode.SetDefaults();
        mode.SetUserTeamId(102);
        mode.SetupChampionship();
        // Each completed round raises the status by one from 1, so four rounds leave it at 5.
        for (int i = 0; i < rounds; i++) mode.OnRoundComplete();
        mode.MatchPrepare();
        Assert.True(mode.Save(null));
        return mode;
    }

    private static string Table(TestLeagueMode mode) => string.Join("; ", Enumerable.Range(0, 6).Select(p => mode.League.GetRow(p)!)
        .Select(r => $"{r.TeamId} {r.Played} {r.For}-{r.Against} {r.TieBreak} {r.BonusPoints} {r.TablePoints}"));

    [Fact]
    public void ACompetitionSavedLoadsEqualAfterARestart()
    {
        var mode = Started(rounds: 4);
        // The client is torn down and set up again over the same folder, so what is loaded next
        // has to come from the stored record.
        _host.Restart();

        var again = Mode();
        Assert.True(again.FileExists(null));
        Assert.True(again.Load(null));

        Assert.Equal(5, again.Data.Status);
        Assert.Equal(Table(mode), Table(again));
        Assert.Equal(mode.GetUserFixture()!.AwayTeamId, again.GetUserFixture()!.AwayTeamId);
    }

    [Fact]
    public void ASaveBeforeTheLookupWritesNothing()
    {
        var mode = Mode();
        mode.SetDefaults();

        Assert.False(mode.Save(null));
        Assert.Null(CloudStoreHost.Stored(kKey));
        Assert.Contains($"Cloud Save disabled for some reason - {kKey} will not be saved.", _host.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ADeletedRecordReadsAsDeletedAndMaySaveAgain()
    {
        Started(rounds: 1);
        var quitting = Mode();
        Assert.True(quitting.Delete(null));
        // Deleting writes a single zero byte in place of the record and keeps the item.
        Assert.Equal([0], CloudStoreHost.Stored(kKey));
        Assert.True(quitting.Delete("never_saved"));

        var next = Mode();
        // The marker still counts as an existing file, but loading it returns false with an info
        // line, not a deserialize error. This lookup also allows the save further down.
        Assert.True(next.FileExists(null));
        Assert.False(next.Load(null));
        Assert.Contains("Item deleted.", _host.Texts(LogLevel.Info));
        Assert.DoesNotContain(_host.Texts(LogLevel.Error), e => e.Contains("Failed to deserialize"));
        next.SetDefaults();
        Assert.True(next.Save(null));
        Assert.True(CloudStoreHost.Stored(kKey)!.Length > 1);
    }

    [Fact]
    public void ACorruptItemIsKeptAsideAndTheModeKeepsItsDefaults()
    {
        // A repeatable run of 200 bytes that is no valid record. Values wrap at 256: index 8 gives
        // 255 and index 9 gives 30.
        var corrupt = Enumerable.Range(0, 200).Select(i => (byte)(i * 31 + 7)).ToArray();
        CloudStoreHost.Put(kKey, corrupt);
        var mode = Mode();
        mode.SetDefaults();
        var defaults = mode.Data;

        Assert.False(mode.Load(null));

        Assert.Contains("Failed to deserialize save: " + kKey, _host.Texts(LogLevel.Error));
        // A failed load must leave the very same data object in place, not a half-filled or new
        // one.
        Assert.Same(defaults, mode.Data);
        Assert.Equal(corrupt, CloudStoreHost.Stored(kKey));
        // The copy lies in the same section as the item, under the key with .bad added.
        Assert.Equal(corrupt, CloudStoreHost.Stored(kKey + ".bad", kKey));
        // With its copy kept aside the unreadable item may be replaced.
        Assert.True(mode.Save(null));
        Assert.True(Mode().Load(null));
    }

    [Fact]
    public void AStageOfTheWrongShapeIsTreatedAsUnreadable()
    {
        var mode = Started(rounds: 1);
        // This record packs correctly, so its bytes can be read. It must be turned down for its
        // contents, a current round of 99 in a six-team league.
        var bad = new TestLeagueMode.ProgressData { Status = 2, League = mode.Data.League };
        typeof(LeagueStage<ClubLeagueTeam>).GetField("_currentRound", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(bad.League, 99);
        CloudStoreHost.Put(kKey, SavedRecordItem.Pack(bad));

        var reader = Mode();
        reader.SetDefaults();
        Assert.False(reader.Load(null));
        Assert.Equal(0, reader.Data.Status);
        Assert.NotNull(CloudStoreHost.Stored(kKey + ".bad", kKey));
    }

    [Fact]
    public void ASaveReloadReloadsEveryLiveOwnerAndADisposedOneStopsListening()
    {
        // The listener count is shared by the whole process, so it is compared with its value at
        // the start and not with 0.
        int before = NimbaraCloudController.ReloadListenerCount;
        var first = Started(rounds: 2);
        var second = Mode();
        second.SetDefaults();
        Assert.Equal(before + 2, NimbaraCloudController.ReloadListenerCount);
        Assert.Equal(3, first.Data.Status);

        var third = Mode();
        Assert.True(third.Load(null));
        for (int i = 0; i < 3; i++) third.OnRoundComplete();
        // The record now stands at status 6, while the first mode still holds 3 and the second
        // only its defaults. Only the reload brings both up to date.
        Assert.True(third.Save(null));
        NimbaraCloudController.TriggerSaveReload();

        Assert.Equal(6, first.Data.Status);
        Assert.Equal(6, second.Data.Status);
        Assert.Equal(Table(third), Table(second));
        foreach (var mode in _modes) mode.Dispose();
        // Cleared so that Dispose does not dispose the same modes again.
        _modes.Clear();
        Assert.Equal(before, NimbaraCloudController.ReloadListenerCount);
    }
}
