/*
 * Holds small components for check scenes, independent of each other. TestDisplay writes the
 * active franchise league into text labels when it is enabled, through static methods that build
 * the texts from the league alone. TestTouchBehaviour polls TouchManager in each Update, draws the
 * touch updates with a fixed set of crosshairs and clears the manager again. The remaining two
 * types hold sample data or nothing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using QuorinGameControls;
using QuorinTouch;

namespace DerirIvav;

/// <summary>A check scene's read-out of the franchise league: the season, its fixtures and its table.</summary>
public sealed class TestDisplay : Component
{
    public Text? MainHeader;
    public Text? Fixtures;
    public Text? Table;
    public GameObject? FixturesObject;
    public GameObject? TableObject;

    /// <summary>
    /// The texts are made once per enabling and do not follow later results; disable and enable the
    /// object to renew them. Without an active franchise league the labels stay as they are.
    /// </summary>
    protected override void OnEnable()
    {
        if (ChampionshipManager.Instance?.ActiveChampionship is not FranchiseLeague league) return;
        if (MainHeader != null) MainHeader.Value = Header(league);
        if (Fixtures != null)
        {
            FixturesObject?.SetActive(true);
            Fixtures.Value = FixturesText(league);
        }
        if (Table != null)
        {
            TableObject?.SetActive(true);
            Table.Value = TableText(league);
        }
    }

    /// <summary>
    /// The season shown is the one in progress: with 0 seasons played it reads "SEASON 1".
    /// </summary>
    public static string Header(FranchiseLeague league) =>
        "SEASON " + (league.SaveData.SeasonsPlayed + 1).ToString(CultureInfo.InvariantCulture) + " - Level " + league.SaveData.Level.ToString(CultureInfo.InvariantCulture);

    public static string FixturesText(FranchiseLeague league)
    {
        if (league.GetLeague(0) == null) return "(No fixtures)";
        var text = new StringBuilder();
        // Rounds count from 0 in the league but from 1 in the text. A missing fixture is left out,
        // while its round keeps its heading.
        for (int r = 0; r < league.GetNumberOfRounds(); r++)
        {
            text.Append("Round ").Append(r + 1).Append('\n');
            for (int i = 0; i < league.GetNumberOfFixturesForRound(r); i++)
            {
                if (league.GetFixture(r, i) is not { } fixture) continue;
                text.Append(league.GetTeamName(fixture.HomeTeamId)).Append(' ');
                if (fixture.IsPlayed()) text.Append(fixture.HomeTeam.Score).Append(" - ").Append(fixture.AwayTeam.Score).Append(' ');
                else text.Append(" vs ");
                text.Append(league.GetTeamName(fixture.AwayTeamId)).Append('\n');
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    public static string TableText(FranchiseLeague league)
    {
        if (league.GetLeague(0) is not { } table) return "(No table)";
        var text = new StringBuilder("Name                \tP\tW\tL\tPt\n");
        for (int row = 0; row < table.GetNumberOfRows(); row++)
        {
            if (table.GetRow(row) is not { } team) continue;
            // Names are padded to 20 characters to line up the columns; a longer name is not cut
            // and pushes its row to the right.
            text.Append(league.GetTeamName(team.TeamId).PadRight(20)).Append('\t')
                .Append(team.Played).Append('\t').Append(team.Wins).Append('\t').Append(team.Loss).Append('\t').Append(team.TablePoints).Append('\n');
        }
        return text.ToString();
    }
}

/// <summary>A check scene for the touch input: a coloured crosshair follows each touch, its sprite showing the phase.</summary>
public sealed class TestTouchBehaviour : Component
{
    public Toggle? LegacyToggle;
    public Toggle? EnableToggle;
    public Crosshair[]? Crosshairs;
    /// <summary>
    /// Colour by pointer id, so a touch keeps its colour from one update to the next.
    /// </summary>
    private readonly Dictionary<int, Color> _pointerColours = new();
    /// <summary>
    /// Slot for the next touch update, kept between frames.
    /// </summary>
    private int _nextCrosshair;

    protected override void Awake()
    {
        TouchManager.Clear();
        // The toggles start from the manager's own state, so the first Update finds no difference
        // and changes no setting.
        if (LegacyToggle != null) LegacyToggle.IsOn = TouchManager.UseLegacyTouch;
        if (EnableToggle != null) EnableToggle.IsOn = TouchManager.Enabled;
    }

    protected override void Update()
    {
        if (LegacyToggle != null && LegacyToggle.IsOn != TouchManager.UseLegacyTouch) TouchManager.UseLegacyTouch = LegacyToggle.IsOn;
        if (EnableToggle != null && EnableToggle.IsOn != TouchManager.Enabled) TouchManager.Enabled = EnableToggle.IsOn;
        TouchManager.PollForTouches();
        for (int i = 0; i < TouchManager.TouchUpdateCount; i++)
        {
            TouchManager.GetTouchUpdate(i, out var touch);
            if (!_pointerColours.TryGetValue(touch.PointerID, out var colour))
                _pointerColours[touch.PointerID] = colour = FromHsv(Rng.Range(0f, 1f), Rng.Range(0.5f, 0.7f), Rng.Range(0.8f, 1f));
            // The crosshair is chosen by turn, not by pointer, so successive updates of one touch
            // land on successive crosshairs and its colour is what ties them together.
            if (Crosshairs is { Length: > 0 } crosshairs && crosshairs[_nextCrosshair] is { } crosshair)
            {
                crosshair.GameObject.SetActive(true);
                crosshair.SetColor(colour);
                crosshair.SetPosition(touch.X, touch.Y);
                if (touch.Phase == 5)
                {
                    crosshair.SetUp();
                    // Forgetting the colour here means that a later touch with the same id draws a
                    // new one.
                    _pointerColours.Remove(touch.PointerID);
                }
                else if (touch.Phase == 2) crosshair.SetDown();
                else crosshair.SetNormal();
            }
            // Wraps at the end, so three crosshairs go 0, 1, 2, 0. It also moves on past a null
            // slot, which would otherwise block the following updates.
            if (Crosshairs is { Length: > 0 }) _nextCrosshair = (_nextCrosshair + 1) % Crosshairs.Length;
        }
        TouchManager.Clear();
    }

    /// <summary>
    /// Takes h, s and v from 0 to 1. The sixth of the hue circle picks which channels get c and x,
    /// and m lifts all three: (0.5, 0.5, 1) gives c, x and m of 0.5 in case 3, so (0.5, 1, 1). A
    /// hue of 1 falls to the last arm with x at 0 and equals hue 0.
    /// </summary>
    private static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        var (r, g, b) = (int)(h * 6) switch { 0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x) };
        return new Color(r + m, g + m, b + m);
    }
}

/// <summary>A plain record of sample values; nothing uses it.</summary>
public sealed class TestClass
{
    private static readonly int[] s_values = [1, 2, 3];
    public string? myString;
    public GameObject? go;
    public int go_id;
    public Vector3 somePosition;
    public Color color;
    /// <summary>
    /// Cloned so that each instance has its own array; writing to it leaves s_values and other
    /// instances unchanged.
    /// </summary>
    public int[] myArray = (int[])s_values.Clone();
}

/// <summary>An empty check component.</summary>
public sealed class TestCompression : Component
{
}
