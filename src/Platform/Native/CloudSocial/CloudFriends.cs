/*
 * Mirrors the account's friends and their profile pictures as native handles. StepAsync does the
 * network work: it refreshes the list when due, then serves the queued picture requests one by one
 * and posts each result to its callback. Callers on other threads read the list or queue requests
 * under _lock, which is released before each await. Friend objects last until Dispose, even when a
 * friend leaves the list.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gainline.Engine.Rendering;

namespace Gainline.Platform.Native.CloudSocial;

/// <summary>A friend: one per user ID for the life of the module, with one mapping on the local service.</summary>
internal sealed class NativeFriend : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    /// <summary>
    /// The friend owns the blob and the mapping made here, and Free releases both with it.
    /// </summary>
    public NativeFriend(string userId)
    {
        UserId = userId;
        SummaryStatus = HandleTable.Add(new NativeBlob());
        Mapping = HandleTable.Add(new NativeFriendMapping(userId));
    }

    public override NativeClassType ClassType => NativeClassType.SocialFriend;
    public string UserId { get; }
    public string UserName { get; set; } = "";
    public nint SummaryStatus { get; }
    public nint Mapping { get; }

    public nint UserIdText => _texts.Utf8("id", UserId);
    public nint UserNameText => _texts.Utf8("name", UserName);

    public override void Free()
    {
        _texts.Dispose();
        HandleTable.Release(SummaryStatus);
        HandleTable.Release(Mapping);
    }
}

/// <summary>A friend as the local service knows them: the user ID as social ID, the gamer name, and the ID's SHA-256 as hash.</summary>
internal sealed class NativeFriendMapping(string userId) : NativeObject
{
    private readonly BorrowedTexts _texts = new();

    public override NativeClassType ClassType => NativeClassType.SocialFriendMapping;
    public string UserId { get; } = userId;
    public string Name { get; set; } = "";
    /// <summary>
    /// The mapping owns one reference to the picture, given up in Free; 0 means no picture.
    /// </summary>
    public nint Picture { get; set; }

    public nint SocialIdText => _texts.Utf8("id", UserId);
    public nint NameText => _texts.Utf8("name", Name);
    /// <summary>
    /// The hash is taken over the UTF-8 bytes of the ID and written as 64 lowercase hex digits.
    /// </summary>
    public nint SocialHashText => _texts.Utf8("hash", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(UserId))));

    public override void Free()
    {
        _texts.Dispose();
        HandleTable.Release(Picture);
    }
}

/// <summary>
/// The local service's friends: the account's friends on the cloud service, fetched at sign-in and every 60 s. A
/// profile picture is the owner's "profilepic/picture.png" user file; outside bytes, so it is refused above 256 KiB,
/// above 512 × 512 or when it is not a PNG, before anything decodes it.
/// </summary>
internal sealed class CloudFriends : IDisposable
{
    public const double kFetchSeconds = 60;
    public const string kPicturePath = "profilepic/picture.png";
    public const int kPictureBytesLimit = 256 * 1024;
    public const int kPictureSideLimit = 512;

    private readonly NativeModule _module;
    private readonly object _lock = new();
    /// <summary>
    /// Holds each friend seen so far, while _order holds only the current list. A friend who is
    /// removed and later returns gets the same handle back.
    /// </summary>
    private readonly Dictionary<string, nint> _friends = new(StringComparer.Ordinal);
    private readonly List<nint> _order = new();
    /// <summary>
    /// One entry per request, not per user: two requests for the same user mean two fetches and two
    /// callbacks.
    /// </summary>
    private readonly List<(string UserId, int CallbackId)> _pictureRequests = new();
    /// <summary>
    /// Holds one reference per picture; a 0 records that the last fetch gave none.
    /// </summary>
    private readonly Dictionary<string, nint> _pictures = new(StringComparer.Ordinal);
    private double? _fetchedAt;
    private bool _fetchNow = true;

    public CloudFriends(NativeModule module) => _module = module;

    public int Count
    {
        get { lock (_lock) return _order.Count; }
    }

    public nint At(int index)
    {
        lock (_lock) return index >= 0 && index < _order.Count ? _order[index] : 0;
    }

    public IReadOnlyList<string> UserIds
    {
        // The handles in _order are backed by the references in _friends until Dispose, so the
        // lookup finds its object.
        get { lock (_lock) return _order.Select(h => HandleTable.Get<NativeFriend>(h)!.UserId).ToArray(); }
    }

    public void FetchSoon()
    {
        // Only a list that was read clears this flag, so after a failed fetch the next step tries
        // again.
        lock (_lock) _fetchNow = true;
    }

    /// <summary>The picture of the user already at hand, with a reference for the caller; 0 when none has been fetched.</summary>
    public nint PictureAtHand(string userId)
    {
        lock (_lock)
        {
            if (!_pictures.TryGetValue(userId, out var h) || h == 0) return 0;
            // Retained inside the lock, so a step replacing the picture cannot release it before
            // the caller has its own reference.
            HandleTable.Retain(h);
            return h;
        }
    }

    /// <summary>Fetches the picture and answers the callback with it (0 when there is none or it was refused).</summary>
    public void RequestPicture(string userId, int callbackId)
    {
        lock (_lock) _pictureRequests.Add((userId, callbackId));
    }

    public async Task StepAsync(CloudConnection connection, string userId)
    {
        bool due;
        // Due at the start, on request, or once 60 s have passed: after a fetch at 10 s, 69 s is
        // too early and 70 s is due.
        lock (_lock) due = _fetchNow || _fetchedAt is not { } at || _module.TotalElapsed - at >= kFetchSeconds;
        if (due) await FetchList(connection);
        (string UserId, int CallbackId)[] requests;
        lock (_lock)
        {
            // Taken and cleared in one locked step, here and in AnswerWaitingWithNone, so no
            // request is answered by both. One added during the fetches waits for the next step.
            requests = _pictureRequests.ToArray();
            _pictureRequests.Clear();
        }
        foreach (var (owner, callbackId) in requests)
        {
            var picture = await FetchPicture(connection, owner);
            lock (_lock)
            {
                // The new picture replaces the old one even when it is 0, so a picture that was
                // removed or refused is not served again by PictureAtHand. The map's reference to
                // the old one ends here.
                _pictures.TryGetValue(owner, out var old);
                _pictures[owner] = picture;
                HandleTable.Release(old);
            }
            _module.Post(new ReverseCall(ReverseSignature.P, callbackId, picture));
        }
    }

    /// <summary>Answers every picture request still waiting with none (the service cannot be reached).</summary>
    public void AnswerWaitingWithNone()
    {
        (string, int CallbackId)[] requests;
        lock (_lock)
        {
            requests = _pictureRequests.ToArray();
            _pictureRequests.Clear();
        }
        foreach (var r in requests) _module.Post(new ReverseCall(ReverseSignature.P, r.CallbackId, 0));
    }

    private async Task FetchList(CloudConnection connection)
    {
        var reply = await connection.SendAsync(HttpMethod.Get, "v1/friends", null, null);
        if (!reply.Ok) return;
        List<(string Id, string Name)> list;
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            // ToList is needed: a lazy query would read the JSON document after it was disposed.
            // It also means a bad entry fails before the current list is touched.
            list = doc.RootElement.GetProperty("friends").EnumerateArray()
                .Select(f => (f.GetProperty("userId").GetString()!, f.GetProperty("name").GetString() ?? "")).ToList();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "cloud friends: the service's list of friends cannot be read; the last one is kept.");
            return;
        }
        lock (_lock)
        {
            _fetchedAt = _module.TotalElapsed;
            _fetchNow = false;
            // Rebuilt in the service's order. Friends who are gone drop out of _order but stay in
            // _friends.
            _order.Clear();
            foreach (var (id, name) in list)
            {
                if (!_friends.TryGetValue(id, out var h)) _friends[id] = h = HandleTable.Add(new NativeFriend(id));
                var friend = HandleTable.Get<NativeFriend>(h)!;
                friend.UserName = name;
                HandleTable.Get<NativeFriendMapping>(friend.Mapping)!.Name = name;
                _order.Add(h);
            }
        }
    }

    private async Task<nint> FetchPicture(CloudConnection connection, string owner)
    {
        var reply = await connection.SendAsync(HttpMethod.Get, $"v1/users/{Uri.EscapeDataString(owner)}/files/{kPicturePath}", null, null);
        if (!reply.Ok) return 0;
        // Must precede the decode, which would otherwise allocate for whatever size the header
        // claims.
        if (Check(reply.Body) is { } refusal)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud friends: the picture of {owner} is refused: {refusal}.");
            return 0;
        }
        try
        {
            var (width, height, rgba) = PngCodec.Decode(reply.Body);
            // Each int covers four RGBA bytes, so 512 × 512 pixels are 1,048,576 bytes passed as
            // 262,144 ints.
            return NimbaraNative.CreateImage(width, height, MemoryMarshal.Cast<byte, int>(rgba));
        }
        catch (Exception e) when (e is PngFormatException or ArgumentException or InvalidDataException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud friends: the picture of {owner} does not decode ({e.Message}).");
            return 0;
        }
    }

    private static readonly byte[] s_pngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Why the bytes may not be decoded as a picture, or null when they may: the size, the signature and the header's sides.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length > kPictureBytesLimit) return $"{data.Length} bytes is more than {kPictureBytesLimit}";
        // The 24 bytes are the signature (8), the chunk length (4), the type IHDR (4), the width
        // (4) and the height (4), so the reads below stay in range.
        if (data.Length < 24 || !data[..8].SequenceEqual(s_pngSignature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return "it is not a PNG";
        // PNG stores its sides big-endian: 0, 0, 2, 0 is 512 and passes, 0, 0, 2, 1 is 513 and is
        // refused. A set top bit reads as negative and fails the lower bound.
        int width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
        int height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
        if (width <= 0 || height <= 0 || width > kPictureSideLimit || height > kPictureSideLimit)
            return $"{width} × {height} is outside 1 to {kPictureSideLimit} a side";
        return null;
    }

    public void Dispose()
    {
        // Waiting callbacks get their answer before the handles are released. The collections are
        // cleared afterwards, so a second call finds nothing to release.
        AnswerWaitingWithNone();
        lock (_lock)
        {
            foreach (var h in _friends.Values) HandleTable.Release(h);
            foreach (var h in _pictures.Values) HandleTable.Release(h);
            _friends.Clear();
            _pictures.Clear();
            _order.Clear();
        }
    }
}
