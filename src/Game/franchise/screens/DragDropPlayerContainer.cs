using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// One squad slot: holds a card view and its squad number. A tap raises <see cref="OnPlayerTap"/>; a press held for
/// the pick-up delay, or a drag that does not read as scrolling, lifts the card onto the shared
/// <see cref="DragContainer"/>, and dropping it on another slot raises that slot's <see cref="OnPlayerSwapRequest"/>
/// (the slot dropped on, the slot dragged from). The swap itself waits for the user's confirmation.
/// </summary>
public class DragDropPlayerContainer : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum SlotType
    {
        Starter = 0,
        Bench = 1,
        Collection = 2,
    }

    public const float kDragZOffset = -0.1f;
    public const float kDefaultPickupTime = 0.3f;

    /// <summary>The floating card of the screen that is shown; set when a squad screen populates.</summary>
    public static DragPlayerHost? DragContainer;

    public float DragDelay;
    public SimpleToggle? ToggleButton;
    /// <summary>The slot's button: its click by Enter or pad A is the keys' tap.</summary>
    public Button? TapButton;
    public GameObject? SlotTypeContainer;
    public Image? SquadBackground;
    public Text? SquadNumber;
    public Color StartingBackgroundColour = new(0.96f, 0.77f, 0.09f);
    public Color StartingTextColour = new(0.106f, 0.141f, 0.188f);
    public Color BenchBackgroundColour = new(0.2f, 0.27f, 0.35f);
    public Color BenchTextColour = new(0.95f, 0.96f, 0.97f);
    public GameObject? Highlight;
    public PlayerCardView? PlayerView;

    /// <summary>Raised on the slot dropped on: (this slot, the slot dragged from).</summary>
    public event Action<DragDropPlayerContainer, DragDropPlayerContainer>? OnPlayerSwapRequest;
    public event Action<DragDropPlayerContainer>? OnPlayerTap;

    private ScrollRect? _scrollParent;
    private bool _scrollPassThrough;
    private float _downTime;
    private bool _dragWasEnabled = true;
    private bool _dragDropEnabled = true;
    private bool _pickupCancelled, _pickedUp, _tapCancelled, _tapEnabled = true;
    private Coroutine? _pickup;
    private int _pointerUpFrame = -1;

    public bool DragDropEnabled => _dragDropEnabled;
    public bool IsScrolling => _scrollPassThrough;
    public bool WasPickedUp { get => _pickedUp; set => _pickedUp = value; }
    public SlotType Kind { get; private set; } = SlotType.Collection;

    public PlayerCardView? Card => PlayerView.IsAlive() ? PlayerView : PlayerView = GetComponentInChildren<PlayerCardView>(includeInactive: true);

    public PlayerCard? GetPlayerCard() => Card?.GetPlayerCard();

    private ScrollRect? ScrollParent => _scrollParent.IsAlive() ? _scrollParent : _scrollParent = GetComponentInParent<ScrollRect>(includeInactive: true);

    protected override void Awake()
    {
        if (TapButton.IsAlive()) TapButton!.OnClick.AddListener(OnButtonClicked);
    }

    // The pointer's release taps already: the button's click of that same release is not a second tap. Space submits
    // too, but on a squad slot it is the pick-up key.
    private void OnButtonClicked()
    {
        if (_pointerUpFrame != Time.FrameCount && !Input.GetKeyDown(KeyCode.Space)) Tap();
    }

    public void SetDragDropEnabled(bool enabled) => _dragDropEnabled = enabled;

    public void SetTapEnabled(bool enabled) => _tapEnabled = enabled;

    public void ShowHighlight(bool show) => Card?.ShowHighlight(show);

    public void SetSlotType(SlotType slotType, int squadNumber)
    {
        Kind = slotType;
        if (!SlotTypeContainer.IsAlive()) return;
        SlotTypeContainer!.SetActive(slotType != SlotType.Collection);
        if (slotType == SlotType.Collection) return;
        bool starter = slotType == SlotType.Starter;
        PaintSquadNumber(SquadNumber, SquadBackground, squadNumber, starter ? StartingTextColour : BenchTextColour,
            starter ? StartingBackgroundColour : BenchBackgroundColour);
    }

    /// <summary>A squad number in the starting or bench colours.</summary>
    public static void PaintSquadNumber(Text? number, Image? background, int value, Color text, Color fill)
    {
        if (number.IsAlive())
        {
            number!.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.Color = text;
        }
        if (background.IsAlive()) background!.Color = fill;
    }

    // ---- press and release ----

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pickedUp = false;
        _tapCancelled = false;
        if (!_dragDropEnabled) return;
        _pickupCancelled = false;
        _downTime = Time.RealtimeSinceStartup;
        if (_pickup != null) StopCoroutine(_pickup);
        _pickup = StartCoroutine(PickupAfterDelay(DragDelay > 0f ? DragDelay : kDefaultPickupTime));
    }

    private IEnumerator PickupAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        _pickup = null;
        if (!_pickupCancelled) ShowDragObject(null);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerUpFrame = Time.FrameCount;
        HideDragObject();
        if (!_tapCancelled) Tap();
    }

    public void OnPointerClick(PointerEventData eventData) => Tap();

    private void Tap()
    {
        if (_tapEnabled) OnPlayerTap?.Invoke(this);
    }

    // ---- the floating card ----

    private void ShowDragObject(PointerEventData? eventData)
    {
        var host = DragContainer;
        if (host.IsAlive() && Card != null && !host!.GameObject.ActiveSelf)
        {
            var at = eventData?.Position ?? GetComponent<RectTransform>()!.WorldRect.Center;
            host.SetPlayer(Card.GetPlayerCard());
            host.Source = this;
            host.MoveTo(at);
            _pickedUp = true;
        }
        _pickupCancelled = true;
        _tapCancelled = true;
    }

    private void HideDragObject()
    {
        var host = DragContainer;
        if (host.IsAlive() && host!.GameObject.ActiveSelf && ReferenceEquals(host.Source, this)) host.Hide();
        _pickupCancelled = true;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (DragDelay > 0f) _scrollPassThrough = ReadsAsScroll(eventData);
        _dragWasEnabled = _dragDropEnabled;
        if (!_scrollPassThrough && _dragDropEnabled)
        {
            if (DragContainer.IsAlive() && !DragContainer!.GameObject.ActiveSelf && Card != null)
            {
                _tapCancelled = true;
                ShowDragObject(eventData);
            }
        }
        else if (ScrollParent is { } scroll)
        {
            _pickupCancelled = true;
            _tapCancelled = true;
            scroll.OnBeginDrag(eventData);
        }
    }

    // A long press always drags the card; so does a list with nothing to scroll, or a first move that is sideways in
    // a vertical list.
    private bool ReadsAsScroll(PointerEventData eventData)
    {
        bool scroll = true;
        if (_downTime > 0f && Time.RealtimeSinceStartup - _downTime > DragDelay)
        {
            scroll = false;
            _downTime = 0f;
        }
        var parent = ScrollParent;
        if (parent == null) return false;
        if (parent.Horizontal && !parent.Vertical) return scroll;
        var view = parent.GetComponent<RectTransform>()!.Size;
        var content = parent.Content?.Size ?? Vector2.Zero;
        if (parent.NormalizedPosition.Y >= 1f && view.Y > content.Y) return false;
        if (scroll && MathF.Abs(eventData.Delta.X) > MathF.Abs(eventData.Delta.Y)) return false;
        return scroll;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_scrollPassThrough && _dragWasEnabled)
        {
            var host = DragContainer;
            if (host.IsAlive() && host!.GameObject.ActiveSelf && ReferenceEquals(host.Source, this)) host.MoveTo(eventData.Position);
        }
        else
        {
            ScrollParent?.OnDrag(eventData);
        }
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!_scrollPassThrough && _dragWasEnabled) HideDragObject();
        else ScrollParent?.OnEndDrag(eventData);
    }

    public virtual void OnDrop(PointerEventData eventData)
    {
        if (!_dragDropEnabled) return;
        var source = eventData.PointerDrag?.GetComponentInParent<DragDropPlayerContainer>();
        if (source == null || !source._pickedUp || source.IsScrolling || source.Card == null) return;
        DropFrom(source);
    }

    /// <summary>The drop of a lifted card on this slot, by the pointer or by keys.</summary>
    public void DropFrom(DragDropPlayerContainer source)
    {
        if (!_dragDropEnabled || Card == null || ReferenceEquals(source, this)) return;
        Log.Info($"Dropping {source.Card?.FirstNameText} on {Card.FirstNameText}");
        OnPlayerSwapRequest?.Invoke(this, source);
    }

    /// <summary>Lifts this card as if held, for the keys' pick-up.</summary>
    public void PickUpByKeys()
    {
        _pickedUp = false;
        ShowDragObject(null);
    }

    public bool CanSwapPlayers(DragDropPlayerContainer? slot) =>
        slot != null && Deck.GetActiveDeck() is { } deck && deck.CanSwapPlayers(slot.GetPlayerCard(), GetPlayerCard());

    /// <summary>Swaps the two cards in the active deck, saves it and shows each slot's new card; a refusal changes nothing.</summary>
    public void SwapPlayers(DragDropPlayerContainer? slot)
    {
        if (slot == null || Deck.GetActiveDeck() is not { } deck) return;
        PlayerCard? theirs = slot.GetPlayerCard(), mine = GetPlayerCard();
        if (!deck.SwapPlayers(theirs, mine)) return;
        Deck.SaveActiveDeck();
        Card?.SetPlayer(theirs, PlayerCardView.InitialFacing.None, false);
        slot.Card?.SetPlayer(mine, PlayerCardView.InitialFacing.None, false);
        slot._pickedUp = false;
        FranchiseTeamManager.Instance?.MenuNavigation?.RaiseSquadChanged();
    }

    public void RemoveAllListeners()
    {
        OnPlayerSwapRequest = null;
        OnPlayerTap = null;
    }

    protected override void OnDisable()
    {
        if (_pickup != null) StopCoroutine(_pickup);
        _pickup = null;
        HideDragObject();
    }
}

/// <summary>The one floating card that follows a dragged squad card.</summary>
public class DragPlayerHost : Component
{
    public PlayerCardView? DragPlayer;

    /// <summary>The slot whose card is lifted.</summary>
    public DragDropPlayerContainer? Source;

    public void SetPlayer(PlayerCard? card)
    {
        if (!DragPlayer.IsAlive()) return;
        DragPlayer!.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
        DragPlayer.GameObject.SetActive(true);
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
    }

    public void Hide()
    {
        Source = null;
        GameObject.SetActive(false);
    }

    /// <summary>Puts the card's centre a little up and left of a screen point, so the finger does not hide it.</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect == null || parent == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint, out var local)) return;
        var pr = parent.Rect;
        var anchor = new Vector2(pr.X, pr.Y) + rect.AnchorMin * new Vector2(pr.Width, pr.Height);
        var size = rect.Size;
        rect.AnchoredPosition = local - anchor + new Vector2(-0.25f * size.X, 0.25f * size.Y) + (rect.Pivot - new Vector2(0.5f, 0.5f)) * size;
    }
}
