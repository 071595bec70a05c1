/*
 * Assembles a playable match in code for the tests: director and pitch, match object with clock,
 * rules, messenger and statistics, then ball and two teams. The constructor wires the references
 * between them by hand while the match hierarchy is inactive, activates it once everything is in
 * place and steps the host one frame. Tests then drive it through Host, hand over or place the
 * ball with the helpers, and read StateTrace and Logged. The fixture owns the host, so each test
 * has to dispose it.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace Gainline.Game.Tests.MatchCore;

/// <summary>
/// A live match with two small teams on a 70 x 100 m pitch (touch lines at x = +-35, try lines at y = +-50),
/// built inactive and then activated as the match assembly does. Home attacks +y, away -y.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    public const float kTouchLine = 35f;
    public const float kTryLine = 50f;

    public readonly HeadlessHost Host;
    public readonly Match Match;
    public readonly Director Director;
    public readonly Pitch Pitch;
    public readonly Ball Ball;
    public readonly Team Home;
    public readonly Team Away;
    /// <summary>
    /// Filled by a listener added after activation, so a state announced while the components wake
    /// is not in it.
    /// </summary>
    public readonly List<Match.MatchState> StateTrace = [];
    private readonly List<string> _logged = [];
    // Called for each player before the match wakes, so components that look each other up on waking find one another.
    private readonly Action<Player>? _equipPlayer;

    /// <summary>
    /// Each argument switches one part of the set-up and the defaults give a union match with the
    /// user on the home side. A user selection that is neither Home nor Away leaves both teams
    /// under AI control.
    /// </summary>
    public MatchFixture(bool league = false, int playersPerTeam = 3, MatchData? data = null, TreeAsset? normalRules = null,
        TreeAsset? tutorialRules = null, bool tutorialMode = false, MatchData.UserTeamSelection user = MatchData.UserTeamSelection.Home,
        bool withBallAreas = false, Action<Player>? equipPlayer = null, bool withBallBody = false)
    {
        _equipPlayer = equipPlayer;
        Host = new HeadlessHost();
        // Subscribed before anything is built, so that warnings from the set-up itself are
        // collected too.
        Log.Message += OnLog;

        // Only gaps are filled, and they are filled in the caller's own object: a test that passes
        // data finds the default teams and timekeeping in it afterwards.
        data ??= new MatchData();
        data.HomeTeam ??= new TeamData { ShortTeamName = "HOM" };
        data.AwayTeam ??= new TeamData { ShortTeamName = "AWY" };
        data.Timekeeping ??= new MatchTimekeepingData();

        var directorObject = new GameObject("Director");
        Director = directorObject.AddComponent<Director>();
        Pitch = directorObject.AddComponent<Pitch>();
        Pitch.TouchLineOffset = kTouchLine;
        Pitch.TryLineOffset = kTryLine;
        Director.Pitch = Pitch;
        Director.DirectorData = new DirectorData { Match = data, GameplayOptions = { TutorialMode = tutorialMode } };

        var matchObject = new GameObject("Match");
        // Everything parented to this object stays asleep until the activation below. Components
        // that look for their neighbours on waking would otherwise run before those exist.
        matchObject.SetActive(false);
        Match = matchObject.AddComponent<Match>();
        matchObject.AddComponent<MatchClock>().TimekeepingData = data.Timekeeping;
        if (league) matchObject.AddComponent<MatchLeagueRules>();
        else matchObject.AddComponent<MatchUnionRules>();
        matchObject.AddComponent<MatchMessenger>();
        matchObject.AddComponent<MatchStats>();
        // The tree component is added only when a rules asset is given; other fixtures run without
        // one.
        if (normalRules != null || tutorialRules != null)
        {
            matchObject.AddComponent<BehaviourTree>();
            Match.NormalRules = normalRules;
            Match.TutorialRules = tutorialRules;
        }
        Match.MatchData = data;
        Match.Director = Director;
        Director.Match = Match;

        var ballObject = new GameObject("Ball", matchObject.Transform) { Tag = "Ball" };
        if (withBallAreas) ballObject.AddComponent<PitchAreaTriggers>();
        if (withBallBody) ballObject.AddComponent<Gainline.Engine.Physics.Rigidbody>();
        Ball = ballObject.AddComponent<Ball>();
        Ball.Match = Match;
        Match.Ball = Ball;

        // Opposite headings make the sides attack opposite ends, so home defends the in-goal at
        // negative y and away the one at positive y.
        Home = MakeTeam("Home", data.HomeTeam, new Vector2(0f, 1f), playersPerTeam,
            user == MatchData.UserTeamSelection.Home ? PlayerAI.ControlMode.UserControl : PlayerAI.ControlMode.AIControl);
        Away = MakeTeam("Away", data.AwayTeam, new Vector2(0f, -1f), playersPerTeam,
            user == MatchData.UserTeamSelection.Away ? PlayerAI.ControlMode.UserControl : PlayerAI.ControlMode.AIControl);
        Match.HomeTeam = Home;
        Match.AwayTeam = Away;
        Match.PeriodKickoffTeam = Home;

        // Must come after all the references above are set, since this wakes the match, ball,
        // teams and players together.
        matchObject.SetActive(true);
        Match.OnMatchStateChanged.AddListener(StateTrace.Add);
        Host.Step();
    }

    private Team MakeTeam(string name, TeamData teamData, Vector2 heading, int players, PlayerAI.ControlMode mode)
    {
        var teamObject = new GameObject(name, Match.Transform);
        var team = teamObject.AddComponent<Team>();
        teamObject.AddComponent<TeamAI>();
        // The fixture's user is at the controls: his side's choices are his own.
        var control = teamObject.AddComponent<TeamPlayerControl>();
        control.ControlMode = mode;
        // Set for both teams; ControlMode alone decides which side the user plays.
        control.UserInputConnected = true;
        teamObject.AddComponent<TeamStats>();
        team.Match = Match;
        team.TeamData = teamData;
        team.TeamHeading = heading;
        team.Players = new Player[players];
        for (int i = 0; i < players; i++)
        {
            var playerObject = new GameObject($"{name} {i}", teamObject.Transform);
            var player = playerObject.AddComponent<Player>();
            playerObject.AddComponent<PlayerAI>();
            playerObject.AddComponent<PlayerPossession>();
            playerObject.AddComponent<PlayerStats>();
            player.Team = team;
            // The callback sees a player with his standard components and team, but he is not yet
            // in the team's Players or ActivePlayerList.
            _equipPlayer?.Invoke(player);
            team.Players[i] = player;
            // Both collections start out equal. Tests take a player off the active list to act as
            // a substitution, while Players keeps him.
            team.ActivePlayerList.Add(player);
        }
        return team;
    }

    public Player HomePlayer(int i = 0) => Home.Players[i];
    public Player AwayPlayer(int i = 0) => Away.Players[i];

    /// <summary>Hands the ball to a player through his possession component, as every change of holder goes.</summary>
    public void GiveBall(Player player) => player.PlayerPossession!.PossessBall(Ball);

    /// <summary>
    /// Pitch y maps to world z with the height at 0, so (3, -50) becomes (3, 0, -50). Possession
    /// does not change.
    /// </summary>
    public void PlaceBall(Vector2 pitchPosition) => Ball.Transform.LocalPosition = new Vector3(pitchPosition.X, 0f, pitchPosition.Y);

    public IReadOnlyList<string> Logged => _logged;

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Warning) _logged.Add(text);
    }

    public void Dispose()
    {
        // Unsubscribing first keeps teardown messages out of the list and stops the shared log
        // event from holding on to this fixture.
        Log.Message -= OnLog;
        Host.Dispose();
    }
}
