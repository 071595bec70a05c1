/*
 * Rates the team-mates a carrier could give the ball to and keeps the highest scorer for each
 * direction and length. Reading the indexer or a best-result property triggers the lazy
 * recalculation; Calculate then walks the team in order of distance from the ball and hands
 * offload and pass scores to Offer, which fills the shared table. When a drop goal is on, a single
 * pass to the kicker replaces the whole table instead. IsPlayerInvolved reads the table as last
 * filled, so read a result first if it must be current.
 */
using System.Numerics;
using Gainline.Engine;
using Direction = DerirIvav.PassAction.Direction;
using PassLength = DerirIvav.PassAction.PassLength;

namespace DerirIvav;

/// <summary>
/// The carrier's pass and offload options: the best team-mate per direction and length, with how good a choice he is
/// (score) and how well the ball will arrive (quality). Recalculated at most once a frame, when read.
/// </summary>
public class PassCalculation : Calculation<PassCalculation.PassResult[,]>
{
    /// <summary>
    /// An empty cell has a null Player and zero score and quality, which is also what default
    /// gives, so callers test Player to see whether there is an option.
    /// </summary>
    public struct PassResult
    {
        public Player? Player;
        public float Score;
        public float Quality;

        public PassResult(Player? player, float score, float quality)
        {
            Player = player;
            Score = score;
            Quality = quality;
        }
    }

    public const string kSupportPlayerEventName = "SupportPlayer";

    /// <summary>
    /// Shared by all calculations and used when there is no player, or his limits hold no passing
    /// set; changing a value here would affect every such caller.
    /// </summary>
    private static readonly PassLimits s_defaultPassLimits = new();
    private static readonly OffloadLimits s_defaultOffloadLimits = new();

    private readonly Team? _team;
    private readonly Team? _opposingTeam;
    private readonly Player? _possessionPlayer;

    /// <summary>
    /// Both teams are read once here, so a player who changes team needs a new calculation. Without
    /// a live opposing team the space around receivers counts as unlimited.
    /// </summary>
    public PassCalculation(Player player)
    {
        _possessionPlayer = player;
        _team = player.IsAlive() ? player.Team : null;
        _opposingTeam = _team.IsAlive() ? _team.OpposingTeam : null;
        _results = new PassResult[PassAction.kDirectionCount, PassAction.kPassLengthCount];
    }

    private PassResult[,] Results => _results!;

    public PassResult this[Direction direction, PassLength passLength]
    {
        get
        {
            LazyRecalculate();
            return InRange(direction, passLength) ? Results[(int)direction, (int)passLength] : default;
        }
    }

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so one comparison rejects both
    /// ends: -1 becomes 4294967295. The indexer then returns an empty result instead of throwing.
    /// </summary>
    private static bool InRange(Direction direction, PassLength length) =>
        (uint)direction < (uint)PassAction.kDirectionCount && (uint)length < (uint)PassAction.kPassLengthCount;

    public PassResult BestScoreResult
    {
        get
        {
            LazyRecalculate();
            return Best(offloadsOnly: false);
        }
    }

    public PassResult BestOffloadResult
    {
        get
        {
            LazyRecalculate();
            return Best(offloadsOnly: true);
        }
    }

    /// <summary>
    /// Only a score above zero replaces the empty start value, so with no option the result has a
    /// null Player. On a tie the cell met first stays, in order of direction and then length.
    /// </summary>
    private PassResult Best(bool offloadsOnly)
    {
        var best = new PassResult(null, 0f, 0f);
        for (int d = 0; d < PassAction.kDirectionCount; d++)
        {
            for (int l = 0; l < PassAction.kPassLengthCount; l++)
            {
                if (offloadsOnly && l != (int)PassLength.Offload) continue;
                if (Results[d, l].Score > best.Score) best = Results[d, l];
            }
        }
        return best;
    }

    /// <summary>The first cell naming the player, in the table as it stands (no recalculation).</summary>
    public bool IsPlayerInvolved(Player? player, out Direction? direction, out PassLength? length)
    {
        for (int d = 0; d < PassAction.kDirectionCount; d++)
        {
            for (int l = 0; l < PassAction.kPassLengthCount; l++)
            {
                var cell = Results[d, l].Player;
                // Empty cells are skipped before the comparison, so asking about a null player
                // gives false rather than matching the first empty cell.
                if (cell == null || !ReferenceEquals(cell, player)) continue;
                direction = (Direction)d;
                length = (PassLength)l;
                return true;
            }
        }
        direction = null;
        length = null;
        return false;
    }

