using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The club's identity editor, the first screen of a new career: the club's name and its three-letter short name,
/// which follows the name until the user types one of their own. Confirming logs "franchiseCreated" and saves.
/// </summary>
public sealed class EditTeamInfo : Component
{
    public const int kShortNameLength = 3;
    public const int kNameLength = 20;

    public MenuNavigation? MenuNavigation;
    public InputField? TeamName;
    public InputField? ShortName;
    public Button? ConfirmButton;

    private bool _dirty;
    private string _currentName = "";
    private string _currentShortName = "";
    private string _autoShortName = "";
    private bool _updateShortNameDisplay = true;
    private bool _useAutoShortName = true;
    private bool _bound;

    protected override void OnEnable()
    {
        Bind();
        Populate();
        // Typing goes straight into the name.
        TeamName?.ActivateInputField();
        if (MenuNavigation.Flow == MenuNavigation.FlowType.FirstTime) Metrics.LogUsageGoal(Metrics.UsageGoal.FTF_EnterName);
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        if (TeamName != null)
        {
            TeamName.CharacterLimit = kNameLength;
            TeamName.OnValidateInput = ValidateInput;
            TeamName.OnValueChanged.AddListener(OnNameChanging);
            TeamName.OnEndEdit.AddListener(OnNameChanged);
        }
        if (ShortName != null)
        {
            ShortName.CharacterLimit = kShortNameLength;
            ShortName.OnValidateInput = ValidateInput;
            ShortName.OnEndEdit.AddListener(OnShortNameChanged);
            ShortName.OnValueChanged.AddListener(OnShortNameChanged);
        }
        ConfirmButton?.OnClick.AddListener(OnBackPressed);
    }

    public void Populate()
    {
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        var info = franchise.TeamInfo;
        _currentName = info.TeamName ?? "";
        TeamName?.SetTextWithoutNotify(_currentName);
        _autoShortName = AutoShortName(_currentName);
        _currentShortName = info.Abbreviation ?? "";
        ShortName?.SetTextWithoutNotify(_currentShortName);
        _useAutoShortName = _currentShortName == _autoShortName;
        _dirty = false;
        RefreshConfirmButton(_currentName, _currentShortName);
    }

    protected override void Update()
    {
        if (!_updateShortNameDisplay) return;
        _updateShortNameDisplay = false;
        ShortName?.SetTextWithoutNotify(_currentShortName);
    }

    private static string AutoShortName(string name) =>
        name.Length == 0 ? name : name[..Math.Min(name.Length, kShortNameLength)].ToUpperInvariant();

    /// <summary>Every typed character in upper case; only letters, digits, spaces and a few marks are taken.</summary>
    public static char ValidateInput(string input, int charIndex, char addedChar) =>
        char.IsLetterOrDigit(addedChar) || addedChar is ' ' or '-' or '\'' or '.' ? char.ToUpperInvariant(addedChar) : '\0';

    public void OnNameChanging(string editedName)
    {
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
        RefreshConfirmButton(editedName, _currentShortName);
    }

    public void OnNameChanged(string newName)
    {
        if (newName == _currentName) return;
        _dirty = true;
        _currentName = newName;
        RefreshConfirmButton(_currentName, _currentShortName);
    }

    public void OnShortNameChanged(string newShortName)
    {
        if (newShortName == _currentShortName) return;
        _dirty = true;
        _currentShortName = newShortName;
        _useAutoShortName = newShortName == _autoShortName;
        RefreshConfirmButton(_currentName, _currentShortName);
    }

    public void RefreshConfirmButton(string fullName, string shortName)
    {
        if (ConfirmButton != null) ConfirmButton.Interactable = fullName.Trim().Length > 0 && shortName.Trim().Length > 0;
    }

    /// <summary>Confirms: the club is created (logged and saved), then the first-time flow goes on to the hub.</summary>
    public void OnBackPressed()
    {
        if (_currentName.Trim().Length == 0 || _currentShortName.Trim().Length == 0)
        {
            Log.Info("Can't continue if name or short name are empty.");
            return;
        }
        ApplyChanges();
        if (FranchiseTeamManager.Instance is { } manager)
        {
            manager.NeedsInitialEdit = false;
            var franchise = manager.GetFranchise();
            franchise.Tutorials.AddEvent(TutorialConstants.kFranchiseCreated);
            franchise.Save(null);
        }
        var nav = MenuNavigation ?? MenuNavigation.Instance;
        if (nav == null) return;
        if (MenuNavigation.Flow != MenuNavigation.FlowType.FirstTime) nav.NavigateBack();
        else
        {
            nav.EndFlow();
            nav.SelectStartingMenu(true);
        }
    }

    public void ApplyChanges()
    {
        if (!_dirty || FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        franchise.TeamInfo.TeamName = _currentName.Trim();
        franchise.TeamInfo.Abbreviation = _currentShortName.Trim();
        franchise.Save(null);
        _dirty = false;
    }
}
