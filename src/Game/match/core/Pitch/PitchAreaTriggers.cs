using Gainline.Engine;
using Gainline.Engine.Physics;

namespace DerirIvav;

/// <summary>
/// Tracks which marked areas of the pitch its object (the ball or a player) is in, from the tagged trigger
/// volumes of the stadium. Goal-score volumes are reported only by the ball's swept test.
/// </summary>
public class PitchAreaTriggers : Component, ITriggerHandler
{
    public readonly struct TagLocationPair(string tag, PitchLocation location)
    {
        public string Tag { get; } = tag;
        public PitchLocation Location { get; } = location;
    }

    public static readonly TagLocationPair[] kTagLocationPairs =
    [
        new("InGoal", PitchLocation.InGoal),
        new("TwentyTwo", PitchLocation.TwentyTwo),
        new("Touch", PitchLocation.Touch),
        new("InGoalTouch", PitchLocation.InGoalTouch),
        new("GoalScore", PitchLocation.GoalScore),
        new("Dead", PitchLocation.Dead),
        new("Pitch", PitchLocation.Pitch),
    ];

    private const int kFlagCount = 7;

    // Volumes of one tag may overlap, so each flag counts the volumes holding it and clears on the last exit.
    private readonly int[] _volumeCounts = new int[kFlagCount];
    private PitchLocation _currentLocation;
    private BallGoalScoreCollisionDetection? _linkedDetection;

    public PitchLocationEvent OnEnterLocation { get; } = new();
    public PitchLocationEvent OnExitLocation { get; } = new();

    public PitchLocation CurrentLocation
    {
        get => _currentLocation;
        set
        {
            _currentLocation = value;
            for (int i = 0; i < kFlagCount; i++) _volumeCounts[i] = ((int)value & (1 << i)) != 0 ? 1 : 0;
        }
    }

    protected override void Start()
    {
        if (!CompareTag("Ball")) return;
        var detection = StadiumPhysicsRoot.Instance?.Director?.Match?.Ball?.BallGoalScoreCollisionDetection;
        // A match played without a director (headless) still scores its goals: the ball carries its own sweep.
        if (!detection.IsAlive()) detection = GetComponent<BallGoalScoreCollisionDetection>();
        if (!detection.IsAlive()) return;
        _linkedDetection = detection;
        detection!.OnEnterLocation.AddListenerIfNotPresent(OnEnterGoalScore);
        detection.OnExitLocation.AddListenerIfNotPresent(OnExitGoalScore);
    }

    protected override void OnDestroy()
    {
        if (_linkedDetection == null) return;
        _linkedDetection.OnEnterLocation.RemoveListener(OnEnterGoalScore);
        _linkedDetection.OnExitLocation.RemoveListener(OnExitGoalScore);
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (TryGetLocation(other, out var location)) EnterLocation(location, false);
    }

    void ITriggerHandler.OnTriggerExit(Collider other)
    {
        if (TryGetLocation(other, out var location)) ExitLocation(location, false);
    }

    public void EnterLocation(PitchLocation location, bool processGoalScore)
    {
        if (location == PitchLocation.GoalScore && !processGoalScore) return;
        int bit = BitIndex(location);
        if (bit < 0) return;
        if (_volumeCounts[bit]++ > 0) return;
        _currentLocation |= location;
        OnEnterLocation.Invoke(location);
    }

    public void ExitLocation(PitchLocation location, bool processGoalScore)
    {
        if (location == PitchLocation.GoalScore && !processGoalScore) return;
        int bit = BitIndex(location);
        if (bit < 0 || _volumeCounts[bit] == 0) return;
        if (--_volumeCounts[bit] > 0) return;
        _currentLocation &= ~location;
        OnExitLocation.Invoke(location);
    }

    public void OnEnterGoalScore(PitchLocation location) => EnterLocation(PitchLocation.GoalScore, true);

    public void OnExitGoalScore(PitchLocation location) => ExitLocation(PitchLocation.GoalScore, true);

    private static bool TryGetLocation(Collider other, out PitchLocation location)
    {
        foreach (var pair in kTagLocationPairs)
        {
            if (other.CompareTag(pair.Tag))
            {
                location = pair.Location;
                return true;
            }
        }
        location = PitchLocation.PlayingArea;
        return false;
    }

    // Only single area flags are tracked; PlayingArea and combined values have no volume of their own.
    private static int BitIndex(PitchLocation location)
    {
        int value = (int)location;
        if (value <= 0 || (value & (value - 1)) != 0) return -1;
        int bit = System.Numerics.BitOperations.TrailingZeroCount(value);
        return bit < kFlagCount ? bit : -1;
    }
}
