using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>The user cannot pay: names the currency that is short.</summary>
public sealed class CannotAffordPurchasePopup : Component
{
    public const string kMessageKey = "Store/CannotAffordMessage";

    public Currency? TakenCurrency;
    public Text? Message;

    protected override void OnEnable()
    {
        if (Message == null) return;
        string currency = EconomyController.Instance?.GetCurrencyI2Term(TakenCurrency) is { Length: > 0 } term ? Localization.GetOrEmpty(term) : "";
        Message.Value = Localization.GetOrEmpty(kMessageKey).Replace("{0}", currency, StringComparison.Ordinal);
    }
}
