using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The club identity tables the franchise's kit editor offers: kit styles, team colours with the clash group and
/// the shirt-number atlas of each. The first number texture is the white numbers, the last the black.
/// </summary>
public sealed class TeamOptionsData
{
    public const string kFile = "teams/team-options.json";

    public string?[] KitTextureNames = new string?[9];
    public Color[] TeamColours = [];
    public KitClash.ColorGroup[] ClashGroups = [];
    public Texture?[] NumberTextures = [];

    public Texture? NumberTextureWhite => NumberTextures.Length > 0 ? NumberTextures[0] : null;
    public Texture? NumberTextureBlack => NumberTextures.Length > 0 ? NumberTextures[^1] : null;

    private sealed class Record
    {
        public List<string>? KitTextureNames { get; set; }
        public List<string>? TeamColours { get; set; }
        public List<KitClash.ColorGroup>? ClashGroups { get; set; }
        public List<string>? NumberTextures { get; set; }
    }

    /// <summary>
    /// Reads the tables; any fault (a kit or number name the game does not ship, a colour that does not parse,
    /// tables of different lengths) is logged and refuses the whole file.
    /// </summary>
    public static TeamOptionsData? Load(Func<string, string?> readText, Func<string, Texture?> loadNumberTexture)
    {
        var errors = new List<string>();
        var json = new AssetJson(errors);
        var record = json.Read<Record>(readText, kFile);
        if (record == null) return null;
        var names = ShippedResourceNames.Current;
        var kits = record.KitTextureNames ?? [];
        var colourTexts = record.TeamColours ?? [];
        var groups = record.ClashGroups ?? [];
        var numbers = record.NumberTextures ?? [];
        if (kits.Count == 0 || colourTexts.Count == 0) json.Error(kFile, "needs KitTextureNames and TeamColours");
        foreach (string kit in kits)
        {
            if (!names.Contains(ShippedResourceNames.Folder.Kits, kit)) json.Error(kFile, $"kit \"{kit}\" is not one the game ships");
        }
        if (groups.Count != colourTexts.Count || numbers.Count != colourTexts.Count)
            json.Error(kFile, "TeamColours, ClashGroups and NumberTextures need one entry per colour");
        var colours = new Color[colourTexts.Count];
        for (int i = 0; i < colours.Length; i++)
        {
            if (!Color.TryParseHtml(colourTexts[i], out colours[i]) || colours[i].A < 1f)
                json.Error(kFile, $"colour {i} \"{colourTexts[i]}\" is not an opaque #RRGGBB colour");
        }
        var textures = new Texture?[numbers.Count];
        for (int i = 0; i < textures.Length; i++)
        {
            if (!names.Contains(ShippedResourceNames.Folder.Kits, numbers[i]) || (textures[i] = loadNumberTexture(numbers[i])) == null)
                json.Error(kFile, $"number texture \"{numbers[i]}\" is not one the game ships");
        }
        if (errors.Count > 0) return null;
        return new TeamOptionsData
        {
            KitTextureNames = kits.ToArray<string?>(),
            TeamColours = colours,
            ClashGroups = groups.ToArray(),
            NumberTextures = textures,
        };
    }

    /// <summary>The game's own tables, number atlases loaded and clamped like every kit's.</summary>
    public static TeamOptionsData? LoadShipped() => Load(Resources.LoadText, KitDataExtensions.LoadNumberTexture);
}
