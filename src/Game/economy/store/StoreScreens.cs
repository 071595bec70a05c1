using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Places the economy's front-end screens (the currency bar, the store, the energy shop, the purchase popups and the
/// currency notice) on the front end's canvas and binds them to the navigator, the hub and each other.
/// </summary>
public static class StoreScreens
{
    public const string kReceivedLayout = "ui/frontend/currency-received";

    public static readonly Type[] s_types = [typeof(CurrencyReceivedPopup)];

    /// <summary>What was placed, for the hub, the scenes and the tests.</summary>
    public sealed class Placed
    {
        public CurrencyReceivedPopup? CurrencyReceived;
    }

    public static Placed Wire(MenuNavigation nav, Transform canvas, MenuAssetReferences? art)
    {
        var placed = new Placed();
        if (Place(kReceivedLayout, canvas) is { } received)
        {
            var popup = placed.CurrencyReceived = received.GetComponent<CurrencyReceivedPopup>();
            if (popup != null)
            {
                popup.EconomyAssetReferences = art;
                if (nav.GenericErrorPopup != null) nav.GenericErrorPopup.CurrencyReceivedPopup = popup;
            }
        }
        return placed;
    }

    internal static GameObject? Place(string layout, Transform parent)
    {
        var template = UITemplate.Load(layout);
        if (template == null) { Log.Error($"FrontEnd: the layout {layout} could not be read."); return null; }
        var copy = template.Instantiate(parent);
        copy.Name = template.RootName;
        return copy;
    }

    internal static void OnClick(GameObject root, string path, Action action)
    {
        var button = root.Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button == null) Log.Error($"FrontEnd: {root.Name} has no button {path}.");
        else button.OnClick.AddListener(action);
    }
}
