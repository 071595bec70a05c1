/*
 * Checks the tasks that build events and messages and hand them to a result slot, to a player's AI
 * or to the match messenger. Every test gets its own fixture, and the constructor ties three
 * shared slots to the home player's AI so that a test can see where an event landed. Fire starts a
 * task and updates it once, which must be enough to succeed even when there is nothing to send.
 */
using DerirIvav;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class EventFiringTests : IDisposable
{
    private readonly MatchFixture _match = new();
    private readonly Player _target;
    /// <summary>
    /// These stand for the AI's current, sub and next events; the tests read them directly instead
    /// of asking the AI.
    /// </summary>
    private readonly SharedBaseEvent _main = new(), _sub = new(), _next = new();

    public EventFiringTests()
    {
        _target = _match.HomePlayer();
        // The slots must be bound before anything is fired, otherwise events would go to variables
        // the tests do not hold.
        TaskKit.BindSlots(_target.PlayerAI!, _main, _sub, _next);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no match or
    /// slot value passes from one to the next.
    /// </summary>
    public void Dispose() => _match.Dispose();

    private static void Fire(TreeTask task)
    {
        // Success is demanded on the first update: a firing task that kept running would hold up
        // the tree behind it.
        task.OnStart();
        Assert.Equal(TreeStatus.Success, task.OnUpdate());
    }

    [Fact]
    public void EachFiringGivesAFreshCloneAndKickClonesKeepTheirOwnAngles()
    {
        var task = new FireTackleEvent { Match = _match.Match };
        task.EventValues.EventName = "StandingTackle";
        task.EventValues.SecondTackler = true;
        // The task is given no player; it finds the tackle's target from whoever holds the ball,
        // which is why the away player gets it first.
        _match.GiveBall(_match.AwayPlayer());
        Fire(task);
        var first = (TackleEvent)task.ResultEvent.Value!;
        Fire(task);
        var second = (TackleEvent)task.ResultEvent.Value!;
        Assert.NotSame(first, second);
        Assert.Same(_match.AwayPlayer(), second.ReferencePlayer);
        Assert.Same(_match.Ball, second.ReferenceBall);
        Assert.True(second.SecondTackler);
        // Changing the first event must not reach the second, since an earlier receiver may still
        // hold it while the task fires again.
        first.ReferencePlayer = null;
        Assert.Same(_match.AwayPlayer(), second.ReferencePlayer);

        var kick = new KickEvent { EventName = "Kick", PitchAngle = 30f, Velocity = 20f };
        var copy = (KickEvent)kick.Clone();
        // The angle is changed inside its shared value and the velocity is assigned anew; the copy
        // keeps 30 and 20 in both cases, so it does not share those objects. The 45 is the
        // projectile angle of an event that sets none.
        kick.PitchAngle.Value = 90f;
        kick.Velocity = 5f;
        Assert.Equal(30f, copy.PitchAngle.Value);
        Assert.Equal(20f, copy.Velocity.Value);
        Assert.Equal(45f, copy.ProjectileAngle.Value);
        Assert.NotSame(kick.ProjectileAngle, copy.ProjectileAngle);
    }

    [Theory]
    [InlineData(true, false, "main")]
    [InlineData(true, true, "sub")]
    [InlineData(false, true, "next")]
    [InlineData(false, false, "next")]
    public void OnPlayerFiringPicksTheSlotFromThisEventAndSubEvent(bool thisEvent, bool subEvent, string slot)
    {
        var task = new FireBaseEventOnPlayer { TargetPlayer = _target, ThisEvent = thisEvent, SubEvent = subEvent };
        task.EventValues.EventName = "PassPlayer";
        Fire(task);
        // The sub flag counts only when the event is meant for now: with ThisEvent false both rows
        // land in next. The two slots not chosen must stay null, so an event sent to several would
        // fail.
        Assert.Equal(slot == "main" ? "PassPlayer" : null, _main.Value?.EventName);
        Assert.Equal(slot == "sub" ? "PassPlayer" : null, _sub.Value?.EventName);
        Assert.Equal(slot == "next" ? "PassPlayer" : null, _next.Value?.EventName);
    }

    [Fact]
    public void FiringOnNobodyAndClearingByADifferentlyCasedNameChangeNothing()
    {
        // A missing target is accepted: the task still succeeds and throws nothing.
        Fire(new FireBaseEventOnPlayer { TargetPlayer = (Player?)null });
        _target.PlayerAI!.FireEvent(new BaseEvent { EventName = "CatchPass" });
        // The name comparison is case-sensitive, so the lower-case name leaves CatchPass in place
        // and the exact one removes it.
        Fire(new ClearEventOnPlayer { Player = _target, CompareEventName = "catchpass" });
        Assert.Equal("CatchPass", _main.Value?.EventName);
        Fire(new ClearEventOnPlayer { Player = _target, CompareEventName = "CatchPass" });
        Assert.Null(_main.Value);

        var shared = new BaseEvent { EventName = "Kick" };
        var refire = new RefireEvent { SourceEvent = shared };
        Fire(refire);
        // Refiring passes on the very same instance, unlike the tackle task above, which clones on
        // each firing.
        Assert.Same(shared, refire.ResultEvent.Value);
        // The clearing task is given the slot object itself, not its content, so emptying it is
        // visible through the refiring task too.
        var clear = new ClearEvent { Event = refire.ResultEvent };
        Fire(clear);
        Assert.Null(refire.ResultEvent.Value);
    }

    [Fact]
    public void KickOnPlayerWithoutAMatchFiresNothingAndFillsTypeOtherwise()
    {
        // Without a match the task still reports success but leaves the player's slot empty.
        var noMatch = new FireKickEventOnPlayer { TargetPlayer = _target, KickType = KickEvent.KickType.Box };
        Fire(noMatch);
        Assert.Null(_main.Value);

        // Type and variant come from the task's own fields, the name from the event template and
        // the ball from the match.
        var task = new FireKickEventOnPlayer { TargetPlayer = _target, KickType = KickEvent.KickType.Box, Variant = 2, Match = _match.Match };
        task.EventValues.EventName = "Kick";
        Fire(task);
        var kick = Assert.IsType<KickEvent>(_main.Value);
        Assert.Equal(KickEvent.KickType.Box, kick.Type);
        Assert.Equal(2, kick.Variant);
        Assert.Same(_match.Ball, kick.ReferenceBall);
    }

    [Fact]
    public void MessagesReachTheBusWithTheirPlayerBallAndNames()
    {
        var heard = new List<BaseMessage>();
        // The listener is added before the first firing, because it hears only what is sent
        // afterwards.
        _match.Match.Messenger!.OnPlayerMessage.AddListener((_, m) => heard.Add(m));
        Fire(new FireMessageOnPlayer { Match = _match.Match, Player = _target, MessageName = "SuccessfulPass" });
        Fire(new FireInfringementMessageOnPlayer
        {
            Match = _match.Match,
            Player = _target,
            MessageName = "Penalty",
            InfringementType = "Offside",
            AwardedTeam = _match.Away,
        });
        Assert.Equal(["SuccessfulPass", "Penalty"], heard.Select(m => m.MessageName));
        Assert.All(heard, m => Assert.Same(_target, m.ReferencePlayer));
        Assert.All(heard, m => Assert.Same(_match.Ball, m.ReferenceBall));
        // The reference team is taken from the player, while the awarded team of an infringement
        // is the one set on the task, here the opposing side.
        Assert.Same(_match.Home, heard[0].ReferenceTeam);
        var infringement = Assert.IsType<InfringementMessage>(heard[1]);
        Assert.Equal("Offside", infringement.InfringementType);
        Assert.Same(_match.Away, infringement.AwardedTeam);
    }

    [Fact]
    public void BreakdownEventWithoutABreakdownLeavesThePlaceUnset()
    {
        var task = new FireBreakdownEventOnPlayer { TargetPlayer = _target, Match = _match.Match };
        task.EventValues.EventName = "EnterRuck";
        // The template's position is emptied first. With no breakdown the task has no place to
        // fill in, so it stays null, but the ball is still supplied from the match.
        task.EventValues.ReferencePosition = null;
        Fire(task);
        Assert.Null(_main.Value!.ReferencePosition);
        Assert.Same(_match.Ball, _main.Value.ReferenceBall);
    }

    [Fact]
    public void OffloadWithNobodyToTakeItNamesNoReceiverAndTheFirstEmptyDirection()
    {
        var carrier = _match.HomePlayer();
        _match.GiveBall(carrier);
        carrier.SetActionAvailable(Player.InputActions.Offload);
        var scorer = new OffloadUtility { Player = carrier };
        // Negative infinity marks that there is nobody to offload to, so any finite score would
        // beat it.
        Assert.Equal(float.NegativeInfinity, scorer.GetUtility());

        var task = new FireAIOffloadToPlayerEvent { Match = _match.Match, OffloadUtility = scorer };
        // Direction and receiver are preset to wrong values on purpose. The task must overwrite
        // both, ending with no receiver and Left, instead of letting stale template values
        // through.
        task.EventValues.Direction = PassAction.Direction.Right;
        task.EventValues.ReferencePlayer = _match.AwayPlayer();
        Fire(task);
        var offload = Assert.IsType<PassToDirectionEvent>(task.ResultEvent.Value);
        Assert.Null(offload.ReferencePlayer);
        Assert.Equal(PassAction.Direction.Left, offload.Direction);
        Assert.Equal(PassAction.PassLength.Offload, offload.Length);
    }
}
