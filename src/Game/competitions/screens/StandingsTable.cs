/*
 * Rebuilds the standings list from the active championship whenever the screen is enabled or the
 * pool changes. PopulateTable clears the old rows and markers, picks the range of rows with
 * Window, sets the rules for the championship's type, then instantiates a StandingsRow for each
 * entry and places markers between them. It also leaves the user's row in _focusRow, which the
 * next Update scrolls to. Update reads the paging input too, and NextGroup and PreviousGroup
 * change _selectedLeague and populate again. StandingsRow only formats the one team it is given.
 */
using System.Globalization;
using System.Numerics;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The standings screen: the active championship's table, or a window of it around the user's club, decorated for the
/// mode, with the cup's pools paged by arrows, a sideways swipe or the pad's shoulders.
/// </summary>
public sealed class StandingsTable : Component
{
    public const string kMenuName = "Standings";
    public const string kCountdownKey = "Standings/XMatches";
    // A swipe is a press that travels this far sideways, and further sideways than up or down.
    private const float kSwipeDistance = 120f;

    public MenuNavigation? MenuNavigation;
    public GameObject? TeamManagement;
    public MenuAssetReferences? AssetLookup;
    /// <summary>
    /// Below 1, or at least as large as the table, means no limit. An even limit shows one row
    /// fewer when the window is placed around the user; see Window.
    /// </summary>
    public int MaximumRows;
    public GameObject? TableParent;
    public GameObject? RowPrefab;
    public GameObject? PromotionRowPrefab;
    public GameObject? ChampionRowPrefab;
    public Text? Title;
    public Text? ScreenTitle;
    public Text? TeamNameTitle;
    public ScrollRectEnsureVisible? ScrollAdjuster;
    public GameObject? KnockoutButton;
    public GameObject? NextButton;
    public Image? TableHeaderImage;
    public List<GameObject?> FranchiseObjects = [];
    public List<GameObject?> WorldCupObjects = [];
    public List<GameObject?> SixNationsObjects = [];
    public Color LeagueTableHeaderColour = new(0, 1, 0, 1);
    public Color WorldCupTableHeaderColour = Color.White;
    public Color EnglishLeagueTableHeaderColour = new(1, 0, 0, 1);
    public Color AustralianLeagueTableHeaderColour = new(0, 0, 1, 1);
    public Text? RewardCountdownText;
    /// <summary>Says what to do while there is no table to show.</summary>
    public GameObject? EmptyState;
    /// <summary>The pool arrows: shown only when there is more than one pool to page through.</summary>
    public List<GameObject?> PoolObjects = [];

    private int _selectedLeague;
    /// <summary>
    /// Set by PopulateTable from the championship's type, and read by the paging methods to know
    /// where to wrap.
    /// </summary>
    private int _numberOfGroups = 1;
    /// <summary>
    /// A one-time request: PopulateTable sets it and Update clears it after scrolling. If it stayed
    /// set, the list would be pulled back to the user's row on every frame.
    /// </summary>
    private RectTransform? _focusRow;
    /// <summary>
    /// Markers are remembered here because ClearTable finds the rows by their StandingsRow
    /// component and needs another way to reach the markers.
    /// </summary>
    private readonly List<GameObject> _markers = [];
    /// <summary>
    /// Where the current press began; null while no press is being followed.
    /// </summary>
    private Vector2? _pressAt;

    public int SelectedLeague => _selectedLeague;
    public int NumberOfGroups => _numberOfGroups;

    /// <summary>
    /// Switching the screen off and on again is therefore enough to redraw it after the active
    /// championship has changed.
    /// </summary>
    protected override void OnEnable() => PopulateTable();

    protected override void Update()
    {
        if (ScrollAdjuster != null && _focusRow != null)
        {
            ScrollAdjuster.CenterOnItem(_focusRow, abortIfNonScrolling: true);
            _focusRow = null;
        }
        // An open popup blocks paging by keys and swipes, but the pending scroll above has already
        // been handled.
        if (MenuNavigation != null && MenuNavigation.GetCurrentPopupName().Length > 0) return;
        if (Input.GetKeyDown(KeyCode.PageDown) || Input.GetKeyDown(KeyCode.JoystickButton5)) NextGroup();
        else if (Input.GetKeyDown(KeyCode.PageUp) || Input.GetKeyDown(KeyCode.JoystickButton4)) PreviousGroup();
        ReadSwipe();
    }

