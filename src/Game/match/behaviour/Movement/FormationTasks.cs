using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// Keeping the player on his place in the team's formation.

[TreeType]
public class FollowFormation : PlayerMovementTask
{
    public float Range;
    public SharedFloat MaximumSlowRange = 4f;
    public bool IsRestart;
    public bool SetSkipPosition;

    // In open play a player steers to a smoothed place and, once on it, stands until it has moved a clear step away.
    // Chasing every shift of the place (the carrier's jinks and each pass swing it, a new slot moves it) had players
    // running small loops round it. Settled, he only walks onto it; the step he lets it move before he runs again
    // shrinks the longer he has been settled.
    public const float kPlaceSmoothingTime = 0.5f;
    public const float kSmoothingRange = 3f;
    public const float kLeadFromCarrierSpeed = 3f;
    public const float kSettleSpeed = 1.5f;
    public const float kMinimumSettleRange = 0.5f;
    public const float kUnsettleDistance = 1.5f;
    public const float kSettledUnsettleDistance = 0.4f;
    public const float kUnsettleShrinkTime = 3f;
    public const float kSettledUrgency = 0.1f;
    // The place ignores shifts of the formation's within this of it: a carrier jinking and looping on the spot swings
    // every place with him, and a player chasing that swing ran the same loop. A carrier running on lets it follow.
    public const float kPlaceDeadband = 1.5f;
    public const float kNearUrgencyFactor = 0.4f;
    public const float kMaximumPlaceSpeed = 10f;
    // A place that wanders (its jinking carrier, passes and new slots swing it back and forth at more than a player's
    // pace) is followed to where it is on average: chased, its swings ran him round loops. Wandering is told from
    // moving on by the share of the place's pace that goes one way over about a second; a place moving on is led by
    // that drift, so a line moving steadily is kept up with. A step faster than this is a new slot, not a speed.
    public const float kDriftTime = 1f;
    public const float kWanderSmoothingTime = 1.2f;
    public const float kSnapSpeed = 20f;
    public const float kFarRange = 8f;
    // In open play the offside flag flickers as a carrier jinks level with a team-mate; turned for the try line on
    // each flicker and back, he ran a loop. He retreats once the flag has held this long.
    public const float kRetreatDelay = 0.5f;
    // Taken up on the run (a chase, a track or a support run his tree broke off, often to take it up again a moment
    // later), he eases from that run onto his place: turned for the place at once, he looped back and forth.
    public const float kEaseInTime = 0.5f;
    public const float kEaseInSpeed = 2f;

    private Vector2 _place;
    private Vector2 _placeVelocity;
    private Vector2 _lastTarget;
    private Vector2 _drift;
    private float _pace;
    private bool _placeKnown;
    private bool _settled;
    private float _settledTime;
    private bool _retreating;
    private bool _far;
    private float _offsideFor;
    private Vector2 _run;
    private float _runFor;

    public bool Settled => _settled;

    public override void OnStart()
    {
        base.OnStart();
        _placeKnown = false;
        _settled = false;
        _retreating = false;
        _far = false;
        // Counted afresh: a count left from an earlier run would send him back the moment he is flagged again.
        _offsideFor = 0f;
        _placeVelocity = Vector2.Zero;
        _drift = Vector2.Zero;
        _pace = 0f;
        var motion = Player.Value.IsAlive() ? Player.Value.PlayerMotion : null;
        _run = motion.IsAlive() ? motion.CurrentPitchVelocity : Vector2.Zero;
        if (_run.LengthSquared() < kEaseInSpeed * kEaseInSpeed) _run = Vector2.Zero;
        _runFor = 0f;
    }

    public override TreeStatus OnUpdate()
    {
        var player = Player.Value;
        var controller = MovementController.Value;
        if (!player.IsAlive() || !controller.IsAlive() || !_playerAI.IsAlive() || !_team.IsAlive()) return TreeStatus.Running;
        Vector2 slot = _playerAI.FormationPosition;
        var match = _team.Match;
        bool flagged = match.IsAlive() && match.State.IsLivePlayState() && (player.Offside || !player.InPlay);
        _offsideFor = flagged ? _offsideFor + Time.DeltaTime : 0f;
        bool retreating = flagged && (match!.State != DerirIvav.Match.MatchState.OpenPlay || _offsideFor >= kRetreatDelay);
        if (retreating)
        {
            // Back behind his own try line until he is put onside or back into play.
            float tryLine = match!.Pitch?.TryLineOffset ?? 0f;
            slot.Y = -1f - tryLine;
        }
        // Sent back or let back in, he makes for the new place at once.
        if (retreating != _retreating) _placeKnown = false;
        _retreating = retreating;
        Vector2 heading = _team.TeamHeading;
        Vector2 target = slot * heading.Y;
        float maximumSlow = MaximumSlowRange.Value;
        if (IsRestart)
            controller.GoToTargetRoughWithFinalFacing(target, heading, Range, Urgency.Value, true, maximumSlow);
        else
        {
            var carrier = _team.PossessionPlayer;
            float along = carrier.IsAlive() && carrier.PlayerMotion.IsAlive()
                ? MathF.Abs(Vector2.Dot(carrier.PlayerMotion.CurrentPitchVelocity, heading)) : 0f;
            float deadband = kPlaceDeadband * (1f - Mathf.Clamp01((along - kLeadFromCarrierSpeed) / 2f));
            Vector2 place = FollowPlace(player, target, deadband, Time.DeltaTime);
            if (_settled)
            {
                // Walks onto it, facing up the pitch.
                controller.GoToTargetRoughWithContinuousFacing(place, heading, 0f, MathF.Min(Urgency.Value, kSettledUrgency), FacingUrgency.Value,
                    true, maximumSlow);
            }
            else
            {
                float slow = maximumSlow;
                if (carrier.IsAlive() && carrier.PlayerMotion.IsAlive())
                {
                    slow = Math.Clamp(maximumSlow - along, 0.5f, MathF.Max(maximumSlow, 0.5f));
                }
                // A place moving on is led by its drift, so support keeps up with a break; a wandering one is led
                // nowhere (led at every shift, the lead undid the smoothing).
                if (!_far) place += _drift * (SmoothingTime() * Steadiness());
                // Near his place he closes at a jog: at full pace every shift of it swung him round in a loop.
                float urgency = Urgency.Value;
                if (!_far) urgency *= Mathf.Lerp(kNearUrgencyFactor, 1f, Vector2.Distance(player.PitchPosition, place) / kSmoothingRange);
                _runFor += Time.DeltaTime;
                // Only in open play, where those runs come and go: sent back or to a breakdown, he goes at once.
                if (_run != Vector2.Zero && _runFor < kEaseInTime && !retreating && match.IsAlive() && match.State == DerirIvav.Match.MatchState.OpenPlay)
                    place = Vector2.Lerp(player.PitchPosition + _run, place, _runFor / kEaseInTime);
                controller.GoToTargetRoughWithContinuousFacing(place, heading, Range, urgency, FacingUrgency.Value, true, slow);
            }
        }
        if (SetSkipPosition && Vector2.Distance(player.PitchPosition, target) > Range) _team.SetPlayerSkipPosition(player, target);
        return TreeStatus.Running;
    }

