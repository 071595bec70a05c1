using System.Collections;
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>What the match canvas's screens share: switching a canvas, the period headers and number texts.</summary>
public static class MatchUIScreens
{
    /// <summary>The canvas's object active and the canvas enabled, both as asked.</summary>
    public static void SetCanvas(Canvas? canvas, bool visible)
    {
        if (!canvas.IsAlive()) return;
        canvas!.GameObject.SetActive(visible);
        canvas.Enabled = visible;
    }

    public static bool IsCanvasVisible(Canvas? canvas) => canvas.IsAlive() && canvas!.IsActiveAndEnabled;

    /// <summary>The header term of a period: half time after the first half, and so on; none for the kicking competition.</summary>
    public static string? PeriodTerm(Match.MatchPeriod period) => period switch
    {
        Match.MatchPeriod.FirstHalf => "PostGame/HalfTime",
        Match.MatchPeriod.SecondHalf => "PostGame/FullTime",
        Match.MatchPeriod.ExtraTimeFirstHalf => "PostGame/ET_1st",
        Match.MatchPeriod.ExtraTimeSecondHalf => "PostGame/ET_2nd",
        Match.MatchPeriod.SuddenDeath => "PostGame/SuddenDeath",
        _ => null,
    };

    public static string PeriodHeader(Match.MatchPeriod period) => PeriodTerm(period) is { } term ? Localization.Get(term) : "";

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static void SetText(Text? text, string value)
    {
        if (text.IsAlive()) text!.Value = value;
    }

    /// <summary>Both teams' texts of a screen.</summary>
    public static void SetPair(Text? home, Text? away, string homeValue, string awayValue)
    {
        SetText(home, homeValue);
        SetText(away, awayValue);
    }

    /// <summary>Both teams' match images of a screen.</summary>
    public static void MatchImages(TeamData? home, TeamData? away, Image? homeImage, Image? awayImage)
    {
        MatchImage(home, homeImage);
        MatchImage(away, awayImage);
    }

    public static void MatchImage(TeamData? team, Image? image)
    {
        if (team == null || !image.IsAlive()) return;
        team.PopulateMatchImage(image!);
        Fallback(team, image!);
    }

    public static void BadgeImage(TeamData? team, Image? image)
    {
        if (team == null || !image.IsAlive()) return;
        team.PopulateBadgeImage(image!);
        Fallback(team, image!);
    }

    // A team without badge or shirt art shows a disc in its colours rather than a blank square.
    private static void Fallback(TeamData team, Image image)
    {
        if (image.Sprite != null)
        {
            image.Color = Color.White;
            return;
        }
        image.Sprite = UISprites.Builtin("circle");
        image.Material = null;
        var colour = team.HomeColour;
        // A black or navy disc would vanish on the dark panels: the kit's second colour stands in.
        if (colour.R * 0.3f + colour.G * 0.59f + colour.B * 0.11f < 0.2f && team.HomeKit != null) colour = team.HomeKit.SecondColour;
        image.Color = colour with { A = 1f };
    }
}

/// <summary>A screen that appears half a second of game time after it is asked for; hiding it first cancels that.</summary>
public abstract class GameMatchUIPreWaitScreen : Component
{
    public const float kPreDelay = 0.5f;

    private Coroutine? _showRoutine;

    protected abstract Canvas? ScreenCanvas { get; }

    /// <summary>True: the canvas's object stays inactive through the wait, not only the canvas.</summary>
    protected virtual bool KeepInactiveWhileWaiting => false;

    public void SetVisibility(bool visible)
    {
        if (visible)
        {
            ShowWithPreWait(kPreDelay);
            return;
        }
        StopShow();
        var canvas = ScreenCanvas;
        if (!canvas.IsAlive()) return;
        canvas!.GameObject.SetActive(false);
        canvas.Enabled = false;
    }

    public void ShowWithPreWait(float preDelay)
    {
        StopShow();
        var canvas = ScreenCanvas;
        if (!canvas.IsAlive()) return;
        canvas!.GameObject.SetActive(!KeepInactiveWhileWaiting);
        canvas.Enabled = false;
        _showRoutine = StartCoroutine(EnableLater(canvas, preDelay));
    }

    private void StopShow()
    {
        if (_showRoutine != null) StopCoroutine(_showRoutine);
        _showRoutine = null;
    }

