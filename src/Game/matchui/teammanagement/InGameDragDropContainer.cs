using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The holder of one squad card: a tap raises <see cref="OnPlayerTap"/>; a press held past the pickup delay, or a
/// drag, lifts a copy of the card (the shared <see cref="DragContainer"/>) that follows the pointer, and releasing it
/// on another holder raises that holder's <see cref="OnPlayerSwapRequest"/> (the holder dropped on, the dragged one).
/// Inside a scroll view a gesture that reads as a scroll goes to the list instead.
/// </summary>
public sealed class InGameDragDropContainer : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerDownHandler,
    IPointerUpHandler
{
    public const float kDragZOffset = -0.1f;
    public const float kDefaultPickupTime = 0.3f;

    /// <summary>The one floating card of the screen.</summary>
    public static InGameDragPlayerHost? DragContainer;

    public float DragDelay;
    public Button? ToggleButton;
    public GameObject? Highlight;
    public InGamePlayerView? PlayerView;

    /// <summary>Raised on the holder dropped on: (this holder, the dragged one).</summary>
    public event Action<InGameDragDropContainer, InGameDragDropContainer>? OnPlayerSwapRequest;
    public event Action<InGameDragDropContainer>? OnPlayerTap;

    private ScrollRect? _scrollParent;
    private bool _scrollSearched;
    private bool _scrollPassThrough;
    private float? _downTime;
    private bool _dragWasEnabled = true;
    private bool _dragDropEnabled = true;
    private bool _pickupCancelled, _pickedUp, _tapCancelled, _tapEnabled = true;
    private Coroutine? _pickup;
    private int _pointerUpFrame = -1;

    public bool IsScrolling => _scrollPassThrough;
    public bool WasPickedUp { get => _pickedUp; set => _pickedUp = value; }
    public bool DragDropEnabled => _dragDropEnabled;

    private float PickupTime => DragDelay > 0f ? DragDelay : kDefaultPickupTime;

    public InGamePlayerView? Card => PlayerView.IsAlive() ? PlayerView : PlayerView = GetComponentInChildren<InGamePlayerView>(includeInactive: true);

    private ScrollRect? ScrollParent
    {
        get
        {
            if (!_scrollSearched)
            {
                _scrollSearched = true;
                _scrollParent = GetComponentInParent<ScrollRect>(includeInactive: true);
            }
            return _scrollParent;
        }
    }

    protected override void Awake()
    {
        if (ToggleButton.IsAlive()) ToggleButton!.OnClick.AddListener(OnButtonClicked);
    }

    // The pointer's release taps already; the button's click of that same release is not a second tap, while a
    // click by Enter or pad A is the keys' tap.
    private void OnButtonClicked()
    {
        if (_pointerUpFrame != Time.FrameCount) OnButtonClick();
    }

    public void SetDragDropEnabled(bool enabled) => _dragDropEnabled = enabled;

    public void SetTapEnabled(bool enabled) => _tapEnabled = enabled;

    // ---- press and release ----

    public void OnPointerDown(PointerEventData eventData)
    {
        _pickedUp = false;
        _tapCancelled = false;
        if (!_dragDropEnabled) return;
        _pickupCancelled = false;
        _downTime = Time.RealtimeSinceStartup;
        if (_pickup != null) StopCoroutine(_pickup);
        _pickup = StartCoroutine(PickupAfterDelay());
    }

    // Real time: the screen is used while the match is paused, when game time stands still.
    private IEnumerator PickupAfterDelay()
    {
        float until = Time.RealtimeSinceStartup + PickupTime;
        while (Time.RealtimeSinceStartup < until) yield return null;
        _pickup = null;
        if (!_pickupCancelled) ShowDragCard(null);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pointerUpFrame = Time.FrameCount;
        if (_pickup != null)
        {
            StopCoroutine(_pickup);
            _pickup = null;
        }
        _pickupCancelled = true;
        HideDragCard();
        if (!_tapCancelled) OnButtonClick();
    }

    /// <summary>A click through the card's button (Enter or pad A when it is selected) taps it.</summary>
    public void OnButtonClick()
    {
        if (_tapEnabled) OnPlayerTap?.Invoke(this);
    }

    public void OnPointerClick(PointerEventData eventData) => OnButtonClick();

    // ---- the floating card ----

    private void ShowDragCard(PointerEventData? eventData)
    {
        var host = DragContainer;
        if (host.IsAlive() && !host!.GameObject.ActiveSelf && Card?.GetPlayer() != null)
        {
            var at = eventData?.Position ?? GetComponent<RectTransform>()!.WorldRect.Center;
            host.SetPlayer(Card.GetPlayer());
            host.MoveTo(at + new Vector2(-8f, 8f));
            host.Source = this;
            _pickedUp = true;
        }
        _pickupCancelled = true;
        _tapCancelled = true;
    }

    private void HideDragCard()
    {
        var host = DragContainer;
        if (host.IsAlive() && host!.GameObject.ActiveSelf && ReferenceEquals(host.Source, this)) host.Hide();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var scroll = ScrollParent;
        if (DragDelay > 0f)
        {
            _scrollPassThrough = true;
            if (_downTime is { } down && Time.RealtimeSinceStartup - down > DragDelay)
            {
                _scrollPassThrough = false;
                _downTime = null;
            }
        }
        if (scroll == null)
        {
            _scrollPassThrough = false;
        }
        else if (scroll.Vertical && !scroll.Horizontal && _scrollPassThrough)
        {
            var view = scroll.GetComponent<RectTransform>()!.Size;
            var content = scroll.Content?.Size ?? Vector2.Zero;
            if (scroll.NormalizedPosition.Y >= 1f && view.Y > content.Y) _scrollPassThrough = false;
            else if (MathF.Abs(eventData.Delta.X) > MathF.Abs(eventData.Delta.Y)) _scrollPassThrough = false;
        }
        _dragWasEnabled = _dragDropEnabled;
        if (!_scrollPassThrough && _dragDropEnabled)
        {
            _tapCancelled = true;
            ShowDragCard(eventData);
        }
        else if (scroll != null)
        {
            _pickupCancelled = true;
            _tapCancelled = true;
            scroll.OnBeginDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_scrollPassThrough && _dragWasEnabled)
        {
            var host = DragContainer;
            if (host.IsAlive() && host!.GameObject.ActiveSelf && ReferenceEquals(host.Source, this)) host.MoveTo(eventData.Position + new Vector2(-8f, 8f));
        }
        else
        {
            ScrollParent?.OnDrag(eventData);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_scrollPassThrough && _dragWasEnabled)
        {
            HideDragCard();
            _pickupCancelled = true;
        }
        else
        {
            ScrollParent?.OnEndDrag(eventData);
        }
        _scrollPassThrough = false;
    }

    public void OnDrop(PointerEventData eventData)
    {
        var dragged = eventData.PointerDrag?.GetComponent<InGameDragDropContainer>();
        if (!_dragDropEnabled) return;
        if (dragged == null || !dragged._pickedUp || dragged.IsScrolling || dragged.Card == null) return;
        DropFrom(dragged);
    }

    /// <summary>The drop of a lifted card on this one, by the pointer or by keys.</summary>
    public void DropFrom(InGameDragDropContainer dragged)
    {
        if (!_dragDropEnabled || Card == null) return;
        Log.Info($"Dropping {dragged.Card?.GetPlayer()?.Data?.FullName} on {Card.GetPlayer()?.Data?.FullName}");
        OnPlayerSwapRequest?.Invoke(this, dragged);
    }

    /// <summary>Lifts this card as if held, for the keys' pick up.</summary>
    public void PickUpByKeys()
    {
        _pickedUp = false;
        ShowDragCard(null);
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
        HideDragCard();
    }
}

/// <summary>The floating card that follows a dragged squad card.</summary>
public sealed class InGameDragPlayerHost : Component
{
    public InGamePlayerView? DragPlayer;

    /// <summary>The holder whose card is lifted.</summary>
    public InGameDragDropContainer? Source;

    public void SetPlayer(InGamePlayerData? data)
    {
        if (!DragPlayer.IsAlive()) return;
        DragPlayer!.SetPlayer(data);
        DragPlayer.GameObject.SetActive(true);
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
    }

    public void Hide()
    {
        Source = null;
        GameObject.SetActive(false);
    }

    /// <summary>Puts the card's top-left corner at a screen point.</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect == null || parent == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screenPoint, out var local)) return;
        var pr = parent.Rect;
        var anchor = new Vector2(pr.X, pr.Y) + rect.AnchorMin * new Vector2(pr.Width, pr.Height);
        var size = rect.Size;
        rect.AnchoredPosition = local - anchor + new Vector2((rect.Pivot.X - 0f) * size.X, (rect.Pivot.Y - 1f) * size.Y);
    }
}
