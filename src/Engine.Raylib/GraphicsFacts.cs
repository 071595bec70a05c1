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
        // The context's own version where it says one ("4.5 (Core Profile) Mesa 22.3.6"), else the API raylib was built for.
        var (major, minor) = ParseVersion(text) ?? version switch
        {
            GlVersion.OpenGl43 => (4, 3),
            GlVersion.OpenGl33 => (3, 3),
            GlVersion.OpenGl21 => (2, 1),
            _ => (2, 0),
        };
        int v = major * 10 + minor;
        // Shader levels: 3.3 gives 35; compute shaders came with 4.3 (45).
        int level = v >= 45 ? 50 : v >= 43 ? 45 : v >= 40 ? 40 : v >= 33 ? 35 : v >= 30 ? 30 : 20;
        bool compute = v >= 43;
        bool instancing = v >= 33;
        SystemInfo.SetGraphics(renderer, vendor, text, level, instancing, compute);
        Log.Info($"Graphics: {renderer} ({vendor}), OpenGL {text}");
    }

    /// <summary>Major and minor of a version text that starts with them ("OpenGL ES 3.2" included).</summary>
    static (int, int)? ParseVersion(string text)
    {
        var m = System.Text.RegularExpressions.Regex.Match(text, @"(\d+)\.(\d+)");
        return m.Success && int.TryParse(m.Groups[1].Value, out var major) && int.TryParse(m.Groups[2].Value, out var minor) ? (major, minor) : null;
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
