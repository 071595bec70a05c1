/*
 * Draws one row of the objectives popup and carries out its button presses. SetDailyObjective or
 * SetLongTermObjectives comes first: it stores the popup, the mode and the group, then hands the
 * objective to show to RefreshObjective. That method redraws icon, text, progress, reward and
 * buttons, and the arrows call it again with a neighbour from the group. Styles, icons and claim
 * popups are reached through the popup's controller; without one the row still draws, but with no
 * icon and no go button. ObjectiveEntryStepper turns left and right move events into the same
 * arrow presses.
 */
using System.Globalization;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// One row of the objectives popup: a daily objective, or a long-term group whose levels the arrows (and left and
/// right on keys and pad) step through. Shows the kind's icon and description, progress, reward and the one button
/// that fits: claim when completed, go when in progress and the kind has somewhere to go.
/// </summary>
public sealed class ObjectiveEntry : Component
{
    public const string kProgressTerm = "Objectives/Progress";
    public const string kLevelProgressTerm = "Objectives/LevelProgress";
    public const string kTierNameTerm = "Standings/Tier{0}Name";
    /// <summary>
    /// Indexes into Buttons, so the array must be filled in this order. An index past the array's
    /// end is skipped by ShowButton and reported as not shown by IsButtonShown.
    /// </summary>
    public const int kDailyGo = 0, kDailyClaim = 1, kLongTermGo = 2, kLongTermClaim = 3, kLeftArrow = 4, kRightArrow = 5;
    /// <summary>Reward texts: the pack first, then one per currency kind from Cash to Strategy.</summary>
    public const int kPackReward = 0;

    /// <summary>
    /// Each of these screen references may be null: the drawing methods test them before use, so a
    /// layout can leave elements out.
    /// </summary>
    public Image? Icon;
    public Text? Desc;
    public GameObject? DailyProgressContainer;
    public Text? DailyTierText;
    public Text? DailyProgressText;
    public Slider? DailyProgressSlider;
    public GameObject? LongTermProgressContainer;
    public Text? LongTermTierText;
    public Text? LongTermProgressText;
    public Slider? LongTermProgressSlider;
    public GameObject? CompletedObject;
    public GameObject? DailyExpiredObject;
    public GameObject? LongTermExpiredObject;
    public Image? PackRewardImage;
    /// <summary>Each text sits in its own reward element, which is shown or hidden with it.</summary>
    public Text?[] RewardsText = [];
    public Button?[] Buttons = [];

    private ObjectivesPopup? _popup;
    private Objective? _objective;
    private bool _daily;
    /// <summary>
    /// Empty on a daily row, which makes Position -1 and keeps the arrows hidden. On a long-term
    /// row it is the caller's own list, not a copy, so later changes to that list show here too.
    /// </summary>
    private List<Objective> _group = [];
    private MenuNavigation? _menuNavigation;
    private TournamentRunner? _tournamentRunner;

    public bool IsDaily => _daily;
    public IReadOnlyList<Objective> Group => _group;
    /// <summary>The shown objective's place in its group: the levels are numbered by it, whatever their first value.</summary>
    public int Position => _objective == null ? -1 : _group.IndexOf(_objective);

    private ObjectiveController? Controller => _popup?.ObjectiveController;

    public Objective? GetObjective() => _objective;

    public void SetDailyObjective(Objective objective, ObjectivesPopup? popup)
    {
        // Must run before RefreshObjective, which gets the style and icons through the popup
        // stored here.
        Take(popup);
        _daily = true;
        _group = [];
        _objective = objective;
        RefreshObjective(objective);
    }

    public void SetLongTermObjectives(List<Objective> group, ObjectivesPopup? popup)
    {
        Take(popup);
        _daily = false;
        _group = group;
        // Null when the group is empty; the row is then not redrawn.
        _objective = ShownOf(group);
        if (_objective != null) RefreshObjective(_objective);
    }

    /// <summary>The group's first completed objective, else its first in progress, else its first.</summary>
    public static Objective? ShownOf(IReadOnlyList<Objective> group) =>
        group.FirstOrDefault(o => o.Status == Objective.ObjectiveStatus.Completed)
        ?? group.FirstOrDefault(o => o.Status == Objective.ObjectiveStatus.InProgress)
        ?? group.FirstOrDefault();

