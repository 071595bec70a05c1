/*
 * Shows a championship's fixtures as a knockout bracket and as a scrolling list. KnockoutTree and
 * FixtureListFiller read the active championship when enabled, walk its rounds in order and redo
 * their display, so a later result appears after the next enable or a direct call to PopulateTree
 * or Fill. The bracket writes into a fixed set of slots, while the list places copies of prefabs
 * and remembers them for removal. FixturesFullScreen holds no fixture data: it wakes the key and
 * pad helper once and turns key presses into scroll positions.
 */
using System.Globalization;
using System.Numerics;
using DerirIvav.Championship;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The bracket of a championship's knockout rounds: slot 2k is the home side and 2k + 1 the away side of the k-th
/// knockout fixture, counted round after round; the layout decides which pair feeds which.
/// </summary>
public sealed class KnockoutTree : Component
{
    public const string kMenuName = "KnockoutTree";

    public sealed class KnockoutTeamRow
    {
        public Text? Name;
        public Text? Score;
        public Image? Flag;
        public List<Image> Background = [];
    }

    public MenuAssetReferences? AssetLookup;
    public MenuNavigation? MenuNavigation;
    public GameObject? TeamManagement;
    public Button? FirstSelectedButton;
    public Text? GameModeTitle;
    public List<KnockoutTeamRow> Teams = [];
    public Color NormalColour = new(0.106f, 0.141f, 0.188f, 0.92f);
    public Color UserColour = new(0.184f, 0.435f, 0.71f, 1f);

    protected override void OnEnable() => PopulateTree();

    public void PopulateTree()
    {
        // The next free slot, which runs on across rounds: with rounds of four, two and one
        // fixtures the pairs take slots 0 to 7, 8 to 11 and 12 to 13.
        int s = 0;
        if (ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase championship)
        {
            if (GameModeTitle != null) GameModeTitle.Value = championship.GetSettings()?.GetDisplayName() ?? "";
            for (int round = 0; round < championship.GetNumberOfRounds(); round++)
            {
                if (!championship.IsKnockoutRound(round) || championship.GetNumberOfFixturesForRound(round) <= 0) continue;
                // Stopping at Teams.Count - 1 keeps s + 1 in range for the away side; with an odd
                // number of slots the last one stays blank.
                for (int row = 0; row < championship.GetNumberOfFixturesForRound(round) && s < Teams.Count - 1; row++)
                {
                    // A null fixture does not move s, so the next fixture found takes this pair.
                    if (championship.GetFixture(round, row) is not { } fixture) continue;
                    Fill(Teams[s], fixture, fixture.HomeTeam, championship, fixture.YourTeam == ChampConstants.YourTeamInMatch.First);
                    Fill(Teams[s + 1], fixture, fixture.AwayTeam, championship, fixture.YourTeam == ChampConstants.YourTeamInMatch.Second);
                    s += 2;
                }
            }
        }
        // Carries on from where filling stopped and wipes what an earlier call left. Without a
        // rugby championship s is still 0, so the whole bracket goes blank while the title keeps
        // its text.
        for (; s < Teams.Count; s++)
        {
            var slot = Teams[s];
            if (slot.Name != null) slot.Name.Value = "";
            if (slot.Score != null) slot.Score.Value = "";
            slot.Flag?.GameObject.SetActive(false);
            foreach (var image in slot.Background) image.Color = NormalColour;
        }
    }

    private void Fill(KnockoutTeamRow slot, Fixture fixture, FixtureResultTeam side, RugbyChampionshipBase championship, bool user)
    {
        if (slot.Name != null)
        {
            // Club names are typed by users: no markup of them is drawn.
            slot.Name.SupportRichText = false;
            slot.Name.Value = ChampionshipManager.GetTeamName(side.TeamId);
        }
        if (slot.Score != null) slot.Score.Value = fixture.IsPlayed() ? side.Score.ToString(CultureInfo.CurrentCulture) : "";
        if (slot.Flag != null)
        {
            // A negative id or a missing asset lookup hides the flag and skips the country lookup.
            bool shown = side.TeamId >= 0 && AssetLookup != null;
            slot.Flag.GameObject.SetActive(shown);
            if (shown) slot.Flag.Sprite = AssetLookup!.GetFlagSprite(championship.GetTeamCountry(side.TeamId));
        }
        // The normal colour is written too, since the slot may still be highlighted from an
        // earlier fill.
        foreach (var image in slot.Background) image.Color = user ? UserColour : NormalColour;
    }

