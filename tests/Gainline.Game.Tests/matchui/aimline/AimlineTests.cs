/*
 * Tests the aim line drawn while a user lines up a kick, along with the arc and texture-coordinate
 * arithmetic behind its mesh. Rig builds a match, gives the home team a control tree that holds
 * the four aim variables, and binds a line to that match. A test then calls Aim, which writes the
 * variables and steps the host, and reads back the line's renderer, mesh and transform. The arc
 * and UvCalculator tests need no match and call the static methods directly.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Rendering;
using Gainline.Game.Tests.MatchCore;
using AimMode = DerirIvav.MatchBehavior.Aimline.Mode;

namespace Gainline.Game.Tests.AimlineDisplay;

public class AimlineTests
{
    private static readonly TreeRegistry s_registry = MakeRegistry();

    /// <summary>
    /// Built once for the class. The game's assembly has to be registered so that the parser can
    /// resolve type names such as DerirIvav.SharedAimlineMode in the tree text.
    /// </summary>
    private static TreeRegistry MakeRegistry()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(Player).Assembly);
        return registry;
    }

    /// <summary>The aim line bound to a match whose home side is the user's, with the control tree's aim variables.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly MatchFixture F = new();
        public readonly Aimline Line;
        /// <summary>
        /// These are the tree's own variable objects, so setting their Value is how a test plays
        /// the part of the user aiming.
        /// </summary>
        public readonly SharedAimlineMode Mode;
        public readonly SharedFloat Angle, Force;
        public readonly SharedBool Override;

        public Rig()
        {
            // The root is a very long Wait, so the tree stays alive while nothing in it writes to
            // the variables the tests set.
            var tree = F.Home.GameObject.AddComponent<BehaviourTree>();
            tree.ExternalTree = TreeAssetLoader.Parse("""
                { "variables": [
                    { "name": "AimlineMode", "type": "DerirIvav.SharedAimlineMode" },
                    { "name": "AimingKickAngle", "type": "Gainline.Engine.BehaviourTrees.SharedFloat" },
                    { "name": "AimingKickForce", "type": "Gainline.Engine.BehaviourTrees.SharedFloat" },
                    { "name": "AimlineOverride", "type": "Gainline.Engine.BehaviourTrees.SharedBool" } ],
                  "root": { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } } }
                """, "control", s_registry);
            F.Home.TeamAI!.PlayerControl!.BehaviorTree = tree;
            Mode = tree.GetVariable<SharedAimlineMode>("AimlineMode")!;
            Angle = tree.GetVariable<SharedFloat>("AimingKickAngle")!;
            Force = tree.GetVariable<SharedFloat>("AimingKickForce")!;
            Override = tree.GetVariable<SharedBool>("AimlineOverride")!;

            // as the match generator does with its responders
            var template = Aimline.CreateTemplate(null);
            // The line is instantiated from the template, given its match, and only then activated
            // and initialised, so the match is already there when its start-up code runs.
            Line = EngineObject.Instantiate(template);
            Line.Object = F.Match;
            Line.GameObject.SetActive(true);
            Line.Initialize();
            F.Host.Step();
        }

        public bool Shown => Line.Renderer!.Enabled;

        /// <summary>
        /// Sets all four variables before the step, so the line never sees a half-changed aim.
        /// </summary>
        public void Aim(AimMode mode, float angle, float force, bool hidden = false)
        {
            (Mode.Value, Angle.Value, Force.Value, Override.Value) = (mode, angle, force, hidden);
            F.Host.Step();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void TheRibbonOf120SegmentsRunsFromTheBallAlongTheAimAndLandsAtHeightZero()
    {
        using var r = new Rig();
        Assert.False(r.Shown);
        r.F.PlaceBall(new Vector2(3f, -7f));
        r.Aim(AimMode.Force, 0f, 25f);

        Assert.True(r.Shown);
        var mesh = r.Line.Mesh!;
        Assert.Same(mesh, r.Line.GetComponent<MeshFilter>()!.SharedMesh);
        // 120 segments have 121 cross-sections of two vertices each, which makes 242. Each segment
        // takes two triangles in both windings, so 120 x 12 = 1440 indices.
        Assert.Equal((242, 1440), (mesh.VertexCount, mesh.Triangles.Length));
        // Coordinates are worked out by threes, and 242 = 80 x 3 + 2. The last two vertices form
        // no triple and stay at zero, while 239 closes the last full one.
        Assert.Equal(Vector2.Zero, mesh.Uv[240]);
        Assert.Equal(Vector2.Zero, mesh.Uv[241]);
        Assert.NotEqual(Vector2.Zero, mesh.Uv[239]);
        // the first segment's quad, once in each winding
        Assert.Equal([0, 1, 2, 2, 1, 3, 0, 2, 1, 1, 2, 3], mesh.Triangles[..12]);

        // The expected landing point is the flat-ground range v² sin(2θ) / g, using the corrected
        // speed and the default kick angle from the match's rules, converted to radians for MathF.
        float v = 25f * Kick.GetAimedCrudeCorrectionMultiplier(25f);
        float theta = r.F.Match.Rules!.GetDefaultKickProjectileAngle(r.F.Match.State, 25f) * MathF.PI / 180f;
        float range = v * v * MathF.Sin(2f * theta) / 9.81f;
        Assert.Equal(new Vector3(0.1f, 0f, 0f), mesh.Vertices[0]);
        Assert.Equal(range, mesh.Vertices[241].Z, 3);
        Assert.Equal(0f, mesh.Vertices[241].Y, 3);
        // Vertex 120 belongs to cross-section 60 of 0 to 120, halfway along the arc.
        Assert.True(mesh.Vertices[120].Y > 1f, $"the arc's middle is at {mesh.Vertices[120].Y}");

        // at the ball on the ground, built along +z and turned so that it points along the aim (0 degrees: +x)
        Assert.Equal(new Vector3(3f, 0f, -7f), r.Line.Transform.Position);
        AssertNear(Vector3.UnitX, r.Line.Transform.Forward);
        r.Aim(AimMode.Angle, 90f, 25f);
        AssertNear(Vector3.UnitZ, r.Line.Transform.Forward);
    }

    [Fact]
    public void TheRibbonStandsAtTheUserTeamsBallCarrier()
    {
        using var r = new Rig();
        // The carrier stands away from the origin, so the position below can only match if the
        // line follows him.
        var carrier = r.F.HomePlayer(1);
        carrier.Transform.LocalPosition = new Vector3(-4f, 0f, 12f);
        r.F.GiveBall(carrier);
        r.Aim(AimMode.Angle, 90f, 20f);
        Assert.Equal(new Vector3(-4f, 0f, 12f), r.Line.Transform.Position);
    }

    /// <summary>
    /// Each row starts from a visible ribbon, so hiding is a real change and not just the initial
    /// state.
    /// </summary>
    [Theory]
    [InlineData(AimMode.Inactive, 20f, false)]
    [InlineData(AimMode.Angle, 20f, true)] // the override hides the arc of a conversion aimed by swipe
    [InlineData(AimMode.Force, 0f, false)]  // no force: the arc would be no number
    [InlineData(AimMode.Force, -3f, false)]
    public void TheRibbonHidesWhenNotAimingOrOverriddenOrWithoutForce(AimMode mode, float force, bool overridden)
    {
        using var r = new Rig();
        r.Aim(AimMode.Angle, 80f, 20f);
        Assert.True(r.Shown);
        // A copy, because comparing with the live array would prove nothing if the mesh were
        // rewritten in place.
        var before = r.Line.Mesh!.Vertices.ToArray();

        r.Aim(mode, 80f, force, overridden);

        Assert.False(r.Shown);
        // Hiding leaves the last good mesh untouched, so no arc is built from the rejected values.
        Assert.Equal(before, r.Line.Mesh!.Vertices);
        Assert.DoesNotContain(r.Line.ArcPoints.ToArray(), p => !float.IsFinite(p.X) || !float.IsFinite(p.Y));
    }

    [Fact]
    public void AUserTeamWithoutTheVariablesLeavesTheRibbonHidden()
    {
        using var f = new MatchFixture();
        var line = EngineObject.Instantiate(Aimline.CreateTemplate(null));
        line.Object = f.Match;
        line.GameObject.SetActive(true);
        f.Host.RunFrames(3);
        // With no aim variables to read, the question is answered with false instead of an
        // exception.
        Assert.False(line.IsUserAimingKick());
        Assert.False(line.Renderer!.Enabled);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(45f)]
    [InlineData(75f)]
    public void WhateverTheAngleTheArcEndsOnTheGroundAtItsRange(float degrees)
    {
        float theta = degrees * MathF.PI / 180f, v = 22f;
        float range = v * v * MathF.Sin(2f * theta) / Aimline.Gravity;
        // The first argument is the fraction of the range covered: 1 is the landing point and 0.5
        // the middle. At 45 degrees and speed 22 the range is 484 / 9.81, about 49.3.
        var end = Aimline.GetArcPoint(1f, range, theta, v);
        Assert.Equal(range, end.X, 4);
        Assert.Equal(0f, end.Y, 3);
        Assert.True(Aimline.GetArcPoint(0.5f, range, theta, v).Y > 0f);
    }

    /// <summary>
    /// The largest component by size wins and its sign is ignored, so (0, -1, 0.5) is still Up. The
    /// rows with equal sizes pin the order of ties.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, UvCalculator.Facing.Up)]
    [InlineData(0f, -1f, 0.5f, UvCalculator.Facing.Up)]
    [InlineData(0f, 1f, -1f, UvCalculator.Facing.Forward)] // z before y
    [InlineData(1f, 0f, 1f, UvCalculator.Facing.Right)]    // x before z
    [InlineData(-2f, 1f, 0f, UvCalculator.Facing.Right)]
    public void EachThreeVerticesTakeTheAxisTheyFaceMost(float x, float y, float z, UvCalculator.Facing expected)
    {
        Assert.Equal(expected, UvCalculator.FacingOf(new Vector3(x, y, z)));
    }

    [Fact]
    public void TextureCoordinatesProjectEachTripleAndLeaveAnIncompleteOneAtZero()
    {
        // a triangle lying flat (Up), one standing across z (Forward), and one vertex over
        Vector3[] v =
        [
            new(0, 0, 0), new(0, 0, 1), new(1, 0, 0),
            new(0, 0, 2), new(1, 0, 2), new(0, 1, 2),
            new(5, 5, 5),
        ];
        // The second argument divides the coordinates, so a length of 1 becomes 2 at 0.5. The flat
        // triangle projects to (x, z) and the standing one to (x, y); the seventh vertex would
        // give non-zero values if it were projected.
        var uv = UvCalculator.CalculateUVs(v, 0.5f);
        Assert.Equal([new(0, 0), new(0, 2), new(2, 0), new(0, 0), new(2, 0), new(0, 2), Vector2.Zero], uv);
    }

    /// <summary>
    /// The directions come out of a rotation, where float rounding rules out exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
}
