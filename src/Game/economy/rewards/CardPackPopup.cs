/*
 * Shows one pack, taken either from a reward slot or from a store entry, with its contents and the
 * single button panel that fits its state. The caller names the pack with SetPackSlot or
 * SetStorePack before the popup is enabled; OnEnable then picks the panel, fills the texts and
 * icons, and has two ContentsIcons draw the guaranteed cards and the chances. While shown, Update
 * feeds Tick, which redraws the countdown and changes the panel when an unlock ends. The button
 * handlers act through RewardPackSlotsManager, the economy or the store entry. Both ContentsIcons
 * and the popup share one dictionary of text parameters.
 */
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>A pack the store sells, as the pack popup shows it: the store's own entry answers for it.</summary>
public interface ICardPackStoreEntry
{
    /// <summary>
    /// The enum's name serves as the pack name for the title, sprite and contents, so it must be
    /// one those lookups know.
    /// </summary>
    PackType PackType { get; }
    Currency.CurrencyPair? Price { get; }
    /// <summary>The store's own purchase of the pack.</summary>
    void BuyPressed();
}

/// <summary>
/// What a pack may hold (its guaranteed cards and the odds of each kind) and the one action that fits it: start the
/// unlock of a locked slot, rush the running unlock, open a ready pack, rush another slot's unlock, or buy a store
/// pack. The unlock and the other slot follow the slots once a second while shown.
/// </summary>
public sealed class CardPackPopup : Component
{
    public const string kCardQualityParameter = "CARDQUALITY";

    /// <summary>One panel of pack contents: the twelve card kinds' icons, and the guaranteed count.</summary>
    public sealed class ContentsIcons : IInstantiateRemap
    {
        /// <summary>
        /// Indexed by the PackCard value, so the order matters: entry 0 is the common player, 5
        /// cash and 11 strategy. A short list or an empty entry is skipped when drawing.
        /// </summary>
        public List<GameObject?> PackCardIconPanel = [];
        /// <summary>
        /// Runs parallel to PackCardIconPanel. When left empty it is filled from the icons on first
        /// use; when it has entries they are kept as they are.
        /// </summary>
        public List<Text?> PackCardText = [];
        public GameObject? GuaranteedMinimumCardsPanel;
        public Text? GuaranteedMinimumCardsText;
        public string GuaranteedCards = "CardPackPopup/GuaranteedCards";
        public string GuaranteedBronzePlayers = "CardPackPopup/GuaranteedBronze";
        public string GuaranteedSilverPlayers = "CardPackPopup/GuaranteedSilver";
        public string GuaranteedGoldPlayers = "CardPackPopup/GuaranteedGold";
        public string GuaranteedLegendaryPlayers = "CardPackPopup/GuaranteedLegendary";
        public string GuaranteedCash = "CardPackPopup/GuaranteedCash";
        public string GuaranteedGoldenPucks = "CardPackPopup/GuaranteedPucks";
        /// <summary>
        /// Chooses what Refresh draws: guaranteed counts when true, percentage chances when false.
        /// </summary>
        public bool Guaranteed;

        private Dictionary<string, string> _parameters = [];

        /// <summary>
        /// Scene references go through remap so that the copy points at its own instance's objects;
        /// a result of another type becomes null. The parameters are not carried over, so the copy
        /// has an empty dictionary of its own until Initialise is called on it.
        /// </summary>
        public object CopyForInstance(Func<object?, object?> remap) => new ContentsIcons
        {
            PackCardIconPanel = PackCardIconPanel.Select(o => remap(o) as GameObject).ToList(),
            PackCardText = PackCardText.Select(t => remap(t) as Text).ToList(),
            GuaranteedMinimumCardsPanel = remap(GuaranteedMinimumCardsPanel) as GameObject,
            GuaranteedMinimumCardsText = remap(GuaranteedMinimumCardsText) as Text,
            GuaranteedCards = GuaranteedCards,
            GuaranteedBronzePlayers = GuaranteedBronzePlayers,
            GuaranteedSilverPlayers = GuaranteedSilverPlayers,
            GuaranteedGoldPlayers = GuaranteedGoldPlayers,
            GuaranteedLegendaryPlayers = GuaranteedLegendaryPlayers,
            GuaranteedCash = GuaranteedCash,
            GuaranteedGoldenPucks = GuaranteedGoldenPucks,
            Guaranteed = Guaranteed,
        };

