/*
 * Keeps the state behind the handles of friend requests, gifts and live events. Live event objects
 * point at one another by handle, not by reference: an event holds the handles of its type and
 * group, and a type indexes its events and groups by id. Strings are lent out as native texts
 * through a BorrowedTexts that belongs to the object and is disposed in its Free. Result figures
 * sit in ResultValues, which keeps the permitted names apart from the stored numbers.
 */
using System.Text.Json;

namespace Gainline.Platform.Native.CloudPlay;

/// <summary>A friend request, sent or received; its answer flags change in place, so the handle stays the request's.</summary>
internal sealed class NativeFriendRequest(bool received, string userId) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.CloudFriendRequest;
    public string? Id { get; set; }
    public bool Received { get; } = received;
    public string UserId { get; } = userId;
    public string UserName { get; set; } = "";
    public long Expiry { get; set; }
    /// <summary>
    /// Starts as "open", and any other value counts as actioned. The entry points single out
    /// "accepted" and "declined", so a request in some third state would report actioned but
    /// neither of those.
    /// </summary>
    public string State { get; set; } = "open";
    public bool Actioned => State != "open";

    public nint UserIdText => _texts.KWString("id", UserId);
    public nint UserNameText => _texts.KWString("name", UserName);

    public override void Free() => _texts.Dispose();
}

internal sealed class NativeGiftReceived(string id, string senderId, string senderName, string rewardId, int amount) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.CloudGiftReceived;
    public string Id { get; } = id;
    public string SenderId { get; } = senderId;
    public string SenderName { get; } = senderName;
    public string RewardId { get; } = rewardId;
    public int Amount { get; } = amount;
    public string TransactionId { get; set; } = "";
    /// <summary>
    /// Kept apart from Collected, so a gift can be actioned without having been collected.
    /// </summary>
    public bool Actioned { get; set; }
    public bool Collected { get; set; }

    public nint IdText => _texts.KWString("id", Id);
    public nint SenderIdText => _texts.KWString("sender", SenderId);
    public nint SenderNameText => _texts.KWString("name", SenderName);
    public nint TransactionText => _texts.KWString("tx", TransactionId);
    public nint RewardText => _texts.KWString("reward", RewardId);

    public override void Free() => _texts.Dispose();
}

internal sealed class NativeGiftSent(string receiverId, long sentTime) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.CloudGiftSent;
    public string? Id { get; set; }
    public string ReceiverId { get; } = receiverId;
    public long SentTime { get; set; } = sentTime;
    public bool Sent { get; set; }

    public nint ReceiverText => _texts.KWString("to", ReceiverId);

    public override void Free() => _texts.Dispose();
}

/// <summary>Named double values with the names that may be used.</summary>
internal sealed class ResultValues
{
    /// <summary>
    /// Names compare by ordinal, so "Score" and "score" differ. A set assigned here brings its own
    /// comparer and must be ordinal too, to agree with Values.
    /// </summary>
    public HashSet<string> Names { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, double> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A null or unknown name reads as 0, the same as a stored 0; Names is what tells a permitted
    /// name from a wrong one.
    /// </summary>
    public double Get(string? name) => name != null && Values.TryGetValue(name, out var v) ? v : 0;
}

internal sealed class NativeLiveEventType(string name) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.CloudLiveEventType;
    public string Name { get; } = name;
    public int Id { get; set; }
    public string? Board { get; set; }
    public HashSet<string> EventResults { get; set; } = new(StringComparer.Ordinal);
    public ResultValues Global { get; } = new();
    public readonly Dictionary<int, nint> Events = new();
    public readonly Dictionary<int, nint> Groups = new();
    /// <summary>
    /// Event handles by phase. These are plain lists that do not follow the clock, so they have to
    /// be refilled when an event passes its start or end, whereas NativeLiveEvent.At works the
    /// phase out afresh.
    /// </summary>
    public readonly List<nint> All = new(), Active = new(), Future = new(), Past = new();

    public nint NameText => _texts.KWString("name", Name);

    public override void Free() => _texts.Dispose();
}

internal sealed class NativeLiveEventGroup(nint type, int id) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.CloudLiveEventGroup;
    public nint Type { get; } = type;
    public int Id { get; } = id;
    public string Name { get; set; } = "";
    public ResultValues Results { get; } = new();

    public nint NameText => _texts.KWString("name", Name);

    public override void Free() => _texts.Dispose();
}

/// <summary>An event: its span from the service; whether it is future, active or past is read off the framework clock.</summary>
internal sealed class NativeLiveEvent(nint type, int id) : NativeObject
{
    public enum Phase { Future, Active, Past }

    public override NativeClassType ClassType => NativeClassType.CloudLiveEvent;
    public nint Type { get; } = type;
    public int Id { get; } = id;
    public nint Group { get; set; }
    public long Start { get; set; }
    public long End { get; set; }
    /// <summary>
    /// Until it is set, its kind is Undefined. A JsonElement reads from its JsonDocument, so that
    /// document must stay undisposed while the event is in use, unless the element was cloned.
    /// </summary>
    public JsonElement Config { get; set; }
    public ResultValues Results { get; } = new();

    /// <summary>The phase the ticker last saw; its changes raise 13 and 14.</summary>
    public Phase? Seen { get; set; }

    /// <summary>
    /// Start is inclusive and End exclusive. With Start 100 and End 200, 99 is Future, 100 and 199
    /// are Active and 200 is Past. If End is not after Start, the event goes from Future straight
    /// to Past.
    /// </summary>
    public Phase At(long now) => now < Start ? Phase.Future : now < End ? Phase.Active : Phase.Past;

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on an element that is not an object.
    /// An event without configuration thus answers false for every name.
    /// </summary>
    public bool TryConfig(string? name, out JsonElement value)
    {
        value = default;
        return name != null && Config.ValueKind == JsonValueKind.Object && Config.TryGetProperty(name, out value);
    }
}
