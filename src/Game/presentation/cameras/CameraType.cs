/*
 * Numbers the slots of the camera table: PresentationDirector casts a value to int to index the
 * array it builds from Prefabs, so these values and the order of that list must change together.
 */
namespace DerirIvav;

/// <summary>The presentation cameras, by index into the camera table.</summary>
public enum CameraType
{
    MainScene = 0,
    GameplayFollowBehind = 1,
    GameplayFollowSideOn = 2,
    Tunnel = 3,
    SideLineLeft = 4,
    SideLineRight = 5,
    GoalFixedLeft = 6,
    GoalFixedRight = 7,
    SideLineMiddleLeft = 8,
    SideLineMiddleRight = 9,
    CornerLeftBack = 10,
    CornerRightBack = 11,
    CornerLeftFront = 12,
    CornerRightFront = 13,
    TrylineLeftBack = 14,
    TrylineRightBack = 15,
    TrylineLeftFront = 16,
    TrylineRightFront = 17,
    Wire = 18,
    DroneCamera = 19,
    Conversion = 20,
    ConversionOpposition = 21,
    TVLeft = 22,
    TVRight = 23,
}
