using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Hears what the player does for the objectives. Until objectives exist it takes the events and keeps nothing, so
/// callers can already report to it.
/// </summary>
public sealed class ObjectiveManager : Singleton<ObjectiveManager>
{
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
}
