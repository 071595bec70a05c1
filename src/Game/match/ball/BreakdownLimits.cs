/*
 * Holds only starting values and no logic; `Lineout` reads the two jump time ranges each time a
 * side signals its throw length.
 */
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>A side's tuning of rucks, mauls, scrums and line-outs.</summary>
public class BreakdownLimits
{
    public float RuckPowerScale = 0.008f;
    public float RuckPowerSwingMaximum = 0.25f;
    public float RuckTimerMultiplier = 0.25f;
    public float RuckTimerMultiplierMininum = 0.2f;
    public float MaximumRuckDuration = 0.5f;
    public float PossessionInitialRuckWinThreshold = -0.04f;
    public float ConsecutiveRuckThresholdOffset = 0.005f;
    public MinMaxRangeInt RuckPlayersToAddRandomRange = new(1, 3);
    public MinMaxRangeFloat RuckWaitForAddRandomRange = new(0.3f, 0.4f);
    public float MaximumMaulSpeed = 2f;
    public float MaulPowerScale = 0.008f;
    public KeyedCurve MaulEffectivenessDecayCurve = new([0f, 10f], [1f, 0f]);
    public float MaulForceMultiplier = 1f;
    public MinMaxRangeInt MaulPlayersToAddRandomRange = new(1, 3);
    public MinMaxRangeFloat MaulWaitForAddRandomRange = new(0.3f, 0.4f);
    public float ScrumPushImpulse = 1f;
    public float ScrumPushFactor = 1f;
    public float ScrumAdvantagePushAmount = 0.25f;
    public float LineoutThrowSpeed = 7f;
    public float IdealLineoutThrowAccuracyMargin = 0.1f;
    public float LineoutThrowAccuracyFalloffMargin = 0.1f;
    /// <summary>
    /// Picked once for each of the two lengths not chosen, so a faking group shares one delay,
    /// except a lifter it shares with the real group.
    /// </summary>
    public MinMaxRangeFloat LineoutFakeJumpTimeRange = new(0.5f, 1.5f);
    /// <summary>
    /// One pick delays the whole chosen group. `Lineout.AdjustDelays` can lengthen it: delay 1 plus
    /// catch 0.5 against throw and flight of 2 adds 0.5 s.
    /// </summary>
    public MinMaxRangeFloat LineoutRealJumpTimeRange = new(1f, 3f);
    public float LineoutThrowAimLineSpeed = 1f;
}
