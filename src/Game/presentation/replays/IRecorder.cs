namespace DerirIvav;

/// <summary>Recording mode of the replay recorders.</summary>
public enum Mode
{
    Record = 0,
    Play = 1,
}

/// <summary>A replay recorder: records in a bounded buffer and plays the recording back on the same object.</summary>
public interface IRecorder
{
    Mode RecordMode { get; set; }

    /// <summary>The buffer size in frames.</summary>
    int BufferFrameCount { set; }

    /// <summary>The span of the recording in seconds.</summary>
    float Duration { get; }

    /// <summary>Seconds from the start of the recording.</summary>
    float PlaybackTime { get; set; }

    /// <summary>Forgets what was recorded and starts again from now.</summary>
    void ResetRecording();
}
