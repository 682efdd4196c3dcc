using System.Globalization;
using System.Numerics;
using Trelka.Common;
using Trelka.Engine;
using Trelka.Export;
using Trelka.Mannequin;
using Trelka.Posing;
using Trelka.Scenes;

namespace Trelka.Settings;

/// <summary>
/// The program's settings and status in each stage: the status file with the version last opened,
/// the sixteen user preferences mirrored in the settings controls, the sensitivities handed to the
/// interaction, the notice for users of an old version, the offer of the autosave at start and the
/// countdown to the next autosave. It starts before the central interaction component.
/// <para>
/// A status file that is missing or cannot be understood starts like a first run; a preferences
/// file that cannot be understood gives the defaults. Both are then written whole again.
/// </para>
/// </summary>
public class ProgressAndAchievement : SingletonBehaviour<ProgressAndAchievement>, IUpdate
{
    public const string StatusFileName = "Status.pos";
    public const string AutoSavePreviewName = "TrelkaAutoSave.jpg";

    /// <summary>Stored versions from 1 to this one are old enough for the notice.</summary>
    public const int LastOldVersion = 198;

    /// <summary>The status file is a few dozen bytes; anything much larger is not one.</summary>
    public const long MaxStatusBytes = 64 * 1024;

    public int version;
    public Text? versionText;
    public int lastOpenVersion;
    public float autoSaveTimeSpan = 3f;
    public float autoSaveTimer = 3f;
    public SceneObject? dialogAutoSave;
    public TrelkaStatus trelkaStatus;
    public static bool firstTimeOpen;
    public Dropdown? preferredHandDropDown;
    public Dropdown? graphicsDropDown;
    public RectTransform? handInterface;
    public Toggle? stickyFeet;
    public Toggle? helperText;
    public Toggle? autoHide;
    public Toggle? autoSave;
    public Toggle? jointTwist;
    public Toggle? ambientOcclusion;
    public Toggle? showTouches;
    public Slider? sldZoomSens;
    public Slider? sldPosingSens;
    public Slider? sldCamSens;
    public SceneObject? importantWarning;
    public MainLogic? mainLogic;

    /// <summary>The picture exporter whose two toggles are the "alpha" and "disableGrid" settings.</summary>
    public SaveImage? saveImage;

    /// <summary>The welcome pane of the stage, shown after a version increase.</summary>
    public SceneObject? welcomeGraphic;

    /// <summary>A setting changed since the preferences were last written.</summary>
    private bool unsaved;

    /// <summary>The settings component of the running stage, for the steps that read its toggles every frame.</summary>
    private static ProgressAndAchievement? current;

    /// <summary>The autosave has been offered in this run: coming back from the workshop does not ask again.</summary>
    private static bool offered;

