using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gainline.Engine.Raylib;

/// <summary>Reads the graphics processor's name, vendor and capabilities from the window's OpenGL context.</summary>
static class GraphicsFacts
{
    const uint kGlVendor = 0x1F00, kGlRenderer = 0x1F01, kGlVersion = 0x1F02;
    static readonly string[] s_libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    public static unsafe void Report()
    {
        var version = Rlgl.GetVersion();
        string vendor = "", renderer = "", text = "";
        var getString = GetString();
        if (getString != null)
        {
            vendor = Marshal.PtrToStringUTF8((nint)getString(kGlVendor)) ?? "";
            renderer = Marshal.PtrToStringUTF8((nint)getString(kGlRenderer)) ?? "";
            text = Marshal.PtrToStringUTF8((nint)getString(kGlVersion)) ?? "";
        }
        // Shader levels: 3.3 gives 35; compute shaders came with 4.3 (45).
        int level = version switch { GlVersion.OpenGl43 => 45, GlVersion.OpenGl33 => 35, GlVersion.OpenGl21 => 20, GlVersion.OpenGlEs20 => 20, _ => 30 };
        bool compute = version == GlVersion.OpenGl43;
        bool instancing = version is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        SystemInfo.SetGraphics(renderer, vendor, text, level, instancing, compute);
        Log.Info($"Graphics: {renderer} ({vendor}), OpenGL {text}");
    }

    static unsafe delegate* unmanaged<uint, byte*> GetString()
    {
        foreach (var name in s_libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) return (delegate* unmanaged<uint, byte*>)fn;
        }
        return null;
    }
}
