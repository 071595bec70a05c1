/*
 * Turns JSON into the records of five kinds of asset file. Register hands DirectJson one reader
 * per file-level record, and those call the nested ones: ReadTeamFile uses ReadTeam, which uses
 * ReadKit and ReadPlayer. Most readers give Record a member handler that compares the member's
 * name with the record's fields, reads the value and assigns it; it answers false when no name
 * matches or the value's reader fails. No state is kept here beyond the JSON reader passed along
 * by ref. Values are stored, not judged: missing members and duplicates are left to code such as
 * PositionSetLoader.
 */
using System.Text.Json;
using Gainline.Engine;
using static Gainline.Engine.DirectJson;

namespace DerirIvav;

/// <summary>
/// The team database's records read by hand (see <see cref="DirectJson"/>): they hold most of the enums and nullable
/// numbers a start reads, each of which costs the serializer several methods compiled at every start.
/// </summary>
internal static class TeamAssetReaders
{
    /// <summary>
    /// Has to run before the first of these files is read for the readers below to take part. Only
    /// file-level records are listed, because nested ones are reached by direct calls: a new kind
    /// of file needs an entry here, a new nested record does not.
    /// </summary>
    internal static void Register()
    {
        DirectJson.Add<TeamIndexRecord>(ReadIndex);
        DirectJson.Add<TeamFileRecord>(ReadTeamFile);
        DirectJson.Add<ConstructionFileRecord>(ReadConstructionFile);
        DirectJson.Add<ResourceNamesRecord>(ReadResourceNames);
        DirectJson.Add<PositionSetFileRecord>(ReadPositionSetFile);
    }

