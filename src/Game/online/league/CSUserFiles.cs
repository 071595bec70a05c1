/*
 * Defines the messages for listing stored files, either the current user's or all users', with one
 * filter class shared by both requests. The filter's Set methods store a value and raise the
 * matching Has flag together, so a caller builds a request, sets the filters it wants and leaves
 * the rest off.
 */
namespace Cloud.Rpc;

/// <summary>The "csuserfiles" service: listings of the user-file store. Member names are the wire's.</summary>
public static class CSUserFiles
{
    public const string kRpcClassName = "csuserfiles";
    public const string kRpcMethodListFilesForCurrentUser = "listFilesForCurrentUser";
    public const string kRpcMethodListFilesForAllUsers = "listFilesForAllUsers";

    /// <summary>
    /// Filters are independent and can be combined. Assigning a value field directly leaves its Has
    /// flag false, so use the Set methods.
    /// </summary>
    public sealed class RpcRequestFileFilter
    {
        public bool HasPathFilter;
        public string? PathFilter;
        public bool HasRelativeDateFilter;
        public int DateFilterRelativeDays;
        public bool HasFileSizeFilter;
        public int FileSizeFilterMinimum;
        public int FileSizeFilterMaximum;

        public void SetPathFilter(string pathFilter)
        {
            HasPathFilter = true;
            PathFilter = pathFilter;
        }

        public void SetRelativeDateFilter(int relativeDays)
        {
            HasRelativeDateFilter = true;
            DateFilterRelativeDays = relativeDays;
        }

        /// <summary>
        /// Stores both bounds as given, without comparing or reordering them; pass the smaller one
        /// first.
        /// </summary>
        public void SetFileSizeFilter(int minSize, int maxSize)
        {
            HasFileSizeFilter = true;
            FileSizeFilterMinimum = minSize;
            FileSizeFilterMaximum = maxSize;
        }
    }

    public sealed class RpcRequestListFilesForCurrentUser
    {
        /// <summary>
        /// Starts as a filter with every flag off, so the Set methods can be called on it straight
        /// away.
        /// </summary>
        public RpcRequestFileFilter FileFilter = new();
        public int MaxFiles = 10;
        public bool UseFileCache = true;
        public bool UseTemporaryLocation = true;
    }

    public sealed class RpcRequestListFilesForAllUsers
    {
        public RpcRequestFileFilter FileFilter = new();
        /// <summary>
        /// A request left untouched asks for at most 10 files; raise this for longer listings.
        /// </summary>
        public int MaxFiles = 10;
        public bool UseFileCache = true;
        public bool UseTemporaryLocation = true;
    }

    public sealed class RpcResponseListFilesForCurrentUser
    {
        public bool Success;
        public string[]? FileList;
    }

    public sealed class RpcResponseListFilesForAllUsers
    {
        public bool Success;
        public string[]? FileList;
        public string[]? UserList;
    }
}
