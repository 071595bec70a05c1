/*
 * Assembles the director and everything attached to it in one coroutine, with waits between the
 * steps. GenerateDirector creates an inactive director, lets the match generator fill it with a
 * match, adds weather, boards and controls, calls FillRecorders once the players exist, then
 * creates the responders. Activation comes at the very end, so the parts are wired together before
 * they run. The caller steps the routine to its end and takes the last value; after a fatal asset
 * fault there is no director among the values. Starting the match is left to
 * Director.DirectorReset.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// Builds, one step a frame, everything the presentation of a match needs around the loaded stadium: the director,
/// the match through the match generator, weather, boards, both control sets, the replay recorders, the responders
/// and the director's tree.
/// </summary>
public class DirectorGenerator : Generator<Director>
{
    public Director? DirectorPrefab;
    public MatchGenerator? MatchGenerator;
    public StadiumWeatherControllerGenerator? StadiumWeatherControllerGenerator;
    public ControlsGenerator? GameControlsGenerator;
    public const string kDefaultDirectorTreeName = "presentation/director";

    public List<DirectorResponder>? ResponderPrefabs;
    public List<DirectorResponder>? NormalResponderPrefabs;
    public List<DirectorResponder>? TutorialResponderPrefabs;
    public BehaviorTreePool? BehaviorTreePool;

    /// <summary>Its last value is the director, active with its match and both teams.</summary>
    public IEnumerator GenerateDirector(DirectorData directorData)
    {
        var director = CreateDirector();
        // A director made from a template may arrive active, so it is switched off here while its
        // fields are filled.
        director.GameObject.SetActive(false);
        var stadium = StadiumPhysicsRoot.Instance;
        if (stadium.IsAlive())
        {
            director.Pitch = stadium!.Pitch;
            stadium.Director = director;
        }
        director.DirectorData = directorData;
        yield return null;

        if (MatchGenerator.IsAlive() && directorData.Match != null)
        {
            var routine = MatchGenerator!.GenerateMatch(directorData.Match, directorData.SceneOptions?.IsNight ?? false);
            while (routine.MoveNext())
            {
                // The match generator's routine yields waits as well as its result, so each value
                // is tested and the latest match is kept. Values are passed on either way, to keep
                // its frame pacing.
                if (routine.Current is Match made) director.Match = made;
                yield return routine.Current;
            }
        }
        else
        {
            Log.Error("DirectorGenerator: no match generator or no match data; the director has no match.");
        }
        // Reached without a match for two reasons. A recorded tree fault ends the game with exit
        // code 1 and no director is yielded; without a fault the build goes on and gives a
        // director that has no match.
        if (!director.Match.IsAlive() && MatchTrees.Fault is { } fault)
        {
            // Nothing can be played: the game stops naming the asset rather than wait on a match that never kicks off.
            Log.Error($"The match cannot start, so the game stops: {fault}.");
            Application.Quit(1);
            yield break;
        }
        var match = director.Match;
        if (match.IsAlive())
        {
            match!.Director = director;
            // As a child of the director, the match cannot become active before the director does,
            // and it keeps its local placement relative to it.
            match.Transform.SetParent(director.Transform, worldPositionStays: false);
            // A played match never hangs on a choice nobody makes.
            match.GameObject.AddComponent<StuckStateGuard>();
        }
        yield return null;

        if (StadiumWeatherControllerGenerator.IsAlive())
        {
            director.WeatherController = StadiumWeatherControllerGenerator!.GenerateWeatherController(directorData.WeatherProfile);
            director.WeatherController.Transform.SetParent(director.Transform, worldPositionStays: true);
        }
        yield return null;

        var boards = stadium.IsAlive() ? stadium!.GetComponentInChildren<AdBoardTextureSwap>() : null;
        if (boards.IsAlive()) boards!.SetAdBoardTexture(directorData.SceneOptions?.AdBoardTextureName);
        yield return null;

        if (GameControlsGenerator.IsAlive())
        {
            GameControlsGenerator!.GenerateGameControls(out var touch, out var controller);
            director.GameControlsNormal = touch;
            director.GameControlsController = controller;
            foreach (var set in new[] { touch, controller })
            {
                // Both sets start inactive. Director.ChooseControlSet later activates the one that
                // fits the input device.
                set.GameObject.SetActive(false);
                set.Transform.SetParent(director.Transform, worldPositionStays: true);
            }
        }
        yield return null;

        // Must follow the match generation, since the recorders are looked up on the ball and the
        // players.
        FillRecorders(director, match);
        if (MatchGenerator.IsAlive() && match.IsAlive())
        {
            var responders = MatchGenerator!.GenerateResponders(match!);
            while (responders.MoveNext()) yield return responders.Current;
        }
        yield return null;

        if (ResponderPrefabs != null)
        {
            // The generator outlives matches, so each match chooses again between the two lists.
            if (NormalResponderPrefabs != null && TutorialResponderPrefabs != null)
                ResponderPrefabs = directorData.GameplayOptions.TutorialMode ? TutorialResponderPrefabs : NormalResponderPrefabs;
            foreach (var template in ResponderPrefabs)
            {
                if (!template.IsAlive()) continue;
                var responder = InstantiateResponder<DirectorResponder, Director>(template, director);
                // Templates are built inactive; the copy lives on its own.
                responder.GameObject.SetActive(true);
                responder.Initialize();
                IdleCollection.Collect();
                yield return null;
            }
        }

        var tree = director.GetComponent<BehaviourTree>();
        // The match's own tree has to be in place before the director is activated and its reset
        // binds variables, or they would be bound on the tree it replaces.
        if (tree.IsAlive() && directorData.DirectorTree != null) tree!.ExternalTree = directorData.DirectorTree;
        // Parent before child: the director, then the match, then the teams, each of which has its
        // own active switch.
        director.GameObject.SetActive(true);
        if (match.IsAlive())
        {
            match!.GameObject.SetActive(true);
            if (match.HomeTeam.IsAlive()) match.HomeTeam!.GameObject.SetActive(true);
            if (match.AwayTeam.IsAlive()) match.AwayTeam!.GameObject.SetActive(true);
        }
        // Has to stay the last value yielded, because callers read the result from there.
        yield return director;
    }

    private Director CreateDirector()
    {
        if (DirectorPrefab.IsAlive()) return GenerateInstance(DirectorPrefab!);
        // Without a template the director gets what every template carries: its recorder manager and tree.
        var gameObject = new GameObject("Director");
        // Kept inactive while the components are added, so the tree gets its settings before
        // anything on the object is enabled.
        gameObject.SetActive(false);
        gameObject.AddComponent<RecorderManager>();
        var tree = gameObject.AddComponent<BehaviourTree>();
        // The tree must not start on activation: Director.DirectorReset enables it after its
        // variables are bound.
        tree.StartWhenEnabled = false;
        tree.ExternalTree = MatchTrees.Load(kDefaultDirectorTreeName);
        return gameObject.AddComponent<Director>();
    }

    /// <summary>The ball's recorder first, then every roster player's of the home and the away team, and the match's simulation.</summary>
    public static void FillRecorders(Director director, Match? match)
    {
        // The director's own manager is preferred, then one on its object, then a new one, so the
        // lists below have a manager to go to.
        var manager = director.RecorderManager.IsAlive() ? director.RecorderManager : director.GetComponent<RecorderManager>();
        if (!manager.IsAlive()) manager = director.GameObject.AddComponent<RecorderManager>();
        director.RecorderManager = manager;
        // Both lists are emptied first, so a second call replaces the entries instead of doubling
        // them. Without a match they stay empty.
        manager!.Recorders.Clear();
        manager.AdditionalBehaviours.Clear();
        if (!match.IsAlive()) return;

        AddRecorder<TransformRecorder>(manager, match!.Ball, "the ball");
        var teams = new[] { match.HomeTeam, match.AwayTeam };
        foreach (var team in teams)
        {
            if (!team.IsAlive()) continue;
            // Goes through the whole roster and not just the active list, so players on the bench
            // have their recorders registered too.
            foreach (var player in team!.Players) AddRecorder<AnimatorRecorder>(manager, player, player.IsAlive() ? player.GameObject.Name : "a player");
        }

        manager.AdditionalBehaviours.Add(match);
        // The match's field is used when set, otherwise the component on its object; the team
        // parts below follow the same pattern.
        AddIfAlive(manager, match.Clock.IsAlive() ? match.Clock : match.GetComponent<MatchClock>());
        AddIfAlive(manager, match.GetComponent<BehaviourTree>());
        foreach (var team in teams)
        {
            if (!team.IsAlive()) continue;
            manager.AdditionalBehaviours.Add(team!);
            AddIfAlive(manager, team.TeamStats.IsAlive() ? team.TeamStats : team.GetComponent<TeamStats>());
            AddIfAlive(manager, team.TeamAI.IsAlive() ? team.TeamAI : team.GetComponent<TeamAI>());
            AddIfAlive(manager, team.GetComponent<BehaviourTree>());
        }
    }

    /// <summary>
    /// A missing recorder is logged as an error and the rest goes on, so one faulty player does not
    /// stop the build. AddIfAlive, in contrast, passes over a missing part silently.
    /// </summary>
    private static void AddRecorder<T>(RecorderManager manager, Component? owner, string what) where T : Component, IRecorder
    {
        var recorder = owner.IsAlive() ? owner!.GetComponent<T>() : null;
        if (recorder.IsAlive()) manager.Recorders.Add(recorder!);
        else Log.Error($"DirectorGenerator: {what} carries no {typeof(T).Name}; it is left out of replays.");
    }

    private static void AddIfAlive(RecorderManager manager, Component? component)
    {
        if (component.IsAlive()) manager.AdditionalBehaviours.Add(component!);
    }
}
