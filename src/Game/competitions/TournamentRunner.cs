using DerirIvav.Championship;
using Gainline.Engine;
using Ovalmark;

namespace DerirIvav;

/// <summary>
/// The front end's driver of the game modes and the one place that makes competition objects for it: every enabling
/// loads the franchise and each mode's saved progress, keeping the manager's active object when it is of a mode's
/// type; on the first run it makes the tutorial championship and, once the tutorial match is played and the franchise
/// created, the franchise league. Screens call it to start, play, advance and quit a mode.
/// </summary>
public sealed class TournamentRunner : Component
{
    /// <summary>A mode as the scene sets it: its definition and its team selection menu (none: team 1 at once).</summary>
    public sealed class ButtonSettings
    {
        public ChampionshipData? TournamentData;
        public GameObject? HubMenu;
        public GameObject? TeamSelectionMenu;
        public GameObject? MainMenuPanel;
    }

    /// <summary>The team a mode starts with when it has no team selection menu.</summary>
    public const int kDefaultTeamId = 1;

    public ButtonSettings FranchiseMode = new();
    public ButtonSettings WorldCupMode = new();
    public ButtonSettings TutorialMode = new();
    public ButtonSettings SixNationsMode = new();
    public ButtonSettings EnglishLeagueMode = new();
    public ButtonSettings AustralianLeagueMode = new();
    public ButtonSettings OnlineGameMode = new();
    public MenuNavigation? FrontEndNavigation;
    public GameObject? EnergyStore;

    private FranchiseLeague? _league;
    private WorldCup? _worldCup;
    private TutorialChampionship? _tutorial;
    private SixNations? _sixNations;
    private EnglishLeague? _englishLeague;
    private AustralianLeague? _australianLeague;
    private OnlineMode? _online;
    private bool _initialized;

    public bool Initialized => _initialized;

    public FranchiseLeague? GetLeague() => _league;
    public WorldCup? GetWorldCup() => _worldCup;
    public EnglishLeague? GetEnglishLeague() => _englishLeague;
    public AustralianLeague? GetAustralianLeague() => _australianLeague;
    public OnlineMode? GetOnline() => _online;

    private static ChampionshipBase? Active => ChampionshipManager.Instance?.GetActiveChampionship();

    /// <summary>Fills the seven modes from the shipped definitions (the scene's defaults).</summary>
    public void UseDefinitions(ChampionshipDefinitions definitions)
    {
        FranchiseMode.TournamentData = definitions.Find("franchise-league");
        WorldCupMode.TournamentData = definitions.Find("world-cup");
        TutorialMode.TournamentData = definitions.Find("tutorial");
        SixNationsMode.TournamentData = definitions.Find("six-nations");
        EnglishLeagueMode.TournamentData = definitions.Find("english-league");
        AustralianLeagueMode.TournamentData = definitions.Find("australian-league");
        OnlineGameMode.TournamentData = definitions.Find("online-league");
    }

    protected override void OnEnable() => LoadTournaments();

    protected override void Update()
    {
        if (!_initialized && ChampionshipManager.Instance != null) FirstRun();
    }

    // ---- loading ----

    public void LoadTournaments()
    {
        if (FranchiseTeamManager.Instance is { } manager) manager.LoadOrCreateFranchise(null);
        Replace(ref _league, LoadMode<FranchiseLeague>(FranchiseMode, prepare: true));
        Replace(ref _worldCup, LoadMode<WorldCup>(WorldCupMode, prepare: true));
        Replace(ref _tutorial, LoadMode<TutorialChampionship>(TutorialMode, prepare: false));
        Replace(ref _englishLeague, LoadMode<EnglishLeague>(EnglishLeagueMode, prepare: true));
        Replace(ref _australianLeague, LoadMode<AustralianLeague>(AustralianLeagueMode, prepare: true));
        Replace(ref _online, LoadMode<OnlineMode>(OnlineGameMode, prepare: false));
    }

