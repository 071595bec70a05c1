using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCanvas;
using R = DerirIvav.MatchHUDPostMatchRewards;

namespace Gainline.Game.Tests.Economy;

/// <summary>The post-match rewards overlay: the payout rows, the two sequences, the double-rewards advert and the end.</summary>
public sealed class PostMatchRewardsTests
{
    [Fact]
    public void Probe()
    {
        using var rig = new CanvasRig();
        var screen = rig.UI.Rewards!;
        Assert.NotNull(screen);
        screen.FixtureResult = PostMatchRewardsScene.kFixture;
        rig.UI.ShowHideOverlay(GameMatchUI.kRewards, true);
        Assert.Equal(R.State.RevealRow, screen.CurrentState);
        Assert.True(screen.Rewards[0].Panel!.ActiveInHierarchy, "row 0");
        rig.Host.RunFrames(600);
        Assert.Equal(R.State.WaitForUserInput, screen.CurrentState);
        Assert.True(screen.Rewards[1].Panel!.ActiveInHierarchy, "row 1");
    }
}
