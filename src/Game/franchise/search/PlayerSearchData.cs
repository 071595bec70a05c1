namespace DerirIvav;

/// <summary>One searchable player: who, of which team, where he plays, how good, from where and of which kind.</summary>
public sealed class PlayerSearchData
{
    [Flags]
    public enum SearchFlags
    {
        None = 0,
        ClubPlayer = 1,
        International = 2,
        SixNations = 4,
    }

    public int PlayerId;
    public int TeamId;
    public PlayerPosition Position = new();
    public float Overall;
    public RugbyConstants.Country HomeCountry;
    public SearchFlags Flags;

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1} ({2:0.0}) [{3}] {4}", PlayerId, TeamId, Overall, Position, Flags);

    /// <summary>The kind of player a team of that type fields.</summary>
    public static SearchFlags FlagsForTeamType(int teamType) => teamType switch
    {
        RugbyConstants.kTeamTypeInternational => SearchFlags.International,
        RugbyConstants.kTeamTypeSixNations => SearchFlags.SixNations,
        _ => SearchFlags.ClubPlayer,
    };
}

/// <summary>The searchable players: built from the team database's rosters, so it always matches them.</summary>
public sealed class PlayerSearchList
{
    public PlayerSearchData[] Players = [];

    /// <summary>One row per roster player of the teams, in team and roster order, rated by the card overall.</summary>
    public static PlayerSearchList Build(IEnumerable<RugbyTeamData> teams)
    {
        var rows = new List<PlayerSearchData>();
        foreach (var team in teams)
        {
            var flags = PlayerSearchData.FlagsForTeamType(team.TeamType);
            foreach (var player in team.Roster ?? [])
            {
                if (player == null) continue;
                rows.Add(new PlayerSearchData
                {
                    PlayerId = player.PlayerId,
                    TeamId = team.TeamId,
                    Position = new PlayerPosition(player.PreferredPosition, player.PreferredSide),
                    Overall = player.BackRating(),
                    HomeCountry = player is RugbyPlayerData rugby ? rugby.HomeCountry : RugbyConstants.Country.None,
                    Flags = flags,
                });
            }
        }
        return new PlayerSearchList { Players = rows.ToArray() };
    }
}
