/*
 * Builds the popup's object tree from a layout and connects it to its data and navigation. Wire
 * does the work once per hub: it styles the controller, places the layout, fills the popup's
 * fields, prepares the row template with BuildEntry and leaves the result in Current. Each row the
 * popup later copies from that template comes back through RowMade to WireRow, which attaches what
 * belongs to the copy alone. RegisterScenes adds a scene that opens the popup through Current,
 * after FillFixture has replaced the manager's objectives with a known set.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using static DerirIvav.FrontEndLayouts;

namespace DerirIvav;

/// <summary>
/// Places the objectives popup on the front end's canvas, gives the objective controller its styles (from
/// assets/economy/objective-styles.json, their screens found on the canvas) and pictures, and binds the hub's goals
/// tile to the popup. The "ObjectivesPopup" scene opens it over the hub with fixture objectives.
/// </summary>
public static class ObjectivesPopupScreens
{
    public const string kLayout = "ui/frontend/objectives-popup";
    public const string kSceneName = "ObjectivesPopup";
    public const string kTileName = "Goals";
    private const float kRowSpacing = 8f;

    public static readonly Type[] s_types = [typeof(GoalsButton)];

    /// <summary>The popup the hub scene placed, for the scenes and tests.</summary>
    public static ObjectivesPopup? Current { get; private set; }

    /// <summary>Places the popup and binds the tile; a layout or style file that cannot be read is logged and left out.</summary>
    public static ObjectivesPopup? Wire(MenuNavigation nav, Transform canvas, GameObject hub, ObjectiveController controller, MenuAssetReferences? art)
    {
        // When no records load, the controller keeps the styles it already has.
        if (ObjectiveTypeStyle.LoadRecords() is { } records) controller.ObjectiveTypeStyle = ObjectiveTypeStyle.Resolve(records, canvas);
        if (art != null)
        {
            controller.ObjectiveIcons = art.ObjectiveIcons;
            // One sprite per pack type in ascending enum order, so a list index equals the enum
            // value only while the values run from 0 without gaps.
            controller.PackRewardSprites = Enum.GetValues<PackType>().Select(p => art.GetPackSprite(p.ToString())).ToList();
        }
        // Cleared first, so a layout that fails to place does not leave an earlier popup behind as
        // the current one. The controller's styles and pictures are set by then either way.
        Current = null;
        if (Place(kLayout, canvas) is not { } root) return null;
        var popup = root.AddComponent<ObjectivesPopup>();
        popup.ObjectiveController = controller;
        popup.TimerContainer = Child(root, "Panel/TimerContainer");
        popup.TimerText = Find<Text>(root, "Panel/TimerContainer/TimerText");
        popup.EmptyState = Child(root, "Panel/Empty");
        var group = new GameObject("TabGroup", root.Transform).AddComponent<SimpleToggleGroup>();
        // The order matters: the long-term toggle must sit at ObjectivesPopup.kLongTermToggle,
        // which is 1.
        popup.Toggles = [BindTabToggle(root, "Panel/TabDaily", group), BindTabToggle(root, "Panel/TabLongTerm", group)];
        popup.Toggles[0]?.Set(true, false);
        // Without this area the popup has no container, so it makes no rows and shows its empty
        // state.
        if (root.Transform.Find("Panel/Rows")?.GameObject.GetComponent<RectTransform>() is { } area)
        {
            var scroll = UIBuild.ScrollView(area.Transform, "ScrollView", area.Size, vertical: true, spacing: kRowSpacing);
            scroll.GetComponent<RectTransform>()!.Stretch();
            scroll.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
            // WireRow looks this component up on the scroll view to keep focused buttons visible.
            scroll.GameObject.AddComponent<ScrollRectEnsureVisible>();
            popup.ScrollView = scroll;
            popup.ObjectivesContainer = scroll.Content!.Transform;
        }
        if (Child(root, "Panel/RowTemplate") is { } template)
        {
            popup.ObjectivePrefab = template;
            // Must run before the first row is copied: ObjectivesPopup.MakeRow rejects a copy that
            // has no ObjectiveEntry.
            BuildEntry(template);
            popup.RowMade = row => WireRow(row, popup);
        }
        OnClick(root, "Panel/Close", () => nav.PopupNavigateBack(true));
        if (hub.Transform.Find(kTileName)?.GameObject is { } tile)
        {
            OnClick(hub, kTileName, () => nav.PopupShow(root));
            // The Contains check keeps the tile from being listed twice if the same hub is wired
            // again.
            if (tile.GetComponent<GoalsButton>() is { } goals && hub.GetComponent<FranchiseHub>() is { } franchiseHub && !franchiseHub.Tiles.Contains(goals))
                franchiseHub.Tiles.Add(goals);
        }
        return Current = popup;
    }

    /// <summary>
    /// WireRow pairs these with its handlers by position, so a change of order here needs the same
    /// change there.
    /// </summary>
    private static readonly string[] s_buttons = ["DailyGo", "DailyClaim", "LongTermGo", "LongTermClaim", "Left", "Right"];
    /// <summary>
    /// The order fixes each reward's index in ObjectiveEntry.RewardsText.
    /// </summary>
    private static readonly string[] s_rewards = ["Pack", "Cash", "Pucks", "Arena", "Training", "Medical", "Contracts", "Strategy"];

    // The row's component and its two progress bars; copies keep them.
    private static void BuildEntry(GameObject template)
    {
        var entry = template.AddComponent<ObjectiveEntry>();
        entry.Icon = Find<Image>(template, "Icon");
        entry.Desc = Find<Text>(template, "Desc");
        entry.DailyProgressContainer = Child(template, "DailyProgress");
        entry.DailyTierText = Find<Text>(template, "DailyProgress/DailyTierText");
        entry.DailyProgressText = Find<Text>(template, "DailyProgress/ProgressText");
        entry.DailyProgressSlider = Bar(template, "DailyProgress/Bar");
        entry.LongTermProgressContainer = Child(template, "LongTermProgress");
        entry.LongTermTierText = Find<Text>(template, "LongTermProgress/LongTermTierText");
        entry.LongTermProgressText = Find<Text>(template, "LongTermProgress/ProgressText");
        entry.LongTermProgressSlider = Bar(template, "LongTermProgress/Bar");
        entry.CompletedObject = Child(template, "Completed");
        entry.DailyExpiredObject = Child(template, "DailyExpired");
        entry.LongTermExpiredObject = Child(template, "LongTermExpired");
        entry.PackRewardImage = Find<Image>(template, "Rewards/Pack/PackRewardImage");
        entry.RewardsText = s_rewards.Select(r => Find<Text>(template, $"Rewards/{r}/Amount")).ToArray();
        // A button the template lacks leaves a null slot rather than a shorter array, so the later
        // indexes still match their handlers.
        entry.Buttons = s_buttons.Select(b => template.Transform.Find(b)?.GameObject.GetComponent<Button>()).ToArray();
        foreach (var button in entry.Buttons)
        {
            if (button == null) continue;
            // Left and right step the levels; up and down move between rows.
            button.Navigation = new Navigation { Mode = NavigationMode.Vertical };
            button.GameObject.AddComponent<ObjectiveEntryStepper>().Entry = entry;
        }
    }

    /// <summary>
    /// Makes a display-only slider that fills the holder at the path. It takes no input or focus
    /// and its handle is hidden. A missing holder gives null without a log entry.
    /// </summary>
    private static Slider? Bar(GameObject root, string path)
    {
        if (root.Transform.Find(path)?.GameObject.GetComponent<RectTransform>() is not { } holder) return null;
        var slider = UIBuild.Slider(holder.Transform, "Slider", holder.Size);
        slider.GetComponent<RectTransform>()!.Stretch();
        slider.Interactable = false;
        slider.Navigation = new Navigation { Mode = NavigationMode.None };
        slider.Transform.Find("Handle Slide Area")?.GameObject.SetActive(false);
        if (slider.Transform.Find("Fill Area/Fill")?.GameObject.GetComponent<Image>() is { } fill) fill.Color = new Color(0.96f, 0.77f, 0.09f);
        return slider;
    }

    private static void WireRow(ObjectiveEntry row, ObjectivesPopup popup)
    {
        // Follows the order of s_buttons. The daily and long-term pairs share handlers, so indexes
        // 0 and 2 both go and indexes 1 and 3 both claim; 4 and 5 are the arrows.
        Action[] actions = [row.GoPressed, row.ClaimPressed, row.GoPressed, row.ClaimPressed, row.LeftArrowPressed, row.RightArrowPressed];
        for (int i = 0; i < actions.Length && i < row.Buttons.Length; i++)
            row.Buttons[i]?.OnClick.AddListener(actions[i]);
        // The copy's steppers point at the copy's row.
        foreach (var stepper in row.GetComponentsInChildren<ObjectiveEntryStepper>(includeInactive: true)) stepper.Entry = row;
        // A focused row's buttons are kept in view.
        if (popup.ScrollView?.GetComponent<ScrollRectEnsureVisible>() is { } scroller)
            foreach (var button in row.Buttons)
                if (button != null) button.GameObject.AddComponent<ScrollOnSelect>().Scroller = scroller;
    }

    private sealed class ScrollOnSelect : Component, ISelectHandler
    {
        public ScrollRectEnsureVisible? Scroller;

        public void OnSelect(BaseEventData eventData)
        {
            // The row's buttons are its direct children, so a button's parent is the row to bring
            // into view.
            if (Scroller != null && GameObject.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } row) Scroller.CenterOnItem(row, abortIfNonScrolling: true);
        }
    }

    // ---- the scene ----

    public static void RegisterScenes(Func<MenuNavigation?> buildHubScene)
    {
        SceneManager.RegisterScene(kSceneName, _ =>
        {
            // The economy controller is made before the hub scene is built, and only when none
            // exists yet.
            if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
            if (buildHubScene() is not { } nav) return;
            // Window runs may script presses (the long-term tab, a claim) before their picture.
            InputScript.StartFromEnvironment();
            var opener = nav.GameObject.AddComponent<HubScreens.PopupSceneOpener>();
            opener.Fill = _ =>
            {
                // Looked up when the opener asks, not at registration, so it finds the popup that
                // Wire placed for this hub. If the popup, its controller or the manager is
                // missing, nothing is filled and null is returned.
                if (Current is not { } popup || popup.ObjectiveController is not { } controller || ObjectiveManager.Instance is not { } manager) return null;
                FillFixture(manager, controller, ObjectiveManager.UtcNow());
                return popup.GameObject;
            };
        });
    }

    /// <summary>
    /// Objectives in every state: today a claimable, two under way (one with a go button), one collected and the meta
    /// goal; the long-term pool with a claimable level, a collected one and some progress. The day ends in five hours.
    /// </summary>
    public static void FillFixture(ObjectiveManager manager, ObjectiveController controller, DateTime now)
    {
        var data = manager.Data;
        // Emptied first, so the fixture replaces the existing objectives and a second call does
        // not pile up more.
        foreach (var list in data.Lists) list.Clear();
        var pools = controller.DailyPool.Concat(controller.RandomDaily.SelectMany(s => s.Pool1.Concat(s.Pool2).Concat(s.Pool3))).ToList();
        // DistinctBy keeps the first definition of each target type, so the fixed daily pool wins
        // over the random ones. Fewer than five types give a shorter list.
        foreach (var definition in pools.DistinctBy(d => d.TargetType).Take(5)) data.Daily.Add(new Objective(definition));
        foreach (var definition in controller.MetaPool) data.Meta.Add(new Objective(definition));
        foreach (var definition in controller.LongTermPool) data.LongTerm.Add(new Objective(definition));
        // Ignores a missing objective, so short pools do no harm. Progress is capped at the
        // target: int.MaxValue with a target of 3 becomes 3, which is how the calls below ask for
        // full progress.
        void Set(Objective? objective, int progress, Objective.ObjectiveStatus status)
        {
            if (objective == null) return;
            objective.Progress = Math.Min(progress, objective.Target);
            objective.Status = status;
        }
        Set(data.Daily.ElementAtOrDefault(0), int.MaxValue, Objective.ObjectiveStatus.Completed);
        Set(data.Daily.ElementAtOrDefault(1), 1, Objective.ObjectiveStatus.InProgress);
        Set(data.Daily.ElementAtOrDefault(2), int.MaxValue, Objective.ObjectiveStatus.Collected);
        Set(data.Meta.ElementAtOrDefault(0), 2, Objective.ObjectiveStatus.InProgress);
        var groups = data.LongTerm.GroupBy(o => o.GroupId).Select(g => g.OrderBy(o => o.Level).ToList()).ToList();
        // Needs two levels, the lower one collected and the next one claimable; a first group with
        // a single level is left as it was created.
        if (groups.ElementAtOrDefault(0) is { Count: > 1 } first)
        {
            Set(first[0], int.MaxValue, Objective.ObjectiveStatus.Collected);
            Set(first[1], int.MaxValue, Objective.ObjectiveStatus.Completed);
        }
        // One step short of the target, so a target of 10 gives a progress of 9.
        if (groups.ElementAtOrDefault(1) is { Count: > 0 } second) Set(second[0], second[0].Target - 1, Objective.ObjectiveStatus.InProgress);
        long expiry = ObjectiveManager.SecondsSince2001(now.AddHours(5));
        // Only today's lists get an expiry here; the long-term list is left without one.
        foreach (var list in new[] { data.Daily, data.Meta })
        {
            list.CreatedTimeStamp = ObjectiveManager.SecondsSince2001(now);
            list.ExpiryTime = expiry;
            list.Expired = false;
        }
        // Comes last so that it covers all the objectives added above.
        manager.SetManagerOnAll();
    }

    // ---- helpers ----

    private static GameObject? Child(GameObject root, string path) => root.Transform.Find(path)?.GameObject;

    /// <summary>
    /// Unlike Child, this logs a missing object or component. It still returns null, so the caller
    /// goes on with that field unset.
    /// </summary>
    private static T? Find<T>(GameObject root, string path) where T : Component
    {
        var found = root.Transform.Find(path)?.GameObject.GetComponent<T>();
        if (found == null) Log.Error($"ObjectivesPopup: {root.Name} has no {typeof(T).Name} at {path}.");
        return found;
    }
}
