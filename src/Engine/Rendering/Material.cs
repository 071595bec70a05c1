using System.Numerics;

namespace Gainline.Engine.Rendering;

/// <summary>How the backend draws a material; each of our shaders is one of these.</summary>
public enum ShaderKind
{
    /// <summary>Texture x colour x vertex colour, lit by the sun and ambient, fogged.</summary>
    Lit,
    /// <summary>Texture x colour x vertex colour, no lighting (UI, markers, sky).</summary>
    Unlit,
    /// <summary>Lit; a mask texture's red and green channels take "_ColorSwapR" and "_ColorSwapG" ("_ColorA"/"_ColorB" in 2D), with an overlay.</summary>
    ColorSwap,
    /// <summary>The mesh flattened onto the ground along the sun, drawn dark and translucent.</summary>
    GroundShadow,
    /// <summary>Unlit, alpha blended, no depth write: particles, fading markers.</summary>
    Transparent,
    /// <summary>
    /// Lit sprite-sheet spectators: "_MainTex_ST" w picks the animation row, "_StateFrom"/"_StateTo" the mood columns
    /// blended by "_Timer"; shirt texels marked by alpha take "_HomeColour" or "_AwayColour".
    /// </summary>
    Crowd,
}

/// <summary>A named shader: one of our kinds plus its render queue.</summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> s_registered = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    static readonly List<string> s_propertyNames = new();

    public string Name { get; }
    public ShaderKind Kind { get; }
    public int RenderQueue { get; }

    Shader(string name, ShaderKind kind, int queue) { Name = name; Kind = kind; RenderQueue = queue; }

    public const int QueueGeometry = 2000, QueueTransparent = 3000;

    static Shader()
    {
        Register("Gainline/Lit", ShaderKind.Lit);
        Register("Gainline/Unlit", ShaderKind.Unlit);
        Register("Gainline/ColorSwap", ShaderKind.ColorSwap);
        Register("Gainline/GroundShadow", ShaderKind.GroundShadow, QueueTransparent - 10);
        Register("Gainline/Transparent", ShaderKind.Transparent, QueueTransparent);
        Register("Gainline/Crowd", ShaderKind.Crowd);
    }

    /// <summary>Makes <paramref name="name"/> findable as one of our kinds (assets name shaders their own way).</summary>
    public static Shader Register(string name, ShaderKind kind, int? renderQueue = null)
    {
        lock (s_registered)
        {
            var s = new Shader(name, kind, renderQueue ?? (kind == ShaderKind.Transparent ? QueueTransparent : QueueGeometry));
            s_registered[name] = s;
            return s;
        }
    }

    /// <summary>The shader of that name, or null with one logged error per unknown name.</summary>
    public static Shader? Find(string name)
    {
        lock (s_registered)
        {
            if (s_registered.TryGetValue(name, out var s)) return s;
            if (s_reportedMissing.Add(name)) Log.Error($"Shader not found: \"{name}\"");
            return null;
        }
    }

    public static Shader Lit => Find("Gainline/Lit")!;
    public static Shader Unlit => Find("Gainline/Unlit")!;
    public static Shader Transparent => Find("Gainline/Transparent")!;

    /// <summary>A process-wide id for a property name.</summary>
    public static int PropertyToID(string name)
    {
        lock (s_propertyIds)
        {
            if (s_propertyIds.TryGetValue(name, out int id)) return id;
            id = s_propertyNames.Count + 1;
            s_propertyIds[name] = id;
            s_propertyNames.Add(name);
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (s_propertyIds) return id >= 1 && id <= s_propertyNames.Count ? s_propertyNames[id - 1] : "";
    }
}

