using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The match's message bus. Delivery is synchronous and re-entrant: a listener may send another message,
/// which is delivered completely before the first delivery carries on.
/// </summary>
public class MatchMessenger : Component
{
    public Match? Match;

    public MatchMessageEvent OnMatchMessage { get; } = new();
    public TeamMatchMessageEvent OnTeamMessage { get; } = new();
    public PlayerMatchMessageEvent OnPlayerMessage { get; } = new();

    protected override void Awake()
    {
        if (!Match.IsAlive()) Match = GetComponent<Match>();
    }

    /// <summary>Match level only.</summary>
    public void InvokeMessage(BaseMessage messageData)
    {
        PopulateMessageData(messageData);
        OnMatchMessage.Invoke(messageData);
    }

    /// <summary>Team level: the bus's team listeners, the match level, then the team's own listeners.</summary>
    public void InvokeMessage(Team? targetTeam, BaseMessage messageData)
    {
        PopulateMessageData(messageData);
        OnTeamMessage.Invoke(targetTeam, messageData);
        InvokeMessage(messageData);
        if (targetTeam.IsAlive()) targetTeam.OnTeamMessage.Invoke(messageData);
    }

    /// <summary>
    /// Player level: the bus's player listeners, the match level, the player's own listeners, then the team
    /// level for his team, so match-level listeners hear a player message twice.
    /// </summary>
    public void InvokeMessage(Player? targetPlayer, BaseMessage messageData)
    {
        PopulateMessageData(messageData);
        OnPlayerMessage.Invoke(targetPlayer, messageData);
        InvokeMessage(messageData);
        if (!targetPlayer.IsAlive()) return;
        targetPlayer.OnPlayerMessage.Invoke(messageData);
        InvokeMessage(targetPlayer.Team, messageData);
    }

    // Only fills what is missing.
    private void PopulateMessageData(BaseMessage message)
    {
        if (message.ReferencePlayer.IsAlive() && message.ReferenceTeam == null)
            message.ReferenceTeam = message.ReferencePlayer.Team;
        if (!message.MatchTime.HasValue && Match.IsAlive() && Match.Clock.IsAlive())
            message.MatchTime = Match.Clock.CurrentOfficialTimeClamped;
    }
}
