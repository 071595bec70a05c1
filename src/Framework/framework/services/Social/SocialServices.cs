namespace Nimbara.Social;

/// <summary>The platform's social services as the game reaches them.</summary>
public static class SocialServices
{
    /// <summary>The platform's primary scores service; none while the native module offers none.</summary>
    public static Services.ScoresService? PrimaryScoresService => null;
}
