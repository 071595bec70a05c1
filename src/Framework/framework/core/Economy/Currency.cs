/*
 * Wraps a native currency so the game can read and change its balance, list its store entries and
 * exchanges, and hear its changes. Amounts and regeneration state are asked from the module on
 * each read, while the ID, the type and the regeneration flag are kept in fields and the two lists
 * in per-currency caches. Module events arrive in the nested Events class, which finds the wrapper
 * through CurrencyCollection and calls the listeners, the currency's own among them. CurrencyPair
 * and CurrencyPairVariable carry a currency with a fixed or ranged amount.
 */
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;
using EventID = Nimbara.Helpers.EventManager.EventID;

namespace Nimbara.Economy;

/// <summary>One currency of the native economy: its balance, regeneration, rush price, store entries and exchanges.</summary>
public sealed class Currency : KWObject
{
    public enum CurrencyType { Unknown = 0, GameCurrency = 1, RealCurrency = 2, Energy = 3 }

    public delegate void BalanceChangeDelegate(long oldBalance, long newBalance);
    public delegate void RegenerateDelegate(long newBalance);

    /// <summary>
    /// These lists belong to this wrapper, and the forwarders in Events read them. A listener is
    /// reached because CurrencyCollection hands the event the same wrapper the game holds; a second
    /// wrapper for the same handle would have empty lists.
    /// </summary>
    private readonly ListenerList<BalanceChangeDelegate> _balanceChange = new();
    private readonly ListenerList<RegenerateDelegate> _regenerate = new();
    private string? _id;
    private CurrencyType? _type;
    private bool? _regenerates;

    /// <summary>
    /// Both caches are filled by index from the getters below. Their entries hold a reference back
    /// to this currency as the one they give.
    /// </summary>
    internal readonly ObjectListCache<CurrencyExchange> CurrencyExchangeCache = new();
    internal readonly ObjectListCache<CurrencyInAppPurchase> InAppPurchaseCache = new();

