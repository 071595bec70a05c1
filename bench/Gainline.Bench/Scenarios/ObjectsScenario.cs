/*
 * Loads the bare engine loop with 500 moving objects, each with a child marker, and no game code.
 * Movers drift in FixedUpdate and apply the motion in Update, Followers read the result in
 * LateUpdate, and some objects also run a timed coroutine.
 */
using System.Collections;
using System.Numerics;
using Gainline.Engine;

namespace Gainline.Bench.Scenarios;

/// <summary>500 objects in small hierarchies with components in every phase, routines and hooks: the bare engine loop.</summary>
public sealed class ObjectsScenario : IScenario
{
    public string Name => "objects";
    public string Description => "500 objects (with children), update/fixed/late components, timed routines, one hook per phase";

    public void Setup(HeadlessHost host)
    {
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("mover" + i);
            go.Transform.Position = new Vector3(Rng.Range(-35f, 35f), 0f, Rng.Range(-50f, 50f));
            go.AddComponent<Mover>();
            var child = new GameObject("marker", go.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            child.AddComponent<Follower>();
            // Every tenth object, so 50 coroutines in all.
            if (i % 10 == 0) go.AddComponent<Pulser>();
        }
        // The hooks do nothing, so what they add is the cost of calling them.
        foreach (var phase in Enum.GetValues<FramePhase>())
            EngineLoop.AddHook(phase, static _ => { });
    }

    sealed class Mover : Component
    {
        Vector3 _velocity;
        protected override void Start() => _velocity = new Vector3(Rng.Range(-1f, 1f), 0f, Rng.Range(-1f, 1f));
        /// <summary>
        /// A small random push each step, with the speed capped at 3 so that it cannot grow without
        /// limit.
        /// </summary>
        protected override void FixedUpdate() => _velocity = Vec3.ClampMagnitude(_velocity + Rng.InsideUnitSphere * 0.02f, 3f);
        protected override void Update()
        {
            Transform.Position += Vec3.Flat(_velocity) * Time.DeltaTime;
            // Below a speed of 0.01 (squared, 1e-4) there is no usable direction to look along, so
            // the old rotation stays.
            if (_velocity.LengthSquared() > 1e-4f) Transform.Rotation = Quat.LookRotation(_velocity);
        }
    }

    sealed class Follower : Component
    {
        public float Height;
        protected override void LateUpdate() => Height = Transform.Position.Y + Transform.Forward.X;
    }

    sealed class Pulser : Component
    {
        /// <summary>
        /// Shared by all Pulsers, so waiting does not allocate a new object for each pulse.
        /// </summary>
        static readonly WaitForSeconds s_wait = new(0.25f);
        public int Pulses;
        protected override void Start() => StartCoroutine(Pulse());
        IEnumerator Pulse()
        {
            while (true)
            {
                yield return s_wait;
                Pulses++;
                yield return null;
            }
        }
    }
}
