using System.Collections;
using System.Numerics;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// One player on the pitch. Only the identity, team link, statistics, possession and messages the match
/// core needs are here so far.
/// </summary>
public class Player : Component, IDirectorReset
{
    public Team? Team;
    public PlayerData? PlayerData;
    public PlayerPosition.Position PlayerPosition = DerirIvav.PlayerPosition.Position.None;
    public PlayerPosition.Side PlayerSide = DerirIvav.PlayerPosition.Side.Middle;
    public PlayerStats? PlayerStats;
    public PlayerPossession? PlayerPossession;
    public PlayerAI? PlayerAI;

    /// <summary>The player's own message event; the messenger raises it.</summary>
    public MatchMessageEvent OnPlayerMessage { get; } = new();

    public Vector2 PitchPosition => PitchExtensions.GetAbsolutePitchPosition(Transform.LocalPosition);

    public Vector2 RelativePitchPosition =>
        PitchExtensions.GetRelativePitchPosition(Transform.LocalPosition, Team.IsAlive() ? Team.TeamHeading.Y : 1f);

    protected override void Awake()
    {
        if (!PlayerStats.IsAlive()) PlayerStats = GetComponent<PlayerStats>();
        if (!PlayerPossession.IsAlive()) PlayerPossession = GetComponent<PlayerPossession>();
        if (!PlayerAI.IsAlive()) PlayerAI = GetComponent<PlayerAI>();
    }

    public bool PlayerInPossession() => PlayerPossession.IsAlive() && PlayerPossession.HasPossession;

    /// <summary>Posts a player-level message with this player as the target.</summary>
    public void InvokeMessage(BaseMessage message)
    {
        var match = Team.IsAlive() ? Team.Match : null;
        var messenger = match.IsAlive() ? match.Messenger : null;
        if (messenger.IsAlive()) messenger.InvokeMessage(this, message);
    }

    public void InvokeMessage(string name) =>
        InvokeMessage(new BaseMessage { MessageName = name, ReferencePlayer = this, ReferenceTeam = Team });

    public IEnumerator DirectorReset()
    {
        yield break;
    }

    public override string ToString() => PlayerData?.FullName ?? Name;

    protected override void OnDestroy() => Team = null;
}
