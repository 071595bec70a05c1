using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace Gainline.Game.Tests.Competitions;

public sealed class ModeSaveTests : IDisposable
{
    private readonly CloudStoreHost _host = new();
    private readonly List<IDisposable> _modes = [];

    public void Dispose()
    {
        foreach (var mode in _modes) mode.Dispose();
        _host.Dispose();
    }

    private ChampionshipBase Mode(string file)
    {
        var mode = ModeFixture.Shipped.Value.Find(file)!.CreateChampionship();
        _modes.Add((IDisposable)mode);
        return mode;
    }

    [Theory]
    [InlineData("tutorial", "tutorial_championship")]
    [InlineData("six-nations", "six_nations")]
    [InlineData("english-league", "english_league")]
    [InlineData("australian-league", "australian_league")]
    [InlineData("world-cup", "world_cup")]
    public void ADeletedItemReadsAsDeletedAndTheModeMaySaveAgain(string file, string key)
    {
        var mode = Mode(file);
        Rng.InitState(3);
        mode.SetDefaults();
        mode.SetupChampionship();
        Assert.False(mode.FileExists(null));
        Assert.True(mode.Save(null));
        Assert.True(mode.Delete(null));
        Assert.Equal([0], CloudStoreHost.Stored(key));

        var next = Mode(file);
        next.SetDefaults();
        Assert.True(next.FileExists(null));
        Assert.False(next.Load(null));
        Assert.Contains("Item deleted.", _host.Texts(LogLevel.Info));
        Assert.DoesNotContain(_host.Texts(LogLevel.Error), e => e.Contains("Failed to deserialize"));
        // A record saved before set-up reads back.
        Assert.True(next.Save(null));
        Assert.True(Mode(file).Load(null));
    }

    [Theory]
    [InlineData(typeof(SixNations.ProgressData), "SixNations+ProgressData", "SixNationsLeagueTeam")]
    [InlineData(typeof(EnglishLeague.ProgressData), "EnglishLeague+ProgressData", "EnglishLeagueTeam")]
    [InlineData(typeof(AustralianLeague.ProgressData), "AustralianLeague+ProgressData", "AustralianLeagueTeam")]
    public void TheRoundRobinRecordsStoreTheirOwnNamesAndTheSharedFieldsInOrder(Type record, string name, string row)
    {
        Assert.Equal(name, SavedRecordRegistry.ClassNameOf(record));
        var data = Activator.CreateInstance(record)!;
        string text = System.Text.Encoding.UTF8.GetString(SavedRecordItem.Pack(data));
        string[] fields = ["Teams", "League", "Status", "RewardClaimed", "Stadium", "Difficulty", "Selection", "MatchSpeed", "UserDeck"];
        // The member list follows the class name, in the stored order.
        int start = text.IndexOf(name, StringComparison.Ordinal) + name.Length;
        var at = fields.Select(f => text.IndexOf(f, start, StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        Assert.Contains(row, text);
        Assert.DoesNotContain("RoundRobinProgress", text);
    }

    [Fact]
    public void TheCupAndTutorialRecordsKeepTheirNames()
    {
        Assert.Equal("WorldCup+ProgressData", SavedRecordRegistry.ClassNameOf(typeof(WorldCup.ProgressData)));
        Assert.Equal("WorldCup+CupResult", SavedRecordRegistry.ClassNameOf(typeof(WorldCup.CupResult)));
        Assert.Equal("TutorialChampionship+ProgressData", SavedRecordRegistry.ClassNameOf(typeof(TutorialChampionship.ProgressData)));
        Assert.Equal("TutorialChampionship+FranchiseStatus", SavedRecordRegistry.ClassNameOf(typeof(TutorialChampionship.FranchiseStatus)));
        Assert.Equal("RewardPackAwardsManager+Data", SavedRecordRegistry.ClassNameOf(typeof(RewardPackAwardsManager.Data)));
    }

    [Fact]
    public void ATournamentsPackFlagIsSavedAndAPromotionWaitsForTheNextSave()
    {
        var rewards = ModeFixture.Rewards();
        rewards.OnUserPromoted();
        rewards.OnEnglishLeagueHalfway();
        rewards.OnAustralianLeagueWon();
        rewards.OnUserPromoted();
        EngineObject.DestroyImmediate(rewards.GameObject);
        _host.Restart();

        var again = ModeFixture.Rewards();
        Assert.Same(again, RewardPackAwardsManager.Instance);
        Assert.True(again.AwardPackDueForHalfwayEnglishLeagueTournament);
        Assert.True(again.AwardPackDueForWinningAustralianLeagueTournament);
        // Raised before the last tournament event, the promotion went out with its save.
        Assert.True(again.AwardPackDueForUserPromotion);
        Assert.False(again.AwardPackDueForWinningTournament);
        ModeFixture.Rewards();
        Assert.Same(again, RewardPackAwardsManager.Instance);
        EngineObject.DestroyImmediate(again.GameObject);
        Assert.Null(RewardPackAwardsManager.Instance);
    }
}
