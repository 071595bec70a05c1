using Gainline.Engine;

namespace DerirIvav;

/// <summary>The match ball. Only its pitch-area companions are here so far.</summary>
public class Ball : Component
{
    public Match? Match;

    public PitchAreaTriggers? PitchAreaTriggers { get; private set; }
    public BallGoalScoreCollisionDetection? BallGoalScoreCollisionDetection { get; private set; }

    protected override void Awake()
    {
        PitchAreaTriggers = GetComponent<PitchAreaTriggers>();
        BallGoalScoreCollisionDetection = GetComponent<BallGoalScoreCollisionDetection>();
    }
}
