/*
 * Drives the economy debug panel over a fresh host, once through the keyboard and once by invoking
 * button handlers, and reads the outcome from the status line, slot labels and currency balance.
 * The plugin interface is destroyed before each host is made and again in the finally block,
 * because it outlives a single case and would carry its state over.
 */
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
            // The amount is copied now because the currency object is read again after the
            // exchange to find the difference of 20.
            long before = pucks.Balance;
            int refill = panel.Buttons.FindIndex(b => b.GameObject.Name == "ExchangeRefill");
            Assert.True(refill >= 0);
            Assert.Contains(panel.Sale!, panel.Buttons);
            Assert.Contains(panel.Buttons, b => b.GameObject.Name == "Buyseats_02");

            // The first Tab lands on button 0, so reaching index n takes n + 1 taps; this also
            // ties the focus order to the order of panel.Buttons.
            for (int i = 0; i <= refill; i++)
            {
                host.Input.Tap(KeyCode.Tab);
                // One frame sees the key down and the next sees it up, so the following tap counts
                // as a new press.
                host.RunFrames(2);
            }
            Assert.Same(panel.Buttons[refill].GameObject, EventSystem.Current!.CurrentSelectedGameObject);
            host.Input.Tap(KeyCode.Return);
            host.RunFrames(2);

            Assert.Equal("Refill: exchanged", panel.Status!.Value);
            Assert.Equal(before - 20, pucks.Balance);
            Assert.Equal("Refill: exchanged", panel.Status!.Value);
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }

    [Fact]
    public void InventoryButtonsBuyEquipAndBurn()
    {
        Nimbara.PluginInterface.EnsureDestroy();
        try
        {
            using var host = new HeadlessHost();
            var panel = EconomyDebug.Build();
            host.RunFrames(2);
            // Calls the click handler directly, without pointer or focus; a name that matches no
            // button throws.
            void Press(string name) => panel.Buttons.First(b => b.GameObject.Name == name).OnClick.Invoke();
            var seats = panel.Slots.First(s => s.Slot.ID == "Seats0");
            Assert.Equal("Seats0: empty (seats_01)", seats.Label.Value);

            // Buying only adds the item to the inventory; the slot changes when its own Equip
            // button is used.
            Press("Buyseats_01");
            Assert.Equal("Bought seats_01", panel.Status!.Value);
            // The slot's buttons are found as siblings of its label, through the shared parent, so
            // this depends on the row's object names.
            var equip = seats.Label.Transform.Parent!.Find("Equip")!.GetComponent<Button>()!;
            equip.OnClick.Invoke();
            Assert.Equal("Seats0: seats_01", seats.Label.Value);
            seats.Label.Transform.Parent!.Find("Burn")!.GetComponent<Button>()!.OnClick.Invoke();
            Assert.Equal("Seats0: burnt", panel.Status.Value);
            // Burning uses the item up and the slot returns to the same text it had before the
            // purchase.
            Assert.Equal("Seats0: empty (seats_01)", seats.Label.Value);
        }
        finally
        {
            Nimbara.PluginInterface.EnsureDestroy();
        }
    }
}
