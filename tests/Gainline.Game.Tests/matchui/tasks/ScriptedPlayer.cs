/*
 * Drives one side of a match by writing scripted keys, mouse or gamepad state once per Update.
 * Each Update clears the stick, then either advances a running sequence or lets Decide choose from
 * the match state, and Apply finally sends the result to the input. Sequences are actions lasting
 * several frames, such as a swipe or a held kick, and Decide is not consulted while one runs. Keys
 * and buttons held between frames live in _held and _buttons, which sequences change directly.
 * Match and Input must be set before anything happens.
 */
using System.Numerics;
using DerirIvav;
using Gainline.Engine;
using State = DerirIvav.Match.MatchState;

namespace Gainline.Game.Tests.ControlsTasks;

/// <summary>
/// Plays the user's side as a person would, from what the match shows: runs at the line with the ball and passes
/// both ways, chases the carrier and holds tackle near him, kicks restarts by swipe or held aim, sweeps conversions,
/// and passes or picks and goes at breakdowns. With a pad it does the same through the pad's buttons and stick.
/// </summary>
internal sealed class ScriptedPlayer : Component
{
    public Match? Match;
    public ScriptedInput? Input;
    public bool UsePad;

    public int Swipes, HeldKicks, Conversions, PassesLeft, PassesRight, TackleHolds, BreakdownPlays;

    /// <summary>
    /// Index of the added gamepad; -1 until the first Update that needs one.
    /// </summary>
    private int _pad = -1;
    private int _frame, _stateFrames, _possessionFrames, _restarts, _passes;
    private State _state;
    /// <summary>
    /// What is down across frames, unlike the sets made fresh in each Update. A sequence can
    /// therefore press K at one step and lift it many frames later.
    /// </summary>
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<int> _buttons = [];
    private Vector2 _stick;
    /// <summary>
    /// The running multi-frame action, or null when Decide is free to choose.
    /// </summary>
    private Action? _sequence;
    private int _sequenceFrame;

    private Team? User => Match?.UserTeam;

    /// <summary>
    /// Null whenever a link from the user's team to its controlled player is missing, and Decide
    /// then presses nothing.
    /// </summary>
    private Player? Controlled => User is { } team && team.TeamAI.IsAlive() && team.TeamAI!.PlayerControl.IsAlive()
        ? team.TeamAI.PlayerControl!.ControlledPlayer?.Player : null;

    protected override void Update()
    {
        if (Input == null || Match == null || !Match.IsAlive()) return;
        if (UsePad && _pad < 0) _pad = Input.AddGamepad("Xbox 360 Controller");
        _frame++;
        if (Match.State != _state)
        {
            _state = Match.State;
            _stateFrames = 0;
        }
        // Counts from 1 in the first frame of a state and goes on counting while a sequence runs.
        _stateFrames++;
        var wanted = new HashSet<KeyCode>();
        var buttons = new HashSet<int>();
        _stick = Vector2.Zero;

        if (_sequence != null)
        {
            _sequence();
            _sequenceFrame++;
        }
        else
        {
            Decide(wanted, buttons);
        }
        // Runs last, so whatever a sequence or Decide changed goes out in the same frame.
        Apply(wanted, buttons);
    }

