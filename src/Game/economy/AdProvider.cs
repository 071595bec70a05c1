namespace DerirIvav;

/// <summary>The advertisement provider's notices to the rest of the game.</summary>
public static class AdProvider
{
    /// <summary>An advertisement starts playing sound of its own.</summary>
    public static event Action? AdAudioStarting;

    /// <summary>The advertisement's sound has stopped.</summary>
    public static event Action? AdAudioFinishing;

    public static void RaiseAdAudioStarting() => AdAudioStarting?.Invoke();

    public static void RaiseAdAudioFinishing() => AdAudioFinishing?.Invoke();
}
