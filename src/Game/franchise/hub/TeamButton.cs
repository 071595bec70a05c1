using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The hub's team tile: the club's name, short name and home shirt, and the squad's rating as a number and a ring.</summary>
public sealed class TeamButton : HubButton
{
    public Text? TeamName;
    public Text? Abbreviation;
    public Text? Overall;
    public Image? OverallRadial;
    public Image? TeamShirt;

    public override void Refresh()
    {
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        SetText(TeamName, franchise.TeamInfo.TeamName);
        SetText(Abbreviation, franchise.TeamInfo.Abbreviation);
        int rating = franchise.Squad.TeamAttributes is { } averages ? PlayButton.RoundRating(averages.Overall) : 0;
        SetText(Overall, rating.ToString(CultureInfo.InvariantCulture));
        if (OverallRadial != null) OverallRadial.FillAmount = rating / 100f;
        if (TeamShirt != null && FranchiseTeamManager.Instance?.GetTeamData()?.HomeKit is { } kit) TeamShirt.ShowKit2D(kit);
    }
}
