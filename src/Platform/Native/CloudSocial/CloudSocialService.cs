/*
 * Runs the game's social traffic with the cloud service on one background loop, while calls from
 * the game only queue work or write local files. Each round signs in, sends the player's name if
 * it changed, steps the boards, friends and play parts in turn, then drains the queued
 * invitations. Posts are only appended to a log on disk. One lock covers the invitation queue, the
 * last screenshot path and the log append. Dispose cancels the loop and waits for it before it
 * disposes the parts the loop uses.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace Gainline.Platform.Native.CloudSocial;

/// <summary>
/// What the module does with the cloud service besides the game state: the boards, the friends and their pictures,
/// the gamer name the service shows others, posts and invitations. One background round every 100 ms while a service
/// is configured; without one the boards and friends keep what they last saw.
/// </summary>
internal sealed class CloudSocialService : IDisposable
{
    public const string kPostsFileName = "posts.log";
    public const string kScreenshotFolder = "screenshots";
    public const string kInviteType = "invite";
    public static readonly TimeSpan InviteLifetime = TimeSpan.FromDays(7);

    private readonly NativeModule _module;
    private readonly object _lock = new();
    /// <summary>
    /// Oldest first. Only the loop removes entries, from the front, while SendInvite appends at the
    /// end, so the entry read at index 0 is still there when a second lock removes it.
    /// </summary>
    private readonly List<(string Message, string Title, string Key)> _invites = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task? _loop;
    /// <summary>
    /// Read and written only by the loop, hence no lock.
    /// </summary>
    private string? _nameSent;
    private string? _lastScreenshot;

    public CloudSocialService(NativeModule module)
    {
        _module = module;
        Boards = new CloudBoards(module);
        Friends = new CloudFriends(module);
        Play = new CloudPlay.CloudPlay(module);
        // Started last, because the loop uses Boards, Friends and Play from its first round.
        if (module.Cloud.Connection != null) _loop = Task.Run(() => Loop(_stop.Token));
    }

    public CloudBoards Boards { get; }
    public CloudFriends Friends { get; }
    public CloudPlay.CloudPlay Play { get; }

    /// <summary>Rounds completed with a signed-in service (tests wait on it).</summary>
    public int Rounds => Volatile.Read(ref _rounds);
    private int _rounds;

    private async Task Loop(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // The wait comes first so that a round skipped by continue still passes through
                // it; at the end of the body, a skipped round would spin without pause.
                await Task.Delay(100, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var connection = _module.CloudIfMade?.Connection;
            if (connection == null) continue;
            try
            {
                // Finding the service again is the synchronisation's: this waits until it is reachable.
                if (!connection.MayAttempt || !connection.Reachable)
                {
                    Friends.AnswerWaitingWithNone();
                    continue;
                }
                var (userId, failure) = await connection.SignInAsync();
                if (userId == null)
                {
                    Friends.AnswerWaitingWithNone();
                    continue;
                }
                await SendName(connection, userId);
                await Boards.StepAsync(connection, userId);
                await Friends.StepAsync(connection, userId);
                await Play.StepAsync(connection);
                await SendInvites(connection);
                Interlocked.Increment(ref _rounds);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A failing step costs the rest of its round: the later steps are skipped, Rounds
                // does not grow, and the loop tries again after the next delay.
                NativeModule.Debug(NativeModule.ErrorLevel.Error, $"cloud social: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // The service shows others the name the player chose; it goes up whenever it has changed.
    private async Task SendName(CloudConnection connection, string userId)
    {
        var name = _module.Cloud.GamerName.Trim();
        if (name.Length == 0 || name == _nameSent) return;
        var reply = await connection.SendAsync(HttpMethod.Put, $"v1/users/{userId}/name", JsonContent.Create(new { name }), null);
        // A 400 counts as settled too, otherwise a refused name would go up again every round, up
        // to ten times a second. Any other failure leaves _nameSent alone and so is retried.
        if (reply.Ok || reply.Status == 400) _nameSent = name;
    }

    // --- posting ---

    /// <summary>A post goes to logs/posts.log, one JSON object a line.</summary>
    public void Publish(string? name, string? link, string? caption, string? pictureUrl, string? description) =>
        AppendPost(w =>
        {
            w.WriteString("kind", "post");
            w.WriteString("name", name);
            w.WriteString("link", link);
            w.WriteString("caption", caption);
            w.WriteString("pictureURL", pictureUrl);
            w.WriteString("description", description);
        });

    public bool CanTakeScreenshots => !Application.IsHeadless;

    /// <summary>Asks the window to save its next frame under screenshots/ in the data folder; answers the file's path, or null headless.</summary>
    public string? CaptureScreenshot()
    {
        if (!CanTakeScreenshots)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, "kwSocialPosting_captureScreenshot: there is no window to capture.");
            return null;
        }
        var folder = Path.Combine(_module.Settings.PersistentDataPath, kScreenshotFolder);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, $"gainline-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{RandomNumberGenerator.GetHexString(6, true)}.png");
        ScreenCapture.Request(file);
        lock (_lock) _lastScreenshot = file;
        return file;
    }

    public void PublishScreenshot(string? comment)
    {
        string? shot;
        // The path is not cleared after use, so publishing twice names the same capture; with no
        // capture yet it is null and is written as JSON null.
        lock (_lock) shot = _lastScreenshot;
        AppendPost(w =>
        {
            w.WriteString("kind", "screenshot");
            w.WriteString("screenshot", shot);
            w.WriteString("comment", comment);
        });
    }

    public string PostsPath => Path.Combine(_module.Settings.PersistentDataPath, "logs", kPostsFileName);

    private void AppendPost(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must close before the buffer is read. The
        // writer's default form has no line breaks and escapes those inside strings, which keeps
        // one post on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            write(w);
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(PostsPath)!);
            lock (_lock) File.AppendAllText(PostsPath, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"posting: the post is not written ({e.Message}).");
        }
    }

    // --- invitations ---

    /// <summary>Queues an "invite" message to every cloud friend; it goes at the next round, under one idempotency key.</summary>
    public void SendInvite(string? message, string? title)
    {
        if (_module.Cloud.Connection == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Warning, "kwSocialChallenge_sendInviteToFriends: there is no cloud service; no invitation is sent.");
            return;
        }
        // The key is made once here, not at sending, so that a retry of this invitation carries
        // the same one.
        lock (_lock) _invites.Add((message ?? "", title ?? "", RandomNumberGenerator.GetHexString(32, true)));
    }

    private async Task SendInvites(CloudConnection connection)
    {
        while (true)
        {
            (string Message, string Title, string Key) invite;
            lock (_lock)
            {
                if (_invites.Count == 0) return;
                invite = _invites[0];
            }
            // The payload is serialised to a string first, so it travels as JSON text inside the
            // outer JSON object. The lifetime goes out as 604800 seconds.
            var payload = JsonSerializer.Serialize(new { title = invite.Title, message = invite.Message });
            var reply = await connection.SendAsync(HttpMethod.Post, "v1/messages/friends",
                JsonContent.Create(new { type = kInviteType, payload, lifetimeSeconds = (long)InviteLifetime.TotalSeconds }), invite.Key);
            // Unreachable, 429 and 500 upwards keep the invitation at the head for a later round
            // and hold back those behind it. Any other answer removes it: a 403 is logged and
            // dropped, a success just dropped.
            if (reply.Unreachable || reply.Status is 429 or >= 500) return;
            if (!reply.Ok) NativeModule.Debug(NativeModule.ErrorLevel.Error, $"kwSocialChallenge_sendInviteToFriends: the service refused the invitation ({reply.ErrorText}).");
            lock (_lock) _invites.RemoveAt(0);
        }
    }

    public void Dispose()
    {
        // Cancel, then wait, then dispose: the parts must outlive a round in progress. The wait
        // gives up after five seconds, and the catch absorbs what Wait throws if the loop ended in
        // cancellation or a fault.
        _stop.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException) { }
        _stop.Dispose();
        Play.Dispose();
        Friends.Dispose();
        Boards.Dispose();
    }
}
