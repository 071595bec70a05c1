using System.Text.Json;

namespace Gainline.Engine;

/// <summary>
/// Options for JSON we write, apart from <see cref="AssetJson.Options"/>, which are for reading: its enum names, fields
/// and curve keys would change the text written, and files already written must read back as they were.
/// </summary>
public static class WrittenJson
{
    /// <summary>Indented, the serialiser's defaults otherwise: files a person opens, the preferences and view reports.</summary>
    public static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
