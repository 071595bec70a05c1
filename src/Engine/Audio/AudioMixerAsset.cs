using System.Text.Json;

namespace Gainline.Engine.Audio;

/// <summary>
/// A mixer described in assets/ as JSON: groups (each under a parent, "Master" by default), exposed volumes and
/// snapshots of those volumes in decibels, plus the snapshot applied when it loads.
/// </summary>
public static class AudioMixerAsset
{
    internal sealed class GroupDto { public string Name { get; set; } = ""; public string? Parent { get; set; } public float VolumeDb { get; set; } }

    internal sealed class MixerDto
    {
        public List<GroupDto> Groups { get; set; } = new();
        public Dictionary<string, string> Exposed { get; set; } = new();
        public Dictionary<string, Dictionary<string, float>> Snapshots { get; set; } = new();
        public string? Initial { get; set; }
    }

    /// <summary>Builds a mixer from JSON; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static AudioMixer Parse(string name, string json)
    {
        MixerDto dto;
        try { dto = JsonSerializer.Deserialize<MixerDto>(json, AssetJson.Options) ?? throw new InvalidDataException("empty mixer"); }
        catch (JsonException e) { throw new InvalidDataException($"malformed mixer: {e.Message}"); }
        var mixer = new AudioMixer(name);
        foreach (var g in dto.Groups)
        {
            if (string.IsNullOrWhiteSpace(g.Name)) throw new InvalidDataException("a group has no name");
            var parent = g.Parent is null or "Master" ? mixer.Master
                : mixer.Groups.FirstOrDefault(x => x.Name == g.Parent) ?? throw new InvalidDataException($"group '{g.Name}' names an unknown parent '{g.Parent}' (parents come first)");
            mixer.CreateGroup(g.Name, parent).VolumeDb = Math.Clamp(g.VolumeDb, -80f, 20f);
        }
        foreach (var (parameter, group) in dto.Exposed)
        {
            var g = mixer.Groups.FirstOrDefault(x => x.Name == group) ?? throw new InvalidDataException($"exposed \"{parameter}\" names an unknown group '{group}'");
            mixer.ExposeVolume(parameter, g);
        }
        foreach (var (snapshot, values) in dto.Snapshots)
        {
            try { mixer.CreateSnapshot(snapshot, values); }
            catch (ArgumentException e) { throw new InvalidDataException(e.Message); }
        }
        if (dto.Initial != null)
            (mixer.FindSnapshot(dto.Initial) ?? throw new InvalidDataException($"initial snapshot '{dto.Initial}' is not defined")).TransitionTo(0);
        return mixer;
    }

    /// <summary>Resources loader: "audio/Main" reads assets/audio/Main.json; the mixer joins the audio system.</summary>
    internal static AudioMixer? Load(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + ".json";
        if (!File.Exists(file)) return null;
        var mixer = Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
        AudioSystem.AddMixer(mixer);
        return mixer;
    }
}
