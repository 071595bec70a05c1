using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// "PostMatchRewards": the test match under way with its rewards overlay opened over it for a fixture result, a home
/// win 24-0 with 60 % possession and two penalties conceded, with the advert stand-in's fill for Double.
/// </summary>
public static class PostMatchRewardsScene
{
    public const string kSceneName = "PostMatchRewards";
    private const int kFramesInPlay = 30;

    public static readonly MatchHUDPostMatchRewards.MatchResult kFixture = new(true, 24, 0, 60f, 2, 72f, 68f);

    public static void Register() => SceneManager.RegisterScene(kSceneName, _ => Build());

    public static void Build()
    {
        var loader = TestMatchScene.Build();
        AdsScenes.Ensure(waitForConsent: false);
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        loader.GameObject.AddComponent<Opener>();
    }

    private sealed class Opener : Component
    {
        private int _framesInPlay;

        protected override void Update()
        {
            if (_framesInPlay > kFramesInPlay) return;
            var director = RootGenerator.Instance.IsAlive() ? RootGenerator.Instance!.CurrentDirector : null;
            if (!director.IsAlive() || director!.HighLevelState != DirectorState.HighLevelState.MatchInPlay) return;
            if (++_framesInPlay <= kFramesInPlay) return;
            var canvas = GameObject.FindObjectOfType<GameMatchUI>();
            if (!canvas.IsAlive() || !canvas!.Rewards.IsAlive())
            {
                Log.Error("PostMatchRewards: the match canvas has no rewards overlay.");
                return;
            }
            canvas.PauseGame();
            canvas.Rewards!.FixtureResult = kFixture;
            canvas.ShowHideOverlay(GameMatchUI.kRewards, true);
        }
    }
}
