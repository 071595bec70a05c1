using Gainline.Engine.BehaviourTrees;
using static Gainline.Engine.Tests.BehaviourTrees.Kit;

namespace Gainline.Engine.Tests.BehaviourTrees;

/// <summary>A branch handling one event name, as a game's event action does.</summary>
[TreeType]
public class EventBranch : Sequence
{
    public string EventName = "";
    public bool AbortLower = true;
    public bool AbortSelf;
}

/// <summary>
/// An event router written only against the public composite hooks, the way the game's event selector is:
/// entry picks the branch for the current event, re-evaluation switches branches through the tree's
/// interrupt, a failing branch hands over to a lower-priority match.
/// </summary>
[TreeType]
public class EventRouter : Composite
{
    public SharedString Event = new();
    private readonly Dictionary<string, int> _lookup = new();
    private int _current = -1;
    private TreeStatus _status;
    private bool _reevaluating;

    public override void OnAwake()
    {
        for (int i = 0; i < Children.Count; i++)
        {
            if (Children[i] is EventBranch b) _lookup[b.EventName] = i;
        }
    }

    private int CheckEvent() =>
        string.IsNullOrEmpty(Event.Value) || !_lookup.TryGetValue(Event.Value, out int i) ? -1 : i;

    public override void OnStart()
    {
        _current = CheckEvent();
        _status = _current < 0 ? TreeStatus.Failure : TreeStatus.Running;
    }

    public override int CurrentChildIndex() => _current;

    public override bool CanExecute() =>
        _status is TreeStatus.Inactive or TreeStatus.Running && !_reevaluating && _current != -1;

    public override void OnChildExecuted(int childIndex, TreeStatus childStatus)
    {
        _status = childStatus;
        if (childStatus != TreeStatus.Failure) return;
        int c = CheckEvent();
        if (c > _current)
        {
            _current = c;
            _status = TreeStatus.Running;
        }
        else
        {
            _current = -1;
        }
    }

    public override void OnConditionalAbort(int childIndex) => _status = TreeStatus.Inactive;

    public override TreeStatus OverrideStatus(TreeStatus status) => _status;

    public override bool CanReevaluate() => true;

    public override bool OnReevaluationStarted()
    {
        if (_status == TreeStatus.Inactive) return false;
        _reevaluating = true;
        int old = _current, c = CheckEvent();
        if (c == old) return true;
        var running = old >= 0 ? (EventBranch)Children[old] : null;
        if (running == null) _current = c;
        else if (running.AbortSelf)
            _current = c == -1 || (c < old && !((EventBranch)Children[c]).AbortLower) ? -1 : c;
        else if (c != -1 && c < old && ((EventBranch)Children[c]).AbortLower)
            _current = c;
        if (_current == old) return true;
        if (_current == -1) _status = TreeStatus.Failure;
        else
        {
            if (old >= 0) Tree!.Interrupt(Children[old], Children[_current]);
            _status = TreeStatus.Running;
        }
        return true;
    }

    public override void OnReevaluationEnded(TreeStatus status) => _reevaluating = false;

    public override void OnEnd() => _current = -1;
}

public class EventRoutingTests
{
    private static object Branch(string name, bool abortLower, bool abortSelf, string label, string results = "R") =>
        N("EventBranch", new { EventName = name, AbortLower = abortLower, AbortSelf = abortSelf }, A(label, results));

    private static TreeInstance Router(string firstEvent, params object[] branches) =>
        Build(N("EventRouter", new { Event = "{Event}" }, branches), ("Event", "SharedString", firstEvent));

    // Event in the slot at entry, the event that arrives while the first branch runs, and what follows.
    [Theory]
    [InlineData("tackle", "pass", "a- b+ b", TreeRunState.Running)]         // higher priority with AbortLower: switch at once
    [InlineData("kick", "none", "c", TreeRunState.Running)]                  // unknown event, branch without AbortSelf keeps running
    [InlineData("kick", "", "c", TreeRunState.Running)]                      // slot emptied: keeps running
    [InlineData("held", "none", "d-", TreeRunState.Completed)]               // with AbortSelf: the router fails
    [InlineData("held", "pass2", "d-", TreeRunState.Completed)]              // higher priority without AbortLower, running has AbortSelf
    [InlineData("kick", "pass2", "c", TreeRunState.Running)]                 // higher priority without AbortLower: no switch
    [InlineData("tackle", "kick", "a", TreeRunState.Running)]                // lower priority never interrupts
    public void RunningBranchSwitchesOnlyAsTheFlagsAllow(string first, string then, string calls, TreeRunState state)
    {
        var tree = Router(first,
            Branch("pass2", false, false, "p"),
            Branch("pass", true, false, "b"),
            Branch("tackle", true, false, "a"),
            Branch("kick", true, false, "c"),
            Branch("held", true, true, "d"));
        tree.Run();
        tree.SetVariableValue("Event", then);
        Assert.Equal(calls, tree.Run());
        Assert.Equal(state, tree.State);
        if (state == TreeRunState.Completed) Assert.Equal(TreeStatus.Failure, tree.LastResult);
    }

    [Fact]
    public void UnroutableEventFailsAtEntryAndAFailedBranchHandsOverToALowerMatch()
    {
        var none = Router("dance", Branch("pass", true, false, "a"));
        Assert.Equal("", none.Run());
        Assert.Equal(TreeStatus.Failure, none.LastResult);

        var handOver = Router("pass", Branch("pass", true, false, "a", "RF"), Branch("kick", true, false, "b"));
        Assert.Equal("a+ a", handOver.Run());
        handOver.SetVariableValue("Event", "kick");
        Assert.Equal("a a- b+ b", handOver.Run());
    }
}
