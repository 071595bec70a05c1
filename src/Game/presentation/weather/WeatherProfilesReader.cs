/*
 * Fills StadiumWeatherProfiles.File objects straight from a Utf8JsonReader, without a general
 * serializer. Register hands ReadFile to DirectJson, and from there the readers nest as the data
 * does: ReadFile reads its entries with ReadEntry, which reads a profile with ReadProfile, which
 * reads the min/max pairs with ReadRange. Each level gives Record a callback that takes one
 * property name and the object being filled. The reader is passed by ref all the way down, so what
 * a nested call consumes is consumed for its caller too.
 */
using System.Text.Json;
using Gainline.Engine;
using static Gainline.Engine.DirectJson;

namespace DerirIvav;

/// <summary>The weather profiles files read by hand (see <see cref="DirectJson"/>).</summary>
internal static class WeatherProfilesReader
{
    /// <summary>
    /// ReadFile is private, so other classes reach these readers only through this registration.
    /// </summary>
    internal static void Register() => DirectJson.Add<StadiumWeatherProfiles.File>(ReadFile);

    private static bool ReadFile(ref Utf8JsonReader reader, out StadiumWeatherProfiles.File? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, StadiumWeatherProfiles.File f) =>
        {
            // The name matched is the C# property's own, through nameof, so renaming the property
            // changes the JSON name accepted here. The && makes the assignment wait for a
            // successful read: if Text returns false, Description keeps its earlier value.
            if (Is(name, nameof(f.Description))) return Text(ref r, out var v) && Set(f.Description = v);
            if (Is(name, nameof(f.Profiles))) return Items<StadiumWeatherProfiles.Entry?>(ref r, ReadEntry, out var v) && Set(f.Profiles = v!);
            return false;
        }, out record);

    private static bool ReadEntry(ref Utf8JsonReader reader, out StadiumWeatherProfiles.Entry? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, StadiumWeatherProfiles.Entry e) =>
        {
            if (Is(name, nameof(e.Name))) return Text(ref r, out var v) && Set(e.Name = v);
            if (Is(name, nameof(e.Profile))) return ReadProfile(ref r, out var v) && Set(e.Profile = v);
            return false;
        }, out record);

    private static bool ReadProfile(ref Utf8JsonReader reader, out StadiumWeatherProfile? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, StadiumWeatherProfile p) =>
        {
            // The declared type of v tells EnumName which enum to look the name up in.
            if (Is(name, nameof(p.PrecipitationType))) return EnumName(ref r, out StadiumWeatherProfile.ParticleType v) && Set(p.PrecipitationType = v);
            // This and the ten range members below share ReadRange; the ! only quiets the nullable
            // check and tests nothing at run time.
            if (Is(name, nameof(p.InitialWindAngleRange))) return ReadRange(ref r, out var v) && Set(p.InitialWindAngleRange = v!);
            if (Is(name, nameof(p.InitialWindSpeedRange))) return ReadRange(ref r, out var v) && Set(p.InitialWindSpeedRange = v!);
            if (Is(name, nameof(p.AllowedAngleRange))) return ReadRange(ref r, out var v) && Set(p.AllowedAngleRange = v!);
            if (Is(name, nameof(p.AngleChangeTimeRange))) return ReadRange(ref r, out var v) && Set(p.AngleChangeTimeRange = v!);
            if (Is(name, nameof(p.AngleChangeValueRange))) return ReadRange(ref r, out var v) && Set(p.AngleChangeValueRange = v!);
            if (Is(name, nameof(p.AllowedSpeedRange))) return ReadRange(ref r, out var v) && Set(p.AllowedSpeedRange = v!);
            if (Is(name, nameof(p.SpeedChangeTimeRange))) return ReadRange(ref r, out var v) && Set(p.SpeedChangeTimeRange = v!);
            if (Is(name, nameof(p.SpeedChangeValueRange))) return ReadRange(ref r, out var v) && Set(p.SpeedChangeValueRange = v!);
            if (Is(name, nameof(p.IntensityRange))) return ReadRange(ref r, out var v) && Set(p.IntensityRange = v!);
            if (Is(name, nameof(p.IntensityChangeTimeRange))) return ReadRange(ref r, out var v) && Set(p.IntensityChangeTimeRange = v!);
            if (Is(name, nameof(p.IntensityChangeValueRange))) return ReadRange(ref r, out var v) && Set(p.IntensityChangeValueRange = v!);
            // Reached by a name that none of the tests above match, so a property added to the
            // profile needs its own test above this point.
            return false;
        }, out record);

    private static bool ReadRange(ref Utf8JsonReader reader, out MinMaxRangeFloat? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, MinMaxRangeFloat m) =>
        {
            // The two bounds are read independently, so they may come in either order, and they
            // are not compared with each other.
            if (Is(name, nameof(m.MinimumValue))) return Float(ref r, out float v) && Set(m.MinimumValue = v);
            if (Is(name, nameof(m.MaximumValue))) return Float(ref r, out float v) && Set(m.MaximumValue = v);
            return false;
        }, out record);
}
