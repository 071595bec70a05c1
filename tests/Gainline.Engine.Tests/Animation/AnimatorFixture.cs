/*
 * Supplies the clips, the controller and the small helpers that the animator tests share. Build
 * parses controller JSON against a fresh Library, Animator wraps the result for stepping by hand,
 * and the extension methods read or advance such an animator. ProbeBehaviour, attached to the Pass
 * and Kick machines, records callbacks so that tests can inspect them. Tests rely on the exact
 * durations, event times and conditions in the two JSON constants.
 */
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

/// <summary>Logs what the animator tells it.</summary>
public sealed class ProbeBehaviour : StateMachineBehaviour
{
    /// <summary>
    /// Filled from the JSON and used by AnimatorFixture.Probe to tell the instances in one
    /// controller apart.
    /// </summary>
    public string Label = "";
    public List<int> Numbers = [];
    /// <summary>
    /// Stays readonly on purpose: an asset test expects the loader to refuse "Log" as a field that
    /// JSON may set.
    /// </summary>
    public readonly List<string> Log = [];
    public int Enabled;

    public override void OnEnable() => Enabled++;
    /// <summary>
    /// The null-forgiving operator means that a callback without a state would throw here and fail
    /// the test.
    /// </summary>
    public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add("enter " + s.State!.Name);
    public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Log.Add("exit " + s.State!.Name);
    public override void OnStateMachineEnter(Animator a, int hash) => Log.Add("machine enter");
    public override void OnStateMachineExit(Animator a, int hash) => Log.Add("machine exit");
    /// <summary>
    /// Logged under its own word, so a test can tell a machine that was cut off from one that left
    /// through Exit.
    /// </summary>
    public override void OnStateMachineAbruptExit(Animator a, int hash) => Log.Add("abrupt");
}

internal static class AnimatorFixture
{
    public const string Clips = """
    { "clips": [
      { "name": "Idle", "duration": 1, "loop": true },
      { "name": "Run", "duration": 0.5, "loop": true, "rootMotion": { "forward": [[0, 4]] } },
      { "name": "Step", "duration": 0.5, "loop": true,
        "events": [ { "time": 0, "function": "Plant" }, { "time": 0.25, "function": "Push", "int": 7 } ] },
      { "name": "Throw", "duration": 0.8, "events": [ { "time": 0.4, "function": "OnAnimationTrigger" } ] },
      { "name": "Wave", "duration": 1 }
    ] }
    """;

    /// <summary>
    /// Exit times count clip lengths, so Throw leaves at 1.5 * 0.8 = 1.2 s at normal speed. Steps
    /// has no transitions of its own, so once played it loops until an anyState condition or
    /// another Play moves the machine on. Those conditions test ActionIndex for 3 and 4, which
    /// keeps them quiet at the int default of 0.
    /// </summary>
    public const string Controller = """
    {
      "parameters": [
        { "name": "Speed", "type": "float" },
        { "name": "ActionIndex", "type": "int" },
        { "name": "ActionTrigger", "type": "trigger" },
        { "name": "Possession", "type": "bool", "default": true },
        { "name": "ActionSpeedMultiplier", "type": "float", "default": 1 }
      ],
      "layers": [
        { "name": "Base", "stateMachine": {
            "default": "Idle",
            "states": [
              { "name": "Idle", "motion": "Idle", "transitions": [ { "to": "Run", "conditions": ["Speed > 1"], "duration": 0.1 } ] },
              { "name": "Run", "motion": "Run", "transitions": [ { "to": "Idle", "conditions": ["Speed < 1"] } ] },
              { "name": "Wave", "motion": "Wave", "transitions": [ { "to": "Idle", "exitTime": 1 } ] },
              { "name": "Steps", "motion": "Step", "speedParameter": "ActionSpeedMultiplier" }
            ],
            "anyState": [
              { "to": "Pass", "conditions": ["ActionIndex == 3"] },
              { "to": "Kick", "conditions": ["ActionIndex == 4"] }
            ],
            "machines": [
              { "name": "Pass",
                "states": [
                  { "name": "Throw", "motion": "Throw", "speedParameter": "ActionSpeedMultiplier",
                    "transitions": [ { "to": "Follow", "conditions": ["ActionTrigger"] }, { "to": "Exit", "exitTime": 1.5 } ] },
                  { "name": "Follow", "motion": "Idle", "transitions": [ { "to": "Exit", "conditions": ["ActionIndex == 0"] } ] }
                ],
                "behaviours": [ { "type": "ProbeBehaviour", "fields": { "Label": "pass", "Numbers": [1, 2] } } ] },
              { "name": "Kick",
                "states": [ { "name": "Swing", "motion": "Throw", "transitions": [ { "to": "Exit", "exitTime": 1 } ] } ],
                "behaviours": [ { "type": "ProbeBehaviour", "fields": { "Label": "kick" } } ] }
            ] } },
        { "name": "Upper", "weight": 0, "mask": ["UpperBody"], "stateMachine": {
            "states": [ { "name": "Nothing" }, { "name": "Carry", "motion": "Idle" } ] } }
      ]
    }
    """;

    /// <summary>
    /// Runs before the first use of a static method here, so Build can resolve "ProbeBehaviour" in
    /// the JSON. Reading the const strings alone does not trigger it, since constants are compiled
    /// into the caller.
    /// </summary>
    static AnimatorFixture() => StateBehaviourRegistry.Register<ProbeBehaviour>();

    /// <summary>
    /// Returns a new library on each call, so clips added by one test do not reach another.
    /// </summary>
    public static AnimationLibrary Library()
    {
        var lib = new AnimationLibrary();
        lib.AddClips(Clips, "test clips");
        return lib;
    }

    public static AnimatorController Build(string json = Controller) => AnimatorController.Parse(json, "test.json", Library());

    /// <summary>
    /// The animator has no GameObject, so time passes only when a test calls Update or Run.
    /// </summary>
    public static Animator Animator(string json = Controller) => new() { Controller = Build(json) };

    /// <summary>
    /// Single throws when no probe or more than one carries the label, so labels must be unique
    /// within a controller.
    /// </summary>
    public static ProbeBehaviour Probe(this Animator a, string label) => a.GetBehaviours<ProbeBehaviour>().Single(p => p.Label == label);

    public static string StateName(this Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).State!.Name;

    public static void Run(this Animator a, float seconds, float dt = 1f / 60f)
    {
        // The small margin stops rounding in the summed t from adding an extra step. Steps are
        // never shortened: 0.25 s in steps of 0.1 makes three updates and covers 0.3 s. dt must be
        // above zero or the loop would not end.
        for (float t = 0; t < seconds - 1e-5f; t += dt) a.Update(dt);
    }
}
