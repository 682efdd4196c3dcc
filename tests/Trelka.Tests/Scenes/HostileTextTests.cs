/*
 * Feeds damaged, forged and foreign input to the compressed-text reader and the string-file
 * readers, and checks that a bad block ends in FormatException within bounds on time and memory.
 * Reads that might hang go through Within, which runs them on a worker thread and hands back what
 * they threw. Input comes from fixture files, from valid output of the project's own writers with
 * bytes changed, or from a gzip member built by hand, whose trailer needs Crc32. Mutate supplies
 * the changed bytes for the bulk test, drawing on one seeded generator, so the order of its draws
 * decides what each case contains.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CompressString;
using Trelka.Engine;
using Trelka.Scenes;

namespace Trelka.Tests.Scenes;

/// <summary>The compressed-text and string-file readers on damaged and forged input: a clean FormatException, quickly.</summary>
public sealed class HostileTextTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Scenes", "Hostile", name);

    /// <summary>Runs a read on its own thread and fails the test when it has not returned in time.</summary>
    private static Exception? Within(TimeSpan limit, Action read)
    {
        // Written by the worker and read by the caller only after Join has returned true, so no
        // lock is needed.
        Exception? thrown = null;
        // A background thread does not keep the test process alive if the read never returns.
        var worker = new Thread(() =>
        {
            try
            {
                read();
            }
            catch (Exception e)
            {
                // An exception that escaped the thread would bring the process down, so it is
                // caught here and returned for the caller to judge.
                thrown = e;
            }
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(limit), "the reader did not return");
        return thrown;
    }

    [Theory]
    [InlineData("compressor-count-1GiB.txt")]
    [InlineData("compressor-count-256MiB.txt")]
    [InlineData("compressor-count-512MiB.txt")]
    [InlineData("compressor-count-array-max.txt")]
    [InlineData("compressor-count-int-max.txt")]
    [InlineData("compressor-count-just-under-string-limit.txt")]
    public void Forged_counts_in_compressed_text_are_refused_without_allocating_them(string file)
    {
        var text = File.ReadAllText(Fixture(file));
        // The runtime counts allocated bytes per thread, so both readings are taken inside the
        // action, on the worker. The second sits in a finally block because the read is expected
        // to throw.
        long allocated = 0;
        var e = Within(TimeSpan.FromSeconds(5), () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                StringCompressor.DecompressString(text);
            }
            finally
            {
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        Assert.IsType<FormatException>(e);
        // The shift binds tighter than the comparison: the limit is 16 * 1,048,576 = 16,777,216
        // bytes.
        Assert.True(allocated < 16 << 20, $"the reader allocated {allocated} bytes");
    }

    [Fact]
    public void A_string_file_with_a_length_of_minus_one_is_a_format_failure()
    {
        var dir = Directory.CreateTempSubdirectory("trelka-hostile").FullName;
        var path = Path.Combine(dir, "Status.pos");
        File.Copy(Fixture("nrbf-length-minus-one.pos"), path);
        var e = Within(TimeSpan.FromSeconds(5), () => SaveAndLoadBinaryStrings.LoadString(path));
        Assert.IsType<FormatException>(e);
    }

    [Fact]
    public void A_member_that_holds_more_than_its_count_or_a_cap_breaking_count_is_refused()
    {
        // Two megabytes of one letter deflate to a few kilobytes: an honest count passes, a smaller one does not.
        var text = new string('a', 2 << 20);
        var block = Convert.FromBase64String(StringCompressor.CompressString(text));
        Assert.Equal(text, StringCompressor.DecompressString(Convert.ToBase64String(block)));
        // The block opens with the text's byte count as a little-endian int, followed by the gzip
        // member. Only the count changes here: it says 1000 while the member still inflates to
        // 2,097,152 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(block, 1000);
        Assert.Throws<FormatException>(() => StringCompressor.DecompressString(Convert.ToBase64String(block)));
        // The smallest count above the cap.
        BinaryPrimitives.WriteInt32LittleEndian(block, StringCompressor.MaxTextBytes + 1);
        Assert.Throws<FormatException>(() => StringCompressor.DecompressString(Convert.ToBase64String(block)));
    }

    [Fact]
    public void A_member_from_another_writer_with_name_comment_and_extra_fields_decodes()
    {
        // The two non-ASCII letters take two bytes each in UTF-8, so the byte count is two more
        // than the text's length; a reader that took the count for characters would fail here.
        var text = "{\"sceneName\":\"grüße\",\"manneqiuns\":[]}" + new string(' ', 3000);
        var utf8 = Encoding.UTF8.GetBytes(text);
        using var raw = new MemoryStream();
        // Disposing the deflater writes its final block, so this must end before raw is copied
        // below; leaveOpen keeps raw usable afterwards.
        using (var deflate = new DeflateStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(utf8);

        using var block = new MemoryStream();
        block.Write(BitConverter.GetBytes(utf8.Length));
        // Header with a time stamp, FEXTRA, FNAME and FCOMMENT, best-compression flag and a Unix system byte.
        block.Write([0x1f, 0x8b, 0x08, 0x1C, 0x10, 0x32, 0x54, 0x76, 0x02, 0x03]);
        // Flags 0x1C are 0x04 + 0x08 + 0x10, and the optional fields must follow in that order:
        // extra, name, comment. The extra field starts with its own length, 4, which covers the
        // two letters and a zero subfield length.
        block.Write([0x04, 0x00, (byte)'T', (byte)'k', 0x00, 0x00]);
        block.Write(Encoding.ASCII.GetBytes("scene.json\0a comment\0"));
        block.Write(raw.ToArray());
        // A gzip member ends with the checksum and then the length of the uncompressed bytes, both
        // little-endian.
        Span<byte> trailer = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, Crc32(utf8));
        BinaryPrimitives.WriteInt32LittleEndian(trailer[4..], utf8.Length);
        block.Write(trailer);

        Assert.Equal(text, StringCompressor.DecompressString(Convert.ToBase64String(block.ToArray())));
    }

    /// <summary>
    /// Bit-by-bit form of the checksum gzip uses: start from all ones, shift right, fold in the
    /// polynomial whenever a one falls out, and invert at the end. Empty data gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// A few hundred mutations of real files (bit flips, cuts, splices, forged counts and lengths) fed
    /// to both readers: each returns or fails with FormatException, and none takes long.
    /// </summary>
    [Fact]
    public void Mutated_compressed_texts_and_string_files_fail_cleanly()
    {
        // The fixed seed repeats the same cases on every run, so a case number in a failure
        // message can be replayed.
        var random = new Random(1405);
        var json = "{\"sceneName\":\"TrelkaAutoSave\",\"sceneNumber\":0,\"lights\":[],\"cameraPos\":{\"x\":0.5,\"y\":1.2,\"z\":-3},\"manneqiuns\":[{\"storedMannequinName\":\"manCont_Adam_1\",\"bodyPartNames\":[\"clavicleL\",\"clavicleR\"]}]}";
        var compressed = Convert.FromBase64String(StringCompressor.CompressString(json));
        var stringFile = NrbfString.Write(json);
        var failures = new List<string>();

        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 400; i++)
        {
            bool codec = i % 2 == 0;
            var bytes = Mutate(random, codec ? compressed : stringFile);
            var e = Within(TimeSpan.FromSeconds(5), () =>
            {
                // Even cases go to the compressed-text reader and odd ones to the string-file
                // reader, 200 each. Of the even ones, every fifth (40) is passed as raw
                // characters, not Base64, to try the Base64 step itself.
                if (codec)
                    StringCompressor.DecompressString(i % 10 == 0 ? Encoding.Latin1.GetString(bytes) : Convert.ToBase64String(bytes));
                else
                    NrbfString.ReadStringOrNull(bytes);
            });
            // Failures are gathered, not thrown, so one run lists every bad case.
            if (e is not null and not FormatException)
                failures.Add($"case {i}: {e.GetType().Name}: {e.Message}");
        }
        Assert.Empty(failures);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20));
    }

    private static byte[] Mutate(Random random, byte[] source)
    {
        // The two source arrays are reused for all cases, so the changes must go into a copy.
        var bytes = (byte[])source.Clone();
        switch (random.Next(5))
        {
            case 0:
                // One to three flips; two may hit the same bit and cancel out.
                for (int k = random.Next(1, 4); k > 0; k--)
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                // Keeps between 0 and Length - 1 bytes, so the result is always shorter and may be
                // empty.
                return bytes[..random.Next(bytes.Length)];
            case 2:
                int at = random.Next(bytes.Length);
                // A head joined to a tail that starts elsewhere, so bytes go missing or repeat:
                // with 100 bytes, a cut at 10 and a tail from 5 give 10 + 95 = 105.
                return [.. bytes[..at], .. source[random.Next(source.Length)..]];
            case 3:
                // A forged count or length where the readers look for one.
                int where = random.Next(2) == 0 ? 0 : Math.Min(22, bytes.Length - 4);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(where), random.Next(5) switch
                {
                    0 => -1,
                    1 => int.MaxValue,
                    2 => 0x7FFFFFC7,
                    3 => random.Next(),
                    _ => random.Next(1 << 16),
                });
                return bytes;
            default:
                var noise = new byte[random.Next(1, 64)];
                random.NextBytes(noise);
                return [.. bytes[..random.Next(bytes.Length)], .. noise];
        }
    }
}