    private IEnumerator EnableLater(Canvas canvas, float preDelay)
    {
        yield return new WaitForSeconds(preDelay);
        _showRoutine = null;
        if (!canvas.IsAlive()) yield break;
        canvas.GameObject.SetActive(true);
        canvas.Enabled = true;
    }
}

/// <summary>The fixture before kick-off: competition and match, both teams.</summary>
public sealed class GameMatchUITeamVersus : GameMatchUIPreWaitScreen
{
    public Canvas? VersusCanvas;
    public Text? HomeTeamName, AwayTeamName, TournamentName;
    public Image? HomeTeamBadge, AwayTeamBadge;

    protected override Canvas? ScreenCanvas => VersusCanvas;

    public void PopulateTournamentName(string? tournamentName, string? matchName)
    {
        string text = "";
        if (!string.IsNullOrEmpty(tournamentName)) text += tournamentName;
        if (!string.IsNullOrEmpty(matchName))
        {
            if (text.Length > 0) text += " - ";
            text += matchName;
        }
        MatchUIScreens.SetText(TournamentName, text);
    }

    public void PopulateTeamNames(string home, string away)
    {
        MatchUIScreens.SetText(HomeTeamName, home);
        MatchUIScreens.SetText(AwayTeamName, away);
    }

    public void PopulateTeamBadges(TeamData? home, TeamData? away)
    {
        MatchUIScreens.MatchImage(home, HomeTeamBadge);
        MatchUIScreens.MatchImage(away, AwayTeamBadge);
    }
}

/// <summary>The caption while a team's anthem plays.</summary>
public sealed class GameMatchUIAnthem : GameMatchUIPreWaitScreen
{
    public Canvas? AnthemCanvas;
    public Text? TeamName;
    public Image? TeamBadge;

    protected override Canvas? ScreenCanvas => AnthemCanvas;

    public void PopulateTeamNameAndLogo(TeamData? team)
    {
        MatchUIScreens.SetText(TeamName, team.GetFullTeamName());
        MatchUIScreens.MatchImage(team, TeamBadge);
    }
}

/// <summary>The caption while a team performs the haka: its own badge, not the shirt.</summary>
public sealed class GameMatchUIHaka : GameMatchUIPreWaitScreen
{
    public const string kHakaSuffix = " - HAKA";

    public Canvas? HakaCanvas;
    public Text? TeamName;
    public Image? TeamBadge;

    protected override Canvas? ScreenCanvas => HakaCanvas;

    public void PopulateTeamNameAndLogo(TeamData? team)
    {
        MatchUIScreens.SetText(TeamName, team.GetFullTeamName() + kHakaSuffix);
        MatchUIScreens.BadgeImage(team, TeamBadge);
    }
}

/// <summary>A screen that closes itself after <see cref="DisplayDuration"/> seconds of game time; each show starts the count again.</summary>
public abstract class GameMatchUICountdownScreen : Component
{
    public int DisplayDuration = 5;

    private float _displayCountdown;

    protected abstract Canvas? ScreenCanvas { get; }

    /// <summary>True: the canvas's object stays inactive through the wait, not only the canvas.</summary>
    protected virtual bool KeepInactiveWhileWaiting => false;

    public float DisplayCountdown => _displayCountdown;

    public void SetVisibility(bool visible)
    {
        _displayCountdown = DisplayDuration;
        MatchUIScreens.SetCanvas(ScreenCanvas, visible);
    }

    public bool IsVisible() => MatchUIScreens.IsCanvasVisible(ScreenCanvas);

    protected override void Update()
    {
        if (!IsVisible()) return;
        _displayCountdown -= Time.DeltaTime;
        if (_displayCountdown < 0f) SetVisibility(false);
    }
}

/// <summary>The score between periods.</summary>
public sealed class GameMatchUITeamVTeamScore : GameMatchUICountdownScreen
{
    public Canvas? TVTScoreCanvas;
    public Text? TournamentNameText, HomeTeamText, HomeScoreText, AwayTeamText, AwayScoreText;
    public Image? HomeTeamBadge, AwayTeamBadge;

    protected override Canvas? ScreenCanvas => TVTScoreCanvas;

    public void PopulateHeader(Match.MatchPeriod period) => MatchUIScreens.SetText(TournamentNameText, MatchUIScreens.PeriodHeader(period));

    public void PopulateTeamNames(string home, string away)
    {
        MatchUIScreens.SetText(HomeTeamText, home);
        MatchUIScreens.SetText(AwayTeamText, away);
    }

