/*
 * Chooses, frame by frame, which formation the team uses, how far it is shifted from the formation
 * root and which player the control slot holds. Update first makes sure the formation pairs belong
 * to this team, then UpdateFormationOffset and UpdateControlledPlayer each switch on the match
 * state. Both do nothing until DirectorReset has taken the match from Team; that reset also
 * attaches the ball listeners, binds the behaviour tree and fetches the tree variables through
 * which the chaser and tracker are exchanged. The formation controller is called only by the reset
 * and fixed-formation commands, while OnDestroy detaches the listeners and empties the tree's
 * variables.
 */
using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

/// <summary>
/// The team's brain outside its tree: each frame it picks the formation and the root offset for the match state and
/// the player the control slot drives; it binds the team-tactics tree, keeps its chaser and tracker, counts
/// successive breakdowns and holds the last kick a team-mate should run on to.
/// </summary>
public class TeamAI : Component, IDirectorReset
{
    /// <summary>The formations of one match state: the team without the ball defends, the team with it attacks.</summary>
    public sealed class MatchFormationPair
    {
        public TeamFormation? DefensiveFormation;
        public TeamFormation? AttackingFormation;
    }

    /// <summary>The last kick that a team-mate should run on to.</summary>
    public sealed class RunOnKickInfo
    {
        public Player? Kicker;
        public Vector2 RoughTarget;
        public Player? RunOnPlayer;
        public float Time;
        public float Quality;

        /// <summary>
        /// Empties the object in place, so code holding a reference to it sees the kick disappear.
        /// DirectorReset instead puts a new object in RunOnKick, after which an older reference is
        /// no longer current.
        /// </summary>
        public void Clear()
        {
            Kicker = null;
            RunOnPlayer = null;
            Quality = 0f;
            RoughTarget = Vector2.Zero;
            Time = 0f;
        }
    }

    public const string kTeamVariableName = "Team";
    public const string kMatchVariableName = "Match";
    public const string kBallVariableName = "Ball";
    public const string kOpposingTeamVariableName = "OpposingTeam";
    public const string kCurrentChaserVariableName = "CurrentChaser";
    public const string kPotentaialChaserVariableName = "PotentialChaser";
    public const string kCurrentTrackerVariableName = "CurrentTracker";
    public const string kStopChaserTrackerVariableName = "StopChaserTracker";
    /// <summary>
    /// The furthest the line drops behind a carrier, reached when he has held the ball for a
    /// duration of 2 or more; see OpenPlayOffset.
    /// </summary>
    public const float kOpenPlayPossessionYOffset = -2.0f;
    public const float kOpenPlayNonPossessionBallYOffset = -5.0f;
    public const float kBreakdownPossessionYOffset = -3.0f;
    public const float kBreakdownNonPossessionYOffset = -2.0f;
    public const float kScrumYOffset = -6.4f;
    public const float kPlayTheBallNonPossessionYOffset = -10.6f;
    /// <summary>
    /// Share of the ball's velocity that is added to the offset, sideways and along the pitch. A
    /// relative velocity of (2, 5) shifts the attack by (0.2, 2.0).
    /// </summary>
    public static readonly Vector2 kOpenPlayPossessionVelocityScale = new(0.1f, 0.4f);
    public static readonly Vector2 kOpenPlayNonPossessionVelocityScale = new(0.2f, 0.4f);
    private const float kSetPieceYOffset = -5f;
    private const float kNonPossessionKickYOffset = -10f;

    public Team? Team;
    public TeamFormation? CurrentFormation;
    public TeamPlayerControl? PlayerControl;
    public BehaviourTree? BehaviorTree;
    public Vector2 OffsetFromFormationRoot;
    /// <summary>
    /// Indexed by the numeric value of the match state, so the order has to follow that enum. A
    /// state beyond the end of the array has no pair and leads to a null CurrentFormation.
    /// </summary>
    public MatchFormationPair[] MatchFormationPairs = [];

    /// <summary>The predefined position sets of kick-offs, ceremonies and fixed formations.</summary>
    public PlayerPositionData? PlayerPositionData;

