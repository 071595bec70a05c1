/*
 * Exposes the game service as flat static entries that trade in integers, UTF-8 pointers and
 * handles. Entries that take a service type answer with 0 or do nothing unless it is
 * SocialStandIn.kLocal; those that take a scores object first check its handle. Both then reach
 * the SocialStandIn of the current module, which holds the state. The set-up entries must run
 * before achievements or scores are written, because the service ignores names it was not given.
 * Some entries also leave a record in the static SocialDiagnostics, whether or not a module is
 * present.
 */
using Gainline.Platform.Native.Social;

namespace Gainline.Platform.Native;

/// <summary>kvSocialServices_, kwSocial{Scores,Friends,Posting,Challenge}_ and kwScoreTable_: the platform game service.</summary>
public static partial class NimbaraNative
{
    /// <summary>
    /// The ID table holds this many blocks of count pointers, one block for each service type.
    /// </summary>
    private const int kServiceTypes = 8;

    public static void kvSocialServices_setupLeaderboards(int leaderboardCount, nint leaderboardNames, nint leaderboardIDs)
    {
        // Recorded before the module is looked up, so the record exists even when no module does.
        SocialDiagnostics.Leaderboards = Record(leaderboardCount, leaderboardNames, leaderboardIDs);
        Social(nameof(kvSocialServices_setupLeaderboards))?.SetUpLeaderboards(ReadNames(leaderboardCount, leaderboardNames, leaderboardIDs));
    }

    public static void kvSocialServices_setupAchievements(int achievementCount, nint achievementNames, nint achievementIDs)
    {
        SocialDiagnostics.Achievements = Record(achievementCount, achievementNames, achievementIDs);
        Social(nameof(kvSocialServices_setupAchievements))?.SetUpAchievements(ReadNames(achievementCount, achievementNames, achievementIDs));
    }

    private static unsafe SocialDiagnostics.SetUpCall Record(int count, nint names, nint ids)
    {
        // The count is kept as it was passed, even when it is zero or negative or an array is
        // missing.
        if (count <= 0 || names == 0 || ids == 0) return new(count, [], []);
        // The span is copied to an array first because LINQ cannot run over a span. Unlike
        // ReadNames, this keeps entries without a name or ID.
        var n = new ReadOnlySpan<nint>((void*)names, count).ToArray().Select(UnmanagedBuffers.ReadUtf8).ToArray();
        var d = new ReadOnlySpan<nint>((void*)ids, count * kServiceTypes).ToArray().Select(UnmanagedBuffers.ReadUtf8).ToArray();
        return new(count, n, d);
    }

    /// <summary>The names whose Local slot holds an ID; the others do not exist on this service.</summary>
    private static unsafe List<string> ReadNames(int count, nint names, nint ids)
    {
        var result = new List<string>();
        if (count <= 0 || names == 0 || ids == 0) return result;
        var nameSpan = new ReadOnlySpan<nint>((void*)names, count);
        var idSpan = new ReadOnlySpan<nint>((void*)ids, count * kServiceTypes);
        for (int i = 0; i < count; i++)
        {
            var name = UnmanagedBuffers.ReadUtf8(nameSpan[i]);
            // IDs are grouped by service, not by name. With count 3, the local ID of name 1 is at
            // 1 + 3 * 7 = 22 of 24 entries.
            var id = UnmanagedBuffers.ReadUtf8(idSpan[i + count * SocialStandIn.kLocal]);
            // An entry without a name is dropped silently; one with a name but no local ID is
            // dropped with a warning.
            if (string.IsNullOrEmpty(name)) continue;
            if (string.IsNullOrEmpty(id)) NativeModule.Debug(NativeModule.ErrorLevel.Warning, $"'{name}' has no ID on the local service; it is left out.");
            else result.Add(name);
        }
        return result;
    }

    public static void kvSocialServices_initialise()
    {
        Interlocked.Increment(ref SocialDiagnostics.InitialiseCalls);
        // The result is not used: no sign-in begins here, that takes authenticateForService.
        Social(nameof(kvSocialServices_initialise));
    }

    public static int kvSocialServices_getPrimaryChallengeService() => SocialStandIn.kLocal;
    /// <summary>
    /// 0 is not kLocal, so handing it back to LocalService or ServiceHandle finds no service.
    /// </summary>
    public static int kvSocialServices_getPrimaryDemographicsService() => 0;
    public static int kvSocialServices_getPrimaryFriendsService() => SocialStandIn.kLocal;
    public static int kvSocialServices_getPrimaryPostingService() => SocialStandIn.kLocal;
    public static int kvSocialServices_getPrimaryScoresService()
    {
        Interlocked.Increment(ref SocialDiagnostics.PrimaryScoresCalls);
        // A test's override wins. If it returns anything but 7, getSocialScores answers that type
        // with 0.
        return SocialDiagnostics.PrimaryScores?.Invoke() ?? SocialStandIn.kLocal;
    }
    public static int kvSocialServices_getPrimaryVoiceChatService() => 0;

