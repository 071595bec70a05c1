/*
 * Keeps a saved list of tutorial event names that is used as an ordered set, together with the
 * constants that code passes as those names.
 */
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The first-time flows and menu tutorials the user has been through: event names in the order they fired, none twice.</summary>
[SavedRecord(SavedRecordLibrary.Game, "TutorialProgressData")]
public class TutorialProgressData
{
    public List<string> EventLog = [];

    /// <summary>
    /// Returns true only when the name was new, so a caller can use the result to act the first
    /// time alone. List.Contains compares ordinally, so "storeSeen" and "StoreSeen" would be two
    /// events.
    /// </summary>
    public bool AddEvent(string name)
    {
        // The log can be null despite its initializer, as the field is public; adding creates a
        // new one, while the test and the removal below just answer false.
        EventLog ??= [];
        if (EventLog.Contains(name)) return false;
        EventLog.Add(name);
        return true;
    }

    public bool HasEventFired(string name) => EventLog?.Contains(name) ?? false;

    /// <summary>
    /// Removing one occurrence is enough because AddEvent admits no duplicates; afterwards the same
    /// name can be added again, at the end.
    /// </summary>
    public bool RemoveEvent(string name) => EventLog?.Remove(name) ?? false;
}

/// <summary>The event names code adds, removes or tests; the tutorial steps name others of their own.</summary>
public static class TutorialConstants
{
    /// <summary>
    /// The string, not the constant's name, is what lands in the log, and the two often differ:
    /// kPlayPressed is stored as "playButton". Changing a string makes logs that hold the old one
    /// stop matching.
    /// </summary>
    public const string kFranchiseCreated = "franchiseCreated";
    public const string kMatchPlayed = "matchPlayed";
    public const string kPlayPressed = "playButton";
    public const string kClubPackOpened = "clubPackOpened";
    public const string kFirstMatchCompleted = "firstMatch";
    public const string kSwappedPlayers = "swappedPlayers";
    public const string kFirstPack = "firstFreePack";
    public const string kArenaIntroReady = "arenaReady";
    public const string kArenaItemBought = "arenaBought";
    public const string kArenaIntroSeen = "arenaPress";
    public const string kStrategyIntroReady = "strategyReady";
    public const string kStrategyItemBought = "strategyBought";
    public const string kStrategyIntroSeen = "strategySeen";
    public const string kTrainingReady = "trainingReady";
    public const string kTrainingBought = "trainedPlayer";
    public const string kStoreReady = "storeReady";
    public const string kStoreSeen = "storeSeen";
    public const string kStoreBought = "storeBought";
    public const string kStoreIntroSeen = "packIntroSeen";
    public const string kObjectivesSeen = "seenObjectives";
    public const string kCardPackAwarded = "cardPack";
    public const string kCardPackShowAddPlayers = "packShowAdd";
}
