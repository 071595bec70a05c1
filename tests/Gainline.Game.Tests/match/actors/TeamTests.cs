/*
 * Checks how a team turns its roster into a line-up and keeps its lists consistent afterwards. The
 * line-up tests run DoInitialLineup on shipped or hand-made data and look at who fills each slot,
 * who is left over and what was logged. The rest start from a finished line-up and cover swaps,
 * queued substitutions, skip positions, the remembered ball carrier and predefined positions.
 * Throughout, the fixture is activated before DoInitialLineup, and AssertInvariants is the common
 * check after players have been moved between slots and lists.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using P = DerirIvav.PlayerPosition.Position;
using S = DerirIvav.PlayerPosition.Side;

namespace Gainline.Game.Tests.Actors;

public class TeamTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests that need it, so they should treat the
    /// database as read-only.
    /// </summary>
    private static readonly Lazy<TeamDatabase> s_shipped = new(() => TeamDatabase.Load(TeamDatabaseTests.ReadShipped));

    /// <summary>
    /// Holds the rules that any line-up change must keep. The active list is as long as the number
    /// of filled slots, since a slot in the map may hold null. Each active player is found under
    /// his own position and side, so slot and player have to be updated together. Nobody is active
    /// and also listed as a substitute or as disabled.
    /// </summary>
    private static void AssertInvariants(Team team)
    {
        var placed = team.ActivePlayers.Values.Where(p => p != null).ToList();
        Assert.Equal(placed.Count, team.ActivePlayerList.Count);
        Assert.All(team.ActivePlayerList, p =>
        {
            Assert.Same(p, team.GetActivePlayer(p.PlayerPosition, p.PlayerSide));
            Assert.DoesNotContain(p, team.SubPlayers);
            Assert.DoesNotContain(p, team.DisabledPlayers);
        });
    }

    [Theory]
    [InlineData(false, 15)]
    [InlineData(true, 13)]
    public void AShippedTeamFieldsItsRuleSetsSlotsAndHidesTheReplacements(bool league, int fielded)
    {
        var db = s_shipped.Value;
        var construction = league ? db.LeagueConstruction! : db.UnionConstruction!;
        var data = db.GetTeamList("SixNations")!.Teams[0]!;
        using var f = new ActorFixture();
        var team = f.MakeTeam(construction, data.Roster!, data.InitialLineup);
        f.Activate();

        team.DoInitialLineup();

        Assert.Equal(fielded, team.ActivePlayerList.Count);
        // Whoever is not fielded must be a substitute, so no roster player gets lost between the
        // two lists.
        Assert.Equal(data.Roster!.Length - fielded, team.SubPlayers.Count);
        Assert.All(team.SubPlayers, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(team.ActivePlayerList, p => Assert.True(p.GameObject.ActiveSelf));
        AssertInvariants(team);
        // Players whose preferred slot the rule set lacks are only warned about; nothing is an error.
        Assert.DoesNotContain(f.Logged, l => l.Level >= LogLevel.Error);
        // The check covers each warning by its opening words, so a warning about anything else
        // fails the test.
        Assert.All(f.Logged.Where(l => l.Level == LogLevel.Warning),
            l => Assert.StartsWith("Team construction does not define a player", l.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShippedPositionSetsPlaceEveryStarterOnASpotOfHisOwn(bool league)
    {
        var db = s_shipped.Value;
        var construction = league ? db.LeagueConstruction! : db.UnionConstruction!;
        var errors = new List<string>();
        var sets = PositionSetLoader.Load(TeamDatabaseTests.ReadShipped, league ? PositionSetLoader.kLeagueFile : PositionSetLoader.kUnionFile,
            construction, errors);
        Assert.Empty(errors);
        var data = db.GetTeamList("SixNations")!.Teams[1]!;
        using var f = new ActorFixture();
        var team = f.MakeTeam(construction, data.Roster!, data.InitialLineup);
        // The sets are handed to the team AI because the team reads its predefined positions from
        // there.
        team.GetComponent<TeamAI>()!.PlayerPositionData = sets;
        f.Activate();
        team.DoInitialLineup();

        foreach (string set in new[] { Team.kDefaultKickOffFormationPossession, Team.kDefaultKickOffFormationNoPossession,
                     Team.kHakaPerformingFormation, Team.kHakaWatchingFormation })
        {
            var spots = team.PlayerPositionsFromPredefinedPositionData(set)!;
            // The array runs parallel to the active list, with one spot per starter. A player the
            // set does not list gets (0, 0), so two such players would show up as duplicates in
            // the next check.
            Assert.Equal(team.ActivePlayerList.Count, spots.Length);
            Assert.Equal(spots.Length, spots.Distinct().Count());
        }
    }

    [Fact]
    public void APartialTeamSheetKeepsItsPlayersWhereItPutThem()
    {
        // The team sheet puts the utility back at centre; his preferred wing slot is still empty.
        var roster = new[]
        {
            ActorFixture.Data("Utility", P.Wing),
            ActorFixture.Data("Wing", P.Wing),
            ActorFixture.Data("Prop", P.Prop),
        };
        var construction = ActorFixture.Construction((P.Centre, S.Middle), (P.Wing, S.Middle), (P.Prop, S.Middle));
        // The value is an index into the roster: entry 0, the utility, goes to centre. The other
        // two are not on the sheet and have to reach their slots by preference.
        var lineup = new Dictionary<PlayerPosition, int> { [new PlayerPosition(P.Centre, S.Middle)] = 0 };
        using var f = new ActorFixture();
        var team = f.MakeTeam(construction, roster, lineup);
        f.Activate();

        team.DoInitialLineup();

        Assert.Same(team.Players[0], team[P.Centre, S.Middle]);
        Assert.Same(team.Players[1], team[P.Wing, S.Middle]);
        Assert.Same(team.Players[2], team[P.Prop, S.Middle]);
        Assert.Empty(team.SubPlayers);
        AssertInvariants(team);
    }

    [Fact]
    public void ARosterIndexNamedTwiceLeavesThePlayerInTheLaterSlot()
    {
        var roster = new[] { ActorFixture.Data("Twice", P.Lock), ActorFixture.Data("Spare", P.Flanker) };
        var construction = ActorFixture.Construction((P.Prop, S.Left), (P.Prop, S.Right));
        // Roster entry 0 is named for both prop slots, and entry 1 for a hooker slot that this
        // construction does not have.
        var lineup = new Dictionary<PlayerPosition, int>
        {
            [new PlayerPosition(P.Prop, S.Left)] = 0,
            [new PlayerPosition(P.Prop, S.Right)] = 0,
            [new PlayerPosition(P.Hooker, S.Middle)] = 1,
        };
        using var f = new ActorFixture();
        var team = f.MakeTeam(construction, roster, lineup);
        f.Activate();

        team.DoInitialLineup();

        Assert.Same(team.Players[0], team[P.Prop, S.Right]);
        // The second naming moved player 0 and left the left slot empty. The spare's own sheet
        // entry was refused, and his preferred flanker slot does not exist, so he is used to fill
        // the gap.
        Assert.Same(team.Players[1], team[P.Prop, S.Left]);
        Assert.Equal(1, f.Count(LogLevel.Warning, "Team construction does not define a player for position Hooker on side Middle."));
        AssertInvariants(team);

        // A slot the template lacks is refused, so the slot map never grows beyond the template.
        team.SetActivePlayerPosition(team.Players[0], P.Hooker, S.Middle, false);
        // The count is cumulative: one warning from the sheet and one from this direct call. The
        // refused player keeps the slot he already had.
        Assert.Equal(2, f.Count(LogLevel.Warning, "Team construction does not define a player for position Hooker on side Middle."));
        Assert.Same(team.Players[0], team[P.Prop, S.Right]);
        Assert.Equal(2, team.ActivePlayers.Count);
    }

    [Fact]
    public void BestFitTakesTheSameClassFirstThenAnybodyThenGivesUpPerSlot()
    {
        // Nobody prefers these slots: two forward slots, one back slot, four roster players short of... one.
        var roster = new[]
        {
            ActorFixture.Data("Back A", P.Wing, S.Left),
            ActorFixture.Data("Forward A", P.Lock, S.Left),
            ActorFixture.Data("Back B", P.Centre, S.Left),
        };
        var construction = ActorFixture.Construction((P.Prop, S.Left), (P.Prop, S.Right), (P.FullBack, S.Middle), (P.Hooker, S.Middle));
        using var f = new ActorFixture();
        var team = f.MakeTeam(construction, roster);
        f.Activate();

        team.DoInitialLineup();

        // Slots are filled one at a time in the order of the construction. The left prop slot
        // takes the sole forward; the right one then finds none and takes the first free player,
        // Back A. Had same-class matches been made for all slots first, Back A would be at
        // full-back instead of Back B.
        Assert.Same(team.Players[1], team[P.Prop, S.Left]);
        Assert.Same(team.Players[0], team[P.Prop, S.Right]);
        Assert.Same(team.Players[2], team[P.FullBack, S.Middle]);
        // Three players cannot fill four slots, so the last one stays empty and is reported once
        // as an error, while the earlier slots keep their players.
        Assert.Null(team[P.Hooker, S.Middle]);
        Assert.Equal(1, f.Count(LogLevel.Error,
            "There are no available players left to fill position Hooker on side Middle. Team will not be complete."));
        // One warning for each player, because wing, lock and centre are all missing from this
        // construction.
        Assert.Equal(3, f.Logged.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Team construction does not define")));
        AssertInvariants(team);
    }

    /// <summary>
    /// The combinations of players given to a swap: the same one twice, neither on the pitch, both
    /// on the pitch, or one of each, with the player going off sent to the substitutes or to the
    /// disabled list. It has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum SwapCase { Self, BothInactive, BothActive, OnToSubs, OnToDisabled }

    [Theory]
    [InlineData(SwapCase.Self)]
    [InlineData(SwapCase.BothInactive)]
    [InlineData(SwapCase.BothActive)]
    [InlineData(SwapCase.OnToSubs)]
    [InlineData(SwapCase.OnToDisabled)]
    public void Swaps(SwapCase swap)
    {
        var roster = new[]
        {
            ActorFixture.Data("Prop", P.Prop), ActorFixture.Data("Hooker", P.Hooker),
            ActorFixture.Data("Bench A", P.Lock), ActorFixture.Data("Bench B", P.Flanker),
        };
        var construction = ActorFixture.Construction((P.Prop, S.Middle), (P.Hooker, S.Middle));
        using var f = new ActorFixture();
        var match = f.MakeMatch();
        var team = f.MakeTeam(construction, roster, match: match);
        var messages = new List<string>();
        f.Activate();
        team.DoInitialLineup();
        // Attached after the line-up, so the list holds only what the swap itself sends. Each
        // entry joins the message name to the last name of the player it refers to.
        match.Messenger!.OnPlayerMessage.AddListener((_, m) => messages.Add($"{m.MessageName}:{m.ReferencePlayer?.PlayerData?.LastName}"));
        Player prop = team.Players[0], hooker = team.Players[1], benchA = team.Players[2], benchB = team.Players[3];
        // The line-up has already warned about the bench players' lock and flanker slots, so the
        // log is emptied to count the swap's own warnings.
        f.Logged.Clear();

        switch (swap)
        {
            case SwapCase.Self:
                team.SwapPlayerPositions(prop, prop, true);
                Assert.Equal(1, f.Count(LogLevel.Warning, "Cannot swap a player for the same player."));
                Assert.Same(prop, team[P.Prop, S.Middle]);
                break;
            case SwapCase.BothInactive:
                team.SwapPlayerPositions(benchA, benchB, true);
                Assert.Equal(1, f.Count(LogLevel.Warning, "Cannot swap players that are not active."));
                Assert.Equal(2, team.SubPlayers.Count);
                break;
            case SwapCase.BothActive:
                // Both stay on the pitch and merely trade slots. The last argument has no effect
                // here: the substitutes still number two and nobody is disabled.
                team.SwapPlayerPositions(prop, hooker, true);
                Assert.Same(hooker, team[P.Prop, S.Middle]);
                Assert.Same(prop, team[P.Hooker, S.Middle]);
                Assert.Equal(2, team.SubPlayers.Count);
                Assert.Empty(team.DisabledPlayers);
                break;
            case SwapCase.OnToSubs or SwapCase.OnToDisabled:
                bool toSubs = swap == SwapCase.OnToSubs;
                // Either order: whichever player is on the pitch goes off.
                team.SwapPlayerPositions(benchA, hooker, toSubs);
                Assert.Same(benchA, team[P.Hooker, S.Middle]);
                // The player coming on takes over the position of the man he replaces, although he
                // was listed as a lock.
                Assert.Equal(P.Hooker, benchA.PlayerPosition);
                Assert.Equal(toSubs, team.SubPlayers.Contains(hooker));
                Assert.Equal(!toSubs, team.DisabledPlayers.Contains(hooker));
                Assert.Equal(1, team.SubstitutionCount);
                var point = match.Pitch!.SubstitutionPoint;
                Assert.True(benchA.GameObject.ActiveSelf);
                // The new player is put at the pitch's substitution point straight away, and his
                // ResetPlayer event refers to that same point.
                Assert.Equal(point, benchA.PitchPosition);
                Assert.True(benchA.PlayerAI!.IsEventActive("ResetPlayer"));
                Assert.Equal(point, benchA.PlayerAI.GetCurrentEventData()!.ReferencePosition);
                // The man going off is not hidden or moved at once. He gets a prepared SubOff
                // event, plus a skip position at the substitution point in case his walk is cut
                // short.
                Assert.True(hooker.PlayerAI!.IsNextEventPrepared("SubOff"));
                Assert.Equal(point, team.GetPlayerSkipPosition(hooker)!.Value.Position);
                // Order and names both matter: the message for going off comes first, and each
                // message refers to the other player, so SubstituteOff names the one coming on.
                Assert.Equal(["SubstituteOff:Bench A", "SubstituteOn:Hooker"], messages);
                break;
        }
        // Refused swaps and a plain exchange of slots are no substitutions, so nothing is counted
        // and no message goes out.
        if (swap != SwapCase.OnToSubs && swap != SwapCase.OnToDisabled)
        {
            Assert.Equal(0, team.SubstitutionCount);
            Assert.Empty(messages);
        }
        AssertInvariants(team);
    }

    /// <summary>
    /// Records the reason for each rebuild and does not call the base method, so the count can be
    /// checked without a real formation being built.
    /// </summary>
    private sealed class CountingFormationController : TeamFormationController
    {
        public readonly List<RebuildReason> Rebuilds = [];
        public override void RebuildFormation(RebuildReason reason) => Rebuilds.Add(reason);
    }

    [Fact]
    public void PreparedSubstitutionsSwapEmptyTheQueueAndRebuildTheFormationOnce()
    {
        var roster = new[] { ActorFixture.Data("Prop", P.Prop), ActorFixture.Data("Bench", P.Lock) };
        using var f = new ActorFixture();
        var match = f.MakeMatch();
        var team = f.MakeTeam(ActorFixture.Construction((P.Prop, S.Middle)), roster, match: match);
        var formation = team.GameObject.AddComponent<CountingFormationController>();
        f.Activate();
        team.DoInitialLineup();
        // Starting on the match builds the formation once; only the substitutions' rebuild counts here.
        formation.Rebuilds.Clear();

        // With nothing queued the call must not trigger a rebuild, even though its argument is
        // true.
        team.DoPreparedSubstitutions(true);
        Assert.Empty(formation.Rebuilds);

        team.PreparedSubstitutions.Add((team.Players[1], team.Players[0]));
        // A queued substitution already counts against the limit. The figure is the same after it
        // has been made, because the entry moves from the queue to the substitutions used and is
        // not counted twice.
        Assert.Equal(int.MaxValue - 1, team.RemainingSubstitutionCount);
        team.DoPreparedSubstitutions(true);
        Assert.Same(team.Players[1], team[P.Prop, S.Middle]);
        Assert.Empty(team.PreparedSubstitutions);
        // Exactly one entry is expected, so the swap itself must not ask for a rebuild on top of
        // the forced one.
        Assert.Equal([TeamFormationController.RebuildReason.ForceRebuild], formation.Rebuilds);
        Assert.Equal(int.MaxValue - 1, team.RemainingSubstitutionCount);
    }

    [Fact]
    public void SkipPositionsAreIgnoredUntilSetAndReportedUntilCleared()
    {
        var roster = new[] { ActorFixture.Data("A", P.Prop), ActorFixture.Data("B", P.Hooker), ActorFixture.Data("Bench", P.Lock) };
        using var f = new ActorFixture();
        var team = f.MakeTeam(ActorFixture.Construction((P.Prop, S.Middle), (P.Hooker, S.Middle)), roster);
        f.Activate();
        team.DoInitialLineup();
        Player a = team.Players[0], b = team.Players[1];
        a.Transform.LocalPosition = new Vector3(3f, 0f, 4f);
        // Set to false as a marker: had the next call done anything to him without a skip position
        // being set, it could have put him back onside.
        a.Onside = false;

        team.SetTeamToSkipPositions(true, true);
        Assert.False(team.CanSkipPositions);
        Assert.False(a.Onside);

        team.SetPlayerSkipPosition(b, new Vector2(-10f, 20f));
        // Gives him a running event, so that its absence after the skip shows it was cleared along
        // with the move.
        b.PlayerAI!.FireEvent(new BaseEvent { EventName = "Run" });
        team.SetTeamToSkipPositions(false, true);
        Assert.Equal(new Vector2(-10f, 20f), b.PitchPosition);
        Assert.Null(b.PlayerAI.GetCurrentEvent());
        // Only players with a skip position of their own are moved; this one stays where he was.
        // Using the positions does not use them up, so they are still available afterwards.
        Assert.Equal(new Vector2(3f, 4f), a.PitchPosition);
        Assert.True(team.SkipPositionsAvailable);

        a.Onside = false;
        a.PlayerAI!.FireEvent(new BaseEvent { EventName = "Run" });
        // He now has a main event and a sub-event. The reset puts him onside and ends the main
        // event, but the sub-event has to keep running.
        a.PlayerAI.FireSubEvent(new BaseEvent { EventName = "Look" });
        team.ResetAllPlayers(andClearEvents: true);
        Assert.True(a.Onside);
        Assert.Null(a.PlayerAI.GetCurrentEvent());
        Assert.Equal("Look", a.PlayerAI.GetCurrentSubEvent());

        team.UnsetPlayerSkipPosition(b);
        // Removing one player's entry does not end the team's ability to skip, even when his was
        // the only entry. That takes ClearSkipPositions.
        Assert.True(team.CanSkipPositions);
        Assert.Null(team.GetPlayerSkipPosition(b));
        team.ClearSkipPositions();
        Assert.False(team.CanSkipPositions);
    }

    [Fact]
    public void TheLastCarrierIsRememberedUntilARestartOfPlay()
    {
        var roster = new[] { ActorFixture.Data("A", P.Prop) };
        using var f = new ActorFixture();
        var match = f.MakeMatch();
        var team = f.MakeTeam(ActorFixture.Construction((P.Prop, S.Middle)), roster, match: match);
        match.HomeTeam = team;
        f.Activate();
        team.DoInitialLineup();
        var carrier = team.Players[0];

        carrier.PlayerPossession!.PossessBall(match.Ball);
        Assert.Same(carrier, team.PossessionPlayer);
        Assert.True(team.HasBallPossession);
        carrier.PlayerPossession.DepossessBall();
        // Losing the ball turns the carrier into the previous one instead of forgetting him.
        Assert.Same(carrier, team.PreviousPossessionPlayer);

        match.TransitionToState(Match.MatchState.OpenPlay, false);
        match.TransitionToState(Match.MatchState.PlayTheBall, false);
        // Confirms that the change of state was accepted; otherwise the carrier still being
        // remembered would say nothing about PlayTheBall.
        Assert.Equal(Match.MatchState.PlayTheBall, match.State);
        Assert.Same(carrier, team.PreviousPossessionPlayer);
        // A scrum restarts play, and that is what clears the remembered carrier.
        match.TransitionToState(Match.MatchState.Scrum, true);
        Assert.Null(team.PreviousPossessionPlayer);
    }

    [Fact]
    public void PredefinedPositionsFollowTheActiveListAndSkipEmptySlots()
    {
        var roster = new[] { ActorFixture.Data("A", P.Prop), ActorFixture.Data("B", P.Hooker) };
        using var f = new ActorFixture();
        // The roster has nobody for the lock slot, and with only two players it stays empty after
        // the line-up.
        var team = f.MakeTeam(ActorFixture.Construction((P.Prop, S.Middle), (P.Hooker, S.Middle), (P.Lock, S.Left)), roster);
        var set = new PlayerPositionTeamData("KickoffOption_01", 3, ["a", "b", "c"]);
        set.PlayerPositions[0].Position = P.Hooker;
        set.PlayerPositions[0].Side = S.Middle;
        set.PlayerPositions[0].PlayerPosition = new Vector3(1f, 0f, -2f);
        set.PlayerPositions[1].Position = P.Lock;
        set.PlayerPositions[1].Side = S.Left;
        set.PlayerPositions[1].PlayerPosition = new Vector3(9f, 0f, 9f);
        // No slot in this construction is a wing, so the third entry matches nothing, just as the
        // second matches a slot without a player.
        set.PlayerPositions[2].Position = P.Wing;
        team.GetComponent<TeamAI>()!.PlayerPositionData = new PlayerPositionData { PlayerSetupsList = [set] };
        f.Activate();
        team.DoInitialLineup();

        var positions = team.PlayerPositionsFromPredefinedPositionData("KickoffOption_01")!;
        // The length follows the active players, not the three entries in the set. The prop has no
        // entry and gets (0, 0); the hooker gets x and z of his entry, so (1, 0, -2) becomes (1,
        // -2).
        Assert.Equal(2, positions.Length);
        Assert.Equal(Vector2.Zero, positions[team.ActivePlayerList.IndexOf(team.Players[0])]);
        // Looked up through the active list because that list, and not the roster, sets the order
        // of the result.
        Assert.Equal(new Vector2(1f, -2f), positions[team.ActivePlayerList.IndexOf(team.Players[1])]);
        Assert.Null(team.PlayerPositionsFromPredefinedPositionData("NoSuchSet"));
        // Index 5 lies outside the roster of two, and the new PlayerData belongs to nobody here.
        // Both lookups give null instead of throwing.
        Assert.Null(team.GetPlayerStats(5));
        Assert.Null(team.GetPlayerStats(new PlayerData()));
    }
}
