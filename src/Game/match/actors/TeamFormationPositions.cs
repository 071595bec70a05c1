/*
 * Works out where a team's players should stand and writes it to PlayerAI.FormationPosition in
 * team-relative pitch coordinates. RepositionPlayers turns the already filled _finalSlots into
 * positions, adjusts them for kicks and passes, and stores them through SetFormation. In live play
 * with a defensive formation, RepositionPlayersDefensive then moves the x of those fresh
 * positions, so it depends on that pass having just run. SetFixedFormation writes authored places
 * instead and sets _useFixedFormation, which keeps RepositionPlayers from overwriting them until
 * the flag is cleared. UpdateStoppedFormation and IsAtFormationPositions work on the same
 * FormationPosition values.
 */
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

// The output side: formation positions from the slots, defensive spreading, fixed formations and the stopped state.
public partial class TeamFormationController
{
    public const string kPositionNotFoundError = "ERROR!  Position not found in formation: ";
    private const float kTouchLineMargin = 2f;
    private const float kTryLineMargin = 0.2f;
    private const float kAtPositionDistance = 0.2f;
    private const float kSpreadBallSideDistance = 15f;

    // Room for every defender of any side (a union line has fourteen besides the full-back), not grown at the first spread.
    private Slot?[] _spreadSlots = new Slot?[kSquadCapacity];
    /// <summary>
    /// Shares its index with _spreadSlots, so both must grow together. Entries past the current
    /// frame's count are left from earlier frames and must not be read.
    /// </summary>
    private float[] _spreadWeights = new float[kSquadCapacity];
    // Where the spreading put each defender last, and when. His claim on the width is measured from there: measured
    // from his slot, reaching the spread place would take his claim away and send him back to the slot, and every
    // claim that came and went re-cut everyone's share of the line, so places jumped many metres from frame to frame
    // and defenders ran loops after them.
    // Sized at Awake for a whole squad with its replacements, so no player's first spread place grows it in play.
    private readonly Dictionary<Player, (float X, float Time)> _spreadPlaces = new(ReferenceEqualityComparer.Instance);
    private const int kSquadCapacity = 32;

    /// <summary>How fast (m/s) a defender's spread place may slide across in open play.</summary>
    public float OpenPlaySpreadSpeed = 6f;

