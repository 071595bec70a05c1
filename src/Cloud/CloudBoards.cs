using System.Text.Json;

namespace Gainline.Cloud;

/// <summary>One board the service keeps: a single board, or a collection whose scores live under its sub-names.</summary>
public sealed record BoardDefinition(string Name, bool Collection, IReadOnlyList<string> SubNames, bool Descending, int Top, int Around)
{
    public bool Has(string? subName) => Collection ? subName != null && SubNames.Contains(subName, StringComparer.Ordinal) : subName == null;
}

/// <summary>
/// The boards of leaderboards.json in the content folder. The file is read again when it changes, so every copy of the
/// service sees the same boards without keeping anything of its own. A malformed file serves no boards and says why.
/// </summary>
public sealed class BoardCatalogue
{
    public const string kFileName = "leaderboards.json";
    public const int kMaxTop = 100;
    public const int kMaxAround = 25;

    private readonly string? _path;
    private readonly object _lock = new();
    private DateTime _readAt = DateTime.MinValue;
    private IReadOnlyList<BoardDefinition> _boards = [];

    public BoardCatalogue(string? contentFolder) => _path = contentFolder == null ? null : Path.Combine(contentFolder, kFileName);

    /// <summary>Boards that other content brings (the live events'), listed after the file's.</summary>
    public Func<IEnumerable<BoardDefinition>>? Extra { get; init; }

    public IReadOnlyList<BoardDefinition> Boards
    {
        get
        {
            if (_path == null) return Extra == null ? [] : [.. Extra()];
            lock (_lock)
            {
                var written = File.Exists(_path) ? File.GetLastWriteTimeUtc(_path) : DateTime.MinValue;
                if (written != _readAt)
                {
                    _readAt = written;
                    _boards = written == DateTime.MinValue ? [] : Read(_path);
                }
                return Extra == null ? _boards : [.. _boards, .. Extra()];
            }
        }
    }

    public BoardDefinition? Find(string name) => Boards.FirstOrDefault(b => b.Name == name);

    public static IReadOnlyList<BoardDefinition> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        if (!doc.RootElement.TryGetProperty("boards", out var boards) || boards.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("it has no \"boards\" list");
        var list = new List<BoardDefinition>();
        foreach (var b in boards.EnumerateArray())
        {
            string? Text(string n) => b.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            int Number(string n, int absent) => b.TryGetProperty(n, out var v) && v.TryGetInt32(out var i) ? i : absent;
            var name = Text("name");
            if (!IsName(name)) throw new InvalidDataException($"a board's name \"{name}\" is not 1-64 of A-Z, a-z, 0-9, '_', '-'");
            if (list.Any(d => d.Name == name)) throw new InvalidDataException($"the board \"{name}\" is there twice");
            var kind = Text("kind") ?? "single";
            if (kind is not ("single" or "collection")) throw new InvalidDataException($"the board \"{name}\" has kind \"{kind}\"");
            var order = Text("order") ?? "descending";
            if (order is not ("descending" or "ascending")) throw new InvalidDataException($"the board \"{name}\" has order \"{order}\"");
            var subs = b.TryGetProperty("subNames", out var s) && s.ValueKind == JsonValueKind.Array
                ? s.EnumerateArray().Select(e => e.GetString()).ToList() : [];
            if (subs.Any(n => !IsName(n))) throw new InvalidDataException($"the board \"{name}\" has a sub-name that is not a name");
            if (kind == "collection" && subs.Count == 0) throw new InvalidDataException($"the collection \"{name}\" has no sub-names");
            list.Add(new BoardDefinition(name!, kind == "collection", subs!, order == "descending",
                Math.Clamp(Number("top", 50), 1, kMaxTop), Math.Clamp(Number("around", 5), 0, kMaxAround)));
        }
        return list;
    }

    public static bool IsName(string? name) => name is { Length: > 0 and <= 64 } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static IReadOnlyList<BoardDefinition> Read(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Gainline.Cloud: {path} is not a usable list of boards ({e.Message}); no boards are served.");
            return [];
        }
    }
}

/// <summary>A row of a board as the service lists it.</summary>
public sealed record BoardRow(long Rank, string UserId, string UserName, double Score, long Context);

/// <summary>What a board shows one caller: the global top, the rows around the caller, the caller among friends, and the caller's own row.</summary>
public sealed record BoardView(IReadOnlyList<BoardRow> Top, IReadOnlyList<BoardRow> Around, IReadOnlyList<BoardRow> Friends, BoardRow? Me, BoardRow? MeAmongFriends);

/// <summary>The boards' and names' part of the store.</summary>
public interface IBoardStore
{
    /// <summary>Sets or adds to the caller's score in one transaction; a repeated idempotency key answers the first reply and changes nothing.</summary>
    WriteReply SubmitScore(string userId, BoardDefinition board, string subName, bool increment, double value, long context, long now, string? idempotencyKey);

    BoardView ReadBoard(string userId, BoardDefinition board, string subName);

    void SetName(string userId, string name);

    /// <summary>The caller's friends with their names, ordered by user ID.</summary>
    IReadOnlyList<(string UserId, string Name)> FriendsWithNames(string userId);
}
