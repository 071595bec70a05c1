using Gainline.Engine;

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
    public InfringementLimits Infringements = new();
    public GeneralLimits Other = new();

    /// <summary>The table <paramref name="owner"/> takes when handed <paramref name="given"/>: none is logged and the one in use kept.</summary>
    internal static PlayerLimits Given(PlayerLimits? given, PlayerLimits current, Component owner)
    {
        if (given != null) return given;
        Log.Error($"{owner.GetType().Name} {owner.GameObject.Name}: a tuning table cannot be taken away; the one in use is kept.");
        return current;
    }
}
