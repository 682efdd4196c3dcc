using System.Numerics;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Posing;
using Trelka.Scenes;
using Trelka.Shell;

namespace Trelka.Background;

/// <summary>
/// The reference picture behind the stage: picked from a file (or dropped on the window), switched on
/// and off, moved and zoomed in its edit mode, removed. The texture itself lives in
/// <see cref="PosingSceneManager.bgTexture2D"/>, from where a scene record takes it with its pixels.
/// </summary>
public class BGImageManager : Component, IUpdate
{
    /// <summary>The longest side a picture keeps; a larger one is scaled down before it reaches the GPU.</summary>
    public const int MaxRes = 2048;

    /// <summary>What the file dialog offers.</summary>
    public static readonly string[] PictureTypes = { "image/*" };

    public Button? bgToggleButton;
    public Button? editButton;
    public Color activeColor = new(1f, 0.66f, 0.25f, 1f);
    public Color disactiveColor = Color.White;
    public Image? bgImage;
    public Image? interactionBlocker;
    public Button? browseButton;
    public SlideUIelement? slideUIelement;
    public bool isActive;
    public bool isInEditMode;
    public Texture2D? texture2Dpicked;
    public Vector2 widthHeight;
    public MainLogic? mainLogic;

    protected override void Start()
    {
        if (bgToggleButton?.GetComponent<Image>() is { } toggleImage)
            disactiveColor = toggleImage.color;
        if (slideUIelement is not null)
            activeColor = slideUIelement.activeColor;
        mainLogic = FindFirstObjectByType<MainLogic>();
    }

    /// <summary>The size a picture of w by h pixels is scaled to: unchanged unless a side is above <see cref="MaxRes"/>.</summary>
    public static (int width, int height) TargetSize(int w, int h)
    {
        if (w <= MaxRes && h <= MaxRes)
            return (w, h);
        float aspect = (float)w / h;
        return h < w ? (MaxRes, Math.Max(1, (int)(MaxRes / aspect))) : (Math.Max(1, (int)(aspect * MaxRes)), MaxRes);
    }

    public void ToggleBGImage()
    {
        if (isActive)
            DisableBGImage();
        else
            EnableBGImage();
    }

    public void EnableBGImage()
    {
        isActive = true;
        SetButtonColor(bgToggleButton, activeColor);
        if (bgImage?.sprite is not null && bgImage.sprite)
        {
            Log.Info("we have a bgImage sprite to load");
            bgImage.color = Color.White;
        }
        else
        {
            Log.Info("we DONT have a bgImage sprite to load");
            OpenFilePicker();
        }
    }

    public void DisableBGImage()
    {
        isActive = false;
        SetButtonColor(bgToggleButton, disactiveColor);
        if (bgImage is not null)
            bgImage.color = new Color(0f, 0f, 0f, 0f);
        if (isInEditMode)
            ToggleIsInEditMode();
    }

    public void RemoveBGImage()
    {
        if (PosingSceneManager.bgTexture2D is not null)
            Destroy(PosingSceneManager.bgTexture2D);
        PosingSceneManager.bgTexture2D = null;
        DisableBGImage();
        if (bgImage?.sprite is not null)
        {
            Destroy(bgImage.sprite);
            bgImage.sprite = null;
        }
    }

    public void ToggleIsInEditMode()
    {
        if (isInEditMode)
        {
            isInEditMode = false;
            SetButtonColor(editButton, disactiveColor);
            return;
        }
        isInEditMode = true;
        SetButtonColor(editButton, activeColor);
        if (!isActive)
            ToggleBGImage();
    }

    /// <summary>The browse button: asks the desktop's file dialog for a picture.</summary>
    public void OpenFilePicker()
    {
        var files = DeviceServices.Files;
        if (files.IsBusy)
            return;
        var permission = files.PickFile(PictureTypes, path =>
        {
            if (path is null)
            {
                Log.Info("Operation cancelled");
                return;
            }
            Log.Info("Picked file: " + path);
            LoadPictureFile(path);
        });
        Log.Info("Permission result: " + permission);
    }

