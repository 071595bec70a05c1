namespace Gainline.Engine;

internal enum WaitKind { Frame, Seconds, Realtime, Until, While, EndOfFrame, FixedUpdate, Routine, Operation }

/// <summary>Base of the values a routine can yield to wait for something.</summary>
public abstract class YieldInstruction
{
    internal abstract WaitKind Kind { get; }
}

/// <summary>Waits the given seconds of scaled time (never resumes while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.Seconds;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.Realtime;
}

/// <summary>Resumes in the first routine pass, after the yielding frame, in which the predicate holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    internal override WaitKind Kind => WaitKind.Until;
}

/// <summary>Resumes in the first routine pass, after the yielding frame, in which the predicate fails.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    internal readonly Func<bool> Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    internal override WaitKind Kind => WaitKind.While;
}

/// <summary>Resumes after every camera has drawn, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override WaitKind Kind => WaitKind.EndOfFrame;
}

/// <summary>Resumes after the next fixed step's physics.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    internal override WaitKind Kind => WaitKind.FixedUpdate;
}