    private void ReadSwipe()
    {
        if (Input.GetMouseButtonDown(0)) _pressAt = Input.MousePosition;
        // A release with no recorded press is ignored.
        if (!Input.GetMouseButtonUp(0) || _pressAt is not { } from) return;
        _pressAt = null;
        var d = Input.MousePosition - from;
        // The sideways travel must be at least 120 and at least twice the vertical travel. A move
        // of 150 across and 60 down counts, since 2 * 60 is 120; 150 across and 80 down does not,
        // since 2 * 80 is 160.
        if (MathF.Abs(d.X) < kSwipeDistance || MathF.Abs(d.X) < 2 * MathF.Abs(d.Y)) return;
        // Content follows the finger: a swipe to the left brings the next pool in from the right.
        if (d.X < 0) SwipeObjectLeft(null);
        else SwipeObjectRight(null);
    }

    public void SwipeObjectRight(GameObject? button) => NextGroup();

    public void SwipeObjectLeft(GameObject? button) => PreviousGroup();

    public void NextGroup()
    {
        // Wraps past the end: with four pools, index 3 goes to 0. With a single pool the index
        // stays 0 and the table is just redrawn.
        _selectedLeague = _selectedLeague + 1 >= _numberOfGroups ? 0 : _selectedLeague + 1;
        PopulateTable();
    }

    public void PreviousGroup()
    {
        // Wraps the other way: with four pools, index 0 goes to 3.
        _selectedLeague = _selectedLeague - 1 < 0 ? _numberOfGroups - 1 : _selectedLeague - 1;
        PopulateTable();
    }

    public void NextButtonPressed()
    {
        if (MenuNavigation == null || TeamManagement == null) return;
        // The flow is begun before the navigation, so the squad screen opens with the pre-match
        // flow already set.
        MenuNavigation.BeginFlow(MenuNavigation.FlowType.PreMatch);
        MenuNavigation.NavigateForward(TeamManagement);
    }

    /// <summary>The first row shown and how many, for a table of <paramref name="rows"/> with the user's row at <paramref name="userPosition"/> (negative: not in it).</summary>
    public static (int First, int Count) Window(int rows, int maximumRows, int userPosition)
    {
        if (maximumRows < 1 || maximumRows >= rows) return (0, rows);
        // With no user row to centre on, the top of the table is shown, and here the full limit is
        // used even when it is even.
        if (userPosition < 0) return (0, maximumRows);
        // An odd count lets the user's row sit in the middle with the same number on each side: a
        // limit of 6 gives half 2 and count 5.
        int half = (maximumRows - 1) / 2, count = 2 * half + 1;
        // Clamping keeps the window full at both ends. With 14 rows and a count of 5, position 6
        // starts at 4, position 0 starts at 0, and position 13 would start at 11 but is held at 9.
        int first = Math.Clamp(userPosition - half, 0, Math.Max(0, rows - count));
        return (first, count);
    }

