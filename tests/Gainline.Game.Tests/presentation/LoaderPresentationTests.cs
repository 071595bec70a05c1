/*
 * Loads the menu scene in a headless host, presses go, and checks which camera shows the loaded
 * match and whether it is aimed at play. The constructor hooks the log and registers the menu
 * scene before the test loads it, and the collected log text becomes the failure message if the
 * match does not load in time. Dispose unhooks the log, then disposes the host.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Presentation;

public sealed class LoaderPresentationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _logged = [];

    public LoaderPresentationTests()
    {
        // Hooked on the type, not on an instance, so the handler would outlive this test if
        // Dispose did not remove it.
        Log.Message += OnLog;
        TestMenuScene.Register();
    }

    private void OnLog(LogLevel level, string text) => _logged.Add(text);

    public void Dispose()
    {
        Log.Message -= OnLog;
        _host.Dispose();
    }

    [Fact]
    public void ALoadedMatchIsWatchedThroughTheGameplayCamera()
    {
        SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
        _host.RunFrames(2);
        var loader = DerirIvav.TestLoader.Instance!;
        Assert.True(loader.OnGoPressed());
        var root = RootGenerator.Instance!;
        // Loading is spread over frames, so the host runs until the director reports Loaded, for
        // at most 3000 frames.
        Assert.True(_host.RunUntil(() => root.CurrentDirector is { Loaded: true }, 3000), string.Join("; ", _logged));
        _host.RunFrames(120);

        var presentation = PresentationDirector.GetPresentationDirectorInstance();
        Assert.NotNull(presentation);
        var camera = presentation!.GetActiveCamera();
        Assert.NotNull(camera);
        Assert.Same(presentation.GetCamera(CameraType.GameplayFollowBehind), camera);
        Assert.Same(camera, root.CurrentDirector!.GetActiveCamera());
        // Only the active camera draws: the menu's own camera, whose scene stays loaded, stands down.
        Assert.Equal([camera!.GameObject.Name], Camera.AllCameras.Where(c => c.IsActiveAndEnabled).Select(c => c.GameObject.Name));

        var match = root.CurrentDirector.Match!;
        var ball = match.Ball!.EffectivePosition;
        // With a FieldOfView of 60, half is 30: the ball must lie less than 30 off the camera's
        // forward axis, and at least one player less than 54.
        float half = camera!.FieldOfView * 0.5f;
        Assert.True(Vec3.Angle(camera.Transform.Forward, ball - camera.Transform.Position) < half,
            $"ball at {ball} outside the view of a camera at {camera.Transform.Position} looking {camera.Transform.Forward}");
        int inView = match.HomeTeam!.ActivePlayerList.Concat(match.AwayTeam!.ActivePlayerList)
            .Count(p => Vec3.Angle(camera.Transform.Forward, p.Transform.Position - camera.Transform.Position) < half * 1.8f);
        Assert.True(inView > 0, "no player in view");
    }
}
