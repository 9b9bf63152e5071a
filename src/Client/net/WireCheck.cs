using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using ProtoBuf;

/// <summary>
/// Walks a received body before the serializer reads it and refuses one in which a length runs
/// past the message that holds it. The serializer checks a text's length against the whole
/// body, not against the embedded message it sits in, and sets aside that many bytes before it
/// finds out: a nine-byte body could make it take hundreds of megabytes. After this walk every
/// length it meets fits inside the body.
/// It also counts the list elements the body would build, nested lists included, and refuses a body with more than
/// <see cref="AppSettings.MaxListItems"/>: an empty element costs two bytes on the wire and a whole object once
/// decoded, so a frame within the size cap could otherwise build millions of rows.
/// </summary>
static class WireCheck
{
    const int MaxDepth = 64;

    /// <summary>What the walk needs of a message class: its embedded-message members and its list members, by tag.</summary>
    sealed class Shape
    {
        public readonly Dictionary<int, Type> Embedded = new();
        /// <summary>List members; the value is the wire size of one packed element (0 for a varint, -1 for no packing).</summary>
        public readonly Dictionary<int, int> Lists = new();
    }

    static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    public static void Check(Type messageType, ReadOnlySpan<byte> body)
    {
        int pos = 0;
        long items = 0;
        Fields(messageType, body, ref pos, 0, endGroup: 0, ref items, Math.Max(0, AppSettings.MaxListItems));
    }

    // Reads fields up to the end of the span, or up to the end-group of field endGroup.
    static void Fields(Type? messageType, ReadOnlySpan<byte> span, ref int pos, int depth, int endGroup, ref long items, int maxItems)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"messages nested deeper than {MaxDepth}");
        var shape = messageType == null ? null : Shapes.GetOrAdd(messageType, ShapeOf);
        var embedded = shape?.Embedded;
        while (pos < span.Length)
        {
            ulong key = Varint(span, ref pos);
            if (key >> 3 is 0 or > int.MaxValue) throw new InvalidDataException($"field number {key >> 3} at byte {pos}");
            int field = (int)(key >> 3);
            if (shape != null && shape.Lists.TryGetValue(field, out int packed))
            {
                // A packed run holds many elements in one field; any other occurrence is one element.
                long count = 1;
                if ((key & 7) == 2 && packed >= 0)
                {
                    int at = pos;
                    ulong runLength = Varint(span, ref at);
                    if (runLength <= (ulong)(span.Length - at))
                        count = packed > 0 ? (long)runLength / packed : CountVarints(span.Slice(at, (int)runLength));
                }
                items += count;
                if (items > maxItems) throw new InvalidDataException($"more than {maxItems} list elements (field {field} at byte {pos})");
            }
            switch ((int)(key & 7))
            {
                case 0:
                    Varint(span, ref pos);
                    break;
                case 1:
                    Skip(span, ref pos, 8);
                    break;
                case 5:
                    Skip(span, ref pos, 4);
                    break;
                case 2:
                    ulong length = Varint(span, ref pos);
                    if (length > (ulong)(span.Length - pos))
                        throw new InvalidDataException($"field {field} declares {length} bytes at byte {pos}, {span.Length - pos} left");
                    if (embedded != null && embedded.TryGetValue(field, out var inner))
                    {
                        int innerPos = 0;
                        Fields(inner, span.Slice(pos, (int)length), ref innerPos, depth + 1, endGroup: 0, ref items, maxItems);
                    }
                    pos += (int)length;
                    break;
                case 3:
                    Fields(null, span, ref pos, depth + 1, endGroup: field, ref items, maxItems);
                    break;
                case 4:
                    if (field != endGroup) throw new InvalidDataException($"unexpected end of group {field} at byte {pos}");
                    return;
                default:
                    throw new InvalidDataException($"wire type {key & 7} of field {field} at byte {pos}");
            }
        }
        if (endGroup != 0) throw new InvalidDataException($"group {endGroup} never ends");
    }

    static ulong Varint(ReadOnlySpan<byte> span, ref int pos)
    {
        ulong value = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (pos >= span.Length) throw new InvalidDataException($"number cut off at byte {pos}");
            byte b = span[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new InvalidDataException($"number longer than 10 bytes at byte {pos}");
    }

    static void Skip(ReadOnlySpan<byte> span, ref int pos, int count)
    {
        if (span.Length - pos < count) throw new InvalidDataException($"{count}-byte value cut off at byte {pos}");
        pos += count;
    }

    static long CountVarints(ReadOnlySpan<byte> run)
    {
        long n = 0;
        foreach (byte b in run) if (b < 0x80) n++;
        return n;
    }

    static Shape ShapeOf(Type messageType)
    {
        var shape = new Shape();
        foreach (var member in messageType.GetProperties())
        {
            if (member.GetCustomAttribute<ProtoMemberAttribute>() is not { } proto) continue;
            var type = member.PropertyType;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                type = type.GetGenericArguments()[0];
                shape.Lists[proto.Tag] = type == typeof(float) ? 4 : type == typeof(double) ? 8
                    : type.IsPrimitive || type.IsEnum ? 0 : -1;
            }
            if (type.GetCustomAttribute<ProtoContractAttribute>() != null) shape.Embedded[proto.Tag] = type;
        }
        return shape;
    }
}
