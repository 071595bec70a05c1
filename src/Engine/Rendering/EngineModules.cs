using System.Runtime.CompilerServices;
using Gainline.Engine.Audio;

namespace Gainline.Engine.Rendering;

/// <summary>Plugs input, drawing data and sound into the loop again after every engine reset.</summary>
static class EngineModules
{
#pragma warning disable CA2255 // The engine assembly owns the loop these modules plug into; nothing outside must remember to call this.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        EngineLoop.ResetCompleted += OnReset;
        OnReset();
    }

    static void OnReset()
    {
        RenderRegistry.Reset();
        Input.Reset();
        AudioSystem.Reset();
        EngineLoop.AddHook(FramePhase.Input, Input.Poll, int.MinValue);
        EngineLoop.AddHook(FramePhase.EndOfFrame, AudioSystem.Tick);
    }
}
