/*
 * Checks GameStateRecord, which keeps one typed object as a packed item in a cloud section of the
 * same name, and above all when it may overwrite what is stored. A record must first learn what
 * the store holds, by Load or in group A by Exists, before Save is accepted; the groups differ in
 * what they log and allow. Tests write through a record or put raw bytes under it, then read the
 * item back directly or call _host.Restart, so that the answer comes from disk and not from
 * memory. Refused and failed saves must leave the previous item as it was.
 */
using Gainline.Engine;
using Gainline.Engine.Serialization;
using Nimbara;
using Nimbara.Cloud;

namespace Gainline.Framework.Tests.Cloud;

public sealed class GameStateRecordTests : IDisposable
{
    private readonly CloudTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The item's key equals its section's name. The null default tells a missing item from an
    /// empty one or a deleted one.
    /// </summary>
    private static byte[]? Stored(string name) => CloudServices.AccessGameStateData(name).GetItem(name, (byte[]?)null);

    /// <summary>
    /// The first letter of the name takes two bytes in UTF-8, so the round trip also covers text
    /// whose byte and character counts differ.
    /// </summary>
    private static TestProgress Sample(int level = 7) => new() { Level = level, Name = "Ōtautahi", Scores = [3, 0, 12] };

    [Fact]
    public void SavedRecordSurvivesTheGameQuittingAndStartingAgain()
    {
        var record = new GameStateRecord<TestProgress>("franchise", GameStateGroup.A);
        // Missing is a definite answer, and it opens the record for the save that follows.
        Assert.Equal(GameStateLoadResult.Missing, record.Load(out _));
        Assert.True(record.Save(Sample()));

        _host.Restart();
        var again = new GameStateRecord<TestProgress>("franchise", GameStateGroup.A);
        Assert.True(again.Exists());
        Assert.Equal(GameStateLoadResult.Loaded, again.Load(out var loaded));
        Assert.Equal(7, loaded!.Level);
        Assert.Equal("Ōtautahi", loaded.Name);
        Assert.Equal([3, 0, 12], loaded.Scores);
    }

    [Fact]
    public void ItemIsTheWholeBufferAfterTheGraph()
    {
        var probe = new TestNote();
        // Grows the text by one character at a time until the serialized graph reaches 300 bytes;
        // the assertion after it makes sure that the length was hit exactly and not jumped over.
        for (int n = 0; SavedRecordCodec.Serialize(probe).Length < 300; n++) probe.Text = new string('x', n);
        Assert.Equal(300, SavedRecordCodec.Serialize(probe).Length);

        var record = new GameStateRecord<TestNote>("Settings", GameStateGroup.B);
        record.Load(out _);
        Assert.True(record.Save(probe));

        var item = Stored("Settings")!;
        // The stored item is longer than the 300 bytes of the graph: it is the whole 512-byte
        // buffer with zeros after the graph. Load must therefore stop at the end of the graph and
        // accept the tail.
        Assert.Equal(512, item.Length);
        Assert.All(item[300..], b => Assert.Equal(0, b));
        Assert.Equal(GameStateLoadResult.Loaded, record.Load(out var loaded));
        Assert.Equal(probe.Text, loaded!.Text);
    }

    [Theory]
    [InlineData(GameStateGroup.A, true)]
    [InlineData(GameStateGroup.B, false)]
    [InlineData(GameStateGroup.C, false)]
    public void SaveBeforeLoadIsRefusedAndLeavesTheStoreAlone(GameStateGroup group, bool logged)
    {
        // Leave to save belongs to the record object, not to the item: this one has loaded and may
        // write, while the fresh one below, for the same item, may not.
        var owner = new GameStateRecord<TestProgress>("UserStats", group);
        owner.Load(out _);
        owner.Save(Sample(3));
        var before = Stored("UserStats");

        var fresh = new GameStateRecord<TestProgress>("UserStats", group);
        Assert.False(fresh.Save(Sample(99)));

        // Compares contents, so even a rewrite with other bytes of the same length would show.
        Assert.Equal(before, Stored("UserStats"));
        // The refusal holds in the three groups, but only A logs a warning about it.
        Assert.Equal(logged, _host.Texts(LogLevel.Warning).Contains("Cloud Save disabled for some reason - UserStats will not be saved."));
    }

