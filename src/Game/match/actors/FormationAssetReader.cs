/*
 * Reads the formation JSON into records property by property, through callbacks handed to Record.
 * Register hands ReadFile to DirectJson as the reader for FormationFileRecord. From there control
 * descends with the nesting: the file reads formations and match-state pairs, and a formation
 * reads its front line and its support lines. No state is shared; the one reader is passed by ref
 * down the calls, so each value must be consumed in the order it appears.
 */
using System.Text.Json;
using Gainline.Engine;
using static Gainline.Engine.DirectJson;

namespace DerirIvav;

/// <summary>The formation files read by hand (see <see cref="DirectJson"/>).</summary>
internal static class FormationAssetReader
{
    internal static void Register() => DirectJson.Add<FormationFileRecord>(ReadFile);

    /// <summary>
    /// A callback answers true once it has read and stored the property, and false when the name
    /// matches nothing or the value fails to read. The &amp;&amp; makes the assignment run only
    /// after a successful read. Names come from nameof, so renaming a record member also changes
    /// the JSON name looked for.
    /// </summary>
    private static bool ReadFile(ref Utf8JsonReader reader, out FormationFileRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, FormationFileRecord f) =>
        {
            // The ! has no effect at run time: neither the list nor its elements are checked for
            // null here.
            if (Is(name, nameof(f.Formations))) return Items<FormationRecord?>(ref r, ReadFormation, out var v) && Set(f.Formations = v!);
            if (Is(name, nameof(f.MatchFormationPairs))) return EnumKeyed<Match.MatchState, PairRecord?>(ref r, ReadPair, out var v) && Set(f.MatchFormationPairs = v);
            return false;
        }, out record);

    private static bool ReadFormation(ref Utf8JsonReader reader, out FormationRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, FormationRecord f) =>
        {
            if (Is(name, nameof(f.Name))) return Text(ref r, out var v) && Set(f.Name = v);
            if (Is(name, nameof(f.IsDefensive))) return Bool(ref r, out bool? v) && Set(f.IsDefensive = v);
            // A nested object goes to its own reader, which continues on the same ref reader.
            if (Is(name, nameof(f.FrontLine))) return ReadFrontLine(ref r, out var v) && Set(f.FrontLine = v);
            if (Is(name, nameof(f.SupportLines))) return Items<ArcLineRecord?>(ref r, ReadArcLine, out var v) && Set(f.SupportLines = v!);
            return false;
        }, out record);

    private static bool ReadFrontLine(ref Utf8JsonReader reader, out FrontLineRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, FrontLineRecord l) =>
        {
            if (Is(name, nameof(l.LineType))) return EnumName(ref r, out TeamLineType? v) && Set(l.LineType = v);
            if (Is(name, nameof(l.Length))) return Float(ref r, out float? v) && Set(l.Length = v);
            if (Is(name, nameof(l.BackOffset))) return Float(ref r, out float? v) && Set(l.BackOffset = v);
            if (Is(name, nameof(l.Spacing))) return Float(ref r, out float? v) && Set(l.Spacing = v);
            return false;
        }, out record);

    private static bool ReadArcLine(ref Utf8JsonReader reader, out ArcLineRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, ArcLineRecord l) =>
        {
            if (Is(name, nameof(l.LineType))) return EnumName(ref r, out TeamLineType? v) && Set(l.LineType = v);
            if (Is(name, nameof(l.BackOffset))) return Float(ref r, out float? v) && Set(l.BackOffset = v);
            if (Is(name, nameof(l.StartRadius))) return Float(ref r, out float? v) && Set(l.StartRadius = v);
            if (Is(name, nameof(l.Spacing))) return Float(ref r, out float? v) && Set(l.Spacing = v);
            if (Is(name, nameof(l.Power))) return Float(ref r, out float? v) && Set(l.Power = v);
            // The value is nested: Floats reads each element, so [[0, 1], [2, 3]] gives two
            // entries of two numbers.
            if (Is(name, nameof(l.LineZones))) return Items<float[]?>(ref r, Floats, out var v) && Set(l.LineZones = v);
            return false;
        }, out record);

    /// <summary>
    /// The two formations are kept as text; nothing here checks that they name an entry in
    /// Formations.
    /// </summary>
    private static bool ReadPair(ref Utf8JsonReader reader, out PairRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, PairRecord p) =>
        {
            if (Is(name, nameof(p.DefensiveFormation))) return Text(ref r, out var v) && Set(p.DefensiveFormation = v);
            if (Is(name, nameof(p.AttackingFormation))) return Text(ref r, out var v) && Set(p.AttackingFormation = v);
            return false;
        }, out record);
}
