using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Economy;

/// <summary>A named catalogue entry that grants an amount of a currency or an item.</summary>
public abstract class Reward : KWObject
{
    private string? _id;

    protected Reward(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public string? ID => FieldCache.GetSetValue(ref _id, () => PluginHelpers.MarshalFromUTF8Bytes(NimbaraNative.kqEconomyReward_getID(Ptr)));

    /// <summary>Grants the reward to the player; false when the economy refused it.</summary>
    public bool Award() => NimbaraNative.kqEconomyReward_awardReward(Ptr) != 0;

    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID));
}

public sealed class CurrencyReward : Reward
{
    internal CurrencyReward(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    /// <summary>A new pair on every read, with the shared currency wrapper.</summary>
    public unsafe Currency.CurrencyPair RewardCurrency
    {
        get
        {
            int amount = 0;
            var currency = NimbaraNative.kqEconomyCurrencyReward_getRewardCurrency(Ptr, &amount);
            return new Currency.CurrencyPair(CurrencyCollection.GetOrSetCurrency(currency), amount);
        }
    }

    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID), new ParamPair("RewardCurrency", RewardCurrency));
}

public sealed class VirtualItemReward : Reward
{
    internal VirtualItemReward(nint ptr, bool releaseOnFinalize) : base(ptr, releaseOnFinalize) { }

    public VirtualItemInfo? RewardItem => VirtualItemInfoCollection.GetOrSetVirtualItemInfo(NimbaraNative.kqEconomyVirtualItemReward_getRewardItem(Ptr));

    public override string ToString() => this.ToStringParams(new ParamPair("ID", ID), new ParamPair("RewardItem", RewardItem?.ID));
}

/// <summary>The catalogue's rewards by text ID and by position: one wrapper per reward, however it is reached.</summary>
public static class RewardCollection
{
    public enum RewardType { Unknown = 0, Currency = 1, Item = 2 }

    internal static readonly ObjectStringDictionaryCache<Reward> DictionaryCache = new();
    internal static readonly ObjectListCache<Reward> ListCache = new();

    static RewardCollection() => EconomyFacade.OnEachSetUp(() =>
    {
        DictionaryCache.ClearCache();
        ListCache.ClearCache();
    });

    public static int RewardCount => ListCache.GetCount(NimbaraNative.kqEconomyReward_getRewardCount);

    /// <summary>
    /// The reward of that ID, or null when the catalogue has none of a known kind. A miss is not kept: a reward the
    /// catalogue gains later is found then.
    /// </summary>
    public static unsafe Reward? GetReward(string id)
    {
        if (id == null) return null;
        if (DictionaryCache.TryGetCachedObject(id, out var cached) && cached != null) return cached;
        int type = 0;
        nint handle;
        using (var utf8 = new NativeUTF8String(id)) handle = NimbaraNative.kqEconomyReward_getRewardByID(utf8, &type);
        if (type is (int)RewardType.Currency or (int)RewardType.Item && handle == 0)
            throw new ArgumentException(string.Format("Object with ID {0} was not found.", id), nameof(id));
        var reward = Make(handle, type);
        if (reward != null) DictionaryCache.SetCachedObject(id, reward);
        return reward;
    }

    public static unsafe Reward? GetReward(int index)
    {
        Exceptions.CheckForValidRange(nameof(index), index, 0, Math.Max(0, RewardCount - 1));
        return ListCache.GetOrSetCachedObject(index, i =>
        {
            int type = 0;
            var handle = NimbaraNative.kqEconomyReward_getRewardByIndex(i, &type);
            if (handle != 0 && DictionaryCache.GetCachedObject(handle) is { } known) return known;
            var reward = Make(handle, type);
            if (reward?.ID is { } id) DictionaryCache.SetCachedObject(id, reward);
            return reward;
        });
    }

    public static IEnumerable<Reward?> Rewards => Sequence.Of(() => RewardCount, GetReward);

    private static Reward? Make(nint handle, int type) => type switch
    {
        (int)RewardType.Item => new VirtualItemReward(handle, false).SafeNull(),
        (int)RewardType.Currency => new CurrencyReward(handle, false).SafeNull(),
        _ => null,
    };
}
