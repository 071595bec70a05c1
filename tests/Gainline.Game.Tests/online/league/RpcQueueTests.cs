/*
 * Tests the request queues with neither network nor engine loop. FakeTransport replaces the static
 * hooks of RpcTransport, so a test sets the clock, the sync status and the outcome of each call. A
 * test puts a record, marks the request as in progress, and runs the returned routine by hand to
 * its end; it then reads the count, the last state and the time since the last success. Together
 * the cases fix which failures keep a record for another try, which drop it, and when a new
 * request may start.
 */
using System.Collections;
using System.Text;
using Cloud.Rpc;
using Gainline.Engine;
using SyncStatus = Nimbara.Cloud.CloudServices.SyncStatus;

namespace Gainline.Game.Tests.Online.League;

/// <summary>A call or transfer whose outcome the test sets; <see cref="Connect"/> throws when told to.</summary>
public sealed class FakeCall : IRpcCall, IFileTransfer
{
    public bool Throw, HttpError, ServerError;
    public string? Reply = "{}";
    public byte[]? Data;
    public bool Disposed;

    /// <summary>
    /// The wait's condition is false from the start, so it is over at once. Throwing here stands
    /// for a connection that cannot even be opened, which is separate from the error flags.
    /// </summary>
    public YieldInstruction Connect() => Throw ? throw new InvalidOperationException("no call") : new WaitWhile(() => false);
    public bool IsAnyError => HttpError || ServerError;
    public bool IsHTTPError => HttpError;
    public bool IsError => ServerError;
    public string? ErrorMessage => "refused";
    public string? JSONResponse => Reply;
    public byte[]? ReceivedData => Data;
    public void Dispose() => Disposed = true;
}

/// <summary>The transport under the test's hand: clock, sync status, and the outcome of the next calls.</summary>
public sealed class FakeTransport : IDisposable
{
    public float Now;
    public SyncStatus Status = SyncStatus.Synchronised;
    public readonly List<(string Method, object? Data)> Sent = [];
    /// <summary>
    /// Receives the record being sent and returns the call that will carry it. The hooks look it up
    /// at each send, so a test may replace it at any time.
    /// </summary>
    public Func<object?, FakeCall> Next = _ => new FakeCall();

    /// <summary>
    /// The lambdas read the fields when called, so a later change to Now or Status takes effect
    /// without setting the hooks again. Each create hook notes the request in Sent before it asks
    /// Next for the outcome.
    /// </summary>
    public FakeTransport()
    {
        RpcTransport.Now = () => Now;
        RpcTransport.Status = () => Status;
        RpcTransport.RpcAccessible = () => true;
        RpcTransport.UploadAccessible = () => true;
        RpcTransport.DownloadAccessible = () => true;
        RpcTransport.CreateCall = (_, m, d) =>
        {
            Sent.Add((m, d));
            return Next(d);
        };
        RpcTransport.CreateUpload = u =>
        {
            Sent.Add(("upload", u));
            return Next(u);
        };
        RpcTransport.CreateDownload = d =>
        {
            Sent.Add(("download", d));
            return Next(d);
        };
    }

    /// <summary>Runs a routine to its end, counting the frames it suspended for.</summary>
    public static int Run(IEnumerator routine)
    {
        // Whatever the routine yields is ignored, so waits cost no time and a step counts as one
        // frame.
        int frames = 0;
        while (routine.MoveNext()) frames++;
        return frames;
    }

    /// <summary>
    /// The hooks are static, so without the reset they would reach into tests that run later.
    /// </summary>
    public void Dispose() => RpcTransport.Reset();
}

public sealed class RpcQueueTests : IDisposable
{
    private readonly FakeTransport _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Processor(Func<string, bool> answer) : IRpcRequestInterface
    {
        public bool ProcessJson(string className, string methodName, string jsonString) => answer(jsonString);
    }

    private static readonly Processor s_accepts = new(_ => true);

    /// <summary>
    /// Keeps the order a caller must follow: ask whether a request may start, mark it in progress,
    /// then run the routine to its end. The first step is asserted, so a test that sends too early
    /// fails here.
    /// </summary>
    private void Send<T>(RpcRequestController<T> c, IRpcRequestInterface? processor = null) where T : class
    {
        Assert.True(c.shouldMakeRequest());
        c.setRequestInProgress();
        FakeTransport.Run(c.RpcHttpRequest("cls", "m", processor ?? s_accepts));
    }

