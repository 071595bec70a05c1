/*
 * Assembles matches, teams and players in a headless host for the actor tests and records what is
 * logged. Everything but the director hangs under Root, which starts inactive so that references
 * can be set before components wake; Activate then switches it on and steps the host once.
 * MakeTeam builds its players through MakePlayer, which gives each a tree from LogicTree unless it
 * is handed another. A match that a team should refer to has to be made first. The fixture listens
 * to the static Log.Message for as long as it lives, so it must be disposed.
 */
using System.Numerics;
using System.Reflection;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;
using Gainline.Game.Tests.MatchCore;

namespace Gainline.Game.Tests.Actors;

/// <summary>
/// Players built as the player template is: logic tree, player, AI, motion, animator manager, possession and
/// movement controller on one object, under a match object that is activated once everything is in place.
/// </summary>
public sealed class ActorFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameObject Root;
    public readonly List<(LogLevel Level, string Text)> Logged = [];

    /// <summary>
    /// Shared by all fixtures, so the assemblies are scanned once. Static fields are set in textual
    /// order: MakeRegistry runs before s_allVariables is filled and must not read it.
    /// </summary>
    private static readonly TreeRegistry s_registry = MakeRegistry();

    public ActorFixture()
    {
        Host = new HeadlessHost(new EngineOptions { AssetsPath = TeamDatabaseTests.AssetsRoot });
        // Hooked after the host is made, so messages from the host's own start are not in Logged.
        Log.Message += OnLog;
        Root = new GameObject("Match");
        Root.SetActive(false);
    }

    private static TreeRegistry MakeRegistry()
    {
        var registry = new TreeRegistry();
        registry.RegisterAssembly(typeof(Player).Assembly);
        // Registers this test assembly as well, so a tree can name task and variable types that
        // are declared in the tests.
        registry.RegisterAssembly(Assembly.GetExecutingAssembly());
        return registry;
    }

    private static readonly (string Name, string Type)[] s_allVariables =
    [
        ("Player", "DerirIvav.SharedPlayer"),
        ("AnimatorManager", "DerirIvav.SharedPlayerAnimatorManager"),
        ("MovementController", "DerirIvav.SharedPlayerMovementController"),
        ("Match", "DerirIvav.SharedMatch"),
        ("Team", "DerirIvav.SharedTeam"),
        ("Possession", "Gainline.Engine.BehaviourTrees.SharedBool"),
        ("UserControlled", "Gainline.Engine.BehaviourTrees.SharedBool"),
        ("AIControlled", "Gainline.Engine.BehaviourTrees.SharedBool"),
        ("AIScoreTry", "Gainline.Engine.BehaviourTrees.SharedBool"),
        ("PlayerEvent", "DerirIvav.SharedBaseEvent"),
        ("PlayerSubEvent", "DerirIvav.SharedBaseEvent"),
        ("NextPlayerEvent", "DerirIvav.SharedBaseEvent"),
        ("AutoAllowActions", "Gainline.Engine.BehaviourTrees.SharedBool"),
        ("AnimationTrigger", "Gainline.Engine.BehaviourTrees.SharedBool"),
        ("ProcessingEvent", "Gainline.Engine.BehaviourTrees.SharedBool"),
    ];

    /// <summary>A logic tree that waits for ever and declares the player variables, less any left out.</summary>
    public static TreeAsset LogicTree(params string[] without)
    {
        // LogicTree("Match") declares 14 of the 15 variables. Names are compared exactly, and one
        // that matches nothing is ignored, so a misspelt name leaves the full set.
        // AutoAllowActions alone is given a value; the others start at their type's default.
        var declared = s_allVariables.Where(v => !without.Contains(v.Name))
            .Select(v => v.Name == "AutoAllowActions"
                ? $$"""{ "name": "{{v.Name}}", "type": "{{v.Type}}", "value": true }"""
                : $$"""{ "name": "{{v.Name}}", "type": "{{v.Type}}" }""");
        string json = $$"""
            { "variables": [ {{string.Join(", ", declared)}} ],
              "root": { "task": "Gainline.Engine.BehaviourTrees.Wait", "params": { "Duration": 100000 } } }
            """;
        return TreeAssetLoader.Parse(json, "actors/logic", s_registry);
    }

    /// <summary>A player under <paramref name="parent"/> (the root by default); the caller activates the root.</summary>
    public Player MakePlayer(string name = "Player", Transform? parent = null, TreeAsset? tree = null, bool animatorManager = true,
        PlayerData? data = null)
    {
        // Root is switched off while the object is put together and returned to its former state
        // at the end, so a player can also join a running match and wake with his references set.
        // This holds only for a parent that is somewhere under Root.
        bool wasActive = Root.ActiveSelf;
        Root.SetActive(false);
        var go = new GameObject(name, parent ?? Root.Transform);
        var logic = go.AddComponent<BehaviourTree>();
        logic.ExternalTree = tree ?? LogicTree();
        var player = go.AddComponent<Player>();
        var ai = go.AddComponent<PlayerAI>();
        // Motion steps only with an animator on the object, as on the player template.
        go.AddComponent<Gainline.Engine.Animation.Animator>().Controller = Gainline.Engine.Animation.Animator.LoadController("Player");
        go.AddComponent<PlayerMotion>();
        if (animatorManager) go.AddComponent<PlayerAnimatorManager>().LogicBehaviorTree = logic;
        go.AddComponent<PlayerPossession>();
        go.AddComponent<PlayerMovementController>();
        // The template's references, set before anything wakes.
        player.LogicBehaviorTree = logic;
        ai.LogicBehaviorTree = logic;
        player.PlayerData = data ?? new PlayerData { FirstName = "Test", LastName = name, ShirtNumber = 7 };
        Root.SetActive(wasActive);
        return player;
    }

    /// <summary>Makes the root a match with a union rule set, a message bus and a 70 x 100 m pitch.</summary>
    public Match MakeMatch()
    {
        // The director stands outside Root, so switching Root on or off does not touch it.
        var directorObject = new GameObject("Director");
        var director = directorObject.AddComponent<Director>();
        var pitch = directorObject.AddComponent<Pitch>();
        // Offsets are measured from the middle of the pitch: 2 x 35 gives the width of 70 m and 2
        // x 50 the length of 100 m.
        pitch.TouchLineOffset = 35f;
        pitch.TryLineOffset = 50f;
        director.Pitch = pitch;
        var match = Root.AddComponent<Match>();
        Root.AddComponent<MatchMessenger>();
        Root.AddComponent<MatchUnionRules>();
        Root.AddComponent<MatchStats>();
        match.Director = director;
        var ball = new GameObject("Ball", Root.Transform).AddComponent<Ball>();
        // Match and ball refer to each other, and both sides have to be set by hand.
        ball.Match = match;
        match.Ball = ball;
        return match;
    }

    /// <summary>A team with one player per roster entry (roster order) and the given template.</summary>
    public Team MakeTeam(TeamConstruction construction, PlayerData?[] roster, Dictionary<PlayerPosition, int>? lineup = null,
        Match? match = null, string name = "Team")
    {
        var teamObject = new GameObject(name, Root.Transform);
        var team = teamObject.AddComponent<Team>();
        teamObject.AddComponent<TeamAI>();
        team.Match = match;
        team.TeamConstruction = construction;
        team.TeamData = new TeamData { FullTeamName = name + " RFC", ShortTeamName = "TST", Roster = roster, InitialLineup = lineup };
        // Players runs parallel to the roster. A null entry leaves a null at the same index and
        // does not close the gap: a roster of three with an empty middle fills places 0 and 2.
        team.Players = new Player[roster.Length];
        for (int i = 0; i < roster.Length; i++)
        {
            if (roster[i] == null) continue;
            var player = MakePlayer($"{name} {i}", teamObject.Transform, data: roster[i]);
            // Set after MakePlayer has returned. Root should still be inactive here, because
            // MakePlayer would otherwise have switched it on again and the player would wake
            // without his team.
            player.Team = team;
            team.Players[i] = player;
        }
        return team;
    }

    public static PlayerData Data(string name, PlayerPosition.Position position, PlayerPosition.Side side = PlayerPosition.Side.Middle) =>
        new() { FirstName = "P", LastName = name, PreferredPosition = position, PreferredSide = side };

    public static TeamConstruction Construction(params (PlayerPosition.Position, PlayerPosition.Side)[] slots) =>
        new() { Positions = slots.Select(s => new PlayerPosition(s.Item1, s.Item2)).ToArray() };

    /// <summary>
    /// Call it once the objects and their references are in place; the single step lets the woken
    /// components run before the test reads them.
    /// </summary>
    public void Activate()
    {
        Root.SetActive(true);
        Host.Step();
    }

    public static T? Variable<T>(Player player, string name) where T : SharedVariable =>
        player.LogicBehaviorTree!.GetVariable<T>(name);

    /// <summary>
    /// Counts entries with the same level and exactly this text; a message that merely contains the
    /// text is not counted.
    /// </summary>
    public int Count(LogLevel level, string text) => Logged.Count(l => l.Level == level && l.Text == text);

    private void OnLog(LogLevel level, string text) => Logged.Add((level, text));

    public void Dispose()
    {
        // Unhooked before the host goes, so messages logged while it shuts down are not recorded
        // and no later fixture's messages reach this list.
        Log.Message -= OnLog;
        Host.Dispose();
    }
}
