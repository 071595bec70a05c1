/*
 * Checks the frame loop, its clock and the random generator, then the repeatability of a whole
 * simulation that rests on them. Hooks added to frame phases count or log their calls while a
 * headless host steps a known number of frames. Much of this state is static, so tests create a
 * new host or seed the generator before measuring. The simulation runs twice with one seed and
 * once with another, and its final positions are compared as text.
 */
namespace Gainline.Engine.Tests.Core;

public class LoopTests
{
    /// <summary>
    /// Adds one hook for each phase and steps a single frame. Enum values and names are both listed
    /// by numeric value, so the loop has to call the phases in that same order.
    /// </summary>
    [Fact]
    public void PhasesRunInTheFixedOrder()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var log = new List<string>();
        foreach (var phase in Enum.GetValues<FramePhase>())
            EngineLoop.AddHook(phase, _ => log.Add(phase.ToString()));
        host.Step();
        Assert.Equal(string.Join(" ", Enum.GetNames<FramePhase>()), string.Join(" ", log));
    }

    [Fact]
    public void EachHeadlessHostStartsOnTheSameVirtualScreen()
    {
        // The first host is disposed as soon as the size is set, so the next one must restore the
        // default instead of inheriting 480 by 320.
        using (new HeadlessHost()) Engine.Rendering.Screen.SetSize(480, 320);
        using var host = new HeadlessHost();
        Assert.Equal((1280, 720), (Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height));
    }

    [Fact]
    public void TheEngineModulesArePluggedInBeforeAnyResetHandler()
    {
        var standIn = new Engine.Rendering.Texture2D(1, 1) { Name = "stand-in" };
        void ReplaceTextures() => Resources.RegisterLoader<Engine.Rendering.Texture2D>(_ => standIn);
        EngineLoop.ResetCompleted += ReplaceTextures;
        try
        {
            using var host = new HeadlessHost();
            // The handler's loader wins over the engine's own, and the engine's input and UI hooks are in place.
            Assert.Same(standIn, Resources.Load<Engine.Rendering.Texture2D>("any/texture"));
            var canvas = Engine.UI.UIBuild.Canvas("Canvas");
            host.Step();
            Assert.Contains(canvas, Engine.UI.UISystem.SortedCanvases);
        }
        finally
        {
            EngineLoop.ResetCompleted -= ReplaceTextures;
        }
    }

    /// <summary>
    /// Steps are scaled time divided by 0.02 s: 100 frames of 0.02 s at half speed make 1 s, so 50
    /// steps, and a scale of 0 gives none. In the last case three frames of 1 s still give only 50
    /// steps, while the unscaled clock counts the full 3 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.02f, 0.5f, 100, 50)]
    [InlineData(0.1f, 0f, 10, 0)]
    [InlineData(1f, 1f, 3, 50)] // frames are clamped to the maximum delta
    public void FixedStepsFollowScaledTime(float frameStep, float timeScale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(frameStep: frameStep);
        Time.TimeScale = timeScale;
        int steps = 0;
        EngineLoop.AddHook(FramePhase.Physics, dt => { Assert.Equal(0.02f, dt); steps++; });
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(frames * frameStep, Time.UnscaledElapsed, 3);
    }

    /// <summary>
    /// Lower order runs first, and hooks of equal order run as they were added. The first frame
    /// therefore logs 1, 2, 3, and the second, after the removal, 1, 2.
    /// </summary>
    [Fact]
    public void HookOrderAndRemoval()
    {
        using var host = new HeadlessHost();
        var log = new List<int>();
        EngineLoop.AddHook(FramePhase.Render, _ => log.Add(2), order: 5);
        var removed = EngineLoop.AddHook(FramePhase.Render, _ => log.Add(3), order: 5);
        EngineLoop.AddHook(FramePhase.Render, _ => log.Add(1), order: -1);
        host.Step();
        removed.Dispose();
        host.Step();
        Assert.Equal(new[] { 1, 2, 3, 1, 2 }, log);
    }

    /// <summary>
    /// Negative and NaN values are ignored without an exception, so the last valid scale of 0.5
    /// stays in force.
    /// </summary>
    [Fact]
    public void ImpossibleTimeScaleIsRefused()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0.5f;
        Time.TimeScale = -1f;
        Time.TimeScale = float.NaN;
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void SeededGeneratorRepeatsItsSequence()
    {
        Rng.InitState(1234);
        var first = Enumerable.Range(0, 8).Select(_ => Rng.Range(0, 1000)).ToArray();
        // The ninth draw after seeding; comparing it below shows that both sequences go on alike
        // after the eight integers.
        float f = Rng.Value;
        Rng.InitState(1234);
        var second = Enumerable.Range(0, 8).Select(_ => Rng.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        Assert.Equal(f, Rng.Value);
        // Pinned so a change of algorithm (which would change every seeded replay) is noticed.
        Assert.Equal(new[] { 838, 776, 669, 611, 310, 344, 90, 403 }, first);
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound is exclusive for integers, so Range(3, 5) gives 3 or 4. With equal
            // bounds, as in the last check, it returns that bound.
            int r = Rng.Range(3, 5);
            Assert.InRange(r, 3, 4);
            Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
            Assert.True(Rng.InsideUnitCircle.LengthSquared() <= 1f);
        }
        Assert.Equal(7, Rng.Range(7, 7));
    }

    /// <summary>
    /// Uses the seed of the pinned sequence and must give the same numbers, while the shared
    /// generator's state stays as saved.
    /// </summary>
    [Fact]
    public void AGeneratorOfItsOwnDrawsTheSameSequenceAndLeavesTheSharedOneAlone()
    {
        Rng.InitState(99);
        var shared = Rng.State;
        var own = new Xorshift128(1234);
        var drawn = Enumerable.Range(0, 8).Select(_ => own.Range(0, 1000)).ToArray();
        Assert.Equal(new[] { 838, 776, 669, 611, 310, 344, 90, 403 }, drawn);
        Assert.Equal(shared, Rng.State);
        // A copy goes on from where the original was, independently of it.
        var copy = own;
        // Holds only if the assignment copied the state. With a shared object, the second read
        // would be the next draw and would differ.
        Assert.Equal(own.Value, copy.Value);
    }
}

