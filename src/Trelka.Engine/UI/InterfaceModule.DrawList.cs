/*
 * Turns the entries that Pass has flattened into one frame's geometry. BuildDrawList runs Pass
 * itself, then walks the entries in order, and each graphic or overlay fills the one shared
 * geometry builder in turn. The same drawList object is cleared and returned by every call, so a
 * caller must be done with it before the next.
 */
namespace Trelka.Engine;

/// <summary>The draw list: the laid-out entries turned into the frame's interface geometry.</summary>
internal sealed partial class InterfaceModule
{
    private readonly InterfaceGeometry geometry = new();
    private readonly InterfaceDrawList drawList = new();

    public InterfaceDrawList BuildDrawList()
    {
        Pass();
        drawList.Clear(runtime.ScreenWidth, runtime.ScreenHeight);
        for (int index = 0; index < entries.Count; index++)
        {
            if (index == behindStageEntries)
                drawList.MarkBehindStageEnd();
            var e = entries[index];
            bool hasClip = e.clip >= 0;
            var clipRect = hasClip ? clips[e.clip] : default;
            // An empty clip would hide everything in it, so the entry is dropped before any
            // geometry is built.
            if (hasClip && (clipRect.width <= 0f || clipRect.height <= 0f))
                continue;
            if (e.graphic is { } g)
            {
                if (!g.isActiveAndEnabled)
                    continue;
                var color = g.FinalColor(e.alpha);
                if (color.a <= 0f)
                    continue;
                var rt = g.rectTransform;
                geometry.Begin(drawList, rt.ScreenRectCached(), color, rt.pixelScale, g.mainTexture, hasClip, clipRect);
                Call(g, geometry, static (x, geo) => x.Populate(geo));
            }
            else if (e.overlay is { } o && e.overlayRect is { } ort && ort)
            {
                geometry.Begin(drawList, ort.ScreenRectCached(), new Color(1f, 1f, 1f, e.alpha), ort.pixelScale, null, hasClip, clipRect);
                Call(o, geometry, static (x, geo) => x.PopulateOverlay(geo));
            }
        }
        // The index never reaches entries.Count inside the loop, so this covers a list that is
        // empty or lies wholly behind the stage.
        if (behindStageEntries >= entries.Count)
            drawList.MarkBehindStageEnd();
        return drawList;
    }
}
