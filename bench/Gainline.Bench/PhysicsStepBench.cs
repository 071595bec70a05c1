/*
 * Builds a headless match scene, then times physics steps and raycasts on it separately. Run lays
 * out the trigger volumes through Area, adds the players and the ball, and drives them with the
 * local Step function, which moves the bodies and then simulates. A warm-up goes first, and the
 * measured steps carry on from its step number, so the motion continues without a jump. Step time
 * and allocated bytes decide the exit code; handler calls and raycast time are only printed.
 */
using System.Diagnostics;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;
using PhysicsApi = Gainline.Engine.Physics.Physics;

namespace Gainline.Bench;

/// <summary>
/// One physics step of a match: 31 code-moved player capsules (30 players and the referee) running about the pitch,
/// the ball bouncing and kicked between them, the ground, fourteen tagged pitch-area triggers and two goal-score
/// volumes, with handlers on every player and the ball. Budget: under 0.25 ms a step, nothing allocated per step.
/// </summary>
public static class PhysicsStepBench
{
    /// <summary>
    /// Calls is static, so the players and the ball add to one total. Reading a contact point on
    /// enter puts that access inside the measured time and allocation.
    /// </summary>
    private sealed class Counter : Component, ITriggerHandler, ICollisionHandler
    {
        public static long Calls;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerStay(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
        public void OnCollisionEnter(Collision c) { Calls++; _ = c.GetContact(0).Point; }
        public void OnCollisionStay(Collision c) => Calls++;
        public void OnCollisionExit(Collision c) => Calls++;
    }

    private static void Area(string tag, Vector3 centre, Vector3 size, int layer = 0)
    {
        var go = new GameObject(tag) { Tag = tag, Layer = layer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }

    public static int Run(int steps)
    {
        using var host = new HeadlessHost();
        var pitch = new GameObject("Pitch") { Tag = "Pitch" };
        pitch.AddComponent<GroundCollider>();
        Area("Pitch", new Vector3(0, 1, 0), new Vector3(70, 2, 120));
        // The far volumes are placed from z by factor and sign: for z = 55 the dead area centres
        // on 66, the twenty-two on 38.5 and the goal box on 50, spanning heights 3 to 13.
        foreach (float z in new[] { -55f, 55f })
        {
            Area("InGoal", new Vector3(0, 1, z), new Vector3(70, 2, 10));
            Area("Dead", new Vector3(0, 1, z * 1.2f), new Vector3(80, 2, 6));
            Area("TwentyTwo", new Vector3(0, 1, z * 0.7f), new Vector3(70, 2, 22));
            Area("GoalScore", new Vector3(0, 8, z - 5 * MathF.Sign(z)), new Vector3(5.6f, 10, 0.2f), layer: 26);
        }
        foreach (float x in new[] { -37f, 37f })
        {
            Area("Touch", new Vector3(x, 1, 0), new Vector3(4, 2, 100));
            Area("InGoalTouch", new Vector3(x, 1, 55), new Vector3(4, 2, 10));
            Area("InGoalTouch", new Vector3(x, 1, -55), new Vector3(4, 2, 10));
        }

        var players = new Transform[31];
        for (int i = 0; i < players.Length; i++)
        {
            var go = new GameObject("Player" + i) { Tag = "Player", Layer = i == 0 ? 29 : 31 };
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.85f;
            // Half the height, so the capsule's base sits at the transform's origin and a player
            // at y = 0 stands on the ground.
            capsule.Center = new Vector3(0, 0.925f, 0);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<Counter>();
            players[i] = go.Transform;
        }

        var ballGo = new GameObject("Ball") { Tag = "Ball", Layer = 30 };
        var ballShape = ballGo.AddComponent<CapsuleCollider>();
        ballShape.Radius = 0.095f;
        ballShape.Height = 0.29f;
        ballShape.Direction = 2;
        ballShape.Material = new PhysicMaterial("Ball") { Bounciness = 0.55f, DynamicFriction = 0.5f, StaticFriction = 0.5f };
        var ball = ballGo.AddComponent<Rigidbody>();
        ball.Mass = 0.43f;
        // A long kick leaves at about 28 units a second, or 0.56 a step. That is more than the
        // ball's own length, so tests only at the ends of a step could miss contacts.
        ball.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        ball.MaxAngularVelocity = 400f;
        ballGo.AddComponent<Counter>();
        ballGo.Transform.Position = new Vector3(0, 1, 0);

        const float dt = 0.02f;
        void Step(int s)
        {
            // players weave in packs around the ball's half, moved by code as the game does
            float t = s * dt;
            for (int i = 0; i < players.Length; i++)
            {
                float phase = i * 0.7f;
                // Six columns 3 apart and rows 4 apart, using integer division for the row: player
                // 13 centres on (-4.5, 0, -2). The sway of up to 2.5 and the per-player phase keep
                // neighbours meeting and parting, which feeds the handlers.
                var centre = new Vector3((i % 6 - 2.5f) * 3f, 0, (i / 6 - 2.5f) * 4f);
                players[i].Position = centre + new Vector3(MathF.Sin(t * 0.9f + phase) * 2.5f, 0, MathF.Cos(t * 0.7f + phase) * 2.5f);
            }
            // Step 0 gives the long kick, step 150 the low one. Measuring starts at step 1000, so
            // the first measured kick is the low one at 1050.
            if (s % 150 == 0)
            {
                // a kick every three seconds, alternately long and along the ground
                ball.Velocity = s % 300 == 0 ? new Vector3(3, 14, 24) : new Vector3(-6, 1, -12);
                ball.AngularVelocity = new Vector3(20, 0, 0);
            }
            // Compares squared lengths; a ball more than 60 from the origin returns to the middle
            // with its velocity kept, so it stays among the players and volumes.
            if (ball.Position.LengthSquared() > 60 * 60) ball.Position = new Vector3(0, 1, 0);
            PhysicsApi.Simulate(dt);
        }

        // Warm-up: compilation and first-use allocations happen here, not in the measured steps,
        // which must allocate nothing.
        for (int s = 0; s < 1000; s++) Step(s);
        GC.Collect();
        // This counter covers the calling thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long calls = Counter.Calls;
        long start = Stopwatch.GetTimestamp();
        for (int s = 1000; s < 1000 + steps; s++) Step(s);
        var elapsed = Stopwatch.GetElapsedTime(start);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // the ball's goal-score sweep and an AI sight line per player, between steps
        long queryStart = Stopwatch.GetTimestamp();
        int hits = 0;
        // Nobody moves between these passes, so each one repeats the same 32 rays; the index
        // wraps, and player 0 casts twice.
        for (int s = 0; s < steps; s++)
            for (int i = 0; i < 32; i++)
                if (PhysicsApi.Raycast(players[i % 31].Position + new Vector3(0, 1, 0), new Vector3(0.3f, -0.05f, 1), out _, 30f)) hits++;
        double usPerRay = Stopwatch.GetElapsedTime(queryStart).TotalMicroseconds / (steps * 32.0);

        double msPerStep = elapsed.TotalMilliseconds / steps;
        Console.WriteLine($"physics: 31 capsules + ball + ground + 16 volumes, {steps} steps: {msPerStep:F4} ms/step, " +
                          $"{allocated} bytes allocated (budget 0.25 ms, 0 bytes); {(double)(Counter.Calls - calls) / steps:F1} handler calls a step; " +
                          $"raycast {usPerRay:F2} us ({hits} hits)");
        bool ok = msPerStep < 0.25 && allocated == 0;
        if (!ok) Console.WriteLine("physics: OVER BUDGET");
        return ok ? 0 : 1;
    }
}
