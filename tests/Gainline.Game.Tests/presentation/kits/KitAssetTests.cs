/*
 * Runs the shipped team options and kit textures through the code that loads them, so a missing or
 * misnamed asset fails here. The first test loads the options and follows each style to its full
 * texture, its flat shirt sprite and its material. The others cover when a UI image reuses its
 * shirt material and which edited option texts the loader turns down. Each test opens its own
 * HeadlessHost before it touches any resource.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace Gainline.Game.Tests.Kits;

public class KitAssetTests
{
    [Fact]
    public void TheEditorsStylesColoursAndNumbersAreAllShipped()
    {
        using var host = new HeadlessHost();
        var options = TeamOptionsData.LoadShipped();
        Assert.NotNull(options);
        Assert.Equal(9, options!.KitTextureNames.Length);
        Assert.Equal(12, options.TeamColours.Length);
        // Sorting both sides compares them as sets with counts, so a group that is missing or
        // listed twice fails.
        Assert.Equal(Enum.GetValues<KitClash.ColorGroup>().Order(), options.ClashGroups.Order());
        Assert.Equal(KitDataExtensions.kWhiteNumbers, options.NumberTextureWhite!.Name);
        Assert.Equal(KitDataExtensions.kBlackNumbers, options.NumberTextureBlack!.Name);
        // NumberTextures runs parallel to TeamColours, so entry i must be the number sheet that
        // suits colour i.
        for (int i = 0; i < options.TeamColours.Length; i++)
            Assert.Equal(KitDataExtensions.GetNumberTextureName(options.TeamColours[i]), options.NumberTextures[i]!.Name);

        foreach (string? style in options.KitTextureNames)
        {
            var kit = new KitData { KitTextureName = style, BaseColour = Color.Red, SecondColour = Color.Black };
            var texture = Resources.Load<Texture>(kit.GetFullKitTexturePath()!);
            Assert.Equal((256, 256), (texture!.Width, texture.Height));
            // Every style has its own flat shirt, not the fallback.
            string name = style!;
            // The flat shirt is found by the style's number alone: "kit_band_08" gives "_08",
            // which is put after the common prefix.
            string suffix = name[name.LastIndexOf('_')..];
            Assert.Equal(KitDataExtensions.kFilenamePrefix + suffix, kit.GetKit2DSprite()!.Texture!.Name);
            var flat = kit.GetKit2DMaterial()!;
            Assert.Equal(ShaderKind.ColorSwap, flat.Shader!.Kind);
            Assert.Equal(Color.Red, flat.GetColor("_ColorA"));
        }
        Assert.All(PlayerModelAssets.LoadAppearanceOptions().SkinTones, Assert.NotNull);
    }

    [Fact]
    public void A_shirt_shown_again_keeps_its_material_until_the_kit_colours_change()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Shirt").AddComponent<Gainline.Engine.UI.Image>();
        var kit = new KitData { KitTextureName = "kit_band_08", BaseColour = Color.Red, SecondColour = Color.Black };
        image.ShowKit2D(kit);
        var first = image.Material!;
        // A different KitData object with the same values, so reuse has to rest on style and
        // colours and not on the object.
        image.ShowKit2D(new KitData { KitTextureName = "kit_band_08", BaseColour = Color.Red, SecondColour = Color.Black });
        Assert.Same(first, image.Material);
        // New colours, or a material the image got elsewhere, give a fresh copy: the one held is never recoloured.
        image.ShowKit2D(new KitData { KitTextureName = "kit_band_08", BaseColour = Color.Red, SecondColour = Color.White });
        Assert.NotSame(first, image.Material);
        Assert.Equal((Color.Red, Color.White), (image.Material!.GetColor("_ColorA"), image.Material.GetColor("_ColorB")));
        // The first material still holds its old second colour, so anything else that shows it is
        // unaffected.
        Assert.Equal(Color.Black, first.GetColor("_ColorB"));
        var other = Material.CreateUnlit(Color.Red);
        image.Material = other;
        image.ShowKit2D(kit);
        Assert.NotSame(other, image.Material);
        Assert.Equal(ShaderKind.ColorSwap, image.Material!.Shader!.Kind);
    }

    [Fact]
    public void AnOptionsFileWithAForeignNameOrAMissingColourIsRefused()
    {
        using var host = new HeadlessHost();
        string good = Resources.LoadText(TeamOptionsData.kFile)!;
        // The untouched text must load, otherwise the refusals below could have some other cause
        // than the edit.
        Assert.NotNull(TeamOptionsData.Load(_ => good, KitDataExtensions.LoadNumberTexture));
        Assert.Null(TeamOptionsData.Load(_ => good.Replace("kit_band_08", "../../band"), KitDataExtensions.LoadNumberTexture));
        // Removes the entry that closes a colour list, leaving that list one short.
        Assert.Null(TeamOptionsData.Load(_ => good.Replace("\"#F0F0F0\"]", "]"), KitDataExtensions.LoadNumberTexture));
        // A file that can't be read gives null as well, not an exception.
        Assert.Null(TeamOptionsData.Load(_ => null, KitDataExtensions.LoadNumberTexture));
    }
}