    public RunOnKickInfo RunOnKick = new();
    public float LastSecondTacklerTime;
    public TeamFormationController? FormationController;

    /// <summary>
    /// These four handles are fetched from the tree in DirectorReset. Until then they are null,
    /// reads give null, and setting CurrentChaser has no effect.
    /// </summary>
    private SharedVariable? _currentChaserVariable;
    private SharedVariable? _potentialChaserVariable;
    private SharedVariable? _currentTrackerVariable;
    private SharedVariable? _stopChaserTrackerVariable;

    // Boxed once: the flag is set on every change of possession.
    private static readonly object s_true = true;
    /// <summary>
    /// Taken from Team in DirectorReset and not followed afterwards, so a team that joins another
    /// match needs a new reset.
    /// </summary>
    private Match? _match;
    private Breakdown? _previousBreakdown;
    /// <summary>
    /// Kept beside the reference because a breakdown object can be reused; the same object with
    /// another generation is a new breakdown.
    /// </summary>
    private int _previousBreakdownGeneration;
    private int _consecutiveBreakdownCount;
    /// <summary>
    /// The array this component made itself. Comparing it by reference with MatchFormationPairs
    /// shows whether somebody has assigned a different one.
    /// </summary>
    private MatchFormationPair[]? _ownedPairs;
    private Ball? _listeningBall;

    public int ConsecutiveBreakdownCount
    {
        get => _consecutiveBreakdownCount;
        internal set => _consecutiveBreakdownCount = value;
    }

    internal Breakdown? PreviousBreakdown => _previousBreakdown;

    public PlayerAI? CurrentChaser
    {
        get => AIOf(_currentChaserVariable);
        // The tree variable holds the Player, not his PlayerAI, so the value is unwrapped here and
        // AIOf goes back from the player. A dead or null value clears the chaser.
        set => _currentChaserVariable?.SetValue(value.IsAlive() ? value.Player : null);
    }

    public PlayerAI? PotentialChaser => AIOf(_potentialChaserVariable);

    public PlayerAI? CurrentTracker => AIOf(_currentTrackerVariable);

    private static PlayerAI? AIOf(SharedVariable? variable) =>
        variable?.GetValue() is Player player && player.IsAlive() ? player.PlayerAI : null;

    public MatchFormationPair? CurrentPair
    {
        get
        {
            if (!_match.IsAlive()) return null;
            int index = (int)_match.State;
            // Null before the first reset and for states the array does not cover, so callers must
            // expect a missing pair.
            return index >= 0 && index < MatchFormationPairs.Length ? MatchFormationPairs[index] : null;
        }
    }

    public TeamFormation? DefensiveFormation => CurrentPair?.DefensiveFormation;

    public TeamFormation? AttackingFormation => CurrentPair?.AttackingFormation;

    private bool HasPossession => _match.IsAlive() && Team.IsAlive() && ReferenceEquals(_match.PossessionTeam, Team);

    // --- lifecycle ---

    protected override void Awake()
    {
        if (!Team.IsAlive()) Team = GetComponent<Team>();
        if (!PlayerControl.IsAlive()) PlayerControl = GetComponent<TeamPlayerControl>();
        if (!FormationController.IsAlive()) FormationController = GetComponent<TeamFormationController>();
        EnsureOwnFormations();
    }

    protected override void Update()
    {
        // Runs each frame because the pairs may be assigned after Awake. It has to come first, or
        // the next call could pick a formation that another team is also using.
        EnsureOwnFormations();
        UpdateFormationOffset();
        UpdateControlledPlayer();
    }

    protected override void OnDestroy()
    {
        if (_listeningBall != null)
        {
            _listeningBall.OnBallPossessed.RemoveListener(OnBallPossessed);
            _listeningBall.OnBallDepossessed.RemoveListener(OnBallDepossessed);
            _listeningBall = null;
        }
        GiveBackBehaviorTree();
    }

