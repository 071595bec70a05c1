using System.Numerics;

namespace Gainline.Engine.Rendering;

public enum LightType { Directional, Point, Spot }
public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>A light; the brightest directional light is the sun of lit materials.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public float SpotAngle { get; set; } = 30f;

    /// <summary>The direction light travels (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderRegistry.Lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Lights.Remove(this);
    protected override void OnDestroy() => RenderRegistry.Lights.Remove(this);

    /// <summary>The enabled directional light with the highest intensity, or null.</summary>
    public static Light? FindSun()
    {
        Light? best = null;
        foreach (var l in RenderRegistry.Lights)
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
        return best;
    }
}

/// <summary>Scene-wide look: ambient light, fog and the sky behind everything.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; }
    public static float AmbientIntensity { get; set; }
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static FogMode FogMode { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }
    /// <summary>Sky gradient from the top of the view to the horizon, used by cameras that clear to the sky; below the
    /// horizon the view clears to the horizon colour.</summary>
    public static Color SkyTopColor { get; set; }
    public static Color SkyHorizonColor { get; set; }
    /// <summary>Optional sky material; its "_Tint" (or colour) tints the gradient.</summary>
    public static Material? Skybox { get; set; }
    /// <summary>The sun; when null the brightest directional light is used.</summary>
    public static Light? Sun { get; set; }

    static RenderSettings() => ResetToDefaults();

    public static void ResetToDefaults()
    {
        AmbientLight = new Color(0.55f, 0.58f, 0.65f);
        AmbientIntensity = 1f;
        Fog = false;
        FogColor = new Color(0.7f, 0.75f, 0.8f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.004f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        SkyTopColor = new Color(0.28f, 0.47f, 0.78f);
        SkyHorizonColor = new Color(0.72f, 0.82f, 0.92f);
        Skybox = null;
        Sun = null;
    }

    /// <summary>Fraction of the surface colour kept at a distance (1 = no fog).</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog) return 1f;
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance ? Math.Clamp((FogEndDistance - distance) / (FogEndDistance - FogStartDistance), 0f, 1f) : 1f,
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            _ => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}

/// <summary>Whether textures are filtered anisotropically: never, where a texture asks (trilinear ones), or always.</summary>
public enum AnisotropicFiltering { Disable, Enable, ForceEnable }

/// <summary>Per-device rendering choices, picked from named levels.</summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["Low", "Medium", "High", "Ultra"];
    /// <summary>The preference that carries a multisampling choice to the next window.</summary>
    public const string kAntiAliasingPref = "quality.antialiasing";
    static int s_level = 2;

    public static int GetQualityLevel() => s_level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        s_level = Math.Clamp(index, 0, Names.Length - 1);
        LodBias = s_level switch { 0 => 0.6f, 1 => 0.8f, 2 => 1f, _ => 1.5f };
    }

    /// <summary>0 = no vertical sync, 1 = every refresh.</summary>
    public static int VSyncCount { get; set; } = 1;
    public static int AntiAliasing { get; set; }
    /// <summary>Scales the screen heights at which levels of detail switch (higher keeps detail further away).</summary>
    public static float LodBias { get; set; } = 1f;
    /// <summary>Finest level of detail allowed (0 = all).</summary>
    public static int MaximumLodLevel { get; set; }
    public static AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Disable;
    /// <summary>Highest shader level of detail in use; kept for the materials that choose by it.</summary>
    public static int GlobalMaximumShaderLod { get; set; } = int.MaxValue;
    /// <summary>Frames per second the window host aims for (-1: the display's rate).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        s_level = 2;
        VSyncCount = 1;
        AntiAliasing = 0;
        LodBias = 1f;
        MaximumLodLevel = 0;
        AnisotropicFiltering = AnisotropicFiltering.Disable;
        GlobalMaximumShaderLod = int.MaxValue;
        TargetFrameRate = 60;
    }
}
