/*
 * Turns JSON content files into gift and live event definitions, and works out which events are
 * listed at a given moment. WatchedContent caches one parsed file and parses it again when the
 * file's write time changes; the static Parse methods have the shape its parse delegate takes.
 * They validate while reading and throw on a bad entry, so one bad entry rejects the whole file.
 * Recurring schedules stay as rules after parsing: EventsAt expands them for the time it is given,
 * and EventAt searches that expansion.
 */
using System.Globalization;
using System.Text.Json;

namespace Gainline.Cloud;

/// <summary>
/// A content file read again when it changes, so every copy of the service sees the same content without keeping
/// anything of its own. A malformed file serves nothing and says why.
/// </summary>
public sealed class WatchedContent<T>(string? contentFolder, string fileName, Func<string, T> parse, T empty)
{
    private readonly string? _path = contentFolder == null ? null : Path.Combine(contentFolder, fileName);
    /// <summary>
    /// Guards _readAt and _value, which must change together; it is held during the parse, so
    /// concurrent readers wait for the new value.
    /// </summary>
    private readonly object _lock = new();
    /// <summary>
    /// MinValue also stands for a missing file, so before any file has appeared the first read
    /// matches it and answers the empty value.
    /// </summary>
    private DateTime _readAt = DateTime.MinValue;
    private readonly T _empty = empty;
    private T _value = empty;

    public T Value
    {
        get
        {
            if (_path == null) return _empty;
            lock (_lock)
            {
                var written = File.Exists(_path) ? File.GetLastWriteTimeUtc(_path) : DateTime.MinValue;
                if (written == _readAt) return _value;
                // Recorded before parsing, so a malformed file is parsed and reported once per
                // write time, not on every read.
                _readAt = written;
                // Cleared first, so a deleted or rejected file serves the empty value and not the
                // previous content.
                _value = _empty;
                if (written == DateTime.MinValue) return _value;
                try
                {
                    _value = parse(File.ReadAllText(_path));
                }
                catch (Exception e) when (e is JsonException or InvalidDataException or IOException or InvalidOperationException or FormatException)
                {
                    Console.Error.WriteLine($"Gainline.Cloud: {_path} cannot be used ({e.Message}); nothing of it is served.");
                }
                return _value;
            }
        }
    }
}

/// <summary>A kind of gift a user may send: an economy reward at a fixed amount, at most so many a day per sender.</summary>
public sealed record GiftDefinition(string Kind, string RewardId, int Amount, int DailyCap);

public static class GiftCatalogue
{
    public const string kFileName = "gifts.json";

    public static IReadOnlyList<GiftDefinition> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        var list = new List<GiftDefinition>();
        foreach (var g in doc.RootElement.GetProperty("gifts").EnumerateArray())
        {
            var reward = g.GetProperty("reward").GetString();
            if (!BoardCatalogue.IsName(reward)) throw new InvalidDataException($"a gift's reward \"{reward}\" is not a name");
            int amount = g.GetProperty("amount").GetInt32(), cap = g.GetProperty("dailyCap").GetInt32();
            if (amount <= 0 || cap <= 0) throw new InvalidDataException($"the gift {reward} needs a positive amount and daily cap");
            // The reward serves as both Kind and RewardId below, so a second entry for it would
            // make the kind ambiguous.
            if (list.Any(d => d.RewardId == reward)) throw new InvalidDataException($"the gift {reward} is there twice");
            list.Add(new GiftDefinition(reward!, reward!, amount, cap));
        }
        return list;
    }
}

/// <summary>An event of a live event type: its span in seconds since 2001 and its config attributes.</summary>
public sealed record LiveEventDefinition(int Id, int? Group, long Start, long End, JsonElement Config);

public sealed record LiveGroupDefinition(int Id, string Name, IReadOnlyList<string> Results);

