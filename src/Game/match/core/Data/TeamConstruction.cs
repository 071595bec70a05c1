namespace DerirIvav;

/// <summary>The line-up template of a rule set: the slots a team fields and whom it prefers for set roles.</summary>
public class TeamConstruction
{
    public PlayerPosition[] Positions = [];
    public PlayerPosition.Position[] PreferredKickerPositionOrder = [];
    public PlayerPosition.Position[] PreferredHalfBackPositionOrder = [];
    public PlayerPosition.Position[] PreferredScrumHalfBackPositionOrder = [];

    // One roster serves both codes: a player whose preferred place this template lacks (a league second row
    // in a union side) is offered the slot named here instead.
    public Dictionary<PlayerPosition, PlayerPosition> StandInPositions = [];

    /// <summary>The slot a player preferring (position, side) fills in this template, or null when it has none.</summary>
    public PlayerPosition? SlotFor(PlayerPosition.Position position, PlayerPosition.Side side)
    {
        var preferred = new PlayerPosition(position, side);
        if (Array.IndexOf(Positions, preferred) >= 0) return preferred;
        return StandInPositions.TryGetValue(preferred, out var standIn) && Array.IndexOf(Positions, standIn) >= 0 ? standIn : null;
    }
}