    /// <summary>
    /// Formation lines hold slot state, so a pair array shared with another team (a template's, say) is replaced by
    /// a copy of this team's own before it is used.
    /// </summary>
    private void EnsureOwnFormations()
    {
        // The usual case after the first copy, and cheap enough to test every frame.
        if (ReferenceEquals(MatchFormationPairs, _ownedPairs)) return;
        // Remembers which copy belongs to which source, so a formation serving several states is
        // cloned once. If two states share a formation, their new pairs share its copy and a
        // change between them does not look like a new formation.
        var copies = new Dictionary<TeamFormation, TeamFormation>(ReferenceEqualityComparer.Instance);
        TeamFormation? Copy(TeamFormation? f) => f == null ? null : copies.TryGetValue(f, out var c) ? c : copies[f] = f.Clone();
        var source = MatchFormationPairs ?? [];
        var own = new MatchFormationPair[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            own[i] = new MatchFormationPair
            {
                DefensiveFormation = Copy(source[i]?.DefensiveFormation),
                AttackingFormation = Copy(source[i]?.AttackingFormation),
            };
        }
        // Moves the current choice over to its copy. A formation that is not in the new array
        // becomes null until the next offset update picks one.
        if (CurrentFormation != null) CurrentFormation = copies.GetValueOrDefault(CurrentFormation);
        // Both names get the same array, which makes the test at the top succeed from now on.
        MatchFormationPairs = _ownedPairs = own;
    }

    public IEnumerator DirectorReset()
    {
        if (PlayerControl.IsAlive()) PlayerControl.Reset();
        _match = Team.IsAlive() ? Team.Match : null;
        var ball = _match.IsAlive() ? _match.Ball : null;
        // Subscribes only when the ball is a different one, after leaving the old one, so repeated
        // resets do not pile up listeners. If the match has no live ball, the earlier subscription
        // stays.
        if (ball.IsAlive() && !ReferenceEquals(ball, _listeningBall))
        {
            _listeningBall?.OnBallPossessed.RemoveListener(OnBallPossessed);
            _listeningBall?.OnBallDepossessed.RemoveListener(OnBallDepossessed);
            _listeningBall = ball;
            ball.OnBallPossessed.AddListenerIfNotPresent(OnBallPossessed);
            ball.OnBallDepossessed.AddListenerIfNotPresent(OnBallDepossessed);
        }
        // Team, match, ball and opponent are put into the tree before its variables are fetched,
        // and null is bound for whichever does not exist.
        BindBehaviorTree(Team, _match, ball, Team.IsAlive() ? Team.OpposingTeam : null);
        if (BehaviorTree.IsAlive())
        {
            _currentChaserVariable = BehaviorTree.GetVariable(kCurrentChaserVariableName);
            _potentialChaserVariable = BehaviorTree.GetVariable(kPotentaialChaserVariableName);
            _currentTrackerVariable = BehaviorTree.GetVariable(kCurrentTrackerVariableName);
            _stopChaserTrackerVariable = BehaviorTree.GetVariable(kStopChaserTrackerVariableName);
        }
        // Needs the match assigned above, because it marks that match's current breakdown as
        // already seen.
        ResetConsecutiveBreakdowns();
        LastSecondTacklerTime = 0f;
        RunOnKick = new RunOnKickInfo();
        // Nothing is yielded, so the whole reset runs in the first step. It is still an iterator:
        // calling it without stepping it does nothing.
        yield break;
    }

    private void BindBehaviorTree(Team? team, Match? match, Ball? ball, Team? opposing)
    {
        if (!BehaviorTree.IsAlive()) return;
        LogicTreeVariables.Bind(BehaviorTree, kTeamVariableName, team);
        LogicTreeVariables.Bind(BehaviorTree, kMatchVariableName, match);
        LogicTreeVariables.Bind(BehaviorTree, kBallVariableName, ball);
        LogicTreeVariables.Bind(BehaviorTree, kOpposingTeamVariableName, opposing);
    }

