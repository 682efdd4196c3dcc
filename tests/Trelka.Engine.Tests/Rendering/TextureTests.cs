/*
 * Checks that textures survive encoding and loading, that the version counter follows applied
 * changes, and that a sprite converts its pixel rectangle to texture coordinates. The loading
 * tests write a texture to PNG or JPEG bytes in memory and read them into a second texture of
 * another size. Pixel arrays run row by row from the bottom, so pixel (x, y) is at y * width + x.
 */
namespace Trelka.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class TextureTests
{
    private readonly HeadlessHost host = new();

    private static Texture2D Checker()
    {
        var t = new Texture2D(3, 2, TextureFormat.RGBA32) { name = "checker" };
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(2, 1, new Color32(0, 0, 255, 128));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Each entry must make LoadImage return false and not throw; the empty array covers having no
    /// bytes at all.
    /// </summary>
    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 },
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 1, 2 },
        new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Loading_bytes_that_are_not_a_picture_fails_and_leaves_the_texture_as_it_was(byte[] bytes)
    {
        var t = Checker();
        var before = t.GetPixels32();
        long version = t.version;

        Assert.False(t.LoadImage(bytes));

        Assert.Equal((3, 2), (t.width, t.height));
        Assert.Equal(before, t.GetPixels32());
        // An unchanged version means that a failed load does not count as a change of the texture.
        Assert.Equal(version, t.version);
    }

    [Fact]
    public void Png_from_a_texture_loads_back_with_size_pixels_bottom_row_first_and_alpha()
    {
        var source = Checker();
        var target = new Texture2D(1, 1);
        long version = target.version;

        Assert.True(target.LoadImage(source.EncodeToPNG()));

        Assert.Equal((3, 2), (target.width, target.height));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)target.GetPixel(0, 0));
        // Pixel (2, 1) of a texture 3 wide is entry 1 * 3 + 2 = 5. Its alpha of 128 shows that
        // partial transparency survives exactly.
        Assert.Equal(new Color32(0, 0, 255, 128), target.GetPixels32()[5]);
        Assert.Equal(source.GetPixels32(), target.GetPixels32());
        // A successful load raises the version by itself, without a call to Apply here.
        Assert.NotEqual(version, target.version);
    }

    [Fact]
    public void Jpeg_from_a_texture_loads_back_at_its_size_and_close_to_its_colours()
    {
        var source = new Texture2D(16, 8);
        var fill = Enumerable.Repeat(new Color32(200, 100, 50, 255), 16 * 8).ToArray();
        // No Apply follows, so EncodeToJPG has to see pixels that were only set.
        source.SetPixels32(fill);
        var target = new Texture2D(1, 1, TextureFormat.RGB24);

        Assert.True(target.LoadImage(source.EncodeToJPG(90)));

        Assert.Equal((16, 8), (target.width, target.height));
        // JPEG is lossy, so each channel may be off by 10. Entry 37 is row 2, column 5 of the 16
        // wide picture.
        var p = target.GetPixels32()[37];
        Assert.InRange(p.r, 190, 210);
        Assert.InRange(p.g, 90, 110);
        Assert.InRange(p.b, 40, 60);
    }

    [Fact]
    public void Pixel_changes_raise_the_version_only_on_apply_and_opaque_textures_keep_alpha_full()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGB24);
        long version = t.version;
        Assert.Equal(255, t.GetPixels32()[0].a);

        t.SetPixel(1, 1, new Color(1, 0, 0, 0));
        Assert.Equal(version, t.version);
        t.Apply();
        Assert.NotEqual(version, t.version);
        // RGB24 stores no alpha, so the 0 written above reads back as 1.
        Assert.Equal(new Color(1, 0, 0, 1), t.GetPixel(1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
        // A 2 by 2 texture needs 4 pixels, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    [Fact]
    public void Sprite_keeps_its_rectangle_and_pivot_and_gives_them_in_texture_coordinates()
    {
        var t = new Texture2D(200, 100) { name = "icons" };
        var s = Sprite.Create(t, new Rect(50, 25, 100, 50), new System.Numerics.Vector2(0.5f, 0f));

        Assert.Same(t, s.texture);
        Assert.Equal("icons", s.name);
        // Each side is divided by the texture's size: 50 / 200, 25 / 100, 100 / 200 and 50 / 100.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), s.uvRect);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), s.pivot);
    }
}
