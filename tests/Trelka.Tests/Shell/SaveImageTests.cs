/*
 * Runs picture exports and preview writes on a headless stage and inspects the files that come
 * out. The constructor puts a backend that paints known pixels and a scripted gallery into static
 * slots, and Dispose puts the usual services back. Exports start from the dialog or from
 * OnSaveScreenshotPress, finish in a later frame and end up in the gallery's list. Previews are
 * written to a temporary folder in the background, so tests wait on PreviewWrites before they read
 * the files.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Shell;
using Trelka.Stages;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Shell;

[Collection("System")]
public sealed class SaveImageTests : IDisposable
{
    private readonly StageRun stage = new();
    private readonly PaintingBackend backend = new();
    private readonly ScriptedGallery gallery = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "trelka-previews-" + Guid.NewGuid().ToString("N"));

    public SaveImageTests()
    {
        // The stage already exists at this point, since field initialisers run before the
        // constructor's body. These slots are static and would carry over into other tests if
        // Dispose did not reset them.
        RenderBackends.Current = backend;
        DeviceServices.Gallery = gallery;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        // Has to come first: a write still running could hold a file open or add one while the
        // folder is being deleted.
        PreviewWrites.WaitAll(TimeSpan.FromSeconds(20));
        DeviceServices.Reset();
        RenderBackends.Current = new HeadlessRenderBackend();
        stage.Dispose();
        Directory.Delete(folder, true);
    }

    private static SaveImage Exporter => EngineObject.FindFirstObjectByType<SaveImage>()!;

    private static SceneObject Dialog => Exporter.exportDialog!;

    private static SceneObject Hidable => EngineObject.FindFirstObjectByType<AutoHideUI>()!.hidableUIgrp!;

    private void ClickControl(string name)
    {
        var rect = SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;
        stage.Click(rect.center);
    }

    private static DecodedImage Decode(byte[] bytes)
    {
        Assert.True(ImageCodec.TryDecode(bytes, out var image), "not a picture");
        return image!;
    }

    /// <summary>The PNG colour type: 2 is RGB, 6 is RGB with alpha.</summary>
    private static int PngColourType(byte[] png) => png[25];

    [Fact]
    public void The_export_button_and_dialog_save_an_opaque_picture_of_the_stage_without_its_interface()
    {
        // Stays null unless the screen is read. Assert.False rejects null too, so the check below
        // also proves that a capture took place.
        bool? interfaceShownAtCapture = null;
        backend.OnReadScreen = () => interfaceShownAtCapture = Hidable.activeInHierarchy;

        ClickControl("Button_exportPicture");
        Assert.True(Dialog.activeSelf);
        ClickControl("Button_savePicture");

        var saved = Assert.Single(gallery.Saved);
        Assert.Equal(("Trelka", "trelka.png"), (saved.Album, saved.FileName));
        // Byte 25 of a PNG follows 8 bytes of signature, 8 of chunk header, 8 of width and height
        // and 1 of bit depth. Type 2 has no alpha channel, so the picture is opaque.
        Assert.Equal(2, PngColourType(saved.Bytes));
        var picture = Decode(saved.Bytes);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.False(interfaceShownAtCapture);
        Assert.True(Hidable.activeInHierarchy);
        Assert.False(Dialog.activeSelf);
        Assert.True(Log.Contains("Permission result: Granted"));
        Assert.True(Log.Contains("RESTORE GPU"));
        Assert.Equal(SaveImage.SavedText, HelperText.text!.text);
    }

    [Fact]
    public void The_picture_dialog_hands_over_to_the_mesh_export_dialog()
    {
        ClickControl("Button_exportPicture");
        ClickControl("Button_exportObj");

        Assert.False(Dialog.activeSelf);
        Assert.True(SceneObject.Find(Trelka.Stages.ObjExportDialog.PanelName)!.activeSelf);
        Assert.Empty(gallery.Saved);
    }

    [Fact]
    public void A_transparent_export_keeps_the_cameras_alpha_and_leaves_the_backdrop_out()
    {
        var camera = Camera.main!;
        var ground = SceneObject.Find("ground")!.GetComponent<Renderer>()!;
        var background = camera.backgroundColor;
        (float alpha, bool ground)? atRender = null;
        // Notes the camera's clear alpha and the ground's state while the render happens, because
        // both are back to normal by the time the test can look.
        backend.OnRender = c => atRender = (c.backgroundColor.a, ground.enabled);

        Exporter.saveWithAlphaToggle!.isOn = true;
        Exporter.OnSaveScreenshotPress();
        stage.Step();

        var saved = Assert.Single(gallery.Saved);
        Assert.Equal(6, PngColourType(saved.Bytes));
        var picture = Decode(saved.Bytes);
        Assert.Equal((camera.pixelWidth, camera.pixelHeight), (picture.Width, picture.Height));
        // The backend paints the left half clear and the right half opaque. Index 3 is the alpha
        // of the first pixel; for a width of 1280, index 1279 x 4 + 3 = 5119 is that of the last
        // pixel in the first row.
        Assert.Equal(0, picture.Rgba[3]);
        Assert.Equal(255, picture.Rgba[(picture.Width - 1) * 4 + 3]);
        Assert.Equal((0f, false), atRender);
        Assert.Equal(background, camera.backgroundColor);
        Assert.True(ground.enabled);
    }

    [Fact]
    public void A_refused_save_says_so_and_never_claims_the_picture_was_saved()
    {
        // The gallery now answers with a refusal, which must lead to a pop-up and still bring the
        // interface back.
        gallery.SaveAnswer = Permission.Denied;
        Exporter.OnSaveScreenshotPress();
        stage.Step();

        Assert.True(Log.Contains("Permission result: Denied"));
        Assert.NotEqual(SaveImage.SavedText, HelperText.text!.text);
        var tip = EngineObject.FindFirstObjectByType<PopUpTip>()!;
        Assert.True(tip.panelPopUp!.activeSelf);
        Assert.Equal(SaveImage.NotSavedText, tip.body);
        Assert.True(Hidable.activeInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_grid_is_left_out_of_the_picture_only_when_asked(bool leaveOut)
    {
        var grid = new SceneObject("grid3d");
        Exporter.grid3d = grid;
        Exporter.disableGridOnExportedImage!.isOn = leaveOut;
        // Null until the screen is read, so a missing capture fails the comparison for both values
        // of leaveOut.
        bool? gridAtCapture = null;
        backend.OnReadScreen = () => gridAtCapture = grid.activeSelf;

        Exporter.OnSaveScreenshotPress();
        stage.Step();

        Assert.Equal(!leaveOut, gridAtCapture);
        // Whether or not it was hidden for the capture, the grid is on again afterwards.
        Assert.True(grid.activeSelf);
    }

    [Fact]
    public void The_flash_starts_opaque_white_and_is_gone_after_half_a_second()
    {
        // Frames of 0.1 s make the half-second fade easy to count. The flash is at 1 in its first
        // frame, near 1 - 0.3/0.5 = 0.4 three frames later, and after three more, at 0.6 s, it has
        // been removed.
        stage.Host.FrameTime = 0.1f;
        Exporter.OnSaveScreenshotPress();
        stage.Step();
        var flash = SceneObject.Find("Flash")!.GetComponent<Image>()!;
        Assert.Equal(1f, flash.color.a, 3);
        Assert.True(flash.rectTransform.screenRect.width >= 1280f);
        stage.Step(3);
        Assert.InRange(flash.color.a, 0.3f, 0.5f);
        stage.Step(3);
        Assert.Null(SceneObject.Find("Flash"));
    }

    [Fact]
    public void A_preview_with_no_width_takes_the_cameras_own_size_whatever_the_height()
    {
        // A width of 0 selects the camera's own size, and the height of 5 is then ignored.
        var texture = Exporter.SaveScreenshotToFileAsJPG(Path.Combine(folder, "a.jpg"), 0, 5);
        Assert.Equal((1280, 720), (texture.width, texture.height));
        Assert.Equal("ScreenShotIV", texture.name);
    }

    [Fact]
    public void Two_previews_of_one_frame_give_two_whole_files_each_with_its_own_picture()
    {
        var a = Path.Combine(folder, "a.jpg");
        var b = Path.Combine(folder, "b.jpg");
        // Both requests are made without a frame between them, so the second must neither reuse
        // the first one's picture nor disturb its file.
        Exporter.SaveScreenshotToFileAsJPG(a, 1024, 1024);
        Exporter.SaveScreenshotToFileAsJPG(b, 1024, 1024);
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));

        var first = Decode(File.ReadAllBytes(a));
        var second = Decode(File.ReadAllBytes(b));
        Assert.Equal((1024, 1024), (first.Width, first.Height));
        Assert.Equal((1024, 1024), (second.Width, second.Height));
        // Sampled in the right half, where the painting backend is opaque.
        int at = (512 * 1024 + 800) * 4;
        // Successive renders are painted 40 grey levels apart, such as 45 and 85, so a margin of
        // 20 leaves room for what JPEG compression changes.
        Assert.True(Math.Abs(first.Rgba[at] - second.Rgba[at]) > 20, $"{first.Rgba[at]} and {second.Rgba[at]}");
        // Neither temporary files nor files with a leading dot may be left beside the finished
        // previews.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories).Concat(Directory.GetFiles(folder, ".*")));
    }

    [Fact]
    public void Writes_to_one_path_end_with_the_newest_request_and_a_reader_never_meets_a_cut_file()
    {
        var path = Path.Combine(folder, "scene.jpg");
        // Next fixes the order of the requests when it is called. Writing them the other way round
        // shows that a late older write does not replace the newer content.
        var older = PreviewWrites.Next(path, new byte[] { 1 });
        var newer = PreviewWrites.Next(path, new byte[] { 2 });
        PreviewWrites.Write(newer);
        PreviewWrites.Write(older);
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path));

        var texture = Exporter.ScreenshotNotTransparentBG(512, 512);
        var jpg = texture.EncodeToJPG(75);
        using var stop = new CancellationTokenSource();
        int reads = 0, cut = 0;
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // A read that collides with a write throws IOException and is passed over; what
                // counts is a read that succeeds but returns the wrong bytes.
                try
                {
                    var bytes = File.ReadAllBytes(path);
                    reads++;
                    // Two contents are valid here: the single byte left by the first half of the
                    // test and the complete picture. Anything else is a file caught half written.
                    if (bytes.Length != 1 && !bytes.AsSpan().SequenceEqual(jpg))
                        cut++;
                }
                catch (IOException)
                {
                }
            }
        });
        reader.Start();
        for (int i = 0; i < 40; i++)
            PreviewWrites.Start(path, jpg);
        Assert.True(PreviewWrites.WaitAll(TimeSpan.FromSeconds(20)));
        // The reader is stopped after the last write and joined before its counters are read, so
        // they are final.
        stop.Cancel();
        reader.Join();
        // Without a successful read, the count of zero cut files would prove nothing.
        Assert.True(reads > 0);
        Assert.Equal(0, cut);
        Assert.Equal(jpg, File.ReadAllBytes(path));
    }
}
