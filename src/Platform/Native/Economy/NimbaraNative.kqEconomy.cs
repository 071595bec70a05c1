/*
 * Exposes currencies, currency exchanges, XP levels and flash sales as static calls that take and
 * return plain numbers, pointers and handles. A caller first obtains a handle from an index, ID or
 * preferred-sale lookup, then passes it back to the getters and actions. Object finds the running
 * economy before it resolves the handle to a managed object; definition values are read straight
 * from that object, while balances, purchases and other changing state go through EconomyService.
 * No state is held here, so the handle table and the service carry everything between calls.
 */
using Gainline.Platform.Native.Economy;

namespace Gainline.Platform.Native;

/// <summary>
/// kqEconomyCurrency_, kqEconomyCurrencyExchange_, kqEconomyIAP_, kqEconomyLevel_ and its bonuses, kqEconomyFlashSaleInfo_,
/// and the few item and inventory entries they need. Texts handed out are borrowed from the objects; a handle
/// that names no object of the kind reads as zero, false or null.
/// </summary>
public static unsafe partial class NimbaraNative
{
    /// <summary>
    /// Passes on null when RequireModule yields no module, which lets callers end in their own
    /// fallback through ?. and ?? without a separate test.
    /// </summary>
    private static EconomyService? Economy(string entry) => RequireModule(entry)?.Economy;

    /// <summary>
    /// Resolves a handle in two steps: the economy first, then the handle table, which is not
    /// consulted when there is no economy. A non-null result therefore means economy is non-null
    /// too, and the e! in the callers rests on that, so keep the order. The reverse does not hold:
    /// with a bad handle economy can be set while the result is null.
    /// </summary>
    private static T? Object<T>(string entry, nint obj, out EconomyService? economy) where T : EconomyObject
    {
        economy = Economy(entry);
        return economy == null ? null : HandleTable.Get<T>(obj);
    }

    // ---- currencies

    public static int kqEconomyCurrency_getCurrencyCount() => Economy(nameof(kqEconomyCurrency_getCurrencyCount))?.Currencies.Count ?? 0;

    public static nint kqEconomyCurrency_getCurrencyByIndex(int index)
    {
        var list = Economy(nameof(kqEconomyCurrency_getCurrencyByIndex))?.Currencies;
        return list != null && index >= 0 && index < list.Count ? list[index].Handle : 0;
    }

    public static nint kqEconomyCurrency_getCurrencyByID(nint id) =>
        Economy(nameof(kqEconomyCurrency_getCurrencyByID))?.Currency(UnmanagedBuffers.ReadUtf8(id))?.Handle ?? 0;

    public static nint kqEconomyCurrency_getID(nint obj) => Object<NativeCurrency>(nameof(kqEconomyCurrency_getID), obj, out _)?.IdText ?? 0;

    public static int kqEconomyCurrency_getType(nint obj) => Object<NativeCurrency>(nameof(kqEconomyCurrency_getType), obj, out _)?.Def.Type ?? 0;

