/*
 * Keeps the device's game state and a remote service in step from one background task.
 * StartConnected launches Loop; each pass with work to do calls Step, which signs in if needed,
 * runs SyncState and may fetch messages. SyncState sends the single outbox row, built from changed
 * sections, or else compares versions and downloads newer data into _offered, where it waits for
 * AcceptDownloadedData. Outbox, change marks and base version live in the store, so an interrupted
 * upload resumes after a restart. Connect has to run before StartConnected; _syncLock guards
 * starting and stopping the loop, _lock the status and the offer.
 */
using System.Text;
using System.Text.Json;
using Gainline.Platform.Native.Economy;
using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native;

/// <summary>
/// The cloud service with a real service behind it: sign-in, upload of changed game state through a durable outbox,
/// download of newer cloud data, the priority rule when both sides changed, and the user's messages.
/// </summary>
internal sealed partial class CloudService
{
    /// <summary>How soon after a closed bracket the changed state goes up.</summary>
    public static TimeSpan UploadDelay { get; set; } = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Read again each time a periodic pass is scheduled, so a new value takes effect only after
    /// the pass that is already planned.
    /// </summary>
    public static TimeSpan PeriodicSync { get; set; } = TimeSpan.FromSeconds(CloudMessages.kFetchIntervalSeconds);

    /// <summary>
    /// Covers the hand-over of loop, stop source and connection between StartConnected and
    /// StopConnection. Status and offered data are under _lock instead.
    /// </summary>
    private readonly object _syncLock = new();
    private CancellationTokenSource? _loopStop;
    private Task? _loop;
    /// <summary>
    /// Set from any thread, cleared by Loop just before it starts a step.
    /// </summary>
    private volatile bool _syncRequested;
    /// <summary>
    /// UTC ticks at which the next upload is due, 0 for none. The committing thread and the loop
    /// both write it, hence the Interlocked calls.
    /// </summary>
    private long _uploadDueTicks;
    private volatile bool _signedIn;
    /// <summary>
    /// Set when the service answers 426. Nothing resets it, so the loop keeps turning but does no
    /// more work in this instance.
    /// </summary>
    private volatile bool _halted;
    /// <summary>
    /// Mirrors in memory whether cloud_outbox holds a row, so the loop can see unfinished work
    /// every 50 ms without a query. Each method that adds or removes the row has to update it.
    /// </summary>
    private volatile bool _outboxPending;

    public CloudConnection? Connection { get; private set; }
    public CloudMessages Messages { get; }

    private void Connect(Task<Uri?> address, string serviceId)
    {
        // Only the connection object is made here; the loop that uses it starts with
        // StartConnected.
        Connection = new CloudConnection(address, serviceId, _module.Store, CloudEndpoint.Handler?.Invoke());
        _module.Store.InTransaction((c, tx) =>
        {
            // The CHECK on id allows one outbox row at most, so there is a single upload in
            // flight. cloud_aside collects the losers of conflicts, and cloud_granted remembers
            // which message rewards were given.
            Execute(c, tx, """
                CREATE TABLE IF NOT EXISTS cloud_outbox (id INTEGER PRIMARY KEY CHECK (id = 1), key TEXT NOT NULL, base INTEGER NOT NULL,
                    priority INTEGER NOT NULL, seq INTEGER NOT NULL, data BLOB NOT NULL);
                CREATE TABLE IF NOT EXISTS cloud_aside (id INTEGER PRIMARY KEY AUTOINCREMENT, time INTEGER NOT NULL, origin TEXT NOT NULL,
                    version INTEGER NOT NULL, data BLOB NOT NULL);
                CREATE TABLE IF NOT EXISTS cloud_granted (message_id TEXT NOT NULL PRIMARY KEY) WITHOUT ROWID;
                """);
            return 0;
        });
        _module.Store.SectionCommitted += OnSectionCommitted;
        // A row left by an earlier run makes the loop retry that upload with its stored key and
        // bytes.
        _outboxPending = HasOutbox();
    }

