/*
 * Checks the AI tasks and scorers for tries, groundings and tackles by calling them directly on a
 * match fixture, without running a tree. Carrier puts the home ball carrier at a chosen point with
 * known posts, dead line and grounding times. The tests then read a task's status or a scorer's
 * utility, where negative infinity means the option is ruled out and zero is still a valid score.
 * xUnit makes a new instance for each test, so the fixture is never shared between them.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;
using Type = DerirIvav.TouchdownAction.Type;

namespace Gainline.Game.Tests.PlayerTasks;

public sealed class TouchdownTaskTests : IDisposable
{
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>The home carrier at a pitch point facing along z, every grounding timed at one second.</summary>
    private Player Carrier(Vector2 at, float facingZ)
    {
        _match.Pitch.DeadLineOffset = 60f;
        _match.Pitch.GoalPostOffset = 2.8f;
        var carrier = _match.HomePlayer();
        carrier.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
        carrier.Transform.LocalRotation = Quat.LookRotation(new Vector3(0f, 0f, facingZ));
        _match.GiveBall(carrier);
        // Type 0 is skipped; each type from 1 up gets a key at one second, stored under the hash
        // of the event name built from the type's own name. The list is filled before Initialise
        // and before the action is handed to the touchdown calculation.
        var action = new TouchdownAction();
        for (int i = 1; i < TouchdownAction.kTypeCount; i++)
        {
            int hash = Animator.StringToHash(PlayerAction.GetAnimationEventName(((Type)i).ToString(), PlayerAction.kOnAnimationTriggerFunctionName));
            action.AnimationKeyEventTimes.Add(new PlayerAction.AnimationKey(hash, 1f));
        }
        action.Initialise(carrier, null);
        carrier.PlayerPossession!.TouchdownCalculation!.TouchdownAction = action;
        return carrier;
    }

    /// <summary>
    /// Calls OnUpdate without OnStart, so it suits only tasks whose answer needs no preparation in
    /// OnStart.
    /// </summary>
    private static TreeStatus Tick(TreeTask task) => task.OnUpdate();

    [Fact]
    public void ACarrierAtTheLineBetweenThePostsGoesForTheTryAndGetsTheWholeCentralBonus()
    {
        // One unit short of the opponents' try line, midway between the touch lines and facing it,
        // so a try is on while a defensive grounding is not.
        var carrier = Carrier(new Vector2(0f, MatchFixture.kTryLine - 1f), 1f);
        Assert.Equal(TreeStatus.Success, Tick(new IsTryPossible { Player = carrier }));
        Assert.Equal(TreeStatus.Failure, Tick(new IsGroundBallPossible { Player = carrier }));
        // A range with equal ends leaves no spread in the score, which lets the asserts compare
        // exact values.
        var zero = new MinMaxRangeFloat(0f, 0f);
        Assert.Equal(1f, new TouchdownUtility { Player = carrier, ScoreTry = true, MidRange = 10f, UtilityVariableRange = zero }.GetUtility());
        // Same spot but ScoreTry is not set, so the scorer rules the option out although the try
        // itself is possible.
        Assert.Equal(float.NegativeInfinity, new TouchdownUtility { Player = carrier, MidRange = 10f }.GetUtility());
        Assert.Equal(0f, new InGoalUtility { Player = carrier, ScoreTry = true, UtilityVariableRange = zero }.GetUtility());
    }

    [Fact]
    public void InTheOwnInGoalOnlyTheDefensiveTouchdownIsOnAndATryIsNot()
    {
        // Two units behind the carrier's own try line and facing the dead line, the mirror of the
        // try case: each status is now reversed.
        var carrier = Carrier(new Vector2(0f, -MatchFixture.kTryLine - 2f), -1f);
        Assert.Equal(TreeStatus.Failure, Tick(new IsTryPossible { Player = carrier }));
        Assert.Equal(TreeStatus.Success, Tick(new IsGroundBallPossible { Player = carrier }));
        // Grounding a ball the team carried back itself concedes a 5 m scrum.
        Assert.Equal(TreeStatus.Failure, Tick(new IsGroundBallPossible { Player = carrier, Prevent5mScrum = true }));
        Assert.Equal(float.NegativeInfinity, new TouchdownUtility { Player = carrier }.GetUtility());
        Assert.Equal(float.NegativeInfinity, new InGoalUtility { Player = carrier, ScoreTry = true }.GetUtility());
        // In-goal without ScoreTry is the allowed case here and scores 0, which must stay distinct
        // from the negative infinity asserted above.
        Assert.Equal(0f, new InGoalUtility { Player = carrier }.GetUtility());
    }

    [Fact]
    public void TacklersWithATackleEventOrNoTargetScoreZeroNotMinusInfinity()
    {
        var tackler = _match.AwayPlayer();
        var main = new SharedBaseEvent();
        TaskKit.BindSlots(tackler.PlayerAI!, main);
        main.Value = new BaseEvent { EventName = "StandingTackle", ReferencePlayer = _match.HomePlayer() };
        Assert.Equal(0f, new StandingTackleUtility { Player = tackler }.GetUtility());
        // The AI holds the variable itself, so clearing its value takes the event away without
        // binding the slots again.
        main.Value = null;
        Assert.Equal(0f, new DiveTackleUtility { Player = tackler }.GetUtility());
    }

    [Fact]
    public void DiveWaitIsTheFullBacksOwnMaximumOrOneThinkPeriodWithoutATarget()
    {
        // OnStart writes its result into IntersectThinkTime. The same task object is started
        // twice, so the second value also shows that the position is read afresh: 0.4 at first,
        // then 1.5 once the defender is a full back.
        var defender = _match.AwayPlayer();
        var wait = new GetDiveTackleWaitTime { Player = defender, ActionThinkTime = 0.4f, FullBackMaximumThinkTime = 1.5f };
        wait.OnStart();
        Assert.Equal(0.4f, wait.IntersectThinkTime.Value);
        defender.PlayerPosition = PlayerPosition.Position.FullBack;
        wait.OnStart();
        Assert.Equal(1.5f, wait.IntersectThinkTime.Value);

        // Value begins at 3 so that the 0 asserted below proves OnStart overwrote it when there is
        // no player.
        var chaser = new GetChaserScore { Player = (Player?)null, Value = 3f };
        chaser.OnStart();
        Assert.Equal(0f, chaser.Value.Value);
    }
}
