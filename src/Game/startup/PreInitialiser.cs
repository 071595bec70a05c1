using System.Collections;
using Gainline.Engine;
using Nimbara.Helpers;
using Nimbara.Social;

namespace DerirIvav;

/// <summary>The first scene's component: asks for the platform sign-in, waits for the expansion files, then loads "Initialiser".</summary>
public sealed class PreInitialiser : Component
{
    public const string kInitialiserSceneName = "Initialiser";

    /// <summary>
    /// The platform scores service has no sign-in call on this build, so a present service is only noted; with none
    /// the request is skipped.
    /// </summary>
    public static void RequestSignIn()
    {
        if (SocialServices.PrimaryScoresService is { } service) Log.Info($"PreInitialiser: the scores service {service.GetType().Name} signs in on its own.");
    }

    protected override void Awake() => RequestSignIn();

    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        yield return ExpansionFileHelper.EnsureAccessCoroutine();
        yield return null;
        SceneManager.LoadScene(kInitialiserSceneName, LoadSceneMode.Single);
    }
}
