using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The consent popup: accept, the cancel button (captioned refuse, or withdraw once consent was given) and the
/// privacy policy. Mouse, keys and pad move between the three; Escape or pad B counts as cancel.
/// </summary>
public sealed class GDPRConsentPopup : ButtonRowPopup
{
    public const string kAccept = "Panel/Accept";
    public const string kCancel = "Panel/Cancel";
    public const string kPrivacy = "Panel/Privacy";

    public Button? CancelButton;
    public string CancelButtonNoConsentText = "GDPR/Refuse";
    public string CancelButtonWithdrawConsentText = "GDPR/Withdraw";
    public string PrivacyPolicyURL = "";

    protected override void Awake()
    {
        Bind(kPrivacy, OnPrivacyPolicyButtonClick);
        CancelButton ??= Bind(kCancel, OnCancelButtonClick);
        Bind(kAccept, OnAcceptButtonClick);
        LinkRow();
    }

    protected override void OnEnable()
    {
        bool given = GDPRConsentController.instance?.CurrentConsentStatus == GDPRConsentController.ConsentStatus.kGiven;
        if (CancelButton?.GameObject.GetComponentInChildren<Text>() is { } caption)
            caption.Value = Localization.Get(given ? CancelButtonWithdrawConsentText : CancelButtonNoConsentText);
        FocusPrimary();
    }

    protected override void OnBack() => OnCancelButtonClick();

    public void OnPrivacyPolicyButtonClick() => WebLink.Open(PrivacyPolicyURL);

    public void OnAcceptButtonClick() => GDPRConsentController.instance?.HidePromptForConsent(true);

    public void OnCancelButtonClick() => GDPRConsentController.instance?.HidePromptForConsent(false);
}
