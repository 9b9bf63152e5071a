using System.Buffers.Binary;
using System.Text;

/// <summary>
/// Writes table files in the form <see cref="TableParser"/> reads: one field 1 per row, fields in number order,
/// ints as varints (negative ones in ten bytes), floats as fixed32, strings as UTF-8, lists one key per element.
/// A null string or list is left out (it reads back as absent); an empty string is written (it reads back empty).
/// </summary>
public static class TableWriter
{
    public static byte[] Encode<T>(IEnumerable<T> rows) where T : class => Encode(typeof(T), rows);

    public static byte[] Encode(Type rowType, IEnumerable<object> rows)
    {
        var schema = TableSchema.Of(rowType);
        var file = new MemoryStream();
        var message = new MemoryStream();
        foreach (var row in rows)
        {
            message.SetLength(0);
            foreach (var field in schema.Fields) WriteField(message, field, field.Get(row));
            WriteKey(file, 1, 2);
            WriteVarint(file, (ulong)message.Length);
            message.WriteTo(file);
        }
        return file.ToArray();
    }

    static void WriteField(Stream s, TableField field, object? value)
    {
        switch (value)
        {
            case null: return;
            case int i:
                WriteKey(s, field.Number, 0);
                WriteVarint(s, (ulong)(long)i);
                break;
            case float f:
                WriteKey(s, field.Number, 5);
                Span<byte> four = stackalloc byte[4];
                BinaryPrimitives.WriteSingleLittleEndian(four, f);
                s.Write(four);
                break;
            case string text:
                WriteKey(s, field.Number, 2);
                WriteString(s, text);
                break;
            case List<int> ints:
                foreach (var v in ints) { WriteKey(s, field.Number, 0); WriteVarint(s, (ulong)(long)v); }
                break;
            case List<string> texts:
                foreach (var v in texts) { WriteKey(s, field.Number, 2); WriteString(s, v ?? ""); }
                break;
        }
    }

    static void WriteString(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteVarint(s, (ulong)bytes.Length);
        s.Write(bytes);
    }

    static void WriteKey(Stream s, int number, int wireType) => WriteVarint(s, ((ulong)number << 3) | (uint)wireType);

    static void WriteVarint(Stream s, ulong value)
    {
        while (value >= 0x80)
        {
            s.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        s.WriteByte((byte)value);
    }
}