    /// <summary>
    /// With a fixed formation or an unbound controller this returns at once and the positions
    /// written last stay in force. The uses of c! below sit behind flags that can be true only when
    /// c is alive.
    /// </summary>
    public void RepositionPlayers()
    {
        if (_useFixedFormation || !Bound) return;
        var team = Team!;
        var match = _match!;
        var state = match.State;
        var controlled = _teamAI.IsAlive() && _teamAI.PlayerControl.IsAlive() ? _teamAI.PlayerControl.ControlledPlayer : null;
        var c = controlled.IsAlive() ? controlled.Player : null;
        // A breakdown this team is winning counts like possession, so the pass places below apply
        // although HasPossession may still be false.
        bool passContext = c.IsAlive() && (team.HasPossession
            || (match.CurrentBreakdown != null && ReferenceEquals(match.CurrentBreakdown.WinningTeam, team)));
        bool table = passContext && FormationPassTable.HasTable(c!);
        var limits = passContext ? c!.PlayerLimits.Passing : null;
        bool live = state.IsBreakdownState() || state.IsLivePlayState();
        bool kicking = c.IsAlive() && (c.IsActionAvailable(Player.InputActions.BoxKick)
            || c.PlayerAI?.GetCurrentEvent() == "Kick"
            || (c.PlayerStateManager.IsAlive() && (c.PlayerStateManager.IsActingSpecific("Ruck Kick")
                || c.PlayerStateManager.IsActingSpecific("Maul Kick"))));
        bool dropGoal = live && c.IsAlive() && c.IsActionAvailable(Player.InputActions.DropGoal);
        var root = AdjustedFormationRoot;
        float touch = _pitch!.TouchLineOffset - kTouchLineMargin;
        float tryLine = _pitch.TryLineOffset;
        // The try-line clamp applies only without possession and while the formation root itself
        // lies between the try lines. It tests _formationRoot, whereas the positions are built
        // from AdjustedFormationRoot.
        bool clampTry = !team.HasPossession && MathF.Abs(_formationRoot.Y) < tryLine;

        foreach (var slot in _finalSlots)
        {
            if (slot?.Player == null || slot.Line == null) continue;
            var line = slot.Line;
            var player = slot.Player;
            line.QueryNormalisedPosition = _normalisedFormationRoot;
            var position = root + line.GetSpacedSlotOffset(slot.SpacedSlotIndex);

            // During a kick, a back in the outermost occupied slot of his line keeps his x but
            // takes his depth from the kicker: kBoxKickYOffset behind him.
            if (live && kicking && player.PlayerPosition.IsBackPosition() && slot.SpacedSlotIndex == line.AllocatedSlotCount - 1)
                position.Y = c!.RelativePitchPosition.Y - kBoxKickYOffset;

            if (live && table && FormationPassTable.TryGetCell(c!, player, out var direction, out var length))
            {
                // A drop goal outranks the pass places: players in the pass table only drop back
                // by kDropGoalYFallback from their slot.
                if (dropGoal)
                {
                    position.Y -= kDropGoalYFallback;
                }
                else if (limits != null && slot.SpacedSlotIndex == 0
                         && (length == PassAction.PassLength.Short || !FormationPassTable.HasShortCellPlayer(c!, direction)))
                {
                    // The angle is measured from straight ahead, so beyond 90 degrees the receiver
                    // stands behind the carrier: 100 degrees at 5 m to the right gives x +4.9 and
                    // y -0.9. Only the first slot of a line comes here, either as a short receiver
                    // or as a longer one when nobody holds the short cell on that side. Any
                    // direction but Left or Right leaves him at his slot.
                    float a = Mid(limits.IdealAngleRange) * Mathf.Deg2Rad;
                    float r = Mid(limits.ShortRange);
                    var carrier = c!.RelativePitchPosition;
                    if (direction == PassAction.Direction.Right) position = carrier + new Vector2(r * MathF.Sin(a), r * MathF.Cos(a));
                    else if (direction == PassAction.Direction.Left) position = carrier + new Vector2(-r * MathF.Sin(a), r * MathF.Cos(a));
                }
            }

            SetFormation(player, slot, position, touch, tryLine, clampTry);
        }

        // Has to follow the loop, since the spreading starts from the SlotPosition and
        // FormationPosition just written there.
        if (_currentFormation is { IsDefensive: true } && state.IsLivePlayState()) RepositionPlayersDefensive();
    }

    private static float Mid(MinMaxRangeFloat range) => (range.MinimumValue + range.MaximumValue) * 0.5f;

    /// <summary>
    /// A player without a live PlayerAI is skipped before the slot is touched, so his slot keeps
    /// its earlier SlotPosition.
    /// </summary>
    private static void SetFormation(Player player, Slot slot, Vector2 position, float touch, float tryLine, bool clampTry)
    {
        var ai = player.PlayerAI;
        if (!ai.IsAlive()) return;
        // The slot keeps the place before clamping, and only the player's FormationPosition is
        // held inside the lines. With a touch line at 35 and a try line at 50, that means x within
        // 33 and, when clampTry is set, y within 50.2. The spreading reads both values.
        slot.SlotPosition = position;
        position.X = Mathf.Clamp(position.X, -touch, touch);
        if (clampTry) position.Y = Mathf.Clamp(position.Y, -(tryLine + kTryLineMargin), tryLine + kTryLineMargin);
        ai.FormationSlot = slot;
        ai.FormationPosition = position;
    }

