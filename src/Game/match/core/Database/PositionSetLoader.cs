/*
 * Reads a position set file into records through AssetJson, then checks and converts it setup by
 * setup into a PlayerPositionData. Checking goes on after an error, so that one run reports as
 * many faults as it can. The result is all or nothing: any error found in the file makes Load
 * return null, and the messages are left in the caller's list.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Loads a player position data set from assets/positions. Every entry must name a position and side of the
/// line-up template it is played with, so a setup can never ask for a slot the team does not field.
/// </summary>
public static class PositionSetLoader
{
    public const string kUnionFile = "positions/union.json";
    public const string kLeagueFile = "positions/league.json";

    public static PlayerPositionData? LoadFromAssets(string file, TeamConstruction? construction, List<string> errors) =>
        Load(Resources.LoadText, file, construction, errors);

    /// <summary>
    /// The text source is a parameter, so the same checks run on any text; a null construction
    /// skips only the template check.
    /// </summary>
    public static PlayerPositionData? Load(Func<string, string?> readText, string file, TeamConstruction? construction,
        List<string> errors)
    {
        var json = new AssetJson(errors);
        var record = json.Read<PositionSetFileRecord>(readText, file);
        if (record == null) return null;
        // The caller's list may already hold errors from other files, so only those added from
        // here on count against this one.
        int before = errors.Count;
        if (record.Setups is not { Count: > 0 }) json.Error(file, "the file lists no Setups");

        var data = new PlayerPositionData();
        var identifiers = new HashSet<string>(StringComparer.Ordinal);
        for (int s = 0; s < (record.Setups?.Count ?? 0); s++)
        {
            var setup = record.Setups![s];
            // A setup with a null identifier is reported by its zero-based place: the third
            // becomes "#2".
            var errorsOfSetup = new TeamDatabase.ErrorScope(json, file, $"setup \"{setup.SetupIdentifier ?? $"#{s}"}\"");
            if (string.IsNullOrEmpty(setup.SetupIdentifier)) errorsOfSetup.Add("has no SetupIdentifier");
            else if (!identifiers.Add(setup.SetupIdentifier)) errorsOfSetup.Add("is defined twice");
            if (setup.PlayerPositions is not { Count: > 0 }) errorsOfSetup.Add("places no players");

            var built = new PlayerPositionTeamData(setup.SetupIdentifier ?? "", 0, []);
            // Contains compares by PlayerPosition.Equals, so the same position on another side is
            // a different slot.
            var seen = new List<PlayerPosition>();
            foreach (var entry in setup.PlayerPositions ?? [])
            {
                var errorsOfEntry = errorsOfSetup.For($"player \"{entry.PlayerIdentifier}\"");
                if (string.IsNullOrEmpty(entry.PlayerIdentifier)) errorsOfEntry.Add("has no PlayerIdentifier");
                if (entry.Position is not { } position || position == PlayerPosition.Position.None || entry.Side is not { } side)
                {
                    errorsOfEntry.Add("needs a Position other than None and a Side");
                    // Without a position and a side there is no slot to check, so the remaining
                    // tests are skipped for this entry only.
                    continue;
                }
                var slot = new PlayerPosition(position, side);
                if (seen.Contains(slot)) errorsOfEntry.Add($"places {slot} a second time");
                seen.Add(slot);
                if (construction != null && Array.IndexOf(construction.Positions, slot) < 0)
                    errorsOfEntry.Add($"names {slot}, which the line-up template does not field");
                // X and Z are required: a missing one becomes NaN and fails the finite test. A
                // missing Y is simply 0.
                float x = entry.X ?? float.NaN, y = entry.Y ?? 0f, z = entry.Z ?? float.NaN;
                if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) errorsOfEntry.Add("needs finite X and Z");
                built.PlayerPositions.Add(new PlayerPositionTeamPlayerData(entry.PlayerIdentifier ?? "")
                {
                    PlayerPosition = new Vector3(x, y, z),
                    Position = position,
                    Side = side,
                });
            }
            if (!errorsOfSetup.Failed) data.PlayerSetupsList.Add(built);
        }
        // One faulty setup among three gives null, not the two good ones.
        return errors.Count == before ? data : null;
    }
}
