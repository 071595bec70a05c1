using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Hears what the player does for the objectives: the event log the objectives read, the store and delivery events,
/// the season hook. The objective lists and their stored record come with the objectives rules.
/// </summary>
public sealed class ObjectiveManager : Singleton<ObjectiveManager>
{
    public TutorialProgressData ProgressLog = new();

    /// <summary>Franchise seasons this run has reported.</summary>
    public int SeasonsEnded { get; private set; }

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    public void OnStorePurchase(string? itemId)
    {
    }

    public void OnItemDelivered(string? itemId)
    {
    }

    public void OnPackUnlockStarted(int slot)
    {
    }

    public void OnPackOpened(Pack pack, PackSource source)
    {
    }

    public void OnSeasonEnded(FranchiseLeague league)
    {
        SeasonsEnded++;
        Save(null);
    }

    /// <summary>Forgets every objective event (the development console's reset).</summary>
    public void Clear() => ProgressLog = new TutorialProgressData();

    /// <summary>Nothing is stored yet; false says so to a caller that reads it.</summary>
    public bool Save(string? key) => false;
}
