/*
 * Turns the JSON text of the camera moves into CameraMovementData lists that a CameraDrone can
 * play. Load fetches and parses the text once and hands every caller the same Moves object, so a
 * change to its lists is seen by all. Parse deserializes into the File, Move and Pose records, and
 * Convert checks each move and changes its look-at points into Euler angles. One bad move is
 * dropped alone, while unreadable JSON drops them all.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The scripted camera moves authored in assets/cameras/moves.json: the drone's in stadium space and the tunnel
/// camera's in the tunnel's own space. Each pose is written as a position and the point it looks at.
/// </summary>
public static class CameraMovementAssets
{
    public const string kMovesFile = "cameras/moves.json";

    internal sealed class File
    {
        [JsonPropertyName("description")] public string? Description { get; set; }
        [JsonPropertyName("drone")] public List<Move>? Drone { get; set; }
        [JsonPropertyName("tunnel")] public List<Move>? Tunnel { get; set; }
    }

    internal sealed class Move
    {
        [JsonPropertyName("name")] public string? Name { get; set; }
        /// <summary>
        /// A move that gives no time keeps these 5 seconds; an explicit 0 is valid and puts the
        /// camera at the end pose at once.
        /// </summary>
        [JsonPropertyName("time")] public float Time { get; set; } = 5f;
        [JsonPropertyName("ease")] public CameraDrone.EaseType Ease { get; set; }
        [JsonPropertyName("sway")] public bool Sway { get; set; }
        [JsonPropertyName("from")] public Pose? From { get; set; }
        [JsonPropertyName("to")] public Pose? To { get; set; }
    }

    internal sealed class Pose
    {
        [JsonPropertyName("position")] public float[]? Position { get; set; }
        [JsonPropertyName("lookAt")] public float[]? LookAt { get; set; }
    }

    public sealed record Moves(List<CameraMovementData> Drone, List<CameraMovementData> Tunnel);

    private static Moves? s_cached;

    /// <summary>The authored moves, read once; a missing or malformed file logs an error and gives no moves.</summary>
    public static Moves Load()
    {
        // Read ahead on another thread by a headless start: one reader parses, the others wait for it.
        if (s_cached is { } cached) return cached;
        // The second look at s_cached inside the lock stops a waiting thread from parsing again.
        // An empty result from a failed read is cached too, so the error is logged once and the
        // file is not tried again.
        lock (s_loadLock) return s_cached ??= Parse(Resources.LoadText(kMovesFile), kMovesFile);
    }

    private static readonly object s_loadLock = new();

    public static Moves Parse(string? json, string source)
    {
        var moves = new Moves([], []);
        if (json == null)
        {
            Log.Error($"{source}: no camera moves file; the scripted cameras hold still.");
            return moves;
        }
        try
        {
            var file = AssetJson.Deserialize<File>(json);
            Convert(file?.Drone, moves.Drone, source);
            Convert(file?.Tunnel, moves.Tunnel, source);
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: the camera moves cannot be read ({e.Message}); the scripted cameras hold still.");
            // A fresh object, so that nothing added before the failure gets out.
            return new Moves([], []);
        }
        return moves;
    }

    /// <summary>
    /// Appends the valid moves in file order. Duplicate names are kept, though a lookup by name
    /// finds only the first.
    /// </summary>
    private static void Convert(List<Move>? from, List<CameraMovementData> into, string source)
    {
        foreach (var m in from ?? [])
        {
            if (string.IsNullOrWhiteSpace(m.Name) || !TryPose(m.From, out var p0, out var r0) || !TryPose(m.To, out var p1, out var r1)
                || !float.IsFinite(m.Time) || m.Time < 0f)
            {
                Log.Error($"{source}: the camera move '{m.Name}' needs a name, a time of 0 or more and two poses of three numbers each; it is left out.");
                continue;
            }
            into.Add(new CameraMovementData
            {
                MovementName = m.Name!,
                StartPosition = p0,
                EndingPosition = p1,
                StartRotation = r0,
                EndingRotation = r1,
                PositionEase = m.Ease,
                RotationEase = m.Ease,
                ApplyHandheldSway = m.Sway,
                MovementTime = m.Time,
            });
        }
    }

    /// <summary>
    /// Gives the angles in the form CameraDrone passes back to Quat.Euler. Position (0, 2, -10)
    /// looking at (0, 2, 0) has the forward vector (0, 0, 10), a level view along +z.
    /// </summary>
    private static bool TryPose(Pose? pose, out Vector3 position, out Vector3 euler)
    {
        position = euler = default;
        if (!TryVector(pose?.Position, out position) || !TryVector(pose?.LookAt, out var target)) return false;
        var forward = target - position;
        // Points less than a millimetre apart (0.001 squared is 1e-6) give no usable direction, so
        // the pose is refused.
        if (forward.LengthSquared() < 1e-6f) return false;
        euler = Quat.EulerAngles(Quat.LookRotation(forward, Vec3.Up));
        return true;
    }

    /// <summary>
    /// Accepts exactly three finite numbers; a null array, another length, NaN or infinity fails.
    /// </summary>
    private static bool TryVector(float[]? v, out Vector3 vector)
    {
        vector = default;
        if (v is not { Length: 3 } || !v.All(float.IsFinite)) return false;
        vector = new Vector3(v[0], v[1], v[2]);
        return true;
    }
}
