/*
 * Builds a horizontal row of picture buttons for one kind of item and carries out what a press on
 * them asks for. Start fills the name, record and path lists, then a Populate method chosen by
 * galleryType turns them into entries; BuildInView makes real buttons from those entries only as
 * far as the row has been scrolled. Previews of stored items arrive later, and Update matches them
 * to entries by index, so Clear has to cancel old requests before the entries change. Stored items
 * go through the slot dialog and a confirmation to the action methods, which change the files and
 * then populate the row again from disk. The same panel serves workshop and posing scene, and
 * InWorkshop decides at each step whether a path means a mannequin or a scene.
 */
using System.Collections;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Scenes;

/// <summary>
/// One gallery panel: a row of picture buttons for the built-in or stored mannequins, the saved
/// scenes or the stored poses, or (as <see cref="GalleryType.GalleriesHandler"/>) the tab bar that
/// shows one panel at a time. Stored items open the slot dialog (load, overwrite, delete), new
/// ones the name dialog; overwrite and delete ask first.
/// </summary>
public class Duvirer_UI_GalleriesHandler : Component, IUpdate
{
    /// <summary>
    /// Start uses this value to pick the row to build, and three of the Populate methods test it
    /// again, so that a refresh called on a panel of another kind leaves its row alone.
    /// </summary>
    public enum GalleryType
    {
        ArchetypeMannequins = 0,
        CustomMannequins = 1,
        GalleriesHandler = 2,
        SavedScenes = 3,
        PredifinedPoses = 4,
        CustomPoses = 5,
    }

    /// <summary>
    /// These folder names are joined to the data path by plain concatenation, so both the leading
    /// and the trailing slash are needed.
    /// </summary>
    public const string MannequinsFolder = "/MyDummies/";
    public const string ScenesFolder = "/Scenes/";
    public const string PosesFolder = "/PoseScenes/";

    /// <summary>Previews turned into sprites per frame: each is a 160-pixel copy, well under a millisecond.</summary>
    public const int PreviewsPerFrame = 8;

    public GalleryType galleryType;
    /// <summary>
    /// Optional: without it Row falls back to the first child, FitWidth does nothing and the scroll
    /// offset counts as 0.
    /// </summary>
    public RectTransform? ContentRT;
    public MainLogic? mainLogic;
    /// <summary>
    /// Template that is copied for each item; its width also sets the spacing of the row. Without
    /// it BuildInView makes no buttons.
    /// </summary>
    public SceneObject? mannequinKindButton;
    public SceneObject? saveDialogGO;
    public ConfirmationDialog? confirmationDialog;
    public SceneObject? loadOverwriteDeleteDialogGO;
    public List<string> ArchetypesNames = new();
    /// <summary>
    /// Static, so shared between galleries: each one that starts in the workshop adds its parts
    /// here, until ResetStatics puts a new list in place.
    /// </summary>
    public static List<DuvirerPart> archetypesParts = new();
    public SceneObject[] partsInResources = Array.Empty<SceneObject>();
    public List<StoredManneuqin> playableArchetypes = new();
    /// <summary>
    /// Holds full paths, not names. Like the two path lists below, it is cleared and refilled from
    /// disk by List, so a path is only as fresh as the last listing.
    /// </summary>
    public List<string> customManneqinsPathStrings = new();
    public List<string> sceneDescriptionsPathsStrings = new();
    public List<string> customPoseScenesPathStrings = new();
    /// <summary>
    /// Runs parallel to galleriesButtons: the tab button at index i belongs to the panel at index
    /// i.
    /// </summary>
    public SceneObject[] galleries = Array.Empty<SceneObject>();
    public Button[] galleriesButtons = Array.Empty<Button>();
    public Canvas? canvas;

    /// <summary>The picture of the new-slot buttons (the "+" the help line speaks of).</summary>
    public Sprite? newSlotPicture;

    /// <summary>The item buttons of the row now, in row order, the new-slot button first where there is one.</summary>
    public readonly List<Button> itemButtons = new();

    /// <summary>Buttons made per frame while the row scrolls to items not made yet.</summary>
    public const int ButtonsPerFrame = 12;

    /// <summary>Items made beyond the right edge of the row's view, so a scroll shows them at once.</summary>
    public const int ItemsAhead = 4;

    /// <summary>One item of the row; its button is made once the row scrolls near it.</summary>
    private sealed class Entry
    {
        public string? label;
        /// <summary>
        /// Stays null for a stored item until Update receives its picture; a tap before then passes
        /// null on to the slot dialog.
        /// </summary>
        public Sprite? preview;
        public Action<Sprite?> tap = _ => { };
        /// <summary>
        /// Null until Make has run for this entry, which tells Update whether there is a button to
        /// repaint already.
        /// </summary>
        public Button? button;
    }

