/*
 * Ties two switches on a player's motion to entering and leaving an animation state. Each
 * behaviour looks up the Player on the animator's object at entry, keeps it for the exit and then
 * lets it go. The entry and exit flags are independent, so one state can start an effect and leave
 * another to end it.
 */
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>Lets an animation state switch the player's speed changes off while it plays.</summary>
public sealed class SpeedChangeControl : StateMachineBehaviour
{
    public bool DisableOnEnter;
    public bool EnableOnExit;

    private Player? _player;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Looked up even when DisableOnEnter is off, because the exit relies on it.
        _player ??= animator.GetComponent<Player>();
        if (DisableOnEnter) _player?.PlayerMotion?.DisableSpeedChange();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (EnableOnExit && _player != null) _player.PlayerMotion?.EnableSpeedChange();
        _player = null;
    }
}

/// <summary>Lets an animation state run the tackle slow-down while it plays.</summary>
public sealed class TackleChangeControl : StateMachineBehaviour
{
    public bool StartOnEnter;
    public bool EndOnExit;

    private Player? _player;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _player ??= animator.GetComponent<Player>();
        if (StartOnEnter) _player?.PlayerMotion?.StartTackle();
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Without an earlier entry there is no stored player, and the exit does nothing.
        if (EndOnExit && _player != null) _player.PlayerMotion?.EndTackle();
        _player = null;
    }
}
