namespace DerirIvav;

/// <summary>The marked areas of the pitch an object is in.</summary>
[Flags]
public enum PitchLocation
{
    PlayingArea = 0,
    InGoal = 1,
    TwentyTwo = 2,
    Touch = 4,
    InGoalTouch = 8,
    GoalScore = 16,
    Dead = 32,
    Pitch = 64,
}

public sealed class PitchLocationEvent : GameEvent<PitchLocation>
{
}
