using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Shell;

namespace Trelka.Export;

/// <summary>
/// Turns the rendered stage into pictures: the gallery export (the stage without its interface,
/// opaque or with the camera's alpha, saved as a PNG into the pictures album) and the 1024 by 1024
/// JPG previews written next to scene, pose and mannequin records, encoded here and written off the
/// main thread.
/// </summary>
public class SaveImage : Component
{
    public const string ExportDialogName = "Panel_dialogExport";
    public const string Album = "Trelka";
    public const string GalleryFileName = "trelka.png";
    public const string SavedText = "Image saved to your gallery";
    public const string NotSavedText = "The picture could not be saved.";
    public const int PreviewQuality = 75;

    /// <summary>The everyday profile (none: the quality component's choice) and the profile of exported and preview pictures.</summary>
    public QualityLevel? normalQuality;
    public QualityLevel? ExportQuality = ExportProfile;

    /// <summary>Pictures are drawn at the best profile, with ambient occlusion whatever the switch says.</summary>
    public static readonly QualityLevel ExportProfile = Settings.VariableQuality.Profiles()[^1];
    public Toggle? saveWithAlphaToggle;
    public Toggle? disableGridOnExportedImage;
    public SceneObject? grid3d;
    public Material? shadowCatherMat;
    public SceneObject? exportDialog;
    public Camera? cam;
    public string fileNameForThread = "";
    public byte[] byteForThread = Array.Empty<byte>();

    /// <summary>
    /// Objects that draw the studio rather than the scene (the backdrop); a transparent export leaves
    /// them out, so only what was posed keeps alpha.
    /// </summary>
    public List<Renderer> backdrop = new();

    /// <summary>Bound to the export dialog's save button.</summary>
    public void OnSaveScreenshotPress()
    {
        if (FindFirstObjectByType<Settings.VariableQuality>() is { } variable)
            variable.checkForLightPanelOn = false;
        int quality = QualitySettings.GetQualityLevel();
        // The opaque capture reads the screen: the frame it reads is drawn at the export profile.
        aoBeforeExport ??= RenderSettings.ambientOcclusion;
        QualitySettings.renderPipeline = ExportQuality ?? ExportProfile;
        RenderSettings.ambientOcclusion = true;
        if (disableGridOnExportedImage != null && disableGridOnExportedImage.isOn)
            grid3d?.SetActive(false);
        SceneObject.Find(ExportDialogName)?.SetActive(false);
        FindFirstObjectByType<AutoHideUI>()?.Hide();
        bool transparent = saveWithAlphaToggle != null && saveWithAlphaToggle.isOn;
        StartSequence(transparent ? TakeScreenshotWithAlphaAndSave(quality) : TakeScreenshotAndSave(quality));
    }

    public void ShowExportDialog() => exportDialog?.SetActive(true);

    /// <summary>Bound to a control; the desktop asks no permission before writing a picture.</summary>
    public void _RequestReadWritePermission()
    {
    }

    public IEnumerator TakeScreenshotAndSave() => TakeScreenshotAndSave(QualitySettings.GetQualityLevel());

    public IEnumerator TakeScreenshotWithAlphaAndSave() => TakeScreenshotWithAlphaAndSave(QualitySettings.GetQualityLevel());

    private IEnumerator TakeScreenshotAndSave(int quality)
    {
        yield return Wait.EndOfFrame;
        var texture = new Texture2D(Screen.width, Screen.height, TextureFormat.RGB24) { name = "screenShot" };
        texture.ReadPixels(new Rect(0f, 0f, Screen.width, Screen.height), 0, 0);
        texture.Apply();
        AfterCapture(texture, texture.EncodeToPNG(), quality);
    }

    private IEnumerator TakeScreenshotWithAlphaAndSave(int quality)
    {
        yield return Wait.EndOfFrame;
        var texture = Screenshot();
        texture.name = "ScreenShotII";
        AfterCapture(texture, texture.EncodeToPNG(), quality);
    }

    private void AfterCapture(Texture2D texture, byte[] png, int quality)
    {
        var result = DeviceServices.Gallery.SavePicture(png, Album, GalleryFileName);
        Log.Info("Permission result: " + result);
        // Success is told only once the picture is really in the album.
        if (result == Permission.Granted)
            StartSequence(HelperText.InfoText(SavedText));
        else
            FindFirstObjectByType<PopUpTip>()?.PopUpWithThisMessage(NotSavedText, 3f);
        StartSequence(Flash());
        Destroy(texture);
        FindFirstObjectByType<AutoHideUI>()?.Show();
        grid3d?.SetActive(true);
        StartSequence(RestoreDesiredGraphicsQuality(FindFirstObjectByType<Settings.VariableQuality>()?.desiredRPA, quality));
    }

    /// <summary>The ambient-occlusion switch as it was before an export forced it on; none outside an export.</summary>
    private bool? aoBeforeExport;

    /// <summary>The transparent capture: the main camera alone, into a picture that keeps its alpha.</summary>
    public Texture2D Screenshot()
    {
        var camera = Camera.main ?? cam;
        if (camera == null)
            return new Texture2D(Math.Max(Screen.width, 1), Math.Max(Screen.height, 1)) { name = "ScreenShotIII" };
        int w = camera.pixelWidth, h = camera.pixelHeight;
        var background = camera.backgroundColor;
        var hidden = new List<Renderer>();
        foreach (var r in backdrop)
        {
            if (r && r.enabled)
            {
                r.enabled = false;
                hidden.Add(r);
            }
        }
        // Where nothing is drawn the picture stays clear: the stage's own backdrop colour is not part of it.
        camera.backgroundColor = new Color(background.r, background.g, background.b, 0f);
        try
        {
            return RenderToTexture(camera, w, h, "ScreenShotIII");
        }
        finally
        {
            camera.backgroundColor = background;
            foreach (var r in hidden)
                r.enabled = true;
        }
    }

