using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The older in-match team management: the user's side as it stands, opened from the pause menu and leaving back to
/// it. Substitutions from here come with the in-match squad screens.
/// </summary>
public sealed class GameMatchUITeamManagement : Component
{
    public Canvas? TeamManagementCanvas;
    public Text? TeamNameText;
    /// <summary>One row per roster place, in roster order.</summary>
    public Text[] PlayerNames = [];
    public Button? BackButton;

    public Team? Team;
    public GameMatchUI? MatchUI;
    public Director? Director;

    protected override void Awake()
    {
        if (BackButton.IsAlive()) BackButton!.OnClick.AddListener(OnBack);
    }

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(TeamManagementCanvas, visible);

    public bool IsVisible() => MatchUIScreens.IsCanvasVisible(TeamManagementCanvas);

    public void PopulateWithTeam()
    {
        var team = Team.IsAlive() ? Team : null;
        MatchUIScreens.SetText(TeamNameText, team?.TeamData.GetFullTeamName() ?? "");
        for (int i = 0; i < PlayerNames.Length; i++)
        {
            var player = team != null && i < team.Players.Length ? team.Players[i] : null;
            MatchUIScreens.SetText(PlayerNames[i], player.IsAlive() ? $"{player!.PlayerData?.ShirtNumber}  {player}" : "");
        }
    }

    /// <summary>Leaves for the pause menu; the game stays paused.</summary>
    public void OnBack()
    {
        if (!MatchUI.IsAlive()) return;
        MatchUI!.ShowHideOverlay(GameMatchUI.kTeamManagement, false);
        MatchUI.ShowHideOverlay(GameMatchUI.kPause, true);
    }
}