    private void Take(ObjectivesPopup? popup)
    {
        _popup = popup;
        // Navigation falls back to the global instance when there is no controller. The tournament
        // runner has no fallback: while it is null, GoPressed leaves the active championship as it
        // is.
        _menuNavigation = Controller?.MenuNavigation ?? MenuNavigation.Instance;
        _tournamentRunner = Controller?.TournamentRunner;
    }

    public void RefreshObjective(Objective objective)
    {
        // Stored before anything is drawn, because Position and the Set methods below read the
        // field, not the parameter.
        _objective = objective;
        var style = Controller?.GetStyle(objective.TargetType);
        SetIcon(style);
        // Null makes Describe number a daily objective by its Level, as Position means nothing
        // without a group.
        if (Desc != null) Desc.Value = Describe(objective, style, _daily ? null : Position);
        if (_daily) SetDailyProgress();
        else SetLongTermProgress();
        SetReward();
        SetButtons(style);
    }

    private void SetIcon(ObjectiveTypeStyle? style)
    {
        if (Icon == null) return;
        var icons = Controller?.ObjectiveIcons;
        // A missing style, a missing icon list or an icon value past the list's end all give null,
        // which the colour below turns into a fully transparent image.
        var sprite = style != null && icons != null && (int)style.Icon < icons.Count ? icons[(int)style.Icon] : null;
        Icon.Sprite = sprite;
        Icon.Color = sprite != null ? Color.White : new Color(0, 0, 0, 0);
    }

    /// <summary>
    /// The kind's description with the objective's numbers in; "Error" and the kind's name when the term has no text.
    /// A long-term row numbers its levels by the place in the group (<paramref name="position"/>), a daily one by its
    /// level.
    /// </summary>
    public static string Describe(Objective objective, ObjectiveTypeStyle? style, int? position = null)
    {
        string term = style?.I2Term ?? "";
        // This kind has one term per card rarity: the rarity's enum name, taken from CompareValue,
        // is added to the end of the style's term.
        if (objective.TargetType == Objective.ObjectiveType.LineComposition)
            term = string.Format(CultureInfo.InvariantCulture, "{0}{1}", term, (Card.Rarity)objective.CompareValue);
        string text = term.Length > 0 ? Localization.GetOrEmpty(term) : "";
        if (text.Length == 0) return string.Format(CultureInfo.InvariantCulture, "Error {0}", objective.TargetType);
        text = text.Replace("{obj_num}", objective.Target.GetLocalisedString())
            .Replace("{obj_cmp}", objective.CompareValue.ToString(CultureInfo.CurrentCulture))
            .Replace("{obj_cmpf}", objective.CompareValueFloat.ToString("0.0", CultureInfo.CurrentCulture));
        // Counts from zero on either path; the switch below turns it into what the player reads.
        int level = position ?? objective.Level;
        // For level 0, Champions looks up the name under "Standings/Tier1Name", UpgradeArena shows
        // 2 and the other kinds show 1.
        string shown = objective.TargetType switch
        {
            Objective.ObjectiveType.Champions => Localization.GetOrEmpty(string.Format(CultureInfo.InvariantCulture, kTierNameTerm, level + 1)),
            Objective.ObjectiveType.UpgradeArena => (level + 2).ToString(CultureInfo.CurrentCulture),
            _ => (level + 1).ToString(CultureInfo.CurrentCulture),
        };
        return text.Replace("{obj_lv}", shown);
    }

    private void SetDailyProgress()
    {
        DailyProgressContainer?.SetActive(true);
        LongTermProgressContainer?.SetActive(false);
        if (_objective == null) return;
        if (DailyTierText != null) DailyTierText.Value = Localization.GetOrEmpty(kProgressTerm);
        SetProgress(DailyProgressText, DailyProgressSlider, _objective);
    }

    private void SetLongTermProgress()
    {
        LongTermProgressContainer?.SetActive(true);
        DailyProgressContainer?.SetActive(false);
        if (_objective == null) return;
        if (LongTermTierText != null)
        {
            // A group of one has no levels to count, so its text is hidden.
            LongTermTierText.GameObject.SetActive(_group.Count > 1);
            // With the third of five levels shown, Position is 2 and the placeholders become 3 and
            // 5. If the term has no text, the label keeps its earlier value.
            string text = Localization.GetOrEmpty(kLevelProgressTerm);
            if (text.Length > 0)
                LongTermTierText.Value = text.Replace("{obj_lv}", (Position + 1).ToString(CultureInfo.CurrentCulture))
                    .Replace("{obj_lvmax}", _group.Count.ToString(CultureInfo.CurrentCulture));
        }
        SetProgress(LongTermProgressText, LongTermProgressSlider, _objective);
    }

