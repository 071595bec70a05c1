/*
 * Checks the economy controller's settings, the injury roll and the lookup of the active deck.
 * Settings are read through a function that returns a file's text or null, and name key values
 * that are then looked up. Tests that create game objects open a HeadlessHost first and dispose of
 * it at the end; the injury test needs just a seeded Rng.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.Competitions;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Franchise;

public class EconomySettingsTests
{
    [Fact]
    public void TheShippedSettingsNameKeyValuesThatGiveTheSquadSettingsInThousandths()
    {
        using var host = new HeadlessHost();
        var economy = CardFixture.Economy();
        var settings = economy.GetEconomyTeamSettings();
        // The settings object is kept after the first request, so callers share one instance.
        Assert.Same(settings, economy.GetEconomyTeamSettings());
        Assert.Equal((2f, 1f, 1f), (settings.LineBoost.Captain, settings.LineBoost.SameClub, settings.LineBoost.SameNationality));
        Assert.Equal((0.08f, 1, 3), (settings.InjuryChance, settings.MinimumInjuredGames, settings.MaximumInjuredGames));
        // The fallback differs from the expected value, so a missing key would show up here; a
        // null name gives the fallback.
        Assert.Equal(50, EconomyController.GetKeyValue(economy.TrainingCostPerLevelName, -1));
        Assert.Equal(10, EconomyController.GetKeyValue(economy.SalePriceFactorName, 0));
        Assert.Equal(-1, EconomyController.GetKeyValue(null, -1));
        Assert.Same(economy, EconomyController.Instance);
    }

    [Fact]
    public void AMalformedSettingsFileIsLoggedAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var economy = CardFixture.Economy();
        // The text is valid JSON with an unknown member. The known name comes first, so a loader
        // that applied values as it read them would leave "x" behind.
        string? Bad(string file) => file == EconomyController.kSettingsFile ? "{\"TrainingCostPerLevelName\": \"x\", \"Unknown\": 1}" : null;
        var errors = CardFixture.Logged(LogLevel.Error, () => Assert.False(economy.LoadSettings(Bad)));
        Assert.Contains(errors, e => e.Contains(EconomyController.kSettingsFile));
        Assert.Equal("trainingCostPerLevel", economy.TrainingCostPerLevelName);
        Assert.False(economy.LoadSettings(_ => null));
    }

    [Fact]
    public void AnInjuryLastsFromTheFewestToTheMostMatches()
    {
        Rng.InitState(12);
        var never = new EconomyTeamSettings { InjuryChance = 0f, MinimumInjuredGames = 1, MaximumInjuredGames = 3 };
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(0, never.CheckForInjury()));
        // A chance above 1 leaves no roll between 0 and 1 that could miss. The longest injury is
        // inclusive: all of 1, 2 and 3 must turn up.
        var always = new EconomyTeamSettings { InjuryChance = 1.01f, MinimumInjuredGames = 1, MaximumInjuredGames = 3 };
        var seen = Enumerable.Range(0, 200).Select(_ => always.CheckForInjury()).ToHashSet();
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void TheActiveDeckIsTheActiveRugbyCompetitions()
    {
        using var host = new HeadlessHost();
        Assert.Null(Deck.GetActiveDeck());
        // With no active competition there is nothing to save, and the call must return without
        // throwing.
        Deck.SaveActiveDeck();
        var manager = new GameObject("Championships").AddComponent<DerirIvav.Championship.ChampionshipManager>();
        var mode = (TestLeagueMode)TestLeagueDefinition.MadeUp(2).CreateChampionship();
        manager.SetActiveChampionship(mode);
        Assert.Same(mode.Deck, Deck.GetActiveDeck());
        var card = CardFixture.Card(PlayerPosition.Position.Wing);
        mode.Deck.Squad.Add(card);
        // These questions take no deck, so the card has to be in the active competition's deck for
        // them to find it.
        Assert.True(card.IsInStartingLineup());
        Assert.True(card.IsInSquad());
        Assert.False(card.IsInCollection());
        Assert.Equal(1, card.GetSquadNumber());
        Deck.SaveActiveDeck();
        // The same save call, now with an active competition, has to leave a file for that mode.
        Assert.True(mode.FileExists(null));
    }
}
