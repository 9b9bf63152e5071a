using System.Collections.Concurrent;
using System.Reflection;
using ProtoBuf;

/// <summary>
/// Walks a received body before the serializer reads it and refuses one in which a length runs
/// past the message that holds it. The serializer checks a text's length against the whole
/// body, not against the embedded message it sits in, and sets aside that many bytes before it
/// finds out: a nine-byte body could make it take hundreds of megabytes. After this walk every
/// length it meets fits inside the body.
/// </summary>
static class WireCheck
{
    const int MaxDepth = 64;

    /// <summary>For each message class, the tags of its members that are embedded messages, with their class.</summary>
    static readonly ConcurrentDictionary<Type, Dictionary<int, Type>> Embedded = new();

    public static void Check(Type messageType, ReadOnlySpan<byte> body)
    {
        int pos = 0;
        Fields(messageType, body, ref pos, 0, endGroup: 0);
    }

    // Reads fields up to the end of the span, or up to the end-group of field endGroup.
    static void Fields(Type? messageType, ReadOnlySpan<byte> span, ref int pos, int depth, int endGroup)
    {
        if (depth > MaxDepth) throw new InvalidDataException($"messages nested deeper than {MaxDepth}");
        var embedded = messageType == null ? null : Embedded.GetOrAdd(messageType, EmbeddedOf);
        while (pos < span.Length)
        {
            ulong key = Varint(span, ref pos);
            if (key >> 3 is 0 or > int.MaxValue) throw new InvalidDataException($"field number {key >> 3} at byte {pos}");
            int field = (int)(key >> 3);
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
                        Fields(inner, span.Slice(pos, (int)length), ref innerPos, depth + 1, endGroup: 0);
                    }
                    pos += (int)length;
                    break;
                case 3:
                    Fields(null, span, ref pos, depth + 1, endGroup: field);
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

    static Dictionary<int, Type> EmbeddedOf(Type messageType)
    {
        var tags = new Dictionary<int, Type>();
        foreach (var member in messageType.GetProperties())
        {
            if (member.GetCustomAttribute<ProtoMemberAttribute>() is not { } proto) continue;
            var type = member.PropertyType;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) type = type.GetGenericArguments()[0];
            if (type.GetCustomAttribute<ProtoContractAttribute>() != null) tags[proto.Tag] = type;
        }
        return tags;
    }
}
