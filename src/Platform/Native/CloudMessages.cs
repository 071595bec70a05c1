using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Gainline.Platform.Native.Economy;

namespace Gainline.Platform.Native;

/// <summary>
/// The reward a message carries, read from the service's list of grants into the economy's bundle. An entry that does
/// not read, or names what the catalogue lacks, is left out and said so; a reward left with nothing is none.
/// </summary>
internal static class MessageReward
{
    // Bounds the items one entry makes: the grant makes each of them in one transaction.
    private const int kMaxItemCount = 100;

    public static NativeBundle? Create(EconomyService economy, string messageId, JsonElement reward)
    {
        var grants = new List<BundleGrant>();
        if (reward.ValueKind == JsonValueKind.Array)
            foreach (var g in reward.EnumerateArray())
                if (Read(economy, g) is { } grant) grants.Add(grant);
                else
                    NativeModule.Debug(NativeModule.ErrorLevel.Error,
                        $"cloud messages: message '{messageId}' has a reward entry the economy cannot give ({g.GetRawText()}); left out.");
        return grants.Count == 0 ? null : economy.CreateBundle(messageId, grants);
    }

    private static BundleGrant? Read(EconomyService economy, JsonElement g)
    {
        if (g.ValueKind != JsonValueKind.Object) return null;
        string? Text(string name) => g.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        long Number(string name, long absent) =>
            !g.TryGetProperty(name, out var v) ? absent : v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;
        var id = Text("id");
        return Text("kind") switch
        {
            "currency" when economy.Currency(id) != null && Number("amount", 0) > 0 => new BundleGrant.Currency(id!, Number("amount", 0)),
            "item" when economy.Item(id) != null && economy.Inventory(Text("inventory") ?? EconomyService.RootInventoryId) != null && Number("count", 1) > 0 =>
                new BundleGrant.Item(id!, (int)Math.Min(Number("count", 1), kMaxItemCount), Text("inventory") ?? EconomyService.RootInventoryId),
            "xp" when Number("amount", 0) > 0 => new BundleGrant.XP((int)Math.Min(Number("amount", 0), int.MaxValue)),
            _ => null,
        };
    }
}

/// <summary>A message the service delivered; the module keeps it (and its handle) for the life of the process.</summary>
internal sealed class NativeUserMessage : NativeObject
{
    private readonly BorrowedTexts _texts = new();
    private int _read;
    private int _markedForDelete;

    public NativeUserMessage(string id, string type, string payload, string senderId, string senderName, long sent, long expiry, bool read, nint reward)
    {
        Id = id;
        Type = type;
        Payload = payload;
        SenderId = senderId;
        SenderName = senderName;
        Sent = sent;
        Expiry = expiry;
        _read = read ? 1 : 0;
        Reward = reward;
    }

    public override NativeClassType ClassType => NativeClassType.CloudUserMessage;
    public string Id { get; }
    public string Type { get; }
    public string Payload { get; }
    public string SenderId { get; }
    public string SenderName { get; }
    public long Sent { get; }
    public long Expiry { get; }
    /// <summary>The reward's bundle, owned by the message (0 for none).</summary>
    public nint Reward { get; }

    public bool Read
    {
        get => Volatile.Read(ref _read) != 0;
        set => Volatile.Write(ref _read, value ? 1 : 0);
    }

    public bool MarkedForDelete
    {
        get => Volatile.Read(ref _markedForDelete) != 0;
        set => Volatile.Write(ref _markedForDelete, value ? 1 : 0);
    }

    public nint Text(string slot, string value) => _texts.KWString(slot, value);

    public override void Free()
    {
        _texts.Dispose();
        HandleTable.Release(Reward);
    }
}

