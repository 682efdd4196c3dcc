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

    /// <summary>Texts above this size are compressed in pieces on several threads (one member all the same).</summary>
    internal const int PieceBytes = 1 << 20;

    public static string CompressString(string text) => CompressUtf8(Utf8.GetBytes(text));

    /// <summary>The compressed text of the UTF-8 bytes <paramref name="bytes"/> (no byte-order mark).</summary>
    public static string CompressUtf8(ReadOnlySpan<byte> bytes)
    {
        using var block = new MemoryStream(bytes.Length / 4 + 64);
        Span<byte> count = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(count, bytes.Length);
        block.Write(count);
        if (bytes.Length > PieceBytes)
            WriteMemberInPieces(block, bytes.ToArray());
        else
        {
            using (var gzip = new GZipStream(block, CompressionLevel.Optimal, leaveOpen: true))
                gzip.Write(bytes);
            // The runtime's gzip writer writes nothing at all for empty input; the format wants a whole member.
            if (block.Length == 4)
                block.Write(EmptyMember);
        }
        return Convert.ToBase64String(block.GetBuffer(), 0, (int)block.Length);
    }

    /// <summary>
    /// One gzip member of a large text, its deflate data made piece by piece at once: each piece is
    /// deflated alone at the default level and ends on a byte boundary (a sync flush), every piece
    /// but the last without a final block, so the pieces laid end to end are one deflate stream any
    /// reader inflates. A piece starts without the previous piece's window, which costs a few bytes.
    /// </summary>
    private static void WriteMemberInPieces(MemoryStream block, byte[] bytes)
    {
        int pieces = (bytes.Length + PieceBytes - 1) / PieceBytes;
        var deflated = new byte[pieces][];
        var lengths = new int[pieces];
        Parallel.For(0, pieces, i =>
        {
            int start = i * PieceBytes, length = Math.Min(PieceBytes, bytes.Length - start);
            using var piece = new MemoryStream(length / 3 + 64);
            var deflate = new DeflateStream(piece, CompressionLevel.Optimal, leaveOpen: true);
            deflate.Write(bytes, start, length);
            if (i < pieces - 1)
            {
                // The flush ends the piece's blocks on a byte boundary; what disposing adds after it
                // (the final block) is left out.
                deflate.Flush();
                lengths[i] = (int)piece.Length;
                deflate.Dispose();
            }
            else
            {
                deflate.Dispose();
                lengths[i] = (int)piece.Length;
            }
            deflated[i] = piece.GetBuffer();
        });
        block.Write(MemberHeader);
        for (int i = 0; i < pieces; i++)
            block.Write(deflated[i], 0, lengths[i]);
        Span<byte> trailer = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, System.IO.Hashing.Crc32.HashToUInt32(bytes));
        BinaryPrimitives.WriteUInt32LittleEndian(trailer[4..], (uint)bytes.Length);
        block.Write(trailer);
    }

    /// <summary>The header of a gzip member: deflate, no flags, no time, unknown system.</summary>
    private static readonly byte[] MemberHeader = { 0x1f, 0x8b, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xff };

    /// <summary>
    /// The text back. Anything not of this form throws <see cref="FormatException"/>: bad Base64, a
    /// block shorter than its count, a negative count, a count over <see cref="MaxTextBytes"/> or one
    /// that disagrees with what the member really holds, and a damaged member. The buffer grows with
    /// what the member yields, never with what the count claims.
    /// </summary>
    public static string DecompressString(string compressedText)
    {
        var bytes = DecompressUtf8(compressedText);
        return Utf8.GetString(bytes.Array!, bytes.Offset, bytes.Count);
    }

    /// <summary>The UTF-8 bytes of the text back, failing as <see cref="DecompressString"/> does.</summary>
    public static ArraySegment<byte> DecompressUtf8(string compressedText)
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

        // Room for what text usually packs into this many bytes, grown only as the member yields more;
        // one byte past the count is enough to tell that the member holds more than it says.
        var output = new byte[(int)Math.Min(n + 1L, (block.Length - 4) * 16L + (1 << 20))];
        int length = 0;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(block, 4, block.Length - 4, writable: false), CompressionMode.Decompress);
            int read;
            while (length <= n && (read = gzip.Read(output, length, output.Length - length)) > 0)
            {
                length += read;
                if (length == output.Length && length <= n)
                    Array.Resize(ref output, (int)Math.Min(n + 1L, output.Length * 2L));
            }
        }
        catch (InvalidDataException e)
        {
            throw new FormatException("The compressed text holds a damaged gzip member: " + e.Message, e);
        }
        if (length != n)
            throw new FormatException($"The compressed text claims {n} bytes but holds {(length > n ? "more" : length.ToString())}.");
        return new ArraySegment<byte>(output, 0, n);
    }
}