    /// <summary>Back to the local storage mode: no service from now on.</summary>
    public void DisconnectToLocalStorage()
    {
        // The connection goes first: with Connection null and _started false, a later Start takes
        // the scripted path from the beginning.
        StopConnection();
        lock (_lock) _started = false;
    }

    /// <summary>
    /// Takes the fields out under the lock and works on the copies, so a second call finds no
    /// connection and returns at once.
    /// </summary>
    private void StopConnection()
    {
        CancellationTokenSource? stop;
        Task? loop;
        CloudConnection? connection;
        lock (_syncLock)
        {
            stop = _loopStop;
            loop = _loop;
            connection = Connection;
            _loopStop = null;
            _loop = null;
            Connection = null;
        }
        if (connection == null) return;
        _module.Store.SectionCommitted -= OnSectionCommitted;
        stop?.Cancel();
        try
        {
            // Gives a running step up to five seconds before its connection is disposed. A step
            // that ends in OperationCanceledException leaves the task cancelled, which Wait
            // reports as the AggregateException swallowed below.
            loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException) { }
        connection.Dispose();
        stop?.Dispose();
    }

    private void OnSectionCommitted()
    {
        long due = (DateTime.UtcNow + UploadDelay).Ticks;
        // Only a zero is replaced, so the first commit fixes the time and later ones do not push
        // it back. With the default delay, commits at 0.0 s and 0.3 s lead to one upload due at
        // 0.5 s.
        Interlocked.CompareExchange(ref _uploadDueTicks, due, 0);
    }

    public void RequestSync() => _syncRequested = true;

    public int RetryCountdown => Connection?.RetryCountdown ?? 0;

    /// <summary>
    /// False means there is no connection to retry. The request flag is needed as well, because
    /// permission to attempt does not by itself give the loop a reason to run a step.
    /// </summary>
    public bool ForceRetry()
    {
        if (Connection is not { } c) return false;
        c.ForceRetry();
        _syncRequested = true;
        return true;
    }

    private void StartConnected()
    {
        lock (_lock)
        {
            // A repeated start counts only after a failure or an unreachable network; in other
            // states the running loop already does the work.
            if (_started && _status is not (CloudStatus.ServiceFailed or CloudStatus.NetworkUnreachable)) return;
            _started = true;
            if (_account == 0) _account = HandleTable.Add(new NativeAccountInfo(UserId) { UserName = GamerName });
        }
        MarkActiveDay();
        SetStatus(CloudStatus.Startup);
        _syncRequested = true;
        lock (_syncLock)
        {
            // After a failure the loop is still alive, so a restart has done its part by setting
            // the request flag above.
            if (_loop != null || Connection == null) return;
            _loopStop = new CancellationTokenSource();
            // The token is copied to a local because StopConnection sets _loopStop to null,
            // possibly before the task begins.
            var token = _loopStop.Token;
            _loop = Task.Run(() => Loop(token));
        }
    }

