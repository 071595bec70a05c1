using System.Numerics;
using Gainline.Engine.Rendering;
using Raylib_cs;
using EFont = Gainline.Engine.UI.Font;
using RL = Raylib_cs.Raylib;

namespace Gainline.Engine.Raylib;

/// <summary>
/// Draws <see cref="TextMesh"/> glyphs as textured quads in the world, in the UI font's bold face (or its regular one),
/// or raylib's built-in font when the game's fonts are missing.
/// </summary>
sealed unsafe class TextDrawer : IDisposable
{
    Font _font;
    bool _owned;

    public TextDrawer()
    {
        var ui = EFont.Default;
        foreach (var f in new[] { ui.Variant(bold: true, italic: false).Path, ui.Path })
            if (f != null && File.Exists(f))
            {
                _font = RL.LoadFontEx(f, 48, null, 0);
                if (_font.Texture.Id != 0) { _owned = true; RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear); break; }
            }
        if (!_owned) _font = RL.GetFontDefault();
    }

    public void Draw(TextMesh text)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        float scale = text.CharacterSize / _font.BaseSize;
        var size = RL.MeasureTextEx(_font, text.Text, _font.BaseSize, 0);
        var origin = TextMesh.AnchorOffset(text.Anchor, size.X * scale, text.CharacterSize);
        var c = RaylibRenderer.ToRl(text.Color);

        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        // rlMultMatrixf reads column-major floats: the transpose of the Raylib-layout matrix.
        var m = Matrix4x4.Transpose(RaylibSpace.ModelMatrix(text.Transform.LocalToWorldMatrix));
        Rlgl.MultMatrixf((float*)&m);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float x = origin.X;
        float tw = _font.Texture.Width, th = _font.Texture.Height;
        foreach (var rune in text.Text.EnumerateRunes())
        {
            int i = RL.GetGlyphIndex(_font, rune.Value);
            var rec = _font.Recs[i];
            var g = _font.Glyphs[i];
            if (rune.Value != ' ')
            {
                // Glyph box in the text's plane: x right, y up; glyph offsets count down from the line's top.
                float x0 = x + (g.OffsetX - _font.GlyphPadding) * scale;
                float y0 = origin.Y - (g.OffsetY - _font.GlyphPadding) * scale;
                float x1 = x0 + (rec.Width + 2 * _font.GlyphPadding) * scale;
                float y1 = y0 - (rec.Height + 2 * _font.GlyphPadding) * scale;
                float u0 = (rec.X - _font.GlyphPadding) / tw, v0 = (rec.Y - _font.GlyphPadding) / th;
                float u1 = (rec.X + rec.Width + _font.GlyphPadding) / tw, v1 = (rec.Y + rec.Height + _font.GlyphPadding) / th;
                // Read from the object's -Z side: its +X is the reader's right.
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y0, 0);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y1, 0);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y1, 0);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y0, 0);
            }
            x += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * scale;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
        Rlgl.DrawRenderBatchActive();
        RenderStats.DrawCalls++;
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(_font);
        _owned = false;
    }
}
