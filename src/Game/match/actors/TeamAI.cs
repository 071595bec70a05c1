using System.Collections;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>The team's brain outside its tree. Only the breakdown count and the control slot are here so far.</summary>
public class TeamAI : Component, IDirectorReset
{
    /// <summary>The formations of one match state: the team without the ball defends, the team with it attacks.</summary>
    public sealed class MatchFormationPair
    {
        public TeamFormation? DefensiveFormation;
        public TeamFormation? AttackingFormation;
    }

    public Team? Team;
    public TeamFormation? CurrentFormation;
    public MatchFormationPair[] MatchFormationPairs = [];
    public TeamPlayerControl? PlayerControl;

    /// <summary>The predefined position sets of kick-offs, ceremonies and fixed formations.</summary>
    public PlayerPositionData? PlayerPositionData;

    private Match? _match;
    private Breakdown? _previousBreakdown;
    private int _consecutiveBreakdownCount;

    public int ConsecutiveBreakdownCount
    {
        get => _consecutiveBreakdownCount;
        internal set => _consecutiveBreakdownCount = value;
    }

    protected override void Awake()
    {
        if (!Team.IsAlive()) Team = GetComponent<Team>();
        if (!PlayerControl.IsAlive()) PlayerControl = GetComponent<TeamPlayerControl>();
    }

    public void ResetConsecutiveBreakdowns()
    {
        _consecutiveBreakdownCount = 0;
        var match = _match.IsAlive() ? _match : Team.IsAlive() ? Team.Match : null;
        _previousBreakdown = match.IsAlive() ? match.CurrentBreakdown : null;
    }

    internal Breakdown? PreviousBreakdown => _previousBreakdown;

    public IEnumerator DirectorReset()
    {
        _match = Team.IsAlive() ? Team.Match : null;
        ResetConsecutiveBreakdowns();
        yield break;
    }
}