    private readonly GalleryPreviews previews = new();
    /// <summary>
    /// The whole row in order, made or not. itemButtons is always built from its front, so
    /// itemButtons[i] belongs to entries[i] and itemButtons.Count is the index of the next entry to
    /// make.
    /// </summary>
    private readonly List<Entry> entries = new();
    /// <summary>
    /// Only the entries that come from files, in the order of the path list. The new-slot button is
    /// left out: where there is one, storedEntries[0] is entries[1], and preview index 0 still
    /// means the first file.
    /// </summary>
    private readonly List<Entry> storedEntries = new();

    /// <summary>
    /// Puts in a new list instead of clearing the old one, so code still holding the old list keeps
    /// its contents.
    /// </summary>
    internal static void ResetStatics() => archetypesParts = new List<DuvirerPart>();

    /// <summary>
    /// Prefers the scene manager's path, and falls back to the application's when there is no
    /// manager or its path is null or empty.
    /// </summary>
    private static string P => PosingSceneManager.instance?.persistentDataPath is { Length: > 0 } p ? p : Application.persistentDataPath;

    private static bool InWorkshop => MainLogic.CurrentScene == MainLogic.AppScene.WorkshopScene;

    /// <summary>The row the item buttons go in.</summary>
    private Transform Row => ContentRT is not null ? ContentRT.transform : transform.GetChild(0);

    protected override void Start()
    {
        mainLogic = FindFirstObjectByType<MainLogic>();
        canvas = GetComponentInParent<Canvas>();
        // The sources have to be read before the switch below, because the archetype row is built
        // from ArchetypesNames in the workshop and from playableArchetypes elsewhere.
        if (InWorkshop)
            GetAllArchetypesPartsInResources();
        else
            GetAllPlayableArchetypesInResources();
        GetAllCustomMannequinPaths();
        switch (galleryType)
        {
            case GalleryType.ArchetypeMannequins: PopulateArchetypesSetsGallery(); break;
            case GalleryType.CustomMannequins: PopulateCustomMannequinGallery(); break;
            case GalleryType.PredifinedPoses: PopulatePredifinedPosesGallery(); break;
            case GalleryType.CustomPoses: PopulateCustomPosesGallery(); break;
            case GalleryType.SavedScenes: PopulateScenesGallery(); break;
            // The tab bar has no row of its own; it only schedules the first choice of panel.
            case GalleryType.GalleriesHandler: StartSequence(LateEnableFirstGallery()); break;
        }
    }

    public void Update()
    {
        // Pictures are handed out before BuildInView runs, so a button made in this same frame
        // already shows its preview.
        foreach (var (index, picture) in previews.TakeReady(PreviewsPerFrame))
        {
            // The index is a position in the requested file list. One beyond the current entries
            // is dropped, and a picture that came back null leaves the button with the template's
            // look.
            if (index >= storedEntries.Count || picture is null)
                continue;
            var entry = storedEntries[index];
            // The sprite is kept on the entry even when no button exists yet; Make shows it once
            // the row scrolls that far.
            entry.preview = GalleryPreviews.ToSprite(picture, "gallery preview");
            if (entry.button is not null)
                ShowPreview(entry.button, entry.preview);
        }
        // Called each frame because no scroll event is used: the scroll position is simply read
        // again, and the call returns early once all entries have buttons.
        BuildInView(ButtonsPerFrame);
    }

    /// <summary>
    /// Stops the preview work still pending for a row that is going away.
    /// </summary>
    protected override void OnDestroy() => previews.Cancel();

    // ---- tab bar ----

    public void EnableTheGallery(int n)
    {
        Log.Info("keeping only one gallery visible");
        // An n that matches no index hides every panel, since no i equals it.
        for (int i = 0; i < galleries.Length; i++)
        {
            galleries[i].SetActive(i == n);
            // There may be fewer tab buttons than panels; the panels beyond them are still
            // switched, just without a highlight.
            if (i < galleriesButtons.Length)
            {
                var colors = galleriesButtons[i].colors;
                colors.normalColor = i == n ? new Color(1f, 1f, 1f, 1f) : new Color(0.5f, 0.5f, 0.5f, 1f);
                galleriesButtons[i].colors = colors;
            }
        }
    }

    public IEnumerator LateEnableFirstGallery()
    {
        // Panels that are active at the start get this moment before all but the first are hidden.
        // A gallery that is never shown does not run its Start, so hiding them at once could leave
        // their rows unbuilt.
        yield return Wait.Seconds(0.1f);
        EnableTheGallery(0);
    }

    // ---- lists ----

    public void GetAllArchetypesPartsInResources()
    {
        partsInResources = Resources.LoadAll<SceneObject>(Duvirer_MannequinsArchive.ArchetypesFolder).ToArray();
        foreach (var o in partsInResources)
        {
            var part = o.GetComponentInChildren<DuvirerPart>(true);
            if (part is null)
                continue;
            archetypesParts.Add(part);
            // Several parts share one mannequin name. Each name is kept once, in the order first
            // met, and that order becomes the order of the buttons.
            if (!ArchetypesNames.Contains(part.mannequinName))
                ArchetypesNames.Add(part.mannequinName);
        }
    }

