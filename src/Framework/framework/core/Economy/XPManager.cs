/*
 * Reads the player's experience and the catalogue's levels from the native economy module and
 * passes on its change events. XPManager caches Level wrappers by position; a Level reads its
 * number, ID and XP span once and builds its bonuses on request. The kind the module reports for a
 * bonus handle decides which LevelBonus subclass wraps it, and that subclass reads what is
 * granted. Clearing the level cache in the set-up callback also lets go of the bonuses, since they
 * hang off their Level.
 */
using Gainline.Platform.Native;
using Nimbara.Cloud;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;
using EventID = Nimbara.Helpers.EventManager.EventID;

namespace Nimbara.Economy;

/// <summary>The player's experience points and the catalogue's levels.</summary>
public static class XPManager
{
    /// <summary>
    /// Indexed by position in the catalogue, not by Level.Number.
    /// </summary>
    internal static readonly ObjectListCache<Level> LevelCache = new();

    /// <summary>
    /// Runs before the first use of the class, so the clearing is arranged before any level is
    /// cached.
    /// </summary>
    static XPManager() => EconomyFacade.OnEachSetUp(LevelCache.ClearCache);

    /// <summary>Credits XP (scaled by the current multiplier when asked); the module's result is passed through.</summary>
    public static int AwardXP(int xpAmount, bool applyMultiplier) => NimbaraNative.kqEconomyLevel_awardXP(xpAmount, applyMultiplier ? 1 : 0);

    public static int CurrentXP => NimbaraNative.kqEconomyLevel_getCurrentXP();

    /// <summary>The current level's <see cref="Level.Number"/>.</summary>
    public static int CurrentLevel => NimbaraNative.kqEconomyLevel_getCurrentLevel();

    public static float CurrentXPMultiplier => NimbaraNative.kqEconomyLevel_getCurrentXPMultiplier();

    /// <summary>
    /// The native function needs no handle, so it is passed directly; a positive answer is kept
    /// until the cache is cleared.
    /// </summary>
    public static int LevelCount => LevelCache.GetCount(NimbaraNative.kqEconomyLevel_getLevelCount);

    /// <summary>
    /// Takes a position counted from 0. CurrentLevel gives a Level.Number instead, so do not pass
    /// it here without first matching it to a position.
    /// </summary>
    public static Level? GetLevel(int levelIndex)
    {
        // With 10 levels the range is 0 to 9; with none it is 0 to 0, as Math.Max stops the upper
        // bound from becoming -1.
        Exceptions.CheckForValidRange(nameof(levelIndex), levelIndex, 0, Math.Max(0, LevelCount - 1));
        return LevelCache.GetOrSetCachedObject(levelIndex, i => new Level(NimbaraNative.kqEconomyLevel_getLevelByIndex(i), false).SafeNull());
    }

    public static IEnumerable<Level?> Levels => Sequence.Of(() => LevelCount, GetLevel);

    public delegate void XPChangeDelegate(int oldXP, int newXP);
    public delegate void LevelChangeDelegate(int oldLevelIndex, int newLevelIndex);

    /// <summary>XP and level changes; the module's events 40 and 41 are registered on first use.</summary>
    public static class Events
    {
        private static readonly ListenerList<XPChangeDelegate> s_xpChange = new();
        private static readonly ListenerList<LevelChangeDelegate> s_levelChange = new();

        /// <summary>
        /// A set-up repeats the registration but leaves the two listener lists alone, so
        /// subscribers stay subscribed.
        /// </summary>
        static Events() => EconomyFacade.OnEachSetUp(() =>
        {
            EventManager.RegisterEvent(EventID.Economy_OnXPChange, (int oldXP, int newXP) =>
            {
                // The event's values go straight from the module to the listeners; nothing is
                // compared or stored here.
                foreach (var l in s_xpChange.Snapshot) l(oldXP, newXP);
            });
            EventManager.RegisterEvent(EventID.Economy_OnLevelChange, (int oldLevel, int newLevel) =>
            {
                foreach (var l in s_levelChange.Snapshot) l(oldLevel, newLevel);
            });
        });

        public static event XPChangeDelegate OnXPChange { add => s_xpChange.Add(value); remove => s_xpChange.Remove(value); }
        public static event LevelChangeDelegate OnLevelChange { add => s_levelChange.Add(value); remove => s_levelChange.Remove(value); }
    }
}

/// <summary>One level of the catalogue: its number, ID, XP span and bonuses.</summary>
public sealed class Level : KWObject
{
    /// <summary>
    /// Nullable so that a number of 0 counts as read; the same holds for the range below.
    /// </summary>
    private int? _number;
    private string? _id;
    private Range<int>? _xpRange;

    internal readonly ObjectListCache<LevelBonus> LevelBonusCache = new();

