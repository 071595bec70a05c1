/*
 * Applies the visible side of the weather for the one live settings component.
 * StadiumWeatherController finds it through Instance and calls OnProfileLoaded, which sets the
 * skybox, light, pitch texture, particles and lens effects for the profile's precipitation.
 * SetParticles records the particle object now showing, and Update moves that object along with
 * the active camera. PitchRenderer and SurroundPitchRenderers must be assigned before Awake, which
 * gives them a shared private material.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Turns a weather profile's precipitation into the stadium's sky, light, pitch surface, particles and lens effects.</summary>
public class StadiumWeatherSettings : Component
{
    /// <summary>
    /// Matched case-sensitively anywhere in the pitch material's name; a match turns off the
    /// shortcut in SetPitchTexture that skips a texture already showing.
    /// </summary>
    public const string kUnionMaterialMarker = "union";
    private const float kCloudyLightIntensity = 0.3f;
    private const float kBrightLightThreshold = 0.9f;
    private const float kPrecipitationCloudiness = 0.5f;

    public Material? SkyboxClear;
    public Material? SkyboxRain;
    public Material? SkyboxSnow;
    public GameObject? RainParticleSystem;
    public GameObject? SnowParticleSystem;
    public GameObject? ScreenEffectsCamera;
    public GameObject? RainSplashEffect;
    public GameObject? SnowSplatEffect;
    public Renderer? PitchRenderer;
    public Renderer[]? SurroundPitchRenderers;
    public string NormalPitchTextureName = "";
    public string MuddyPitchTextureName = "";
    public string SnowyPitchTextureName = "";
    public Light? RealtimeLight;
    /// <summary>Whose active camera the rain follows; found once when not set.</summary>
    public Director? Director;
    private GameObject? _activeParticleSystem;

    private static StadiumWeatherSettings? s_instance;
    /// <summary>
    /// A destroyed component reads as null here, so a later stadium can take the slot in Awake.
    /// </summary>
    public static StadiumWeatherSettings? Instance => s_instance.IsAlive() ? s_instance : null;

    public GameObject? ActiveParticleSystem => _activeParticleSystem;

    protected override void Awake()
    {
        // A second live component removes its whole object and returns before it touches the
        // static slot or any material.
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        if (PitchRenderer.IsAlive())
        {
            // A private copy, so weather changes touch only this stadium.
            var material = PitchRenderer!.Material;
            if (SurroundPitchRenderers != null)
                foreach (var r in SurroundPitchRenderers)
                    if (r.IsAlive()) r.SharedMaterial = material;
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate turned away in Awake also ends here; without this check it would clear the
        // slot and the sky of the component still in use.
        if (!ReferenceEquals(s_instance, this)) return;
        s_instance = null;
        RenderSettings.Skybox = null;
    }

    /// <summary>
    /// The controller calls this from both its profile setter and its OnEnable, so the same profile
    /// can arrive more than once.
    /// </summary>
    public void OnProfileLoaded(StadiumWeatherProfile profile)
    {
        switch (profile.PrecipitationType)
        {
            case StadiumWeatherProfile.ParticleType.Rain:
                ApplyCloudiness(kPrecipitationCloudiness);
                RenderSettings.Skybox = SkyboxRain;
                SetPitchTexture(MuddyPitchTextureName);
                SetParticles(RainParticleSystem, SnowParticleSystem);
                ApplyLensEffect(RainSplashEffect, SnowSplatEffect);
                break;
            case StadiumWeatherProfile.ParticleType.Snow:
                ApplyCloudiness(kPrecipitationCloudiness);
                RenderSettings.Skybox = SkyboxSnow;
                SetPitchTexture(SnowyPitchTextureName);
                SetParticles(SnowParticleSystem, RainParticleSystem);
                // Without a snow effect of its own, snow borrows the rain splash; if that is
                // absent too, ApplyLensEffect turns the lens effects off.
                if (SnowSplatEffect.IsAlive()) ApplyLensEffect(SnowSplatEffect, RainSplashEffect);
                else ApplyLensEffect(RainSplashEffect, SnowSplatEffect);
                break;
            default:
                RenderSettings.Skybox = SkyboxClear;
                SetPitchTexture(NormalPitchTextureName);
                SetParticles(null, RainParticleSystem, SnowParticleSystem);
                SetScreenEffects(false);
                break;
        }
    }

    /// <summary>Dims only a bright light, toward an overcast level; repeated weather leaves it be.</summary>
    private void ApplyCloudiness(float cloudiness)
    {
        if (!RealtimeLight.IsAlive() || RealtimeLight!.Intensity <= kBrightLightThreshold) return;
        float i = RealtimeLight.Intensity;
        // Moves halfway to 0.3 at a cloudiness of 0.5: 1.2 becomes 1.2 + (0.3 - 1.2) * 0.5 = 0.75,
        // which is under the 0.9 threshold, so the next call returns early.
        RealtimeLight.Intensity = i + (kCloudyLightIntensity - i) * cloudiness;
    }

    private void SetParticles(GameObject? on, params GameObject?[] off)
    {
        foreach (var o in off)
            if (o.IsAlive()) o!.SetActive(false);
        // Switched on after the others go off, so an object given in both roles ends up active. A
        // null or destroyed one leaves no active system, and Update then does nothing.
        if (on.IsAlive()) on!.SetActive(true);
        _activeParticleSystem = on.IsAlive() ? on : null;
    }

    private void ApplyLensEffect(GameObject? effect, GameObject? other)
    {
        if (!effect.IsAlive())
        {
            SetScreenEffects(false);
            return;
        }
        if (other.IsAlive()) other!.SetActive(false);
        effect!.SetActive(true);
        if (ScreenEffectsCamera.IsAlive()) ScreenEffectsCamera!.SetActive(true);
    }

    private void SetScreenEffects(bool on)
    {
        foreach (var o in new[] { ScreenEffectsCamera, RainSplashEffect, SnowSplatEffect })
            if (o.IsAlive()) o!.SetActive(on);
    }

    private void SetPitchTexture(string textureName)
    {
        if (!PitchRenderer.IsAlive() || string.IsNullOrEmpty(textureName)) return;
        var material = PitchRenderer!.SharedMaterial;
        if (material == null) return;
        var current = material.MainTexture;
        bool union = material.Name.Contains(kUnionMaterialMarker, StringComparison.Ordinal);
        // Compares bare names: "weather/pitch_muddy" matches a current texture called
        // "pitch_muddy", and the reload is skipped.
        if (!union && current != null && current.Name == Path.GetFileNameWithoutExtension(textureName)) return;
        ResourceCache<Texture>.Uncache(textureName);
        var texture = ResourceCache<Texture>.Load(textureName);
        // A missing texture keeps the pitch as it is rather than blanking it.
        if (texture == null) return;
        material.MainTexture = texture;
        if (SurroundPitchRenderers == null) return;
        // Renderers handed over after Awake may still have a material of their own, so the texture
        // is set on each one rather than only on the shared copy.
        foreach (var r in SurroundPitchRenderers)
            if (r.IsAlive() && r.SharedMaterial != null) r.SharedMaterial.MainTexture = texture;
    }

    protected override void Update()
    {
        if (!_activeParticleSystem.IsAlive()) return;
        if (!Director.IsAlive()) Director = GameObject.FindObjectOfType<Director>();
        var camera = Director.IsAlive() ? Director!.GetActiveCamera() : null;
        if (!camera.IsAlive()) return;
        var t = _activeParticleSystem!.Transform;
        var c = camera!.Transform.Position;
        // Only x and z follow the camera; y keeps the height the object was placed at.
        // PrecipitationCurtain relies on this centring, since it leaves drops out near its middle
        // and turns the rest to face it.
        t.Position = new System.Numerics.Vector3(c.X, t.Position.Y, c.Z);
    }
}
