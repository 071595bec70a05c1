/*
 * Shows a panel of penalty options while the match is in the Penalty state and the user's team
 * holds possession, and passes the chosen option to the match. Awake wires the buttons, and
 * Initialize binds a listener whose callback refreshes the options and then sets the panel's
 * visibility. A click runs SelectPenalty, which starts the delayed hide only when the match
 * accepts the request.
 */
using System.Collections;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>One option of the penalty panel and the button that chooses it.</summary>
public sealed class PenaltyUIPenaltyButton : Component
{
    public Match.PenaltyOption Option;
    public Button? Button;
}

/// <summary>
/// Offers the user's team its penalty options when it is awarded a penalty; a choice the match accepts hides the panel
/// a second later.
/// </summary>
public class PenaltyUI : MatchResponder
{
    private const float kHideDelay = 1f;

    public PenaltyUIPenaltyButton[] PenaltyButtons = [];

    private MatchStateListener? _stateListener;

    protected override void Awake()
    {
        foreach (var penaltyButton in PenaltyButtons)
        {
            if (!penaltyButton.IsAlive() || !penaltyButton.Button.IsAlive()) continue;
            // The option is read once here, so changing Option on the component after Awake does
            // not alter what its button requests.
            var option = penaltyButton.Option;
            penaltyButton.Button!.OnClick.AddListener(() => SelectPenalty(option));
        }
    }

    public override void Initialize()
    {
        // The earlier listener is unbound first, so a repeated Initialize does not leave two
        // callbacks running.
        _stateListener?.Unbind();
        _stateListener = new MatchStateListener(OnMatchStateChanged);
        _stateListener.Bind(Object);
    }

    protected override void OnDestroy() => _stateListener?.Unbind();

    private void OnMatchStateChanged(Match.MatchState state)
    {
        var match = Object;
        bool show = match != null && state == Match.MatchState.Penalty && match.PossessionTeam != null && ReferenceEquals(match.PossessionTeam, match.UserTeam);
        if (show) CheckButtonOptions();
        GameObject.SetActive(show);
    }

    public void CheckButtonOptions()
    {
        var match = Object;
        var team = match?.UserTeam;
        foreach (var penaltyButton in PenaltyButtons)
            if (penaltyButton.IsAlive()) penaltyButton.GameObject.SetActive(team != null && match!.IsPenaltyOptionAvailable(team, penaltyButton.Option));
    }

    public void SelectPenalty(Match.PenaltyOption penaltyOption)
    {
        var match = Object;
        var team = match?.UserTeam;
        // A refused request returns before Hide, which leaves the panel open for another choice.
        if (team == null || !match!.RequestPenaltyOption(team, penaltyOption)) return;
        Hide();
    }

    public void Finish() => Hide();

    private void Hide()
    {
        // A coroutine needs an active, enabled component to run on; otherwise the panel is
        // switched off at once.
        if (GameObject.ActiveInHierarchy && Enabled) StartCoroutine(HideLater());
        else GameObject.SetActive(false);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(kHideDelay);
        GameObject.SetActive(false);
    }
}
