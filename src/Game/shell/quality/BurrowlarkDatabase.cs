/*
 * Keeps typed tables by name and fills them from the bytes of a table file. Tables must be defined
 * before ReadFromFile, which skips stored tables it has no definition for. For each stored row the
 * database positions the reader, then the table reads the columns in stored order and sets the
 * fields its constructor found by reflection. The file's column list drives the reading, so it may
 * differ from the row type: extra columns are read and discarded, and fields without a column keep
 * the value T's constructor gave them.
 */
using System.Reflection;
using Gainline.Engine;

namespace QuorinPackages.BurrowlarkDb;

public interface IBurrowlarkDatabaseTable
{
    string GetTableName();
    int GetRowCount();
    /// <summary>
    /// The reader must already stand at the start of a row, and the definitions must be in the
    /// order the columns are stored.
    /// </summary>
    bool ReadRowFromFile(BurrowlarkDatabaseReader dbReader, List<BurrowlarkFieldDefinition> storedFieldDefinitions);
}

/// <summary>A table of rows of <typeparamref name="T"/>; stored columns bind to T's public fields by exact name and type.</summary>
public sealed class BurrowlarkDatabaseTable<T> : IBurrowlarkDatabaseTable where T : new()
{
    private readonly string _tableName;
    private readonly List<T> _rows = new();
    private readonly List<BurrowlarkFieldDefinition> _columns = new();
    private readonly Dictionary<string, FieldInfo> _fields = new();

    public BurrowlarkDatabaseTable(string tableName)
    {
        _tableName = tableName;
        foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = TypeOf(field.FieldType);
            // Fields of other types, such as long or an enum, are left out and never filled.
            if (type == BurrowlarkFieldDefinition.FieldType.kFieldTypeUknown) continue;
            _columns.Add(new BurrowlarkFieldDefinition { FieldName = field.Name, FieldDataType = type });
            _fields[field.Name] = field;
        }
    }

    public IReadOnlyList<BurrowlarkFieldDefinition> Columns => _columns;

    public IReadOnlyList<T> Rows => _rows;

    public string GetTableName() => _tableName;

    public int GetRowCount() => _rows.Count;

    /// <summary>
    /// An index outside the rows gives default: null for a class, a zeroed value for a struct.
    /// </summary>
    public T? GetRowAtIndex(int rowIndex) => rowIndex >= 0 && rowIndex < _rows.Count ? _rows[rowIndex] : default;

    public bool AddRow(T rowData)
    {
        _rows.Add(rowData);
        return true;
    }

    public bool ReadRowFromFile(BurrowlarkDatabaseReader dbReader, List<BurrowlarkFieldDefinition> storedFieldDefinitions)
    {
        try
        {
            // Boxed as object so that SetValue also works when T is a struct; otherwise each call
            // would fill a temporary copy.
            object row = new T()!;
            foreach (var stored in storedFieldDefinitions)
            {
                // Read before the field is looked up, so the reader moves past columns that T
                // lacks and the next one starts at the right place.
                object? value = stored.FieldDataType switch
                {
                    BurrowlarkFieldDefinition.FieldType.kFieldTypeInteger => dbReader.ReadInteger(),
                    BurrowlarkFieldDefinition.FieldType.kFieldTypeByte => dbReader.ReadByte(),
                    BurrowlarkFieldDefinition.FieldType.kFieldTypeBoolean => dbReader.ReadBoolean(),
                    BurrowlarkFieldDefinition.FieldType.kFieldTypeFloat => dbReader.ReadFloat(),
                    BurrowlarkFieldDefinition.FieldType.kFieldTypeDouble => dbReader.ReadDouble(),
                    BurrowlarkFieldDefinition.FieldType.kFieldTypeString => dbReader.ReadString(),
                    _ => null,
                };
                // Relies on the enum's order, with integer first and string last of the readable
                // types.
                if (stored.FieldDataType is < BurrowlarkFieldDefinition.FieldType.kFieldTypeInteger or > BurrowlarkFieldDefinition.FieldType.kFieldTypeString) continue;
                // No conversion is made: a stored float meant for a double field is dropped.
                if (_fields.TryGetValue(stored.FieldName, out var field) && TypeOf(field.FieldType) == stored.FieldDataType) field.SetValue(row, value);
            }
            // Added only after the last column, so a failed row leaves nothing half filled.
            _rows.Add((T)row);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or OverflowException)
        {
            // Later rows close the gap: if the second of three fails, the third ends up at index
            // 1.
            Log.Error($"BurrowlarkDatabaseTable {_tableName}: a row is dropped: {e}");
            return false;
        }
    }

    private static BurrowlarkFieldDefinition.FieldType TypeOf(Type type) =>
        type == typeof(bool) ? BurrowlarkFieldDefinition.FieldType.kFieldTypeBoolean
        : type == typeof(byte) ? BurrowlarkFieldDefinition.FieldType.kFieldTypeByte
        : type == typeof(int) ? BurrowlarkFieldDefinition.FieldType.kFieldTypeInteger
        : type == typeof(float) ? BurrowlarkFieldDefinition.FieldType.kFieldTypeFloat
        : type == typeof(double) ? BurrowlarkFieldDefinition.FieldType.kFieldTypeDouble
        : type == typeof(string) ? BurrowlarkFieldDefinition.FieldType.kFieldTypeString
        : BurrowlarkFieldDefinition.FieldType.kFieldTypeUknown;
}

/// <summary>A small read-only database of named tables, filled once from a table database file.</summary>
public sealed class BurrowlarkDatabase
{
    private readonly Dictionary<string, IBurrowlarkDatabaseTable> _tables = new();

    /// <summary>False, and nothing changes, when a table of that name is already defined.</summary>
    public bool DefineTable<T>(BurrowlarkDatabaseTable<T> table) where T : new() => _tables.TryAdd(table.GetTableName(), table);

    /// <summary>
    /// Null both for an unknown name and for a table defined with another row type.
    /// </summary>
    public BurrowlarkDatabaseTable<T>? GetTable<T>(string tableName) where T : new() =>
        _tables.GetValueOrDefault(tableName) as BurrowlarkDatabaseTable<T>;

    /// <summary>Fills every defined table from the file; false when its header is rejected, and the tables stay empty.</summary>
    public bool ReadFromFile(byte[]? databaseAsset)
    {
        using var reader = new BurrowlarkDatabaseReader(databaseAsset);
        if (!reader.FileReadOK()) return false;
        foreach (var name in reader.GetTableNames())
        {
            if (!_tables.TryGetValue(name, out var table) || reader.GetTableDefinition(name) is not { } definition) continue;
            int rows = reader.GetTableNumberOfRows(name);
            // Seeking for each row keeps a row that failed midway from shifting the next. Dropped
            // rows do not change the result, which stays true.
            for (int row = 0; row < rows; row++)
                if (reader.SeekToStartOfTableRow(name, row)) table.ReadRowFromFile(reader, definition);
        }
        return true;
    }
}
