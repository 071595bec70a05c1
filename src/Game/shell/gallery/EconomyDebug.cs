/*
 * Builds a debug screen of balances, store actions and the root inventory, and keeps it current
 * while it runs. Build sets up the economy framework, lays out three columns and hands the labels,
 * together with the live objects they describe, to an EconomyDebugPanel on the canvas. The panel's
 * Refresh rereads those objects and rewrites the labels, four times a second from Update and at
 * once after an action. Buttons run their economy call on click and pass a line of text to Report.
 * Store purchases are answered later through the InAppPurchase events, which the panel listens to
 * between Awake and OnDestroy.
 */
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A debug scene over the framework's economy: every balance with its regeneration countdown, XP and level, a button
/// per exchange, for the preferred flash sale, per reward (Award) and per store entry with its price (Buy), and the root inventory by item group (its items with their delivery
/// countdown and rush price, its slots with Equip, Unequip, Burn and Rush, a Buy per definition). Mouse, Tab and Enter, or the pad.
/// </summary>
public static class EconomyDebug
{
    public const string SceneName = "economy-debug";
    /// <summary>
    /// Refresh, which labels the sale button, and BuySale, which buys, both look up this group, so
    /// the offer shown and the offer bought come from the same place.
    /// </summary>
    public const string SaleGroup = "StoreFlashSale";
    /// <summary>Names a store entry whose Buy the scene presses once built, so a screenshot shows the store's question.</summary>
    public const string kBuyVariable = "GAINLINE_ECONOMY_BUY";
    /// <summary>
    /// Height of a balance row in canvas units. Rows repeat every kRow + 8 = 44 units, so twelve
    /// fit in the 560-unit panel: the twelfth ends 536 units down.
    /// </summary>
    const int kRow = 36;

    static readonly Color s_panel = new(0.106f, 0.141f, 0.188f, 0.92f);

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    /// <summary>Builds the scene in the active scene and returns its panel component.</summary>
    // Long button texts shrink to fit rather than overflow.
    static Button Fit(Button b)
    {
        var label = b.GetComponentInChildren<Text>()!;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 12;
        // The ceiling is the font size the label already has, so best fit only shrinks text, and
        // not below 12. Set the font size before calling Fit.
        label.ResizeTextMaxSize = label.FontSize;
        return b;
    }