        /// <summary>Collects each icon's text and shares the popup's parameters.</summary>
        public void Initialise(Dictionary<string, string> parameters)
        {
            // Keeps the reference and not a copy, so a value written by the popup or the other
            // panel can be used in this panel's texts.
            _parameters = parameters;
            CollectTexts();
        }

        private void CollectTexts()
        {
            // TextAt calls this before each lookup, so the guard stops the list from growing
            // again. An icon without a text still adds a null, which keeps both lists in step.
            if (PackCardText.Count > 0) return;
            // The figure, where an icon also carries its kind's name.
            foreach (var icon in PackCardIconPanel) PackCardText.Add(icon?.Transform.Find("Text")?.GameObject.GetComponent<Text>() ?? icon?.GetComponentInChildren<Text>(true));
        }

        public void Refresh(string packName, int packTier)
        {
            var type = RewardPackSlotsManager.GetPackTypeFromName(packName);
            // Without loaded definitions or a row for the type, the panel keeps whatever it showed
            // before.
            if (FranchiseTeamManager.Instance?.PackDefinitions?.FindRow(type, "") is not { } row) return;
            if (Guaranteed) RefreshGuaranteed(row);
            else RefreshChance(row);
        }

        public void RefreshGuaranteed(PackSpecification.PackRow row)
        {
            // A row has no guaranteed count for common players, so their icon is hidden here.
            Show(0, false, null);
            Guarantee(1, row.BronzeLower, "BRONZEPLAYERNUM", GuaranteedBronzePlayers);
            Guarantee(2, row.SilverLower, "SILVERPLAYERNUM", GuaranteedSilverPlayers);
            Guarantee(3, row.GoldLower, "GOLDPLAYERNUM", GuaranteedGoldPlayers);
            Guarantee(4, row.LegendaryLower, "LEGENDPLAYERNUM", GuaranteedLegendaryPlayers);
            Guarantee(5, row.CashLower, "CASHNUM", GuaranteedCash);
            Guarantee(6, row.PucksLower, "GOLDENPUCKSNUM", GuaranteedGoldenPucks);
            GuaranteedMinimumCardsPanel?.SetActive(true);
            // Must be stored before the next line, because Localised fills the placeholders from
            // the dictionary as it stands at that moment.
            _parameters["CARDNUM"] = PackSize.ToString();
            if (GuaranteedMinimumCardsText != null) GuaranteedMinimumCardsText.Value = Localised(GuaranteedCards);
            for (int i = (int)PackCard.Arena; i <= (int)PackCard.Strategy; i++) Show(i, false, null);
        }

        public void RefreshChance(PackSpecification.PackRow row)
        {
            // Laid out in PackCard order. The two zeros hold the places of cash and pucks, which
            // have no chance in a row; without them ArenaChance would land on index 5 instead of
            // 7.
            float[] weights = [row.CommonChance, row.BronzeChance, row.SilverChance, row.GoldChance, row.LegendaryChance, 0f, 0f,
                row.ArenaChance, row.TrainingChance, row.MedicalChance, row.ContractsChance, row.StrategyChance];
            for (int i = 0; i < weights.Length; i++)
            {
                if (i is (int)PackCard.Cash or (int)PackCard.Pucks)
                {
                    Icon(i)?.SetActive(false);
                    continue;
                }
                Icon(i)?.SetActive(weights[i] > 0f);
                // The cast drops the fraction. With a pack size of 5, two guaranteed cards and a
                // weight of 0.5, three draws are open: 1 - 0.5^3 = 0.875, shown as 87%.
                if (TextAt(i) is { } text)
                    text.Value = string.Format("{0}%", (int)(100f * PackSpecification.PackRow.GetChanceOfCardInDraw(weights[i], PackSize, row.TotalGuaranteedCards)));
            }
        }

        /// <summary>
        /// Falls back to the default of a fresh EconomyPackSettings when there is no manager, so
        /// the panel can still be drawn.
        /// </summary>
        private static int PackSize => FranchiseTeamManager.Instance?.GetEconomyPackSettings().PackSize ?? new EconomyPackSettings().PackSize;

        private void Guarantee(int icon, int count, string parameter, string term)
        {
            if (count <= 0)
            {
                Show(icon, false, null);
                return;
            }
            // Stored before Localised runs, so that the term can show the count: a BronzeLower of
            // 2 turns {BRONZEPLAYERNUM} into 2.
            _parameters[parameter] = count.ToString();
            Show(icon, true, Localised(term));
        }

