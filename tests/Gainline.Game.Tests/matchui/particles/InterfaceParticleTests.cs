/*
 * Checks the particle bursts that interface controls ask for. A ParticleCanvas holds a small ring
 * of particle instances; a ParticlePlayer on a control takes the current one, applies its
 * overrides and moves the ring on. Tests build the canvas and controls by hand, run frames so that
 * they find each other, trigger bursts and then inspect the instances. Warnings and errors are
 * gathered in a shared list, which one test expects to be empty and another searches for messages.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.MatchUI;

public sealed class InterfaceParticleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public InterfaceParticleTests()
    {
        Screen.SetSize(1280, 720);
        Log.Message += Collect;
    }

    public void Dispose()
    {
        // The event is static, so without this it would keep the finished test instance alive and
        // go on adding messages to its list.
        Log.Message -= Collect;
        _host.Dispose();
    }

    private void Collect(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) _log.Add(message);
    }

    private static GameObject Canvas()
    {
        var go = new GameObject("Interface");
        go.AddComponent<Canvas>();
        go.AddComponent<RectTransform>();
        return go;
    }

    private static ParticlePlayer Control(GameObject canvas, string name, Vector2 at)
    {
        var go = new GameObject(name, canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        // With both anchors at zero, the anchored position counts from the canvas's minimum corner
        // and is the centre at which a burst is expected.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(100, 50);
        return go.AddComponent<ParticlePlayer>();
    }

    [Fact]
    public void FourBurstsOnARingOfThreeRestartTheFirstForTheFourth()
    {
        var ui = Canvas();
        var canvas = ui.AddComponent<ParticleCanvas>();
        var players = new[] { new Vector2(100, 100), new Vector2(300, 100), new Vector2(500, 100), new Vector2(700, 400) }
            .Select((at, i) => Control(ui, "Control" + i, at)).ToArray();
        // The canvas has its three instances, and the accessor root exists, once these frames have
        // run.
        _host.RunFrames(2);
        Assert.Equal(3, canvas.Instances.Count);
        Assert.NotNull(GameObject.Find(ParticleCanvas.kRootAccessorName));

        for (int i = 0; i < 3; i++) players[i].OnShowParticleTrigger();
        _host.RunFrames(5);
        Assert.All(canvas.Instances, s => Assert.True(s.ParticleSystem!.ParticleCount > 0));
        // Three bursts move the ring from 0 through 1 and 2 and back to 0, so the next burst has
        // to reuse the first instance.
        Assert.Same(canvas.Instances[0], canvas.CurrentInstance);

        players[3].OnShowParticleTrigger();
        var first = canvas.Instances[0];
        // The first system has already run for five frames, so a time of zero before any further
        // step shows that it was restarted. The ring then points at instance 1.
        Assert.Equal(0f, first.ParticleSystem!.Time);
        Assert.Same(canvas.Instances[1], canvas.CurrentInstance);
        _host.Step();
        // The fourth control's centre.
        Assert.Equal(new Vector2(700, 400), new Vector2(first.Instance.Transform.Position.X, first.Instance.Transform.Position.Y));

        // The burst is drawn inside the canvas, each quad in its particle's fading colour, and not by the 3D view.
        _host.RunFrames(3);
        var mesh = first.ParticleRenderer!.GetMesh();
        // Each particle is a quad of two triangles, so it adds six vertices.
        Assert.Equal(first.ParticleSystem.ParticleCount * 6, mesh.Count);
        Assert.False(first.ParticleSystem.RenderInWorld);
        Assert.All(mesh, v => Assert.InRange(v.Tint.A, 0.01f, 0.999f));
        Assert.Empty(_log);
    }

    [Fact]
    public void APlayerWithoutOverridesShowsTheTemplatesOwnScaleMaterialAndLimitAndItsOwnWhereItOverrides()
    {
        var ui = Canvas();
        var template = UIParticleBurst.Template(null);
        // A scale other than one makes it visible whether an instance took the template's scale or
        // a default.
        template.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // The canvas is kept inactive until its template and the players' overrides are set, so
        // none of them starts up with defaults.
        ui.SetActive(false);
        var canvas = ui.AddComponent<ParticleCanvas>();
        canvas.ParticlePrefab = template;
        var plain = Control(ui, "Plain", new Vector2(200, 200));
        var own = Control(ui, "Own", new Vector2(400, 200));
        var material = new Material(Shader.Unlit, "Own");
        own.OverrideScale = true;
        own.Scale = new Vector3(0.5f, 0.5f, 1f);
        own.OverrideMaterial = true;
        own.Material = material;
        own.OverrideMaxParticles = true;
        own.MaxParticles = 5;
        ui.SetActive(true);
        _host.RunFrames(2);

        // The plain player triggers first and takes instance 0, which leaves instance 1 for the
        // player with overrides.
        plain.OnShowParticleTrigger();
        var a = canvas.Instances[0];
        Assert.Equal(new Vector3(2f, 2f, 1f), a.Instance.Transform.LocalScale);
        Assert.Same(template.GetComponent<UIParticleRenderer>()!.Material, a.ParticleRenderer!.Material);
        Assert.Equal(template.GetComponent<ParticleSystem>()!.MaxParticles, a.ParticleSystem!.MaxParticles);

        own.OnShowParticleTrigger();
        var b = canvas.Instances[1];
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), b.Instance.Transform.LocalScale);
        Assert.Same(material, b.ParticleRenderer!.Material);
        _host.RunFrames(2);
        // The lower bound proves that a burst took place, the upper one that the limit of 5 held.
        Assert.InRange(b.ParticleSystem!.ParticleCount, 1, 5);
    }

    [Fact]
    public void APlayerEnabledBeforeAnyCanvasLogsAndShowsNothingButWorksOnceItsCanvasIsFound()
    {
        var ui = Canvas();
        ui.SetActive(false);
        var early = Control(ui, "Early", new Vector2(200, 200));
        early.PlayOnEnable = true;
        // PlayOnEnable is already set, so activation makes the player look for a canvas and try to
        // burst while there is none.
        ui.SetActive(true);
        _host.RunFrames(2);
        Assert.Contains("Couldn't find ParticleController in root game objects!", _log);
        Assert.Contains("SetupParticleCanvasAccess failed!", _log);
        Assert.Contains(_log, m => m.Contains("ParticleCanvas is null", StringComparison.Ordinal));

        var canvas = ui.AddComponent<ParticleCanvas>();
        _host.RunFrames(2);
        // Adding a canvas is followed by disabling and enabling the player: enabling plays the
        // burst again, and the player now holds the new canvas.
        early.Enabled = false;
        early.Enabled = true;
        Assert.Same(canvas, early.ParticleCanvas);
        Assert.True(canvas.Instances[0].Instance.ActiveSelf);
    }
}