    /// <summary>The root inventory by item group: a Buy per definition, each slot with its four actions, and the items held.</summary>
    static void BuildInventory(Transform root, EconomyDebugPanel panel)
    {
        var view = UIBuild.ScrollView(root, "Inventory", new(470, 560), spacing: 6);
        // Positions are centres, so an offset is the margin plus half the size: 24 + 235 puts the
        // right edge 24 units from the screen's. At the 1280-unit reference width the three
        // columns span 24 to 424, 440 to 770 and 786 to 1256.
        view.GetComponent<RectTransform>()!.PlaceAt(new(1, 0.5f), new(-24 - 235, -40), new(470, 560));
        view.GetComponent<Image>()!.Color = s_panel;
        var content = view.Content!.Transform;
        view.Content.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(8, 8, 8, 8);
        // Without a root inventory the column holds just this message. Slots and Held stay empty,
        // so Refresh has nothing to do for them.
        if (InventoryCollection.Root is not { } inventory)
        {
            UIBuild.Label(content, "NoInventory", "No root inventory: the framework is down", 16, new(0, 40));
            return;
        }
        foreach (var group in VirtualItemInfoCollection.VirtualItemGroups.OfType<VirtualItemInfoCollection.VirtualItemInfoGroup>())
        {
            var heading = UIBuild.Label(content, $"Group{group.GroupID}", group.GroupID, 20, new(0, 30), TextAnchor.MiddleLeft);
            heading.FontStyle = FontStyle.Bold;
            panel.Headings.Add(heading);
            foreach (var info in group.OfType<VirtualItemInfo>())
            {
                var item = info;
                // The purchase runs while Report's argument is being worked out, so the refresh
                // inside Report already shows the new balance and items.
                panel.Buttons.Add(Fit(UIBuild.Button(content, $"Buy{item.ID}", $"Buy {item.ID}: {item.PurchaseCurrency}", new(0, 40),
                    () => panel.Report(item.Buy(inventory, false, false) ? $"Bought {item.ID}" : $"{item.ID}: not bought"), 16)));
            }
            foreach (var slot in inventory[group.GroupID].Slots.OfType<InventorySlot>())
            {
                var row = UIBuild.Rect(content, $"Slot{slot.ID}", new(0, 40));
                var label = UIBuild.Label(row.Transform, "Label", "", 15, new(150, 40), TextAnchor.MiddleLeft);
                label.RectTransform.PlaceAt(new(0, 0.5f), new(8 + 75, 0), new(150, 40));
                label.ResizeTextForBestFit = true;
                label.ResizeTextMinSize = 12;
                label.ResizeTextMaxSize = 15;
                // The label starts blank; Refresh writes it from the slot, so an item equipped or
                // burnt elsewhere shows up as well.
                panel.Slots.Add((slot, label));
                var s = slot;
                // Each action returns the status line for its outcome and runs only on click. Rush
                // reports "nothing to rush" both for an empty slot and for a rush purchase that
                // returns false.
                var actions = new (string Name, Func<string> Act)[]
                {
                    ("Equip", () => panel.EquipFree(inventory, s)),
                    ("Unequip", () => s.UnequipItem() ? $"{s.ID}: unequipped" : $"{s.ID}: empty"),
                    ("Burn", () => s.BurnItem() ? $"{s.ID}: burnt" : $"{s.ID}: empty"),
                    ("Rush", () => s.CurrentItem is { } current && current.RushBuy() ? $"{s.ID}: rushed" : $"{s.ID}: nothing to rush"),
                };
                for (int a = 0; a < actions.Length; a++)
                {
                    // A for loop shares one variable between its passes, so a lambda reading
                    // actions[a] on click would find a = 4 and index past the end. This local
                    // gives each button its own action.
                    var act = actions[a].Act;
                    var b = Fit(UIBuild.Button(row.Transform, actions[a].Name, actions[a].Name, new(66, 36), () => panel.Report(act()), 14));
                    // The buttons start at 166, after the label that ends at 158, and repeat every
                    // 70 units: centres at 199, 269, 339 and 409, with 4 units between neighbours.
                    b.GetComponent<RectTransform>()!.PlaceAt(new(0, 0.5f), new(166 + 33 + a * 70, 0), new(66, 36));
                    panel.Buttons.Add(b);
                }
            }
            var held = UIBuild.Label(content, $"Items{group.GroupID}", "", 14, new(0, 20), TextAnchor.UpperLeft);
            held.HorizontalOverflow = HorizontalWrapMode.Wrap;
            held.VerticalOverflow = VerticalWrapMode.Overflow;
            // Keeps the group rather than its items, because Refresh lists the items anew each
            // time and resizes this label to fit them.
            panel.Held.Add((inventory[group.GroupID], held));
        }
    }

    /// <summary>
    /// The panel is added before the buttons because their click handlers capture it. Labels for
    /// changing figures are created blank and filled by the Refresh near the end, so whatever
    /// Refresh should update must be in the panel's lists or fields by then.
    /// </summary>
    public static EconomyDebugPanel Build()
    {
        // Usually the facades' first use does this; a scene built after a tear-down (tests) must ask itself.
        Nimbara.PluginInterface.EnsureSetup();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.08f, 0.2f, 0.12f);

        var canvas = UIBuild.Canvas("Economy", 0, new System.Numerics.Vector2(1280, 720), 0.5f);
        var events = UIBuild.EventSystem();
        var root = canvas.Transform;
        var title = UIBuild.Label(root, "Title", "Economy", 36, new(600, 50));
        title.RectTransform.PlaceAt(new(0.5f, 1), new(0, -40), new(600, 50));

        var panel = canvas.GameObject.AddComponent<EconomyDebugPanel>();
        var balances = UIBuild.Image(root, "Balances", s_panel, new(400, 560));
        balances.RectTransform.PlaceAt(new(0, 0.5f), new(24 + 200, -40), new(400, 560));
        // Copied to a list because the rows need an index and the store and exchange buttons below
        // go through the currencies again.
        var currencies = CurrencyCollection.Currencies.OfType<Currency>().ToList();
        for (int i = 0; i < currencies.Count; i++)
        {
            var c = currencies[i];
            // Centre of row i below the panel's top edge: 16 of margin, half a row, then 44 per
            // earlier row. Row 0 is at -34, row 1 at -78.
            float y = -16 - kRow / 2 - i * (kRow + 8);
            var name = UIBuild.Label(balances.Transform, $"Name{i}", c.ID ?? "?", 18, new(170, kRow), TextAnchor.MiddleLeft);
            name.ResizeTextForBestFit = true;
            name.ResizeTextMinSize = 14;
            name.ResizeTextMaxSize = 18;
            name.RectTransform.PlaceAt(new(0, 1), new(16 + 85, y), new(170, kRow));
            var amount = UIBuild.Label(balances.Transform, $"Balance{i}", "", 24, new(100, kRow), TextAnchor.MiddleRight);
            amount.RectTransform.PlaceAt(new(0, 1), new(190 + 50, y), new(100, kRow));
            amount.FontStyle = FontStyle.Bold;
            var countdown = UIBuild.Label(balances.Transform, $"Countdown{i}", "", 16, new(94, kRow), TextAnchor.MiddleRight);
            countdown.RectTransform.PlaceAt(new(0, 1), new(290 + 47, y), new(94, kRow));
            panel.Rows.Add((c, amount, countdown));
        }
        if (currencies.Count == 0)
        {
            var none = UIBuild.Label(balances.Transform, "Empty", "No currencies: the economy catalogue is empty or the framework is down", 18, new(360, 80));
            none.RectTransform.PlaceAt(new(0.5f, 0.5f), new(0, 0), new(360, 80));
        }

