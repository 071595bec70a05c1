/*
 * Checks how an Animator moves between states, which behaviour callbacks it raises on the way, and
 * how parameters are read and written. Most tests take the shared fixture controller, set
 * parameters, step time with Update or Run, and compare the state name. Probes attached to the
 * action machines log their callbacks, so the order of enter, exit and abrupt events can be
 * compared as a list. Setting a parameter changes no state by itself; the move comes with the next
 * Update, while Play and Rebind act at once.
 */
using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    [Fact]
    public void ConditionTransitionBlendsForItsDurationThenSettles()
    {
        var a = AnimatorFixture.Animator();
        a.SetFloat("Speed", 2f);
        a.Update(0.02f);
        // While a transition runs, the source is still the current state and the target is
        // reported only as the next one. The names swap when the blend is over.
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", a.StateName());
        Assert.Equal("Run", a.GetNextAnimatorStateInfo(0).State!.Name);
        a.Run(0.1f, 0.02f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Run", a.StateName());

        a.SetFloat("Speed", 0.5f);
        a.Update(0.02f);
        Assert.Equal("Idle", a.StateName()); // no duration: at once
    }

    /// <summary>
    /// Wave is left only once its own time reaches the exit time, which lies between these two run
    /// lengths; no parameter is needed.
    /// </summary>
    [Theory]
    [InlineData(0.9f, "Wave")]
    [InlineData(1.05f, "Idle")]
    public void ExitTimeWaitsForTheSourceToReachIt(float seconds, string expected)
    {
        var a = AnimatorFixture.Animator();
        a.Play("Wave");
        a.Run(seconds, 0.05f);
        Assert.Equal(expected, a.StateName());
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionThatUsesIt()
    {
        var a = AnimatorFixture.Animator();
        a.SetInteger("ActionIndex", 3);
        a.Update(0.02f);
        Assert.Equal("Throw", a.StateName());
        // Setting the trigger only stores it, which is why it reads true here; the update that
        // takes the transition clears it.
        a.SetTrigger("ActionTrigger");
        Assert.True(a.GetBool("ActionTrigger"));
        a.Update(0.02f);
        Assert.Equal("Follow", a.StateName());
        Assert.False(a.GetBool("ActionTrigger"));

        // A trigger nobody listens for stays set until something consumes or resets it.
        a.SetTrigger("ActionTrigger");
        a.Run(0.5f);
        Assert.True(a.GetBool("ActionTrigger"));
        a.ResetTrigger("ActionTrigger");
        Assert.False(a.GetBool("ActionTrigger"));
    }

    [Fact]
    public void ActionMachineIsEnteredOnceAndLeftThroughItsExit()
    {
        var a = AnimatorFixture.Animator();
        var pass = a.Probe("pass");
        a.SetInteger("ActionIndex", 3);
        a.Run(0.2f);
        Assert.Equal("Pass", a.GetCurrentState(0)!.Machine.Name);
        a.SetTrigger("ActionTrigger");
        a.Run(0.2f);
        a.SetInteger("ActionIndex", 0);
        a.Update(0.02f);

        Assert.Equal("Idle", a.StateName());
        // Follow has no exit entry: the move out of it also leaves the machine, and the machine
        // exit is reported in its place. There is no abrupt entry either, because the machine was
        // left through its own exit.
        Assert.Equal(["machine enter", "enter Throw", "exit Throw", "enter Follow", "machine exit"], pass.Log);
    }

    [Fact]
    public void LeavingAMachineAnyOtherWayIsReportedAsAbrupt()
    {
        var a = AnimatorFixture.Animator();
        var pass = a.Probe("pass");
        var kick = a.Probe("kick");
        a.SetInteger("ActionIndex", 3);
        a.Update(0.02f);
        a.SetInteger("ActionIndex", 4); // another action cuts in through any state
        a.Update(0.02f);
        Assert.Equal("Swing", a.StateName());
        // Once a machine is left its behaviours hear nothing more of the states inside it.
        Assert.Equal(["machine enter", "enter Throw", "abrupt", "machine exit"], pass.Log);
        Assert.Equal(["machine enter", "enter Swing"], kick.Log);

        // Play takes effect without an Update, and cutting out of the machine this way logs the
        // abrupt entry before the machine exit.
        a.Play("Idle");
        Assert.Equal(["machine enter", "enter Swing", "abrupt", "machine exit"], kick.Log);
    }

    [Fact]
    public void ActionStateRunsOutThroughExitTimeAndBackToTheEntryDefault()
    {
        var a = AnimatorFixture.Animator();
        var pass = a.Probe("pass");
        a.SetInteger("ActionIndex", 3);
        a.Update(0.01f);
        // With the index back at 0 nothing asks for the action again, so the state must end by its
        // exit time alone: 1.5 * 0.8 s = 1.2 s, and 0.01 + 1.25 s is just past it.
        a.SetInteger("ActionIndex", 0);
        a.Run(1.25f, 0.05f); // exit time 1.5 of a 0.8 s clip
        Assert.Equal("Idle", a.StateName());
        Assert.DoesNotContain("abrupt", pass.Log);
        Assert.Contains("machine exit", pass.Log);
    }

    [Fact]
    public void PlayFindsTheFirstLayerWithTheStateAndStartsAtTheGivenTime()
    {
        var a = AnimatorFixture.Animator();
        // With no layer given, the layers are searched; Carry is found in layer 1 and layer 0
        // keeps its state.
        a.Play("Carry");
        Assert.Equal("Carry", a.StateName(1));
        Assert.Equal("Idle", a.StateName(0));
        // A dotted path names the layer, the machine and the state. The last argument is a
        // normalized time, so 0.25 is a quarter of the way through the state, not 0.25 s.
        a.Play("Base.Pass.Follow", -1, 0.25f);
        Assert.Equal("Follow", a.StateName(0));
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        a.Play("Nothing", 1);
        Assert.Equal("Nothing", a.StateName(1));
        a.Play("NoSuchState"); // warns and keeps playing
        Assert.Equal("Follow", a.StateName(0));
    }

    /// <summary>
    /// Both animators share one controller, yet each needs its own behaviour objects. The Numbers
    /// lists must be separate as well, or a change made through one animator would show up in the
    /// other.
    /// </summary>
    [Fact]
    public void BehavioursAreInstancedPerAnimatorWithTheirAssetFields()
    {
        var controller = AnimatorFixture.Build();
        var one = new Animator { Controller = controller };
        var two = new Animator { Controller = controller };
        var p1 = one.Probe("pass");
        var p2 = two.Probe("pass");
        Assert.NotSame(p1, p2);
        Assert.NotSame(p1.Numbers, p2.Numbers);
        Assert.Equal([1, 2], p1.Numbers);
        Assert.Equal(1, p1.Enabled);
        Assert.Equal(2, one.GetBehaviours<ProbeBehaviour>().Length);
        Assert.Same(one, p1.Animator);
    }

    [Fact]
    public void RebindReturnsToDefaults()
    {
        var a = AnimatorFixture.Animator();
        a.SetBool("Possession", false);
        a.SetFloat("Speed", 3f);
        a.SetLayerWeight(1, 0.7f);
        a.Run(0.5f);
        a.SetInteger("ActionIndex", 3);
        a.Update(0.02f);
        // The probe is fetched only now but already holds the enter entries, so the behaviour has
        // been alive since the state was entered. The same log then shows that Rebind leaves the
        // running machine abruptly.
        var pass = a.Probe("pass");
        a.Rebind();
        Assert.Equal(["machine enter", "enter Throw", "abrupt", "machine exit"], pass.Log);
        // Possession defaults to true, so going back to defaults is not the same as clearing
        // everything to zero.
        Assert.True(a.GetBool("Possession"));
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal(0f, a.GetLayerWeight(1));
        Assert.Equal("Idle", a.StateName());
        Assert.Equal("Nothing", a.StateName(1));
    }

    [Fact]
    public void ParametersByHashMatchParametersByName()
    {
        var a = AnimatorFixture.Animator();
        int speed = Animator.StringToHash("Speed");
        a.SetFloat(speed, 1.5f);
        Assert.Equal(1.5f, a.GetFloat("Speed"));
        // A write of the wrong type is not converted: Speed stays 1.5 rather than becoming 4.
        // Reading an unknown name gives 0.
        a.SetInteger("Speed", 4); // wrong type: warned and ignored
        Assert.Equal(1.5f, a.GetFloat(speed));
        Assert.Equal(0, a.GetInteger("Nope"));
    }

    /// <summary>
    /// A slot is a parameter's position, looked up once by hash and type and then used without
    /// another lookup. It holds only for the controller it was taken from, so code that keeps slots
    /// has to compare BindCount and look them up again when it changes.
    /// </summary>
    [Fact]
    public void ParameterSlotsReachTheSameParametersUntilAnotherControllerIsBound()
    {
        var a = AnimatorFixture.Animator();
        int speed = a.ParameterSlot(Animator.StringToHash("Speed"), AnimatorParameterType.Float);
        int possession = a.ParameterSlot(Animator.StringToHash("Possession"), AnimatorParameterType.Bool);
        a.SetFloatAt(speed, 2.5f);
        a.SetBoolAt(possession, false);
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.False(a.GetBool("Possession"));
        a.SetInteger("ActionIndex", 3);
        Assert.Equal(3, a.GetIntegerAt(a.ParameterSlot(Animator.StringToHash("ActionIndex"), AnimatorParameterType.Int, forReading: true)));

        // No such parameter, or another type: no slot, and the slot calls change nothing.
        Assert.Equal(-1, a.ParameterSlot(Animator.StringToHash("Nope"), AnimatorParameterType.Float));
        Assert.Equal(-1, a.ParameterSlot(Animator.StringToHash("Speed"), AnimatorParameterType.Int));
        a.SetFloatAt(-1, 9f);
        Assert.Equal(0f, a.GetFloatAt(-1));
        // A trigger reads as a bool, but is not written as one.
        int trigger = Animator.StringToHash("ActionTrigger");
        Assert.True(a.ParameterSlot(trigger, AnimatorParameterType.Bool, forReading: true) >= 0);
        Assert.Equal(-1, a.ParameterSlot(trigger, AnimatorParameterType.Bool));

        // Another controller moves the slots, and says so.
        int bound = a.BindCount;
        // Extra is put in front of the other parameters, so the position of Speed shifts and its
        // old slot no longer fits.
        a.Controller = AnimatorFixture.Build(AnimatorFixture.Controller.Replace(
            "\"parameters\": [", "\"parameters\": [ { \"name\": \"Extra\", \"type\": \"float\" },"));
        Assert.NotEqual(bound, a.BindCount);
        int moved = a.ParameterSlot(Animator.StringToHash("Speed"), AnimatorParameterType.Float);
        Assert.NotEqual(speed, moved);
        a.SetFloatAt(moved, 1.5f);
        Assert.Equal(1.5f, a.GetFloat("Speed"));
        // The write through the new slot must land on Speed and leave its new neighbour at 0.
        Assert.Equal(0f, a.GetFloat("Extra"));
    }

    /// <summary>
    /// Without a controller, queries give empty answers instead of throwing: a null state, zeros
    /// for parameters and weights, and the bind pose. Layer numbers such as 2 are accepted even
    /// though there are no layers.
    /// </summary>
    [Fact]
    public void AnAnimatorWithoutAControllerAnswersQuietly()
    {
        var a = new Animator();
        a.Update(0.1f);
        Assert.Null(a.GetCurrentAnimatorStateInfo(0).State);
        Assert.False(a.IsInTransition(2));
        Assert.Equal(0, a.GetInteger("ActionIndex"));
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.Play("Basic Loco");
        Assert.Equal(Quaternion.Identity, a.CurrentPose[HumanBone.Head]);
    }
}