    public static void kvSocialServices_authenticateForService(int serviceType, int userInitiated) =>
        LocalService(serviceType, nameof(kvSocialServices_authenticateForService))?.Authenticate(userInitiated != 0);

    public static void kvSocialServices_unauthenticateForService(int serviceType) =>
        LocalService(serviceType, nameof(kvSocialServices_unauthenticateForService))?.Unauthenticate();

    /// <summary>
    /// Another service type or a missing module reads as not authenticated, so callers cannot tell
    /// these from a signed-out user.
    /// </summary>
    public static int kvSocialServices_getAuthenticationState(int serviceType) =>
        LocalService(serviceType, nameof(kvSocialServices_getAuthenticationState))?.State ?? SocialStandIn.kNotAuthenticated;

    /// <summary>
    /// Gives 0 instead of a string when there is no local service. Neither this nor the display
    /// name depends on the sign-in state.
    /// </summary>
    public static nint kvSocialServices_getHashedUserIDR(int serviceType) =>
        LocalService(serviceType, nameof(kvSocialServices_getHashedUserIDR)) is { } s ? NativeString.Create(s.HashedUserId) : 0;

    public static nint kvSocialServices_getDisplayNameR(int serviceType) =>
        LocalService(serviceType, nameof(kvSocialServices_getDisplayNameR)) is { } s ? NativeString.Create(s.DisplayName) : 0;

    public static nint kwSocialChallenge_getSocialChallenge(int serviceType) => ServiceHandle(serviceType, SocialKind.Challenge);
    public static nint kwSocialFriends_getSocialFriends(int serviceType) => ServiceHandle(serviceType, SocialKind.Friends);
    public static nint kwSocialPosting_getSocialPosting(int serviceType) => ServiceHandle(serviceType, SocialKind.Posting);
    public static nint kwSocialScores_getSocialScores(int serviceType)
    {
        // Counted before the type is checked, so requests that end in 0 count too.
        Interlocked.Increment(ref SocialDiagnostics.ScoresHandleCalls);
        return ServiceHandle(serviceType, SocialKind.Scores);
    }

    // --- scores ---

    public static void kwSocialScores_displayLeaderboards(nint obj)
    {
        if (Scores(obj, nameof(kwSocialScores_displayLeaderboards)) is not { } s) return;
        // The lines are produced lazily: the scores are queried only when SocialDisplay lists
        // them, which it does after its layout has loaded.
        SocialDisplay.Open(Engine.Localization.Get("Social/Leaderboards"), s.Leaderboards().Select(n => BoardLine(s, n)));
    }

    public static void kwSocialScores_displayAchievements(nint obj)
    {
        if (Scores(obj, nameof(kwSocialScores_displayAchievements)) is not { } s) return;
        SocialDisplay.Open(Engine.Localization.Get("Social/Achievements"), s.Achievements().Select(a => $"{a.Name}    {a.Percent}%"));
    }

    public static void kwSocialScores_displayLeaderboard(nint obj, nint leaderboardName)
    {
        if (Scores(obj, nameof(kwSocialScores_displayLeaderboard)) is not { } s || Name(leaderboardName) is not { } name) return;
        var score = s.GetScore(name);
        // The board shows this device's score at most. Without one the list is empty and the
        // display puts its "no rows" text there.
        SocialDisplay.Open(name, score is { } v ? [$"1    {s.DisplayName}    {v.Score}"] : []);
    }

    private static string BoardLine(SocialStandIn s, string name) => s.GetScore(name) is { } v ? $"{name}    {v.Score}" : $"{name}    -";

    /// <summary>
    /// 0 stands for a wrong handle, an empty name and an achievement without progress alike.
    /// </summary>
    public static int kwSocialScores_getAchievement(nint obj, nint achievementName) =>
        Scores(obj, nameof(kwSocialScores_getAchievement)) is { } s && Name(achievementName) is { } name ? s.GetAchievement(name) : 0;

    public static void kwSocialScores_setAchievement(nint obj, nint achievementName, int percentComplete)
    {
        if (Scores(obj, nameof(kwSocialScores_setAchievement)) is { } s && Name(achievementName) is { } name) s.SetAchievement(name, percentComplete);
    }

    public static void kwSocialScores_setScore(nint obj, nint leaderboardName, int score, long context)
    {
        if (Scores(obj, nameof(kwSocialScores_setScore)) is { } s && Name(leaderboardName) is { } name) s.SetScore(name, score, context);
    }

    /// <summary>
    /// Takes a service type rather than a scores handle. With a module present, each path posts one
    /// answer to callbackID; without one, no callback comes.
    /// </summary>
    public static void kwSocialScores_requestScoreTable(int serviceType, nint leaderboardName, int firstRow, int numberOfRows, int callbackID)
    {
        var module = RequireModule(nameof(kwSocialScores_requestScoreTable));
        if (module == null) return;
        var name = Name(leaderboardName);
        if (serviceType != SocialStandIn.kLocal || name == null)
        {
            // Handle 0 tells the caller that there is no table.
            module.Post(new ReverseCall(ReverseSignature.P, callbackID, 0));
            return;
        }
        module.Social.RequestScoreTable(name, firstRow, numberOfRows, callbackID);
    }

