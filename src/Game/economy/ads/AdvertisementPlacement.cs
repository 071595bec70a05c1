using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// A named place in the game that shows an advert and is told how it ended. Only what the provider and the consent
/// prompt need of it so far: its kind, showing through a provider, and the completion.
/// </summary>
public sealed class AdvertisementPlacement : Component
{
    public bool Rewarded = true;

    /// <summary>The advert finished; true when it was watched (a rewarded one pays here).</summary>
    public event Action<bool>? Completed;

    public bool? LastResult { get; private set; }

    public void AdShowCompleted(bool success)
    {
        LastResult = success;
        Completed?.Invoke(success);
    }

    /// <summary>Shows this placement's advert through the provider; false when none is available.</summary>
    public bool ShowAdvert(AdProvider? provider, string? location)
    {
        if (!provider.IsAlive()) return false;
        if (Rewarded ? !provider!.IsRewardedAdAvailable() : !provider!.IsInterstitialAdAvailable()) return false;
        if (Rewarded) provider.ShowRewardedAd(this);
        else provider.ShowInterstitialAd(this);
        return true;
    }
}
