using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>The franchise club's identity.</summary>
public class FranchiseTeamInfo
{
    /// <summary>A home region; every country also lies in <see cref="RestOfWorld"/>.</summary>
    [SavedRecord(SavedRecordLibrary.Game, "FranchiseTeamInfo+Region")]
    public enum Region
    {
        Europe = 0,
        Pacific = 1,
        Americas = 2,
        RestOfWorld = 3,
    }
}
