using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CompressString;

/// <summary>
/// The compressed text of scene files and the autosave: Base64 of a 4-byte little-endian count of
/// the text's UTF-8 bytes followed by one gzip member of those bytes.
/// </summary>
public static class StringCompressor
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A gzip member of no bytes: header, an empty final deflate block, CRC 0, size 0.</summary>
    private static readonly byte[] EmptyMember =
    {
        0x1f, 0x8b, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xff,
        0x03, 0x00,
        0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
    };

    public static string CompressString(string text)
    {
        var bytes = Utf8.GetBytes(text);
        using var block = new MemoryStream();
        Span<byte> count = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(count, bytes.Length);
        block.Write(count);
        using (var gzip = new GZipStream(block, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(bytes);
        // The runtime's gzip writer writes nothing at all for empty input; the format wants a whole member.
        if (block.Length == 4)
            block.Write(EmptyMember);
        return Convert.ToBase64String(block.GetBuffer(), 0, (int)block.Length);
    }

    /// <summary>The text back; throws FormatException or InvalidDataException on anything not of this form.</summary>
    public static string DecompressString(string compressedText)
    {
        var block = Convert.FromBase64String(compressedText);
        if (block.Length < 4)
            throw new FormatException("The compressed text is shorter than its byte count.");
        int n = BinaryPrimitives.ReadInt32LittleEndian(block);
        if (n < 0)
            throw new FormatException("The compressed text has a negative byte count.");
        var output = new byte[n];
        using (var gzip = new GZipStream(new MemoryStream(block, 4, block.Length - 4), CompressionMode.Decompress))
        {
            int filled = 0;
            while (filled < n)
            {
                int read = gzip.Read(output, filled, n - filled);
                if (read == 0)
                    break;
                filled += read;
            }
        }
        return Utf8.GetString(output);
    }
}