    /// <summary>Some team-mate could take a pass now and is where the drop-goal kicker stands.</summary>
    public bool CanPassForDropGoal
    {
        get
        {
            // Looks at the players directly and neither reads nor refreshes the table, so it can
            // be true while the table holds no drop-goal pass.
            var blackboard = _team.IsAlive() ? _team.ActiveBlackboard : null;
            if (blackboard == null) return false;
            for (int i = 0; i < blackboard.BallDistancePlayerCount; i++)
            {
                var player = blackboard.GetPlayerByBallDistanceOrder(i);
                if (CanPlayerReceivePass(player) && CanPlayerReceivePassForDropGoal(player)) return true;
            }
            return false;
        }
    }

    // --- classification ---

    private static PassLimits PassingOf(Player? player) => player?.PlayerLimits.Passing ?? s_defaultPassLimits;

    private static OffloadLimits OffloadingOf(Player? player) => player?.PlayerLimits.Offloading ?? s_defaultOffloadLimits;

    /// <summary>
    /// Measures against the way the carrier faces. With the default limits, 45 degrees is Forward,
    /// 100 is Right, -100 is Left, and 140 or more is null, out of reach.
    /// </summary>
    public static Direction? GetPlayerDirectionFromSignedAngle(Player? referencePlayer, float signedAngle)
    {
        var limits = PassingOf(referencePlayer);
        float a = MathF.Abs(signedAngle);
        if (a < limits.MaximumForwardAngle) return Direction.Forward;
        if (a < limits.MaximumAngle) return signedAngle > 0f ? Direction.Right : Direction.Left;
        return null;
    }

    public static PassLength? GetPassLengthFromDistance(Player? referencePlayer, float distance)
    {
        var limits = PassingOf(referencePlayer);
        // Short is tested first, so a distance that both ranges contain counts as short.
        if (limits.ShortRange.ContainsValue(distance)) return PassLength.Short;
        if (limits.LongRange.ContainsValue(distance)) return PassLength.Long;
        return null;
    }

    public Direction? GetPassLateralDirectionFromSignedAngle(float signedAngle, bool noLimit)
    {
        var range = PassingOf(_possessionPlayer).LateralAngleRange;
        // Lifting the limit raises only the upper bound, to 180 degrees; the minimum still
        // applies, so a target too far forward is refused either way.
        return LateralDirection(signedAngle, range.MinimumValue, noLimit ? 180f : range.MaximumValue);
    }

    public static Direction? GetOffloadDirectionFromSignedAngle(Player? referencePlayer, float signedAngle)
    {
        var range = OffloadingOf(referencePlayer).LateralAngleRange;
        return LateralDirection(signedAngle, range.MinimumValue, range.MaximumValue);
    }

    /// <summary>
    /// Both bounds are inclusive and apply to the size of the angle; its sign then picks the side,
    /// positive being right.
    /// </summary>
    private static Direction? LateralDirection(float signedAngle, float minimum, float maximum)
    {
        float a = MathF.Abs(signedAngle);
        if (a < minimum || a > maximum) return null;
        return signedAngle > 0f ? Direction.Right : Direction.Left;
    }

    /// <summary>1 inside the ideal range, falling linearly to 0 at the edges of the lateral range.</summary>
    private static float AngleFactor(float signedAngle, MinMaxRangeFloat lateral, MinMaxRangeFloat ideal)
    {
        float a = MathF.Abs(signedAngle);
        if (ideal.ContainsValue(a)) return 1f;
        // Each side has its own slope. With the default ranges, 96 degrees lies halfway from 92 to
        // 100 and gives 0.5, and 135 lies halfway from 140 to 130 and also gives 0.5.
        return a < ideal.MinimumValue
            ? Mathf.InverseLerp(lateral.MinimumValue, ideal.MinimumValue, a)
            : Mathf.InverseLerp(lateral.MaximumValue, ideal.MaximumValue, a);
    }

    // --- receivers ---

    private bool CanPlayerReceivePass(Player? player)
    {
        if (!player.IsAlive() || ReferenceEquals(player, _possessionPlayer)) return false;
        var ai = player.PlayerAI;
        if (!ai.IsAlive()) return false;
        // A player whose AI cannot interact still qualifies while his current event is the support
        // one.
        return ai.CanInteract || ai.GetCurrentEvent() == kSupportPlayerEventName;
    }

