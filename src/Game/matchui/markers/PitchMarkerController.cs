using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Puts the user's side's markers where they belong each frame: under the controlled player, the carrier's pass and
/// offload receivers, the tracker, and the tackle count behind a breakdown.
/// </summary>
public sealed class PitchMarkerController : MatchResponder
{
    public PlayerMarker? ActivePlayerMarker;
    public PitchMarker? TrackerMarker;
    public PassMarker[] PassMarkers = [];
    public PassMarker[] OffloadMarkers = [];
    public TackleMarker? TackleMarker;

    public TeamAI? UserControlledTeam => RunOnMarker.UserTeamAI(Object);

    // Late, once the players have moved and the AI has read the frame's pass and tackle figures: reading them any
    // earlier would work them out for the AI from where the players stood before they moved.
    protected override void LateUpdate()
    {
        var teamAI = UserControlledTeam;
        if (teamAI == null) return;
        var match = Object!;
        var controlled = ControlledPlayer(match, teamAI);
        UpdatePlayerMarkers(teamAI, controlled);
        UpdateTracker(teamAI, controlled);
        UpdateTackleMarker(match, teamAI);
    }

    private static Player? ControlledPlayer(Match match, TeamAI teamAI)
    {
        var player = teamAI.Enabled && teamAI.PlayerControl.IsAlive() ? teamAI.PlayerControl!.ControlledPlayer?.Player : null;
        // The kicker at a place kick has the tee and the aim line; the markers stand down.
        if (match.State == Match.MatchState.Conversion) return null;
        if (match.State == Match.MatchState.Penalty && match.SelectedPenaltyOption == Match.PenaltyOption.KickToGoal) return null;
        return player.IsAlive() ? player : null;
    }

    private void UpdatePlayerMarkers(TeamAI teamAI, Player? player)
    {
        bool canPass = player != null && player.IsActionAvailable(Player.InputActions.Pass);
        bool canOffload = player != null && !canPass && player.IsActionAvailable(Player.InputActions.Offload);
        var facing = player == null ? PassMarker.TeamHeading.None
            : teamAI.Team.IsAlive() && teamAI.Team!.TeamHeading.Y > 0f ? PassMarker.TeamHeading.North : PassMarker.TeamHeading.South;
        if (ActivePlayerMarker.IsAlive()) ActivePlayerMarker!.MarkedPlayer = player;
        foreach (var marker in PassMarkers)
        {
            if (!marker.IsAlive()) continue;
            marker.PossessionPlayer = canPass ? player : null;
        }
        foreach (var marker in OffloadMarkers)
        {
            if (!marker.IsAlive()) continue;
            marker.PossessionPlayer = canOffload ? player : null;
            marker.GameObject.SetActive(canOffload && facing != marker.HideWhenFacing);
        }
    }

    private void UpdateTracker(TeamAI teamAI, Player? controlled)
    {
        if (!TrackerMarker.IsAlive()) return;
        var tracker = teamAI.CurrentTracker?.Player;
        TrackerMarker!.FollowTransform = tracker.IsAlive() && !ReferenceEquals(tracker, controlled) ? tracker!.Transform : null;
    }

    private void UpdateTackleMarker(Match match, TeamAI teamAI)
    {
        if (!TackleMarker.IsAlive()) return;
        TackleMarker!.UserTeam = teamAI;
        var marker = TackleMarker.PitchMarker;
        if (!marker.IsAlive()) return;
        var state = match.State;
        var breakdown = match.CurrentBreakdown;
        var winning = breakdown?.WinningTeam;
        var holder = state.IsBreakdownState() && !state.IsRestartOfPlayState(Match.MatchState.OpenPlay) && winning.IsAlive()
            ? breakdown!.GetEntryPoint(winning, 0)?.Player : null;
        if (holder.IsAlive())
        {
            marker!.FollowTransform = holder!.Transform;
            TackleMarker.TackleIndex = match.Rules.IsAlive() ? match.Rules!.TacklePhase : 0;
            return;
        }
        marker!.FollowTransform = null;
    }
}

/// <summary>The kicking tee: shown at conversions, and at penalties once a kick at goal is chosen.</summary>
public sealed class KickingTee : MatchResponder
{
    private Renderer? _renderer;
    private Match.MatchState _matchState = Match.MatchState.Stopped;

    public Match.MatchState LastState => _matchState;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer.IsAlive()) _renderer!.Enabled = false;
        _matchState = Match.MatchState.Stopped;
    }

    protected override void Update()
    {
        var match = Object;
        if (!match.IsAlive()) return;
        _matchState = match!.State;
        bool shown = _matchState == Match.MatchState.Conversion
            || (_matchState == Match.MatchState.Penalty && match.SelectedPenaltyOption == Match.PenaltyOption.KickToGoal);
        if (shown && match.Ball.IsAlive())
        {
            var tee = match.Ball!.KickingTeePosition;
            Transform.Position = new System.Numerics.Vector3(tee.X, 0f, tee.Y);
            Transform.Rotation = Quat.Euler(-90f, 0f, -90f);
        }
        if (_renderer.IsAlive()) _renderer!.Enabled = shown;
    }
}
