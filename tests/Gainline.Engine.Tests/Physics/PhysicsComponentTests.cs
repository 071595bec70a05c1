/*
 * Builds small scenes of balls, players, triggers and a ground plane, runs them through a
 * HeadlessHost and checks motion, contact events and queries. The helpers Pitch, Ball and Player
 * create tagged objects, and a Recorder component writes the callbacks it receives into a list of
 * strings that the tests count. Contacts and trigger events arise while the host steps, so a test
 * changes the scene, runs some frames and then reads the list. Queries go through the PhysicsApi
 * alias, because the plain name Physics means this test namespace; they see moved transforms only
 * after a step or SyncTransforms.
 */
using System.Numerics;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;
using Gainline.Engine.Tests.Core;
using PhysicsApi = Gainline.Engine.Physics.Physics;

namespace Gainline.Engine.Tests.Physics;

/// <summary>Rigid bodies and colliders on game objects, stepped by the engine loop.</summary>
public class PhysicsComponentTests
{
    /// <summary>
    /// Entries combine the event with the other object's tag, so tests can match whole strings.
    /// Instantiate copies the list's entries too, which a test on a copied object has to allow for.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler, ICollisionHandler
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Holds contact 0 of the latest enter, not of the first one ever: each new enter
        /// overwrites both this and the normal.
        /// </summary>
        public Vector3 FirstPoint;
        public Vector3 FirstNormal;

        public void OnTriggerEnter(Collider other) => Log.Add("trigger enter " + other.Tag);
        public void OnTriggerExit(Collider other) => Log.Add("trigger exit " + other.Tag);

        public void OnCollisionEnter(Collision c)
        {
            Log.Add("enter " + c.Tag);
            FirstPoint = c.GetContact(0).Point;
            FirstNormal = c.GetContact(0).Normal;
        }

        /// <summary>
        /// The contact count becomes part of the entry. A finished contact has none left, which is
        /// why tests look for "exit Pitch 0".
        /// </summary>
        public void OnCollisionExit(Collision c) => Log.Add("exit " + c.Tag + " " + c.ContactCount);

