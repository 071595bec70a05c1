/*
 * Checks what Instantiate copies, shares and remaps, and how copies wake, are found and receive
 * messages. Tests build a template, usually inactive so that its components do not wake, copy it,
 * and compare copy and template by identity and by value. References to objects inside the copied
 * hierarchy must point into the copy, while references to objects outside must stay as they are.
 * Small nested components carry the kinds of member under test, and two interfaces let a plain
 * object decide how it is copied. A headless host is created first in each test and disposed at
 * its end.
 */
namespace Gainline.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Holds one member for each copying rule: plain values, a private field, references inside and
    /// outside the hierarchy, collections, a comparer and an event.
    /// </summary>
    public sealed class Player : Component
    {
        public int Number;
        private float _speed;
        public Transform? Hand;          // inside the hierarchy: remapped
        public GameObject? Ball;         // outside: kept
        public Player? Partner;          // inside: remapped
        public List<Transform> Limbs = new();
        public int[] Scores = new int[2];
        public Dictionary<string, int> Caps = new(StringComparer.OrdinalIgnoreCase) { ["tests"] = 3 };
        public event Action? Scored;
        /// <summary>
        /// An ordinary field, so Instantiate copies its value and Awake then adds to the copied
        /// number.
        /// </summary>
        public int AwakeCount;
        public float Speed { get => _speed; set => _speed = value; }
        public bool HasListener => Scored != null;
        protected override void Awake() => AwakeCount++;
    }

    public sealed class Mark : Component { public Player? Owner; }

    /// <summary>
    /// Returns an inactive "player" with a "hand" child. The references cross in both directions,
    /// from the root's component to the child and from the child's Mark back to the root's
    /// component, so a copy has to resolve objects on either level.
    /// </summary>
    static GameObject BuildTemplate(GameObject ball)
    {
        var root = new GameObject("player");
        // Comes before AddComponent, otherwise Player would wake here and AwakeCount would no
        // longer be 0 in the template.
        root.SetActive(false);
        root.Tag = "Player";
        root.Layer = 8;
        var hand = new GameObject("hand", root.Transform);
        var p = root.AddComponent<Player>();
        p.Number = 7;
        p.Speed = 3.5f;
        p.Hand = hand.Transform;
        p.Ball = ball;
        p.Partner = p;
        p.Limbs.Add(hand.Transform);
        p.Scores[1] = 4;
        // Gives the template a listener, so that a copy without one shows that event handlers are
        // not carried over.
        p.Scored += () => { };
        hand.AddComponent<Mark>().Owner = p;
        return root;
    }

    [Fact]
    public void CopyKeepsValuesRemapsInsideReferencesAndWakesAtOnce()
    {
        using var host = new HeadlessHost();
        var ball = new GameObject("ball");
        var template = BuildTemplate(ball);
        var tp = template.GetComponent<Player>()!;
        Assert.Equal(0, tp.AwakeCount);

        var copy = EngineObject.Instantiate(template);
        // Awake has to run inside this call, since no frame is stepped before the count is
        // checked.
        copy.SetActive(true);
        var cp = copy.GetComponent<Player>()!;
        var hand = copy.Transform.Find("hand")!;

        Assert.Equal("player(Clone)", copy.Name);
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.Equal(7, cp.Number);
        Assert.Equal(3.5f, cp.Speed);
        Assert.Same(hand, cp.Hand);
        Assert.Same(ball, cp.Ball);
        Assert.Same(cp, cp.Partner);
        Assert.Same(cp, hand.GetComponent<Mark>()!.Owner);
        Assert.Same(hand, Assert.Single(cp.Limbs));
        Assert.NotSame(tp.Limbs, cp.Limbs);
        Assert.NotSame(tp.Scores, cp.Scores);
        Assert.Equal(4, cp.Scores[1]);
        Assert.NotSame(tp.Caps, cp.Caps);
        // The key was stored as "tests", so this lookup succeeds only if the copy kept the
        // comparer that ignores case.
        Assert.Equal(3, cp.Caps["TESTS"]);
        Assert.False(cp.HasListener);
        Assert.Equal(1, cp.AwakeCount);
        Assert.Equal(0, tp.AwakeCount);
        Assert.False(template.ActiveSelf);
    }

    /// <summary>
    /// Gives each collection more room than its items need, so a copy sized to its items would show
    /// a smaller capacity.
    /// </summary>
    public sealed class Roomy : Component
    {
        public List<string> Names = new(16) { "a" };
        public Dictionary<string, int> Counts = new(20, StringComparer.OrdinalIgnoreCase) { ["b"] = 2, ["c"] = 3 };
        public HashSet<string> Seen = new(12, StringComparer.OrdinalIgnoreCase) { "d" };
        public Queue<string> Waiting = new(24);
    }

    [Fact]
    public void CopiedCollectionsKeepTheTemplatesRoomAsWellAsItsItemsAndComparer()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("roomy");
        template.SetActive(false);
        var t = template.AddComponent<Roomy>();
        // The new key "e" takes the slot freed by "b", so the dictionary enumerates e and then c.
        // Comparing the two lists below therefore checks order as well as content.
        t.Counts.Remove("b");
        t.Counts["e"] = 5;
        t.Waiting.Enqueue("f");

        var c = EngineObject.Instantiate(template).GetComponent<Roomy>()!;

        Assert.NotSame(t.Names, c.Names);
        Assert.Equal(["a"], c.Names);
        // Capacities are compared with the template's own, not with the constructor arguments,
        // because hash collections may round the requested size up.
        Assert.Equal(t.Names.Capacity, c.Names.Capacity);
        Assert.Equal(t.Counts.ToList(), c.Counts.ToList());
        Assert.Equal((3, t.Counts.Capacity), (c.Counts["C"], c.Counts.Capacity));
        Assert.Equal((true, t.Seen.Capacity), (c.Seen.Contains("D"), c.Seen.Capacity));
        Assert.NotSame(t.Waiting, c.Waiting);
        Assert.Equal(["f"], c.Waiting);
        // EnsureCapacity(0) never grows the queue, so it serves as a way to read the current
        // capacity.
        Assert.Equal(24, c.Waiting.EnsureCapacity(0));
    }

    /// <summary>
    /// Activating the template wakes it once, so its count is 1. The copy starts with that 1 and
    /// wakes during Instantiate, reaching 2 without a frame step. Passing a component copies its
    /// whole object and returns the matching component of the copy.
    /// </summary>
    [Fact]
    public void ActiveTemplateCopyWakesInsideInstantiateAndComponentTemplateReturnsItsCopy()
    {
        using var host = new HeadlessHost();
        var template = BuildTemplate(new GameObject("ball"));
        template.SetActive(true);
        var parent = new GameObject("bench");
        var tp = template.GetComponent<Player>()!;
        var cp = EngineObject.Instantiate(tp, parent.Transform);
        Assert.Equal(tp.AwakeCount + 1, cp.AwakeCount); // the count is copied, then the copy wakes
        Assert.Same(parent.Transform, cp.Transform.Parent);
        Assert.NotSame(template, cp.GameObject);
    }

    /// <summary>
    /// The item sits at local (0,1,0) under a holder at (5,0,0), which is (5,1,0) in the world.
    /// Without a parent the copy keeps that world position. Under a parent at (0,0,3) it keeps the
    /// local position instead and lands at (0,1,3).
    /// </summary>
    [Fact]
    public void CopyOfAChildTemplateKeepsItsWorldPoseOrItsLocalPoseUnderANewParent()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        holder.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var item = new GameObject("item", holder.Transform);
        item.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), EngineObject.Instantiate(item).Transform.Position);
        var other = new GameObject("other");
        other.Transform.Position = new System.Numerics.Vector3(0, 0, 3);
        Assert.Equal(new System.Numerics.Vector3(0, 1, 3), EngineObject.Instantiate(item, other.Transform).Transform.Position);
    }

    /// <summary>
    /// The copy takes over the template's inactive state, so its Player does not wake until someone
    /// activates it.
    /// </summary>
    [Fact]
    public void InactiveTemplateStaysInactive()
    {
        using var host = new HeadlessHost();
        var template = BuildTemplate(new GameObject("ball"));
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Player>()!.AwakeCount);
    }

    /// <summary>
    /// Template and copy share tag, component types and child names; they differ in activity and in
    /// the root's name. Searches must therefore return only the live copy unless inactive objects
    /// are asked for.
    /// </summary>
    [Fact]
    public void FindsSkipInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        var template = BuildTemplate(new GameObject("ball"));
        var live = EngineObject.Instantiate(template);
        live.SetActive(true);
        // Renamed from "player(Clone)" so that the path lookups below can address the copy.
        live.Name = "live";
        Assert.Single(GameObject.FindObjectsOfType<Player>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Player>(includeInactive: true).Length);
        Assert.Same(live, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.NotNull(GameObject.Find("live/hand"));
        Assert.NotNull(GameObject.Find("/live/hand"));
        // A leading slash anchors the path at a root object, and "hand" is a child.
        Assert.Null(GameObject.Find("/hand"));
        // This path exists only in the inactive template, so the search must not find it.
        Assert.Null(GameObject.Find("player/hand"));
        Assert.Same(live.GetComponent<Player>(), live.Transform.Find("hand")!.GetComponentInParent<Player>());
        Assert.Null(template.GetComponentInChildren<Mark>());
        Assert.NotNull(template.GetComponentInChildren<Mark>(includeInactive: true));
    }

    /// <summary>
    /// Its handlers are private, so the messages have to reach methods that ordinary calls from
    /// outside could not.
    /// </summary>
    public sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        void Ping() => Heard.Add("ping");
        private void Kick(float power) => Heard.Add($"kick {power}");
    }

    [Fact]
    public void SendMessageReachesEnabledComponentsOnly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var a = go.AddComponent<Listener>();
        var b = go.AddComponent<Listener>();
        b.Enabled = false;
        var log = new LogCapture();
        // Keeps hold of the list, which is still read after the capture has been disposed and has
        // stopped listening.
        var errors = log.Errors;
        using (log)
        {
            go.SendMessage("Ping");
            go.SendMessage("Kick", 2.5f);
            // An argument that does not fit the parameter must be logged as an error and must not
            // reach the handler. A missing receiver is silent on the next line and becomes the
            // second error only when one is required.
            go.SendMessage("Kick", "wrong type");
            go.SendMessage("Missing");
            go.SendMessage("Missing", requireReceiver: true);
        }
        Assert.Equal(new[] { "ping", "kick 2.5" }, a.Heard);
        Assert.Empty(b.Heard);
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("Missing") && e.Contains("no receiver"));
    }

    public class BaseListener : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Private to the base class, so plain reflection on DerivedListener does not list it; the
        /// message search has to look at the base types too.
        /// </summary>
        private void Named(string? name) => Heard.Add($"named {name ?? "nobody"}");
        protected virtual void Count(int? count) => Heard.Add($"count {count?.ToString() ?? "none"}");
    }

    public sealed class DerivedListener : BaseListener
    {
        protected override void Count(int? count) => Heard.Add($"derived count {count?.ToString() ?? "none"}");
    }

    /// <summary>
    /// Covers two lookups: a private method declared on the base, and a virtual one whose override
    /// must win. Leaving the argument out passes null, which gives "nobody" and "none", and a plain
    /// 3 must fit the nullable int parameter.
    /// </summary>
    [Fact]
    public void SendMessageFindsABaseClassesPrivateMethodAndCallsOverridesWithNullArguments()
    {
        using var host = new HeadlessHost();
        var listener = new GameObject("g").AddComponent<DerivedListener>();
        listener.GameObject.SendMessage("Named", "Ada");
        listener.GameObject.SendMessage("Named");
        listener.GameObject.SendMessage("Count", 3);
        listener.GameObject.SendMessage("Count");
        Assert.Equal(["named Ada", "named nobody", "derived count 3", "derived count none"], listener.Heard);
    }

    /// <summary>
    /// Supplies its own copy, a new object with no listeners, so nothing registered on the
    /// template's signal carries over.
    /// </summary>
    public sealed class Signal : IInstantiateCopy
    {
        public readonly List<string> Listeners = [];
        public object CopyForInstance() => new Signal();
    }

    public sealed class Speaker : Component
    {
        /// <summary>
        /// Has no setter, so a copy can receive its own signal only through the field behind the
        /// property.
        /// </summary>
        public Signal Spoken { get; } = new();
        public Signal? Shared;
    }

    /// <summary>
    /// The template refers to one signal from two members. Within one copy both must lead to the
    /// same new signal, while separate copies must get separate signals.
    /// </summary>
    [Fact]
    public void AnObjectThatAsksForItsOwnCopyIsNotSharedWithTheTemplate()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("speaker");
        template.SetActive(false);
        var speaker = template.AddComponent<Speaker>();
        speaker.Spoken.Listeners.Add("template");
        speaker.Shared = speaker.Spoken;

        var a = EngineObject.Instantiate(speaker);
        var b = EngineObject.Instantiate(speaker);

        Assert.NotSame(speaker.Spoken, a.Spoken);
        Assert.NotSame(a.Spoken, b.Spoken);
        Assert.Same(a.Spoken, a.Shared);
        Assert.Empty(a.Spoken.Listeners);
        Assert.Equal(["template"], speaker.Spoken.Listeners);
    }

    public sealed class Row : IInstantiateRemap
    {
        public GameObject? Panel;
        public int Kind;

        /// <summary>
        /// Panel goes through the remap function, which turns an object of the template into its
        /// counterpart in the copy. Kind is a plain value and is passed on unchanged.
        /// </summary>
        public object CopyForInstance(Func<object?, object?> remap) => new Row { Panel = remap(Panel) as GameObject, Kind = Kind };
    }

    public sealed class Rows : Component { public Row[] Items = []; public Row? Shared; }

    /// <summary>
    /// The same row is reachable through the array and through Shared, so it must be copied once
    /// and that copy used in both places. The last check makes sure that remapping did not alter
    /// the template's row.
    /// </summary>
    [Fact]
    public void RecordsThatAskForItTakeTheCopiedObjects()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("screen");
        root.SetActive(false);
        var panel = new GameObject("panel", root.Transform);
        var row = new Row { Panel = panel, Kind = 3 };
        var rows = root.AddComponent<Rows>();
        rows.Items = [row];
        rows.Shared = row;

        var copy = EngineObject.Instantiate(root).GetComponent<Rows>()!;
        Assert.NotSame(row, copy.Items[0]);
        Assert.Same(copy.Transform.Find("panel")!.GameObject, copy.Items[0].Panel);
        Assert.Equal(3, copy.Items[0].Kind);
        Assert.Same(copy.Items[0], copy.Shared);
        Assert.Same(panel, row.Panel);
    }
}
