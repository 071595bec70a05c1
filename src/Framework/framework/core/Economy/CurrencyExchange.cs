using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>An offer that takes an amount of one currency and gives an amount of the currency whose list holds it.</summary>
public sealed class CurrencyExchange : KWObject
{
    private string? _id;
    private Currency? _takenCurrencyObject;

    internal CurrencyExchange(nint ptr, Currency givenCurrency, bool releaseOnFinalize) : base(ptr, releaseOnFinalize)
    {
        GivenCurrencyObject = givenCurrency;
    }

    /// <summary>The currency the offer gives.</summary>
    public Currency GivenCurrencyObject { get; }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyCurrencyExchange_getID(Ptr)));

    public bool CanBuy => NimbaraNative.kqEconomyCurrencyExchange_canBuy(Ptr) != 0;

    /// <summary>Makes the exchange in one step; false when it was not made.</summary>
    public bool Buy() => NimbaraNative.kqEconomyCurrencyExchange_buy(Ptr) != 0;

    public Currency.CurrencyPair GivenCurrency => new(GivenCurrencyObject, NimbaraNative.kqEconomyCurrencyExchange_getGivenCurrencyAmount(Ptr));

    public Currency.CurrencyPair TakenCurrency => new(
        FieldCache.GetSetValue(ref _takenCurrencyObject, () => CurrencyCollection.GetOrSetCurrency(NimbaraNative.kqEconomyCurrencyExchange_getTakenCurrency(Ptr))),
        NimbaraNative.kqEconomyCurrencyExchange_getTakenCurrencyAmount(Ptr));

    public override string ToString() => this.ToStringParams(
        new ParamPair("ID", ID), new ParamPair("CanBuy", CanBuy), new ParamPair("GivenCurrency", GivenCurrency), new ParamPair("TakenCurrency", TakenCurrency));
}
