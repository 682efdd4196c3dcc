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
        // The header's extra field lists the pieces' deflated sizes, so a reader may inflate them at
        // once too; any other reader skips it.
        block.Write(MemberHeader);
        Span<byte> field = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(field, (ushort)(4 + 4 * pieces));
        field[2] = PieceTableId[0];
        field[3] = PieceTableId[1];
        BinaryPrimitives.WriteUInt16LittleEndian(field[4..], (ushort)(4 * pieces));
        block.Write(field);
        Span<byte> size = stackalloc byte[4];
        foreach (int length in lengths)
        {
            BinaryPrimitives.WriteInt32LittleEndian(size, length);
            block.Write(size);
        }
        for (int i = 0; i < pieces; i++)
            block.Write(deflated[i], 0, lengths[i]);
        Span<byte> trailer = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, System.IO.Hashing.Crc32.HashToUInt32(bytes));
        BinaryPrimitives.WriteUInt32LittleEndian(trailer[4..], (uint)bytes.Length);
        block.Write(trailer);
    }

    /// <summary>
    /// A member written in pieces, inflated piece by piece on several threads: null for any other
    /// member, and for one whose pieces do not give exactly its count, its CRC and its size (the
    /// one-piece reading then decides).
    /// </summary>
    internal static byte[]? TryInflatePieces(byte[] block, int n)
    {
        const int header = 4 + 10;
        if (block.Length < header + 6 + 8 || block[4] != 0x1f || block[5] != 0x8b || block[6] != 0x08 || block[7] != 0x04)
            return null;
        var b = block.AsSpan();
        int extra = BinaryPrimitives.ReadUInt16LittleEndian(b[header..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(b[(header + 4)..]) / 4;
        if (b[header + 2] != PieceTableId[0] || b[header + 3] != PieceTableId[1] || extra != 4 + 4 * count
            || count < 2 || count > MaxPieces || count != (n + (long)PieceBytes - 1) / PieceBytes)
            return null;
        int data = header + 2 + extra;
        var starts = new int[count + 1];
        starts[0] = data;
        for (int i = 0; i < count; i++)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(b[(header + 6 + 4 * i)..]);
            if (length <= 0 || length > block.Length - 8 - starts[i])
                return null;
            starts[i + 1] = starts[i] + length;
        }
        if (starts[count] != block.Length - 8 || BinaryPrimitives.ReadInt32LittleEndian(b[^4..]) != n)
            return null;
        var output = new byte[n];
        int bad = 0;
        Parallel.For(0, count, i =>
        {
            int at = i * PieceBytes, want = Math.Min(PieceBytes, n - at);
            try
            {
                using var piece = new DeflateStream(new MemoryStream(block, starts[i], starts[i + 1] - starts[i], writable: false), CompressionMode.Decompress);
                int got = 0, read;
                while (got < want && (read = piece.Read(output, at + got, want - got)) > 0)
                    got += read;
                Span<byte> more = stackalloc byte[1];
                if (got != want || piece.Read(more) != 0)
                    Interlocked.Exchange(ref bad, 1);
            }
            catch (InvalidDataException)
            {
                Interlocked.Exchange(ref bad, 1);
            }
        });
        if (bad != 0 || System.IO.Hashing.Crc32.HashToUInt32(output) != BinaryPrimitives.ReadUInt32LittleEndian(b[^8..]))
            return null;
        return output;
    }

    /// <summary>The header of a gzip member made in pieces: deflate, an extra field, no time, unknown system.</summary>
    private static readonly byte[] MemberHeader = { 0x1f, 0x8b, 0x08, 0x04, 0x00, 0x00, 0x00, 0x00, 0x00, 0xff };

    /// <summary>The two letters that name the extra field of the pieces' sizes.</summary>
    private static readonly byte[] PieceTableId = { (byte)'T', (byte)'p' };

    // A text this long has at most this many pieces; the field's length counts in 16 bits.
    private const int MaxPieces = (ushort.MaxValue - 4) / 4;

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

        if (TryInflatePieces(block, n) is { } whole)
            return new ArraySegment<byte>(whole, 0, n);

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
