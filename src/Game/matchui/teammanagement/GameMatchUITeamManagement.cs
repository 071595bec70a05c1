/*
 * Lets the user plan substitutions on a numbered list of players. PopulateWithTeam picks the team
 * and has to run first; InitilisePlayerLookup then numbers the players in four consecutive groups,
 * and the group bounds decide what an index means everywhere else. SelectPlayer keeps one choice
 * per group, UpdatePlayerStats compares the current tab's pair, and SwapPlayers exchanges them in
 * the lookup and records the pair. The team itself is untouched until ConfirmSubs appends the
 * recorded pairs to its PreparedSubstitutions. InGameTeamManagementPlayer draws a single row from
 * the values it is given.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The older in-match team management: a list of the side's players with forwards and backs tabs, a comparison of the
/// selected starter and bench player, Swap and Confirm. Confirm hands the recorded (off, on) pairs to the side, whose
/// rules tree carries them out later; Back drops them. The list's bounds come from the list as it is built, so union
/// and league line-ups both fit.
/// </summary>
public sealed class GameMatchUITeamManagement : Component
{
    /// <summary>
    /// Sizes the value arrays and bounds the loops over them. Fill assigns indices 0 to 5 by hand,
    /// so changing this number means changing those assignments too.
    /// </summary>
    public const int kStatsCount = 6;

    public Canvas? TeamManagementCanvas;
    public Text? TeamNameText;
    /// <summary>One row per list index, for a layout without row widgets.</summary>
    public Text[] PlayerNames = [];
    public Button? BackButton, SwapButton, ConfirmButton;
    public InGameTeamManagementPlayer[] PlayerObjects = [];
    public GameObject? Forwards, ForwardSubs, Backs, BackSubs;
    public GameObject? UnselectedStats, SelectedStats, UnselectedBench, SelectedBench;
    public Text? SelectedPlayerName, SelectedSubName, SelectedWeight, SelectedSubWeight, SelectedOverall, SelectedSubOverall;
    public Slider[] Stats = new Slider[kStatsCount], StatsBench = new Slider[kStatsCount];
    public Image[] StatsImage = new Image[kStatsCount], StatsBenchImage = new Image[kStatsCount];
    public Color NormalColour = Color.White;
    public Color HigherColour = new(0.25f, 0.73f, 0.31f);
    public Color LowerColour = new(0.84f, 0.27f, 0.27f);

    /// <summary>
    /// Used only when the director's match has no live user team.
    /// </summary>
    public Team? Team;
    public GameMatchUI? MatchUI;
    public Director? Director;

    private Team? _userTeam;
    /// <summary>
    /// List indices, with -1 for no selection; the lookup holds no key of -1, so it simply finds no
    /// player.
    /// </summary>
    private int _selectedForward = -1, _selectedBack = -1, _selectedForwardSub = -1, _selectedBackSub = -1;
    private bool _backsSelected;
    /// <summary>
    /// Player by list index. An index may be missing when a position has no active player, so read
    /// it with GetValueOrDefault or TryGetValue.
    /// </summary>
    private readonly Dictionary<int, Player> _toggleLookup = [];
    /// <summary>
    /// True for rows that may not be selected, because the player is disabled or already part of a
    /// substitution.
    /// </summary>
    private readonly Dictionary<int, bool> _subbedFlagLookup = [];
    /// <summary>
    /// Swaps made on this screen and not yet confirmed, in the order they were made.
    /// </summary>
    private readonly List<(Player Off, Player On)> _preparedSubstitutions = [];
    // Bounds of the built list: forward starters, back starters, forward bench, back bench (each [start, end)).
    private int _backStart, _benchStart, _backBenchStart, _end;
    /// <summary>
    /// Filled by Fill as fractions and then compared by UpdatePlayerStats, so both have to be
    /// filled before the colours are chosen.
    /// </summary>
    private readonly float[] _starterValues = new float[kStatsCount], _benchValues = new float[kStatsCount];

    public IReadOnlyDictionary<int, Player> PlayerLookup => _toggleLookup;
    public IReadOnlyList<(Player Off, Player On)> PreparedSubstitutions => _preparedSubstitutions;
    public (int BackStart, int BenchStart, int BackBenchStart, int End) Bounds => (_backStart, _benchStart, _backBenchStart, _end);
    public (int Forward, int Back, int ForwardSub, int BackSub) Selection => (_selectedForward, _selectedBack, _selectedForwardSub, _selectedBackSub);
    public bool IsSubbed(int index) => _subbedFlagLookup.GetValueOrDefault(index);

    protected override void Awake()
    {
        if (BackButton.IsAlive()) BackButton!.OnClick.AddListener(OnBack);
        if (SwapButton.IsAlive()) SwapButton!.OnClick.AddListener(SwapPlayers);
        if (ConfirmButton.IsAlive()) ConfirmButton!.OnClick.AddListener(ConfirmSubs);
    }

    public void SetVisibility(bool visible) => MatchUIScreens.SetCanvas(TeamManagementCanvas, visible);

    public bool IsVisible() => MatchUIScreens.IsCanvasVisible(TeamManagementCanvas);

    public void PopulateWithTeam()
    {
        ResetSelectedPlayers();
        if (SwapButton.IsAlive()) SwapButton!.GameObject.SetActive(false);
        _backsSelected = false;
        ShowTab();
        var match = Director.IsAlive() ? Director!.Match : null;
        // Chosen before ResetSubstitutions, which builds the list from it. The match's user team
        // takes precedence over the Team field, and null leaves an empty list.
        _userTeam = match.IsAlive() && match!.UserTeam.IsAlive() ? match.UserTeam : Team.IsAlive() ? Team : null;
        MatchUIScreens.SetText(TeamNameText, _userTeam?.TeamData.GetFullTeamName() ?? "");
        ResetSubstitutions();
    }

    public void ResetSubstitutions()
    {
        // Unconfirmed swaps exist only in this list and in the lookup, so clearing one and
        // rebuilding the other undoes them. The rows and statistics are redrawn last because they
        // read the new lookup.
        _preparedSubstitutions.Clear();
        InitilisePlayerLookup();
        UpdatePlayerLineup();
        UpdatePlayerStats();
    }

    /// <summary>
    /// Builds the list and its bounds from the team's current state. With 8 forwards and 7 backs
    /// starting, and 5 forwards and 3 backs on the bench, the bounds become 8, 15, 20 and 23; with
    /// 6 and 7 starting and 2 and 2 on the bench they become 6, 13, 15 and 17.
    /// </summary>
    public void InitilisePlayerLookup()
    {
        _toggleLookup.Clear();
        _subbedFlagLookup.Clear();
        _backStart = _benchStart = _backBenchStart = _end = 0;
        var team = _userTeam;
        // The bounds are already zero here, so without a team SelectPlayer rejects any index.
        if (team == null) return;
        int index = 0;
        var positions = team.TeamConstruction?.Positions ?? [];
        // Forward starters first, then the backs, whatever order the construction lists them in.
        foreach (bool forwards in new[] { true, false })
        {
            if (!forwards) _backStart = index;
            foreach (var position in positions)
            {
                if (position.PositionValue.IsForwardPosition() != forwards) continue;
                var player = team.ActivePlayers.GetValueOrDefault(PlayerPositionExtensions.GetPositionIndex(position.PositionValue, position.SideValue));
                if (player != null) AddToPlayerLookup(index, player);
                // The index advances even when the position has no active player, so a vacant
                // position keeps its row and those after it are not shifted.
                index++;
            }
        }
        _benchStart = index;
        // Filtering Players, instead of walking SubPlayers directly, gives the bench the order of
        // the squad list.
        var bench = team.Players.Where(p => p.IsAlive() && team.SubPlayers.Contains(p)).ToList();
        foreach (var player in bench.Where(p => p.PlayerData?.PreferredPosition.IsForwardPosition() == true)) AddToPlayerLookup(index++, player);
        _backBenchStart = index;
        // This test is the exact complement of the one for forwards, so a bench player without
        // PlayerData lands among the backs and nobody is listed twice or left out.
        foreach (var player in bench.Where(p => p.PlayerData?.PreferredPosition.IsForwardPosition() != true)) AddToPlayerLookup(index++, player);
        _end = index;
    }

    public void AddToPlayerLookup(int index, Player player)
    {
        _toggleLookup[index] = player;
        var team = _userTeam;
        // Pairs confirmed earlier may still be waiting in the team's list, so both of their
        // players are blocked here. Swaps made on this screen are flagged by Swap instead.
        _subbedFlagLookup[index] = team != null && (team.DisabledPlayers.Contains(player)
            || team.PreparedSubstitutions.Exists(p => ReferenceEquals(p.Item1, player) || ReferenceEquals(p.Item2, player)));
    }

    public void UpdatePlayerLineup()
    {
        for (int i = 0; i < PlayerNames.Length; i++)
        {
            var player = _toggleLookup.GetValueOrDefault(i);
            // Rows past the end of the list, or at a vacant position, are blanked so that no
            // earlier name stays on show.
            MatchUIScreens.SetText(PlayerNames[i], player.IsAlive() ? $"{player!.PlayerData?.ShirtNumber}  {player}" : "");
        }
        for (int i = 0; i < PlayerObjects.Length; i++) SetupPlayer(i, _toggleLookup.GetValueOrDefault(i));
    }

    public void SetupPlayer(int index, Player? player)
    {
        var row = PlayerObjects[index];
        if (!row.IsAlive()) return;
        row.GameObject.SetActive(player != null);
        // The row has been shown by now; a player without data leaves its earlier contents
        // unchanged.
        if (player?.PlayerData is not { } data) return;
        // When no statistics are found on the player, the row shows condition 100 and no injury or
        // card marks.
        var stats = player.PlayerStats ?? player.GetComponent<PlayerStats>();
        int Count(PlayerStatsEventType type) => stats.IsAlive() ? stats!.GetEventCount(type) : 0;
        bool subbed = IsSubbed(index);
        row.SetPlayerInfo(data.FullName, _userTeam?.TeamData?.ActiveKit?.BaseColour ?? Color.White, data.ShirtNumber,
            stats.IsAlive() ? stats!.Condition : 100, Count(PlayerStatsEventType.Injured) > 0, subbed,
            Count(PlayerStatsEventType.SentOffYellowCard) > 0, Count(PlayerStatsEventType.SentOffRedCard) > 0);
        if (subbed) row.DisableToggle();
        else row.EnableToggle();
    }

    /// <summary>A row pressed: its group's selection takes it, or is cleared when it held it already.</summary>
    public void SelectPlayer(int index)
    {
        // Subbed rows are refused here as well as having their toggle disabled, so a direct call
        // cannot select one either.
        if (index < 0 || index >= _end || IsSubbed(index)) return;
        ref int slot = ref _selectedForward;
        // Assigning with ref moves the alias to another field and copies no value. The bounds are
        // tested from the highest down, since each test relies on the ones before it having
        // failed: with bounds 8, 15, 20 and 23, index 17 fails 20, passes 15 and is a bench
        // forward.
        if (index >= _backBenchStart) slot = ref _selectedBackSub;
        else if (index >= _benchStart) slot = ref _selectedForwardSub;
        else if (index >= _backStart) slot = ref _selectedBack;
        // Writes through the alias into the chosen field: pressing 17 stores 17, pressing it again
        // stores -1, and pressing 16 instead replaces it.
        slot = slot == index ? -1 : index;
        UpdatePlayerStats();
    }

    public void ForwardsBackTabPressed(bool backs)
    {
        _backsSelected = backs;
        // Both tabs' selections are dropped, so returning to a tab starts with nothing chosen.
        ResetSelectedPlayers();
        ShowTab();
        UpdatePlayerStats();
    }

    private void ShowTab()
    {
        if (Forwards.IsAlive()) Forwards!.SetActive(!_backsSelected);
        if (ForwardSubs.IsAlive()) ForwardSubs!.SetActive(!_backsSelected);
        if (Backs.IsAlive()) Backs!.SetActive(_backsSelected);
        if (BackSubs.IsAlive()) BackSubs!.SetActive(_backsSelected);
    }

    public void ResetSelectedPlayers() => _selectedForward = _selectedBack = _selectedForwardSub = _selectedBackSub = -1;

    /// <summary>
    /// Starter and bench choice both follow the tab, so the screen pairs a forward with a bench
    /// forward and a back with a bench back.
    /// </summary>
    private int SelectedStarter => _backsSelected ? _selectedBack : _selectedForward;
    private int SelectedSub => _backsSelected ? _selectedBackSub : _selectedForwardSub;

    /// <summary>The six statistics of the selected starter and bench player, compared.</summary>
    public void UpdatePlayerStats()
    {
        // No selection and a vacant position both give null, and the panels treat the two alike.
        var starter = _toggleLookup.GetValueOrDefault(SelectedStarter);
        var sub = _toggleLookup.GetValueOrDefault(SelectedSub);
        // Both sides are filled before any comparison, because Fill writes the values and also
        // resets the colours to normal.
        Fill(starter, SelectedStarter, UnselectedStats, SelectedStats, SelectedPlayerName, SelectedWeight, SelectedOverall, Stats, StatsImage, _starterValues);
        Fill(sub, SelectedSub, UnselectedBench, SelectedBench, SelectedSubName, SelectedSubWeight, SelectedSubOverall, StatsBench, StatsBenchImage, _benchValues);
        bool both = starter != null && sub != null;
        if (SwapButton.IsAlive()) SwapButton!.GameObject.SetActive(both);
        // With only one side selected, its colours stay as Fill left them, at normal.
        if (!both) return;
        for (int i = 0; i < kStatsCount; i++)
        {
            // A starter power of 80 against 70 compares 0.8 with 0.7, so the starter gets
            // HigherColour and the bench player LowerColour; equal values leave both at
            // NormalColour.
            float a = _starterValues[i], b = _benchValues[i];
            SetColour(StatsImage, i, a > b ? HigherColour : a < b ? LowerColour : NormalColour);
            SetColour(StatsBenchImage, i, b > a ? HigherColour : b < a ? LowerColour : NormalColour);
        }
    }

    /// <summary>The comparison colour of a starter's statistic (0 tackle, 1 power, 2 speed, 3 stamina, 4 technique, 5 kicking).</summary>
    public Color StarterStatColour(int stat) => StatsImage.ElementAtOrDefault(stat)?.Color ?? NormalColour;

    private void Fill(Player? player, int index, GameObject? unselected, GameObject? selected, Text? name, Text? weight, Text? overall,
        Slider[] sliders, Image[] images, float[] values)
    {
        if (unselected.IsAlive()) unselected!.SetActive(player == null);
        if (selected.IsAlive()) selected!.SetActive(player != null);
        // Cleared before the early return, so the values of the player shown before do not linger.
        Array.Clear(values);
        if (player?.PlayerData is not { } data) return;
        MatchUIScreens.SetText(name, data.FullName);
        values[0] = data.TackleSkill / 100f;
        values[1] = data.Power / 100f;
        values[2] = data.Speed / 100f;
        values[3] = data.Stamina / 100f;
        values[4] = data.Technique / 100f;
        values[5] = data.Kicking / 100f;
        for (int i = 0; i < kStatsCount; i++)
        {
            // Set without notifying, so showing a value does not set off the slider's change
            // listeners. A layout with fewer sliders than statistics is accepted.
            if (i < sliders.Length && sliders[i].IsAlive()) sliders[i].SetValueWithoutNotify(values[i]);
            SetColour(images, i, NormalColour);
        }
        MatchUIScreens.SetText(weight, data.Weight.ToString(CultureInfo.InvariantCulture));
        // Forwards' rows are rated as forwards, backs' as backs.
        int slot = index < _backStart || (index >= _benchStart && index < _backBenchStart) ? 7 : 0;
        // The cast drops the fraction and does not round, so a rating of 78.9 is shown as 78.
        MatchUIScreens.SetText(overall, MatchUIScreens.Number((int)data.RosterIndexRating(slot)));
    }

    private static void SetColour(Image[] images, int i, Color colour)
    {
        if (i < images.Length && images[i].IsAlive()) images[i].Color = colour;
    }

    public void SwapPlayers()
    {
        Swap(SelectedStarter, SelectedSub);
        UpdatePlayerLineup();
        // Refreshed before the selection is cleared, so the panels go on showing the pair in their
        // exchanged places until the next selection or tab change. Pressing Swap again in the
        // meantime passes -1 twice, and Swap returns without recording anything.
        UpdatePlayerStats();
        ResetSelectedPlayers();
    }

    public void Swap(int playerSelected, int subSelected)
    {
        // Both players have to be found before anything is written, so a bad index cannot leave a
        // half-made swap. The two locals also keep the original players for the recorded pair.
        if (!_toggleLookup.TryGetValue(playerSelected, out var starter) || !_toggleLookup.TryGetValue(subSelected, out var sub)) return;
        // With A at 3 and B at 17, B moves to 3, A moves to 17, and (A, B) is recorded as off and
        // on.
        _toggleLookup[playerSelected] = sub;
        _toggleLookup[subSelected] = starter;
        // Both rows are locked, so SelectPlayer will not offer either player for a second swap
        // until the lookup is rebuilt.
        _subbedFlagLookup[playerSelected] = _subbedFlagLookup[subSelected] = true;
        _preparedSubstitutions.Add((starter, sub));
    }

    public void ConfirmSubs() => ConfirmSubsEx();

    public void ConfirmSubsEx()
    {
        // Appends to the pairs the team already has waiting and does not replace them. The pairs
        // are copied over before the local list is cleared below.
        if (_userTeam.IsAlive() && _preparedSubstitutions.Count > 0) _userTeam!.PreparedSubstitutions.AddRange(_preparedSubstitutions.Select(p => (p.Off, p.On)));
        _preparedSubstitutions.Clear();
        OnBack();
    }

    public void OnBackButtonClicked() => OnBack();

    /// <summary>Leaves for the pause menu; the game stays paused.</summary>
    public void OnBack()
    {
        // The recorded pairs are not touched here; they are cleared when PopulateWithTeam next
        // fills the screen.
        if (!MatchUI.IsAlive()) return;
        MatchUI!.ShowHideOverlay(GameMatchUI.kOldTeamManagement, false);
        MatchUI.ShowHideOverlay(GameMatchUI.kPause, true);
    }
}

/// <summary>A player's row on the older team management: name, shirt, number, condition and his marks.</summary>
public sealed class InGameTeamManagementPlayer : Component
{
    public Text? PlayerName, PlayerShirtNumber;
    public Image? PlayerShirtImage;
    public GameObject? StarRating, Star, Injured, Subbed, RedCard, YellowCard;
    public Slider? ConditionSlider;

    /// <summary>
    /// Held as Selectable, the type Toggle and Button share, so either kind of row can be enabled
    /// and disabled in the same way.
    /// </summary>
    private Selectable? _toggle;

    protected override void Awake() => OnAwake();

    public void OnAwake() => EnsureToggle();

    /// <summary>
    /// Searches only while nothing has been found, and prefers a Toggle to a Button. EnableToggle
    /// and DisableToggle call it too, so a row can be set up before its Awake has run.
    /// </summary>
    public void EnsureToggle() => _toggle ??= GetComponent<Toggle>() as Selectable ?? GetComponent<Button>();

    public void EnableToggle()
    {
        EnsureToggle();
        if (_toggle.IsAlive()) _toggle!.Interactable = true;
    }

    public void DisableToggle()
    {
        EnsureToggle();
        if (_toggle.IsAlive()) _toggle!.Interactable = false;
    }

    public void SetPlayerInfo(string fullName, Color teamColor, int shirtNumber, float condition, bool isInjured, bool hasBeenSubbed,
        bool hasYellowCard, bool hasRedCard)
    {
        MatchUIScreens.SetText(PlayerName, fullName);
        if (PlayerShirtImage.IsAlive()) PlayerShirtImage!.Color = teamColor;
        MatchUIScreens.SetText(PlayerShirtNumber, MatchUIScreens.Number(shirtNumber));
        Show(Injured, isInjured);
        Show(Subbed, hasBeenSubbed);
        Show(YellowCard, hasYellowCard);
        Show(RedCard, hasRedCard);
        if (ConditionSlider.IsAlive())
        {
            ConditionSlider!.GameObject.SetActive(true);
            // Condition is expected on a scale of 0 to 100 and the slider is given a fraction, so
            // 75 becomes 0.75.
            ConditionSlider.SetValueWithoutNotify(condition / 100f);
        }
    }

    /// <summary>
    /// A mark that is not assigned is skipped, so a row layout may leave some of them out.
    /// </summary>
    private static void Show(GameObject? part, bool shown)
    {
        if (part.IsAlive()) part!.SetActive(shown);
    }
}
