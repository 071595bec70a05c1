using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// One list of objectives (daily, meta or long-term) with when it was made and when it expires; stored as the list's
/// items, size and version followed by its own fields.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "ObjectiveList")]
public class ObjectiveList : List<Objective>, IObjectiveEventHandler
{
    /// <summary>Seconds since 2001-01-01 00:00 UTC when the list was generated.</summary>
    public long CreatedTimeStamp;

    /// <summary>Seconds since 2001-01-01 00:00 UTC; 0 while the list was never generated.</summary>
    public long ExpiryTime;

    public bool Expired;

    /// <summary>Objectives not yet seen on the screen.</summary>
    public bool HasNewItems;

    public void SetManager(ObjectiveManager? manager)
    {
        foreach (var objective in this) objective.SetManager(manager);
    }

    public bool HasItemsToCollect() => this.Any(o => o.Status == Objective.ObjectiveStatus.Completed);

    public int GetNumberOfItemsToCollect() => this.Count(o => o.Status == Objective.ObjectiveStatus.Completed);

    public int GetNumberOfCompletedItems() => this.Count(o => o.IsCompleted());

    public int GetNumberOfVisibleItems(TutorialProgressData? log) =>
        this.Count(o => string.IsNullOrEmpty(o.HideUntilLogEvent) || log?.HasEventFired(o.HideUntilLogEvent) == true);

    public bool HasItemsToComplete() => this.Any(o => o.Status is Objective.ObjectiveStatus.Unstarted or Objective.ObjectiveStatus.InProgress);

    /// <summary>Keeps one objective per id, the one with the most progress; the list ends ordered by id, descending.</summary>
    public void RemoveDuplicates()
    {
        var kept = this.OrderByDescending(o => o.Id, StringComparer.Ordinal).ThenByDescending(o => o.Progress)
            .GroupBy(o => o.Id, StringComparer.Ordinal).Select(g => g.First()).ToList();
        Clear();
        AddRange(kept);
    }

    // Every event reaches every objective, in list order. A copy is walked: a completion may save, and a save may
    // remove duplicates from this list.
    private void Each(Action<Objective> action)
    {
        foreach (var objective in ToArray()) action(objective);
    }

    public void OnMatchEnded(Match match) => Each(o => o.OnMatchEnded(match));
    public void OnSeasonEnded(FranchiseLeague championship) => Each(o => o.OnSeasonEnded(championship));
    public void OnTeamChanged(Franchise franchise) => Each(o => o.OnTeamChanged(franchise));
    public void OnStorePurchase(string itemId) => Each(o => o.OnStorePurchase(itemId));
    public void OnItemDelivered(string itemId) => Each(o => o.OnItemDelivered(itemId));
    public void OnPackOpened(Pack pack, PackSource source) => Each(o => o.OnPackOpened(pack, source));
    public void OnPackUnlockStarted(int slot) => Each(o => o.OnPackUnlockStarted(slot));
    public void OnObjectiveCompleted(Objective objective) => Each(o => o.OnObjectiveCompleted(objective));
    public void OnPlayerTraded(PlayerCard player) => Each(o => o.OnPlayerTraded(player));
}
