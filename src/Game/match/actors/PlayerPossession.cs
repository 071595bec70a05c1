using Gainline.Engine;

namespace DerirIvav;

public sealed class PlayerPossessionEvent : GameEvent<Ball>
{
}

/// <summary>
/// Every change of the ball's holder goes through here. Only taking and letting go are here so far;
/// attaching the ball to the hands and the option tables arrive with possession itself.
/// </summary>
public class PlayerPossession : Component
{
    public PlayerPossessionEvent OnBallPossessed { get; } = new();
    public PlayerPossessionEvent OnBallDepossessed { get; } = new();

    public Ball? PossessionBall { get; set; }
    public Player? Player { get; set; }

    public bool HasPossession => PossessionBall.IsAlive();

    protected override void Awake()
    {
        if (!Player.IsAlive()) Player = GetComponent<Player>();
    }

    public void PossessBall(Ball? ball)
    {
        if (PossessionBall.IsAlive())
        {
            if (ReferenceEquals(PossessionBall, ball))
            {
                Log.Warning("Attempted to repossess a ball on a player which already has possession of the same ball!");
                return;
            }
            DepossessBall();
        }
        if (!ball.IsAlive() || !Player.IsAlive()) return;
        var holder = ball.PossessionPlayer;
        if (holder.IsAlive() && holder.PlayerPossession.IsAlive()) holder.PlayerPossession.DepossessBall();
        PossessionBall = ball;
        ball.OnBallPossessed.Invoke(Player);
        OnBallPossessed.Invoke(ball);
    }

    public void DepossessBall()
    {
        var ball = PossessionBall;
        if (!ball.IsAlive() || !Player.IsAlive()) return;
        // Listeners of the release still see the ball as held.
        ball.OnBallDepossessed.Invoke(Player);
        OnBallDepossessed.Invoke(ball);
        PossessionBall = null;
    }
}
