/*
 * Tests the ball through its modes (loose, frozen, held, thrown and kicked), its throws and kicks,
 * its flight prediction, its contacts and its link to the holder. BallFixture builds a ball from
 * the generator's template in a headless engine, with or without a pitch below; tests that need
 * teams and players use MatchFixture instead. A mode change sets the body's physics traits and
 * records when and where the mode began, and throws and kicks go through such a change before they
 * set the velocity. Contacts and predictions depend on frames, so many tests step the host between
 * an action and its check.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.Physics;
using Gainline.Game.Tests.MatchCore;
using Mode = DerirIvav.Ball.Mode;

namespace Gainline.Game.Tests.MatchBall;

/// <summary>A ball from the real template, optionally above a pitch tagged "Pitch".</summary>
internal sealed class BallFixture : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, hence before the constructor body makes its first
    /// GameObject, which needs a running engine.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly DerirIvav.Ball Ball;
    public readonly Rigidbody Body;

    /// <summary>
    /// Without a pitch the ball has nothing to land on, which keeps bounces out of tests about
    /// flight or mode. The position is set after generation, so a test's start point replaces
    /// whatever the generator chose.
    /// </summary>
    public BallFixture(Vector3 at, bool withPitch = true)
    {
        if (withPitch)
        {
            var pitch = new GameObject("Pitch") { Tag = "Pitch" };
            pitch.AddComponent<GroundCollider>();
        }
        var template = BallGenerator.CreateBallTemplate();
        var generator = new GameObject("Generators").AddComponent<BallGenerator>();
        generator.BallPrefab = template;
        Ball = generator.GenerateBall()!;
        Ball.Position = at;
        Body = Ball.GetComponent<Rigidbody>()!;
    }

    public void Dispose() => Host.Dispose();
}

public class BallTests
{
    [Theory]
    [InlineData(Mode.Loose, 30, false, CollisionDetectionMode.ContinuousDynamic, true, false, true)]
    [InlineData(Mode.Frozen, 30, true, CollisionDetectionMode.ContinuousSpeculative, false, false, true)]
    [InlineData(Mode.Held, 30, true, CollisionDetectionMode.ContinuousSpeculative, false, false, false)]
    [InlineData(Mode.Thrown, 27, false, CollisionDetectionMode.ContinuousDynamic, false, true, false)]
    [InlineData(Mode.Kicked, 27, false, CollisionDetectionMode.ContinuousDynamic, true, true, true)]
    public void EachModeAppliesItsTraitsToTheBody(Mode mode, int layer, bool kinematic, CollisionDetectionMode detection,
        bool drag, bool trail, bool chase)
    {
        using var f = new BallFixture(new Vector3(0, 1, 0));
        // The ball is first put into a different mode so that the tested one is really entered:
        // Loose comes from Frozen, the others from Loose.
        f.Ball.SetBallMode(mode == Mode.Loose ? Mode.Frozen : Mode.Loose);
        f.Ball.SetBallMode(mode);

        Assert.Equal(layer, f.Ball.GameObject.Layer);
        Assert.Equal(kinematic, f.Body.IsKinematic);
        Assert.Equal(detection, f.Body.CollisionDetectionMode);
        Assert.Equal(drag, f.Ball.FluidForce!.Enabled);
        Assert.Equal(trail, f.Ball.GetComponentInChildren<BallTrail>()!.Emitting);
        // These two rules belong to the mode itself and need no ball. Held is the one mode that
        // ignores players running into it.
        Assert.Equal(chase, mode.CanChaseBall());
        Assert.Equal(mode != Mode.Held, mode.RespondsToPlayerCollision());
    }

    [Fact]
    public void TheBallCarrierNeverKnocksTheBallAndOtherPlayersOnlyOnTheGround()
    {
        // The fixture is created for its side effects: the test then reads the collision matrix,
        // which belongs to the physics engine and not to any one ball.
        using var f = new BallFixture(Vector3.One, withPitch: false);
        Assert.True(Physics.GetIgnoreLayerCollision(BallExtensions.kFlightLayer, PlayerPossession.kBallCarrierLayer));
        Assert.True(Physics.GetIgnoreLayerCollision(BallExtensions.kGroundLayer, PlayerPossession.kBallCarrierLayer));
        Assert.True(Physics.GetIgnoreLayerCollision(BallExtensions.kFlightLayer, PlayerPossession.kPlayerLayer));
        Assert.False(Physics.GetIgnoreLayerCollision(BallExtensions.kGroundLayer, PlayerPossession.kPlayerLayer));
    }

    [Fact]
    public void SettingTheSameModeAgainKeepsTheModeHistoryButReappliesTheRest()
    {
        using var f = new BallFixture(new Vector3(0, 5, 0), withPitch: false);
        f.Ball.SetBallMode(Mode.Frozen);
        // Frames pass before the throw and again after it, so a start time or position wrongly
        // renewed by the second SetBallMode would differ from the saved one.
        f.Host.RunFrames(3);
        f.Ball.ThrowBall(new Vector3(0, 0, 10), 100f, 0f, targeted: true, targetPosition: new Vector3(0, 1, 10));
        var startTime = f.Ball.BallModeStartTime;
        var startPosition = f.Ball.BallModeStartPosition;
        f.Host.RunFrames(3);

        f.Ball.SetBallMode(Mode.Thrown);

        // Still Frozen, not Thrown: repeating a mode does not push it into the history. The target
        // flag and both velocities are cleared all the same, so a caller that sets the mode again
        // stops the ball.
        Assert.Equal(Mode.Frozen, f.Ball.PreviousBallMode);
        Assert.Equal(startTime, f.Ball.BallModeStartTime);
        Assert.Equal(startPosition, f.Ball.BallModeStartPosition);
        Assert.False(f.Ball.Targeted);
        Assert.Equal(Vector3.Zero, f.Body.Velocity);
        Assert.Equal(Vector3.Zero, f.Body.AngularVelocity);
        // Only Thrown keeps its target.
        Assert.Equal(new Vector3(0, 1, 10), f.Ball.ThrownTargetPosition);
        // A real change moves the history on and drops the target position.
        f.Ball.SetBallMode(Mode.Loose);
        Assert.Equal(Vector3.Zero, f.Ball.ThrownTargetPosition);
        Assert.Equal(Mode.Thrown, f.Ball.PreviousBallMode);
    }

    [Fact]
    public void TheKickSoundPlaysOnlyWhenKickedIsEntered()
    {
        using var f = new BallFixture(new Vector3(0, 1, 0), withPitch: false);
        var audio = f.Ball.GetComponent<AudioSource>()!;
        Assert.False(audio.IsPlaying);

        f.Ball.KickBallWithVelocity(KickEvent.KickType.Placed, new Vector3(0, 10, 20));
        Assert.True(audio.IsPlaying);
        // Stopping the sound by hand makes the next check meaningful: if the second kick played it
        // again, IsPlaying would be true. It stays silent because the ball goes from Kicked to
        // Kicked.
        audio.Stop();
        f.Ball.KickBallWithVelocity(KickEvent.KickType.Placed, new Vector3(0, 10, 20));
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void AKickLeavesExactlyTheGivenVelocityAndRecordsTheKick()
    {
        using var f = new BallFixture(new Vector3(0, 1, 0), withPitch: false);
        // The ball is already moving at 3 m/s along X, so a kick that added to the old velocity
        // would leave (4, 12, 18) instead of (1, 12, 18). The throw also sets a throw start that
        // the kick must clear.
        f.Ball.ThrowBall(new Vector3(3, 0, 0), 0f, 0f, false, Vector3.Zero);
        Assert.NotNull(f.Ball.LastThrowStartPosition);

        f.Ball.KickBallWithVelocity(KickEvent.KickType.Box, new Vector3(1, 12, 18), Vector3.Zero);

        Assert.True(Vector3.Distance(new Vector3(1, 12, 18), f.Body.Velocity) < 1e-4f, $"velocity {f.Body.Velocity}");
        Assert.Equal(KickEvent.KickType.Box, f.Ball.LastKickType);
        Assert.Null(f.Ball.LastThrowStartPosition);
        Assert.Equal(Mode.Kicked, f.Ball.BallMode);
    }

    [Fact]
    public void AThrowToATargetArrivesOnTimeAndACappedThrowStillReturnsTheUncappedTime()
    {
        using var f = new BallFixture(new Vector3(0, 1, 0), withPitch: false);
        var target = new Vector3(10, 1, 0);
        // 10 m at 10 m/s takes 1 s, and the cap of 100 does not bite. Start and target are both at
        // height 1, so the vertical speed has to make up exactly for gravity over that second.
        float t = f.Ball.ThrowBallToTarget(target, pitchLateralSpeed: 10f, maximumSpeed: 100f, targeted: true);
        Assert.Equal(1f, t, 4);
        Assert.True(f.Ball.Targeted);
        Assert.Equal(target, f.Ball.ThrownTargetPosition);
        var arrival = ProjectileHelpers.GetFuturePosition(f.Ball.Position, f.Body.Velocity, t);
        Assert.Equal(10f, arrival.X, 3);
        Assert.Equal(1f, arrival.Y, 3);

        // The time is 40 m / 20 m/s = 2 s, worked out before the cap. The ball then leaves at 5
        // m/s and will not be there after 2 s, so callers cannot take the returned time as an
        // arrival time once the cap applies.
        float capped = f.Ball.ThrowBallToTarget(new Vector3(40, 1, 0), 20f, maximumSpeed: 5f, targeted: false);
        Assert.Equal(2f, capped, 4);
        Assert.Equal(5f, f.Body.Velocity.Length(), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void AThrowWithoutGroundSpeedIsRefusedATimeInsteadOfDividingByZero(float speed)
    {
        using var f = new BallFixture(new Vector3(0, 1, 0), withPitch: false);
        // A time of 8 / 0 would be infinite and 8 / -2 negative. For both the method returns 0 and
        // still throws, with a finite velocity as long as the cap.
        float t = f.Ball.ThrowBallToTarget(new Vector3(0, 1, 8), speed, maximumSpeed: 12f, targeted: true);

        Assert.Equal(0f, t);
        Assert.True(float.IsFinite(f.Body.Velocity.Length()));
        Assert.Equal(12f, f.Body.Velocity.Length(), 3);
    }

    [Fact]
    public void FlightPredictionFollowsTheArcAndIsWorkedOutOncePerFrame()
    {
        using var f = new BallFixture(new Vector3(0, 1, 0), withPitch: false);
        // Starts a new frame, so that the prediction read below is worked out after the first
        // kick.
        f.Host.Step();
        f.Ball.KickBallWithVelocity(KickEvent.KickType.Placed, new Vector3(0, 10, 10));
        float g = -Physics.Gravity.Y;
        // The positive root of 1 + 10t - g t²/2 = 0, for a ball that leaves height 1 at 10 m/s
        // upwards. With g at 9.81 that is about 2.13 s, and at 10 m/s forwards the bounce lies
        // about 21.3 m away.
        float expected = (10f + MathF.Sqrt(100f + 2f * g * 1f)) / g;

        Assert.Equal(expected, f.Ball.TimeToProjectileBounce, 3);
        Assert.Equal(0f, f.Ball.NextBouncePosition.Y, 3);
        Assert.Equal(10f * expected, f.Ball.GetProjectileBouncePosition(out float time).Z, 2);
        Assert.Equal(expected, time, 3);

        // A second kick in the same frame is seen only in the next one.
        f.Ball.KickBallWithVelocity(KickEvent.KickType.Placed, new Vector3(0, 1, 10));
        // The old answer stands because the prediction is kept for the frame. Code that kicks and
        // then asks in the same frame gets the earlier flight if something had already asked.
        Assert.Equal(expected, f.Ball.TimeToProjectileBounce, 3);
        f.Host.Step();
        // Now the upward speed is 1 m/s, which gives about 0.56 s with g at 9.81.
        Assert.True(f.Ball.TimeToProjectileBounce < 1f);
        // NaN stands for a height the flight does not reach: this ball rises only about 5 cm above
        // its start. Comparisons with NaN are false, so callers should test for it explicitly.
        Assert.True(float.IsNaN(f.Ball.TimeToProjectileJumpingCatchHeight));
    }

    [Fact]
    public void APitchContactLoosensTheBallRecordsTheBounceAndSpinDragStaysCappedUntilAModeChange()
    {
        using var f = new BallFixture(new Vector3(2, 1.5f, -3));
        // Thrown straight down from 1.5 m, the ball is sure to meet the pitch within the second
        // that follows.
        f.Ball.ThrowBall(new Vector3(0, -1, 0), 0f, 0f, false, Vector3.Zero);
        f.Host.RunSeconds(1f);

        Assert.Equal(Mode.Loose, f.Ball.BallMode);
        Assert.Equal(1, f.Ball.CollidingWithPitchCount);
        // The bounce point is a pitch position, with world Z in its Y. The tolerance allows for a
        // little drift.
        Assert.True(Vector2.Distance(new Vector2(2, -3), f.Ball.LastBouncePosition) < 0.15f, $"bounce {f.Ball.LastBouncePosition}");
        Assert.True(f.Body.AngularDrag > 0f);

        // Set just under the cap so that a few frames of growth would pass it; the value must stop
        // at the cap exactly.
        f.Body.AngularDrag = DerirIvav.Ball.kMaximumAngularDrag - 0.01f;
        f.Host.RunFrames(5);
        Assert.Equal(DerirIvav.Ball.kMaximumAngularDrag, f.Body.AngularDrag);

        // The mode change takes the spin drag back to 0, so a later flight does not start with it.
        f.Ball.FreezeBall(resetForces: true);
        Assert.Equal(0f, f.Body.AngularDrag);
    }

    [Fact]
    public void WhileHeldAPlayerContactChangesNothingAndAPitchContactOnlyCounts()
    {
        using var f = new BallFixture(new Vector3(0, 1, 0), withPitch: false);
        f.Ball.SetBallMode(Mode.Held);
        f.Host.Step();
        var player = DropOnto(f, "Player", new Vector3(0, 2, 0));
        f.Host.RunSeconds(0.5f);
        // Guards the test itself: the body fell from 2 m and is still above 1, so it did touch the
        // held ball and the unchanged mode means something.
        Assert.True(player.Transform.Position.Y > 1f, "the player body should have landed on the ball");
        Assert.Equal(Mode.Held, f.Ball.BallMode);
        Assert.Equal(0, f.Ball.CollidingWithPitchCount);
        // Removed at once, so that the next body falls onto the ball and not onto this one.
        EngineObject.DestroyImmediate(player);

        DropOnto(f, "Pitch", new Vector3(0, 3, 0));
        int most = 0;
        for (int i = 0; i < 40; i++)
        {
            f.Host.Step();
            // The highest count is kept because the falling body may roll off, which would bring
            // the count back to 0 before the loop ends.
            most = Math.Max(most, f.Ball.CollidingWithPitchCount);
            Assert.Equal(Mode.Held, f.Ball.BallMode);
        }
        Assert.Equal(1, most);
    }

    [Fact]
    public void AFrozenBallStaysPinnedWhenAPlayerLiesOnIt()
    {
        using var f = new BallFixture(new Vector3(0, 0.2f, 0), withPitch: false);
        f.Ball.FreezeBall(resetForces: true);
        f.Host.Step();
        // Player bodies are moved by code, as the ball is while frozen: such pairs still report their contacts.
        var player = new GameObject("Player") { Tag = "Player", Layer = PlayerPossession.kPlayerLayer };
        // The player stands 0.3 m to the side with a radius of 0.4 m, so the capsule overlaps the
        // ball from the start.
        player.Transform.Position = new Vector3(0, 0, 0.3f);
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<CapsuleCollider>().Radius = 0.4f;
        f.Host.RunFrames(10);
        Assert.Equal(Mode.Frozen, f.Ball.BallMode);
    }

    /// <summary>
    /// Drops a small sphere that falls under gravity. The tag, also used as the name, decides
    /// whether the ball takes it for a player or the pitch; the layer stays at its default.
    /// </summary>
    private static GameObject DropOnto(BallFixture f, string tag, Vector3 from)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = from;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void TheFloorGuardKeepsAFreeBallAboveTheGround()
    {
        using var f = new BallFixture(new Vector3(0, 1, 0), withPitch: false);
        f.Ball.SetBallMode(Mode.Loose);
        f.Ball.Position = new Vector3(1, -2, 1);
        f.Host.Step();
        // The small margin leaves room for movement within the same step after the ball is lifted.
        Assert.True(f.Ball.Position.Y >= DerirIvav.Ball.kFloorHeight - 0.05f);

        // The guard leaves a held ball alone, so the position below ground stays as it was set.
        f.Ball.SetBallMode(Mode.Held);
        f.Ball.Position = new Vector3(1, -2, 1);
        f.Host.Step();
        Assert.Equal(-2f, f.Ball.Position.Y, 3);
    }

    [Fact]
    public void HolderChangesClearTheContestAndKeepThePreviousHolder()
    {
        using var m = new MatchFixture();
        // A contest is put in place by hand before each change of holder, so that its removal can
        // be seen.
        m.Match.CurrentBallCompetition = new BallCompetition(m.Match);
        m.GiveBall(m.HomePlayer(0));
        Assert.Null(m.Match.CurrentBallCompetition);
        Assert.Same(m.Home, m.Ball.PossessionTeam);
        Assert.Equal(Mode.Held, m.Ball.BallMode);

        m.Match.CurrentBallCompetition = new BallCompetition(m.Match);
        m.HomePlayer(0).PlayerPossession!.DepossessBall();
        Assert.Null(m.Match.CurrentBallCompetition);
        Assert.Null(m.Ball.PossessionPlayer);
        Assert.Same(m.HomePlayer(0), m.Ball.PreviousPossessionPlayer);
        // Losing the holder does not end the team's possession: the player becomes null but the
        // team stays.
        Assert.Same(m.Home, m.Ball.PossessionTeam);
        Assert.Equal(Mode.Loose, m.Ball.BallMode);

        m.GiveBall(m.AwayPlayer(1));
        // The ball passes straight from one holder to the next with no release between, and the
        // away player must still be recorded as the previous one.
        m.GiveBall(m.HomePlayer(2));
        Assert.Same(m.AwayPlayer(1), m.Ball.PreviousPossessionPlayer);
        Assert.True(m.Ball.IsHeldOnTheFull() == false);
    }

    [Fact]
    public void ADisabledHeldBallReportsItsOwnPositionAndNoVelocity()
    {
        using var m = new MatchFixture();
        m.HomePlayer(0).Transform.LocalPosition = new Vector3(5, 0, 7);
        m.PlaceBall(new Vector2(-3, 4));
        m.GiveBall(m.HomePlayer(0));
        // While held, the ball reports where its holder stands, (5, 7), and not the spot where it
        // was placed itself.
        Assert.Equal(new Vector2(5, 7), m.Ball.EffectivePitchPosition);

        var motion = m.HomePlayer(0).GameObject.AddComponent<PlayerMotion>();
        m.HomePlayer(0).PlayerMotion = motion;
        motion.CurrentPitchVelocity = new Vector2(2, 3);
        // The holder's pitch velocity (2, 3) becomes (2, 0, 3) in world space.
        Assert.Equal(new Vector3(2, 0, 3), m.Ball.EffectiveVelocity);

        // Disabling the ball cuts the link to the holder without ending possession, so its own
        // position shows again and the velocity is zero.
        m.Ball.Enabled = false;
        Assert.Equal(new Vector2(-3, 4), m.Ball.EffectivePitchPosition);
        Assert.Equal(Vector3.Zero, m.Ball.EffectiveVelocity);
    }

    [Fact]
    public void CopiesOfOneTemplateDoNotShareTheirPossessionEvents()
    {
        using var f = new BallFixture(Vector3.One, withPitch: false);
        var second = EngineObject.Instantiate(f.Ball);
        var heard = new List<Player>();
        second.OnBallPossessed.AddListener(heard.Add);
        // The null player is harmless here: had the copy shared the event, the list would hold one
        // null entry and no longer be empty.
        f.Ball.OnBallPossessed.Invoke(null!);
        Assert.Empty(heard);
        Assert.NotSame(f.Ball.OnBallPossessed, second.OnBallPossessed);
    }
}
