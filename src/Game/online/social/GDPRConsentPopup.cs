using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The consent popup: accept, the cancel button (captioned refuse, or withdraw once consent was given) and the
/// privacy policy. Mouse, keys and pad move between the three; Escape or pad B counts as cancel.
/// </summary>
public sealed class GDPRConsentPopup : Component
{
    public const string kAccept = "Panel/Accept";
    public const string kCancel = "Panel/Cancel";
    public const string kPrivacy = "Panel/Privacy";

    public Button? CancelButton;
    public string CancelButtonNoConsentText = "GDPR/Refuse";
    public string CancelButtonWithdrawConsentText = "GDPR/Withdraw";
    public string PrivacyPolicyURL = "";

    private readonly List<(Button Button, GameObject? Focus)> _buttons = [];

    protected override void Awake()
    {
        Bind(kPrivacy, OnPrivacyPolicyButtonClick);
        CancelButton ??= Bind(kCancel, OnCancelButtonClick);
        Bind(kAccept, OnAcceptButtonClick);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var nav = _buttons[i].Button.Navigation;
            nav.Mode = NavigationMode.Explicit;
            nav.SelectOnLeft = _buttons[(i + _buttons.Count - 1) % _buttons.Count].Button;
            nav.SelectOnRight = _buttons[(i + 1) % _buttons.Count].Button;
            _buttons[i].Button.Navigation = nav;
        }
    }

    private Button? Bind(string path, Action press)
    {
        if (Transform.Find(path)?.GameObject.GetComponent<Button>() is not { } button) return null;
        button.OnClick.AddListener(() => press());
        _buttons.Add((button, Transform.Find(path + "Focus")?.GameObject));
        return button;
    }

    protected override void OnEnable()
    {
        bool given = GDPRConsentController.instance?.CurrentConsentStatus == GDPRConsentController.ConsentStatus.kGiven;
        if (CancelButton?.GameObject.GetComponentInChildren<Text>() is { } caption)
            caption.Value = Localization.Get(given ? CancelButtonWithdrawConsentText : CancelButtonNoConsentText);
        var accept = _buttons.Count > 0 ? _buttons[^1].Button : null;
        if (accept != null) UIBuild.EventSystem().SetSelectedGameObject(accept.GameObject);
    }

    protected override void Update()
    {
        var events = EventSystem.Current;
        if (events != null && _buttons.Count > 0 && !_buttons.Exists(b => b.Button.GameObject == events.CurrentSelectedGameObject))
            events.SetSelectedGameObject(_buttons[^1].Button.GameObject);
        foreach (var (button, focus) in _buttons) focus?.SetActive(events?.CurrentSelectedGameObject == button.GameObject);
        if (Input.BackPressed) OnCancelButtonClick();
    }

    public void OnPrivacyPolicyButtonClick() => WebLink.Open(PrivacyPolicyURL);

    public void OnAcceptButtonClick() => GDPRConsentController.instance?.HidePromptForConsent(true);

    public void OnCancelButtonClick() => GDPRConsentController.instance?.HidePromptForConsent(false);
}
