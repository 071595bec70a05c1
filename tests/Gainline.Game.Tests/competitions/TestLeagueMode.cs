/*
 * Provides a small club league as a complete championship mode for tests. TestLeagueDefinition
 * holds the teams and the in-memory saves and creates TestLeagueMode, which keeps its progress in
 * one ProgressData record. SetupChampionship must run first; after it, each round is a
 * MatchPrepare followed by an OnRoundComplete until the league has ended. Status steers this: it
 * is 0 before setup, then the current zero-based round plus one, and finally the Finished value.
 */
using DerirIvav;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace Gainline.Game.Tests.Competitions;

/// <summary>A definition of a small club league: its teams from a list, its saves kept in memory.</summary>
internal sealed class TestLeagueDefinition : RugbyChampionshipData
{
    /// <summary>
    /// How often each pair meets; read by SetupChampionship, so a change after that has no effect
    /// on a league already built.
    /// </summary>
    public int TimesToPlay = 2;
    /// <summary>
    /// Packed records by file name. It belongs to the definition, so one mode can load what another
    /// mode of the same definition saved.
    /// </summary>
    public Dictionary<string, byte[]> Store = new();
    /// <summary>Saves go to the cloud game-state store instead of <see cref="Store"/>.</summary>
    public bool Cloud;

    public TestLeagueDefinition(TeamList teams)
    {
        EligibleTeams = teams;
        SaveFileName = "test_league";
        DisplayName = "Test League";
        InternalName = "TestLeague";
    }

    public override ChampionshipBase CreateChampionship() => new TestLeagueMode(this);

    /// <summary>Six clubs of the shipped database.</summary>
    public static TestLeagueDefinition SixClubs(TeamDatabase database)
    {
        var list = new TeamList();
        // Take gives fewer than six when the list is shorter, without failing.
        foreach (var team in database.GetTeamList("EnglishLeague")!.Teams.Take(6)) list.Teams.Add(team);
        return new TestLeagueDefinition(list);
    }

    /// <summary>Made-up clubs (ranks 1 upwards), so no asset is read.</summary>
    public static TestLeagueDefinition MadeUp(int count)
    {
        var list = new TeamList();
        // Ids run from 100 and ranks cycle through 1 to 9: club 8 has rank 9 and club 9 has rank 1
        // again.
        for (int i = 0; i < count; i++) list.Teams.Add(new RugbyTeamData { TeamId = 100 + i, Rank = 1 + i % 9, FullTeamName = $"Club {i}" });
        return new TestLeagueDefinition(list);
    }
}

/// <summary>A deck that only counts the matches it is told of.</summary>
internal sealed class CountingDeck : TeamDeck
{
    public int MatchesEnded;

    /// <summary>
    /// The base method is not called, so a match changes nothing but the count.
    /// </summary>
    public override void OnMatchEnded(Match match) => MatchesEnded++;
}

/// <summary>
/// The smallest round-robin mode: the user's club and the rest of the definition's list in a two-legged league of club
/// rows, its progress saved as one record.
/// </summary>
internal sealed class TestLeagueMode : RugbyChampionshipBase, IDisposable
{
    [SavedRecord("TestLeagueMode+ProgressData")]
    public sealed class ProgressData
    {
        public int Status;
        /// <summary>
        /// The random id tells SetupChampionship to draw the user's club; SetUserTeamId replaces it
        /// when a test wants a certain one.
        /// </summary>
        public int UserTeamId = ChampConstants.kTeamIdRandom;
        public ChampionshipTeam[] Teams = [];
        /// <summary>
        /// Null until setup, which is why the methods that use it check first.
        /// </summary>
        public LeagueStage<ClubLeagueTeam>? League;
        public ChampConstants.MatchSpeed Speed;
    }

    private readonly TestLeagueDefinition _definition;
    /// <summary>
    /// SetDefaults and Take replace the whole object, so a reference kept across a reset or load
    /// goes stale.
    /// </summary>
    public ProgressData Data = new();
    public CountingDeck Deck = new();

