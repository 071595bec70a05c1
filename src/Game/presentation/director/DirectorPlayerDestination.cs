namespace DerirIvav;

/// <summary>Pre-match spots a player reports reaching.</summary>
public enum DirectorPlayerDestination
{
    NoDestination = 0,
    PreKickOffWarmup = 1,
    PreAnthemWarmup = 2,
    AnthemLineup = 3,
    ReturnToTunnel = 4,
    Haka = 5,
}
