/*
 * Carries one match's settings as public fields with defaults; Match reads TutorialMode through
 * its director to pick the rules tree, and clears it when leaving the tutorial.
 */
using Gainline.Engine.Serialization;

namespace DerirIvav;

[SavedRecord]
public enum CameraHeight
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>The in-match options the match loader fills and the director carries.</summary>
public class GameplayOptions
{
    /// <summary>
    /// Each option is its own bit, so they combine: Sprint | Ground is 1 + 4 = 5, and a further
    /// option needs 8.
    /// </summary>
    [Flags]
    [SavedRecord]
    public enum AutoMode
    {
        None = 0,
        Sprint = 1,
        Try = 2,
        Ground = 4,
    }

    public AutoMode UserAutoplayOptions = AutoMode.None;
    public CameraHeight CameraHeight = CameraHeight.Medium;
    public CameraType GameplayCameraType = CameraType.GameplayFollowBehind;
    public bool PlayerNames = true;
    public int ExpectedFrameRate = 60;
    public int TimeToRecordForReplays = 7;
    public bool TutorialMode;
}
