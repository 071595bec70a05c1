/*
 * Run drives a headless host through scene changes by stepping frames until a condition holds, and
 * gives up with Fail when kFrameLimit runs out. FrontEndActive is the arrival test for both the
 * boot and each return from a match. Timings and heap sizes gather in lists during the trips, and
 * Median and the growth check read them afterwards. The exit code is 0 for a flat heap and 1
 * otherwise.
 */
using System.Diagnostics;
using DerirIvav;
using Gainline.Engine;
using Ovalmark;

namespace Gainline.Bench;

/// <summary>
/// The shell's transitions headless: "Boot" to the front end, then round trips of a match entered from the front end
/// and quit back to it. Reports the wall seconds of each transition and the heap after each trip; the heap must stay
/// flat (the last trip within 16 MB of the second).
/// </summary>
public static class ShellBench
{
    private const long kHeapSlackBytes = 16L << 20;
    private const int kFrameLimit = 6000;

    public static int Run(int roundTrips)
    {
        using var host = new HeadlessHost();
        ShellScenes.Register();
        // Each key lookup answers with its fallback, so the trips run on built-in defaults.
        MatchLoader.KeyValue = static (_, fallback) => fallback;
        var boot = Stopwatch.StartNew();
        SceneManager.LoadScene(ShellScenes.kBootSceneName);
        if (!host.RunUntil(FrontEndActive, kFrameLimit)) return Fail("the front end never came up");
        double bootSeconds = boot.Elapsed.TotalSeconds;

        var clubs = TeamDatabase.LoadFromAssets().GetTeamList("EnglishLeague")!.Teams.OfType<TeamData>().Take(2).ToArray();
        var into = new List<double>();
        var back = new List<double>();
        var heap = new List<long>();
        for (int trip = 0; trip < roundTrips; trip++)
        {
            var clock = Stopwatch.StartNew();
            if (!MatchLoader.Instance!.PlayForcedMatch(clubs[0], clubs[1], null)) return Fail("the match was refused");
            // A null Instance or CurrentDirector fails its pattern, so the wait goes on until the
            // director is loaded and both loaders are idle.
            if (!host.RunUntil(() => RootGenerator.Instance?.CurrentDirector is { Loaded: true } && SceneLoader.Instance is { IsRunning: false }
                    && BetterSceneLoader.Instance is { IsLoading: false }, kFrameLimit)) return Fail("the match never loaded");
            into.Add(clock.Elapsed.TotalSeconds);
            clock.Restart();
            RootGenerator.Instance!.CurrentDirector!.EndDirector(Director.EndCondition.ManualExit);
            if (!host.RunUntil(FrontEndActive, kFrameLimit)) return Fail("the front end never came back");
            back.Add(clock.Elapsed.TotalSeconds);
            // The forced collection leaves mostly live objects in the figure, and it comes after
            // the clock was read, so it costs the timing nothing.
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        MatchLoader.KeyValue = Nimbara.Economy.KeyValues.GetKeyValue;

        // The baseline is the second trip, which leaves first-trip caches out; with a single trip
        // the index falls to 0 and growth is 0.
        long growth = heap[^1] - heap[Math.Min(1, heap.Count - 1)];
        Console.WriteLine($"shell: boot to front end {bootSeconds:F2} s; into a match median {Median(into):F2} s, back {Median(back):F2} s " +
                          $"over {roundTrips} round trips; heap {heap[0] >> 20} MB after the first, {heap[^1] >> 20} MB after the last ({growth / 1024} KB growth)");
        bool flat = growth < kHeapSlackBytes;
        if (!flat) Console.WriteLine("shell: THE HEAP GROWS OVER ROUND TRIPS");
        return flat ? 0 : 1;
    }

    private static bool FrontEndActive() =>
        SceneManager.GetActiveScene().Name == ShellScenes.kFrontEndSceneName && BetterSceneLoader.Instance is { IsLoading: false };

    private static double Median(List<double> values)
    {
        // An even count takes the upper middle: four values give index 2, the third smallest.
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static int Fail(string what)
    {
        Console.WriteLine($"shell: {what}");
        return 1;
    }
}
