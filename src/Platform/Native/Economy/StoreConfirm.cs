using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Platform.Native.Economy;

/// <summary>
/// The store's question before a purchase, on a canvas of its own above every other: the entry's title and price,
/// "Buy" (focused) and "Cancel". Mouse, Enter or pad A on a button; Escape or pad B cancels. Destroyed unanswered, it cancels.
/// </summary>
public sealed class StoreConfirm : Component
{
    public const string kLayout = "ui/store-confirm";
    /// <summary>The panel's canvas, found by this name while it asks.</summary>
    public const string kName = "StoreConfirm";
    public const string kBuy = "Panel/Buy";
    public const string kCancel = "Panel/Cancel";
    private const float kOpenSeconds = 0.2f;

    private Action<bool>? _answer;
    private GameObject? _previous;
    private Button? _buy, _cancel;
    private GameObject? _buyFocus, _cancelFocus;
    private Transform? _panel;
    private CanvasGroup? _fade;
    private float _opened;

    public Button? BuyButton => _buy;
    public Button? CancelButton => _cancel;

    /// <summary>Shows the panel; null (logged) when its layout cannot be read.</summary>
    internal static StoreConfirm? Open(string title, string price, Action<bool> answer)
    {
        var template = UITemplate.Load(kLayout);
        if (template == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"Store: the confirmation layout {kLayout} cannot be read; the purchase is not started.");
            return null;
        }
        var go = template.Instantiate();
        go.Name = kName;
        // A scene change does not take the store's question away.
        EngineObject.DontDestroyOnLoad(go);
        var confirm = go.AddComponent<StoreConfirm>();
        confirm.Bind(title, price, answer);
        return confirm;
    }

    private void Bind(string title, string price, Action<bool> answer)
    {
        _answer = answer;
        _panel = Transform.Find("Panel");
        Transform.Find("Panel/EntryTitle")!.GameObject.GetComponent<Text>()!.Value = title;
        Transform.Find("Panel/Price")!.GameObject.GetComponent<Text>()!.Value = price;
        _buy = Transform.Find(kBuy)!.GameObject.GetComponent<Button>()!;
        _cancel = Transform.Find(kCancel)!.GameObject.GetComponent<Button>()!;
        _buyFocus = Transform.Find("Panel/BuyFocus")?.GameObject;
        _cancelFocus = Transform.Find("Panel/CancelFocus")?.GameObject;
        _buy.OnClick.AddListener(() => Close(true));
        _cancel.OnClick.AddListener(() => Close(false));
        // Left and right move between the two buttons only: nothing behind the panel takes the focus.
        _buy.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = _cancel, SelectOnRight = _cancel };
        _cancel.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = _buy, SelectOnRight = _buy };
        var events = UIBuild.EventSystem();
        _previous = events.CurrentSelectedGameObject;
        events.SetSelectedGameObject(_buy.GameObject);
        _opened = Time.UnscaledElapsed;
        _fade = GameObject.AddComponent<CanvasGroup>();
        _fade.Alpha = 0;
        if (_panel != null) _panel.LocalScale = new Vector3(0.95f, 0.95f, 1);
    }

    protected override void Update()
    {
        if (_answer == null || _buy == null || _cancel == null) return;
        // Fades in and grows from 95% as it opens.
        float t = Math.Clamp((Time.UnscaledElapsed - _opened) / kOpenSeconds, 0, 1);
        if (_fade != null) _fade.Alpha = t;
        if (_panel != null) _panel.LocalScale = new Vector3(0.95f + 0.05f * t, 0.95f + 0.05f * t, 1);
        var events = EventSystem.Current;
        var selected = events?.CurrentSelectedGameObject;
        if (events != null && selected != _buy.GameObject && selected != _cancel.GameObject)
        {
            events.SetSelectedGameObject(_buy.GameObject);
            selected = _buy.GameObject;
        }
        _buyFocus?.SetActive(selected == _buy.GameObject);
        _cancelFocus?.SetActive(selected == _cancel.GameObject);
        if (Input.GetButtonDown("Cancel")) Close(false);
    }

    private void Close(bool approved)
    {
        var answer = _answer;
        if (answer == null) return;
        _answer = null;
        Restore();
        EngineObject.Destroy(GameObject);
        answer(approved);
    }

    /// <summary>Takes the panel away without an answer (the store went away).</summary>
    internal void Dismiss()
    {
        if (_answer == null) return;
        _answer = null;
        Restore();
        if (!GameObject.IsDestroyed) EngineObject.Destroy(GameObject);
    }

    private void Restore()
    {
        if (EventSystem.Current is { } events && (events.CurrentSelectedGameObject == _buy?.GameObject || events.CurrentSelectedGameObject == _cancel?.GameObject))
            events.SetSelectedGameObject(_previous is { IsDestroyed: false } previous ? previous : null);
    }

    protected override void OnDestroy()
    {
        // Taken away by someone else, unanswered: the player did not buy.
        var answer = _answer;
        _answer = null;
        answer?.Invoke(false);
    }
}