    [Theory]
    [InlineData(GameStateGroup.A, true)]
    [InlineData(GameStateGroup.B, false)]
    public void NegativeExistenceCheckAllowsSavingOnlyInGroupA(GameStateGroup group, bool allowed)
    {
        var record = new GameStateRecord<TestProgress>("objectives", group);
        // In group A, learning that nothing is stored counts as much as a load that finds nothing.
        // In B the record stays closed until Load is called.
        Assert.False(record.Exists());
        Assert.Equal(allowed, record.Save(Sample()));
        Assert.Equal(allowed, Stored("objectives") != null);
    }

    [Theory]
    [InlineData(GameStateGroup.A)]
    [InlineData(GameStateGroup.B)]
    [InlineData(GameStateGroup.C)]
    public void DeletedRecordStillExistsAndEveryGroupLoadsDefaults(GameStateGroup group)
    {
        var record = new GameStateRecord<TestProgress>("SixNations", group);
        record.Load(out _);
        record.Save(Sample());
        Assert.True(record.Delete());

        Assert.True(record.Exists());
        // Deleting writes a single zero byte in place of the item. The key therefore remains,
        // which is why Exists is still true and why Load can tell Deleted from Missing.
        Assert.Equal([0], Stored("SixNations"));
        Assert.Equal(GameStateLoadResult.Deleted, record.Load(out var loaded));
        Assert.Null(loaded);
        Assert.Equal(group == GameStateGroup.A, _host.Texts(LogLevel.Info).Contains("Item deleted."));
        // The marker must be recognised before decoding, or each deleted record would be reported
        // as damaged.
        Assert.DoesNotContain(_host.Framework.Errors, e => e.Contains("Failed to deserialize"));

        // An empty item counts as deleted too.
        GameStateSection.Put("SixNations", ("SixNations", []));
        Assert.Equal(GameStateLoadResult.Deleted, record.Load(out _));
        // With no item there is nothing to mark, so Delete returns false.
        Assert.False(new GameStateRecord<TestProgress>("Nothing", group).Delete());
    }

    [Fact]
    public void UnreadableItemIsKeptAsideAndNeverOverwrittenByDefaults()
    {
        // A fixed pattern that is no valid record: 11, 48, 85 and so on, wrapping at 256, so that
        // index 7 gives 270 - 256 = 14.
        var corrupt = Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray();
        GameStateSection.Put("GDPRSave", ("GDPRSave", corrupt));

        // Two game starts meet the same damaged item. The second must find the copy made by the
        // first and not add another.
        for (int start = 0; start < 2; start++)
        {
            var record = new GameStateRecord<TestProgress>("GDPRSave", GameStateGroup.C, "Failed to deserialize consent.");
            Assert.Equal(GameStateLoadResult.Unreadable, record.Load(out var loaded));
            Assert.Null(loaded);
            Assert.Equal("GDPRSave.bad", record.BackupKey);
            // The defaults a game falls back on after a failed load must not replace bytes that
            // may still be rescued.
            Assert.False(record.Save(new TestProgress()));
            Assert.Equal(corrupt, Stored("GDPRSave"));
            _host.Restart();
        }

        var section = CloudServices.AccessGameStateData("GDPRSave");
        Assert.Equal(corrupt, section.GetItem("GDPRSave.bad", (byte[]?)null));
        Assert.False(section.GetItemExists("GDPRSave.bad2"));
        // One error per load, with the text given to the constructor in place of the default one.
        Assert.Equal(2, _host.Framework.Errors.Count(e => e == "Failed to deserialize consent."));

        var owner = new GameStateRecord<TestProgress>("GDPRSave", GameStateGroup.C);
        owner.Load(out _);
        // The deliberate flag is what lets a save replace an unreadable item in this group. The
        // copy under the .bad key stays, as the last assertion shows.
        Assert.True(owner.Save(Sample(), deliberate: true));
        Assert.Equal(GameStateLoadResult.Loaded, owner.Load(out var saved));
        Assert.Equal(7, saved!.Level);
        Assert.Equal(corrupt, CloudServices.AccessGameStateData("GDPRSave").GetItem("GDPRSave.bad", (byte[]?)null));
    }