/// <summary>
/// The user's messages: fetched at sign-in, every 30 s and on demand; each new one is announced once (event 12).
/// Marking one read tells the service, and the first read mark grants its reward once.
/// </summary>
internal sealed class CloudMessages : IDisposable
{
    public const double kFetchIntervalSeconds = 30;
    public const string kServiceSender = "__service";
    private readonly CloudService _cloud;
    private readonly object _lock = new();
    private readonly List<nint> _handles = new();
    private readonly Dictionary<string, nint> _byId = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string MessageId, NativeBundle Bundle)> _grants = new();
    private int _fetching;

    public CloudMessages(CloudService cloud) => _cloud = cloud;

    /// <summary>Fetches every page of the user's messages; new ones are kept and announced.</summary>
    public async Task FetchAsync()
    {
        var connection = _cloud.Connection;
        if (connection?.UserId is not { } userId || Interlocked.Exchange(ref _fetching, 1) == 1) return;
        try
        {
            long after = 0;
            for (int page = 0; page < 100; page++)
            {
                var reply = await connection.SendAsync(HttpMethod.Get, $"v1/users/{userId}/messages?after={after}", null, null);
                if (!reply.Ok) return;
                long? next = Absorb(reply.Body);
                if (next is not { } n || n <= after) return;
                after = n;
            }
        }
        finally
        {
            Volatile.Write(ref _fetching, 0);
        }
    }

    // Outside bytes: anything that does not read as the service's listing is skipped, never trusted.
    private long? Absorb(byte[] body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (!root.TryGetProperty("messages", out var messages) || messages.ValueKind != JsonValueKind.Array) return null;
            foreach (var m in messages.EnumerateArray())
            {
                var id = m.GetProperty("id").GetString();
                if (string.IsNullOrEmpty(id)) continue;
                bool read = m.GetProperty("read").GetBoolean();
                nint handle;
                lock (_lock)
                {
                    if (_byId.TryGetValue(id, out var known))
                    {
                        if (read && HandleTable.Get<NativeUserMessage>(known) is { } k) k.Read = true;
                        continue;
                    }
                    nint reward = 0;
                    var senderId = m.GetProperty("senderId").GetString() ?? "";
                    // Only the service grants: a reward on anyone else's message is not taken.
                    if (senderId == kServiceSender && m.TryGetProperty("reward", out var r) && r.ValueKind == JsonValueKind.Array)
                        reward = MessageReward.Create(_cloud.Economy, id, r)?.Handle ?? 0;
                    handle = HandleTable.Add(new NativeUserMessage(id, m.GetProperty("type").GetString() ?? "", m.GetProperty("payload").GetString() ?? "",
                        senderId, m.GetProperty("senderName").GetString() ?? "",
                        m.GetProperty("sent").GetInt64(), m.GetProperty("expiry").GetInt64(), read, reward));
                    _byId[id] = handle;
                    _handles.Add(handle);
                }
                NativeModule.Current?.Raise(12, handle);
            }
            // The last page says "next": null.
            return root.TryGetProperty("next", out var next) && next.ValueKind == JsonValueKind.Number && next.TryGetInt64(out var n) ? n : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "cloud messages: the service's listing cannot be read: " + e.Message);
            return null;
        }
    }

    public nint[] Messages(string? type)
    {
        lock (_lock)
            return _handles.Where(h => type == null || HandleTable.Get<NativeUserMessage>(h)?.Type == type).ToArray();
    }

    public bool HasPending(string? type, long now)
    {
        lock (_lock)
            return _handles.Select(HandleTable.Get<NativeUserMessage>)
                .Any(m => m != null && (type == null || m.Type == type) && !m.Read && !m.MarkedForDelete && m.Expiry > now);
    }

    public bool MarkRead(NativeUserMessage message)
    {
        var connection = _cloud.Connection;
        if (connection?.UserId is not { } userId) return false;
        message.Read = true;
        var bundle = HandleTable.Get<NativeBundle>(message.Reward);
        _ = Task.Run(async () =>
        {
            // One key per message: a read mark sent again after a lost reply gets the first answer, reward included.
            var reply = await connection.SendAsync(HttpMethod.Post, $"v1/users/{userId}/messages/{Uri.EscapeDataString(message.Id)}/read", null, "read-" + message.Id);
            if (!reply.Ok) return;
            try
            {
                using var doc = JsonDocument.Parse(reply.Body);
                if (doc.RootElement.GetProperty("firstRead").GetBoolean() && bundle != null) _grants.Enqueue((message.Id, bundle));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                NativeModule.Debug(NativeModule.ErrorLevel.Error, "cloud messages: the read reply cannot be read: " + e.Message);
            }
        });
        return true;
    }

    public bool Remove(NativeUserMessage message)
    {
        var connection = _cloud.Connection;
        if (connection?.UserId is not { } userId) return false;
        message.MarkedForDelete = true;
        _ = connection.SendAsync(HttpMethod.Delete, $"v1/users/{userId}/messages/{Uri.EscapeDataString(message.Id)}", null, null);
        return true;
    }

    /// <summary>Grants the rewards whose first read mark has come back; runs on the module's update.</summary>
    public void GrantPending()
    {
        while (_grants.TryDequeue(out var g)) _cloud.GrantMessageReward(g.MessageId, g.Bundle);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var h in _handles) HandleTable.Release(h);
            _handles.Clear();
            _byId.Clear();
        }
    }
}
