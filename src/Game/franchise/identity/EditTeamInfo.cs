/*
 * Edits a copy of the club's names, region and two kits, and writes it back to the franchise only
 * on confirmation. OnEnable connects the controls once, then Populate loads the stored values into
 * private fields and shows them without firing callbacks. From then on each control's handler
 * updates its field and marks the form dirty if the value really changed. The style and colour
 * handlers work through properties that point at whichever kit is active, so one set of toggles
 * serves both. OnBackPressed checks the names, calls ApplyChanges to store and save the fields,
 * and then moves the navigator on.
 */
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The club's identity editor, the first screen of a new career and reopened from the hub's team tile: the club's
/// name and its three-letter short name (which follows the name until the user types one of their own), the home
/// region and the home and alternative kits with a recoloured preview. Confirming logs "franchiseCreated" and saves.
/// </summary>
public sealed class EditTeamInfo : Component
{
    /// <summary>
    /// The numbers double as toggle positions in KitSelection, and code casts in both directions,
    /// so the toggles must keep this order.
    /// </summary>
    public enum KitType
    {
        Home = 0,
        Alternative = 1,
    }

    public const int kShortNameLength = 3;
    // The name becomes the gamer name other users see: kept short.
    public const int kNameLength = 16;
    /// <summary>
    /// Has to match the number of KitType values, since it caps the toggle index before that is
    /// cast to the enum.
    /// </summary>
    public const int kNumberOfKits = 2;

    /// <summary>
    /// Shares its name with its type. Uses such as MenuNavigation.Flow read the type's static
    /// member and work even when this field is null.
    /// </summary>
    public MenuNavigation? MenuNavigation;
    public InputField? TeamName;
    public InputField? ShortName;
    public SimpleToggleGroup? RegionSelection;
    public SimpleToggleGroup? KitSelection;
    public SimpleToggleGroup? KitStyleSelection;
    public SimpleToggleGroup? PrimaryColourSelection;
    public SimpleToggleGroup? SecondaryColourSelection;
    public GameObject? IntroMessage;
    public GameObject? NameHighlight;
    public Button? IntroCloseButton;
    public Button? ConfirmButton;
    public List<Image> KitImages = [];
    public Image? PlayerProfileImage;
    // The style choices' own shirts, shown in the active kit's colours.
    public List<Image> KitStyleImages = [];

    /// <summary>
    /// True while the fields differ from what was loaded or last saved. ApplyChanges does nothing
    /// without it, so a new editable value must set it in its handler.
    /// </summary>
    private bool _dirty;
    private string _currentName = "";
    private string _currentShortName = "";
    /// <summary>
    /// What the current name would give as a short name, kept so that a typed short name can be
    /// compared with it.
    /// </summary>
    private string _autoShortName = "";
    /// <summary>
    /// Asks the next Update to write _currentShortName into its input field. It starts true, so the
    /// first Update writes it once.
    /// </summary>
    private bool _updateShortNameDisplay = true;
    /// <summary>
    /// While true, the short name is rederived at each change of the name. It turns false when the
    /// user types something different and true again when the two agree.
    /// </summary>
    private bool _useAutoShortName = true;
    private bool _bound;

    /// <summary>
    /// Listed in toggle order: the position of a toggle in RegionSelection is the index into this
    /// table, so reordering one requires reordering the other.
    /// </summary>
    private readonly FranchiseTeamInfo.Region[] _regions =
        [FranchiseTeamInfo.Region.Americas, FranchiseTeamInfo.Region.Pacific, FranchiseTeamInfo.Region.Europe, FranchiseTeamInfo.Region.RestOfWorld];
    private FranchiseTeamInfo.Region _selectedRegion;
    private KitType _activeKitType = KitType.Home;
    /// <summary>
    /// Maps toggle position to the stored style number. The two are equal at present, but handlers
    /// and setters go through the table, so the toggles can be rearranged by editing it. The colour
    /// tables work the same way.
    /// </summary>
    private readonly int[] _kitStyles = [0, 1, 2, 3, 4, 5, 6, 7, 8];
    private int _selectedKit, _selectedAltKit;
    private readonly int[] _primaryColours = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private int _selectedPrimaryColour, _selectedAltPrimaryColour;
    private readonly int[] _secondaryColours = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private int _selectedSecondaryColour, _selectedAltSecondaryColour;

    /// <summary>
    /// Reads and writes the home or the alternative field according to _activeKitType, so changing
    /// that type redirects the style and colour handlers without copying values.
    /// </summary>
    private int _activeKitStyle
    {
        get => _activeKitType == KitType.Alternative ? _selectedAltKit : _selectedKit;
        set { if (_activeKitType == KitType.Alternative) _selectedAltKit = value; else _selectedKit = value; }
    }

