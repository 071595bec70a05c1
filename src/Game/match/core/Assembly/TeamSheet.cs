using Gainline.Engine;

namespace DerirIvav;

/// <summary>One line of a team sheet: a built player in his roster slot.</summary>
public sealed record TeamSheetPlayer(
    int Slot,
    int ShirtNumber,
    string Name,
    string Position,
    string Side,
    string Build,
    string[] SkinParts,
    string[] KitParts);

/// <summary>What a team took onto the pitch: who, in which kit, in which slots.</summary>
public sealed record TeamSheet(
    int TeamId,
    string Name,
    string ShortName,
    int Heading,
    string Control,
    string? Kit,
    TeamSheetPlayer[] Players)
{
    public static TeamSheet? Of(Team? team)
    {
        if (!team.IsAlive()) return null;
        var data = team.TeamData;
        var players = new List<TeamSheetPlayer>();
        for (int slot = 0; slot < team.Players.Length; slot++)
        {
            var player = team.Players[slot];
            if (!player.IsAlive() || player.PlayerData is not { } record) continue;
            var parts = player.GetComponent<CharacterParts>()?.Definition;
            players.Add(new TeamSheetPlayer(slot, record.ShirtNumber, record.FullName, player.PlayerPosition.ToString(),
                player.PlayerSide.ToString(), record.Appearance.BodyType.ToString(), parts?.SkinObjectNames ?? [],
                parts?.KitObjectNames ?? []));
        }
        var control = team.GetComponent<TeamPlayerControl>();
        return new TeamSheet(data?.TeamId ?? 0, data?.FullTeamName ?? "", data?.ShortTeamName ?? "",
            team.TeamHeading.Y >= 0f ? 1 : -1, control.IsAlive() ? control.ControlMode.ToString() : "",
            data?.ActiveKit?.KitTextureName, players.ToArray());
    }
}

/// <summary>
/// A computer-against-computer match assembled from the team database for the headless run: two teams drawn
/// with the seeded generator, built over frames, then woken as the director would.
/// </summary>
public sealed class SimulatedMatchSetup
{
    public Match? Match { get; private set; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }

    public static SimulatedMatchSetup Start(bool league)
    {
        var setup = new SimulatedMatchSetup();
        var database = TeamDatabase.LoadFromAssets();
        if (database.Teams.Count < 2)
        {
            setup.Fail("the team database has fewer than two teams");
            return setup;
        }
        int home = Rng.Range(0, database.Teams.Count);
        int away = Rng.Range(0, database.Teams.Count - 1);
        if (away >= home) away++;
        var data = new MatchData
        {
            HomeTeam = database.Teams[home],
            AwayTeam = database.Teams[away],
            UserTeam = MatchData.UserTeamSelection.Neither,
            Timekeeping = new MatchTimekeepingData(),
        };
        var assembly = new MatchAssembly(league, league ? database.LeagueConstruction : database.UnionConstruction);
        assembly.MatchGenerator.StartCoroutine(assembly.Assemble(data, setup.Finish));
        return setup;
    }

    private void Finish(Match? match)
    {
        if (!match.IsAlive())
        {
            Fail("the match could not be assembled");
            return;
        }
        Match = match;
        match.GameObject.SetActive(true);
        IsDone = true;
    }

    private void Fail(string error)
    {
        Error = error;
        IsDone = true;
        Log.Error($"Simulated match: {error}.");
    }

    public TeamSheet?[] TeamSheets() => Match.IsAlive() ? [TeamSheet.Of(Match.HomeTeam), TeamSheet.Of(Match.AwayTeam)] : [];
}