    public void PopulateTable()
    {
        // Decided before the early returns below, so the hint also appears when there is no
        // championship or no table at all.
        EmptyState?.SetActive(ChampionshipManager.Instance?.GetActiveChampionship()?.GetLeague(_selectedLeague) is not { } shown || shown.GetNumberOfRows() == 0);
        if (TableParent == null || RowPrefab == null || ChampionshipManager.Instance?.GetActiveChampionship() is not { } championship) return;
        // Must come before the rows are built, because it also resets _focusRow, which the loop
        // below sets.
        ClearTable();
        if (Title != null) Title.Value = championship.GetLeagueName(_selectedLeague, "");
        if (ScreenTitle != null) ScreenTitle.Value = championship.GetSettings()?.GetDisplayName() ?? "";
        if (TeamNameTitle != null)
        {
            // The club's name is typed by the user: no markup of it is drawn.
            TeamNameTitle.SupportRichText = false;
            TeamNameTitle.Value = TeamName(championship, championship.GetUserTeamId());
        }
        if (championship.GetLeague(_selectedLeague) is not { } table) return;

        int rows = table.GetNumberOfRows();
        // The user's position is looked up only when the limit really cuts the table; otherwise
        // Window returns all the rows and ignores the -1.
        int userPosition = MaximumRows >= 1 && MaximumRows < rows ? table.FindTeamById(championship.GetUserTeamId())?.Position ?? -1 : -1;
        var (first, count) = Window(rows, MaximumRows, userPosition);

        // The number of leading rows that get a marker and a promotion mark. The 2 holds for the
        // types whose case sets no number, such as SixNations.
        int marked = 2;
        bool cup = false, knockout = false;
        // Local copies, so that the cup can swap the templates without changing the fields for a
        // later championship.
        GameObject? championMarker = ChampionRowPrefab, promotionMarker = PromotionRowPrefab;
        switch (championship)
        {
            case FranchiseLeague league:
                marked = league.GetNumberOfPromotedTeams();
                _numberOfGroups = 1;
                NextButton?.SetActive(false);
                break;
            case WorldCup worldCup:
                cup = true;
                // Asked for the selected pool, so paging reads the number again.
                marked = worldCup.GetNumberOfQualifiers(_selectedLeague);
                knockout = worldCup.GetStandingsType() == RugbyChampionshipBase.StandingsType.Knockout;
                _numberOfGroups = worldCup.GetNumberOfGroups();
                NextButton?.SetActive(true);
                // Every qualifier is followed by the champion marker, the first included.
                championMarker = null;
                promotionMarker = ChampionRowPrefab;
                break;
            case SixNations:
                _numberOfGroups = 1;
                NextButton?.SetActive(true);
                break;
            case EnglishLeague english:
                _numberOfGroups = 1;
                NextButton?.SetActive(true);
                ShowCountdown(english.GetRoundsToNextReward());
                // For this league the marked rows are the positions that earn the next reward, not
                // promotion places.
                marked = english.GetNextRewardPositions();
                break;
            case AustralianLeague australian:
                _numberOfGroups = 1;
                NextButton?.SetActive(true);
                ShowCountdown(australian.GetRoundsToNextReward());
                marked = australian.GetNextRewardPositions();
                break;
        }
        ShowControls(championship, cup && knockout);
        // Runs after the switch because the number of groups is set there.
        SetAll(PoolObjects, _numberOfGroups > 1);

        // The index is the place in the whole table, not in the window, so the tests against 0 and
        // marked stay true when the window starts lower: one starting at row 4 with two marked
        // rows gets no markers.
        for (int i = first; i < first + count; i++)
        {
            if (table.GetRow(i) is { } row)
            {
                var copy = EngineObject.Instantiate(RowPrefab, TableParent.Transform);
                copy.SetActive(true);
                // In the cup each qualifier counts as a champion; elsewhere only the top row does.
                bool champions = cup ? i < marked : i == 0;
                copy.GetComponent<StandingsRow>()?.SetRowData(row, AssetLookup, i < marked, champions);
                if (row.TeamId == championship.GetUserTeamId()) _focusRow = copy.GetComponent<RectTransform>();
            }
            // Markers follow their row in the list. With three marked rows in a franchise, the
            // champion marker comes after row 0 and the promotion marker after rows 1 and 2. A
            // null champion marker lets row 0 fall through to the promotion one.
            if (i == 0 && championMarker != null) PlaceMarker(championMarker);
            else if (i < marked && promotionMarker != null) PlaceMarker(promotionMarker);
        }
    }

    private void ShowCountdown(int rounds)
    {
        if (RewardCountdownText == null) return;
        string text = Localization.GetOrEmpty(kCountdownKey);
        // When the text is empty the label keeps what it had. Only the literal {0} is replaced, so
        // other braces in a translation cannot raise a format error.
        if (text.Length > 0) RewardCountdownText.Value = text.Replace("{0}", rounds.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal);
    }

    private void PlaceMarker(GameObject template)
    {
        // TableParent is known to be set, since PopulateTable returns early without it.
        var marker = EngineObject.Instantiate(template, TableParent!.Transform);
        marker.SetActive(true);
        _markers.Add(marker);
    }

    // The markers this table placed go with its rows: left behind, they would pile up on every redraw.
    private void ClearTable()
    {
        // Inactive rows are included so that none is left behind. The template is spared because
        // it may itself lie under the parent, and later redraws still copy it.
        foreach (var row in TableParent!.GetComponentsInChildren<StandingsRow>(includeInactive: true))
            if (row.GameObject != RowPrefab) EngineObject.DestroyImmediate(row.GameObject);
        foreach (var marker in _markers)
            if (marker.IsAlive()) EngineObject.DestroyImmediate(marker);
        _markers.Clear();
        _focusRow = null;
    }

    /// <summary>
    /// Shows one of the three object groups and hides the others. The chosen group is switched on
    /// last, so an object listed in two groups ends up visible.
    /// </summary>
    private void ShowControls(ChampionshipBase championship, bool knockoutAvailable)
    {
        switch (championship)
        {
            case SixNations or AustralianLeague:
                SetHeader(AustralianLeagueTableHeaderColour);
                SetAll(FranchiseObjects, false);
                SetAll(WorldCupObjects, false);
                SetAll(SixNationsObjects, true);
                break;
            case EnglishLeague or WorldCup:
                SetHeader(championship is EnglishLeague ? EnglishLeagueTableHeaderColour : WorldCupTableHeaderColour);
                SetAll(FranchiseObjects, false);
                SetAll(SixNationsObjects, false);
                SetAll(WorldCupObjects, true);
                break;
            // The franchise look also serves any championship type not named above.
            default:
                SetHeader(LeagueTableHeaderColour);
                SetAll(WorldCupObjects, false);
                SetAll(SixNationsObjects, false);
                SetAll(FranchiseObjects, true);
                break;
        }
        // True only for a cup whose standings are at the knockout stage, so the button is hidden
        // for the other competitions.
        KnockoutButton?.SetActive(knockoutAvailable);
    }