    private static T? LoadMode<T>(ButtonSettings settings, bool prepare) where T : ChampionshipBase
    {
        if (settings.TournamentData?.CreateChampionship() is not { } champ) return null;
        if (!champ.FileExists(null) || !champ.Load(null))
        {
            Drop(champ);
            return null;
        }
        if (ChampionshipManager.Instance != null && Active is T active)
        {
            // The screens and match entry work on the active object: a second copy of its save would part from it.
            Drop(champ);
            return active;
        }
        if (champ is not T mode)
        {
            Drop(champ);
            return null;
        }
        if (prepare) mode.MatchPrepare();
        return mode;
    }

    // An object no longer held stops listening for save reloads, unless it is still the active one.
    private void Replace<T>(ref T? field, T? value) where T : ChampionshipBase
    {
        var old = field;
        field = value;
        if (old != null && !ReferenceEquals(old, value) && !IsHeld(old)) Drop(old);
    }

    private bool IsHeld(ChampionshipBase champ) =>
        ReferenceEquals(champ, Active) || ReferenceEquals(champ, _league) || ReferenceEquals(champ, _worldCup) || ReferenceEquals(champ, _tutorial)
        || ReferenceEquals(champ, _sixNations) || ReferenceEquals(champ, _englishLeague) || ReferenceEquals(champ, _australianLeague)
        || ReferenceEquals(champ, _online);

    private static void Drop(ChampionshipBase champ) => (champ as IDisposable)?.Dispose();

    public void ClearAndReloadChampionships()
    {
        var held = new ChampionshipBase?[] { _league, _worldCup, _tutorial, _sixNations, _englishLeague, _australianLeague, _online };
        _league = null;
        _worldCup = null;
        _tutorial = null;
        _sixNations = null;
        _englishLeague = null;
        _australianLeague = null;
        _online = null;
        LoadTournaments();
        foreach (var old in held)
            if (old != null && !IsHeld(old)) Drop(old);
        _league?.MatchPrepare();
        _worldCup?.MatchPrepare();
        _englishLeague?.MatchPrepare();
        _australianLeague?.MatchPrepare();
    }

    // ---- first run ----

    private bool TutorialMatchPlayed() => (FrontEndNavigation ?? MenuNavigation.Instance)?.HasPlayedTutorialMatch() ?? false;

    private void FirstRun()
    {
        var active = Active;
        if (active != null)
        {
            if (active is not TutorialChampionship || !TutorialMatchPlayed()) return;
            var manager = FranchiseTeamManager.Instance;
            bool created = manager?.GetFranchise().Tutorials.HasEventFired(TutorialConstants.kFranchiseCreated) ?? false;
            // The user is still creating the franchise.
            if (!created && manager is { DisableTutorials: false }) return;
            CreateTournament();
            return;
        }
        if (!TutorialMatchPlayed())
        {
            _initialized = true;
            if (MatchLoader.Instance == null) return;
            Log.Info("Creating tutorial");
            OnModeClicked(TutorialMode);
            Replace(ref _tutorial, Active as TutorialChampionship);
            ChampionshipManager.Instance!.SetActiveChampionship(_tutorial);
            return;
        }
        CreateTournament();
    }

    private void CreateTournament()
    {
        if (FranchiseTeamManager.Instance is { } manager && manager.GetFranchise() != null && _league == null)
        {
            Log.Info("Creating tournament");
            OnStartLeagueClicked();
            _initialized = true;
        }
        ChampionshipManager.Instance?.SetActiveChampionship(_league);
        if (_league != null)
        {
            _league.MatchPrepare();
            _initialized = true;
        }
    }

    // ---- starting modes ----

    public void OnModeClicked(ButtonSettings? modeSettings)
    {
        if (modeSettings?.TournamentData == null || ChampionshipManager.Instance is not { } manager)
        {
            Log.Warning("Definition not found");
            return;
        }
        var champ = modeSettings.TournamentData.CreateChampionship();
        manager.SetActiveChampionship(champ);
        if (!champ.FileExists(null) || !champ.Load(null))
        {
            InitializeChampionship(champ);
            if (champ is TutorialChampionship)
            {
                champ.SetupChampionship();
                champ.Save(null);
                return;
            }
        }
        else if (champ.HasChampionshipStarted())
        {
            Log.Info("Loaded. Your team: " + GetTeamName(champ.GetUserTeamId()));
            champ.MatchPrepare();
            return;
        }
        GoToTeamSelect(modeSettings.TeamSelectionMenu, modeSettings.TournamentData);
    }

