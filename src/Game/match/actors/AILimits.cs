/*
 * Maps a player's mental attribute backwards over a range of waiting times, so a higher value
 * lands nearer the range's minimum. The PlayerStats overloads only pass on CurrentMental, so the
 * byte overloads hold the whole calculation.
 */
namespace DerirIvav;

/// <summary>How long an AI player hesitates. A sharper mind (higher mental attribute) thinks faster.</summary>
public class AILimits
{
    public MinMaxRangeFloat ActionThinkDurationRange = new(0.32f, 0.42f);
    public MinMaxRangeFloat MovementThinkDurationRange = new(0.08f, 0.12f);
    /// <summary>
    /// Both ends are equal, so with these defaults the delay is 0.8 whatever the mental attribute.
    /// </summary>
    public MinMaxRangeFloat PassDelayRange = new(0.8f, 0.8f);

    public float GetActionThinkDuration(PlayerStats playerStats) => GetActionThinkDuration(playerStats.CurrentMental);

    public float GetMovementThinkDuration(PlayerStats playerStats) => GetMovementThinkDuration(playerStats.CurrentMental);

    public float GetPassDelay(PlayerStats playerStats) => GetPassDelay(playerStats.CurrentMental);

    public float GetActionThinkDuration(byte mental) => mental.ReverseLerp(ActionThinkDurationRange);

    public float GetMovementThinkDuration(byte mental) => mental.ReverseLerp(MovementThinkDurationRange);

    public float GetPassDelay(byte mental) => mental.ReverseLerp(PassDelayRange);
}
