using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Decides and shows the advertisements of the named placements. No advertisement is known yet, so no placement
/// is ever worth showing and nothing is shown.
/// </summary>
public sealed class AdvertisementController : Singleton<AdvertisementController>
{
    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Has the placement look again at whether its advertisement may be shown.</summary>
    public void ReEvaluatePlacement(string? placementName, float progressMeasure)
    {
    }

    public bool ShouldShowAd(string? placementName, float progressMeasure, bool allowConsentPrompt) => false;

    /// <summary>Shows the placement's advertisement; false when there is none to show.</summary>
    public bool ShowAd(string? placementName, string? location, bool allowConsentPrompt) => false;
}
