/*
 * Behaviour trees are built as JSON text, parsed into assets, instantiated and ticked under a
 * frame timer. Node, Work and Flag compose the text, TreeJson fills in a whole tree, and Assets
 * parses three sizes of it against a registry that knows the nested task types. Churn writes to
 * the shared variables of the instances, which the tasks read on their next tick. Run warms
 * everything up first, then measures time, allocation and task starts over the requested frames.
 */
using System.Diagnostics;
using System.Text.Json;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Bench;

/// <summary>
/// 33 trees of match size (30 players, 2 teams, the rules) ticked once a frame with their fixed and late calls,
/// while their flags flip so conditional aborts, restarts and utility choices keep happening.
/// Budget: under 0.2 ms a frame on one core, nothing allocated per frame.
/// </summary>
public static class TreeTickBench
{
    [TreeType]
    public sealed class BenchFlag : ConditionalTask
    {
        public SharedBool Value = new();
        public override TreeStatus OnUpdate() => Value.Value ? TreeStatus.Success : TreeStatus.Failure;
    }

    /// <summary>
    /// Work that spans several ticks: with Ticks at 3 it returns Running, Running, then Success.
    /// Each tick also adds 1 to Output, so a shared variable is written as well as read.
    /// </summary>
    [TreeType]
    public sealed class BenchWork : ActionTask
    {
        public int Ticks = 3;
        public SharedFloat Output = new();
        /// <summary>
        /// Counts the starts of all instances together and is not reset, so Run takes the
        /// difference between two readings.
        /// </summary>
        public static long Starts;
        private int _left;
        public override void OnStart()
        {
            // The countdown is reloaded here, so a task restarted after an abort runs its full
            // length again.
            _left = Ticks;
            Starts++;
        }
        public override TreeStatus OnUpdate()
        {
            Output.Value += 1f;
            return --_left <= 0 ? TreeStatus.Success : TreeStatus.Running;
        }
    }

    [TreeType]
    public sealed class BenchScore : ActionTask
    {
        public SharedFloat Score = new();
        public float Bias;
        /// <summary>
        /// The utility moves with the shared score, while Bias keeps options that share a score
        /// apart.
        /// </summary>
        public override float GetUtility() => Score.Value + Bias;
    }

    private const string kNs = "Gainline.Bench.TreeTickBench+";
    private const string kBt = "Gainline.Engine.BehaviourTrees.";

    private static object Node(string task, object? ps, params object[] children)
    {
        // A name holding '.' or '+' is taken as a full type name; a bare one gets the engine's
        // namespace, so "Sequence" becomes "Gainline.Engine.BehaviourTrees.Sequence".
        var n = new Dictionary<string, object?> { ["task"] = task.Contains('.') || task.Contains('+') ? task : kBt + task };
        if (ps != null) n["params"] = ps;
        if (children.Length > 0) n["children"] = children;
        return n;
    }

    /// <summary>
    /// The braces name a tree variable, so "{Out}" and "{F0}" must match names that TreeJson
    /// declares in its variable list.
    /// </summary>
    private static object Work(int ticks) => Node(kNs + "BenchWork", new { Ticks = ticks, Output = "{Out}" });
    private static object Flag(int i) => Node(kNs + "BenchFlag", new { Value = "{F" + i + "}" });

    /// <summary>A tree with <paramref name="groups"/> guarded branches, a utility choice and a parallel tail.</summary>
    private static string TreeJson(int groups, int options, int work)
    {
        var branches = new List<object>();
        for (int g = 0; g < groups; g++)
        {
            // Branch g passes its guards when flag g is set and flag g + 1 is clear, so flipping
            // one flag can affect two neighbouring branches.
            var steps = new List<object> { Flag(g), Node("Inverter", null, Flag(g + 1)) };
            // The modulo wraps the trailing flag back into range: with 6 groups, g = 5 and w = 2
            // it reads F1.
            for (int w = 0; w < work; w++) steps.Add(Node("Sequence", null, Work(2 + w), Flag((g + w) % groups)));
            branches.Add(Node("Sequence", new { AbortType = g % 2 == 0 ? "LowerPriority" : "Both" }, steps.ToArray()));
        }
        var utility = new List<object>();
        for (int o = 0; o < options; o++)
            utility.Add(Node("Sequence", null, Node(kNs + "BenchScore", new { Score = "{S" + (o % 4) + "}", Bias = o * 0.1f }), Work(3)));
        branches.Add(Node("UtilitySelector", null, utility.ToArray()));
        branches.Add(Node("Parallel", null, Work(5), Node("Sequence", null, Work(1), Work(2))));
        // Repeating forever keeps the tree busy after the selector finishes, so later frames still
        // have work to measure.
        var root = Node("Repeater", new { RepeatForever = true }, Node("Selector", null, branches.ToArray()));

        var vars = new List<object> { new { name = "Out", type = kBt + "SharedFloat" } };
        // The bound is inclusive because the last branch reads flag g + 1: 6 groups need F0 to F6,
        // seven flags.
        for (int i = 0; i <= groups; i++) vars.Add(new { name = "F" + i, type = kBt + "SharedBool" });
        // Four scores match the o % 4 used by the utility options, so options 0 and 4 both read S0
        // and differ by a bias of 0.4.
        for (int i = 0; i < 4; i++) vars.Add(new { name = "S" + i, type = kBt + "SharedFloat" });
        return JsonSerializer.Serialize(new { variables = vars, root });
    }

