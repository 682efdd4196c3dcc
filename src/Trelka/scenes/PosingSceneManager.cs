using Trelka.Engine;
using Trelka.Export;
using Trelka.Surroundings;
using Trelka.Mannequin;
using Trelka.Posing;

namespace Trelka.Scenes;

/// <summary>
/// The scene manager. Every stage holds a copy; the first one made stays for the whole process and
/// carries what crosses a stage switch (the mannequin marked for the workshop, the background
/// picture, the snapshot of the posing stage). Later copies remove themselves when they are made, so
/// the system reaches the manager through <see cref="instance"/>.
/// </summary>
public partial class PosingSceneManager : SingletonBehaviour<PosingSceneManager>
{
    public const string ArchetypeAtStart = "Adam";
    public const string MannequinToLoadName = "mannequinToLoadInWorkshop";

    public static bool loadLastSavedScene;
    public static PosingSceneManager? instance;
    public static Texture2D? bgTexture2D;
    public static bool loadMannequinInWorkShop;
    public StoredManneuqin? mannequinToLoad;
    public List<DuvirerBaseArmature> baseArmaturesInScene = new();
    public static Duvirer_MannequinsArchive? duvirer_MannequinsArchive;
    public string persistentDataPath = "";
    public SaveImage? si;
    public string? fileForThread;
    public static bool appJustStarted = true;
    public Color defaultAmbientLightColor;

    internal static void ResetStatics()
    {
        loadLastSavedScene = false;
        lastSceneDescription = new SceneDescription();
        instance = null;
        bgTexture2D = null;
        loadMannequinInWorkShop = false;
        duvirer_MannequinsArchive = null;
        appJustStarted = true;
    }

    protected override void Awake()
    {
        var mainCamera = Camera.main;
        if (mainCamera is not null)
            defaultAmbientLightColor = mainCamera.backgroundColor;
        persistentDataPath = Application.persistentDataPath;
        // The stage's picture exporter captures through the main camera and serves the persistent
        // manager; one built after this manager is found on first use.
        var exporter = FindFirstObjectByType<SaveImage>(true);
        if (exporter is not null)
        {
            exporter.cam = mainCamera;
            (instance is null || instance == this ? this : instance).si = exporter;
        }

        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (instance != this)
        {
            Destroy(gameObject);
            return;
        }

        loadLastSavedScene = false;
        Directory.CreateDirectory(persistentDataPath + "/Scenes/");
        appJustStarted = true;
    }

    /// <summary>Starts a stage: the workshop takes the marked mannequin, the posing stage builds its mannequin.</summary>
    public void InitializeScene()
    {
        duvirer_MannequinsArchive = FindFirstObjectByType<Duvirer_MannequinsArchive>();
        if (duvirer_MannequinsArchive is null)
        {
            Log.Error("There is no mannequin archive in the stage.");
            return;
        }
        if (duvirer_MannequinsArchive.partsInResources.Length == 0)
            duvirer_MannequinsArchive.GetAllDuvirerPartsInResources();

        if (MainLogic.CurrentScene == MainLogic.AppScene.WorkshopScene)
        {
            if (loadMannequinInWorkShop && mannequinToLoad is not null)
                BringMarkedMannequin(duvirer_MannequinsArchive);
            return;
        }

        if (loadLastSavedScene)
        {
            StartSequence(DelayiedLoadPosingScene(lastSceneDescription));
            return;
        }
        var adam = duvirer_MannequinsArchive.LaodManneqin(ArchetypeAtStart, true, true);
        adam?.GroundTheMannequin();
    }

    private void BringMarkedMannequin(Duvirer_MannequinsArchive archive)
    {
        foreach (var armature in FindObjectsByType<DuvirerBaseArmature>())
            Destroy(MannequinRoot(armature));
        var root = archive.LoadMannequinFromFile(mannequinToLoad!, false, false);
        var built = root?.GetComponentInChildren<DuvirerBaseArmature>();
        if (built is null)
            return;
        foreach (var renderer in ColorPicker.GetPartRenderers(built))
            renderer.material.SetColor("_BaseColor", new Color(1f, 1f, 1f, 1f));
    }

    /// <summary>The object a mannequin was built as: the child of the posable root that holds its armature.</summary>
    private static SceneObject MannequinRoot(DuvirerBaseArmature armature)
    {
        var t = armature.transform;
        while (t.parent is not null && t.parent.name != "ModelContainer")
            t = t.parent;
        return t.gameObject;
    }

    /// <summary>Marks the mannequin of the selected body part for the workshop, or clears the mark when no body part is selected.</summary>
    public void _ButtonCheckIfLoadMannequinInWorkshop()
    {
        var part = MainLogic.selectedDuvirerPart;
        var armature = part ? part.GetComponentInParent<DuvirerBaseArmature>() : null;
        if (armature is null)
        {
            loadMannequinInWorkShop = false;
            return;
        }
        loadMannequinInWorkShop = true;
        (instance ?? this).mannequinToLoad = Duvirer_MannequinsArchive.GetMannequinDescription(armature, MannequinToLoadName, 0);
    }

    public void LoadLastSavedScene(bool l) => loadLastSavedScene = l;
}
