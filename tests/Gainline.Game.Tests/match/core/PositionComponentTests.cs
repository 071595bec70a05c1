/*
 * Checks the components that place objects on the pitch from stored position data. One test drives
 * a helper that turns a direction and a distance into a world position, the other a container that
 * applies a setup to its markers. Each test opens its own HeadlessHost before creating any
 * GameObject, and the container picks up its data when the host steps.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchCore;

public class PositionComponentTests
{
    [Fact]
    public void PredefinedSpotsLieInOrBeyondTheInnerBand()
    {
        using var host = new HeadlessHost();
        var helper = new GameObject("spot").AddComponent<PlayerPredefinedPositionHelper>();
        helper._predefinedPositionData = new PlayerPredefinedPositionData
        {
            _playerList =
            [
                new() { _positionName = "inner", _inFieldPosition = true, _positionVector = new Vector2(1f, 0f), _positionDistance = 0.5f },
                new() { _positionName = "edge", _inFieldPosition = false, _positionVector = new Vector2(0f, 1f), _positionDistance = 0f },
            ],
        };
        Assert.Equal<string?>(["inner", "edge"], helper.GetPositionNameList()!.AsEnumerable());

        helper.SetSelectedPredefinedPosition(0);
        // The x axis comes out mirrored. The inner spot at distance 0.5 lands 16 out, half of the
        // 32 at which the edge spot lands with distance 0.
        Assert.Equal(new Vector3(-16f, 0f, 0f), helper.Transform.Position);
        helper.SetSelectedPredefinedPosition(1);
        Assert.Equal(new Vector3(0f, 0f, 32f), helper.Transform.Position);

        // An index past the two entries is still stored as the selection, but the object stays at
        // the last valid spot.
        helper.SetSelectedPredefinedPosition(5);
        Assert.Equal(5, helper.GetSelectedPredefinedPosition());
        Assert.Equal(new Vector3(0f, 0f, 32f), helper.Transform.Position);
    }

    [Fact]
    public void TheContainerMovesOnlyTheMarkersItsSetupNames()
    {
        using var host = new HeadlessHost();
        var data = new PlayerPositionData();
        var setup = new PlayerPositionTeamData("KickoffOption_01", 1, ["FlyHalf/Middle"]);
        setup.PlayerPositions[0].PlayerPosition = new Vector3(0f, 0f, -1.5f);
        setup.PlayerPositions[0].Position = PlayerPosition.Position.FlyHalf;
        setup.PlayerPositions[0].Side = PlayerPosition.Side.Middle;
        data.PlayerSetupsList.Add(setup);

        var named = new GameObject("named").AddComponent<PlayerPositionMarker>();
        named.PlayerIdentifier = "FlyHalf/Middle";
        var unnamed = new GameObject("unnamed").AddComponent<PlayerPositionMarker>();
        unnamed.PlayerIdentifier = "Nobody";
        unnamed.SetPosition(new Vector3(3f, 0f, 3f));

        var container = new GameObject("container").AddComponent<PlayerPositionContainer>();
        container._playerData = data;
        container._positions = [named, unnamed];
        // Nothing is selected until the host steps, although the data and markers are already
        // assigned.
        Assert.False(container.IsPlayerDataSelected());
        host.Step();

        // The test names no setup itself. After one step the container has chosen the only one in
        // the data.
        Assert.True(container.IsPlayerDataSelected());
        Assert.Equal(new Vector3(0f, 0f, -1.5f), named.GetPosition());
        Assert.Equal(PlayerPosition.Position.FlyHalf, named.Position);
        Assert.Equal(new Vector3(3f, 0f, 3f), unnamed.GetPosition());
        Assert.Equal(new Vector3(0f, 0f, -1.5f), container.GetPlayerPosition("FlyHalf/Middle"));
        // A marker called Nobody exists at (3, 0, 3), yet the answer is zero, so the lookup goes
        // by the setup and not by the markers.
        Assert.Equal(Vector3.Zero, container.GetPlayerPosition("Nobody"));

        // An unknown identifier is ignored and the earlier selection is kept.
        container.SelectPlayerPositionByIdentifier("Missing");
        Assert.Equal("KickoffOption_01", container._positionIdentifier);
    }
}
