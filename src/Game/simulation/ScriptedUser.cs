using System.Numerics;
using Gainline.Engine;
using State = DerirIvav.Match.MatchState;

namespace DerirIvav;

/// <summary>
/// Plays the user's side as a person would, from what the match shows, through scripted input: runs at the line with
/// the ball and passes both ways, chases the carrier and holds tackle near him, kicks restarts by swipe or held aim,
/// sweeps conversions, passes at breakdowns, chooses penalty options and line-out calls on their panels (by click or
/// number key, or the pad's buttons) and throws in by swipe or by holding the throw button. With a pad it does the
/// same through the pad's buttons and stick.
/// A test and benchmark tool: nothing in the game makes one.
/// </summary>
public sealed class ScriptedUser : Component
{
    private enum Act { None, Pass, Swipe, HeldKick, Sweep, Click, Key, PadButton, ThrowHold, ThrowSwipe }

    private const int kPadA = 0, kPadB = 1, kPadX = 2, kPadY = 3, kPadL1 = 4, kPadR1 = 5;
    private static readonly KeyCode[] s_keys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space, KeyCode.K, KeyCode.Q, KeyCode.E, KeyCode.Return];

    public Match? Match;
    public ScriptedInput? Input;
    public bool UsePad;

    public int Swipes, HeldKicks, Conversions, PassesLeft, PassesRight, TackleHolds, BreakdownPlays;
    public int PenaltyChoices, LineoutCalls, LineoutThrows;

    private int _pad = -1;
    private int _frame, _stateFrames, _possessionFrames, _restarts, _passes;
    private State _state;
    private Act _act;
    private int _actFrame;
    private bool _left;
    private float _turn;
    private Vector2 _stick;
    private bool _tackle, _kick, _pass, _confirm, _wasTackling;
    private PenaltyUI? _penaltyPanel;
    private LineoutUI? _lineoutPanel;
    private Vector2 _clickAt;
    private KeyCode _panelKey;
    private int _panelPadButton = -1, _padPress = -1, _holdFrames, _choices, _penaltyTries;
    private bool _throwHeld;

    private Team? User => Match.IsAlive() ? Match!.UserTeam : null;

    private Player? Controlled => User is { } team && team.TeamAI.IsAlive() && team.TeamAI!.PlayerControl.IsAlive()
        ? team.TeamAI.PlayerControl!.ControlledPlayer?.Player : null;

    protected override void Update()
    {
        if (Input == null || !Match.IsAlive()) return;
        if (UsePad && _pad < 0) _pad = Input.AddGamepad("Xbox 360 Controller");
        _frame++;
        if (Match!.State != _state)
        {
            _state = Match.State;
            _stateFrames = 0;
        }
        _stateFrames++;
        _stick = Vector2.Zero;
        _tackle = _kick = _pass = _confirm = _throwHeld = false;
        _padPress = -1;
        if (_act != Act.None) Continue();
        else Decide();
        Apply();
    }

    private void Decide()
    {
        if (Match!.State != State.Penalty || Match.SelectedPenaltyOption != null) _penaltyTries = 0;
        if (Match.State == State.Penalty && Match.SelectedPenaltyOption == null)
        {
            ChoosePenalty();
            return;
        }
        if (Match.State == State.Lineout && Lineout())
            return;
        var player = Controlled;
        var ai = player != null && player.PlayerAI.IsAlive() ? player.PlayerAI : null;
        if (player == null || ai == null) return;
        switch (Match!.State)
        {
            case State.KickOff:
            case State.Dropout:
            case State.RestartKick:
            case State.Penalty when Match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToTouch:
                if (ai.IsEventActive("KickReady") && _stateFrames > 30)
                {
                    _restarts++;
                    if (!UsePad && _restarts % 2 == 1) Start(Act.Swipe);
                    else StartHeldKick(0.4f);
                }
                break;
            case State.Conversion:
            case State.Penalty when Match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToGoal:
                if (ai.IsEventActive("KickReady") && _stateFrames > 30)
                {
                    Conversions++;
                    Start(Act.Sweep);
                }
                break;
            case State.OpenPlay:
                if (player.PlayerInPossession()) Attack(player);
                else Defend(player);
                break;
            case State.Ruck:
            case State.Maul:
            case State.PlayTheBall:
            case State.Scrum:
            case State.Lineout:
                if (_stateFrames % 90 == 60 && player.IsActionAvailable(DerirIvav.Player.InputActions.Pass))
                {
                    BreakdownPlays++;
                    StartPass();
                }
                break;
        }
    }

    // The penalty panel's options as shown: a kick at goal when it is offered, else touch, and now and then touch anyway.
    private void ChoosePenalty()
    {
        if (!_penaltyPanel.IsAlive()) _penaltyPanel = Live<PenaltyUI>();
        var panel = _penaltyPanel;
        if (panel == null || !panel.GameObject.ActiveInHierarchy || _stateFrames < 20) return;
        var choice = (_choices % 3 == 2 ? Shown(panel, DerirIvav.Match.PenaltyOption.KickToTouch) : null)
            ?? Shown(panel, DerirIvav.Match.PenaltyOption.KickToGoal) ?? Shown(panel, DerirIvav.Match.PenaltyOption.KickToTouch);
        if (choice == null || (_penaltyTries > 0 && _stateFrames % 45 != 0)) return;
        // A try that did not take (the choice is still open) is made again another way: by touch.
        if (_penaltyTries++ == 0) PenaltyChoices++;
        int index = Array.IndexOf(panel.PenaltyButtons, choice);
        var keyPanel = panel as PenaltyUINonTouch;
        if (_penaltyTries > 1) Click(choice.GameObject);
        else if (UsePad && keyPanel != null && index < keyPanel.PenaltyPhysicalButtons.Length)
            PressPad(PadIndex(keyPanel.PenaltyPhysicalButtons[index]));
        else if (!UsePad && _choices % 2 == 1 && keyPanel != null && index < keyPanel.PenaltyKeys.Length
            && Enum.TryParse<KeyCode>(keyPanel.PenaltyKeys[index], out var key))
            PressKey(key);
        else Click(choice.GameObject);
        _choices++;
    }

    // Looked for by hand: a closure here would be made every frame the panel waits.
    private static PenaltyUIPenaltyButton? Shown(PenaltyUI panel, Match.PenaltyOption option)
    {
        foreach (var b in panel.PenaltyButtons)
            if (b.IsAlive() && b.Option == option && b.GameObject.ActiveInHierarchy) return b;
        return null;
    }

    // The line-out panel: a call in turn Short, Medium, Long; when throwing, a swipe or a hold long enough to fill the bar to the call.
    private bool Lineout()
    {
        if (!_lineoutPanel.IsAlive()) _lineoutPanel = Live<LineoutUI>();
        var panel = _lineoutPanel;
        if (panel == null || !panel.GameObject.ActiveInHierarchy) return false;
        if (panel.Phase == LineoutUI.UIPhase.Length)
        {
            if (_stateFrames < 20) return true;
            var length = (Lineout.Length)(LineoutCalls++ % 3);
            LineoutUILengthButton? button = null;
            foreach (var b in panel.LengthButtons)
                if (b.IsAlive() && b.Length == length) button = b;
            var keys = panel as LineoutUINonTouch;
            if (UsePad && keys != null) PressPad(PadIndex(keys.LengthPhysicalButtons[(int)length]));
            else if (!UsePad && LineoutCalls % 2 == 0 && keys != null && Enum.TryParse<KeyCode>(keys.LengthKeys[(int)length], out var key)) PressKey(key);
            else if (button != null) Click(button.GameObject);
            return true;
        }
        if (panel.Phase == LineoutUI.UIPhase.Aim)
        {
            LineoutThrows++;
            float seconds = panel.GetDistance(panel.ChosenLength) / MathF.Max(panel.AimSpeed, 0.01f);
            _holdFrames = Math.Max(1, (int)MathF.Round(seconds / MathF.Max(Time.DeltaTime, 1f / 240f)));
            Start(!UsePad && LineoutThrows % 2 == 1 ? Act.ThrowSwipe : Act.ThrowHold);
            return true;
        }
        return panel.Phase is LineoutUI.UIPhase.AimFilling or LineoutUI.UIPhase.Pending;
    }

    private T? Live<T>() where T : MatchResponder => MatchResponder.Of<T>(Match);

    private static int PadIndex(QuorinGameControls.ScriptableControllerMap.ControllerButton button) => button switch
    {
        QuorinGameControls.ScriptableControllerMap.ControllerButton.B => kPadB,
        QuorinGameControls.ScriptableControllerMap.ControllerButton.X => kPadX,
        QuorinGameControls.ScriptableControllerMap.ControllerButton.Y => kPadY,
        _ => kPadA,
    };

    private void Click(GameObject widget)
    {
        var rect = widget.GetComponent<Gainline.Engine.UI.RectTransform>();
        if (rect == null) return;
        _clickAt = rect.WorldRect.Center;
        Start(Act.Click);
    }

    private void PressKey(KeyCode key)
    {
        _panelKey = key;
        Start(Act.Key);
    }

    private void PressPad(int button)
    {
        _panelPadButton = button;
        Start(Act.PadButton);
    }

    private void Attack(Player player)
    {
        _possessionFrames++;
        // Up the stick is always towards the line; he wanders a little to either side.
        _stick = new Vector2(MathF.Sin(_frame / 40f) * 0.5f, 1f);
        if (_possessionFrames % 100 == 70) StartPass();
        // Now and then, deep in his own half, he aims and kicks for territory.
        else if (player.RelativePitchPosition.Y < -15f && _possessionFrames % 400 == 200) StartHeldKick(0.2f);
    }

    private void Defend(Player player)
    {
        _possessionFrames = 0;
        var ball = Match!.Ball;
        var carrier = ball.IsAlive() ? ball!.PossessionPlayer : null;
        Vector2 target = carrier.IsAlive() ? carrier!.PitchPosition : ball.IsAlive() ? ball!.EffectivePitchPosition : player.PitchPosition;
        Vector2 d = target - player.PitchPosition;
        if (d.LengthSquared() > 0.01f) _stick = Vector2.Normalize(d) * User!.TeamHeading.Y;
        if (carrier.IsAlive() && d.Length() < 3f && !ReferenceEquals(carrier!.Team, User)) _tackle = true;
    }

    private void StartPass()
    {
        _left = _passes++ % 2 == 0;
        if (_left) PassesLeft++;
        else PassesRight++;
        Start(Act.Pass);
    }

    private void StartHeldKick(float turn)
    {
        HeldKicks++;
        _turn = turn;
        Start(Act.HeldKick);
    }

    private void Start(Act act)
    {
        if (act == Act.Swipe) Swipes++;
        _act = act;
        _actFrame = 0;
        Continue();
    }

    // One frame of the act under way; it ends itself.
    private void Continue()
    {
        int f = _actFrame++;
        bool done = false;
        switch (_act)
        {
            case Act.Pass:
                // A tap: down for one frame, a short pass.
                _pass = f == 0;
                done = f >= 2;
                break;
            case Act.Swipe:
                var input = Input!;
                if (f == 0)
                {
                    input.MousePosition = new Vector2(640 + 40 * ((_restarts % 3) - 1), 160);
                    input.SetMouseButton(0, true);
                }
                else if (f <= 4) input.MousePosition = new Vector2(input.MousePosition.X, 160 + 80 * f);
                else input.SetMouseButton(0, false);
                done = f >= 6;
                break;
            case Act.HeldKick:
                // Held while the aim turns a little, then let go.
                _kick = f < 40;
                if (_kick && f > 5) _stick = new Vector2(_turn, 0.3f);
                done = f >= 45;
                break;
            case Act.Sweep:
                // Presses a moment apart: the first stops the sweeping angle, the next the force.
                _confirm = f is 0 or 25 or 50;
                done = f >= 80;
                break;
            case Act.Click:
                Input!.MousePosition = _clickAt;
                Input.SetMouseButton(0, f == 1);
                done = f >= 3;
                break;
            case Act.Key:
                if (f == 0) Input!.Press(_panelKey);
                else Input!.Release(_panelKey);
                done = f >= 1;
                break;
            case Act.PadButton:
                _padPress = f == 0 ? _panelPadButton : -1;
                done = f >= 1;
                break;
            case Act.ThrowHold:
                // Held for as long as the bar takes to reach the call, then let go.
                _throwHeld = f < _holdFrames;
                done = f >= _holdFrames;
                break;
            case Act.ThrowSwipe:
                var mouse = Input!;
                if (f == 0)
                {
                    mouse.MousePosition = new Vector2(640, 560);
                    mouse.SetMouseButton(0, true);
                }
                else if (f <= 6) mouse.MousePosition = new Vector2(640, 560 - 50 * f);
                else mouse.SetMouseButton(0, false);
                done = f >= 8;
                break;
        }
        if (done) _act = Act.None;
    }

    private void Apply()
    {
        var input = Input!;
        if (_tackle && !_wasTackling) TackleHolds++;
        _wasTackling = _tackle;
        if (UsePad)
        {
            input.SetGamepadButton(_pad, kPadA, _tackle || _confirm || _throwHeld || _padPress == kPadA);
            input.SetGamepadButton(_pad, kPadB, _padPress == kPadB);
            input.SetGamepadButton(_pad, kPadX, _kick || _padPress == kPadX);
            input.SetGamepadButton(_pad, kPadY, _padPress == kPadY);
            input.SetGamepadButton(_pad, kPadL1, _pass && _left);
            input.SetGamepadButton(_pad, kPadR1, _pass && !_left);
            input.SetGamepadAxis(_pad, 0, _stick.X);
            input.SetGamepadAxis(_pad, 1, _stick.Y);
            return;
        }
        foreach (var key in s_keys)
        {
            bool down = key switch
            {
                KeyCode.W => _stick.Y > 0.3f,
                KeyCode.S => _stick.Y < -0.3f,
                KeyCode.D => _stick.X > 0.3f,
                KeyCode.A => _stick.X < -0.3f,
                KeyCode.Space => _tackle || _throwHeld,
                KeyCode.K => _kick,
                KeyCode.Q => _pass && _left,
                KeyCode.E => _pass && !_left,
                KeyCode.Return => _confirm,
                _ => false,
            };
            if (down) input.Press(key);
            else input.Release(key);
        }
    }
}
