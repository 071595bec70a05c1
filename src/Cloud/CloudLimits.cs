namespace Gainline.Cloud;

/// <summary>The service's limits and its clock; every one is a setting so a deployment can tune it.</summary>
public sealed record CloudSettings
{
    /// <summary>The wire protocol this service speaks; a client below <see cref="MinimumProtocol"/> must update.</summary>
    public const int kProtocol = 1;

    public int MinimumProtocol { get; init; } = 1;
    public int JsonBodyLimit { get; init; } = 64 * 1024;
    public int StateLimit { get; init; } = 8 * 1024 * 1024;
    public int FileLimit { get; init; } = 1024 * 1024;
    public int FilesPerUser { get; init; } = 64;
    public int PayloadLimit { get; init; } = 16 * 1024;
    public TimeSpan MessageLifetimeLimit { get; init; } = TimeSpan.FromDays(30);
    public TimeSpan TemporaryFileLifetime { get; init; } = TimeSpan.FromDays(1);
    public int PageSize { get; init; } = 100;
    public int PathFilterLimit { get; init; } = 256;
    public int RequestsPerMinute { get; init; } = 1200;
    public int AccountsPerMinutePerAddress { get; init; } = 30;
    public TimeSpan IdempotencyLifetime { get; init; } = TimeSpan.FromDays(2);
    public TimeSpan BusyTimeout { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan FriendRequestLifetime { get; init; } = TimeSpan.FromDays(14);
    public int FriendRequestsPerDay { get; init; } = 50;

    /// <summary>Where the shared content files are read from; null serves none.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The recurring competitions "csrcrcompetitions" runs; none by default.</summary>
    public CompetitionCatalogue Competitions { get; init; } = CompetitionCatalogue.Empty;

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How the house clubs' games are drawn at a period's end; without it (a service with no house clubs) none are.</summary>
    public HouseClubScoring? HouseClubScoring { get; init; }

    /// <summary>The region lookup: its answer (no location database here) and the public, revocable key it checks.</summary>
    public LocationLookupSettings Location { get; init; } = new();

    private static readonly DateTimeOffset s_epoch2001 = new(2001, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Now in whole seconds since 2001-01-01 00:00 UTC, the framework's time.</summary>
    public long Now() => (long)Math.Floor((Clock.GetUtcNow() - s_epoch2001).TotalSeconds);
}