    private async Task Loop(CancellationToken stop)
    {
        // Makes the first permitted pass a periodic one, so it also fetches messages.
        var nextPeriodic = DateTime.UtcNow;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(50, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // StopConnection can clear the property at any moment, so the whole pass works on this
            // copy.
            var connection = Connection;
            // Skipping here leaves the request flag and the due time untouched; the work waits
            // until the connection permits an attempt.
            if (connection == null || _halted || !connection.MayAttempt) continue;
            var now = DateTime.UtcNow;
            long due = Interlocked.Read(ref _uploadDueTicks);
            bool uploadDue = due != 0 && now.Ticks >= due;
            bool periodic = now >= nextPeriodic;
            if (!(uploadDue || periodic || _syncRequested || !_signedIn || _outboxPending)) continue;
            bool requested = _syncRequested;
            // Flag and due time are cleared before the step, not after it, so a request or commit
            // that arrives while the step runs triggers another pass.
            _syncRequested = false;
            if (uploadDue) Interlocked.Exchange(ref _uploadDueTicks, 0);
            if (periodic) nextPeriodic = now + PeriodicSync;
            try
            {
                // An upload caused only by a save does not fetch messages; that is left to
                // periodic and requested passes.
                await Step(connection, fetchMessages: periodic || requested);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A failed step is logged and the loop goes on; letting the exception out would
                // end synchronisation until the loop is started again.
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud: synchronisation failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private async Task Step(CloudConnection connection, bool fetchMessages)
    {
        if (!_signedIn)
        {
            var (id, failure) = await connection.SignInAsync();
            if (failure != null)
            {
                await Failed(connection, failure);
                return;
            }
            _signedIn = true;
            // The first step after a sign-in fetches messages whatever woke the loop.
            fetchMessages = true;
            // The boards, friends and the name others see start with the sign-in.
            _ = _module.CloudSocial;
            if (id != UserId) ChangeUser(id!);
        }
        // While downloaded data waits to be accepted, state is neither sent nor fetched, so the
        // offer is not replaced under the game. Messages still come in during that time. A false
        // answer from SyncState ends the step before the fetch.
        if (Status != CloudStatus.CloudDataAvailable && !await SyncState(connection)) return;
        if (fetchMessages) await Messages.FetchAsync();
    }

    private void ChangeUser(string id)
    {
        UserId = id;
        WriteState("user_id", id);
        // The account object is changed in place, so a handle the game already holds shows the new
        // id.
        if (HandleTable.Get<NativeAccountInfo>(CurrentAccount) is { } account) account.UserId = id;
        _module.Raise(6, _texts.Utf8("user-id-event", id));
    }

    // Answers false when the service could not be used, so nothing more is tried this step.
    private async Task<bool> SyncState(CloudConnection connection)
    {
        var userId = connection.UserId!;
        // A waiting outbox goes before newer changes: it is sent again with the same key and
        // bytes, and changes made since then get their own snapshot later. Both calls give null
        // when there is nothing to send.
        var outbox = LoadOutbox() ?? CreateOutbox();
        if (outbox != null)
        {
            SetStatus(CloudStatus.Synchronising);
            var reply = await connection.SendAsync(HttpMethod.Put, $"v1/users/{userId}/state?base={outbox.Base}&priority={outbox.Priority}",
                new ByteArrayContent(outbox.Data), outbox.Key);
            // Success needs a readable version too, because that number becomes the base of the
            // next upload. An accepted reply without one ends in Failed and the outbox stays.
            if (reply.Ok && ReadLong(reply, "version") is { } version)
            {
                CompleteOutbox(outbox, version);
                SetStatus(CloudStatus.Synchronised);
                return true;
            }
            if (reply.Status == 409) return await ResolveConflict(connection, outbox);
            if (reply.Status is 400 or 413)
            {
                // The service will never take this state; it stays on the device and the next save tries again.
                ReportFailure(reply.Status, "The game state was refused by the cloud service: " + reply.ErrorText);
                // Only the outbox row goes. The changed_section marks remain, so a later step
                // builds a new snapshot from the sections as they are then.
                DeleteOutbox();
                SetStatus(CloudStatus.ServiceFailed);
                return false;
            }
            await Failed(connection, reply);
            return false;
        }
        // With nothing to send, only the version is asked for first, and the full state is fetched
        // when it is newer. Base 7 against cloud 9 downloads; 7 against 7 is already synchronised.
        var head = await connection.SendAsync(HttpMethod.Get, $"v1/users/{userId}/state/head", null, null);
        if (!head.Ok || ReadLong(head, "version") is not { } cloudVersion)
        {
            await Failed(connection, head);
            return false;
        }
        if (cloudVersion > BaseVersion)
        {
            SetStatus(CloudStatus.Synchronising);
            return await Download(connection, userId, keepDeviceAside: null);
        }
        SetStatus(CloudStatus.Synchronised);
        return true;
    }

    /// <summary>
    /// Settles an upload answered with 409 by fetching the cloud's full state and comparing
    /// priorities, a missing cloud priority counting as 0.
    /// </summary>
    private async Task<bool> ResolveConflict(CloudConnection connection, Outbox outbox)
    {
        var userId = connection.UserId!;
        var cloud = await connection.SendAsync(HttpMethod.Get, $"v1/users/{userId}/state", null, null);
        if (!cloud.Ok || cloud.StateVersion is not { } version)
        {
            await Failed(connection, cloud);
            return false;
        }
        // Both sides changed: the higher save priority wins, a tie goes to the cloud; the loser is kept aside.
        if (outbox.Priority > (cloud.StatePriority ?? 0))
        {
            // The cloud's copy is stored before the outbox is moved onto its version. Say the
            // outbox has base 7 and priority 5, the cloud version 9 and priority 3: version 9 is
            // kept aside, the base becomes 9, and the requested next step sends the same data with
            // base=9.
            KeepAside("cloud", version, cloud.Body);
            RebaseOutbox(version);
            _syncRequested = true;
            return true;
        }
        // Passing the reply on saves a second request and ensures that the state adopted is the
        // one whose priority was compared.
        return await Download(connection, userId, keepDeviceAside: outbox, fetched: cloud);
    }

    /// <summary>
    /// Turns the cloud's state into an offer. With keepDeviceAside set, the device has lost a
    /// conflict and its outbox is put away; without it, the download gives way to any local change.
    /// </summary>
    private async Task<bool> Download(CloudConnection connection, string userId, Outbox? keepDeviceAside, CloudReply? fetched = null)
    {
        var reply = fetched ?? await connection.SendAsync(HttpMethod.Get, $"v1/users/{userId}/state", null, null);
        if (!reply.Ok || reply.StateVersion is not { } version)
        {
            await Failed(connection, reply);
            return false;
        }
        // Decoded before anything on the device is touched, so unreadable data leaves the outbox
        // and the change marks as they were.
        var sections = DecodeSnapshot(reply.Body);
        if (sections == null)
        {
            ReportFailure(422, "The cloud's game state cannot be read; the device keeps its own.");
            SetStatus(CloudStatus.ServiceFailed);
            return false;
        }
        if (keepDeviceAside != null)
        {
            // Stored before the outbox is deleted, so the device's bytes exist in at least one
            // table throughout.
            KeepAside("device", keepDeviceAside.Base, keepDeviceAside.Data);
            DeleteOutbox();
        }
        else if (HasChanges())
        {
            // A save landed while the download ran: the next step settles it by the priority rule.
            _syncRequested = true;
            return true;
        }
        // Sections and version are set together, as AcceptDownloadedData takes them as a pair.
        // Clearing the script keeps a queued scripted status from replacing the one announced
        // next.
        lock (_lock)
        {
            _offered = sections;
            _offeredVersion = version;
            _script.Clear();
        }
        // Comes after the offer is in place, because a receiver of the status event may accept the
        // data at once.
        SetStatus(CloudStatus.CloudDataAvailable);
        return true;
    }

    private async Task Failed(CloudConnection connection, CloudReply reply)
    {
        switch (reply.Status)
        {
            // No failure code or text is recorded for status 0; only the status changes.
            case 0:
                SetStatus(CloudStatus.NetworkUnreachable);
                break;
            case 426:
                _halted = true;
                ReportFailure(426, reply.ErrorText);
                SetStatus(CloudStatus.ClientUpdateRequired);
                break;
            case 401:
                // The token was refused: a new account takes over with what the device has.
                ReportFailure(401, "The cloud service refused this device's token; a new account is made.");
                SetStatus(CloudStatus.ServiceFailed);
                // With the flag down and the token forgotten, the next step signs in afresh.
                // StartOver then marks every stored section as changed, so the new account
                // receives the device's state.
                _signedIn = false;
                connection.ForgetToken();
                StartOver();
                _syncRequested = true;
                break;
            default:
                ReportFailure(reply.Status, reply.ErrorText);
                SetStatus(CloudStatus.ServiceFailed);
                break;
        }
        await Task.CompletedTask;
    }

    /// <summary>The first read mark of a message came back: grant its reward, once per message even across restarts.</summary>
    public void GrantMessageReward(string messageId, NativeBundle bundle)
    {
        bool first = _module.Store.InTransaction((c, tx) =>
        {
            // The insert affects one row for a new id and none for a known one, so the count tells
            // whether this is the first time. The mark is committed before the bundle is granted.
            using var cmd = Command(c, tx, "INSERT OR IGNORE INTO cloud_granted (message_id) VALUES ($id);");
            cmd.Parameters.AddWithValue("$id", messageId);
            return cmd.ExecuteNonQuery() == 1;
        });
        if (first) _module.Economy.GrantBundle(bundle);
    }

    internal EconomyService Economy => _module.Economy;

    // --- the durable outbox and the device's sync facts ---

    private sealed record Outbox(string Key, long Base, int Priority, long Seq, byte[] Data);

    /// <summary>
    /// A missing or unreadable value counts as 0, so any positive cloud version is then newer.
    /// </summary>
    private long BaseVersion => long.TryParse(ReadState("base_version"), out var v) ? v : 0;

    private bool HasChanges() => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, "SELECT 1 FROM changed_section LIMIT 1;");
        return cmd.ExecuteScalar() != null;
    });

