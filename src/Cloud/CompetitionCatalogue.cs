/*
 * Describes recurring competitions and reads them from JSON. Load reads the file and hands its
 * text to Parse, which builds one CompetitionDefinition per entry, checks it, and returns them in
 * a CompetitionCatalogue that is searched by id. A single bad entry fails the whole load with an
 * InvalidDataException, so no partly read catalogue comes out. The definition also does the period
 * arithmetic: from a time to a period number, and from that number to its bounds and key.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gainline.Cloud;

/// <summary>A band of final places (0-based, both ends included) and what it gives.</summary>
public sealed record RewardBand(string Identifier, int StartRank, int EndRank, JsonObject Reward);

/// <summary>A band of final league places and the tier change it brings.</summary>
public sealed record TierMove(string Identifier, int StartRank, int EndRank, int ChangeAmount);

/// <summary>
/// One recurring competition: periods of <see cref="PeriodSeconds"/> counted from <see cref="Anchor"/> (seconds since
/// 2001), its boards, its leagues and what the final places give.
/// </summary>
public sealed record CompetitionDefinition
{
    /// <summary>
    /// Id, Anchor and PeriodSeconds all go into PeriodKey, so changing any of them gives the same
    /// period number a different key.
    /// </summary>
    public required string Id { get; init; }
    /// <summary>
    /// Parse sets these properties explicitly with fallbacks of its own, so the defaults here reach
    /// only definitions built in code. Change a default in both places to keep them alike.
    /// </summary>
    public long PeriodSeconds { get; init; } = 7 * 86400;
    public long Anchor { get; init; }
    public int LeagueSize { get; init; } = 8;
    public bool GlobalLeaderboard { get; init; } = true;
    public bool CountryLeaderboard { get; init; }
    public bool TierLeaderboard { get; init; } = true;
    public bool TierLeague { get; init; } = true;
    public int TierLeaderboardSize { get; init; } = 100;
    public int CountryLeaderboardSize { get; init; } = 100;
    public string ProfanityFilterBase64 { get; init; } = "";
    public string GameConfigJson { get; init; } = "";
    public IReadOnlyList<RewardBand> GlobalRewards { get; init; } = [];
    public IReadOnlyList<RewardBand> TierRewards { get; init; } = [];
    public IReadOnlyList<RewardBand> CountryRewards { get; init; } = [];
    public IReadOnlyList<RewardBand> TierLeagueRewards { get; init; } = [];
    public IReadOnlyList<TierMove> TierLeagueUpdates { get; init; } = [];

    /// <summary>The period that holds <paramref name="now"/> (periods before the anchor count down from -1).</summary>
    public long PeriodAt(long now) => (long)Math.Floor((now - Anchor) / (double)PeriodSeconds);

    /// <summary>
    /// With Anchor 0 and weekly periods, period 2 starts at 1209600, and PeriodAt(1209599) is still
    /// 1. For a time of -1 PeriodAt floors to -1, where integer division would give 0 and merge it
    /// with the first period.
    /// </summary>
    public long PeriodStart(long period) => Anchor + period * PeriodSeconds;

    /// <summary>
    /// Exclusive: this second already belongs to the next period, so neighbouring periods neither
    /// overlap nor leave a gap.
    /// </summary>
    public long PeriodEnd(long period) => PeriodStart(period + 1);

    /// <summary>The period's opaque key: a digest of the competition and the period, the same on every copy of the service.</summary>
    public string PeriodKey(long period) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"{Id}:{Anchor}:{PeriodSeconds}:{period}")));
}

/// <summary>
/// The competitions the service runs, read from a JSON file ("competitions": [...]) whose reward bands carry the wire
/// form of an economy reward. A file that does not read is an <see cref="InvalidDataException"/> naming what is wrong.
/// </summary>
public sealed class CompetitionCatalogue
{
    public static readonly CompetitionCatalogue Empty = new([]);

    /// <summary>
    /// Keeps the list as given, without checks; the rules on ids, sizes and ranks are enforced in
    /// Parse alone.
    /// </summary>
    public CompetitionCatalogue(IReadOnlyList<CompetitionDefinition> competitions) => Competitions = competitions;

    public IReadOnlyList<CompetitionDefinition> Competitions { get; }

    /// <summary>
    /// Ids match by exact, case-sensitive text. Null is accepted and finds nothing, so an id
    /// missing from a request needs no check beforehand.
    /// </summary>
    public CompetitionDefinition? Find(string? id) => id == null ? null : Competitions.FirstOrDefault(c => c.Id == id);

    public static CompetitionCatalogue Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file lands here too, since FileNotFoundException is an IOException.
            // Callers thus have one exception type to handle for unreadable and invalid files
            // alike.
            throw new InvalidDataException($"The competitions file {path} cannot be read ({e.Message}).");
        }
        catch (InvalidDataException e)
        {
            // Parse doesn't know where its text came from, so the path is put in front of its
            // message here.
            throw new InvalidDataException($"The competitions file {path}: {e.Message}");
        }
    }

    public static CompetitionCatalogue Parse(string json)
    {
        JsonNode? root;
        try
        {
            // Comments are allowed in the file. Nesting deeper than 32 levels raises a
            // JsonException and is reported as not JSON.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + e.Message);
        }
        // The list must be present but may be empty, which gives a catalogue without competitions.
        if (root?["competitions"] is not JsonArray list) throw new InvalidDataException("there is no \"competitions\" list.");
        var result = new List<CompetitionDefinition>();
        foreach (var node in list)
        {
            if (node is not JsonObject c) throw new InvalidDataException("a competition is not an object.");
            var id = Text(c, "id");
            if (string.IsNullOrEmpty(id) || id.Length > 64) throw new InvalidDataException("a competition has no id (or one past 64 characters).");
            // Passed on to Bands and Moves as a delegate, so their messages name the competition
            // as well.
            string Where(string what) => $"competition '{id}': {what}";
            var definition = new CompetitionDefinition
            {
                Id = id,
                PeriodSeconds = Number(c, "periodSeconds", 7 * 86400),
                Anchor = Number(c, "anchor", 0),
                LeagueSize = (int)Number(c, "leagueSize", 8),
                GlobalLeaderboard = Flag(c, "globalLeaderboard", true),
                CountryLeaderboard = Flag(c, "countryLeaderboard", false),
                TierLeaderboard = Flag(c, "tierLeaderboard", true),
                TierLeague = Flag(c, "tierLeague", true),
                TierLeaderboardSize = (int)Number(c, "tierLeaderboardSize", 100),
                CountryLeaderboardSize = (int)Number(c, "countryLeaderboardSize", 100),
                ProfanityFilterBase64 = Text(c, "profanityFilterBase64") ?? "",
                GameConfigJson = Text(c, "gameConfigJson") ?? "",
                GlobalRewards = Bands(c, "globalLeaderboardRewards", Where),
                TierRewards = Bands(c, "tierLeaderboardRewards", Where),
                CountryRewards = Bands(c, "countryLeaderboardRewards", Where),
                TierLeagueRewards = Bands(c, "tierLeagueRewards", Where),
                TierLeagueUpdates = Moves(c, Where),
            };
            // PeriodAt divides by this value, so zero must not get through; a negative length
            // would make periods end before they start.
            if (definition.PeriodSeconds < 1) throw new InvalidDataException(Where("periodSeconds must be at least 1."));
            if (definition.LeagueSize is < 2 or > 64) throw new InvalidDataException(Where("leagueSize must be 2 to 64."));
            // An empty filter, which is also what an absent one becomes, skips the Base64 check.
            if (definition.ProfanityFilterBase64.Length > 0 && !IsBase64(definition.ProfanityFilterBase64))
                throw new InvalidDataException(Where("profanityFilterBase64 is not Base64."));
            // Find returns the first match, so a second entry with the same id could never be
            // reached.
            if (result.Any(r => r.Id == id)) throw new InvalidDataException(Where("the id is used twice."));
            result.Add(definition);
        }
        return new CompetitionCatalogue(result);
    }

    private static bool IsBase64(string text)
    {
        // Base64 turns four characters into at most three bytes, so a buffer of the text's length
        // is large enough and false can only mean malformed text.
        var buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out _);
    }

    /// <summary>
    /// An absent list, or a value that isn't an array, means no rewards; once there is an array,
    /// each band in it must be valid or the load fails.
    /// </summary>
    private static IReadOnlyList<RewardBand> Bands(JsonObject c, string name, Func<string, string> where)
    {
        if (c[name] is not JsonArray list) return [];
        var bands = new List<RewardBand>();
        foreach (var node in list)
        {
            if (node is not JsonObject b || b["Reward"] is not JsonObject reward || reward["Contents"] is not JsonArray contents)
                throw new InvalidDataException(where($"a band of {name} needs a Reward with Contents."));
            // An absent Amount reads as 0 and is refused by the same test as a zero or negative
            // one. An empty Contents list passes.
            foreach (var content in contents)
                if (content is not JsonObject o || Text(o, "Type") is not ("Currency" or "Item") || string.IsNullOrEmpty(Text(o, "ID")) || Number(o, "Amount", 0) <= 0)
                    throw new InvalidDataException(where($"a reward of {name} needs Type Currency or Item, an ID and a positive Amount."));
            // Missing ranks read as 0, so a band without them covers first place alone. The reward
            // is cloned because a JsonNode can have only one parent: the copy is detached from the
            // parsed file and can be attached elsewhere.
            var band = new RewardBand(Text(b, "Identifier") ?? name, (int)Number(b, "StartRank", 0), (int)Number(b, "EndRank", 0),
                (JsonObject)reward.DeepClone());
            // Both ends are included: ranks 0 to 2 cover three places, and equal ranks cover one,
            // so only an end below its start is refused.
            if (band.StartRank < 0 || band.EndRank < band.StartRank) throw new InvalidDataException(where($"a band of {name} has its ranks the wrong way round."));
            bands.Add(band);
        }
        return bands;
    }

    /// <summary>
    /// Follows the same rank rules as Bands. ChangeAmount may have either sign, and when absent it
    /// is 0, a move that changes nothing.
    /// </summary>
    private static IReadOnlyList<TierMove> Moves(JsonObject c, Func<string, string> where)
    {
        if (c["tierLeagueUpdates"] is not JsonArray list) return [];
        var moves = new List<TierMove>();
        foreach (var node in list)
        {
            if (node is not JsonObject m) throw new InvalidDataException(where("a tier move is not an object."));
            var move = new TierMove(Text(m, "Identifier") ?? "move", (int)Number(m, "StartRank", 0), (int)Number(m, "EndRank", 0), (int)Number(m, "ChangeAmount", 0));
            if (move.StartRank < 0 || move.EndRank < move.StartRank) throw new InvalidDataException(where("a tier move has its ranks the wrong way round."));
            moves.Add(move);
        }
        return moves;
    }

    /// <summary>
    /// Null for an absent name and for a value of another kind alike; callers decide whether that
    /// is an error or takes a fallback.
    /// </summary>
    private static string? Text(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// The fallback applies when the name is absent, null, an object or an array. A string or a
    /// fraction such as 1.5 throws, so a mistyped number is reported and not replaced by the
    /// default.
    /// </summary>
    private static long Number(JsonObject o, string name, long absent)
    {
        if (o[name] is not JsonValue v) return absent;
        if (v.TryGetValue<long>(out var n)) return n;
        throw new InvalidDataException($"\"{name}\" must be a whole number.");
    }

    /// <summary>
    /// More lenient than Number: a value that isn't true or false, such as the string "true",
    /// quietly gives the fallback.
    /// </summary>
    private static bool Flag(JsonObject o, string name, bool absent) => o[name] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : absent;
}
