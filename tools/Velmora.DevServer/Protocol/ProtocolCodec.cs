/*
 * Turns named values into a message body and back, driven entirely by the layouts in the protocol
 * table. Encode and Decode handle the message id and the body's ends, WriteFields and ReadFields
 * walk a layout's fields, and Write and Read handle one value, calling back into the walkers for
 * structs and into themselves for list items. The body carries no field names or type marks, so
 * both sides must use the same table, and any change to a case in Write needs its mirror in Read.
 */
using System.Collections;
using System.Globalization;

namespace Velmora.DevServer.Protocol;

/// <summary>
/// Writes and reads message bodies as the protocol table lays them out: the message id as a 16-bit
/// number, then each field in table order, in the byte buffer's forms (big-endian numbers, a one-byte
/// bool, strings as a 16-bit length and UTF-8 bytes, lists as a 32-bit count and the items, the battle
/// records in their own byte form).
/// </summary>
public sealed class ProtocolCodec(ProtocolTable table)
{
    public ProtocolTable Table { get; } = table;

    /// <summary>The body of message <paramref name="name"/>; every field must be given, and no other.</summary>
    public byte[] Encode(string name, ProtocolValues values)
    {
        var layout = Table[name];
        // A struct is written only as a field or list item inside a message, never as a body of
        // its own.
        if (layout.Direction == ProtocolDirection.Struct)
            throw new ProtocolException($"{layout} is a struct, not a message");
        var buffer = new ByteBuffer();
        buffer.WriteShort((short)layout.Id);
        WriteFields(buffer, layout, values);
        // Only the bytes up to WriteIndex belong to the message, so the backing array is cut there
        // and copied.
        return buffer.GetOriginalBytes().AsSpan(0, buffer.WriteIndex).ToArray();
    }

    /// <summary>Reads a body; an unknown id, a body cut short or bytes left over throw <see cref="ProtocolException"/>.</summary>
    public ProtocolMessage Decode(byte[] body)
    {
        var buffer = new ByteBuffer(body);
        // Declared outside the try so that the catch can name the message; it is still null when
        // reading the id itself fails.
        ProtocolLayout? layout = null;
        try
        {
            int id = buffer.ReadShort();
            layout = Table.FindMessage(id) ?? throw new ProtocolException($"no message has id {id}");
            var values = ReadFields(buffer, layout);
            // Leftover bytes mean that the sender's layout differs from this table, even though
            // every field could be read.
            if (buffer.ReadableBytes() != 0)
                throw new ProtocolException($"{layout}: {buffer.ReadableBytes()} bytes follow the last field");
            return new ProtocolMessage(layout, values);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IndexOutOfRangeException)
        {
            throw new ProtocolException($"{layout?.ToString() ?? "a message"} is cut short or malformed: {e.Message}", e);
        }
    }

