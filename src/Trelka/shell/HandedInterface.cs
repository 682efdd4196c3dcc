using System.Numerics;
using Trelka.Engine;

namespace Trelka.Shell;

/// <summary>
/// The hand-side interface: for a left-handed user the frame is mirrored left to right, so the
/// action bar, the side bar and its panels go to the right edge and the stage switch, the pin,
/// navigation and prop tools, the colour popup, the field-of-view slider, the shape sliders and the
/// welcome card go to the left. Each element keeps its own inside (text, icons and panel contents
/// read as before); only where it sits in the window is mirrored. Elements placed in window pixels
/// over the stage (anchored at the bottom left corner: the pins, the tracking marker, the radial
/// menu) follow the stage and stay as they are.
/// </summary>
public class HandedInterface : Component
{
    private readonly HashSet<RectTransform> mirrored = new();

    /// <summary>True while the frame is mirrored for the left hand.</summary>
    public bool leftHanded { get; private set; }

    /// <summary>Mirrors the frame for the left hand, or puts it back for the right; nothing moves when it already is so.</summary>
    public void SetLeftHanded(bool left)
    {
        if (left == leftHanded)
            return;
        leftHanded = left;
        // The frame is built right-handed; going back mirrors the same elements again (a control
        // at the bottom right sits at the bottom left corner while mirrored, like the stage's own).
        if (left)
        {
            mirrored.Clear();
            for (int i = 0; i < transform.childCount; i++)
                if (transform.GetChild(i).GetComponent<RectTransform>() is { } rect && !FollowsTheStage(rect))
                    mirrored.Add(rect);
        }
        foreach (var rect in mirrored)
            if (rect)
                Mirror(rect);
        // A sliding panel comes out from the other side: its two places mirror with it.
        foreach (var slide in FindObjectsByType<SlideUIelement>(true))
        {
            if (slide.gui is null || !mirrored.Contains(slide.gui))
                continue;
            slide.startPos = new Vector3(-slide.startPos.X, slide.startPos.Y, slide.startPos.Z);
            slide.endPos = new Vector3(-slide.endPos.X, slide.endPos.Y, slide.endPos.Z);
            slide.differece = new Vector3(-slide.differece.X, slide.differece.Y, slide.differece.Z);
        }
    }

    private static bool FollowsTheStage(RectTransform rect) => rect.anchorMin == Vector2.Zero && rect.anchorMax == Vector2.Zero;

    /// <summary>The same place seen in a mirror: anchors, pivot and offset flipped about the vertical middle.</summary>
    private static void Mirror(RectTransform rect)
    {
        var min = rect.anchorMin;
        var max = rect.anchorMax;
        rect.anchorMin = new Vector2(1f - max.X, min.Y);
        rect.anchorMax = new Vector2(1f - min.X, max.Y);
        rect.pivot = new Vector2(1f - rect.pivot.X, rect.pivot.Y);
        rect.anchoredPosition = new Vector2(-rect.anchoredPosition.X, rect.anchoredPosition.Y);
    }
}
