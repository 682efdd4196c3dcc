using System.Numerics;
using Trelka.Engine;
using Trelka.Posing;

namespace Trelka.Stages;

/// <summary>
/// The built-in hand poses as picture buttons in the hand-pose panel, in rows that fill the
/// panel's content: a click blends the selected hand into the pose. (The body poses are the
/// body-pose panel's gallery.)
/// </summary>
public static class PosePanels
{
    public const float Gap = 8f;

    // Later: pose panels — the scrolling rows of pose buttons built from the pose resources, with the hand previews mirrored for the left hand.
    public static void Build(RectTransform handContent)
    {
        handContent.gameObject.name = ItemButton.HandContentName;
        Fill(handContent, MainLogic.HandPosesFolder, "HandPose", "Hand", ItemButton.ItemFor.hand, 2);
    }

    private static void Fill(RectTransform content, string folder, string kind, string buttonName, ItemButton.ItemFor poseFor, int rows)
    {
        int count = Resources.LoadAll<Sprite>(folder).Count;
        if (count == 0)
            return;
        int perRow = (count + rows - 1) / rows;
        float height = (PosingInterface.BottomPanelSize.Y - 54f - Gap * (rows - 1)) / rows;
        for (int n = 0; n < count; n++)
        {
            var sprite = Resources.Load<Sprite>(folder + "/" + kind + n);
            if (sprite is null)
                continue;
            float width = height * sprite.texture.width / sprite.texture.height;
            var o = new SceneObject(buttonName + n);
            o.transform.SetParent(content.transform, false);
            o.AddComponent<RectTransform>(r =>
            {
                r.anchorMin = r.anchorMax = r.pivot = new Vector2(0f, 1f);
                r.anchoredPosition = new Vector2((n % perRow) * (width + Gap), -(n / perRow) * (height + Gap));
                r.sizeDelta = new Vector2(width, height);
            });
            var image = o.AddComponent<Image>(i =>
            {
                i.sprite = sprite;
                i.preserveAspect = true;
            });
            var item = o.AddComponent<ItemButton>(b =>
            {
                b.poseN = n;
                b.image = image;
                b.itemFor = poseFor;
            });
            o.AddComponent<Button>().onClick.AddListener(() => item.AssumePose(MainLogic.PoseBlendSeconds));
            var name = Content.PoseAuthoring.Names(poseFor)[n];
            o.AddComponent<Shell.ButtonTooltip>(t => t.tooltip = char.ToUpperInvariant(name[0]) + name[1..]);
        }
    }
}