    private static void WriteFields(ByteBuffer buffer, ProtocolLayout layout, ProtocolValues values)
    {
        // Unknown names are checked before this layout's fields are written, so a misspelled key
        // is reported by its own name and not as a missing field.
        foreach (var key in values.Keys)
        {
            if (!layout.Fields.Any(f => f.Name == key))
                throw new ProtocolException($"{layout} has no field '{key}'");
        }
        foreach (var field in layout.Fields)
        {
            if (!values.TryGetValue(field.Name, out var value))
                throw new ProtocolException($"{layout}: field '{field.Name}' is not given");
            // Conversion errors are rethrown with the field's name: 300 for a Byte field
            // overflows, and "abc" for an Int field is a format error.
            try
            {
                Write(buffer, field.Type, value);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                throw new ProtocolException($"{layout} field {field.Name}: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Numbers and bools go through Convert, so an int fits a Long field and the text "12" an Int
    /// field, while null becomes 0 or false. Structs, lists and battle records refuse null through
    /// As.
    /// </summary>
    private static void Write(ByteBuffer buffer, ProtocolFieldType type, object? value)
    {
        var culture = CultureInfo.InvariantCulture;
        switch (type.Kind)
        {
            case ProtocolFieldKind.Byte: buffer.WriteByte(Convert.ToByte(value, culture)); break;
            case ProtocolFieldKind.Bool: buffer.WriteBoolean(Convert.ToBoolean(value, culture)); break;
            case ProtocolFieldKind.Short: buffer.WriteShort(Convert.ToInt16(value, culture)); break;
            case ProtocolFieldKind.Int: buffer.WriteInt(Convert.ToInt32(value, culture)); break;
            case ProtocolFieldKind.Long: buffer.WriteLong(Convert.ToInt64(value, culture)); break;
            case ProtocolFieldKind.Float: buffer.WriteFloat(Convert.ToSingle(value, culture)); break;
            case ProtocolFieldKind.Double: buffer.WriteDouble(Convert.ToDouble(value, culture)); break;
            // Null is passed on to the buffer, but other non-strings are refused, not turned into
            // text: 5 gives "Int32 is not a string".
            case ProtocolFieldKind.String: buffer.WriteStringWithLength(value as string ?? (value is null ? null : throw new InvalidCastException($"{value.GetType().Name} is not a string"))); break;
            case ProtocolFieldKind.BattleResult: As<BattleResult>(value).MapSerializeBytes(buffer); break;
            case ProtocolFieldKind.Struct: WriteFields(buffer, type.Layout!, As<ProtocolValues>(value)); break;
            case ProtocolFieldKind.List:
                // The count goes before the items, so the sequence is first gathered into a list
                // and enumerated only once.
                var items = As<IEnumerable>(value).Cast<object?>().ToList();
                buffer.WriteInt(items.Count);
                foreach (var item in items)
                    Write(buffer, type.Element!, item);
                break;
            default:
                throw new ProtocolException($"type {type} cannot be written");
        }
    }

    /// <summary>
    /// Reads strictly in table order, since each field starts where the one before it ended.
    /// </summary>
    private static ProtocolValues ReadFields(ByteBuffer buffer, ProtocolLayout layout)
    {
        var values = new ProtocolValues();
        foreach (var field in layout.Fields)
            values[field.Name] = Read(buffer, field.Type);
        return values;
    }

    /// <summary>
    /// Structs come back as ProtocolValues and lists as List&lt;object?&gt;, both forms that Write
    /// accepts, so decoded values of these kinds can be encoded again.
    /// </summary>
    private static object? Read(ByteBuffer buffer, ProtocolFieldType type)
    {
        switch (type.Kind)
        {
            case ProtocolFieldKind.Byte: return buffer.ReadByte();
            case ProtocolFieldKind.Bool: return buffer.ReadBoolean();
            case ProtocolFieldKind.Short: return buffer.ReadShort();
            case ProtocolFieldKind.Int: return buffer.ReadInt();
            case ProtocolFieldKind.Long: return buffer.ReadLong();
            case ProtocolFieldKind.Float: return buffer.ReadFloat();
            case ProtocolFieldKind.Double: return buffer.ReadDouble();
            case ProtocolFieldKind.String: return buffer.ReadStringWithLength();
            case ProtocolFieldKind.BattleResult:
                var result = new BattleResult();
                result.ParseSqlBytes(buffer);
                return result;
            case ProtocolFieldKind.Struct: return ReadFields(buffer, type.Layout!);
            case ProtocolFieldKind.List:
                // Reading the count moves past it, so the bytes left are those after it: a count
                // of 5 with 3 bytes left is refused, and 0 gives an empty list.
                int count = buffer.ReadInt();
                // every item takes at least one byte: a larger count is a broken body, not a reason to allocate
                if (count < 0 || count > buffer.ReadableBytes())
                    throw new InvalidDataException($"a list of {count} items cannot follow in {buffer.ReadableBytes()} bytes");
                var items = new List<object?>(count);
                for (int i = 0; i < count; i++)
                    items.Add(Read(buffer, type.Element!));
                return items;
            default:
                throw new ProtocolException($"type {type} cannot be read");
        }
    }

    /// <summary>
    /// Null and a wrong type both end in InvalidCastException, which WriteFields catches and
    /// reports with the field's name.
    /// </summary>
    private static T As<T>(object? value) where T : class =>
        value as T ?? throw new InvalidCastException($"{value?.GetType().Name ?? "null"} is not a {typeof(T).Name}");
}
