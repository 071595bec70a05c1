using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The hub's goals tile: highlighted with a count while rewards wait to be collected (or a list holds new goals),
/// the completed goals out of those shown, and otherwise when the daily goals reset.
/// </summary>
public sealed class GoalsButton : HubButton
{
    public const string kResetsInTerm = "HUB/ResetsIn";

    public GameObject? HighlightContainer;
    public Text?[] CompletedNumber = [];
    public Text? ButtonAction;
    public Text? NotificationCount;
    public GameObject?[] NotificationObjects = [];

    protected override void OnEnable() => Refresh();

    public override void Refresh()
    {
        base.Refresh();
        if (ObjectiveManager.GetInstance() is not { } manager) return;
        bool waiting = manager.HasItemsToCollect();
        HighlightContainer?.SetActive(waiting || manager.HasNewItems());
        foreach (var item in NotificationObjects) item?.SetActive(waiting);
        if (ButtonAction != null)
        {
            string countdown = manager.GetDailyTimeRemaining().GetCountdownString();
            string term = Localization.GetOrEmpty(kResetsInTerm);
            ButtonAction.Value = term.Length > 0 ? term.Replace("{timer}", countdown) : countdown;
            ButtonAction.GameObject.SetActive(!waiting);
        }
        if (waiting && NotificationCount != null) NotificationCount.Value = manager.GetNumberOfItemsToCollect().ToString(CultureInfo.CurrentCulture);
        string completed = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", manager.GetNumberOfCompletedItems(), manager.GetNumberOfVisibleItems());
        foreach (var text in CompletedNumber)
            if (text != null) text.Value = completed;
    }
}
