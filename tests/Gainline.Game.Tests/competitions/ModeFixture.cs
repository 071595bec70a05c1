using System.Reflection;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Competitions;

/// <summary>The shipped mode definitions, a mode set up from one, and the user's fixture played on the real engine.</summary>
internal static class ModeFixture
{
    public static readonly string[] Files =
    [
        "championships/tutorial.json", "championships/six-nations.json", "championships/english-league.json",
        "championships/australian-league.json", "championships/world-cup.json",
    ];

    public static readonly Lazy<ChampionshipDefinitions> Shipped =
        new(() => ChampionshipDefinitions.Load(Files, TeamDatabaseTests.ReadShipped, CardFixture.Database.Value));

    public static T Definition<T>(string name) where T : ChampionshipData => Assert.IsAssignableFrom<T>(Shipped.Value.Find(name));

    /// <summary>Defaults, a new game, the chosen team, set-up and the first round prepared.</summary>
    public static T Started<T>(ChampionshipData definition, int userTeamId, int seed) where T : ChampionshipBase
    {
        Rng.InitState(seed);
        var mode = Assert.IsAssignableFrom<T>(definition.CreateChampionship());
        mode.SetDefaults();
        mode.SetChampMode(true);
        mode.SetUserTeamId(userTeamId);
        mode.SetupChampionship();
        mode.MatchPrepare();
        return mode;
    }

    public static void ForceEnd(ChampionshipBase mode) =>
        typeof(ChampionshipBase).GetMethod("ForceEnd", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(mode, null);

    /// <summary>The user's side scores <paramref name="tries"/> converted tries, the other side none.</summary>
    public static RugbyMatchUserResult UserScores(int tries)
    {
        var result = new RugbyMatchUserResult();
        result.UserTeam.Tries = result.UserTeam.Conversions = tries;
        return result;
    }

    /// <summary>The other side scores <paramref name="tries"/> converted tries, the user none.</summary>
    public static RugbyMatchUserResult UserConcedes(int tries)
    {
        var result = new RugbyMatchUserResult();
        result.AITeam.Tries = result.AITeam.Conversions = tries;
        return result;
    }

    public static string Table(LeagueBase? table) => string.Join("; ", Enumerable.Range(0, table!.GetNumberOfRows()).Select(p => table.GetRow(p)!)
        .Select(r => $"{r.TeamId}:{r.Position} P{r.Played} W{r.Wins} D{r.Draws} {r.For}-{r.Against} b{r.BonusPoints} {r.TablePoints}"));

    public static IEnumerable<Fixture> AllFixtures(ChampionshipBase mode) =>
        Enumerable.Range(0, mode.GetNumberOfRounds()).SelectMany(r => Enumerable.Range(0, mode.GetNumberOfFixturesForRound(r)).Select(i => mode.GetFixture(r, i)!));

    /// <summary>
    /// Plays the fixture headless on the real engine under league rules with short halves: the computer plays both
    /// sides, the given team data stand for them. Returns the match at full time.
    /// </summary>
    public static Match Play(HeadlessHost host, TeamData home, TeamData away, bool zeroTackleOnRestartKick)
    {
        var data = new MatchLeagueData
        {
            HomeTeam = home,
            AwayTeam = away,
            UserTeam = MatchData.UserTeamSelection.Neither,
            ZeroTackleOnRestartKick = zeroTackleOnRestartKick,
            Timekeeping = new MatchTimekeepingData
            {
                NormalRealtimeDurationSeconds = 30,
                ExtraTimeRealtimeDurationSeconds = 30,
                SuddenDeathRealtimeDurationSeconds = 30,
            },
        };
        var setup = SimulatedMatchSetup.Start(league: true, data);
        Assert.True(host.RunUntil(() => setup.IsDone, SimulatedMatchRun.kAssemblyFrameLimit), "the match was not assembled");
        var match = setup.Match!;
        Assert.True(host.RunUntil(match.HasEnded, 40 * 60 * 60), $"no full time, in {match.State}");
        return match;
    }

    /// <summary>A reward-pack awards manager over the host's store; destroy it when done.</summary>
    public static RewardPackAwardsManager Rewards() => new GameObject("RewardPackAwardsManager").AddComponent<RewardPackAwardsManager>();
}
