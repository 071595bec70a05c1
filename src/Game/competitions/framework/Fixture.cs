using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav.Championship;

/// <summary>
/// One match of a competition: its status, the user's side if any, and the two result sides. It gets its result from
/// the user's match or by simulation when its round completes unplayed.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "Championship.Fixture")]
public class Fixture
{
    public enum FixtureStatus
    {
        Unplayed = 0,
        Played = 1,
        /// <summary>Its knockout tie was already decided.</summary>
        PreEmpted = 2,
    }

    public int Status;
    public ChampConstants.YourTeamInMatch YourTeam;
    public int Round;
    public ChampConstants.MatchSpeed Speed;
    public bool ResultRequired;
    /// <summary>Side 0 is the home (first) side, side 1 the away (second) side.</summary>
    public FixtureResultTeam?[] Teams = new FixtureResultTeam?[2];

    /// <summary>An extra condition for ending (two-legged ties); rebuilt after a load.</summary>
    [NotSaved]
    public Predicate<Fixture>? CanFixtureEndCallback;

    /// <summary>Both side slots stay empty.</summary>
    public Fixture()
    {
    }

    public Fixture(ChampionshipData definition)
    {
        Teams[0] = definition.CreateFixtureResultTeam();
        Teams[1] = definition.CreateFixtureResultTeam();
    }

    public virtual FixtureResultTeam HomeTeam => Teams[0]!;
    public virtual FixtureResultTeam AwayTeam => Teams[1]!;

    public virtual int HomeTeamId
    {
        get => HomeTeam.TeamId;
        set => HomeTeam.TeamId = value;
    }

    public virtual int AwayTeamId
    {
        get => AwayTeam.TeamId;
        set => AwayTeam.TeamId = value;
    }

    public virtual FixtureResultTeam FirstTeam => HomeTeam;
    public virtual FixtureResultTeam SecondTeam => AwayTeam;

    /// <summary>A level score gives side 1.</summary>
    public virtual FixtureResultTeam Winner => HomeTeam.Score > AwayTeam.Score ? HomeTeam : AwayTeam;
    public virtual int WinnerId => Winner.TeamId;

    /// <summary>A level score gives side 0.</summary>
    public virtual FixtureResultTeam Loser => HomeTeam.Score > AwayTeam.Score ? AwayTeam : HomeTeam;
    public virtual int LoserId => Loser.TeamId;

    public virtual bool IsPlayed() => Status == (int)FixtureStatus.Played;
    public virtual bool IsUnplayed() => Status == (int)FixtureStatus.Unplayed;
    public virtual bool IsPreEmpted() => Status == (int)FixtureStatus.PreEmpted;
    public virtual void SetPlayed(bool played) => Status = (int)(played ? FixtureStatus.Played : FixtureStatus.Unplayed);
    public virtual void SetPreEmpted() => Status = (int)FixtureStatus.PreEmpted;
    public virtual bool IsTeamPlaying(int teamId) => HomeTeamId == teamId || AwayTeamId == teamId;
    public virtual bool IsDraw() => HomeTeam.Score == AwayTeam.Score;
    public virtual bool IsHomeWin() => HomeTeam.Score > AwayTeam.Score;
    public virtual bool IsAwayWin() => AwayTeam.Score > HomeTeam.Score;
    public virtual bool IsWinnerRequired() => ResultRequired;
    public virtual void SetWinnerRequired(bool isWinnerRequired) => ResultRequired = isWinnerRequired;
    public virtual bool IsYourTeamPlaying() => YourTeam != ChampConstants.YourTeamInMatch.None;
    public virtual bool IsMatchFirstTeamYours() => YourTeam == ChampConstants.YourTeamInMatch.First;
    public virtual int GetMatchFirstTeamId() => HomeTeam.TeamId;
    public virtual void SetMatchFirstTeamId(int Val) => HomeTeam.TeamId = Val;
    public virtual int GetMatchSecondTeamId() => AwayTeam.TeamId;
    public virtual void SetMatchSecondTeamId(int Val) => AwayTeam.TeamId = Val;

    /// <summary>
    /// Takes the user's result; false when it may not stand (the scores stay written, the fixture unplayed, and the
    /// round's completion simulates it). A fixture without a user side simulates itself.
    /// </summary>
    public virtual bool SetYourMatchResult(MatchUserResult res)
    {
        if (!MapUserResult(res, out var first, out var second))
        {
            Simulate();
            return true;
        }
        HomeTeam.Score = first.Score;
        AwayTeam.Score = second.Score;
        return StandResult();
    }

    /// <summary>The result's sides in fixture order; false when the user plays neither side.</summary>
    protected bool MapUserResult(MatchUserResult res, out UserResultTeam first, out UserResultTeam second)
    {
        switch (YourTeam)
        {
            case ChampConstants.YourTeamInMatch.First:
                (first, second) = (res.UserTeam, res.AITeam);
                return true;
            case ChampConstants.YourTeamInMatch.Second:
                (first, second) = (res.AITeam, res.UserTeam);
                return true;
            default:
                first = second = res.UserTeam;
                return false;
        }
    }

    /// <summary>Scores recomputed, then played unless the result may not stand.</summary>
    protected bool StandResult()
    {
        CalculateScore();
        if (!CanEnd()) return false;
        SetPlayed(true);
        return true;
    }

    /// <summary>Scores from 0 to each side's rank - 1; a result that may not stand gets a tie-break point.</summary>
    public virtual void Simulate()
    {
        HomeTeam.ClearScore();
        AwayTeam.ClearScore();
        HomeTeam.Score = RandomBelow(HomeTeam.Rank);
        AwayTeam.Score = RandomBelow(AwayTeam.Rank);
        CalculateScore();
        if (!CanEnd()) BreakTie();
        SetPlayed(true);
    }

    private static int RandomBelow(int rank) => rank > 0 ? ChampionshipManager.GetGlobalRandom(0, rank - 1) : 0;

    public virtual bool CanEnd()
    {
        if (ResultRequired && HomeTeam.Score == AwayTeam.Score) return false;
        return CanFixtureEndCallback?.Invoke(this) ?? true;
    }

    public virtual void CalculateScore()
    {
        HomeTeam.CalculateScore();
        AwayTeam.CalculateScore();
    }

    public virtual void Reset()
    {
        SetPlayed(false);
        CanFixtureEndCallback = null;
        YourTeam = ChampConstants.YourTeamInMatch.None;
        Round = 0;
        Speed = ChampConstants.MatchSpeed.MatchSpeed1;
        ResultRequired = false;
        HomeTeam.Reset();
        AwayTeam.Reset();
    }

    public ChampConstants.MatchSpeed GetMatchSpeed() => Speed;

    /// <summary>One point to a side chosen by rank: the larger rank is the likelier.</summary>
    public void BreakTie()
    {
        TieBreakSide(HomeTeam.Rank, AwayTeam.Rank).Score += 1;
        CalculateScore();
    }

    /// <summary>
    /// Side 0 when a draw from 0 to (r0 + r1 - 2) falls below <paramref name="rank0"/>, else side 1; side 1 when the
    /// ranks sum below 2.
    /// </summary>
    protected FixtureResultTeam TieBreakSide(int rank0, int rank1)
    {
        int sum = rank0 + rank1;
        if (sum < 2) return AwayTeam;
        return ChampionshipManager.GetGlobalRandom(0, sum - 2) < rank0 ? HomeTeam : AwayTeam;
    }
}
