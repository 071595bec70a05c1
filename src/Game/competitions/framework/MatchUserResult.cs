namespace DerirIvav.Championship;

/// <summary>One side of the user's finished match.</summary>
public class UserResultTeam
{
    public int Score;
    public int Tries;
    public int Conversions;
    public int PenaltyGoals;
    public int DropGoals;
    public int Possession;
    public int Turnovers;
    public int Penalties;
    public int LineoutsWon;
}

/// <summary>The user's finished match as a fixture takes it: side 0 the user's, side 1 the other.</summary>
public class MatchUserResult
{
    public const int kNumberOfTeams = 2;

    public UserResultTeam[] Teams;

    public MatchUserResult()
    {
        Teams = new UserResultTeam[kNumberOfTeams];
        for (int i = 0; i < kNumberOfTeams; i++) Teams[i] = CreateTeam();
    }

    public UserResultTeam UserTeam => Teams[(int)ChampConstants.UserResultTeams.User];

    public UserResultTeam AITeam => Teams[(int)ChampConstants.UserResultTeams.Other];

    public virtual UserResultTeam CreateTeam() => new();
}
