/*
 * Steps a debug-menu button through a list of texts and keeps its label on the current choice.
 * Build ties the button's press to Next; changes through Value, SetOptions or Next all end in
 * Refresh.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>A compact choice list for the debug menus: a button that steps through its options on each press.</summary>
public class TestDropdown : Component
{
    public string Caption = "";
    public Text? Label;

    private readonly List<string> _options = [];
    private int _value;

    public IReadOnlyList<string> Options => _options;

    /// <summary>The selected entry; -1 while there are no options.</summary>
    public int Value
    {
        get => _options.Count == 0 ? -1 : _value;
        set
        {
            // Out-of-range values are clamped: 7 with three options selects 2. An empty list
            // stores 0, though the getter reports -1.
            _value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            Refresh();
        }
    }

    public string SelectedText => Value >= 0 ? _options[Value] : "";

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        Value = 0;
    }

    public void Next()
    {
        if (_options.Count == 0) return;
        _value = (_value + 1) % _options.Count;
        Refresh();
    }

    private void Refresh()
    {
        if (Label != null) Label.Value = $"{Caption}: {SelectedText}";
    }

    public static TestDropdown Build(Transform parent, string caption, Vector2 size, params string[] options)
    {
        // Declared ahead of the button because the press handler captures the variable; the
        // component can only be added once the button exists.
        TestDropdown? dropdown = null;
        var button = UIBuild.Button(parent, caption, caption, size, () => dropdown!.Next(), 18);
        dropdown = button.GameObject.AddComponent<TestDropdown>();
        dropdown.Caption = caption;
        dropdown.Label = button.GetComponentInChildren<Text>();
        dropdown.SetOptions(options);
        return dropdown;
    }
}