    private void GiveBackBehaviorTree()
    {
        // Binding null makes the tree let go of the team, match, ball and opponent, so it does not
        // keep pointing at objects that are going away.
        BindBehaviorTree(null, null, null, null);
        _currentChaserVariable?.SetValue(null);
        _potentialChaserVariable?.SetValue(null);
        _currentTrackerVariable?.SetValue(null);
        _stopChaserTrackerVariable?.SetValue(false);
        _currentChaserVariable = _potentialChaserVariable = _currentTrackerVariable = _stopChaserTrackerVariable = null;
    }

    private void OnBallPossessed(Player? player)
    {
        // Fires for a carrier of either side: once anyone has the ball, the hunt for it is over
        // and a kick to run on to is out of date.
        _stopChaserTrackerVariable?.SetValue(s_true);
        RunOnKick.Clear();
    }

    private void OnBallDepossessed(Player? player)
    {
    }

    // --- commands ---

    public void ResetConsecutiveBreakdowns()
    {
        _consecutiveBreakdownCount = 0;
        var match = _match.IsAlive() ? _match : Team.IsAlive() ? Team.Match : null;
        // The breakdown in progress is recorded as already judged, so it does not raise the fresh
        // count; only the next one will.
        _previousBreakdown = match.IsAlive() ? match.CurrentBreakdown : null;
        _previousBreakdownGeneration = _previousBreakdown?.Generation ?? 0;
    }

    // The controller may join the team object after this component woke.
    private TeamFormationController? Controller =>
        FormationController.IsAlive() ? FormationController : FormationController = GetComponent<TeamFormationController>();

    public void ResetFormation()
    {
        // The formation and offset are refreshed before the rebuild, so the controller does not
        // work from those of the last frame. Without a controller this refresh is all that
        // happens.
        UpdateFormationOffset();
        UpdateControlledPlayer();
        var controller = Controller;
        if (!controller.IsAlive()) return;
        controller.RebuildFormation(TeamFormationController.RebuildReason.ForceRebuild);
        controller.RepositionPlayers();
    }

    /// <summary>
    /// Does nothing when the team object has no controller; StopFixedFormation behaves the same
    /// way.
    /// </summary>
    public void SetFixedFormation(string formationName, bool moveKickerToBall) =>
        Controller?.SetFixedFormation(formationName, moveKickerToBall);

    public void StopFixedFormation() => Controller?.StopFixedFormation();

    // --- formation offset ---

    private void Attack(float x, float y)
    {
        // May set null when the state has no pair, while the offset is set regardless. Defend does
        // the same with the other half of the pair.
        CurrentFormation = AttackingFormation;
        OffsetFromFormationRoot = new Vector2(x, y);
    }

    private void Defend(float x, float y)
    {
        CurrentFormation = DefensiveFormation;
        OffsetFromFormationRoot = new Vector2(x, y);
    }

    internal void UpdateFormationOffset()
    {
        if (!_match.IsAlive()) return;
        switch (_match.State)
        {
            case Match.MatchState.KickOff:
            case Match.MatchState.Stopped:
                // Possession is not consulted, so both sides take the defensive shape, 5 behind
                // the root.
                Defend(0f, kSetPieceYOffset);
                break;
            case Match.MatchState.OpenPlay:
            case Match.MatchState.Conversion:
                OpenPlayOffset();
                break;
            case Match.MatchState.Penalty:
            case Match.MatchState.Dropout:
            case Match.MatchState.RestartKick:
                // The kicking side stands 5 back and the other side 10, both centred.
                if (HasPossession) Attack(0f, kSetPieceYOffset);
                else Defend(0f, kNonPossessionKickYOffset);
                break;
            default:
                // Takes in the states not listed above, among them ruck, maul, scrum and
                // play-the-ball.
                BreakdownOffset();
                break;
        }
    }

    private Vector2 RelativeBallVelocity
    {
        get
        {
            var ball = _match!.Ball;
            // Turned by the heading sign, so positive y means the ball moves the way this team
            // attacks: a y velocity of -6 with heading -1 gives +6. Without a ball the velocity is
            // zero and only the fixed offsets remain.
            return ball.IsAlive() ? ball.EffectivePitchVelocity * (Team.IsAlive() ? Team.TeamHeading.Y : 1f) : Vector2.Zero;
        }
    }

