using StbImageSharp;
using StbImageWriteSharp;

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
        new ImageWriter().WritePng(TopFirst(), 3, 2, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);

        Assert.True(ImageCodec.TryDecode(file.ToArray(), out DecodedImage? image));

        int topLeft = (image.Height - 1) * image.Width * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, image.Rgba[topLeft..(topLeft + 4)]);
    }

    [Fact]
    public void Encoded_png_stores_the_top_row_first_as_files_do()
    {
        byte[] png = ImageCodec.EncodePng(3, 2, BottomFirst());

        ImageResult file = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal(TopFirst(), file.Data);
    }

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

        Assert.True(low.Length < high.Length / 2, $"quality 5 gave {low.Length} bytes, quality 100 gave {high.Length}");
    }

    public static TheoryData<byte[]> Undecodable()
    {
        byte[] png = ImageCodec.EncodePng(3, 2, BottomFirst());
        byte[] jpg = ImageCodec.EncodeJpg(32, 24, Gradient(32, 24), 90);
        var noise = new byte[512];
        new Random(7).NextBytes(noise);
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
        Assert.ThrowsAny<ArgumentException>(() => ImageCodec.EncodeJpg(w, h, new byte[length], quality));
        if (quality is >= 1 and <= 100)
            Assert.ThrowsAny<ArgumentException>(() => ImageCodec.EncodePng(w, h, new byte[length]));
    }
}
