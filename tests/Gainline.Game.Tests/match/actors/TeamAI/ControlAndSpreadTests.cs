/*
 * Checks how a team hands a player to its control tree, how formation places are shifted in a ruck
 * or before a box kick, and when a team counts as lined up. The control test runs a tiny tree
 * whose only task counts its own starts, which makes a restart visible as a number. The formation
 * tests give a FormationRig hand-made lines, set possession and match state, step the host, and
 * then compare each player's FormationPosition with his slot or with the kicker.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.Formations;
using Pos = DerirIvav.PlayerPosition.Position;
using Side = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.TeamControl;

/// <summary>Counts how often the control tree starts its branch.</summary>
[TreeType]
public sealed class CountControlStarts : ActionTask
{
    /// <summary>
    /// Static because the tree creates the task from its asset and the test never holds the
    /// instance. The count therefore outlives a test and has to be set to zero before use.
    /// </summary>
    public static int Starts;

    public override void OnStart() => Starts++;

    /// <summary>
    /// Staying in Running keeps the branch from finishing, so a further OnStart means the tree was
    /// restarted and not that it simply began another round.
    /// </summary>
    public override TreeStatus OnUpdate() => TreeStatus.Running;
}

public class ControlAndSpreadTests
{
    private static readonly TreeRegistry s_registry = MakeRegistry();

    private static TreeRegistry MakeRegistry()
    {
        var registry = new TreeRegistry();
        // Both assemblies are needed: the shared variable for the player comes from the game, the
        // counting task from the tests.
        registry.RegisterAssembly(typeof(Player).Assembly);
        registry.RegisterAssembly(typeof(ControlAndSpreadTests).Assembly);
        return registry;
    }

    [Fact]
    public void TheControlTreeRestartsOnlyForANewPlayer()
    {
        using var rig = new FormationRig([(Pos.ScrumHalf, Side.Middle), (Pos.FlyHalf, Side.Middle)]);
        var f = rig.F;
        // Types are named here as text, so renaming the counting task or its namespace breaks this
        // asset at run time and not at compile time.
        var asset = TreeAssetLoader.Parse("""
            { "variables": [ { "name": "Player", "type": "DerirIvav.SharedPlayer" },
                             { "name": "UserControlled", "type": "Gainline.Engine.BehaviourTrees.SharedBool" } ],
              "root": { "task": "Gainline.Game.Tests.TeamControl.CountControlStarts" } }
            """, "team/control", s_registry);
        var treeObject = new GameObject("Control", f.Home.Transform);
        var tree = treeObject.AddComponent<BehaviourTree>();
        tree.ExternalTree = asset;
        // Switched off by hand, so that nothing has run before the control slot receives its first
        // player.
        tree.Enabled = false;
        var control = f.Home.TeamAI!.PlayerControl!;
        control.BehaviorTree = tree;
        // In a conversion the team AI leaves the control slot alone.
        f.Match.TransitionToState(Match.MatchState.Conversion, true);
        CountControlStarts.Starts = 0;

        control.ControlledPlayer = f.HomePlayer(0).PlayerAI;
        f.Host.RunFrames(3);
        // The number of starts is remembered rather than fixed at one, since the checks below only
        // ask whether it grows.
        int first = CountControlStarts.Starts;
        Assert.True(first > 0);
        Assert.Same(f.HomePlayer(0), tree.GetVariable("Player")!.GetValue());
        Assert.Equal(true, tree.GetVariable("UserControlled")!.GetValue());

        // Assigning the same player again must not restart the tree, so the count stays where it
        // was after three more frames.
        control.ControlledPlayer = f.HomePlayer(0).PlayerAI;
        f.Host.RunFrames(3);
        Assert.Equal(first, CountControlStarts.Starts);

        control.ControlledPlayer = f.HomePlayer(1).PlayerAI;
        f.Host.Step();
        Assert.True(CountControlStarts.Starts > first);
        Assert.Same(f.HomePlayer(1), tree.GetVariable("Player")!.GetValue());

        // Emptying the slot switches the tree off at once, without a frame in between.
        control.ControlledPlayer = null;
        Assert.False(tree.Enabled);
    }

    /// <summary>
    /// All the players share one position and side, so nothing but where they stand tells them
    /// apart. The caller owns the rig and has to dispose of it.
    /// </summary>
    private static FormationRig Backs(int n)
    {
        var rig = new FormationRig(Enumerable.Range(0, n).Select(_ => (Pos.Centre, Side.Left)).ToArray());
        return rig;
    }

    [Fact]
    public void InABreakdownOnlyDefendersOnTheFarSideOfTheBallAreSpread()
    {
        using var rig = Backs(4);
        var f = rig.F;
        var open = Shapes.Arc(TeamLineType.BackOpenside, 12f, 180f, spacing: 5f);
        var blind = Shapes.Arc(TeamLineType.BackBlindside, 12f, 0f, spacing: 5f);
        var formation = Shapes.Formation(null, open, blind);
        formation.IsDefensive = true;
        Shapes.Use(f.Home, formation);
        // Places the players at x = -10, -20, 10 and 20, all 8 m behind the ball's line, so there
        // are two on each side of the ball.
        for (int i = 0; i < 4; i++) FormationRig.Place(f.HomePlayer(i), new Vector2(i < 2 ? -10f * (i + 1) : 10f * (i - 1), -8f));
        f.PlaceBall(new Vector2(0.5f, 0f));
        // Possession goes to the other side so that the home team defends, matching the defensive
        // formation it was just given.
        f.Match.PossessionTeam = f.Away;
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.Host.Step();
        f.Match.TransitionToState(Match.MatchState.Ruck, false);
        f.Host.Step();

        var root = rig.Home.AdjustedFormationRoot;
        float ball = f.Ball.EffectivePitchPosition.X;
        var own = Shapes.Own(f.Home);
        foreach (var line in own.SupportLines)
        {
            foreach (var slot in line.AllocatedSlots)
            {
                // Rebuilds the slot's place without any spreading, from the formation root and the
                // line's own offset. Slots at or beyond the ball's x must match it exactly.
                float slotX = (root + line.GetSpacedSlotOffset(slot.SpacedSlotIndex)).X;
                float x = slot.Player!.PlayerAI!.FormationPosition.X;
                if (slotX >= ball) Assert.Equal(slotX, x, 4);
            }
        }
        // The loop above would also pass if nobody were moved, so at least one player has to stand
        // more than 0.01 away from his slot along x.
        Assert.Contains(f.Home.Players, p =>
            p.PlayerAI!.FormationSlot is { } s && MathF.Abs(p.PlayerAI.FormationPosition.X - s.SlotPosition.X) > 0.01f);
    }

    [Fact]
    public void ABoxKickDropsTheOutermostBackOfEachLineBehindTheKicker()
    {
        using var rig = new FormationRig([(Pos.ScrumHalf, Side.Middle), (Pos.Centre, Side.Left), (Pos.Centre, Side.Right),
            (Pos.Wing, Side.Left), (Pos.Prop, Side.Left)]);
        var f = rig.F;
        var formation = Shapes.Formation(null, Shapes.Arc(TeamLineType.BackOpenside, 20f, 170f, spacing: 4f),
            Shapes.Arc(TeamLineType.ForwardSupportOpenside, 8f, 170f, spacing: 3f));
        Shapes.Use(f.Home, formation);
        for (int i = 1; i < 5; i++) FormationRig.Place(f.HomePlayer(i), new Vector2(-5f * i, -6f));
        var kicker = f.HomePlayer(0);
        // The kicker's y of 2 sets the expected result: the dropped back ends at y = 1, one metre
        // behind him.
        FormationRig.Place(kicker, new Vector2(1f, 2f));
        f.Match.PossessionTeam = f.Home;
        f.Match.TransitionToState(Match.MatchState.OpenPlay, false);
        f.GiveBall(kicker);
        kicker.SetActionAvailable(Player.InputActions.BoxKick);
        f.Host.Step();
        f.Host.Step();

        var line = Shapes.Own(f.Home).SupportLines[0];
        // The outermost man holds the highest spaced index, which is the allocated count less one.
        // Single fails the test if no slot or several slots carry that index.
        var outermost = line.AllocatedSlots.Single(s => s.SpacedSlotIndex == line.AllocatedSlotCount - 1).Player!;
        Assert.Equal(1f, outermost.PlayerAI!.FormationPosition.Y, 4);
        Assert.All(line.AllocatedSlots.Where(s => s.Player != outermost), s => Assert.NotEqual(1f, s.Player!.PlayerAI!.FormationPosition.Y));
        // Forwards keep their places.
        Assert.NotEqual(1f, f.HomePlayer(4).PlayerAI!.FormationPosition.Y);
    }

    [Fact]
    public void LiningUpIgnoresPlayersWhoCannotAct()
    {
        using var rig = Backs(2);
        var f = rig.F;
        // Player 0 is put far away at (20, 20), yet the team still counts as lined up, because a
        // player who cannot act is left out of the check.
        f.HomePlayer(0).Transform.LocalPosition = new Vector3(20f, 0f, 20f);
        Assert.True(rig.Home.IsAtFormationPositions());
    }
}