        public int Count(string entry) => Log.Count(e => e == entry);
    }

    private static GameObject Pitch()
    {
        var go = new GameObject("Pitch") { Tag = "Pitch" };
        go.AddComponent<GroundCollider>();
        return go;
    }

    /// <summary>
    /// The position is the ball's centre, so a ball placed at y = 0.11, its radius, starts out
    /// touching the pitch. The recorder is added last and hears the events of the collider on the
    /// same object.
    /// </summary>
    private static (GameObject go, Rigidbody body, Recorder rec) Ball(Vector3 at)
    {
        var go = new GameObject("Ball") { Tag = "Ball", Layer = 30 };
        go.Transform.Position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.11f;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.43f;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return (go, body, go.AddComponent<Recorder>());
    }

    /// <summary>
    /// The centre at 0.925 is half the height of 1.85, which puts the object's position at the
    /// feet. The body is kinematic, so it goes only where code moves it.
    /// </summary>
    private static Rigidbody Player(string name, Vector3 at, int layer = 31)
    {
        var go = new GameObject(name) { Tag = "Player", Layer = layer };
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.85f;
        capsule.Center = new Vector3(0, 0.925f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    [Fact]
    public void FallingBallTouchesThePitchOnceWithAContactUnderItAndTheTransformFollows()
    {
        using var host = new HeadlessHost();
        Pitch();
        var (go, body, rec) = Ball(new Vector3(3, 2, -4));

        host.RunSeconds(3);

        // The ball lies on the pitch for much of the three seconds, and neither resting nor
        // settling may raise a second enter or an exit.
        Assert.Equal(1, rec.Count("enter Pitch"));
        Assert.Equal(0, rec.Count("exit Pitch 0"));
        Assert.Equal(3f, rec.FirstPoint.X, 2);
        Assert.Equal(-4f, rec.FirstPoint.Z, 2);
        Assert.Equal(0f, rec.FirstPoint.Y, 1);
        // The normal points away from the other object towards the one that receives the event,
        // here straight up from the pitch.
        Assert.Equal(Vector3.UnitY, rec.FirstNormal);
        // The range around the radius of 0.11 leaves room for the ball to settle slightly into the
        // ground.
        Assert.InRange(go.Transform.Position.Y, 0.1f, 0.115f);
        Assert.Equal(body.Position, go.Transform.Position);
    }

    [Fact]
    public void HandlersAddedOrRemovedDuringAContactAreHeardOrDropped()
    {
        using var host = new HeadlessHost();
        Pitch();
        var (go, body, rec) = Ball(new Vector3(0, 0.11f, 0));
        host.RunFrames(10);
        // This recorder arrives after the enter was raised. It must still hear the exit, while the
        // one destroyed next must not.
        var late = go.AddComponent<Recorder>();
        EngineObject.Destroy(rec);
        host.RunFrames(2);

        // Multiplying by the mass cancels it out, so the velocity changes by (0, 8, 20) whatever
        // the ball weighs.
        body.AddForce(new Vector3(0, 8, 20) * body.Mass, ForceMode.Impulse);
        host.RunFrames(20);
        Assert.Equal(1, late.Count("exit Pitch 0"));
        // The destroyed recorder is still an ordinary object in memory, so its list can be read.
        Assert.Equal(0, rec.Count("exit Pitch 0"));
    }

    // Adds a recorder to its own object at the first contact it hears, while the contact's handlers are being called.
    private sealed class AddsRecorderOnContact : Component, ICollisionHandler
    {
        public Recorder? Added;

        /// <summary>
        /// The assignment evaluates its right side only while Added is null, so later contacts add
        /// no further recorder.
        /// </summary>
        public void OnCollisionEnter(Collision c) => Added ??= GameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void AHandlerAddedByAnotherDuringAContactHearsOnlyTheNextOne()
    {
        using var host = new HeadlessHost();
        Pitch();
        // The ball starts above the ground so that all handlers are in place before the contact.
        // Their order is this recorder, the adder, then the last recorder, which puts one listener
        // on either side of the change.
        var (go, body, after) = Ball(new Vector3(0, 0.3f, 0));
        var adder = go.AddComponent<AddsRecorderOnContact>();
        var last = go.AddComponent<Recorder>();
        host.RunFrames(30);
        Assert.NotNull(adder.Added);
        // Handlers there at the contact each hear it once, the one added during it none of it.
        Assert.Equal(1, after.Count("enter Pitch"));
        Assert.Equal(1, last.Count("enter Pitch"));
        // A call loop that reads the live handler list would reach the new component and give 1
        // here.
        Assert.Equal(0, adder.Added!.Count("enter Pitch"));

        body.AddForce(new Vector3(0, 8, 20) * body.Mass, ForceMode.Impulse);
        host.RunFrames(20);
        // By the time of the kick the added recorder is a regular listener and hears the end of
        // the same contact.
        Assert.Equal(1, adder.Added.Count("exit Pitch 0"));
        Assert.Equal(1, last.Count("exit Pitch 0"));
    }

    [Fact]
    public void KickedBallLeavesThePitchWithExitAndComesBack()
    {
        using var host = new HeadlessHost();
        Pitch();
        var (_, body, rec) = Ball(new Vector3(0, 0.11f, 0));
        host.RunFrames(10);
        Assert.Equal(1, rec.Count("enter Pitch"));

        body.AddForce(new Vector3(0, 8, 20) * body.Mass, ForceMode.Impulse);
        Assert.Equal(20f, body.Velocity.Z, 3); // an impulse changes the velocity at once
        host.RunFrames(20);
        Assert.Equal(1, rec.Count("exit Pitch 0"));
        host.RunSeconds(3);
        // The ball may bounce on its return, so the number of enters is at least two, not exactly
        // two.
        Assert.True(rec.Count("enter Pitch") >= 2);
    }

    [Fact]
    public void BallRunningThroughATaggedAreaEntersAndLeavesItOnce()
    {
        using var host = new HeadlessHost();
        var area = new GameObject("Touch") { Tag = "Touch" };
        // With a depth of 4 around z = 10, the area spans z from 8 to 12. The ball at 10 units a
        // second is through it well before the run ends.
        area.Transform.Position = new Vector3(0, 1, 10);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 2, 4);
        box.IsTrigger = true;
        var (_, body, rec) = Ball(new Vector3(0, 1, 0));
        // Without gravity the ball keeps its height of 1 and crosses the middle of the area
        // instead of dropping to the ground.
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10);

        host.RunSeconds(2.5f);

        // The whole list is compared, so a repeated event or a solid collision with the trigger
        // would fail as well.
        Assert.Equal(new[] { "trigger enter Touch", "trigger exit Touch" }, rec.Log);
    }

    [Fact]
    public void PlayersMovedByCodeTouchEachOtherAndTheBallAndHonourTheirLayers()
    {
        using var host = new HeadlessHost();
        Pitch();
        var a = Player("A", new Vector3(0, 0, 0));
        var b = Player("B", new Vector3(2, 0, 0), layer: 29);
        var recA = a.GameObject.AddComponent<Recorder>();
        var recB = b.GameObject.AddComponent<Recorder>();

        // A covers 30 times 0.05 = 1.5 of the 2 units between them. The capsules touch once the
        // distance falls below 0.35 + 0.35 = 0.7, at about the 26th step, and still overlap at the
        // end.
        for (int i = 0; i < 30; i++)
        {
            a.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.Equal(1, recA.Count("enter Player"));
        Assert.Equal(1, recB.Count("enter Player"));
        Assert.Equal(-1f, recA.FirstNormal.X, 3); // pushed back towards where it came from
        Assert.Equal(1f, recB.FirstNormal.X, 3);
        Assert.Equal(0, recA.Count("enter Pitch")); // code-moved bodies raise nothing against static scenery

        // carrier switch at run time: with the pair ignored the contact ends
        PhysicsApi.IgnoreLayerCollision(31, 29);
        // Nobody moves here: the overlap remains, and only the layer rule ends the contact.
        host.Step();
        host.Step();
        Assert.Equal(1, recA.Count("exit Player 0"));
        // B leaves the ignored pair while the rule for 31 and 29 still stands. The unchanged
        // overlap then counts as a new contact, hence the second enter.
        b.GameObject.Layer = 31;
        host.Step();
        host.Step();
        Assert.Equal(2, recA.Count("enter Player"));
    }

    [Fact]
    public void ColliderOnAChildMovesWithItsBody()
    {
        using var host = new HeadlessHost();
        Pitch();
        var root = new GameObject("Crate");
        root.Transform.Position = new Vector3(0, 3, 0);
        var child = new GameObject("Shape", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = root.AddComponent<Rigidbody>();
        // With no spin allowed the crate stays upright. If it tipped, the offset sphere would
        // swing round and the expected heights would not hold.
        body.MaxAngularVelocity = 0f;
        var rec = root.AddComponent<Recorder>();

        host.RunSeconds(3);

        // The collider sits on the child, yet the event reaches the recorder on the object that
        // carries the body.
        Assert.Equal(1, rec.Count("enter Pitch"));
        Assert.InRange(child.Transform.Position.Y, 0.24f, 0.26f);
        // The sphere rests with its centre at its radius of 0.25, and the root is 0.5 above it, at
        // 0.75.
        Assert.InRange(root.Transform.Position.Y, 0.74f, 0.76f);
    }

    [Fact]
    public void QueriesReportObjectAndLayerAndSeeMovedTransformsOnceSynced()
    {
        using var host = new HeadlessHost();
        Pitch();
        var post = new GameObject("Post") { Layer = 5 };
        post.Transform.Position = new Vector3(0, 0, 20);
        var capsule = post.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.1f;
        capsule.Height = 10f;
        var goal = new GameObject("GoalScore") { Layer = 26 };
        goal.Transform.Position = new Vector3(0, 5, 30);
        var volume = goal.AddComponent<BoxCollider>();
        volume.Size = new Vector3(6, 10, 1);
        volume.IsTrigger = true;

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(post, hit.GameObject);
        Assert.Equal(5, hit.Collider.GameObject.Layer);
        // The post's axis is at z = 20 and its radius is 0.1, so its near side is at 19.9.
        Assert.Equal(19.9f, hit.Distance, 3);

        // The ray starts beyond the post and the mask admits layer 26 alone. The goal is a
        // trigger, so the last argument decides between this hit and the miss below.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 25), Vector3.UnitZ, out hit, 10f, 1 << 26, QueryTriggerInteraction.Collide));
        Assert.Same(goal, hit.GameObject);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 25), Vector3.UnitZ, out _, 10f, 1 << 26, QueryTriggerInteraction.Ignore));

        // straight down hits the pitch
        Assert.True(PhysicsApi.Raycast(new Ray(new Vector3(7, 4, 7), -Vector3.UnitY), out hit));
        Assert.Equal(new Vector3(7, 0, 7), hit.Point);

        // moved but not yet stepped: queries see the last step until the transforms are synced
        post.Transform.Position = new Vector3(5, 0, 20);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 25f));
        PhysicsApi.SyncTransforms();
        // The length of 25 reaches the post's old place at z = 20 but ends before the goal at
        // 29.5, so nothing else can be hit once the post has moved.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 25f));
        var near = PhysicsApi.OverlapSphere(new Vector3(5, 1, 20), 0.5f, ~(1 << 0));
        Assert.Equal(new Collider[] { capsule }, near);
        // The second vector holds half extents: the box spans x from 0 to 6 and z from 19 to 31,
        // which takes in the post at (5, 20) and the goal. Triggers are counted without asking for
        // them.
        Assert.Equal(2, PhysicsApi.OverlapBox(new Vector3(3, 2, 25), new Vector3(3, 1, 6), layerMask: ~(1 << 0)).Length);

        var (min, max) = (volume.Bounds.Min, volume.Bounds.Max);
        // The centre (0, 5, 30) minus half the size (6, 10, 1) gives this corner, and adding that
        // half gives the other.
        Assert.Equal(new Vector3(-3, 0, 29.5f), min);
        Assert.Equal(new Vector3(3, 10, 30.5f), max);
    }

    [Fact]
    public void DisabledColliderLeavesTheAreaItWasInAndStopsColliding()
    {
        using var host = new HeadlessHost();
        Pitch();
        var area = new GameObject("InGoal") { Tag = "InGoal" };
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 4, 10);
        box.IsTrigger = true;
        var (go, _, rec) = Ball(new Vector3(0, 0.11f, 0));
        host.RunFrames(5);
        // The ball starts inside the area, and that alone counts as entering; it need not cross
        // the border.
        Assert.Equal(1, rec.Count("trigger enter InGoal"));

        // Switching off the trigger must end the overlap with an exit, or the ball would seem to
        // stay inside for good.
        box.Enabled = false;
        host.RunFrames(3);
        Assert.Equal(1, rec.Count("trigger exit InGoal"));

        go.GetComponent<SphereCollider>()!.Enabled = false;
        host.RunFrames(30);
        Assert.True(go.Transform.Position.Y < 0f, "a body without a collider falls through");
    }

    // A body at rest keeps its collider's shape from step to step; each of these changes must still reach the queries.
    [Theory]
    [InlineData("radius")]
    [InlineData("centre")]
    [InlineData("transform")]
    [InlineData("move")]
    public void ABodyAtRestTakesAChangeToItsColliderOrItsPoseIntoTheQueries(string change)
    {
        using var host = new HeadlessHost();
        var body = Player("Still", Vector3.Zero);
        var capsule = body.GetComponent<CapsuleCollider>()!;
        // The frames at rest come first so that the changes below meet a shape already in use, not
        // a newly created one.
        host.RunFrames(5);
        var probe = new Vector3(2f, 0.925f, 0f);
        // The probe reaches from x = 1.9 to 2.1, far from the capsule's side at 0.35, so a later
        // hit can only come from the change.
        Assert.False(PhysicsApi.CheckSphere(probe, 0.1f, PhysicsApi.AllLayers));

        switch (change)
        {
            // A radius of 1.9 brings the side just up to the near end of the probe, 2 - 0.1 = 1.9.
            case "radius": capsule.Radius = 1.9f; break;
            case "centre": capsule.Center = new Vector3(2f, 0.925f, 0f); break;
            case "transform": body.Transform.Position = new Vector3(2f, 0f, 0f); break;
            default: body.MovePosition(new Vector3(2f, 0f, 0f)); break;
        }
        host.RunFrames(2);

        Assert.True(PhysicsApi.CheckSphere(probe, 0.1f, PhysicsApi.AllLayers));
    }

    [Fact]
    public void CopiesOfATemplateSimulateOnTheirOwn()
    {
        using var host = new HeadlessHost();
        Pitch();
        var (template, body, _) = Ball(new Vector3(0, 0.11f, 0));
        // Mass and radius differ from what Ball sets, so the copy can match only if it takes the
        // template's current values.
        body.Mass = 2f;
        template.GetComponent<SphereCollider>()!.Radius = 0.2f;
        host.RunFrames(5);

        var copy = EngineObject.Instantiate(template);
        copy.Transform.Position = new Vector3(5, 3, 0);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(2f, copyBody.Mass);
        copy.GetComponent<Recorder>()!.Log.Clear(); // copied from the template
        host.RunSeconds(2);

        Assert.Equal(0.2f, copy.GetComponent<SphereCollider>()!.Radius);
        // The copy starts at height 3 and must come to rest on its own copied radius of 0.2, while
        // the template stays at x = 0.
        Assert.InRange(copy.Transform.Position.Y, 0.18f, 0.21f);
        Assert.Equal(5f, copy.Transform.Position.X, 3);
        Assert.Equal(0f, template.Transform.Position.X, 3);
        Assert.Equal(1, copy.GetComponent<Recorder>()!.Count("enter Pitch"));
    }

    [Fact]
    public void NonFiniteInputIsRefusedWithAnErrorAndTheBallFlysOn()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Pitch();
        var (go, body, _) = Ball(new Vector3(0, 5, 0));
        body.Velocity = new Vector3(2, 0, 0);
        // A refused value leaves the last good one in place, so the ball keeps its speed of 2
        // along x.
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        body.Mass = 0f;

        host.RunFrames(30);

        // One error for each refused call, in call order: velocity, force, mass.
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains("Velocity", log.Errors[0]);
        Assert.Equal(0.43f, body.Mass);
        // Passing 0.5 along x shows that the earlier velocity survived, and the finite check that
        // no NaN reached the pose.
        Assert.True(float.IsFinite(go.Transform.Position.X) && go.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void FrozenBallPlacedThroughItsBodyTakesTheTransformWithIt()
    {
        using var host = new HeadlessHost();
        Pitch();
        var (go, body, _) = Ball(new Vector3(0, 0.11f, 0));
        body.IsKinematic = true;
        host.Step();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Placement goes through the body, not the transform. The transform still shows the old
        // pose until a step copies the new one over.
        body.Position = new Vector3(10, 0.2f, 5);
        body.Rotation = turn;
        Assert.Equal(0f, go.Transform.Position.X); // the transform follows at the next step
        host.RunFrames(3);
        Assert.Equal(new Vector3(10, 0.2f, 5), go.Transform.Position);
        // A dot product near 1 means nearly equal quaternions and leaves room for rounding,
        // whereas the position above must match exactly.
        Assert.True(Quaternion.Dot(turn, go.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(10, 0.2f, 5), body.Position); // kinematic: no gravity
    }
}
