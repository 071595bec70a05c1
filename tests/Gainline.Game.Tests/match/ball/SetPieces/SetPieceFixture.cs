using System.Numerics;
using DerirIvav;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.SetPieces;

/// <summary>A match with the home side (attacking +y) in possession and every team-level message both teams hear.</summary>
public sealed class SetPieceFixture : IDisposable
{
    public readonly MatchFixture M;
    public readonly List<string> HomeHeard = [];
    public readonly List<string> AwayHeard = [];

    public SetPieceFixture(bool league = false, int playersPerTeam = 8)
    {
        M = new MatchFixture(league: league, playersPerTeam: playersPerTeam);
        M.Match.PossessionTeam = M.Home;
        M.Home.OnTeamMessage.AddListener(m => HomeHeard.Add(m.MessageName!));
        M.Away.OnTeamMessage.AddListener(m => AwayHeard.Add(m.MessageName!));
        // Far from every breakdown the tests build unless placed.
        foreach (var p in M.Home.Players.Concat(M.Away.Players)) Place(p, new Vector2(-30f, -45f));
    }

    public Match Match => M.Match;
    public Team Home => M.Home;
    public Team Away => M.Away;
    public DerirIvav.Ball Ball => M.Ball;
    public Player H(int i) => M.HomePlayer(i);
    public Player A(int i) => M.AwayPlayer(i);

    public static void Place(Player player, Vector2 pitchPosition) =>
        player.Transform.LocalPosition = new Vector3(pitchPosition.X, 0f, pitchPosition.Y);

    /// <summary>
    /// Allocates the player and stands him on the place he will be given at the next update: the side's next free one
    /// when its places are taken in order.
    /// </summary>
    public static void Bind(DerirIvav.Breakdown breakdown, Player player, int entry)
    {
        Assert.True(breakdown.AllocatePlayerToBreakdown(player));
        Place(player, breakdown.CurrentPosition + breakdown.GetEntryPoint(player.Team, entry)!.PositionOffset);
    }

    /// <summary>Samples the team's players, then its orders, as a frame does.</summary>
    public static void Resample(Team team)
    {
        foreach (var p in team.Players) p.PlayerBlackboard?.Resample();
        team.ActiveBlackboard!.Resample();
    }

    public static void SetWeight(Player player, float weight) => player.PlayerData = new PlayerData { Weight = weight, Power = 100 };

    public static void Run(DerirIvav.Breakdown breakdown, float seconds, float step = 0.05f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += step) breakdown.Update(step);
    }

    public void Dispose() => M.Dispose();
}
