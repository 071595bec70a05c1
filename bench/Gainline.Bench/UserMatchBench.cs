/*
 * The run goes through the test menu as a user would, waits for the director to load, then
 * attaches a ScriptedUser that shares the host's input. Each host step is timed and its allocation
 * counted into arrays indexed by frame. Once the host is disposed, FrameFigures turns those arrays
 * into the percentiles and late allocations that decide the exit code.
 */
using System.Diagnostics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Bench;

/// <summary>
/// A whole match from the test menu's Go, headless, with the director, its cameras and replays and the touch controls,
/// the user's side played by a scripted person on keys and mouse. Budgets: the logic of a frame under 1 ms at the 99th
/// percentile, and no allocation in a frame once the match is under way.
/// </summary>
public static class UserMatchBench
{
    // Assembly, ceremonies and the JIT's first tiers fill the first twenty seconds.
    const int kWarmupFrames = 1200;
    /// <summary>
    /// 43,200 frames, which is twelve minutes at 60 frames a second; a match still going then is
    /// reported as having no full time.
    /// </summary>
    const int kMaximumFrames = 60 * 60 * 12;

    public static int Run(int seed)
    {
        var data = UserDataFolder.CreateTemporary();
        // Both arrays are allocated at full size up front, so recording a frame allocates nothing
        // itself.
        var ms = new double[kMaximumFrames];
        var bytes = new long[kMaximumFrames];
        int frames = 0;
        string outcome;
        using (var host = new HeadlessHost(new EngineOptions { DataPath = data, Seed = seed }))
        {
            Log.FileEnabled = false;
            TestMenuScene.Register();
            SceneManager.LoadScene(DerirIvav.TestLoader.kMenuSceneName);
            // The menu scene needs frames to come up before TestLoader.Instance can be read.
            host.RunFrames(2);
            var loader = DerirIvav.TestLoader.Instance!;
            loader.UserHomeSelector!.IsOn = true;
            // The selector takes a position in kMatchLengths, so the length 180 is looked up and
            // not assigned directly.
            loader.MatchLengthSelector!.Value = Array.IndexOf(DerirIvav.TestLoader.kMatchLengths, 180);
            loader.OnGoPressed();
            var root = RootGenerator.Instance!;
            host.RunUntil(() => root.CurrentDirector is { Loaded: true }, 3000);
            var director = root.CurrentDirector!;
            var match = director.Match!;
            var person = new GameObject("Person").AddComponent<ScriptedUser>();
            person.Match = match;
            person.Input = host.Input;
            bool ended = false;
            director.OnDirectorEnded.AddListener(_ => ended = true);
            double tickMs = 1000.0 / Stopwatch.Frequency;
            // "1" turns on the phase timer, "frames" also prints the allocating frames, and any
            // other value leaves it null.
            var phases = Environment.GetEnvironmentVariable("GAINLINE_BENCH_PHASES") is "1" or "frames"
                ? new PhaseTimer { PrintAllocatingFrames = Environment.GetEnvironmentVariable("GAINLINE_BENCH_PHASES") == "frames" } : null;
            // Three things end the loop: the director's ended event, a finished match whose period
            // time is also over, or the frame limit.
            while (!ended && !(match.HasEnded() && match.Clock!.PeriodTimeEnded) && frames < kMaximumFrames)
            {
                // Phases are recorded from the end of the warm-up, the same boundary the frame
                // figures use.
                if (phases != null) { phases.On = frames >= kWarmupFrames; phases.Frame = frames; }
                // The allocation counter is read outside the two clock readings, so its cost stays
                // out of the frame time.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - b0;
                // The index advances here, so the bytes of the same frame must be stored before
                // this line.
                ms[frames++] = (t1 - t0) * tickMs;
            }
            phases?.Report("match-user");
            phases?.Dispose();
            bool fullTime = ended || match.HasEnded();
            // The opening words matter: the final check looks for "full time" at the start,
            // case-sensitively, and "NO FULL TIME" fails it.
            outcome = $"{(fullTime ? "full time" : "NO FULL TIME")}, {match.Rules!.GetScore(match.HomeTeam)}-{match.Rules.GetScore(match.AwayTeam)}; the person passed "
                + $"{person.PassesLeft + person.PassesRight}, kicked {person.Swipes + person.HeldKicks}, held tackle {person.TackleHolds} times";
            // The variable holds how many of the slowest frames to list, as an integer; warm-up
            // frames are included.
            if (Environment.GetEnvironmentVariable("GAINLINE_BENCH_SLOWEST") is { } slowest)
            {
                foreach (var i in Enumerable.Range(0, frames).OrderByDescending(i => ms[i]).Take(int.Parse(slowest)))
                    Console.WriteLine($"  frame {i}: {ms[i]:0.000} ms, {bytes[i]} B");
            }
            Log.FileEnabled = true;
            if (!fullTime) outcome += " (stopped)";
        }
        // Deleted after the host is disposed, so its files are no longer in use; an IOException
        // leaves the folder behind without failing the bench.
        try { Directory.Delete(data, true); } catch (IOException) { }

        var figures = FrameFigures.Of(ms, bytes, frames, kWarmupFrames);
        double p99 = figures.Percentile(0.99);
        int lateAllocating = figures.LateAllocating, worstFrame = figures.WorstFrame;
        Console.WriteLine($"match-user: seed {seed}, {outcome}, {frames} frames");
        Console.WriteLine($"match-user: frame ms p50 {figures.Percentile(0.5):0.000} p99 {p99:0.000} max {figures.Maximum:0.000} "
            + $"after {kWarmupFrames} frames (budget p99 1 ms); after them {lateAllocating} frames allocated {figures.LateBytes} bytes"
            + (worstFrame >= 0 ? $", the most {bytes[worstFrame]} B in frame {worstFrame}" : "") + " (budget 0)");
        // All three must hold: the match finished, p99 is under 1 ms, and no frame after the
        // warm-up allocated.
        bool ok = outcome.StartsWith("full time", StringComparison.Ordinal) && p99 < 1.0 && lateAllocating == 0;
        if (!ok) Console.WriteLine("match-user: OVER BUDGET");
        return ok ? 0 : 1;
    }
}
