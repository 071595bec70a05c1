/*
 * Checks how controllers, clips and poses written as inline JSON are loaded: malformed ones must
 * raise AnimationAssetException with a message that names the fault, and blend trees must produce
 * the expected root motion. The refusal tests wrap a JSON fragment in an otherwise complete
 * document, parse it and compare part of the message. The blend tests build an Animator over their
 * own small clip set, set the blend parameters, step it once and read DeltaPosition. Nothing here
 * needs a host or a GameObject, because Update is called directly.
 */
using System.Numerics;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

public class AnimatorAssetTests
{
    /// <summary>
    /// The $$ prefix makes double braces the interpolation marks, so single braces stay literal
    /// JSON. The extra text lands straight after the states array inside stateMachine, so it has to
    /// start with a comma.
    /// </summary>
    private static string Machine(string states, string extra = "") => $$"""
    { "parameters": [ { "name": "Speed", "type": "float" }, { "name": "Index", "type": "int" }, { "name": "Go", "type": "trigger" } ],
      "layers": [ { "name": "Base", "stateMachine": { "states": [ {{states}} ] {{extra}} } } ] }
    """;

    /// <summary>
    /// Each row supplies the contents of the states array and a fragment of the message expected.
    /// Apart from the fault it targets, a row should be sound, or another check could answer first.
    /// For example, "Index == 1.5" names a declared int parameter, so what is refused is the
    /// comparison with a fraction and not the name.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "motion": "Idle", "transitions": [ { "to": "A", "conditions": ["Nope"] } ] }""", "unknown parameter 'Nope'")]
    [InlineData("""{ "name": "A", "motion": "Idle", "transitions": [ { "to": "A", "conditions": ["Speed == 1"] } ] }""", "'==' does not apply")]
    [InlineData("""{ "name": "A", "motion": "Idle", "transitions": [ { "to": "A", "conditions": ["Index == 1.5"] } ] }""", "'==' does not apply")]
    [InlineData("""{ "name": "A", "motion": "Idle", "transitions": [ { "to": "A", "conditions": ["!Go"] } ] }""", "a bare name tests")]
    [InlineData("""{ "name": "A", "motion": "Idle", "transitions": [ { "to": "A" } ] }""", "neither conditions nor an exit time")]
    [InlineData("""{ "name": "A", "motion": "Idle", "transitions": [ { "to": "B", "exitTime": 1 } ] }""", "no state or machine 'B'")]
    [InlineData("""{ "name": "A", "motion": "Missing" }""", "unknown clip 'Missing'")]
    [InlineData("""{ "name": "A", "motion": "Idle" }, { "name": "A" }""", "'A' is used twice")]
    [InlineData("""{ "name": "Exit" }""", "cannot name a state")]
    [InlineData("""{ "name": "A", "behaviours": [ { "type": "System.IO.FileInfo" } ] }""", "unknown behaviour type")]
    [InlineData("""{ "name": "A", "behaviours": [ { "type": "ProbeBehaviour", "fields": { "Log": [] } } ] }""", "no public field or property 'Log'")]
    [InlineData("""{ "name": "A", "behaviours": [ { "type": "ProbeBehaviour", "fields": { "Label": 5 } } ] }""", "'Label'")]
    [InlineData("""{ "name": "A", "blend": { "parameter": "Index", "children": [ { "motion": "Idle" } ] } }""", "must be a float")]
    [InlineData("""{ "name": "A", "speed": 1, "unknownField": 2 }""", "unknownField")]
    public void MalformedControllerIsRefusedNamingTheFault(string states, string expected)
    {
        _ = AnimatorFixture.Library(); // registers the probe behaviour
        var e = Assert.Throws<AnimationAssetException>(() => AnimatorFixture.Build(Machine(states)));
        Assert.Contains(expected, e.Message);
        // AnimatorFixture.Build passes "test.json" to Parse as the source name, and the message
        // has to lead with it so that a reader knows which asset to open.
        Assert.StartsWith("test.json", e.Message);
    }

    /// <summary>
    /// Must stay out of StateBehaviourRegistry.Register calls: the test below proves that the plain
    /// class name in the JSON is enough to find it, and a registration would hide a failure of that
    /// lookup.
    /// </summary>
    public sealed class NeverRegisteredBehaviour : StateMachineBehaviour
    {
        public int Level;
    }