    public static long kqEconomyCurrency_getBalance(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getBalance), obj, out var e) is { } c ? e!.Balance(c) : 0;

    public static long kqEconomyCurrency_getDisplayBalance(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getDisplayBalance), obj, out var e) is { } c ? e!.DisplayBalance(c) : 0;

    public static long kqEconomyCurrency_getEscrowBalance(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getEscrowBalance), obj, out var e) is { } c ? e!.Escrow(c) : 0;

    public static int kqEconomyCurrency_getRegenerates(nint obj) =>
        Bool(Object<NativeCurrency>(nameof(kqEconomyCurrency_getRegenerates), obj, out _)?.Def.Regeneration != null);

    public static int kqEconomyCurrency_getWillRegenerate(nint obj) =>
        Bool(Object<NativeCurrency>(nameof(kqEconomyCurrency_getWillRegenerate), obj, out var e) is { } c && e!.WillRegenerate(c));

    public static int kqEconomyCurrency_getRegenerationVipEnabled(nint obj) =>
        Bool(Object<NativeCurrency>(nameof(kqEconomyCurrency_getRegenerationVipEnabled), obj, out var e) is { } c && e!.Vip(c));

    public static void kqEconomyCurrency_setRegenerationVipEnabled(nint obj, int enabled)
    {
        if (Object<NativeCurrency>(nameof(kqEconomyCurrency_setRegenerationVipEnabled), obj, out var e) is { } c) e!.SetVip(c, enabled != 0);
    }

    public static int kqEconomyCurrency_getRegenerationTime(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getRegenerationTime), obj, out var e) is { } c ? e!.RegenerationTime(c) : 0;

    public static int kqEconomyCurrency_getNextRegenerateTime(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getNextRegenerateTime), obj, out var e) is { } c ? e!.NextRegenerateTime(c) : 0;

    /// <summary>
    /// Two different nulls end as 0 here: a currency that did not resolve and a currency whose
    /// definition has no Regeneration. For a valid handle, getRegenerates tells the second case
    /// apart from a real 0.
    /// </summary>
    public static int kqEconomyCurrency_getRegenerationMaximum(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getRegenerationMaximum), obj, out _)?.Def.Regeneration?.Maximum ?? 0;

    public static int kqEconomyCurrency_getRegenerationAmount(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getRegenerationAmount), obj, out _)?.Def.Regeneration?.Amount ?? 0;

    /// <summary>
    /// Falls back to 1 because a multiplier of 0 would wipe out an amount the caller scales with
    /// it: 50 times 1 stays 50.
    /// </summary>
    public static float kqEconomyCurrency_getCurrentMultiplier(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getCurrentMultiplier), obj, out _)?.Def.Multiplier ?? 1f;

    /// <summary>
    /// RushPrice is static and takes just the currency and the seconds, so the economy found on the
    /// way is discarded. It still has to exist, or the lookup fails and the price is 0.
    /// </summary>
    public static int kqEconomyCurrency_getRushPrice(nint obj, int seconds) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getRushPrice), obj, out _) is { } c ? EconomyService.RushPrice(c, seconds) : 0;

    /// <summary>
    /// A handle that does not resolve returns kRefused, not the 0 used by the getters. Callers of
    /// the award, deduct and escrow entries have to compare with that constant to notice a refusal.
    /// </summary>
    public static long kqEconomyCurrency_awardCurrency(nint obj, long amount, int applyMultiplier) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_awardCurrency), obj, out var e) is { } c ? e!.Award(c, amount, applyMultiplier != 0) : EconomyService.kRefused;

    public static long kqEconomyCurrency_deductCurrency(nint obj, long amount) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_deductCurrency), obj, out var e) is { } c ? e!.Deduct(c, amount) : EconomyService.kRefused;

    /// <summary>
    /// Adding and removing share ChangeEscrow and differ in the add flag alone. The amount is
    /// passed unchanged in both directions, so a caller does not negate it to remove.
    /// </summary>
    public static long kqEconomyCurrency_addCurrencyEscrow(nint obj, long amount) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_addCurrencyEscrow), obj, out var e) is { } c ? e!.ChangeEscrow(c, amount, add: true) : EconomyService.kRefused;

    public static long kqEconomyCurrency_removeCurrencyEscrow(nint obj, long amount) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_removeCurrencyEscrow), obj, out var e) is { } c ? e!.ChangeEscrow(c, amount, add: false) : EconomyService.kRefused;

    public static int kqEconomyCurrency_getIAPCount(nint obj) => Object<NativeCurrency>(nameof(kqEconomyCurrency_getIAPCount), obj, out _)?.Store.Count ?? 0;

    public static nint kqEconomyCurrency_getIAP(nint obj, int index) =>
        At(Object<NativeCurrency>(nameof(kqEconomyCurrency_getIAP), obj, out _)?.Store, index);

    public static int kqEconomyCurrency_getCurrencyExchangeCount(nint obj) =>
        Object<NativeCurrency>(nameof(kqEconomyCurrency_getCurrencyExchangeCount), obj, out _)?.Exchanges.Count ?? 0;

    public static nint kqEconomyCurrency_getCurrencyExchange(nint obj, int index) =>
        At(Object<NativeCurrency>(nameof(kqEconomyCurrency_getCurrencyExchange), obj, out _)?.Exchanges, index);

    /// <summary>
    /// Shared index lookup for the object lists. Valid indexes run from 0 to Count - 1: with three
    /// entries, 2 gives the last handle, while 3, -1 or a null list gives 0. Both bounds are tested
    /// before list[index], since List throws on either side.
    /// </summary>
    private static nint At<T>(List<T>? list, int index) where T : EconomyObject =>
        list != null && index >= 0 && index < list.Count ? list[index].Handle : 0;

    // ---- exchanges

    public static nint kqEconomyCurrencyExchange_getID(nint obj) => Object<NativeExchange>(nameof(kqEconomyCurrencyExchange_getID), obj, out _)?.IdText ?? 0;

    public static int kqEconomyCurrencyExchange_canBuy(nint obj) =>
        Bool(Object<NativeExchange>(nameof(kqEconomyCurrencyExchange_canBuy), obj, out var e) is { } x && e!.CanBuy(x));

    public static int kqEconomyCurrencyExchange_buy(nint obj) =>
        Bool(Object<NativeExchange>(nameof(kqEconomyCurrencyExchange_buy), obj, out var e) is { } x && e!.Buy(x));

    public static int kqEconomyCurrencyExchange_getGivenCurrencyAmount(nint obj) =>
        Object<NativeExchange>(nameof(kqEconomyCurrencyExchange_getGivenCurrencyAmount), obj, out _)?.Def.GivenAmount ?? 0;

    public static int kqEconomyCurrencyExchange_getTakenCurrencyAmount(nint obj) =>
        Object<NativeExchange>(nameof(kqEconomyCurrencyExchange_getTakenCurrencyAmount), obj, out _)?.Def.TakenAmount ?? 0;

    /// <summary>
    /// Taken is read without a null check, so an exchange must be built with its taken currency
    /// already resolved.
    /// </summary>
    public static nint kqEconomyCurrencyExchange_getTakenCurrency(nint obj) =>
        Object<NativeExchange>(nameof(kqEconomyCurrencyExchange_getTakenCurrency), obj, out _)?.Taken.Handle ?? 0;


    // ---- XP and levels

    public static int kqEconomyLevel_awardXP(int xpAmount, int applyMultiplier) =>
        Economy(nameof(kqEconomyLevel_awardXP))?.AwardXP(xpAmount, applyMultiplier != 0) ?? (int)EconomyService.kRefused;

    public static int kqEconomyLevel_getCurrentXP() => Economy(nameof(kqEconomyLevel_getCurrentXP))?.XP ?? 0;

    public static int kqEconomyLevel_getCurrentLevel() => Economy(nameof(kqEconomyLevel_getCurrentLevel))?.CurrentLevel ?? 0;

    /// <summary>
    /// XPMultiplier is static on EconomyService, so the economy is looked up just to learn whether
    /// there is one; without it the neutral 1 is returned.
    /// </summary>
    public static float kqEconomyLevel_getCurrentXPMultiplier() => Economy(nameof(kqEconomyLevel_getCurrentXPMultiplier)) != null ? EconomyService.XPMultiplier : 1f;

    public static int kqEconomyLevel_getLevelCount() => Economy(nameof(kqEconomyLevel_getLevelCount))?.Levels.Count ?? 0;

    public static nint kqEconomyLevel_getLevelByIndex(int levelIndex) => At(Economy(nameof(kqEconomyLevel_getLevelByIndex))?.Levels, levelIndex);

    public static int kqEconomyLevel_getNumber(nint obj) => Object<NativeLevel>(nameof(kqEconomyLevel_getNumber), obj, out _)?.Def.Number ?? 0;

    public static nint kqEconomyLevel_getID(nint obj) => Object<NativeLevel>(nameof(kqEconomyLevel_getID), obj, out _)?.IdText ?? 0;

    /// <summary>The maximum written is the first XP beyond the level.</summary>
    public static void kqEconomyLevel_getRange(nint obj, int* minimum, int* maximum)
    {
        // Both outputs are written whether or not the level resolves, so the caller must pass two
        // writable addresses; a bad handle writes 0 and 0. A level written as 100 and 250 spans
        // 150 XP values, 100 to 249.
        var level = Object<NativeLevel>(nameof(kqEconomyLevel_getRange), obj, out _);
        *minimum = level?.Def.MinimumXP ?? 0;
        *maximum = level?.Def.MaximumXP ?? 0;
    }

    public static int kqEconomyLevel_getBonusCount(nint obj) => Object<NativeLevel>(nameof(kqEconomyLevel_getBonusCount), obj, out _)?.Bonuses.Count ?? 0;

    public static nint kqEconomyLevel_getBonus(nint obj, int bonusIndex) =>
        At(Object<NativeLevel>(nameof(kqEconomyLevel_getBonus), obj, out _)?.Bonuses, bonusIndex);

    /// <summary>
    /// A bonus that does not resolve reads as BonusKind.None; the fallback applies before the cast,
    /// so the caller still gets a value of the same enum.
    /// </summary>
    public static int kqEconomyLevelBonus_getType(nint bonus) => (int)(Object<NativeLevelBonus>(nameof(kqEconomyLevelBonus_getType), bonus, out _)?.Def.Kind ?? BonusKind.None);

    public static nint kqEconomyCurrencyLevelBonus_getGivenCurrency(nint obj, int* amount)
    {
        // The amount is tied to the Currency kind, while the returned handle comes from the
        // bonus's Currency object. With a null bonus the comparison is false, so bonus.Def is
        // reached with a non-null bonus and the amount written is 0.
        var bonus = Object<NativeLevelBonus>(nameof(kqEconomyCurrencyLevelBonus_getGivenCurrency), obj, out _);
        *amount = bonus?.Def.Kind == BonusKind.Currency ? bonus.Def.Amount : 0;
        return bonus?.Currency?.Handle ?? 0;
    }

    /// <summary>
    /// The property pattern tests for null and for the kind at once. A bonus of another kind gives
    /// 0 even if its definition carries an Amount, so a currency amount is not reported as XP.
    /// </summary>
    public static int kqEconomyXPLevelBonus_getGivenXP(nint obj) =>
        Object<NativeLevelBonus>(nameof(kqEconomyXPLevelBonus_getGivenXP), obj, out _) is { Def.Kind: BonusKind.XP } b ? b.Def.Amount : 0;

    public static nint kqEconomyVirtualItemLevelBonus_getGivenVirtualItem(nint obj) =>
        Object<NativeLevelBonus>(nameof(kqEconomyVirtualItemLevelBonus_getGivenVirtualItem), obj, out _)?.Item?.Handle ?? 0;

    // ---- flash sales

    public static nint kqEconomyFlashSaleInfo_getPreferredFlashSale(nint groupID, int overrideDependency) =>
        Economy(nameof(kqEconomyFlashSaleInfo_getPreferredFlashSale))?.PreferredSale(UnmanagedBuffers.ReadUtf8(groupID), overrideDependency != 0)?.Handle ?? 0;

    public static nint kqEconomyFlashSaleInfo_getID(nint obj) => Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_getID), obj, out _)?.IdText ?? 0;

    public static nint kqEconomyFlashSaleInfo_getGroupID(nint obj) => Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_getGroupID), obj, out _)?.GroupText ?? 0;

    public static nint kqEconomyFlashSaleInfo_getOfferItem(nint obj) => Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_getOfferItem), obj, out _)?.Item.Handle ?? 0;

    public static int kqEconomyFlashSaleInfo_getOfferPrice(nint obj) => Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_getOfferPrice), obj, out _)?.Def.Price ?? 0;

    public static int kqEconomyFlashSaleInfo_canAfford(nint obj) =>
        Bool(Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_canAfford), obj, out var e) is { } s && e!.CanAfford(s));

    public static float kqEconomyFlashSaleInfo_getDiscountPercentage(nint obj) =>
        Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_getDiscountPercentage), obj, out _)?.Def.Discount ?? 0;

    public static int kqEconomyFlashSaleInfo_getPriority(nint obj) => Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_getPriority), obj, out _)?.Def.Priority ?? 0;

    public static int kqEconomyFlashSaleInfo_canBeOffered(nint obj, int overrideDependency) =>
        Bool(Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_canBeOffered), obj, out var e) is { } s && e!.CanBeOffered(s, overrideDependency != 0));

    public static int kqEconomyFlashSaleInfo_buy(nint obj, nint inventory, int overwrite, int autoEquip, int overrideDependency, nint* newItem)
    {
        *newItem = 0;
        // The output is already 0 by now, so the early returns below leave a defined value behind.
        // Both handles are looked up, but the sale is judged first: a bad sale returns 0 without
        // the message that a bad inventory gets.
        var sale = Object<NativeFlashSale>(nameof(kqEconomyFlashSaleInfo_buy), obj, out var e);
        var target = HandleTable.Get<NativeInventory>(inventory);
        if (sale == null || e == null) return 0;
        if (target == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"{nameof(kqEconomyFlashSaleInfo_buy)}: no inventory; refused.");
            return 0;
        }
        // The service takes overrideDependency before autoEquip, the reverse of this entry's own
        // parameters. Both are bool, so swapping them would still compile and quietly exchange
        // their meaning.
        var item = e.Buy(sale, target, overwrite != 0, overrideDependency != 0, autoEquip != 0);
        *newItem = item?.Handle ?? 0;
        return Bool(item != null);
    }
}
