/*
 * Checks how messages travel from players and teams through the match messenger, what sending
 * fills in on them, and how messages and player events are cloned. A player message goes out at
 * player level, then at match level, and is passed on to the player's team, which reaches the
 * match level again. The tests attach listeners after the fixture is live and compare the order in
 * which they were called. The second class covers the event objects given to players and the
 * breakdown range test.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchCore;

public class MatchMessengerTests
{
    /// <summary>
    /// Notes each delivery as one line of text in arrival order, from the shared bus as well as
    /// from every team's and player's own event. Comparing the whole list therefore proves both the
    /// order and that nobody else was called.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Calls = [];

        public Recorder(MatchFixture f)
        {
            var bus = f.Match.Messenger!;
            // A message sent without a player or team is still noted, with nothing after the
            // label.
            bus.OnPlayerMessage.AddListener((p, m) => Calls.Add($"bus player {p?.Name}"));
            bus.OnMatchMessage.AddListener(m => Calls.Add("bus match"));
            bus.OnTeamMessage.AddListener((t, m) => Calls.Add($"bus team {t?.Name}"));
            foreach (var team in new[] { f.Home, f.Away })
            {
                team.OnTeamMessage.AddListener(m => Calls.Add($"team {team.Name}"));
                foreach (var player in team.Players) player.OnPlayerMessage.AddListener(m => Calls.Add($"player {player.Name}"));
            }
        }
    }

    [Fact]
    public void APlayerMessageReachesEachLevelInTheFixedOrderAndTheMatchLevelTwice()
    {
        using var f = new MatchFixture();
        var calls = new Recorder(f).Calls;
        f.Match.Messenger!.InvokeMessage(f.AwayPlayer(1), new BaseMessage { MessageName = "Pass" });
        // The match level appears twice because the message is delivered once as a player message
        // and once more when it is forwarded to his team. A listener on OnMatchMessage that counts
        // things has to allow for this.
        Assert.Equal(["bus player Away 1", "bus match", "player Away 1", "bus team Away", "bus match", "team Away"], calls);
    }

    [Fact]
    public void ATeamMessageReachesTheMatchLevelOnceAndOneWithoutATeamStopsThere()
    {
        using var f = new MatchFixture();
        var calls = new Recorder(f).Calls;
        f.Home.InvokeMessage(MessageNames.RuckTurnover);
        Assert.Equal(["bus team Home", "bus match", "team Home"], calls);

        calls.Clear();
        // The casts choose the team or player overload, which a bare null could not. With no
        // target, delivery ends after the bus and match levels, and a missing player means there
        // is no team to forward to.
        f.Match.Messenger!.InvokeMessage(null as Team, new BaseMessage());
        f.Match.Messenger.InvokeMessage(null as Player, new BaseMessage());
        Assert.Equal(["bus team ", "bus match", "bus player ", "bus match"], calls);
    }

    [Fact]
    public void SendingFillsTheTeamAndTheClampedTimeButNeverOverwrites()
    {
        using var f = new MatchFixture();
        var clock = f.Match.Clock!;
        clock.BeginPeriod(Match.MatchPeriod.FirstHalf, 0);
        clock.ResumeTime();
        // Takes the clock 100 seconds past the first half's end, so that a raw time stamp (2500)
        // can be told from a clamped one (2400).
        clock.AdvanceTime(2500f, false);
        BaseMessage? heard = null;
        f.Match.Messenger!.OnPlayerMessage.AddListener((p, m) => heard = m);

        // Team and time are left unset here; sending takes the team from the player and the time
        // from the clock.
        f.HomePlayer().InvokeMessage(new BaseMessage { MessageName = "Kick", ReferencePlayer = f.HomePlayer() });
        Assert.Same(f.Home, heard!.ReferenceTeam);
        Assert.Equal(2400f, heard.MatchTime);

        // Values set by the sender win, even a team that is not the reference player's own.
        f.HomePlayer().InvokeMessage(new BaseMessage { MessageName = "Kick", ReferencePlayer = f.HomePlayer(), ReferenceTeam = f.Away, MatchTime = 12f });
        Assert.Same(f.Away, heard.ReferenceTeam);
        Assert.Equal(12f, heard.MatchTime);
    }

    [Fact]
    public void AListenerMaySendFromInsideADeliveryWhichCompletesFirst()
    {
        using var f = new MatchFixture();
        var bus = f.Match.Messenger!;
        var heard = new List<string>();
        bus.OnMatchMessage.AddListener(m =>
        {
            heard.Add(m.MessageName!);
            // The name check ends the recursion, since the inner message comes back to this same
            // listener.
            if (m.MessageName == "Outer") bus.InvokeMessage(new BaseMessage { MessageName = "Inner" });
        });
        bus.OnMatchMessage.AddListener(m => heard.Add("second " + m.MessageName));
        bus.InvokeMessage(new BaseMessage { MessageName = "Outer" });
        // The inner message is delivered to both listeners before the outer one reaches the
        // second, so a later listener can hear messages in reverse order of sending.
        Assert.Equal(["Outer", "Inner", "second Inner", "second Outer"], heard);
    }

    [Fact]
    public void TeamStatisticsFileTeamKindsOnceAndPlayerKindsOnlyForThePlayer()
    {
        using var f = new MatchFixture();
        f.HomePlayer().InvokeMessage("LineoutSuccessfulCatch");
        // Kinds are matched by exact spelling, case included, so this second message is not
        // counted and both totals stay at 1.
        f.HomePlayer().InvokeMessage("linEoutSuccessfulCatch");
        Assert.Equal(1, f.HomePlayer().PlayerStats!.GetEventCount(PlayerStatsEventType.LineoutSuccessfulCatch));
        Assert.Equal(1, f.Home.TeamStats!.GetEventCount(TeamStatsEventType.LineoutSuccessfulCatch));
        Assert.Equal(0, f.Away.TeamStats!.GetEventCount(TeamStatsEventType.LineoutSuccessfulCatch));
    }

    [Fact]
    public void ClonesKeepTheirKindAndShareReferences()
    {
        using var f = new MatchFixture();
        var original = new InfringementMessage
        {
            MessageName = MessageNames.Penalty,
            ReferencePlayer = f.HomePlayer(),
            ReferenceTeam = f.Home,
            ReferenceBall = f.Ball,
            MatchTime = 3f,
            InfringementType = "Offside",
            AwardedTeam = f.Away,
        };
        // IsType demands the exact type, so a Clone that returned a plain BaseMessage and lost the
        // derived fields would fail here.
        var copy = Assert.IsType<InfringementMessage>(original.Clone());
        Assert.NotSame(original, copy);
        Assert.Equal(("Penalty", "Offside", 3f), (copy.MessageName, copy.InfringementType, copy.MatchTime));
        Assert.Same(f.Away, copy.AwardedTeam);
        Assert.Same(f.HomePlayer(), copy.ReferencePlayer);
        Assert.Same(f.Ball, copy.ReferenceBall);

        // Cloning through the interface has to give the same derived type and values as calling
        // Clone directly.
        var knockOn = Assert.IsType<KnockOnMessage>(((ICloneable)new KnockOnMessage { KnockOnPosition = new Vector2(1f, 2f), KnockOnRealTime = 5f }).Clone());
        Assert.Equal((new Vector2(1f, 2f), 5f), (knockOn.KnockOnPosition, knockOn.KnockOnRealTime));
        Assert.True(Assert.IsType<TackleMessage>(new TackleMessage { SecondTackler = true }.Clone()).SecondTackler);
    }
}

public class PlayerEventTests
{
    [Fact]
    public void AnEventCloneCopiesEveryFieldAndSharesReferences()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("p").AddComponent<Player>();
        var template = new MoveViaWaypointsEvent
        {
            EventName = "MoveViaWaypoints",
            ReferencePlayer = player,
            ReferencePosition = new Vector2(1f, 2f),
            ReferenceTime = 0.5f,
            WayPoints = [new Vector2(3f, 4f)],
            HasFinalFacingDirection = true,
            FinalFacingDirection = Vector2.UnitY,
            Destination = DirectorPlayerDestination.AnthemLineup,
        };
        var copy = Assert.IsType<MoveViaWaypointsEvent>(template.Clone());
        Assert.NotSame(template, copy);
        // ReferenceDirection was never set, and must stay null in the copy instead of turning into
        // a zero vector.
        Assert.Equal(("MoveViaWaypoints", new Vector2(1f, 2f), 0.5f, (Vector2?)null),
            (copy.EventName, copy.ReferencePosition!.Value, copy.ReferenceTime!.Value, copy.ReferenceDirection));
        Assert.Same(player, copy.ReferencePlayer);
        // The copy is shallow: the waypoint list is the same object, so changing its contents
        // through one event changes them for the other.
        Assert.Same(template.WayPoints, copy.WayPoints);
        Assert.Equal((true, Vector2.UnitY, DirectorPlayerDestination.AnthemLineup),
            (copy.HasFinalFacingDirection, copy.FinalFacingDirection, copy.Destination));

        // Plain values are separate, and clearing one on the copy leaves the template as it was.
        copy.ReferencePosition = null;
        Assert.NotNull(template.ReferencePosition);
        Assert.True(Assert.IsType<TackleGetUpEvent>(new TackleGetUpEvent { Fast = true }.Clone()).Fast);
    }

    [Fact]
    public void AKickEventCloneKeepsItsOwnTuningValues()
    {
        var template = new KickEvent { Type = KickEvent.KickType.Box, Variant = 2, InitialPosition = Vector2.One };
        var copy = Assert.IsType<KickEvent>(template.Clone());
        Assert.Equal((KickEvent.KickType.Box, 2, Vector2.One), (copy.Type, copy.Variant, copy.InitialPosition!.Value));
        Assert.Equal(45f, copy.ProjectileAngle.Value);
        // Tuning values are objects of their own, so a shallow copy would let this change show
        // through. The copy keeps the 0 it had when it was cloned.
        template.Velocity.Value = 22f;
        Assert.Equal(0f, copy.Velocity.Value);
        Assert.NotSame(template.PitchAngle, copy.PitchAngle);
    }

    [Fact]
    public void APlayerIsInBreakdownRangeOnlyNearACurrentBreakdown()
    {
        using var f = new MatchFixture();
        var player = f.HomePlayer();
        // A 3-4-5 triangle puts the player exactly 5 metres from the pitch centre.
        player.Transform.LocalPosition = new Vector3(3f, 0f, 4f);
        // Outside a breakdown state the answer is no, however large the range.
        Assert.False(DerirIvav.TaskExtensions.IsPlayerInBreakdownRange(player, f.Match, 100f));
        f.Match.TransitionToState(Match.MatchState.Ruck, false);
        // The limit is inclusive: 5 metres is in range at 5 and out of range at 4.9.
        Assert.True(DerirIvav.TaskExtensions.IsPlayerInBreakdownRange(player, f.Match, 5f));
        Assert.False(DerirIvav.TaskExtensions.IsPlayerInBreakdownRange(player, f.Match, 4.9f));
    }
}
