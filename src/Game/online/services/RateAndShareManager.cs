using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Asks the user now and then to rate the game: counts sessions and won matches in local preferences and shows
/// <see cref="RatePromptMenu"/> when the criteria are met in a frame the front end allows it. The store page address is
/// empty here, so rating only records the answer.
/// </summary>
public sealed class RateAndShareManager : Singleton<RateAndShareManager>
{
    public const string kPromptLayout = "ui/frontend/rate-prompt";

    public int MinMinutesSinceInstall = 10;
    public int MinMinutesSinceSessionStart = 5;
    public int MinSessionCount;
    public int MinCustomEventCount;
    public int MaxPromptsPerVersion = 3;
    public int MinMinutesBetweenPrompts = 1080;
    public bool AutoShowRatePrompt;
    public string GooglePlayUrl = "";
    /// <summary>The prompt's layout; created when the prompt is shown.</summary>
    public string PromptMenu = kPromptLayout;

    private static bool s_registered;
    private RateAndShareStats? _stats;
    private bool _forceShowFlag;
    private bool _showPromptAllowed;
    private bool _ratingPromptActive;
    private GameObject? _prompt;

    public RateAndShareStats? Stats => _stats;
    public GameObject? Prompt => _prompt;

    protected override void Awake()
    {
        if (!IsInstance)
        {
            Destroy(this);
            return;
        }
        _stats = new RateAndShareStats();
        _stats.NewSession();
        DontDestroyOnLoad(GameObject);
    }

    public void ForceDisplay() => _forceShowFlag = true;

    public void AllowShowPromptThisFrame() => _showPromptAllowed = true;

    public void IncrementCustomEvent() => _stats?.IncrementCustomEvent();

    public bool IsPromptActive() => _ratingPromptActive;

    protected override void Update()
    {
        if (_stats == null) return;
        _stats.FrameUpdate();
        if ((_forceShowFlag || _stats.CriteriaMet(this)) && (_showPromptAllowed || AutoShowRatePrompt))
        {
            ShowPromptForRating();
            _forceShowFlag = false;
        }
        _showPromptAllowed = false;
        if (Input.BackPressed) HidePromptForRating();
    }

    public void ShowPromptForRating()
    {
        if (_ratingPromptActive || _stats == null) return;
        _stats.PromptShown();
        if (!s_registered)
        {
            UITemplate.RegisterComponent(typeof(RatePromptMenu));
            s_registered = true;
        }
        if (UITemplate.Load(PromptMenu) is { } template)
        {
            _prompt = template.Instantiate();
            _prompt.Name = template.RootName;
            _prompt.SetActive(true);
        }
        else Log.Error($"The rate prompt {PromptMenu} cannot be read; it is not shown.");
        _ratingPromptActive = true;
    }

    public void HidePromptForRating()
    {
        if (!_ratingPromptActive) return;
        if (_prompt.IsAlive())
        {
            _prompt!.SetActive(false);
            Destroy(_prompt);
        }
        _prompt = null;
        _ratingPromptActive = false;
    }

    public void RateApp()
    {
        _stats?.Rated();
        if (!string.IsNullOrEmpty(GooglePlayUrl)) WebLink.Open(GooglePlayUrl);
    }
}
