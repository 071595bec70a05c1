using System.Diagnostics.Tracing;
using System.Text;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Gainline.Bench;

/// <summary>
/// Marks the end of each match frame in a trace, with the bytes the frame allocated, so a trace of the runtime's sampled
/// allocations (bench/alloc-sites.sh) can be cut into frames. Costs nothing while no trace listens.
/// </summary>
[EventSource(Name = "Gainline-Bench")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void FrameEnd(long frame, long bytes) => WriteEvent(1, frame, bytes);
}

/// <summary>
/// Reads a trace written by bench/alloc-sites.sh and prints, for the frames after the warm-up that allocated, which
/// objects were made and from where, the same stacks summed. The runtime samples allocations per type, so small
/// sources show up but the byte figures are of the samples, not exact; the frames' own byte counts are exact. A type
/// made very often before play (small arrays, strings) is sampled rarely afterwards: the frames left without a sample
/// are listed, and GAINLINE_BENCH_PHASES=frames tells which phase of them allocated.
/// </summary>
internal static class AllocationSites
{
    public static int Run(string tracePath, int warmupFrames, int depth)
    {
        var typeNames = new Dictionary<ulong, string>();
        using (var raw = new EventPipeEventSource(tracePath))
        {
            raw.Clr.TypeBulkType += e =>
            {
                for (int i = 0; i < e.Count; i++)
                {
                    var v = e.Values(i);
                    if (!string.IsNullOrEmpty(v.TypeName)) typeNames[v.TypeID] = v.TypeName;
                }
            };
            raw.Process();
        }
        string etlx = TraceLog.CreateFromEventPipeDataFile(tracePath);
        using var log = new TraceLog(etlx);
        var source = log.Events.GetSource();
        // Allocations seen since the last frame mark: type, size, stack text.
        var pending = new List<(string Type, long Bytes, string Stack)>();
        var sites = new Dictionary<string, (int Count, long Bytes, SortedSet<int> Frames)>();
        var frameBytes = new SortedDictionary<int, long>();
        int mainThread = -1;

        void Allocation(TraceEvent e, string type, long size)
        {
            if (mainThread >= 0 && e.ThreadID != mainThread) return;
            var stack = e.CallStack();
            var text = new StringBuilder();
            int shown = 0;
            for (var frame = stack; frame != null && shown < depth; frame = frame.Caller)
            {
                string name = frame.CodeAddress.FullMethodName;
                if (string.IsNullOrEmpty(name)) name = frame.CodeAddress.ModuleName + "!?";
                // The runtime's own allocation helpers say nothing about who asked.
                if (shown == 0 && (name.Contains("!?") || name.StartsWith("System.Runtime", StringComparison.Ordinal))) continue;
                text.Append("\n      ").Append(name);
                shown++;
            }
            pending.Add((type, size, text.ToString()));
        }

        source.Clr.GCSampledObjectAllocation += e =>
            Allocation(e, typeNames.GetValueOrDefault(e.TypeID) ?? $"type {e.TypeID:x}", e.TotalSizeForTypeSample / Math.Max(1, e.ObjectCountForTypeSample));
        source.Dynamic.All += e =>
        {
            if (e.ProviderName != "Gainline-Bench" || e.EventName != "FrameEnd") return;
            mainThread = e.ThreadID;
            int frame = (int)(long)e.PayloadByName("frame");
            long bytes = (long)e.PayloadByName("bytes");
            if (frame >= warmupFrames && bytes > 0)
            {
                frameBytes[frame] = bytes;
                foreach (var (type, size, stack) in pending)
                {
                    string key = type + stack;
                    var s = sites.TryGetValue(key, out var found) ? found : (Count: 0, Bytes: 0L, Frames: new SortedSet<int>());
                    s.Frames.Add(frame);
                    sites[key] = (s.Count + 1, s.Bytes + size, s.Frames);
                }
            }
            pending.Clear();
        };
        source.Process();

        Console.WriteLine($"{frameBytes.Count} frames after {warmupFrames} allocated {frameBytes.Values.Sum()} bytes; sampled allocations by site:");
        foreach (var (key, s) in sites.OrderByDescending(p => p.Value.Bytes))
        {
            string frames = string.Join(" ", s.Frames.Take(12)) + (s.Frames.Count > 12 ? " ..." : "");
            Console.WriteLine($"  {s.Bytes,8} B in {s.Count} samples, frames {frames}: {key}");
        }
        var unseen = frameBytes.Keys.Where(f => !sites.Values.Any(s => s.Frames.Contains(f))).ToList();
        if (unseen.Count > 0)
            Console.WriteLine($"frames with no sample: {string.Join(" ", unseen.Select(f => $"{f} ({frameBytes[f]} B)"))}");
        return 0;
    }
}