    public void NextButtonPressed()
    {
        // Both references are checked first, so the flow does not begin without a screen to go to.
        // KitSelectTournament.AdvancePressed later looks for this PreMatch flow and ends it.
        if (MenuNavigation == null || TeamManagement == null) return;
        MenuNavigation.BeginFlow(MenuNavigation.FlowType.PreMatch);
        MenuNavigation.NavigateForward(TeamManagement);
    }
}

/// <summary>
/// The full-screen fixture list. Its own part is the pad and keys: with the list's highlight selected, down and up
/// move the list a fifth of its window at a time.
/// </summary>
public sealed class FixturesFullScreen : Component, INonTouchKeys
{
    public const string kMenuName = "FixturesFullScreen";
    public const string kHighlightButton = "FixturesHighlight";
    public const string kExtraButton = "ButtonProfile";

    public Button? FirstSelectedButton;

    private readonly NonTouchHelper _nonTouch = new();
    private bool _woken;

    public NonTouchHelper NonTouch => _nonTouch;

    protected override void OnEnable()
    {
        // Skipped on the first enable, when the helper is not yet awake; Update makes the call
        // then.
        if (_woken) _nonTouch.OnEnableNonTouch(FirstSelectedButton);
    }

    protected override void OnDisable()
    {
        if (_woken) _nonTouch.OnDisableNonTouch();
    }

    protected override void Update()
    {
        // Keys or a pad may come into use after the screen opened: navigation starts then.
        if (!_woken && NonTouchHelper.IsNonTouch())
        {
            _nonTouch.AwakeNonTouch(GameObject, FirstSelectedButton, false, null);
            _nonTouch.AddExtraButton(kExtraButton);
            // OnEnable has already passed with _woken false, so its call is made up for here, once
            // the helper is awake.
            _nonTouch.OnEnableNonTouch(FirstSelectedButton);
            _woken = true;
        }
        if (_woken) _nonTouch.UpdateNonTouch();
    }

    public void OnNonTouchKeyPressed(Button button, NonTouchKeyDirection direction)
    {
        if (button.GameObject.Name != kHighlightButton || _nonTouch.GetScrollRect() is not { Content: { } content } scroll
            || _nonTouch.GetMaskTransfrom() is not { } mask) return;
        scroll.VerticalNormalizedPosition = Scrolled(scroll.VerticalNormalizedPosition, content.Size.Y, mask.Size.Y, direction);
    }

    /// <summary>The list's vertical position after a key: a step of 1 / steps, where a step is a fifth of the window.</summary>
    public static float Scrolled(float position, float contentHeight, float maskHeight, NonTouchKeyDirection direction)
    {
        // A window of 500 over content of 1500 leaves 1000 to travel in steps of 100: steps is 10
        // and a key moves 0.1. The cast drops fractions, so 750 to travel gives 7 steps, each
        // slightly over a fifth of the window. The maskHeight test avoids a division by zero.
        int steps = maskHeight > 0 ? (int)((contentHeight - maskHeight) / (maskHeight / 5f)) : 1;
        // Content shorter than the window gives a negative count. That, like a travel of under two
        // steps, becomes one press from end to end.
        if (steps < 2) steps = 1;
        float change = direction switch
        {
            NonTouchKeyDirection.NonTouchKeyDown => 1f / steps,
            NonTouchKeyDirection.NonTouchKeyUp => -1f / steps,
            _ => 0f,
        };
        return Math.Clamp(position + change, 0f, 1f);
    }
}

