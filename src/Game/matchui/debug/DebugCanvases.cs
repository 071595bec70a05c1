using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Match debugging buttons: fake scores for either team, replays, the end of the period and of the match. Present only
/// in development runs (the responder templates leave it out otherwise), as its fake results would feed rewards and the
/// online league.
/// </summary>
public class DebugCanvas : MatchResponder
{
    public const string kDebugEventVariable = "DebugEventName";
    public const float kEndPeriodSkip = 2400f;

    public static readonly PlayerStatsEventType[] kScoreEventTypes =
    [
        PlayerStatsEventType.ScoreTry, PlayerStatsEventType.ScoreConversion, PlayerStatsEventType.ScoreDropGoal,
        PlayerStatsEventType.ScorePenalty,
    ];

    public Transform? ContainingTransform;
    public Button? TemplateButton;

    protected override void Awake()
    {
        foreach (var type in kScoreEventTypes)
        {
            string name = type.ToString();
            AddButton(string.Format("Home {0}", name), () => PostScore(home: true, name));
            AddButton(string.Format("Away {0}", name), () => PostScore(home: false, name));
        }
        AddButton("Start Replay", () => Object?.Director?.StartReplay());
        AddButton("End Replay", () => Object?.Director?.EndReplay());
        AddButton("End Period", EndPeriod);
        AddButton("Finish Match", () => Object?.Director?.EndDirector(Director.EndCondition.MatchFinish));
        AddButton("Exit Match", () => Object?.Director?.EndDirector(Director.EndCondition.ManualExit));
    }

    public void AddButton(string text, Action callable)
    {
        if (TemplateButton == null || ContainingTransform == null) return;
        var button = Instantiate(TemplateButton);
        button.GameObject.Name = text;
        button.Transform.SetParent(ContainingTransform, worldPositionStays: false);
        var label = button.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.Value = text;
        button.OnClick.AddListener(callable);
        button.GameObject.SetActive(true);
    }

    /// <summary>Asks the rules tree to stage a restart; what it stages is the tree's own affair.</summary>
    public void SetDebugEventName(string eventName)
    {
        var rules = Object?.RulesBehavior;
        if (rules.IsAlive()) rules!.SetVariableValue(kDebugEventVariable, eventName);
    }

    private void PostScore(bool home, string messageName)
    {
        var team = home ? Object?.HomeTeam : Object?.AwayTeam;
        if (team.IsAlive() && team!.ActivePlayerList.Count > 0) team.ActivePlayerList[0].InvokeMessage(messageName);
    }

    // The clock clamps the jump to the period's end.
    private void EndPeriod()
    {
        var clock = Object?.Clock;
        if (clock.IsAlive()) clock!.CurrentOfficialTimeClamped += kEndPeriodSkip;
    }

    /// <summary>One button a restart, before the match buttons; a click names it without its blanks.</summary>
    protected void AddDebugEventButtons(IEnumerable<string> events)
    {
        foreach (var text in events)
        {
            string name = text.Replace(" ", "");
            AddButton(text, () => SetDebugEventName(name));
        }
    }
}

/// <summary>The league's restarts besides the match buttons.</summary>
public class DebugLeagueCanvas : DebugCanvas
{
    public static readonly string[] kDebugEvents =
    [
        "Home Scrum", "Away Scrum", "Home Kickoff", "Away Kickoff", "Home GL Dropout", "Away GL Dropout", "Home 20m Dropout",
        "Away 20m Dropout", "Home 20m Restart", "Away 20m Restart", "Home Penalty", "Away Penalty",
    ];

    protected override void Awake()
    {
        AddDebugEventButtons(kDebugEvents);
        base.Awake();
    }
}

/// <summary>The union's restarts besides the match buttons.</summary>
public class DebugUnionCanvas : DebugCanvas
{
    public static readonly string[] kDebugEvents =
    [
        "Home Scrum", "Away Scrum", "Home Lineout", "Away Lineout", "Home Kickoff", "Away Kickoff", "Home Dropout", "Away Dropout",
        "Home Penalty", "Away Penalty",
    ];

    protected override void Awake()
    {
        AddDebugEventButtons(kDebugEvents);
        base.Awake();
    }
}

/// <summary>Hands the match ball to the first free player of a team when "DebugStealBall" goes down.</summary>
public class DebugRepossessor : MatchResponder
{
    public const string kStealBallButton = "DebugStealBall";

    public bool UserTeamRepossess = true;

    protected override void Update()
    {
        if (Object == null || !Input.IsDefined(kStealBallButton) || !Input.GetButtonDown(kStealBallButton)) return;
        Repossess();
    }

    /// <summary>The ball to the first of the team's players who holds none and can act; false when nobody could take it.</summary>
    public bool Repossess()
    {
        var match = Object;
        var team = UserTeamRepossess ? match?.UserTeam : match?.AITeam;
        if (match == null || !team.IsAlive() || !match.Ball.IsAlive()) return false;
        foreach (var player in team!.ActivePlayerList)
        {
            if (!player.IsAlive() || !player.PlayerPossession.IsAlive() || player.PlayerPossession.HasPossession) continue;
            if (!player.PlayerAI.IsAlive() || !player.PlayerAI.CanInteract) continue;
            player.PlayerPossession.PossessBall(match.Ball);
            return true;
        }
        return false;
    }
}

/// <summary>Makes the canvases below it rebuild when it is enabled, by switching their objects off and on.</summary>
public class CanvasRefresh : Component
{
    protected override void OnEnable()
    {
        var own = GetComponent<Canvas>();
        foreach (var canvas in GetComponentsInChildren<Canvas>())
        {
            if (ReferenceEquals(canvas, own) || !canvas.GameObject.ActiveSelf) continue;
            canvas.GameObject.SetActive(false);
            canvas.GameObject.SetActive(true);
        }
    }
}

/// <summary>Shows and hides the debug buttons, so they do not cover the pitch all match.</summary>
public class DebugCanvasToggle : Component
{
    public Button? Button;
    public GameObject? Panel;

    protected override void Awake() => Button?.OnClick.AddListener(Toggle);

    public void Toggle() => Panel?.SetActive(!Panel.ActiveSelf);
}
