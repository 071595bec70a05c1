/*
 * Builds behaviour trees from plain C# objects for tests and records the order in which their
 * tasks are called. The node helpers nest dictionaries, which become JSON, are parsed by the asset
 * loader against one shared registry, then instantiated and started; ticking the tree returns the
 * log. The log is a single static list that building a tree empties and running one takes, so
 * trees ticked in turn mix their calls and tests using it must not run at the same time. The
 * remaining tasks and templates give the loader and the tree parameters, variables and routing to
 * work on.
 */
using System.Text.Json;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Engine.Tests.BehaviourTrees;

/// <summary>Records task calls in order, e.g. "a+" (start), "a" (update), "a-" (end).</summary>
public static class Calls
{
    public static readonly List<string> Lines = new();

    public static string Text => string.Join(" ", Lines);

    /// <summary>
    /// Joins the lines into a new string before clearing the list, so the caller keeps the text and
    /// the next call starts from an empty log.
    /// </summary>
    public static string Take()
    {
        var s = Text;
        Lines.Clear();
        return s;
    }
}

/// <summary>An action that returns the scripted results one per update: S, F or R; the last one repeats.</summary>
[TreeType]
public class Act : ActionTask
{
    public string Label = "";
    /// <summary>
    /// Must hold at least one letter, as an empty script has no last result to repeat and the index
    /// would become -1.
    /// </summary>
    public string Results = "S";
    public float Utility;
    public float Priority;
    public bool LogUtility;   // records "a?" when its utility is asked
    /// <summary>
    /// Counts updates since the last start. With "RS" the first update gives Running and the second
    /// and later ones Success; a restart begins at R again.
    /// </summary>
    private int _tick;

    public override void OnStart()
    {
        _tick = 0;
        Calls.Lines.Add(Label + "+");
    }

    public override TreeStatus OnUpdate()
    {
        Calls.Lines.Add(Label);
        char c = Results[Math.Min(_tick++, Results.Length - 1)];
        // A letter other than S or F counts as Running, so a mistyped script keeps the task going
        // instead of failing.
        return c switch { 'S' => TreeStatus.Success, 'F' => TreeStatus.Failure, _ => TreeStatus.Running };
    }

    public override void OnEnd() => Calls.Lines.Add(Label + "-");

    public override float GetUtility()
    {
        if (LogUtility) Calls.Lines.Add(Label + "?");
        return Utility;
    }

    public override float GetPriority() => Priority;
}

/// <summary>Succeeds while its flag is set.</summary>
[TreeType]
public class Flag : ConditionalTask
{
    public string Label = "";
    public SharedBool Value = new();

    public override TreeStatus OnUpdate() => Value.Value ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>Writes a number into a variable.</summary>
[TreeType]
public class SetNumber : ActionTask
{
    public SharedInt Target = new();
    public SharedInt Value = 0;

    public override TreeStatus OnUpdate()
    {
        Target.Value = Value.Value;
        return TreeStatus.Success;
    }
}

/// <summary>Succeeds when a variable equals a number.</summary>
[TreeType]
public class NumberIs : ConditionalTask
{
    public SharedInt Value = new();
    public int Expected;

    public override TreeStatus OnUpdate() => Value.Value == Expected ? TreeStatus.Success : TreeStatus.Failure;
}

/// <summary>
/// A composite that runs the child named by a variable and switches to another child at once (through
/// the tree's interrupt) when the variable changes: the shape of a game's event router.
/// </summary>
[TreeType]
public class RouteByNumber : Composite
{
    /// <summary>
    /// Index into Children. A value outside the list means that no child is wanted.
    /// </summary>
    public SharedInt Route = new();
    private int _current = -1;
    /// <summary>
    /// Outcome reported through OverrideStatus, which ignores the status handed to it: the last
    /// child's result, or Failure when the route names no child.
    /// </summary>
    private TreeStatus _status;
    private bool _reevaluating;

    /// <summary>
    /// Maps a route to a usable index or -1. With two children, routes 0 and 1 pass, while -1 and 2
    /// both give -1.
    /// </summary>
    private int Wanted() => Route.Value >= 0 && Route.Value < Children.Count ? Route.Value : -1;

    public override void OnStart()
    {
        _current = Wanted();
        _status = _current < 0 ? TreeStatus.Failure : TreeStatus.Running;
    }

    public override int CurrentChildIndex() => _current;

    /// <summary>
    /// The "or" joins the two patterns, so both statuses are also subject to the two later
    /// conditions. No child is started while a reevaluation is open or no child is chosen.
    /// </summary>
    public override bool CanExecute() => _status is TreeStatus.Inactive or TreeStatus.Running && !_reevaluating && _current >= 0;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _status = childStatus;
        _current = -1;
    }

    public override TreeStatus OverrideStatus(TreeStatus status) => _status;

    public override bool CanReevaluate() => true;

