/*
 * Checks the ground shadows that a builder adds to a player: projected through an extra body
 * material, or a blob or night mesh cloned from a template. Each test builds an inactive player
 * and templates, runs AddCharacterShadow and inspects the player's children, materials and bounds.
 * The log list and the mesh pool outlive a single call, so warnings are collected through a static
 * event and Dispose undoes both. The last test covers the separate component that trails the hips.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Performance = DerirIvav.CharacterShadow.DevicePerformance;

namespace Gainline.Game.Tests.Presentation;

public class CharacterShadowTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// The event is static, so this handler must come off again in Dispose or it would go on
    /// collecting into a finished test's list. xUnit constructs the class anew for each case, so
    /// _log starts empty.
    /// </summary>
    public CharacterShadowTests() => Log.Message += Collect;

    public void Dispose()
    {
        Log.Message -= Collect;
        // The pool is shared by the tests, and one of them asserts its exact count. Meshes left
        // behind here would add to that number.
        MeshPool.DestroyPooledMeshes();
        _host.Dispose();
    }

    private void Collect(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning) _log.Add(message);
    }

    /// <summary>
    /// The direction is normalised, so it must not be zero. A look rotation needs an up vector that
    /// is not parallel to it: straight down has |Y| = 1 and takes UnitZ, while (0.5, -0.5, 0) has
    /// |Y| of about 0.71 and keeps UnitY.
    /// </summary>
    private static void Sun(Vector3 direction)
    {
        // No light is passed to AddCharacterShadow; this name is the only link between the sun
        // made here and the builder.
        var light = new GameObject(CharacterShadow.kMainLightName).AddComponent<Light>();
        light.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(direction), MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
    }

    // A player as the generator leaves him: inactive, one skinned body with its bounds of 1 each way.
    private static (GameObject Player, SkinnedMeshRenderer Body) Character(string name = "Player")
    {
        var player = new GameObject(name);
        player.SetActive(false);
        var body = new GameObject("Body", player.Transform).AddComponent<SkinnedMeshRenderer>();
        body.LocalBounds = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        body.SharedMaterials = [new Material(Shader.Lit, "Kit")];
        return (player, body);
    }

    /// <summary>
    /// The template is inactive and its filter has no mesh, so an active clone with a mesh proves
    /// that the builder supplied both.
    /// </summary>
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>
    /// Light from straight overhead gives distance 0 and leaves the extents at 1. The slanted light
    /// gives distance 2, and the Y and Z extents grow from 1 to 2 while X stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, 1f)]
    [InlineData(0.5f, -0.5f, 0f, 2f, 2f)]
    public void TheProjectedShadowAppendsTheMaterialAndStretchesTheBoundsAlongTheLight(float x, float y, float z, float distance,
        float extent)
    {
        var light = new Vector3(x, y, z);
        Assert.Equal(distance, CharacterShadow.calculateLightDistance(CharacterShadow.kPlayerHeight, light), 3);
        Sun(light);
        var builder = new CharacterShadow();
        var (player, body) = Character();
        builder.AddCharacterShadow(player, Performance.PerformanceHigh, isDay: true, Template("Blob"), Template("Night"), null);

        // Order matters: the kit must stay in slot 0 and the shadow follow it in slot 1, which the
        // next lines index.
        Assert.Equal(["Kit", "GroundShadow"], body.SharedMaterials.Select(m => m.Name));
        Assert.Same(builder.ShadowMaterial, body.SharedMaterials[1]);
        Assert.Equal(ShaderKind.GroundShadow, body.SharedMaterials[1].Shader!.Kind);
        Assert.Equal(new Vector3(1f, extent, extent), body.LocalBounds.Extents, new Vec3Comparer());
        // The one child is the body. Both templates were offered, so this shows that the projected
        // shadow clones neither.
        Assert.Single(player.Transform.Children);
        Assert.Empty(_log);
    }

    /// <summary>
    /// By day, medium performance takes the blob. By night the night template wins when there is
    /// one, and the first row shows the blob standing in when it is null. Low performance adds
    /// nothing, whatever templates it gets.
    /// </summary>
    [Theory]
    [InlineData(false, Performance.PerformanceHigh, true, false, "Blob(Clone)")]
    [InlineData(false, Performance.PerformanceMedium, true, true, "Night(Clone)")]
    [InlineData(true, Performance.PerformanceMedium, true, true, "Blob(Clone)")]
    [InlineData(true, Performance.PerformanceLow, true, true, null)]
    [InlineData(false, Performance.PerformanceLow, true, true, null)]
    public void TheKindFollowsPerformanceAndDaylight(bool isDay, Performance performance, bool blob, bool night, string? expected)
    {
        var builder = new CharacterShadow();
        var (player, body) = Character();
        builder.AddCharacterShadow(player, performance, isDay, blob ? Template("Blob") : null, night ? Template("Night") : null, null);

        // The suffix separates clones from the body. SingleOrDefault throws on two matches, so the
        // next line also proves that blob and night are not both added.
        var added = player.Transform.Children.Select(c => c.GameObject).Where(g => g.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected, added.SingleOrDefault()?.Name);
        if (expected != null) Assert.True(added[0].ActiveSelf && added[0].GetComponent<MeshFilter>()!.SharedMesh != null);
        Assert.Single(body.SharedMaterials);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The same template serves all three players, so any difference between their meshes comes
    /// from the builder and not from the template.
    /// </summary>
    [Fact]
    public void OneBuilderSharesItsNightMeshAndAnotherMakesItsOwn()
    {
        var night = Template("Night");
        var first = new CharacterShadow();
        var a = Character("A").Player;
        var b = Character("B").Player;
        first.AddCharacterShadow(a, Performance.PerformanceHigh, false, null, night, null);
        first.AddCharacterShadow(b, Performance.PerformanceHigh, false, null, night, null);
        var second = new CharacterShadow();
        var c = Character("C").Player;
        second.AddCharacterShadow(c, Performance.PerformanceHigh, false, null, night, null);

        // The players are still inactive, so a search without includeInactive could miss the
        // filter.
        Mesh MeshOf(GameObject player) => player.GetComponentInChildren<MeshFilter>(includeInactive: true)!.SharedMesh!;
        Assert.Same(first.NightShadowMesh, MeshOf(a));
        Assert.Same(MeshOf(a), MeshOf(b));
        Assert.NotSame(MeshOf(a), MeshOf(c));

        // Four quads flat on the ground, each turned about the feet, none upside down.
        var mesh = MeshOf(a);
        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(24, mesh.Triangles.Length);
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y));
        // Three quads of 6 indices fill the first 18 entries, so entry 18 opens the fourth quad,
        // whose first vertex is 3 * 4 = 12.
        Assert.Equal(12, mesh.Triangles.Skip(18).First());
        Assert.False(mesh.IsReadable);
        // Three players but two builders, hence two pooled meshes.
        Assert.Equal(2, MeshPool.Count);
    }

    [Fact]
    public void MissingTemplatesAndShaderAreLoggedAndAddNothing()
    {
        var builder = new CharacterShadow();
        var (player, body) = Character();
        builder.AddCharacterShadow(player, Performance.PerformanceMedium, true, null, null, null);
        Assert.Equal(["Can't find blob shadow"], _log);

        // High performance by day takes the projected path, which needs a body material to add to.
        // Emptying the array makes that path complain, and clearing the log keeps the first
        // message out of the comparison.
        body.SharedMaterials = [];
        _log.Clear();
        builder.AddCharacterShadow(player, Performance.PerformanceHigh, true, null, null, null);
        Assert.Equal(["skinRenderer has no materials?"], _log);
    }

    /// <summary>
    /// The first step lets the follower record its offset, 0.02 - 1 = -0.98 in height, before the
    /// hips move. Afterwards 1.2 - 0.98 gives 0.22, and X and Z shift with the hips.
    /// </summary>
    [Fact]
    public void TheHipFollowerKeepsItsOffsetFromTheHips()
    {
        var root = new GameObject("Root");
        var hips = new GameObject("Hips", root.Transform);
        hips.Transform.Position = new Vector3(0f, 1f, 0f);
        var follower = new GameObject("Shadow").AddComponent<CharacterShadowHipPosition>();
        follower.SkeletonRootBone = root.Transform;
        follower.Transform.Position = new Vector3(0f, 0.02f, 0f);
        _host.Step();
        hips.Transform.Position = new Vector3(3f, 1.2f, -2f);
        _host.Step();
        Assert.Equal(new Vector3(3f, 0.22f, -2f), follower.Transform.Position, new Vec3Comparer());
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code. A constant
        /// guarantees that, where a hash of the components would not.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
