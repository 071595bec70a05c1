/*
 * Steps a PhysicsWorld through small scenes and checks what comes out: positions, velocities,
 * contact events and ray hits. Fixture owns one world and adds bodies and colliders to it; a test
 * then sets velocities, positions or forces, steps the world and reads back the body objects it
 * kept, which the world updates in place. World.Events covers the last step alone, so a test that
 * needs totals has to read it after every step. Expected numbers come from simple mechanics, often
 * with a margin for the step size.
 */
using System.Numerics;
using Gainline.Engine.Physics;

namespace Gainline.Engine.Tests.Physics;

/// <summary>The simulation on its own, without game objects.</summary>
public class PhysicsWorldTests
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second and the 1500-step runs last 30 s. Step counts
    /// and distances per step in the tests are worked out from it; changing it shifts them.
    /// </summary>
    private const float kDt = 0.02f;

    /// <summary>
    /// One world per fixture, so scenes cannot affect one another. The helpers hand back the very
    /// objects they add, which lets tests steer a body between steps and recognise a collider by
    /// reference in the events.
    /// </summary>
    private sealed class Fixture
    {
        public readonly PhysicsWorld World = new();

        /// <summary>
        /// The plane keeps its default pose, which the tests take as the surface y = 0 facing up. A
        /// ball of radius 0.11 is therefore expected to rest with its centre near 0.11.
        /// </summary>
        public ColliderProxy Ground(PhysicMaterial? material = null, int layer = 0)
        {
            var g = new ColliderProxy { Kind = ShapeKind.Plane, Material = material, Layer = layer };
            World.Add(g);
            return g;
        }

        /// <summary>
        /// Without a Body the collider is static. Size is the full edge length, not the half: a box
        /// at z = 10 with size 2 has its near face at z = 9.
        /// </summary>
        public ColliderProxy StaticBox(Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
        {
            var b = new ColliderProxy { Kind = ShapeKind.Box, Position = pos, Size = size, IsTrigger = trigger, Layer = layer };
            World.Add(b);
            return b;
        }

        /// <summary>
        /// The body and its collider are added separately and linked through Body, so the collider
        /// moves with the body. Continuous detection is the default because the fast-ball test
        /// relies on it; pass Discrete where tunnelling cannot matter.
        /// </summary>
        public (BodyState body, ColliderProxy collider) Ball(Vector3 pos, float radius = 0.11f, PhysicMaterial? material = null,
            CollisionDetectionMode mode = CollisionDetectionMode.ContinuousDynamic, int layer = 0, float mass = 0.43f)
        {
            var body = new BodyState { Position = pos, Mass = mass, DetectionMode = mode, AngularDrag = 0.05f };
            var c = new ColliderProxy { Kind = ShapeKind.Sphere, Radius = radius, Material = material, Layer = layer, Body = body };
            World.Add(body);
            World.Add(c);
            return (body, c);
        }

        /// <summary>A prolate ball: a capsule along its local z, as long as a rugby ball.</summary>
        public (BodyState body, ColliderProxy collider) RugbyBall(Vector3 pos, Quaternion rot, PhysicMaterial material)
        {
            var body = new BodyState { Position = pos, Rotation = rot, Mass = 0.43f, DetectionMode = CollisionDetectionMode.ContinuousDynamic };
            // Direction 2 selects the local z axis, so an identity rotation lays the ball flat
            // along z.
            var c = new ColliderProxy { Kind = ShapeKind.Capsule, Radius = 0.095f, Height = 0.29f, Direction = 2, Material = material, Body = body };
            World.Add(body);
            World.Add(c);
            return (body, c);
        }

        /// <summary>
        /// Afterwards World.Events describes only the final step; events of the earlier ones are
        /// gone.
        /// </summary>
        public void Steps(int n) { for (int i = 0; i < n; i++) World.Step(kDt); }

        /// <summary>
        /// Counts the events of the last step that match both phase and trigger flag. Add the
        /// results up step by step for a total over a run.
        /// </summary>
        public int Count(ContactPhase phase, bool trigger)
        {
            int k = 0;
            foreach (var e in World.Events) if (e.Phase == phase && e.Pair.IsTrigger == trigger) k++;
            return k;
        }
    }

    /// <summary>Heights of the peaks after each bounce, and whether the body settled.</summary>
    private static List<float> BouncePeaks(Fixture f, BodyState body, int steps, out bool rested)
    {
        // A peak is the last height before the first lower one that follows a rise: heights 3.0,
        // 3.1, 3.05 record 3.1. The opening drop records nothing, since rising starts false.
        var peaks = new List<float>();
        float last = body.Position.Y;
        bool rising = false;
        int still = 0;
        for (int i = 0; i < steps; i++)
        {
            f.World.Step(kDt);
            float y = body.Position.Y;
            // Equal heights take neither branch and leave rising as it is, so a flat top still
            // yields its one peak on the way down.
            if (y > last) rising = true;
            else if (rising && y < last) { peaks.Add(last); rising = false; }
            last = y;
            // Any faster step restarts the count, so the brief slow moment at the top of a bounce
            // does not pass for rest.
            still = body.Velocity.Length() < 0.02f ? still + 1 : 0;
        }
        // Needs at least 51 slow steps in a row at the very end of the run, just over a second.
        rested = still > 50;
        return peaks;
    }

    [Fact]
    public void BallDroppedFromTenMetresBouncesLowerEachTimeAndRests()
    {
        var f = new Fixture();
        // Ball and ground share one material, so the pair's bounciness is 0.7 whether the two
        // values are averaged or the smaller or larger is taken.
        var bouncy = new PhysicMaterial { Bounciness = 0.7f };
        f.Ground(bouncy);
        var (ball, _) = f.Ball(new Vector3(0, 10, 0), material: bouncy);

        // The centre falls 9.89 m before touching. Speed times 0.7 means height times 0.49, so the
        // first peak should lie near 0.11 + 4.85 = 4.96, well inside the range checked below.
        var peaks = BouncePeaks(f, ball, 1500, out bool rested);

        // Also keeps the later use of peaks[0] from failing on an empty list.
        Assert.True(peaks.Count >= 3, $"expected several bounces, saw peaks {string.Join(", ", peaks)}");
        for (int i = 1; i < peaks.Count; i++)
            Assert.True(peaks[i] < peaks[i - 1], $"peak {i} at {peaks[i]} is not below {peaks[i - 1]}");
        // restitution 0.7 keeps about half of the height
        Assert.InRange(peaks[0], 3.5f, 6.5f);
        Assert.True(rested, $"ball still moving at {ball.Velocity}");
        // Resting means the centre sits one radius, 0.11, above the plane, with a centimetre of
        // slack either way.
        Assert.InRange(ball.Position.Y, 0.1f, 0.12f);
    }

    [Fact]
    public void RugbyBallBouncesLowerThanASphereAndRollsToRest()
    {
        var material = new PhysicMaterial { Bounciness = 0.6f, DynamicFriction = 0.5f, StaticFriction = 0.5f };
        var sphereWorld = new Fixture();
        sphereWorld.Ground(material);
        // Same radius, material and drop height as the rugby ball, which leaves the shape, its
        // tilt and its motion as the difference.
        var (sphere, _) = sphereWorld.Ball(new Vector3(0, 5, 0), 0.095f, material);
        float spherePeak = BouncePeaks(sphereWorld, sphere, 200, out _)[0];

        var rugby = new Fixture();
        rugby.Ground(material);
        // About 34 degrees of tilt brings one end down first. The ground then pushes off the line
        // through the centre, and part of the bounce goes into spin instead of height.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        var (ball, _) = rugby.RugbyBall(new Vector3(0, 5, 0), tilt, material);
        ball.Velocity = new Vector3(0, 0, 3f);
        var peaks = BouncePeaks(rugby, ball, 200, out _);
        Assert.True(peaks[0] < spherePeak, $"rugby ball peaked at {peaks[0]}, the sphere at {spherePeak}");

        // with the rolling resistance the ball applies on the pitch it comes to rest
        ball.AngularDrag = 5f;
        ball.Drag = 0.1f;
        // Carries on from where the first 200 steps left the ball, now with more drag. The peaks
        // are of no interest this time, only the rest flag.
        BouncePeaks(rugby, ball, 1500, out bool rested);
        Assert.True(rested, $"still moving at {ball.Velocity} spinning {ball.AngularVelocity}");
        // Lying on its side, the ball has its centre one radius up, at 0.095. The wide range
        // allows for other resting poses but rules out sinking in or hovering.
        Assert.InRange(ball.Position.Y, 0.05f, 0.2f);
    }

    [Theory]
    [InlineData(false)] // the ground plane
    [InlineData(true)]  // a thin solid slab
    public void FiftyMetresPerSecondIntoTheGroundDoesNotPassThrough(bool slab)
    {
        var f = new Fixture();
        // The slab's top face is at -0.05 + 0.05 = 0, level with the plane, so both cases share
        // the same limits.
        if (slab) f.StaticBox(new Vector3(0, -0.05f, 0), new Vector3(100, 0.1f, 100));
        else f.Ground();
        var (ball, _) = f.Ball(new Vector3(0, 3, 0));
        // At 50 m/s the ball covers 1 m a step, about 0.94 m of it downwards, while the slab is
        // 0.1 m thick. Looking only at positions at the end of each step could miss the slab
        // altogether.
        ball.Velocity = Vector3.Normalize(new Vector3(0.3f, -1, 0.2f)) * 50f;

        float lowest = float.MaxValue;
        int enters = 0;
        for (int i = 0; i < 100; i++)
        {
            f.World.Step(kDt);
            // Tracked after every step, because a ball that sank deep and was pushed out again
            // would look fine at the end.
            lowest = MathF.Min(lowest, ball.Position.Y);
            enters += f.Count(ContactPhase.Enter, false);
        }
        Assert.True(lowest > 0.05f, $"ball centre reached {lowest}");
        // At least one rather than exactly one, since a ball that bounces may enter contact again.
        Assert.True(enters >= 1, "no contact was reported");
    }

    [Fact]
    public void BodyPassingThroughATriggerEntersAndExitsOnce()
    {
        var f = new Fixture();
        var box = f.StaticBox(new Vector3(0, 0, 5), new Vector3(4, 4, 2), trigger: true);
        // Discrete detection is enough here: the ball moves 0.1 m a step and the trigger is 2 m
        // deep.
        var (ball, collider) = f.Ball(new Vector3(0, 0, 0), mode: CollisionDetectionMode.Discrete);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 0, 5);

        int enter = 0, stay = 0, exit = 0;
        // In 150 steps the ball travels 15 m, from z = 0 through the box between z = 4 and z = 6
        // and far beyond, so the exit falls within the run.
        for (int i = 0; i < 150; i++)
        {
            f.World.Step(kDt);
            foreach (var e in f.World.Events)
            {
                Assert.True(e.Pair.IsTrigger);
                // Accepts the box on either side of the pair, as the test does not depend on which
                // collider comes out as A.
                Assert.Same(box, e.Pair.A == box ? e.Pair.A : e.Pair.B);
                Assert.Same(collider, e.Pair.A == collider ? e.Pair.A : e.Pair.B);
                if (e.Phase == ContactPhase.Enter) enter++;
                else if (e.Phase == ContactPhase.Stay) stay++;
                else exit++;
            }
        }
        Assert.Equal(1, enter);
        Assert.Equal(1, exit);
        Assert.InRange(stay, 10, 30); // 2.22 m of overlap at 0.1 m a step
        // a trigger does not push
        Assert.Equal(5f, ball.Velocity.Z, 3);
    }

    [Fact]
    public void IgnoredLayerPairHasNoContactAndCanChangeAtRunTime()
    {
        var f = new Fixture();
        f.Ground(layer: 8);
        var (ball, collider) = f.Ball(new Vector3(0, 2, 0), layer: 30);
        // Set as (30, 8) but read back as (8, 30), which pins the rule that the order of the two
        // layers does not matter.
        f.World.IgnoreLayerCollision(30, 8, true);
        Assert.True(f.World.GetIgnoreLayerCollision(8, 30));

        int contacts = 0;
        // Sums events of every phase after each step, so even a single stray Exit would fail the
        // check.
        for (int i = 0; i < 50; i++) { f.World.Step(kDt); contacts += f.World.Events.Length; }
        Assert.Equal(0, contacts);
        Assert.True(ball.Position.Y < -1f, "the ball should have fallen through the ignored ground");

        // moved to a colliding layer the ground pushes it back up and reports
        collider.Layer = 27;
        // The ball is already more than a metre below the surface, so a contact here shows that
        // the plane acts as a solid half-space and not as a thin sheet. Only the fifth step's
        // events are counted, and the contact may be new or continuing.
        f.Steps(5);
        Assert.True(f.Count(ContactPhase.Stay, false) + f.Count(ContactPhase.Enter, false) > 0);
        // Layers run from 0 to 31, one for each bit of a 32-bit mask, so 32 is the first value
        // rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.IgnoreLayerCollision(32, 0, true));
    }

    [Fact]
    public void KinematicCapsulesMovedByCodeStillReportContactsAndTriggers()
    {
        var f = new Fixture();
        var area = f.StaticBox(new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var a = new BodyState { IsKinematic = true, Position = new Vector3(0, 0, 0) };
        var b = new BodyState { IsKinematic = true, Position = new Vector3(3, 0, 0) };
        // The centre offset of 0.925 is half the height, which puts the body's position at the
        // feet, as with a player standing on the ground.
        var ca = new ColliderProxy { Kind = ShapeKind.Capsule, Radius = 0.35f, Height = 1.85f, Center = new Vector3(0, 0.925f, 0), Body = a };
        var cb = new ColliderProxy { Kind = ShapeKind.Capsule, Radius = 0.35f, Height = 1.85f, Center = new Vector3(0, 0.925f, 0), Body = b };
        f.World.Add(a); f.World.Add(b); f.World.Add(ca); f.World.Add(cb);

        bool touched = false, inArea = false;
        // The first capsule ends at x = 4. It meets the second when 0.7 apart, at about x = 2.3,
        // and reaches the area's face at x = 4 once it stands past 3.65. The second, at x = 3,
        // does not reach the area by itself.
        for (int i = 0; i < 40; i++)
        {
            a.Position += new Vector3(0.1f, 0, 0); // moved by code, as players are
            f.World.Step(kDt);
            foreach (var e in f.World.Events)
            {
                // The normal is checked at first touch only. Later the first capsule passes
                // through the second, and the direction between them turns round.
                if (e.Phase != ContactPhase.Enter) continue;
                // Expects the collider added first as A. The normal runs from A to B, so with ca
                // on the left it must point along +x.
                if (!e.Pair.IsTrigger && e.Pair.A == ca && e.Pair.B == cb)
                {
                    touched = true;
                    Assert.Equal(1f, e.Pair.Manifold.Normal.X, 3);
                }
                if (e.Pair.IsTrigger && (e.Pair.A == area || e.Pair.B == area)) inArea = true;
            }
        }
        Assert.True(touched);
        Assert.True(inArea);
        Assert.Equal(3f, b.Position.X); // kinematic bodies are never pushed
    }

    [Fact]
    public void BodiesOvertakingOneAnotherAlongTheSweepAxisMeetEveryNeighbourTheyOverlap()
    {
        // Kinematic trigger spheres sliding along x at different speeds, two of them level at the start: the sweep
        // order changes from step to step and holds ties.
        var f = new Fixture();
        var spheres = new List<(BodyState body, ColliderProxy collider, float speed)>();
        for (int i = 0; i < 7; i++)
        {
            // Neighbours start 0.8 apart with a diameter of 1, so overlaps exist from the first
            // step. The fifth sphere is placed level with the fourth to give the tie.
            var body = new BodyState { IsKinematic = true, Position = new Vector3(i == 4 ? 2.4f : i * 0.8f, 0, 0) };
            var c = new ColliderProxy { Kind = ShapeKind.Sphere, Radius = 0.5f, IsTrigger = true, Body = body };
            f.World.Add(body);
            f.World.Add(c);
            // The remainder picks left, still or right, and the index scales the speed: -0.04, 0,
            // 0.12, -0.16, 0, 0.24 and -0.28 m a step. Faster spheres thus overtake slower ones
            // and others cross head on.
            spheres.Add((body, c, (i % 3 - 1) * 0.04f * (i + 1)));
        }
        int meetings = 0;
        for (int step = 0; step < 80; step++)
        {
            foreach (var (body, _, speed) in spheres) body.Position += new Vector3(speed, 0, 0);
            f.World.Step(kDt);
            // Built afresh each step from Enter and Stay, so a pair that overlaps has to be
            // reported on every step, not just the first.
            var touching = new HashSet<(ColliderProxy, ColliderProxy)>();
            foreach (var e in f.World.Events)
                if (e.Phase != ContactPhase.Exit) touching.Add((e.Pair.A, e.Pair.B));
            // Checks all 21 pairs against plain distance along x, which is exact here because y
            // and z stay 0.
            for (int i = 0; i < spheres.Count; i++)
                for (int j = i + 1; j < spheres.Count; j++)
                {
                    float apart = MathF.Abs(spheres[i].body.Position.X - spheres[j].body.Position.X);
                    if (MathF.Abs(apart - 1f) < 0.02f) continue; // just touching: either way
                    var (a, b) = (spheres[i].collider, spheres[j].collider);
                    bool met = touching.Contains((a, b)) || touching.Contains((b, a));
                    // Reads as met == (apart < 1f), since < binds tighter than ==. Missed pairs
                    // and false meetings both fail.
                    Assert.True(met == apart < 1f, $"step {step}: spheres {i} and {j} {apart} m apart, met {met}");
                    if (met) meetings++;
                }
        }
        // Keeps the test from passing on spheres that hardly ever meet.
        Assert.True(meetings > 100);
    }

    [Fact]
    public void RaycastSeesTriggersOnlyWhenAsked()
    {
        var f = new Fixture();
        // Along the ray from the origin the trigger spans z = 4 to 6 and the wall z = 9 to 11, so
        // the trigger hides the wall unless triggers are skipped. The mask ~0 lets every layer
        // through.
        var trigger = f.StaticBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true, layer: 26);
        var wall = f.StaticBox(new Vector3(0, 0, 10), new Vector3(2, 2, 2), layer: 3);

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100, ~0, QueryTriggerInteraction.Collide, out var hit));
        Assert.Same(trigger, hit.Proxy);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.Z, 4);

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100, ~0, QueryTriggerInteraction.Ignore, out hit));
        Assert.Same(wall, hit.Proxy);
        Assert.Equal(new Vector3(0, 0, 9), hit.Point);

        // UseGlobal takes its answer from this flag; Collide and Ignore above state theirs
        // outright.
        f.World.QueriesHitTriggers = false;
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100, ~0, QueryTriggerInteraction.UseGlobal, out hit));
        Assert.Same(wall, hit.Proxy);

        // Clearing bit 3 removes the wall's layer and Ignore removes the trigger, so nothing is
        // left to hit.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100, ~(1 << 3), QueryTriggerInteraction.Ignore, out _));
        // The wall's face is 9 m away, beyond the 8.5 m limit.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 8.5f, ~0, QueryTriggerInteraction.Ignore, out _));

        var all = new RayHitInfo[4];
        // Shot from the far side, the ray meets the wall at 9 m and the trigger at 14 m. Nearest
        // comes first even though the trigger was added first. The return value is the number of
        // entries filled, here 2 of 4.
        int n = f.World.RaycastAll(new Vector3(0, 0, 20), -Vector3.UnitZ, 100, ~0, QueryTriggerInteraction.Collide, all);
        Assert.Equal(2, n);
        Assert.Same(wall, all[0].Proxy);
        Assert.Same(trigger, all[1].Proxy);
    }

    [Fact]
    public void SameInputsGiveTheSameResult()
    {
        // Static, so it cannot capture anything from the test: both runs share no objects and
        // build their worlds from the same numbers in the same order.
        static (Vector3, Quaternion, Vector3) Run()
        {
            var f = new Fixture();
            var m = new PhysicMaterial { Bounciness = 0.5f };
            f.Ground(m);
            var (ball, _) = f.RugbyBall(new Vector3(0, 2, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, 0.1f), m);
            ball.Velocity = new Vector3(4, 6, 12);
            ball.AngularVelocity = new Vector3(3, 1, 0);
            for (int i = 0; i < 10; i++)
            {
                // Ten standing capsules in a row at z = 8, from x = -5 to x = 4.
                var b = new BodyState { IsKinematic = true, Position = new Vector3(i - 5, 0, 8) };
                f.World.Add(b);
                f.World.Add(new ColliderProxy { Kind = ShapeKind.Capsule, Radius = 0.35f, Height = 1.85f, Center = new Vector3(0, 0.925f, 0), Body = b });
            }
            f.Steps(300);
            return (ball.Position, ball.Rotation, ball.Velocity);
        }
        // Compares the tuples without tolerance, so a difference in the last bit of a single float
        // fails. Work whose order can vary between runs would show up here.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]           // F dt / m over one step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]    // a dt
    [InlineData(ForceMode.Impulse, 10f, 5f)]           // J / m
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float amount, float expected)
    {
        // Mass 2 makes the modes that divide by mass differ from those that do not: Force gives 10
        // * 0.02 / 2 = 0.1 and Acceleration 10 * 0.02 = 0.2.
        var body = new BodyState { Mass = 2f, UseGravity = false, AngularDrag = 0f };
        var w = new PhysicsWorld();
        w.Add(body);
        body.AddForce(new Vector3(amount, 0, 0), mode);
        w.Step(kDt);
        Assert.Equal(expected, body.Velocity.X, 4);
        // forces last one step only
        w.Step(kDt);
        // A force kept for the second step would double the first case to 0.2.
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void ImpulseOffCentreSpinsTheBodyAndAngularSpeedIsCapped()
    {
        var f = new Fixture();
        var (ball, _) = f.Ball(Vector3.Zero, 0.1f, mass: 1f);
        ball.UseGravity = false;
        ball.AngularDrag = 0f;
        // Raised well above the expected 25 rad/s so that the cap plays no part until it is
        // lowered further down.
        ball.MaxAngularVelocity = 400f;
        // The lever arm (0, 0.1, 0) crossed with the impulse (0, 0, 1) gives (0.1, 0, 0). Both
        // velocities are checked before any step, so an impulse has to act at once.
        ball.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0, 0.1f, 0), ForceMode.Impulse);
        Assert.Equal(1f, ball.Velocity.Z, 4);
        // I = 0.4 m r^2 = 0.004: torque 0.1 about +x gives 25 rad/s
        Assert.Equal(25f, ball.AngularVelocity.X, 3);
        // Lowering the limit below the present spin; the next step must bring 25 down to 7.
        ball.MaxAngularVelocity = 7f;
        f.World.Step(kDt);
        Assert.Equal(7f, ball.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void SpinTurnsTheBodyByAngularSpeedTimesTime()
    {
        // 50 pi is about 157 rad/s, a quarter turn per 0.01 s step, so the cap is lifted out of
        // the way. At such angles a first-order rotation update falls short, turning about 76
        // degrees instead of 90, which the checks would catch.
        var body = new BodyState { UseGravity = false, AngularDrag = 0f, MaxAngularVelocity = 400f, AngularVelocity = new Vector3(0, 50f * MathF.PI, 0) };
        var w = new PhysicsWorld();
        w.Add(body);
        for (int i = 0; i < 50; i++) w.Step(0.01f); // half a second at 25 turns a second: 12.5 turns
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.Equal(0f, forward.X, 3);
        Assert.Equal(-1f, forward.Z, 3);
        w.Step(0.01f); // a quarter turn more: +z would go to +x, so -z goes to -x
        forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.Equal(-1f, forward.X, 3);
    }

    [Fact]
    public void PlayerRunningIntoABallPushesItAheadWithoutPressingItIntoTheGround()
    {
        var f = new Fixture();
        f.Ground();
        var player = new BodyState { IsKinematic = true, Position = new Vector3(-2, 0, 0) };
        f.World.Add(player);
        // The round lower end has its centre 0.35 up, the ball's is at 0.11. The capsule therefore
        // leans over the ball at the touch, and a push along that normal alone would also drive it
        // downwards.
        f.World.Add(new ColliderProxy { Kind = ShapeKind.Capsule, Radius = 0.35f, Height = 1.85f, Center = new Vector3(0, 0.925f, 0), Body = player });
        var (ball, _) = f.Ball(new Vector3(0, 0.11f, 0));

        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            // Sets a target for the step to move to instead of writing Position directly. It is
            // taken from the current position each time, so the player advances 0.1 m a step and 5
            // m in all, past the ball's starting place.
            player.MoveTarget = player.Position + new Vector3(0.1f, 0, 0); // 5 m/s
            player.HasMoveTarget = true;
            f.World.Step(kDt);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        Assert.True(lowest > 0.1f, $"ball centre went down to {lowest}");
        // At touch the centres are about 0.39 m apart along x (0.46 between centres, 0.24 of
        // height), so 0.3 leaves some slack while still failing a ball that was run over.
        Assert.True(ball.Position.X > player.Position.X + 0.3f, $"ball at {ball.Position.X}, player at {player.Position.X}");
    }
}
