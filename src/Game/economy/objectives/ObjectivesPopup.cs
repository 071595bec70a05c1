/*
 * Keeps a set of row components in step with the ObjectiveManager's lists while the popup is
 * enabled. OnEnable fills the rows, subscribes and marks the items seen; OnDisable empties them
 * and unsubscribes. In between, the long-term toggle's change event and the controller's daily
 * refresh both end in Rebuild, which clears and then populates. PopulateObjectives picks its list
 * by LongTermShown, so the toggle itself is the record of the current tab. Update runs the
 * countdown text and turns the tab keys into toggle changes.
 */
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The objectives popup: today's list (daily and meta objectives, with the time to the next game day) and the
/// long-term list (a row per group), on two tabs switched by their toggles, Page Up and Page Down or the pad's
/// shoulders. Rows are made anew on each opening, tab change and daily refresh.
/// </summary>
public sealed class ObjectivesPopup : Component
{
    public const int kLongTermToggle = 1;
    private const float kTimerSeconds = 0.5f;

    public ObjectiveController? ObjectiveController;
    public GameObject? ObjectivePrefab;
    /// <summary>
    /// Slot 0 is the daily tab and slot 1 the long-term one. An empty array or a null slot is
    /// tolerated and reads as the daily tab.
    /// </summary>
    public SimpleToggle?[] Toggles = [];
    public GameObject? TimerContainer;
    public Text? TimerText;
    public Transform? ObjectivesContainer;
    /// <summary>The rows' scroll view, moved to its top on opening.</summary>
    public ScrollRect? ScrollView;
    /// <summary>Says there is nothing on the tab.</summary>
    public GameObject? EmptyState;
    /// <summary>Wires a new row's buttons.</summary>
    public Action<ObjectiveEntry>? RowMade;

    private ObjectiveManager? _manager;
    private readonly List<ObjectiveEntry> _objectives = [];
    private Action<bool>? _onToggle;
    private Action? _onRefresh;
    private float _untilTimer;
    /// <summary>
    /// Guards against subscribing twice, which would rebuild the list twice for one change.
    /// </summary>
    private bool _listening;

    public IReadOnlyList<ObjectiveEntry> Rows => _objectives;

    public bool LongTermShown => Toggles.ElementAtOrDefault(kLongTermToggle) is { isOn: true };

    protected override void Awake() => _manager = ObjectiveManager.Instance;

    protected override void OnEnable()
    {
        _manager ??= ObjectiveManager.Instance;
        PopulateObjectives();
        _onToggle ??= ToggleChanged;
        _onRefresh ??= OnDailyObjectivesTimerRefresh;
        if (!_listening)
        {
            // This toggle alone decides LongTermShown, so its changes cover both directions of a
            // tab switch.
            Toggles.ElementAtOrDefault(kLongTermToggle)?.onValueChanged.AddListener(_onToggle);
            if (ObjectiveController != null) ObjectiveController.OnDailyObjectivesTimerRefresh += _onRefresh;
            _listening = true;
        }
        RefreshTimer();
        Metrics.ObjectiveAction(Metrics.ObjectiveActionType.Visit, "", false);
        _manager?.SetItemsSeen();
        if (ScrollView != null) ScrollView.VerticalNormalizedPosition = 1f;
    }

    protected override void OnDisable()
    {
        ResetObjectiveList();
        if (_listening)
        {
            if (_onToggle != null) Toggles.ElementAtOrDefault(kLongTermToggle)?.onValueChanged.RemoveListener(_onToggle);
            if (ObjectiveController != null && _onRefresh != null) ObjectiveController.OnDailyObjectivesTimerRefresh -= _onRefresh;
            _listening = false;
        }
    }

    protected override void Update()
    {
        _untilTimer -= Time.UnscaledDeltaTime;
        // Done before the return below, so the countdown keeps running while another popup is on
        // top.
        if (_untilTimer <= 0f) RefreshTimer();
        // The tabs page only while this popup is the one on top.
        if (MenuNavigation.Instance is { } nav && nav.GetCurrentPopupName() != GameObject.Name) return;
        bool next = Input.GetKeyDown(KeyCode.JoystickButton5) || Input.GetKeyDown(KeyCode.PageDown);
        bool previous = Input.GetKeyDown(KeyCode.JoystickButton4) || Input.GetKeyDown(KeyCode.PageUp);
        if (next || previous) ShowTab(LongTermShown ? 0 : kLongTermToggle);
    }

