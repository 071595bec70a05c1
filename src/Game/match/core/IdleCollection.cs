namespace DerirIvav;

/// <summary>A full garbage collection at a moment when play is dead or still loading, so the hitch is never seen.</summary>
public static class IdleCollection
{
    /// <summary>Off while a match is simulated: nothing is shown, and some eighty full collections of a fifty-megabyte
    /// heap only slowed it.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Collect()
    {
        if (Enabled) GC.Collect();
    }
}
