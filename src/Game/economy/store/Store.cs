using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The store screen: six tabs, one on at a time. Any screen opens it on a tab by setting <see cref="TargetTab"/>
/// before navigating to it; set while the store shows, the tab switches at once. Tabs change by click or the pad's
/// shoulder buttons (Page Up and Page Down on the keyboard).
/// </summary>
public sealed class Store : Component
{
    public enum Tab { Players = 0, Pucks = 1, Cash = 2, Contracts = 3, Training = 4, Medical = 5 }

    public const int kTabCount = 6;

    public GameObject? ScrollViewPlayers;
    public GameObject? ScrollViewPucks;
    public GameObject? ScrollViewCash;
    public GameObject? ScrollViewContracts;
    public GameObject? ScrollViewTraining;
    public GameObject? ScrollViewMedical;
    public SimpleToggle? SimpleTogglePlayers;
    public SimpleToggle? SimpleTogglePucks;
    public SimpleToggle? SimpleToggleCash;
    public SimpleToggle? SimpleToggleContracts;
    public SimpleToggle? SimpleToggleTraining;
    public SimpleToggle? SimpleToggleMedical;
    public GameObject? FTFIntroMessage;

    private Tab? _targetTab;
    private Tab _selectedTab = Tab.Players;
    private bool _bound;

    public Tab SelectedTab => _selectedTab;

    public Tab? TargetTab
    {
        get => _targetTab;
        set
        {
            _targetTab = value;
            if (value is not { } tab || !GameObject.ActiveInHierarchy) return;
            MetricsChangeTabs(tab);
            SwitchOnTab(tab);
        }
    }

    /// <summary>The tab toggles call the store: bound once, before the store first shows.</summary>
    public void BindToggles()
    {
        if (_bound) return;
        _bound = true;
        SimpleTogglePlayers?.onValueChanged.AddListener(OnToggleChangedPlayers);
        SimpleTogglePucks?.onValueChanged.AddListener(OnToggleChangedPucks);
        SimpleToggleCash?.onValueChanged.AddListener(OnToggleChangedCash);
        SimpleToggleContracts?.onValueChanged.AddListener(OnToggleChangedContracts);
        SimpleToggleTraining?.onValueChanged.AddListener(OnToggleChangedTraining);
        SimpleToggleMedical?.onValueChanged.AddListener(OnToggleChangedMedical);
    }

    protected override void OnEnable()
    {
        BindToggles();
        if (_targetTab is { } tab) SwitchOnTab(tab);
        CheckFirstTimeFlow();
    }

    protected override void OnDisable() => _targetTab = null;

    protected override void Update()
    {
        // The tabs page only while nothing stands over the store.
        if (MenuNavigation.Instance is { } nav && nav.GetCurrentPopupName().Length > 0) return;
        int step = Input.GetKeyDown(KeyCode.JoystickButton5) || Input.GetKeyDown(KeyCode.PageDown) ? 1
            : Input.GetKeyDown(KeyCode.JoystickButton4) || Input.GetKeyDown(KeyCode.PageUp) ? -1 : 0;
        if (step == 0) return;
        var next = (Tab)(((int)_selectedTab + step + kTabCount) % kTabCount);
        Toggle(next)?.Set(true, true);
    }

    public SimpleToggle? Toggle(Tab tab) => tab switch
    {
        Tab.Players => SimpleTogglePlayers,
        Tab.Pucks => SimpleTogglePucks,
        Tab.Cash => SimpleToggleCash,
        Tab.Contracts => SimpleToggleContracts,
        Tab.Training => SimpleToggleTraining,
        Tab.Medical => SimpleToggleMedical,
        _ => null,
    };

    public GameObject? ScrollView(Tab tab) => tab switch
    {
        Tab.Players => ScrollViewPlayers,
        Tab.Pucks => ScrollViewPucks,
        Tab.Cash => ScrollViewCash,
        Tab.Contracts => ScrollViewContracts,
        Tab.Training => ScrollViewTraining,
        Tab.Medical => ScrollViewMedical,
        _ => null,
    };

    private void SwitchOnTab(Tab tab)
    {
        if (!Enum.IsDefined(tab))
        {
            Log.Error("TargetTab set to value not covered in switch");
            tab = Tab.Players;
        }
        _selectedTab = tab;
        var toggle = Toggle(tab);
        if (toggle == null) return;
        // Already on (the tab the store last showed): its page still has to show.
        if (toggle.isOn) OnToggleChanged(tab, true);
        else toggle.Set(true, true);
    }

    public void OnToggleChangedPlayers(bool selected) => OnToggleChanged(Tab.Players, selected);
    public void OnToggleChangedPucks(bool selected) => OnToggleChanged(Tab.Pucks, selected);
    public void OnToggleChangedCash(bool selected) => OnToggleChanged(Tab.Cash, selected);
    public void OnToggleChangedContracts(bool selected) => OnToggleChanged(Tab.Contracts, selected);
    public void OnToggleChangedTraining(bool selected) => OnToggleChanged(Tab.Training, selected);
    public void OnToggleChangedMedical(bool selected) => OnToggleChanged(Tab.Medical, selected);

    private void OnToggleChanged(Tab tab, bool selected)
    {
        if (selected)
        {
            MetricsChangeTabs(tab);
            CheckFirstTimeFlow();
        }
        ScrollView(tab)?.SetActive(selected);
    }

    public void MetricsChangeTabs(Tab destination)
    {
        if (destination != _selectedTab) Metrics.StoreAction(Metrics.StoreActionType.ChangeTab, _selectedTab.ToString(), destination.ToString());
        _selectedTab = destination;
    }

    /// <summary>
    /// Hides the first-visit message. Keys or a pad that had its close button selected move on to the first button
    /// shown on the tab, so the arrows still have somewhere to go.
    /// </summary>
    public void CloseIntro()
    {
        if (FTFIntroMessage == null) return;
        var events = EventSystem.Current;
        var selected = events?.CurrentSelectedGameObject;
        bool selectionInIntro = selected != null && selected.Transform.IsChildOf(FTFIntroMessage.Transform);
        FTFIntroMessage.SetActive(false);
        if (events == null || (selected != null && !selectionInIntro)) return;
        if (FirstShownButton() is not { } first) return;
        if (GetComponent<NonTouchScreen>() is { } keys) keys.NonTouch.SetHighlighted(first);
        events.SetSelectedGameObject(first.GameObject);
    }

    // The tab's first button in view: the cards lie left to right, so the first in the hierarchy is the leftmost.
    private Button? FirstShownButton()
    {
        if (ScrollView(_selectedTab) is not { } page) return null;
        foreach (var button in page.GetComponentsInChildren<Button>())
        {
            if (!button.Interactable) continue;
            var rect = button.RectTransform.WorldRect;
            if (button.GetComponentInParent<RectMask2D>() is { } mask && !mask.GetComponent<RectTransform>()!.WorldRect.Contains(rect.Center)) continue;
            return button;
        }
        return null;
    }

    public void CheckFirstTimeFlow()
    {
        if (_selectedTab != Tab.Players || FranchiseTeamManager.Instance?.GetFranchise() is not { } franchise) return;
        var log = franchise.Tutorials;
        bool added = false;
        if (!log.HasEventFired(TutorialConstants.kStoreIntroSeen))
        {
            FTFIntroMessage?.SetActive(true);
            added |= log.AddEvent(TutorialConstants.kStoreIntroSeen);
        }
        added |= log.AddEvent(TutorialConstants.kStoreSeen);
        if (added) franchise.Save(null);
    }
}