    private static void SetProgress(Text? text, Slider? slider, Objective objective)
    {
        // The text takes the progress as it is while the slider is clamped: 12 of 10 reads as 12
        // over 10, with the slider at 1.
        if (text != null) text.Value = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", objective.Progress.GetLocalisedString(), objective.Target.GetLocalisedString());
        // 3 of 4 gives 0.75. A target of zero or less gives 0 instead of a division by zero.
        if (slider != null) slider.Value = objective.Target > 0 ? Math.Clamp((float)objective.Progress / objective.Target, 0f, 1f) : 0f;
    }

    private void SetReward()
    {
        // The row is reused as the arrows step, so the last objective's reward is hidden before at
        // most one element is shown again.
        foreach (var text in RewardsText) Element(text)?.SetActive(false);
        if (_objective?.Reward is not { } reward) return;
        if (reward.Type == ObjectiveReward.RewardType.Pack)
        {
            var pack = Reward(kPackReward);
            Element(pack)?.SetActive(true);
            if (pack != null) pack.Value = "x1";
            var sprites = Controller?.PackRewardSprites;
            // A pack type without a sprite leaves the image as it was; the "x1" element is shown
            // all the same.
            if (PackRewardImage != null && sprites != null && (int)reward.PackType < sprites.Count && sprites[(int)reward.PackType] is { } sprite)
            {
                PackRewardImage.Sprite = sprite;
                PackRewardImage.Color = Color.White;
            }
            return;
        }
        // Index 0 belongs to the pack, so currencies are shifted by one: the currency with value 0
        // uses text 1.
        var amount = Reward(1 + (int)reward.Currency);
        Element(amount)?.SetActive(true);
        if (amount != null) amount.Value = reward.CurrencyAmount.GetLocalisedString();
    }

    /// <summary>
    /// Gives null outside the array, and SetReward then shows no amount for that reward.
    /// </summary>
    private Text? Reward(int index) => index >= 0 && index < RewardsText.Length ? RewardsText[index] : null;

    // A reward text's element is its parent: the icon and the amount together.
    private static GameObject? Element(Text? text) => text?.Transform.Parent?.GameObject;

    private void SetButtons(ObjectiveTypeStyle? style)
    {
        // Starts from all hidden, so only the buttons chosen below remain. ClaimPressed relies on
        // this when it calls the method again after collecting.
        foreach (var button in Buttons) button?.GameObject.SetActive(false);
        if (_objective == null) return;
        var status = _objective.Status;
        // Shown once the reward has been collected; a completed objective still waiting to be
        // claimed gets the claim button instead.
        CompletedObject?.SetActive(status == Objective.ObjectiveStatus.Collected);
        DailyExpiredObject?.SetActive(status == Objective.ObjectiveStatus.Expired);
        LongTermExpiredObject?.SetActive(status == Objective.ObjectiveStatus.Expired);
        // One claim button, the row's own: the two share their place in the row.
        if (status == Objective.ObjectiveStatus.Completed) ShowButton(_daily ? kDailyClaim : kLongTermClaim);
        // Needs a style that names a menu or a popup, as HasGoButton tests; otherwise an objective
        // in progress has no button to act on it.
        if (status == Objective.ObjectiveStatus.InProgress && style is { HasGoButton: true }) ShowButton(_daily ? kDailyGo : kLongTermGo);
        // The same condition guards Step, so the arrows appear just where they have a level to go
        // to.
        if (!_daily && _group.Count > 1)
        {
            ShowButton(kLeftArrow);
            ShowButton(kRightArrow);
        }
    }

    private void ShowButton(int index)
    {
        if (index < Buttons.Length) Buttons[index]?.GameObject.SetActive(true);
    }

    public bool IsButtonShown(int index) => index < Buttons.Length && Buttons[index] is { } b && b.GameObject.ActiveSelf;

    // ---- buttons ----

    public void ClaimPressed()
    {
        if (_objective == null) return;
        Metrics.ObjectiveAction(Metrics.ObjectiveActionType.Claim, _objective.Id, false);
        _objective.Collect(Controller?.PackOpeningScript, Controller?.CurrencyReceivedPopup);
        // Collecting can change the status, so the buttons and status marks are redrawn; progress
        // and reward texts are left alone.
        SetButtons(Controller?.GetStyle(_objective.TargetType));
    }

