using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The development build's aids over every scene: the frame counter and the button that opens the console.</summary>
public static class DevelopmentTools
{
    public const string kObjectName = "[DevelopmentTools]";

    public const string kConsoleSceneName = "DebugConsole";

    /// <summary>"DebugConsole": the console's page on its own (a development run only).</summary>
    public static void RegisterScene() => SceneManager.RegisterScene(kConsoleSceneName, _ =>
    {
        var camera = new GameObject("Camera").AddComponent<Gainline.Engine.Rendering.Camera>();
        camera.ClearFlags = Gainline.Engine.Rendering.CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Gainline.Engine.Rendering.Color(0.08f, 0.2f, 0.12f);
        if (DebugConsolePanel.Show() == null) Log.Error("The debug console exists in development runs only (--dev).");
    });

    /// <summary>Makes them once; a player's build gets none.</summary>
    public static GameObject? Ensure()
    {
        if (!Application.IsDevelopmentBuild) return null;
        if (GameObject.Find(kObjectName) is { } existing) return existing;
        var root = new GameObject(kObjectName);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<FrameRateDisplay>();
        var canvas = UIBuild.Canvas("DebugButtonCanvas", 940, new Vector2(1280, 720), 0.5f, root.Transform);
        var button = UIBuild.Button(canvas.Transform, "DebugButton", "Console", new Vector2(144, 48), fontSize: 18);
        button.GetComponent<RectTransform>()!.PlaceAt(new Vector2(0, 0), new Vector2(24 + 72, 24 + 24), new Vector2(144, 48));
        button.GameObject.AddComponent<DebugButton>();
        return root;
    }
}
