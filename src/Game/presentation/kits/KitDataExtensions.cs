namespace DerirIvav;

public static class KitDataExtensions
{
    /// <summary>The kit's 3D texture resource ("Kits/..."), or null when its texture name is not one the game ships.</summary>
    public static string? GetFullKitTexturePath(this KitData? kit) =>
        ShippedResourceNames.Current.GetPath(ShippedResourceNames.Folder.Kits, kit?.KitTextureName);
}
