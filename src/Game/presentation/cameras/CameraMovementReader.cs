/*
 * Reads the camera moves JSON straight from a Utf8JsonReader into the records of
 * CameraMovementAssets. Register adds ReadFile as the reader for the File type; ReadFile reads
 * each list through ReadMove, which reads its two poses through ReadPose. Each level hands Record
 * a callback that matches one property name, reads its value and stores it.
 */
using System.Text.Json;
using Gainline.Engine;
using static Gainline.Engine.DirectJson;

namespace DerirIvav;

/// <summary>The camera moves file read by hand (see <see cref="DirectJson"/>).</summary>
internal static class CameraMovementReader
{
    internal static void Register() => DirectJson.Add<CameraMovementAssets.File>(ReadFile);

    /// <summary>
    /// The callback returns false for a name it does not list or a value that cannot be read. A
    /// property added to the File, Move or Pose class therefore needs its own line here as well.
    /// </summary>
    private static bool ReadFile(ref Utf8JsonReader reader, out CameraMovementAssets.File? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, CameraMovementAssets.File f) =>
        {
            if (Is(name, nameof(f.Description))) return Text(ref r, out var v) && Set(f.Description = v);
            if (Is(name, nameof(f.Drone))) return Items<CameraMovementAssets.Move?>(ref r, ReadMove, out var v) && Set(f.Drone = v!);
            if (Is(name, nameof(f.Tunnel))) return Items<CameraMovementAssets.Move?>(ref r, ReadMove, out var v) && Set(f.Tunnel = v!);
            return false;
        }, out record);

    private static bool ReadMove(ref Utf8JsonReader reader, out CameraMovementAssets.Move? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, CameraMovementAssets.Move m) =>
        {
            if (Is(name, nameof(m.Name))) return Text(ref r, out var v) && Set(m.Name = v);
            // Assigned only when the property is present, so a move without it keeps the default
            // set in the Move class.
            if (Is(name, nameof(m.Time))) return Float(ref r, out float v) && Set(m.Time = v);
            if (Is(name, nameof(m.Ease))) return EnumName(ref r, out CameraDrone.EaseType v) && Set(m.Ease = v);
            if (Is(name, nameof(m.Sway))) return Bool(ref r, out bool v) && Set(m.Sway = v);
            if (Is(name, nameof(m.From))) return ReadPose(ref r, out var v) && Set(m.From = v);
            if (Is(name, nameof(m.To))) return ReadPose(ref r, out var v) && Set(m.To = v);
            return false;
        }, out record);

    /// <summary>
    /// Array lengths are not checked here; TryVector later refuses anything but three finite
    /// numbers.
    /// </summary>
    private static bool ReadPose(ref Utf8JsonReader reader, out CameraMovementAssets.Pose? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, CameraMovementAssets.Pose p) =>
        {
            if (Is(name, nameof(p.Position))) return Floats(ref r, out var v) && Set(p.Position = v);
            if (Is(name, nameof(p.LookAt))) return Floats(ref r, out var v) && Set(p.LookAt = v);
            return false;
        }, out record);
}
