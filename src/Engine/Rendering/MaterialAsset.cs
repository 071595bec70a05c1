using System.Numerics;
using System.Text.Json;

namespace Gainline.Engine.Rendering;

/// <summary>
/// Materials and shader names authored under assets/. A material is "&lt;path&gt;.material.json": its shader by name,
/// colours ("#RRGGBB" or "#RRGGBBAA"), floats, vectors and textures by asset path. "shaders.json" maps shader names
/// used by assets to our shader kinds.
/// </summary>
public static class MaterialAsset
{
    internal sealed class MaterialDto
    {
        public string Shader { get; set; } = "Gainline/Lit";
        public Dictionary<string, string> Colors { get; set; } = new();
        public Dictionary<string, float> Floats { get; set; } = new();
        public Dictionary<string, float[]> Vectors { get; set; } = new();
        public Dictionary<string, string> Textures { get; set; } = new();
        public int? RenderQueue { get; set; }
    }

    /// <summary>Builds a material; throws <see cref="InvalidDataException"/> saying what is wrong. Missing textures draw the fallback.</summary>
    public static Material Parse(string name, string json)
    {
        MaterialDto dto;
        try { dto = AssetJson.Deserialize<MaterialDto>(json) ?? throw new InvalidDataException("empty material"); }
        catch (JsonException e) { throw new InvalidDataException($"malformed material: {e.Message}"); }
        var m = new Material(dto.Shader, name);
        foreach (var (prop, text) in dto.Colors)
            m.SetColor(prop, Color.TryParseHtml(text, out var c) ? c : throw new InvalidDataException($"colour {prop} = \"{text}\" is not #RRGGBB or #RRGGBBAA"));
        foreach (var (prop, v) in dto.Floats) m.SetFloat(prop, v);
        foreach (var (prop, v) in dto.Vectors)
        {
            if (v.Length is < 1 or > 4) throw new InvalidDataException($"vector {prop} needs 1 to 4 numbers");
            m.SetVector(prop, new Vector4(v[0], v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0, v.Length > 3 ? v[3] : 0));
        }
        foreach (var (prop, path) in dto.Textures) m.SetTexture(prop, AssetLoaders.TextureOrFallback(path));
        if (dto.RenderQueue is { } q) m.RenderQueue = q;
        return m;
    }

    internal static Material? Load(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + ".material.json";
        return File.Exists(file) ? Parse(Path.GetFileName(fullPathWithoutExtension), File.ReadAllText(file)) : null;
    }

    /// <summary>Registers the shader names of assets/shaders.json (name to kind); a bad file is logged and skipped.</summary>
    internal static void LoadShaderNames()
    {
        var text = Resources.LoadText("shaders.json");
        if (text == null) return;
        try
        {
            var map = AssetJson.Deserialize<Dictionary<string, ShaderKind>>(text) ?? new();
            foreach (var (name, kind) in map) Shader.Register(name, kind);
        }
        catch (JsonException e) { Log.Error($"assets/shaders.json: {e.Message}"); }
    }
}
