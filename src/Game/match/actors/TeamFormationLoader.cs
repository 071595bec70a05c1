/*
 * Reads a formation file into a checked set of formations plus one defensive and attacking
 * formation name per match state, and hands out clones of them. Load deserializes the JSON into
 * nullable record classes, builds the formations first, then resolves each state's pair against
 * them by name. Faults are gathered in the caller's error list instead of stopping at the first,
 * so one run reports as many as it can. After a successful load, CreateMatchFormationPairs turns
 * the stored names into cloned objects for one team.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The formations of one rule set from assets/formations and the formation pair of every match state. Each team
/// takes its own copy through <see cref="CreateMatchFormationPairs"/>: lines hold per-team slot state.
/// </summary>
public sealed class TeamFormationSet
{
    public const string kUnionFile = "formations/union.json";
    public const string kLeagueFile = "formations/league.json";

    /// <summary>
    /// Sizes the pair table, which is indexed by casting the state to int, so the enum values must
    /// run from 0 without gaps or duplicates.
    /// </summary>
    public static readonly int kMatchStateCount = Enum.GetValues<Match.MatchState>().Length;

    private readonly Dictionary<string, TeamFormation> _formations;
    /// <summary>
    /// Indexed by (int)state. Holds names, not objects, so that each team's copies can be resolved
    /// separately.
    /// </summary>
    private readonly (string Defensive, string Attacking)[] _pairs;

    private TeamFormationSet(Dictionary<string, TeamFormation> formations, (string, string)[] pairs)
    {
        _formations = formations;
        _pairs = pairs;
    }

    /// <summary>
    /// These are the set's own objects, not clones: a change made through them shows up in every
    /// copy taken later.
    /// </summary>
    public IReadOnlyDictionary<string, TeamFormation> Formations => _formations;

    public string DefensiveFormationName(Match.MatchState state) => _pairs[(int)state].Defensive;

    public string AttackingFormationName(Match.MatchState state) => _pairs[(int)state].Attacking;

    /// <summary>A fresh copy for one team; a formation used by several states stays one object within it.</summary>
    public TeamAI.MatchFormationPair[] CreateMatchFormationPairs()
    {
        var copies = new Dictionary<string, TeamFormation>(StringComparer.Ordinal);
        // Clones on first request and then reuses that clone. If two states both name "A", the
        // first call clones it and the second returns the same object, so both states share slot
        // state within the team. The cache is local to the call, so another team gets different
        // clones.
        TeamFormation Copy(string name) => copies.TryGetValue(name, out var c) ? c : copies[name] = _formations[name].Clone();
        var pairs = new TeamAI.MatchFormationPair[_pairs.Length];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = new TeamAI.MatchFormationPair
            {
                DefensiveFormation = Copy(_pairs[i].Defensive),
                AttackingFormation = Copy(_pairs[i].Attacking),
            };
        }
        return pairs;
    }

    public static string FileFor(bool league) => league ? kLeagueFile : kUnionFile;

    public static TeamFormationSet? LoadFromAssets(string file, List<string> errors) => Load(Resources.LoadText, file, errors);

    /// <summary>The whole set, or null with every fault logged: a team never plays with half a set.</summary>
    public static TeamFormationSet? Load(Func<string, string?> readText, string file, List<string> errors)
    {
        var json = new AssetJson(errors);
        var record = json.Read<FormationFileRecord>(readText, file);
        if (record == null) return null;
        // Counted after the read so that errors the caller's list already held do not reject this
        // file. The final comparison relies on the scopes below adding to this same list.
        int before = errors.Count;

        var formations = new Dictionary<string, TeamFormation>(StringComparer.Ordinal);
        var list = record.Formations ?? [];
        if (list.Count == 0) json.Error(file, "the file lists no Formations");
        for (int f = 0; f < list.Count; f++)
        {
            // A formation without a name is reported by its position, such as "#0" for the first.
            var scope = new TeamDatabase.ErrorScope(json, file, $"formation \"{list[f].Name ?? $"#{f}"}\"");
            // Built before the name is checked, so faults inside an unnamed or repeated formation
            // are reported too.
            var built = BuildFormation(list[f], scope);
            if (string.IsNullOrEmpty(list[f].Name)) scope.Add("has no Name");
            else if (formations.ContainsKey(list[f].Name!)) scope.Add("is defined twice");
            else if (!scope.Failed) formations[list[f].Name!] = built;
        }

        // Slots of missing states keep null names, but each such state also logs an error, so the
        // array never reaches a set in that condition.
        var pairs = new (string, string)[kMatchStateCount];
        var byState = record.MatchFormationPairs ?? new Dictionary<Match.MatchState, PairRecord?>();
        foreach (var state in Enum.GetValues<Match.MatchState>())
        {
            var scope = new TeamDatabase.ErrorScope(json, file, $"pair \"{state}\"");
            // Catches both an absent key and a key whose value is null in the JSON.
            if (!byState.TryGetValue(state, out var pair) || pair == null)
            {
                scope.Add("is missing: every match state needs a formation pair");
                continue;
            }
            pairs[(int)state] = (Reference(pair.DefensiveFormation, "DefensiveFormation", formations, list, scope),
                Reference(pair.AttackingFormation, "AttackingFormation", formations, list, scope));
        }
        return errors.Count == before ? new TeamFormationSet(formations, pairs) : null;
    }

    /// <summary>
    /// Returns the name even when it is faulty, or "" for null, so that the other field is still
    /// checked; the logged error makes Load discard the result.
    /// </summary>
    private static string Reference(string? name, string field, Dictionary<string, TeamFormation> formations,
        List<FormationRecord> declared, TeamDatabase.ErrorScope scope)
    {
        if (string.IsNullOrEmpty(name)) scope.Add($"has no {field}");
        // A formation that failed its own checks is already reported; only unknown names are reported here.
        else if (!formations.ContainsKey(name) && !declared.Exists(d => d.Name == name)) scope.Add($"{field} names the unknown formation \"{name}\"");
        return name ?? "";
    }

    /// <summary>
    /// Always returns an object, filling gaps with placeholder values so that checking can go on.
    /// The result is usable only if the scope logged nothing.
    /// </summary>
    private static TeamFormation BuildFormation(FormationRecord record, TeamDatabase.ErrorScope scope)
    {
        var formation = new TeamFormation { Name = record.Name ?? "", IsDefensive = record.IsDefensive ?? false };
        if (record.IsDefensive == null) scope.Add("needs IsDefensive");
        if (record.FrontLine is not { } front)
        {
            scope.Add("has no FrontLine");
        }
        else
        {
            var lineScope = scope.For("front line");
            formation.FrontLine = new TeamFrontLine
            {
                LineType = LineType(front.LineType, lineScope),
                Length = NonNegative(front.Length, "Length", lineScope),
                BackOffset = Finite(front.BackOffset, "BackOffset", lineScope),
                Spacing = NonNegative(front.Spacing, "Spacing", lineScope),
            };
        }

        // Leaving out SupportLines is accepted and gives an empty array.
        var support = record.SupportLines ?? [];
        formation.SupportLines = new TeamArcLine[support.Count];
        for (int i = 0; i < support.Count; i++)
        {
            var line = support[i];
            var lineScope = scope.For($"support line {i}");
            var arc = new TeamArcLine
            {
                LineType = LineType(line.LineType, lineScope),
                BackOffset = Finite(line.BackOffset, "BackOffset", lineScope),
                StartRadius = Finite(line.StartRadius, "StartRadius", lineScope),
                Spacing = Finite(line.Spacing, "Spacing", lineScope),
                Power = line.Power ?? 2f,
            };
            // An omitted Power has become 2 by now and passes, while an explicit 0, a negative
            // number or NaN is reported.
            if (!float.IsFinite(arc.Power) || arc.Power <= 0f) lineScope.Add("needs a positive Power");
            var zones = line.LineZones ?? [];
            if (zones.Count != TeamLineZoneDefinition.kZoneCount)
                lineScope.Add($"needs {TeamLineZoneDefinition.kZoneCount} LineZones (3 across x 5 along), not {zones.Count}");
            // Sized by the file's own count, not the required one, so that with a wrong count the
            // zones present are still checked without running out of range.
            arc.LineZones = new TeamLineZoneDefinition[zones.Count];
            for (int z = 0; z < zones.Count; z++)
            {
                var values = zones[z];
                // Covers a null entry, a wrong length and non-finite numbers. Only the first
                // number is barred from being negative: [4, -10, 0, -1] passes, [-4, 10, 0, 1] is
                // reported.
                if (values is not { Length: 4 } || !Array.TrueForAll(values, float.IsFinite) || values[0] < 0f)
                {
                    lineScope.Add($"zone {z} needs four finite numbers [Length >= 0, Angle, SpacingAdjustment, BackOffsetAdjustment]");
                    continue;
                }
                arc.LineZones[z] = new TeamLineZoneDefinition(values[0], values[1], values[2], values[3]);
            }
            formation.SupportLines[i] = arc;
        }
        return formation;
    }

    /// <summary>
    /// ForwardFront is only a placeholder after the error, not a default that a file may rely on.
    /// </summary>
    private static TeamLineType LineType(TeamLineType? type, TeamDatabase.ErrorScope scope)
    {
        if (type == null) scope.Add("needs a LineType");
        return type ?? TeamLineType.ForwardFront;
    }

    /// <summary>
    /// A missing value is reported and becomes 0; a non-finite one is reported and returned
    /// unchanged.
    /// </summary>
    private static float Finite(float? value, string name, TeamDatabase.ErrorScope scope)
    {
        if (value is not { } v || !float.IsFinite(v)) scope.Add($"needs a finite {name}");
        return value ?? 0f;
    }

    /// <summary>
    /// Zero is allowed. A negative value is reported but not clamped.
    /// </summary>
    private static float NonNegative(float? value, string name, TeamDatabase.ErrorScope scope)
    {
        if (value is not { } v || !float.IsFinite(v) || v < 0f) scope.Add($"needs a finite {name} of 0 or more");
        return value ?? 0f;
    }
}

/// <summary>
/// Properties in these records are nullable so that the loader can tell a value left out of the
/// file from a real 0 or false.
/// </summary>
internal sealed class FormationFileRecord
{
    public List<FormationRecord>? Formations { get; set; }
    public Dictionary<Match.MatchState, PairRecord?>? MatchFormationPairs { get; set; }
}

internal sealed class FormationRecord
{
    public string? Name { get; set; }
    public bool? IsDefensive { get; set; }
    public FrontLineRecord? FrontLine { get; set; }
    public List<ArcLineRecord>? SupportLines { get; set; }
}

internal sealed class FrontLineRecord
{
    public TeamLineType? LineType { get; set; }
    public float? Length { get; set; }
    public float? BackOffset { get; set; }
    public float? Spacing { get; set; }
}

internal sealed class ArcLineRecord
{
    public TeamLineType? LineType { get; set; }
    public float? BackOffset { get; set; }
    public float? StartRadius { get; set; }
    public float? Spacing { get; set; }
    /// <summary>
    /// The one number that may be omitted without an error.
    /// </summary>
    public float? Power { get; set; }
    public List<float[]?>? LineZones { get; set; }
}

/// <summary>
/// Both names must match a formation's Name exactly, including case.
/// </summary>
internal sealed class PairRecord
{
    public string? DefensiveFormation { get; set; }
    public string? AttackingFormation { get; set; }
}
