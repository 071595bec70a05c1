/*
 * Matches the players who are in formation to places in the team's formation, as the ball, the
 * match state and the side change. Once match, ball, pitch and team are bound, Update moves the
 * root, lets NeedsRebuild judge the old assignment, rebuilds if it must and then repositions; a
 * stopped match branches off before that. A rebuild is a fixed chain over reused tables: slots are
 * built from the lines, priced per player, picked in turn, balanced, reordered and gathered in
 * _finalSlots. A change of match state resets the root and rebuilds without asking NeedsRebuild.
 * Positions are pitch coordinates multiplied by Heading, so both teams use the same arithmetic.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// Turns the team AI's current formation into one slot per in-formation player: a root that follows the ball or
/// the set piece, a rebuild by cost when the assignment has gone stale, and every frame a formation position per
/// player. It never moves a player itself; the players' trees run to what it writes.
/// </summary>
public partial class TeamFormationController : Component
{
    /// <summary>
    /// The reason is more than a label: FillPlayerResult triples the sideways distance cost for the
    /// last four, so a rebuild within the same formation favours slots in the player's own channel.
    /// ForceRebuild and DifferentFormation use the plain weight.
    /// </summary>
    public enum RebuildReason
    {
        ForceRebuild = 0,
        DifferentFormation = 1,
        PlayerBitMaskChange = 2,
        LineReappear = 3,
        LineSlotDefecit = 4,
        OverlappingSlot = 5,
    }

    /// <summary>
    /// Slots are reused from rebuild to rebuild, and a null Player marks a free one.
    /// VirtualSlotIndex counts the line's places as built, while SpacedSlotIndex counts only the
    /// occupied ones.
    /// </summary>
    public class Slot
    {
        public TeamLine? Line;
        public int VirtualSlotIndex;
        public int SpacedSlotIndex;
        public Vector2 SlotPosition;
        public Player? Player;

        public override string ToString() => $"{Line}[{VirtualSlotIndex}/{SpacedSlotIndex}] {Player}";
    }

    /// <summary>
    /// A null slot with infinite cost is filler: it sorts behind the finite prices, and
    /// AssignPlayer stops at the first one it meets.
    /// </summary>
    public struct PlayerSlotCost
    {
        public Slot? Slot;
        public float Cost;

        public PlayerSlotCost(Slot? slot, float cost)
        {
            Slot = slot;
            Cost = cost;
        }
    }

    /// <summary>Ascending cost; NaN first, +infinity last.</summary>
    public sealed class PlayerSlotCostComparer : IComparer<PlayerSlotCost>
    {
        public int Compare(PlayerSlotCost a, PlayerSlotCost b) => a.Cost.CompareTo(b.Cost);

        // Sorting through an IComparer wraps it in a new delegate on every call; this one is made once.
        public static readonly Comparison<PlayerSlotCost> Comparison = static (a, b) => a.Cost.CompareTo(b.Cost);
    }

    /// <summary>
    /// One player's row of the cost table. The row is kept and refilled at each rebuild, and
    /// SlotCosts has an entry for each slot in _slots, so the part of length _slotCount can be
    /// sliced from it.
    /// </summary>
    public sealed class PlayerResult
    {
        public Player? Player;
        public readonly List<PlayerSlotCost> SlotCosts = new(kInitialSlotCapacity);
    }

    /// <summary>Orders players from the outside of the team in: 0 at either end, 1 at the root.</summary>
    public sealed class PlayerResultEndComparer : IComparer<PlayerResult?>
    {
        public float XMin { get; set; }
        public float XMax { get; set; }
        public float XRoot { get; set; }

        /// <summary>
        /// Each side of the root is measured against its own end, so a lopsided team still ranks
        /// both ends first. With XMin -20, XRoot 0 and XMax 30, a player at -10 and one at 15 both
        /// give 0.5. A player who is no longer alive is taken to stand at the root.
        /// </summary>
        public float GetLerp(PlayerResult result)
        {
            float x = result.Player.IsAlive() ? result.Player.RelativePitchPosition.X : XRoot;
            return x < XRoot ? Mathf.InverseLerp(XMin, XRoot, x) : Mathf.InverseLerp(XMax, XRoot, x);
        }

        public int Compare(PlayerResult? a, PlayerResult? b) => GetLerp(a!).CompareTo(GetLerp(b!));

        /// <summary>
        /// The delegate is bound to this comparer and reads the three X values while sorting, so
        /// one cached delegate serves all sorts, provided the values are set before each.
        /// </summary>
        public Comparison<PlayerResult?> Comparison => _comparison ??= Compare;

        private Comparison<PlayerResult?>? _comparison;
    }

    public const float kOpenPlayPossessionXScale = 0.9f;
    public const float kOpenPlayNonPossessionXScale = 0.66f;
    public const float kOpenPlayHoldLineYScale = 0f;
    public const float kOpenPlayPushLineYScale = 1f;

    /// <summary>How fast (m/s) the attack's root may fall back towards a ball passed behind it in open play.</summary>
    public float OpenPlayAttackRetreatSpeed = 4f;
    public const float kKickForGoalPenaltyFormationOffset = 10f;
    public const float kFixedFormationPlayerDistanceFromBall = 0.75f;
    public const float kBoxKickYOffset = 1f;
    public const float kDropGoalYFallback = 4f;
    public const int kMaximumFormationPlayers = 13;
    private const int kInitialSlotCapacity = 50;
    private const float kSideChangeThreshold = 0.1f;
    private const float kOverlapDistance = 0.1f;

    /// <summary>
    /// Applied before FillPlayerResult tests the cost against 1, so it also decides which slots
    /// have distance added: a base of 0.6 is below the test at 1 but passes it at 2, as 1.2.
    /// </summary>
    public float BaseCostMultiplier = 1f;
    public Vector2 DistanceCostMultiplier = Vector2.One;
    public float MaximumFormationSpeed = 10f;
    public float OpenPlayMinimumDistanceCap = 0.5f;
    public float OpenPlayMaximumDistanceCap = 2f;
    public float NormalMinimumDistanceCap = 1f;
    public float NormalMaximumDistanceCap = 10f;

    private Ball? _ball;
    private TeamAI? _teamAI;
    private Match? _match;
    private Pitch? _pitch;
    private Match? _listeningMatch;

    /// <summary>
    /// How many entries at the front of _slots the present formation uses. The list does not
    /// shrink, so entries past this count can be left over from a larger formation and must not be
    /// read as live.
    /// </summary>
    private int _slotCount;
    private int _playerCount;
    /// <summary>
    /// Bit i stands for place i in the active list, not for a particular player. GenerateSlotData
    /// records it and HasPlayerBitMaskChanged compares it with the present flags; only the first 32
    /// places are tracked.
    /// </summary>
    private int _playerBitFlags;
    private readonly List<Slot> _slots = new(kInitialSlotCapacity);
    // Slots are only ever added, each as new: these are the first ones, made as the controller wakes and not in play
    // (at Awake: a copy of a team would share its template's).
    private Slot[] _slotsAhead = [];
    // Sized for a league side; a union side of fifteen grows them once instead of overrunning.
    private PlayerResult?[] _playerResults = new PlayerResult?[kMaximumFormationPlayers];
    private Slot?[] _finalSlots = new Slot?[kMaximumFormationPlayers];
    private readonly PlayerResultEndComparer _endComparer = new();
    private TeamFormation? _currentFormation;
    // Every line of every formation the team switches between, so the counts never grow in play.
    private const int kLineCapacity = 128;
    /// <summary>
    /// These two tables serve only lines whose counts belong to another controller; a line this
    /// controller owns carries its counts itself. Lines are keyed by reference, so two lines with
    /// equal contents stay apart.
    /// </summary>
    private readonly Dictionary<TeamLine, int> _currentLineSlotCounts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TeamLine, int> _previousLineSlotCounts = new(ReferenceEqualityComparer.Instance);

    private Vector2 _formationRoot;
    private Vector2 _previousFormationRoot;
    private Vector2 _formationVelocity;
    private Vector2 _normalisedFormationRoot;
    private Vector2 _previousNormalisedFormationRoot;
    private Vector2 _previousBallPosition;
    private bool _useFixedFormation;

    /// <summary>
    /// Slots and the normalised root are placed from this sum, while the ball-following code writes
    /// only _formationRoot. Keeping the offset out of the stored root stops it from being added
    /// again each frame.
    /// </summary>
    public Vector2 AdjustedFormationRoot =>
        _formationRoot + (_teamAI.IsAlive() ? _teamAI.OffsetFromFormationRoot : Vector2.Zero);

    public Vector2 FormationRoot => _formationRoot;
    public Vector2 FormationVelocity => _formationVelocity;
    public Vector2 NormalisedFormationRoot => _normalisedFormationRoot;
    public TeamFormation? CurrentFormation => _currentFormation;
    public bool UseFixedFormation => _useFixedFormation;
    public int SlotCount => _slotCount;

    /// <summary>The occupied slots of the last rebuild, in aggregation order.</summary>
    public ReadOnlySpan<Slot?> FinalSlots => _finalSlots;

    private Team? Team => _teamAI.IsAlive() ? _teamAI.Team : null;

    private float Heading => Team.IsAlive() ? Team.TeamHeading.Y : 1f;

    // --- lifecycle ---

    protected override void Awake()
    {
        if (!_teamAI.IsAlive()) _teamAI = GetComponent<TeamAI>();
        // A copied component's tables come only as large as the template's contents.
        _currentLineSlotCounts.EnsureCapacity(kLineCapacity);
        _previousLineSlotCounts.EnsureCapacity(kLineCapacity);
        _spreadPlaces.EnsureCapacity(kSquadCapacity);
        _slotsAhead = MakeSlotsAhead();
    }

    protected override void Start() => Bind();

    /// <summary>Takes the match, ball and pitch; a team started before its match was complete binds on a later frame.</summary>
    private void Bind()
    {
        _match = Team.IsAlive() ? Team.Match : null;
        _ball = _match.IsAlive() ? _match.Ball : null;
        _pitch = _match.IsAlive() ? _match.Pitch : null;
        // The listener is moved only when the match is a different one, and it is taken off the
        // old match first, so a state change there can no longer rebuild this team.
        if (_match.IsAlive() && !ReferenceEquals(_listeningMatch, _match))
        {
            _listeningMatch?.OnMatchStateChanged.RemoveListener(OnMatchStateChanged);
            _listeningMatch = _match;
            _match.OnMatchStateChanged.AddListenerIfNotPresent(OnMatchStateChanged);
        }
        // The handler is called by hand because a state entered before the listener was added
        // would otherwise go unnoticed. This gives the controller its first root and its first
        // slots.
        if (Bound) OnMatchStateChanged(_match!.State);
    }

    protected override void OnDestroy()
    {
        // The match's event would otherwise keep a reference to this controller and go on calling
        // it after its destruction.
        _listeningMatch?.OnMatchStateChanged.RemoveListener(OnMatchStateChanged);
        _listeningMatch = null;
    }

    private bool Bound => _match.IsAlive() && _ball.IsAlive() && _pitch.IsAlive() && Team.IsAlive();

    protected override void Update()
    {
        // Binding is tried again on each frame until all four objects are alive, and again if one
        // of them dies later. Code past this point relies on that when it uses the fields without
        // null checks.
        if (!Bound)
        {
            Bind();
            if (!Bound) return;
        }
        if (_match!.State == Match.MatchState.Stopped)
        {
            UpdateStoppedFormation();
            return;
        }
        if (_useFixedFormation) return;
        // The order matters: the rebuild check queries the lines at the new normalised root, and
        // the repositioning works from whatever assignment the check leaves. A frame without time
        // skips both.
        if (!UpdateFormationRoot(Time.DeltaTime)) return;
        if (NeedsRebuild(out var reason)) RebuildFormation(reason);
        RepositionPlayers();
    }

    private void OnMatchStateChanged(Match.MatchState state)
    {
        if (!Bound) return;
        // The root jumps straight to the ball, or to the landing point of a kicked one, instead of
        // easing there. The normalised root is refreshed before the rebuild because the lines are
        // queried with it.
        var b = _ball!.BallMode == Ball.Mode.Kicked ? BallBounceRelative : BallRelative;
        _formationRoot = b;
        _previousBallPosition = b;
        _normalisedFormationRoot = _pitch!.GetNormalisedPosition(AdjustedFormationRoot);
        RebuildFormation(RebuildReason.ForceRebuild);
    }

    private Vector2 BallRelative => _ball!.EffectivePitchPosition * Heading;

    private Vector2 BallBounceRelative => PitchExtensions.GetAbsolutePitchPosition(_ball!.NextBouncePosition) * Heading;

    // --- root ---

    /// <returns>False for a frame without time: nothing changes in it.</returns>
    internal bool UpdateFormationRoot(float dt)
    {
        // The velocity below is a division by dt, so a zero or negative step must leave before any
        // state is touched.
        if (dt < float.Epsilon) return false;
        var team = Team!;
        float h = Heading;
        _previousFormationRoot = _formationRoot;
        _previousNormalisedFormationRoot = _normalisedFormationRoot;
        var b = BallRelative;
        var p = _previousBallPosition;
        bool possession = team.HasPossession;
        // Sideways the root follows a share of the ball's movement, not its position: when the
        // ball moves 5 across, the root moves 4.5 in possession and 3.3 without.
        float xScale = possession ? kOpenPlayPossessionXScale : kOpenPlayNonPossessionXScale;

        switch (_ball!.BallMode)
        {
            case Ball.Mode.Thrown:
                // A pass in flight: the attack keeps its measured speed, the defence drifts with the ball.
                _formationRoot.Y += possession ? _formationVelocity.Y * dt : h * _ball.EffectivePitchVelocity.Y * dt;
                _formationRoot.X += xScale * (b.X - p.X);
                break;
            case Ball.Mode.Kicked:
                _formationRoot = BallBounceRelative;
                break;
            default:
                UpdateRootForState(b, p, possession, xScale, h);
                break;
        }

        _previousBallPosition = b;
        _formationVelocity = (_formationRoot - _previousFormationRoot) / dt;
        // Only the velocity is capped, not the root's own move. A root that jumps 2 in 0.02
        // seconds measures 100, and with a maximum of 10 the vector is scaled by 0.1, which keeps
        // its direction.
        float speed = _formationVelocity.Length();
        if (float.IsNaN(speed)) _formationVelocity = Vector2.Zero;
        else if (speed >= MaximumFormationSpeed) _formationVelocity *= MaximumFormationSpeed / speed;

        _normalisedFormationRoot = _pitch!.GetNormalisedPosition(AdjustedFormationRoot);
        // With 0.3 last frame and -0.05 now, X is below the threshold and becomes a tiny positive
        // number, so the next frame still compares against the positive side. Only at -0.1 or
        // beyond does the change of side stand and force a rebuild.
        float sign = Mathf.Sign(_normalisedFormationRoot.X), previousSign = Mathf.Sign(_previousNormalisedFormationRoot.X);
        if (sign != previousSign)
        {
            // Near the middle the lines keep their mirror side, or they would flip every frame.
            if (MathF.Abs(_normalisedFormationRoot.X) >= kSideChangeThreshold) RebuildFormation(RebuildReason.ForceRebuild);
            else _normalisedFormationRoot.X = previousSign * float.Epsilon;
        }
        return true;
    }

    private void UpdateRootForState(Vector2 b, Vector2 p, bool possession, float xScale, float h)
    {
        var match = _match!;
        switch (match.State)
        {
            case Match.MatchState.OpenPlay:
                if (possession)
                {
                    // The attack goes forward with the carrier at once but drops back behind a pass gradually: snapping
                    // back to every catch a few metres behind the pass made the whole line shuttle back and forth.
                    _formationRoot.Y = b.Y >= _previousFormationRoot.Y
                        ? b.Y
                        : MathF.Max(b.Y, _previousFormationRoot.Y - OpenPlayAttackRetreatSpeed * Time.DeltaTime);
                }
                else
                {
                    // The defending line is kept at least 2 behind the ball, measured with the
                    // team AI's offset included. With the line at 29 and the ball at 30, the root
                    // drops by 29 + 2 - 30 = 1, which puts the line at 28.
                    float a = AdjustedFormationRoot.Y;
                    if (b.Y > a + 2f)
                    {
                        // With more than 2 to spare, the line follows the ball only as it moves
                        // away: a ball going from 30 to 30.5 takes the root up by 0.5, and one
                        // coming back from 30 to 29.5 leaves it where it is.
                        float dy = b.Y - p.Y;
                        _formationRoot.Y = _previousFormationRoot.Y + dy * (dy < 0f ? kOpenPlayHoldLineYScale : kOpenPlayPushLineYScale);
                    }
                    else
                    {
                        _formationRoot.Y -= a + 2f - b.Y;
                    }
                }
                _formationRoot.X += xScale * (b.X - p.X);
                break;
            case Match.MatchState.Penalty:
                _formationRoot = match.LastRestartOfPlayOrigin * h;
                if (match.SelectedPenaltyOption == Match.PenaltyOption.KickToGoal) _formationRoot.Y -= kKickForGoalPenaltyFormationOffset;
                break;
            case Match.MatchState.Dropout:
            case Match.MatchState.RestartKick:
                // At these kicks the root follows the point the ball carrier is steering to, not
                // the ball. With no living carrier or movement controller it stays where the last
                // frame left it.
                var carrier = match.PossessionTeam.IsAlive() ? match.PossessionTeam.PossessionPlayer : null;
                var steering = carrier.IsAlive() ? carrier.GetComponent<PlayerMovementController>() : null;
                if (steering.IsAlive()) _formationRoot = steering.TargetPosition * h;
                break;
            default:
                _formationRoot = match.State.IsBreakdownState() && match.CurrentBreakdown != null
                    ? match.CurrentBreakdown.CurrentPosition * h
                    : b;
                break;
        }
    }

    // --- rebuild check ---

    internal bool NeedsRebuild(out RebuildReason reason)
    {
        reason = RebuildReason.ForceRebuild;
        var wanted = _teamAI.IsAlive() ? _teamAI.CurrentFormation : null;
        if (!ReferenceEquals(_currentFormation, wanted))
        {
            reason = RebuildReason.DifferentFormation;
            return true;
        }
        // Here the wanted formation is also null, so there is nothing to rebuild. The checks below
        // rely on a formation being present.
        if (_currentFormation == null) return false;
        if (HasPlayerBitMaskChanged())
        {
            reason = RebuildReason.PlayerBitMaskChange;
            return true;
        }
        // This must run before HasLineRunOutOfSlots: besides looking for returning lines, it
        // refills the current slot counts that the next check uses up.
        if (HasLineReappeared())
        {
            reason = RebuildReason.LineReappear;
            return true;
        }
        if (HasLineRunOutOfSlots())
        {
            reason = RebuildReason.LineSlotDefecit;
            return true;
        }
        if (HasOverlappingSlots())
        {
            reason = RebuildReason.OverlappingSlot;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Players at places 0, 1 and 3 give 1 + 2 + 8 = 11. The bits must be set by the same rule as
    /// in GenerateSlotData, or the comparison would ask for a rebuild on each frame.
    /// </summary>
    private int InFormationFlags()
    {
        int flags = 0;
        var list = Team!.ActivePlayerList;
        for (int i = 0; i < list.Count && i < 32; i++)
        {
            if (InFormation(list[i])) flags |= 1 << i;
        }
        return flags;
    }

    private static bool InFormation(Player? player) => player.IsAlive() && player.PlayerAI.IsAlive() && player.PlayerAI.InFormation;

    private bool HasPlayerBitMaskChanged() => InFormationFlags() != _playerBitFlags;

    private bool HasLineReappeared()
    {
        bool reappeared = CheckReappeared(_currentFormation!.FrontLine);
        // The |= operator calls the check even when an earlier line has already reappeared. A
        // short-circuiting || would leave the remaining lines with old counts.
        foreach (var line in _currentFormation.SupportLines) reappeared |= CheckReappeared(line);
        return reappeared;
    }

    /// <summary>
    /// True only when the count goes from zero to something: 0 then 4 is a reappearance, 3 then 4
    /// is not. The query position is set before the count is read, since a line can be shared with
    /// another controller that has set its own.
    /// </summary>
    private bool CheckReappeared(TeamLine line)
    {
        bool own = OwnsCounts(line);
        int previous = own ? line._previousSlotCount : _previousLineSlotCounts.GetValueOrDefault(line);
        line.QueryNormalisedPosition = _normalisedFormationRoot;
        int count = line.VirtualSlotCount;
        if (own) line._previousSlotCount = count;
        else _previousLineSlotCounts[line] = count;
        SetCurrentCount(line, count);
        return previous == 0 && count > 0;
    }

    /// <summary>
    /// Each assigned slot takes one from its line's present count, and a line with nothing left to
    /// give is short. A line that offers 3 places but holds 4 players counts 3, 2, 1 and fails on
    /// the fourth. The assigned slots are packed at the front, so the first empty entry ends the
    /// walk.
    /// </summary>
    private bool HasLineRunOutOfSlots()
    {
        foreach (var slot in _finalSlots)
        {
            if (slot?.Player == null || slot.Line == null) break;
            var line = slot.Line;
            // A count stamped with an older epoch is treated as zero, just as a line missing from
            // the table is.
            int count = !OwnsCounts(line) ? _currentLineSlotCounts.GetValueOrDefault(line)
                : line._currentSlotEpoch == _countsEpoch ? line._currentSlotCount : 0;
            if (count <= 0) return true;
            SetCurrentCount(line, count - 1);
        }
        return false;
    }

    // A line another controller took first keeps its counts in this one's tables.
    private bool OwnsCounts(TeamLine line) => ReferenceEquals(line._countsOwner ??= this, this);

    private void SetCurrentCount(TeamLine line, int count)
    {
        if (!OwnsCounts(line))
        {
            _currentLineSlotCounts[line] = count;
            return;
        }
        line._currentSlotCount = count;
        line._currentSlotEpoch = _countsEpoch;
    }

    // Bumped to forget every current count at once.
    private int _countsEpoch = 1;

    /// <summary>
    /// Slots lie line by line in _slots, so comparing neighbours is enough to pair adjacent places
    /// of one line. Both must be occupied, and pairs that straddle two lines are ignored.
    /// </summary>
    private bool HasOverlappingSlots()
    {
        for (int i = _slotCount - 1; i >= 1; i--)
        {
            var a = _slots[i];
            var b = _slots[i - 1];
            if (a.Player != null && b.Player != null && ReferenceEquals(a.Line, b.Line)
                && Vector2.Distance(a.SlotPosition, b.SlotPosition) < kOverlapDistance) return true;
        }
        return false;
    }

    // --- rebuild ---

    public virtual void RebuildFormation(RebuildReason reason)
    {
        if (!Team.IsAlive()) return;
        // This comes before the null test because it both takes over the wanted formation and
        // clears the old assignment, so a team without a formation ends up with no final slots.
        ResetAssignments();
        if (_currentFormation == null) return;
        EnsureSlotCount();
        BuildSlots();
        GenerateSlotData(reason);
        AssignPlayers();
        SpaceOutSlots();
        BalanceLines();
        ReorderPlayers();
        AggregateLines();
    }

    private void ResetAssignments()
    {
        _currentFormation = _teamAI.IsAlive() ? _teamAI.CurrentFormation : null;
        if (_currentFormation != null)
        {
            _currentFormation.FrontLine.AllocatedSlots.Clear();
            foreach (var line in _currentFormation.SupportLines) line.AllocatedSlots.Clear();
        }
        foreach (var slot in _slots)
        {
            slot.Line = null;
            slot.VirtualSlotIndex = 0;
            slot.Player = null;
        }
        int needed = Math.Max(kMaximumFormationPlayers, Team!.ActivePlayerList.Count);
        if (_playerResults.Length < needed)
        {
            Array.Resize(ref _playerResults, needed);
            Array.Resize(ref _finalSlots, needed);
        }
        // After this loop no row is null, each is filled with infinite-cost filler and each is at
        // least as long as _slots. FillPlayerResult writes only the slots open to a player, so an
        // entry not cleared here would offer him an old slot.
        for (int i = 0; i < _playerResults.Length; i++)
        {
            var result = _playerResults[i] ??= new PlayerResult();
            result.Player = null;
            var costs = result.SlotCosts;
            for (int c = 0; c < costs.Count; c++) costs[c] = new PlayerSlotCost(null, float.PositiveInfinity);
            while (costs.Count < _slots.Count) costs.Add(new PlayerSlotCost(null, float.PositiveInfinity));
        }
        Array.Clear(_finalSlots);
        _currentLineSlotCounts.Clear();
        _countsEpoch++;
    }

    private void EnsureSlotCount()
    {
        var formation = _currentFormation!;
        formation.FrontLine.QueryNormalisedPosition = _normalisedFormationRoot;
        // A negative count is taken as zero, so that one line cannot eat into another's share of
        // the total.
        int count = Math.Max(0, formation.FrontLine.VirtualSlotCount);
        foreach (var line in formation.SupportLines)
        {
            line.QueryNormalisedPosition = _normalisedFormationRoot;
            count += Math.Max(0, line.VirtualSlotCount);
        }
        _slotCount = count;
        // Slots and cost entries grow together. If a row fell behind _slots, the slice of length
        // _slotCount in AssignPlayer would throw.
        while (_slots.Count < count)
        {
            _slots.Add(_slots.Count < _slotsAhead.Length ? _slotsAhead[_slots.Count] : new Slot());
            foreach (var result in _playerResults) result!.SlotCosts.Add(new PlayerSlotCost(null, float.PositiveInfinity));
        }
    }

    private static Slot[] MakeSlotsAhead()
    {
        var made = new Slot[kInitialSlotCapacity];
        for (int i = 0; i < made.Length; i++) made[i] = new Slot();
        return made;
    }

    private void BuildSlots()
    {
        int k = BuildSlots(_currentFormation!.FrontLine, 0);
        foreach (var line in _currentFormation.SupportLines) k = BuildSlots(line, k);
    }

    /// <summary>
    /// Returns the first index after this line's slots, where the next line begins. Lines of 2, 5
    /// and 4 places take 0 to 1, 2 to 6 and 7 to 10. The counts must match those EnsureSlotCount
    /// added up, as no slot is added here.
    /// </summary>
    private int BuildSlots(TeamLine line, int k)
    {
        var root = AdjustedFormationRoot;
        line.Slots.Clear();
        for (int i = 0; i < line.VirtualSlotCount; i++)
        {
            var slot = _slots[k++];
            slot.Player = null;
            slot.Line = line;
            slot.SlotPosition = root + line.GetVirtualSlotOffset(i);
            slot.VirtualSlotIndex = i;
            line.Slots.Add(slot);
        }
        return k;
    }

    private void GenerateSlotData(RebuildReason reason)
    {
        _playerCount = 0;
        _playerBitFlags = 0;
        var list = Team!.ActivePlayerList;
        for (int i = 0; i < list.Count; i++)
        {
            var player = list[i];
            if (!InFormation(player)) continue;
            // Rows are packed by _playerCount while the bits follow the place in the active list,
            // so players out of formation leave gaps in the flags but not in the rows.
            FillPlayerResult(_playerResults[_playerCount]!, player, reason);
            _playerCount++;
            if (i < 32) _playerBitFlags |= 1 << i;
        }
    }

    private void FillPlayerResult(PlayerResult result, Player player, RebuildReason reason)
    {
        result.Player = player;
        bool breakdown = _match.IsAlive() && _match.State.IsBreakdownState();
        // A forward at a breakdown gets 0.1 whatever the reason, so sideways distance hardly
        // counts for him and depth decides. The other weights depend on why the rebuild was asked
        // for.
        float m = breakdown && player.PlayerPosition.IsForwardPosition() ? 0.1f
            : reason is RebuildReason.PlayerBitMaskChange or RebuildReason.LineReappear or RebuildReason.LineSlotDefecit
                or RebuildReason.OverlappingSlot ? 3f : 1f;
        var position = player.RelativePitchPosition;
        int next = 0;
        for (int s = 0; s < _slotCount; s++)
        {
            var slot = _slots[s];
            var line = slot.Line!;
            line.QueryNormalisedPosition = _normalisedFormationRoot;
            float baseCost = line.GetSlotBaseCostForPlayer(player, slot.VirtualSlotIndex, out bool exclusive);
            // The reservation is made while costs are still being gathered, before anyone picks,
            // so AssignPlayer turns other players away from this slot. If two players claim it,
            // the later one in the active list holds it.
            if (exclusive) slot.Player = player;
            if (float.IsPositiveInfinity(baseCost)) continue;
            float cost = baseCost * BaseCostMultiplier;
            // A cost below 1 gets no distance and so stays ahead of the slots priced at 1 or more.
            // With unit multipliers, a base of 1 and a slot 4 across and 3 along, the cost is 8 at
            // weight 1, 16 at weight 3 and 4.4 at weight 0.1.
            if (cost >= 1f)
            {
                var d = slot.SlotPosition - position;
                cost += MathF.Abs(d.X) * DistanceCostMultiplier.X * m + MathF.Abs(d.Y) * DistanceCostMultiplier.Y;
            }
            result.SlotCosts[next++] = new PlayerSlotCost(slot, cost);
        }
    }

    /// <summary>
    /// Players pick one after another and a choice is not revisited, so the order decides who gets
    /// a contested slot. Those furthest out pick first and those nearest the root take what
    /// remains.
    /// </summary>
    private void AssignPlayers()
    {
        SortByPlayerEnds();
        for (int i = 0; i < _playerCount; i++) AssignPlayer(_playerResults[i]!);
    }

    private void SortByPlayerEnds()
    {
        if (_playerCount == 0) return;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < _playerCount; i++)
        {
            float x = _playerResults[i]!.Player!.RelativePitchPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        _endComparer.XMin = min;
        _endComparer.XMax = max;
        _endComparer.XRoot = _formationRoot.X;
        // Only the filled rows are sorted, as the rest have no player. Whole rows change places,
        // so each player's costs stay with him.
        _playerResults.AsSpan(0, _playerCount).Sort(_endComparer.Comparison);
    }

    /// <summary>
    /// Takes the cheapest slot that is free or already reserved for this player. The sort works
    /// directly on the list's storage through a span. If all the slots open to him are taken, he is
    /// left without one.
    /// </summary>
    private void AssignPlayer(PlayerResult result)
    {
        var player = result.Player!;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(result.SlotCosts)[.._slotCount].Sort(PlayerSlotCostComparer.Comparison);
        for (int i = 0; i < _slotCount; i++)
        {
            var slot = result.SlotCosts[i].Slot;
            if (slot == null) return;
            if (slot.Player == null || ReferenceEquals(slot.Player, player))
            {
                slot.Player = player;
                slot.Line!.AllocatedSlots.Add(slot);
                return;
            }
        }
    }

    /// <summary>
    /// Numbers a line's occupied slots without gaps: if places 0, 2 and 3 are taken, they become 0,
    /// 1 and 2. The counter can restart at each change of line because a line's slots lie together
    /// in _slots.
    /// </summary>
    private void SpaceOutSlots()
    {
        TeamLine? previousLine = null;
        int counter = 0;
        for (int i = 0; i < _slotCount; i++)
        {
            var slot = _slots[i];
            if (slot.Player == null) continue;
            if (!ReferenceEquals(slot.Line, previousLine)) counter = 0;
            slot.SpacedSlotIndex = counter++;
            previousLine = slot.Line;
        }
    }

    private void BalanceLines()
    {
        var lines = _currentFormation!.SupportLines;
        var team = Team!;
        for (int i = 0; i < lines.Length; i++)
        {
            // A line is compared only with the first similar line after it. Half the difference is
            // the number of exchanges tried: with 5 and 2 players, 3 / 2 gives one. A difference
            // of 1 is left alone, since moving a player would only reverse it.
            int j = i + 1;
            while (j < lines.Length && !lines[i].LineType.IsSimilar(lines[j].LineType)) j++;
            if (j >= lines.Length) continue;
            int diff = lines[i].AllocatedSlotCount - lines[j].AllocatedSlotCount;
            if (diff >= 2)
            {
                for (int n = 0; n < diff / 2; n++)
                {
                    if (!lines[j].ExchangeToBalance(lines[i], team)) break;
                }
            }
            else if (diff <= -2)
            {
                for (int n = 0; n < -diff / 2; n++)
                {
                    if (!lines[i].ExchangeToBalance(lines[j], team)) break;
                }
            }
        }
    }

    /// <summary>
    /// Working space shared by the lines in turn. Only the first n entries belong to the line at
    /// hand; later ones may hold another line's players.
    /// </summary>
    private Slot?[] _reorderSlots = new Slot?[kMaximumFormationPlayers];
    private Player?[] _reorderPlayers = new Player?[kMaximumFormationPlayers];

    /// <summary>
    /// Within a support line, players keep their order across the pitch so that nobody crosses over. Slots are
    /// ordered by where they will stand: a balancing exchange renumbers the spaced places, so the built places
    /// no longer tell the order.
    /// </summary>
    private void ReorderPlayers()
    {
        var root = AdjustedFormationRoot;
        foreach (var line in _currentFormation!.SupportLines)
        {
            int n = line.AllocatedSlots.Count;
            if (n < 2) continue;
            line.QueryNormalisedPosition = _normalisedFormationRoot;
            foreach (var slot in line.AllocatedSlots) slot.SlotPosition = root + line.GetSpacedSlotOffset(slot.SpacedSlotIndex);
            if (_reorderSlots.Length < n)
            {
                _reorderSlots = new Slot?[n];
                _reorderPlayers = new Player?[n];
            }
            for (int i = 0; i < n; i++)
            {
                _reorderSlots[i] = line.AllocatedSlots[i];
                _reorderPlayers[i] = line.AllocatedSlots[i].Player;
            }
            // Slots and players are sorted separately by X and then paired by rank. Slots at -5, 0
            // and 5 with players at 4, -6 and 1 send -6 to -5, 1 to 0 and 4 to 5. The slot objects
            // are the line's own, so setting Player changes the assignment itself.
            InsertionSort(_reorderSlots, n, s_slotX);
            InsertionSort(_reorderPlayers, n, s_playerX);
            for (int i = 0; i < n; i++) _reorderSlots[i]!.Player = _reorderPlayers[i];
        }
    }

    // The sort keys are made with the first controller, as the teams are built (the declared static constructor), not
    // at each one's first use in play.
    static TeamFormationController() { }

    private static readonly Func<Slot?, float> s_slotX = static s => s!.SlotPosition.X;
    private static readonly Func<Player?, float> s_playerX = static p => p.IsAlive() ? p.RelativePitchPosition.X : 0f;

    // Stable, and without allocation for the handful of players of one line.
    private static void InsertionSort<T>(T[] items, int count, Func<T, float> key)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            float k = key(item);
            int j = i - 1;
            // The strict comparison stops at an equal key, which keeps ties in the order they came
            // in.
            while (j >= 0 && key(items[j]) > k)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    /// <summary>
    /// Support lines come first and the front line last, with no gaps, as HasLineRunOutOfSlots
    /// stops at the first empty entry. AssignPlayer gives a player at most one slot, and
    /// ResetAssignments has made the array at least as long as the active list.
    /// </summary>
    private void AggregateLines()
    {
        int k = 0;
        foreach (var line in _currentFormation!.SupportLines)
        {
            foreach (var slot in line.AllocatedSlots) _finalSlots[k++] = slot;
        }
        foreach (var slot in _currentFormation.FrontLine.AllocatedSlots) _finalSlots[k++] = slot;
    }
}
