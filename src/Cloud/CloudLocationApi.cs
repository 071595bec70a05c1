namespace Gainline.Cloud;

/// <summary>What the region lookup answers. The key ships in every client, so it only tells our clients apart and can be replaced.</summary>
public sealed record LocationLookupSettings
{
    public const string kDefaultAccessKey = "7c1e4b2a-93d5-4f08-b6a1-2e5d8c0f4a97";

    /// <summary>Whether callers are told they are in the EU; there is no location database, so a setting decides.</summary>
    public bool IsEU { get; init; }

    public string AccessKey { get; init; } = kDefaultAccessKey;
}

/// <summary>"csuserlocation": whether the caller is in the EU, for the consent prompt.</summary>
public static class CloudLocationApi
{
    public static void Map(RouteGroupBuilder authed, CloudSettings settings)
    {
        authed.MapGet("/csuserlocation", (HttpContext http) =>
        {
            var query = http.Request.Query;
            string? key = query["access_key"];
            string? data = query["data"];
            if (data != "is_eu") return CloudApi.Bad(400, "The lookup answers data=is_eu only.");
            // A wrong key is an answer, not an error: the client keeps its old region and tries again later.
            bool known = key != null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.UTF8.GetBytes(key), System.Text.Encoding.UTF8.GetBytes(settings.Location.AccessKey));
            return Results.Json(new Dictionary<string, bool> { ["Success"] = known, ["is_eu"] = known && settings.Location.IsEU });
        });
    }
}
