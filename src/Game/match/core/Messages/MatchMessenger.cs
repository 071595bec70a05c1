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

    // The stats keep every message as the match record, so none is ever reused: these are only made before play,
    // enough for a whole match (about 230 and 100 at most over many), and senders take the next one in place of making it.
    private const int kMessagesAhead = 512;
    private const int kTackleMessagesAhead = 256;
    private const int kInfringementMessagesAhead = 128;
    private const int kKnockOnMessagesAhead = 64;
    private readonly MessagesAhead<BaseMessage> _messages = new(kMessagesAhead);
    private readonly MessagesAhead<TackleMessage> _tackleMessages = new(kTackleMessagesAhead);
    private readonly MessagesAhead<InfringementMessage> _infringementMessages = new(kInfringementMessagesAhead);
    private readonly MessagesAhead<KnockOnMessage> _knockOnMessages = new(kKnockOnMessagesAhead);

    /// <summary>A message never sent before, as new would make it.</summary>
    public BaseMessage NewMessage() => _messages.Next();

    public TackleMessage NewTackleMessage() => _tackleMessages.Next();

    public InfringementMessage NewInfringementMessage() => _infringementMessages.Next();

    public KnockOnMessage NewKnockOnMessage() => _knockOnMessages.Next();

    private sealed class MessagesAhead<T>(int count) where T : BaseMessage, new()
    {
        private readonly T[] _made = Make(count);
        private int _next;

        private static T[] Make(int count)
        {
            var made = new T[count];
            for (int i = 0; i < count; i++) made[i] = new T();
            return made;
        }

        public T Next()
        {
            if (_next == _made.Length) return new T();
            var message = _made[_next];
            _made[_next++] = null!;
            return message;
        }
    }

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
