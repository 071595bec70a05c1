using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Social login and logout buttons: one login from the options popup, one from the social-login popup (which
/// closes the popups once the login succeeds). Only the button that applies is shown.
/// </summary>
public sealed class FacebookLogin : Component
{
    public Button? LogInButton;
    public Button? LogOutButton;

    /// <summary>The popups to close when the start-up flow continues; the franchise manager's when not set.</summary>
    public MenuNavigation? MenuNavigation;

    private bool _loginFromPopup;
    private Action<string>? _onLogin;

    protected override void OnEnable()
    {
        if (LogInButton != null) LogInButton.Interactable = true;
        if (LogOutButton != null) LogOutButton.Interactable = true;
        _onLogin ??= OnLoginSucceeded;
        FacebookManager.LoginSucceededEvent += _onLogin;
        UpdateButtons();
    }

    protected override void OnDisable()
    {
        if (_onLogin != null) FacebookManager.LoginSucceededEvent -= _onLogin;
    }

    protected override void Update() => UpdateButtons();

    private void UpdateButtons()
    {
        if (LogInButton == null || LogOutButton == null) return;
        bool loggedIn = FacebookManager.instance?.IsLoggedIn == true;
        LogInButton.GameObject.SetActive(!loggedIn);
        LogOutButton.GameObject.SetActive(loggedIn);
    }

    public void LogInFromAccounts()
    {
        _loginFromPopup = false;
        if (FacebookManager.instance is { ShouldAllowLogin: true } manager) manager.LoginDefaultPermissions();
    }

    public void LogInFromPopup()
    {
        _loginFromPopup = true;
        if (FacebookManager.instance is { ShouldAllowLogin: true } manager) manager.LoginDefaultPermissions();
    }

    private void OnLoginSucceeded(string userId)
    {
        if (LogInButton != null) LogInButton.Interactable = false;
        if (!_loginFromPopup) return;
        _loginFromPopup = false;
        ContinueStartupFlow();
    }

    public void LogOut()
    {
        if (LogOutButton != null) LogOutButton.Interactable = false;
        FacebookManager.instance?.Logout();
    }

    public void Close() => ContinueStartupFlow();

    private void ContinueStartupFlow()
    {
        var navigation = MenuNavigation ?? (FranchiseTeamManager.Instance is { } manager ? manager.MenuNavigation : null);
        navigation?.PopupHideAll();
    }
}
