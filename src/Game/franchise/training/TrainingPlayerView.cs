/*
 * Draws a card's trainable attributes as rows and turns bought points into attribute levels. Awake
 * finds the rows, SetPlayer fills them through ShowTraining, and a train click opens a points
 * popup or shows the limit popup that stands in the way. The points popup reports a purchase to
 * TrainingPointsClicked, which lets BankPoints change the card, awards any refund, saves the deck
 * and redraws. The selected row index ties these steps together: it is set when a popup opens and
 * returns to -1 when HidePopup destroys it, and points that arrive with no row selected are
 * ignored.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// A card view with a training row per attribute: how many points the next level still needs, and a train button
/// that opens the points popup beside the row. Banked points raise the attribute a level at a time, up to the card's
/// potential and its rarity's limit; the two limit popups explain those.
/// </summary>
public class TrainingPlayerView : PlayerCardView
{
    /// <summary>One attribute's row.</summary>
    public sealed class TrainingDetails
    {
        public RugbyConstants.AttributeIndex PlayerAttribute;
        public Text? PointsValue;
        public Image? PointsFill;
        public Button? TrainButton;
        public GameObject? PopupContainer;
        /// <summary>
        /// True makes the popup open upwards: TrainButtonClicked then flips its position, and the
        /// popup shows its down arrow instead of its up arrow.
        /// </summary>
        public bool IsAbove;

        public int CurrentValue { get; private set; }
        public int TotalCost { get; private set; }
        /// <summary>
        /// Doubles as the price: the points popup charges this many units and banks the same number
        /// of points, so one purchase completes exactly one level.
        /// </summary>
        public int RemainingCost { get; private set; }

        /// <summary>
        /// Takes the attribute and its banked points and derives the rest. With 50 points required
        /// and 30 banked, the text reads 20 and the bar is filled to 20 / 50 = 0.4.
        /// </summary>
        public void SetValue(TrainingPlayerView? parent, int currentAttribute, int currentTraining)
        {
            int required = PlayerCard.GetTrainingPointsRequired(currentAttribute);
            int remaining = required - currentTraining;
            string shown = remaining.ToString(CultureInfo.InvariantCulture);
            // At the maximum there is no next level, so the costs become 0 and the text blank; the
            // zero requirement also has to be caught before the division for the bar.
            if (currentAttribute >= PlayerCard.kMaximumAttribute)
            {
                remaining = 0;
                required = 0;
                shown = "";
            }
            if (PointsValue.IsAlive()) PointsValue!.Value = shown;
            // The bar empties as points are banked.
            if (PointsFill.IsAlive()) PointsFill!.FillAmount = required == 0 ? 0f : remaining / (float)required;
            CurrentValue = currentAttribute;
            TotalCost = required;
            RemainingCost = remaining;
        }
    }

    /// <summary>What banking points did to one attribute.</summary>
    public readonly record struct BankResult(int Value, int Banked, int Refund, bool Levelled, bool Capped);

    /// <summary>
    /// Rebuilt by Awake from the child objects. A position in this list is the index that the train
    /// buttons pass and that _selectedIndex holds; it is not the attribute's enum value.
    /// </summary>
    public List<TrainingDetails> TrainingRows = [];
    public GameObject? PointsPopupTemplate;
    public Button? CloseFlyoutButton;
    public TrainingMaxPotentialPopup? MaxPotentialPopup;
    public TrainingQualityLimitPopup? QualityLimitPopup;
    public GameObject? CannotAffordPopup;
    public MenuNavigation? MenuNavigation;

    private TrainingPointsPopup? _pointsPopup;
    /// <summary>
    /// Row whose points popup is open, or -1 for none.
    /// </summary>
    private int _selectedIndex = -1;

    public int SelectedIndex => _selectedIndex;
    /// <summary>
    /// Gives null once the popup object has been destroyed, even while the field still refers to
    /// it.
    /// </summary>
    public TrainingPointsPopup? PointsPopup => _pointsPopup.IsAlive() ? _pointsPopup : null;
    public bool HasCannotAffordPopup => CannotAffordPopup != null;
    /// <summary>
    /// A navigation assigned to this view wins over the shared instance; both may be missing, so
    /// callers check for null.
    /// </summary>
    private MenuNavigation? Navigation => MenuNavigation ?? MenuNavigation.Instance;

    /// <summary>
    /// Joined to the enum member's name, so renaming a member or a child object makes Awake skip
    /// that row without an error.
    /// </summary>
    public const string kRowPrefix = "Row_";

    // A copy of the view keeps its template's rows: each copy finds its own by name ("Row_Speed" and so on).
    protected override void Awake()
    {
        base.Awake();
        TrainingRows = [];
        foreach (var attribute in Enum.GetValues<RugbyConstants.AttributeIndex>())
        {
            if (Transform.Find(kRowPrefix + attribute) is not { } row) continue;
            // Declared inside the loop so that each button's handler captures its own number. It
            // counts the rows found so far: if the second attribute has no row, the third one gets
            // index 1.
            int index = TrainingRows.Count;
            var details = new TrainingDetails
            {
                PlayerAttribute = attribute,
                PointsValue = row.Find("Points")?.GameObject.GetComponent<Text>(),
                PointsFill = row.Find("Track/Fill")?.GameObject.GetComponent<Image>(),
                TrainButton = row.Find("Train")?.GameObject.GetComponent<Button>(),
                PopupContainer = row.Find("PopupContainer")?.GameObject,
                // The lower rows open their popup upwards.
                IsAbove = index >= 4,
            };
            // The fill amount set in SetValue only shows on an image of the filled type, here
            // growing along its width.
            if (details.PointsFill != null)
            {
                details.PointsFill.Type = ImageType.Filled;
                details.PointsFill.FillMethod = FillMethod.Horizontal;
            }
            details.TrainButton?.OnClick.AddListener(() => TrainButtonClicked(index));
            TrainingRows.Add(details);
        }
    }

    public override void SetPlayer(PlayerCard? card, InitialFacing facing, bool forceCacheThumbnail)
    {
        if (card == null) return;
        // Compared by reference, so a clone of the shown card closes the popup while setting the
        // same card again keeps it open. The test must come before the base call takes over the
        // new card.
        if (!ReferenceEquals(card, Card)) HidePopup();
        base.SetPlayer(card, facing, forceCacheThumbnail);
        ShowTraining(card);
    }

    /// <summary>
    /// Training belongs to the franchise deck; with another active deck the rows still show their
    /// values but the train buttons are hidden.
    /// </summary>
    public static bool IsTrainingEnabled() => Deck.GetActiveDeck() is Franchise;

    public void ShowTraining(PlayerCard card)
    {
        bool enabled = IsTrainingEnabled();
        foreach (var row in TrainingRows)
        {
            int attribute = (int)row.PlayerAttribute;
            if (attribute is < 0 or > 6) continue;
            int value = GetAttribute(card, attribute);
            row.SetValue(this, value, GetTraining(card, attribute));
            if (row.TrainButton.IsAlive())
            {
                // An attribute at the maximum keeps its button visible but it can't be pressed.
                row.TrainButton!.Interactable = value < PlayerCard.kMaximumAttribute;
                row.TrainButton.GameObject.SetActive(enabled);
            }
        }
    }

    protected override void OnDisable() => HidePopup();

    public void CloseFlyoutPressed() => HidePopup();

    /// <summary>
    /// Returns true only when a live popup was closed. The flyout close button is switched off in
    /// either case.
    /// </summary>
    public bool HidePopup()
    {
        if (CloseFlyoutButton.IsAlive() && CloseFlyoutButton!.GameObject.ActiveSelf) CloseFlyoutButton.GameObject.SetActive(false);
        if (!_pointsPopup.IsAlive())
        {
            _pointsPopup = null;
            return false;
        }
        EngineObject.Destroy(_pointsPopup!.GameObject);
        _pointsPopup = null;
        _selectedIndex = -1;
        return true;
    }

    public void TrainButtonClicked(int index)
    {
        // Read before HidePopup resets it, because the comparison further down needs it to tell a
        // second click on the open row, which only closes the popup.
        int open = _selectedIndex;
        // The limits are checked only when both limit popups exist and another row than the open
        // one was clicked. Potential is tested first, so a card at both limits shows the potential
        // popup.
        if (Card is { } card && MaxPotentialPopup != null && QualityLimitPopup != null && index != open)
        {
            if (card.HasReachedPotential())
            {
                MaxPotentialPopup.SetPlayer(card);
                ShowMenuContextualPopup(MaxPotentialPopup.GameObject);
                return;
            }
            if (card.HasReachedThreshold(ManagerPackSettings()))
            {
                QualityLimitPopup.SetPlayer(card);
                ShowMenuContextualPopup(QualityLimitPopup.GameObject);
                return;
            }
        }
        HidePopup();
        if (index == open || index < 0 || index >= TrainingRows.Count) return;
        var row = TrainingRows[index];
        if (PointsPopupTemplate == null) return;
        var parent = row.PopupContainer != null ? row.PopupContainer.Transform : Transform;
        var copy = EngineObject.Instantiate(PointsPopupTemplate, parent);
        copy.Name = PointsPopupTemplate.Name;
        copy.SetActive(true);
        _pointsPopup = copy.GetComponent<TrainingPointsPopup>();
        // The selection is set only after this check, so a template without the component leaves
        // no row selected by this click.
        if (_pointsPopup == null)
        {
            Log.Error("TrainingPlayerView: the points popup template has no TrainingPointsPopup.");
            EngineObject.Destroy(copy);
            return;
        }
        _selectedIndex = index;
        // Mirrors the offset for a popup that opens upwards: with a height of 200 and a Y of 30
        // the new Y is 170.
        if (row.IsAbove && copy.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, rect.Size.Y - rect.AnchoredPosition.Y);
        _pointsPopup.SetUpPopup(this, TrainingBalance(), row);
        if (CloseFlyoutButton.IsAlive()) CloseFlyoutButton!.GameObject.SetActive(true);
    }

    /// <summary>
    /// The balance is clamped to the int range before the cast, so a huge one reads as int.MaxValue
    /// instead of wrapping round. Without an economy controller or training currency it is 0.
    /// </summary>
    private static int TrainingBalance() =>
        EconomyController.Instance?.GetTrainingCurrency() is { } currency ? (int)Math.Min(int.MaxValue, currency.DisplayBalance) : 0;

    private static EconomyPackSettings? ManagerPackSettings() => FranchiseTeamManager.Instance?.GetEconomyPackSettings();

    public void ShowCannotAffordPopup()
    {
        if (CannotAffordPopup == null || Navigation == null) return;
        // Tells the popup which currency was short; set before the popup is shown.
        if (CannotAffordPopup.GetComponent<CannotAffordPurchasePopup>() is { } cannot) cannot.TakenCurrency = EconomyController.Instance?.GetTrainingCurrency();
        ShowMenuContextualPopup(CannotAffordPopup);
    }

    /// <summary>Over another popup (the player popup) back returns to it; otherwise a popup of its own.</summary>
    public void ShowMenuContextualPopup(GameObject popup)
    {
        var nav = Navigation;
        if (nav == null) return;
        if (GameObject.FindWithTag(nav.PopupTag) != null) nav.PopupNavigateForward(popup);
        else nav.PopupShow(popup);
    }

    /// <summary>
    /// Banks points on the selected row. The points popup passes false for deductCurrency because
    /// its purchase has already taken the currency; true makes this method charge the amount
    /// itself. A refund is awarded in both cases, and before the deck is saved.
    /// </summary>
    public void TrainingPointsClicked(int amount, bool deductCurrency)
    {
        if (Card is not { } card || _selectedIndex < 0 || _selectedIndex >= TrainingRows.Count) return;
        var row = TrainingRows[_selectedIndex];
        if (deductCurrency) EconomyController.Instance?.GetTrainingCurrency()?.DeductCurrency(amount);
        var result = BankPoints(card, (int)row.PlayerAttribute, amount, ManagerPackSettings());
        if (result.Refund > 0) EconomyController.Instance?.GetTrainingCurrency()?.AwardCurrency(result.Refund, false);
        if (result.Levelled)
        {
            (Deck.GetActiveDeck()?.Squad as FranchiseSquad)?.RecalculateAverages();
            // Saved after the squad averages are recalculated, so that they are worked out from
            // the raised attribute first.
            Deck.SaveActiveDeckAfterPurchase(Navigation);
            FranchiseTeamManager.Instance?.MenuNavigation?.RaiseSquadChanged();
            Refresh();
            if (result.Capped)
            {
                // Explains why training stopped. When only the attribute's own maximum was
                // reached, neither branch applies and the points popup simply closes.
                if (MaxPotentialPopup != null && QualityLimitPopup != null)
                {
                    if (card.HasReachedPotential())
                    {
                        MaxPotentialPopup.SetPlayer(card);
                        ShowMenuContextualPopup(MaxPotentialPopup.GameObject);
                    }
                    else if (card.HasReachedThreshold(ManagerPackSettings()))
                    {
                        QualityLimitPopup.SetPlayer(card);
                        ShowMenuContextualPopup(QualityLimitPopup.GameObject);
                    }
                }
                // Also clears the selection, so the popup update at the end of the method is
                // skipped.
                HidePopup();
                ShowTraining(card);
            }
        }
        else
        {
            Deck.SaveActiveDeckAfterPurchase(Navigation);
            // No level was gained, so only this row's remaining points and bar need redrawing.
            row.SetValue(this, result.Value, result.Banked);
        }
        // The popup is still open, so it is priced again for the points now missing and checked
        // against the new balance.
        if (_selectedIndex >= 0 && _pointsPopup.IsAlive()) _pointsPopup!.SetUpPopup(this, TrainingBalance(), TrainingRows[_selectedIndex]);
    }

    /// <summary>
    /// Banks points on one attribute: every full level's worth raises it by one. At the card's potential, its rarity's
    /// limit or 100 the rest is handed back as a refund and the bank emptied.
    /// </summary>
    public static BankResult BankPoints(PlayerCard card, int attribute, int amount, EconomyPackSettings? packSettings)
    {
        // An index outside the seven attributes leaves the card untouched and gives an empty
        // result.
        if (attribute is < 0 or > 6) return new BankResult(0, 0, 0, false, false);
        int a = GetAttribute(card, attribute);
        int b = GetTraining(card, attribute) + amount;
        int refund = 0;
        bool levelled = false, capped = false;
        // Each pass pays for one level at that level's own price. If level 60 costs 50 and 61
        // costs 60, a bank of 30 plus 100 new points makes 130: 80 remain at 61, then 20 at 62,
        // which stay banked if 62 costs more. Had 61 been the limit, the 80 would be refunded.
        while (b >= PlayerCard.GetTrainingPointsRequired(a))
        {
            b -= PlayerCard.GetTrainingPointsRequired(a);
            a++;
            SetAttribute(card, attribute, a);
            levelled = true;
            // Asked after SetAttribute because the first two checks read the card itself, and
            // repeated at each level so that a large amount can't run past a limit.
            if (card.HasReachedPotential() || card.HasReachedThreshold(packSettings) || a >= PlayerCard.kMaximumAttribute)
            {
                refund = b;
                b = 0;
                capped = true;
                break;
            }
        }
        // Runs on both ways out of the loop, storing the part-paid level or the 0 left by a cap.
        SetTraining(card, attribute, b);
        return new BankResult(a, b, refund, levelled, capped);
    }

    /// <summary>
    /// Covers the same seven attributes as SetAttribute, GetTraining and SetTraining; an attribute
    /// added to one has to be added to all four, and the 0 to 6 range checks widened.
    /// </summary>
    public static int GetAttribute(PlayerCard card, int attribute) => (RugbyConstants.AttributeIndex)attribute switch
    {
        RugbyConstants.AttributeIndex.TackleSkill => card.TackleSkill,
        RugbyConstants.AttributeIndex.Speed => card.Speed,
        RugbyConstants.AttributeIndex.Stamina => card.Stamina,
        RugbyConstants.AttributeIndex.Technique => card.Technique,
        RugbyConstants.AttributeIndex.Kicking => card.Kicking,
        RugbyConstants.AttributeIndex.Power => card.Power,
        RugbyConstants.AttributeIndex.Mental => card.Mental,
        _ => 0,
    };

    private static void SetAttribute(PlayerCard card, int attribute, int value)
    {
        switch ((RugbyConstants.AttributeIndex)attribute)
        {
            case RugbyConstants.AttributeIndex.TackleSkill: card.TackleSkill = value; break;
            case RugbyConstants.AttributeIndex.Speed: card.Speed = value; break;
            case RugbyConstants.AttributeIndex.Stamina: card.Stamina = value; break;
            case RugbyConstants.AttributeIndex.Technique: card.Technique = value; break;
            case RugbyConstants.AttributeIndex.Kicking: card.Kicking = value; break;
            case RugbyConstants.AttributeIndex.Power: card.Power = value; break;
            case RugbyConstants.AttributeIndex.Mental: card.Mental = value; break;
        }
    }

    public static int GetTraining(PlayerCard card, int attribute)
    {
        // Reading creates an empty record on a card that has none, so even drawing the rows can
        // change the card.
        var t = card.Training ??= new PlayerCard.TrainingPoints();
        return (RugbyConstants.AttributeIndex)attribute switch
        {
            RugbyConstants.AttributeIndex.TackleSkill => t.TackleSkill,
            RugbyConstants.AttributeIndex.Speed => t.Speed,
            RugbyConstants.AttributeIndex.Stamina => t.Stamina,
            RugbyConstants.AttributeIndex.Technique => t.Technique,
            RugbyConstants.AttributeIndex.Kicking => t.Kicking,
            RugbyConstants.AttributeIndex.Power => t.Power,
            RugbyConstants.AttributeIndex.Mental => t.Mental,
            _ => 0,
        };
    }

    private static void SetTraining(PlayerCard card, int attribute, int value)
    {
        var t = card.Training ??= new PlayerCard.TrainingPoints();
        switch ((RugbyConstants.AttributeIndex)attribute)
        {
            case RugbyConstants.AttributeIndex.TackleSkill: t.TackleSkill = value; break;
            case RugbyConstants.AttributeIndex.Speed: t.Speed = value; break;
            case RugbyConstants.AttributeIndex.Stamina: t.Stamina = value; break;
            case RugbyConstants.AttributeIndex.Technique: t.Technique = value; break;
            case RugbyConstants.AttributeIndex.Kicking: t.Kicking = value; break;
            case RugbyConstants.AttributeIndex.Power: t.Power = value; break;
            case RugbyConstants.AttributeIndex.Mental: t.Mental = value; break;
        }
    }
}
