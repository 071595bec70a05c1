/*
 * Checks the notice that tells the player which currency came in, on the popup that ships rather
 * than one built by hand. The constructor loads the layout under a new canvas and gives the popup
 * its art. Each test then calls a Show overload and reads the popup's active flag, its amount text
 * or the host's error log. Time moves only when a test steps the host in _store, which the field
 * initialiser creates before the constructor body runs.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace Gainline.Game.Tests.Economy.Store;

/// <summary>The received-currency notice from its shipped layout: amounts one animation each, the caller's list emptied.</summary>
public sealed class CurrencyReceivedPopupTests : IDisposable
{
    private readonly CloudStoreHost _store = new();
    private readonly CurrencyReceivedPopup _popup;

    public CurrencyReceivedPopupTests()
    {
        Localization.SetLanguage("en");
        FrontEndScreens.RegisterTypes();
        var root = UITemplate.Load(StoreScreens.kReceivedLayout)!.Instantiate(UIBuild.Canvas("Canvas", 0, new(1280, 720), 0.5f).Transform);
        _popup = root.GetComponent<CurrencyReceivedPopup>()!;
        var art = new GameObject("Art").AddComponent<MenuAssetReferences>();
        Assert.True(art.Load());
        _popup.EconomyAssetReferences = art;
    }

    public void Dispose() => _store.Dispose();

    private static Currency Cash => CurrencyCollection.GetCurrency("Cash")!;

    private string Amount => _popup.CurrencyAmount!.Value;

    [Fact]
    public void Three_amounts_show_one_after_another_and_the_list_is_emptied()
    {
        var pucks = CurrencyCollection.GetCurrency("GoldenPucks");
        var list = new List<Currency.CurrencyPair> { new(Cash, 1500), new(pucks, 20), new(Cash, 7) };
        _popup.Show(list);
        var seen = new List<string>();
        // Runs until an amount has been seen and the popup has hidden again; the cap of 600 frames
        // turns a popup that never closes into a failed assertion instead of a hang.
        for (int frame = 0; frame < 600 && (seen.Count == 0 || _popup.GameObject.ActiveSelf); frame++)
        {
            // Records changes of text, not frames, so two equal amounts in a row would count as
            // one; 1500, 20 and 7 differ for that reason.
            if (_popup.GameObject.ActiveSelf && (seen.Count == 0 || seen[^1] != Amount)) seen.Add(Amount);
            _store.Host.Step();
        }
        Assert.Equal(["x1,500", "x20", "x7"], seen);
        Assert.Empty(list);
        Assert.False(_popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_amount_lasts_one_animation()
    {
        float length = _popup.GetComponent<UIStateAnimator>()!.States[0].Duration;
        _popup.Show(Cash, 250);
        Assert.True(_popup.GameObject.ActiveSelf);
        Assert.NotNull(_popup.CurrencyIcon!.Sprite);
        // Brackets the closing time: still open at 0.9 of the animation, closed by 1.1.
        _store.Host.RunSeconds(length * 0.9f);
        Assert.True(_popup.GameObject.ActiveSelf);
        _store.Host.RunSeconds(length * 0.2f);
        Assert.False(_popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Nothing_to_show_is_logged_and_shows_nothing()
    {
        // The casts pick the overload, since a bare null would fit more than one.
        _popup.Show((Currency.CurrencyPair?)null);
        _popup.Show(new List<Currency.CurrencyPair>());
        _popup.Show((List<Currency.CurrencyPair>?)null);
        Assert.False(_popup.GameObject.ActiveSelf);
        Assert.Equal(["This shouldn't be called with null currency", "This shouldn't be called with null/empty list", "This shouldn't be called with null/empty list"],
            _store.Texts(LogLevel.Error));
    }
}
