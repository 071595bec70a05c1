/*
 * Checks how a squad slot tells a tap, a lift and a scroll apart, by calling its pointer handlers
 * directly on a headless host. Slot builds a scroll view filled with slots and returns the first,
 * and Event makes the pointer data with the drag's delta. A lifted card is shown by one
 * DragPlayerHost, which the slots reach through the static DragContainer; the constructor sets it
 * and Dispose clears it. Time matters as much as direction, so the tests run host seconds between
 * press, drag and release.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>When a held or dragged squad slot lifts its card and when the gesture scrolls its list instead.</summary>
public sealed class DragSlotTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DragPlayerHost _dragHost;

    public DragSlotTests()
    {
        UIBuild.Canvas("Canvas", 0, new Vector2(1280, 720));
        _dragHost = new GameObject("DragItem").AddComponent<DragPlayerHost>();
        _dragHost.GameObject.AddComponent<RectTransform>();
        _dragHost.DragPlayer = new GameObject("Card", _dragHost.Transform).AddComponent<PlayerCardView>();
        // The host starts hidden, so the tests can take its being active as the sign of a lifted
        // card.
        _dragHost.GameObject.SetActive(false);
        DragDropPlayerContainer.DragContainer = _dragHost;
    }

    public void Dispose()
    {
        // The field is static and would otherwise hand later tests a host object from this one.
        DragDropPlayerContainer.DragContainer = null;
        _host.Dispose();
    }

    // A vertical list of eight slots, 100 high each, in a viewport 200 high (or one slot, which fits).
    private DragDropPlayerContainer Slot(float dragDelay, bool fits = false)
    {
        var scroll = UIBuild.ScrollView(GameObject.Find("Canvas")!.Transform, "List", new Vector2(200, 200), vertical: true);
        DragDropPlayerContainer? first = null;
        for (int i = 0; i < (fits ? 1 : 8); i++)
        {
            var go = new GameObject("Slot" + i, scroll.Content!.Transform);
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(180, 100);
            var slot = go.AddComponent<DragDropPlayerContainer>();
            slot.DragDelay = dragDelay;
            slot.PlayerView = new GameObject("Card", go.Transform).AddComponent<PlayerCardView>();
            slot.PlayerView.SetPlayer(CardFixture.Card(PlayerPosition.Position.Wing), PlayerCardView.InitialFacing.None, false);
            first ??= slot;
        }
        // The layout needs frames to size the content before a scroll position means anything; (0,
        // 1) is the top, from where an upward drag has room to scroll.
        _host.RunFrames(2);
        scroll.NormalizedPosition = new Vector2(0, 1);
        return first!;
    }

    private PointerEventData Event(Vector2 delta) => new(EventSystem.Current) { Delta = delta, Position = new Vector2(100, 100) };

    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    public void A_press_held_still_lifts_the_card_after_the_delay(float dragDelay, float lifted)
    {
        var slot = Slot(dragDelay);
        int taps = 0;
        slot.OnPlayerTap += _ => taps++;
        slot.OnPointerDown(Event(Vector2.Zero));
        _host.RunSeconds(lifted - 0.05f);
        Assert.False(slot.WasPickedUp, "lifted before the delay");
        _host.RunSeconds(0.1f);
        Assert.True(slot.WasPickedUp && _dragHost.GameObject.ActiveSelf);
        slot.OnPointerUp(Event(Vector2.Zero));
        // A release that ends a lift does not count as a tap, and it hides the drag host again.
        Assert.Equal(0, taps);
        Assert.False(_dragHost.GameObject.ActiveSelf);

        // Released early, it is one tap and nothing is lifted.
        slot.OnPointerDown(Event(Vector2.Zero));
        // 0.1 s is short of both delays. The full second run after the release shows that letting
        // go cancels the pending lift and does not just postpone it.
        _host.RunSeconds(0.1f);
        slot.OnPointerUp(Event(Vector2.Zero));
        _host.RunSeconds(1f);
        Assert.Equal(1, taps);
        Assert.False(slot.WasPickedUp);
    }

    [Theory]
    [InlineData(0f, 0f, false, true)] // up at once, in a list that can scroll
    [InlineData(12f, 2f, false, false)] // sideways at once
    [InlineData(0f, 0f, true, false)] // up after holding past the delay
    public void In_a_scrolling_list_an_upward_drag_at_once_scrolls_and_others_lift_the_card(float dx, float dy, bool held, bool scrolls)
    {
        var slot = Slot(0.5f);
        slot.OnPointerDown(Event(Vector2.Zero));
        // Real time runs on between the press and the drag; on the headless host it follows the frames.
        if (held) _host.RunSeconds(0.55f);
        // A row of zeros stands for a straight upward drag of (0, 12); the other row passes its
        // own delta, (12, 2), which is mostly sideways.
        slot.OnBeginDrag(Event(dx == 0 && dy == 0 ? new Vector2(0, 12) : new Vector2(dx, dy)));
        Assert.Equal(scrolls, slot.IsScrolling);
        // A drag has one outcome here: a slot that scrolls has not lifted its card, and the
        // reverse.
        Assert.Equal(!scrolls, slot.WasPickedUp);
    }

    [Fact]
    public void A_list_at_its_top_that_fits_lifts_on_any_drag_and_a_drag_that_scrolled_drops_nothing()
    {
        // One slot of 100 in a viewport of 200 leaves nothing to scroll, so even an upward drag at
        // once lifts the card.
        var fits = Slot(0.5f, fits: true);
        fits.OnPointerDown(Event(Vector2.Zero));
        fits.OnBeginDrag(Event(new Vector2(0, 12)));
        Assert.False(fits.IsScrolling);
        Assert.True(fits.WasPickedUp);
        // Ends the first drag before the second list is used, since both lists share the one drag
        // host.
        fits.OnEndDrag(Event(Vector2.Zero));

        var scrolled = Slot(0.5f);
        // The second slot of the same list, a valid place to drop on if the first had been lifted.
        var target = scrolled.Transform.Parent!.GetChild(1).GameObject.GetComponent<DragDropPlayerContainer>()!;
        int requests = 0;
        target.OnPlayerSwapRequest += (_, _) => requests++;
        scrolled.OnPointerDown(Event(Vector2.Zero));
        scrolled.OnBeginDrag(Event(new Vector2(0, 12)));
        Assert.True(scrolled.IsScrolling);
        // The event names the scrolled slot as the dragged object, yet no swap may be requested
        // because its card was never picked up.
        target.OnDrop(new PointerEventData(EventSystem.Current) { PointerDrag = scrolled.GameObject });
        Assert.Equal(0, requests);
    }
}
