/*
 * Runs the small condition and setter tasks of the player trees against a real match. Each check
 * goes through Tick, which enters a task and updates it once, and then reads the status or the
 * value stored in a slot. A test often ticks the same kind of task repeatedly while changing one
 * fact in between, so that the fact alone explains the new answer. Logged errors are gathered in a
 * list for the task that has to report a missing ball.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class PlayerConditionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the match and the error list
    /// start fresh.
    /// </summary>
    private readonly MatchFixture _match = new();
    private readonly List<string> _errors = [];

    public PlayerConditionTests() => Log.Message += OnLog;

    /// <summary>
    /// The handler comes off the log again, since the log outlives the test and would otherwise
    /// keep this instance and go on filling its list.
    /// </summary>
    public void Dispose()
    {
        Log.Message -= OnLog;
        _match.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    /// <summary>
    /// OnStart comes first, as it does when the tree enters a task. Ticking the same object twice
    /// is therefore two entries, not one long run.
    /// </summary>
    private static TreeStatus Tick(TreeTask task)
    {
        task.OnStart();
        return task.OnUpdate();
    }

    [Fact]
    public void AGonePlayerCountsAsDownedAndAsTheChaserButCannotAct()
    {
        var player = _match.HomePlayer();
        // The C# reference stays non-null after this; only the engine object is gone, which is the
        // state the tasks must recognise.
        EngineObject.DestroyImmediate(player.GameObject);
        Assert.Equal(TreeStatus.Success, Tick(new PlayerIsDowned { Player = player }));
        Assert.Equal(TreeStatus.Success, Tick(new PlayerIsPotentialChaser { Player = player }));
        Assert.Equal(TreeStatus.Failure, Tick(new PlayerCanAct { Player = player }));
        Assert.Equal(TreeStatus.Failure, Tick(new IsInPossessionOfBall { Player = player }));
        // The slot starts with the home team, so ending up null proves that the task overwrote it
        // instead of leaving it alone.
        var team = new DerirIvav.PlayerBehavior.GetTeam { Player = player, Team = _match.Home };
        Tick(team);
        Assert.Null(team.Team.Value);
    }

    [Fact]
    public void NobodyHoldingTheBallCountsAsTheHolderDownedAndTwoEmptyPlayersAreEqual()
    {
        // Three states in turn: no holder counts as downed, a holder on his feet does not, and the
        // same holder with IsDowned set does.
        Assert.Equal(TreeStatus.Success, Tick(new IsPossessionPlayerDowned { Match = _match.Match }));
        _match.GiveBall(_match.AwayPlayer());
        Assert.Equal(TreeStatus.Failure, Tick(new IsPossessionPlayerDowned { Match = _match.Match }));
        _match.AwayPlayer().PlayerAI!.IsDowned = true;
        Assert.Equal(TreeStatus.Success, Tick(new IsPossessionPlayerDowned { Match = _match.Match }));

        // With both sides empty the comparison succeeds; one player against an empty slot fails.
        Assert.Equal(TreeStatus.Success, Tick(new CompareSharedPlayer()));
        Assert.Equal(TreeStatus.Failure, Tick(new CompareSharedPlayer { Value = _match.HomePlayer() }));
    }

    [Fact]
    public void NextEventComparisonIgnoresTheMainSlot()
    {
        var player = _match.HomePlayer();
        var main = new SharedBaseEvent();
        var next = new SharedBaseEvent();
        // Main and next are separate slots. "Kick" sits in the main one first, so the lookup with
        // CurrentEvent false must fail until the next slot gets the name as well.
        TaskKit.BindSlots(player.PlayerAI!, main, next: next);
        main.Value = new BaseEvent { EventName = "Kick" };
        Assert.Equal(TreeStatus.Success, Tick(new CompareEventNameOnPlayer { Player = player, Compare = "Kick" }));
        Assert.Equal(TreeStatus.Failure, Tick(new CompareEventNameOnPlayer { Player = player, Compare = "Kick", CurrentEvent = false }));
        next.Value = new BaseEvent { EventName = "Kick" };
        Assert.Equal(TreeStatus.Success, Tick(new CompareEventNameOnPlayer { Player = player, Compare = "Kick", CurrentEvent = false }));
        Assert.Equal(TreeStatus.Success, Tick(new IsEventDefinedOnPlayer { Player = player }));
    }

    [Fact]
    public void BallModeComesFromTheEventsBallFirstAndFailsLoudlyWithNoBall()
    {
        var compare = new DerirIvav.PlayerBehavior.CompareBallMode { BallMode = Ball.Mode.Held };
        Assert.Equal(TreeStatus.Failure, Tick(compare));
        // Failure alone would look the same as a ball in another mode, so the logged error is what
        // tells the two apart.
        Assert.Contains(DerirIvav.PlayerBehavior.CompareBallMode.kNoBallError, _errors);

        _match.GiveBall(_match.HomePlayer());
        compare.Event.Value = new BaseEvent { ReferenceBall = _match.Ball };
        Assert.Equal(TreeStatus.Success, Tick(compare));
    }

    [Fact]
    public void RuckDurationIsSetOnlyDuringARuck()
    {
        var set = new SetRuckMaximumDuration { Match = _match.Match, MaximumRuckDuration = 4f };
        // Neither an empty breakdown nor a maul has a ruck duration to set, so both fail; with a
        // ruck the 4 is written to its override.
        Assert.Equal(TreeStatus.Failure, Tick(set));
        _match.Match.CurrentBreakdown = new Maul(_match.Match);
        Assert.Equal(TreeStatus.Failure, Tick(set));
        var ruck = new Ruck(_match.Match);
        _match.Match.CurrentBreakdown = ruck;
        Assert.Equal(TreeStatus.Success, Tick(set));
        Assert.Equal(4f, ruck.OverrideMaximumDuration);
    }

    [Fact]
    public void TeamPositionIsSeenFromTheTeamsAttackAndTheEventsPlaceWins()
    {
        var away = _match.AwayPlayer();
        // The away team attacks the other way, so team coordinates are turned by half: (3, 10)
        // becomes (-3, -10), and the heading (0, 1) becomes a world forward of (0, 0, -1).
        var set = new SetPosition { Player = away, Position = new Vector2(3f, 10f), Heading = new Vector2(0f, 1f), TeamPosition = true };
        Tick(set);
        Assert.Equal(new Vector2(-3f, -10f), away.PitchPosition);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), away.Transform.Forward) < 1e-4f);

        set.TeamPosition = false;
        // The event's place replaces the Position field, and with TeamPosition off it is used
        // unturned even for an away player.
        set.BaseEvent.Value = new BaseEvent { ReferencePosition = new Vector2(5f, 6f) };
        Tick(set);
        Assert.Equal(new Vector2(5f, 6f), away.PitchPosition);

        // An event without a time leaves the wait at 2, so the slot's own value acts as the
        // default; a time of 0.75 replaces it.
        var wait = new SetWaitTimeFromEventReferenceTime { Event = new BaseEvent() };
        wait.WaitTime.Value = 2f;
        Tick(wait);
        Assert.Equal(2f, wait.WaitTime.Value);
        wait.Event.Value = new BaseEvent { ReferenceTime = 0.75f };
        Tick(wait);
        Assert.Equal(0.75f, wait.WaitTime.Value);
    }

    [Fact]
    public void HeadingMultipliersFlipForTheAwayTeam()
    {
        // The factor is -1 for the away side and 1 for the home side, so (1, 2) turns into (-1,
        // -2) while the home player's 3 stays 3.
        var vector = new DerirIvav.PlayerBehavior.MultiplyByTeamHeadingVector2 { Player = _match.AwayPlayer(), Vector2 = new Vector2(1f, 2f) };
        Tick(vector);
        Assert.Equal(new Vector2(-1f, -2f), vector.StoreResult.Value);
        var number = new DerirIvav.PlayerBehavior.MultiplyByTeamHeadingFloat { Player = _match.HomePlayer(), Float = 3f };
        Tick(number);
        Assert.Equal(3f, number.StoreResult.Value);
    }
}