        var actions = UIBuild.Image(root, "Actions", s_panel, new(330, 560));
        actions.RectTransform.PlaceAt(new(0, 0.5f), new(440 + 165, -40), new(330, 560));
        panel.Level = UIBuild.Label(actions.Transform, "Level", "", 24, new(298, 40), TextAnchor.MiddleLeft);
        panel.Level.RectTransform.PlaceAt(new(0.5f, 1), new(0, -16 - 20), new(298, 40));
        // Only Report and BuySale write this line, so the last outcome stays readable while
        // Refresh updates the rest.
        panel.Status = UIBuild.Label(actions.Transform, "Status", "", 16, new(298, 60), TextAnchor.UpperLeft);
        panel.Status.RectTransform.PlaceAt(new(0.5f, 0), new(0, 16 + 30), new(298, 60));
        panel.Status.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var list = UIBuild.ScrollView(actions.Transform, "ActionList", new(330, 412), spacing: 8);
        // The list covers 64 to 476 units below the panel's top. That leaves 84 at the bottom, 8
        // more than the 76 reached by the status line.
        list.GetComponent<RectTransform>()!.PlaceAt(new(0.5f, 1), new(0, -64 - 206), new(330, 412));
        // Transparent, so the Actions panel behind it supplies the background and the tint isn't
        // applied twice.
        list.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
        list.Content!.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(16, 16, 0, 8);
        var stack = list.Content.Transform;
        // The store first: what it sells is in view without scrolling.
        IEnumerable<InAppPurchase> store = [.. currencies.SelectMany(c => c.InAppPurchases).OfType<InAppPurchase>(),
            .. VirtualItemInfoCollection.VirtualItemGroups.OfType<VirtualItemInfoCollection.VirtualItemInfoGroup>()
                .SelectMany(g => g.OfType<VirtualItemInfo>()).SelectMany(i => i.InAppPurchases).OfType<InAppPurchase>()];
        // The order in which buttons join panel.Buttons is also the Tab order: store entries,
        // exchanges, the sale, rewards, then the inventory.
        foreach (var iap in store)
        {
            var entry = iap;
            // A true result from Buy means only that the request went out. The outcome arrives
            // through OnBuySuccess or OnBuyFailure, and Bought or NotBought then replaces this
            // status text.
            var button = Fit(UIBuild.Button(stack, $"Store{entry.ID}", "", new(0, 48),
                () => panel.Report(entry.Buy() ? $"{entry.ID}: asking the store" : $"{entry.ID}: the store cannot be reached"), 16));
            panel.Buttons.Add(button);
            panel.Store.Add((entry, button.GetComponentInChildren<Text>()!));
        }
        foreach (var exchange in currencies.SelectMany(c => c.CurrencyExchanges).OfType<CurrencyExchange>())
        {
            var x = exchange;
            var label = $"{x.ID}: {x.TakenCurrency} for {x.GivenCurrency}";
            panel.Buttons.Add(Fit(UIBuild.Button(stack, $"Exchange{x.ID}", label, new(0, 48),
                () => panel.Report(x.Buy() ? $"{x.ID}: exchanged" : $"{x.ID}: not affordable"), 16)));
        }
        // Text and interactable state both come from Refresh, since an offer can appear or end
        // while the scene is open.
        var sale = Fit(UIBuild.Button(stack, "Sale", "", new(0, 48), panel.BuySale, 16));
        panel.Sale = sale;
        panel.Buttons.Add(sale);
        foreach (var reward in RewardCollection.Rewards.OfType<Reward>())
        {
            var r = reward;
            // A currency reward shows its amount and an item reward its item's ID. Another kind
            // gives null, which prints as nothing after the colon.
            var grants = r is CurrencyReward c ? c.RewardCurrency.ToString() : (r as VirtualItemReward)?.RewardItem?.ID;
            panel.Buttons.Add(Fit(UIBuild.Button(stack, $"Award{r.ID}", $"Award {r.ID}: {grants}", new(0, 48),
                () => panel.Report(r.Award() ? $"{r.ID}: awarded" : $"{r.ID}: not awarded"), 16)));
        }
        BuildInventory(root, panel);
        // Keyboard and pad need a starting focus. It is the first store entry or, without one, the
        // first exchange, and otherwise the sale button.
        if (panel.Buttons.Count > 0) events.FirstSelectedGameObject = panel.Buttons[0].GameObject;
        panel.Refresh();
        // Runs last, when the panel is complete. An unset or empty variable does nothing; for an
        // unknown ID Find returns a default tuple whose Entry is null, so the call is skipped.
        if (Environment.GetEnvironmentVariable(kBuyVariable) is { Length: > 0 } buy)
            panel.Store.Find(s => s.Entry.ID == buy).Entry?.Buy();
        return panel;
    }
}

