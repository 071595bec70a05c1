using System.Reflection;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Franchise;

/// <summary>Cards, decks and the shipped database for the franchise tests, and a way to see what was logged.</summary>
internal static class CardFixture
{
    public static readonly Lazy<TeamDatabase> Database = new(() => TeamDatabase.Load(TeamDatabaseTests.ReadShipped));

    /// <summary>Every team of the database as one list, as the franchise manager's team list holds them.</summary>
    public static TeamList AllTeams()
    {
        var list = new TeamList();
        foreach (var team in Database.Value.Teams) list.Teams.Add(team);
        return list;
    }

    public static PlayerCard Card(PlayerPosition.Position position, float overall = 50, int kicking = 50, int shirt = 1,
        int player = 1, Card.Rarity rarity = DerirIvav.Card.Rarity.Common)
    {
        // Every attribute but kicking at one value a, kicking k: back rating = (4a + 0.5k) / 4.5.
        int others = (int)MathF.Round((overall * 4.5f - 0.5f * kicking) / 4f);
        return new PlayerCard(rarity, false)
        {
            OriginalPlayerId = player,
            FirstName = "P",
            LastName = $"{position}{shirt}",
            Position = position,
            ShirtNumber = shirt,
            TackleSkill = others,
            Speed = others,
            Stamina = others,
            Technique = others,
            Power = others,
            Mental = 50,
            Kicking = kicking,
        };
    }

    public static PlayerCard Attributes(int stamina, int technique, int speed, int power, int kicking, int tackle) =>
        new(DerirIvav.Card.Rarity.Common, false)
        {
            Stamina = stamina,
            Technique = technique,
            Speed = speed,
            Power = power,
            Kicking = kicking,
            TackleSkill = tackle,
        };

    /// <summary>A deck of 7 backs, 6 forwards and 4 bench backs in slot order, with shirts 1..17.</summary>
    public static TeamDeck Deck(params PlayerCard[] collection)
    {
        var deck = new TeamDeck();
        for (int i = 0; i < 17; i++)
        {
            var position = FranchiseSquad.SlotPositions[i].PositionValue;
            deck.Squad.Add(Card(position, overall: 60 - i, shirt: i + 1, player: 100 + i));
        }
        deck.Cards.AddRange(collection);
        return deck;
    }

    /// <summary>Every field of a card, its base's and its records' included, as name = value lines.</summary>
    public static List<string> Fields(object? record, string prefix = "")
    {
        var lines = new List<string>();
        if (record == null) return [prefix + " = null"];
        for (var type = record.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? value = field.GetValue(record);
                string name = prefix + type.Name + "." + field.Name;
                if (value is PlayerCard.PlayerStatistics or PlayerCard.TrainingPoints) lines.AddRange(Fields(value, name + "/"));
                else lines.Add($"{name} = {value}");
            }
        }
        return lines;
    }

    /// <summary>Runs the action and returns what it logged at that level.</summary>
    public static List<string> Logged(LogLevel level, Action action)
    {
        var lines = new List<string>();
        void OnLog(LogLevel l, string text)
        {
            if (l == level) lines.Add(text);
        }
        Log.Message += OnLog;
        try
        {
            action();
        }
        finally
        {
            Log.Message -= OnLog;
        }
        return lines;
    }

    /// <summary>An economy controller with the shipped settings (the headless host must exist).</summary>
    public static EconomyController Economy()
    {
        var economy = new GameObject("Economy").AddComponent<EconomyController>();
        Assert.True(economy.LoadSettings(TeamDatabaseTests.ReadShipped));
        return economy;
    }
}
