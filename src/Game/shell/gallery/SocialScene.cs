using Gainline.Engine;
using Gainline.Engine.Rendering;
using Nimbara.Social;

namespace DerirIvav;

/// <summary>The platform's own screens on their own: the game service's achievements, leaderboards and sign-in question, a notification's banner and the rate prompt.</summary>
public static class SocialScene
{
    public const string kAchievements = "social-achievements";
    public const string kLeaderboards = "social-leaderboards";
    public const string kSignIn = "social-signin";
    public const string kNotification = "notification-banner";
    public const string kAppRate = "app-rate";

    private const int kAppRateTries = 20;

    public static void Register()
    {
        foreach (var scene in new[] { kAchievements, kLeaderboards, kSignIn, kNotification, kAppRate }) SceneManager.RegisterScene(scene, _ => Build(scene));
    }

    /// <summary>Builds the scene of that name in the active scene.</summary>
    public static void Build(string scene)
    {
        Action<Nimbara.Social.Services.ScoresService> show = scene switch
        {
            kAchievements => s => s.DisplayAchievements(),
            kLeaderboards => s => s.DisplayLeaderboards(),
            _ => s => s.Authenticate(true),
        };
        Nimbara.PluginInterface.EnsureSetup();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.08f, 0.2f, 0.12f);
        if (scene == kNotification)
        {
            // Due at once: the banner shows at the next core update and the notification is gone once shown.
            Nimbara.Notifications.NotificationManager.ShowNotificationNow("preview", Localization.Get("Social/PreviewNotification"));
            return;
        }
        if (scene == kAppRate)
        {
            // The prompt shows at its threshold of significant events; a data folder where it was turned down for good shows none.
            for (int i = 0; i < kAppRateTries && !Nimbara.Experience.AppRate.RaiseSignificantEvent(); i++) { }
            if (!Nimbara.Experience.AppRate.HasShownAtLeastOnce()) Log.Warning("The rate prompt is disabled in this data folder; it is not shown.");
            return;
        }
        if (SocialServices.PrimaryScoresService is { } scores) show(scores);
        else Log.Error("The platform game service is not available; its screens cannot be shown.");
    }
}