    private void OpenPlayOffset()
    {
        var ball = _match!.Ball;
        // A pass in flight keeps the shape it had when the ball left the hands.
        if (ball.IsAlive() && ball.BallMode == Ball.Mode.Thrown) return;
        var v = RelativeBallVelocity;
        if (!HasPossession)
        {
            // The line follows the ball from a base of 5 behind. A relative velocity of (2, 5)
            // gives x = 2 * 0.2 = 0.4 and y = 5 * 0.4 - 5 = -3.
            Defend(v.X * kOpenPlayNonPossessionVelocityScale.X, v.Y * kOpenPlayNonPossessionVelocityScale.Y + kOpenPlayNonPossessionBallYOffset);
            return;
        }
        var carrier = Team!.PossessionPlayer;
        float y = v.Y * kOpenPlayPossessionVelocityScale.Y;
        if (carrier.IsAlive())
        {
            bool passing = carrier.PlayerStateManager.IsAlive() && carrier.PlayerStateManager.IsActingSpecific("Pass");
            float d = passing || !carrier.PlayerPossession.IsAlive() ? 0f : carrier.PlayerPossession.PossessionDuration;
            // The support drops back the longer the carrier holds the ball, down to the limit of
            // -2: a duration of 0.5 takes off 0.5, and 3 takes off 2. While he is passing nothing
            // is taken off, which brings the line up again. With a forward velocity of 5 and a
            // duration of 0.5, y is 2.0 - 0.5 = 1.5.
            y += MathF.Max(-d, kOpenPlayPossessionYOffset);
        }
        Attack(v.X * kOpenPlayPossessionVelocityScale.X, y);
    }

    private void BreakdownOffset()
    {
        var breakdown = _match!.CurrentBreakdown;
        if (breakdown == null)
        {
            // Without a breakdown object the offset follows open play, but the formation still
            // comes from the pair of the present state.
            OpenPlayOffset();
            return;
        }
        // Once a winner is known he decides who attacks, even against the possession recorded by
        // the match; until then possession decides.
        bool attacking = breakdown.WinningTeam.IsAlive() ? ReferenceEquals(breakdown.WinningTeam, Team) : HasPossession;
        var state = _match.State;
        // The sideways shift from the last update is kept, so the shape does not jump across the
        // pitch when a breakdown forms.
        float x = OffsetFromFormationRoot.X;
        if (attacking)
        {
            Attack(x, state == Match.MatchState.Scrum ? kScrumYOffset : kBreakdownPossessionYOffset);
        }
        else
        {
            // A scrum holds both sides at the same distance, while play-the-ball sends the
            // defenders much further back than a ruck or maul does.
            float y = state switch
            {
                Match.MatchState.Scrum => kScrumYOffset,
                Match.MatchState.PlayTheBall => kPlayTheBallNonPossessionYOffset,
                _ => kBreakdownNonPossessionYOffset,
            };
            Defend(x, y);
        }
    }

    // --- control selection ---

