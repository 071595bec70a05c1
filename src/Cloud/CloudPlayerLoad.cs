using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gainline.Cloud;

/// <summary>What a players' load run saw: requests, latency, failures by kind, and what the store lost.</summary>
public sealed record PlayerLoadResult(int Clients, int Rounds, int Requests, double Seconds, double P50Milliseconds, double P99Milliseconds,
    IReadOnlyDictionary<string, int> Failures, IReadOnlyList<string> Lost)
{
    public double RequestsPerSecond => Requests / Seconds;

    internal IReadOnlyList<CloudPlayerLoad.Player> Players { get; init; } = [];

    /// <summary>Failures of a request that a retry then carried (5xx, a dropped connection), or that no retry could.</summary>
    public int FailureCount => Failures.Values.Sum();
}

/// <summary>
/// Parallel players as the game is one: each signs in, then round after round saves its game state, uploads its squad,
/// announces it to the online league, fetches its opponents, posts a result and reads the standings. A request that
/// fails with a 5xx or a dropped connection is sent again (writes under the same idempotency key), as the game does,
/// so behind a round-robin it reaches another copy of the service. Afterwards the store itself is asked whether every
/// acknowledged save, squad and result is there, every ended league closed, and every member rewarded once per league.
/// The bench runs it at full size; a test runs a small one.
/// </summary>
public static class CloudPlayerLoad
{
    private const string kRpc = "v1/rpc/csrcrcompetitions/";
    private const int kAttempts = 30;

