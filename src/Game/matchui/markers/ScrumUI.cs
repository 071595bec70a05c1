using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The scrum push meter of a contested scrum: the user's pack climbs from the bottom of the bar, the opponents' falls
/// from the top, and they meet in the middle; the bar shows while the scrum is set.
/// </summary>
public sealed class ScrumUI : MatchResponder
{
    private const float kIndicatorSpeed = 10f;

    public GameObject? Panel;
    public RectTransform? Bar;
    public RectTransform? UserIndicator;
    public RectTransform? AIIndicator;

    private MatchStateListener? _stateListener;
    private Scrum? _scrum;
    private bool _inContestedScrum;

    public Scrum? CurrentScrum => _scrum;

    public override void Initialize()
    {
        _stateListener?.Unbind();
        _stateListener = new MatchStateListener(OnMatchStateChanged);
        _stateListener.Bind(Object);
    }

    protected override void OnDestroy() => _stateListener?.Unbind();

    private void OnMatchStateChanged(Match.MatchState state)
    {
        var match = Object;
        _inContestedScrum = state == Match.MatchState.Scrum && match.IsAlive() && match!.Rules.IsAlive() && match.Rules!.IsScrumContested;
        if (_inContestedScrum)
        {
            _scrum = match!.CurrentBreakdown as Scrum;
            SetBar(false);
            SetPanel(true);
            return;
        }
        _scrum = null;
        SetPanel(false);
    }

    protected override void Update()
    {
        // A scrum reached by a transition gets its breakdown after the state: take it once it is there.
        if (_scrum == null && _inContestedScrum && Object.IsAlive()) _scrum = Object!.CurrentBreakdown as Scrum;
        var scrum = _scrum;
        if (scrum == null)
        {
            SetBar(false);
            if (!_inContestedScrum) SetPanel(false);
            return;
        }
        SetBar(scrum.CurrentPhase == Scrum.Phase.Set);
        var match = Object;
        if (!match.IsAlive() || !Bar.IsAlive()) return;
        bool userHasBall = ReferenceEquals(match!.PossessionTeam, match.UserTeam);
        float user = userHasBall ? scrum.PossessionPush : scrum.NonPossessionPush;
        float ai = userHasBall ? scrum.NonPossessionPush : scrum.PossessionPush;
        var r = Bar!.Rect;
        float centre = r.Y + r.Height * 0.5f;
        float step = Math.Clamp(Time.UnscaledDeltaTime * kIndicatorSpeed, 0f, 1f);
        MoveTowards(UserIndicator, r.Y + (centre - r.Y) * user, step);
        MoveTowards(AIIndicator, r.YMax + (centre - r.YMax) * ai, step);
    }

    private static void MoveTowards(RectTransform? indicator, float targetY, float step)
    {
        if (!indicator.IsAlive()) return;
        var p = indicator!.Transform.LocalPosition;
        indicator.Transform.LocalPosition = Vector3.Lerp(p, new Vector3(p.X, targetY, p.Z), step);
    }

    private void SetPanel(bool shown)
    {
        if (Panel.IsAlive() && Panel!.ActiveSelf != shown) Panel.SetActive(shown);
    }

    private void SetBar(bool shown)
    {
        if (Bar.IsAlive() && Bar!.GameObject.ActiveSelf != shown) Bar.GameObject.SetActive(shown);
    }
}
