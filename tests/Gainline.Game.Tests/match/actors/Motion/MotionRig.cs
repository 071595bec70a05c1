/*
 * Sets up the players that the motion, steering and possession tests drive. The constructor builds
 * a match fixture, equips the players of both teams with the same limits and then steps the host
 * once, so a test body starts from a running match. Tests fetch a player's components through the
 * static helpers, position him with Place, and advance time through the fixture's host or by
 * calling a component directly. The rig owns the fixture, so disposing the rig ends the match too.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Physics;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Motion;

/// <summary>
/// The match fixture with every player given motion, steering, the player animator and a kinematic capsule,
/// and a speed profile with realistic rates: up to 8 m/s forward, 4 m/s² to speed up and hard braking (16 to 20 m/s²:
/// the steering's braking law asks for about 15 m/s² on the last metre at that top speed).
/// </summary>
public sealed class MotionRig : IDisposable
{
    public readonly MatchFixture Fixture;

    /// <summary>
    /// The profile factory is called once and its result goes into one PlayerLimits shared by both
    /// teams, so a change to the profile during a test reaches every player. Without a factory the
    /// realistic profile is used.
    /// </summary>
    public MotionRig(int playersPerTeam = 2, Func<SpeedProfile>? profile = null)
    {
        Fixture = new MatchFixture(playersPerTeam: playersPerTeam);
        var limits = new PlayerLimits { SpeedProfile = (profile ?? RealisticProfile)() };
        foreach (var player in Fixture.Home.Players.Concat(Fixture.Away.Players)) Equip(player, limits);
        Fixture.Host.Step();
    }

    /// <summary>
    /// The worst and best curves are the two ends between which a player's attribute chooses. The
    /// turn curve falls from 360 at 0 to 180 at 8, the top forward speed.
    /// </summary>
    public static SpeedProfile RealisticProfile() => new()
    {
        MaximumForwardSpeed = new MinMaxRangeFloat(6f, 8f),
        MaximumBackwardSpeed = new MinMaxRangeFloat(3f, 3f),
        MaximumLeftSpeed = new MinMaxRangeFloat(4f, 4f),
        MaximumRightSpeed = new MinMaxRangeFloat(4f, 4f),
        ForwardWorstAcceleration = KeyedCurve.Constant(3f),
        ForwardBestAcceleration = KeyedCurve.Constant(4f),
        ForwardWorstDeceleration = KeyedCurve.Constant(16f),
        ForwardBestDeceleration = KeyedCurve.Constant(20f),
        LateralWorstAcceleration = KeyedCurve.Constant(6f),
        LateralBestAcceleration = KeyedCurve.Constant(6f),
        LateralWorstDeceleration = KeyedCurve.Constant(16f),
        LateralBestDeceleration = KeyedCurve.Constant(20f),
        TurnSpeed = new KeyedCurve([0f, 8f], [360f, 180f]),
    };

    private static void Equip(Player player, PlayerLimits limits)
    {
        var go = player.GameObject;
        go.Layer = PlayerPossession.kPlayerLayer;
        // The name matters: PlayerMotion.Reset does nothing for a player whose data has no name.
        player.PlayerData = new PlayerData { FirstName = "Test", LastName = player.Name };
        player.PlayerLimits = limits;
        // The animator goes on before the motion, which logs an error and takes no steps when it
        // finds none.
        var animator = go.AddComponent<Animator>();
        animator.Controller = Animator.LoadController("Player");
        player.PlayerMotion = go.AddComponent<PlayerMotion>();
        go.AddComponent<PlayerMovementController>();
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body is placed by the motion and not pushed about by
        // the physics.
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.85f;
        // Half of the 1.85 m height, so the capsule stands on the ground at the player's origin.
        capsule.Center = new Vector3(0f, 0.925f, 0f);
    }

    public Player Home(int i = 0) => Fixture.HomePlayer(i);

    public Player Away(int i = 0) => Fixture.AwayPlayer(i);

    public static PlayerMotion Motion(Player p) => p.GetComponent<PlayerMotion>()!;

    public static PlayerMovementController Steering(Player p) => p.GetComponent<PlayerMovementController>()!;

    /// <summary>
    /// Pitch coordinates map to the X and Z axes, with height 0. Only the current facing and
    /// velocity are set: the desired ones keep their values and can move the player again on the
    /// next step.
    /// </summary>
    public static void Place(Player p, Vector2 position, Vector2 facing)
    {
        p.Transform.LocalPosition = new Vector3(position.X, 0f, position.Y);
        Motion(p).CurrentFacing = facing;
        Motion(p).CurrentVelocity = Vector2.Zero;
    }

    public void Dispose() => Fixture.Dispose();
}
