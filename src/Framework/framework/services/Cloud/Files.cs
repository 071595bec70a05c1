/*
 * Moves files between the program and the cloud through native transfer objects. A constructor
 * creates the native transfer and stores its handle in Ptr, Connect starts it, and the returned
 * ConnectionOperation is polled or yielded on until IsDone. CloudTransfer holds the shared life
 * cycle, while the three subclasses supply their own native entries for starting, completion and
 * HTTP errors. Without the cloud module Ptr stays 0, and the failure shows up in Connect and not
 * in the constructor. Results must be read before Dispose, which gives up the handle.
 */
using System.Text;
using Gainline.Platform.Native;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Cloud
{
    /// <summary>What the cloud's transfers share.</summary>
    internal static class CloudFiles
    {
        /// <summary>
        /// The second argument makes invalid UTF-8 throw instead of turning into replacement
        /// characters. ReceivedString below uses Encoding.UTF8, which does replace them.
        /// </summary>
        private static readonly UTF8Encoding s_utf8 = new(false, true);

        /// <summary>A borrowed byte array object's bytes as UTF-8; nothing to decode is an invalid argument.</summary>
        public static string Utf8(nint byteArray)
        {
            var bytes = Bytes(byteArray) ?? throw new ArgumentException("There is no reply body to decode.", nameof(byteArray));
            return s_utf8.GetString(bytes);
        }

        /// <summary>
        /// Wraps the handle as borrowed, so the array object is not released here; a zero handle
        /// gives null.
        /// </summary>
        public static byte[]? Bytes(nint byteArray) => byteArray == 0 ? null : new KWByteArray(byteArray, false).Value;

        public static bool Available => PluginInterface.CheckAvailable("Cloud Files");
    }

    /// <summary>
    /// The life of one native transfer: the handle is released once, by hand or by the finaliser, and a transfer
    /// that never got a handle (no cloud module) reads as done and failed.
    /// </summary>
    public abstract class CloudTransfer : KWObject, IDisposable
    {
        /// <summary>
        /// Guards the release: Dispose may be called again, but the native reference is given up
        /// once.
        /// </summary>
        private bool _disposed;

        /// <summary>
        /// Starts without a handle, because the subclass constructor creates it later and may
        /// return early. The false leaves the release to Dispose and not to the base class.
        /// </summary>
        protected CloudTransfer() : base(0, false) { }

        /// <summary>
        /// Catches transfers nobody disposed. The native release then runs on the finaliser thread,
        /// at a time the program does not control.
        /// </summary>
        ~CloudTransfer() => Dispose();

        /// <summary>
        /// Names the kind of transfer in the connection error.
        /// </summary>
        private protected abstract string Name { get; }
        private protected abstract int NativeStartConnection(nint ptr);
        private protected abstract int NativeIsDone(nint ptr);
        private protected abstract int NativeIsHttpError(nint ptr);

        /// <summary>
        /// Without a handle a transfer is done, so a wait on it ends instead of hanging;
        /// IsHTTPError then marks it as failed. A disposed transfer reads the same way, whatever
        /// its real outcome was.
        /// </summary>
        public bool IsDone => Ptr == 0 || NativeIsDone(Ptr) != 0;
        public bool IsHTTPError => Ptr == 0 || NativeIsHttpError(Ptr) != 0;

        /// <summary>
        /// Both a missing handle and a refused start, which the module reports as 0, end in the
        /// same exception, so a caller of Connect has one failure to handle.
        /// </summary>
        private protected void StartConnection()
        {
            if (Ptr == 0 || NativeStartConnection(Ptr) == 0)
                throw new InvalidOperationException($"Cloud {Name}: Failed to connect.");
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            GC.SuppressFinalize(this);
            if (Ptr != 0) NimbaraNative.kwObject_release(Ptr);
            // Zeroed after the release, so that later reads take the branch without a handle and
            // do not pass a released one to the module.
            Ptr = 0;
        }
    }
}

namespace Nimbara.Cloud.Files
{
    /// <summary>Writes a file of the current user, permanent or temporary. Owns its native transfer.</summary>
    public sealed class UserFileUploader : CloudTransfer
    {
        private protected override string Name => "User File Uploader";
        private protected override int NativeStartConnection(nint ptr) => NimbaraNative.kwCloudUserFileUploader_startConnection(ptr);
        private protected override int NativeIsDone(nint ptr) => NimbaraNative.kwCloudUserFileUploader_isDone(ptr);
        private protected override int NativeIsHttpError(nint ptr) => NimbaraNative.kwCloudUserFileUploader_isHttpError(ptr);

        /// <summary>
        /// Null data uploads as an empty file. For an empty array the fixed statement yields a null
        /// pointer, which goes to the module with length 0. The array is pinned for the create call
        /// alone, so the pointer must not be used after it.
        /// </summary>
        public unsafe UserFileUploader(string? remotePath, bool useTemporaryFileLocation, byte[]? data)
        {
            if (!CloudFiles.Available) return;
            data ??= [];
            using var path = new NativeUTF8String(remotePath);
            fixed (byte* p = data)
                Ptr = NimbaraNative.kwCloudUserFileUploader_createR(path, useTemporaryFileLocation ? 1 : 0, (nint)p, data.Length);
        }

        /// <summary>
        /// Encodes the text as UTF-8 without a byte-order mark and passes it to the byte
        /// constructor; null becomes an empty array.
        /// </summary>
        public UserFileUploader(string? remotePath, bool useTemporaryFileLocation, string? data)
            : this(remotePath, useTemporaryFileLocation, data == null ? [] : Encoding.UTF8.GetBytes(data)) { }

