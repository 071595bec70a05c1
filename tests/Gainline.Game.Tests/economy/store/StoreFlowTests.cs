using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Gainline.Game.Tests.FrontEnd;
using Gainline.Game.Tests.Shell;
using Gainline.Platform.Native;
using Gainline.Platform.Native.Economy;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>
/// The store, the currency bar and the purchase popups on the front end, driven by widget names over the framework's
/// store stand-in.
/// </summary>
public sealed class StoreFlowTests : IDisposable
{
    private readonly FrontEndRig _rig;
    private readonly List<string> _storeActions = [];
    private readonly Action<LogLevel, string> _onLog;

    public StoreFlowTests()
    {
        Localization.SetLanguage("en");
        StoreStandIn.Mode = StoreMode.Approve;
        _rig = new FrontEndRig(hubScene: true);
        if (EconomyController.Instance == null) new GameObject("EconomyController").AddComponent<EconomyController>();
        UserSettings.Instance.SendStats = true;
        Log.Message += _onLog = (_, text) =>
        {
            if (text.StartsWith("Store Action: ", StringComparison.Ordinal)) _storeActions.Add(text["Store Action: ".Length..]);
        };
        _rig.ActivateFranchiseLeague();
        // The store answers at its first core update: prices exist from then on.
        Pump();
        _rig.Host.RunFrames(5);
    }

    public void Dispose()
    {
        Log.Message -= _onLog;
        StoreStandIn.Mode = StoreMode.Ask;
        _rig.Dispose();
    }

    private StoreScreens.Placed Placed => StoreScreens.Current!;

    private void Pump()
    {
        Assert.True(NativeModule.Current!.Worker.WaitIdle(TimeSpan.FromSeconds(10)), "the module's worker did not go idle");
        _rig.Host.RunFrames(3);
    }

    private static Currency Currency(string id) => CurrencyCollection.GetCurrency(id);

    private static string TextAt(string path) => FlowDriver.Find(path).GetComponent<Text>()!.Value;

    private void OpenStoreFromBar(string chip, string path = "CurrencyOverlay/Bar/")
    {
        _rig.Flow.Press(path + chip);
        _rig.WaitForTransition();
    }

    [Fact]
    public void The_bars_cash_button_opens_the_store_on_cash_with_one_visit_from_the_top_bar()
    {
        OpenStoreFromBar("Cash");
        Assert.True(FrontEndRig.Showing("Store"));
        Assert.Equal(DerirIvav.Store.Tab.Cash, Placed.Store!.SelectedTab);
        Assert.True(FrontEndRig.Showing("Store/ScrollViewCash"));
        Assert.False(FrontEndRig.Showing("Store/ScrollViewPlayers"));
        Assert.Equal(["VisitStore Hub_TopBar->Cash"], _storeActions);
        // On the store the bar shows every balance and no energy.
        Assert.True(FrontEndRig.Showing("CurrencyOverlay/Bar/OtherCurrencies"));
        Assert.False(FrontEndRig.Showing("CurrencyOverlay/Bar/EnergyGroup"));
        Assert.Equal("1,000", TextAt("Store/ScrollViewCash/Exchange0/Amount"));
        Assert.Equal("10", TextAt("Store/ScrollViewCash/Exchange0/PriceBar/Cost"));
        Assert.Equal("5,000", TextAt("Store/ScrollViewCash/Money0/Amount"));

        // Pressed again while the store shows: the tab switches, no second visit.
        _storeActions.Clear();
        _rig.Flow.Press("CurrencyOverlay/Bar/OtherCurrencies/Medical");
        _rig.Host.RunFrames(2);
        Assert.Equal(DerirIvav.Store.Tab.Medical, Placed.Store.SelectedTab);
        Assert.True(FrontEndRig.Showing("Store/ScrollViewMedical"));
        Assert.Equal(["ChangeTab Cash->Medical"], _storeActions);
    }
}
