/*
 * Exercises team AI and formations with a scripted ball in place of real play. Setup builds the
 * director and pitch, then a match object holding the ball, two teams and a Driver, and activates
 * it once everything is linked. Driver.Start resets both team AIs and enters open play. From then
 * on Driver.Update moves the ball along a fixed path, swaps possession and changes state by frame
 * count, and steps the players towards the positions held in their PlayerAI.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Bench.Scenarios;

/// <summary>
/// Two union sides of fifteen on the shipped formations, the ball carried about the pitch and changing hands, with
/// the team AI, formation controller, blackboards and heat maps running every frame and the states cycling.
/// </summary>
public sealed class FormationsScenario : IScenario
{
    public string Name => "formations";
    public string Description => "two teams of 15: team AI, formation root, rebuilds, positions, blackboards and heat maps";

    /// <summary>
    /// The order gives each player his index in Team.Players, and the pair gives his slot in
    /// ActivePlayers. No pair occurs twice; a repeated one would overwrite another player's slot.
    /// </summary>
    private static readonly (PlayerPosition.Position, PlayerPosition.Side)[] s_union =
    [
        (PlayerPosition.Position.Prop, PlayerPosition.Side.Left), (PlayerPosition.Position.Hooker, PlayerPosition.Side.Middle),
        (PlayerPosition.Position.Prop, PlayerPosition.Side.Right), (PlayerPosition.Position.Lock, PlayerPosition.Side.Left),
        (PlayerPosition.Position.Lock, PlayerPosition.Side.Right), (PlayerPosition.Position.Flanker, PlayerPosition.Side.Left),
        (PlayerPosition.Position.Flanker, PlayerPosition.Side.Right), (PlayerPosition.Position.Number8, PlayerPosition.Side.Middle),
        (PlayerPosition.Position.ScrumHalf, PlayerPosition.Side.Middle), (PlayerPosition.Position.FlyHalf, PlayerPosition.Side.Middle),
        (PlayerPosition.Position.Wing, PlayerPosition.Side.Left), (PlayerPosition.Position.Centre, PlayerPosition.Side.Left),
        (PlayerPosition.Position.Centre, PlayerPosition.Side.Right), (PlayerPosition.Position.Wing, PlayerPosition.Side.Right),
        (PlayerPosition.Position.FullBack, PlayerPosition.Side.Middle),
    ];

    public void Setup(HeadlessHost host)
    {
        var set = TeamFormationSet.LoadFromAssets(TeamFormationSet.kUnionFile, []);
        var director = new GameObject("Director");
        var pitch = director.AddComponent<Pitch>();
        // The scattered players (30 by 40 either way) and the ball's path (25 by 40) stay within
        // these two numbers.
        pitch.TouchLineOffset = 35f;
        pitch.TryLineOffset = 50f;
        var directorComponent = director.AddComponent<Director>();
        directorComponent.Pitch = pitch;

        var matchObject = new GameObject("Match");
        // Kept inactive while it is put together and switched on at the end of Setup, when match,
        // ball, teams and driver all refer to one another.
        matchObject.SetActive(false);
        var match = matchObject.AddComponent<Match>();
        match.Director = directorComponent;
        var ball = new GameObject("Ball", matchObject.Transform).AddComponent<Ball>();
        ball.Match = match;
        match.Ball = ball;
        // Headings of 1 and -1 make the two sides face opposite ways on the same formation set.
        match.HomeTeam = Team(match, "Home", 1f, set);
        match.AwayTeam = Team(match, "Away", -1f, set);
        matchObject.AddComponent<Driver>().Match = match;
        matchObject.SetActive(true);
    }

    /// <summary>
    /// Builds one side under the match object, with its AI and control components and its fifteen
    /// players. A null set is allowed: the AI then keeps the formation pairs it already has.
    /// </summary>
    private static Team Team(Match match, string name, float heading, TeamFormationSet? set)
    {
        var go = new GameObject(name, match.Transform);
        var team = go.AddComponent<Team>();
        var ai = go.AddComponent<TeamAI>();
        go.AddComponent<TeamPlayerControl>();
        go.AddComponent<TeamFormationController>();
        if (set != null) ai.MatchFormationPairs = set.CreateMatchFormationPairs();
        team.Match = match;
        team.TeamHeading = new Vector2(0f, heading);
        team.Players = new Player[s_union.Length];
        for (int i = 0; i < s_union.Length; i++)
        {
            var p = new GameObject($"{name} {i}", go.Transform);
            var player = p.AddComponent<Player>();
            p.AddComponent<PlayerAI>();
            p.AddComponent<PlayerPossession>();
            player.Team = team;
            (player.PlayerPosition, player.PlayerSide) = s_union[i];
            // Two random draws per player, x before z. An extra draw in this loop would shift the
            // places of the players after it for the same seed.
            p.Transform.LocalPosition = new Vector3(Rng.Range(-30f, 30f), 0f, Rng.Range(-40f, 40f));
            team.Players[i] = player;
            team.ActivePlayerList.Add(player);
            // Filled by position and side, not by i, unlike Players and ActivePlayerList, which
            // follow the order of s_union.
            team.ActivePlayers[PlayerPositionExtensions.GetPositionIndex(s_union[i].Item1, s_union[i].Item2)] = player;
        }
        return team;
    }

    /// <summary>Moves the players towards their formation positions and the ball about, changing state now and then.</summary>
    private sealed class Driver : Component
    {
        public Match? Match;
        private int _frame;
        /// <summary>
        /// Open play stands at both even places, so each ruck or play-the-ball is followed by a
        /// return to it.
        /// </summary>
        private static readonly Match.MatchState[] s_states =
            [Match.MatchState.OpenPlay, Match.MatchState.Ruck, Match.MatchState.OpenPlay, Match.MatchState.PlayTheBall];

        protected override void Start()
        {
            foreach (var team in new[] { Match!.HomeTeam!, Match.AwayTeam! })
            {
                // The reset is a routine, stepped here by hand to its end within one call. What it
                // yields is ignored, so it takes no frames and is complete before possession and
                // state are set.
                var routine = team.TeamAI!.DirectorReset();
                while (routine.MoveNext())
                {
                }
            }
            Match.PossessionTeam = Match.HomeTeam;
            Match.TransitionToState(Match.MatchState.OpenPlay, false);
        }

        protected override void Update()
        {
            var match = Match!;
            _frame++;
            float t = _frame * 0.01f;
            // The path depends on the frame count and not on elapsed time, so it is the same on
            // any machine. The two sines have different periods, about 898 frames across the pitch
            // and 2094 along it, so the ball sweeps over much of the field.
            match.Ball!.Transform.LocalPosition = new Vector3(25f * MathF.Sin(t * 0.7f), 0f, 40f * MathF.Sin(t * 0.3f));
            if (_frame % 300 == 0) match.PossessionTeam = match.PossessionTeam == match.HomeTeam ? match.AwayTeam : match.HomeTeam;
            // Frame 180 picks index 1 (Ruck), 360 open play, 540 PlayTheBall, and 720 wraps round
            // to index 0. On frame 900, where both counters fall due, possession has already
            // changed when the transition is made.
            if (_frame % 180 == 0) match.TransitionToState(s_states[_frame / 180 % s_states.Length], false);
            Run(match.HomeTeam!);
            Run(match.AwayTeam!);
        }

        private static void Run(Team team)
        {
            // Players move at up to 6 units a second, scaled by the frame time, and MoveTowards
            // stops at the target instead of passing it.
            float step = 6f * Time.DeltaTime, h = team.TeamHeading.Y;
            foreach (var player in team.ActivePlayerList)
            {
                // The team's heading, 1 or -1, turns the formation position into a place on the
                // pitch for the way that side faces.
                var target = PitchExtensions.GetLocalPosition(player.PlayerAI!.FormationPosition, h, 0f);
                player.Transform.LocalPosition = Vec3.MoveTowards(player.Transform.LocalPosition, target, step);
            }
        }
    }
}
