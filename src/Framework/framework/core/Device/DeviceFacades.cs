using Gainline.Platform.Native;
using Nimbara.Native;
using Nimbara.Types;

namespace Nimbara.Device
{
    /// <summary>The framework clock: whole seconds since 2001-01-01 UTC, the base of every stored time.</summary>
    public static class Timing
    {
        /// <summary>Whole seconds from the Unix epoch to the framework epoch.</summary>
        public const long kSecondsFrom1970To2001 = 978307200;

        static Timing() => PluginInterface.EnsureSetup();

        public static DateTime CurrentTime => PluginHelpers.MarshalFromSecondsSinceEpoch(SecondsSince2001Epoch);

        /// <summary>The clock's seconds; 0 (the epoch) while the framework is not set up.</summary>
        public static long SecondsSince2001Epoch =>
            PluginInterface.CheckAvailable("Timing") ? NimbaraNative.timing_getCurrentTime() : 0;

        public static long SecondsSince1970Epoch => SecondsSince2001Epoch + kSecondsFrom1970To2001;

        public static bool IsCurrentTimeSynchronised =>
            PluginInterface.CheckAvailable("Timing") && NimbaraNative.timing_getCurrentTimeSynchronised() != 0;
    }
}

namespace Nimbara.Networking
{
    public static class Reachability
    {
        public static bool IsReachable => NimbaraNative.kcReachability_isReachable() != 0;
        public static bool IsReachableViaWifi => NimbaraNative.kcReachability_isReachableViaWifi() != 0;
    }
}

namespace Nimbara.Platform
{
    public static class Localization
    {
        public static string? OSLanguage => new KWString(NimbaraNative.kcPlatform_getOSLanguageR(), true).Value;

        /// <summary>A text whose last two characters are the ISO 3166-1 country code; empty or null when unknown.</summary>
        public static string? CountryCode => new KWString(NimbaraNative.kcPlatform_getCountryCodeR(), true).Value;
    }
}