        public static bool IsServerAccessible => CloudFiles.Available && NimbaraNative.kwCloudUserFileUploader_isServerAccessible() != 0;

        /// <summary>
        /// Throws if the transfer cannot start, so an operation exists only for a started transfer.
        /// </summary>
        public ConnectionOperation Connect()
        {
            StartConnection();
            return new ConnectionOperation(this);
        }


        /// <summary>
        /// Holds a reference to the uploader, so while the operation is reachable the finaliser
        /// cannot release the transfer under way.
        /// </summary>
        public sealed class ConnectionOperation(UserFileUploader uploader)
        {
            public UserFileUploader Uploader { get; } = uploader;
            public bool keepWaiting => !Uploader.IsDone;
            /// <summary>
            /// Creates a new wait object on each read; its condition asks the native transfer again
            /// whenever it is evaluated.
            /// </summary>
            public Gainline.Engine.YieldInstruction Wait => new Gainline.Engine.WaitWhile(() => keepWaiting);
        }
    }

    /// <summary>Reads a file of any user. A missing file arrives as the object store's "NoSuchKey" document.</summary>
    public sealed class UserFileDownloader : CloudTransfer
    {
        private protected override string Name => "User File Downloader";
        private protected override int NativeStartConnection(nint ptr) => NimbaraNative.kwCloudUserFileDownloader_startConnection(ptr);
        private protected override int NativeIsDone(nint ptr) => NimbaraNative.kwCloudUserFileDownloader_isDone(ptr);
        private protected override int NativeIsHttpError(nint ptr) => NimbaraNative.kwCloudUserFileDownloader_isHttpError(ptr);

        /// <summary>
        /// The native texts are needed for the create call and are freed when the constructor ends.
        /// </summary>
        public UserFileDownloader(string? userID, string? remotePath, bool useTemporaryFileLocation)
        {
            if (!CloudFiles.Available) return;
            using var user = new NativeUTF8String(userID);
            using var path = new NativeUTF8String(remotePath);
            Ptr = NimbaraNative.kwCloudUserFileDownloader_createR(user, path, useTemporaryFileLocation ? 1 : 0);
        }

        public static bool IsServerAccessible => CloudFiles.Available && NimbaraNative.kwCloudUserFileDownloader_isServerAccessible() != 0;

        /// <summary>
        /// Once keepWaiting turns false, check IsHTTPError before using ReceivedString, which
        /// throws when there is no data.
        /// </summary>
        public ConnectionOperation Connect()
        {
            StartConnection();
            return new ConnectionOperation(this);
        }


        /// <summary>The file's bytes; null while not done and after an HTTP error.</summary>
        public byte[]? ReceivedData =>
            Ptr == 0 || !IsDone || IsHTTPError ? null : CloudFiles.Bytes(NimbaraNative.kwCloudUserFileDownloader_getDownloadedData(Ptr));

        /// <summary><see cref="ReceivedData"/> as UTF-8; nothing to decode is an invalid argument.</summary>
        public string ReceivedString =>
            Encoding.UTF8.GetString(ReceivedData ?? throw new ArgumentException("There is no received data to decode."));

        public sealed class ConnectionOperation(UserFileDownloader? downloader)
        {
            public UserFileDownloader? Downloader { get; } = downloader;
            /// <summary>
            /// A null downloader counts as nothing to wait for, so the operation is finished from
            /// the start.
            /// </summary>
            public bool keepWaiting => Downloader != null && !Downloader.IsDone;
            public Gainline.Engine.YieldInstruction Wait => new Gainline.Engine.WaitWhile(() => keepWaiting);
        }
    }

    /// <summary>
    /// Downloads a shared content file to a local path, which the module resolves under the persistent-data folder
    /// (an absolute path or one with ".." is refused, and <see cref="Connect"/> then fails).
    /// </summary>
    public sealed class ContentFileDownloader : CloudTransfer
    {
        private protected override string Name => "Content File Downloader";
        private protected override int NativeStartConnection(nint ptr) => NimbaraNative.kwCloudContentFileDownloader_startConnection(ptr);
        private protected override int NativeIsDone(nint ptr) => NimbaraNative.kwCloudContentFileDownloader_isDone(ptr);
        private protected override int NativeIsHttpError(nint ptr) => NimbaraNative.kwCloudContentFileDownloader_isHttpError(ptr);

        /// <summary>
        /// Both paths go to the module at creation and the content lands in the local file, so this
        /// class has no property for received data.
        /// </summary>
        public ContentFileDownloader(string? remotePath, string? localOutputPath)
        {
            if (!CloudFiles.Available) return;
            using var remote = new NativeUTF8String(remotePath);
            using var local = new NativeUTF8String(localOutputPath);
            Ptr = NimbaraNative.kwCloudContentFileDownloader_createR(remote, local);
        }

        public static bool IsServerAccessible => CloudFiles.Available && NimbaraNative.kwCloudContentFileDownloader_isServerAccessible() != 0;

        /// <summary>
        /// A refused local path surfaces here as the exception from StartConnection, not in the
        /// constructor.
        /// </summary>
        public ConnectionOperation Connect()
        {
            StartConnection();
            return new ConnectionOperation(this);
        }


        public sealed class ConnectionOperation(ContentFileDownloader downloader)
        {
            public ContentFileDownloader Downloader { get; } = downloader;
            /// <summary>
            /// False means the transfer has ended, not that it succeeded; the downloader's
            /// IsHTTPError tells whether an HTTP error occurred.
            /// </summary>
            public bool keepWaiting => !Downloader.IsDone;
            public Gainline.Engine.YieldInstruction Wait => new Gainline.Engine.WaitWhile(() => keepWaiting);
        }
    }
}