    [Fact]
    public void BehaviourClassesOfLoadedAssembliesResolveWithoutRegistration()
    {
        // The value 4 differs from the int default of 0, so the assertion shows both that the
        // class was found and that its field was filled from the JSON.
        var a = new Animator { Controller = AnimatorFixture.Build(Machine("""{ "name": "A", "behaviours": [ { "type": "NeverRegisteredBehaviour", "fields": { "Level": 4 } } ] }""")) };
        Assert.Equal(4, a.GetBehaviour<NeverRegisteredBehaviour>()!.Level);
    }

    /// <summary>
    /// Rows are whole clip files. The event row with time 2 on a clip lasting 1 second shows that
    /// event times are limited by the duration, and the row with both int and float shows that one
    /// event carries a single argument.
    /// </summary>
    [Theory]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 0 } ] }""", "duration must be a positive")]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 1, "keys": [ { "time": 0, "pose": "Nope" } ] } ] }""", "unknown pose 'Nope'")]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 1, "keys": [ { "time": 0.5, "pose": "P" }, { "time": 0.2, "pose": "P" } ] } ] }""", "key times must increase")]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 1, "bones": { "Tail": [[0, 1, 2, 3]] } } ] }""", "unknown bone 'Tail'")]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 1, "bones": { "Head": [[0, 1, 2]] } } ] }""", "each key is [time, x, y, z]")]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 1, "events": [ { "time": 2, "function": "F" } ] } ] }""", "outside 0..1")]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 1, "events": [ { "time": 0, "function": "F", "int": 1, "float": 2 } ] } ] }""", "at most one argument")]
    [InlineData("""{ "clips": [ { "name": "B", "mirrorOf": "Missing" } ] }""", "unknown clip 'Missing'")]
    [InlineData("""{ "clips": [ { "name": "A", "duration": 1 }, { "name": "A", "duration": 1 } ] }""", "defined twice")]
    public void MalformedClipIsRefusedNamingTheFault(string clips, string expected)
    {
        var lib = new AnimationLibrary();
        // Pose P exists so that the row with key times 0.5 then 0.2 cannot fail on an unknown pose
        // and reaches the ordering check.
        lib.AddPoses("""{ "poses": [ { "name": "P" } ] }""", "poses.json");
        var e = Assert.Throws<AnimationAssetException>(() => lib.AddClips(clips, "clips.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("clips.json", e.Message);
    }

    [Theory]
    [InlineData("""{ "poses": [ { "name": "S", "symmetric": true, "bones": { "RightHand": [0, 0, 1] } } ] }""", "names left bones only")]
    [InlineData("""{ "poses": [ { "name": "S", "base": "Missing" } ] }""", "unknown base pose")]
    [InlineData("""{ "poses": [ { "name": "S", "bones": { "Head": [0, 1] } } ] }""", "needs [x, y, z]")]
    public void MalformedPoseIsRefusedNamingTheFault(string poses, string expected)
    {
        // A new library for each row keeps names loaded by one row from affecting another.
        var e = Assert.Throws<AnimationAssetException>(() => new AnimationLibrary().AddPoses(poses, "poses.json"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AnyStateTransitionsOnlyOnTheRootMachine()
    {
        // Go is a declared trigger and B exists in machine M, so the only thing left to refuse is
        // the place of the anyState list, inside a nested machine.
        var json = Machine("""{ "name": "A" }""", """, "machines": [ { "name": "M", "states": [ { "name": "B" } ], "anyState": [ { "to": "B", "conditions": ["Go"] } ] } ]""");
        var e = Assert.Throws<AnimationAssetException>(() => AnimatorFixture.Build(json));
        Assert.Contains("anyState transitions belong", e.Message);
    }

    [Fact]
    public void LoadLogsAndReturnsNullForAMissingOrMalformedFile()
    {
        var dir = Directory.CreateTempSubdirectory("anim");
        try
        {
            // The text stops in the middle of the layers array, so the file exists but cannot be
            // parsed.
            File.WriteAllText(Path.Combine(dir.FullName, "Broken.json"), "{ \"layers\": [ ");
            // Declared inside the try block, so the capture is disposed before the finally clause
            // deletes the directory.
            using var log = new Core.LogCapture();
            Assert.Null(AnimatorController.Load(dir.FullName, "Broken"));
            // Assert.Single both demands exactly one error and returns it, so this check has to
            // come before the next two loads add theirs.
            Assert.Contains("Broken.json", Assert.Single(log.Errors));
            Assert.Null(AnimatorController.Load(dir.FullName, "Missing"));
            Assert.Null(AnimatorController.Load(dir.FullName, "../Broken"));
            // One error for each of the three loads, so every null result was also reported.
            Assert.Equal(3, log.Errors.Count);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// A root motion track with the single key [0, 4] acts as a constant speed of 4 units per
    /// second. Fwd therefore moves along +Z at 4, Right along +X at 3, and Left, as its mirror,
    /// along -X at 3. The differing durations mean that blended clips do not share a natural loop
    /// length.
    /// </summary>
    private const string kBlendClips = """
    { "clips": [
      { "name": "Still", "duration": 1, "loop": true },
      { "name": "Fwd", "duration": 0.6, "loop": true, "rootMotion": { "forward": [[0, 4]] } },
      { "name": "Right", "duration": 0.8, "loop": true, "rootMotion": { "sideways": [[0, 3]] } },
      { "name": "Left", "mirrorOf": "Right" }
    ] }
    """;

    /// <summary>
    /// Takes the blend object as raw JSON and makes it the only state, so that state plays from the
    /// first Update. X and Y are both declared, whichever of them the blend uses.
    /// </summary>
    private static Animator BlendAnimator(string blend)
    {
        var lib = new AnimationLibrary();
        lib.AddClips(kBlendClips, "blend clips");
        var json = $$"""
        { "parameters": [ { "name": "X", "type": "float" }, { "name": "Y", "type": "float" } ],
          "layers": [ { "name": "Base", "stateMachine": { "states": [ { "name": "Loco", "blend": {{blend}} } ] } } ] }
        """;
        return new Animator { Controller = AnimatorController.Parse(json, "blend.json", lib), ApplyRootMotion = true };
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(4f, 4f)]
    [InlineData(6f, 6f)] // beyond the last threshold the last child plays alone, its root motion stretched
    public void OneDimensionalBlendInterpolatesRootSpeed(float y, float expectedSpeed)
    {
        // The children are listed with threshold 4 before 0, so the result must not depend on the
        // order in the file. With Y at 1, Fwd gets weight 0.25 and 0.25 * 4 gives the speed 1;
        // with Y at 6, Fwd's speed is stretched by 6 / 4.
        var a = BlendAnimator("""{ "parameter": "Y", "children": [ { "motion": "Fwd", "threshold": 4 }, { "motion": "Still", "threshold": 0 } ] }""");
        a.SetFloat("Y", y);
        a.Update(0.1f);
        // DeltaPosition covers just the last step, so dividing by the step length turns it into a
        // speed.
        Assert.Equal(expectedSpeed, a.DeltaPosition.Z / 0.1f, 3);
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 2f)]
    [InlineData(1.5f, 0f, 1.5f, 0f)]
    [InlineData(-3f, 0f, -3f, 0f)]
    [InlineData(1.5f, 2f, 1.5f, 2f)]   // between three children
    [InlineData(-1f, 1f, -1f, 1f)]
    [InlineData(0f, 6f, 0f, 6f)]     // beyond every child: stretched along the line from the origin
    [InlineData(3f, 3f, 3f, 3f)]
    public void TwoDimensionalBlendMatchesChildrenAndEdges(float x, float y, float expectedX, float expectedZ)
    {
        // Each child's position equals its own root velocity, so a correct blend moves at exactly
        // (X, Y). At (-1, 1) weights of 1/3 Left, 1/4 Fwd and 5/12 Still give -1 and 1. The point
        // (3, 3) lies 1.75 times as far out as the edge between Right and Fwd, so the motion is
        // stretched by 1.75.
        var a = BlendAnimator("""
            { "parameter": "X", "parameterY": "Y", "children": [
              { "motion": "Still", "position": [0, 0] }, { "motion": "Fwd", "position": [0, 4] },
              { "motion": "Right", "position": [3, 0] }, { "motion": "Left", "position": [-3, 0] } ] }
            """);
        a.SetFloat("X", x);
        a.SetFloat("Y", y);
        a.Update(0.1f);
        Assert.Equal(new Vector3(expectedX, 0, expectedZ), a.DeltaPosition / 0.1f, new ToleranceComparer(0.01f));
        var clips = new List<AnimatorClipInfo>();
        a.GetCurrentAnimatorClipInfo(0, clips);
        // Holds for the rows outside the children too, so stretching must act on the root motion
        // and leave the clip weights summing to 1.
        Assert.Equal(1f, clips.Sum(c => c.Weight), 3);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
