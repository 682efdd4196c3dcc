using Trelka.Common;
using Trelka.Engine;

namespace Trelka.Posing;

/// <summary>On the field-of-view slider: every frame the main camera's vertical view follows the slider, 24 degrees at 0 to 100 at 1.</summary>
public class FOV_logic : Component, IUpdate
{
    public const float NarrowestView = 24f;
    public const float WidestView = 100f;

    public static Slider? slider;
    public Text? textMesh;
    public Camera? cam;

    internal static void ResetStatics() => slider = null;

    /// <summary>The slider value that gives a view of <paramref name="degrees"/>.</summary>
    public static float SliderValueFor(float degrees) => degrees.Remap(NarrowestView, WidestView, 0f, 1f);

    protected override void Start()
    {
        slider = GetComponent<Slider>();
        textMesh = GetComponentInChildren<Text>();
        cam = Camera.main;
    }

    public void Update()
    {
        if (slider && cam)
            cam.fieldOfView = slider.value.Remap(0f, 1f, NarrowestView, WidestView);
    }
}
