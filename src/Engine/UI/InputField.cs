using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.UI;

/// <summary>
/// Characters typed since the last frame: the window backend queues them, headless tests queue their own.
/// '\b' deletes, '\n' ends editing.
/// </summary>
public static class TextInput
{
    static readonly Queue<char> s_queue = new();
    const int kLimit = 256;

    public static void Enqueue(char c) { if (s_queue.Count < kLimit) s_queue.Enqueue(c); }
    public static void Enqueue(string text) { foreach (var c in text) Enqueue(c); }
    public static bool TryDequeue(out char c) => s_queue.TryDequeue(out c);
    public static int Count => s_queue.Count;
    internal static void Clear() => s_queue.Clear();
}

public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A one-line text box: focused by a click or a submit, fed typed characters while focused, each checked by the content
/// type and then by <see cref="OnValidateInput"/> (return '\0' to refuse), up to <see cref="CharacterLimit"/> (0: none).
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    string _text = "";
    bool _focused;
    Image? _caret;
    float _blink;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    /// <summary>Called with the text, the insert position and the typed character; returns the character to insert or '\0'.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public bool IsFocused => _focused;
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    /// <summary>Seconds the caret stays on, then off.</summary>
    public float CaretBlinkRate { get; set; } = 0.53f;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override void OnEnable() { base.OnEnable(); UpdateLabel(); }

    protected override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    void UpdateLabel()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _focused = true;
        _blink = 0;
        // Keys typed before focusing belong to something else.
        while (TextInput.TryDequeue(out _)) { }
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        while (_focused && TextInput.TryDequeue(out char c)) ProcessCharacter(c);
        eventData.Use();
    }

    /// <summary>Applies one typed character as if it came from the keyboard.</summary>
    public void ProcessCharacter(char c)
    {
        if (c == '\b')
        {
            if (_text.Length > 0) SetText(_text[..^1], true);
            return;
        }
        if (c is '\n' or '\r') { DeactivateInputField(); return; }
        if (char.IsControl(c)) return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        c = ValidateByType(_text, _text.Length, c);
        if (c == '\0') return;
        if (OnValidateInput != null)
        {
            try { c = OnValidateInput(_text, _text.Length, c); }
            catch (Exception e) { Log.Exception(e, $"input validator of '{Name}'"); c = '\0'; }
            if (c == '\0') return;
        }
        SetText(_text + c, true);
    }

    // A thin bar after the last character while focused, blinking on unscaled time.
    protected override void LateUpdate()
    {
        var text = TextComponent;
        if (text == null) return;
        _blink += Time.UnscaledDeltaTime;
        bool show = _focused && CaretBlinkRate > 0 && (int)(_blink / CaretBlinkRate) % 2 == 0;
        if (_caret == null)
        {
            if (!show) return;
            var go = new GameObject("Caret", text.Transform);
            _caret = go.AddComponent<Image>();
            _caret.RaycastTarget = false;
        }
        _caret.Enabled = show;
        if (!show) return;
        _caret.Color = CaretColor;
        var layout = text.Layout;
        var font = text.Font;
        float size = layout.FontSize;
        var rt = _caret.RectTransform;
        var pivot = text.RectTransform.Pivot;
        rt.AnchorMin = rt.AnchorMax = pivot;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(MathF.Max(1, size / 12), font.AscentPixels(size) + font.DescentPixels(size));
        Vector2 at;
        if (layout.Lines.Count > 0 && layout.Lines[^1].GlyphCount > 0)
        {
            var line = layout.Lines[^1];
            var first = layout.Glyphs[line.FirstGlyph];
            at = new Vector2(first.Pen.X + line.Width, line.Baseline - font.DescentPixels(size));
        }
        else
        {
            var r = text.RectTransform.Rect;
            float x = ((int)text.Alignment % 3) switch { 0 => r.XMin, 1 => r.Center.X, _ => r.XMax };
            float h = font.AscentPixels(size) + font.DescentPixels(size);
            float y = ((int)text.Alignment / 3) switch { 0 => r.YMax - h, 1 => r.Center.Y - h / 2, _ => r.YMin };
            at = new Vector2(x, y);
        }
        rt.AnchoredPosition = at;
    }

    char ValidateByType(string text, int pos, char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-')) ? c : '\0',
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-')) || (c == '.' && !text.Contains('.')) ? c : '\0',
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
        _ => c,
    };
}
