/*
 * Checks the facades for clock, network reachability, locale and expansion file access against
 * values the tests control. Clock, reachability and locale are replaced through the module's
 * device overrides, and the expansion file state through a static source function. The host
 * created for each test is disposed after it.
 */
using Gainline.Engine;
using Gainline.Platform.Native;
using Nimbara;
using Nimbara.Device;
using Nimbara.Helpers;
using Nimbara.Networking;

namespace Gainline.Framework.Tests.Core;

public sealed class DeviceTests : IDisposable
{
    private readonly FrameworkTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ClockAtZeroIsTheFrameworkEpoch()
    {
        Assert.True(PluginInterface.EnsureSetup());
        // The module's clock counts seconds from the start of 2001, so 0 has to come out as that
        // very moment.
        NimbaraNative.DeviceOverrides.Clock = () => 0;

        Assert.Equal(new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc), Timing.CurrentTime);
        Assert.Equal(DateTimeKind.Utc, Timing.CurrentTime.Kind);
        // The 11,323 days from 1970 to 2001, times 86,400 seconds, give 978,307,200.
        Assert.Equal(978307200L, Timing.SecondsSince1970Epoch);
        Assert.True(Timing.IsCurrentTimeSynchronised);

        NimbaraNative.DeviceOverrides.Clock = null;
        // Null brings back the real clock. The two seconds of slack cover the time between the
        // separate clock reads.
        Assert.InRange(Timing.SecondsSince1970Epoch, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 2, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 2);
    }

    [Fact]
    public void ReachabilityAndLocaleComeFromTheModule()
    {
        NimbaraNative.DeviceOverrides.Reachable = true;
        NimbaraNative.DeviceOverrides.ReachableViaWifi = false;
        NimbaraNative.DeviceOverrides.Language = "mi";
        NimbaraNative.DeviceOverrides.CountryCode = "NZ";

        Assert.True(Reachability.IsReachable);
        Assert.False(Reachability.IsReachableViaWifi);
        Assert.Equal("mi", Nimbara.Platform.Localization.OSLanguage);
        Assert.Equal("NZ", Nimbara.Platform.Localization.CountryCode);
    }

    /// <summary>
    /// Encoding and modifier suffixes are dropped, and "C" or empty text falls back to "en". A
    /// malformed country is emptied while its language part is kept.
    /// </summary>
    [Theory]
    [InlineData("en_GB.UTF-8", "en", "GB")]
    [InlineData("fr_FR@euro", "fr", "FR")]
    [InlineData("C", "en", "")]
    [InlineData("", "en", "")]
    [InlineData("de", "de", "")]
    [InlineData("xx_'; --", "xx", "")]
    public void LocaleVariablesGiveLanguageAndCountry(string value, string language, string country) =>
        Assert.Equal((language, country), NimbaraNative.ParseLocale(value));

    [Fact]
    public void ExpansionWaitEndsAtTheFirstCheckThatIsNotRequesting()
    {
        float now = 0;
        // The state depends on the captured variable now, which the loop advances by hand, so no
        // real time passes.
        Nimbara.Native.Helpers.ExpansionFileHelper.StateSource = () =>
            now < 1.2f ? (int)ExpansionFileHelper.AccessState.PermissionRequesting : (int)ExpansionFileHelper.AccessState.NotPermitted;

        var routine = ExpansionFileHelper.EnsureAccessRoutine();
        int waits = 0;
        while (routine.MoveNext())
        {
            var wait = Assert.IsType<WaitForSeconds>(routine.Current);
            waits++;
            now += 0.5f;
        }

        // The checks at 0, 0.5 and 1.0 still find the request open and each yields a wait; the one
        // at 1.5 is past 1.2 and ends the routine.
        Assert.Equal(3, waits);
        Assert.Equal(1.5f, now);
        Assert.Equal(ExpansionFileHelper.AccessState.NotPermitted, ExpansionFileHelper.CurrentAccessState);
    }

    [Fact]
    public void WithoutThePlatformHelperTheWaitEndsAtOnce()
    {
        // No state source is set here, so the state is IgnorePlatform and the routine ends without
        // yielding once.
        Assert.Equal(ExpansionFileHelper.AccessState.IgnorePlatform, ExpansionFileHelper.CurrentAccessState);
        Assert.False(ExpansionFileHelper.EnsureAccessCoroutine().MoveNext());
    }
}