    private int _activePrimaryColour
    {
        get => _activeKitType == KitType.Alternative ? _selectedAltPrimaryColour : _selectedPrimaryColour;
        set { if (_activeKitType == KitType.Alternative) _selectedAltPrimaryColour = value; else _selectedPrimaryColour = value; }
    }

    private int _activeSecondaryColour
    {
        get => _activeKitType == KitType.Alternative ? _selectedAltSecondaryColour : _selectedSecondaryColour;
        set { if (_activeKitType == KitType.Alternative) _selectedAltSecondaryColour = value; else _selectedSecondaryColour = value; }
    }

    public bool IsDirty => _dirty;
    public KitType ActiveKitType => _activeKitType;
    public int ActivePrimaryColour => _activePrimaryColour;
    public int ActiveSecondaryColour => _activeSecondaryColour;

    /// <summary>
    /// Populate must come before the intro block, which reads _currentName to decide whether its
    /// close button shows. In the first-time flow the confirm button is hidden until the intro is
    /// closed; otherwise the intro is hidden and confirm shows at once.
    /// </summary>
    protected override void OnEnable()
    {
        Bind();
        Populate();
        FranchiseHub.ShowProfilePicture(PlayerProfileImage);
        if (IntroMessage != null)
        {
            bool firstTime = MenuNavigation.Flow == MenuNavigation.FlowType.FirstTime;
            IntroMessage.SetActive(firstTime);
            NameHighlight?.SetActive(firstTime);
            ConfirmButton?.GameObject.SetActive(!firstTime);
            IntroCloseButton?.GameObject.SetActive(_currentName.Length > 0);
        }
        if (MenuNavigation.Flow == MenuNavigation.FlowType.FirstTime) Metrics.LogUsageGoal(Metrics.UsageGoal.FTF_EnterName);
        AttachValidators(true);
        // Typing goes straight into the name.
        TeamName?.ActivateInputField();
    }

    protected override void OnDisable() => AttachValidators(false);

    /// <summary>
    /// The character check is attached only while the screen is enabled.
    /// </summary>
    private void AttachValidators(bool attach)
    {
        if (TeamName != null) TeamName.OnValidateInput = attach ? ValidateInput : null;
        if (ShortName != null) ShortName.OnValidateInput = attach ? ValidateInput : null;
    }

    private void Bind()
    {
        // OnEnable runs each time the screen is reopened. Without this flag the listeners would be
        // added again, and one click on confirm would run its handler several times.
        if (_bound) return;
        _bound = true;
        if (TeamName != null)
        {
            TeamName.CharacterLimit = kNameLength;
            TeamName.OnValueChanged.AddListener(OnNameChanging);
            TeamName.OnEndEdit.AddListener(OnNameChanged);
        }
        if (ShortName != null)
        {
            ShortName.CharacterLimit = kShortNameLength;
            // One handler serves both events. When editing ends after normal typing the text is
            // already recorded, so the second call returns at its equality check.
            ShortName.OnEndEdit.AddListener(OnShortNameChanged);
            ShortName.OnValueChanged.AddListener(OnShortNameChanged);
        }
        Listen(RegionSelection, OnRegionChanged);
        Listen(KitSelection, OnKitSelectionChanged);
        Listen(KitStyleSelection, OnKitStyleChanged);
        Listen(PrimaryColourSelection, OnPrimaryColourChanged);
        Listen(SecondaryColourSelection, OnSecondaryColourChanged);
        ConfirmButton?.OnClick.AddListener(OnBackPressed);
        IntroCloseButton?.OnClick.AddListener(OnCloseTutorialPressed);
    }

    private static void Listen(SimpleToggleGroup? group, Action<bool> handler)
    {
        if (group == null) return;
        // Every toggle of a group gets the same handler, which finds out for itself which one is
        // selected.
        foreach (var toggle in group.m_Toggles) toggle?.onValueChanged.AddListener(handler);
    }

