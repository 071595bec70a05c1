using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Shell;

public class EconomyDebugTests
{
    [Fact]
    public void TabMovesTheFocusAndEnterMakesTheExchange()
    {
        Nimbara.PluginInterface.EnsureDestroy();
        try
        {
            using var host = new HeadlessHost();
            var panel = EconomyDebug.Build();
            host.RunFrames(2);
            var pucks = CurrencyCollection.GetCurrency("GoldenPucks");
            long before = pucks.Balance;
            int refill = panel.Buttons.FindIndex(b => b.GameObject.Name == "ExchangeRefill");
            Assert.True(refill >= 0);
            Assert.Equal(panel.Buttons.Count - 1, panel.Buttons.IndexOf(panel.Sale!));

            for (int i = 0; i <= refill; i++)
            {
                host.Input.Tap(KeyCode.Tab);
                host.RunFrames(2);
            }
            Assert.Same(panel.Buttons[refill].GameObject, EventSystem.Current!.CurrentSelectedGameObject);
            host.Input.Tap(KeyCode.Return);
            host.RunFrames(2);

            Assert.Equal(before - 20, pucks.Balance);
            Assert.Equal("Refill: exchanged", panel.Status!.Value);
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }
}
