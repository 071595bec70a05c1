using Gainline.Engine;

namespace Gainline.Platform.Native;

/// <summary>The game's own GETs on its cloud service, over the module's connection and so with the account's token.</summary>
public sealed class CloudWebRequests : ICloudWeb
{
    public static void Bind() => CloudWeb.Current = new CloudWebRequests();

    public async Task<(int Status, string Body)> GetAsync(string pathAndQuery)
    {
        if (NativeModule.Current?.Cloud.Connection is not { } connection) return (0, "");
        // Signs in first when the module has not yet (it shares the one sign-in, so no second account is made).
        var (user, _) = await connection.SignInAsync().ConfigureAwait(false);
        if (user == null) return (0, "");
        var reply = await connection.SendAsync(HttpMethod.Get, "v1/" + pathAndQuery.TrimStart('/'), null, null).ConfigureAwait(false);
        return (reply.Status, reply.Unreachable ? "" : reply.Text);
    }
}
