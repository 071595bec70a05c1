/*
 * Times single engine operations against one scene that Setup builds once and the benchmarks
 * share: a parent chain, an object with two components and 100 objects that rotate every frame.
 * Cleanup disposes the host when the runs are over.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gainline.Engine;

namespace Gainline.Bench.Micro;

[MemoryDiagnoser]
public class EngineMicroBenchmarks
{
    HeadlessHost _host = null!;
    Transform _leaf = null!, _root = null!;
    GameObject _withComponents = null!;

    sealed class A : Component { }
    sealed class B : Component { }
    sealed class Spinner : Component { protected override void Update() => Transform.Rotate(new Vector3(0, 1, 0)); }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Log.FileEnabled = false;
        _root = new GameObject("root").Transform;
        var t = _root;
        // Each pass parents the new object to the previous one, so the leaf ends six levels below
        // the root.
        for (int i = 0; i < 6; i++) t = new GameObject("n" + i, t).Transform;
        _leaf = t;
        _withComponents = new GameObject("c");
        _withComponents.AddComponent<A>();
        _withComponents.AddComponent<B>();
        for (int i = 0; i < 100; i++) new GameObject("s" + i).AddComponent<Spinner>();
        // Frames run here keep first-frame work out of the measured Step calls.
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public Vector3 LeafPositionAfterRootMoves()
    {
        // Moving the root on every call means the leaf's position can't be answered from an
        // unchanged chain.
        _root.Position += new Vector3(0.001f, 0, 0);
        return _leaf.Position;
    }

    [Benchmark]
    public bool GetComponent() => _withComponents.GetComponent<B>() != null;

    [Benchmark]
    public Quaternion EulerRoundTrip() => Quat.Euler(Quat.EulerAngles(Quat.Euler(10, 20, 30)));

    [Benchmark]
    public float RngValue() => Rng.Value;

    [Benchmark]
    public void FrameWith100Spinners() => _host.Step();
}
