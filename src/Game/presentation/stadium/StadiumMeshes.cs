using System.Numerics;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Meshes of a rugby ground: the marked pitch, a set of posts and tiered stands with a crowd texture. Shared by the
/// stadium scenes and the window benchmark's scene so both draw the same ground.
/// </summary>
public static class StadiumMeshes
{
    public const float kLineWidth = 0.12f;
    const float kLineHeight = 0.008f;

    /// <summary>
    /// Grass in mown stripes with a darker surround, and every marking: touch, dead-ball, try, 22 m and halfway
    /// lines whole; 10 m and 5 m lines across, and 5 m and 15 m lines along, dashed.
    /// </summary>
    public static Mesh Pitch(float touchLine, float tryLine, float deadLine, Color grass, Color grassDark, Color lines)
    {
        var b = new MeshBuilder();
        // The surround is a frame around the striped area, so no pixel of grass is drawn twice.
        b.Color = grassDark * 0.92f;
        float sx = touchLine + 3, ox = touchLine + 25, oz = deadLine + 25;
        b.AddQuad(new(-ox, 0, -oz), new(-ox, 0, oz), new(-sx, 0, oz), new(-sx, 0, -oz));
        b.AddQuad(new(sx, 0, -oz), new(sx, 0, oz), new(ox, 0, oz), new(ox, 0, -oz));
        b.AddQuad(new(-sx, 0, deadLine), new(-sx, 0, oz), new(sx, 0, oz), new(sx, 0, deadLine));
        b.AddQuad(new(-sx, 0, -oz), new(-sx, 0, -deadLine), new(sx, 0, -deadLine), new(sx, 0, -oz));
        int stripes = Math.Max(1, (int)MathF.Ceiling(2f * deadLine / 10f));
        float stripe = 2f * deadLine / stripes;
        for (int i = 0; i < stripes; i++)
        {
            float z0 = -deadLine + i * stripe;
            b.Color = i % 2 == 0 ? grass : grassDark;
            b.AddQuad(new(-sx, 0, z0), new(-sx, 0, z0 + stripe), new(sx, 0, z0 + stripe), new(sx, 0, z0));
        }

        b.Color = lines;
        const float y = kLineHeight, lw = kLineWidth;
        void Along(float x, float z0, float z1) => b.AddQuad(new(x - lw / 2, y, z0), new(x - lw / 2, y, z1), new(x + lw / 2, y, z1), new(x + lw / 2, y, z0));
        void Across(float z, float x0, float x1) => b.AddQuad(new(x0, y, z - lw / 2), new(x0, y, z + lw / 2), new(x1, y, z + lw / 2), new(x1, y, z - lw / 2));
        void DashedAcross(float z) { for (float x = -touchLine + 2; x < touchLine - 2; x += 4) Across(z, x, x + 2); }
        void DashedAlong(float x) { for (float z = -tryLine + 3; z < tryLine - 3; z += 4) Along(x, z, z + 2); }
        Along(-touchLine, -deadLine, deadLine);
        Along(touchLine, -deadLine, deadLine);
        foreach (float z in new[] { -deadLine, -tryLine, -(tryLine - 22f), 0f, tryLine - 22f, tryLine, deadLine }) Across(z, -touchLine, touchLine);
        foreach (float z in new[] { -10f, 10f, -(tryLine - 5f), tryLine - 5f }) DashedAcross(z);
        foreach (float x in new[] { -(touchLine - 5f), touchLine - 5f, -(touchLine - 15f), touchLine - 15f }) DashedAlong(x);
        return b.ToMesh("Pitch");
    }

    /// <summary>Two uprights <paramref name="halfWidth"/> either side of the centre, the crossbar and the padding.</summary>
    public static Mesh Posts(float halfWidth = 2.8f, float height = 16f, float crossbarHeight = 3f, Color? padding = null)
    {
        var b = new MeshBuilder { Color = Color.White };
        foreach (float x in new[] { -halfWidth, halfWidth })
        {
            b.Transform = Matrix4x4.CreateTranslation(x, 0, 0);
            b.AddLathe([new Vector2(0, 0.09f), new Vector2(height, 0.07f)], 8);
        }
        b.Transform = Matrix4x4.Identity;
        b.AddBox(new Vector3(0, crossbarHeight, 0), new Vector3(halfWidth * 2f, 0.12f, 0.12f));
        b.Color = padding ?? new Color(0.85f, 0.85f, 0.8f);
        foreach (float x in new[] { -halfWidth, halfWidth }) b.AddBox(new Vector3(x, 1f, 0), new Vector3(0.5f, 2f, 0.5f));
        return b.ToMesh("Posts");
    }

