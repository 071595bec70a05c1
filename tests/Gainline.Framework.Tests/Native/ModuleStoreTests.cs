/*
 * Tests the module's SQLite-backed store for what must survive on disk: whole commits when the
 * writing process is killed, refusal of files that are not a database, reading of older files, a
 * size limit per item and names kept as plain data. Most tests write through a NativeBlob bound to
 * a ModuleStore and read back with LoadBlob. The kill test instead runs this assembly as a child
 * process that writes generations until it is stopped. Each test has its own temporary folder,
 * deleted at the end.
 */
using System.Diagnostics;
using Gainline.Platform.Native;

namespace Gainline.Framework.Tests.Native;

public sealed class ModuleStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nimbara-store-").FullName;

    /// <summary>
    /// An open database can block the deletion on some systems, so the tests dispose their stores
    /// before they end.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public async Task KilledWriterLeavesNoTornItem()
    {
        // Carried over the trials, which all use the same folder, so each child continues on what
        // the killed one left.
        int lastGeneration = 0;
        // The fixed seed repeats the same delays on each run, though the moment of the kill still
        // depends on the machine.
        var random = new Random(7);
        for (int trial = 0; trial < 4; trial++)
        {
            using (var writer = StartWriter())
            {
                try
                {
                    // The delay starts only once the child reports that it is ready, so its
                    // start-up time does not eat into the writing time.
                    var ready = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                    Assert.Equal("ready", ready);
                    await Task.Delay(random.Next(5, 120));
                }
                catch (TimeoutException)
                {
                    throw new Xunit.Sdk.XunitException("the writer did not start");
                }
                finally
                {
                    // Runs even when an assertion fails, so no child is left behind. Waiting for
                    // the exit ensures that it no longer writes when the store is opened below.
                    writer.Kill();
                    writer.WaitForExit();
                }
            }

            using var store = ModuleStore.Open(_folder);
            var section = store.LoadBlob("section", StoreWriter.Section);
            Assert.NotNull(section);
            Assert.True(section.TryGet("seq", out var seq));
            int generation = (int)seq.Value;
            // Strictly greater: every child must have committed something new, and nothing
            // committed by an earlier one may be lost.
            Assert.True(generation > lastGeneration, $"generation {generation} after {lastGeneration}");
            // The bracket's three items were committed together.
            Assert.True(section.TryGet("big", out var big));
            Assert.True(section.TryGet("small", out var small));
            Assert.Equal(generation, StoreWriter.GenerationOf((byte[])big.Value, StoreWriter.BigLength));
            Assert.Equal(generation, StoreWriter.GenerationOf((byte[])small.Value, StoreWriter.SmallLength));
            // This item is committed apart from the bracket, so a kill between the two may leave
            // it one behind: at generation 12 it may hold 11 or 12. It may also be missing.
            if (section.TryGet("single", out var single))
                Assert.InRange(StoreWriter.GenerationOf((byte[])single.Value, StoreWriter.SmallLength), generation - 1, generation);
            // The kill may come before the first file write, so its absence is allowed. If
            // present, its data must match its own seq, not the section's generation.
            var file = store.LoadBlob(NimbaraNative.kFileScope, StoreWriter.File);
            if (file != null)
            {
                Assert.True(file.TryGet("seq", out var fileSeq));
                Assert.True(file.TryGet("data", out var data));
                Assert.Equal((int)fileSeq.Value, StoreWriter.GenerationOf((byte[])data.Value, StoreWriter.BigLength / 4));
            }
            lastGeneration = generation;
        }
    }

    private Process StartWriter() => StartChild(StoreWriter.Argument, _folder);

    /// <summary>This test assembly run as a child process in one of its modes (see Program).</summary>
    internal static Process StartChild(string mode, string folder)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Without a usable path from the environment, the running process serves if it is dotnet
        // itself; otherwise dotnet is looked up on the search path.
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Arguments go in one by one, so a folder name with spaces needs no quoting.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(StoreWriter).Assembly.Location);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(folder);
        return Process.Start(start)!;
    }

    [Fact]
    public void DamagedFileIsRefusedAndLeftAsItWas()
    {
        var path = Path.Combine(_folder, ModuleStore.FileName);
        // Readable text padded to 4096 bytes, so the file is neither empty nor tiny and has no
        // database header.
        var junk = System.Text.Encoding.ASCII.GetBytes("this is not a database, but it is the user's file".PadRight(4096, '!'));
        File.WriteAllBytes(path, junk);

        var e = Assert.Throws<InvalidDataException>(() => ModuleStore.Open(_folder));

        Assert.Contains(path, e.Message);
        // Refusing is not enough: opening must not reset or overwrite a file it cannot read.
        Assert.Equal(junk, File.ReadAllBytes(path));
    }

    [Fact]
    public void SectionItemsPersistPerChangeAndBracketsCommitOnClose()
    {
        using (var store = ModuleStore.Open(_folder))
        {
            // With AutoCommit each Put is stored at once, except between EnableModify and
            // DisableModify, where changes wait for the close.
            var blob = new NativeBlob(binding: new BlobBinding(store, "section", "s", AutoCommit: true));
            blob.Put("outside", new BlobItem(BlobItemKind.Integer, 1));
            blob.EnableModify();
            blob.Put("inside", new BlobItem(BlobItemKind.UTF8String, "ünïcode"));
            // Read from the store while the bracket is open, so the item exists only in the blob
            // so far.
            Assert.False(store.LoadBlob("section", "s")!.TryGet("inside", out _));
            blob.DisableModify();
            blob.FormatVersion = 3;
        }
        using (var store = ModuleStore.Open(_folder))
        {
            var loaded = store.LoadBlob("section", "s")!;
            // Keys come back in the order they were put, not sorted.
            Assert.Equal(["outside", "inside"], loaded.Keys);
            Assert.True(loaded.TryGet("inside", out var inside));
            Assert.Equal("ünïcode", inside.Value);
            Assert.Equal(3, loaded.FormatVersion);
            Assert.Null(store.LoadBlob("section", "other"));
        }
    }

    [Fact]
    public void AFileOfTheFirstVersionOpensAndItsItemsReadAsTheyAre()
    {
        var path = Path.Combine(_folder, ModuleStore.FileName);
        // Pooling is off so that disposing the connection really closes the file before
        // ModuleStore opens it.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Builds a version 1 file by hand, with one item of kind 6 holding the bytes 01 02; it
            // must load as that byte array and not be marked damaged.
            cmd.CommandText = """
                CREATE TABLE blob (scope TEXT NOT NULL, owner TEXT NOT NULL, format_version INTEGER NOT NULL, PRIMARY KEY (scope, owner)) WITHOUT ROWID;
                CREATE TABLE blob_item (scope TEXT NOT NULL, owner TEXT NOT NULL, key TEXT NOT NULL, position INTEGER NOT NULL,
                    kind INTEGER NOT NULL, value BLOB NOT NULL, PRIMARY KEY (scope, owner, key)) WITHOUT ROWID;
                CREATE TABLE changed_section (owner TEXT NOT NULL PRIMARY KEY, seq INTEGER NOT NULL) WITHOUT ROWID;
                INSERT INTO blob VALUES ('section', 's', 1);
                INSERT INTO blob_item VALUES ('section', 's', 'old', 0, 6, x'0102');
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }
        using var store = ModuleStore.Open(_folder);
        var errors = new List<string>();
        var loaded = store.LoadBlob("section", "s", errors.Add)!;
        Assert.True(loaded.TryGet("old", out var old));
        Assert.Equal(new byte[] { 1, 2 }, old.Value);
        Assert.False(loaded.IsDamaged("old"));
        Assert.Empty(errors);
    }

    [Fact]
    public void AnItemPastTheLimitIsRefusedAtWriteAndReadOnlyThatFar()
    {
        using var store = ModuleStore.Open(_folder);
        var blob = new NativeBlob(binding: new BlobBinding(store, "section", "s", AutoCommit: true));
        // One byte over the limit is enough for refusal, reported both by the result and by
        // StoreFailed until a later write succeeds.
        Assert.False(blob.Put("huge", new BlobItem(BlobItemKind.ByteArray, new byte[ModuleStore.MaxItemBytes + 1])));
        Assert.True(blob.StoreFailed);
        // The refusal holds nothing back: the next item commits.
        Assert.True(blob.Put("small", new BlobItem(BlobItemKind.ByteArray, new byte[] { 7 })));
        Assert.False(blob.StoreFailed);

        // One written past the writer, as a hostile or damaged file would hold it.
        store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            // Direct SQL gets round the check in Put and stores a value ten bytes over the limit.
            cmd.CommandText = "INSERT INTO blob_item (scope, owner, key, position, kind, value) VALUES ('section', 's', 'huge', 5, 6, zeroblob($n));";
            cmd.Parameters.AddWithValue("$n", ModuleStore.MaxItemBytes + 10);
            return cmd.ExecuteNonQuery();
        });
        var errors = new List<string>();
        var loaded = store.LoadBlob("section", "s", errors.Add)!;
        Assert.True(loaded.TryGet("huge", out var head));
        // Loading cuts the value at the limit, dropping the last ten bytes, and marks it damaged
        // instead of failing the whole blob.
        Assert.Equal(ModuleStore.MaxItemBytes, ((byte[])head.Value).LongLength);
        Assert.True(loaded.IsDamaged("huge"));
        Assert.Contains(errors, e => e.Contains("'huge'") && e.Contains("more than the limit"));
        Assert.True(loaded.TryGet("small", out _));

        // Written back whole, the blob leaves the damaged item as it was stored.
        store.ReplaceBlob("section", "s", loaded);
        var length = store.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            // Measured in SQL because LoadBlob would cut the value; a write-back of the shortened
            // copy would show here as a length ten less.
            cmd.CommandText = "SELECT length(value) FROM blob_item WHERE key = 'huge';";
            return (long)cmd.ExecuteScalar()!;
        });
        Assert.Equal(ModuleStore.MaxItemBytes + 10, length);
    }

    [Fact]
    public void NamesWithQuotesAreDataNotSql()
    {
        // Used as both owner and key, so either one pasted into the SQL text would break the
        // statement.
        const string name = "x'); DROP TABLE blob_item; --";
        using var store = ModuleStore.Open(_folder);
        var blob = new NativeBlob(binding: new BlobBinding(store, NimbaraNative.kFileScope, name, AutoCommit: false));
        blob.Put(name, new BlobItem(BlobItemKind.Integer, 9));
        Assert.True(blob.WriteToStore());
        // A fresh blob with the same binding, so the 9 can only come from the store.
        var again = new NativeBlob(binding: new BlobBinding(store, NimbaraNative.kFileScope, name, AutoCommit: false));
        Assert.True(again.ReadFromStore());
        Assert.Equal(9, again.Get(name)!.Value.Value);
    }
}
