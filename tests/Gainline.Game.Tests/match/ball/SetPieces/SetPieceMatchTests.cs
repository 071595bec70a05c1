using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.SetPieces;

/// <summary>Set pieces played out by the players' and teams' own trees in an assembled headless match.</summary>
public class SetPieceMatchTests
{
    private sealed class Played : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Match Match;
        public readonly List<string> Messages = [];

        public Played(bool league, int seed)
        {
            Log.FileEnabled = false;
            Rng.InitState(seed);
            var setup = SimulatedMatchSetup.Start(league);
            Host.RunUntil(() => setup.IsDone, SimulatedMatchRun.kAssemblyFrameLimit);
            Match = setup.Match!;
            // From the kick-off into open play with the ball in hand, so every tree is running when the set piece is called.
            Host.RunUntil(() => Match.State == Match.MatchState.OpenPlay && Match.Ball!.BallMode == Ball.Mode.Held, 60 * 60);
            Assert.Equal(Match.MatchState.OpenPlay, Match.State);
            Host.RunSeconds(1f);
            Match.Messenger!.OnPlayerMessage.AddListener((_, m) => Messages.Add(m.MessageName!));
        }

        public void Restart(Match.MatchState state, Vector2 mark)
        {
            Match.SetupRestartOfPlayState(state, mark, Match.HomeTeam, false);
            Match.CurrentBreakdown!.FreezeBallWithBreakdown();
            Assert.Equal(state, Match.State);
        }

        /// <summary>Runs until the state is left; the breakdown the state had and the player holding the ball then.</summary>
        public (Breakdown Breakdown, Player? Holder) RunOut(Match.MatchState state, float seconds)
        {
            var breakdown = Match.CurrentBreakdown!;
            Host.RunUntil(() => Match.State != state, (int)(seconds * 60));
            Assert.NotEqual(state, Match.State);
            return (breakdown, Match.Ball!.PossessionPlayer);
        }

        public void Dispose()
        {
            Host.Dispose();
            Log.FileEnabled = true;
        }
    }

    [Fact]
    public void AScrumFormsIsFedWonAndTheBallIsCollectedAtTheBackByTheWinners()
    {
        using var p = new Played(league: false, seed: 3);
        p.Restart(Match.MatchState.Scrum, new Vector2(5f, 10f));

        var (breakdown, holder) = p.RunOut(Match.MatchState.Scrum, 40f);

        var scrum = Assert.IsType<Scrum>(breakdown);
        Assert.NotNull(scrum.WinningTeam);
        Assert.NotNull(holder);
        Assert.Same(scrum.GetAllocatedHalfBack(scrum.WinningTeam), holder);
        Assert.Contains("ScrumPutIn", p.Messages);
        Assert.Contains("ScrumCollect", p.Messages);
        // The pack breaks up: nobody is left bound once play has moved on.
        p.Host.RunSeconds(3f);
        Assert.DoesNotContain(p.Match.HomeTeam!.ActivePlayerList.Concat(p.Match.AwayTeam!.ActivePlayerList),
            pl => pl.PlayerAI!.GetCurrentEvent() is "BindScrum" or "JoinScrum");
    }

    [Fact]
    public void ALineoutIsThrownCaughtByTheCalledJumperAndPlayedOn()
    {
        using var p = new Played(league: false, seed: 8);
        p.Restart(Match.MatchState.Lineout, new Vector2(-35f, 10f));

        var (breakdown, holder) = p.RunOut(Match.MatchState.Lineout, 40f);

        var lineout = Assert.IsType<Lineout>(breakdown);
        Assert.Contains("LineoutThrow", p.Messages);
        lineout.GetWinningCatcherGroupEntryPoints(out _, out var catcher, out _);
        Assert.Same(catcher!.Player, holder);
        Assert.Contains("LineoutSuccessfulCatch", p.Messages);
        Assert.Equal(Match.MatchState.OpenPlay, p.Match.State);
    }

    [Fact]
    public void AScrumGivenInTheFrameALineoutIsCaughtIsFedWonAndCollected()
    {
        using var p = new Played(league: false, seed: 4);
        p.Restart(Match.MatchState.Lineout, new Vector2(-35f, 10f));
        var lineout = p.Match.CurrentBreakdown!;
        // As a referee's call that reacts to the catch does: play goes on from the line-out and at once to a scrum, in
        // the same frame, while the line-out's players still hold their line-out calls.
        bool given = false;
        p.Match.OnMatchStateChanged.AddListener(state =>
        {
            if (given || state != Match.MatchState.OpenPlay) return;
            given = true;
            p.Match.SetupRestartOfPlayState(Match.MatchState.Scrum, new Vector2(5f, 10f), p.Match.AwayTeam, false);
            p.Match.CurrentBreakdown!.FreezeBallWithBreakdown();
        });
        p.Host.RunUntil(() => given, 40 * 60);
        Assert.True(given);
        Assert.Equal(Match.MatchState.Scrum, p.Match.State);
        Assert.NotSame(lineout, p.Match.CurrentBreakdown);

        var (breakdown, holder) = p.RunOut(Match.MatchState.Scrum, 40f);

        var scrum = Assert.IsType<Scrum>(breakdown);
        Assert.NotNull(scrum.WinningTeam);
        Assert.Same(scrum.GetAllocatedHalfBack(scrum.WinningTeam), holder);
        Assert.Contains("ScrumCollect", p.Messages);
    }

    [Fact]
    public void APlayTheBallIsRolledBackPickedUpByTheDummyHalfAndPassed()
    {
        using var p = new Played(league: true, seed: 10);
        var carrier = p.Match.HomeTeam!.GetActivePlayer(PlayerPosition.Position.Centre, PlayerPosition.Side.Left)!;
        p.Match.PossessionTeam = p.Match.HomeTeam;
        carrier.PlayerPossession!.PossessBall(p.Match.Ball);
        p.Match.TransitionToState(Match.MatchState.PlayTheBall, true);

        var (breakdown, _) = p.RunOut(Match.MatchState.PlayTheBall, 20f);

        // Rolled back, picked up by the dummy-half, whose pass ends the play-the-ball.
        Assert.Contains("PlayTheBall", p.Messages);
        var dummyHalf = breakdown.GetAllocatedHalfBack(p.Match.HomeTeam);
        Assert.NotNull(dummyHalf);
        Assert.Same(dummyHalf, p.Match.Ball!.PreviousPossessionPlayer);
        Assert.Equal(Ball.Mode.Thrown, p.Match.Ball.BallMode);
    }
}