    /// <summary>A back in formation at the head of his line: the half-backs' line, or an openside line for the others.</summary>
    public static bool CanPlayerReceivePassForDropGoal(Player? player)
    {
        if (!player.IsAlive() || !player.PlayerPosition.IsBackPosition()) return false;
        var ai = player.PlayerAI;
        if (!ai.IsAlive() || !ai.InFormation) return false;
        var slot = ai.FormationSlot;
        if (slot?.Line == null || slot.SpacedSlotIndex != 0) return false;
        if (player.PlayerPosition is PlayerPosition.Position.ScrumHalf or PlayerPosition.Position.FlyHalf
            or PlayerPosition.Position.StandOff) return true;
        return slot.Line.LineType.IsClassificationValid(true);
    }

    // --- calculation ---

    protected override void ResetResults()
    {
        // Zero is the score that Offer and Best must beat, so a cleared cell is never picked.
        var results = Results;
        for (int d = 0; d < results.GetLength(0); d++)
            for (int l = 0; l < results.GetLength(1); l++) results[d, l] = new PassResult(null, 0f, 0f);
    }

    private static float SignedAngleAboutUp(Vector3 from, Vector3 to) => VectorExtensions.SignedAngle(from, to, Vec3.Up);

    /// <summary>
    /// Offer only raises a cell's score, so this relies on the table having been cleared
    /// beforehand; otherwise receivers from an earlier run would linger. The early returns add no
    /// options.
    /// </summary>
    protected override void Calculate()
    {
        var carrier = _possessionPlayer;
        if (!carrier.IsAlive() || !carrier.PlayerAI.IsAlive() || !carrier.PlayerAI.Enabled) return;
        var team = _team;
        if (!team.IsAlive()) return;

        // Pitch Y becomes world Z. Receiver angles are taken from this team heading, not from the
        // carrier's facing, so the default minimum of 92 degrees admits only team-mates behind
        // him.
        var heading = new Vector3(team.TeamHeading.X, 0f, team.TeamHeading.Y);
        var facing = Vector3.Transform(Vec3.Forward, carrier.Transform.LocalRotation);
        var p = carrier.Transform.LocalPosition;
        var blackboard = team.ActiveBlackboard;
        var passing = PassingOf(carrier);
        var offloading = OffloadingOf(carrier);
        var stats = carrier.PlayerStats;

        var match = team.Match;
        bool dropGoal = carrier.IsActionAvailable(Player.InputActions.DropGoal) && match.IsAlive() && match.State.IsBreakdownState();
        if (dropGoal)
        {
            // The fly-half, or failing him the stand-off, is tried before anyone else; if he does
            // not qualify, the loop below takes the first suitable back in ball-distance order.
            var kicker = team.GetActivePlayer(PlayerPosition.Position.FlyHalf, PlayerPosition.Side.Middle) ??
                team.GetActivePlayer(PlayerPosition.Position.StandOff, PlayerPosition.Side.Middle);
            if (kicker.IsAlive() && CanPlayerReceivePass(kicker) && CalculatePassForDropGoal(kicker, p, heading)) return;
        }
        if (blackboard == null) return;

        int count = blackboard.BallDistancePlayerCount;
        for (int i = 0; i < count; i++)
        {
            var candidate = blackboard.GetPlayerByBallDistanceOrder(i);
            if (!CanPlayerReceivePass(candidate)) continue;
            if (dropGoal && CalculatePassForDropGoal(candidate!, p, heading)) return;

            var q = candidate!.Transform.LocalPosition;
            float d = Vector3.Distance(p, q);
            float theta = SignedAngleAboutUp(heading, q - p);

            // Offloads skip the blocking and facing tests below, and the same team-mate can go on
            // to fill a pass cell as well.
            if (offloading.Range.ContainsValue(d) && GetOffloadDirectionFromSignedAngle(carrier, theta) is { } offloadDirection)
            {
                float fa = AngleFactor(theta, offloading.LateralAngleRange, offloading.IdealAngleRange);
                // The range ends are swapped so that nearer is better: with the default range of
                // 0.1 to 4, a distance of 2.05 gives 0.5.
                float fd = Mathf.InverseLerp(offloading.Range.MaximumValue, offloading.Range.MinimumValue, d);
                float score = fa * fd;
                Offer(offloadDirection, PassLength.Offload, candidate, score, score * offloading.GetQualityFactor(stats));
            }

            if (GetPassLateralDirectionFromSignedAngle(theta, noLimit: false) is not { } lateral) continue;
            if (IsBlocked(blackboard, i, p, heading, theta, passing.MaximumBlockedAngle)) continue;
            // Only the null case matters here: a receiver may be in front of or beside the
            // carrier's facing, but not beyond his maximum turn.
            if (GetPlayerDirectionFromSignedAngle(carrier, SignedAngleAboutUp(facing, q - p)) == null) continue;
            if (GetPassLengthFromDistance(carrier, d) is not { } length) continue;

            float passAngle = AngleFactor(theta, passing.LateralAngleRange, passing.IdealAngleRange);
            float passDistance = Mathf.InverseLerp(passing.LongRange.MaximumValue, passing.ShortRange.MinimumValue, d);
            float space = SpaceAround(candidate);
            // Half the score is angle times distance, half is free space, which counts from 1 and
            // is full at 5. An ideal angle, a distance factor of 0.5 and a space of 3 give (0.5 +
            // 0.5) * 0.5 = 0.5. Quality leaves space out.
            float passScore = (passAngle * passDistance + Mathf.Clamp01((space - 1f) * 0.25f)) * 0.5f;
            Offer(lateral, length, candidate, passScore, passAngle * passDistance * passing.GetQualityFactor(stats));
        }
    }

