using System.Buffers.Binary;
using System.Text;

/// <summary>Bytes that are not a table file: says which table, row and field.</summary>
public sealed class TableFormatException(string message) : Exception(message);

/// <summary>A table asked for before its bytes arrived, or whose file could not be read.</summary>
public sealed class TableLoadException(string message) : Exception(message);

/// <summary>
/// Reads table files. A file is a sequence of protocol-buffer fields; every field 1 of wire type 2 is one row,
/// in file order, and other fields are skipped. A row's fields carry the numbers of <see cref="TableSchema"/>.
/// Fields absent from a row keep what the row's constructor gave them (0, null string, the constructor's list).
/// </summary>
public static class TableParser
{
    public static T[] Parse<T>(string name) where T : class, new() => LoadTable<T>(name);

    /// <summary>Decodes the bytes the table pool holds for <paramref name="name"/>.</summary>
    public static T[] LoadTable<T>(string name) where T : class, new()
    {
        var pool = TablePool.Instance
                   ?? throw new TableLoadException($"table '{name}' asked for before the table pool exists");
        var bytes = pool.GetAsset(name)
                    ?? throw new TableLoadException($"table '{name}' has no bytes: its file is missing, unreadable or not read yet");
        return Decode<T>(bytes, name);
    }

    public static T[] Decode<T>(ReadOnlySpan<byte> file, string name) where T : class, new()
    {
        var rows = new List<T>();
        DecodeInto(file, TableSchema.Of<T>(), name, () => new T(), row => rows.Add((T)row));
        return rows.ToArray();
    }

    /// <summary>The same for a row class known only at run time (the content builder's read-back).</summary>
    public static object[] Decode(Type rowType, ReadOnlySpan<byte> file, string name)
    {
        var rows = new List<object>();
        DecodeInto(file, TableSchema.Of(rowType), name, () => Activator.CreateInstance(rowType)!, rows.Add);
        return rows.ToArray();
    }

    static void DecodeInto(ReadOnlySpan<byte> file, TableSchema schema, string name, Func<object> create, Action<object> add)
    {
        var reader = new WireReader(file, name, -1);
        int count = 0;
        while (!reader.AtEnd)
        {
            var (number, wireType) = reader.Key();
            if (number == 1 && wireType == 2)
            {
                var row = create();
                DecodeRow(reader.Bytes(), schema, row, name, count++);
                add(row);
            }
            else reader.Skip(wireType);
        }
    }

    static void DecodeRow(ReadOnlySpan<byte> message, TableSchema schema, object row, string table, int rowIndex)
    {
        var reader = new WireReader(message, table, rowIndex);
        while (!reader.AtEnd)
        {
            var (number, wireType) = reader.Key();
            var field = schema.ByNumber(number);
            if (field == null) { reader.Skip(wireType); continue; }
            switch (field.Kind)
            {
                case TableFieldKind.Int:
                    Expect(field, wireType, 0, table, rowIndex);
                    field.SetInt!(row, (int)reader.Varint());
                    break;
                case TableFieldKind.Float:
                    Expect(field, wireType, 5, table, rowIndex);
                    field.SetFloat!(row, reader.Fixed32());
                    break;
                case TableFieldKind.String:
                    Expect(field, wireType, 2, table, rowIndex);
                    field.SetString!(row, Encoding.UTF8.GetString(reader.Bytes()));
                    break;
                case TableFieldKind.IntList:
                    var ints = ListOf<int>(field, row);
                    if (wireType == 0) ints.Add((int)reader.Varint());
                    else
                    {
                        // A packed list is read too, although our own writer never packs.
                        Expect(field, wireType, 2, table, rowIndex);
                        var packed = new WireReader(reader.Bytes(), table, rowIndex);
                        while (!packed.AtEnd) ints.Add((int)packed.Varint());
                    }
                    break;
                case TableFieldKind.StringList:
                    Expect(field, wireType, 2, table, rowIndex);
                    ListOf<string>(field, row).Add(Encoding.UTF8.GetString(reader.Bytes()));
                    break;
            }
        }
    }

    // A list the constructor made gets the file's elements appended; a missing one is made here.
    static List<TItem> ListOf<TItem>(TableField field, object row)
    {
        if (field.Get(row) is List<TItem> list) return list;
        list = new List<TItem>();
        field.Set(row, list);
        return list;
    }

    static void Expect(TableField field, int actual, int expected, string table, int row)
    {
        if (actual != expected)
            throw new TableFormatException($"table '{table}' row {row}: field '{field.Name}' (no. {field.Number}) has wire type {actual}, expected {expected}");
    }

    /// <summary>Protocol-buffer wire reading over one message; errors name the table and row.</summary>
    ref struct WireReader(ReadOnlySpan<byte> data, string table, int row)
    {
        readonly ReadOnlySpan<byte> _data = data;
        int _pos;

        public readonly bool AtEnd => _pos >= _data.Length;

        public (int number, int wireType) Key()
        {
            ulong key = Varint();
            int number = (int)(key >> 3);
            if (number <= 0) throw Fail($"field number {number}");
            return (number, (int)(key & 7));
        }

        public ulong Varint()
        {
            ulong value = 0;
            for (int shift = 0; shift < 70; shift += 7)
            {
                if (_pos >= _data.Length) throw Fail("truncated varint");
                byte b = _data[_pos++];
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return value;
            }
            throw Fail("varint longer than ten bytes");
        }

        public float Fixed32()
        {
            if (_pos + 4 > _data.Length) throw Fail("truncated fixed32");
            float v = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_pos, 4));
            _pos += 4;
            return v;
        }

        public ReadOnlySpan<byte> Bytes()
        {
            ulong length = Varint();
            if (length > (ulong)(_data.Length - _pos)) throw Fail("length past the end");
            var slice = _data.Slice(_pos, (int)length);
            _pos += (int)length;
            return slice;
        }

        public void Skip(int wireType)
        {
            switch (wireType)
            {
                case 0: Varint(); break;
                case 1: Advance(8); break;
                case 2: Bytes(); break;
                case 5: Advance(4); break;
                default: throw Fail($"wire type {wireType}");
            }
        }

        void Advance(int n)
        {
            if (_pos + n > _data.Length) throw Fail("truncated field");
            _pos += n;
        }

        readonly TableFormatException Fail(string what) =>
            new(row < 0 ? $"table '{table}': {what} at byte {_pos}" : $"table '{table}' row {row}: {what} at byte {_pos} of the row");
    }
}
