using Gainline.Engine;

namespace DerirIvav;

/// <summary>The rate prompt: Rate records the rating, Not now closes it; the manager hears Escape and pad B.</summary>
public sealed class RatePromptMenu : ButtonRowPopup
{
    public const string kRate = "Panel/Rate";
    public const string kNotNow = "Panel/NotNow";

    protected override void Awake()
    {
        Bind(kNotNow, OnNotNowPressed);
        Bind(kRate, OnRateAppPressed);
        LinkRow();
    }

    protected override void OnEnable() => FocusPrimary();

    // The manager hides the prompt on the back key each frame.
    protected override bool HandlesBack => false;

    protected override void OnBack() => OnNotNowPressed();

    public void OnNotNowPressed() => RateAndShareManager.Instance?.HidePromptForRating();

    public void OnRateAppPressed()
    {
        var manager = RateAndShareManager.Instance;
        manager?.HidePromptForRating();
        manager?.RateApp();
    }
}
