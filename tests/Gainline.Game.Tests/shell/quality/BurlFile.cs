/*
 * Assembles a table file in memory: a 12-byte header, any leading raw sections, an ATDS section of
 * definitions, a ROWS section, and an ATRI section of row offsets unless indices are turned off. A
 * test adds tables, changes the public fields to plant a fault, and then calls Build, which only
 * reads those fields and so can run more than once. Sections and the records inside them share one
 * form, made by Record, and each value starts with a tag byte, written by Value.
 */
using System.Text;

namespace Gainline.Game.Tests.Shell.Quality;

/// <summary>Builds small table database files, right or wrong on purpose, for the reader's tests.</summary>
public sealed class BurlFile
{
    /// <summary>
    /// Type is the tag that Value writes for a matching cell: 1 int, 2 byte, 3 bool, 4 float, 5
    /// double, 6 string. Nothing checks the cells against it, so a test can store a mismatch.
    /// </summary>
    public sealed record Table(string Name, (string Name, byte Type)[] Columns, List<object?[]> Rows);

    public readonly List<Table> Tables = new();
    public bool WithIndices = true;
    public int Version = 1;
    public string Magic = "BURL";
    /// <summary>
    /// Added to the length stated in the header only; with 1 the header claims one byte more than
    /// the file holds.
    /// </summary>
    public int LengthAdjust;
    /// <summary>Moves the offset of row (table, row) by this many bytes.</summary>
    public Dictionary<(int, int), int> RowOffsetShift = new();
    /// <summary>Extra raw sections put before the definitions.</summary>
    public List<byte[]> Leading = new();
    /// <summary>Extra raw records put at the end of the definitions.</summary>
    public List<byte[]> ExtraDefinitions = new();

    public BurlFile Add(string name, (string, byte)[] columns, params object?[][] rows)
    {
        Tables.Add(new Table(name, columns, rows.ToList()));
        return this;
    }

    /// <summary>
    /// Tag 6, the byte count in 7-bit groups, then the UTF-8 bytes: "one" becomes 6, 3 and three
    /// letters. The count is in bytes, not characters. Null is the single tag 7.
    /// </summary>
    public static byte[] Str(string? s)
    {
        if (s == null) return [7];
        var raw = Encoding.UTF8.GetBytes(s);
        var ms = new MemoryStream();
        ms.WriteByte(6);
        // Disposing the writer flushes it, and the last argument keeps the stream open for the
        // write that follows.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, true)) w.Write7BitEncodedInt(raw.Length);
        ms.Write(raw);
        return ms.ToArray();
    }

    public static byte[] Int(int v) => [1, .. BitConverter.GetBytes(v)];

    /// <summary>
    /// The tag comes from the runtime type, so a byte cell needs a cast or it is written as an int.
    /// A byte array goes in unchanged, without a tag.
    /// </summary>
    public static byte[] Value(object? v) => v switch
    {
        null => [7],
        string s => Str(s),
        int i => Int(i),
        byte b => [2, b],
        bool b => [3, (byte)(b ? 1 : 0)],
        float f => [4, .. BitConverter.GetBytes(f)],
        double d => [5, .. BitConverter.GetBytes(d)],
        byte[] raw => raw,
        _ => throw new ArgumentException(v.GetType().Name),
    };

    /// <summary>
    /// The stated length includes the 8 bytes of id and length: a payload of 5 bytes says 13.
    /// </summary>
    public static byte[] Record(string id, byte[] payload) => [.. Encoding.ASCII.GetBytes(id), .. BitConverter.GetBytes(payload.Length + 8), .. payload];

    public byte[] Build()
    {
        var defs = new List<byte>();
        foreach (var t in Tables)
        {
            var body = new List<byte>();
            body.AddRange(Str(t.Name));
            body.AddRange(Int(t.Columns.Length));
            foreach (var (name, type) in t.Columns) { body.AddRange(Str(name)); body.AddRange(new byte[] { 2, type }); }
            defs.AddRange(Record("TBDF", body.ToArray()));
        }
        foreach (var extra in ExtraDefinitions) defs.AddRange(extra);
        var head = new List<byte>();
        foreach (var s in Leading) head.AddRange(s);
        head.AddRange(Record("ATDS", defs.ToArray()));
        // File position of the first row byte: the header, everything before ROWS, and the 8 bytes
        // that open ROWS itself.
        int rowsStart = 12 + head.Count + 8;
        var data = new List<byte>();
        var offsets = new List<List<int>>();
        for (int ti = 0; ti < Tables.Count; ti++)
        {
            var mine = new List<int>();
            for (int ri = 0; ri < Tables[ti].Rows.Count; ri++)
            {
                // Taken before the 129 that opens the row, and relative to rowsStart. A shift
                // changes only this recorded offset; the row's bytes stay where they are.
                mine.Add(data.Count + RowOffsetShift.GetValueOrDefault((ti, ri)));
                data.Add(129);
                foreach (var v in Tables[ti].Rows[ri]) data.AddRange(Value(v));
                data.Add(130);
            }
            offsets.Add(mine);
        }
        var all = new List<byte>(head);
        all.AddRange(Record("ROWS", data.ToArray()));
        if (WithIndices)
        {
            var idx = new List<byte>();
            for (int ti = 0; ti < Tables.Count; ti++)
            {
                var body = new List<byte>();
                body.AddRange(Str(Tables[ti].Name));
                body.AddRange(Int(offsets[ti].Count));
                body.AddRange(Int(rowsStart));
                foreach (var o in offsets[ti]) body.AddRange(Int(o));
                idx.AddRange(Record("TBRI", body.ToArray()));
            }
            all.AddRange(Record("ATRI", idx.ToArray()));
        }
        var file = new List<byte>(Encoding.ASCII.GetBytes(Magic));
        file.AddRange(BitConverter.GetBytes(Version));
        // The 12 covers magic, version and this length, 4 bytes each, which holds only while Magic
        // has four characters.
        file.AddRange(BitConverter.GetBytes(12 + all.Count + LengthAdjust));
        file.AddRange(all);
        return file.ToArray();
    }
}
