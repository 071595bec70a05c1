/*
 * Draws one ground marker by following a transform and pushing a tint and texture to its mesh
 * renderer through a property block. Assigning FollowTransform calls Refresh, which restarts the
 * fade and switches the GameObject on or off. While it is on, Update raises the alpha, then
 * LateUpdate hands over changed values and moves the marker. Owners may set HighlightTint, Texture
 * and FollowPositionOffset whenever they like; the new values show by the next LateUpdate.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// A flat textured marker lying on the grass under whatever it follows. Every new target fades it in from invisible;
/// with no target it is inactive and costs nothing.
/// </summary>
public class PitchMarker : Component
{
    private static int s_tintId;
    private static int s_mainTexId;

    public Vector3 FollowPositionOffset;
    public float YPosition;
    public Texture? Texture;
    public Color HighlightTint = Color.White;
    public float FadeInDuration = 0.1f;

    private Texture? _currentTexture;
    private Color _currentHighlightTint = Color.White;
    private MeshRenderer? _renderer;
    private MaterialPropertyBlock? _overrides;
    private Transform? _followTransform;
    private float _alpha = 1f;

    public float Alpha => _alpha;

    public Transform? FollowTransform
    {
        get => _followTransform.IsAlive() ? _followTransform : null;
        set
        {
            // Owners can assign the same target every frame without restarting the fade. Null is
            // let through even when nothing was followed, so a marker that starts out active is
            // still switched off.
            if (value != null && ReferenceEquals(value, _followTransform)) return;
            _followTransform = value;
            Refresh();
        }
    }

    public Vector3 CurrentPosition
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Vector3 TargetPosition
    {
        get
        {
            var follow = FollowTransform;
            var position = follow != null ? follow.Position + FollowPositionOffset : Transform.Position;
            return position with { Y = YPosition };
        }
    }

    protected override void Awake()
    {
        if (s_tintId == 0) s_tintId = Shader.PropertyToID("_Tint");
        if (s_mainTexId == 0) s_mainTexId = Shader.PropertyToID("_MainTex");
        _renderer = GetComponent<MeshRenderer>();
        _overrides = new MaterialPropertyBlock();
    }

    protected override void OnEnable() => _alpha = 0f;

    protected override void OnDisable() => _alpha = 0f;

    /// <summary>
    /// At the default 0.1 s, a 0.02 s frame adds 0.2, so full alpha takes five frames. The floor
    /// keeps a zero duration from dividing by zero.
    /// </summary>
    protected override void Update() => _alpha = Math.Clamp(_alpha + Time.DeltaTime / MathF.Max(FadeInDuration, 1e-4f), 0f, 1f);

    protected override void LateUpdate()
    {
        RefreshRenderer();
        Transform.Position = TargetPosition;
    }

    public void Refresh()
    {
        _alpha = 0f;
        RefreshRenderer();
        GameObject.SetActive(FollowTransform != null);
    }

    private void RefreshRenderer()
    {
        // Not awake yet: nothing is handed over, so the first refresh once awake hands everything.
        if (_overrides == null) return;
        bool changed = false;
        // The fade replaces whatever alpha HighlightTint carries.
        var tint = HighlightTint with { A = _alpha };
        if (tint != _currentHighlightTint)
        {
            _currentHighlightTint = tint;
            _overrides.SetColor(s_tintId, tint);
            changed = true;
        }
        if (!ReferenceEquals(Texture, _currentTexture))
        {
            _currentTexture = Texture;
            _overrides.SetTexture(s_mainTexId, Texture);
            changed = true;
        }
        if (changed && _renderer.IsAlive()) _renderer!.SetPropertyBlock(_overrides);
    }
}