    /// <summary>
    /// Null when saves stay in memory; the save methods choose their path by this.
    /// </summary>
    private readonly ProgressRecordStore<ProgressData>? _cloud;

    public TestLeagueMode(TestLeagueDefinition definition)
    {
        _definition = definition;
        ChampionshipSettings = definition;
        // Cloud is read only here, so it must be set before the mode is created. The lambdas fetch
        // the file name and Data at each call, as Data may have been replaced since.
        if (definition.Cloud) _cloud = new ProgressRecordStore<ProgressData>(() => definition.SaveFileName, () => Data, Take, Validate);
    }

    public void Dispose() => _cloud?.Dispose();

    /// <summary>
    /// Returns the fault, or null when there is none; a record saved before setup has no league and
    /// passes.
    /// </summary>
    private static string? Validate(ProgressData data) => data.League?.Validate();

    private void Take(ProgressData data)
    {
        // Assigned first because OnLoaded works on the league inside Data.
        Data = data;
        OnLoaded();
    }

    public LeagueStage<ClubLeagueTeam> League => Data.League!;

    public override void SetDefaults() => Data = new ProgressData();

    public override void OnRoundComplete()
    {
        if (Data.Status <= 0 || Data.League == null) return;
        // The league closes its round before HasEnded is asked, so the last round leads to
        // Finished and not to one round too many.
        Data.League.OnRoundComplete();
        Data.Status = Data.League.HasEnded() ? (int)ChampConstants.ChampionshipStatus.Finished : Data.Status + 1;
    }

    public override void MatchPrepare()
    {
        if (Data.Status <= 0 || Data.League == null) return;
        // Status 1 is round 0.
        int round = Data.Status - 1;
        for (int i = 0; i < Data.League.GetFixturesForRound(round); i++)
        {
            var fixture = Data.League.GetFixture(round, i)!;
            // Marks which side the user plays, or None for a match between two other clubs.
            fixture.YourTeam = fixture.HomeTeamId == Data.UserTeamId ? ChampConstants.YourTeamInMatch.First
                : fixture.AwayTeamId == Data.UserTeamId ? ChampConstants.YourTeamInMatch.Second
                : ChampConstants.YourTeamInMatch.None;
            fixture.Round = round;
            fixture.Speed = Data.Speed;
            fixture.HomeTeam.Rank = GetRank(fixture.HomeTeamId);
            fixture.AwayTeam.Rank = GetRank(fixture.AwayTeamId);
        }
    }

    public override void SetupChampionship()
    {
        // Draws the entrants and builds the fixtures. The user's club always comes first in the id
        // list, and the others follow in random order.
        var pool = Enumerable.Range(0, GetNumberOfEligibleTeams()).Select(GetEligibleTeamId).ToList();
        // The upper bound is the last index, Count - 1, so the draw must include both ends to
        // reach each club.
        if (Data.UserTeamId == ChampConstants.kTeamIdRandom) Data.UserTeamId = pool[ChampionshipManager.GetGlobalRandom(0, pool.Count - 1)];
        pool.Remove(Data.UserTeamId);
        var ids = new List<int> { Data.UserTeamId };
        // Each pick is removed from the pool, so no club can be drawn twice.
        while (pool.Count > 0)
        {
            int pick = ChampionshipManager.GetGlobalRandom(0, pool.Count - 1);
            ids.Add(pool[pick]);
            pool.RemoveAt(pick);
        }
        Data.Teams = ids.Select(id =>
        {
            var team = new ChampionshipTeam();
            team.SetTeamID(id);
            return team;
        }).ToArray();
        Data.League = new LeagueStage<ClubLeagueTeam>(_definition, ids.Count, _definition.TimesToPlay);
        Data.League.SetStartingTeams(ids.ToArray());
        Data.League.BuildFixtureList();
        // Must precede the check below, since GetUserFixture returns null while Status is 0.
        Data.Status = 1;
        // If the user has no match in the first round, it is played out at once so that play
        // starts at the second.
        if (GetUserFixture() == null)
        {
            MatchPrepare();
            OnRoundComplete();
        }
    }

