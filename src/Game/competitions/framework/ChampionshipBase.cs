using Gainline.Engine;

namespace DerirIvav.Championship;

/// <summary>
/// A competition as the front end, match entry and post-match see it: one fixed set of operations over a mode's own
/// progress record. Its status is 0 before the start, s while stage s (round s - 1) is played, and -1 at the end.
/// </summary>
public abstract class ChampionshipBase
{
    /// <summary>The definition the competition was made from.</summary>
    /// <remarks>The save flag (no save before the saved item was looked for) is kept by the mode's <see cref="ProgressRecordStore{T}"/>.</remarks>
    protected ChampionshipData? ChampionshipSettings;

    /// <summary>Puts the progress record into its default state.</summary>
    public virtual void SetDefaults()
    {
    }

    /// <summary>Simulates the round's unplayed fixtures, applies the results and moves the status on.</summary>
    public abstract void OnRoundComplete();

    /// <summary>Fills the current round's fixtures for play; nothing before the start or after the end.</summary>
    public abstract void MatchPrepare();

    /// <summary>Starts with the chosen team (999 draws one), the others drawn from the eligible teams; status 1.</summary>
    public abstract void SetupChampionship();

    protected abstract void ForceEnd();

    public abstract Fixture? GetUserFixture();

    public abstract Fixture? GetFixture(int index);

    public abstract LeagueBase? GetLeague(int group);

    public abstract void SetUserTeamId(int team);

    public virtual void SetPlayNowOpponentTeamId(int team)
    {
    }

    public abstract int GetUserTeamId();

    public abstract int GetNumberOfTeams();

    public abstract int GetTeamId(int index);

    public virtual ChampionshipTeam? GetChampionshipTeamById(int teamId) => null;

    public abstract int GetNumberOfGroups();

    public abstract int GetNumberOfRounds();

    public abstract Fixture? GetFixture(int round, int row);

    public virtual bool IsKnockoutRound(int round) => false;

    public virtual int GetKnockoutRoundIndex(int round) => 0;

    public virtual int GetKnockoutRoundType(int round) => GetKnockoutRoundIndex(round);

    /// <summary>Rounds before the current one; every round once the status is negative.</summary>
    public virtual bool HasRoundBeenPlayed(int round)
    {
        int stage = GetChampStage();
        return round < stage - 1 || stage < 0;
    }

    public virtual bool HasChampionshipEnded() => GetChampStage() == (int)ChampConstants.ChampionshipStatus.Finished;

    public virtual bool HasChampionshipStarted() => true;

    public abstract bool DidWin();

    /// <summary>The user's 0-based place in table 0 once the competition has ended, else -1.</summary>
    public virtual int GetFinalPosition()
    {
        if (!HasChampionshipEnded()) return -1;
        return GetLeague(0)?.FindTeamById(GetUserTeamId())?.Position ?? -1;
    }

    public abstract void SetChampMode(bool IsNewGame);

    public abstract void Reset(bool partial);

    public abstract int GetNumberOfFixturesForRound(int round);

    protected abstract int GetChampStage();

    /// <summary>The 0-based round being played; 0 before the start, after the end and for a status past the last round.</summary>
    public virtual int GetRound()
    {
        int round = GetChampStage() - 1;
        return round < 0 || round >= GetNumberOfRounds() ? 0 : round;
    }

    /// <summary>True when the current stage has no match and the front end advances it without one.</summary>
    public virtual bool IsNonMatchStage() => HasChampionshipEnded();

    public virtual int GetNumberOfEligibleTeams() => ChampionshipSettings?.GetNumberOfEligibleTeams() ?? 0;

    public virtual int GetEligibleTeamId(int index) =>
        ChampionshipSettings != null && index >= 0 && index < GetNumberOfEligibleTeams()
            ? ChampionshipSettings.GetEligibleTeamId(index)
            : ChampConstants.kTeamIdRandom;

    public virtual ITeamData? GetEligibleTeamById(int teamId) => ChampionshipSettings?.GetEligibleTeamById(teamId);

    public virtual ChampionshipData? GetSettings() => ChampionshipSettings;

    /// <summary>Run after a progress record was read: rebuilds what is not stored.</summary>
    public virtual void OnLoaded()
    {
    }

    public virtual string GetDisplayName() => GetSettings()?.GetDisplayName() ?? "";

    public virtual string GetInternalName() => GetSettings()?.GetInternalName() ?? "";

    public virtual string GetLeagueName(int group, string i2name) => GetDisplayName();

    /// <summary>"Round" (its term when translated) and the 1-based round.</summary>
    public virtual string GetRoundName(int round)
    {
        string word = Localization.GetOrEmpty(ChampConstants.kRoundKey);
        return string.Format("{0} {1}", word.Length > 0 ? word : "Round", round + 1);
    }

    public abstract bool FileExists(string? filename);

    /// <summary>Reads the progress record, then <see cref="OnLoaded"/>; true on success.</summary>
    public abstract bool Load(string? filename);

    public abstract bool Save(string? filename);

    public abstract bool Delete(string? filename);
}
