namespace Gainline.Engine.UI;

/// <summary>
/// Characters typed since the last frame: the window backend queues them, headless tests queue their own.
/// '\b' deletes, '\n' ends editing.
/// </summary>
public static class TextInput
{
    static readonly Queue<char> s_queue = new();
    const int Limit = 256;

    public static void Enqueue(char c) { if (s_queue.Count < Limit) s_queue.Enqueue(c); }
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

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public InputContentType ContentType { get; set; }
    /// <summary>Called with the text, the insert position and the typed character; returns the character to insert or '\0'.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public bool IsFocused => _focused;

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

    char ValidateByType(string text, int pos, char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-')) ? c : '\0',
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && pos == 0 && !text.Contains('-')) || (c == '.' && !text.Contains('.')) ? c : '\0',
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
        _ => c,
    };
}
