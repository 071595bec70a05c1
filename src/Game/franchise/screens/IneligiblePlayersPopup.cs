using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Shown when continue finds injured or out-of-contract players in the squad: lists them so the user can heal or
/// renew them, and closes itself once none is left.
/// </summary>
public class IneligiblePlayersPopup : Component
{
    public MenuNavigation? MenuNavigation;
    public Text? InjuredList, OutOfContractList;

    private List<PlayerCard> _injured = [], _outOfContract = [];

    public IReadOnlyList<PlayerCard> InjuredPlayers => _injured;
    public IReadOnlyList<PlayerCard> OutOfContractPlayers => _outOfContract;

    public void SetInjuredPlayers(List<PlayerCard>? players)
    {
        _injured = players ?? [];
        Show();
    }

    public void SetOutOfContractPlayers(List<PlayerCard>? players)
    {
        _outOfContract = players ?? [];
        Show();
    }

    private void Show()
    {
        // Names are typed by users: no markup of them is drawn.
        if (InjuredList.IsAlive())
        {
            InjuredList!.SupportRichText = false;
            InjuredList.Value = string.Join("\n", _injured.Select(c => $"{c.FullName}  ({c.InjuredMatches})"));
        }
        if (OutOfContractList.IsAlive())
        {
            OutOfContractList!.SupportRichText = false;
            OutOfContractList.Value = string.Join("\n", _outOfContract.Select(c => c.FullName));
        }
    }

    public void CloseButtonPressed() => MenuNavigation?.PopupNavigateBack(true);
}