    /// <summary>Spreads the defenders over the line's width by weight: far on the -x side of the ball and close to their slots.</summary>
    private void RepositionPlayersDefensive()
    {
        int n = 0;
        foreach (var slot in _finalSlots)
        {
            // The full-back takes no share of the width and keeps the position of his slot.
            if (slot?.Player == null || slot.Player.PlayerPosition == PlayerPosition.Position.FullBack) continue;
            if (n == _spreadSlots.Length)
            {
                Array.Resize(ref _spreadSlots, n * 2);
                Array.Resize(ref _spreadWeights, n * 2);
            }
            _spreadSlots[n++] = slot;
        }
        if (n == 0) return;
        // The shares of the width are handed out in this order, and the first and last entries
        // give the ends of the line. Only the first n entries belong to this frame.
        InsertionSort(_spreadSlots, n, s_slotX);

        var state = _match!.State;
        float h = Heading;
        // Heading turns the ball's x into the team's direction, the frame SlotPosition is in; the
        // weights below compare the two.
        float b = _ball!.EffectivePitchPosition.X * h;
        bool openPlay = state == Match.MatchState.OpenPlay;
        bool breakdown = state.IsBreakdownState();
        float minCap = openPlay ? OpenPlayMinimumDistanceCap : NormalMinimumDistanceCap;
        float maxCap = openPlay ? OpenPlayMaximumDistanceCap : NormalMaximumDistanceCap;
        float sum = 0f;
        float now = Time.Elapsed, dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var slot = _spreadSlots[i]!;
            // A slot 7.5 m to the -x side of the ball gets 0.25 and one 15 m away gets 0.5.
            float w = Mathf.Lerp(0f, 0.5f, (b - slot.SlotPosition.X) / kSpreadBallSideDistance);
            if (!breakdown)
            {
                var place = slot.SlotPosition;
                if (openPlay && LastSpreadPlace(slot.Player!, now, dt) is { } x) place.X = x;
                // Adds 1 for a defender minCap from his place, falling to 0 at maxCap, so one who
                // has strayed claims less of the line. At a breakdown this part is left out and
                // only the ball side counts.
                w += Mathf.InverseLerp(maxCap, minCap, Vector2.Distance(slot.Player!.RelativePitchPosition, place));
            }
            _spreadWeights[i] = w;
            sum += w;
        }