/// <summary>Keeps the economy scene's figures current and moves the focus with Tab.</summary>
public sealed class EconomyDebugPanel : Component
{
    public readonly List<(Currency Currency, Text Balance, Text Countdown)> Rows = new();
    /// <summary>
    /// Tab walks this list in order, so a button left out of it can't be reached with Tab.
    /// </summary>
    public readonly List<Button> Buttons = new();
    public readonly List<Text> Headings = new();
    public readonly List<(InventorySlot Slot, Text Label)> Slots = new();
    public readonly List<(Inventory.InventoryGroup Group, Text Label)> Held = new();
    public readonly List<(InAppPurchase Entry, Text Label)> Store = new();
    public Text? Level;
    public Text? Status;
    public Button? Sale;
    /// <summary>
    /// Moment, on the unscaled clock, from which Update may refresh again. It starts at zero, so
    /// the first Update refreshes.
    /// </summary>
    float _nextRefresh;

    /// <summary>
    /// The events are reached through the type and outlive this panel. Each handler added here
    /// needs its removal in OnDestroy, or a purchase after the scene is gone would still call this
    /// panel and keep it in memory.
    /// </summary>
    protected override void Awake()
    {
        InAppPurchase.Events.OnBuySuccess += Bought;
        InAppPurchase.Events.OnBuyFailure += NotBought;
    }

    protected override void OnDestroy()
    {
        InAppPurchase.Events.OnBuySuccess -= Bought;
        InAppPurchase.Events.OnBuyFailure -= NotBought;
    }

    void Bought(InAppPurchase? iap) => Report($"{iap?.ID}: bought");

