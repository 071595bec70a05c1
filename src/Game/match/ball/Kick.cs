using Gainline.Engine;

namespace DerirIvav;

/// <summary>Kick helpers. Only the default launch angles are here so far; execution arrives with kicking.</summary>
public static class Kick
{
    public const float kKickAngleConstantZone = 20f;
    public const float kKickAngleMaxForce = 30f;

    public static float GetDefaultKickProjectileAngleFixed(KickEvent.KickType type) =>
        type == KickEvent.KickType.Box ? 60f : 45f;

    /// <summary>75 degrees up to the constant zone, falling to 45 (box) or 40 at the maximum force.</summary>
    public static float GetDefaultKickProjectileAngle(KickEvent.KickType type, float force) =>
        Mathf.Lerp(75f, type == KickEvent.KickType.Box ? 45f : 40f,
            (force - kKickAngleConstantZone) / (kKickAngleMaxForce - kKickAngleConstantZone));
}