    public void PopulateTeamBadges(TeamData? home, TeamData? away)
    {
        MatchUIScreens.MatchImage(home, HomeTeamBadge);
        MatchUIScreens.MatchImage(away, AwayTeamBadge);
    }

    public void PopulateTeamScores(string home, string away)
    {
        MatchUIScreens.SetText(HomeScoreText, home);
        MatchUIScreens.SetText(AwayScoreText, away);
    }
}

/// <summary>The caption after a score: who scored, what and in which minute.</summary>
public sealed class GameMatchUIPointsScored : GameMatchUICountdownScreen
{
    public Canvas? PointsScoredCanvas;
    public Image? TeamBadgeImage;
    public Text? ShortTeamNameText, PlayerNumberText, PlayerNameText, PointsText, TimeText;

    protected override Canvas? ScreenCanvas => PointsScoredCanvas;

    /// <summary>The term of a scoring message's points, or none for any other message.</summary>
    public static string? PointsTerm(string? messageName) => messageName switch
    {
        "ScoreTry" => "HUD/PointsScored_Try",
        "ScoreConversion" => "HUD/PointsScored_Conversion",
        "ScorePenalty" => "HUD/PointsScored_PenaltyGoal",
        "ScoreDropGoal" => "HUD/PointsScored_DropGoal",
        _ => null,
    };

    /// <summary>Fills the caption from a scoring message and says so; any other message changes nothing.</summary>
    public bool OnMessage(Player? targetPlayer, BaseMessage message)
    {
        if (PointsTerm(message.MessageName) is not { } term) return false;
        var team = message.ReferenceTeam.IsAlive() ? message.ReferenceTeam!.TeamData : null;
        MatchUIScreens.MatchImage(team, TeamBadgeImage);
        MatchUIScreens.SetText(ShortTeamNameText, team.GetShortTeamName());
        var data = targetPlayer.IsAlive() ? targetPlayer!.PlayerData : null;
        MatchUIScreens.SetText(PlayerNumberText, data == null ? "" : MatchUIScreens.Number(data.ShirtNumber));
        MatchUIScreens.SetText(PlayerNameText, data?.FullName ?? "");
        MatchUIScreens.SetText(TimeText, MatchClock.GetDisplayTimeMShort(message.MatchTime));
        MatchUIScreens.SetText(PointsText, Localization.Get(term));
        return true;
    }
}

/// <summary>Both line-ups with the teams' ratings; it leaves by its out-animation.</summary>
public sealed class GameMatchUITeamLineup : Component
{
    public const string kOutState = "LineupIntro_OUT";

    public Canvas? LineupCanvas;
    public Text? HomeTeamName, HomeTeamRatingText, AwayTeamName, AwayTeamRatingText;
    public Image? HomeTeamBadge, HomeTeamRatingRadial, AwayTeamBadge, AwayTeamRatingRadial;
    public Text[] HomeTeamPlayerNames = [];
    public Text[] AwayTeamPlayerNames = [];
    public UIStateAnimator? TransitionAnimator;

    public void SetVisibility(bool visible, bool animateOut)
    {
        if (!visible && animateOut && TransitionAnimator.IsAlive())
        {
            TransitionAnimator!.Play(kOutState);
            return;
        }
        MatchUIScreens.SetCanvas(LineupCanvas, visible);
    }

    public void PopulateTeamNames(string home, string away)
    {
        MatchUIScreens.SetText(HomeTeamName, home);
        MatchUIScreens.SetText(AwayTeamName, away);
    }

    public void PopulateTeamBadges(TeamData? home, TeamData? away)
    {
        MatchUIScreens.MatchImage(home, HomeTeamBadge);
        MatchUIScreens.MatchImage(away, AwayTeamBadge);
    }

    public void PopulatePlayerNames(Team? home, Team? away)
    {
        PopulatePlayerNamesForTeam(home, HomeTeamPlayerNames);
        PopulatePlayerNamesForTeam(away, AwayTeamPlayerNames);
    }

    public static void PopulatePlayerNamesForTeam(Team? team, Text[]? texts)
    {
        if (texts == null || texts.Length == 0 || !team.IsAlive()) return;
        var players = team!.Players;
        for (int i = 0; i < players.Length && i < texts.Length; i++)
            if (players[i].IsAlive()) MatchUIScreens.SetText(texts[i], players[i].PlayerData?.FullName ?? players[i].ToString());
    }

