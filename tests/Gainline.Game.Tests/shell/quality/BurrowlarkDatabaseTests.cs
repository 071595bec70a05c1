/*
 * Checks the table database at two levels: BurrowlarkDatabase, which fills objects of a registered
 * row class, and BurrowlarkDatabaseReader, which steps through a file value by value. Files are
 * built with BurlFile, often by planting one fault in a good sample of three rows; the last test
 * instead compares the shipped device file with its JSON source. Read is the shared path and
 * registers the table before loading, because the rows go into that table object. Logged errors
 * are gathered through a static event, which Dispose unhooks.
 */
using System.Text.Json;
using Gainline.Engine;
using QuorinPackages.BurrowlarkDb;

namespace Gainline.Game.Tests.Shell.Quality;

public sealed class BurrowlarkDatabaseTests : IDisposable
{
    /// <summary>
    /// Name and Weight start at values the sample never holds, so a field that was left alone can
    /// be told from one that was filled with null or zero.
    /// </summary>
    public sealed class Row
    {
        public int Id;
        public string? Name = "unset";
        public float Weight = -1f;
        public bool Flag;
        public double Ratio;
        public byte Small;
        /// <summary>
        /// BurlFile has no tag for long, and this field must not appear among the table's columns.
        /// </summary>
        public long NotAColumn;
    }

    /// <summary>
    /// The numbers are the tags written by BurlFile.Value, and the cells in Sample follow this
    /// order.
    /// </summary>
    private static readonly (string, byte)[] s_columns = [("Id", 1), ("Name", 6), ("Weight", 4), ("Flag", 3), ("Ratio", 5), ("Small", 2)];
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = new();

