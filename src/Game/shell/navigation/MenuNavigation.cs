/*
 * Moves the game's shell between menus and popups by fading canvas groups in coroutines and
 * switching objects on and off. Forward calls push the menu being left onto MenuStack and backward
 * calls pop it, while popups have a separate stack and are swapped without a fade. Each menu fade
 * runs through FadeTransition or NoFadeOutTransition, which disable the event system until they
 * finish, and HandleBackKey ignores the back key while it is disabled. LastOperation, Flow and the
 * current menu and popup names are shared state that the navigation methods write and the back key
 * logic and flow handling read. Awake must register the instance and reset the stacks before Start
 * chooses between the first match and a starting menu.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The front end's one navigator: menus (objects tagged "Menu") are faded one into the next with a stack to go back
/// to, popups (tagged "Popup") open over them with a stack of their own, and the back key (Escape or the pad's B) is
/// turned into the right backward step here and nowhere else. At the very first start it sends the user straight into
/// the tutorial match.
/// </summary>
public sealed class MenuNavigation : Component
{
    /// <summary>
    /// HandleBackKey tests LastOperation for Popup alone, to recognise a popup opened by PopupShow,
    /// which leaves no entry on the popup stack.
    /// </summary>
    public enum NavigationType { Direct = 0, Forwards = 1, Backwards = 2, Sideways = 3, Popup = 4, PopupForwards = 5, PopupBackwards = 6, PopupSideways = 7, PopupHide = 8 }

    public enum FlowType { None = 0, PreMatch = 1, PostMatch = 2, FirstTime = 3 }

    /// <summary>
    /// Seconds to wait before the first match is started.
    /// </summary>
    public const float kFirstMatchDelay = 3f;
    public const string kAnimOut = "Anim_OUT";

    public GameObject? StartMenu;
    public GameObject? HomeMenu;
    public GameObject? InitialPopupMenu;
    public GameObject? FirstTimeMenu;
    public GameObject? ExitAppPopupMenu;
    public GenericErrorPopup? GenericErrorPopup;
    public GameObject? StoreArena;
    public CanvasGroup? MenuBackgroundCanvas;
    public CanvasGroup? BlackBackgroundCanvas;
    public CanvasGroup? CreatePlayerCanvas;
    public CanvasGroup? EnergyCanvas;
    public GameObject? TeamSelectPitch;
    public GameObject?[] TeamSelectMenus = [];
    public CanvasGroup? LogoCanvas;
    /// <summary>
    /// Menus are matched against this list by name, and the logo canvas takes its alpha from a
    /// listed menu as that menu fades.
    /// </summary>
    public GameObject?[] LogoVisibleMenus = [];
    /// <summary>
    /// Holds two kinds of entry: menus and popups listed here make the back key do nothing while
    /// they are current, and objects with neither tag block it whenever they are active.
    /// </summary>
    public GameObject?[] CustomBackMenus = [];
    public string MenuTag = "Menu";
    public string PopupTag = "Popup";
    public Canvas? MenuCanvas;
    /// <summary>
    /// A speed rather than a duration: alpha changes by this much per second, so 1 fades a full
    /// menu in one second and 2 in half a second.
    /// </summary>
    public float FadeTimeMultiplier = 1f;
    /// <summary>
    /// Seconds between the end of the fade out and the start of the fade in. With the defaults a
    /// full change takes about 1 + 0.2 + 1 = 2.2 seconds.
    /// </summary>
    public float FadePauseDuration = 0.2f;
    public bool DebugMenus = true;

    public event Action? AllPopupsClosedEvent;
    public event Action? MenuShownEvent;
    public event Action? PopupShownEvent;
    public event Action? OnSquadChanged;

    /// <summary>
    /// Static like Flow, so the value outlasts any one navigator. PopupHideAll overwrites it with
    /// PopupHide, which matters for the order of calls in the methods that set it.
    /// </summary>
    public static NavigationType LastOperation { get; set; }
    public static FlowType Flow { get; private set; }
    /// <summary>
    /// The alive check keeps callers from receiving a navigator that has been destroyed while the
    /// static field still points to it.
    /// </summary>
    public static MenuNavigation? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>Match entry, set by the shell: plays a match with the home and away kit indexes.</summary>
    public static Action<int, int>? PlayMatchHandler;

    /// <summary>Raised by <see cref="CloseApp"/> before the framework is torn down, so pending saves are written.</summary>
    public static event Action? FlushingSaves;

    private static MenuNavigation? s_instance;

    /// <summary>
    /// Menus to return to, the most recent last. The menu on show is not in the list.
    /// </summary>
    public List<GameObject> MenuStack = [];
    private List<GameObject> _popupStack = [];
    /// <summary>
    /// During a fade with a canvas group this still names the old menu, because FadeIn writes it
    /// only after the new one reaches full alpha.
    /// </summary>
    private string _currentMenuName = "";
    private string _currentPopupName = "";
    /// <summary>
    /// The menu that was showing when the flow began. Going back to it ends the flow.
    /// </summary>
    private GameObject? _flowStartMenu;
    /// <summary>
    /// Counts running transitions instead of using a flag, so that one ending does not hide another
    /// still under way.
    /// </summary>
    private int _transitions;
    /// <summary>
    /// The event system a running transition has switched off, kept so that OnDisable can switch it
    /// on again if the transition is cut short.
    /// </summary>
    private EventSystem? _disabledEvents;

    public IReadOnlyList<GameObject> PopupStack => _popupStack;
    public bool InTransition => _transitions > 0;
    public GameObject? FlowStartMenu => _flowStartMenu;

    /// <summary>Raised by the squad code whenever the franchise squad changes; the navigator never raises it itself.</summary>
    public void RaiseSquadChanged() => OnSquadChanged?.Invoke();

    protected override void Awake()
    {
        if (s_instance.IsAlive() && s_instance != this) Destroy(GameObject);
        else s_instance = this;
        MenuStack = [];
        _popupStack = [];
        if (EnergyCanvas != null) EnergyCanvas.GameObject.SetActive(false);
        if (StartMenu == null)
        {
            Log.Error("No start menu has been assigned.");
            return;
        }
        // With DebugMenus on, whatever menus and popups the scene has active are left as they are.
        if (!DebugMenus)
        {
            PopupHideAll();
            MenuHideAll();
            LastOperation = NavigationType.Direct;
        }
    }

    /// <summary>
    /// With neither tutorial event recorded and a readable save, the first match is started and no
    /// menu is selected here.
    /// </summary>
    protected override void Start()
    {
        if (FranchiseTeamManager.Instance is { } manager) manager.MenuNavigation = this;
        // A stored franchise that could not be read is told on the hub first; nothing starts over by itself.
        if (HasPlayedTutorialMatch() || FranchiseUnreadable) SelectStartingMenu(false);
        else StartCoroutine(PlayFirstMatch());
    }

    protected override void OnDestroy()
    {
        // The comparison matters when a duplicate is destroyed: it must not clear the reference to
        // the navigator that stays.
        if (s_instance == this) s_instance = null;
        if (FranchiseTeamManager.Instance is { } manager && manager.MenuNavigation == this) manager.MenuNavigation = null;
    }

    private IEnumerator PlayFirstMatch()
    {
        yield return new WaitForSeconds(kFirstMatchDelay);
        // The handler is read only after the delay, so the shell may set it at any time before
        // then. Both kit indexes are passed as 0.
        if (PlayMatchHandler == null) Log.Error("MenuNavigation: no match entry is set; the first match cannot start.");
        else PlayMatchHandler(0, 0);
    }

    protected override void Update() => HandleBackKey();

    // ---- the back key ----

    private void HandleBackKey()
    {
        var events = EventSystem.Current;
        if (events == null || !events.Enabled || !Input.BackPressed || CustomBackObjectShowing()) return;
        if (_popupStack.Count > 0)
        {
            if (!IsCustomBack(_currentPopupName)) PopupNavigateBack(false);
        }
        else if (LastOperation == NavigationType.Popup)
        {
            if (!IsCustomBack(_currentPopupName)) PopupHideAll();
        }
        else if (MenuStack.Count > 0)
        {
            if (!IsCustomBack(_currentMenuName)) NavigateBack();
        }
        else if (ExitAppPopupMenu != null && HomeMenu != null && _currentMenuName == HomeMenu.Name && _currentPopupName.Length == 0)
            PopupShow(ExitAppPopupMenu);
    }

    private bool CustomBackObjectShowing()
    {
        foreach (var entry in CustomBackMenus)
            if (entry.IsAlive() && entry!.ActiveSelf && !entry.CompareTag(MenuTag) && !entry.CompareTag(PopupTag)) return true;
        return false;
    }

    private bool IsCustomBack(string name) => IsMember(CustomBackMenus, name);

    /// <summary>
    /// Compares names, not references, so a different object with the same name counts as a member.
    /// A null or empty name never matches, and destroyed entries are skipped.
    /// </summary>
    private static bool IsMember(GameObject?[] list, string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var entry in list)
            if (entry.IsAlive() && entry!.Name.Length > 0 && entry.Name == name) return true;
        return false;
    }

    private static bool IsMember(GameObject?[] list, GameObject? menu) => menu != null && IsMember(list, menu.Name);

    // ---- menus ----

    public GameObject? GetCurrentMenu() => GameObject.FindWithTag(MenuTag);

    public string GetCurrentMenuName() => _currentMenuName;

    public string GetCurrentPopupName() => _currentPopupName;

    /// <summary>
    /// Does nothing when no menu is found, since there would be nothing to return to. LastOperation
    /// is set last because PopupHideAll writes PopupHide into it.
    /// </summary>
    public void NavigateForward(GameObject next)
    {
        var current = GetCurrentMenu();
        if (current == null) return;
        PopupHideAll();
        MenuStack.Add(current);
        StartCoroutine(FadeTransition(current, next));
        LastOperation = NavigationType.Forwards;
    }

    /// <summary>
    /// With fadeOut true this behaves exactly like NavigateForward. With false the current menu
    /// disappears at once and only the next one fades.
    /// </summary>
    public void NavigateForwardNoFade(GameObject next, bool fadeOut)
    {
        var current = GetCurrentMenu();
        if (current == null) return;
        PopupHideAll();
        MenuStack.Add(current);
        StartCoroutine(fadeOut ? FadeTransition(current, next) : NoFadeOutTransition(current, next));
        LastOperation = NavigationType.Forwards;
    }

    /// <summary>
    /// Returns to the top of the stack, and does nothing when the stack is empty.
    /// </summary>
    public void NavigateBack()
    {
        if (MenuStack.Count == 0) return;
        var previous = MenuStack[^1];
        // Example: a flow begun on menu A goes forward to B and then C. Going back to B keeps the
        // flow, and going back to A ends it.
        if (Flow != FlowType.None && previous == _flowStartMenu) EndFlow();
        StartCoroutine(FadeTransition(GetCurrentMenu(), previous));
        MenuStack.RemoveAt(MenuStack.Count - 1);
        PopupHideAll();
    }

    /// <summary>
    /// Replaces the current menu without pushing it, so a later back step goes to the menu below
    /// and not to the one replaced here.
    /// </summary>
    public void NavigateSideways(GameObject next, bool newMenu = false)
    {
        LastOperation = newMenu ? NavigationType.Forwards : NavigationType.Sideways;
        PopupHideAll();
        StartCoroutine(FadeTransition(GetCurrentMenu(), next));
    }

    public void NavigateHome()
    {
        if (MenuStack.Count == 0) return;
        EndFlow();
        StartCoroutine(FadeTransition(GetCurrentMenu(), HomeMenu));
        MenuStack.Clear();
        PopupHideAll();
    }

    /// <summary>
    /// Unlike NavigateHome, this also works with an empty menu stack, and it leaves open popups
    /// alone.
    /// </summary>
    public static void GoHome()
    {
        var nav = Instance;
        if (nav == null) return;
        nav.EndFlow();
        nav.StartCoroutine(nav.FadeTransition(nav.GetCurrentMenu(), nav.HomeMenu));
        nav.MenuStack.Clear();
        LastOperation = NavigationType.Direct;
    }

    /// <summary>
    /// Switches the menu off and straight on again so that it goes through being disabled and
    /// enabled, with no fade, stack change or MenuShownEvent.
    /// </summary>
    public void RefreshCurrentMenu()
    {
        var current = GetCurrentMenu();
        if (current == null || !current.ActiveInHierarchy) return;
        current.SetActive(false);
        current.SetActive(true);
    }

    public void MenuHideAll()
    {
        foreach (var menu in GameObject.FindGameObjectsWithTag(MenuTag))
            if (menu != StartMenu) menu.SetActive(false);
        // The start menu is the one left untouched above, so its name is recorded as current even
        // though nothing was shown here.
        _currentMenuName = StartMenu?.Name ?? "";
    }

    // ---- popups ----

    public void PopupShow(GameObject popup)
    {
        popup.SetActive(true);
        _currentPopupName = popup.Name;
        LastOperation = NavigationType.Popup;
        PopupShownEvent?.Invoke();
    }

    /// <summary>
    /// Needs a popup already open; without one the next popup is not opened. Example: PopupShow(A)
    /// and then this with B leaves B showing and A on the stack, and PopupNavigateBack brings A
    /// back and empties it.
    /// </summary>
    public void PopupNavigateForward(GameObject next)
    {
        var current = GameObject.FindWithTag(PopupTag);
        if (current == null) return;
        _popupStack.Add(current);
        current.SetActive(false);
        next.SetActive(true);
        _currentPopupName = next.Name;
        LastOperation = NavigationType.PopupForwards;
    }

    /// <summary>
    /// With an empty stack the outcome depends on closeAll: true hides every popup, false changes
    /// nothing.
    /// </summary>
    public void PopupNavigateBack(bool closeAll)
    {
        if (_popupStack.Count > 0)
        {
            GameObject.FindWithTag(PopupTag)?.SetActive(false);
            var previous = _popupStack[^1];
            previous.SetActive(true);
            _currentPopupName = previous.Name;
            _popupStack.RemoveAt(_popupStack.Count - 1);
            LastOperation = NavigationType.PopupBackwards;
        }
        else if (closeAll) PopupHideAll();
    }

    /// <summary>
    /// Raises AllPopupsClosedEvent even when no popup was open, and before an animated popup has
    /// finished playing out. Handlers must expect it on ordinary menu navigation too.
    /// </summary>
    public void PopupHideAll()
    {
        _popupStack.Clear();
        foreach (var popup in GameObject.FindGameObjectsWithTag(PopupTag))
        {
            // A popup with an animator plays itself out and switches itself off at the end.
            if (popup.GetComponent<Gainline.Engine.Animation.Animator>() is { } animator) animator.Play(kAnimOut);
            else popup.SetActive(false);
        }
        _currentPopupName = "";
        LastOperation = NavigationType.PopupHide;
        AllPopupsClosedEvent?.Invoke();
    }

    // ---- flows ----

    public void BeginFlow(FlowType flow)
    {
        Flow = flow;
        _flowStartMenu = GetCurrentMenu();
    }

    public void BeginPreMatchFlow() => BeginFlow(FlowType.PreMatch);

    /// <summary>
    /// Ignored unless the named flow is the one running, so code finishing one flow cannot end
    /// another.
    /// </summary>
    public void EndFlow(FlowType flow)
    {
        if (flow != Flow) return;
        Flow = FlowType.None;
        _flowStartMenu = null;
    }

    public void EndFlow() => EndFlow(Flow);

    // ---- start ----

    public bool HasPlayedTutorialMatch()
    {
        var manager = FranchiseTeamManager.Instance;
        if (manager == null) return false;
        var franchise = manager.GetFranchise();
        var tutorials = franchise?.Data.Tutorials;
        if (franchise == null || tutorials == null) return !manager.NeedsInitialEdit;
        return tutorials.HasEventFired(TutorialConstants.kMatchPlayed) || tutorials.HasEventFired(TutorialConstants.kFranchiseCreated);
    }

    private static bool FranchiseUnreadable => FranchiseTeamManager.Instance?.GetFranchise() is { HoldsUnreadableSave: true };

    /// <summary>
    /// True only when tutorial data exists and no franchise has been created. A user who played the
    /// match but created no franchise therefore passes HasPlayedTutorialMatch and is still led to
    /// the first-time menu.
    /// </summary>
    public bool IsFirstTime()
    {
        if (FranchiseUnreadable) return false;
        var tutorials = FranchiseTeamManager.Instance?.GetFranchise()?.Data.Tutorials;
        return tutorials != null && !tutorials.HasEventFired(TutorialConstants.kFranchiseCreated);
    }

    /// <summary>
    /// Picks the first-time menu or else the start menu, and returns without any change when the
    /// start menu is already active.
    /// </summary>
    public void SelectStartingMenu(bool transition)
    {
        GameObject? next;
        if (IsFirstTime() && FirstTimeMenu != null)
        {
            BeginFlow(FlowType.FirstTime);
            next = FirstTimeMenu;
            // Shown in the start menu's place, not over it.
            if (!transition && StartMenu != null && StartMenu != next) StartMenu.SetActive(false);
        }
        else if (StartMenu != null && !StartMenu.ActiveInHierarchy) next = StartMenu;
        else return;

        // A fade needs a menu to come from, so with no current menu name the next one is switched
        // on directly even if a transition was asked for.
        if (_currentMenuName.Length > 0 && transition) StartCoroutine(FadeTransition(GetCurrentMenu(), next));
        else
        {
            next.SetActive(true);
            _currentMenuName = next.Name;
            MenuShownEvent?.Invoke();
        }
    }

    /// <summary>Ends the application with its saves written: saves flushed, the framework torn down, then the host stopped.</summary>
    public static void CloseApp()
    {
        try { FlushingSaves?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "MenuNavigation.CloseApp: flushing the saves"); }
        try { Nimbara.PluginInterface.EnsureDestroy(); }
        catch (Exception e) { Log.Exception(e, "MenuNavigation.CloseApp: tearing the framework down"); }
        Application.Quit();
    }

    public void OnExitPlayGame(int exitCode) { }

    // ---- transitions ----

    private IEnumerator FadeTransition(GameObject? origin, GameObject? next)
    {
        var events = BeginTransition();
        try
        {
            float pause = FadePauseDuration;
            if (origin != null)
            {
                var group = origin.GetComponent<CanvasGroup>();
                // With no canvas group, or one already transparent, there is nothing to fade and
                // the origin is switched off at once.
                if (group == null || group.Alpha <= 0f) origin.SetActive(false);
                else
                {
                    while (true)
                    {
                        group.Alpha = MathF.Max(0f, group.Alpha - Time.DeltaTime * FadeTimeMultiplier);
                        OriginSideEffects(origin, next, group.Alpha);
                        if (group.Alpha <= 0f) { origin.SetActive(false); break; }
                        yield return null;
                    }
                }
            }
            TeamSelectScenery(origin, next, touchBackground: true);
            while (pause > 0f)
            {
                pause -= Time.DeltaTime;
                yield return null;
            }
            if (next == null) yield break;
            // Stepping the inner enumerator by hand keeps the fade in inside this try block, so
            // input stays off until it is done.
            var fadeIn = FadeIn(origin, next);
            while (fadeIn.MoveNext()) yield return fadeIn.Current;
        }
        finally { EndTransition(events); }
    }

    // Shows the next menu, fading it in by its canvas group when it has one.
    private IEnumerator FadeIn(GameObject? origin, GameObject next)
    {
        var nextGroup = next.GetComponent<CanvasGroup>();
        if (nextGroup == null)
        {
            next.SetActive(true);
            MenuShownEvent?.Invoke();
            _currentMenuName = next.Name;
            yield break;
        }
        // Alpha goes to zero before the menu is activated; otherwise it could show at its old
        // alpha for a frame.
        nextGroup.Alpha = 0f;
        NextSideEffects(origin, next, 0f);
        next.SetActive(true);
        // Raised at the start of the fade, while the menu is still transparent and
        // _currentMenuName still holds the previous name.
        MenuShownEvent?.Invoke();
        while (nextGroup.Alpha < 1f)
        {
            yield return null;
            nextGroup.Alpha = MathF.Min(1f, nextGroup.Alpha + Time.DeltaTime * FadeTimeMultiplier);
            NextSideEffects(origin, next, nextGroup.Alpha);
        }
        _currentMenuName = next.Name;
    }

    private IEnumerator NoFadeOutTransition(GameObject? origin, GameObject? next)
    {
        var events = BeginTransition();
        try
        {
            if (origin != null)
            {
                // The origin's alpha is zeroed as a finished fade would leave it, and the side
                // effects get their final value in one step.
                if (origin.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
                OriginSideEffects(origin, next, 0f);
                origin.SetActive(false);
            }
            TeamSelectScenery(origin, next, touchBackground: false);
            yield return null;
            if (next == null) yield break;
            var fadeIn = FadeIn(origin, next);
            while (fadeIn.MoveNext()) yield return fadeIn.Current;
        }
        finally { EndTransition(events); }
    }

    /// <summary>
    /// Returns the event system only to the transition that switched it off. One that starts while
    /// it is already off gets null, and so does not switch it on when it ends.
    /// </summary>
    private EventSystem? BeginTransition()
    {
        _transitions++;
        var events = EventSystem.Current;
        if (events != null && events.Enabled)
        {
            events.Enabled = false;
            _disabledEvents = events;
            return events;
        }
        return null;
    }

    private void EndTransition(EventSystem? disabled)
    {
        // Clamped at zero because OnDisable may already have reset the count.
        _transitions = Math.Max(0, _transitions - 1);
        if (disabled.IsAlive()) disabled!.Enabled = true;
        if (disabled == _disabledEvents) _disabledEvents = null;
    }

    // A transition cut short (the navigator switched off or destroyed mid-fade) must not leave the menus deaf.
    protected override void OnDisable()
    {
        // The count and the event system are restored here directly, without relying on the
        // stopped coroutines to reach their finally blocks.
        StopAllCoroutines();
        _transitions = 0;
        if (_disabledEvents.IsAlive()) _disabledEvents!.Enabled = true;
        _disabledEvents = null;
    }

    private bool IsTeamSelect(GameObject? menu) => IsMember(TeamSelectMenus, menu);

    /// <summary>
    /// Runs between the two fades. The next menu is checked first, so moving from one team select
    /// menu to another keeps the pitch on. On entry the black canvas is made opaque over the pitch,
    /// for NextSideEffects to fade away; on leaving it is cleared.
    /// </summary>
    private void TeamSelectScenery(GameObject? origin, GameObject? next, bool touchBackground)
    {
        if (IsTeamSelect(next))
        {
            if (touchBackground && BlackBackgroundCanvas != null) BlackBackgroundCanvas.Alpha = 1f;
            TeamSelectPitch?.SetActive(true);
        }
        else if (IsTeamSelect(origin))
        {
            if (touchBackground && BlackBackgroundCanvas != null) BlackBackgroundCanvas.Alpha = 0f;
            TeamSelectPitch?.SetActive(false);
        }
    }

    /// <summary>
    /// Called with the origin's alpha as it falls to 0. Heading into team select, the menu
    /// background fades along with it; leaving team select, black rises as the menu goes, so at a =
    /// 0.25 the black canvas is at 0.75.
    /// </summary>
    private void OriginSideEffects(GameObject origin, GameObject? next, float a)
    {
        if (LogoCanvas != null && IsMember(LogoVisibleMenus, origin)) LogoCanvas.Alpha = a;
        if (IsTeamSelect(next)) { if (MenuBackgroundCanvas != null) MenuBackgroundCanvas.Alpha = a; }
        else if (IsTeamSelect(origin) && BlackBackgroundCanvas != null) BlackBackgroundCanvas.Alpha = 1f - a;
        // The create player canvas follows ordinary menus only, and is switched off completely at
        // alpha 0 instead of staying active but invisible.
        if (!IsTeamSelect(origin) && CreatePlayerCanvas != null)
        {
            CreatePlayerCanvas.Alpha = a;
            CreatePlayerCanvas.GameObject.SetActive(a > 0f);
        }
    }

    /// <summary>
    /// The mirror of OriginSideEffects, called with the next menu's alpha as it rises to 1.
    /// Entering team select lifts the black canvas, from 1 at a = 0 to 0 at a = 1, and leaving it
    /// brings the menu background back.
    /// </summary>
    private void NextSideEffects(GameObject? origin, GameObject next, float a)
    {
        if (LogoCanvas != null && IsMember(LogoVisibleMenus, next)) LogoCanvas.Alpha = a;
        if (IsTeamSelect(next)) { if (BlackBackgroundCanvas != null) BlackBackgroundCanvas.Alpha = 1f - a; }
        else if (IsTeamSelect(origin) && MenuBackgroundCanvas != null) MenuBackgroundCanvas.Alpha = a;
        if (!IsTeamSelect(next) && CreatePlayerCanvas != null)
        {
            CreatePlayerCanvas.Alpha = a;
            CreatePlayerCanvas.GameObject.SetActive(a > 0f);
        }
    }
}
