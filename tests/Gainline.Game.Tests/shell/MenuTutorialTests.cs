/*
 * Runs tutorial steps against a franchise that is really saved, then checks the events they
 * record, the objects they show or hide, and what reaches storage. The constructor sets up the
 * managers and an initial save on the store's host, and Step makes a bare step for a case to
 * configure. Events on the franchise link it all: they decide whether a step may run, and running
 * or triggering a step sets or clears them, which lets the next one in. The fade and score card at
 * the end are checked on their own, by stepping time.
 */
using System.Numerics;
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Game.Tests.Shell;

/// <summary>The front end's tutorial steps over a real franchise: conditions, running, triggers and reversing.</summary>
public sealed class MenuTutorialTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the store and its host exist by the
    /// time the managers are created.
    /// </summary>
    private readonly CloudStoreHost _store = new();
    private readonly DerirIvav.Franchise _franchise;

    public MenuTutorialTests()
    {
        new GameObject("ChampionshipManager").AddComponent<ChampionshipManager>();
        _franchise = new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>().GetFranchise();
        _franchise.Tutorials.AddEvent(TutorialConstants.kFranchiseCreated);
        // This first save gives StoredName something to read, and the cases compare later saves
        // against it.
        Assert.True(_franchise.Save(null));
    }

    public void Dispose() => _store.Dispose();

    private static T Step<T>(string name = "Step") where T : BaseTutorial, new()
    {
        var step = new GameObject(name).AddComponent<T>();
        step.TutorialName = name;
        return step;
    }

    /// <summary>
    /// Returns the whole stored save as text, so callers can look for a marker anywhere in it; a
    /// save must already exist.
    /// </summary>
    private static string StoredName() =>
        System.Text.Encoding.UTF8.GetString(CloudStoreHost.Stored(DerirIvav.Franchise.kDefaultSaveDataName)!);

    [Fact]
    public void Conditions_need_every_if_event_no_unless_event_and_every_mode_to_match()
    {
        var step = Step<BaseTutorial>();
        step.IfEvent = [TutorialConstants.kFranchiseCreated];
        step.UnlessEvent = [TutorialConstants.kPlayPressed];
        Assert.True(step.ConditionsMet());
        _franchise.Tutorials.AddEvent(TutorialConstants.kPlayPressed);
        Assert.False(step.ConditionsMet());
        // Taken back so that the game mode is the only condition that can fail in the next checks.
        _franchise.Tutorials.RemoveEvent(TutorialConstants.kPlayPressed);

        step.IfGameMode = [GameModeConstants.ChampionshipType.Franchise];
        // No championship is active yet, so a step that asks for a mode cannot match.
        Assert.False(step.ConditionsMet());
        var league = ChampionshipDefinitions.LoadFromAssets(TeamDatabase.LoadFromAssets()).Find("franchise-league")!.CreateChampionship();
        ChampionshipManager.Instance!.SetActiveChampionship(league);
        Assert.True(step.ConditionsMet());
        // Both modes can never match one competition.
        step.IfGameMode = [GameModeConstants.ChampionshipType.Franchise, GameModeConstants.ChampionshipType.WorldCup];
        Assert.False(step.ConditionsMet());

        step.IfGameMode = [];
        // The mode list was just emptied, so the conditions would hold again; the manager's switch
        // alone turns them off.
        FranchiseTeamManager.Instance!.DisableTutorials = true;
        Assert.False(step.ConditionsMet());
        ((IDisposable)league).Dispose();
    }

    [Fact]
    public void A_toggle_switched_off_completes_nothing_and_switched_on_completes_the_step_once()
    {
        var step = Step<ToggleTriggerTutorial>();
        var toggle = new GameObject("Toggle").AddComponent<SimpleToggle>();
        var hidden = new GameObject("Hidden");
        step.TriggerToggle = toggle;
        step.ObjectsToHide = [hidden];
        step.EventsToSetOnPress = ["toggled"];
        int completed = 0;
        // The toggle is already on before the step runs, so the next call is a real change to off,
        // and a step that reacted to any change would be caught.
        toggle.Set(true, false);
        step.RunActionWithCallback(() => completed++);
        Assert.True(step.IsActive());
        Assert.False(hidden.ActiveSelf);

        toggle.Set(false, true);
        Assert.Equal(0, completed);
        Assert.True(step.IsActive());
        toggle.Set(true, true);
        toggle.Set(false, true);
        // The second switch-on comes after the step has completed and must not call back again, so
        // the count stays at 1.
        toggle.Set(true, true);
        Assert.Equal(1, completed);
        Assert.False(step.IsActive());
        Assert.True(hidden.ActiveSelf);
        Assert.True(_franchise.Tutorials.HasEventFired("toggled"));
    }

    [Fact]
    public void Picking_a_player_with_no_cards_runs_nothing_but_stays_active_until_reversed()
    {
        var step = Step<SelectPlayerTutorial>();
        step.ManagementMenu = new GameObject("TeamManagement").AddComponent<DerirIvav.TeamManagement>();
        var tap = new GameObject("Tap");
        var hidden = new GameObject("Hidden");
        step.TapAnimation = tap;
        step.ObjectsToHide = [hidden];
        step.EventsToSet = ["picked"];
        // With no cards there is no player to pick, so the step becomes active but hides nothing
        // and sets no event. Only reversing it ends that state.
        _franchise.Cards.Clear();
        step.RunAction();
        Assert.True(step.IsActive());
        Assert.True(hidden.ActiveSelf);
        Assert.False(_franchise.Tutorials.HasEventFired("picked"));
        step.ReverseUIActions();
        Assert.False(step.IsActive());
        Assert.False(tap.ActiveSelf);
    }

    [Fact]
    public void A_step_saves_the_franchise_only_when_it_sets_or_clears_events()
    {
        var step = Step<BaseTutorial>();
        var shown = new GameObject("Shown");
        shown.SetActive(false);
        step.ObjectsToShow = [shown];
        // The name is changed in memory only, which makes it a marker: it appears in the stored
        // data once something saves the franchise.
        _franchise.TeamInfo.TeamName = "UNSAVED NAME";
        step.RunAction();
        Assert.True(shown.ActiveSelf);
        Assert.False(step.IsActive());
        Assert.DoesNotContain("UNSAVED NAME", StoredName());

        // Clearing an event changes the franchise, so this run saves it, and the pending name goes
        // out with it.
        step.EventsToClear = [TutorialConstants.kFranchiseCreated];
        step.RunAction();
        Assert.Contains("UNSAVED NAME", StoredName());
        Assert.False(_franchise.Tutorials.HasEventFired(TutorialConstants.kFranchiseCreated));
    }

    [Fact]
    public void A_collection_runs_steps_until_the_active_one_stays_and_puts_back_the_running_ones()
    {
        var first = Step<BaseTutorial>("First");
        // The step is blocked by the very event it sets, so it can run once; that same event then
        // opens the second step.
        first.UnlessEvent = ["first"];
        first.EventsToSet = ["first"];
        var second = Step<ButtonTriggerTutorial>("Second");
        second.IfEvent = ["first"];
        second.UnlessEvent = ["second"];
        second.TriggerButton = UIBuild.Button(new GameObject("Canvas").AddComponent<RectTransform>().Transform, "Go", "Go", new Vector2(100, 50));
        second.EventsToSetOnPress = ["second"];
        var collection = new TutorialCollection { Steps = [first, second] };

        Assert.Same(first, collection.GetActiveTutorial());
        // The first step finishes at once and does not stay active, so the collection moves on and
        // stops at the second, which waits for its button.
        Assert.Same(second, collection.RunUntilSettled());
        Assert.True(_franchise.Tutorials.HasEventFired("first"));
        Assert.True(second.IsActive());
        second.TriggerButton.OnClick.Invoke();
        Assert.True(_franchise.Tutorials.HasEventFired("second"));
        // Both steps are now blocked by their own events, so there is nothing left to pick and
        // running the collection reports false.
        Assert.Null(collection.GetActiveTutorial());
        Assert.False(collection.RunTutorials());
    }

    [Fact]
    public void The_fade_plays_in_and_its_way_out_switches_it_off_at_the_end()
    {
        var fade = new GameObject("Fade").AddComponent<TutorialFade>();
        fade.GameObject.SetActive(false);
        fade.SetVisibility(true);
        Assert.True(fade.GameObject.ActiveSelf);
        _store.Host.RunSeconds(0.5f);
        Assert.Equal(1f, fade.GetComponent<CanvasGroup>()!.Alpha, 3);
        fade.SetVisibility(false);
        // A single frame into the fade-out the object must still be active, or the animation could
        // not play; it is switched off only when the fade ends.
        _store.Host.Step();
        Assert.True(fade.GameObject.ActiveSelf);
        _store.Host.RunSeconds(0.5f);
        Assert.False(fade.GameObject.ActiveSelf);

        // Unlike the fade, the score card changes its active state within the call, with no frames
        // stepped.
        var card = new GameObject("Card").AddComponent<TutorialScoreTry>();
        card.SetVisibility(false);
        Assert.False(card.GameObject.ActiveSelf);
        card.SetVisibility(true);
        Assert.True(card.GameObject.ActiveSelf);
    }
}
