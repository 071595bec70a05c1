using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The buttons of a cloud popup (install clash, account switch, update required) and the account-switching popup,
/// which closes itself once the switch is done. Mouse, Enter or pad A press the focused button.
/// </summary>
public sealed class CloudPopups : Component
{
    public const string kContinue = "Panel/Continue";
    public const string kSwitch = "Panel/Switch";
    public const string kStore = "Panel/Store";

    /// <summary>While shown, the popup closes when the account switch is done.</summary>
    public bool RegisterAccountSwitchedListener;

    /// <summary>Shown while an account switch is under way.</summary>
    public GameObject? AccountSwitchPopup;

    private Action? _onSwitched;
    private Button? _button;
    private GameObject? _focus;

    protected override void Awake()
    {
        Bind(kContinue, InstallClashContinue);
        Bind(kSwitch, SwitchAccount);
        Bind(kStore, GotoStorePage);
    }

    private void Bind(string path, Action press)
    {
        if (Transform.Find(path)?.GameObject.GetComponent<Button>() is not { } button) return;
        button.OnClick.AddListener(() => press());
        _button = button;
        _focus = Transform.Find(path + "Focus")?.GameObject;
    }

    protected override void OnEnable()
    {
        if (RegisterAccountSwitchedListener)
        {
            _onSwitched ??= AccountSwitched;
            NimbaraCloudController.OnAccountSwitched += _onSwitched;
        }
        if (_button != null) UIBuild.EventSystem().SetSelectedGameObject(_button.GameObject);
    }

    protected override void OnDisable()
    {
        if (_onSwitched != null) NimbaraCloudController.OnAccountSwitched -= _onSwitched;
    }

    protected override void Update()
    {
        if (_button == null) return;
        // Keys and pad always have the one button to press.
        var events = EventSystem.Current;
        if (events != null && events.CurrentSelectedGameObject != _button.GameObject) events.SetSelectedGameObject(_button.GameObject);
        _focus?.SetActive(events?.CurrentSelectedGameObject == _button.GameObject);
    }

    public void InstallClashContinue()
    {
        NimbaraCloudController.Instance?.InstallClashContinue();
        Close();
    }

    public void SwitchAccount()
    {
        Close();
        AccountSwitchPopup?.SetActive(true);
        NimbaraCloudController.Instance?.SwitchAccount(true);
    }

    public void GotoStorePage() => NimbaraCloudController.Instance?.GoStorePage();

    public void AccountSwitched() => Close();

    private void Close()
    {
        if (GameObject.IsDestroyed) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    private static bool s_registered;

    private static string? LayoutOf(NimbaraCloudController.FrontEndFlag flag) => flag switch
    {
        NimbaraCloudController.FrontEndFlag.InstallClash => "ui/frontend/cloud-install-clash",
        NimbaraCloudController.FrontEndFlag.AccountSwitchRequired => "ui/frontend/cloud-account-switch",
        NimbaraCloudController.FrontEndFlag.UpdateRequired => "ui/frontend/cloud-update-required",
        _ => null,
    };

    // The popups' own names, as their layouts' roots are called.
    private static string SceneNameOf(NimbaraCloudController.FrontEndFlag flag) => flag switch
    {
        NimbaraCloudController.FrontEndFlag.InstallClash => "InstallClashPopup",
        NimbaraCloudController.FrontEndFlag.AccountSwitchRequired => "AccountSwitchPopup",
        _ => "UpdateRequiredPopup",
    };

    public const string kAccountSwitchingLayout = "ui/frontend/cloud-account-switching";

    /// <summary>Shows the popup of a cloud flag over the front end; null (logged) when its layout cannot be read.</summary>
    public static CloudPopups? Open(NimbaraCloudController.FrontEndFlag flag)
    {
        if (LayoutOf(flag) is not { } layout) return null;
        var popup = Instantiate(layout, active: true);
        if (popup != null && flag == NimbaraCloudController.FrontEndFlag.AccountSwitchRequired)
            popup.AccountSwitchPopup = Instantiate(kAccountSwitchingLayout, active: false)?.GameObject;
        return popup;
    }

    /// <summary>Scenes that open each popup on its own, named as the popup (for looking at it and for screenshots).</summary>
    public static void RegisterScenes()
    {
        foreach (var flag in (NimbaraCloudController.FrontEndFlag[])[NimbaraCloudController.FrontEndFlag.InstallClash,
            NimbaraCloudController.FrontEndFlag.AccountSwitchRequired, NimbaraCloudController.FrontEndFlag.UpdateRequired])
        {
            SceneManager.RegisterScene(SceneNameOf(flag), _ => BuildScene(() => Open(flag)));
        }
        SceneManager.RegisterScene("AccountSwitchingPopup", _ => BuildScene(() => Instantiate(kAccountSwitchingLayout, active: true)));
    }

    private static void BuildScene(Func<CloudPopups?> open)
    {
        var camera = new GameObject("Camera").AddComponent<Gainline.Engine.Rendering.Camera>();
        camera.ClearFlags = Gainline.Engine.Rendering.CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Gainline.Engine.Rendering.Color(0.16f, 0.32f, 0.2f);
        UIBuild.EventSystem();
        NimbaraCloudController.Ensure();
        open();
    }

    internal static CloudPopups? Instantiate(string layout, bool active)
    {
        if (!s_registered)
        {
            UITemplate.RegisterComponent(typeof(CloudPopups));
            s_registered = true;
        }
        var template = UITemplate.Load(layout);
        if (template == null)
        {
            Log.Error($"The cloud popup {layout} cannot be read; it is not shown.");
            return null;
        }
        var go = template.Instantiate();
        go.Name = template.RootName;
        go.SetActive(active);
        return go.GetComponent<CloudPopups>();
    }
}
