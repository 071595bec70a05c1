using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>The blob and night shadow templates the player generator hands to <see cref="CharacterShadow"/>.</summary>
public static class ShadowTemplates
{
    private const int kSize = 32;
    // Just above the grass, under the pitch markers.
    private const float kGroundHeight = 0.015f;

    private static Texture2D? s_blob, s_night;

    static ShadowTemplates() => EngineLoop.ResetCompleted += () => s_blob = s_night = null;

    /// <summary>A soft dark disc centred under the player: the quad is laid flat and moved back by half its length.</summary>
    public static GameObject Blob(Transform? parent)
    {
        var template = Template(parent, "BlobShadow", BlobTexture);
        template.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        template.Transform.LocalPosition = new Vector3(0f, kGroundHeight, -CharacterShadow.kPlayerHeight * 0.5f);
        return template;
    }

    /// <summary>Four fading streaks from the feet; the night mesh already lies flat.</summary>
    public static GameObject Night(Transform? parent)
    {
        var template = Template(parent, "NightShadow", NightTexture);
        template.Transform.LocalPosition = new Vector3(0f, kGroundHeight, 0f);
        return template;
    }

    private static GameObject Template(Transform? parent, string name, Texture2D texture)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Transparent, name) { MainTexture = texture };
        material.SetColor(ShaderProperty.Color, Color.White);
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        return go;
    }

    private static Texture2D BlobTexture => s_blob ??= Draw("shadow-blob", (u, v) =>
    {
        float x = u * 2f - 1f, y = v * 2f - 1f;
        // Wider than long once laid on the 0.8 by 2 quad: a round pool under the feet.
        float r = MathF.Sqrt(x * x + y * y * 6.25f);
        return 0.55f * Math.Clamp(1f - r, 0f, 1f);
    });

    private static Texture2D NightTexture => s_night ??= Draw("shadow-night", (u, v) =>
    {
        float across = 1f - MathF.Abs(u * 2f - 1f);
        // Darkest at the feet (v = 0), gone at the far end.
        return 0.3f * MathF.Sqrt(Math.Clamp(across, 0f, 1f)) * Math.Clamp(1f - v, 0f, 1f);
    });

    private static Texture2D Draw(string name, Func<float, float, float> alpha)
    {
        var texture = new Texture2D(kSize, kSize) { Name = name, FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[kSize * kSize];
        for (int j = 0; j < kSize; j++)
            for (int i = 0; i < kSize; i++)
            {
                float a = Math.Clamp(alpha((i + 0.5f) / kSize, (j + 0.5f) / kSize), 0f, 1f);
                pixels[j * kSize + i] = new Color32(0, 0, 0, (byte)(a * 255f));
            }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
