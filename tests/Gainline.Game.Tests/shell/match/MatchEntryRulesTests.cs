/*
 * Checks the rules that turn a match's mode, level and stored settings into difficulty, weather,
 * clock lengths, tie handling, score adjustment, home advantage, stadium and HUD art. Settings and
 * random draws reach the rules as delegates, so each test supplies its own and needs neither a
 * preferences store nor a running game. Where a test's delegate returns the fallback it is given,
 * the rules' own default values are part of what is checked.
 */
using DerirIvav;

namespace Gainline.Game.Tests.Shell;

public sealed class MatchEntryRulesTests
{
    /// <summary>
    /// Answers as if nothing were stored, so the expected figures rest on the fallbacks the rules
    /// pass in.
    /// </summary>
    private static int Defaults(string key, int fallback) => fallback;

    /// <summary>
    /// Franchise level 3 still gives (0, 0) and level 4 already (1, 3). A knockout lifts the World
    /// Cup from (3, 0) to (4, 3), while the tutorial ignores both its level of 7 and its knockout
    /// flag.
    /// </summary>
    [Theory]
    [InlineData(MatchEntryMode.FranchiseLeague, 3, false, 0, 0)]
    [InlineData(MatchEntryMode.FranchiseLeague, 4, false, 1, 3)]
    [InlineData(MatchEntryMode.FranchiseLeague, 10, false, 2, 6)]
    [InlineData(MatchEntryMode.WorldCup, 0, false, 3, 0)]
    [InlineData(MatchEntryMode.WorldCup, 0, true, 4, 3)]
    [InlineData(MatchEntryMode.SixNations, 0, false, 4, 3)]
    [InlineData(MatchEntryMode.AustralianLeague, 0, false, 4, 3)]
    [InlineData(MatchEntryMode.Tutorial, 7, true, 0, 0)]
    [InlineData(MatchEntryMode.Other, 12, false, 0, 0)]
    public void DifficultyAndWeatherBaseFollowTheMode(MatchEntryMode mode, int level, bool knockout, int difficulty, int weatherBase) =>
        Assert.Equal((difficulty, weatherBase), MatchEntryRules.DifficultyAndWeather(mode, level, knockout, 0, Defaults));

    /// <summary>
    /// The difficulty passed in is 5 and comes out as 2, so a value that is too high is brought
    /// down into range.
    /// </summary>
    [Fact]
    public void TheOnlineLeagueTakesItsOwnDifficultyInRange() =>
        Assert.Equal((2, 3), MatchEntryRules.DifficultyAndWeather(MatchEntryMode.Online, 0, false, 5, Defaults));

    [Theory]
    [InlineData(0, 240)]
    [InlineData(1, 180)]
    [InlineData(2, 600)]
    [InlineData(3, 180)]
    [InlineData(4, 600)]
    public void TheHardLengthPlaysAtDifficultiesTwoAndFour(int difficulty, int normal)
    {
        // The stored lengths are minutes: 4 gives 240 seconds, 3 gives 180 and the hard 10 gives
        // 600. Difficulty 0 gets its own value to show that the key is really read.
        var keys = new Dictionary<string, int> { ["defaultMatchLength"] = difficulty == 0 ? 4 : 3, ["defaultMatchLengthHard"] = 10 };
        var time = new MatchTimekeepingData();
        MatchEntryRules.FillTimekeeping(time, difficulty, (k, d) => keys.GetValueOrDefault(k, d));
        Assert.Equal(normal, time.NormalRealtimeDurationSeconds);
        // A quarter of normal time: 240 gives 60, 180 gives 45 and 600 gives 150.
        Assert.Equal(normal / 4, time.ExtraTimeRealtimeDurationSeconds);
        Assert.Equal(10000, time.SuddenDeathRealtimeDurationSeconds);
    }

    /// <summary>
    /// The result is the base plus 0 when dry or 1 when wet. A draw equal to the dry chance is
    /// still dry: 60 of 60 gives 3, and 60.01 gives 3 + 1 = 4. With all chances zero the draw of 0
    /// stays dry too.
    /// </summary>
    [Theory]
    [InlineData(60f, 30f, 10f, 0f, 3, 3)]
    [InlineData(60f, 30f, 10f, 60f, 3, 3)]
    [InlineData(60f, 30f, 10f, 60.01f, 3, 4)]
    [InlineData(1f, 0f, 0f, 1f, 6, 6)]
    [InlineData(0f, 0f, 0f, 0f, 0, 0)]
    public void OnlyADrawPastTheDryChanceIsWet(float dry, float rain, float snow, float draw, int weatherBase, int index)
    {
        var home = new TeamData { DryChance = dry, RainChance = rain, SnowChance = snow };
        // The draw is clamped to the range the rule asks for, so the 60.01 case also fails if that
        // range ends at the dry chance.
        Assert.Equal(index, MatchEntryRules.WeatherIndex(weatherBase, home, tutorial: false, (lo, hi) => Math.Clamp(draw, lo, hi)));
    }

