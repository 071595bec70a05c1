namespace Nimbara.Social.Services;

/// <summary>The platform's friends; a service type's handle from the module.</summary>
public sealed class FriendsService : SocialService
{
    internal FriendsService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }
}

/// <summary>Posting to a platform's feed.</summary>
public sealed class PostingService : SocialService
{
    internal PostingService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }
}

/// <summary>A platform's challenges between players.</summary>
public sealed class ChallengeService : SocialService
{
    internal ChallengeService(ServiceType serviceType, nint ptr) : base(serviceType, ptr) { }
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
