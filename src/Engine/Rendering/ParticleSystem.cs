/*
 * Simulates particles on the CPU and turns the live ones into a mesh of camera-facing quads.
 * Update passes the frame time to Simulate, which ages and moves particles, then fires due bursts
 * and the steady rate through Emit; Emit takes start positions and directions from SampleShape.
 * The live particles fill the first _count slots of one array, which simulation, Bounds,
 * GetParticle and BuildMesh share. Stopping only ends emission, and the system counts as playing
 * until its last particle dies, unless it is cleared at once.
 */
using System.Numerics;

namespace Gainline.Engine.Rendering;

public enum ParticleShape { Point, Sphere, Box, Cone }
/// <summary>
/// Local particles are stored relative to the system and follow its transform when drawn; World
/// particles are placed by the transform once, at emission, and then no longer follow it.
/// </summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>A burst of particles at a time after the system starts.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Simple particles simulated in the engine (so they run and can be tested headless) and drawn by the backend as
/// camera-facing quads: emission rate and bursts, lifetime, speed, size, colour over life, gravity and a start shape.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    /// <summary>
    /// Slots 0 to _count - 1 are live; anything beyond is leftover data. Emit enlarges the array
    /// when needed.
    /// </summary>
    Particle[] _particles = new Particle[64];
    int _count;
    /// <summary>
    /// Seconds into the current cycle, and the fraction of a particle still owed by RateOverTime.
    /// </summary>
    float _time, _emitAccumulator;
    int _nextBurst;
    uint _random;
    Mesh _mesh = new("Particles") { Dynamic = true };

    public ParticleSystem()
    {
        SharedMaterial = new Material(Shader.Transparent, "Particle");
        ShadowCastingMode = ShadowCastingMode.Off;
        // The generator's state must not be zero, because xorshift would then return zero for
        // ever; setting the lowest bit rules that out.
        _random = (uint)Environment.TickCount | 1u;
    }

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 5f;
    public int MaxParticles { get; set; } = 1000;
    public float RateOverTime { get; set; } = 10f;
    /// <summary>
    /// Keep these in ascending order of Time: Simulate walks them with one index and waits at the
    /// first that is not yet due.
    /// </summary>
    public ParticleBurst[] Bursts { get; set; } = [];
    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    /// <summary>Extra random speed added to <see cref="StartSpeed"/> (0..this).</summary>
    public float StartSpeedVariation { get; set; }
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float GravityModifier { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>
    /// Degrees between the cone's axis, +Z, and the direction of a particle starting at its rim;
    /// clamped to 0..89 when sampled.
    /// </summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    /// <summary>Simulate on unscaled time (UI effects during pauses).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsEmitting { get; private set; }
    /// <summary>The emission module's switch: off, a playing system makes no new particles but keeps running.</summary>
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>False for a system an interface graphic draws inside its canvas; the 3D view then leaves it out.</summary>
    public bool RenderInWorld { get; set; } = true;
    public int ParticleCount => _count;
    public float Time => _time;

    /// <summary>Makes runs repeatable (each system has its own generator so the global one is never disturbed).</summary>
    public void SetRandomSeed(uint seed) => _random = seed | 1u;

    /// <summary>
    /// Resuming from a pause keeps the clock, the next burst and the owed fraction; a start from
    /// rest resets them. Calling it on a system that is already running changes nothing.
    /// </summary>
    public void Play() { if (!IsPlaying || IsPaused) { if (!IsPaused) { _time = 0; _nextBurst = 0; _emitAccumulator = 0; } IsPlaying = true; IsPaused = false; IsEmitting = true; } }
    /// <summary>
    /// Only Update checks the pause, so a direct call to Simulate still advances a paused system.
    /// </summary>
    public void Pause() { if (IsPlaying) IsPaused = true; }
    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false) { IsEmitting = false; IsPaused = false; if (clear) { _count = 0; IsPlaying = false; } }
    public void Clear() => _count = 0;

    protected override void Awake()
    {
        base.Awake();
        if (PlayOnAwake) Play();
    }

    protected override void OwnCopiedState()
    {
        base.OwnCopiedState();
        // BuildMesh rewrites its mesh in place, so a copy needs one of its own.
        _mesh = new Mesh("Particles") { Dynamic = true };
        _count = 0;
    }

    protected override void Update()
    {
        if (!IsPlaying || IsPaused) return;
        // Time is written with its namespace because this class's own Time property hides the
        // engine's class.
        Simulate(UseUnscaledTime ? Gainline.Engine.Time.UnscaledDeltaTime : Gainline.Engine.Time.DeltaTime);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        // Age and move.
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // Removal moves the last live particle into the gap, so order is not kept, and i steps
            // back so that the moved particle is aged in this step too.
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; i--; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        // With emission over, the system stops playing on the step that finds no particle left.
        if (!IsEmitting) { if (_count == 0) IsPlaying = false; return; }
        // This returns before the clock moves, so with the switch off neither Duration nor the
        // bursts advance.
        if (!EmissionEnabled) return;

        float prev = _time;
        _time += dt;
        while (_nextBurst < Bursts.Length && Bursts[_nextBurst].Time <= _time)
        {
            if (Bursts[_nextBurst].Time >= prev || prev == 0) Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
        // Carries fractions between steps: at 10 per second and dt 0.016 each step adds 0.16, so
        // the seventh reaches 1.12, emits one and keeps 0.12.
        _emitAccumulator += RateOverTime * dt;
        int n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        if (n > 0) Emit(n);

        if (_time >= Duration)
        {
            // Subtracting rather than zeroing keeps the overshoot: with a Duration of 5, a clock
            // at 5.02 continues from 0.02.
            if (Looping) { _time -= Duration; _nextBurst = 0; }
            else IsEmitting = false;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (up to the maximum).</summary>
    public void Emit(int count)
    {
        // What exceeds the free room is dropped, not emitted later.
        count = Math.Min(count, MaxParticles - _count);
        if (count <= 0) return;
        // Doubles to keep resizes rare, within MaxParticles: one particle more than 64 gives 128
        // slots.
        if (_particles.Length < _count + count) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(_particles.Length * 2, _count + count)));
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        var m = Transform.LocalToWorldMatrix;
        for (int k = 0; k < count; k++)
        {
            var (pos, dir) = SampleShape();
            float speed = StartSpeed + StartSpeedVariation * NextFloat();
            ref var p = ref _particles[_count++];
            p.Position = world ? Vector3.Transform(pos, m) : pos;
            // TransformNormal leaves out translation but keeps scale, so a scaled system also
            // scales its particles' world speed.
            p.Velocity = (world ? Vector3.TransformNormal(dir, m) : dir) * speed;
            // The minimum lifetime keeps the division by Lifetime in GetParticle away from zero.
            p.Age = 0; p.Lifetime = MathF.Max(StartLifetime, 1e-3f); p.Size = StartSize; p.Color = StartColor;
        }
        // Lets Update run particles emitted by hand on a system that was not playing.
        IsPlaying = true;
    }

    (Vector3 Position, Vector3 Direction) SampleShape()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var d = RandomDirection();
                    // The cube root spreads points evenly through the volume; a plain random
                    // radius would crowd the centre.
                    return (d * ShapeRadius * MathF.Cbrt(NextFloat()), d);
                }
            case ParticleShape.Box:
                return (new Vector3((NextFloat() - 0.5f) * ShapeBoxSize.X, (NextFloat() - 0.5f) * ShapeBoxSize.Y, (NextFloat() - 0.5f) * ShapeBoxSize.Z), Vector3.UnitZ);
            case ParticleShape.Cone:
                {
                    // The square root spreads points evenly over the disc.
                    float a = NextFloat() * MathF.Tau, r = MathF.Sqrt(NextFloat());
                    var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                    // The tilt grows from none at the centre to ShapeAngle at the rim. The clamp
                    // stays below 90 degrees, where the tangent runs off to infinity.
                    float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                    return (onDisc * ShapeRadius, Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1)));
                }
            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    Vector3 RandomDirection()
    {
        // A uniform z with a uniform angle gives directions spread evenly over the sphere.
        float z = NextFloat() * 2 - 1, a = NextFloat() * MathF.Tau, r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    float NextFloat()
    {
        _random ^= _random << 13; _random ^= _random >> 17; _random ^= _random << 5;
        // The top 24 bits divided by 2^24 give a value from 0 up to, but not including, 1.
        return (_random >> 8) * (1f / 16777216f);
    }

    public override Bounds Bounds
    {
        get
        {
            var world = SimulationSpace == ParticleSimulationSpace.World;
            var m = Transform.LocalToWorldMatrix;
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(world ? _particles[i].Position : Vector3.Transform(_particles[i].Position, m));
            // A quad's corner lies about 0.71 of its size from the centre, so a full StartSize on
            // each side covers particles emitted at that size.
            b.Extents += new Vector3(StartSize, StartSize, StartSize);
            return b;
        }
    }

    /// <summary>A live particle: its position (in the system's simulation space), size and colour at its age.</summary>
    public void GetParticle(int index, out Vector3 position, out float size, out Color color)
    {
        ref var p = ref _particles[Math.Clamp(index, 0, Math.Max(0, _count - 1))];
        position = p.Position;
        size = p.Size;
        color = ColorOverLifetime != null ? p.Color * ColorOverLifetime.Evaluate(p.Age / p.Lifetime) : p.Color;
    }

    /// <summary>World-space camera-facing quads of the live particles; null when there are none.</summary>
    public Mesh? BuildMesh(Vector3 cameraRight, Vector3 cameraUp)
    {
        if (_count == 0) return null;
        int vc = _count * 4;
        // Capacity at least doubles when it runs out and does not shrink: going from 10 particles
        // to 11 takes 40 vertices to 80, room for 20 quads.
        var verts = _mesh.VertexCount >= vc ? _mesh.Vertices : new Vector3[Math.Max(vc, _mesh.VertexCount * 2)];
        int cap = verts.Length / 4;
        var norms = _mesh.Normals.Length == verts.Length ? _mesh.Normals : new Vector3[verts.Length];
        var uv = _mesh.Uv.Length == verts.Length ? _mesh.Uv : new Vector2[verts.Length];
        var cols = _mesh.Colors.Length == verts.Length ? _mesh.Colors : new Color[verts.Length];
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        var m = Transform.LocalToWorldMatrix;
        // Points back toward the camera in left-handed space: up +Y and right +X give -Z.
        var normal = Vector3.Cross(cameraUp, cameraRight);
        for (int i = 0; i < cap; i++)
        {
            int v = i * 4;
            // Spare quads collapse to a single point, so they draw nothing and the index buffer
            // can stay as it is.
            if (i >= _count) { verts[v] = verts[v + 1] = verts[v + 2] = verts[v + 3] = default; continue; }
            ref var p = ref _particles[i];
            var c = world ? p.Position : Vector3.Transform(p.Position, m);
            var r = cameraRight * (p.Size * 0.5f); var u = cameraUp * (p.Size * 0.5f);
            verts[v] = c - r - u; verts[v + 1] = c - r + u; verts[v + 2] = c + r + u; verts[v + 3] = c + r - u;
            uv[v] = new(0, 0); uv[v + 1] = new(0, 1); uv[v + 2] = new(1, 1); uv[v + 3] = new(1, 0);
            GetParticle(i, out _, out _, out var col);
            cols[v] = cols[v + 1] = cols[v + 2] = cols[v + 3] = col;
            norms[v] = norms[v + 1] = norms[v + 2] = norms[v + 3] = normal;
        }
        // The index count differs just when the vertex arrays were newly allocated. Otherwise the
        // loop wrote into arrays the mesh already holds, and MarkChanged raises Version without
        // touching the topology.
        if (_mesh.Triangles.Length != cap * 6)
        {
            var tris = new int[cap * 6];
            for (int i = 0; i < cap; i++)
            {
                int v = i * 4;
                tris[i * 6] = v; tris[i * 6 + 1] = v + 1; tris[i * 6 + 2] = v + 2;
                tris[i * 6 + 3] = v; tris[i * 6 + 4] = v + 2; tris[i * 6 + 5] = v + 3;
            }
            _mesh.Vertices = verts; _mesh.Normals = norms; _mesh.Uv = uv; _mesh.Colors = cols; _mesh.Triangles = tris;
        }
        else _mesh.MarkChanged();
        _mesh.RecalculateBounds();
        return _mesh;
    }
}
