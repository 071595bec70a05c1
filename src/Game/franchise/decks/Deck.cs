namespace DerirIvav;

/// <summary>The squad of cards a competition plays with.</summary>
public abstract class Deck
{
    /// <summary>Brings the cards up to date after a match the deck played.</summary>
    public virtual void OnMatchEnded(Match match)
    {
    }
}