    public Texture2D TakeScreenShot() => Screenshot();

    /// <summary>The transparent capture written as a PNG on the calling thread.</summary>
    public Texture2D SaveScreenshotToFile(string fileName)
    {
        var texture = Screenshot();
        AtomicFile.WriteAllBytes(fileName, texture.EncodeToPNG());
        return texture;
    }

    /// <summary>The preview capture: <see cref="cam"/> at w by h, or at its own pixel size when w is 0 or less.</summary>
    public Texture2D ScreenshotNotTransparentBG(int w, int h)
    {
        cam ??= Camera.main;
        if (cam == null)
            return new Texture2D(Math.Max(w, 1), Math.Max(h, 1)) { name = "ScreenShotIV" };
        if (w <= 0)
        {
            w = cam.pixelWidth;
            h = cam.pixelHeight;
        }
        return RenderToTexture(cam, w, Math.Max(h, 1), "ScreenShotIV");
    }

    /// <summary>One render of the camera at the export profile with ambient occlusion; what was in use comes back after.</summary>
    private static void DrawAtExportQuality(Camera camera)
    {
        var profile = QualitySettings.renderPipeline;
        bool ao = RenderSettings.ambientOcclusion;
        QualitySettings.renderPipeline = ExportProfile;
        RenderSettings.ambientOcclusion = true;
        try
        {
            camera.Render();
        }
        finally
        {
            QualitySettings.renderPipeline = profile;
            RenderSettings.ambientOcclusion = ao;
        }
    }

    private static Texture2D RenderToTexture(Camera camera, int w, int h, string name)
    {
        var rt = new RenderTexture(w, h, 32);
        var previousActive = RenderTexture.active;
        var previousTarget = camera.targetTexture;
        try
        {
            camera.targetTexture = rt;
            DrawAtExportQuality(camera);
            RenderTexture.active = rt;
            var texture = new Texture2D(w, h, TextureFormat.RGBA32) { name = name };
            texture.ReadPixels(new Rect(0f, 0f, w, h), 0, 0);
            texture.Apply();
            return texture;
        }
        finally
        {
            camera.targetTexture = previousTarget;
            RenderTexture.active = previousActive;
            rt.Release();
        }
    }

    /// <summary>
    /// Renders the preview, encodes it as a JPG here and writes it on a worker thread; the caller owns
    /// (and releases) the returned texture and does not wait for the file.
    /// </summary>
    public Texture2D SaveScreenshotToFileAsJPG(string fileName, int w, int h)
    {
        var texture = ScreenshotNotTransparentBG(w, h);
        fileNameForThread = fileName;
        byteForThread = texture.EncodeToJPG(PreviewQuality);
        PreviewWrites.Start(fileNameForThread, byteForThread);
        return texture;
    }

    /// <summary>The worker's body for the latest request, run on the calling thread.</summary>
    public void WriteImageOnThread() => PreviewWrites.Write(PreviewWrites.Next(fileNameForThread, byteForThread));

    public IEnumerator Flash()
    {
        var canvas = FindFirstObjectByType<Canvas>();
        var flash = new SceneObject("Flash");
        if (canvas != null)
            flash.transform.SetParent(canvas.transform, false);
        var rect = flash.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = Vector2.One;
            r.offsetMin = r.offsetMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.localScale = Vector2.One;
        });
        var image = flash.AddComponent<Image>(i => i.raycastTarget = false);
        float t = 0.5f;
        while (t > 0f)
        {
            image.color = new Color(1f, 1f, 1f, 2f * t);
            t -= Time.deltaTime;
            yield return null;
        }
        Destroy(flash);
    }

    public IEnumerator RestoreDesiredGraphicsQuality(QualityLevel? desiredRPA, int desiredQuality)
    {
        Log.Info("RESTORE GPU");
        yield return Wait.EndOfFrame;
        QualitySettings.renderPipeline = desiredRPA;
        if (desiredQuality >= 0 && desiredQuality < QualitySettings.levels.Count)
            QualitySettings.SetQualityLevel(desiredQuality);
        if (aoBeforeExport is { } ao)
            RenderSettings.ambientOcclusion = ao;
        aoBeforeExport = null;
        if (FindFirstObjectByType<Settings.VariableQuality>() is { } variable)
            variable.checkForLightPanelOn = true;
    }

    /// <summary>A developer capture: the transparent picture as the first free "asd" number in the program's folder.</summary>
    public void TakeScreenShotAndSaveitForInternalUse()
    {
        var path = FreeCapturePath(".png");
        Log.Info("Saved to: " + path);
        TryDeveloperWrite(() => Destroy(SaveScreenshotToFile(path)));
    }

    public void TakeScreenShotAndSaveitForInternalUseAsJPG()
    {
        var path = FreeCapturePath(".jpg");
        Log.Info("Saved to: " + path);
        TryDeveloperWrite(() => Destroy(SaveScreenshotToFileAsJPG(path, 4096, 4096)));
    }

    private static string FreeCapturePath(string extension)
    {
        var folder = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        int n = 0;
        while (File.Exists(folder + "/asd" + n + extension))
            n++;
        return folder + "/asd" + n + extension;
    }

    // The program's own folder may be read-only; nothing is reported then.
    private static void TryDeveloperWrite(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
