/*
 * Builds small behaviour trees from in-memory JSON and logs what their scripted steps do, so a
 * test can compare the order of task calls with one string. Build empties the static log, loads
 * the tree through TreeAssetLoader and starts it; Run then ticks it and takes the log. The log is
 * shared by all trees, so two that run side by side write into the same list. The other helpers
 * prepare players: BindSlots puts event variables into a PlayerAI by reflection, and ActingPlayer
 * gives an animator a controller with a single action.
 */
using System.Reflection;
using System.Text.Json;
using DerirIvav;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.Actors;

namespace Gainline.Game.Tests.PlayerTasks;

/// <summary>Records task calls in order: "a+" start, "a" update, "a-" end.</summary>
public static class TaskCalls
{
    public static readonly List<string> Lines = new();

    /// <summary>
    /// Empties the log as it reads it, so a result holds just the calls since the previous Take.
    /// OnStart, OnUpdate and OnEnd of a step labelled a, called in that order, give "a+ a a-".
    /// </summary>
    public static string Take()
    {
        var s = string.Join(" ", Lines);
        Lines.Clear();
        return s;
    }
}

/// <summary>An action returning its scripted results one per update (S, F, R; the last repeats), with a priority.</summary>
[TreeType]
public class Step : ActionTask
{
    public string Label = "";
    public string Results = "S";
    public float Priority;
    /// <summary>
    /// Position in Results; OnStart sets it back to 0, so a restarted step plays its script again
    /// from the first character.
    /// </summary>
    private int _tick;

    public override void OnStart()
    {
        _tick = 0;
        TaskCalls.Lines.Add(Label + "+");
    }

    public override TreeStatus OnUpdate()
    {
        TaskCalls.Lines.Add(Label);
        // The index stops at the last character: "RS" gives Running, then Success on the second
        // and each later update. Results must not be empty, since the index would then be -1 and
        // throw. Any character but S and F counts as Running.
        char c = Results[Math.Min(_tick++, Results.Length - 1)];
        return c switch { 'S' => TreeStatus.Success, 'F' => TreeStatus.Failure, _ => TreeStatus.Running };
    }

    public override void OnEnd() => TaskCalls.Lines.Add(Label + "-");

    public override float GetPriority() => Priority;
}

public static class TaskKit
{
    /// <summary>
    /// Made once and shared by each Build. The test assembly has to be registered beside the
    /// game's, or Step could not be found by its full name.
    /// </summary>
    public static TreeRegistry Registry { get; } = MakeRegistry();

    private static TreeRegistry MakeRegistry()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(Player).Assembly);
        registry.RegisterAssembly(Assembly.GetExecutingAssembly());
        return registry;
    }

    /// <summary>
    /// Leaves "params" and "children" out of the JSON when there are none, instead of writing null
    /// or an empty array.
    /// </summary>
    public static object Node(string fullTask, object? parameters = null, params object[] children)
    {
        var node = new Dictionary<string, object?> { ["task"] = fullTask };
        if (parameters != null) node["params"] = parameters;
        if (children.Length > 0) node["children"] = children;
        return node;
    }

    /// <summary>
    /// The string must match the namespace and name of the Step class, and the anonymous property
    /// names must match its fields; the compiler checks neither.
    /// </summary>
    public static object Step(string label, string results = "S", float priority = 0f) =>
        Node("Gainline.Game.Tests.PlayerTasks.Step", new { Label = label, Results = results, Priority = priority });

    /// <summary>
    /// Clears the log before Start and not after it, so whatever the steps record while the tree
    /// starts is still there for the first Run.
    /// </summary>
    public static TreeInstance Build(object root, params (string Name, string Type)[] variables)
    {
        TaskCalls.Lines.Clear();
        var json = JsonSerializer.Serialize(new { variables = variables.Select(v => new { name = v.Name, type = v.Type }), root });
        var tree = TreeAssetLoader.Parse(json, "ptasks", Registry).Instantiate();
        tree.Start();
        return tree;
    }

    /// <summary>
    /// Returns the calls of all n ticks as one string, together with anything logged since the last
    /// Take; each tick is a sixtieth of a second.
    /// </summary>
    public static string Run(this TreeInstance tree, int n = 1)
    {
        for (int i = 0; i < n; i++) tree.Tick(1f / 60f);
        return TaskCalls.Take();
    }

    /// <summary>Binds the AI's event slots straight to these variables, as his logic tree's would be.</summary>
    public static void BindSlots(PlayerAI ai, SharedBaseEvent? main, SharedBaseEvent? sub = null, SharedBaseEvent? next = null)
    {
        // The fields are private and found by name, so renaming one in PlayerAI still compiles but
        // makes GetField return null and the SetValue call throw.
        const BindingFlags kPrivate = BindingFlags.NonPublic | BindingFlags.Instance;
        typeof(PlayerAI).GetField("_playerEvent", kPrivate)!.SetValue(ai, main);
        typeof(PlayerAI).GetField("_playerSubEvent", kPrivate)!.SetValue(ai, sub);
        typeof(PlayerAI).GetField("_nextPlayerEvent", kPrivate)!.SetValue(ai, next);
        typeof(PlayerAI).GetField("_bound", kPrivate)!.SetValue(ai, true);
    }

    /// <summary>
    /// The controller JSON repeats this name and the index below as literals, so all of them have
    /// to change together.
    /// </summary>
    public const string kActionName = "Test Action";
    public const int kActionIndex = 5;

    // One action machine, entered while "ActionIndex" is 5 and left back to locomotion when it is 0.
    private const string kControllerJson = """
        { "parameters": [ { "name": "ActionIndex", "type": "int" }, { "name": "ActionInt", "type": "int" },
                          { "name": "ActionX", "type": "float" }, { "name": "ActionY", "type": "float" },
                          { "name": "ActionSpeedMultiplier", "type": "float", "default": 1 },
                          { "name": "ActionTrigger", "type": "trigger" } ],
          "layers": [ { "name": "Base", "weight": 1, "stateMachine": {
              "name": "Base", "default": "Basic Loco",
              "states": [ { "name": "Basic Loco" } ],
              "anyState": [ { "to": "Act", "conditions": ["ActionIndex == 5"], "duration": 0 } ],
              "machines": [ { "name": "Act", "default": "Doing",
                  "states": [ { "name": "Doing" } ],
                  "transitions": [ { "to": "Basic Loco", "conditions": ["ActionIndex == 0"] } ],
                  "behaviours": [ { "type": "PlayerAction", "fields": { "ActionName": "Test Action", "ActionIndex": 5 } } ] } ] } } ] }
        """;

    /// <summary>A player whose animator knows one action, "Test Action" with index 5.</summary>
    public static Player ActingPlayer(ActorFixture fixture)
    {
        var player = fixture.MakePlayer("Actor");
        player.GetComponent<Animator>()!.Controller = AnimatorController.Parse(kControllerJson, "ptasks-test");
        fixture.Activate();
        return player;
    }
}
