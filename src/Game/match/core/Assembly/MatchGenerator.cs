using System.Collections;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Turns a match record into a live match: the match object with its ball, both teams in resolved kits, every
/// player's model (all forwards first, then all backs, one per frame), the line-ups, the referee and the clock.
/// The match stays inactive; whoever runs this activates it.
/// </summary>
public class MatchGenerator : Generator<Match>
{
    public Match? MatchPrefab;
    public TeamConstruction? TeamConstruction;
    public TeamGenerator? TeamGenerator;
    public BallGenerator? BallGenerator;
    public RefereeGenerator? RefereeGenerator;
    public MatchResponder[]? ResponderPrefabs;

    /// <summary>Its last value is the new match.</summary>
    public IEnumerator GenerateMatch(MatchData matchData, bool isNight)
    {
        if (!MatchPrefab.IsAlive() || !TeamGenerator.IsAlive() || matchData.HomeTeam == null || matchData.AwayTeam == null)
        {
            Log.Error("MatchGenerator: a match needs its template, a team generator and both teams' data.");
            yield break;
        }
        if (MatchTrees.Fault is { } fault)
        {
            Log.Error($"MatchGenerator: the match cannot start: {fault}.");
            yield break;
        }

        // Ceremonies, cameras and the wind draw from streams of their own, the same again for the same match seed.
        PresentationRandom.SeedFor(Rng.Seed);

        // 1. The match and its ball.
        var match = GenerateInstance(MatchPrefab!);
        match.GameObject.SetActive(false);
        match.MatchData = matchData;
        var ball = BallGenerator.IsAlive() ? BallGenerator.GenerateBall() : null;
        match.Ball = ball;
        if (ball.IsAlive())
        {
            ball.Match = match;
            ball.Transform.SetParent(match.Transform, worldPositionStays: false);
        }
        yield return null;

        CatchPassTask.StartKeyValues();

        // 2. Kits: both as chosen, or both chosen again when either is missing.
        var homeData = matchData.HomeTeam;
        var awayData = matchData.AwayTeam;
        var homeKit = homeData.ActiveKit;
        var awayKit = awayData.ActiveKit;
        if (homeKit == null || awayKit == null) KitClash.ResolveKits(homeData, awayData, out homeKit, out awayKit);

        // 3. One shadow builder for every player.
        var shadowBuilder = new CharacterShadow();

        // 4. Home team.
        var homeTeam = RunTeam(match, homeData, homeKit, new(0f, 1f), matchData.UserTeam == MatchData.UserTeamSelection.Home,
            matchData.Difficulty);
        while (homeTeam.MoveNext()) yield return homeTeam.Current;
        yield return null;

        // 5, 6. The stadium in the home colours; the flags in both teams' first kits.
        var stadium = StadiumPhysicsRoot.Instance;
        var recoloring = stadium.IsAlive() ? stadium.GetComponentInChildren<StadiumRecoloring>(includeInactive: true) : null;
        if (recoloring.IsAlive() && homeData.HomeKit is { } homeFirst)
            recoloring.SetColorsOnRecolorRenderers(homeFirst.BaseColour, homeFirst.SecondColour);
        yield return null;
        var flags = stadium.IsAlive() ? stadium.GetComponentInChildren<StadiumFlagMaterialSetter>(includeInactive: true) : null;
        if (flags.IsAlive())
        {
            var home = homeData.HomeKit ?? new KitData();
            var away = awayData.HomeKit ?? new KitData();
            flags.SwapMaterial(homeData.CountryCode, home.BaseColour, home.SecondColour, awayData.CountryCode, away.BaseColour,
                away.SecondColour);
        }
        yield return null;

        // 7. Away team.
        var awayTeam = RunTeam(match, awayData, awayKit, new(0f, -1f), matchData.UserTeam == MatchData.UserTeamSelection.Away,
            matchData.Difficulty);
        while (awayTeam.MoveNext()) yield return awayTeam.Current;
        yield return null;

        var players = TeamGenerator!.PlayerGenerator;

        // 8, 9. Every forward of both teams, from one source model.
        if (players.IsAlive())
        {
            var prepare = players.PrepareForwardSourceModel();
            while (prepare.MoveNext()) yield return prepare.Current;
        }
        yield return null;
        var forwards = TeamGenerator.GenerateForwardPlayers(match.HomeTeam!, homeData, shadowBuilder, isNight);
        while (forwards.MoveNext()) yield return forwards.Current;
        forwards = TeamGenerator.GenerateForwardPlayers(match.AwayTeam!, awayData, shadowBuilder, isNight);
        while (forwards.MoveNext()) yield return forwards.Current;
        if (players.IsAlive()) players.DestroyForwardSourceModel();
        SceneManager.UnloadUnusedAssets();
        IdleCollection.Collect();
        yield return null;

        // 10, 11. Then every back.
        if (players.IsAlive())
        {
            var prepare = players.PrepareBackSourceModel();
            while (prepare.MoveNext()) yield return prepare.Current;
        }
        yield return null;
        var backs = TeamGenerator.GenerateBackPlayers(match.HomeTeam!, homeData, shadowBuilder, isNight);
        while (backs.MoveNext()) yield return backs.Current;
        backs = TeamGenerator.GenerateBackPlayers(match.AwayTeam!, awayData, shadowBuilder, isNight);
        while (backs.MoveNext()) yield return backs.Current;
        if (players.IsAlive()) players.DestroyBackSourceModel();
        SceneManager.UnloadUnusedAssets();
        IdleCollection.Collect();
        yield return null;

        // 12. Line-ups need every roster player.
        match.HomeTeam!.DoInitialLineup();
        match.AwayTeam!.DoInitialLineup();

        // 13. The referee.
        var referee = RefereeGenerator.IsAlive() ? RefereeGenerator.GenerateReferee() : null;
        match.Referee = referee;
        if (referee.IsAlive())
        {
            referee.Match = match;
            referee.Transform.SetParent(match.Transform, worldPositionStays: false);
        }

        // 14. The clock keeps the record's time (the match has not woken, so its own reference is not set yet).
        var clock = match.GetComponent<MatchClock>();
        if (clock.IsAlive()) clock.TimekeepingData = matchData.Timekeeping;

        // 15.
        yield return match;
    }

    private IEnumerator RunTeam(Match match, TeamData teamData, KitData? kit, System.Numerics.Vector2 heading, bool userControlled,
        int difficulty)
    {
        Team? team = null;
        var routine = TeamGenerator!.GenerateTeam(teamData, kit, TeamConstruction, userControlled, difficulty);
        while (routine.MoveNext())
        {
            if (routine.Current is Team made)
            {
                team = made;
                if (heading.Y > 0f) match.HomeTeam = made;
                else match.AwayTeam = made;
            }
            yield return routine.Current;
        }
        if (!team.IsAlive()) yield break;
        team.TeamHeading = heading;
        team.Match = match;
        team.Transform.SetParent(match.Transform, worldPositionStays: false);
        var control = team.GetComponent<TeamPlayerControl>();
        if (control.IsAlive())
            control.ControlMode = userControlled ? PlayerAI.ControlMode.UserControl : PlayerAI.ControlMode.AIControl;
        team.GameObject.SetActive(true);
    }

    public IEnumerator GenerateResponders(Match match)
    {
        if (ResponderPrefabs == null) yield break;
        foreach (var prefab in ResponderPrefabs)
        {
            if (!prefab.IsAlive()) continue;
            var responder = InstantiateResponder<MatchResponder, Match>(prefab, match);
            responder.GameObject.SetActive(true);
            responder.Initialize();
            IdleCollection.Collect();
            yield return null;
        }
    }
}