    /// <summary>A team-mate closer to the ball standing on nearly the same line would be in the way.</summary>
    private bool IsBlocked(TeamBlackboard blackboard, int candidateIndex, Vector3 p, Vector3 heading, float theta, float maximum)
    {
        // Relies on the blackboard's order: lower indices are closer to the ball. Team-mates who
        // could not receive a pass themselves still block.
        for (int j = 0; j < candidateIndex; j++)
        {
            var closer = blackboard.GetPlayerByBallDistanceOrder(j);
            if (!closer.IsAlive() || ReferenceEquals(closer, _possessionPlayer)) continue;
            float angle = SignedAngleAboutUp(heading, closer.Transform.LocalPosition - p);
            // DeltaAngle handles the wrap at 180 degrees, so 175 and -175 count as 10 apart, not
            // 350.
            if (MathF.Abs(Mathf.DeltaAngle(theta, angle)) <= maximum) return true;
        }
        return false;
    }

    /// <summary>Distance on the pitch to the nearest standing opponent; +infinity with none.</summary>
    private float SpaceAround(Player candidate)
    {
        float nearest = float.PositiveInfinity;
        if (!_opposingTeam.IsAlive()) return nearest;
        foreach (var opponent in _opposingTeam.ActivePlayerList)
        {
            // Downed opponents are ignored, while one without a live AI counts as standing.
            if (!opponent.IsAlive() || (opponent.PlayerAI.IsAlive() && opponent.PlayerAI.IsDowned)) continue;
            nearest = MathF.Min(nearest, Vector2.Distance(opponent.PitchPosition, candidate.PitchPosition));
        }
        return nearest;
    }

    private void Offer(Direction direction, PassLength length, Player player, float score, float quality)
    {
        // The ref is needed because the cells are structs: assigning to a copy would leave the
        // table unchanged. On equal scores the earlier offer stays, so the player closer to the
        // ball wins.
        ref var cell = ref Results[(int)direction, (int)length];
        if (score > cell.Score) cell = new PassResult(player, score, quality);
    }

    /// <summary>Settles the table on a pass to the drop-goal kicker's formation place; false leaves it untouched.</summary>
    private bool CalculatePassForDropGoal(Player player, Vector3 p, Vector3 heading)
    {
        if (!CanPlayerReceivePassForDropGoal(player)) return false;
        // Discards offers already made by candidates nearer the ball, leaving the kicker as the
        // sole option.
        ResetResults();
        var ai = player.PlayerAI!;
        float sign = _team.IsAlive() ? _team.TeamHeading.Y : 1f;
        // Aims at his formation place rather than where he is now. A heading Y of -1 mirrors both
        // axes, turning (2, -10) into (-2, 10).
        var target = new Vector3(ai.FormationPosition.X * sign, 0f, ai.FormationPosition.Y * sign);
        float d = Vector3.Distance(p, target);
        float theta = SignedAngleAboutUp(heading, target - p);
        // Returns true with the table empty when the place is too far forward, so the caller stops
        // and no ordinary pass is offered.
        if (GetPassLateralDirectionFromSignedAngle(theta, noLimit: true) is not { } lateral) return true;
        // A distance outside both ranges still yields a pass, filed as long.
        var length = GetPassLengthFromDistance(_possessionPlayer, d) ?? PassLength.Long;
        Results[(int)lateral, (int)length] = new PassResult(player, 1f, 1f);
        return true;
    }
}
