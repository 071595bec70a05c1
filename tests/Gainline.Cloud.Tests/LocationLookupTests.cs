/*
 * Calls the location lookup over HTTP and compares the raw JSON text, so member order and spacing
 * count as well as values. Each test sets the region through its own fixture and signs in a new
 * user, because the lookup needs an account besides the access key.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Gainline.Cloud;

namespace Gainline.Cloud.Tests;

/// <summary>"csuserlocation": the region the service is set to, for callers with an account and the public key.</summary>
public sealed class LocationLookupTests
{
    private const string kQuery = "/v1/csuserlocation?access_key=" + LocationLookupSettings.kDefaultAccessKey + "&data=is_eu";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_lookup_answers_the_services_setting(bool eu)
    {
        await using var f = new ServiceFixture(s => s with { Location = new LocationLookupSettings { IsEU = eu } });
        var user = await f.NewUser();
        var json = await user.Http.GetFromJsonAsync<JsonElement>(kQuery);
        Assert.Equal($$"""{"Success":true,"is_eu":{{(eu ? "true" : "false")}}}""", json.GetRawText());
    }

    [Fact]
    public async Task A_wrong_key_is_no_success_and_no_account_or_other_data_is_refused()
    {
        await using var f = new ServiceFixture(s => s with { Location = new LocationLookupSettings { IsEU = true } });
        var user = await f.NewUser();
        var json = await user.Http.GetFromJsonAsync<JsonElement>("/v1/csuserlocation?access_key=nope&data=is_eu");
        // The service is set to true here, so false shows that a wrong key does not reveal the
        // setting.
        Assert.Equal("""{"Success":false,"is_eu":false}""", json.GetRawText());
        // This key is wrong too, yet the answer is 400 and not a plain failure: unsupported data
        // is refused whatever the key.
        Assert.Equal(HttpStatusCode.BadRequest, (await user.Http.GetAsync("/v1/csuserlocation?access_key=x&data=city")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Anonymous().GetAsync(kQuery)).StatusCode);
    }
}
