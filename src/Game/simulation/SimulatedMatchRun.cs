using System.Text;
using System.Text.Json;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>How long a headless match may run before it counts as not reaching full time.</summary>
public sealed class SimulationLimits
{
    /// <summary>Simulated seconds the match may stay in one state (an open-play passage of 26 official minutes at the normal pace).</summary>
    public float StuckStateSeconds = 60f;

    /// <summary>Simulated seconds for the whole run; none: four times the real durations of every period group, plus two minutes.</summary>
    public float? GameSecondsLimit;

    /// <summary>Frames after assembly; none: no cap.</summary>
    public int? FrameCap;

    public float GameSecondsFor(MatchTimekeepingData? timekeeping)
    {
        if (GameSecondsLimit is { } limit) return limit;
        var t = timekeeping ?? new MatchTimekeepingData();
        // "Forever" sudden death would make the limit endless.
        double scheduled = (double)t.NormalRealtimeDurationSeconds + Math.Min(t.ExtraTimeRealtimeDurationSeconds, 3600)
            + Math.Min(t.SuddenDeathRealtimeDurationSeconds, 3600);
        return (float)(4 * scheduled + 120);
    }
}

public enum SimulationFailure
{
    None,
    /// <summary>Stopped by the frame cap: not a fault.</summary>
    FrameCap,
    /// <summary>Stuck in one state or over the game-time limit.</summary>
    NotFinished,
    Assembly,
    /// <summary>An asset the match is built from failed to load: it never kicks off.</summary>
    BrokenAsset,
    Exception,
    NotANumber,
}

/// <summary>What a headless match came to: full time or why not, the clock, and the figures per team and per period.</summary>
public sealed class SimulationResult
{
    public int Seed;
    public string Rules = "union";
    public bool FullTime;
    public SimulationFailure Failure;
    public string? Reason;
    public float OfficialSeconds;
    public float RealSeconds;
    public int Frames;
    public TeamFigures Home = new(), Away = new();
    public List<PeriodFigures> Periods = [];

    /// <summary>
    /// Exit code of --simulate: 0 full time (or the asked frame cap), 1 no full time (stuck, or a broken asset that stops
    /// it before kick-off), 3 a fault of the run.
    /// </summary>
    public int ExitCode => Failure switch
    {
        SimulationFailure.None or SimulationFailure.FrameCap => 0,
        SimulationFailure.NotFinished or SimulationFailure.BrokenAsset => 1,
        _ => 3,
    };

    /// <summary>The summary tools read; everything but wallSeconds is the same for the same seed.</summary>
    public string ToJson(double wallSeconds)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("seed", Seed);
            json.WriteString("rules", Rules);
            json.WriteBoolean("fullTime", FullTime);
            json.WriteNumber("officialSeconds", Math.Round(OfficialSeconds, 2));
            json.WriteNumber("realSeconds", Math.Round(RealSeconds, 3));
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            bool league = Rules == "league";
            json.WritePropertyName("home");
            WriteTeam(json, Home, league);
            json.WritePropertyName("away");
            WriteTeam(json, Away, league);
            json.WriteStartArray("halves");
            foreach (var period in Periods)
            {
                json.WriteStartObject();
                json.WritePropertyName("home");
                WriteTeam(json, period.Home, league);
                json.WritePropertyName("away");
                WriteTeam(json, period.Away, league);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteTeam(Utf8JsonWriter json, TeamFigures f, bool league)
    {
        json.WriteStartObject();
        json.WriteString("team", f.Team);
        json.WriteNumber("points", f.Points);
        json.WriteNumber("tries", f.Tries);
        json.WriteNumber("conversions", f.Conversions);
        json.WriteNumber("penaltyGoals", f.PenaltyGoals);
        json.WriteNumber("dropGoals", f.DropGoals);
        json.WriteNumber("possession", Math.Round(f.Possession, 3));
        json.WriteNumber("territory", Math.Round(f.Territory, 3));
        json.WriteNumber("passes", f.Passes);
        json.WriteNumber("offloads", f.Offloads);
        json.WriteNumber("carries", f.Carries);
        json.WriteNumber("metres", Math.Round(f.Metres, 1));
        json.WriteNumber("kicksInPlay", f.KicksInPlay);
        json.WriteNumber("tacklesMade", f.TacklesMade);
        json.WriteNumber("tacklesMissed", f.TacklesMissed);
        json.WriteNumber("rucks", f.Rucks);
        json.WriteNumber("mauls", f.Mauls);
        json.WriteNumber("scrums", f.Scrums);
        json.WriteNumber("lineoutsWon", f.LineoutsWon);
        json.WriteNumber("lineoutsLost", f.LineoutsLost);
        json.WriteNumber("penaltiesConceded", f.PenaltiesConceded);
        json.WriteNumber("knockOns", f.KnockOns);
        json.WriteNumber("turnovers", f.Turnovers);
        if (league) json.WriteNumber("sets", f.Sets);
        json.WriteEndObject();
    }
}

/// <summary>
/// Plays an assembled computer-against-computer match on a headless host, a fixed step a frame and no waiting, until full
/// time, a fault (an exception, a position that is not a number) or a limit (a state held too long, the game-time limit,
/// an asked frame cap).
/// </summary>
public static class SimulatedMatchRun
{
    // Assembly builds one player a frame: two squads take well under this.
    public const int kAssemblyFrameLimit = 2000;