public class DeterminismTests
{
    /// <summary>
    /// Draws from the shared generator in Start, FixedUpdate and Update, so one callback more,
    /// fewer or out of order shifts the later draws and changes the final positions.
    /// </summary>
    sealed class Wanderer : Component
    {
        protected override void Start() => Transform.Position = new System.Numerics.Vector3(Rng.Range(-10f, 10f), 0, Rng.Range(-10f, 10f));
        protected override void FixedUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, Rng.Range(-5f, 5f), 0));
        protected override void Update()
        {
            Transform.Translate(Vec3.Forward * Time.DeltaTime * Rng.Value);
            // Spawns on roughly one update in a hundred. New wanderers draw numbers too, so the
            // run also depends on when objects created in mid-frame begin to act.
            if (Rng.Value < 0.01f) new GameObject("spawn").AddComponent<Wanderer>();
        }
    }

    /// <summary>
    /// Simulates 300 frames from 20 wanderers and writes X and Z of each survivor as raw float
    /// bits, so even a difference in the last bit shows. The text also depends on the number of
    /// objects and the order in which they are found.
    /// </summary>
    static string Run(int seed)
    {
        using var host = new HeadlessHost(new EngineOptions { DataPath = UserDataFolder.CreateTemporary(), Seed = seed });
        for (int i = 0; i < 20; i++) new GameObject("w" + i).AddComponent<Wanderer>();
        host.RunFrames(300);
        var sb = new System.Text.StringBuilder();
        foreach (var w in GameObject.FindObjectsOfType<Wanderer>())
        {
            var p = w.Transform.Position;
            sb.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Z)).Append(';');
        }
        return sb.ToString();
    }

    [Fact]
    public void SeededRunRepeatsBitForBit()
    {
        var a = Run(42);
        Assert.Equal(a, Run(42));
        // A different seed must give a different result, otherwise the equality above would also
        // hold for a run that ignored its seed.
        Assert.NotEqual(a, Run(43));
    }
}
