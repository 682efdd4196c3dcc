using System.Collections;
using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Props;
using Trelka.Surroundings;

namespace Trelka.Scenes;

/// <summary>Snapshots of the posing stage and their restore.</summary>
public partial class PosingSceneManager
{
    public const string HandOverName = "TempTransferSaveAccrossScenes";
    public const int HandOverNumber = 1000;
    public const string NotOpenedTitle = "Scene not opened";

    /// <summary>The posing stage as it was last left.</summary>
    public static SceneDescription lastSceneDescription = new();

    /// <summary>The whole stage: mannequins, camera, posable root, lights, props, bookmarks and background.</summary>
    public static SceneDescription GetCurrentSceneDescription(string sceneName, int sceneNumber)
    {
        var sd = new SceneDescription
        {
            lights = LightLogic.StageLights().Select(LightLogic.GetLightDataDescription).ToList(),
            manneqiuns = LiveMannequinRecords(),
            props = PropRecords.OfStage(),
            cameraBookMarks = BookmarkList(),
        };
        TakeView(sd);
        sd.bgImageData = GetCurrentBGImageData(true);
        sd.sceneName = sceneName;
        sd.sceneNumber = sceneNumber;
        return sd;
    }

    /// <summary>The mannequin of the selected body part alone (none when no body part is selected), with the view.</summary>
    public static SceneDescription GetCurrentPoseDescription(string sceneName, int sceneNumber)
    {
        var sd = new SceneDescription { lights = new List<LightData>(), props = new List<PropData>() };
        var part = MainLogic.selectedDuvirerPart;
        var armature = part ? part.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature is not null && armature)
            sd.manneqiuns.Add(Duvirer_MannequinsArchive.GetMannequinDescription(armature, armature.gameObject.name, 0));
        sd.cameraBookMarks = BookmarkList();
        TakeView(sd);
        sd.bgImageData = GetCurrentBGImageData(true);
        sd.sceneName = sceneName;
        sd.sceneNumber = sceneNumber;
        return sd;
    }

    /// <summary>The background picture's place, tint and pixels.</summary>
    public static BGImageData GetCurrentBGImageData(bool includeTextureBytes)
    {
        var manager = FindFirstObjectByType<Background.BGImageManager>();
        if (manager is null || manager.bgImage is null)
        {
            Log.Warning("Cound not find BGimageManager");
            return new BGImageData();
        }
        var rect = manager.bgImage.rectTransform;
        var data = new BGImageData
        {
            scaling = rect.transform.localScale,
            offset = new Vector3(rect.anchoredPosition.X, rect.anchoredPosition.Y, 0f),
            color = manager.bgImage.color,
            bgImageIsActive = manager.isActive,
            bgTexture2D = bgTexture2D,
        };
        if (bgTexture2D is { } texture && texture)
        {
            data.widthHeight = new Vector2(texture.width, texture.height);
            data.textureFormat = BGImageData.FormatRgba32;
            if (includeTextureBytes)
                data.bgTextureBytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.pixelData).ToArray();
        }
        return data;
    }

    /// <summary>The hand-over snapshot kept while the workshop is shown.</summary>
    public static void StoreCurrentSceneDescription()
    {
        Log.Info("storing scene");
        lastSceneDescription = GetCurrentSceneDescription(HandOverName, HandOverNumber);
    }

    private static List<StoredManneuqin> LiveMannequinRecords()
    {
        var records = new List<StoredManneuqin>();
        if (instance is null)
            return records;
        foreach (var armature in instance.baseArmaturesInScene)
        {
            if (armature is null || !armature)
                continue;
            records.Add(Duvirer_MannequinsArchive.GetMannequinDescription(armature, armature.gameObject.name, records.Count));
        }
        return records;
    }

    /// <summary>The bookmark component's own list (shared, not copied); an empty one on a stage without bookmarks.</summary>
    private static List<CameraBookMark> BookmarkList() => FindFirstObjectByType<CameraBookMarks>() is { } bookmarks ? bookmarks.cameraBookMarks : new();

    private static void TakeView(SceneDescription sd)
    {
        var container = SceneObject.Find("ModelContainer");
        if (container is not null)
        {
            sd.modelContainerPos = container.transform.localPosition;
            sd.modelContainerRot = container.transform.localRotation;
        }
        var camera = Camera.main;
        if (camera is not null)
            sd.cameraPos = camera.transform.localPosition;
    }

    /// <summary>
    /// Puts a record on the stage in place of what is there. The record is checked whole first: one
    /// that cannot be restored leaves the stage as it is, tells the user and gives false. Should the
    /// rebuild still fail part-way, the stage as it was before is put back.
    /// </summary>
    public bool LoadPosingScene(SceneDescription sd)
    {
        ArgumentNullException.ThrowIfNull(sd);
        sd.bgImageData ??= new BGImageData();
        if (SceneRecordCheck.Problem(sd) is { } problem)
        {
            Log.Error("The scene cannot be restored: " + problem);
            SceneNotices.Quick(NotOpenedTitle, "This scene cannot be opened: " + problem + ".");
            return false;
        }
        var before = GetCurrentSceneDescription("restoreFallback", 0);
        try
        {
            Restore(sd);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Restoring the scene failed, the stage goes back as it was: " + e);
            SceneNotices.Quick(NotOpenedTitle, "This scene could not be opened; the stage is as it was.");
            try
            {
                Restore(before);
            }
            catch (Exception again) when (again is not OutOfMemoryException)
            {
                Log.Error("Putting the stage back failed too: " + again);
            }
            return false;
        }
    }

    private void Restore(SceneDescription sd)
    {
        MainLogic.DestroyAllPinIcons();
        MainLogic.Deselect();

        var found = FindObjectsByType<DuvirerBaseArmature>();
        (instance ?? this).baseArmaturesInScene.Clear();
        foreach (var armature in found)
        {
            // Removal completes at the end of the frame; renamed now, the old roots no longer
            // count when the new mannequins are named.
            var root = MannequinRoot(armature);
            root.name = "removedMannequin";
            armature.gameObject.name = "removedMannequin";
            Destroy(root);
        }
        PropRecords.RemoveAll();

        var archive = duvirer_MannequinsArchive != null ? duvirer_MannequinsArchive : FindFirstObjectByType<Duvirer_MannequinsArchive>();
        foreach (var record in sd.manneqiuns)
        {
            if (archive is null || archive.LoadMannequinFromFile(record, true, false) is null)
                throw new InvalidOperationException("a mannequin could not be assembled");
        }

        LightLogic.ApplyLightEntries(sd);
        var camera = Camera.main;
        if (camera is not null)
            camera.transform.localPosition = sd.cameraPos;
        var container = SceneObject.Find("ModelContainer");
        if (container is not null)
        {
            container.transform.localPosition = sd.modelContainerPos;
            container.transform.localRotation = sd.modelContainerRot;
        }
        if (FindFirstObjectByType<CameraBookMarks>() is { } bookmarks)
        {
            bookmarks.cameraBookMarks = sd.cameraBookMarks ?? new List<CameraBookMark>();
            bookmarks.AdaptButtonToLoadedScene(sd);
        }
        RestorePicture(sd.bgImageData);
        // Props last: their owners and parents are on the stage by now. A prop that cannot be
        // rebuilt is left out and named; the rest of the scene stands.
        PropRecords.Restore(sd.props);
    }

    private static void RestorePicture(BGImageData bg)
    {
        if (bg.bgTextureBytes.Length > 0)
        {
            Log.Info("We have a bgTexture to load (from bytes)");
            bgTexture2D = TextureFromBytes(bg);
        }
        else if (bg.bgTexture2D is not null)
        {
            Log.Info("We have a bgTexture to load (from reference)");
            bgTexture2D = bg.bgTexture2D;
        }
        else
        {
            Log.Info("We Dont have a bgTexture to load");
            bgTexture2D = null;
        }
        var manager = FindFirstObjectByType<Background.BGImageManager>();
        if (manager is null)
            return;
        if (bgTexture2D is null)
        {
            manager.DisableBGImage();
            return;
        }
        manager.LoadBGImage(bgTexture2D, bg.scaling, bg.offset, bg.color);
        if (bg.bgImageIsActive)
            manager.EnableBGImage();
        else
            manager.DisableBGImage();
    }

    /// <summary>Rebuilds a picture from the raw pixels of a record (checked beforehand), without mipmaps.</summary>
    public static Texture2D TextureFromBytes(BGImageData bg)
    {
        int w = (int)bg.widthHeight.X, h = (int)bg.widthHeight.Y;
        int bpp = SceneRecordCheck.BytesPerPixel(bg.textureFormat);
        var texture = new Texture2D(w, h, bpp == 3 ? TextureFormat.RGB24 : TextureFormat.RGBA32) { name = "bgTexture" };
        var pixels = new Color32[w * h];
        var bytes = bg.bgTextureBytes;
        bool argb = bg.textureFormat == BGImageData.FormatArgb32;
        for (int i = 0, o = 0; i < pixels.Length; i++, o += bpp)
        {
            pixels[i] = bpp == 3
                ? new Color32(bytes[o], bytes[o + 1], bytes[o + 2], 255)
                : argb ? new Color32(bytes[o + 1], bytes[o + 2], bytes[o + 3], bytes[o])
                : new Color32(bytes[o], bytes[o + 1], bytes[o + 2], bytes[o + 3]);
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Restores a copy of the record, taken now, at the end of the current frame.</summary>
    public IEnumerator DelayiedLoadPosingScene(SceneDescription sceneDescription) => LoadAtEndOfFrame(sceneDescription.Copy());

    private IEnumerator LoadAtEndOfFrame(SceneDescription copy)
    {
        yield return Wait.EndOfFrame;
        LoadPosingScene(copy);
    }
}
