using Gainline.Engine;

namespace DerirIvav;

/// <summary>The root component of one live match. Only what the match data and the pitch need is here so far.</summary>
public class Match : Component
{
    public enum MatchState
    {
        KickOff = 0,
        OpenPlay = 1,
        Ruck = 2,
        Maul = 3,
        Scrum = 4,
        Lineout = 5,
        Stopped = 6,
        Penalty = 7,
        Dropout = 8,
        Conversion = 9,
        PlayTheBall = 10,
        RestartKick = 11,
    }

    public MatchData? MatchData;
    public Ball? Ball;
    public Director? Director;
}
