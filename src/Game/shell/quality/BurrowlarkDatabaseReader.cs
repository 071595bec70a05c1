using System.Text;
using Gainline.Engine;

namespace QuorinPackages.BurrowlarkDb;

/// <summary>A column of a stored table: its name and the type its values are stored as.</summary>
public sealed class BurrowlarkFieldDefinition
{
    public enum FieldType
    {
        kFieldTypeUknown = 0,
        kFieldTypeInteger = 1,
        kFieldTypeByte = 2,
        kFieldTypeBoolean = 3,
        kFieldTypeFloat = 4,
        kFieldTypeDouble = 5,
        kFieldTypeString = 6,
    }

    public string FieldName = "";
    public FieldType FieldDataType;
}

/// <summary>Where a stored table's rows are: a base offset and each row's offset from it.</summary>
public sealed class BurrowlarkDataRowsInfo
{
    public int NumberOfRows;
    public int RowsDataSectionOffset;
    public List<int> RowStartOffsets = new();
}

/// <summary>
/// Reads a table database file held in memory: a "BURL" header, then sections; "ATDS" holds the table definitions and
/// "ATRI" the row indices. Every length and offset comes from the file, so each is checked against the data before use.
/// </summary>
public sealed class BurrowlarkDatabaseReader : IDisposable
{
    public enum DataType : byte
    {
        kDataTypeUknown = 0,
        kDataTypeInteger = 1,
        kDataTypeByte = 2,
        kDataTypeBoolean = 3,
        kDataTypeFloat = 4,
        kDataTypeDouble = 5,
        kDataTypeString = 6,
        kDataTypeNullString = 7,
    }

    public struct SectionHeader
    {
        public string SectionID;
        public int SectionByteOffset;
        public int SectionByteLength;
    }

    public const int kHighestCompatibleVersion = 1;
    public const int kSectionHeaderLength = 8;
    public const byte kRowStartMarkerByte = 129;
    public const byte kRowEndMarkerByte = 130;
    private const int kFileHeaderLength = 12;

    private readonly byte[] _data;
    private MemoryStream? _stream;
    private BinaryReader? _reader;
    private readonly List<string> _tableNames = new();
    private readonly Dictionary<string, List<BurrowlarkFieldDefinition>> _definitions = new();
    private readonly Dictionary<string, BurrowlarkDataRowsInfo> _rows = new();
    private bool _headerOk;
    private bool _disposed;

    public BurrowlarkDatabaseReader(byte[]? databaseAsset)
    {
        _data = databaseAsset ?? [];
        if (!CheckHeader()) return;
        _stream = new MemoryStream(_data, writable: false);
        _reader = new BinaryReader(_stream, Encoding.UTF8, leaveOpen: true);
        _headerOk = true;
        ReadDefinitions();
        ReadRowIndices();
    }

    public bool FileReadOK() => _headerOk;

    public IReadOnlyList<string> GetTableNames() => _tableNames;

    public int GetNumberOfTables() => _tableNames.Count;

    public List<BurrowlarkFieldDefinition>? GetTableDefinition(string tableName) => _definitions.GetValueOrDefault(tableName);

    public int GetTableNumberOfRows(string tableName) => _rows.TryGetValue(tableName, out var info) ? info.NumberOfRows : 0;

    /// <summary>True when the row exists and its start marker is in place; the stream then stands on its first value.</summary>
    public bool SeekToStartOfTableRow(string tableName, int row)
    {
        if (_stream == null || !_rows.TryGetValue(tableName, out var info)) return false;
        if (row < 0 || row >= info.RowStartOffsets.Count) return false;
        long at = (long)info.RowsDataSectionOffset + info.RowStartOffsets[row];
        if (at < kFileHeaderLength || at >= _data.Length || _data[at] != kRowStartMarkerByte) return false;
        _stream.Position = at + 1;
        return true;
    }

    public int ReadInteger()
    {
        Expect(DataType.kDataTypeInteger, "Integer");
        return Reader.ReadInt32();
    }

    public byte ReadByte()
    {
        Expect(DataType.kDataTypeByte, "Byte");
        return Reader.ReadByte();
    }

    public bool ReadBoolean()
    {
        Expect(DataType.kDataTypeBoolean, "Boolean");
        return Reader.ReadByte() != 0;
    }

    public float ReadFloat()
    {
        Expect(DataType.kDataTypeFloat, "Float");
        return Reader.ReadSingle();
    }

    public double ReadDouble()
    {
        Expect(DataType.kDataTypeDouble, "Double");
        return Reader.ReadDouble();
    }