    /// <summary>The three match-sized tree assets: player, team and rules.</summary>
    public static (TreeAsset Player, TreeAsset Team, TreeAsset Rules) Assets()
    {
        var registry = new TreeRegistry();
        // The bench's own task types must be registered before parsing, since the JSON names them
        // by type.
        registry.RegisterAssembly(typeof(TreeTickBench).Assembly);
        return (TreeAssetLoader.Parse(TreeJson(groups: 6, options: 6, work: 3), "bench/player", registry),
                TreeAssetLoader.Parse(TreeJson(groups: 4, options: 4, work: 2), "bench/team", registry),
                TreeAssetLoader.Parse(TreeJson(groups: 8, options: 6, work: 4), "bench/rules", registry));
    }

    /// <summary>The asset for each of the 33 match trees, in order: 30 players, 2 teams, the rules.</summary>
    public static TreeAsset[] MatchTrees()
    {
        var (player, team, rules) = Assets();
        // The 30 player entries are one shared asset; Run instantiates it once for each entry.
        return Enumerable.Repeat(player, 30).Append(team).Append(team).Append(rules).ToArray();
    }

    /// <summary>Deterministic churn: every tree flips a flag and reshuffles a score every few frames.</summary>
    public sealed class Churn
    {
        private readonly SharedBool[][] _flags;
        private readonly SharedFloat[][] _scores;
        /// <summary>
        /// One generator state serves all trees, so the changes repeat from run to run only if
        /// Apply is called in the same order.
        /// </summary>
        private uint _seed = 12345;

        public Churn(IReadOnlyList<TreeInstance> trees)
        {
            _flags = trees.Select(t => t.Variables.OfType<SharedBool>().ToArray()).ToArray();
            // The 'S' prefix picks S0 to S3 and leaves out "Out"; a variable of another type with
            // that prefix would make the cast throw.
            _scores = trees.Select(t => t.Variables.Where(v => v.Name!.StartsWith('S')).Cast<SharedFloat>().ToArray()).ToArray();
        }

        public void Apply(int frame, int tree)
        {
            // Each tree changes once in seven frames, staggered by index: on frame 0 these are
            // trees 0, 7, 14, 21 and 28.
            if ((frame + tree) % 7 != 0) return;
            _seed = _seed * 1664525u + 1013904223u;
            var flags = _flags[tree];
            // The shift leaves 24 bits, so the cast to int can't go negative and the index stays
            // in range.
            flags[(int)(_seed >> 8) % flags.Length].Value ^= true;
            var scores = _scores[tree];
            // The new score is a whole number from 0 to 9, taken from higher bits than the index.
            scores[(int)(_seed >> 16) % scores.Length].Value = (_seed >> 20) % 10;
        }
    }

    public static int Run(int frames)
    {
        var assets = MatchTrees();
        var trees = assets.Select(a => a.Instantiate()).ToList();
        var churn = new Churn(trees);
        foreach (var t in trees) t.Start();

        void Frame(int f)
        {
            for (int i = 0; i < trees.Count; i++)
            {
                // The change comes before the ticks, so the tree reacts to it within the same
                // frame.
                churn.Apply(f, i);
                var tree = trees[i];
                tree.FixedTick();
                tree.Tick(1f / 60f);
                tree.LateTick();
            }
        }

        // 600 unmeasured frames let the code compile and buffers grow, so that the counters taken
        // next see the steady state.
        for (int f = 0; f < 600; f++) Frame(f);
        GC.Collect();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long starts = BenchWork.Starts;
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) Frame(f);
        var elapsed = Stopwatch.GetElapsedTime(start);
        // Read before the report is formatted, because building those strings allocates on this
        // same thread.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        double msPerFrame = elapsed.TotalMilliseconds / frames;
        // Indices 0, 30 and 32 are the first player, the first team and the rules in the order
        // MatchTrees lays down.
        Console.WriteLine($"trees: 33 trees ({assets[0].NodeCount} nodes x30, {assets[30].NodeCount} x2, {assets[32].NodeCount} x1), " +
                          $"{frames} frames: {msPerFrame:F4} ms/frame, {allocated} bytes allocated " +
                          $"(budget 0.2 ms, 0 bytes); {(double)(BenchWork.Starts - starts) / frames:F1} task starts a frame");
        bool ok = msPerFrame < 0.2 && allocated == 0;
        if (!ok) Console.WriteLine("trees: OVER BUDGET");
        return ok ? 0 : 1;
    }
}
