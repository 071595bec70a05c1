using Gainline.Engine;

namespace DerirIvav;

/// <summary>The hub tile that leads to the store; while a special offer runs it shows the offer instead of the store's wares.</summary>
public sealed class StoreButton : HubButton
{
    private const float kRefreshSeconds = 1f;

    public GameObject? StoreItemsContainer;
    public GameObject? SpecialOfferContainer;

    private Coroutine? _refreshing;

    protected override void OnEnable() => _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh, kRefreshSeconds));

    protected override void OnDisable()
    {
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    public override void Refresh()
    {
        base.Refresh();
        if (SpecialOfferContainer == null) return;
        bool offer = SpecialOfferController.Instance?.OfferActive ?? false;
        SpecialOfferContainer.SetActive(offer);
        StoreItemsContainer?.SetActive(!offer);
    }
}
