/*
 * Runs a whole headless match from a fixed seed, queues one substitution by hand and steps the
 * host until the replaced player's object goes inactive.
 */
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>The ceremony branches of the shipped player trees, in an assembled match.</summary>
public sealed class CeremonyBranchTests
{
    [Fact]
    public void ASubstituteComesOnAndThePlayerHeReplacesWalksOffAndLeaves()
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 4, Headless = true });
        var setup = SimulatedMatchSetup.Start(league: false);
        Assert.True(host.RunUntil(() => setup.IsDone, 2000));
        var team = setup.Match!.HomeTeam!;
        host.RunFrames(30);
        var leaving = team.ActivePlayerList[0];
        // Both players are chosen before the swap, because the active list they are picked from
        // changes once the substitution is done.
        var arriving = team.Players.First(p => !team.ActivePlayerList.Contains(p));

        team.PreparedSubstitutions.Add((leaving, arriving));
        team.DoPreparedSubstitutions(true);
        host.RunFrames(2);
        Assert.Contains(arriving, team.ActivePlayerList);
        Assert.DoesNotContain(leaving, team.ActivePlayerList);
        // The one coming on is reset and plays on at once.
        Assert.True(arriving.GameObject.ActiveSelf);
        Assert.NotEqual("ResetPlayer", arriving.PlayerAI!.GetCurrentEvent());

        // The list swap shows after two frames, but the walk off is polled with a limit of 60 * 40
        // = 2400; on failure the message prints where the player was left.
        Assert.True(host.RunUntil(() => !leaving.GameObject.ActiveSelf, 60 * 40), $"{leaving} still on at {leaving.PitchPosition}");
        Assert.True(arriving.GameObject.ActiveSelf);
    }
}
