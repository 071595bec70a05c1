/*
 * Calls the static analytics sender and reads the records back from the native module's log, or
 * checks its small rules directly. What is sent depends on the shared user settings, the match
 * counts in the options and the kind of record, so the constructor and Dispose both reset the
 * settings and statistics. Urgency is set to immediate so that a record can be read right after
 * the call that sent it. Warnings and information texts are read from the host's log instead.
 */
using System.Text.Json;
using DerirIvav;
using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara.Analytics;

namespace Gainline.Game.Tests.Online;

/// <summary>What the analytics sender hands the framework, read back from the module's analytics log.</summary>
public sealed class MetricsTests : IDisposable
{
    private readonly CloudStoreHost _store = new();

    public MetricsTests()
    {
        UserSettings.ResetForTests();
        UserStats.ResetForTests();
        Tallyhouse.ImmediateUrgencyLevel = Tallyhouse.ImmediateSendUrgencyLevel.All;
    }

    public void Dispose()
    {
        UserSettings.ResetForTests();
        UserStats.ResetForTests();
        // Only some tests create a metrics controller. It is static state, so it is destroyed
        // here, before its host, or the next test would find it.
        if (ClientSideMetricsController.Instance is { } metrics) EngineObject.DestroyImmediate(metrics.GameObject);
        _store.Dispose();
    }

    private static List<JsonElement> Sent()
    {
        var path = NativeModule.Current!.Analytics.LogPath;
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    /// <summary>
    /// Joins kind and name as "event:POINTS_SCORED", so one comparison checks what was sent and in
    /// what order.
    /// </summary>
    private static IEnumerable<string?> Kinds() => Sent().Select(r => r.GetProperty("kind").GetString() + ":" + r.GetProperty("name").GetString());

    [Fact]
    public void With_statistics_off_only_usage_goals_go_and_the_core_loop_is_still_counted()
    {
        var metrics = new GameObject("Metrics").AddComponent<ClientSideMetricsController>();
        // The switch silences the game, store and exception records below; the usage goal passes
        // regardless.
        UserSettings.Instance.SendStats = false;
        Metrics.StartGame("Franchise", 1, new Metrics.StartGameOptions());
        Metrics.EndGame(10, 3, true, false, new Metrics.MatchOptions());
        Metrics.StoreAction(Metrics.StoreActionType.VisitStore, "hub", "store");
        Metrics.GenericException("boom");
        Metrics.LogUsageGoal(Metrics.UsageGoal.FTF_OpenPack);
        Assert.Equal(["usage_goal:FTF_OpenPack"], Kinds());
        // The game played above still counts as one core loop although its records were not sent.
        Assert.Equal(1, metrics.CoreLoopsTotal());
    }

    [Fact]
    public void The_settings_popups_statistics_switch_is_the_one_the_sender_reads()
    {
        var store = new PrefsUserSettingsStore { SendStats = false };
        store.Save();
        // Set back to true in memory only, so the false seen after Load can have come only from
        // the saved preferences.
        UserSettings.Instance.SendStats = true;
        store.Load();
        Assert.False(Metrics.SendingAllowed);
        Metrics.GenericException("boom");
        Assert.Empty(Sent());
    }

    /// <summary>
    /// The lookup hands back its fallback, so these rows test the built-in limits: 9 is still
    /// medium and 10 is already hard.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "easy")]
    [InlineData(9, 1, "medium")]
    [InlineData(10, 2, "hard")]
    public void The_franchise_league_level_decides_the_difficulty(int level, int difficulty, string name)
    {
        Assert.Equal(difficulty, Metrics.FranchiseDifficulty(level, (_, fallback) => fallback));
        Assert.Equal(name, Metrics.DifficultyName(difficulty));
    }

    [Fact]
    public void A_difficulty_outside_the_table_goes_as_unknown_and_is_logged()
    {
        // The number 7 has no name in the difficulty table; the record still goes out, with
        // "unknown" in its place.
        Metrics.StartGame("Franchise", 7, new Metrics.StartGameOptions { UserTeamName = "FRANCHISE" });
        var start = Sent().Single(r => r.GetProperty("name").GetString() == "START_GAME");
        Assert.Equal("unknown", start.GetProperty("attributes").GetProperty("difficulty").GetString());
        Assert.Contains(_store.Texts(LogLevel.Warning), t => t.Contains("difficulty 7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_claimed_objective_names_the_objective_and_not_whether_it_was_forced()
    {
        Metrics.ObjectiveAction(Metrics.ObjectiveActionType.Claim, "obj-12", true);
        Metrics.ObjectiveAction(Metrics.ObjectiveActionType.Visit, "obj-12", true);
        var sent = Sent().Where(r => r.GetProperty("name").GetString() == "OBJECTIVE_ACTION").Select(r => r.GetProperty("attributes").GetRawText()).ToList();
        // Raw text is compared, so attribute order and spacing matter too. Claim carries the
        // objective and drops the forced mark, while Visit does the reverse.
        Assert.Equal(["""{"action":"Claim","objective":"obj-12"}""", """{"action":"Visit","forced":1}"""], sent);
        // The log line, unlike the record, gives both the objective and the forced mark.
        Assert.Contains(_store.Texts(LogLevel.Info), t => t == "Objective Action: Claim obj-12 forced: True");
    }

    /// <summary>
    /// A 7-7 draw gives you &gt; them as false, hence Fail. In the second row the user leads 20-3
    /// but quits, and quitting outweighs the lead.
    /// </summary>
    [Theory]
    [InlineData(7, 7, false, Tallyhouse.GameplayEndMode.Fail)]
    [InlineData(20, 3, true, Tallyhouse.GameplayEndMode.Quit)]
    [InlineData(20, 3, false, Tallyhouse.GameplayEndMode.Success)]
    public void A_draw_fails_and_leaving_quits(int you, int them, bool quit, Tallyhouse.GameplayEndMode expected) =>
        Assert.Equal(expected, Metrics.EndModeOf(you > them, quit));

    [Fact]
    public void Scoring_events_go_in_the_first_three_matches_only_and_half_time_in_the_first_two()
    {
        // Two matches played means the third is under way: still early enough for a scoring event,
        // too late for a half-time one.
        var options = new Metrics.MatchOptions { MatchesPlayed = 2, PointsType = "try" };
        Metrics.GoalScored(options);
        Metrics.EndPeriod(options);
        // The same options object now describes the fourth match, so the second score is dropped
        // and only one event remains.
        options.MatchesPlayed = 3;
        Metrics.GoalScored(options);
        Assert.Equal(["event:POINTS_SCORED"], Kinds());
    }

    [Fact]
    public void A_pack_counts_its_currency_cards_with_its_own_pucks()
    {
        var pack = new Pack { Type = PackType.Bronze, Pucks = 10 };
        pack.Cards.Add(new CurrencyCard(Card.Rarity.Common) { Currency = CurrencyType.Pucks, Amount = 5 });
        pack.Cards.Add(new CurrencyCard(Card.Rarity.Common) { Currency = CurrencyType.Pucks, Amount = 5 });
        // The pack's own 10 plus two cards of 5 make 20.
        Assert.Equal(20, Metrics.CountPack(pack).Pucks);
    }
}
