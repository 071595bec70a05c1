/*
 * Checks effects, cameras, level of detail and material ownership by reading back the meshes,
 * pixels and values they produce, with no window. A typical test starts a HeadlessHost, adds a
 * component to a new GameObject, sets it up, advances or builds it by hand and inspects the
 * result. The later class clones objects with EngineObject.Instantiate and checks that original
 * and copy share no pose, generated mesh or live particles. Static state such as Camera.PreRender
 * and RenderTexture.Active is put back after use, since it outlasts a single test.
 */
using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Tests.Rendering;

public class EffectsTests
{
    [Fact]
    public void Particles_burst_age_fall_and_stop_when_not_looping()
    {
        using var host = new HeadlessHost();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.SetRandomSeed(3);
        // With no steady emission, the bursts alone decide the particle counts below.
        ps.RateOverTime = 0;
        ps.Bursts = [new ParticleBurst(0f, 20), new ParticleBurst(0.5f, 5)];
        ps.Looping = false;
        ps.Duration = 1f;
        ps.StartLifetime = 0.8f;
        ps.StartSpeed = 0f;
        ps.GravityModifier = 1f;
        ps.MaxParticles = 22;
        // The clock is now at 0.1 s, past the burst at 0 but short of the one at 0.5.
        ps.Simulate(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        // At 0.55 s the second burst has come due, but 20 particles are alive and the limit is 22,
        // so 2 of its 5 are made.
        ps.Simulate(0.45f);
        Assert.Equal(22, ps.ParticleCount); // the second burst is capped by the maximum
        var mesh = ps.BuildMesh(Vector3.UnitX, Vector3.UnitY)!;
        // Averaging the first four vertices, one particle's quad, cancels the quad's own size and
        // leaves its centre. Free fall for 0.55 s is roughly 0.5 * 9.81 * 0.55², about 1.5 units,
        // so the -0.5 limit leaves room for the integration method.
        Assert.True(mesh.Vertices.Take(4).Average(v => v.Y) < -0.5f, "particles should have fallen under gravity");
        ps.Simulate(0.5f);  // the first burst dies (0.8 s)
        // At 1.05 s the two particles of the second burst are about 0.55 s old and still alive.
        // The three that did not fit were dropped, not held back until there was room.
        Assert.Equal(2, ps.ParticleCount);
        // At 2.05 s the last particles are past their 0.8 s and the system is past its 1 s
        // duration. As it does not loop, it must also report that it has stopped.
        ps.Simulate(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particle_colour_follows_its_gradient_over_life()
    {
        using var host = new HeadlessHost();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = 0; ps.StartLifetime = 1f; ps.StartColor = Color.White;
        ps.ColorOverLifetime = new Gradient(Color.Red, Color.Blue);
        ps.Emit(1);
        // Half of a 1 s lifetime is the middle of the red-to-blue gradient, so red and blue are
        // both about 0.5; the white start colour leaves them untinted.
        ps.Simulate(0.5f);
        var c = ps.BuildMesh(Vector3.UnitX, Vector3.UnitY)!.Colors[0];
        Assert.Equal(0.5f, c.R, 2);
        Assert.Equal(0.5f, c.B, 2);
    }

    [Fact]
    public void Line_ribbon_has_its_width_and_colours_and_lies_in_its_plane()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.Transform.Rotation = Quat.Euler(90, 0, 0); // plane faces up: a ground line
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(10, 0, 0)]);
        line.StartWidth = 2f; line.EndWidth = 1f;
        line.StartColor = Color.Red; line.EndColor = Color.Green;
        var m = line.BuildMesh(new Vector3(0, 50, 0))!;
        // Two points give two vertices apiece: 0 and 1 are the edges at the start, 2 and 3 those
        // at the end. Their distances are therefore the start and end widths.
        Assert.Equal(4, m.VertexCount);
        Assert.Equal(2f, Vector3.Distance(m.Vertices[0], m.Vertices[1]), 3);
        Assert.Equal(1f, Vector3.Distance(m.Vertices[2], m.Vertices[3]), 3);
        Assert.All(m.Vertices, v => Assert.Equal(0f, v.Y, 3));
        Assert.Equal(Color.Red, m.Colors[0]);
        Assert.Equal(Color.Green, m.Colors[3]);
        // One point makes no segment, so there is no mesh to build and the result is null.
        line.PositionCount = 1;
        Assert.Null(line.BuildMesh(Vector3.Zero));
    }