    public void OnStartLeagueClicked()
    {
        Log.Info("Franchise mode");
        OnModeClicked(FranchiseMode);
        Replace(ref _league, Active as FranchiseLeague);
    }

    public void OnStartWorldCupClicked()
    {
        Log.Info("World Cup mode");
        OnModeClicked(WorldCupMode);
        Replace(ref _worldCup, Active as WorldCup);
    }

    public void OnStartEnglishLeagueClicked()
    {
        Log.Info("English League mode");
        OnModeClicked(EnglishLeagueMode);
        Replace(ref _englishLeague, Active as EnglishLeague);
    }

    public void OnStartAustralianLeagueClicked()
    {
        Log.Info("Australian League mode");
        OnModeClicked(AustralianLeagueMode);
        Replace(ref _australianLeague, Active as AustralianLeague);
    }

    /// <summary>The online league's object, made from its definition (and its save) when the runner has none yet.</summary>
    public OnlineMode? StartOnline()
    {
        if (_online != null) return _online;
        if (OnlineGameMode.TournamentData?.CreateChampionship() is not OnlineMode online) return null;
        if (online.FileExists(null)) online.Load(null);
        Replace(ref _online, online);
        return _online;
    }

    public static void InitializeChampionship(ChampionshipBase champ) => TournamentShortcuts.InitializeChampionship(champ);

    public void GoToTeamSelect(GameObject? teamSelectMenu, ChampionshipData? modeData)
    {
        if (teamSelectMenu == null)
        {
            // Team 1 unless the mode's own list lacks it: a club league is never played by a team outside it.
            bool listed = modeData == null || modeData.GetNumberOfEligibleTeams() == 0 || modeData.GetEligibleTeamById(kDefaultTeamId) != null;
            SetTeamSelected(listed ? kDefaultTeamId : ChampConstants.kTeamIdRandom, -1);
            return;
        }
        teamSelectMenu.GetComponent<TeamSelectTournament>()?.SetTeamList(modeData as RugbyChampionshipData);
        if (FrontEndNavigation != null) FrontEndNavigation.NavigateForward(teamSelectMenu);
        else teamSelectMenu.SetActive(true);
    }

    public void SetTeamSelected(int teamId, int playNowOpponentTeamId)
    {
        if (Active is not { } champ) return;
        champ.SetUserTeamId(teamId);
        if (playNowOpponentTeamId != -1) champ.SetPlayNowOpponentTeamId(playNowOpponentTeamId);
        SetUpAndGoToHub();
    }

    public void SetUpAndGoToHub()
    {
        if (Active is not { } champ) return;
        champ.SetupChampionship();
        champ.MatchPrepare();
        champ.Save(null);
    }

    /// <summary>Makes a championship of the definition active; a saved one that has started is kept as it was.</summary>
    public void SetTournamentSelected(RugbyChampionshipData? definition)
    {
        if (definition == null || ChampionshipManager.Instance is not { } manager) return;
        var champ = definition.CreateChampionship();
        manager.SetActiveChampionship(champ);
        if (!champ.Load(null) || !champ.HasChampionshipStarted()) InitializeChampionship(champ);
    }

    public static string GetTeamName(int id) => ChampionshipManager.GetTeamName(id);

    public void OnNoChampionshipClicked()
    {
        ChampionshipManager.Instance?.SetActiveChampionship(null);
        Log.Info("Single Match mode");
    }

    public void GoToHub(GameObject? hubMenu, bool fromTeamSelect)
    {
    }

    // ---- playing ----

    public bool IsEnergyConsumingGameMode() => true;

    /// <summary>True when the user may play; without an energy controller (no economy running) nothing is charged.</summary>
    public bool CheckEnergy()
    {
        if (EnergyController.Instance is not { } energy || energy.CanPlayGame) return true;
        ShowRelevantLockedShopPopup();
        return false;
    }

    public void ShowRelevantLockedShopPopup()
    {
        if (EnergyStore != null) (FrontEndNavigation ?? MenuNavigation.Instance)?.PopupShow(EnergyStore);
    }