    protected override void ForceEnd()
    {
        // Before setup both calls return without doing anything, so without the Status test this
        // loop could run forever.
        while (!HasChampionshipEnded() && Data.Status > 0)
        {
            MatchPrepare();
            OnRoundComplete();
        }
    }

    /// <summary>
    /// Searches the current round only; null means either that setup has not run or that the user
    /// has no match in it.
    /// </summary>
    public override Fixture? GetUserFixture()
    {
        if (Data.Status <= 0 || Data.League == null) return null;
        int round = Data.Status - 1;
        for (int i = 0; i < Data.League.GetFixturesForRound(round); i++)
        {
            if (Data.League.GetFixture(round, i) is { } fixture && fixture.IsTeamPlaying(Data.UserTeamId)) return fixture;
        }
        return null;
    }

    /// <summary>
    /// The index counts within the current round; the overload below takes the round as well.
    /// </summary>
    public override Fixture? GetFixture(int index) => Data.Status > 0 ? Data.League?.GetFixture(Data.Status - 1, index) : null;
    /// <summary>
    /// The group is ignored because there is a single table.
    /// </summary>
    public override LeagueBase? GetLeague(int group) => Data.League?.LeagueTable;
    public override void SetUserTeamId(int team) => Data.UserTeamId = team;
    public override int GetUserTeamId() => Data.UserTeamId;
    public override int GetNumberOfTeams() => Data.Teams.Length;
    public override int GetTeamId(int index) => index >= 0 && index < Data.Teams.Length ? Data.Teams[index].TeamId : -1;
    public override int GetNumberOfGroups() => 1;
    public override int GetNumberOfRounds() => Data.League?.GetNumberOfRounds() ?? 0;
    public override Fixture? GetFixture(int round, int row) => Data.League?.GetFixture(round, row);
    /// <summary>
    /// Positions count from zero, so 0 is first place.
    /// </summary>
    public override bool DidWin() => GetFinalPosition() == 0;
    public override void SetChampMode(bool IsNewGame) { }
    /// <summary>
    /// A partial reset is treated like a full one, and the chosen user team is forgotten too.
    /// </summary>
    public override void Reset(bool partial) => SetDefaults();
    public override int GetNumberOfFixturesForRound(int round) => Data.League?.GetFixturesForRound(round) ?? 0;
    protected override int GetChampStage() => Data.Status;
    public override Deck? GetDeck() => Deck;

    public void PlayToTheEnd() => ForceEnd();

    public IReadOnlyDictionary<string, byte[]> Store() => _definition.Store;

    public override void OnLoaded() => Data.League?.OnLoaded();

    private string Key(string? filename) => filename ?? _definition.SaveFileName;

    /// <summary>
    /// The right-hand side runs only when there is no cloud store, because a store's own false is
    /// not null.
    /// </summary>
    public override bool FileExists(string? filename) => _cloud?.FileExists(filename) ?? _definition.Store.ContainsKey(Key(filename));

    public override bool Save(string? filename)
    {
        if (_cloud != null) return _cloud.Save(filename);
        // Packing to bytes takes a snapshot, so later play does not alter the save.
        _definition.Store[Key(filename)] = SavedRecordItem.Pack(Data);
        return true;
    }

    /// <summary>An unreadable record or stage is logged and refused; the mode keeps the record it had.</summary>
    public override bool Load(string? filename)
    {
        if (_cloud != null) return _cloud.Load(filename);
        // A missing save is an ordinary false, with no error logged.
        if (!_definition.Store.TryGetValue(Key(filename), out var item)) return false;
        var read = SavedRecordItem.Unpack<ProgressData>(item);
        if (read.Record is not { } data) return false;
        // Checked before Take, so a refused record never reaches Data.
        if (Validate(data) is { } fault)
        {
            Log.Error($"Test league: the saved stage is unreadable: {fault}.");
            return false;
        }
        Take(data);
        return true;
    }

    /// <summary>
    /// In memory this reports success even when nothing was stored under the name; a cloud store
    /// gives its own answer.
    /// </summary>
    public override bool Delete(string? filename) => _cloud?.Delete(filename) ?? (_definition.Store.Remove(Key(filename)) || true);
}
