using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gainline.Cloud;

/// <summary>A club the embedded service keeps in its leagues: the name shown and its squad file.</summary>
public sealed record HouseClub(string Name, byte[] Squad);

/// <summary>
/// The embedded service's own clubs, so a lone player has a league: accounts that nobody signs in to (their token is
/// never kept), each opted into every league competition with a squad file, through the same procedures a device
/// calls. Their ids are listed beside the database and each account is marked as a house club in the store, which
/// keeps it out of friends, gifts and boards; on each start they ask for the competitions again, which places them in
/// the running period's league. They play no matches: their games' results are drawn when a period ends.
/// </summary>
public static class HouseClubs
{
    public const string kFileName = "house-clubs.json";
    public const int kMaximumClubs = 7;

    /// <summary>Seeds the clubs once, then places them anew; answers their account ids.</summary>
    public static IReadOnlyList<string> Seed(ICloudStore store, CloudSettings settings, string idsFile, IReadOnlyList<HouseClub> clubs)
    {
        var rpc = RpcRegistry.Standard();
        if (ReadIds(idsFile) is not { } ids) throw new InvalidDataException($"{idsFile} is not a list of account ids; the house clubs are left as they are.");
        if (ids.Count == 0)
        {
            foreach (var club in clubs.Take(kMaximumClubs))
            {
                // A token nobody holds: the account exists only through the service's own calls.
                string id = store.CreateAccount(Convert.ToHexStringLower(SHA256.HashData(RandomNumberGenerator.GetBytes(32))), settings.Now());
                store.MarkHouseClub(id);
                if (Join(store, settings, rpc, id, club)) ids.Add(id);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(idsFile))!);
            File.WriteAllText(idsFile, JsonSerializer.Serialize(ids));
        }
        foreach (var id in ids.Where(store.AccountExists))
        {
            // Clubs seeded before the store kept the mark get it now.
            store.MarkHouseClub(id);
            foreach (var competition in settings.Competitions.Competitions)
                Call(store, settings, rpc, id, null, "getCompetitionsConfig", new JsonObject { ["CompetitionIdentifier"] = competition.Id });
        }
        return ids;
    }

    private static bool Join(ICloudStore store, CloudSettings settings, RpcRegistry rpc, string id, HouseClub club)
    {
        string path = "rcrleaguedata/" + Guid.NewGuid().ToString("D");
        long now = settings.Now();
        if (store.PutFile(id, path, false, club.Squad, now, now, settings.FilesPerUser, null).Status != 200) return false;
        string md5 = Convert.ToHexStringLower(MD5.HashData(club.Squad));
        var profile = new CallerProfile(club.Name.Length > CallerProfile.kMaxNameLength ? club.Name[..CallerProfile.kMaxNameLength] : club.Name, "");
        bool joined = false;
        foreach (var competition in settings.Competitions.Competitions.Where(c => c.TierLeague))
        {
            Call(store, settings, rpc, id, profile, "optUserIntoCompetition", new JsonObject { ["CompetitionIdentifier"] = competition.Id });
            var reply = Call(store, settings, rpc, id, profile, "setNewDataAvailable", new JsonObject
            {
                ["CompetitionIdentifier"] = competition.Id,
                ["Filename"] = path,
                ["FileMD5Checksum"] = md5,
            });
            joined |= (string?)reply?["OptInStatus"] == RecurringCompetitionsRpc.kReady;
        }
        return joined;
    }

    private static JsonObject? Call(ICloudStore store, CloudSettings settings, RpcRegistry rpc, string id, CallerProfile? profile, string method, JsonObject request)
    {
        var handler = rpc.Find(RecurringCompetitionsRpc.kClassName, method)!;
        using var document = JsonDocument.Parse(request.ToJsonString());
        return handler(new RpcContext(id, store, settings, profile), document.RootElement).Reply;
    }

    // None for a list that does not read: it is not replaced, so its clubs are never seeded twice.
    private static List<string>? ReadIds(string file)
    {
        if (!File.Exists(file)) return [];
        try
        {
            return JsonSerializer.Deserialize<List<string>>(File.ReadAllText(file))?.Where(i => !string.IsNullOrEmpty(i)).ToList();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