    /// <summary>Plays a match; <paramref name="stepFrame"/> runs one frame of the match (the bench times it), by default a host step.</summary>
    public static SimulationResult Play(HeadlessHost host, bool league, SimulationLimits? limits = null,
        MatchTimekeepingData? timekeeping = null, Action? stepFrame = null)
    {
        limits ??= new SimulationLimits();
        var result = new SimulationResult { Seed = Rng.Seed, Rules = league ? "league" : "union" };
        Exception? thrown = null;
        void OnException(Exception e) => thrown ??= e;
        Log.ExceptionLogged += OnException;
        bool idleCollection = IdleCollection.Enabled;
        IdleCollection.Enabled = false;
        try
        {
            var setup = SimulatedMatchSetup.Start(league, timekeeping);
            host.RunUntil(() => setup.IsDone, kAssemblyFrameLimit);
            StartupSpans.Mark("assembled");
            var match = setup.Match;
            if (!setup.IsDone || match == null || !match.IsAlive())
            {
                if (MatchTrees.Fault is { } fault) Stop(result, SimulationFailure.BrokenAsset, fault);
                else Stop(result, SimulationFailure.Assembly, setup.Error ?? "the match was not assembled in time");
                return result;
            }
            float limit = limits.GameSecondsFor(match.MatchData?.Timekeeping);
            var held = new StateHoldTimer();
            held.Advance(match, 0f);
            int frames = 0;
            while (true)
            {
                if (limits.FrameCap is { } cap && frames >= cap)
                {
                    result.Failure = SimulationFailure.FrameCap;
                    result.Reason = $"stopped by the frame cap of {cap}";
                    break;
                }
                long before = StartupSpans.Enabled ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                if (stepFrame != null) stepFrame();
                else host.Step();
                if (StartupSpans.Enabled) StartupSpans.Frame(frames, System.Diagnostics.Stopwatch.GetTimestamp() - before);
                frames++;
                if (thrown != null)
                {
                    Stop(result, SimulationFailure.Exception, $"{thrown.GetType().Name}: {thrown.Message}");
                    break;
                }
                if (FindNotANumber(match) is { } where)
                {
                    Stop(result, SimulationFailure.NotANumber, $"a position is not a number: {where}");
                    break;
                }
                if (match.HasEnded())
                {
                    result.FullTime = true;
                    break;
                }
                if (held.Advance(match, Time.DeltaTime) > limits.StuckStateSeconds)
                {
                    Stop(result, SimulationFailure.NotFinished, $"stuck in {match.State} for {held.Seconds:0.0} s at {StateHoldTimer.Describe(match)}");
                    break;
                }
                if (Time.Elapsed > limit)
                {
                    Stop(result, SimulationFailure.NotFinished, $"no full time after {limit:0} s of game time, in {match.State} at {StateHoldTimer.Describe(match)}");
                    break;
                }
            }
            StartupSpans.Mark("match frames");
            StartupSpans.ReportFrames();
            Collect(result, match, frames);
            return result;
        }
        finally
        {
            Log.ExceptionLogged -= OnException;
            IdleCollection.Enabled = idleCollection;
        }
    }

    private static void Stop(SimulationResult result, SimulationFailure failure, string reason)
    {
        result.Failure = failure;
        result.Reason = reason;
        Log.Warning($"Simulated match: {reason}.");
    }

    private static void Collect(SimulationResult result, Match match, int frames)
    {
        result.Frames = frames;
        result.RealSeconds = Time.Elapsed;
        result.OfficialSeconds = match.Clock.IsAlive() ? match.Clock.CurrentOfficialTimeRaw : 0f;
        var report = match.GetComponent<MatchReport>();
        if (!report.IsAlive()) return;
        report.CloseOpenPeriod();
        (result.Home, result.Away) = report.MatchTotals();
        result.Periods = [.. report.Periods];
    }

    /// <summary>The first player or ball whose position is not a finite number, by name; none when all are.</summary>
    public static string? FindNotANumber(Match match)
    {
        if (match.Ball.IsAlive() && !IsFinite(match.Ball.Transform.Position)) return "the ball";
        foreach (var team in (ReadOnlySpan<Team?>)[match.HomeTeam, match.AwayTeam])
        {
            if (!team.IsAlive()) continue;
            foreach (var player in team.Players)
            {
                if (player.IsAlive() && player.GameObject.ActiveInHierarchy && !IsFinite(player.Transform.Position))
                    return $"{player.GameObject.Name} of {team.TeamData?.FullTeamName ?? team.GameObject.Name}";
            }
        }
        return null;
    }

    private static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
