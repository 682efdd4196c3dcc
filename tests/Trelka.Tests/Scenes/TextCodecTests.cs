/*
 * Checks the two text encodings that scenes and settings are stored in. StringCompressor makes
 * Base64 of a four-byte little-endian UTF-8 byte count followed by a gzip member; large texts are
 * deflated in pieces whose sizes are listed in the gzip extra field. The tests read that layout
 * byte by byte, inflate it with the runtime's own readers, and spoil counts, tables and data to
 * see which reading still works. SaveAndLoadBinaryStrings keeps one string in a small binary
 * record, checked by round trip, by a hand-made file and by broken input.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CompressString;
using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Tests.Scenes;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because Log is static and one test reads it.
/// </summary>
[Collection("System")]
public sealed class TextCodecTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("é")]
    [InlineData("{\"manneqiuns\":[{\"storedMannequinName\":\"Adam\"}],\"name\":\"ünïcode ✓\"}")]
    public void Compressed_text_round_trips_and_counts_utf8_bytes(string text)
    {
        // The count is in bytes, not characters: "é" is one character but two UTF-8 bytes, so the
        // block must start with 2. The empty string must also give a full block with a gzip
        // signature after its count.
        var compressed = StringCompressor.CompressString(text);
        var block = Convert.FromBase64String(compressed);
        Assert.Equal(Encoding.UTF8.GetByteCount(text), BinaryPrimitives.ReadInt32LittleEndian(block));
        Assert.Equal(new byte[] { 0x1f, 0x8b }, block[4..6]);
        Assert.DoesNotContain('\n', compressed);
        Assert.Equal(text, StringCompressor.DecompressString(compressed));
    }

    [Fact]
    public void Text_written_by_another_gzip_writer_decodes()
    {
        var text = string.Concat(Enumerable.Repeat("pose data ", 500));
        var bytes = Encoding.UTF8.GetBytes(text);
        using var block = new MemoryStream();
        // BitConverter writes in the machine's byte order, which matches the little-endian count
        // on the usual little-endian platforms.
        block.Write(BitConverter.GetBytes(bytes.Length));
        // The gzip stream has to be disposed before block is read, since only then are the last
        // deflate block and the trailer written; leaveOpen keeps block usable afterwards.
        using (var gzip = new GZipStream(block, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Written in small pieces, so the member holds several deflate blocks.
            for (int i = 0; i < bytes.Length; i += 97)
                gzip.Write(bytes, i, Math.Min(97, bytes.Length - i));
        }
        Assert.Equal(text, StringCompressor.DecompressString(Convert.ToBase64String(block.ToArray())));
    }

    /// <summary>
    /// One byte over a piece gives the smallest possible second piece; three pieces and a remainder
    /// cover the general case.
    /// </summary>
    [Theory]
    [InlineData(StringCompressor.PieceBytes + 1)]
    [InlineData(StringCompressor.PieceBytes * 3 + 12345)]
    public void A_large_text_made_in_pieces_is_one_gzip_member_any_reader_inflates(int size)
    {
        // Digits and commas like a picture's pixels, with a pattern that crosses the pieces.
        var bytes = new byte[size];
        // Every seventh byte is a comma and the rest are digits. For i = 5 the sum is 155 / 7 + 0
        // = 22, so the byte is '2'; i = 6 gives a comma.
        for (int i = 0; i < size; i++)
            bytes[i] = (byte)(i % 7 == 6 ? ',' : '0' + (i * 31 / 7 + i / 4093) % 10);
        var block = Convert.FromBase64String(StringCompressor.CompressUtf8(bytes));
        Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(block));
        // Offsets are shifted by the four count bytes: the gzip signature and method sit at 4 to
        // 6, and the flags at 7, where 0x04 means an extra field is present.
        Assert.Equal(new byte[] { 0x1f, 0x8b, 0x08 }, block[4..7]);

        // The deflate data between header (with its extra field) and trailer is one stream ending in a final block...
        Assert.Equal(0x04, block[7]);
        // The fixed gzip header fills bytes 4 to 13, the extra field's length is at 14, and its
        // content starts at 16. Skipping that many bytes lands on the first deflate byte.
        int data = 14 + 2 + BinaryPrimitives.ReadUInt16LittleEndian(block.AsSpan(14));
        // The last eight bytes, CRC and size, are cut off because a raw deflate reader knows
        // nothing of the gzip trailer.
        using (var deflate = new DeflateStream(new MemoryStream(block, data, block.Length - 8 - data), CompressionMode.Decompress))
        {
            var inflated = new MemoryStream();
            deflate.CopyTo(inflated);
            Assert.True(bytes.AsSpan().SequenceEqual(inflated.ToArray()));
        }
        // ...the trailer holds its CRC and size, and the runtime's own gzip reader agrees.
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(bytes), BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(block.Length - 8)));
        Assert.Equal((uint)size, BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(block.Length - 4)));
        using (var gzip = new GZipStream(new MemoryStream(block, 4, block.Length - 4), CompressionMode.Decompress))
        {
            var inflated = new MemoryStream();
            gzip.CopyTo(inflated);
            Assert.True(bytes.AsSpan().SequenceEqual(inflated.ToArray()));
        }
        // The result is also checked through the public reading path, which must give the same
        // bytes whichever way it inflates them.
        Assert.True(bytes.AsSpan().SequenceEqual(StringCompressor.DecompressUtf8(Convert.ToBase64String(block))));
        // ...and the pieces its extra field lists inflate on their own to the same text.
        Assert.True(bytes.AsSpan().SequenceEqual(StringCompressor.TryInflatePieces(block, size)));
    }

    [Fact]
    public void A_piece_table_that_lies_is_passed_over_and_a_damaged_piece_still_fails()
    {
        var bytes = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 700_000).Select(i => (i * 7919 % 256) + ",")));
        var good = Convert.FromBase64String(StringCompressor.CompressUtf8(bytes));
        // The extra field holds a two-byte id at 16, a two-byte length at 18, then one four-byte
        // size per piece from 20. A length of 12 would mean three pieces.
        int pieces = BinaryPrimitives.ReadUInt16LittleEndian(good.AsSpan(18)) / 4;
        // The spoiled tables below overwrite the entries at 20 and 24, so the text has to be long
        // enough for two pieces.
        Assert.True(pieces >= 2);

        // Two sizes swapped, a size off by one, a table for another count: the one-piece reading gives the text all the same.
        var swapped = (byte[])good.Clone();
        good.AsSpan(20, 4).CopyTo(swapped.AsSpan(24));
        good.AsSpan(24, 4).CopyTo(swapped.AsSpan(20));
        var shifted = (byte[])good.Clone();
        // Adding one to the first size and taking one from the second keeps their sum. A check of
        // the total alone would accept this table, so the wrong boundary itself has to be noticed.
        BinaryPrimitives.WriteInt32LittleEndian(shifted.AsSpan(20), BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(20)) + 1);
        BinaryPrimitives.WriteInt32LittleEndian(shifted.AsSpan(24), BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(24)) - 1);
        var miscounted = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(miscounted, bytes.Length - 1);
        foreach (var spoiled in new[] { swapped, shifted })
        {
            // Null is how the piecewise reading declines. DecompressUtf8 must then still return
            // the text by reading the member as a whole, since the deflate data was not touched.
            Assert.Null(StringCompressor.TryInflatePieces(spoiled, bytes.Length));
            Assert.True(bytes.AsSpan().SequenceEqual(StringCompressor.DecompressUtf8(Convert.ToBase64String(spoiled))));
        }
        // Here the leading count is wrong, not the table. The member still inflates to one byte
        // more than announced, so both readings must refuse it.
        Assert.Null(StringCompressor.TryInflatePieces(miscounted, bytes.Length - 1));
        Assert.Throws<FormatException>(() => StringCompressor.DecompressUtf8(Convert.ToBase64String(miscounted)));

        // A flipped byte inside a piece: neither reading gives a text.
        var damaged = (byte[])good.Clone();
        // XOR with a nonzero value is sure to change the byte, and the middle of the block lies
        // well inside the compressed data.
        damaged[damaged.Length / 2] ^= 0x5a;
        Assert.Null(StringCompressor.TryInflatePieces(damaged, bytes.Length));
        Assert.Throws<FormatException>(() => StringCompressor.DecompressUtf8(Convert.ToBase64String(damaged)));
    }

    /// <summary>
    /// The three inputs fail at different points: the first is not Base64, "AAA=" decodes to two
    /// bytes and so cannot hold the count, and "/////w==" decodes to four 0xFF bytes, a count of
    /// -1. Any exception type will do.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"plain json\"}")]
    [InlineData("AAA=")]
    [InlineData("/////w==")]
    public void Plain_json_short_blocks_and_negative_counts_fail(string input) =>
        Assert.ThrowsAny<Exception>(() => StringCompressor.DecompressString(input));

    /// <summary>
    /// The member inflates to two bytes, so 4 is too many and 1 too few. Zero shows that an empty
    /// count is no shortcut past a member that does hold text.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_count_that_disagrees_with_the_member_fails(int count)
    {
        var good = Convert.FromBase64String(StringCompressor.CompressString("ab"));
        BinaryPrimitives.WriteInt32LittleEndian(good, count);
        Assert.Throws<FormatException>(() => StringCompressor.DecompressString(Convert.ToBase64String(good)));
    }

    [Fact]
    public void String_files_hold_one_string_and_a_missing_file_reads_as_error()
    {
        var dir = Directory.CreateTempSubdirectory("trelka-strings").FullName;
        var path = Path.Combine(dir, "Status.pos");
        SaveAndLoadBinaryStrings.SaveString(path, "");
        // A stored empty string must come back as empty, distinct from the text "error" that a
        // missing file gives.
        Assert.Equal("", SaveAndLoadBinaryStrings.LoadString(path));
        SaveAndLoadBinaryStrings.SaveString(path, "{\"lastOpenedVersion\":\"1.0\"}");
        Assert.Equal("{\"lastOpenedVersion\":\"1.0\"}", SaveAndLoadBinaryStrings.LoadString(path));

        Assert.Equal("error", SaveAndLoadBinaryStrings.LoadString(Path.Combine(dir, "missing.pos")));
        Assert.True(Log.Contains("The file you are trying to load doesn't exist!", LogLevel.Error));

        // An existing but malformed file throws instead of returning "error"; three bytes are too
        // few even for the 17-byte header spelled out in the next test.
        File.WriteAllBytes(path, new byte[] { 0, 1, 2 });
        Assert.Throws<FormatException>(() => SaveAndLoadBinaryStrings.LoadString(path));
    }

    [Fact]
    public void A_string_file_laid_out_by_another_writer_reads_back()
    {
        // Header id 0 instead of -1 and a 200-byte text, whose length takes two 7-bit groups (C8 01).
        var text = "{\"lastOpenedVersion\":205,\"firstTimeAppOpen\":false,\"pad\":\"" + new string('x', 200 - 59) + "\"}";
        Assert.Equal(200, Encoding.UTF8.GetByteCount(text));
        // The first row is the 17-byte header. Then come record type 6 with object id 1, the
        // length, the text and the end mark 0x0B. The length's low group is 0xC8 without its top
        // bit, 72, plus 1 * 128, which makes 200.
        byte[] bytes =
        [
            0x00, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0xC8, 0x01, .. Encoding.UTF8.GetBytes(text), 0x0B,
        ];
        var path = Path.Combine(Directory.CreateTempSubdirectory("trelka-strings").FullName, "Status.pos");
        File.WriteAllBytes(path, bytes);
        Assert.Equal(text, SaveAndLoadBinaryStrings.LoadString(path));
    }
}
