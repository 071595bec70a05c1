namespace Gainline.Engine;

public enum FramePhase { Input, FixedUpdate, Physics, Update, Routines, Animators, LateUpdate, Render, EndOfFrame }

/// <summary>Settings of one engine run.</summary>
public sealed class EngineOptions
{
    /// <summary>User data folder (preferences, saves, logs).</summary>
    public string DataPath { get; set; } = UserDataFolder.Default();

    /// <summary>Folder of authored data; empty means the nearest "assets" folder above the program.</summary>
    public string AssetsPath { get; set; } = "";

    /// <summary>Seed of the global generator; null picks one from the clock.</summary>
    public int? Seed { get; set; }

    public bool Headless { get; set; }

    /// <summary>A development run: development features (the debug console among them) are available.</summary>
    public bool Development { get; set; }
}

/// <summary>The one frame loop both hosts drive. Subsystems plug in with <see cref="AddHook"/>.</summary>
public static class EngineLoop
{
    static readonly HookList[] s_hooks = CreateHooks();
    static bool s_inFrame;

    static EngineLoop() => PlugInEngineModules();

    /// <summary>Raised after every <see cref="Reset"/>, so subsystems can plug their hooks in again.</summary>
    public static event Action? ResetCompleted;

    public static EngineOptions Options { get; private set; } = ScratchOptions();
    public static bool InFrame => s_inFrame;

    // Without options nothing touches the user's real data folder.
    static EngineOptions ScratchOptions() => new() { DataPath = UserDataFolder.Scratch(), Headless = true, Seed = 0 };

    static HookList[] CreateHooks()
    {
        var hooks = new HookList[(int)FramePhase.EndOfFrame + 1];
        for (int i = 0; i < hooks.Length; i++) hooks[i] = new HookList();
        return hooks;
    }

    /// <summary>
    /// Runs <paramref name="hook"/> in <paramref name="phase"/> every frame (Physics and FixedUpdate: every fixed step, with the
    /// fixed delta). In FixedUpdate, Update and LateUpdate a negative order runs before the components, otherwise after.
    /// Dispose the result to remove it.
    /// </summary>
    public static IDisposable AddHook(FramePhase phase, Action<float> hook, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return s_hooks[(int)phase].Add(hook, order);
    }

    /// <summary>Drops every object, scene, hook and routine and resets time, random, preferences and resources.</summary>
    public static void Reset(EngineOptions? options = null)
    {
        if (s_inFrame) throw new InvalidOperationException("EngineLoop.Reset cannot run inside a frame.");
        options ??= ScratchOptions();
        SceneManager.DestroyEverything();
        Routines.Reset();
        World.Reset();
        foreach (var h in s_hooks) h.Clear();
        Options = options;
        Time.Reset();
        Rng.InitState(options.Seed ?? Environment.TickCount);
        Application.Reset(options);
        DebugConsole.Reset();
        Log.Reset();
        Prefs.Reset();
        Localization.Reset();
        Resources.Reset();
        SceneManager.Reset();
        try
        {
            PlugInEngineModules();
            ResetCompleted?.Invoke();
        }
        catch (Exception e) { Log.Exception(e, "EngineLoop.ResetCompleted handler"); }
    }

    // The engine's own input, drawing data, sound and UI, plugged in before anything else hears of a reset.
    static void PlugInEngineModules()
    {
        Rendering.EngineModules.OnEngineReset();
        UI.UISystem.OnEngineReset();
    }

    /// <summary>One frame: input, fixed steps with physics, update, routines, animators, late update, render, end of frame, destroys.</summary>
    public static void RunFrame(float unscaledDelta)
    {
        if (s_inFrame) { Log.Error("EngineLoop.RunFrame called inside a frame; ignored."); return; }
        s_inFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);
            int startsBeforeFrame = World.PendingStartCount;
            s_hooks[(int)FramePhase.Input].Run(Time.UnscaledDeltaTime, true, true);
            World.FlushStarts(startsBeforeFrame);

            var fixedHooks = s_hooks[(int)FramePhase.FixedUpdate];
            var physics = s_hooks[(int)FramePhase.Physics];
            while (Time.TryBeginFixedStep())
            {
                float fd = Time.FixedDeltaTime;
                fixedHooks.Run(fd, true, false);
                World.RunFixedUpdate();
                fixedHooks.Run(fd, false, true);
                physics.Run(fd, true, true);
                Routines.RunFixed();
                Time.EndFixedStep();
            }

            float dt = Time.DeltaTime;
            var update = s_hooks[(int)FramePhase.Update];
            update.Run(dt, true, false);
            World.RunUpdate();
            update.Run(dt, false, true);

            Routines.RunMain();
            s_hooks[(int)FramePhase.Routines].Run(dt, true, true);
            s_hooks[(int)FramePhase.Animators].Run(dt, true, true);

            var late = s_hooks[(int)FramePhase.LateUpdate];
            late.Run(dt, true, false);
            World.RunLateUpdate();
            late.Run(dt, false, true);

            s_hooks[(int)FramePhase.Render].Run(Time.UnscaledDeltaTime, true, true);
            Routines.RunEndOfFrame();
            s_hooks[(int)FramePhase.EndOfFrame].Run(Time.UnscaledDeltaTime, true, true);

            World.ProcessDestroys();
            SceneManager.ProcessFrameEnd();
        }
        finally
        {
            Time.EndFixedStep();
            s_inFrame = false;
        }
    }

    sealed class HookList
    {
        readonly List<Hook> _items = new();
        long _sequence;
        bool _dirty;

        public IDisposable Add(Action<float> action, int order)
        {
            var h = new Hook(this, action, order, ++_sequence);
            _items.Add(h);
            _dirty = true;
            return h;
        }

        public void MarkDirty() => _dirty = true;

        public void Run(float delta, bool before, bool after)
        {
            if (_dirty)
            {
                _items.RemoveAll(static h => h.Removed);
                _items.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
                _dirty = false;
            }
            var items = _items;
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var h = items[i];
                if (h.Removed) continue;
                if (h.Order < 0 ? !before : !after) continue;
                try { h.Action(delta); }
                catch (Exception e) { Log.Exception(e, "engine hook"); }
            }
        }

        public void Clear()
        {
            foreach (var h in _items) h.Removed = true;
            _items.Clear();
            _dirty = false;
        }
    }

    sealed class Hook(HookList owner, Action<float> action, int order, long sequence) : IDisposable
    {
        public readonly Action<float> Action = action;
        public readonly int Order = order;
        public readonly long Sequence = sequence;
        public bool Removed;

        public void Dispose()
        {
            if (Removed) return;
            Removed = true;
            owner.MarkDirty();
        }
    }
}