    internal Level(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public int Number => FieldCache.GetSetValue(ref _number, () => NimbaraNative.kqEconomyLevel_getNumber(Ptr));

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyLevel_getID(Ptr)));

    /// <summary>Both ends inclusive; the module's maximum is the first XP beyond the level.</summary>
    public unsafe Range<int> XPRange => FieldCache.GetSetValue(ref _xpRange, () =>
    {
        // Both ends come from one call that writes through the pointers, so they belong to the
        // same reading.
        int minimum = 0, maximum = 0;
        NimbaraNative.kqEconomyLevel_getRange(Ptr, &minimum, &maximum);
        // The 1 is taken off to make the end inclusive: native values 100 and 250 give 100 to 249,
        // and 250 XP lies outside the level.
        return new Range<int>(minimum, maximum - 1);
    });

    public int BonusCount => LevelBonusCache.GetCount(() => NimbaraNative.kqEconomyLevel_getBonusCount(Ptr));

    /// <summary>The bonus at a position, null past the end or for a kind not known here; not range-checked.</summary>
    public LevelBonus? GetBonus(int bonusIndex) => LevelBonusCache.GetOrSetCachedObject(bonusIndex, i =>
    {
        // Runs while the slot is empty. A negative index is answered with null by the cache before
        // getting here, and a null result is not remembered, so the module is asked again next
        // time.
        var handle = NimbaraNative.kqEconomyLevel_getBonus(Ptr, i);
        if (handle == 0) return null;
        // The subclass must fit the kind, because each one calls a native getter meant for its own
        // kind of handle. A new kind needs both an enum value and a case here; until then it
        // yields null.
        return (LevelBonus.LevelBonusType)LevelBonus.GetType(handle) switch
        {
            LevelBonus.LevelBonusType.Item => new VirtualItemLevelBonus(handle),
            LevelBonus.LevelBonusType.XP => new XPLevelBonus(handle),
            LevelBonus.LevelBonusType.Currency => new CurrencyLevelBonus(handle),
            _ => null,
        };
    });

    public IEnumerable<LevelBonus?> Bonuses => Sequence.Of(() => BonusCount, GetBonus);

    public override string ToString() => this.ToStringParams(new ParamPair("Number", Number), new ParamPair("ID", ID), new ParamPair("XPRange", XPRange));
}

/// <summary>What reaching a level grants.</summary>
public abstract class LevelBonus : KWObject
{
    /// <summary>
    /// The numbers must equal those the module returns, since its integer is cast straight to this
    /// type.
    /// </summary>
    public enum LevelBonusType { None = 0, Currency = 1, XP = 2, Item = 3 }

    private protected LevelBonus(nint ptr) : base(ptr, false) { }

    /// <summary>
    /// Static and given a bare handle because the kind has to be known before a wrapper can be
    /// chosen.
    /// </summary>
    internal static int GetType(nint handle) => NimbaraNative.kqEconomyLevelBonus_getType(handle);
}

public sealed class CurrencyLevelBonus : LevelBonus
{
    private Currency.CurrencyPair? _givenCurrency;

    internal CurrencyLevelBonus(nint ptr) : base(ptr) { }

    public unsafe Currency.CurrencyPair GivenCurrency => FieldCache.GetSetValue(ref _givenCurrency, () =>
    {
        // The module returns the currency handle and writes the amount in the same call; the pair
        // is then kept, so later reads return the same object.
        int amount = 0;
        var currency = CurrencyCollection.GetOrSetCurrency(NimbaraNative.kqEconomyCurrencyLevelBonus_getGivenCurrency(Ptr, &amount));
        return new Currency.CurrencyPair(currency, amount);
    })!;

    public override string ToString() => this.ToStringParams(new ParamPair("GivenCurrency", GivenCurrency));
}

public sealed class XPLevelBonus : LevelBonus
{
    /// <summary>
    /// Nullable so that a grant of 0 XP is kept as an answer.
    /// </summary>
    private int? _givenXP;

    internal XPLevelBonus(nint ptr) : base(ptr) { }

    public int GivenXP => FieldCache.GetSetValue(ref _givenXP, () => NimbaraNative.kqEconomyXPLevelBonus_getGivenXP(Ptr));

    public override string ToString() => this.ToStringParams(new ParamPair("GivenXP", GivenXP));
}

public sealed class VirtualItemLevelBonus : LevelBonus
{
    private VirtualItemInfo? _givenItemInfo;

    internal VirtualItemLevelBonus(nint ptr) : base(ptr) { }

    /// <summary>
    /// Yields the collection's shared definition wrapper and holds on to it; a null is looked up
    /// again on the next read.
    /// </summary>
    public VirtualItemInfo? GivenItemInfo => FieldCache.GetSetValue(ref _givenItemInfo,
        () => VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyVirtualItemLevelBonus_getGivenVirtualItem(Ptr)));

    /// <summary>
    /// Prints the ID alone, which avoids the many native reads of the definition's full text.
    /// </summary>
    public override string ToString() => this.ToStringParams(new ParamPair("GivenItemInfo", GivenItemInfo?.ID));
}
