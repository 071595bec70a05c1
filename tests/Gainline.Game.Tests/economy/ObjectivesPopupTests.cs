/*
 * Covers what the player sees of the objectives, in two test classes. The first checks texts,
 * sorting, level stepping and the style table through static calls, with only a host and the
 * English language set. The second builds the real front end, replaces the generated lists with
 * known ones through Use, opens the popup through its hub tile and drives it by presses, keys and
 * a pad. Use has to come before Open, so that the rows are built from the test's lists. Rows are
 * found either by their objective or, where the order on screen matters, by their place under
 * kRows.
 */
using System.Text.RegularExpressions;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.MatchCore;
using Nimbara.Economy;
using Kind = DerirIvav.Objective.ObjectiveType;
using Status = DerirIvav.Objective.ObjectiveStatus;

namespace Gainline.Game.Tests.Economy;

/// <summary>The descriptions of the objective kinds and the shipped style table.</summary>
public sealed class ObjectiveDescriptionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The expected texts are English, so the language is fixed before any description is made.
    /// </summary>
    public ObjectiveDescriptionTests() => Localization.SetLanguage("en");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The term is the enum name after "Objectives/", so renaming a kind also changes the
    /// translation that these tests look up.
    /// </summary>
    private static ObjectiveTypeStyle Style(Kind kind) => new() { I2Term = "Objectives/" + kind };

    /// <summary>
    /// A null position stands for a daily row and a number for the place in a long-term group.
    /// Level 0 without a position and level 1 at position 0 both read "stadium 2". For Champions,
    /// the row with level 3, position 2 and compare value 2 names the District title.
    /// </summary>
    [Theory]
    // A daily row numbers by the level; stadium levels start at 2 (the first upgrade is the second stadium).
    [InlineData(Kind.UpgradeArena, 0, null, 0, 0f, "Build stadium 2")]
    [InlineData(Kind.UpgradeArena, 1, 0, 0, 0f, "Build stadium 2")]
    // A long-term row numbers by the place in its group, whatever its first level's value.
    [InlineData(Kind.Champions, 1, 0, 0, 0f, "Win the Grassroots league title")]
    [InlineData(Kind.Champions, 3, 2, 2, 0f, "Win the District league title")]
    [InlineData(Kind.LineComposition, 0, null, 3, 0f, "Field full lines of Silver cards or better: 2")]
    [InlineData(Kind.WinWithForwardBoostGreaterThan, 0, null, 0, 1.5f, "Win league matches with a forwards boost of 1.5 or more: 2")]
    public void The_description_fills_in_the_objectives_numbers(Kind kind, int level, int? position, int compare, float compareFloat, string expected)
    {
        // The target is 2 in every row and shows up as the ": 2" at the end of those texts that
        // count something.
        var objective = new Objective(kind) { Level = level, Target = 2, CompareValue = compare, CompareValueFloat = compareFloat };
        Assert.Equal(expected, ObjectiveEntry.Describe(objective, Style(kind), position));
    }

    /// <summary>
    /// A missing style and a style whose term has no translation end in the same text, so a gap in
    /// the data is visible on screen and names the kind.
    /// </summary>
    [Fact]
    public void A_kind_without_a_style_or_a_translation_shows_error_and_its_name()
    {
        var objective = new Objective(Kind.BoxKicks);
        Assert.Equal("Error BoxKicks", ObjectiveEntry.Describe(objective, null));
        Assert.Equal("Error BoxKicks", ObjectiveEntry.Describe(objective, new ObjectiveTypeStyle { I2Term = "Objectives/NoSuchTerm" }));
    }

    /// <summary>
    /// Stepping wraps at both ends: from 2 of 3 forwards gives 0, and from 0 of 3 backwards gives
    /// 2. The backward case needs care, because -1 % 3 is -1 in C#, which is no valid index.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1, 1)]
    [InlineData(2, 3, 1, 0)]
    [InlineData(0, 3, -1, 2)]
    [InlineData(1, 2, -1, 0)]
    public void The_arrows_step_round_the_groups_ends(int position, int count, int step, int expected) =>
        Assert.Equal(expected, ObjectiveEntry.StepPosition(position, count, step));

    [Fact]
    public void Collected_objectives_sort_after_the_others_and_the_rest_by_kind()
    {
        var list = new List<Objective>
        {
            new(Kind.WinMatches) { Status = Status.Collected },
            new(Kind.ScoreTries),
            new(Kind.PlayMatches) { Status = Status.Completed },
            new(Kind.PlayMatches) { Status = Status.Collected },
        };
        // The two collected entries go to the end and are ordered by kind among themselves,
        // PlayMatches before WinMatches, although the input had them the other way round.
        var sorted = list.OrderBy(o => o, Comparer<Objective>.Create(ObjectivesPopup.CompletedCollectedComparator)).ToList();
        Assert.Equal([list[2], list[1], list[3], list[0]], sorted);
    }

    [Fact]
    public void The_shipped_styles_hold_every_kind_in_order_and_a_faulty_file_is_refused()
    {
        var records = ObjectiveTypeStyle.LoadRecords(TeamDatabaseTests.ReadShipped);
        Assert.NotNull(records);
        // Enum.GetValues returns the kinds in the order of their values, so the table must have
        // exactly one row for each kind, in that order. A new kind needs a new row at its place.
        Assert.Equal(Enum.GetValues<Kind>(), records!.Select(r => r.Type));
        // LineComposition is let through because its text depends on the rarity; the next line
        // checks one term for each rarity instead.
        Assert.All(records, r => Assert.True(Localization.Has(r.I2Term) || r.Type == Kind.LineComposition, r.I2Term));
        foreach (var rarity in Enum.GetNames<Card.Rarity>()) Assert.True(Localization.Has("Objectives/LineComposition" + rarity), rarity);

        // The swap below goes through a temporary "X". Without it the last replacement would also
        // catch the rows renamed just before, and both kinds would end up the same.
        string text = TeamDatabaseTests.ReadShipped(ObjectiveTypeStyle.kFile)!;
        // Two kinds swapped, and one left out.
        string swapped = text.Replace("\"Type\": \"PlayMatches\"", "\"Type\": \"X\"").Replace("\"Type\": \"WinMatches\"", "\"Type\": \"PlayMatches\"").Replace("\"Type\": \"X\"", "\"Type\": \"WinMatches\"");
        // All kinds are still present in this text, so the wrong order alone must be enough for a
        // null result. Other paths get null from the reader.
        Assert.Null(ObjectiveTypeStyle.LoadRecords(p => p == ObjectiveTypeStyle.kFile ? swapped : null));
        var file = System.Text.Json.JsonSerializer.Deserialize<ObjectiveTypeStyle.StyleFile>(text, AssetJson.Options)!;
        // Removing one row leaves the file readable but a kind short, and the loader has to refuse
        // the whole table, not return the rest.
        file.Styles.RemoveAt(42);
        string shorter = System.Text.Json.JsonSerializer.Serialize(file, AssetJson.Options);
        Assert.Null(ObjectiveTypeStyle.LoadRecords(p => p == ObjectiveTypeStyle.kFile ? shorter : null));
    }
}

