/*
 * Checks which ways of grounding the ball a carrier is offered, and which is rated best, given his
 * place, his facing, the nearby defenders and the time his animation takes to ground the ball.
 * Carrier builds the match, puts a hand-timed TouchdownAction into the carrier's own
 * TouchdownCalculation and returns that calculation with the fixture. The tests then read it by
 * type or through BestResult. A caller of Carrier owns the fixture and must dispose it, hence the
 * local named owner.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using static Gainline.Game.Tests.SetPieces.SetPieceFixture;
using Type = DerirIvav.TouchdownAction.Type;

namespace Gainline.Game.Tests.SetPieces;

public class TouchdownTests
{
    /// <summary>Home carrier (attacking +y, try line at 50, dead-ball line at 60) with every grounding timed at one second.</summary>
    private static (SetPieceFixture, TouchdownCalculation) Carrier(Vector2 at, Vector3 facing, float groundTime = 1f, bool timed = true)
    {
        var f = new SetPieceFixture();
        f.M.Pitch.DeadLineOffset = 60f;
        f.M.Pitch.GoalPostOffset = 2.8f;
        var carrier = f.H(0);
        Place(carrier, at);
        carrier.Transform.LocalRotation = Quat.LookRotation(facing);
        f.M.GiveBall(carrier);
        var action = new TouchdownAction();
        // Starts at 1, so value 0 gets no timing. With timed false the loop never runs and the
        // action has no key events.
        for (int i = 1; i < TouchdownAction.kTypeCount && timed; i++)
        {
            // The key is the hash of an event name built from the type's own name, so each
            // grounding type needs its own entry.
            int hash = Animator.StringToHash(PlayerAction.GetAnimationEventName(((Type)i).ToString(), PlayerAction.kOnAnimationTriggerFunctionName));
            action.AnimationKeyEventTimes.Add(new PlayerAction.AnimationKey(hash, groundTime));
        }
        action.Initialise(carrier, null);
        var calculation = carrier.PlayerPossession!.TouchdownCalculation!;
        calculation.TouchdownAction = action;
        return (f, calculation);
    }

    [Fact]
    public void ACarrierThirteenMetresOutHasNoGroundingWhateverHisTiming()
    {
        // At 2.5 m/s ten seconds would carry him 25 m, from y = 37 to 62, so the refusal is not
        // for want of ground covered.
        var (f, calc) = Carrier(new Vector2(0f, 37f), Vector3.UnitZ, groundTime: 10f);
        using var owner = f;
        Assert.False(calc.IsPossible);
        Assert.Null(calc.BestResult);
    }

    [Fact]
    public void AStandingCarrierBetweenThePostsRunsOnHisFacingAndPrefersTheFlamboyantDive()
    {
        var (f, calc) = Carrier(new Vector2(0f, 49f), Vector3.UnitZ);
        using var owner = f;
        var dive = calc[Type.TryDive];
        Assert.True(dive.IsPossible);
        // 2.5 m/s for the one second to grounding, then the ball its offset further on.
        Assert.Equal(new Vector2(0f, 51.5f), dive.PlayerPosition);
        // Relative to the player's (0, 51.5), the ball lies 0.18 m to the side and 0.99 m ahead.
        Assert.Equal(0.18f, dive.BallPosition.X, 4);
        Assert.Equal(52.49f, dive.BallPosition.Y, 4);
        Assert.True(calc[Type.TryTouchdown].IsPossible);
        Assert.False(calc[Type.Touchdown].IsPossible);
        // The fixture parks everyone else at (-30, -45), so no defender is near enough to rule out
        // the flamboyant dive.
        Assert.Equal(Type.TryDiveFlamboyant, calc.BestResult!.Value.TouchdownType);
    }

    [Fact]
    public void ADefenderWithinFiveMetresLeavesOnlyTheDive()
    {
        var (f, calc) = Carrier(new Vector2(0f, 49f), Vector3.UnitZ);
        using var owner = f;
        Place(f.A(0), new Vector2(4f, 49f));
        // Place moves only the transform. The away blackboards have to be sampled again before the
        // calculation is read.
        Resample(f.Away);
        Assert.False(calc[Type.TryDiveFlamboyant].IsPossible);
        Assert.False(calc[Type.TryTouchdown].IsPossible);
        Assert.True(calc[Type.TryDive].IsPossible);
        Assert.Equal(Type.TryDive, calc.BestResult!.Value.TouchdownType);
    }

    [Fact]
    public void RunningAlongTheTryLineTheTurnedRunFindsTheGrounding()
    {
        // Running straight on would keep him at y = 49.5, half a metre short. The turned run gains
        // 2.5 x 0.707 = 1.77 m and ends near y = 51.27.
        var (f, calc) = Carrier(new Vector2(10f, 49.5f), Vector3.UnitX);
        using var owner = f;
        var dive = calc[Type.TryDive];
        Assert.True(dive.IsPossible);
        // Turned 45 degrees towards the try line, not straight along it.
        Assert.Equal(49.5f + 2.5f * MathF.Sqrt(0.5f), dive.PlayerPosition.Y, 3);
        Assert.True(dive.PlayerPosition.X > 10f);
        // Off the posts: no flamboyant dive.
        Assert.False(calc[Type.TryDiveFlamboyant].IsPossible);
    }

    [Fact]
    public void AGroundingWithoutATriggerEventIsNeverPossible()
    {
        // A missing time shows up as NaN, not zero, so it can't pass for an immediate grounding.
        var (f, calc) = Carrier(new Vector2(0f, 49f), Vector3.UnitZ, timed: false);
        using var owner = f;
        Assert.True(float.IsNaN(calc.TouchdownAction!.GetGroundBallTime(Type.TryDive)));
        Assert.False(calc.IsPossible);
    }

    [Fact]
    public void BackInHisOwnInGoalTheCarrierCanOnlyTouchDown()
    {
        var (f, calc) = Carrier(new Vector2(0f, -50f), -Vector3.UnitZ);
        using var owner = f;
        Assert.True(calc[Type.Touchdown].IsPossible);
        Assert.False(calc[Type.TryDive].IsPossible);
        Assert.Equal(Type.Touchdown, calc.BestResult!.Value.TouchdownType);
        Assert.True(Type.Touchdown.ForDefenseTouchdown());
        Assert.False(Type.Touchdown.ForTryScore());

        // Once the ball is gone, a host frame is run before the calculation is read again, and the
        // touchdown he had is withdrawn.
        f.H(0).PlayerPossession!.DepossessBall();
        f.M.Host.Step();
        Assert.False(calc.IsPossible);
    }

    [Fact]
    public void AnUndefinedGroundingHasNoOffsetAndSaysSo()
    {
        using var f = new SetPieceFixture();
        Assert.Equal(Vector2.Zero, TouchdownAction.GetGroundBallOffset(Type.None));
        Assert.Contains(f.M.Logged, l => l == "Requesting GetGroundBallDistanceAhead for undefined anim: None");
        // SetActionValues passes the choice on as plain numbers: ActionInt is 3 for TryDive, and
        // ActionX and ActionY are the target's coordinates.
        var action = new TouchdownAction { TouchdownType = Type.TryDive, TargetPosition = new Vector2(1f, 52f) };
        action.SetActionValues();
        Assert.Equal((3, 1f, 52f), (action.ActionInt, action.ActionX, action.ActionY));
    }
}