    [Fact]
    public void ABitFlippedOnDiskReadsAsUnreadableAndIsKeptAside()
    {
        var record = new GameStateRecord<TestProgress>("franchise", GameStateGroup.A);
        record.Load(out _);
        Assert.True(record.Save(Sample()));
        var saved = Stored("franchise")!;
        _host.Pump();
        // The module is shut down first, so that the test can open the store itself and change the
        // row behind its back. The pump before it runs callbacks that need a living module.
        PluginInterface.EnsureDestroy();
        // One bit of the team's name: the item still decodes, to another name.
        int at = saved.AsSpan().IndexOf("Ōtautahi"u8) + 3;
        var flipped = saved.ToArray();
        flipped[at] ^= 0x02;
        using (var store = Gainline.Platform.Native.ModuleStore.Open(Path.Combine(_host.Framework.DataFolder, Gainline.Platform.Native.ModuleStore.FolderName)))
            store.InTransaction((c, tx) =>
            {
                // Writes the value column alone through SQL, so the checksum kept for the old
                // bytes no longer matches.
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "UPDATE blob_item SET value = $value WHERE key = 'franchise';";
                cmd.Parameters.AddWithValue("$value", flipped);
                return cmd.ExecuteNonQuery();
            });
        Assert.True(PluginInterface.EnsureSetup());

        var again = new GameStateRecord<TestProgress>("franchise", GameStateGroup.A);
        Assert.Equal(GameStateLoadResult.Unreadable, again.Load(out var loaded));
        Assert.Null(loaded);
        Assert.Contains(_host.Texts(LogLevel.Warning), t => t.Contains("checksum"));
        // The copy holds the damaged bytes just as they were found, not a repaired or re-encoded
        // form.
        Assert.Equal(flipped, CloudServices.AccessGameStateData("franchise").GetItem(again.BackupKey!, (byte[]?)null));

        // Saved again, deliberately, the item is whole once more.
        Assert.True(again.Save(Sample(8), deliberate: true));
        _host.Restart();
        Assert.Equal(GameStateLoadResult.Loaded, new GameStateRecord<TestProgress>("franchise", GameStateGroup.A).Load(out var back));
        Assert.Equal(8, back!.Level);
    }

    [Fact]
    public void GroupAFailureNamesTheItem()
    {
        GameStateSection.Put("fl_history", ("fl_history", [1, 2, 3, 4]));
        var record = new GameStateRecord<TestProgress>("fl_history", GameStateGroup.A);
        Assert.Equal(GameStateLoadResult.Unreadable, record.Load(out _));
        Assert.Contains("Failed to deserialize save: fl_history", _host.Framework.Errors);
        // Group A stays open for saving after an unreadable load, and HoldsUnreadableItem is what
        // tells the caller about the damage.
        Assert.True(record.CanSave);
        Assert.True(record.HoldsUnreadableItem);

        var section = CloudServices.AccessGameStateData("objectives");
        section.EnableModify();
        // An item of the wrong type, a number where packed bytes belong, also counts as
        // unreadable. A plain save is refused and the 12 stays.
        section.PutItem("objectives", 12);
        section.DisableModify();
        var other = new GameStateRecord<TestProgress>("objectives", GameStateGroup.A);
        Assert.Equal(GameStateLoadResult.Unreadable, other.Load(out _));
        Assert.False(other.Save(new TestProgress()));
        Assert.Equal(12, section.GetItem("objectives", 0));
    }