/// <summary>
/// The objectives popup and the hub's goals tile in the real front end, driven by presses, keys and the pad: rows,
/// claims that pay once, go buttons that reach their screens, and the tile's count and timer.
/// </summary>
public sealed class ObjectivesPopupTests : IDisposable
{
    private const string kPopup = "FrontEndCanvas/ObjectivesPopup";
    private const string kRows = kPopup + "/Panel/Rows/ScrollView/Viewport/Content";
    private readonly FrontEndRig _rig;
    private readonly ObjectiveManager _manager;
    private readonly List<string> _errors = [];

    public ObjectivesPopupTests()
    {
        Localization.SetLanguage("en");
        Log.Message += OnLog;
        // The economy is created in the callback so that it exists, with its currencies loaded,
        // before the front end's components are built.
        _rig = new FrontEndRig(hubScene: true, beforeBuild: () =>
        {
            var economy = new GameObject("EconomyController").AddComponent<EconomyController>();
            Assert.True(economy.LoadSettings(TeamDatabaseTests.ReadShipped));
        });
        _rig.WaitForTransition();
        _manager = ObjectiveManager.Instance!;
        // Saving has to be opened for the lists to be generated. The wait below then lets the
        // first generation finish, so that it cannot change the lists a test puts in with Use.
        _manager.SetReadyToSave();
        var controller = _rig.Nav.GetComponent<ObjectiveController>()!;
        Assert.True(_rig.Flow.WaitFor(() => controller.InitialGenerateObjectivesCompleted), "the objectives were never generated");
    }

    private void OnLog(LogLevel level, string text)
    {
        // Only errors and worse are kept, since one test asserts that none of them names the style
        // file.
        if (level >= LogLevel.Error) lock (_errors) _errors.Add(text);
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        UserStats.ResetForTests();
        _rig.Dispose();
    }

