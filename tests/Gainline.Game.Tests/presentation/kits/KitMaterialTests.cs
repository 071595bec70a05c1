/*
 * Checks which textures, shaders, colours and sprites a team's kit and badge end up with, using
 * stub loaders in place of the shipped files. The constructor narrows the list of shipped names to
 * one kit and one badge, and each test registers the loader it needs and then calls the team's own
 * methods. Names, loaders and the texture cache are shared by the whole process, so Dispose puts
 * them back for later tests.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.MatchCore;

public class KitMaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ShippedResourceNames _previous = ShippedResourceNames.Current;
    /// <summary>
    /// Field initialisers run before the constructor body, so the loaders and the name list are
    /// captured before anything is replaced.
    /// </summary>
    private readonly ResourceLoaderSnapshot _loaders = new();

    public KitMaterialTests()
    {
        var names = new ShippedResourceNames();
        // Only these two names count as shipped here, and any other kit or badge name must take
        // the fallback path.
        names.Register(ShippedResourceNames.Folder.Kits, "kit_hoops_02");
        names.Register(ShippedResourceNames.Folder.Badges, "badge_02_shield");
        ShippedResourceNames.Current = names;
        // A texture cached by an earlier test would be returned without asking the loader, and the
        // recorded paths would then be wrong.
        ResourceCache<Texture>.UncacheAll();
    }

    public void Dispose()
    {
        // A loader left behind would hide the shipped textures, sprites and materials from the tests that run later.
        _loaders.Restore();
        ShippedResourceNames.Current = _previous;
        ResourceCache<Texture>.UncacheAll();
        _host.Dispose();
    }

    [Fact]
    public void AColourisedKitGetsTheSwapShaderColoursAndItsShippedTexture()
    {
        var loaded = new List<string>();
        Resources.RegisterLoader<Texture>(full =>
        {
            // Separators are unified so that the checks on path endings hold on Windows too.
            loaded.Add(full.Replace('\\', '/'));
            return new Texture2D(4, 4) { Name = "kit_hoops_02" };
        });
        // The two shaders differ in kind and identity, so the material shows which one was chosen.
        var swap = Shader.Register("Test/KitSwap", ShaderKind.ColorSwap);
        var plain = Shader.Register("Test/KitPlain", ShaderKind.Lit);
        var home = new KitData { KitTextureName = "kit_hoops_02", TextureIsColourised = true, BaseColour = Color.Red, SecondColour = Color.Black };
        var away = new KitData { KitTextureName = "../../secret", TextureIsColourised = false };
        var team = new TeamData { FullTeamName = "Test", Kits = [home, away] };

        var material = new Material(plain);
        // This call fills the material from the home kit and makes that kit active. The later call
        // fills one from the away kit and must leave the home kit active.
        team.PopulateKitMaterial(material, true, swap, plain, true);
        Assert.Same(swap, material.Shader);
        Assert.Equal(Color.Red, material.GetColor(TeamData.kColourSwapBase));
        Assert.Equal(Color.Black, material.GetColor(TeamData.kColourSwapSecond));
        Assert.NotNull(material.MainTexture);
        // The path must have been asked for exactly once.
        Assert.Single(loaded, p => p.EndsWith("Kits/kit_hoops_02"));
        Assert.Same(home, team.ActiveKit);
        Assert.Same(material, team.ActiveKitMaterial);

        // A name the game does not ship never reaches the loader and leaves no texture.
        var other = new Material(plain);
        team.PopulateKitMaterial(other, false, swap, plain, false);
        Assert.Same(plain, other.Shader);
        Assert.Null(other.MainTexture);
        Assert.DoesNotContain(loaded, p => p.Contains("secret"));
        Assert.Same(home, team.ActiveKit);
    }

    [Fact]
    public void ATintedBadgeGetsItsOwnCachedMaterial()
    {
        var shared = new Material(Shader.Unlit, "clubBadgeColourised");
        // Answers for the tinted badge material only, and null for any other path.
        Resources.RegisterLoader<Material>(full => full.Replace('\\', '/').EndsWith(TeamDataExtensions.kColourisedBadgeMaterial) ? shared : null);
        var team = new TeamData { BadgeName = "badge_02_shield", BadgeIsColourised = true, BadgeBaseColour = Color.Green, BadgeSecondColour = Color.Yellow };

        team.GetBadge(out _, out var first);
        team.GetBadge(out _, out var second);
        Assert.NotNull(first);
        // The team tints a copy, because colouring the shared material would recolour the badges
        // of other teams. The second call must return that same copy and not make one per call.
        Assert.NotSame(shared, first);
        Assert.Same(first, second);
        Assert.Equal(Color.Green, first!.GetColor(TeamDataExtensions.kBadgeColourA));
        Assert.Equal(Color.Yellow, first.GetColor(TeamDataExtensions.kBadgeColourB));

        // An untinted badge reports no material of its own.
        var plain = new TeamData { BadgeName = "badge_02_shield" };
        plain.GetBadge(out _, out var none);
        Assert.Null(none);
    }

    /// <summary>
    /// Keyed by the end of the resource path. It is static because the loader method that reads it
    /// is, so a test has to clear it before use.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_sprites = new();

    /// <summary>
    /// Compares only the end of the path, since the loader is handed a full path whose beginning
    /// varies. Null means the sprite does not exist, which is what sets off the fallbacks.
    /// </summary>
    private static Sprite? SpriteAt(string full)
    {
        string path = full.Replace('\\', '/');
        foreach (var (name, sprite) in s_sprites)
        {
            if (path.EndsWith(name, StringComparison.Ordinal)) return sprite;
        }
        return null;
    }

    private static Sprite MakeSprite(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2) { Name = name }, new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f));
        s_sprites[name] = sprite;
        return sprite;
    }

    [Fact]
    public void MatchImagesShowNationsBadgesAndClubsShirts()
    {
        s_sprites.Clear();
        var circle = MakeSprite("Badges/badge_01_circle");
        var shirt = MakeSprite("Kits2D/hub_kit_02");
        var defaultShirt = MakeSprite("Kits2D/hub_kit_01");
        Resources.RegisterLoader<Sprite>(SpriteAt);
        // One image serves all three cases, so each call also has to replace the sprite left by
        // the one before.
        var image = new GameObject("image").AddComponent<Image>();

        // The nation's badge sprite is not shipped, so the plain circle stands in.
        var nation = new TeamData { TeamType = RugbyConstants.kTeamTypeInternational, BadgeName = "badge_99_none" };
        nation.PopulateMatchImage(image);
        Assert.Same(circle, image.Sprite);

        // The number at the end of the style picks the shirt, so "kit_hoops_02" shows
        // "hub_kit_02".
        var club = new TeamData { TeamType = RugbyConstants.kTeamTypeClub, ActiveKit = new KitData { KitTextureName = "kit_hoops_02" } };
        club.PopulateMatchImage(image);
        Assert.Same(shirt, image.Sprite);

        // This name also ends in 02 and that sprite exists, but the style is not registered as
        // shipped, so the default shirt 01 must win.
        var unshipped = new TeamData { TeamType = RugbyConstants.kTeamTypeClub, ActiveKit = new KitData { KitTextureName = "kit_unknown_02" } };
        unshipped.PopulateMatchImage(image);
        Assert.Same(defaultShirt, image.Sprite);
    }
}
