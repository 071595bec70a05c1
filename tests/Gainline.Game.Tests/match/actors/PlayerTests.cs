/*
 * Tests a player and his PlayerAI inside a small activated scene: event slots, action flags,
 * resets, the conditions for acting, hand anchors, think times and clean-up on destruction. Each
 * test builds its own ActorFixture, adds players with MakePlayer, finishes any set-up that must
 * exist beforehand, and then calls Activate. Results are read either through PlayerAI's own
 * queries or directly from the behaviour tree's shared variables, which are looked up by string
 * name, so renaming a tree variable breaks these tests. Most checks follow the call at once,
 * without stepping the host, and so also pin down that the effect is immediate.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;
using Actions = DerirIvav.Player.InputActions;

namespace Gainline.Game.Tests.Actors;

public class PlayerTests
{
    /// <summary>
    /// With a null name this still builds an event, one that has no name. That differs from firing
    /// null itself, which empties the slot.
    /// </summary>
    private static BaseEvent Named(string? name) => new() { EventName = name };

    [Fact]
    public void ClearAllEventsEmptiesOnlyTheMainSlotAndFiringNoneEmptiesASlot()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer();
        f.Activate();
        var ai = player.PlayerAI!;

        // Each slot gets a different name, so an event that landed in the wrong slot would fail
        // the queries below.
        ai.FireEvent(Named("Tackle"));
        ai.FireSubEvent(Named("Look"));
        ai.FireNextEvent(Named("SubOff"));
        Assert.True(ai.IsEventActive("Tackle"));
        Assert.True(ai.IsNextEventPrepared("SubOff"));

        // Despite its name the call reaches the main slot only: "Look" stays in the sub slot and
        // "SubOff" stays prepared as the next event.
        ai.ClearAllEvents();
        Assert.Null(ai.GetCurrentEvent());
        Assert.Equal("Look", ai.GetCurrentSubEvent());
        Assert.True(ai.IsNextEventPrepared("SubOff"));

        // Firing null is how a single slot is emptied. "Pass" is put in the main slot first,
        // because ClearAllEvents has already emptied it and the null would otherwise prove
        // nothing.
        ai.FireSubEvent(null);
        Assert.Null(ai.GetCurrentSubEventData());
        ai.FireEvent(Named("Pass"));
        ai.FireEvent(null);
        Assert.Null(ai.GetCurrentEventData());
    }

    /// <summary>
    /// PlayerAI hands out copies of event templates and recycles them. The rule is that a copy
    /// belongs to whichever slot holds it and may be refilled only once no slot does; breaking it
    /// would change an event the tree is still working on.
    /// </summary>
    [Fact]
    public void AnOwnedCopyIsNeverOneASlotStillHoldsAndIsReusedOnceNoneDoes()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer();
        f.Activate();
        var ai = player.PlayerAI!;
        // All five fields get a value here, so that the comparison catches a field the copy
        // forgets and the later reuse can show old values being wiped.
        var template = new BaseEvent
        {
            EventName = "Ruck",
            ReferencePlayer = player,
            ReferencePosition = new Vector2(1f, 2f),
            ReferenceDirection = Vector2.UnitY,
            ReferenceTime = 0.5f,
        };

        var main = ai.CopyOf(template);
        Assert.NotSame(template, main);
        Assert.Equal((template.EventName, template.ReferencePlayer, template.ReferencePosition, template.ReferenceDirection, template.ReferenceTime),
            (main.EventName, main.ReferencePlayer, main.ReferencePosition, main.ReferenceDirection, main.ReferenceTime));
        ai.FireEvent(main);
        // Each copy is fired before the next one is requested, since only being held by a slot
        // keeps it from being handed out again.
        var sub = ai.CopyOf(template);
        ai.FireSubEvent(sub);
        var next = ai.CopyOf(template);
        ai.FireNextEvent(next);
        // Comparing by reference counts objects rather than contents, so three copies with equal
        // fields still count as three.
        Assert.Equal(3, new HashSet<BaseEvent>([main, sub, next], ReferenceEqualityComparer.Instance).Count);

        // The main slot moves on: its old copy is free, the others are still held.
        var after = ai.CopyOf(Named("Exit"));
        // The first copy is still in the main slot when this one is requested, so it cannot be
        // returned yet. Firing the new one releases it, and the next request gets it back.
        Assert.NotSame(main, after);
        ai.FireEvent(after);
        var reused = ai.CopyOf(Named("Maul"));
        Assert.Same(main, reused);
        Assert.Equal("Maul", reused.EventName);
        // The recycled object last carried the "Ruck" player and position. The "Maul" template has
        // neither, so its nulls must overwrite them.
        Assert.Null(reused.ReferencePlayer);
        Assert.Null(reused.ReferencePosition);

        // A get-up copy leaves nothing of an earlier fill behind.
        var getUp = ai.GetUpEvent("GetUp", fast: true, player);
        ai.FireEvent(getUp);
        // A second get-up copy pushes the first out of the main slot. The request after it
        // therefore receives the first object, which was filled with fast set and a player, and
        // must show neither.
        ai.FireEvent(ai.GetUpEvent("GetUp", fast: false));
        var again = ai.GetUpEvent("GetUpAgain", fast: false);
        Assert.Same(getUp, again);
        Assert.Equal(("GetUpAgain", false), (again.EventName, again.Fast));
        Assert.Null(again.ReferencePlayer);

        // Kick copies are kept too, with angle and speed slots of their own: a template refilled later leaves a copy
        // already handed over as it was.
        var kick = new KickEvent { EventName = "Kick", Variant = 2, PitchAngle = 30f };
        var kickCopy = Assert.IsType<KickEvent>(ai.CopyOf(kick));
        ai.FireEvent(kickCopy);
        // The angle is an object with its own Value. If the copy shared that object with the
        // template, this change from 30 to 60 would also turn the kick already handed over.
        kick.PitchAngle.Value = 60f;
        var nextKick = Assert.IsType<KickEvent>(ai.CopyOf(kick));
        Assert.NotSame(kickCopy, nextKick);
        Assert.Equal((2, 30f, 60f), (kickCopy.Variant, kickCopy.PitchAngle.Value, nextKick.PitchAngle.Value));
        Assert.NotSame(kick.PitchAngle, nextKick.PitchAngle);
        ai.FireEvent(nextKick);
        // The second kick has taken over the main slot, which frees the first copy for reuse.
        Assert.Same(kickCopy, ai.CopyOf(kick));

        // A class without kept copies is cloned as before.
        var walk = new MoveViaWaypointsEvent { EventName = "MoveViaWaypoints" };
        // Neither result is fired, so a recycled copy could be returned twice here. Two distinct
        // objects show that this class gets a new one per call.
        Assert.NotSame(ai.CopyOf(walk), ai.CopyOf(walk));
    }

    /// <summary>
    /// Clearing by name compares case and all, so "tackle" leaves "Tackle" in place. An event
    /// without a name is not matched even by a null argument, so a caller passing null cannot wipe
    /// it by accident.
    /// </summary>
    [Theory]
    [InlineData("Tackle", "Tackle", true)]
    [InlineData("Tackle", "Pass", false)]
    [InlineData("Tackle", "tackle", false)]
    [InlineData(null, null, false)]
    [InlineData(null, "", false)]
    public void ClearingBySlotNameIsExactAndNeverClearsAnUnnamedEvent(string? held, string? cleared, bool emptied)
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer();
        f.Activate();
        var ai = player.PlayerAI!;
        var main = Named(held);
        var sub = Named(held);
        var next = Named(held);
        ai.FireEvent(main);
        ai.FireSubEvent(sub);
        ai.FireNextEvent(next);

        ai.ClearEvent(cleared);
        ai.ClearSubEvent(cleared);
        ai.ClearNextEvent(cleared);

        // When the name does not match, the slot must still hold the very event that was fired,
        // not merely some event.
        Assert.Equal(emptied ? null : main, ai.GetCurrentEventData());
        Assert.Equal(emptied ? null : sub, ai.GetCurrentSubEventData());
        // Asking for a null name is expected to give false even though the unnamed event was not
        // cleared, hence the extra condition on held.
        Assert.Equal(!emptied && held != null, ai.IsNextEventPrepared(held));
    }

    /// <summary>
    /// The tree here is built without its NextPlayerEvent variable. Firing into that slot must then
    /// do nothing rather than throw, while the main slot goes on working.
    /// </summary>
    [Fact]
    public void ATreeWithoutTheNextSlotIgnoresANextEvent()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer(tree: ActorFixture.LogicTree("NextPlayerEvent"));
        f.Activate();
        player.PlayerAI!.FireNextEvent(Named("SubOff"));
        Assert.False(player.PlayerAI.IsNextEventPrepared("SubOff"));
        player.PlayerAI.FireEvent(Named("Run"));
        Assert.True(player.PlayerAI.IsEventActive("Run"));
    }

    /// <summary>
    /// The player is switched off before Activate, so his tree variable is still empty when the
    /// event is fired. PlayerAI has to keep the event and deliver it when he is enabled, otherwise
    /// a replacement would come on without his first instruction.
    /// </summary>
    [Fact]
    public void AnEventFiredAtAReplacementNeverEnabledReachesHisTreeWhenHeComesOn()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer();
        player.GameObject.SetActive(false);
        f.Activate();
        Assert.Null(ActorFixture.Variable<SharedBaseEvent>(player, "PlayerEvent")!.Value);
        var ai = player.GetComponent<PlayerAI>()!;
        ai.FireEvent(Named("ResetPlayer"));
        player.GameObject.SetActive(true);
        Assert.True(ai.IsEventActive("ResetPlayer"));
    }

    [Fact]
    public void InputActionFlagsTestAnyAndToggleBack()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer();
        f.Activate();
        player.SetActionAvailable(Actions.Offload);
        // A combined mask asks whether any of its flags is set: Offload alone satisfies Pass |
        // Offload, but not Pass.
        Assert.True(player.IsActionAvailable(Actions.Pass | Actions.Offload));
        Assert.False(player.IsActionAvailable(Actions.Pass));
        player.SetActionAvailable(Actions.BoxKick | Actions.DropGoal);
        // The whole mask is saved, so the double toggle also has to leave the other flags as they
        // were.
        var before = player.AvailableActions;
        player.ToggleActionAvailable(Actions.Dodge);
        Assert.True(player.IsActionAvailable(Actions.Dodge));
        player.ToggleActionAvailable(Actions.Dodge);
        Assert.Equal(before, player.AvailableActions);
        player.SetActionUnavailable(Actions.Offload);
        Assert.False(player.IsActionAvailable(Actions.Offload));
        player.ClearAvailableActions();
        Assert.Equal(Actions.None, player.AvailableActions);
    }

    [Fact]
    public void ResetPutsThePlayerBackOnsideInPlayAndAutonomousButNotWhileInactive()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer();
        f.Activate();
        var ai = player.PlayerAI!;
        var scoreTry = ActorFixture.Variable<SharedBool>(player, "AIScoreTry")!;

        // Moves every value away from what Reset restores, so that no later check passes by
        // default. It runs twice because the first Reset undoes it.
        void Dirty()
        {
            player.Onside = false;
            player.InPlay = false;
            player.SetActionAvailable(Actions.Pass);
            ai.PlayerControlMode = PlayerAI.ControlMode.UserControl;
            ai.IsDowned = true;
            scoreTry.Value = true;
        }

        Dirty();
        player.Reset();
        Assert.True(player.Onside && player.InPlay && !player.Offside);
        Assert.Equal(Actions.None, player.AvailableActions);
        Assert.Equal(PlayerAI.ControlMode.Autonomous, ai.PlayerControlMode);
        Assert.False(ai.IsDowned);
        Assert.False(scoreTry.Value);

        Dirty();
        // On an inactive player Reset must change nothing, so everything below is still as Dirty
        // left it. This also shows that deactivation alone does not clear these values.
        player.GameObject.SetActive(false);
        player.Reset();
        Assert.False(player.Onside);
        Assert.Equal(Actions.Pass, player.AvailableActions);
        Assert.Equal(PlayerAI.ControlMode.UserControl, ai.PlayerControlMode);
        Assert.True(scoreTry.Value);
    }

    [Fact]
    public void FullResetPlacesThePlayerInTheMatchsLocalSpaceAtRest()
    {
        using var f = new ActorFixture();
        // The match stands away from the world origin, so world and local positions differ.
        f.Root.Transform.Position = new Vector3(100f, 0f, -40f);
        var player = f.MakePlayer();
        f.Activate();
        player.PlayerMotion!.CurrentVelocity = new Vector2(2f, 5f);
        player.Onside = false;
        player.PlayerAI!.PlayerControlMode = PlayerAI.ControlMode.AIControl;

        // The position is given in the match's own space, with the second component running along
        // z. Read as world coordinates, the expected spot would be (112, -70) instead of (12,
        // -30), because the match is shifted by (100, -40).
        player.FullReset(new Vector2(12f, -30f), new Vector2(-1f, 0f));

        Assert.Equal(new Vector2(12f, -30f), player.PitchPosition);
        Assert.Equal(0f, player.Transform.LocalPosition.Y);
        // The facing is compared with a tolerance because the forward vector comes out of a
        // rotation and may carry rounding error.
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), player.Transform.Forward) < 1e-4f);
        Assert.Equal(Vector2.Zero, player.PlayerMotion.CurrentVelocity);
        Assert.True(player.Onside && player.InPlay);
        Assert.Equal(PlayerAI.ControlMode.Autonomous, player.PlayerAI.PlayerControlMode);
    }

    /// <summary>
    /// Three separate conditions block acting, and they are tried one at a time, with each one
    /// lifted before the next is set, so that a false result has a single cause.
    /// </summary>
    [Fact]
    public void CanActNeedsAnAnimatorManagerNoRunningActionAndNoEventInProcess()
    {
        using var f = new ActorFixture();
        var bare = f.MakePlayer("Bare", animatorManager: false);
        var player = f.MakePlayer("Acting");
        f.Activate();

        Assert.False(bare.PlayerAI!.CanAct);
        Assert.True(player.PlayerAI!.CanAct, "an animator manager without an animator counts as idle");
        Assert.True(player.PlayerAI.CanInteract);

        var processing = ActorFixture.Variable<SharedBool>(player, "ProcessingEvent")!;
        processing.Value = true;
        Assert.False(player.PlayerAI.CanAct);
        processing.Value = false;

        var animator = player.GameObject.AddComponent<Animator>();
        animator.Controller = Animator.LoadController("Player");
        player.PlayerStateManager!.Animator = animator;
        // A non-zero action index counts as a running action. Resetting the state manager has to
        // end it and bring the speed multiplier back to 1.
        animator.SetInteger("ActionIndex", 3);
        Assert.False(player.PlayerAI.CanAct);
        player.PlayerStateManager.Reset();
        Assert.True(player.PlayerAI.CanAct);
        Assert.Equal(1f, animator.GetFloat("ActionSpeedMultiplier"));

        // Being downed is tested against CanInteract, which was true earlier while he was on his
        // feet.
        player.PlayerAI.IsDowned = true;
        Assert.False(player.PlayerAI.CanInteract);
    }

    /// <summary>
    /// The lookup needs both hand anchors before it answers at all. With only the left one it
    /// returns null and logs an error, even when the left one is what was asked for.
    /// </summary>
    [Fact]
    public void KeyTransformsNeedBothAnchorsEvenWhenTheOneGivenMatches()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer();
        f.Activate();
        var left = new GameObject("L", player.Transform).AddComponent<PlayerKeyTransform>();
        var right = new GameObject("R", player.Transform).AddComponent<PlayerKeyTransform>();
        right.TransformType = PlayerKeyTransform.KeyTransformType.RightHandBall;

        player.PlayerKeyTransforms = [left];
        Assert.Null(player.GetKeyTransform(PlayerKeyTransform.KeyTransformType.LeftHandBall));
        Assert.Equal(1, f.Count(LogLevel.Error, Player.kMissingKeyTransformsError));

        // The list now holds a null entry and has the right anchor first, so the lookup must skip
        // nulls and go by type rather than by place.
        player.PlayerKeyTransforms = [null, right, left];
        Assert.Same(left.Transform, player.GetKeyTransform(PlayerKeyTransform.KeyTransformType.LeftHandBall));
        Assert.Same(right.Transform, player.GetKeyTransform(PlayerKeyTransform.KeyTransformType.RightHandBall));
        // Still one error, the one from the incomplete list: the two successful lookups added
        // none.
        Assert.Equal(1, f.Count(LogLevel.Error, Player.kMissingKeyTransformsError));
    }

    [Fact]
    public void TheTreeSeesThePlayerHisTeamHisControlAndHisPossessionUntilHeIsDestroyed()
    {
        using var f = new ActorFixture();
        var match = f.Root.AddComponent<Match>();
        var team = new GameObject("Team", f.Root.Transform).AddComponent<Team>();
        var player = f.MakePlayer(parent: team.Transform);
        // Team, match and player are linked before Activate, and the tree variables are expected
        // to be filled right after it.
        player.Team = team;
        var ballObject = new GameObject("Ball", f.Root.Transform);
        var ball = ballObject.AddComponent<Ball>();
        f.Activate();

        Assert.Same(player, ActorFixture.Variable<SharedPlayer>(player, "Player")!.Value);
        Assert.Same(match, ActorFixture.Variable<SharedMatch>(player, "Match")!.Value);
        Assert.Same(player.PlayerStateManager, ActorFixture.Variable<SharedPlayerAnimatorManager>(player, "AnimatorManager")!.Value);
        Assert.NotNull(ActorFixture.Variable<SharedPlayerMovementController>(player, "MovementController")!.Value);
        Assert.Same(team, ActorFixture.Variable<SharedTeam>(player, "Team")!.Value);

        player.PlayerAI!.PlayerControlMode = PlayerAI.ControlMode.AIControl;
        // The control flags are read after a host step, whereas possession below is checked with
        // no step in between.
        f.Host.Step();
        Assert.True(ActorFixture.Variable<SharedBool>(player, "AIControlled")!.Value);
        Assert.False(ActorFixture.Variable<SharedBool>(player, "UserControlled")!.Value);

        var possession = ActorFixture.Variable<SharedBool>(player, "Possession")!;
        player.PlayerPossession!.PossessBall(ball);
        Assert.True(possession.Value, "possession reaches the tree at once");
        Assert.True(player.ShouldAutoSprint());
        player.PlayerPossession.DepossessBall();
        Assert.False(possession.Value);

        var autoAllow = ActorFixture.Variable<SharedBool>(player, "AutoAllowActions")!;
        player.PlayerAI.AutoAllowActions = false;
        Assert.False(autoAllow.Value);
        player.PlayerAI.FireEvent(Named("Run"));
        // Both variables are fetched before the player is destroyed, so that they can still be
        // inspected afterwards.
        var mainSlot = ActorFixture.Variable<SharedBaseEvent>(player, "PlayerEvent")!;
        var playerSlot = ActorFixture.Variable<SharedPlayer>(player, "Player")!;

        // Destruction must release what the tree held, the player and his current event, and put
        // AutoAllowActions back to true after it was switched off above. Otherwise the tree would
        // keep pointing at a player who is gone.
        EngineObject.DestroyImmediate(player.GameObject);
        Assert.Null(playerSlot.Value);
        Assert.Null(mainSlot.Value);
        Assert.True(autoAllow.Value);
        Assert.Null(player.Team);
    }

    /// <summary>
    /// A higher mental attribute shortens thinking: from 0 to 100 the action time falls from 0.42
    /// to 0.32 and the movement time from 0.12 to 0.08. The pass delay is 0.8 at both ends.
    /// </summary>
    [Theory]
    [InlineData(100, 0.32f, 0.08f)]
    [InlineData(0, 0.42f, 0.12f)]
    public void ThinkTimesComeFromThePlayersOwnTablesAndHisEffectiveMentalAttribute(int mental, float action, float movement)
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer(data: new PlayerData { FirstName = "A", LastName = "B", Mental = (byte)mental });
        player.GameObject.AddComponent<PlayerStats>();
        f.Activate();
        var stats = player.GetComponent<PlayerStats>()!;
        Assert.Equal(action, player.PlayerLimits!.AI.GetActionThinkDuration(stats), 5);
        Assert.Equal(movement, player.PlayerLimits.AI.GetMovementThinkDuration(stats), 5);
        Assert.Equal(0.8f, player.PlayerLimits.AI.GetPassDelay(stats), 5);
    }

    [Fact]
    public void DirectorResetNamesThePlayerAndEndsReset()
    {
        using var f = new ActorFixture();
        var player = f.MakePlayer("P", data: new PlayerData { FirstName = "Ana", LastName = "Kite", ShirtNumber = 9 });
        f.Activate();
        player.Onside = false;
        var routine = player.DirectorReset();
        // The routine is run to its end by hand, since no host step drives it here.
        while (routine.MoveNext())
        {
        }
        // The object name carries shirt number and full name, while ToString gives the full name
        // only.
        Assert.Equal("Player [9: Ana Kite]", player.GameObject.Name);
        Assert.True(player.Onside);
        Assert.Equal("Ana Kite", player.ToString());
    }
}