    /// <summary>
    /// Only sets the toggle; the rows follow through ToggleChanged. An index without a toggle does
    /// nothing.
    /// </summary>
    public void ShowTab(int index) => Toggles.ElementAtOrDefault(index)?.Set(true, true);

    public void ToggleChanged(bool _) => Rebuild();

    public void OnDailyObjectivesTimerRefresh() => Rebuild();

    private void Rebuild()
    {
        // Nothing is lost by skipping, because OnEnable populates from the current data when the
        // popup is shown.
        if (!GameObject.ActiveInHierarchy) return;
        ResetObjectiveList();
        PopulateObjectives();
    }

    public void RefreshTimer()
    {
        _untilTimer = kTimerSeconds;
        if (TimerText != null && _manager != null) TimerText.Value = _manager.GetDailyTimeRemaining().GetStopWatchString();
    }

    /// <summary>Collected objectives after all others; otherwise by kind.</summary>
    public static int CompletedCollectedComparator(Objective? x, Objective? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return 1;
        if (y == null) return -1;
        // Only Collected counts here. A collected objective of type 2 goes after an uncollected
        // one of type 7, while Completed ones sort by type and are moved up later by
        // PopulateObjectives.
        bool xc = x.Status == Objective.ObjectiveStatus.Collected, yc = y.Status == Objective.ObjectiveStatus.Collected;
        if (xc != yc) return xc ? 1 : -1;
        return ((int)x.TargetType).CompareTo((int)y.TargetType);
    }

    // Stable, so objectives of one kind keep their order.
    private static void Sort(List<Objective> list)
    {
        // ToList runs before the clear, since a lazy query would then read an emptied list. The
        // caller's list is reordered in place.
        var sorted = list.OrderBy(o => o, Comparer<Objective>.Create(CompletedCollectedComparator)).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    /// <summary>
    /// Adds rows without removing old ones, so call ResetObjectiveList first when there are some.
    /// Without a manager it leaves everything, the empty state included, as it was.
    /// </summary>
    public void PopulateObjectives()
    {
        if (_manager == null) return;
        var data = _manager.Data;
        if (!LongTermShown)
        {
            TimerContainer?.SetActive(true);
            Sort(data.Daily);
            foreach (var objective in data.Daily.Concat(data.Meta).ToList())
            {
                if (objective.IsHidden() || MakeRow() is not { } row) continue;
                row.SetDailyObjective(objective, this);
                // Each completed row goes to the very top, so the last one handled leads: A
                // completed, B under way, C completed show as C, A, B.
                if (objective.Status == Objective.ObjectiveStatus.Completed) row.Transform.SetAsFirstSibling();
            }
        }
        else
        {
            TimerContainer?.SetActive(false);
            Sort(data.LongTerm);
            // A group gets a row if one of its levels is visible or completed. A null group id
            // counts as empty, so ungrouped objectives share one row.
            var ids = data.LongTerm.Where(o => !o.IsHidden() || o.Status == Objective.ObjectiveStatus.Completed)
                .Select(o => o.GroupId ?? "").Distinct().ToList();
            foreach (var id in ids)
            {
                // Takes every level of the group, hidden ones too, lowest level first.
                var group = data.LongTerm.Where(o => (o.GroupId ?? "") == id).OrderBy(o => o.Level).ToList();
                if (MakeRow() is not { } row) continue;
                row.SetLongTermObjectives(group, this);
                if (group.Any(o => o.Status == Objective.ObjectiveStatus.Completed)) row.Transform.SetAsFirstSibling();
            }
        }
        // Counts rows made, not objectives, so a missing prefab or container also shows the empty
        // state.
        EmptyState?.SetActive(_objectives.Count == 0);
    }

    private ObjectiveEntry? MakeRow()
    {
        if (ObjectivePrefab == null || ObjectivesContainer == null) return null;
        var copy = GameObject.Instantiate(ObjectivePrefab, ObjectivesContainer);
        copy.Name = "Objective" + _objectives.Count;
        copy.SetActive(true);
        if (copy.GetComponent<ObjectiveEntry>() is not { } row) return null;
        RowMade?.Invoke(row);
        _objectives.Add(row);
        return row;
    }

    public void ResetObjectiveList()
    {
        foreach (var row in _objectives)
            if (row.IsAlive())
            {
                // Gone at once, so the new rows take their places in this frame.
                row.Transform.SetParent(null);
                GameObject.Destroy(row.GameObject);
            }
        _objectives.Clear();
    }
}
