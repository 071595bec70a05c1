namespace Gainline.Engine;

/// <summary>Windowless host with a fixed frame step, running as fast as the CPU allows (tests, benchmarks, simulation).</summary>
public sealed partial class HeadlessHost : IDisposable
{
    readonly string? _ownedDataPath;
    bool _disposed;

    /// <summary>
    /// Resets the engine and the virtual screen (1280 x 720). Without options the run gets seed 0 and a fresh temporary data
    /// folder, removed on Dispose.
    /// </summary>
    public HeadlessHost(EngineOptions? options = null, float frameStep = 1f / 60f)
    {
        if (!(frameStep > 0f) || !float.IsFinite(frameStep)) throw new ArgumentOutOfRangeException(nameof(frameStep), "frame step must be > 0");
        if (options == null)
        {
            _ownedDataPath = UserDataFolder.CreateTemporary();
            options = new EngineOptions { DataPath = _ownedDataPath, Seed = 0 };
        }
        options.Headless = true;
        FrameStep = frameStep;
        EngineLoop.Reset(options);
        // A size left by an earlier host would move what screen points hit.
        Rendering.Screen.SetSize(kScreenWidth, kScreenHeight);
        OnCreated();
    }

    public const int kScreenWidth = 1280;
    public const int kScreenHeight = 720;

    public float FrameStep { get; }

    partial void OnCreated();
    partial void OnBeforeFrame();

    public void Step()
    {
        OnBeforeFrame();
        EngineLoop.RunFrame(FrameStep);
        // Nothing is drawn headless: a screenshot asked for is dropped.
        if (Rendering.ScreenCapture.TakePending(_droppedShots) > 0) _droppedShots.Clear();
    }

    private readonly List<string> _droppedShots = new();

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Application.IsQuitting; i++) Step();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Application.IsQuitting) return false;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineLoop.Reset();
        if (_ownedDataPath != null)
        {
            try { Directory.Delete(_ownedDataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
