/*
 * Checks how the service's own clubs take part in a league while staying out of everything social,
 * and how their games are settled when a period ends. Seed creates clubs straight in the store,
 * and Ready brings a real user into the same league over HTTP. A squad is a text such as
 * "rating:64", which s_scoring reads as a strength, so a test can predict who should do better.
 * The tests move the clock past the period and read the previous period's table, and the last one
 * checks the draw itself without a service.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gainline.Cloud;

namespace Gainline.Cloud.Tests;

/// <summary>
/// The service's own clubs: out of friends, gifts and boards, and given drawn results for their own games when a
/// period ends. Their squads here are "rating:NN" texts, rated by that number.
/// </summary>
public sealed class HouseClubTests : IAsyncLifetime
{
    private const string kId = "league";
    private const long kPeriod = 1000;
    private static readonly DateTimeOffset s_epoch = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private ServiceFixture _service = null!;
    private string _idsFile = "";

    // A plain league score: a win is worth a hundred, a draw fifty, and every point scored one more.
    private static readonly HouseClubScoring s_scoring = new(
        squad => Encoding.UTF8.GetString(squad) is var text && text.StartsWith("rating:", StringComparison.Ordinal) ? int.Parse(text[7..]) : null,
        (own, other, _, _) => (own > other ? 100 : own == other ? 50 : 0) + own);

    public Task InitializeAsync()
    {
        var shipped = CompetitionCatalogue.Load(Path.Combine(CompetitionsTests.AssetsFolder(), "online", "competitions.json"));
        var league = shipped.Competitions[0] with { Id = kId, PeriodSeconds = kPeriod, Anchor = 0 };
        _service = new ServiceFixture(s => s with { Competitions = new CompetitionCatalogue([league]), HouseClubScoring = s_scoring });
        _service.Clock.Now = s_epoch.AddSeconds(100);
        // The gift and board files are written before any request is made, so that the gift
        // GiftCash and the board "wins" exist for the tests.
        File.WriteAllText(Path.Combine(_service.ContentFolder, GiftCatalogue.kFileName), PlayServiceTests.kGifts);
        File.WriteAllText(Path.Combine(_service.ContentFolder, BoardCatalogue.kFileName), BoardServiceTests.kBoards);
        // The list of club ids lies one level above the content folder.
        _idsFile = Path.Combine(_service.ContentFolder, "..", HouseClubs.kFileName);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>
    /// A rating of 70 becomes "Club 70" with the squad "rating:70". The tests rely on the ids
    /// coming back in the order of the ratings.
    /// </summary>
    private IReadOnlyList<string> Seed(params int[] ratings) => HouseClubs.Seed(_service.Store, _service.Settings, _idsFile,
        ratings.Select(r => new HouseClub($"Club {r}", Encoding.UTF8.GetBytes($"rating:{r}"))).ToList());

    /// <summary>
    /// Adds the league's id to the members and insists on 200. A refusal by the rules is also a
    /// 200, so callers check Success themselves.
    /// </summary>
    private static async Task<JsonElement> Call(User user, string method, params (string Name, JsonNode? Value)[] members)
    {
        var request = new JsonObject { ["CompetitionIdentifier"] = kId };
        foreach (var (name, value) in members) request[name] = value;
        var reply = await user.Http.PostAsync($"/v1/rpc/csrcrcompetitions/{method}", new StringContent(request.ToJsonString(), Encoding.UTF8, "application/json"));
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{method}: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync()}");
        return await reply.Json();
    }

    /// <summary>
    /// Opts in, uploads and announces a squad with its checksum, in that order. The squad has the
    /// same form as a club's, so s_scoring can rate the user as well.
    /// </summary>
    private async Task<User> Ready(int rating)
    {
        var user = await _service.NewUser();
        await Call(user, "optUserIntoCompetition");
        var bytes = Encoding.UTF8.GetBytes($"rating:{rating}");
        var path = "rcrleaguedata/" + Guid.NewGuid();
        (await user.Http.PutAsync($"/v1/users/{user.Id}/files/{path}", new ByteArrayContent(bytes))).EnsureSuccessStatusCode();
        var ready = await Call(user, "setNewDataAvailable", ("Filename", path), ("FileMD5Checksum", Convert.ToHexStringLower(MD5.HashData(bytes))));
        Assert.Equal("ReadyToParticipate", ready.GetProperty("OptInStatus").GetString());
        return user;
    }

    /// <summary>
    /// Maps user id to score, and throws if a board lists the same user twice.
    /// </summary>
    private static Dictionary<string, double> Scores(JsonElement board) =>
        board.GetProperty("TopScores").EnumerateArray().ToDictionary(r => r.GetProperty("ID").GetString()!, r => r.GetProperty("SC").GetDouble());

    [Fact]
    public async Task AHouseClubIsNeverAFriendAGiftsReceiverOrOnABoardButPlaysInTheLeague()
    {
        var house = Seed(70).Single();
        Assert.True(_service.Store.IsHouseClub(house));
        var ann = await Ready(60);
        var bea = await _service.NewUser();

        // The club is answered with 404, as if no such account existed.
        var request = await ann.Http.PostAsJsonAsync("/v1/friends/requests", new { to = house });
        Assert.Equal(HttpStatusCode.NotFound, request.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await ann.Http.PostAsJsonAsync("/v1/gifts", new { to = house, reward = "GiftCash" })).StatusCode);
        // The same gift to a real user is accepted, so the refusal above was due to the receiver
        // and not to the reward or the sender.
        Assert.Equal(HttpStatusCode.OK, (await ann.Http.PostAsJsonAsync("/v1/gifts", new { to = bea.Id, reward = "GiftCash" })).StatusCode);
        // Even a friendship made behind the service's back is not kept, listed or messaged.
        _service.Store.AddFriendship(ann.Id, house);
        // A real friendship made in the same way is kept, which shows that the club alone was left
        // out.
        _service.Store.AddFriendship(ann.Id, bea.Id);
        Assert.Equal([bea.Id], _service.Store.FriendsOf(ann.Id));
        var friends = await ann.Http.GetFromJsonAsync<JsonElement>("/v1/friends");
        Assert.Equal([bea.Id], friends.GetProperty("friends").EnumerateArray().Select(f => f.GetProperty("userId").GetString()));

        // Scores the club somehow holds are left off every board: the service's own and the competition's.
        var wins = _service.Find("wins");
        // 99 would put the club ahead of the user's 5 if it were listed.
        _service.Store.SubmitScore(house, wins, "", false, 99, 0, _service.Settings.Now(), null);
        _service.Store.SubmitScore(ann.Id, wins, "", false, 5, 0, _service.Settings.Now(), null);
        var board = await ann.Http.GetFromJsonAsync<JsonElement>("/v1/leaderboards/wins");
        Assert.Equal([ann.Id], board.GetProperty("top").EnumerateArray().Select(r => r.GetProperty("userId").GetString()));
        // The user ranks first, so the club is not merely hidden but also not counted in the
        // ranks.
        Assert.Equal(1, board.GetProperty("me").GetProperty("rank").GetInt64());
        ((SqlCloudStore)_service.Store).Competitions(null, l =>
        {
            // The club gets 500 in the current period, far above the 40 the user sets below, and
            // must still be missing from the global and tier boards.
            l.SetScore(kId, 0, house, 0, "", 500, false, 100);
            // The store's method expects a result from the callback, and nothing uses this one.
            return 0;
        });
        var boards = await Call(ann, "setUserLeaderboardScore", ("Score", 40), ("UpdateMethod", "Set"));
        foreach (var name in new[] { "GlobalLeaderboard", "TierLeaderboard" })
            Assert.Equal([ann.Id], Scores(boards.GetProperty(name)).Keys);
        // In the league's own table the club does appear, since it plays there like any member.
        Assert.Contains(house, Scores(boards.GetProperty("TierLeagueLeaderboard")).Keys);
    }

    [Fact]
    public async Task AtAPeriodsEndTheClubsGamesGetResultsThatFollowTheirRatingsAndAUsersResultStands()
    {
        // Seven clubs and one user make a full league of eight. The ratings rise in steps of 8, so
        // the first club is the weakest and the last the strongest.
        int[] ratings = [40, 48, 56, 64, 72, 80, 88];
        var clubs = Seed(ratings);
        var me = await Ready(64);
        var opponents = (await Call(me, "getNextLeagueOpponents")).GetProperty("Opponents");
        Assert.Equal(7, opponents.GetArrayLength());
        var first = opponents[0];
        // The user plays just the first of its seven games.
        var posted = await Call(me, "setLeagueOpponentResult",
            ("TimePeriodMD5", first.GetProperty("TimePeriodMD5").GetString()), ("LeagueGuid", first.GetProperty("LeagueGuid").GetString()),
            ("LeagueGameNumber", 0), ("OpponentID", first.GetProperty("UniqueIdentifier").GetString()), ("UserPoints", 77));
        Assert.True(posted.GetProperty("Success").GetBoolean());
        // Nothing is drawn while the period runs.
        Assert.All(clubs, c => Assert.Equal(0, Scores(posted.GetProperty("TierLeagueLeaderboard"))[c]));

        // 100 seconds into the next period, so the league is now found under the previous period.
        _service.Clock.Now = s_epoch.AddSeconds(kPeriod + 100);
        var table = Scores((await Call(me, "getLeaderboardData")).GetProperty("PreviousTierLeagueLeaderboard"));
        // Still exactly the 77 points posted: nothing was drawn on the user's behalf for the six
        // games it left unplayed.
        Assert.Equal(77, table[me.Id]);
        // In the order of the ratings. By s_scoring a game of 24 to 17 is worth 124 to the winner
        // and 17 to the loser, so a club can lose every game and still have points.
        var points = clubs.Select(c => table[c]).ToList();
        // Seven games each: the strongest club wins most of them, the weakest few.
        Assert.All(points, p => Assert.True(p > 0));
        // A win adds a hundred, so this gap stands for about three more wins out of seven.
        Assert.True(points[^1] > points[0] + 300, string.Join(", ", points));
        // Compares the clubs rated 72 to 88 with those rated 40 to 56; the averages soften the
        // luck of a single club.
        Assert.True(points.TakeLast(3).Average() > points.Take(3).Average() + 150, string.Join(", ", points));

        // The user is told its place; the clubs, whom nobody reads, are sent nothing. A later call draws nothing more.
        Assert.Single(_service.Store.GetMessages(me.Id, 0, _service.Settings.Now(), 10));
        Assert.All(clubs, c => Assert.Empty(_service.Store.GetMessages(c, 0, _service.Settings.Now(), 10)));
        Assert.Equal(table, Scores((await Call(me, "getLeaderboardData")).GetProperty("PreviousTierLeagueLeaderboard")));

        // The clubs are in the new period at once: the user's next league holds those of its new tier.
        int Tier(string id) => ((SqlCloudStore)_service.Store).Competitions(null, l => l.Member(kId, id)!.Tier);
        // The close may have moved the user and the clubs to different tiers, so the expected
        // opponents are worked out from the tiers now stored.
        var sameTier = clubs.Where(c => Tier(c) == Tier(me.Id)).ToHashSet();
        // Two empty sets would be equal, so there must be at least one club for the comparison
        // below to mean anything.
        Assert.NotEmpty(sameTier);
        var next = (await Call(me, "getNextLeagueOpponents")).GetProperty("Opponents").EnumerateArray().Select(o => o.GetProperty("UniqueIdentifier").GetString()!);
        // Compared as sets, because the order of the opponents does not matter here.
        Assert.Equal(sameTier, next.ToHashSet());
    }

    [Fact]
    public void TheDrawIsTheSameForTheSameSeedAndTheStrongerSideScoresMoreOnAverage()
    {
        int stronger = 0, weaker = 0;
        for (int i = 0; i < 200; i++)
        {
            // Two generators from the same seed text. Score takes its generator by reference and
            // advances it, so the second draw needs a fresh one to start from the same place.
            var a = new HouseClubResults.DrawRandom($"period/league/club/{i}");
            var b = new HouseClubResults.DrawRandom($"period/league/club/{i}");
            var score = HouseClubResults.Score(72, 64, ref a);
            Assert.Equal(score, HouseClubResults.Score(72, 64, ref b));
            // The weaker side may win a single game, so the points are summed over 200 seeds
            // before they are compared.
            stronger += score.Own;
            weaker += score.Other;
        }
        // A rating of 72 against 64 must bring more than one and a half times the points in total.
        Assert.True(stronger > weaker * 1.5, $"{stronger} against {weaker}");
    }
}
