using Trelka.Engine;
using Trelka.Posing;
using Trelka.Shell;

namespace Trelka.Settings;

/// <summary>
/// The render quality: the user's choice of profile and level, the second-best profile while the light
/// panel is out, the best profile after two idle seconds when the automatic preview is on, and the
/// ambient-occlusion switch.
/// </summary>
public class VariableQuality : Component, IUpdate
{
    public const string AoWarningTitle = "Warning";
    public const string AoWarningText = "Ambient Occlusion might heavily impact performance. Exported images always have ambient occlusion.";
    public const string PreviewTitle = "Automatic Preview Enabled";
    public const string PreviewText = "You will see a preview of the best quality after 2 seconds of non-interactions";

    /// <summary>Quality levels the profiles are paired with: 0, 2 and 5 are used, the top one by the preview.</summary>
    public const int LevelCount = 6;

    public bool isAutomaticPreviewOn;
    public QualityLevel[] qualityRPA = Profiles();
    public Toggle? ambientOcclusionToggle;
    public Toggle? AutomaticPreviewToggle;
    public Dropdown? qualityDropDown;
    public SlideUIelement? lightSlider;
    public bool checkForLightPanelOn = true;
    public float timeSinceStart;
    public float time = 2f;
    public float timer;
    public int desiredRenderQuality = 2;
    public QualityLevel? desiredRPA;

    /// <summary>The best profile is on screen because of the idle preview.</summary>
    private bool previewShowing;

    /// <summary>The second-best profile is on screen because the light panel is out.</summary>
    private bool lightPanelProfile;

    /// <summary>
    /// The four profiles, from fastest to best: the shadow map's side and softness, and the samples per
    /// pixel of pictures drawn off screen. Every profile may draw ambient occlusion; the switch decides.
    /// </summary>
    public static QualityLevel[] Profiles() =>
    [
        new QualityLevel { name = "Fast", shadows = true, softShadows = false, antiAliasing = 0, shadowResolution = 1024, ambientOcclusion = true },
        new QualityLevel { name = "Balanced", shadows = true, softShadows = true, antiAliasing = 2, shadowResolution = 2048, ambientOcclusion = true },
        new QualityLevel { name = "Good", shadows = true, softShadows = true, antiAliasing = 4, shadowResolution = 2048, ambientOcclusion = true },
        new QualityLevel { name = "Best", shadows = true, softShadows = true, antiAliasing = 4, shadowResolution = 4096, ambientOcclusion = true },
    ];

    /// <summary>The six engine levels the profiles pair with; a drawn level's values apply only without a profile.</summary>
    public static void EnsureLevels()
    {
        if (QualitySettings.levels.Count >= LevelCount)
            return;
        var p = Profiles();
        QualitySettings.SetLevels(new[] { p[0], p[0], p[1], p[2], p[2], p[3] }.Select((l, i) => new QualityLevel
        {
            name = "Level " + i,
            shadows = l.shadows,
            softShadows = l.softShadows,
            antiAliasing = l.antiAliasing,
            shadowResolution = l.shadowResolution,
            ambientOcclusion = l.ambientOcclusion,
        }), 2);
    }

    protected override void Awake()
    {
        EnsureLevels();
        desiredRPA ??= qualityRPA.Length > 2 ? qualityRPA[2] : qualityRPA.LastOrDefault();
    }

    protected override void Start()
    {
        ApplyAmbientOcclusion();
        timeSinceStart = 0f;
        AutomaticPreviewToggle?.onValueChanged.AddListener(_ => ToggleValueChanged(AutomaticPreviewToggle));
        if (MainLogic.CurrentScene == MainLogic.AppScene.WorkshopScene
            && UserPreferences.Store.HasKey("graphics") && UserPreferences.Store.GetInt("graphics") == 0)
            _SetRenderSettings(1);
    }

    /// <summary>The quality level a choice pairs with.</summary>
    public static int LevelFor(int value) => value switch
    {
        0 => 0,
        1 or 2 => 2,
        _ => 5,
    };

    /// <summary>Applies a quality choice; a value outside the profiles changes nothing.</summary>
    public void _SetRenderSettings(int value)
    {
        if (value < 0 || value >= qualityRPA.Length)
            return;
        desiredRPA = qualityRPA[value];
        desiredRenderQuality = Math.Min(LevelFor(value), QualitySettings.levels.Count - 1);
        previewShowing = false;
        lightPanelProfile = false;
        Use(desiredRPA, desiredRenderQuality);
    }

    public void _SetRenderSettings()
    {
        if (qualityDropDown != null)
            _SetRenderSettings(qualityDropDown.value);
    }

    public void ApplyAmbientOcclusion()
    {
        bool on = ambientOcclusionToggle != null && ambientOcclusionToggle.isOn;
        RenderSettings.ambientOcclusion = on;
        if (on && timeSinceStart > 1f)
            SendQuickMessage.Find()?.SendMessage(AoWarningTitle, AoWarningText, SendQuickMessage.StandardSeconds);
    }

    public void _ambientOcclusionToggleValueChange() => ApplyAmbientOcclusion();

    public void ToggleValueChanged(Toggle? value)
    {
        if (value != null && value.isOn)
        {
            isAutomaticPreviewOn = true;
            timer = time;
            SendQuickMessage.Find()?.SendMessage(PreviewTitle, PreviewText, SendQuickMessage.StandardSeconds);
        }
        else
        {
            isAutomaticPreviewOn = false;
            previewShowing = false;
            Use(desiredRPA, desiredRenderQuality);
        }
    }

    public void Update()
    {
        if (timeSinceStart < 2f)
            timeSinceStart += Time.deltaTime;

        if (checkForLightPanelOn && lightSlider != null && qualityRPA.Length >= 2)
        {
            if (!lightSlider.hidden)
            {
                // The panel's profile holds while it is out, over the preview too.
                previewShowing = false;
                lightPanelProfile = true;
                Use(qualityRPA[^2], QualitySettings.GetQualityLevel());
                timer = time;
                return;
            }
            if (lightPanelProfile)
            {
                lightPanelProfile = false;
                Use(desiredRPA, desiredRenderQuality);
            }
        }

        if (!isAutomaticPreviewOn || qualityRPA.Length == 0)
            return;
        bool input = Input.touchCount > 0 || Input.GetMouseButton(0) || Input.GetMouseButton(1);
        if (input)
        {
            if (previewShowing)
            {
                previewShowing = false;
                Use(desiredRPA, desiredRenderQuality);
            }
            timer = time;
        }
        if (timer > 0f)
            timer -= Time.deltaTime;
        if (timer <= 0f && !previewShowing)
        {
            previewShowing = true;
            Use(qualityRPA[^1], QualitySettings.levels.Count - 1);
        }
    }

    /// <summary>Puts a profile and a level in use, each only when it differs from the one in use.</summary>
    private static void Use(QualityLevel? profile, int level)
    {
        if (!ReferenceEquals(QualitySettings.renderPipeline, profile))
            QualitySettings.renderPipeline = profile;
        if (level >= 0 && level < QualitySettings.levels.Count && level != QualitySettings.GetQualityLevel())
            QualitySettings.SetQualityLevel(level);
    }
}
