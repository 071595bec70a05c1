/*
 * Checks the pose an Animator gives when clips, layers and transitions are blended, using small
 * controllers written as JSON. Library supplies a Rest clip and an Out clip whose one key turns
 * the left upper arm by 90 degrees, so a blend weight can be read straight off ArmAngle: 0.5 gives
 * 45. Build and BuildBlended put those clips in a base layer and a masked top layer that starts at
 * weight 0. The tests set parameters and weights, call Update, and then read the pose.
 */
using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class AnimatorPoseTests
{
    // A rest clip and one that holds the left arm out.
    private static AnimationLibrary Library()
    {
        var lib = new AnimationLibrary();
        lib.AddPoses("""{ "poses": [ { "name": "ArmOut", "bones": { "LeftUpperArm": [0, 0, -90] }, "rootOffset": [0, -0.2, 0] } ] }""", "p.json");
        lib.AddClips("""
        { "clips": [ { "name": "Rest", "duration": 1, "loop": true },
                     { "name": "Out", "duration": 1, "loop": true, "keys": [ { "time": 0, "pose": "ArmOut" } ] } ] }
        """, "c.json");
        return lib;
    }

    private static Animator Build()
    {
        var lib = Library();
        var json = """
        { "parameters": [ { "name": "Go", "type": "bool" } ],
          "layers": [
            { "name": "Base", "stateMachine": { "states": [
                { "name": "Rest", "motion": "Rest", "transitions": [ { "to": "Out", "conditions": ["Go"], "duration": 0.2 } ] },
                { "name": "Out", "motion": "Out" } ] } },
            { "name": "Top", "weight": 0, "mask": ["LeftArm"], "stateMachine": { "states": [ { "name": "Top Out", "motion": "Out" } ] } } ] }
        """;
        return new Animator { Controller = AnimatorController.Parse(json, "pose.json", lib) };
    }

    /// <summary>
    /// The angle from the bind rotation carries no sign, so the pose's -90 reads as 90.
    /// </summary>
    private static float ArmAngle(Animator a) =>
        Quat.Angle(Quaternion.Identity, a.CurrentPose[HumanBone.LeftUpperArm]);

    [Fact]
    public void TransitionBlendsThePoseByItsProgress()
    {
        var a = Build();
        a.SetBool("Go", true);
        a.Update(0.01f); // starts the transition
        // The 0.01 s that started the transition does not count towards it: 0.1 s of the 0.2 s
        // duration is half way, hence 45 degrees and half of the -0.2 root offset.
        a.Update(0.1f);
        Assert.Equal(45f, ArmAngle(a), 1);
        Assert.Equal(-0.1f, a.CurrentPose.RootOffset.Y, 3);
        a.Update(0.1f);
        Assert.Equal(90f, ArmAngle(a), 1);
    }

    /// <summary>
    /// Go is not set here, so the base layer stays in Rest and the angle comes from the top layer
    /// alone: weight 0.5 of 90 degrees is 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void LayerWeightBlendsOnlyTheMaskedBones(float weight, float expected)
    {
        var a = Build();
        a.SetLayerWeight(1, weight);
        a.Update(0.1f);
        Assert.Equal(expected, ArmAngle(a), 1);
        Assert.Equal(0f, a.CurrentPose.RootOffset.Y); // the pelvis is outside the mask
    }

    [Fact]
    public void BonesLeftOutStayAtBindAndTheOthersMatchAFullEvaluation()
    {
        var full = Build();
        var arm = Build();
        var rest = Build();
        // EvaluatedBones holds one bit per HumanBone value; rest gets the complement, so arm and
        // rest have no bone in common.
        arm.EvaluatedBones = 1u << (int)HumanBone.LeftUpperArm;
        rest.EvaluatedBones = Pose.AllBones & ~arm.EvaluatedBones;
        foreach (var a in new[] { full, arm, rest })
        {
            a.SetLayerWeight(1, 0.3f);
            a.SetBool("Go", true);
            a.Update(0.01f);
            a.Update(0.07f); // mid transition, upper layer blended in
        }
        // Progress 0.07 / 0.2 gives 31.5 degrees, and 0.3 of the remaining 58.5 from the top layer
        // brings it to about 49. The range rules out an arm at either end, where the equality
        // below would show little.
        Assert.InRange(ArmAngle(full), 1f, 89f);
        Assert.Equal(full.CurrentPose[HumanBone.LeftUpperArm], arm.CurrentPose[HumanBone.LeftUpperArm]);
        Assert.Equal(Quaternion.Identity, rest.CurrentPose[HumanBone.LeftUpperArm]);
        // The root offset is worked out even when the mask asks for an arm bone only.
        Assert.Equal(full.CurrentPose.RootOffset, arm.CurrentPose.RootOffset);
    }

    // A blend whose weights follow a parameter, under a layer whose weight is set by hand.
    private static Animator BuildBlended()
    {
        var lib = Library();
        var json = """
        { "parameters": [ { "name": "Reach", "type": "float" }, { "name": "Go", "type": "bool" } ],
          "layers": [
            { "name": "Base", "stateMachine": { "states": [
                { "name": "Reach", "blend": { "parameter": "Reach", "children": [ { "motion": "Rest", "threshold": 0 }, { "motion": "Out", "threshold": 1 } ] },
                  "transitions": [ { "to": "Rest", "conditions": ["Go"], "duration": 0.2 } ] },
                { "name": "Rest", "motion": "Rest" } ] } },
            { "name": "Top", "weight": 0, "mask": ["LeftArm"], "stateMachine": { "states": [ { "name": "Top Out", "motion": "Out" } ] } } ] }
        """;
        return new Animator { Controller = AnimatorController.Parse(json, "held.json", lib) };
    }

    /// <summary>
    /// The twin gets the same first update and is then left alone, so its pose is the one the held
    /// animator must still give after its parameters, weight and state have moved on. The result
    /// must not depend on whether CurrentPose was read before the hold.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeldPoseIsThePoseOfItsUpdateWhateverTheAnimatorDoesAfter(bool readBeforeHolding)
    {
        var held = BuildBlended();
        var twin = BuildBlended();
        foreach (var a in new[] { held, twin })
        {
            a.SetFloat("Reach", 0.4f);
            a.SetLayerWeight(1, 0.25f);
            a.Update(0.1f);
        }
        if (readBeforeHolding) _ = held.CurrentPose;
        held.HoldPose();
        held.SetFloat("Reach", 0.9f);
        held.SetLayerWeight(1, 0.75f);
        held.SetBool("Go", true);
        held.Update(0.05f);
        held.Update(0.05f);

        var pose = new Pose();
        held.EvaluateHeldPose(pose);
        var expected = twin.CurrentPose;
        // 0.4 of the way out in the base layer, then a quarter of the rest from the top one.
        Assert.InRange(Quat.Angle(Quaternion.Identity, expected[HumanBone.LeftUpperArm]), 46f, 52f);
        Assert.Equal(expected.LocalRotations, pose.LocalRotations);
        Assert.Equal(expected.RootOffset, pose.RootOffset);
        // The live pose has to differ, or the later changes had no effect and the match above
        // would show nothing.
        Assert.NotEqual(expected[HumanBone.LeftUpperArm], held.CurrentPose[HumanBone.LeftUpperArm]);
    }
}
