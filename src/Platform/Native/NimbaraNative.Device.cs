using System.Net.NetworkInformation;

namespace Gainline.Platform.Native;

/// <summary>The framework clock (unprefixed timing_), reachability and locale (kc).</summary>
public static partial class NimbaraNative
{
    private static readonly DateTime s_epoch2001 = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Device facts the tests set; null reads the real device.</summary>
    internal static class DeviceOverrides
    {
        public static Func<long>? Clock;
        public static bool? Reachable;
        public static bool? ReachableViaWifi;
        public static string? Language;
        public static string? CountryCode;

        public static void Reset()
        {
            Clock = null;
            Reachable = ReachableViaWifi = null;
            Language = CountryCode = null;
        }
    }

    public static long timing_getCurrentTime() =>
        DeviceOverrides.Clock?.Invoke() ?? (DateTime.UtcNow - s_epoch2001).Ticks / TimeSpan.TicksPerSecond;

    // Without a service the device clock is all there is, so it counts as synchronised once the module runs; with one,
    // once a reply has carried the service's clock.
    public static int timing_getCurrentTimeSynchronised()
    {
        if (NativeModule.Current is not { } module) return 0;
        if (module.CloudIfMade?.Connection is not { } connection) return 1;
        return Bool(connection.ServiceTime(timing_getCurrentTime()) != null);
    }

    public static int kcReachability_isReachable() => Bool(DeviceOverrides.Reachable ?? ActiveInterfaces().Any());

    public static int kcReachability_isReachableViaWifi() =>
        Bool(DeviceOverrides.ReachableViaWifi ?? ActiveInterfaces().Any(n => n.NetworkInterfaceType == NetworkInterfaceType.Wireless80211));

    public static nint kcPlatform_getOSLanguageR() => NativeString.Create(DeviceOverrides.Language ?? SystemLocale().Language);

    public static nint kcPlatform_getCountryCodeR() => NativeString.Create(DeviceOverrides.CountryCode ?? SystemLocale().Country);

    private static IEnumerable<NetworkInterface> ActiveInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Where(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback).ToArray();
        }
        catch (NetworkInformationException)
        {
            return [];
        }
    }

    /// <summary>Language and country from the POSIX locale variables ("en_GB.UTF-8"); C/POSIX or junk gives "en" and no country.</summary>
    internal static (string Language, string Country) SystemLocale()
    {
        var value = new[] { "LC_ALL", "LC_MESSAGES", "LANG" }
            .Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";
        return ParseLocale(value);
    }

    internal static (string Language, string Country) ParseLocale(string value)
    {
        var name = value.Split('.', '@')[0];
        var parts = name.Split('_', '-');
        var language = parts[0].Length is 2 or 3 && parts[0].All(char.IsAsciiLetter) ? parts[0].ToLowerInvariant() : "en";
        var country = parts.Length > 1 && parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter) ? parts[1].ToUpperInvariant() : "";
        return (language, country);
    }
}
