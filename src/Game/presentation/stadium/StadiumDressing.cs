using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>Dresses the stadium flags with both teams' countries and colours.</summary>
public class StadiumFlagMaterialSetter : Component
{
    public string? HomeCountryCode { get; private set; }
    public Color HomePrimaryColor { get; private set; }
    public Color HomeSecondaryColor { get; private set; }
    public string? AwayCountryCode { get; private set; }
    public Color AwayPrimaryColor { get; private set; }
    public Color AwaySecondaryColor { get; private set; }

    public void SwapMaterial(string homeCountryCode, Color homePrimaryColor, Color homeSecondaryColor, string awayCountryCode,
        Color awayPrimaryColor, Color awaySecondaryColor)
    {
        HomeCountryCode = homeCountryCode;
        HomePrimaryColor = homePrimaryColor;
        HomeSecondaryColor = homeSecondaryColor;
        AwayCountryCode = awayCountryCode;
        AwayPrimaryColor = awayPrimaryColor;
        AwaySecondaryColor = awaySecondaryColor;
    }
}
