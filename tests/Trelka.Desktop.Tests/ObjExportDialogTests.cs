/*
 * Opens the OBJ export dialog on the posing stage, checks from pixels that it shows over a dimmed
 * stage, then clicks its export button and checks which file was handed over. A ScriptedFilePicker
 * takes the place of the device's file service and records the exports, so the test can read their
 * names. SavePicture can keep pictures of the dialog between the check and the click, and must
 * leave the window size and file name as it found them.
 */
using System.Numerics;
using Raylib_cs;
using Trelka.Engine;
using Trelka.Engine.Tests;
using Trelka.Export;
using Trelka.Stages;

namespace Trelka.Desktop.Tests;

/// <summary>The OBJ export dialog of the posing stage in the real window, its button clicked with real pointer events.</summary>
[Collection("Engine")]
public sealed class ObjExportDialogTests(WindowFixture window)
{
    /// <summary>When set, the test also saves the open dialog at 1280x720 there: "obj-export-dialog.png" and, with a refused name, "obj-export-refused-name.png".</summary>
    private const string PictureFolderVariable = "TRELKA_SCREENSHOT_DIR";

    /// <summary>
    /// Takes the middle of the object's current screen rectangle, so call it only once the layout
    /// has settled at the present window size.
    /// </summary>
    private static Vector2 Centre(string name)
    {
        var r = SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    [SkippableFact]
    public void A_real_click_on_the_dialogs_export_button_hands_the_file_over_and_closes_the_dialog()
    {
        Skip.IfNot(WindowFixture.HasDisplay, WindowFixture.NoDisplay);
        Skip.IfNot(XDoTool.Available, "needs xdotool to send real pointer events to the window");
        using (TestHome.Fresh())
        {
            var (dialogShown, exports, dialogOpenAfter) = window.Run(host =>
            {
                var files = new ScriptedFilePicker();
                DeviceServices.Files = files;
                TrelkaStages.Register();
                StageManager.Load(StageIndex.Posing);
                // Taken before the dialog opens, as the baseline for measuring the dimming.
                var closed = TestStage.Frame(host, 3);
                var exporter = EngineObject.FindFirstObjectByType<ObjExporterScript>()!;
                exporter._ButtonShowDialog();
                exporter.fileNameInput!.text = "figure";
                var shown = TestStage.Frame(host, 2);
                SavePicture(host, exporter);

                // The dialog's window is drawn in its light colour in the middle of the dimmed stage.
                var middle = shown.AtFraction(0.5f, 0.55f);
                // Around it the stage shows dimmed by the backdrop that keeps the pointer off it.
                float dimming = closed.AtFraction(0.72f, 0.2f).Brightness() - shown.AtFraction(0.72f, 0.2f).Brightness();
                // Both signs are needed: a bright middle for the dialog itself, and a point
                // outside it at least 15 levels darker than before for the backdrop.
                bool dialogShown = middle.Brightness() > 200f && dimming > 15f;

                XDoTool.Click(host, Centre(ObjExportDialog.ExportButtonName));
                // Gives the click a few frames to be handled before the exports and the dialog's
                // state are read.
                TestStage.Frame(host, 4);
                return (dialogShown, files.Exports.Select(e => Path.GetFileName(e.Path)).ToList(), exporter.exportFileDialog!.activeSelf);
            });
            Assert.True(dialogShown, "the dialog shows in the window");
            Assert.Equal(new[] { "figure.obj" }, exports);
            Assert.False(dialogOpenAfter);
        }
    }

    /// <summary>
    /// Does nothing unless the folder variable is set. Otherwise it enlarges the window and
    /// photographs the dialog, first with a good name and then with a refused one.
    /// </summary>
    private static void SavePicture(DesktopHost host, ObjExporterScript exporter)
    {
        var folder = System.Environment.GetEnvironmentVariable(PictureFolderVariable);
        if (string.IsNullOrEmpty(folder))
            return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.SetWindowSize(1280, 720);
        try
        {
            TestStage.Frame(host, 3);
            exporter.fileNameInput!.ActivateInputField();
            var picture = TestStage.Frame(host, 3);
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(Path.Combine(folder, "obj-export-dialog.png"), ImageCodec.EncodePng(picture.Width, picture.Height, picture.Rgba));

            exporter.fileNameInput.text = "poses/figure";
            // Called directly, not by a click. The name must be refused, since an accepted export
            // would add a second entry and fail the caller's check for figure.obj alone.
            exporter.ExportAsObj();
            var refused = TestStage.Frame(host, 3);
            AtomicFile.WriteAllBytes(Path.Combine(folder, "obj-export-refused-name.png"), ImageCodec.EncodePng(refused.Width, refused.Height, refused.Rgba));
            // Put back because the caller's click exports under whatever name the field holds.
            exporter.fileNameInput.text = "figure";
        }
        finally
        {
            // Restores the size even after a failure, then draws three frames so the button's
            // rectangle is up to date when the caller aims at it.
            Raylib.SetWindowSize(width, height);
            TestStage.Frame(host, 3);
        }
    }
}
