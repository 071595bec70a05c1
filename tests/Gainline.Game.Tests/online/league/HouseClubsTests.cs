/*
 * Seeds the house clubs into an embedded league service and lets one new account play a league
 * period against them. The long test is a chain in which each call needs the one before: upload
 * the squad, opt in, announce the file with its checksum, fetch opponents, report a result, then
 * move the clock on and read the final table. The short test covers an unreadable club list.
 * Service and temporary folder belong to the test and are released in Dispose.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using DerirIvav;
using Gainline.Cloud;
using Gainline.Game.Tests.Franchise;
using static Gainline.Game.Tests.Online.League.LeagueServiceHost;

namespace Gainline.Game.Tests.Online.League;

/// <summary>The embedded service's own clubs: seeded once through the ordinary procedures, and a lone player's league.</summary>
public sealed class HouseClubsTests : IDisposable
{
    private readonly LeagueServiceHost _service = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("gainline-house-").FullName;

    public void Dispose()
    {
        _service.Dispose();
        // The service goes first, so that it no longer uses the folder. A file that is still held
        // open must not fail the test, but other kinds of exception still surface.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task SevenClubsJoinOnceAndALonePlayerGetsThemAsOpponents()
    {
        var squads = HouseClubSquads.Build(CardFixture.Database.Value, HouseClubs.kMaximumClubs);
        Assert.Equal(7, squads.Count);
        Assert.All(squads, s => Assert.NotNull(TransferableDeck.Read(s.Squad)));
        string file = Path.Combine(_folder, HouseClubs.kFileName);
        var clubs = squads.Select(s => new HouseClub(s.Name, s.Squad)).ToList();

        var ids = HouseClubs.Seed(_service.Store, _service.Settings, file, clubs);
        Assert.Equal(7, ids.Distinct().Count());
        // The second call with the same file must return the same ids in the same order. If it
        // joined the clubs again, the league would fill with duplicates.
        Assert.Equal(ids, HouseClubs.Seed(_service.Store, _service.Settings, file, clubs));

        var (me, http) = await _service.NewAccount();
        // The player borrows the first club's squad, which was checked above to be readable.
        byte[] squad = squads[0].Squad;
        const string kPath = "rcrleaguedata/00000000-0000-0000-0000-000000000001";
        var put = await http.PutAsync($"v1/users/{me}/files/{kPath}", new ByteArrayContent(squad) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } });
        Assert.True(put.IsSuccessStatusCode, put.StatusCode.ToString());
        await Call(http, "optUserIntoCompetition", new JsonObject { ["CompetitionIdentifier"] = kCompetition });
        // The checksum is taken over the same bytes that were uploaded, as lower-case hex. With
        // the file in place and announced, the account moves on to ReadyToParticipate.
        var ready = await Call(http, "setNewDataAvailable", new JsonObject
        {
            ["CompetitionIdentifier"] = kCompetition,
            ["Filename"] = kPath,
            ["FileMD5Checksum"] = Convert.ToHexStringLower(MD5.HashData(squad)),
        });
        Assert.Equal("ReadyToParticipate", ready.GetProperty("OptInStatus").GetString());

        var opponents = (await Call(http, "getNextLeagueOpponents", new JsonObject { ["CompetitionIdentifier"] = kCompetition }))
            .GetProperty("Opponents").EnumerateArray().ToList();
        Assert.Equal(7, opponents.Count);
        Assert.All(opponents, o => Assert.Contains(o.GetProperty("UniqueIdentifier").GetString(), ids));
        Assert.Contains(opponents, o => o.GetProperty("OpponentName").GetString() == squads[1].Name);
        Assert.All(ids, id => Assert.True(_service.Store.IsHouseClub(id)));
        Assert.False(_service.Store.IsHouseClub(me));

        // The player's one result stands; at the period's end the clubs' own games are drawn and scored as the game scores.
        Assert.All(squads, s => Assert.InRange(HouseClubSquads.Rating(s.Squad) ?? -1, 1, 100));
        var first = opponents[0];
        // Period, league and opponent are copied from the opponents reply, so the result lands in
        // the league the player was given.
        await Call(http, "setLeagueOpponentResult", new JsonObject
        {
            ["CompetitionIdentifier"] = kCompetition,
            ["TimePeriodMD5"] = first.GetProperty("TimePeriodMD5").GetString(),
            ["LeagueGuid"] = first.GetProperty("LeagueGuid").GetString(),
            ["LeagueGameNumber"] = 0,
            ["OpponentID"] = first.GetProperty("UniqueIdentifier").GetString(),
            ["UserPoints"] = 90,
        });
        // A full period later the league has ended, so its table is read from the previous
        // period's leaderboard.
        _service.Clock.Seconds += kPeriodSeconds;
        var table = (await Call(http, "getLeaderboardData", new JsonObject { ["CompetitionIdentifier"] = kCompetition }))
            .GetProperty("PreviousTierLeagueLeaderboard").GetProperty("TopScores").EnumerateArray()
            .ToDictionary(r => r.GetProperty("ID").GetString()!, r => r.GetProperty("SC").GetDouble());
        // Just the one reported result counts for the player: the games drawn for the clubs add
        // nothing to the 90.
        Assert.Equal(90, table[me]);
        // Seven games each, none scoring less than a loss's base.
        Assert.All(ids, id => Assert.True(table[id] >= 7, $"{id}: {table[id]}"));
    }

    [Fact]
    public void AListThatDoesNotReadIsLeftAsItIsAndNothingIsSeeded()
    {
        string file = Path.Combine(_folder, HouseClubs.kFileName);
        File.WriteAllText(file, "{not a list");
        // The club list passed in is empty, so the exception can only come from the file. Treating
        // the file as empty and writing a new one would lose the ids it may hold.
        Assert.Throws<InvalidDataException>(() => HouseClubs.Seed(_service.Store, _service.Settings, file, []));
        Assert.Equal("{not a list", File.ReadAllText(file));
    }
}