    /// <summary>
    /// Codes 1 to 3 are put into words and others are shown as numbers: 1 gives "cancelled", 7
    /// gives "error 7". A null purchase leaves the name blank.
    /// </summary>
    void NotBought(InAppPurchase? iap, int errorCode) =>
        Report($"{iap?.ID}: not bought ({errorCode switch { 1 => "cancelled", 2 => "the store failed", 3 => "no such product", _ => $"error {errorCode}" }})");

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab) && Buttons.Count > 0 && EventSystem.Current is { } events)
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            // Gives -1 when nothing is focused or the focused object isn't in the list; Tab then
            // goes to the first button, with or without Shift.
            int at = Buttons.FindIndex(b => b.GameObject == events.CurrentSelectedGameObject);
            // Adding Count - 1 steps back by one without going negative. With 5 buttons, back from
            // 0 is (0 + 4) % 5 = 4 and forward from 4 is 5 % 5 = 0.
            int next = at < 0 ? 0 : (at + (back ? Buttons.Count - 1 : 1)) % Buttons.Count;
            events.SetSelectedGameObject(Buttons[next].GameObject);
        }
        // Stays below the Tab handling, because this return skips the rest of most frames and
        // would swallow key presses.
        if (Time.UnscaledElapsed < _nextRefresh) return;
        _nextRefresh = Time.UnscaledElapsed + 0.25f;
        Refresh();
    }

    public void Refresh()
    {
        var culture = CultureInfo.CurrentCulture;
        foreach (var (c, balance, countdown) in Rows)
        {
            // Groups digits by the current culture and still prints a zero: 1234567 becomes
            // 1,234,567 in US English, and 0 stays 0.
            balance.Value = c.DisplayBalance.ToString("#,0", culture);
            // Blank for a currency that doesn't regenerate, a countdown while an amount is due,
            // "full" otherwise. With 65 seconds left and an amount of 1 it reads "+1 in 1:05".
            countdown.Value = !c.Regenerates ? "" : c.WillRegenerate ? $"+{c.RegenerationAmount} in {c.NextRegenerateTime:m\\:ss}" : "full";
        }
        if (Level != null) Level.Value = $"XP {XPManager.CurrentXP:#,0}   Level {XPManager.CurrentLevel}";
        foreach (var (slot, label) in Slots)
            label.Value = $"{slot.ID}: {slot.CurrentItem?.Info?.ID ?? (slot.DefaultItemInfo is { } d ? $"empty ({d.ID})" : "empty")}";
        foreach (var (group, label) in Held)
        {
            var lines = group.Items.OfType<VirtualItem>().Select(Describe).ToList();
            label.Value = lines.Count == 0 ? "Nothing held" : string.Join("\n", lines);
            // The label lets text overflow its rect, so the height must follow the line count or
            // the list would run over the next group. Three items give 18 * 3 + 4 = 58; none gives
            // 22, room for "Nothing held".
            label.RectTransform.SizeDelta = new(label.RectTransform.SizeDelta.X, 18 * Math.Max(1, lines.Count) + 4);
        }
        foreach (var (entry, label) in Store)
        {
            var grants = entry switch
            {
                CurrencyInAppPurchase c => c.GivenCurrency.ToString(),
                VirtualItemInAppPurchase i => i.GivenItem?.ID,
                _ => null,
            };
            label.Value = $"Buy {entry.ID}: {grants}  {entry.Price ?? "no price yet"}";
        }
        if (Sale != null)
        {
            // Looked up at each refresh and not stored. Null means no offer, which also disables
            // the button.
            var sale = FlashSaleInfoCollection.TryGetPreferredFlashSale(EconomyDebug.SaleGroup, false);
            Sale.GetComponentInChildren<Text>()!.Value = sale == null ? "No flash sale on offer" : $"Sale {sale.ID}: {sale.OfferItem?.ID} for {sale.OfferPrice}";
            Sale.Interactable = sale != null;
        }
    }

    /// <summary>
    /// One line per item: the ID, then only the parts that apply. An item 90 minutes from delivery
    /// shows "in 1:30:00" and its rush price, or "not possible" when it has none.
    /// </summary>
    static string Describe(VirtualItem item)
    {
        var text = item.Info?.ID ?? "?";
        if (!item.IsDelivered) text += $"  in {item.RemainingDeliveryTime:h\\:mm\\:ss}, rush {item.RushCurrency?.ToString() ?? "not possible"}";
        // Comparing with true also covers a missing Info, where the expression is null; the reads
        // of item.Info after it rely on that.
        if (item.Info?.IsConsumable == true) text += $"  life {item.RemainingConsumableLife} {item.Info.ConsumptionUnits}";
        if (item.IsEquipped) text += "  equipped";
        return text;
    }

    /// <summary>Equips into the slot the first item of its group that no slot holds.</summary>
    public string EquipFree(Inventory inventory, InventorySlot slot)
    {
        var free = inventory[slot.ItemGroupID ?? ""].Items.OfType<VirtualItem>().FirstOrDefault(i => !i.IsEquipped);
        // Separates having no free item from a refusal by EquipItem, so the status line tells
        // which of the two happened.
        return free == null ? $"{slot.ID}: nothing to equip" : slot.EquipItem(free) ? $"{slot.ID}: {free.Info?.ID} equipped" : $"{slot.ID}: not equipped";
    }

    /// <summary>
    /// Callers run their action inside the argument, so it has finished by now and the refresh
    /// shows its effect without waiting for the next quarter second.
    /// </summary>
    public void Report(string text)
    {
        if (Status != null) Status.Value = text;
        Refresh();
    }

    public void BuySale()
    {
        // Asks again instead of using the offer on the button, whose text can be up to a quarter
        // of a second old.
        var sale = FlashSaleInfoCollection.TryGetPreferredFlashSale(EconomyDebug.SaleGroup, false);
        if (Status != null)
            Status.Value = sale == null ? "No flash sale on offer"
                : sale.Buy(InventoryCollection.Root, false, false, false) ? $"Bought {sale.OfferItem?.ID}" : $"{sale.ID}: not bought";
        Refresh();
    }
}
