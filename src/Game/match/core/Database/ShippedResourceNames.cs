using System.Text.RegularExpressions;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The resource names the game ships, per folder. Names carried by records (which may come from other users'
/// squads) resolve to a path only through this registry; unknown text never becomes part of a path.
/// </summary>
public sealed partial class ShippedResourceNames
{
    public enum Folder
    {
        Kits,
        Badges,
        Scenes,
    }

    public const string kFile = "teams/resource-names.json";

    private static ShippedResourceNames? s_current;
    private readonly Dictionary<Folder, HashSet<string>> _names = new();

    /// <summary>The registry of the game's own assets, read once from <see cref="kFile"/>; settable for tests.</summary>
    public static ShippedResourceNames Current
    {
        get => s_current ??= Load(Gainline.Engine.Resources.LoadText, new AssetJson([]));
        set => s_current = value;
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex NamePattern();

    public static bool IsWellFormed(string? name) => name != null && NamePattern().IsMatch(name);

    /// <summary>Registers a name; false (and nothing registered) when it is not a plain resource name.</summary>
    public bool Register(Folder folder, string name)
    {
        if (!IsWellFormed(name)) return false;
        if (!_names.TryGetValue(folder, out var set)) _names[folder] = set = new HashSet<string>(StringComparer.Ordinal);
        set.Add(name);
        return true;
    }

    public bool Contains(Folder folder, string? name) =>
        name != null && _names.TryGetValue(folder, out var set) && set.Contains(name);

    /// <summary>Reads a registry; names that are not plain resource names are reported and left out.</summary>
    internal static ShippedResourceNames Load(Func<string, string?> readText, AssetJson json)
    {
        var names = new ShippedResourceNames();
        var record = json.Read<ResourceNamesRecord>(readText, kFile);
        if (record == null) return names;
        names.RegisterAll(json, Folder.Kits, record.Kits);
        names.RegisterAll(json, Folder.Badges, record.Badges);
        names.RegisterAll(json, Folder.Scenes, record.Scenes);
        return names;
    }

    private void RegisterAll(AssetJson json, Folder folder, List<string>? names)
    {
        foreach (string? name in names ?? [])
        {
            if (name == null || !Register(folder, name)) json.Error(kFile, $"{folder}: \"{name}\" is not a plain resource name");
        }
    }

    /// <summary>The resource path of a shipped name ("Kits/kit_hoops_02"); null for a name not shipped.</summary>
    public string? GetPath(Folder folder, string? name) => Contains(folder, name) ? folder + "/" + name : null;
}
