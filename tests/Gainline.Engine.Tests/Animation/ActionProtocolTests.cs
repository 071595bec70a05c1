using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

/// <summary>The player action protocol as an action machine of the player's controller would carry it.</summary>
public class ActionProtocolTests
{
    public sealed class ActionProbe : StateMachineBehaviour
    {
        public string ActionName = "";
        public int ActionIndex;
        public int Entered;
        public int Exited;
        public int Abrupt;
        public float TriggerTime;

        public override void OnEnable() => TriggerTime = EventTimes.GetTime("Pass Left", "OnAnimationTrigger");
        public override void OnStateMachineEnter(Animator animator, int hash) => Entered++;
        public override void OnStateMachineAbruptExit(Animator animator, int hash) => Abrupt++;

        public override void OnStateMachineExit(Animator animator, int hash)
        {
            Exited++;
            if (animator.GetInteger("ActionIndex") == ActionIndex) animator.SetInteger("ActionIndex", 0); // end the action
        }
    }

    private sealed class Manager : Component
    {
        public int Triggers;
        private void OnAnimationTrigger() => Triggers++;
    }

    private const string kClips = """
    { "clips": [
      { "name": "Pass Left", "duration": 0.8, "events": [ { "time": 0.35, "function": "OnAnimationTrigger" } ],
        "keys": [ { "time": 0, "pose": "Ready" }, { "time": 0.45, "pose": "PassReleaseLeft" }, { "time": 1, "pose": "Ready" } ] },
      { "name": "Pass Right", "mirrorOf": "Pass Left" },
      { "name": "Pass Forward", "duration": 0.7, "events": [ { "time": 0.3, "function": "OnAnimationTrigger" } ] }
    ] }
    """;

    private const string kController = """
    { "parameters": [
        { "name": "Speed", "type": "float" }, { "name": "ActionIndex", "type": "int" },
        { "name": "ActionX", "type": "float" }, { "name": "ActionSpeedMultiplier", "type": "float", "default": 1 } ],
      "layers": [ { "name": "Base", "stateMachine": {
        "default": "Basic Loco",
        "states": [ { "name": "Basic Loco", "blend": { "parameter": "Speed", "children": [
            { "motion": "Idle", "threshold": 0 }, { "motion": "Jog", "threshold": 3.5 } ] } } ],
        "anyState": [ { "to": "Pass", "conditions": ["ActionIndex == 3"], "duration": 0.1 } ],
        "machines": [ { "name": "Pass",
            "entry": [ { "to": "Pass Left", "conditions": ["ActionX < -0.5"] }, { "to": "Pass Right", "conditions": ["ActionX > 0.5"] } ],
            "default": "Pass Forward",
            "states": [
              { "name": "Pass Left", "motion": "Pass Left", "speedParameter": "ActionSpeedMultiplier",
                "transitions": [ { "to": "Exit", "exitTime": 1, "duration": 0.15 } ] },
              { "name": "Pass Right", "motion": "Pass Right", "speedParameter": "ActionSpeedMultiplier",
                "transitions": [ { "to": "Exit", "exitTime": 1, "duration": 0.15 } ] },
              { "name": "Pass Forward", "motion": "Pass Forward", "speedParameter": "ActionSpeedMultiplier",
                "transitions": [ { "to": "Exit", "exitTime": 1, "duration": 0.15 } ] } ],
            "transitions": [ { "to": "Basic Loco", "conditions": ["ActionIndex == 0"] } ],
            "behaviours": [ { "type": "ActionProbe", "fields": { "ActionName": "Pass", "ActionIndex": 3 } } ] } ] } } ] }
    """;

    private static (Animator animator, ActionProbe action, Manager manager) Build()
    {
        StateBehaviourRegistry.Register<ActionProbe>();
        var library = AnimationLibrary.LoadDirectory(Path.Combine(Resources.AssetsRoot, "animators"));
        library.AddClips(kClips, "action clips");
        var go = new GameObject("Player");
        var manager = go.AddComponent<Manager>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse(kController, "action.json", library);
        return (animator, animator.GetBehaviours<ActionProbe>().Single(), manager);
    }

    [Theory]
    [InlineData(-1f, "Pass Left")]
    [InlineData(1f, "Pass Right")]
    [InlineData(0f, "Pass Forward")]
    public void ActionRunsItsVariantFiresItsTriggerOnceAndEndsThroughTheExit(float x, string variant)
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (animator, action, manager) = Build();
        Assert.Equal(0.35f, action.TriggerTime);
        animator.SetFloat("ActionX", x);
        animator.SetInteger("ActionIndex", action.ActionIndex);
        host.Step();
        Assert.Equal(variant, animator.GetNextAnimatorStateInfo(0).State!.Name);
        Assert.Equal(1, action.Entered);

        host.RunSeconds(1.2f);
        Assert.Equal(1, manager.Triggers);
        Assert.Equal(1, action.Exited);
        Assert.Equal(0, action.Abrupt);
        Assert.Equal(0, animator.GetInteger("ActionIndex"));
        Assert.Equal("Basic Loco", animator.GetCurrentState(0)!.Name);
        host.RunSeconds(0.5f);
        Assert.Equal(1, action.Entered); // not entered again
    }

    [Fact]
    public void ResettingToLocomotionMidActionIsAnAbruptExit()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (animator, action, _) = Build();
        animator.SetInteger("ActionIndex", 3);
        host.RunSeconds(0.3f);
        animator.SetInteger("ActionIndex", 0);
        animator.Play("Basic Loco", 0, 0f);
        Assert.Equal((1, 1), (action.Exited, action.Abrupt));
        host.RunSeconds(0.3f);
        Assert.Equal("Basic Loco", animator.GetCurrentState(0)!.Name);
    }

    [Fact]
    public void SpeedMultiplierStretchesTheActionToADuration()
    {
        using var host = new HeadlessHost(frameStep: 0.02f);
        var (animator, action, manager) = Build();
        animator.SetFloat("ActionX", -1f);
        animator.SetFloat("ActionSpeedMultiplier", action.TriggerTime / 0.7f); // catch at 0.7 s instead of 0.35 s
        animator.SetInteger("ActionIndex", 3);
        host.RunSeconds(0.66f);
        Assert.Equal(0, manager.Triggers);
        host.RunSeconds(0.1f);
        Assert.Equal(1, manager.Triggers);
    }
}