    /// <summary>
    /// Compares the wanted child with the running one and switches if they differ. With two
    /// children and child 0 running, a route of 1 interrupts child 0 in favour of child 1, whereas
    /// a route of 2 only sets Failure. Returning true leaves _reevaluating set until
    /// OnReevaluationEnded clears it.
    /// </summary>
    public override bool OnReevaluationStarted()
    {
        if (_status == TreeStatus.Inactive) return false;
        _reevaluating = true;
        int wanted = Wanted();
        if (wanted != _current)
        {
            // The old index is saved before _current changes because the interrupt needs both
            // children.
            int old = _current;
            _current = wanted;
            if (wanted < 0) _status = TreeStatus.Failure;
            else
            {
                Tree!.Interrupt(Children[old], Children[wanted]);
                _status = TreeStatus.Running;
            }
        }
        return true;
    }

    public override void OnReevaluationEnded(TreeStatus status) => _reevaluating = false;

    public override void OnEnd() => _current = -1;
}

[TreeType]
public sealed class EventTemplate
{
    public string Name = "";
    public float Force;
}

[TreeType]
public sealed class KickTemplate : BaseTemplate
{
    public int Power;
}

/// <summary>
/// Abstract, so an asset that sets a value of this type has to name a concrete class such as
/// KickTemplate.
/// </summary>
public abstract class BaseTemplate
{
    public string Name = "";
}

[TreeType]
public sealed class SharedTemplate : SharedVariable<BaseTemplate?>
{
    public static implicit operator SharedTemplate(BaseTemplate? value) => new() { Value = value };
}

public enum Side { Left, Right }

/// <summary>A task with one parameter of every kind an asset can set.</summary>
[TreeType]
public class Everything : ActionTask
{
    public int Count;
    public float Speed;
    public bool On;
    public string Text = "";
    public Side Side;
    public System.Numerics.Vector3 Where;
    public string[] Names = Array.Empty<string>();
    public List<int> Numbers = new();
    public SharedFloat Offset = 0.5f;
    public SharedFloat Bound = new();
    public SharedTemplate Event = new();
    public EventTemplate? Record;
    public Act? Other;
    public Flag? Check;
    /// <summary>
    /// Has no default object, unlike the other shared variables here, so it stays null unless
    /// something assigns it.
    /// </summary>
    public SharedString Unset = null!;
}

public static class Kit
{
    /// <summary>
    /// Made once, on first use of the class, and shared by the trees built here. Registering this
    /// assembly makes the test tasks above known to the loader.
    /// </summary>
    public static TreeRegistry Registry { get; } = MakeRegistry();

    private static TreeRegistry MakeRegistry()
    {
        var r = new TreeRegistry();
        r.RegisterAssembly(typeof(Kit).Assembly);
        return r;
    }

    public const string Ns = "Gainline.Engine.BehaviourTrees.";
    public const string TestNs = "Gainline.Engine.Tests.BehaviourTrees.";

    /// <summary>A node: a built-in class by short name, or a test class.</summary>
    public static object N(string task, object? parameters = null, params object[] children)
    {
        // Looks the name up among the test classes first, so a test class hides an engine class of
        // the same short name. "Act" gets the test namespace; a name not found there, even a
        // misspelt one, gets the engine namespace.
        string full = Type.GetType("Gainline.Engine.Tests.BehaviourTrees." + task) != null ? TestNs + task : Ns + task;
        var node = new Dictionary<string, object?> { ["task"] = full };
        if (parameters != null) node["params"] = parameters;
        if (children.Length > 0) node["children"] = children;
        return node;
    }

    public static object A(string label, string results = "S") => N("Act", new { Label = label, Results = results });

    /// <summary>
    /// Braces turn the name into a variable reference: F("seen") sets Value to "{seen}".
    /// </summary>
    public static object F(string variable) => N("Flag", new { Value = "{" + variable + "}" });

    public static string Json(object root, params (string Name, string Type, object? Value)[] variables)
    {
        // The cast gives the two anonymous types a common type, which the conditional needs. A
        // null value leaves the "value" property out altogether. Types take the engine namespace,
        // so "SharedInt" works but a variable type from the test namespace does not.
        var vars = variables.Select(v => v.Value == null
            ? (object)new { name = v.Name, type = Ns + v.Type }
            : new { name = v.Name, type = Ns + v.Type, value = v.Value }).ToArray();
        return JsonSerializer.Serialize(new { variables = vars, root });
    }

    public static TreeInstance Build(object root, params (string Name, string Type, object? Value)[] variables)
    {
        // Cleared before the start, so lines left by an earlier tree vanish but calls made while
        // starting stay for the first Run.
        Calls.Lines.Clear();
        var tree = TreeAssetLoader.Parse(Json(root, variables), "test", Registry).Instantiate();
        tree.Start();
        return tree;
    }

    /// <summary>Ticks n times and returns the calls made.</summary>
    public static string Run(this TreeInstance tree, int n = 1)
    {
        for (int i = 0; i < n; i++) tree.Tick(1f / 60f);
        return Calls.Take();
    }
}