        float x0 = _spreadSlots[0]!.SlotPosition.X, x1 = _spreadSlots[n - 1]!.SlotPosition.X;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = _spreadWeights[i];
            var player = _spreadSlots[i]!.Player!;
            var ai = player.PlayerAI;
            // The sum check guards the division below. A defender of zero weight is not moved by
            // the spreading and uses up no width.
            if (sum > 0f && w > 0f && ai.IsAlive())
            {
                // Each defender stands in the middle of his share. With weights 1, 1 and 2 on a
                // line from -20 to 20, the fractions are 0.125, 0.375 and 0.75, which gives x of
                // -15, -5 and 10.
                float target = Mathf.Lerp(x0, x1, (total + w * 0.5f) / sum);
                var position = ai.FormationPosition;
                // Outside open play the weight is also how far he goes towards the target: from 4
                // towards 10 with weight 0.5 he ends at 7.
                position.X = openPlay ? target : Mathf.Lerp(position.X, target, w);
                ai.FormationPosition = position;
                total += w;
            }
            if (openPlay && ai.IsAlive())
            {
                var position = ai.FormationPosition;
                // At 6 m/s and a frame of 0.02 s the place slides at most 0.12 m. Without a recent
                // enough entry there is no limit, so the first spread place is taken at once. The
                // limited x is what gets stored, and the next frame goes on from it.
                if (LastSpreadPlace(player, now, dt) is { } last) position.X = Mathf.MoveTowards(last, position.X, OpenPlaySpreadSpeed * dt);
                ai.FormationPosition = position;
                _spreadPlaces[player] = (position.X, now);
            }
        }
    }

    // The place of the frame before, if he had one then.
    private float? LastSpreadPlace(Player player, float now, float dt) =>
        _spreadPlaces.TryGetValue(player, out var last) && now - last.Time <= 2f * dt + 1e-4f ? last.X : null;

    // --- fixed formations ---

    public void SetFixedFormation(string formationName, bool moveKickerToBall)
    {
        var team = Team;
        var setup = _teamAI.IsAlive() ? _teamAI.PlayerPositionData?.FindTeamDataByIdentifier(formationName) : null;
        if (!team.IsAlive() || setup?.PlayerPositions == null)
        {
            Log.Warning($"{Name}: there is no fixed formation \"{formationName}\"; the formation stays as it is.");
            return;
        }
        // Set only after the name has been found, so an unknown formation leaves both the flag and
        // the positions untouched.
        _useFixedFormation = true;

        Player? kicker = null;
        if (moveKickerToBall && team.TeamConstruction != null)
        {
            // The first live player in the order of preference becomes the kicker. He is moved to
            // the ball only if the formation also has an entry that resolves to him.
            foreach (var position in team.TeamConstruction.PreferredKickerPositionOrder)
            {
                kicker = team.GetActivePlayer(position, PlayerPosition.Side.Middle);
                if (kicker.IsAlive()) break;
            }
        }
        float h = Heading;
        foreach (var entry in setup.PlayerPositions)
        {
            if (entry == null) continue;
            var player = team.GetActivePlayer(entry.Position, entry.Side);
            if (!player.IsAlive() || !player.PlayerAI.IsAlive())
            {
                Log.Error(kPositionNotFoundError + formationName);
                continue;
            }
            Vector2 spot;
            if (moveKickerToBall && ReferenceEquals(player, kicker) && _ball.IsAlive())
            {
                var ball = _ball.EffectivePosition;
                // The ball's place is turned into the team's direction first, so subtracting the
                // distance puts the kicker behind the ball whichever way the team plays.
                spot = new Vector2(ball.X * h, ball.Z * h - kFixedFormationPlayerDistanceFromBall);
            }
            else
            {
                // Authored places are used as they are, without Heading, because FormationPosition
                // is team-relative already.
                spot = new Vector2(entry.PlayerPosition.X, entry.PlayerPosition.Z);
            }
            player.PlayerAI.FormationPosition = spot;
            // The place no longer comes from a slot, so the link to the old one is dropped.
            player.PlayerAI.FormationSlot = null;
            player.PlayerAI.InFormation = true;
        }
    }

    /// <summary>
    /// Only lifts the block: players keep their fixed places until something writes new ones, such
    /// as the next RepositionPlayers.
    /// </summary>
    public void StopFixedFormation() => _useFixedFormation = false;

    /// <summary>While play is stopped every player's formation position is where he stands.</summary>
    public void UpdateStoppedFormation()
    {
        var team = Team;
        if (!team.IsAlive()) return;
        float h = Heading;
        foreach (var player in team.ActivePlayerList)
        {
            if (!player.IsAlive() || !player.PlayerAI.IsAlive()) continue;
            player.PlayerAI.FormationPosition = player.PitchPosition * h;
            player.PlayerAI.FormationSlot = null;
        }
    }

    public bool IsAtFormationPositions()
    {
        var team = Team;
        // Without a live team there is nobody to wait for, so the answer is true.
        if (!team.IsAlive()) return true;
        foreach (var player in team.ActivePlayerList)
        {
            // Players who cannot act are passed over, so one of them out of place does not hold up
            // the answer.
            if (!player.IsAlive() || !player.PlayerAI.IsAlive() || !player.PlayerAI.CanAct) continue;
            // Squared distances are compared, so the limit is squared too: 0.2 m becomes 0.04.
            if (Vector2.DistanceSquared(player.RelativePitchPosition, player.PlayerAI.FormationPosition) > kAtPositionDistance * kAtPositionDistance)
                return false;
        }
        return true;
    }
}
