using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The popup team management opens for one card (a tap) or for two side by side (a drop of one slot on another):
/// compares their attributes and offers the swap, which only happens when the user confirms it here.
/// </summary>
public class PlayerInfoPopup : Component
{
    /// <summary>One attribute compared: the shared part, each card's fill and the signed difference.</summary>
    public sealed class CompareAttributeBar
    {
        public Slider? BaseSlider;
        public Image? WorseBar, BetterBar;
        public Text? Difference;

        public void Compare(int a, int b)
        {
            if (BaseSlider.IsAlive()) BaseSlider!.Value = Math.Min(a, b) * 0.01f;
            if (WorseBar.IsAlive() && BetterBar.IsAlive())
            {
                WorseBar!.FillAmount = a * 0.01f;
                BetterBar!.FillAmount = b * 0.01f;
            }
            if (Difference.IsAlive()) Difference!.Value = (b - a).ToString("+0;-0", CultureInfo.InvariantCulture);
        }
    }

    public PlayerCardView? PlayerInfo, SecondPlayerInfo;
    public MenuNavigation? MenuNavigation;
    /// <summary>The player details menu; it takes the shown card through <see cref="DetailsRequested"/>.</summary>
    public GameObject? PlayerDetailsMenu;
    public CompareAttributeBar TackleSkill = new(), Speed = new(), Technique = new(), Power = new(), Stamina = new(), Kicking = new(), Mental = new();
    public List<GameObject> TwoPlayerObjects = [], SinglePlayerObjects = [], TrainingObjects = [];
    public TutorialCollection Tutorials = new();

    private DragDropPlayerContainer? _playerContainer, _secondContainer;

    /// <summary>Raised with the first card before the details menu is shown, so it can show that card.</summary>
    public event Action<PlayerCard?>? DetailsRequested;

    public DragDropPlayerContainer? FirstSlot => _playerContainer;
    public DragDropPlayerContainer? SecondSlot => _secondContainer;

    public void SetPlayer(PlayerCard? card) => SetPlayers(card, null);

    public void SetPlayer(DragDropPlayerContainer? slot) => SetPlayers(slot, null);

    public void SetPlayers(DragDropPlayerContainer? first, DragDropPlayerContainer? second)
    {
        _playerContainer = first;
        _secondContainer = second;
        SetPlayers(first?.GetPlayerCard(), second?.GetPlayerCard());
    }

    public void SetPlayers(PlayerCard? first, PlayerCard? second)
    {
        PlayerInfo?.SetPlayer(first, PlayerCardView.InitialFacing.None, false);
        bool two = false;
        if (SecondPlayerInfo.IsAlive())
        {
            SecondPlayerInfo!.SetPlayer(second, PlayerCardView.InitialFacing.None, false);
            if (first != null && second != null)
            {
                Compare(first, second);
                two = true;
            }
        }
        SetActive(TwoPlayerObjects, two);
        SetActive(SinglePlayerObjects, !two);
        SetActive(TrainingObjects, !two && Deck.GetActiveDeck() is Franchise);
    }

    private void Compare(PlayerCard a, PlayerCard b)
    {
        TackleSkill.Compare(a.TackleSkill, b.TackleSkill);
        Speed.Compare(a.Speed, b.Speed);
        Technique.Compare(a.Technique, b.Technique);
        Power.Compare(a.Power, b.Power);
        Stamina.Compare(a.Stamina, b.Stamina);
        Kicking.Compare(a.Kicking, b.Kicking);
        Mental.Compare(a.Mental, b.Mental);
    }

    private static void SetActive(List<GameObject> items, bool active)
    {
        foreach (var item in items)
            if (item.IsAlive()) item.SetActive(active);
    }

    /// <summary>Swaps the two remembered slots (the deck decides) and closes the popup either way.</summary>
    public void OnSwapPressed()
    {
        if (_playerContainer.IsAlive() && _secondContainer.IsAlive()) _playerContainer!.SwapPlayers(_secondContainer);
        MenuNavigation?.PopupNavigateBack(true);
    }

    public void OnDetailsPressed()
    {
        if (MenuNavigation == null || PlayerDetailsMenu == null) return;
        DetailsRequested?.Invoke(PlayerInfo?.GetPlayerCard());
        MenuNavigation.NavigateForward(PlayerDetailsMenu);
    }

    public void CloseButtonPressed() => MenuNavigation?.PopupNavigateBack(true);

    protected override void OnEnable() => Tutorials.RunUntilSettled();

    protected override void OnDisable() => Tutorials.ReverseActive();
}
