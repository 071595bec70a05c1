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

    /// <summary>The disc under the player the user controls, where it is drawn and in which colour.</summary>
    public sealed class MarkerView
    {
        public string Player { get; set; } = "";
        public float[] Point { get; set; } = [];
        public float[] Tint { get; set; } = [];
    }

    public int Frame { get; set; }
    public string DirectorState { get; set; } = "";
    public string MatchState { get; set; } = "";
    public string Camera { get; set; } = "";
    public float FieldOfView { get; set; }
    public float[] CameraPosition { get; set; } = [];
    public float[] Ball { get; set; } = [];
    public List<PlayerView> Players { get; set; } = [];
    /// <summary>The button panels the match's controls show, and whether the joypad is up.</summary>
    public List<string> ControlPanels { get; set; } = [];
    public bool Joypad { get; set; }
    /// <summary>Null while no marker is shown.</summary>
    public MarkerView? Marker { get; set; }
    /// <summary>The part of the view the goal posts' uprights and pads cover, 0..1, by their screen rectangles.</summary>
    public float PostCover { get; set; }
    /// <summary>The most the posts covered in any frame of open play so far, and that frame.</summary>
    public float MaximumOpenPlayPostCover { get; set; }
    public int MaximumOpenPlayPostCoverFrame { get; set; }
    public string MaximumOpenPlayPostCoverCamera { get; set; } = "";
    /// <summary>Points along the crowd's rows (viewport x, y and distance, as for players), and the two colours the crowd wears.</summary>
    public List<float[]> CrowdPoints { get; set; } = [];
    public float[] CrowdHome { get; set; } = [];
    public float[] CrowdAway { get; set; } = [];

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
            // A point in the camera's own plane projects to infinity: it is out of view, and JSON has no infinity.
            return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? [v.X, v.Y, v.Z] : [-1f, -1f, -1f];
        }
        var view = new MatchView
        {
            Frame = Time.FrameCount,
            DirectorState = director!.HighLevelState.ToString(),
            MatchState = match.State.ToString(),
            Camera = camera.GameObject.Name,
            FieldOfView = camera.FieldOfView,
            CameraPosition = [camera.Transform.Position.X, camera.Transform.Position.Y, camera.Transform.Position.Z],
            Ball = P(match.Ball!.Transform.Position),
        };
        if (match.Pitch.IsAlive()) view.PostCover = GoalPostCover.Of(camera, match.Pitch!.TryLineOffset);
        if (director.GameControls is { } controls && controls.IsAlive())
        {
            foreach (var panel in controls.ButtonPanels)
                if (panel.IsAlive() && panel.PanelEnabled) view.ControlPanels.Add(panel.GameObject.Name);
            view.Joypad = controls.Joypads.Any(j => j.IsAlive() && j.JoypadEnabled);
        }
        var markers = GameObject.FindObjectOfType<PitchMarkerController>();
        var marker = markers.IsAlive() ? markers!.ActivePlayerMarker : null;
        var disc = marker.IsAlive() ? marker!.PitchMarker : null;
        if (disc.IsAlive() && disc!.GameObject.ActiveInHierarchy && marker!.MarkedPlayer is { } marked)
        {
            var tint = disc.HighlightTint;
            view.Marker = new MatchView.MarkerView { Player = marked.GameObject.Name, Point = P(disc.Transform.Position), Tint = [tint.R, tint.G, tint.B] };
        }
        AddCrowd(view, P, match);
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

    private static void AddCrowd(MatchView view, Func<Vector3, float[]> project, Match match)
    {
        var crowd = Crowd.Instance;
        if (crowd == null || !crowd.MatchConfigured) return;
        var home = match.HomeTeam?.TeamData?.HomeColour ?? Color.White;
        var away = match.AwayTeam?.TeamData?.HomeColour ?? Color.White;
        view.CrowdHome = [home.R, home.G, home.B];
        view.CrowdAway = [away.R, away.G, away.B];
        foreach (var renderer in crowd.CrowdRenderers)
        {
            var mesh = renderer.IsAlive() ? renderer.GetComponent<MeshFilter>()?.SharedMesh : null;
            if (mesh == null) continue;
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            // Each riser is four corners: the two ends' mid-heights span the row.
            for (int i = 0; i + 3 < v.Length; i += 4)
            {
                var a = (v[i] + v[i + 1]) * 0.5f;
                var b = (v[i + 2] + v[i + 3]) * 0.5f;
                for (int k = 1; k < 16; k++) view.CrowdPoints.Add(project(Vector3.Transform(Vector3.Lerp(a, b, k / 16f), toWorld)));
            }
        }
    }
}

