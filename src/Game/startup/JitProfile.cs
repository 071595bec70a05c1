using System.Runtime;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// A headless match spends most of its start compiling code. The runtime records which methods a run compiled and,
/// on the next run, compiles them ahead on another core from that record. Runs may overlap: each records into its own
/// file and moves it over the shared one when done, so a reader never sees a half-written record.
/// </summary>
public static class JitProfile
{
    public const string kExtension = ".jitprofile";

    /// <summary>Set to 1, runs neither record nor use one (to measure what the record saves).</summary>
    public const string kOffVariable = "GAINLINE_NO_JIT_PROFILE";

    private static string? s_shared, s_own, s_folder, s_name;

    /// <summary>Starts the background compiling from <paramref name="name"/>'s last record in <paramref name="folder"/>, and a new record.</summary>
    public static void Start(string folder, string name)
    {
        if (s_own != null || Environment.GetEnvironmentVariable(kOffVariable) == "1") return;
        try
        {
            Directory.CreateDirectory(folder);
            string shared = Path.Combine(folder, name + kExtension);
            string own = Path.Combine(folder, $"{name}.{Environment.ProcessId}{kExtension}");
            RemoveAbandoned(folder, name);
            if (File.Exists(shared)) File.Copy(shared, own, overwrite: true);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(own));
            (s_shared, s_own, s_folder, s_name) = (shared, own, folder, name);
            CompileAhead.Start(Path.Combine(folder, name + CompileAhead.kExtension));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"JIT profile not used ({folder}): {e.Message}");
        }
    }

    // A run that died before saving leaves its own records behind; an hour on, nothing is still writing them.
    private static void RemoveAbandoned(string folder, string name)
    {
        foreach (string file in Directory.EnumerateFiles(folder, $"{name}.*{kExtension}")
                     .Concat(Directory.EnumerateFiles(folder, $"{name}.*{CompileAhead.kExtension}")))
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddHours(-1)) File.Delete(file);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Ends the record and makes it the one the next run starts from.</summary>
    public static void Save()
    {
        if (s_own is not { } own || s_shared is not { } shared) return;
        s_own = s_shared = null;
        if (s_folder is { } folder && s_name is { } name)
            CompileAhead.Save(Path.Combine(folder, name + CompileAhead.kExtension),
                Path.Combine(folder, $"{name}.{Environment.ProcessId}{CompileAhead.kExtension}"));
        try
        {
            // Starting no profile writes the current one out.
            ProfileOptimization.StartProfile(null);
            if (File.Exists(own)) File.Move(own, shared, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"JIT profile not kept ({shared}): {e.Message}");
            try { File.Delete(own); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
