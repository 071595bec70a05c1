using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class SteeringTaskTests
{
    private static void Place(Player player, float x, float y) => player.Transform.LocalPosition = new Vector3(x, 0f, y);

    private static void Resample(MatchFixture f)
    {
        foreach (var team in new[] { f.Home, f.Away })
        {
            foreach (var p in team.ActivePlayerList) p.PlayerBlackboard?.Resample();
            team.ActiveBlackboard!.Resample();
        }
    }

    private static GetPlayerAvoidanceVector Avoid(Player player, float range = 10f)
    {
        var task = new GetPlayerAvoidanceVector
        {
            Player = player,
            Intensity = 1f,
            LookaheadTime = 0f,
            Range = range,
        };
        task.OnStart();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
        return task;
    }

    [Fact]
    public void NoOpponentNearTheBallRunsStraightAheadWithNoThreat()
    {
        using var f = new MatchFixture();
        Place(f.HomePlayer(), 0f, 0f);
        f.PlaceBall(Vector2.Zero);
        for (int i = 0; i < 3; i++) Place(f.AwayPlayer(i), 0f, 30f + i);
        Resample(f);
        var task = Avoid(f.HomePlayer());
        Assert.Equal(new Vector2(0f, 4f), task.AvoidanceVector.Value);
        Assert.Equal(0f, task.Threat.Value);
        Assert.Equal(0f, task.AnyThreat.Value);
        Assert.Equal(0f, task.ThreatHighestIndividual.Value);
    }

    [Theory]
    [InlineData(0.5f, true)]   // inside the look-behind distance
    [InlineData(2f, false)]    // behind: only counts towards any threat
    public void AnOpponentBehindIsAThreatOnlyWithinTheLookBehindDistance(float behind, bool threat)
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        Place(f.HomePlayer(), 0f, 0f);
        f.PlaceBall(Vector2.Zero);
        Place(f.AwayPlayer(), 0f, -behind);
        Resample(f);
        var task = Avoid(f.HomePlayer());
        Assert.True(task.AnyThreat.Value > 0f);
        Assert.Equal(threat, task.Threat.Value > 0f);
        Assert.Equal(threat ? 1 : 0, task.ThreatCount);
    }

    [Fact]
    public void AnOpponentAheadLeftSendsTheRunRight()
    {
        using var f = new MatchFixture(playersPerTeam: 1);
        Place(f.HomePlayer(), 0f, 0f);
        f.PlaceBall(Vector2.Zero);
        Place(f.AwayPlayer(), -1f, 3f);
        Resample(f);
        var home = Avoid(f.HomePlayer());
        Assert.True(home.AvoidanceVector.Value.X > 0f);
        Assert.True(home.AvoidanceVector.Value.Y > 0f);
        Assert.InRange(home.AvoidanceVector.Value.Length(), 3.99f, 4.01f);
        Assert.True(home.ThreatDirectlyAhead.Value > 0f);
    }

    [Fact]
    public void TiesKeepTheStraighterPositiveRunAndTheSixteenthThreatIsNotStored()
    {
        var task = new GetPlayerAvoidanceVector();
        Assert.Equal(0f, task.FindBestAngle(1f)); // nothing stored: every candidate costs 0, the first stays

        using var f = new MatchFixture(playersPerTeam: 16);
        Place(f.HomePlayer(), 0f, 0f);
        f.PlaceBall(Vector2.Zero);
        for (int i = 0; i < 16; i++) Place(f.AwayPlayer(i), 0f, 1f + i * 0.1f);
        Resample(f);
        var avoid = Avoid(f.HomePlayer(), 20f);
        Assert.Equal(GetPlayerAvoidanceVector.kMaximumThreats, avoid.ThreatCount);
        float stored = 0f;
        for (int i = 0; i < avoid.ThreatCount; i++) stored += avoid.CurrentThreats[i].ThreatLevel;
        Assert.True(avoid.Threat.Value > stored + 1e-4f);
        // Threats dead ahead are mirrored: both sides cost the same, so the positive side is kept.
        Assert.True(avoid.AvoidanceVector.Value.X > 0f);
    }

    [Fact]
    public void TryVectorAimsAtTheDeadBallLineOrTheMiddleOfTheInGoal()
    {
        using var f = new MatchFixture(withBallAreas: true, equipPlayer: p => p.GameObject.AddComponent<PitchAreaTriggers>());
        f.Pitch.DeadLineOffset = 60f;
        var player = f.HomePlayer();
        player.PitchAreaTriggers ??= player.GetComponent<PitchAreaTriggers>();
        Place(player, 10f, 20f);
        var task = new GetTryVector { Player = player };
        task.OnStart();
        task.OnUpdate();
        Assert.Equal(new Vector2(0f, 40f), task.Result.Value);

        player.PitchAreaTriggers!.EnterLocation(PitchLocation.InGoal, false);
        Place(player, 10f, 52f);
        task.OnStart();
        task.OnUpdate();
        Assert.Equal(new Vector2(-10f, 3f), task.Result.Value);
    }

    [Fact]
    public void WaypointsWithAnEmptyListHeadForTheReferencePointAndNeverComplete()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: Equip);
        var player = f.HomePlayer();
        Place(player, 0f, 0f);
        var task = new GoToLocationViaWaypoints
        {
            Player = player,
            MovementController = player.GetComponent<PlayerMovementController>(),
            CompleteInRange = true,
            Range = 5f,
            Event = new MoveViaWaypointsEvent { ReferencePosition = new Vector2(0f, 1f), WayPoints = [] },
        };
        task.OnStart();
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.Equal(new Vector2(0f, 1f), player.GetComponent<PlayerMovementController>()!.TargetPosition);

        task.Event.Value = new MoveViaWaypointsEvent
        {
            ReferencePosition = new Vector2(0f, 1f),
            WayPoints = [new Vector2(0f, 0.5f), new Vector2(3f, 3f)],
            HasFinalFacingDirection = true,
            FinalFacingDirection = new Vector2(1f, 0f),
        };
        task.Range = 1f;
        task.WaypointRange = 1f;
        task.OnStart();
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.Equal(1, task.CurrentWayPoint);
        Place(player, 3f, 2.5f);
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
    }

    [Fact]
    public void SupportMeasuresTheAwayPlayersDistanceOnTheAbsolutePitch()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: Equip);
        var player = f.AwayPlayer();
        var controller = player.GetComponent<PlayerMovementController>()!;
        f.PlaceBall(new Vector2(5f, 10f));
        Place(player, 5f, 11f); // a metre from the ball; its relative position is (-5, -11), far from it
        var task = new SupportPlayer
        {
            Player = player,
            MovementController = controller,
            Event = new BaseEvent { ReferenceBall = f.Ball },
            Range = 0.5f,
        };
        task.OnStart();
        Assert.Equal(TreeStatus.Running, task.OnUpdate());
        Assert.Equal(task.SlowRangeThreshold, controller.SlowFactor);

        f.PlaceBall(new Vector2(40f, 10f));
        task.OnUpdate();
        Assert.Equal(34f, controller.TargetPosition.X); // kept a metre inside touch
    }

    // Ended on a fixed time, a support role was given again a moment later, and he turned for his place in between.
    // It lasts its least time, then while its carrier holds the ball in open play, up to its cap.
    [Theory]
    [InlineData(0.5f, false, 1f)]   // passed on early: the least time
    [InlineData(2f, false, 2f)]     // passed on later: then
    [InlineData(2f, true, 2f)]      // tackled into a ruck: then
    [InlineData(9f, false, 3f)]     // held on: the cap
    public void ASupportRoleLastsWhileItsCarrierHoldsTheBall(float endsAt, bool ruck, float expected)
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        f.Match.TransitionToState(DerirIvav.Match.MatchState.OpenPlay, true);
        var carrier = f.HomePlayer();
        f.GiveBall(carrier);
        var task = new WaitWhileCarrierHolds
        {
            Event = new BaseEvent { ReferenceBall = f.Ball, ReferencePlayer = carrier },
            MinimumDuration = 1f,
            MaximumDuration = 3f,
        };
        task.OnStart();
        float t = 0f;
        while (task.OnUpdate() == TreeStatus.Running && t < 10f)
        {
            t += Time.DeltaTime;
            if (MathF.Abs(t - endsAt) > Time.DeltaTime / 2f) continue;
            if (ruck) f.Match.TransitionToState(DerirIvav.Match.MatchState.Ruck, true);
            else f.GiveBall(f.HomePlayer(1));
        }
        Assert.InRange(t, expected - 2f * Time.DeltaTime, expected + 2f * Time.DeltaTime);
    }

    // In open play the flag flickers as a carrier jinks level with a team-mate: turned for the try line on every
    // flicker and back, he ran loops. At a breakdown the flag holds, and he goes back at once. The flag's time on an
    // earlier run of the task is no time it has held now.
    [Theory]
    [InlineData(DerirIvav.Match.MatchState.OpenPlay, 0.3f, false, 0f)]
    [InlineData(DerirIvav.Match.MatchState.OpenPlay, 0.6f, true, 0f)]
    [InlineData(DerirIvav.Match.MatchState.Ruck, 0f, true, 0f)]
    [InlineData(DerirIvav.Match.MatchState.OpenPlay, 0.2f, false, 0.4f)]
    public void FollowFormationSendsAnOffsidePlayerBehindHisOwnTryLineOnceTheFlagHolds(DerirIvav.Match.MatchState state, float offsideFor,
        bool behindTheLine, float earlierRun)
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: Equip);
        f.Match.TransitionToState(state, true);
        Assert.Equal(state, f.Match.State);
        var player = f.AwayPlayer();
        var controller = player.GetComponent<PlayerMovementController>()!;
        player.PlayerAI!.FormationPosition = new Vector2(3f, 10f);
        var task = new FollowFormation { Player = player, MovementController = controller, Range = 1f };
        task.OnAwake();
        if (earlierRun > 0f)
        {
            task.OnStart();
            player.Onside = false;
            for (float t = 0f; t < earlierRun; t += Time.DeltaTime) task.OnUpdate();
            // Put onside and flagged again while the task is not running.
            task.OnEnd();
        }
        task.OnStart();
        task.OnUpdate();
        player.Onside = false;
        task.OnUpdate();
        for (float t = Time.DeltaTime; t < offsideFor - 1e-4f; t += Time.DeltaTime) task.OnUpdate();
        Assert.Equal(behindTheLine ? new Vector2(-3f, 51f) : new Vector2(-3f, -10f), controller.TargetPosition);
        player.Onside = true;
        task.OnUpdate();
        Assert.Equal(new Vector2(-3f, -10f), controller.TargetPosition);
    }

    // His tree breaks off a chase or a support run, often to take it up again a moment later: turned for his place at
    // once, he ran back and forth in loops. He eases from the run onto the place.
    [Fact]
    public void FollowFormationTakenUpOnTheRunEasesOntoThePlace()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: Equip);
        f.Match.TransitionToState(DerirIvav.Match.MatchState.OpenPlay, true);
        var player = f.HomePlayer();
        var controller = player.GetComponent<PlayerMovementController>()!;
        float h = player.Team!.TeamHeading.Y;
        player.PlayerAI!.FormationPosition = new Vector2(-6f, 0f);
        Place(player, 0f, 0f);
        // Running across, away from his place.
        player.PlayerMotion!.CurrentPitchVelocity = new Vector2(6f * h, 0f);
        var task = new FollowFormation { Player = player, MovementController = controller, Range = 1f, Urgency = 0.85f, FacingUrgency = 0.9f };
        task.OnAwake();
        task.OnStart();
        task.OnUpdate();
        Assert.True(controller.TargetPosition.X * h > 3f, $"target {controller.TargetPosition}");
        for (float t = Time.DeltaTime; t < FollowFormation.kEaseInTime + 1e-4f; t += Time.DeltaTime) task.OnUpdate();
        Assert.True(Vector2.Distance(controller.TargetPosition, new Vector2(-6f * h, 0f)) < 0.5f, $"target {controller.TargetPosition}");

        // Taken up standing, he makes for the place at once.
        player.PlayerMotion.CurrentPitchVelocity = Vector2.Zero;
        task.OnEnd();
        task.OnStart();
        task.OnUpdate();
        Assert.True(Vector2.Distance(controller.TargetPosition, new Vector2(-6f * h, 0f)) < 0.5f, $"target {controller.TargetPosition}");
    }

    // Chasing every shift of the place had players running small loops round it.
    [Fact]
    public void FollowFormationHoldsAPlayerOnHisPlaceWhileItWobblesAndRunsOnceItMovesOn()
    {
        using var f = new MatchFixture(playersPerTeam: 1, equipPlayer: Equip);
        f.Match.TransitionToState(DerirIvav.Match.MatchState.OpenPlay, true);
        var player = f.HomePlayer();
        var controller = player.GetComponent<PlayerMovementController>()!;
        var ai = player.PlayerAI!;
        float h = player.Team!.TeamHeading.Y;
        ai.FormationPosition = new Vector2(3f, -10f);
        Place(player, 3f * h, -10f * h);
        var task = new FollowFormation { Player = player, MovementController = controller, Range = 1f, Urgency = 0.85f, FacingUrgency = 0.9f };
        task.OnAwake();
        task.OnStart();
        Assert.True(Time.DeltaTime > 0f);
        for (int i = 0; i < 120; i++)
        {
            ai.FormationPosition = new Vector2(3f + (i % 20 < 10 ? 0.8f : -0.8f), -10f);
            task.OnUpdate();
            Assert.True(task.Settled);
            Assert.True(controller.Urgency <= FollowFormation.kSettledUrgency);
        }

        // A new slot 6 m off is smoothed in: he sets off at a jog and is at full pace within half a second.
        ai.FormationPosition = new Vector2(9f, -10f);
        for (int i = 0; i < 60 && task.Settled; i++) task.OnUpdate();
        Assert.False(task.Settled);
        for (int i = 0; i < 30 && controller.Urgency < 0.85f; i++) task.OnUpdate();
        Assert.Equal(0.85f, controller.Urgency);
    }

    // A snap of the place onto a far formation place was read as the place's speed, and the lead that keeps support
    // up with a break then threw the place many metres past it.
    [Fact]
    public void FollowFormationLeadsNoPlaceBySnapsOntoAFarPlace()
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        f.Match.TransitionToState(DerirIvav.Match.MatchState.OpenPlay, true);
        var carrier = f.HomePlayer(0);
        var player = f.HomePlayer(1);
        float h = player.Team!.TeamHeading.Y;
        f.GiveBall(carrier);
        carrier.PlayerMotion!.CurrentPitchVelocity = new Vector2(0f, 8f * h);
        var controller = player.GetComponent<PlayerMovementController>()!;
        var ai = player.PlayerAI!;
        ai.FormationPosition = new Vector2(3f, -10f);
        Place(player, 0f, -10f * h);
        var task = new FollowFormation { Player = player, MovementController = controller, Range = 1f, Urgency = 0.85f, FacingUrgency = 0.9f };
        task.OnAwake();
        task.OnStart();
        task.OnUpdate();
        ai.FormationPosition = new Vector2(12f, -10f);
        task.OnUpdate();
        Place(player, 11f * h, -10f * h);
        task.OnUpdate();
        Assert.Same(carrier, player.Team.PossessionPlayer);
        Assert.True(Vector2.Distance(controller.TargetPosition, new Vector2(12f * h, -10f * h)) < 0.5f, $"target {controller.TargetPosition}");
    }

    // A place a few metres off that swings back and forth faster than he runs (a jinking carrier, passes, new slots)
    // ran a player round loops chasing it; he settles on where it is on average, and still keeps up with a place
    // that moves steadily on.
    [Fact]
    public void FollowFormationSettlesOnAWanderingPlaceAndKeepsUpWithOneMovingOn()
    {
        using var f = new MatchFixture(playersPerTeam: 2, equipPlayer: Equip);
        f.Match.TransitionToState(DerirIvav.Match.MatchState.OpenPlay, true);
        var player = f.HomePlayer();
        var controller = player.GetComponent<PlayerMovementController>()!;
        var ai = player.PlayerAI!;
        float h = player.Team!.TeamHeading.Y;
        Place(player, 0f, 0f);
        var task = new FollowFormation { Player = player, MovementController = controller, Range = 1f, Urgency = 0.85f, FacingUrgency = 0.9f };
        task.OnAwake();
        task.OnStart();
        float dt = Time.DeltaTime, lo = float.MaxValue, hi = float.MinValue;
        // 6 m/s across 6 m and back, 4 m ahead of him.
        for (int i = 0; i < 360; i++)
        {
            float t = i * dt % 2f;
            ai.FormationPosition = new Vector2(t < 1f ? -3f + 6f * t : 9f - 6f * t, 4f);
            task.OnUpdate();
            if (i < 180) continue;
            lo = MathF.Min(lo, controller.TargetPosition.X * h);
            hi = MathF.Max(hi, controller.TargetPosition.X * h);
        }
        Assert.True(hi - lo < 3f, $"swing {hi - lo} of the place's 6");

        // The same place moving on at 5 m/s, with him on its heels and his carrier running up the pitch.
        var carrier = f.HomePlayer(1);
        f.GiveBall(carrier);
        Place(carrier, -20f * h, 0f);
        carrier.PlayerMotion!.CurrentPitchVelocity = new Vector2(0f, 6f * h);
        for (int i = 0; i < 180; i++)
        {
            ai.FormationPosition = new Vector2(3f + i * dt * 5f, 4f);
            Place(player, ai.FormationPosition.X * h - 1f * h, 4f * h);
            task.OnUpdate();
        }
        // Smoothed with no lead it would trail by more than 3 m.
        Assert.True(Vector2.Distance(controller.TargetPosition, ai.FormationPosition * h) < 1.5f, $"target {controller.TargetPosition}");
    }

    internal static void Equip(Player player)
    {
        player.GameObject.AddComponent<PlayerMotion>();
        player.GameObject.AddComponent<PlayerMovementController>();
    }
}