    public static async Task<PlayerLoadResult> RunAsync(Func<HttpClient> newClient, int clients, int rounds, string competition, int stateBytes = 4096)
    {
        var failures = new Dictionary<string, int>();
        var latencies = new List<double>[clients];
        var players = new Player[clients];
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var player = players[c] = new Player(newClient(), competition, failures, latencies[c] = []);
            await player.Play(c, rounds, stateBytes);
        })));
        total.Stop();
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        return new PlayerLoadResult(clients, rounds, all.Length, total.Elapsed.TotalSeconds, P(0.50), P(0.99), failures, []) with
        {
            Lost = [.. players.Where(p => p.GaveUp != null).Select(p => p.GaveUp!)],
            Players = players,
        };
    }

    /// <summary>Checks a run against the store: the list of what it lost or doubled, empty when nothing was.</summary>
    public static List<string> Verify(PlayerLoadResult run, SqlCloudStore store, CloudSettings settings)
    {
        var lost = new List<string>(run.Lost);
        var definition = settings.Competitions.Find(run.Players[0].Competition)!;
        long now = settings.Now();
        long current = definition.PeriodAt(now);
        // Periods that ended with nobody calling since are closed now, as the next call would.
        store.Competitions(null, ledger =>
        {
            RecurringCompetitionsRpc.CloseEndedPeriods(definition, ledger, now, settings.HouseClubScoring);
            return 0;
        });
        foreach (var p in run.Players.Where(p => p.UserId != null))
        {
            var state = store.GetState(p.UserId!);
            if (p.StateVersion > 0 && (state == null || state.Head.Version < p.StateVersion
                    || state.Head.Version == p.StateVersion && !state.Data.AsSpan().SequenceEqual(p.State)))
                lost.Add($"{p.UserId}: saved state version {p.StateVersion} does not read back");
            var squad = store.GetFile(p.UserId!, p.SquadPath, false, now);
            if (p.Squad != null && (squad == null || !squad.Data.AsSpan().SequenceEqual(p.Squad) && !squad.Data.AsSpan().SequenceEqual(p.SquadTried)))
                lost.Add($"{p.UserId}: the uploaded squad does not read back");
            int rewards = store.GetMessages(p.UserId!, 0, now, 1000).Count(m => m.Type == RecurringCompetitionsRpc.kRewardMessageType);
            store.Competitions(null, ledger =>
            {
                foreach (var ((guid, game), points) in p.Results)
                    if (!ledger.GamePlayed(guid, p.UserId!, game)) lost.Add($"{p.UserId}: result of game {game} in {guid} lost");
                foreach (var (guid, sum) in p.Results.GroupBy(r => r.Key.Guid).Select(g => (g.Key, g.Sum(r => r.Value))))
                {
                    var member = ledger.LeagueMembers(definition.Id, guid).FirstOrDefault(m => m.UserId == p.UserId);
                    if (member == null || member.Score != sum) lost.Add($"{p.UserId}: league {guid} holds {member?.Score} points, not the {sum} acknowledged");
                }
                int ended = ledger.ActivePeriods(definition.Id, p.UserId!, long.MinValue, current - 1).Count;
                if (rewards != ended) lost.Add($"{p.UserId}: {rewards} league rewards for {ended} ended leagues");
                if (ledger.OpenLeaguesBefore(definition.Id, current).Count > 0) lost.Add("a league of an ended period is still open");
                return 0;
            });
        }
        return lost;
    }

    internal sealed class Player(HttpClient http, string competition, Dictionary<string, int> failures, List<double> latencies)
    {
        public string Competition => competition;
        public string? UserId;
        public long StateVersion;
        public byte[] State = [];
        public string SquadPath = "";
        public byte[]? Squad;
        public byte[] SquadTried = [];
        public readonly Dictionary<(string Guid, int Game), int> Results = [];
        public string? GaveUp;

        public async Task Play(int index, int rounds, int stateBytes)
        {
            try
            {
                using var account = await Send("sign-in", () => new HttpRequestMessage(HttpMethod.Post, "v1/accounts"));
                var json = await account.Content.ReadFromJsonAsync<JsonElement>();
                UserId = json.GetProperty("userId").GetString();
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", json.GetProperty("token").GetString());
                SquadPath = $"rcrleaguedata/squad-{UserId}";
                for (int round = 0; round < rounds; round++) await Round(index, round, stateBytes);
            }
            catch (GaveUpException e)
            {
                GaveUp = e.Message;
            }
        }

        private async Task Round(int index, int round, int stateBytes)
        {
            var data = new byte[stateBytes];
            BitConverter.TryWriteBytes(data, (index << 16) | round);
            using (var saved = await Send("save", () => Put($"v1/users/{UserId}/state?base={StateVersion}&priority={round}", data), $"state-{round}"))
            {
                if (saved.IsSuccessStatusCode)
                {
                    StateVersion = (await saved.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64();
                    State = data;
                }
            }
            var squad = Encoding.UTF8.GetBytes($"squad of {UserId}, round {round}");
            SquadTried = squad;
            using (var uploaded = await Send("squad", () => Put($"v1/users/{UserId}/files/{SquadPath}", squad), $"squad-{round}"))
                if (uploaded.IsSuccessStatusCode) Squad = squad;
            if (round == 0) await Rpc("opt-in", "optUserIntoCompetition", new JsonObject());
            await Rpc("announce", "setNewDataAvailable", new JsonObject
            {
                ["Filename"] = SquadPath,
                ["FileMD5Checksum"] = Convert.ToHexStringLower(MD5.HashData(squad)),
            });
            var opponents = await Rpc("opponents", "getNextLeagueOpponents", new JsonObject());
            if (opponents?["Opponents"] is JsonArray list && (int?)opponents["LeagueNextGameNumber"] is int next && next < list.Count)
            {
                var o = list[next]!;
                int points = (index * 7 + round * 13) % 100 + 1;
                var posted = await Rpc("result", "setLeagueOpponentResult", new JsonObject
                {
                    ["TimePeriodMD5"] = (string?)o["TimePeriodMD5"],
                    ["LeagueGuid"] = (string?)o["LeagueGuid"],
                    ["LeagueGameNumber"] = next,
                    ["OpponentID"] = (string?)o["UniqueIdentifier"],
                    ["UserPoints"] = points,
                    ["OpponentPoints"] = 0,
                });
                // A retry of a result that had landed is refused as played: the first one stands.
                if ((bool?)posted?["Success"] == true || (string?)posted?["Reason"] == "That game has a result already.")
                    Results[((string)o["LeagueGuid"]!, next)] = points;
            }
            await Rpc("standings", "getLeaderboardData", new JsonObject());
        }

        private async Task<JsonObject?> Rpc(string kind, string method, JsonObject request)
        {
            request["CompetitionIdentifier"] = competition;
            var body = request.ToJsonString();
            using var reply = await Send(kind, () => new HttpRequestMessage(HttpMethod.Post, kRpc + method)
            {
                Content = new StringContent(body, Encoding.UTF8, "application/json"),
            });
            if (!reply.IsSuccessStatusCode)
            {
                Fail($"{kind} {(int)reply.StatusCode}");
                return null;
            }
            return JsonNode.Parse(await reply.Content.ReadAsStringAsync()) as JsonObject;
        }

        private static HttpRequestMessage Put(string uri, byte[] data) => new(HttpMethod.Put, uri) { Content = new ByteArrayContent(data) };

        /// <summary>Sends until an answer that is not a server failure; a write keeps its idempotency key throughout.</summary>
        private async Task<HttpResponseMessage> Send(string kind, Func<HttpRequestMessage> make, string? idempotencyKey = null)
        {
            var watch = Stopwatch.StartNew();
            for (int attempt = 1; ; attempt++)
            {
                using var request = make();
                if (idempotencyKey != null) request.Headers.Add(CloudApi.kIdempotencyHeader, idempotencyKey);
                string failure;
                try
                {
                    var reply = await http.SendAsync(request);
                    if ((int)reply.StatusCode < 500)
                    {
                        latencies.Add(watch.Elapsed.TotalMilliseconds);
                        return reply;
                    }
                    failure = $"{kind} {(int)reply.StatusCode}";
                    reply.Dispose();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    failure = $"{kind} {e.GetType().Name}";
                }
                Fail(failure);
                if (attempt == kAttempts) throw new GaveUpException($"{UserId ?? "a new player"}: {kind} failed {kAttempts} times ({failure})");
                await Task.Delay(20 * Math.Min(attempt, 10));
            }
        }

        private void Fail(string kind)
        {
            lock (failures) failures[kind] = failures.GetValueOrDefault(kind) + 1;
        }
    }

    private sealed class GaveUpException(string message) : Exception(message);
}
