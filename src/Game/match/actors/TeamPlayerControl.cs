using Gainline.Engine;

namespace DerirIvav;

/// <summary>The team's control slot; its mode tells whether the user or the computer drives the team.</summary>
public class TeamPlayerControl : Component
{
    public TeamAI? TeamAI;

    private PlayerAI.ControlMode _controlMode = PlayerAI.ControlMode.Autonomous;

    public PlayerAI.ControlMode ControlMode
    {
        get => _controlMode;
        set => _controlMode = value;
    }

    protected override void Awake()
    {
        if (!TeamAI.IsAlive()) TeamAI = GetComponent<TeamAI>();
    }
}