    public void PopulateTeamRatings(float homeTeamRating, float awayTeamRating)
    {
        Rating(homeTeamRating, HomeTeamRatingText, HomeTeamRatingRadial);
        Rating(awayTeamRating, AwayTeamRatingText, AwayTeamRatingRadial);
    }

    private static void Rating(float rating, Text? text, Image? radial)
    {
        MatchUIScreens.SetText(text, MatchUIScreens.Number((int)MathF.Floor(rating)));
        if (radial.IsAlive()) radial!.FillAmount = rating / 100f;
    }
}

/// <summary>Sits on the line-up's animated object: the out-animation's end closes the line-up.</summary>
public sealed class TeamLineupAnimationEventListener : Component
{
    public GameMatchUITeamLineup? TeamLineupScript;

    public void OnAnimateOutCompleted(int param)
    {
        if (TeamLineupScript.IsAlive()) TeamLineupScript!.SetVisibility(false, false);
    }
}

/// <summary>Half time: the score and each team's scoring, line-out, ruck and possession figures.</summary>
public class GameMatchUIInterval : Component
{
    public Canvas? HalftimeCanvas;
    public Text? Header, HomeTeamName, HomeScoreText, AwayTeamName, AwayScoreText;
    public Image? HomeTeamBadge, AwayTeamBadge;
    public Text[] HomeTeamStats = [];
    public Text[] AwayTeamStats = [];

    private readonly PlayerStatsEventType[] _playerStatEvents =
        [PlayerStatsEventType.ScoreTry, PlayerStatsEventType.ScoreConversion, PlayerStatsEventType.ScoreDropGoal, PlayerStatsEventType.ScorePenalty];
    private readonly TeamStatsEventType[] _teamStatEvents = [TeamStatsEventType.LineoutSuccessfulCatch, TeamStatsEventType.RuckTurnover];

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(HalftimeCanvas, visible);

    public virtual void SetHeader(Match.MatchPeriod period) => MatchUIScreens.SetText(Header, MatchUIScreens.PeriodHeader(period));

    public void PopulateTeamNames(string home, string away)
    {
        MatchUIScreens.SetText(HomeTeamName, home);
        MatchUIScreens.SetText(AwayTeamName, away);
    }

    public void PopulateTeamBadges(TeamData? home, TeamData? away)
    {
        MatchUIScreens.MatchImage(home, HomeTeamBadge);
        MatchUIScreens.MatchImage(away, AwayTeamBadge);
    }

    public void SetTeamScores(string home, string away)
    {
        MatchUIScreens.SetText(HomeScoreText, home);
        MatchUIScreens.SetText(AwayScoreText, away);
    }

    public void PopulateTeamStats(TeamStats? home, TeamStats? away)
    {
        // TeamStats gives an even split before anyone had the ball; this screen shows 0 until someone has.
        _nobodyInPossession = home.IsAlive() && away.IsAlive() && home!.MatchTimeInPossession + away!.MatchTimeInPossession <= 0f;
        PopulateTeamStats(home, HomeTeamStats);
        PopulateTeamStats(away, AwayTeamStats);
        _nobodyInPossession = false;
    }

    private bool _nobodyInPossession;

    public void PopulateTeamStats(TeamStats? stats, Text[]? texts)
    {
        if (texts == null || texts.Length == 0 || !stats.IsAlive()) return;
        int row = 0;
        foreach (var e in _playerStatEvents)
        {
            if (row < texts.Length) MatchUIScreens.SetText(texts[row], MatchUIScreens.Number(stats!.GetEventCount(e)));
            row++;
        }
        foreach (var e in _teamStatEvents)
        {
            if (row < texts.Length) MatchUIScreens.SetText(texts[row], MatchUIScreens.Number(stats!.GetEventCount(e)));
            row++;
        }
        float possession = _nobodyInPossession ? float.NaN : stats!.PossessionPercentage;
        if (row < texts.Length) MatchUIScreens.SetText(texts[row], MatchUIScreens.Number(PossessionShown(possession)));
    }

    /// <summary>The nearest whole percentage, halves to the even one; none counted yet shows 0.</summary>
    public static int PossessionShown(float percentage) => float.IsFinite(percentage) ? (int)MathF.Round(percentage, MidpointRounding.ToEven) : 0;
}
