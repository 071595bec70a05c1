using System.Collections;
using Gainline.Engine;
using Gainline.Engine.UI;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// A short animated notice of a received currency amount. Several amounts play one after another, one animation each:
/// the caller's list is worked through and emptied as its amounts are shown.
/// </summary>
public sealed class CurrencyReceivedPopup : Component, ICurrencyReceivedPopup
{
    /// <summary>How long one amount shows when the popup has no animation to time it by.</summary>
    public const float kDefaultShowSeconds = 1.5f;

    public MenuAssetReferences? EconomyAssetReferences;
    public Image? CurrencyIcon;
    public Text? CurrencyAmount;

    private UIStateAnimator? _animator;
    private List<Currency.CurrencyPair>? _remaining;
    private Coroutine? _completion;

    /// <summary>The amounts still to show after the one on screen (the caller's own list).</summary>
    public IReadOnlyList<Currency.CurrencyPair>? Remaining => _remaining;

    protected override void Awake() => _animator = GetComponent<UIStateAnimator>();

    public void Show(Currency.CurrencyPair? pair)
    {
        if (pair == null)
        {
            Log.Error("This shouldn't be called with null currency");
            return;
        }
        Show(new List<Currency.CurrencyPair> { pair });
    }

    public void Show(List<Currency.CurrencyPair>? pairs)
    {
        if (pairs == null || pairs.Count == 0)
        {
            Log.Error("This shouldn't be called with null/empty list");
            return;
        }
        var first = pairs[0];
        pairs.RemoveAt(0);
        _remaining = pairs;
        Show(first.Currency?.ID, (int)first.Amount);
    }

    public void Show(string? currencyID, int currencyAmount)
    {
        if (CurrencyIcon != null)
        {
            CurrencyIcon.Sprite = EconomyAssetReferences?.GetCurrencyIcon(currencyID ?? "");
            CurrencyIcon.Enabled = CurrencyIcon.Sprite != null;
        }
        if (CurrencyAmount != null) CurrencyAmount.Value = "x" + currencyAmount.GetLocalisedString();
        // Shown again while showing: the new amount gets a full animation of its own.
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
        GameObject.SetActive(true);
    }

    public void Show(Currency? currency, int amount) => Show(currency?.ID, amount);

    protected override void OnEnable()
    {
        float length = kDefaultShowSeconds;
        if (_animator != null && _animator.States.Count > 0)
        {
            length = _animator.States[0].Duration;
            _animator.Play(_animator.States[0].Name);
        }
        _completion = StartCoroutine(CompleteAfter(length));
    }

    protected override void OnDisable()
    {
        if (_completion != null) StopCoroutine(_completion);
        _completion = null;
    }

    private IEnumerator CompleteAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _completion = null;
        OnAnimationComplete();
    }

    public void OnAnimationComplete()
    {
        GameObject.SetActive(false);
        if (_remaining is { Count: > 0 } rest) Show(rest);
    }
}