    [Fact]
    public void SectionsAreLentAnewButAreTheSameSection()
    {
        var first = CloudServices.AccessGameStateData("franchise");
        var second = CloudServices.AccessGameStateData("franchise");
        // Two calls give two wrapper objects over one section: what is written through the first
        // is read through the second. ReleaseOnFinalize is false because the section is lent.
        Assert.NotSame(first, second);
        first.EnableModify();
        first.PutItem("k", 5);
        first.DisableModify();
        Assert.Equal(5, second.GetItem("k", 0));
        Assert.False(first.ReleaseOnFinalize);
    }

    /// <summary>
    /// Each row holds a label, a record that breaks one limit of the reader, and a part of the
    /// reason to be logged. The name has (1 &lt;&lt; 20) + 1 = 1,048,577 characters, one over the
    /// limit.
    /// </summary>
    public static TheoryData<string, object, string> RecordsTheReaderWouldRefuse => new()
    {
        { "a chain 70 records deep", TestChain.Deep(70), "nested deeper than 64" },
        { "two million scores", new TestProgress { Scores = new List<int>(new int[2_000_000]) }, "more than the limit of 1048576" },
        { "a name of 1,048,577 characters", new TestProgress { Name = new string('n', (1 << 20) + 1) }, "more than the limit of 1048576" },
        { "a lone surrogate", new TestProgress { Name = "half \ud800 a pair" }, "lone surrogate" },
    };

    [Theory]
    [MemberData(nameof(RecordsTheReaderWouldRefuse))]
    public void SaveTheReaderWouldRefuseIsRefusedAndTheLastGoodOneStays(string what, object bad, string reason)
    {
        // The theory passes the record as object, so its type picks the generic record here. A
        // good record is saved first, so that there is something to lose.
        bool saved = bad switch
        {
            TestChain chain => SaveTwice(new GameStateRecord<TestChain>("franchise", GameStateGroup.A), TestChain.Deep(3), chain),
            TestProgress progress => SaveTwice(new GameStateRecord<TestProgress>("franchise", GameStateGroup.A), Sample(), progress),
            _ => throw new ArgumentException(what),
        };
        Assert.False(saved, $"{what} was reported as saved");
        Assert.Contains(_host.Texts(LogLevel.Error), t => t.StartsWith("franchise is not saved") && t.Contains(reason));

        _host.Restart();
        if (bad is TestChain)
        {
            Assert.Equal(GameStateLoadResult.Loaded, new GameStateRecord<TestChain>("franchise", GameStateGroup.A).Load(out var chain));
            // Deep(3) numbers its links 0, 1, 2 and returns the last one made, so a head of 2
            // identifies the good chain; the refused one would have 69.
            Assert.Equal(2, chain!.Value);
        }
        else
        {
            Assert.Equal(GameStateLoadResult.Loaded, new GameStateRecord<TestProgress>("franchise", GameStateGroup.A).Load(out var progress));
            Assert.Equal(7, progress!.Level);
        }
    }

    /// <summary>
    /// Load opens the record and the good save must succeed; the result is that of the bad save
    /// alone.
    /// </summary>
    private static bool SaveTwice<T>(GameStateRecord<T> record, T good, T bad) where T : class
    {
        record.Load(out _);
        Assert.True(record.Save(good));
        return record.Save(bad);
    }

    [Fact]
    public void ChainAtTheDepthLimitIsSavedAndReadBack()
    {
        var record = new GameStateRecord<TestChain>("franchise", GameStateGroup.A);
        record.Load(out _);
        // Exactly 64 links, the deepest chain allowed, with a head value of 63. Writer and reader
        // must agree on this edge, or a save would succeed that cannot be loaded.
        Assert.True(record.Save(TestChain.Deep(64)));
        Assert.Equal(GameStateLoadResult.Loaded, record.Load(out var back));
        Assert.Equal(63, back!.Value);
    }

