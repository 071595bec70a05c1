/*
 * Checks how the settings and statistics records are saved, loaded, set aside when damaged and
 * replaced by a cloud download. Both records live in static state, so the constructor and Dispose
 * reset them around a test, while Restart drops the objects in memory but keeps the stored bytes.
 * A test either lets the records save themselves or plants bytes with CloudStoreHost.Put, then
 * looks at the result through Stored, a decoder or a new Load. The log texts collected by the
 * store host show which path a load took.
 */
using System.Formats.Nrbf;
using System.Text;
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Gainline.Platform.Native;
using Nimbara.Cloud;

namespace Gainline.Game.Tests.Online;

/// <summary>A stand-in with the stored class name of the settings once its name is patched, and a text where a number belongs.</summary>
[SavedRecord(SavedRecordLibrary.Game, "UserSettingz")]
public sealed class TextForNumberSettings
{
    /// <summary>
    /// UserSettings has a numeric member of the same name, so once the class name is patched the
    /// reader meets the expected member with text in it.
    /// </summary>
    public string MatchTime = "ninety";
}

/// <summary>The user's settings and statistics through the real game-state store of the native module stand-in.</summary>
public sealed class UserRecordsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the store already exists when the
    /// records are reset. xUnit builds a new instance of the class for each test case, which gives
    /// each one its own store.
    /// </summary>
    private readonly CloudStoreHost _store = new();

    public UserRecordsTests()
    {
        UserSettings.ResetForTests();
        UserStats.ResetForTests();
    }

    public void Dispose()
    {
        // The records are reset while the store still exists, mirroring the set-up order.
        UserSettings.ResetForTests();
        UserStats.ResetForTests();
        _store.Dispose();
    }

    // A new run of the game over the same data folder: the shared objects start again from their defaults.
    private void Restart()
    {
        // Nothing is loaded here. A test has to call Load afterwards, or it sees defaults and not
        // the stored values.
        _store.Restart();
        UserSettings.ResetForTests();
        UserStats.ResetForTests();
    }

    [Fact]
    public void SettingsAndStatisticsSavedComeBackEqualAfterARestart()
    {
        UserSettings.Load();
        var settings = UserSettings.Instance;
        settings.SoundOn = false;
        settings.CameraHeight = CameraHeight.High;
        settings.AutoPlaySettings = GameplayOptions.AutoMode.Ground;
        settings.SixNationsOfferDay = 12;
        // Set to false on purpose: loading turns Startup back to true, which the check after the
        // restart relies on.
        settings.Startup = false;
        Assert.True(UserSettings.Save());
        // Two starts against one completion make swapped counters visible in the (2, 1) check
        // below. UserStats.Load and Save are not called before the restart, so the recording calls
        // have to open the record for saving and write it themselves.
        UserStats.MatchStarted();
        UserStats.MatchStarted();
        UserStats.MatchCompleted();
        // The arguments are position, season, level and tier, in that order: position 0 makes a
        // Champions title, with season 2, level 4 and tier 3. Level and tier are easy to swap,
        // hence the different numbers.
        UserStats.LogTrophyWon(0, 2, 4, 3);

        Restart();
        UserSettings.Load();
        UserStats.Load();

        var again = UserSettings.Instance;
        // Guards the checks below: if the old object were still shared, they would pass without
        // anything having been read from the store.
        Assert.NotSame(settings, again);
        Assert.False(again.SoundOn);
        Assert.Equal(CameraHeight.High, again.CameraHeight);
        Assert.Equal(GameplayOptions.AutoMode.Ground, again.AutoPlaySettings);
        Assert.Equal(12, again.SixNationsOfferDay);
        Assert.True(again.Startup);
        Assert.True(again.CanSave);
        var stats = UserStats.Instance;
        Assert.Equal((2, 1), (stats.MatchesStarted, stats.MatchesCompleted));
        // The index is the tier, so one championship in tier 3 gives a 1 at index 3.
        Assert.Equal([0, 0, 0, 1, 0, 0, 0, 0, 0, 0], stats.Trophies!);
        var title = Assert.Single(stats.Titles!);
        Assert.Equal((UserStats.TrophyType.Champions, 2, 3, 4, 0), (title.Type, title.Season, title.Tier, title.Level, title.Status));
        Assert.Equal(2, CloudServices.SaveGamePriority);
    }

    /// <summary>
    /// Parses the stored bytes into plain records without creating the game's classes, so names and
    /// order are seen as they stand in the stream. The key must have been stored, since a null
    /// array makes the MemoryStream constructor throw, and the root must be a class record or the
    /// cast fails.
    /// </summary>
    private static ClassRecord Decoded(string key)
    {
        using var stream = new MemoryStream(CloudStoreHost.Stored(key)!);
        return (ClassRecord)NrbfDecoder.Decode(stream, leaveOpen: true);
    }

    [Fact]
    public void TheStoredRecordsCarryTheirMembersInOrderAndTheirGateAsTrue()
    {
        // Load has to come before Save, because a save before the first load is refused and there
        // would be nothing to decode.
        UserSettings.Load();
        UserSettings.Save();
        UserStats.MatchCompleted();

        var settings = Decoded(UserSettings.kFilename);
        Assert.Equal("UserSettings", settings.TypeName.FullName);
        // The comparison is ordered, so renaming, adding or moving a stored member fails here.
        // Such a change also touches records players have already saved.
        Assert.Equal(["MatchTime", "Difficulty", "DayNight", "CameraHeight", "PlayerNames", "AutoPlaySettings", "SoundOn", "SendStats",
            "QuickCareer", "UsageGoalUser", "RegisteredForNotifications", "SixNationsOfferDay", "SeenFacebookPopup", "Startup", "_canSave"],
            settings.MemberNames);
        Assert.True(settings.GetBoolean("_canSave"));
        var stats = Decoded(UserStats.kFilename);
        Assert.Equal(["MatchesStarted", "MatchesCompleted", "Trophies", "Titles", "_canSave"], stats.MemberNames);
        Assert.True(stats.GetBoolean("_canSave"));
    }

    [Fact]
    public void SavesBeforeTheFirstLoadWriteNothingAndLogNothing()
    {
        // The change gives the save something to write, so the refusal can't be explained by an
        // unchanged record.
        UserSettings.Instance.SoundOn = false;
        Assert.False(UserSettings.Save());
        Assert.False(UserStats.Save());

        Assert.Null(CloudStoreHost.Stored(UserSettings.kFilename));
        Assert.Null(CloudStoreHost.Stored(UserStats.kFilename));
        Assert.Empty(_store.Texts(LogLevel.Warning).Concat(_store.Texts(LogLevel.Error)));
    }

    [Fact]
    public void TheSoundSwitchSavesOnlyAChange()
    {
        UserSettings.Load();
        // Sound is on by default, so this sets the value already held and the key stays absent
        // from the store.
        UserSettings.SetSoundOn(true);
        Assert.Null(CloudStoreHost.Stored(UserSettings.kFilename));

        UserSettings.SetSoundOn(false);
        // No Save is called after the switch, so the value read after the restart proves that the
        // setter wrote it.
        Restart();
        UserSettings.Load();
        Assert.False(UserSettings.Instance.SoundOn);
    }

    [Fact]
    public void AStoredSettingsRecordWithStartupFalseLoadsWithStartupTrue()
    {
        // DayNight is 2 by default. Reading back 0 shows that the stored record was really used
        // and that Startup was overridden on top of it.
        var stored = new UserSettings { Startup = false, DayNight = 0 };
        CloudStoreHost.Put(UserSettings.kFilename, SavedRecordItem.Pack(stored));

        UserSettings.Load();

        Assert.True(UserSettings.Instance.Startup);
        Assert.Equal(0, UserSettings.Instance.DayNight);
    }

    /// <summary>
    /// Overwrites the first occurrence of a text inside a packed record. Both texts must have the
    /// same length in UTF-8, as "UserSettings" and "UserSettingx" do with 12 bytes each: the length
    /// stored in front of the text is not adjusted, and a longer replacement would run over the
    /// bytes behind it.
    /// </summary>
    private static byte[] Patched(byte[] bytes, string from, string to)
    {
        var needle = Encoding.UTF8.GetBytes(from);
        int at = bytes.AsSpan().IndexOf(needle);
        Assert.True(at >= 0, $"'{from}' is not in the stream");
        var copy = bytes.ToArray();
        Encoding.UTF8.GetBytes(to).CopyTo(copy, at);
        return copy;
    }

    // The six-entry trophy array with its length field set to 2^31 - 1.
    private static byte[] HugeArray()
    {
        var bytes = SavedRecordItem.Pack(new UserStats());
        // The length 6 as a little-endian 32-bit number, plus the byte that follows it in the
        // stream. The extra byte narrows the search, as a bare 6 could turn up elsewhere.
        byte[] six = [6, 0, 0, 0, 8];
        int at = bytes.AsSpan().IndexOf(six);
        Assert.True(at >= 0);
        var copy = bytes.ToArray();
        // Replaces just the four length bytes. The array's contents stay as short as before, so
        // the stream now promises far more elements than it holds.
        BitConverter.GetBytes(int.MaxValue).CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// The first text of a row must match an arm of HostileBytes exactly, or the case ends in its
    /// exception. The key names the damaged record, and the last text is the error its load must
    /// log.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "truncated settings", UserSettings.kFilename, "Failed to deserialize settings." },
        { "a class outside the allow-list", UserSettings.kFilename, "Failed to deserialize settings." },
        { "text where a number belongs", UserSettings.kFilename, "Failed to deserialize settings." },
        { "a 2 GB array length", UserStats.kFilename, "Failed to load UserStats" },
        { "truncated statistics", UserStats.kFilename, "Failed to load UserStats" },
    };

    /// <summary>
    /// The slices keep the first 40 and 60 bytes of a valid record, and would throw if the packed
    /// record were shorter than that. The two renamed records stay well formed, so they test the
    /// class and member checks and not the parsing.
    /// </summary>
    private static byte[] HostileBytes(string kind) => kind switch
    {
        "truncated settings" => SavedRecordItem.Pack(new UserSettings())[..40],
        "a class outside the allow-list" => Patched(SavedRecordItem.Pack(new UserSettings()), "UserSettings", "UserSettingx"),
        "text where a number belongs" => Patched(SavedRecordItem.Pack(new TextForNumberSettings()), "UserSettingz", "UserSettings"),
        "a 2 GB array length" => HugeArray(),
        "truncated statistics" => SavedRecordItem.Pack(new UserStats())[..60],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// One record gets damaged bytes while the other has nothing stored, and both are loaded. This
    /// shows that a bad item affects its own record without keeping the other from working.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileItemIsLoggedOnceKeptAsideAndTheGameRunsOnDefaults(string kind, string key, string failure)
    {
        var hostile = HostileBytes(kind);
        CloudStoreHost.Put(key, hostile);

        UserSettings.Load();
        UserStats.Load();

        // This overload counts the elements equal to the expected text, so exactly one such
        // message is required while other errors may be present.
        Assert.Single(_store.Texts(LogLevel.Error), failure);
        // The backup is found under the key with a suffix, and the original item is still in place
        // too: a failed load copies the bytes and deletes nothing.
        Assert.Equal(hostile, CloudStoreHost.Stored(key + GameStateRecord<UserSettings>.kBackupSuffix, key));
        Assert.Equal(hostile, CloudStoreHost.Stored(key));
        Assert.True(UserSettings.Instance.SoundOn);
        Assert.Equal(2, UserSettings.Instance.DayNight);
        Assert.Equal(0, UserStats.Instance.MatchesStarted);
        Assert.Equal(6, UserStats.Instance.Trophies!.Length);
        // The game's own counting goes on; the settings wait for the user's own change.
        UserStats.MatchStarted();
        Assert.Equal(1, UserStats.Instance.MatchesStarted);
        // With damaged settings the expected result is false, as the failed load leaves their
        // saving closed. With damaged statistics the settings load normally and the save succeeds.
        Assert.Equal(key != UserSettings.kFilename, UserSettings.Save());
        // A change by the user opens saving again even after a failed load. The false read back
        // after the restart proves that it reached the store.
        UserSettings.SetSendStats(false);
        Restart();
        UserSettings.Load();
        UserStats.Load();
        Assert.False(UserSettings.Instance.SendStats);
        Assert.Equal(1, UserStats.Instance.MatchesStarted);
    }

    [Fact]
    public void AnOneByteItemReadsAsDeletedAndKeepsTheValuesInMemory()
    {
        CloudStoreHost.Put(UserStats.kFilename, [0]);
        // Set before the load, so that a load falling back to defaults would show as 0 in place of
        // 4.
        UserStats.Instance.MatchesCompleted = 4;

        UserStats.Load();

        Assert.Equal(4, UserStats.Instance.MatchesCompleted);
        Assert.Empty(_store.Texts(LogLevel.Error));
        // No backup and no error: a deleted item takes a different path from a damaged one.
        Assert.Null(CloudStoreHost.Stored(UserStats.kFilename + GameStateRecord<UserStats>.kBackupSuffix, UserStats.kFilename));
    }

    [Fact]
    public void ACloudDownloadReplacesBothAndTheReloadUnlocksSavingAndClearsTheRetrieval()
    {
        var controller = NimbaraCloudController.Ensure();
        UserSettings.Load();
        UserStats.MatchStarted();
        var order = new List<string>();
        // Notes what the shared objects hold at the moment the reload listeners run. Seeing 80/31
        // means that both records had been replaced by then, and the list also fixes that the
        // caller's own callback comes later.
        Action probe = () => order.Add($"probe sees {UserSettings.Instance.MatchTime}/{UserStats.Instance.MatchesStarted}");
        NimbaraCloudController.AddReloadListener(probe);
        try
        {
            _store.Tick(3);
            NativeModule.Current!.Cloud.OfferDownload(new()
            {
                [UserSettings.kFilename] = new() { [UserSettings.kFilename] = SavedRecordItem.Pack(new UserSettings { MatchTime = 80, SoundOn = false }) },
                [UserStats.kFilename] = new() { [UserStats.kFilename] = SavedRecordItem.Pack(new UserStats { MatchesStarted = 31 }) },
            });
            _store.Tick(3);
            Assert.True(NimbaraCloudController.SaveRetrieved);
            // One accept: no controller of an earlier run still listens.
            Assert.Single(_store.Texts(LogLevel.Error), "CloudDataAvailable.");
            Assert.Contains("After AcceptDownloadedCloudData.", _store.Texts(LogLevel.Error));
            Assert.Contains("OnSaveRetrieved.", _store.Texts(LogLevel.Error));
            // Until the retrieval is handled, saving stays closed. Otherwise the count of 1 still
            // in memory could be written over the downloaded 31.
            Assert.False(UserStats.Save());

            // The poll performs the reload, then calls the second callback. The first callback is
            // for a popup, which must not appear on this path.
            var acted = controller.PollFrontEndFlags(_ => Assert.Fail("no popup"), () => order.Add("reloaded"));

            Assert.Equal(NimbaraCloudController.FrontEndFlag.SaveRetrieved, acted);
            Assert.Equal(["probe sees 80/31", "reloaded"], order);
            Assert.False(UserSettings.Instance.SoundOn);
            Assert.False(NimbaraCloudController.SaveRetrieved);
            Assert.True(UserStats.Save());
            // The first poll used up the flag, so a second one finds nothing to do.
            Assert.Equal(NimbaraCloudController.FrontEndFlag.None, controller.PollFrontEndFlags(_ => Assert.Fail("no popup")));
        }
        finally
        {
            // The listener list is static and outlives the test, so the probe must be removed even
            // when a check fails.
            NimbaraCloudController.RemoveReloadListener(probe);
        }
    }

    /// <summary>
    /// Position 0 is a championship and counts at its tier: tier 3 puts a 1 at index 3. Position 1
    /// is a promotion and leaves the counts at zero. Tiers 10 and -1 fall outside the indexes 0 to
    /// 9, so they are logged and not counted, yet the title is still listed.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, UserStats.TrophyType.Promotion, false)]
    [InlineData(0, 3, 5, new[] { 0, 0, 0, 1, 0, 0, 0, 0, 0, 0 }, UserStats.TrophyType.Champions, false)]
    [InlineData(0, 10, 5, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, UserStats.TrophyType.Champions, true)]
    [InlineData(0, -1, 5, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, UserStats.TrophyType.Champions, true)]
    public void ATitleIsAlwaysRecordedAndOnlyAChampionshipInRangeCounts(int position, int tier, int level, int[] trophies,
        UserStats.TrophyType type, bool logged)
    {
        UserStats.LogTrophyWon(position, 7, level, tier);

        Assert.Equal(trophies, UserStats.Instance.Trophies);
        var title = Assert.Single(UserStats.Instance.Titles!);
        Assert.Equal((type, 7, tier, level), (title.Type, title.Season, title.Tier, title.Level));
        Assert.Equal(logged, _store.Texts(LogLevel.Info).Contains("Unrecognised tier " + tier));
    }

    [Fact]
    public void AFirstTitleWidensASixEntryRecordKeepingItsCounts()
    {
        // Tier 8 lies beyond the six old entries, so the array has to grow to ten before it can be
        // counted. The null list shows that Titles is created on demand.
        var stats = new UserStats { Trophies = [1, 2, 3, 4, 5, 6], Titles = null };

        stats.TrophyWon(UserStats.TrophyType.Champions, 1, 2, 8);

        Assert.Equal([1, 2, 3, 4, 5, 6, 0, 0, 1, 0], stats.Trophies!);
        Assert.Single(stats.Titles!);
    }

    [Fact]
    public void TheUnseenTitleIsTheNewestNotYetShown()
    {
        var stats = new UserStats();
        Assert.Null(stats.GetUnseenTrophy());
        stats.Titles = null;
        Assert.Null(stats.GetUnseenTrophy());
        foreach (var season in (int[])[1, 2, 3]) stats.TrophyWon(UserStats.TrophyType.Promotion, season, 0, 0);
        // Marks the oldest title, season 1, leaving seasons 2 and 3 unseen.
        stats.Titles![0].Seen = true;

        var newest = stats.GetUnseenTrophy()!;
        Assert.Equal(3, newest.Season);
        newest.Seen = true;
        // Seen is kept in Status: a new title has 0, and setting Seen makes it 1.
        Assert.Equal(1, newest.Status);
        Assert.Equal(2, stats.GetUnseenTrophy()!.Season);
    }

    [Fact]
    public void TheFifthStartedMatchHandsTheCloudPriorityFive()
    {
        for (int i = 0; i < 5; i++) UserStats.MatchStarted();

        Assert.Equal(5, CloudServices.SaveGamePriority);
        Assert.Equal(5, UserStats.Instance.MatchesStarted);
    }

    [Fact]
    public void TheFirstUseOfEachRecordListensForReloadsOnce()
    {
        // Compared with a starting count because other listeners may be registered already. The
        // second read of UserSettings.Instance must add none, so two records give exactly two
        // more.
        int before = NimbaraCloudController.ReloadListenerCount;
        _ = UserSettings.Instance;
        _ = UserSettings.Instance;
        _ = UserStats.Instance;
        Assert.Equal(before + 2, NimbaraCloudController.ReloadListenerCount);
    }

    [Fact]
    public void TheExampleRecordIsKeptUnderItsClassNameAndReadsBackAsACopy()
    {
        var go = new GameObject("Example");
        var example = go.AddComponent<ExampleController>();
        _store.Host.Step();
        Assert.Equal("ExampleControllerSaveDataStructure", example.GetFilename());
        example.SaveData.TestBool = true;
        // 2.5 has an exact binary form, so the float can be compared for equality after the round
        // trip.
        example.SaveData.TestInt = -3;
        example.SaveData.TestFloat = 2.5f;
        example.Save();

        var second = new GameObject("Example 2").AddComponent<ExampleController>();
        // The step lets the second component start up, find the first one in place and have its
        // object destroyed.
        _store.Host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(example, ExampleController.Instance);

        _store.Restart();
        // Holds on to the old data object, so the check can tell a freshly read copy from values
        // that simply stayed in memory.
        var kept = example.SaveData;
        example.Load();
        Assert.NotSame(kept, example.SaveData);
        Assert.Equal((true, -3, 2.5f), (example.SaveData.TestBool, example.SaveData.TestInt, example.SaveData.TestFloat));
    }
}
