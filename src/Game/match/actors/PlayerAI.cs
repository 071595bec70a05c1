using Gainline.Engine;

namespace DerirIvav;

/// <summary>The player's AI companion. Only the control mode is here so far.</summary>
public class PlayerAI : Component
{
    public enum ControlMode
    {
        UserControl = 0,
        AIControl = 1,
        Autonomous = 2,
    }

    public Player? Player;
    public ControlMode PlayerControlMode = ControlMode.Autonomous;

    public bool IsUserControl => PlayerControlMode == ControlMode.UserControl;
    public bool IsAIControl => PlayerControlMode == ControlMode.AIControl;

    protected override void Awake()
    {
        if (!Player.IsAlive()) Player = GetComponent<Player>();
    }
}
