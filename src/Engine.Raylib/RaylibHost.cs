using System.Numerics;
using Raylib_cs;

namespace Gainline.Engine.Raylib;

/// <summary>Window host: opens the game window and draws until closed or the frame budget runs out.</summary>
public sealed class RaylibHost
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Gainline";

    /// <summary>Runs the window. With a screenshot path it saves the view after <paramref name="frames"/> frames and returns.</summary>
    public int Run(string? screenshotPath, int frames)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(Width, Height, Title);
        Raylib_cs.Raylib.SetTargetFPS(60);
        var camera = new Camera3D(new Vector3(-45, 30, 0), new Vector3(0, 0, 0), Vector3.UnitY, 45f, CameraProjection.Perspective);
        int frame = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose())
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Color(120, 170, 220, 255));
            Raylib_cs.Raylib.BeginMode3D(camera);
            DrawPitch();
            Raylib_cs.Raylib.EndMode3D();
            Raylib_cs.Raylib.EndDrawing();
            frame++;
            if (screenshotPath != null && frame >= frames)
            {
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                bool ok = Raylib_cs.Raylib.ExportImage(image, screenshotPath);
                Raylib_cs.Raylib.UnloadImage(image);
                Raylib_cs.Raylib.CloseWindow();
                return ok ? 0 : 1;
            }
        }
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    static void DrawPitch()
    {
        // Pitch 70 x 100 between try lines, 10 m in-goal each end; x across, z along.
        Raylib_cs.Raylib.DrawPlane(Vector3.Zero, new Vector2(80, 140), new Color(40, 120, 50, 255));
        var white = Color.White;
        foreach (float z in new[] { -50f, -28f, 0f, 28f, 50f, -60f, 60f })
            Raylib_cs.Raylib.DrawLine3D(new Vector3(-35, 0.02f, z), new Vector3(35, 0.02f, z), white);
        foreach (float x in new[] { -35f, 35f })
            Raylib_cs.Raylib.DrawLine3D(new Vector3(x, 0.02f, -60), new Vector3(x, 0.02f, 60), white);
        foreach (float z in new[] { -50f, 50f })
        {
            foreach (float x in new[] { -2.8f, 2.8f })
                Raylib_cs.Raylib.DrawCylinder(new Vector3(x, 0, z), 0.1f, 0.1f, 12f, 6, white);
            Raylib_cs.Raylib.DrawCube(new Vector3(0, 3, z), 5.6f, 0.12f, 0.12f, white);
        }
    }
}