    internal Currency(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    /// <summary>This currency's balance changes; heard only once <see cref="Events"/> has been used.</summary>
    public event BalanceChangeDelegate OnBalanceChange { add => _balanceChange.Add(value); remove => _balanceChange.Remove(value); }

    /// <summary>
    /// Like OnBalanceChange, this stays silent until Events has been used, because adding a
    /// listener here does not start the module registration.
    /// </summary>
    public event RegenerateDelegate OnRegenerate { add => _regenerate.Add(value); remove => _regenerate.Remove(value); }

    /// <summary>
    /// Read from the module through FieldCache and kept in the field. CurrencyCollection also uses
    /// it as the text key of this wrapper, with an empty string in place of null.
    /// </summary>
    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyCurrency_getID(Ptr)));

    public CurrencyType Type => FieldCache.GetSetValue(ref _type, () => (CurrencyType)NimbaraNative.kqEconomyCurrency_getType(Ptr));

    /// <summary>What purchase checks compare with.</summary>
    public long Balance => NimbaraNative.kqEconomyCurrency_getBalance(Ptr);

    /// <summary>What counters on screen show.</summary>
    public long DisplayBalance => NimbaraNative.kqEconomyCurrency_getDisplayBalance(Ptr);

    public long EscrowBalance => NimbaraNative.kqEconomyCurrency_getEscrowBalance(Ptr);

    /// <summary>
    /// Kept after the first read, unlike WillRegenerate below, which asks the module on every read
    /// and so can change between two reads.
    /// </summary>
    public bool Regenerates => FieldCache.GetSetValue(ref _regenerates, () => NimbaraNative.kqEconomyCurrency_getRegenerates(Ptr) != 0);

    public bool WillRegenerate => NimbaraNative.kqEconomyCurrency_getWillRegenerate(Ptr) != 0;

    /// <summary>The length of one regeneration step.</summary>
    public TimeSpan RegenerationTime => TimeSpan.FromSeconds(NimbaraNative.kqEconomyCurrency_getRegenerationTime(Ptr));

    /// <summary>A countdown to the next step, not a point in time.</summary>
    public TimeSpan NextRegenerateTime => TimeSpan.FromSeconds(NimbaraNative.kqEconomyCurrency_getNextRegenerateTime(Ptr));

    public int RegenerationMaximum => NimbaraNative.kqEconomyCurrency_getRegenerationMaximum(Ptr);

    public int RegenerationAmount => NimbaraNative.kqEconomyCurrency_getRegenerationAmount(Ptr);

    public bool RegenerationVipEnabled
    {
        get => NimbaraNative.kqEconomyCurrency_getRegenerationVipEnabled(Ptr) != 0;
        // The module takes flags as integers, so true is sent as 1 and false as 0; the getter
        // reads any nonzero value as true.
        set => NimbaraNative.kqEconomyCurrency_setRegenerationVipEnabled(Ptr, value ? 1 : 0);
    }

    public float CurrentMultiplier => NimbaraNative.kqEconomyCurrency_getCurrentMultiplier(Ptr);

    /// <summary>The price of rushing the remaining time; whole seconds, truncated toward zero, are asked.</summary>
    public int GetRushPrice(TimeSpan duration) => NimbaraNative.kqEconomyCurrency_getRushPrice(Ptr, (int)duration.TotalSeconds);

    /// <summary>
    /// The multiplier is applied by the module when the flag is 1; the amount is passed on
    /// unscaled, and CurrentMultiplier is not read here.
    /// </summary>
    public long AwardCurrency(long amount, bool applyMultiplier) => NimbaraNative.kqEconomyCurrency_awardCurrency(Ptr, amount, applyMultiplier ? 1 : 0);

    public long DeductCurrency(long amount) => NimbaraNative.kqEconomyCurrency_deductCurrency(Ptr, amount);

    public long AddCurrencyEscrow(long amount) => NimbaraNative.kqEconomyCurrency_addCurrencyEscrow(Ptr, amount);

    public long RemoveCurrencyEscrow(long amount) => NimbaraNative.kqEconomyCurrency_removeCurrencyEscrow(Ptr, amount);

    public int InAppPurchaseCount => InAppPurchaseCache.GetCount(() => NimbaraNative.kqEconomyCurrency_getIAPCount(Ptr));

    public CurrencyInAppPurchase? GetInAppPurchase(int index)
    {
        // The upper bound is the last index, so three entries allow 0 to 2. Math.Max keeps the
        // bound at 0 for an empty list, where the count less one would be −1.
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, InAppPurchaseCount - 1));
        // Making an entry also registers it in InAppPurchaseCollection under its handle, which is
        // how a later purchase event finds this same object.
        return InAppPurchaseCache.GetOrSetCachedObject(index,
            i => new CurrencyInAppPurchase(NimbaraNative.kqEconomyCurrency_getIAP(Ptr, i), this, false).SafeNull());
    }

    /// <summary>
    /// InAppPurchase.GetOrAddInAppPurchase runs through this whole sequence to find the wrapper of
    /// a handle not yet registered, so enumerating it must keep making the entries and not just
    /// read those already cached.
    /// </summary>
    public IEnumerable<CurrencyInAppPurchase?> InAppPurchases => Sequence.Of(() => InAppPurchaseCount, GetInAppPurchase);

    public int CurrencyExchangeCount => CurrencyExchangeCache.GetCount(() => NimbaraNative.kqEconomyCurrency_getCurrencyExchangeCount(Ptr));

    public CurrencyExchange? GetCurrencyExchange(int index)
    {
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, CurrencyExchangeCount - 1));
        // The exchange receives this currency as its given side; the taken side is looked up by
        // the exchange itself when TakenCurrency is read.
        return CurrencyExchangeCache.GetOrSetCachedObject(index,
            i => new CurrencyExchange(NimbaraNative.kqEconomyCurrency_getCurrencyExchange(Ptr, i), this, false).SafeNull());
    }

    public IEnumerable<CurrencyExchange?> CurrencyExchanges => Sequence.Of(() => CurrencyExchangeCount, GetCurrencyExchange);

    public override string ToString() => this.ToStringParams(
        new ParamPair("ID", ID), new ParamPair("Type", Type), new ParamPair("Balance", Balance), new ParamPair("DisplayBalance", DisplayBalance),
        new ParamPair("EscrowBalance", EscrowBalance), new ParamPair("Regenerates", Regenerates), new ParamPair("RegenerationTime", RegenerationTime),
        new ParamPair("RegenerationMaximum", RegenerationMaximum), new ParamPair("NextRegenerateTime", NextRegenerateTime),
        new ParamPair("WillRegenerate", WillRegenerate), new ParamPair("CurrentMultiplier", CurrentMultiplier));

    /// <summary>A currency with an amount: what prices, rewards, bonuses and sales pass around.</summary>
    public class CurrencyPair(Currency? currency, long amount)
    {
        public Currency? Currency { get; } = currency;
        /// <summary>
        /// The init accessor is protected, so a derived pair can set the amount while it is being
        /// made, and nothing can change it afterwards.
        /// </summary>
        public long Amount { get; protected init; } = amount;

        /// <summary>
        /// A missing currency and a currency without an ID print the same placeholder after the
        /// amount.
        /// </summary>
        public override string ToString() => Currency?.ID is { } id ? string.Format("{0} {1}", Amount, id) : string.Format("{0} <Null Currency>", Amount);
    }

    /// <summary>A pair that may stand for a range of amounts; its <see cref="CurrencyPair.Amount"/> is then the range's maximum.</summary>
    public class CurrencyPairVariable : CurrencyPair
    {
        /// <summary>
        /// The base amount is the top of the range: a range of 5 to 10 gives Amount 10, and
        /// ToString prints 5-10 before the ID.
        /// </summary>
        public CurrencyPairVariable(Currency? currency, Range<int> range) : base(currency, range.Maximum)
        {
            IsVariable = true;
            VariableAmountRange = range;
        }

        public CurrencyPairVariable(Currency? currency, int amount) : base(currency, amount)
        {
            // A fixed amount is stored as a range with equal ends, so 7 becomes 7 to 7 and callers
            // can read the range without testing IsVariable, which stays false.
            VariableAmountRange = new Range<int>(amount, amount);
        }

        public bool IsVariable { get; }
        public Range<int> VariableAmountRange { get; }

        public override string ToString()
        {
            if (!IsVariable) return base.ToString();
            // Without a currency ID the range is dropped and just the maximum is printed.
            return Currency?.ID is { } id
                ? string.Format("{0}-{1} {2}", VariableAmountRange.Minimum, VariableAmountRange.Maximum, id)
                : string.Format("{0} <Null Currency>", Amount);
        }
    }

    public delegate void CurrencyBalanceChangeDelegate(Currency? currency, long oldBalance, long newBalance);
    public delegate void CurrencyRegenerateDelegate(Currency? currency, long newBalance);

    /// <summary>
    /// Balance and regeneration events of every currency. Its first use puts the forwarders to each currency's own
    /// events first in line and registers the module's events 25 and 26; until then no currency hears anything.
    /// </summary>
    public static class Events
    {
        private static readonly ListenerList<CurrencyBalanceChangeDelegate> s_balanceChange = new();
        private static readonly ListenerList<CurrencyRegenerateDelegate> s_regenerate = new();

        /// <summary>
        /// The forwarders are added before the set-up hook because OnEachSetUp may run
        /// RegisterHandlers at once. Added later, they would also come after listeners of the
        /// static events.
        /// </summary>
        static Events()
        {
            s_balanceChange.Add((currency, oldBalance, newBalance) =>
            {
                // A handle that resolves to no currency has no listeners of its own; the static
                // listeners still receive the event, with null as the currency.
                if (currency == null) return;
                foreach (var l in currency._balanceChange.Snapshot) l(oldBalance, newBalance);
            });
            s_regenerate.Add((currency, newBalance) =>
            {
                if (currency == null) return;
                foreach (var l in currency._regenerate.Snapshot) l(newBalance);
            });
            EconomyFacade.OnEachSetUp(RegisterHandlers);
        }

        /// <summary>
        /// Runs again after each set-up, since a new module needs its events registered anew. The
        /// listener lists are static and outlive it, so static subscribers need not subscribe
        /// again.
        /// </summary>
        private static void RegisterHandlers()
        {
            EventManager.RegisterEvent(EventID.Economy_OnCurrencyBalanceChange, (nint handle, long oldBalance, long newBalance) =>
            {
                // The wrapper is resolved once, before the loop, so each listener gets the same
                // object; it is made here if the game has not reached this currency yet.
                var currency = CurrencyCollection.GetOrSetCurrency(handle);
                foreach (var l in s_balanceChange.Snapshot) l(currency, oldBalance, newBalance);
            });
            EventManager.RegisterEvent(EventID.Economy_OnCurrencyRegenerate, (nint handle, long newBalance) =>
            {
                var currency = CurrencyCollection.GetOrSetCurrency(handle);
                foreach (var l in s_regenerate.Snapshot) l(currency, newBalance);
            });
        }

        public static event CurrencyBalanceChangeDelegate OnBalanceChange { add => s_balanceChange.Add(value); remove => s_balanceChange.Remove(value); }
        public static event CurrencyRegenerateDelegate OnRegenerate { add => s_regenerate.Add(value); remove => s_regenerate.Remove(value); }
    }
}
