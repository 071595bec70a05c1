/*
 * Drives the example league from button handlers, with results handed in instead of played.
 * Starting a mode makes its championship active, then either resumes its save or goes through team
 * selection to SetUpAndGoToHub. The result buttons share HandResult, which applies a score and
 * calls AdvanceTournament to reach the next round or quit. Those handlers act on the manager's
 * active championship, while the magic button chooses between start, win and quit from _example,
 * so the two have to be kept in step.
 */
using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Buttons that start, advance and quit the example league with made-up results instead of matches.</summary>
public sealed class ExampleTournamentRunner : Component
{
    public sealed class ButtonSettings
    {
        public ChampionshipData? TournamentData;
        public GameObject? HubMenu;
        public GameObject? TeamSelectionMenu;
        public GameObject? MainMenuPanel;
    }

    public ButtonSettings ExampleMode = new();
    /// <summary>
    /// Null makes the next magic click start a league. LoadTournaments and
    /// OnStartExampleLeagueClicked set it.
    /// </summary>
    private ExampleLeague? _example;

    protected override void OnEnable() => LoadTournaments();

    public ExampleLeague? GetExample() => _example;

    /// <summary>
    /// Logs an error when there is no manager, whereas Active just returns null.
    /// </summary>
    private static ChampionshipManager? Manager
    {
        get
        {
            if (ChampionshipManager.Instance is { } manager) return manager;
            Log.Error("Example runner: there is no competition manager.");
            return null;
        }
    }

    private static ChampionshipBase? Active => ChampionshipManager.Instance?.GetActiveChampionship();

    public void LoadTournaments()
    {
        // Cleared first, so that each early return below leaves no league.
        _example = null;
        if (ExampleMode.TournamentData?.CreateChampionship() is not ExampleLeague league) return;
        if (!league.FileExists(null) || !league.Load(null)) return;
        // A league that is already active is preferred to the copy just loaded, so the magic
        // button judges the same object the result buttons change.
        if (Active is ExampleLeague active) _example = active;
        else
        {
            _example = league;
            // The index of the user's fixture is not saved and must be found again.
            league.MatchPrepare();
        }
    }

    public void OnMagicButtonClicked()
    {
        Log.Info("Magic button clicked.");
        if (_example == null)
        {
            Log.Info("Start");
            OnStartExampleLeagueClicked();
        }
        else if (_example.HasChampionshipEnded())
        {
            Log.Info("Quit");
            OnQuitClick();
        }
        else
        {
            Log.Info("Win");
            OnWinClicked();
        }
    }

    public void OnStartExampleLeagueClicked()
    {
        Log.Info("Example league mode");
        OnModeClicked(ExampleMode);
        // Read back from the manager, since OnModeClicked can return without activating anything;
        // a championship of another type gives null.
        _example = Active as ExampleLeague;
    }

    public void OnModeClicked(ButtonSettings? modeSettings)
    {
        if (modeSettings?.TournamentData == null || Manager is not { } manager)
        {
            Log.Warning("Definition not found");
            return;
        }
        var champ = manager.SetActiveChampionship(modeSettings.TournamentData.CreateChampionship())!;
        // Without a usable save the championship is initialised before team selection. A save that
        // loads but has not started goes to team selection as it is.
        if (!champ.FileExists(null) || !champ.Load(null))
        {
            InitializeChampionship(champ);
            GoToTeamSelect(modeSettings.TeamSelectionMenu, modeSettings);
        }
        else if (champ.HasChampionshipStarted())
        {
            Log.Info("Loaded. Your team: " + GetTeamName(champ.GetUserTeamId()));
            // Restores the user's fixture after the load, which the win handed in next needs.
            // Resuming a started save therefore also plays one round.
            champ.MatchPrepare();
            OnWinClicked();
        }
        else GoToTeamSelect(modeSettings.TeamSelectionMenu, modeSettings);
    }

    public static void InitializeChampionship(ChampionshipBase champ) => TournamentShortcuts.InitializeChampionship(champ);

    public void GoToTeamSelect(GameObject? menu, ButtonSettings modeData)
    {
        // With no menu to show, team 1 is chosen directly and setup goes on; -1 stands for no
        // play-now opponent.
        if (menu != null) menu.SetActive(true);
        else SetTeamSelected(1, -1);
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
        // Setup draws the teams and fixtures, and only then can the round be prepared. Saving
        // afterwards puts the finished draw in the file, so a later start resumes it.
        champ.SetupChampionship();
        champ.MatchPrepare();
        champ.Save(null);
        GoToHub(null, true);
    }

    public void GoToHub(GameObject? hubMenu, bool fromTeamSelect)
    {
        if (hubMenu != null) hubMenu.SetActive(true);
        else Log.Info("Hub");
    }

    public void SetTournamentSelected(ChampionshipData definition)
    {
        if (Manager is not { } manager) return;
        var champ = manager.SetActiveChampionship(definition.CreateChampionship())!;
        champ.Load(null);
        InitializeChampionship(champ);
    }

    public void OnWinClicked() => HandResult(TournamentShortcuts.Scorer.User);
    public void OnHomeWinClicked() => HandResult(TournamentShortcuts.Scorer.Home);
    public void OnAwayWinClicked() => HandResult(TournamentShortcuts.Scorer.Away);
    public void OnLoseClicked() => HandResult(TournamentShortcuts.Scorer.Other);
    public void OnDrawClicked() => HandResult(TournamentShortcuts.Scorer.Draw);

    private void HandResult(TournamentShortcuts.Scorer scorer)
    {
        if (Active is not { } champ)
        {
            Log.Error("Example runner: no active competition.");
            return;
        }
        // The result goes in before the advance, which may find that it ended the championship.
        TournamentShortcuts.HandResult(champ, scorer);
        AdvanceTournament();
    }

    public void AdvanceTournament()
    {
        if (Active is not { } champ) return;
        // An ended championship has no further round, so it is quit, which also deletes its save.
        if (champ.HasChampionshipEnded())
        {
            OnQuitClick();
            return;
        }
        Manager?.AdvanceTournament();
        // Finds the user's fixture in the round just reached, ready for the next result.
        champ.MatchPrepare();
    }

    public void OnQuitClick()
    {
        if (Active is not { } champ || !champ.FileExists(null)) return;
        // The save goes first and the active championship next, because LoadTournaments would
        // otherwise load the file again and pick that league up. After both, _example ends up
        // null.
        champ.Delete(null);
        Manager?.SetActiveChampionship(null);
        LoadTournaments();
    }

    public void OnNoChampionshipClicked()
    {
        Manager?.SetActiveChampionship(null);
        Log.Info("Single Match mode");
    }

    public void OnTournamentPlayClicked()
    {
        // A match stage is left alone here, as it moves on through a result.
        if (Active is { } champ && champ.IsNonMatchStage()) AdvanceTournament();
    }

    public void OnSceneLoadedEvent(int exitCode)
    {
        // Codes other than these three change nothing.
        switch (exitCode)
        {
            case 1: OnWinClicked(); break;
            case 2: OnLoseClicked(); break;
            case 3: OnDrawClicked(); break;
        }
    }

    public static string GetTeamName(int id) => ChampionshipManager.GetTeamName(id);
}
