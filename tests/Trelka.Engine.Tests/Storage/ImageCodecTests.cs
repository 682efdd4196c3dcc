/*
 * Checks that ImageCodec turns PNG and JPEG files into RGBA bytes and back, with the bottom row
 * first in memory and the top row first in the file. A tiny picture with awkward alpha values
 * serves the exact PNG tests, and Gradient supplies larger pictures for JPEG, where only closeness
 * can be asked. Other imaging libraries write or read the file in the orientation tests, so two
 * matching mistakes in the codec cannot cancel out. The remaining tests feed it broken, oversized
 * or mutated files, which must give false and a null image without throwing or hanging.
 */
using System.Runtime.InteropServices;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using StbImageWriteSharp;
using Trelka.Fuzz;

namespace Trelka.Engine.Tests.Storage;

public class ImageCodecTests
{
    // A 3x2 picture as a viewer shows it, listed top row first: red in the top-left corner,
    // and alpha values that a lossy or premultiplying path would disturb.
    private static readonly byte[][] TopRowsFirst =
    [
        [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0],
        [10, 20, 30, 40, 250, 251, 252, 253, 1, 2, 3, 255],
    ];

    /// <summary>
    /// The codec's memory order: rows are swapped, but pixels within a row keep their left-to-right
    /// order.
    /// </summary>
    private static byte[] BottomFirst() => [.. TopRowsFirst[1], .. TopRowsFirst[0]];

    private static byte[] TopFirst() => [.. TopRowsFirst[0], .. TopRowsFirst[1]];

    [Fact]
    public void Png_round_trips_exactly_with_alpha_and_orientation()
    {
        byte[] png = ImageCodec.EncodePng(3, 2, BottomFirst());

        Assert.True(ImageCodec.TryDecode(png, out DecodedImage? image));
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(BottomFirst(), image.Rgba);
    }

