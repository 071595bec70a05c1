using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The older canvas's substitution screen: toggles of the players on the pitch and of the bench, one of each picked and
/// swapped. A swap goes straight into the side's prepared substitutions, which its rules tree carries out later. While
/// the screen is up the game clock and the controls stand still; closing it lets them go and removes its toggles.
/// </summary>
public abstract class MatchUISubstitutions : Component
{
    public Canvas? SubstitutionsCanvas;
    public Team? Team;
    public Director? Director;
    public Toggle? TemplateToggle;
    public Button? SwapButton, CloseButton;

    protected readonly Dictionary<Toggle, Player> _toggleLookup = new(ReferenceEqualityComparer.Instance);
    private bool _setUp;
    private GameObject? _focused;
    private bool _selectFirst;
    private const string kFocusFrame = "Focus";

    protected abstract string TimescaleName { get; }
    protected abstract IEnumerable<ToggleGroup?> Groups { get; }

    public IReadOnlyDictionary<Toggle, Player> ToggleLookup => _toggleLookup;

    protected override void Awake()
    {
        if (SwapButton.IsAlive()) SwapButton!.OnClick.AddListener(Swap);
        if (CloseButton.IsAlive()) CloseButton!.OnClick.AddListener(Close);
    }

    public void SetVisibility(bool visible)
    {
        if (SubstitutionsCanvas.IsAlive()) SubstitutionsCanvas!.GameObject.SetActive(visible);
    }

    public bool IsVisible() => SubstitutionsCanvas.IsAlive() && SubstitutionsCanvas!.GameObject.ActiveInHierarchy;

    /// <summary>The close button: the screen's own object goes inactive, which undoes its set-up.</summary>
    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        if (!Team.IsAlive() || !Director.IsAlive()) return;
        _setUp = true;
        if (TemplateToggle.IsAlive()) TemplateToggle!.GameObject.SetActive(false);
        TimescaleStack.SetTimescale(TimescaleName, 0f);
        if (Director!.GameControls.IsAlive()) Director.GameControls!.Pause();
        if (!TemplateToggle.IsAlive()) return;
        Populate();
        _selectFirst = true;
    }

    protected override void OnDisable()
    {
        ShowFocus(_focused, false);
        _focused = null;
        if (!_setUp) return;
        _setUp = false;
        foreach (var group in Groups)
        {
            if (!group.IsAlive()) continue;
            foreach (var toggle in group!.GetComponentsInChildren<Toggle>(includeInactive: true))
                if (!ReferenceEquals(toggle, TemplateToggle)) EngineObject.Destroy(toggle.GameObject);
        }
        _toggleLookup.Clear();
        TimescaleStack.UnsetTimescale(TimescaleName);
        if (Director.IsAlive() && Director!.GameControls.IsAlive()) Director.GameControls!.Resume();
    }

    protected abstract void Populate();

    // Keys and pad see where they are: the selected toggle or button shows its focus frame.
    protected override void Update()
    {
        var events = EventSystem.Current;
        if (_selectFirst && events.IsAlive())
        {
            // Keys and pad start on the first player that can be picked, once the new toggles are up.
            _selectFirst = false;
            var first = Groups.Where(g => g.IsAlive()).SelectMany(g => g!.GetComponentsInChildren<Toggle>()).FirstOrDefault(t => t.IsInteractable());
            events!.SetSelectedGameObject(first != null ? first.GameObject : CloseButton.IsAlive() ? CloseButton!.GameObject : null);
        }
        // The frame is for keys and pad; a finger or the mouse sees what it touches.
        var selected = events.IsAlive() && NonTouchHelper.IsNonTouch() ? events!.CurrentSelectedGameObject : null;
        if (ReferenceEquals(selected, _focused)) return;
        ShowFocus(_focused, false);
        _focused = selected;
        ShowFocus(_focused, true);
    }

    private static void ShowFocus(GameObject? selectable, bool shown)
    {
        if (selectable.IsAlive() && selectable!.Transform.Find(kFocusFrame) is { } frame) frame.GameObject.SetActive(shown);
    }

    public abstract void Swap();

    protected Team SideTeam => Team!;

    protected bool IsOffPlayer(Player player) => SideTeam.PreparedSubstitutions.Exists(p => ReferenceEquals(p.Item1, player));
    protected bool IsOnPlayer(Player player) => SideTeam.PreparedSubstitutions.Exists(p => ReferenceEquals(p.Item2, player));

    /// <summary>The bench in roster order.</summary>
    protected IEnumerable<Player> Bench => SideTeam.Players.Where(p => p.IsAlive() && SideTeam.SubPlayers.Contains(p));

    /// <summary>A copy of the template in the group, named and labelled with the player's name.</summary>
    protected Toggle AddToggle(ToggleGroup? group, Player player, bool interactable)
    {
        var parent = group.IsAlive() ? group!.Transform : TemplateToggle!.Transform.Parent;
        var copy = EngineObject.Instantiate(TemplateToggle!.GameObject, parent);
        string name = player.PlayerData?.FullName ?? player.ToString();
        copy.Name = name;
        var toggle = copy.GetComponent<Toggle>()!;
        toggle.SetIsOnWithoutNotify(false);
        ShowFocus(copy, false);
        toggle.Group = group.IsAlive() ? group : null;
        toggle.Interactable = interactable;
        SetLabel(toggle, name);
        copy.SetActive(true);
        _toggleLookup[toggle] = player;
        return toggle;
    }

    protected static void SetLabel(Toggle toggle, string text)
    {
        var label = toggle.GetComponentInChildren<Text>(includeInactive: true);
        if (label.IsAlive()) label!.Value = text;
    }

    /// <summary>
    /// The first toggle on in each group makes the pair (on the pitch, bench), recorded at once; the two toggles then
    /// show each other's player and can no longer be picked.
    /// </summary>
    protected bool SwapGroups(ToggleGroup? active, ToggleGroup? sub)
    {
        var on = active.IsAlive() ? active!.GetFirstActiveToggle() : null;
        var bench = sub.IsAlive() ? sub!.GetFirstActiveToggle() : null;
        if (on == null || bench == null) return false;
        if (!_toggleLookup.TryGetValue(on, out var starter) || !_toggleLookup.TryGetValue(bench, out var substitute)) return false;
        // Pairs beyond the side's allowance would be carried out at the next stoppage all the same.
        if (SideTeam.RemainingSubstitutionCount <= 0) return false;
        SideTeam.PreparedSubstitutions.Add((starter, substitute));
        SetLabel(on, substitute.PlayerData?.FullName ?? substitute.ToString());
        SetLabel(bench, starter.PlayerData?.FullName ?? starter.ToString());
        on.Interactable = false;
        bench.Interactable = false;
        return true;
    }

    protected static void AllOff(ToggleGroup? group)
    {
        if (!group.IsAlive()) return;
        foreach (var toggle in group!.GetComponentsInChildren<Toggle>()) toggle.SetIsOnWithoutNotify(false);
    }
}

