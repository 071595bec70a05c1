/*
 * Holds named team setups as nested lists: a data set owns setups, and a setup owns one entry per
 * player slot. Lookups walk the lists in order and return the stored object itself, so a caller
 * that changes it changes the data. New setups get a generated name and are added at the end,
 * which keeps earlier indexes valid. The predefined position classes at the end are a separate
 * plain list.
 */
using System.Globalization;
using System.Numerics;

namespace DerirIvav;

/// <summary>Named fixed arrangements of a team: kick-offs, ceremonies and the fixed formations of restarts.</summary>
public class PlayerPositionData
{
    private const string kDefaultPrefix = "default-";

    public List<PlayerPositionTeamData> PlayerSetupsList = [];

    public PlayerPositionTeamData? FindTeamDataByIdentifier(string? identifier)
    {
        foreach (var setup in PlayerSetupsList)
        {
            // The comparison is case-sensitive, and where two setups share a name the first one
            // wins.
            if (string.Equals(setup.SetupIdentifier, identifier, StringComparison.Ordinal)) return setup;
        }
        return null;
    }

    public PlayerPositionTeamData? FindTeamDataByIndex(int index) =>
        index >= 0 && index < PlayerSetupsList.Count ? PlayerSetupsList[index] : null;

    /// <summary>
    /// An empty list gives null, not an empty array, so callers need a null check before looping.
    /// </summary>
    public string[]? GetPlayerSetupsIdentifiers() =>
        PlayerSetupsList.Count == 0 ? null : PlayerSetupsList.Select(s => s.SetupIdentifier).ToArray();

    /// <summary>
    /// playerIdentifiers needs at least numberOfPlayers elements. A shorter array throws while the
    /// setup is being built, before it is added, so the list stays as it was.
    /// </summary>
    public string CreateNewPlayerSetup(int numberOfPlayers, string[] playerIdentifiers)
    {
        // Takes one more than the highest number in use and leaves gaps alone: default-2 and
        // default-7 lead to default-8, and an empty list to default-1. NumberStyles.None accepts
        // digits only, so a sign or space after the prefix excludes a name.
        int largest = 0;
        foreach (var setup in PlayerSetupsList)
        {
            string id = setup.SetupIdentifier ?? "";
            // A "default-" name without a number after it takes no part in the numbering.
            if (id.StartsWith(kDefaultPrefix, StringComparison.Ordinal)
                && int.TryParse(id.AsSpan(kDefaultPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && n > largest)
            {
                largest = n;
            }
        }
        string identifier = kDefaultPrefix + (largest + 1).ToString(CultureInfo.InvariantCulture);
        PlayerSetupsList.Add(new PlayerPositionTeamData(identifier, numberOfPlayers, playerIdentifiers));
        return identifier;
    }
}

/// <summary>One named setup: a spot, position and side for each player slot.</summary>
public class PlayerPositionTeamData
{
    public string SetupIdentifier;
    public List<PlayerPositionTeamPlayerData> PlayerPositions;

    public PlayerPositionTeamData(string identifier, int numberOfPlayers, string[] playerIdentifiers)
    {
        SetupIdentifier = identifier;
        PlayerPositions = new List<PlayerPositionTeamPlayerData>(numberOfPlayers);
        for (int k = 0; k < numberOfPlayers; k++) PlayerPositions.Add(new PlayerPositionTeamPlayerData(playerIdentifiers[k]));
    }

    public PlayerPositionTeamPlayerData? GetPlayerByIdentifier(string? identifier)
    {
        foreach (var entry in PlayerPositions)
        {
            if (string.Equals(entry.PlayerIdentifier, identifier, StringComparison.Ordinal)) return entry;
        }
        return null;
    }
}

/// <summary>One placed player. Only x and z of the spot are used by the match (relative to the team's attack).</summary>
public class PlayerPositionTeamPlayerData
{
    public string PlayerIdentifier;
    public Vector3 PlayerPosition;
    /// <summary>
    /// The namespace is needed in the initializer because the bare name PlayerPosition means the
    /// Vector3 field here.
    /// </summary>
    public PlayerPosition.Position Position = DerirIvav.PlayerPosition.Position.Prop;
    public PlayerPosition.Side Side = DerirIvav.PlayerPosition.Side.Left;

    public PlayerPositionTeamPlayerData(string identifier)
    {
        PlayerIdentifier = identifier;
    }
}

/// <summary>
/// The order of the list matters: PlayerPredefinedPositionHelper selects entries by index.
/// </summary>
public class PlayerPredefinedPositionData
{
    public List<PlayerPredefinedPositionDataEntry> _playerList = [];
}

public class PlayerPredefinedPositionDataEntry
{
    public string? _positionName;
    public bool _inFieldPosition;
    public Vector2 _positionVector;
    /// <summary>
    /// A fraction of the band chosen by _inFieldPosition, not a length: the helper multiplies it by
    /// that band's size.
    /// </summary>
    public float _positionDistance;
}
