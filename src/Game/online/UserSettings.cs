namespace DerirIvav;

/// <summary>The user's saved options; created with the defaults on first use.</summary>
public sealed class UserSettings
{
    private static UserSettings? s_instance;

    public static UserSettings Instance => s_instance ??= new UserSettings();

    public bool SoundOn = true;
}
