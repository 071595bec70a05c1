using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The player details screen and its popups on their own, over the fixture franchise with its league active: the
/// squad's first card shown, injured and with a season behind it, so every part of the page has something to show.
/// </summary>
public static class PlayerDetailsScenes
{
    public const string kTrainingScene = "PlayerDetailsTraining";
    public const string kCompareScene = "PlayerDetailsCompare";

    public static void Register()
    {
        SceneManager.RegisterScene(PlayerDetails.kMenuName, _ => Open(null));
        SceneManager.RegisterScene(kTrainingScene, _ => Open(details => (details.DetailsCard as TrainingPlayerView)?.TrainButtonClicked(1)));
        // The squad's second card set beside the first, as if dropped on the compare area.
        SceneManager.RegisterScene(kCompareScene, _ => Open(details => details.SetComparisonPlayer(details.GetDeck()?.Squad.OfType<PlayerCard>().Skip(1).FirstOrDefault())));
        SceneManager.RegisterScene(nameof(RenamePlayerPopup), _ => Open(details => details.OnRenamePlayerPressed()));
        SceneManager.RegisterScene(nameof(TrainingMaxPotentialPopup), _ => Open(details => ShowPopup<TrainingMaxPotentialPopup>(details, (p, c) => p.SetPlayer(c))));
        SceneManager.RegisterScene(nameof(TrainingQualityLimitPopup), _ => Open(details => ShowPopup<TrainingQualityLimitPopup>(details, (p, c) => p.SetPlayer(c))));
    }

    private static void ShowPopup<T>(PlayerDetails details, Action<T, PlayerCard> set) where T : Component
    {
        if (details.DetailsPlayer is not { } card || details.MenuNavigation is not { } nav) return;
        var popup = nav.MenuCanvas?.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault();
        if (popup == null) return;
        set(popup, card);
        nav.PopupShow(popup.GameObject);
    }

    private static MenuNavigation? Open(Action<PlayerDetails>? then)
    {
        var nav = FrontEndScreens.BuildHubScene();
        // Prices come from the economy: the scene has one of its own when nothing else made it.
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        if (nav?.MenuCanvas?.Transform.Find(PlayerDetails.kMenuName) is not { } menu) return nav;
        nav.StartMenu = menu.GameObject;
        nav.GameObject.AddComponent<PlayerDetailsSceneWait>().Then = then;
        return nav;
    }

    /// <summary>A season's figures for the fixture card.</summary>
    public static void GiveFixtureHistory(PlayerCard card)
    {
        card.Stats = new PlayerCard.PlayerStatistics
        {
            Played = 12,
            Won = 8,
            Drawn = 1,
            Lost = 3,
            Tries = 5,
            Points = 41,
            Penalties = 7,
            PenaltyAttempts = 9,
            Conversions = 3,
            ConversionAttempts = 5,
            DropGoals = 1,
            Tackles = 84,
            DistanceCarried = 1152.5f,
        };
        card.InjuredMatches = 2;
    }
}

/// <summary>Once the runner's league has loaded: makes it active and shows the squad's first card.</summary>
internal sealed class PlayerDetailsSceneWait : Component
{
    public Action<PlayerDetails>? Then;

    protected override void Update()
    {
        if (GetComponent<TournamentRunner>()?.GetLeague() is not { } league) return;
        ChampionshipManager.Instance?.SetActiveChampionship(league);
        var details = GameObject.FindObjectsOfType<PlayerDetails>().FirstOrDefault();
        if (details != null && league.GetDeck()?.Squad.OfType<PlayerCard>().FirstOrDefault() is { } card)
        {
            PlayerDetailsScenes.GiveFixtureHistory(card);
            details.Populate(false);
            details.SetPlayer(card);
            Then?.Invoke(details);
        }
        EngineObject.Destroy(this);
    }
}
