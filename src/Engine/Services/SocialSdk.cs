using System.Text.Json.Nodes;

namespace Gainline.Engine;

/// <summary>What a login with read permissions ended in.</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled);

/// <summary>A Graph reply: an error text, a cancelled flag and the reply's object.</summary>
public sealed record SocialGraphResult(string? Error, bool Cancelled, JsonObject? Result);

/// <summary>
/// The social network's SDK as the game uses it: start-up, activation reports, login with read permissions, logout,
/// the access token's user id and Graph GETs. Callbacks arrive on the main thread.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    void Init(Action onInitComplete, Action<bool> onHideUnity);
    void ActivateApp();
    void SetShareDialogModeNative();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);
    void LogOut();
    /// <summary>The user id of the current access token; none when logged out.</summary>
    string? AccessTokenUserId { get; }
    void GraphGet(string query, Action<SocialGraphResult> callback);
    /// <summary>
    /// True only for a development profile whose pictures are served on this machine's loopback address: such
    /// addresses are plain http, which the game otherwise refuses.
    /// </summary>
    bool ServesLoopbackPictures { get; }
}

/// <summary>The SDK the executable binds; none where the platform has no social network.</summary>
public static class SocialSdk
{
    public static ISocialSdk? Current { get; set; }
}
