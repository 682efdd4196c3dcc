using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Mannequin;

/// <summary>
/// The blend-shape panel: one slider per blend shape of the selected body part's own piece, labelled
/// with the shape's name. A slider shows the weight / 100 and writes its value x 100; while one is
/// dragged the stage takes no touches.
/// </summary>
public class BlendShapeUImanager : Component
{
    public const string ContainerName = "BlendShapeUIContainer";

    public SceneObject? blendShapeSlider;
    public List<Slider> slidersList = new();

    /// <summary>The stage's panel, or none.</summary>
    public static BlendShapeUImanager? Find() => FindFirstObjectByType<BlendShapeUImanager>();

    /// <summary>Rebuilds the rows for the selected body part.</summary>
    public void SetupForBlendShapeUI()
    {
        ClearblendShapeUI();
        var part = MainLogic.selectedDuvirerPart;
        if (part == null || blendShapeSlider == null)
            return;
        var renderers = part.GetComponentsInChildren<SkinnedMeshRenderer>();
        if (renderers.Count == 0)
            return;
        SkinnedMeshRenderer? r = null;
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            if (!renderers[i].CompareTag("Prop"))
            {
                r = renderers[i];
                break;
            }
        }
        var mesh = r?.sharedMesh;
        if (r is null || mesh is null || mesh.blendShapeCount == 0)
        {
            ClearblendShapeUI();
            return;
        }
        var container = SceneObject.Find(ContainerName);
        if (container == null)
            return;
        for (int k = 0; k < mesh.blendShapeCount; k++)
        {
            var row = Instantiate(blendShapeSlider!, container.transform);
            row.SetActive(true);
            var slider = row.GetComponentInChildren<Slider>()!;
            slidersList.Add(slider);
            var label = row.GetComponentInChildren<Text>();
            slider.SetValueWithoutNotify(r.GetBlendShapeWeight(k) * 0.01f);
            if (label is not null)
                label.text = mesh.GetBlendShapeName(k);
            int id = k;
            var renderer = r;
            slider.onValueChanged.AddListener(_ => SyncSliderValue(slider, renderer, id));
            slider.onDragBegin.AddListener(() => SetCanInteract(false));
            slider.onDragEnd.AddListener(() => SetCanInteract(true));
        }
    }

    /// <summary>Empties the list and removes every row.</summary>
    public void ClearblendShapeUI()
    {
        slidersList.Clear();
        var container = SceneObject.Find(ContainerName);
        if (container == null)
            return;
        var t = container.transform;
        // Rows leave the container at once, so it holds only the new rows in the frame it is rebuilt.
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var row = t.GetChild(i);
            row.SetParent(null, false);
            Destroy(row.gameObject);
        }
    }

    /// <summary>Weight <paramref name="bsId"/> of the renderer = the slider's value x 100.</summary>
    public static void SyncSliderValue(Slider slider, SkinnedMeshRenderer skinnedMeshRenderer, int bsId) =>
        skinnedMeshRenderer.SetBlendShapeWeight(bsId, slider.value * 100f);

    private static void SetCanInteract(bool value)
    {
        var main = FindFirstObjectByType<MainLogic>();
        if (main is not null)
            main.canInteract = value;
    }
}