    public void OnTournamentPlayClicked()
    {
        if (Active is not { } champ) return;
        if (champ.IsNonMatchStage()) AdvanceTournament();
        else if (CheckEnergy()) GoIntoGame();
    }

    /// <summary>Starts the active championship's match; the energy is charged only when a match really starts.</summary>
    public void GoIntoGame()
    {
        if (MatchLoader.Instance is { } loader && loader.PlayMatch(null)) EnergyController.Instance?.PlayGame();
    }

    private void AdvanceTournament()
    {
        if (Active is not { } champ) return;
        if (champ.HasChampionshipEnded())
        {
            OnQuitClick();
            return;
        }
        ChampionshipManager.Instance?.AdvanceTournament();
        champ.MatchPrepare();
    }

    public void OnQuitClick()
    {
        if (Active is not { } champ || !champ.FileExists(null)) return;
        champ.Delete(null);
        ChampionshipManager.Instance?.SetActiveChampionship(null);
        LoadTournaments();
    }

    // ---- shortcut results, for trying the modes without playing ----

    public void OnHomeWinClicked() => Shortcut(TournamentShortcuts.Scorer.Home);
    public void OnAwayWinClicked() => Shortcut(TournamentShortcuts.Scorer.Away);
    public void OnLoseClicked() => Shortcut(TournamentShortcuts.Scorer.Other);
    public void OnDrawClicked() => Shortcut(TournamentShortcuts.Scorer.Draw);

    /// <summary>No result: the round completes with the user's fixture unplayed and the stages simulate it.</summary>
    public void OnWinClicked()
    {
        if (Active == null) return;
        AdvanceTournament();
    }

    private void Shortcut(TournamentShortcuts.Scorer scorer)
    {
        if (Active is not { } champ) return;
        TournamentShortcuts.HandResult(champ, scorer);
        AdvanceTournament();
    }

    public void OnSceneLoadedEvent(int exitCode)
    {
        switch (exitCode)
        {
            case 1: OnWinClicked(); break;
            case 2: OnLoseClicked(); break;
            case 3: OnDrawClicked(); break;
        }
    }

    public void OnMagicButtonClicked()
    {
        Log.Info("Magic button clicked.");
        ChampionshipManager.Instance?.SetActiveChampionship(_league);
        if (_league == null)
        {
            Log.Info("Start");
            OnStartLeagueClicked();
        }
        else if (_league.HasChampionshipEnded())
        {
            Log.Info("Quit");
            OnQuitClick();
        }
        else if (_league.IsNonMatchStage())
        {
            Log.Info("Advance");
            AdvanceTournament();
        }
        else
        {
            Log.Info("Win");
            OnWinClicked();
        }
    }
}

/// <summary>The runners' shared steps: a new championship's defaults and the one-point results handed to a user fixture.</summary>
public static class TournamentShortcuts
{
    public enum Scorer { User, Other, Home, Away, Draw }

    public static void InitializeChampionship(ChampionshipBase champ)
    {
        champ.SetDefaults();
        champ.SetChampMode(true);
        champ.SetUserTeamId(ChampConstants.kTeamIdRandom);
    }

    // A rugby fixture scores a side by what it scored, not by its total: the point is a drop goal as well.
    private static void OnePoint(UserResultTeam side)
    {
        side.Score++;
        side.DropGoals++;
    }

    /// <summary>A one-point result; one the fixture refuses (a winner required) gets the scoring side a second point.</summary>
    public static void HandResult(ChampionshipBase champ, Scorer scorer)
    {
        if (champ.GetUserFixture() is not { } fixture) return;
        bool userFirst = fixture.IsMatchFirstTeamYours();
        var result = new MatchUserResult();
        var scoring = scorer switch
        {
            Scorer.User or Scorer.Draw => result.UserTeam,
            Scorer.Other => result.AITeam,
            Scorer.Home => userFirst ? result.UserTeam : result.AITeam,
            _ => userFirst ? result.AITeam : result.UserTeam,
        };
        if (scorer == Scorer.Draw)
        {
            OnePoint(result.UserTeam);
            OnePoint(result.AITeam);
        }
        else OnePoint(scoring);
        if (!fixture.SetYourMatchResult(result))
        {
            OnePoint(scoring);
            fixture.SetYourMatchResult(result);
        }
    }
}
