/*
 * Plays the World Cup mode through: twenty teams in four pools of five, pool rounds 0 to 4, then
 * quarter-finals, semi-finals and final as rounds 5 to 7. A cup is started with a seed that fixes
 * the draw, and is moved on by OnRoundComplete() followed by MatchPrepare(). While its Status is
 * from 1 to 5 it is in the pool stage. A result for the user has to be put into his fixture before
 * the round is completed; without one the fixture is still played out.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Game.Tests.Franchise;
using CupResult = DerirIvav.WorldCup.CupResult;

namespace Gainline.Game.Tests.Competitions;

public class WorldCupTests
{
    private static WorldCupDefinition Definition => ModeFixture.Definition<WorldCupDefinition>("world-cup");

    /// <summary>
    /// The index is a place in the definition's team list. In the shipped list 0 to 3 are the top
    /// seeds, 4 to 7 the second seeds, and the teams from 8 on are unseeded.
    /// </summary>
    private static int Eligible(int index) => Definition.GetEligibleTeamId(index);

    private static WorldCup Started(int userTeamId, int seed, WorldCupDefinition? definition = null) =>
        ModeFixture.Started<WorldCup>(definition ?? Definition, userTeamId, seed);

    /// <summary>
    /// Team slots run pool after pool, five to a pool, so pool 2 is slots 10 to 14.
    /// </summary>
    private static int[] Pool(WorldCup cup, int pool) => Enumerable.Range(5 * pool, 5).Select(cup.GetTeamId).ToArray();

    /// <summary>
    /// Positions count from 0: the pool winner is 0 and the runner-up is 1.
    /// </summary>
    private static int PoolPlace(WorldCup cup, int pool, int position) => cup.GetLeague(pool)!.GetRow(position)!.TeamId;

    /// <summary>Completes rounds, handing the user's fixture the result given for its round, until the cup ends.</summary>
    private static void PlayOut(WorldCup cup, Func<int, RugbyMatchUserResult?> result)
    {
        // The cup has eight rounds, so a ninth pass means it is stuck, and the guard fails the
        // test instead of looping for ever.
        for (int guard = 0; !cup.HasChampionshipEnded(); guard++)
        {
            Assert.True(guard < 8, "the cup did not end after its rounds");
            // The round is read before it is completed, so the callback is asked about the round
            // the fixture belongs to. A null answer leaves the fixture without a given result.
            if (cup.GetUserFixture() is { } fixture && result(cup.GetRound()) is { } r) Assert.True(fixture.SetYourMatchResult(r));
            cup.OnRoundComplete();
            cup.MatchPrepare();
        }
    }

    [Fact]
    public void ADrawnUserPlaysHisFirstPoolMatchOnTheEngineAndTheCupRunsToAWinner()
    {
        using var host = new HeadlessHost();
        Log.FileEnabled = false;
        try
        {
            var manager = new GameObject("Championships").AddComponent<ChampionshipManager>();
            using var cup = Started(ChampConstants.kTeamIdRandom, seed: 11);
            manager.SetActiveChampionship(cup);
            int user = cup.GetUserTeamId();
            // The random marker must have been replaced by a real team once the cup has started.
            Assert.NotEqual(ChampConstants.kTeamIdRandom, user);
            Assert.Equal(0, cup.GetUserGroup());
            // Both lists are sorted before comparing, so this checks that the draw uses each
            // eligible team exactly once, in whatever order.
            Assert.Equal(Enumerable.Range(0, 20).Select(Eligible).Order(), Enumerable.Range(0, 20).Select(cup.GetTeamId).Order());

            var fixture = cup.GetUserFixture()!;
            var home = (TeamData)cup.GetTeamData(fixture.HomeTeamId)!;
            var away = (TeamData)cup.GetTeamData(fixture.AwayTeamId)!;
            var match = ModeFixture.Play(host, home, away, Definition.ZeroTackleOnRestartKick);
            Assert.True(cup.OnUserMatchEnded(match, overtime: false));
            Assert.True(fixture.IsPlayed());
            // The user may have been drawn at home or away, so the side is chosen by team id, in
            // the match and in the fixture alike.
            var userSide = fixture.HomeTeamId == user ? match.HomeTeam! : match.AwayTeam!;
            Assert.Equal(match.Rules!.GetScore(userSide), (fixture.HomeTeamId == user ? fixture.HomeTeam : fixture.AwayTeam).Score);

            int advances = 0;
            while (!cup.HasChampionshipEnded())
            {
                manager.AdvanceTournament();
                Assert.True(++advances <= 8, "the cup did not end after its rounds");
            }

            Assert.All(ModeFixture.AllFixtures(cup), f => Assert.True(f.IsPlayed()));
            // Each pool winner meets the runner-up of the opposite pool: A against D, B against C,
            // C against B and D against A. The expected pairs are read from the final pool tables,
            // so they hold for any results.
            var quarterFinals = Enumerable.Range(0, 4).Select(i => cup.GetFixture(5, i)!).Select(f => (f.HomeTeamId, f.AwayTeamId));
            Assert.Equal([(PoolPlace(cup, 0, 0), PoolPlace(cup, 3, 1)), (PoolPlace(cup, 1, 0), PoolPlace(cup, 2, 1)),
                (PoolPlace(cup, 2, 0), PoolPlace(cup, 1, 1)), (PoolPlace(cup, 3, 0), PoolPlace(cup, 0, 1))], quarterFinals);
            Assert.Contains(cup.GetWinner(), (int[])[cup.GetFixture(7, 0)!.HomeTeamId, cup.GetFixture(7, 0)!.AwayTeamId]);
            // How far the user gets depends on the matches, so the expected position and round
            // type are derived from the recorded result. A lower position is better, from 0 for
            // winning the cup to 4 for going out in the pool.
            var (result, position, roundType) = (cup.SaveData.HumanResult, cup.GetFinalPosition(), cup.GetCurrentRoundType());
            Assert.Equal(result switch
            {
                CupResult.Won => (0, RugbyChampionshipBase.RoundType.WonFinal),
                CupResult.KnockedOutKnockoutRound3 => (1, RugbyChampionshipBase.RoundType.KnockedOutFinal),
                CupResult.KnockedOutKnockoutRound2 => (2, RugbyChampionshipBase.RoundType.KnockedOutSemiFinal),
                CupResult.KnockedOutKnockoutRound1 => (3, RugbyChampionshipBase.RoundType.KnockedOutQuarterFinal),
                _ => (4, RugbyChampionshipBase.RoundType.KnockedOutGroup),
            }, (position, roundType));
            // Needed because the last arm of the switch would also accept None as a pool exit.
            Assert.NotEqual(CupResult.None, result);
            Assert.Equal(result == CupResult.Won, cup.DidWin());
        }
        finally
        {
            Log.FileEnabled = true;
        }
    }

    [Fact]
    public void AUserThirdInHisPoolEndsTheCupInThatSameRoundCompletion()
    {
        // Where the user finishes depends on the seed, so seeds are tried until one leaves him
        // third; the test fails if none of the sixty does.
        for (int seed = 1; seed <= 60; seed++)
        {
            using var cup = Started(Eligible(9), seed);
            // The completion that finishes the pools (the last pool round may be the user's rest, played with the one before).
            while (true)
            {
                cup.OnRoundComplete();
                // Checked between the completion and MatchPrepare(), so the state examined below
                // is what the completion alone left behind.
                if (cup.SaveData.Status is not (> 0 and < 6)) break;
                cup.MatchPrepare();
            }
            // Position counts from 0, so 2 is third place, the first one that misses the
            // quarter-finals.
            if (cup.GetLeague(0)!.FindTeamById(cup.GetUserTeamId())!.Position != 2) continue;

            Assert.Equal(-1, cup.SaveData.Status);
            Assert.Equal(CupResult.KnockedOutGroup, cup.SaveData.HumanResult);
            Assert.Equal(4, cup.GetFinalPosition());
            Assert.Equal(RugbyChampionshipBase.RoundType.KnockedOutGroup, cup.GetCurrentRoundType());
            // With the user out, the same completion has also played the knockout rounds: 4 + 2 +
            // 1 = 7 fixtures.
            Assert.All(Enumerable.Range(5, 3).SelectMany(r => Enumerable.Range(0, cup.GetNumberOfFixturesForRound(r)).Select(i => cup.GetFixture(r, i)!)),
                f => Assert.True(f.IsPlayed()));
            return;
        }
        Assert.Fail("no seed left the user third in his pool");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFinalDecidesPositionRoundTypeAndPack(bool userWinsFinal)
    {
        using var store = new CloudStoreHost();
        var rewards = ModeFixture.Rewards();
        using var cup = Started(Eligible(5), seed: 2);
        // Set beforehand so that a change can be seen: winning the final clears the flag for the
        // new pack, while losing it leaves the flag set.
        cup.SaveData.RewardClaimed = true;
        // The user wins his matches on the way to round 7, so the two cases differ in the final
        // alone.
        PlayOut(cup, round => round == 7 && !userWinsFinal ? ModeFixture.UserConcedes(6) : ModeFixture.UserScores(6));

        Assert.Equal(userWinsFinal ? CupResult.Won : CupResult.KnockedOutKnockoutRound3, cup.SaveData.HumanResult);
        Assert.Equal(userWinsFinal ? 0 : 1, cup.GetFinalPosition());
        Assert.Equal(userWinsFinal ? RugbyChampionshipBase.RoundType.WonFinal : RugbyChampionshipBase.RoundType.KnockedOutFinal, cup.GetCurrentRoundType());
        Assert.Equal(userWinsFinal, rewards.AwardPackDueForWinningTournament);
        Assert.Equal(!userWinsFinal, cup.SaveData.RewardClaimed);
        Assert.Equal(RugbyChampionshipBase.StandingsType.Knockout, cup.GetStandingsType());
        EngineObject.DestroyImmediate(rewards.GameObject);
    }

    [Fact]
    public void TheUsersRestRoundIsPlayedRightAfterThePreviousOne()
    {
        using var cup = Started(Eligible(0), seed: 6);
        int completions = 0;
        while (cup.SaveData.Status is > 0 and < 6)
        {
            // The user is never left waiting in a round without a match, since his rest is
            // completed together with the round before it.
            Assert.NotNull(cup.GetUserFixture());
            Assert.Equal(8, cup.GetMatchPlayCount());
            Assert.Equal(2, cup.GetMatchResultDisplayCount());
            cup.OnRoundComplete();
            cup.MatchPrepare();
            completions++;
        }
        // Five pool rounds less the one rest make four completions.
        Assert.Equal(4, completions);
        // Five rounds of eight fixtures, 40 in all, must be played, including those of the round
        // the user rested in.
        Assert.All(Enumerable.Range(0, 5).SelectMany(r => Enumerable.Range(0, 8).Select(i => cup.GetFixture(r, i)!)), f => Assert.True(f.IsPlayed()));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    public void ASeededUserBringsHisPoolAndBothItsSeedsToPoolA(int userIndex)
    {
        // A top seed shares his pool with the second seed four places below him, so 2 goes with 6
        // and 6 goes with 2.
        int partner = userIndex < 4 ? userIndex + 4 : userIndex - 4;
        for (int seed = 1; seed <= 5; seed++)
        {
            using var cup = Started(Eligible(userIndex), seed);
            Assert.Equal(Eligible(userIndex), cup.GetTeamId(0));
            Assert.Contains(Eligible(partner), Pool(cup, 0));
            // The first team belongs to another seeded pair, so it must have made way when the
            // user's pool became pool A.
            Assert.DoesNotContain(Eligible(0), userIndex == 0 ? [] : Pool(cup, 0));
            // Twenty distinct ids show that moving the pools about neither lost nor doubled a
            // team.
            Assert.Equal(20, Enumerable.Range(0, 20).Select(cup.GetTeamId).Distinct().Count());
        }
    }

    [Fact]
    public void AnUnseededUserJoinsAPoolOfOneTopAndOneSecondSeed()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var cup = Started(Eligible(19), seed);
            var poolA = Pool(cup, 0);
            Assert.Equal(Eligible(19), poolA[0]);
            Assert.Single(poolA, id => Enumerable.Range(0, 4).Select(Eligible).Contains(id));
            Assert.Single(poolA, id => Enumerable.Range(4, 4).Select(Eligible).Contains(id));
            // Pool A holds two of the eight seeds, and the other three pools must hold two each: 2
            // + 3 × 2 = 8.
            for (int pool = 1; pool < 4; pool++) Assert.Equal(2, Pool(cup, pool).Count(id => Enumerable.Range(0, 8).Select(Eligible).Contains(id)));
        }
    }

    [Fact]
    public void OfTwoTeamsLevelForTheLastSeedTheLaterIsSeeded()
    {
        // The ninth team is made as strong as the eighth: now it takes the last seed, into pool D with the fourth.
        var list = new TeamList();
        // The teams are copied, so changing a rank below does not alter the definition other tests
        // use.
        foreach (var team in Definition.EligibleTeams!.Teams) list.Teams.Add(((RugbyTeamData)team!).Copy());
        ((RugbyTeamData)list.Teams[8]!).Rank = ((RugbyTeamData)list.Teams[7]!).Rank;
        var level = new WorldCupDefinition { EligibleTeams = list, SaveFileName = "level_cup" };
        bool eighthLeftOut = false;
        for (int seed = 1; seed <= 10; seed++)
        {
            using var cup = Started(Eligible(0), seed, level);
            Assert.Contains(Eligible(8), Pool(cup, 3));
            Assert.Contains(Eligible(3), Pool(cup, 3));
            // The eighth team, now unseeded, can still be drawn into pool D by chance. One seed
            // that puts it elsewhere is enough, so the outcomes are gathered over the loop.
            eighthLeftOut |= !Pool(cup, 3).Contains(Eligible(7));
            // The same seed with the shipped ranks is the comparison: there the eighth team keeps
            // its seed and is in pool D.
            using var shipped = Started(Eligible(0), seed);
            Assert.Contains(Eligible(7), Pool(shipped, 3));
        }
        Assert.True(eighthLeftOut);
    }

    [Fact]
    public void TheStadiumsFollowTheStage()
    {
        // Gathers the pool-stage stadiums over six seeds, because one cup need not visit all of
        // them.
        var pools = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var cup = Started(Eligible(1), seed);
            while (cup.SaveData.Status is > 0 and < 6)
            {
                pools.Add(cup.SaveData.Stadium);
                // Winning his pool matches takes the user to the quarter-finals, where the code
                // below relies on him having a fixture.
                cup.GetUserFixture()?.SetYourMatchResult(ModeFixture.UserScores(6));
                cup.OnRoundComplete();
                cup.MatchPrepare();
            }
            int quarterFinal = cup.SaveData.Stadium;
            Assert.Contains(quarterFinal, (int[])[3, 4]);
            cup.GetUserFixture()!.SetYourMatchResult(ModeFixture.UserScores(6));
            cup.OnRoundComplete();
            cup.MatchPrepare();
            // The semi-final takes whichever of stadiums 3 and 4 the quarter-final did not: 3 is
            // followed by 4, and 4 by 3.
            Assert.Equal(quarterFinal == 3 ? 4 : 3, cup.SaveData.Stadium);
        }
        // Stadium 2 does not turn up in the pool stage.
        Assert.Equal([0, 1, 3, 4], pools.Order());
    }

    [Fact]
    public void TheRoundNamesAndTheDefaultUserTeam()
    {
        using var cup = Started(Eligible(1), seed: 1);
        Assert.Equal(("QUARTER-FINALS", "SEMI-FINALS", "FINAL"), (cup.GetRoundName(5), cup.GetRoundName(6), cup.GetRoundName(7)));
        Assert.Equal("Pool B", cup.GetLeagueName(1, ""));
        // In order: eight rounds, four pools, eight fixtures in the last pool round, two
        // semi-finals and one final.
        Assert.Equal((8, 4, 8, 2, 1), (cup.GetNumberOfRounds(), cup.GetNumberOfGroups(), cup.GetNumberOfFixturesForRound(4),
            cup.GetNumberOfFixturesForRound(6), cup.GetNumberOfFixturesForRound(7)));
        // The default team is drawn from every eligible team, the last one too.
        var drawn = new HashSet<int>();
        // Stops early once all twenty teams have been drawn. The check is on index 19, the one a
        // draw with its upper limit one too low would never reach.
        for (int seed = 1; seed <= 200 && drawn.Count < 20; seed++)
        {
            // SetDefaults() draws the team, so the generator is seeded before it to make each draw
            // repeatable.
            Rng.InitState(seed);
            using var fresh = (WorldCup)Definition.CreateChampionship();
            fresh.SetDefaults();
            drawn.Add(fresh.GetUserTeamId());
        }
        Assert.Contains(Eligible(19), drawn);
    }
}
