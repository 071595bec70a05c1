/*
 * Draws one pack slot and sends presses on it to the manager. The manager works out the state and
 * pushes it in through SetPackType from RefreshSlots, while pack data is read back through the
 * manager's static queries by slot index. DrawRefresh switches the panels and fills in the values
 * for a state; Tick, run from Update, replays the clip and updates the countdown about once a
 * second. When the countdown runs out, Tick calls RefreshSlots, which can re-enter SetPackType on
 * this same widget.
 */
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// One reward-pack slot on the hub: empty, a locked pack with its unlock time, the unlocking pack's countdown and
/// rush price, or a pack ready to open. A press asks the manager for the popup or the opening.
/// </summary>
public sealed class RewardPackSlot : Component
{
    /// <summary>
    /// RushBuyable is the slot recorded as running the timer; its inventory slot is empty
    /// meanwhile, so emptiness alone does not mean Empty.
    /// </summary>
    public enum SlotState { Empty = 0, Locked = 1, RushBuyable = 2, ReadyToOpen = 3 }

    public const string kLockedClip = "CardLocked";
    public const string kUnlockingClip = "CardUnlocking";
    public const string kUnlockedClip = "CardUnlocked";

    /// <summary>
    /// Zero-based inventory index: 0 to 2 are the match-win slots, 3 is the season-promotion slot.
    /// </summary>
    public int Slot;
    public MenuAssetReferences? EconomyAssetReferences;
    public GameObject? PackOwnedPanel;
    public GameObject? NoPackPanel;
    public Image? PackImage;
    public UIStateAnimator? PackImageAnimator;
    public GameObject? Open;
    public GameObject? RushBuy;
    public GameObject? Locked;
    public Text? UnlockTimer;
    public Text? RushPrice;
    public Text? LockedTime;
    public Image? RushCurrencyIcon;
    public RewardPackSlotsManager? Manager;

    private SlotState _mState = SlotState.Empty;
    private float _mRefreshTimer;

    /// <summary>
    /// Setting this only stores the value. A later SetPackType with the same state returns early,
    /// so it will not redraw either.
    /// </summary>
    public SlotState State { get => _mState; set => _mState = value; }

    protected override void Start() => FindManager();

    protected override void OnEnable()
    {
        FindManager();
        _mRefreshTimer = 0f;
        DrawRefresh();
    }

    private void FindManager()
    {
        if (!Manager.IsAlive()) Manager = GetComponentInParent<RewardPackSlotsManager>(true);
    }

    public void Pressed()
    {
        if (!Manager.IsAlive()) return;
        switch (_mState)
        {
            case SlotState.Locked: Manager!.LockedPackPressed(this); break;
            case SlotState.RushBuyable: Manager!.RushBuyablePackPressed(this); break;
            case SlotState.ReadyToOpen: Manager!.ReadyToOpenPackPressed(this); break;
        }
    }

    public void SetPackType(SlotState state)
    {
        if (state == _mState) return;
        _mState = state;
        // An inactive widget keeps the new state undrawn; OnEnable draws it later.
        if (!GameObject.ActiveInHierarchy || !Manager.IsAlive()) return;
        DrawRefresh();
        // Zero lets Tick(0f) past its wait, so the clip and countdown change now instead of up to
        // a second later.
        _mRefreshTimer = 0f;
        Tick(0f);
    }

    public void DrawRefresh()
    {
        PackOwnedPanel?.SetActive(_mState != SlotState.Empty);
        NoPackPanel?.SetActive(_mState == SlotState.Empty);
        Locked?.SetActive(_mState == SlotState.Locked);
        RushBuy?.SetActive(_mState == SlotState.RushBuyable);
        Open?.SetActive(_mState == SlotState.ReadyToOpen);
        if (_mState == SlotState.Empty || !Manager.IsAlive()) return;
        if (RewardPackSlotsManager.FindSlotVirtualItemPackName(Slot) is not { Length: > 0 } name) return;
        if (PackImage != null && EconomyAssetReferences?.GetPackSprite(RewardPackSlotsManager.FindSlotVirtualItem(Slot)) is { } sprite) PackImage.Sprite = sprite;
        // This is the full unlock duration from the catalogue, not the time remaining.
        if (LockedTime != null)
            LockedTime.Value = RewardPackSlotsManager.GetUnlockTime(name).GetCountdownString();
        if (RewardPackSlotsManager.IsActiveTimerSlot(Slot) && RewardPackSlotsManager.FindTimerItem()?.RushCurrency is { } rush) ShowRush(rush);
    }

    private void ShowRush(Nimbara.Economy.Currency.CurrencyPair rush)
    {
        if (RushPrice != null) RushPrice.Value = rush.Amount.GetLocalisedString();
        if (RushCurrencyIcon != null && rush.Currency?.ID is { } id && EconomyAssetReferences?.GetCurrencyIcon(id) is { } icon) RushCurrencyIcon.Sprite = icon;
    }

    protected override void Update() => Tick(Time.DeltaTime);

    private void Tick(float delta)
    {
        _mRefreshTimer -= delta;
        if (_mRefreshTimer > 0f) return;
        // Overshoot is dropped: with 0.4 s frames the timer goes 1, 0.6, 0.2, -0.2, then restarts
        // at 1.
        _mRefreshTimer = 1f;
        switch (_mState)
        {
            case SlotState.ReadyToOpen: AnimatePackImage(kUnlockedClip); break;
            case SlotState.Locked: AnimatePackImage(kLockedClip); break;
            case SlotState.RushBuyable:
                if (!RewardPackSlotsManager.IsActiveTimerSlot(Slot) || RewardPackSlotsManager.FindTimerItem() is not { } timer) return;
                var left = timer.RemainingDeliveryTime;
                if (UnlockTimer != null) UnlockTimer.Value = left.GetCountdownString();
                if (timer.RushCurrency is { } rush) ShowRush(rush);
                // RefreshSlots converts the timer only if the item reports itself delivered;
                // otherwise this runs again on the next tick.
                if (left <= TimeSpan.Zero) RewardPackSlotsManager.RefreshSlots();
                AnimatePackImage(kUnlockingClip);
                break;
        }
    }

    public void AnimatePackImage(string name)
    {
        if (PackImageAnimator.IsAlive()) PackImageAnimator!.Play(name);
    }
}