    public void GetAllPlayableArchetypesInResources()
    {
        foreach (var text in Resources.LoadAll<string>(Duvirer_MannequinsArchive.NativeMannequinsFolder))
        {
            // The try sits inside the loop, so one record with a bad format is logged and left out
            // while the others still load. Other kinds of exception are not caught here.
            try
            {
                playableArchetypes.Add(StoredManneuqin.FromJson(text));
            }
            catch (FormatException e)
            {
                Log.Error("A built-in mannequin cannot be read: " + e.Message);
            }
        }
    }

    public void GetAllCustomMannequinPaths() => List(customManneqinsPathStrings, P + MannequinsFolder);

    public void GetAllSavedScenes() => List(sceneDescriptionsPathsStrings, P + ScenesFolder);

    public void GetAllPoseScenes()
    {
        // Creates the folder if it is missing, so unlike the other two listings this one writes to
        // disk.
        Directory.CreateDirectory(P + PosesFolder);
        List(customPoseScenesPathStrings, P + PosesFolder);
    }

    /// <summary>The "*.json" files of a folder that stay inside it; a missing folder lists as empty.</summary>
    private static void List(List<string> into, string folder)
    {
        // Cleared before the folder check, so a folder that has disappeared gives an empty list
        // and not the paths of the last listing.
        into.Clear();
        if (!Directory.Exists(folder))
            return;
        var kept = FolderBound.Files(folder, "*.json");
        // The comparison is case-sensitive: "Park.JSON" is left out even where the search pattern
        // matches it. The overwrite and delete code builds its paths with a lower-case ".json", so
        // a listed slot can be found again under the same name.
        foreach (var file in kept)
            if (string.Equals(Path.GetExtension(file), ".json", StringComparison.Ordinal))
                into.Add(file);
        // A file that leads outside its folder is not listed; the log says which.
        if (kept.Count != DirectoryListing.Files(folder, "*.json").Count)
            foreach (var skipped in DirectoryListing.Files(folder, "*.json").Except(kept))
                Log.Warning("Gallery: " + skipped + " is skipped: it leads outside " + folder);
    }

    // ---- rows ----

    public void PopulateArchetypesSetsGallery()
    {
        float w = ButtonWidth;
        if (InWorkshop)
        {
            foreach (var name in ArchetypesNames)
            {
                var archetype = name;
                AddButton(name, Resources.Load<Sprite>(Content.ContentLibrary.PreviewsFolder + "/" + name), () => SendMannequinNameToDuvirerCustomization(archetype));
            }
            // Sets the row's full width at once, although only the buttons near the view are made,
            // so the scroll range covers the items still to come.
            FitWidth(w * ArchetypesNames.Count);
            BuildInView(int.MaxValue);
            return;
        }
        int count = playableArchetypes.Count;
        foreach (var m in playableArchetypes)
        {
            // Only records numbered from 0 to count - 1 get a button. With 10 records, number 9 is
            // shown while 10 and -1 are passed over.
            if (m.storedMannequinNumber < 0 || m.storedMannequinNumber >= count)
                continue;
            var record = m;
            // Looks for a picture stored with the built-in mannequins first, then in the shared
            // previews. If neither exists, the error is logged and the button is still added, with
            // the template's picture.
            var sprite = Resources.Load<Sprite>(Duvirer_MannequinsArchive.NativeMannequinsFolder + m.storedMannequinName)
                         ?? Resources.Load<Sprite>(Content.ContentLibrary.PreviewsFolder + "/" + m.storedMannequinName);
            if (sprite is null)
                Log.Error("Could not load the sprite");
            // The archive is looked up at the moment of the tap; if the scene has none, the tap
            // does nothing.
            AddButton(m.storedMannequinName, sprite, () => Archive()?._ButtonLoadOrSwitchMannequin(record, true, true));
        }
        FitWidth(w * count);
        BuildInView(int.MaxValue);
    }

    public const string PartSwappingTip = "Tap the body parts to replaced them.\n <b>Tap an empty space to go exit the part swapping mode</b>";

