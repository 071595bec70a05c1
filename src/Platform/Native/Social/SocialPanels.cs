using Gainline.Engine;
using Gainline.Engine.UI;

namespace Gainline.Platform.Native.Social;

/// <summary>
/// A panel of the game service on a canvas of its own above the game: buttons that the focus moves between (left and
/// right), a focus frame beside each, mouse, Enter or pad A on a button, Escape or pad B for the panel's back.
/// </summary>
public abstract class ServicePanel : Component
{
    private Button[] _buttons = [];
    private GameObject?[] _frames = [];
    private GameObject? _previous;
    private int _focus;

    protected static T? Open<T>(string layout, string name) where T : ServicePanel, new()
    {
        var template = UITemplate.Load(layout);
        if (template == null)
        {
            NativeModule.Debug(NativeModule.ErrorLevel.Error, $"The game service's layout {layout} cannot be read; its panel is not shown.");
            return null;
        }
        var go = template.Instantiate();
        go.Name = name;
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }

    /// <summary>Binds the buttons, left to right (the first takes the focus unless <paramref name="focus"/> names another).</summary>
    protected void BindButtons(params (string Path, Action Pressed)[] buttons) => BindButtons(0, buttons);

    protected void BindButtons(int focus, params (string Path, Action Pressed)[] buttons)
    {
        _focus = Math.Clamp(focus, 0, buttons.Length - 1);
        _buttons = buttons.Select(b => Transform.Find(b.Path)!.GameObject.GetComponent<Button>()!).ToArray();
        _frames = buttons.Select(b => Transform.Find(b.Path + "Focus")?.GameObject).ToArray();
        for (int i = 0; i < buttons.Length; i++)
        {
            var pressed = buttons[i].Pressed;
            _buttons[i].OnClick.AddListener(() => pressed());
            var left = _buttons[(i + _buttons.Length - 1) % _buttons.Length];
            var right = _buttons[(i + 1) % _buttons.Length];
            _buttons[i].Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = left, SelectOnRight = right };
        }
        var events = UIBuild.EventSystem();
        _previous = events.CurrentSelectedGameObject;
        events.SetSelectedGameObject(_buttons[_focus].GameObject);
    }

    protected void SetText(string path, string text) => Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value = text;

    protected abstract bool Answered { get; }

    protected abstract void Back();

    protected override void Update()
    {
        if (Answered || _buttons.Length == 0) return;
        var events = EventSystem.Current;
        var selected = events?.CurrentSelectedGameObject;
        if (events != null && !_buttons.Any(b => b.GameObject == selected))
        {
            events.SetSelectedGameObject(_buttons[_focus].GameObject);
            selected = _buttons[_focus].GameObject;
        }
        for (int i = 0; i < _buttons.Length; i++) _frames[i]?.SetActive(selected == _buttons[i].GameObject);
        if (Input.GetButtonDown("Cancel")) Back();
    }

    /// <summary>Gives the focus back and takes the panel away.</summary>
    protected void Remove()
    {
        if (EventSystem.Current is { } events && _buttons.Any(b => b.GameObject == events.CurrentSelectedGameObject))
            events.SetSelectedGameObject(_previous is { IsDestroyed: false } previous ? previous : null);
        if (!GameObject.IsDestroyed) EngineObject.Destroy(GameObject);
    }
}

/// <summary>"Sign in to the game service as {name}?" with "Sign in" (focused) and "Cancel"; taken away unanswered, it cancels.</summary>
public sealed class SocialSignIn : ServicePanel
{
    public const string kLayout = "ui/social-signin";
    public const string kName = "SocialSignIn";
    public const string kSignIn = "Panel/SignIn";
    public const string kCancel = "Panel/Cancel";

    private Action<bool>? _answer;

    internal static SocialSignIn? Open(string displayName, Action<bool> answer)
    {
        var panel = Open<SocialSignIn>(kLayout, kName);
        if (panel == null) return null;
        panel._answer = answer;
        panel.SetText("Panel/Title", Localization.Format("Social/SignInQuestion", displayName));
        panel.BindButtons((kSignIn, () => panel.Close(true)), (kCancel, () => panel.Close(false)));
        return panel;
    }

    protected override bool Answered => _answer == null;

    protected override void Back() => Close(false);

    private void Close(bool accepted)
    {
        var answer = _answer;
        if (answer == null) return;
        _answer = null;
        Remove();
        answer(accepted);
    }

    internal void Dismiss()
    {
        _answer = null;
        Remove();
    }

    protected override void OnDestroy()
    {
        var answer = _answer;
        _answer = null;
        answer?.Invoke(false);
    }
}

/// <summary>The service's own screen of achievements or of a board: a title, its lines and "Close".</summary>
public sealed class SocialDisplay : ServicePanel
{
    public const string kLayout = "ui/social-panel";
    public const string kName = "SocialPanel";
    public const string kClose = "Panel/Close";
    private const int kOneColumn = 12;

    private bool _closed;

    internal static SocialDisplay? Open(string title, IEnumerable<string> lines)
    {
        // One screen at a time: a second request replaces the first.
        if (GameObject.Find(kName)?.GetComponent<SocialDisplay>() is { } shown) shown.Back();
        var panel = Open<SocialDisplay>(kLayout, kName);
        if (panel == null) return null;
        panel.SetText("Panel/Title", title);
        var all = lines.ToList();
        if (all.Count == 0) all.Add(Localization.Get("Social/NoRows"));
        // A long list takes two columns, so its lines stay large enough to read.
        bool split = all.Count > kOneColumn;
        int half = (all.Count + 1) / 2;
        panel.SetText("Panel/Body", split ? "" : string.Join("\n", all));
        panel.SetText("Panel/BodyLeft", split ? string.Join("\n", all.Take(half)) : "");
        panel.SetText("Panel/BodyRight", split ? string.Join("\n", all.Skip(half)) : "");
        panel.BindButtons((kClose, panel.Back));
        return panel;
    }

    protected override bool Answered => _closed;

    protected override void Back()
    {
        if (_closed) return;
        _closed = true;
        Remove();
    }
}
