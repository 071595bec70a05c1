/*
 * Wraps the native scores calls of one service type in managed objects for boards, achievements
 * and score tables. A caller gets a board or achievement by name from the service, and its members
 * pass the service's handle and a native copy of the name to the module. Module events run the
 * other way: Events turns the service type and name back into the cached achievement, then calls
 * the listeners in order, the achievement's own first. Score tables arrive later through a
 * delegate registered under an id.
 */
using System.Collections;
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Social.Services;

/// <summary>
/// A platform's achievements and leaderboards, addressed by the names of <see cref="SocialServicesData"/>: one object
/// per exact name. Nothing is read ahead or kept; every member asks the module.
/// </summary>
public sealed class ScoresService : SocialService
{
    /// <summary>
    /// Filled by GetLeaderboard. Keys compare ordinally, so "Top" and "top" are two boards.
    /// </summary>
    public readonly Dictionary<string, Leaderboard> LeaderboardCache = new(StringComparer.Ordinal);
    /// <summary>
    /// One object per name matters here: native events are raised on the instance held in this
    /// cache, so a listener added to it is the one that hears them.
    /// </summary>
    public readonly Dictionary<string, Achievement> AchievementCache = new(StringComparer.Ordinal);

    /// <summary>
    /// The handle goes to the base as borrowed. SocialServices makes these objects only for a
    /// non-zero handle.
    /// </summary>
    internal ScoresService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }

    /// <summary>
    /// Makes the board on the first request and returns that same object afterwards. The name is
    /// not checked against the data or the module, so an unknown name still gets an object; a null
    /// name throws from the dictionary lookup.
    /// </summary>
    public Leaderboard GetLeaderboard(string leaderboardName)
    {
        if (!LeaderboardCache.TryGetValue(leaderboardName, out var board))
            LeaderboardCache[leaderboardName] = board = new Leaderboard(this, leaderboardName);
        return board;
    }

    /// <summary>
    /// Works like GetLeaderboard, and is also called by Events.Find, so an event can create the
    /// achievement before game code has asked for it.
    /// </summary>
    public Achievement GetAchievement(string achievementName)
    {
        if (!AchievementCache.TryGetValue(achievementName, out var achievement))
            AchievementCache[achievementName] = achievement = new Achievement(this, achievementName);
        return achievement;
    }

    /// <summary>The platform's own screen of every leaderboard.</summary>
    public void DisplayLeaderboards() => NimbaraNative.kwSocialScores_displayLeaderboards(Ptr);

    /// <summary>The platform's own screen of the achievements.</summary>
    public void DisplayAchievements() => NimbaraNative.kwSocialScores_displayAchievements(Ptr);

    public sealed class Leaderboard
    {
        public delegate void ScoreTableResultDelegate(ScoreTable? scoreTable);

        public readonly string LeaderboardName;
        public readonly ScoresService Service;
        /// <summary>
        /// Encoded once in the constructor and reused by the score, rank, context and display
        /// calls, which saves a new native copy on every read.
        /// </summary>
        private readonly NativeUTF8String _nativeLeaderboardName;

        internal Leaderboard(ScoresService service, string leaderboardName)
        {
            Service = service;
            LeaderboardName = leaderboardName;
            _nativeLeaderboardName = new NativeUTF8String(leaderboardName);
        }

        public void SetScore(int score, long context) => NimbaraNative.kwSocialScores_setScore(Service.Ptr, _nativeLeaderboardName, score, context);

        public void DisplayLeaderboard() => NimbaraNative.kwSocialScores_displayLeaderboard(Service.Ptr, _nativeLeaderboardName);

        public int Score => NimbaraNative.kwSocialScores_getScore(Service.Ptr, _nativeLeaderboardName);

        public int Rank => NimbaraNative.kwSocialScores_getRank(Service.Ptr, _nativeLeaderboardName);

        public long Context => NimbaraNative.kwSocialScores_getContext(Service.Ptr, _nativeLeaderboardName);

        /// <summary>Asks for rows of the board; the answer (null when there is no table) reaches the delegate once, on the main thread.</summary>
        public void RequestScoreTable(int firstRow, int numberOfRows, ScoreTableResultDelegate resultDelegate)
        {
            // Checked before anything is registered, so a null delegate fails at the caller and
            // not later, when the answer arrives.
            ArgumentNullException.ThrowIfNull(resultDelegate);
            using var name = new NativeUTF8String(LeaderboardName);
            // The module gets an integer id in place of the delegate. The wrapper turns the
            // returned handle into a ScoreTable, or into null when the handle is 0, before calling
            // the caller's delegate.
            int id = DelegateWrapper.CacheDelegate((nint handle) => resultDelegate(handle == 0 ? null : new ScoreTable(handle)), true);
            // Takes the service type as an integer, unlike the board's other calls, which take the
            // service handle.
            NimbaraNative.kwSocialScores_requestScoreTable((int)Service.Service, name, firstRow, numberOfRows, id);
        }
    }

    public sealed class Achievement
    {
        public delegate void ProgressChangeEventDelegate(int progress);

        public readonly string AchievementName;
        public readonly ScoresService Service;
        private readonly NativeUTF8String _nativeAchievementName;

        internal Achievement(ScoresService service, string achievementName)
        {
            Service = service;
            AchievementName = achievementName;
            _nativeAchievementName = new NativeUTF8String(achievementName);
        }

        /// <summary>
        /// Raised by the forwarders that Events adds to its lists, in answer to a module event;
        /// setting PercentProgress does not raise it directly.
        /// </summary>
        public event ProgressChangeEventDelegate? OnProgressChange;
        public event Action? OnComplete;

        /// <summary>Percent complete; 100 is complete. A write goes to the module unchanged.</summary>
        public int PercentProgress
        {
            get => NimbaraNative.kwSocialScores_getAchievement(Service.Ptr, _nativeAchievementName);
            set => NimbaraNative.kwSocialScores_setAchievement(Service.Ptr, _nativeAchievementName, value);
        }

        /// <summary>
        /// Asks the module on each read and compares for exactly 100, so 99 is not complete.
        /// </summary>
        public bool IsComplete => PercentProgress == 100;

        public void CompleteAchievement() => PercentProgress = 100;

        /// <summary>Progress and completion of every achievement; subscribes the module's events on first use.</summary>
        public static class Events
        {
            public delegate void AchievementProgressChangeEventDelegate(Achievement achievement, int progress);
            public delegate void AchievementEventDelegate(Achievement achievement);

            private static readonly ListenerList<AchievementProgressChangeEventDelegate> s_onProgressChange = new();
            private static readonly ListenerList<AchievementEventDelegate> s_onComplete = new();

            /// <summary>
            /// Runs once, before the first use of a static member of Events. The two listener lists
            /// above are already built by then, because field initialisers run before this body.
            /// </summary>
            static Events()
            {
                // The forwarders come first: an achievement's own listeners hear before the others.
                s_onProgressChange.Add((a, p) => a.OnProgressChange?.Invoke(p));
                s_onComplete.Add(a => a.OnComplete?.Invoke());
                // Registered through the set-up hook so that a module set up anew gets both
                // handlers again. The casts fix the argument lists: type, name and progress for
                // one event, type and name for the other.
                ModuleEvents.OnEverySetUp(() =>
                {
                    EventManager.RegisterEvent(EventManager.EventID.Social_OnAchievementProgress, (Action<int, nint, int>)OnProgress);
                    EventManager.RegisterEvent(EventManager.EventID.Social_OnAchievementComplete, (Action<int, nint>)OnCompleted);
                });
            }

            public static event AchievementProgressChangeEventDelegate? OnProgressChange
            {
                add => s_onProgressChange.Add(value);
                remove => s_onProgressChange.Remove(value);
            }

            public static event AchievementEventDelegate? OnComplete
            {
                add => s_onComplete.Add(value);
                remove => s_onComplete.Remove(value);
            }

            /// <summary>
            /// Gives null when the type has no scores service or the name pointer yields no text;
            /// both handlers then drop the event. Otherwise it returns the cached achievement, made
            /// now if need be.
            /// </summary>
            private static Achievement? Find(int serviceType, nint name) =>
                SocialServices.GetScoresService((ServiceType)serviceType) is { } service && PluginHelpers.MarshalFromUTF8Bytes(name) is { } text
                    ? service.GetAchievement(text)
                    : null;

            private static void OnProgress(int serviceType, nint name, int progress)
            {
                if (Find(serviceType, name) is not { } achievement) return;
                // Runs in list order on the calling thread. Nothing is caught here, so a listener
                // that throws keeps the later ones from hearing this event.
                foreach (var l in s_onProgressChange.Snapshot) l(achievement, progress);
            }

            private static void OnCompleted(int serviceType, nint name)
            {
                if (Find(serviceType, name) is not { } achievement) return;
                foreach (var l in s_onComplete.Snapshot) l(achievement);
            }
        }
    }

    /// <summary>A table of a board's rows; the module owns it.</summary>
    public sealed class ScoreTable : KWObject, IEnumerable<ScoreTable.ScoreRow?>
    {
        /// <summary>
        /// Passes false for ownership, as SocialService does, because the module keeps the table.
        /// </summary>
        internal ScoreTable(nint ptr) : base(ptr, false) { }

        public int RowCount => NimbaraNative.kwScoreTable_getRowCount(Ptr);

        public ScoreRow? this[int rowIndex] => GetRow(rowIndex);

        /// <summary>The row, or null when the table has no such row.</summary>
        public ScoreRow? GetRow(int rowIndex)
        {
            // A result of 0 means there is no such row, and the out values are then ignored.
            // Otherwise they are copied into a record, which can be read without going back to the
            // table.
            if (NimbaraNative.kwScoreTable_getRow(Ptr, rowIndex, out int rank, out ulong score, out ulong context, out nint name) == 0) return null;
            return new ScoreRow(rank, score, context, PluginHelpers.MarshalFromUTF8Bytes(name));
        }

        /// <summary>
        /// Runs lazily: the count is read once, when enumeration starts, and each row is fetched as
        /// it is reached. A missing row comes out as null and does not end the loop, so a count of
        /// 3 without row 1 gives row 0, null, row 2.
        /// </summary>
        public IEnumerator<ScoreRow?> GetEnumerator()
        {
            int count = RowCount;
            for (int i = 0; i < count; i++) yield return GetRow(i);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>A row as read back: score and context widen to unsigned 64 bits.</summary>
        public sealed record ScoreRow(int Rank, ulong Score, ulong Context, string? PlayerName);
    }
}
