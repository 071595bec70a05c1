/*
 * Converts lengths and speeds between metric and imperial or road units, with metres and metres
 * per second as the common base.
 */
namespace DerirIvav;

public static class UnitConversion
{
    /// <summary>
    /// Each pair multiplies and divides by one constant, so a round trip returns its input but for
    /// float rounding: 10 m/s gives 36 km/h and back.
    /// </summary>
    private const float kFeetPerMetre = 3.28084f;
    private const float kYardsPerMetre = 1.09361f;
    private const float kKphPerMetrePerSecond = 3.6f;
    private const float kMphPerMetrePerSecond = 2.23694f;

    public static float MetresToFeet(float metres) => metres * kFeetPerMetre;
    public static float FeetToMetres(float feet) => feet / kFeetPerMetre;
    public static float MetresToYards(float metres) => metres * kYardsPerMetre;
    public static float YardsToMetres(float yards) => yards / kYardsPerMetre;
    public static float MetresPerSecondToKPH(float speed) => speed * kKphPerMetrePerSecond;
    public static float KPHToMetresPerSecond(float speed) => speed / kKphPerMetrePerSecond;
    public static float MetresPerSecondToMPH(float speed) => speed * kMphPerMetrePerSecond;
    public static float MPHToMetresPerSecond(float speed) => speed / kMphPerMetrePerSecond;
}
