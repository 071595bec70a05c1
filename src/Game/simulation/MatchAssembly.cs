using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.BehaviourTrees;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The match generators wired to their object templates. The templates are built here in code (inactive, so
/// they never run themselves): the match with its rule set, clock, bus and statistics; a team with its AI,
/// control slot and statistics; forward and back players; the ball; the referee.
/// </summary>
public sealed class MatchAssembly
{
    public readonly GameObject Root;
    public readonly MatchGenerator MatchGenerator;
    public readonly TeamGenerator TeamGenerator;
    public readonly PlayerGenerator PlayerGenerator;
    public readonly BallGenerator BallGenerator;
    public readonly RefereeGenerator RefereeGenerator;

    /// <summary>The plain data the templates take (no engine objects), read on other cores ahead of them.</summary>
    public sealed class TemplateData
    {
        public required Task<PlayerLimitsLibrary> Limits { get; init; }
        public required Task<TeamFormationSet?> Formations { get; init; }

        public static TemplateData Read(bool league) => new()
        {
            Limits = Task.Run(PlayerLimitsLibrary.LoadFromAssets),
            Formations = Task.Run(() => TeamFormationSet.LoadFromAssets(TeamFormationSet.FileFor(league), [])),
        };
    }

    public MatchAssembly(bool league, TeamConstruction? teamConstruction, TemplateData? ahead = null)
    {
        Root = new GameObject("MatchAssembly");
        var templates = new GameObject("Templates", Root.Transform);
        templates.SetActive(false);

        MatchGenerator = Root.AddComponent<MatchGenerator>();
        TeamGenerator = Root.AddComponent<TeamGenerator>();
        PlayerGenerator = Root.AddComponent<PlayerGenerator>();
        BallGenerator = Root.AddComponent<BallGenerator>();
        RefereeGenerator = Root.AddComponent<RefereeGenerator>();

        MatchGenerator.MatchPrefab = CreateMatchTemplate(templates.Transform, league);
        MatchGenerator.TeamConstruction = teamConstruction;
        MatchGenerator.TeamGenerator = TeamGenerator;
        MatchGenerator.BallGenerator = BallGenerator;
        MatchGenerator.RefereeGenerator = RefereeGenerator;

        TeamGenerator.TeamPrefab = CreateTeamTemplate(templates.Transform, league, teamConstruction, ahead?.Formations);
        TeamGenerator.PlayerGenerator = PlayerGenerator;
        TeamGenerator.KitBase = new Material(Shader.Lit, "KitBase");
        TeamGenerator.ColorisedKitShader = Shader.Lit;
        TeamGenerator.NonColorisedKitShader = Shader.Lit;

        PlayerGenerator.AnimatorController = Animator.LoadController(kPlayerAnimator);
        TeamGenerator.Tuning = ahead?.Limits.GetAwaiter().GetResult() ?? PlayerLimitsLibrary.LoadFromAssets();
        PlayerGenerator.PlayerForwardPrefab = CreatePlayerTemplate(templates.Transform, "Forward", league, forward: true,
            PlayerGenerator.AnimatorController);
        PlayerGenerator.PlayerBackPrefab = CreatePlayerTemplate(templates.Transform, "Back", league, forward: false,
            PlayerGenerator.AnimatorController);
        PlayerGenerator.BaseSkinMaterials = [new Material(Shader.Lit, "skin_p01"), new Material(Shader.Lit, "skin_p02")];
        PlayerModelAssets.Configure(PlayerGenerator, TeamGenerator);

        BallGenerator.BallPrefab = BallGenerator.CreateBallTemplate(templates.Transform);

        var referee = new GameObject("Referee", templates.Transform);
        AddVoice(referee);
        RefereeGenerator.RefereePrefab = referee.AddComponent<Referee>();
    }

    public const string kUnionRulesTree = "rules/normal";
    public const string kLeagueRulesTree = "rules/league";
    public const string kTutorialRulesTree = "rules/tutorial";
    public const string kUnionTeamTree = "team/union";
    public const string kLeagueTeamTree = "team/league";
    public const string kControlTree = "team/control";
    public const string kPlayerAnimator = "Player";
    public const string kPlayerTreeFormat = "player/{0}-{1}";

    // A standing player's body for the ball and for running into the carrier; the logic moves it, not the physics.
    public const float kPlayerRadius = 0.35f;
    public const float kPlayerHeight = 1.85f;

    /// <summary>
    /// Starts loading the cached assets the templates take, on other cores, so their loading overlaps the team
    /// database and the stadium; the templates' loads wait for them.
    /// </summary>
    public static void PreloadAssets(bool league)
    {
        Animator.PreloadController(kPlayerAnimator);
        // The trees compile on three other cores, in about even shares, once the game's types are registered there.
        TreeAssetLoader.Preload([PlayerTreeName(league, forward: false)], GameTreeTypes.Register);
        TreeAssetLoader.Preload([PlayerTreeName(league, forward: true), kTutorialRulesTree, kControlTree], GameTreeTypes.Register);
        TreeAssetLoader.Preload([league ? kLeagueTeamTree : kUnionTeamTree, league ? kLeagueRulesTree : kUnionRulesTree], GameTreeTypes.Register);
    }

    /// <summary>The voice of a player or the referee; only a window hears it, so a headless match gets no source.</summary>
    public static void AddVoice(GameObject gameObject)
    {
        if (!Application.IsHeadless)
        {
            var source = gameObject.AddComponent<Gainline.Engine.Audio.AudioSource>();
            source.PlayOnAwake = false;
            source.SpatialBlend = 0.8f;
            source.MinDistance = 8f;
        }
        gameObject.AddComponent<PlayerAudio>();
    }

    public static string PlayerTreeName(bool league, bool forward) =>
        string.Format(kPlayerTreeFormat, league ? "league" : "union", forward ? "forward" : "back");

    public static Match CreateMatchTemplate(Transform? parent, bool league)
    {
        var gameObject = new GameObject("Match", parent);
        gameObject.SetActive(false);
        var match = gameObject.AddComponent<Match>();
        gameObject.AddComponent<MatchClock>();
        if (league) gameObject.AddComponent<MatchLeagueRules>();
        else gameObject.AddComponent<MatchUnionRules>();
        gameObject.AddComponent<MatchMessenger>();
        gameObject.AddComponent<MatchStats>();
        // The referee: the tutorial always teaches on league rules.
        gameObject.AddComponent<BehaviourTree>();
        GameTreeTypes.Register();
        match.NormalRules = MatchTrees.Load(league ? kLeagueRulesTree : kUnionRulesTree);
        match.TutorialRules = MatchTrees.Load(kTutorialRulesTree);
        return match;
    }

    /// <summary>Each copy of the template takes its own copy of the formations when it wakes.</summary>
    public static Team CreateTeamTemplate(Transform? parent, bool league = false, TeamConstruction? teamConstruction = null,
        Task<TeamFormationSet?>? formationsRead = null)
    {
        var gameObject = new GameObject("Team", parent);
        gameObject.SetActive(false);
        var team = gameObject.AddComponent<Team>();
        var ai = gameObject.AddComponent<TeamAI>();
        var formations = formationsRead != null ? formationsRead.GetAwaiter().GetResult()
            : TeamFormationSet.LoadFromAssets(TeamFormationSet.FileFor(league), []);
        if (formations != null) ai.MatchFormationPairs = formations.CreateMatchFormationPairs();
        // Without the position sets the kick-off and fixed formations have no spots and every player stays where he was made.
        var positionErrors = new List<string>();
        ai.PlayerPositionData = PositionSetLoader.LoadFromAssets(league ? PositionSetLoader.kLeagueFile : PositionSetLoader.kUnionFile,
            teamConstruction, positionErrors);
        foreach (var error in positionErrors) Log.Error(error);
        GameTreeTypes.Register();
        // The team-tactics tree first: the director enables the team's first tree.
        var tactics = gameObject.AddComponent<BehaviourTree>();
        tactics.ExternalTree = MatchTrees.Load(league ? kLeagueTeamTree : kUnionTeamTree);
        ai.BehaviorTree = tactics;
        var control = gameObject.AddComponent<TeamPlayerControl>();
        var controlObject = new GameObject("Control", gameObject.Transform);
        var controlTree = controlObject.AddComponent<BehaviourTree>();
        controlTree.ExternalTree = MatchTrees.Load(kControlTree);
        control.BehaviorTree = controlTree;
        gameObject.AddComponent<TeamFormationController>();
        gameObject.AddComponent<TeamStats>();
        return team;
    }

    /// <summary>
    /// A player of one build under one set of rules: the components the logic tasks drive, the animator with the
    /// player controller and the role's logic tree, which the player components bind by variable name.
    /// </summary>
    public static Player CreatePlayerTemplate(Transform? parent, string name, bool league = false, bool forward = true,
        AnimatorController? controller = null)
    {
        var gameObject = new GameObject(name, parent) { Tag = Ball.kPlayerTag, Layer = PlayerPossession.kPlayerLayer };
        gameObject.SetActive(false);
        AddVoice(gameObject);
        var player = gameObject.AddComponent<Player>();
        gameObject.AddComponent<PlayerAI>();
        gameObject.AddComponent<PlayerPossession>();
        gameObject.AddComponent<PlayerStats>();
        gameObject.AddComponent<PitchAreaTriggers>();
        var animator = gameObject.AddComponent<Animator>();
        animator.Controller = controller ?? Animator.LoadController(kPlayerAnimator);
        animator.ApplyRootMotion = true;
        gameObject.AddComponent<PlayerMotion>();
        gameObject.AddComponent<PlayerMovementController>();
        gameObject.AddComponent<PlayerAnimatorManager>();
        var body = gameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var collider = gameObject.AddComponent<CapsuleCollider>();
        collider.Radius = kPlayerRadius;
        collider.Height = kPlayerHeight;
        collider.Center = new Vector3(0f, kPlayerHeight * 0.5f, 0f);
        GameTreeTypes.Register();
        var logic = gameObject.AddComponent<BehaviourTree>();
        logic.ExternalTree = MatchTrees.Load(PlayerTreeName(league, forward));
        player.LogicBehaviorTree = logic;
        gameObject.AddComponent<AnimatorRecorder>();
        return player;
    }

    /// <summary>Builds the match over frames; <paramref name="done"/> receives it (none on failure), inactive.</summary>
    public IEnumerator Assemble(MatchData matchData, Action<Match?> done)
    {
        Match? match = null;
        var routine = MatchGenerator.GenerateMatch(matchData, isNight: false);
        while (routine.MoveNext())
        {
            if (routine.Current is Match made) match = made;
            yield return routine.Current;
        }
        done(match);
    }
}
