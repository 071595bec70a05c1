/*
 * Checks the tuning tables that give each difficulty level its player limits, for the AI's side
 * and for the user's. PlayerLimitsLibrary.Load takes a function from file name to text, so a test
 * can pass the shipped reader unchanged or swap the text of a single level file. Tests of the
 * shipped values share one lazily loaded library, while those that damage or remove a file load
 * their own. What must hold is that a bad file costs one error and leaves a usable entry at that
 * level, with the other levels unaffected.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Actors;

public class TuningAssetTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the field is static to load the
    /// tables once. Tests must treat the library as read-only, because a change would show up in
    /// the others. If the load throws, Lazy keeps the exception and rethrows it to each test that
    /// asks.
    /// </summary>
    private static readonly Lazy<PlayerLimitsLibrary> s_shipped = new(() => PlayerLimitsLibrary.Load(TeamDatabaseTests.ReadShipped));

    [Fact]
    public void EveryShippedLevelOfBothSidesLoads()
    {
        var library = s_shipped.Value;
        Assert.Empty(library.Errors);
        Assert.Equal(PlayerLimitsLibrary.kLevelCount, library.UserPlayerLimits.Length);
        // Joining the two arrays puts both sides through the null check, so a level that failed to
        // build is caught even where no value of it is compared.
        Assert.All(library.UserPlayerLimits.Concat(library.AIPlayerLimits), Assert.NotNull);
        // Base values reach every level; level 2 is the tables' defaults where the levels differ.
        Assert.All(library.AIPlayerLimits, l => Assert.Equal(540f, l.SpeedProfile.TurnSpeed.Evaluate(0f)));
        Assert.Equal(0.42f, library.AIPlayerLimits[2].AI.GetActionThinkDuration(0), 5);
        Assert.Equal(0.42f, library.UserPlayerLimits[2].AI.GetActionThinkDuration(0), 5);
    }

    /// <summary>
    /// Each level is compared with the one below it at the same rating of 50. Strict steps between
    /// neighbours put the whole range in order, so a new level has to fit between those around it.
    /// </summary>
    [Fact]
    public void HarderLevelsMakeTheAISharperAndTheUsersSideNoSharper()
    {
        var library = s_shipped.Value;
        const byte average = 50;
        // Starts at 1 because each round reads level - 1.
        for (int level = 1; level < PlayerLimitsLibrary.kLevelCount; level++)
        {
            var easier = library.AIPlayerLimits[level - 1];
            var harder = library.AIPlayerLimits[level];
            Assert.True(harder.AI.GetActionThinkDuration(average) < easier.AI.GetActionThinkDuration(average), $"AI think, level {level}");
            Assert.True(harder.AI.GetMovementThinkDuration(average) < easier.AI.GetMovementThinkDuration(average), $"AI reaction, level {level}");
            Assert.True(harder.AI.GetPassDelay(average) < easier.AI.GetPassDelay(average), $"AI pass delay, level {level}");
            Assert.True(average.ReverseLerp(harder.Kicking.InaccurateKickErrorSkillFactor)
                < average.ReverseLerp(easier.Kicking.InaccurateKickErrorSkillFactor), $"AI kick error, level {level}");
            Assert.True(average.Lerp(harder.DiveTackling.AbilityFactor) > average.Lerp(easier.DiveTackling.AbilityFactor),
                $"AI tackling, level {level}");
            Assert.True(average.ReverseLerp(harder.Catching.FumbleChance) < average.ReverseLerp(easier.Catching.FumbleChance),
                $"AI fumbles, level {level}");

            var userEasier = library.UserPlayerLimits[level - 1];
            var userHarder = library.UserPlayerLimits[level];
            // The user's side runs the other way: its think time must grow at each step, while its
            // tackling may stay equal but not rise.
            Assert.True(userHarder.AI.GetActionThinkDuration(average) > userEasier.AI.GetActionThinkDuration(average), $"user think, level {level}");
            Assert.True(average.Lerp(userHarder.DiveTackling.AbilityFactor) <= average.Lerp(userEasier.DiveTackling.AbilityFactor),
                $"user tackling, level {level}");
        }
    }

    // An AI pass arrives with full quality: at the middle level only the catcher's own hands can let it go to ground.
    [Theory]
    [InlineData(90, true)]
    [InlineData(75, true)]
    [InlineData(60, false)]
    [InlineData(40, false)]
    public void AtTheMiddleLevelOnlyAPoorerHandlerCanDropAPerfectPass(byte technique, bool caughtOnTheWorstRoll)
    {
        // The passer's share is fixed at 1 and averaged with the catcher's ability factor, so a
        // factor of 0.8 would give a quality of 0.9. The last argument of QualityRoll is the roll,
        // 0 being the worst and 1 the best. The four ratings place the tipping point between 60
        // and 75.
        var limits = s_shipped.Value.AIPlayerLimits[2];
        float quality = (1f + technique.Lerp(limits.Catching.AbilityFactor)) * 0.5f;
        Assert.Equal(caughtOnTheWorstRoll, CatchPassTask.QualityRoll(quality, limits.Passing.LowQuality, limits.Passing.LowQualitySuccess, 0f));
        Assert.True(CatchPassTask.QualityRoll(quality, limits.Passing.LowQuality, limits.Passing.LowQualitySuccess, 1f));
    }

    /// <summary>
    /// The cases cover an unknown name, curve keys that do not ascend (0 followed by 0), an empty
    /// curve, numbers out of range, a minimum above its maximum, null or an array where an object
    /// belongs, and JSON that breaks off. For the last one just the file name is expected, which
    /// leaves the parser's wording open.
    /// </summary>
    [Theory]
    [InlineData("""{ "AI": { "ThinkFaster": true } }""", "ThinkFaster")]
    [InlineData("""{ "SpeedProfile": { "TurnSpeed": [[0, 180], [0, 90]] } }""", "does not come after")]
    [InlineData("""{ "SpeedProfile": { "TurnSpeed": [] } }""", "at least one key")]
    [InlineData("""{ "Other": { "InitialCondition": 300 } }""", "InitialCondition")]
    [InlineData("""{ "Other": { "InitialCondition": 50, "MinimumCondition": 60 } }""", "MinimumCondition")]
    [InlineData("""{ "Passing": null }""", "Passing is empty")]
    [InlineData("""[1, 2]""", "does not hold an object")]
    [InlineData("""{ "AI": """, "ai-3.json")]
    [InlineData("""{ "SpeedProfile": { "MaximumForwardSpeed": { "MinimumValue": -2, "MaximumValue": 9 } } }""", "MaximumForwardSpeed is -2 to 9 m/s")]
    [InlineData("""{ "SpeedProfile": { "MaximumLeftSpeed": { "MinimumValue": 6, "MaximumValue": 0 } } }""", "minimum 6 lies above its maximum 0")]
    [InlineData("""{ "SpeedProfile": { "MaximumForwardSpeed": { "MinimumValue": 8, "MaximumValue": 3e30 } } }""", "at most 15")]
    [InlineData("""{ "Catching": { "FumbleChance": { "MinimumValue": -5, "MaximumValue": 7 } } }""", "FumbleChance is -5 to 7")]
    [InlineData("""{ "Offloading": { "SuccessChance": 1.5 } }""", "SuccessChance is 1.5")]
    public void AMalformedLevelIsRefusedNamingItsFileAndPlaysTheBaseTable(string levelJson, string expected)
    {
        // Replaces the text of AI level 3 alone, so an error can come from no other file.
        string? Read(string file) => file == PlayerLimitsLibrary.AILevelFile(3) ? levelJson : TeamDatabaseTests.ReadShipped(file);
        var logged = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Error) logged.Add(text);
        }
        // Subscribed before the load, since the errors are logged while it runs.
        Log.Message += OnLog;
        try
        {
            var library = PlayerLimitsLibrary.Load(Read);
            // Fails on two errors as well as on none, so one bad file must yield exactly one
            // message.
            var error = Assert.Single(library.Errors);
            // The message names the level in brackets in some cases and just the file in others;
            // the test accepts either form but requires it at the very start.
            Assert.StartsWith(error.Contains("tuning/ai-3.json (") ? "tuning/ai-3.json (AI level 3): " : "tuning/ai-3.json: ", error);
            Assert.Contains(expected, error);
            Assert.Contains(error, logged);
            // The base table alone: a level file that changes nothing.
            var baseOnly = PlayerLimitsLibrary.Load(file => file == PlayerLimitsLibrary.AILevelFile(3) ? "{}" : TeamDatabaseTests.ReadShipped(file)).AIPlayerLimits[3];
            Assert.Equal(baseOnly.AI.GetActionThinkDuration(100), library.AIPlayerLimits[3].AI.GetActionThinkDuration(100), 5);
            Assert.Equal(baseOnly.SpeedProfile.TurnSpeed.Evaluate(0f), library.AIPlayerLimits[3].SpeedProfile.TurnSpeed.Evaluate(0f));
            Assert.Equal(baseOnly.Catching.FumbleChance.MaximumValue, library.AIPlayerLimits[3].Catching.FumbleChance.MaximumValue);
            // Level 4 keeps its own value, which shows that refusing level 3 does not spill over
            // to its neighbour.
            Assert.Equal(0.2f, library.AIPlayerLimits[4].AI.GetActionThinkDuration(100), 5);
        }
        finally
        {
            // Log.Message outlives the test, so the handler must come off even when an assertion
            // throws.
            Log.Message -= OnLog;
        }
    }

    [Fact]
    public void TheGameReadsTheSameTablesThroughItsAssetsFolder()
    {
        // The host has to exist before LoadFromAssets, which takes no path and relies on the
        // assets folder given in these options.
        using var host = new HeadlessHost(new EngineOptions { AssetsPath = TeamDatabaseTests.AssetsRoot });
        var library = PlayerLimitsLibrary.LoadFromAssets();
        Assert.Empty(library.Errors);
        Assert.Equal(s_shipped.Value.AIPlayerLimits[4].AI.GetActionThinkDuration(30), library.AIPlayerLimits[4].AI.GetActionThinkDuration(30));
    }

    [Fact]
    public void AMissingLevelIsReportedAndTheRestLoad()
    {
        // A reader reports a missing file by returning null.
        var library = PlayerLimitsLibrary.Load(file => file == PlayerLimitsLibrary.UserLevelFile(0) ? null : TeamDatabaseTests.ReadShipped(file));
        Assert.Equal("tuning/user-0.json: the file is missing", Assert.Single(library.Errors));
        // The slot is filled despite the error, so code that indexes by level finds no null there.
        Assert.NotNull(library.UserPlayerLimits[0]);
        Assert.Equal(540f, library.UserPlayerLimits[1].SpeedProfile.TurnSpeed.Evaluate(0f));
    }
}