        private void Show(int icon, bool show, string? text)
        {
            Icon(icon)?.SetActive(show);
            if (TextAt(icon) is { } label) label.Value = text ?? "";
        }

        private GameObject? Icon(int i) => i < PackCardIconPanel.Count ? PackCardIconPanel[i] : null;

        private Text? TextAt(int i)
        {
            CollectTexts();
            return i < PackCardText.Count ? PackCardText[i] : null;
        }

        private string Localised(string term)
        {
            string text = Localization.GetOrEmpty(term);
            // Goes through all the stored parameters and not just the one for this term, so a term
            // may name several. A placeholder with no stored value stays visible in the text.
            foreach (var (key, value) in _parameters) text = text.Replace("{" + key + "}", value, StringComparison.Ordinal);
            return text;
        }
    }

    public MenuNavigation? MenuNavigation;
    public MenuAssetReferences? AssetLookup;
    public CannotAffordPurchasePopup? CannotAffordPurchasePopup;
    public RewardPackSlotsManager? Manager;
    public Image? PackImage;
    public Text? PackName;
    public Text? UnlockTime, RushBuyTimer, RushBuyPrice, BuyPrice;
    public Image? RushBuyCurrencyIcon, BuyCurrencyIcon;
    public GameObject? UnlockContainer, UnlockButton, RushBuyContainer, BuyContainer, OpenContainer, OpenOtherPackContainer;
    public Image? OtherPackImage;
    public Text? OtherPackDescription, OtherPackTimer, OtherPackRushBuyPrice;
    public Image? OtherPackRushBuyCurrencyIcon;
    public string PackDescriptionText = "CardPackPopup/OtherPackDescription";
    public ContentsIcons ContentsIconsGuaranteed = new() { Guaranteed = true };
    public ContentsIcons ContentsIconsChance = new();

    /// <summary>
    /// Minus one means no slot. A slot and a store pack exclude each other: each setter clears the
    /// other's field, and a slot of 0 or more is what marks slot mode in the rest of the class.
    /// </summary>
    private int _packSlot = -1;
    private ICardPackStoreEntry? _storePack;
    /// <summary>
    /// True while this popup's own slot is the one unlocking. It tells Tick which countdown to
    /// draw, and SetButtonType alone sets it.
    /// </summary>
    private bool _timer;
    private float _refreshTimer;
    /// <summary>
    /// The pack name last drawn for the other slot, kept so that its sprite and description are set
    /// only when the name changes.
    /// </summary>
    private string _otherPackType = "";
    private readonly Dictionary<string, string> _parameters = [];

    public int PackSlot => _packSlot;
    public bool TimerMode => _timer;

    public void SetPackSlot(int slot)
    {
        _packSlot = slot;
        _storePack = null;
    }

    public void SetStorePack(ICardPackStoreEntry storePack)
    {
        _storePack = storePack;
        _packSlot = -1;
    }

    protected override void Awake()
    {
        ContentsIconsGuaranteed.Initialise(_parameters);
        ContentsIconsChance.Initialise(_parameters);
    }

    private string? PackNameShown => _packSlot >= 0 ? RewardPackSlotsManager.FindSlotVirtualItemPackName(_packSlot) : _storePack?.PackType.ToString();

    protected override void OnEnable()
    {
        // Zero makes the first Tick refresh at once instead of a second later.
        _refreshTimer = 0f;
        // Forgetting the last name forces the other pack's sprite and description to be drawn
        // again on each showing.
        _otherPackType = "";
        // Runs before the name check, so the panels match the current state even when there is no
        // name to show.
        SetButtonType(false);
        if (PackNameShown is not { Length: > 0 } name) return;
        if (PackName != null) PackName.Value = EconomyController.GetPackI2Text(name).ToUpperInvariant();
        var sprite = _packSlot >= 0 ? AssetLookup?.GetPackSprite(RewardPackSlotsManager.FindSlotVirtualItem(_packSlot)) : AssetLookup?.GetPackSprite(name);
        if (PackImage != null && sprite != null) PackImage.Sprite = sprite;
        if (_packSlot >= 0 && UnlockTime != null) UnlockTime.Value = RewardPackSlotsManager.GetUnlockTime(name).GetCountdownString();
        if (_packSlot < 0 && _storePack?.Price is { } price)
        {
            if (BuyPrice != null) BuyPrice.Value = price.Amount.GetLocalisedString();
            ShowIcon(BuyCurrencyIcon, price.Currency);
        }
        ContentsIconsGuaranteed.Refresh(name, 0);
        ContentsIconsChance.Refresh(name, 0);
        RefreshOtherPack();
    }

