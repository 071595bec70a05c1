using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The test menu with its go button pressed for the viewer: the default match starts as soon as the menu is up. Used by
/// the screenshot check of a running match.
/// </summary>
public static class TestMatchScene
{
    public const string kSceneName = "TestMatch";
    /// <summary>When set, the view of the running match is written to this file every frame (see <see cref="MatchViewReport"/>).</summary>
    public const string kViewReportVariable = "GAINLINE_VIEW_REPORT";

    public static void Register() => SceneManager.RegisterScene(kSceneName, _ => Build());

    public static TestLoader Build()
    {
        var loader = TestMenuScene.Build();
        loader.GameObject.AddComponent<AutoStart>();
        var report = Environment.GetEnvironmentVariable(kViewReportVariable);
        if (!string.IsNullOrWhiteSpace(report)) loader.GameObject.AddComponent<MatchViewReport>().Path = report;
        return loader;
    }

    /// <summary>Presses go once the loader has started.</summary>
    private sealed class AutoStart : Component
    {
        private bool _pressed;

        protected override void Update()
        {
            if (_pressed) return;
            var loader = GetComponent<TestLoader>();
            if (loader.IsAlive() && loader!.DirectorSetup != null) _pressed = loader.OnGoPressed();
        }
    }
}