    /// <summary>A workshop archetype tap: part swapping with that archetype's pieces, its picture shown for reference.</summary>
    public void SendMannequinNameToDuvirerCustomization(string archetype)
    {
        // Target name and state are static fields of the customization class, so this choice
        // applies to the whole workshop and not to this panel alone.
        Workshop.DuvirerCustomization.mannequinTargetName = archetype;
        Workshop.DuvirerCustomization.state = Workshop.DuvirerCustomization.State.SpawnSymmetrically;
        var picture = Workshop.DuvirerCustomization.refPic;
        if (picture is not null)
        {
            picture.SetActive(true);
            if (picture.GetComponent<Image>() is { } image)
                image.sprite = Resources.Load<Sprite>(Content.ContentLibrary.PreviewsFolder + "/" + archetype);
        }
        // Only panels that are not hidden are toggled, because toggling a hidden one would change
        // it too.
        foreach (var panel in FindObjectsByType<SlideUIelement>(true))
            if (!panel.hidden)
                panel.toggleUI();
        SceneNotices.Tip(PartSwappingTip, 6f);
    }

    public void PopulateCustomMannequinGallery()
    {
        // Lets callers such as the overwrite and delete actions ask for a refresh without knowing
        // which kind of panel they run on.
        if (galleryType != GalleryType.CustomMannequins)
            return;
        Clear();
        GetAllCustomMannequinPaths();
        var files = customManneqinsPathStrings;
        // Saving a new mannequin is offered only in the workshop. The null label keeps the
        // template's text and also selects the new-slot tooltip.
        if (InWorkshop)
            AddButton(null, newSlotPicture, () => SetSavePanelActive(2));
        foreach (var path in files)
        {
            var file = path;
            // In the workshop a tap opens the slot dialog with whatever preview has arrived by
            // then; elsewhere it hands the file straight to the archive and ignores the preview.
            if (InWorkshop)
                AddStoredButton(file, preview => SetupLoadOverwriteDeleteDialog(file, preview));
            else
                AddStoredButton(file, _ => Archive()?._ButtonLoadOrSwitchMannequin(file, false, true));
        }
        // Must follow the loop: it builds buttons from the entries just added, and the preview
        // indexes only fit if files and storedEntries have the same order and length.
        RequestPreviews(files);
        FitWidth(ButtonWidth * (files.Count + (InWorkshop ? 1 : 0)));
    }

    public void PopulateScenesGallery()
    {
        if (galleryType == GalleryType.SavedScenes)
            PopulateSlots(GetAllSavedScenes, sceneDescriptionsPathsStrings, "Save scene in a new slot", 0);
    }

    public void PopulateCustomPosesGallery()
    {
        if (galleryType == GalleryType.CustomPoses)
            PopulateSlots(GetAllPoseScenes, customPoseScenesPathStrings, "Save Pose in a new slot", 1);
    }

    /// <summary>A row of scene (0) or pose (1) slots: the new-slot button first, then every file of the list.</summary>
    private void PopulateSlots(Action list, List<string> files, string newSlot, int zero4SceneOne4Pose)
    {
        Clear();
        // The argument files is the very list this call refills, so it has to run before the loop
        // below; otherwise the row would show the previous listing.
        list();
        AddButton(newSlot, newSlotPicture, () => SetSavePanelActive(zero4SceneOne4Pose));
        foreach (var path in files)
        {
            var file = path;
            AddStoredButton(file, preview => SetupLoadOverwriteDeleteDialog(file, preview, zero4SceneOne4Pose));
        }
        RequestPreviews(files);
        // One width more than there are files, for the new-slot button: 3 files give 4 button
        // widths.
        FitWidth(ButtonWidth * (files.Count + 1));
    }

    /// <summary>One button per built-in body pose picture, in number order; a tap blends the selected mannequin into the pose.</summary>
    public void PopulatePredifinedPosesGallery()
    {
        // Only the number of pictures is taken from the folder; each one is then loaded by its
        // number, so the pictures have to be numbered from 0 without gaps.
        int count = Resources.LoadAll<Sprite>(MainLogic.BodyPosesFolder).Count;
        var names = Content.PoseAuthoring.Names(ItemButton.ItemFor.body);
        for (int n = 0; n < count; n++)
        {
            // A for loop shares one n between its lambdas. Without this copy, every tap would ask
            // for pose number count, the value n has when the loop ends.
            int poseN = n;
            // Capitalises the first letter, so "sitting" becomes "Sitting". Poses beyond the list
            // of names get null and keep the template's text; a name needs at least one character.
            var label = n < names.Length ? char.ToUpperInvariant(names[n][0]) + names[n][1..] : null;
            AddButton(label, Resources.Load<Sprite>(MainLogic.PosePath(ItemButton.ItemFor.body, n)),
                () => ItemButton.AssumeBuiltInPose(mainLogic ??= FindFirstObjectByType<MainLogic>(), ItemButton.ItemFor.body, poseN));
        }
        FitWidth(ButtonWidth * count);
        BuildInView(int.MaxValue);
    }

    /// <summary>
    /// Gives 0 when the template or its RectTransform is missing, a case BuildInView checks for
    /// before it divides.
    /// </summary>
    private float ButtonWidth => mannequinKindButton?.GetComponent<RectTransform>()?.sizeDelta.X ?? 0f;

