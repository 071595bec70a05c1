/*
 * Checks the home and away models of the kit selection screen. ModelPlayer() is tested as a plain
 * choice from a roster, with no screen needed. The last test builds a stage and dresses the home
 * model twice, changing just the skin value in between, to see the materials follow.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Build = DerirIvav.PlayerAppearance.PlayerBuild;

namespace Gainline.Game.Tests.Competitions.Screens;

/// <summary>The kit screen's models: which roster entry each side wears, its head, its skin overlay and the shadow pass.</summary>
public sealed class KitSelectTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each player's id is his roster index, so the id a test expects is also the place he was
    /// picked from.
    /// </summary>
    private static TeamData Team(params Build[] builds) => new()
    {
        Roster = [.. builds.Select((b, i) => new PlayerData { PlayerId = i, Appearance = new PlayerAppearance { BodyType = b } })],
    };

    [Theory]
    // Entry 0 is never looked at first; the first of entries 1..12 of the build is.
    [InlineData(new[] { Build.Forward, Build.Back, Build.Forward }, Build.Forward, 2)]
    [InlineData(new[] { Build.Forward, Build.Back, Build.Back, Build.Back }, Build.Forward, 0)]
    [InlineData(new[] { Build.Back, Build.Forward, Build.Forward }, Build.Back, 0)]
    [InlineData(new[] { Build.Back, Build.Forward, Build.Back }, Build.Back, 2)]
    public void A_side_wears_the_first_of_roster_entries_one_to_twelve_of_its_build_else_entry_zero(Build[] roster, Build build, int expected)
    {
        // With Back, Forward, Back and a Back wanted, entry 0 is passed over, entry 1 does not fit
        // and entry 2 is taken. With Back, Forward, Forward nothing after entry 0 fits, so the
        // choice falls back to 0.
        Assert.Equal(expected, KitSelectTournament.ModelPlayer(Team(roster), build)!.PlayerId);
    }

    [Fact]
    public void Only_entries_up_to_twelve_count()
    {
        // Thirteen backs fill entries 0 to 12, which puts the forward at 13, just out of reach.
        var builds = Enumerable.Repeat(Build.Back, 13).Append(Build.Forward).ToArray();
        Assert.Equal(0, KitSelectTournament.ModelPlayer(Team(builds), Build.Forward)!.PlayerId);
    }

    [Fact]
    public void The_models_start_hidden_with_the_shadow_pass_and_skin_eight_wears_no_overlay()
    {
        var screen = new GameObject("KitSelect").AddComponent<KitSelectTournament>();
        KitSelectStage.Build(screen, null);
        // The meshes start hidden, so inactive ones have to be included for the checks below to
        // have anything to look at.
        var meshes = screen.HomePlayer!.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        Assert.All(meshes, m => Assert.False(m.GameObject.ActiveSelf));
        // The shadow pass is the last material on the mesh, after those the kit uses.
        Assert.All(meshes, m => Assert.Same(screen.ShadowMaterial, m.SharedMaterials[^1]));
        Assert.Equal(KitSelectTournament.kBodyMeshName, screen.HomeBody!.GameObject.Name);

        var tone = new Texture2D(2, 2);
        // The same texture in all four places, so the check does not depend on which place the
        // overlay value picks.
        screen.SkinTones = [tone, tone, tone, tone];
        var look = new PlayerAppearance { BodyType = Build.Forward, SkinToneOverlay = 2 };
        var team = new TeamData { Roster = [new PlayerData { Appearance = look }] };
        screen.DressHome(team);
        // A forward's head on the back model is the same head of the back build.
        Assert.NotNull(screen.HomeHead);
        Assert.True(screen.HomeHead!.GameObject.ActiveSelf);
        Assert.Same(tone, screen.HomeBody.SharedMaterial!.GetTexture(KitData.kOverlayTexture));
        // The team holds this same appearance object, so changing it here is enough. Dressing
        // again must remove the overlay the first call put on, from the body and the head.
        look.SkinToneOverlay = KitSelectTournament.kNoSkinOverlay;
        screen.DressHome(team);
        Assert.Null(screen.HomeBody.SharedMaterial!.GetTexture(KitData.kOverlayTexture));
        Assert.Null(screen.HomeHead!.SharedMaterial!.GetTexture(KitData.kOverlayTexture));
    }
}
