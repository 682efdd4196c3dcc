using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Trelka.Engine;

/// <summary>
/// The MS-NRBF (.NET binary serialisation) stream that holds one string and nothing else:
/// a serialisation header, one BinaryObjectString with object id 1, and the message end. Older files of
/// the system are written in this form, so it is written and read byte for byte as the format lays it out.
/// </summary>
public static class NrbfString
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte BinaryObjectString = 0x06;
    private const byte MessageEnd = 0x0B;

    public static byte[] Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var memory = new MemoryStream();
        // BinaryWriter's string form is the format's LengthPrefixedString: the UTF-8 byte count in
        // 7-bit groups, low group first, then the bytes.
        using (var writer = new BinaryWriter(memory, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(1);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
            writer.Write(BinaryObjectString);
            writer.Write(1);
            writer.Write(value);
            writer.Write(MessageEnd);
        }
        return memory.ToArray();
    }

    public static string Read(ReadOnlySpan<byte> bytes)
    {
        using var memory = new MemoryStream(bytes.ToArray(), writable: false);
        return Read(memory);
    }

    /// <summary>Reads one stream from the current position; the stream is left open.</summary>
    public static string Read(Stream stream) =>
        ReadRoot(stream, out var kind) ?? throw new FormatException($"The binary-serialised stream holds a {kind} record, not a string.");

    /// <summary>The string a well-formed stream holds, or null when its root is another kind of object; malformed bytes throw FormatException.</summary>
    public static string? ReadStringOrNull(ReadOnlySpan<byte> bytes)
    {
        using var memory = new MemoryStream(bytes.ToArray(), writable: false);
        return ReadRoot(memory, out _);
    }

    private static string? ReadRoot(Stream stream, out SerializationRecordType kind)
    {
        ArgumentNullException.ThrowIfNull(stream);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or IOException or ArgumentException or OverflowException)
        {
            throw new FormatException($"Not a binary-serialised string: {e.Message}", e);
        }
        kind = root.RecordType;
        return root is PrimitiveTypeRecord<string> text ? text.Value : null;
    }
}
