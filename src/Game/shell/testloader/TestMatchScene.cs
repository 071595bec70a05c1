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
    /// <summary>Optional stadium and weather by their menu names, for looking at (and timing) other looks.</summary>
    public const string kStadiumVariable = "GAINLINE_TEST_STADIUM";
    public const string kWeatherVariable = "GAINLINE_TEST_WEATHER";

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
            if (!loader.IsAlive() || loader!.DirectorSetup == null) return;
            Choose(loader.StadiumSelector, kStadiumVariable);
            Choose(loader.WeatherSelector, kWeatherVariable);
            _pressed = loader.OnGoPressed();
        }

        private static void Choose(TestDropdown? selector, string variable)
        {
            var wanted = Environment.GetEnvironmentVariable(variable);
            if (selector == null || string.IsNullOrEmpty(wanted)) return;
            int i = selector.Options.ToList().FindIndex(o => string.Equals(o, wanted, StringComparison.OrdinalIgnoreCase));
            if (i >= 0) selector.Value = i;
            else Log.Error($"TestMatch: {variable}={wanted} is none of {string.Join(", ", selector.Options)}; the default is kept.");
        }
    }
}