/// <summary>
/// Fills the fixture list: one heading per round, then a row per fixture (home, the score or "v", away), the user's
/// fixture highlighted.
/// </summary>
public sealed class FixtureListFiller : Component
{
    public const string kVersusKey = "Fixtures/Versus";
    public const string kRoundKey = "FixturesResults/GameRound_Number";

    public GameObject? ListParent;
    public GameObject? HeadingPrefab;
    public GameObject? RowPrefab;
    public GameObject? EmptyState;
    public Color RowColour = new(0.106f, 0.141f, 0.188f, 0.92f);
    public Color UserRowColour = new(0.184f, 0.435f, 0.71f, 1f);

    /// <summary>
    /// Holds the headings and rows made by Place but not the prefabs, so Fill can destroy
    /// everything in it.
    /// </summary>
    private readonly List<GameObject> _placed = [];

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        // A copy may already have been destroyed elsewhere, hence the IsAlive test. Old copies go
        // before new ones are placed under the same parent.
        foreach (var placed in _placed)
            if (placed.IsAlive()) EngineObject.DestroyImmediate(placed);
        _placed.Clear();
        int rows = 0;
        if (ListParent != null && HeadingPrefab != null && RowPrefab != null && ChampionshipManager.Instance?.GetActiveChampionship() is { } championship)
        {
            for (int round = 0; round < championship.GetNumberOfRounds(); round++)
            {
                int count = championship.GetNumberOfFixturesForRound(round);
                if (count <= 0) continue;
                var heading = Place(HeadingPrefab);
                if (heading.Transform.Find("Title")?.GameObject.GetComponent<Text>() is { } title) title.Value = RoundTitle(championship, round);
                for (int i = 0; i < count; i++)
                    if (championship.GetFixture(round, i) is { } fixture)
                    {
                        FillRow(Place(RowPrefab), fixture);
                        rows++;
                    }
            }
        }
        // Fixtures are counted, not headings, so the empty state also shows when there is no
        // championship or a prefab is missing.
        EmptyState?.SetActive(rows == 0);
    }

    private GameObject Place(GameObject template)
    {
        // Relies on Fill having checked ListParent for null before it places anything.
        var copy = EngineObject.Instantiate(template, ListParent!.Transform);
        copy.SetActive(true);
        _placed.Add(copy);
        return copy;
    }

    private static string RoundTitle(ChampionshipBase championship, int round)
    {
        if (championship.IsKnockoutRound(round) && championship.GetRoundName(round) is { Length: > 0 } name) return name;
        string format = Localization.GetOrEmpty(kRoundKey);
        string number = (round + 1).ToString(CultureInfo.CurrentCulture);
        // Replace, unlike string.Format, does not throw on stray braces in a translated term.
        // Round 0 is shown as 1, and without a term the bare number is the title.
        return format.Length > 0 ? format.Replace("{0}", number, StringComparison.Ordinal) : number;
    }

    private void FillRow(GameObject row, Fixture fixture)
    {
        // A child missing from the row prefab gives null, and the code below then leaves that text
        // out.
        Text? At(string name) => row.Transform.Find(name)?.GameObject.GetComponent<Text>();
        void Name(Text? text, int teamId)
        {
            if (text == null) return;
            text.SupportRichText = false;
            text.Value = ChampionshipManager.GetTeamName(teamId);
        }
        Name(At("Home"), fixture.HomeTeamId);
        Name(At("Away"), fixture.AwayTeamId);
        // A played fixture with scores 24 and 17 reads "24 - 17"; an unplayed one shows the versus
        // term, or "v" when that term is empty.
        if (At("Score") is { } score)
            score.Value = fixture.IsPlayed()
                ? string.Create(CultureInfo.CurrentCulture, $"{fixture.HomeTeam.Score} - {fixture.AwayTeam.Score}")
                : Localization.GetOrEmpty(kVersusKey) is { Length: > 0 } v ? v : "v";
        if (row.GetComponent<Image>() is { } background) background.Color = fixture.IsYourTeamPlaying() ? UserRowColour : RowColour;
    }
}
