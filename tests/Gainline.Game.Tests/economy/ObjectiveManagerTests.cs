/*
 * Tests the saved objectives record and the controller that fills its lists, from pool loading to
 * expiry, collection and restart. xunit builds a new instance for each test, so the constructor
 * sets a movable clock, a fresh store and a fresh manager, and Dispose takes them down again. Most
 * tests put objectives into the manager's data or let a franchise trigger generation, run host
 * frames, then read the lists or the stored text back. The manager, franchise, economy and user
 * statistics are reached through static members, so anything left behind would reach the next
 * test. A test that needs rewards or a squad has to set up the economy and franchise fixtures
 * first.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Gainline.Game.Tests.Franchise;
using Gainline.Platform.Native;
using Nimbara.Economy;
using Kind = DerirIvav.Objective.ObjectiveType;
using Status = DerirIvav.Objective.ObjectiveStatus;

namespace Gainline.Game.Tests.Economy;

/// <summary>
/// The objectives record, its expiry and the generation of the lists over the shipped catalogue, a franchise and a
/// framework clock the test moves; <see cref="Restart"/> is the game quitting and starting again over the same store.
/// </summary>
public sealed class ObjectiveManagerTests : IDisposable
{
    /// <summary>
    /// The odd time of day is used by the assertions: 14:37:50 gives a day start of 14 * 60 + 37 =
    /// 877 minutes, and the 50 seconds show that the day start is kept in whole minutes.
    /// </summary>
    private static readonly DateTime s_start = new(2026, 6, 1, 14, 37, 50, DateTimeKind.Utc);
    private DateTime _now = s_start;
    private readonly CloudStoreHost _store;
    private ObjectiveManager _objectives = null!;

    public ObjectiveManagerTests()
    {
        // The lambda reads the field at every call, so assigning _now later moves the framework
        // clock at once. It is installed before the store and the manager are created, so that
        // both see the test's time from the start.
        NimbaraNative.DeviceOverrides.Clock = () => ObjectiveManager.SecondsSince2001(_now);
        _store = new CloudStoreHost();
        // The static instances may still hold objects from an earlier test. They are destroyed
        // before Ensure is called, so that this test starts with a manager that has not loaded or
        // saved anything yet.
        foreach (var owner in new Component?[] { ObjectiveManager.Instance, FranchiseTeamManager.Instance, EconomyController.Instance })
            if (owner != null) EngineObject.DestroyImmediate(owner.GameObject);
        _objectives = ObjectiveManager.Ensure();
    }

    public void Dispose()
    {
        // The owners go first, while the store and the clock they work with still exist; the
        // store, the device overrides and the shared statistics follow.
        foreach (var owner in new Component?[] { ObjectiveManager.Instance, FranchiseTeamManager.Instance, EconomyController.Instance })
            if (owner != null) EngineObject.DestroyImmediate(owner.GameObject);
        _store.Dispose();
        NimbaraNative.DeviceOverrides.Reset();
        UserStats.ResetForTests();
    }

    /// <summary>
    /// After this call _objectives is a new manager, so a reference to the old manager's Data taken
    /// earlier no longer describes the running game. The record is not loaded here: a test calls
    /// Load or SetReadyToSave itself, which lets it look at the state before the load as well.
    /// </summary>
    private void Restart()
    {
        EngineObject.DestroyImmediate(_objectives.GameObject);
        _store.Restart();
        _objectives = ObjectiveManager.Ensure();
    }

    /// <summary>
    /// The shipped settings are loaded and must be accepted in full. Arguments replace only the
    /// long-term pool; without arguments the shipped one stays, and the daily, meta and random
    /// pools are the shipped ones in both cases.
    /// </summary>
    private static ObjectiveController Controller(params ObjectiveDefinition[] longTerm)
    {
        var controller = new GameObject("Objectives").AddComponent<ObjectiveController>();
        Assert.True(controller.LoadSettings(Resources.LoadText));
        if (longTerm.Length > 0) controller.LongTermPool = longTerm;
        return controller;
    }

    /// <summary>
    /// Level is fixed at 1, so the id is the group followed by "01". Without a reward argument the
    /// definition pays an Amount of 100, with the reward's other members at their defaults.
    /// </summary>
    private static ObjectiveDefinition Definition(string group, Kind kind, int target = 1, ObjectiveDefinition.RewardDefinition? reward = null) =>
        new() { GroupId = group, Level = 1, TargetType = kind, Target = target, Reward = reward ?? new() { Amount = 100 } };

    [Fact]
    public void TheShippedPoolsAreReadAndShapedAsTheGameNeeds()
    {
        var controller = Controller();
        // A range instead of an exact count, so that a few long-term rows can be added or removed
        // without failing this test. Tests that need the exact number read LongTermPool.Length.
        Assert.InRange(controller.LongTermPool.Length, 25, 35);
        Assert.Equal(2, controller.DailyPool.Length);
        Assert.Equal(Kind.DailyListComplete, Assert.Single(controller.MetaPool).TargetType);
        // The order of the stages matters, because CurrentStage picks the last one whose event has
        // fired. The stage with the empty event name therefore has to come first, and arena after
        // promotion.
        Assert.Equal(["", ObjectiveManager.kPromotionEvent, ObjectiveManager.kArenaEvent], controller.RandomDaily.Select(s => s.AfterProgressEvent));
        foreach (var stage in controller.RandomDaily)
        {
            // The stage's three pools are joined and reduced to their distinct kinds. A stage must
            // offer between 4 and 8 of them, and all must be match kinds, so that playing matches
            // is enough to move a random daily objective.
            var kinds = stage.Pool1.Concat(stage.Pool2).Concat(stage.Pool3).Select(d => d.TargetType).Distinct().ToList();
            Assert.InRange(kinds.Count, 4, 8);
            Assert.All(kinds, k => Assert.Equal(Objective.EventHandlerType.Match, Objective.GetHandlerTypeFromTargetType(k)));
        }
    }

    [Fact]
    public void ABrokenPoolFileIsRefusedNamingTheEntry()
    {
        var controller = new GameObject("Objectives").AddComponent<ObjectiveController>();
        // The entry lacks the VirtualItemId that an UpgradeArena objective needs. The error has to
        // name it as "Build01", which is the GroupId and the Level in two digits, the same id that
        // a valid entry would get.
        string file = """{"DailyPool": [{"GroupId": "Build", "Level": 1, "TargetType": "UpgradeArena", "Reward": {"Amount": 5}}]}""";
        var errors = CardFixture.Logged(LogLevel.Error, () => Assert.False(controller.LoadSettings(_ => file)));
        Assert.Contains(errors, e => e.Contains("Build01") && e.Contains("VirtualItemId"));
        // A refused file leaves the pool empty; the faulty entry is not kept.
        Assert.Empty(controller.DailyPool);
    }

    [Fact]
    public void ANewFranchiseOpensSavingSoTheListsAppearInTheSameRunAndAreReadBackAfterARestart()
    {
        var controller = Controller();
        // Without a franchise, frames alone neither look for the record nor generate lists, even
        // though the controller and its pools are ready.
        _store.Host.RunFrames(3);
        Assert.False(_objectives.LoadAttempted);
        Assert.Empty(_objectives.Data.Daily);

        CardFixture.Economy();
        // Getting the franchise is what opens saving: LoadAttempted is already true on the next
        // line, before another frame has run. The lists themselves need the frames that follow.
        FranchiseFixture.Manager().GetFranchise();
        Assert.True(_objectives.LoadAttempted);
        _store.Host.RunFrames(3);
        var data = _objectives.Data;
        // Each long-term definition becomes one objective, while the meta objective's target
        // follows the daily list: 5 daily objectives give a target of 5.
        Assert.Equal(controller.LongTermPool.Length, data.LongTerm.Count);
        Assert.Equal(5, data.Daily.Count);
        Assert.Equal(5, Assert.Single(data.Meta).Target);
        Assert.True(data.Daily.HasNewItems && data.Meta.HasNewItems && data.LongTerm.HasNewItems);
        // 877 is 14 * 60 + 37, the time of the first generation. Today's 14:37:00 has already
        // passed at 14:37:50, so the expiry on the next line falls on the following day, with zero
        // seconds.
        Assert.Equal(877, data.DayStartTimeMinutes);
        Assert.Equal(new DateTime(2026, 6, 2, 14, 37, 0, DateTimeKind.Utc), ObjectiveManager.GetDateFromTimeStamp(data.Daily.ExpiryTime));
        Assert.NotNull(CloudStoreHost.Stored(ObjectiveManager.kDefaultSaveDataName));

        // ToList copies the ids now. A lazy query would run after the restart, when the old
        // manager has already been destroyed.
        var ids = data.Daily.Select(o => o.Id).ToList();
        Restart();
        // The same ids after Load show that the daily list was read back from the store and not
        // drawn again from the random pools.
        Assert.True(_objectives.Load(null));
        Assert.Equal(ids, _objectives.Data.Daily.Select(o => o.Id));
        Assert.Equal(controller.LongTermPool.Length, _objectives.Data.LongTerm.Count);
    }

    [Fact]
    public void TheRecordKeepsItsStoredNamesAndReadsBackWhole()
    {
        var data = new ObjectiveManager.SaveData { DayStartTimeMinutes = 600 };
        // CompareValue and CompareValueFloat get different numbers, 3 and 3.5, so that a mix-up of
        // the two fields would be seen. EventType is not set here, yet it must be Team after
        // reading, which is the event type of LineComposition.
        data.Daily.Add(new Objective(Kind.LineComposition) { Id = "X01", Progress = 2, CompareValue = 3, CompareValueFloat = 3.5f, Reward = { Type = ObjectiveReward.RewardType.Pack, PackType = PackType.Gold } });
        data.Daily.ExpiryTime = 123;
        data.Daily.Expired = true;
        data.ProgressLog!.AddEvent("arena");
        var read = SavedRecordCodec.Deserialize<ObjectiveManager.SaveData>(SavedRecordCodec.Serialize(data));
        // The codec reports failure through Error and a null Record; throwing with that text puts
        // the reason into the test result.
        var back = read.Record ?? throw new Xunit.Sdk.XunitException(read.Error);
        var objective = Assert.Single(back.Daily);
        Assert.Equal(("X01", 2, 3, 3.5f, PackType.Gold, Objective.EventHandlerType.Team), (objective.Id, objective.Progress, objective.CompareValue, objective.CompareValueFloat, objective.Reward!.PackType, objective.EventType));
        Assert.Equal((123L, true, 600), (back.Daily.ExpiryTime, back.Daily.Expired, back.DayStartTimeMinutes));
        Assert.True(back.ProgressLog!.HasEventFired("arena"));
        // These class names are the ones the registry gives for stored records, and they need not
        // match the C# type names: PackType is stored as "Pack+PackType". Renaming a C# type must
        // leave its stored name alone, or this check fails.
        Assert.Equal(["ObjectiveManager+SaveData", "ObjectiveList", "Objective+ObjectiveType", "Pack+PackType", "CurrencyCard+CurrencyType"],
            new[] { typeof(ObjectiveManager.SaveData), typeof(ObjectiveList), typeof(Kind), typeof(PackType), typeof(CurrencyType) }.Select(SavedRecordRegistry.ClassNameOf));
    }

    [Fact]
    public void BeforeTheRecordIsLookedForNothingIsWrittenOverIt()
    {
        // The first run saves a record with recognisable progress, 4 on "Kept01", so that any
        // later overwrite by an empty record would show.
        _objectives.SetReadyToSave();
        _objectives.Data.LongTerm.Add(new Objective(Kind.PlayMatches) { Id = "Kept01", Progress = 4 });
        Assert.True(_objectives.Save(null));
        var stored = CloudStoreHost.Stored(ObjectiveManager.kDefaultSaveDataName);
        Restart();
        // After the restart nobody has called SetReadyToSave, so the manager in memory is still
        // empty. Two frames must produce only the warning and leave the stored text exactly as it
        // was.
        var warnings = CardFixture.Logged(LogLevel.Warning, () => _store.Host.RunFrames(2));
        Assert.Contains("Cloud Save disabled for some reason - objectives will not be saved.", warnings);
        Assert.Equal(stored, CloudStoreHost.Stored(ObjectiveManager.kDefaultSaveDataName));
        // Once saving is opened, the stored record is read before anything is written, and the
        // progress of 4 comes back.
        _objectives.SetReadyToSave();
        Assert.Equal(4, Assert.Single(_objectives.Data.LongTerm).Progress);
    }

    /// <summary>
    /// dayStart is in minutes after midnight, so 600 is 10:00 and 877 is 14:37. A time before the
    /// start ends the day on the same date: 09:59:30 gives 10:00 today. A time exactly on the start
    /// already belongs to the new day, so 10:00:00 gives 10:00 tomorrow.
    /// </summary>
    [Theory]
    [InlineData(600, "09:59:30", "2026-06-01 10:00")]
    [InlineData(600, "10:00:00", "2026-06-02 10:00")]
    [InlineData(877, "14:37:50", "2026-06-02 14:37")]
    [InlineData(877, "14:36:59", "2026-06-01 14:37")]
    public void TheDayEndsAtTheNextDayStart(int dayStart, string time, string expected)
    {
        // DateTime.Parse returns an unspecified kind for text without a zone, so the value is
        // marked as UTC, the kind the framework clock uses.
        var now = DateTime.SpecifyKind(DateTime.Parse("2026-06-01 " + time, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(expected, ObjectiveController.NextDayStart(now, dayStart).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheListsExpireOnlyAfterTheirExpiryAndCompletedObjectivesStayToCollect()
    {
        _objectives.SetReadyToSave();
        var data = _objectives.Data;
        // One objective for each outcome: running and meta are still in progress and have to
        // expire, while done is completed with its reward not yet collected.
        var running = new Objective(Kind.PlayMatches) { Target = 3 };
        var done = new Objective(Kind.WinMatches) { Status = Status.Completed };
        var meta = new Objective(Kind.DailyListComplete);
        data.Daily.AddRange([running, done]);
        data.Meta.Add(meta);
        // The expiry is set to the current second. Two frames at that same second must not expire
        // the lists, because the time has to be past the expiry, not equal to it.
        data.Daily.ExpiryTime = data.Meta.ExpiryTime = ObjectiveManager.SecondsSince2001(_now);
        _store.Host.RunFrames(2);
        Assert.False(data.Daily.Expired);
        _now = _now.AddSeconds(1);
        _store.Host.RunFrames(1);
        Assert.True(data.Daily.Expired && data.Meta.Expired);
        // Expiry changes the status of unfinished objectives only. The completed one keeps its
        // status, as otherwise a reward already earned could no longer be collected.
        Assert.Equal([Status.Expired, Status.Completed, Status.Expired], new[] { running, done, meta }.Select(o => o.Status));
        // The test never calls Save, so the Expired flag can be there after the restart only
        // because the expiry itself led to a save.
        Restart();
        _objectives.Load(null);
        Assert.True(_objectives.Data.Daily.Expired);
    }

    /// <summary>
    /// With "fired" as the only logged event, the second stage wins over the first one with the
    /// empty name, and the third is passed over because "later" has not happened. When no stage
    /// qualifies the result is null, so a caller has to handle a missing stage.
    /// </summary>
    [Fact]
    public void TheLastStageWhoseEventHasFiredGivesTheRandomPools()
    {
        var controller = new GameObject("Objectives").AddComponent<ObjectiveController>();
        controller.RandomDaily =
        [
            new() { AfterProgressEvent = "" },
            new() { AfterProgressEvent = "fired" },
            new() { AfterProgressEvent = "later" },
        ];
        var log = new TutorialProgressData();
        log.AddEvent("fired");
        Assert.Same(controller.RandomDaily[1], controller.CurrentStage(log));
        controller.RandomDaily = [new() { AfterProgressEvent = "later" }];
        Assert.Null(controller.CurrentStage(log));
    }

    [Fact]
    public void AnUncollectedDailyRewardHoldsTheNextListBackAndTheTimerEventComesOnce()
    {
        var controller = Controller();
        CardFixture.Economy();
        FranchiseFixture.Manager().GetFranchise();
        _store.Host.RunFrames(3);
        int refreshes = 0;
        controller.OnDailyObjectivesTimerRefresh += () => refreshes++;
        var data = _objectives.Data;
        var first = data.Daily[0];
        // No match is played here, so the progress is set by hand and CheckIfTargetReached is
        // called to turn it into a completion.
        first.Progress = first.Target - 1;
        first.Progress = first.Target;
        first.CheckIfTargetReached();
        Assert.Equal(Status.Completed, first.Status);
        // The meta objective heard of it.
        Assert.Equal(1, data.Meta[0].Progress);

        // One second past the expiry, the smallest step that ends the day.
        _now = ObjectiveManager.GetDateFromTimeStamp(data.Daily.ExpiryTime).AddSeconds(1);
        _store.Host.RunFrames(1);
        // The first refresh raises the timer event and the second stays silent, although the list
        // is still expired. The old list also stays in place, since its first objective has a
        // reward waiting.
        controller.Refresh();
        controller.Refresh();
        Assert.Equal(1, refreshes);
        Assert.Same(first, data.Daily[0]);

        long cash = CurrencyCollection.GetCurrency("Cash").Balance;
        Assert.True(first.Collect(null, null));
        // The second call must return false and pay nothing: the balance checked next has grown by
        // exactly one reward.
        Assert.False(first.Collect(null, null));
        Assert.Equal(cash + first.Reward!.CurrencyAmount, CurrencyCollection.GetCurrency("Cash").Balance);
        // With the reward collected nothing holds the list back any more. This refresh makes the
        // new daily list, raises the event a second time and clears the Expired flag.
        controller.Refresh();
        Assert.Equal(2, refreshes);
        Assert.NotSame(first, data.Daily[0]);
        Assert.False(data.Daily.Expired);
    }

    [Fact]
    public void ARewardIsPaidOnceAndACollectedObjectiveStaysCollectedAfterARestart()
    {
        var economy = CardFixture.Economy();
        FranchiseFixture.Manager().GetFranchise();
        var cash = new Objective(Kind.PlayMatches) { Id = "Cash01", Status = Status.Completed, Reward = { CurrencyAmount = 250 } };
        var pack = new Objective(Kind.WinMatches) { Id = "Pack01", Status = Status.Completed, Reward = { Type = ObjectiveReward.RewardType.Pack, PackType = PackType.Gold } };
        // Both objectives are added to the list after the franchise opened saving, and
        // SetManagerOnAll then gives these hand-made entries their manager.
        _objectives.Data.LongTerm.AddRange([cash, pack]);
        _objectives.SetManagerOnAll();
        var opening = new Opening();
        long before = CurrencyCollection.GetCurrency("Cash").Balance;

        // A pack reward needs something that can open the pack. Without one, Collect returns false
        // and the objective stays Completed, so the same reward can be collected on the next line
        // with an opening.
        Assert.False(pack.Collect(null, null));
        Assert.Equal(Status.Completed, pack.Status);
        Assert.True(pack.Collect(opening, null));
        Assert.True(cash.Collect(opening, null));
        Assert.False(cash.Collect(opening, null));
        Assert.False(pack.Collect(opening, null));
        // One entry, although Collect was called three times on the pack objective: the call
        // without an opening and the repeated call opened nothing. The tuple holds the pack type,
        // the tier and the source.
        Assert.Equal([((int)PackType.Gold, 0, (int)PackSource.Other)], opening.Opened);
        Assert.Equal(before + 250, CurrencyCollection.GetCurrency("Cash").Balance);

        // A currency the economy does not have leaves the reward waiting, not lost.
        economy.StrategyCurrencyName = "NoSuchCurrency";
        var strategy = new Objective(Kind.TradePlayers) { Id = "Strategy01", Status = Status.Completed, Reward = { Currency = CurrencyType.Strategy, CurrencyAmount = 1 } };
        _objectives.Data.LongTerm.Add(strategy);
        Assert.False(strategy.Collect(opening, null));
        Assert.Equal(Status.Completed, strategy.Status);
        Assert.True(_objectives.Save(null));

        Restart();
        _objectives.Load(null);
        // The two paid objectives come back as Collected, so a restart cannot pay them again,
        // while the strategy reward that could not be paid is still waiting as Completed.
        Assert.Equal([Status.Collected, Status.Collected, Status.Completed],
            new[] { "Cash01", "Pack01", "Strategy01" }.Select(id => _objectives.Data.LongTerm.Single(o => o.Id == id).Status));
    }

    [Fact]
    public void RewardsAndThresholdsAreTakenFromThePackRowsAndTheSquadWhenMade()
    {
        CardFixture.Economy();
        var manager = FranchiseFixture.Manager();
        var squad = manager.GetFranchise().Squad;
        squad.TeamAttributes!.Forwards = 61.5f;
        // For this kind the definition's CompareValue is added to the squad's forward rating at
        // the moment the objective is made: 61.5 + 5 = 66.5. The float keeps the half, and the
        // whole number is 66, which is also what Objective.Round gives for 66.5.
        var rating = new Objective(new ObjectiveDefinition { GroupId = "R", TargetType = Kind.WinWithForwardRatingGreaterThan, CompareValue = 5 });
        Assert.Equal((66, 66.5f), (rating.CompareValue, rating.CompareValueFloat));

        // A CurrencyFromPack reward carries no amount of its own. The amount is looked up in the
        // franchise manager's pack definitions when the objective is made: a Gold pack gives 40
        // for Arena and 1 for Strategy.
        ObjectiveDefinition.RewardDefinition FromPack(PackType type, CurrencyType currency) =>
            new() { RewardType = ObjectiveDefinition.RewardType.CurrencyFromPack, PackType = type, CurrencyType = currency };
        Assert.Equal(40, new Objective(Definition("A", Kind.PlayMatches, reward: FromPack(PackType.Gold, CurrencyType.Arena))).Reward!.CurrencyAmount);
        Assert.Equal(1, new Objective(Definition("B", Kind.PlayMatches, reward: FromPack(PackType.Gold, CurrencyType.Strategy))).Reward!.CurrencyAmount);
        // With an empty specification there is no Gold row to read, so the amount becomes 0.
        // Making the objective still works, and it is Collect that refuses it with a warning.
        manager.PackDefinitions = new PackSpecification();
        var none = new Objective(Definition("C", Kind.PlayMatches, reward: FromPack(PackType.Gold, CurrencyType.Strategy))) { Status = Status.Completed };
        Assert.Equal(0, none.Reward!.CurrencyAmount);
        var warnings = CardFixture.Logged(LogLevel.Warning, () => Assert.False(none.Collect(null, null)));
        Assert.Contains("Objective reward is Currency type, but amount is 0 (or less)", warnings);
    }

    [Fact]
    public void TheDailyListCompleteObjectiveCountsTheDailyList()
    {
        _objectives.SetReadyToSave();
        var daily = _objectives.Data.Daily;
        for (int i = 0; i < 4; i++) daily.Add(new Objective(Kind.PlayMatches) { Id = $"D0{i}", Target = 1 });
        // Definition leaves the target at 1, but for DailyListComplete the list decides: with four
        // daily objectives the target reads 4 once the managers are set.
        var meta = new Objective(Definition("DailyComplete", Kind.DailyListComplete));
        _objectives.Data.Meta.Add(meta);
        _objectives.SetManagerOnAll();
        Assert.Equal(4, meta.Target);
        // Two of the four daily objectives are finished, which moves the meta objective to 2 of 4.
        // The remaining two bring it to 4 of 4, and it completes without a check being called on
        // it directly.
        daily[0].Progress = daily[1].Progress = 1;
        daily[0].CheckIfTargetReached();
        daily[1].CheckIfTargetReached();
        Assert.Equal((4, 2, Status.InProgress), (meta.Target, meta.Progress, meta.Status));
        foreach (var o in daily.Skip(2)) { o.Progress = 1; o.CheckIfTargetReached(); }
        Assert.Equal(Status.Completed, meta.Status);
    }

    [Fact]
    public void ASquadChangeMovesTeamObjectivesOnlyForTheFranchise()
    {
        CardFixture.Economy();
        var franchise = FranchiseFixture.Manager().GetFranchise();
        _objectives.SetReadyToSave();
        // A target of 99 keeps the objective in progress, so that it still listens when the second
        // squad change is raised.
        var overall = new Objective(Kind.TeamOverall) { Target = 99 };
        _objectives.Data.LongTerm.Add(overall);
        var nav = new GameObject("Nav").AddComponent<MenuNavigation>();
        var controller = new GameObject("Objectives").AddComponent<ObjectiveController>();
        controller.MenuNavigation = nav;
        // The step gives the new navigation and controller a frame to start before the squad
        // change is raised. The first assertion then expects the progress to be set to the club's
        // rounded overall rating.
        _store.Host.Step();
        nav.RaiseSquadChanged();
        Assert.Equal(Objective.Round(franchise.Squad.TeamAttributes!.Overall), overall.Progress);

        // A tournament's squad is not the club's.
        overall.Progress = 0;
        var championships = new GameObject("ChampionshipManager").AddComponent<DerirIvav.Championship.ChampionshipManager>();
        // While a championship is active the same event must not touch the objective, so the
        // progress stays at the 0 set just above.
        championships.SetActiveChampionship((Competitions.TestLeagueMode)Competitions.TestLeagueDefinition.MadeUp(4).CreateChampionship());
        nav.RaiseSquadChanged();
        Assert.Equal(0, overall.Progress);
        // The constructor and Dispose do not destroy the championship manager, so the test does
        // it, or its active tournament would still be there for the next test.
        EngineObject.DestroyImmediate(championships.GameObject);
    }

    [Fact]
    public void LinesCountOnlyWhenEveryCardPasses()
    {
        CardFixture.Economy();
        var squad = FranchiseFixture.Manager().GetFranchise().Squad;
        // The whole lineup is filled with cards that fit their slots, Silver except for a Bronze
        // in slot 0. That single card is meant to spoil the composition of its line.
        for (int i = 0; i < FranchiseSquad.kLineupSize; i++)
            squad[i] = CardFixture.Card(FranchiseSquad.SlotPositions[i].PositionValue, shirt: i + 1, rarity: i == 0 ? Card.Rarity.Bronze : Card.Rarity.Silver);
        // For LineComposition, CompareValue holds the lowest rarity that a card of the line may
        // have.
        var composition = new Objective(Kind.LineComposition) { CompareValue = (int)Card.Rarity.Silver, Target = 2 };
        var club = new Objective(Kind.LineClub) { Target = 3 };
        composition.OnTeamChanged(FranchiseTeamManager.CurrentFranchise!);
        club.OnTeamChanged(FranchiseTeamManager.CurrentFranchise!);
        // The Bronze card costs its line, which leaves 1 for the composition, while the club
        // objective still counts 2 lines.
        Assert.Equal((1, 2), (composition.Progress, club.Progress));
        // One card from another club breaks one line. The progress falls from 2 to 1, so it is
        // counted anew from the current squad at each change and does not only grow.
        squad[3]!.OriginalTeamId = 5;
        club.OnTeamChanged(FranchiseTeamManager.CurrentFranchise!);
        Assert.Equal(1, club.Progress);
    }

    [Fact]
    public void TitlesAlreadyWonCountWhenTheLongTermObjectivesAreMade()
    {
        CardFixture.Economy();
        var franchise = FranchiseFixture.Manager().GetFranchise();
        // Only this test's titles: another test's stay in the shared statistics otherwise.
        UserStats.ResetForTests();
        UserStats.Load();
        UserStats.LogTrophyWon(0, 0, 0, 0);
        UserStats.LogTrophyWon(1, 1, 2, 1);
        franchise.Data.Tier = 2;
        // PreTest checks a new objective against what the club has already done, and returns true
        // only for the one that this completes. The Champions objective for tier 0 completes, the
        // one for tier 1 ends as Expired, and the promotion objective stays in progress at 2 of 3.
        var championsTier0 = new Objective(Kind.Champions) { CompareValue = 0, HideUntilLogEvent = "won" };
        var championsTier1 = new Objective(Kind.Champions) { CompareValue = 1 };
        var promotions = new Objective(Kind.Promotion) { Target = 3 };
        Assert.True(championsTier0.PreTest());
        Assert.False(championsTier1.PreTest());
        Assert.False(promotions.PreTest());
        Assert.Equal([Status.Completed, Status.Expired, Status.InProgress], new[] { championsTier0, championsTier1, promotions }.Select(o => o.Status));
        Assert.Equal(2, promotions.Progress);
        // The test never adds "won" to the log itself. It is there once the objective hidden
        // behind that event has been completed by its PreTest.
        Assert.True(_objectives.ProgressLog.HasEventFired("won"));
    }

    /// <summary>
    /// Stands in for the pack opening screen: it only records the pack type, tier and source of
    /// each call and drops the currency pairs, so a test can compare the whole list and notice a
    /// pack opened twice.
    /// </summary>
    private sealed class Opening : IPackOpening
    {
        public readonly List<(int, int, int)> Opened = [];

        public void OpenPack(int packType, int tier, int source, List<Currency.CurrencyPair>? pairs) => Opened.Add((packType, tier, source));
    }
}