    /// <summary>
    /// A stored score of 0 and no score both give 0; getRank tells them apart with 1 and 0.
    /// </summary>
    public static int kwSocialScores_getScore(nint obj, nint leaderboardName) =>
        Scores(obj, nameof(kwSocialScores_getScore)) is { } s && Name(leaderboardName) is { } name ? s.GetScore(name)?.Score ?? 0 : 0;

    public static int kwSocialScores_getRank(nint obj, nint leaderboardName) =>
        Scores(obj, nameof(kwSocialScores_getRank)) is { } s && Name(leaderboardName) is { } name ? s.GetRank(name) : 0;

    public static long kwSocialScores_getContext(nint obj, nint leaderboardName) =>
        Scores(obj, nameof(kwSocialScores_getContext)) is { } s && Name(leaderboardName) is { } name ? s.GetScore(name)?.Context ?? 0 : 0;

    public static int kwScoreTable_getRowCount(nint obj) => HandleTable.Get<NativeScoreTable>(obj)?.Rows.Count ?? 0;

    /// <summary>
    /// Returns 1 and fills the outputs when the row exists, otherwise 0 with all outputs zero. In a
    /// table of one row, index 0 gives 1 and index 1 gives 0. The playerName text belongs to the
    /// table and goes when the table is freed, so read it before then.
    /// </summary>
    public static int kwScoreTable_getRow(nint obj, int rowIndex, out int rank, out ulong score, out ulong context, out nint playerName)
    {
        rank = 0;
        score = context = 0;
        playerName = 0;
        var table = HandleTable.Get<NativeScoreTable>(obj);
        if (table == null || rowIndex < 0 || rowIndex >= table.Rows.Count || table.Rows[rowIndex] is not { } row) return 0;
        (rank, score, context, playerName) = (row.Rank, row.Score, row.Context, table.PlayerNameText(rowIndex));
        return 1;
    }

    // --- helpers ---

    private static SocialStandIn? Social(string entry) => RequireModule(entry)?.Social;

    private static SocialStandIn? LocalService(int serviceType, string entry) => serviceType == SocialStandIn.kLocal ? Social(entry) : null;

    /// <summary>
    /// The same kind gives the same handle on each call while the module lives. The kind's name
    /// becomes part of the entry name passed on, such as "kwSocial_getFriends".
    /// </summary>
    private static nint ServiceHandle(int serviceType, SocialKind kind) =>
        serviceType == SocialStandIn.kLocal && Social("kwSocial_get" + kind) is { } s ? s.Handle(kind) : 0;

    /// <summary>
    /// A handle of another kind, such as Friends, is refused with an error in the log. Null is also
    /// returned for a proper handle when there is no module, so callers must test the result.
    /// </summary>
    private static SocialStandIn? Scores(nint obj, string entry)
    {
        if (HandleTable.Get<NativeSocialService>(obj) is { Kind: SocialKind.Scores }) return Social(entry);
        NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{entry}: not a scores service.");
        return null;
    }

    /// <summary>
    /// Folds null and empty text into null, so that callers have one case to test.
    /// </summary>
    private static string? Name(nint text) => UnmanagedBuffers.ReadUtf8(text) is { Length: > 0 } name ? name : null;
}

internal enum SocialKind { Challenge, Friends, Posting, Scores }

/// <summary>One kind of the game service; it lives as long as the module.</summary>
internal sealed class NativeSocialService(SocialKind kind) : NativeObject
{
    public SocialKind Kind { get; } = kind;
    public override NativeClassType ClassType => NativeClassType.SocialService;
}

/// <summary>What the social entries were told, for tests of the managed side.</summary>
internal static class SocialDiagnostics
{
    /// <summary>
    /// Ids is the flat table: the ID of name i for service type s is at i + Count * s. Both arrays
    /// are empty when the input could not be read.
    /// </summary>
    public sealed record SetUpCall(int Count, string?[] Names, string?[] Ids);

    /// <summary>
    /// These fields are static and outlive a module, so a test that does not call Reset sees the
    /// values of the one before.
    /// </summary>
    public static SetUpCall? Leaderboards;
    public static SetUpCall? Achievements;
    public static int InitialiseCalls;
    public static int PrimaryScoresCalls;
    public static int ScoresHandleCalls;

    /// <summary>The primary scores service the module reports instead of the local one.</summary>
    public static Func<int>? PrimaryScores;

    public static void Reset()
    {
        Leaderboards = Achievements = null;
        InitialiseCalls = PrimaryScoresCalls = ScoresHandleCalls = 0;
        PrimaryScores = null;
    }
}