    /// <summary>
    /// The first call fails, so "1" moves behind "2" and "3" and the count stays 3. Three more
    /// sends then go through, which makes the order 1, 2, 3, 1 and leaves the queue empty.
    /// </summary>
    [Fact]
    public void AQueuedHeadThatFailsGoesToTheTailSoTheOthersAreSentFirst()
    {
        var c = new RpcRequestController<string>(RpcRequestType.kQueuedRequest, 300);
        foreach (var r in new[] { "1", "2", "3" }) c.putRequestData(r);
        var order = new List<string>();
        _t.Next = d =>
        {
            order.Add((string)d!);
            // The record is added to the list just above, so the count is 1 for the first call
            // alone.
            return new FakeCall { HttpError = order.Count == 1 };
        };
        Send(c);
        Assert.Equal((3, RpcRequestController<string>.RequestState.kFailed), (c.Count, c.LastRequestState));
        for (int i = 0; i < 3; i++)
        {
            // The interval is 300 and has to be exceeded, so 301 is enough for the next try.
            _t.Now += 301;
            Send(c);
        }
        Assert.Equal(["1", "2", "3", "1"], order);
        Assert.False(c.areRequestsPending());
    }

    [Fact]
    public void AFailureWaitsTheFullIntervalFromItsStartUnlessTheSyncStatusChanges()
    {
        var c = new RpcRequestController<string>(RpcRequestType.kSingleRequest, 300);
        c.putRequestData("x");
        // A single-request controller holds one record, and a second put while it is held is
        // ignored.
        c.putRequestData("dropped");
        Assert.Equal(1, c.Count);
        Assert.Equal(float.MaxValue, c.getTimeSinceLastSuccess());
        _t.Now = 1000;
        _t.Next = _ => new FakeCall { HttpError = true };
        Send(c);
        // Exactly 300 after the start at 1000 is still too early; half a second more is enough.
        _t.Now = 1300;
        Assert.False(c.shouldMakeRequest());
        _t.Now = 1300.5f;
        Assert.True(c.shouldMakeRequest());

        // A status change seen while a request is in flight is used up by that test.
        c.setRequestInProgress();
        _t.Now = 1400;
        _t.Status = SyncStatus.Synchronising;
        // Refused because a request is in flight, but the call has now noted the new status. That
        // is why at 1500, only 199.5 after the start at 1300.5, the controller still waits.
        Assert.False(c.shouldMakeRequest());
        FakeTransport.Run(c.RpcHttpRequest("cls", "m", s_accepts));
        _t.Now = 1500;
        Assert.False(c.shouldMakeRequest());
        // Going back to Synchronised differs from the status last noted, so the retry may start
        // although the interval has not passed.
        _t.Status = SyncStatus.Synchronised;
        Assert.True(c.shouldMakeRequest());
    }

    [Fact]
    public void AConnectThatThrowsSuspendsOneFrameThenCountsAsAnHttpError()
    {
        var c = new RpcRequestController<string>(RpcRequestType.kQueuedRequest, 300);
        c.putRequestData("x");
        // Held in a variable so that the test can see afterwards that the controller disposed of
        // it even though Connect threw.
        var call = new FakeCall { Throw = true, HttpError = true };
        _t.Next = _ => call;
        c.setRequestInProgress();
        Assert.Equal(1, FakeTransport.Run(c.RpcHttpRequest("cls", "m", s_accepts)));
        Assert.Equal((1, RpcRequestController<string>.RequestState.kFailed, true), (c.Count, c.LastRequestState, call.Disposed));
        Assert.True(c.IsAbleToStartRequests);
    }