/// <summary>
/// Writes the match view each frame, after the cameras have moved, so the file matches the frame a screenshot shows, and
/// the first frame of every cut, one JSON object a line, to the same path with ".cuts" added.
/// A test tool: only the screenshot check of a running match turns it on.
/// </summary>
[ExecutionOrder(int.MaxValue)]
public sealed class MatchViewReport : Component
{
    public const string kCutsSuffix = ".cuts";

    public string Path = "";
    /// <summary>
    /// When set, the first cut of each kind of event (kick-off, scrum, line-out, conversion, replay) is shot here, and
    /// open play once it has run a second with the user's controls up ("openplay").
    /// </summary>
    public string EventShotsFolder = "";
    public const string kOpenPlayShot = "openplay";
    private const float kOpenPlaySettle = 1f;
    private readonly HashSet<string> _shotKinds = new();
    private float _openPlaySeconds;
    private bool _failed;
    private string _lastCamera = "";
    private bool _started;
    private float _maximumPostCover;
    private int _maximumPostCoverFrame;
    private string _maximumPostCoverCamera = "";

    protected override void LateUpdate()
    {
        if (_failed || string.IsNullOrEmpty(Path)) return;
        var view = MatchView.Capture();
        if (view == null) return;
        try
        {
            if (!_started)
            {
                File.WriteAllText(Path + kCutsSuffix, "");
                _started = true;
            }
            if (view.DirectorState == "MatchInPlay" && view.MatchState == "OpenPlay" && view.PostCover > _maximumPostCover)
            {
                _maximumPostCover = view.PostCover;
                _maximumPostCoverFrame = view.Frame;
                _maximumPostCoverCamera = view.Camera;
            }
            view.MaximumOpenPlayPostCover = _maximumPostCover;
            view.MaximumOpenPlayPostCoverFrame = _maximumPostCoverFrame;
            view.MaximumOpenPlayPostCoverCamera = _maximumPostCoverCamera;
            File.WriteAllText(Path, JsonSerializer.Serialize(view, WrittenJson.Indented));
            if (view.Camera != _lastCamera)
            {
                _lastCamera = view.Camera;
                File.AppendAllText(Path + kCutsSuffix, JsonSerializer.Serialize(view) + "\n");
                ShootEvent(view, EventKind(view));
            }
            bool openPlay = view.DirectorState == "MatchInPlay" && view.MatchState == "OpenPlay" && view.Joypad && view.Marker != null && MatchView.InView(view.Marker.Point);
            _openPlaySeconds = openPlay ? _openPlaySeconds + Time.UnscaledDeltaTime : 0f;
            if (_openPlaySeconds >= kOpenPlaySettle) ShootEvent(view, kOpenPlayShot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"MatchViewReport: cannot write {Path}: {e.Message}");
            _failed = true;
        }
    }

    public static string? EventKind(MatchView view) => view.DirectorState == "Replay" ? "replay"
        : view.DirectorState != "MatchInPlay" ? null
        : view.MatchState switch
        {
            "KickOff" => "kickoff",
            "Scrum" => "scrum",
            "Lineout" => "lineout",
            "Conversion" => "conversion",
            _ => null,
        };

    // The cut's first frame, with its report beside it, once for each kind.
    private void ShootEvent(MatchView view, string? kind)
    {
        if (string.IsNullOrEmpty(EventShotsFolder) || kind == null || !_shotKinds.Add(kind)) return;
        Directory.CreateDirectory(EventShotsFolder);
        var at = System.IO.Path.Combine(EventShotsFolder, kind);
        File.WriteAllText(at + ".json", JsonSerializer.Serialize(view, WrittenJson.Indented));
        ScreenCapture.Request(at + ".png");
    }
}