    [Fact]
    public void SaveOnAFullDiskIsReportedTheOldOneStaysAndTheNextSaveStoresIt()
    {
        var record = new GameStateRecord<TestNote>("Settings", GameStateGroup.B);
        record.Load(out _);
        Assert.True(record.Save(new TestNote { Text = "before" }));
        var store = CloudTestHost.Module.Store;
        // The database may grow no further: the disk is full as far as it knows.
        Pragma(store, "PRAGMA max_page_count = " + Pragma(store, "PRAGMA page_count"));

        // 64 KiB of text needs more pages than the database has, so the write fails and Save must
        // return false instead of throwing.
        Assert.False(record.Save(new TestNote { Text = new string('a', 64 * 1024) }));
        Assert.Contains(_host.Texts(LogLevel.Error), t => t == "Settings is not saved: the device's store refused it.");

        // Lifts the limit so that the database can grow again. The same record then saves without
        // a new Load, so the failure did not close it.
        Pragma(store, "PRAGMA max_page_count = 1073741823");
        Assert.True(record.Save(new TestNote { Text = "after" }));
        _host.Restart();
        Assert.Equal(GameStateLoadResult.Loaded, new GameStateRecord<TestNote>("Settings", GameStateGroup.B).Load(out var note));
        Assert.Equal("after", note!.Text);
    }

    [Fact]
    public void SaveToAWriteProtectedSectionIsReportedAndTheLastSaveStays()
    {
        var record = new GameStateRecord<TestNote>("Settings", GameStateGroup.B);
        record.Load(out _);
        Assert.True(record.Save(new TestNote { Text = "before" }));
        // Set through a newly lent wrapper, yet it holds for the record's save, since the
        // protection belongs to the section.
        CloudServices.AccessGameStateData("Settings").WriteProtected = true;
        Assert.False(record.Save(new TestNote { Text = "refused" }));
        Assert.Contains(_host.Texts(LogLevel.Error), t => t == "Settings is not saved: the section is write-protected.");

        CloudServices.AccessGameStateData("Settings").WriteProtected = false;
        _host.Restart();
        Assert.Equal(GameStateLoadResult.Loaded, new GameStateRecord<TestNote>("Settings", GameStateGroup.B).Load(out var note));
        Assert.Equal("before", note!.Text);
    }

    /// <summary>
    /// Differs from the full-disk test above in that no later save succeeds: the restart must find
    /// the old text, not part of the refused one.
    /// </summary>
    [Fact]
    public void SaveOnAFullDiskLeavesTheLastSuccessfulSaveToReadBack()
    {
        var record = new GameStateRecord<TestNote>("Settings", GameStateGroup.B);
        record.Load(out _);
        Assert.True(record.Save(new TestNote { Text = "before" }));
        var store = CloudTestHost.Module.Store;
        Pragma(store, "PRAGMA max_page_count = " + Pragma(store, "PRAGMA page_count"));
        Assert.False(record.Save(new TestNote { Text = new string('a', 64 * 1024) }));

        _host.Restart();
        Assert.Equal(GameStateLoadResult.Loaded, new GameStateRecord<TestNote>("Settings", GameStateGroup.B).Load(out var note));
        Assert.Equal("before", note!.Text);
    }

    /// <summary>
    /// Runs one statement inside the store's own transaction, since the page limit applies to the
    /// connection it is set on and must hold for the module's saves. A statement without a result
    /// gives 0.
    /// </summary>
    private static long Pragma(Gainline.Platform.Native.ModuleStore store, string sql) => store.InTransaction((c, tx) =>
    {
        using var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L);
    });
}