    /// <summary>
    /// Only an HTTP error keeps the record, as another try may get through. A server error, a
    /// refused reply and a processor that throws all drop it, since the request did reach the other
    /// side. The calls come from functions so that each case has a fresh one.
    /// </summary>
    public static TheoryData<string, Func<FakeCall>, Func<string, bool>, int, RpcQueueState.RequestState> Outcomes => new()
    {
        { "processed", () => new FakeCall(), _ => true, 0, RpcQueueState.RequestState.kSucceeded },
        { "rejected by the processor", () => new FakeCall(), _ => false, 0, RpcQueueState.RequestState.kFailed },
        { "processor throws", () => new FakeCall(), _ => throw new FormatException("bad"), 0, RpcQueueState.RequestState.kFailed },
        { "server error", () => new FakeCall { ServerError = true }, _ => true, 0, RpcQueueState.RequestState.kFailed },
        { "http error", () => new FakeCall { HttpError = true }, _ => true, 1, RpcQueueState.RequestState.kFailed },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeKeepsOrDropsTheRecord(string what, Func<FakeCall> call, Func<string, bool> processor, int left, RpcQueueState.RequestState state)
    {
        var c = new RpcRequestController<string>(RpcRequestType.kSingleRequest, 300);
        c.putRequestData("x");
        _t.Next = _ => call();
        _t.Now = 50;
        Send(c, new Processor(processor));
        // The tuples are compared inside Assert.True so that a failure names the case.
        Assert.True((left, state) == (c.Count, c.LastRequestState), what);
        // The clock stands at 50 throughout, so a success gives 50 - 50 = 0, while a controller
        // that has never succeeded gives float.MaxValue.
        Assert.Equal(state == RpcQueueState.RequestState.kSucceeded ? 0 : float.MaxValue, c.getTimeSinceLastSuccess());
    }

    [Fact]
    public void ACallThatCannotBeBuiltIsAPermanentFailureAndFreesTheController()
    {
        var c = new RpcRequestController<string>(RpcRequestType.kQueuedRequest, 300);
        c.putRequestData("x");
        c.putRequestData("y");
        // Replaces the hook directly, because the failure has to come while the call is being
        // created, before there is any call to carry an error flag.
        RpcTransport.CreateCall = (_, _, _) => throw new NotSupportedException("cannot be written");
        c.setRequestInProgress();
        FakeTransport.Run(c.RpcHttpRequest("cls", "m", s_accepts));
        // "x" is dropped and not moved to the tail as after an HTTP error, because building the
        // same record would fail again; "y" becomes the head. The controller must also be free, or
        // the queue would stop for good.
        Assert.Equal((1, "y", RpcQueueState.RequestState.kFailed, true), (c.Count, c.getRequestData(), c.LastRequestState, c.IsAbleToStartRequests));
    }

    private sealed class Uploads : IRpcUserFileUploaderInterface
    {
        public readonly List<string> Done = [], Failed = [];
        public bool UserFileUploadComplete(string uploadType, RpcUserFileUploaderDataObject uploadObject)
        {
            Done.Add(uploadObject.UploadID);
            return true;
        }

        public void UserFileUploadFailed(string uploadType, RpcUserFileUploaderDataObject uploadObject) => Failed.Add(uploadObject.UploadID);
    }

    [Fact]
    public void AReplaceableUploaderSendsTheNewestRecordNextWhenOneArrivesMidUpload()
    {
        var up = new RpcUserFileUploader(RpcUserFileUploaderType.kSingleReplaceable, 120);
        var seen = new Uploads();
        up.putRequestData(new RpcUserFileUploaderDataObject("old", "p/1", false, [1]));
        Assert.True(up.shouldMakeRequest());
        up.setRequestInProgress();
        var routine = up.UploadData("LeagueData", seen);
        // One step takes the routine to its first wait, so the upload of "old" is under way when
        // "new" arrives.
        Assert.True(routine.MoveNext());
        up.putRequestData(new RpcUserFileUploaderDataObject("new", "p/2", false, [2]));
        while (routine.MoveNext()) { }
        // Finishing "old" must not remove the record that replaced it: "new" is still waiting,
        // while the owner is told that "old" is done.
        Assert.Equal(("new", 1), (up.getRequestData().UploadID, up.Count));
        Assert.Equal(["old"], seen.Done);

        // The other single kind does the opposite and keeps the first record, ignoring the second.
        var keep = new RpcUserFileUploader(RpcUserFileUploaderType.kSingleNoOverwrite, 120);
        keep.putRequestData(new RpcUserFileUploaderDataObject("first", "p/1", false, [1]));
        keep.putRequestData(new RpcUserFileUploaderDataObject("second", "p/2", false, [2]));
        Assert.Equal(("first", 1), (keep.getRequestData().UploadID, keep.Count));
    }

    /// <summary>
    /// Unlike a call, an upload is not kept after an HTTP error. The owner hears of it through
    /// UserFileUploadFailed, so trying again is up to the owner.
    /// </summary>
    [Fact]
    public void AFailedUploadIsDroppedAndToldToItsOwner()
    {
        var up = new RpcUserFileUploader(RpcUserFileUploaderType.kQueuedRequest, 120);
        var seen = new Uploads();
        up.putRequestData(new RpcUserFileUploaderDataObject("a", "p/1", false, [1]));
        _t.Next = _ => new FakeCall { HttpError = true };
        up.setRequestInProgress();
        FakeTransport.Run(up.UploadData("LeagueData", seen));
        Assert.Equal((0, RpcQueueState.RequestState.kFailed), (up.Count, up.LastRequestState));
        Assert.Equal(["a"], seen.Failed);
        Assert.Empty(seen.Done);
    }

    /// <summary>
    /// Both transfers have a record waiting and have made no earlier attempt, so the sync status
    /// alone decides whether they start.
    /// </summary>
    [Theory]
    [InlineData(SyncStatus.Synchronising, false)]
    [InlineData(SyncStatus.NetworkUnreachable, false)]
    [InlineData(SyncStatus.Synchronised, true)]
    public void TransfersGoOnlyWhileSynchronised(SyncStatus status, bool starts)
    {
        _t.Status = status;
        var down = new RpcUserFileDownloader(120);
        down.putRequestData(new RpcUserFileDownloadDataObject("c", "u", "p", false));
        var up = new RpcUserFileUploader(RpcUserFileUploaderType.kQueuedRequest, 120);
        up.putRequestData(new RpcUserFileUploaderDataObject("c", "p", false, [1]));
        Assert.Equal((starts, starts), (down.shouldMakeRequest(), up.shouldMakeRequest()));
    }

    private static readonly byte[] s_noSuchKey = Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><Error><Code>NoSuchKey</Code></Error>");

    /// <summary>
    /// The refused cases differ from the real document in one way each: sixteen bytes that open
    /// like XML but hold no code, the same shape with another code, plain text, and null, which
    /// must give false and not throw.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> NoSuchKeyCases => new()
    {
        { "the store's missing-object document", s_noSuchKey, true },
        { "16 bytes of XML", Encoding.UTF8.GetBytes("<?xml<Error>...."), false },
        { "another error", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><Error><Code>AccessDenied</Code></Error>"), false },
        { "a squad", Encoding.UTF8.GetBytes("not xml at all, long enough"), false },
        { "nothing", null, false },
    };

    [Theory]
    [MemberData(nameof(NoSuchKeyCases))]
    public void OnlyTheMissingObjectDocumentIsAMissingObject(string what, byte[]? data, bool missing) =>
        Assert.True(missing == RpcUserFileDownloader.IsS3NoSuchKeyError(data), what);

    private sealed class Downloads : IRpcUserFileDownloaderInterface
    {
        public int Calls;
        /// <summary>
        /// Counts the call and accepts the file, as the incremented number is above zero.
        /// </summary>
        public bool UserFileDownloadComplete(string downloadType, RpcUserFileDownloadDataObject downloadedObject, byte[] bytes) => ++Calls > 0;
    }

    [Fact]
    public void ADownloadKeepsItsRecordOnlyForAnHttpError()
    {
        var seen = new Downloads();
        var down = new RpcUserFileDownloader(120);
        // The rounds share one downloader. The HTTP error leaves the record in place, so the
        // second round sends that same record and adds none; the missing-object document then
        // drops it, because asking again would not bring the object.
        foreach (var (call, left) in new[] { (new FakeCall { HttpError = true }, 1), (new FakeCall { Data = s_noSuchKey }, 0) })
        {
            if (down.Count == 0) down.putRequestData(new RpcUserFileDownloadDataObject("c", "u", "p", false));
            _t.Next = _ => call;
            down.setRequestInProgress();
            FakeTransport.Run(down.DownloadData("LeagueData", seen));
            Assert.Equal((left, RpcQueueState.RequestState.kFailed), (down.Count, down.LastRequestState));
        }
        // The missing-object document arrives as data, yet it must not reach the owner as if it
        // were a squad.
        Assert.Equal(0, seen.Calls);
        // Both rounds ended as kFailed, yet the time is 0 on a clock that stayed at 0, and not the
        // float.MaxValue a request controller gives before its first success.
        Assert.Equal(0, down.getTimeSinceLastSuccess());
    }

    [Fact]
    public void TheChecksumIsThirtyTwoLowerCaseDigitsAndNoneForNoData()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", RpcUserFileUploaderDataObject.CalculateMD5ByteArray([]));
        Assert.Equal("<none>", RpcUserFileUploaderDataObject.CalculateMD5ByteArray(null));
    }
}