    public BurrowlarkDatabaseTests() => Log.Message += OnMessage;

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and
        // collecting the messages of later tests.
        Log.Message -= OnMessage;
        _host.Dispose();
    }

    private void OnMessage(LogLevel level, string text)
    {
        if (level == LogLevel.Error) _errors.Add(text);
    }

    /// <summary>
    /// The byte casts matter: a plain 7 would be boxed as an int and written with tag 1, where the
    /// column says 2.
    /// </summary>
    private static BurlFile Sample() => new BurlFile().Add("things", s_columns,
        [1, "one", 1.5f, true, 0.25, (byte)7],
        [2, "two", 2.5f, false, 0.5, (byte)8],
        [3, "three", 3.5f, true, 0.75, (byte)9]);

    /// <summary>
    /// Hands back the table along with the result, so a test can look at the rows even after a
    /// refused file.
    /// </summary>
    private static (bool Ok, BurrowlarkDatabaseTable<Row> Table) Read(byte[] file)
    {
        var db = new BurrowlarkDatabase();
        var table = new BurrowlarkDatabaseTable<Row>("things");
        Assert.True(db.DefineTable(table));
        return (db.ReadFromFile(file), table);
    }

    [Fact]
    public void AWellFormedFileFillsEveryColumnByNameAndType()
    {
        var (ok, table) = Read(Sample().Build());

        Assert.True(ok);
        Assert.Equal(3, table.GetRowCount());
        var row = table.GetRowAtIndex(1)!;
        Assert.Equal((2, "two", 2.5f, false, 0.5, (byte)8), (row.Id, row.Name, row.Weight, row.Flag, row.Ratio, row.Small));
        // Rows run from 0 to 2, and an index past the end gives null, not an exception.
        Assert.Null(table.GetRowAtIndex(3));
        Assert.DoesNotContain(table.Columns, c => c.FieldName == nameof(Row.NotAColumn));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("length+1")]
    [InlineData("length-1")]
    [InlineData("version2")]
    [InlineData("magic")]
    [InlineData("short")]
    public void ABadHeaderIsRefusedAndTheTablesStayEmpty(string fault)
    {
        var file = Sample();
        switch (fault)
        {
            // One byte either way must be refused, so the stated length has to match the file
            // exactly.
            case "length+1": file.LengthAdjust = 1; break;
            case "length-1": file.LengthAdjust = -1; break;
            case "version2": file.Version = 2; break;
            case "magic": file.Magic = "BURX"; break;
        }
        // The "short" case has no branch above: the good file is cut to 11 bytes, one fewer than
        // its header needs.
        var bytes = fault == "short" ? file.Build()[..11] : file.Build();

        var (ok, table) = Read(bytes);

        Assert.False(ok);
        Assert.Equal(0, table.GetRowCount());
        // The reader's constructor must not throw on the same bytes; it reports the failure
        // through FileReadOK.
        Assert.False(new BurrowlarkDatabaseReader(bytes).FileReadOK());
    }

    [Fact]
    public void WithoutRowIndicesTheTablesAreDefinedButEmpty()
    {
        var file = Sample();
        file.WithIndices = false;
        using var reader = new BurrowlarkDatabaseReader(file.Build());

        Assert.True(reader.FileReadOK());
        Assert.Equal(["things"], reader.GetTableNames());
        Assert.Equal(6, reader.GetTableDefinition("things")!.Count);
        Assert.Equal(0, reader.GetTableNumberOfRows("things"));
        // The row data is still in the file, but without offsets no row can be found.
        Assert.Equal(0, Read(file.Build()).Table.GetRowCount());
    }

    [Fact]
    public void ColumnsBindOnlyToFieldsOfTheSameNameAndType()
    {
        // Weight stored as an integer is read and dropped; the class's Name is missing from the file; Extra is not in the class.
        var file = new BurlFile().Add("things", [("Id", 1), ("Weight", 1), ("Extra", 6), ("Small", 2)], [5, 42, "ignored", (byte)3]);

        var row = Read(file.Build()).Table.GetRowAtIndex(0)!;

        // The 42 under Weight has to be read past even though it is dropped, or Small would be
        // read from the wrong place. Weight and Name keep their starting values.
        Assert.Equal((5, -1f, "unset", (byte)3), (row.Id, row.Weight, row.Name, row.Small));
    }

    [Fact]
    public void ARowOffItsMarkerAndANullStringCostOnlyThemselves()
    {
        var file = Sample();
        file.Tables[0].Rows[2][1] = null;
        // Moves the second row's offset one byte past its opening 129, so that row alone is lost.
        file.RowOffsetShift[(0, 1)] = 1;

        var table = Read(file.Build()).Table;

        Assert.Equal([1, 3], table.Rows.Select(r => r.Id));
        // With the second row gone, index 1 is the row with Id 3. Null in place of "unset" shows
        // that the stored null was assigned.
        Assert.Null(table.Rows[1].Name);
    }

    [Fact]
    public void ARowWithAWrongTagIsDroppedWithItsStackTrace()
    {
        var file = Sample();
        // The cell is now written with tag 6 where an integer is read. Rows are found by offset,
        // so the other two still load.
        file.Tables[0].Rows[0][0] = "not an integer";

        var table = Read(file.Build()).Table;

        Assert.Equal([2, 3], table.Rows.Select(r => r.Id));
        // The failure is logged rather than thrown, and " at " looks for a stack frame in the
        // logged text.
        Assert.Contains(_errors, e => e.Contains("Unexpected Data Type Reading Integer") && e.Contains(" at "));
    }

    [Fact]
    public void ASecondTableOfTheSameNameIsRefusedAndTheFirstKept()
    {
        var db = new BurrowlarkDatabase();
        var first = new BurrowlarkDatabaseTable<Row>("things");
        Assert.True(db.DefineTable(first));
        Assert.False(db.DefineTable(new BurrowlarkDatabaseTable<Row>("things")));
        Assert.Same(first, db.GetTable<Row>("things"));
        // The name is right but the row class is not, which gives null just as an unknown name
        // does.
        Assert.Null(db.GetTable<BurlRowOther>("things"));
        Assert.Null(db.GetTable<Row>("other"));
    }

    [Fact]
    public void ReadsOfTheWrongTypeSayWhichTypeWasWanted()
    {
        using var reader = new BurrowlarkDatabaseReader(Sample().Build());
        Assert.True(reader.SeekToStartOfTableRow("things", 0));
        Assert.Equal("Unexpected Data Type Reading String", Assert.Throws<InvalidDataException>(() => reader.ReadString()).Message);
        // Seeking again returns to the first column, so it does not matter how far the failed read
        // had moved.
        Assert.True(reader.SeekToStartOfTableRow("things", 0));
        Assert.Equal(1, reader.ReadInteger());
        // After Id comes Name, so the reader meets a string's tag.
        Assert.Equal("Unexpected Data Type Reading Float", Assert.Throws<InvalidDataException>(() => reader.ReadFloat()).Message);
        Assert.False(reader.SeekToStartOfTableRow("things", 3));
        Assert.False(reader.SeekToStartOfTableRow("things", -1));
        Assert.False(reader.SeekToStartOfTableRow("missing", 0));
    }

    /// <summary>
    /// Build counts the planted bytes in the header's length, so the header stays valid and
    /// ReadFromFile must return true in each case. Only the number of rows that survive differs.
    /// </summary>
    [Theory]
    [InlineData("section shorter than its header")]
    [InlineData("record shorter than its header")]
    [InlineData("string past the data")]
    [InlineData("row offset past the data")]
    [InlineData("row count past the data")]
    public void LengthsAndOffsetsFromTheFileAreCheckedBeforeUse(string fault)
    {
        var file = Sample();
        switch (fault)
        {
            case "section shorter than its header":
                // A zero length would never move the search on.
                file.Leading.Add([.. "JUNK"u8.ToArray(), 0, 0, 0, 0]);
                break;
            case "record shorter than its header":
                // A length of 3 is less than the 8 bytes the record's own header takes. It sits
                // after the definition of "things", which is therefore still read.
                file.ExtraDefinitions.Add([.. "XXXX"u8.ToArray(), 3, 0, 0, 0]);
                break;
            case "string past the data":
                // A table definition whose name claims 100000 bytes.
                file.ExtraDefinitions.Add(BurlFile.Record("TBDF", [6, 0xA0, 0x8D, 0x06, (byte)'x']));
                break;
            case "row offset past the data":
                // An offset of over a thousand million must cost the third row only.
                file.RowOffsetShift[(0, 2)] = 1 << 30;
                break;
            case "row count past the data":
                // In a TBDF record the number after the name is the column count, so this claims
                // 2147483647 columns with no bytes behind them.
                file.ExtraDefinitions.Add(BurlFile.Record("TBDF", [.. BurlFile.Str("huge"), .. BurlFile.Int(int.MaxValue)]));
                break;
        }

        var (ok, table) = Read(file.Build());

        Assert.True(ok);
        // The bad leading section stops the search before the definitions, which leaves no rows. A
        // bad extra definition leaves all three rows of "things".
        int expected = fault switch { "section shorter than its header" => 0, "row offset past the data" => 2, _ => 3 };
        Assert.Equal(expected, table.GetRowCount());
    }

    [Fact]
    public void TheShippedDeviceDatabaseHoldsExactlyWhatItsSourceSays()
    {
        var source = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.AssetsRoot, "devices", "devices.json")));
        using var reader = new BurrowlarkDatabaseReader(File.ReadAllBytes(Path.Combine(Resources.AssetsRoot, "devices", "devices.burl")));
        Assert.True(reader.FileReadOK());

        var tables = source.RootElement.GetProperty("tables").EnumerateArray().ToList();
        // Compares the sequences, so the order of the tables counts as well as their names.
        Assert.Equal(tables.Select(t => t.GetProperty("name").GetString()), reader.GetTableNames());
        foreach (var t in tables)
        {
            string name = t.GetProperty("name").GetString()!;
            // Each column in the JSON is a pair of name and type.
            var columns = t.GetProperty("columns").EnumerateArray().Select(c => (c[0].GetString(), c[1].GetString())).ToList();
            var stored = reader.GetTableDefinition(name)!;
            Assert.Equal(columns.Select(c => c.Item1), stored.Select(s => s.FieldName));
            var rows = t.GetProperty("rows").EnumerateArray().ToList();
            Assert.Equal(rows.Count, reader.GetTableNumberOfRows(name));
            for (int r = 0; r < rows.Count; r++)
            {
                Assert.True(reader.SeekToStartOfTableRow(name, r), $"{name} row {r}");
                // The reader only moves forward within a row, so every column has to be read, in
                // the stored order.
                for (int c = 0; c < columns.Count; c++)
                {
                    var want = rows[r][c];
                    object? got = columns[c].Item2 == "int" ? reader.ReadInteger() : reader.ReadString();
                    // GetString gives null for a JSON null, which then has to match a null string
                    // from the file.
                    object? expected = want.ValueKind == JsonValueKind.Number ? want.GetInt32() : want.GetString();
                    Assert.True(Equals(expected, got), $"{name} row {r} column {columns[c].Item1}: {expected} in the source, {got} in the file");
                }
            }
        }
    }
}

/// <summary>
/// Serves as the wrong row class in the lookup by name and is never filled.
/// </summary>
public sealed class BurlRowOther
{
    public int Id;
}
