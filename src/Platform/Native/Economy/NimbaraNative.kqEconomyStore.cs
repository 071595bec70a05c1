using Gainline.Platform.Native.Economy;

namespace Gainline.Platform.Native;

/// <summary>
/// kqEconomyReward_ and its kinds, kqEconomyBundle_ and its entries, kqEconomyIAP_ and its kinds. A price the store
/// cannot give sets the error cell; the text then returned is the module's own and is not to be freed.
/// </summary>
public static unsafe partial class NimbaraNative
{
    // What a price entry hands back with its error set: the module keeps it, so a caller that frees it is told off.
    private static readonly nint s_noPrice = (nint)System.Runtime.InteropServices.NativeMemory.AllocZeroed(1);

    // ---- rewards

    public static nint kqEconomyReward_getID(nint obj) => Object<NativeReward>(nameof(kqEconomyReward_getID), obj, out _)?.IdText ?? 0;

    public static int kqEconomyReward_awardReward(nint obj) =>
        Bool(Object<NativeReward>(nameof(kqEconomyReward_awardReward), obj, out var e) is { } r && e!.Award(r));

    public static nint kqEconomyCurrencyReward_getRewardCurrency(nint obj, int* amount)
    {
        var reward = Object<NativeReward>(nameof(kqEconomyCurrencyReward_getRewardCurrency), obj, out _);
        *amount = reward?.Currency != null ? reward.Def.Amount : 0;
        return reward?.Currency?.Handle ?? 0;
    }

    public static nint kqEconomyVirtualItemReward_getRewardItem(nint obj) =>
        Object<NativeReward>(nameof(kqEconomyVirtualItemReward_getRewardItem), obj, out _)?.Item?.Handle ?? 0;

    private static nint RewardOf(NativeReward? reward, int* type)
    {
        if (reward != null) *type = reward.Currency != null ? 1 : 2;
        return reward?.Handle ?? 0;
    }

    /// <summary>Writes the reward's kind (1 currency, 2 item) into type; an ID the catalogue lacks writes nothing.</summary>
    public static nint kqEconomyReward_getRewardByID(nint id, int* type) =>
        RewardOf(Economy(nameof(kqEconomyReward_getRewardByID))?.Reward(UnmanagedBuffers.ReadUtf8(id)), type);

    public static nint kqEconomyReward_getRewardByIndex(int index, int* type)
    {
        var list = Economy(nameof(kqEconomyReward_getRewardByIndex))?.Rewards;
        return RewardOf(list != null && index >= 0 && index < list.Count ? list[index] : null, type);
    }

    public static int kqEconomyReward_getRewardCount() => Economy(nameof(kqEconomyReward_getRewardCount))?.Rewards.Count ?? 0;

    // ---- bundles

    public static nint kqEconomyBundle_getID(nint obj) => Object<NativeBundle>(nameof(kqEconomyBundle_getID), obj, out _)?.IdText ?? 0;

    public static int kqEconomyBundle_getBundleEntryCount(nint obj) => Object<NativeBundle>(nameof(kqEconomyBundle_getBundleEntryCount), obj, out _)?.Entries.Count ?? 0;

    public static nint kqEconomyBundle_getBundleEntryByIndex(nint obj, int bundleEntryIndex) =>
        At(Object<NativeBundle>(nameof(kqEconomyBundle_getBundleEntryByIndex), obj, out _)?.Entries, bundleEntryIndex);

    public static nint kqEconomyBundleCurrencyEntry_getGivenCurrency(nint obj, long* amount)
    {
        var entry = Object<NativeBundleCurrencyEntry>(nameof(kqEconomyBundleCurrencyEntry_getGivenCurrency), obj, out _);
        *amount = entry?.Amount ?? 0;
        return entry?.Currency.Handle ?? 0;
    }

    public static nint kqEconomyBundleVItemEntry_getGivenVItem(nint obj, int* givenAmount, nint* targetInventory)
    {
        var entry = Object<NativeBundleItemEntry>(nameof(kqEconomyBundleVItemEntry_getGivenVItem), obj, out _);
        *givenAmount = entry?.Amount ?? 0;
        *targetInventory = entry?.Inventory.Handle ?? 0;
        return entry?.Item.Handle ?? 0;
    }

    /// <summary>
    /// A bundle of the grants for whatever carries it (a user message): the handle is the caller's, released with
    /// kwObject_release. 0 (logged) while the module is down or when a grant names what the catalogue lacks.
    /// </summary>
    internal static nint CreateBundleR(string id, IEnumerable<BundleGrant> grants) =>
        Economy(nameof(CreateBundleR))?.CreateBundle(id, grants)?.Handle ?? 0;

