using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The competitions a tutorial step can ask for.</summary>
public static class GameModeConstants
{
    public enum ChampionshipType { Franchise = 0, WorldCup = 1 }
}

/// <summary>
/// One step of a screen's tutorial, set up in the scene: active when its events have fired, its excluding events have
/// not and the competition matches; running it sets and clears events (saving the franchise), hides and shows
/// objects, switches buttons and dragging off, scrolls an item into view and reports usage goals.
/// </summary>
public class BaseTutorial : Component
{
    public string TutorialName = "";
    public string[] IfEvent = [];
    public string[] UnlessEvent = [];
    public GameModeConstants.ChampionshipType[] IfGameMode = [];
    public GameObject?[] ObjectsToHide = [];
    public GameObject?[] ObjectsToShow = [];
    public Selectable?[] ButtonsToDisable = [];
    public DragDropPlayerContainer?[] DragDropsToDisable = [];
    public string[] EventsToSet = [];
    public string[] EventsToClear = [];
    public GameObject? ForceMenu;
    public Metrics.UsageGoal[] MetricsGoals = [];
    public ScrollRectEnsureVisible? AutoScroller;
    public RectTransform? AutoScrollTarget;
    public ScrollRect? ScrollLocked;

    private Action? _callback;
    protected bool NeedsInterfaceReverse;

    protected static Franchise? CurrentFranchise => FranchiseTeamManager.Instance?.GetFranchise();

    public virtual bool ConditionsMet()
    {
        var manager = FranchiseTeamManager.Instance;
        if (manager?.GetFranchise() is not { } franchise || manager.DisableTutorials) return false;
        var log = franchise.Tutorials;
        if (IfEvent.Length == 0 && UnlessEvent.Length == 0) Log.Info("Tutorial " + TutorialName + " seems to have no conditions, is that correct?");
        // Loops, not Any: the hub asks every second, and the lambdas would each make a closure.
        foreach (var e in IfEvent)
            if (!log.HasEventFired(e)) return false;
        foreach (var e in UnlessEvent)
            if (log.HasEventFired(e)) return false;
        if (IfGameMode.Length == 0) return true;
        if (ChampionshipManager.Instance?.GetActiveChampionship() is not RugbyChampionshipBase active) return false;
        foreach (var mode in IfGameMode)
        {
            bool matches = mode switch
            {
                GameModeConstants.ChampionshipType.Franchise => active is FranchiseLeague,
                GameModeConstants.ChampionshipType.WorldCup => active is WorldCup,
                _ => false,
            };
            if (!matches) return false;
        }
        return true;
    }

    public virtual bool IsActive() => NeedsInterfaceReverse;

    public virtual void RunAction()
    {
        Log.Info("Run " + TutorialName);
        if (CurrentFranchise is { } franchise && (EventsToSet.Length > 0 || EventsToClear.Length > 0))
        {
            foreach (string name in EventsToSet) franchise.Tutorials.AddEvent(name);
            foreach (string name in EventsToClear) franchise.Tutorials.RemoveEvent(name);
            franchise.Save(null);
        }
        if (AutoScroller != null && AutoScrollTarget != null)
        {
            AutoScroller.CenterOnItem(AutoScrollTarget, abortIfNonScrolling: true);
            if (AutoScroller.GetComponent<ScrollRect>() is { } scroll) scroll.Enabled = false;
        }
        if (ScrollLocked != null) ScrollLocked.Enabled = false;
        foreach (var item in ObjectsToHide) item?.SetActive(false);
        foreach (var item in ObjectsToShow) item?.SetActive(true);
        foreach (var button in ButtonsToDisable)
            if (button != null) button.Interactable = false;
        foreach (var slot in DragDropsToDisable) slot?.SetDragDropEnabled(false);
        foreach (var goal in MetricsGoals) Metrics.LogUsageGoal(goal);
    }

    public virtual void RunActionWithCallback(Action? callback)
    {
        _callback = callback;
        RunAction();
    }

    /// <summary>Undoes what running changed on screen; the events stay.</summary>
    public virtual void ReverseUIActions()
    {
        NeedsInterfaceReverse = false;
        foreach (var item in ObjectsToHide) item?.SetActive(true);
        foreach (var item in ObjectsToShow) item?.SetActive(false);
        foreach (var button in ButtonsToDisable)
            if (button != null) button.Interactable = true;
        foreach (var slot in DragDropsToDisable) slot?.SetDragDropEnabled(true);
        if (AutoScroller != null && AutoScrollTarget != null && AutoScroller.GetComponent<ScrollRect>() is { } scroll) scroll.Enabled = true;
        if (ScrollLocked != null) ScrollLocked.Enabled = true;
    }

    /// <summary>A trigger fired: the screen is put back, the press's events logged and saved, then the callback.</summary>
    protected void Complete(string[] eventsToSetOnPress)
    {
        ReverseUIActions();
        if (CurrentFranchise is { } franchise && eventsToSetOnPress.Length > 0)
        {
            foreach (string name in eventsToSetOnPress) franchise.Tutorials.AddEvent(name);
            franchise.Save(null);
        }
        _callback?.Invoke();
    }
}

/// <summary>A step that waits for one button.</summary>
public class ButtonTriggerTutorial : BaseTutorial
{
    public Button? TriggerButton;
    public string[] EventsToSetOnPress = [];

