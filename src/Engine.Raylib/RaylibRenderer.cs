using System.Diagnostics;
using System.Numerics;
using Gainline.Engine.Rendering;
using Raylib_cs;
using EColor = Gainline.Engine.Rendering.Color;
using EMaterial = Gainline.Engine.Rendering.Material;
using EMesh = Gainline.Engine.Rendering.Mesh;
using ERenderTexture = Gainline.Engine.Rendering.RenderTexture;
using EShader = Gainline.Engine.Rendering.Shader;
using ETexture = Gainline.Engine.Rendering.Texture;
using ETexture2D = Gainline.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Gainline.Engine.Raylib;

/// <summary>
/// Draws the engine's rendering data with Raylib: uploads meshes and textures as they change, draws every enabled
/// camera (sky, opaque, shadows, transparent) and serves one-off renders and pixel reads.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    sealed class GpuMesh
    {
        public Raylib_cs.Mesh[] Parts = [];
        public int Version = -1, Topology = -1, VertexCount;
        public bool Rigid; // skinned with each vertex following one palette entry
        public bool Direct; // one part whose indices are the engine's own (so vertex buffers can be updated in place)
        public bool Flat; // every normal the same, so every pixel of a lit draw has the same light
        // Meshes that change every frame rotate through copies, so an update never waits for the rasteriser to
        // finish with the copy drawn last frame.
        public Raylib_cs.Mesh[][]? Ring;
        public int RingIndex;
        // The uv and colour arrays each copy last received; skinned meshes keep theirs, so only positions move.
        public readonly object?[] Uv = new object?[kRingSize + 1], Colors = new object?[kRingSize + 1];
    }

    const int kRingSize = 3;
    const int kOverlayUnit = (int)MaterialMapIndex.Emission;
    const int kBoneIdsAttrib = 7, kBoneWeightsAttrib = 8;

    sealed class GpuTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version = -1;
        public TextureFilter Filter;
        /// <summary>Whether every texel is one colour (<see cref="Texel"/>), which any sampling reads back.</summary>
        public bool Solid;
        public Vector4 Texel;
    }

    readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    // Source meshes of skinned renderers, uploaded once with their bone slots and weights for the vertex shader.
    readonly Dictionary<EMesh, GpuMesh> _skinnedMeshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ERenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    readonly List<(Renderer Renderer, EMesh Mesh, Matrix4x4 Model, EMaterial Material, float Distance, bool Skin, int Group)> _opaque = new(), _transparent = new(), _shadows = new();
    readonly List<TextMesh> _texts = new();
    readonly List<Camera> _cameras = new();
    TextDrawer? _textDrawer;
    /// <summary>One compiled variant of our shaders, where its uniforms are and what it was last sent.</summary>
    sealed class Program
    {
        public enum U { Mode, MainST, OverlayST, HasOverlay, SwapR, SwapG, SunDir, SunColor, Ambient, ViewPos, FogMode, FogColor, FogParams, Crowd, Wave, Time, ColDiffuse, Texel, Count }
        static readonly string[] s_names = ["mode", "mainST", "overlayST", "hasOverlay", "swapR", "swapG", "sunDir", "sunColor", "ambient", "viewPos", "fogMode", "fogColor", "fogParams", "crowd", "wave", "time", "colDiffuse", "texel"];

        public readonly Raylib_cs.Shader Shader;
        public readonly int Bones, Mvp, Model, Normal, View, Projection;
        /// <summary>The renderer whose palette this program was last sent, and in which frame: drawn again by it, it sends none.</summary>
        public object? BonesFrom;
        public int BonesFrame = -1;
        /// <summary>The frame uniforms' stamp this program was last given.</summary>
        public int FrameStamp = -1;
        readonly int[] _locs = new int[(int)U.Count];
        // A program keeps its uniforms between draws, so a value already sent is not sent again (NaN: nothing sent yet).
        readonly Vector4[] _sent = new Vector4[(int)U.Count];

        public Program(Raylib_cs.Shader shader)
        {
            Shader = shader;
            int Loc(string name) => RL.GetShaderLocation(shader, name);
            for (int i = 0; i < _locs.Length; i++) _locs[i] = Loc(s_names[i]);
            Array.Fill(_sent, new Vector4(float.NaN));
            Bones = Loc("bones");
            shader.Locs[(int)ShaderLocationIndex.MatrixView] = Loc("matView");
            shader.Locs[(int)ShaderLocationIndex.MatrixProjection] = Loc("matProjection");
            shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc("texture1");
            Mvp = Loc("mvp"); Model = Loc("matModel"); Normal = Loc("matNormal"); View = Loc("matView"); Projection = Loc("matProjection");
            // The samplers' units never change: the main texture on unit 0, the overlay on the emission map's.
            int t0 = Loc("texture0"), t1 = Loc("texture1");
            if (t0 >= 0) RL.SetShaderValue(shader, t0, 0, ShaderUniformDataType.Int);
            if (t1 >= 0) RL.SetShaderValue(shader, t1, kOverlayUnit, ShaderUniformDataType.Int);
            Rlgl.DisableShader();
        }

        public void Set(U u, int v) { if (Changed(u, new Vector4(v, 0, 0, 0))) RL.SetShaderValue(Shader, _locs[(int)u], v, ShaderUniformDataType.Int); }
        public void Set(U u, float v) { if (Changed(u, new Vector4(v, 0, 0, 0))) RL.SetShaderValue(Shader, _locs[(int)u], v, ShaderUniformDataType.Float); }
        public void Set(U u, Vector3 v) { if (Changed(u, new Vector4(v, 0))) RL.SetShaderValue(Shader, _locs[(int)u], v, ShaderUniformDataType.Vec3); }
        public void Set(U u, Vector4 v) { if (Changed(u, v)) RL.SetShaderValue(Shader, _locs[(int)u], v, ShaderUniformDataType.Vec4); }

        bool Changed(U u, Vector4 v)
        {
            if (_locs[(int)u] < 0 || _sent[(int)u] == v) return false;
            _sent[(int)u] = v;
            return true;
        }
    }

    // The general programs (plain, and the skinning ones, rigid parts and blended weights, when they compiled) leave the
    // mode, overlay, fog and waving to uniforms; the variants a draw uses have them fixed, compiled on first use, with
    // the general program standing in for one that does not compile. Software rasterisers run every branch of a shader,
    // so each variant runs only its own draw's arithmetic; and only transparent ones can discard, so opaque pixels
    // behind nearer ones are depth-tested before they are shaded.
    readonly Program? _plain, _rigid, _blend;
    const int kModes = 6, kFogModes = 4;
    readonly Program?[] _variants = new Program?[3 * kModes * 2 * kFogModes * 2 * 4];
    // Ground shadows by skinning and waving: positions only.
    readonly Program?[] _shadowPrograms = new Program?[3 * 2];
    readonly List<Program> _programs = new();
    readonly Raylib_cs.Shader _shader;
    Raylib_cs.Material _material;
    readonly bool _shaderOk, _gpuSkin;
    readonly Vector4[] _boneRows = new Vector4[GpuSkin.MaxPalette * 3];
    int _frame;
    // The frame's uniforms, given to each program before its first draw under a camera.
    int _frameStamp, _fog;
    Vector3 _sunDir, _sunColor, _ambient, _viewPos, _fogColor, _fogParams;
    Matrix4x4 _matView, _matProjection;
    readonly EMaterial _fallback = new(EShader.Unlit, "Fallback") { Color = new EColor(1, 0, 1) };

    /// <summary>Draws the canvases a camera renders, over its picture, in its viewport (x, y, width, height in target pixels).</summary>
    public Action<Camera, int, int, int, int>? CameraCanvases { get; set; }

    public RaylibRenderer()
    {
        _plain = Compile(Shaders.VertexFor(Shaders.SkinNone));
        _shaderOk = _plain != null;
        if (_plain == null)
        {
            Log.Error("Our shaders did not compile; drawing with Raylib's default shader (no lighting or fog).");
            _shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        else
        {
            _shader = _plain.Shader;
            _rigid = Compile(Shaders.VertexFor(Shaders.SkinRigid));
            _blend = Compile(Shaders.VertexFor(Shaders.SkinBlend));
            // Raylib binds the bone attributes to fixed slots that its mesh upload fills; without them skinning stays on the CPU.
            _gpuSkin = _rigid != null && _blend != null && _rigid.Bones >= 0 && _blend.Bones >= 0
                && RL.GetShaderLocationAttrib(_blend.Shader, "vertexBoneIds") == kBoneIdsAttrib
                && RL.GetShaderLocationAttrib(_blend.Shader, "vertexBoneWeights") == kBoneWeightsAttrib
                && RL.GetShaderLocationAttrib(_rigid.Shader, "vertexBoneIds") == kBoneIdsAttrib;
            if (!_gpuSkin)
            {
                Log.Warning("GPU skinning is unavailable; skinned meshes are skinned on the CPU.");
                foreach (var p in (ReadOnlySpan<Program?>)[_rigid, _blend]) if (p != null) { RL.UnloadShader(p.Shader); _programs.Remove(p); }
                _rigid = _blend = null;
            }
        }
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    Program? Compile(string vertex, string fragment = Shaders.Fragment)
    {
        Unbind();
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var program = new Program(shader);
        _programs.Add(program);
        return program;
    }

    /// <summary>The program for a draw: its skinning (0 none, 1 rigid, 2 blended), mode (3 the ground-shadow pass's),
    /// overlay and waving, under the frame's fog; solid when its main texture is one colour, flat when its mesh has one
    /// normal; null without our shaders.</summary>
    Program? ProgramFor(int skin, int mode, bool overlay, bool waving, bool solid = false, bool flat = false)
    {
        var general = skin == 0 ? _plain : skin == 1 ? _rigid : _blend;
        if (general == null) return null;
        int wave = waving ? 1 : 0;
        if (mode == 3)
            return _shadowPrograms[skin * 2 + wave] ??= Compile(Shaders.VertexFor(skin, shadow: true, wave: wave), Shaders.ShadowFragment) ?? general;
        // One colour's texture is left out of plain lit and unlit draws only (the scenery's; the other modes' textures
        // carry patterns), and one normal's light out of lit meshes nothing bends.
        solid &= mode is 0 or 1 && !overlay;
        flat &= mode == 0 && skin == 0 && !waving;
        int i = (((((skin * kModes + mode) * 2 + (overlay ? 1 : 0)) * kFogModes + _fog) * 2 + wave) * 2 + (solid ? 1 : 0)) * 2 + (flat ? 1 : 0);
        return _variants[i] ??= Compile(Shaders.VertexFor(skin, mode: mode, wave: wave, flat: flat),
            Shaders.FragmentFor(mode, overlay ? 1 : 0, _fog, solid, flat)) ?? general;
    }

    /// <summary>Draws every enabled camera of the frame, lowest depth first; screen cameras after texture ones.</summary>
    public void RenderFrame()
    {
        long start = Stopwatch.GetTimestamp(), cpuStart = ThreadClock.Nanoseconds();
        _frame++;
        PassTimer.Mark(PassTimer.Pass.Logic);
        RenderStats.BeginFrame();
        RenderRegistry.Prune();
        var cams = _cameras;
        cams.Clear();
        foreach (var c in RenderRegistry.Cameras) if (c.IsActiveAndEnabled) cams.Add(c);
        cams.Sort(static (a, b) => (a.TargetTexture == null).CompareTo(b.TargetTexture == null) is var t and not 0 ? t : a.Depth.CompareTo(b.Depth));
        if (cams.Count == 0) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        foreach (var c in cams) DrawCamera(c);
        RenderStats.RenderMilliseconds = (float)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        RenderStats.RenderCpuMilliseconds = (ThreadClock.Nanoseconds() - cpuStart) / 1e6f;
    }

    // ---- IRenderBackend ----

    public void Render(Camera camera) => DrawCamera(camera);

    public Color32[] ReadPixels(ERenderTexture? source, int x, int y, int width, int height)
    {
        width = Math.Max(0, width); height = Math.Max(0, height);
        var result = new Color32[width * height];
        if (width == 0 || height == 0) return result;
        if (source == null)
        {
            Rlgl.DrawRenderBatchActive();
            int sw = RL.GetRenderWidth(), sh = RL.GetRenderHeight();
            byte* px = Rlgl.ReadScreenPixels(sw, sh); // top row first
            try { CopyRegion(px, sw, sh, topDown: true, x, y, width, height, result); }
            finally { RL.MemFree(px); }
        }
        else
        {
            var rt = Target(source);
            byte* px = (byte*)Rlgl.ReadTexturePixels(rt.Texture.Id, rt.Texture.Width, rt.Texture.Height, PixelFormat.UncompressedR8G8B8A8);
            try { CopyRegion(px, rt.Texture.Width, rt.Texture.Height, topDown: false, x, y, width, height, result); }
            finally { RL.MemFree(px); }
        }
        return result;
    }

    static void CopyRegion(byte* px, int w, int h, bool topDown, int x, int y, int width, int height, Color32[] result)
    {
        for (int row = 0; row < height; row++)
        {
            int sy = y + row;
            if ((uint)sy >= (uint)h) continue;
            int srcRow = topDown ? h - 1 - sy : sy;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col;
                if ((uint)sx >= (uint)w) continue;
                byte* p = px + (srcRow * w + sx) * 4;
                result[row * width + col] = new Color32(p[0], p[1], p[2], p[3]);
            }
        }
    }

    public void Clear(ERenderTexture target, EColor color)
    {
        var rt = Target(target);
        RL.BeginTextureMode(rt);
        RL.ClearBackground(ToRl(color));
        RL.EndTextureMode();
    }

    public void Copy(ETexture2D source, ERenderTexture target)
    {
        if (source.Width != target.Width || source.Height != target.Height || !source.IsReadable) return;
        var rt = Target(target);
        // Render textures keep row 0 at the bottom, as engine textures do: the rows go across as they are.
        var pixels = source.GetPixels32();
        fixed (Color32* p = pixels) RL.UpdateTexture(rt.Texture, p);
    }

    public void Release(ERenderTexture target)
    {
        if (_targets.Remove(target, out var rt)) RL.UnloadRenderTexture(rt);
    }

    RenderTexture2D Target(ERenderTexture t)
    {
        if (_targets.TryGetValue(t, out var rt) && rt.Texture.Width == t.Width && rt.Texture.Height == t.Height) return rt;
        Unbind();
        if (rt.Id != 0) RL.UnloadRenderTexture(rt);
        rt = RL.LoadRenderTexture(t.Width, t.Height);
        _targets[t] = rt;
        return rt;
    }

    // ---- drawing a camera ----

    void DrawCamera(Camera cam)
    {
        Camera.RaisePreRender(cam);
        bool toTexture = cam.TargetTexture != null;
        if (toTexture) RL.BeginTextureMode(Target(cam.TargetTexture!));
        int tw = toTexture ? cam.TargetTexture!.Width : RL.GetRenderWidth();
        int th = toTexture ? cam.TargetTexture!.Height : RL.GetRenderHeight();
        var r = cam.Rect;
        int vx = (int)(r.X * tw), vy = (int)(r.Y * th), vw = Math.Max(1, (int)(r.Width * tw)), vh = Math.Max(1, (int)(r.Height * th));

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        // Clears touch only this camera's viewport, so cameras sharing the screen keep each other's pictures.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        ClearView(cam, vx, vy, vw, vh, th);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        PassTimer.Mark(PassTimer.Pass.Clear);

        var proj = RaylibSpace.ProjectionMatrix(cam.FieldOfView, (float)vw / vh, cam.NearClipPlane, cam.FarClipPlane);
        var view = RaylibSpace.ViewMatrix(cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up);
        Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.PushMatrix();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(cam);
        foreach (var g in RenderRegistry.LodGroups) if (g.IsActiveAndEnabled) g.UpdateForCamera(cam);
        Collect(cam);
        foreach (var d in _opaque) DrawItem(d.Mesh, d.Model, d.Material, d.Renderer, 0, d.Skin);
        Unbind();
        PassTimer.Mark(PassTimer.Pass.Opaque);
        if (_shadows.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var d in _shadows) DrawItem(d.Mesh, d.Model, d.Material, d.Renderer, 3, d.Skin);
            Unbind();
            Rlgl.EnableDepthMask();
        }
        PassTimer.Mark(PassTimer.Pass.Shadows);
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var d in _transparent) DrawItem(d.Mesh, d.Model, d.Material, d.Renderer, 0, d.Skin);
            Unbind();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        if (_texts.Count > 0)
        {
            _textDrawer ??= new TextDrawer();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var t in _texts) _textDrawer.Draw(t);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.PopMatrix();
        Rlgl.DisableDepthTest();
        PassTimer.Mark(PassTimer.Pass.Transparent);
        CameraCanvases?.Invoke(cam, vx, vy, vw, vh);
        PassTimer.Mark(PassTimer.Pass.Canvases);
        Rlgl.Viewport(0, 0, tw, th);
        if (toTexture) RL.EndTextureMode();
        Camera.RaisePostRenderOnTarget(cam);
    }

    void ClearView(Camera cam, int vx, int vy, int vw, int vh, int targetHeight)
    {
        // The viewport's top-left in Raylib's 2D coordinates (y down).
        int top = targetHeight - (vy + vh);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rlgl.ClearColor(To8(cam.BackgroundColor.R), To8(cam.BackgroundColor.G), To8(cam.BackgroundColor.B), To8(cam.BackgroundColor.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
                {
                    var tint = RenderSettings.Skybox is { } sky ? (sky.HasProperty("_Tint") ? sky.GetColor("_Tint") : sky.Color) : EColor.White;
                    // Below the horizon a plain clear in the horizon's colour (the ground covers most of it); above it
                    // the sky gradient.
                    var ground = RenderSettings.SkyHorizonColor * tint;
                    Rlgl.ClearColor(To8(ground.R), To8(ground.G), To8(ground.B), 255);
                    Rlgl.ClearScreenBuffers();
                    var f = cam.Transform.Forward;
                    float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
                    float half = cam.FieldOfView * MathF.PI / 360f;
                    float horizon = 0.5f + MathF.Tan(pitch) / MathF.Tan(half) * 0.5f; // fraction from the top
                    int hy = top + (int)(Math.Clamp(horizon, 0f, 1f) * vh);
                    if (hy > top)
                    {
                        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), targetHeight);
                        BeginScreen2D(targetHeight);
                        RL.DrawRectangleGradientV(vx, top, vw, hy - top, ToRl(RenderSettings.SkyTopColor * tint), ToRl(RenderSettings.SkyHorizonColor * tint));
                        EndScreen2D();
                        Rlgl.Viewport(vx, vy, vw, vh);
                    }
                    break;
                }
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                // Only depth: keep colour from earlier cameras.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        RenderStats.DrawCalls++;
    }

    static void BeginScreen2D(int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PushMatrix(); Rlgl.LoadIdentity();
        Rlgl.Ortho(0, RL.GetRenderWidth(), targetHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.PushMatrix(); Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    static void EndScreen2D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.PopMatrix();
    }

    void SetFrameUniforms(Camera cam)
    {
        if (!_shaderOk) return;
        var sun = RenderSettings.Sun is { IsActiveAndEnabled: true } s ? s : Light.FindSun();
        var dir = sun != null ? sun.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sunCol = sun != null ? sun.Color * sun.Intensity : EColor.Black;
        var amb = RenderSettings.AmbientLight * RenderSettings.AmbientIntensity;
        _fog = !RenderSettings.Fog ? 0 : RenderSettings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        var fc = RenderSettings.FogColor;
        _sunDir = RaylibSpace.ToRaylib(dir);
        _sunColor = new Vector3(sunCol.R, sunCol.G, sunCol.B);
        _ambient = new Vector3(amb.R, amb.G, amb.B);
        _viewPos = RaylibSpace.ToRaylib(cam.Transform.Position);
        _fogColor = new Vector3(fc.R, fc.G, fc.B);
        _fogParams = new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
        _matView = Rlgl.GetMatrixModelview();
        _matProjection = Rlgl.GetMatrixProjection();
        _frameStamp++;
    }

    void GiveFrameUniforms(Program p)
    {
        if (p.FrameStamp == _frameStamp) return;
        p.FrameStamp = _frameStamp;
        if (p.View >= 0) Rlgl.SetUniformMatrix(p.View, _matView);
        if (p.Projection >= 0) Rlgl.SetUniformMatrix(p.Projection, _matProjection);
        p.Set(Program.U.SunDir, _sunDir);
        p.Set(Program.U.SunColor, _sunColor);
        p.Set(Program.U.Ambient, _ambient);
        p.Set(Program.U.ViewPos, _viewPos);
        p.Set(Program.U.FogMode, _fog);
        p.Set(Program.U.FogColor, _fogColor);
        p.Set(Program.U.FogParams, _fogParams);
        p.Set(Program.U.Time, Time.Elapsed);
    }

    void Collect(Camera cam)
    {
        _opaque.Clear(); _transparent.Clear(); _shadows.Clear(); _texts.Clear();
        var camPos = cam.Transform.Position;
        var worldToCam = cam.WorldToCameraMatrix;
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f), tanX = tanY * cam.Aspect;
        var right = cam.Transform.Right; var up = cam.Transform.Up;
        foreach (var r in RenderRegistry.Renderers)
        {
            if (!r.IsVisibleToBackend || !cam.RendersLayer(r.GameObject.Layer)) continue;
            var b = r.Bounds;
            if (!InFrustum(b, worldToCam, tanX, tanY, cam.NearClipPlane, cam.FarClipPlane)) { RenderStats.CulledRenderers++; continue; }
            EMesh? mesh; Matrix4x4 model;
            bool skin = false;
            switch (r)
            {
                case MeshRenderer mr: mesh = mr.Mesh; model = r.Transform.LocalToWorldMatrix; break;
                case SkinnedMeshRenderer sr:
                    skin = _gpuSkin && sr.SharedMesh is { } source && GpuSkin.Fits(source);
                    mesh = skin ? sr.SharedMesh : sr.GetSkinnedMesh(_frame);
                    model = Matrix4x4.Identity;
                    RenderStats.SkinnedMeshes++;
                    break;
                case LineRenderer lr: mesh = lr.BuildMesh(camPos); model = Matrix4x4.Identity; break;
                case Rendering.ParticleSystem { RenderInWorld: false }: continue;
                case Rendering.ParticleSystem ps: mesh = ps.BuildMesh(right, up); model = Matrix4x4.Identity; RenderStats.Particles += ps.ParticleCount; break;
                case TextMesh tm: _texts.Add(tm); RenderStats.VisibleRenderers++; continue;
                default: continue;
            }
            if (mesh == null || mesh.VertexCount == 0) continue;
            RenderStats.VisibleRenderers++;
            float dist = Vector3.DistanceSquared(b.Center, camPos);
            bool forceTransparent = r is LineRenderer or Rendering.ParticleSystem;
            foreach (var m in r.SharedMaterials)
            {
                var mat = m.IsAlive() ? m : _fallback;
                var kind = mat.Shader?.Kind;
                if (kind == ShaderKind.GroundShadow) _shadows.Add((r, mesh, model, mat, dist, skin, 0));
                else if (forceTransparent || kind == ShaderKind.Transparent || mat.RenderQueue >= EShader.QueueTransparent) _transparent.Add((r, mesh, model, mat, dist, skin, 0));
                else _opaque.Add((r, mesh, model, mat, dist, skin, GroupOf(mat, r.PropertyBlock, skin)));
            }
        }
        // Opaque draws of one queue, depth-tested, give the same picture in any order: those that share a program go
        // together (nearest first within it), so it stays bound between them.
        _opaque.Sort((a, b) => a.Material.RenderQueue != b.Material.RenderQueue ? a.Material.RenderQueue.CompareTo(b.Material.RenderQueue)
            : a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Distance.CompareTo(b.Distance));
        _transparent.Sort((a, b) => a.Material.RenderQueue != b.Material.RenderQueue ? a.Material.RenderQueue.CompareTo(b.Material.RenderQueue)
            : a.Renderer.SortingOrder != b.Renderer.SortingOrder ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder) : b.Distance.CompareTo(a.Distance));
    }

    /// <summary>Which program a draw will use, as far as its material tells: skinning, mode, overlay and waving (a one-colour
    /// texture or a one-normal mesh picks a variant within the group, which its material does not tell).</summary>
    static int GroupOf(EMaterial mat, MaterialPropertyBlock? block, bool skin)
    {
        int mode = ModeOf(mat);
        bool overlay = mode == 2 && GetTex(mat, block, ShaderProperty.OverlayTex) != null;
        bool waving = GetFloat(mat, block, ShaderProperty.WaveAmplitude) > 0f;
        return ((mode * 2 + (skin ? 1 : 0)) * 2 + (overlay ? 1 : 0)) * 2 + (waving ? 1 : 0);
    }

    static bool InFrustum(Bounds b, Matrix4x4 worldToCam, float tanX, float tanY, float near, float far)
    {
        var c = Vector3.Transform(b.Center, worldToCam);
        float rad = b.Extents.Length();
        if (c.Z + rad < near || c.Z - rad > far) return false;
        // Side planes through the eye: distance of the centre outside each plane against the radius.
        float nx = 1f / MathF.Sqrt(1 + tanX * tanX), ny = 1f / MathF.Sqrt(1 + tanY * tanY);
        if ((c.X - c.Z * tanX) * nx > rad || (-c.X - c.Z * tanX) * nx > rad) return false;
        if ((c.Y - c.Z * tanY) * ny > rad || (-c.Y - c.Z * tanY) * ny > rad) return false;
        return true;
    }

    void DrawItem(EMesh mesh, Matrix4x4 engineModel, EMaterial mat, Renderer renderer, int forcedMode, bool skin)
    {
        var gpu = skin ? UploadSkinned(mesh) : Upload(mesh);
        if (gpu == null) return;
        var block = renderer.PropertyBlock;
        int mode = forcedMode != 0 ? forcedMode : ModeOf(mat);
        var overlay = mode == 2 ? GetTex(mat, block, ShaderProperty.OverlayTex) : null;
        float wave = GetFloat(mat, block, ShaderProperty.WaveAmplitude);
        var mainTex = mat.ShaderMissing ? null : GetTex(mat, block, ShaderProperty.MainTex);
        var gpuTex = GpuTextureOf(mainTex ?? ETexture2D.WhiteTexture);
        bool solid = gpuTex is { Solid: true };
        var program = ProgramFor(!skin ? 0 : gpu.Rigid ? 1 : 2, mode, overlay != null, wave > 0f, solid, gpu.Flat);
        if (program != null) { _material.Shader = program.Shader; BindProgram(program); GiveFrameUniforms(program); }
        if (skin && (program!.BonesFrom != renderer || program.BonesFrame != _frame))
        {
            // A palette stays in its program for the frame, so a renderer drawn again by it sends none.
            SetBones(program, ((SkinnedMeshRenderer)renderer).GetSkinMatrices(_frame));
            program.BonesFrom = renderer; program.BonesFrame = _frame;
        }

        EColor color = mat.ShaderMissing ? new EColor(1, 0, 1) : Get(mat, block, ShaderProperty.Color, EColor.White) * Get(mat, block, ShaderProperty.Tint, EColor.White);
        var st = GetVec(mat, block, ShaderProperty.MainTexST, new Vector4(1, 1, 0, 0));
        st.Z += GetFloat(mat, block, ShaderProperty.HorizontalScrollingPosition);
        st.W += GetFloat(mat, block, ShaderProperty.VerticalScrollingPosition);
        var tex = gpuTex?.Texture ?? Texture(mainTex ?? ETexture2D.WhiteTexture);
        var rlColor = ToRl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = rlColor;

        if (program != null)
        {
            var p = program;
            p.Set(Program.U.Mode, mode);
            p.Set(Program.U.MainST, st);
            p.Set(Program.U.HasOverlay, overlay != null ? 1 : 0);
            _material.Maps[(int)MaterialMapIndex.Emission].Texture = overlay != null ? Texture(overlay) : Texture(ETexture2D.WhiteTexture);
            // A texture's upload may have bound other state.
            BindProgram(p);
            p.Set(Program.U.Wave, wave);
            if (solid) p.Set(Program.U.Texel, gpuTex!.Texel);
            if (mode == 5)
            {
                p.Set(Program.U.Crowd, new Vector3(GetFloat(mat, block, ShaderProperty.StateFrom), GetFloat(mat, block, ShaderProperty.StateTo),
                    GetFloat(mat, block, ShaderProperty.Timer)));
                p.Set(Program.U.SwapR, Get(mat, block, ShaderProperty.HomeColour, EColor.White).ToVector4());
                p.Set(Program.U.SwapG, Get(mat, block, ShaderProperty.AwayColour, EColor.White).ToVector4());
            }
            if (mode == 2)
            {
                p.Set(Program.U.OverlayST, GetVec(mat, block, ShaderProperty.OverlayTexST, new Vector4(1, 1, 0, 0)));
                var swapR = mat.HasProperty("_ColorSwapR") || block?.HasProperty(ShaderProperty.ColorSwapR) == true ? ShaderProperty.ColorSwapR : ShaderProperty.ColorA;
                var swapG = mat.HasProperty("_ColorSwapG") || block?.HasProperty(ShaderProperty.ColorSwapG) == true ? ShaderProperty.ColorSwapG : ShaderProperty.ColorB;
                p.Set(Program.U.SwapR, Get(mat, block, swapR, EColor.White).ToVector4());
                p.Set(Program.U.SwapG, Get(mat, block, swapG, EColor.White).ToVector4());
            }
        }
        var model = RaylibSpace.ModelMatrix(engineModel);
        bool blend = mode is 3 or 4 || color.A < 0.999f;
        if (blend) Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var part in gpu.Parts)
        {
            if (program == null || part.VaoId == 0) { Unbind(); RL.DrawMesh(part, _material, model); }
            else DrawPart(program, part, rlColor, model);
            RenderStats.DrawCalls++;
            RenderStats.Triangles += part.TriangleCount;
        }
    }

    // What our own draws leave bound. Raylib's DrawMesh binds and unbinds the program, vertex array and textures around
    // every draw, and the driver revalidates each; consecutive draws here bind only what differs. Anything else that
    // touches the device (an upload, Raylib's batch, another draw path) comes after Unbind.
    uint _boundProgram, _boundVao, _boundMain, _boundOverlay;

    void BindProgram(Program p)
    {
        if (_boundProgram == p.Shader.Id) return;
        Rlgl.EnableShader(p.Shader.Id);
        _boundProgram = p.Shader.Id;
    }

    /// <summary>Leaves the device as Raylib's DrawMesh does: no program, vertex array or texture bound.</summary>
    void Unbind()
    {
        if (_boundProgram == 0 && _boundVao == 0 && _boundMain == 0 && _boundOverlay == 0) return;
        if (_boundMain != 0) { Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture(); }
        if (_boundOverlay != 0) { Rlgl.ActiveTextureSlot(kOverlayUnit); Rlgl.DisableTexture(); }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        _boundProgram = _boundVao = _boundMain = _boundOverlay = 0;
    }

    /// <summary>One part drawn as DrawMesh would, with the same matrices (Raylib's own arithmetic), keeping what it binds.</summary>
    void DrawPart(Program p, Raylib_cs.Mesh part, Raylib_cs.Color color, Matrix4x4 transform)
    {
        BindProgram(p);
        p.Set(Program.U.ColDiffuse, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f));
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (p.Model >= 0) Rlgl.SetUniformMatrix(p.Model, model);
        if (p.Normal >= 0) Rlgl.SetUniformMatrix(p.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        uint main = _material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id, overlay = _material.Maps[kOverlayUnit].Texture.Id;
        if (main != _boundMain) { Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(main); _boundMain = main; }
        if (overlay != _boundOverlay) { Rlgl.ActiveTextureSlot(kOverlayUnit); Rlgl.EnableTexture(overlay); _boundOverlay = overlay; }
        if (part.VaoId != _boundVao) { Rlgl.EnableVertexArray(part.VaoId); _boundVao = part.VaoId; }
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _matView), _matProjection);
        Rlgl.SetUniformMatrix(p.Mvp, mvp);
        if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, part.VertexCount);
    }

    static int ModeOf(EMaterial m) => m.Shader?.Kind switch
    {
        ShaderKind.Lit => 0,
        ShaderKind.Unlit => 1,
        ShaderKind.ColorSwap => 2,
        ShaderKind.GroundShadow => 3,
        ShaderKind.Transparent => 4,
        ShaderKind.Crowd => 5,
        _ => 1,
    };

    static EColor Get(EMaterial m, MaterialPropertyBlock? b, int id, EColor fallback)
    {
        if (b != null && b.TryGet(id, out var v)) return EColor.FromVector4(v.Vector);
        return m.Properties.TryGet(id, out v) ? EColor.FromVector4(v.Vector) : fallback;
    }

    static float GetFloat(EMaterial m, MaterialPropertyBlock? b, int id)
    {
        if (b != null && b.TryGet(id, out var v)) return v.Vector.X;
        return m.Properties.TryGet(id, out v) ? v.Vector.X : 0f;
    }

    static Vector4 GetVec(EMaterial m, MaterialPropertyBlock? b, int id, Vector4 fallback)
    {
        if (b != null && b.TryGet(id, out var v)) return v.Vector;
        return m.Properties.TryGet(id, out v) ? v.Vector : fallback;
    }

    static ETexture? GetTex(EMaterial m, MaterialPropertyBlock? b, int id)
    {
        if (b != null && b.TryGet(id, out var v) && v.Kind == PropertySet.ValueKind.Texture) return v.Texture;
        return m.Properties.TryGet(id, out v) ? v.Texture : null;
    }

    void SetBones(Program p, ReadOnlySpan<Matrix4x4> palette)
    {
        GpuSkin.Pack(palette, _boneRows);
        fixed (Vector4* rows = _boneRows) RL.SetShaderValueV(p.Shader, p.Bones, rows, ShaderUniformDataType.Vec4, palette.Length * 3);
    }

    // ---- uploads ----

    GpuMesh? UploadSkinned(EMesh mesh)
    {
        if (mesh.IsDestroyed) return null;
        if (_skinnedMeshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version) return gpu;
        Unbind();
        if (gpu != null) Unload(gpu);
        gpu ??= new GpuMesh();
        _skinnedMeshes[mesh] = gpu;
        gpu.Version = mesh.Version; gpu.Topology = mesh.TopologyVersion; gpu.VertexCount = mesh.VertexCount;
        var gl = new int[mesh.Triangles.Length];
        RaylibSpace.ReverseWinding(mesh.Triangles, gl);
        gpu.Parts = [MakePart(mesh, null, gl, false, skin: true, out bool rigid)];
        gpu.Rigid = rigid;
        return gpu;
    }

    GpuMesh? Upload(EMesh mesh)
    {
        if (mesh.IsDestroyed) return null;
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version) return gpu;
        Unbind();
        if (gpu != null && gpu.Direct && gpu.Topology == mesh.TopologyVersion && gpu.VertexCount == mesh.VertexCount)
        {
            if (mesh.Dynamic)
            {
                gpu.Ring ??= new Raylib_cs.Mesh[kRingSize][];
                gpu.Ring[gpu.RingIndex] ??= gpu.Parts;
                gpu.RingIndex = (gpu.RingIndex + 1) % kRingSize;
                if (gpu.Ring[gpu.RingIndex] == null) { gpu.Ring[gpu.RingIndex] = Build(mesh, out _); gpu.Uv[gpu.RingIndex] = mesh.Uv; gpu.Colors[gpu.RingIndex] = mesh.Colors; }
                else UpdateBuffers(gpu.Ring[gpu.RingIndex][0], mesh, gpu, gpu.RingIndex);
                gpu.Parts = gpu.Ring[gpu.RingIndex];
            }
            else UpdateBuffers(gpu.Parts[0], mesh, gpu, kRingSize);
            gpu.Version = mesh.Version;
            gpu.Flat = OneNormal(mesh);
            return gpu;
        }
        if (gpu != null) Unload(gpu);
        gpu ??= new GpuMesh();
        gpu.Ring = null; gpu.RingIndex = 0;
        _meshes[mesh] = gpu;
        gpu.Version = mesh.Version; gpu.Topology = mesh.TopologyVersion; gpu.VertexCount = mesh.VertexCount;
        gpu.Parts = Build(mesh, out gpu.Direct);
        gpu.Flat = OneNormal(mesh);
        Array.Fill(gpu.Uv, mesh.Uv); Array.Fill(gpu.Colors, mesh.Colors);
        return gpu;
    }

    /// <summary>Whether every vertex has the same normal; a mesh that changes every frame keeps the general lighting.</summary>
    static bool OneNormal(EMesh mesh) => !mesh.Dynamic && mesh.VertexCount > 0 && mesh.Normals.Length >= mesh.VertexCount
        && mesh.Normals.AsSpan(0, mesh.VertexCount).IndexOfAnyExcept(mesh.Normals[0]) < 0;

    static void Unload(GpuMesh g)
    {
        if (g.Ring != null)
        {
            foreach (var parts in g.Ring) if (parts != null) foreach (var p in parts) RL.UnloadMesh(p);
        }
        else foreach (var p in g.Parts) RL.UnloadMesh(p);
    }

    static Raylib_cs.Mesh[] Build(EMesh mesh, out bool direct)
    {
        var tris = mesh.Triangles;
        int n = mesh.VertexCount;
        direct = n <= ushort.MaxValue;
        if (direct)
        {
            var gl = new int[tris.Length];
            RaylibSpace.ReverseWinding(tris, gl);
            return [MakePart(mesh, null, gl, mesh.Dynamic)];
        }
        // More vertices than 16-bit indices reach: split into parts, each with its own vertex list.
        var parts = new List<Raylib_cs.Mesh>();
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<int>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if (verts.Count > ushort.MaxValue - 3) { parts.Add(MakePart(mesh, verts.ToArray(), idx.ToArray(), false)); map.Clear(); verts.Clear(); idx.Clear(); }
            foreach (int k in (ReadOnlySpan<int>)[tris[t], tris[t + 2], tris[t + 1]])
            {
                if (!map.TryGetValue(k, out int local)) { local = verts.Count; map[k] = local; verts.Add(k); }
                idx.Add(local);
            }
        }
        if (idx.Count > 0) parts.Add(MakePart(mesh, verts.ToArray(), idx.ToArray(), false));
        return parts.ToArray();
    }

    static Raylib_cs.Mesh MakePart(EMesh src, int[]? vertexMap, int[] indices, bool dynamic) => MakePart(src, vertexMap, indices, dynamic, false, out _);

    static Raylib_cs.Mesh MakePart(EMesh src, int[]? vertexMap, int[] indices, bool dynamic, bool skin, out bool rigid)
    {
        rigid = false;
        int vc = vertexMap?.Length ?? src.VertexCount;
        var m = new Raylib_cs.Mesh(vc, indices.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        Fill(ref m, src, vertexMap);
        if (skin)
        {
            // Raylib's own allocator, as unloading the mesh frees them.
            m.BoneIds = (byte*)RL.MemAlloc((uint)(vc * 4));
            m.BoneWeights = (float*)RL.MemAlloc((uint)(vc * 4 * sizeof(float)));
            rigid = GpuSkin.Attributes(src, new Span<byte>(m.BoneIds, vc * 4), new Span<float>(m.BoneWeights, vc * 4));
        }
        var ind = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++) ind[i] = (ushort)Math.Clamp(indices[i], 0, vc - 1);
        RL.UploadMesh(ref m, dynamic);
        return m;
    }

    static void Fill(ref Raylib_cs.Mesh m, EMesh src, int[]? map)
    {
        var v = m.VerticesAs<Vector3>(); var nrm = m.NormalsAs<Vector3>(); var uv = m.TexCoordsAs<Vector2>(); var col = m.ColorsAs<Raylib_cs.Color>();
        var sv = src.Vertices; var sn = src.Normals; var su = src.Uv; var sc = src.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            int k = map?[i] ?? i;
            v[i] = sv[k];
            nrm[i] = k < sn.Length ? sn[k] : Vector3.UnitY;
            uv[i] = k < su.Length ? su[k] : default;
            col[i] = k < sc.Length ? ToRl(sc[k]) : new Raylib_cs.Color(255, 255, 255, 255);
        }
    }

    static void UpdateBuffers(Raylib_cs.Mesh m, EMesh src, GpuMesh gpu, int slot)
    {
        int n = m.VertexCount;
        bool uv = !ReferenceEquals(gpu.Uv[slot], src.Uv), col = !ReferenceEquals(gpu.Colors[slot], src.Colors);
        var v = m.VerticesAs<Vector3>(); var nrm = m.NormalsAs<Vector3>();
        src.Vertices.AsSpan(0, n).CopyTo(v);
        if (src.Normals.Length >= n) src.Normals.AsSpan(0, n).CopyTo(nrm); else nrm.Fill(Vector3.UnitY);
        RL.UpdateMeshBuffer(m, 0, m.Vertices, n * 12, 0);
        RL.UpdateMeshBuffer(m, 2, m.Normals, n * 12, 0);
        if (uv || col)
        {
            Fill(ref m, src, null);
            RL.UpdateMeshBuffer(m, 1, m.TexCoords, n * 8, 0);
            RL.UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
            gpu.Uv[slot] = src.Uv; gpu.Colors[slot] = src.Colors;
        }
    }

    internal Raylib_cs.Texture2D Texture(ETexture t)
    {
        if (t is ERenderTexture rt) return Target(rt).Texture;
        return GpuTextureOf(t)?.Texture ?? Texture(ETexture2D.ErrorTexture);
    }

    /// <summary>A texture's device copy, uploaded as it changes; null for a render texture or one that is gone.</summary>
    GpuTexture? GpuTextureOf(ETexture t)
    {
        if (t is not ETexture2D t2 || t.IsDestroyed) return null;
        if (_textures.TryGetValue(t, out var g) && g.Version == t.Version && g.Texture.Width == t.Width && g.Texture.Height == t.Height)
        {
            // The quality settings may change the filter after the upload.
            var filter = FilterOf(t);
            if (g.Filter != filter) { Unbind(); g.Filter = filter; RL.SetTextureFilter(g.Texture, filter); }
            return g;
        }
        Unbind();
        // An unreadable texture is unreadable to the game, not to the device: its pixels are still uploaded.
        var px = t2.PixelsForUpload;
        fixed (Color32* p = px)
        {
            if (g != null && g.Texture.Width == t.Width && g.Texture.Height == t.Height && g.Texture.Id != 0)
                RL.UpdateTexture(g.Texture, p);
            else
            {
                if (g != null && g.Texture.Id != 0) RL.UnloadTexture(g.Texture);
                uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                g = new GpuTexture
                {
                    Texture = new Raylib_cs.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
                _textures[t] = g;
            }
        }
        g.Version = t.Version;
        g.Solid = px.Length > 0 && px.AsSpan().IndexOfAnyExcept(px[0]) < 0;
        g.Texel = g.Solid ? new Vector4(px[0].R / 255f, px[0].G / 255f, px[0].B / 255f, px[0].A / 255f) : default;
        g.Filter = FilterOf(t);
        RL.SetTextureFilter(g.Texture, g.Filter);
        RL.SetTextureWrap(g.Texture, t.WrapMode switch { TextureWrapMode.Clamp => TextureWrap.Clamp, TextureWrapMode.Mirror => TextureWrap.MirrorRepeat, _ => TextureWrap.Repeat });
        return g;
    }

    /// <summary>Anisotropic filtering stands in for bilinear where the quality settings ask for it.</summary>
    static TextureFilter FilterOf(ETexture t) => t.FilterMode == FilterMode.Point ? TextureFilter.Point
        : QualitySettings.AnisotropicFiltering == AnisotropicFiltering.ForceEnable
          || (QualitySettings.AnisotropicFiltering == AnisotropicFiltering.Enable && t.FilterMode == FilterMode.Trilinear) ? TextureFilter.Anisotropic4X
        : TextureFilter.Bilinear;

    /// <summary>Frees GPU copies of meshes and textures that were destroyed.</summary>
    public void CollectGarbage()
    {
        // Entries can be removed while a dictionary is enumerated (since .NET Core 3): nothing to copy.
        foreach (var meshes in (ReadOnlySpan<Dictionary<EMesh, GpuMesh>>)[_meshes, _skinnedMeshes])
            foreach (var (m, gpu) in meshes)
            {
                if (!m.IsDestroyed) continue;
                Unload(gpu);
                meshes.Remove(m);
            }
        foreach (var (t, gpu) in _textures)
        {
            if (!t.IsDestroyed) continue;
            RL.UnloadTexture(gpu.Texture);
            _textures.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        foreach (var g in _skinnedMeshes.Values) Unload(g);
        _skinnedMeshes.Clear();
        foreach (var t in _textures.Values) if (t.Texture.Id != 0) RL.UnloadTexture(t.Texture);
        foreach (var rt in _targets.Values) RL.UnloadRenderTexture(rt);
        _meshes.Clear(); _textures.Clear(); _targets.Clear();
        _textDrawer?.Dispose();
        foreach (var p in _programs) RL.UnloadShader(p.Shader);
    }

    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    internal static Raylib_cs.Color ToRl(EColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
}