    private void FitWidth(float width)
    {
        if (ContentRT is not null)
            ContentRT.sizeDelta = new Vector2(width, ContentRT.sizeDelta.Y);
    }

    private void Clear()
    {
        // Comes first because pending pictures are known only by index. One that arrived after the
        // lists were refilled would land on whichever new entry has that index.
        previews.Cancel();
        entries.Clear();
        storedEntries.Clear();
        // Works on a copy of the children, since removing them could change the collection during
        // the loop.
        foreach (var child in Row.Children.ToArray())
        {
            // Switched off first, so the old button is out of sight at once even if its
            // destruction takes effect later.
            child.gameObject.SetActive(false);
            Destroy(child.gameObject);
        }
        itemButtons.Clear();
    }

    /// <summary>A stored item: named after its file, its preview read off the main thread.</summary>
    private void AddStoredButton(string file, Action<Sprite?> tap)
    {
        // The label drops folder and extension: "/Scenes/Park.json" shows as "Park". The preview
        // stays null here and is filled in by Update.
        var entry = new Entry { label = Path.GetFileNameWithoutExtension(file), tap = tap };
        entries.Add(entry);
        storedEntries.Add(entry);
    }

    private void RequestPreviews(List<string> files)
    {
        // A preview lies beside its record under the same name, so "Park.json" asks for
        // "Park.jpg". The order of files is kept, which makes each result's index also an index
        // into storedEntries.
        previews.Request(files.Select(f => Path.ChangeExtension(f, ".jpg")).ToList());
        // No limit per frame here, so the visible part of a fresh row appears at once; BuildInView
        // still stops a few items past the view.
        BuildInView(int.MaxValue);
    }

    /// <summary>An item at the end of the row; a null label keeps the template's.</summary>
    private void AddButton(string? label, Sprite? preview, Action tap) =>
        entries.Add(new Entry { label = label, preview = preview, tap = _ => tap() });

    /// <summary>Makes the buttons of the items in view (and a few ahead) that are not made yet, at most <paramref name="most"/>.</summary>
    private void BuildInView(int most)
    {
        if (itemButtons.Count >= entries.Count || mannequinKindButton is null)
            return;
        float w = ButtonWidth;
        // The visible width is that of the row's parent. If it cannot be found it counts as 0, and
        // the minimum number of items is still made.
        float view = Row.parent?.GetComponent<RectTransform>()?.rect.width ?? 0f;
        // Scrolling to the right moves the content left, so its negative X becomes a positive
        // distance.
        float scrolled = ContentRT is not null ? -ContentRT.anchoredPosition.X : 0f;
        // Counts the items from the start of the row to the right edge of the view, plus the spare
        // ones. Width 100, view 450 and scroll 250 give ceil(700 / 100) + 4 = 11. A width of 0
        // makes all entries wanted and avoids the division.
        int wanted = w <= 0f ? entries.Count : (int)MathF.Ceiling((scrolled + view) / w) + ItemsAhead;
        // At least ItemsAhead items are wanted even when the offset is negative, as when the row
        // is pulled past its start, and never more than exist.
        wanted = Math.Min(entries.Count, Math.Max(wanted, ItemsAhead));
        // Make adds to itemButtons, so its count moves the loop on to the next entry. Buttons are
        // made strictly from left to right and stay when scrolled out of view.
        for (int made = 0; itemButtons.Count < wanted && made < most; made++)
            Make(entries[itemButtons.Count]);
    }

    private void Make(Entry entry)
    {
        var o = Instantiate(mannequinKindButton!, Vector3.Zero, Quaternion.Identity);
        o.transform.SetParent(Row, false);
        o.SetActive(true);
        var rect = o.GetComponent<RectTransform>()!;
        // The new button is not in itemButtons yet, so the count is its own index: the third
        // button of width 100 is placed at x = 200.
        rect.anchoredPosition = new Vector2(itemButtons.Count * rect.sizeDelta.X, 0f);
        var button = o.GetComponent<Button>()!;
        if (entry.preview is not null)
            ShowPreview(button, entry.preview);
        if (entry.label is not null && o.GetComponentInChildren<Text>(true) is { } text)
            text.text = entry.label;
        // Tooltip recognises the first button of a row by an empty itemButtons, so this has to run
        // before the button is added below.
        if (o.GetComponent<ButtonTooltip>() is { } tip)
            tip.tooltip = Tooltip(entry.label);
        button.onClick.RemoveAllListeners();
        // Reads entry.preview when pressed, not now, so a picture that arrives after the button
        // was made still reaches the slot dialog.
        button.onClick.AddListener(() => entry.tap(entry.preview));
        entry.button = button;
        itemButtons.Add(button);
    }

    private static void ShowPreview(Button button, Sprite preview)
    {
        if (Picture(button) is { } picture)
        {
            picture.sprite = preview;
            // The image's colour tints its sprite; white shows the picture in its own colours,
            // whatever the template had.
            picture.color = Color.White;
        }
    }

