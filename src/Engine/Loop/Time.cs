namespace Gainline.Engine;

/// <summary>Frame clock. Inside FixedUpdate, DeltaTime and Elapsed report the fixed step.</summary>
public static class Time
{
    const float kDefaultFixedDelta = 0.02f;
    const float kDefaultMaximumDelta = 1f / 3f;

    static float s_deltaTime, s_unscaledDeltaTime;
    static float s_fixedDeltaTime = kDefaultFixedDelta;
    static float s_timeScale = 1f;
    static float s_maximumDeltaTime = kDefaultMaximumDelta;
    static double s_elapsed, s_unscaledElapsed, s_fixedElapsed;

    public static float DeltaTime => InFixedStep ? s_fixedDeltaTime : s_deltaTime;
    public static float UnscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>Length of one fixed step in scaled seconds (default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f) || !float.IsFinite(value)) { Log.Error($"Time.FixedDeltaTime {value} refused: it must be at least 0.0001 s."); return; }
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time and fixed steps.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"Time.TimeScale {value} refused: it must be a finite value >= 0."); return; }
            s_timeScale = value;
        }
    }

    /// <summary>Longest frame the scaled clock accepts, so one slow frame cannot cause a burst of fixed steps.</summary>
    public static float MaximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"Time.MaximumDeltaTime {value} refused: it must be > 0."); return; }
            s_maximumDeltaTime = value;
        }
    }

    public static float Elapsed => InFixedStep ? (float)s_fixedElapsed : (float)s_elapsed;
    public static float UnscaledElapsed => (float)s_unscaledElapsed;
    public static float FixedElapsed => (float)s_fixedElapsed;

    /// <summary>Host time since the engine started: the sum of the unscaled frame deltas, so headless runs repeat exactly.</summary>
    public static float RealtimeSinceStartup => (float)s_unscaledElapsed;

    public static int FrameCount { get; private set; }
    public static bool InFixedStep { get; private set; }

    internal static double ElapsedPrecise => InFixedStep ? s_fixedElapsed : s_elapsed;
    internal static double UnscaledElapsedPrecise => s_unscaledElapsed;

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0f) || !float.IsFinite(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        s_unscaledDeltaTime = unscaledDelta;
        s_unscaledElapsed += unscaledDelta;
        s_deltaTime = MathF.Min(unscaledDelta, s_maximumDeltaTime) * s_timeScale;
        s_elapsed += s_deltaTime;
    }

    /// <summary>Enters the next fixed step if scaled time has reached it.</summary>
    internal static bool TryBeginFixedStep()
    {
        // A hair of tolerance so equal frame and fixed steps do not drift a step apart through rounding.
        if (s_fixedElapsed + s_fixedDeltaTime > s_elapsed + 1e-7) return false;
        s_fixedElapsed += s_fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal static void EndFixedStep() => InFixedStep = false;

    internal static void Reset()
    {
        s_deltaTime = s_unscaledDeltaTime = 0f;
        s_fixedDeltaTime = kDefaultFixedDelta;
        s_timeScale = 1f;
        s_maximumDeltaTime = kDefaultMaximumDelta;
        s_elapsed = s_unscaledElapsed = s_fixedElapsed = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