    [Fact]
    public void TheTutorialIsNeverWet()
    {
        var home = new TeamData { DryChance = 0f, RainChance = 100f, SnowChance = 0f };
        // Returns the top of the range with rain as the only chance, the draw that would otherwise
        // be surest to be wet.
        Assert.Equal(0, MatchEntryRules.WeatherIndex(0, home, tutorial: true, (_, hi) => hi));
    }

    /// <summary>
    /// The columns after the two inputs are tie after normal time, tie after extra time, and golden
    /// point. A required winner rules out both ties and makes the golden point setting irrelevant.
    /// Otherwise golden point sends a normal-time draw into extra time.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, true, false, true, true)]
    [InlineData(false, false, true, true, false)]
    public void TiesAndGoldenPoint(bool winnerRequired, bool goldenPoint, bool tieNormal, bool tieExtra, bool extraGolden)
    {
        var progression = MatchEntryRules.Progression(winnerRequired, goldenPoint);
        Assert.Equal((tieNormal, tieExtra, extraGolden),
            (progression.CanTieEndOfNormalTime, progression.CanTieEndOfExtraTime, progression.ExtraTimeGoldenPoint));
    }

    /// <summary>
    /// The key is numbered one above the completed matches: 6 completed reads
    /// attributeAdjustFactorMatch7, where 80 gives 0.8. From 7 on, the multiplier is a neutral 1.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1.5f)]
    [InlineData(6, true, 0.8f)]
    [InlineData(7, false, 1f)]
    [InlineData(40, false, 1f)]
    public void OnlyTheFirstSevenMatchesAreAdjusted(int completed, bool apply, float multiplier)
    {
        var keys = new Dictionary<string, int> { ["attributeAdjustFactorMatch1"] = 150, ["attributeAdjustFactorMatch7"] = 80 };
        Assert.Equal((apply, multiplier), MatchEntryRules.ScoreAdjustment(completed, (k, d) => keys.GetValueOrDefault(k, d)));
    }

    /// <summary>
    /// Null and an array of one element give 0 instead of an index error, and the 1000 in element 0
    /// must not count.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(new[] { 1000 }, 0f)]
    [InlineData(new[] { 1000, 5 }, 0.05f)]
    public void HomeAdvantageIsElementOneInPercent(int[]? performance, float advantage) =>
        Assert.Equal(advantage, MatchEntryRules.HomeAdvantage(performance, "the stadium"), 5);

    /// <summary>
    /// The tutorial overrides the team's stadium and the night flag and has no background, but the
    /// human name stays the team's scene name without a suffix.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Stadium_Club", "Hills")]
    [InlineData(true, false, "Stadium_Club_night", "Hills_night")]
    [InlineData(true, true, "LeagueAvivaStadium_night", null)]
    [InlineData(false, true, "LeagueAvivaStadium_night", null)]
    public void TheStadiumIsTheHomeTeamsOrTheTutorials(bool night, bool tutorial, string stadium, string? background)
    {
        var scene = new SceneOptions();
        MatchEntryRules.FillStadium(scene, new TeamData { StadiumSceneName = "Stadium_Club", BackgroundSceneName = "Hills" }, night, tutorial);
        Assert.Equal((stadium, background, "Stadium_Club"), (scene.StadiumSceneName, scene.BackgroundSceneName, scene.StadiumHumanName));
    }

    [Theory]
    [InlineData(MatchEntryMode.WorldCup, false, MatchCanvasArtSet.WorldCupAndTutorial)]
    [InlineData(MatchEntryMode.Other, true, MatchCanvasArtSet.WorldCupAndTutorial)]
    [InlineData(MatchEntryMode.EnglishLeague, false, MatchCanvasArtSet.EnglishLeague)]
    [InlineData(MatchEntryMode.FranchiseLeague, false, MatchCanvasArtSet.Standard)]
    [InlineData(MatchEntryMode.Online, false, MatchCanvasArtSet.Standard)]
    public void TheHudFollowsTheMode(MatchEntryMode mode, bool tutorial, MatchCanvasArtSet art) =>
        Assert.Equal(art, MatchEntryRules.HudFor(mode, tutorial));
}