    public void GoPressed()
    {
        if (_objective == null) return;
        var nav = _menuNavigation ?? MenuNavigation.Instance;
        // Runs before the checks below, so a press that stops early has still closed the popups.
        nav?.PopupHideAll();
        var style = Controller?.GetStyle(_objective.TargetType);
        if (style == null) return;
        // Null unless the target menu carries the squad screen; the tournament advance and the
        // page choice below depend on it.
        var squad = style.GoMenu?.GetComponent<TeamManagement>();
        // With a locked pack already in a slot, the press ends here, having only closed the
        // popups.
        if (_objective.TargetType == Objective.ObjectiveType.StartUnlockPack && RewardPackSlotsManager.HasLockedPack()) return;
        if (_tournamentRunner is { } runner && ChampionshipManager.Instance is { } championships)
        {
            // Null, for game modes not listed here, keeps the current championship active.
            ChampionshipBase? mode = style.GoGameMode switch
            {
                HubButton.ChampionshipType.SixNations => runner.GetEnglishLeague(),
                HubButton.ChampionshipType.WorldCup => runner.GetAustralianLeague(),
                HubButton.ChampionshipType.Franchise => runner.GetLeague(),
                _ => null,
            };
            // Has to precede the stage check below, which asks the manager for the active
            // championship and may advance it.
            if (mode != null) championships.SetActiveChampionship(mode);
        }
        nav?.BeginFlow(style.FlowType);
        // Before a pre-match flow opens the squad screen, a championship standing at a non-match
        // stage is advanced.
        if (style.FlowType == MenuNavigation.FlowType.PreMatch && squad != null
            && ChampionshipManager.Instance is { } manager && manager.GetActiveChampionship() is { } active && active.IsNonMatchStage())
            manager.AdvanceTournament();
        // The hub is where the popup opened: going there only closes the popups.
        if (style.GoMenu != null && nav != null && nav.GetCurrentMenu() != style.GoMenu) nav.NavigateForward(style.GoMenu);
        style.GoActiveToggle?.Set(true, true);
        // Other values, such as the default -1, leave the squad screen on its current page.
        if (squad != null && style.GoPage is 0 or 1) squad.SetSelectedPage((TeamManagement.PlayerType)style.GoPage);
        if (style.GoPopup != null)
        {
            if (style.GoMenu == null) nav?.PopupHideAll();
            nav?.PopupShow(style.GoPopup);
        }
        // Left until last, after the menu and popup are open; it does nothing if the element has
        // no scroller among its parents.
        if (style.ScrollTo != null && style.ScrollTo.GetComponentInParent<ScrollRectEnsureVisible>() is { } scroller) scroller.CenterOnItem(style.ScrollTo);
    }

    public void LeftArrowPressed() => Step(-1);

    public void RightArrowPressed() => Step(1);

    /// <summary>The level before or after the one shown, round the group's ends.</summary>
    public static int StepPosition(int position, int count, int step) => count <= 0 ? -1 : ((position + step) % count + count) % count;

    private void Step(int step)
    {
        if (_daily || _group.Count < 2 || _objective == null) return;
        // Read before the refresh, which may hide the focused button; the check afterwards
        // compares this object's state with the new level.
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        // StepPosition wraps round: in a group of three, stepping back from 0 gives ((0 - 1) % 3 +
        // 3) % 3 = 2, and stepping on from 2 gives 0.
        RefreshObjective(_group[StepPosition(Position, _group.Count, step)]);
        // A focused button the new level hides hands the focus to the arrow of the step.
        if (selected != null && selected.Transform.IsChildOf(Transform) && !selected.ActiveInHierarchy
            && Buttons.ElementAtOrDefault(step < 0 ? kLeftArrow : kRightArrow) is { } arrow)
            EventSystem.Current?.SetSelectedGameObject(arrow.GameObject);
    }
}

/// <summary>Left and right on a long-term row's buttons step through the group's levels (keys and pad alike).</summary>
public sealed class ObjectiveEntryStepper : Component, IMoveHandler
{
    public ObjectiveEntry? Entry;

    public void OnMove(AxisEventData eventData)
    {
        // Leaves the event unused on a daily row or a group with a single level, where there is
        // nothing to step through.
        if (Entry == null || Entry.IsDaily || Entry.Group.Count < 2) return;
        if (eventData.MoveDir == MoveDirection.Left) Entry.LeftArrowPressed();
        else if (eventData.MoveDir == MoveDirection.Right) Entry.RightArrowPressed();
        else return;
        // Reached only after a left or right step; up and down return earlier with the event
        // unused.
        eventData.Use();
    }
}
