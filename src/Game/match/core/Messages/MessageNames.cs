/*
 * Holds the texts that identify match messages and a few infringement types, so that sender and
 * listener share one spelling. Matching is by exact text, so changing a value also means changing
 * any tree text that uses it.
 */
namespace DerirIvav;

/// <summary>Message names the match code sends or tests; the trees carry the rest as texts.</summary>
public static class MessageNames
{
    public const string Kick = "Kick";
    public const string TakeBoxKick = "TakeBoxKick";
    public const string Pass = "Pass";
    public const string Offload = "Offload";
    public const string SubstituteOff = "SubstituteOff";
    public const string SubstituteOn = "SubstituteOn";
    /// <summary>
    /// The plain name and its Player form are separate messages; a test for one does not match the
    /// other.
    /// </summary>
    public const string RuckTurnover = "RuckTurnover";
    public const string RuckWinPlayer = "RuckWinPlayer";
    public const string RuckTurnoverPlayer = "RuckTurnoverPlayer";
    public const string ScrumTurnover = "ScrumTurnover";
    public const string ScrumWinPlayer = "ScrumWinPlayer";
    public const string ScrumTurnoverPlayer = "ScrumTurnoverPlayer";
    public const string LineoutLosePossession = "LineoutLosePossession";
    public const string PlayTheBallTurnover = "PlayTheBallTurnover";
    public const string SuccessfulCatchKick = "SuccessfulCatchKick";
    public const string ScoreTry = "ScoreTry";
    public const string ScoreConversion = "ScoreConversion";
    public const string ScorePenalty = "ScorePenalty";
    public const string ScoreDropGoal = "ScoreDropGoal";
    /// <summary>
    /// Some of these are spelled like Match.MatchState members but are independent strings, so
    /// renaming a state does not change them.
    /// </summary>
    public const string Lineout = "Lineout";
    public const string Penalty = "Penalty";
    public const string Scrum = "Scrum";
    public const string Dropout = "Dropout";
    public const string RestartKick = "RestartKick";
    public const string EndOfPeriod = "EndOfPeriod";
    /// <summary>
    /// Creating a KnockOnMessage does not set this name; MessageName stays null until it is
    /// assigned.
    /// </summary>
    public const string KnockOn = "KnockOn";
    public const string FirstKickOff = "FirstKickOff";

    // Infringement types the player statistics test for kick-to-touch gains.
    public const string KickIntoTouchDirectInside22 = "KickIntoTouchDirectInside22";
    /// <summary>
    /// Unlike the names above, these belong in InfringementMessage.InfringementType.
    /// </summary>
    public const string PenaltyKickIntoTouch = "PenaltyKickIntoTouch";
    public const string IntoTouchIndirect = "IntoTouchIndirect";
}
