/*
 * Runs player actions on a headless rig and checks what they leave on the animator, the animator
 * manager and the player's motion. Most tests get an ActionRig through Rig, take an action by name
 * from PlayerAnimatorManager, set its values, call BeginAction and then let time pass. Time moves
 * in two ways: Run steps the animator alone, while the host's RunFrames, RunSeconds and RunUntil
 * are used where motion, position or the tackle state has to follow. Direction, duration and kick
 * type are set before BeginAction, and the current state is read only after enough updates for its
 * transition to blend in.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.PlayerActions;

public class PlayerActionTests
{
    /// <summary>
    /// Steps the animator without the host's frames. The defaults make 3 x 0.05 = 0.15 s, which
    /// outlasts the 0.1 s blend of an any-state transition, so the action's own state is current
    /// when the call returns.
    /// </summary>
    private static void Run(Animator animator, int updates = 3, float step = 0.05f)
    {
        for (int i = 0; i < updates; i++) animator.Update(step);
    }

    /// <summary>
    /// The caller owns the rig and has to dispose it. A using cannot be put on one element of a
    /// deconstructed tuple, which is why the tests follow the call with "using var owned = rig".
    /// Ask for the logic tree when the test reads a tree variable.
    /// </summary>
    private static (ActionRig rig, Player player, PlayerAnimatorManager manager, Animator animator) Rig(bool withLogicTree = false)
    {
        var rig = new ActionRig(playersPerTeam: 1, withLogicTree: withLogicTree);
        var player = rig.Home();
        var manager = player.PlayerStateManager!;
        return (rig, player, manager, manager.Animator!);
    }

    /// <summary>
    /// Two behaviours share the name Wave: a PlayerAction with index 1 and a DodgeAction with index
    /// 2. The map holds one entry for a name, and reading index 2 back proves it is the later one.
    /// Asking for that entry as a PassAction gives null, just as an unknown name does, and does not
    /// throw.
    /// </summary>
    [Fact]
    public void TheLaterActionOfANameWinsAndALookupOfTheWrongTypeIsNone()
    {
        using var host = new HeadlessHost();
        const string controller = """
        { "parameters": [ { "name": "ActionIndex", "type": "int" } ],
          "layers": [ { "name": "Base", "stateMachine": { "default": "Basic Loco", "states": [ { "name": "Basic Loco" } ],
            "anyState": [ { "to": "A", "conditions": ["ActionIndex == 1"] }, { "to": "B", "conditions": ["ActionIndex == 2"] } ],
            "machines": [
              { "name": "A", "states": [ { "name": "A1" } ],
                "behaviours": [ { "type": "PlayerAction", "fields": { "ActionName": "Wave", "ActionIndex": 1 } } ] },
              { "name": "B", "states": [ { "name": "B1" } ],
                "behaviours": [ { "type": "DodgeAction", "fields": { "ActionName": "Wave", "ActionIndex": 2 } } ] } ] } } ] }
        """;
        var go = new GameObject("Player");
        go.AddComponent<Player>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse(controller, "wave.json",
            AnimationLibrary.LoadDirectory(Path.Combine(Resources.AssetsRoot, "animators")));
        var manager = go.AddComponent<PlayerAnimatorManager>();
        // No frame is stepped in this test, so the mapping is called by hand. The controller has
        // to be assigned first, since the actions are behaviours of its state machines.
        manager.MapAnimatorBehaviours();

        Assert.Equal(2, manager.GetAction<PlayerAction>("Wave")!.ActionIndex);
        Assert.IsType<DodgeAction>(manager.GetAction<DodgeAction>("Wave"));
        Assert.Null(manager.GetAction<PassAction>("Wave"));
        Assert.Null(manager.GetAction<PlayerAction>("Nobody"));

        manager.GetAction<PlayerAction>("Wave")!.BeginAction();
        // No animator update runs between BeginAction and this check: the manager reports the
        // action from the call itself, before any transition. A null name is answered with false.
        Assert.True(manager.IsActingSpecific("Wave"));
        Assert.False(manager.IsActingSpecific("Nobody"));
        Assert.False(manager.IsActingSpecific(null));
    }

    /// <summary>
    /// OnAnimationTrigger is called first with no action running and must leave the tree's variable
    /// false. The pick-up then gets 30 x 0.02 = 0.6 s, enough for its clip to reach the event, and
    /// the variable has to be still true at the end of it.
    /// </summary>
    [Fact]
    public void TheAnimationTriggerReachesTheTreeOnlyWhileAnActionRuns()
    {
        var (rig, player, manager, animator) = Rig(withLogicTree: true);
        using var owned = rig;
        var trigger = player.LogicBehaviorTree!.GetVariable<SharedBool>(PlayerAnimatorManager.kAnimationTriggerVariableName)!;

        manager.OnAnimationTrigger();
        Assert.False(trigger.Value);

        // The pick-up's own clip event calls it at the moment of the pick-up.
        var pickup = manager.GetAction<PickupBallAction>("Pickup Ball")!;
        pickup.BeginAction();
        Run(animator, 30, 0.02f);
        Assert.True(trigger.Value);
    }

    [Fact]
    public void ResetReturnsTheAnimatorToLocomotionWithNoActionAndASpeedMultiplierOfOne()
    {
        var (rig, _, manager, animator) = Rig();
        using var owned = rig;
        // A catch squeezed into 0.1 s moves the speed multiplier off 1, which gives Reset
        // something to undo.
        var catchPass = manager.GetAction<CatchPassAction>("Catch Pass")!;
        catchPass.Duration = 0.1f;
        catchPass.BeginAction();
        Run(animator);
        Assert.True(manager.IsActing);
        Assert.NotEqual(1f, animator.GetFloat("ActionSpeedMultiplier"));

        // No update follows, so Reset must put layers 0 and 2 into their resting states itself and
        // not start a blend that a later update would finish.
        manager.Reset();
        Assert.False(manager.IsActing);
        Assert.Null(manager.CurrentAction);
        Assert.Equal(1f, animator.GetFloat("ActionSpeedMultiplier"));
        Assert.Equal(PlayerAnimatorManager.kBasicLocoStateName, animator.GetCurrentState(0)!.Name);
        Assert.Equal(PlayerAnimatorManager.kNothingStateName, animator.GetCurrentState(2)!.Name);
    }

    /// <summary>
    /// Beginning the pass takes the action index over from the dodge. EndAction on the dodge then
    /// has to notice that the index is no longer its own; clearing it regardless would cut the pass
    /// short through a late call from the action before it.
    /// </summary>
    [Fact]
    public void EndingAnActionThatNoLongerOwnsTheIndexLeavesTheNewerActionAlone()
    {
        var (rig, _, manager, animator) = Rig();
        using var owned = rig;
        var dodge = manager.GetAction<DodgeAction>("Dodge")!;
        var pass = manager.GetAction<PassAction>("Pass")!;
        dodge.BeginAction();
        Run(animator);
        pass.BeginAction();
        Run(animator);
        dodge.EndAction();
        Assert.True(pass.IsActionActive);
        Assert.Same(pass, manager.CurrentAction);
    }

    /// <summary>
    /// The selector is three times the type's number plus the variant wrapped into 0 to 2. Box with
    /// variant 4 wraps to 1 and gives 12 + 1 = 13; Tap with 7 also wraps to 1 and gives 9 + 1 = 10.
    /// A negative variant wraps upwards: Placed with -1 becomes 2 and gives 15 + 2 = 17, where the
    /// plain C# remainder would stay at -1 and give 14. Set-up and kick must agree on the number.
    /// </summary>
    [Theory]
    [InlineData(KickEvent.KickType.Box, 4, 13)]
    [InlineData(KickEvent.KickType.Grubber, 0, 0)]
    [InlineData(KickEvent.KickType.Placed, -1, 17)]
    [InlineData(KickEvent.KickType.Tap, 7, 10)]
    public void KickVariantSelectorIsTheTypesBlockOfThree(KickEvent.KickType type, int variant, int expected)
    {
        var setup = new KickSetupAction();
        setup.SetActionValues(type, variant);
        var kick = new KickAction();
        kick.SetActionValues(type, variant);
        Assert.Equal((expected, expected), (setup.ActionInt, kick.ActionInt));
    }

    [Fact]
    public void RootMotionAndTheDownedFlagFollowTheActionAndAreRestoredAfter()
    {
        var (rig, player, manager, animator) = Rig();
        using var owned = rig;
        var motion = player.PlayerMotion!;
        var touchdown = manager.GetAction<PlayerAction>("Touchdown")!;
        touchdown.UseFakeRootMotion = true;
        // A mode other than the one the action asks for, so that the change to ForceFake can be
        // seen. Ending the action does not bring this value back: the mode goes to
        // InheritFromVelocity.
        motion.RootMotion = PlayerMotion.RootMotionMode.ForceReal;
        touchdown.BeginAction();
        Run(animator);
        Assert.Equal(PlayerMotion.RootMotionMode.ForceFake, motion.RootMotion);
        Assert.True(player.PlayerAI!.IsDowned);
        // Raised by hand in the middle of the action, so the last check of this part shows that
        // ending the action clears it.
        motion.SkipNavigationUpdate = true;

        touchdown.EndAction();
        Run(animator, 10);
        Assert.Equal(PlayerMotion.RootMotionMode.InheritFromVelocity, motion.RootMotion);
        Assert.False(player.PlayerAI.IsDowned);
        Assert.False(motion.SkipNavigationUpdate);

        // An action that leaves root motion alone leaves it alone both ways.
        var roll = manager.GetAction<PlayerAction>("Play The Ball Roll")!;
        // With this switched off, UseFakeRootMotion has no effect. ForceReal has to outlast both
        // the start and the end, where the touchdown above changed the mode each time.
        roll.ChangesRootMotionType = false;
        roll.UseFakeRootMotion = true;
        motion.RootMotion = PlayerMotion.RootMotionMode.ForceReal;
        roll.BeginAction();
        Run(animator);
        Assert.Equal(PlayerMotion.RootMotionMode.ForceReal, motion.RootMotion);
        roll.EndAction();
        Run(animator, 10);
        Assert.Equal(PlayerMotion.RootMotionMode.ForceReal, motion.RootMotion);
    }

    /// <summary>
    /// A time that was not baked reads as NaN, and every ordered comparison with NaN is false. Code
    /// that asks whether the moment has passed therefore gets no for an answer; a zero would look
    /// like an event at the very start of the clip.
    /// </summary>
    [Fact]
    public void AnEventTheTableLacksIsNaNAndNeverCompares()
    {
        var (rig, _, manager, _) = Rig();
        using var owned = rig;
        var pass = manager.GetAction<PassAction>("Pass")!;
        float missing = pass.GetAnimationTriggerEventTime("No Such State");
        Assert.True(float.IsNaN(missing));
        Assert.True(float.IsNaN(pass.GetAnimationKeyEventTime("Pass Left", "NoSuchFunction")));
        Assert.False(missing < 1f || missing >= 1f);
        Assert.Equal(0.4f, pass.GetAnimationTriggerEventTime("Pass Left"), 4);
        // The key of the event table is the state name, a slash and the function name, so renaming
        // either one loses the baked time.
        Assert.Equal("Pass Left/OnAnimationTrigger", PlayerAction.GetAnimationEventName("Pass Left", PlayerAction.kOnAnimationTriggerFunctionName));
    }

    /// <summary>
    /// The kick type decides whose motion counts. With real root motion the kick has a followed
    /// velocity, and the player's motion takes exactly that as its desired velocity; with fake root
    /// motion the followed velocity stays zero. Navigation is skipped in both cases, so a path
    /// cannot pull the player off the kick.
    /// </summary>
    [Theory]
    [InlineData(KickEvent.KickType.StandingHeld, true)]
    [InlineData(KickEvent.KickType.Placed, true)]
    [InlineData(KickEvent.KickType.Grubber, false)]
    [InlineData(KickEvent.KickType.RunningHeld, false)]
    public void ASetKickWalksThePlayerOnTheAnimationsOwnMotion(KickEvent.KickType type, bool real)
    {
        var (rig, player, manager, _) = Rig();
        using var owned = rig;
        ActionRig.Place(player, Vector2.Zero);
        var kick = manager.GetAction<KickAction>("Kick")!;
        kick.KickType = type;
        kick.BeginAction();
        // The frames go through the host because the player's motion has to step here, and Run
        // would move the animator alone.
        rig.Fixture.Host.RunFrames(20);

        Assert.Equal(real, kick.UseRealRootMotion);
        Assert.Equal(!real, kick.UseFakeRootMotion);
        Assert.Equal(real ? PlayerMotion.RootMotionMode.ForceReal : PlayerMotion.RootMotionMode.ForceFake, player.PlayerMotion!.RootMotion);
        if (real)
        {
            Assert.True(kick.FollowedVelocity.Y > 0.5f, $"{kick.FollowedVelocity}");
            Assert.Equal(kick.FollowedVelocity, player.PlayerMotion.DesiredPitchVelocity);
        }
        else Assert.Equal(Vector2.Zero, kick.FollowedVelocity);
        Assert.True(player.PlayerMotion.SkipNavigationUpdate);
    }

    [Fact]
    public void ADodgeFollowsItsSidestep()
    {
        var (rig, player, manager, _) = Rig();
        using var owned = rig;
        ActionRig.Place(player, Vector2.Zero);
        var dodge = manager.GetAction<DodgeAction>("Dodge")!;
        dodge.DodgeDirection = DodgeAction.Direction.Right;
        dodge.BeginAction();
        // BeginAction writes the direction axes itself, so they can be read before any frame has
        // run. Right is X = 1, Y = 0.
        Assert.Equal((1f, 0f), (manager.Animator!.GetFloat("ActionX"), manager.Animator.GetFloat("ActionY")));
        rig.Fixture.Host.RunFrames(20);
        // Off to the right and on up the pitch.
        Assert.True(player.PitchPosition.X > 0.05f && dodge.FollowedVelocity.X > 0f && dodge.FollowedVelocity.Y > 1f,
            $"{player.PitchPosition} {dodge.FollowedVelocity}");
    }

    /// <summary>
    /// With the catch baked at 0.3 s, a duration of 0.15 s would need a plain ratio of 2, and the
    /// multiplier has to be above that. With 1.5 s to spend, the surplus goes mainly into waiting:
    /// Delay is 1.5 - 0.3 = 1.2 s, while the multiplier stays between 1 and 1.7.
    /// </summary>
    [Fact]
    public void ACatchTimedShorterThanItsClipPlaysFasterAndALongerOneWaits()
    {
        var (rig, _, manager, _) = Rig();
        using var owned = rig;
        var action = manager.GetAction<CatchPassAction>("Catch Pass")!;
        action.CatchDirection = PassAction.Direction.Left;
        float catchTime = action.CatchTime;
        Assert.Equal(0.3f, catchTime, 4);

        action.Duration = catchTime / 2f;
        Assert.True(action.ActionSpeedMultiplier > 2f);
        action.Duration = 1.5f;
        Assert.InRange(action.ActionSpeedMultiplier, 1f, 1.7f);
        Assert.Equal(1.5f - catchTime, action.Delay, 4);

        // No time left at all is as fast as an action plays; never a division by zero.
        action.Duration = 0f;
        Assert.Equal(PlayerAction.kMaximumSpeedMultiplier, action.ActionSpeedMultiplier);
        action.Duration = -1f;
        Assert.Equal(PlayerAction.kMaximumSpeedMultiplier, action.ActionSpeedMultiplier);
        // Without a baked catch the clip plays as authored.
        var bare = new CatchPassAction { Duration = 0.2f };
        Assert.Equal(1f, bare.ActionSpeedMultiplier);
    }

    /// <summary>
    /// Here the multiplier is the plain ratio of pick-up time to duration, held between 1 and the
    /// maximum. One second too many gives 1 and not a slowed clip, a quarter of the time gives 4,
    /// and a zero duration gives the maximum. An action with no baked pick-up time stays at 1.
    /// </summary>
    [Fact]
    public void APickupNeverSlowsDownAndSpeedsUpToMeetItsDuration()
    {
        var (rig, _, manager, _) = Rig();
        using var owned = rig;
        var action = manager.GetAction<PickupBallAction>("Pickup Ball")!;
        float pickup = action.PickupTime;
        action.Duration = pickup + 1f;
        Assert.Equal(1f, action.ActionSpeedMultiplier);
        action.Duration = pickup / 4f;
        Assert.Equal(4f, action.ActionSpeedMultiplier, 3);
        action.Duration = 0f;
        Assert.Equal(PlayerAction.kMaximumSpeedMultiplier, action.ActionSpeedMultiplier);
        Assert.Equal(1f, new PickupBallAction { Duration = 0.1f }.ActionSpeedMultiplier);
    }

    /// <summary>
    /// The direction picks the axis and the length picks how far along it: a short pass to the
    /// right is (0.4, 0), an offload forward is (0, 1).
    /// </summary>
    [Fact]
    public void PassAxesFollowDirectionAndLengthAndTheTargetIsForgottenOnExit()
    {
        var (rig, _, manager, animator) = Rig();
        using var owned = rig;
        var pass = manager.GetAction<PassAction>("Pass")!;
        pass.ThrowDirection = PassAction.Direction.Right;
        pass.ThrowPassLength = PassAction.PassLength.Short;
        pass.TargetPlayer = rig.Home();
        pass.Duration = 0.5f;
        pass.BeginAction();
        Assert.Equal((0.4f, 0f), (animator.GetFloat("ActionX"), animator.GetFloat("ActionY")));
        Run(animator);
        Assert.Equal("Pass Right", animator.GetCurrentState(0)!.Name);
        // Another 30 x 0.05 = 1.5 s lets the pass run out without a call to EndAction. Its exit
        // must clear the target and the duration, or the next pass would start with the values of
        // this one.
        Run(animator, 30);
        Assert.Null(pass.TargetPlayer);
        Assert.Equal(0f, pass.Duration);

        pass.ThrowDirection = PassAction.Direction.Forward;
        pass.ThrowPassLength = PassAction.PassLength.Offload;
        pass.BeginAction();
        Assert.Equal((0f, 1f), (animator.GetFloat("ActionX"), animator.GetFloat("ActionY")));
    }

    [Fact]
    public void CelebrationsPickAVariantAndASpeedFromTheirRanges()
    {
        var (rig, _, manager, _) = Rig();
        using var owned = rig;
        var celebrate = manager.GetAction<CelebrateAction>("Celebrate")!;
        // A fixed seed makes the 60 draws the same on each run. Without it the check that every
        // variant came up at least once could fail by chance.
        Rng.InitState(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            celebrate.SetActionValues();
            Assert.InRange(celebrate.ActionInt, 0, celebrate.VariantCount - 1);
            Assert.InRange(celebrate.ActionSpeedMultiplier, 0.7f, 1.5f);
            seen.Add(celebrate.ActionInt);
        }
        Assert.Equal(celebrate.VariantCount, seen.Count);
        // With no variants to choose from, the pick is 0 and there is no draw from an empty range.
        Assert.Equal(0, new DejectAction { VariantCount = 0 }.Also(d => d.SetActionValues()).ActionInt);
    }

    /// <summary>
    /// Five updates, 0.25 s, bring the set-up into its tee state. After Skip, ten more have to be
    /// enough to reach locomotion, with the action no longer active, and the test never calls
    /// EndAction.
    /// </summary>
    [Fact]
    public void SkippingTheKickSetUpLeavesItEarly()
    {
        var (rig, _, manager, animator) = Rig();
        using var owned = rig;
        var setup = manager.GetAction<KickSetupAction>("Kick Setup")!;
        setup.SetActionValues(KickEvent.KickType.Placed, 1);
        setup.BeginAction();
        Run(animator, 5);
        Assert.Equal("Kick Setup Tee", animator.GetCurrentState(0)!.Name);
        setup.Skip();
        Run(animator, 10);
        Assert.False(setup.IsActionActive);
        Assert.Equal(PlayerAnimatorManager.kBasicLocoStateName, animator.GetCurrentState(0)!.Name);
    }

    /// <summary>
    /// The tackle state spans two actions. Dive Tackled raises it, the get-up begins with it still
    /// raised, and it has to be down once the get-up has ended. Dropping it when the get-up starts
    /// would let the player run off while he is still on the ground.
    /// </summary>
    [Fact]
    public void ATackledPlayerIsUnderTheTackleUntilHeIsBackOnHisFeet()
    {
        var (rig, player, manager, _) = Rig();
        using var owned = rig;
        var motion = player.PlayerMotion!;
        manager.GetAction<PlayerAction>("Dive Tackled")!.BeginAction();
        rig.Fixture.Host.RunFrames(10);
        Assert.True(motion.UnderTackle);
        Assert.True(player.PlayerAI!.IsDowned);

        var getUp = manager.GetAction<PlayerAction>("Tackle Get Up")!;
        getUp.BeginAction();
        rig.Fixture.Host.RunFrames(30);
        Assert.True(motion.UnderTackle);
        // Waits for the action itself and not for a set number of frames, so the check does not
        // depend on the exact length of the clip.
        rig.Fixture.Host.RunUntil(() => !getUp.IsActionActive, 300);
        Assert.False(motion.UnderTackle);
        Assert.False(player.PlayerAI.IsDowned);
    }

    /// <summary>
    /// The desired velocity of 8 is never withdrawn by the test, so the braking has to win over a
    /// standing order. Going from 7 m/s to under 0.5 in 0.6 s takes a mean deceleration of about 11
    /// m/s², far more than a slow drift to a halt.
    /// </summary>
    [Theory]
    [InlineData("Dive Tackle Success")]
    [InlineData("Standing Tackle Success")]
    [InlineData("Standing Tackled Down")]
    public void APlayerGoingDownInATackleBrakesWhateverHisLastOrderAsks(string actionName)
    {
        var (rig, player, manager, _) = Rig();
        using var owned = rig;
        var motion = player.PlayerMotion!;
        // Running on the order that took him into the tackle.
        motion.CurrentPitchVelocity = new Vector2(0f, 7f);
        motion.DesiredPitchVelocity = new Vector2(0f, 8f);
        manager.GetAction<PlayerAction>(actionName)!.BeginAction();
        rig.Fixture.Host.RunSeconds(0.6f);

        Assert.True(player.PlayerAI!.IsDowned);
        Assert.True(motion.UnderTackle);
        Assert.True(motion.CurrentPitchVelocity.Length() < 0.5f, $"still moving at {motion.CurrentPitchVelocity.Length():0.0} m/s");
    }

    /// <summary>
    /// The dodge takes over before any get-up has run, so the state that the get-up normally ends
    /// has to be cleared on this path as well, within ten frames.
    /// </summary>
    [Fact]
    public void ATackleCutShortByAnotherActionLeavesThePlayerFreeToRun()
    {
        var (rig, player, manager, _) = Rig();
        using var owned = rig;
        var motion = player.PlayerMotion!;
        manager.GetAction<PlayerAction>("Dive Tackled")!.BeginAction();
        rig.Fixture.Host.RunFrames(10);
        Assert.True(motion.UnderTackle);

        // No get-up follows: a player still held in the tackle's slow-down could never run again.
        manager.GetAction<DodgeAction>("Dodge")!.BeginAction();
        rig.Fixture.Host.RunFrames(10);
        Assert.False(motion.UnderTackle);
    }

    [Fact]
    public void AnActionCutShortAfterItStoppedTheTurningGivesTurningBack()
    {
        var (rig, player, manager, animator) = Rig();
        using var owned = rig;
        var motion = player.PlayerMotion!;
        var dodge = manager.GetAction<DodgeAction>("Dodge")!;
        dodge.BeginAction();
        // Two updates, 0.1 s, are enough for the dodge to switch turning off, and they leave it
        // well short of the point where its clip switches it on again.
        Run(animator, 2);
        Assert.False(motion.CanTurn);

        // Ended before its clip turns the turning back on: a player left unable to turn freezes in a turn on the spot.
        dodge.EndAction();
        Run(animator, 10);
        Assert.True(motion.CanTurn);
    }

    [Fact]
    public void ATackleWhoseClipNeverEndedItIsOverOnceThePlayerStandsIdle()
    {
        var (rig, player, manager, animator) = Rig();
        using var owned = rig;
        var motion = player.PlayerMotion!;
        var dodge = manager.GetAction<DodgeAction>("Dodge")!;
        // The tackle is started by hand, so no tackle clip is playing that could end it. The dodge
        // begins with the state already raised and must leave it so: starting a dodge does not by
        // itself end a tackle.
        motion.StartTackle();
        dodge.BeginAction();
        Run(animator, 2);
        rig.Fixture.Host.RunSeconds(0.5f);
        // Still acting: the tackle lasts.
        Assert.True(manager.IsActing);
        Assert.True(motion.UnderTackle);

        // Cut short before any clip ended the tackle: on his feet with nothing running, he must not brake for good.
        dodge.EndAction();
        Run(animator, 10);
        // Run has only taken the animator out of the dodge. These host frames give the player's
        // motion the idle time in which it lets go of the tackle.
        rig.Fixture.Host.RunSeconds(0.5f);
        Assert.False(manager.IsActing);
        Assert.False(motion.UnderTackle);
    }

    /// <summary>
    /// Play enters the turn state and leaves it again with no update in between. Turning therefore
    /// has to come back from leaving the state, not from an event in the clip, which has had no
    /// time to play.
    /// </summary>
    [Fact]
    public void ATurnOnTheSpotGivesTurningBackWhenItEnds()
    {
        var (rig, player, manager, animator) = Rig();
        using var owned = rig;
        var motion = player.PlayerMotion!;
        motion.DisableTurn();
        animator.Play("Idle Turn Left", 0, 0f);
        animator.Play(PlayerAnimatorManager.kBasicLocoStateName, 0, 0f);
        Assert.True(motion.CanTurn);
    }
}

public class PlayerTemplateCopyTests
{
    /// <summary>
    /// If copies shared their action objects, beginning a pass on one player would begin it on the
    /// other, and both actions would point at the same Player.
    /// </summary>
    [Fact]
    public void CopiesOfAPlayerTemplateEachMapTheirOwnActions()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Template");
        // Kept inactive while it is put together and copied; the copies are switched on one by
        // one, and their actions are looked up only after a host step.
        template.SetActive(false);
        template.AddComponent<Player>();
        template.AddComponent<Animator>().Controller = Animator.LoadController("Player");
        template.AddComponent<PlayerAnimatorManager>();
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        a.SetActive(true);
        b.SetActive(true);
        host.Step();

        var passA = a.GetComponent<PlayerAnimatorManager>()!.GetAction<PassAction>("Pass")!;
        var passB = b.GetComponent<PlayerAnimatorManager>()!.GetAction<PassAction>("Pass")!;
        Assert.NotSame(passA, passB);
        Assert.Same(a.GetComponent<Player>(), passA.Player);
        Assert.Same(b.GetComponent<Player>(), passB.Player);
        passA.BeginAction();
        Assert.True(passA.IsActionActive);
        Assert.False(passB.IsActionActive);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Returns the same value after running the action on it, so an object can be set up in the
    /// middle of an expression, as with the DejectAction that has no variants.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
