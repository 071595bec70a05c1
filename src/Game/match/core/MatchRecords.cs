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
    /// <summary>The match's own copy of a responder, not the generator's template of it.</summary>
    public static T? Of<T>(Match? match) where T : MatchResponder =>
        match == null ? null : Array.Find(Gainline.Engine.GameObject.FindObjectsOfType<T>(includeInactive: true), r => ReferenceEquals(r.Object, match));
}

/// <summary>
/// A responder's hold on its match's state changes: moved to the match it is bound to now, dropped when it goes,
/// and told the state the match is in on binding, so a panel starts shown or hidden as it should.
/// </summary>
public sealed class MatchStateListener(Action<Match.MatchState> onChanged)
{
    private Match? _match;

    public void Bind(Match? match)
    {
        Unbind();
        _match = match;
        if (_match == null) return;
        _match.OnMatchStateChanged.AddListener(onChanged);
        onChanged(_match.State);
    }

    public void Unbind()
    {
        _match?.OnMatchStateChanged.RemoveListener(onChanged);
        _match = null;
    }
}
