/*
 * Builds small behaviour trees that stand in for the rules trees in match tests. Make wraps a root
 * task given as JSON with the variables a match binds, then parses it against a shared registry.
 * The constants are ready-made roots, two of which run the task classes declared here and then
 * wait. Those roots name tasks by their full type name, so renaming or moving a task class means
 * changing the strings too.
 */
using System.Reflection;
using DerirIvav;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.MatchCore;

/// <summary>Begins the match it is bound to and starts the clock, as the period tasks do.</summary>
[TreeType]
public sealed class BeginMatchForTest : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        // An unbound match fails the task, and in a Sequence that also stops the Wait after it
        // from being reached.
        if (match == null) return TreeStatus.Failure;
        match.BeginMatch();
        // The clock is resumed only after BeginMatch, so the match has been begun by the time its
        // clock runs.
        match.Clock!.ResumeTime();
        return TreeStatus.Success;
    }
}

/// <summary>Leaves the tutorial from inside the tutorial tree's tick, as the reset-rules task does.</summary>
[TreeType]
public sealed class ChangeToNormalRulesForTest : ActionTask
{
    public SharedMatch Match = new();

    public override TreeStatus OnUpdate()
    {
        // Unlike BeginMatchForTest, this succeeds even when no match is bound.
        Match.Value?.ChangeToNormalRules();
        return TreeStatus.Success;
    }
}

public static class RulesTreeForTests
{
    /// <summary>
    /// Built once and reused by every Make call, since the registered types do not change between
    /// tests.
    /// </summary>
    private static readonly TreeRegistry s_registry = MakeRegistry();

    private static TreeRegistry MakeRegistry()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(Match).Assembly);
        // The test assembly has to be registered as well, or the two task types above could not be
        // found by name.
        registry.RegisterAssembly(Assembly.GetExecutingAssembly());
        return registry;
    }

    /// <summary>A rules tree with the four match variables, extra variables given as (name, type), and a root task.</summary>
    public static TreeAsset Make(string name, string rootJson, params (string Name, string Type)[] extra)
    {
        var variables = new List<string>
        {
            """{ "name": "Match", "type": "DerirIvav.SharedMatch" }""",
            """{ "name": "Ball", "type": "DerirIvav.SharedBall" }""",
            """{ "name": "HomeTeam", "type": "DerirIvav.SharedTeam" }""",
            """{ "name": "AwayTeam", "type": "DerirIvav.SharedTeam" }""",
        };
        // In a string opened with two dollar signs, single braces are literal JSON and double
        // braces insert a value.
        foreach (var (varName, type) in extra) variables.Add($$"""{ "name": "{{varName}}", "type": "{{type}}" }""");
        string json = $$"""{ "variables": [ {{string.Join(", ", variables)}} ], "root": {{rootJson}} }""";
        return TreeAssetLoader.Parse(json, name, s_registry);
    }

    /// <summary>
    /// The long duration keeps the tree running for the length of a test, so it does not complete
    /// by itself.
    /// </summary>
    public const string kWaitForever =
        """{ "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } }""";

    /// <summary>
    /// The rule change comes first in the sequence, so it happens inside the tree's own tick. The
    /// Wait then keeps the tree running.
    /// </summary>
    public const string kLeaveTutorialThenWait =
        """
        { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
            { "task": "Gainline.Game.Tests.MatchCore.ChangeToNormalRulesForTest", "params": { "Match": "{Match}" } },
            { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } } ] }
        """;

    public const string kBeginMatchThenWait =
        """
        { "task": "Gainline.Engine.BehaviourTrees.Sequence", "children": [
            { "task": "Gainline.Game.Tests.MatchCore.BeginMatchForTest", "params": { "Match": "{Match}" } },
            { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } } ] }
        """;
}
