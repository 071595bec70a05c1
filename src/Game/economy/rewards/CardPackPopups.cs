using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>A reward pack was put into one of the hub's slots: which pack, and where.</summary>
public sealed class CardPackAwardedPopup : Component
{
    public const string kMatchMessageKey = "Packs/AwardedMatch";
    public const string kPromotionMessageKey = "Packs/AwardedPromotion";

    public Text? PackName;
    public Text? Message;
    public Image? PackImage;
    public MenuAssetReferences? AssetLookup;

    public bool MatchPack { get; private set; }
    public int Slot { get; private set; } = -1;
    public PackType Pack { get; private set; }

    public void SetPackDetails(bool matchPack, int slot, PackType pack)
    {
        MatchPack = matchPack;
        Slot = slot;
        Pack = pack;
        CardPackText.Fill(PackName, Message, PackImage, AssetLookup, pack, matchPack ? kMatchMessageKey : kPromotionMessageKey);
    }
}

/// <summary>
/// A reward pack was due but no slot was free: offered only when the user could open it at once with the rush
/// currency of its timer.
/// </summary>
public sealed class CardPackNotAwardedPopup : Component
{
    public const string kMessageKey = "Packs/NotAwarded";

    public Text? PackName;
    public Text? Message;
    public Image? PackImage;
    public MenuAssetReferences? AssetLookup;

    public PackType Pack { get; private set; }
    public int Tier { get; private set; }

    public bool SetPackDetails(bool matchPack, PackType pack, int tier)
    {
        if (EconomyController.Instance is not { } economy || !economy.CanRushBuyItem(pack + "PackTimer")) return false;
        Pack = pack;
        Tier = tier;
        CardPackText.Fill(PackName, Message, PackImage, AssetLookup, pack, kMessageKey);
        return true;
    }
}

internal static class CardPackText
{
    public static void Fill(Text? name, Text? message, Image? image, MenuAssetReferences? art, PackType pack, string messageKey)
    {
        if (name != null) name.Value = EconomyController.GetPackI2Text(pack.ToString());
        if (message != null) message.Value = Localization.GetOrEmpty(messageKey);
        if (image != null && art?.GetPackSprite(pack.ToString()) is { } sprite) image.Sprite = sprite;
    }
}
