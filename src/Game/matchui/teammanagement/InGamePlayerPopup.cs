/*
 * Shows one squad card, or two side by side with seven attributes compared, and carries out a swap
 * between their holders. SetPlayers stores the two holders, fills both cards and the bars, then
 * asks the team management screen whether the swap is refused, which decides between the swap
 * button and the refusal text. SetVisibility shows the popup and sets up key and pad focus from
 * the buttons as SetPlayers left them, so the players belong in place first. Pressing Swap hands
 * the stored holders back to the team management screen, and both buttons end in Hide.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The popup of the in-match team management: one card tapped, or the two cards of a drop side by side with their
/// attributes compared; Swap carries out the drop, Back closes it.
/// </summary>
public sealed class InGamePlayerPopup : Component
{
    /// <summary>One attribute's comparison: the lower value as the base bar, both values as fills, and the difference.</summary>
    public sealed class CompareAttributeBar
    {
        public Slider? BaseSlider;
        public Image? WorseBar, BetterBar;
        public Text? Difference;

        /// <summary>
        /// Values are points on a scale of 100, turned into fractions: 72 against 80 gives a base
        /// of 0.72 and fills of 0.72 and 0.8. WorseBar takes the first player's value and BetterBar
        /// the second's, whichever is higher.
        /// </summary>
        public void ShowAttributeComparison(int first, int second)
        {
            if (BaseSlider.IsAlive()) BaseSlider!.SetValueWithoutNotify(Math.Min(first, second) * 0.01f);
            if (WorseBar.IsAlive() && BetterBar.IsAlive())
            {
                WorseBar!.FillAmount = first * 0.01f;
                BetterBar!.FillAmount = second * 0.01f;
            }
            MatchUIScreens.SetText(Difference, FormatDifference(first, second));
        }

        /// <summary>
        /// The sign is read from the second player's side: 72 then 80 gives "+8", 80 then 72 gives
        /// "-8". Zero falls under the first section of the format, so equal values give "+0".
        /// </summary>
        public static string FormatDifference(int first, int second) => (second - first).ToString("+0;-0", CultureInfo.InvariantCulture);
    }

    public InGamePlayerView? PlayerInfo, SecondPlayerInfo;
    public Director? Director;
    public Team? Team;
    public GameMatchUI? MatchUI;
    public InGameTeamManagement? TeamManagementScreen;
    public CompareAttributeBar TackleSkill = new(), Speed = new(), Technique = new(), Power = new(), Stamina = new(), Kicking = new(), Mental = new();
    /// <summary>The bars' parts in the order tackle skill, speed, technique, power, stamina, kicking, mental (remapped in copies).</summary>
    public Image[] WorseBars = [], BetterBars = [];
    public Text[] Differences = [];
    public GameObject[] TwoPlayerObjects = [], SinglePlayerObjects = [], TrainingObjects = [];
    public Button? SwapButton, CloseButton;
    /// <summary>Why a swap cannot be made, in place of the swap button.</summary>
    public Text? RefusalText;

    /// <summary>
    /// Kept from SetPlayers until the swap button is pressed; the order matters, as both
    /// SwapRefusal and SwapPlayers receive them as first and second.
    /// </summary>
    private InGameDragDropContainer? _playerContainer, _secondContainer;
    private readonly NonTouchHelper _nonTouch = new();

    protected override void Awake()
    {
        // This order must match the order of the three part arrays. The bars are objects, so
        // filling them through this array also fills the fields; a shorter array leaves the
        // remaining bars with the parts they had.
        var bars = new[] { TackleSkill, Speed, Technique, Power, Stamina, Kicking, Mental };
        for (int i = 0; i < bars.Length; i++)
        {
            if (i < WorseBars.Length) bars[i].WorseBar = WorseBars[i];
            if (i < BetterBars.Length) bars[i].BetterBar = BetterBars[i];
            if (i < Differences.Length) bars[i].Difference = Differences[i];
        }
        if (SwapButton.IsAlive()) SwapButton!.OnClick.AddListener(OnSwapPressed);
        if (CloseButton.IsAlive()) CloseButton!.OnClick.AddListener(CloseButtonPressed);
    }

    public bool IsVisible() => GameObject.ActiveInHierarchy;

    public void SetVisibility(bool visible)
    {
        Log.Info($"Attempting to set player popup visible {(visible ? "True" : "False")}");
        GameObject.SetActive(visible);
        if (!visible) return;
        // Read after the popup is activated, because ActiveInHierarchy is false for a button under
        // an inactive parent. A hidden swap button, as for a single card or a refusal, gives the
        // focus to the close button.
        var first = SwapButton.IsAlive() && SwapButton!.GameObject.ActiveInHierarchy ? SwapButton : CloseButton;
        _nonTouch.AwakeNonTouch(GameObject, first, isPopup: true, scrollName: null);
        _nonTouch.OnEnableNonTouch(first);
    }

    protected override void Update()
    {
        _nonTouch.UpdateNonTouch();
    }

    public InGameDragDropContainer? FirstContainer => _playerContainer;
    public InGameDragDropContainer? SecondContainer => _secondContainer;

    public void SetPlayer(InGameDragDropContainer target) => SetPlayers(target, null);

    public void SetPlayers(InGameDragDropContainer? first, InGameDragDropContainer? second)
    {
        // The holders are stored before the cards are filled, since the overload called below
        // passes these fields to SwapRefusal.
        _playerContainer = first;
        _secondContainer = second;
        SetPlayers(first?.Card?.GetPlayer(), second?.Card?.GetPlayer());
    }

    public void SetPlayer(InGamePlayerData? card) => SetPlayers(card, null);

    public void SetPlayers(InGamePlayerData? first, InGamePlayerData? second)
    {
        if (PlayerInfo.IsAlive())
        {
            PlayerInfo!.SetPlayer(first);
            PlayerInfo.RefreshThumbnail();
        }
        bool two = false;
        if (SecondPlayerInfo.IsAlive())
        {
            SecondPlayerInfo!.SetPlayer(second);
            SecondPlayerInfo.RefreshThumbnail();
            // The comparison needs data on both sides; an empty holder or a player no longer alive
            // leaves the popup in its single-card form.
            if (first?.Data is { } a && second?.Data is { } b)
            {
                two = true;
                TackleSkill.ShowAttributeComparison(a.TackleSkill, b.TackleSkill);
                Speed.ShowAttributeComparison(a.Speed, b.Speed);
                Technique.ShowAttributeComparison(a.Technique, b.Technique);
                Power.ShowAttributeComparison(a.Power, b.Power);
                Stamina.ShowAttributeComparison(a.Stamina, b.Stamina);
                Kicking.ShowAttributeComparison(a.Kicking, b.Kicking);
                Mental.ShowAttributeComparison(a.Mental, b.Mental);
            }
        }
        foreach (var o in TwoPlayerObjects)
            if (o.IsAlive()) o.SetActive(two);
        foreach (var o in SinglePlayerObjects)
            if (o.IsAlive()) o.SetActive(!two);
        foreach (var o in TrainingObjects)
            if (o.IsAlive()) o.SetActive(false);
        // A null refusal means the swap may go ahead; any text hides the button and is shown
        // instead.
        string? refusal = two && TeamManagementScreen.IsAlive() ? TeamManagementScreen!.SwapRefusal(_playerContainer, _secondContainer) : null;
        // Set after the object lists above, so this has the last word if the button is also in one
        // of them.
        if (SwapButton.IsAlive()) SwapButton!.GameObject.SetActive(two && refusal == null);
        if (RefusalText.IsAlive())
        {
            RefusalText!.Value = refusal ?? "";
            RefusalText.GameObject.SetActive(refusal != null);
        }
    }

    public void OnSwapPressed()
    {
        // The popup closes whether or not the swap was passed on.
        if (TeamManagementScreen.IsAlive() && _playerContainer.IsAlive() && _secondContainer.IsAlive())
            TeamManagementScreen!.SwapPlayers(_playerContainer!, _secondContainer!);
        Hide();
    }

    public void CloseButtonPressed() => Hide();

    private void Hide()
    {
        // With a match UI the popup is closed as one of its overlays; without one it just
        // deactivates itself.
        if (MatchUI.IsAlive()) MatchUI!.ShowHideOverlay(GameMatchUI.kPlayerPopup, false);
        else SetVisibility(false);
    }

    public void OnDetailsPressed()
    {
    }

    public bool IsTrainingEnabled() => false;
}
