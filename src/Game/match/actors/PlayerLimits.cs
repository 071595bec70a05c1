namespace DerirIvav;

/// <summary>
/// Tuning tables of one side at one difficulty level. Every player of the side reads its values through
/// <see cref="Player.PlayerLimits"/>; a new bundle holds a new table of each kind with that table's defaults.
/// </summary>
public class PlayerLimits
{
    public SpeedProfile SpeedProfile = new();
    public PassLimits Passing = new();
    public OffloadLimits Offloading = new();
    public CatchLimits Catching = new();
    public DiveTackleLimits DiveTackling = new();
    public StandingTackleLimits StandingTackling = new();
    public BreakdownLimits Breakdowns = new();
    public KickLimits Kicking = new();
    public AILimits AI = new();
    public GeneralLimits Other = new();
}
