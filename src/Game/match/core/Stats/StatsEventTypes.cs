/*
 * Names the events that are counted for a player and for a team. StatsTracker files a message by
 * looking up its MessageName among the member names, ordinal and case-sensitive, so renaming a
 * member here stops messages with the old name from being counted.
 */
namespace DerirIvav;

public enum PlayerStatsEventType
{
    ScoreTry = 0,
    ScorePenalty = 1,
    TakePenaltyKick = 2,
    ScoreConversion = 3,
    TakeConversionKick = 4,
    ScoreDropGoal = 5,
    SuccessfulPass = 6,
    SuccessfulOffload = 7,
    TackleBreakaway = 8,
    StandingTackleAttempt = 9,
    StandingTackleSuccess = 10,
    DiveTackleAttempt = 11,
    DiveTackleSuccess = 12,
    RuckTurnoverPlayer = 13,
    RuckWinPlayer = 14,
    ScrumTurnoverPlayer = 15,
    ScrumWinPlayer = 16,
    LineoutSuccessfulThrow = 17,
    LineoutSuccessfulCatch = 18,
    SentOffYellowCard = 19,
    SentOffRedCard = 20,
    Injured = 21,
    TakeBoxKick = 22,
}

public enum TeamStatsEventType
{
    RuckTurnover = 0,
    LineoutSuccessfulCatch = 1,
    LineoutLosePossession = 2,
    LineoutThrow = 3,
    ScrumCollect = 4,
    ScrumPutIn = 5,
    ScrumTurnover = 6,
    Penalty = 7,
}
