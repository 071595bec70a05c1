/*
 * Checks the player's animator controller against the names, indices and timings that code relies
 * on. Each test builds an ActionRig, finds actions through the manager or the animator's
 * behaviours, and steps the animator directly. An action's path is the same throughout:
 * BeginAction sets the index, an any-state transition enters the action's state machine, and the
 * end of the action leads back to Basic Loco. State and action names appear here as plain strings,
 * so a rename in the controller has to be made here too.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace Gainline.Game.Tests.PlayerActions;

/// <summary>The player animator controller's actions: names, indices, entry, exit and baked key moments.</summary>
public class PlayerControllerAssetTests
{
    /// <summary>
    /// Names that must be present, not the full set. The controller may hold more actions, and
    /// those still have to pass the checks for unique names and indices.
    /// </summary>
    private static readonly string[] s_requiredActions =
    [
        "Pass", "Catch Pass", "Catch Kick", "Pickup Ball", "Kick", "Kick Setup", "Dodge", "Dive Tackle", "Standing Tackle Grab",
        "Standing Tackled Grabbed", "Celebrate", "Deject", "Haka", "NationalAnthem", "Warmup", "Touchdown", "Breakdown Touchdown",
        "Ruck Kick", "Maul Kick", "Scrum Kick", "Maul Pass", "Ruck Pass", "Scrum Pass", "Play The Ball", "Play The Ball Roll",
        "Ruck Engage", "Ruck Disengage", "Ruck Cleared", "Ruck Pickup Ball", "Maul Engage", "Maul Disengage", "Maul Collect",
        "Scrum Half-Back", "Scrum Collect", "Lineout Throw", "Lineout Release", "Lineout", "Lineout Jump",
    ];

    [Fact]
    public void TheControllerLoadsCleanlyWithEveryNamedActionOnceUnderItsOwnIndex()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level >= LogLevel.Error) errors.Add(text);
        }
        // Subscribed before the rig is built, because errors from loading the controller are
        // raised in there. Log.Message is static, so the finally block has to take the handler off
        // again even after a failed assert; otherwise it would go on collecting during later
        // tests.
        Log.Message += OnLog;
        try
        {
            using var rig = new ActionRig(playersPerTeam: 1);
            var manager = rig.Home().PlayerStateManager!;
            var actions = manager.Animator!.GetBehaviours<PlayerAction>();
            Assert.Empty(errors);
            foreach (var name in s_requiredActions) Assert.True(manager.Actions.ContainsKey(name), name);
            // A repeated name would hide one action, as the manager's map keeps only the later
            // one. A repeated index would leave two transitions waiting for the same value.
            Assert.Equal(actions.Length, actions.Select(a => a.ActionName).Distinct().Count());
            Assert.Equal(actions.Length, actions.Select(a => a.ActionIndex).Distinct().Count());
            // The index reads 0 when no action runs, so an action with index 0 could not be told
            // from none.
            Assert.DoesNotContain(actions, a => a.ActionIndex == 0);
        }
        finally
        {
            Log.Message -= OnLog;
        }
    }

    /// <summary>
    /// One rig serves the actions in turn, so each has to return fully to locomotion before the
    /// next begins. The check asks whether the machine contains the current state and names no
    /// state, since which one is entered can depend on the action's values.
    /// </summary>
    [Fact]
    public void EveryActionIsEnteredByItsIndexAndLeavesForLocomotionWhenEnded()
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var player = rig.Home();
        var manager = player.PlayerStateManager!;
        var animator = manager.Animator!;
        foreach (var action in animator.GetBehaviours<PlayerAction>())
        {
            action.BeginAction();
            // The any-state transition blends in over 0.1 s.
            for (int i = 0; i < 3; i++) animator.Update(0.05f);
            var state = animator.GetCurrentState(0)!;
            Assert.True(action.AttachedStateMachine!.Contains(state), $"{action.ActionName} is in {state.Name}");
            Assert.Same(action, manager.CurrentAction);
            Assert.True(action.IsActionActive);

            action.EndAction();
            // 20 x 0.05 = 1 s for the way out, against 0.15 s for the way in.
            for (int i = 0; i < 20; i++) animator.Update(0.05f);
            Assert.Equal(PlayerAnimatorManager.kBasicLocoStateName, animator.GetCurrentState(0)!.Name);
            Assert.Null(manager.CurrentAction);
            Assert.False(manager.IsActing);
        }
    }

    [Fact]
    public void OneShotActionsEndThemselvesAndLoopingStancesEndOnMinusOne()
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var manager = rig.Home().PlayerStateManager!;
        var animator = manager.Animator!;
        var pass = manager.GetAction<PassAction>("Pass")!;
        pass.BeginAction();
        // Two seconds with no call to EndAction: the pass has to finish by itself and put the
        // index back to 0.
        for (int i = 0; i < 40; i++) animator.Update(0.05f);
        Assert.False(pass.IsActionActive);
        Assert.Equal(0, manager.AnimationActionIndex);

        var haka = manager.GetAction<HakaAction>("Haka")!;
        haka.SetActionValues(1);
        haka.BeginAction();
        // Five seconds in which the stance must not run out. It lasts until EndHaka is called,
        // which is what sets it apart from the pass above.
        for (int i = 0; i < 100; i++) animator.Update(0.05f);
        Assert.Equal("Haka Follow", animator.GetCurrentState(0)!.Name);
        haka.EndHaka();
        for (int i = 0; i < 20; i++) animator.Update(0.05f);
        Assert.Equal(PlayerAnimatorManager.kBasicLocoStateName, animator.GetCurrentState(0)!.Name);
        Assert.False(haka.IsActionActive);
    }

    [Theory]
    [InlineData("Catch Pass", "From Left")]
    [InlineData("Catch Pass", "From Forward")]
    [InlineData("Catch Pass", "From Right")]
    [InlineData("Catch Kick", "Catch Kick")]
    [InlineData("Pickup Ball", "Pickup")]
    [InlineData("Dive Tackle", "Dive Tackle Pre")]
    [InlineData("Standing Tackle Grab", "Standing Tackle Front Grab")]
    [InlineData("Lineout Jump", "Catch Left Real")]
    [InlineData("Lineout Release", "Release")]
    [InlineData("Kick", "Kick Placed")]
    public void KeyMomentsAreBakedWithinTheirClips(string actionName, string stateName)
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var action = rig.Home().PlayerStateManager!.GetAction<PlayerAction>(actionName)!;
        float time = action.GetAnimationTriggerEventTime(stateName);
        // An event that was not baked would be NaN, which sorts below 0.05 and so fails the range
        // check too. The lower bound also turns away an event at the very start of a clip.
        Assert.InRange(time, 0.05f, 2f);
        // Confirms that the state sits directly in the action's own machine, so the time cannot
        // belong to a state of the same name elsewhere.
        Assert.Contains(action.AttachedStateMachine!.ChildStates, s => s.Name == stateName);
    }

    [Fact]
    public void KickVariantsPlayTheirTypesClip()
    {
        using var rig = new ActionRig(playersPerTeam: 1);
        var manager = rig.Home().PlayerStateManager!;
        var kick = manager.GetAction<KickAction>("Kick")!;
        foreach (var (type, clip) in new[]
                 {
                     (KickEvent.KickType.Grubber, "Kick Grubber"), (KickEvent.KickType.Box, "Kick Box"),
                     (KickEvent.KickType.Placed, "Kick Placed"), (KickEvent.KickType.StandingHeld, "Kick Standing"),
                 })
        {
            kick.KickType = type;
            // The last number in a type's block of three, right below the next block. Box gives 12
            // + 2 = 14 and Placed starts at 15, so a transition range that is off by one would
            // show the wrong clip.
            kick.KickVariant = 2;
            kick.BeginAction();
            for (int i = 0; i < 3; i++) manager.Animator!.Update(0.05f);
            Assert.Equal(clip, manager.Animator!.GetCurrentState(0)!.Name);
            // Reset goes to locomotion without waiting for the kick to end, and one short update
            // passes there before the next type begins.
            manager.Reset();
            manager.Animator.Update(0.02f);
        }
    }
}
