using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The game's currency kinds; each selects the economy controller's accessor of the same name.</summary>
[SavedRecord(SavedRecordLibrary.Game, "CurrencyCard+CurrencyType")]
public enum CurrencyType
{
    Cash = 0,
    Pucks = 1,
    Arena = 2,
    Training = 3,
    Medical = 4,
    Contracts = 5,
    Strategy = 6,
}
