/*
 * Covers the saved figures behind the rate prompt, the criteria for showing it and the effect of
 * its buttons. The clock and version are static delegates, so tests move time by adding seconds to
 * _now and change the version at will. Statistics are tested alone, or through a manager that is
 * stepped one frame at a time by Frame. The figures persist in the preferences, which are kept in
 * a temporary folder and cleared before and after each test.
 */
using DerirIvav;
using Gainline.Engine;

namespace Gainline.Game.Tests.Online;

/// <summary>The rate prompt's figures in the preferences, its criteria and what the prompt's buttons do.</summary>
public sealed class RatePromptTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _folder = Directory.CreateTempSubdirectory("gainline-rate-").FullName;
    /// <summary>
    /// Seconds since the start of 2001, the same count that the clock restored in Dispose uses.
    /// </summary>
    private long _now = 800_000_000;

    public RatePromptTests()
    {
        _host = new HeadlessHost(new EngineOptions { DataPath = _folder, Headless = true });
        Prefs.DeleteAll();
        RateAndShareStats.Clock = () => _now;
        RateAndShareStats.AppVersion = () => "1.0";
    }

    public void Dispose()
    {
        RateAndShareStats.Clock = () => (long)(DateTime.UtcNow - new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
        RateAndShareStats.AppVersion = () => Application.Version;
        // The preferences are cleared while the host is still running, and the folder goes last.
        Prefs.DeleteAll();
        _host.Dispose();
        // A file still held open must not fail a test that has passed, so an IOException is
        // ignored here.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The value 2^32 + 5 is stored as low half 5 and high half 1. A low half of -1 has to read
    /// back as 4294967295; extending its sign would give -1 for the whole number. A missing key
    /// returns the default.
    /// </summary>
    [Fact]
    public void SixtyFourBitValuesAreTwoHalvesAndTheLowHalfReadsUnsigned()
    {
        RateAndShareStats.SetLong("kq_test", (1L << 32) + 5);
        Assert.Equal((5, 1), (Prefs.GetInt("kq_test_l"), Prefs.GetInt("kq_test_h")));
        Assert.Equal((1L << 32) + 5, RateAndShareStats.GetLong("kq_test", 0));
        Prefs.SetInt("kq_low_l", -1);
        Prefs.SetInt("kq_low_h", 0);
        Assert.Equal(0xFFFFFFFFL, RateAndShareStats.GetLong("kq_low", 0));
        Assert.Equal(42, RateAndShareStats.GetLong("kq_missing", 42));
    }

    /// <summary>
    /// The limit itself is not enough: 300 seconds away continues the session and 301 begins
    /// another. The new count is also checked in the preferences.
    /// </summary>
    [Theory]
    [InlineData(301, 2)]
    [InlineData(300, 1)]
    public void AnAbsenceOfMoreThanFiveMinutesIsANewSession(long away, long sessions)
    {
        var stats = new RateAndShareStats();
        stats.NewSession();
        _now += away;
        stats.FrameUpdate();
        Assert.Equal(sessions, stats.SessionCount);
        Assert.Equal(sessions, RateAndShareStats.GetLong(RateAndShareStats.kSessionCount, 0));
    }

    private RateAndShareManager Manager() => new GameObject("Rate").AddComponent<RateAndShareManager>();

    private void Frame(RateAndShareManager manager, bool allowed)
    {
        // Permission lasts for one frame, so it is given just before the step that uses it.
        if (allowed) manager.AllowShowPromptThisFrame();
        _host.Step();
    }

    [Fact]
    public void WithTheDefaultsThePromptComesAfterTenMinutesAtMostThreeTimesEighteenHoursApart()
    {
        var manager = Manager();
        _now += 9 * 60;
        Frame(manager, true);
        Assert.False(manager.IsPromptActive());
        _now += 60;
        // Ten minutes have now passed, but without permission in this frame the prompt stays away.
        Frame(manager, false);
        Assert.False(manager.IsPromptActive());
        Frame(manager, true);
        Assert.True(manager.IsPromptActive());
        Assert.NotNull(GameObject.Find("RatePrompt/Panel/Rate"));
        for (int shown = 2; shown <= 4; shown++)
        {
            manager.HidePromptForRating();
            // 1079 minutes is one short of 18 hours; the further 60 seconds below complete the
            // 1080.
            _now += 1079 * 60;
            Frame(manager, true);
            Assert.False(manager.IsPromptActive());
            _now += 60;
            Frame(manager, true);
            // The second and third prompts appear; the fourth is refused although its wait is
            // over.
            Assert.Equal(shown <= 3, manager.IsPromptActive());
        }
        Assert.Equal(3, manager.Stats!.PromptedCount);
    }

    [Fact]
    public void RateRecordsTheRatingOpensNothingAndForceDisplayStillShowsOnceWhenAllowed()
    {
        var opened = new List<Uri>();
        // Catches any link the Rate button would open, so the test can show that there is none.
        WebLink.Opener = opened.Add;
        try
        {
            var manager = Manager();
            manager.ForceDisplay();
            Frame(manager, true);
            Assert.True(manager.IsPromptActive());
            GameObject.Find("RatePrompt")!.GetComponent<RatePromptMenu>()!.OnRateAppPressed();
            Assert.False(manager.IsPromptActive());
            Assert.True(manager.Stats!.RatedThisVersion);
            Assert.Empty(opened);

            // Ten days is far beyond the 18-hour wait, so it is the recorded rating that holds the
            // prompt back.
            _now += 10 * 86400;
            Frame(manager, true);
            Assert.False(manager.IsPromptActive());
            manager.ForceDisplay();
            // A forced display still needs permission, and the request survives a frame without
            // it.
            Frame(manager, false);
            Assert.False(manager.IsPromptActive());
            Frame(manager, true);
            Assert.True(manager.IsPromptActive());
            manager.HidePromptForRating();
            // The flag was cleared when it showed.
            Frame(manager, true);
            Assert.False(manager.IsPromptActive());
        }
        finally
        {
            WebLink.Opener = null;
        }
    }

    [Fact]
    public void ANewVersionAsksAgain()
    {
        var stats = new RateAndShareStats();
        stats.NewSession();
        stats.Rated();
        RateAndShareStats.AppVersion = () => "1.1";
        // A second object reads what the first one saved, as a later launch would. The changed
        // version clears the rating and the prompt count and adds one to the update count.
        var next = new RateAndShareStats();
        next.NewSession();
        Assert.False(next.RatedThisVersion);
        Assert.Equal(0, next.PromptedCount);
        Assert.Equal(1, RateAndShareStats.GetLong(RateAndShareStats.kUpdateCount, 0));
    }
}