    /// <summary>
    /// Utf8JsonReader is a struct, so it is passed by ref all the way down; a copy would advance on
    /// its own and leave the caller at the old token. The handlers are static lambdas, which cannot
    /// capture anything, so the record being filled comes in as a parameter.
    /// </summary>
    private static bool ReadIndex(ref Utf8JsonReader reader, out TeamIndexRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, TeamIndexRecord index) =>
        {
            // The JSON name is the field's own name through nameof, so renaming the field also
            // renames the member the files must use. && fixes the order: the value is read first,
            // and a failed read leaves the field untouched and gives false. The ! only quiets the
            // compiler; it neither checks for null entries nor removes them.
            if (Is(name, nameof(index.TeamFiles))) return Items<string?>(ref r, Text, out var files) && Set(index.TeamFiles = files!);
            if (Is(name, nameof(index.Lists))) return Items<TeamListRecord?>(ref r, ReadList, out var lists) && Set(index.Lists = lists!);
            // Reached with the value still unread, when the name matches no field. A field added
            // to the record therefore needs its own line above, or its member is answered with
            // false.
            return false;
        }, out record);

    private static bool ReadList(ref Utf8JsonReader reader, out TeamListRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, TeamListRecord list) =>
        {
            if (Is(name, nameof(list.Name))) return Text(ref r, out var value) && Set(list.Name = value);
            // The list carries team ids, not teams; matching them to loaded teams is not done
            // here. The elements are plain ints, so unlike the lists of records this one cannot
            // hold a null entry.
            if (Is(name, nameof(list.TeamIds))) return Items<int>(ref r, Int, out var ids) && Set(list.TeamIds = ids);
            return false;
        }, out record);

    /// <summary>
    /// The whole handler is one &amp;&amp; chain, as the record has a single member: any other name
    /// gives false before the reader is touched.
    /// </summary>
    private static bool ReadTeamFile(ref Utf8JsonReader reader, out TeamFileRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, TeamFileRecord file) =>
            Is(name, nameof(file.Teams)) && Items<TeamRecord?>(ref r, ReadTeam, out var teams) && Set(file.Teams = teams), out record);

    private static bool ReadTeam(ref Utf8JsonReader reader, out TeamRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, TeamRecord t) =>
        {
            // The type of the out variable picks the overload of Int. With int? a member the JSON
            // omits can stay null, so later code can tell it from a written 0. Each v belongs to
            // its own return statement, which lets the next line reuse the name with another type.
            if (Is(name, nameof(t.TeamId))) return Int(ref r, out int? v) && Set(t.TeamId = v);
            if (Is(name, nameof(t.TeamType))) return Int(ref r, out int? v) && Set(t.TeamType = v);
            if (Is(name, nameof(t.FullTeamName))) return Text(ref r, out var v) && Set(t.FullTeamName = v);
            if (Is(name, nameof(t.ShortTeamName))) return Text(ref r, out var v) && Set(t.ShortTeamName = v);
            if (Is(name, nameof(t.StadiumSceneName))) return Text(ref r, out var v) && Set(t.StadiumSceneName = v);
            if (Is(name, nameof(t.BackgroundSceneName))) return Text(ref r, out var v) && Set(t.BackgroundSceneName = v);
            if (Is(name, nameof(t.BadgeName))) return Text(ref r, out var v) && Set(t.BadgeName = v);
            // A plain bool has no third state: a team that omits the member keeps the record's
            // starting value, and later code cannot tell that from a written one.
            if (Is(name, nameof(t.BadgeIsColourised))) return Bool(ref r, out bool v) && Set(t.BadgeIsColourised = v);
            // Colours stay text in the record, while TeamData holds them as Color; the conversion
            // is left to the code that builds the team.
            if (Is(name, nameof(t.BadgeBaseColour))) return Text(ref r, out var v) && Set(t.BadgeBaseColour = v);
            if (Is(name, nameof(t.BadgeSecondColour))) return Text(ref r, out var v) && Set(t.BadgeSecondColour = v);
            if (Is(name, nameof(t.CountryCode))) return Text(ref r, out var v) && Set(t.CountryCode = v);
            if (Is(name, nameof(t.NameKey))) return Text(ref r, out var v) && Set(t.NameKey = v);
            if (Is(name, nameof(t.Rank))) return Int(ref r, out int? v) && Set(t.Rank = v);
            if (Is(name, nameof(t.DryChance))) return Float(ref r, out float? v) && Set(t.DryChance = v);
            if (Is(name, nameof(t.RainChance))) return Float(ref r, out float? v) && Set(t.RainChance = v);
            if (Is(name, nameof(t.SnowChance))) return Float(ref r, out float? v) && Set(t.SnowChance = v);
            if (Is(name, nameof(t.Tier))) return Int(ref r, out int? v) && Set(t.Tier = v);
            // Kits and players are read in place by their own readers, so a failure inside one of
            // them comes back through Items as false and the list is not assigned.
            if (Is(name, nameof(t.Kits))) return Items<KitRecord?>(ref r, ReadKit, out var v) && Set(t.Kits = v!);
            if (Is(name, nameof(t.Roster))) return Items<PlayerRecord?>(ref r, ReadPlayer, out var v) && Set(t.Roster = v!);
            return false;
        }, out record);

    private static bool ReadKit(ref Utf8JsonReader reader, out KitRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, KitRecord k) =>
        {
            if (Is(name, nameof(k.KitTextureName))) return Text(ref r, out var v) && Set(k.KitTextureName = v);
            if (Is(name, nameof(k.TextureIsColourised))) return Bool(ref r, out bool v) && Set(k.TextureIsColourised = v);
            if (Is(name, nameof(k.BaseColour))) return Text(ref r, out var v) && Set(k.BaseColour = v);
            if (Is(name, nameof(k.SecondColour))) return Text(ref r, out var v) && Set(k.SecondColour = v);
            // ClashGroup is nullable and Priority below is not, so only a missing ClashGroup can
            // be told apart from a written value.
            if (Is(name, nameof(k.ClashGroup))) return EnumName(ref r, out KitClash.ColorGroup? v) && Set(k.ClashGroup = v);
            if (Is(name, nameof(k.Priority))) return Int(ref r, out int v) && Set(k.Priority = v);
            return false;
        }, out record);

    private static bool ReadPlayer(ref Utf8JsonReader reader, out PlayerRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, PlayerRecord p) =>
        {
            if (Is(name, nameof(p.PlayerId))) return Int(ref r, out int? v) && Set(p.PlayerId = v);
            if (Is(name, nameof(p.FirstName))) return Text(ref r, out var v) && Set(p.FirstName = v);
            if (Is(name, nameof(p.LastName))) return Text(ref r, out var v) && Set(p.LastName = v);
            if (Is(name, nameof(p.ShirtNumber))) return Int(ref r, out int? v) && Set(p.ShirtNumber = v);
            if (Is(name, nameof(p.LeftHanded))) return Bool(ref r, out bool v) && Set(p.LeftHanded = v);
            // Position and side are separate members, each nullable, so a player may come through
            // with one and not the other. The reader does not check that the pair exists in any
            // line-up.
            if (Is(name, nameof(p.PreferredPosition))) return EnumName(ref r, out PlayerPosition.Position? v) && Set(p.PreferredPosition = v);
            if (Is(name, nameof(p.PreferredSide))) return EnumName(ref r, out PlayerPosition.Side? v) && Set(p.PreferredSide = v);
            if (Is(name, nameof(p.Weight))) return Float(ref r, out float? v) && Set(p.Weight = v);
            // Read as int although PlayerData keeps the height and the seven attributes as bytes:
            // 300 fits this record but not the player, so narrowing belongs to the code that
            // builds the PlayerData.
            if (Is(name, nameof(p.Height))) return Int(ref r, out int? v) && Set(p.Height = v);
            if (Is(name, nameof(p.TackleSkill))) return Int(ref r, out int? v) && Set(p.TackleSkill = v);
            if (Is(name, nameof(p.Speed))) return Int(ref r, out int? v) && Set(p.Speed = v);
            if (Is(name, nameof(p.Stamina))) return Int(ref r, out int? v) && Set(p.Stamina = v);
            if (Is(name, nameof(p.Technique))) return Int(ref r, out int? v) && Set(p.Technique = v);
            if (Is(name, nameof(p.Kicking))) return Int(ref r, out int? v) && Set(p.Kicking = v);
            if (Is(name, nameof(p.Power))) return Int(ref r, out int? v) && Set(p.Power = v);
            if (Is(name, nameof(p.Mental))) return Int(ref r, out int? v) && Set(p.Mental = v);
            // HomeCountry and Potential have no counterpart among PlayerData's own fields; they
            // are kept on the record only.
            if (Is(name, nameof(p.HomeCountry))) return EnumName(ref r, out RugbyConstants.Country? v) && Set(p.HomeCountry = v);
            if (Is(name, nameof(p.Potential))) return Int(ref r, out int? v) && Set(p.Potential = v);
            // Calls Record directly with a named member handler, where the kits and roster go
            // through a reader of their own. The type argument is spelled out because the handler
            // is a method group.
            if (Is(name, nameof(p.Appearance))) return Record<AppearanceRecord>(ref r, ReadAppearanceMember, out var v) && Set(p.Appearance = v);
            return false;
        }, out record);

    /// <summary>
    /// Handles one member of an appearance, not a whole object: Record calls it with the name, and
    /// it reads just the value that follows. It has the same contract as the lambdas, false for an
    /// unknown name or a failed read.
    /// </summary>
    private static bool ReadAppearanceMember(ref Utf8JsonReader r, ReadOnlySpan<byte> name, AppearanceRecord a)
    {
        if (Is(name, nameof(a.BodyType))) return EnumName(ref r, out PlayerAppearance.PlayerBuild? v) && Set(a.BodyType = v);
        if (Is(name, nameof(a.FaceType))) return EnumName(ref r, out PlayerAppearance.ModelGroup? v) && Set(a.FaceType = v);
        // The model and style numbers are plain ints, so one that is left out keeps the record's
        // starting value. No range is checked here.
        if (Is(name, nameof(a.HeadModel))) return Int(ref r, out int v) && Set(a.HeadModel = v);
        if (Is(name, nameof(a.HairStyle))) return Int(ref r, out int v) && Set(a.HairStyle = v);
        if (Is(name, nameof(a.HairColour))) return Int(ref r, out int v) && Set(a.HairColour = v);
        if (Is(name, nameof(a.SkinToneOverlay))) return Int(ref r, out int v) && Set(a.SkinToneOverlay = v);
        // Unlike BodyType and FaceType this enum is not nullable, so the out type selects the
        // other overload of EnumName.
        if (Is(name, nameof(a.FacialHair))) return EnumName(ref r, out PlayerAppearance.FacialHairType v) && Set(a.FacialHair = v);
        if (Is(name, nameof(a.Accessories))) return Int(ref r, out int v) && Set(a.Accessories = v);
        return false;
    }

    /// <summary>
    /// Both rule sets are stored in one file with the same shape, so a single member handler serves
    /// the two; a member added to ConstructionRecord needs handling only once.
    /// </summary>
    private static bool ReadConstructionFile(ref Utf8JsonReader reader, out ConstructionFileRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, ConstructionFileRecord file) =>
        {
            if (Is(name, nameof(file.Union))) return Record<ConstructionRecord>(ref r, ReadConstructionMember, out var v) && Set(file.Union = v);
            if (Is(name, nameof(file.League))) return Record<ConstructionRecord>(ref r, ReadConstructionMember, out var v) && Set(file.League = v);
            return false;
        }, out record);

    /// <summary>
    /// Fills the record behind a TeamConstruction. Whether the slots are distinct, or the preferred
    /// positions are among them, is not looked at here.
    /// </summary>
    private static bool ReadConstructionMember(ref Utf8JsonReader r, ReadOnlySpan<byte> name, ConstructionRecord c)
    {
        if (Is(name, nameof(c.Positions))) return Items<PositionRecord?>(ref r, ReadPosition, out var v) && Set(c.Positions = v!);
        // EnumName is passed as a method group, and the element type Position selects its
        // non-nullable form, so these lists hold no null entries, unlike Positions above.
        if (Is(name, nameof(c.PreferredKickerPositionOrder))) return Items<PlayerPosition.Position>(ref r, EnumName, out var v) && Set(c.PreferredKickerPositionOrder = v);
        if (Is(name, nameof(c.PreferredHalfBackPositionOrder))) return Items<PlayerPosition.Position>(ref r, EnumName, out var v) && Set(c.PreferredHalfBackPositionOrder = v);
        if (Is(name, nameof(c.PreferredScrumHalfBackPositionOrder))) return Items<PlayerPosition.Position>(ref r, EnumName, out var v) && Set(c.PreferredScrumHalfBackPositionOrder = v);
        if (Is(name, nameof(c.StandInPositions))) return Items<StandInRecord?>(ref r, ReadStandIn, out var v) && Set(c.StandInPositions = v!);
        return false;
    }

    private static bool ReadStandIn(ref Utf8JsonReader reader, out StandInRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, StandInRecord s) =>
        {
            if (Is(name, nameof(s.For))) return ReadPosition(ref r, out var v) && Set(s.For = v);
            if (Is(name, nameof(s.Play))) return ReadPosition(ref r, out var v) && Set(s.Play = v);
            return false;
        }, out record);

    private static bool ReadPosition(ref Utf8JsonReader reader, out PositionRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, PositionRecord p) =>
        {
            if (Is(name, nameof(p.Position))) return EnumName(ref r, out PlayerPosition.Position? v) && Set(p.Position = v);
            if (Is(name, nameof(p.Side))) return EnumName(ref r, out PlayerPosition.Side? v) && Set(p.Side = v);
            return false;
        }, out record);

    /// <summary>
    /// Names are taken as they are written. ShippedResourceNames.RegisterAll tests them afterwards
    /// and reports a null or malformed one, leaving it out of the registry.
    /// </summary>
    private static bool ReadResourceNames(ref Utf8JsonReader reader, out ResourceNamesRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, ResourceNamesRecord names) =>
        {
            if (Is(name, nameof(names.Kits))) return Items<string?>(ref r, Text, out var v) && Set(names.Kits = v!);
            if (Is(name, nameof(names.Badges))) return Items<string?>(ref r, Text, out var v) && Set(names.Badges = v!);
            if (Is(name, nameof(names.Scenes))) return Items<string?>(ref r, Text, out var v) && Set(names.Scenes = v!);
            return false;
        }, out record);

    private static bool ReadPositionSetFile(ref Utf8JsonReader reader, out PositionSetFileRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, PositionSetFileRecord file) =>
            Is(name, nameof(file.Setups)) && Items<PositionSetupRecord?>(ref r, ReadSetup, out var v) && Set(file.Setups = v!), out record);

    /// <summary>
    /// A missing identifier or an empty list of players passes through; PositionSetLoader reports
    /// both, together with the setup's name or place in the file.
    /// </summary>
    private static bool ReadSetup(ref Utf8JsonReader reader, out PositionSetupRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, PositionSetupRecord s) =>
        {
            if (Is(name, nameof(s.SetupIdentifier))) return Text(ref r, out var v) && Set(s.SetupIdentifier = v);
            if (Is(name, nameof(s.PlayerPositions))) return Items<PlacedPlayerRecord?>(ref r, ReadPlaced, out var v) && Set(s.PlayerPositions = v!);
            return false;
        }, out record);

    private static bool ReadPlaced(ref Utf8JsonReader reader, out PlacedPlayerRecord? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, PlacedPlayerRecord p) =>
        {
            if (Is(name, nameof(p.PlayerIdentifier))) return Text(ref r, out var v) && Set(p.PlayerIdentifier = v);
            // None is a defined enumerator, so it is not singled out here; PositionSetLoader
            // refuses it, along with a missing position or side.
            if (Is(name, nameof(p.Position))) return EnumName(ref r, out PlayerPosition.Position? v) && Set(p.Position = v);
            if (Is(name, nameof(p.Side))) return EnumName(ref r, out PlayerPosition.Side? v) && Set(p.Side = v);
            // Nullable so that PositionSetLoader can treat the axes differently: an omitted X or Z
            // is an error there, while an omitted Y becomes 0.
            if (Is(name, nameof(p.X))) return Float(ref r, out float? v) && Set(p.X = v);
            if (Is(name, nameof(p.Y))) return Float(ref r, out float? v) && Set(p.Y = v);
            if (Is(name, nameof(p.Z))) return Float(ref r, out float? v) && Set(p.Z = v);
            return false;
        }, out record);
}
