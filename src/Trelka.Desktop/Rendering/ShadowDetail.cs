namespace Trelka.Desktop;

/// <summary>
/// Where a draw looks up the key shadow: per pixel, or once per vertex when its triangles are
/// smaller than a pixel on screen. A software rasteriser shades at least one 2x2 pixel group per
/// triangle, so a mesh of sub-pixel triangles pays the soft shadow's four comparisons several
/// times per pixel it covers; per vertex it pays them once per vertex, and the triangles being
/// smaller than a pixel, the shadow's edge is as fine as the pixels show. The choice holds between
/// the two thresholds, so a mesh near the line does not flicker between the two as it moves.
/// </summary>
internal static class ShadowDetail
{
    // The screen box counts the pixels around the mesh and the triangles include those facing away:
    // at 0.7 pixels of box per triangle, those in view cover less than a pixel each. A mannequin
    // standing whole in a 1280x720 window stays above both lines, down to its hands.

    /// <summary>Below this many pixels of screen box per triangle, a per-pixel draw turns per vertex.</summary>
    public const double PerVertexBelow = 0.7;

    /// <summary>Above this many pixels of screen box per triangle, a per-vertex draw turns per pixel again.</summary>
    public const double PerPixelAbove = 0.8;

    /// <summary>Whether to look the shadow up per vertex, given the last choice, the draw's screen box in pixels and its triangles.</summary>
    public static bool PerVertex(bool wasPerVertex, long screenPixels, int triangles)
    {
        if (triangles <= 0)
            return false;
        double perTriangle = (double)screenPixels / triangles;
        return wasPerVertex ? perTriangle <= PerPixelAbove : perTriangle < PerVertexBelow;
    }
}
