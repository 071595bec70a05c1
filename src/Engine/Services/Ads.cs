namespace Gainline.Engine;

/// <summary>An advert request: extras (such as "npa") and test devices. Kept readable so tests see what was asked for.</summary>
public sealed class AdRequest
{
    private AdRequest(Dictionary<string, string> extras, List<string> testDevices)
    {
        Extras = extras;
        TestDevices = testDevices;
    }

    public IReadOnlyDictionary<string, string> Extras { get; }
    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
        private readonly List<string> _testDevices = [];

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public Builder AddTestDevice(string id)
        {
            _testDevices.Add(id);
            return this;
        }

        public AdRequest Build() => new(new Dictionary<string, string>(_extras, StringComparer.Ordinal), [.. _testDevices]);
    }
}

/// <summary>One advert of an ad unit. Its callbacks come from the SDK's own thread.</summary>
public interface IAdvert
{
    string AdUnitId { get; }
    event Action? OnAdLoaded;
    /// <summary>The SDK's error message.</summary>
    event Action<string?>? OnAdFailedToLoad;
    event Action? OnAdFailedToShow;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

public interface IRewardedAdvert : IAdvert
{
    event Action? OnUserEarnedReward;
}

public interface IInterstitialAdvert : IAdvert
{
    event Action? OnAdLeavingApplication;
}

/// <summary>The mobile advertising SDK as the game uses it: start, adverts per ad unit, consent to the mediation adapters.</summary>
public interface IAdsSdk
{
    void Initialize(Action? onComplete);
    IInterstitialAdvert CreateInterstitial(string adUnitId);
    IRewardedAdvert CreateRewarded(string adUnitId);
    void SetFirstAdapterConsentRequired(bool required);
    void SetFirstAdapterConsent(string consent);
    void SetSecondAdapterConsent(bool consent);
    void ShowMediationTestSuite(AdRequest request);
    /// <summary>The social network's audience SDK test device (logged only off a phone).</summary>
    void AddAudienceTestDevice(string deviceId);
}

/// <summary>The SDK the executable binds; none where the platform has no adverts.</summary>
public static class AdsSdk
{
    public static IAdsSdk? Current { get; set; }
}

/// <summary>A GET on the game's cloud service with the account's token; bound by the executable, none offline.</summary>
public interface ICloudWeb
{
    /// <summary>Status 0 when the service could not be reached.</summary>
    Task<(int Status, string Body)> GetAsync(string pathAndQuery);
}

public static class CloudWeb
{
    public static ICloudWeb? Current { get; set; }
}
