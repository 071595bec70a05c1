/*
 * Takes a read-only snapshot of a built team as plain numbers and strings, walking its player
 * slots once and turning missing data into zeros, empty strings or empty arrays.
 */
using Gainline.Engine;

namespace DerirIvav;

/// <summary>One line of a team sheet: a built player in his roster slot.</summary>
public sealed record TeamSheetPlayer(
    int Slot,
    int ShirtNumber,
    string Name,
    string Position,
    string Side,
    string Build,
    string[] SkinParts,
    string[] KitParts);

/// <summary>What a team took onto the pitch: who, in which kit, in which slots.</summary>
public sealed record TeamSheet(
    int TeamId,
    string Name,
    string ShortName,
    int Heading,
    string Control,
    string? Kit,
    TeamSheetPlayer[] Players)
{
    public static TeamSheet? Of(Team? team)
    {
        if (!team.IsAlive()) return null;
        var data = team.TeamData;
        var players = new List<TeamSheetPlayer>();
        for (int slot = 0; slot < team.Players.Length; slot++)
        {
            var player = team.Players[slot];
            // Empty slots are skipped, so a position in Players is not a slot number: with slots 0
            // and 2 filled, the second entry has Slot 2.
            if (!player.IsAlive() || player.PlayerData is not { } record) continue;
            var parts = player.GetComponent<CharacterParts>()?.Definition;
            players.Add(new TeamSheetPlayer(slot, record.ShirtNumber, record.FullName, player.PlayerPosition.ToString(),
                player.PlayerSide.ToString(), record.Appearance.BodyType.ToString(), parts?.SkinObjectNames ?? [],
                parts?.KitObjectNames ?? []));
        }
        var control = team.GetComponent<TeamPlayerControl>();
        // Heading is reduced to a sign, with a Y of exactly 0 counting as 1; Control stays empty
        // when the team has no TeamPlayerControl.
        return new TeamSheet(data?.TeamId ?? 0, data?.FullTeamName ?? "", data?.ShortTeamName ?? "",
            team.TeamHeading.Y >= 0f ? 1 : -1, control.IsAlive() ? control.ControlMode.ToString() : "",
            data?.ActiveKit?.KitTextureName, players.ToArray());
    }
}
