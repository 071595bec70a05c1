using Gainline.Platform.Native;
using Nimbara.Types;

namespace Nimbara.Social.Services;

/// <summary>Posting to a platform's feed: posts and screenshots.</summary>
public sealed class PostingService : SocialService
{
    internal PostingService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }

    public void Publish(string? name, string? link, string? caption, string? pictureURL, string? description)
    {
        using var n = new NativeUTF8String(name);
        using var l = new NativeUTF8String(link);
        using var c = new NativeUTF8String(caption);
        using var p = new NativeUTF8String(pictureURL);
        using var d = new NativeUTF8String(description);
        NimbaraNative.kwSocialPosting_publish(Ptr, n, l, c, p, d);
    }

    public void CaptureScreenshot() => NimbaraNative.kwSocialPosting_captureScreenshot(Ptr);

    public void PublishScreenshot(string? comment)
    {
        using var c = new NativeUTF8String(comment);
        NimbaraNative.kwSocialPosting_publishScreenshot(Ptr, c);
    }

    public bool CanTakeScreenshots => NimbaraNative.kwSocialPosting_canTakeScreenshots(Ptr) != 0;
}

/// <summary>A platform's challenges between players: invitations to the user's friends.</summary>
public sealed class ChallengeService : SocialService
{
    internal ChallengeService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }

    public void SendInviteToFriends(string? message, string? title)
    {
        using var m = new NativeUTF8String(message);
        using var t = new NativeUTF8String(title);
        NimbaraNative.kwSocialChallenge_sendInviteToFriends(Ptr, m, t);
    }
}

/// <summary>A kind no platform offers here: it never has an object.</summary>
public sealed class DemographicsService : SocialService
{
    internal DemographicsService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }
}

/// <summary>A kind no platform offers here: it never has an object.</summary>
public sealed class VoiceChatService : SocialService
{
    internal VoiceChatService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }
}