    public void Populate()
    {
        // Without a manager and a current franchise the fields keep their earlier contents, and
        // only the confirm button is refreshed below.
        if (FranchiseTeamManager.Instance != null && FranchiseTeamManager.CurrentFranchise is { } franchise)
        {
            var info = franchise.TeamInfo;
            _currentName = Sanitise(info.TeamName, kNameLength);
            TeamName?.SetTextWithoutNotify(_currentName);
            _autoShortName = AutoShortName(_currentName);
            _currentShortName = Sanitise(info.Abbreviation, kShortNameLength);
            ShortName?.SetTextWithoutNotify(_currentShortName);
            // Works out whether the stored short name was derived. For a club called "Wolves", a
            // stored "WOL" keeps following the name, while "WLV" is treated as the user's own.
            _useAutoShortName = _currentShortName == _autoShortName;
            Log.Info("Use auto = " + _useAutoShortName);
            SetSelectedRegion(info.HomeRegion);
            _selectedRegion = info.HomeRegion;
            _selectedKit = info.KitSelection;
            _selectedPrimaryColour = info.PrimaryColourIndex;
            _selectedSecondaryColour = info.SecondaryColourIndex;
            _selectedAltKit = info.AlternativeKitSelection;
            _selectedAltPrimaryColour = info.AlternativePrimaryColourIndex;
            _selectedAltSecondaryColour = info.AlternativeSecondaryColourIndex;
            // The kit that was active last time stays active on reopening. All six kit values must
            // be loaded by now, because PopulateActiveKit reads them through the active
            // properties.
            SetSelectedKitType((int)_activeKitType);
            PopulateActiveKit();
            _dirty = false;
        }
        RefreshConfirmButton(_currentName, _currentShortName);
    }

    protected override void Update()
    {
        // The derived short name is written here rather than in the name handler, and without
        // notification, so it is not taken for something the user typed.
        if (!_updateShortNameDisplay) return;
        _updateShortNameDisplay = false;
        ShortName?.SetTextWithoutNotify(_currentShortName);
    }

    /// <summary>
    /// Takes up to three leading characters as they are, spaces and punctuation included: "Wolves"
    /// gives "WOL", "Al" gives "AL" and "A Team" gives "A T".
    /// </summary>
    private static string AutoShortName(string name) =>
        name.Length == 0 ? name : name[..Math.Min(name.Length, kShortNameLength)].ToUpperInvariant();

    /// <summary>Every typed character in upper case; only letters, digits, spaces and "-", "'", "." are taken.</summary>
    public static char ValidateInput(string input, int charIndex, char addedChar) => IsNameCharacter(addedChar) ? ForceUpperCase(addedChar) : '\0';

    public static char ForceUpperCase(char c) => char.ToUpperInvariant(c);

