/*
 * Loads the SQL scripts embedded in the assembly under one store's prefix, sorts them by the
 * number before the first dash and throws InvalidDataException rather than return an empty or
 * misnumbered sequence.
 */
namespace Gainline.Cloud;

/// <summary>A store's migration scripts, built into the service as "migrations/STORE/NNN-name.sql".</summary>
public static class Migrations
{
    public sealed record Script(int Version, string Name, string Sql);

    /// <summary>The store's scripts in order of their numbers, which run 1, 2, 3 … without a gap.</summary>
    public static IReadOnlyList<Script> Scripts(string store)
    {
        var assembly = typeof(Migrations).Assembly;
        var prefix = $"migrations/{store}/";
        var list = new List<Script>();
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal)))
        {
            var name = Path.GetFileNameWithoutExtension(resource[prefix.Length..]);
            int dash = name.IndexOf('-');
            // A dash at position 0 or none at all leaves no number to parse. "003-add-x.sql" gives
            // version 3 and keeps "003-add-x" as its name.
            if (dash < 1 || !int.TryParse(name[..dash], out var version)) throw new InvalidDataException($"The migration {resource} is not named NNN-name.sql.");
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            list.Add(new Script(version, name, reader.ReadToEnd()));
        }
        list.Sort((a, b) => a.Version.CompareTo(b.Version));
        // After the sort this catches duplicates as well as gaps: 1, 2, 2 fails at index 2, where
        // 3 is expected.
        for (int i = 0; i < list.Count; i++)
            if (list[i].Version != i + 1) throw new InvalidDataException($"The {store} migrations do not run 1 to {list.Count} without a gap.");
        if (list.Count == 0) throw new InvalidDataException($"There are no {store} migrations.");
        return list;
    }
}
