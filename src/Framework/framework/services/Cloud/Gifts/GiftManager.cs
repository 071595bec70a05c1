using Gainline.Platform.Native;
using Nimbara.Helpers;
using Nimbara.Types;

namespace Nimbara.Cloud.Gifts;

/// <summary>Cloud gifts: sending, the received and sent lists. What a gift is worth is the service's to say.</summary>
public static class GiftManager
{
    public static readonly ObjectFlatCache<GiftReceived> ReceivedGiftCache = new(true);
    public static readonly ObjectFlatCache<GiftSent> SentGiftCache = new(true);

    // A new module hands out new handles, so the wrappers of the last one go.
    static GiftManager() => ModuleEvents.OnEverySetUp(() =>
    {
        ReceivedGiftCache.ClearCache();
        SentGiftCache.ClearCache();
    });

    public static bool SendGift(string userID, string rewardID, int rewardAmount)
    {
        using var reward = new NativeUTF8String(rewardID);
        ArgumentNullException.ThrowIfNull(userID);
        var user = new KWString(userID);
        try
        {
            return NimbaraNative.cloudServices_sendGift(user.Ptr, reward, rewardAmount) != 0;
        }
        finally
        {
            user.ReleaseNow();
        }
    }

    public static bool AnyUncollectedGifts => NimbaraNative.cloudServices_giftsUncollected() != 0;

    public static IEnumerable<GiftReceived> ReceivedGifts => TrackedList.Walk(ReceivedGiftCache, NimbaraNative.cloudServices_giftsReceivedR, GetOrSetReceivedGift, true);

    public static IEnumerable<GiftSent> SentGifts => TrackedList.Walk(SentGiftCache, NimbaraNative.cloudServices_giftsSentR, GetOrSetSentGift, true);

    internal static GiftReceived GetOrSetReceivedGift(nint obj) => ReceivedGiftCache.GetOrAddCachedObject(obj, h => new GiftReceived(h, false))!;

    internal static GiftSent GetOrSetSentGift(nint obj) => SentGiftCache.GetOrAddCachedObject(obj, h => new GiftSent(h, false))!;
}
