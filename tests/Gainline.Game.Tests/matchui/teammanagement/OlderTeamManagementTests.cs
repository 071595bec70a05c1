using DerirIvav;
using Gainline.Game.Tests.MatchCanvas;

namespace Gainline.Game.Tests.TeamManagement;

/// <summary>The older team management's list, selection, comparison, swap and confirm, on the canvas rig's side of three.</summary>
public sealed class OlderTeamManagementTests
{
    /// <summary>The first player in the side's one slot, the other two on the bench.</summary>
    internal static void Lineup(Team team)
    {
        team.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(PlayerPosition.Position.Prop, PlayerPosition.Side.Middle)] = team.Players[0];
        team.SubPlayers.Clear();
        team.SubPlayers.Add(team.Players[1]);
        team.SubPlayers.Add(team.Players[2]);
    }

    [Fact]
    public void Bounds_come_from_the_list_a_second_press_clears_and_confirm_hands_the_pair_over()
    {
        using var r = new CanvasRig();
        var screen = r.Part<GameMatchUITeamManagement>();
        Lineup(r.Home);
        screen.Team = r.Home;
        r.Show("oldteammanagement");
        // One forward starter (a prop), no backs, two forward replacements.
        Assert.Equal((1, 1, 3, 3), screen.Bounds);
        var (starter, sub) = (screen.PlayerLookup[0], screen.PlayerLookup[1]);
        screen.SelectPlayer(0);
        screen.SelectPlayer(1);
        Assert.True(screen.SwapButton == null || screen.SwapButton.GameObject.ActiveSelf);
        screen.SelectPlayer(1);
        Assert.Equal((0, -1, -1, -1), screen.Selection);
        screen.SelectPlayer(1);
        screen.SwapPlayers();
        Assert.Equal([(starter, sub)], screen.PreparedSubstitutions);
        Assert.True(screen.IsSubbed(0) && screen.IsSubbed(1));
        // A second press right after a swap has nothing selected and changes nothing.
        screen.SwapPlayers();
        Assert.Single(screen.PreparedSubstitutions);
        screen.ConfirmSubs();
        Assert.Equal([(starter, sub)], r.Home.PreparedSubstitutions);
        Assert.False(screen.IsVisible());
        Assert.True(r.Pause.IsVisible());
        // Shown again, the pending pair's players are marked and cannot be selected.
        r.Show("oldteammanagement");
        Assert.True(screen.IsSubbed(0) && screen.IsSubbed(1) && !screen.IsSubbed(2));
        screen.SelectPlayer(1);
        Assert.Equal(-1, screen.Selection.ForwardSub);
    }
}
