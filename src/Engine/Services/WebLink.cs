using System.Diagnostics;

namespace Gainline.Engine;

/// <summary>Opens a web address in the user's browser; only absolute https addresses, and nothing headless.</summary>
public static class WebLink
{
    /// <summary>Tests replace the opener to see what would be opened.</summary>
    public static Action<Uri>? Opener;

    public static bool Open(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"WebLink: '{address}' is not an https address; not opened.");
            return false;
        }
        if (Opener != null) { Opener(uri); return true; }
        if (Application.IsHeadless) { Log.Info($"WebLink: {uri} (not opened headless)"); return false; }
        try
        {
            using var _ = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"WebLink: the browser could not be opened for {uri}: {e.Message}");
            return false;
        }
    }
}
