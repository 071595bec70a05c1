/*
 * Checks what the match assembly makes of a MatchData: teams and players, ball, referee, clock,
 * kits, limits tables, stadium colours, responders and shadows. Most tests create an
 * AssemblyFixture, change its data, call Build and inspect the match it returns; the changes must
 * come before Build, which reads them. Others call the generators or the kit resolution directly,
 * without building a match. The fixture is disposed when a test ends, so each test works on a
 * match of its own.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Build = DerirIvav.PlayerAppearance.PlayerBuild;
using Control = DerirIvav.PlayerAI.ControlMode;

namespace Gainline.Game.Tests.MatchAssembly;

public class MatchAssemblyTests
{
    /// <summary>
    /// The mode is read from the component on the team, so a team built without one fails the test
    /// here.
    /// </summary>
    private static Control ControlOf(Team team) => team.GetComponent<TeamPlayerControl>()!.ControlMode;

    [Theory]
    [InlineData(MatchData.UserTeamSelection.Home, Control.UserControl, Control.AIControl)]
    [InlineData(MatchData.UserTeamSelection.Away, Control.AIControl, Control.UserControl)]
    [InlineData(MatchData.UserTeamSelection.Neither, Control.AIControl, Control.AIControl)]
    public void TheMatchIsBuiltInactiveWithBothTeamsBallRefereeAndClock(MatchData.UserTeamSelection user, Control home, Control away)
    {
        using var f = new AssemblyFixture();
        var data = AssemblyFixture.Data(user);
        var match = f.Build(data);

        Assert.False(match.GameObject.ActiveSelf);
        Assert.Same(data, match.MatchData);
        Assert.Equal(home, ControlOf(match.HomeTeam!));
        Assert.Equal(away, ControlOf(match.AwayTeam!));
        // The headings are opposite, so the two sides play towards each other along the Y
        // component.
        Assert.Equal(new Vector2(0, 1), match.HomeTeam!.TeamHeading);
        Assert.Equal(new Vector2(0, -1), match.AwayTeam!.TeamHeading);
        Assert.Same(match, match.HomeTeam.Match);
        Assert.Same(match.Transform, match.AwayTeam.Transform.Parent);
        Assert.Same(match, match.Ball!.Match);
        Assert.Same(match.Transform, match.Ball.Transform.Parent);
        Assert.Same(match, match.Referee!.Match);
        Assert.Same(data.Timekeeping, match.GetComponent<MatchClock>()!.TimekeepingData);
        Assert.Same(AssemblyFixture.Construction, match.HomeTeam.TeamConstruction);

        // Woken as the director does, the assembled match keeps its parts.
        match.GameObject.SetActive(true);
        f.Host.Step();
        // Neither maps to null: with two computer sides the match has no user team, even after it
        // has woken.
        var expectedUser = user switch
        {
            MatchData.UserTeamSelection.Home => match.HomeTeam,
            MatchData.UserTeamSelection.Away => match.AwayTeam,
            _ => null,
        };
        Assert.Same(expectedUser, match.UserTeam);
        Assert.Equal(3, match.HomeTeam.ActivePlayerList.Count);

        // Copies of one player template file only their own messages.
        match.HomeTeam.Players[0].InvokeMessage("ScoreTry");
        // One message is counted twice over, for the player and for his team, while his team-mate
        // and the opponents stay at zero.
        Assert.Equal(1, match.HomeTeam.Players[0].PlayerStats!.GetEventCount(PlayerStatsEventType.ScoreTry));
        Assert.Equal(0, match.HomeTeam.Players[2].PlayerStats!.GetEventCount(PlayerStatsEventType.ScoreTry));
        Assert.Equal(1, match.HomeTeam.TeamStats!.GetEventCount(PlayerStatsEventType.ScoreTry));
        Assert.Equal(0, match.AwayTeam.TeamStats!.GetEventCount(PlayerStatsEventType.ScoreTry));
    }

    [Fact]
    public void AllForwardsOfBothTeamsAreBuiltBeforeAnyBackAndEverySlotIsTheRosterIndex()
    {
        using var f = new AssemblyFixture();
        Match? match = null;
        var trace = new List<string>();
        var data = AssemblyFixture.Data();
        // The callback runs while the build is under way, and a slot enters the trace the first
        // time it is seen filled. The trace therefore records the order of building, not the order
        // of the slots.
        f.Build(data, () =>
        {
            // The match is still inactive during the build, so the search has to include inactive
            // objects. Comparing with this test's data picks out the right match, and ??= keeps it
            // once found.
            match ??= GameObject.FindObjectsOfType<Match>(includeInactive: true).FirstOrDefault(m => m.MatchData == data);
            foreach (var team in new[] { match?.HomeTeam, match?.AwayTeam })
            {
                if (team == null) continue;
                for (int i = 0; i < team.Players.Length; i++)
                {
                    string entry = $"{team.TeamData!.ShortTeamName}:{i}";
                    if (team.Players[i] != null && !trace.Contains(entry)) trace.Add(entry);
                }
            }
        });

        // Slot 1 holds the fixture's forward, and slots 0 and 2 hold backs. Both forwards come
        // first, then the home backs, then the away backs, yet each player still sits at his
        // roster index.
        Assert.Equal(["T1:1", "T2:1", "T1:0", "T1:2", "T2:0", "T2:2"], trace);
        for (int i = 0; i < 3; i++) Assert.Same(data.HomeTeam!.Roster![i], match!.HomeTeam!.Players[i].PlayerData);
        Assert.Same(match!.HomeTeam, match.HomeTeam!.Players[1].Team);
    }

    [Fact]
    public void TwoChosenKitsAreKeptEvenWhenTheyClash()
    {
        using var f = new AssemblyFixture();
        var data = AssemblyFixture.Data();
        // Both first kits are white, so this pair clashes; because both sides have a kit set, the
        // build leaves them alone.
        data.HomeTeam!.ActiveKit = data.HomeTeam.Kits[0];
        data.AwayTeam!.ActiveKit = data.AwayTeam.Kits[0];
        f.Build(data);
        Assert.Equal("kit_1_home", data.HomeTeam.ActiveKit!.KitTextureName);
        Assert.Equal("kit_2_home", data.AwayTeam.ActiveKit!.KitTextureName);
    }

    [Fact]
    public void AMissingKitHasBothChosenAgainAndAPresetKitMaterialIsKeptAsItIs()
    {
        using var f = new AssemblyFixture();
        var data = AssemblyFixture.Data();
        // Only the home side has a kit set. Since the away one is missing the pair is chosen
        // again, and the home side ends on its first kit instead of this second one.
        data.HomeTeam!.ActiveKit = data.HomeTeam.Kits[1];
        var presetMaterial = new Material(Shader.Lit, "chosen in the menus");
        data.AwayTeam!.ActiveKitMaterial = presetMaterial;
        f.Build(data);

        // Both first kits are white: the best pair that does not clash puts the away side in blue.
        Assert.Equal("kit_1_home", data.HomeTeam.ActiveKit!.KitTextureName);
        // The preset material stands in for a kit, so no kit is recorded for the away side
        // although the pair was resolved.
        Assert.Null(data.AwayTeam.ActiveKit);
        Assert.Same(presetMaterial, data.AwayTeam.ActiveKitMaterial);
    }

    /// <summary>
    /// Compares references: the team and its players must share the very table held by the tuning,
    /// not an equal copy.
    /// </summary>
    private static void AssertSidePlaysOn(PlayerLimits expected, Team team)
    {
        Assert.Same(expected, team.PlayerLimits);
        Assert.All(team.Players, p => Assert.Same(expected, p.PlayerLimits));
    }

    [Theory]
    [InlineData(0, MatchData.UserTeamSelection.Home)]
    [InlineData(1, MatchData.UserTeamSelection.Away)]
    [InlineData(2, MatchData.UserTeamSelection.Home)]
    [InlineData(2, MatchData.UserTeamSelection.Neither)]
    [InlineData(3, MatchData.UserTeamSelection.Away)]
    [InlineData(4, MatchData.UserTeamSelection.Home)]
    public void EachSidePlaysOnItsOwnTablesAtTheMatchsLevel(int level, MatchData.UserTeamSelection user)
    {
        using var f = new AssemblyFixture();
        var data = AssemblyFixture.Data(user);
        data.Difficulty = level;
        var match = f.Build(data);
        var tuning = f.Assembly.TeamGenerator.Tuning!;

        // For Neither no side equals the user's, so both teams take the AI table of that level.
        PlayerLimits TableOf(MatchData.UserTeamSelection side) =>
            side == user ? tuning.UserPlayerLimits[level] : tuning.AIPlayerLimits[level];
        AssertSidePlaysOn(TableOf(MatchData.UserTeamSelection.Home), match.HomeTeam!);
        AssertSidePlaysOn(TableOf(MatchData.UserTeamSelection.Away), match.AwayTeam!);
        Assert.DoesNotContain(f.Logged, l => l.Contains("difficulty level", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two values lie just outside the valid range, which runs from 0 to kLevelCount - 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(PlayerLimitsLibrary.kLevelCount)]
    public void AnImpossibleLevelIsLoggedAndTheMiddleOnePlayedAndNoTableCanBeTakenAway(int level)
    {
        using var f = new AssemblyFixture();
        var data = AssemblyFixture.Data(MatchData.UserTeamSelection.Away);
        data.Difficulty = level;
        var match = f.Build(data);
        var tuning = f.Assembly.TeamGenerator.Tuning!;

        // The space after the number makes the match exact: "level -1 " is not found in a message
        // about level -10.
        Assert.Contains(f.Logged, l => l.Contains($"difficulty level {level} ", StringComparison.Ordinal));
        AssertSidePlaysOn(tuning.AIPlayerLimits[PlayerLimitsLibrary.kDefaultLevel], match.HomeTeam!);
        AssertSidePlaysOn(tuning.UserPlayerLimits[PlayerLimitsLibrary.kDefaultLevel], match.AwayTeam!);

        // Cleared so that the count below covers only the two null assignments. Each is refused
        // with one message and leaves the previous table in place.
        f.Logged.Clear();
        match.HomeTeam!.Players[0].PlayerLimits = null!;
        match.HomeTeam.PlayerLimits = null!;
        Assert.Equal(2, f.Logged.Count(l => l.Contains("cannot be taken away", StringComparison.Ordinal)));
        AssertSidePlaysOn(tuning.AIPlayerLimits[PlayerLimitsLibrary.kDefaultLevel], match.HomeTeam);
    }

    [Fact]
    public void TheStadiumTakesTheHomeColoursAndTheFlagsBothTeamsFirstKits()
    {
        using var f = new AssemblyFixture();
        var stadium = new GameObject("Stadium");
        stadium.AddComponent<StadiumPhysicsRoot>();
        var flags = new GameObject("Flags", stadium.Transform).AddComponent<StadiumFlagMaterialSetter>();
        var recolour = new GameObject("Stands", stadium.Transform).AddComponent<StadiumRecoloring>();
        var data = AssemblyFixture.Data();
        // The away side's first kit is made blue while its second is the active one, so a blue
        // flag proves that flags follow the first kit and not the kit worn.
        data.AwayTeam!.Kits[0]!.BaseColour = Color.Blue;
        data.AwayTeam.ActiveKit = data.AwayTeam.Kits[1];
        data.HomeTeam!.ActiveKit = data.HomeTeam.Kits[0];
        // The stadium is never passed to Build, which has to find it in the scene; it is therefore
        // created and stepped beforehand.
        f.Host.Step();
        f.Build(data);

        Assert.Equal("ENG", flags.AwayCountryCode);
        Assert.Equal(Color.Blue, flags.AwayPrimaryColor);
        Assert.Equal("NZL", flags.HomeCountryCode);
        Assert.Equal(Color.White, recolour.PrimaryColor);
        Assert.Equal(Color.Black, recolour.SecondaryColor);
    }

    /// <summary>
    /// The offsets are whole tiles of 0.19921875 counted from the tile of number 10, in rows of
    /// five. Number 1 is four columns back and one row up: -4 × 0.19921875 = -0.796875 and
    /// +0.19921875. Number 25 is in the same column as 10, three rows down: -3 × 0.19921875 =
    /// -0.59765625.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 0f, true)]
    [InlineData(1, -0.796875f, 0.19921875f, true)]
    [InlineData(25, 0f, -0.59765625f, true)]
    [InlineData(26, 0f, 0f, false)]
    [InlineData(0, 0f, 0f, false)]
    public void ShirtNumbersPickTheirAtlasTileAndOnlyOneToTwentyFiveArePrinted(int number, float dz, float dw, bool printed)
    {
        // Starting from offsets other than zero shows that the tile is added to what is there, and
        // that a number which is not printed leaves the vector unchanged.
        var st = new Vector4(1, 1, 0.5f, 0.25f);
        Assert.Equal(printed, PlayerGenerator.CalculateNumberOffsets(number, ref st));
        Assert.Equal(0.5f + dz, st.Z, 6);
        Assert.Equal(0.25f + dw, st.W, 6);
    }

    [Fact]
    public void EachBuiltPlayerKeepsHisOwnNumberAndAnUnprintableNumberHasNone()
    {
        using var f = new AssemblyFixture();
        var data = AssemblyFixture.Data();
        // 26 is the first number past the printable range, so this player gets no property block
        // at all.
        data.HomeTeam!.Roster![2]!.ShirtNumber = 26;
        var match = f.Build(data);

        var first = match.HomeTeam!.Players[0].GetComponent<CharacterParts>()!;
        var second = match.HomeTeam.Players[1].GetComponent<CharacterParts>()!;
        // The first player's number lies four tiles back, in the first column, and the second
        // player's three tiles back, in the next. Had they shared one block, both would show the
        // same value.
        Assert.Equal(-0.796875f, first.PropertyBlock!.GetVector(PlayerGenerator.kOverlayTextureST).Z, 6);
        Assert.Equal(-0.59765625f, second.PropertyBlock!.GetVector(PlayerGenerator.kOverlayTextureST).Z, 6);
        Assert.Null(match.HomeTeam.Players[2].GetComponent<CharacterParts>()!.PropertyBlock);
        Assert.Equal(PlayerGenerator.kLODSettings, first.LodSettings);
    }

    [Fact]
    public void AppearanceSelectsTheNamedMeshes()
    {
        // Fields left out keep their defaults, which here give the p01 head and hair. The number
        // in a mesh name is not the HeadModel itself: 2 gives head_01 here, and 7 gives head_05
        // for the back below.
        var forward = new PlayerData
        {
            Appearance = { BodyType = Build.Forward, HeadModel = 2, Accessories = PlayerAppearance.Accessory.ScrumCap },
        };
        Assert.Equal(["player_forward_body", "p01_fwd_c/p01_fwd_c_head_01", "p01_fwd_c/p01_fwd_c_hair_00"],
            PlayerGenerator.GetSkinObjectNames(forward));
        Assert.Equal(["player_forward_kit", "accessories_helmet/helmet_p01_fwd_a"], PlayerGenerator.GetKitObjectNames(forward));

        var back = new PlayerData
        {
            Appearance =
            {
                BodyType = Build.Back, FaceType = PlayerAppearance.ModelGroup.BlackOrPacific, HeadModel = 7, HairStyle = 3,
                HairColour = 1, FacialHair = PlayerAppearance.FacialHairType.LongBeard,
                Accessories = PlayerAppearance.Accessory.LegStrapRight | PlayerAppearance.Accessory.Headband
                    | PlayerAppearance.Accessory.WristStrapLeft,
            },
        };
        Assert.Equal(["player_back_body", "p02_back_/p02_back__head_05", "p02_back_/p02_back__hair_06"],
            PlayerGenerator.GetSkinObjectNames(back));
        // Accessories are flags and carry no order of their own; the generator lists them as
        // headband, wrist strap, leg strap, after the kit mesh.
        Assert.Equal(["player_back_kit", "accessories_headband/strap_p01_back_a_head", "accessories_strapping/strap_back_wrist_l",
            "accessories_strapping/strap_back_leg_r"], PlayerGenerator.GetKitObjectNames(back));
    }

    [Fact]
    public void SkinToneMaterialsAreMadeOncePerToneAndFaceGroup()
    {
        using var f = new AssemblyFixture();
        var generator = f.Assembly.PlayerGenerator;
        var tone = new Texture2D(2, 2) { Name = "tone1" };
        // Tone 0 has no texture and tone 1 has one. A material is kept per pair of tone and face
        // group, so the same pair returns the same object and another group a different one.
        generator.AppearanceOptions = new PlayerAppearanceManager { SkinTones = [null, tone] };

        var a = generator.GetSkinToneMaterial(1, 0)!;
        Assert.Same(a, generator.GetSkinToneMaterial(1, 0));
        Assert.Equal("skin_p01:1", a.Name);
        Assert.Same(tone, a.GetTexture(KitData.kOverlayTexture));
        Assert.NotSame(a, generator.GetSkinToneMaterial(1, 1));
        // Tone 9 lies beyond the two entries and must still give a repeatable answer, while face
        // group 5 gives null instead of an exception.
        Assert.Same(generator.GetSkinToneMaterial(9, 0), generator.GetSkinToneMaterial(9, 0));
        Assert.Null(generator.GetSkinToneMaterial(0, 5));
    }

    [Fact]
    public void KitResolutionPrefersAPairThatDoesNotClashThenTwoDifferentGroupsThenTheBestPair()
    {
        // Each kit is named after its group and index, so a result can be told by name. The last
        // argument falls along the list: for Blue and Black, Blue0 gets 2 and Black1 gets 1.
        TeamData Kits(params KitClash.ColorGroup[] groups) =>
            new() { Kits = groups.Select((g, i) => AssemblyFixture.Kit($"{g}{i}", g, groups.Length - i)).ToArray() };

        Assert.True(KitClash.ResolveKits(Kits(KitClash.ColorGroup.Blue), Kits(KitClash.ColorGroup.Blue, KitClash.ColorGroup.Black),
            out var home, out var away));
        Assert.Equal(("Blue0", "Black1"), (home!.KitTextureName, away!.KitTextureName));

        // Blue and light blue are different groups, which is enough for the second choice: the
        // call still returns true and passes over the away side's identical blue.
        Assert.True(KitClash.ResolveKits(Kits(KitClash.ColorGroup.Blue), Kits(KitClash.ColorGroup.Blue, KitClash.ColorGroup.LightBlue),
            out _, out away));
        Assert.Equal("LightBlue1", away!.KitTextureName);

        // With only red on both sides the call returns false but still hands out a pair, so
        // callers must not take false to mean no kits. Both results are null only when a side has
        // no kit to offer.
        Assert.False(KitClash.ResolveKits(Kits(KitClash.ColorGroup.Red), Kits(KitClash.ColorGroup.Red), out home, out away));
        Assert.NotNull(home);
        Assert.False(KitClash.ResolveKits(new TeamData { Kits = [] }, Kits(KitClash.ColorGroup.Red), out home, out away));
        Assert.Null(home);
        Assert.Null(away);
    }

    /// <summary>
    /// Counts Initialize calls per instance, which lets the test tell a copy that was initialised
    /// once from its untouched template.
    /// </summary>
    public sealed class CountingResponder : MatchResponder
    {
        public int Initialised;
        public override void Initialize() => Initialised++;
    }

    [Fact]
    public void RespondersAreCopiedBoundToTheMatchAndInitialisedInOrder()
    {
        using var f = new AssemblyFixture();
        var templates = new GameObject("Responders");
        // The inactive parent keeps the templates out of the later search, which looks at active
        // objects only.
        templates.SetActive(false);
        var first = new GameObject("First", templates.Transform).AddComponent<CountingResponder>();
        var second = new GameObject("Second", templates.Transform).AddComponent<CountingResponder>();
        f.Assembly.MatchGenerator.ResponderPrefabs = [first, second];
        var match = f.Build(AssemblyFixture.Data());

        // The generator is a coroutine stepped by hand. Two responders take two yields, one for
        // each.
        var routine = f.Assembly.MatchGenerator.GenerateResponders(match);
        int frames = 0;
        while (routine.MoveNext()) frames++;

        var made = GameObject.FindObjectsOfType<CountingResponder>().Where(r => r.Object == match).ToArray();
        Assert.Equal(2, made.Length);
        Assert.All(made, r => Assert.Equal(1, r.Initialised));
        Assert.Equal(2, frames);
        Assert.Equal(0, first.Initialised);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "Night")]
    public void APlayerGetsTheDayOrNightShadowAndTheHeroHisMarker(bool isNight, string? shadow)
    {
        using var f = new AssemblyFixture();
        var generator = f.Assembly.PlayerGenerator;
        // Templates are inactive, so they do not run in the scene themselves and serve only as
        // sources for clones.
        GameObject Template(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            return go;
        }
        generator.BlobShadowPrefab = Template("Blob");
        generator.NightShadowPrefab = Template("Night");
        generator.HeroMarkerPrefab = Template("Hero");
        // The marker goes to the player whose PlayerId equals this value, as the data below does.
        generator.HeroPlayerId = 7;
        var data = new PlayerData { PlayerId = 7, FirstName = "Hero" };

        var player = generator.GeneratePlayerWithSkinner(data, new CharacterShadow(), null, isNight)!;
        var children = player.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        // By day the body itself is drawn again as its shadow; at night the night template is added.
        var renderers = player.GetComponentsInChildren<Renderer>(includeInactive: true);
        bool projected = renderers.Any(r => r.SharedMaterials.Any(m => m.Shader?.Kind == ShaderKind.GroundShadow));
        // A player without any renderer has nothing to project, so the projected shadow is
        // expected only when renderers exist.
        Assert.Equal(shadow == null && renderers.Length > 0, projected);
        // Clones carry the "(Clone)" suffix, which separates them from the template's anchors. By
        // day only the hero marker is cloned, giving 1; at night the night shadow joins it, giving
        // 2. A cloned Blob template would push the count too high.
        if (shadow != null) Assert.Contains(shadow + "(Clone)", children);
        // Besides the template's own anchors, exactly the shadow and the marker are added.
        Assert.Equal(shadow == null ? 1 : 2, children.Count(c => c.EndsWith("(Clone)", StringComparison.Ordinal)));
        Assert.Contains("Hero(Clone)", children);
        Assert.Same(data, player.PlayerData);
    }
}