    internal void UpdateControlledPlayer()
    {
        if (!_match.IsAlive() || !PlayerControl.IsAlive() || !Team.IsAlive()) return;
        var state = _match.State;
        var breakdown = _match.CurrentBreakdown;
        // True only when there is a breakdown, and the scrum case relies on that when it uses the
        // breakdown without a null check.
        bool winning = breakdown != null && ReferenceEquals(breakdown.WinningTeam, Team);
        switch (state)
        {
            case Match.MatchState.KickOff:
            case Match.MatchState.Penalty:
            case Match.MatchState.Dropout:
            // A restart kick waits for its kicker like a kick-off: with nobody handed to the user it would wait for ever.
            case Match.MatchState.RestartKick:
                PlayerControl.ControlledPlayer = Kicker();
                break;
            case Match.MatchState.OpenPlay:
                // Without the ball, control goes to the chaser kept in the tree variable, so it is
                // null when no chaser has been chosen.
                PlayerControl.ControlledPlayer = HasPossession ? AIOf(Team.PossessionPlayer) : CurrentChaser;
                break;
            case Match.MatchState.Ruck:
            case Match.MatchState.Maul:
            case Match.MatchState.PlayTheBall:
                PlayerControl.ControlledPlayer = BreakdownPlayer(breakdown, winning);
                // Only ruck, maul and play-the-ball are counted; scrums and lineouts leave the
                // count alone. It is called every frame, and CountBreakdown filters out the
                // repeats.
                CountBreakdown(breakdown);
                break;
            case Match.MatchState.Scrum:
                PlayerControl.ControlledPlayer = winning ? AIOf(breakdown!.GetAllocatedHalfBack(Team)) : null;
                break;
            case Match.MatchState.Lineout:
                PlayerControl.ControlledPlayer = winning ? AIOf(LineoutCatcher(breakdown as Lineout)) : null;
                break;
            case Match.MatchState.Conversion:
                // Deliberately changes nothing: whoever was in the control slot when the
                // conversion began stays there.
                break;
            default:
                PlayerControl.ControlledPlayer = null;
                break;
        }
    }

    private static PlayerAI? AIOf(Player? player) => player.IsAlive() ? player.PlayerAI : null;

    /// <summary>The first preferred kicker position whose middle slot holds a player; none while anyone has skip positions.</summary>
    private PlayerAI? Kicker()
    {
        var team = Team!;
        var opposing = team.OpposingTeam;
        // The kicker is withheld while either team can still be skipped to its places, and from
        // the side without possession. Because this is asked again each frame, he is handed over
        // as soon as the skip positions are gone.
        if (team.SkipPositionsAvailable || (opposing.IsAlive() && opposing.SkipPositionsAvailable) || !HasPossession) return null;
        foreach (var position in team.TeamConstruction?.PreferredKickerPositionOrder ?? [])
        {
            var player = team.GetActivePlayer(position, PlayerPosition.Side.Middle);
            if (player.IsAlive()) return player.PlayerAI;
        }
        return null;
    }

    private PlayerAI? BreakdownPlayer(Breakdown? breakdown, bool winning)
    {
        if (breakdown == null) return null;
        // The winner controls its allocated half-back. Otherwise a team in possession keeps its
        // carrier while a ruck has no first front centre engaged, and in the remaining cases
        // nobody is controlled.
        if (winning) return AIOf(breakdown.GetAllocatedHalfBack(Team));
        if (breakdown is Ruck { FirstFrontCenterEngaged: null } && HasPossession) return AIOf(Team!.PossessionPlayer);
        return null;
    }

    private static Player? LineoutCatcher(Lineout? lineout)
    {
        if (lineout == null) return null;
        // Only the second of the three results, the catcher, is of use here; he may be missing,
        // which gives null.
        lineout.GetWinningCatcherGroupEntryPoints(out _, out var catcher, out _);
        return catcher?.Player;
    }

    /// <summary>Each breakdown is judged once, in the first frame it is the current one.</summary>
    private void CountBreakdown(Breakdown? breakdown)
    {
        // A reused breakdown object started over is another breakdown.
        if (breakdown == null || (ReferenceEquals(breakdown, _previousBreakdown) && breakdown.Generation == _previousBreakdownGeneration)) return;
        // A win by the side without possession restarts the run at 0 and is not itself counted, so
        // three retained breakdowns, a turnover and another retained one give 1, 2, 3, 0, 1. The
        // first breakdown seen, and one without a known winner, add to the count. Possession is
        // the match's and not this team's, so the run belongs to whichever side has the ball.
        if (_previousBreakdown != null && breakdown.WinningTeam.IsAlive() && !ReferenceEquals(breakdown.WinningTeam, _match!.PossessionTeam))
            ResetConsecutiveBreakdowns();
        else
            _consecutiveBreakdownCount++;
        _previousBreakdown = breakdown;
        _previousBreakdownGeneration = breakdown.Generation;
    }
}