    /// <summary>Grants every entry of the bundle in one transaction (events 25, 27, 40, 41 follow); false when refused.</summary>
    internal static bool GrantBundle(nint bundle) =>
        Economy(nameof(GrantBundle)) is { } economy && Get<NativeBundle>(bundle, nameof(GrantBundle)) is { } b && economy.GrantBundle(b);

    public static int kqEconomyBundleXPEntry_getGivenAmount(nint obj) => Object<NativeBundleXPEntry>(nameof(kqEconomyBundleXPEntry_getGivenAmount), obj, out _)?.Amount ?? 0;

    // ---- store entries

    private static NativeIap? Iap(string entry, nint obj, out EconomyService? economy) => Object<NativeIap>(entry, obj, out economy);

    public static nint kqEconomyIAP_getID(nint obj) => Iap(nameof(kqEconomyIAP_getID), obj, out _)?.IdText ?? 0;

    public static int kqEconomyIAP_canBuy(nint obj) => Bool(Iap(nameof(kqEconomyIAP_canBuy), obj, out var e) is { } i && e!.Store.CanBuy(i));

    public static int kqEconomyIAP_isOnSale(nint obj) => Bool(Iap(nameof(kqEconomyIAP_isOnSale), obj, out var e) is { } i && e!.Store.IsOnSale(i));

    private static nint PriceText(string? text, int* error)
    {
        if (text != null) return UnmanagedBuffers.Utf8(text);
        *error = 1;
        return s_noPrice;
    }

    public static nint kqEconomyIAP_getPriceR(nint obj, int* error) =>
        PriceText(Iap(nameof(kqEconomyIAP_getPriceR), obj, out var e) is { } i ? e!.Store.Price(i) : null, error);

    public static nint kqEconomyIAP_getPriceCurrencyNameR(nint obj, int* error) =>
        PriceText(Iap(nameof(kqEconomyIAP_getPriceCurrencyNameR), obj, out var e) is { } i ? e!.Store.PriceCurrency(i) : null, error);

    public static double kqEconomyIAP_getPriceCurrencyValue(nint obj, int* error)
    {
        var value = Iap(nameof(kqEconomyIAP_getPriceCurrencyValue), obj, out var e) is { } i ? e!.Store.PriceValue(i) : null;
        if (value == null) *error = 1;
        return value ?? 0;
    }

    public static nint kqEconomyIAP_formatNumberAsCurrencyPriceR(double price, int* error) =>
        PriceText(Economy(nameof(kqEconomyIAP_formatNumberAsCurrencyPriceR))?.Store.FormatPrice(price), error);

    public static int kqEconomyIAP_buy(nint obj) => Bool(Iap(nameof(kqEconomyIAP_buy), obj, out var e) is { } i && e!.Store.Buy(i));

    public static int kqEconomyIAP_hasCompletedAnyIAP() => Bool(Economy(nameof(kqEconomyIAP_hasCompletedAnyIAP))?.HasCompletedAnyPurchase == true);

    public static void kqEconomyIAP_enableProcessDeferredIAPs(int enable) => Economy(nameof(kqEconomyIAP_enableProcessDeferredIAPs))?.Store.EnableProcessing(enable != 0);

    public static int kqEconomyIAP_getIAPType(nint obj) => (int)(Iap(nameof(kqEconomyIAP_getIAPType), obj, out _)?.Kind ?? 0);

    public static nint kqEconomyCurrencyIAP_getGivenCurrency(nint obj) =>
        (Iap(nameof(kqEconomyCurrencyIAP_getGivenCurrency), obj, out _) as NativeCurrencyIap)?.Currency.Handle ?? 0;

    public static int kqEconomyCurrencyIAP_getGivenCurrencyAmount(nint obj) =>
        (Iap(nameof(kqEconomyCurrencyIAP_getGivenCurrencyAmount), obj, out _) as NativeCurrencyIap)?.Amount ?? 0;

    public static nint kqEconomyVirtualItemIAP_getGivenItem(nint obj) =>
        (Iap(nameof(kqEconomyVirtualItemIAP_getGivenItem), obj, out _) as NativeItemIap)?.Item.Handle ?? 0;

    public static nint kqEconomyIAP_getCustomIAP(nint identifier) =>
        Economy(nameof(kqEconomyIAP_getCustomIAP))?.CustomIap(UnmanagedBuffers.ReadUtf8(identifier))?.Handle ?? 0;

    /// <summary>The game's entry for a store product; one of that identifier already made is given again.</summary>
    public static nint kqEconomyIAP_createCustomIAP(nint identifier, nint appStoreID)
    {
        var economy = Economy(nameof(kqEconomyIAP_createCustomIAP));
        string? id = UnmanagedBuffers.ReadUtf8(identifier), product = UnmanagedBuffers.ReadUtf8(appStoreID);
        if (economy == null || string.IsNullOrEmpty(id) || string.IsNullOrEmpty(product)) return 0;
        return economy.CreateCustomIap(id, product).Handle;
    }
}