    private void Decide(HashSet<KeyCode> keys, HashSet<int> buttons)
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
                // Over 30 frames must pass in the state before the kick starts, even if the kicker
                // is ready sooner.
                if (ai.IsEventActive("KickReady") && _stateFrames > 30) StartRestartKick();
                break;
            case State.Conversion:
            case State.Penalty when Match.SelectedPenaltyOption == DerirIvav.Match.PenaltyOption.KickToGoal:
                if (ai.IsEventActive("KickReady") && _stateFrames > 30) StartSweep();
                break;
            case State.OpenPlay:
                if (player.PlayerInPossession()) Attack(player, keys, buttons);
                else Defend(player, keys, buttons);
                break;
            case State.Ruck:
            case State.Maul:
            case State.PlayTheBall:
            case State.Scrum:
            case State.Lineout:
                // Tries at frames 60, 150, 240 and so on of the breakdown. If passing is not
                // available at that frame, the next try is 90 frames later.
                if (_stateFrames % 90 == 60 && player.IsActionAvailable(DerirIvav.Player.InputActions.Pass))
                {
                    BreakdownPlays++;
                    Pass(_passes++ % 2 == 0, keys, buttons);
                }
                break;
        }
    }

    private void Attack(Player player, HashSet<KeyCode> keys, HashSet<int> buttons)
    {
        _possessionFrames++;
        // Up the stick is always towards the line; wander a little to either side.
        _stick = new Vector2(MathF.Sin(_frame / 40f) * 0.5f, 1f);
        // Passes at possession frames 70, 170, 270 and so on, while the kick below falls on 200,
        // 600 and so on, so the two never meet. Only Defend sets the count back to 0.
        if (_possessionFrames % 100 == 70)
        {
            Pass(_passes++ % 2 == 0, keys, buttons);
            return;
        }
        // Now and then, deep in his own half, he aims and kicks for territory.
        if (player.RelativePitchPosition.Y < -15f && _possessionFrames % 400 == 200)
        {
            StartHeldKick(0.2f);
        }
    }

    private void Defend(Player player, HashSet<KeyCode> keys, HashSet<int> buttons)
    {
        _possessionFrames = 0;
        var ball = Match!.Ball;
        var carrier = ball.IsAlive() ? ball!.PossessionPlayer : null;
        // Chases the carrier, else the ball, else his own position, which gives a zero distance
        // and leaves the stick centred.
        Vector2 target = carrier.IsAlive() ? carrier!.PitchPosition : ball.IsAlive() ? ball!.EffectivePitchPosition : player.PitchPosition;
        Vector2 d = target - player.PitchPosition;
        float heading = User!.TeamHeading.Y;
        // The stick is relative to the side's heading, so a side playing down the pitch needs both
        // axes reversed: with heading -1 a target at (0, -5) becomes stick (0, 1).
        if (d.LengthSquared() > 0.01f) _stick = Vector2.Normalize(d) * heading;
        if (carrier.IsAlive() && d.Length() < 3f && !ReferenceEquals(carrier!.Team, User))
        {
            // Counts a hold once, on the frame it begins, since the key or button is already in
            // the held set on later frames.
            if (!_held.Contains(KeyCode.Space) && !_buttons.Contains(0)) TackleHolds++;
            if (UsePad) buttons.Add(0);
            else keys.Add(KeyCode.Space);
        }
    }

    private void Pass(bool left, HashSet<KeyCode> keys, HashSet<int> buttons)
    {
        if (left) PassesLeft++;
        else PassesRight++;
        // A tap: pressed for a frame and let go, a short pass.
        Run(frame =>
        {
            if (frame == 0)
            {
                if (UsePad) _buttons.Add(left ? 4 : 5);
                else Input!.Tap(left ? KeyCode.Q : KeyCode.E);
            }
            return frame >= 2;
        });
    }

    private void StartRestartKick()
    {
        _restarts++;
        // Without a pad, odd restarts are swiped and even ones use the held aim; with a pad every
        // restart uses the held aim.
        if (!UsePad && _restarts % 2 == 1)
        {
            Swipes++;
            Run(frame =>
            {
                if (frame == 0)
                {
                    // Starts at x = 600, 640 or 680 depending on the restart number. The steps
                    // below raise y from 160 by 80 a frame to 480, and the button is lifted at
                    // step 5.
                    Input!.MousePosition = new Vector2(640 + 40 * ((_restarts % 3) - 1), 160);
                    Input.SetMouseButton(0, true);
                }
                else if (frame <= 4) Input!.MousePosition = new Vector2(Input.MousePosition.X, 160 + 80 * frame);
                else Input!.SetMouseButton(0, false);
                return frame >= 6;
            });
        }
        else
        {
            StartHeldKick(0.4f);
        }
    }

    // Holds the kick button while turning the aim a little, then lets go.
    private void StartHeldKick(float turn)
    {
        HeldKicks++;
        Run(frame =>
        {
            // The button is down through step 39 and lifted at step 40. The steps up to 45 keep
            // Decide from acting straight after the release.
            bool holding = frame < 40;
            if (UsePad)
            {
                if (holding) _buttons.Add(2);
                else _buttons.Remove(2);
            }
            else if (holding) _held.Add(KeyCode.K);
            else _held.Remove(KeyCode.K);
            if (holding && frame > 5) _stick = new Vector2(turn, 0.3f);
            return frame >= 45;
        });
    }

    // Two presses: the first stops the sweeping angle, the second the force.
    private void StartSweep()
    {
        Conversions++;
        Run(frame =>
        {
            // Presses fall at steps 0, 25 and 50. On a pad the steps between must lift button 0
            // here, because Apply leaves it alone during a sequence. Waiting until step 80 holds
            // off another sweep.
            if (frame == 0 || frame == 25 || frame == 50)
            {
                if (UsePad) _buttons.Add(0);
                else Input!.Tap(KeyCode.Return);
            }
            else if (UsePad) _buttons.Remove(0);
            return frame >= 80;
        });
    }

    /// <summary>
    /// Starts a sequence and runs step 0 at once, so its input goes out in this frame's Apply. The
    /// step returns true to finish, which clears _sequence. Callers are reached only through
    /// Decide, so a running sequence is never replaced.
    /// </summary>
    private void Run(Func<int, bool> step)
    {
        _sequenceFrame = 0;
        _sequence = () =>
        {
            if (step(_sequenceFrame)) _sequence = null;
        };
        _sequence();
    }

    private void Apply(HashSet<KeyCode> keys, HashSet<int> buttons)
    {
        var input = Input!;
        if (UsePad)
        {
            foreach (int b in buttons) _buttons.Add(b);
            for (int b = 0; b < 14; b++) input.SetGamepadButton(_pad, b, _buttons.Contains(b));
            // A pass button is let go the frame after it went down.
            _buttons.Remove(4);
            _buttons.Remove(5);
            // Button 0 serves both tackles and the sweep. A tackle ends when Defend stops asking
            // for it, but during a sequence the button belongs to the sequence.
            if (!buttons.Contains(0) && _sequence == null) _buttons.Remove(0);
            input.SetGamepadAxis(_pad, 0, _stick.X);
            input.SetGamepadAxis(_pad, 1, _stick.Y);
            return;
        }
        foreach (var k in keys) _held.Add(k);
        if (!keys.Contains(KeyCode.Space)) _held.Remove(KeyCode.Space);
        // Direction keys are worked out afresh from the stick each frame. Past 0.3 either way
        // counts as pressed, so a stick of (0.4, 0.3) holds D but not W.
        foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D }) _held.Remove(k);
        if (_stick.Y > 0.3f) _held.Add(KeyCode.W);
        if (_stick.Y < -0.3f) _held.Add(KeyCode.S);
        if (_stick.X > 0.3f) _held.Add(KeyCode.D);
        if (_stick.X < -0.3f) _held.Add(KeyCode.A);
        foreach (var k in new[] { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space, KeyCode.K })
        {
            if (_held.Contains(k)) input.Press(k);
            else input.Release(k);
        }
    }
}
