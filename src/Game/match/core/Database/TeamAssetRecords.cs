/*
 * Gives the shapes that the team database's JSON is deserialised into before its rules are
 * checked. TeamDatabase reads the index, then the team files it names, and turns the records into
 * game data. A null member there becomes an error naming its entry, or a default where the member
 * is optional. Members that are not nullable cannot show that they were missing: they read as
 * false, zero or the enum's zero value. The position set records, which place players at X, Y and
 * Z, follow the same nullable pattern.
 */
namespace DerirIvav;

// The stored form of the team database. Members are nullable so a missing one is reported, not defaulted.
internal sealed class TeamIndexRecord
{
    /// <summary>
    /// Names without folder or extension, in load order. If two teams share a TeamId, the one read
    /// first is kept and the later one is rejected.
    /// </summary>
    public List<string>? TeamFiles { get; set; }
    /// <summary>
    /// Checked after the teams have loaded, so a list naming a team that was left out is itself
    /// dropped.
    /// </summary>
    public List<TeamListRecord>? Lists { get; set; }
}

internal sealed class TeamListRecord
{
    public string? Name { get; set; }
    public List<int>? TeamIds { get; set; }
}

internal sealed class TeamFileRecord
{
    /// <summary>
    /// An entry that could not be deserialised stays as null, so the positions of later teams still
    /// match the file.
    /// </summary>
    public List<TeamRecord?>? Teams { get; set; }
    /// <summary>Entries already reported and left out when the file was read team by team.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public HashSet<int> LeftOut { get; } = [];
}

/// <summary>A team file read team by team, once the whole file would not read: a value of the wrong type leaves out only its own team.</summary>
internal sealed class TeamFileElementsRecord
{
    /// <summary>
    /// Kept as raw elements so that one team's wrong value type cannot fail the read of the whole
    /// array.
    /// </summary>
    public List<System.Text.Json.JsonElement>? Teams { get; set; }
}

internal sealed class TeamRecord
{
    public int? TeamId { get; set; }
    public int? TeamType { get; set; }
    public string? FullTeamName { get; set; }
    public string? ShortTeamName { get; set; }
    public string? StadiumSceneName { get; set; }
    public string? BackgroundSceneName { get; set; }
    public string? BadgeName { get; set; }
    public bool BadgeIsColourised { get; set; }
    public string? BadgeBaseColour { get; set; }
    public string? BadgeSecondColour { get; set; }
    public string? CountryCode { get; set; }
    public string? NameKey { get; set; }
    public int? Rank { get; set; }
    /// <summary>
    /// The chances are relative weights and need not add up to 100. Each missing one gets its own
    /// default, so a DryChance of 0 alone gives 0, 30 and 10.
    /// </summary>
    public float? DryChance { get; set; }
    public float? RainChance { get; set; }
    public float? SnowChance { get; set; }
    public int? Tier { get; set; }
    public List<KitRecord>? Kits { get; set; }
    public List<PlayerRecord>? Roster { get; set; }
}

internal sealed class KitRecord
{
    public string? KitTextureName { get; set; }
    public bool TextureIsColourised { get; set; }
    public string? BaseColour { get; set; }
    public string? SecondColour { get; set; }
    public KitClash.ColorGroup? ClashGroup { get; set; }
    /// <summary>
    /// A missing Priority reads as 0 and raises no error.
    /// </summary>
    public int Priority { get; set; }
}

internal sealed class PlayerRecord
{
    /// <summary>
    /// Has to be unique across the loaded teams, not just within one roster.
    /// </summary>
    public int? PlayerId { get; set; }
    public string? FirstName { get; set; }
    public string? LastName { get; set; }
    public int? ShirtNumber { get; set; }
    public bool LeftHanded { get; set; }
    public PlayerPosition.Position? PreferredPosition { get; set; }
    public PlayerPosition.Side? PreferredSide { get; set; }
    public float? Weight { get; set; }
    public int? Height { get; set; }
    public int? TackleSkill { get; set; }
    public int? Speed { get; set; }
    public int? Stamina { get; set; }
    public int? Technique { get; set; }
    public int? Kicking { get; set; }
    public int? Power { get; set; }
    public int? Mental { get; set; }
    public RugbyConstants.Country? HomeCountry { get; set; }
    public int? Potential { get; set; }
    public AppearanceRecord? Appearance { get; set; }
}

internal sealed class AppearanceRecord
{
    public PlayerAppearance.PlayerBuild? BodyType { get; set; }
    public PlayerAppearance.ModelGroup? FaceType { get; set; }
    /// <summary>
    /// The int members from here on read as 0 when missing, which passes the range checks; only
    /// BodyType and FaceType are reported as missing.
    /// </summary>
    public int HeadModel { get; set; }
    public int HairStyle { get; set; }
    public int HairColour { get; set; }
    public int SkinToneOverlay { get; set; }
    public PlayerAppearance.FacialHairType FacialHair { get; set; }
    public int Accessories { get; set; }
}

internal sealed class ConstructionFileRecord
{
    public ConstructionRecord? Union { get; set; }
    public ConstructionRecord? League { get; set; }
}

internal sealed class ConstructionRecord
{
    public List<PositionRecord>? Positions { get; set; }
    public List<PlayerPosition.Position>? PreferredKickerPositionOrder { get; set; }
    public List<PlayerPosition.Position>? PreferredHalfBackPositionOrder { get; set; }
    public List<PlayerPosition.Position>? PreferredScrumHalfBackPositionOrder { get; set; }
    public List<StandInRecord>? StandInPositions { get; set; }
}

internal sealed class StandInRecord
{
    /// <summary>
    /// For must be a position the template does not field, and Play one that it does.
    /// </summary>
    public PositionRecord? For { get; set; }
    public PositionRecord? Play { get; set; }
}

internal sealed class PositionRecord
{
    public PlayerPosition.Position? Position { get; set; }
    public PlayerPosition.Side? Side { get; set; }
}

internal sealed class ResourceNamesRecord
{
    public List<string>? Kits { get; set; }
    public List<string>? Badges { get; set; }
    public List<string>? Scenes { get; set; }
}

internal sealed class PositionSetFileRecord
{
    public List<PositionSetupRecord>? Setups { get; set; }
}

internal sealed class PositionSetupRecord
{
    public string? SetupIdentifier { get; set; }
    public List<PlacedPlayerRecord>? PlayerPositions { get; set; }
}

internal sealed class PlacedPlayerRecord
{
    public string? PlayerIdentifier { get; set; }
    public PlayerPosition.Position? Position { get; set; }
    public PlayerPosition.Side? Side { get; set; }
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Z { get; set; }
}