/// <summary>
/// A live event type: fixed events and recurring ones. A recurring schedule yields occurrences from its epoch on,
/// of which the last few ended, the running one and the next few are listed, so there are always past, active and
/// future events. The attribute named by <see cref="BoardAttribute"/> also adds to the type's board.
/// </summary>
public sealed record LiveEventTypeDefinition(int Id, string Name, IReadOnlyList<string> Results, IReadOnlyList<string> GlobalResults,
    string? BoardAttribute, IReadOnlyList<LiveGroupDefinition> Groups, IReadOnlyList<LiveEventDefinition> Fixed,
    IReadOnlyList<(int FirstId, int? Group, long Epoch, long Period, long Duration, int Past, int Future, JsonElement Config)> Recurring)
{
    /// <summary>
    /// The parser limits Name to 50 characters, so with the ten-character prefix a parsed type's
    /// board name has at most 60.
    /// </summary>
    public string BoardName => "liveevent-" + Name;

    /// <summary>The events listed at <paramref name="now"/>, by start then ID.</summary>
    public IReadOnlyList<LiveEventDefinition> EventsAt(long now)
    {
        var list = new List<LiveEventDefinition>(Fixed);
        foreach (var r in Recurring)
        {
            // Index of the latest occurrence to have started, or -1 before the epoch, which makes
            // the loop list occurrences 0 to Future - 1. With epoch 0, period 100, two past and
            // two future, time 350 gives 3 and lists 1 to 5, starting at 100 to 500.
            long current = now < r.Epoch ? -1 : (now - r.Epoch) / r.Period;
            for (long k = Math.Max(0, current - r.Past); k <= current + r.Future; k++)
            {
                long start = r.Epoch + k * r.Period;
                // The sum is computed as a long, so the check stops the schedule before the cast
                // to int could overflow.
                if (r.FirstId + k > int.MaxValue) break;
                list.Add(new LiveEventDefinition((int)(r.FirstId + k), r.Group, start, start + r.Duration, r.Config));
            }
        }
        return list.OrderBy(e => e.Start).ThenBy(e => e.Id).ToList();
    }

    /// <summary>
    /// Finds only events listed at that time: a recurring occurrence outside its window gives null,
    /// though its ID was found earlier or will be later. If two events share an ID, the one that
    /// starts first is returned.
    /// </summary>
    public LiveEventDefinition? EventAt(int id, long now) => EventsAt(now).FirstOrDefault(e => e.Id == id);
}

public static class LiveEventCatalogue
{
    public const string kFileName = "liveevents.json";
    private static readonly DateTimeOffset s_epoch2001 = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static IReadOnlyList<LiveEventTypeDefinition> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var types = new List<LiveEventTypeDefinition>();
        foreach (var t in doc.RootElement.GetProperty("types").EnumerateArray())
        {
            var name = t.GetProperty("name").GetString();
            if (!BoardCatalogue.IsName(name) || name!.Length > 50) throw new InvalidDataException($"a live event type's name \"{name}\" is not a name");
            // The ToList calls here and below read the elements at once; a lazy query would run
            // after the document is disposed.
            var groups = t.TryGetProperty("groups", out var gs)
                ? gs.EnumerateArray().Select(g => new LiveGroupDefinition(g.GetProperty("id").GetInt32(), g.GetProperty("name").GetString() ?? "", Names(g, "results"))).ToList()
                : [];
            var fixedEvents = t.TryGetProperty("events", out var es)
                ? es.EnumerateArray().Select(e => new LiveEventDefinition(e.GetProperty("id").GetInt32(), Group(e), Time(e, "start"), Time(e, "end"), Config(e))).ToList()
                : [];
            var recurring = t.TryGetProperty("recurring", out var rs)
                ? rs.EnumerateArray().Select(r => (r.GetProperty("firstId").GetInt32(), Group(r), Time(r, "epoch"), r.GetProperty("periodSeconds").GetInt64(),
                    r.GetProperty("durationSeconds").GetInt64(), r.TryGetProperty("past", out var p) ? p.GetInt32() : 2,
                    r.TryGetProperty("future", out var f) ? f.GetInt32() : 2, Config(r))).ToList()
                : [];
            if (fixedEvents.Any(e => e.End <= e.Start)) throw new InvalidDataException($"an event of {name} ends before it starts");
            // Items 4 to 7 are period, duration, past and future. The period is a divisor in
            // EventsAt, so it must be positive; a duration within the period keeps occurrences
            // from overlapping. The window limits cap a schedule at 41 listed events: 20 past, the
            // current one and 20 future.
            if (recurring.Any(r => r.Item4 <= 0 || r.Item5 <= 0 || r.Item5 > r.Item4 || r.Item6 is < 0 or > 20 || r.Item7 is < 0 or > 20))
                throw new InvalidDataException($"a schedule of {name} has a period, duration or window out of range");
            types.Add(new LiveEventTypeDefinition(t.GetProperty("id").GetInt32(), name, Names(t, "results"), Names(t, "globalResults"),
                t.TryGetProperty("boardAttribute", out var b) ? b.GetString() : null, groups, fixedEvents, recurring));
        }
        return types;

        // An absent list counts as empty, but a null entry in one is rejected.
        static IReadOnlyList<string> Names(JsonElement e, string n) =>
            e.TryGetProperty(n, out var v) ? v.EnumerateArray().Select(s => s.GetString() ?? throw new InvalidDataException($"a name of {n} is not text")).ToList() : [];
        static int? Group(JsonElement e) => e.TryGetProperty("group", out var g) ? g.GetInt32() : null;
        // Clone detaches the element from the document, which is disposed when Parse returns.
        // Without a config object the result is a default element, whose ValueKind is Undefined.
        static JsonElement Config(JsonElement e) => e.TryGetProperty("config", out var c) && c.ValueKind == JsonValueKind.Object ? c.Clone() : default;
        // A time without an offset is taken as UTC, and fractions of a second are cut off:
        // "2001-01-02" gives 86400.
        static long Time(JsonElement e, string n) =>
            (long)(DateTimeOffset.Parse(e.GetProperty(n).GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal) - s_epoch2001).TotalSeconds;
    }
}
