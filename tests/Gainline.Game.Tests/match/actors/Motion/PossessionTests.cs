/*
 * Tests what changes when a player takes or loses the ball: events, collision layer, available
 * actions, carry statistics and the ball's parent transform. The ball is given through the fixture
 * and released through PlayerPossession.DepossessBall or by giving it to another player. The
 * return to the normal player layer is delayed by a second, so several tests run the host to
 * either side of that moment.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Motion;

public class PossessionTests
{
    /// <summary>
    /// Adds two hand transforms as children of the player, 0.3 m to either side at a height of 1.1
    /// m, and registers them on him. This must happen before he takes the ball, because the ball is
    /// attached to a hand at that moment.
    /// </summary>
    private static (PlayerKeyTransform Left, PlayerKeyTransform Right) GiveHands(Player p)
    {
        PlayerKeyTransform Hand(string name, PlayerKeyTransform.KeyTransformType type)
        {
            var go = new GameObject(name, p.Transform);
            go.Transform.LocalPosition = new Vector3(type == PlayerKeyTransform.KeyTransformType.LeftHandBall ? -0.3f : 0.3f, 1.1f, 0.2f);
            var key = go.AddComponent<PlayerKeyTransform>();
            key.TransformType = type;
            return key;
        }
        var left = Hand("LeftHandBall", PlayerKeyTransform.KeyTransformType.LeftHandBall);
        var right = Hand("RightHandBall", PlayerKeyTransform.KeyTransformType.RightHandBall);
        p.PlayerKeyTransforms = [left, right];
        return (left, right);
    }

    [Fact]
    public void A_hand_over_releases_the_holder_first_and_keeps_him_on_the_carrier_layer_for_a_second()
    {
        using var rig = new MotionRig(2);
        var f = rig.Fixture;
        var a = rig.Home(0);
        var b = rig.Home(1);
        f.GiveBall(a);
        a.SetActionAvailable(Player.InputActions.DropGoal);
        // Each listener writes down the state as it is during its event, so the list fixes both
        // the order and what a listener may rely on: the holder still has possession while his
        // release is announced.
        var heard = new List<string>();
        a.PlayerPossession!.OnBallDepossessed.AddListener(_ => heard.Add($"A lets go, holding {a.PlayerPossession.HasPossession}"));
        b.PlayerPossession!.OnBallPossessed.AddListener(_ => heard.Add($"B takes, A on {a.GameObject.Layer}"));

        f.GiveBall(b);

        Assert.Equal(["A lets go, holding True", "B takes, A on 29"], heard);
        Assert.False(a.IsActionAvailable(Player.InputActions.DropGoal));
        Assert.Same(b, f.Ball.PossessionPlayer);
        Assert.Equal(PlayerPossession.kBallCarrierLayer, b.GameObject.Layer);
        // The checks at 0.9 s and at 1.1 s in total enclose the one-second delay.
        f.Host.RunSeconds(0.9f);
        Assert.Equal(PlayerPossession.kBallCarrierLayer, a.GameObject.Layer);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(PlayerPossession.kPlayerLayer, a.GameObject.Layer);
    }

    [Fact]
    public void Taking_the_ball_back_within_the_second_keeps_the_carrier_layer()
    {
        using var rig = new MotionRig(1);
        var f = rig.Fixture;
        var a = rig.Home();
        f.GiveBall(a);
        a.PlayerPossession!.DepossessBall();
        f.Host.RunSeconds(0.5f);
        f.GiveBall(a);
        // Runs well past the moment at which the first release would have returned him to the
        // player layer. That pending change must not take effect once he has the ball again.
        f.Host.RunSeconds(2f);
        Assert.Equal(PlayerPossession.kBallCarrierLayer, a.GameObject.Layer);
    }

    [Fact]
    public void Letting_go_without_a_ball_only_clears_the_drop_goal()
    {
        using var rig = new MotionRig(1);
        var a = rig.Home();
        // Two actions are set so that the check shows only the drop goal being removed, with the
        // pass left in place.
        a.SetActionAvailable(Player.InputActions.DropGoal | Player.InputActions.Pass);
        int released = 0;
        a.PlayerPossession!.OnBallDepossessed.AddListener(_ => released++);
        a.PlayerPossession.DepossessBall();
        Assert.Equal(0, released);
        Assert.Equal(Player.InputActions.Pass, a.AvailableActions);
        Assert.Equal(PlayerPossession.kPlayerLayer, a.GameObject.Layer);
    }

    [Fact]
    public void Carry_distance_counts_only_movement_while_holding()
    {
        using var rig = new MotionRig(1);
        var f = rig.Fixture;
        var a = rig.Home();
        // Keeps the motion from adding movement of its own; only the positions set by hand should
        // count.
        MotionRig.Motion(a).DisableSpeedChange();
        a.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        // A step at the starting place before the ball is given, so that the 5 m from the origin
        // are not taken for carrying.
        f.Host.Step();
        f.GiveBall(a);
        // 3 m across and 4 m up the pitch make a straight 5 m.
        a.Transform.LocalPosition = new Vector3(3f, 0f, 9f);
        f.Host.Step();
        Assert.Equal(5f, a.PlayerPossession!.PossessionDistance, 3);
        Assert.True(a.PlayerPossession.PossessionDuration > 0f);
        a.PlayerPossession.DepossessBall();
        // These 11 m come after the release and must not be added; the distance reads 0 again.
        a.Transform.LocalPosition = new Vector3(3f, 0f, 20f);
        f.Host.Step();
        Assert.Equal(0f, a.PlayerPossession.PossessionDistance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ball_sits_in_the_carrying_hand_and_goes_back_to_the_stadium_on_release(bool leftHanded)
    {
        using var rig = new MotionRig(1);
        var f = rig.Fixture;
        var a = rig.Home();
        // Set before the ball is given, since taking it picks the hand.
        a.PlayerData!.LeftHanded = leftHanded;
        var (left, right) = GiveHands(a);
        f.GiveBall(a);
        var hand = leftHanded ? left : right;
        Assert.Same(hand.Transform, f.Ball.Transform.Parent);
        Assert.Equal(Vector3.Zero, f.Ball.Transform.LocalPosition);

        // The ball changes parent on release but must stay where it is in the world, or it would
        // jump out of the hand. With no stadium present it ends up with no parent.
        var heldAt = f.Ball.Transform.Position;
        a.PlayerPossession!.DepossessBall();
        Assert.Null(f.Ball.Transform.Parent);
        Assert.Equal(heldAt, f.Ball.Transform.Position);
    }
}

/// <summary>
/// The counterpart to a release without a stadium: the presence of a StadiumPhysicsRoot component
/// is enough for the released ball to be attached to it.
/// </summary>
public class PossessionStadiumTests
{
    [Fact]
    public void A_released_ball_goes_to_the_stadium_root_when_a_stadium_is_loaded()
    {
        using var rig = new MotionRig(1);
        var f = rig.Fixture;
        var stadium = new GameObject("Stadium").AddComponent<StadiumPhysicsRoot>();
        f.GiveBall(rig.Home());
        rig.Home().PlayerPossession!.DepossessBall();
        Assert.Same(stadium.Transform, f.Ball.Transform.Parent);
    }
}
