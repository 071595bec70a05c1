namespace Gainline.Cloud;

public sealed record StateHead(long Version, int Priority, long Size, long Updated);

public sealed record StoredState(StateHead Head, byte[] Data);

public sealed record FileEntry(string UserId, string Path, long Size, long Updated);

public sealed record StoredFile(byte[] Data, long Updated);

public sealed record StoredMessage(
    long Sequence, string Id, string Type, string Payload, string? Reward, string SenderId, string SenderName,
    long Sent, long Expiry, bool Read);

/// <summary>A new message. Only the service itself attaches a reward (a JSON list of grants).</summary>
public sealed record MessageDraft(
    string Recipient, string Type, string Payload, string SenderId, string SenderName, long Sent, long Expiry,
    string? PushMessageId, bool OverwriteIfExists, string? Reward = null);

/// <summary>What a write answered: an HTTP status and its JSON body, kept under the caller's idempotency key.</summary>
public sealed record WriteReply(int Status, string Json);

/// <summary>
/// Everything the service keeps. Each call is one transaction; nothing lives in memory between calls, so several
/// service processes can share one store.
/// </summary>
public interface ICloudStore : IBoardStore, IPlayStore
{
    string CreateAccount(string tokenHash, long now);
    string? UserOfToken(string tokenHash);
    bool AccountExists(string userId);

    /// <summary>Marks the account as one of the service's own clubs: never a friend, a gift's receiver or on a board.</summary>
    void MarkHouseClub(string userId);

    bool IsHouseClub(string userId);

    StateHead? GetStateHead(string userId);
    StoredState? GetState(string userId);

    /// <summary>Stores the state when <paramref name="baseVersion"/> is the current version (200), else 409.</summary>
    WriteReply PutState(string userId, long baseVersion, int priority, byte[] data, long now, string? idempotencyKey);

    WriteReply PutFile(string userId, string path, bool temporary, byte[] data, long now, long expires, int fileLimit, string? idempotencyKey);
    StoredFile? GetFile(string userId, string path, bool temporary, long now);

    /// <summary>Files of one user (or of all users when null), newest first, at most <paramref name="max"/>.</summary>
    IReadOnlyList<FileEntry> ListFiles(string? userId, bool temporary, long now, Func<FileEntry, bool> filter, int max);

    WriteReply SendMessage(MessageDraft draft, string? idempotencyKey);
    WriteReply SendMessageToFriends(MessageDraft draft, string? idempotencyKey);
    IReadOnlyList<StoredMessage> GetMessages(string userId, long afterSequence, long now, int max);

    /// <summary>Marks a message read: 404, or 200 saying whether this was its first read mark and the reward it carries.</summary>
    WriteReply MarkRead(string userId, string messageId, long now, string? idempotencyKey);

    bool RemoveMessage(string userId, string messageId);

    void AddFriendship(string userId, string friendId);
    IReadOnlyList<string> FriendsOf(string userId);

    /// <summary>Drops expired files, messages and idempotency records.</summary>
    void Sweep(long now, long idempotencyBefore);

    /// <summary>"ok" when the database file is sound.</summary>
    string QuickCheck();
}