/// <summary>Well-known property ids.</summary>
public static class ShaderProperty
{
    public static readonly int Color = Shader.PropertyToID("_Color");
    public static readonly int Tint = Shader.PropertyToID("_Tint");
    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
    public static readonly int MainTexST = Shader.PropertyToID("_MainTex_ST");
    public static readonly int ColorSwapR = Shader.PropertyToID("_ColorSwapR");
    public static readonly int ColorSwapG = Shader.PropertyToID("_ColorSwapG");
    public static readonly int ColorA = Shader.PropertyToID("_ColorA");
    public static readonly int ColorB = Shader.PropertyToID("_ColorB");
    public static readonly int OverlayTex = Shader.PropertyToID("_OverlayTex");
    public static readonly int OverlayTexST = Shader.PropertyToID("_OverlayTex_ST");
    public static readonly int StateFrom = Shader.PropertyToID("_StateFrom");
    public static readonly int StateTo = Shader.PropertyToID("_StateTo");
    public static readonly int Timer = Shader.PropertyToID("_Timer");
    public static readonly int HomeColour = Shader.PropertyToID("_HomeColour");
    public static readonly int AwayColour = Shader.PropertyToID("_AwayColour");
    /// <summary>Any lit or unlit material: how far (in local units per unit of local x) the mesh waves along its local z, like cloth on a pole.</summary>
    public static readonly int WaveAmplitude = Shader.PropertyToID("_WaveAmplitude");
    /// <summary>Any material: texture offsets added to "_MainTex_ST", as scrolling boards write them.</summary>
    public static readonly int HorizontalScrollingPosition = Shader.PropertyToID("_HorizontalScrollingPosition");
    public static readonly int VerticalScrollingPosition = Shader.PropertyToID("_VerticalScrollingPosition");
}

/// <summary>Named property values shared by materials and property blocks; values are stored unboxed.</summary>
public class PropertySet
{
    public enum ValueKind : byte { Float, Vector, Color, Texture }

    public readonly record struct Value(ValueKind Kind, Vector4 Vector, Texture? Texture);

    readonly Dictionary<int, Value> _values = new();

    public int Version { get; private set; }
    public bool IsEmpty => _values.Count == 0;
    public int Count => _values.Count;

    /// <summary>Adds (or overwrites with) every value of <paramref name="other"/>.</summary>
    public void CopyValuesFrom(PropertySet other)
    {
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
        Version++;
    }

    void Set(int id, Value v)
    {
        if (_values.TryGetValue(id, out var old) && old == v) return;
        _values[id] = v;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, new(ValueKind.Float, new Vector4(value, 0, 0, 0), null));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, new(ValueKind.Color, value.ToVector4(), null));
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, new(ValueKind.Vector, value, null));
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, new(ValueKind.Texture, default, value));

    public bool HasProperty(string name) => _values.ContainsKey(Shader.PropertyToID(name));
    public bool HasProperty(int id) => _values.ContainsKey(id);
    public bool TryGet(int id, out Value value) => _values.TryGetValue(id, out value);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _values.TryGetValue(id, out var v) ? v.Vector.X : 0f;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => _values.TryGetValue(id, out var v) ? Rendering.Color.FromVector4(v.Vector) : Rendering.Color.White;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _values.TryGetValue(id, out var v) ? v.Vector : default;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => _values.TryGetValue(id, out var v) ? v.Texture : null;

    /// <summary>Texture scale and offset: "_X_ST" holds (scale x, scale y, offset x, offset y).</summary>
    public void SetTextureScale(string name, Vector2 scale) { var st = GetST(name); SetVector(name + "_ST", new Vector4(scale, st.Z, st.W)); }
    public void SetTextureOffset(string name, Vector2 offset) { var st = GetST(name); SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y)); }
    public Vector2 GetTextureScale(string name) { var st = GetST(name); return new(st.X, st.Y); }
    public Vector2 GetTextureOffset(string name) { var st = GetST(name); return new(st.Z, st.W); }
    Vector4 GetST(string name) => _values.TryGetValue(Shader.PropertyToID(name + "_ST"), out var v) ? v.Vector : new Vector4(1, 1, 0, 0);

    public void Clear() { _values.Clear(); Version++; }

    public IEnumerable<KeyValuePair<int, Value>> Values => _values;
}