    internal static void ResetStatics()
    {
        firstTimeOpen = false;
        current = null;
        offered = false;
    }

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (current == this)
            current = null;
    }

    /// <summary>One preference: its key, the kind the store keeps it as, and its first-run value.</summary>
    public readonly record struct Preference(string key, char kind, object defaultValue);

    /// <summary>The sixteen preferences with their first-run values, in the order they are written.</summary>
    public static readonly Preference[] Defaults =
    {
        new("preferredHand", 's', "right"),
        new("graphics", 'i', 2),
        new("autoSave", 'i', 1),
        new("jointTwist", 'i', 1),
        new("ambientOcclusion", 'i', 0),
        new("showTouches", 'i', 0),
        new("stickyFeet", 'i', 1),
        new("helperText", 'i', 1),
        new("autoHide", 'i', 0),
        new("zoomSens", 'f', 0.5f),
        new("posingSens", 'f', 0.5f),
        new("camSens", 'f', 0.5f),
        new("alpha", 'i', 0),
        new("disableGrid", 'i', 0),
        new("showWelcome", 'i', 1),
        new("showWelcomeWorkshop", 'i', 1),
    };

    public static string StatusPath => Application.persistentDataPath + "/" + StatusFileName;

    private static PreferenceStore Prefs => UserPreferences.Store;

    // The stage a settings component belongs to does not change while it lives.
    private bool? posingStage;

    private bool InPosingStage => posingStage ??= MainLogic.CurrentScene == MainLogic.AppScene.PoseingScene;

    /// <summary>
    /// Whether sticky feet hold the feet: the stage's toggle when there is one, else the stored
    /// setting (on when never stored).
    /// </summary>
    public static bool StickyFeetOn => Setting(p => p.stickyFeet, "stickyFeet");

    /// <summary>Whether the twist of a limb is shared across its shell late in the frame.</summary>
    public static bool JointTwistOn => Setting(p => p.jointTwist, "jointTwist");

    private static bool Setting(Func<ProgressAndAchievement, Toggle?> toggle, string key)
    {
        var status = current is not null && current ? current : null;
        var t = status is null ? null : toggle(status);
        return t is not null && t ? t.isOn : Prefs.GetInt(key, 1) != 0;
    }

    /// <summary>The version string with its dots removed, as a decimal number: "2.0.5" gives 205; null when that is no number.</summary>
    public static int? VersionNumber(string? versionString)
    {
        var digits = (versionString ?? "").Replace(".", "", StringComparison.Ordinal);
        return digits.Length > 0 && digits.All(char.IsAsciiDigit)
            && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>A sensitivity slider's value as the interaction's factor: 0 gives 0.1, 0.5 gives 1, 1 gives 1.9.</summary>
    public static float Sensitivity(float slider) => slider.Remap(0f, 1f, 0.1f, 1.9f);

    /// <summary>The zoom slider's value as the dolly speed: five times its sensitivity.</summary>
    public static float DollySpeed(float slider) => Sensitivity(slider) * 5f;

    protected override void Start()
    {
        var versionString = Application.version;
        if (versionText is not null)
            versionText.text = "v." + versionString;
        if (VersionNumber(versionString) is { } number)
        {
            version = number;
        }
        else
        {
            Log.Error("The version " + versionString + " is not a number once its dots are removed; it counts as 0.");
            version = 0;
        }
        Log.Info(StatusPath);
        mainLogic = FindFirstObjectByType<MainLogic>();
        var quality = GetComponent<VariableQuality>();
        quality?._SetRenderSettings(2);

        bool statusRead = File.Exists(StatusPath) && TryLoadProgress();
        if (statusRead)
        {
            if (UserPreferences.Damaged)
            {
                Log.Warning("The preferences are written anew with their defaults.");
                WriteDefaultPreferences();
            }
            if (InPosingStage)
            {
                LoadAppPlayerPref();
                SetSlider(sldPosingSens, "posingSens");
                SetSlider(sldZoomSens, "zoomSens");
                SetSlider(sldCamSens, "camSens");
                ApplySensitivities();
                if (saveImage is not null)
                {
                    SetToggle(saveImage.saveWithAlphaToggle, "alpha", 0);
                    SetToggle(saveImage.disableGridOnExportedImage, "disableGrid", 0);
                }
                // Only a version older than this one is old: a build numbered below the line would otherwise show it on every start.
                if (trelkaStatus.lastOpenedVersion is >= 1 and <= LastOldVersion && trelkaStatus.lastOpenedVersion < version)
                    importantWarning?.SetActive(true);
            }
            ApplyDisplayTouchesSettings();
        }
        else
        {
            Log.Info("cant find " + StatusPath);
            Prefs.DeleteAll();
            CreateDefaultSystemFileForThePoses();
            SetSlider(sldPosingSens, "posingSens");
            SetSlider(sldZoomSens, "zoomSens");
            SetSlider(sldCamSens, "camSens");
            ApplySensitivities();
            trelkaStatus.lastOpenedVersion = version;
        }

        Log.Info("version " + version + ", last opened verison " + lastOpenVersion);
        if (lastOpenVersion < version)
        {
            Prefs.SetInt("showWelcome", 1);
            welcomeGraphic?.SetActive(true);
            trelkaStatus.lastOpenedVersion = version;
        }
        lastOpenVersion = version;
        Save();

        autoSaveTimer = autoSaveTimeSpan;
        ShowAutoSaveLoadDialog();

        jointTwist?.onValueChanged.AddListener(ToggleJointTwistValueChanged);
        if (quality is not null)
        {
            graphicsDropDown?.onValueChanged.AddListener(_ => quality._SetRenderSettings());
            ambientOcclusion?.onValueChanged.AddListener(_ => quality._ambientOcclusionToggleValueChange());
        }
        showTouches?.onValueChanged.AddListener(_ => ApplyDisplayTouchesSettings());
        // Settings changed from the panel are written once the pointer lets go of them.
        foreach (var t in new[] { stickyFeet, helperText, autoHide, autoSave, jointTwist, ambientOcclusion, showTouches })
            t?.onValueChanged.AddListener(_ => unsaved = true);
        foreach (var d in new[] { preferredHandDropDown, graphicsDropDown })
            d?.onValueChanged.AddListener(_ => unsaved = true);
        foreach (var s in new[] { sldZoomSens, sldPosingSens, sldCamSens })
            s?.onValueChanged.AddListener(_ => SliderChanged());
        if (saveImage is not null)
        {
            saveImage.saveWithAlphaToggle?.onValueChanged.AddListener(_ => unsaved = true);
            saveImage.disableGridOnExportedImage?.onValueChanged.AddListener(_ => unsaved = true);
        }
    }

    public void Update()
    {
        TimerHandler();
        if (unsaved && !Input.GetMouseButton(0) && InPosingStage)
        {
            unsaved = false;
            SaveAppPlayerPref();
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        if (InPosingStage)
            SaveAppPlayerPref();
    }

    private void SliderChanged()
    {
        ApplySensitivities();
        unsaved = true;
    }

    /// <summary>Writes the status file of a first run and the sixteen first-run preferences.</summary>
    public void CreateDefaultSystemFileForThePoses()
    {
        SaveProgressAsBinary(new TrelkaStatus(version, true), true);
        WriteDefaultPreferences();
    }

    private static void WriteDefaultPreferences()
    {
        foreach (var p in Defaults)
        {
            switch (p.defaultValue)
            {
                case string s:
                    Prefs.SetString(p.key, s);
                    break;
                case int i:
                    Prefs.SetInt(p.key, i);
                    break;
                case float f:
                    Prefs.SetFloat(p.key, f);
                    break;
            }
        }
        UserPreferences.Flush();
    }

    /// <summary>Reads the status file into <see cref="trelkaStatus"/>, <see cref="lastOpenVersion"/> and <see cref="firstTimeOpen"/>.</summary>
    public TrelkaStatus LoadProgressAsBinary()
    {
        var bytes = RegularFile.ReadAllBytes(StatusPath, MaxStatusBytes);
        var record = TrelkaStatus.FromJson(NrbfString.ReadStringOrNull(bytes));
        trelkaStatus = record;
        lastOpenVersion = record.lastOpenedVersion;
        firstTimeOpen = record.firstTimeAppOpen;
        return record;
    }

    private bool TryLoadProgress()
    {
        try
        {
            LoadProgressAsBinary();
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The status file " + StatusPath + " could not be read, starting as on a first run: " + e.Message);
            lastOpenVersion = 0;
            return false;
        }
    }

    public void SaveProgressAsBinary(TrelkaStatus record, bool firstTimeAppOpen)
    {
        record.firstTimeAppOpen = firstTimeAppOpen;
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            SaveAndLoadBinaryStrings.SaveString(StatusPath, record.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The status file could not be written: " + e.Message);
        }
    }

    /// <summary>Saves the status and, in the posing stage, the preferences; then reads the status back.</summary>
    public void Save()
    {
        SaveProgressAsBinary(new TrelkaStatus(version, firstTimeOpen), firstTimeOpen);
        if (InPosingStage)
            SaveAppPlayerPref();
        TryLoadProgress();
    }

    /// <summary>The stored preferences into the settings controls and the interaction.</summary>
    public void LoadAppPlayerPref()
    {
        Log.Info("loading the preferences");
        if (Prefs.HasKey("preferredHand") && preferredHandDropDown is not null)
        {
            bool right = Prefs.GetString("preferredHand") == "right";
            preferredHandDropDown.value = right ? 0 : 1;
            ApplyHand(right);
        }
        if (Prefs.HasKey("graphics"))
        {
            if (graphicsDropDown is not null)
                graphicsDropDown.SetValueWithoutNotify(Prefs.GetInt("graphics"));
            GetComponent<VariableQuality>()?._SetRenderSettings(Prefs.GetInt("graphics"));
        }
        else
        {
            Prefs.SetInt("graphics", 2);
            if (graphicsDropDown is not null)
                graphicsDropDown.SetValueWithoutNotify(2);
            GetComponent<VariableQuality>()?._SetRenderSettings();
        }
        SetToggle(autoSave, "autoSave");
        SetToggle(jointTwist, "jointTwist");
        SetToggle(ambientOcclusion, "ambientOcclusion");
        SetToggle(showTouches, "showTouches");
        SetToggle(stickyFeet, "stickyFeet");
        SetToggle(helperText, "helperText");
        SetToggle(autoHide, "autoHide");
        if (InPosingStage && saveImage is not null)
        {
            SetToggle(saveImage.saveWithAlphaToggle, "alpha");
            SetToggle(saveImage.disableGridOnExportedImage, "disableGrid");
        }
        if (Prefs.HasKey("zoomSens"))
            SetSlider(sldZoomSens, "zoomSens");
        if (Prefs.HasKey("posingSens"))
            SetSlider(sldPosingSens, "posingSens");
        if (Prefs.HasKey("camSens"))
            SetSlider(sldCamSens, "camSens");
        ApplySensitivities();
    }

    /// <summary>The settings controls into the store, the sensitivities into the interaction, then to disk.</summary>
    public void SaveAppPlayerPref()
    {
        bool right = preferredHandDropDown is null || preferredHandDropDown.value == 0;
        Prefs.SetString("preferredHand", right ? "right" : "left");
        ApplyHand(right);
        if (graphicsDropDown is not null)
            Prefs.SetInt("graphics", graphicsDropDown.value);
        StoreToggle(autoSave, "autoSave");
        StoreToggle(jointTwist, "jointTwist");
        StoreToggle(ambientOcclusion, "ambientOcclusion");
        StoreToggle(showTouches, "showTouches");
        StoreToggle(stickyFeet, "stickyFeet");
        StoreToggle(helperText, "helperText");
        StoreToggle(autoHide, "autoHide");
        Prefs.SetInt("alpha", saveImage?.saveWithAlphaToggle is { } a && a && a.isOn ? 1 : 0);
        Prefs.SetInt("disableGrid", saveImage?.disableGridOnExportedImage is { } g && g && g.isOn ? 1 : 0);
        if (sldZoomSens is not null)
            Prefs.SetFloat("zoomSens", sldZoomSens.value);
        if (sldCamSens is not null)
            Prefs.SetFloat("camSens", sldCamSens.value);
        if (sldPosingSens is not null)
            Prefs.SetFloat("posingSens", sldPosingSens.value);
        ApplySensitivities();
        unsaved = false;
        UserPreferences.Flush();
    }

    private void ApplyHand(bool right)
    {
        // Later: hand posing — the hand-side interface given here is mirrored for the left hand.
        if (handInterface is not null)
            handInterface.transform.localScale = right ? Vector3.One : new Vector3(-1f, 1f, 1f);
    }

    private void ApplySensitivities()
    {
        if (sldZoomSens is not null)
            MainLogic.dollySpeed = DollySpeed(sldZoomSens.value);
        if (sldPosingSens is not null)
            MainLogic.posingSens = Sensitivity(sldPosingSens.value);
        if (sldCamSens is not null)
            MainLogic.camSens = Sensitivity(sldCamSens.value);
    }

    /// <summary>A slider takes its stored value; a value the file holds that is no number in 0..1 gives the default.</summary>
    private static void SetSlider(Slider? slider, string key)
    {
        if (slider is null)
            return;
        float fallback = (float)Defaults.First(p => p.key == key).defaultValue;
        float v = Prefs.HasKey(key) ? Prefs.GetFloat(key, fallback) : fallback;
        if (!float.IsFinite(v) || v < 0f || v > 1f)
        {
            Log.Warning("The stored " + key + " " + v.ToString(CultureInfo.InvariantCulture) + " is not a slider value; it is " + fallback.ToString(CultureInfo.InvariantCulture) + " again.");
            v = fallback;
            Prefs.SetFloat(key, v);
        }
        slider.value = v;
    }

    private static void SetToggle(Toggle? toggle, string key, int missing = -1)
    {
        if (toggle is null || !toggle)
            return;
        if (Prefs.HasKey(key))
            toggle.isOn = Prefs.GetInt(key) != 0;
        else if (missing >= 0)
            toggle.isOn = missing != 0;
    }

    private static void StoreToggle(Toggle? toggle, string key)
    {
        if (toggle is not null && toggle)
            Prefs.SetInt(key, toggle.isOn ? 1 : 0);
    }

    /// <summary>The touch markers follow the show-touches setting.</summary>
    public void ApplyDisplayTouchesSettings()
    {
        if (showTouches is null)
            return;
        // Later: touch display — enabled while the setting is on; switched off, it is disabled and its markers removed.
    }

    /// <summary>Either way the setting goes, every shell joint of the twist sharing starts again from its rest.</summary>
    public void ToggleJointTwistValueChanged(bool change)
    {
        foreach (var mid in FindObjectsByType<MidJoint>())
        {
            if (!mid.isForeArm)
                mid.transform.localEulerAngles = Vector3.Zero;
            if (mid.midJointT is not null)
                mid.midJointT.localEulerAngles = Vector3.Zero;
        }
    }

    /// <summary>Offers the autosave, with its preview, when there is one and the setting is on.</summary>
    public void ShowAutoSaveLoadDialog()
    {
        if (!InPosingStage || autoSave is null || !autoSave.isOn)
        {
            Log.Info("autosave is off");
            return;
        }
        var manager = PosingSceneManager.instance;
        var path = Application.persistentDataPath + "/" + PosingSceneManager.AutoSaveName + ".json";
        if (!File.Exists(path) || dialogAutoSave is null)
        {
            Log.Info("AutoSave file NOT found");
            return;
        }
        Log.Info("AutoSave file found");
        if (offered)
            return;
        offered = true;
        SceneDescription record;
        try
        {
            record = PosingSceneManager.LoadSceneDescriptionFormDirectory(path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The autosave could not be read, it is not offered: " + e.Message);
            return;
        }
        var preview = ExtensionMethods.LoadSprite(Application.persistentDataPath + "/" + AutoSavePreviewName);
        dialogAutoSave.SetActive(true);
        if (dialogAutoSave.transform.childCount > 0 && dialogAutoSave.transform.GetChild(0).GetComponent<Image>() is { } image)
        {
            image.sprite = preview;
            image.color = preview is null ? new Color(0f, 0f, 0f, 0.25f) : Color.White;
        }
        var restore = dialogAutoSave.GetComponentInChildren<Button>(true);
        restore?.onClick.AddListener(() => (manager ?? PosingSceneManager.instance)?.LoadPosingScene(record));
    }

    /// <summary>Counts down to the next autosave while the posing stage runs with the setting on and no offer shown.</summary>
    public void TimerHandler()
    {
        if (!InPosingStage || autoSave is null || !autoSave.isOn || dialogAutoSave is null || dialogAutoSave.activeSelf)
            return;
        autoSaveTimer -= Time.deltaTime;
        if (autoSaveTimer <= 0f)
        {
            PosingSceneManager.instance?.AutoSaveSceneToFile();
            autoSaveTimer = autoSaveTimeSpan;
        }
    }

    /// <summary>Developer control: the next start shows the welcome pane and the old-version notice.</summary>
    public void SetLastOpenedVersionTo1()
    {
        SaveProgressAsBinary(new TrelkaStatus(1, true), true);
        TryLoadProgress();
        Log.Info("trelkaStatus last opened version =" + trelkaStatus.lastOpenedVersion);
    }

    /// <summary>Developer control: forgets every preference.</summary>
    public void DeletePlayerPrefOnly() => Prefs.DeleteAll();

    /// <summary>Developer control: removes the status file, the older pose slots and every preference, and quits.</summary>
    public void DeleteLocalFiles()
    {
        foreach (var name in new[] { StatusFileName, "customPoses.pos" })
        {
            var path = Application.persistentDataPath + "/" + name;
            if (File.Exists(path))
                File.Delete(path);
        }
        Prefs.DeleteAll();
        UserPreferences.Flush();
        Application.Quit();
    }
}
