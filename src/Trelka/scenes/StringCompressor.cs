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
    /// <summary>
    /// The largest text read back. A scene with a 2048 x 2048 background picture writes its pixels as
    /// a list of numbers, about 70 MB of text; nothing this system writes comes near the cap.
    /// </summary>
    public const int MaxTextBytes = 128 * 1024 * 1024;

    // Deflate cannot expand its input more than about 1032 times; a count beyond that cannot be honest.
    private const long MaxInflation = 1032;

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

    /// <summary>
    /// The text back. Anything not of this form throws <see cref="FormatException"/>: bad Base64, a
    /// block shorter than its count, a negative count, a count over <see cref="MaxTextBytes"/> or one
    /// that disagrees with what the member really holds, and a damaged member. The buffer grows with
    /// what the member yields, never with what the count claims.
    /// </summary>
    public static string DecompressString(string compressedText)
    {
        ArgumentNullException.ThrowIfNull(compressedText);
        var block = Convert.FromBase64String(compressedText);
        if (block.Length < 4)
            throw new FormatException("The compressed text is shorter than its byte count.");
        int n = BinaryPrimitives.ReadInt32LittleEndian(block);
        if (n < 0)
            throw new FormatException("The compressed text has a negative byte count.");
        if (n > MaxTextBytes || n > (block.Length - 4) * MaxInflation + 64)
            throw new FormatException($"The compressed text claims {n} bytes, more than it can hold.");

        using var output = new MemoryStream(Math.Min(n, 1 << 20));
        try
        {
            using var gzip = new GZipStream(new MemoryStream(block, 4, block.Length - 4, writable: false), CompressionMode.Decompress);
            var chunk = new byte[81920];
            int read;
            // One byte past the count is enough to tell that the member holds more than it says.
            while (output.Length <= n && (read = gzip.Read(chunk, 0, (int)Math.Min(chunk.Length, n + 1 - output.Length))) > 0)
                output.Write(chunk, 0, read);
        }
        catch (InvalidDataException e)
        {
            throw new FormatException("The compressed text holds a damaged gzip member: " + e.Message, e);
        }
        if (output.Length != n)
            throw new FormatException($"The compressed text claims {n} bytes but holds {(output.Length > n ? "more" : output.Length.ToString())}.");
        return Utf8.GetString(output.GetBuffer(), 0, n);
    }
}
