using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trelka.Engine;

/// <summary>
/// byte[] as a JSON array of numbers. System.Text.Json would write base64; the records on disk hold
/// the bytes one number each, like any other array.
/// </summary>
internal sealed class ByteArrayJsonConverter : JsonConverter<byte[]>
{
    /// <summary>The text of every byte value with its comma: up to three digits and ",", length in the last slot.</summary>
    private static readonly byte[] Numbers = BuildNumbers();

    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"Expected an array of bytes, found {reader.TokenType}.");
        var bytes = new List<byte>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte b))
                throw new JsonException("Expected a whole number from 0 to 255 in an array of bytes.");
            bytes.Add(b);
        }
        return bytes.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        // A picture's pixels are millions of numbers: compact text is made here in one go and
        // handed over whole, the same text the writer makes one number at a time.
        if (value.Length > 0 && !writer.Options.Indented && value.Length <= (Array.MaxLength - 2) / 4)
        {
            var text = ArrayPool<byte>.Shared.Rent(value.Length * 4 + 2);
            try
            {
                writer.WriteRawValue(text.AsSpan(0, Format(value, text)), skipInputValidation: true);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(text);
            }
            return;
        }
        writer.WriteStartArray();
        foreach (byte b in value)
            writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }

    /// <summary>Writes "[b0,b1,...]" into <paramref name="text"/> (room for 4 bytes a value and 2 more) and gives its length.</summary>
    internal static int Format(ReadOnlySpan<byte> value, Span<byte> text)
    {
        text[0] = (byte)'[';
        int n = 1 + PlainJson.WriteByteNumbers(value, text[1..]);
        text[n - 1] = (byte)']';
        return n;
    }

    /// <summary>Writes "b0,b1,...,bn," into <paramref name="text"/> (room for 4 bytes a value) and gives its length.</summary>
    internal static int WriteNumbers(ReadOnlySpan<byte> value, Span<byte> text)
    {
        int n = 0;
        var numbers = Numbers.AsSpan();
        foreach (byte b in value)
        {
            var entry = numbers.Slice(b * 5, 5);
            entry[..4].CopyTo(text[n..]);
            n += entry[4];
        }
        return n;
    }

    private static byte[] BuildNumbers()
    {
        var table = new byte[256 * 5];
        for (int b = 0; b < 256; b++)
        {
            var digits = b.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",";
            for (int i = 0; i < digits.Length; i++)
                table[b * 5 + i] = (byte)digits[i];
            table[b * 5 + 4] = (byte)digits.Length;
        }
        return table;
    }
}
