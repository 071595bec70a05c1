using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// The franchise club's identity: names, home region and the home and away kits as indexes into the franchise
/// manager's tables. Without a manager the kit answers are neutral.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "FranchiseTeamInfo")]
public class FranchiseTeamInfo
{
    /// <summary>A home region; every country also lies in <see cref="RestOfWorld"/>.</summary>
    [SavedRecord(SavedRecordLibrary.Game, "FranchiseTeamInfo+Region")]
    public enum Region
    {
        Europe = 0,
        Pacific = 1,
        Americas = 2,
        RestOfWorld = 3,
    }

    public string TeamName = "ALL-STARS";
    public string Abbreviation = "ALL";
    public Region HomeRegion = Region.Europe;
    public int KitSelection;
    public int PrimaryColourIndex;
    public int SecondaryColourIndex = 1;
    public int AlternativeKitSelection;
    public int AlternativePrimaryColourIndex;
    public int AlternativeSecondaryColourIndex = 1;

    private static FranchiseTeamManager? Manager => FranchiseTeamManager.Instance;

    public string? GetKitTextureName(bool home) => Manager?.GetKitTextureName(home ? KitSelection : AlternativeKitSelection);

    public Color GetPrimaryColour(bool home) =>
        Manager?.GetColour(home ? PrimaryColourIndex : AlternativePrimaryColourIndex) ?? Color.Black;

    public Color GetSecondaryColour(bool home) =>
        Manager?.GetColour(home ? SecondaryColourIndex : AlternativeSecondaryColourIndex) ?? Color.White;

    public KitClash.ColorGroup GetClashGroup(bool home) =>
        Manager?.GetClashGroup(home ? PrimaryColourIndex : AlternativePrimaryColourIndex) ?? KitClash.ColorGroup.White;

    public Texture? GetNumberTexture(bool home) => Manager?.GetNumberTexture(home ? PrimaryColourIndex : AlternativePrimaryColourIndex);

    /// <summary>
    /// The region of a device country code (its last two letters when longer); unknown codes lie in Europe. Devices
    /// report South Africa as "ZA"; "SA" is Saudi Arabia's code, and both lie in the rest of the world.
    /// </summary>
    public static Region RegionOfCountryCode(string? code)
    {
        if (string.IsNullOrEmpty(code)) return Region.Europe;
        if (code.Length > 2) code = code[^2..];
        return code.ToUpperInvariant() switch
        {
            "AU" or "NZ" or "JP" or "PG" or "CK" or "TO" or "FJ" => Region.Pacific,
            "US" or "CA" or "AR" => Region.Americas,
            "SA" or "ZA" => Region.RestOfWorld,
            _ => Region.Europe,
        };
    }
}

/// <summary>The stadium build in progress: the arena item being built, empty when none.</summary>
[SavedRecord(SavedRecordLibrary.Game, "FranchiseStadium")]
public class FranchiseStadium
{
    public string StadiumName = "";
    public string BuildItemName = "";

    public void SetBuildItem(string? itemName) => BuildItemName = itemName ?? "";

    public string GetBuildItem() => BuildItemName ?? "";

    /// <summary>Clears the build item when no id is given or the id is the one being built.</summary>
    public void ClearBuildItem(string? itemName)
    {
        if (string.IsNullOrEmpty(itemName) || itemName == BuildItemName) BuildItemName = "";
    }

    public bool WasBuildingItem() => !string.IsNullOrEmpty(BuildItemName);

    /// <summary>The item being built is owned and delivered.</summary>
    public bool IsItemComplete() =>
        WasBuildingItem() && EconomyController.Instance != null && Nimbara.PluginInterface.IsSetUp
        && Nimbara.Economy.InventoryCollection.Root?.HasDeliveredItem(BuildItemName) == true;
}
