using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The long-lived social, picture, notification and rate-prompt services, the hub's social-login popup, the options
/// popup's login and logout buttons, and the scenes that show the social-login popup and the rate prompt over the hub.
/// </summary>
public static class SocialScreens
{
    public const string kSocialLoginScene = "SocialLoginPopup";
    public const string kRatePromptScene = "RatePrompt";
    public const string kOptionsScene = "OptionsPopup";
    public const string kSettingsLogIn = "Panel/SocialLogIn";
    public const string kSettingsLogOut = "Panel/SocialLogOut";

    public static readonly Type[] s_types = [typeof(SocialLoginPopup), typeof(FacebookLogin), typeof(RatePromptMenu)];

    /// <summary>Makes each service once; they survive scene loads.</summary>
    public static void Ensure()
    {
        if (FacebookManager.instance == null) new GameObject("FacebookManager").AddComponent<FacebookManager>();
        if (GameObject.FindObjectOfType<FacebookInstallTracking>() == null) new GameObject("FacebookInstallTracking").AddComponent<FacebookInstallTracking>();
        if (ProfilePictureCache.instance == null) new GameObject("ProfilePictureCache").AddComponent<ProfilePictureCache>();
        if (RateAndShareManager.Instance == null) new GameObject("RateAndShareManager").AddComponent<RateAndShareManager>();
        if (GameObject.FindObjectOfType<NotificationHandler>() == null)
        {
            var handler = new GameObject("NotificationHandler");
            EngineObject.DontDestroyOnLoad(handler);
            handler.AddComponent<NotificationHandler>();
        }
        SettingsPopup.SocialLoggedIn ??= () => FacebookManager.instance?.IsLoggedIn == true;
    }

    /// <summary>Places the social-login popup on the hub's canvas and gives the options popup its login and logout.</summary>
    public static void Wire(MenuNavigation nav, FranchiseHub hub, Transform canvas, GameObject settings)
    {
        foreach (var type in s_types) UITemplate.RegisterComponent(type);
        if (UITemplate.Load(SocialLoginPopup.kLayout) is { } template)
        {
            var popup = template.Instantiate(canvas);
            popup.Name = template.RootName;
            var login = popup.GetComponent<SocialLoginPopup>()?.Login;
            if (login != null)
            {
                login.MenuNavigation = nav;
                OnClick(popup, SocialLoginPopup.kLogIn, login.LogInFromPopup);
                OnClick(popup, SocialLoginPopup.kNotNow, login.Close);
            }
            hub.SocialLoginPopup = popup;
        }
        else Log.Error($"FrontEnd: the layout {SocialLoginPopup.kLayout} could not be read.");

        var options = settings.GetComponent<SettingsPopup>();
        var logIn = settings.Transform.Find(kSettingsLogIn)?.GameObject;
        var logOut = settings.Transform.Find(kSettingsLogOut)?.GameObject;
        if (options == null || logIn == null || logOut == null) return;
        var accounts = settings.AddComponent<FacebookLogin>();
        accounts.LogInButton = logIn.GetComponent<Button>();
        accounts.LogOutButton = logOut.GetComponent<Button>();
        options.FacebookLogInButton = logIn;
        options.FacebookLogOutButton = logOut;
        OnClick(settings, kSettingsLogIn, accounts.LogInFromAccounts);
        OnClick(settings, kSettingsLogOut, accounts.LogOut);
    }

    public static void RegisterScenes(Func<MenuNavigation?> buildHub)
    {
        SceneManager.RegisterScene(kSocialLoginScene, _ =>
        {
            if (buildHub() is { } nav) nav.GameObject.AddComponent<HubScreens.PopupSceneOpener>().Fill = hub => hub.SocialLoginPopup;
        });
        // The options popup with its social login or logout.
        SceneManager.RegisterScene(kOptionsScene, _ =>
        {
            var nav = buildHub();
            Ensure();
            InputScript.StartFromEnvironment();
            if (nav != null)
                nav.GameObject.AddComponent<HubScreens.PopupSceneOpener>().Fill = _ => nav.MenuCanvas?.Transform.Find("SettingsPopup")?.GameObject;
        });
        SceneManager.RegisterScene(kRatePromptScene, _ =>
        {
            buildHub();
            Ensure();
            // The criteria count as met; the hub lets the prompt show on its next frame without a popup.
            RateAndShareManager.Instance?.ForceDisplay();
        });
    }

    private static void OnClick(GameObject root, string path, Action action)
    {
        if (root.Transform.Find(path)?.GameObject.GetComponent<Button>() is { } button) button.OnClick.AddListener(action);
        else Log.Error($"FrontEnd: {root.Name} has no button {path}.");
    }
}
