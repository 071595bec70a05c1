/*
 * Once a second while enabled, this copies the state of EnergyController into the energy widgets
 * on screen. OnEnable starts the repeating coroutine and OnDisable stops it, so a hidden display
 * does no polling. Refresh holds no energy state of its own: it hands its images and texts to the
 * controller, which decides what each one shows. A tap opens the shop popup through
 * MenuNavigation.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The three energy bottles, the unlimited-pass marker, the countdown and the shop icon; a tap opens the energy shop.</summary>
public sealed class EnergyDisplay : Component
{
    private const float kRefreshSeconds = 1f;

    public MenuNavigation? MenuNavigation;
    public GameObject? EnergyShopPopup;
    public GameObject? OpenShopIcon;
    public List<Image?> BottleImages = [];
    public List<Sprite?> BottleContentsSprites = [];
    public Text? TimerText;
    public GameObject? UnlimitedEnergy;

    private Coroutine? _refreshing;

    protected override void OnEnable()
    {
        if (UnlimitedEnergy == null) Log.Error("Energy Display: No Unlimited Energy object found.");
        _refreshing = StartCoroutine(StoreScreens.Repeat(Refresh, kRefreshSeconds));
    }

    protected override void OnDisable()
    {
        // The handle is dropped after the stop, so a later OnEnable starts from a clean field.
        if (_refreshing != null) StopCoroutine(_refreshing);
        _refreshing = null;
    }

    public void Refresh()
    {
        if (EnergyController.Instance is not { } energy) return;
        energy.RefreshBottleDisplay(BottleImages, BottleContentsSprites);
        if (UnlimitedEnergy != null) energy.RefreshUnlimitedEnergyDisplay(UnlimitedEnergy);
        // The controller also switches the text's object on or off, so a regeneration countdown
        // disappears once a match is affordable.
        if (TimerText != null) energy.RefreshTimerDisplay(TimerText);
        OpenShopIcon?.SetActive(!energy.UnlimitedActive);
    }

    public void OnDisplayButtonPressed()
    {
        // During a pass there is nothing to buy.
        if (EnergyController.Instance is { UnlimitedActive: true } || EnergyShopPopup == null || MenuNavigation == null) return;
        MenuNavigation.PopupShow(EnergyShopPopup);
    }
}
