/*
 * Turns a league tier, counted from 0, into the name, number and stars that are displayed for it,
 * and reads the settings behind that from JSON. Register hands ChampionshipDefinitions one reader
 * per setting plus Check, which insists that the bands start in rising order.
 * FindProgressionDataForTier depends on that order, and GetTierName and GetDisplayTier both go
 * through it, falling back to the plain tier number when no band fits. Throughout the readers a
 * null result means success and a string says what is wrong.
 */
using System.Globalization;
using System.Text.Json;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The online league's settings: the tier bands with their names, icons, colours and stars, and the tiers from which
/// the computer plays harder.
/// </summary>
public sealed class OnlineModeDefinition : RugbyChampionshipData
{
    /// <summary>One band of tiers: its name, the tier shown as 1 within it, its stars and its art.</summary>
    public sealed class ProgressionData
    {
        /// <summary>
        /// First tier of the band. It has no stored end: the band runs until the next one's Tier,
        /// and the last band has no upper limit.
        /// </summary>
        public int Tier;
        /// <summary>
        /// A localisation key, or plain text: GetDisplayName shows the value itself when the lookup
        /// gives nothing.
        /// </summary>
        public string? I2Name;
        public int BaseTier;
        public int InitialStars;
        /// <summary>
        /// Zero switches star growth off, so the whole band shows InitialStars.
        /// </summary>
        public int TiersPerStar;
        public string? IconName;
        public Color IconColour = Color.White;
        public Color TextBackgroundColour = new(0.5f, 0.5f, 0.5f, 1f);
        public Color TextForegroundColour = Color.White;

        /// <summary>
        /// With BaseTier 3, tier 5 is shown as 3. BaseTier is separate from Tier, so a band
        /// starting at 6 with BaseTier 3 opens at 4 and carries on an earlier count.
        /// </summary>
        public int GetDisplayTier(int tier) => tier - BaseTier + 1;

