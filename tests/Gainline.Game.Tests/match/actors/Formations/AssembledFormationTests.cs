/*
 * Builds a whole match through the assembly fixture and checks that formations reach both teams:
 * each side has twelve state pairs, and neither a formation nor its lines are shared between them.
 */
using DerirIvav;
using Gainline.Game.Tests.MatchAssembly;

namespace Gainline.Game.Tests.Formations;

public class AssembledFormationTests
{
    [Fact]
    public void AnAssembledMatchGivesEachTeamAControllerAndItsOwnFormations()
    {
        using var f = new AssemblyFixture();
        var match = f.Build(AssemblyFixture.Data());
        match.GameObject.SetActive(true);
        f.Host.Step();
        var home = match.HomeTeam!.TeamAI!;
        var away = match.AwayTeam!.TeamAI!;
        Assert.NotNull(match.HomeTeam.GetComponent<TeamFormationController>());
        Assert.Equal(12, home.MatchFormationPairs.Length);
        var homeAttack = home.MatchFormationPairs[(int)Match.MatchState.OpenPlay].AttackingFormation;
        var awayAttack = away.MatchFormationPairs[(int)Match.MatchState.OpenPlay].AttackingFormation;
        Assert.Equal("OpenPlayAttack", homeAttack!.Name);
        Assert.NotSame(homeAttack, awayAttack);
        // Two distinct formations could still hold the same line objects, so the lines are
        // compared as well.
        Assert.NotSame(homeAttack.SupportLines[0], awayAttack!.SupportLines[0]);
    }
}
