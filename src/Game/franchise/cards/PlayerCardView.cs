using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// The widget that draws one player card: names, rarity colour, position, overall and the team the player came from.
/// The squad screens grow it; the card printer fills a copy of it to make a card's picture.
/// </summary>
public class PlayerCardView : Component
{
    public enum InitialFacing
    {
        None = 0,
        FaceUp = 1,
        FaceDown = 2,
    }

    public Text? FirstName, LastName, Position, Overall, OriginalTeamName;
    /// <summary>Takes the rarity's colour.</summary>
    public Image? RarityBackground;

    public PlayerCard? Card { get; private set; }

    /// <summary>"FullBack" reads "Full Back".</summary>
    public static string PositionName(PlayerPosition.Position position)
    {
        var name = position.ToString();
        var text = new System.Text.StringBuilder(name.Length + 2);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }

    /// <summary>Shows the card; without one only the team name is emptied. The plain view ignores the facing.</summary>
    public virtual void SetPlayer(PlayerCard? card, InitialFacing facing, bool forceCacheThumbnail)
    {
        Card = card;
        if (card == null)
        {
            MatchUIScreens.SetText(OriginalTeamName, "");
            return;
        }
        MatchUIScreens.SetText(FirstName, card.FirstName ?? "");
        MatchUIScreens.SetText(LastName, card.LastName ?? "");
        MatchUIScreens.SetText(Position, PositionName(card.Position));
        MatchUIScreens.SetText(Overall, ((int)MathF.Round(card.Overall)).ToString(CultureInfo.InvariantCulture));
        MatchUIScreens.SetText(OriginalTeamName, card.OriginalTeamName ?? "");
        if (RarityBackground.IsAlive()) RarityBackground!.Color = DerirIvav.Card.GetRarityUIColour(card.RarityType);
    }
}
