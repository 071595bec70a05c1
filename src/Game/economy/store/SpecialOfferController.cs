using Gainline.Engine;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>A time-limited real-money bundle: one store purchase gives cash, premium currency and a card pack.</summary>
public sealed class SpecialOffer
{
    public string UniqueId = "";
    public string ItemIAPName = "";
    public string RewardCashName = "";
    public string RewardPucksName = "";
    public string RewardPackName = "";

    /// <summary>The pack reward when it is an item reward.</summary>
    public VirtualItemReward? RewardPack => string.IsNullOrEmpty(RewardPackName) ? null : RewardCollection.GetReward(RewardPackName) as VirtualItemReward;

    public VirtualItemInfo? RewardPackVirtualItemInfo => RewardPack?.RewardItem;

    /// <summary>The cash reward, then the premium-currency one.</summary>
    public void AwardCurrencyRewards()
    {
        Award(RewardCashName);
        Award(RewardPucksName);
    }

    private static void Award(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (RewardCollection.GetReward(name) is { } reward) reward.Award();
        else Log.Error("SpecialOffer: no reward named " + name);
    }
}

/// <summary>
/// The special offers: which one a store purchase belongs to, and its purchase recorded. Triggering, expiry and the
/// offer's saved record come with the offers' own screens.
/// </summary>
public sealed class SpecialOfferController : Singleton<SpecialOfferController>
{
    public List<SpecialOffer> OfferInfo = [];

    private readonly List<string> _purchasedOfferIds = [];

    public IReadOnlyList<string> PurchasedOfferIds => _purchasedOfferIds;

    /// <summary>No offer is triggered yet: none is ever active.</summary>
    public bool OfferActive => false;

    public SpecialOffer? FindOfferByIAPName(string? iapName) =>
        string.IsNullOrEmpty(iapName) ? null : OfferInfo.FirstOrDefault(o => o.ItemIAPName == iapName);

    public void OnPurchasedOffer(string? offerId)
    {
        if (!string.IsNullOrEmpty(offerId) && !_purchasedOfferIds.Contains(offerId)) _purchasedOfferIds.Add(offerId);
    }
}