    /// <summary>
    /// One stand along +X of <paramref name="place"/>'s origin, facing -X: a crowd riser per tier (textured one row of
    /// spectators, a 16 m tile across) into <paramref name="crowd"/> and the steps, back wall and roof into <paramref name="concrete"/>.
    /// </summary>
    /// <remarks>
    /// With <paramref name="spriteSheet"/> the risers are mapped for <see cref="CrowdSheet"/>: u counts 8 m cells of 16
    /// spectators (shifted row by row), v runs 0 to 1 up each riser.
    /// </remarks>
    public static void AddStand(MeshBuilder crowd, MeshBuilder concrete, Matrix4x4 place, float length, int rows = 12, bool roof = true,
        bool spriteSheet = false)
    {
        crowd.Transform = place;
        concrete.Transform = place;
        float z0 = -length / 2, z1 = length / 2;
        for (int row = 0; row < rows; row++)
        {
            float h = 0.6f + row * 0.9f, d = row * 1.2f;
            float u0 = spriteSheet ? row * 0.37f : 0f, u1 = spriteSheet ? u0 + length / 8f : length / 16f;
            float v0 = spriteSheet ? 0f : row * 0.25f, v1 = spriteSheet ? 1f : row * 0.25f + 0.25f;
            int a0 = crowd.AddVertex(new Vector3(d, h - 0.9f, z1), -Vector3.UnitX, new(u0, v0));
            int a1 = crowd.AddVertex(new Vector3(d, h, z1), -Vector3.UnitX, new(u0, v1));
            int a2 = crowd.AddVertex(new Vector3(d, h, z0), -Vector3.UnitX, new(u1, v1));
            int a3 = crowd.AddVertex(new Vector3(d, h - 0.9f, z0), -Vector3.UnitX, new(u1, v0));
            crowd.AddTriangle(a0, a1, a2);
            crowd.AddTriangle(a0, a2, a3);
            concrete.AddQuad(new Vector3(d, h, z1), new Vector3(d + 1.2f, h, z1), new Vector3(d + 1.2f, h, z0), new Vector3(d, h, z0));
        }
        float depth = rows * 1.2f, top = 0.6f + rows * 0.9f;
        concrete.AddBox(new Vector3(depth + 0.6f, (top + 2.6f) / 2f, 0), new Vector3(1f, top + 2.6f, length));
        if (roof) concrete.AddBox(new Vector3(depth / 2f - 0.2f, top + 3.6f, 0), new Vector3(depth + 2.6f, 0.4f, length));
        crowd.Transform = Matrix4x4.Identity;
        concrete.Transform = Matrix4x4.Identity;
    }