    /// <summary>What a press on an item does, for its tooltip.</summary>
    private string Tooltip(string? label) => galleryType switch
    {
        GalleryType.ArchetypeMannequins or GalleryType.CustomMannequins when !InWorkshop =>
            label + ": add it, or give it to the selected mannequin",
        GalleryType.CustomMannequins when label is null => "Store this mannequin in a new slot",
        _ when itemButtons.Count == 0 && galleryType is GalleryType.SavedScenes or GalleryType.CustomPoses => label ?? "New slot",
        _ => label + ": load, overwrite or delete",
    };

    /// <summary>
    /// The picture is expected on the button's first child; a template laid out differently gives
    /// null, and previews are then not shown.
    /// </summary>
    private static Image? Picture(Button button) =>
        button.transform.childCount > 0 ? button.transform.GetChild(0).GetComponent<Image>() : null;

    private static Duvirer_MannequinsArchive? Archive() => FindFirstObjectByType<Duvirer_MannequinsArchive>();

    // ---- dialogs ----

    private SaveDialog? NameDialog => saveDialogGO?.GetComponent<SaveDialog>();

    /// <summary>Opens the name dialog for a scene (0), a pose (1) or, in the workshop, a mannequin (2).</summary>
    public void SetSavePanelActive(int zero4SceneOne4PoseTwo4Mannequins)
    {
        if (saveDialogGO is null)
            return;
        saveDialogGO.SetActive(true);
        var dialog = NameDialog;
        if (dialog is null)
            return;
        // Clears the reason left by an earlier refused name, since the same dialog object is used
        // again for each save.
        if (dialog.refusal is not null)
            dialog.refusal.text = "";
        Action? save = zero4SceneOne4PoseTwo4Mannequins switch
        {
            0 => _ButtonSaveSceneToFile,
            1 => _ButtonSavePoseToFile,
            2 => ButtonSaveMannequin,
            _ => null,
        };
        string? title = zero4SceneOne4PoseTwo4Mannequins switch
        {
            0 => "Name your Scene",
            1 => "Name your Pose",
            2 => "Name your Mannequin",
            _ => null,
        };
        if (save is null)
            return;
        if (dialog.tilte is not null)
            dialog.tilte.text = title!;
        // The dialog is shared by scenes, poses and mannequins. Without removing the old
        // listeners, one press would also run the save of an earlier opening.
        dialog.saveButton?.onClick.RemoveAllListeners();
        dialog.saveButton?.onClick.AddListener(save);
        if (dialog.nameField is not null)
        {
            dialog.nameField.onSubmit.RemoveAllListeners();
            // Submitting the text field runs the same save as the button, so both ways go through
            // the name check in AcceptedName.
            dialog.nameField.onSubmit.AddListener(_ => save());
            EventSystem.SetSelectedGameObject(dialog.nameField.gameObject);
            dialog.nameField.ActivateInputField();
        }
    }

    /// <summary>The typed name when it can be a file name; otherwise the dialog says why and stays open.</summary>
    private string? AcceptedName()
    {
        var dialog = NameDialog;
        var name = dialog?.nameField?.text ?? "";
        // A missing dialog or field counts as an empty name and goes through the same check. A
        // null result means the name is accepted; otherwise it is the text shown to the user.
        var why = PlainFileName.WhyNot(name);
        if (why is null)
            return name;
        Log.Warning("The name \"" + name + "\" is refused: " + why);
        if (dialog?.refusal is not null)
            dialog.refusal.text = why;
        return null;
    }

    private void CloseNameDialog()
    {
        if (NameDialog?.nameField is { } field)
            field.DeactivateInputField();
        saveDialogGO?.SetActive(false);
    }

    public void _ButtonSaveSceneToFile()
    {
        // On null the method stops with the dialog still open, so the user can correct the name.
        if (AcceptedName() is not { } name)
            return;
        PosingSceneManager.instance?.SaveSceneToFile(name);
        CloseNameDialog();
        // Comes after the save because the row is rebuilt from the files on disk.
        PopulateScenesGallery();
    }

    public void _ButtonSavePoseToFile()
    {
        if (AcceptedName() is not { } name)
            return;
        PosingSceneManager.instance?.SavePoseToFile(name);
        CloseNameDialog();
        PopulateCustomPosesGallery();
    }

    private void ButtonSaveMannequin()
    {
        if (AcceptedName() is not { } name)
            return;
        // The dialog closes before the archive is asked to save, and this method does not rebuild
        // the row itself.
        CloseNameDialog();
        Archive()?.ButtonSaveMannequinToFile(name);
    }

    private LoadOverwriteDeleteDialog? SlotDialog => loadOverwriteDeleteDialogGO?.GetComponent<LoadOverwriteDeleteDialog>();

