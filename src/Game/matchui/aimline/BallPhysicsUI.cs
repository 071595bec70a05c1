/*
 * Fills four texts and turns one arrow every frame from the ball's rigidbody and the weather
 * controller. Awake has to read the texts before Update first overwrites them, because their
 * starting content is the only source of each format. Update then converts the values and passes
 * them through Show, which skips missing texts and keeps going after a bad format.
 */
using System.Globalization;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Physics;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// A read-out of the ball's speed and heading and of the wind, with an arrow for the wind as the camera sees it.
/// Each text's first content is its format, the value going in at its first placeholder.
/// </summary>
public class BallPhysicsUI : Component
{
    public Rigidbody? BallRigidbody;
    public StadiumWeatherController? WeatherController;
    public Text? BallSpeedText, BallDirectionText, WindSpeedText, WindDirectionText;
    public Image? RelativeWindDirectionArrow;

    private string _ballSpeedTextFormat = "";
    private string _ballDirectionTextFormat = "";
    private string _windSpeedTextFormat = "";
    private string _windDirectionTextFormat = "";
    private bool _reportedBadFormat;

    protected override void Awake()
    {
        _ballSpeedTextFormat = FormatOf(BallSpeedText);
        _ballDirectionTextFormat = FormatOf(BallDirectionText);
        _windSpeedTextFormat = FormatOf(WindSpeedText);
        _windDirectionTextFormat = FormatOf(WindDirectionText);
    }

    private static string FormatOf(Text? text) => text.IsAlive() ? text.Value : "";

    protected override void Update()
    {
        if (BallRigidbody.IsAlive())
        {
            var velocity = BallRigidbody.Velocity;
            Show(BallSpeedText, _ballSpeedTextFormat, UnitConversion.MetresPerSecondToMPH(velocity.Length()));
            var p = PitchExtensions.GetAbsolutePitchPosition(velocity);
            // Atan2 takes X against negated Y, so the heading runs from -180 to 180 degrees with 0
            // along negative pitch Y: (0, -1) gives 0 and (1, 0) gives 90.
            Show(BallDirectionText, _ballDirectionTextFormat, MathF.Atan2(p.X, -p.Y) * (180f / MathF.PI));
        }
        if (!WeatherController.IsAlive()) return;
        Show(WindSpeedText, _windSpeedTextFormat, UnitConversion.MetresPerSecondToMPH(WeatherController.CurrentWindSpeed));
        Show(WindDirectionText, _windDirectionTextFormat, WeatherController.CurrentWindAngle);
        var camera = Camera.Main;
        if (!camera.IsAlive() || !RelativeWindDirectionArrow.IsAlive()) return;
        var v = WeatherController.CurrentWindVelocity;
        // The wind has two components; its Y goes into world Z, so that it passes through the same
        // pitch conversion as the camera's forward vector and the two can be compared.
        var wind = PitchExtensions.GetAbsolutePitchPosition(new Vector3(v.X, 0f, v.Y));
        var forward = PitchExtensions.GetAbsolutePitchPosition(camera.Transform.Forward);
        float angle = VectorExtensions.SignedAngle(forward, wind);
        RelativeWindDirectionArrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }

    private void Show(Text? text, string format, float value)
    {
        if (!text.IsAlive()) return;
        try
        {
            text.Value = string.Format(CultureInfo.CurrentCulture, format, value);
        }
        catch (FormatException)
        {
            // One flag serves all four texts, so only the first failure is logged; without it a
            // bad format would log every frame.
            if (_reportedBadFormat) return;
            _reportedBadFormat = true;
            Log.Error($"BallPhysicsUI '{Name}': the format \"{format}\" of '{text.Name}' cannot be filled; its text is left as it is.");
        }
    }
}
