/*
 * Registers two hand-written JSON readers with DirectJson as the assembly loads: one for the map
 * of shader names to kinds, one for a material's record. Both are built from DirectJson's helpers,
 * which take the reader by reference and report success as a bool.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using static Gainline.Engine.DirectJson;

namespace Gainline.Engine.Rendering;

/// <summary>The shader names and materials read by hand (see <see cref="DirectJson"/>): the first files a start reads.</summary>
internal static class MaterialAssetReaders
{
#pragma warning disable CA2255 // the engine registers its own readers once, as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        DirectJson.Add<Dictionary<string, ShaderKind>>(ReadShaderNames);
        DirectJson.Add<MaterialAsset.MaterialDto>(ReadMaterial);
    }

    private static bool ReadShaderNames(ref Utf8JsonReader reader, out Dictionary<string, ShaderKind>? names) =>
        Named<ShaderKind>(ref reader, EnumName, out names);

    private static bool ReadMaterial(ref Utf8JsonReader reader, out MaterialAsset.MaterialDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, MaterialAsset.MaterialDto m) =>
        {
            // The assignment sits inside Set so that it runs only after the value was read
            // successfully. The names come from nameof, so renaming a MaterialDto property also
            // changes the JSON name matched here, and a new property needs its own line or it ends
            // at the false below.
            if (Is(name, nameof(m.Shader))) return Text(ref r, out var v) && Set(m.Shader = v!);
            if (Is(name, nameof(m.Colors))) return Named<string?>(ref r, Text, out var v) && Set(m.Colors = v!);
            if (Is(name, nameof(m.Floats))) return Named<float>(ref r, Float, out var v) && Set(m.Floats = v!);
            if (Is(name, nameof(m.Vectors))) return Named<float[]?>(ref r, Floats, out var v) && Set(m.Vectors = v!);
            if (Is(name, nameof(m.Textures))) return Named<string?>(ref r, Text, out var v) && Set(m.Textures = v!);
            if (Is(name, nameof(m.RenderQueue))) return Int(ref r, out int? v) && Set(m.RenderQueue = v);
            return false;
        }, out record);
}
