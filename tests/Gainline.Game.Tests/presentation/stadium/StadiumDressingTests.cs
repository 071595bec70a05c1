/*
 * Tests the moving parts of the stadium: screens that slide in messages, flags, scrolling
 * advertisement boards, lens flares and flame jets. Components are built in code with just the
 * renderers and materials they need, then driven by messages, by direct calls or by stepping the
 * host. The flame tests in the second class depend on build order, since a group reads its
 * containers and templates when it is activated.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Audio;
using Gainline.Engine.Rendering;
using H = DerirIvav.DirectorState.HighLevelState;

namespace Gainline.Game.Tests.Presentation;

public sealed class StadiumDressingTests
{
    /// <summary>
    /// The renderer is handed over explicitly, and its material exists before the first frame, so
    /// the screens have a texture offset to move.
    /// </summary>
    private static Screens MakeScreens()
    {
        var go = new GameObject("Screen");
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.CreateMesh(PrimitiveType.Quad);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Unlit, "Screen");
        var screens = new GameObject("Screens").AddComponent<Screens>();
        screens.ScreenRenderers = [renderer];
        return screens;
    }

    /// <summary>
    /// The offset moves one unit a second: 0.25 after 0.25 seconds, and 0.5 when the slide is done.
    /// It still holds at 3.45 seconds, is about halfway back at 3.75, and rests at zero by 4.1.
    /// </summary>
    [Fact]
    public void AScoreSlidesItsMessageInHoldsItAndSlidesItBack()
    {
        using var host = new HeadlessHost(frameStep: 0.05f);
        var screens = MakeScreens();
        host.Step();
        screens.OnMatchMessage(new BaseMessage { MessageName = "ScoreTry" });
        host.RunSeconds(0.25f);
        Assert.Equal(0.25f, screens.CurrentOffset.X, 2);
        host.RunSeconds(0.3f);
        Assert.Equal(new Vector2(0.5f, 0f), screens.CurrentOffset);
        host.RunSeconds(2.9f);
        Assert.Equal(new Vector2(0.5f, 0f), screens.CurrentOffset);
        host.RunSeconds(0.3f);
        Assert.InRange(screens.CurrentOffset.X, 0.2f, 0.3f);
        host.RunSeconds(0.35f);
        Assert.Equal(Vector2.Zero, screens.CurrentOffset);
    }

    /// <summary>
    /// A full second passes in the replay with no movement, so the penalty is held back and not
    /// merely slow. It is not dropped either: the return to play shows it. Y selects the message's
    /// row in the texture, -0.75 here against 0 for a try.
    /// </summary>
    [Fact]
    public void APenaltyDuringAReplayWaitsForPlay()
    {
        using var host = new HeadlessHost(frameStep: 0.05f);
        var screens = MakeScreens();
        host.Step();
        screens.OnDirectorStateChanged(H.Replay);
        screens.OnMatchMessage(new BaseMessage { MessageName = "Penalty" });
        host.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, screens.CurrentOffset);
        screens.OnDirectorStateChanged(H.MatchInPlay);
        host.RunSeconds(1f);
        Assert.Equal(new Vector2(0.5f, -0.75f), screens.CurrentOffset);
    }

    private static StadiumFlagMaterialSetter MakeFlags(int standFlags)
    {
        var setter = new GameObject("Flags").AddComponent<StadiumFlagMaterialSetter>();
        setter.FlagMaterial = new Material(Shader.Lit, "Flag");
        setter.FlagRecolourMaterial = new Material(Shader.Lit, "Recolour");
        // The renderer sits on a child called Cloth, as the setter and the Cloth helper both look
        // below the flag's own object.
        GameObject Flag(string name)
        {
            var flag = new GameObject(name, setter.Transform);
            var cloth = new GameObject("Cloth", flag.Transform);
            cloth.AddComponent<MeshRenderer>();
            cloth.AddComponent<FlagCloth>();
            return flag;
        }
        setter.FlagPoles = [Flag("Pole"), Flag("Pole")];
        setter.StandFlags = Enumerable.Range(0, standFlags).Select(_ => Flag("Stand")).ToArray();
        return setter;
    }

    private static Material? Cloth(GameObject flag) => flag.GetComponentInChildren<MeshRenderer>()!.SharedMaterial;

    [Fact]
    public void KnownCountriesFlyTheirFlagsAndAnUnknownHomeFliesItsColours()
    {
        using var host = new HeadlessHost();
        var flags = MakeFlags(400);
        flags.SwapMaterial("ENG", Color.White, Color.Red, "FRA", Color.Blue, Color.White);
        Assert.All(flags.FlagPoles, p => Assert.Same(flags.HomeFlagMaterial, Cloth(p)));
        Assert.Equal("ENG_stadiumflag", flags.HomeFlagMaterial!.MainTexture!.Name);
        int home = flags.StandFlags.Count(f => ReferenceEquals(Cloth(f), flags.HomeFlagMaterial));
        // The split between home and away is checked as a band, 60 to 80 per cent of 400. If the
        // home share were 0.7, the mean would be 280 and the standard deviation about 9, so a
        // chance failure is very unlikely. The next line proves that the rest are away flags and
        // none is undressed.
        Assert.InRange(home, 240, 320);
        Assert.Equal(400 - home, flags.StandFlags.Count(f => ReferenceEquals(Cloth(f), flags.AwayFlagMaterial)));

        // One unknown home code switches the stands as well as the poles to the recoloured cloth,
        // even though the away code is known. The first home colour goes to the R swap and the
        // second to G.
        flags.SwapMaterial("XYZ", Color.Red, Color.Black, "FRA", Color.Blue, Color.White);
        var colours = flags.RecolouredFlagMaterial!;
        Assert.Equal(Color.Red, colours.GetColor("_ColorSwapR"));
        Assert.Equal(Color.Black, colours.GetColor("_ColorSwapG"));
        Assert.All(flags.FlagPoles.Concat(flags.StandFlags), f => Assert.Same(colours, Cloth(f)));
    }

    [Fact]
    public void PolesTurnWithTheWind()
    {
        using var host = new HeadlessHost();
        var flags = MakeFlags(1);
        flags.stadiumWeatherController = new GameObject("Weather").AddComponent<StadiumWeatherController>();
        host.Step();
        var expected = Quat.Euler(0f, flags.stadiumWeatherController.CurrentWindAngle + 90f, 0f);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, flags.FlagPoles[0].Transform.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// Rows run from 0 at the top to -7 at the bottom. A fresh board walks down, so -3 leads to -4,
    /// and at -7 it turns and goes up to -6.
    /// </summary>
    [Theory]
    [InlineData(-7, -6)]
    [InlineData(0, -1)]
    [InlineData(-3, -4)]
    public void BoardsWalkTheirRowsDownAndBack(int row, int next)
    {
        using var host = new HeadlessHost();
        var board = new GameObject("Board").AddComponent<ScrollingAdBoards>();
        board.currentRow = row;
        Assert.Equal(next, board.NextRow());
    }

    [Fact]
    public void ABoardScrollsAcrossThenDownARow()
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var board = new GameObject("Board").AddComponent<ScrollingAdBoards>();
        board.adBoardMaterial = new Material(Shader.Unlit, "Board");
        // The four waits add up to 8.7 seconds, and only the end state is checked. By then the
        // board is one row down, a vertical offset of -1 * 0.0625, and its sideways scroll is back
        // at 0.
        host.RunSeconds(1.2f + 5.1f + 1.2f + 1.2f);
        Assert.Equal(-1, board.currentRow);
        Assert.Equal(-0.0625f, board.adBoardMaterial.GetFloat(ShaderProperty.VerticalScrollingPosition), 4);
        Assert.Equal(0f, board.adBoardMaterial.GetFloat(ShaderProperty.HorizontalScrollingPosition));
    }

    /// <summary>
    /// The size is 1 + 9 * cos^10 of the angle off the axis. Straight on, that is 10; at 60 degrees
    /// 0.5^10 is about 0.001, so the size has already dropped to about 1.009.
    /// </summary>
    [Fact]
    public void FlaresShrinkSteeplyOffTheViewAxis()
    {
        var settings = new FlareLayerSettings();
        Assert.Equal(10f, settings.Size(settings.Brightness(1f)), 4);
        Assert.Equal(1f + MathF.Pow(0.5f, 10f) * 9f, settings.Size(settings.Brightness(MathF.Cos(MathF.PI / 3f))), 4);
    }
}

public sealed class PyrotechnicsTests
{
    /// <summary>
    /// The jet is added before the flame component, so the particle system is there for it to find.
    /// The object is active itself and is kept quiet by its inactive parent.
    /// </summary>
    private static PyrotechnicBase Template(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        new GameObject("Jet", go.Transform).AddComponent<ParticleSystem>();
        return go.AddComponent<PyrotechnicFlame>();
    }

    private static PyrotechnicsGroup Group(Transform parent, int containers, PyrotechnicBase[] templates, bool oscillate)
    {
        var go = new GameObject("Group", parent);
        // The group stays inactive while it is put together. Activating it first would let it
        // start with no containers or templates to share out.
        go.SetActive(false);
        for (int i = 0; i < containers; i++) new GameObject("Container", go.Transform).AddComponent<PyrotechnicContainer>();
        var group = go.AddComponent<PyrotechnicsGroup>();
        group.PyrotechnicsSequence.Low = templates;
        if (oscillate) go.AddComponent<PyrotechnicsGroupBehaviourOscillate>().StepDuration = 0.25f;
        go.SetActive(true);
        return group;
    }

    /// <summary>
    /// Container i takes template i % 3, so the seventh, index 6, wraps round to T0. Only the first
    /// two letters are compared because the containers hold copies whose names may carry a suffix.
    /// </summary>
    [Fact]
    public void ContainersTakeTheTemplatesInTurn()
    {
        using var host = new HeadlessHost();
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var three = new[] { Template(templates.Transform, "T0"), Template(templates.Transform, "T1"), Template(templates.Transform, "T2") };
        var group = Group(null!, 7, three, oscillate: false);
        Assert.Equal(["T0", "T1", "T2", "T0", "T1", "T2", "T0"], group.Containers.Select(c => c.Pyrotechnic!.GameObject.Name[..2]));
    }

    /// <summary>
    /// The sequences fit a start at containers / 2 with a move before each shot. Five containers
    /// start at 2 and fire 3, 4, then turn back; two start at 1, already the end, and so fire 0
    /// first. A lone container fires repeatedly, and none at all fires nothing.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 3, 4, 3, 2, 1, 0, 1 })]
    [InlineData(2, new[] { 0, 1, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(0, new int[0])]
    public void AnOscillationSweepsToEachEndAndBack(int containers, int[] expected)
    {
        using var host = new HeadlessHost(frameStep: 0.1f);
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var manager = new GameObject("Pyrotechnics");
        var group = Group(manager.Transform, containers, [Template(templates.Transform, "T0")], oscillate: true);
        // The manager is added last, when the group already hangs below it.
        manager.AddComponent<PyrotechnicsManager>();
        var fired = new List<int>();
        var sweep = group.GetComponent<PyrotechnicsGroupBehaviourOscillate>()!;
        // A frame of 0.1 is shorter than the step of 0.25, so at most one shot falls in a frame
        // and none is missed. Seven shots need about 1.75 seconds, well inside the 30 frames.
        for (int frame = 0; frame < 30 && fired.Count < expected.Length; frame++)
        {
            host.Step();
            if (sweep.Fired > fired.Count) fired.Add(sweep.CurrentContainer);
        }
        Assert.Equal(expected, fired);
        // With no containers expected is empty and expected[^1] would throw, hence the guard.
        // Otherwise the container fired last must still be emitting.
        if (containers > 0) Assert.True(group.Containers[expected[^1]].Pyrotechnic!.ParticleSystems[0].EmissionEnabled);
    }
}
