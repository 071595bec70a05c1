using System.Numerics;
using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Where the ball and the players of the running match fall in the active camera's view.</summary>
public sealed class MatchView
{
    public sealed class PlayerView
    {
        public int Team { get; set; }
        public string Name { get; set; } = "";
        /// <summary>Viewport x, y (0..1, origin bottom-left) and distance in front of the camera, at the feet, chest and head.</summary>
        public float[] Feet { get; set; } = [];
        public float[] Chest { get; set; } = [];
        public float[] Head { get; set; } = [];
        /// <summary>The shirt's base colour, red, green, blue in 0..1.</summary>
        public float[] Kit { get; set; } = [];
    }

    public string DirectorState { get; set; } = "";
    public string MatchState { get; set; } = "";
    public string Camera { get; set; } = "";
    public float FieldOfView { get; set; }
    public float[] CameraPosition { get; set; } = [];
    public float[] Ball { get; set; } = [];
    public List<PlayerView> Players { get; set; } = [];

    public static bool InView(float[] viewport) =>
        viewport.Length == 3 && viewport[2] > 0f && viewport[0] is >= 0f and <= 1f && viewport[1] is >= 0f and <= 1f;

    /// <summary>The view through the presentation director's active camera; null while there is no match or no camera.</summary>
    public static MatchView? Capture()
    {
        var presentation = PresentationDirector.GetPresentationDirectorInstance();
        var director = presentation?.Director;
        var camera = presentation?.GetActiveCamera();
        var match = director.IsAlive() ? director!.Match : null;
        if (camera == null || !match.IsAlive() || !match!.Ball.IsAlive()) return null;
        float[] P(Vector3 world)
        {
            var v = camera.WorldToViewportPoint(world);
            return [v.X, v.Y, v.Z];
        }
        var view = new MatchView
        {
            DirectorState = director!.HighLevelState.ToString(),
            MatchState = match.State.ToString(),
            Camera = camera.GameObject.Name,
            FieldOfView = camera.FieldOfView,
            CameraPosition = [camera.Transform.Position.X, camera.Transform.Position.Y, camera.Transform.Position.Z],
            Ball = P(match.Ball!.Transform.Position),
        };
        Team?[] teams = [match.HomeTeam, match.AwayTeam];
        for (int t = 0; t < teams.Length; t++)
        {
            var team = teams[t];
            if (!team.IsAlive()) continue;
            var kit = team!.TeamData?.ActiveKit?.BaseColour ?? Color.White;
            foreach (var player in team.ActivePlayerList)
            {
                if (!player.IsAlive() || !player.GameObject.ActiveInHierarchy) continue;
                var p = player.Transform.Position;
                view.Players.Add(new PlayerView
                {
                    Team = t,
                    Name = player.GameObject.Name,
                    Feet = P(p),
                    Chest = P(p + new Vector3(0f, 1.3f, 0f)),
                    Head = P(p + new Vector3(0f, 1.85f, 0f)),
                    Kit = [kit.R, kit.G, kit.B],
                });
            }
        }
        return view;
    }
}

/// <summary>
/// Writes the match view each frame, after the cameras have moved, so the file matches the frame a screenshot shows.
/// A test tool: only the screenshot check of a running match turns it on.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public sealed class MatchViewReport : Component
{
    public string Path = "";
    private bool _failed;

    protected override void LateUpdate()
    {
        if (_failed || string.IsNullOrEmpty(Path)) return;
        var view = MatchView.Capture();
        if (view == null) return;
        try
        {
            File.WriteAllText(Path, JsonSerializer.Serialize(view, WrittenJson.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"MatchViewReport: cannot write {Path}: {e.Message}");
            _failed = true;
        }
    }
}
