using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A debug scene over the framework's economy: every balance with its regeneration countdown, XP and level, and a
/// button per exchange and for the preferred flash sale. Mouse, Tab and Enter, or the pad.
/// </summary>
public static class EconomyDebug
{
    public const string SceneName = "economy-debug";
    public const string SaleGroup = "StoreFlashSale";
    const int kRow = 36;

    static readonly Color s_panel = new(0.106f, 0.141f, 0.188f, 0.92f);

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    /// <summary>Builds the scene in the active scene and returns its panel component.</summary>
    public static EconomyDebugPanel Build()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.08f, 0.2f, 0.12f);

        var canvas = UIBuild.Canvas("Economy", 0, new System.Numerics.Vector2(1280, 720), 0.5f);
        var events = UIBuild.EventSystem();
        var root = canvas.Transform;
        var title = UIBuild.Label(root, "Title", "Economy", 36, new(600, 50));
        title.RectTransform.PlaceAt(new(0.5f, 1), new(0, -40), new(600, 50));

        var panel = canvas.GameObject.AddComponent<EconomyDebugPanel>();
        var balances = UIBuild.Image(root, "Balances", s_panel, new(600, 560));
        balances.RectTransform.PlaceAt(new(0, 0.5f), new(24 + 300, -40), new(600, 560));
        var currencies = CurrencyCollection.Currencies.OfType<Currency>().ToList();
        for (int i = 0; i < currencies.Count; i++)
        {
            var c = currencies[i];
            float y = -16 - kRow / 2 - i * (kRow + 8);
            var name = UIBuild.Label(balances.Transform, $"Name{i}", c.ID ?? "?", 18, new(260, kRow), TextAnchor.MiddleLeft);
            name.ResizeTextForBestFit = true;
            name.ResizeTextMinSize = 14;
            name.ResizeTextMaxSize = 18;
            name.RectTransform.PlaceAt(new(0, 1), new(16 + 130, y), new(260, kRow));
            var amount = UIBuild.Label(balances.Transform, $"Balance{i}", "", 24, new(140, kRow), TextAnchor.MiddleRight);
            amount.RectTransform.PlaceAt(new(0, 1), new(284 + 70, y), new(140, kRow));
            amount.FontStyle = FontStyle.Bold;
            var countdown = UIBuild.Label(balances.Transform, $"Countdown{i}", "", 18, new(150, kRow), TextAnchor.MiddleRight);
            countdown.RectTransform.PlaceAt(new(0, 1), new(432 + 75, y), new(150, kRow));
            panel.Rows.Add((c, amount, countdown));
        }
        if (currencies.Count == 0)
        {
            var none = UIBuild.Label(balances.Transform, "Empty", "No currencies: the economy catalogue is empty or the framework is down", 18, new(560, 60));
            none.RectTransform.PlaceAt(new(0.5f, 0.5f), new(0, 0), new(560, 60));
        }

        var actions = UIBuild.Image(root, "Actions", s_panel, new(600, 560));
        actions.RectTransform.PlaceAt(new(1, 0.5f), new(-24 - 300, -40), new(600, 560));
        var stack = actions.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new RectOffset(16, 16, 16, 16);
        stack.Spacing = 8;
        stack.ChildForceExpandHeight = false;
        stack.ChildControlHeight = false;
        panel.Level = UIBuild.Label(actions.Transform, "Level", "", 24, new(0, 40), TextAnchor.MiddleLeft);
        foreach (var exchange in currencies.SelectMany(c => c.CurrencyExchanges).OfType<CurrencyExchange>())
        {
            var x = exchange;
            var label = $"{x.ID}: {x.TakenCurrency} for {x.GivenCurrency}";
            panel.Buttons.Add(UIBuild.Button(actions.Transform, $"Exchange{x.ID}", label, new(0, 48),
                () => panel.Status!.Value = x.Buy() ? $"{x.ID}: exchanged" : $"{x.ID}: not affordable", 18));
        }
        var sale = UIBuild.Button(actions.Transform, "Sale", "", new(0, 48), panel.BuySale, 18);
        panel.Sale = sale;
        panel.Buttons.Add(sale);
        panel.Status = UIBuild.Label(actions.Transform, "Status", "", 18, new(0, 40), TextAnchor.MiddleLeft);
        if (panel.Buttons.Count > 0) events.FirstSelectedGameObject = panel.Buttons[0].GameObject;
        panel.Refresh();
        return panel;
    }
}

/// <summary>Keeps the economy scene's figures current and moves the focus with Tab.</summary>
public sealed class EconomyDebugPanel : Component
{
    public readonly List<(Currency Currency, Text Balance, Text Countdown)> Rows = new();
    public readonly List<Button> Buttons = new();
    public Text? Level;
    public Text? Status;
    public Button? Sale;
    float _nextRefresh;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab) && Buttons.Count > 0 && EventSystem.Current is { } events)
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            int at = Buttons.FindIndex(b => b.GameObject == events.CurrentSelectedGameObject);
            int next = at < 0 ? 0 : (at + (back ? Buttons.Count - 1 : 1)) % Buttons.Count;
            events.SetSelectedGameObject(Buttons[next].GameObject);
        }
        if (Time.UnscaledElapsed < _nextRefresh) return;
        _nextRefresh = Time.UnscaledElapsed + 0.25f;
        Refresh();
    }

    public void Refresh()
    {
        var culture = CultureInfo.CurrentCulture;
        foreach (var (c, balance, countdown) in Rows)
        {
            balance.Value = c.DisplayBalance.ToString("#,0", culture);
            countdown.Value = !c.Regenerates ? "" : c.WillRegenerate ? $"+{c.RegenerationAmount} in {c.NextRegenerateTime:m\\:ss}" : "full";
        }
        if (Level != null) Level.Value = $"XP {XPManager.CurrentXP:#,0}   Level {XPManager.CurrentLevel}";
        if (Sale != null)
        {
            var sale = FlashSaleInfoCollection.TryGetPreferredFlashSale(EconomyDebug.SaleGroup, false);
            Sale.GetComponentInChildren<Text>()!.Value = sale == null ? "No flash sale on offer" : $"Sale {sale.ID}: {sale.OfferItem?.ID} for {sale.OfferPrice}";
            Sale.Interactable = sale != null;
        }
    }

    public void BuySale()
    {
        var sale = FlashSaleInfoCollection.TryGetPreferredFlashSale(EconomyDebug.SaleGroup, false);
        if (Status != null)
            Status.Value = sale == null ? "No flash sale on offer"
                : sale.Buy(InventoryCollection.Root, false, false, false) ? $"Bought {sale.OfferItem?.ID}" : $"{sale.ID}: not bought";
        Refresh();
    }
}