    private void SetHeader(Color colour)
    {
        if (TableHeaderImage != null) TableHeaderImage.Color = colour;
    }

    private static void SetAll(List<GameObject?> objects, bool active)
    {
        foreach (var o in objects)
            if (o.IsAlive()) o!.SetActive(active);
    }

    /// <summary>
    /// Rugby championships name their own teams; other types go through the manager's static
    /// lookup. The title and the rows share this method, so a team reads the same in both.
    /// </summary>
    internal static string TeamName(ChampionshipBase championship, int teamId) =>
        championship is RugbyChampionshipBase rugby ? rugby.GetTeamName(teamId) : ChampionshipManager.GetTeamName(teamId);
}

/// <summary>One row of the standings list.</summary>
public sealed class StandingsRow : Component
{
    public Text? Position;
    public Text? TeamName;
    public Text? Played;
    public Text? Won;
    public Text? Lost;
    public Text? Drawn;
    public Text? OTLost;
    public Text? OTWon;
    public Text? For;
    public Text? Against;
    public Text? Diff;
    public Text? Bonus;
    public Text? Points;
    public Image? Nationality;
    public GameObject? ChampionsIcon;
    public GameObject? PromotionIcon;
    public Color UserTeamColour = new(0, 0, 1, 1);
    public Color EnglishLeagueUserTeamColour = new(0, 0, 1, 1);
    public Color AustralianLeagueUserTeamColour = new(0, 0, 1, 1);
    public Color OtherTeamColourOdd = new(0.5f, 0.5f, 0.5f, 1);
    public Color OtherTeamColourEven = Color.Black;

    /// <summary>
    /// Fills a freshly made copy of the row template. TeamName is required: without it nothing else
    /// in the row is written.
    /// </summary>
    public void SetRowData(LeagueTeam leagueTeam, MenuAssetReferences? lookup, bool promotionPosition, bool champions)
    {
        if (TeamName == null) return;
        var championship = ChampionshipManager.Instance?.GetActiveChampionship();
        TeamName.SupportRichText = false;
        TeamName.Value = championship != null ? StandingsTable.TeamName(championship, leagueTeam.TeamId) : ChampionshipManager.GetTeamName(leagueTeam.TeamId);
        // Position counts from zero, so the leader's 0 is shown as 1.
        Set(Position, leagueTeam.Position + 1);
        Set(Played, leagueTeam.Played);
        Set(Won, leagueTeam.Wins);
        Set(Drawn, leagueTeam.Draws);
        Set(Lost, leagueTeam.Loss);
        Set(For, leagueTeam.For);
        Set(Against, leagueTeam.Against);
        Set(Diff, leagueTeam.Difference);
        Set(Points, leagueTeam.TablePoints);
        // These two columns are blanked so that the template's own text doesn't show.
        if (OTLost != null) OTLost.Value = "";
        if (OTWon != null) OTWon.Value = "";
        if (Bonus != null)
        {
            Set(Bonus, leagueTeam.BonusPoints);
            Bonus.GameObject.SetActive(championship is FranchiseLeague);
        }
        ChampionsIcon?.SetActive(champions);
        // The icons exclude each other and champions wins: a cup qualifier arrives with both
        // arguments true and shows only the champions icon.
        PromotionIcon?.SetActive(promotionPosition && !champions);
        if (Nationality != null)
        {
            // Both conditions are needed: the country comes from the rugby championship and the
            // sprite from the lookup. The null-forgiving cast below relies on this test.
            bool flag = championship is RugbyChampionshipBase && lookup != null;
            Nationality.GameObject.SetActive(flag);
            if (flag) Nationality.Sprite = lookup!.GetFlagSprite(((RugbyChampionshipBase)championship!).GetTeamCountry(leagueTeam.TeamId));
        }
        if (GetComponent<Image>() is { } background)
        {
            bool user = championship != null && leagueTeam.TeamId == championship.GetUserTeamId();
            // The user's row takes a colour chosen by championship type. The others are striped by
            // shown place: Position 0 is place 1 and gets the odd colour, Position 1 is place 2
            // and gets the even one.
            background.Color = user
                ? championship switch
                {
                    EnglishLeague => EnglishLeagueUserTeamColour,
                    AustralianLeague => AustralianLeagueUserTeamColour,
                    _ => UserTeamColour,
                }
                : leagueTeam.Position % 2 == 1 ? OtherTeamColourEven : OtherTeamColourOdd;
        }
    }

    private static void Set(Text? text, int value)
    {
        if (text != null) text.Value = value.ToString(CultureInfo.CurrentCulture);
    }
}