    /// <summary>Moves the smoothed place towards the formation's and settles or unsettles the player on it.</summary>
    private Vector2 FollowPlace(Player player, Vector2 target, float deadband, float dt)
    {
        if (!_placeKnown)
        {
            _place = _lastTarget = target;
            _placeVelocity = _drift = Vector2.Zero;
            _pace = 0f;
            _placeKnown = true;
        }
        else if (dt > 0f)
        {
            var previous = _place;
            // A snap is no speed of the place's: counted as one, the lead threw the place metres off to the side.
            var step = (target - _lastTarget) / dt;
            _lastTarget = target;
            if (step.LengthSquared() > kSnapSpeed * kSnapSpeed) step = Vector2.Zero;
            float k = Math.Clamp(dt / kDriftTime, 0f, 1f);
            _drift = Vector2.Lerp(_drift, step, k);
            _pace += (step.Length() - _pace) * k;
            // Far from it he runs for the place itself: smoothing it there only left him trailing a moving line.
            _far = Vector2.DistanceSquared(player.PitchPosition, target) > kFarRange * kFarRange;
            if (_far) _place = previous = target;
            else
            {
                Vector2 offset = target - _place;
                float length = offset.Length();
                float smoothing = SmoothingTime();
                if (length > deadband) _place += offset * ((length - deadband) / length) * (dt / (smoothing + dt));
            }
            var velocity = (_place - previous) / dt;
            if (velocity.LengthSquared() > kMaximumPlaceSpeed * kMaximumPlaceSpeed) velocity *= kMaximumPlaceSpeed / velocity.Length();
            _placeVelocity = Vector2.Lerp(_placeVelocity, velocity, Math.Clamp(dt * 4f, 0f, 1f));
        }
        float distance = Vector2.Distance(player.PitchPosition, _place);
        if (_settled)
        {
            _settledTime += dt;
            _settled = distance <= Mathf.Lerp(kUnsettleDistance, kSettledUnsettleDistance, _settledTime / kUnsettleShrinkTime);
        }
        else if (distance < MathF.Max(Range, kMinimumSettleRange) && _placeVelocity.LengthSquared() < kSettleSpeed * kSettleSpeed)
        {
            _settled = true;
            _settledTime = 0f;
        }
        return _place;
    }

    /// <summary>How much of the place's pace over the last second went one way: 1 moving on (or still), 0 swinging about.</summary>
    private float Steadiness() => _pace < kSettleSpeed ? 1f : Mathf.Clamp01(_drift.Length() / _pace);

    private float SmoothingTime() => Mathf.Lerp(kWanderSmoothingTime, kPlaceSmoothingTime, Steadiness());
}

[TreeType]
public class FormationControlLoop : ActionTask
{
    public SharedMatch Match = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var match = Match.Value;
        var player = Player.Value;
        if (!match.IsAlive() || !player.IsAlive() || !player.PlayerAI.IsAlive()) return TreeStatus.Running;
        var state = match.State;
        if (state == DerirIvav.Match.MatchState.Stopped) return TreeStatus.Running;
        var ai = player.PlayerAI;
        var control = player.Team.IsAlive() && player.Team.TeamAI.IsAlive() ? player.Team.TeamAI.PlayerControl : null;
        bool controlled = control.IsAlive() && ReferenceEquals(control.ControlledPlayer, ai);
        if ((state == DerirIvav.Match.MatchState.Penalty && !ai.CanAct) || controlled) ai.InFormation = false;
        else ai.InFormation = !ai.IsDowned && !TaskExtensions.IsPlayerInBreakdown(player);
        return TreeStatus.Running;
    }
}

[TreeType]
public class InFormation : PlayerTreeCondition
{
    public SharedPlayer Player = new();

    protected override bool Holds() => LiveAI(Player) is { InFormation: true };
}

[TreeType]
public class ChangeInFormation : ActionTask
{
    public SharedBool OverrideFormation = new();
    public SharedPlayer Player = new();

    public override TreeStatus OnUpdate()
    {
        var ai = Player.Value.IsAlive() ? Player.Value.PlayerAI : null;
        if (ai.IsAlive()) ai.InFormation = !OverrideFormation.Value;
        return TreeStatus.Success;
    }
}
