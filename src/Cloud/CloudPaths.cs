namespace Gainline.Cloud;

/// <summary>Remote paths: relative, segments of [A-Za-z0-9._-] only, no "." or ".." segment.</summary>
public static class CloudPaths
{
    public const int kMaxLength = 256;

    public static bool IsValid(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > kMaxLength) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..") return false;
            foreach (var c in segment)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        }
        return true;
    }

    /// <summary>The body an object store answers for a missing object, which the game's downloader recognises.</summary>
    public static string NoSuchKey(string path) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<Error><Code>NoSuchKey</Code><Message>The specified key does not exist.</Message><Key>"
        + System.Security.SecurityElement.Escape(path) + "</Key></Error>";
}