    private void OpenSlotDialog(Sprite? preview)
    {
        if (loadOverwriteDeleteDialogGO is null)
            return;
        if (loadOverwriteDeleteDialogGO.transform.childCount > 0 && loadOverwriteDeleteDialogGO.transform.GetChild(0).GetComponent<Image>() is { } picture)
        {
            picture.sprite = preview;
            // With no preview the image would be a blank white area, so it is painted dark grey;
            // white is put back for a real picture because the dialog is reused.
            picture.color = preview is null ? new Color(0.3f, 0.31f, 0.34f, 1f) : Color.White;
        }
        loadOverwriteDeleteDialogGO.SetActive(true);
    }

    private void CloseSlotDialog() => loadOverwriteDeleteDialogGO?.SetActive(false);

    private static void Wire(Button? button, params Action[] actions)
    {
        if (button is null)
            return;
        // The dialog serves one slot after another, so the listeners of the previous slot have to
        // go, or a press would act on that slot too.
        button.onClick.RemoveAllListeners();
        foreach (var a in actions)
            button.onClick.AddListener(a);
    }

    /// <summary>The slot dialog of a custom mannequin in the workshop.</summary>
    public void SetupLoadOverwriteDeleteDialog(string path, Sprite? preview)
    {
        OpenSlotDialog(preview);
        var dialog = SlotDialog;
        if (dialog is null)
            return;
        // _ButtonLoadScene is used for mannequins as well: in the workshop it reads the path as a
        // mannequin record.
        Wire(dialog.load, CloseSlotDialog, () => _ButtonLoadScene(path));
        Wire(dialog.overwrite, CloseSlotDialog,
            () => SetupConfirmationDialog(_ButtonOverwriteScene, path, preview, "Are you sure you want to OverWrite this mannequin slot? \n This operation can't be undone."));
        Wire(dialog.delete, CloseSlotDialog,
            () => SetupConfirmationDialog(_ButtonDeleteSceneSlot, path, preview, "Are you sure you want to Delete this mannequin slot? \n This operation can't be undone."));
    }

    /// <summary>The slot dialog of a scene (0) or a pose (1).</summary>
    public void SetupLoadOverwriteDeleteDialog(string scenePath, Sprite? preview, int zero4SceneOne4Pose)
    {
        OpenSlotDialog(preview);
        var dialog = SlotDialog;
        if (dialog is null)
            return;
        if (zero4SceneOne4Pose == 1)
        {
            Wire(dialog.load, CloseSlotDialog, () => LoadPose(scenePath));
            // The question opens first and the slot dialog closes after it, so cancelling a pose
            // question returns to the gallery and not to the slot dialog.
            Wire(dialog.overwrite,
                () => SetupConfirmationDialog(_ButtonOverwriteCustomPose, scenePath, preview, "Are you sure you want to OverWrite this Pose slot? \n This operation can't be undone."),
                CloseSlotDialog);
            Wire(dialog.delete,
                () => SetupConfirmationDialog(_ButtonDeletePoseSlot, scenePath, preview, "Are you sure you want to Delete this Pose slot? \n This operation can't be undone."),
                CloseSlotDialog);
        }
        else if (zero4SceneOne4Pose == 0)
        {
            // The load button's set-active target is the slot dialog itself: it closes as the scene loads.
            var closer = dialog.load?.GetComponent<SetObjectActive>();
            Wire(dialog.load, closer is null ? CloseSlotDialog : closer.ChangeActiveStatus, () => _ButtonLoadScene(scenePath));
            // Here the slot dialog stays open behind the question. Confirming reaches
            // _ButtonOverwriteScene, which closes it at its end; cancelling leaves it open for
            // another choice.
            Wire(dialog.overwrite,
                () => SetupConfirmationDialog(_ButtonOverwriteScene, scenePath, preview, "Are you sure you want to OverWrite this scene slot? \n This operation can't be undone."));
            Wire(dialog.delete,
                () => SetupConfirmationDialog(_ButtonDeleteSceneSlot, scenePath, preview, "Are you sure you want to Delete this scene slot? \n This operation can't be undone."));
        }
    }

    /// <summary>Asks <paramref name="t"/> over the slot's picture; OK runs the action on the slot, cancel only closes the question.</summary>
    public ConfirmationDialog? SetupConfirmationDialog(Action<string> overwriteOrDeleteMethod, string path, Sprite? s, string t) =>
        confirmationDialog is null
            ? null
            // Copies go beside the template, where the stage keeps its dialogs, above the panels.
            : ConfirmationDialog.Ask(confirmationDialog, confirmationDialog.transform.parent ?? canvas?.transform, () => overwriteOrDeleteMethod(path), s, t);

    // ---- actions ----

