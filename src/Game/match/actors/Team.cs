using System.Collections;
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// One side on the pitch. Only what the match, its rules and its message bus touch is here so far;
/// the roster, line-up and pre-match moves arrive with the team itself.
/// </summary>
public class Team : Component, IDirectorReset
{
    public Match? Match;

    /// <summary>Direction of attack on the pitch plane; its y (+1 or -1) is the heading sign.</summary>
    public Vector2 TeamHeading = new(0f, 1f);

    public TeamData? TeamData;
    public Player[] Players = [];
    public List<Player> ActivePlayerList = [];
    public TeamStats? TeamStats;
    public TeamAI? TeamAI;

    /// <summary>Raised by the message bus for messages addressed to this team.</summary>
    public MatchMessageEvent OnTeamMessage { get; } = new();

    public bool HasPossession => Match.IsAlive() && ReferenceEquals(Match.PossessionTeam, this);

    public Team? OpposingTeam => Match.IsAlive() ? Match.GetOpposingTeam(this) : null;

    public bool IsHomeTeam => Match.IsAlive() && ReferenceEquals(Match.HomeTeam, this);

    public bool IsAwayTeam => Match.IsAlive() && ReferenceEquals(Match.AwayTeam, this);

    protected override void Awake()
    {
        if (!TeamStats.IsAlive()) TeamStats = GetComponent<TeamStats>();
        if (!TeamAI.IsAlive()) TeamAI = GetComponent<TeamAI>();
    }

    /// <summary>Sends a team-level message with this team as the target.</summary>
    public void InvokeMessage(BaseMessage message)
    {
        var messenger = Match.IsAlive() ? Match.Messenger : null;
        if (messenger.IsAlive()) messenger.InvokeMessage(this, message);
    }

    public void InvokeMessage(string name) => InvokeMessage(new BaseMessage { MessageName = name, ReferenceTeam = this });

    /// <summary>Carries out the substitutions queued by the interface; the queue arrives with the roster.</summary>
    public void DoPreparedSubstitutions(bool inactivePlayersBecomeSubs)
    {
    }

    public IEnumerator DirectorReset()
    {
        foreach (var player in Players)
        {
            if (!player.IsAlive()) continue;
            var routine = player.DirectorReset();
            while (routine.MoveNext()) yield return routine.Current;
        }
        if (TeamAI.IsAlive())
        {
            var routine = TeamAI.DirectorReset();
            while (routine.MoveNext()) yield return routine.Current;
        }
    }

    protected override void OnDestroy() => Match = null;
}
