using System.Collections;
using DerirIvav;
using Gainline.Engine;

namespace Ovalmark;

/// <summary>
/// Loads the user settings, makes the root generator, mutes the mixer when sound is off, then loads the base scene
/// "SceneLoader" and has its loader bring up the front end.
/// </summary>
public sealed class Initialiser : Component
{
    public const string kSceneLoaderSceneName = "SceneLoader";

    /// <summary>Makes the match-engine root generator (it registers itself and outlives scenes).</summary>
    public Func<RootGenerator>? RootGeneratorPrefab;

    /// <summary>Times the front end has been asked for by a start-up; one per application start.</summary>
    public static int FrontEndRequests { get; private set; }

    protected override void Start()
    {
        // The cloud first: the settings are one of its records, and the mixer honours them.
        NimbaraCloudController.Ensure();
        QuorinPackages.RecurringLeaderboardsAndLeagues.RecurringLeaderboardsAndLeaguesApi.Ensure();
        OnlineCompetitionController.Ensure();
        UserSettings.Load();
        var settings = UserSettings.Instance;
        DontDestroyOnLoad(GameObject);
        if (!RootGenerator.Instance.IsAlive() && RootGeneratorPrefab != null) RootGeneratorPrefab();
        if (MixerController.Instance is { } mixer) mixer.Muted = !settings.SoundOn;
        else Log.Error("Initialiser: there is no mixer controller to honour the sound switch.");
        StartCoroutine(SetupSceneLoader());
    }

    private static IEnumerator SetupSceneLoader()
    {
        var load = SceneManager.LoadSceneAsync(kSceneLoaderSceneName, LoadSceneMode.Single);
        while (!load.IsDone || BetterSceneLoader.Instance == null) yield return null;
        FrontEndRequests++;
        BetterSceneLoader.Instance.LoadIntoFrontEnd(BetterSceneLoader.kFrontEndSceneName, 0);
    }

    public static void ResetCounts() => FrontEndRequests = 0;
}
