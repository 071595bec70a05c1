using Gainline.Platform.Native;
using Nimbara.Types;

namespace Nimbara.Cloud.Scores;

/// <summary>The framework's own cloud leaderboards, found by name (a single board) or by name and sub-name (a board of a collection).</summary>
public static class ScoresManager
{
    static ScoresManager() => PluginInterface.EnsureSetup();

    /// <summary>The board's one object; a board the module does not have fails with "Object with ID {name} was not found.".</summary>
    public static Leaderboard GetSingleLeaderboard(string leaderboardName)
    {
        nint handle;
        using (var name = new NativeUTF8String(leaderboardName)) handle = NimbaraNative.cloudServices_getSingleLeaderboard(name);
        return Leaderboard.GetOrAddLeaderboard(handle) ?? throw BadID(leaderboardName, nameof(leaderboardName));
    }

    public static Leaderboard GetCollectionLeaderboard(string leaderboardName, string subName)
    {
        nint handle;
        using (var name = new NativeUTF8String(leaderboardName))
        using (var sub = new NativeUTF8String(subName))
            handle = NimbaraNative.cloudServices_getCollectionLeaderboard(name, sub);
        return Leaderboard.GetOrAddLeaderboard(handle) ?? throw BadID($"{leaderboardName}.{subName}", "leaderboardName.subName");
    }

    private static ArgumentException BadID(string id, string parameter) => new(string.Format("Object with ID {0} was not found.", id), parameter);
}
