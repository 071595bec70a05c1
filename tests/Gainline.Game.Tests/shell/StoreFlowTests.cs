/*
 * Plays purchases against the native economy module on a headless host. A test calls Open to build
 * the economy scene, starts a purchase by its button or by Buy, answers the StoreConfirm question,
 * and calls Pump before reading the events gathered in _heard. The balance has already changed
 * when the confirming press returns, while the events are read after the module's worker is idle
 * and a frame has run. The plugin, the store mode and the events are static, so the constructor
 * and Dispose set them up and put them back around each test.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Shell;

/// <summary>A store purchase from the economy scene's Buy, through the store's question, played by widget names.</summary>
public sealed class StoreFlowTests : IDisposable
{
    internal const string kPack = "GoldenPucksSmall";
    internal const string kBuyButton = "Store" + kPack;

    private readonly HeadlessHost _host;
    private readonly FlowDriver _flow;
    /// <summary>
    /// Events in order of arrival. The text carries the event's number and its argument: "35 1" is
    /// a failure with code 1, "36 50" a credit of 50.
    /// </summary>
    private readonly List<(string What, InAppPurchase? Entry)> _heard = new();
    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegate; an equal-looking lambda
    /// written in Dispose would remove nothing.
    /// </summary>
    private readonly InAppPurchase.BuySuccessDelegate _on34;
    private readonly InAppPurchase.BuyFailureDelegate _on35;
    private readonly CurrencyInAppPurchase.BuySuccessDelegate _on36;

    public StoreFlowTests()
    {
        // Drops a plugin instance another test may have left, so this test's host starts with a
        // new one.
        Nimbara.PluginInterface.EnsureDestroy();
        _host = new HeadlessHost();
        _flow = new FlowDriver(_host);
        StoreStandIn.Mode = StoreMode.Ask;
        InAppPurchase.Events.OnBuySuccess += _on34 = iap => _heard.Add(("34", iap));
        InAppPurchase.Events.OnBuyFailure += _on35 = (iap, code) => _heard.Add(($"35 {code}", iap));
        CurrencyInAppPurchase.Events.OnBuySuccess += _on36 = (iap, amount) => _heard.Add(($"36 {amount}", iap));
    }

    public void Dispose()
    {
        InAppPurchase.Events.OnBuySuccess -= _on34;
        InAppPurchase.Events.OnBuyFailure -= _on35;
        CurrencyInAppPurchase.Events.OnBuySuccess -= _on36;
        // Tests switch the mode to Fail or Offline; being static, it would otherwise carry over
        // into the next test.
        StoreStandIn.Mode = StoreMode.Ask;
        Nimbara.PluginInterface.EnsureDestroy();
        _host.Dispose();
    }

    /// <summary>
    /// The size is set before the scene is built, and two frames then let the layout settle, so
    /// widgets can be found and measured on return.
    /// </summary>
    private EconomyDebugPanel Open(int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        var panel = EconomyDebug.Build();
        _host.RunFrames(2);
        return panel;
    }

    /// <summary>Runs the frame that delivers what the module has sent so far.</summary>
    private void Pump()
    {
        // The wait has to come before the Step: a frame run while the worker is still busy could
        // miss an event it has yet to send. The ten-second limit turns a hang into a failure.
        Assert.True(NativeModule.Current!.Worker.WaitIdle(TimeSpan.FromSeconds(10)), "the module's worker did not go idle");
        _host.Step();
    }

    private static Currency Pucks => CurrencyCollection.GetCurrency("GoldenPucks");
    private static CurrencyInAppPurchase Pack => Pucks.GetInAppPurchase(0)!;

    private static string TextAt(string path) => FlowDriver.Find(path).GetComponent<Text>()!.Value;

    [Fact]
    public void BuyAsksAndItsBuyCreditsOnceThenAnnouncesThePack()
    {
        Open();
        // The starting balance is not assumed; the later assertions compare with this reading.
        long before = Pucks.Balance;
        _flow.Press(kBuyButton);
        Assert.True(_flow.WaitForScreen("StoreConfirm", 1), "expected the store's question after Buy");
        Assert.Equal(("Confirm purchase", "Pouch of Golden Pucks", "£0.99"),
            (TextAt("StoreConfirm/Panel/Title"), TextAt("StoreConfirm/Panel/EntryTitle"), TextAt("StoreConfirm/Panel/Price")));
        // Buy holds the focus from the start, which lets a Return key press confirm without moving
        // the selection.
        Assert.Same(FlowDriver.Find("StoreConfirm/" + StoreConfirm.kBuy), EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Equal(before, Pucks.Balance);

        _flow.Press("StoreConfirm/" + StoreConfirm.kBuy);
        // Checked before Pump on purpose: the credit does not wait for the events to be delivered.
        Assert.Equal(before + 50, Pucks.Balance);
        Pump();
        Assert.Equal(["34", "36 50"], _heard.Select(h => h.What));
        Assert.All(_heard, h => Assert.Same(Pack, h.Entry));
        Assert.Null(GameObject.Find("StoreConfirm"));
        // Further frames and a second Pump give a repeated event or credit time to show up; the
        // count must stay at two.
        _host.RunFrames(30);
        Pump();
        Assert.Equal(2, _heard.Count);
        Assert.Equal(before + 50, Pucks.Balance);
        Assert.True(InAppPurchase.HasCompletedAnyPurchase);
    }

    [Theory]
    [InlineData("mouse", true)]
    [InlineData("mouse", false)]
    [InlineData("keys", true)]
    [InlineData("keys", false)]
    [InlineData("pad", true)]
    [InlineData("pad", false)]
    public void EachInputConfirmsAndCancels(string input, bool confirm)
    {
        Open();
        int pad = _host.Input.AddGamepad("Xbox Controller");
        long before = Pucks.Balance;
        // Buy is called directly so that the input under test is used for the answer alone.
        Assert.True(Pack.Buy());
        Assert.True(_flow.WaitForScreen("StoreConfirm", 1));
        switch (input)
        {
            case "mouse":
                _flow.Press("StoreConfirm/" + (confirm ? StoreConfirm.kBuy : StoreConfirm.kCancel));
                break;
            case "keys":
                _flow.Key(confirm ? KeyCode.Return : KeyCode.Escape);
                break;
            default:
                _flow.PadButton(pad, confirm ? 0 : 1);
                break;
        }
        Pump();
        Assert.Null(GameObject.Find("StoreConfirm"));
        // A cancel arrives as a failure with code 1, distinct from the failing store's code 2, and
        // brings neither success event.
        Assert.Equal(confirm ? ["34", "36 50"] : ["35 1"], _heard.Select(h => h.What));
        Assert.Equal(confirm ? before + 50 : before, Pucks.Balance);
    }

    [Fact]
    public void FailingStoreAnswersWithCodeTwoAndAnOfflineOneStartsNothing()
    {
        var panel = Open();
        // Set after the scene is built: the mode counts when the purchase starts, so it can change
        // between two presses.
        StoreStandIn.Mode = StoreMode.Fail;
        _flow.Press(kBuyButton);
        Pump();
        Assert.Equal(["35 2"], _heard.Select(h => h.What));
        Assert.Same(Pack, _heard[0].Entry);
        Assert.Equal($"{kPack}: not bought (the store failed)", panel.Status!.Value);

        // Cleared so that the empty list asserted below speaks for the offline attempt alone.
        _heard.Clear();
        StoreStandIn.Mode = StoreMode.Offline;
        long before = Pucks.Balance;
        _flow.Press(kBuyButton);
        // Read without a Pump, unlike the failure above: an unreachable store is reported by the
        // time the press returns, and no event follows.
        Assert.Equal($"{kPack}: the store cannot be reached", panel.Status!.Value);
        Assert.Null(GameObject.Find("StoreConfirm"));
        _host.RunFrames(20);
        Pump();
        Assert.Empty(_heard);
        Assert.Equal(before, Pucks.Balance);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void QuestionFitsTheWindowWithItsBuyBottomRight(int width, int height)
    {
        Open(width, height);
        Assert.True(Pack.Buy());
        _host.RunFrames(20);
        var canvas = FlowDriver.Find("StoreConfirm").GetComponent<Canvas>()!;
        Assert.True(canvas.SortingOrder > FlowDriver.Find("Economy").GetComponent<Canvas>()!.SortingOrder);
        Rect RectOf(string path) => FlowDriver.Find("StoreConfirm/" + path).GetComponent<RectTransform>()!.WorldRect;
        var panel = RectOf("Panel");
        // The smaller ratio rules: 800x600 gives min(0.625, 0.833) = 0.625, so the 24-unit margin
        // becomes 15 pixels.
        float scale = MathF.Min(width / 1280f, height / 720f);
        Assert.True(panel.XMin >= 24 * scale && panel.XMax <= width - 24 * scale && panel.YMin >= 24 * scale && panel.YMax <= height - 24 * scale,
            $"panel at {panel} in {width}x{height}");
        var buy = RectOf(StoreConfirm.kBuy);
        var cancel = RectOf(StoreConfirm.kCancel);
        Assert.True(buy.XMin > cancel.XMax && MathF.Abs(buy.Y - cancel.Y) < 1, $"Buy at {buy}, Cancel at {cancel}");
        // At 800x600 the 48-unit target is 30 pixels; the half pixel of slack on the height
        // absorbs rounding in the layout.
        Assert.True(buy.Height >= 48 * scale - 0.5f && buy.Width >= 48 * scale, $"Buy at {buy} is smaller than a touch target");
        static bool Inside(Rect outer, Rect inner) => inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;
        Assert.True(Inside(panel, buy) && Inside(panel, cancel), $"Buy at {buy} and Cancel at {cancel} leave the panel at {panel}");
    }
}