    private void ShowIcon(Image? image, Currency? currency)
    {
        // When the image, the currency or its icon is missing, the image keeps its present sprite.
        if (image != null && currency?.ID is { } id && AssetLookup?.GetCurrencyIcon(id) is { } icon) image.Sprite = icon;
    }

    /// <summary>Chooses the one action the pack has now.</summary>
    public void SetButtonType(bool open)
    {
        // Hiding all five first means each path below has only to show its own, and no panel is
        // left over from an earlier state.
        foreach (var container in new[] { UnlockContainer, RushBuyContainer, BuyContainer, OpenContainer, OpenOtherPackContainer }) container?.SetActive(false);
        if (open)
        {
            // Returns without touching _timer, so after a finished countdown the next Tick still
            // takes the timer path and settles the panel from the slots.
            OpenContainer?.SetActive(true);
            return;
        }
        if (_packSlot < 0)
        {
            if (_storePack != null) BuyContainer?.SetActive(true);
            _timer = false;
            return;
        }
        if (RewardPackSlotsManager.IsActiveTimerSlot(_packSlot))
        {
            RushBuyContainer?.SetActive(true);
            _timer = true;
            return;
        }
        _timer = false;
        var state = RewardPackSlotsManager.ComputeSlotState(_packSlot, false);
        if (state == RewardPackSlot.SlotState.ReadyToOpen)
        {
            OpenContainer?.SetActive(true);
            return;
        }
        // Any other state leaves all the panels hidden.
        if (state != RewardPackSlot.SlotState.Locked) return;
        // Only one unlock is tracked at a time, so a locked slot offers its own unlock when none
        // runs elsewhere, and otherwise offers to rush the running one.
        bool otherRuns = OtherTimerSlot() >= 0;
        UnlockContainer?.SetActive(!otherRuns);
        UnlockButton?.SetActive(!otherRuns);
        OpenOtherPackContainer?.SetActive(otherRuns);
    }

    // The slot whose unlock runs, when it is not this popup's.
    private int OtherTimerSlot()
    {
        int timer = FranchiseTeamManager.CurrentFranchise?.Data.RewardPackSlots?.RewardPackSlotTimerIndex ?? -1;
        // The stored index counts only when a timer item exists as well; an index without one is
        // treated as no unlock running.
        return timer >= 0 && timer != _packSlot && RewardPackSlotsManager.FindTimerItem() != null ? timer : -1;
    }

    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    /// <summary>Counts the refresh down; each second the unlock or the other slot's unlock is drawn again.</summary>
    public void Tick(float delta)
    {
        _refreshTimer -= delta;
        if (_refreshTimer > 0f) return;
        // Reset to a full second and not added to, so a long frame causes one refresh and no run
        // of catch-up refreshes.
        _refreshTimer = 1f;
        if (!_timer)
        {
            RefreshOtherPack();
            return;
        }
        // The slots may have made the delivered timer the ready pack already.
        if (RewardPackSlotsManager.FindTimerItem() is not { } timer)
        {
            // With the timer item gone, the panel is chosen again from the slot's state, which
            // also corrects _timer.
            SetButtonType(false);
            return;
        }
        var left = timer.RemainingDeliveryTime;
        if (RushBuyTimer != null) RushBuyTimer.Value = left.GetCountdownString();
        if (timer.RushCurrency is { } rush)
        {
            if (RushBuyPrice != null) RushBuyPrice.Value = rush.Amount.GetLocalisedString();
            ShowIcon(RushBuyCurrencyIcon, rush.Currency);
        }
        // Either sign ends the wait: no time left, or an item already marked delivered while time
        // still shows.
        if (left > TimeSpan.Zero && !timer.IsDelivered) return;
        // Open is shown straight away, without waiting for the slots to turn the delivered timer
        // into a ready pack.
        SetButtonType(true);
        RewardPackSlotsManager.RefreshSlots();
    }

