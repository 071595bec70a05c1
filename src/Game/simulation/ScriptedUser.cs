using System.Numerics;
using Gainline.Engine;
using State = DerirIvav.Match.MatchState;

namespace DerirIvav;

/// <summary>
/// Plays the user's side as a person would, from what the match shows, through scripted input: runs at the line with
/// the ball and passes both ways, chases the carrier and holds tackle near him, kicks restarts by swipe or held aim,
/// sweeps conversions, and passes at breakdowns. With a pad it does the same through the pad's buttons and stick.
/// A test and benchmark tool: nothing in the game makes one.
/// </summary>
public sealed class ScriptedUser : Component
{
    private enum Act { None, Pass, Swipe, HeldKick, Sweep }

    private const int kPadA = 0, kPadX = 2, kPadL1 = 4, kPadR1 = 5;
    private static readonly KeyCode[] s_keys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space, KeyCode.K, KeyCode.Q, KeyCode.E, KeyCode.Return];

    public Match? Match;
    public ScriptedInput? Input;
    public bool UsePad;

    public int Swipes, HeldKicks, Conversions, PassesLeft, PassesRight, TackleHolds, BreakdownPlays;

    private int _pad = -1;
    private int _frame, _stateFrames, _possessionFrames, _restarts, _passes;
    private State _state;
    private Act _act;
    private int _actFrame;
    private bool _left;
    private float _turn;
    private Vector2 _stick;
    private bool _tackle, _kick, _pass, _confirm, _wasTackling;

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
        _tackle = _kick = _pass = _confirm = false;
        if (_act != Act.None) Continue();
        else Decide();
        Apply();
    }

    private void Decide()
    {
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
            input.SetGamepadButton(_pad, kPadA, _tackle || _confirm);
            input.SetGamepadButton(_pad, kPadX, _kick);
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
                KeyCode.Space => _tackle,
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
