namespace DerirIvav.MatchBehavior;

/// <summary>The kick aim line of the user's control tree; anything but <see cref="Mode.Inactive"/> means the user is aiming.</summary>
public static class Aimline
{
    public enum Mode
    {
        Inactive = 0,
        Angle = 1,
        Force = 2,
    }
}