    /// <summary>
    /// Reads, checks and shows a picture file. A file that is missing, not a PNG or JPEG, cut short or
    /// declares a size beyond what is decoded gives a message and leaves the current picture as it was.
    /// </summary>
    public bool LoadPictureFile(string path)
    {
        var bytes = ImageCodec.ReadFile(path);
        if (bytes is null || !ImageCodec.TryDecode(bytes, out var decoded))
        {
            string file = Path.GetFileName(path);
            Log.Warning("Couldn't load texture from " + path);
            SendQuickMessage.Find()?.SendMessage("Not a picture", $"\"{file}\" could not be read as a PNG or JPEG picture (or it is too large). The background is unchanged.", SendQuickMessage.StandardSeconds);
            return false;
        }
        var (w, h) = TargetSize(decoded.Width, decoded.Height);
        if ((w, h) != (decoded.Width, decoded.Height))
        {
            decoded = ImageCodec.Resize(decoded, w, h);
            Log.Info("bg image was too big, has been resized");
        }
        var texture = new Texture2D(w, h) { name = "LoadPNG" };
        texture.CopyFrom(decoded);
        if (PosingSceneManager.bgTexture2D is not null && PosingSceneManager.bgTexture2D != texture)
            Destroy(PosingSceneManager.bgTexture2D);
        PosingSceneManager.bgTexture2D = texture;
        Log.Info("bgTexture Assigned in the PosingSceneManager");
        LoadBGImage(texture, Vector3.One, Vector3.Zero, Color.White);
        EnableBGImage();
        return true;
    }

    /// <summary>Shows a picture at a zoom, offset and tint; the caller then switches it on or off.</summary>
    public void LoadBGImage(Texture2D? texture2D, Vector3 scale, Vector3 offset, Color color)
    {
        if (bgImage is null)
            return;
        bgImage.color = new Color(0f, 0f, 0f, 0f);
        if (texture2D is null)
        {
            Log.Info("No file/texture was loaded");
            return;
        }
        if (bgImage.sprite is not null && bgImage.sprite.texture != texture2D)
            Destroy(bgImage.sprite);
        bgImage.sprite = Sprite.Create(texture2D, new Rect(0f, 0f, texture2D.width, texture2D.height), new Vector2(0.5f, 0.5f));
        var rect = bgImage.rectTransform;
        rect.transform.localScale = scale;
        rect.anchoredPosition = new Vector2(offset.X, offset.Y);
        FitToScreen(texture2D);
        bgImage.color = color;
        isActive = true;
    }

    /// <summary>Files dropped on the window that no dialog took: the first picture among them becomes the background.</summary>
    public static bool OfferDroppedFiles(IReadOnlyList<string> paths)
    {
        var manager = FindFirstObjectByType<BGImageManager>();
        if (manager is null || paths.Count == 0)
            return false;
        manager.LoadPictureFile(paths[0]);
        return true;
    }

    /// <summary>The slide-out button that hides the panel also ends the edit mode.</summary>
    public void HideOnTap()
    {
        if (slideUIelement is not null && !slideUIelement.hidden)
            slideUIelement.toggleUI();
    }

    public void Update()
    {
        ShowBackdrop(!Showing);
        if (isInEditMode && slideUIelement is not null && slideUIelement.hidden)
            ToggleIsInEditMode();
        if (interactionBlocker is not null)
            interactionBlocker.raycastTarget = isInEditMode;
        if (!isInEditMode || bgImage is null)
            return;
        var rect = bgImage.rectTransform;
        Vector3 d = MainLogic.EvaluateDrag();
        if (50f * d.X != 0f || 50f * d.Y != 0f)
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X - 50f * d.X, rect.anchoredPosition.Y + 50f * d.Y);
        float z = Input.touchCount > 0 ? TouchGestures.zoomOutput * 0.01f : Input.mouseScrollDelta * 0.02f;
        if (z != 0f)
        {
            // Zooming stops at a tenth of the size: at zero or below the picture would vanish or flip.
            float s = MathF.Max(rect.transform.localScale.X + z, MinZoom);
            rect.transform.localScale = new Vector3(s, s, s);
        }
    }

    /// <summary>True while a picture is shown behind the stage.</summary>
    public bool Showing => isActive && bgImage is not null && bgImage.sprite is not null && bgImage.sprite && bgImage.color.a > 0f;

    private bool backdropHidden;

    // The studio sweep would cover the picture: it steps aside while a picture shows.
    private void ShowBackdrop(bool show)
    {
        if (backdropHidden != show)
            return;
        backdropHidden = !show;
        var exporter = FindFirstObjectByType<SaveImage>();
        if (exporter is null)
            return;
        foreach (var r in exporter.backdrop)
            if (r)
                r.enabled = show;
    }

    /// <summary>The smallest zoom the edit mode goes down to.</summary>
    public const float MinZoom = 0.1f;

    // The picture covers the window's height at zoom 1, keeping its proportions.
    private void FitToScreen(Texture2D texture)
    {
        var canvas = bgImage!.canvas;
        float height = canvas is not null && canvas ? canvas.rectTransform.rect.height : 720f;
        if (height <= 0f)
            height = 720f;
        bgImage.rectTransform.sizeDelta = new Vector2(height * texture.width / texture.height, height);
    }

    private static void SetButtonColor(Button? button, Color color)
    {
        if (button?.GetComponent<Image>() is { } image)
            image.color = color;
    }
}