        /// <summary>The band's name in the current language, "{num}" standing for the tier within the band.</summary>
        public string GetDisplayName(int tier)
        {
            string text = string.IsNullOrEmpty(I2Name) ? "" : Localization.GetOrEmpty(I2Name) is { Length: > 0 } t ? t : I2Name;
            if (text.Length == 0) return text;
            return text.Replace("{num}", GetDisplayTier(tier).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        /// <summary>
        /// Integer division adds a star after each full step: with BaseTier 4, InitialStars 1 and
        /// TiersPerStar 2, tiers 4 and 5 give 1 star and tier 6 gives 2. The test on TiersPerStar
        /// also prevents a division by zero.
        /// </summary>
        public int GetNumberOfStars(int tier) => TiersPerStar > 0 ? InitialStars + (tier - BaseTier) / TiersPerStar : InitialStars;
    }

    /// <summary>The band a badge uses for a tier that no band covers.</summary>
    public static readonly ProgressionData StandByBand = new() { InitialStars = 2, IconName = "silver_shield", TiersPerStar = 1 };

    public int TimesToPlay = 2;
    public int NumberPromoted = 2;
    public ProgressionData[] Progression = [];
    public int MediumDifficultyStart = 2;
    public int HardDifficultyStart = 8;

    public override ChampionshipBase CreateChampionship() => new OnlineMode(this);

    /// <summary>The last band before the first that starts above the tier; none below the first band.</summary>
    public ProgressionData? FindProgressionDataForTier(int tier)
    {
        ProgressionData? found = null;
        foreach (var band in Progression)
        {
            // Stopping here is right only while the bands rise by Tier. With bands at 0, 3 and 6,
            // tier 4 stops at the band of 6 and keeps the one of 3.
            if (band != null && band.Tier > tier) break;
            // A null entry is passed over and leaves the previous band in place.
            found = band ?? found;
        }
        return found;
    }

    /// <summary>
    /// Without a band, tier 4 is named "5", since tiers count from 0 and players see them from 1.
    /// </summary>
    public string GetTierName(int tier) =>
        FindProgressionDataForTier(tier) is { } band ? band.GetDisplayName(tier) : (tier + 1).ToString(CultureInfo.InvariantCulture);

    public int GetDisplayTier(int tier) => FindProgressionDataForTier(tier) is { } band ? band.GetDisplayTier(tier) : tier + 1;

    /// <summary>
    /// The casts hold because the factory given here makes an OnlineModeDefinition. Readers write
    /// straight into its fields through out, and the two numbers before each out are the limits
    /// passed to ReadInt.
    /// </summary>
    internal static void Register() => ChampionshipDefinitions.Register(nameof(OnlineModeDefinition), () => new OnlineModeDefinition(),
        new Dictionary<string, ChampionshipDefinitions.FieldReader>
        {
            ["TimesToPlay"] = (d, v) => ChampionshipDefinitions.ReadInt(v, 1, 8, out ((OnlineModeDefinition)d).TimesToPlay),
            ["NumberPromoted"] = (d, v) => ChampionshipDefinitions.ReadInt(v, -1000, 1000, out ((OnlineModeDefinition)d).NumberPromoted),
            ["MediumDifficultyStart"] = (d, v) => ChampionshipDefinitions.ReadInt(v, 0, 1000, out ((OnlineModeDefinition)d).MediumDifficultyStart),
            ["HardDifficultyStart"] = (d, v) => ChampionshipDefinitions.ReadInt(v, 0, 1000, out ((OnlineModeDefinition)d).HardDifficultyStart),
            ["Progression"] = (d, v) => ReadProgression(v, out ((OnlineModeDefinition)d).Progression),
        }, d => ((OnlineModeDefinition)d).Check());

    /// <summary>
    /// Returns null when the order is good. Starts of 0, 3, 3 are refused with "band 2 does not
    /// start above band 1"; an empty or single-band list passes because the loop starts at 1.
    /// </summary>
    private string? Check()
    {
        for (int i = 1; i < Progression.Length; i++)
        {
            if (Progression[i].Tier <= Progression[i - 1].Tier) return $"Progression: band {i} does not start above band {i - 1}";
        }
        return null;
    }

    /// <summary>
    /// Handles one JSON field of one band at a time. Text goes into a local first and reaches the
    /// band only if ReadText reported no error; an unknown field name is an error, so a misspelt
    /// setting does not pass silently.
    /// </summary>
    public static string? ReadProgression(JsonElement value, out ProgressionData[] bands) =>
        ChampionshipDefinitions.ReadBands(value, (JsonProperty field, ProgressionData band) => field.Name switch
        {
            "Tier" => ChampionshipDefinitions.ReadInt(field.Value, 0, 1000, out band.Tier),
            "I2Name" => ChampionshipDefinitions.ReadText(field.Value, out string name) ?? Take(() => band.I2Name = name),
            "BaseTier" => ChampionshipDefinitions.ReadInt(field.Value, 0, 1000, out band.BaseTier),
            "InitialStars" => ChampionshipDefinitions.ReadInt(field.Value, 0, 10, out band.InitialStars),
            "TiersPerStar" => ChampionshipDefinitions.ReadInt(field.Value, 0, 1000, out band.TiersPerStar),
            "IconName" => ChampionshipDefinitions.ReadText(field.Value, out string icon) ?? Take(() => band.IconName = icon),
            "IconColour" => ReadColour(field.Value, out band.IconColour),
            "TextBackgroundColour" => ReadColour(field.Value, out band.TextBackgroundColour),
            "TextForegroundColour" => ReadColour(field.Value, out band.TextForegroundColour),
            _ => "is not a field of a band",
        }, out bands);

    /// <summary>
    /// Lets an assignment stand to the right of ?? in a switch arm: it runs only when the read gave
    /// null, and its own null passes the success on.
    /// </summary>
    private static string? Take(Action apply)
    {
        apply();
        return null;
    }

    private static string? ReadColour(JsonElement value, out Color colour)
    {
        // Needed because the test below skips TryParseHtml for a value that is not a string, and
        // the out parameter must still be set.
        colour = Color.White;
        // The kind is tested first because GetString throws on numbers, objects and arrays.
        return value.ValueKind == JsonValueKind.String && Color.TryParseHtml(value.GetString(), out colour) ? null : "must be a colour \"#RRGGBB\"";
    }
}
