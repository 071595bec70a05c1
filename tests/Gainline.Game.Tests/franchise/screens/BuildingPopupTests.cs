/*
 * Drives the popup of a running stadium build and the popup of a finished one through a real
 * MenuNavigation, on an economy fixture whose clock Now the tests set by hand. The constructor
 * builds a canvas, a menu and the navigation, then has HubScreens place both popups. A test starts
 * a build with BuildUnderWay, shows the progress popup with Open in rush or plain mode, and steps
 * frames so the popups can react. What was bought, cancelled or refused is read from store action
 * lines that OnLog collects from the log.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.Economy;

namespace Gainline.Game.Tests.Franchise.Screens;

/// <summary>The stadium build popups over the economy stand-in with a framework clock the test moves.</summary>
public sealed class BuildingPopupTests : IDisposable
{
    private const string kItem = "stadium_02";
    private readonly EconomyFixture _economy = new();
    private readonly MenuNavigation _nav;
    private readonly BuildingAlreadyInProgressPopup _progress;
    private readonly BuildingCompletePopup _complete;
    private readonly List<string> _storeActions = [];

    public BuildingPopupTests()
    {
        Localization.SetLanguage("en");
        UserSettings.Instance.SendStats = true;
        // Hooked before anything else is built, and taken off in Dispose: the event is static and
        // would otherwise keep calling this instance during later tests.
        Log.Message += OnLog;
        MenuNavigation.PlayMatchHandler = (_, _) => { };
        new GameObject("FranchiseTeamManager").AddComponent<FranchiseTeamManager>();
        FrontEndScreens.RegisterTypes();
        var canvas = UIBuild.Canvas("FrontEndCanvas", 0, new Vector2(1280, 720));
        if (EventSystem.Current == null) UIBuild.EventSystem();
        var menu = UIBuild.Rect(canvas.Transform, "Menu", new Vector2(1280, 720)).GameObject;
        menu.Tag = "Menu";
        var holder = new GameObject("MenuNavigation");
        // The holder stays inactive until the menus and both popups are in place, so activating it
        // below starts a navigation that is already set up.
        holder.SetActive(false);
        _nav = holder.AddComponent<MenuNavigation>();
        _nav.StartMenu = _nav.HomeMenu = menu;
        _nav.DebugMenus = false;
        var (progress, complete) = HubScreens.PlaceBuildPopups(_nav, canvas.Transform);
        _progress = progress!;
        _complete = complete!;
        holder.SetActive(true);
        Step(2);
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        MenuNavigation.PlayMatchHandler = null;
        _economy.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        // Keeps the part after the prefix: "Store Action: PurchaseCompleted stadium_02->Rush" is
        // stored as "PurchaseCompleted stadium_02->Rush". Other log lines are ignored.
        if (text.StartsWith("Store Action: ", StringComparison.Ordinal)) _storeActions.Add(text["Store Action: ".Length..]);
    }

    private void Step(int frames) => _economy.Pump(frames);

    private static DerirIvav.Franchise Franchise => FranchiseTeamManager.CurrentFranchise!;

    private static string Text(GameObject root, string path) => root.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    // A build bought now with a minute and a half left.
    private void BuildUnderWay()
    {
        Assert.True(_economy.Economy.BuyItem(kItem));
        Franchise.StadiumInfo.SetBuildItem(kItem);
        // The build lasts 3600 s, so moving the clock on by 3600 - 90 = 3510 s leaves 90 s to run.
        _economy.Now += 3600 - 90;
        Assert.True(_economy.Economy.IsUndeliveredItemInArenaStore());
    }

    private void Open(bool rush)
    {
        // The mode is set before the popup shows, so its first frame already has the right texts
        // and cost.
        _progress.SetRushBuyConfirm(rush);
        _nav.PopupShow(_progress.GameObject);
        Step(1);
    }

    [Fact]
    public void The_countdown_ticks_each_second_and_a_rush_completes_the_build_without_the_store_button()
    {
        BuildUnderWay();
        Open(rush: true);
        string before = Text(_progress.GameObject, "Panel/Message");
        Assert.Contains(EconomyController.GetArenaVirtualItemI2Text(kItem), before);
        Assert.NotEqual("", Text(_progress.GameObject, "Panel/Cost/CostText"));
        // Both clocks have to move: Now changes the time left to show, and 1.1 s of host time
        // carries the popup past its one-second tick.
        _economy.Now += 1;
        _economy.Store.Host.RunSeconds(1.1f);
        Assert.NotEqual(before, Text(_progress.GameObject, "Panel/Message"));

        _economy.Store.Host.Step();
        var root = _progress.GameObject;
        root.Transform.Find("Panel/Rush")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Step(2);
        Assert.False(_progress.GameObject.ActiveSelf);
        Assert.True(_complete.GameObject.ActiveSelf, "the complete popup did not show");
        Assert.False(_complete.ArenaStoreButton!.ActiveSelf);
        Assert.Contains(EconomyController.GetArenaVirtualItemI2Text(kItem), Text(_complete.GameObject, "Panel/Message"));
        // The rush delivers the item, clears the pending build and makes the item the user's
        // stadium.
        Assert.Equal("", Franchise.StadiumInfo.BuildItemName);
        Assert.Equal(kItem, _economy.Economy.GetUserStadiumItemName());
        Assert.Contains($"PurchaseCompleted {kItem}->Rush", _storeActions);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Cancel_sends_one_cancelled_rush_only_in_rush_mode(bool rush, int sent)
    {
        BuildUnderWay();
        Open(rush);
        _progress.OnButtonCancel();
        Step(1);
        Assert.False(_progress.GameObject.ActiveSelf);
        Assert.Equal(sent, _storeActions.Count(a => a == $"PurchaseCancelled {kItem}->Rush"));
        // The total is checked as well, so a different action logged in either mode also fails:
        // rush gives one line, plain mode gives none.
        Assert.Equal(sent, _storeActions.Count);
    }

    [Fact]
    public void A_build_that_finishes_while_the_popup_is_open_closes_it_without_a_purchase()
    {
        BuildUnderWay();
        Open(rush: false);
        Assert.True(_progress.GameObject.ActiveSelf);
        // With 90 s left, 91 s puts the clock one second past the end, and the popup must notice
        // this by itself in the next frames.
        _economy.Now += 91;
        Step(3);
        Assert.False(_progress.GameObject.ActiveSelf);
        Assert.Empty(_storeActions);
        Assert.False(_complete.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rush_the_user_cannot_pay_is_recorded_failed_and_stacks_the_cannot_afford_popup()
    {
        BuildUnderWay();
        // Three purchases bring the balance down to the 10 pucks checked below.
        for (int i = 0; i < 3; i++) Assert.True(_economy.Economy.BuyItem("UnlimitedEnergyShort"));
        // Turning the clock back 3000 s leaves 90 + 3000 = 3090 s of building, a rush that 10
        // pucks cannot pay for.
        _economy.Now -= 3000;
        var pucks = Nimbara.Economy.CurrencyCollection.GetCurrency("GoldenPucks");
        Assert.Equal(10, pucks.Balance);
        Open(rush: true);
        _progress.OnButtonRushBuy();
        Step(1);
        Assert.Contains($"PurchaseFailed {kItem}->Rush", _storeActions);
        var cannot = GameObject.Find("CannotAffordPurchasePopup")!.GetComponent<CannotAffordPurchasePopup>()!;
        Assert.True(cannot.GameObject.ActiveSelf);
        Assert.Same(pucks, cannot.TakenCurrency);
        // The progress popup waits in the stack under the new one, and the build stays pending, so
        // a failed payment loses nothing.
        Assert.Contains(_progress.GameObject, _nav.PopupStack);
        Assert.Equal(kItem, Franchise.StadiumInfo.BuildItemName);
    }

    [Fact]
    public void The_completed_popup_for_an_item_not_owned_keeps_its_texts_and_only_sets_the_store_button()
    {
        _complete.Message!.Value = "before";
        // An item the user does not own leaves the message as it was, while the flag for the store
        // button is still applied.
        _complete.SetCompletedItem("no_such_item", true);
        Assert.Equal("before", _complete.Message.Value);
        Assert.True(_complete.ArenaStoreButton!.ActiveSelf);
    }
}