/// <summary>The league screen: one list on the pitch, one bench list, and how many substitutions are left.</summary>
public sealed class MatchUILeagueSubstitutions : MatchUISubstitutions
{
    public const string kTimescale = "MatchUILeagueSubstitutions";
    public const string kRemainingFormat = "{0} substitution(s) remaining";

    public ToggleGroup? ActivePlayers, SubPlayers;
    public Text? RemainingSubtitutionText;

    protected override string TimescaleName => kTimescale;
    protected override IEnumerable<ToggleGroup?> Groups => [ActivePlayers, SubPlayers];

    protected override void Populate()
    {
        foreach (var player in SideTeam.ActivePlayerList.Where(p => p.IsAlive()))
        {
            bool off = IsOffPlayer(player);
            AddToggle(off ? SubPlayers : ActivePlayers, player, !off);
        }
        foreach (var player in Bench)
        {
            bool on = IsOnPlayer(player);
            AddToggle(on ? ActivePlayers : SubPlayers, player, !on);
        }
        RefreshRemaining();
    }

    public override void Swap()
    {
        if (Team.IsAlive()) SwapGroups(ActivePlayers, SubPlayers);
        AllOff(ActivePlayers);
        AllOff(SubPlayers);
        RefreshRemaining();
    }

    private void RefreshRemaining()
    {
        int remaining = Team.IsAlive() ? SideTeam.RemainingSubstitutionCount : 0;
        if (RemainingSubtitutionText.IsAlive())
            RemainingSubtitutionText!.Value = string.Format(CultureInfo.InvariantCulture, kRemainingFormat, Math.Max(0, remaining));
        foreach (var group in Groups)
        {
            if (!group.IsAlive()) continue;
            group!.Enabled = remaining > 0;
            // With the groups off nothing can be picked: the desktop shows it on every toggle.
            var canvasGroup = group.GetComponent<CanvasGroup>() ?? group.GameObject.AddComponent<CanvasGroup>();
            canvasGroup.Interactable = remaining > 0;
            canvasGroup.Alpha = remaining > 0 ? 1f : 0.5f;
        }
    }
}

/// <summary>The union screen: forwards and backs in lists of their own, a swap within each.</summary>
public sealed class MatchUIUnionSubstitutions : MatchUISubstitutions
{
    public const string kTimescale = "MatchUIUnionSubstitutions";

    public ToggleGroup? ActiveForwards, SubForwards, ActiveBacks, SubBacks;

    protected override string TimescaleName => kTimescale;
    protected override IEnumerable<ToggleGroup?> Groups => [ActiveForwards, SubForwards, ActiveBacks, SubBacks];

    protected override void Populate()
    {
        foreach (var player in SideTeam.ActivePlayerList.Where(p => p.IsAlive()))
        {
            bool forward = player.PlayerPosition.IsForwardPosition();
            bool off = IsOffPlayer(player);
            AddToggle(off ? (forward ? SubForwards : SubBacks) : (forward ? ActiveForwards : ActiveBacks), player, !off);
        }
        foreach (var player in Bench)
        {
            // A player not yet on has no position of his own: his preferred one places him.
            var position = player.PlayerPosition != PlayerPosition.Position.None ? player.PlayerPosition : player.PlayerData?.PreferredPosition ?? PlayerPosition.Position.None;
            if (IsOnPlayer(player)) AddToggle(position.IsForwardPosition() ? ActiveForwards : ActiveBacks, player, false);
            else AddToggle(player.PlayerData?.PreferredPosition.IsForwardPosition() == true ? SubForwards : SubBacks, player, true);
        }
    }

    public override void Swap()
    {
        if (!Team.IsAlive()) return;
        SwapGroups(ActiveForwards, SubForwards);
        SwapGroups(ActiveBacks, SubBacks);
        foreach (var group in Groups) AllOff(group);
    }
}
