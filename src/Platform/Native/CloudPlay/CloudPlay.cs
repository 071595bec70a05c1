/*
 * Keeps the device's handles for friend requests, gifts and live events in step with the service
 * and carries the game's actions up to it. Calls from the game change local objects under _lock
 * and queue a closure in _outbox, except a collect, which goes into a database table. StepAsync
 * runs each round in a fixed order: the outbox, the pending collects, then the three fetches if
 * they are due. A fetch matches the service's rows to known handles by id and uses the
 * cloud_play_seen table to decide what is new. Tick moves live events between their phase lists,
 * both on the module's ticker and after a fetch. Events are raised after _lock is released.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Gainline.Platform.Native.CloudSocial;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.CloudPlay;

/// <summary>
/// Friend requests, gifts and live events on the device. The lists are fetched at sign-in, every 60 s and when the
/// game asks for a synchronisation; changes the fetch reveals raise events 15 to 23. A request, an answer or a gift
/// goes up at the next round; a collect is written down with its idempotency key first and grants the gift's
/// reward only once the service has confirmed it, in the transaction that marks it granted, so a collect whose
/// answer was lost is asked again after a restart and granted once.
/// </summary>
internal sealed class CloudPlay : IDisposable
{
    public const double kFetchSeconds = 60;
    private const int kLiveStart = 13, kLiveEnd = 14, kRequestReceived = 15, kRequestActioned = 16, kRequestAccepted = 17, kRequestDeclined = 18,
        kRequestSent = 19, kGiftReceived = 20, kGiftActioned = 21, kGiftCollected = 22, kGiftSent = 23;

    private readonly NativeModule _module;
    /// <summary>
    /// Guards the collections below and the mutable state of the objects behind their handles. It
    /// is not held while a reply is awaited, so a closure or fetch takes it again afterwards and
    /// must expect the lists to have changed meanwhile.
    /// </summary>
    private readonly object _lock = new();
    /// <summary>
    /// Keyed by the service's id, so a sent request enters only once a reply or a listing has given
    /// it one; until then it is found through _sent.
    /// </summary>
    private readonly Dictionary<string, nint> _requestsById = new(StringComparer.Ordinal);
    private readonly List<nint> _received = new(), _sent = new();
    /// <summary>
    /// Holds both directions: a received gift under its plain id, a sent one under "sent/" plus its
    /// id. A sent gift without a confirmed id is only in _giftsSent.
    /// </summary>
    private readonly Dictionary<string, nint> _giftsById = new(StringComparer.Ordinal);
    private readonly List<nint> _giftsReceived = new(), _giftsSent = new();
    private readonly Dictionary<string, nint> _types = new(StringComparer.Ordinal);
    /// <summary>
    /// Actions waiting to go up, oldest first. A closure returns true when it is settled, even by a
    /// refusal, and false when it must be sent again. The queue lives in memory only, unlike
    /// collects, which survive a restart in their table.
    /// </summary>
    private readonly List<Func<CloudConnection, Task<bool>>> _outbox = new();
    /// <summary>
    /// Each handle this class creates is also added here and released only in Dispose. One that
    /// drops out of a list therefore still resolves for the game and for queued closures, which
    /// look it up with "!". A new kind of object must be added here too.
    /// </summary>
    private readonly List<nint> _all = new();
    private (long Invited, long Accepted, long Friends) _counts;
    private nint _friendArray;
    /// <summary>
    /// Null until a whole fetch round has succeeded, which by itself makes the next round due.
    /// </summary>
    private double? _fetchedAt;
    private bool _fetchNow = true;

    public CloudPlay(NativeModule module)
    {
        _module = module;
        module.Store.InTransaction((c, tx) =>
        {
            // A collect row starts as 'pending' and ends as 'granted' or 'refused'; it is not
            // deleted, so its gift_id stays taken. Ids in cloud_play_seen carry a prefix,
            // "request/" or "gift/", so that both kinds share one table.
            Exec(c, tx, """
                CREATE TABLE IF NOT EXISTS cloud_gift_collect (gift_id TEXT PRIMARY KEY, key TEXT NOT NULL, reward TEXT NOT NULL, amount INTEGER NOT NULL,
                    state TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS cloud_play_seen (id TEXT PRIMARY KEY, state TEXT NOT NULL) WITHOUT ROWID;
                """);
            return 0;
        });
        module.AddTicker(_ => Tick());
    }

    /// <summary>Runs when the service has confirmed a collect, before anything is granted (tests kill the process here).</summary>
    internal static Action? AfterCollectReply;

    public void FetchSoon()
    {
        lock (_lock) _fetchNow = true;
    }

    private long Now => NimbaraNative.timing_getCurrentTime();

    /// <summary>
    /// Null without a cloud service, a connection or a user id, in which case the comparisons with
    /// it below are false for any real id.
    /// </summary>
    private string? Me => _module.CloudIfMade?.Connection?.UserId;

    // --- friend requests ---

    public nint[] ReceivedRequests()
    {
        // A copy, so the caller can walk it without the lock while a fetch changes the list.
        lock (_lock) return _received.ToArray();
    }

    public nint[] SentRequests()
    {
        lock (_lock) return _sent.ToArray();
    }

    public bool AnyReceived()
    {
        lock (_lock) return _received.Any(h => HandleTable.Get<NativeFriendRequest>(h) is { Actioned: false });
    }

    public (long Invited, long Accepted, long Friends) Counts
    {
        get { lock (_lock) return _counts; }
    }

    /// <summary>
    /// Shows the request to the game at once and sends it later. The id must be 16 lowercase hex
    /// digits and not the user's own. An unanswered request to the same user makes this return
    /// false without queueing another.
    /// </summary>
    public bool SendRequest(string userId)
    {
        if (_module.Cloud.Connection == null || userId == Me || userId.Length != 16 || !userId.All(char.IsAsciiHexDigitLower))
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloudServices_sendFriendRequest: {userId} is not another user of the service.");
            return false;
        }
        nint h;
        lock (_lock)
        {
            if (_sent.Any(s => HandleTable.Get<NativeFriendRequest>(s) is { Actioned: false } r && r.UserId == userId)) return false;
            // The expiry is provisional, 14 * 86400 = 1,209,600 after Now, until the reply or a
            // listing brings the service's own. Id stays null until then, which is how
            // FetchRequests recognises an unconfirmed request.
            h = HandleTable.Add(new NativeFriendRequest(false, userId) { Expiry = Now + 14 * 86400 });
            _sent.Add(h);
            _all.Add(h);
            // Made outside the closure, so each resend of this action carries the same key. A key
            // made inside would turn a resend after a lost reply into a second request.
            var key = NewKey();
            _outbox.Add(async connection =>
            {
                var reply = await connection.SendAsync(HttpMethod.Post, "v1/friends/requests", JsonContent.Create(new { to = userId }), key);
                if (Retry(reply)) return false;
                var request = HandleTable.Get<NativeFriendRequest>(h)!;
                // The pattern matches only when the reply was accepted and could be read; a null
                // from Read falls through to the refusal branch.
                lock (_lock)
                    if (reply.Ok && Read(reply, r => (r.GetProperty("id").GetString()!, r.GetProperty("expiry").GetInt64())) is var (id, expiry))
                    {
                        request.Id = id;
                        request.Expiry = expiry;
                        _requestsById[id] = h;
                        // Recorded as open so that an answer given while the game is not running
                        // is noticed: after a restart FetchRequests compares the listed state, say
                        // "accepted", with this "open" and raises the events.
                        Remember([("request/" + id, "open")]);
                    }
                    else
                    {
                        NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud friends: the request to {userId} was refused ({reply.ErrorText}).");
                        // Only the list entry goes; the handle stays valid through _all, because
                        // the caller may have received it with the sent event.
                        _sent.Remove(h);
                    }
                return true;
            });
        }
        _module.Raise(kRequestSent, h);
        return true;
    }

    /// <summary>
    /// Changes the state at once and lets the service confirm later; the events wait for that
    /// confirmation. A request that is already actioned or has no id yet answers false.
    /// </summary>
    public bool Answer(nint handle, bool accept)
    {
        if (HandleTable.Get<NativeFriendRequest>(handle) is not { Received: true } request) return false;
        lock (_lock)
        {
            if (request.Actioned || request.Id is not { } id) return false;
            request.State = accept ? "accepted" : "declined";
            var key = NewKey();
            _outbox.Add(async connection =>
            {
                var reply = await connection.SendAsync(HttpMethod.Post, $"v1/friends/requests/{id}/{(accept ? "accept" : "decline")}", null, key);
                if (Retry(reply)) return false;
                if (!reply.Ok)
                {
                    NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud friends: the answer was refused ({reply.ErrorText}).");
                    // A final refusal reopens the request, so the player can answer it again and
                    // the next listing may overwrite its state.
                    lock (_lock) request.State = "open";
                    return true;
                }
                RaiseAnswer(handle, accept);
                if (accept) _module.CloudSocial.Friends.FetchSoon();
                // StepAsync tests this flag after the outbox has drained, so the round that
                // delivered the answer also fetches the new lists and counts.
                lock (_lock) _fetchNow = true;
                return true;
            });
        }
        return true;
    }

    private void RaiseAnswer(nint handle, bool accepted)
    {
        _module.Raise(kRequestActioned, handle);
        _module.Raise(accepted ? kRequestAccepted : kRequestDeclined, handle);
    }

    public bool RemoveFriend(nint friendHandle)
    {
        if (HandleTable.Get<NativeFriend>(friendHandle) is not { } friend || _module.Cloud.Connection == null) return false;
        // Sent without a key, since deleting the same friendship twice leaves the same result. A
        // refusal is not reported: the friends are fetched again either way, and that list shows
        // what holds.
        lock (_lock)
            _outbox.Add(async connection =>
            {
                var reply = await connection.SendAsync(HttpMethod.Delete, $"v1/friends/{friend.UserId}", null, null);
                if (Retry(reply)) return false;
                _module.CloudSocial.Friends.FetchSoon();
                lock (_lock) _fetchNow = true;
                return true;
            });
        return true;
    }

    /// <summary>The friends as a module-held array the caller copies at once; the previous one is freed.</summary>
    public nint FriendArray(out int length)
    {
        var friends = _module.CloudSocial.Friends;
        // Zero handles are filtered out before the length is taken, so length always equals the
        // number of entries in the array; with none, the array is 0.
        var handles = Enumerable.Range(0, friends.Count).Select(friends.At).Where(h => h != 0).ToArray();
        length = handles.Length;
        lock (_lock)
        {
            if (_friendArray != 0) UnmanagedBuffers.Free(_friendArray);
            _friendArray = handles.Length == 0 ? 0 : UnmanagedBuffers.Handles(handles);
            return _friendArray;
        }
    }

    // --- gifts ---

    public nint[] ReceivedGifts()
    {
        lock (_lock) return _giftsReceived.ToArray();
    }

    public nint[] SentGifts()
    {
        lock (_lock) return _giftsSent.ToArray();
    }

    public bool AnyUncollected()
    {
        lock (_lock) return _giftsReceived.Any(h => HandleTable.Get<NativeGiftReceived>(h) is { Actioned: false });
    }

    /// <summary>
    /// Lists the gift at once as unsent; it gets its id, its service time and Sent = true only from
    /// the reply. kGiftSent is raised then, unlike a friend request's sent event, which is raised
    /// when the request is queued.
    /// </summary>
    public bool SendGift(string userId, string? rewardId, int amount)
    {
        if (_module.Cloud.Connection == null || userId == Me || rewardId == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloudServices_sendGift: a gift of {rewardId} cannot go to {userId}.");
            return false;
        }
        nint h;
        lock (_lock)
        {
            h = HandleTable.Add(new NativeGiftSent(userId, Now));
            _giftsSent.Add(h);
            _all.Add(h);
            var key = NewKey();
            _outbox.Add(async connection =>
            {
                var reply = await connection.SendAsync(HttpMethod.Post, "v1/gifts", JsonContent.Create(new { to = userId, reward = rewardId, amount }), key);
                if (Retry(reply)) return false;
                var gift = HandleTable.Get<NativeGiftSent>(h)!;
                // Adopt runs only if the reply was accepted and readable, since the pattern must
                // match before its id and time exist. It always returns true, so sent tells
                // whether the gift was adopted.
                bool sent = reply.Ok && Read(reply, r => (r.GetProperty("id").GetString()!, r.GetProperty("sent").GetInt64())) is var (id, time) && Adopt(id, time);
                bool Adopt(string id, long time)
                {
                    lock (_lock)
                    {
                        gift.Id = id;
                        gift.SentTime = time;
                        gift.Sent = true;
                        _giftsById["sent/" + id] = h;
                    }
                    return true;
                }
                if (!sent)
                {
                    NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud gifts: the gift of {rewardId} to {userId} was refused ({reply.ErrorText}).");
                    lock (_lock) _giftsSent.Remove(h);
                    return true;
                }
                _module.Raise(kGiftSent, h);
                return true;
            });
        }
        return true;
    }

    /// <summary>Writes the collect down and answers true; false when the gift is collected or a collect is under way.</summary>
    public bool Collect(nint handle)
    {
        if (HandleTable.Get<NativeGiftReceived>(handle) is not { } gift) return false;
        lock (_lock)
        {
            if (gift.Actioned || gift.Collected) return false;
            var key = NewKey();
            bool written = _module.Store.InTransaction((c, tx) =>
            {
                // The primary key on gift_id decides: if a row exists in any state, the insert is
                // ignored, zero rows change and Collect answers false. The key is stored with the
                // row so that a resend after a restart uses the same one.
                using var cmd = Cmd(c, tx, "INSERT OR IGNORE INTO cloud_gift_collect (gift_id, key, reward, amount, state) VALUES ($id, $k, $r, $n, 'pending');",
                    ("$id", gift.Id), ("$k", key), ("$r", gift.RewardId), ("$n", gift.Amount));
                return cmd.ExecuteNonQuery() > 0;
            });
            if (!written) return false;
            // Actioned means the collect was asked for; Collected follows only when SendCollects
            // or a fetch confirms it. The lock is held across the write, so two calls for one gift
            // cannot both get past the check above.
            gift.Actioned = true;
            gift.TransactionId = key;
        }
        _module.Raise(kGiftActioned, handle);
        return true;
    }

    /// <summary>
    /// Settles each pending row with the service: a confirmed collect is granted and marked in one
    /// transaction, anything else final is marked refused. Rows left by an earlier process are
    /// picked up as well, since the table is the only source.
    /// </summary>
    private async Task SendCollects(CloudConnection connection)
    {
        var pending = _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Cmd(c, tx, "SELECT gift_id, key, reward, amount FROM cloud_gift_collect WHERE state = 'pending';");
            using var r = cmd.ExecuteReader();
            var list = new List<(string Id, string Key, string Reward, int Amount)>();
            while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3)));
            // The rows are copied out so that the transaction ends before the first network call.
            return list;
        });
        foreach (var (id, key, rewardId, amount) in pending)
        {
            var reply = await connection.SendAsync(HttpMethod.Post, $"v1/gifts/{id}/collect", null, key);
            // The row stays pending along with those after it, and the next round asks again with
            // the same stored keys.
            if (Retry(reply)) return;
            AfterCollectReply?.Invoke();
            void Mark(SqliteConnection c, SqliteTransaction tx, string state) =>
                Exec(c, tx, "UPDATE cloud_gift_collect SET state = $s WHERE gift_id = $id;", ("$s", state), ("$id", id));
            // The service's answer says what the gift is worth; the device's copy of the gift is only a label.
            var confirmed = reply.Ok ? Read(reply, r => (r.GetProperty("reward").GetString()!, r.GetProperty("amount").GetInt32())) : null;
            bool granted = false;
            // The update to 'granted' is handed to AwardTimes to run inside the award's own
            // transaction. Marked separately, a crash between the two steps could lose the reward
            // or leave the row pending and grant it twice.
            if (confirmed is var (reward, times) && _module.Economy.Reward(reward) is { } native)
                granted = _module.Economy.AwardTimes(native, times, (c, tx) => Mark(c, tx, "granted"), $"gift {id}");
            if (!granted)
            {
                if (confirmed != null) NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud gifts: the gift {id} of {rewardId} could not be granted.");
                else NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud gifts: the collect of {id} was refused ({reply.ErrorText}).");
                _module.Store.InTransaction((c, tx) =>
                {
                    Mark(c, tx, "refused");
                    return 0;
                });
            }
            nint handle;
            lock (_lock)
            {
                // After a restart a pending row can be settled before any fetch has made a handle
                // for its gift. The database is then already right, there is no object to update
                // and no event to raise, and FetchGifts later reads the row's state.
                if (!_giftsById.TryGetValue(id, out handle)) continue;
                var gift = HandleTable.Get<NativeGiftReceived>(handle)!;
                // Status 409 counts as collected although nothing was granted in this call; other
                // refusals clear both flags.
                gift.Collected = granted || reply.Status == 409;
                gift.Actioned = gift.Collected;
            }
            if (granted) _module.Raise(kGiftCollected, handle);
        }
    }

    // --- live events ---

    public nint Type(string name)
    {
        lock (_lock) return _types.GetValueOrDefault(name);
    }

    public static NativeLiveEvent? Event(nint h) => HandleTable.Get<NativeLiveEvent>(h);

    public static NativeLiveEventGroup? Group(nint h) => HandleTable.Get<NativeLiveEventGroup>(h);

    public static NativeLiveEventType? TypeOf(nint h) => HandleTable.Get<NativeLiveEventType>(h);

    /// <summary>
    /// The selector runs under _lock and picks one of the type's lists. Count and At lock
    /// separately, so a list may shrink between the two calls; At answers 0 for an index that no
    /// longer exists.
    /// </summary>
    public int Count(nint type, Func<NativeLiveEventType, List<nint>> list)
    {
        lock (_lock) return TypeOf(type) is { } t ? list(t).Count : 0;
    }

    public nint At(nint type, Func<NativeLiveEventType, List<nint>> list, int index)
    {
        lock (_lock) return TypeOf(type) is { } t && index >= 0 && index < list(t).Count ? list(t)[index] : 0;
    }

    public nint Board(string? board, string sub) => board == null ? 0 : _module.CloudSocial.Boards.Find(board, sub);

    /// <summary>Adds to a result at once and sends it; false for a name the scope does not have, or an event not running.</summary>
    public bool Increment(nint handle, string? attribute, double amount)
    {
        // Amounts may be negative but must be finite: a NaN or an infinity would stay in the local
        // sum through later additions, and the JSON body cannot carry one.
        if (attribute == null || !double.IsFinite(amount)) return false;
        lock (_lock)
        {
            (ResultValues Values, string Scope, int Id, NativeLiveEventType Type)? target = HandleTable.Get<NativeObject>(handle) switch
            {
                NativeLiveEvent e when e.At(Now) == NativeLiveEvent.Phase.Active => (e.Results, "event", e.Id, TypeOf(e.Type)!),
                NativeLiveEventGroup g => (g.Results, "group", g.Id, TypeOf(g.Type)!),
                NativeLiveEventType t => (t.Global, "type", 0, t),
                _ => null,
            };
            if (target is not var (values, scope, id, type) || !values.Names.Contains(attribute)) return false;
            // The game sees the new sum before the service does. A refused increment is not taken
            // back here; the local value stands until a fetch adopts the service's value.
            values.Values[attribute] = values.Get(attribute) + amount;
            var key = NewKey();
            // Sends the amount added, not the resulting sum, so increments from elsewhere are not
            // overwritten; the fixed key identifies a resend of the same addition.
            _outbox.Add(async connection =>
            {
                var reply = await connection.SendAsync(HttpMethod.Post, $"v1/liveevents/{Uri.EscapeDataString(type.Name)}/results",
                    JsonContent.Create(new { scope, id, attribute, amount }), key);
                if (Retry(reply)) return false;
                if (!reply.Ok) NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud live events: an increment of {attribute} was refused ({reply.ErrorText}).");
                return true;
            });
        }
        return true;
    }

    // The lists move as the clock does: an event leaves active or future only when it stops being so, and joins the end of the next list.
    private void Tick()
    {
        var raised = new List<(int, nint)>();
        long now = Now;
        lock (_lock)
            foreach (var th in _types.Values)
            {
                var type = TypeOf(th)!;
                foreach (var h in type.All)
                {
                    var e = Event(h)!;
                    var phase = e.At(now);
                    // Seen is the phase found by the last Tick, null for an event not yet placed.
                    // Equal phases are skipped, which keeps an event's place in its list.
                    if (e.Seen == phase) continue;
                    var was = e.Seen;
                    e.Seen = phase;
                    type.Active.Remove(h);
                    type.Future.Remove(h);
                    (phase switch { NativeLiveEvent.Phase.Future => type.Future, NativeLiveEvent.Phase.Active => type.Active, _ => type.Past }).Add(h);
                    // An event met for the first time is placed in its list silently, so one that
                    // is already running when first fetched raises no start.
                    if (was == null) continue;
                    // An event that was Future at one tick and is Past at the next, for instance
                    // after the device slept, raises its start and then its end, so the game
                    // always gets the pair in order.
                    if (phase != NativeLiveEvent.Phase.Future && was == NativeLiveEvent.Phase.Future) raised.Add((kLiveStart, h));
                    if (phase == NativeLiveEvent.Phase.Past) raised.Add((kLiveEnd, h));
                }
            }
        // Raised after the lock is released, so a handler does not run while this thread holds
        // _lock.
        foreach (var (id, h) in raised) _module.Raise(id, h);
    }

    // --- the service ---

    public async Task StepAsync(CloudConnection connection)
    {
        // Runs one round. Rounds must not overlap: the head closure runs outside the lock and is
        // then removed by position, so a second round could send it twice and remove an action
        // that was never sent. New actions only join at the end, which keeps index 0 stable.
        while (true)
        {
            Func<CloudConnection, Task<bool>> next;
            lock (_lock)
            {
                if (_outbox.Count == 0) break;
                next = _outbox[0];
            }
            // An unsettled action stays at the head and ends the round, which keeps the order of
            // actions and holds back the collects and the fetch as well.
            if (!await next(connection)) return;
            lock (_lock) _outbox.RemoveAt(0);
        }
        await SendCollects(connection);
        bool due;
        // With kFetchSeconds at 60 and a last fetch at 100, the next is due from 160, or at once
        // when _fetchNow is set. Both are updated only after all three fetches return true, so a
        // broken round is tried again at the next step.
        lock (_lock) due = _fetchNow || _fetchedAt is not { } at || _module.TotalElapsed - at >= kFetchSeconds;
        if (!due) return;
        // Each failed attempt lengthens the connection's back-off, so an unreachable service ends the round at once.
        if (!await FetchRequests(connection) || !await FetchGifts(connection) || !await FetchLiveEvents(connection)) return;
        lock (_lock)
        {
            _fetchNow = false;
            _fetchedAt = _module.TotalElapsed;
        }
    }

    private async Task<bool> FetchRequests(CloudConnection connection)
    {
        var reply = await connection.SendAsync(HttpMethod.Get, "v1/friends/requests", null, null);
        // Read disposes its document when the lambda returns, so the rows must be copied into a
        // list inside it; a lazy query would touch the disposed document.
        var rows = reply.Ok ? Read(reply, r => (r.GetProperty("requests").EnumerateArray().Select(q => (Id: q.GetProperty("id").GetString()!,
            Received: q.GetProperty("received").GetBoolean(), User: q.GetProperty("userId").GetString()!, Name: q.GetProperty("userName").GetString() ?? "",
            Expiry: q.GetProperty("expiry").GetInt64(), State: q.GetProperty("state").GetString()!)).ToList(),
            (r.GetProperty("invited").GetInt64(), r.GetProperty("accepted").GetInt64(), r.GetProperty("friends").GetInt64()))) : null;
        if (Retry(reply)) return false;
        // A refused or unreadable listing keeps the present lists and lets the round go on; only
        // Retry's cases stop it.
        if (rows is not var (list, counts)) return true;
        var raised = new List<(int, nint)>();
        bool friendsChanged = false;
        // What this device saw before, across restarts: a request is announced once, and an answer once.
        var seen = Seen("request/");
        var saw = new List<(string, string)>();
        lock (_lock)
        {
            _counts = counts;
            var listed = new HashSet<nint>();
            foreach (var q in list)
            {
                var before = seen.GetValueOrDefault("request/" + q.Id);
                if (!_requestsById.TryGetValue(q.Id, out var h))
                {
                    // A sent request not yet confirmed here is the one the service lists for that user.
                    h = q.Received ? 0 : _sent.FirstOrDefault(s => HandleTable.Get<NativeFriendRequest>(s) is { Id: null } r && r.UserId == q.User);
                    if (h == 0)
                    {
                        // A new handle starts from the state last seen on this device rather than
                        // the listed one. With "open" stored and "accepted" listed, the comparison
                        // below still finds a change; with nothing stored, both are equal and no
                        // answer is announced.
                        h = HandleTable.Add(new NativeFriendRequest(q.Received, q.User) { State = before ?? q.State });
                        _all.Add(h);
                    }
                    _requestsById[q.Id] = h;
                    HandleTable.Get<NativeFriendRequest>(h)!.Id = q.Id;
                }
                var request = HandleTable.Get<NativeFriendRequest>(h)!;
                request.UserName = q.Name;
                request.Expiry = q.Expiry;
                if (q.Received && before == null && q.State == "open") raised.Add((kRequestReceived, h));
                if (!q.Received && request.State == "open" && q.State != "open")
                {
                    raised.Add((kRequestActioned, h));
                    raised.Add((q.State == "accepted" ? kRequestAccepted : kRequestDeclined, h));
                    friendsChanged |= q.State == "accepted";
                }
                // A received request answered here keeps its local state while the service still
                // lists it as open; otherwise a fetch would reopen an answer waiting in the
                // outbox. A sent request always takes the service's state.
                if (!q.Received || request.State == "open") request.State = q.State;
                if (before != q.State) saw.Add(("request/" + q.Id, q.State));
                listed.Add(h);
            }
            _received.RemoveAll(h => !listed.Contains(h));
            // A sent request without an id has not been confirmed yet, so its absence from the
            // listing does not mean it is gone.
            _sent.RemoveAll(h => !listed.Contains(h) && HandleTable.Get<NativeFriendRequest>(h)!.Id != null);
            foreach (var h in listed)
            {
                var side = HandleTable.Get<NativeFriendRequest>(h)!.Received ? _received : _sent;
                if (!side.Contains(h)) side.Add(h);
            }
        }
        // Written before the events are raised, so a process that ends between the two does not
        // announce the same change again.
        Remember(saw);
        if (friendsChanged) _module.CloudSocial.Friends.FetchSoon();
        foreach (var (id, h) in raised) _module.Raise(id, h);
        return true;
    }

    private async Task<bool> FetchGifts(CloudConnection connection)
    {
        var reply = await connection.SendAsync(HttpMethod.Get, "v1/gifts", null, null);
        var rows = reply.Ok ? Read(reply, r => (
            r.GetProperty("received").EnumerateArray().Select(g => (Id: g.GetProperty("id").GetString()!, Sender: g.GetProperty("senderId").GetString()!,
                Name: g.GetProperty("senderName").GetString() ?? "", Reward: g.GetProperty("reward").GetString()!, Amount: g.GetProperty("amount").GetInt32(),
                Collected: g.GetProperty("collected").GetBoolean())).ToList(),
            r.GetProperty("sent").EnumerateArray().Select(g => (Id: g.GetProperty("id").GetString()!, To: g.GetProperty("receiverId").GetString()!,
                Sent: g.GetProperty("sent").GetInt64())).ToList())) : null;
        if (Retry(reply)) return false;
        if (rows is not var (received, sent)) return true;
        var collecting = _module.Store.InTransaction((c, tx) =>
        {
            using var cmd = Cmd(c, tx, "SELECT gift_id, state FROM cloud_gift_collect;");
            using var r = cmd.ExecuteReader();
            var d = new Dictionary<string, string>(StringComparer.Ordinal);
            while (r.Read()) d[r.GetString(0)] = r.GetString(1);
            return d;
        });
        var raised = new List<(int, nint)>();
        var seen = Seen("gift/");
        var saw = new List<(string, string)>();
        lock (_lock)
        {
            _giftsReceived.Clear();
            foreach (var g in received)
            {
                if (!_giftsById.TryGetValue(g.Id, out var h))
                {
                    _giftsById[g.Id] = h = HandleTable.Add(new NativeGiftReceived(g.Id, g.Sender, g.Name, g.Reward, g.Amount));
                    _all.Add(h);
                }
                if (!seen.ContainsKey("gift/" + g.Id))
                {
                    saw.Add(("gift/" + g.Id, "seen"));
                    if (!g.Collected) raised.Add((kGiftReceived, h));
                }
                var gift = HandleTable.Get<NativeGiftReceived>(h)!;
                var state = collecting.GetValueOrDefault(g.Id);
                // The device's own row outranks the listing. If the service took the collect but
                // its reply was lost, the listing says collected while the row says pending:
                // Collected stays false and Actioned true until SendCollects has granted the
                // reward. With no row, or a refused one, both flags follow the service.
                gift.Collected = state == "granted" || (g.Collected && state != "pending");
                gift.Actioned = gift.Collected || state == "pending" || g.Collected;
                _giftsReceived.Add(h);
            }
            // Confirmed gifts are rebuilt from the listing in its order; those still waiting for
            // their reply are kept and come first.
            _giftsSent.RemoveAll(h => HandleTable.Get<NativeGiftSent>(h)!.Sent);
            foreach (var g in sent)
            {
                if (!_giftsById.TryGetValue("sent/" + g.Id, out var h))
                {
                    _giftsById["sent/" + g.Id] = h = HandleTable.Add(new NativeGiftSent(g.To, g.Sent) { Id = g.Id, Sent = true });
                    _all.Add(h);
                }
                _giftsSent.Add(h);
            }
        }
        Remember(saw);
        foreach (var (id, h) in raised) _module.Raise(id, h);
        return true;
    }

    private async Task<bool> FetchLiveEvents(CloudConnection connection)
    {
        var reply = await connection.SendAsync(HttpMethod.Get, "v1/liveevents", null, null);
        if (Retry(reply)) return false;
        if (!reply.Ok) return true;
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            lock (_lock)
            {
                // The outbox was drained before the fetch, so anything in it now was queued while
                // the fetch ran. Any kind of action counts, not only an increment.
                bool pending = _outbox.Count > 0;
                foreach (var t in doc.RootElement.GetProperty("types").EnumerateArray())
                    AdoptType(t, pending);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud live events: the service's live events cannot be read ({e.Message}); the last ones are kept.");
        }
        // Places new events in their phase lists at once, and moves those whose start or end the
        // service changed, without waiting for the ticker.
        Tick();
        return true;
    }

    /// <summary>
    /// Merges one listed type into the handles already known, so handles the game holds stay the
    /// same across fetches. Must run under _lock. Groups are read before events because an event
    /// looks its group up by id, getting 0 when it has none or an unknown one.
    /// </summary>
    private void AdoptType(JsonElement t, bool pending)
    {
        var name = t.GetProperty("name").GetString()!;
        if (!_types.TryGetValue(name, out var th))
        {
            _types[name] = th = HandleTable.Add(new NativeLiveEventType(name));
            _all.Add(th);
        }
        var type = TypeOf(th)!;
        type.Id = t.GetProperty("id").GetInt32();
        type.Board = t.GetProperty("board").GetString();
        type.EventResults = Names(t.GetProperty("results"));
        type.Global.Names = Names(t.GetProperty("globalResults"));
        foreach (var g in t.GetProperty("groups").EnumerateArray())
        {
            int id = g.GetProperty("id").GetInt32();
            if (!type.Groups.TryGetValue(id, out var gh))
            {
                type.Groups[id] = gh = HandleTable.Add(new NativeLiveEventGroup(th, id));
                _all.Add(gh);
            }
            var group = Group(gh)!;
            group.Name = g.GetProperty("name").GetString() ?? "";
            group.Results.Names = Names(g.GetProperty("results"));
        }
        foreach (var e in t.GetProperty("events").EnumerateArray())
        {
            int id = e.GetProperty("id").GetInt32();
            if (!type.Events.TryGetValue(id, out var eh))
            {
                type.Events[id] = eh = HandleTable.Add(new NativeLiveEvent(th, id));
                _all.Add(eh);
                type.All.Add(eh);
            }
            var ev = Event(eh)!;
            ev.Start = e.GetProperty("start").GetInt64();
            ev.End = e.GetProperty("end").GetInt64();
            ev.Group = e.GetProperty("group").ValueKind == JsonValueKind.Number ? type.Groups.GetValueOrDefault(e.GetProperty("group").GetInt32()) : 0;
            // Cloned because the element would otherwise die with the document that
            // FetchLiveEvents disposes.
            ev.Config = e.GetProperty("config").Clone();
            ev.Results.Names = type.EventResults;
        }
        // Values the device has added to but not yet sent stay as the device holds them.
        if (pending) return;
        foreach (var v in t.GetProperty("values").EnumerateArray())
        {
            var attribute = v.GetProperty("attribute").GetString()!;
            int id = v.GetProperty("id").GetInt32();
            var values = v.GetProperty("scope").GetString() switch
            {
                "event" => type.Events.TryGetValue(id, out var eh) ? Event(eh)!.Results : null,
                "group" => type.Groups.TryGetValue(id, out var gh) ? Group(gh)!.Results : null,
                "type" => type.Global,
                _ => null,
            };
            if (values != null) values.Values[attribute] = v.GetProperty("value").GetDouble();
        }
    }

    /// <summary>
    /// Compares the leading characters instead of using LIKE, so no character of the prefix acts as
    /// a wildcard and case matters. The returned keys keep their prefix, as in "gift/" plus the id.
    /// </summary>
    private Dictionary<string, string> Seen(string prefix) => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Cmd(c, tx, "SELECT id, state FROM cloud_play_seen WHERE substr(id, 1, length($p)) = $p;", ("$p", prefix));
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        while (r.Read()) d[r.GetString(0)] = r.GetString(1);
        return d;
    });

    /// <summary>
    /// Keeps one row per id holding the latest state, all rows in one transaction; an empty list
    /// opens none.
    /// </summary>
    private void Remember(IReadOnlyList<(string Id, string State)> rows)
    {
        if (rows.Count == 0) return;
        _module.Store.InTransaction((c, tx) =>
        {
            foreach (var (id, state) in rows)
                Exec(c, tx, "INSERT INTO cloud_play_seen (id, state) VALUES ($id, $s) ON CONFLICT (id) DO UPDATE SET state = excluded.state;", ("$id", id), ("$s", state));
            return 0;
        });
    }

    private static HashSet<string> Names(JsonElement list) => list.EnumerateArray().Select(n => n.GetString()!).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// True means the outcome is still open: no connection, too many requests, or a server error.
    /// Any other failure, such as 404 or 409, is a final answer, and resending it would block the
    /// outbox for good.
    /// </summary>
    private static bool Retry(CloudReply reply) => reply.Unreachable || reply.Status is 429 or >= 500;

    /// <summary>
    /// Null means the body was not the expected JSON: a missing property, a wrong kind or a bad
    /// number ends here, logged. The struct constraint makes T? a real nullable, which the callers'
    /// tuple patterns test.
    /// </summary>
    private static T? Read<T>(CloudReply reply, Func<JsonElement, T> read) where T : struct
    {
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud: a reply of the service cannot be read ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// 32 hex digits, which is 128 random bits.
    /// </summary>
    private static string NewKey() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    /// <summary>
    /// The caller disposes the command. It must carry the transaction open on its connection, and a
    /// null argument becomes DBNull because the provider rejects a plain null as a parameter value.
    /// </summary>
    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static void Exec(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, tx, sql, args);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Releases every handle made here, after which those held by the game no longer resolve, and
    /// frees the last friend array. Both are reset, so a second call releases nothing twice.
    /// </summary>
    public void Dispose()
    {
        lock (_lock)
        {
            foreach (var h in _all) HandleTable.Release(h);
            _all.Clear();
            if (_friendArray != 0) UnmanagedBuffers.Free(_friendArray);
            _friendArray = 0;
        }
    }
}
