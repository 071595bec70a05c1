namespace DerirIvav;

/// <summary>The line-up template of a rule set: the slots a team fields and whom it prefers for set roles.</summary>
public class TeamConstruction
{
    public PlayerPosition[] Positions = [];
    public PlayerPosition.Position[] PreferredKickerPositionOrder = [];
    public PlayerPosition.Position[] PreferredHalfBackPositionOrder = [];
    public PlayerPosition.Position[] PreferredScrumHalfBackPositionOrder = [];
}
