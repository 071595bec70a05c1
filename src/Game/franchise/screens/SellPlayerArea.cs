/*
 * Holds one card offered for sale, shows it with its price, and removes it from the franchise and
 * from the listed screens when the sale succeeds. A drop or a caller sets the card through
 * SetPlayer, and the sell button then acts on whatever card is held. SquadScreens.SetUpSellArea
 * supplies the card view and the lists, and empties the area.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>Where a collection card is dropped to be sold: shows it with its price; the sell button sells it.</summary>
public class SellPlayerArea : Component, IDropHandler, IEndDragHandler
{
    public const string kHeaderKey = "Error/TradePlayers_Header";
    public const string kInitialKey = "Error/TradePlayers_Initial22";
    public const string kSquadKey = "Error/TradePlayers_Squad";

    public MenuNavigation? MenuNavigation;
    public PlayerCardView? PlayerView;
    public Text? SellingPrice;
    /// <summary>The lists whose slot of a sold card goes with it.</summary>
    public List<GameObject> ListParents = [];

    private PlayerCard? _sellPlayer;

    public PlayerCard? Card => _sellPlayer;

    /// <summary>
    /// Null empties the area: the view is hidden and the price reads "0".
    /// </summary>
    public void SetPlayer(PlayerCard? card)
    {
        _sellPlayer = card;
        if (PlayerView.IsAlive())
        {
            PlayerView!.SetPlayer(card, PlayerCardView.InitialFacing.None, false);
            PlayerView.GameObject.SetActive(card != null);
        }
        MatchUIScreens.SetText(SellingPrice, card == null ? "0" : card.GetSalePrice().GetLocalisedString());
    }

    public void OnDrop(PointerEventData eventData)
    {
        var slot = eventData.PointerDrag?.GetComponentInParent<DragDropPlayerContainer>();
        if (slot == null || slot.IsScrolling || slot.Card == null) return;
        Log.Info($"Dropping {slot.Card.FirstNameText} on Sell Area");
        SetPlayer(slot.GetPlayerCard());
    }

    public void OnEndDrag(PointerEventData eventData) => SetPlayer(null);

    public void OnSellButtonPressed()
    {
        if (_sellPlayer is not { } card || FranchiseTeamManager.Instance is not { } manager) return;
        // Initial cards are refused first, then cards the franchise does not hold; each refusal
        // has its own message and leaves the card in the area.
        if (card.RarityType == DerirIvav.Card.Rarity.Initial)
        {
            ShowError(kInitialKey);
            return;
        }
        if (manager.GetFranchise() is not { } franchise || !franchise.Cards.Contains(card))
        {
            ShowError(kSquadKey);
            return;
        }
        if (!manager.SellPlayer(card)) return;
        foreach (var parent in ListParents)
        {
            if (parent == null) continue;
            var slots = parent.GetComponentsInChildren<DragDropPlayerContainer>(includeInactive: true);
            // Slots are matched by reference, so another card of the same player keeps its slot.
            for (int i = slots.Length - 1; i >= 0; i--)
                if (ReferenceEquals(slots[i].GetPlayerCard(), card))
                {
                    slots[i].RemoveAllListeners();
                    EngineObject.Destroy(slots[i].GameObject);
                }
        }
        SetPlayer(null);
    }

    private void ShowError(string messageKey)
    {
        // Without a navigator of its own, the area uses the franchise manager's, which
        // SquadScreens.Wire sets.
        var nav = MenuNavigation ?? FranchiseTeamManager.Instance?.MenuNavigation;
        if (nav?.GenericErrorPopup is not { } popup) return;
        popup.SetMessageKeys(messageKey, kHeaderKey);
        nav.PopupShow(popup.GameObject);
    }
}