    [Fact]
    public void Headless_render_to_texture_reads_back_the_camera_background()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("card camera").AddComponent<Camera>();
        var rt = new RenderTexture(64, 32);
        cam.TargetTexture = rt;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 1);
        cam.Rect = new Rect(0, 0, 0.5f, 1f);
        // The normalised rect is scaled by the target's size: half of 64 is 32 wide, and the full
        // height is 32.
        Assert.Equal(new Rect(0, 0, 32, 32), cam.PixelRect);
        int pre = 0;
        Action<Camera> onPre = _ => pre++;
        Camera.PreRender += onPre;
        try { cam.Render(); }
        finally { Camera.PreRender -= onPre; }
        Assert.Equal(1, pre);
        // ReadPixels takes its pixels from the active render texture, so this must be set before
        // the read. The 16 by 16 block at the origin lies inside the camera's 32 by 32 area.
        RenderTexture.Active = rt;
        var tex = new Texture2D(16, 16);
        tex.ReadPixels(new Rect(0, 0, 16, 16), 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(new Color32(0, 0, 255), tex.GetPixels32()[0]);
        rt.Clear(Color.Red);
        RenderTexture.Active = rt;
        // The same texture is read into again, so its blue pixels must be overwritten; index 255
        // is the last of the 256 pixels.
        tex.ReadPixels(new Rect(0, 0, 16, 16), 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(new Color32(255, 0, 0), tex.GetPixels32()[255]);
    }

    [Fact]
    public void A_distant_body_switches_to_the_simple_mesh_and_then_disappears()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 45f;
        var player = new GameObject("player");
        var body = player.AddComponent<HumanoidBody>();
        // The test adds no LodGroup itself: adding HumanoidBody has to bring one along.
        var lod = player.GetComponent<LodGroup>()!;
        int LevelAt(float distance)
        {
            // The player moves and the camera stays put, so the argument is the distance between
            // them along Z.
            player.Transform.Position = new Vector3(0, 0, distance);
            lod.UpdateForCamera(cam);
            return lod.CurrentLevel;
        }
        Assert.Equal(0, LevelAt(10f));
        Assert.Equal(1, LevelAt(60f));
        Assert.Equal(-1, LevelAt(1000f));
        // This relies on the last LevelAt call having left the body at level -1, where neither
        // mesh may be drawn.
        Assert.True(body.Renderers[0].IsVisibleToBackend == false && body.Renderers[1].IsVisibleToBackend == false);
        // In whole numbers, the simple mesh must have fewer than two thirds of the detailed mesh's
        // vertices.
        Assert.True(body.Renderers[1].SharedMesh!.VertexCount * 3 < body.Renderers[0].SharedMesh!.VertexCount * 2);
    }

    [Fact]
    public void Material_copies_and_property_blocks_keep_their_own_values()
    {
        var shared = Material.CreateLit(Color.Red);
        shared.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        var copy = new Material(shared);
        copy.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(new Vector2(0.5f, 0), copy.MainTextureOffset);

        using var host = new HeadlessHost();
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Tint", Color.Green);
        r.SetPropertyBlock(block);
        block.SetColor("_Tint", Color.Black); // the renderer took a copy
        var back = new MaterialPropertyBlock();
        r.GetPropertyBlock(back);
        Assert.Equal(Color.Green, back.GetColor("_Tint"));
        // Reading Material gives the renderer its own copy, so this line must run before the check
        // that SharedMaterial is no longer the shared one.
        Assert.Equal(Color.Red, r.Material.Color);
        Assert.NotSame(shared, r.SharedMaterial); // reading Material made a private copy
    }
}

public class InstantiatedRendererTests
{
    [Fact]
    public void A_copied_player_moves_on_its_own_and_leaves_the_template_intact()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("template");
        var body = template.AddComponent<HumanoidBody>();
        host.Step();
        var templateMesh = body.Renderer!.SharedMesh!;
        // The highest vertex before any copy exists is the baseline for both bodies later on.
        float templateTop = body.Renderer.GetSkinnedMesh(100)!.Vertices.Max(v => v.Y);

        var copy = EngineObject.Instantiate(template);
        var copyBody = copy.GetComponent<HumanoidBody>()!;
        // Half a turn about Z swings the copy's arm upwards, which should lift its highest vertex
        // well above the template's.
        copyBody.Pose[Gainline.Engine.Animation.HumanBone.RightUpperArm] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        host.Step();

        Assert.False(templateMesh.IsDestroyed);
        Assert.NotSame(body.Pose, copyBody.Pose);
        Assert.NotSame(body.Renderer.GetSkinnedMesh(101), copyBody.Renderer!.GetSkinnedMesh(101));
        Assert.Equal(templateTop, body.Renderer.GetSkinnedMesh(102)!.Vertices.Max(v => v.Y), 3);
        Assert.True(copyBody.Renderer.GetSkinnedMesh(102)!.Vertices.Max(v => v.Y) > templateTop + 0.3f);
    }

    [Fact]
    public void Copied_lines_and_particles_build_their_own_meshes()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("fx");
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        var ps = go.AddComponent<ParticleSystem>();
        // The particles are emitted before the copy is made, so the zero count below shows that
        // live particles are not cloned.
        ps.Emit(3);
        var copy = EngineObject.Instantiate(go);
        var line2 = copy.GetComponent<LineRenderer>()!;
        line2.SetPosition(1, new Vector3(0, 0, 5));
        Assert.NotSame(line.BuildMesh(Vector3.UnitY), line2.BuildMesh(Vector3.UnitY));
        // The original still runs from 0 to 1 on X, although the copy's second point was moved to
        // (0, 0, 5).
        Assert.Equal(1f, line.BuildMesh(Vector3.UnitY)!.Bounds.Size.X, 2);
        Assert.Equal(0, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(3, ps.ParticleCount);
    }
}
