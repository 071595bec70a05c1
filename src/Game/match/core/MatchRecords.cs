using System.Numerics;

namespace DerirIvav;

/// <summary>A knock-on being judged by the rules tree.</summary>
public class KnockOn
{
    public Player? KnockOnPlayer;
    public Vector2 KnockOnPosition = Vector2.Zero;
    public float MatchRealTime;
}

/// <summary>An advantage being played; the time is engine seconds when it began.</summary>
public class Advantage
{
    public Team? AdvantageTeam;
    public Vector2 AdvantagePosition = Vector2.Zero;
    public float MatchRealTime;
}

/// <summary>Responders bound to the live match.</summary>
public abstract class MatchResponder : Responder<Match>
{
}
