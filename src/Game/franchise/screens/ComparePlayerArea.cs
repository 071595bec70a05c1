using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The compare target of the player details screen: a card dragged from a slot and dropped here is shown with its
/// squad number and becomes the compared card; dragging it off ends the comparison.
/// </summary>
public class ComparePlayerArea : Component, IDropHandler, IEndDragHandler
{
    public MenuNavigation? MenuNavigation;
    public GameObject? SquadContainer;
    public Image? SquadBackground;
    public Text? SquadNumber;
    public Color StartingBackgroundColour = new(0.96f, 0.77f, 0.09f);
    public Color StartingTextColour = new(0.106f, 0.141f, 0.188f);
    public Color BenchBackgroundColour = new(0.2f, 0.27f, 0.35f);
    public Color BenchTextColour = new(0.95f, 0.96f, 0.97f);
    /// <summary>The area's card view, made by the details screen.</summary>
    public PlayerCardView? ComparePlayer;

    /// <summary>The details screen's hook: the compared card, or none when the comparison ends.</summary>
    public event Action<PlayerCard?>? ComparisonChanged;

    public PlayerCard? Card => ComparePlayer.IsAlive() ? ComparePlayer!.GetPlayerCard() : null;

    public void SetPlayer(PlayerCard? card)
    {
        if (ComparePlayer.IsAlive())
        {
            ComparePlayer!.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
            ComparePlayer.GameObject.SetActive(card != null);
        }
        ShowSquadNumber(card);
    }

    private void ShowSquadNumber(PlayerCard? card)
    {
        bool inSquad = card != null && card.IsInSquad();
        SquadContainer?.SetActive(inSquad);
        if (!inSquad) return;
        bool starter = card!.IsInStartingLineup();
        DragDropPlayerContainer.PaintSquadNumber(SquadNumber, SquadBackground, card.GetSquadNumber(), starter ? StartingTextColour : BenchTextColour,
            starter ? StartingBackgroundColour : BenchBackgroundColour);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDragEnter(PointerEventData eventData)
    {
    }

    public virtual void OnDragExit(PointerEventData eventData)
    {
    }

    /// <summary>A slot's card dropped here (a slot that turned into a scroll does not count) becomes the compared card.</summary>
    public virtual void OnDrop(PointerEventData eventData)
    {
        var slot = eventData.PointerDrag?.GetComponentInParent<DragDropPlayerContainer>();
        if (slot == null || slot.IsScrolling || slot.Card == null) return;
        Log.Info($"Dropping {slot.Card.FirstNameText} on Compare Area");
        Compare(slot.GetPlayerCard());
    }

    /// <summary>The compared card dragged off the area: the comparison ends.</summary>
    public virtual void OnEndDrag(PointerEventData eventData) => Compare(null);

    /// <summary>Shows the card here and tells the screen; null ends the comparison.</summary>
    public void Compare(PlayerCard? card)
    {
        SetPlayer(card);
        ComparisonChanged?.Invoke(card);
    }
}