    /// <summary>A string value; null for a stored null string.</summary>
    public string? ReadString()
    {
        var tag = (DataType)Reader.ReadByte();
        if (tag == DataType.kDataTypeNullString) return null;
        if (tag != DataType.kDataTypeString) throw new InvalidDataException("Unexpected Data Type Reading String");
        int length = Reader.Read7BitEncodedInt();
        // A length past the data would otherwise read short and go on from the wrong place.
        if (length < 0 || length > _stream!.Length - _stream.Position) throw new EndOfStreamException("A string runs past the end of the data.");
        return Encoding.UTF8.GetString(Reader.ReadBytes(length));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _reader?.Dispose();
        _stream?.Dispose();
        _reader = null;
        _stream = null;
    }

    private BinaryReader Reader => _reader ?? throw new ObjectDisposedException(nameof(BurrowlarkDatabaseReader));

    private void Expect(DataType type, string name)
    {
        if ((DataType)Reader.ReadByte() != type) throw new InvalidDataException("Unexpected Data Type Reading " + name);
    }

    private bool CheckHeader()
    {
        if (_data.Length < kFileHeaderLength) return false;
        if (_data[0] != 'B' || _data[1] != 'U' || _data[2] != 'R' || _data[3] != 'L') return false;
        return RawInt(4) <= kHighestCompatibleVersion && RawInt(8) == _data.Length;
    }

    private int RawInt(long offset) => offset >= 0 && offset + 4 <= _data.Length ? BitConverter.ToInt32(_data, (int)offset) : 0;

    private string RawId(long offset) => Encoding.ASCII.GetString(_data, (int)offset, 4);

    /// <summary>The header at <paramref name="offset"/>, when a whole one lies inside the data.</summary>
    private bool TryHeader(long offset, out SectionHeader header)
    {
        header = default;
        if (offset < 0 || offset + kSectionHeaderLength > _data.Length) return false;
        header = new SectionHeader { SectionID = RawId(offset), SectionByteOffset = (int)offset, SectionByteLength = RawInt(offset + 4) };
        return true;
    }

    private bool FindSection(string id, out SectionHeader found)
    {
        long offset = kFileHeaderLength;
        while (TryHeader(offset, out found))
        {
            if (found.SectionID == id) return true;
            // A length shorter than a header would never move on.
            if (found.SectionByteLength < kSectionHeaderLength) break;
            offset += found.SectionByteLength;
        }
        found = default;
        return false;
    }

    /// <summary>Calls <paramref name="read"/> for each record of <paramref name="recordId"/> in the section, with the stream on its payload.</summary>
    private void WalkRecords(string sectionId, string recordId, Action<SectionHeader> read)
    {
        if (!FindSection(sectionId, out var section)) return;
        long end = Math.Min((long)section.SectionByteOffset + Math.Max(section.SectionByteLength, 0), _data.Length);
        long offset = section.SectionByteOffset + kSectionHeaderLength;
        while (offset < end && TryHeader(offset, out var record))
        {
            if (record.SectionID == recordId)
            {
                try
                {
                    _stream!.Position = offset + kSectionHeaderLength;
                    read(record);
                }
                catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException)
                {
                    Log.Error($"BurrowlarkDatabaseReader: the {recordId} record at {offset} is skipped: {e}");
                }
            }
            if (record.SectionByteLength < kSectionHeaderLength) break;
            offset += record.SectionByteLength;
        }
    }

    private void ReadDefinitions() => WalkRecords("ATDS", "TBDF", _ =>
    {
        string name = ReadString() ?? throw new InvalidDataException("A table definition has no name.");
        int count = ReadCount(4);
        var fields = new List<BurrowlarkFieldDefinition>();
        for (int i = 0; i < count; i++)
        {
            var field = new BurrowlarkFieldDefinition { FieldName = ReadString() ?? "" };
            field.FieldDataType = (BurrowlarkFieldDefinition.FieldType)ReadByte();
            fields.Add(field);
        }
        if (!_definitions.ContainsKey(name)) _tableNames.Add(name);
        _definitions[name] = fields;
    });

    private void ReadRowIndices() => WalkRecords("ATRI", "TBRI", _ =>
    {
        string name = ReadString() ?? throw new InvalidDataException("A row index has no table name.");
        int count = ReadCount(5);
        var info = new BurrowlarkDataRowsInfo { NumberOfRows = count, RowsDataSectionOffset = ReadInteger() };
        for (int i = 0; i < count; i++) info.RowStartOffsets.Add(ReadInteger());
        _rows[name] = info;
    });

    /// <summary>A stored count, refused when negative or when the data left could not hold that many values.</summary>
    private int ReadCount(int minimumBytesEach)
    {
        int count = ReadInteger();
        if (count < 0 || (long)count * minimumBytesEach > _stream!.Length - _stream.Position)
            throw new InvalidDataException($"A count of {count} does not fit the data.");
        return count;
    }
}
