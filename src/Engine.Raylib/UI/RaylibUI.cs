using System.Numerics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Raylib_cs;
using EFont = Gainline.Engine.UI.Font;
using RL = Raylib_cs.Raylib;

namespace Gainline.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases over the 3D view in the order the engine laid them out: meshes of images through rlgl, glyphs of
/// texts from preloaded TrueType atlases at the engine's pen positions, clip rectangles as scissors, group alpha in the
/// vertex colours. It also hands typed characters to <see cref="TextInput"/>.
/// </summary>
public sealed class RaylibUI : IDisposable
{
    // Atlas sizes in raylib's pixel height (ascent to descent); a text picks the smallest that is large enough.
    static readonly int[] s_atlasSizes = [20, 40, 80];

    readonly RaylibRenderer _renderer;
    readonly Dictionary<EFont, Raylib_cs.Font[]> _atlases = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EFont, int> _atlasVersions = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<EFont> _failed = new(ReferenceEqualityComparer.Instance);
    bool _disposed;
    // Flat shirts and badges in menus: an image whose material is a colour swap paints its red and green by the material.
    Raylib_cs.Shader _swap;
    int _swapA, _swapB;
    bool _swapOk;

    const string kSwapFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 swapA;
        uniform vec4 swapB;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec3 c = min(swapA.rgb * t.r + swapB.rgb * t.g + vec3(t.b), vec3(1.0));
            finalColor = vec4(c, t.a) * colDiffuse * fragColor;
        }
        """;

    public RaylibUI(RaylibRenderer renderer)
    {
        _renderer = renderer;
        _renderer.CameraCanvases = DrawForCamera;
        var font = EFont.Default;
        Atlases(font);
        Atlases(font.Variant(true, false));
        Atlases(font.Variant(false, true));
        Atlases(font.Variant(true, true));
        _swap = RL.LoadShaderFromMemory(null, kSwapFragment);
        _swapOk = _swap.Id != 0 && _swap.Id != Rlgl.GetShaderIdDefault();
        if (_swapOk)
        {
            _swapA = RL.GetShaderLocation(_swap, "swapA");
            _swapB = RL.GetShaderLocation(_swap, "swapB");
        }
    }

    /// <summary>Render-phase hook: after the cameras, before the frame ends.</summary>
    public void Draw()
    {
        PumpTyping();
        var items = UISystem.DrawItems;
        if (items.Count == 0) return;
        int screenH = Rendering.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        // Screen space from here, whatever the cameras left in the matrices.
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        Rendering.Rect current = default;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Visible || item.Graphic.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
            if (item.Clipped != scissor || (item.Clipped && item.Clip != current))
            {
                if (scissor) RL.EndScissorMode();
                scissor = item.Clipped;
                current = item.Clip;
                if (scissor)
                {
                    var c = item.Clip;
                    RL.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(screenH - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            if (item.Graphic is Text text) DrawText(text, item.Alpha, screenH);
            else DrawMesh(item.Graphic, item.Alpha, screenH);
        }
        if (scissor) RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        // raylib's 2D defaults: culling on, depth test off.
        Rlgl.EnableBackfaceCulling();
    }

    readonly List<UIDrawItem> _cameraItems = new();

    // A canvas a camera draws: its own pixel space is the camera's viewport, y up from its bottom edge.
    void DrawForCamera(Camera camera, int vx, int vy, int vw, int vh)
    {
        UISystem.CameraDrawItems(camera, _cameraItems);
        if (_cameraItems.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        // Loaded, not pushed: a push in model-view mode would move rlgl to its transform matrix and leave the
        // camera's view in place. The end of the camera's texture mode sets both back.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, vw, vh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var item in _cameraItems)
        {
            if (!item.Visible || item.Graphic.IsDestroyed || !item.Graphic.IsActiveAndEnabled) continue;
            if (item.Clipped)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                var c = item.Clip;
                Rlgl.Scissor(vx + (int)MathF.Floor(c.X), vy + (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            if (item.Graphic is Text text) DrawText(text, item.Alpha, vh);
            else DrawMesh(item.Graphic, item.Alpha, vh);
            if (item.Clipped)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawMesh(Graphic g, float alpha, int screenH)
    {
        var mesh = g.GetMesh();
        if (mesh.Count == 0) return;
        var color = g.DrawColor(alpha);
        if (color.A <= 0) return;
        var tint = g.Material != null && g.Material.HasProperty("_Color") ? g.Material.GetColor("_Color") : Rendering.Color.White;
        var c = RaylibRenderer.ToRl(color * tint);
        var m = g.Transform.LocalToWorldMatrix;
        var tex = _renderer.Texture(g.MainTexture ?? Rendering.Texture2D.WhiteTexture);
        bool swap = _swapOk && g.Material?.Shader?.Kind == Rendering.ShaderKind.ColorSwap;
        if (swap)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(_swap);
            RL.SetShaderValue(_swap, _swapA, g.Material!.Properties.GetColor(Rendering.ShaderProperty.ColorA).ToVector4(), ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_swap, _swapB, g.Material.Properties.GetColor(Rendering.ShaderProperty.ColorB).ToVector4(), ShaderUniformDataType.Vec4);
        }
        // Quads like the rest of raylib's 2D batch (switching the mode would drop the texture); each triangle repeats its last corner.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var lastTint = Rendering.Color.White;
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            // Particles tint each of their quads; one colour call per change.
            if (mesh[i].Tint != lastTint)
            {
                lastTint = mesh[i].Tint;
                var t = RaylibRenderer.ToRl(color * tint * lastTint);
                Rlgl.Color4ub(t.R, t.G, t.B, t.A);
            }
            Corner(mesh[i], m, screenH);
            Corner(mesh[i + 1], m, screenH);
            Corner(mesh[i + 2], m, screenH);
            Corner(mesh[i + 2], m, screenH);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (swap)
        {
            Rlgl.DrawRenderBatchActive();
            RL.EndShaderMode();
        }
    }

    static void Corner(UIVertex v, Matrix4x4 m, int screenH)
    {
        var p = Vector2.Transform(v.Position, m);
        // Engine textures keep row 0 at the bottom and are uploaded row 0 first: v samples the rows as it runs.
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    void DrawText(Text text, float alpha, int screenH)
    {
        var layout = text.Layout;
        if (layout.Glyphs.Count == 0) return;
        var font = text.Font;
        var m = text.Transform.LocalToWorldMatrix;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        float emToRaylib = (font.Ascender - font.Descender) / (float)font.UnitsPerEm;
        for (int i = 0; i < layout.Glyphs.Count; i++)
        {
            var g = layout.Glyphs[i];
            if (g.Codepoint == ' ') continue;
            var color = text.GlyphColor(g, alpha);
            if (color.A <= 0) continue;
            float em = g.Size * scale;
            float size = em * emToRaylib;
            var pen = Vector2.Transform(g.Pen, m);
            var top = new Vector2(pen.X, screenH - pen.Y - font.AscentPixels(em));
            var face = font.Variant(g.Bold, g.Italic);
            var atlases = Atlases(face);
            var atlas = Pick(atlases, size);
            var c = RaylibRenderer.ToRl(color);
            RL.DrawTextCodepoint(atlas, g.Codepoint, top, atlases == null ? em : size, c);
            // Without a bold face the regular one is drawn twice, a little apart.
            if (g.Bold && (ReferenceEquals(face, font) || face == font.Variant(false, true)))
                RL.DrawTextCodepoint(atlas, g.Codepoint, top + new Vector2(MathF.Max(1, em / 18), 0), atlases == null ? em : size, c);
        }
    }

    static Raylib_cs.Font Pick(Raylib_cs.Font[]? atlases, float size)
    {
        if (atlases == null) return RL.GetFontDefault();
        for (int i = 0; i < atlases.Length; i++)
            if (atlases[i].BaseSize >= size * 0.95f) return atlases[i];
        return atlases[^1];
    }

    // Glyphs are rasterised once per font at every atlas size, so the first frame of a text does not stall.
    Raylib_cs.Font[]? Atlases(EFont font)
    {
        if (_atlases.TryGetValue(font, out var a))
        {
            if (_atlasVersions[font] == font.AtlasVersion) return a;
            foreach (var f in a) RL.UnloadFont(f);
            _atlases.Remove(font);
        }
        if (_failed.Contains(font)) return null;
        if (font.Path == null || !File.Exists(font.Path))
        {
            _failed.Add(font);
            Log.Warning($"UI font '{font.Name}' has no TrueType file; texts use raylib's default font.");
            return null;
        }
        int version = font.AtlasVersion;
        var codepoints = font.AtlasCodepoints();
        var list = new Raylib_cs.Font[s_atlasSizes.Length];
        for (int i = 0; i < s_atlasSizes.Length; i++)
        {
            var f = RL.LoadFontEx(font.Path, s_atlasSizes[i], codepoints, codepoints.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                for (int k = 0; k < i; k++) RL.UnloadFont(list[k]);
                _failed.Add(font);
                Log.Warning($"UI font '{font.Path}' could not be loaded; texts use raylib's default font.");
                return null;
            }
            RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            list[i] = f;
        }
        _atlases[font] = list;
        _atlasVersions[font] = version;
        return list;
    }

    static void PumpTyping()
    {
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c is > 0 and < 0xFFFF) TextInput.Enqueue((char)c);
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) TextInput.Enqueue('\b');
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)) TextInput.Enqueue('\n');
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var list in _atlases.Values) foreach (var f in list) RL.UnloadFont(f);
        if (_swapOk) RL.UnloadShader(_swap);
        _atlases.Clear();
    }
}
