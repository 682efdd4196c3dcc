using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>
/// The pose panels' rows: the built-in hand poses fill the hand-pose panel, the built-in body
/// poses the body-pose panel's built-in view. Each row scrolls sideways (drag or wheel) and is
/// filled by its <see cref="PopulatePosePanel"/> from the pose resources.
/// </summary>
public static class PosePanels
{
    /// <summary>Room between two pose pictures in a row (canvas units).</summary>
    public const float Spacing = 10f;

    private static readonly Color PlateColor = new(0.22f, 0.23f, 0.26f, 1f);

    public const string HandViewName = "Gallery_handPoses";
    public const string BodyRowName = "Content_bodyPoses";

    /// <summary>The hand-pose panel's row, filled at once so the previews can be mirrored before the panel first shows.</summary>
    public static PopulatePosePanel BuildHand(RectTransform handContent) =>
        Row(handContent, HandViewName, ItemButton.HandContentName, PopulatePosePanel.PosesFor.Hand);

    /// <summary>The body-pose panel's built-in view: the scroll view named <paramref name="viewName"/>, its row inside.</summary>
    public static SceneObject BuildBody(RectTransform bodyContent, string viewName) =>
        Row(bodyContent, viewName, BodyRowName, PopulatePosePanel.PosesFor.Body).transform.parent!.parent!.gameObject;

    private static PopulatePosePanel Row(RectTransform parent, string viewName, string rowName, PopulatePosePanel.PosesFor poses)
    {
        var (_, row) = GalleryInterface.SidewaysRow(parent, viewName, rowName, 60f);
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = Spacing;
            g.childControlWidth = true;
            g.childControlHeight = true;
            g.childAlignment = TextAnchor.UpperLeft;
        });
        var panel = row.gameObject.AddComponent<PopulatePosePanel>(p =>
        {
            p.posesFor = poses;
            p.buttonPrefab = ButtonTemplate();
        });
        panel.PopulatePanel();
        return panel;
    }

    /// <summary>One pose button: no size of its own (the row's layout gives it its minimum sizes), the picture filling it.</summary>
    private static SceneObject ButtonTemplate()
    {
        var button = SceneObject.CreateTemplate("PoseButton");
        button.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0f, 1f);
            // No size of its own: the row's layout takes the larger of this and the minimum sizes.
            r.sizeDelta = Vector2.Zero;
        });
        button.AddComponent<LayoutElement>(l =>
        {
            // A pose without a picture keeps this width.
            l.minWidth = 100f;
        });
        // A plate behind the picture shows where one button ends and the next begins; the hover lightens it.
        var plate = button.AddComponent<Image>(i => i.color = PlateColor);
        var picture = SceneObject.CreateTemplate("Picture");
        picture.transform.SetParent(button.transform, false);
        picture.AddComponent<RectTransform>().Stretch();
        picture.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        button.AddComponent<Button>(b => b.targetGraphic = plate);
        button.AddComponent<ItemButton>();
        button.AddComponent<Shell.ButtonTooltip>();
        return button;
    }
}