/// <summary>A shader with property values. Copy one with <c>new Material(other)</c> before changing shared art.</summary>
public sealed class Material : EngineObject
{
    static Material? s_default;

    public PropertySet Properties { get; } = new();
    Shader? _shader;
    int? _renderQueue;

    /// <summary>A material of <paramref name="shader"/>; without one it draws in the fallback colour (and says so once).</summary>
    public Material(Shader? shader, string name = "Material") : this(shader, name, reportMissing: true) { }

    /// <summary>A material whose shader is looked up by name; an unknown name (logged once by the lookup) draws the fallback.</summary>
    public Material(string shaderName, string name = "Material") : this(Shader.Find(shaderName), name, reportMissing: false) { }

    Material(Shader? shader, string name, bool reportMissing)
    {
        Name = name;
        _shader = shader;
        Properties.SetColor(ShaderProperty.Color, Color.White);
        if (shader == null && reportMissing) Log.Error($"Material '{name}' has no shader; it draws in the fallback colour.");
    }

    /// <summary>Copy of another material: same shader, queue and values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        Properties.CopyValuesFrom(source.Properties);
    }

    /// <summary>The lit white material used when none is given.</summary>
    public static Material Default => s_default is { IsDestroyed: false } ? s_default : (s_default = new Material(Shader.Lit, "Default"));

    /// <summary>Null when the shader could not be found: the backend then draws the fallback.</summary>
    public Shader? Shader { get => _shader; set => _shader = value; }
    public bool ShaderMissing => _shader == null;
    public int RenderQueue { get => _renderQueue ?? _shader?.RenderQueue ?? Shader.QueueGeometry; set => _renderQueue = value; }

    public Color Color { get => Properties.GetColor(ShaderProperty.Color); set => Properties.SetColor(ShaderProperty.Color, value); }
    public Texture? MainTexture { get => Properties.GetTexture(ShaderProperty.MainTex); set => Properties.SetTexture(ShaderProperty.MainTex, value); }
    public Vector2 MainTextureScale { get => Properties.GetTextureScale("_MainTex"); set => Properties.SetTextureScale("_MainTex", value); }
    public Vector2 MainTextureOffset { get => Properties.GetTextureOffset("_MainTex"); set => Properties.SetTextureOffset("_MainTex", value); }

    public void SetColor(string name, Color c) => Properties.SetColor(name, c);
    public void SetColor(int id, Color c) => Properties.SetColor(id, c);
    public Color GetColor(string name) => Properties.GetColor(name);
    public void SetFloat(string name, float v) => Properties.SetFloat(name, v);
    public void SetFloat(int id, float v) => Properties.SetFloat(id, v);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public float GetFloat(int id) => Properties.GetFloat(id);
    public void SetVector(string name, Vector4 v) => Properties.SetVector(name, v);
    public Vector4 GetVector(string name) => Properties.GetVector(name);
    public void SetTexture(string name, Texture? t) => Properties.SetTexture(name, t);
    public void SetTexture(int id, Texture? t) => Properties.SetTexture(id, t);
    public Texture? GetTexture(string name) => Properties.GetTexture(name);
    public bool HasProperty(string name) => Properties.HasProperty(name);
    public void SetTextureScale(string name, Vector2 s) => Properties.SetTextureScale(name, s);
    public void SetTextureOffset(string name, Vector2 o) => Properties.SetTextureOffset(name, o);
    public Vector2 GetTextureOffset(string name) => Properties.GetTextureOffset(name);
    public Vector2 GetTextureScale(string name) => Properties.GetTextureScale(name);

    public static Material CreateLit(Color color, string name = "Lit") => new(Shader.Lit, name) { Color = color };
    public static Material CreateUnlit(Color color, string name = "Unlit") => new(Shader.Unlit, name) { Color = color };
}

/// <summary>Per-renderer overrides of material values, applied on top of the material when drawing.</summary>
public sealed class MaterialPropertyBlock : PropertySet
{
    public void CopyInto(MaterialPropertyBlock target) { target.Clear(); target.CopyValuesFrom(this); }
}