    public void _ButtonLoadScene(string scenePath)
    {
        if (!InWorkshop)
        {
            PosingSceneManager.instance?.LoadPosingSceneFromDirectory(scenePath);
            return;
        }
        // When no record comes back from the file, nothing is loaded and the current mannequin
        // stays.
        if (Duvirer_MannequinsArchive.ReadCustomMannequin(scenePath) is { } record)
            Archive()?.LoadMannequinFromFile(record, false, false);
    }

    public void _ButtonOverwriteScene(string path)
    {
        // The save methods take a bare name, so ".../Scenes/Park.json" is passed on as "Park".
        var name = Path.GetFileNameWithoutExtension(path);
        if (!InWorkshop)
        {
            PosingSceneManager.instance?.SaveSceneToFile(name);
            PopulateScenesGallery();
        }
        else
        {
            // The slot is stored again under the name and number its own record holds, not its file name.
            FindFirstObjectByType<DuvirerBaseArmature>()?.GetAllDuvirerParts();
            // The old record has to be read before the save, as it supplies the name and number to
            // store under. If it cannot be read nothing is saved, and the row is still rebuilt.
            var slot = Duvirer_MannequinsArchive.ReadCustomMannequin(P + MannequinsFolder + name + ".json");
            if (slot is not null)
                Archive()?.SaveMannquinToFile(slot.storedMannequinName, slot.storedMannequinNumber);
            PopulateCustomMannequinGallery();
        }
        CloseSlotDialog();
    }

    public void _ButtonDeleteSceneSlot(string path)
    {
        Log.Info("Attaching delete scene slot script with the path:" + path);
        if (InWorkshop)
        {
            // The result is not needed: the row is listed again from disk, so a slot that could
            // not be deleted simply shows up again.
            DeleteSlot(P + MannequinsFolder, path);
            PopulateCustomMannequinGallery();
        }
        else
        {
            DeleteSlot(P + ScenesFolder, path);
            PopulateScenesGallery();
        }
        CloseSlotDialog();
    }

    private void LoadPose(string path)
    {
        SceneDescription sd;
        try
        {
            // A pose is stored as a scene description. File and format errors end in a notice; any
            // other exception passes through to the caller.
            sd = PosingSceneManager.LoadSceneDescriptionFormDirectory(path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not read the pose " + path + ": " + e.Message);
            SceneNotices.Quick("Pose not opened", "This pose cannot be opened: the file is damaged or not a pose.");
            return;
        }
        // Only the first mannequin of the file supplies the pose; a file without any is left
        // without a message.
        if (sd.manneqiuns.Count == 0)
            return;
        _ButtonLoadCustomPose(sd.manneqiuns[0]);
    }

    public void _ButtonLoadCustomPose(StoredManneuqin storedManneuqin)
    {
        // A gallery never shown has not started: the interaction is found on first use.
        mainLogic ??= FindFirstObjectByType<MainLogic>();
        // The joints are unlocked before the blend starts, so that locked ones do not hold on to
        // the old pose.
        mainLogic?.UnlockallJoints();
        mainLogic?.RunBlendInPositionCoroutine(storedManneuqin, MainLogic.PoseBlendSeconds, ItemButton.ItemFor.body, true);
    }

    public void _ButtonOverwriteCustomPose(string path)
    {
        Log.Info("path for overwriting:" + path);
        PosingSceneManager.instance?.SavePoseToFile(Path.GetFileNameWithoutExtension(path));
        PopulateCustomPosesGallery();
        CloseSlotDialog();
    }

    public void _ButtonDeletePoseSlot(string path)
    {
        CloseSlotDialog();
        DeleteSlot(P + PosesFolder, path);
        PopulateCustomPosesGallery();
    }

    /// <summary>
    /// Removes the slot's record and preview (name + ".json", name + ".jpg") from its folder and
    /// nothing else. A file that cannot be removed is reported, and the rest is left as it is.
    /// </summary>
    public static bool DeleteSlot(string folder, string slotPath)
    {
        // Only the bare name is taken from the path; the directory comes from folder. A slotPath
        // of "/elsewhere/Park.json" therefore means Park.json and Park.jpg in folder.
        var name = Path.GetFileNameWithoutExtension(slotPath);
        // A name that is not a plain file name ends the call before the disk is touched, with
        // false and no notice.
        if (!PlainFileName.Is(name))
            return false;
        bool all = true;
        // The try is inside the loop, so when the record cannot be deleted the preview is still
        // attempted.
        foreach (var ext in new[] { ".json", ".jpg" })
        {
            var file = Path.Combine(folder, name + ext);
            try
            {
                // A file that is absent or lies outside the folder is skipped and does not count
                // as a failure, so a slot without a preview still gives true.
                if (File.Exists(file) && FolderBound.IsInside(folder, file))
                    File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                all = false;
                Log.Error("Could not delete " + file + ": " + e.Message);
                SceneNotices.Quick("Not deleted", "The slot could not be deleted: " + e.Message);
            }
        }
        return all;
    }
}
