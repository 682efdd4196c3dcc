using System.Numerics;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Stages;

/// <summary>The blend-shape sliders' place on the posing stage: a column at the right, under the stage switch.</summary>
public static class BlendShapePanel
{
    public static readonly Vector2 RowSize = new(220f, 46f);

    public static BlendShapeUImanager Build(Transform canvas)
    {
        var container = PosingInterface.Element(BlendShapeUImanager.ContainerName, canvas, new Vector2(1f, 1f), new Vector2(-16f, -64f), new Vector2(RowSize.X, 4f * RowSize.Y));
        container.pivot = new Vector2(1f, 1f);
        container.gameObject.AddComponent<VerticalLayoutGroup>(l =>
        {
            l.spacing = 4f;
            l.childAlignment = TextAnchor.UpperRight;
        });
        var template = RowTemplate(canvas);
        return new SceneObject("BlendShapeUImanager").AddComponent<BlendShapeUImanager>(m => m.blendShapeSlider = template);
    }

    // One row: the shape's name over a slider from 0 to 1, on a panel strip. It waits switched off
    // beside the container; the panel copies it.
    private static SceneObject RowTemplate(Transform canvas)
    {
        var row = new SceneObject("blendShapeSlider");
        row.transform.SetParent(canvas, false);
        var rect = row.AddComponent<RectTransform>(r => r.sizeDelta = RowSize);
        row.AddComponent<Image>(i => i.color = PosingInterface.PanelColor);
        var label = PosingInterface.Label(row.transform, "Label", "", 14, TextAnchor.UpperLeft);
        label.color = PosingInterface.InkColor;
        label.rectTransform.offsetMin = new Vector2(10f, 0f);
        label.rectTransform.offsetMax = new Vector2(-10f, -4f);
        var slider = InterfaceBuilder.CreateSlider(rect, "Slider", new Vector2(RowSize.X - 20f, 14f));
        var sr = slider.GetComponent<RectTransform>()!;
        sr.anchorMin = sr.anchorMax = new Vector2(0.5f, 0f);
        sr.pivot = new Vector2(0.5f, 0f);
        sr.anchoredPosition = new Vector2(0f, 7f);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        row.SetActive(false);
        return row;
    }
}