    public override void RunAction()
    {
        NeedsInterfaceReverse = true;
        TriggerButton?.OnClick.AddListener(OnButtonClicked);
        base.RunAction();
    }

    public override void ReverseUIActions()
    {
        TriggerButton?.OnClick.RemoveListener(OnButtonClicked);
        base.ReverseUIActions();
    }

    public virtual void OnButtonClicked() => Complete(EventsToSetOnPress);
}

/// <summary>A step that waits for any of several buttons.</summary>
public class MultiButtonTutorial : BaseTutorial
{
    public Button?[] TriggerButtons = [];
    public string[] EventsToSetOnPress = [];

    public override void RunAction()
    {
        NeedsInterfaceReverse = true;
        foreach (var button in TriggerButtons) button?.OnClick.AddListener(OnButtonClicked);
        base.RunAction();
    }

    public override void ReverseUIActions()
    {
        foreach (var button in TriggerButtons) button?.OnClick.RemoveListener(OnButtonClicked);
        base.ReverseUIActions();
    }

    public virtual void OnButtonClicked() => Complete(EventsToSetOnPress);
}

/// <summary>A step that waits for a toggle to be switched on.</summary>
public class ToggleTriggerTutorial : BaseTutorial
{
    public SimpleToggle? TriggerToggle;
    public string[] EventsToSetOnPress = [];

    public override void RunAction()
    {
        NeedsInterfaceReverse = true;
        TriggerToggle?.onToggleChanged.AddListener(OnToggleClicked);
        base.RunAction();
    }

    public override void ReverseUIActions()
    {
        TriggerToggle?.onToggleChanged.RemoveListener(OnToggleClicked);
        base.ReverseUIActions();
    }

    public virtual void OnToggleClicked(SimpleToggle toggle)
    {
        if (!toggle.isOn) return;
        Complete(EventsToSetOnPress);
    }
}

/// <summary>The squad screen's step that waits for the user to pick a player.</summary>
public class SelectPlayerTutorial : ToggleTriggerTutorial
{
    public TeamManagement? ManagementMenu;
    public GameObject?[] PlayerHighlights = [];
    public GameObject? TapAnimation;

    public override void RunAction()
    {
        NeedsInterfaceReverse = true;
        if (CurrentFranchise is { } franchise && ManagementMenu != null && franchise.Cards.Count > 0 && franchise.Cards[0] != null) base.RunAction();
    }

    public override void ReverseUIActions()
    {
        base.ReverseUIActions();
        TapAnimation?.SetActive(false);
    }
}

/// <summary>A step that waits for one of several toggles; it may switch another on first.</summary>
public class MultiToggleTutorial : BaseTutorial
{
    public SimpleToggle?[] TriggerToggles = [];
    public SimpleToggle? AutoToggle;
    public string[] EventsToSetOnPress = [];

    public override void RunAction()
    {
        NeedsInterfaceReverse = true;
        foreach (var toggle in TriggerToggles) toggle?.onToggleChanged.AddListener(OnToggleClicked);
        base.RunAction();
    }

    public override void ReverseUIActions()
    {
        foreach (var toggle in TriggerToggles) toggle?.onToggleChanged.RemoveListener(OnToggleClicked);
        base.ReverseUIActions();
    }

    public virtual void OnToggleClicked(SimpleToggle toggle)
    {
        if (!toggle.isOn) return;
        AutoToggle?.Set(true, true);
        Complete(EventsToSetOnPress);
    }
}

/// <summary>The step that gives the user a card pack; screens never reverse it.</summary>
public class GrantCardPackTutorial : BaseTutorial
{
    public IPackOpening? PackOpeningScreen;
    public GameObject? PackTutorialPopup;
    public PackType PackType;
    public int Tier;

    public override void RunAction()
    {
        if (PackOpeningScreen == null) return;
        PackOpeningScreen.OpenPack((int)PackType, Tier, (int)PackSource.Other, null);
        if (PackTutorialPopup != null)
        {
            PackTutorialPopup.SetActive(true);
            PackOpeningScreen.OnTutorialShown();
        }
        base.RunAction();
    }
}

/// <summary>A screen's tutorial steps in order; the first whose conditions are met is the active one.</summary>
public sealed class TutorialCollection
{
    public List<BaseTutorial?> Steps = [];

    public BaseTutorial? GetActiveTutorial()
    {
        foreach (var step in Steps)
            if (step.IsAlive() && step!.ConditionsMet()) return step;
        return null;
    }

    public bool RunTutorials()
    {
        if (GetActiveTutorial() is not { } step) return false;
        step.RunAction();
        return true;
    }

    /// <summary>
    /// Runs the active step, then the next one its running made active, until the active step stays the same or
    /// there is none; <paramref name="skip"/> is left alone (the hub does not run the step it ran last again).
    /// </summary>
    public BaseTutorial? RunUntilSettled(BaseTutorial? skip = null, Action? callback = null)
    {
        BaseTutorial? last = null;
        for (var step = GetActiveTutorial(); step != null && !ReferenceEquals(step, last); step = GetActiveTutorial())
        {
            if (!ReferenceEquals(step, skip))
            {
                if (callback != null) step.RunActionWithCallback(callback);
                else step.RunAction();
            }
            last = step;
        }
        return last;
    }

    /// <summary>Puts back every running step, as a screen does when it is switched off.</summary>
    public void ReverseActive()
    {
        foreach (var step in Steps)
            if (step.IsAlive() && step!.IsActive()) step.ReverseUIActions();
    }
}