    private bool HasOutbox() => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, "SELECT 1 FROM cloud_outbox;");
        return cmd.ExecuteScalar() != null;
    });

    private Outbox? LoadOutbox() => _module.Store.InTransaction((c, tx) => ReadOutbox(c, tx));

    private static Outbox? ReadOutbox(SqliteConnection c, SqliteTransaction tx)
    {
        using var cmd = Command(c, tx, "SELECT key, base, priority, seq, data FROM cloud_outbox WHERE id = 1;");
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Outbox(r.GetString(0), r.GetInt64(1), r.GetInt32(2), r.GetInt64(3), (byte[])r.GetValue(4)) : null;
    }

    /// <summary>When sections changed, the snapshot of every section goes into the outbox with a fresh key, in one transaction.</summary>
    private Outbox? CreateOutbox() => _module.Store.InTransaction((c, tx) =>
    {
        long seq;
        using (var max = Command(c, tx, "SELECT MAX(seq) FROM changed_section;"))
        {
            // MAX over an empty table yields a NULL row, which is not a long: no change marks, no
            // outbox.
            if (max.ExecuteScalar() is not long m) return null;
            seq = m;
        }
        // Taken in the same transaction as the MAX above, so the bytes contain every change up to
        // seq.
        var snapshot = Snapshot(c, tx);
        long baseVersion;
        // Read through the open transaction, whereas BaseVersion would begin one of its own.
        using (var b = Command(c, tx, "SELECT value FROM cloud_state WHERE name = 'base_version';"))
            baseVersion = long.TryParse(b.ExecuteScalar() as string, out var v) ? v : 0;
        var outbox = new Outbox("state-" + Guid.NewGuid().ToString("N"), baseVersion, SaveGamePriority, seq, snapshot);
        // The fixed id makes this insert fail if a row is already there, so callers have to try
        // LoadOutbox first, as SyncState does.
        using var insert = Command(c, tx, "INSERT INTO cloud_outbox (id, key, base, priority, seq, data) VALUES (1, $key, $base, $priority, $seq, $data);");
        insert.Parameters.AddWithValue("$key", outbox.Key);
        insert.Parameters.AddWithValue("$base", outbox.Base);
        insert.Parameters.AddWithValue("$priority", outbox.Priority);
        insert.Parameters.AddWithValue("$seq", outbox.Seq);
        insert.Parameters.AddWithValue("$data", outbox.Data);
        insert.ExecuteNonQuery();
        _outboxPending = true;
        return outbox;
    });

    private void CompleteOutbox(Outbox outbox, long version) => _module.Store.InTransaction((c, tx) =>
    {
        using (var del = Command(c, tx, "DELETE FROM cloud_outbox WHERE key = $key;"))
        {
            del.Parameters.AddWithValue("$key", outbox.Key);
            del.ExecuteNonQuery();
        }
        // Marks above the snapshot's Seq stay. With Seq 12, a section marked 13 by a save during
        // the upload is kept and goes up next. Removing the row, the marks and the old base in one
        // transaction keeps a restart from seeing a half-finished upload.
        using (var changed = Command(c, tx, "DELETE FROM changed_section WHERE seq <= $seq;"))
        {
            changed.Parameters.AddWithValue("$seq", outbox.Seq);
            changed.ExecuteNonQuery();
        }
        SetState(c, tx, "base_version", version.ToString());
        _outboxPending = false;
        return 0;
    });

    /// <summary>
    /// Data, priority and seq stay the same; the key is renewed because the request now carries a
    /// different base.
    /// </summary>
    private void RebaseOutbox(long version) => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, "UPDATE cloud_outbox SET base = $base, key = $key;");
        cmd.Parameters.AddWithValue("$base", version);
        cmd.Parameters.AddWithValue("$key", "state-" + Guid.NewGuid().ToString("N"));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Leaves changed_section alone: dropping the upload does not mean the changes reached the
    /// cloud.
    /// </summary>
    private void DeleteOutbox() => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, "DELETE FROM cloud_outbox;");
        _outboxPending = false;
        return cmd.ExecuteNonQuery();
    });

    /// <summary>A new account starts from nothing in the cloud: everything the device has is to go up.</summary>
    private void StartOver() => _module.Store.InTransaction((c, tx) =>
    {
        Execute(c, tx, "DELETE FROM cloud_outbox;");
        _outboxPending = false;
        // Sections already marked keep their seq and the others get 1, enough for CreateOutbox to
        // find a maximum. SQLite also needs the WHERE here, since without it ON could be read as a
        // join condition.
        Execute(c, tx, """
            INSERT INTO changed_section (owner, seq) SELECT owner, 1 FROM blob WHERE scope = 'section'
            ON CONFLICT (owner) DO NOTHING;
            """);
        SetState(c, tx, "base_version", "0");
        return 0;
    });

    /// <summary>
    /// Has to run after the offered items are written, so that marks left by those writes are
    /// cleared too.
    /// </summary>
    private void AdoptedCloudVersion(long version) => _module.Store.InTransaction((c, tx) =>
    {
        // The adopted data is the cloud's own: nothing of it is to go back up.
        Execute(c, tx, "DELETE FROM changed_section;");
        SetState(c, tx, "base_version", version.ToString());
        return 0;
    });

    /// <summary>
    /// For origin "cloud" the version is the cloud's own; for "device" it is the base the refused
    /// upload was built on.
    /// </summary>
    private void KeepAside(string origin, long version, byte[] data) => _module.Store.InTransaction((c, tx) =>
    {
        using var cmd = Command(c, tx, "INSERT INTO cloud_aside (time, origin, version, data) VALUES ($time, $origin, $version, $data);");
        cmd.Parameters.AddWithValue("$time", Now());
        cmd.Parameters.AddWithValue("$origin", origin);
        cmd.Parameters.AddWithValue("$version", version);
        cmd.Parameters.AddWithValue("$data", data);
        NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"cloud: the device and the cloud both changed; the {origin}'s copy is kept aside.");
        return cmd.ExecuteNonQuery();
    });

    /// <summary>The copies kept aside when both sides changed, newest first (origin, version, bytes).</summary>
    public List<(string Origin, long Version, byte[] Data)> KeptAside() => _module.Store.InTransaction((c, tx) =>
    {
        // Sorted by the growing id rather than by time, so the order holds when two copies share a
        // time or the clock was set back.
        using var cmd = Command(c, tx, "SELECT origin, version, data FROM cloud_aside ORDER BY id DESC;");
        using var r = cmd.ExecuteReader();
        var list = new List<(string, long, byte[])>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1), (byte[])r.GetValue(2)));
        return list;
    });

    /// <summary>
    /// Joins the caller's transaction, so the value commits or rolls back with the caller's other
    /// changes; WriteState opens its own.
    /// </summary>
    private static void SetState(SqliteConnection c, SqliteTransaction tx, string name, string value)
    {
        using var cmd = Command(c, tx, """
            INSERT INTO cloud_state (name, value) VALUES ($name, $value)
            ON CONFLICT (name) DO UPDATE SET value = excluded.value;
            """);
        cmd.Parameters.AddWithValue("$name", name);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
    }

    // The state as the service keeps it: opaque to it, a nested blob of sections to us.
    private static byte[] Snapshot(SqliteConnection c, SqliteTransaction tx)
    {
        var sections = new BlobContent();
        // The LEFT JOIN keeps a section without items, which then goes up empty instead of
        // missing. The CASE turns an overlong value into NULL, and the sort by owner puts each
        // section's rows together for the loop.
        using var cmd = Command(c, tx, """
            SELECT b.owner, b.format_version, i.key, i.kind, CASE WHEN length(i.value) <= $max THEN i.value END, i.checksum FROM blob b
            LEFT JOIN blob_item i ON i.scope = b.scope AND i.owner = b.owner
            WHERE b.scope = 'section' ORDER BY b.owner, i.position;
            """);
        cmd.Parameters.AddWithValue("$max", ModuleStore.MaxItemBytes);
        using var r = cmd.ExecuteReader();
        BlobContent? current = null;
        string? owner = null;
        while (r.Read())
        {
            // A new owner closes the section before it; the last one has no successor and is added
            // after the loop.
            if (r.GetString(0) != owner)
            {
                if (owner != null) sections.Set(owner, new BlobItem(BlobItemKind.Blob, current!));
                owner = r.GetString(0);
                current = new BlobContent { FormatVersion = r.GetInt32(1) };
            }
            // The key is tested first, because the row of an empty section has a NULL kind as
            // well, which GetInt32 cannot read.
            if (r.IsDBNull(2) || (BlobItemKind)r.GetInt32(3) != BlobItemKind.ByteArray || r.IsDBNull(4)) continue;
            // An item too long or changed on disk is not the game's to send: it stays out of the upload.
            var value = (byte[])r.GetValue(4);
            // An item stored without a checksum is sent as it is; one whose checksum differs is
            // left out.
            if (!r.IsDBNull(5) && r.GetInt64(5) != ModuleStore.Checksum(value)) continue;
            current!.Set(r.GetString(2), new BlobItem(BlobItemKind.ByteArray, value));
        }
        if (owner != null) sections.Set(owner, new BlobItem(BlobItemKind.Blob, current!));
        return BlobCodec.EncodeContent(sections);
    }

    /// <summary>The sections of a downloaded state, or null when the bytes are not one (outside data: refused, never half-read).</summary>
    internal static Dictionary<string, Dictionary<string, byte[]>>? DecodeSnapshot(byte[] data)
    {
        try
        {
            var sections = BlobCodec.DecodeContent(data);
            var result = new Dictionary<string, Dictionary<string, byte[]>>(StringComparer.Ordinal);
            foreach (var name in sections.Keys)
            {
                // One entry that is not a nested blob refuses the whole state, while an item that
                // is not a byte array is merely skipped below.
                if (!sections.TryGet(name, out var item) || item.Value is not BlobContent content) return null;
                var items = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                foreach (var key in content.Keys)
                    if (content.TryGet(key, out var i) && i.Value is byte[] bytes) items[key] = bytes;
                result[name] = items;
            }
            return result;
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or ArgumentException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, "cloud: the downloaded game state is not readable: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Null stands for a body that is not JSON, a missing name, or a number that is fractional or
    /// too large for a long.
    /// </summary>
    private static long? ReadLong(CloudReply reply, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(reply.Body);
            return doc.RootElement.TryGetProperty(name, out var v) && v.TryGetInt64(out var n) ? n : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