    /// <summary>Rows of seated spectators in mixed shirts: 16 m of a row across, four rows down.</summary>
    public static Texture2D CrowdTexture(uint seed = 12345)
    {
        const int w = 256, h = 64;
        var t = new Texture2D(w, h) { Name = "crowd", FilterMode = FilterMode.Point };
        var px = t.GetPixels32();
        if (seed == 0) seed = 12345;
        float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed >> 8) / 16777216f; }
        Color[] shirts = [new(0.78f, 0.1f, 0.1f), new(0.92f, 0.92f, 0.92f), new(0.1f, 0.22f, 0.75f), new(0.15f, 0.15f, 0.17f), new(0.9f, 0.8f, 0.2f), new(0.45f, 0.3f, 0.2f)];
        Color[] skins = [new(0.87f, 0.68f, 0.55f), new(0.55f, 0.36f, 0.24f), new(0.72f, 0.52f, 0.38f)];
        Array.Fill(px, new Color32(70, 72, 80));
        for (int row = 0; row < 4; row++)
            for (int x0 = 0; x0 < w; x0 += 8)
            {
                if (Next() < 0.1f) continue;
                var shirt = shirts[(int)(Next() * shirts.Length) % shirts.Length].ToColor32();
                var skin = skins[(int)(Next() * skins.Length) % skins.Length].ToColor32();
                int y0 = row * 16;
                for (int y = y0 + 1; y < y0 + 10; y++) for (int x = x0 + 1; x < x0 + 7; x++) px[y * w + x] = shirt;
                for (int y = y0 + 10; y < y0 + 14; y++) for (int x = x0 + 2; x < x0 + 6; x++) px[y * w + x] = skin;
            }
        t.Apply();
        return t;
    }

    public const int kSheetCellWidth = 128;
    public const int kSheetCellHeight = 16;

    /// <summary>
    /// The crowd shader's sprite sheet: eight columns (two variants of each of the four moods: seated still, seated and
    /// fidgeting, standing and waving, leaping with arms up) by 32 animation rows of 16 spectators. Shirts are marked
    /// rather than coloured (alpha 128 home, 64 away, red the shade) so that the shader dresses them in the teams' colours.
    /// </summary>
    public static Texture2D CrowdSheet()
    {
        const int w = kSheetCellWidth * 8, h = kSheetCellHeight * 32, figures = kSheetCellWidth / 8;
        var t = new Texture2D(w, h) { Name = "crowd_sheet", FilterMode = FilterMode.Point };
        var px = t.GetPixels32();
        Array.Fill(px, new Color32(104, 108, 122));
        Color32[] skins = [new(222, 174, 140), new(140, 92, 62), new(184, 133, 97), new(240, 200, 170)];
        Color32[] hair = [new(40, 30, 22), new(90, 60, 30), new(20, 20, 20), new(170, 140, 90)];
        uint Hash(uint a, uint b) { uint x = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u); x ^= x >> 15; x *= 0x2C1B3C6Du; x ^= x >> 12; x *= 0x297A2D39u; return x ^ (x >> 15); }
        for (int column = 0; column < 8; column++)
        {
            int mood = column / 2, variant = column % 2;
            for (int frame = 0; frame < 32; frame++)
            {
                float time = frame / 32f;
                int cellX = column * kSheetCellWidth, cellY = frame * kSheetCellHeight;
                // The seat backs, a shade lighter, behind every place.
                for (int x = 0; x < kSheetCellWidth; x++) for (int y = 0; y < 2; y++) px[(cellY + y) * w + cellX + x] = new Color32(132, 136, 150);
                for (int i = 0; i < figures; i++)
                {
                    uint r = Hash((uint)(variant * 97 + i), 7);
                    if (r % 100 < 6) continue; // an empty seat
                    bool home = (r >> 7) % 100 < 55;
                    byte shade = (byte)(205 + (r >> 13) % 51);
                    var shirt = new Color32(shade, 0, 0, (byte)(home ? 128 : 64));
                    var skin = skins[(r >> 19) % (uint)skins.Length];
                    var top = hair[(r >> 23) % (uint)hair.Length];
                    float phase = ((r >> 3) & 1023) / 1024f;
                    int x0 = cellX + i * 8;
                    void Put(int x, int y, Color32 c) { if (x is >= 0 and < 8 && y is >= 0 and < kSheetCellHeight) px[(cellY + y) * w + x0 + x] = c; }
                    void Body(int bottom, int dx)
                    {
                        for (int y = bottom; y < bottom + 8; y++) for (int x = 1; x < 7; x++) Put(x, y, shirt);
                        for (int y = bottom + 8; y < bottom + 11; y++) for (int x = 2 + dx; x < 6 + dx; x++) Put(x, y, skin);
                        for (int x = 2 + dx; x < 6 + dx; x++) Put(x, bottom + 11, top);
                    }
                    float wave = MathF.Sin(MathF.Tau * (time + phase));
                    switch (mood)
                    {
                        case 0: // seated, now and then a glance aside
                            Body(1, wave > 0.85f ? 1 : 0);
                            break;
                        case 1: // seated and fidgeting, some with an arm up
                            Body(1 + (MathF.Sin(MathF.Tau * (2f * time + phase)) > 0.4f ? 1 : 0), wave > 0.3f ? 1 : 0);
                            if ((r >> 29) % 3 == 0 && wave > 0.5f) for (int y = 6; y < 11; y++) Put(7, y, shirt);
                            break;
                        case 2: // standing, waving one arm then the other
                            Body(3, 0);
                            bool left = MathF.Sin(MathF.Tau * (2f * time + phase)) > 0f;
                            for (int y = 8; y < 15; y++) Put(left ? 0 : 7, y, shirt);
                            for (int y = 8; y < 11; y++) Put(left ? 7 : 0, y, shirt);
                            Put(left ? 0 : 7, 15, skin);
                            break;
                        default: // leaping with both arms up
                            int lift = (int)MathF.Round(2f * MathF.Abs(MathF.Sin(MathF.PI * (2f * time + phase))));
                            Body(2 + lift, 0);
                            for (int y = 8 + lift; y < 15; y++) { Put(0, y, shirt); Put(7, y, shirt); }
                            Put(0, 15, skin); Put(7, 15, skin);
                            break;
                    }
                }
            }
        }
        t.Apply();
        return t;
    }
}
