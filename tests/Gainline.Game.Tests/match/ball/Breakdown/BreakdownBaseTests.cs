/*
 * Checks the rules a breakdown applies to both sides: who may be allocated, who gets which place,
 * when a player counts as far or near, where the offside lines sit, and how the ball, messages and
 * events follow. Real kinds such as Maul and Ruck serve where their own limits matter; the rest
 * use LaidOutBreakdown, whose places follow a formula, so that expected positions can be worked
 * out by hand. A typical test allocates players, sets them down with Place and calls Update, which
 * reaches CheckPlayerDistances through the overridden ResolveBreakdown. It then reads back
 * indices, positions or flags.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Breakdowns;

/// <summary>A breakdown kind with places laid out by the test: (0, -1), (1, -2), (-1, -3) ... in the side's own frame.</summary>
internal sealed class LaidOutBreakdown : DerirIvav.Breakdown
{
    /// <summary>
    /// Bundles what the overridden properties answer, so that one assignment hands it all over.
    /// Count is the number of places on each side, the same with and without possession.
    /// </summary>
    private readonly record struct Kind(int Count, bool PreventsEntry, bool Reserve, bool Preserve);

    // The base constructor already reads the kind's flags and places, so they come in before it runs.
    [ThreadStatic] private static Kind s_next;
    /// <summary>
    /// C# runs a derived class's field initializers before the base constructor. Copying the
    /// settings here, and not in the constructor body, is what lets the overridden properties
    /// answer correctly while the base is still being built.
    /// </summary>
    private readonly Kind _kind = s_next;
    /// <summary>
    /// Goes up once per ResolveBreakdown call, so a test can tell whether Update got that far.
    /// </summary>
    public int Resolutions;

    private LaidOutBreakdown(Match match, Vector2 position) : base(match, position)
    {
    }

    /// <summary>
    /// Sets s_next and constructs straight after, on the same thread; the two steps must stay
    /// together and in this order. The value is left behind in s_next, so an instance built any
    /// other way would pick up the settings of the last call.
    /// </summary>
    public static LaidOutBreakdown Create(Match match, Vector2 position, int count = 3, bool preventsEntry = false,
        bool reserve = false, bool preserve = false)
    {
        s_next = new Kind(count, preventsEntry, reserve, preserve);
        return new LaidOutBreakdown(match, position);
    }

    public override bool WinningPreventsEntry => _kind.PreventsEntry;
    public override bool ReserveFixedPlayerEntryPoint => _kind.Reserve;
    public override bool PreserveEntryOrder => _kind.Preserve;
    public override EntryPoint[] PossessionEntryPoints => Layout(_kind.Count);
    public override EntryPoint[] NonPossessionEntryPoints => Layout(_kind.Count);

    private static EntryPoint[] Layout(int count)
    {
        var points = new EntryPoint[count];
        // Sideways offsets alternate and grow by half a metre while each place lies one metre
        // further back: index 0 gives (0, -1), index 1 (0.5, -2), index 2 (-1, -3). The expected
        // positions in the tests are these values added to the breakdown's position.
        for (int i = 0; i < count; i++) points[i] = new EntryPoint(new Vector2(i % 2 == 0 ? -0.5f * i : 0.5f * i, -(i + 1)), new Vector2(0f, 1f));
        return points;
    }

    protected override void ResolveBreakdown(float deltaTime)
    {
        // Counted before the distance checks. Without the CheckPlayerDistances call after it,
        // Update would not give arriving players their places in these tests.
        Resolutions++;
        CheckPlayerDistances();
    }
}

public class BreakdownBaseTests
{
    /// <summary>
    /// Ten metres up the pitch rather than at the origin, so an expected position that left out the
    /// breakdown's own position would not match.
    /// </summary>
    private static readonly Vector2 s_at = new(0f, 10f);

    private static MatchFixture NewMatch()
    {
        var f = new MatchFixture(playersPerTeam: 7);
        f.Match.PossessionTeam = f.Home;
        return f;
    }

    /// <summary>
    /// The pitch is flat: the second pitch coordinate becomes Z, and the height is set to zero.
    /// </summary>
    private static void Place(Player player, Vector2 pitchPosition) =>
        player.Transform.LocalPosition = new Vector3(pitchPosition.X, 0f, pitchPosition.Y);

    [Fact]
    public void AWonRuckRefusesEveryAllocationButAWonMaulScrumLineoutOrPlayTheBallAccepts()
    {
        using var f = NewMatch();
        // The ruck is won before anybody joins, so the win is what the three refusals below have
        // in common, whichever way of joining is tried and whichever side the player is on.
        var ruck = new Ruck(f.Match) { WinningTeam = f.Home };
        Assert.False(ruck.AllocatePlayerToBreakdown(f.HomePlayer(0)));
        Assert.False(ruck.AllocateHalfBack(f.HomePlayer(1)));
        Assert.False(ruck.AllocateFixedPlayerToBreakdown(f.AwayPlayer(0)));
        Assert.False(ruck.IsPlayerInvolvedInBreakdown(f.HomePlayer(0)));

        DerirIvav.Breakdown[] others =
        [
            new Maul(f.Match), new Scrum(f.Match, s_at), new Lineout(f.Match, s_at), new PlayTheBall(f.Match, s_at),
        ];
        // The same player joins all four in turn, which also shows that being allocated to one
        // breakdown does not bar him from another.
        foreach (var breakdown in others)
        {
            breakdown.WinningTeam = f.Home;
            Assert.True(breakdown.AllocatePlayerToBreakdown(f.HomePlayer(0)), breakdown.GetType().Name);
            Assert.True(breakdown.IsPlayerInvolvedInBreakdown(f.HomePlayer(0)));
        }
        // Nothing sets the losing side; it follows from the winner as the other team.
        Assert.Equal(f.Away, others[0].LosingTeam);
    }

    [Fact]
    public void AllocationsWithoutAPlayerOrTeamAreRefused()
    {
        using var f = NewMatch();
        var maul = new Maul(f.Match);
        Assert.False(maul.AllocatePlayerToBreakdown(null));
        Assert.False(maul.AllocateHalfBack(null));
        Assert.False(maul.AllocateFixedPlayerToBreakdown(null));
        // The cast picks the overload that takes a team; a bare null would not say which one is
        // meant.
        Assert.Null(maul.GetBreakdownTeam((Team?)null));
        Assert.False(maul.IsFull(null));
        // An index of -1 means that the player holds no place, and a null player gets the same
        // answer.
        Assert.Equal(-1, maul.GetPlayerIndex(null));
        Assert.Null(maul.GetAllocatedPlayer(f.Home, 0));
    }

    [Fact]
    public void AMaulSideKeepsAPlaceForItsFixedPlayerUntilHeArrives()
    {
        using var f = NewMatch();
        var maul = new Maul(f.Match);
        Assert.True(maul.AllocateHalfBack(f.HomePlayer(0)));
        Assert.False(maul.AllocateHalfBack(f.HomePlayer(1)));
        for (int i = 1; i <= 4; i++) Assert.True(maul.AllocatePlayerToBreakdown(f.HomePlayer(i)));
        // Five places, half-back included: the fifth ordinary player would take the fixed player's place.
        Assert.False(maul.AllocatePlayerToBreakdown(f.HomePlayer(5)));

        // Refusing an ordinary player and being full are separate answers. The half-back and four
        // others are in and a fifth has just been turned away, yet the side is not full until its
        // fixed player has come.
        Assert.False(maul.IsFull(f.Home));

        // The fixed player is never refused for room; once he is in, the room is the places plus one.
        Assert.True(maul.AllocateFixedPlayerToBreakdown(f.HomePlayer(6)));
        // A side has one fixed player, so a second is refused in that role, and the next line
        // shows that he cannot come in as an ordinary player either.
        Assert.False(maul.AllocateFixedPlayerToBreakdown(f.HomePlayer(5)));
        Assert.False(maul.AllocatePlayerToBreakdown(f.HomePlayer(5)));
        Assert.True(maul.IsFull(f.Home));
        // The other side keeps no half-back yet: four places, one of them kept.
        for (int i = 0; i < 4; i++) Assert.True(maul.AllocatePlayerToBreakdown(f.AwayPlayer(i)));
        Assert.False(maul.AllocatePlayerToBreakdown(f.AwayPlayer(4)));

        // The fixed player takes the reserved first place; everybody else searches from the second.
        maul.EnsureEngagingPlayer(f.HomePlayer(1));
        // Player 1 engaged before player 6 and still ends up with index 1, so the first place was
        // held back and not handed out in order of engagement.
        maul.EnsureEngagingPlayer(f.HomePlayer(6));
        Assert.Equal(1, maul.GetPlayerIndex(f.HomePlayer(1)));
        Assert.Equal(0, maul.GetPlayerIndex(f.HomePlayer(6)));
    }

    [Fact]
    public void IsFullCountsTheHalfBackAndTestsEquality()
    {
        using var f = NewMatch();
        // With three places, three players make the side full, a fourth is still let in and a
        // fifth is refused. Callers must therefore not read a false IsFull as room for one more.
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at, count: 3);
        for (int i = 0; i < 3; i++) breakdown.AllocatePlayerToBreakdown(f.HomePlayer(i));
        Assert.True(breakdown.IsFull(f.Home));
        // Room for one more than the places, but then the side no longer counts as full.
        Assert.True(breakdown.AllocatePlayerToBreakdown(f.HomePlayer(3)));
        Assert.False(breakdown.AllocatePlayerToBreakdown(f.HomePlayer(4)));
        Assert.False(breakdown.IsFull(f.Home));

        // A half-back raises the number needed to four: with two others the side is one short, and
        // the third ordinary player fills it.
        Assert.True(breakdown.AllocateHalfBack(f.AwayPlayer(0)));
        for (int i = 1; i <= 2; i++) breakdown.AllocatePlayerToBreakdown(f.AwayPlayer(i));
        Assert.False(breakdown.IsFull(f.Away));
        breakdown.AllocatePlayerToBreakdown(f.AwayPlayer(3));
        Assert.True(breakdown.IsFull(f.Away));
    }

    [Fact]
    public void WithPreservedOrderAPlayerCanOnlyTakeThePlaceOfHisAllocationIndex()
    {
        using var f = NewMatch();
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at, count: 3, preserve: true);
        var (a, b, c, d) = (f.HomePlayer(0), f.HomePlayer(1), f.HomePlayer(2), f.HomePlayer(3));
        foreach (var p in new[] { a, b, c }) breakdown.AllocatePlayerToBreakdown(p);
        // c engages first but was allocated third, so he gets index 2 and not the first free
        // place.
        breakdown.EnsureEngagingPlayer(c);
        Assert.Equal(2, breakdown.GetPlayerIndex(c));

        // Before he has a place, a preserved-order player already stands at the place of his index.
        Assert.Equal(s_at + new Vector2(0.5f, -2f), breakdown.GetPlayerPosition(b));
        Assert.Equal(new Vector2(0f, 1f), breakdown.GetPlayerFacing(b));

        // a leaves; d becomes the third allocated player and finds place 2 taken.
        breakdown.DisengageAndRemovePlayer(a);
        // The order is now b, c, d, which gives d index 2, where c still sits. Places 0 and 1 are
        // empty, but d is not moved to them and stays without a place.
        breakdown.AllocatePlayerToBreakdown(d);
        breakdown.EnsureEngagingPlayer(d);
        Assert.Equal(-1, breakdown.GetPlayerIndex(d));
        // Still placed by his allocation index.
        Assert.Equal(s_at + new Vector2(-1f, -3f), breakdown.GetPlayerPosition(d));
    }

    [Fact]
    public void PlacesAreOfferedOnceOnArrivalWithinTheFarDistanceOfTheFirstPlace()
    {
        using var f = NewMatch();
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at, count: 2);
        var (a, b, c) = (f.HomePlayer(0), f.HomePlayer(1), f.HomePlayer(2));
        foreach (var p in new[] { a, b, c }) breakdown.AllocatePlayerToBreakdown(p);
        var firstPlace = s_at + new Vector2(0f, -1f);
        Place(a, firstPlace + new Vector2(3.4f, 0f));
        Place(b, firstPlace + new Vector2(0f, -3.4f));
        // Within 3.5 m of his own place (0.5, -2) but not of the first place.
        Place(c, s_at + new Vector2(0.5f, -2f) + new Vector2(3.2f, 0f));

        breakdown.Update(0.1f);
        Assert.Equal((0, 1, -1), (breakdown.GetPlayerIndex(a), breakdown.GetPlayerIndex(b), breakdown.GetPlayerIndex(c)));
        Assert.Equal(2, breakdown.GetBreakdownTeam(f.Home)!.FarPlayerCount);
        // Coming within the far distance is not enough to engage the breakdown; that takes a
        // player who is near.
        Assert.False(breakdown.BreakdownEngaged);

        // c arrives when both places are taken; a place that frees later is not offered to him by the checks.
        Place(c, firstPlace);
        breakdown.Update(0.1f);
        // Empties the place b was given, so that the next Update has a free one it could offer.
        breakdown.GetEntryPoint(f.Home, 1)!.Player = null;
        breakdown.Update(0.1f);
        Assert.Equal(-1, breakdown.GetPlayerIndex(c));
        // Asking for a place directly does not depend on the moment of arrival, so c now gets the
        // freed one.
        breakdown.EnsureEngagingPlayer(c);
        Assert.Equal(1, breakdown.GetPlayerIndex(c));
        // c stands about 1.12 m from place 1, further than the 0.71 m at which the next test still
        // finds a player not near. It is the direct call that makes him near, not his distance.
        Assert.True(breakdown.IsPlayerNear(c));
        Assert.True(breakdown.BreakdownEngaged);
        Assert.Equal(c, breakdown.GetFirstNearPlayer(f.Home));
    }

    [Fact]
    public void PlayersBecomeNearAtTheirOwnPlaceAndCannotThenBeRemoved()
    {
        using var f = NewMatch();
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at, count: 2);
        var (a, b) = (f.HomePlayer(0), f.HomePlayer(1));
        breakdown.AllocatePlayerToBreakdown(a);
        breakdown.AllocatePlayerToBreakdown(b);
        Place(a, s_at + new Vector2(0f, -1f));
        // b gets place 1 at (0.5, -2), so standing at (0, -1.5) leaves him about 0.71 m short of
        // it: far enough in to hold the place, but not near.
        Place(b, s_at + new Vector2(0f, -1.5f));
        breakdown.Update(0.1f);
        Assert.True(breakdown.IsPlayerNear(a));
        Assert.False(breakdown.IsPlayerNear(b));

        breakdown.DisengageAndRemovePlayer(a);
        breakdown.DisengageAndRemovePlayer(b);
        Assert.True(breakdown.IsPlayerInvolvedInBreakdown(a));
        Assert.False(breakdown.IsPlayerInvolvedInBreakdown(b));
        // The place he held stays his.
        Assert.Equal(1, breakdown.GetPlayerIndex(b));
    }

    [Fact]
    public void SidesMirrorThePlacesByHeadingAndTheOffsideLinesSitAtTheHindLegs()
    {
        using var f = NewMatch();
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at, count: 3);
        // With no place taken there are no hind legs to measure from, so the line runs through the
        // breakdown itself.
        Assert.Equal(s_at.Y, breakdown.GetOffsideLine(f.Home));

        var home = f.HomePlayer(0);
        var away = f.AwayPlayer(0);
        var awayHalfBack = f.AwayPlayer(1);
        breakdown.AllocatePlayerToBreakdown(home);
        breakdown.AllocatePlayerToBreakdown(away);
        breakdown.AllocateHalfBack(awayHalfBack);
        // Fills the hindmost place by hand, since EnsureEngagingPlayer would have given him the
        // first one.
        breakdown.GetEntryPoint(f.Home, 2)!.Player = home;
        breakdown.EnsureEngagingPlayer(away);

        // The line follows the hindmost place that is taken: 10 - 3 = 7 for the home side, and 10
        // + 1 = 11 for the away side, whose only bound player is in the first place.
        Assert.Equal(s_at.Y - 3f, breakdown.GetOffsideLine(f.Home));
        Assert.Equal(s_at.Y + 1f, breakdown.GetOffsideLine(f.Away));
        Assert.Equal(s_at + new Vector2(-1f, -3f), breakdown.GetPlayerPosition(home));
        // The other side is turned round and interlocks 0.2 m to the side.
        Assert.Equal(s_at + new Vector2(-0.2f, 1f), breakdown.GetPlayerPosition(away));
        Assert.Equal(new Vector2(0f, -1f), breakdown.GetPlayerFacing(away));
        // The half-back stands the hind-leg offset behind his last bound player.
        Assert.Equal(s_at + new Vector2(-0.2f, 1.7f), breakdown.GetPlayerPosition(awayHalfBack));
        Assert.Equal(new Vector2(0f, -1f), breakdown.GetPlayerFacing(awayHalfBack));
    }

    [Fact]
    public void TheOffsideLineStaysOnThePitch()
    {
        using var f = NewMatch();
        var breakdown = LaidOutBreakdown.Create(f.Match, new Vector2(0f, 49.5f), count: 3);
        breakdown.AllocatePlayerToBreakdown(f.AwayPlayer(0));
        breakdown.AllocatePlayerToBreakdown(f.AwayPlayer(1));
        // The third place of the away side lies at 49.5 + 3 = 52.5, so without a limit the line
        // would be there and not at the try line.
        breakdown.GetEntryPoint(f.Away, 2)!.Player = f.AwayPlayer(1);
        Assert.Equal(MatchFixture.kTryLine, breakdown.GetOffsideLine(f.Away));
        Assert.Equal(49.5f, breakdown.GetOffsideLine(f.Home));
    }

    [Fact]
    public void APinnedBallFollowsTheBreakdownUntilSomebodyPicksItUp()
    {
        using var f = NewMatch();
        f.Match.TransitionToState(Match.MatchState.Ruck, true);
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at);
        // Pinning also moves the ball to the breakdown's position, with the second pitch
        // coordinate as Z.
        breakdown.FreezeBallWithBreakdown();
        Assert.Equal(DerirIvav.Ball.Mode.Frozen, f.Ball.BallMode);
        Assert.Equal(new Vector3(0f, 0f, 10f), f.Ball.Position);

        breakdown.CurrentPosition = new Vector2(1f, 12f);
        breakdown.Update(0.1f);
        Assert.Equal(new Vector3(1f, 0f, 12f), f.Ball.Position);

        f.GiveBall(f.HomePlayer(0));
        // This Update runs while the ball is carried. After it the breakdown no longer owns the
        // ball, so the loose ball stays at (5, 0, 5) although the breakdown moves on and updates
        // again.
        breakdown.Update(0.1f);
        f.HomePlayer(0).PlayerPossession!.DepossessBall();
        f.Ball.Position = new Vector3(5f, 0f, 5f);
        breakdown.CurrentPosition = new Vector2(2f, 14f);
        breakdown.Update(0.1f);
        Assert.Equal(new Vector3(5f, 0f, 5f), f.Ball.Position);
    }

    [Fact]
    public void ElapsedTimeRunsOnlyWhileActiveAndEveryUpdateResolves()
    {
        using var f = NewMatch();
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at);
        // These 0.5 seconds pass while the breakdown is inactive, so they count as a resolution
        // but not as time: the total is 0.25 and not 0.75.
        breakdown.Update(0.5f);
        breakdown.Active = true;
        breakdown.Update(0.25f);
        Assert.Equal(0.25f, breakdown.ElapsedTime);
        Assert.Equal(2, breakdown.Resolutions);
    }

    [Fact]
    public void MessagesGoToAsManyAllocatedPlayersAsHaveComeFar()
    {
        using var f = NewMatch();
        var breakdown = LaidOutBreakdown.Create(f.Match, s_at, count: 3);
        var heard = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each listener keeps its own player; the message
            // text is ignored and only the hearer's name is noted.
            var player = f.HomePlayer(i);
            player.OnPlayerMessage.AddListener(m => heard.Add(player.GameObject.Name));
        }
        breakdown.AllocateHalfBack(f.HomePlayer(0));
        breakdown.AllocatePlayerToBreakdown(f.HomePlayer(1));
        breakdown.AllocatePlayerToBreakdown(f.HomePlayer(2));
        foreach (var p in f.Home.Players) Place(p, new Vector2(30f, -40f));

        breakdown.InvokeMessageOnPlayers(f.Home, "RuckWinPlayer", includeHalfBack: true);
        Assert.Empty(heard);

        // Two have come far (whoever they are), so the first two allocated hear it; the half-back only when asked.
        Place(f.HomePlayer(2), s_at);
        Place(f.HomePlayer(1), s_at);
        // A zero time step still runs the distance checks, which bring the far count to two.
        breakdown.Update(0f);
        breakdown.InvokeMessageOnPlayers(f.Home, "RuckWinPlayer", includeHalfBack: false);
        // The count of two covers the half-back and player 1, the first two in allocation order.
        // Leaving out the half-back does not move the window on, so player 2 hears nothing
        // although he has arrived.
        Assert.Equal([f.HomePlayer(1).GameObject.Name], heard);
        heard.Clear();
        breakdown.InvokeMessageOnPlayers(f.Home, "RuckWinPlayer", includeHalfBack: true);
        Assert.Equal([f.HomePlayer(0).GameObject.Name, f.HomePlayer(1).GameObject.Name], heard);
    }

    [Fact]
    public void AGrabbedCarrierOrHisGrabberBecomesTheFixedPlayer()
    {
        using var rig = new Gainline.Game.Tests.PlayerActions.ActionRig(playersPerTeam: 3);
        var carrier = rig.Home(0);
        var grabbed = carrier.PlayerStateManager!.GetAction<PlayerAction>(DerirIvav.Breakdown.kStandingTackledGrabbedActionName)!;
        // The grab must be running before the allocation, because the ordinary allocation call is
        // where the maul makes a grabbed player its fixed one.
        grabbed.BeginAction();
        var maul = new Maul(rig.Match);
        Assert.True(maul.AllocatePlayerToBreakdown(carrier));
        Assert.Same(carrier, maul.GetBreakdownTeam(rig.Fixture.Home)!.FixedPlayer);
        // A second grappler finds the fixed place taken and joins as an ordinary player.
        rig.Home(1).PlayerStateManager!.GetAction<PlayerAction>(DerirIvav.Breakdown.kStandingTackledGrabbedActionName)!.BeginAction();
        Assert.True(maul.AllocatePlayerToBreakdown(rig.Home(1)));
        Assert.Same(carrier, maul.GetBreakdownTeam(rig.Fixture.Home)!.FixedPlayer);
        // The fixed player is also in the side's list, so he and the second grappler make two.
        Assert.Equal(2, maul.GetBreakdownTeam(rig.Fixture.Home)!.Players.Count);
    }

    [Fact]
    public void EngagedPlayersEachGetTheirOwnCopyOfAnEventAimedAtTheirPlaceAndPushWithTheirWeight()
    {
        using var rig = new Gainline.Game.Tests.PlayerActions.ActionRig(playersPerTeam: 2, withLogicTree: true);
        var breakdown = LaidOutBreakdown.Create(rig.Match, s_at, count: 2);
        var (home, carrier, away) = (rig.Home(0), rig.Home(1), rig.Away(0));
        foreach (var p in new[] { home, carrier, away }) breakdown.AllocatePlayerToBreakdown(p);
        // Events go to engaged players, so everybody needs a place before the event is fired.
        foreach (var p in new[] { home, carrier, away }) breakdown.EnsureEngagingPlayer(p);
        rig.Fixture.GiveBall(carrier);

        var template = new BaseEvent { EventName = "BeginLineout" };
        breakdown.FireEventOnEngagers(template);
        var homeEvent = home.PlayerAI!.GetCurrentEventData()!;
        var awayEvent = away.PlayerAI!.GetCurrentEventData()!;
        Assert.NotSame(template, homeEvent);
        Assert.NotSame(homeEvent, awayEvent);
        Assert.Equal("BeginLineout", awayEvent.EventName);
        // Each copy carries the position and facing of its receiver's place. With one shared event
        // the last player's values would overwrite the others', and the template would not keep
        // its null position.
        Assert.Equal(breakdown.GetPlayerPosition(home), homeEvent.ReferencePosition);
        Assert.Equal(breakdown.GetPlayerFacing(away), awayEvent.ReferenceDirection);
        Assert.Null(template.ReferencePosition);

        // The ball carrier pushes nothing.
        Assert.Equal(home.PlayerStats!.CurrentWeightPower, breakdown.GetBreakdownTeam(rig.Fixture.Home)!.TeamPower, 3);
        // Guards the comparison above, which would also hold if both the weight and the team's
        // power were zero.
        Assert.True(breakdown.GetBreakdownTeam(rig.Fixture.Home)!.TeamPower > 0f);
    }
}
