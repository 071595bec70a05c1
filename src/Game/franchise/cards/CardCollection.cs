using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>A deck's cards that are not in its squad, stored under a list class of its own.</summary>
[SavedRecord(SavedRecordLibrary.Game, "CardCollection")]
public class CardCollection : List<PlayerCard>
{
}
