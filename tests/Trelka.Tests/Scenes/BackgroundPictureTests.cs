/*
 * Checks how a picture file becomes the stage's background and survives being saved, loaded, moved
 * and removed. Pictures are made as PNG files in a temporary folder and go in through
 * BGImageManager.LoadPictureFile, or through the browse button with a scripted file picker. The
 * results are read back from two places that must agree: the static PosingSceneManager.bgTexture2D
 * and the sprite shown by the manager. Because that texture, the file picker and the scene file
 * jobs are reached through static members, Dispose puts the picker back and flushes the jobs
 * before the stage goes.
 */
using System.Numerics;
using Trelka.Background;
using Trelka.Engine;
using Trelka.Scenes;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Scenes;

/// <summary>The background picture: the size rule, files that are no picture, and the trip through a scene file.</summary>
[Collection("System")]
public sealed class BackgroundPictureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts on its own
    /// stage. Field initialisers run before the constructor body, so the stage already stands when
    /// the folder is created.
    /// </summary>
    private readonly StageRun stage = new();
    /// <summary>
    /// The random part of the name keeps test runs on the same machine from sharing a folder, which
    /// matters because Dispose deletes it with all its contents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trelka-bg-" + Guid.NewGuid().ToString("N"));

    public BackgroundPictureTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The order counts: the static picker is replaced so that the scripted one does not leak into
    /// later tests, pending scene file work ends while the stage still exists, and the folder goes
    /// last, when the work that may use it is over.
    /// </summary>
    public void Dispose()
    {
        DeviceServices.Files = new HeadlessFilePicker();
        SceneFileJobs.Flush();
        stage.Dispose();
        Directory.Delete(folder, true);
    }

    private static BGImageManager Manager() => EngineObject.FindFirstObjectByType<BGImageManager>()!;

    private static Vector2 Centre(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    /// <summary>
    /// Writes a real PNG whose pixels come from a function of x and y, so a test can state the
    /// expected colours as a formula. Returns the full path; a second call with the same name
    /// overwrites the first file.
    /// </summary>
    private string Png(string name, int w, int h, Func<int, int, Color32> pixel)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = pixel(x, y);
                // Pixels lie row by row with four bytes each: in a picture 6 wide, pixel (2, 1)
                // starts at (1 * 6 + 2) * 4 = 32.
                int o = (y * w + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (c.r, c.g, c.b, c.a);
            }
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(w, h, rgba));
        return path;
    }

    [Theory]
    [InlineData(4000, 3000, 2048, 1536)]
    [InlineData(3000, 4000, 1536, 2048)]
    [InlineData(3000, 3000, 2048, 2048)]
    [InlineData(2048, 1000, 2048, 1000)]
    [InlineData(2049, 1000, 2048, 999)]
    [InlineData(30000, 10, 2048, 1)]
    public void A_picture_with_a_side_above_2048_is_scaled_down_keeping_its_shape(int w, int h, int tw, int th)
    {
        // The longer side becomes 2048 and the other follows, with the fraction cut off: 1000 *
        // 2048 / 2049 = 999.5 gives 999. It does not fall below one pixel: 10 * 2048 / 30000 =
        // 0.68 gives 1. A side of exactly 2048 is left alone.
        Assert.Equal((tw, th), BGImageManager.TargetSize(w, h));
    }

    [Fact]
    public void A_big_picture_reaches_the_stage_scaled()
    {
        var manager = Manager();
        stage.Step();
        // The height becomes 100 * 2048 / 2600 = 78.8, cut to 78. The border between red and blue
        // moves from 1300 to 1024, so the samples at 100 and 1900 lie far from any colours blended
        // by the scaling.
        Assert.True(manager.LoadPictureFile(Png("wide.png", 2600, 100, (x, _) => x < 1300 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255))));
        var picture = PosingSceneManager.bgTexture2D!;
        Assert.Equal((2048, 78), (picture.width, picture.height));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)picture.GetPixel(100, 40));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)picture.GetPixel(1900, 40));
        Assert.True(Log.Contains("bg image was too big, has been resized"));
    }

    /// <summary>
    /// The cases are functions over the bytes of a valid PNG, so that the damaged ones differ from
    /// a readable picture in one respect: half the data is missing, or the header states another
    /// size.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> NotPictures => new()
    {
        { "text", _ => "no picture here"u8.ToArray() },
        { "cut short", png => png[..(png.Length / 2)] },
        { "a 30000x30000 header", png => Huge(png) },
    };

    /// <summary>
    /// The signature takes 8 bytes, the length 4 and the type 4, which puts the width at offset 16
    /// and the height at 20, both big-endian. The pixel data stays that of the small picture, so
    /// the header claims far more than the file holds.
    /// </summary>
    private static byte[] Huge(byte[] png)
    {
        var copy = (byte[])png.Clone();
        // The IHDR chunk's width and height follow the signature, the length and the type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), 30000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), 30000);
        return copy;
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void A_file_that_is_no_picture_says_so_and_keeps_the_current_one(string what, Func<byte[], byte[]> spoil)
    {
        var manager = Manager();
        stage.Step();
        // A good picture goes in first; without it there would be no current one to keep, and the
        // comparisons below would hold for null.
        Assert.True(manager.LoadPictureFile(Png("good.png", 8, 4, (_, _) => new Color32(0, 200, 0, 255))));
        var before = PosingSceneManager.bgTexture2D;
        var bad = Path.Combine(folder, "bad.png");
        File.WriteAllBytes(bad, spoil(File.ReadAllBytes(Png("src.png", 64, 64, (x, y) => new Color32((byte)x, (byte)y, 0, 255)))));
        Assert.False(manager.LoadPictureFile(bad), what);
        Assert.Same(before, PosingSceneManager.bgTexture2D);
        // The texture and the sprite are compared by reference, so a reload of an equal picture
        // would fail here too.
        Assert.Same(before, manager.bgImage!.sprite!.texture);
        Assert.True(Log.Contains("Couldn't load texture from " + bad, LogLevel.Warning));
    }

    [Fact]
    public void The_picture_its_place_zoom_and_state_come_back_from_a_scene_file_with_its_pixels()
    {
        var manager = Manager();
        stage.Step();
        // The factors give each of the 18 pixels its own colour within a byte (at most 5 * 40 =
        // 200 and 2 * 80 = 160), so swapped rows or columns would show in the comparison.
        Assert.True(manager.LoadPictureFile(Png("ref.png", 6, 3, (x, y) => new Color32((byte)(x * 40), (byte)(y * 80), 7, 255))));
        var pixels = PosingSceneManager.bgTexture2D!.GetPixels32();
        manager.bgImage!.rectTransform.anchoredPosition = new Vector2(120f, -35f);
        manager.bgImage.rectTransform.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        // Hidden before saving, so that the file has to carry the state as well as the pixels; the
        // end of the test expects the picture back but invisible.
        manager.DisableBGImage();
        PosingSceneManager.instance!.SaveSceneToFile("withPicture");
        // Waits for the pending file work, so that the load below finds a finished file.
        SceneFileJobs.Flush();

        // Clears the picture and its place; otherwise the values checked after loading could be
        // left over from before the save.
        manager.RemoveBGImage();
        manager.bgImage.rectTransform.anchoredPosition = Vector2.Zero;
        Assert.Null(PosingSceneManager.bgTexture2D);
        Assert.True(PosingSceneManager.instance.LoadPosingSceneFromDirectory(PosingSceneManager.instance.persistentDataPath + "/Scenes/withPicture.json"));
        stage.Step(2);

        var back = PosingSceneManager.bgTexture2D!;
        Assert.Equal((6, 3), (back.width, back.height));
        Assert.Equal(pixels, back.GetPixels32());
        Assert.Same(back, manager.bgImage.sprite!.texture);
        Assert.Equal(new Vector2(120f, -35f), manager.bgImage.rectTransform.anchoredPosition);
        Assert.Equal(1.5f, manager.bgImage.rectTransform.transform.localScale.X);
        // A hidden picture keeps its texture and sprite; the state shows as isActive being false
        // and an alpha of 0.
        Assert.False(manager.isActive);
        Assert.Equal(0f, manager.bgImage.color.a);
    }

    [Fact]
    public void A_scene_file_written_before_the_pixels_were_written_in_one_go_opens_with_its_picture()
    {
        // Saved by the earlier writer (one gzip piece, one number at a time): a 40 x 30 picture, moved and zoomed.
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "scenes");
        var path = Path.Combine(fixture, "savedBefore.json");
        var record = PosingSceneManager.LoadSceneDescriptionFormDirectory(path);
        // Compares the whole text, so a change in how ToJson writes names, order or numbers breaks
        // this as surely as a wrong value read from the file.
        Assert.Equal(File.ReadAllText(Path.Combine(fixture, "savedBefore.record.json")), record.ToJson());

        var manager = Manager();
        stage.Step();
        // Rebuilds the picture from its formula and loads it the usual way, so the expected pixels
        // have the row order of GetPixels32. The largest values, 39 * 6 = 234 and 29 * 8 = 232,
        // still fit a byte.
        Assert.True(manager.LoadPictureFile(Png("same.png", 40, 30, (x, y) => new Color32((byte)(x * 6), (byte)(y * 8), (byte)(x ^ y), 255))));
        var pixels = PosingSceneManager.bgTexture2D!.GetPixels32();
        manager.RemoveBGImage();

        Assert.True(PosingSceneManager.instance!.LoadPosingSceneFromDirectory(path));
        stage.Step(2);
        var back = PosingSceneManager.bgTexture2D!;
        Assert.Equal((40, 30), (back.width, back.height));
        Assert.Equal(pixels, back.GetPixels32());
        Assert.Equal(new Vector2(64f, -20f), manager.bgImage!.rectTransform.anchoredPosition);
        Assert.Equal(1.25f, manager.bgImage.rectTransform.transform.localScale.X);
    }

    [Fact]
    public void The_mouse_picks_a_picture_then_moves_and_zooms_it_in_edit_mode_without_turning_the_view()
    {
        var manager = Manager();
        // The scripted picker supplies this path when the browse button asks for a file, and
        // records the filters it was asked with.
        var files = new ScriptedFilePicker { PickedPath = Png("sheet.png", 40, 20, (x, _) => new Color32((byte)(x * 6), 90, 200, 255)) };
        DeviceServices.Files = files;
        // Clicks aim at where a control is at that moment, so the slide has to end before the next
        // click is placed.
        stage.Host.StepSeconds(1.1f);
        stage.Click(Centre("Button_background"));
        stage.Host.StepSeconds(1.1f);
        Assert.False(manager.slideUIelement!.hidden);
        Assert.True(manager.browseButton!.gameObject.activeInHierarchy, "the panel's buttons show");

        stage.Click(Centre("Button_bgBrowse"));
        stage.Step(2);
        Assert.Equal(new[] { "image/*" }, files.Picks.Single());
        Assert.Equal((40, 20), (PosingSceneManager.bgTexture2D!.width, PosingSceneManager.bgTexture2D.height));
        Assert.True(manager.Showing);

        stage.Click(Centre("Button_bgEdit"));
        Assert.True(manager.isInEditMode);
        stage.Step();
        Assert.Equal(Trelka.Shell.HelperText.BackgroundEditText, Trelka.Shell.HelperText.text!.text);
        var rect = manager.bgImage!.rectTransform;
        // Recorded before the drag, because the same gestures outside edit mode could act on the
        // view or the figure; both must still be in place afterwards.
        var camera = stage.Camera.transform.position;
        var mannequin = stage.Mannequin.transform.position;
        stage.Drag(stage.EmptySpot, stage.EmptySpot + new Vector2(40f, 0f), 4, 2);
        // The bound is half the 40 pixels dragged, so the test asks for the direction and a clear
        // movement, not an exact distance.
        Assert.True(rect.anchoredPosition.X > 20f, $"the picture follows the drag ({rect.anchoredPosition})");
        stage.Input.Scroll(5f);
        stage.Step();
        Assert.Equal(1.1f, rect.transform.localScale.X, 3);
        // Far more than is needed to reach the lower limit, so the scale must stop exactly at
        // MinZoom.
        stage.Input.Scroll(-100f);
        stage.Step();
        Assert.Equal(BGImageManager.MinZoom, rect.transform.localScale.X);
        Assert.Equal(camera, stage.Camera.transform.position);
        Assert.Equal(mannequin, stage.Mannequin.transform.position);

        // Hiding the panel ends the edit mode; the picture stays.
        stage.Click(Centre("Button_background"));
        stage.Step();
        Assert.False(manager.isInEditMode);
        Assert.True(manager.Showing);
        // The panel has to finish sliding out before the same button brings it back; the remove
        // button can be clicked when it is in again.
        stage.Host.StepSeconds(1.1f);
        stage.Click(Centre("Button_background"));
        stage.Host.StepSeconds(1.1f);
        stage.Click(Centre("Button_bgRemove"));
        Assert.Null(PosingSceneManager.bgTexture2D);
        Assert.False(manager.Showing);
    }
}
