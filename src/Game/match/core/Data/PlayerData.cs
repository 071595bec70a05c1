/*
 * Holds one player as plain mutable fields whose starting values stand until something assigns
 * them. The name and rating properties are worked out on each read, so they follow any change to
 * the fields. TeamData.Copy calls Copy for each roster entry, so that a match can change its
 * players without touching the database.
 */
namespace DerirIvav;

/// <summary>One player of a team database: identity, place, body and the seven attributes.</summary>
public class PlayerData
{
    public int PlayerId;
    public string? FirstName;
    public string? LastName;
    public int ShirtNumber = 1;
    public bool LeftHanded;
    public PlayerPosition.Position PreferredPosition = PlayerPosition.Position.Prop;
    public PlayerPosition.Side PreferredSide = PlayerPosition.Side.Middle;
    public float Weight = 100f;
    public byte Height = 100;
    public byte TackleSkill = 100;
    public byte Speed = 100;
    public byte Stamina = 100;
    public byte Technique = 100;
    public byte Kicking = 100;
    public byte Power = 100;
    public byte Mental = 100;
    public PlayerAppearance Appearance = new();

    /// <summary>
    /// A null part formats as empty text, so a player with neither name gives a single blank rather
    /// than an empty string; HasName tests the parts for that reason.
    /// </summary>
    public string FullName => string.Format("{0} {1}", FirstName, LastName);

    /// <summary>Whether the full name is more than blanks, told without building it.</summary>
    public bool HasName => !string.IsNullOrWhiteSpace(FirstName) || !string.IsNullOrWhiteSpace(LastName);

    public float Overall => PlayerDataExtensions.GetKeyAttributesRating(this);

    public override string ToString() => FullName;

    /// <summary>An independent copy of the same kind, its appearance copied too.</summary>
    public PlayerData Copy()
    {
        // MemberwiseClone keeps the runtime type but shares referenced objects, so Appearance is
        // rebuilt below; a new field there must be added to that list.
        var copy = (PlayerData)MemberwiseClone();
        var a = Appearance;
        copy.Appearance = new PlayerAppearance
        {
            BodyType = a.BodyType,
            FaceType = a.FaceType,
            HeadModel = a.HeadModel,
            HairStyle = a.HairStyle,
            HairColour = a.HairColour,
            SkinToneOverlay = a.SkinToneOverlay,
            FacialHair = a.FacialHair,
            Accessories = a.Accessories,
        };
        return copy;
    }

    public static float GetAverageStat(byte[] values)
    {
        // Avoids 0/0, which would give NaN; for 100 and 50 the result is 75.
        if (values.Length == 0) return 0f;
        float sum = 0f;
        foreach (byte v in values) sum += v;
        return sum / values.Length;
    }
}