    private void RefreshOtherPack()
    {
        // Covers store packs, which have no slot, and slots with no other unlock running; both
        // leave the texts alone.
        if (_packSlot < 0 || OtherTimerSlot() < 0 || RewardPackSlotsManager.FindTimerItem() is not { } timer) return;
        string name = RewardPackSlotsManager.GetItemName(timer);
        if (name != _otherPackType)
        {
            _otherPackType = name;
            if (OtherPackImage != null && AssetLookup?.GetPackSprite(timer) is { } sprite) OtherPackImage.Sprite = sprite;
            // Goes into the shared dictionary as well as the description below, so the contents
            // panels' terms can use it too.
            _parameters[kCardQualityParameter] = EconomyController.GetPackI2Text(name).ToUpperInvariant();
            if (OtherPackDescription != null)
                OtherPackDescription.Value = Localization.GetOrEmpty(PackDescriptionText).Replace("{" + kCardQualityParameter + "}", _parameters[kCardQualityParameter], StringComparison.Ordinal);
        }
        var left = timer.RemainingDeliveryTime;
        if (OtherPackTimer != null) OtherPackTimer.Value = left.GetCountdownString();
        if (timer.RushCurrency is { } rush)
        {
            if (OtherPackRushBuyPrice != null) OtherPackRushBuyPrice.Value = rush.Amount.GetLocalisedString();
            ShowIcon(OtherPackRushBuyCurrencyIcon, rush.Currency);
        }
        if (left > TimeSpan.Zero && !timer.IsDelivered) return;
        SetButtonType(false);
        RewardPackSlotsManager.RefreshSlots();
    }

    // ---- actions ----

    public void Unlock()
    {
        // The popup stays up when the slot refuses the unlock.
        if (RewardPackSlotsManager.UnlockItemInSlot(_packSlot)) MenuNavigation?.PopupHideAll();
    }

    public void RushBuy()
    {
        // Checked again on the press, because the unlock may have ended or moved since the button
        // was last drawn.
        if (!RewardPackSlotsManager.IsActiveTimerSlot(_packSlot)) return;
        if (!RushTimer()) return;
        Open();
    }

    // Rushes the running unlock and makes its pack ready at once; the cannot-afford popup when it cannot be rushed.
    private bool RushTimer()
    {
        if (RewardPackSlotsManager.FindTimerItem() is not { } timer || EconomyController.Instance is not { } economy) return false;
        // The reason for the refusal goes to the user as the cannot-afford popup; false then stops
        // the caller from opening anything.
        if (!timer.CanRushBuy)
        {
            ShowCannotAfford(timer.Info?.RushCurrency);
            return false;
        }
        // The economy tells the objectives of the delivery.
        if (!economy.RushBuyItem(timer)) return false;
        // The delivered timer must become a ready pack before this returns true, because both
        // callers open the slot right afterwards.
        RewardPackSlotsManager.CheckAndConvertPackFromTimerDeliveredToReadyToOpen();
        RewardPackSlotsManager.RefreshSlots();
        return true;
    }

    private void ShowCannotAfford(Currency? currency)
    {
        if (CannotAffordPurchasePopup == null || MenuNavigation == null) return;
        // Set before navigating, so the popup already knows the currency when it is shown.
        CannotAffordPurchasePopup.TakenCurrency = currency;
        MenuNavigation.PopupNavigateForward(CannotAffordPurchasePopup.GameObject);
    }

    public void Open()
    {
        MenuNavigation?.PopupHideAll();
        // The manager instance handles the opening when one is assigned; otherwise the static call
        // opens the slot directly.
        if (Manager != null) Manager.ReadyToOpenPackSlotIndexPressed(_packSlot);
        else RewardPackSlotsManager.OpenSlot(_packSlot, null);
    }

    public void OpenOtherPack()
    {
        // Kept in a local before the rush, because RushTimer turns the timer into a ready pack and
        // the slot could no longer be found through its timer afterwards.
        int other = OtherTimerSlot();
        if (other < 0 || !RushTimer()) return;
        MenuNavigation?.PopupHideAll();
        if (Manager != null) Manager.ReadyToOpenPackSlotIndexPressed(other);
        else RewardPackSlotsManager.OpenSlot(other, null);
    }

    public void Buy()
    {
        // Does nothing in slot mode or without a store entry. The price and the charge are left to
        // the entry's own BuyPressed.
        if (_packSlot >= 0 || _storePack == null) return;
        MenuNavigation?.PopupHideAll();
        _storePack.BuyPressed();
    }

    public void ButtonCancel() => MenuNavigation?.PopupNavigateBack(true);
}
