using Gainline.Engine;
using Nimbara.Social;

namespace DerirIvav;

/// <summary>A first scene that asks for the platform sign-in and goes straight to the front end after two frames.</summary>
public sealed class SplashScreen : Component
{
    public const int kFrameCountUntilSkip = 2;
    public const string kFrontEndSceneName = "FrontEnd";

    private bool _loaded;

    protected override void Awake() => PreInitialiser.RequestSignIn();

    protected override void Update()
    {
        if (_loaded || Time.FrameCount <= kFrameCountUntilSkip) return;
        _loaded = true;
        SceneManager.UnloadUnusedAssets();
        SceneManager.LoadScene(kFrontEndSceneName, LoadSceneMode.Single);
    }
}
