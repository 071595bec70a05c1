/*
 * Puts authored player spots into a scene. The container finds a setup in its data by index or
 * identifier, and both ways end in Select, which copies the entries onto the markers with the same
 * identifier and then remembers the setup for later position queries. The predefined position
 * helper works apart from these two and moves its own object to a spot computed from a direction,
 * a distance and two band sizes.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>Shows one setup of a position data set with a marker per player; in the game it only reads the data.</summary>
public class PlayerPositionContainer : Component
{
    public PlayerPositionMarker?[] _positions = [];
    public PlayerPositionData? _playerData;
    public TeamConstruction? TeamConstruction;
    public string? _positionIdentifier;
    public PlayerPositionTeamData? _selectedPlayerPositionData;

    protected override void Start() => SelectPlayerPositionByIndex(0);

    public void SelectPlayerPositionByIndex(int index)
    {
        // A failed lookup changes nothing: the markers and the earlier selection stay. This also
        // lets Start ask for index 0 when there is no data or no setup.
        var setup = _playerData?.FindTeamDataByIndex(index);
        if (setup != null) Select(setup);
    }

    public void SelectPlayerPositionByIdentifier(string? identifier)
    {
        var setup = _playerData?.FindTeamDataByIdentifier(identifier);
        if (setup != null) Select(setup);
    }

    /// <summary>
    /// Zero stands for no selection or an unknown identifier, so a caller can't tell either from a
    /// player placed at the origin.
    /// </summary>
    public Vector3 GetPlayerPosition(string? identifier) =>
        _selectedPlayerPositionData?.GetPlayerByIdentifier(identifier)?.PlayerPosition ?? Vector3.Zero;

    public string[]? GetPlayerSetupsIdentifiers() => _playerData?.GetPlayerSetupsIdentifiers();

    public bool IsPlayerDataSelected() => _selectedPlayerPositionData != null;

    /// <summary>
    /// Tests only that a name and data are present, not that the data holds a setup of that name.
    /// </summary>
    public bool CanSelectPlayerData() => !string.IsNullOrEmpty(_positionIdentifier) && _playerData != null;

    // Editing setups belongs to the authoring tools, not to the game.
    public string? ChangePlayerPositionIdentifier(string? oldIdentifier, string? newIdentifier) => oldIdentifier;

    public string? CreateNewPlayerSetup() => null;

    public string? DuplicateCurrentPlayerSetup() => null;

    public void PlayersMoved(PlayerPositionMarker marker)
    {
    }

    public void PlayerDataFileChanged()
    {
    }

    private void Select(PlayerPositionTeamData setup)
    {
        foreach (var marker in _positions)
        {
            if (!marker.IsAlive()) continue;
            // Markers and entries are paired by identifier, not by order. A marker without an
            // entry keeps its old spot, position and side.
            var entry = setup.GetPlayerByIdentifier(marker!.PlayerIdentifier);
            if (entry == null) continue;
            marker.SetPosition(entry.PlayerPosition);
            marker.Position = entry.Position;
            marker.Side = entry.Side;
        }
        _positionIdentifier = setup.SetupIdentifier;
        _selectedPlayerPositionData = setup;
    }
}

/// <summary>One player's spot in an authoring scene.</summary>
public class PlayerPositionMarker : Component
{
    public const float kBodyWidth = 0.5f;
    public const float kBodyHeight = 1.5f;
    public const float kHeadRadius = 0.35f;

    public string? PlayerIdentifier;
    public PlayerPosition.Position Position;
    public PlayerPosition.Side Side;

    /// <summary>
    /// Writes the world position, so a stored spot is not offset by the marker's parent.
    /// </summary>
    public void SetPosition(Vector3 position) => Transform.Position = position;

    public Vector3 GetPosition() => Transform.Position;
}

/// <summary>Places its object at one of a list of predefined spots, in or beyond an inner band.</summary>
public class PlayerPredefinedPositionHelper : Component
{
    public PlayerPredefinedPositionData? _predefinedPositionData;
    public float _inFieldSize = 32f;
    public float _outFieldSize = 60f;
    public bool _leftHanded;
    public int _selectedPredefinedPosition;

    public string?[]? GetPositionNameList() =>
        _predefinedPositionData?._playerList.Select(e => e._positionName).ToArray();

    public int GetSelectedPredefinedPosition() => _selectedPredefinedPosition;

    public void SetSelectedPredefinedPosition(int index)
    {
        if (_predefinedPositionData == null) return;
        // Stored before the range check, so an index outside the list is still reported as
        // selected although the object does not move.
        _selectedPredefinedPosition = index;
        var list = _predefinedPositionData._playerList;
        if (index < 0 || index >= list.Count) return;
        var entry = list[index];
        Vector2 v = entry._positionVector;
        float d = entry._positionDistance;
        // With v = (0, 1), d = 0.5 and the default sizes, the inner band gives 16 and the outer
        // 0.5 * 28 + 32 = 46. The bands meet at 32, where inner d = 1 equals outer d = 0.
        Vector2 p = entry._inFieldPosition
            ? v * d * _inFieldSize
            : v * d * (_outFieldSize - _inFieldSize) + v * _inFieldSize;
        // The list's Y becomes world Z at height 0, and X is mirrored unless _leftHanded is set.
        Transform.Position = new Vector3(_leftHanded ? p.X : -p.X, 0f, p.Y);
        Transform.HasChanged = true;
    }
}