    [Fact]
    public void A_file_with_red_at_the_top_left_decodes_with_red_at_the_last_row_first_column()
    {
        using var file = new MemoryStream();
        // A separate encoder writes this file top row first, so decoding is tested without relying
        // on EncodePng.
        new ImageWriter().WritePng(TopFirst(), 3, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);

        Assert.True(ImageCodec.TryDecode(file.ToArray(), out DecodedImage? image));

        // The last row in memory is the top of the picture: (2 - 1) * 3 * 4 = 12, so bytes 12 to
        // 15 hold the red pixel.
        int topLeft = (image.Height - 1) * image.Width * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Rgba[topLeft..(topLeft + 4)]);
    }

    [Fact]
    public void Encoded_png_stores_the_top_row_first_as_files_do()
    {
        byte[] png = ImageCodec.EncodePng(3, 2, BottomFirst());

        using Image<Rgba32> file = SixLabors.ImageSharp.Image.Load<Rgba32>(png);
        // ImageSharp copies pixels out top row first, so they can be compared directly with the
        // file order.
        var pixels = new Rgba32[file.Width * file.Height];
        file.CopyPixelDataTo(pixels);

        Assert.Equal(TopFirst(), MemoryMarshal.AsBytes(pixels.AsSpan()).ToArray());
    }

    /// <summary>
    /// Red grows to the right and green with the row number, so a flipped or mirrored picture would
    /// differ strongly. Both sides must be at least 2, because the steps divide by w - 1 and h - 1.
    /// </summary>
    private static byte[] Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(x * 255 / (w - 1));
                rgba[i + 1] = (byte)(y * 255 / (h - 1));
                rgba[i + 2] = 96;
                // Alpha climbs by 8 a column, reaching 248 at column 31, and wraps to 0 at column
                // 32 in wider pictures.
                rgba[i + 3] = (byte)(x * 8);
            }
        }
        return rgba;
    }

    [Fact]
    public void Jpg_at_quality_90_round_trips_within_a_small_tolerance_keeping_orientation_and_dropping_alpha()
    {
        const int w = 32, h = 24;
        byte[] source = Gradient(w, h);

        byte[] jpg = ImageCodec.EncodeJpg(w, h, source, 90);

        Assert.True(ImageCodec.TryDecode(jpg, out DecodedImage? image));
        Assert.Equal((w, h), (image.Width, image.Height));
        int worst = 0;
        for (int i = 0; i < source.Length; i++)
        {
            // Every fourth byte is alpha, which JPEG cannot store, so it must come back opaque;
            // only the colour bytes count towards the worst error.
            if (i % 4 == 3)
                Assert.Equal(255, image.Rgba[i]);
            else
                worst = System.Math.Max(worst, System.Math.Abs(source[i] - image.Rgba[i]));
        }
        Assert.InRange(worst, 0, 12);
    }

    [Fact]
    public void Jpg_quality_is_the_callers()
    {
        byte[] source = Gradient(64, 64);

        byte[] low = ImageCodec.EncodeJpg(64, 64, source, 5);
        byte[] high = ImageCodec.EncodeJpg(64, 64, source, 100);

        // Asking for less than half the size, not merely smaller, shows that the quality value
        // really reaches the encoder.
        Assert.True(low.Length < high.Length / 2, $"quality 5 gave {low.Length} bytes, quality 100 gave {high.Length}");
    }

    public static TheoryData<byte[]> Undecodable()
    {
        byte[] png = ImageCodec.EncodePng(3, 2, BottomFirst());
        byte[] jpg = ImageCodec.EncodeJpg(32, 24, Gradient(32, 24), 90);
        var noise = new byte[512];
        new Random(7).NextBytes(noise);
        // A complete 1x1 picture: an 18-byte header and one four-byte pixel. It is refused for its
        // format, not for being damaged.
        byte[] tga = [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 1, 0, 32, 8, 1, 2, 3, 4];
        return new TheoryData<byte[]>
        {
            Array.Empty<byte>(),
            noise,
            "not a picture at all"u8.ToArray(),
            // A TGA header: the decoder knows the format, the system does not offer it.
            tga,
            png[..8],
            png[..(png.Length / 2)],
            png[..16].Concat(noise).ToArray(),
            jpg[..3],
            jpg[..3].Concat(noise).ToArray(),
        };
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Undecodable_bytes_give_false_without_an_exception(byte[] bytes)
    {
        Assert.False(ImageCodec.TryDecode(bytes, out DecodedImage? image));
        Assert.Null(image);
        // The cast selects the span overload, which must refuse the same bytes.
        Assert.False(ImageCodec.TryDecode((ReadOnlySpan<byte>)bytes, out _));
    }

    [Fact]
    public void Span_decode_reads_the_same_picture()
    {
        byte[] png = ImageCodec.EncodePng(3, 2, BottomFirst());

        Assert.True(ImageCodec.TryDecode(png.AsSpan(), out DecodedImage? image));
        Assert.Equal(BottomFirst(), image.Rgba);
    }

    [Theory]
    [InlineData(3, 2, 23, 90)]
    [InlineData(0, 2, 0, 90)]
    [InlineData(3, 2, 24, 0)]
    [InlineData(3, 2, 24, 101)]
    public void Encoding_rejects_a_size_that_does_not_match_the_pixels_or_a_quality_outside_1_to_100(int w, int h, int length, int quality)
    {
        // A 3x2 picture needs 24 bytes, so 23 is one short. In the 0x2 case the length does match,
        // and the zero side alone must be refused.
        Assert.ThrowsAny<ArgumentException>(() => ImageCodec.EncodeJpg(w, h, new byte[length], quality));
        // PNG takes no quality, so the rows that are wrong only in quality would be valid input
        // here.
        if (quality is >= 1 and <= 100)
            Assert.ThrowsAny<ArgumentException>(() => ImageCodec.EncodePng(w, h, new byte[length]));
    }

    // A small real JPEG whose frame header is rewritten to declare another size.
    private static byte[] JpegDeclaring(int width, int height)
    {
        byte[] jpg = ImageCodec.EncodeJpg(16, 8, Gradient(16, 8), 90);
        // The scan starts after the two-byte start-of-image marker and stops while all nine header
        // bytes still fit in the array.
        for (int i = 2; i + 8 < jpg.Length; i++)
        {
            // Start of frame (baseline or progressive): marker, length, precision, height, width.
            if (jpg[i] == 0xFF && jpg[i + 1] is 0xC0 or 0xC2)
            {
                // Sizes are stored high byte first: 9000 becomes 0x23, 0x28. The compressed data
                // still describes 16x8 pixels, so only the declared size is false.
                jpg[i + 5] = (byte)(height >> 8);
                jpg[i + 6] = (byte)height;
                jpg[i + 7] = (byte)(width >> 8);
                jpg[i + 8] = (byte)width;
                return jpg;
            }
        }
        throw new InvalidOperationException("The encoder wrote no frame header.");
    }

    // A small real PNG whose header is rewritten to declare another size (the header's checksum is
    // left stale, which a lenient decoder accepts).
    private static byte[] PngDeclaring(int width, int height)
    {
        byte[] png = ImageCodec.EncodePng(3, 2, BottomFirst());
        // The width follows the 8-byte signature, the 4-byte chunk length and the 4-byte chunk
        // type, hence offset 16; the height comes next at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    public static TheoryData<string, byte[]> Hostile() => new()
    {
        // A segment length that runs past the end of the file.
        { "a cut application segment", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-inputs", "image-jpeg-hang.jpg")) },
        { "a JPEG declaring 65535x8192", JpegDeclaring(65535, 8192) },
        { "a JPEG declaring 16385 wide", JpegDeclaring(16385, 8) },
        { "a JPEG declaring 9000x9000 (81 megapixels)", JpegDeclaring(9000, 9000) },
        { "a PNG declaring 65535x65535", PngDeclaring(65535, 65535) },
        { "a PNG declaring a negative width", PngDeclaring(-1, 2) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_pictures_are_refused_quickly_without_an_exception(string what, byte[] bytes)
    {
        DecodedImage? image = null;
        // Starts as true, so a callback that never finishes cannot pass as a refusal.
        bool decoded = true;
        Exception? thrown = Bounded.Run(what, () => decoded = ImageCodec.TryDecode(bytes, out image));

        Assert.Null(thrown);
        Assert.False(decoded, what);
        Assert.Null(image);
    }

    /// <summary>
    /// Here 64 megapixels means 64 * 1024 * 1024 = 67,108,864, which 16384x4096 and 8192x8192 both
    /// meet exactly. 8193x8192 is over by 8192 pixels, while 16385x1 fails on its side alone.
    /// </summary>
    [Theory]
    [InlineData(16384, 4096, true)]
    [InlineData(16385, 1, false)]
    [InlineData(1, 16385, false)]
    [InlineData(8192, 8192, true)]
    [InlineData(8193, 8192, false)]
    [InlineData(0, 5, false)]
    public void The_size_limit_is_16384_a_side_and_64_megapixels(int w, int h, bool allowed) =>
        Assert.Equal(allowed, ImageCodec.SizeAllowed(w, h));

    [Fact]
    public void Damaged_copies_of_real_pictures_never_hang_throw_or_pass_the_size_limit()
    {
        byte[][] good = [ImageCodec.EncodePng(3, 2, BottomFirst()), ImageCodec.EncodeJpg(32, 24, Gradient(32, 24), 90), ImageCodec.EncodeJpg(17, 9, Gradient(17, 9), 40)];
        var mutator = new Mutator(12);
        int decoded = 0;
        for (int n = 0; n < 400; n++)
        {
            // Cycles through the PNG and both JPEGs, so each format gets about a third or more of
            // the damage.
            byte[] bytes = mutator.Bytes(good[n % good.Length]);
            Exception? thrown = Bounded.Run($"case {n}", () =>
            {
                if (ImageCodec.TryDecode(bytes, out DecodedImage? image))
                {
                    Assert.True(ImageCodec.SizeAllowed(image.Width, image.Height));
                    decoded++;
                }
            });
            Assert.Null(thrown);
        }
        // Some damage (a flipped bit inside the pixel data) still decodes: the cases reach the decoder.
        Assert.InRange(decoded, 1, 399);
    }
}