    /// <summary>
    /// Letters and digits of any script pass, not just the Latin ones.
    /// </summary>
    public static bool IsNameCharacter(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'' or '.';

    /// <summary>
    /// A name as the fields take it: characters they refuse dropped, cut to the limit. Stored names and pasted text
    /// come from outside the fields, and a name is shown on other users' screens.
    /// </summary>
    public static string Sanitise(string? text, int limit)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, limit));
        foreach (char c in text)
        {
            // The limit counts kept characters, not those read: "A*B!CD" with a limit of 3 gives
            // "ABC". Case is left alone here; only typed input is put into upper case.
            if (kept.Length == limit) break;
            if (IsNameCharacter(c)) kept.Append(c);
        }
        return kept.ToString();
    }

    // ---- toggle groups ----

    private static int SelectedIndex(SimpleToggleGroup? group)
    {
        // Falls back to position 0 when there is no group, no selection, or a selection that is
        // not in the list, so callers can index their tables directly.
        if (group?.SelectedToggle is not { } selected) return 0;
        int index = group.m_Toggles.IndexOf(selected);
        return index < 0 ? 0 : index;
    }

    /// <summary>
    /// The index comes from a table lookup, which gives -1 for a value the table lacks; then no
    /// toggle is switched and the group stays as it was. A count mismatch is only logged, and the
    /// bounds check covers the rest.
    /// </summary>
    private static void SwitchOn(SimpleToggleGroup? group, int tableCount, int index, string warning)
    {
        if (group == null) return;
        if (group.m_Toggles.Count != tableCount) Log.Warning(warning);
        // Without its callback: showing the stored values changes nothing.
        if (index >= 0 && index < group.m_Toggles.Count) group.m_Toggles[index]?.Set(true, false);
    }

    public void SetSelectedRegion(FranchiseTeamInfo.Region homeRegion) =>
        SwitchOn(RegionSelection, _regions.Length, Array.IndexOf(_regions, homeRegion), "The number of Region toggles does not match the number of Regions.");

    /// <summary>
    /// Uses the index directly as the toggle position, unlike the other setters, which look the
    /// value up in a table.
    /// </summary>
    public void SetSelectedKitType(int index) =>
        SwitchOn(KitSelection, kNumberOfKits, index, "The number of toggles does not match the number of kit types.");

    public void SetSelectedKitStyle(int index) =>
        SwitchOn(KitStyleSelection, _kitStyles.Length, Array.IndexOf(_kitStyles, index), "The number of Kit toggles does not match the number of Styles.");

    public void SetSelectedPrimaryColour(int index) =>
        SwitchOn(PrimaryColourSelection, _primaryColours.Length, Array.IndexOf(_primaryColours, index),
            "The number of Primary colour toggles does not match the number of Colours.");

    public void SetSelectedSecondaryColour(int index) =>
        SwitchOn(SecondaryColourSelection, _secondaryColours.Length, Array.IndexOf(_secondaryColours, index),
            "The number of Secondary colour toggles does not match the number of Colours.");

    public void PopulateActiveKit()
    {
        SetSelectedKitStyle(_activeKitStyle);
        SetSelectedPrimaryColour(_activePrimaryColour);
        SetSelectedSecondaryColour(_activeSecondaryColour);
        RecolourKits();
    }

    /// <summary>The preview in the active kit's colours, through the shared 2D recolour material.</summary>
    public void RecolourKits()
    {
        // Also stops when no preview images are assigned, as there would be nothing to colour.
        if (KitImages.Count + KitStyleImages.Count == 0 || FranchiseTeamManager.Instance is not { } manager) return;
        // Only the two colours are filled in, because the material depends on the active kit's
        // colours while the shirt's shape is set separately by ShowKitStyle.
        var kit = new KitData { BaseColour = manager.GetColour(_activePrimaryColour), SecondColour = manager.GetColour(_activeSecondaryColour) };
        foreach (var image in KitImages.Concat(KitStyleImages))
            if (image != null) image.Material = kit.GetKit2DMaterial();
        ShowKitStyle();
    }

    // The preview's shirt is the active style's flat shirt.
    private void ShowKitStyle()
    {
        if (KitImages.Count == 0 || FranchiseTeamManager.Instance is not { } manager) return;
        // If the style has no sprite, the images keep their previous one. The style choices in
        // KitStyleImages are left out, since each shows its own shirt.
        var sprite = new KitData { KitTextureName = manager.GetKitTextureName(_activeKitStyle) }.GetKit2DSprite();
        foreach (var image in KitImages)
            if (image != null && sprite != null) image.Sprite = sprite;
    }

    public void OnRegionChanged(bool on)
    {
        // Changing the selection reports both the toggle going off and the one going on; only the
        // second matters.
        if (!on) return;
        // The cap guards against more toggles than table entries: a fifth toggle has index 4,
        // which becomes 3 and selects RestOfWorld.
        var region = _regions[Math.Min(SelectedIndex(RegionSelection), _regions.Length - 1)];
        if (region == _selectedRegion) return;
        _selectedRegion = region;
        _dirty = true;
    }

    public void OnKitSelectionChanged(bool on)
    {
        if (!on) return;
        var type = (KitType)Math.Min(SelectedIndex(KitSelection), kNumberOfKits - 1);
        // Choosing which kit to look at is not an edit, so _dirty is left alone here.
        if (type == _activeKitType) return;
        // Must be set before PopulateActiveKit, which would otherwise show the values of the kit
        // just left.
        _activeKitType = type;
        PopulateActiveKit();
    }

    public void OnKitStyleChanged(bool on)
    {
        if (!on) return;
        int style = _kitStyles[Math.Min(SelectedIndex(KitStyleSelection), _kitStyles.Length - 1)];
        if (style == _activeKitStyle) return;
        _activeKitStyle = style;
        // A new style changes only the shirt's sprite; the colours and so the materials stay
        // valid.
        ShowKitStyle();
        _dirty = true;
    }

    public void OnPrimaryColourChanged(bool on)
    {
        if (!on) return;
        int colour = _primaryColours[Math.Min(SelectedIndex(PrimaryColourSelection), _primaryColours.Length - 1)];
        if (colour == _activePrimaryColour) return;
        _activePrimaryColour = colour;
        // Called after the new colour is stored, because the material is built from the active
        // properties.
        RecolourKits();
        _dirty = true;
    }

    public void OnSecondaryColourChanged(bool on)
    {
        if (!on) return;
        int colour = _secondaryColours[Math.Min(SelectedIndex(SecondaryColourSelection), _secondaryColours.Length - 1)];
        if (colour == _activeSecondaryColour) return;
        _activeSecondaryColour = colour;
        RecolourKits();
        _dirty = true;
    }

    // ---- names ----

    public void OnNameChanging(string editedName)
    {
        // Runs at each change of the text. While following, the name "WOLV" sets the short name to
        // "WOL". If the user has typed a short name of their own, it is kept, and following
        // resumes only once the name happens to yield that same text.
        string auto = AutoShortName(editedName);
        _autoShortName = auto;
        if (_useAutoShortName)
        {
            _currentShortName = auto;
            _updateShortNameDisplay = true;
        }
        else _useAutoShortName = _currentShortName == auto;
        if (editedName != _currentName)
        {
            _dirty = true;
            _currentName = editedName;
        }
        IntroCloseButton?.GameObject.SetActive(editedName.Length > 0);
        // Comes after the short name has been rederived, so clearing a followed name empties both
        // and disables confirm.
        RefreshConfirmButton(editedName, _currentShortName);
    }

    public void OnNameChanged(string newName)
    {
        // Normally false, as OnNameChanging has recorded the text by the time editing ends; it
        // catches text that arrives only with this event.
        if (newName != _currentName)
        {
            _dirty = true;
            _currentName = newName;
            RefreshConfirmButton(_currentName, _currentShortName);
        }
        IntroCloseButton?.GameObject.SetActive(newName.Length > 0);
    }

    public void OnShortNameChanged(string newShortName)
    {
        if (newShortName == _currentShortName) return;
        Log.Info("Shortname changed");
        _dirty = true;
        _currentShortName = newShortName;
        // Typing the derived value by hand switches following back on; anything else, including an
        // empty field, switches it off.
        _useAutoShortName = newShortName == _autoShortName;
        RefreshConfirmButton(_currentName, _currentShortName);
    }

    public void RefreshConfirmButton(string fullName, string shortName)
    {
        // Trimming makes a name of spaces count as empty, the same test that OnBackPressed
        // applies.
        if (ConfirmButton != null) ConfirmButton.Interactable = fullName.Trim().Length > 0 && shortName.Trim().Length > 0;
    }

    public void OnCloseTutorialPressed()
    {
        // Closing the intro reveals the confirm button that OnEnable hid for the first-time flow.
        IntroMessage?.SetActive(false);
        NameHighlight?.SetActive(false);
        ConfirmButton?.GameObject.SetActive(true);
    }

    /// <summary>Confirms: the club is created (logged and saved), then the first-time flow goes on to the hub.</summary>
    public void OnBackPressed()
    {
        if (_currentName.Trim().Length == 0 || _currentShortName.Trim().Length == 0)
        {
            Log.Info("Can't continue if name or short name are empty.");
            return;
        }
        // Comes before the save below so that the new identity is in the franchise when that runs.
        // It does nothing if no value changed, while the steps after it still run, so accepting
        // the defaults also counts as creating the club.
        ApplyChanges();
        if (FranchiseTeamManager.Instance is { } manager)
        {
            manager.NeedsInitialEdit = false;
            var franchise = manager.GetFranchise();
            franchise.Tutorials.AddEvent(TutorialConstants.kFranchiseCreated);
            franchise.Save(null);
        }
        // Falls back to the shared instance when no navigator was assigned to this screen. With
        // neither, the club is saved but the screen stays open.
        var nav = MenuNavigation ?? MenuNavigation.Instance;
        if (nav == null) return;
        if (MenuNavigation.Flow != MenuNavigation.FlowType.FirstTime) nav.NavigateBack();
        else
        {
            // The flow is ended before the starting menu is chosen, so that the choice is no
            // longer made within the first-time flow.
            nav.EndFlow();
            nav.SelectStartingMenu(true);
        }
    }

    public void ApplyChanges()
    {
        if (!_dirty || FranchiseTeamManager.Instance == null || FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        var info = franchise.TeamInfo;
        // Reads the input field itself, using the tracked value only if there is no field, and
        // filters the text again. Trimming follows the cut, so a space left at the end by the
        // length limit is removed too.
        info.TeamName = Sanitise(TeamName?.Text ?? _currentName, kNameLength).Trim();
        info.Abbreviation = Sanitise(ShortName?.Text ?? _currentShortName, kShortNameLength).Trim();
        info.HomeRegion = _selectedRegion;
        info.KitSelection = _selectedKit;
        info.PrimaryColourIndex = _selectedPrimaryColour;
        info.SecondaryColourIndex = _selectedSecondaryColour;
        info.AlternativeKitSelection = _selectedAltKit;
        info.AlternativePrimaryColourIndex = _selectedAltPrimaryColour;
        info.AlternativeSecondaryColourIndex = _selectedAltSecondaryColour;
        franchise.Save(null);
        // Cleared only after the save call, so a second confirmation without further edits writes
        // nothing from here.
        _dirty = false;
    }
}
