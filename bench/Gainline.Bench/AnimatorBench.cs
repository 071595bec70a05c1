/*
 * Times a fixed load of animators in a headless host and turns the result into an exit code. Run
 * registers the state behaviours, loads the player controller, parses the small stepping
 * controller from the JSON constants, then builds 31 objects of either sort. The local function
 * Frame writes the parameters from the frame number alone and then steps the host, so a run
 * repeats the same inputs. The first 600 frames warm up unmeasured; the following ones are timed,
 * and allocation and callback counts are taken as differences around them. Footsteps and
 * CountingBehaviour count into static fields which Run reads back.
 */
using System.Diagnostics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace Gainline.Bench;

/// <summary>
/// Animators of a match: 31 players on the player controller, their locomotion parameters and ball-arm weight written
/// every frame, recording 480 frames for replays, plus 31 stepping animators whose clip events and machine behaviours
/// fire every loop. Budget: under 0.3 ms a frame for all of them, nothing allocated per frame.
/// </summary>
public static class AnimatorBench
{
    /// <summary>
    /// The clip events find Plant and Push by the names in kStepClips, so the strings and the
    /// methods must be renamed together. Push adds its argument: a full loop of Step adds 1 + 2 = 3
    /// to Calls.
    /// </summary>
    private sealed class Footsteps : Component
    {
        public static long Calls;
        private void Plant() => Calls++;
        private void Push(int strength) => Calls += strength;
    }

    private sealed class CountingBehaviour : StateMachineBehaviour
    {
        public static long Calls;
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls++;
        public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => Calls++;
        public override void OnStateMachineExit(Animator animator, int stateMachinePathHash) => Calls++;
    }

    private const string kStepClips = """
    { "clips": [ { "name": "Step", "duration": 0.5, "loop": true,
        "events": [ { "time": 0, "function": "Plant" }, { "time": 0.25, "function": "Push", "int": 2 } ] },
      { "name": "Hop", "duration": 0.4, "events": [ { "time": 0.2, "function": "Plant" } ] } ] }
    """;

    /// <summary>
    /// Walk loops until ActionIndex is 1, which takes any state into the machine Action; Hop leaves
    /// through Exit when its clip has played once. Entering, updating and leaving Action are what
    /// CountingBehaviour counts.
    /// </summary>
    private const string kStepController = """
    { "parameters": [ { "name": "ActionIndex", "type": "int" }, { "name": "Go", "type": "trigger" } ],
      "layers": [ { "name": "Base", "stateMachine": {
        "states": [ { "name": "Walk", "motion": "Step" } ],
        "anyState": [ { "to": "Action", "conditions": ["ActionIndex == 1"], "duration": 0.1 } ],
        "machines": [ { "name": "Action", "behaviours": [ { "type": "CountingBehaviour" } ],
          "states": [ { "name": "Hop", "motion": "Hop", "transitions": [ { "to": "Exit", "exitTime": 1, "duration": 0.1 } ] } ] } ] } } ] }
    """;

    public static int Run(int frames)
    {
        using var host = new HeadlessHost(frameStep: 1f / 60f);
        // Comes before Parse, since the controller text names this behaviour by string.
        StateBehaviourRegistry.Register<CountingBehaviour>();
        // The player controller's state behaviours are the game's: its assembly must be loaded before they are looked up.
        StateBehaviourRegistry.Register<DerirIvav.IdleTurnAction>();
        var player = Animator.LoadController("Player");
        var library = new AnimationLibrary();
        library.AddClips(kStepClips, "bench clips");
        var stepper = AnimatorController.Parse(kStepController, "bench.json", library);
        if (player is null) { Console.WriteLine("animators: Player controller missing"); return 1; }

        var players = new Animator[31];
        var steppers = new Animator[31];
        int speed = Animator.StringToHash("Speed"), sidestep = Animator.StringToHash("SidestepSpeed");
        int desired = Animator.StringToHash("DesiredSpeed"), turn = Animator.StringToHash("DesiredTurnDelta");
        int idle = Animator.StringToHash("IdleIntensity"), possession = Animator.StringToHash("Possession");
        int action = Animator.StringToHash("ActionIndex");
        for (int i = 0; i < players.Length; i++)
        {
            var go = new GameObject("Player" + i);
            players[i] = go.AddComponent<Animator>();
            players[i].Controller = player;
            players[i].ApplyRootMotion = true;
            players[i].StartRecording(480);
            var s = new GameObject("Stepper" + i);
            s.AddComponent<Footsteps>();
            steppers[i] = s.AddComponent<Animator>();
            steppers[i].Controller = stepper;
        }

        void Frame(int f)
        {
            float t = f / 60f;
            for (int i = 0; i < players.Length; i++)
            {
                var a = players[i];
                // Swings between 0 and 9, with i as a phase offset so that the players do not move
                // in step.
                float v = 4.5f + 4.5f * MathF.Sin(t * 0.5f + i);
                a.SetFloat(speed, v);
                // The wanted speed drops to 0 for 90 frames out of 630, at a different time for
                // neighbouring players.
                a.SetFloat(desired, (f / 90 + i) % 7 == 0 ? 0f : v);
                a.SetFloat(sidestep, 2f * MathF.Cos(t * 0.8f + i));
                a.SetFloat(turn, 60f * MathF.Sin(t + i));
                a.SetFloat(idle, 0.5f + 0.5f * MathF.Sin(t * 0.3f));
                // One player has the ball for 120 frames, then the next: frame 600 gives 600 / 120
                // % 31 = 5. The layer weight below follows the same test.
                a.SetBool(possession, i == f / 120 % 31);
                a.SetLayerWeight(1, i == f / 120 % 31 ? 1f : 0f);
                // Holds ActionIndex at 1 for 5 frames out of 60, shifted by 7 a stepper: number 0
                // gets it at frames 0 to 4, number 1 at 53 to 57.
                steppers[i].SetInteger(action, (f + i * 7) % 60 < 5 ? 1 : 0);
            }
            host.Step();
        }

        // 600 frames exceed the 480 being recorded, so growth at the start of a recording falls
        // outside the measurement.
        for (int f = 0; f < 600; f++) Frame(f);
        GC.Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long calls = Footsteps.Calls + CountingBehaviour.Calls;
        long start = Stopwatch.GetTimestamp();
        for (int f = 600; f < 600 + frames; f++) Frame(f);
        var elapsed = Stopwatch.GetElapsedTime(start);
        // Read before the report is built, because formatting its strings allocates. The counter
        // covers this thread's allocations.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        double ms = elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"animators: 31 players recording + 31 steppers, {frames} frames: {ms:F4} ms/frame (whole headless frame), " +
                          $"{allocated} bytes allocated (budget 0.3 ms, 0 bytes); " +
                          $"{(double)(Footsteps.Calls + CountingBehaviour.Calls - calls) / frames:F1} events and callbacks a frame");
        bool ok = ms < 0.3 && allocated == 0;
        if (!ok) Console.WriteLine("animators: OVER BUDGET");
        return ok ? 0 : 1;
    }
}