    /// <summary>
    /// The id is the group and the level in two digits, as in the catalogue. The defaults describe
    /// a running objective at 0 of 3 that pays 100 cash, so a call names only what its test depends
    /// on.
    /// </summary>
    private static Objective Make(Kind kind, string group, int level, Status status = Status.InProgress, int progress = 0, int target = 3, int cash = 100) =>
        new(kind)
        {
            Id = group + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture),
            GroupId = group,
            Level = level,
            Target = target,
            Progress = progress,
            Status = status,
            Reward = new ObjectiveReward { Type = ObjectiveReward.RewardType.Currency, Currency = CurrencyType.Cash, CurrencyAmount = cash },
        };

    // The lists replaced by these, the day ending in five hours.
    private void Use(IEnumerable<Objective>? daily = null, IEnumerable<Objective>? meta = null, IEnumerable<Objective>? longTerm = null)
    {
        var data = _manager.Data;
        // A list that is not passed ends up empty, not unchanged. The list objects themselves are
        // kept and only their contents change, so whoever already holds one sees the new entries.
        foreach (var (list, items) in new[] { (data.Daily, daily), (data.Meta, meta), (data.LongTerm, longTerm) })
        {
            list.Clear();
            list.AddRange(items ?? []);
        }
        // Both expiries are counted from the manager's own clock and both flags are cleared,
        // because an expired list could be replaced by newly generated objectives while a test is
        // using it.
        data.Daily.ExpiryTime = data.Meta.ExpiryTime = ObjectiveManager.SecondsSince2001(ObjectiveManager.UtcNow().AddHours(5));
        data.Daily.Expired = data.Meta.Expired = false;
        _manager.SetManagerOnAll();
    }

    /// <summary>
    /// Goes the player's way through the hub tile, so a broken tile fails here with its own
    /// message. The two frames give the popup time to appear and build its rows.
    /// </summary>
    private ObjectivesPopup Open()
    {
        _rig.Flow.Press("Hub/Goals");
        _rig.Host.RunFrames(2);
        Assert.True(FrontEndRig.Showing(kPopup), "the tile did not open the popup");
        return ObjectivesPopupScreens.Current!;
    }

    /// <summary>
    /// Takes the row by its place among the siblings, which is the order on screen.
    /// </summary>
    private static ObjectiveEntry Row(int index) => GameObject.Find(kRows)!.Transform.GetChild(index).GameObject.GetComponent<ObjectiveEntry>()!;

    [Fact]
    public void A_long_term_group_shows_its_completed_level_on_top_and_the_arrows_go_round()
    {
        Use(longTerm:
        [
            Make(Kind.WinMatches, "Win", 0),
            Make(Kind.PlayMatches, "Play", 0, Status.Collected, 3),
            Make(Kind.PlayMatches, "Play", 1, Status.Completed, 3),
            Make(Kind.PlayMatches, "Play", 2),
            // All hidden, one completed: still a row. All hidden and none completed: none.
            Make(Kind.TeamOverall, "Hidden", 0, Status.Completed, 3),
            Make(Kind.Promotion, "Unseen", 0),
        ]);
        // No test logs an event called "never", so these objectives stay hidden for as long as the
        // test runs.
        foreach (var o in _manager.Data.LongTerm.Where(o => o.GroupId is "Hidden" or "Unseen")) o.HideUntilLogEvent = "never";
        var popup = Open();
        popup.ShowTab(ObjectivesPopup.kLongTermToggle);
        _rig.Host.RunFrames(1);
        // The group names are sorted here because only the set of rows is checked. "Hidden" has a
        // row thanks to its completed objective, while "Unseen" has none.
        Assert.Equal(["Hidden", "Play", "Win"], popup.Rows.Select(r => r.GetObjective()!.GroupId).Order());
        var top = Row(0);
        Assert.Contains(top.GetObjective()!.GroupId, new[] { "Play", "Hidden" });
        var play = popup.Rows.Single(r => r.GetObjective()!.GroupId == "Play");
        // Two groups have something to claim and either may come first, so Play has to be in one
        // of the first two places.
        Assert.True(play.Transform.GetSiblingIndex() <= 1, "the group with a level to claim is not on top");
        // The group opens at the level that can be claimed, not at the first one, which is already
        // collected. Level 1 is the second of levels 0, 1 and 2, hence "Level 2 of 3".
        Assert.Equal(1, play.GetObjective()!.Level);
        Assert.True(play.IsButtonShown(ObjectiveEntry.kLongTermClaim));
        Assert.False(play.IsButtonShown(ObjectiveEntry.kLongTermGo));
        Assert.Equal("Level 2 of 3", play.LongTermTierText!.Value);
        string path = kRows + "/" + play.Name;
        // From level 1 the right arrow goes to 2 and then round to 0, and the left arrow goes back
        // from 0 to 2. Each stop shows what fits its status: go for the running level, the
        // completed mark for the collected one.
        _rig.Flow.Press(path + "/Right");
        Assert.Equal(2, play.GetObjective()!.Level);
        Assert.True(play.IsButtonShown(ObjectiveEntry.kLongTermGo));
        _rig.Flow.Press(path + "/Right");
        Assert.Equal(0, play.GetObjective()!.Level);
        Assert.True(play.CompletedObject!.ActiveSelf);
        _rig.Flow.Press(path + "/Left");
        Assert.Equal(2, play.GetObjective()!.Level);

        // Keys: left and right on the row's focused button step the levels too.
        EventSystem.Current!.SetSelectedGameObject(GameObject.Find(path + "/LongTermGo"));
        // The step from level 2 to the collected level 0 hides the go button that has the focus.
        // The focus must move to an object that is still active, or keys and pad would have
        // nothing to act on.
        _rig.Flow.Key(KeyCode.RightArrow);
        Assert.Equal(0, play.GetObjective()!.Level);
        Assert.NotNull(EventSystem.Current.CurrentSelectedGameObject);
        Assert.True(EventSystem.Current.CurrentSelectedGameObject!.ActiveInHierarchy, "the focus was lost with the hidden button");
    }

    [Fact]
    public void A_completed_objective_is_claimed_once_and_the_tile_follows()
    {
        var done = Make(Kind.PlayMatches, "DailyPlay", 1, Status.Completed, 3, cash: 300);
        var other = Make(Kind.ScoreTries, "DailyTries", 1, Status.Completed, 3, cash: 50);
        Use(daily: [Make(Kind.WinMatches, "DailyWin", 1, progress: 1), done, Make(Kind.CleanSheets, "DailyHidden", 1)], meta: [other],
            longTerm: [Make(Kind.PlayMatches, "Play", 1, Status.Collected, 3)]);
        // Hidden objectives count neither as shown nor as done. The tile's total is therefore 4
        // (two daily, one meta, one long-term), of which the two completed and the collected one
        // make 3.
        _manager.Data.Daily[2].HideUntilLogEvent = "never";
        _manager.Data.Daily.HasNewItems = true;
        var tile = GameObject.Find("FrontEndCanvas/Hub/Goals")!.GetComponent<GoalsButton>()!;
        tile.Refresh();
        // Two waiting: the count, no timer, the highlight; three done of four shown.
        Assert.Equal("2", tile.NotificationCount!.Value);
        Assert.True(tile.NotificationObjects[0]!.ActiveSelf);
        Assert.False(tile.ButtonAction!.GameObject.ActiveSelf);
        Assert.True(tile.HighlightContainer!.ActiveSelf);
        Assert.Equal("3/4", tile.CompletedNumber[0]!.Value);

        var popup = Open();
        // The flag set before opening is gone, so opening the popup counts as having seen the new
        // items.
        Assert.False(_manager.HasNewItems());
        // The day ends in five hours, so the timer reads 05:00:00 or, once a moment has passed,
        // 04:59 and some seconds; the pattern accepts both hours.
        Assert.Matches(new Regex(@"^0[45]:\d\d:\d\d$"), popup.TimerText!.Value);
        Assert.True(popup.TimerContainer!.ActiveSelf);
        // The hidden one has no row; the completed ones come first.
        Assert.Equal(3, popup.Rows.Count);
        Assert.All(new[] { Row(0), Row(1) }, r => Assert.Equal(Status.Completed, r.GetObjective()!.Status));
        var row = popup.Rows.Single(r => r.GetObjective() == done);
        var cash = EconomyController.Instance!.GetCurrency(CurrencyType.Cash)!;
        long before = cash.Balance;
        _rig.Flow.Press(kRows + "/" + row.Name + "/DailyClaim");
        Assert.Equal(before + 300, cash.Balance);
        Assert.Equal(Status.Collected, done.Status);
        Assert.False(row.IsButtonShown(ObjectiveEntry.kDailyClaim));
        Assert.True(row.CompletedObject!.ActiveSelf);
        // The claim button is hidden by now and cannot be pressed, so the handler is called
        // directly. The balance must not change, which shows that paying once does not depend on
        // the button being hidden.
        row.ClaimPressed();
        Assert.Equal(before + 300, cash.Balance);

        _rig.Nav.PopupHideAll();
        // The last waiting reward is marked as collected by hand. With nothing left to claim, the
        // tile drops the count and the highlight and shows the time until the next list.
        other.Status = Status.Collected;
        tile.Refresh();
        Assert.False(tile.HighlightContainer.ActiveSelf);
        Assert.True(tile.ButtonAction.GameObject.ActiveSelf);
        Assert.StartsWith("New in ", tile.ButtonAction.Value);
        // The prefix alone would also pass the check before, so this makes sure that a time
        // follows it.
        Assert.NotEqual("New in ", tile.ButtonAction.Value);
        Assert.False(tile.NotificationObjects[0]!.ActiveSelf);
    }

    [Fact]
    public void Go_buttons_reach_the_arena_store_on_its_tab_and_the_squad_screen_before_a_match()
    {
        // One objective for each kind of destination: a seating upgrade leads to a store tab, a
        // match objective to the squad screen.
        Use(daily: [Make(Kind.UpgradeSeating, "Seats", 1, target: 1), Make(Kind.PlayMatches, "DailyPlay", 1)]);
        var popup = Open();
        var seats = popup.Rows.Single(r => r.GetObjective()!.TargetType == Kind.UpgradeSeating);
        Assert.True(seats.IsButtonShown(ObjectiveEntry.kDailyGo));
        _rig.Flow.Press(kRows + "/" + seats.Name + "/DailyGo");
        _rig.WaitForTransition();
        Assert.False(FrontEndRig.Showing(kPopup));
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/StoreArena"), "the go did not reach the arena store");
        Assert.Equal(StoreArena.Tab.Seating, GameObject.Find("FrontEndCanvas/StoreArena")!.GetComponent<StoreArena>()!.SelectedTab);

        _rig.Nav.NavigateBack();
        _rig.WaitForTransition();
        // The play objective's go needs a competition to play in, so the league is activated
        // before the popup is opened again. The popup and its rows are looked up afresh after the
        // screens have changed.
        var runner = _rig.ActivateFranchiseLeague();
        popup = Open();
        var play = popup.Rows.Single(r => r.GetObjective()!.TargetType == Kind.PlayMatches);
        _rig.Flow.Press(kRows + "/" + play.Name + "/DailyGo");
        _rig.WaitForTransition();
        Assert.True(FrontEndRig.Showing("FrontEndCanvas/TeamManagement"), "the go did not reach the squad screen");
        // Reaching the squad screen is not enough: the flow must be PreMatch and the active
        // championship the franchise's own league, so that the player can go on from there into
        // the match.
        Assert.Equal(MenuNavigation.FlowType.PreMatch, MenuNavigation.Flow);
        Assert.Same(runner.GetLeague(), DerirIvav.Championship.ChampionshipManager.Instance!.GetActiveChampionship());
    }

    [Fact]
    public void The_shoulders_switch_the_tabs_and_every_shipped_style_finds_its_screens()
    {
        var controller = _rig.Nav.GetComponent<ObjectiveController>()!;
        Assert.Equal(Enum.GetValues<Kind>().Length, controller.ObjectiveTypeStyle.Count);
        Assert.Equal(15, controller.ObjectiveIcons.Count(s => s != null));
        // The log handler may add to the list from elsewhere, so reading it takes the same lock.
        lock (_errors) Assert.DoesNotContain(_errors, e => e.Contains(ObjectiveTypeStyle.kFile, StringComparison.Ordinal));
        Assert.NotNull(controller.GetStyle(Kind.OpenFreePack)!.GoActiveToggle);
        // DailyListComplete is moved by finishing the other daily objectives, so it has no screen
        // of its own to go to.
        Assert.False(controller.GetStyle(Kind.DailyListComplete)!.HasGoButton);

        Use(daily: [Make(Kind.PlayMatches, "DailyPlay", 1)], longTerm: [Make(Kind.WinMatches, "Win", 1), Make(Kind.ScoreTries, "Tries", 1)]);
        var popup = Open();
        Assert.Single(popup.Rows);
        int pad = _rig.Host.Input.AddGamepad("Xbox 360 Controller");
        // The new pad gets one step to be noticed before its first button press.
        _rig.Host.Step();
        _rig.Flow.PadButton(pad, 5);
        Assert.True(popup.LongTermShown);
        // The timer belongs to the daily list, so it is hidden on the long-term tab. There the two
        // objectives come from different groups and give two rows; PageUp goes back to the single
        // daily row.
        Assert.False(popup.TimerContainer!.ActiveSelf);
        Assert.Equal(2, popup.Rows.Count);
        _rig.Flow.Key(KeyCode.PageUp);
        Assert.False(popup.LongTermShown);
        Assert.Single(popup.Rows);
    }
}
