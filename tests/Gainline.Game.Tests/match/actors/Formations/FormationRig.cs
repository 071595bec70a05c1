/*
 * Supplies the shared set-up for the formation tests: a match whose players have chosen positions,
 * controllers that record their rebuilds, and simple formations. FormationRig builds both teams
 * and resets their AIs, after which a test assigns formations through UseFormations or Shapes.Use,
 * places players and ball, and steps the host. The rig owns the match fixture and must be
 * disposed.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;
using Pos = DerirIvav.PlayerPosition.Position;
using Side = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.Formations;

/// <summary>
/// The two-team match fixture with a formation controller on each team, the players given team-sheet positions
/// and both team AIs reset as the director does. Home attacks +y, away -y.
/// </summary>
public sealed class FormationRig : IDisposable
{
    /// <summary>
    /// The order matters, as entry i goes to Players[i]. The first eight are the forwards and index
    /// 8 is the scrum-half, and tests rely on both.
    /// </summary>
    public static readonly (Pos, Side)[] Union =
    [
        (Pos.Prop, Side.Left), (Pos.Hooker, Side.Middle), (Pos.Prop, Side.Right), (Pos.Lock, Side.Left), (Pos.Lock, Side.Right),
        (Pos.Flanker, Side.Left), (Pos.Flanker, Side.Right), (Pos.Number8, Side.Middle), (Pos.ScrumHalf, Side.Middle),
        (Pos.FlyHalf, Side.Middle), (Pos.Wing, Side.Left), (Pos.Centre, Side.Left), (Pos.Centre, Side.Right), (Pos.Wing, Side.Right),
        (Pos.FullBack, Side.Middle),
    ];

    public readonly MatchFixture F;
    public readonly RecordingController Home;
    public readonly RecordingController Away;

    public FormationRig((Pos, Side)[] positions, bool league = false)
    {
        F = new MatchFixture(league: league, playersPerTeam: positions.Length);
        foreach (var team in new[] { F.Home, F.Away })
        {
            // The fixture's own entries are dropped so that none remains under a position the test
            // did not ask for.
            team.ActivePlayers.Clear();
            for (int i = 0; i < positions.Length; i++)
            {
                var player = team.Players[i];
                (player.PlayerPosition, player.PlayerSide) = positions[i];
                // Entries are keyed by position and side, so of several players with the same pair
                // only the last stays here, while Players still holds them all.
                team.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(positions[i].Item1, positions[i].Item2)] = player;
            }
        }
        // Controllers are added once the positions are set and before the AIs are reset, and the
        // closing step lets one frame run before a test begins.
        Home = F.Home.GameObject.AddComponent<RecordingController>();
        Away = F.Away.GameObject.AddComponent<RecordingController>();
        ResetAI(F.Home);
        ResetAI(F.Away);
        F.Host.Step();
    }

    public static void ResetAI(Team team)
    {
        // The routine is run to its end at once by hand. What it yields is ignored, so no frames
        // pass between its stages.
        var routine = team.TeamAI!.DirectorReset();
        while (routine.MoveNext())
        {
        }
    }

    public void UseFormations(TeamFormationSet set)
    {
        // The pairs are created separately for each team, because lines hold their allocated slots
        // and must not be shared.
        F.Home.TeamAI!.MatchFormationPairs = set.CreateMatchFormationPairs();
        F.Away.TeamAI!.MatchFormationPairs = set.CreateMatchFormationPairs();
    }

    public static TeamFormationSet Shipped(bool league = false)
    {
        var errors = new List<string>();
        var set = TeamFormationSet.Load(TeamDatabaseTests.ReadShipped, TeamFormationSet.FileFor(league), errors);
        Assert.Empty(errors);
        return set!;
    }

    /// <summary>Puts a player at a team-relative spot of his own team.</summary>
    public static void Place(Player player, Vector2 relative) =>
        player.Transform.LocalPosition = new Vector3(relative.X * player.Team!.TeamHeading.Y, 0f, relative.Y * player.Team.TeamHeading.Y);

    public void Dispose() => F.Dispose();
}

/// <summary>The controller, noting why it rebuilt.</summary>
public sealed class RecordingController : TeamFormationController
{
    /// <summary>
    /// Grows for as long as the rig lives, including rebuilds during set-up; a test that wants only
    /// its own must clear it first.
    /// </summary>
    public readonly List<RebuildReason> Reasons = [];

    public override void RebuildFormation(RebuildReason reason)
    {
        // Noted before the base call, so the list keeps the order in which rebuilds were requested
        // even if one led to another.
        Reasons.Add(reason);
        base.RebuildFormation(reason);
    }
}

/// <summary>Small formations whose shape is the same in every zone.</summary>
public static class Shapes
{
    /// <summary>
    /// Angle 0 runs to +x, 90 straight back and 180 to -x, mirrored when the root's x is negative.
    /// The slots begin at the start radius, not at the root.
    /// </summary>
    public static TeamArcLine Arc(TeamLineType type, float length, float angle, float spacing = 1f, float start = 2f, float back = 0f,
        float power = 1f) => new()
        {
            LineType = type,
            Spacing = spacing,
            StartRadius = start,
            BackOffset = back,
            Power = power,
            LineZones = Enumerable.Repeat(new TeamLineZoneDefinition(length, angle), TeamLineZoneDefinition.kZoneCount).ToArray(),
        };

    public static TeamFormation Formation(TeamFrontLine? front, params TeamArcLine[] lines) =>
        new() { Name = "test", FrontLine = front ?? new TeamFrontLine(), SupportLines = lines };

    /// <summary>The same formation for every state, attack and defence.</summary>
    public static void Use(Team team, TeamFormation formation)
    {
        // One object fills attack and defence for all twelve states, so a change of state or
        // possession never swaps the formation and any rebuild has another cause.
        var pairs = new TeamAI.MatchFormationPair[12];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = new TeamAI.MatchFormationPair { DefensiveFormation = formation, AttackingFormation = formation };
        team.TeamAI!.MatchFormationPairs = pairs;
    }

    /// <summary>The team's own copy of what <see cref="Use"/> gave it.</summary>
    public static TeamFormation Own(Team team) => team.TeamAI!.MatchFormationPairs[0].AttackingFormation!;
}
