using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class AnimatorPoseTests
{
    private static Animator Build()
    {
        var lib = new AnimationLibrary();
        lib.AddPoses("""{ "poses": [ { "name": "ArmOut", "bones": { "LeftUpperArm": [0, 0, -90] }, "rootOffset": [0, -0.2, 0] } ] }""", "p.json");
        lib.AddClips("""
        { "clips": [ { "name": "Rest", "duration": 1, "loop": true },
                     { "name": "Out", "duration": 1, "loop": true, "keys": [ { "time": 0, "pose": "ArmOut" } ] } ] }
        """, "c.json");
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

    private static float ArmAngle(Animator a) =>
        Quat.Angle(Quaternion.Identity, a.CurrentPose[HumanBone.LeftUpperArm]);

    [Fact]
    public void TransitionBlendsThePoseByItsProgress()
    {
        var a = Build();
        a.SetBool("Go", true);
        a.Update(0.01f); // starts the transition
        a.Update(0.1f);
        Assert.Equal(45f, ArmAngle(a), 1);
        Assert.Equal(-0.1f, a.CurrentPose.RootOffset.Y, 3);
        a.Update(0.1f);
        Assert.Equal(90f, ArmAngle(a), 1);
    }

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
        arm.EvaluatedBones = 1u << (int)HumanBone.LeftUpperArm;
        rest.EvaluatedBones = Pose.AllBones & ~arm.EvaluatedBones;
        foreach (var a in new[] { full, arm, rest })
        {
            a.SetLayerWeight(1, 0.3f);
            a.SetBool("Go", true);
            a.Update(0.01f);
            a.Update(0.07f); // mid transition, upper layer blended in
        }
        Assert.InRange(ArmAngle(full), 1f, 89f);
        Assert.Equal(full.CurrentPose[HumanBone.LeftUpperArm], arm.CurrentPose[HumanBone.LeftUpperArm]);
        Assert.Equal(Quaternion.Identity, rest.CurrentPose[HumanBone.LeftUpperArm]);
        Assert.Equal(full.CurrentPose.RootOffset, arm.CurrentPose.RootOffset);
    }
}
